using System.Numerics;

namespace Matgo.Engine.Raylib;

/// <summary>Nested clip rectangles, each intersected with the one it opens inside, in whole pixels.</summary>
internal sealed class ClipStack
{
    private readonly List<(int X, int Y, int W, int H)> _stack = new();
    private Vector2 _origin, _scale = Vector2.One;

    public int Depth => _stack.Count;

    public (int X, int Y, int W, int H) Top => _stack[^1];

    public void Clear() => _stack.Clear();

    /// <summary>Clips given in screen points land on (p - origin) * scale of the target, as the drawing does.</summary>
    public void Place(Vector2 origin, Vector2 scale) => (_origin, _scale) = (origin, scale);

    /// <summary>Opens a clip and returns the scissor rectangle to apply.</summary>
    public (int X, int Y, int W, int H) Push(Rect clip)
    {
        if (_origin != Vector2.Zero || _scale != Vector2.One)
            clip = new Rect((clip.X - _origin.X) * _scale.X, (clip.Y - _origin.Y) * _scale.Y, clip.Width * _scale.X, clip.Height * _scale.Y);
        int x0 = (int)MathF.Floor(clip.X), y0 = (int)MathF.Floor(clip.Y);
        int x1 = (int)MathF.Ceiling(clip.XMax), y1 = (int)MathF.Ceiling(clip.YMax);
        if (_stack.Count > 0)
        {
            var t = _stack[^1];
            x0 = Math.Max(x0, t.X); y0 = Math.Max(y0, t.Y);
            x1 = Math.Min(x1, t.X + t.W); y1 = Math.Min(y1, t.Y + t.H);
        }
        var r = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        _stack.Add(r);
        return r;
    }

    /// <summary>Closes the innermost clip; false when none was open (an unbalanced pop is ignored).</summary>
    public bool Pop()
    {
        if (_stack.Count == 0) return false;
        _stack.RemoveAt(_stack.Count - 1);
        return true;
    }
}
