/*
 * Runs the lobby, refill and intro handlers against a real SQLite file in a temporary folder, a
 * new one per test case. LobbySeed.Apply brings an account or the lobby's settings into a known
 * state, a handler answers a request built here, and the test checks the JSON, often together with
 * the money as the rooms' account class reads it. The store, the writer and the room accounts work
 * on that one database. Several tests also hold seeding to all or nothing: a seed that throws must
 * leave earlier values as they were.
 */
using System.Text;
using System.Text.Json.Nodes;
using Matgo.LocalServer;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.WebApi;
using Matgo.LocalServer.WebApi.Lobby;
using Xunit;

namespace Matgo.Tests.LocalServer.WebApi;

/// <summary>The lobby's web-API paths answered from the database for the asking account.</summary>
public sealed class LobbyAnswerTests : IDisposable
{
    private const long Gsn = 4242;
    private readonly string folder = Directory.CreateTempSubdirectory("matgo-lobby-").FullName;
    private readonly string db;
    private readonly LobbyStore store;
    /// <summary>
    /// The store gets a lambda over this field, not a copy of the time, so a test that moves it
    /// forward changes the store's present as well. At 15:00, nine hours remain until midnight.
    /// </summary>
    private DateTime now = new(2026, 12, 18, 15, 0, 0, DateTimeKind.Local);

    public LobbyAnswerTests()
    {
        db = Path.Combine(folder, "localserver.db");
        writer = new Matgo.LocalServer.Storage.DatabaseWriter(db);
        // The refill runs on the store's own writer: its money change keeps the rooms' standing there.
        store = new LobbyStore(db, ChannelConfig.Load(LocalServerHost.FindDataDirectory()), () => now, writer);
    }

    private readonly Matgo.LocalServer.Storage.DatabaseWriter writer;

