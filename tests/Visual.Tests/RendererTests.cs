using System.Numerics;
using Matgo.Engine;
using Matgo.Engine.Raylib;
using Xunit;

namespace Matgo.Tests.Visual;

/// <summary>Draws hand-built draw lists in a real window and reads the pixels back.</summary>
[Collection(WindowCollection.Name)]
public sealed class RendererTests(SharedWindow shared)
{
    private static readonly Texture White = Solid("white", 64, 64, (_, _) => (255, 255, 255));
    // Left half red, right half blue.
    private static readonly Texture Halves = Solid("halves", 64, 64, (x, _) => x < 32 ? ((byte)255, (byte)0, (byte)0) : ((byte)0, (byte)0, (byte)255));
    // 48x48 with 16-pixel red borders around a green centre.
    private static readonly Texture Patch = Solid("patch", 48, 48, (x, y) => x is >= 16 and < 32 && y is >= 16 and < 32 ? ((byte)0, (byte)255, (byte)0) : ((byte)255, (byte)0, (byte)0));

    private static Texture Solid(string name, int w, int h, Func<int, int, (byte R, byte G, byte B)> f)
    {
        var img = new ImageData(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var (r, g, b) = f(x, y);
                int i = (y * w + x) * 4;
                img.Rgba[i] = r; img.Rgba[i + 1] = g; img.Rgba[i + 2] = b; img.Rgba[i + 3] = 255;
            }
        return new Texture(name, img) { Smooth = false };
    }

    private static DrawCommand Sprite(Texture t, float x, float y, float w, float h) => new()
    {
        Kind = DrawKind.Sprite, Texture = t, Source = new Rect(0, 0, t.Width, t.Height), Position = new(x, y), Size = new(w, h), Color = Color.White,
    };

    private static DrawCommand Box(float x, float y, float w, float h, Color c) => new() { Kind = DrawKind.Rect, Position = new(x, y), Size = new(w, h), Color = c };
    private static DrawCommand Clip(float x, float y, float w, float h) => new() { Kind = DrawKind.PushClip, Clip = new Rect(x, y, w, h) };
    private static readonly DrawCommand Pop = new() { Kind = DrawKind.PopClip };

    private ImageData Render(params DrawCommand[] commands)
    {
        var window = shared.Window;
        var list = new DrawList { ClearColor = Color.Black };
        foreach (var c in commands) list.Add(c);
        window.DrawFrame(list);
        return window.CaptureFrame();
    }

    private static string Name((byte R, byte G, byte B, byte A) p) => (p.R > 128, p.G > 128, p.B > 128) switch
    {
        (false, false, false) => "black",
        (true, false, false) => "red",
        (false, true, false) => "green",
        (false, false, true) => "blue",
        (true, true, true) => "white",
        _ => $"({p.R},{p.G},{p.B})",
    };

    [VisualFact]
    public void ClipsAreIntersectedAndClosed()
    {
        var img = Render(
            Clip(100, 100, 100, 100), Box(0, 0, 800, 600, Color.Green), Pop,
            Clip(300, 100, 100, 100), Clip(350, 150, 100, 100), Box(0, 0, 800, 600, Color.Blue), Pop, Pop,
            Pop, // unbalanced: ignored
            Box(600, 100, 20, 20, Color.Red));
        (int X, int Y, string Colour)[] expected =
        [
            (150, 150, "green"), (90, 150, "black"), (150, 210, "black"),
            (375, 175, "blue"), (320, 120, "black"), (420, 175, "black"),
            (610, 110, "red"),
        ];
        foreach (var (x, y, colour) in expected) Assert.True(Name(Pictures.At(img, x, y)) == colour, $"({x},{y}) is {Name(Pictures.At(img, x, y))}, not {colour}");
    }

