namespace Matgo.Game.Portal;

/// <summary>
/// One running client per user: an exclusively opened lock file in the user's runtime directory
/// (XDG_RUNTIME_DIR, else the temporary folder). The lock ends with the process, also after a crash.
/// </summary>
public sealed class SingleInstanceLock : IDisposable
{
    public const string WINDOW_NAME_UPDATER = "QuilnWebboard";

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
