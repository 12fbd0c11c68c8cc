using System.Diagnostics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.Portal;
using Matgo.LocalServer;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.GameRoom.Rules;
using Matgo.RoomProtocol;
using Matgo.StandIns.Portal;
using Matgo.Tests.EndToEnd.Startup;
using Matgo.Tests.Support;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Matgo.Tests.EndToEnd.Hands;

/// <summary>
/// The room's result record seen by the player, booted as the program boots, over TCP against an
/// embedded LocalServer whose rooms keep money and results in its database and deal fixed hands that
/// end at the deal: the daily loss limit's warning and stop on the result popup, and the dealer's fee.
/// Nothing answers for the player: each result is answered by its popup's countdown.
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class ResultRecordEndToEndTests : IDisposable
{
    private const float Dt = 1 / 30f;
    // The beginners' guest channel: stake 100, a win limit and a 5 % fee.
    private const int Channel = 302;
    private readonly FrameRoomClock roomClock = new();
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> roomLog = new();
    private readonly BootedProgram program;
    private SqliteRoomAccounts accounts = null!;
    private MatgoRoomFactory rooms = null!;
    private Func<MatgoHandOptions, MatgoHand> deal = RobotChongtong;

    public ResultRecordEndToEndTests()
    {
        // The room's waits (results, guests) move on the program's clock.
        program = new BootedProgram("result", f =>
        {
            var db = Directory.CreateDirectory(f.Database).FullName;
            accounts = new SqliteRoomAccounts(Path.Combine(db, AccountStore.DatabaseFileName));
            rooms = new MatgoRoomFactory(new MatgoRoomOptions
            {
                Seed = 20261218, Accounts = accounts, Log = roomLog.Enqueue, Kinds = RoomKinds.Load(LocalServerHost.FindDataDirectory()),
                GuestJoinDelayMs = 300, GuestStartMinMs = 100, GuestStartSpreadMs = 200, DealHand = o => deal(o), Clock = roomClock,
            }, pumpIntervalMs: 20);
            return new LocalServerOptions { DatabaseFolder = db, RoomFactory = rooms, Log = f.Log };
        }, dt: Dt);
        program.ClockFollower = roomClock.Frame;
        program.AfterServer = () =>
        {
            rooms.Dispose();
            accounts.Dispose();
        };
    }

    private LocalServerHost server => program.Server;

    public void Dispose() => program.Dispose();

    // The first seeded deal that gives one seat four of a month and the other none: that seat stops and wins at the deal.
    private static MatgoHand Chongtong(MatgoHandOptions o, int seat) => Enumerable.Range(0, 100_000)
        .Select(seed => MatgoHand.DealSeeded(MatgoRuleSet.Default, (ulong)seed, o))
        .First(h => h.Pending is { Kind: DecisionKind.Chongtong } p && p.Seat == seat);

    private static MatgoHand RobotChongtong(MatgoHandOptions o) => Chongtong(o, MatgoRoom.RobotSeat);

    private void Boot() => program.Boot(new ProgramStart { Store = "GOOGLE_PLAY", Device = "e2e-result" });

    private List<string> Texts => program.Host.DrawList.Commands.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text ?? "").ToList();

    private void FramesUntil(Func<bool> condition, int timeoutMs = 30000,
        [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(condition))] string written = "") =>
        program.FramesUntil(condition, $"{written}; room log {string.Join(" / ", roomLog.TakeLast(12))}", timeoutMs);

    /// <summary>Logs in to the lobby, seeds the account, and taps the channel as the player does.</summary>
    private long EnterChannel(Func<long, string> seed)
    {
        Boot();
        FramesUntil(() => MobChannelScene.Instance is { } s && s.statuses.Contains(eCHANNEL_LOAD_STATUS.kUiFinish));
        var gsn = GameData.userInfo.gsn;
        server.Seed(seed(gsn));
        var strip = MobChannelScene.Instance!.channelList!;
        for (var i = 0; strip.ItemAt(i) is { } item; i++)
            if (item.channelInfo?.channelSrl == Channel)
            {
                item.OnClick();
                return gsn;
            }
        throw new InvalidOperationException($"channel {Channel} is not on the strip");
    }

    /// <summary>Frames until the next result popup has opened; its texts as drawn then.</summary>
    private List<string> NextResult()
    {
        FramesUntil(() => ResultLayer.Instance is { } l && TableKit.Shown(l.resultPopup.SceneObject) && l.resultPopup.openComplete);
        program.Frame();
        var shown = Texts;
        // The countdown answers; the popup goes before the next hand comes.
        FramesUntil(() => ResultLayer.Instance is not { } l || !TableKit.Shown(l.resultPopup.SceneObject));
        return shown;
    }

    private List<(long Change, long Fee)> Rows(long gsn)
    {
        using var c = new SqliteConnection($"Data Source={Path.Combine(program.Folder, "server", AccountStore.DatabaseFileName)};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT money_change, dealer_fee FROM room_results WHERE gsn = $g AND result <> 'seed' ORDER BY id";
        cmd.Parameters.AddWithValue("$g", gsn);
        using var r = cmd.ExecuteReader();
        var rows = new List<(long, long)>();
        while (r.Read()) rows.Add((r.GetInt64(0), r.GetInt64(1)));
        return rows;
    }

    [Fact]
    public void Near_the_daily_loss_limit_a_lost_hand_warns_on_the_result_popup_the_next_stops_and_the_player_leaves_the_room()
    {
        // Each lost hand costs 1,000 (a chongtong of 10 points at 100): 9,500 of 10,000 warns, 10,500 stops.
        var gsn = EnterChannel(g => $$"""{"accounts":[{"gsn":{{g}},"daily_loss_limit":10000,"todays_loss":8500}]}""");
        long start = server.Gateway.Lobby.Load(gsn).Money;

        var first = NextResult();
        // The warning's coloured words are runs of their own.
        Assert.Contains("손실한도", first);
        Assert.Contains("가 -9500냥을 넘었습니다.", first);
        Assert.Contains("1만냥", first);
        Assert.DoesNotContain(first, t => t.Contains("초과해 방을 나갑니다", StringComparison.Ordinal));

        var second = NextResult();
        Assert.Contains("일 손실한도 ", second);
        Assert.Contains("을 초과해 방을 나갑니다.", second);
        // A stopped seat is offered the way out only.
        Assert.Contains("확인", first);
        Assert.DoesNotContain("확인", second);
        FramesUntil(() => QRVHandle_0.currentScene == pConst.Move.Channel && RoomLink.Current == null);
        FramesUntil(() => MobChannelScene.Instance is { } s && s.statuses.Contains(eCHANNEL_LOAD_STATUS.kUiFinish));
        program.Frame();
        // Back in the lobby with the money the room wrote.
        Assert.Contains(QTLDivMoney.getDivMoneyString(start - 2000, 2, true, QTLDivMoney.MONEY_TYPE.NONE), Texts);
        Assert.Contains(roomLog, l => l.Contains("self-care limit", StringComparison.Ordinal));
        Assert.Equal(0, rooms.IsSeated(gsn, out _) ? 1 : 0);
        Assert.Equal([(-1000L, 0L), (-1000L, 0L)], Rows(gsn));
        Assert.Equal(start - 2000, server.Gateway.Lobby.Load(gsn).Money);
        Assert.True(server.Gateway.Lobby.SelfCareToday(gsn).LossStop);
    }

    [Fact]
    public void A_won_hand_shows_the_fee_and_the_money_the_result_told_is_the_money_stored_with_the_fee_written()
    {
        deal = o => Chongtong(o, MatgoRoom.PlayerSeat);
        var gsn = EnterChannel(g => $$"""{"accounts":[{"gsn":{{g}}}]}""");
        long start = server.Gateway.Lobby.Load(gsn).Money;
        SC_ReqResult? told = null;
        FramesUntil(() => (told = ResultLayer.Instance is { } l && l.dicResultData.Count > 0 && TableKit.Shown(l.resultPopup.SceneObject) && l.resultPopup.openComplete
            ? new SC_ReqResult { WinnerGsn = l.resultPopup.winnerResult.Gsn, SunResult = l.dicResultData[eSUN_TYPE.SUN], SunnextResult = l.dicResultData[eSUN_TYPE.NEXT] }
            : null) != null, 60000);
        program.Frame();
        Assert.Contains("이벤트 기금 적립 5%", Texts);

        var mine = told!.SunResult!.Gsn == gsn ? told.SunResult : told.SunnextResult!;
        Assert.Equal(gsn, told.WinnerGsn);
        // The loser paid the points at the stake; the winner kept that less 5 %.
        long paid = (long)mine.Score * mine.Multi * 100;
        long fee = paid * 500 / 10_000;
        Assert.Equal(paid - fee, mine.Resultmoney);
        FramesUntil(() => Rows(gsn).Count == 1);
        Assert.Equal([(paid - fee, fee)], Rows(gsn));
        Assert.Equal(start + mine.Resultmoney, server.Gateway.Lobby.Load(gsn).Money);
    }

    [Theory]
    [InlineData(MatgoRoom.RobotSeat)]
    [InlineData(MatgoRoom.PlayerSeat)]
    public void A_table_on_auto_play_whose_hand_ends_at_the_deal_leaves_at_that_result_with_one_hand_stored(int chongtongSeat)
    {
        // The first hand ends at the deal: the player is never asked for a card. Later hands are dealt as usual.
        var dealt = 0;
        deal = o => dealt++ == 0 ? Chongtong(o, chongtongSeat) : MatgoHand.DealSeeded(MatgoRuleSet.Default, 7, o);
        var gsn = EnterChannel(g => $$"""{"accounts":[{"gsn":{{g}}}]}""");
        var answers = new Lobby.TableAnswers();
        FramesUntil(() =>
        {
            answers.Answer();
            return QRVHandle_0.currentScene == pConst.Move.Channel && Rows(gsn).Count >= 1;
        }, 60000);
        Assert.Single(Rows(gsn));
        Assert.Equal(1, dealt);
    }
}
