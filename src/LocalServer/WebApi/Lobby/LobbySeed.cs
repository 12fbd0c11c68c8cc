using System.Text.Json;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Accounts.Inventory;
using Matgo.LocalServer.Accounts.Lobby;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.Lobby;

/// <summary>
/// A test or demo set-up applied to the database in one transaction:
/// {"daily_loss_limit", "refill": {"amount","below","count_per_day"}, "defaults": {new accounts' money and assets},
///  "accounts": [{"gsn", "money", "exp", "safe_money", "safe_money_limit", "own_money_limit", "marble_cnt", "own_marble_limit", "dia_cnt",
///  "extmoney", "star_cnt", "star_cnt_limit", "safebox_end_date", "quiln_cash_total", "quiln_cash_manual", "quiln_cash_balance", "quiln_cash_ticket", "quiln_cash_event", "hci",
///  "qa_user_member_type", "effects": [period effects {"eff_code", "eff_value", "end_date"}; bankbooks ("paybook_b", "paybook_c_*",
///  "paybook_o_*") and the class bank ("classbank") among them land in their own rows], "grade_change": {"status", "change_safemoney"}
///  (reported once by the lobby, which moves the money), "class_compensation": {"receive_money", "gift_money"} (carried once by the intro), "refill_count", "option_info": "0" or "1", "todays_loss",
///  "level", "owned_effects": ["card_gold", {"code", "end_date"}], "daily_loss_limit", "play_time_limit" (hours),
///  "quiln_cash_monthly_limit" (the month's portal-cash purchases), "quiln_cash_self_care" (false: the portal's limit, not the player's),
///  "results_today": [{"result": "win", "loss" or "draw", "money" (signed), "points", "play_minutes"}],
///  "attendance": {"period_start", "days", "last"} (yyyyMMdd days: the period's first day, the days attended, the last one; an account's only),
///  "event_join": {"LEVELUP": true or false} (the events the account joined),
///  "stamps": [{"set", "name", "pieces": ["T1", "B2"]}], "interstitial_user": 0 or 1, "ad_views": [{"kind": "E" or "R", "count"}]}]};
/// "todays_loss" records a lost hand of that much money today, so the day's loss block can be shown; "results_today"
/// records hands played earlier today (the day's loss, play time, runs and records); the account's limits are its
/// self-care limits, over the top-level "daily_loss_limit" every account has unless it sets its own; "stamps" are
/// the pieces the account holds of each stamp named; "ad_views" are today's interstitial views of a kind.
/// A member left out keeps what the database holds; a negative amount or a malformed file changes nothing.
/// </summary>
public static class LobbySeed
{
    private static readonly string[] AssetColumns =
        ["safe_money", "safe_money_limit", "own_money_limit", "marble_cnt", "own_marble_limit", "dia_cnt", "extmoney", .. LobbyStore.PortalCashColumns,
         .. LobbyStore.StarColumns];
    private static readonly string[] DefaultKeys = ["money", "exp", "safe_money", "safe_money_limit", "own_money_limit", "marble_cnt", "own_marble_limit", "dia_cnt"];

    /// <summary>A period effect lasts until its "end_date"; one seeded without it lasts until <see cref="EndlessDate"/>.</summary>
    public const string EndlessDate = "20991231235959";

    // The lobby and the room entry count a period effect only before its end date, so each stored one has one.
    private static JsonArray PeriodEffects(JsonArray effects)
    {
        var stored = (JsonArray)effects.DeepClone();
        foreach (var e in stored.OfType<JsonObject>())
            if (e["end_date"] == null) e["end_date"] = EndlessDate;
        return stored;
    }

    public static void Apply(LobbyStore store, string json)
    {
        if (JsonNode.Parse(json) is not JsonObject root) throw new FormatException("a seed is a JSON object");
        // On the one writer, as every change of money is, in one transaction: a bad value keeps nothing.
        store.Money.Change(c =>
        {
            Apply(store, root, c, null);
            return 0;
        });
    }

    /// <summary>
    /// The lobby's part of a seed on the rooms' writer (<see cref="LobbyStore.Money"/>), inside one of its changes,
    /// which a bad value leaves for the writer to roll back.
    /// </summary>
    internal static void Apply(LobbyStore store, JsonObject root, SqliteConnection c, SqliteTransaction? tx)
    {
        // A seed may write rows of any account: nothing the lobby kept of one holds after it.
        if (!Storage.DatabaseWriter.AfterCurrentCommit(store.ForgetAll)) store.ForgetAll();
        if (root["daily_loss_limit"] is { } limit) LobbyStore.SetSetting(c, tx, "daily_loss_limit", Amount(limit, "daily_loss_limit"));
        if (root["refill"] is JsonObject refill)
        {
            if (refill["amount"] is { } a) LobbyStore.SetSetting(c, tx, "refill_amount", Amount(a, "refill.amount"));
            if (refill["below"] is { } b) LobbyStore.SetSetting(c, tx, "refill_below", Amount(b, "refill.below"));
            if (refill["count_per_day"] is { } n) LobbyStore.SetSetting(c, tx, "refill_count_per_day", Amount(n, "refill.count_per_day"));
        }
        if (root["defaults"] is JsonObject defaults)
            foreach (var key in DefaultKeys)
                if (defaults[key] is { } v) LobbyStore.SetSetting(c, tx, "new_" + key, Amount(v, "defaults." + key));
        if (root["accounts"] is JsonArray accounts)
            for (var i = 0; i < accounts.Count; i++)
                if (accounts[i] is JsonObject account)
                {
                    try
                    {
                        ApplyAccount(store, c, tx, account);
                    }
                    catch (FormatException e)
                    {
                        throw new FormatException($"accounts[{i}]: {e.Message}", e);
                    }
                }
    }