    [VisualFact]
    public void FillsCutTheRightPart()
    {
        DrawCommand Filled(float x, float y, FillMethod m, float amount, int origin, bool clockwise = true)
        {
            var c = Sprite(White, x, y, 100, 100);
            c.Fill = m; c.FillAmount = amount; c.FillOrigin = origin; c.FillClockwise = clockwise;
            return c;
        }
        var img = Render(
            Filled(0, 0, FillMethod.Horizontal, 0.5f, 0),
            Filled(120, 0, FillMethod.Horizontal, 0.5f, 1),
            Filled(240, 0, FillMethod.Vertical, 0.5f, 0),
            Filled(360, 0, FillMethod.Vertical, 0.5f, 1),
            Filled(0, 200, FillMethod.Radial360, 0.25f, 2),
            Filled(120, 200, FillMethod.Radial360, 0.25f, 2, clockwise: false),
            Filled(240, 200, FillMethod.Radial360, 0.75f, 0),
            Filled(360, 200, FillMethod.Horizontal, 0f, 0));
        (int X, int Y, string Colour)[] expected =
        [
            (25, 50, "white"), (75, 50, "black"),          // horizontal from the left
            (145, 50, "black"), (195, 50, "white"),        // horizontal from the right
            (290, 25, "black"), (290, 75, "white"),        // vertical from the bottom
            (410, 25, "white"), (410, 75, "black"),        // vertical from the top
            (75, 225, "white"), (25, 225, "black"), (75, 275, "black"),     // quarter clockwise from the top
            (145, 225, "white"), (195, 225, "black"), (145, 275, "black"), // quarter anticlockwise from the top
            (265, 275, "white"), (265, 225, "white"), (315, 225, "white"), (315, 275, "black"), // three quarters from the bottom
            (410, 250, "black"),                           // empty
        ];
        foreach (var (x, y, colour) in expected) Assert.True(Name(Pictures.At(img, x, y)) == colour, $"({x},{y}) is {Name(Pictures.At(img, x, y))}, not {colour}");
    }

    [VisualFact]
    public void RotationMirroringAndNineSliceBorderScale()
    {
        var turned = Sprite(Halves, 150, 150, 100, 100);
        turned.Origin = new Vector2(50, 50);
        turned.Rotation = 90; // clockwise: the red left half ends up on top
        var patch = new DrawCommand
        {
            Kind = DrawKind.NineSlice, Texture = Patch, Source = new Rect(0, 0, 48, 48), Border = new Vector4(16),
            BorderScale = 2, Position = new(300, 100), Size = new(240, 160), Color = Color.White,
        };
        var mirrored = Sprite(Halves, 50, 300, 100, 100);
        mirrored.Source = new Rect(64, 0, -64, 64); // the far edge and a negative width: flipped in x
        var img = Render(turned, patch, mirrored);
        (int X, int Y, string Colour)[] expected =
        [
            (150, 120, "red"), (150, 180, "blue"),
            (70, 350, "blue"), (130, 350, "red"),
            (310, 110, "red"), (324, 124, "red"),    // corners are 32 px at twice the border scale
            (340, 140, "green"), (420, 180, "green"), (530, 250, "red"),
        ];
        foreach (var (x, y, colour) in expected) Assert.True(Name(Pictures.At(img, x, y)) == colour, $"({x},{y}) is {Name(Pictures.At(img, x, y))}, not {colour}");
    }

    [VisualFact]
    public void HangulIsLoadedOnDemandAndMeasuredWithTheSameFont()
    {
        var window = shared.Window;
        var font = window.Font;
        Assert.NotNull(font.Path); // fonts-nanum is installed wherever the visual tests run
        int reloads = font.AtlasReloads, glyphs = font.GlyphCount;
        var hangul = font.Measure("뷁", 48); // drawn nowhere else, so surely not loaded yet
        Assert.Equal(glyphs + 1, font.GlyphCount);
        var question = font.Measure("?", 48);
        // A glyph missing from the atlas would measure (and draw) as '?'; Hangul is wider.
        Assert.True(hangul.X > question.X * 1.2f, $"'뷁' {hangul.X}, '?' {question.X}");
        font.Measure("뷁뷁", 48);
        Assert.Equal(glyphs + 1, font.GlyphCount);
        // New characters are added in place: the font is never loaded again.
        Assert.Equal(reloads, font.AtlasReloads);

        // A character first seen halfway through a frame joins the atlas there; what was already
        // drawn in that frame must still show, and so must the new one.
        window.VirtualSize = (1280, 720); // the capture then reads the frame as drawn, not a redraw
        var list = new DrawList { ClearColor = Color.Black };
        list.Add(new DrawCommand { Kind = DrawKind.Text, Text = "맞고", FontSize = 64, Color = Color.White, Position = new(20, 20), Size = font.Measure("맞고", 64) });
        list.Add(new DrawCommand { Kind = DrawKind.Text, Text = "똠", FontSize = 64, Color = Color.White, Position = new(20, 120) });
        window.DrawFrame(list);
        var img = window.CaptureFrame();
        int first = img.Count((r, g, b) => r > 200 && g > 200 && b > 200, new Rect(20, 20, 160, 90));
        int second = img.Count((r, g, b) => r > 200 && g > 200 && b > 200, new Rect(20, 120, 90, 90));
        Assert.True(first > 400 && second > 150, $"glyph pixels: {first}, {second}");
    }