    /// <summary>
    /// The order matters: the writer closes first, then the pools let go of connections that would
    /// otherwise keep the database file open, and only then can the folder be deleted. A folder
    /// that is still locked is left behind and does not fail the test.
    /// </summary>
    public void Dispose()
    {
        writer.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private static WebApiRequest Request(string path, string body, long gsn = Gsn) => new(gsn, 1, path, Encoding.UTF8.GetBytes(body));

    /// <summary>
    /// The chv value is the channel version the client claims to hold: "0" brings the full channel
    /// list, "1" the version alone.
    /// </summary>
    private JsonObject Lobby(string chv, long gsn = Gsn) =>
        (JsonObject)JsonNode.Parse(new LobbyAnswer(store).Handle(Request("lobby", "{\"chv\":\"" + chv + "\"}", gsn)))!;

    /// <summary>
    /// A refill changes money, so it runs inside the writer on the connection the writer hands
    /// over, and the call blocks until that work is done.
    /// </summary>
    private JsonObject Refill(string type = "instant") =>
        (JsonObject)JsonNode.Parse(writer.Run(c => new UseRefill(store).Write(Request("user/use_refill", "{\"free_refill_coupon_type\":\"" + type + "\"}"), c)).Result)!;

    /// <summary>
    /// Loads through a new room account object on each read, so it shows what a room would find in
    /// the database and not what a lobby answer claims.
    /// </summary>
    private long RoomMoney => new SqliteRoomAccounts(db).Load(Gsn).Money;

    [Fact]
    public void The_joined_events_are_the_seeded_ones_and_a_bad_seed_changes_nothing()
    {
        string LevelUp(long gsn = Gsn) => (string)Lobby("0", gsn)["value"]!["user_event_join_info"]!["LEVELUP"]!;
        Assert.Equal("N", LevelUp());
        LobbySeed.Apply(store, $$$"""{"accounts":[{"gsn":{{{Gsn}}},"event_join":{"LEVELUP":true}}]}""");
        // The neighbouring account proves that the seed reaches only the gsn it names.
        Assert.Equal(("Y", "N"), (LevelUp(), LevelUp(Gsn + 1)));
        // The bad values are an unknown event next to a valid one, a string in place of a boolean,
        // and an array in place of an object. The first would turn LEVELUP off if entries were
        // applied one by one, so the "Y" checked afterwards shows that nothing was.
        foreach (var bad in new[] { """{"LEVELUP":false,"GOLD":true}""", """{"LEVELUP":"N"}""", "[\"LEVELUP\"]" })
            Assert.Throws<FormatException>(() => LobbySeed.Apply(store, $$$"""{"accounts":[{"gsn":{{{Gsn}}},"event_join":{{{bad}}}}]}"""));
        Assert.Equal("Y", LevelUp());
        LobbySeed.Apply(store, $$$"""{"accounts":[{"gsn":{{{Gsn}}},"event_join":{"LEVELUP":false}}]}""");
        Assert.Equal("N", LevelUp());
    }

    [Fact]
    public void A_first_visit_gets_the_configured_matgo_channels_and_the_accounts_defaults()
    {
        var answer = Lobby("0");
        Assert.Equal(1, (int)answer["result"]!);
        var value = answer["value"]!;
        var channels = value["channel_info"]!["3"]!.AsArray();
        Assert.Equal([301, 302, 303, 304, 305, 306, 307, 308], channels.Select(c => (int)c!["channel_srl"]!));
        Assert.Equal(["자유", "초보", "프로", "마스터", "호구로봇", "친구대전", "1만", "5만"], channels.Select(c => (string)c!["name"]!));
        // The indexer gives null both for an absent member and for a JSON null, so either form
        // satisfies this.
        Assert.All(channels, c => Assert.Null(c!["stake"]));
        Assert.Equal(1_000_000, (long)value["asset_info"]!["cur_money"]!);
        Assert.Equal(1_000_000_000_000_000, (long)value["asset_info"]!["own_money_limit"]!);
        Assert.Equal(1, (int)value["level_info"]!["lev"]!);
        Assert.Equal(0, (int)value["ad_free_info"]!["ad_free"]!);
        Assert.Equal(0, (int)value["free_refill_info"]!["ad_free_info"]!["ad_free"]!);
        Assert.Equal(3, (int)value["free_refill_info"]!["cnt"]!);
        Assert.False((bool)value["block_by_delta_money_pop_info"]!["is_show_pop"]!);
        Assert.Equal("N", (string)value["user_info"]!["new_item_yn"]!);
    }

    [Fact]
    public void The_pc_reader_gets_an_empty_tester_label_and_portal_cash_until_a_seed_sets_them()
    {
        var value = Lobby("0")["value"]!;
        Assert.Equal("", (string)value["qa_user_member_type"]!);
        Assert.Equal(0, (long)value["quiln_cash_info"]!["amt_total"]!);
        LobbySeed.Apply(store, $$"""{"accounts":[{"gsn":{{Gsn}},"qa_user_member_type":"qa,tester","quiln_cash_total":1500,"quiln_cash_event":300}]}""");
        // Asking with the current version drops the channel list but must still carry these
        // fields. The ticket amount was not seeded and stays 0.
        value = Lobby("1")["value"]!;
        Assert.Equal("qa,tester", (string)value["qa_user_member_type"]!);
        Assert.Equal((1500, 300, 0), ((long)value["quiln_cash_info"]!["amt_total"]!, (long)value["quiln_cash_info"]!["amt_event"]!, (long)value["quiln_cash_info"]!["amt_ticket"]!));
        Assert.NotNull(value["free_refill_info"]!["ad_free_info"]);
    }

    [Fact]
    public void A_database_made_before_the_portal_cash_columns_gets_them_and_keeps_its_rows()
    {
        var old = Path.Combine(folder, "old.db");
        // The table is built by hand without the newer columns. The connection is disposed before
        // the store opens the same file, so the upgrade meets a finished database with one row in
        // it.
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + old))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = """
                CREATE TABLE account_assets (gsn INTEGER PRIMARY KEY, safe_money INTEGER NOT NULL DEFAULT 0, safe_money_limit INTEGER NOT NULL DEFAULT 0,
                  marble_cnt INTEGER NOT NULL DEFAULT 0, own_marble_limit INTEGER NOT NULL DEFAULT 0, dia_cnt INTEGER NOT NULL DEFAULT 0,
                  extmoney INTEGER NOT NULL DEFAULT 0, hci TEXT NOT NULL DEFAULT '', effects TEXT NOT NULL DEFAULT '[]');
                INSERT INTO account_assets (gsn, safe_money, dia_cnt) VALUES (4242, 77, 5);
                """;
            cmd.ExecuteNonQuery();
        }
        // Opening the store and loading the account has to be enough to bring the old table up to
        // date; no separate migration call is made.
        var reopened = new LobbyStore(old, ChannelConfig.Load(LocalServerHost.FindDataDirectory()), () => now);
        var a = reopened.Load(Gsn);
        Assert.Equal((77, 5, ""), (a.SafeMoney, a.DiaCnt, a.QaMemberType));
        // A row from before the carried-money limit reads the new accounts' limit, not 0.
        Assert.Equal(1_000_000_000_000_000, a.MoneyLimit);
        Assert.All(a.PortalCash, v => Assert.Equal(0, v));
    }

    [Fact]
    public void The_current_version_gets_the_version_alone_with_the_seeded_money_level_and_assets()
    {
        // This first request comes before the seed, so the seeded values have to replace those of
        // an account that has already visited.
        Lobby("0");
        LobbySeed.Apply(store, $$"""
            {"accounts":[{"gsn":{{Gsn}},"money":250000000,"exp":650,"safe_money":7,"own_money_limit":2000000000,"marble_cnt":950,"own_marble_limit":1000,"dia_cnt":12,"hci":"HCI",
              "effects":[{"eff_code":"class_robot","eff_value":5000,"end_date":99991231235959}]}]}
            """);
        var value = Lobby("1")["value"]!;
        var channelInfo = value["channel_info"]!.AsObject();
        Assert.Equal(["server_channel_version"], channelInfo.Select(p => p.Key));
        Assert.Equal(250_000_000, (long)value["asset_info"]!["cur_money"]!);
        Assert.Equal(2_000_000_000, (long)value["asset_info"]!["own_money_limit"]!);
        Assert.Equal((950, 12, 7), ((int)value["asset_info"]!["marble_cnt"]!, (int)value["asset_info"]!["dia_cnt"]!, (int)value["asset_info"]!["safe_money"]!));
        // An experience of 650 falls into level 7, which starts at 600 and ends where the next
        // level starts, at 700.
        Assert.Equal((7, 600, 700, 50), ((int)value["level_info"]!["lev"]!, (int)value["level_info"]!["lv_start_exp"]!,
            (int)value["level_info"]!["next_lv_start_exp"]!, (int)value["level_info"]!["lv_left_exp"]!));
        Assert.Equal("HCI", (string)value["hci"]!);
        Assert.Equal("class_robot", (string)value["period_eff_info"]![0]!["eff_code"]!);
        // The seeded money must be the same balance the rooms use, not a copy kept for the lobby.
        Assert.Equal(250_000_000, RoomMoney);
    }

    /// <summary>
    /// A limit of 0 means no limit, so even a loss of 5000 does not block. With a limit of 3000, a
    /// loss of 2000 stays below it, and a loss of exactly 3000 already blocks.
    /// </summary>
    [Theory]
    [InlineData(0, -5000, false)]
    [InlineData(3000, -2000, false)]
    [InlineData(3000, -3000, true)]
    public void The_daily_loss_block_follows_todays_room_results_against_the_limit(long limit, long change, bool blocked)
    {
        LobbySeed.Apply(store, "{\"daily_loss_limit\":" + limit + "}");
        store.Load(Gsn);
        // The room side gets the same clock as the store. With the machine's own time the result
        // would fall on another day and would not count towards today's loss.
        new SqliteRoomAccounts(db, localNow: () => now).ApplyResult(Gsn, change, HandResultKind.Loss);
        var block = Lobby("0")["value"]!["block_by_delta_money_pop_info"]!;
        Assert.Equal(blocked, (bool)block["is_show_pop"]!);
        // The block lasts until midnight, nine hours after the test's 15:00.
        Assert.Equal(blocked ? 9 * 3600 : 0, (long)block["remain_time"]!);
    }

    [Fact]
    public void The_accounts_own_limits_give_its_blocks_the_lobbys_limit_the_others_and_a_bad_seed_changes_nothing()
    {
        // The seeded results add up to a loss of 3000, which meets the account's own limit and not
        // the lobby's 1,000,000. Their 90 and 30 minutes make 2 hours, which meets the play-time
        // limit. The draw names no money and leaves the sum as it is.
        LobbySeed.Apply(store, $$"""
            {"daily_loss_limit": 1000000, "accounts":[{"gsn":{{Gsn}},"daily_loss_limit":3000,"play_time_limit":2,
              "results_today":[{"result":"loss","money":-3000,"play_minutes":90},{"result":"draw","play_minutes":30}]}]}
            """);
        var block = Lobby("0")["value"]!["block_by_delta_money_pop_info"]!;
        Assert.Equal((true, 3000L, -3000L), ((bool)block["is_show_pop"]!, (long)block["current_grade_money"]!, (long)block["game_delta_money"]!));
        Assert.Equal((true, 2L, 2L, 9 * 3600L), ((bool)block["show_play_time_pop"]!, (long)block["play_time_limit"]!, (long)block["user_play_time"]!,
            (long)block["play_time_remain_time"]!));
        // An account without limits of its own falls back to the lobby's loss limit, and has no
        // play-time limit at all.
        var other = Lobby("0", Gsn + 1)["value"]!["block_by_delta_money_pop_info"]!;
        Assert.Equal((false, 1_000_000L, false), ((bool)other["is_show_pop"]!, (long)other["current_grade_money"]!, (bool)other["show_play_time_pop"]!));
        Assert.Null(other["play_time_limit"]);

        // The unknown result "tie" fails the seed after a valid limit of 5 in the same entry. The
        // next check still finds the lobby's limit, so that 5 was not stored.
        Assert.Throws<FormatException>(() => LobbySeed.Apply(store, $$"""{"accounts":[{"gsn":{{Gsn + 1}},"daily_loss_limit":5,"results_today":[{"result":"tie"}]}]}"""));
        Assert.Equal(1_000_000, store.SelfCareToday(Gsn + 1).Limits.DailyLossLimit);
    }

    [Fact]
    public void An_instant_refill_grants_once_per_count_below_the_threshold_in_one_change()
    {
        // One refill is left and 50,000 is low enough to use it: 50,000 + 1,000,000 = 1,050,000,
        // and the count drops to 0.
        LobbySeed.Apply(store, $"{{\"accounts\":[{{\"gsn\":{Gsn},\"money\":50000,\"refill_count\":1}}]}}");
        var granted = Refill();
        Assert.Equal(1, (int)granted["result"]!);
        Assert.Equal(1_000_000, (long)granted["value"]!["use_free_refill_coupon"]!["recv_money"]!);
        Assert.Equal(0, (int)granted["value"]!["free_refill_info"]!["cnt"]!);
        Assert.Equal(1_050_000, RoomMoney);

        // Puts the money back to 50,000 without naming a count, so the used-up count stays. The
        // refusal that follows is therefore due to the count and not to the balance.
        LobbySeed.Apply(store, $"{{\"accounts\":[{{\"gsn\":{Gsn},\"money\":50000}}]}}");
        Assert.Equal(0, (int)Refill()["result"]!);
        Assert.Equal(50_000, RoomMoney);
    }

    /// <summary>
    /// The first case has the right kind but too much money. The other two have only 10, far below
    /// the threshold, so their kind alone causes the refusal.
    /// </summary>
    [Theory]
    [InlineData(100_000, "instant")]
    [InlineData(10, "friend_invite")]
    [InlineData(10, "other")]
    public void A_refill_above_the_threshold_or_of_another_kind_is_refused(long money, string type)
    {
        LobbySeed.Apply(store, $"{{\"accounts\":[{{\"gsn\":{Gsn},\"money\":{money}}}]}}");
        Assert.Equal(0, (int)Refill(type)["result"]!);
        Assert.Equal(money, RoomMoney);
    }

    [Fact]
    public void A_new_day_brings_new_refills()
    {
        // No money and no refills left: the account qualifies by its balance, and only the count
        // stands in the way until the day changes.
        LobbySeed.Apply(store, $"{{\"accounts\":[{{\"gsn\":{Gsn},\"money\":0,\"refill_count\":0}}]}}");
        Assert.Equal(0, (int)Refill()["result"]!);
        now = now.AddDays(1);
        Assert.Equal(1, (int)Refill()["result"]!);
    }

    [Fact]
    public void The_intro_carries_the_accounts_money()
    {
        // The intro is built from the fixture files in the web folder, but its money must come
        // from the account's row.
        var fixtures = new WebApiFixtures(Path.Combine(LocalServerHost.FindDataDirectory()!, "web"));
        LobbySeed.Apply(store, $"{{\"accounts\":[{{\"gsn\":{Gsn},\"money\":1234}}]}}");
        var intro = JsonNode.Parse(new IntroAnswer(store, fixtures).Handle(Request("intro", "{}")))!;
        Assert.Equal(1234, (long)intro["value"]!["class_compensation_info"]!["cur_money"]!);
        Assert.Equal(0, (long)intro["value"]!["class_compensation_info"]!["receive_money"]!);
    }

    /// <summary>
    /// The first seed has a valid entry ahead of a negative amount, so writing entries as they are
    /// read would leave 5 behind. The second lacks the gsn, and the third is an array instead of an
    /// object.
    /// </summary>
    [Theory]
    [InlineData("{\"accounts\":[{\"gsn\":4242,\"money\":5},{\"gsn\":4242,\"money\":-1}]}")]
    [InlineData("{\"accounts\":[{\"money\":5}]}")]
    [InlineData("[1]")]
    public void A_bad_seed_changes_nothing(string seed)
    {
        store.Load(Gsn);
        Assert.Throws<FormatException>(() => LobbySeed.Apply(store, seed));
        Assert.Equal(1_000_000, RoomMoney);
    }

    [Fact]
    public void New_accounts_take_the_seeded_defaults()
    {
        LobbySeed.Apply(store, "{\"defaults\":{\"money\":777,\"marble_cnt\":5}}");
        // Uses an account number that nothing has touched yet, since the defaults are meant for
        // accounts created after the seed.
        var assets = Lobby("0", gsn: 99)["value"]!["asset_info"]!;
        Assert.Equal((777, 5), ((long)assets["cur_money"]!, (long)assets["marble_cnt"]!));
    }

    [Fact]
    public void A_broken_channel_file_falls_back_to_the_built_in_channels()
    {
        var dir = Directory.CreateDirectory(Path.Combine(folder, "data")).FullName;
        File.WriteAllText(Path.Combine(dir, "channels.json"), "{broken");
        // Collects what the loader reports. A broken file must not throw: it costs one message and
        // leaves the two built-in channels.
        var lines = new List<string>();
        var config = ChannelConfig.Load(dir, lines.Add);
        Assert.Equal([301, 302], config.Channels.Select(c => c.Id));
        Assert.Single(lines);
    }
}