    private static void ApplyAccount(LobbyStore store, SqliteConnection c, SqliteTransaction? tx, JsonObject a)
    {
        var gsn = Amount(a["gsn"] ?? throw new FormatException("a seeded account needs its gsn"), "gsn");
        store.EnsureAccount(c, tx, gsn);
        if (a["money"] is { } money) store.Money.Store(c, new Accounts.MoneyChange.Set(gsn, Amount(money, "money")), Storage.LedgerNote.Seed);
        if (a["exp"] is { } exp) store.Money.Store(c, new Accounts.MoneyChange.Experience(gsn, (int)Math.Min(int.MaxValue, Amount(exp, "exp"))), Storage.LedgerNote.Seed);
        foreach (var column in AssetColumns)
            if (a[column] is { } v)
            {
                // A balance the ledger keeps is set with its row.
                if (Storage.AccountLedger.AssetOf(column) is { } asset)
                    Storage.AssetBook.Set(c, gsn, asset, Amount(v, column), Storage.LedgerNote.Seed, tx);
                else
                    // The column name comes from the fixed list above, never from the seed.
                    LobbyStore.Exec(c, tx, $"UPDATE account_assets SET {column} = $v WHERE gsn = $g", ("$v", Amount(v, column)), ("$g", gsn));
            }
        if (a["hci"] is { } hci)
            LobbyStore.Exec(c, tx, "UPDATE account_assets SET hci = $v WHERE gsn = $g", ("$v", Text(hci, "hci")), ("$g", gsn));
        if (a["safebox_end_date"] is { } safeEnd)
            LobbyStore.Exec(c, tx, "UPDATE account_assets SET safebox_end_date = $v WHERE gsn = $g", ("$v", Text(safeEnd, "safebox_end_date")), ("$g", gsn));
        if (a["qa_user_member_type"] is { } member)
            LobbyStore.Exec(c, tx, "UPDATE account_assets SET qa_member_type = $v WHERE gsn = $g", ("$v", Text(member, "qa_user_member_type")), ("$g", gsn));
        if (a["effects"] is JsonArray effects)
        {
            // Bankbooks and the class bank keep rows of their own; every other effect stays in the account's list.
            var stored = PeriodEffects(effects);
            foreach (var e in stored.OfType<JsonObject>().Where(e => Paybooks.IsPaybookCode(e["eff_code"] is { } code ? Text(code, "effects.eff_code") : null)))
                Paybooks.Set(c, gsn, (string)e["eff_code"]!, e["eff_value"] is { } v ? Amount(v, "effects.eff_value") : 0, Text(e["end_date"]!, "effects.end_date"));
            var plain = new JsonArray(stored.Where(e => !Paybooks.IsPaybookCode(e?["eff_code"]?.GetValueKind() == JsonValueKind.String ? (string?)e["eff_code"] : null))
                .Select(e => e?.DeepClone()).ToArray());
            LobbyStore.Exec(c, tx, "UPDATE account_assets SET effects = $v WHERE gsn = $g", ("$v", plain.ToJsonString()), ("$g", gsn));
        }
        if (a["grade_change"] is JsonObject grade)
            Inventory.LobbyNotices.SeedGradeChange(c, gsn, grade["status"] is { } st ? Text(st, "grade_change.status") : "up",
                grade["change_safemoney"] is { } ch ? Amount(ch, "grade_change.change_safemoney") : 0);
        if (a["attendance"] is { } attendance)
        {
            // Days attended belong to an account that can log in and be granted; a number of no one's is a mistake in the seed.
            if (!Accounts.AccountStore.IsAccount(c, tx, gsn)) throw new FormatException($"attendance for {gsn}, which is no account");
            Attendance.ApplySeed(c, gsn, attendance as JsonObject ?? throw new FormatException("\"attendance\" is an object"));
        }
        if (a["class_compensation"] is JsonObject klass)
            Inventory.LobbyNotices.SeedClassCompensation(c, gsn, klass["receive_money"] is { } r ? Amount(r, "class_compensation.receive_money") : 0,
                klass["gift_money"] is { } g ? Amount(g, "class_compensation.gift_money") : 0);
        if (a["level"] is { } level)
        {
            var levelExp = (Math.Min(int.MaxValue / Accounts.RoomLevels.ExpPerLevel, Math.Max(1, Amount(level, "level"))) - 1) * Accounts.RoomLevels.ExpPerLevel;
            store.Money.Store(c, new Accounts.MoneyChange.Experience(gsn, (int)levelExp), Storage.LedgerNote.Seed);
        }
        if (a["event_join"] is { } joined)
            EventJoins.ApplySeed(c, tx, gsn, joined as JsonObject ?? throw new FormatException("\"event_join\" is an object"));
        if (a["owned_effects"] is JsonArray owned) Accounts.OwnedEffects.Set(c, tx, gsn, owned.Select(OwnedEffect).ToList());
        if (a["stamps"] is JsonArray stamps) Accounts.RoomStamps.Seed(c, tx, gsn, stamps);
        Ads.AdsStore.Seed(c, tx, gsn, a, store.Now);
        if (a["todays_loss"] is { } loss)
            LobbyStore.Exec(c, tx, "INSERT INTO room_results (gsn, money_change, result, at) VALUES ($g, $v, 'seed', $at)",
                ("$g", gsn), ("$v", -Amount(loss, "todays_loss")), ("$at", store.Now.ToUniversalTime().ToString("O", System.Globalization.CultureInfo.InvariantCulture)));
        if (a["daily_loss_limit"] is not null || a["play_time_limit"] is not null)
            Storage.SelfCare.SetLimits(c, tx, gsn, a["daily_loss_limit"] is { } l ? Amount(l, "daily_loss_limit") : null,
                a["play_time_limit"] is { } p ? (int)Math.Min(24 * 366, Amount(p, "play_time_limit")) : null);
        if (a["quiln_cash_monthly_limit"] is { } cashLimit)
            Storage.SelfCare.SetCashLimit(c, tx, gsn, Amount(cashLimit, "quiln_cash_monthly_limit"),
                a["quiln_cash_self_care"] is not JsonValue own || !own.TryGetValue<bool>(out var selfCare) || selfCare);
        if (a["results_today"] is JsonArray results)
            foreach (var r in results)
                Accounts.ResultHistory.Insert(c, gsn, SeededResult(r), store.Now, tx);
        if (a["option_info"] is { } option)
            User.UserOptionStore.Set(c, tx, gsn, Text(option, "option_info"));
        if (a["refill_count"] is { } refills)
            LobbyStore.Exec(c, tx, "UPDATE free_refills SET cnt = $v WHERE gsn = $g AND day = $day",
                ("$v", Amount(refills, "refill_count")), ("$g", gsn), ("$day", store.Today));
    }

