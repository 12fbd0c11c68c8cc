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
    private readonly string? _authority;

    private PrivateDisplay(Process server, string name, string? authority)
    {
        _server = server;
        Name = name;
        _authority = authority;
    }

    /// <summary>The value for DISPLAY (":N").</summary>
    public string Name { get; }

    /// <summary>
    /// A display once its server takes connections; null where Xvfb is not installed (the shared display then serves).
    /// With <paramref name="requireAuthorization"/> the server admits only clients holding a cookie no one is given.
    /// </summary>
    public static PrivateDisplay? Start(bool requireAuthorization = false)
    {
        var xvfb = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, "Xvfb")).FirstOrDefault(File.Exists);
        if (xvfb == null) return null;
        var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The server picks a free display itself and writes its number once it takes connections.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
        var authority = requireAuthorization ? WriteAuthority() : null;
        if (authority != null) { psi.ArgumentList.Add("-auth"); psi.ArgumentList.Add(authority); }
        var server = Process.Start(psi)!;
        var errors = server.StandardError.ReadToEndAsync();
        var number = server.StandardOutput.ReadLineAsync();
        // A failure bound for a server that never answers, not a guess at how long it takes.
        if (!number.Wait(TimeSpan.FromMinutes(1)) || number.Result is not { Length: > 0 } n)
        {
            try { server.Kill(); } catch (InvalidOperationException) { /* ended already */ }
            server.WaitForExit();
            if (authority != null) File.Delete(authority);
            throw new InvalidOperationException("Xvfb gave no display: " + errors.Result);
        }
        return new PrivateDisplay(server, ":" + n.Trim(), authority);
    }

    /// <summary>A server authority file with one random cookie for any display (family "wild").</summary>
    private static string WriteAuthority()
    {
        var path = Path.Combine(Path.GetTempPath(), "matgo-xauth-" + Guid.NewGuid().ToString("N"));
        using var w = new BinaryWriter(File.Create(path));
        void Field(byte[] bytes) { w.Write((byte)(bytes.Length >> 8)); w.Write((byte)bytes.Length); w.Write(bytes); }
        w.Write((byte)0xFF); w.Write((byte)0xFF);
        Field([]);
        Field([]);
        Field(System.Text.Encoding.ASCII.GetBytes("MIT-MAGIC-COOKIE-1"));
        Field(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));
        return path;
    }

    public void Dispose()
    {
        try { _server.Kill(); } catch (InvalidOperationException) { /* ended already */ }
        _server.WaitForExit();
        _server.Dispose();
        if (_authority != null) File.Delete(_authority);
    }
}
