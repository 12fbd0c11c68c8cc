using Matgo.Engine;
using W = Matgo.Game.Sound.Synth.Wave;
using Matgo.Core;

namespace Matgo.Game.InGame.Audio;

/// <summary>
/// Synthesised voice lines: each line is a short run of "syllables" whose rhythm and melody follow
/// from the line's name, sung in the voice's own register and timbre so the seats are told apart by
/// ear; two or three takes per line differ a little in pitch and pace. Built once, kept for the run.
/// </summary>
public static class VoiceSounds
{
    private sealed record Timbre(float BaseHz, W Wave, float Vibrato, float Pace);

    private static readonly Timbre[] s_timbres =
    {
        new(120f, W.Saw, 0f, 1f),        // male
        new(100f, W.Square, 0.01f, 0.9f), // male2
        new(230f, W.Triangle, 0f, 1.1f),  // female
        new(260f, W.Sine, 0.02f, 1f),     // female2
        new(330f, W.Square, 0.05f, 1.3f), // vushi: quick and chirpy
        new(180f, W.Saw, 0.03f, 0.8f),    // yinta
    };

    [ProcessLong("generated sound, the same in every run")]
    private static readonly Dictionary<(eMG_VOICE_TYPE, string), AudioClip[]> s_cache = new();

    public static AudioClip[] Takes(eMG_VOICE_TYPE type, string line)
    {
        lock (s_cache)
        {
            if (!s_cache.TryGetValue((type, line), out var takes)) s_cache[(type, line)] = takes = Build(type, line);
            return takes;
        }
    }

    private static AudioClip[] Build(eMG_VOICE_TYPE type, string line)
    {
        var timbre = s_timbres[(int)type];
        uint h = TableSounds.Hash(line);
        int takes = 2 + (int)(h % 2);
        var clips = new AudioClip[takes];
        for (int t = 0; t < takes; t++) clips[t] = Take(type, line, timbre, h, t);
        return clips;
    }

    private static AudioClip Take(eMG_VOICE_TYPE type, string line, Timbre timbre, uint h, int take)
    {
        int syllables = 2 + (int)((h >> 4) % 3);
        float step = 0.13f / timbre.Pace * (1f + take * 0.06f);
        float pitch = timbre.BaseHz * (1f + take * 0.04f);
        var s = new Synth(syllables * step + 0.1f);
        for (int k = 0; k < syllables; k++)
        {
            // Each syllable glides a little; the contour comes from the name so a line keeps its tune.
            float ratio = 1f + ((h >> (8 + k * 3)) % 6) * 0.09f;
            float f0 = pitch * ratio, f1 = f0 * (k == syllables - 1 ? 0.85f : 1.02f);
            s.Tone(k * step, step * 0.9f, f0, f1, 0.45f, timbre.Wave, 0.01f);
            if (timbre.Vibrato > 0) s.Tone(k * step, step * 0.9f, f0 * (1 + timbre.Vibrato), f1 * (1 + timbre.Vibrato), 0.15f, W.Sine, 0.01f);
            s.Noise(k * step, 0.02f, 0.08f, 0.6f, (int)h + k);
        }
        return s.ToClip($"voice/{VoiceHelper.ToString(type)}/{line}/{take}");
    }
}
