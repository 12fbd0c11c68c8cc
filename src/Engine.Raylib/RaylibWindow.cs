using System.Diagnostics;
using System.Numerics;
using System.Text;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;

namespace Matgo.Engine.Raylib;

/// <summary>
/// The desktop window: owns Raylib's window, font, audio and renderer, turns Raylib's input into
/// the engine's snapshots, and runs the frame loop (poll input, run the engine frame, draw its
/// list). A fixed virtual screen is drawn into a render target and letterboxed into the window.
/// </summary>
public sealed unsafe class RaylibWindow : IWindowService, IDisposable
{
    private static bool _open;

    private readonly StringBuilder _typed = new();
    private readonly List<Key> _pressed = new(), _held = new();
    private RenderTexture2D _target;
    private DrawList? _lastList;
    private bool _quit;
    private bool _closeLatched;
    private readonly TapLatch _tap = new();
    private X11ButtonEvents? _buttonEvents;
    private bool _focused = true, _minimized;
    private string _title;
    private (int Width, int Height)? _virtualSize;
    private bool _followsWindow = true;
    private (int Width, int Height) _client;
    private WindowState _state;
    private WindowCursor _cursor;
    private (int Width, int Height) _minimumSize;
    private (int Width, int Height)? _asked;
    private readonly bool _paced;
    private int _vsyncCount = 1;

    private RaylibWindow(RaylibWindowOptions options)
    {
        _title = options.Title;
        _virtualSize = options.VirtualSize;
        _paced = options.TargetFps > 0;
    }

    public RaylibFont Font { get; private set; } = null!;
    public RaylibRenderer Renderer { get; private set; } = null!;
    public RaylibRenderTargets RenderTargets { get; private set; } = null!;
    /// <summary>The frame's first layers kept as a picture while they stand (see <see cref="KeptLayers"/>).</summary>
    internal KeptLayers Kept { get; private set; } = null!;
    public IAudioBackend Audio { get; private set; } = null!;
    /// <summary>Where the screen sits in the window this frame.</summary>
    public Letterbox Letterbox { get; private set; }
    public int ScreenWidth => Letterbox.VirtualWidth;
    public int ScreenHeight => Letterbox.VirtualHeight;
    public int FrameCount { get; private set; }

    /// <summary>
    /// The fixed screen size drawn and letterboxed into the window, or null for a screen that
    /// follows the window's client size. Takes effect from the next frame.
    /// </summary>
    public (int Width, int Height)? VirtualSize
    {
        get => _virtualSize;
        set
        {
            if (value is { } v && (v.Width <= 0 || v.Height <= 0)) throw new ArgumentOutOfRangeException(nameof(value), "the virtual screen needs a positive size");
            _virtualSize = value;
            UpdateLayout();
        }
    }

    /// <summary>Opens the window, or throws <see cref="DisplayUnavailableException"/> when there is no display.</summary>
    public static RaylibWindow Open(RaylibWindowOptions options)
    {
        if (options.CheckedDisplay is null) DisplayCheck.EnsureDisplay();
        if (_open) throw new InvalidOperationException("only one window can be open at a time");
        var w = new RaylibWindow(options);
        // Asking fontconfig for the font takes a process; it runs while the window opens.
        var fontPath = Task.Run(() => FontLocator.Find(options.FontPath));
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib_cs.Raylib.SetConfigFlags(flags);
        Raylib_cs.Raylib.InitWindow(Math.Max(64, options.Width), Math.Max(64, options.Height), options.Title);
        // Closed only now, so the server never sits without a client between the check and the window.
        options.CheckedDisplay?.Dispose();
        if (!Raylib_cs.Raylib.IsWindowReady()) throw new DisplayUnavailableException("the window could not be opened");
        _open = true;
        try
        {
            Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
            w.MinimumSize = (320, 180);
            Raylib_cs.Raylib.SetTargetFPS(Math.Max(0, options.TargetFps));
            w.Font = new RaylibFont(fontPath.GetAwaiter().GetResult());
            w.Font.Require("");
            w.Renderer = new RaylibRenderer(w.Font);
            w.RenderTargets = new RaylibRenderTargets(w.Renderer);
            w.Kept = new KeptLayers(w.Renderer);
            w.Audio = options.Audio ? RaylibAudioBackend.Open() : new SilentAudioBackend();
            w._buttonEvents = X11ButtonEvents.Open();
            w.UpdateLayout();
            return w;
        }
        catch
        {
            w.Dispose(); // close the window again, so a later attempt can open one
            throw;
        }
    }

