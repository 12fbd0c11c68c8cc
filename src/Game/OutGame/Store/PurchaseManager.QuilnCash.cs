/*
 * Asks the server to sell a goods for portal cash and turns the answer into an outcome on the
 * purchase object. ReqPurchaseQuilnCash builds the parameters and picks the path; its callback
 * captures the purchase, so the answer reaches the object that asked. OnStorePurchaseQuilnCash
 * checks the answer from the outside in: readable JSON, a positive result, a value, and last the
 * purchase's own code.
 */
using System.Globalization;
using Matgo.Core;
using Matgo.Game.OutGame.Store.QuilnCash;

namespace Matgo.Game.OutGame.Store;

/// <summary>Portal cash: a goods paid with the cash held, or with the pay code the pay-now page returned.</summary>
public sealed partial class PurchaseManager
{
    public const string QuilnCashPath = "buy/quiln_cash", QuilnCashNowPath = "buy/quiln_cash_now";

    public void ReqPurchaseQuilnCash(PurchaseQuilnCash purchase)
    {
        ResetChanceUnlessChance(purchase);
        // Text that does not parse as an int leaves goodsID at 0 instead of throwing, and the
        // request still goes out.
        int.TryParse(purchase.infoGoodsID, NumberStyles.Integer, CultureInfo.InvariantCulture, out var goodsID);
        var param = WithChance(new JsonDictionary
        {
            ["goods_id"] = (long)goodsID, ["amount"] = (long)purchase.infoCount, ["tracking_code"] = purchase.webTrackingCode,
        });
        // Both fields must be filled: with only pay_cdl set, the plain path is taken and neither
        // field is sent.
        var now = purchase.pay_cdl.Length > 0 && purchase.pay_type.Length > 0;
        if (now)
        {
            param["pay_cdl"] = purchase.pay_cdl;
            param["pay_type"] = purchase.pay_type;
        }
        qrvHandle.ReqBusinessContentsJson(now ? QuilnCashNowPath : QuilnCashPath, param, (_, json) => OnStorePurchaseQuilnCash(purchase, json));
    }

    private void OnStorePurchaseQuilnCash(PurchaseQuilnCash purchase, string? json)
    {
        var doc = Json.Deserialize(json);
        if (doc is null)
        {
            GlobalPopup_0.AssertToChannel(false, QuilnCashPath, "");
            purchase.CallBackResult(PurchaseBase.ePURCHASE_RESULT.ERROR);
            return;
        }
        if (doc.GetLong("result") <= 0)
        {
            purchase.FailedStorePurchase(doc, "구매 실패", "구매에 실패했습니다.", "", "");
            return;
        }
        if (doc.GetDictionary("value") is not { } value)
        {
            GlobalPopup_0.AssertToChannel(false, QuilnCashPath, "");
            purchase.CallBackResult(PurchaseBase.ePURCHASE_RESULT.ERROR);
            return;
        }
        // Handled before the code is looked at, so a refused purchase passes on its compensation
        // and asset figures too.
        ParseCompensationInfo(value, "buy/quiln_cash||quiln_cash_now");
        UpdateAssetInfo(value.GetDictionary("asset_info"), value.GetDictionary("quiln_cash_info"));
        // An answer without the purchase's outcome is a failed purchase: the caller still hears its one result.
        var code = value.GetDictionary("quiln_cash_purchase") is { } cash ? cash.GetLong("code") : 0;
        if (code == 1)
        {
            purchase.SuccessStorePurchase(value);
            return;
        }
        // A missing quiln_cash_purchase gives code 0 and lands in the default text, so -98 proves
        // the dictionary is there and the ! holds. A msg of 15000 is shown as 15,000원.
        var (title, msg) = code switch
        {
            -98 => ("한도 초과 안내", "구매 한도가 초과 되어 구매할 수 없습니다.\n(잔여한도: "
                + value.GetDictionary("quiln_cash_purchase")!.GetLong("msg").ToString("N0", CultureInfo.InvariantCulture) + "원 남음)"),
            -97 => ("구매 실패", "퀼른 캐쉬 잔액이 부족합니다."),
            -96 => ("구매 실패", "존재하지 않는 상품입니다."),
            _ => ("구매 실패", "구매에 실패했습니다."),
        };
        purchase.FailedStorePurchase(doc, title, msg, "", "");
    }
}
