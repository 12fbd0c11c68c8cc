using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Kit.Purchase;

/// <summary>
/// The ticket charge popup of the daily step event: sells the pro or the master channel's entry ticket
/// and stays open until the purchase's result, which closes it.
/// </summary>
public class TicketChargePopup_0 : Behaviour, IPurchaseOpenedPopup, CallBackPurchaseResult
{
    public enum TicketType { pro = 0, master = 1, max = 2 }

    public const string apiUrl = "event/step_event_info";

    public Text? descTop, descTicket, price;
    public TicketType curType = TicketType.max;
    public StoreGoodsInfo proGoodsInfo = new(), masterGoodsInfo = new();
    public PurchaseBase? purchase;

    /// <summary>The screen that sold the ticket, read by the ticket-complete popup.</summary>
    public ITicketChoice? ticketChoice;
    private QRVHandle? handle;
    private Popup_0.OnPopupButtonClick? receiver;

    private BasePopup? Popup => SceneObject.GetComponent<BasePopup>();

    public void SetPopup(Popup_0.OnPopupButtonClick? onClick, string[] texts)
    {
        receiver = onClick;
        Popup?.SetPopup(OnButtonClick, texts);
        if (texts.Length != 4) return;
        var type = texts[0] switch { "pro" => TicketType.pro, "master" => TicketType.master, _ => TicketType.max };
        if (type == TicketType.max) return;
        curType = type;
        if (descTop is not null) descTop.Value = texts[1];
        if (descTicket is not null) descTicket.Value = texts[2];
        if (price is not null) price.Value = texts[3];
        var request = new ChargeGoodsRequest(apiUrl);
        (handle ??= new QRVHandle()).ReqBusinessContentsJson(request.Path, request.ToJson(), OnRecvQrv, true);
    }

    private bool OnButtonClick(POPUP_BUTTON_TYPE type, Popup? popup)
    {
        if (type != POPUP_BUTTON_TYPE.BUY) return receiver?.Invoke(type, popup) ?? true;
        OBB_OnPurchase();
        return false;
    }

    public void OnRecvQrv(string url, string json)
    {
        var root = Json.Deserialize(json);
        if (!Check(root != null, "DE091") || !Check(root!.GetLong("result") > 0, "DE092")) return;
        var value = root.GetDictionary("value");
        if (!Check(value != null, "DE093")) return;
        var pro = value!.GetDictionary("pro_channel_ticket");
        if (!Check(pro != null, "DE094")) return;
        var master = value.GetDictionary("master_channel_ticket");
        if (!Check(master != null, "DE095")) return;
        proGoodsInfo = Read(pro!);
        masterGoodsInfo = Read(master!);
        AppTrackingSDKManager.Instance.SendAppTrackingEvent(eAPP_TRACKING_EVENT_NAME.GOODS_IMP, new Dictionary<string, string>
        {
            ["which"] = "ticket", ["location"] = "ddakji",
            ["goods_id"] = (curType == TicketType.master ? masterGoodsInfo : proGoodsInfo).storeGoodsID,
        });
    }

    private static bool Check(bool ok, string code)
    {
        GlobalPopup_0.AssertToChannel(ok, code, "");
        return ok;
    }

    private static StoreGoodsInfo Read(JsonDictionary t) => new()
    {
        goodsID = (int)t.GetLong("goods_id"), goodsName = t.GetString("goods_name"), detailImageUrl = t.GetString("detail_img_url"),
        effCode = t.GetString("eff_code"), price = (int)t.GetLong("goods_price"), storeGoodsID = t.GetString("store_goods_id"),
        rewardMoney = t.GetLong("reward_money"), autoPaymentGoods = false,
    };

    /// <summary>The buy button: the ticket of the popup's type, with portal cash on the PC store build, else with real money.</summary>
    public void OBB_OnPurchase()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON, null, true);
        var goods = curType switch { TicketType.pro => proGoodsInfo, TicketType.master => masterGoodsInfo, _ => null };
        // A record the answer never filled (a bad answer) is no goods to sell.
        if (goods is null || (goods.goodsID == 0 && goods.storeGoodsID.Length == 0)) return;
        if (QTL_Environment.Instance.isQuilnStorePC)
        {
            purchase = QuilnCashManager_0.PurchaseGoods(this, PurchaseBase.eBUY_PAGE.TICKET, goods, true);
            return;
        }
        var item = new PurchaseItem(this, PurchaseBase.eBUY_PAGE.TICKET, goods.price, goods.storeGoodsID, goods.goodsName, PurchaseBase.eCURRENCY.REALMONEY,
            PurchaseBase.eTYPE.NONE, "", goods.rewardMoney, 0, false, "", "", "", PurchaseBase.eDETAIL_TYPE.NONE, "", PurchaseBase.eDESIGN_TYPE.NORMAL);
        purchase = item;
        // The popup stays until the result: closing it here dropped the purchase's receiver with it.
        item.CheckDetailPopup(false);
    }

    public virtual void OnPurchaseResult(bool success, PurchaseBase.ePURCHASE_RESULT result, PurchaseBase pInfo)
    {
        Popup?.ClosePopup();
    }

    protected override void OnDestroy() => handle?.Destroy();
}

public sealed class TicketChargePopup : TicketChargePopup_0 { }
