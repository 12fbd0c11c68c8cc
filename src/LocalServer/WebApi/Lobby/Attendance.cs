using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Accounts.Lobby;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.Lobby;

/// <summary>One day of the attendance period: what the grid shows and what the day grants.</summary>
public sealed record AttendanceDay(int Day, string IconType, string RewardDisp, string Kind, long Amount);

/// <summary>
/// The attendance period from data/attendance.json ({"days": [{"day", "icon_type", "reward_disp",
/// "grant": {"kind": "money", "marble" or "dia", "amount"}}]}), days numbered 1 to N in order.
/// </summary>
public sealed class AttendanceRules
{
    public const string FileName = "attendance.json";
    public static readonly string[] Kinds = ["money", "marble", "dia"];

    public IReadOnlyList<AttendanceDay> Days { get; }

    public AttendanceRules(IReadOnlyList<AttendanceDay> days) => Days = days;

    /// <summary>The period of the data folder; none when the folder has no file. A file that does not read stops the start with its name.</summary>
    public static AttendanceRules? FromDataDirectory(string? directory)
    {
        var path = directory == null ? null : Path.Combine(directory, FileName);
        if (path == null || !File.Exists(path)) return null;
        try
        {
            return Parse(Storage.DataFile.ReadText(path));
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or InvalidOperationException)
        {
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }
    }

    public static AttendanceRules Parse(string json)
    {
        var days = (JsonNode.Parse(json) as JsonObject)?["days"] as JsonArray ?? throw new FormatException("no \"days\" list");
        var list = new List<AttendanceDay>();
        foreach (var node in days)
        {
            if (node is not JsonObject d || d["grant"] is not JsonObject grant) throw new FormatException($"day {list.Count + 1} has no grant");
            var day = d["day"]?.GetValue<int>() ?? 0;
            if (day != list.Count + 1) throw new FormatException($"day {day} out of order");
            var kind = grant["kind"]?.GetValue<string>() ?? "";
            var amount = grant["amount"]?.GetValue<long>() ?? -1;
            if (!Kinds.Contains(kind)) throw new FormatException($"day {day}: unknown reward kind \"{kind}\"");
            if (amount < 0) throw new FormatException($"day {day}: a negative amount");
            list.Add(new AttendanceDay(day, d["icon_type"]?.GetValue<string>() ?? "", d["reward_disp"]?.GetValue<string>() ?? "", kind, amount));
        }
        if (list.Count == 0) throw new FormatException("an empty period");
        return new AttendanceRules(list);
    }
}

/// <summary>
/// The daily attendance in "attendance_days" (gsn, the period's first day, the days attended, the last
/// day attended). The day's first lobby answer records the day and grants its reward in one change on
/// the rooms' writer; recording is keyed on the day, so a retried or repeated write grants nothing.
/// </summary>
public sealed class Attendance
{
    private readonly LobbyStore store;
    private readonly AttendanceRules rules;

    public Attendance(LobbyStore store, AttendanceRules rules)
    {
        (this.store, this.rules) = (store, rules);
        using var c = store.Open();
        Storage.DatabaseSchema.Ensure(c);
    }

    public AttendanceRules Rules => rules;

    /// <summary>Where an account stands: its day in the period and whether today is recorded.</summary>
    public readonly record struct Standing(int Today, bool Attended);

    // Accounts whose day this run recorded and granted, until their answer says so once.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<long, string> unannounced = new();

    /// <summary>The day's first visit: today recorded and granted on the writer; none when today is recorded already.</summary>
    public Task? RecordIfDue(long gsn)
    {
        var today = store.Today;
        if (store.Read(c => Read(c, gsn, today)).Attended) return null;
        return store.Money.Writer.Run(c => Record(c, gsn, today));
    }

