using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.Ads;

/// <summary>One interstitial kind as data/ads.json configures it: its unit, the seconds between views and the views a day.</summary>
public sealed record InterstitialUnit(string Type, string Unit, long ValidTime, long DayLimit);

/// <summary>
/// The ads' part of LocalServer's database: which accounts see interstitials
/// ("account_assets.interstitial_user"), the views of each kind per account and day ("ad_views") and
/// the rewards the ad network's server reported ("ad_rewards", once per callback id). The units,
/// limits and offerwall filters are configuration (data/ads.json).
/// </summary>
public sealed class AdsStore
{
    private readonly Storage.ReadConnections reads;
    private readonly Func<DateTime> now;

    public AdsStore(string databasePath, string? dataDirectory, Func<DateTime> localNow, Action<string>? log = null)
    {
        now = localNow;
        reads = new Storage.ReadConnections(databasePath);
        var builder = new SqliteConnectionStringBuilder { DataSource = databasePath, Mode = SqliteOpenMode.ReadWriteCreate };
        using (var c = new SqliteConnection(builder.ToString()))
        {
            c.Open();
            Storage.DatabaseSchema.Ensure(c);
        }
        (Units, OfferwallFilters) = Load(dataDirectory, log);
    }

    public IReadOnlyList<InterstitialUnit> Units { get; }
    public IReadOnlyList<string> OfferwallFilters { get; }

    public string Today => now().ToString("yyyyMMdd", CultureInfo.InvariantCulture);
    public DateTime Now => now();

    private static (IReadOnlyList<InterstitialUnit>, IReadOnlyList<string>) Load(string? dataDirectory, Action<string>? log)
    {
        var path = dataDirectory == null ? null : Path.Combine(dataDirectory, "ads.json");
        if (path == null || !File.Exists(path)) return ([], []);
        try
        {
            var root = JsonNode.Parse(Storage.DataFile.ReadText(path)) as JsonObject ?? throw new FormatException("not an object");
            var units = (root["interstitial"] as JsonArray ?? []).OfType<JsonObject>()
                .Select(u => new InterstitialUnit((string)u["interstitial_type"]!, (string)u["advertise_unit"]!, (long)u["valid_time"]!, (long)u["day_limit"]!))
                .ToList();
            var filters = (root["filter_offerwall"] as JsonArray ?? []).Select(f => (string)f!).ToList();
            return (units, filters);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or NullReferenceException or IOException)
        {
            log?.Invoke("ads.json is not read: " + e.Message);
            return ([], []);
        }
    }

    /// <summary>Whether the account is shown interstitials (a read; none for an account without its row yet).</summary>
    public bool IsTarget(long gsn)
    {
        using var lease = reads.Rent();
        return lease.Command("SELECT interstitial_user FROM account_assets WHERE gsn = $g", ("$g", gsn)).ExecuteScalar() is long v && v != 0;
    }

    /// <summary>The answer to one view request: "result" 1 counted, -2 too soon, -1 none left today, -3 not targeted, 0 an unknown kind or unit.</summary>
    public sealed record ViewAnswer(int Result, long ValidTime, long RemainCount);

