using System.Numerics;

namespace Matgo.Engine;

public enum DrawKind : byte
{
    /// <summary>A textured quad (Texture, Source), optionally partly filled.</summary>
    Sprite,
    /// <summary>A 9-sliced textured quad: Border in source pixels, drawn scaled by BorderScale.</summary>
    NineSlice,
    /// <summary>A solid rectangle in Color.</summary>
    Rect,
    /// <summary>One run of text on one line: Text, FontSize, Color, outline and gradient.</summary>
    Text,
    /// <summary>Start clipping to Clip (screen pixels), intersected with any clip already open.</summary>
    PushClip,
    /// <summary>End the innermost clip.</summary>
    PopClip,
}

public enum FillMethod : byte { None, Horizontal, Vertical, Radial360 }

/// <summary>
/// One drawing step in screen pixels (origin top-left, y down). The destination rectangle is
/// Size large; its point Origin (measured from its top-left) sits at Position, and it is rotated by
/// Rotation degrees clockwise around that point.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Vector2 Position;
    public Vector2 Size;
    public Vector2 Origin;
    public float Rotation;
    public Color Color;

    // Sprite and NineSlice
    public Texture? Texture;
    /// <summary>Region of the texture in pixels, top-left origin.</summary>
    public Rect Source;
    /// <summary>NineSlice borders: X left, Y top, Z right, W bottom, in source pixels.</summary>
    public Vector4 Border;
    /// <summary>NineSlice: screen pixels per source pixel for the borders.</summary>
    public float BorderScale;
    public FillMethod Fill;
    /// <summary>0 to 1; only read when Fill is not None.</summary>
    public float FillAmount;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin;
    public bool FillClockwise;

    // Text
    public string? Text;
    public float FontSize;
    public Color OutlineColor;
    /// <summary>Outline thickness in screen pixels; 0 for none.</summary>
    public float OutlineWidth;
    /// <summary>When true the glyphs shade from Color at the top to GradientBottom at the bottom.</summary>
    public bool HasGradient;
    public Color GradientBottom;

    // PushClip
    public Rect Clip;
    /// <summary>Sprites under the tint shader: how much of <see cref="FlashColor"/> covers the sprite (0 none).</summary>
    public float FlashAmount;
    public Color FlashColor;
}
