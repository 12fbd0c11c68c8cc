using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Accounts.Inventory;
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.WebApi.Inventory;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.User.Stamps;

/// <summary>
/// "stamp/use" {"stamp_id", "post_contents"}: sends a complete stamp of a current set to the mascot.
/// Only a stamp the account holds all four pieces of and has not sent is taken; the postcard is
/// filtered again and may hold 120 characters. The album row and the reward gift are one change, and
/// the row's key makes a retry or a second send grant nothing ("use_stamp" false).
/// </summary>
public sealed class StampUse(StampStore stamps) : IWebApiWrite
{
    public const int MaxContents = 120;

    public byte[] Write(WebApiRequest request, SqliteConnection connection)
    {
        using var doc = JsonDocument.Parse(request.Body.ToArray());
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("stamp_id", out var idNode) || !idNode.TryGetInt64(out var stampId) || stampId <= 0)
            throw new FormatException("stamp/use names no stamp");
        var text = root.TryGetProperty("post_contents", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : "";
        return Answer(Use(connection, request.Gsn, stampId.ToString(CultureInfo.InvariantCulture), PostFilter.Filter(text)));
    }

    private bool Use(SqliteConnection c, long gsn, string name, string contents)
    {
        if (contents.Length > MaxContents) return false;
        var table = stamps.Tables(stamps.Now).FirstOrDefault(x => x != null && x.Stamps.Any(e => e.Name == name));
        var entry = table?.Stamps.First(e => e.Name == name);
        if (table == null || entry == null) return false;
        var key = new StampKey(entry.Set, name);
        if (RoomStamps.Read(c, gsn).GetValueOrDefault(key) != RoomStamps.AllPieces) return false;
        var at = InventoryStore.Stamp(stamps.Now);
        var added = Storage.Sql.Exec(c, null, """
            INSERT INTO stamp_album (gsn, stamp_set, stamp_name, kind, post_contents, reward, at) VALUES ($g, $s, $n, $k, $p, $r, $at)
            ON CONFLICT(gsn, stamp_set, stamp_name) DO NOTHING
            """, ("$g", gsn), ("$s", key.Set), ("$n", name), ("$k", StampStore.Letter(table.Kind)), ("$p", contents), ("$r", entry.Reward), ("$at", at));
        if (added == 0) return false;
        stamps.Lobby.ForgetAfterCommit(gsn);
        if (entry.Reward > 0)
            InventoryStore.AddGift(c, null, gsn, "money", entry.Reward, 0, 0, 0, StampStore.RewardTitle, InventoryStore.Stamp(stamps.Now.AddDays(30)));
        return true;
    }

    private static byte[] Answer(bool used) => Encoding.UTF8.GetBytes(new JsonObject
    {
        ["result"] = 1, ["key"] = "RES_USE_STAMP", ["value"] = new JsonObject { ["use_stamp"] = used },
    }.ToJsonString());
}
