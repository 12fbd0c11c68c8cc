/*
 * Drives the popup test scene and a small stand-alone scene through a real window and judges both
 * by the pixels captured. Start boots a host for a chosen store, Frames advances engine and window
 * together, and Shot saves a picture and returns the same screen for counting colours. The popup
 * test fetches its picture from a loopback HTTP server nested here, which builds the PNG itself.
 * The window shape test resizes the shared window first, then looks at points near its edges. Both
 * change static state, which Dispose puts back after each case.
 */
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Engine.Raylib;
using Matgo.Game;
using Xunit;

namespace Matgo.Tests.Visual.Ui;

/// <summary>Screenshots of the popup test screen and of the bars around the viewport at several window shapes.</summary>
[Collection(WindowCollection.Name)]
public sealed class UiScreenshotTests(SharedWindow shared) : IDisposable
{
    /// <summary>
    /// Boots a host on a new folder for one test. The store is set after ResetInstance, since it
    /// has to land on the instance the game will read from then on.
    /// </summary>
    private EngineHost Start(RaylibWindow window, eSTORE_TYPE store)
    {
        var folder = Path.Combine(Path.GetTempPath(), "matgo-visual-ui-" + Guid.NewGuid().ToString("N"));
        var host = new EngineHost(window.CreateServices(folder), window.ScreenWidth, window.ScreenHeight);
        // The popup test screen's own boot, as `--scene PopupTest` starts it.
        ProgramBoot.InstallStandAlone(host, folder);
        QTL_Environment_0.ResetInstance();
        QTL_Environment_0.Instance.storeType = store;
        return host;
    }

    private static void Frames(RaylibWindow window, EngineHost host, int count)
    {
        for (int i = 0; i < count; i++)
        {
            window.RefreshLayout();
            if (host.ScreenWidth != window.ScreenWidth || host.ScreenHeight != window.ScreenHeight) host.SetScreenSize(window.ScreenWidth, window.ScreenHeight);
            host.Frame(1f / 60f, default);
            window.DrawFrame(host.DrawList);
        }
    }

    /// <summary>
    /// Asks for a size and draws empty frames until the window reports it. It gives up quietly
    /// after 60 frames, so the caller has to check the size itself.
    /// </summary>
    private static void Resize(RaylibWindow window, int w, int h)
    {
        window.RequestSize(w, h);
        var empty = new DrawList();
        for (int i = 0; i < 60 && (window.ScreenWidth, window.ScreenHeight) != (w, h); i++)
        {
            window.DrawFrame(empty);
            window.RefreshLayout();
        }
    }

    private static ImageData Shot(RaylibWindow window, string name)
    {
        window.SaveScreenshot(Pictures.ArtifactPath(name));
        return window.CaptureFrame();
    }

    /// <summary>
    /// Compares channels rather than exact colours, so shading in the art does not matter: (20, 40,
    /// 80) passes because 80 &gt; 40 on both counts. The sums are done as int, so a red of 250 plus
    /// 20 does not wrap.
    /// </summary>
    private static bool Blueish((byte R, byte G, byte B, byte A) p) => p.B > p.R + 20 && p.B > p.G;
    private static bool Greenish((byte R, byte G, byte B, byte A) p) => p.G > p.R + 10 && p.G > p.B;

