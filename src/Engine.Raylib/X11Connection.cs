using System.Runtime.InteropServices;

namespace Matgo.Engine.Raylib;

/// <summary>
/// Opens and closes one X connection before the window does. A server can take the socket and still
/// refuse the client (no authorization, or its client limit reached); GLFW then fails to initialise
/// and Raylib goes on to crash the process, so that refusal has to be found first.
/// </summary>
internal static class X11Connection
{
    /// <summary>Why the X server named by DISPLAY refuses a client, or null when it accepts one (or X is not in use).</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 } name) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display != IntPtr.Zero)
            {
                XCloseDisplay(display);
                return null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null; // no Xlib here: GLFW reports what it finds itself
        }
        return $"The display '{name}' (DISPLAY) takes connections but refused this one ({AuthorityState()}); " +
            "the X server wants an authorization this program lacks, or has reached its client limit.";
    }

    private static string AuthorityState()
    {
        var file = Environment.GetEnvironmentVariable("XAUTHORITY");
        if (string.IsNullOrEmpty(file)) return "XAUTHORITY is not set";
        return File.Exists(file) ? $"XAUTHORITY {file}" : $"XAUTHORITY {file} does not exist";
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
}