    /// <summary>Checks and counts one view inside the writer's transaction, so two requests never both take the last one.</summary>
    public ViewAnswer View(SqliteConnection c, long gsn, string kind, string unit)
    {
        var config = Units.FirstOrDefault(u => u.Type == kind);
        if (config == null || config.Unit != unit) return new ViewAnswer(0, 0, 0);
        using (var t = c.CreateCommand())
        {
            t.CommandText = "SELECT interstitial_user FROM account_assets WHERE gsn = $g";
            t.Parameters.AddWithValue("$g", gsn);
            if (t.ExecuteScalar() is not long target || target == 0) return new ViewAnswer(-3, 0, 0);
        }
        var at = now();
        var day = at.ToString("yyyyMMdd", CultureInfo.InvariantCulture);
        long count = 0;
        DateTime? last = null;
        using (var q = c.CreateCommand())
        {
            q.CommandText = "SELECT count, last_at FROM ad_views WHERE gsn = $g AND kind = $k AND day = $d";
            q.Parameters.AddWithValue("$g", gsn);
            q.Parameters.AddWithValue("$k", kind);
            q.Parameters.AddWithValue("$d", day);
            using var r = q.ExecuteReader();
            if (r.Read())
            {
                count = r.GetInt64(0);
                if (DateTime.TryParse(r.GetString(1), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var l)) last = l;
            }
        }
        if (count >= config.DayLimit) return new ViewAnswer(-1, 0, 0);
        if (last is { } l2 && (at - l2).TotalSeconds < config.ValidTime)
            return new ViewAnswer(-2, (long)Math.Ceiling(config.ValidTime - (at - l2).TotalSeconds), config.DayLimit - count);
        Exec(c, null, """
            INSERT INTO ad_views (gsn, kind, day, count, last_at) VALUES ($g, $k, $d, 1, $at)
            ON CONFLICT (gsn, kind, day) DO UPDATE SET count = count + 1, last_at = $at
            """, ("$g", gsn), ("$k", kind), ("$d", day), ("$at", at.ToString("O", CultureInfo.InvariantCulture)));
        return new ViewAnswer(1, config.ValidTime, config.DayLimit - count - 1);
    }

    /// <summary>Today's views of a kind (a read).</summary>
    public long ViewsToday(long gsn, string kind)
    {
        using var lease = reads.Rent();
        return lease.Command("SELECT count FROM ad_views WHERE gsn = $g AND kind = $k AND day = $d", ("$g", gsn), ("$k", kind), ("$d", Today)).ExecuteScalar() is long v ? v : 0;
    }

    /// <summary>Stores a reward the network reported, once per callback id; false when the id was stored already.</summary>
    public bool Reward(SqliteConnection c, string callbackId, long gsn, string unit, string tag) =>
        Exec(c, null, "INSERT OR IGNORE INTO ad_rewards (callback_id, gsn, unit, tag, at) VALUES ($id, $g, $u, $t, $at)",
            ("$id", callbackId), ("$g", gsn), ("$u", unit), ("$t", tag), ("$at", now().ToString("O", CultureInfo.InvariantCulture))) == 1;

    /// <summary>The rewards stored for an account (a read).</summary>
    public IReadOnlyList<string> Rewards(long gsn)
    {
        using var lease = reads.Rent();
        using var r = lease.Command("SELECT unit FROM ad_rewards WHERE gsn = $g ORDER BY at", ("$g", gsn)).ExecuteReader();
        var units = new List<string>();
        while (r.Read()) units.Add(r.GetString(0));
        return units;
    }

    /// <summary>A seed's "interstitial_user" (0 or 1) and "ad_views" ([{"kind", "count"}] of today) for one account.</summary>
    internal static void Seed(SqliteConnection c, SqliteTransaction? tx, long gsn, JsonObject account, DateTime localNow)
    {
        if (account["interstitial_user"] is { } user)
            Exec(c, tx, "UPDATE account_assets SET interstitial_user = $v WHERE gsn = $g", ("$v", user.GetValue<long>() != 0 ? 1L : 0L), ("$g", gsn));
        if (account["ad_views"] is not JsonArray views) return;
        foreach (var v in views.OfType<JsonObject>())
        {
            var kind = (string?)v["kind"] ?? throw new FormatException("an ad view needs its kind");
            var count = (long?)v["count"] ?? 0;
            if (count < 0) throw new FormatException("a negative count of views");
            Exec(c, tx, "INSERT OR REPLACE INTO ad_views (gsn, kind, day, count, last_at) VALUES ($g, $k, $d, $n, $at)",
                ("$g", gsn), ("$k", kind), ("$d", localNow.ToString("yyyyMMdd", CultureInfo.InvariantCulture)), ("$n", count),
                ("$at", localNow.AddDays(-1).ToString("O", CultureInfo.InvariantCulture)));
        }
    }

    private static int Exec(SqliteConnection c, SqliteTransaction? tx, string sql, params (string Name, object Value)[] args)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value);
        return cmd.ExecuteNonQuery();
    }
}
