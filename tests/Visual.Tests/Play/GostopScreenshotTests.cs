/*
 * Records Go-Stop hands, replays them on the three-seat table and takes pictures when the table
 * reaches given states. The first test keeps one frame loop running and lets each stage fire once
 * when its own condition holds, remembering finished stages in `shots`; the second runs until the
 * mission panel points at both other seats. Both are bounded by simulated time and assert after
 * the loop that the stages were reached. Window size, boot and settings are set up before the
 * replay opens, and the clean-up in `finally` runs on failure too.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Engine.Raylib;
using Matgo.Game;
using Matgo.RoomProtocol;
using Matgo.Tests.Support;
using Xunit;

namespace Matgo.Tests.Visual.Play;

/// <summary>
/// A Go-Stop hand recorded by LocalServer's room (the player goes once, a seat makes a ppeok)
/// replayed on the three-seat table of the real renderer: screenshots after the deal, at the ppeok,
/// at the go prompt and at the result, in the desktop's window and in a phone-shaped one.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GostopScreenshotTests(SharedWindow shared)
{
    private const float Dt = 1f / 60;

    [VisualTheory]
    [InlineData(1280, 720, "gostop")]
    [InlineData(720, 1280, "gostop-phone")]
    public void The_three_seat_table_draws_the_deal_a_ppeok_the_go_prompt_and_the_result(int width, int height, string name)
    {
        var window = shared.Window;
        using var folder = new TempFolder("matgo-visual-gostop");
        var data = folder.Path;
        // The hand is recorded into the temporary folder, and a copy goes beside the screenshots,
        // where it outlasts that folder.
        var file = GostopRecordings.RecordGoAndPpeok(Path.Combine(data, "records"));
        File.Copy(file, Pictures.ArtifactPath("gostop-hand.roomstream"), overwrite: true);
        var records = TableReplay.Load(file);
        // Only the phone case sets a virtual size. The host takes the same width and height
        // directly, so window and layout agree.
        if (width < height) window.VirtualSize = (width, height);
        var host = new EngineHost(window.CreateServices(data), width, height);
        ProgramBoot.InstallStandAlone(host, data);
        GameData.Reset();
        UserDefault.Store = new MemorySettingsStore();
        InGameHistory.Instance = new InGameHistory(data);
        try
        {
            var player = TableReplay.Open(records, portrait: width < height);
            var dealer = DealerCtrlLayer.Instance!;
            Assert.True(UserInfoLayer.Instance!.IsGameTypeGostop());
            var shots = new List<string>();
            // Adding the stage to `shots` is what stops it from being taken again, and adding
            // "result" also ends the frame loop.
            ImageData Shot(string stage)
            {
                window.DrawFrame(host.DrawList);
                window.SaveScreenshot(Pictures.ArtifactPath($"{name}-{stage}.png"));
                shots.Add(stage);
                return window.CaptureFrame();
            }
            // Gives the prompt only while the last popup is open, is a NotiPopup_GoStop and has
            // its prompt open; anything else gives null, so the loop simply tries again next
            // frame.
            NotiPopup_GoStop? GoPrompt() => NotiPopupLayer.Instance?.lastNotiPopup is { isOpen: true, instance: { } p }
                && p.GetComponent<NotiPopup_GoStop>() is { IsOpenPrompt: true } go ? go : null;
            bool ResultOpen() => ResultLayer.Instance?.resultPopup is { } r && TableKit.Shown(r.SceneObject) && r.openComplete;
            // Rest needs both: no message of the stream still being worked through, and no tween
            // on a card or on its container. Either one alone could leave cards in mid-flight in
            // the picture.
            bool AtRest() => !InGameScene.Instance!.fromGRC.IsLoopRunning && !dealer.cardList.Any(c => Tweens.IsTweening(c) || Tweens.IsTweening(c.container));
            // Seven cards in the player's hand and at least six in each other's (the first seat may have played).
            bool Dealt() => dealer.GetDeck(eDECK_ID.MYHAND)!.deckList.Count == 7
                && new[] { eDECK_ID.NEXTHAND, eDECK_ID.OTHERHAND }.All(d => dealer.GetDeck(d)!.deckList.Count >= 6);

            // -1 means not seen yet. Each of these is set once, to the time of the first sighting,
            // and the picture is taken a fixed delay after it.
            float ppeokAt = -1, resultAt = -1;
            // At most 180 simulated seconds, about 10,800 frames. Running out raises nothing here;
            // the comparison of stages after the loop then fails and lists what was reached.
            for (float t = 0; t < 180 && !shots.Contains("result"); t += Dt)
            {
                host.Frame(Dt, InputSnapshot.Idle());
                if (!shots.Contains("deal") && Dealt() && AtRest())
                {
                    var deal = Shot("deal");
                    // A floor on the number of colours, which an empty or flatly filled picture
                    // would not reach.
                    Assert.True(Pictures.DistinctColours(deal) > 300);
                }
                // The count belongs to the seat, so a ppeok by any of them starts the delay. With
                // a sighting at 20.0 s the picture is taken at the first frame from 20.6 s on.
                if (ppeokAt < 0 && UserInfoLayer.Instance!.userInfoList.Any(u => u.bbuckCount > 0)) ppeokAt = t;
                if (!shots.Contains("ppeok") && ppeokAt >= 0 && t >= ppeokAt + 0.6f) Shot("ppeok");
                if (!shots.Contains("go") && GoPrompt() is { } prompt && t > 0.5f)
                {
                    Shot("go");
                    // At three seats the money line is set in from the left.
                    Assert.Equal(30, prompt.moneyLeftInset);
                }
                // The amounts count up once the popup is open.
                if (resultAt < 0 && ResultOpen()) resultAt = t;
                if (resultAt >= 0 && t >= resultAt + 2f) Shot("result");
            }
            // The stages are sorted by name before comparing, so the hand may reach the go prompt
            // and the ppeok in either order. Equality also shows that each stage was taken exactly
            // once.
            Assert.Equal(new[] { "deal", "go", "ppeok", "result" }, shots.Order(StringComparer.Ordinal));
            // The result names the three seats: the two losers' lines beside the winner's.
            Assert.Equal(3, ResultLayer.Instance!.dicResultData.Count);
            Assert.Equal(2, ResultLayer.Instance.resultPopup.resultUserInfo.Count(l => TableKit.Shown(l.SceneObject)));
        }
        finally
        {
            host.Shutdown();
            // The window is shared with other tests, so the phone's size must not stay behind on
            // it.
            window.VirtualSize = null;
            ProgramBoot.Reset();
            TestServices.Reset();
        }
    }

    [VisualFact]
    public void The_mission_panel_points_at_each_of_the_two_other_seats_that_took_a_card()
    {
        var window = shared.Window;
        using var folder = new TempFolder("matgo-visual-gostop-mission");
        var data = folder.Path;
        var records = TableReplay.Load(GostopRecordings.RecordMissionOfBothOthers(Path.Combine(data, "records")));
        var host = new EngineHost(window.CreateServices(data), 1280, 720);
        ProgramBoot.InstallStandAlone(host, data);
        GameData.Reset();
        UserDefault.Store = new MemorySettingsStore();
        InGameHistory.Instance = new InGameHistory(data);
        try
        {
            var player = TableReplay.Open(records);
            // A null or destroyed object counts as not shown, and the active state is read only on
            // a living one.
            static bool Shown(SceneObject? o) => o != null && o.IsAlive && o.ActiveInHierarchy;
            bool shot = false;
            // The loop also ends when the recording does; `shot` is then still false and the
            // assertion below reports it.
            for (float t = 0; t < 180 && !shot && !player.Finished; t += Dt)
            {
                host.Frame(Dt, InputSnapshot.Idle());
                // Frames are passed over until the panel exists, stands still, has no update
                // waiting and holds its result component.
                if (Game.InGame.Mission.MissionPopup.Instance is not { isMoving: false, updateRequest: null, resultComponent: { } result }) continue;
                var cards = result.cardList;
                // One card must point at the next seat and one at the other seat at the same time,
                // with the stream idle, so no message is half applied when the arrows are counted.
                if (!cards.Any(c => Shown(c.nextArrow)) || !cards.Any(c => Shown(c.otherArrow)) || InGameScene.Instance!.fromGRC.IsLoopRunning) continue;
                // Each taken card points at its taker only: right for the next seat, up for the other.
                Assert.All(cards, c => Assert.True(new[] { c.meArrow, c.nextArrow, c.otherArrow }.Count(Shown) <= 1));
                // Thirty frames are half a second, letting the arrows and cards settle before the
                // picture.
                for (int i = 0; i < 30; i++) host.Frame(Dt, InputSnapshot.Idle());
                window.DrawFrame(host.DrawList);
                window.SaveScreenshot(Pictures.ArtifactPath("gostop-mission.png"));
                Assert.Contains("세 장을 모두 먹어라", host.DrawList.Texts());
                shot = true;
            }
            Assert.True(shot, "the panel never pointed at both other seats");
        }
        finally
        {
            host.Shutdown();
            ProgramBoot.Reset();
            TestServices.Reset();
        }
    }
}
