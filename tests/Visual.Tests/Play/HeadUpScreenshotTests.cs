/*
 * Plays the sample hand part of the way, then opens several head-up layers at once and photographs
 * them together, in landscape and in portrait. The layers are switched on directly instead of
 * waiting for the game to raise them, which makes the crowded state repeatable. The mascot is then
 * shown at one seat after the other, with a picture and a text check for each. The test proves
 * that the labels are drawn; whether they overlap is left to the pictures.
 */
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.InGame.Notices;
using Matgo.Game.Table.Seats;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.Visual.Play;

/// <summary>
/// The head-up layers over a replayed hand, everything at once: the room notice, the event-quest ribbon,
/// the board-peek button, the emoticon list and the mascot at the player's seat and the opponent's, beside
/// each seat's 피박 mark.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class HeadUpScreenshotTests(SharedWindow shared)
{
    private const float Dt = 1f / 60;

    [VisualTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_head_up_layers_draw_beside_each_other_over_the_table(bool portrait)
    {
        var window = shared.Window;
        using var folder = new TempFolder("matgo-visual-head-up");
        var data = folder.Path;
        var file = Pictures.ArtifactPath("sample-hand.room");
        // StartReplay takes a path, so the recording has to be a file on disk before the replay
        // can start.
        File.WriteAllBytes(file, SampleHand.Recording());
        var (w, h) = portrait ? (720, 1280) : (1280, 720);
        window.VirtualSize = (w, h);
        var host = new EngineHost(window.CreateServices(data), w, h);
        ProgramBoot.InstallStandAlone(host, data);
        GameData.Reset();
        InGameHistory.Instance = new InGameHistory(data);
        try
        {
            Assert.True(TableReplay.StartReplay(file, out var error, portrait: portrait), error);
            // About 924 frames carry the replay into the middle of the hand, so the layers open
            // over a table in play.
            for (float t = 0; t < 15.4f; t += Dt) host.Frame(Dt, InputSnapshot.Idle());
            RoomInfoLayer.Instance!.ShowRoomInfoNoti("맞고 / 일반 / 점100냥", false);
            EventQuestNotiLayer.Instance!.OpenNoti(EVENT_QUEST_NOTI_TYPE.DDAKJI_COUNT, "3", "판 남음");
            NotiPopupLayer.Instance!.transViewArea!.SetActive(true);
            EmoticonLayer.Instance!.emoticonList!.SetActive(true);
            // The mark is set on both seats by hand, so it does not depend on how the recorded
            // hand scores.
            foreach (var seat in new[] { eDISPLAY_TYPE.MY, eDISPLAY_TYPE.NEXT })
                UserInfoLayer.Instance!.GetUserInfo(seat)!.SceneObject.GetComponent<SeatPanel>()!.groupNoti!.BakPee = true;
            // Each seat gets twenty frames, a third of a second. The notices opened above must
            // therefore still be drawn about 40 frames later, at the second picture.
            foreach (var seat in new[] { eDISPLAY_TYPE.NEXT, eDISPLAY_TYPE.MY })
            {
                CharacterLayer.Instance!.ShowCharacter(eCHARACTER_TRIGGER.HAPPY, seat);
                for (int i = 0; i < 20; i++) host.Frame(Dt, InputSnapshot.Idle());
                window.DrawFrame(host.DrawList);
                window.SaveScreenshot(Pictures.ArtifactPath($"table-head-up-{(portrait ? "portrait" : "landscape")}-{seat}.png"));
                var texts = host.DrawList.Texts().ToList();
                Assert.Contains("맞고 / 일반 / 점100냥", texts);
                Assert.Contains("딱지까지", texts);
                Assert.Contains("판 보기", texts);
            }
        }
        finally
        {
            host.Shutdown();
            window.VirtualSize = null;
            ProgramBoot.Reset();
            TestServices.Reset();
        }
    }
}
