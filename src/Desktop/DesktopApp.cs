/*
 * Opens a window for one of the stand-alone scenes and runs it until it quits or the frame limit
 * is reached. Run checks the display, builds the engine host on the window's services, installs
 * the game's stand-alone setup and only then opens the scene picked by the options. After the loop
 * it writes the requested reports and shuts the host down. The result is the process exit code: 0
 * for a normal end, 1 for an I/O error, 2 for a replay that cannot start and 3 for no usable
 * display.
 */
using Matgo.Core;
using Matgo.Desktop.Showcase;
using Matgo.Game;
using Matgo.Engine;
using Matgo.Engine.Raylib;

namespace Matgo.Desktop;

/// <summary>Wires the Raylib window, the engine host and the first scene, and runs them.</summary>
public static class DesktopApp
{
    public static int Run(DesktopOptions options)
    {
        var problem = DisplayCheck.Problem(out var held);
        // Taken over before the problem check, so whatever the check holds is released on each way
        // out, the early return included.
        using var checkedDisplay = held;
        if (problem is not null)
        {
            Console.Error.WriteLine(problem);
            return 3;
        }
        try
        {
            using var window = RaylibWindow.Open(new RaylibWindowOptions { Title = "맞고", FontPath = options.FontPath, CheckedDisplay = checkedDisplay });
            var host = new EngineHost(window.CreateServices(CorePaths.DataDirectory), window.ScreenWidth, window.ScreenHeight);
            // FrameTimes stays null unless asked for, which also turns off the report after the
            // loop.
            var run = new RunOptions { MaxFrames = options.Frames, ScreenshotPath = options.ScreenshotPath, FrameTimes = options.FrameTimes ? new FrameTimes() : null };
            GameBoot.InstallStandAlone(host, host.Services.Window.Quit, text => Raylib_cs.Raylib.SetClipboardText(text));
            switch (options.Scene)
            {
                case "PopupTest":
                    PopupTestScene.Open();
                    window.Run(host, run);
                    break;
                case "ControlTest":
                    ControlTestScene.Open();
                    // This scene has no quit handling of its own here, so the per-frame callback
                    // turns a close request into a quit.
                    window.Run(host, run, (h, input) =>
                    {
                        if (input.CloseRequested) h.Services.Window.Quit();
                    });
                    break;
                case "InGame" or "Gostop":
                    // The table meets what the game's start would have made by the time a room is entered.
                    OutGameSounds.SynthesiseMusic();
                    TableWarmup.Run();
                    window.WarmOffscreenDrawing();
                    // ReplayPath is not null here because TryParse refuses InGame and Gostop
                    // without --replay. The replay starts after the warm-up and before the loop,
                    // so a bad file ends with code 2 before window.Run is entered.
                    if (!TableReplay.StartReplay(options.ReplayPath!, out var replayError))
                    {
                        Console.Error.WriteLine(replayError);
                        host.Shutdown();
                        return 2;
                    }
                    window.Run(host, run);
                    break;
                // Reached by Showcase and also when Scene is null.
                default:
                    var scene = new ShowcaseScene();
                    window.Run(host, run, (h, input) =>
                    {
                        scene.Frame(h, input);
                        if (scene.QuitRequested) h.Services.Window.Quit();
                    });
                    break;
            }
            if (run.FrameTimes is { } times) Console.Write(times.Report());
            // Read after the loop has ended, when the draw list holds the last frame.
            if (options.ScreenTextsPath is { } texts) ScreenTexts.Write(texts, host.DrawList);
            // Settings reach the disk on shutdown.
            host.Shutdown();
            if (options.ScreenshotPath is { } shot) Console.WriteLine($"screenshot: {Path.GetFullPath(shot)}");
            return 0;
        }
        catch (DisplayUnavailableException e)
        {
            Console.Error.WriteLine(e.Message);
            return 3;
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return 1;
        }
    }
}
