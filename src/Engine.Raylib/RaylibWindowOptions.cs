namespace Matgo.Engine.Raylib;

public sealed class RaylibWindowOptions
{
    public string Title { get; set; } = "Matgo";
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    /// <summary>
    /// A fixed screen size the engine draws at, scaled and letterboxed into the window; null to
    /// let the engine's screen follow the window's client size.
    /// </summary>
    public (int Width, int Height)? VirtualSize { get; set; }
    /// <summary>Frames per second to wait for; 0 draws as fast as possible.</summary>
    public int TargetFps { get; set; } = 60;
    /// <summary>A .ttf path for text; null to look for a Hangul font on the system.</summary>
    public string? FontPath { get; set; }
    public bool Audio { get; set; } = true;
    /// <summary>Opens the window hidden (benchmarks).</summary>
    public bool Hidden { get; set; }
    /// <summary>
    /// The client with which <see cref="DisplayCheck.Problem(out IDisposable?)"/> found the display
    /// accepting: the window does not ask again, and closes it once its own connection is up.
    /// </summary>
    public IDisposable? CheckedDisplay { get; set; }
}

/// <summary>How a run ends: after a number of frames, and whether the last one is saved.</summary>
public sealed class RunOptions
{
    /// <summary>Stop after this many frames; null to run until the program quits.</summary>
    public int? MaxFrames { get; set; }
    /// <summary>Save the last frame here as PNG.</summary>
    public string? ScreenshotPath { get; set; }
    /// <summary>The longest step the clocks take, so a stall does not jump animations.</summary>
    public float MaxDeltaSeconds { get; set; } = 0.25f;
    /// <summary>
    /// Replaces or edits each frame's input (frame number, what the window read): replays and
    /// scripted tests feed the engine through the same path as live play.
    /// </summary>
    public Func<int, InputSnapshot, InputSnapshot>? InputFilter { get; set; }
    /// <summary>Runs after each frame has been drawn and shown (start-up timings).</summary>
    public Action<EngineHost>? AfterDraw { get; set; }
    /// <summary>When set, every frame's length is recorded here.</summary>
    public FrameTimes? FrameTimes { get; set; }
}
