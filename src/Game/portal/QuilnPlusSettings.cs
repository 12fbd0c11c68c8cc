/*
 * Holds one process-wide settings object and offers its values as static properties, so callers
 * need not pass an instance around. The first read of Instance runs Loader, which by default is
 * FromEnvironment, and keeps the result in s_slot. The static properties then read and write that
 * same mutable object, so a value set in one place is seen by later readers. FromEnvironment fills
 * just the quilnPlus record, leaving the rest at the defaults declared here. IsValid and
 * GetBaseUrl work on the held object too, so anything they depend on must be set before they are
 * called.
 */
using Matgo.Core;

namespace Matgo.Game.Portal;

/// <summary>
/// The application's portal identity and per-platform options. The id, key and secret have no
/// built-in value: they come from the build's environment settings ("PortalAppId", else "InfoQNID";
/// "PortalAppKey"; "PortalAppSecret"). The secret is never logged or shown.
/// </summary>
public sealed class QuilnPlusSettings
{
    public const string QuilnPlusSettingsAssetName = "QuilnPlusSettings";

    /// <summary>
    /// The members of these records are fields rather than properties because SetText takes the
    /// text ones by ref; a property could not be passed that way.
    /// </summary>
    public sealed class QuilnPlusRecord { public int appId; public string appKey = ""; public string appSecret = ""; }
    public sealed class GoogleRecord { public bool support; public string clientId = "", iosClientId = "", iosURLScheme = ""; }
    public sealed class FacebookRecord { public bool support; public string appId = ""; }
    public sealed class SolloRecord { public bool support; public string appId = "", appName = "", appSecret = "", appCallbackIntent = "", iosURLScheme = ""; }
    public sealed class PinduRecord { public bool support; public string appKey = ""; }
    public sealed class PushRecord { public string projectId = "", appId = "", appKey = "", senderId = ""; }

    public sealed class AndroidRecord
    {
        public Constants.Android.Market market = Constants.Android.Market.GOOGLEPLAY;
        public Constants.Android.ScreenOrientation screenOrientation = Constants.Android.ScreenOrientation.LANDSCAPE;
        public Constants.Android.ScreenOrientation csboardOrientation = Constants.Android.ScreenOrientation.LANDSCAPE;
    }

    public sealed class IosRecord
    {
        public Constants.iOS.SupportedScreenOrientation screenOrientation = Constants.iOS.SupportedScreenOrientation.ALL;
        public Constants.iOS.SupportedScreenOrientation csboardOrientation = Constants.iOS.SupportedScreenOrientation.ALL;
        public Constants.iOS.PurchaseVersion purchaseVersion = Constants.iOS.PurchaseVersion.V3;
        public string googleServicePlistFilePath = "GoogleService-Info.plist";
        public string userTrackingUsageDescription = "this is message";
        public string cameraUsageDescription = "this is message";
    }

    public sealed class WsaRecord { public string appVersion = ""; }
    /// <summary>
    /// Height is declared before width: the default window is 480 wide and 640 high.
    /// </summary>
    public sealed class WindowsRecord { public int browserHeight = 640; public int browserWidth = 480; }

    /// <summary>
    /// Each record starts as an object, and the static properties reach through it without a null
    /// check. Code that replaces a record must supply another object, or the next read throws.
    /// </summary>
    public QuilnPlusRecord quilnPlus = new();
    public GoogleRecord google = new();
    public FacebookRecord facebook = new();
    public SolloRecord sollo = new();
    public PinduRecord pindu = new();
    public PushRecord push = new();
    public AndroidRecord android = new();
    public IosRecord ios = new();
    public WsaRecord wsa = new();
    public WindowsRecord windows = new();
    /// <summary>
    /// FromEnvironment does not touch this, so the target stays DEV until code assigns
    /// TargetServer.
    /// </summary>
    public Constants.TargetServer targetServer = Constants.TargetServer.DEV;
    public Constants.LogLevel logLevel = Constants.LogLevel.DEBUG;

    /// <summary>Host names of the portal's web host by target server; empty unless configured.</summary>
    public Dictionary<Constants.TargetServer, string> hosts = new();

    private static readonly ProcessSlot<QuilnPlusSettings> s_slot = new();

