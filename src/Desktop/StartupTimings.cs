using System.Diagnostics;
using Matgo.Engine;
using Matgo.Engine.Raylib;

namespace Matgo.Desktop;

/// <summary>
/// With <c>--timings</c>: how long the start took, from the launch of the process: the window, the
/// embedded LocalServer, the first frame shown, the game texts' glyphs taken into the atlas, the
/// end of the splash's timed stages (the intro taking over) and the lobby's first frame, with the
/// memory held and the font loads at the lobby, and the lobby's first frame (whole, and the engine's
/// share) and its worst one in its first second. Prints one line and quits a second after the lobby has been shown.
/// </summary>
internal sealed class StartupTimings
{
    /// <summary>Frames the lobby runs before the run ends, so the hitches just after its first frame are seen too.</summary>
    public const int LobbyFrames = 60;

    private readonly DateTime _launch = Process.GetCurrentProcess().StartTime.ToUniversalTime();
    private readonly RaylibWindow _window;
    private double? _windowOpen, _serverReady, _firstFrame, _preloaded, _splashEnd, _lobbyShown;
    private string? _atLobby;
    private bool _lobbyLoaded;
    private int _lobbyFrames;

    public StartupTimings(RaylibWindow window) => _window = window;

    /// <summary>Follows the scenes of the current host: the intro takes over when the splash's stages end.</summary>
    public void WatchScenes()
    {
        SceneManager.ActiveSceneChanged += (_, scene) =>
        {
            if (scene.Name == "Intro") _splashEnd ??= Now;
            if (scene.Name is "Channel" or "PCChannel") _lobbyLoaded = true;
        };
    }

    /// <summary>Milliseconds since the process was launched.</summary>
    public double Now => (DateTime.UtcNow - _launch).TotalMilliseconds;

    public void WindowOpen() => _windowOpen ??= Now;
    public void ServerReady() => _serverReady ??= Now;
    public void FirstFrameShown() => _firstFrame ??= Now;

    /// <summary>After each frame is shown: the first one, and the lobby's, which end the run a second later.</summary>
    public void FrameShown(EngineHost host)
    {
        _firstFrame ??= Now;
        if (_window.Font.PreloadDone) _preloaded ??= Now;
        if (!_lobbyLoaded) return;
        _lobbyShown ??= Now;
        if (++_lobbyFrames < LobbyFrames) return;
        // Read at the last lobby frame: reading the process's figures takes milliseconds, which the lobby's first frame must not carry.
        using var self = Process.GetCurrentProcess();
        _atLobby = FormattableString.Invariant(
            $"memory {self.WorkingSet64 / (1024 * 1024)} MB working set, {GC.GetTotalMemory(false) / (1024 * 1024)} MB managed, font loads {_window.Font.AtlasReloads}, glyphs {_window.Font.GlyphCount}");
        host.Services.Window.Quit();
    }

    /// <summary>The one line, once the run has ended; the frames give the lobby's first and worst.</summary>
    public void Report(FrameTimes frames)
    {
        if (_lobbyShown is null) return;
        var lobby = frames.Frames.Where(f => f.Scene is "Channel" or "PCChannel").ToArray();
        double first = lobby.Length > 0 ? lobby[0].Ms : 0, firstEngine = lobby.Length > 0 ? lobby[0].EngineMs : 0;
        double worst = lobby.Length > 0 ? lobby.Max(f => f.Ms) : 0;
        Console.WriteLine(FormattableString.Invariant(
            $"[timings] window {_windowOpen:F0} ms, server {_serverReady:F0} ms, first frame {_firstFrame:F0} ms, glyphs preloaded {_preloaded:F0} ms, splash end {_splashEnd:F0} ms, lobby {_lobbyShown:F0} ms ({_lobbyShown - _splashEnd:F0} ms after the splash), lobby first frame {first:F0} ms, lobby first frame engine {firstEngine:F0} ms, lobby worst frame {worst:F0} ms, {_atLobby}"));
    }
}
