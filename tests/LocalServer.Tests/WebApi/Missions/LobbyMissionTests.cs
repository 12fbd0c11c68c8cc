/*
 * Tests the lobby missions from counting hands to handing out goods. Hand stores a finished hand,
 * List reads the progress computed from the stored hands, and Claim sends a reward request through
 * the single writer. Held gathers what the account owns, so each claim can be checked against
 * stored balances and not just its code. The missions are defined here in Rule, so amounts and
 * targets don't depend on the shipped file, which one test reads separately. Further tests cover
 * refused mission files and seeded hands.
 */
using System.Text;
using System.Text.Json.Nodes;
using Matgo.LocalServer;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.Storage;
using Matgo.LocalServer.WebApi;
using Matgo.LocalServer.WebApi.Lobby;
using Matgo.LocalServer.WebApi.Missions;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Matgo.Tests.LocalServer.WebApi.Missions;

/// <summary>
/// The lobby missions for the session's account: progress from today's stored hands, a complete mission's goods
/// granted once whatever is sent how often, and every other claim moving nothing.
/// </summary>
public sealed class LobbyMissionTests : IDisposable
{
    private const long Me = 7201, Other = 7202;
    /// <summary>
    /// The clock stands still at noon, so hands stored at Now fall on today and one a day back
    /// falls on yesterday.
    /// </summary>
    private static readonly DateTime Now = new(2026, 12, 19, 12, 0, 0);
    private readonly string folder = Directory.CreateTempSubdirectory("matgo-mission-").FullName;
    private readonly string db;
    private readonly DatabaseWriter writer;
    private readonly LobbyStore lobby;
    private readonly LobbyMissionStore store;

    /// <summary>
    /// The kinds and goods are spread so that two hands, a win of 10 points or more and a loss,
    /// complete all four missions, and each pays a different sort of goods.
    /// </summary>
    private static readonly LobbyMissionRule Rule = new()
    {
        BigWinPoints = 10,
        Missions =
        [
            new(1, LobbyMissionKind.Games, 2, "맞고", "2판", LobbyMissionGoods.Money, 100_000, "10만냥"),
            new(2, LobbyMissionKind.Wins, 1, "맞고", "1승", LobbyMissionGoods.Dia, 3, "다이아 3개"),
            new(3, LobbyMissionKind.BigWins, 1, "맞고", "대박", LobbyMissionGoods.Marble, 500, "구슬 500개"),
            new(4, LobbyMissionKind.Games, 1, "맞고", "1판", LobbyMissionGoods.Ticket, 1, "행운복권"),
        ],
    };

    public LobbyMissionTests()
    {
        db = Path.Combine(folder, "localserver.db");
        writer = new DatabaseWriter(db);
        lobby = new LobbyStore(db, ChannelConfig.Load(LocalServerHost.FindDataDirectory()), () => Now, writer);
        store = new LobbyMissionStore(lobby, db, Rule);
        LobbySeed.Apply(lobby, $$"""{"accounts":[{"gsn":{{Me}},"money":1000,"dia_cnt":1,"marble_cnt":0},{"gsn":{{Other}},"money":1000}]}""");
    }

