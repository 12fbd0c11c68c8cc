using Matgo.Core;

namespace Matgo.Game.Boot;

/// <summary>The native bridges' calls into the store, the rewarded video, the sibling-game check and the alarm route.</summary>
public sealed class LiveDeviceGameSide : IDeviceGameSide
{
    // No purchase manager outside the store's scenes: a web page's purchase then has nothing to go to.
    public void WebViewPurchase(string goodsId) => PurchaseManager.Instance?.ReqWebViewPurchase(goodsId);
    public void WebViewFinishPurchase(string ids) => PurchaseManager.Instance?.FinishWebViewPurchase(ids);

    public void PlayVideo(string delimiter) => QTL_RewardedVideo.Instance.Show(RewardedVideoUnit.WebPage, delimiter, null);

    public bool OnAlarmExec(string extra) => AlarmRoute.OnAlarmExec(extra);
    public bool CheckFightAlarm(string extra) => AlarmRoute.CheckFightAlarm(extra);

    public void OnCanOpenUrl(string? json)
    {
        var doc = Json.Deserialize(json);
        if (doc == null || FamilyGameShared.countCheckGameInstall <= 0) return;
        var scheme = doc.GetString("scheme");
        if (FamilyGameShared.introRecommendInfo.ContainsKey(scheme))
            FamilyGameShared.introRecommendInfo[scheme] = doc.GetString("CanOpenURL") == "Y";
        FamilyGameShared.countCheckGameInstall--;
    }
}
