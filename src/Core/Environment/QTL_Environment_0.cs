/*
 * Holds the client's build settings and answers questions derived from them, such as store codes,
 * hosts and web addresses. Two static slots carry the state: the asset as loaded, and a working
 * copy that Instance hands out and that callers may change. Instance fills them on first use
 * through AssetLoader; ResetInstance drops the copy, ReloadAsset drops both. Most addresses depend
 * on serverType and are put together at each read, so a switch to review takes effect at once. The
 * derived QTL_Environment adds fixed identifiers and values read from the settings dictionary.
 */
using System.Globalization;

namespace Matgo.Core;

/// <summary>
/// The build environment: store edition, server set, portal and ad environments, hosts by role
/// and the version. It is read from the environment file of the build (overridable by options and
/// environment variables, see <see cref="EnvironmentLoader"/>); the instance is a copy of that
/// asset, so run-time changes are undone by <see cref="ResetInstance"/>.
/// </summary>
public class QTL_Environment_0
{
    public const string WebAPIPrefix = "/api/xvkr/";
    public const string WebUIPrefix = "/ui/xvkr/";
    public const string WebNAPIPrefix = "/napi/xvkr/";
    public const string APIGameName = "xvkr";
    public const string m_assetName = "QTL_Environment";
    public const string m_assetPath = "Environment/Resources";

    /// <summary>
    /// The names of these public fields are also the configuration keys, since
    /// EnvironmentLoader.ApplyOne finds them by reflection. Renaming one changes the accepted key,
    /// and turning one into a property hides it. ApplyOne parses string, bool, int and enum fields;
    /// another type would need a new branch there.
    /// </summary>
    public bool startFromIntro = true;
    public eSTORE_TYPE storeType = eSTORE_TYPE.QUILN_STORE;
    public ServerType serverType = ServerType.LIVE;
    public TargetServer qnType = TargetServer.REAL;
    public eQTL_BREVANTA_ENVIRONMENT brevantaType = eQTL_BREVANTA_ENVIRONMENT.RELEASE;
    public bool IsGameRatingSubmit;
    public string localDomain = "http://127.0.0.1:20080/";
    public string localHost = "127.0.0.1";
    public int localPort = 20001;
    public int localSlot = 1;
    public string localBundlePath = "http://127.0.0.1:20080/bundles/";
    public bool checkBundleFileExists;

    /// <summary>Hosts by role (web, reviewPatch, webUi, reviewWebUi, liveStatic, stagingStatic, reviewStatic, file, reviewFile).</summary>
    internal Dictionary<string, string> hosts = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Ids, keys and secrets of the build. Never logged.</summary>
    internal Dictionary<string, string> settings = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// The working copy. Changes made through Instance live here and never reach the asset below.
    /// </summary>
    private static readonly ProcessSlot<QTL_Environment> s_slot = new();
    // The values as loaded, copied into each fresh instance.
    private static readonly ProcessSlot<QTL_Environment> s_asset = new();

    /// <summary>
    /// The registered callback puts back the two replaceable functions, so a substitute set during
    /// one run does not carry over once it is invoked.
    /// </summary>
    static QTL_Environment_0() => ProcessState.Register(() =>
    {
        AssetLoader = EnvironmentLoader.LoadAsset;
        DeviceModel = DefaultDeviceModel;
    });

    private static string DefaultDeviceModel() => "PC";

    /// <summary>Loads the asset; the default reads the environment file with the configured overrides.</summary>
    public static Func<QTL_Environment?> AssetLoader { get; set; } = EnvironmentLoader.LoadAsset;

    /// <summary>The device model, for the frame-rate exception of one phone.</summary>
    public static Func<string> DeviceModel { get; set; } = DefaultDeviceModel;

