using System.Numerics;

namespace Matgo.Engine;

/// <summary>
/// A text label: font size in canvas units, colour, alignment, wrapping and truncation, rich-text
/// colour tags, and best fit (shrink the font until the text fits). An <see cref="Outline"/> and a
/// <see cref="Gradient"/> on the same object change how it is drawn.
/// </summary>
public class Text : Graphic
{
    private string _text = "";

    public string Value { get => _text; set { var v = value ?? ""; if (!ReferenceEquals(v, _text)) { _text = v; TreeVersion.BumpLayout(); Redraw(); } } }
    public float FontSize { get; set => SetDrawn(ref field, value); } = 24;
    public TextAnchor Alignment { get; set => SetDrawn(ref field, value); } = TextAnchor.UpperLeft;
    public HorizontalOverflow HorizontalOverflow { get; set => SetDrawn(ref field, value); } = HorizontalOverflow.Wrap;
    public VerticalOverflow VerticalOverflow { get; set => SetDrawn(ref field, value); } = VerticalOverflow.Truncate;
    public float LineSpacing { get; set => SetDrawn(ref field, value); } = 1f;
    public bool SupportRichText { get; set => SetDrawn(ref field, value); } = true;
    public bool ResizeTextForBestFit { get; set => SetDrawn(ref field, value); }
    public float ResizeTextMinSize { get; set => SetDrawn(ref field, value); } = 10;
    public float ResizeTextMaxSize { get; set => SetDrawn(ref field, value); } = 40;

    private ITextMeasurer Measurer => Host.Services.Text;

    // The last layout, reused while nothing it depends on changes (texts rarely change per frame).
    [NonCopied] private TextLayoutResult? _cached;
    [NonCopied] private TextSettings _cachedSettings;
    [NonCopied] private string? _cachedText;
    [NonCopied] private ITextMeasurer? _cachedMeasurer;

    private TextLayoutResult CachedLayout(in TextSettings settings, ITextMeasurer measurer)
    {
        if (_cached is not null && ReferenceEquals(_cachedText, _text) && ReferenceEquals(_cachedMeasurer, measurer) && _cachedSettings.Equals(settings))
            return _cached;
        _cached = TextLayout.Layout(_text, settings, measurer);
        _cachedSettings = settings;
        _cachedText = _text;
        _cachedMeasurer = measurer;
        return _cached;
    }

    /// <summary>Width of the longest line with no wrapping.</summary>
    public float PreferredWidth => TextLayout.PreferredWidth(_text, FontSize, SupportRichText, Measurer);

    /// <summary>Height of the text wrapped at the current width, with no truncation.</summary>
    public float PreferredHeight
    {
        get
        {
            var s = Settings(FontSize);
            s.VerticalOverflow = VerticalOverflow.Overflow;
            return TextLayout.Layout(_text, s, Measurer).Size.Y;
        }
    }

    public override Vector2 PreferredSize => new(PreferredWidth, PreferredHeight);

    /// <summary>
    /// The layout as it will be drawn, in canvas units from the rectangle's top-left (y down). Runs
    /// without a colour tag are white here; the graphic's colour is applied when drawing.
    /// </summary>
    public TextLayoutResult Layout()
    {
        float size = FontSize;
        if (ResizeTextForBestFit) size = BestFitSize();
        return CachedLayout(Settings(size), Measurer);
    }

    /// <summary>The font size best fit chose (the font size without best fit).</summary>
    public float EffectiveFontSize => ResizeTextForBestFit ? BestFitSize() : FontSize;

    private (string Text, TextSettings Settings, float Min, float Max, float Size)? _bestFit;

    private float BestFitSize()
    {
        var key = Settings(0);
        if (_bestFit is { } b && ReferenceEquals(b.Text, _text) && b.Settings.Equals(key) && b.Min == ResizeTextMinSize && b.Max == ResizeTextMaxSize)
            return b.Size;
        float found = SearchBestFit();
        _bestFit = (_text, key, ResizeTextMinSize, ResizeTextMaxSize, found);
        return found;
    }

