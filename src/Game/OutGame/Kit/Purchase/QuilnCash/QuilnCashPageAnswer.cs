using System.Text.RegularExpressions;

namespace Matgo.Game.OutGame.Kit.Purchase.QuilnCash;

/// <summary>
/// What a portal-cash page's closing text means. Only the three words and "qjyqtl://" addresses
/// with the hosts "progresspurchase" and "progresspurchasenow" count; a pay-now address needs both
/// "pay_cdl" and "pay_type", each at most 64 letters, digits, "-" or "_". The page's own close and
/// the back key ("cancelCharge") are the player's cancel; anything else is a failed payment.
/// </summary>
public readonly record struct QuilnCashPageAnswer(QuilnCashPageAnswer.Step Kind, string PayCdl = "", string PayType = "")
{
    public enum Step { Failed, Purchase, PurchaseNow, Effectuate, Regular, Cancelled }

    public const string Scheme = "qjyqtl://";
    private static readonly Regex PayValue = new("^[A-Za-z0-9_-]{1,64}$", RegexOptions.CultureInvariant);

    public static QuilnCashPageAnswer Read(string? text)
    {
        switch (text)
        {
            case QuilnCashManager_0.ConfirmCharge: return new(Step.Effectuate);
            case QuilnCashManager_0.RegularPurchase: return new(Step.Regular);
            case QuilnCashManager_0.CancelCharge: return new(Step.Cancelled);
            case null: return new(Step.Failed);
        }
        if (!text.StartsWith(Scheme, StringComparison.Ordinal) || !Uri.TryCreate(text, UriKind.Absolute, out var uri) || uri.Scheme != "qjyqtl")
            return new(Step.Failed);
        if (uri.Host == "progresspurchase")
            return new(Step.Purchase);
        if (uri.Host != "progresspurchasenow")
            return new(Step.Failed);
        if (uri.AbsolutePath is not ("" or "/") || uri.Query.Length <= 1)
            return new(Step.Failed, QueryValue(uri.Query, "pay_cdl"));
        var cdl = QueryValue(uri.Query, "pay_cdl");
        var type = QueryValue(uri.Query, "pay_type");
        return cdl.Length > 0 && type.Length > 0 ? new(Step.PurchaseNow, cdl, type) : new(Step.Failed, cdl, type);
    }

    // A value of the query as it stands, kept only when it is made of letters, digits, "-" and "_" (so nothing is decoded); else "".
    private static string QueryValue(string query, string name)
    {
        var found = "";
        foreach (var pair in query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = pair.IndexOf('=');
            if (eq > 0 && pair[..eq] == name) found = pair[(eq + 1)..];
        }
        return PayValue.IsMatch(found) ? found : "";
    }
}
