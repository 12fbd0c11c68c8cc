using Matgo.LocalServer.Storage;
using Matgo.RoomProtocol;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.Accounts.Seasons;

/// <summary>
/// Accounts' season points and ranks ("season_race_points"): the account and the rival rows a seed gives
/// share a season's groups; a rank is one more than the rows of the group with more points, so equal
/// points share a rank.
/// </summary>
public static class SeasonRaceStanding
{
    /// <summary>Adds the points a won hand earned at the rate then in force; the notice of the rank it changed, or null when the rank stayed.</summary>
    public static SC_SeasonRaceNoti? AddPoints(SqliteConnection c, SeasonInfo season, long gsn, long points, int? rate = null)
    {
        if (points <= 0) return null;
        long times = Math.Max(1, rate ?? season.PointRate);
        long earned = points > long.MaxValue / times ? long.MaxValue : points * times;
        var (group, before) = Row(c, season.Srl, gsn) ?? (season.Group, -1L);
        int prevRank = before < 0 ? -1 : Rank(c, season.Srl, group, before);
        long after = Math.Max(0, before) > long.MaxValue - earned ? long.MaxValue : Math.Max(0, before) + earned;
        Sql.Exec(c, null, """
            INSERT INTO season_race_points (season_srl, gsn, group_srl, points) VALUES ($s, $g, $grp, $p)
            ON CONFLICT(season_srl, gsn) DO UPDATE SET points = $p
            """, ("$s", season.Srl), ("$g", gsn), ("$grp", group), ("$p", after));
        int rank = Rank(c, season.Srl, group, after);
        return rank == prevRank ? null : new SC_SeasonRaceNoti { Season_name = season.Name, Group = group, Rank = rank, Prev_rank = prevRank };
    }

    /// <summary>The account's group and points in the season; null before its first points.</summary>
    public static (int Group, long Points)? Row(SqliteConnection c, long seasonSrl, long gsn)
    {
        using var cmd = Sql.Command(c, null, "SELECT group_srl, points FROM season_race_points WHERE season_srl = $s AND gsn = $g",
            ("$s", seasonSrl), ("$g", gsn));
        using var r = cmd.ExecuteReader();
        return r.Read() ? (r.GetInt32(0), r.GetInt64(1)) : null;
    }

    public static int Rank(SqliteConnection c, long seasonSrl, int group, long points) =>
        1 + (int)(Sql.Scalar(c, null, "SELECT COUNT(*) FROM season_race_points WHERE season_srl = $s AND group_srl = $grp AND points > $p",
            ("$s", seasonSrl), ("$grp", group), ("$p", points)) ?? 0);
}
