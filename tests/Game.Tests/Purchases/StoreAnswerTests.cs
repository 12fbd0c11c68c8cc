/*
 * Feeds literal JSON to the readers of the store's answers and checks two separate things: whether
 * the text could be read at all (Ok and ErrorCode) and, if so, what the answer says of the outcome
 * and the amounts. Ok is therefore not success, since an answer can be read and still tell of a
 * purchase that failed. An amount the answer does not carry comes back as null, not as zero.
 */
using Matgo.Game.OutGame.Kit.Purchase.QuilnCash;
using Xunit;

namespace Matgo.Tests.Game.Purchases;

/// <summary>The store's answers read by fields: what they grant, and what is no answer at all.</summary>
public sealed class StoreAnswerTests
{
    /// <summary>
    /// Both the value and the purchase inside it must be objects. An array in either place is
    /// treated like text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("")]
    [InlineData("""{"result":1,"value":{}}""")]
    [InlineData("""{"result":1,"value":{"im_goods_purchase":[1]}}""")]
    [InlineData("""{"result":1,"value":[{"im_goods_purchase":{"result_code":1}}]}""")]
    public void An_answer_without_its_purchase_is_not_answered(string json)
    {
        var read = ImGoodsAnswer.Read(json);
        Assert.Equal((false, "buy/im_goods"), (read.Ok, read.ErrorCode));
    }

    /// <summary>
    /// A result of 0 is readable without any value and grants nothing, while result_code 2 still
    /// grants. A cur_money of 0 and a total_dia that is text both come back as null, so neither
    /// counts as an amount.
    /// </summary>
    [Theory]
    [InlineData("""{"result":0}""", false, 0L, null, null)]
    [InlineData("""{"result":1,"value":{"im_goods_purchase":{"result_code":1,"total_dia":40,"cur_money":0}}}""", true, 1L, 40L, null)]
    [InlineData("""{"result":1,"value":{"im_goods_purchase":{"result_code":2,"total_dia":"x","cur_money":900}}}""", true, 2L, null, 900L)]
    public void A_grant_names_only_the_amounts_it_carries(string json, bool granted, long code, long? dia, long? money)
    {
        var answer = ImGoodsAnswer.Read(json).Answer!;
        Assert.Equal((granted, code, dia, money), (answer.Granted, answer.ResultCode, answer.Assets.diaCnt, answer.Assets.currMoney));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("""{"result":1}""")]
    [InlineData("""{"result":1,"value":[{"goods_purchase":{"result_code":1}}]}""")]
    public void A_goods_answer_without_its_value_is_the_lobbys_error(string json)
    {
        var read = GoodsPurchaseAnswer.Read(json);
        Assert.Equal((false, "buy/goods"), (read.Ok, read.ErrorCode));
    }

    /// <summary>
    /// Bought needs result and result_code both at 1. The assets are read apart from that: a failed
    /// purchase, or one whose goods_purchase is an array, still gives the 5 from asset_info.
    /// </summary>
    [Theory]
    [InlineData("""{"result":0,"value":{"goods_purchase":{"result_code":1},"asset_info":{"cur_money":5}}}""", false, 5L)]
    [InlineData("""{"result":1,"value":{"goods_purchase":{"result_code":0}}}""", false, null)]
    [InlineData("""{"result":1,"value":{"goods_purchase":[1],"asset_info":{"cur_money":5}}}""", false, 5L)]
    [InlineData("""{"result":1,"value":{"goods_purchase":{"result_code":1},"asset_info":{"cur_money":5}}}""", true, 5L)]
    public void A_goods_purchase_is_bought_only_when_both_results_say_so(string json, bool bought, long? money)
    {
        var answer = GoodsPurchaseAnswer.Read(json).Answer!;
        Assert.Equal((bought, money), (answer.Bought, answer.Assets?.currMoney));
    }

    /// <summary>
    /// The same text goes through two readers. An empty value is an error to the store reader and
    /// fine to the portal one, while a purchase that is text fails in both. The portal reader
    /// leaves ErrorCode empty even when Ok is false.
    /// </summary>
    [Theory]
    [InlineData("not json", false, false)]
    [InlineData("""{"result":1}""", false, false)]
    [InlineData("""{"result":1,"value":{}}""", false, true)]
    [InlineData("""{"result":1,"value":{"auto_payment_purchase":"x"}}""", false, false)]
    [InlineData("""{"result":1,"value":{"auto_payment_purchase":{"result_code":1}}}""", true, true)]
    public void A_subscription_answer_is_read_only_with_its_parts(string json, bool storeOk, bool portalOk)
    {
        var (store, portal) = (AutoPaymentAnswer.Read(json), AutoPaymentAnswer.ReadPortalCash(json));
        Assert.Equal((storeOk, storeOk ? "" : "buy/auto_payment", portalOk, ""), (store.Ok, store.ErrorCode, portal.Ok, portal.ErrorCode));
    }

    /// <summary>
    /// A result of 0 means refused, and then code 1 and money 5 in the text are ignored. With
    /// result 1, a purchase that is text leaves the code at 0 but the assets are still read. Code
    /// -98 comes through with Refused false, so Refused alone does not tell whether the purchase
    /// went well.
    /// </summary>
    [Theory]
    [InlineData("not json", false, false, 0L, null)]
    [InlineData("""{"result":1}""", false, false, 0L, null)]
    [InlineData("""{"result":1,"value":[{"quiln_cash_purchase":{"code":1}}]}""", false, false, 0L, null)]
    [InlineData("""{"result":0,"value":{"quiln_cash_purchase":{"code":1},"asset_info":{"cur_money":5}}}""", true, true, 0L, null)]
    [InlineData("""{"result":1,"value":{"quiln_cash_purchase":"x","asset_info":{"cur_money":5}}}""", true, false, 0L, 5L)]
    [InlineData("""{"result":1,"value":{"quiln_cash_purchase":{"code":-98,"msg":300}}}""", true, false, -98L, null)]
    public void A_portal_cash_answer_is_refused_or_read_only_with_its_value(string json, bool ok, bool refused, long code, long? money)
    {
        var read = QuilnCashPurchaseAnswer.Read(json);
        Assert.Equal((ok, ok ? "" : "buy/quiln_cash"), (read.Ok, read.ErrorCode));
        if (read.Answer is { } answer) Assert.Equal((refused, code, money), (answer.Refused, answer.Code, answer.Assets?.currMoney));
    }

    /// <summary>
    /// Here a result of 0 makes Ok false, unlike the portal purchase above. An info that is text
    /// keeps Ok true but names no cash, so a caller has to handle null even after a good read.
    /// </summary>
    [Theory]
    [InlineData("not json", false, null)]
    [InlineData("""{"result":0,"value":{"quiln_cash_info":{"quiln_cash":9}}}""", false, null)]
    [InlineData("""{"result":1,"value":[]}""", false, null)]
    [InlineData("""{"result":1,"value":{"quiln_cash_info":"9"}}""", true, null)]
    [InlineData("""{"result":1,"value":{"quiln_cash_info":{"amt_total":9}}}""", true, 9L)]
    public void A_cash_answer_names_the_cash_only_with_its_value(string json, bool ok, long? cash)
    {
        var read = QuilnCashInfoAnswer.Read(json);
        Assert.Equal((ok, cash), (read.Ok, read.Answer?.Cash?.quilnCash));
    }
}
