/*
 * Checks the star raffle from end to end against a fresh SQLite database, a small built-in rule
 * and a clock the tests can move. Enter sends an entry through the single writer, Shop opens the
 * raffle page, and Stars and Entries read back what was stored. The constructor seeds two
 * accounts, one with 25 stars and one with 5, and the tests' arithmetic starts from those balances
 * unless they seed again. Moving the clock past an end date closes goods or the season, and the
 * next opening of the shop then carries out the draw.
 */
using System.Text;
using System.Text.Json.Nodes;
using Matgo.LocalServer;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.Storage;
using Matgo.LocalServer.WebApi;
using Matgo.LocalServer.WebApi.GoldCar;
using Matgo.LocalServer.WebApi.Lobby;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Matgo.Tests.LocalServer.WebApi.GoldCar;

/// <summary>
/// The raffle for the session's account: the season and goods answered from the rule and SQLite, an entry checked for
/// its season, period, stars and entries and then paid once; refusals and bad bodies move nothing; ended goods drawn once.
/// </summary>
public sealed class GoldCarRaffleTests : IDisposable
{
    private const long Me = 8101, Other = 8102;
    /// <summary>
    /// The lobby reads the clock through a lambda over this field, so assigning it in the middle of
    /// a test moves time for the store as well.
    /// </summary>
    private DateTime now = new(2026, 12, 19, 12, 0, 0);
    private readonly string folder = Directory.CreateTempSubdirectory("matgo-goldcar-").FullName;
    private readonly string db;
    private readonly DatabaseWriter writer;
    private readonly LobbyStore lobby;
    private readonly GoldCarStore store;

    /// <summary>
    /// Goods 51 cost 10 stars, allow 2 entries and run to the season's end. Goods 52 cost 1 star,
    /// have 2 prizes and close on 19 December at 13:00, one hour after the starting clock, so a
    /// test can end them while the season is still open.
    /// </summary>
    private const string Rule = """
        {"seasons":[{"season_srl":5,"name":"겨울","img_url":"","start_date":"20261201000000","end_date":"20261231235959","goods":[
          {"reward_srl":51,"name":"자동차","type":1,"label":1,"order_no":1,"prize_cnt":1,"spend_star":10,"max_apply_cnt":2,"start_date":"20261201000000","end_date":"20261231235959"},
          {"reward_srl":52,"name":"지난 쿠폰","type":2,"label":3,"order_no":2,"prize_cnt":2,"spend_star":1,"max_apply_cnt":9,"start_date":"20261201000000","end_date":"20261219130000","prize_money":50000}]}]}
        """;

    public GoldCarRaffleTests()
    {
        db = Path.Combine(folder, "localserver.db");
        writer = new DatabaseWriter(db);
        lobby = new LobbyStore(db, ChannelConfig.Load(LocalServerHost.FindDataDirectory()), () => now, writer);
        store = new GoldCarStore(lobby, db, GoldCarRule.Parse((JsonObject)JsonNode.Parse(Rule)!));
        LobbySeed.Apply(lobby, $$"""{"accounts":[{"gsn":{{Me}},"star_cnt":25,"star_cnt_limit":100},{"gsn":{{Other}},"star_cnt":5}]}""");
    }

