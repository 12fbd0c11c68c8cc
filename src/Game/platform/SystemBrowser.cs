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
    public SystemBrowser() => Start = StartAndWatch;

    /// <summary>The program that hands an address to the desktop's browser.</summary>
    public string OpenerProgram { get; set; } = Opener();

    /// <summary>Starts the process; replaceable so tests see what would run.</summary>
    public Func<ProcessStartInfo, bool> Start { get; set; }

    /// <summary>
    /// The opener started but then said it found no browser (a non-zero exit): the address it was
    /// given. Raised on a worker thread.
    /// </summary>
    public event Action<string>? OpenerFailed;

    private bool StartAndWatch(ProcessStartInfo info)
    {
        var p = Process.Start(info);
        if (p == null) return false;
        var address = info.ArgumentList[^1];
        p.EnableRaisingEvents = true;
        p.Exited += (_, _) =>
        {
            int code;
            try { code = p.ExitCode; }
            finally { p.Dispose(); }
            if (code != 0)
            {
                AppLog.Warning("browser: the opener exited with " + code);
                OpenerFailed?.Invoke(address);
            }
        };
        return true;
    }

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
        var info = new ProcessStartInfo { FileName = OpenerProgram, UseShellExecute = false };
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

/// <summary>
/// A browser that says so when no page opens: the address goes to the clipboard and a toast shows
/// it, so a link on a desktop without a browser is not a silent dead end.
/// </summary>
public sealed class BrowserWithNotice : ISystemBrowser
{
    public const string NoBrowserText = "브라우저를 열 수 없어 주소를 복사했습니다.";
    private readonly ISystemBrowser _inner;

    public BrowserWithNotice(ISystemBrowser inner)
    {
        _inner = inner;
        if (inner is SystemBrowser system) system.OpenerFailed += address => QTL.Dispatcher.InvokeAsync(() => Tell(address));
    }

    public bool Open(string address)
    {
        if (_inner.Open(address)) return true;
        if (SystemBrowser.IsAllowed(address)) Tell(address.Trim());
        return false;
    }

    /// <summary>The address as the toast's one line holds it; the clipboard keeps it whole.</summary>
    public static string Shown(string address) => address.Length <= ShownLength ? address : address[..(ShownLength - 3)] + "...";

    private const int ShownLength = 52;

    /// <summary>On the main thread: copies the address and shows it in a toast.</summary>
    public static void Tell(string address)
    {
        StartupServices.Native.CopyTextToClipBoard(address);
        SmallToastItemNotice.Push(NoBrowserText + "\n" + Shown(address), SmallToastItemNotice.TOAST_ICON_TYPE.CAUTION);
        AppLog.Info("browser: no browser opened the page; its address was copied and shown");
    }
}
