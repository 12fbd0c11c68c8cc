using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Engine.Raylib;
using Matgo.Game;
using Matgo.Game.Portal;

namespace Matgo.Desktop;

/// <summary>
/// A second copy of the PC edition that may not run opens a small window of its own only to say
/// so, and ends with exit code 4 once the player answers (or closes it).
/// </summary>
internal static class DuplicateRunNotice
{
    public const int ExitCode = 4;

    public static int Show(DesktopOptions options)
    {
        try { Run(options); }
        catch (DisplayUnavailableException e) { Console.Error.WriteLine(e.Message); }
        return ExitCode;
    }

    private static void Run(DesktopOptions options)
    {
        using var window = RaylibWindow.Open(new RaylibWindowOptions
        {
            Title = SingleInstanceLock.DUPLICATE_TITLE, FontPath = options.FontPath, Width = 640, Height = 360, Audio = false,
        });
        var host = new EngineHost(window.CreateServices(Path.GetTempPath()), window.ScreenWidth, window.ScreenHeight);
        Build(host.Services.Window.Quit);
        window.Run(host, new RunOptions { MaxFrames = options.Frames, ScreenshotPath = options.ScreenshotPath });
        if (options.ScreenTextsPath is { } texts) ScreenTexts.Write(texts, host.DrawList);
        host.Shutdown();
    }

    /// <summary>The message and its OK button on a canvas of the window's size.</summary>
    public static void Build(Action onOk) => Build(SingleInstanceLock.DUPLICATE_TEXT, onOk);

    /// <summary>A message of the start's and its OK button on a canvas of 640 by 360.</summary>
    public static void Build(string message, Action onOk)
    {
        var root = OutGameLayout.Root("DuplicateRun");
        root.GetComponent<CanvasScaler>()!.ReferenceResolution = new Vector2(640, 360);
        OutGameLayout.Fill("Background", root, Color.FromBytes(240, 240, 240));
        var text = OutGameLayout.Label(root, "Message", message, new Vector2(0, 40), 24, Color.FromBytes(30, 30, 30), 600);
        text.RectTransform!.SizeDelta = new Vector2(600, 90);
        OutGameLayout.Button(root, "OK", "확인", new Vector2(0, -100), new Vector2(160, 52), onOk);
    }
}
