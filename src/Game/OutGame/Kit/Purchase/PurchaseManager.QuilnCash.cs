/*
 * Buys goods with portal cash. ReqPurchaseQuilnCash sends the goods with the purchase's pay code
 * and the manager's chance ids, and OnStorePurchaseQuilnCash turns the answer into one result on
 * the purchase. Unless the answer is marked as refused, its assets and cash are applied before the
 * code is judged, so a failed purchase can still bring the held amounts up to date.
 */
using System.Globalization;
using Matgo.Core;
using Matgo.Game.OutGame.Kit.Purchase.QuilnCash;

namespace Matgo.Game.OutGame.Kit.Purchase;

/// <summary>Portal cash: a goods paid with the cash held, or with the pay code the pay-now page returned.</summary>
public sealed partial class PurchaseManager
{
    public const string QuilnCashPath = "buy/quiln_cash", QuilnCashNowPath = "buy/quiln_cash_now";

    public void ReqPurchaseQuilnCash(PurchaseQuilnCash purchase)
    {
        // Must come before WithChance, or the ids of an earlier chance would go out with goods
        // from another page.
        ResetChanceUnlessChance(purchase);
        int.TryParse(purchase.infoGoodsID, NumberStyles.Integer, CultureInfo.InvariantCulture, out var goodsID);
        var request = new QuilnCashPurchaseRequest(goodsID, purchase.infoCount, purchase.webTrackingCode, purchase.pay_cdl, purchase.pay_type);
        qrvHandle.ReqBusinessContentsJson(request.Path, WithChance(request.ToJson()!), (_, json) => OnStorePurchaseQuilnCash(purchase, json));
    }

    private void OnStorePurchaseQuilnCash(PurchaseQuilnCash purchase, string? json)
    {
        var read = QuilnCashPurchaseAnswer.Read(json);
        if (read.Answer is not { } answer)
        {
            GlobalPopup_0.AssertToChannel(false, read.ErrorCode, "");
            purchase.CallBackResult(PurchaseBase.ePURCHASE_RESULT.ERROR);
            return;
        }
        if (answer.Refused)
        {
            purchase.FailedStorePurchase(answer.Document, "구매 실패", "구매에 실패했습니다.", "", "");
            return;
        }
        ParseCompensationInfo(answer.Value, "buy/quiln_cash||quiln_cash_now");
        ApplyAssets(answer.Assets, answer.MaxSafeBoxLimit, answer.Cash);
        // An answer without the purchase's outcome is a failed purchase: the caller still hears its one result.
        var code = answer.Code;
        if (code == 1)
        {
            purchase.SuccessStorePurchase(answer.Value);
            return;
        }
        // Only -98 carries a figure: a LimitLeft of 50000 is shown as "50,000원". Codes not named
        // here, and an answer without an outcome, get the general failure text.
        var (title, msg) = code switch
        {
            -98 => ("한도 초과 안내", "구매 한도가 초과 되어 구매할 수 없습니다.\n(잔여한도: "
                + answer.LimitLeft.ToString("N0", CultureInfo.InvariantCulture) + "원 남음)"),
            -97 => ("구매 실패", "퀼른 캐쉬 잔액이 부족합니다."),
            -96 => ("구매 실패", "존재하지 않는 상품입니다."),
            _ => ("구매 실패", "구매에 실패했습니다."),
        };
        purchase.FailedStorePurchase(answer.Document, title, msg, "", "");
    }
}
