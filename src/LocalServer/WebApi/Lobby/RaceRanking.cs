using System.Text;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts.Seasons;
using Matgo.LocalServer.GameRoom.AfterHand;
using Matgo.LocalServer.Storage;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.Lobby;

/// <summary>
/// "race/ranking": the caller's group in the current season, by points (equal points in the order they were
/// first scored), always with the caller's row (0 points before its first). Names and pictures are
/// LocalServer's records: an account's portal profile, a rival's seeded name; the request's own are not read.
/// "result" 0 while no season is on.
/// </summary>
public sealed class RaceRanking(SeasonRaceStore race) : IWebApiRead
{
    public byte[] Handle(WebApiRequest request)
    {
        if (race.Current() is not var (season, status))
            return Encoding.UTF8.GetBytes("{\"result\":0,\"message\":\"no season\"}");
        var rows = race.Lobby.Read(c => Rows(c, season, request.Gsn));
        var value = new JsonObject { ["race_status_info"] = race.StatusInfo(season, status), ["race_ranking_info"] = rows };
        return Encoding.UTF8.GetBytes(new JsonObject { ["result"] = 1, ["value"] = value }.ToJsonString());
    }

    private static JsonArray Rows(SqliteConnection c, SeasonInfo s, long gsn)
    {
        var own = SeasonRaceStanding.Row(c, s.Srl, gsn) ?? (s.Group, 0);
        var list = new JsonArray();
        var seen = false;
        using (var cmd = Sql.Command(c, null, """
            SELECT gsn, points, nickname FROM season_race_points WHERE season_srl = $s AND group_srl = $grp
            ORDER BY points DESC, rowid LIMIT $n
            """, ("$s", s.Srl), ("$grp", own.Group), ("$n", SeasonRaceStore.RankingRows)))
        using (var r = cmd.ExecuteReader())
            while (r.Read())
            {
                long g = r.GetInt64(0);
                seen |= g == gsn;
                list.Add(Row(c, s, own.Group, g, r.GetInt64(1), r.GetString(2)));
            }
        if (!seen) list.Add(Row(c, s, own.Group, gsn, own.Points, ""));
        return list;
    }

    private static JsonObject Row(SqliteConnection c, SeasonInfo s, int group, long gsn, long points, string seeded)
    {
        var rival = s.Rivals.FirstOrDefault(r => r.Gsn == gsn);
        var profile = rival is null && seeded.Length == 0 ? Profile(c, gsn) : null;
        return new JsonObject
        {
            ["gsn"] = gsn,
            ["rank"] = SeasonRaceStanding.Rank(c, s.Srl, group, points),
            ["score"] = points,
            ["nickname"] = rival?.Nickname ?? profile?.Nickname ?? seeded,
            ["profile_image"] = profile?.ImageUrl ?? "",
            ["profile_effect_code"] = "",
            ["frame_type"] = "",
            ["frames"] = new JsonArray(),
        };
    }

    /// <summary>The account's portal profile; a database without profiles yet names it as a guest.</summary>
    private static Portal.Profiles.MemberProfile Profile(SqliteConnection c, long gsn)
    {
        try
        {
            return Portal.Profiles.MemberProfileStore.Get(c, null, gsn);
        }
        catch (SqliteException)
        {
            return new Portal.Profiles.MemberProfile(gsn, "손님" + Portal.PortalDirectory.UsnOf(gsn).ToString(System.Globalization.CultureInfo.InvariantCulture), "", 0, 0, "");
        }
    }
}
