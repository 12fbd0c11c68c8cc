using System.Runtime.InteropServices;

namespace Matgo.Engine.Raylib;

/// <summary>
/// Opens one X connection before the window does. A server can take the socket and still refuse the
/// client (no authorization, or its client limit reached); GLFW then fails to initialise and Raylib
/// goes on to crash the process, so that refusal has to be found first.
/// </summary>
internal static class X11Connection
{
    /// <summary>
    /// A client of the X server named by DISPLAY, kept open until disposed; null when the server
    /// refused it (<paramref name="refused"/>) or Xlib is not here to ask (GLFW reports what it finds itself).
    /// </summary>
    public static IDisposable? Open(out bool refused)
    {
        refused = false;
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            refused = display == IntPtr.Zero;
            return refused ? null : new Client(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    public static string Refusal(string name) =>
        $"The display '{name}' (DISPLAY) takes connections but refused this one ({AuthorityState()}); " +
        "the X server wants an authorization this program lacks, or has reached its client limit.";

    private static string AuthorityState()
    {
        var file = Environment.GetEnvironmentVariable("XAUTHORITY");
        if (string.IsNullOrEmpty(file)) return "XAUTHORITY is not set";
        return File.Exists(file) ? $"XAUTHORITY {file}" : $"XAUTHORITY {file} does not exist";
    }

    private sealed class Client(IntPtr display) : IDisposable
    {
        private IntPtr _display = display;

        public void Dispose()
        {
            if (_display == IntPtr.Zero) return;
            XCloseDisplay(_display);
            _display = IntPtr.Zero;
        }
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
}
