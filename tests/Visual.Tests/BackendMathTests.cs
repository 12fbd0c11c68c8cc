using System.Numerics;
using Matgo.Engine;
using Matgo.Engine.Raylib;
using Xunit;

namespace Matgo.Tests.Visual;

/// <summary>The backend's arithmetic, which needs no window.</summary>
public sealed class BackendMathTests
{
    [Theory]
    // window, virtual screen -> offset, scale
    [InlineData(1280, 720, 1280, 720, 0, 0, 1)]
    [InlineData(1920, 1080, 1280, 720, 0, 0, 1.5)]
    [InlineData(1280, 1024, 1280, 720, 0, 152, 1)]     // taller: bars top and bottom
    [InlineData(1000, 360, 1280, 720, 180, 0, 0.5)]    // wider: bars left and right
    public void LetterboxFitsAndCentres(int ww, int wh, int vw, int vh, float ox, float oy, float scale)
    {
        var box = Letterbox.Fit(ww, wh, vw, vh);
        Assert.Equal(ox, box.OffsetX, 3);
        Assert.Equal(oy, box.OffsetY, 3);
        Assert.Equal(scale, box.Scale, 3);
        // The mouse maps back through it, and points off the screen clamp to its edge.
        var p = new Vector2(321, 123);
        Assert.Equal(p, box.ToVirtual(box.ToWindow(p)));
        Assert.Equal(Vector2.Zero, box.ToVirtual(new Vector2(-50, -50)));
        Assert.Equal(new Vector2(vw, vh), box.ToVirtual(new Vector2(ww + 50, wh + 50)));
    }

    [Fact]
    public void LetterboxSurvivesAMinimisedWindow()
    {
        var box = Letterbox.Fit(0, 0, 1280, 720);
        Assert.True(box.Scale > 0 && float.IsFinite(box.ToVirtual(new Vector2(5, 5)).X));
    }

    [Fact]
    public void ClipsNestByIntersectionAndIgnoreExtraPops()
    {
        var clips = new ClipStack();
        Assert.Equal((10, 10, 100, 100), clips.Push(new Rect(10, 10, 100, 100)));
        Assert.Equal((50, 60, 60, 50), clips.Push(new Rect(50, 60, 200, 200)));
        var disjoint = clips.Push(new Rect(500, 500, 10, 10));
        Assert.True(disjoint.W == 0 && disjoint.H == 0, $"disjoint clips leave nothing, not {disjoint}");
        Assert.True(clips.Pop());
        Assert.True(clips.Pop());
        Assert.Equal((10, 10, 100, 100), clips.Top);
        Assert.Equal((10, 10, 101, 101), new ClipStack().Push(new Rect(10.5f, 10.5f, 100, 100))); // partial pixels stay in
        Assert.True(clips.Pop());
        Assert.False(clips.Pop());
    }

    public static TheoryData<float, int, bool, Vector2[]> RadialCases => new()
    {
        // Quarter clockwise from the top: top centre, top-right corner, right centre.
        { 0.25f, 2, true, [new(0.5f, 0), new(1, 0), new(1, 0.5f)] },
        // Quarter anticlockwise from the top: top centre, top-left corner, left centre.
        { 0.25f, 2, false, [new(0.5f, 0), new(0, 0), new(0, 0.5f)] },
        // Half clockwise from the bottom: over the left side to the top.
        { 0.5f, 0, true, [new(0.5f, 1), new(0, 1), new(0, 0), new(0.5f, 0)] },
        // Full from the right passes all four corners and closes.
        { 1f, 1, true, [new(1, 0.5f), new(1, 1), new(0, 1), new(0, 0), new(1, 0), new(1, 0.5f)] },
        // An eighth from the left stops at the top-left corner.
        { 0.125f, 3, true, [new(0, 0.5f), new(0, 0)] },
    };

