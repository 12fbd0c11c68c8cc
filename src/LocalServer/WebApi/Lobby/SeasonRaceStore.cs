using System.Globalization;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.Accounts.Seasons;
using Matgo.LocalServer.GameRoom.AfterHand;
using Matgo.LocalServer.Storage;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.Lobby;

/// <summary>
/// The season race as the lobby asks for it: the season of the wall clock, its status and the seconds to the
/// next change, the caller's rank and group, and the rewards paid ("season_race_rewards", one row a season
/// and account). Points and ranks are the rooms' (<see cref="SeasonRaceStanding"/>).
/// </summary>
public sealed class SeasonRaceStore
{
    /// <summary>Rows a ranking shows at most; the caller's own is always among them.</summary>
    public const int RankingRows = 100;

    public SeasonRaceStore(LobbyStore lobby, SeasonCatalogue seasons, string databasePath)
    {
        Lobby = lobby;
        Seasons = seasons;
        using var c = LocalDatabase.Open(new SqliteConnectionStringBuilder { DataSource = databasePath, Mode = SqliteOpenMode.ReadWriteCreate }.ToString());
        Storage.DatabaseSchema.Ensure(c);
    }

    public LobbyStore Lobby { get; }
    public SeasonCatalogue Seasons { get; }
    public DateTime Now => Lobby.Now;

    /// <summary>The season the lobby shows now: the first that is not off, if any.</summary>
    public (SeasonInfo Season, SeasonRaceStatus Status)? Current()
    {
        long now = SeasonCatalogue.Stamp(Now);
        foreach (var s in Seasons.Seasons)
            if (s.StatusAt(now) is var st and not SeasonRaceStatus.Off) return (s, st);
        return null;
    }

    /// <summary>Whole seconds from now to a yyyyMMddHHmmss moment; negative once it has passed.</summary>
    public long SecondsTo(long stamp) =>
        DateTime.TryParseExact(stamp.ToString(CultureInfo.InvariantCulture), "yyyyMMddHHmmss", CultureInfo.InvariantCulture, DateTimeStyles.None, out var at)
            ? (long)Math.Floor((at - Now).TotalSeconds) : -1;

    /// <summary>Seconds until the status of the season changes.</summary>
    public long SwitchSeconds(SeasonInfo s, SeasonRaceStatus status) => status switch
    {
        SeasonRaceStatus.Racing => SecondsTo(s.RaceEnd) + 1,
        SeasonRaceStatus.RankingCalculating => SecondsTo(s.RewardStart),
        SeasonRaceStatus.Rewarding => SecondsTo(s.RewardEnd) + 1,
        _ => -1,
    };

    public JsonObject StatusInfo(SeasonInfo s, SeasonRaceStatus status) =>
        new() { ["race_status"] = (int)status, ["race_switch_seconds"] = SwitchSeconds(s, status) };

    /// <summary>The caller's rank in the season; none before its first points.</summary>
    public static int? Rank(SqliteConnection c, SeasonInfo s, long gsn) =>
        SeasonRaceStanding.Row(c, s.Srl, gsn) is { } row ? SeasonRaceStanding.Rank(c, s.Srl, row.Group, row.Points) : null;

    public static JsonObject Term(long start, long end) => new() { ["start_date"] = start, ["end_date"] = end };
}
