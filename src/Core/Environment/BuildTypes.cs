namespace Matgo.Core;

/// <summary>Store edition of the build. The code is what the client sends as its store.</summary>
public enum eSTORE_TYPE
{
    GOOGLE_PLAY = 0,
    T_STORE = 1,
    N_STORE = 2,
    OLLEH_MARKET = 3,
    APPLE_STORE = 4,
    WINDOWS_STORE = 5,
    GOOGLE_WIRL = 6,
    QUILN_STORE = 7,
    GOOGLE_PINDU = 8,
    UNKNOWN = 9,
}

/// <summary>Server set of the build (the values of the server information's server type).</summary>
public enum ServerType
{
    LIVE = 0,
    REVIEW = 1,
    TQ = 2,
    QA = 3,
    DEV = 4,
    LOCAL = 5,
}

/// <summary>Server set of the portal SDK.</summary>
public enum TargetServer
{
    DEV = 0,
    QA = 1,
    REAL = 2,
    TQ = 3,
    REVIEW = 4,
}

/// <summary>Device codes of the portal SDK.</summary>
public enum DeviceCd
{
    IPHONE = 0,
    IPAD = 1,
    ANDROID = 2,
    WEB = 3,
    WP = 4,
    WINDOWS = 5,
    WINPC = 6,
}

/// <summary>Environment of the ad SDK.</summary>
public enum eQTL_BREVANTA_ENVIRONMENT
{
    QA = 0,
    RELEASE = 1,
}

/// <summary>A client version: major and minor.</summary>
public readonly record struct VersionInfo(int majorVersion, int minorVersion)
{
    public int aosVersionCode => majorVersion * 100 + minorVersion;
    public string versionString => $"{majorVersion}.{minorVersion}";
    public string fullVersionDesc => $"{majorVersion}.{minorVersion}_{aosVersionCode}";
}

/// <summary>The build stamp.</summary>
public static class BuildInfo
{
    public const string sBrevantaEnv = "RELEASE";
    public const string buildNumStr = "#22";
    public const int revision = 27083;
    public const string buildDate = "2022-03-14 05:49:20";

    public static int getRevision() => revision;
    public static string getBuildDate() => buildDate;
}

public static class BuildPlatformInfo
{
    public enum Platform { Android = 0, Web = 1, PC = 2, iOS = 3 }
}

/// <summary>The description of a local development server.</summary>
public sealed record LocalServerInfo(string name, string apiDomain, IReadOnlyList<string> hosts, int Port, bool Recovery, string BundlePath);

/// <summary>The answers <see cref="BuildEnv"/> gives.</summary>
public sealed record BuildEnvProfile
{
    public bool isEDITOR { get; init; }
    public bool IsRelease { get; init; } = true;
    public bool isANDROID { get; init; }
    public bool isIOS { get; init; }
    public bool isSTANDALONE_WIN { get; init; }
    public bool isSTANDALONE_OSX { get; init; }
    public bool useInterstitialAd { get; init; } = true;
    public bool useRewardedVideoAd { get; init; } = true;
    public bool useOfferwallAd { get; init; } = true;
    public bool useAttributionSdk { get; init; } = true;
    public bool useAnalyticsSdk { get; init; } = true;

    /// <summary>
    /// The desktop player: it answers as the PC edition's Windows release player on every desktop
    /// OS, in every configuration (development logging follows the compile configuration instead).
    /// </summary>
    public static BuildEnvProfile Desktop { get; } = new() { isSTANDALONE_WIN = true, IsRelease = true };

    /// <summary>An Android release player, as the phone editions were built.</summary>
    public static BuildEnvProfile Android { get; } = new() { isANDROID = true, IsRelease = true };

    /// <summary>An iOS release player.</summary>
    public static BuildEnvProfile IOS { get; } = new() { isIOS = true, IsRelease = true };
}

/// <summary>
/// The platform questions of the build. The rest of the client branches on these, never on
/// platform tests of its own.
/// </summary>
public static class BuildEnv
{
    private static BuildEnvProfile s_profile = BuildEnvProfile.Desktop;

    static BuildEnv() => ProcessState.Register(() => s_profile = BuildEnvProfile.Desktop);

    public static BuildEnvProfile Profile
    {
        get => s_profile;
        set => s_profile = value ?? BuildEnvProfile.Desktop;
    }

    public static bool isEDITOR => s_profile.isEDITOR;
    public static bool IsRelease => s_profile.IsRelease;
    public static bool isANDROID => s_profile.isANDROID;
    public static bool isIOS => s_profile.isIOS;
    public static bool isSTANDALONE_WIN => s_profile.isSTANDALONE_WIN;
    public static bool isSTANDALONE_OSX => s_profile.isSTANDALONE_OSX;
    public static bool useInterstitialAd => s_profile.useInterstitialAd;
    public static bool useRewardedVideoAd => s_profile.useRewardedVideoAd;
    public static bool useOfferwallAd => s_profile.useOfferwallAd;
    public static bool useAttributionSdk => s_profile.useAttributionSdk;
    public static bool useAnalyticsSdk => s_profile.useAnalyticsSdk;
}