    [VisualFact]
    public void GlyphsFillNewPagesInPlaceAndPreloadedOnesJoinWithoutReloading()
    {
        var window = shared.Window;
        var font = window.Font;
        int reloads = font.AtlasReloads;
        // Three thousand syllables do not fit one page: the atlas grows pages.
        var many = new System.Text.StringBuilder();
        for (int i = 0; i < 3000; i++) many.Append((char)(0xB000 + i));
        font.Measure(many.ToString(), 24);
        Assert.True(font.PageCount >= 2, $"{font.PageCount} pages");

        // Rasterised on a worker, taken in a batch a flush (so no one frame takes them all);
        // measuring them later adds nothing.
        var rare = "햏" + string.Concat(Enumerable.Range(0xC000, 2 * RaylibFont.PreloadedGlyphsPerFlush + 4).Select(c => (char)c));
        int before = font.GlyphCount;
        font.Preload(rare);
        font.PreloadTask?.Wait();
        font.Flush();
        Assert.Equal(before + RaylibFont.PreloadedGlyphsPerFlush, font.GlyphCount);
        Assert.False(font.PreloadDone);
        font.WaitForPreload();
        Assert.True(font.PreloadDone);
        Assert.Equal(before + rare.Length, font.GlyphCount);
        font.Measure(rare, 24);
        Assert.Equal(before + rare.Length, font.GlyphCount);
        Assert.Equal(reloads, font.AtlasReloads);

        // One line with a glyph of the first page, one of the last and a preloaded one.
        string line = $"{(char)0xB000}{(char)(0xB000 + 2999)}햏";
        window.VirtualSize = (1280, 720);
        var img = Render(new DrawCommand { Kind = DrawKind.Text, Text = line, FontSize = 64, Color = Color.White, Position = new(20, 20), Size = font.Measure(line, 64) });
        float advance = font.Measure("가", 64).X;
        for (int k = 0; k < 3; k++)
        {
            int lit = img.Count((r, g, b) => r > 200 && g > 200 && b > 200, new Rect(20 + k * advance, 20, advance, 80));
            Assert.True(lit > 150, $"glyph {k} of \"{line}\" drew {lit} pixels");
        }
    }

