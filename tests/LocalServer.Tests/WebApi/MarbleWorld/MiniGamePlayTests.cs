/*
 * Tests the mini games of the marble world: playing one, the refusals, the listings and the
 * loading of the rules file. The constructor seeds one account at a fixed clock over a temporary
 * database. Play runs the writing handler on the writer's connection, Read calls the reading ones
 * directly, and Held and store.Plays show what was stored. Prizes come from the shipped rules and
 * the draw may give any row, so the tests work out the expected money from the row in the answer,
 * or call SeedDraws first to make the draws repeat.
 */
using System.Text;
using System.Text.Json.Nodes;
using Matgo.LocalServer;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.WebApi;
using Matgo.LocalServer.WebApi.Lobby;
using Matgo.LocalServer.WebApi.MarbleWorld;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Matgo.Tests.LocalServer.WebApi.MarbleWorld;

/// <summary>
/// The marble world's paths for the session's account: the products and rules listed, a play drawn by the server and its
/// price and prize moved once with its row, every refusal moving nothing, and the rules file checked at the start.
/// </summary>
public sealed class MiniGamePlayTests : IDisposable
{
    private const long Me = 5454;
    private static readonly DateTime Now = new(2026, 12, 19, 12, 0, 0);
    private readonly string folder = Directory.CreateTempSubdirectory("matgo-marble-").FullName;
    private readonly string db;
    private readonly Matgo.LocalServer.Storage.DatabaseWriter writer;
    private readonly LobbyStore lobby;
    private readonly MarbleWorldStore store;

    public MiniGamePlayTests()
    {
        db = Path.Combine(folder, "localserver.db");
        writer = new Matgo.LocalServer.Storage.DatabaseWriter(db);
        var data = LocalServerHost.FindDataDirectory();
        lobby = new LobbyStore(db, ChannelConfig.Load(data), () => Now, writer);
        store = new MarbleWorldStore(lobby, MarbleWorldRules.Load(data)!, db);
        Account(money: 1_000_000, limit: 100_000_000_000, marbles: 10, dia: 5, level: 5);
    }

