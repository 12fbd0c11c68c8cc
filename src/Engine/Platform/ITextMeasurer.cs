using System.Numerics;

namespace Matgo.Engine;

/// <summary>
/// Measures one line of text as the backend will draw it. Headless runs use
/// <see cref="ApproximateTextMeasurer"/>, so layout is deterministic without a font.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Width and height in screen pixels of a single line at the given font size.</summary>
    Vector2 Measure(ReadOnlySpan<char> text, float fontSize);
}

/// <summary>Fixed advances: full width for Hangul and other wide characters, about half for the rest.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize)
    {
        float width = 0;
        foreach (var c in text) width += IsWide(c) ? fontSize : fontSize * 0.55f;
        return new Vector2(width, fontSize * 1.2f);
    }

    private static bool IsWide(char c) => c >= 0x1100 && (c <= 0x115F || (c >= 0x2E80 && c <= 0xD7A3) || (c >= 0xF900 && c <= 0xFAFF) || (c >= 0xFF00 && c <= 0xFF60));
}
