/*
 * Writes the counters of a JSON seed straight into event_quest_days, season_race_points,
 * marble_rewards and piggy_banks, setting values rather than adding to them. The public Apply
 * opens a transaction of its own and commits it, while the internal one works in its caller's;
 * both run the same steps. Rivals are written before accounts, so an account's season_race
 * replaces a rival row with the same season and gsn. Input that breaks a rule throws
 * FormatException, which leaves the rollback to whoever owns the transaction.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Storage;

namespace Matgo.LocalServer.GameRoom.AfterHand;

/// <summary>
/// The after-hand counters of a test or demo seed, applied in one transaction:
/// {"season_rivals": [{"gsn", "group", "points", "nickname", "season_srl"}],
///  "accounts": [{"gsn", "ddakji_hands" (hands played today), "pro_hands", "master_hands" (of them in pro and master channels), "season_race": {"group", "points", "season_srl"},
///  "marble_wins" (0 to 4), "piggy_bank" (the saving)}]}.
/// A season left out is the one racing now. A member left out keeps what the database holds; a negative or
/// out-of-range value, or a season the catalogue does not hold, changes nothing.
/// </summary>
public static class AfterHandSeed
{
    public static void Apply(AfterHandOptions options, string json)
    {
        // Returns before parsing, so without a store even malformed JSON raises no error.
        if (options.Store is not { } store) return;
        if (JsonNode.Parse(json) is not JsonObject root) throw new FormatException("a seed is a JSON object");
        using var c = store.Open();
        // Not deferred: SQLite takes the write lock here rather than at the first insert, so no
        // other writer can come in between.
        using var tx = c.BeginTransaction(deferred: false);
        Apply(options, root, c, tx);
        // An exception before this point disposes the transaction uncommitted, which undoes the
        // rows already written.
        tx.Commit();
    }

    /// <summary>The after-hand part of a seed inside the caller's transaction (nothing when the rooms keep no counters).</summary>
    internal static void Apply(AfterHandOptions options, JsonObject root, Microsoft.Data.Sqlite.SqliteConnection c, Microsoft.Data.Sqlite.SqliteTransaction? tx)
    {
        if (options.Store is null) return;
        // Read once, so all rows of one seed share the same day and racing season even when it
        // runs over midnight.
        var now = options.Now();
        // Elements that are not objects are skipped silently; a missing or null nickname is stored
        // as an empty text.
        if (root["season_rivals"] is JsonArray rivals)
            foreach (var node in rivals)
                if (node is JsonObject rival)
                    SeasonRow(options, c, tx, rival, now, rival["nickname"] is { } n
                        ? n.GetValueKind() == JsonValueKind.String ? n.GetValue<string>() : throw new FormatException("seed season_rivals nickname is not a text")
                        : "");
        if (root["accounts"] is JsonArray accounts)
            foreach (var node in accounts)
                if (node is JsonObject account) ApplyAccount(options, c, tx, account, now);
    }

    private static void ApplyAccount(AfterHandOptions options, Microsoft.Data.Sqlite.SqliteConnection c, Microsoft.Data.Sqlite.SqliteTransaction? tx,
        JsonObject a, DateTime now)
    {
        // Checked before the gsn, so an account entry without any after-hand member passes even
        // when it has no gsn.
        if (a["ddakji_hands"] is null && a["pro_hands"] is null && a["master_hands"] is null && a["season_race"] is null && a["marble_wins"] is null && a["piggy_bank"] is null) return;
        long gsn = Number(a, "gsn", 0, long.MaxValue) ?? throw new FormatException("a seeded account needs its gsn");
        // Comes before the channel counts, whose insert also fills hands when the day has no row
        // yet. With pro_hands 3 and master_hands 2 alone on a fresh day, hands becomes 3 and the
        // second upsert changes only master_hands.
        if (Number(a, "ddakji_hands", 0, 1_000_000) is { } hands)
            Sql.Exec(c, tx, """
                INSERT INTO event_quest_days (gsn, day, hands) VALUES ($g, $d, $h) ON CONFLICT(gsn, day) DO UPDATE SET hands = $h
                """, ("$g", gsn), ("$d", now.ToString("yyyyMMdd", CultureInfo.InvariantCulture)), ("$h", hands));
        // The column names come from this fixed list.
        foreach (var column in new[] { "pro_hands", "master_hands" })
            if (Number(a, column, 0, 1_000_000) is { } channelHands)
                Sql.Exec(c, tx, $"""
                    INSERT INTO event_quest_days (gsn, day, hands, {column}) VALUES ($g, $d, $h, $h) ON CONFLICT(gsn, day) DO UPDATE SET {column} = $h
                    """, ("$g", gsn), ("$d", now.ToString("yyyyMMdd", CultureInfo.InvariantCulture)), ("$h", channelHands));
        // The values are cloned because a JsonNode can have only one parent, and these still
        // belong to the seed's own tree.
        if (a["season_race"] is JsonObject race)
            SeasonRow(options, c, tx, new JsonObject
            {
                ["gsn"] = gsn, ["group"] = race["group"]?.DeepClone(), ["points"] = race["points"]?.DeepClone(), ["season_srl"] = race["season_srl"]?.DeepClone(),
            }, now, "");
        // The top value is 4, since CountWin stores 0 on the fifth win; seeding 4 makes the next
        // win grant a marble. An existing row keeps its granted count.
        if (Number(a, "marble_wins", 0, MarbleReward.WinsPerMarble - 1) is { } wins)
            Sql.Exec(c, tx, "INSERT INTO marble_rewards (gsn, wins, granted) VALUES ($g, $w, 0) ON CONFLICT(gsn) DO UPDATE SET wins = $w",
                ("$g", gsn), ("$w", wins));
        // A saving at the rule's maximum stamps full_since with the present time; a lower one, or
        // having no rule, clears it to null.
        if (Number(a, "piggy_bank", 0, options.PiggyBank?.MaxSavedMoney ?? long.MaxValue) is { } saved)
            Sql.Exec(c, tx, """
                INSERT INTO piggy_banks (gsn, saved_money, full_since) VALUES ($g, $s, $f) ON CONFLICT(gsn) DO UPDATE SET saved_money = $s, full_since = $f
                """, ("$g", gsn), ("$s", saved),
                ("$f", options.PiggyBank is { } bank && saved >= bank.MaxSavedMoney ? now.ToString("O", CultureInfo.InvariantCulture) : null));
    }

    private static void SeasonRow(AfterHandOptions options, Microsoft.Data.Sqlite.SqliteConnection c, Microsoft.Data.Sqlite.SqliteTransaction? tx,
        JsonObject row, DateTime now, string nickname)
    {
        // A named season need not be racing, only in the catalogue.
        var season = Number(row, "season_srl", 1, long.MaxValue) is { } srl
            ? options.Seasons.Find(srl) ?? throw new FormatException($"seed season {srl} is not in the catalogue")
            : options.Seasons.Racing(now) ?? throw new FormatException("seed season rows need a season racing now or a season_srl");
        long gsn = Number(row, "gsn", 0, long.MaxValue) ?? throw new FormatException("a seeded season row needs its gsn");
        // The row is written whole: left-out points become 0 and a left-out group the season's
        // own, also over an existing row.
        Sql.Exec(c, tx, """
            INSERT INTO season_race_points (season_srl, gsn, group_srl, points, nickname) VALUES ($s, $g, $grp, $p, $n)
            ON CONFLICT(season_srl, gsn) DO UPDATE SET group_srl = $grp, points = $p, nickname = $n
            """, ("$s", season.Srl), ("$g", gsn), ("$grp", Number(row, "group", 1, 1000) ?? season.Group),
            ("$p", Number(row, "points", 0, long.MaxValue) ?? 0), ("$n", nickname));
    }

    /// <summary>
    /// Null means the key is missing or JSON null, which lets callers skip or default it; a value
    /// that is present but unusable throws instead.
    /// </summary>
    private static long? Number(JsonObject o, string key, long min, long max)
    {
        if (o[key] is not { } node) return null;
        long v;
        try
        {
            // A text, a fraction or a nested object throws here; the catch rewords it to name the
            // key.
            v = node.GetValue<long>();
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or JsonException)
        {
            throw new FormatException($"seed {key} is not a whole number");
        }
        // Both bounds are allowed: marble_wins 4 passes and 5 throws.
        return v >= min && v <= max ? v : throw new FormatException($"seed {key} is {v}, outside {min} to {max}");
    }
}
