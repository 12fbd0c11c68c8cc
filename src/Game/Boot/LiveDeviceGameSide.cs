using Matgo.Core;

namespace Matgo.Game.Boot;

/// <summary>The native bridges' calls into the store and the sibling-game check.</summary>
public sealed class LiveDeviceGameSide : IDeviceGameSide
{
    // No purchase manager outside the store's scenes: a web page's purchase then has nothing to go to.
    public void WebViewPurchase(string goodsId) => PurchaseManager.Instance?.ReqWebViewPurchase(goodsId);
    public void WebViewFinishPurchase(string ids) => PurchaseManager.Instance?.FinishWebViewPurchase(ids);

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
