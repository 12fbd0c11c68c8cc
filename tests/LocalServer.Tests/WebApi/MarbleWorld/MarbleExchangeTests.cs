/*
 * Tests trading marbles for money at the account's level tier, and the read path that lists the
 * tiers. The constructor builds the lobby store and the marble world store over one temporary
 * database and one writer, then seeds an account with 100 marbles. Exchange runs the handler on
 * the writer's connection, and Held reads the balances back from the store, so the tests compare
 * stored state as well as the answer. Accepted requests answer result 1, refusals answer 0, and
 * malformed ones throw.
 */
using System.Text;
using System.Text.Json.Nodes;
using Matgo.LocalServer;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.WebApi;
using Matgo.LocalServer.WebApi.Lobby;
using Matgo.LocalServer.WebApi.MarbleWorld;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Matgo.Tests.LocalServer.WebApi.MarbleWorld;

/// <summary>The marble exchange's paths: the tiers only when asked, an exchange of 1 or 10 moved in one change, refusals moving nothing.</summary>
public sealed class MarbleExchangeTests : IDisposable
{
    private const long Me = 7575;
    private readonly string folder = Directory.CreateTempSubdirectory("matgo-exchange-").FullName;
    private readonly Matgo.LocalServer.Storage.DatabaseWriter writer;
    private readonly LobbyStore lobby;
    private readonly MarbleWorldStore store;

    public MarbleExchangeTests()
    {
        var db = Path.Combine(folder, "localserver.db");
        writer = new Matgo.LocalServer.Storage.DatabaseWriter(db);
        var data = LocalServerHost.FindDataDirectory();
        lobby = new LobbyStore(db, ChannelConfig.Load(data), () => new DateTime(2026, 12, 19, 12, 0, 0), writer);
        store = new MarbleWorldStore(lobby, MarbleWorldRules.Load(data)!, db, writer);
        Account(marbles: 100, limit: 100_000_000_000);
    }

    public void Dispose()
    {
        // The writer goes first, then the pools: an open connection to the database would keep the
        // folder from being deleted.
        writer.Dispose();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Applying the seed again sets the same account to new amounts, which lets a test replace the
    /// constructor's values.
    /// </summary>
    private void Account(long marbles, long limit) =>
        LobbySeed.Apply(lobby, $$"""{"accounts":[{"gsn":{{Me}},"money":1000000,"own_money_limit":{{limit}},"marble_cnt":{{marbles}},"level":25}]}""");

    /// <summary>
    /// Waiting on Result makes the write finish before the balances are read, and turns a failure
    /// of the task into an AggregateException.
    /// </summary>
    private JsonObject Exchange(string body) =>
        (JsonObject)JsonNode.Parse(writer.Run(c => new MarbleExchange(store).Write(new WebApiRequest(Me, 1, "", Encoding.UTF8.GetBytes(body)), c)).Result)!;

    private (long Money, long Marbles) Held() => (lobby.Load(Me).Money, lobby.Load(Me).MarbleCnt);

    /// <summary>
    /// The level must match the 25 that Account seeds, otherwise the expected money belongs to
    /// another tier.
    /// </summary>
    private long Tier => store.Rules.TierOf(25).Money;

    [Fact]
    public void Ten_exchanges_move_ten_spends_for_ten_tiers_in_one_change()
    {
        var answer = Exchange("""{"m_count":10}""");
        Assert.Equal(1, (int)answer["result"]!);
        Assert.Equal(10 * Tier, (long)answer["value"]!["marble_ex_change"]!["bijou_change_money"]!);
        Assert.Equal((1_000_000 + 10 * Tier, 100 - 10 * store.Rules.SpendMarbleCnt), Held());
        // The balance in the answer has to be the one after the exchange, equal to what is stored.
        Assert.Equal(Held().Marbles, (long)answer["value"]!["simple_asset_info"]!["marble_cnt"]!);
    }

    /// <summary>
    /// The marble counts sit one below the price: 99 for ten exchanges and 9 for one, which rests
    /// on a spend of 10 marbles.
    /// </summary>
    [Theory]
    [InlineData(10, 99, 100_000_000_000)]
    [InlineData(10, 100, 0)]
    [InlineData(1, 9, 100_000_000_000)]
    public void Too_few_marbles_or_too_little_room_moves_nothing(int count, long marbles, long room)
    {
        // A room of 0 is a marker, not a limit. It sets the limit nine tiers above the money held,
        // so nine exchanges would fit and the tenth would not; the request must fail whole, not
        // pay out nine.
        Account(marbles, room == 0 ? 1_000_000 + 9 * Tier : room);
        var before = Held();
        Assert.Equal(0, (int)Exchange($$"""{"m_count":{{count}}}""")["result"]!);
        Assert.Equal(before, Held());
    }

    [Theory]
    [InlineData("""{"m_count":5}""")]
    [InlineData("""{"m_count":0}""")]
    [InlineData("""{}""")]
    [InlineData("[10]")]
    public void Any_other_count_or_body_is_a_bad_request(string body)
    {
        // The exact type is left open because Result wraps the handler's exception.
        Assert.ThrowsAny<Exception>(() => Exchange(body));
        Assert.Equal((1_000_000L, 100L), Held());
    }

    [Fact]
    public void The_tiers_come_only_when_the_key_names_them()
    {
        JsonNode Read(string key) => JsonNode.Parse(new MarbleExchangeInfo(store).Handle(new WebApiRequest(Me, 1, "", Encoding.UTF8.GetBytes("{\"key\":\"" + key + "\"}"))))!["value"]!;
        Assert.Equal(store.Rules.ExchangeTiers.Count, Read("lev_ex_info, simple_asset_info, spend_marble_cnt")["lev_ex_info"]!.AsArray().Count);
        // Without its name in the key the tier list is absent, while the marble price comes even
        // for an empty key.
        Assert.Null(Read("simple_asset_info, spend_marble_cnt")["lev_ex_info"]);
        Assert.Equal(store.Rules.SpendMarbleCnt, (long)Read("")["spend_marble_cnt"]!);
    }
}