    public static QTL_Environment Instance
    {
        get
        {
            // The copy is checked before the asset, which is why ReloadAsset has to clear this
            // slot as well.
            if (s_slot.Value is { } held)
                return held;
            if (s_asset.Value is not { } asset)
            {
                QTL_Environment? loaded = null;
                try
                {
                    // A loader that throws or returns null leads to the field defaults, and these
                    // are held like a loaded asset. The loader is therefore not tried again until
                    // ReloadAsset is called, and a newly assigned AssetLoader also waits for that.
                    loaded = AssetLoader();
                }
                catch (Exception e)
                {
                    AppLog.Exception(e, "Environment file could not be read; defaults are used");
                }
                asset = loaded ?? new QTL_Environment();
                s_asset.Hold(asset);
            }
            var instance = asset.Copy();
            s_slot.Hold(instance);
            return instance;
        }
    }

    /// <summary>Drops the instance; the next access starts again from the asset's values.</summary>
    public static void ResetInstance() => s_slot.Clear();

    /// <summary>Drops the asset too, so the next access loads the environment file again.</summary>
    public static void ReloadAsset()
    {
        s_asset.Clear();
        s_slot.Clear();
    }

    /// <summary>
    /// The cast requires the object to be a QTL_Environment; on a bare QTL_Environment_0 it would
    /// throw. Instance meets this because the asset slot holds only the derived type.
    /// </summary>
    internal QTL_Environment Copy()
    {
        var copy = (QTL_Environment)MemberwiseClone();
        // MemberwiseClone copies just the references, so without new dictionaries SetHost or
        // SetSetting on the copy would alter the asset and survive ResetInstance. The comparer is
        // passed again because the copying constructor does not take it over from the source.
        copy.hosts = new Dictionary<string, string>(hosts, StringComparer.OrdinalIgnoreCase);
        copy.settings = new Dictionary<string, string>(settings, StringComparer.OrdinalIgnoreCase);
        return copy;
    }

    /// <summary>A setting of the build by name; "" when it is not set.</summary>
    public string GetSetting(string name) => settings.TryGetValue(name, out var v) ? v : string.Empty;

    /// <summary>
    /// Null is stored as empty text, so GetSetting can promise a non-null result; SetHost does the
    /// same for GetHost.
    /// </summary>
    public void SetSetting(string name, string value) => settings[name] = value ?? string.Empty;

    /// <summary>A host by role; "" when it is not set.</summary>
    public string GetHost(string role) => hosts.TryGetValue(role, out var v) ? v : string.Empty;

    public void SetHost(string role, string value) => hosts[role] = value ?? string.Empty;

