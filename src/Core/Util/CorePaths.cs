namespace Matgo.Core;

/// <summary>
/// The application's folders: data, cache and state, one folder each for the application (XDG
/// directories on Linux, the local application data folder elsewhere). The host may replace them.
/// </summary>
public static class CorePaths
{
    public const string FolderName = "matgo";

    public static string DataDirectory { get; set; } = Default("XDG_DATA_HOME", ".local/share");
    public static string CacheDirectory { get; set; } = Default("XDG_CACHE_HOME", ".cache");
    public static string StateDirectory { get; set; } = Default("XDG_STATE_HOME", ".local/state");

    static CorePaths() => ProcessState.Register(() =>
    {
        DataDirectory = Default("XDG_DATA_HOME", ".local/share");
        CacheDirectory = Default("XDG_CACHE_HOME", ".cache");
        StateDirectory = Default("XDG_STATE_HOME", ".local/state");
    });

    private static string Default(string variable, string homeRelative)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var root = Environment.GetEnvironmentVariable(variable);
            if (string.IsNullOrEmpty(root) || !Path.IsPathRooted(root))
                root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), homeRelative);
            return Path.Combine(root, FolderName);
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), FolderName,
            variable switch { "XDG_CACHE_HOME" => "cache", "XDG_STATE_HOME" => "state", _ => "data" });
    }
}
