using System.Globalization;
using Matgo.Core;
using BEFORE = Matgo.Game.OutGame.Kit.Purchase.PurchasePopupListBefore_0.PURCHASE_BEFORE_POPUP;

namespace Matgo.Game.OutGame.Kit.Purchase;

/// <summary>What a class goods does whatever it is bought with: the held class's rules, the detail popup's guide link and the confirmation.</summary>
public partial class PurchaseBase
{
    /// <summary>Days a class may still run before the same class can be bought again.</summary>
    public const int maxRaminTerm = 5;

    protected static int HeldClass => (int)User.classType;

    protected static string DescribeClass(string purchase, eCLASS_TYPE infoClass, int remainTerm, long classMoney) =>
        purchase + "/infoClass=" + infoClass + "/infoClassRemainTerm=" + remainTerm + "/classMoney=" + classMoney;

    /// <summary>The detail texts, with the link button's caption only when the goods has both a caption and an address.</summary>
    protected static List<string> ClassDetailTexts(List<string> texts, string linkName, string linkUrl)
    {
        if (linkName.Length > 0 && linkUrl.Length > 0) texts.Add(linkName);
        return texts;
    }

    /// <summary>The class detail popup's buttons: the link opens the class guide, buy goes on to the class rules.</summary>
    protected bool OnClassDetailPopup(POPUP_BUTTON_TYPE type, string linkUrl, Action checkStep)
    {
        switch (type)
        {
            case POPUP_BUTTON_TYPE.LINK:
                QRVHandle.ChangeScene(pConst.Move.WebView, false, [linkUrl, "kGuide", "", "MODALESS", "CLASS"]);
                return false;
            case POPUP_BUTTON_TYPE.IMAGE: return false;
            case POPUP_BUTTON_TYPE.BUY: checkStep(); return true;
            default: CallBackResult(ePURCHASE_RESULT.CANCEL_USER); return true;
        }
    }

    /// <summary>A held class (not a subscription) refuses a lower class, and the same class while it runs long enough; true when refused.</summary>
    protected bool RefusedByHeldClass(eCLASS_TYPE infoClass, int remainTerm)
    {
        if (HeldClass == 0 || User.isAutoPayment) return false;
        if ((int)infoClass < HeldClass)
        {
            lastResult = ePURCHASE_RESULT.CANCEL_CANTBUYSILVER;
            Before(BEFORE.CLASS_CANTBUYLOWERCLASS, OnDefaultResulPopup, [User.className, infoDispName]);
            return true;
        }
        if ((int)infoClass != HeldClass || remainTerm <= maxRaminTerm) return false;
        lastResult = ePURCHASE_RESULT.CANCEL_REMAINTERM;
        Before(BEFORE.CLASS_REMAINTERM, OnDefaultResulPopup,
            [maxRaminTerm.ToString(CultureInfo.InvariantCulture), remainTerm.ToString(CultureInfo.InvariantCulture)]);
        return true;
    }

    /// <summary>No month of a class beside a running subscription; OK leads to the bag.</summary>
    protected void RefuseMonthBesideSubscription() =>
        Before(BEFORE.CLASS_REGULAR_USING_ERROR, OnRegularErrorPopup,
            [User.autoPaymentClassName, User.autoPaymentClassName, "정기결제 이용시 30일권을 추가 구매를 할 수 없습니다."]);

    /// <summary>No second subscription: for another class the popup says the running one must be cancelled and run out first.</summary>
    protected void RefuseBesideSubscription(eCLASS_TYPE infoClass, Popup_0.OnPopupButtonClick? receiver)
    {
        var note = HeldClass == (int)infoClass ? ""
            : string.Format(CultureInfo.InvariantCulture, "{0} 정기결제 구독 취소 후\n이용기간이 만료되면 구매할 수 있습니다.", User.autoPaymentClassName);
        Before(BEFORE.CLASS_REGULAR_USING_ERROR, receiver, [User.autoPaymentClassName, User.autoPaymentClassName, note]);
    }

    public bool OnRegularErrorPopup(POPUP_BUTTON_TYPE type, Popup? popup)
    {
        if (type == POPUP_BUTTON_TYPE.OK) QRVHandle.ChangeScene(pConst.Move.MyBagItem, false);
        return true;
    }

    /// <summary>The confirmation: the subscription's own popup, else a new class, a longer term or an upgrade.</summary>
    protected void ConfirmClass(eCLASS_TYPE infoClass, string description, Popup_0.OnPopupButtonClick onConfirm)
    {
        if (infoBuyPage == eBUY_PAGE.SHOP_CLASS_REGULAR)
        {
            PurchasePopupListBefore_0.Expect()?.OpenPopup<RegularPurchasePopup_0>(BEFORE.CLASS_REGULAR_PURCHASE)?.SetPopup(onConfirm, description, infoDispName);
            return;
        }
        var held = HeldClass;
        var goods = (int)infoClass;
        if (held == 0 || held > goods) Before(BEFORE.CLASS_CONFIRM, onConfirm, [infoDispName]);
        else if (held == goods) Before(BEFORE.CLASS_TERMEXTENTION, onConfirm, [infoDispName]);
        else Before(BEFORE.CLASS_UPGRADETO, onConfirm, [User.className, infoDispName]);
    }
}
