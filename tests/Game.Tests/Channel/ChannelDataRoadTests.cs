/*
 * Drives MobChannelScene through its loading sequence with every outside answer given by hand.
 * Lobby swaps the scene's web and count requests for ones that only record, and one frame later
 * both web answers are pending. A test then completes them with Reply, runs frames so the scene
 * can go on, and finally calls the recorded count callback, after which the load statuses appear.
 * Calls to neighbouring systems are collected by ChannelRecorder and log lines by _log. A few
 * tests skip this sequence and call single scene methods on prepared game data.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Tests.Game.Startup;
using QRV;
using Xunit;
using static Matgo.Tests.Game.Channel.ChannelFixtures;

namespace Matgo.Tests.Game.Channel;

/// <summary>
/// The lobby's data road on a manual clock: both web answers in either order, the asserts, the user
/// counts, the load statuses, the leaderboard report, the self-care timers and the refill answer.
/// </summary>
[Collection(StartupCollection.Name)]
public sealed class ChannelDataRoadTests : StartupTest
{
    private readonly ChannelRecorder _neighbours;
    /// <summary>
    /// Holds the pending answer of each path. A second request for the same path replaces the
    /// first, so Reply completes the latest one.
    /// </summary>
    private readonly Dictionary<string, TaskCompletionSource<QRVBuisinessContentsResult>> _answers = new();
    private readonly List<JsonDictionary?> _lobbyParams = new();
    /// <summary>
    /// Callbacks of the user-count requests. An entry here means both web answers were read, and
    /// calling it delivers the counts.
    /// </summary>
    private readonly List<Action<AnsCategoryList>> _countRequests = new();
    private readonly List<string> _log = new();

    public ChannelDataRoadTests()
    {
        _neighbours = ChannelRecorder.Install();
        AppLog.MessageLogged += OnLog;
    }

    private void OnLog(string message, string _, LogType __) => _log.Add(message);

    /// <summary>
    /// MessageLogged is static, so without this the handler would outlive the test and keep
    /// collecting other tests' messages.
    /// </summary>
    protected override void OnDispose() => AppLog.MessageLogged -= OnLog;

    /// <summary>
    /// The delegates have to be set before the first frame, in which the scene sends its requests.
    /// After it, _answers holds both "lobby" and "channel/info".
    /// </summary>
    private MobChannelScene Lobby()
    {
        var scene = new SceneObject("Lobby").AddComponent<MobChannelScene>();
        scene.webRequest = (path, param) =>
        {
            if (path == "lobby") _lobbyParams.Add(param);
            var tcs = new TaskCompletionSource<QRVBuisinessContentsResult>();
            _answers[path] = tcs;
            return tcs.Task;
        };
        scene.categoryRequest = _countRequests.Add;
        Frames(1);
        return scene;
    }

    /// <summary>
    /// Throws if the path was not requested yet or was already answered, so a test cannot reply out
    /// of step unnoticed.
    /// </summary>
    private void Reply(string path, string json) => _answers[path].SetResult(new QRVBuisinessContentsResult("/api/xvkr/" + path, json));

    private static AnsCategoryList Counts(params (int Id, int Count)[] counts) =>
        new() { Categories = counts.Select(c => new CategoryInfo(c.Id, "", 100, c.Count)).ToList() };

    /// <summary>
    /// With the default million, 302 is active, 303 is not, and the free 301 goes last, which gives
    /// the order 302, 303, 301.
    /// </summary>
    private static readonly string Channels = string.Join(",", Entry(301, 1), Entry(302, 3), Entry(303, 4, activeMin: 50_000_000));

    private const string Info = "{\"result\":1,\"value\":{}}";

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Either_answer_order_reads_the_same_and_statuses_follow_once(bool lobbyFirst)
    {
        var lobby = Lobby();
        Assert.Equal("0", _lobbyParams.Single()!.GetString("chv"));
        if (lobbyFirst) Reply("lobby", ChannelFixtures.Answer(Value(Channels)));
        else Reply("channel/info", Info);
        // One answer alone must not start the count request, however many frames pass.
        Frames(2);
        Assert.Empty(_countRequests);
        if (lobbyFirst) Reply("channel/info", Info);
        else Reply("lobby", ChannelFixtures.Answer(Value(Channels)));
        Frames(2);

        Assert.Equal([302, 303, 301], Ids());
        // The lists are already read here, but no status is reported until the counts arrive.
        Assert.Empty(lobby.statuses);
        _countRequests.Single()(Counts((302, 5), (301, 2)));

        Assert.Equal([eCHANNEL_LOAD_STATUS.kParsing, eCHANNEL_LOAD_STATUS.kUiFinish], lobby.statuses);
        // Counts are matched by channel number, not position: 302 gets 5, 303 was not named and
        // stays 0, 301 gets 2.
        Assert.Equal([5, 0, 2], MatgoList().Select(c => c.userCount));
        Assert.Equal(["chain reset", "interstitial LeaveRoom", "chain next", "interstitial reset", "incomplete purchases"], _neighbours.Calls);
        Assert.Equal("", ChannelShared.Instance.channelInfoString);
    }

    /// <summary>
    /// The lobby answer, the info answer and the expected code. The first three rows break the
    /// lobby answer and the last two the info answer, so each failure shows up with the other side
    /// intact.
    /// </summary>
    public static TheoryData<string, string, string> Asserts => new()
    {
        { "not json", Info, "CS001" },
        { ChannelFixtures.Answer(Value(Channels), result: 0), Info, "" },
        { "{\"result\":1}", Info, "" },
        { ChannelFixtures.Answer(Value(Channels)), "not json", "SRL000" },
        { ChannelFixtures.Answer(Value(Channels)), "{\"result\":1}", "SRL001" },
    };

    [Theory]
    [MemberData(nameof(Asserts))]
    public void A_broken_answer_asserts_to_the_intro_and_the_road_stops(string lobbyText, string infoText, string code)
    {
        var lobby = Lobby();
        Reply("lobby", lobbyText);
        Reply("channel/info", infoText);
        Frames(2);
        // The colon right after the code makes the rows with an empty code match only a message
        // that carries none.
        Assert.Contains(_log, l => l.StartsWith("AssertIntro " + code + ":", StringComparison.Ordinal));
        Assert.Empty(_countRequests);
        Assert.Empty(lobby.statuses);
    }

    [Fact]
    public void A_category_missing_from_the_counts_keeps_its_count_and_a_repeated_id_keeps_the_first()
    {
        Read(Value(Channels));
        // Position 1 is 303, which the counts below leave out, so its 9 must survive. 302 comes
        // twice, and its first value of 4 wins over 8.
        MatgoList()[1].userCount = 9;
        MobChannelScene.ApplyUserCounts(GameData.gameInfo.categoryInfo!, Counts((302, 4), (302, 8)));
        Assert.Equal([4, 9, 0], MatgoList().Select(c => c.userCount));
    }

    /// <summary>
    /// The total, the total stored last time, the first-install flag and the totals posted. An
    /// unchanged 500 is posted only on a first install, and -5 is not posted although it differs
    /// from the stored 500.
    /// </summary>
    public static TheoryData<long, long, bool, long[]> Ranks => new()
    {
        { 500, 500, false, [] },
        { 500, 500, true, [500] },
        { 700, 500, false, [700] },
        { -5, 500, false, [] },
    };

    [Theory]
    [MemberData(nameof(Ranks))]
    public void The_leaderboard_hears_of_a_changed_total_or_the_first_install_never_a_negative_one(long total, long stored, bool first, long[] posted)
    {
        GameData.assetInfo.Apply(new AssetFields { currMoney = total });
        UserDefault.SetLong(UserDefault.eKEY_LONG.RANK_MONEY, stored);
        GameData.gameInfo.isTheFirstInstallRank = first;
        GameData.userInfo.level = 7;
        MobChannelScene.ReportRankMoney();
        Assert.Equal(posted, _neighbours.RankUpdates.Select(r => r.Total));
        Assert.All(_neighbours.RankUpdates, r => Assert.Equal(7, r.Level));
        // The total is stored and the flag cleared in all cases, even when nothing was posted, so
        // the next report compares with this one.
        Assert.Equal(total, UserDefault.GetLong(UserDefault.eKEY_LONG.RANK_MONEY));
        Assert.False(GameData.gameInfo.isTheFirstInstallRank);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_money_block_timer_is_armed_from_one_second_and_frees_the_channels(long seconds, bool armed)
    {
        var block = ",\"block_by_delta_money_pop_info\":{\"is_show_pop\":true,\"remain_time\":" + seconds + "}";
        var lobby = Lobby();
        Reply("lobby", ChannelFixtures.Answer(Value(Channels, more: block)));
        Reply("channel/info", Info);
        Frames(2);
        _countRequests.Single()(Counts());
        Assert.Equal(armed, lobby.ArmedTimers.MoneyBlock);
        Assert.True(GameData.dMoneyInfo.isShowPop);
        // 25 frames of 0.05 s make 1.25 s, enough for a one-second timer to fire and clear the
        // flag. With zero seconds no timer runs and the flag stays set.
        Frames(25, 0.05f);
        Assert.Equal(!armed, GameData.dMoneyInfo.isShowPop);
    }

    /// <summary>
    /// The refill count may sit inside free_refill_info or directly in the value. Money is added
    /// only with a coupon entry, 500,000 + 1,000,000 = 1,500,000, and a result of 0 leaves the
    /// earlier count of 9 alone.
    /// </summary>
    public static TheoryData<string, int, long, string[]> Refills => new()
    {
        { "{\"result\":1,\"value\":{\"free_refill_info\":{\"cnt\":2},\"use_free_refill_coupon\":{\"recv_money\":1000000}}}", 2, 1_500_000, ["refill ok 100만냥", "interstitial FreeRefill"] },
        { "{\"result\":1,\"value\":{\"cnt\":1,\"use_free_refill_coupon\":{\"recv_money\":1000000}}}", 1, 1_500_000, ["refill ok 100만냥", "interstitial FreeRefill"] },
        { "{\"result\":1,\"value\":{\"cnt\":1}}", 1, 500_000, [] },
        { "{\"result\":0,\"value\":{}}", 9, 500_000, [] },
    };

    [Theory]
    [MemberData(nameof(Refills))]
    public void A_refill_answer_counts_and_grants_only_what_it_carries(string answer, int count, long money, string[] calls)
    {
        var lobby = new SceneObject("Lobby").AddComponent<MobChannelScene>();
        GameData.assetInfo.Apply(new AssetFields { currMoney = 500_000 });
        GameData.userInfo.freeRefillCount = 9;
        // The handler is called directly, with no frame run, so the recorded calls come from this
        // answer alone.
        lobby.ResponseFreeRefill("/api/xvkr/user/use_refill", answer);
        Assert.Equal((count, money), (GameData.userInfo.freeRefillCount, GameData.assetInfo.currMoney));
        Assert.Equal(calls, _neighbours.Calls);
    }

    [Fact]
    public void The_back_key_does_nothing_while_the_tutorial_shows()
    {
        var lobby = new SceneObject("Lobby").AddComponent<MobChannelScene>();
        _neighbours.Tutorial = true;
        lobby.OnClickBackKey();
        _neighbours.Tutorial = false;
        lobby.OnClickBackKey();
        // Two key presses give one exit: the first is swallowed while the tutorial flag is on, the
        // second goes through.
        Assert.Equal(["app exit"], _neighbours.Calls);
    }
}
