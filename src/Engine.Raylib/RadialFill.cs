using System.Numerics;

namespace Matgo.Engine.Raylib;

/// <summary>
/// The outline of a radially filled rectangle as a fan around its centre, in unit coordinates
/// (0..1 on both axes, y down), so the same points serve as texture and position fractions.
/// </summary>
internal static class RadialFill
{
    /// <summary>
    /// Writes the fan's rim points (the centre is implied) into <paramref name="rim"/>, which must
    /// hold at least 7 points; returns how many were written (0 when nothing is filled).
    /// </summary>
    public static int Build(float amount, int fillOrigin, bool clockwise, Span<Vector2> rim)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f) return 0;
        // Angles in degrees, measured clockwise on screen from straight up.
        float start = (fillOrigin & 3) switch { 0 => 180f, 1 => 90f, 2 => 0f, _ => 270f };
        float sweep = 360f * amount * (clockwise ? 1f : -1f);
        int n = 0;
        rim[n++] = OnRim(start);
        // Corners of the unit square sit at odd multiples of 45 degrees; each one inside the sweep
        // is a vertex of the outline.
        if (clockwise)
        {
            float c = MathF.Floor((start - 45f) / 90f) * 90f + 45f;
            if (c <= start) c += 90f;
            for (; c < start + sweep; c += 90f) rim[n++] = OnRim(c);
        }
        else
        {
            float c = MathF.Ceiling((start - 45f) / 90f) * 90f + 45f;
            if (c >= start) c -= 90f;
            for (; c > start + sweep; c -= 90f) rim[n++] = OnRim(c);
        }
        rim[n++] = OnRim(start + sweep);
        return n;
    }

    private static Vector2 OnRim(float degrees)
    {
        float rad = degrees * (MathF.PI / 180f);
        var d = new Vector2(MathF.Sin(rad), -MathF.Cos(rad));
        float t = 0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return new Vector2(0.5f, 0.5f) + d * t;
    }
}
