using System.Globalization;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts.Inventory;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.Inventory;

/// <summary>
/// The bag's part of a seed: "gifts": [{"gsn", "kind" (money, dia, marble, star, lottery, item), "money", "dia", "marble",
/// "star", "title", "prize" (a lottery's name, an item's effect code), "box_type", "own_type" ("ad_gift"), "system_id" ("sos"),
/// "gifter", "nickname", "level", "days" (left, default 7; 0 or less is expired)}] and "messages": [{"gsn", "title", "content",
/// "img_type", "link", "inner_link", "read", "at" (yyyyMMddHHmmss)}]. Savings are the accounts' "piggy_bank".
/// </summary>
public static class InventorySeed
{
    public static void Apply(JsonObject root, SqliteConnection c, SqliteTransaction? tx, DateTime now)
    {
        if (root["gifts"] is JsonArray gifts)
            for (var i = 0; i < gifts.Count; i++)
            {
                if (gifts[i] is not JsonObject g) throw new FormatException($"gifts[{i}] is not an object");
                var kind = Text(g, "kind", "money");
                if (!InventoryStore.IconTypes.ContainsKey(kind)) throw new FormatException($"gifts[{i}]: unknown kind \"{kind}\"");
                var days = Number(g, "days", 7, i);
                InventoryStore.AddGift(c, tx, Number(g, "gsn", 0, i), kind, Number(g, "money", 0, i), Number(g, "dia", 0, i), Number(g, "marble", 0, i),
                    Number(g, "star", 0, i), Text(g, "title", "선물"), InventoryStore.Stamp(now.AddDays(days)), Number(g, "gifter", 0, i),
                    Text(g, "nickname", "admin1"), (int)Math.Min(int.MaxValue, Number(g, "level", 0, i)), Text(g, "prize", ""), Text(g, "box_type", ""),
                    Text(g, "own_type", ""), Text(g, "system_id", ""));
            }
        if (root["messages"] is JsonArray messages)
            for (var i = 0; i < messages.Count; i++)
            {
                if (messages[i] is not JsonObject m) throw new FormatException($"messages[{i}] is not an object");
                Storage.Sql.Exec(c, tx, """
                    INSERT INTO messages (gsn, title, content, img_type, link, inner_link, read, at) VALUES ($g, $t, $c, $i, $l, $in, $r, $at)
                    """, ("$g", Number(m, "gsn", 0, i)), ("$t", Text(m, "title", "")), ("$c", Text(m, "content", "")), ("$i", Number(m, "img_type", 0, i)),
                    ("$l", Text(m, "link", "")), ("$in", m["inner_link"]?.GetValue<bool>() == true ? 1 : 0), ("$r", m["read"]?.GetValue<bool>() == true ? 1 : 0),
                    ("$at", Text(m, "at", InventoryStore.Stamp(now))));
            }
    }

    private static string Text(JsonObject o, string key, string fallback) => o[key]?.GetValue<string>() ?? fallback;

    private static long Number(JsonObject o, string key, long fallback, int index)
    {
        var v = o[key]?.GetValue<long>() ?? fallback;
        if (v < 0 && key != "days") throw new FormatException($"[{index}] \"{key}\" is negative");
        return v;
    }
}
