using Matgo.Core;

namespace Matgo.Game;

/// <summary>The platform stores' pages: settings of the build, with the environment's values.</summary>
public static class ChannelStoreLinks
{
    private static string Setting(string name, string fallback) =>
        QTL_Environment.Instance.GetSetting(name) is { Length: > 0 } v ? v : fallback;

    /// <summary>The store's subscription-management page.</summary>
    public static string SubscriptionPage => Setting("StoreSubscriptionUrl", "https://play.google.com/store/account/subscriptions");

    /// <summary>The app's page in the build's store.</summary>
    public static string StorePage => Setting("StorePageUrl", "market://details?id=com.matgo.client");

    /// <summary>The Windows store's review link.</summary>
    public static string WindowsReviewPage => Setting("WindowsStoreReviewUrl", "ms-windows-store://review/?ProductId=matgo");

    /// <summary>The review page's parameters: the Windows build names its review link; every other the store page and "reply".</summary>
    public static string[] ReviewParameters() => QTL_Environment.Instance.storeType == eSTORE_TYPE.WINDOWS_STORE
        ? [WindowsReviewPage]
        : [StorePage, "reply"];
}
