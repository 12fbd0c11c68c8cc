using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts.Inventory;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.Inventory;

/// <summary>
/// "itembox/use" [RES_ITEM_USE] and "itembox/clear" [RES_ITEM_CLEAR] {"eff_code"}: switches one of the
/// account's own unexpired items (an owned effect) on or off; an item it does not own, or a period
/// effect, answers "result" 0 and changes nothing.
/// </summary>
public sealed class ItemSwitch(InventoryStore store, bool use) : IWebApiWrite
{
    public string Key => use ? "RES_ITEM_USE" : "RES_ITEM_CLEAR";

    public byte[] Write(WebApiRequest request, SqliteConnection connection)
    {
        using var doc = InventoryAnswers.Body(request, use ? "itembox/use" : "itembox/clear");
        var code = InventoryAnswers.Text(doc.RootElement, "eff_code");
        var now = long.Parse(store.NowText, System.Globalization.CultureInfo.InvariantCulture);
        if (code == null || Storage.Sql.Scalar(connection, null, "SELECT 1 FROM owned_effects WHERE gsn = $g AND code = $c AND end_date > $now",
                ("$g", request.Gsn), ("$c", code), ("$now", now)) != 1)
            return InventoryAnswers.Refused(Key);
        Storage.Sql.Exec(connection, null, """
            INSERT INTO item_use (gsn, eff_code, in_use) VALUES ($g, $c, $u)
            ON CONFLICT(gsn, eff_code) DO UPDATE SET in_use = $u
            """, ("$g", request.Gsn), ("$c", code), ("$u", use ? 1 : 0));
        var value = use ? new JsonObject { ["item_use"] = new JsonObject { ["result"] = "Y" } } : new JsonObject { ["item_clear"] = new JsonObject() };
        return InventoryAnswers.Answer(Key, value);
    }
}
