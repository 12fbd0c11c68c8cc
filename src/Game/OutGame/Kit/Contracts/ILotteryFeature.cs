using Matgo.Core;

namespace Matgo.Game.OutGame.Kit.Contracts;

/// <summary>What others ask of the lottery: its popups, each false when it cannot open so the caller shows its plain text.</summary>
public interface ILotteryFeature
{
    /// <summary>The unlimited lottery's waiting notice.</summary>
    bool OpenUnlimitWaitNotice(string text);

    /// <summary>The unlimited lottery's scratch card; it writes the card's amounts as it closes, then calls <paramref name="onClose"/>.</summary>
    bool OpenUnlimitPrize(string maxDesc, string desc, Popup_0.OnPopupButtonClick onClose);

    /// <summary>A gift's ticket of its reward kind with the prize the server drew; it writes the answer's amounts as it closes.</summary>
    bool OpenGiftTicket(eQTL_UI_REWARDTYPE rewardType, string maxDesc, string prize, bool newEffect, JsonDictionary? assetValue);
}