    /// <summary>The pictures uploaded a few a frame before the screen that draws them opens.</summary>
    public TextureUploadQueue TextureUploads { get; } = new();

    /// <summary>
    /// Makes the GL programs of drawing off screen now (see <see cref="OffscreenWarmup"/>): a few
    /// hundred milliseconds on a software GL, meant for a moment the start waits anyway.
    /// </summary>
    public void WarmOffscreenDrawing()
    {
        var (list, textures) = OffscreenWarmup.Sample();
        RenderTargets.Warm(list);
        var picture = Raylib_cs.Raylib.LoadRenderTexture(60, 36);
        var into = Raylib_cs.Raylib.LoadRenderTexture(64, 64);
        try
        {
            // The kept layers' copy into a render target (a virtual screen's) ...
            Raylib_cs.Raylib.BeginTextureMode(into);
            KeptLayers.Put(picture.Texture);
            Raylib_cs.Raylib.EndTextureMode();
            // ... and everything into the window, whose colour buffer is a format of its own: drawn
            // under the last frame, which is then drawn again over a clear screen and shown as it was.
            if (_followsWindow)
            {
                Raylib_cs.Raylib.BeginDrawing();
                Renderer.Draw(list);
                KeptLayers.Put(picture.Texture);
                var shown = _lastList;
                Raylib_cs.Raylib.ClearBackground(shown is null ? RlColor.Black : RaylibRenderer.ToRl(shown.ClearColor));
                if (shown is not null) Renderer.Draw(shown);
                Raylib_cs.Raylib.EndDrawing();
            }
        }
        finally
        {
            Raylib_cs.Raylib.UnloadRenderTexture(picture);
            Raylib_cs.Raylib.UnloadRenderTexture(into);
        }
        foreach (var t in textures) t.Release();
    }

    /// <summary>The platform services for an engine host in this window.</summary>
    public EngineServices CreateServices(string dataDirectory) => new()
    {
        Text = Font, Audio = Audio, Window = this, DataDirectory = dataDirectory, RenderTargets = RenderTargets,
        TextureUploads = TextureUploads,
    };

    /// <summary>
    /// Runs frames until the program quits or <see cref="RunOptions.MaxFrames"/> is reached.
    /// <paramref name="afterFrame"/> runs after the engine's frame and may add to its draw list.
    /// </summary>
    public void Run(EngineHost host, RunOptions? run = null, Action<EngineHost, InputSnapshot>? afterFrame = null)
    {
        run ??= new RunOptions();
        host.SetScreenSize(ScreenWidth, ScreenHeight);
        bool first = true;
        int frames = 0;
        while (!_quit)
        {
            long frameStart = run.FrameTimes is null ? 0 : Stopwatch.GetTimestamp();
            float dt = first ? 0f : Math.Clamp(Raylib_cs.Raylib.GetFrameTime(), 0f, run.MaxDeltaSeconds);
            first = false;
            UpdateLayout();
            WatchFrame();
            if (host.ScreenWidth != ScreenWidth || host.ScreenHeight != ScreenHeight) host.SetScreenSize(ScreenWidth, ScreenHeight);
            UpdateFocus(host);
            var input = PollInput();
            if (run.InputFilter is { } filter) input = filter(frames, input);
            host.Frame(dt, input);
            afterFrame?.Invoke(host, input);
            // The frame's new pictures are painted here, so the engine's share holds them.
            Renderer.PaintAhead(host.DrawList);
            long engineDone = Stopwatch.GetTimestamp();
            DrawFrame(host.DrawList);
            FrameCount++;
            run.AfterDraw?.Invoke(host);
            if (run.FrameTimes is { } times)
            {
                // The length runs to the start of the next update, the wait for the frame rate included.
                long end = Stopwatch.GetTimestamp();
                times.Add(FrameCount - 1, Stopwatch.GetElapsedTime(frameStart, end).TotalMilliseconds,
                    Stopwatch.GetElapsedTime(frameStart, engineDone).TotalMilliseconds, SceneManager.GetActiveScene().Name);
            }
            if (run.MaxFrames is { } max && ++frames >= max) break;
        }
        if (run.ScreenshotPath is { } path) SaveScreenshot(path);
    }

