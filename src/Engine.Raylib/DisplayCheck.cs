namespace Matgo.Engine.Raylib;

/// <summary>Thrown instead of letting the native window code end the process when there is no display.</summary>
public sealed class DisplayUnavailableException(string message) : Exception(message);

/// <summary>
/// Raylib terminates the process when it cannot open a window, so every window is preceded by
/// this check.
/// </summary>
public static class DisplayCheck
{
    public const string Message =
        "No display is available (neither DISPLAY nor WAYLAND_DISPLAY is set). " +
        "Run under a desktop session, or under Xvfb: xvfb-run -a dotnet run --project src/Desktop";

    /// <summary>True when a window can be opened. Windows and macOS always have a display.</summary>
    public static bool HasDisplay() => HasDisplay(Environment.GetEnvironmentVariable);

    internal static bool HasDisplay(Func<string, string?> env)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        return !string.IsNullOrWhiteSpace(env("DISPLAY")) || !string.IsNullOrWhiteSpace(env("WAYLAND_DISPLAY"));
    }

    public static void EnsureDisplay()
    {
        if (!HasDisplay()) throw new DisplayUnavailableException(Message);
    }
}
