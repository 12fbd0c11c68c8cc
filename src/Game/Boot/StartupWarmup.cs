using Matgo.Game.Sound;

namespace Matgo.Game;

/// <summary>
/// What the start builds first and is slow to make, made ahead on a worker while the window opens and
/// the splash shows: the popup and toast holders' sprites (painted at boot, before the first frame),
/// the screen bars (painted in the lobby's first frame) and the scene music (synthesised as the intro
/// opens). Each lands in the cache its first use reads, so the main thread finds it made; whatever the
/// worker has not reached yet is made there as before, so the result is the same either way.
/// </summary>
public static class StartupWarmup
{
    public static Task Start() => Task.Run(Run);

    private static void Run()
    {
        try
        {
            UiTemplates.PaintHolderSprites();
            ScreenTemplates.PaintBars();
            OutGameSounds.SynthesiseMusic();
        }
        catch (Exception e)
        {
            // Only time is lost: the main thread makes them on first use.
            Console.Error.WriteLine($"[warmup] {e.GetBaseException().Message}");
        }
    }
}
