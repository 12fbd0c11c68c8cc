/*
 * Shows one class of the store's class page with its month and regular offers, and starts their
 * purchases; the sprite table of the store sits beside it. StoreContents fills an item in a fixed
 * order: Clear, then AddGoodsInfo or AddRegularInfo for each matching goods, then UpdateItem.
 * OnButtonClick later reads the same two fields to find what was chosen, and a successful result
 * reloads the store.
 */
using System.Globalization;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Store;

/// <summary>The store's sprite table, assigned when the scene is built.</summary>
public sealed class StoreUIData : Behaviour
{
    private static readonly ProcessSlot<StoreUIData> s_slot = new();

    public static StoreUIData? Instance => s_slot.Value;

    public Sprite? goods_bg_normal, goods_bg_special, store_dia, store_marble, store_star, top_mark_hot, top_mark_new, top_mark_sale,
        title_price_dia, title_price_marble;

    protected override void Awake() => s_slot.Hold(this);

    protected override void OnDestroy()
    {
        s_slot.Release(this);
    }
}

/// <summary>
/// One class of the class page (silver, gold, royal): its month offer and, where the edition sells
/// them, its regular offer; the benefit page and the purchases of both.
/// </summary>
public abstract class StoreClassItem_0 : Behaviour, CallBackPurchaseResult
{
    public const string BenefitPath = "/subscription/benefit.html";
    /// <summary>
    /// The details button is known by this object name, while the two offer buttons are compared by
    /// reference, so renaming the scene object breaks only the former.
    /// </summary>
    public const string DetailButton = "BtnViewDetails";

    public StoreGoodsInfo? goodsInfo, regularInfo;
    public SceneObject? monthObj, regularObj, newMarkObj;
    public Text? payLabel, regularLabel;
    public Image? payIcon;

    public void AddGoodsInfo(StoreGoodsInfo g) => goodsInfo = g;
    public void AddRegularInfo(StoreGoodsInfo g) => regularInfo = g;

    /// <summary>
    /// Also hides the item: StoreContents calls UpdateItem only on items that received goods, so
    /// one left without any stays hidden.
    /// </summary>
    public void Clear()
    {
        goodsInfo = regularInfo = null;
        SceneObject.SetActive(false);
    }

    public void UpdateItem()
    {
        var env = QTL_Environment_0.Instance;
        // Must come before the visibility check, so that an item holding only a regular offer is
        // hidden on editions that do not sell it.
        if (!env.isGooglePlayMarket && !env.isQuilnStorePC) regularInfo = null;
        SceneObject.SetActive(goodsInfo is not null || regularInfo is not null);
        if (goodsInfo is { } month)
        {
            // Price type "M" hides the icon and formats the price through PriceText; other types
            // keep the icon beside the bare number, so 1200 reads "1200".
            payIcon?.SceneObject.SetActive(month.priceType != "M");
            if (payLabel is not null) payLabel.Value = month.priceType == "M" ? StoreGoodsItemContents.PriceText(month.price, "M") : month.price.ToString(CultureInfo.InvariantCulture);
        }
        if (regularInfo is { } regular && regularLabel is not null) regularLabel.Value = StoreGoodsItemContents.PriceText(regular.price, "M");
        // Relies on regularInfo being settled above, since the override compares which offers are
        // present.
        SetButtonPosition();
        newMarkObj?.SetActive(goodsInfo?.goodsLabelType == "N" || regularInfo?.goodsLabelType == "N");
    }

    public virtual void SetButtonPosition() { }

    /// <summary>The benefit page's address: the file host's page, for the PC build with its platform.</summary>
    public static string BenefitUrl(QTL_Environment_0 env) => env.GetFileHost() + BenefitPath + (env.isQuilnStorePC ? "?platform=pc" : "");

    public void OnButtonClick(SceneObject button)
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        var env = QTL_Environment_0.Instance;
        if (button.Name == DetailButton)
        {
            QRVHandle.ChangeScene(pConst.Move.WebView, false,
            [
                BenefitUrl(env), pConst.Global.eWEBVIEW_LAYOUT.kGuide.ToString(), "", StandAloneWinManager.WEBPAGE_TYPE.MODALESS.ToString(),
                StandAloneWinManager.WEBURL_TYPE.CLASS.ToString(),
            ]);
            return;
        }
        var regular = button == regularObj;
        // Buttons other than the two offers end here, after the click sound has played.
        if (button != monthObj && !regular) return;
        var goods = regular ? regularInfo : goodsInfo;
        if (goods is null) return;
        // The PC store build pays both offers with portal cash; the buy page tells the regular one
        // from the month one.
        if (env.isQuilnStorePC)
        {
            QuilnCashManager_0.PurchaseGoods(this, regular ? PurchaseBase.eBUY_PAGE.SHOP_CLASS_REGULAR : PurchaseBase.eBUY_PAGE.SHOP_CLASS, goods, false);
            return;
        }
        // Written only when a regular offer is bought while a month offer is also present. The
        // month price fills {0} and the regular price text {1}, so a month price of 300 starts the
        // line with "다이아 300개".
        var desc = regular && goodsInfo is { } month
            ? QtlUtil.FunctionUtil.ToRichText(string.Format(CultureInfo.InvariantCulture, "<color=#C50000>다이아 {0}개</color>가 <color=#C50000>{1}</color>",
                month.price.ToString(CultureInfo.InvariantCulture), StoreGoodsItemContents.PriceText(goods.price, "M")))
            : "";
        // A regular offer is identified by storeGoodsID, a month offer by its numeric goodsID
        // written as text.
        var purchase = new PurchaseClass(this, regular ? PurchaseBase.eBUY_PAGE.SHOP_CLASS_REGULAR : PurchaseBase.eBUY_PAGE.SHOP_CLASS, goods.price,
            regular ? goods.storeGoodsID : goods.goodsID.ToString(CultureInfo.InvariantCulture), goods.goodsName, goods.classType, false, "",
            goods.rewardMoney, goods.classMoney, goods.rewardMarble, regular, desc, PurchaseBase.eDETAIL_TYPE.NONE);
        purchase.CheckDetailPopup(false);
    }

    public virtual void OnPurchaseResult(bool success, PurchaseBase.ePURCHASE_RESULT result, PurchaseBase purchase)
    {
        // Other results leave the page as it is; a reload fetches the offers again only after a
        // purchase went through.
        if (result == PurchaseBase.ePURCHASE_RESULT.SUCCESS) StoreScene.ReloadStore();
    }
}

/// <summary>A class item whose buttons close up when only one of its offers is sold.</summary>
public sealed class StoreClassItem : StoreClassItem_0
{
    public override void SetButtonPosition()
    {
        var month = goodsInfo is not null;
        var regular = regularInfo is not null;
        // With both offers or neither there is nothing to close up. With only the month offer, the
        // parent of the regular button is hidden, which takes everything under that parent with
        // it.
        if (month == regular) return;
        (month ? regularObj : monthObj)?.Transform.Parent?.SceneObject.SetActive(false);
    }
}
