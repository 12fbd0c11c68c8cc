/*
 * Checks the lobby event handlers over one EventsStore, built from the shipped events.json and
 * store catalogue and the fixture's database. Seeds and clicks go through the database writer, and
 * the answers are read back through the handlers or by counting rows. The store reads the
 * fixture's clock on every use, so a test lets a window run down by moving that clock. One test
 * builds a second store on a broken file to see what the handlers answer without events.
 */
using System.Text;
using System.Text.Json.Nodes;
using Matgo.LocalServer;
using Matgo.LocalServer.Accounts.Store;
using Matgo.LocalServer.WebApi;
using Matgo.LocalServer.WebApi.Events;
using Matgo.LocalServer.WebApi.Lobby;
using Matgo.LocalServer.WebApi.Store;
using Matgo.Tests.LocalServer.WebApi.Inventory;
using Xunit;

namespace Matgo.Tests.LocalServer.WebApi;

/// <summary>
/// The lobby events' paths from events.json and their tables: news with their goods and clicks
/// counted once, the sibling games and their install rewards, chance windows in the lobby answer,
/// the event list's answer, and seeds that refuse a bad value whole.
/// </summary>
public sealed class EventsTests : InventoryFixture
{
    private readonly EventsStore events;

    public EventsTests()
    {
        var data = LocalServerHost.FindDataDirectory();
        // The clock is passed as a function, not as a value, so that later changes to it reach the
        // store. The image address is the root that the tests expect in front of picture names.
        events = new EventsStore(db, data, StoreCatalog.Load(data), () => "http://127.0.0.1:9000/images", () => now);
    }

    /// <summary>
    /// Applies the whole seed as one change on the writer. Wait wraps a failure in an
    /// AggregateException, which the test of bad seeds has to unwrap.
    /// </summary>
    private void SeedEvents(string json) => writer.Run(c =>
    {
        EventsSeed.Apply((JsonObject)JsonNode.Parse(json)!, c, null, now);
        return Array.Empty<byte>();
    }).Wait();

