using System.Net.Sockets;

namespace Matgo.Engine.Raylib;

/// <summary>Thrown instead of letting the native window code end the process when there is no display.</summary>
public sealed class DisplayUnavailableException(string message) : Exception(message);

/// <summary>
/// Raylib terminates the process when it cannot open a window, so every window is preceded by
/// this check: a display must be named, and the server it names must accept a client.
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

    /// <summary>Why no window can be opened, or null when one can.</summary>
    public static string? Problem()
    {
        var problem = Problem(out var held);
        held?.Dispose();
        return problem;
    }

    /// <summary>
    /// Why no window can be opened, or null when one can, with the X client that found the display
    /// accepting in <paramref name="held"/> (null otherwise). Held until the window's own client is
    /// up, it keeps a server that resets when its last client leaves (Xvfb's default) from resetting
    /// between the check and the window, which then waits for the reset or is refused during it.
    /// </summary>
    public static string? Problem(out IDisposable? held)
    {
        held = null;
        if (!HasDisplay()) return Message;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrWhiteSpace(x)) return XProblem(x, out held);
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")!;
        var path = Path.IsPathRooted(wayland) ? wayland : Path.Combine(Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR") ?? "/run/user", wayland);
        return CanConnectUnix(path) ? null : $"The Wayland display '{wayland}' does not answer.";
    }

    public static void EnsureDisplay()
    {
        if (Problem() is { } problem) throw new DisplayUnavailableException(problem);
    }

    /// <summary>
    /// A local display is asked with a client connection first: one the server accepts answers both
    /// questions without the socket probe. A remote one is probed first, since the client library
    /// would wait out the network's own time-out on a silent host.
    /// </summary>
    private static string? XProblem(string display, out IDisposable? held)
    {
        held = null;
        bool refused = false, local = ParseX(display) is { UnixPath: not null };
        if (local && (held = X11Connection.Open(out refused)) is not null) return null;
        if (!CanReachX(display)) return $"The display '{display}' (DISPLAY) does not answer; is the X server (or Xvfb) running?";
        if (!local) held = X11Connection.Open(out refused);
        return refused ? X11Connection.Refusal(display) : null;
    }

    /// <summary>Where an X display name ("[host]:N[.S]") listens: a local socket or a TCP port.</summary>
    internal static (string? UnixPath, string? Host, int Port)? ParseX(string display)
    {
        int colon = display.LastIndexOf(':');
        if (colon < 0) return null;
        var host = display[..colon];
        var rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (dot >= 0) rest = rest[..dot];
        if (!int.TryParse(rest, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) || n > 10000) return null;
        if (host.Length == 0 || host == "unix") return ($"/tmp/.X11-unix/X{n}", null, 0);
        if (host.StartsWith('/')) return (host, null, 0); // launchd-style socket paths
        return (null, host, 6000 + n);
    }

    private static bool CanReachX(string display)
    {
        if (ParseX(display) is not { } where) return false;
        if (where.UnixPath is { } path)
            return CanConnectUnix(path) || CanConnectUnix("\0" + path); // the abstract socket Linux servers also offer
        try
        {
            using var tcp = new TcpClient();
            return tcp.ConnectAsync(where.Host!, where.Port).Wait(TimeSpan.FromSeconds(3)) && tcp.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException)
        {
            return false;
        }
    }

    private static bool CanConnectUnix(string path)
    {
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (Exception e) when (e is SocketException or ArgumentException or IOException)
        {
            return false;
        }
    }
}
