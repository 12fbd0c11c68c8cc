using Matgo.Desktop.Showcase;
using Matgo.Engine;
using Matgo.Engine.Raylib;

namespace Matgo.Desktop;

/// <summary>Wires the Raylib window, the engine host and the first scene, and runs them.</summary>
public static class DesktopApp
{
    public static int Run(DesktopOptions options)
    {
        if (DisplayCheck.Problem() is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 3;
        }
        try
        {
            using var window = RaylibWindow.Open(new RaylibWindowOptions { Title = "맞고", FontPath = options.FontPath });
            var host = new EngineHost(window.CreateServices(AppDirectories.Data), window.ScreenWidth, window.ScreenHeight);
            var scene = new ShowcaseScene();
            window.Run(host, new RunOptions { MaxFrames = options.Frames, ScreenshotPath = options.ScreenshotPath },
                (h, input) =>
                {
                    scene.Frame(h, input);
                    if (scene.QuitRequested) h.Services.Window.Quit();
                });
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
