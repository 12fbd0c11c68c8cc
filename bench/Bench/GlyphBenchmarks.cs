using System.Text;
using BenchmarkDotNet.Attributes;
using Matgo.Engine.Raylib;

namespace Matgo.Bench;

/// <summary>
/// The real Hangul font growing in place (needs a display: run under xvfb-run). A new syllable
/// measured and uploaded with 2,000 glyphs already held (goal under 0.5 ms each), and the 2,350
/// syllables of KS X 1001 added one by one, each measured and uploaded as its own frame would (goal
/// under 1 s in all). Neither ever reloads the font.
/// </summary>
public class GlyphBenchmarks
{
    private const int Held = 2000, NewPerIteration = 50;
    private RaylibFont _font = null!;
    private int _next;
    private static readonly string[] Ksx1001 = KsSyllables();

    [GlobalSetup]
    public void Setup() => _ = BenchWindow.Window;

    [GlobalCleanup]
    public void Cleanup() => BenchWindow.Close();

    private static RaylibFont NewFont()
    {
        var font = new RaylibFont(BenchWindow.Window.Font.Path);
        font.Require("");
        return font;
    }

    [IterationSetup(Target = nameof(NewSyllableWith2000Held))]
    public void HoldTwoThousand()
    {
        _font = NewFont();
        var held = new StringBuilder();
        for (int i = 0; i < Held; i++) held.Append((char)(0xAC00 + i));
        _font.Measure(held.ToString(), 24);
        _font.Flush();
        _next = 0xAC00 + Held;
    }

    /// <summary>One syllable not seen before, measured and uploaded (per syllable; 50 a run).</summary>
    [Benchmark(OperationsPerInvoke = NewPerIteration)]
    [InvocationCount(1, 1)]
    public int NewSyllableWith2000Held()
    {
        int glyphs = 0;
        Span<char> one = stackalloc char[1];
        for (int i = 0; i < NewPerIteration; i++)
        {
            one[0] = (char)_next++;
            glyphs += (int)_font.Measure(one, 24).X;
            _font.Flush();
        }
        return glyphs;
    }

    [IterationSetup(Target = nameof(All2350OneByOne))]
    public void FreshFont() => _font = NewFont();

    /// <summary>Every KS X 1001 syllable, each first seen in a frame of its own.</summary>
    [Benchmark]
    [InvocationCount(1, 1)]
    public int All2350OneByOne()
    {
        foreach (var s in Ksx1001)
        {
            _font.Measure(s, 24);
            _font.Flush();
        }
        if (_font.AtlasReloads != 1) throw new InvalidOperationException($"the font was reloaded {_font.AtlasReloads - 1} times");
        return _font.GlyphCount;
    }

    [IterationCleanup]
    public void DropFont() => _font.Dispose();

    /// <summary>The 2,350 precomposed syllables of KS X 1001, from their EUC-KR rows B0 to C8.</summary>
    private static string[] KsSyllables()
    {
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
        var euckr = Encoding.GetEncoding(51949);
        var list = new List<string>();
        for (int row = 0xB0; row <= 0xC8; row++)
            for (int col = 0xA1; col <= 0xFE; col++)
                list.Add(euckr.GetString([(byte)row, (byte)col]));
        return list.ToArray();
    }
}
