using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.Accounts.Lobby;

/// <summary>
/// The care notice shown at login: the day's level by the rule, from the hands stored today, and the
/// player's confirmation of it ("care_confirms", one row an account, day and level). A notice confirmed
/// today is sent as confirmed; a higher level reached later the same day is a notice of its own.
/// </summary>
public sealed class CareProgram(LobbyStore lobby, CareRule rule)
{
    public CareRule Rule => rule;

    /// <summary>Today's notice of the account, none while the day reaches no level.</summary>
    public CareRecord? Today(SqliteConnection c, long gsn)
    {
        if (rule.Levels.Count == 0) return null;
        var day = Storage.SelfCare.Today(c, null, gsn, lobby.Now, lobby.Config.DailyLossLimit);
        var level = rule.LevelOf(day.Loss, day.PlayedHours);
        if (level == 0) return null;
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT 1 FROM care_confirms WHERE gsn = $g AND day = $d AND ucp_lv = $l";
        cmd.Parameters.AddWithValue("$g", gsn);
        cmd.Parameters.AddWithValue("$d", lobby.Today);
        cmd.Parameters.AddWithValue("$l", level);
        return new CareRecord(level, day.Loss, day.PlayedHours, cmd.ExecuteScalar() != null);
    }

    /// <summary>
    /// Stores the player's confirmation of today's notice, once; the care page's level is answered by its
    /// page, not confirmed here. Returns the notice as it stands after.
    /// </summary>
    public CareRecord? Confirm(SqliteConnection c, long gsn)
    {
        var record = Today(c, gsn);
        return record is { Confirmed: false, Level: < 3 } ? Store(c, gsn, record) : record;
    }

    /// <summary>Stores the confirmation given on the care page, which only the top level opens; once, as <see cref="Confirm"/>.</summary>
    public CareRecord? ConfirmOnPage(SqliteConnection c, long gsn)
    {
        var record = Today(c, gsn);
        return record is { Confirmed: false, Level: 3 } ? Store(c, gsn, record) : record;
    }

    private CareRecord Store(SqliteConnection c, long gsn, CareRecord record)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "INSERT OR IGNORE INTO care_confirms (gsn, day, ucp_lv, amt_total, play_time, at) VALUES ($g, $d, $l, $a, $p, $at)";
        cmd.Parameters.AddWithValue("$g", gsn);
        cmd.Parameters.AddWithValue("$d", lobby.Today);
        cmd.Parameters.AddWithValue("$l", record.Level);
        cmd.Parameters.AddWithValue("$a", record.AmountTotal);
        cmd.Parameters.AddWithValue("$p", record.PlayHours);
        cmd.Parameters.AddWithValue("$at", lobby.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture));
        cmd.ExecuteNonQuery();
        // The login answer keeps the notice it read: the next one carries the confirmation.
        lobby.ForgetAfterCommit(gsn);
        return record with { Confirmed = true };
    }
}
