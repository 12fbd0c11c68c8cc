using Matgo.LocalServer.Accounts.Inventory;
using Matgo.LocalServer.Accounts.Seasons;
using Matgo.LocalServer.Storage;
using Matgo.LocalServer.WebApi.Inventory;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.GameRoom.AfterHand;

/// <summary>
/// The season's participation gift (its seed money, which the race's welcome names): put into the gift box
/// with the account's first hand of the season, once ("season_race_welcome" holds one row a season and
/// account, written in the hand's own settlement). The money reaches the account when the gift is received.
/// </summary>
public static class SeasonRaceWelcome
{
    public const string Title = "시즌 레이스 참가축하선물";
    public const int KeptDays = 7;

    /// <summary>Gives the season's gift unless the account had it; the gift's serial, or null when nothing was given.</summary>
    public static long? Give(SqliteConnection c, SeasonInfo season, long gsn, DateTime now)
    {
        // A rooms-only database (no bag) has no gift box to give into.
        if (season.SeedMoney <= 0 || Sql.Scalar(c, null, "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = 'gifts'") == 0) return null;
        if (Sql.Scalar(c, null, "SELECT COUNT(*) FROM season_race_welcome WHERE season_srl = $s AND gsn = $g", ("$s", season.Srl), ("$g", gsn)) > 0)
            return null;
        var serial = InventoryStore.AddGift(c, null, gsn, "money", season.SeedMoney, 0, 0, 0, Title, InventoryStore.Stamp(now.AddDays(KeptDays)));
        Sql.Exec(c, null, "INSERT INTO season_race_welcome (season_srl, gsn, gift_serial) VALUES ($s, $g, $n)", ("$s", season.Srl), ("$g", gsn), ("$n", serial));
        return serial;
    }
}