    public void Dispose()
    {
        // The writer is disposed before the pools are cleared, because a connection still open
        // would keep the folder from being deleted.
        writer.Dispose();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Seeding the same account again replaces its amounts, so a test can set up a boundary case
    /// after the constructor ran. The marble limit stays at 1000, far above the counts used.
    /// </summary>
    private void Account(long money, long limit, long marbles, long dia, int level, long safe = 0) =>
        LobbySeed.Apply(lobby, $$"""
            {"accounts":[{"gsn":{{Me}},"money":{{money}},"own_money_limit":{{limit}},"marble_cnt":{{marbles}},"own_marble_limit":1000,"dia_cnt":{{dia}},"level":{{level}},"safe_money":{{safe}}}]}
            """);

    /// <summary>
    /// Stores a draw seed for this account; applying the same number again starts the same sequence
    /// from its beginning.
    /// </summary>
    private void SeedDraws(long seed) => writer.Run(c =>
    {
        MarbleWorldSeed.Apply((JsonObject)JsonNode.Parse($$"""{"mini_games":[{"gsn":{{Me}},"seed":{{seed}}}]}""")!, c, null, Now);
        return 0;
    }).Wait();

    /// <summary>
    /// Result waits until the write is done, so Held sees it, and a failure in the handler comes
    /// out as an AggregateException.
    /// </summary>
    private JsonObject Play(string body) =>
        (JsonObject)JsonNode.Parse(writer.Run(c => new MiniGamePlay(store).Write(new WebApiRequest(Me, 1, MiniGamePlay.Path, Encoding.UTF8.GetBytes(body)), c)).Result)!;

    private JsonObject Read(IWebApiRead handler, string body = "{}") =>
        (JsonObject)JsonNode.Parse(handler.Handle(new WebApiRequest(Me, 1, "", Encoding.UTF8.GetBytes(body))))!;

    private (long Money, long Marbles, long Dia) Held()
    {
        var a = lobby.Load(Me);
        return (a.Money, a.MarbleCnt, a.DiaCnt);
    }

    [Fact]
    public void A_play_moves_its_price_and_prize_once_and_answers_the_row_and_the_stored_assets()
    {
        var answer = Play("""{"mini_game_srl":6}""");
        var use = answer["value"]!["mini_game_use"]!;
        Assert.Equal(1, (int)use["result_code"]!);
        var row = (int)use["mini_game_d_srl"]!;
        // Rows are numbered from 1 and the prize list from 0: row 1 is Prizes[0].
        var prize = store.Rules.Games[6].Prizes[row - 1].Money;
        // Game 6 costs one marble and no diamonds, so 10 marbles become 9 and the 5 diamonds stay.
        Assert.Equal((1_000_000 + prize, 9L, 5L), Held());
        Assert.Equal(1_000_000 + prize, (long)answer["value"]!["asset_info"]!["cur_money"]!);
        Assert.Equal(9, (long)answer["value"]!["asset_info"]!["marble_cnt"]!);
        var play = Assert.Single(store.Plays(Me));
        Assert.Equal((6, row, prize, 1L, 0L), (play.MiniGameSrl, play.DSrl, play.Money, play.Marbles, play.Dia));

        var dia = Play("""{"mini_game_srl":13}""");
        Assert.Equal(1, (int)dia["value"]!["mini_game_use"]!["result_code"]!);
        // Game 13 costs one marble and two diamonds: 9 marbles become 8, and 5 diamonds become 3.
        Assert.Equal((8L, 3L), (Held().Marbles, Held().Dia));
        Assert.Equal(2, store.Plays(Me).Count);
    }

    /// <summary>
    /// Most cases miss a single condition by a little: game 8 is refused at level 9, and at level
    /// 10 it gets as far as the marble check. The last case holds just the one marble that game 6
    /// costs and must go through.
    /// </summary>
    [Theory]
    [InlineData(99, 10, 5, 5, MiniGamePlay.Refusal.UnknownGame)]
    [InlineData(8, 10, 5, 9, MiniGamePlay.Refusal.Level)]
    [InlineData(8, 4, 5, 10, MiniGamePlay.Refusal.Marbles)]
    [InlineData(6, 0, 5, 5, MiniGamePlay.Refusal.Marbles)]
    [InlineData(13, 10, 1, 5, MiniGamePlay.Refusal.Dia)]
    [InlineData(6, 1, 0, 5, MiniGamePlay.Refusal.None)]
    public void Each_refusal_moves_nothing_and_stores_no_play(int serial, long marbles, long dia, int level, MiniGamePlay.Refusal expected)
    {
        Account(money: 1_000_000, limit: 100_000_000_000, marbles: marbles, dia: dia, level: level);
        var before = Held();
        var answer = Play($$"""{"mini_game_srl":{{serial}}}""");
        Assert.Equal((int)expected, (int)answer["value"]!["mini_game_use"]!["result_code"]!);
        // None is the code of a play that went through, so its balances have moved and the two
        // checks below don't apply.
        if (expected == MiniGamePlay.Refusal.None) return;
        Assert.Equal(before, Held());
        Assert.Empty(store.Plays(Me));
    }

    /// <summary>
    /// With over at 0 the top prize fills the limit exactly and the play is allowed; one less of
    /// room refuses it.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_top_prize_must_fit_under_the_limit_with_the_safe_box_counted(long over, bool plays)
    {
        var top = store.Rules.Games[6].TopPrize;
        // The limit is the money held, the safe box's 500,000 and the top prize, less over.
        // Leaving the safe box out of the sum would let the second case through. The check uses
        // the top prize and not the drawn one, so the outcome doesn't depend on the draw.
        Account(money: 1_000_000, limit: 1_000_000 + 500_000 + top - over, marbles: 10, dia: 0, level: 1, safe: 500_000);
        var code = (int)Play("""{"mini_game_srl":6}""")["value"]!["mini_game_use"]!["result_code"]!;
        Assert.Equal(plays ? 1 : (int)MiniGamePlay.Refusal.MoneyLimit, code);
        Assert.Equal(plays ? 1 : 0, store.Plays(Me).Count);
    }

    [Theory]
    [InlineData("[1]")]
    [InlineData("not json")]
    [InlineData("{}")]
    [InlineData("""{"mini_game_srl":-6}""")]
    public void A_malformed_body_is_a_bad_request(string body)
    {
        // Such a body ends in an exception and not in a refusal code; the type is left open
        // because Result wraps it.
        Assert.ThrowsAny<Exception>(() => Play(body));
        Assert.Equal((1_000_000L, 10L, 5L), Held());
        Assert.Empty(store.Plays(Me));
    }

    [Fact]
    public void A_seed_makes_the_draws_repeat_and_the_weights_decide_the_share()
    {
        SeedDraws(7);
        // ToList plays the five games now. Left lazy, they would run during the comparison, after
        // the second seeding, and the test would compare the wrong draws.
        var first = Enumerable.Range(0, 5).Select(_ => (int)Play("""{"mini_game_srl":6}""")["value"]!["mini_game_use"]!["mini_game_d_srl"]!).ToList();
        // Puts back what the first five plays moved, so both rounds start from the same account.
        Account(money: 1_000_000, limit: 100_000_000_000, marbles: 10, dia: 5, level: 5);
        SeedDraws(7);
        var again = Enumerable.Range(0, 5).Select(_ => (int)Play("""{"mini_game_srl":6}""")["value"]!["mini_game_use"]!["mini_game_d_srl"]!).ToList();
        Assert.Equal(first, again);
        // Rows by weight 70, 25, 5 of 100: rolls 0-69, 70-94, 95-99.
        var prizes = store.Rules.Games[6].Prizes;
        Assert.Equal([1, 1, 2, 2, 3, 3], new[] { 0, 69, 70, 94, 95, 99 }.Select(r => MarbleWorldStore.Pick(prizes, r)));
    }

    [Fact]
    public void The_world_and_the_info_list_what_the_rules_hold_and_a_locked_product_has_no_info()
    {
        var world = Read(new WorldAnswer(store));
        var list = world["value"]!["marble_product_list"]!.AsArray();
        Assert.Equal(store.Rules.Products.Select(p => p.Serial), list.Select(p => (int)p!["mini_game_srl"]!));
        Assert.Equal(store.Rules.Games[6].TopPrize, (long)list.Single(p => (int)p!["mini_game_srl"]! == 6)!["money"]!);
        Assert.Equal(1_000_000, (long)world["value"]!["asset_info"]!["cur_money"]!);

        var info = Read(new MiniGameInfoAnswer(store), """{"mini_game_srl":6}""");
        var games = info["value"]!["mini_game_info"]!.AsArray();
        // Game 13 belongs to product 6, so the info of 6 lists both.
        Assert.Equal([6, 13], games.Select(g => (int)g!["mini_game_srl"]!));
        Assert.Equal("2,5", (string)games[1]!["minigame_descr"]!);
        Assert.Equal(3, games[0]!["mini_game_d_info"]!.AsArray().Count);
        // The account is at level 5, below what game 8 asks for, so its info is refused. Game 13
        // is refused too when asked for by its own number, though it appears under 6.
        Assert.Equal(0, (int)Read(new MiniGameInfoAnswer(store), """{"mini_game_srl":8}""")["result"]!);
        Assert.Equal(0, (int)Read(new MiniGameInfoAnswer(store), """{"mini_game_srl":13}""")["result"]!);
    }

    [Theory]
    [InlineData("""{"products":[],"games":[{"serial":6,"prizes":[{"money":1}]}]}""")]
    [InlineData("""{"products":[],"games":[{"serial":13,"of":6,"prizes":[{"money":1},{"money":2}]}]}""")]
    [InlineData("""{"products":[{"serial":6,"min_lev":20,"max_lev":10}],"games":[]}""")]
    [InlineData("""{"games":[]}""")]
    [InlineData("[]")]
    public void An_unreadable_rules_file_stops_the_start(string json)
    {
        // The broken rules go into a folder of their own under the temporary one, so the shipped
        // data is untouched and Dispose removes them.
        var data = Directory.CreateDirectory(Path.Combine(folder, "data")).FullName;
        File.WriteAllText(Path.Combine(data, MarbleWorldRules.FileName), json);
        // Loading has to throw: carrying on with an empty or partial rule set would hide the error
        // until a player met it.
        Assert.Throws<FormatException>(() => MarbleWorldRules.Load(data));
    }
}
