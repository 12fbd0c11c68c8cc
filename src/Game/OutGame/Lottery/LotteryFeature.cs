/*
 * Opens lottery popups through LotteryPopupList_0.Instance and turns a missing list or a popup
 * that did not open into false.
 */
using Matgo.Core;

namespace Matgo.Game.OutGame.Lottery;

/// <summary>The lottery's contract over its popup list.</summary>
public sealed class LotteryFeature : ILotteryFeature
{
    public bool OpenUnlimitWaitNotice(string text) =>
        LotteryPopupList_0.Instance?.OpenPopup(eLOTTERY_POPUP_ID.kUnlimitLotteryWaitNoticePopup, [text]) != null;

    public bool OpenUnlimitPrize(string maxDesc, string desc, Popup_0.OnPopupButtonClick onClose)
    {
        if (LotteryPopupList_0.Instance?.OpenPopup(eLOTTERY_POPUP_ID.kUnlimitLotteryOpenPopup, [maxDesc, desc]) is not LotteryCommon card) return false;
        // SetAssetInfo runs before onClose, so the caller's callback acts on what it has already
        // set, and onClose's own answer is the one returned.
        card.SetPopup((type, popup) =>
        {
            card.SetAssetInfo();
            return onClose(type, popup);
        }, []);
        return true;
    }

    public bool OpenGiftTicket(eQTL_UI_REWARDTYPE rewardType, string maxDesc, string prize, bool newEffect, JsonDictionary? assetValue)
    {
        // The reward type reaches its kind by way of the lottery's name, so both lookups in
        // Lottery have to agree on the names.
        var kind = Lottery.GetLotteryTypeFromName(Lottery.GetLotteryNameFromType(rewardType));
        if (LotteryPopupList_0.Instance?.OpenLotteryPopup(kind, maxDesc, prize, newEffect, assetValue) is not { } popup) return false;
        popup.SetPopup((_, _) =>
        {
            popup.SetAssetInfo();
            return true;
        }, []);
        return true;
    }
}
