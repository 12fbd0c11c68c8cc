using System.Globalization;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Kit.Purchase;

/// <summary>
/// A before-purchase popup that reads its own opening texts; the list hands them here instead of to the
/// frame's plain lines.
/// </summary>
public interface IPurchaseOpenedPopup
{
    void SetPopup(Popup_0.OnPopupButtonClick? receiver, string[] texts);
}

/// <summary>
/// The dia charge popup: opened when dia goods find too little dia, it lists the dia goods of the web API
/// that cover the shortfall (the first always) and buys the tapped one with real money.
/// </summary>
public class DiaChargePopup_0 : Behaviour, IPurchaseOpenedPopup, CallBackPurchaseResult
{
    public const string goodsApi = "shop/dia_popup", chanceApi = "shop/chance_popup", minigameApi = "shop/mini_game_popup";
    public const string ShortfallText = "<color=#f21e35>{0}</color>개가 추가로 필요합니다.";

    public Transform? gridObj;
    public Func<Transform, DiaListItem>? itemTemplate;
    /// <summary>Lays the made entries out in the grid (the layout's rebuild).</summary>
    public Action<IReadOnlyList<DiaListItem>>? rebuildLayout;
    public Text? labelDia;
    public bool scrollEnabled;
    public readonly List<PurchaseDia> itemList = new();
    public readonly List<DiaListItem> items = new();
    public int qty;
    public string apiUrl = goodsApi;
    /// <summary>The purchase that found too little dia; its result is reported when this popup goes.</summary>
    public PurchaseBase? waiting;
    private QRVHandle? handle;

    private BasePopup? Popup => SceneObject.GetComponent<BasePopup>();

    public void SetPopup(Popup_0.OnPopupButtonClick? receiver, string[] texts)
    {
        // The frame keeps the texts it was opened with; its form has no lines to show them.
        Popup?.SetPopup(receiver, texts);
        if (texts.Length >= 1 && labelDia is not null) labelDia.Value = string.Format(CultureInfo.InvariantCulture, ShortfallText, texts[0]);
        qty = texts.Length >= 2 && !string.IsNullOrEmpty(texts[1]) && int.TryParse(texts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var q) ? q : 0;
        apiUrl = texts.Length == 3 ? texts[2] switch { "chance" => chanceApi, "minigame" => minigameApi, _ => goodsApi } : goodsApi;
        var request = new ChargeGoodsRequest(apiUrl);
        (handle ??= new QRVHandle()).ReqBusinessContentsJson(request.Path, request.ToJson(), OnRecvQrv, true);
    }

    public void OnRecvQrv(string url, string json)
    {
        var list = Json.Deserialize(json)?.GetDictionary("value")?.GetList("goods_popup_info");
        if (list is null)
        {
            GlobalPopup_0.AssertToChannel(false, "", "");
            return;
        }
        var (page, location) = apiUrl switch
        {
            chanceApi => (PurchaseBase.eBUY_PAGE.CHANCE_DIA_CHARGE_POPUP, "lobby"),
            minigameApi => (PurchaseBase.eBUY_PAGE.MINIGAME_DIA_CHARGE_POPUP, "marble"),
            _ => (PurchaseBase.eBUY_PAGE.SHOP_DIA_CHARGER, "shop"),
        };
        AppTrackingSDKManager.Instance.SendAppTrackingEvent(eAPP_TRACKING_EVENT_NAME.GOODS_IMP,
            new Dictionary<string, string> { ["which"] = "charge_dia", ["location"] = location });
        var shortfall = (long)qty - GameData.assetInfo.diaCnt;
        itemList.Clear();
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not JsonDictionary g) continue;
            // The first goods always shows; a later one only when it covers the shortfall alone.
            if (itemList.Count > 0 && (int)g.GetLong("reward_dia") < shortfall) continue;
            itemList.Add(new PurchaseDia(this, page, (int)g.GetLong("goods_price"), g.GetString("store_goods_id"), g.GetString("goods_name"),
                g.GetString("pop_img_url"), "", "", "", PurchaseBase.eDETAIL_TYPE.NONE, "") { infoType = PurchaseBase.eTYPE.DIA });
        }
        MakeList();
    }

    public void MakeList()
    {
        if (gridObj is null || itemTemplate is null) return;
        for (var i = 0; i < itemList.Count; i++)
        {
            var item = itemTemplate(gridObj);
            item.Transform.LocalScale = System.Numerics.Vector3.One;
            item.SceneObject.SetActive(true);
            item.PurchaseTarget = this;
            item.Index = i;
            item.Price = string.Format(CultureInfo.InvariantCulture, "{0:N0}원", itemList[i].infoValue);
            item.DiaImage = itemList[i].detailImageUrl;
            if (item.nameLabel is not null) item.nameLabel.Value = itemList[i].infoDispName;
            items.Add(item);
            rebuildLayout?.Invoke(items);
        }
        scrollEnabled = itemList.Count > 2;
    }

    public void OBB_OnPurchase(DiaListItem item)
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON, null, true);
        if (item.Index >= 0 && item.Index < itemList.Count) itemList[item.Index].DiaChargePurchase();
    }

    public virtual void OnPurchaseResult(bool success, PurchaseBase.ePURCHASE_RESULT result, PurchaseBase pInfo)
    {
        Popup?.ClosePopup();
    }

    protected override void OnDestroy()
    {
        handle?.Destroy();
        waiting?.CallBackResult(PurchaseBase.ePURCHASE_RESULT.CANCEL_USER);
    }
}

public sealed class DiaChargePopup : DiaChargePopup_0 { }

/// <summary>One entry of the dia charge popup: its image and its buy button.</summary>
public class DiaListItem_0 : Behaviour
{
    public PopupButton? purchaseButton;
    public ImageOnline2? imageObj;
    public Text? nameLabel;
    public DiaChargePopup_0? popup;

    public int Index { get; set; }

    public DiaChargePopup_0? PurchaseTarget { get => popup; set => popup = value; }

    public string Price
    {
        set
        {
            if (purchaseButton is null) return;
            purchaseButton.buttonType = POPUP_BUTTON_TYPE.BUY;
            purchaseButton.text = value;
        }
    }

    public string DiaImage { set => imageObj?.Load(value); }

    public void OnClickPurchase(PopupButton button) => popup?.OBB_OnPurchase((DiaListItem)this);
}

public sealed class DiaListItem : DiaListItem_0 { }
