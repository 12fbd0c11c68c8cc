using Matgo.Engine;
using Matgo.Engine.Raylib;
using Xunit;

namespace Matgo.Tests.Visual;

/// <summary>
/// The audio backend the window would use: Raylib's device where one opens, else the silent
/// fallback. Either way voices must report their state truthfully.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AudioTests
{
    [Fact]
    public void VoicesLoopAndStopOnWhicheverBackendOpens()
    {
        var backend = RaylibAudioBackend.Open();
        try
        {
            var clip = new AudioClip("beep", Enumerable.Range(0, 4410).Select(i => (short)(Math.Sin(i * 0.06) * 8000)).ToArray(), 44100);
            var looped = backend.Play(clip, 0.2f, loop: true);
            var once = backend.Play(clip, 2f, loop: false);
            Assert.True(looped.IsPlaying && once.IsPlaying);
            backend.Update(1f);
            Assert.True(looped.IsPlaying, "a looping voice keeps playing past the clip's end");
            looped.Stop();
            backend.Update(0f);
            Assert.False(looped.IsPlaying);
            Assert.False(backend.Play(new AudioClip("empty", [], 44100), 1f, false).IsPlaying);
        }
        finally
        {
            (backend as IDisposable)?.Dispose();
        }
    }
}
