/*
 * Drives the shop's list, hot-deal, purchase and time-bonus handlers in process against a
 * temporary SQLite database, with the clock held in a field that tests move forward by hand.
 * Queries call a handler's Handle directly, while purchases, bonuses and shop seeds run inside the
 * DatabaseWriter, which hands them the connection to write on. Two accounts start with 1000 money
 * and a dia_cnt of 1000, so balances can be compared with exact sums. Tests check the JSON answers
 * and also the balance read back from the database.
 */
using System.Text;
using System.Text.Json.Nodes;
using Matgo.LocalServer;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.Accounts.Store;
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.WebApi;
using Matgo.LocalServer.WebApi.Lobby;
using Matgo.LocalServer.WebApi.Store;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Matgo.Tests.LocalServer.WebApi.Store;

/// <summary>
/// The store's shop: "shop/list" from the configured layout and the SQLite state, "shop/hotdeal_state",
/// hot-deal pieces counted with their grant, and "event/gift_time_bonus" granting one prize per ready time.
/// </summary>
public sealed class StoreShopTests : IDisposable
{
    private const long Gsn = 5151, Other = 5252;
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no database, folder or clock
    /// setting carries over from one case to the next.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("matgo-shop-").FullName;
    private readonly string db;
    private readonly Matgo.LocalServer.Storage.DatabaseWriter writer;
    private readonly LobbyStore lobby;
    private readonly StoreShop shop;
    /// <summary>
    /// The lobby and the shop read this through a lambda, so assigning a later value moves time for
    /// both at once. Between assignments time stands still, which is why remaining seconds can be
    /// asserted exactly.
    /// </summary>
    private DateTime now = new(2026, 12, 17, 16, 0, 0);

    /// <summary>
    /// The lobby is given the writer and the shop is not: shop writes use the connection passed in
    /// by the caller's writer.Run. The account seed comes last because it needs the finished lobby.
    /// </summary>
    public StoreShopTests()
    {
        db = Path.Combine(folder, "localserver.db");
        writer = new Matgo.LocalServer.Storage.DatabaseWriter(db);
        var data = LocalServerHost.FindDataDirectory();
        lobby = new LobbyStore(db, ChannelConfig.Load(data), () => now, writer: writer);
        var catalog = StoreCatalog.Load(data);
        shop = new StoreShop(db, data, catalog, () => "http://img", () => now);
        LobbySeed.Apply(lobby, """{"accounts":[{"gsn":5151,"money":1000,"dia_cnt":1000},{"gsn":5252,"money":1000,"dia_cnt":1000}]}""");
    }

