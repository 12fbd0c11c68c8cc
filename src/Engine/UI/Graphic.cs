using System.Numerics;

namespace Matgo.Engine;

/// <summary>What a graphic needs while it adds its drawing steps.</summary>
internal sealed class DrawContext
{
    public required DrawList List;
    public required ITextMeasurer Measurer;
    /// <summary>Product of the canvas groups above the graphic being drawn.</summary>
    public float GroupAlpha = 1f;
    public float RealTime;
}

/// <summary>
/// Something a canvas draws in its rectangle: an image, a text, a raw texture. A graphic with
/// <see cref="RaycastTarget"/> is what the pointer hits.
/// </summary>
public abstract class Graphic : Behaviour
{
    private Color _color = Color.White;

    public Color Color { get => _color; set { if (_color != value) { _color = value; Redraw(); } } }
    public bool RaycastTarget { get; set => SetDrawn(ref field, value); } = true;
    /// <summary>Multiplied into the colour by controls (a pressed button's tint).</summary>
    public Color TintColor { get; set { if (field != value) { field = value; Redraw(); } } } = Color.White;
    public float Alpha { get => _color.A; set => Color = _color.WithAlpha(value); }

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"\"{Name}\": a graphic needs a UI object (new SceneObject(name, ui: true))");

    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    /// <summary>Whether the pointer at a screen point hits this graphic (its rectangle by default).</summary>
    public virtual bool Raycast(Vector2 screenPoint) => RectTransform.ContainsScreenPoint(screenPoint);

    /// <summary>The size the graphic would like (its sprite's size, its text's extent); zero when it has none.</summary>
    public virtual Vector2 PreferredSize => Vector2.Zero;

    /// <summary>Marks the layout and the pointer's target as needing a fresh pass (for what a subclass draws or measures).</summary>
    protected void SetDirty()
    {
        TreeVersion.BumpLayout();
        Redraw();
    }

    internal Color DrawColor(float groupAlpha)
    {
        var c = _color * TintColor;
        return c.WithAlpha(c.A * groupAlpha);
    }

    internal abstract void Draw(DrawContext context);

    /// <summary>
    /// Whether what it draws can change with no setter telling (the time, a material's values, a
    /// texture's size): such a graphic is drawn afresh every frame, never kept from the last one.
    /// </summary>
    internal virtual bool DrawsFromOutside => false;

    /// <summary>
    /// Maps a rectangle in local space (y up) to a screen quad: the top-left corner, the size in
    /// pixels and the clockwise rotation. A mirrored placement reports <paramref name="mirrored"/>.
    /// </summary>
    internal static void ToScreenQuad(RectTransform rt, Rect local, out Vector2 topLeft, out Vector2 size, out float rotation, out bool mirrored)
    {
        var m = rt.LocalToWorld;
        var tl = Vector2.Transform(new Vector2(local.X, local.YMax), m);
        var tr = Vector2.Transform(new Vector2(local.XMax, local.YMax), m);
        var bl = Vector2.Transform(new Vector2(local.X, local.Y), m);
        var right = tr - tl;
        var down = bl - tl;
        // The canvas flips y, so an unmirrored element has a negative determinant in canvas terms and
        // a positive cross product here (right x down, with y pointing down).
        float cross = right.X * down.Y - right.Y * down.X;
        mirrored = cross < 0;
        if (mirrored)
        {
            // Mirrored in x: draw from the other top corner and flip the source.
            (tl, tr) = (tr, tl);
            right = tr - tl;
        }
        topLeft = tl;
        size = new Vector2(right.Length(), down.Length());
        rotation = MathF.Atan2(right.Y, right.X) * (180f / MathF.PI);
        if (MathF.Abs(rotation) < 1e-4f) rotation = 0;
    }

    /// <summary>Screen pixels per canvas unit at this element (the canvas scale times every parent scale).</summary>
    internal static float UnitScale(RectTransform rt)
    {
        var m = rt.LocalToWorld;
        return MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
    }
}

public enum ImageType { Simple, Sliced, Filled, Tiled }

