/*
 * Sells a class either for dia or, when the constructor's regular flag is set, as a real-money
 * subscription. StartPurchase runs CheckStep directly, while the detail popup's handler is given
 * CheckStep as its continuation. CheckStep applies the class rules and opens the confirmation, and
 * OnConfirmPopup does the last checks before ReqPurchase. The rules are split by infoBuyPage:
 * SHOP_CLASS goods are checked before the confirmation, SHOP_CLASS_REGULAR goods only after its
 * buy button.
 */
using Matgo.Core;
using BEFORE = Matgo.Game.OutGame.Kit.Purchase.PurchasePopupListBefore_0.PURCHASE_BEFORE_POPUP;

namespace Matgo.Game.OutGame.Kit.Purchase;

/// <summary>A class goods: a month bought with dia, or a regular (monthly paid) class.</summary>
public sealed class PurchaseClass : PurchaseBase
{
    public eCLASS_TYPE infoClass;
    public int infoClassRemainTerm;
    public bool infoClassUseDetail;
    public string infoClassDetailImageUrl;
    public long classMoney;
    public string descString;
    public eDETAIL_TYPE popupType;
    public string linkButtonName, linkButtonUrl;

    public PurchaseClass(CallBackPurchaseResult? callback, eBUY_PAGE buyPage, int price, string goodsID, string dispName, eCLASS_TYPE classType,
        bool useDetail, string detailImageUrl, long rewardMoney, long classMoney, long rewardMarble, bool regular, string desc,
        eDETAIL_TYPE popupType, string linkButtonName = "", string linkButtonUrl = "")
    {
        infoClass = classType;
        infoClassUseDetail = useDetail;
        infoClassDetailImageUrl = detailImageUrl ?? "";
        this.classMoney = classMoney;
        descString = desc ?? "";
        this.popupType = popupType;
        this.linkButtonName = linkButtonName ?? "";
        this.linkButtonUrl = linkButtonUrl ?? "";
        // Copied once at construction, so the held-class check in CheckStep works with the term as
        // it stood then, not with a later value of User.classRemainDate.
        infoClassRemainTerm = User.classRemainDate;
        initInfo(callback, buyPage, regular ? eCURRENCY.REALMONEY : eCURRENCY.DIA, eTYPE.NONE, goodsID, dispName, price, 1, "", infoClassDetailImageUrl,
            rewardMoney, rewardMarble);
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

    /// <summary>
    /// Dia months test this in CheckStep and regular classes in OnConfirmPopup; on APPLE_STORE it
    /// is false even for an anonymous user.
    /// </summary>
    private bool GuestOutsideAppStore => User.isAnonymous && QTL_Environment.Instance.storeType != eSTORE_TYPE.APPLE_STORE;

    private static void GuestNotice() => PurchaseManager.Expect()?.changeJoinPopup?.OnRegularChangeJoinPopup();

    /// <summary>The class rules, then the confirmation of this purchase.</summary>
    public void CheckStep()
    {
        // Stands ahead of the page split, so a user in the grace state gets this notice for either
        // kind of class and never reaches the confirmation.
        if (User.isGoogleSubscriptionGrace)
        {
            Before(BEFORE.CLASS_GOOGLE_SUBSCRIPTION_GRACE, (type, _) =>
            {
                if (type == POPUP_BUTTON_TYPE.LINK) QRVHandle.ChangeScene(pConst.Move.OpenBrowser, false, [ChannelStoreLinks.SubscriptionPage]);
                return true;
            });
            return;
        }
        // Regular classes skip this block; their guest and subscription checks wait in
        // OnConfirmPopup.
        if (infoBuyPage == eBUY_PAGE.SHOP_CLASS)
        {
            if (infoCurrency == eCURRENCY.DIA && GuestOutsideAppStore)
            {
                GuestNotice();
                return;
            }
            if (RefusedByHeldClass(infoClass, infoClassRemainTerm)) return;
            if (User.isAutoPayment)
            {
                RefuseMonthBesideSubscription();
                return;
            }
        }
        ConfirmStep();
    }

    private void ConfirmStep() => ConfirmClass(infoClass, descString, OnConfirmPopup);

    /// <summary>
    /// Hides the base method instead of overriding it: ConfirmStep binds this version because it
    /// names it from within this class, whereas a call through a PurchaseBase reference would run
    /// the base one.
    /// </summary>
    public new bool OnConfirmPopup(POPUP_BUTTON_TYPE type, Popup? popup)
    {
        if (type == POPUP_BUTTON_TYPE.IMAGE) return false;
        if (type != POPUP_BUTTON_TYPE.BUY)
        {
            CallBackResult(ePURCHASE_RESULT.CANCEL_USER);
            return true;
        }
        if (infoBuyPage == eBUY_PAGE.SHOP_CLASS_REGULAR)
        {
            if (GuestOutsideAppStore)
            {
                GuestNotice();
                return true;
            }
            if (User.isAutoPayment)
            {
                RefuseBesideSubscription(infoClass, null);
                return true;
            }
        }
        // Example: 8 held plus a reward of 3 gives 11. A classMoney of 11 still buys, 10 does not:
        // a regular class ranked below HeldClass then gets the over-limit popup, any other the
        // will-over popup.
        var sum = HeldMoney + rewardMoney;
        if (infoBuyPage == eBUY_PAGE.SHOP_CLASS_REGULAR && !User.isAutoPayment && (int)infoClass < HeldClass && classMoney < sum)
        {
            OpenOverLimitMoneyPopup();
            return true;
        }
        if (classMoney >= sum) return ReqPurchase();
        OpenWillOverPopup(popup);
        return false;
    }
}
