using Matgo.Engine;

namespace Matgo.Game.Sound;

/// <summary>
/// Small additive synthesiser for the client's own sounds: tones with an attack-decay envelope,
/// pitch sweeps, filtered noise and note sequences, mixed into 16-bit mono clips.
/// </summary>
public sealed class Synth
{
    public const int SampleRate = 22050;
    private readonly float[] _buffer;

    public Synth(float seconds) => _buffer = new float[Math.Max(1, (int)(seconds * SampleRate))];

    public int Length => _buffer.Length;

    public enum Wave { Sine, Square, Triangle, Saw }

    private static float Osc(Wave wave, double phase)
    {
        double f = phase - Math.Floor(phase);
        return wave switch
        {
            Wave.Square => f < 0.5 ? 0.6f : -0.6f,
            Wave.Triangle => (float)(f < 0.5 ? 4 * f - 1 : 3 - 4 * f),
            Wave.Saw => (float)(2 * f - 1) * 0.6f,
            _ => (float)Math.Sin(2 * Math.PI * f),
        };
    }

    /// <summary>A note from <paramref name="start"/> for <paramref name="duration"/> seconds, sliding from f0 to f1 Hz.</summary>
    public Synth Tone(float start, float duration, float f0, float f1, float gain, Wave wave = Wave.Sine, float attack = 0.005f)
    {
        int s0 = (int)(start * SampleRate), n = (int)(duration * SampleRate);
        double phase = 0;
        for (int i = 0; i < n && s0 + i < _buffer.Length; i++)
        {
            float t = i / (float)SampleRate;
            float freq = f0 + (f1 - f0) * (i / (float)Math.Max(1, n));
            phase += freq / SampleRate;
            float env = Math.Min(1f, t / Math.Max(attack, 1e-4f)) * MathF.Exp(-4f * t / Math.Max(duration, 1e-3f));
            if (s0 + i >= 0) _buffer[s0 + i] += Osc(wave, phase) * env * gain;
        }
        return this;
    }

    /// <summary>A burst of noise through a one-pole low-pass filter (coefficient 0 to 1: higher is brighter).</summary>
    public Synth Noise(float start, float duration, float gain, float brightness, int seed)
    {
        var rng = new Random(seed);
        int s0 = (int)(start * SampleRate), n = (int)(duration * SampleRate);
        float y = 0;
        for (int i = 0; i < n && s0 + i < _buffer.Length; i++)
        {
            float t = i / (float)SampleRate;
            y += brightness * ((float)rng.NextDouble() * 2 - 1 - y);
            float env = MathF.Exp(-5f * t / Math.Max(duration, 1e-3f));
            if (s0 + i >= 0) _buffer[s0 + i] += y * env * gain;
        }
        return this;
    }

    /// <summary>Notes one after another (MIDI numbers; negative is a rest).</summary>
    public Synth Notes(float start, float step, IReadOnlyList<int> notes, float gain, Wave wave = Wave.Triangle, float length = 0.9f)
    {
        for (int i = 0; i < notes.Count; i++)
            if (notes[i] >= 0)
            {
                float f = Midi(notes[i]);
                Tone(start + i * step, step * length, f, f, gain, wave, 0.01f);
            }
        return this;
    }

    public static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>The mix as a clip, peak-limited so nothing clips.</summary>
    public AudioClip ToClip(string name, float peak = 0.8f)
    {
        float max = 0;
        foreach (var v in _buffer) max = Math.Max(max, Math.Abs(v));
        float k = max > peak ? peak / max : 1f;
        var samples = new short[_buffer.Length];
        for (int i = 0; i < samples.Length; i++) samples[i] = (short)Math.Clamp(_buffer[i] * k * short.MaxValue, short.MinValue, short.MaxValue);
        return new AudioClip(name, samples, SampleRate);
    }
}