    // The screen drawn into a smaller target lands at the target's scale, clips included, and matches the screen drawn at its size and copied down.
    [VisualTheory]
    [InlineData(640, 360)]
    [InlineData(320, 180)]
    public void A_screen_drawn_into_a_smaller_target_is_the_screen_scaled_down(int width, int height)
    {
        var window = shared.Window;
        var host = new EngineHost(window.CreateServices(Path.Combine(Path.GetTempPath(), "matgo-visual-scaled-" + Guid.NewGuid().ToString("N"))), window.ScreenWidth, window.ScreenHeight);
        var list = new DrawList { ClearColor = Color.Black };
        foreach (var c in new[]
                 {
                     Box(0, 0, 1280, 720, Color.Black),
                     Clip(100, 100, 200, 200), Box(0, 0, 1280, 720, Color.Green), Pop,
                     Sprite(Halves, 640, 360, 320, 160),
                     Clip(1000, 400, 120, 120), Sprite(White, 900, 300, 400, 400), Pop,
                 })
            list.Add(c);
        var small = RenderTarget.Create(width, height, "small");
        var full = RenderTarget.Create(1280, 720, "full");
        var copied = RenderTarget.Create(width, height, "copied");
        try
        {
            Graphics.DrawInto(small, list);
            Graphics.DrawInto(full, list);
            Graphics.Blit(full, copied);
            var direct = Graphics.ReadPixels(small);
            var down = Graphics.ReadPixels(copied);
            float k = width / 1280f;
            (float X, float Y, string Colour)[] expected =
            [
                (200, 200, "green"), (90, 200, "black"), (200, 310, "black"),
                (700, 400, "red"), (900, 400, "blue"),
                (1060, 460, "white"), (1060, 380, "black"), (980, 460, "black"),
            ];
            foreach (var (x, y, colour) in expected)
            {
                var at = Pictures.At(direct, (int)(x * k), (int)(y * k));
                Assert.True(Name(at) == colour, $"({x},{y}) at {width}x{height} is {Name(at)}, not {colour}");
            }
            long total = 0;
            for (int i = 0; i < direct.Rgba.Length; i++) total += Math.Abs(direct.Rgba[i] - down.Rgba[i]);
            Assert.True(total / (double)direct.Rgba.Length < 2.0, $"drawn small and copied down differ by {total / (double)direct.Rgba.Length:0.00} a component");
        }
        finally
        {
            small.Release();
            full.Release();
            copied.Release();
            host.Shutdown();
        }
    }

    // A software GL is spared work where the picture cannot change: one-colour pictures as plain
    // rectangles, large opaque draws unblended, draws a later opaque draw hides left out. Each
    // case is drawn beside a look-alike the shortcut must not take (a clip between, a cover that
    // falls short, a see-through cover), and the frame must match the one drawn without them.
    [VisualFact]
    public void Shortcuts_leave_the_same_pixels()
    {
        var dim = Tinted("dim", 4, 4, (_, _) => (10, 20, 30, 255));
        var fade = Tinted("fade", 64, 64, (x, _) => (250, 200, 10, (byte)(x * 4)));
        var smooth = Solid("smooth-halves", 64, 64, (x, y) => ((byte)(x * 4), (byte)(y * 4), 128));
        smooth.Smooth = true;
        DrawCommand Tint(DrawCommand c, Color colour) { c.Color = colour; return c; }
        DrawCommand Turned(DrawCommand c, float degrees) { c.Origin = c.Size / 2; c.Rotation = degrees; return c; }
        var patch = new DrawCommand
        {
            Kind = DrawKind.NineSlice, Texture = Patch, Source = new Rect(0, 0, 48, 48), Border = new Vector4(16),
            Position = new(820, 40), Size = new(400, 300), Color = Color.White,
        };
        DrawCommand[] commands =
        [
            Box(0, 0, 1280, 720, new Color(0.3f, 0.05f, 0.1f)),
            Sprite(smooth, 40, 40, 700, 400),
            // Hidden: a picture under an opaque one-colour cover, with a see-through draw between.
            Sprite(Halves, 100, 100, 200, 100), Sprite(fade, 120, 120, 300, 60), Tint(Sprite(White, 90, 90, 300, 200), new Color(0.8f, 0.4f, 0.2f)),
            // Not hidden: the cover is clipped.
            Sprite(Halves, 500, 500, 100, 100), Clip(500, 500, 50, 100), Sprite(White, 490, 490, 200, 200), Pop,
            // Not hidden: the cover falls short, and a see-through cover.
            Sprite(Halves, 700, 480, 100, 100), Sprite(White, 705, 480, 100, 100),
            Sprite(Halves, 900, 480, 100, 100), Tint(Sprite(White, 890, 470, 200, 200), new Color(1, 1, 1, 0.5f)),
            patch,
            Tint(Turned(Sprite(dim, 300, 200, 900, 500), 10), new Color(1, 1, 1, 0.6f)),
            Tint(Sprite(dim, 0, 0, 1280, 720), new Color(0.5f, 1, 1, 0.35f)),
        ];
        var window = shared.Window;
        var renderer = window.Renderer;
        var list = new DrawList { ClearColor = Color.Black };
        foreach (var c in commands) list.Add(c);
        var (hidden, plain, unblended) = (renderer.Hidden, renderer.PlainRects, renderer.Unblended);
        ImageData with, without;
        try
        {
            window.DrawFrame(list);
            with = window.CaptureFrame();
            // The capture draws the list once more.
            Assert.True(renderer.Hidden == hidden + 2, $"{renderer.Hidden - hidden} draws left out in two drawings, not the one hidden under its cover");
            Assert.True(renderer.PlainRects > plain && renderer.Unblended > unblended, "no shortcut was taken");
            renderer.Shortcuts = false;
            window.DrawFrame(list);
            without = window.CaptureFrame();
        }
        finally
        {
            renderer.Shortcuts = true;
        }
        int worst = 0, at = -1;
        for (int i = 0; i < with.Rgba.Length; i++)
            if (Math.Abs(with.Rgba[i] - without.Rgba[i]) > worst) (worst, at) = (Math.Abs(with.Rgba[i] - without.Rgba[i]), i);
        Assert.True(worst <= 1, $"the frames differ by {worst} at ({at / 4 % with.Width},{at / 4 / with.Width})");
    }