/// <summary>A sprite (or a plain colour without one) in the element's rectangle.</summary>
public class Image : Graphic
{
    public Sprite? Sprite { get; set => SetDrawn(ref field, value); }
    public ImageType Type { get; set => SetDrawn(ref field, value); } = ImageType.Simple;
    public FillMethod FillMethod { get; set { if (field != value) { field = value; Redraw(); } } } = FillMethod.Horizontal;
    private float _fillAmount = 1f;
    public float FillAmount { get => _fillAmount; set { var v = Math.Clamp(value, 0f, 1f); if (v != _fillAmount) { _fillAmount = v; Redraw(); } } }
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get; set { if (field != value) { field = value; Redraw(); } } }
    public bool FillClockwise { get; set { if (field != value) { field = value; Redraw(); } } } = true;
    /// <summary>Keeps the sprite's proportions inside the rectangle (simple and filled images).</summary>
    public bool PreserveAspect { get; set => SetDrawn(ref field, value); }
    /// <summary>Larger values draw the 9-slice borders thinner.</summary>
    public float PixelsPerUnitMultiplier { get; set { if (field != value) { field = value; Redraw(); } } } = 1f;
    /// <summary>The image's material; one of the tint shader flashes the sprite (<see cref="TintShader"/>).</summary>
    public Material? Material { get; set { if (field != value) { field = value; Redraw(); } } }

    public override Vector2 PreferredSize => Sprite?.Size ?? Vector2.Zero;

    internal override bool DrawsFromOutside => Material is not null;

    /// <summary>Sizes the element to its sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null) return;
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = Sprite.Size;
    }

    internal override void Draw(DrawContext context)
    {
        var color = DrawColor(context.GroupAlpha);
        if (color.A <= 0f) return;
        if (Type == ImageType.Filled && FillAmount <= 0f) return;
        var rt = RectTransform;
        var local = rt.Rect;
        if (local.Width == 0 || local.Height == 0) return;
        if (PreserveAspect && Sprite is { } ps && Type is ImageType.Simple or ImageType.Filled && ps.Size.X > 0 && ps.Size.Y > 0)
            local = FitAspect(local, ps.Size.X / ps.Size.Y);
        ToScreenQuad(rt, local, out var pos, out var size, out var rot, out var mirrored);
        var cmd = new DrawCommand { Position = pos, Size = size, Rotation = rot, Color = color };
        if (Sprite is not { } sprite)
        {
            cmd.Kind = DrawKind.Rect;
            context.List.Add(cmd);
            return;
        }
        cmd.Texture = sprite.Texture;
        cmd.Source = mirrored ? sprite.Rect with { X = sprite.Rect.XMax, Width = -sprite.Rect.Width } : sprite.Rect;
        if (Type == ImageType.Sliced && sprite.IsSliced)
        {
            cmd.Kind = DrawKind.NineSlice;
            cmd.Border = sprite.Border;
            cmd.BorderScale = UnitScale(rt) / (PixelsPerUnitMultiplier <= 0 ? 1f : PixelsPerUnitMultiplier);
        }
        else
        {
            cmd.Kind = DrawKind.Sprite;
            if (Material is { Shader.Name: TintShader.Name } tint)
            {
                cmd.FlashAmount = tint.GetFloat(TintShader.AmountProperty);
                cmd.FlashColor = tint.GetColor(TintShader.ColorProperty);
            }
            if (Type == ImageType.Filled && FillAmount < 1f && FillMethod != FillMethod.None)
            {
                cmd.Fill = FillMethod;
                cmd.FillAmount = FillAmount;
                cmd.FillOrigin = FillOrigin;
                cmd.FillClockwise = FillClockwise;
            }
        }
        context.List.Add(cmd);
    }

    private static Rect FitAspect(Rect r, float aspect)
    {
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) / 2, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) / 2, r.Width, h);
    }
}

/// <summary>A texture drawn through a UV rectangle (0..1, origin lower-left).</summary>
public class RawImage : Graphic
{
    public Texture? Texture { get; set => SetDrawn(ref field, value); }
    public Rect UvRect { get; set => SetDrawn(ref field, value); } = new(0, 0, 1, 1);

    public override Vector2 PreferredSize => Texture is { } t ? new Vector2(t.Width, t.Height) : Vector2.Zero;

    internal override bool DrawsFromOutside => true;

    internal override void Draw(DrawContext context)
    {
        var color = DrawColor(context.GroupAlpha);
        if (color.A <= 0f) return;
        var rt = RectTransform;
        var local = rt.Rect;
        if (local.Width == 0 || local.Height == 0) return;
        ToScreenQuad(rt, local, out var pos, out var size, out var rot, out var mirrored);
        var cmd = new DrawCommand { Position = pos, Size = size, Rotation = rot, Color = color };
        if (Texture is not { } tex)
        {
            cmd.Kind = DrawKind.Rect;
            context.List.Add(cmd);
            return;
        }
        var uv = UvRect;
        var src = new Rect(uv.X * tex.Width, (1f - uv.Y - uv.Height) * tex.Height, uv.Width * tex.Width, uv.Height * tex.Height);
        cmd.Kind = DrawKind.Sprite;
        cmd.Texture = tex;
        cmd.Source = mirrored ? src with { X = src.XMax, Width = -src.Width } : src;
        context.List.Add(cmd);
    }
}

/// <summary>
/// Clips the element's children to its rectangle (the screen rectangle that holds it). With
/// <see cref="ShowMaskGraphic"/> off, the element's own graphic is not drawn (it still takes input).
/// </summary>
public class Mask : Behaviour
{
    public bool ShowMaskGraphic { get; set => SetDrawn(ref field, value); } = true;
}

/// <summary>Clips the children to the element's rectangle; needs no graphic.</summary>
public class RectMask2D : Mask
{
}
