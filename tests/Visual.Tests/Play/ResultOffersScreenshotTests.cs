/*
 * Shows the result popup in two situations and checks what it offers. A short room script is
 * written to a stream in memory, read back and replayed to set the table; later messages are
 * encoded and handed to the scene's receive method, so they take the path of received bytes.
 * Between the two results a second room info starts the table afresh. The test changes static
 * state, namely the room link, the re-entry check and the notice flag, so clean-up must run even
 * when an assertion fails.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.Visual.Play;

/// <summary>
/// What the result popup offers on the real renderer: a robot room's win whose robot ticket ran out,
/// and a kicked result under the operator's maintenance notice, which offers no room move.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ResultOffersScreenshotTests(SharedWindow shared)
{
    private const float Dt = 1f / 60;
    private const long Me = SampleHand.Me, Opponent = SampleHand.Opponent;

    /// <summary>
    /// Only the player, the money and the score vary; multiplier, level and experience are fixed
    /// filler for the popup's lines.
    /// </summary>
    private static thResultData Record(long gsn, long money, int score = 0) =>
        new() { Gsn = gsn, Resultmoney = money, Score = score, Multi = 1, Level = 12, Exp_percent = 65 };

    [VisualFact]
    public void A_robot_ticket_spent_and_a_maintenance_notice_change_what_the_result_offers()
    {
        var window = shared.Window;
        using var folder = new TempFolder("matgo-visual-result-offers");
        var data = folder.Path;
        var host = new EngineHost(window.CreateServices(data), window.ScreenWidth, window.ScreenHeight);
        ProgramBoot.InstallStandAlone(host, data);
        // Set after the boot, so this recording link is the one in force while the popup is used.
        InGameServices.Room = new RecordingRoomMessageLink();
        GameData.Reset();
        GameData.userInfo.gsn = Me;
        GameData.categoryInfo.gameType = eGAME_TYPE.MATGO;
        UserDefault.Store = new MemorySettingsStore();
        InGameHistory.Instance = new InGameHistory(data);
        // The check is a static delegate that the test replaces, so the current one is kept for
        // `finally`.
        var canReEnter = ResultSeams.CanReEnter;
        try
        {
            var info = SampleHand.RoomInfo();
            // The label must be changed before the script is written, because the replay sees only
            // what was encoded.
            info.Notifyroominfo!.Roomdata!.Labeltype = eLABEL_TYPE.HOGU;
            // Each entry pairs a time in milliseconds with a message. Room and both users come
            // before the deal, which needs them seated.
            var script = new List<(long, SC_Request)>
            {
                (0, info), (10, SampleHand.Silent(false)),
                (20, SampleHand.User(Me, "나", 1_250_000)), (30, SampleHand.User(Opponent, "호구로봇", 0)),
                (100, SampleHand.Race(SampleHand.DealStream())),
            };
            using var memory = new MemoryStream();
            // The writer is disposed before the rewind, so its output is complete, and leaveOpen
            // keeps the stream usable for the reader.
            using (var writer = new RoomStreamWriter(memory, leaveOpen: true))
                foreach (var (ms, m) in script) writer.WriteServer(m, ms);
            memory.Position = 0;
            using var reader = new RoomStreamReader(memory);
            TableReplay.Open(reader.ReadAll().ToList());
            var scene = InGameScene.Instance!;
            void Run(float seconds)
            {
                for (float t = 0; t < seconds; t += Dt) host.Frame(Dt, InputSnapshot.Idle());
            }
            List<string> Shot(string name)
            {
                window.DrawFrame(host.DrawList);
                window.SaveScreenshot(Pictures.ArtifactPath(name));
                return host.DrawList.Texts().ToList();
            }
            // Both records carry the same amount, so WinnerGsn alone says who won it.
            SC_Request Result(long winner, thResultData mine) => new()
            {
                Type = eSC_TYPE.ReqResult, Serial = 50,
                Reqresult = new SC_ReqResult { WinnerGsn = winner, ResultType = eGAME_RESULT.NORMAL, SunResult = mine, SunnextResult = Record(Opponent, mine.Resultmoney) },
            };
            // The script's last message is due at 100 ms; the rest of the 3.5 seconds is for the
            // table to play the deal.
            Run(3.5f);
            var popup = ResultLayer.Instance!.resultPopup;

            // The robot's ticket is spent while the player's own money is plenty: the all-in line shows.
            GameData.assetInfo.Apply(new AssetFields { hoguRobotMoney = 0 });
            // The money is set to 0 just before this message, so the popup finds the spent ticket
            // when the result opens.
            scene.InGameQRVRecvMessage(RoomCodec.Encode(Result(Me, Record(Me, 300_000, 7))));
            Run(1.0f);
            Assert.Contains("연습로봇의 머니가 모두 소진되었습니다.", Shot("result-robot-ticket-spent.png"));
            popup.OnConfirm();
            Run(0.5f);

            // Under the maintenance notice a kicked result offers the exit alone, centred.
            var plain = SampleHand.RoomInfo();
            scene.InGameQRVRecvMessage(RoomCodec.Encode(plain));
            Run(3.5f);
            // Re-entry is allowed here, so a missing room-move button cannot be put down to that
            // check.
            ResultSeams.CanReEnter = () => true;
            QRVManager.OnNoticeState555 = true;
            var kicked = Record(Me, 200_000);
            // The kickout flag must be set before the record is encoded into the message.
            kicked.Kickout = true;
            scene.InGameQRVRecvMessage(RoomCodec.Encode(Result(Opponent, kicked)));
            Run(1.0f);
            Shot("result-maintenance-no-room-move.png");
            // The buttons' state is checked directly; that the exit stands centred is left to the
            // picture.
            Assert.False(TableKit.Shown(popup.moveRoomBtn));
            Assert.True(TableKit.Shown(popup.exitBtn));
        }
        finally
        {
            // Both statics go back before the host shuts down, so later tests in the process do
            // not inherit the notice or the replaced check.
            QRVManager.OnNoticeState555 = false;
            ResultSeams.CanReEnter = canReEnter;
            host.Shutdown();
            ProgramBoot.Reset();
            TestServices.Reset();
        }
    }
}