    /// <summary>
    /// The writer is closed first and the pooled connections next, because an open handle on the
    /// database can keep the folder from being deleted. An IOException on deletion leaves the
    /// folder behind instead of failing the test.
    /// </summary>
    public void Dispose()
    {
        writer.Dispose();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private static WebApiRequest Request(long gsn, string path, string body) => new(gsn, 1, path, Encoding.UTF8.GetBytes(body));

    private JsonObject List(string type, long gsn = Gsn) =>
        (JsonObject)JsonNode.Parse(new ShopList(shop).Handle(Request(gsn, "shop/list", "{\"shop_type\":\"" + type + "\"}")))!["value"]!;

    /// <summary>
    /// Returns the inner result_code, 1 for an open deal and 0 otherwise. The handler runs
    /// synchronously, so its exceptions reach the test unwrapped.
    /// </summary>
    private int DealState(string body) =>
        (int)JsonNode.Parse(new HotdealState(shop, db).Handle(Request(Gsn, "shop/hotdeal_state", body)))!["value"]!["hotdeal_state_info"]!["result_code"]!;

    /// <summary>
    /// Buys one piece and returns 1 when it was sold, 0 when it was refused. Blocking on Result
    /// makes sure the write has finished before a test reads a balance.
    /// </summary>
    private int Buy(long gsn, int goodsId) =>
        (int)JsonNode.Parse(writer.Run(c => new BuyGoods(lobby, StoreCatalog.Load(LocalServerHost.FindDataDirectory()))
            .Write(Request(gsn, "buy/goods", "{\"goods_id\":" + goodsId + ",\"amount\":1}"), c)).Result)!["value"]!["goods_purchase"]!["result_code"]!;

    private JsonObject Bonus(long gsn = Gsn) =>
        (JsonObject)JsonNode.Parse(writer.Run(c => new GiftTimeBonus(lobby, shop).Write(Request(gsn, "event/gift_time_bonus", "{}"), c)).Result)!["value"]!;

    /// <summary>
    /// Loads the row through a separate reader of the same database, so it shows what was stored
    /// and not what an answer claimed.
    /// </summary>
    private long Money(long gsn) => new SqliteRoomAccounts(db).Load(gsn).Money;

    /// <summary>
    /// Wait holds the test until the seed is written. It wraps a failed task's error in an
    /// AggregateException, so tests of bad seeds use ThrowsAny, which accepts derived types, and
    /// not Throws, which wants the exact type.
    /// </summary>
    private void Seed(string json) => writer.Run(c =>
    {
        shop.ApplySeed((JsonObject)JsonNode.Parse(json)!, c);
        return 0;
    }).Wait();

    [Fact]
    public void The_list_lays_out_the_shop_of_its_type_with_catalogue_prices_badges_pictures_and_state()
    {
        var value = List("G");
        var list = (JsonObject)value["shop_goods_list"]!;
        Assert.Equal(["메인", "핫딜", "카드", "다이아", "클래스", "아이템"], list.Select(p => p.Key));
        Assert.Equal(["머니", "구슬"], ((JsonObject)list["카드"]!).Select(p => p.Key));
        var first = list["카드"]!["머니"]![0]!;
        Assert.Equal((101, "머니 1억", 50L, "D", "http://img/goods_101.png"),
            ((int)first["goods_id"]!, (string)first["goods_name"]!, (long)first["goods_price"]!, (string)first["price_type"]!, (string)first["goods_img_url"]!));
        Assert.Equal("머니 상품은 구매 즉시 지급됩니다.", (string)first["shop_desc"]!);
        // Indexing an absent key gives null, so this holds whether the field is left out or
        // written as JSON null.
        Assert.Null(list["카드"]!["머니"]![1]!["shop_desc"]);
        var deal = list["핫딜"]!["없음"]![0]!;
        // The window runs from 24 hours before the test clock to 48 hours after it, and 10 of the
        // 100 pieces are left.
        Assert.Equal((1, 100, 90, "20261216160000", "20261219160000"),
            ((int)deal["hotdeal_id"]!, (int)deal["hot_deal_ready_cnt"]!, (int)deal["hot_deal_sell_cnt"]!, (string)deal["start_date"]!, (string)deal["end_date"]!));
        // The value is beyond the range of int and must be read as long.
        Assert.Equal(3_000_000_000_000_000L, (long)value["goods_eff"]!["612"]![0]!["eff_value"]!);
        Assert.Equal(["오늘의 추천", "다이아 특가"], value["shop_slot_info"]!["recommend"]!.AsArray().Take(2).Select(s => (string)s!["main_title"]!));
        Assert.Equal(55000L, (long)value["shop_slot_info"]!["recommend"]![1]!["goods_price"]!);
        Assert.Equal(0, (int)value["time_bonus_info"]!["remaining_time"]!);
        Assert.Null(value["channel_offer_info"]);
        Assert.Equal("클래스몰", ((JsonObject)List("S")["shop_goods_list"]!).First().Key);
    }

    /// <summary>
    /// The cases are an unknown letter, a number, a missing field, an array and text that does not
    /// parse. They may fail with different exception types, hence ThrowsAny.
    /// </summary>
    [Theory]
    [InlineData("""{"shop_type":"X"}""")]
    [InlineData("""{"shop_type":7}""")]
    [InlineData("""{}""")]
    [InlineData("""[1]""")]
    [InlineData("""not json""")]
    public void A_list_of_no_known_shop_type_is_refused(string body) =>
        Assert.ThrowsAny<Exception>(() => new ShopList(shop).Handle(Request(Gsn, "shop/list", body)));

    [Fact]
    public void A_hot_deal_is_open_while_it_has_pieces_left_and_its_dates_hold()
    {
        Assert.Equal(1, DealState("""{"goods_id":104}"""));
        Assert.Equal(1, DealState("""{"goods_id":"105"}"""));
        // Goods outside a hot deal, unknown goods and a missing id are answered with 0; a body
        // that is not an object throws instead.
        Assert.Equal(0, DealState("""{"goods_id":101}"""));
        Assert.Equal(0, DealState("""{"goods_id":99999}"""));
        Assert.Equal(0, DealState("""{}"""));
        Assert.ThrowsAny<Exception>(() => DealState("""[]"""));
        // Goods 105 was open at the starting time, so the clock alone closes its deal here.
        now = now.AddHours(24);
        Assert.Equal(0, DealState("""{"goods_id":105}"""));
    }

    /// <summary>
    /// The seed leaves one piece, 100 ready less 99 sold, in a window from 60 seconds ago to 60
    /// seconds ahead. The first buyer takes it and the second is refused with money unchanged.
    /// </summary>
    [Fact]
    public void The_last_piece_of_a_hot_deal_is_sold_once_and_a_closed_deal_sells_nothing()
    {
        Seed("""{"hotdeals":[{"hotdeal_id":1,"goods_id":104,"ready":100,"sold":99,"starts_seconds_ago":60,"ends_in_seconds":60}]}""");
        Assert.Equal(1, Buy(Gsn, 104));
        Assert.Equal(0, Buy(Other, 104));
        Assert.Equal((1000L + 500_000_000, 1000L), (Money(Gsn), Money(Other)));
        Assert.Equal(0, DealState("""{"goods_id":104}"""));
        // The count stops at 100: the sale added one to 99 and the refused purchase added nothing.
        Assert.Equal(100, (int)List("G")["shop_goods_list"]!["핫딜"]!["없음"]![0]!["hot_deal_sell_cnt"]!);
        // Goods 105 sells to one account while its deal is open; a day later the other account is
        // refused and its balance stays as it was.
        Assert.Equal(1, Buy(Other, 105));
        now = now.AddHours(24);
        Assert.Equal(0, Buy(Gsn, 105));
        Assert.Equal(1000L + 500_000_000, Money(Gsn));
    }

    [Fact]
    public void The_time_bonus_grants_one_prize_per_ready_time_and_counts_down_from_its_next_time()
    {
        var first = Bonus();
        var reward = first["time_bonus_reward"]!;
        Assert.Equal((1, 10800, "10억 냥"), ((int)reward["res"]!, (int)reward["remaining_time"]!, (string)reward["max_desc"]!));
        // The prize is taken from the answer, not fixed in the test, and then compared with both
        // the stored balance and the one in asset_info.
        var prize = (long)reward["reward_money"]!;
        Assert.Equal(1000L + prize, Money(Gsn));
        Assert.Equal(1000L + prize, (long)first["asset_info"]!["cur_money"]!);
        // 600 of the 10800 seconds have passed, so 10200 remain. The early request gets -1 and no
        // money, and the shop list reports the same wait.
        now = now.AddSeconds(600);
        var early = Bonus()["time_bonus_reward"]!;
        Assert.Equal((-1, 10200), ((int)early["res"]!, (int)early["remaining_time"]!));
        Assert.Equal(1000L + prize, Money(Gsn));
        Assert.Equal(10200, (int)List("G")["time_bonus_info"]!["remaining_time"]!);
        // 600 + 10200 = 10800 seconds, so the bonus is ready at the exact end of the wait, not a
        // second later.
        now = now.AddSeconds(10200);
        Assert.Equal(1, (int)Bonus()["time_bonus_reward"]!["res"]!);
    }

    /// <summary>
    /// The final request shows that a refused one does not use up the ready time: a proper body
    /// still wins the prize afterwards.
    /// </summary>
    [Theory]
    [InlineData("[1]")]
    [InlineData("not json")]
    [InlineData("")]
    public void A_malformed_time_bonus_request_is_refused_and_grants_nothing(string body)
    {
        Assert.ThrowsAny<Exception>(() => writer.Run(c => new GiftTimeBonus(lobby, shop).Write(Request(Gsn, "event/gift_time_bonus", body), c)).Result);
        Assert.Equal(1000L, Money(Gsn));
        Assert.Equal(1, (int)Bonus()["time_bonus_reward"]!["res"]!);
    }

    /// <summary>
    /// Six requests are started together, not two. The clock does not move, so once one has won,
    /// the other five fall within its waiting time and get -1.
    /// </summary>
    [Fact]
    public async Task Two_time_bonus_requests_at_once_give_one_prize()
    {
        var bonus = new GiftTimeBonus(lobby, shop);
        var answers = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => writer.Run(c => bonus.Write(Request(Other, "event/gift_time_bonus", "{}"), c))));
        var res = answers.Select(a => (int)JsonNode.Parse(a)!["value"]!["time_bonus_reward"]!["res"]!).ToList();
        Assert.Equal((1, 5), (res.Count(r => r == 1), res.Count(r => r == -1)));
        Assert.True(Money(Other) > 1000);
    }

    [Fact]
    public void Seeds_set_the_time_bonus_and_open_special_offers_counted_from_local_now()
    {
        // The second offer ended 5 seconds ago and must not be listed. Doubled braces insert Gsn;
        // single ones belong to the JSON.
        Seed($$"""{"time_bonus":[{"gsn":{{Gsn}},"remaining_seconds":601}],"offers":[{"gsn":{{Gsn}},"offer_id":3,"goods_id":502,"img":"main_dia.png","valid_seconds":3600},{"gsn":{{Gsn}},"offer_id":4,"goods_id":102,"valid_seconds":-5}]}""");
        var lobbyAnswer = JsonNode.Parse(new LobbyAnswer(lobby, shop: shop).Handle(Request(Gsn, "lobby", "{}")))!["value"]!;
        Assert.Equal((601, "10억 냥"), ((int)lobbyAnswer["time_bonus_info"]!["remaining_time"]!, (string)lobbyAnswer["time_bonus_info"]!["max_desc"]!));
        var early = Bonus()["time_bonus_reward"]!;
        Assert.Equal((-1, 601), ((int)early["res"]!, (int)early["remaining_time"]!));
        var offers = List("G")["channel_offer_info"]!.AsArray();
        var offer = Assert.Single(offers)!;
        Assert.Equal((3L, 502, 3600, "http://img/main_dia.png"), ((long)offer["offer_id"]!, (int)offer["goods_id"]!, (int)offer["valid_time"]!, (string)offer["img_url"]!));
        // An account with no open offers gets null here, not an empty array.
        Assert.Null(List("G", Other)["channel_offer_info"]);
        // A hot deal on goods the catalogue does not have is refused, as are offers given as an
        // object instead of an array.
        Assert.ThrowsAny<Exception>(() => Seed("""{"hotdeals":[{"hotdeal_id":9,"goods_id":99999}]}"""));
        Assert.ThrowsAny<Exception>(() => Seed("""{"offers":{"gsn":1}}"""));
    }
}
