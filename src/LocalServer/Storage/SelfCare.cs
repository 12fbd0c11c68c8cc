using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.Storage;

/// <summary>An account's self-care limits: the day's money loss (0: none) and the day's play time in hours (0: none).</summary>
public sealed record SelfCareLimits(long DailyLossLimit, int PlayTimeLimitHours)
{
    public static SelfCareLimits None { get; } = new(0, 0);
}

/// <summary>Where an account stands against its limits today: the net loss and the time played.</summary>
public sealed record SelfCareDay(SelfCareLimits Limits, long Loss, long PlayedSeconds)
{
    /// <summary>Share of a limit from which the player is warned.</summary>
    public const int WarnPercent = 80;

    public bool LossStop => Limits.DailyLossLimit > 0 && Loss >= Limits.DailyLossLimit;
    public bool LossWarn => Limits.DailyLossLimit > 0 && !LossStop && Loss * 100 >= Limits.DailyLossLimit * WarnPercent;

    private long PlayLimitSeconds => Limits.PlayTimeLimitHours * 3600L;
    public bool PlayStop => Limits.PlayTimeLimitHours > 0 && PlayedSeconds >= PlayLimitSeconds;
    public bool PlayWarn => Limits.PlayTimeLimitHours > 0 && !PlayStop && PlayedSeconds * 100 >= PlayLimitSeconds * WarnPercent;

    /// <summary>Whole hours played today.</summary>
    public long PlayedHours => PlayedSeconds / 3600;
}

/// <summary>
/// The one home of the self-care limits, read by the lobby (its loss block and room entry) and by the
/// room (the result's warnings and stops). An account's own limits live in "selfcare_limits"; a loss
/// limit it does not set is the lobby's setting "daily_loss_limit" of "lobby_settings" (as a seed
/// writes it), else the configured one. Today's loss and play time are summed from "room_results" over
/// the local day.
/// </summary>
public static class SelfCare
{
    /// <summary>The lobby setting that holds every account's loss limit unless it has its own.</summary>
    public const string LossLimitSetting = "daily_loss_limit";


    public static SelfCareLimits Limits(SqliteConnection c, SqliteTransaction? tx, long gsn, long configuredLossLimit)
    {
        long? ownLoss = null;
        int play = 0;
        using (var cmd = Command(c, tx, "SELECT daily_loss_limit, play_time_limit FROM selfcare_limits WHERE gsn = $g", ("$g", gsn)))
        using (var r = cmd.ExecuteReader())
            if (r.Read())
            {
                ownLoss = r.IsDBNull(0) ? null : r.GetInt64(0);
                play = r.IsDBNull(1) ? 0 : (int)Math.Clamp(r.GetInt64(1), 0, 24 * 366);
            }
        long loss = ownLoss ?? Scalar(c, tx, "SELECT value FROM lobby_settings WHERE key = $k", ("$k", LossLimitSetting)) ?? configuredLossLimit;
        return new SelfCareLimits(Math.Max(0, loss), play);
    }

    /// <summary>Sets the account's own limits; a null keeps what is stored.</summary>
    public static void SetLimits(SqliteConnection c, SqliteTransaction? tx, long gsn, long? dailyLossLimit, int? playTimeLimitHours)
    {
        Exec(c, tx, "INSERT OR IGNORE INTO selfcare_limits (gsn) VALUES ($g)", ("$g", gsn));
        if (dailyLossLimit is { } loss) Exec(c, tx, "UPDATE selfcare_limits SET daily_loss_limit = $v WHERE gsn = $g", ("$v", loss), ("$g", gsn));
        if (playTimeLimitHours is { } hours) Exec(c, tx, "UPDATE selfcare_limits SET play_time_limit = $v WHERE gsn = $g", ("$v", hours), ("$g", gsn));
    }

    /// <summary>
    /// The account's monthly portal-cash purchase limit, if it has one: set by the player in self-care
    /// (<c>SelfCare</c> true) or by the portal. An account without a row buys without a limit.
    /// </summary>
    public static (long Limit, bool SelfCare)? CashLimit(SqliteConnection c, SqliteTransaction? tx, long gsn)
    {
        using var cmd = Command(c, tx, "SELECT monthly_limit, self_care FROM quiln_cash_limits WHERE gsn = $g", ("$g", gsn));
        using var r = cmd.ExecuteReader();
        return r.Read() ? (Math.Max(0, r.GetInt64(0)), r.GetInt64(1) != 0) : null;
    }

    /// <summary>Sets the account's monthly portal-cash limit; null removes it.</summary>
    public static void SetCashLimit(SqliteConnection c, SqliteTransaction? tx, long gsn, long? monthlyLimit, bool selfCare)
    {
        if (monthlyLimit is not { } limit)
        {
            Exec(c, tx, "DELETE FROM quiln_cash_limits WHERE gsn = $g", ("$g", gsn));
            return;
        }
        Exec(c, tx, "INSERT INTO quiln_cash_limits (gsn, monthly_limit, self_care) VALUES ($g, $l, $s) ON CONFLICT(gsn) DO UPDATE SET monthly_limit = $l, self_care = $s",
            ("$g", gsn), ("$l", limit), ("$s", selfCare ? 1 : 0));
    }

    /// <summary>Today's limits, net loss and play time of the account, <paramref name="localNow"/> naming the day.</summary>
    public static SelfCareDay Today(SqliteConnection c, SqliteTransaction? tx, long gsn, DateTime localNow, long configuredLossLimit)
    {
        var (from, to) = DayRange(localNow);
        long net = 0, playMs = 0;
        using (var cmd = Command(c, tx, "SELECT COALESCE(SUM(money_change), 0), COALESCE(SUM(play_ms), 0) FROM room_results WHERE gsn = $g AND at >= $from AND at < $to",
            ("$g", gsn), ("$from", from), ("$to", to)))
        using (var r = cmd.ExecuteReader())
            if (r.Read())
            {
                net = r.GetInt64(0);
                playMs = r.GetInt64(1);
            }
        return new SelfCareDay(Limits(c, tx, gsn, configuredLossLimit), Math.Max(0, -net), playMs / 1000);
    }

    /// <summary>The local day of <paramref name="localNow"/> as the range of stored times ("at", round-trip UTC text).</summary>
    public static (string From, string To) DayRange(DateTime localNow)
    {
        var start = localNow.Date;
        return (Stamp(start), Stamp(start.AddDays(1)));
    }

    /// <summary>How "room_results" writes a time.</summary>
    public static string Stamp(DateTime local) => DateTime.SpecifyKind(local, DateTimeKind.Local).ToUniversalTime().ToString("O", CultureInfo.InvariantCulture);

    private static SqliteCommand Command(SqliteConnection c, SqliteTransaction? tx, string sql, params (string Name, object Value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value);
        return cmd;
    }

    private static void Exec(SqliteConnection c, SqliteTransaction? tx, string sql, params (string Name, object Value)[] args)
    {
        using var cmd = Command(c, tx, sql, args);
        cmd.ExecuteNonQuery();
    }

    private static long? Scalar(SqliteConnection c, SqliteTransaction? tx, string sql, params (string Name, object Value)[] args)
    {
        using var cmd = Command(c, tx, sql, args);
        var v = cmd.ExecuteScalar();
        return v is null or DBNull ? null : Convert.ToInt64(v, CultureInfo.InvariantCulture);
    }
}
