using System.Diagnostics;

namespace Matgo.Tests.Support;

/// <summary>
/// An X display of its own (an Xvfb server) for a program a test starts. On the display the tests
/// share, the program's window would open over the visual tests' window and take the focus, so a
/// click a visual test sends to the screen would land in the program instead.
/// </summary>
public sealed class PrivateDisplay : IDisposable
{
    private readonly Process _server;

    private PrivateDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>The value for DISPLAY (":N").</summary>
    public string Name { get; }

    /// <summary>A display once its server takes connections; null where Xvfb is not installed (the shared display then serves).</summary>
    public static PrivateDisplay? Start()
    {
        var xvfb = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, "Xvfb")).FirstOrDefault(File.Exists);
        if (xvfb == null) return null;
        var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The server picks a free display itself and writes its number once it takes connections.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var server = Process.Start(psi)!;
        var errors = server.StandardError.ReadToEndAsync();
        var number = server.StandardOutput.ReadLineAsync();
        // A failure bound for a server that never answers, not a guess at how long it takes.
        if (!number.Wait(TimeSpan.FromMinutes(1)) || number.Result is not { Length: > 0 } n)
        {
            try { server.Kill(); } catch (InvalidOperationException) { /* ended already */ }
            server.WaitForExit();
            throw new InvalidOperationException("Xvfb gave no display: " + errors.Result);
        }
        return new PrivateDisplay(server, ":" + n.Trim());
    }

    public void Dispose()
    {
        try { _server.Kill(); } catch (InvalidOperationException) { /* ended already */ }
        _server.WaitForExit();
        _server.Dispose();
    }
}
