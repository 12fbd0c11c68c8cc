using Matgo.Engine;
using Matgo.Game.Sound;
using W = Matgo.Game.Sound.Synth.Wave;

namespace Matgo.Game;

/// <summary>
/// The in-game sound banks by clip name, synthesised on first use and kept for the run: "Bgm..."
/// names are music loops, "Voice..." names two-note calls, every other name a short effect. A name
/// always gives the same sound, so each event of the table is recognisable by ear.
/// </summary>
public static class TableSounds
{
    private static readonly Dictionary<string, AudioClip> s_clips = new(StringComparer.Ordinal);
    private static readonly object s_lock = new();

    /// <summary>The clip of a bank name; null for an empty name.</summary>
    public static AudioClip? Clip(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        lock (s_lock)
        {
            if (!s_clips.TryGetValue(name, out var clip)) s_clips[name] = clip = Build(name);
            return clip;
        }
    }

    private static AudioClip Build(string name)
    {
        uint h = Fnv(name);
        int root = 60 + (int)(h % 12);
        if (name.StartsWith("Bgm", StringComparison.Ordinal))
        {
            // Four bars on a pentatonic walk; a whole number of beats so the loop joins cleanly.
            int[] steps = { 0, 2, 4, 7, 9, 12 };
            var melody = new int[16];
            for (int i = 0; i < melody.Length; i++)
                melody[i] = i % 8 == 7 ? -1 : root + steps[(int)(((h >> (i * 2)) + (uint)i) % (uint)steps.Length)];
            const float beat = 0.25f;
            var s = new Synth(melody.Length * beat).Notes(0, beat, melody, 0.35f, W.Triangle, 0.8f);
            s.Notes(0, melody.Length * beat / 4, new[] { root - 12, root - 15, root - 17, root - 12 }, 0.3f, W.Sine, 0.95f);
            return s.ToClip("bgm/" + name, 0.6f);
        }
        if (name.StartsWith("Voice", StringComparison.Ordinal))
            return new Synth(0.3f).Notes(0, 0.15f, new[] { root + 7, root }, 0.5f, W.Square, 0.8f).ToClip("voice/" + name);
        float f = Synth.Midi(root + 12);
        var effect = new Synth(0.12f).Tone(0, 0.12f, f, f * (h % 2 == 0 ? 0.75f : 1.25f), 0.5f, (W)((h >> 8) & 3));
        return effect.ToClip("sfx/" + name);
    }

    private static uint Fnv(string s)
    {
        uint h = 2166136261;
        foreach (char c in s) h = (h ^ c) * 16777619;
        return h;
    }
}

/// <summary>
/// The table's music and sounds through the sound manager: looping music through the one music
/// player (so the same track is never restarted), effects and voices on their channels, which
/// follow the player's sound switches.
/// </summary>
public sealed class TableSound : ITableMusic, ITableAudio
{
    private readonly Func<string, AudioClip?> clips;

    public TableSound(Func<string, AudioClip?>? clips = null) => this.clips = clips ?? TableSounds.Clip;

    /// <summary>Puts this sound into the table's music and audio slots.</summary>
    public static TableSound Install()
    {
        var sound = new TableSound();
        TableKit.Music = sound;
        InGameServices.Audio = sound;
        return sound;
    }

    private static SoundManager? Manager => SoundManager.Instance;

    // The music player is built from its template; without one (a bare host) music goes to the manager directly.
    private static BGMPlayer? Music => Resources.Exists("BGMPlayer") ? BGMPlayer.Instance : null;

    public void PlayBgm(string clip, bool loop)
    {
        var c = clips(clip);
        if (c is null) return;
        if (loop && Music is { } player)
        {
            player.Play(c);
            return;
        }
        Manager?.StopBGM();
        Manager?.PlayBGM(c, 0f, loop);
    }

    public void StopBgm()
    {
        if (Music is { } player) player.Stop();
        else Manager?.StopBGM();
    }

    public void StopSfx() => Manager?.StopSfx();

    public void PlaySfx(string clip)
    {
        if (clips(clip) is { } c) Manager?.PlaySfx(c);
    }

    public void PlayVoice(string clip, eDISPLAY_TYPE seat)
    {
        if (clips(clip) is { } c) Manager?.PlayVoice(c);
    }

    public void AllStop()
    {
        StopBgm();
        Manager?.AllStop();
    }
}
