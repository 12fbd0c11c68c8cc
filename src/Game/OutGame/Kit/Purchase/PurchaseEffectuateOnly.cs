/*
 * Completes a payment that was stored before it was granted. The constructor sets up a purchase
 * with no goods ID and a price of 0; StartPurchase then reads the payment's fields from the stored
 * record and hands them, with this object, to PurchaseManager. A record without its "value"
 * object, or a missing manager, ends in an ERROR result.
 */
using Matgo.Core;

namespace Matgo.Game.OutGame.Kit.Purchase;

/// <summary>The grant of one stored unfinished payment.</summary>
public sealed class PurchaseEffectuateOnly : PurchaseBase
{
    public JsonDictionary? jsonDoc;

    public PurchaseEffectuateOnly(CallBackPurchaseResult? callback, JsonDictionary? jsonDoc)
    {
        this.jsonDoc = jsonDoc;
        initInfo(callback, eBUY_PAGE.CHANNEL_INCOMPLETE, eCURRENCY.REALMONEY, eTYPE.NONE, "", "", 0, 1, "", "", 0, 0);
    }

    public override void CheckDetailPopup(bool isDetailPopup)
    {
        GoodsTouchEventTracking();
        ShowDetailPopup(false, eDETAIL_TYPE.NONE);
    }

    public override void StartPurchase()
    {
        if (jsonDoc?.GetDictionary("value") is not { } value)
        {
            CallBackResult(ePURCHASE_RESULT.ERROR);
            return;
        }
        var payload = value.GetString("developer_payload");
        var token = value.GetString("purchase_token");
        var order = value.GetString("order_id");
        // Empty since construction, so it is filled before the tracking update and the grant
        // request.
        infoGoodsID = value.GetString("product_id");
        var pay = value.GetString("pay_id");
        UpdateTrackingCode();
        var manager = PurchaseManager.Instance;
        if (manager is null)
        {
            CallBackResult(ePURCHASE_RESULT.ERROR);
            return;
        }
        if (value.GetString("product_type") == "subs")
        {
            // Set before the request because the manager receives this object; payments other than
            // "subs" keep CHANNEL_INCOMPLETE.
            infoBuyPage = eBUY_PAGE.SHOP_CLASS_REGULAR;
            manager.ReqRegularEffectuate(order, pay, payload, token, this);
        }
        else manager.ReqEffectuate(order, pay, payload, token, this);
    }
}