    public void Dispose()
    {
        writer.Dispose();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Blocks until the writer has run the change, so stars and entries can be read straight after
    /// it. A failed change would come out of Result wrapped in an AggregateException; the bad-body
    /// test awaits the task and sees the bare exception.
    /// </summary>
    private JsonObject Enter(string body, long gsn = Me) =>
        (JsonObject)JsonNode.Parse(writer.Run(c => new GoldenShopReward(store).Write(new WebApiRequest(gsn, 1, "", Encoding.UTF8.GetBytes(body)), c)).Result)!;

    private JsonObject Enter(long reward, long season = 5, long gsn = Me) =>
        Enter($$"""{"season_srl":{{season}},"reward_srl":{{reward}},"account_info":"someone(ab***f)"}""", gsn);

    private static int Code(JsonObject answer) => answer["value"]!["result_code"]!["result_code"]!.GetValue<int>();

    /// <summary>
    /// Opens the shop in two steps: WriteFirst may hand back a task for work that must be stored
    /// before the answer, or null when there is none, and Handle then builds the answer. Without
    /// the wait, the answer could be built before that work was stored.
    /// </summary>
    private JsonObject Shop(long gsn = Me)
    {
        var handler = new GoldenShop(store);
        handler.WriteFirst(new WebApiRequest(gsn, 1, "", default))?.Wait();
        return (JsonObject)JsonNode.Parse(handler.Handle(new WebApiRequest(gsn, 1, "", default)))!;
    }

    private long Stars(long gsn = Me) => lobby.Load(gsn).StarCnt;

    private long Entries() => lobby.Read(c => Sql.Scalar(c, null, "SELECT COUNT(*) FROM goldcar_entries") ?? 0);

    [Fact]
    public void An_entry_takes_the_goods_stars_once_and_the_one_past_the_limit_is_refused()
    {
        // Seeding sets the balance and does not add to it: 35 stars, then 25 and 15 after two
        // entries at 10. The 15 left would pay for a third, so only the limit of 2 can refuse it.
        LobbySeed.Apply(lobby, $$"""{"accounts":[{"gsn":{{Me}},"star_cnt":35}]}""");
        var first = Enter(51);
        Assert.Equal(GoldenShopReward.Success, Code(first));
        Assert.Equal(25, first["value"]!["star_info"]!["star_cnt"]!.GetValue<long>());
        Assert.Equal(1, first["value"]!["golden_shop_reward_info"]![0]!["apply_cnt"]!.GetValue<long>());
        Assert.Equal(GoldenShopReward.Success, Code(Enter(51)));
        Assert.Equal(GoldenShopReward.EntryOver, Code(Enter(51)));
        Assert.Equal((15L, 2L), (Stars(), Entries()));

        var shop = Shop();
        Assert.Equal(GoldenShop.Key, shop["key"]!.GetValue<string>());
        var entries = shop["value"]!["golden_apply_user_info"]!.AsArray();
        // The account's entries come newest first, each with the running count at that entry,
        // hence 2 before 1.
        Assert.Equal([2L, 1L], entries.Select(e => e!["sum_apply_cnt"]!.GetValue<long>()));
        Assert.Equal("자동차", entries[0]!["reward_name"]!.GetValue<string>());
        Assert.Equal(0, Shop(Other)["value"]!["golden_shop_reward_info"]![0]!["apply_cnt"]!.GetValue<long>());
    }

    [Fact]
    public void Stars_short_goods_out_of_period_unknown_goods_and_another_season_move_nothing()
    {
        // The other account holds 5 stars against a price of 10.
        Assert.Equal(GoldenShopReward.LackStar, Code(Enter(51, gsn: Other)));
        // One second past the end of goods 52, while season 5 is still running.
        now = new DateTime(2026, 12, 19, 13, 0, 1);
        Assert.Equal(GoldenShopReward.DateOver, Code(Enter(52)));
        Assert.Equal(GoldenShopReward.Error, Code(Enter(99)));
        // A wrong season is refused in the answer's top-level result, not in the nested code that
        // Code reads.
        Assert.Equal(GoldenShop.SeasonOver, Enter(52, season: 4)["result"]!.GetValue<int>());
        Assert.Equal((25L, 5L, 0L), (Stars(), Stars(Other), Entries()));

        // A balance equal to the price is enough: 10 stars pay for one entry and leave 0.
        LobbySeed.Apply(lobby, $$"""{"accounts":[{"gsn":{{Me}},"star_cnt":10}]}""");
        Assert.Equal(GoldenShopReward.Success, Code(Enter(51)));
        Assert.Equal(0, Stars());
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1]")]
    [InlineData("{}")]
    [InlineData("""{"season_srl":5}""")]
    [InlineData("""{"season_srl":"5","reward_srl":51}""")]
    public async Task A_bad_body_is_refused_before_anything_moves(string body)
    {
        await Assert.ThrowsAnyAsync<Exception>(() => writer.Run(c => new GoldenShopReward(store).Write(new WebApiRequest(Me, 1, "", Encoding.UTF8.GetBytes(body)), c)));
        // The seeded 25 stars and an empty entry table show that the refusal came before payment.
        Assert.Equal((25L, 0L), (Stars(), Entries()));
    }

    [Fact]
    public void Outside_every_season_the_shop_answers_2_and_ended_goods_are_drawn_once()
    {
        // Two entrants for two prizes make the draw predictable: both must win, whatever the
        // random order.
        Assert.Equal(GoldenShopReward.Success, Code(Enter(52)));
        Assert.Equal(GoldenShopReward.Success, Code(Enter(52, gsn: Other)));
        Assert.Equal("2명 추첨", Shop()["value"]!["golden_shop_reward_info"]![1]!["winner_info"]!.GetValue<string>());

        // The goods closed at 13:00 the day before, so the next opening of the shop draws them.
        now = new DateTime(2026, 12, 20, 0, 0, 0);
        var goods = Shop()["value"]!["golden_shop_reward_info"]!.AsArray();
        Assert.Equal("당첨자 2명 발표", goods[1]!["winner_info"]!.GetValue<string>());
        Assert.Equal("응모 마감", goods[1]!["closing_info"]!.GetValue<string>());
        // A second opening, by the other account, must find the draw done: still 2 winners and 1
        // draw row.
        Shop(Other);
        Assert.Equal(2, lobby.Read(c => Sql.Scalar(c, null, "SELECT COUNT(*) FROM goldcar_winners WHERE reward_srl = 52")));
        Assert.Equal(1, lobby.Read(c => Sql.Scalar(c, null, "SELECT COUNT(*) FROM goldcar_draws")));
        // Each winner's prize waits in its gift box, given once however often the shop is opened.
        foreach (var gsn in new[] { Me, Other })
            Assert.Equal(1, lobby.Read(c => Sql.Scalar(c, null,
                "SELECT COUNT(*) FROM gifts WHERE gsn = $g AND kind = 'money' AND reward_money = 50000 AND title = '황금마차 당첨 - 지난 쿠폰' AND received = 0",
                ("$g", gsn))));

        now = new DateTime(2027, 1, 1, 0, 0, 0);
        var over = Shop();
        Assert.Equal(GoldenShop.SeasonOver, over["result"]!.GetValue<int>());
        Assert.Null(over["value"]);
        // Goods 51 ended with the season and are drawn too, although nobody entered them here.
        // That adds a second draw row but no gift, so the gift count stays at 2.
        Assert.Equal(2, lobby.Read(c => Sql.Scalar(c, null, "SELECT COUNT(*) FROM goldcar_draws")));
        Assert.Equal(2, lobby.Read(c => Sql.Scalar(c, null, "SELECT COUNT(*) FROM gifts WHERE title LIKE '황금마차 당첨 - %'")));
    }

    /// <summary>
    /// The rows hold a season that ends before it starts, a start date with only a year, goods of
    /// type 3, and seasons given as an object instead of an array.
    /// </summary>
    [Theory]
    [InlineData("""{"seasons":[{"season_srl":1,"start_date":"20260101000000","end_date":"20251231000000"}]}""")]
    [InlineData("""{"seasons":[{"season_srl":1,"start_date":"2026","end_date":"20261231000000"}]}""")]
    [InlineData("""{"seasons":[{"season_srl":1,"start_date":"20260101000000","end_date":"20261231000000","goods":[{"reward_srl":1,"type":3}]}]}""")]
    [InlineData("""{"seasons":{}}""")]
    public void A_rule_out_of_range_is_refused_whole(string json) =>
        Assert.ThrowsAny<Exception>(() => GoldCarRule.Parse((JsonObject)JsonNode.Parse(json)!));
}
