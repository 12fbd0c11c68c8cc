using System.Numerics;

namespace Matgo.Engine;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public enum HorizontalOverflow { Wrap, Overflow }

public enum VerticalOverflow { Truncate, Overflow }

/// <summary>What a layout needs to know about the text.</summary>
public record struct TextSettings
{
    public float FontSize;
    public Color Color;
    public TextAnchor Alignment;
    /// <summary>The rectangle's size; lines wrap at its width and truncate at its height.</summary>
    public Vector2 Extents;
    public HorizontalOverflow HorizontalOverflow;
    public VerticalOverflow VerticalOverflow;
    /// <summary>Multiplies the line height.</summary>
    public float LineSpacing;
    public bool RichText;

    public static TextSettings Default(float fontSize, Vector2 extents) => new()
    {
        FontSize = fontSize, Color = Color.White, Alignment = TextAnchor.UpperLeft, Extents = extents,
        LineSpacing = 1f, RichText = true,
    };
}

/// <summary>One coloured run on one line; X is from the left of the rectangle. <see cref="Tagged"/> runs have a colour tag's colour.</summary>
public readonly record struct TextRun(string Text, Color Color, float X, float Width, bool Tagged = false);

/// <summary>One laid-out line; Y is its top, measured down from the top of the rectangle.</summary>
public sealed record TextLine(IReadOnlyList<TextRun> Runs, float X, float Y, float Width, float Height);

public sealed record TextLayoutResult(IReadOnlyList<TextLine> Lines, Vector2 Size)
{
    public static readonly TextLayoutResult Empty = new(Array.Empty<TextLine>(), Vector2.Zero);
}

/// <summary>
/// Lays text out in a rectangle: explicit line breaks, greedy word wrapping at spaces (a word wider
/// than the line breaks between characters), alignment, truncation and colour runs. Deterministic
/// for a given <see cref="ITextMeasurer"/>.
/// </summary>
public static class TextLayout
{
    public static TextLayoutResult Layout(string? text, in TextSettings settings, ITextMeasurer measurer)
    {
        if (string.IsNullOrEmpty(text) || settings.FontSize <= 0) return TextLayoutResult.Empty;
        var spans = RichText.Parse(text, settings.Color, settings.RichText);
        var plain = string.Concat(spans.Select(s => s.Text));
        var colors = new (Color Color, bool Tagged)[plain.Length];
        int k = 0;
        foreach (var s in spans)
            for (int j = 0; j < s.Text.Length; j++) colors[k++] = (s.Color, s.Tagged);

        float size = settings.FontSize;
        float lineHeight = measurer.Measure("A", size).Y * (settings.LineSpacing <= 0 ? 1f : settings.LineSpacing);
        bool wrap = settings.HorizontalOverflow == HorizontalOverflow.Wrap && settings.Extents.X > 0;
        var ranges = new List<(int Start, int End)>();
        int p = 0;
        while (p <= plain.Length)
        {
            int nl = plain.IndexOf('\n', p);
            int end = nl < 0 ? plain.Length : nl;
            int realEnd = end > p && plain[end - 1] == '\r' ? end - 1 : end;
            if (wrap) WrapParagraph(plain, p, realEnd, settings.Extents.X, size, measurer, ranges);
            else ranges.Add((p, realEnd));
            if (nl < 0) break;
            p = nl + 1;
        }

        int count = ranges.Count;
        if (settings.VerticalOverflow == VerticalOverflow.Truncate && settings.Extents.Y > 0)
        {
            // Keep at least the first line: fonts differ in height and a text should not vanish.
            int fit = (int)MathF.Floor((settings.Extents.Y + 0.01f) / lineHeight);
            count = Math.Clamp(fit, 1, count);
        }
        float total = count * lineHeight;
        int col = (int)settings.Alignment % 3, row = (int)settings.Alignment / 3;
        float top = row switch { 0 => 0, 1 => (settings.Extents.Y - total) / 2, _ => settings.Extents.Y - total };
        var lines = new List<TextLine>(count);
        float maxWidth = 0;
        for (int li = 0; li < count; li++)
        {
            var (start, end) = ranges[li];
            while (end > start && plain[end - 1] == ' ') end--;
            var runs = new List<TextRun>();
            float x = 0;
            int rs = start;
            for (int i = start; i <= end; i++)
            {
                if (i < end && colors[i] == colors[rs]) continue;
                if (i > rs)
                {
                    var chunk = plain.Substring(rs, i - rs);
                    float w = measurer.Measure(chunk, size).X;
                    runs.Add(new TextRun(chunk, colors[rs].Color, x, w, colors[rs].Tagged));
                    x += w;
                }
                rs = i;
            }
            float lineX = col switch { 0 => 0, 1 => (settings.Extents.X - x) / 2, _ => settings.Extents.X - x };
            if (lineX != 0)
                for (int r = 0; r < runs.Count; r++) runs[r] = runs[r] with { X = runs[r].X + lineX };
            lines.Add(new TextLine(runs, lineX, top + li * lineHeight, x, lineHeight));
            maxWidth = MathF.Max(maxWidth, x);
        }
        return new TextLayoutResult(lines, new Vector2(maxWidth, total));
    }

    /// <summary>Width of the widest line with no wrapping: what the text would like to be.</summary>
    public static float PreferredWidth(string? text, float fontSize, bool rich, ITextMeasurer measurer)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        var plain = rich ? RichText.Strip(text) : text;
        float w = 0;
        foreach (var line in plain.Split('\n')) w = MathF.Max(w, measurer.Measure(line.TrimEnd('\r', ' '), fontSize).X);
        return w;
    }

    private static void WrapParagraph(string s, int start, int end, float width, float size, ITextMeasurer m, List<(int, int)> output)
    {
        if (start >= end)
        {
            output.Add((start, start));
            return;
        }
        int lineStart = start;
        int i = start;
        while (i < end)
        {
            // The next word with the spaces in front of it.
            int wordEnd = i;
            while (wordEnd < end && s[wordEnd] == ' ') wordEnd++;
            while (wordEnd < end && s[wordEnd] != ' ') wordEnd++;
            float w = m.Measure(s.AsSpan(lineStart, wordEnd - lineStart).TrimEnd(' '), size).X;
            if (w <= width)
            {
                i = wordEnd;
                continue;
            }
            if (i > lineStart)
            {
                // Break before the word; the spaces at the break are dropped.
                output.Add((lineStart, i));
                while (i < end && s[i] == ' ') i++;
                lineStart = i;
                continue;
            }
            // The word alone is too wide: break it between characters.
            int cut = lineStart + 1;
            while (cut < wordEnd && m.Measure(s.AsSpan(lineStart, cut + 1 - lineStart), size).X <= width) cut++;
            output.Add((lineStart, cut));
            lineStart = i = cut;
        }
        if (lineStart < end || output.Count == 0) output.Add((lineStart, end));
    }
}
