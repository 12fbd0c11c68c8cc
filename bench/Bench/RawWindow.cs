using System.Diagnostics;
using Matgo.Engine.Raylib;
using Raylib_cs;

namespace Matgo.Bench;

/// <summary>
/// The reference for the desktop program's start: a plain Raylib-cs window with the same Hangul
/// font (printable ASCII, as the program loads it first), one frame of text, then the time since
/// launch and the memory held, in the program's own "[timings]" form.
/// </summary>
internal static class RawWindow
{
    public const string Argument = "--raw-window";

    public static int Run()
    {
        var launch = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.InitWindow(1280, 720, "raw");
        var path = FontLocator.Find(null);
        var font = path is null ? Raylib_cs.Raylib.GetFontDefault() : Raylib_cs.Raylib.LoadFontEx(path, RaylibFont.BaseSize, Enumerable.Range(32, 95).ToArray(), 95);
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(Color.White);
        Raylib_cs.Raylib.DrawTextEx(font, "QUILN GAMES", new System.Numerics.Vector2(500, 340), 72, 0, Color.DarkGray);
        Raylib_cs.Raylib.EndDrawing();
        double firstFrame = (DateTime.UtcNow - launch).TotalMilliseconds;
        using var self = Process.GetCurrentProcess();
        Console.WriteLine(FormattableString.Invariant(
            $"[timings] first frame {firstFrame:F0} ms, memory {self.WorkingSet64 / (1024 * 1024)} MB working set"));
        if (path is not null) Raylib_cs.Raylib.UnloadFont(font);
        Raylib_cs.Raylib.CloseWindow();
        return 0;
    }
}
