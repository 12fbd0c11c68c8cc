/*
 * Keeps one uploaded sound per clip and plays each voice through its own alias of that sound. Play
 * uploads on first use and adds the voice to a list; Update, called repeatedly, walks that list to
 * restart loops and release ended voices. Stopping a voice only silences and marks it, so its
 * alias is held until the next Update or Dispose. After Dispose, Play hands out voices that are
 * already finished.
 */
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Matgo.Engine.Raylib;

/// <summary>
/// Plays clips through Raylib's audio device. Each clip is uploaded once; each voice is an alias
/// of it, so one clip can sound several times at once. Looping voices are restarted when they end.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly ConditionalWeakTable<AudioClip, SoundHolder> _sounds = new();
    /// <summary>
    /// The weak table cannot serve as the list to free from, since an entry goes when its clip is
    /// collected; this one keeps every uploaded sound until Dispose.
    /// </summary>
    private readonly List<SoundHolder> _allSounds = new();
    private readonly List<Voice> _voices = new();
    private bool _closed;

    private RaylibAudioBackend() { }

    /// <summary>Opens the audio device; falls back to the silent backend when none opens.</summary>
    public static IAudioBackend Open()
    {
        try
        {
            Raylib_cs.Raylib.InitAudioDevice();
            if (Raylib_cs.Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend();
        }
        catch (DllNotFoundException) { }
        Console.Error.WriteLine("[audio] no audio device opened; sound is off");
        return new SilentAudioBackend();
    }

    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        // An unowned voice starts out as unloaded, so its default sound never reaches Raylib.
        if (_closed || clip.Samples.Length == 0) return new Voice(this, default, loop, owned: false) { Finished = true };
        var holder = _sounds.GetValue(clip, c =>
        {
            var h = new SoundHolder(Load(c));
            _allSounds.Add(h);
            return h;
        });
        var alias = Raylib_cs.Raylib.LoadSoundAlias(holder.Sound);
        var voice = new Voice(this, alias, loop, owned: true);
        voice.Volume = volume;
        Raylib_cs.Raylib.PlaySound(alias);
        _voices.Add(voice);
        return voice;
    }

    public void Update(float realDeltaSeconds)
    {
        // Backwards, so RemoveAt shifts only voices already visited.
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            // Tested before Loop: a stopped looping voice is also silent and would otherwise be
            // started again.
            if (v.Finished) { v.Unload(); _voices.RemoveAt(i); continue; }
            if (Raylib_cs.Raylib.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop) Raylib_cs.Raylib.PlaySound(v.Sound);
            else { v.Finished = true; v.Unload(); _voices.RemoveAt(i); }
        }
    }

    private static Sound Load(AudioClip clip)
    {
        fixed (short* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)(clip.Samples.Length / clip.Channels),
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            return Raylib_cs.Raylib.LoadSoundFromWave(wave);
        }
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        // Aliases share their sound's sample data, so they go before the sounds, and the device
        // closes last.
        foreach (var v in _voices) v.Unload();
        _voices.Clear();
        foreach (var s in _allSounds) Raylib_cs.Raylib.UnloadSound(s.Sound);
        _allSounds.Clear();
        Raylib_cs.Raylib.CloseAudioDevice();
    }

    private sealed class SoundHolder(Sound sound)
    {
        public Sound Sound { get; } = sound;
    }

    private sealed class Voice(RaylibAudioBackend owner, Sound sound, bool loop, bool owned) : IAudioVoice
    {
        private float _volume;
        private bool _unloaded = !owned;
        public Sound Sound { get; } = sound;
        public bool Loop { get; } = loop;
        public bool Finished { get; set; }

        /// <summary>
        /// Dispose does not set Finished on live voices, so the closed flag ends them here.
        /// </summary>
        public bool IsPlaying => !Finished && !owner._closed;

        public float Volume
        {
            get => _volume;
            set
            {
                _volume = Math.Clamp(value, 0f, 1f);
                // After unloading, the value is only remembered.
                if (!_unloaded) Raylib_cs.Raylib.SetSoundVolume(Sound, _volume);
            }
        }

        public void Stop()
        {
            if (Finished) return;
            Finished = true;
            if (!_unloaded) Raylib_cs.Raylib.StopSound(Sound);
        }

        public void Unload()
        {
            // Makes a second call harmless: the alias is freed once.
            if (_unloaded) return;
            _unloaded = true;
            Raylib_cs.Raylib.StopSound(Sound);
            Raylib_cs.Raylib.UnloadSoundAlias(Sound);
        }
    }
}