    public void Dispose()
    {
        // The writer closes before the pools are cleared; a connection left open would keep the
        // database file, and so the folder, in use.
        writer.Dispose();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Goes through the same writer as the claims and waits for it, so a hand is stored before the
    /// next step counts it.
    /// </summary>
    private void Hand(HandResultKind result, long points = 0, long gsn = Me, int daysAgo = 0) => writer.Run(c =>
    {
        ResultHistory.Insert(c, gsn, new HandEntry(0, result, points), Now.AddDays(-daysAgo));
        return 0;
    }).Wait();

    /// <summary>
    /// Returns the result code from the answer. A body the handler rejects gives no answer, so
    /// Result throws and the caller sees an exception.
    /// </summary>
    private int Claim(string body, long gsn = Me) =>
        JsonNode.Parse(writer.Run(c => new MissionReward(store).Write(new WebApiRequest(gsn, 1, "mission/reward", Encoding.UTF8.GetBytes(body)), c)).Result)!
            ["value"]!["mission_gift_reward"]!["result_code"]!.GetValue<int>();

    private int Claim(long srl, long gsn = Me) => Claim($$"""{"mission_srl":{{srl}}}""", gsn);

    private JsonArray List(long gsn = Me)
    {
        var root = JsonNode.Parse(new MissionList(store).Handle(new WebApiRequest(gsn, 1, "mission/list", default)))!;
        Assert.Equal(MissionList.Key, root["key"]!.GetValue<string>());
        return root["value"]!["mission_info_list"]!.AsArray();
    }

    /// <summary>
    /// Money is read through the room's account store, which shows that a reward paid in the lobby
    /// reaches the game table too. A ticket changes no balance, so it is counted as a row in the
    /// gift box.
    /// </summary>
    private (long Money, long Dia, long Marble, long Gifts) Held(long gsn = Me)
    {
        var a = lobby.Load(gsn);
        using var c = lobby.Open();
        return (new SqliteRoomAccounts(db).Load(gsn).Money, a.DiaCnt, a.MarbleCnt,
            Sql.Scalar(c, null, "SELECT COUNT(*) FROM gifts WHERE gsn = $g AND kind = 'lottery' AND prize = '행운복권'", ("$g", gsn)) ?? 0);
    }

    [Fact]
    public void Progress_counts_todays_games_wins_and_big_wins_of_the_account_only()
    {
        Hand(HandResultKind.Win, points: 12);
        Hand(HandResultKind.Loss);
        Hand(HandResultKind.Win, points: 9);
        Hand(HandResultKind.Win, points: 30, daysAgo: 1);
        Hand(HandResultKind.Win, points: 30, gsn: Other);

        var list = List();
        // Three hands of today count: 12 points, a loss and 9 points. That makes 3 games, 2 wins
        // and 1 big win, as 9 is below the 10 needed. Yesterday's hand and the other account's are
        // left out. The count is not capped at the target, hence 3/2.
        Assert.Equal(["3/2 Y", "2/1 Y", "1/1 Y", "3/1 Y"], list.Select(e => $"{e!["user_cnt"]}/{e["mission_cnt"]} {e["complete_yn"]}"));
        Assert.Equal(["0", "1", "2", "3"], list.Select(e => e!["icon_type"]!.GetValue<string>()));
        Assert.All(list, e => Assert.Equal("N", e!["reward_yn"]!.GetValue<string>()));
        // Waiting counts missions that are complete and not yet claimed, here all four.
        Assert.Equal(4, store.Waiting(Me));
        // This number has neither an account seeded nor a hand stored, and still gets the full
        // list with zero progress.
        Assert.Equal(["0/2 N", "0/1 N", "0/1 N", "0/1 N"], List(Other + 1).Select(e => $"{e!["user_cnt"]}/{e["mission_cnt"]} {e["complete_yn"]}"));
    }

    [Fact]
    public void A_complete_mission_grants_its_goods_once_and_a_ticket_lands_in_the_gift_box()
    {
        Hand(HandResultKind.Win, points: 12);
        Hand(HandResultKind.Loss);

        Assert.Equal([1, 1, 1, 1], new long[] { 1, 2, 3, 4 }.Select(s => Claim(s)));
        // Money goes from 1000 to 101,000, diamonds from 1 to 4, marbles from 0 to 500, and one
        // ticket lies in the gift box.
        Assert.Equal((100_000L + 1000, 4L, 500L, 1L), Held());
        // The second round gets the code for an already claimed mission, and the same balances
        // below show that it paid nothing.
        Assert.Equal([4, 4, 4, 4], new long[] { 1, 2, 3, 4 }.Select(s => Claim(s)));
        Assert.Equal((100_000L + 1000, 4L, 500L, 1L), Held());
        Assert.All(List(), e => Assert.Equal("Y", e!["reward_yn"]!.GetValue<string>()));
        Assert.Equal(0, store.Waiting(Me));
    }

    [Fact]
    public async Task Claims_sent_at_once_grant_once()
    {
        Hand(HandResultKind.Loss);
        Hand(HandResultKind.Loss);

        // Claim blocks until its write is done, so without Task.Run the sixteen claims would run
        // one after another and no race would be tested.
        var codes = await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => Task.Run(() => Claim(1))));

