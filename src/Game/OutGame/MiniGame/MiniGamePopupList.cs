using System.Globalization;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.MiniGame;

public enum MINI_GAME_POPUP_ID { LACK_MARBLE = 0, LACK_DIA = 1, OVER_MONEY = 2, OVER_MAXPLAYCOUNT = 3, LACK_LEVEL = 4 }

/// <summary>
/// The three refusals a mini game shows before a play: too few marbles, too few dia (its link opens the dia charge for
/// the price in <see cref="diaCost"/>) and a prize that could pass the money limit (its link leads to the lobby).
/// </summary>
public sealed class MiniGamePopupList : PopupList
{
    public const string Folder = "MiniGamePopup/";
    public const string LackMarbleText = "구슬이 부족합니다.", LackDiaText = "다이아가 부족합니다.", OverMoneyText = "보유 한도를 초과할 수 있습니다.";

    public PopupPrefab? popupLackMable = new(Folder + "LackMarble", ePOPUP_TYPE.LOCAL_NORMAL);
    public PopupPrefab? popupLackDia = new(Folder + "LackDia", ePOPUP_TYPE.LOCAL_NORMAL);
    public PopupPrefab? popupLackDiaPC = new(Folder + "LackDiaPC", ePOPUP_TYPE.LOCAL_NORMAL);
    public PopupPrefab? popupOverMoney = new(Folder + "OverMoney", ePOPUP_TYPE.LOCAL_NORMAL);
    public long diaCost = 1;

    public Popup? OpenPopup(MINI_GAME_POPUP_ID pID, string[]? pParams)
    {
        PopupPrefab? record;
        Popup_0.OnPopupButtonClick receiver;
        switch (pID)
        {
            case MINI_GAME_POPUP_ID.OVER_MONEY: (record, receiver) = (popupOverMoney, OnOverMoney); break;
            case MINI_GAME_POPUP_ID.LACK_DIA:
                (record, receiver) = (QTL_Environment_0.Instance.isQuilnStorePC ? popupLackDiaPC : popupLackDia, OnLackDia);
                diaCost = 1;
                break;
            case MINI_GAME_POPUP_ID.LACK_MARBLE: (record, receiver) = (popupLackMable, OnLackMable); break;
            default: return null;
        }
        if (record == null) return null;
        var popup = OpenPopup<Popup>(record);
        popup?.SetPopup(receiver, pParams ?? []);
        return popup;
    }

    public bool OnLackMable(POPUP_BUTTON_TYPE type, Popup? popup) => true;

    public bool OnLackDia(POPUP_BUTTON_TYPE type, Popup? popup)
    {
        if (type == POPUP_BUTTON_TYPE.LINK)
            OutGameFeatures.Store.OfferDiaCharge(null, DiaChargeTexts(diaCost, GameData.assetInfo.diaCnt));
        return true;
    }

    /// <summary>The dia charge's texts: the dia still missing, the price, and the mini games' goods list.</summary>
    public static string[] DiaChargeTexts(long diaCost, long held) =>
        [(diaCost - held).ToString(CultureInfo.InvariantCulture), diaCost.ToString(CultureInfo.InvariantCulture), "minigame"];

    public bool OnOverMoney(POPUP_BUTTON_TYPE type, Popup? popup)
    {
        if (type == POPUP_BUTTON_TYPE.LINK) QRVHandle.ChangeScene(pConst.Move.Channel);
        return true;
    }

    public static void RegisterTemplates()
    {
        Form("LackMarble", "구슬 부족", LackMarbleText, "게임에서 이기면 구슬을 모을 수 있습니다.", null);
        Form("LackDia", "다이아 부족", LackDiaText, "다이아를 충전하시겠습니까?", "충전하기");
        Form("LackDiaPC", "다이아 부족", LackDiaText, "캐시로 다이아를 충전하시겠습니까?", "충전하기");
        Form("OverMoney", "보유 한도 초과", OverMoneyText, "금고에 머니를 맡기고 다시 시도해 주세요.", "로비로");
    }

    private static void Form(string name, string title, string l1, string l2, string? link) =>
        BasicPopupTemplates.RegisterNotice(Folder + name, title, [l1, l2], link);
}
