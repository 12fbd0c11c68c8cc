using System.Globalization;
using System.Text;

namespace Matgo.Engine.Raylib;

/// <summary>
/// Per-frame timing of a window's run loop, recorded only when a run is given one: each frame's
/// whole length as the player sees it (from the start of its update to the start of the next) and
/// the engine's share of it, with the scene that was active, so a hitch can be found and named.
/// </summary>
public sealed class FrameTimes
{
    /// <summary>Two frames at 60 a second: a longer frame is one the player sees stall.</summary>
    public const double HitchMs = 33;

    public readonly record struct Frame(int Index, double Ms, double EngineMs, string Scene);

    private readonly List<Frame> _frames = new();

    public IReadOnlyList<Frame> Frames => _frames;

    public void Add(int index, double ms, double engineMs, string scene) => _frames.Add(new Frame(index, ms, engineMs, scene));

    /// <summary>The longest frame after <paramref name="skip"/> frames (the first one waits for the start), or null.</summary>
    public Frame? Worst(int skip = 0)
    {
        Frame? worst = null;
        for (int i = skip; i < _frames.Count; i++)
            if (worst is not { } w || _frames[i].Ms > w.Ms) worst = _frames[i];
        return worst;
    }

    /// <summary>The frame whose engine share was longest after <paramref name="skip"/> frames, or null.</summary>
    public Frame? WorstEngine(int skip = 0)
    {
        Frame? worst = null;
        for (int i = skip; i < _frames.Count; i++)
            if (worst is not { } w || _frames[i].EngineMs > w.EngineMs) worst = _frames[i];
        return worst;
    }

    /// <summary>The first frame of the scene named <paramref name="scene"/>, or null.</summary>
    public Frame? FirstOf(string scene)
    {
        foreach (var f in _frames)
            if (f.Scene == scene) return f;
        return null;
    }

    /// <summary>
    /// "[frames]" summary line, then one "[frame]" line for each frame longer than <paramref name="overMs"/>
    /// (the first frame is left out of the worst: it holds the start).
    /// </summary>
    public string Report(double overMs = HitchMs)
    {
        var text = new StringBuilder();
        var worst = Worst(skip: 1);
        int over = 0;
        for (int i = 1; i < _frames.Count; i++) if (_frames[i].Ms > overMs) over++;
        text.Append(CultureInfo.InvariantCulture, $"[frames] {_frames.Count} frames, over {overMs:F0} ms {over}");
        if (worst is { } w) text.Append(CultureInfo.InvariantCulture, $", worst {w.Ms:F1} ms (frame {w.Index}, {w.Scene})");
        if (WorstEngine(skip: 1) is { } e) text.Append(CultureInfo.InvariantCulture, $", worst engine {e.EngineMs:F1} ms (frame {e.Index}, {e.Scene})");
        text.Append('\n');
        foreach (var f in _frames)
            if (f.Ms > overMs)
                text.Append(CultureInfo.InvariantCulture, $"[frame] {f.Index} {f.Scene} {f.Ms:F1} ms, engine {f.EngineMs:F1} ms\n");
        return text.ToString();
    }
}