        Assert.Equal(1, codes.Count(c => c == MissionReward.Granted));
        Assert.Equal(15, codes.Count(c => c == MissionReward.Already));
        // One grant of 100,000 on top of 1000; a second one would show as 201,000.
        Assert.Equal(101_000, Held().Money);
    }

    [Theory]
    // a claim, the code it gets; none moves anything
    [InlineData("""{"mission_srl":2}""", MissionReward.NotComplete)]
    [InlineData("""{"mission_srl":99}""", MissionReward.Unknown)]
    [InlineData("""{"mission_srl":-1}""", MissionReward.Unknown)]
    public void A_claim_of_an_unknown_or_unfinished_mission_moves_nothing(string body, int code)
    {
        // One loss completes mission 4, which asks for a single game, and leaves mission 2 without
        // its win. The other account's win must not supply it.
        Hand(HandResultKind.Loss);
        Hand(HandResultKind.Win, gsn: Other);

        Assert.Equal(code, Claim(body));
        Assert.Equal((1000L, 1L, 0L, 0L), Held());
        // Mission 4 is still waiting, so the refused claim has not used it up.
        Assert.Equal(1, store.Waiting(Me));
    }

    /// <summary>
    /// The serial must be a JSON whole number under its exact name: neither the text "1" nor 1.5 is
    /// converted.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("""{"srl":1}""")]
    [InlineData("""{"mission_srl":"1"}""")]
    [InlineData("""{"mission_srl":1.5}""")]
    public void A_bad_body_is_refused_and_grants_nothing(string body)
    {
        // Two games complete mission 1, so a body read too loosely would have something to grant.
        Hand(HandResultKind.Loss);
        Hand(HandResultKind.Loss);

        Assert.ThrowsAny<Exception>(() => Claim(body));
        Assert.Equal((1000L, 1L, 0L, 0L), Held());
        // The proper claim still succeeds, which shows that the bad one did not mark the mission
        // as claimed.
        Assert.Equal(1, Claim(1));
    }

    [Fact]
    public void Another_accounts_hands_complete_nothing_for_the_caller()
    {
        Hand(HandResultKind.Win, points: 20, gsn: Other);
        Hand(HandResultKind.Win, points: 20, gsn: Other);

        // The other account has two games, enough for mission 1. The caller has none and is
        // refused, while the same claim from the other account is granted.
        Assert.Equal(MissionReward.NotComplete, Claim(1));
        Assert.Equal(1, Claim(1, Other));
        Assert.Equal((1000L, 1L, 0L, 0L), Held());
    }

    /// <summary>
    /// Among the cases are a mission type of 5, an unknown kind of goods, an amount of 0, a missing
    /// serial and a serial used twice. The file is refused as a whole.
    /// </summary>
    [Theory]
    // a file's missions, what is wrong with it
    [InlineData("""{"missions":[{"mission_srl":1,"mission_type":5,"mission_cnt":1,"reward":{"kind":"money","amount":1}}]}""")]
    [InlineData("""{"missions":[{"mission_srl":1,"mission_type":1,"mission_cnt":1,"reward":{"kind":"gold","amount":1}}]}""")]
    [InlineData("""{"missions":[{"mission_srl":1,"mission_type":1,"mission_cnt":1,"reward":{"kind":"money","amount":0}}]}""")]
    [InlineData("""{"missions":[{"mission_srl":1,"mission_type":1,"mission_cnt":1,"reward":{"kind":"ticket","label":"복권"}}]}""")]
    [InlineData("""{"missions":[{"mission_type":1,"mission_cnt":1,"reward":{"kind":"money","amount":1}}]}""")]
    [InlineData("""{"missions":[{"mission_srl":1,"mission_type":1,"reward":{"kind":"money","amount":1}},{"mission_srl":1,"mission_type":2,"reward":{"kind":"money","amount":1}}]}""")]
    public void A_mission_file_that_does_not_hold_is_refused(string json) =>
        Assert.Throws<FormatException>(() => LobbyMissionRule.Parse(JsonNode.Parse(json)!.AsObject()));

    [Fact]
    public void The_shipped_missions_read()
    {
        var rule = LobbyMissionRule.Parse(JsonNode.Parse(File.ReadAllText(Path.Combine(LocalServerHost.FindDataDirectory()!, LobbyMissionRule.FileName)))!.AsObject());
        // Pins the first mission of the shipped file, so editing that entry means changing this
        // test as well.
        Assert.Equal(101, rule.Missions[0].Srl);
        Assert.Equal(LobbyMissionKind.Games, rule.Missions[0].Kind);
    }

    /// <summary>
    /// The second case has a good hand before the bad one, since "Lose" is no result name: a seed
    /// that stored hands as it read them would leave 1 here, not 0.
    /// </summary>
    [Theory]
    // a seed's hands, which keep nothing when one is bad
    [InlineData("""[{"result":"Win","points":12},{"result":"Loss"}]""", 2)]
    [InlineData("""[{"result":"Win"},{"result":"Lose"}]""", 0)]
    [InlineData("""[{"result":"Win","points":-1}]""", 0)]
    [InlineData("""[{"points":3}]""", 0)]
    public async Task Seeded_hands_count_as_played_now_and_a_bad_one_keeps_nothing(string hands, long games)
    {
        var seed = JsonNode.Parse($$"""{"accounts":[{"gsn":{{Me}},"mission_hands":{{hands}}}]}""")!.AsObject();
        try
        {
            await writer.Run(c =>
            {
                LobbyMissionSeed.Apply(seed, c, null, Now);
                return 0;
            });
        }
        catch (FormatException) { }
        Assert.Equal(games, store.Load(Me).Counts.Games);
    }
}
