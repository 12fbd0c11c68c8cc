using System.Globalization;
using Matgo.Core;

namespace Matgo.Game.OutGame.Channel;

/// <summary>
/// The self-care block popups (the daily money-loss limit and the play-time limit) with their texts,
/// end dates and the guide link. The first live list is <see cref="Instance"/>.
/// </summary>
public sealed class SelfcareBlockPopupList : ScenePopupList<SelfcareBlockPopupList>
{
    public const string GuidePath = "/notice/view/3848";

    public StaticPopupPrefab dMoneyBlockPopup = new("Popup/SelfcareBlockPopup/SelfCareDmoneyBlockPopup", ePOPUP_TYPE.LOCAL_NORMAL);
    public StaticPopupPrefab userPlayTimeBolckPopup = new("Popup/SelfcareBlockPopup/SelfCareUserPlayTimeBlockPopup", ePOPUP_TYPE.LOCAL_NORMAL);

    private static readonly ServiceSlot<string> s_pcWebHost = new("SelfcareBlockPopupList.PortalPcWebHost");
    private static readonly ServiceSlot<string> s_mobileWebHost = new("SelfcareBlockPopupList.PortalMobileWebHost");

    /// <summary>The portal's web hosts of the guide page (settings; the program points them at its portal host).</summary>
    public static string PortalPcWebHost { get => s_pcWebHost.Value; set => s_pcWebHost.Value = value; }
    public static string PortalMobileWebHost { get => s_mobileWebHost.Value; set => s_mobileWebHost.Value = value; }

    /// <summary>Opens an entry; replaced by tests.</summary>
    public Func<StaticPopupPrefab, BasePopup?>? Opener { get; set; }

    public static string GuideAddress =>
        (QTL_Environment.Instance.isQuilnStorePC ? PortalPcWebHost : PortalMobileWebHost).TrimEnd('/') + GuidePath;

    private BasePopup? Open(StaticPopupPrefab entry, Popup_0.OnPopupButtonClick? callback, string[] parameters)
    {
        var popup = Opener != null ? Opener(entry) : OpenPopup<BasePopup>(entry);
        // The guide link first, then the caller's answer decides whether the popup closes.
        popup?.SetPopup((type, p) =>
        {
            var guide = OpenGuideWebview(type, p);
            return callback != null ? callback(type, p) : guide;
        }, parameters);
        return popup;
    }

    public BasePopup? OpenDMoneyBlockPopup(Popup_0.OnPopupButtonClick? onPopupButtonClick)
    {
        var info = GameData.dMoneyInfo;
        return Open(dMoneyBlockPopup, onPopupButtonClick, new[] { info.todayDeltaName, info.todayBlockByDeltaMoney, info.blockEndDate });
    }

    public BasePopup? OpenUserPlayTimeBlockPopup(Popup_0.OnPopupButtonClick? onPopupButtonClick)
    {
        var info = GameData.dMoneyInfo;
        return Open(userPlayTimeBolckPopup, onPopupButtonClick,
            new[] { info.playTimeLimit.ToString(CultureInfo.InvariantCulture) + " 시간", info.playTimeBlockEndDate });
    }

    /// <summary>Opens whichever block applies; the money-loss block wins when both do.</summary>
    public (bool opened, BasePopup? popup) TryOpenBlockPopup(Popup_0.OnPopupButtonClick? onPopupButtonClick)
    {
        var info = GameData.dMoneyInfo;
        if (info.isShowPop) return (true, OpenDMoneyBlockPopup(onPopupButtonClick));
        if (info.showPlayTimePop) return (true, OpenUserPlayTimeBlockPopup(onPopupButtonClick));
        return (false, null);
    }

    public void OpenBlockPopup() => TryOpenBlockPopup(null);

    public static bool OpenGuideWebview(POPUP_BUTTON_TYPE type, Popup? popup)
    {
        if (type != POPUP_BUTTON_TYPE.LINK) return true;
        QRVHandle.ChangeScene(pConst.Move.WebView, false, new[] { GuideAddress, "", "", "NORMAL", "DEFAULT" });
        return true;
    }
}
