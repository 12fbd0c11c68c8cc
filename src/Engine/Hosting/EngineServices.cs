using System.Runtime.InteropServices;

namespace Matgo.Engine;

/// <summary>The platform services a host hands to the engine. Every one has a quiet headless default.</summary>
public sealed class EngineServices
{
    public ITextMeasurer Text { get; init; } = ApproximateTextMeasurer.Instance;
    public IAudioBackend Audio { get; init; } = new SilentAudioBackend();
    public IWindowService Window { get; init; } = new HeadlessWindow();
    /// <summary>Where render targets live; the CPU by default, so headless runs can read their pixels.</summary>
    public IRenderTargetBackend RenderTargets { get; init; } = new CpuRenderTargets();
    /// <summary>Pictures put on the GPU ahead of a screen's first draw; none where nothing uploads (headless).</summary>
    public TextureUploadQueue? TextureUploads { get; init; }
    /// <summary>
    /// Folder for the per-user settings file and other data the engine keeps. The headless default is
    /// a temporary folder of this process, so test runs in parallel processes never share a file.
    /// </summary>
    public string DataDirectory { get; init; } = HeadlessFolder;
    /// <summary>Folder for files that may be thrown away (downloads, caches).</summary>
    public string CacheDirectory { get; init; } = Path.Combine(HeadlessFolder, "cache");
    /// <summary>The platform the program answers as; the desktop build answers as the Windows PC player.</summary>
    public AppPlatform Platform { get; init; } = AppPlatform.Windows;
    public string DeviceModel { get; init; } = "PC";
    public string OperatingSystemText { get; init; } = RuntimeInformation.OSDescription;
    public string AppVersion { get; init; } = "1.0.0";
    public string AppIdentifier { get; init; } = "matgo.desktop";
    /// <summary>Display density the backend reports; 96 when it cannot tell.</summary>
    public float Dpi { get; init; } = 96f;

    private static string HeadlessFolder => Path.Combine(Path.GetTempPath(), $"matgo-headless-{Environment.ProcessId}");
}

/// <summary>Keeps time for voices so "is playing" stays truthful, and makes no sound.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly List<Voice> _voices = new();

    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        var v = new Voice(clip.Length, loop) { Volume = volume };
        _voices.Add(v);
        return v;
    }

    public void Update(float realDeltaSeconds)
    {
        foreach (var v in _voices) v.Advance(realDeltaSeconds);
        _voices.RemoveAll(v => !v.IsPlaying);
    }

    private sealed class Voice(float length, bool loop) : IAudioVoice
    {
        private float _elapsed;
        private bool _stopped;
        public bool IsPlaying => !_stopped && (loop || _elapsed < length);
        public float Volume { get; set; }
        public void Stop() => _stopped = true;
        public void Advance(float dt) => _elapsed += dt;
    }
}

/// <summary>
/// A window that is not there: it remembers what was asked of it, and lets a test play the player's
/// part (drag the frame, maximise, press the close button) through the same rules a real window has.
/// </summary>
public sealed class HeadlessWindow : IWindowService
{
    public string Title { get; set; } = "";
    public (int Width, int Height)? RequestedSize { get; private set; }
    public (int Width, int Height) MinimumSize { get; set; }
    public bool IsMaximized { get; private set; }
    public int FocusCount { get; private set; }
    public WindowCloseButton CloseButton { get; set; }
    public float? MaximizedAspect { get; set; }
    public WindowCursor Cursor { get; set; }
    public IWindowProcedure? Procedure { get; set; }
    public int VSyncCount { get; set => field = Math.Max(1, value); } = 1;
    public bool QuitRequested { get; private set; }
    public void RequestSize(int width, int height) => RequestedSize = (width, height);
    public void Focus() => FocusCount++;
    public void Quit() => QuitRequested = true;

    /// <summary>The player drags an edge to a rectangle; the kept rectangle's size is asked for, as a backend does.</summary>
    public WindowRect DragFrame(WindowEdge edge, WindowRect proposed)
    {
        var kept = Procedure?.OnSizing(edge, proposed) ?? proposed;
        RequestSize(kept.Width, kept.Height);
        return kept;
    }

    public void SetState(WindowState state)
    {
        IsMaximized = state == WindowState.Maximized;
        Procedure?.OnStateChanged(state);
    }

    /// <summary>The close button: the input of the next frame, which carries it as the back key unless the window closed.</summary>
    public InputSnapshot PressCloseButton(InputSnapshot input = default)
    {
        if (CloseButton == WindowCloseButton.BackKey) input.CloseRequested = true;
        else Quit();
        return input;
    }
}
