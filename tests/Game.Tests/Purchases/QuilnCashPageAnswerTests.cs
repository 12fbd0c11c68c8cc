/*
 * Gives closing texts to QuilnCashPageAnswer.Read and checks the step it picks and the two pay
 * values it hands back. Each row holds a label, the text, and the expected step, pay_cdl and
 * pay_type; the theory runs once per row and keeps no state between rows. A failed step does not
 * mean empty values, because a row may fail and still return the one value that could be read.
 */
using Xunit;
using Step = Matgo.Game.OutGame.Kit.Purchase.QuilnCash.QuilnCashPageAnswer.Step;

namespace Matgo.Tests.Game.Purchases;

/// <summary>The closing texts of the portal-cash pages: only the known words and well-formed addresses lead anywhere but a failed payment.</summary>
public sealed class QuilnCashPageAnswerTests
{
    /// <summary>
    /// Pay now needs both values. One that is refused comes back empty while the other is kept, so
    /// a pay_cdl with an angle bracket beside pay_type=B gives Failed, an empty code and "B". The
    /// plain words match by exact case: confirmCharge tops up, ConfirmCharge fails.
    /// </summary>
    public static TheoryData<string, string?, Step, string, string> Texts => new()
    {
        { "buy with cash", "qjyqtl://progresspurchase", Step.Purchase, "", "" },
        { "pay now with both values", "qjyqtl://progresspurchasenow?pay_cdl=A&pay_type=B", Step.PurchaseNow, "A", "B" },
        { "pay now with values of digits, - and _", "qjyqtl://progresspurchasenow?pay_type=card_1&pay_cdl=P-20261219-01", Step.PurchaseNow, "P-20261219-01", "card_1" },
        { "only pay_cdl", "qjyqtl://progresspurchasenow?pay_cdl=A", Step.Failed, "A", "" },
        { "an empty pay_type", "qjyqtl://progresspurchasenow?pay_cdl=A&pay_type=", Step.Failed, "A", "" },
        { "pay now without query", "qjyqtl://progresspurchasenow", Step.Failed, "", "" },
        { "another host", "qjyqtl://onwebviewclose?reload=Store", Step.Failed, "", "" },
        { "another host with pay values", "qjyqtl://progresspurchases?pay_cdl=A&pay_type=B", Step.Failed, "", "" },
        { "another scheme", "https://progresspurchase", Step.Failed, "", "" },
        { "the scheme inside another text", "x qjyqtl://progresspurchase", Step.Failed, "", "" },
        { "an invalid address", "qjyqtl://", Step.Failed, "", "" },
        { "a top-up", "confirmCharge", Step.Effectuate, "", "" },
        { "a subscription", "regularPurchase", Step.Regular, "", "" },
        { "the page's cancel", "cancelCharge", Step.Cancelled, "", "" },
        { "nothing", "", Step.Failed, "", "" },
        { "no text at all", null, Step.Failed, "", "" },
        { "another word", "ConfirmCharge", Step.Failed, "", "" },
        { "a value with <", "qjyqtl://progresspurchasenow?pay_cdl=A<script>&pay_type=B", Step.Failed, "", "B" },
        { "a value of 200 letters", "qjyqtl://progresspurchasenow?pay_cdl=" + new string('a', 200) + "&pay_type=B", Step.Failed, "", "B" },
        { "an escaped value", "qjyqtl://progresspurchasenow?pay_cdl=A%26x&pay_type=B", Step.Failed, "", "B" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_closing_text_leads_to_its_step(string what, string? text, Step step, string payCdl, string payType)
    {
        var answer = QuilnCashPageAnswer.Read(text);
        // The label and the step that was read go into the message, so a failing row can be told
        // by its description.
        Assert.True(step == answer.Kind, $"{what}: {answer.Kind}");
        Assert.Equal((payCdl, payType), (answer.PayCdl, answer.PayType));
    }
}
