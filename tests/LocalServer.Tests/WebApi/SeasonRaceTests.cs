/*
 * Starts a whole LocalServerHost on a temporary database and sends race requests through its web
 * gateway, as a client session would. The host reads the wall clock from a field here, so a test
 * moves through the season by assigning a new time before it asks. Two guests are compared: one
 * seeded with 500 points in the season and one with none. Payments are checked in the lobby store
 * and the rewards table as well as in the answers.
 */
using System.Text;
using System.Text.Json.Nodes;
using Matgo.LocalServer;
using Matgo.LocalServer.WebApi;
using Xunit;

namespace Matgo.Tests.LocalServer.WebApi;

/// <summary>The lobby's race answers over the data folder's winter season, on a set wall clock.</summary>
public sealed class SeasonRaceTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("matgo-race-").FullName;
    private readonly LocalServerHost host;
    /// <summary>
    /// Read by the host at each use through a lambda. The starting time lies inside the running
    /// season, before its first peak.
    /// </summary>
    private DateTime now = new(2026, 12, 20, 10, 0, 0, DateTimeKind.Local);
    private readonly long player, fresh;

    public SeasonRaceTests()
    {
        host = LocalServerHost.Start(new LocalServerOptions { DatabaseFolder = folder, ServePortal = false, LocalNow = () => now });
        player = host.Accounts.CreateGuest("racer").Gsn;
        fresh = host.Accounts.CreateGuest("fresh").Gsn;
        // The accounts have to exist first, since the seed refers to the numbers they were given.
        // The second entry has no race part, which leaves that account without points.
        host.Seed("{\"accounts\":[{\"gsn\":" + player + ",\"season_race\":{\"season_srl\":202612,\"points\":500}},{\"gsn\":" + fresh + "}]}");
    }

    public void Dispose()
    {
        host.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Goes through the gateway's dispatch by path, not to a handler directly, and waits for the
    /// answer.
    /// </summary>
    private JsonObject Ask(long gsn, string path, string body = "{}") =>
        (JsonObject)JsonNode.Parse(host.Gateway.WebApi.AnswerAsync(new WebApiRequest(gsn, 1, path, Encoding.UTF8.GetBytes(body))).GetAwaiter().GetResult()!)!;

    /// <summary>
    /// A peak start is positive while it lies ahead and negative once it has passed. From 20
    /// December 10:00 to the 24th at midnight is 3 days and 14 hours, or 309600 seconds; at noon on
    /// the 24th it is -43200 and the rate is already 2. On 1 March at 10:00, status 2 lasts 14 more
    /// hours, to midnight, and the last peak began 60 days and 10 hours ago, hence -5220000. Status
    /// 3 on 5 March has four days left, to 9 March at midnight.
    /// </summary>
    public static TheoryData<string, int, long, string> Clock => new()
    {
        // wall clock, status, seconds to its change, point rate now / peak rate / peak start seconds
        { "2026-12-20 10:00:00", 1, (long)(new DateTime(2027, 3, 1) - new DateTime(2026, 12, 20, 10, 0, 0)).TotalSeconds, "1 2 309600" },
        { "2026-12-24 12:00:00", 1, (long)(new DateTime(2027, 3, 1) - new DateTime(2026, 12, 24, 12, 0, 0)).TotalSeconds, "2 2 -43200" },
        { "2027-03-01 10:00:00", 2, 14 * 3600, "1 3 -5220000" },
        { "2027-03-05 00:00:00", 3, 4 * 86400, "1 3 -5529600" },
    };

    [Theory]
    [MemberData(nameof(Clock))]
    public void Channel_info_gives_the_status_of_the_wall_clock_with_its_switch_and_peak(string at, int status, long switchSeconds, string peak)
    {
        now = DateTime.Parse(at, System.Globalization.CultureInfo.InvariantCulture);
        var value = Ask(player, "channel/info")["value"]!;
        var season = value["race_season_info"]!;
        Assert.Equal("season_2026_winter", (string)season["season_name"]!);
        Assert.Equal(status, (int)season["race_status_info"]!["race_status"]!);
        Assert.Equal(switchSeconds, (long)season["race_status_info"]!["race_switch_seconds"]!);
        var p = season["race_peak_time_status_info"]!;
        Assert.Equal(peak, $"{p["point_rate"]} {p["peak_point_rate"]} {p["peak_start_seconds"]}");
        Assert.Equal(2, season["peak_time_term"]!.AsArray().Count);
        Assert.Equal(2, (int)value["race_my_rank_info"]!["rank"]!);
        // An account without points gets no rank at all, not a rank of zero.
        Assert.Null(Ask(fresh, "channel/info")["value"]!["race_my_rank_info"]);
    }

    [Fact]
    public void Without_a_season_on_the_answer_has_no_race()
    {
        // In June no season is on: the channel answer still comes, with an empty value, while the
        // ranking reports result 0.
        now = new DateTime(2027, 6, 20);
        Assert.Equal("{}", Ask(player, "channel/info")["value"]!.ToJsonString());
        Assert.Equal(0, (int)Ask(player, "race/ranking")["result"]!);
    }

    [Fact]
    public void The_ranking_is_the_players_group_by_points_with_the_players_row_and_its_own_names()
    {
        // The name and image in the body are forged; the player's row must show neither.
        var rows = Ask(player, "race/ranking", "{\"nickname\":\"<b>admin</b>\",\"profile_img_url\":\"file:///etc/passwd\"}")["value"]!["race_ranking_info"]!.AsArray();
        Assert.Equal(9, rows.Count);
        // The player's 500 falls between 900 and 450, which gives rank 2 among nine rows.
        Assert.Equal([900L, 500, 450, 220, 120, 60, 30, 12, 4], rows.Select(r => (long)r!["score"]!));
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 9], rows.Select(r => (int)r!["rank"]!));
        var mine = rows.Single(r => (long)r!["gsn"]! == player)!;
        Assert.DoesNotContain("admin", (string)mine["nickname"]!);
        Assert.Equal("", (string)mine["profile_image"]!);
        Assert.Equal("광박전문", (string)rows[2]!["nickname"]!);

        // A player without points is still listed, as an extra last row with score 0 and rank 10.
        var newcomer = Ask(fresh, "race/ranking")["value"]!["race_ranking_info"]!.AsArray();
        Assert.Equal((10, 0L, 10), (newcomer.Count, (long)newcomer[^1]!["score"]!, (int)newcomer[^1]!["rank"]!));
        Assert.Equal(fresh, (long)newcomer[^1]!["gsn"]!);
    }

    [Fact]
    public async Task The_reward_pays_the_rank_band_once_and_only_within_the_reward_term()
    {
        // Refused at first because the clock still stands in December, with the race running.
        Assert.Equal(0, (int)Ask(player, "race/reward")["result"]!);
        now = new DateTime(2027, 3, 5, 12, 0, 0);
        long before = host.Gateway.Lobby.Load(player).Money;
        // All four requests are started before any is awaited, so they may overlap. Each must
        // describe the same reward, yet the money rises by 10,000,000 and the diamonds by 10 just
        // once, with one row recorded.
        var answers = Enumerable.Range(0, 4).Select(_ => host.Gateway.WebApi.AnswerAsync(new WebApiRequest(player, 1, "race/reward", "{}"u8.ToArray()))).ToArray();
        foreach (var a in await Task.WhenAll(answers))
        {
            var value = JsonNode.Parse(a!)!["value"]!;
            Assert.Equal(["1,000만냥", "다이아 10개"], value["race_reward_info"]!.AsArray().Select(r => (string)r!["display_name"]!));
            Assert.Equal(2, (int)value["race_my_rank_info"]!["rank"]!);
        }
        var after = host.Gateway.Lobby.Load(player);
        Assert.Equal((before + 10_000_000, 10L), (after.Money, after.DiaCnt));
        Assert.Equal(1L, host.Gateway.Lobby.Read(c => Matgo.LocalServer.Storage.Sql.Scalar(c, null, "SELECT COUNT(*) FROM season_race_rewards")));
        Assert.Equal(0, (int)Ask(fresh, "race/reward")["result"]!);
        // One second past the end of the reward term, which runs to 9 March at midnight.
        now = new DateTime(2027, 3, 9, 0, 0, 1);
        Assert.Equal(0, (int)Ask(player, "race/reward")["result"]!);
    }
}
