using Matgo.Core;

namespace Matgo.Game.Portal.Pc;

/// <summary>
/// One running client per user: an exclusively opened lock file in the user's runtime directory
/// (XDG_RUNTIME_DIR, else the temporary folder). The lock ends with the process, also after a crash.
/// </summary>
public sealed class SingleInstanceLock : IDisposable
{
    public const string WINDOW_NAME_UPDATER = "QuilnWebboard";
    public const string DUPLICATE_TITLE = "중복 접속 안내";
    public const string DUPLICATE_TEXT = "이미 실행 중인 게임이 있습니다.\n종료 후 다시 시도해 주세요.";

    /// <summary>
    /// Whether a second copy must stop: on the live server or the portal's real target only, so that
    /// test set-ups may run two clients side by side. The server is the environment's answer, which
    /// counts every server but review as live.
    /// </summary>
    public static bool RefusesSecondCopy(ServerType server, TargetServer portalTarget) =>
        server == ServerType.LIVE || portalTarget == TargetServer.REAL;

    private FileStream? stream;

    private SingleInstanceLock(FileStream stream, string path)
    {
        this.stream = stream;
        Path = path;
    }

    public string Path { get; }

    public static string DefaultDirectory()
    {
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime) && Directory.Exists(runtime) ? runtime : System.IO.Path.GetTempPath();
    }

    /// <summary>The lock, or null when another instance holds it.</summary>
    public static SingleInstanceLock? TryAcquire(string? directory = null)
    {
        var dir = directory ?? DefaultDirectory();
        Directory.CreateDirectory(dir);
        var path = System.IO.Path.Combine(dir, WINDOW_NAME_UPDATER + ".lock");
        try
        {
            var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            return new SingleInstanceLock(fs, path);
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}
