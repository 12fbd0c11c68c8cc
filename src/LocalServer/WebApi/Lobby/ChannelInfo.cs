using System.Text;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts.Seasons;
using Matgo.LocalServer.GameRoom.AfterHand;

namespace Matgo.LocalServer.WebApi.Lobby;

/// <summary>
/// "channel/info": the season race for the caller while a season is not off on the wall clock: its status
/// and the seconds to its next change, the point rate now and the coming or running peak window, its terms,
/// and beside the season the caller's rank (none before its first points).
/// </summary>
public sealed class ChannelInfo(SeasonRaceStore race) : IWebApiRead
{
    /// <summary>For tests of a lobby without a season: while set, no season is told.</summary>
    public bool WithoutSeason { get; set; }

    public byte[] Handle(WebApiRequest request)
    {
        var value = new JsonObject();
        if (!WithoutSeason && race.Current() is var (season, status))
        {
            value["race_season_info"] = Season(season, status);
            if (race.Lobby.Read(c => SeasonRaceStore.Rank(c, season, request.Gsn)) is { } rank)
                value["race_my_rank_info"] = new JsonObject { ["rank"] = rank };
        }
        return Encoding.UTF8.GetBytes(new JsonObject { ["result"] = 1, ["value"] = value }.ToJsonString());
    }

    private JsonObject Season(SeasonInfo s, SeasonRaceStatus status)
    {
        var o = new JsonObject
        {
            ["season_srl"] = s.Srl, ["season_name"] = s.Name, ["seed_money"] = s.SeedMoney,
            ["race_status_info"] = race.StatusInfo(s, status),
            ["race_peak_time_status_info"] = Peak(s),
            ["race_term"] = SeasonRaceStore.Term(s.RaceStart, s.RaceEnd),
            ["group_term"] = SeasonRaceStore.Term(s.GroupTerm.Start, s.GroupTerm.End),
            ["reward_term"] = SeasonRaceStore.Term(s.RewardStart, s.RewardEnd),
        };
        var peaks = new JsonArray();
        foreach (var p in s.PeakTerms) peaks.Add(SeasonRaceStore.Term(p.Start, p.End));
        o["peak_time_term"] = peaks;
        return o;
    }

    /// <summary>The running window, else the next, else the last one passed; no peak rate for a season without windows.</summary>
    private JsonObject Peak(SeasonInfo s)
    {
        long now = SeasonCatalogue.Stamp(race.Now);
        var o = new JsonObject { ["point_rate"] = s.RateAt(now) };
        var window = s.PeakTerms.Where(p => p.End >= now).OrderBy(p => p.Start).FirstOrDefault() ?? s.PeakTerms.LastOrDefault();
        if (window is null) return o;
        o["peak_point_rate"] = window.PointRate;
        o["peak_start_seconds"] = race.SecondsTo(window.Start);
        o["peak_end_seconds"] = race.SecondsTo(window.End) + 1;
        return o;
    }
}
