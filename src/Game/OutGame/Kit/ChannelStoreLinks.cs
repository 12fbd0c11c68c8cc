using Matgo.Core;

namespace Matgo.Game.OutGame.Kit;

/// <summary>The platform stores' pages: environment settings of the build ("StorePageUrl", "WindowsStoreReviewUrl", "StoreSubscriptionUrl").</summary>
public static class ChannelStoreLinks
{
    /// <summary>The store's subscription-management page.</summary>
    public static string SubscriptionPage => QTL_Environment.Instance.GetSetting("StoreSubscriptionUrl");

    /// <summary>The app's page in the build's store.</summary>
    public static string StorePage => QTL_Environment.Instance.GetSetting("StorePageUrl");

    /// <summary>The Windows store's review link.</summary>
    public static string WindowsReviewPage => QTL_Environment.Instance.GetSetting("WindowsStoreReviewUrl");

    /// <summary>The review page's parameters: the Windows build names its review link; every other the store page and "reply".</summary>
    public static string[] ReviewParameters() => QTL_Environment.Instance.storeType == eSTORE_TYPE.WINDOWS_STORE
        ? [WindowsReviewPage]
        : [StorePage, "reply"];
}