    [VisualFact]
    public void The_popup_test_screen_shows_every_kind_of_popup_and_both_toasts()
    {
        using var server = new PictureServer();
        var window = shared.Window;
        var host = Start(window, eSTORE_TYPE.QUILN_STORE);
        // The address is known only once the server listens, and it is set before the scene is
        // loaded and its picture button pressed.
        PopupTestScene.ImageUrl = server.Url;
        PopupTestScene.Register();
        SceneManager.LoadScene(PopupTestScene.Name);
        Frames(window, host, 2);
        var screen = EngineObject.FindObjectOfType<TestPopup>()!;
        var idle = Shot(window, "ui-popup-test-screen.png");
        Assert.True(idle.Count((r, g, b) => r > 200 && g > 120 && b < 120, new Rect(540, 10, 400, 80)) > 300, "the header's gold gradient is missing");
        var cream = Pictures.Hex("F7EBD0");
        var centre = new Rect(440, 260, 400, 200);

        (int Row, string Name)[] popups = { (9, "basic"), (10, "table"), (12, "error") };
        foreach (var (row, name) in popups)
        {
            screen.Press(row);
            // Thirty frames are half a second of engine time, which gives the popup time to open
            // before it is photographed.
            Frames(window, host, 30);
            var img = Shot(window, $"ui-popup-{name}.png");
            // The centre rectangle holds 400 × 200 = 80,000 pixels, so an eighth of it must be
            // panel cream.
            Assert.True(Pictures.Count(img, cream, 24, centre) > 10_000, $"the {name} popup's panel is not in the middle");
            // Each popup is closed before the next opens; otherwise the previous panel's cream
            // could satisfy the next count.
            PopupManager_0.Instance!.CloseAllPopup();
            Frames(window, host, 2);
        }

        screen.Press(11);
        // The picture comes over a real socket, so engine time alone does not bring it. Each round
        // blocks for up to ten seconds for an answer and then runs one frame, until the callback
        // context is idle or 60 rounds have passed.
        for (int i = 0; i < 60 && !CallbackContext.SharedInstance.IsIdle; i++)
        {
            CallbackContext.SharedInstance.WhenAnswered().Wait(TimeSpan.FromSeconds(10));
            Frames(window, host, 1);
        }
        Frames(window, host, 30);
        var image = Shot(window, "ui-popup-image.png");
        // The server's picture is (230, 30, 30), well inside these limits.
        Assert.True(image.Count((r, g, b) => r > 200 && g < 60 && b < 60, centre) > 5_000, "the remote picture is not shown");
        PopupManager_0.Instance!.CloseAllPopup();

        // Both toasts are raised with no frame between them, so that one screenshot holds the two
        // together.
        screen.Press(0);
        screen.Press(1);
        Frames(window, host, 40);
        var toasts = Shot(window, "ui-toasts.png");
        // The top strip measured is 600 × 320 = 192,000 pixels, of which a little over a tenth
        // must be nearly black.
        var dark = toasts.Count((r, g, b) => r < 50 && g < 50 && b < 50, new Rect(340, 0, 600, 320));
        Assert.True(dark > 20_000, "the toast strips are not at the top");
        screen.Press(4);
        Frames(window, host, 30);
        Shot(window, "ui-centre-notice.png");
        screen.Press(5);
        Frames(window, host, 20);
        Shot(window, "ui-safe-toast.png");
        host.Shutdown();
    }

    /// <summary>
    /// Width, height, PC edition or not, and the bars expected. The mobile rows bracket the limits:
    /// 1600 × 720 (about 2.22) still fills the window while 1720 × 720 (about 2.39) gets side bars,
    /// and 1024 × 768 is already too narrow. The last row repeats the widest shape for the PC
    /// edition.
    /// </summary>
    public static TheoryData<int, int, bool, string> Windows => new()
    {
        { 1920, 1080, false, "none" },
        { 1600, 720, false, "none" },
        { 1720, 720, false, "pillar" },
        { 1024, 768, false, "letter" },
        { 900, 720, false, "letter" },
        { 1720, 720, true, "black-pillar" },
    };

    [VisualTheory]
    [MemberData(nameof(Windows))]
    public void Each_window_shape_shows_its_bars(int w, int h, bool pc, string bars)
    {
        var window = shared.Window;
        Resize(window, w, h);
        Assert.Equal((w, h), (window.ScreenWidth, window.ScreenHeight));
        var host = Start(window, pc ? eSTORE_TYPE.QUILN_STORE : eSTORE_TYPE.GOOGLE_PLAY);
        // A minimal scene of camera, letterbox component and stretched green felt. With felt
        // wherever the scene is drawn, a point near the edge tells scene from bar by its colour.
        SceneManager.Register("Channel", _ =>
        {
            var cam = new SceneObject("MainCamera").AddComponent<Camera>();
            cam.SceneObject.AddComponent<LetterBoxScreen>();
            var canvas = new SceneObject("Canvas", ui: true);
            canvas.AddComponent<Canvas>().WorldCamera = cam;
            canvas.AddComponent<CanvasScaler>();
            var felt = UiBuild.Stretched("Felt", canvas.Transform).AddComponent<RawImage>();
            felt.Texture = Matgo.Game.Art.UiArt.Felt();
        });
        // The value is thrown away; the singleton is touched for its effect, before the scene
        // loads.
        _ = ScreenManager.Instance;
        SceneManager.LoadScene("Channel");
        Frames(window, host, 5);
        var img = Shot(window, $"ui-bars-{w}x{h}-{(pc ? "pc" : "mobile")}.png");
        var middle = Pictures.At(img, w / 2, h / 2);
        Assert.True(Greenish(middle), "the scene is not drawn in the middle");
        // Samples lie three pixels inside the window, halfway along the side, so a bar on that
        // side is hit even when it is thin.
        var edgeTop = Pictures.At(img, w / 2, 3);
        var edgeLeft = Pictures.At(img, 3, h / 2);
        switch (bars)
        {
            case "none":
                Assert.True(Greenish(edgeTop) && Greenish(edgeLeft), "the scene should fill the window");
                break;
            case "letter":
                // Bars above must leave the sides alone, so the left edge still has to show felt;
                // the pillar case checks the reverse.
                Assert.True(Blueish(edgeTop), "no letterbox bar above");
                Assert.True(Greenish(edgeLeft));
                break;
            case "pillar":
                Assert.True(Blueish(edgeLeft), "no pillarbox bar on the left");
                Assert.True(Greenish(edgeTop));
                break;
            case "black-pillar":
                // At 1720 × 720 a 16:9 picture is 1280 wide, which leaves 220 pixels on each side,
                // so the sample at x = 3 lies well outside it.
                Assert.True(edgeLeft is { R: < 20, G: < 20, B: < 20 }, "the PC edition shows plain black outside 16:9");
                break;
        }
        host.Shutdown();
    }