    // The first layers that stand as they stood in the frame before are kept as a picture and
    // copied; what follows is drawn over it. Frames of a tween over a still screen, a layer
    // underneath repainted in place, then one changed: each must match the frame drawn in full.
    [VisualFact]
    public void Kept_layers_leave_the_same_pixels()
    {
        var window = shared.Window;
        window.VirtualSize = (1280, 720); // the capture then reads the frame as drawn, not a redraw
        var smooth = Tinted("kept-smooth", 64, 64, (x, y) => ((byte)(x * 4), (byte)(y * 4), 128, (byte)(255 - x)));
        var repainted = Tinted("kept-repainted", 8, 8, (x, _) => ((byte)(x * 30), 40, 200, 255));
        var dim = Tinted("kept-dim", 4, 4, (_, _) => (0, 0, 0, 255));
        DrawList Frame(int step, Color under)
        {
            var list = new DrawList { ClearColor = Color.Black };
            foreach (var c in new[]
                     {
                         Box(0, 0, 1280, 720, under),
                         Sprite(smooth, 0, 0, 1280, 720),
                         Clip(100, 100, 400, 300), Sprite(Halves, 50, 50, 600, 500), Pop,
                         Sprite(repainted, 700, 100, 500, 400),
                         new DrawCommand { Kind = DrawKind.Text, Text = "맞고", FontSize = 64, Color = Color.White, Position = new(60, 600) },
                         // The tween: a dim fading in and a panel sliding over it.
                         new DrawCommand { Kind = DrawKind.Sprite, Texture = dim, Source = new Rect(0, 0, 4, 4), Size = new(1280, 720), Color = new Color(1, 1, 1, 0.1f * step) },
                         Sprite(White, 300 + 20 * step, 200, 300, 200),
                     })
                list.Add(c);
            return list;
        }
        var frames = new List<DrawList>();
        for (int step = 0; step < 4; step++) frames.Add(Frame(step, new Color(0.2f, 0.3f, 0.4f)));
        frames.Add(Frame(4, new Color(0.2f, 0.3f, 0.4f))); // drawn after the repaint below
        frames.Add(Frame(5, new Color(0.6f, 0.1f, 0.1f)));
        var kept = window.Kept;
        ImageData[] Draw()
        {
            repainted.Update(new ImageData(8, 8));
            var shots = new ImageData[frames.Count];
            for (int i = 0; i < frames.Count; i++)
            {
                if (i == 4) repainted.Update(Tinted("paint", 8, 8, (x, y) => (200, (byte)(y * 30), 10, 255)).Pixels);
                window.DrawFrame(frames[i]);
                shots[i] = window.CaptureFrame();
            }
            return shots;
        }
        kept.Enabled = true; // afresh, whatever the frames before left
        var (made, reused) = (kept.Made, kept.Reused);
        ImageData[] with, without;
        try
        {
            with = Draw();
            Assert.True(kept.Reused - reused >= 2 && kept.Made > made, $"kept {kept.Made - made} pictures, copied them {kept.Reused - reused} times");
            kept.Enabled = false;
            without = Draw();
        }
        finally
        {
            kept.Enabled = true;
            window.VirtualSize = null;
        }
        for (int f = 0; f < with.Length; f++)
        {
            int worst = 0, at = -1;
            for (int i = 0; i < with[f].Rgba.Length; i++)
                if (Math.Abs(with[f].Rgba[i] - without[f].Rgba[i]) > worst) (worst, at) = (Math.Abs(with[f].Rgba[i] - without[f].Rgba[i]), i);
            Assert.True(worst <= 1, $"frame {f} differs by {worst} at ({at / 4 % with[f].Width},{at / 4 / with[f].Width})");
        }
    }

