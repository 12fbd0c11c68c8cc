using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.Storage;
using Matgo.LocalServer.WebApi.Lobby;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.Inventory;

/// <summary>What the bag's handlers share: reading a body, the answers' shape, and granting a gift's contents.</summary>
internal static class InventoryAnswers
{
    public static byte[] Answer(string key, JsonObject value, int result = 1) =>
        Encoding.UTF8.GetBytes(new JsonObject { ["result"] = result, ["key"] = key, ["value"] = value }.ToJsonString());

    public static byte[] Refused(string key) => Answer(key, new JsonObject(), 0);

    /// <summary>The body as an object; anything else is a malformed request.</summary>
    public static JsonDocument Body(WebApiRequest request, string path)
    {
        var doc = JsonDocument.Parse(request.Body.IsEmpty ? "{}"u8.ToArray() : request.Body.ToArray());
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            doc.Dispose();
            throw new FormatException(path + " body is not an object");
        }
        return doc;
    }

    /// <summary>A whole number of the body, as a number or its decimal text; null when missing or neither.</summary>
    public static long? Long(JsonElement root, string key)
    {
        if (!root.TryGetProperty(key, out var v)) return null;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var n)) return n;
        return v.ValueKind == JsonValueKind.String && long.TryParse(v.GetString(), NumberStyles.None, CultureInfo.InvariantCulture, out var s) ? s : null;
    }

    public static string? Text(JsonElement root, string key) =>
        root.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>"D일 H시간 M분" left until a yyyyMMddHHmmss time.</summary>
    public static string RemainText(string until, DateTime now)
    {
        if (!DateTime.TryParseExact(until, "yyyyMMddHHmmss", CultureInfo.InvariantCulture, DateTimeStyles.None, out var end)) return "0일 0시간 0분";
        var left = end - now;
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        return string.Create(CultureInfo.InvariantCulture, $"{(int)left.TotalDays}일 {left.Hours}시간 {left.Minutes}분");
    }

    /// <summary>Money in its largest two units ("1억5000만냥", "30만냥").</summary>
    public static string MoneyText(long amount)
    {
        if (amount <= 0) return "0냥";
        var parts = new List<string>();
        foreach (var (unit, size) in new[] { ("조", 1_0000_0000_0000L), ("억", 1_0000_0000L), ("만", 1_0000L), ("", 1L) })
        {
            var n = amount / size;
            amount %= size;
            if (n > 0) parts.Add(n.ToString(CultureInfo.InvariantCulture) + unit);
            if (parts.Count == 2) break;
        }
        return string.Concat(parts) + "냥";
    }

    /// <summary>Adds a gift's amounts to the account: money through the one change type, the rest to its assets.</summary>
    public static void Grant(LobbyStore lobby, SqliteConnection c, long gsn, long money, long dia, long marble, long star, LedgerNote note)
    {
        lobby.ReadForWrite(c, gsn);
        if (money > 0) lobby.Money.Store(c, new MoneyChange.Add(gsn, money), note);
        AssetBook.Grant(c, gsn, Math.Max(0, dia), Math.Max(0, marble), Math.Max(0, star), note);
    }

    /// <summary>The note of a gift's grant: the request and the gift it opens.</summary>
    public static LedgerNote GiftNote(string kind, long serial) => new(kind, "gift:" + serial.ToString(CultureInfo.InvariantCulture));

    /// <summary>Marks a gift received; false when it was received already (nothing is then granted).</summary>
    public static bool MarkReceived(SqliteConnection c, long serial) =>
        Sql.Exec(c, null, "UPDATE gifts SET received = 1 WHERE serial = $s AND received = 0", ("$s", serial)) == 1;

    /// <summary>The account's amounts after a change, for the top bar.</summary>
    public static JsonObject WithAssets(JsonObject value, LobbyAccount account)
    {
        SimpleAssetInfo.AddTo(value, account);
        value["quiln_cash_info"] = SimpleAssetInfo.QuilnCashInfo(account);
        return value;
    }
}