    /// <summary>Loads the settings on first use: the environment's portal settings over the defaults.</summary>
    public static Func<QuilnPlusSettings> Loader { get; set; } = FromEnvironment;

    /// <summary>
    /// Registers a callback that puts Loader back to FromEnvironment when it runs. Static field
    /// initializers run before this body, so Loader and Checks are already set by then.
    /// </summary>
    static QuilnPlusSettings() => ProcessState.Register(() => Loader = FromEnvironment);

    public static QuilnPlusSettings Instance
    {
        // Loader is read inside the lambda, so a replacement assigned before the settings are
        // first made is the one used. A loader that returns null yields plain defaults, so callers
        // get an object either way.
        get => s_slot.GetOrMake(() => Loader() ?? new QuilnPlusSettings());
        set => s_slot.Hold(value);
    }

    public static QuilnPlusSettings FromEnvironment()
    {
        // Created outside the try so that the catch path can still return it. Values are written
        // to s directly: the static properties go through Instance, which is still being made
        // while this runs as the loader.
        var s = new QuilnPlusSettings();
        try
        {
            // Fetching the environment is inside the try as well, so a failure there ends in a
            // warning and not in an exception for whoever first reads a setting.
            var env = QTL_Environment_0.Instance;
            // The portal app id falls back to the game's portal id of the environment.
            if (int.TryParse(env.GetSetting("PortalAppId"), out var id) || int.TryParse(env.GetSetting("InfoQNID"), out id))
                s.quilnPlus.appId = id;
            // A missing key or secret raises nothing here; IsValid reports it later, treating null
            // and empty text alike.
            s.quilnPlus.appKey = env.GetSetting("PortalAppKey");
            s.quilnPlus.appSecret = env.GetSetting("PortalAppSecret");
        }
        catch (Exception e)
        {
            // Logs the exception's type name and leaves out its message, which could carry setting
            // text.
            AppLog.Warning("portal settings: environment unreadable, defaults used (" + e.GetType().Name + ")");
        }
        return s;
    }

    public static int QuilnAppId { get => Instance.quilnPlus.appId; set => Instance.quilnPlus.appId = value; }
    public static string QuilnAppKey { get => Instance.quilnPlus.appKey; set => SetText(ref Instance.quilnPlus.appKey, value); }
    public static string QuilnAppSecret { get => Instance.quilnPlus.appSecret; set => SetText(ref Instance.quilnPlus.appSecret, value); }
    public static bool SupportGoogle { get => Instance.google.support; set => Instance.google.support = value; }
    public static string GoogleClientId { get => Instance.google.clientId; set => SetText(ref Instance.google.clientId, value); }
    /// <summary>
    /// Get-only properties such as this one are changed through the record itself, here
    /// Instance.google.iosClientId.
    /// </summary>
    public static string GoogleIosClientId => Instance.google.iosClientId;
    public static string GoogleIosURLScheme => Instance.google.iosURLScheme;
    public static bool SupportFacebook { get => Instance.facebook.support; set => Instance.facebook.support = value; }
    public static string FacebookAppId { get => Instance.facebook.appId; set => SetText(ref Instance.facebook.appId, value); }
    public static bool SupportSollo { get => Instance.sollo.support; set => Instance.sollo.support = value; }
    public static string SolloAppId { get => Instance.sollo.appId; set => SetText(ref Instance.sollo.appId, value); }
    public static string SolloAppName { get => Instance.sollo.appName; set => SetText(ref Instance.sollo.appName, value); }
    public static string SolloAppSecret { get => Instance.sollo.appSecret; set => SetText(ref Instance.sollo.appSecret, value); }
    public static string SolloAppCallbackIntent => Instance.sollo.appCallbackIntent;
    public static string SolloIosURLScheme => Instance.sollo.iosURLScheme;
    public static bool SupportPindu { get => Instance.pindu.support; set => Instance.pindu.support = value; }
    public static string PinduAppKey { get => Instance.pindu.appKey; set => SetText(ref Instance.pindu.appKey, value); }
    public static string PushProjectId => Instance.push.projectId;
    public static string PushAppId => Instance.push.appId;
    public static string PushAppKey => Instance.push.appKey;
    public static string PushSenderId => Instance.push.senderId;
    public static Constants.Android.Market AndroidMarket => Instance.android.market;
    public static Constants.Android.ScreenOrientation AndroidScreenOrientation => Instance.android.screenOrientation;
    public static Constants.Android.ScreenOrientation AndroidCSBoardOrientation => Instance.android.csboardOrientation;
    public static Constants.iOS.SupportedScreenOrientation iOSScreenOrientation => Instance.ios.screenOrientation;
    public static Constants.iOS.SupportedScreenOrientation iOSCSBoardOrientation => Instance.ios.csboardOrientation;
    public static Constants.iOS.PurchaseVersion iOSPurchaseVersion => Instance.ios.purchaseVersion;
    public static string GoogleServicePlistPath => Instance.ios.googleServicePlistFilePath;
    public static string UserTrackingUsageDescription => Instance.ios.userTrackingUsageDescription;
    public static string CameraUsageDescription => Instance.ios.cameraUsageDescription;
    public static string WsaAppVersion => Instance.wsa.appVersion;
    public static int WindowsBrowserHeight => Instance.windows.browserHeight;
    public static int WindowsBrowserWidth => Instance.windows.browserWidth;
    public static Constants.TargetServer TargetServer { get => Instance.targetServer; set => Instance.targetServer = value; }
    public static Constants.LogLevel LogLevel => Instance.logLevel;