    // Layers that change every second frame would be kept and let go again before the copy paid
    // for itself: after one such picture the window waits before keeping another.
    [VisualFact]
    public void Layers_that_keep_changing_are_not_kept_over_and_over()
    {
        var window = shared.Window;
        var kept = window.Kept;
        kept.Enabled = true; // afresh, whatever the frames before left
        int made = kept.Made;
        for (int f = 0; f < 16; f++)
        {
            var list = new DrawList { ClearColor = Color.Black };
            list.Add(Box(0, 0, 1280, 720, new Color(0.1f * (f / 2 % 2), 0.2f, 0.3f)));
            list.Add(Sprite(Halves, 0, 0, 1280, 720));
            list.Add(Box(100, 100, 20 + f, 20, Color.Red));
            window.DrawFrame(list);
        }
        Assert.True(kept.Made - made <= 1, $"{kept.Made - made} pictures kept in 16 frames");
    }

    // A state the warm-up leaves out is made by the GL in the frame that first meets it.
    [VisualFact]
    public void The_warm_up_draws_unblended_and_leaves_no_draw_out()
    {
        var renderer = shared.Window.Renderer;
        var (hidden, unblended, plain) = (renderer.Hidden, renderer.Unblended, renderer.PlainRects);
        shared.Window.WarmOffscreenDrawing();
        Assert.Equal(hidden, renderer.Hidden);
        Assert.True(renderer.Unblended > unblended, "nothing was drawn unblended");
        Assert.Equal(plain, renderer.PlainRects);
    }

    // See-through first layers show the clear colour under them, which the kept picture holds.
    [VisualFact]
    public void A_new_clear_colour_under_see_through_layers_is_drawn_not_copied()
    {
        var window = shared.Window;
        var kept = window.Kept;
        window.VirtualSize = (1280, 720); // the capture then reads the frame as drawn, not a redraw
        kept.Enabled = true;
        ImageData last = null!;
        try
        {
            foreach (var clear in new[] { Color.Black, Color.Black, Color.Black, Color.Black, new Color(0.8f, 0.1f, 0.1f) })
            {
                var list = new DrawList { ClearColor = clear };
                list.Add(Box(0, 0, 1280, 720, new Color(0.2f, 0.3f, 0.4f, 0.5f)));
                list.Add(Box(0, 0, 1280, 720, new Color(0.1f, 0.1f, 0.1f, 0.2f)));
                list.Add(Box(100, 100, 20, 20, Color.White));
                window.DrawFrame(list);
                last = window.CaptureFrame();
            }
        }
        finally
        {
            window.VirtualSize = null;
        }
        int i = (400 * 1280 + 400) * 4;
        Assert.True(last.Rgba[i] > 100, $"red {last.Rgba[i]} under the see-through layers: the black clear was copied");
    }

    private static Texture Tinted(string name, int w, int h, Func<int, int, (byte R, byte G, byte B, byte A)> f)
    {
        var img = new ImageData(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var (r, g, b, a) = f(x, y);
                int i = (y * w + x) * 4;
                img.Rgba[i] = r; img.Rgba[i + 1] = g; img.Rgba[i + 2] = b; img.Rgba[i + 3] = a;
            }
        return new Texture(name, img) { Smooth = true };
    }
}
