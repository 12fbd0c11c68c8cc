using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Tests.EndToEnd.Lobby;
using Matgo.Tests.EndToEnd.Startup;
using Xunit;
using Scene = Matgo.Game.OutGame.Mission.MissionScene;

namespace Matgo.Tests.EndToEnd.Mission;

/// <summary>
/// The lobby missions booted as the program boots against an embedded LocalServer: a new player's PC menu says
/// "N", a hand played from the lobby completes the day's first mission, the menu counts it, and the mission
/// scene collects it once, after a batch of hostile claims that moved nothing and before a repeated one.
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class MissionEndToEndTests : IDisposable
{
    private const long FirstMission = 101, TenWins = 105;
    private readonly BootedProgram _game = new("mission");

    public void Dispose() => _game.Dispose();

    private static QuestMenuItem Quest => MobChannelScene.Instance!.SceneObject.GetComponentsInChildren<QuestMenuItem>(true).Single();

    private long Money(long gsn) => _game.Server.Gateway.Lobby.Load(gsn).Money;

    private long Collected(long gsn) => _game.Stored<long>("SELECT COUNT(*) FROM lobby_mission_rewards WHERE gsn = $gsn", gsn);

    /// <summary>A claim sent as a client could send it; the answer's "result_code", or -1 when the server refused the body.</summary>
    private long Claim(JsonDictionary body)
    {
        string? answer = null;
        _game.Requests.ReqBusinessContentsJson(Scene.RewardPath, body, (_, json) => answer = json ?? "");
        _game.FramesUntil(() => answer != null, "the claim's answer");
        var root = Json.Deserialize(answer!);
        return root?.GetDictionary("value")?.GetDictionary("mission_gift_reward") is { } r ? r.GetLong("result_code") : root?.GetLong("result") ?? -1;
    }

    [Fact]
    public void The_missions_open_on_no_picture_of_theirs_that_the_start_did_not_paint_ahead()
    {
        var drawn = new HashSet<Texture>(ReferenceEqualityComparer.Instance);
        _game.EachFrame = () =>
        {
            if (Scene.Instance is null) return;
            foreach (ref readonly var c in _game.Host.DrawList.AsSpan())
                if (c.Texture is { } t) drawn.Add(t);
        };
        _game.Boot();
        _game.FramesUntil(() => BootedProgram.PCLobbyReady, "the lobby");
        _game.Settle(2);
        Assert.True(_game.TapOn(Quest.SceneObject));
        _game.FramesUntil(() => Scene.Instance is { IsAlive: true } s && s.dayMissionList!.missionList.Count > 0 && !Loading_0.IsLoading(), "the missions");
        _game.Settle(2);
        _game.EachFrame = null;

        // The very objects the rows draw: the warm-up's pictures are the scene's.
        var ahead = Matgo.Game.Art.Ui.MissionSprites.SceneNames.Concat(Matgo.Game.Art.Ui.MissionSprites.RewardNames)
            .SelectMany(n => new[] { n, n + Matgo.Game.Art.Ui.MissionSprites.Dim })
            .Select(n => Matgo.Game.Art.Ui.MissionSprites.Get(n).Texture).ToHashSet(ReferenceEqualityComparer.Instance);
        var mission = drawn.Where(t => t.Name.StartsWith("ui/mission/", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(mission);
        var late = mission.Where(t => !ahead.Contains(t)).Select(t => t.Name).Order().ToList();
        Assert.True(late.Count == 0, $"not painted ahead: {string.Join(", ", late)}");
    }

    [Fact]
    public void A_hand_played_completes_the_first_mission_which_is_collected_once_after_refused_claims()
    {
        _game.Boot();
        InGameHistory.Instance = new InGameHistory(CorePaths.DataDirectory);
        _game.FramesUntil(() => BootedProgram.PCLobbyReady, "the lobby");
        _game.Settle(2);
        var gsn = GameData.userInfo.gsn;
        Assert.Equal("N", Quest.tabPostText!.Value);
        Assert.True(Quest.tabPostObj!.ActiveInHierarchy);

        _game.Tap("바로 입장");
        var told = new TableAnswers(autoPlay: false);
        PlayerTurns.PlayToTheResult(_game, told);
        _game.Tap("나가기");
        _game.FramesUntil(() => BootedProgram.PCLobbyReady, "the lobby again");
        _game.Settle(2);
        var waiting = _game.Stored<long>("SELECT COUNT(*) FROM room_results WHERE gsn = $gsn AND result IN ('Win', 'Loss', 'Draw')", gsn);
        Assert.Equal(1, waiting);
        Assert.NotEqual("N", Quest.tabPostText!.Value);
        Assert.True(int.Parse(Quest.tabPostText.Value, System.Globalization.CultureInfo.InvariantCulture) >= 1);

        Assert.True(_game.TapOn(Quest.SceneObject));
        _game.FramesUntil(() => Scene.Instance is { IsAlive: true } s && s.dayMissionList!.missionList.Count > 0 && !Loading_0.IsLoading(), "the missions");
        _game.Settle(2);
        Assert.False(_game.Shows(Matgo.Game.OutGame.Placeholders.PlaceholderScenes.Notice));
        Assert.Contains(_game.Texts, t => t.StartsWith("달성현황: ", StringComparison.Ordinal) && t.EndsWith("/5", StringComparison.Ordinal));
        Assert.Contains("[1/1]", _game.Texts);
        Assert.Contains("오늘 1판 플레이하기", _game.Texts);

        // Claims no screen sends: an unknown mission, one not complete, bodies the server cannot read.
        var before = Money(gsn);
        Assert.Equal([2L, 3L, -1L, -1L], new[]
        {
            new JsonDictionary { ["mission_srl"] = 999 }, new JsonDictionary { ["mission_srl"] = TenWins },
            new JsonDictionary { ["mission_srl"] = "101" }, new JsonDictionary(),
        }.Select(Claim));
        Assert.Equal((before, 0L), (Money(gsn), Collected(gsn)));

        var row = Scene.Instance!.dayMissionList!.missionList.Single(r => r.missionItem!.srl == FirstMission);
        Assert.True(row.getBtn!.ActiveInHierarchy);
        Assert.True(_game.TapOn(row.getBtn));
        _game.FramesUntil(() => row.disableBtn!.ActiveInHierarchy && !Loading_0.IsLoading(), "the row collected");
        Assert.Equal((before + 100_000, 1L), (Money(gsn), Collected(gsn)));
        Assert.Equal(before + 100_000, GameData.assetInfo.currMoney);
        _game.Settle(2);
        Assert.Contains(Matgo.Game.OutGame.Mission.MissionLayout.DoneText, _game.Texts);

        Assert.Equal(4, Claim(new JsonDictionary { ["mission_srl"] = FirstMission }));
        Assert.Equal((before + 100_000, 1L), (Money(gsn), Collected(gsn)));

        // Back in the lobby, the visit took the day's "N" away and the collected mission is no longer counted.
        QRVHandle.ChangeScene(pConst.Move.Channel);
        _game.FramesUntil(() => BootedProgram.PCLobbyReady, "the lobby after the missions");
        _game.Settle(2);
        Assert.False(Quest.tabPostObj!.ActiveInHierarchy && Quest.tabPostText!.Value == "N");
    }
}
