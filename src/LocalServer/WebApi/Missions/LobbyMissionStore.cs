using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.Storage;
using Matgo.LocalServer.WebApi.Lobby;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.Missions;

/// <summary>Today's hands that count for the lobby missions, from "room_results".</summary>
public readonly record struct MissionCounts(long Games, long Wins, long BigWins)
{
    public long Of(LobbyMissionKind kind) => kind switch
    {
        LobbyMissionKind.Games => Games, LobbyMissionKind.Wins => Wins, _ => BigWins,
    };
}

/// <summary>
/// The lobby missions' part of LocalServer's database: progress is read from today's "room_results", which the
/// rooms write with each settlement, and "lobby_mission_rewards" (account, day, mission) holds what was collected,
/// its key making a second grant impossible. Reads rent read connections; a collection runs on the one writer.
/// </summary>
public sealed class LobbyMissionStore
{
    private readonly ReadConnections reads;

    public LobbyMissionStore(LobbyStore lobby, string databasePath, LobbyMissionRule rule)
    {
        Lobby = lobby;
        Rule = rule;
        reads = new ReadConnections(databasePath);
    }

    public LobbyStore Lobby { get; }
    public LobbyMissionRule Rule { get; }

    /// <summary>The account's counts and collected missions of today, read without the write lock.</summary>
    public (MissionCounts Counts, IReadOnlySet<long> Collected) Load(long gsn)
    {
        using var lease = reads.Rent();
        return Read(lease.Connection, gsn);
    }

    public (MissionCounts Counts, IReadOnlySet<long> Collected) Read(SqliteConnection c, long gsn) =>
        (Counts(c, gsn), Collected(c, gsn, Lobby.Today));

    public MissionCounts Counts(SqliteConnection c, long gsn)
    {
        var (from, to) = SelfCare.DayRange(Lobby.Now);
        using var cmd = Sql.Command(c, null, """
            SELECT COALESCE(SUM(result IN ('Win', 'Loss', 'Draw')), 0), COALESCE(SUM(result = 'Win'), 0), COALESCE(SUM(result = 'Win' AND points >= $big), 0)
            FROM room_results WHERE gsn = $g AND at >= $from AND at < $to
            """, ("$g", gsn), ("$from", from), ("$to", to), ("$big", Rule.BigWinPoints));
        using var r = cmd.ExecuteReader();
        return r.Read() ? new MissionCounts(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2)) : default;
    }

    public static IReadOnlySet<long> Collected(SqliteConnection c, long gsn, string day)
    {
        using var cmd = Sql.Command(c, null, "SELECT mission_srl FROM lobby_mission_rewards WHERE gsn = $g AND day = $d", ("$g", gsn), ("$d", day));
        using var r = cmd.ExecuteReader();
        var set = new HashSet<long>();
        while (r.Read()) set.Add(r.GetInt64(0));
        return set;
    }

    /// <summary>Marks the mission collected today; false when it was already (nothing is then granted).</summary>
    public bool MarkCollected(SqliteConnection c, long gsn, long srl) =>
        Sql.Exec(c, null, "INSERT OR IGNORE INTO lobby_mission_rewards (gsn, day, mission_srl) VALUES ($g, $d, $s)",
            ("$g", gsn), ("$d", Lobby.Today), ("$s", srl)) == 1;

    /// <summary>The missions complete today whose reward waits ("complete_mission_count").</summary>
    public int Waiting(long gsn)
    {
        var (counts, collected) = Load(gsn);
        return Rule.Missions.Count(m => counts.Of(m.Kind) >= m.Count && !collected.Contains(m.Srl));
    }

    /// <summary>One mission as "mission/list" answers it.</summary>
    public static JsonObject Entry(LobbyMission m, MissionCounts counts, IReadOnlySet<long> collected)
    {
        var complete = counts.Of(m.Kind) >= m.Count;
        return new JsonObject
        {
            ["mission_srl"] = m.Srl, ["member_type"] = 0, ["game_info_srl"] = 1, ["mission_type"] = (int)m.Kind, ["jockbo_srl"] = 0,
            ["mission_cnt"] = m.Count, ["user_cnt"] = counts.Of(m.Kind), ["mission_desc"] = m.Desc, ["goods_id"] = 0, ["goods_name"] = m.Label,
            ["complete_yn"] = complete ? "Y" : "N", ["reward_yn"] = collected.Contains(m.Srl) ? "Y" : "N",
            ["icon_type"] = m.IconType.ToString(System.Globalization.CultureInfo.InvariantCulture), ["icon_descr"] = m.Label, ["mission_name"] = m.Name,
        };
    }
}
