using Matgo.Engine;
using W = Matgo.Game.Sound.Synth.Wave;
using Matgo.Core;

namespace Matgo.Game.Table;

/// <summary>
/// The synthesiser of the table's sound banks, by accessor name, built on first use and kept for
/// the run: "Bgm..." names are music loops, every other name a short effect. A name always gives
/// the same sound, so each event of the table is recognisable by ear.
/// </summary>
public static class TableSounds
{
    [ProcessLong("generated sound, the same in every run")]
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
        uint h = Hash(name);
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
        float f = Synth.Midi(root + 12);
        var effect = new Synth(0.12f).Tone(0, 0.12f, f, f * (h % 2 == 0 ? 0.75f : 1.25f), 0.5f, (W)((h >> 8) & 3));
        return effect.ToClip("sfx/" + name);
    }

    /// <summary>A stable hash of a name (FNV-1a), so a sound never changes between runs.</summary>
    internal static uint Hash(string s)
    {
        uint h = 2166136261;
        foreach (char c in s) h = (h ^ c) * 16777619;
        return h;
    }
}

/// <summary>
/// The table's music and sounds through the sound manager: the clip of each name comes from the
/// table's sound bank (effects and music) or the seat's voice bank (voice lines); looping music
/// plays through the one music player (so the same track is never restarted), effects and voices
/// on their channels, which follow the player's sound switches.
/// </summary>
public sealed class TableSound : ITableMusic, ITableAudio
{
    private static readonly HashSet<string> s_unknownLines = new(StringComparer.Ordinal);

    static TableSound() => ProcessState.Register(() =>
    {
        lock (s_unknownLines) s_unknownLines.Clear();
    });

    private static AudioClip? clips(string name) => MatgoAudioClips.ByName(name);

    /// <summary>Registers the sound and voice banks with the content and puts this sound into the table's music slot; the tables' installer takes it as their audio.</summary>
    public static TableSound Install()
    {
        TableAudioBanks.Register(QTLAddressable.RegisterTemplate);
        var sound = new TableSound();
        TableKit.Music = sound;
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

    // The source each effect clip last played on, so that one sound can be stopped alone.
    private readonly Dictionary<string, AudioSource> lastSources = new(StringComparer.Ordinal);

    public void StopSfx() => Manager?.StopSfx();

    public void StopSfx(string clip)
    {
        if (!lastSources.Remove(clip, out var source) || !source.IsAlive || !source.IsPlaying || !ReferenceEquals(source.Clip, clips(clip))) return;
        Manager?.StopSfx(source);
    }

    public void PlaySfx(string clip)
    {
        if (clips(clip) is not { } c || Manager?.PlaySfx(c) is not { } source) return;
        lastSources[clip] = source;
    }

    public void PlayVoice(string clip, eDISPLAY_TYPE seat)
    {
        if (InGameVoicePlayerAudioClips.IndexOf(clip) < 0)
        {
            lock (s_unknownLines)
                if (s_unknownLines.Add(clip)) Core.AppLog.Warning($"voice line {clip}: no such line in the voice banks");
            return;
        }
        if (MatgoVoiceClips.Line(clip, seat) is { } c) Manager?.PlayVoice(c);
    }

    public void AllStop()
    {
        StopBgm();
        Manager?.AllStop();
    }
}
