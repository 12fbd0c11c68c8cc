using System.Numerics;

namespace Matgo.Engine.Raylib;

/// <summary>
/// Where a virtual screen of fixed size lands inside a window: scaled uniformly to fit and
/// centred, with bars on the two sides that are left over.
/// </summary>
public readonly record struct Letterbox(float OffsetX, float OffsetY, float Scale, int VirtualWidth, int VirtualHeight)
{
    public static Letterbox Fit(int windowWidth, int windowHeight, int virtualWidth, int virtualHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        virtualWidth = Math.Max(1, virtualWidth);
        virtualHeight = Math.Max(1, virtualHeight);
        float scale = MathF.Min(windowWidth / (float)virtualWidth, windowHeight / (float)virtualHeight);
        float w = virtualWidth * scale, h = virtualHeight * scale;
        return new Letterbox(MathF.Floor((windowWidth - w) / 2), MathF.Floor((windowHeight - h) / 2), scale, virtualWidth, virtualHeight);
    }

    /// <summary>The whole window, one screen pixel per window pixel.</summary>
    public static Letterbox Identity(int width, int height) => new(0, 0, 1, Math.Max(1, width), Math.Max(1, height));

    /// <summary>The virtual screen's rectangle in window pixels.</summary>
    public Rect Destination => new(OffsetX, OffsetY, VirtualWidth * Scale, VirtualHeight * Scale);

    /// <summary>A window point (e.g. the mouse) in virtual screen pixels, clamped to the screen.</summary>
    public Vector2 ToVirtual(Vector2 window)
    {
        var v = new Vector2((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);
        return Vector2.Clamp(v, Vector2.Zero, new Vector2(VirtualWidth, VirtualHeight));
    }

    public Vector2 ToWindow(Vector2 virtualPoint) => new(OffsetX + virtualPoint.X * Scale, OffsetY + virtualPoint.Y * Scale);
}
