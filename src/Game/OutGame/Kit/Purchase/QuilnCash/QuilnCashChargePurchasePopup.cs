using System.Globalization;
using Matgo.Core;
using Matgo.Engine;
using BEFORE = Matgo.Game.OutGame.Kit.Purchase.PurchasePopupListBefore_0.PURCHASE_BEFORE_POPUP;

namespace Matgo.Game.OutGame.Kit.Purchase.QuilnCash;

/// <summary>
/// Too little cash for a goods: shows the cash held, the price and what is missing, and offers to top
/// up and buy, or (above 5,000원 with some cash held) to pay the whole price now on the portal's page.
/// Its own close button ends the offer without a result.
/// </summary>
public class QuilnCashChargePurchasePopup_0 : Behaviour
{
    public const long NowPurchaseAbove = 5000;

    public Text? labelCurQuilnCash, labelItemPrice, labelMorePrice;
    public PopupButton? btnPurchase;
    public long price;
    public PurchaseQuilnCash? purchaseQuilnCash;

    private BasePopup? Popup => SceneObject.GetComponent<BasePopup>();

    private static string Won(long amount) => amount.ToString("N0", CultureInfo.InvariantCulture) + "원";

    public void SetPopup(Popup_0.OnPopupButtonClick? onClickReceiver, long pPrice, PurchaseQuilnCash pPurchaseItem)
    {
        // The popup's buttons come here first; the caller's receiver (if any) hears them after.
        Popup?.SetPopup((type, popup) =>
        {
            if (type == POPUP_BUTTON_TYPE.BUY) OBB_OnClickChargeAndPurchase();
            else if (type == POPUP_BUTTON_TYPE.LINK) OBB_OnClickNowPurchase();
            return onClickReceiver?.Invoke(type, popup) ?? true;
        }, []);
        (price, purchaseQuilnCash) = (pPrice, pPurchaseItem);
        var held = GameData.assetInfo.quilnCash;
        if (labelCurQuilnCash is not null) labelCurQuilnCash.Value = Won(held);
        if (labelItemPrice is not null) labelItemPrice.Value = Won(pPrice);
        if (labelMorePrice is not null) labelMorePrice.Value = Won(pPrice - held);
        btnPurchase?.SceneObject.SetActive(pPrice > NowPurchaseAbove && held > 0);
    }

    public void OBB_OnClickChargeAndPurchase()
    {
        if (purchaseQuilnCash is { } p) QuilnCashManager.Instance.OpenQuilnCashItemModal(p, QuilnCashManager_0.QUILNCASH_URL_TYPE.QUILNCASH_CHARGEANDBUY);
    }

    public void OBB_OnClickNowPurchase()
    {
        if (purchaseQuilnCash is { } p) QuilnCashManager.Instance.OpenQuilnCashItemModal(p, QuilnCashManager_0.QUILNCASH_URL_TYPE.QUILNCASH_NOWBUY);
    }
}

public sealed class QuilnCashChargePurchasePopup : QuilnCashChargePurchasePopup_0 { }

/// <summary>The look of the charge-and-purchase popup: three amounts over the basic frame, "바로 결제" and "충전 후 구매".</summary>
public static class QuilnCashChargePurchasePopupLayout
{
    public static void Register() => Resources.RegisterTemplate(PurchasePopupListBefore_0.Folder + BEFORE.QUILNCASH_CHARGE, () =>
    {
        var frame = Resources.Instantiate("popup/BasicPopup") ?? throw new InvalidOperationException("no basic popup frame");
        frame.Name = "QuilnCashChargePurchasePopup";
        var form = new SceneObject("Form", ui: true);
        form.Transform.SetParent(frame.Transform, false);
        var f = form.AddComponent<BasicPopupForm>();
        (f.title, f.buttonType_0, f.buttonLabel_0, f.buttonType_1, f.buttonLabel_1) = ("퀼른캐시 충전", POPUP_BUTTON_TYPE.LINK, "바로 결제", POPUP_BUTTON_TYPE.BUY, "충전 후 구매");
        var basic = frame.GetComponent<BasePopup>()!;
        basic.SetForm(f);
        var popup = frame.AddComponent<QuilnCashChargePurchasePopup>();
        frame.AddComponent<RefundGuideUIController>();
        Text Row(string name, string caption, float y)
        {
            var row = UiBuild.Node(name, frame.Transform, new(0, 1), new(1, 1), new(0.5f, 1), new(0, y), new(-200, 40));
            UiBuild.Label(UiBuild.Fill(UiBuild.Child("Caption", row.Transform)), caption, 24, UiBuild.Ink, TextAnchor.MiddleLeft);
            return UiBuild.Label(UiBuild.Fill(UiBuild.Child("Amount", row.Transform)), "", 26, UiBuild.Ink, TextAnchor.MiddleRight);
        }
        popup.labelCurQuilnCash = Row("CurQuilnCash", "보유 퀼른캐시", -120);
        popup.labelItemPrice = Row("ItemPrice", "상품 금액", -170);
        popup.labelMorePrice = Row("MorePrice", "부족한 금액", -220);
        popup.btnPurchase = basic.btmBtnList.FirstOrDefault(b => b.buttonType == POPUP_BUTTON_TYPE.LINK);
        return frame;
    });
}
