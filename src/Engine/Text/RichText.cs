/*
 * Walks the text from left to right, gathering characters in a buffer that becomes a span whenever
 * a colour tag opens or closes. A stack keeps the colours to return to, and its depth also decides
 * whether a span counts as tagged. Strip joins the spans of the same parse, so TextLayout measures
 * a preferred width on the characters it would lay out.
 */
namespace Matgo.Engine;

/// <summary>A stretch of text in one colour; <see cref="Tagged"/> when a colour tag gave it that colour.</summary>
public readonly record struct TextSpan(string Text, Color Color, bool Tagged = false);

/// <summary>
/// Splits text with &lt;color=#RRGGBB&gt;..&lt;/color&gt; tags (nestable; #RRGGBBAA and a few colour
/// names accepted) into coloured spans. A tag that does not parse stays in the text as written.
/// </summary>
public static class RichText
{
    private static readonly IReadOnlyDictionary<string, Color> Names = new Dictionary<string, Color>(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White, ["black"] = Color.Black, ["red"] = Color.Red, ["green"] = new(0, 0.5f, 0),
        ["blue"] = Color.Blue, ["yellow"] = new(1, 1, 0), ["orange"] = new(1, 0.647f, 0), ["grey"] = Color.Gray,
        ["gray"] = Color.Gray, ["cyan"] = new(0, 1, 1), ["magenta"] = new(1, 0, 1), ["lime"] = new(0, 1, 0),
    };

    public static List<TextSpan> Parse(string text, Color baseColor, bool rich = true)
    {
        var spans = new List<TextSpan>();
        if (string.IsNullOrEmpty(text)) return spans;
        if (!rich || text.IndexOf('<') < 0)
        {
            spans.Add(new TextSpan(text, baseColor));
            return spans;
        }
        var stack = new Stack<Color>();
        var current = new System.Text.StringBuilder();
        Color color = baseColor;
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    // On a failed parse only the '<' is kept as text and the scan moves one
                    // character, so in "<b<color=red>" the inner tag still takes effect.
                    if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase) && TryColor(tag[6..].Trim().Trim('"').ToString(), out var next))
                    {
                        // Must come before the push and the colour change, since Flush reads both:
                        // in "a<color=red>b</color>", "a" stays untagged in the base colour.
                        Flush();
                        stack.Push(color);
                        color = next;
                        i = close + 1;
                        continue;
                    }
                    // With nothing open, a closing tag stays in the text.
                    if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase) && stack.Count > 0)
                    {
                        Flush();
                        color = stack.Pop();
                        i = close + 1;
                        continue;
                    }
                }
            }
            current.Append(c);
            i++;
        }
        // Emits the tail; an unclosed tag colours everything up to the end.
        Flush();
        return spans;

        void Flush()
        {
            if (current.Length == 0) return;
            spans.Add(new TextSpan(current.ToString(), color, stack.Count > 0));
            current.Clear();
        }
    }

    /// <summary>The text without its colour tags.</summary>
    public static string Strip(string text)
    {
        // The colour passed is irrelevant, as only the texts are used; empty input gives no spans
        // and so "".
        var spans = Parse(text, Color.White);
        return spans.Count == 1 ? spans[0].Text : string.Concat(spans.Select(s => s.Text));
    }

    private static bool TryColor(string value, out Color color)
    {
        if (value.StartsWith('#')) return Color.TryParseHex(value, out color);
        return Names.TryGetValue(value, out color);
    }
}
