/*
 * Checks the banner list in the lobby's answer, its countdown dates and the daily loss block sent
 * beside it. Every test starts with a fresh temporary database and a clock read from the field
 * now, which the lobby store and the banners share. A test seeds banners or accounts, asks
 * LobbyAnswer, usually through the LobbyBanners helper, and compares the JSON under "value". The
 * expected dates are worked out from the starting clock at 15:00, so moving that start changes
 * them.
 */
using System.Text;
using System.Text.Json.Nodes;
using Matgo.LocalServer;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.WebApi;
using Matgo.LocalServer.WebApi.Events;
using Matgo.LocalServer.WebApi.Lobby;
using Xunit;

namespace Matgo.Tests.LocalServer.WebApi;

/// <summary>The lobby's event banners: the configured list dated from now, pictures on the content host, and a seed's own list.</summary>
public sealed class LobbyBannerTests : IDisposable
{
    private const long Gsn = 4243;
    private readonly string folder = Directory.CreateTempSubdirectory("matgo-banners-").FullName;
    private readonly LobbyStore store;
    private readonly LobbyBanners banners;
    /// <summary>
    /// The stores get a lambda over this field and not its value, so a test that assigns it moves
    /// the clock for objects already built.
    /// </summary>
    private DateTime now = new(2026, 12, 18, 15, 0, 0, DateTimeKind.Local);

    public LobbyBannerTests()
    {
        var db = Path.Combine(folder, "localserver.db");
        var data = LocalServerHost.FindDataDirectory();
        store = new LobbyStore(db, ChannelConfig.Load(data), () => now);
        banners = new LobbyBanners(db, data, () => "http://127.0.0.1:9000/images", () => now);
    }

    public void Dispose()
    {
        // Pooled connections keep the database file open, and Windows refuses to delete an open
        // file, so the pools are emptied first. A folder that still can't be deleted must not fail
        // the test.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private JsonArray LobbyBanners()
    {
        var answer = new LobbyAnswer(store, banners).Handle(new WebApiRequest(Gsn, 1, "lobby", Encoding.UTF8.GetBytes("{\"chv\":\"0\"}")));
        return JsonNode.Parse(answer)!["value"]!["event_banner_info"]!.AsArray();
    }

    [Fact]
    public void The_configured_floating_banners_come_with_and_without_a_countdown_beside_two_promotions_and_a_refill_banner()
    {
        var list = LobbyBanners();

        Assert.Equal(["F", "F", "P", "P", "E"], list.Select(b => (string)b!["banner_type"]!));
        Assert.Equal(["Y", "N"], list.Take(2).Select(b => (string)b!["timer_display_yn"]!));
        Assert.Equal("R", (string)list[4]!["channel_display_yn"]!);
        Assert.Equal("GoldCar", (string)list[3]!["link"]!);
        // Dates are local wall-clock text down to the second: this banner started 24 hours before
        // the 15:00 clock and ends 25 hours after it, at 16:00 the next day.
        Assert.Equal("20261219160000", (string)list[0]!["end_date"]!);
        Assert.Equal("20261217150000", (string)list[0]!["start_date"]!);
        Assert.Equal("http://127.0.0.1:9000/images/banner_weekend.png", (string)list[0]!["img"]!);
        Assert.Equal(1, (int)list[2]!["new_check"]!);
    }

    [Fact]
    public void A_seeded_list_replaces_the_configured_one_and_an_empty_one_leaves_none()
    {
        // Sixty seconds after 15:00:00 is 15:01:00. The picture is a full address here, so it
        // comes back as sent, without the content host in front.
        banners.ApplySeed("""{"banners":[{"event_key":"s1","banner_type":"F","img":"https://cdn.example/x.png","ends_in_seconds":60}]}""");
        var list = LobbyBanners();
        Assert.Equal("s1", (string)Assert.Single(list)!["event_key"]!);
        Assert.Equal("https://cdn.example/x.png", (string)list[0]!["img"]!);
        Assert.Equal("20261218150100", (string)list[0]!["end_date"]!);

        // An empty seeded list still counts as a list: it must not fall back to the five
        // configured banners, and the popup path below reads the same object.
        banners.ApplySeed("""{"banners":[]}""");
        Assert.Empty(LobbyBanners());

        var events = new EventBannerAnswer(banners).Handle(new WebApiRequest(Gsn, 1, "event/banner", ReadOnlyMemory<byte>.Empty));
        Assert.Empty(JsonNode.Parse(events)!["value"]!["event_popup_banner_info"]!.AsArray());
    }

    [Theory]
    // whether the server starts again between the two visits
    [InlineData(false)]
    [InlineData(true)]
    public void A_countdown_runs_on_from_one_visit_and_one_run_to_the_next(bool restart)
    {
        // 90000 seconds are 25 hours, so the end is 16:00 the next day. Counted afresh two hours
        // later it would be 18:00, so equal dates show that the first ones were kept.
        banners.ApplySeed("""{"banners":[{"event_key":"s1","banner_type":"F","timer_display_yn":"Y","ends_in_seconds":90000}]}""");
        var first = LobbyBanners();
        now = now.AddHours(2);
        // A new object over the same database file was never handed the seed, so the banner and
        // its dates have to come from storage.
        var again = restart ? new LobbyBanners(Path.Combine(folder, "localserver.db"), LocalServerHost.FindDataDirectory(), localNow: () => now) : banners;
        var answer = new LobbyAnswer(store, again).Handle(new WebApiRequest(Gsn, 1, "lobby", Encoding.UTF8.GetBytes("{\"chv\":\"0\"}")));
        var later = JsonNode.Parse(answer)!["value"]!["event_banner_info"]!.AsArray();
        Assert.Equal("20261219160000", (string)first[0]!["end_date"]!);
        Assert.Equal((string)first[0]!["end_date"]!, (string)later[0]!["end_date"]!);
        Assert.Equal((string)first[0]!["start_date"]!, (string)later[0]!["start_date"]!);
    }

    [Theory]
    [InlineData("""{"banners":{"event_key":"x"}}""")]
    [InlineData("""{"banners":[{"ends_in_seconds":-5}]}""")]
    [InlineData("""{"banners":[{"img":7}]}""")]
    public void A_malformed_seed_changes_nothing(string seed)
    {
        Assert.Throws<FormatException>(() => banners.ApplySeed(seed));
        // Five is the size of the configured list, so a refused seed has neither replaced it nor
        // added to it.
        Assert.Equal(5, LobbyBanners().Count);
    }

    [Fact]
    public void A_seeded_loss_today_puts_the_daily_loss_block_in_force()
    {
        // A loss of 5000 against a limit of 1000 puts the block in force.
        LobbySeed.Apply(store, $$"""{"daily_loss_limit":1000,"accounts":[{"gsn":{{Gsn}},"todays_loss":5000}]}""");

        var answer = new LobbyAnswer(store, banners).Handle(new WebApiRequest(Gsn, 1, "lobby", Encoding.UTF8.GetBytes("{\"chv\":\"0\"}")));
        var block = JsonNode.Parse(answer)!["value"]!["block_by_delta_money_pop_info"]!;

        Assert.True((bool)block["is_show_pop"]!);
        // The block lasts until midnight: from 15:00 that is 9 hours, or 32400 seconds.
        Assert.Equal(9 * 3600, (long)block["remain_time"]!);
    }
}
