using System.Diagnostics;
using Matgo.Core;

namespace Matgo.Game.Platform;

/// <summary>
/// The system browser. Addresses come from server and banner data, so only absolute http and https
/// addresses are opened, and the opener is started directly with the address as one argument (never
/// through a shell), so no part of it is read as a command.
/// </summary>
public sealed class SystemBrowser : ISystemBrowser
{
    /// <summary>Starts the process; replaceable so tests see what would run.</summary>
    public Func<ProcessStartInfo, bool> Start { get; set; } = info =>
    {
        using var p = Process.Start(info);
        return p != null;
    };

    public static bool IsAllowed(string? address) =>
        !string.IsNullOrWhiteSpace(address)
        && Uri.TryCreate(address.Trim(), UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);

    public bool Open(string address)
    {
        if (!IsAllowed(address))
        {
            AppLog.Warning("browser: refused an address that is not http or https");
            return false;
        }
        var uri = new Uri(address.Trim(), UriKind.Absolute);
        var info = new ProcessStartInfo { FileName = Opener(), UseShellExecute = false };
        if (OperatingSystem.IsWindows())
        {
            // rundll32's URL handler takes the address as a plain argument.
            info.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        info.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            return Start(info);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            AppLog.Warning("browser: could not start: " + e.Message);
            return false;
        }
    }

    private static string Opener() =>
        OperatingSystem.IsWindows() ? "rundll32" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
}
