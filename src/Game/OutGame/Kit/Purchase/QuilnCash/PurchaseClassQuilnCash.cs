/*
 * Carries a class purchase paid with portal cash from the detail popup to the request.
 * StartPurchase and the detail popup's handler both lead to CheckStep, which applies the rules of
 * a month's purchase, and then to the confirmation. The rules for a subscription wait until
 * OnConfirmPopup, after the user has pressed Buy, together with the money-limit checks for both
 * kinds. The class and the remaining days are fixed in the constructor, so a purchase object
 * describes the state at the time it was made.
 */
using Matgo.Core;
using BEFORE = Matgo.Game.OutGame.Kit.Purchase.PurchasePopupListBefore_0.PURCHASE_BEFORE_POPUP;

namespace Matgo.Game.OutGame.Kit.Purchase.QuilnCash;

/// <summary>A class bought with portal cash: a month (buy page 11) or a regular subscription (12), with the class rules.</summary>
public sealed class PurchaseClassQuilnCash : PurchaseQuilnCash
{
    public eCLASS_TYPE infoClass;
    public int infoClassRemainTerm;
    public bool infoClassUseDetail;
    /// <summary>
    /// The ceiling that held money plus the reward is measured against in OnConfirmPopup; reaching
    /// it exactly is still allowed.
    /// </summary>
    public long classMoney;
    public string descString;
    public eDETAIL_TYPE popupType;
    public string linkButtonName, linkButtonUrl;

    public PurchaseClassQuilnCash(CallBackPurchaseResult? callback, eBUY_PAGE buyPage, int price, string goodsID, string dispName, eCLASS_TYPE classType,
        bool useDetail, string detailUrl, long rewardMoney, long classMoney, long rewardMarble, string desc, eDETAIL_TYPE popupType = eDETAIL_TYPE.NONE,
        string linkButtonName = "", string linkButtonUrl = "")
    {
        infoClass = classType;
        infoClassUseDetail = useDetail;
        this.classMoney = classMoney;
        descString = desc ?? "";
        this.popupType = popupType;
        this.linkButtonName = linkButtonName ?? "";
        this.linkButtonUrl = linkButtonUrl ?? "";
        infoClassRemainTerm = User.classRemainDate;
        initInfo(callback, buyPage, eCURRENCY.QUILNCASH, eTYPE.NONE, goodsID, dispName, price, 1, "", detailUrl, rewardMoney, rewardMarble);
    }

    public override string ToString() => DescribeClass(base.ToString(), infoClass, infoClassRemainTerm, classMoney);

    public override void StartPurchase() => CheckStep();

    public override void CheckDetailPopup(bool isDetailPopup)
    {
        GoodsTouchEventTracking();
        ShowDetailPopup(isDetailPopup, popupType);
    }

    public override List<string> GetDetailPopupMsg() => ClassDetailTexts(base.GetDetailPopupMsg(), linkButtonName, linkButtonUrl);

    public override bool OnDetailPopup(POPUP_BUTTON_TYPE type, Popup? popup) => OnClassDetailPopup(type, linkButtonUrl, CheckStep);

    /// <summary>The class rules of a month's purchase, then the confirmation.</summary>
    public void CheckStep()
    {
        if (!Guard("PCQC")) return;
        if (infoBuyPage == eBUY_PAGE.SHOP_CLASS)
        {
            // Only a month's purchase is checked here; a subscription skips the block and meets
            // its own rules after the confirmation.
            if (RefusedByHeldClass(infoClass, infoClassRemainTerm)) return;
            if (User.isAutoPayment)
            {
                RefuseMonthBesideSubscription();
                return;
            }
        }
        ConfirmStep();
    }

    public void ConfirmStep() => ConfirmClass(infoClass, descString, OnConfirmPopup);

    /// <summary>
    /// Hides the base handler instead of overriding it, so a call through a base-typed reference
    /// would reach the base version; ConfirmStep passes this one. Returning false keeps the popup
    /// open, true lets it close.
    /// </summary>
    public new bool OnConfirmPopup(POPUP_BUTTON_TYPE type, Popup? popup)
    {
        if (type == POPUP_BUTTON_TYPE.IMAGE) return false;
        if (type != POPUP_BUTTON_TYPE.BUY)
        {
            CallBackResult(ePURCHASE_RESULT.CANCEL_USER);
            return true;
        }
        var regular = infoBuyPage == eBUY_PAGE.SHOP_CLASS_REGULAR;
        if (regular && IsGuest)
        {
            GuestNotice();
            return true;
        }
        // A higher class may replace a running subscription once the portal has it marked for the change ("Y").
        if (regular && User.isAutoPayment && !(User.pcAutopayStatus == "Y" && (int)infoClass > HeldClass))
        {
            RefuseBesideSubscription(infoClass, OnRegularErrorPopup);
            return true;
        }
        var sum = HeldMoney + rewardMoney;
        // A new subscription to a class below the held one is refused outright when the reward
        // would pass the ceiling. With 80 held, a reward of 30 and a ceiling of 100, the sum of
        // 110 refuses it, while other purchases only get the warning below.
        if (regular && !User.isAutoPayment && HeldClass > (int)infoClass && classMoney < sum)
        {
            OpenOverLimitMoneyPopup();
            return true;
        }
        if (classMoney < sum)
        {
            // The confirmation stays open beneath the warning, which is handed that popup.
            OpenWillOverPopup(popup);
            return false;
        }
        ReqRegularPurchase();
        return true;
    }
}
