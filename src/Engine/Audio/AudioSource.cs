namespace Matgo.Engine;

/// <summary>
/// Plays clips on the host's audio backend. <see cref="Play"/> plays <see cref="Clip"/> (restarting
/// it), <see cref="PlayOneShot"/> overlaps further clips on the same source, <see cref="Stop"/> ends
/// all of them. Volume and mute apply at once to everything the source is playing. A delayed play
/// counts as playing from the moment it is asked for. Disabling or destroying the source stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private readonly List<(IAudioVoice Voice, float Scale)> _oneShots = new();
    [NonCopied] private IAudioVoice? _voice;
    private float _volume = 1f;
    private bool _mute;
    [NonCopied] private double _startAt = double.NaN;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }

    /// <summary>Kept for callers that set it; playback speed is not changed.</summary>
    public float Pitch { get; set; } = 1f;

    /// <summary>Plays <see cref="Clip"/> when the source wakes up.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set { _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; ApplyVolume(); }
    }

    public bool Mute
    {
        get => _mute;
        set { _mute = value; ApplyVolume(); }
    }

    public bool IsPlaying
    {
        get
        {
            if (!double.IsNaN(_startAt)) return true;
            if (_voice is { IsPlaying: true }) return true;
            foreach (var (v, _) in _oneShots) if (v.IsPlaying) return true;
            return false;
        }
    }

    /// <summary>True while a delayed play waits to start.</summary>
    public bool IsScheduled => !double.IsNaN(_startAt);

    public void Play() => PlayDelayed(0f);

    /// <summary>Plays <see cref="Clip"/> after <paramref name="delaySeconds"/> of real time (at once when not above 0).</summary>
    public void PlayDelayed(float delaySeconds)
    {
        if (!CanPlay()) return;
        StopMain();
        if (Clip is null) return;
        if (delaySeconds > 0 && float.IsFinite(delaySeconds))
        {
            _startAt = Host.Clock.RealTime + delaySeconds;
            Host.Audio.Schedule(this);
        }
        else StartMain();
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever the source is playing, at its volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !CanPlay()) return;
        if (!float.IsFinite(volumeScale) || volumeScale < 0) volumeScale = 0;
        _oneShots.RemoveAll(o => !o.Voice.IsPlaying);
        var voice = Host.Services.Audio.Play(clip, EffectiveVolume * volumeScale, false);
        _oneShots.Add((voice, volumeScale));
    }

    public void Stop()
    {
        StopMain();
        foreach (var (v, _) in _oneShots) v.Stop();
        _oneShots.Clear();
    }

    protected override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    internal bool DueAt(double realTime) => !double.IsNaN(_startAt) && realTime + 1e-9 >= _startAt;

    internal void StartScheduled()
    {
        if (double.IsNaN(_startAt)) return;
        _startAt = double.NaN;
        if (!DestroyedFlag && IsActiveAndEnabled) StartMain();
    }

    private bool CanPlay()
    {
        if (DestroyedFlag) return false;
        if (IsActiveAndEnabled) return true;
        EngineLog.Warning($"Audio source of \"{Name}\" cannot play: it is disabled or its object is inactive.");
        return false;
    }

    private float EffectiveVolume => _mute ? 0f : _volume;

    private void StartMain()
    {
        if (Clip is null) return;
        _voice = Host.Services.Audio.Play(Clip, EffectiveVolume, Loop);
    }

    private void StopMain()
    {
        _startAt = double.NaN;
        _voice?.Stop();
        _voice = null;
    }

    private void ApplyVolume()
    {
        if (_voice is not null) _voice.Volume = EffectiveVolume;
        foreach (var (v, scale) in _oneShots) v.Volume = EffectiveVolume * scale;
    }
}