    /// <summary>
    /// Opens a connection of its own, so it counts only what has been committed.
    /// </summary>
    private long Count(string sql)
    {
        using var c = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + db);
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return (long)cmd.ExecuteScalar()!;
    }

    [Fact]
    public void News_come_in_display_order_with_the_catalogues_goods_and_a_click_counts_once_per_account()
    {
        var list = Read(new NewsPopupList(events), "banner/news_popup", "{}")["value"]!["news_popup"]!.AsArray();
        Assert.Equal([1L, 2L, 3L], list.Select(n => (long)n!["news_seq"]!));
        var goods = list[1]!["goods_info"]!;
        Assert.Equal(("머니 1억", 50L, "D"), ((string)goods["goods_name"]!, (long)goods["goods_price"]!, (string)goods["price_type"]!));
        Assert.Equal("resources://NewsBanner_Welcome", (string)list[0]!["img_url"]!);

        var click = new NewsPopupClick(events);
        // The sequence number is accepted as a number and as text. The account's second click adds
        // no row and still answers 1; the other account's click makes the 2 rows.
        Assert.Equal(1, (int)Write(click, "banner/news_popup_click", "{\"news_seq\":2}")["result"]!);
        Assert.Equal(1, (int)Write(click, "banner/news_popup_click", "{\"news_seq\":\"2\"}")["result"]!);
        Assert.Equal(1, (int)Write(click, "banner/news_popup_click", "{\"news_seq\":2}", gsn: Gsn + 1)["result"]!);
        Assert.Equal(2, Count("SELECT COUNT(*) FROM news_clicks WHERE news_seq = 2"));

        // An unknown number and a missing one answer 0 and leave the table at its 2 rows.
        Assert.Equal(0, (int)Write(click, "banner/news_popup_click", "{\"news_seq\":77}")["result"]!);
        Assert.Equal(0, (int)Write(click, "banner/news_popup_click", "{}")["result"]!);
        Assert.Equal(2, Count("SELECT COUNT(*) FROM news_clicks"));
    }

    [Fact]
    public void A_sibling_game_can_be_joined_until_its_install_reward_was_taken_and_an_unknown_one_is_refused()
    {
        var canJoin = new CanJoin(events);
        Assert.True((bool)Read(canJoin, "user/can_join", "{\"ssn\":101}")["value"]!["can_join"]!);
        // An unknown game answers with result 0, while a known one that cannot be joined answers
        // normally with can_join false.
        Assert.Equal(0, (int)Read(canJoin, "user/can_join", "{\"ssn\":55}")["result"]!);

        // Records the install reward as taken for this account only, so the other account may
        // still join the same game.
        SeedEvents("{\"family_rewards\":[{\"gsn\":" + Gsn + ",\"ssn\":101}]}");

        Assert.False((bool)Read(canJoin, "user/can_join", "{\"ssn\":101}")["value"]!["can_join"]!);
        Assert.True((bool)Read(canJoin, "user/can_join", "{\"ssn\":101}", gsn: Gsn + 1)["value"]!["can_join"]!);
    }

    /// <summary>
    /// The statuses seen here are 2 for an installed game, 3 for one to install for its reward and
    /// 1 once that reward was taken. The third game shows 5 in every case.
    /// </summary>
    [Theory]
    // the packages the device reports, whether the first game's reward was taken, the statuses of the three games
    [InlineData("", false, new[] { 3, 3, 5 })]
    [InlineData("|com.sibling.sutda", false, new[] { 3, 2, 5 })]
    [InlineData("|com.sibling.gostop|com.sibling.sutda", false, new[] { 2, 2, 5 })]
    [InlineData("", true, new[] { 1, 3, 5 })]
    public void The_sibling_games_are_to_play_when_installed_else_to_install_for_a_reward_until_it_was_taken(string packages, bool rewarded, int[] statuses)
    {
        if (rewarded) SeedEvents("{\"family_rewards\":[{\"gsn\":" + Gsn + ",\"ssn\":101}]}");
        // The device reports its packages as one string with a bar before each name; an empty
        // string means none are installed.
        var answer = Read(new FamilyGameList(events), "banner/family_game", "{\"package_list\":\"" + packages + "\"}");

        Assert.Equal(1, (int)answer["result"]!);
        var games = answer["value"]!["family_game_info"]!.AsArray();
        Assert.Equal(statuses, games.Select(g => (int)g!["status"]!));
        Assert.Equal(999, (int)games[2]!["ssn"]!);
        Assert.Equal("http://127.0.0.1:9000/images/family_gostop.png", (string)games[0]!["img"]!);
    }

    /// <summary>
    /// Asks the lobby anew each time, so the seconds left are worked out from the clock as it
    /// stands at the call.
    /// </summary>
    private JsonArray ChanceInfo() =>
        JsonNode.Parse(new LobbyAnswer(store, events: events).Handle(new WebApiRequest(Gsn, 1, "lobby", Encoding.UTF8.GetBytes("{\"chv\":\"0\"}"))))!
            ["value"]!["chance_info"]!.AsArray();

    [Fact]
    public void A_seeded_window_puts_its_set_into_the_lobby_answer_with_the_seconds_left_until_it_ends()
    {
        Seed("\"money\":1000");
        Assert.Empty(ChanceInfo());

        SeedEvents("{\"chance_windows\":[{\"gsn\":" + Gsn + ",\"type\":1,\"seconds\":600},{\"gsn\":" + Gsn + ",\"type\":3,\"seconds\":90}]}");
        // 30 seconds on, the windows of 600 and 90 seconds have 570 and 60 left.
        now = now.AddSeconds(30);
        var sets = ChanceInfo();

        Assert.Equal([1, 3], sets.Select(s => (int)s!["type"]!));
        Assert.Equal([570L, 60L], sets.Select(s => (long)s!["remain_time"]!));
        // The end is fixed when the window is seeded: 15:00:00 plus 90 seconds is 15:01:30,
        // however far the clock has moved. The set of type 1 carries no end date.
        Assert.Equal("20261218150130", (string)sets[1]!["end_date"]!);
        Assert.Equal("Y", (string)sets[1]!["enddate_use_yn"]!);
        Assert.Null(sets[0]!["end_date"]);
        // A goods card shows the catalogue's name and price.
        Assert.Equal(("머니 1억", 50L), ((string)sets[0]!["contents"]![0]!["goods_name"]!, (long)sets[0]!["contents"]![0]!["goods_price"]!));

        // The clock now stands exactly at the end of the shorter window, which already counts as
        // over; the longer one stays.
        now = now.AddSeconds(60);
        Assert.Equal([1], ChanceInfo().Select(s => (int)s!["type"]!));
    }

    /// <summary>
    /// In two of the cases a good entry comes before the bad one, so a seed that kept its rows up
    /// to the first error would be caught.
    /// </summary>
    [Theory]
    [InlineData("{\"chance_windows\":[{\"gsn\":1,\"type\":1,\"seconds\":60},{\"gsn\":1,\"type\":5,\"seconds\":60}]}")]
    [InlineData("{\"chance_windows\":[{\"gsn\":1,\"type\":1,\"seconds\":0}]}")]
    [InlineData("{\"family_rewards\":[{\"gsn\":1,\"ssn\":101}],\"news_clicks\":[{\"gsn\":1,\"news_seq\":\"a\"}]}")]
    [InlineData("{\"family_rewards\":{\"gsn\":1}}")]
    public void A_bad_seed_value_is_refused_and_nothing_of_the_seed_is_kept(string seed)
    {
        var e = Assert.ThrowsAny<Exception>(() => SeedEvents(seed));
        // Looks inside the wrapper that Wait adds, so the check is on the seed's own exception.
        Assert.IsType<FormatException>(e is AggregateException a ? a.InnerException : e);
        // One sum over the three tables is enough, since a single row left in any of them makes it
        // more than 0.
        Assert.Equal(0, Count("SELECT (SELECT COUNT(*) FROM chance_windows) + (SELECT COUNT(*) FROM family_rewards) + (SELECT COUNT(*) FROM news_clicks)"));
    }

    [Fact]
    public void The_event_list_answer_carries_its_key_the_accounts_amounts_and_only_the_banners_of_its_member_type()
    {
        Seed("\"money\":1234,\"dia_cnt\":7");
        var banners = new LobbyBanners(db, null, null, () => now);
        // A banner without a member type reaches this account; the one for "QA" must be left out
        // of the answer.
        banners.ApplySeed("""{"banners":[{"event_key":"all","banner_type":"P"},{"event_key":"testers","banner_type":"P","member_type":"QA"}]}""");

        var answer = Read(new EventBannerAnswer(banners, store), "event/banner", "");

        Assert.Equal(EventBannerAnswer.Key, (string)answer["key"]!);
        Assert.Equal(["all"], answer["value"]!["event_popup_banner_info"]!.AsArray().Select(b => (string)b!["event_key"]!));
        Assert.Equal((1234L, 7L), ((long)answer["value"]!["simple_asset_info"]!["cur_money"]!, (long)answer["value"]!["simple_asset_info"]!["dia_cnt"]!));
    }

    [Fact]
    public void An_unreadable_events_file_serves_nothing_and_says_so()
    {
        var folder = Directory.CreateTempSubdirectory("matgo-events-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, EventsStore.FileName), "{ not json");
            var log = new List<string>();
            // Building the store on the broken file must not throw. The log is collected to check
            // that the failure is reported.
            var broken = new EventsStore(db, folder, new StoreCatalog([]), log: log.Add);

            // Without events the news list is empty but still a list, and game 101, known in the
            // shipped file, is now unknown.
            Assert.Empty(Read(new NewsPopupList(broken), "banner/news_popup", "{}")["value"]!["news_popup"]!.AsArray());
            Assert.Equal(0, (int)Read(new CanJoin(broken), "user/can_join", "{\"ssn\":101}")["result"]!);
            Assert.Contains(log, l => l.Contains(EventsStore.FileName, StringComparison.Ordinal));
        }
        finally
        {
            // Removes the folder even when a check fails. It holds only the broken file, as the
            // database is the fixture's.
            Directory.Delete(folder, true);
        }
    }
}
