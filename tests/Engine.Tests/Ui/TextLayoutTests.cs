/*
 * Checks text layout: wrapping, overflow, alignment, truncation and colour tags. Most tests go
 * through Lay, which fills a TextSettings and lays the text out with a measurer that ignores the
 * font size, so expected widths and positions are plain multiples of 10 and 20. The malformed tags
 * go straight to RichText.Parse, and the last test uses a real Text component in a UiFixture with
 * the approximate measurer.
 */
using System.Numerics;
using Matgo.Engine;
using Xunit;

namespace Matgo.Tests.Engine.Ui;

public class TextLayoutTests
{
    /// <summary>Every character 10 wide, lines 20 high: easy sums.</summary>
    private sealed class MonoMeasurer : ITextMeasurer
    {
        public Vector2 Measure(ReadOnlySpan<char> text, float fontSize) => new(text.Length * 10, 20);
    }

    private static readonly ITextMeasurer Mono = new MonoMeasurer();

    private static TextLayoutResult Lay(string text, float width, float height = 1000, TextAnchor align = TextAnchor.UpperLeft,
        HorizontalOverflow h = HorizontalOverflow.Wrap, VerticalOverflow v = VerticalOverflow.Truncate)
    {
        var s = TextSettings.Default(20, new Vector2(width, height));
        s.Alignment = align;
        s.HorizontalOverflow = h;
        s.VerticalOverflow = v;
        return TextLayout.Layout(text, s, Mono);
    }

    /// <summary>
    /// Joins the runs of a line again, so a line split by colour tags compares as one string.
    /// </summary>
    private static string[] Lines(TextLayoutResult r) => r.Lines.Select(l => string.Concat(l.Runs.Select(x => x.Text))).ToArray();

    /// <summary>
    /// At width 80 "one two" takes 70, and adding " three" would make 130, so it wraps. In the last
    /// case the first two words need 60 of 50, while the last two take exactly 50 and stay
    /// together: a line may fill the width completely.
    /// </summary>
    [Theory]
    [InlineData("one two three", 80, new[] { "one two", "three" })]
    [InlineData("one two three", 200, new[] { "one two three" })]
    [InlineData("a\nb\n\nc", 200, new[] { "a", "b", "", "c" })]
    [InlineData("abcdefghij", 40, new[] { "abcd", "efgh", "ij" })] // a word wider than the line breaks between characters
    [InlineData("ab   cd", 30, new[] { "ab", "cd" })]               // spaces at a break are dropped
    [InlineData("고스톱 광박 피박", 50, new[] { "고스톱", "광박 피박" })]
    public void Wraps_at_spaces_and_breaks(string text, float width, string[] expected) =>
        Assert.Equal(expected, Lines(Lay(text, width)));

    [Fact]
    public void Overflow_keeps_a_long_line_whole()
    {
        var r = Lay("one two three", 50, h: HorizontalOverflow.Overflow);
        Assert.Equal(new[] { "one two three" }, Lines(r));
        Assert.Equal(130f, r.Size.X);
    }

    /// <summary>
    /// The block is 30 by 20 in a 100 by 100 rectangle: the centre leaves (100 - 30) / 2 = 35 and
    /// (100 - 20) / 2 = 40, the lower right 70 and 80. Y grows downwards.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 35f, 40f)]
    [InlineData(TextAnchor.LowerRight, 70f, 80f)]
    public void Alignment_places_the_block_in_the_rectangle(TextAnchor align, float x, float y)
    {
        var r = Lay("abc", 100, 100, align);
        var line = Assert.Single(r.Lines);
        Assert.Equal(x, line.X);
        Assert.Equal(y, line.Y);
    }

    [Fact]
    public void Truncation_drops_lines_past_the_height_but_keeps_the_first()
    {
        // Two lines end at 40 and fit in 45, a third would end at 60. A height of 5 holds no line
        // at all, yet the first stays.
        Assert.Equal(new[] { "a", "b" }, Lines(Lay("a\nb\nc", 100, 45)));
        Assert.Equal(new[] { "a" }, Lines(Lay("a\nb", 100, 5)));
        Assert.Equal(3, Lay("a\nb\nc", 100, 45, v: VerticalOverflow.Overflow).Lines.Count);
    }

    [Fact]
    public void Colour_tags_split_lines_into_runs_at_their_positions()
    {
        var r = Lay("win <color=#FF0000>3</color> go <color=#00ff0080>now</color>", 1000);
        var runs = Assert.Single(r.Lines).Runs;
        Assert.Equal(new[] { "win ", "3", " go ", "now" }, runs.Select(x => x.Text));
        // Tags take no width: "win " ends at 40, "3" at 50 and " go " at 90, where the next run
        // starts.
        Assert.Equal(new[] { 0f, 40f, 50f, 90f }, runs.Select(x => x.X));
        Assert.Equal(Color.Red, runs[1].Color);
        Assert.Equal(Color.White, runs[2].Color);
        Assert.Equal(128, runs[3].Color.A8);
    }

    [Fact]
    public void A_coloured_span_wrapped_over_two_lines_keeps_its_colour_on_both()
    {
        // "aaa bbb" needs 70 of 40 and "bbb c" needs 50, so both spaces become breaks, and the
        // white "c" lands on a third line.
        var r = Lay("<color=#0000FF>aaa bbb</color> c", 40);
        Assert.Equal(new[] { "aaa", "bbb", "c" }, Lines(r));
        Assert.Equal(Color.Blue, r.Lines[1].Runs[0].Color);
        Assert.Equal(Color.White, r.Lines[2].Runs[0].Color);
    }

    [Theory]
    [InlineData("<color=nothing>x</color>", "<color=nothing>x</color>")]
    [InlineData("a < b", "a < b")]
    [InlineData("</color>", "</color>")]
    [InlineData("<color=#12>x", "<color=#12>x")]
    public void Tags_that_do_not_parse_stay_as_text(string text, string shown) =>
        Assert.Equal(shown, string.Concat(RichText.Parse(text, Color.White).Select(s => s.Text)));

    [Fact]
    public void Text_component_measures_preferred_size_and_best_fit_shrinks_until_it_fits()
    {
        using var ui = new UiFixture();
        var t = ui.Ui("label", new Vector2(100, 30)).AddComponent<Text>();
        t.Value = "Hello world";
        t.FontSize = 20;
        float single = ApproximateTextMeasurer.Instance.Measure("Hello world", 20).X;
        Assert.Equal(single, t.PreferredWidth, 3);
        Assert.True(t.PreferredHeight > 30, "wrapped at 100 units the text needs two lines");
        t.ResizeTextForBestFit = true;
        t.ResizeTextMaxSize = 40;
        t.ResizeTextMinSize = 8;
        float fit = t.EffectiveFontSize;
        Assert.InRange(fit, 8, 19);
        // The check lays the text out with vertical overflow, because truncation would drop the
        // lines that do not fit and hide a size that is too large.
        var s = TextSettings.Default(fit, new Vector2(100, 30));
        s.VerticalOverflow = VerticalOverflow.Overflow;
        Assert.True(TextLayout.Layout(t.Value, s, ApproximateTextMeasurer.Instance).Size.Y <= 30);
    }
}
