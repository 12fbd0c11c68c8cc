using System.Globalization;
using Matgo.Core;

namespace Matgo.Game.Device;

/// <summary>The window's clipboard, installed at start-up.</summary>
public interface IClipboard
{
    void SetText(string text);
}

/// <summary>
/// Device functions, each choosing what to do by platform: Android (through the activity), iOS
/// (empty calls) and the desktop, which answers as the Windows player: "WINPC", the window's
/// clipboard, web pages in the PC shell or the system browser, landscape only.
/// </summary>
public static class NativeUtil
{
    public const string PcWebViewTitle = "퀼른 고스톱";
    public const string ShareChooserTitle = "작업선택";

    private static readonly ServiceSlot<IClipboard> s_clipboard = new("NativeUtil.Clipboard");

    public static IClipboard Clipboard { get => s_clipboard.Value; set => s_clipboard.Value = value; }

    public static bool haveEverPortrait;

    /// <summary>The last orientation asked for: "landscape" or "portrait" (the desktop keeps landscape).</summary>
    public static string Orientation { get; private set; } = "landscape";

    static NativeUtil() => ProcessState.Register(() => (haveEverPortrait, Orientation) = (false, "landscape"));

    private static bool IsAndroid => BuildEnv.isANDROID;
    private static bool IsIOS => BuildEnv.isIOS;
    private static AndroidManager Android => AndroidManager.GetInstance();
    private static IAndroidActivity? Activity => IsAndroid ? Android.curActivity : null;

    public static string GetMyPhoneNumber()
    {
        if (Activity?.CallService("phone", "getLine1Number") is not string number || number.Length == 0) return "";
        return number.Replace("-", "", StringComparison.Ordinal).Replace("+82", "0", StringComparison.Ordinal);
    }

    public static string GetPackageName() => Activity?.PackageName ?? "";

    public static string GetDevice() => IsAndroid ? "ANDROID" : IsIOS ? "IPHONE" : "WINPC";

    public static void CopyTextToClipBoard(string text)
    {
        if (IsIOS) return;
        if (IsAndroid)
        {
            if (Activity is not { } activity) return;
            var copy = text ?? "";
            activity.RunOnUiThread(() =>
            {
                if (activity.SdkInt <= 10) activity.CallService("clipboard", "setText", copy);
                else activity.CallService("clipboard", "setPrimaryClip", "simple text", copy);
            });
            return;
        }
        Clipboard.SetText(text ?? "");
    }

    public static void ShareTextIntent(string text) => Activity?.StartShareChooser(text ?? "", ShareChooserTitle);

    public static void ShareFileIntent(string path)
    {
        try { Activity?.Call("shareFileIntent", path); }
        catch (Exception e) { AppLog.Warning("share failed: " + e.GetType().Name); }
    }

    public static bool IsAppInstalled(string id)
    {
        if (IsIOS) return true;
        try { return Activity?.Call("checkPackageInstalled", id) is true; }
        catch (Exception) { return false; }
    }

    /// <summary>What the desktop says of a link only a phone's app can open.</summary>
    public const string DesktopCannotOpen = "이 링크는 휴대폰의 앱에서만 열 수 있습니다.\nPC에서는 열 수 없습니다.";

    public static string AppLink(string[] param)
    {
        if (!IsAndroid && !IsIOS) return DesktopAppLink(param);
        var services = PortalServices.Current;
        services.Pause(ePortalPause.ALIVE_WEBVIEW);
        if (IsAndroid)
        {
            var id = param.Length > 0 && param[0].Length > 0 ? param[0] : " ";
            Android.CallJavaFunc("onAppLink", id, param.Length > 1 ? param[1] : "", QTL_Environment_0.Instance.storeType.ToString());
        }
        if (param.Length != 3) return "";
        services.Disconnect();
        QRVHandle.ChangeScene(pConst.Move.Intro, false);
        return "Intro";
    }

