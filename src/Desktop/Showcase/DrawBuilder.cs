/*
 * Turns shapes and text given in a fixed 1280x720 layout into draw commands in screen pixels.
 * Begin has to run first: it stores the target list and the text measurer and works out Scale and
 * Offset, which the later calls share. Each drawing method converts its coordinates and appends
 * one command, so the order of calls is the order in the list. ScreenSprite takes its rectangle in
 * screen pixels and leaves it unconverted.
 */
using System.Numerics;
using Matgo.Engine;

namespace Matgo.Desktop.Showcase;

/// <summary>
/// Adds commands to a draw list in a reference layout of 1280x720 that is scaled uniformly and
/// centred on the real screen.
/// </summary>
internal sealed class DrawBuilder
{
    public const float ReferenceWidth = 1280, ReferenceHeight = 720;

    /// <summary>
    /// Both are null until Begin runs, so nothing can be added before it.
    /// </summary>
    private DrawList _list = null!;
    private ITextMeasurer _measure = null!;

    public float Scale { get; private set; } = 1;
    public Vector2 Offset { get; private set; }

    public void Begin(DrawList list, ITextMeasurer measurer, int screenWidth, int screenHeight)
    {
        _list = list;
        _measure = measurer;
        // The smaller ratio lets the whole layout fit, and the space left over is split evenly
        // between the two sides. A 1920x1200 screen gives min(1.5, 1.67) = 1.5 and an offset of
        // (0, 60).
        Scale = MathF.Min(screenWidth / ReferenceWidth, screenHeight / ReferenceHeight);
        Offset = new Vector2((screenWidth - ReferenceWidth * Scale) / 2, (screenHeight - ReferenceHeight * Scale) / 2);
    }

    public Vector2 ToScreen(Vector2 reference) => Offset + reference * Scale;
    /// <summary>
    /// Undoes ToScreen and needs a scale above zero: with 1.5 and (0, 60), screen (960, 600) gives
    /// back (640, 360).
    /// </summary>
    public Vector2 ToReference(Vector2 screen) => (screen - Offset) / Scale;

    /// <summary>A sprite centred on <paramref name="centre"/> (reference units).</summary>
    public void Sprite(Sprite sprite, Vector2 centre, Vector2 size, float rotation = 0, Color? tint = null)
    {
        var s = size * Scale;
        _list.Add(new DrawCommand
        {
            Kind = DrawKind.Sprite, Texture = sprite.Texture, Source = sprite.Rect,
            Position = ToScreen(centre), Size = s, Origin = s / 2, Rotation = rotation, Color = tint ?? Color.White,
        });
    }

    /// <summary>A sprite stretched over a screen rectangle (not scaled with the layout).</summary>
    public void ScreenSprite(Sprite sprite, Rect screen)
    {
        _list.Add(new DrawCommand
        {
            Kind = DrawKind.Sprite, Texture = sprite.Texture, Source = sprite.Rect,
            Position = screen.Min, Size = screen.Size, Color = Color.White,
        });
    }

    public void NineSlice(Sprite sprite, Rect rect, Color? tint = null)
    {
        _list.Add(new DrawCommand
        {
            Kind = DrawKind.NineSlice, Texture = sprite.Texture, Source = sprite.Rect, Border = sprite.Border,
            BorderScale = Scale, Position = ToScreen(rect.Min), Size = rect.Size * Scale, Color = tint ?? Color.White,
        });
    }

    public void Rect(Rect rect, Color color)
    {
        _list.Add(new DrawCommand { Kind = DrawKind.Rect, Position = ToScreen(rect.Min), Size = rect.Size * Scale, Color = color });
    }

    /// <summary>One line of text; <paramref name="anchor"/> picks the point of the text at <paramref name="at"/> (0,0 top-left, 0.5,0.5 centre).</summary>
    public void Text(string text, Vector2 at, float size, Color color, Vector2 anchor, float outline = 0, Color? outlineColor = null,
        Color? gradientBottom = null)
    {
        float px = size * Scale;
        // Measured at the scaled font size, so the result is already in screen pixels and must not
        // be multiplied by Scale again.
        var measured = _measure.Measure(text, px);
        _list.Add(new DrawCommand
        {
            Kind = DrawKind.Text, Text = text, FontSize = px, Color = color,
            Position = ToScreen(at), Size = measured, Origin = measured * anchor,
            OutlineWidth = outline * Scale, OutlineColor = outlineColor ?? Color.Black,
            HasGradient = gradientBottom.HasValue, GradientBottom = gradientBottom ?? color,
        });
    }

    /// <summary>
    /// Needs a matching PopClip, or the clip stays open for the commands that follow.
    /// </summary>
    public void PushClip(Rect rect)
    {
        var min = ToScreen(rect.Min);
        _list.Add(new DrawCommand { Kind = DrawKind.PushClip, Clip = new Rect(min.X, min.Y, rect.Width * Scale, rect.Height * Scale) });
    }

    public void PopClip() => _list.Add(new DrawCommand { Kind = DrawKind.PopClip });
}
