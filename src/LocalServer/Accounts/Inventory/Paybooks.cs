using System.Globalization;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Accounts.Lobby;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.Accounts.Inventory;

/// <summary>
/// The withdrawal bankbooks and the class bank: "paybooks" (one row per account and type:
/// "paybook_b", "paybook_c_*", "paybook_o_*" or "classbank") and "paybook_withdrawals" (every
/// withdrawal with what was left). Seeds and grants of those effect codes land here, and the lobby's
/// period effects report these rows.
/// </summary>
public static class Paybooks
{
    public const string ClassBank = "classbank", Normal = "paybook_b";

    /// <summary>Whether an effect code is one of these rows rather than a plain period effect.</summary>
    public static bool IsPaybookCode(string? code) =>
        code is not null && (code == ClassBank || code == Normal || code.StartsWith("paybook_c", StringComparison.Ordinal) || code.StartsWith("paybook_o", StringComparison.Ordinal));

    public static bool IsBankbook(string? type) => IsPaybookCode(type) && type != ClassBank;

    public static List<Paybook> Of(SqliteConnection c, long gsn)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT type, money, end_date FROM paybooks WHERE gsn = $g ORDER BY type";
        cmd.Parameters.AddWithValue("$g", gsn);
        using var r = cmd.ExecuteReader();
        var rows = new List<Paybook>();
        while (r.Read()) rows.Add(new Paybook(r.GetString(0), r.GetInt64(1), r.GetString(2)));
        return rows;
    }

    public static Paybook? Find(SqliteConnection c, long gsn, string type) => Of(c, gsn).FirstOrDefault(p => p.Type == type);

    /// <summary>Sets a row (a seed or a grant): the amount and its end.</summary>
    public static void Set(SqliteConnection c, long gsn, string type, long money, string endDate)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = """
            INSERT INTO paybooks (gsn, type, money, end_date) VALUES ($g, $t, $m, $e)
            ON CONFLICT(gsn, type) DO UPDATE SET money = $m, end_date = $e
            """;
        cmd.Parameters.AddWithValue("$g", gsn);
        cmd.Parameters.AddWithValue("$t", type);
        cmd.Parameters.AddWithValue("$m", money);
        cmd.Parameters.AddWithValue("$e", endDate);
        cmd.ExecuteNonQuery();
    }

    /// <summary>Days left to the end date, -1 once it is past or unreadable (the bankbook has expired).</summary>
    public static long RemainDays(string endDate, DateTime now) =>
        DateTime.TryParseExact(endDate, "yyyyMMddHHmmss", CultureInfo.InvariantCulture, DateTimeStyles.None, out var end) && end > now
            ? (long)Math.Floor((end - now).TotalDays) : -1;

    public static bool Expired(Paybook p, DateTime now) => RemainDays(p.EndDate, now) < 0;

    /// <summary>The rows as the lobby's period effects.</summary>
    public static IEnumerable<JsonObject> Effects(IEnumerable<Paybook> rows, DateTime now) => rows.Select(p => new JsonObject
    {
        ["eff_code"] = p.Type, ["eff_value"] = p.Money, ["end_date"] = p.EndDate, ["remain_date"] = RemainDays(p.EndDate, now),
    });

    /// <summary>
    /// Moves <paramref name="amount"/> of a row into the carried money on the writer's connection, with
    /// its withdrawal record; the rooms' kept standing follows the commit.
    /// </summary>
    public static void MoveToCarried(LobbyStore lobby, SqliteConnection c, long gsn, Paybook p, long amount, Storage.LedgerNote note)
    {
        LobbyStore.Exec(c, null, "UPDATE paybooks SET money = money - $n WHERE gsn = $g AND type = $t", ("$n", amount), ("$g", gsn), ("$t", p.Type));
        lobby.Money.Store(c, new MoneyChange.Add(gsn, amount), note);
        LobbyStore.Exec(c, null, "INSERT INTO paybook_withdrawals (gsn, type, money, rest, at) VALUES ($g, $t, $n, $r, $at)",
            ("$g", gsn), ("$t", p.Type), ("$n", amount), ("$r", p.Money - amount), ("$at", lobby.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture)));
    }

    /// <summary>The last <paramref name="count"/> withdrawals of a type, newest first.</summary>
    public static List<(string At, long Money, long Left)> History(SqliteConnection c, long gsn, string type, int count)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT at, money, rest FROM paybook_withdrawals WHERE gsn = $g AND type = $t ORDER BY id DESC LIMIT $n";
        cmd.Parameters.AddWithValue("$g", gsn);
        cmd.Parameters.AddWithValue("$t", type);
        cmd.Parameters.AddWithValue("$n", count);
        using var r = cmd.ExecuteReader();
        var rows = new List<(string, long, long)>();
        while (r.Read()) rows.Add((r.GetString(0), r.GetInt64(1), r.GetInt64(2)));
        return rows;
    }

    /// <summary>"paybook_info"'s body: the carried money, its limit and the account's bankbooks (not the class bank).</summary>
    public static JsonObject Info(LobbyAccount a, IEnumerable<Paybook> rows, DateTime now, int resultCode = 1) => new()
    {
        ["result_code"] = resultCode,
        ["cur_money"] = a.Money,
        ["own_money_limit"] = a.MoneyLimit,
        ["paybook_dtls"] = new JsonArray(rows.Where(p => IsBankbook(p.Type)).Select(p => (JsonNode)new JsonObject
        {
            ["paybook_type"] = p.Type, ["paybook_money_dtl"] = p.Money, ["paybook_remain_date"] = RemainDays(p.EndDate, now),
        }).ToArray()),
    };
}