    /// <summary>
    /// The desktop opens a web address in the browser and says so of any other link (another app's);
    /// the game stays connected, as nothing left it.
    /// </summary>
    private static string DesktopAppLink(string[] param)
    {
        var link = Entry(param, 1);
        if (Uri.TryCreate(link, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            StartupServices.Browser.Open(link);
            return "";
        }
        AppLog.Info("app link: no app of " + Entry(param, 0) + " on this desktop");
        StartupServices.Popups.MessageBox(DesktopCannotOpen, eQTL_POPUP_GOTO.NONE);
        return "";
    }

    public static void GoMarket(string[] param)
    {
        if (IsAndroid || IsIOS)
        {
            PortalServices.Current.Pause(ePortalPause.ALIVE_WEBVIEW);
            if (IsAndroid) Android.CallJavaFunc("onOpenStore", Entry(param, 0), Entry(param, 1) + "_matgo");
            return;
        }
        DesktopStorePage(Entry(param, 0));
    }

    public const string DesktopNoStore = "이 PC에서는 앱 마켓을 열 수 없습니다.";

    /// <summary>The desktop opens a store page that is a web address in the browser and says so of an app store's own link.</summary>
    private static void DesktopStorePage(string address)
    {
        if (Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            StartupServices.Browser.Open(address);
            return;
        }
        AppLog.Info("store page: no app store on this desktop");
        StartupServices.Popups.MessageBox(DesktopNoStore, eQTL_POPUP_GOTO.NONE);
    }

    // ----- web views -----

    /// <summary>The activity's call that closes its open web view.</summary>
    public const string WebViewClose = "onWebViewClose";

    public static void OpenWebView(pConst.Move target, string[] param)
    {
        if (IsAndroid) OpenAndroidWebView(target, param);
        else if (IsIOS) OpenIOSWebView();
        else if (QTL_Environment_0.Instance.isQuilnStorePC) OpenPcWebView(param);
        else OpenDesktopWebView(param);
    }

    /// <summary>
    /// A phone edition's web view on the desktop, which has no activity to show it: the game's own pages open in the
    /// page window and close as the activity's web view does (a JSON closing text is the page's script message, then
    /// the way on to entry 2, forced); other sites' pages go to the browser.
    /// </summary>
    private static void OpenDesktopWebView(string[] param)
    {
        var url = Entry(param, 0);
        if (StandAloneWinManager.ModalPage is not { } page || StandAloneWinManager.IsOwnPage?.Invoke(url) != true)
        {
            StartupServices.Browser.Open(url);
            return;
        }
        var after = Entry(param, 2);
        GameData.gameInfo.isWebViewOpen = true;
        page("", url, Platform.PageOverlayBrowser.Width, Platform.PageOverlayBrowser.Height, text =>
        {
            GameData.gameInfo.isWebViewOpen = false;
            // Closed by the game on its way elsewhere: the page answered nothing and leads nowhere.
            if (text == StandAloneWinManager.ClosedByGame)
            {
                Android.SetZelqJavascriptBridgeMessageCallback(null);
                return;
            }
            if (text.Length == 0) SmallToastItemNotice.Push(Platform.PageOverlayBrowser.NotShownText, SmallToastItemNotice.TOAST_ICON_TYPE.CAUTION);
            // A refused message leads on through its own error popup.
            if (!StandAloneWinManager.DeliverPageMessage(text)) return;
            // A page that names its way on ("qjyqtl://onwebviewclose?reload=...") goes there, as on the PC shell.
            Android.OnResult(StandAloneWinManager.ParseModalResult(text) is ("onwebviewclose", { Length: > 0 } target) ? target : after);
        });
    }

    private static void OpenAndroidWebView(pConst.Move target, string[] param)
    {
        if (target is not (pConst.Move.WebView or pConst.Move.NewWebView)) return;
        PortalServices.Current.Pause(ePortalPause.ALIVE_WEBVIEW);
        GameData.gameInfo.isWebViewOpen = true;
        var url = Entry(param, 0);
        var newView = target == pConst.Move.NewWebView;
        var flag = newView ? AndroidManager.SetOrientation(url) : AndroidManager.SetBackkey(url);
        Android.CallJavaFunc(newView ? "onNewOpenWebView" : "onOpenWebView", url, Entry(param, 1), Entry(param, 2), flag, "Matgo");
        Android.ShowLoading();
    }

    private static void OpenIOSWebView()
    {
        PortalServices.Current.Pause(ePortalPause.ALIVE_WEBVIEW);
        GameData.gameInfo.isWebViewOpen = true;
        CoreServices.Loading.ShowLoading(iOSManager.GetInstance(), false, 0);
    }

    /// <summary>What the PC shell opens for a web-view request.</summary>
    public sealed record PcWebViewRequest(string Url, StandAloneWinManager.WEBPAGE_TYPE PageType, StandAloneWinManager.WEBURL_TYPE UrlType, pConst.Move After);

    /// <summary>
    /// The PC shell's reading of a request: entry 2 a menu target to go to afterwards (anything
    /// else goes nowhere), entries 3 and 4 the page and size kinds (MODAL, DEFAULT when not one),
    /// and the launch's QVS code on the address, once. Null for an address that is not http or https.
    /// </summary>
    public static PcWebViewRequest? ReadPcWebView(string[] param)
    {
        var url = Entry(param, 0);
        if (!StandAloneWinManager.IsWebAddress(url)) return null;
        var after = MenuTargets.TryParse(Entry(param, 2), out var move) ? move : pConst.Move.None;
        var page = NameOf(Entry(param, 3), StandAloneWinManager.WEBPAGE_TYPE.MODAL);
        var size = NameOf(Entry(param, 4), StandAloneWinManager.WEBURL_TYPE.DEFAULT);
        if (!HasQueryKey(url, "qvscode"))
            url = Util.GetAppendURL(url, "&qvscode=" + Uri.EscapeDataString(GameData.argsInfo.QvsCode ?? ""));
        return new PcWebViewRequest(url, page, size, after);
    }

    private static void OpenPcWebView(string[] param)
    {
        if (ReadPcWebView(param) is not { } request)
        {
            AppLog.Warning("web view refused: not an http or https address");
            return;
        }
        StandAloneWinManager.GetInstance()?.OpenWebView(request.Url, request.PageType, request.UrlType, request.After, PcWebViewTitle);
    }

    private static T NameOf<T>(string name, T fallback) where T : struct, Enum =>
        name.Length > 0 && char.IsLetter(name[0]) && Enum.TryParse<T>(name, false, out var v) && Enum.IsDefined(v) ? v : fallback;

    private static bool HasQueryKey(string url, string key) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && uri.Query.TrimStart('?').Split('&').Any(p => p.Split('=')[0].Equals(key, StringComparison.OrdinalIgnoreCase));

    private static string Entry(string[] param, int i) => param != null && i < param.Length ? param[i] ?? "" : "";

    // ----- vibration and orientation -----

    public static void DeviceVibrate(long milliseconds)
    {
        if (!IsAndroid) return;
        Android.CallJavaVibrateFunc("cancel");
        Android.CallJavaVibrateFunc("vibrate", milliseconds);
    }

    public static void DeviceVibrate(long[] pattern, int repeat)
    {
        if (!IsAndroid) return;
        Android.CallJavaVibrateFunc("cancel");
        if (pattern.Length % 2 == 0) Android.CallJavaVibrateFunc("vibrate", pattern, repeat);
    }

    /// <summary>Landscape everywhere but on Android asked for portrait; the editor changes nothing.</summary>
    public static void SetLandScpae(bool isLandscape)
    {
        if (BuildEnv.isEDITOR) return;
        if (!IsAndroid || isLandscape)
        {
            Orientation = "landscape";
            AppLog.Info("screen orientation: landscape" + (haveEverPortrait ? " (fixed)" : " (auto-rotation)"));
            return;
        }
        Orientation = "portrait";
        haveEverPortrait = true;
        AppLog.Info("screen orientation: portrait");
    }

    public static void GetLauncherData() { }
}

/// <summary>The clipboard when the host has no window (headless runs): the text is dropped, and the log says so.</summary>
public sealed class NoWindowClipboard : IClipboard
{
    public void SetText(string text) => AppLog.Info("clipboard: no window to copy to");
}