    /// <summary>
    /// xUnit makes a new instance for each case and disposes it afterwards, so the static boot,
    /// store, service and picture address settings do not reach the next one.
    /// </summary>
    public void Dispose()
    {
        ProgramBoot.Reset();
        QTL_Environment_0.ResetInstance();
        TestServices.Reset();
        PopupTestScene.ImageUrl = null!;
    }

    /// <summary>Serves one red picture over HTTP on loopback.</summary>
    private sealed class PictureServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system choose a free port; Url reads the real one back, which works
        /// because the constructor has already started the listener.
        /// </summary>
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly byte[] _png = RedPng(320, 200);

        public PictureServer()
        {
            _listener.Start();
            _ = Task.Run(async () =>
            {
                while (true)
                {
                    TcpClient c;
                    // Stopping the listener makes the pending accept throw, and that is how this
                    // loop ends.
                    try { c = await _listener.AcceptTcpClientAsync(); } catch { return; }
                    using (c)
                    {
                        var s = c.GetStream();
                        var reader = new StreamReader(s, Encoding.ASCII);
                        // The request is read up to its blank line and then ignored, so the same
                        // picture answers whatever path is asked for.
                        while (!string.IsNullOrEmpty(reader.ReadLine())) { }
                        s.Write(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: image/png\r\nContent-Length: {_png.Length}\r\nConnection: close\r\n\r\n"));
                        s.Write(_png);
                    }
                }
            });
        }

        public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/xvkr/upload/XVKR.png";

        public void Dispose() => _listener.Stop();

        /// <summary>
        /// Builds an RGBA PNG in memory: signature, header, one compressed data chunk, end chunk.
        /// </summary>
        private static byte[] RedPng(int w, int h)
        {
            var raw = new MemoryStream();
            for (int y = 0; y < h; y++)
            {
                // Every PNG row starts with a filter byte; 0 means the pixels follow unfiltered.
                raw.WriteByte(0);
                for (int x = 0; x < w; x++) raw.Write(new byte[] { 230, 30, 30, 255 });
            }
            var png = new MemoryStream();
            png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
            // Width and height take four bytes each, then bit depth 8 and colour type 6 (RGBA).
            // The last three bytes stay zero: standard compression and filtering, no interlacing.
            var ihdr = new byte[13];
            Big(ihdr, 0, w);
            Big(ihdr, 4, h);
            (ihdr[8], ihdr[9]) = (8, 6);
            Chunk(png, "IHDR", ihdr);
            var z = new MemoryStream();
            // The compressor is closed before z is read, because its last bytes are written only
            // on closing; the true keeps z open through that.
            using (var zs = new ZLibStream(z, CompressionLevel.Fastest, true)) zs.Write(raw.ToArray());
            Chunk(png, "IDAT", z.ToArray());
            Chunk(png, "IEND", Array.Empty<byte>());
            return png.ToArray();
        }

        /// <summary>
        /// Writes v with the highest byte first, as PNG requires: 320 becomes 0, 0, 1, 64.
        /// </summary>
        private static void Big(byte[] b, int at, int v) => (b[at], b[at + 1], b[at + 2], b[at + 3]) = ((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);

        /// <summary>
        /// The length counts the data alone, while the checksum covers the type and the data, hence
        /// the joined array. The checksum is the usual CRC-32, worked out bit by bit and inverted
        /// at the end.
        /// </summary>
        private static void Chunk(Stream s, string type, byte[] data)
        {
            var len = new byte[4];
            Big(len, 0, data.Length);
            s.Write(len);
            var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
            s.Write(typed);
            uint c = 0xFFFFFFFF;
            foreach (var d in typed)
            {
                c ^= d;
                for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            }
            var crc = new byte[4];
            Big(crc, 0, (int)(c ^ 0xFFFFFFFF));
            s.Write(crc);
        }
    }
}
