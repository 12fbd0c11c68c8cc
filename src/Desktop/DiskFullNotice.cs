using Matgo.Engine;
using Matgo.Engine.Raylib;

namespace Matgo.Desktop;

/// <summary>
/// A start whose database cannot be written for want of disk space says so in the window it opened
/// and ends with exit code 5 once the player answers; the database is left as it was.
/// </summary>
internal static class DiskFullNotice
{
    public const int ExitCode = 5;
    public const string Text = "저장 공간이 부족하여 게임을 시작할 수 없습니다.\n디스크 공간을 확보한 뒤 다시 실행해 주세요.";

    public static int Show(RaylibWindow window, DesktopOptions options, Exception e)
    {
        Console.Error.WriteLine($"error: {e.Message}");
        // Engine files go to the temporary folder: the data folder's disk is the full one.
        var host = new EngineHost(window.CreateServices(Path.GetTempPath()), window.ScreenWidth, window.ScreenHeight);
        DuplicateRunNotice.Build(Text, host.Services.Window.Quit);
        window.Run(host, new RunOptions { MaxFrames = options.Frames, ScreenshotPath = options.ScreenshotPath });
        if (options.ScreenTextsPath is { } texts) ScreenTexts.Write(texts, host.DrawList);
        host.Shutdown();
        return ExitCode;
    }
}