    /// <summary>Reads this frame's input from Raylib, with the pointer in screen pixels.</summary>
    public InputSnapshot PollInput()
    {
        _pressed.Clear();
        _held.Clear();
        foreach (var (native, key) in KeyMap.All)
        {
            if (Raylib_cs.Raylib.IsKeyPressed(native) && !_pressed.Contains(key)) _pressed.Add(key);
            if (Raylib_cs.Raylib.IsKeyDown(native) && !_held.Contains(key)) _held.Add(key);
        }
        // A key pressed and released within one poll leaves the polled state up on both sides;
        // Raylib's queue of presses still holds it.
        for (int k = Raylib_cs.Raylib.GetKeyPressed(); k != 0; k = Raylib_cs.Raylib.GetKeyPressed())
            if (KeyMap.Find((KeyboardKey)k) is { } queued && !_pressed.Contains(queued)) _pressed.Add(queued);
        // Raylib reports the close button from its poll; keep only the edge so one press is one
        // back key (the exit key is off, so Raylib never closes the window itself).
        bool shouldClose = Raylib_cs.Raylib.WindowShouldClose();
        bool close = shouldClose && !_closeLatched;
        _closeLatched = shouldClose;
        _typed.Clear();
        for (int cp = Raylib_cs.Raylib.GetCharPressed(); cp != 0; cp = Raylib_cs.Raylib.GetCharPressed())
            if (Rune.IsValid(cp)) _typed.Append(new Rune(cp).ToString());
        var input = new InputSnapshot
        {
            PointerPosition = Letterbox.ToVirtual(Raylib_cs.Raylib.GetMousePosition()),
            PointerDown = _tap.Next(Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left), PressesInWindow()),
            SecondaryPointerDown = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Right),
            // Raylib's wheel is positive when turned away from the user; the engine's positive
            // delta moves content up to show what is below, which is turning it towards the user.
            ScrollDelta = -Raylib_cs.Raylib.GetMouseWheelMove(),
            KeysPressed = _pressed.Count > 0 ? _pressed.ToArray() : null,
            KeysHeld = _held.Count > 0 ? _held.ToArray() : null,
            TextTyped = _typed.Length > 0 ? _typed.ToString() : null,
        };
        return close ? PressCloseButton(input) : input;
    }

    /// <summary>Presses the button events saw since the last poll while the pointer was in this focused window.</summary>
    private int PressesInWindow()
    {
        int presses = _buttonEvents?.TakePresses() ?? 0;
        return presses > 0 && Raylib_cs.Raylib.IsWindowFocused() && Raylib_cs.Raylib.IsCursorOnScreen() ? presses : 0;
    }

    /// <summary>The close button: closes the window, or becomes the back key of this input when the program asked for that.</summary>
    public InputSnapshot PressCloseButton(InputSnapshot input)
    {
        if (CloseButton == WindowCloseButton.BackKey) input.CloseRequested = true;
        else Quit();
        return input;
    }

    /// <summary>
    /// Draws a draw list and shows it. A screen that follows the window is drawn straight into
    /// it; a virtual screen is drawn into a render target of its size, then scaled into the window.
    /// Either way the first layers that stand as in the frame before come from a kept picture.
    /// </summary>
    public void DrawFrame(DrawList list)
    {
        _lastList = list;
        Renderer.UploadAhead(TextureUploads);
        if (_followsWindow)
        {
            int kept = Kept.Prepare(list, ScreenWidth, ScreenHeight);
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(RaylibRenderer.ToRl(list.ClearColor));
            if (kept > 0) Kept.Draw();
            Renderer.Draw(list, kept, list.Count);
            Raylib_cs.Raylib.EndDrawing();
            return;
        }
        DrawToTarget(list, keep: true);
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(RlColor.Black);
        var d = Letterbox.Destination;
        // Render targets are stored bottom-up: flip while scaling into the window.
        Raylib_cs.Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height),
            new Rectangle(d.X, d.Y, d.Width, d.Height), Vector2.Zero, 0, RlColor.White);
        Raylib_cs.Raylib.EndDrawing();
    }

    private void DrawToTarget(DrawList list, bool keep)
    {
        EnsureTarget();
        int kept = keep ? Kept.Prepare(list, ScreenWidth, ScreenHeight) : 0;
        Raylib_cs.Raylib.BeginTextureMode(_target);
        Raylib_cs.Raylib.ClearBackground(RaylibRenderer.ToRl(list.ClearColor));
        if (kept > 0) Kept.Draw();
        Renderer.Draw(list, kept, list.Count);
        Raylib_cs.Raylib.EndTextureMode();
    }

    /// <summary>
    /// The last drawn frame's pixels at screen size, top row first. A window-sized screen has no
    /// copy of its own, so its last draw list is drawn again off screen (same commands, same pixels).
    /// </summary>
    public ImageData CaptureFrame()
    {
        if (_lastList is null) throw new InvalidOperationException("no frame has been drawn yet");
        if (_followsWindow || _target.Id == 0 || _target.Texture.Width != ScreenWidth || _target.Texture.Height != ScreenHeight)
            DrawToTarget(_lastList, keep: false);
        var image = Raylib_cs.Raylib.LoadImageFromTexture(_target.Texture);
        try
        {
            Raylib_cs.Raylib.ImageFlipVertical(&image);
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib_cs.Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new ImageData(image.Width, image.Height);
            new ReadOnlySpan<byte>(image.Data, pixels.Rgba.Length).CopyTo(pixels.Rgba);
            // The window shows the frame opaque; the off-screen target keeps blended alpha, which
            // would make viewers show the capture paler than the screen.
            for (int i = 3; i < pixels.Rgba.Length; i += 4) pixels.Rgba[i] = 255;
            return pixels;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    /// <summary>Writes the last drawn frame as a PNG (via a temporary file, then renamed).</summary>
    public void SaveScreenshot(string path)
    {
        var pixels = CaptureFrame();
        var full = System.IO.Path.GetFullPath(path);
        var dir = System.IO.Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = full + ".tmp.png";
        fixed (byte* p = pixels.Rgba)
        {
            var image = new RlImage { Data = p, Width = pixels.Width, Height = pixels.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (!Raylib_cs.Raylib.ExportImage(image, temp)) throw new IOException($"could not write {temp}");
        }
        File.Move(temp, full, overwrite: true);
    }

    /// <summary>Reads the window's client size again (the run loop does this every frame).</summary>
    public void RefreshLayout() => UpdateLayout();

    private void UpdateLayout()
    {
        int w = Raylib_cs.Raylib.GetScreenWidth(), h = Raylib_cs.Raylib.GetScreenHeight();
        var size = _virtualSize ?? MaximizedScreen(w, h);
        _followsWindow = size is null;
        Letterbox = size is { } v ? Letterbox.Fit(w, h, v.Width, v.Height) : Letterbox.Identity(w, h);
    }

    // A maximised window is the window manager's size: the screen keeps its aspect inside it.
    private (int Width, int Height)? MaximizedScreen(int w, int h)
    {
        if (MaximizedAspect is not { } aspect || aspect <= 0 || !Raylib_cs.Raylib.IsWindowMaximized()) return null;
        return w / (float)h > aspect
            ? ((int)MathF.Round(h * aspect, MidpointRounding.ToEven), h)
            : (w, (int)MathF.Round(w / aspect, MidpointRounding.ToEven));
    }

    /// <summary>
    /// Raylib has no sizing message: once the client size changed, the procedure hears the edge that
    /// change implies and the size it keeps is set; state changes are reported as they are seen.
    /// </summary>
    private void WatchFrame()
    {
        var state = Raylib_cs.Raylib.IsWindowMinimized() ? WindowState.Minimized
            : Raylib_cs.Raylib.IsWindowMaximized() ? WindowState.Maximized : WindowState.Restored;
        bool stateChanged = state != _state;
        if (stateChanged)
        {
            _state = state;
            Procedure?.OnStateChanged(state);
        }
        var now = (Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        var before = _client;
        _client = now;
        // Neither a size the program asked for nor a restore is a drag of the frame.
        bool asked = now == _asked;
        if (asked) _asked = null;
        if (stateChanged || state != WindowState.Restored || Procedure is null || now == before || before == default || asked) return;
        var edge = WindowSizing.InferEdge(before.Item1, before.Item2, now.Item1, now.Item2);
        var kept = Procedure.OnSizing(edge, new WindowRect(0, 0, now.Item1, now.Item2));
        if ((kept.Width, kept.Height) == now || kept.Width <= 0 || kept.Height <= 0) return;
        Raylib_cs.Raylib.SetWindowSize(kept.Width, kept.Height);
        _client = (kept.Width, kept.Height);
        UpdateLayout();
    }

    private void UpdateFocus(EngineHost host)
    {
        bool focused = Raylib_cs.Raylib.IsWindowFocused();
        if (focused != _focused) { _focused = focused; host.SetFocus(focused); }
        bool minimized = Raylib_cs.Raylib.IsWindowMinimized();
        if (minimized != _minimized) { _minimized = minimized; host.SetPaused(minimized); }
    }

    private void EnsureTarget()
    {
        if (_target.Id != 0 && _target.Texture.Width == ScreenWidth && _target.Texture.Height == ScreenHeight) return;
        if (_target.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(_target);
        _target = Raylib_cs.Raylib.LoadRenderTexture(ScreenWidth, ScreenHeight);
        Raylib_cs.Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
    }

    // IWindowService
    public string Title
    {
        get => _title;
        set { _title = value ?? ""; Raylib_cs.Raylib.SetWindowTitle(_title); }
    }

    public void RequestSize(int width, int height)
    {
        _asked = (Math.Clamp(width, 320, 7680), Math.Clamp(height, 180, 4320));
        Raylib_cs.Raylib.SetWindowSize(_asked.Value.Width, _asked.Value.Height);
    }

    public (int Width, int Height) MinimumSize
    {
        get => _minimumSize;
        set
        {
            _minimumSize = (Math.Clamp(value.Width, 1, 7680), Math.Clamp(value.Height, 1, 4320));
            Raylib_cs.Raylib.SetWindowMinSize(_minimumSize.Width, _minimumSize.Height);
        }
    }

    public bool IsMaximized => Raylib_cs.Raylib.IsWindowMaximized();

    public void Focus() => Raylib_cs.Raylib.SetWindowFocused();

    public WindowCloseButton CloseButton { get; set; }

    /// <summary>
    /// Frames are paced at the display's refresh rate divided by the count (60 Hz when the display
    /// does not say); a window opened without a frame cap (tests, benchmarks) keeps running uncapped.
    /// </summary>
    public int VSyncCount
    {
        get => _vsyncCount;
        set
        {
            _vsyncCount = Math.Max(1, value);
            if (!_paced) return;
            var refresh = Raylib_cs.Raylib.GetMonitorRefreshRate(Raylib_cs.Raylib.GetCurrentMonitor());
            Raylib_cs.Raylib.SetTargetFPS(Math.Max(1, (refresh > 0 ? refresh : 60) / _vsyncCount));
        }
    }
    public float? MaximizedAspect { get; set; }
    public IWindowProcedure? Procedure { get; set; }

    public WindowCursor Cursor
    {
        get => _cursor;
        set
        {
            _cursor = value;
            Raylib_cs.Raylib.SetMouseCursor(value switch
            {
                WindowCursor.Arrow => MouseCursor.Arrow,
                WindowCursor.PointingHand => MouseCursor.PointingHand,
                _ => MouseCursor.Default,
            });
        }
    }

    public void Quit() => _quit = true;
    public bool QuitRequested => _quit;

    public void Dispose()
    {
        if (!_open) return;
        if (_target.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(_target);
        Kept?.Dispose();
        RenderTargets?.Dispose();
        Renderer?.Dispose();
        Font?.Dispose();
        (Audio as IDisposable)?.Dispose();
        _buttonEvents?.Dispose();
        Raylib_cs.Raylib.CloseWindow();
        _open = false;
    }
}
