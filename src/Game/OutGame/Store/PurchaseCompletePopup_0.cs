using System.Globalization;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Store;

/// <summary>Purchase kinds a purchase-complete popup shows an icon for.</summary>
public enum eUI_PURCHASETYPE { NONE = 0, DIA = 2 }

/// <summary>The purchase-complete popup's part the lobby uses: the reward text and the icon.</summary>
public class PurchaseCompletePopup_0 : Behaviour
{
    public Image? purchaseIcon;
    public eUI_PURCHASETYPE purchaseType;

    /// <summary>The item box's money (and marbles), then the months of continued use.</summary>
    public static string GetItemText(long money, long marble, long months)
    {
        var m = QTLDivMoney.getDivMoneyString(money, 2, true, QTLDivMoney.MONEY_TYPE.GOLD);
        var head = marble <= 0
            ? "<color=#AC4900>" + m + "</color> 아이템함 지급"
            : string.Format(CultureInfo.InvariantCulture, "<color=#AC4900>{0}</color> 아이템함 지급, 구슬 <color=#AC4900>{1}개</color> 즉시 지급", m, marble);
        return head + "\n(<color=#AC4900>" + months.ToString(CultureInfo.InvariantCulture) + "개월</color> 연속 이용 혜택 적용)";
    }

    public void SetPurchaseIcon(eUI_PURCHASETYPE type)
    {
        purchaseType = type;
        QtlUtil.FunctionUtil.SetSafeActive(purchaseIcon?.SceneObject, type == eUI_PURCHASETYPE.DIA);
    }
}

public sealed class PurchaseCompletePopup : PurchaseCompletePopup_0 { }

/// <summary>The after-purchase popups the lobby opens; one list per scene, made again when missing.</summary>
public sealed class PurchasePopupListAfter_0 : InstantPopupList<PurchasePopupListAfter_0>
{
    public enum PURCHASE_AFTER_POPUP { PLUS_MIN_REWARD = 8 }

    public const string PlusMinRewardPath = "Popup/PurchasePopupAfter/PlusMinReward";

    public StaticPopupPrefab plusMinReward = new(PlusMinRewardPath, ePOPUP_TYPE.LOCAL_NORMAL);

    public BasePopup? OpenPopup(PURCHASE_AFTER_POPUP id) => id switch
    {
        PURCHASE_AFTER_POPUP.PLUS_MIN_REWARD => OpenPopup<BasePopup>(plusMinReward),
        _ => null,
    };
}