    [Theory]
    [MemberData(nameof(RadialCases))]
    public void RadialFillOutlinesTheSweep(float amount, int origin, bool clockwise, Vector2[] expected)
    {
        Span<Vector2> rim = stackalloc Vector2[8];
        int n = RadialFill.Build(amount, origin, clockwise, rim);
        Assert.Equal(expected.Length, n);
        for (int i = 0; i < n; i++)
        {
            Assert.Equal(expected[i].X, rim[i].X, 3);
            Assert.Equal(expected[i].Y, rim[i].Y, 3);
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void RadialFillOfNothingDrawsNothing(float amount) =>
        Assert.Equal(0, RadialFill.Build(amount, 0, true, new Vector2[8]));

    [Fact]
    public void GlyphSetAsksForAReloadOnlyForNewCharacters()
    {
        var set = new GlyphSet();
        Assert.True(set.Changed); // ASCII is wanted from the start
        set.Snapshot();
        Assert.False(set.Add("Hello, 123"));
        Assert.False(set.Changed);
        Assert.True(set.Add("맞고 🂡"));
        Assert.True(set.Changed);
        var codepoints = set.Snapshot();
        Assert.Contains((int)'맞', codepoints);
        Assert.Contains(0x1F0A1, codepoints); // a surrogate pair counts as one codepoint
        Assert.False(set.Add("고맞\n"));
        Assert.False(set.Changed);
    }

    [Fact]
    public void FontChoiceSkipsCollectionsAndPrefersARegularGothic()
    {
        string[] lines =
        [
            "/usr/share/fonts/nanum/NanumMyeongjo.ttf: ",
            "/usr/share/fonts/noto/NotoSansCJK-Regular.ttc: ",
            "/usr/share/fonts/nanum/NanumGothicBold.ttf: ",
            "/usr/share/fonts/nanum/NanumGothic.ttf: ",
            "/usr/share/fonts/nanum/NanumGothicCoding.ttf: ",
        ];
        Assert.Equal("/usr/share/fonts/nanum/NanumGothic.ttf", FontLocator.Choose(lines));
        Assert.Null(FontLocator.Choose(["/usr/share/fonts/noto/NotoSansCJK-Regular.ttc: ", ""]));
    }

    [Theory]
    [InlineData(null, null, false)]
    [InlineData("", "  ", false)]
    [InlineData(":99", null, true)]
    [InlineData(null, "wayland-0", true)]
    public void DisplayIsNeededOnLinux(string? display, string? wayland, bool expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.Equal(expected, DisplayCheck.HasDisplay(k => k == "DISPLAY" ? display : k == "WAYLAND_DISPLAY" ? wayland : null));
    }

    [Theory]
    [InlineData(":0", "/tmp/.X11-unix/X0", null, 0)]
    [InlineData(":99.0", "/tmp/.X11-unix/X99", null, 0)]
    [InlineData("unix:3", "/tmp/.X11-unix/X3", null, 0)]
    [InlineData("localhost:10.0", null, "localhost", 6010)]
    public void XDisplayNamesSayWhereTheServerListens(string display, string? path, string? host, int port) =>
        Assert.Equal((path, host, port), DisplayCheck.ParseX(display));

    [Theory]
    [InlineData("")]
    [InlineData("nonsense")]
    [InlineData(":x")]
    [InlineData(":-1")]
    public void MalformedDisplayNamesAreNoDisplay(string display) => Assert.Null(DisplayCheck.ParseX(display));

    [Fact]
    public void The_off_screen_warm_up_draws_every_kind_over_every_texture_class()
    {
        var (list, textures) = OffscreenWarmup.Sample();
        var commands = list.AsSpan().ToArray();
        // Each drawn kind, the tint and the fills, so none meets the GL for the first time in the lobby's capture.
        foreach (var kind in Enum.GetValues<DrawKind>())
            Assert.Contains(commands, c => c.Kind == kind);
        Assert.Contains(commands, c => c.Kind == DrawKind.Sprite && c.FlashAmount > 0);
        Assert.Contains(commands, c => c.Kind == DrawKind.Sprite && c.Fill == FillMethod.Radial360);
        Assert.Contains(commands, c => c.Kind == DrawKind.Text && c.OutlineWidth > 0);
        // The GL keys a texture's program on whether each side is a power of two and on its filter.
        static bool Pot(int n) => (n & (n - 1)) == 0;
        // The renderer draws an opaque picture unblended and a picture of one colour as a plain rectangle.
        var classes = textures.Select(t => (Pot(t.Width), Pot(t.Height), t.Smooth, TexelSummary.Of(t.Pixels).Opaque)).ToHashSet();
        foreach (var w in new[] { true, false })
            foreach (var h in new[] { true, false })
                foreach (var smooth in new[] { true, false })
                    foreach (var opaque in new[] { true, false })
                        Assert.Contains((w, h, smooth, opaque), classes);
        Assert.All(textures, t => Assert.False(TexelSummary.Of(t.Pixels).Uniform, $"{t.Name} is of one colour"));
        Assert.All(textures, t => Assert.Contains(commands, c => c.Texture == t));
    }

    [Theory]
    // pixels (RGBA, one pixel a group of four) -> opaque, one colour
    [InlineData(new byte[] { 1, 2, 3, 255, 1, 2, 3, 255, 1, 2, 3, 255 }, true, true)]
    [InlineData(new byte[] { 1, 2, 3, 128, 1, 2, 3, 128 }, false, true)]
    [InlineData(new byte[] { 1, 2, 3, 255, 9, 2, 3, 255, 1, 2, 3, 255 }, true, false)]
    [InlineData(new byte[] { 1, 2, 3, 255, 1, 2, 3, 255, 1, 2, 3, 255, 1, 2, 3, 255, 9, 2, 3, 254 }, false, false)] // the last pixel past the wide scan
    [InlineData(new byte[] { 1, 2, 3, 255, 1, 2, 3, 0, 1, 2, 3, 255, 1, 2, 3, 255, 5, 5, 5, 255 }, false, false)]
    public void A_pictures_texels_are_summed_up(byte[] rgba, bool opaque, bool uniform)
    {
        var pixels = new ImageData(rgba.Length / 4, 1);
        rgba.CopyTo(pixels.Rgba, 0);
        var summary = TexelSummary.Of(pixels);
        Assert.Equal((opaque, uniform), (summary.Opaque, summary.Uniform));
        if (uniform) Assert.Equal((rgba[0], rgba[1], rgba[2], rgba[3]), (summary.R, summary.G, summary.B, summary.A));
    }

    [Theory]
    // texel, tint -> what the GL stores for their product
    [InlineData(255, 153, 153)]
    [InlineData(128, 128, 64)]
    [InlineData(10, 200, 8)]
    [InlineData(0, 255, 0)]
    public void A_one_colour_picture_is_tinted_as_the_GL_rounds(byte texel, byte tint, byte stored)
    {
        var c = RaylibRenderer.Modulate(new TexelSummary(true, true, texel, texel, texel, texel), new Raylib_cs.Color(tint, tint, tint, tint));
        Assert.Equal((stored, stored, stored, stored), (c.R, c.G, c.B, c.A));
    }
}