    /// <summary>
    /// Missing, non-numeric and out-of-range text all give 0, so a caller cannot tell these from a
    /// stored 0.
    /// </summary>
    private int GetIntSetting(string name) =>
        int.TryParse(GetSetting(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    // ----- class settings -----

    public static int InfoSSN => Instance.GetIntSetting("InfoSSN");

    /// <summary>Whether the rolling log files are written ("LogFiles"; on unless "false" or "0").</summary>
    public static bool LogFiles => Instance.GetSetting("LogFiles").Trim() is var v && !(v == "0" || v.Equals("false", StringComparison.OrdinalIgnoreCase));
    public static string InfoTstoreApplicationID => Instance.GetSetting("InfoTstoreApplicationID");
    public static string AttributionDevKey => Instance.GetSetting("AttributionDevKey");

    // ----- queries -----

    public eSTORE_TYPE GetStoreType() => storeType;

    /// <summary>
    /// Reports TQ, QA, DEV and LOCAL as LIVE, as well as numbers outside the enum. The field keeps
    /// the configured value, and the address methods below test it directly for REVIEW.
    /// </summary>
    public ServerType GetServerType() => serverType is ServerType.LIVE or ServerType.REVIEW ? serverType : ServerType.LIVE;

    public bool isReview => serverType == ServerType.REVIEW;

    /// <summary>
    /// Changes the object it is called on. On Instance that redirects the review-dependent
    /// addresses from the next read, until ResetInstance or ReloadAsset drops the copy. The two
    /// enums number REVIEW differently (1 and 4), so one must not be cast to the other.
    /// </summary>
    public void SetReviewServerType()
    {
        serverType = ServerType.REVIEW;
        qnType = TargetServer.REVIEW;
    }

    public TargetServer GetTargetQN() => qnType;
    public int GetLogLevelQN() => 1;
    public eQTL_BREVANTA_ENVIRONMENT GetBrevantaEnvironment() => brevantaType;
    public bool CheckBundleFileExists() => checkBundleFileExists;

    /// <summary>
    /// With the Desktop profile the first condition holds on every desktop OS, so there the store
    /// edition alone decides.
    /// </summary>
    public bool isQuilnStorePC => BuildEnv.isSTANDALONE_WIN && storeType == eSTORE_TYPE.QUILN_STORE;
    public bool isExternLogin => storeType is eSTORE_TYPE.GOOGLE_WIRL or eSTORE_TYPE.GOOGLE_PINDU;
    public bool isPindu => storeType == eSTORE_TYPE.GOOGLE_PINDU;
    /// <summary>
    /// Includes both stores of isExternLogin, so code that treats the two groups differently has to
    /// test isExternLogin first.
    /// </summary>
    public bool isGooglePlayMarket => storeType is eSTORE_TYPE.GOOGLE_PLAY or eSTORE_TYPE.GOOGLE_WIRL or eSTORE_TYPE.GOOGLE_PINDU;

    public string GetStoreString() => GetStoreString(storeType);

    /// <summary>
    /// UNKNOWN shares the fallback with numbers outside the enum, which configuration can supply: a
    /// storeType of 42 gives "U" here, "Unknown" from GetStoreFullString and slot 0 from
    /// GetStoreDefaultSlot.
    /// </summary>
    public static string GetStoreString(eSTORE_TYPE type) => type switch
    {
        eSTORE_TYPE.GOOGLE_PLAY => "G",
        eSTORE_TYPE.T_STORE => "T",
        eSTORE_TYPE.N_STORE => "N",
        eSTORE_TYPE.OLLEH_MARKET => "K",
        eSTORE_TYPE.APPLE_STORE => "I",
        eSTORE_TYPE.WINDOWS_STORE => "W",
        eSTORE_TYPE.GOOGLE_WIRL => "GW",
        eSTORE_TYPE.QUILN_STORE => "Q",
        eSTORE_TYPE.GOOGLE_PINDU => "GP",
        _ => "U",
    };

    public string GetStoreFullString() => GetStoreFullString(storeType);

    public static string GetStoreFullString(eSTORE_TYPE type) => type switch
    {
        eSTORE_TYPE.GOOGLE_PLAY => "GooglePlay",
        eSTORE_TYPE.T_STORE => "TStore",
        eSTORE_TYPE.N_STORE => "NStore",
        eSTORE_TYPE.OLLEH_MARKET => "OllehMarket",
        eSTORE_TYPE.APPLE_STORE => "AppleStore",
        eSTORE_TYPE.WINDOWS_STORE => "WindowsStore",
        eSTORE_TYPE.GOOGLE_WIRL => "GooglePlayWithWirl",
        eSTORE_TYPE.QUILN_STORE => "QuilnStore",
        eSTORE_TYPE.GOOGLE_PINDU => "GooglePlayForPindu",
        _ => "Unknown",
    };

    /// <summary>
    /// The range 0 to 8 covers the named stores up to GOOGLE_PINDU; UNKNOWN is 9 and gets 0. A
    /// store added with a number above 9 would also get 0 until the range is widened.
    /// </summary>
    public static int GetStoreDefaultSlot(eSTORE_TYPE type) => (int)type is >= 0 and <= 8 ? 1 : 0;

    public static string GetDeviceCDString() => GetDeviceCDString(Instance.storeType);

    /// <summary>
    /// Decided by the store edition, not by BuildEnv: APPLE_STORE gives "IPHONE", while T_STORE and
    /// even UNKNOWN fall through to "ANDROID". nameof ties the text to the DeviceCd member names,
    /// so renaming a member changes the string.
    /// </summary>
    public static string GetDeviceCDString(eSTORE_TYPE type) => type switch
    {
        eSTORE_TYPE.APPLE_STORE => nameof(DeviceCd.IPHONE),
        eSTORE_TYPE.WINDOWS_STORE => nameof(DeviceCd.WINDOWS),
        eSTORE_TYPE.QUILN_STORE => nameof(DeviceCd.WINPC),
        _ => nameof(DeviceCd.ANDROID),
    };

    /// <summary>
    /// True for every model but the one compared. The model is upper-cased first, so its case does
    /// not matter, and a null from DeviceModel counts as empty text and thus as true.
    /// </summary>
    public bool IsSafeFrameSetting() =>
        !string.Equals((DeviceModel() ?? string.Empty).ToUpperInvariant(), "LGE LG-F490L", StringComparison.Ordinal);

    /// <summary>
    /// The version comes from constants outside the environment, so no file or option changes it.
    /// The code is major times 100 plus minor: 3 and 7 give 307.
    /// </summary>
    public static int InfoVersionMajor => pConst.Version.info.majorVersion;
    public static int InfoVersionMinor => pConst.Version.info.minorVersion;
    public static int VersionCode => pConst.Version.info.aosVersionCode;

    /// <summary>
    /// Built afresh from the current fields at each call, so after SetLoopbackBase and the reload
    /// it describes the embedded server. The host list always has one entry, and Recovery is always
    /// false.
    /// </summary>
    public LocalServerInfo GetLocalInfo() =>
        new("Local", localDomain, new[] { localHost }, localPort, false, localBundlePath);

    public LocalServerInfo GetDevInfo() => GetLocalInfo();

    // Editor-time setters: nothing to do in the client.
    public void SetStoreType(eSTORE_TYPE type) { }
    /// <summary>
    /// Has no effect even at run time; SetReviewServerType is the method that really switches the
    /// server set.
    /// </summary>
    public void SetServerType(ServerType type) { }
    public void SetTargetQN(TargetServer type) { }
    public void SetBrevantaEnvironment(eQTL_BREVANTA_ENVIRONMENT type) { }
    public void SetCheckBundleFileExists(bool value) { }
    public void DirtyEditor() { }
    public void TraceBuildInfo() { }

    // ----- hosts and addresses -----

    public string GetWebHost() => GetHost("web");

    /// <summary>
    /// The host must end with a slash, as the game name follows directly: host "H/" and game "xvkr"
    /// give "H/xvkr/upload/xvkr.txt". An unset host leaves a relative path.
    /// </summary>
    public string GetPatchURL(string gameName)
    {
        var host = serverType == ServerType.REVIEW ? GetHost("reviewPatch") : GetWebHost();
        return host + gameName + "/upload/" + gameName + ".txt";
    }

    /// <summary>
    /// The host is expected without a trailing slash, because subscriptionUrl appends a path that
    /// starts with one.
    /// </summary>
    public string GetWebUIHost() => serverType == ServerType.REVIEW ? GetHost("reviewWebUi") : GetHost("webUi");

    public string webUiStaticHost
    {
        get
        {
            // Review is tested first, so a review build ignores the launcher. The launcher's value
            // is read only for the PC store edition and must be exactly "RDY"; anything else falls
            // to the live host.
            if (serverType == ServerType.REVIEW)
                return GetHost("reviewStatic");
            if (isQuilnStorePC && string.Equals(CoreServices.Launcher.EnvInfo, "RDY", StringComparison.Ordinal))
                return GetHost("stagingStatic");
            return GetHost("liveStatic");
        }
    }

    public string GetFileHost() => serverType == ServerType.REVIEW ? GetHost("reviewFile") : GetHost("file");

    /// <summary>
    /// Computed at each read, so a page opened after SetReviewServerType already uses the review
    /// host. A copy of the text kept by a caller would not follow the change.
    /// </summary>
    public string promotionsRewardVideoUrl => webUiStaticHost + "/promotions/reward-video";
    public string couponQuizUrl => webUiStaticHost + "/coupon-quiz";
    public string promotionsWinnersUrl => webUiStaticHost + "/promotions/winners";
    public string promotionsLevelUpUrl => webUiStaticHost + "/promotions/level-up";
    public string fortuneUrl => webUiStaticHost + "/fortune";
    /// <summary>
    /// Unlike its neighbours this is built on the Web UI host, so the launcher's "RDY" does not
    /// affect it.
    /// </summary>
    public string subscriptionUrl => GetWebUIHost() + "/ui/xvkr/webview/auto_payment";
    public string selfcareUrl => webUiStaticHost + "/self-care?backkey=no";
}

/// <summary>The environment with the fixed identifiers of the build.</summary>
public class QTL_Environment : QTL_Environment_0
{
    public const string ProjectName = "Matgo";
    public const int QN_GIFT_SEND_ID = 10;
    public const string QN_FRIEND_INVITE_ID = "11";
    public const string Offerwall_UnitId = "XVKR_AO";
    public const string RewardedVideo_AllIn1xUnitId = "XVKR_V_A_1X";
    public const string RewardedVideo_AllInDiaUnitId = "XVKR_V_A_DIA";
    public const string RewardedVideo_TimebounsUnitId = "XVKR_V_T";
    public const string RewardedVideo_GiftBoxUnitId = "XVKR_V_GB";
    public const string RewardedVideo_RefillUnitId = "XVKR_V_R";
    public const string RewardedVideo_EventUnitId = "XVKR_V_E";
    public const string RewardedVideo_WebPageUnitIdPrefix = "XVKR_V_WP_";
    public const string PCExeFileName = "QuilnGostop";

    /// <summary>The order of the scenes of the build.</summary>
    public static readonly IReadOnlyList<string> BuildScenes = new[]
    {
        "Splash", "Intro", "Channel", "Friend", "Store", "MyBag", "Setting", "MyInfo", "Loading", "Mission",
        "MarbleWorld", "MarbleTree", "DailyEvent", "VushiPost", "FamilyGame", "GoldCar", "PiggyBank",
    };

    /// <summary>
    /// Read from the current Instance each time, so overrides apply after a reload; unset or
    /// unreadable text gives 0, and the text settings beside it give an empty string.
    /// </summary>
    public static int InfoQNID => ParseInt(Instance.GetSetting("InfoQNID"));
    public static string PackageName => Instance.GetSetting("PackageName");
    public static string AppleID => Instance.GetSetting("AppleID");
    public static string iOSClientID => Instance.GetSetting("iOSClientID");
    public static string iOSURLScheme => Instance.GetSetting("iOSURLScheme");
    public static int QN_RANK_ID => ParseInt(Instance.GetSetting("QN_RANK_ID"));

    /// <summary>The portal app secret. A secret: never log it.</summary>
    public static string PortalAppSecret => Instance.GetSetting("PortalAppSecret");

    /// <summary>
    /// With the Desktop profile on a live server set the key is "BrevantaMediaId.Android.Live". The
    /// dots belong to the setting's name: ApplyOne strips only the leading "settings.", so an
    /// override is written settings.BrevantaMediaId.Android.Live.
    /// </summary>
    public string GetBrevantaMediaId() => GetSetting("BrevantaMediaId." + AdPlatformKey());
    /// <summary>The media secret the ad SDK is given: the install's own reward key, never a shipped one. A secret: never log it.</summary>
    public string GetBrevantaSecretKey() => AdRewardKeyFile.Key(CorePaths.DataDirectory);
    public string GetBrevantaCallbackTag() => serverType == ServerType.REVIEW ? "AR" : "AL";

    /// <summary>
    /// Whatever is not iOS counts as Android, the desktop player included, and every server set but
    /// REVIEW counts as Live.
    /// </summary>
    private string AdPlatformKey() =>
        (BuildEnv.isIOS ? "iOS" : "Android") + (serverType == ServerType.REVIEW ? ".Review" : ".Live");

    /// <summary>
    /// Same rule as GetIntSetting, which is private to the base class and cannot be called from
    /// here.
    /// </summary>
    private static int ParseInt(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
}
