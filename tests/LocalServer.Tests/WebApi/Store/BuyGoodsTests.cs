/*
 * Runs the "buy/goods" handler against a temporary SQLite database and the catalogue in the data
 * directory. The constructor seeds one account, Buy sends a body through the DatabaseWriter as one
 * batch, and Held and Purchases read back what was stored. Each test compares balances and
 * purchase rows with the seed, so the expected sums depend on both the seed and the catalogue's
 * prices.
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

/// <summary>"buy/goods": the price from the catalogue, the balance checked in the grant's transaction, nothing granted on a refusal.</summary>
public sealed class BuyGoodsTests : IDisposable
{
    private const long Gsn = 4343;
    private readonly string folder = Directory.CreateTempSubdirectory("matgo-buy-").FullName;
    private readonly string db;
    private readonly Matgo.LocalServer.Storage.DatabaseWriter writer;
    private readonly LobbyStore store;
    private readonly BuyGoods buy;

    /// <summary>
    /// The writer comes first because the lobby store is given it, so the store and the purchases
    /// write through the same one. The seed of 130 dia, 600 marbles and 35 stars is chosen against
    /// the prices: it pays for some goods but not for the dearer refusals.
    /// </summary>
    public BuyGoodsTests()
    {
        db = Path.Combine(folder, "localserver.db");
        writer = new Matgo.LocalServer.Storage.DatabaseWriter(db);
        var data = LocalServerHost.FindDataDirectory();
        store = new LobbyStore(db, ChannelConfig.Load(data), writer: writer);
        buy = new BuyGoods(store, StoreCatalog.Load(data));
        LobbySeed.Apply(store, """{"accounts":[{"gsn":4343,"money":1000,"dia_cnt":130,"marble_cnt":600,"star_cnt":35}]}""");
    }

    public void Dispose()
    {
        // Purchases uses pooled connections, which would keep the file open and block the delete
        // unless the pools are cleared.
        writer.Dispose();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private JsonObject Buy(string body) =>
        (JsonObject)JsonNode.Parse(writer.Run(c => buy.Write(new WebApiRequest(Gsn, 1, "buy/goods", Encoding.UTF8.GetBytes(body)), c)).Result)!;

    /// <summary>
    /// Money is read through a newly made SqliteRoomAccounts and the other three from the lobby
    /// store, so one tuple covers the whole balance.
    /// </summary>
    private (long Money, long Dia, long Marble, long Star) Held()
    {
        var a = store.Load(Gsn);
        return (new SqliteRoomAccounts(db).Load(Gsn).Money, a.DiaCnt, a.MarbleCnt, a.StarCnt);
    }

    /// <summary>
    /// Before any purchase the table may not exist, and counting its rows would then throw. Its
    /// name is looked up in sqlite_master first, and a missing table counts as 0.
    /// </summary>
    private long Purchases()
    {
        using var c = new SqliteConnection("Data Source=" + db);
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT count(*) FROM sqlite_master WHERE name = 'goods_purchases'";
        if ((long)cmd.ExecuteScalar()! == 0) return 0;
        cmd.CommandText = "SELECT count(*) FROM goods_purchases";
        return (long)cmd.ExecuteScalar()!;
    }

    [Fact]
    public void Dia_marble_and_star_goods_pay_their_catalogue_price_and_grant_what_the_catalogue_says()
    {
        // Two units cost 100 of the 130 dia, 50 each, and bring 100,000,000 money each.
        var answer = Buy("""{"goods_id":101,"amount":2,"tracking_code":"t"}""");
        Assert.Equal(1, (int)answer["value"]!["goods_purchase"]!["result_code"]!);
        Assert.Equal(200_000_000L, (long)answer["value"]!["goods_purchase"]!["give_money"]!);
        Assert.Equal(30L, (long)answer["value"]!["asset_info"]!["dia_cnt"]!);
        Assert.Equal((1000L + 200_000_000, 30L, 600L, 35L), Held());

        // Numbers may come as their decimal text; marbles and stars pay the same way.
        Buy("""{"goods_id":"201","amount":"1"}""");
        // Together with the purchase above this takes 500 marbles and 30 stars and adds 10 dia and
        // 50,000,000 money.
        Buy("""{"goods_id":301,"amount":1}""");
        Assert.Equal((1000L + 250_000_000, 40L, 100L, 5L), Held());
        // One row per purchase, not per unit: the first bought two units and still counts once.
        Assert.Equal(3, Purchases());
    }

    /// <summary>
    /// 4294967297 is 2^32 + 1 and would turn into a valid amount of 1 if it were cut to 32 bits. A
    /// negative amount would turn the price into a credit. Two of goods 301 need 60 stars where 35
    /// are held.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "too little dia", """{"goods_id":102,"amount":2}""" },
        { "unknown goods", """{"goods_id":999,"amount":1}""" },
        { "real-money goods", """{"goods_id":501,"amount":1}""" },
        { "zero amount", """{"goods_id":101,"amount":0}""" },
        { "negative amount", """{"goods_id":101,"amount":-5}""" },
        { "more than the most", """{"goods_id":101,"amount":11}""" },
        { "huge amount", """{"goods_id":101,"amount":4294967297}""" },
        { "no amount", """{"goods_id":101}""" },
        { "too few stars", """{"goods_id":301,"amount":2}""" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_purchase_answers_result_code_0_and_changes_nothing(string name, string body)
    {
        // Taken before the call, so the comparison covers money, dia, marbles and stars at once.
        var before = Held();
        var answer = Buy(body);
        Assert.True((int)answer["value"]!["goods_purchase"]!["result_code"]! == 0, name);
        Assert.Equal(before, Held());
        Assert.Equal(0, Purchases());
    }

    [Fact]
    public void A_body_that_is_no_object_is_a_malformed_request()
    {
        // Unlike a bad amount, which is answered with result code 0, a body that is an array
        // throws.
        var e = Assert.ThrowsAny<Exception>(() => Buy("""[1]"""));
        // Waiting on the writer's task may wrap the exception in an AggregateException, so the
        // inner one is taken when there is one. IsType accepts exactly FormatException, not a
        // derived type.
        Assert.IsType<FormatException>(e is AggregateException a ? a.InnerException : e);
        Assert.Equal((1000L, 130L, 600L, 35L), Held());
    }
}