    // A hand of earlier today; its money is signed (a loss is negative).
    private static Accounts.HandEntry SeededResult(JsonNode? node)
    {
        if (node is not JsonObject o) throw new FormatException("seed results_today holds objects");
        var result = (o["result"] is { } r ? Text(r, "results_today.result") : null) switch
        {
            "win" => Accounts.HandResultKind.Win,
            "loss" => Accounts.HandResultKind.Loss,
            "draw" => Accounts.HandResultKind.Draw,
            var other => throw new FormatException($"seed results_today result \"{other}\" is not win, loss or draw"),
        };
        long money;
        try
        {
            money = o["money"]?.GetValue<long>() ?? 0;
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            throw new FormatException("seed results_today money is not a whole number");
        }
        long points = o["points"] is { } p ? Amount(p, "results_today.points") : 0;
        long minutes = o["play_minutes"] is { } m ? Math.Min(24 * 60, Amount(m, "results_today.play_minutes")) : 0;
        return new Accounts.HandEntry(money, result, points, 0, minutes * 60_000);
    }

    // A code alone owns the effect for good; an object may give its end.
    private static Accounts.OwnedEffect OwnedEffect(JsonNode? node)
    {
        string? code;
        long end = 99991231235959;
        try
        {
            if (node is JsonObject o)
            {
                code = o["code"]?.GetValue<string>();
                if (o["end_date"] is { } e) end = Amount(e, "owned_effects.end_date");
            }
            else code = node?.GetValue<string>();
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or JsonException)
        {
            throw new FormatException("seed owned_effects holds codes or {code, end_date} objects");
        }
        if (!Accounts.OwnedEffects.IsValidCode(code)) throw new FormatException($"seed owned effect \"{code}\" is not a code");
        return new Accounts.OwnedEffect(code!, end);
    }

    private static string Text(JsonNode node, string name) =>
        node.GetValueKind() == JsonValueKind.String ? node.GetValue<string>() : throw new FormatException($"seed {name} is not a text");

    private static long Amount(JsonNode node, string name)
    {
        long v;
        try
        {
            v = node.GetValue<long>();
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or JsonException)
        {
            throw new FormatException($"seed {name} is not a whole number");
        }
        if (v < 0) throw new FormatException($"seed {name} is negative");
        return v;
    }
}