    // An absent text stays absent; the editor's changed mark has no meaning outside the editor.
    private static void SetText(ref string field, string value)
    {
        // A null field stays null whatever is assigned. Otherwise null is stored as "": a field
        // holding "abc" becomes "" when null is assigned, and one holding null stays null when
        // "abc" is assigned.
        if (field != null && field != value)
            field = value ?? "";
    }

    public static void SettingsChanged() { }

    /// <summary>
    /// The entries are lambdas, so building this table loads no settings; they read the current
    /// values when IsValid runs. Order matters, as the first failure is the one reported. A
    /// provider's texts are tested just when its support flag is on, so a new provider check needs
    /// the same guard.
    /// </summary>
    private static readonly (Func<bool> Fails, string Message)[] Checks =
    {
        (() => QuilnAppId <= 0, "You didn't specify a QuilnPlus App ID."),
        (() => string.IsNullOrEmpty(QuilnAppKey), "You didn't specify a QuilnPlus App Key."),
        (() => string.IsNullOrEmpty(QuilnAppSecret), "You didn't specify a QuilnPlus App Secret."),
        (() => SupportGoogle && string.IsNullOrEmpty(GoogleClientId), "You didn't specify a Google Client ID."),
        (() => SupportFacebook && string.IsNullOrEmpty(FacebookAppId), "You didn't specify a Facebook App ID."),
        (() => SupportSollo && string.IsNullOrEmpty(SolloAppId), "You didn't specify a Sollo App ID."),
        (() => SupportSollo && string.IsNullOrEmpty(SolloAppName), "You didn't specify a Sollo App Name."),
        (() => SupportSollo && string.IsNullOrEmpty(SolloAppSecret), "You didn't specify a Sollo App Secret."),
        (() => SupportPindu && string.IsNullOrEmpty(PinduAppKey), "You didn't specify a Pindu App Key."),
    };

    /// <summary>False with the first failing check logged as an error.</summary>
    public static bool IsValid()
    {
        // With app id 0 and an empty key, the log shows the App ID message alone; the key's
        // message appears once the id is positive.
        foreach (var (fails, message) in Checks)
        {
            if (fails())
            {
                AppLog.Error(message);
                return false;
            }
        }
        return true;
    }

    /// <summary>The portal web host's base address for the target server: plain HTTP for DEV, HTTPS otherwise; "" for an unknown value or an unset host.</summary>
    public static string GetBaseUrl()
    {
        var target = TargetServer;
        // The hosts table starts empty and FromEnvironment adds nothing to it, so the result is ""
        // until a host is put in for the current target.
        if (!Enum.IsDefined(target) || !Instance.hosts.TryGetValue(target, out var host) || string.IsNullOrEmpty(host))
            return "";
        return (target == Constants.TargetServer.DEV ? "http://" : "https://") + host;
    }
}
