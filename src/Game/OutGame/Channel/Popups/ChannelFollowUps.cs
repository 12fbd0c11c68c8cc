using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game;

/// <summary>
/// The follow-ups of chain steps that open the lobby's manual popups: the anonymous profile change
/// (cancelled or done) and the end of a daebak chance offer.
/// </summary>
public static class ChannelFollowUps
{
    /// <summary>Cancelled: a notice whose close lets the chain go on.</summary>
    public static void AnonymousProfileChangeCancelled() =>
        ChannelManualPopupList.Instance?.OpenChannelManualAnonymousProfileChangeErrorClose((_, _) =>
        {
            MobChannelScene.Instance?.OnNextAutoChannelPopup();
            return true;
        });

    /// <summary>Changed: a notice whose close reloads the lobby.</summary>
    public static void AnonymousProfileChanged() =>
        ChannelManualPopupList.Instance?.OpenChannelManualAnonymousProfileChangeClose((_, _) =>
        {
            QRVHandle.ChangeScene(pConst.Move.Channel, true);
            return true;
        });

    /// <summary>The offer is over: a notice over the kept chance popup; its OK closes the chance popup, which lets the chain go on.</summary>
    public static void DaebakChanceFinished(Action closeChancePopup) =>
        ChannelManualPopupList.Instance?.OpenChannelManualDaebakChanceFinish((type, _) =>
        {
            if (type == POPUP_BUTTON_TYPE.OK && MobChannelScene.Instance is not null) closeChancePopup();
            return true;
        });
}

/// <summary>The money-charge popup's part the lobby reads: whether the player used it.</summary>
public sealed class MoneyChargePopup : Behaviour
{
    public bool hasUserInteraction;
}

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
