/*
 * Checks drawing into RenderTargets by reading the pixels back with Graphics.ReadPixels. Blits run
 * a material's numbered pass from one target to another, and the blur is compared with a separate
 * calculation in doubles. Other tests draw the UI fixture's draw list into a target, whole or
 * through a camera, and check chosen pixels. The rest cover released targets, the memory used by
 * repeated captures and the reuse of temporaries.
 */
using System.Numerics;
using Matgo.Engine;
using Matgo.Tests.Engine.Ui;
using Xunit;

namespace Matgo.Tests.Engine.Rendering;

public sealed class RenderTargetTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    private static (byte R, byte G, byte B, byte A) At(ImageData img, int x, int y)
    {
        // Rows run from the top with 4 bytes a pixel, so in a 16 wide image (5, 7) starts at (7 *
        // 16 + 5) * 4 = 468.
        int i = (y * img.Width + x) * 4;
        return (img.Rgba[i], img.Rgba[i + 1], img.Rgba[i + 2], img.Rgba[i + 3]);
    }

    /// <summary>White with a red square from (6, 6) to (9, 9).</summary>
    private static ImageData RedSquare(int size = 16)
    {
        var img = new ImageData(size, size);
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            bool red = x >= 6 && x < 10 && y >= 6 && y < 10;
            int i = (y * size + x) * 4;
            img.Rgba[i] = 255;
            // Red and alpha are 255 everywhere, so a blur may change only green and blue, and
            // those two must stay equal.
            img.Rgba[i + 1] = img.Rgba[i + 2] = red ? (byte)0 : (byte)255;
            img.Rgba[i + 3] = 255;
        }
        return img;
    }

    /// <summary>The blur by the book: a separable Gaussian with whole-pixel taps and clamped edges, in doubles.</summary>
    private static double[,] Reference(ImageData img, int channel, int kernel, int radius)
    {
        // Kernel 0 reaches 2 taps to each side with sigma 1.5, which makes 5 weights; kernel 2
        // reaches 6 with sigma 3.5, which makes 13.
        int taps = 2 + 2 * kernel;
        double sigma = (taps + 1) / 2.0;
        var w = Enumerable.Range(-taps, 2 * taps + 1).Select(i => Math.Exp(-i * i / (2 * sigma * sigma))).ToArray();
        double sum = w.Sum();
        // One length serves as width and height, so the picture must be square.
        int n = img.Width;
        var src = new double[n, n];
        for (int y = 0; y < n; y++) for (int x = 0; x < n; x++) src[x, y] = img.Rgba[(y * n + x) * 4 + channel];
        var h = new double[n, n];
        var v = new double[n, n];
        for (int y = 0; y < n; y++) for (int x = 0; x < n; x++)
            for (int i = -taps; i <= taps; i++) h[x, y] += src[Math.Clamp(x + i * radius, 0, n - 1), y] * w[i + taps] / sum;
        // The horizontal result is rounded before the vertical sum, because the real blur stores
        // it in an 8-bit target between its two passes.
        for (int y = 0; y < n; y++) for (int x = 0; x < n; x++)
            for (int i = -taps; i <= taps; i++) v[x, y] += Math.Round(h[x, Math.Clamp(y + i * radius, 0, n - 1)]) * w[i + taps] / sum;
        return v;
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    public void The_cpu_blur_of_a_red_square_matches_the_reference(int kernel, int radius)
    {
        var picture = RedSquare();
        var target = RenderTarget.Create(16, 16, "picture");
        var temp = RenderTarget.Create(16, 16, "temp");
        Graphics.Blit(new Texture("red", picture), target);
        var material = new Material(Shader.Find(BlurShader.Name)!);
        material.SetFloat(BlurShader.RadiusProperty, radius);
        // Passes come in pairs, horizontal then vertical: kernel 0 uses 1 and 2, kernel 2 uses 5
        // and 6.
        Graphics.Blit(target, temp, material, 2 * kernel + 1);
        Graphics.Blit(temp, target, material, 2 * kernel + 2);
        var blurred = Graphics.ReadPixels(target);
        var green = Reference(picture, 1, kernel, radius);
        for (int y = 0; y < 16; y++)
        for (int x = 0; x < 16; x++)
        {
            var p = At(blurred, x, y);
            Assert.Equal(255, p.R);
            Assert.Equal(255, p.A);
            // One step of tolerance allows for the blur rounding differently from the doubles of
            // the reference.
            Assert.InRange(p.G, green[x, y] - 1, green[x, y] + 1);
            Assert.Equal(p.G, p.B);
        }
        // The red spreads out: the square pales, the ring around it reddens, symmetrically.
        Assert.InRange(At(blurred, 7, 7).G, 1, 254);
        Assert.True(At(blurred, 5, 7).G < 255);
        // The square spans 6 to 9, so its centre is 7.5 and (5, 7) mirrors to (10, 8). A blur
        // shifted by a pixel would make them differ.
        Assert.Equal(At(blurred, 5, 7).G, At(blurred, 10, 8).G);
    }

    [Fact]
    public void A_pass_may_read_the_target_it_writes()
    {
        var target = RenderTarget.Create(16, 16);
        Graphics.Blit(new Texture("red", RedSquare()), target);
        var material = new Material(Shader.Find(BlurShader.Name)!);
        material.SetFloat(BlurShader.RadiusProperty, 1);
        var other = RenderTarget.Create(16, 16);
        // The expected result goes to a separate target first, since the next blit overwrites its
        // own source. Writing in place without a copy would blur pixels from neighbours that were
        // already blurred.
        Graphics.Blit(target, other, material, 1);
        Graphics.Blit(target, target, material, 1);
        Assert.Equal(Graphics.ReadPixels(other).Rgba, Graphics.ReadPixels(target).Rgba);
    }

    [Fact]
    public void Unknown_passes_and_released_targets_are_refused()
    {
        var target = RenderTarget.Create(8, 8);
        var material = new Material(Shader.Find(BlurShader.Name)!);
        // The highest pass used by the blur test is 6, for kernel 2, so 7 is just past it.
        Assert.Throws<ArgumentOutOfRangeException>(() => Graphics.Blit(target, target, material, 7));
        Assert.Null(Shader.Find("Custom/Missing"));
        target.Release();
        Assert.True(target.Texture.IsReleased);
        Assert.Throws<ObjectDisposedException>(() => Graphics.ReadPixels(target));
        Assert.Throws<ArgumentOutOfRangeException>(() => RenderTarget.Create(0, 8));
    }

    [Fact]
    public void A_frame_drawn_into_a_target_shows_its_pictures_and_a_cameras_part_fills_the_target()
    {
        _ui.Host.DrawList.Clear();
        _ui.Box("red", new Vector2(100, 100), new Vector2(-590, 310), color: Color.Red); // the top-left corner, 50..150
        var pixels = new ImageData(2, 1, new byte[] { 0, 0, 255, 255, 0, 255, 0, 255 });
        var raw = _ui.Ui("picture", new Vector2(200, 100), new Vector2(540, -310)).AddComponent<RawImage>(); // bottom-right, blue | green
        raw.Texture = new Texture("bg", pixels) { Smooth = false };
        _ui.Frame();

        var frame = RenderTarget.Create(128, 72, "capture");
        // The black background gives untouched pixels alpha 255, which tells them apart from the
        // uncleared camera target below.
        Graphics.Clear(frame, Color.Black);
        Graphics.DrawInto(frame, _ui.Host.DrawList);
        var shot = Graphics.ReadPixels(frame);
        // The target is a tenth of the 1280x720 screen, so the red box fills pixels 0 to 9: (5, 5)
        // is inside and (11, 11) is just outside.
        Assert.Equal((255, 0, 0, 255), At(shot, 5, 5));
        Assert.Equal((0, 0, 0, 255), At(shot, 11, 11));
        Assert.Equal((0, 0, 0, 255), At(shot, 64, 36));
        // The picture covers x 108 to 127 and y 62 to 71, with its blue half ending at 118, so the
        // two samples fall on different halves.
        Assert.Equal((0, 0, 255, 255), At(shot, 110, 66));
        Assert.Equal((0, 255, 0, 255), At(shot, 125, 66));

        var cam = new SceneObject("cam").AddComponent<Camera>();
        // Camera rectangles are fractions measured from the bottom, so y 0.5 to 1 is the upper
        // half.
        cam.Rect = new Rect(0, 0.5f, 0.5f, 0.5f); // the top-left quarter
        var part = RenderTarget.Create(64, 36);
        Graphics.DrawCamera(part, _ui.Host.DrawList, cam);
        var quarter = Graphics.ReadPixels(part);
        // The quarter is 640x360 on a 64x36 target, the same scale as before, so the red box lands
        // on the same pixels.
        Assert.Equal((255, 0, 0, 255), At(quarter, 5, 5));
        Assert.Equal((0, 0, 0, 0), At(quarter, 40, 30));

        var shown = new Texture("shown", new ImageData(1, 1));
        Graphics.ReadPixels(frame, shown);
        // Reading into an existing texture replaces its 1x1 picture, so it takes the frame's size
        // and its version goes up.
        Assert.Equal((128, 72, 1), (shown.Width, shown.Height, shown.Version));
    }

    [Fact]
    public void Capturing_the_screen_again_allocates_no_new_draw_list()
    {
        _ui.Box("red", new Vector2(100, 100), new Vector2(-590, 310), color: Color.Red);
        _ui.Frame();
        var target = RenderTarget.Create(128, 72, "capture");
        // The first capture may allocate what later ones reuse, so it runs before the measurement.
        Graphics.RenderScreen(target);
        Assert.Equal((255, 0, 0, 255), At(Graphics.ReadPixels(target), 5, 5));

        // ReadPixels has to stay outside the measured part: its 128 * 72 * 4 = 36,864 bytes alone
        // would exceed the limit.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Graphics.RenderScreen(target);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated < 16 * 1024, $"a second capture allocated {allocated} bytes");
    }

    [Fact]
    public void Temporaries_of_one_size_are_reused()
    {
        var a = RenderTarget.GetTemporary(32, 16);
        RenderTarget.ReleaseTemporary(a);
        Assert.Same(a, RenderTarget.GetTemporary(32, 16));
        // The target is in use again after the line above, so a second request must get a
        // different one.
        Assert.NotSame(a, RenderTarget.GetTemporary(32, 16));
    }
}
