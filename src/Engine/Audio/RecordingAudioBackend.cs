/*
 * Simulates playback without sound: Play hands out a voice stamped with the backend's clock, and
 * Update moves that clock and the recorded voices by the same delta, so a voice ends only through
 * Stop or the deltas passed in.
 */
namespace Matgo.Engine;

/// <summary>An audio backend for tests: keeps time like a real one and records every play.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly List<RecordedVoice> _played = new();
    private double _time;

    /// <summary>Every voice started, in order.</summary>
    public IReadOnlyList<RecordedVoice> Played => _played;

    public IEnumerable<RecordedVoice> Playing => _played.Where(v => v.IsPlaying);

    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var v = new RecordedVoice(clip, volume, loop, _time);
        _played.Add(v);
        return v;
    }

    public void Update(float realDeltaSeconds)
    {
        // A NaN let through would stay in the sums for good, and a negative delta would revive
        // ended voices.
        if (!float.IsFinite(realDeltaSeconds) || realDeltaSeconds < 0) return;
        _time += realDeltaSeconds;
        foreach (var v in _played) v.Advance(realDeltaSeconds);
    }

    /// <summary>
    /// Drops the voices without stopping them: one still held elsewhere no longer advances, and the
    /// clock keeps its time.
    /// </summary>
    public void Clear() => _played.Clear();
}

public sealed class RecordedVoice : IAudioVoice
{
    private float _elapsed;

    internal RecordedVoice(AudioClip clip, float volume, bool loop, double startedAt)
    {
        Clip = clip;
        InitialVolume = volume;
        Volume = volume;
        Loop = loop;
        StartedAt = startedAt;
    }

    public AudioClip Clip { get; }
    public float InitialVolume { get; }
    public float Volume { get; set; }
    public bool Loop { get; }

    /// <summary>Backend time (sum of real frame deltas) when it started.</summary>
    public double StartedAt { get; }

    public bool Stopped { get; private set; }
    /// <summary>
    /// The end is exclusive: a 2 s clip advanced by 1.5 and 0.5 has ended, while a looping one
    /// plays until Stop.
    /// </summary>
    public bool IsPlaying => !Stopped && (Loop || _elapsed < Clip.Length);
    public void Stop() => Stopped = true;
    internal void Advance(float dt) => _elapsed += dt;

    public override string ToString() => $"{Clip.Name} vol {Volume} {(Loop ? "loop" : "once")}{(Stopped ? " stopped" : "")}";
}
