namespace Matgo.Desktop;

/// <summary>The per-user folders of the application (XDG on Linux, the usual places elsewhere).</summary>
public static class AppDirectories
{
    public const string AppName = "matgo";

    public static string Data => Path.Combine(Base("XDG_DATA_HOME", Environment.SpecialFolder.LocalApplicationData, ".local/share"), AppName);

    private static string Base(string xdgVariable, Environment.SpecialFolder folder, string homeRelative)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = Environment.GetEnvironmentVariable(xdgVariable);
            // XDG says relative values are invalid and must be ignored.
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return xdg;
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(string.IsNullOrEmpty(home) ? Path.GetTempPath() : home, homeRelative);
        }
        return Environment.GetFolderPath(folder);
    }
}
