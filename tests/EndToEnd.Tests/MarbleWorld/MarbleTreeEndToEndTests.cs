/*
 * Runs the marble tree through a full growth with one test-held time that feeds both the server
 * and the program. The test seeds a stage whose wait is already over, enters by the PC lobby and
 * the marble world, waters, moves the time on, comes back through the alarm route and harvests.
 * Each step waits for the tree's shared state before the next tap, since the screen's animations
 * drive that state. Balances are read from the server and compared with what the program holds.
 */
using Matgo.Core;
using Matgo.Game;
using Matgo.Game.Device;
using Matgo.Game.OutGame.MarbleWorld;
using Matgo.LocalServer;
using Matgo.Tests.EndToEnd.Startup;
using Xunit;
using S = Matgo.Game.OutGame.MarbleWorld.eMG_MARBLE_TREE_STATE;

namespace Matgo.Tests.EndToEnd.MarbleWorld;

/// <summary>
/// The marble tree against an embedded LocalServer on a wall clock the test moves: a grown stage watered (its alarm
/// scheduled once), grown on by the clock and harvested once, a second harvest refused; the push's click opens it.
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class MarbleTreeEndToEndTests : IDisposable
{
    private const string Device = "e2e-marble-tree";
    /// <summary>
    /// Both clock lambdas read this field at each call, so assigning it moves the time for server
    /// and program together.
    /// </summary>
    private DateTime _now = new(2026, 12, 19, 10, 0, 0);
    private readonly BootedProgram _game;
    /// <summary>
    /// Set at the start of the test; StoredMarbles reads the account by it, so it has to be filled
    /// first.
    /// </summary>
    private long _me;

    public MarbleTreeEndToEndTests() =>
        _game = new BootedProgram("marble-tree", server: f => new LocalServerOptions
        {
            DatabaseFolder = f.Database, Log = f.Log, AdRewardKey = f.AdRewardKey, LocalNow = () => _now,
        });

    public void Dispose() => _game.Dispose();

    private static MarbleTreeShared Tree => MarbleTreeShared.Instance;

    private long StoredMarbles => _game.Server.Gateway.Lobby.Load(_me).MarbleCnt;

    private void OpenTheTree()
    {
        // Four levels in the list mean that the server's list answer has arrived. The shared list
        // outlives a scene, so a second visit must clear it first or this wait could pass on the
        // old entries.
        _game.FramesUntil(() => MarbleTreeScene.Instance is { IsAlive: true } && Tree.levelInfoList.Count == 4 && !Loading_0.IsLoading(), "the tree");
        _game.Settle(3);
    }

    [Fact]
    public void A_grown_stage_is_watered_grows_on_the_moved_clock_and_is_harvested_once()
    {
        _me = _game.GsnOf(Device);
        var stages = _game.Server.Gateway.MarbleWorld!.Tree.Stages;
        // The seeded stage started its wait time plus five seconds ago, so it is already grown at
        // the first visit. With a wait of 60 the row says 65 seconds ago.
        _game.Server.Seed($$"""
            {"accounts":[{"gsn":{{_me}},"money":1000000,"marble_cnt":10,"own_marble_limit":1000}],
             "marble_tree":[{"gsn":{{_me}},"stage":0,"growing":true,"seconds_ago":{{stages[0].WaitTime + 5}}}]}
            """);
        _game.Boot(new ProgramStart { Device = Device });
        // The program gets the same clock as the server, so both judge the stage's remaining time
        // alike.
        CoreClock.LocalNow = () => _now;
        _game.FramesUntil(() => BootedProgram.LobbyReady(), "the PC lobby");
        _game.Tap("구슬월드");
        _game.FramesUntil(() => MarbleWorldScene.Instance is { IsAlive: true } w && w.scrollView!.cellList.Count > 0 && !w.scrollView.Building && !Loading_0.IsLoading(), "the world");
        _game.Settle(5);
        Assert.True(_game.Shows("1단계 성장완료"), string.Join(" | ", _game.Texts));
        // The tree's cell is at the row's end: the row is scrolled there first.
        MarbleWorldScene.Instance!.scrollView!.HorizontalNormalizedPosition = 1;
        _game.Settle(3);
        // The cell is picked by its serial, and Single fails the test if the row holds none or two
        // of it.
        Assert.True(_game.TapOn(MarbleWorldScene.Instance.scrollView.cellList.Single(c => c.info.miniGameSrl == 15).enterButton!));
        OpenTheTree();
        Assert.True(_game.Shows("1단계로 성장성공!"), Tree.marbleTreeState + ": " + string.Join(" | ", _game.Texts));
        // The water button is tapped only after the completion animation has ended.
        _game.FramesUntil(() => Tree.marbleTreeState == S.LEVEL1_COMPLETE_ANIMATION_END, "the completion's close");

        _game.Tap(MarbleTreeLayout.WaterText);
        _game.FramesUntil(() => Tree.marbleTreeState == S.LEVEL1_WATER_START, "the water");
        var alarm = Assert.Single(_game.Sdk.Alarms);
        // The interval is 180 minutes in milliseconds, 10,800,000, and the long literal keeps the
        // tuple's type equal to the alarm's.
        Assert.Equal((1, 180 * 60_000L), (alarm.Key, alarm.Value.IntervalMs));
        Assert.True(_game.Server.Gateway.MarbleWorld.Tree.Load(_me) is { Stage: 1, Growing: true });
        _game.FramesUntil(() => Tree.marbleTreeState == S.LEVEL1_WATER_ING, "the growing");
        Assert.True(_game.Shows("구슬나무가 2단계로 성장 중"));

        // The clock moves past the stage's time; the next visit finds stage 2 grown.
        _now = _now.AddSeconds(stages[1].WaitTime + 1);
        MarbleTreeScene.Instance!.OnClickBackKey();
        _game.FramesUntil(() => MarbleWorldScene.Instance is { IsAlive: true } && !Loading_0.IsLoading(), "the world again");
        // Runs inside the program's context and stands for the player's click on the push: the
        // alarm type is set before the handler that reads the route is called.
        _game.AsProgram(() =>
        {
            // The next list answer fills it again.
            Tree.levelInfoList.Clear();
            GameData.alarmInfo.alarmType = "alarm";
            Assert.True(AlarmRoute.OnAlarmExec(""));
        });
        OpenTheTree();
        Assert.Equal(2, Tree.nowTreeLevel);
        _game.FramesUntil(() => Tree.marbleTreeState == S.LEVEL2_COMPLETE_ANIMATION_END, "stage 2's completion");

        _game.Tap(MarbleTreeLayout.HarvestText);
        _game.FramesUntil(() => Tree.marbleTreeState == S.HARVEST_ANIMATION_START, "the harvest");
        // The account was seeded with 10 marbles, so this also shows that watering took none. A
        // reward of 5 would leave 15.
        Assert.Equal(10 + stages[2].RewardMarbleCnt, StoredMarbles);
        Assert.Equal(StoredMarbles, GameData.assetInfo.marbleCnt);
        _game.FramesUntil(() => Tree.marbleTreeState == S.HARVEST_ANIMATION_END, "the new tree");
        Assert.True(_game.Shows(MarbleTreeLook.NewTreeLine));

        // A second harvest of the same stage gives nothing.
        string? again = null;
        // Sent past the screen, which already shows a new tree, so the server itself has to
        // refuse. The callback fills the variable that the next wait watches.
        _game.Requests.ReqBusinessContentsJson(MarbleTreeAnswers.HarvestPath, null, (_, json) => again = json, showLoading: false);
        _game.FramesUntil(() => again != null, "the second harvest's answer");
        Assert.False(Json.Deserialize(again)!.GetDictionary("value")!.GetDictionary("marble_tree_harvest")!.GetBool("success"));
        // The same sum as after the first harvest: the refused ask must leave the stored balance
        // alone.
        Assert.Equal(10 + stages[2].RewardMarbleCnt, StoredMarbles);
    }
}
