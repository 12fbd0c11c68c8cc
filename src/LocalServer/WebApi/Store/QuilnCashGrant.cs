using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.Accounts.Store;
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.WebApi.Lobby;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.Store;

/// <summary>
/// What the portal-cash purchases grant and answer: the goods' dia, marbles, stars and money, and for
/// a class goods its class as a period effect of <see cref="ClassDays"/> days a piece (added to the
/// days the class has left), all on the purchase's own connection, so payment and grant commit together.
/// </summary>
public static class QuilnCashGrant
{
    public const int ClassDays = 30;
    private const string DateFormat = "yyyyMMddHHmmss";

    /// <summary>Grants <paramref name="pieces"/> of the goods; the class it gave ("class_info"), if any.</summary>
    public static JsonObject? Grant(LobbyStore lobby, SqliteConnection c, long gsn, StoreGoods goods, int pieces, Storage.LedgerNote note)
    {
        var account = lobby.ReadForWrite(c, gsn);
        Storage.AssetBook.Grant(c, gsn, goods.Dia * pieces, goods.Marble * pieces, goods.Star * pieces, note);
        if (goods.Money > 0) lobby.Money.Store(c, new MoneyChange.Add(gsn, goods.Money * pieces), note);
        if (goods.ClassCode is not { } code) return null;
        var effects = JsonNode.Parse(account.Effects) as JsonArray ?? new JsonArray();
        var now = lobby.Now;
        var held = effects.OfType<JsonObject>().LastOrDefault(e => Str(e["eff_code"]) == code);
        var from = held != null && DateTime.TryParseExact(Str(held["end_date"]), DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var end) && end > now
            ? end : now;
        if (held != null) effects.Remove(held);
        var until = from.AddDays(ClassDays * pieces);
        effects.Add(new JsonObject { ["eff_code"] = code, ["eff_value"] = goods.Money, ["end_date"] = until.ToString(DateFormat, CultureInfo.InvariantCulture) });
        QuilnCashPagesExec(c, "UPDATE account_assets SET effects = $e WHERE gsn = $g", ("$e", effects.ToJsonString()), ("$g", gsn));
        return new JsonObject { ["class_name"] = code, ["class_remain_date"] = (int)Math.Ceiling((until - now).TotalDays) };
    }

    /// <summary>{"result": 1, "value": {the purchase's object under <paramref name="key"/>, "asset_info", "quiln_cash_info", "class_info"}} as stored now.</summary>
    public static byte[] Answer(LobbyStore lobby, SqliteConnection c, long gsn, string key, JsonObject purchase, JsonObject? classInfo = null)
    {
        var after = lobby.ReadForWrite(c, gsn);
        var value = new JsonObject
        {
            [key] = purchase,
            ["asset_info"] = SimpleAssetInfo.AssetInfo(after, lobby.Now),
            ["quiln_cash_info"] = SimpleAssetInfo.QuilnCashInfo(after),
        };
        if (classInfo != null) value["class_info"] = classInfo;
        return Encoding.UTF8.GetBytes(new JsonObject { ["result"] = 1, ["value"] = value }.ToJsonString());
    }

    /// <summary>A request this purchase cannot take (no goods, no such amount): "result" 0, nothing changed.</summary>
    public static readonly byte[] Refused = Encoding.UTF8.GetBytes("{\"result\":0,\"value\":{}}");

    /// <summary>A pay code or type as the pay-now page writes it: 1 to 64 letters, digits, "-" or "_".</summary>
    public static bool IsPayValue(string? s) =>
        s is { Length: > 0 and <= 64 } && s.All(ch => ch is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '-' or '_');

    private static string Str(JsonNode? n) => n is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";

    private static void QuilnCashPagesExec(SqliteConnection c, string sql, params (string Name, object Value)[] args) =>
        Portal.QuilnCash.QuilnCashPages.Exec(c, sql, args);
}
