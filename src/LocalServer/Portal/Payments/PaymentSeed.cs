using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts.Store;
using Matgo.LocalServer.WebApi.Store;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.Portal.Payments;

/// <summary>
/// A seed's payments: {"payments": [{"gsn", "product": an in-app id of the catalogue, "state": "paid" (the
/// default), "granted" or "finished"}]}, each a new payment with a token of its own that nobody holds;
/// the member's next unfinished-payment list hands it a fresh one.
/// </summary>
public static class PaymentSeed
{
    public static void Apply(JsonObject root, StoreCatalog catalog, SqliteConnection c)
    {
        if (root["payments"] is not JsonArray payments) return;
        foreach (var node in payments)
        {
            if (node is not JsonObject p) throw new FormatException("a seeded payment is an object");
            var gsn = p["gsn"]?.GetValue<long>() ?? throw new FormatException("a seeded payment names its gsn");
            var product = p["product"]?.GetValue<string>() ?? "";
            if (catalog.FindInApp(product) is not { PriceType: "M" } goods) throw new FormatException("payment of unknown product " + product);
            var state = p["state"]?.GetValue<string>() ?? PaymentStore.Paid;
            if (state is not (PaymentStore.Paid or PaymentStore.Granted or PaymentStore.Finished)) throw new FormatException("payment state " + state);
            PaymentStore.Insert(c, gsn, product, goods.EffCode.Contains("class", StringComparison.Ordinal) ? "subs" : "inapp", state);
        }
    }
}
