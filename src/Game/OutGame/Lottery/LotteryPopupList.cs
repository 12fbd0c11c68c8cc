/*
 * Opens the lottery popups, by lottery type or by popup id, and fills in their texts before
 * handing them back. Each PopupPrefab path has to match a template that LotteryLayout.Register has
 * registered. A null result means nothing opened, which LotteryFeature passes on as false.
 */
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Lottery;

/// <summary>
/// The lottery popups, made on first use under the popup manager from "LotteryPopup/LotteryPopupList" and made
/// again when gone: the three tickets' scratch cards, the unlimited lottery and its waiting notice, the random box.
/// </summary>
public class LotteryPopupList_0 : InstantPopupList<LotteryPopupList_0>
{
    public const string ResourcePath = "LotteryPopup/LotteryPopupList";
    public const string Folder = "LotteryPopup/";

    public PopupPrefab lotteryBasicPopup = new(Folder + "Basic", ePOPUP_TYPE.LOCAL_NORMAL);
    public PopupPrefab lotterySilverPopup = new(Folder + "Silver", ePOPUP_TYPE.LOCAL_NORMAL);
    public PopupPrefab lotteryGoldPopup = new(Folder + "Gold", ePOPUP_TYPE.LOCAL_NORMAL);
    public PopupPrefab lotteryUnlimitPopup = new(Folder + "Unlimit", ePOPUP_TYPE.LOCAL_NORMAL);
    public PopupPrefab unlimitLotteryWaitNoticePopup = new(Folder + "WaitNotice", ePOPUP_TYPE.LOCAL_NORMAL);
    public PopupPrefab randomBoxPopup = new(Folder + "RandomBox", ePOPUP_TYPE.LOCAL_NORMAL);

    /// <summary>
    /// Hides the inherited Instance so that every read through this class first makes the list
    /// again if it is gone; reading the base property directly would skip that step.
    /// </summary>
    public static new LotteryPopupList_0? Instance
    {
        get
        {
            CheckAndRebirth(ResourcePath);
            return InstantPopupList<LotteryPopupList_0>.Instance;
        }
    }

    /// <summary>Opens the kind's popup with its texts and the answer that opened the ticket; none when it did not open.</summary>
    public LotteryCommon? OpenLotteryPopup(Lottery.LOTTERY_TYPE type, string maxDesc, string winDesc, bool newEffect, JsonDictionary? assetValue)
    {
        // BASIC and any type not named here open the basic card.
        var record = type switch
        {
            Lottery.LOTTERY_TYPE.SILVER => lotterySilverPopup,
            Lottery.LOTTERY_TYPE.GOLD => lotteryGoldPopup,
            Lottery.LOTTERY_TYPE.UNLIMIT => lotteryUnlimitPopup,
            Lottery.LOTTERY_TYPE.RANDOM => randomBoxPopup,
            _ => lotteryBasicPopup,
        };
        if (OpenPopup<LotteryCommon>(record) is not { } popup) return null;
        // The new-item effect is passed on for the random box alone; scratch cards get false
        // whatever the caller asked.
        if (type == Lottery.LOTTERY_TYPE.RANDOM) popup.SetLotteryType(type, maxDesc, winDesc, newEffect);
        else popup.SetLotteryType(type, maxDesc, winDesc, false);
        // Set before the popup is returned, so it is in place when the caller's close callback
        // runs SetAssetInfo, but SetLotteryType has already run without it.
        popup.assetValue = assetValue;
        return popup;
    }

    /// <summary>
    /// The meaning of parameters depends on the id: the notice uses them as its texts, while the
    /// prize card reads the top prize at 0 and the won prize at 1, with an empty text for a missing
    /// one.
    /// </summary>
    public Matgo.Game.Ui.Popup.Popup? OpenPopup(eLOTTERY_POPUP_ID id, string[] parameters)
    {
        switch (id)
        {
            case eLOTTERY_POPUP_ID.kUnlimitLotteryWaitNoticePopup:
                var notice = OpenPopup<Matgo.Game.Ui.Popup.Popup>(unlimitLotteryWaitNoticePopup);
                notice?.SetPopup(null, parameters);
                return notice;
            case eLOTTERY_POPUP_ID.kUnlimitLotteryOpenPopup:
                var card = OpenPopup<LotteryCommon>(lotteryUnlimitPopup);
                card?.SetLotteryType(Lottery.LOTTERY_TYPE.UNLIMIT, parameters.ElementAtOrDefault(0) ?? "", parameters.ElementAtOrDefault(1) ?? "", false);
                return card;
            default:
                return null;
        }
    }
}

public sealed class LotteryPopupList : LotteryPopupList_0 { }
