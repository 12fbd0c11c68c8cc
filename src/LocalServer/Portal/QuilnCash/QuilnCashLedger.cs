using System.Globalization;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.Accounts.Store;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.Portal.QuilnCash;

/// <summary>
/// The portal cash as money: every top-up, payment from cash and pay-now payment is a row of
/// "quiln_cash_ledger", written in the same transaction as the change of "account_assets" it records.
/// The month's purchases (cash and pay-now) count against the account's monthly limit.
/// </summary>
public static class QuilnCashLedger
{
    public const string TopUp = "top-up", Payment = "payment", PayNow = "pay-now";

    /// <summary>How a ledger row writes its time; the first six letters name its month.</summary>
    public static string Stamp(DateTime local) => local.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);

    /// <summary>What the account bought this month, paid from cash or on the pay-now page.</summary>
    public static long SpentThisMonth(SqliteConnection c, long gsn, DateTime now)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT COALESCE(SUM(amount), 0) FROM quiln_cash_ledger WHERE gsn = $g AND kind IN ('payment', 'pay-now') AND substr(at, 1, 6) = $m";
        cmd.Parameters.AddWithValue("$g", gsn);
        cmd.Parameters.AddWithValue("$m", now.ToString("yyyyMM", CultureInfo.InvariantCulture));
        return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    /// <summary>The account's limit left this month (never below 0) and whether the player set it, or null without a limit.</summary>
    public static (long Remain, bool SelfCare)? Remaining(SqliteConnection c, long gsn, DateTime now) =>
        Storage.SelfCare.CashLimit(c, null, gsn) is var (limit, selfCare) ? (Math.Max(0, limit - SpentThisMonth(c, gsn, now)), selfCare) : null;

    /// <summary>Adds bought cash to the manual part and the total.</summary>
    public static void AddTopUp(SqliteConnection c, long gsn, long amount, int goodsId, DateTime now, Storage.LedgerNote? note = null)
    {
        if (amount <= 0) throw new ArgumentOutOfRangeException(nameof(amount), "a top-up adds cash");
        if (QuilnCashPages.Exec(c, "UPDATE account_assets SET quiln_cash_manual = quiln_cash_manual + $a WHERE gsn = $g",
                ("$a", amount), ("$g", gsn)) == 0)
            throw new InvalidOperationException("the account has no asset row");
        Storage.AssetBook.Add(c, gsn, Storage.LedgerAsset.Cash, amount, note ?? new Storage.LedgerNote(TopUp));
        Row(c, gsn, TopUp, amount, [amount, 0, 0, 0], goodsId, now);
    }

    /// <summary>
    /// Pays <paramref name="cost"/> from the cash held: the event cash first, then tickets, the balance
    /// and last the bought cash. False, and nothing taken, when the total is short.
    /// </summary>
    public static bool Pay(SqliteConnection c, long gsn, long cost, int goodsId, DateTime now, Storage.LedgerNote? note = null)
    {
        if (cost <= 0) throw new ArgumentOutOfRangeException(nameof(cost), "a payment takes cash");
        long manual, balance, ticket, evt;
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "SELECT quiln_cash_manual, quiln_cash_balance, quiln_cash_ticket, quiln_cash_event FROM account_assets WHERE gsn = $g";
            cmd.Parameters.AddWithValue("$g", gsn);
            using var r = cmd.ExecuteReader();
            if (!r.Read()) return false;
            (manual, balance, ticket, evt) = (r.GetInt64(0), r.GetInt64(1), r.GetInt64(2), r.GetInt64(3));
        }
        // The total is the sum of the parts; a part is never spent below 0.
        long[] held = [Math.Max(0, evt), Math.Max(0, ticket), Math.Max(0, balance), Math.Max(0, manual)];
        if (held.Sum() < cost) return false;
        var taken = new long[4];
        var left = cost;
        for (var i = 0; i < held.Length && left > 0; i++)
        {
            taken[i] = Math.Min(held[i], left);
            left -= taken[i];
        }
        QuilnCashPages.Exec(c, """
            UPDATE account_assets SET quiln_cash_event = quiln_cash_event - $e, quiln_cash_ticket = quiln_cash_ticket - $t,
              quiln_cash_balance = quiln_cash_balance - $b, quiln_cash_manual = quiln_cash_manual - $m
            WHERE gsn = $g
            """, ("$e", taken[0]), ("$t", taken[1]), ("$b", taken[2]), ("$m", taken[3]), ("$g", gsn));
        Storage.AssetBook.Add(c, gsn, Storage.LedgerAsset.Cash, -cost, note ?? new Storage.LedgerNote(Payment));
        Row(c, gsn, Payment, cost, [taken[3], taken[2], taken[1], taken[0]], goodsId, now);
        return true;
    }

    /// <summary>A payment made on the pay-now page: no cash of the account moves, but it counts against the limit.</summary>
    public static void AddPayNow(SqliteConnection c, long gsn, long amount, int goodsId, DateTime now) =>
        Row(c, gsn, PayNow, amount, [0, 0, 0, 0], goodsId, now);

    /// <summary>
    /// The account's running portal subscription as the lobby tells it ("user_auto_payment_info": its
    /// class, "Y" for running and for the portal's upgrade mark, the next payment a month after the
    /// start), or null without one.
    /// </summary>
    public static System.Text.Json.Nodes.JsonObject? SubscriptionInfo(LobbyStore store, StoreCatalog goods, long gsn)
    {
        var started = store.Read(c =>
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'quiln_pay_now'";
            if (Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) == 0) return ((int, string)?)null;
            cmd.CommandText = "SELECT goods_id, at FROM quiln_pay_now WHERE gsn = $g AND pay_type = $t AND state = 'running' ORDER BY at DESC LIMIT 1";
            cmd.Parameters.AddWithValue("$g", gsn);
            cmd.Parameters.AddWithValue("$t", QuilnCashPages.AutoPayType);
            using var r = cmd.ExecuteReader();
            return r.Read() ? (r.GetInt32(0), r.GetString(1)) : null;
        });
        if (started is not var (goodsId, at) || goods.Find(goodsId)?.ClassCode is not { } code
            || !DateTime.TryParseExact(at, "yyyyMMddHHmmss", CultureInfo.InvariantCulture, DateTimeStyles.None, out var from))
            return null;
        return new System.Text.Json.Nodes.JsonObject
        {
            ["class_name"] = code, ["auto_payment_yn"] = "Y", ["pc_autopay_status"] = "Y", ["running_auto_payment"] = 1,
            ["auto_payment_pay_day"] = from.Day, ["auto_payment_next_pay_date"] = from.AddMonths(1).ToString("yyyyMMdd", CultureInfo.InvariantCulture),
        };
    }

    private static void Row(SqliteConnection c, long gsn, string kind, long amount, long[] parts, int goodsId, DateTime now) =>
        QuilnCashPages.Exec(c, """
            INSERT INTO quiln_cash_ledger (gsn, kind, amount, manual, balance, ticket, event, goods_id, at)
            VALUES ($g, $k, $a, $m, $b, $t, $e, $id, $at)
            """, ("$g", gsn), ("$k", kind), ("$a", amount), ("$m", parts[0]), ("$b", parts[1]), ("$t", parts[2]), ("$e", parts[3]),
            ("$id", goodsId), ("$at", Stamp(now)));
}
