/*
 * Builds the object tree of the loading scene and wires it to the LoadingScene component. Register
 * hands Build to the scene manager under the scene's name; Build makes the camera, the backdrop
 * and one object per look through Look, then fills the component's public fields with them.
 * Nothing here decides what is seen: the looks are left hidden, and LoadingScene.ChangeLoadingType
 * later shows one and colours the camera and backdrop to match.
 */
using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Loading;

/// <summary>
/// The loading scene ("Loading") in our art: a backdrop in the look's colour, and six looks (DUNRO,
/// MATGO, GOSTOP, the two friend-fight looks, the hogu robot) of a title, a fan of cards and, for the
/// game and robot looks, the tip line.
/// </summary>
public static class LoadingSceneLayout
{
    public const string SceneName = "Loading";
    public const string EnteringText = "게임방에 입장하는 중입니다...";

    private static readonly Color Gold = ChannelSprites.Hex("FFD65A");

    public static void Register() => SceneManager.Register(SceneName, _ => Build());

    public static void Build()
    {
        var camera = new SceneObject("LoadingCamera").AddComponent<Camera>();
        camera.IsMainCamera = true;
        var root = OutGameLayout.Root(SceneName);
        var backdrop = OutGameLayout.Fill("Backdrop", root, Color.Black).GetComponent<Image>()!;
        root.AddComponent<LoadingSceneScreen>();

        // The order matters: the assignments below pick looks by index, so an entry moved or
        // inserted here must be matched there.
        var looks = new[]
        {
            Look(root, "Dunro", "던로", [8, 20, 32], withTip: true),
            Look(root, "Matgo", "맞고", [0, 44, 12], withTip: true),
            Look(root, "Gostop", "고스톱", [16, 28, 40, 4], withTip: true),
            Look(root, "FriendFight", "친구대전", [36, 24], withTip: false),
            Look(root, "FriendFightGostop", "고스톱 친구대전", [36, 24, 0], withTip: false),
            Look(root, "Hogu", "호구로봇", [48, 49], withTip: true),
        };
        var scene = root.AddComponent<LoadingScene>();
        scene.sceneCamera = camera;
        scene.backdrop = backdrop;
        (scene.lookDunro, scene.lookMatgo, scene.lookGostop) = (looks[0].Look, looks[1].Look, looks[2].Look);
        (scene.lookFriendFight, scene.lookFriendFightGostop, scene.lookHogu) = (looks[3].Look, looks[4].Look, looks[5].Look);
        (scene.tipDunro, scene.tipMatgo, scene.tipGostop, scene.tipHogu) = (looks[0].Tip, looks[1].Tip, looks[2].Tip, looks[5].Tip);
        scene.colorDunro = Color.FromBytes(36, 52, 96);
        scene.colorMatgo = Color.FromBytes(24, 70, 46);
        scene.colorGostop = Color.FromBytes(96, 40, 30);
        scene.colorFriendFight = Color.FromBytes(70, 40, 96);
        scene.colorHogu = Color.FromBytes(40, 40, 48);
        // Hidden looks keep two from overlapping before ChangeLoadingType picks one.
        foreach (var (look, _) in looks) look.SetActive(false);
        PopupManager.Create();
    }

    private static (SceneObject Look, Text? Tip) Look(SceneObject root, string name, string title, int[] cards, bool withTip)
    {
        var look = OutGameLayout.Rect(name, root, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var heading = OutGameLayout.Label(look, "Title", title, new Vector2(0, 210), 84, Gold, 900);
        UiBuild.Stroke(heading, Color.FromBytes(60, 30, 10), 3);
        // Centres the fan on offset 0, for odd and even counts alike. Three cards give offsets -1,
        // 0, 1: x is -96, 0, 96, y is -4, 10, -4 and the rotation 9, 0, -9. Two cards give -0.5
        // and 0.5: x is -48 and 48, y is 3 for both.
        var spread = (cards.Length - 1) / 2f;
        for (var i = 0; i < cards.Length; i++)
        {
            var offset = i - spread;
            var card = OutGameLayout.Rect("Card" + i, look, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(112, 176),
                new Vector2(offset * 96, -Math.Abs(offset) * 14 + 10));
            card.Transform.LocalRotation = -offset * 9;
            var image = card.AddComponent<Image>();
            image.Sprite = CardArt.Sprite(cards[i]);
            image.RaycastTarget = false;
        }
        OutGameLayout.Label(look, "Entering", EnteringText, new Vector2(0, -150), 32, Color.White, 900);
        // Starts empty because LoadingScene.setGameTip writes the text; the friend-fight looks
        // return null, and no tip field is filled from them.
        var tip = withTip ? OutGameLayout.Label(look, "Tip", "", new Vector2(0, -260), 26, Color.FromBytes(255, 240, 200), 1200) : null;
        return (look, tip);
    }
}