    /// <summary>
    /// The lobby answer's "attendance_info", read after <see cref="RecordIfDue"/>: unattended ("today_attendance"
    /// false) once, in the answer after the write that granted the day; a day not recorded (its write
    /// refused) shows no grid and is tried again on the next visit.
    /// </summary>
    public JsonObject Info(long gsn)
    {
        var today = store.Today;
        var standing = store.Read(c => Read(c, gsn, today));
        var first = standing.Attended && unannounced.TryRemove(new KeyValuePair<long, string>(gsn, today));
        var days = new JsonArray();
        foreach (var d in rules.Days)
            days.Add(new JsonObject { ["day"] = d.Day, ["icon_type"] = d.IconType, ["reward_disp"] = d.RewardDisp });
        return new JsonObject { ["today_attendance"] = !first, ["today"] = standing.Attended ? standing.Today : 0, ["day_info"] = days };
    }

    private static Standing Read(SqliteConnection c, long gsn, string today)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT days, last_day FROM attendance_days WHERE gsn = $g";
        cmd.Parameters.AddWithValue("$g", gsn);
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return new Standing(0, false);
        return new Standing(r.GetInt32(0), r.GetString(1) == today);
    }

    /// <summary>On the writer: today recorded and its reward granted, unless today is recorded already. True when this write granted.</summary>
    private (Standing, bool) Record(SqliteConnection c, long gsn, string today)
    {
        var now = Read(c, gsn, today);
        if (now.Attended) return (now, false);
        // A period attended to its end starts again at day 1.
        var day = now.Today >= rules.Days.Count || now.Today < 0 ? 1 : now.Today + 1;
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = """
                INSERT INTO attendance_days (gsn, period_start, days, last_day) VALUES ($g, $t, $d, $t)
                ON CONFLICT(gsn) DO UPDATE SET days = $d, last_day = $t, period_start = CASE WHEN $d = 1 THEN $t ELSE period_start END
                """;
            cmd.Parameters.AddWithValue("$g", gsn);
            cmd.Parameters.AddWithValue("$t", today);
            cmd.Parameters.AddWithValue("$d", day);
            cmd.ExecuteNonQuery();
        }
        Grant(c, gsn, rules.Days[day - 1]);
        store.Money.Writer.AfterCommit(() => unannounced[gsn] = today);
        return (new Standing(day, true), true);
    }

    private void Grant(SqliteConnection c, long gsn, AttendanceDay reward)
    {
        store.ReadForWrite(c, gsn);
        if (reward.Amount == 0) return;
        var note = new Storage.LedgerNote("attendance", $"day:{reward.Day}:{store.Today}");
        if (reward.Kind == "money")
        {
            store.Money.Store(c, new Accounts.MoneyChange.Add(gsn, reward.Amount), note);
            return;
        }
        Storage.AssetBook.Add(c, gsn, reward.Kind == "marble" ? Storage.LedgerAsset.Marble : Storage.LedgerAsset.Dia, reward.Amount, note);
    }

    /// <summary>A seed's "attendance" {"period_start", "days", "last"} of an account, inside the seed's change; a bad value refuses the seed.</summary>
    public static void ApplySeed(SqliteConnection c, long gsn, JsonObject seed)
    {
        var start = seed["period_start"]?.GetValue<string>() ?? throw new FormatException("attendance without \"period_start\"");
        var days = seed["days"]?.GetValue<int>() ?? throw new FormatException("attendance without \"days\"");
        var last = seed["last"]?.GetValue<string>() ?? throw new FormatException("attendance without \"last\"");
        if (days < 0 || !IsDay(start) || !IsDay(last)) throw new FormatException("attendance: a bad day or count");
        LobbyStore.Exec(c, null, """
            INSERT INTO attendance_days (gsn, period_start, days, last_day) VALUES ($g, $s, $d, $l)
            ON CONFLICT(gsn) DO UPDATE SET period_start = $s, days = $d, last_day = $l
            """, ("$g", gsn), ("$s", start), ("$d", days), ("$l", last));
    }

    private static bool IsDay(string text) =>
        DateTime.TryParseExact(text, "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out _);
}
