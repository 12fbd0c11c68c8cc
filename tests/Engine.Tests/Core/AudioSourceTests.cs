/*
 * Checks how AudioSource turns play, stop, volume and mute calls into voices, using a backend that
 * records them. Each test drives one source on a fresh headless host, steps the manual clock with
 * Frames (0.1 s per frame by default) and reads the backend's Played list. Voices stay in that
 * list in start order even after they stop, so an index or a count also tells about ended ones.
 */
using Matgo.Engine;
using Xunit;

namespace Matgo.Tests.Engine.Core;

public sealed class AudioSourceTests : IDisposable
{
    private readonly EngineFixture _f = new();
    private readonly RecordingAudioBackend _audio;
    private readonly AudioSource _source;
    private static readonly AudioClip Short = new("short", new short[500], 1000);   // 0.5 s
    private static readonly AudioClip Music = new("music", new short[3000], 1000);  // 3 s

    public AudioSourceTests()
    {
        // The cast holds because the fixture builds a RecordingAudioBackend when no backend is
        // passed in.
        _audio = (RecordingAudioBackend)_f.Audio;
        _source = new SceneObject("sound").AddComponent<AudioSource>();
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void One_shots_overlap_and_follow_volume_and_mute_with_their_scale()
    {
        _source.Volume = 0.8f;
        _source.PlayOneShot(Short, 0.5f);
        _source.PlayOneShot(Short);
        // Each voice gets source volume times its own scale: 0.8 * 0.5 = 0.4, and 0.8 * 1 = 0.8
        // when no scale is given.
        Assert.Equal([0.4f, 0.8f], _audio.Played.Select(v => v.Volume));

        // The scale has to be stored per voice: going through zero volume and mute must still
        // bring back 0.5 and 1 below.
        _source.Volume = 0f;
        Assert.Equal([0f, 0f], _audio.Played.Select(v => v.Volume));
        _source.Volume = 1f;
        _source.Mute = true;
        Assert.All(_audio.Played, v => Assert.Equal(0f, v.Volume));
        _source.Mute = false;
        Assert.Equal([0.5f, 1f], _audio.Played.Select(v => v.Volume));

        Assert.True(_source.IsPlaying);
        // Six frames are 0.6 s, just past the 0.5 s clip.
        _f.Frames(6);
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void Stop_ends_the_clip_and_every_one_shot()
    {
        _source.Clip = Music;
        _source.Loop = true;
        _source.Play();
        _source.PlayOneShot(Short);
        _source.Stop();
        Assert.False(_source.IsPlaying);
        Assert.All(_audio.Played, v => Assert.True(v.Stopped));
        Assert.True(_audio.Played[0].Loop);
    }

    [Fact]
    public void Play_restarts_the_clip_and_a_loop_keeps_playing()
    {
        _source.Clip = Music;
        _source.Loop = true;
        _source.Play();
        _source.Play();
        Assert.Equal(2, _audio.Played.Count);
        Assert.True(_audio.Played[0].Stopped);
        // 50 frames are 5 s, longer than the 3 s clip, so only the loop can keep it playing.
        _f.Frames(50);
        Assert.True(_source.IsPlaying);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_delayed_play_counts_as_playing_and_starts_after_real_time(float timeScale)
    {
        Time.TimeScale = timeScale;
        _source.Clip = Short;
        _source.PlayDelayed(0.25f);
        Assert.True(_source.IsPlaying);
        // Two frames give 0.2 s, short of the 0.25 s delay; the third reaches 0.3 s. The same
        // count must hold at time scale 0, where scaled time stands still.
        _f.Frames(2);
        Assert.Empty(_audio.Played);
        Assert.True(_source.IsPlaying);
        _f.Frames();
        Assert.Single(_audio.Played);
        Assert.True(_source.IsPlaying);
    }

    [Theory]
    [InlineData("stop")]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void A_pending_delayed_play_is_cancelled_with_the_source(string how)
    {
        _source.Clip = Short;
        _source.PlayDelayed(0.1f);
        switch (how)
        {
            case "stop": _source.Stop(); break;
            case "disable": _source.Enabled = false; break;
            case "deactivate": _source.SceneObject.SetActive(false); break;
            case "destroy": EngineObject.DestroyImmediate(_source.SceneObject); break;
        }
        // 0.3 s is well past the 0.1 s delay, so a play that was still pending would show up here.
        _f.Frames(3);
        Assert.Empty(_audio.Played);
    }

    [Fact]
    public void A_missing_clip_or_an_inactive_source_plays_nothing()
    {
        // The sink is static, so it is silenced only for this test and reset in the finally block.
        EngineLog.Sink = (_, _) => { };
        try
        {
            _source.Play();
            _source.PlayOneShot(null);
            _source.SceneObject.SetActive(false);
            _source.Clip = Short;
            _source.Play();
            Assert.Empty(_audio.Played);
            Assert.False(_source.IsPlaying);
        }
        finally { EngineLog.Sink = null; }
    }
}
