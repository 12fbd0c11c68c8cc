using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.Boot;

/// <summary>
/// Where the program has the collector run rather than wait for its budget to run out in a frame a
/// player waits on: as the intro is built (the splash's cards are done; the start's pictures and caches
/// go to the oldest generation in one full collection) and as the lobby is built, between the old
/// scene's teardown and the new one's build, behind the loading overlay (what the screens left since
/// the last collection is mostly dead by then, and the lobby and the screens opened from it start on
/// a fresh budget).
/// </summary>
public static class CollectionPlaces
{
    /// <summary>Below this gained since the last collection the lobby's build runs none: the budget left is enough for a screen.</summary>
    public const long LobbyAtLeast = 4 * 1024 * 1024;

    public static void Install() => SceneManager.ActiveSceneChanged += (_, scene) =>
    {
        if (GenerationBefore(scene.Name, QRVHandle.GetPrevSceneType()) is { } generation)
            PlacedCollection.Run(generation, generation == 2 ? 0 : LobbyAtLeast);
    };

    /// <summary>The generations collected before the scene is built, coming from the navigation's previous target; none for most scenes.</summary>
    public static int? GenerationBefore(string scene, pConst.Move from)
    {
        if (scene == OutGame.Splash.SplashScene.IntroSceneName) return 2;
        // Not as the lobby reloads itself (a popup's close that reloads it): the player waits on that close.
        if (scene == QRVHandle.ChannelSceneName && from != pConst.Move.Channel) return 1;
        return null;
    }
}
