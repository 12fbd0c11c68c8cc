using Matgo.Engine;
using Matgo.Engine.Raylib;

namespace Matgo.Bench;

/// <summary>
/// The text services a frame benchmark runs with: "headless" is the engine's approximate measurer,
/// "raylib" the real Hangul font through the Raylib text service, in a hidden window. The Raylib
/// case is offered only where a display exists (run under xvfb-run), so its rows say which was used.
/// </summary>
internal static class BenchWindow
{
    public const string Headless = "headless", Raylib = "raylib";

    public static IEnumerable<string> Fonts() => DisplayCheck.HasDisplay() ? [Headless, Raylib] : [Headless];

    private static RaylibWindow? _window;

    public static RaylibWindow Window => _window ??= RaylibWindow.Open(new RaylibWindowOptions
    {
        Width = 1280, Height = 720, TargetFps = 0, Audio = false, Title = "bench", Hidden = true,
    });

    public static EngineServices Services(string font) =>
        font == Raylib ? Window.CreateServices(Path.GetTempPath()) : new EngineServices();

    public static void Close()
    {
        _window?.Dispose();
        _window = null;
    }
}
