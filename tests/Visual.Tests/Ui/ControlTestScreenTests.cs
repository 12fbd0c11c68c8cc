/*
 * Exercises the control test screen with the game's real wiring and compares the raylib blur with
 * the CPU one. The screen test boots a local server and the game, then scrolls, scratches and
 * captures in ScreenRun while logged errors are collected. The blur test needs neither server nor
 * game: it blurs the same small picture under two hosts in turn and compares the bytes. The
 * engine's services and log sink are static, so the hosts must not overlap and the sink is put
 * back afterwards. Pictures are exported for viewing by eye.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Engine.Raylib;
using Matgo.Game;
using Matgo.LocalServer;
using Raylib = Raylib_cs.Raylib;
using PixelFormat = Raylib_cs.PixelFormat;
using Xunit;

namespace Matgo.Tests.Visual.Ui;

/// <summary>The control test screen on the real renderer, and the GPU blur against the CPU blur.</summary>
[Collection(WindowCollection.Name)]
public sealed unsafe class ControlTestScreenTests(SharedWindow shared) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("matgo-visual-kit-").FullName;
    private LocalServerHost? _server;
    private EngineHost? _host;

    /// <summary>The screen on the program's own wiring: an embedded LocalServer and <see cref="GameBoot"/>, nothing else installed.</summary>
    private EngineHost Boot(RaylibWindow window)
    {
        // The server starts first because its ports and addresses go into the boot options below.
        _server = LocalServerHost.Start(new LocalServerOptions { DatabaseFolder = Path.Combine(_folder, "server") });
        // Services left from an earlier test are removed before the new host exists, so those in
        // use afterwards come from this boot.
        ServiceSlots.UninstallAll();
        QTL_Environment.ResetInstance();
        var host = new EngineHost(window.CreateServices(Path.Combine(_folder, "engine")), window.ScreenWidth, window.ScreenHeight);
        GameBoot.Install(host, new BootOptions
        {
            ContentBaseUrl = _server.Content!.BaseUrl, GatewayPort = _server.TcpPort, PortalBaseUrl = _server.Portal!.BaseUrl,
            PersistentDataPath = Path.Combine(_folder, "data"),
        });
        _host = host;
        return host;
    }

    public void Dispose()
    {
        // Teardown runs from the inside out: the dispatcher's object while the engine is up, then
        // the host, the statics, and the server once its client has stopped. The folder is deleted
        // last because the server keeps its database in it.
        if (QTL.Dispatcher.IsActive) EngineObject.DestroyImmediate(QTL.Dispatcher.Instance!.SceneObject);
        _host?.Shutdown();
        TestServices.Reset();
        TestServices.UseStartupRecorder();
        QTL_Environment.ResetInstance();
        _server?.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// The input function gets an index that starts at 0 on each call, not a running frame number.
    /// Without one, the default snapshot is used.
    /// </summary>
    private static void Frames(RaylibWindow window, EngineHost host, int count, Func<int, InputSnapshot>? input = null)
    {
        for (int i = 0; i < count; i++)
        {
            host.Frame(1f / 60f, input?.Invoke(i) ?? default);
            window.DrawFrame(host.DrawList);
        }
    }

    private static void SavePng(ImageData pixels, string name)
    {
        var path = Pictures.ArtifactPath(name);
        // Raylib reads straight from the managed array, so it is pinned to keep the collector from
        // moving it, and the export has to finish inside this block. The image only borrows the
        // pointer and must not be unloaded through raylib.
        fixed (byte* p = pixels.Rgba)
        {
            var image = new Raylib_cs.Image { Data = p, Width = pixels.Width, Height = pixels.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Assert.True(Raylib.ExportImage(image, path), $"could not write {path}");
        }
    }

    [VisualFact]
    public void The_control_test_screen_shows_its_lists_half_way_a_half_scratched_card_and_the_blurred_capture()
    {
        var window = shared.Window;
        var host = Boot(window);
        var errors = new List<string>();
        var sink = EngineLog.Sink;
        // Installed after Boot, so only errors logged while the screen runs count. They are
        // gathered and checked at the end, so a failing run lists all of them.
        EngineLog.Sink = (level, message) => { if (level == EngineLogLevel.Error) errors.Add(message); };
        try
        {
            ScreenRun(window, host);
        }
        finally
        {
            EngineLog.Sink = sink;
        }
        Assert.True(errors.Count == 0, string.Join("\n", errors.Select(e => e.Split("\n")[0])));
    }

    private static void ScreenRun(RaylibWindow window, EngineHost host)
    {
        ControlTestScene.Open();
        Frames(window, host, 5);
        var screen = EngineObject.FindObjectOfType<ControlTestScreen>()!;
        screen.ScrollListsHalfWay();
        Frames(window, host, 3);

        // Rub the left half of the card: a zigzag with the pointer held down.
        var cover = screen.scratch!.scratchedTexture!.RectTransform.ScreenRect;
        // 8 rows of 7 points make 56. Even rows run right and odd rows left, so the stroke is
        // unbroken; it spans x 8 to 110 and y 10 to 143 from the cover's corner.
        var path = new List<Vector2>();
        for (int row = 0; row < 8; row++)
            for (int step = 0; step <= 6; step++)
                path.Add(new Vector2(cover.X + 8 + (row % 2 == 0 ? step : 6 - step) * 17, cover.Y + 10 + row * 19));
        // One frame more than there are points: on frames 0 to 55 the pointer is down, and on
        // frame 56 it lifts at the last point, which ends the stroke.
        Frames(window, host, path.Count + 1, i => new InputSnapshot { PointerPosition = path[Math.Min(i, path.Count - 1)], PointerDown = i < path.Count });
        // The result is a fraction, not a percentage. About half is expected, with room for the
        // width of the brush.
        float cleared = screen.scratch.CalcScratchedPercent(screen.scratch.tempTexture!);
        Assert.InRange(cleared, 0.35f, 0.62f);

        // The capture is only requested here; the frames that follow carry it out and then draw
        // it.
        screen.CaptureAtEndOfFrame();
        Frames(window, host, 3);
        var texts = host.DrawList.Commands.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text).ToList();
        foreach (var list in screen.lists)
        {
            var shown = list.ContentRect!.Children.Select(c => c.SceneObject.GetComponent<ZU4ScrollRectItem>()!.itemIndex).ToList();
            // The lowest item index among the rows in use must lie near the middle, which shows
            // that the list reuses its rows around the scroll position and did not stay at the
            // top.
            Assert.InRange(shown.Min(), 480, 500);
        }
        Assert.Contains("행 500", texts);
        // The sprite has to use the capture's own texture object; another texture with equal
        // content would not count.
        Assert.Contains(host.DrawList.Commands, c => c.Kind == DrawKind.Sprite && ReferenceEquals(c.Texture, screen.capture!.Texture));

        window.SaveScreenshot(Pictures.ArtifactPath("ui-control-test.png"));
        var shot = window.CaptureFrame();
        // The cleared half shows the prize card's cream under the silver foil.
        var card = new Rect(cover.X + 5, cover.Y + 5, cover.Width / 2 - 10, cover.Height - 10);
        // The sampled area is kept 5 units inside the left half, away from the card's border and
        // the ragged edge of the stroke.
        Assert.True(shot.Count((r, g, b) => r > 240 && g > 235 && b > 200, card) > 2_000, "the scratched half does not show the card beneath");
        var blurred = Graphics.ReadPixels(screen.capture!);
        SavePng(blurred, "ui-control-test-capture.png");
        // A blurred picture of this screen: the felt's greens, softened (few distinct colours next to each other).
        Assert.True(blurred.Count((r, g, b) => g > r + 20 && g > b, null) > blurred.Width * blurred.Height / 3, "the capture is not a picture of the screen");
        // Shown one to one on screen, the target's picture stands the right way up.
        var place = screen.captureImage!.RectTransform.ScreenRect;
        long diff = 0;
        // Every third pixel in both directions is compared at its place on screen. An upside-down
        // or shifted picture would pair unlike pixels and raise the mean.
        for (int y = 0; y < blurred.Height; y += 3)
        for (int x = 0; x < blurred.Width; x += 3)
        {
            var a = Pictures.At(blurred, x, y);
            var b = Pictures.At(shot, (int)place.X + x, (int)place.Y + y);
            diff += Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
        }
        // The sum covers three components per sample, hence the 3. A height of 100 gives rows 0 to
        // 99 in steps of 3, which is 100 / 3 + 1 = 34.
        double mean = diff / (3.0 * (blurred.Height / 3 + 1) * (blurred.Width / 3 + 1));
        Assert.True(mean < 6, $"the capture on screen differs from the target by {mean:0.0} a component");
    }

    /// <summary>White with a red disc and a blue bar: hard edges for the kernels to soften.</summary>
    private static ImageData TestPicture()
    {
        var img = new ImageData(96, 64);
        for (int y = 0; y < 64; y++)
        for (int x = 0; x < 96; x++)
        {
            // Four bytes per pixel, row by row: pixel (1, 1) starts at (96 + 1) * 4 = 388.
            int i = (y * 96 + x) * 4;
            bool disc = (x - 30) * (x - 30) + (y - 32) * (y - 32) < 16 * 16;
            bool bar = x >= 60 && x < 70;
            (img.Rgba[i], img.Rgba[i + 1], img.Rgba[i + 2], img.Rgba[i + 3]) = disc ? ((byte)230, (byte)20, (byte)20, (byte)255) : bar ? ((byte)20, (byte)40, (byte)220, (byte)255) : ((byte)255, (byte)255, (byte)255, (byte)255);
        }
        return img;
    }

    /// <summary>
    /// Takes no host: the static Graphics calls go to the engine host in force, so the caller
    /// chooses between CPU and raylib by creating the host first. The target is both source and
    /// destination, and its pixels must be read before it is released.
    /// </summary>
    private static ImageData Blur(BlurKernelSize kernel, int iterations, ImageData picture)
    {
        var target = RenderTarget.Create(picture.Width, picture.Height, "blur");
        Graphics.Blit(new Texture("picture", picture), target);
        new SuperBlurer { kernelSize = kernel, iterations = iterations }.Run(target, target);
        var result = Graphics.ReadPixels(target);
        target.Release();
        return result;
    }

    [VisualTheory]
    [InlineData(BlurKernelSize.Small, 1)]
    [InlineData(BlurKernelSize.Medium, 2)]
    [InlineData(BlurKernelSize.Big, 3)]
    public void The_raylib_blur_and_the_cpu_blur_agree(BlurKernelSize kernel, int iterations)
    {
        var picture = TestPicture();
        // A host on default services blurs on the CPU. It is shut down before the window's host is
        // made, so the second blur cannot run on it.
        var cpuHost = new EngineHost(new EngineServices());
        var cpu = Blur(kernel, iterations, picture);
        cpuHost.Shutdown();

        var window = shared.Window;
        // The random folder name keeps cases and parallel runs from sharing engine data.
        var host = new EngineHost(window.CreateServices(Path.Combine(Path.GetTempPath(), "matgo-visual-blur-" + Guid.NewGuid().ToString("N"))), window.ScreenWidth, window.ScreenHeight);
        var gpu = Blur(kernel, iterations, picture);
        host.Shutdown();
        SavePng(gpu, $"blur-{kernel}-{iterations}-raylib.png");
        SavePng(cpu, $"blur-{kernel}-{iterations}-cpu.png");

        int worst = 0;
        long total = 0;
        // The bytes are widened to int before subtracting, so a negative difference is not
        // wrapped. Alpha is compared too.
        for (int i = 0; i < cpu.Rgba.Length; i++)
        {
            int d = Math.Abs(cpu.Rgba[i] - gpu.Rgba[i]);
            worst = Math.Max(worst, d);
            total += d;
        }
        Assert.True(worst <= 6, $"the blurs differ by up to {worst} in a component");
        // The average catches what the worst case lets through: a shift of 3 in every component
        // passes the limit of 6 but fails here.
        Assert.True(total / (double)cpu.Rgba.Length < 1.0, $"the blurs differ by {total / (double)cpu.Rgba.Length:0.00} on average");
        // And it is a blur: the disc's edge is softened.
        Assert.InRange(Pictures.At(gpu, 46, 32).G, 40, 240);
    }
}