    private float SearchBestFit()
    {
        float min = MathF.Max(1, ResizeTextMinSize), max = MathF.Max(min, ResizeTextMaxSize);
        var extents = RectTransform.Size;
        for (float size = max; size > min; size -= 1f)
        {
            var s = Settings(size);
            s.VerticalOverflow = VerticalOverflow.Overflow;
            var r = TextLayout.Layout(_text, s, Measurer);
            if (r.Size.Y <= extents.Y + 0.01f && r.Size.X <= extents.X + 0.01f) return size;
        }
        return min;
    }

    // Laid out in white: the graphic's colour is applied when drawing, so colour and alpha tweens do not re-lay the text.
    private TextSettings Settings(float size) => new()
    {
        FontSize = size, Color = Color.White, Alignment = Alignment, Extents = RectTransform.Size,
        HorizontalOverflow = HorizontalOverflow, VerticalOverflow = VerticalOverflow, LineSpacing = LineSpacing,
        RichText = SupportRichText,
    };

    internal override void Draw(DrawContext context)
    {
        if (_text.Length == 0) return;
        float groupAlpha = context.GroupAlpha;
        var baseColor = DrawColor(groupAlpha);
        if (baseColor.A <= 0f) return;
        var rt = RectTransform;
        var rect = rt.Rect;
        float size = EffectiveFontSize;
        var layout = CachedLayout(Settings(size), context.Measurer);
        float unit = Graphic.UnitScale(rt);
        var outline = GetComponent<Outline>();
        var gradient = GetComponent<Gradient>();
        bool hasOutline = outline is { IsActiveAndEnabled: true };
        bool hasGradient = gradient is { IsActiveAndEnabled: true };
        var tint = TintColor;
        var lines = layout.Lines;
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            var runs = line.Runs;
            for (int ri = 0; ri < runs.Count; ri++)
            {
                var run = runs[ri];
                var local = new Rect(rect.X + run.X, rect.YMax - line.Y - line.Height, run.Width, line.Height);
                ToScreenQuad(rt, local, out var pos, out var quad, out var rot, out _);
                // Tagged runs keep their own colour but fade with the text.
                var c = run.Tagged ? run.Color.WithAlpha(run.Color.A * Color.A) : Color;
                c *= tint;
                c = c.WithAlpha(c.A * groupAlpha);
                var cmd = new DrawCommand
                {
                    Kind = DrawKind.Text, Position = pos, Size = quad, Rotation = rot, Text = run.Text,
                    FontSize = size * unit, Color = c,
                };
                if (hasOutline)
                {
                    var oc = outline!.EffectColor;
                    cmd.OutlineColor = outline.UseGraphicAlpha ? oc.WithAlpha(oc.A * c.A) : oc.WithAlpha(oc.A * groupAlpha);
                    cmd.OutlineWidth = MathF.Max(MathF.Abs(outline.EffectDistance.X), MathF.Abs(outline.EffectDistance.Y)) * unit;
                }
                if (hasGradient)
                {
                    cmd.HasGradient = true;
                    cmd.Color = gradient!.Top.WithAlpha(gradient.Top.A * c.A);
                    cmd.GradientBottom = gradient.Bottom.WithAlpha(gradient.Bottom.A * c.A);
                }
                context.List.Add(cmd);
            }
        }
    }
}

/// <summary>Draws an outline of <see cref="EffectColor"/> around the text on the same object.</summary>
public class Outline : Behaviour
{
    public Color EffectColor { get; set { if (field != value) { field = value; Redraw(); } } } = new(0, 0, 0, 0.5f);
    /// <summary>Thickness in canvas units; the larger of |x| and |y| is drawn.</summary>
    public Vector2 EffectDistance { get; set { if (field != value) { field = value; Redraw(); } } } = new(1, -1);
    /// <summary>Multiplies the outline's alpha by the text's.</summary>
    public bool UseGraphicAlpha { get; set { if (field != value) { field = value; Redraw(); } } } = true;
}

/// <summary>Shades the text on the same object from <see cref="Top"/> to <see cref="Bottom"/>.</summary>
public class Gradient : Behaviour
{
    public Color Top { get; set { if (field != value) { field = value; Redraw(); } } } = Color.White;
    public Color Bottom { get; set { if (field != value) { field = value; Redraw(); } } } = Color.Black;
}
