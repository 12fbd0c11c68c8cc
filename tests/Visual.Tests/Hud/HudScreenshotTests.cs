/*
 * Puts room messages into a stand-alone table and takes pictures of the layers drawn over it.
 * Messages are encoded and handed to the scene's receive method, then Run advances time and draws,
 * and Shot saves the window and checks the texts. The steps build on one another in a single
 * scene, from room notice to start button, join notice, countdown and auto play, so their order
 * and running times matter. Static services and game data are replaced for the test and reset at
 * the end.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Engine.Raylib;
using Matgo.Game;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.Visual.Hud;

/// <summary>
/// The table's head-up layers on the real renderer: the room notice, the start button, a countdown
/// at 3, a join notice, and the auto-play notice in its two faces.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class HudScreenshotTests(SharedWindow shared)
{
    private const float Dt = 1f / 60;

    [VisualFact]
    public void The_head_up_layers_draw_each_state_readably()
    {
        var window = shared.Window;
        using var folder = new TempFolder("matgo-visual-hud");
        var data = folder.Path;
        var host = new EngineHost(window.CreateServices(data), window.ScreenWidth, window.ScreenHeight);
        ProgramBoot.InstallStandAlone(host, data);
        GameData.Reset();
        GameData.userInfo.gsn = SampleHand.Me;
        UserDefault.Store = new MemorySettingsStore();
        InGameHistory.Instance = new InGameHistory(data);
        try
        {
            // The table builder is registered before the scene loads, since the scene instance is
            // used straight afterwards.
            TableBuilder.Register();
            SceneManager.LoadScene(InGameScene.SceneName);
            var scene = InGameScene.Instance!;
            void Feed(SC_Request r) => scene.InGameQRVRecvMessage(RoomCodec.Encode(r));
            // Steps the host in frames of 1/60 s, about 30 for half a second, and draws the last
            // state to the window. Shot relies on that drawing and does not draw by itself.
            void Run(float seconds)
            {
                for (float t = 0; t < seconds; t += Dt) host.Frame(Dt, InputSnapshot.Idle());
                window.DrawFrame(host.DrawList);
            }
            // Texts must match a drawn run exactly, including trailing spaces such as the one in
            // the join notice.
            void Shot(string name, params string[] texts)
            {
                window.SaveScreenshot(Pictures.ArtifactPath(name));
                var drawn = host.DrawList.Texts().ToList();
                foreach (var t in texts) Assert.Contains(t, drawn);
            }

            host.Frame(Dt, InputSnapshot.Idle());
            var info = SampleHand.RoomInfo();
            info.Notifyroominfo!.Roomdata!.Blockeatandrun = eBLOCKEATANDRUN.FIVE;
            // The count of 5 is what the start button picture later shows as five rounds left.
            info.Notifyroominfo.Roomdata.Blockeatandruncount = 5;
            Feed(info);
            Feed(SampleHand.Silent(false));
            Feed(SampleHand.User(SampleHand.Me, "나", 1_250_000));
            Feed(SampleHand.User(SampleHand.Opponent, "상대", 980_000));
            Run(0.5f);
            Shot("hud-room-info.png", "맞고 / 일반 / 점100냥", "획득머니 제한 없음");

            Run(3);
            Feed(new SC_Request { Type = eSC_TYPE.ReqStart, Serial = 7, Reqstart = new SC_ReqStart { Type = eSTART_TYPE.HOGU, Gsn = SampleHand.Me } });
            Run(0.3f);
            Shot("hud-start-button.png", "시작", "나가기", "점100냥", "5판 남음");

            var join = SampleHand.User(SampleHand.Opponent, "손님", 980_000);
            // The opponent is already seated; the new-user flag on this second message is what
            // brings up the join notice.
            join.Userinfo!.Newuser = true;
            Feed(join);
            Run(0.4f);
            Shot("hud-join-notice.png", "손님님 ", "입장");

            // The start button is taken away by hand, as no start answer is sent here, and then
            // the deal begins.
            InGameTable.Current!.UI.HideStartButton();
            Feed(SampleHand.Race(SampleHand.DealStream()));
            Run(3);
            Feed(SampleHand.Turn(SampleHand.Me, 21, 10, SampleHand.Months(SampleHand.MyHand), new byte[12], SampleHand.Months(SampleHand.Floor)));
            Run(7.5f);
            var timer = InGameEffectTimers.Instance!.userTimer[0];
            // The list holds the digits from 1 up, so index 2 reads as 3. A sprite missing from
            // the list gives -1 + 1 = 0 and fails the check.
            Assert.Equal(3, timer.numList.IndexOf(timer.numImage!.Sprite!) + 1);
            Shot("hud-countdown-3.png");

            InGameTable.Current!.AutoPlay.EnableUserAutoPlay(true);
            Run(0.3f);
            Shot("hud-auto-play.png", "자동 진행 중", "자동 해제", "나가기 예약");

            InGameTable.Current!.AutoPlay.StartReSync();
            Run(0.3f);
            Shot("hud-resync.png", "게임 정보를 확인하고 있습니다");
        }
        finally
        {
            // The host is shut down before the boot and the services it runs on are reset.
            host.Shutdown();
            ProgramBoot.Reset();
            TestServices.Reset();
        }
    }
}
