using Matgo.Engine;
using Matgo.Game.Ui.Image;

namespace Matgo.Tests.Support;

/// <summary>
/// The pictures a screen asked for are fetched and decoded on workers and handed to the frame
/// thread in a later frame: a test waits for those hand-overs each frame, so its loop ends on the
/// pictures' arrival, not on how many frames a loaded machine gets through meanwhile.
/// </summary>
public static class PictureArrivals
{
    /// <summary>Blocks until every fetch and decode running now has handed its answer over for the next frame.</summary>
    public static void AwaitHandOvers(int timeoutMs = 30000)
    {
        if (!CallbackContext.SharedInstance.WhenAnswered().Wait(timeoutMs))
            throw new TimeoutException($"a picture's fetch did not answer in {timeoutMs} ms");
        if (!DecodedPictures.WhenDecoded().Wait(timeoutMs))
            throw new TimeoutException($"a picture's decode did not end in {timeoutMs} ms");
    }

    /// <summary>Whether a picture asked for is still on its way to a widget on screen.</summary>
    public static bool Pending =>
        !CallbackContext.SharedInstance.IsIdle || DecodedPictures.Decoding > 0
        || EngineObject.FindObjectsOfType<ImageDownload>().Any(d => d.IsAlive && d.SceneObject.ActiveInHierarchy && d.IsLoading)
        || EngineObject.FindObjectsOfType<ImageOnline2>().Any(d => d.IsAlive && d.SceneObject.ActiveInHierarchy && d.IsLoading);

    /// <summary>
    /// Runs <paramref name="frame"/> until <paramref name="done"/> holds, waiting before each for the
    /// pictures' hand-overs; false when <paramref name="frames"/> went by first.
    /// </summary>
    public static bool FramesUntil(Func<bool> done, Action frame, int frames = 600)
    {
        for (var i = 0; i < frames; i++)
        {
            AwaitHandOvers();
            if (done()) return true;
            frame();
        }
        AwaitHandOvers();
        return done();
    }
}
