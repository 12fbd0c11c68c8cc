/*
 * Drives the mission panel, the kungjjak badges and two table notices over the replayed sample
 * hand by passing made-up server messages straight to their layers. Each stage sends a message,
 * steps the simulated time its animation needs, then takes a picture and checks the drawn text.
 * Stages run on one table in a fixed order, with CleanUp between missions so that one does not
 * show through the next. The stamp picture alone arrives through asynchronous work, so it is
 * waited for explicitly.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Engine.Raylib;
using Matgo.Game;
using Matgo.LocalServer.Accounts;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.Visual.Play;

/// <summary>The mission panel and the table notices on the real renderer, over the replayed sample hand.</summary>
[Collection(WindowCollection.Name)]
public sealed class MissionScreenshotTests(SharedWindow shared)
{
    private const float Dt = 1f / 60;

    /// <summary>
    /// Each mission uses the same three card ids; only the type and the multiplier differ from
    /// stage to stage.
    /// </summary>
    private static SC_Request Info(eMISSION_TYPE type, int multi) =>
        new() { Type = eSC_TYPE.MissionInfo, Missioninfo = new SC_MissionInfo { Type = type, Multi = multi, Id1 = 4, Id2 = 20, Id3 = 36, Justshow = false } };

    /// <summary>
    /// What a caller leaves out stays at zero: a second card in its enum's default state, no winner
    /// and no money.
    /// </summary>
    private static SC_Request Update(eMISSION_STATE state, eMISSION_CARD_STATE c1, eMISSION_CARD_STATE c2 = default, long gsn = 0, long money = 0) =>
        new() { Type = eSC_TYPE.MissionUpdate, Missionupdate = new SC_MissionUpdate { State = state, Card1 = c1, Card2 = c2, Success_gsn = gsn, Money = money } };

    [VisualFact]
    public void The_mission_panel_kungjjak_badges_and_table_notices_are_drawn()
    {
        var window = shared.Window;
        using var folder = new TempFolder("matgo-visual-missions");
        var data = folder.Path;
        var host = new EngineHost(window.CreateServices(data), window.ScreenWidth, window.ScreenHeight);
        ProgramBoot.InstallStandAlone(host, data);
        GameData.Reset();
        UserDefault.Store = new MemorySettingsStore();
        InGameHistory.Instance = new InGameHistory(data);
        try
        {
            var player = TableReplay.Open(SampleHand.Records());
            void Step(float seconds)
            {
                for (float t = 0; t < seconds; t += Dt) host.Frame(Dt, InputSnapshot.Idle());
            }
            List<string> Shot(string name)
            {
                window.DrawFrame(host.DrawList);
                window.SaveScreenshot(Pictures.ArtifactPath(name));
                return host.DrawList.Texts().ToList();
            }
            Step(4f);
            var layer = MissionLayer.Instance!;
            var me = UserInfoLayer.Instance!.GetSunType(SampleHand.Me);
            // The card states that name a taker run in the seats' order, one higher: a seat of
            // value 0 becomes state 1. The cast holds only while both enums keep that order, and
            // StampState below relies on the same shift.
            var mine = (eMISSION_CARD_STATE)((int)me + 1);

            // The two-card mission carries a stamp piece, its quarter from a content host answered here.
            var library = new Matgo.LocalServer.Content.ContentLibrary("", new("127.0.0.1", 1, "127.0.0.1", "http://127.0.0.1"));
            // The entry's set, name and type must match the StampInfo sent below, and its name
            // also makes the key stamp_1203.png under which the picture is looked up.
            library.AddStampPieces([new Matgo.LocalServer.Accounts.StampEntry(4, "1203", 2, 20270101000000)]);
            QTL_Environment_0.Instance.SetHost("web", "http://stamps.test");
            // The fetcher ignores its arguments and answers from memory, so nothing goes over the
            // network. It has to be in place before the mission message that asks for the piece.
            Matgo.Game.Ui.Image.CallbackContext.Fetcher = (_, _, _) =>
                Task.FromResult(new Matgo.Game.Ui.Image.CachedWWW.Context { Data = library.Pictures["stamp_1203.png"] });
            var two = Info(eMISSION_TYPE.TWO, 3);
            two.Missioninfo!.StampInfo = new thStampInfo { StampName = "1203", StampPiece = eSTAMP_PIECE.T2, StampSet = 4, StampType = 2, EndDate = 20270101000000 };
            layer.MsgSetMission(two);
            Step(1f);
            var piece = MissionPopup.Instance!.resultComponent!.stampPiece!;
            // The picture is fetched and decoded on workers: each frame waits for the answers running,
            // so the loop ends on the arrival, not on how fast the frames go by.
            for (int i = 0; i < 600 && !MissionPopup.Instance.isStampImageDownLoad; i++)
            {
                // This waits in real time, up to 30 seconds, for the answers under way; the Step
                // after it gives the table a frame to take them up. The loop itself allows 600
                // such rounds.
                Assert.True(Matgo.Game.Ui.Image.CallbackContext.SharedInstance.WhenAnswered().Wait(TimeSpan.FromSeconds(30)), "the piece's fetch never answered");
                Step(Dt);
            }
            // The loop may also end by using up its rounds, so the arrival is checked here.
            Assert.True(piece.downLoader!.image!.SceneObject.ActiveInHierarchy, "the piece's picture never arrived");
            // The mission is still going with only the first card taken, by the player.
            layer.MsgSetMissionUpdate(Update(eMISSION_STATE.GOING, mine));
            Step(0.5f);
            Assert.Contains("두 장을 모두 먹어라", Shot("mission-two-panel.png"));

            // The player takes both cards and the piece: its clip plays on the way to the player's seat.
            var won = Update(eMISSION_STATE.SUCCESS, mine, mine, SampleHand.Me, 500);
            won.Missionupdate!.StampInfo = new thStampInfo { StampName = "1203", StampPiece = eSTAMP_PIECE.T2, StampSet = 4, StampType = 2, EndDate = 20270101000000,
                StampState = (eSTAMP_STATE)((int)me + 1) };
            layer.MsgSetMissionUpdate(won);
            // Short enough to catch the clip while it plays: both the effect object and the state
            // name are checked before the longer step below lets it finish.
            Step(0.35f);
            Assert.True(piece.effect01!.ActiveInHierarchy);
            Assert.Equal("Mission_Post_my", piece.postAnimation!.CurrentState.Name);
            Shot("mission-stamp-clip.png");
            Step(1.5f);

            layer.CleanUp();
            layer.MsgSetMission(Info(eMISSION_TYPE.ONEBYONE3, 4));
            Step(1f);
            // This mission pays per card, so the message carries a winner and money although its
            // state is still GOING.
            layer.MsgSetMissionUpdate(Update(eMISSION_STATE.GOING, mine, gsn: SampleHand.Me, money: 1200));
            Step(0.4f);
            Assert.Contains("한 장마다 보너스", Shot("mission-one-by-one-success.png"));

            layer.CleanUp();
            Step(1.2f);
            layer.MsgSetMission(Info(eMISSION_TYPE.KUNGJJAK, 2));
            Step(1f);
            // Two updates reach the same seat with no frame between them, so the picture shows
            // their combined result.
            layer.UpdateKungjjak(eDISPLAY_TYPE.MY, true);
            layer.UpdateKungjjak(eDISPLAY_TYPE.MY, true);
            Step(0.6f);
            Assert.Contains("쿵짝 진행중", Shot("mission-kungjjak-3.png"));

            var quest = new thUserData { Gsn = SampleHand.Me, Notice_type = eXVKR_EVENT_TYPE.PLAYCNT_NORMAL, Notice_remain_cnt = 5 };
            EventQuestNotiLayer.Instance!.OnReceiveNotiData(quest);
            Step(0.5f);
            Assert.Contains("판 남음", Shot("event-quest-noti.png"));

            // Gives the quest notice time to pass before the next notice is raised.
            Step(2.5f);
            SeasonRaceNotiLayer.Instance!.OnSeasonRaceNoti(new SC_Request { Type = eSC_TYPE.SeasonRaceNoti, SeasonRaceNoti = new SC_SeasonRaceNoti { Season_name = "S7", Group = 3, Rank = 9, Prev_rank = 12 } });
            Step(0.5f);
            Assert.Contains("시즌 레이스 순위", Shot("season-race-noti.png"));
            _ = player;
        }
        finally
        {
            host.Shutdown();
            ProgramBoot.Reset();
            TestServices.Reset();
        }
    }
}
