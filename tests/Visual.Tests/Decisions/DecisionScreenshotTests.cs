/*
 * Builds a recorded room stream in memory, replays it on the table of an engine host and takes a
 * screenshot while each prompt or side round is open. Recording merges timed server requests with
 * the player's answers; the test opens the stream with TableReplay, and its local function Shot
 * then moves the clock to a chosen moment, draws and captures. Those moments are picked to fall
 * between the script's times, so the two must be changed together. The test also replaces static
 * game state, such as the room link and the settings store, and calls the resets at the end.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Engine.Raylib;
using Matgo.Game;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.Visual.Decisions;

/// <summary>
/// A recorded room stream of the player's decisions and the two side rounds, replayed on the real
/// renderer with the prompts and rounds installed; a screenshot of each while it is open.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DecisionScreenshotTests(SharedWindow shared)
{
    private const float Dt = 1f / 60;
    /// <summary>
    /// The same ids as in SampleHand, so the decisions here are addressed to the seats that its
    /// user and deal messages set up.
    /// </summary>
    private const long Me = SampleHand.Me, Opponent = SampleHand.Opponent;

    /// <summary>
    /// The serial ties a request to its answer: the script uses 21, 22 and 23 for the three
    /// decisions, and the test expects the sent answers to carry the same numbers.
    /// </summary>
    private static SC_Request Req(int serial, SC_ReqGeneral body) => new() { Type = eSC_TYPE.ReqGeneral, Serial = serial, Time = 1, Reqgeneral = body };

    /// <summary>The player's answer to a decision, as the room recorded it.</summary>
    private static CS_Answer Answer(int serial, eREQANS_TYPE type, bool yes) => new()
    {
        Type = eCS_TYPE.AnsGeneral, Serial = serial, Ansgeneral = new CS_AnsGeneral { Type = type, Gsn = Me, Bool_1 = yes },
    };

    /// <summary>
    /// One builder for the READY, UPDATE and RESULT steps of the pick. Fields a step doesn't use
    /// keep their zero defaults, and CardList is filled only when cards is true.
    /// </summary>
    private static SC_Request Sun(eSUNGAME_COMMAND command, int serial = 0, long gsn = 0, int index = 0, long win = 0, bool cards = false)
    {
        var body = new SC_SunGame { Command = command, Gsn = gsn, Index = index, WinGsn = win };
        if (cards) body.CardList = new List<short> { 8, 20, 33, 44, 1 };
        return new SC_Request { Type = eSC_TYPE.SunGame, Serial = serial, Sungame = body };
    }

    private static SC_Request SuperDealReady() => new()
    {
        Type = eSC_TYPE.SuperDeal, Serial = 90,
        Superdeal = new SC_SuperDeal
        {
            Command = eSUPERDEAL_COMMAND.READY, Gsn = Me, Timer = 8,
            CardList = new List<eSUPERDEAL_CARD> { eSUPERDEAL_CARD.PIG_PLUS1, eSUPERDEAL_CARD.NEXT_3TIMES, eSUPERDEAL_CARD.BONUS_PLUS1, eSUPERDEAL_CARD.CHANGE_SUN, eSUPERDEAL_CARD.NEXT_6TIMES },
        },
    };

    /// <summary>The stream: seats and deal, then a go/stop, a choice of two, a shake, the first-player pick and the super deal.</summary>
    public static byte[] Recording()
    {
        // Times are milliseconds from the start of the recording and must ascend, because the
        // merge below walks the list in order.
        var script = new List<(long ms, SC_Request m)>
        {
            (0, SampleHand.RoomInfo()),
            (10, SampleHand.Silent(false)),
            (20, SampleHand.User(Me, "나", 1_250_000)),
            (30, SampleHand.User(Opponent, "상대", 980_000)),
            (100, SampleHand.Race(SampleHand.DealStream())),
            (2900, new SC_Request { Type = eSC_TYPE.RaceData, Racedata = new SC_RaceData { Racedata = new thUserRaceData { Gsn = Me, Score = 7, Go = 1, Shake = 1, Display_multi = 2, Bakpee = true } } }),
            (3000, Req(21, new SC_ReqGeneral { Type = eREQANS_TYPE.GOSTOP, Int16_1 = 1, Money = 36_000, Int16_2 = 0 })),
            (5000, Req(22, new SC_ReqGeneral { Type = eREQANS_TYPE.CHOICE, Hwatu_id_1 = 20, Hwatu_id_2 = 21, Bool_1 = false })),
            (7000, Req(23, new SC_ReqGeneral { Type = eREQANS_TYPE.SHAKE, Hwatu_id_1 = 36, Hwatu_id_2 = 37, Hwatu_id_3 = 38, Hwatu_id_4 = 51 })),
            (9000, Sun(eSUNGAME_COMMAND.READY, serial: 24)),
            (9300, Sun(eSUNGAME_COMMAND.UPDATE, gsn: Opponent, index: 2, cards: true)),
            (9900, Sun(eSUNGAME_COMMAND.UPDATE, gsn: Me, index: 0, cards: true)),
            (10500, Sun(eSUNGAME_COMMAND.RESULT, win: Me, cards: true)),
            (12800, new SC_Request { Type = eSC_TYPE.CleanUp, Cleanup = new SC_CleanUp() }),
            (13000, SuperDealReady()),
        };
        // The player answers each decision before its countdown runs out.
        var answers = new List<(long ms, CS_Answer a)>
        {
            (4500, Answer(21, eREQANS_TYPE.GOSTOP, false)),
            (6500, Answer(22, eREQANS_TYPE.CHOICE, true)),
            (8500, Answer(23, eREQANS_TYPE.SHAKE, false)),
        };
        using var memory = new MemoryStream();
        // The writer is disposed at the end of this block, before ToArray, so anything it holds
        // back until then is in the result; leaveOpen keeps the memory stream open past that.
        using (var writer = new RoomStreamWriter(memory, leaveOpen: true))
        {
            int next = 0;
            foreach (var (ms, m) in script)
            {
                // Writes the answers that are due before this server message, so the stream stays
                // in time order: answer 21 at 4500 goes in just before the request at 5000. On
                // equal times the server message comes first. An answer later than the last server
                // message would not be written, so the script has to end after the last answer.
                for (; next < answers.Count && answers[next].ms < ms; next++) writer.WriteClient(answers[next].a, answers[next].ms);
                writer.WriteServer(m, ms);
            }
        }
        return memory.ToArray();
    }

    [VisualFact]
    public void Prompts_and_side_rounds_replayed_from_a_recording_draw_on_the_table()
    {
        var window = shared.Window;
        // Declared outside the try, so the folder is deleted only after the finally block has shut
        // the host down.
        using var folder = new TempFolder("matgo-visual-table2");
        var data = folder.Path;
        var host = new EngineHost(window.CreateServices(data), window.ScreenWidth, window.ScreenHeight);
        ProgramBoot.InstallStandAlone(host, data);
        // The answers the table sends are read back below.
        var room = new RecordingRoomMessageLink();
        // These replacements follow InstallStandAlone, so they are the ones in place when the
        // replay opens.
        InGameServices.Room = room;
        GameData.Reset();
        GameData.categoryInfo.gameType = eGAME_TYPE.MATGO;
        UserDefault.Store = new MemorySettingsStore();
        InGameHistory.Instance = new InGameHistory(data);
        try
        {
            var recording = Recording();
            // Saved before the replay starts, so the stream is there to look at even when a later
            // check fails.
            File.WriteAllBytes(Pictures.ArtifactPath("decisions.room"), recording);
            using var reader = new RoomStreamReader(new MemoryStream(recording));
            TableReplay.Open(reader.ReadAll().ToList());
            // Seconds of engine time run so far, kept across the calls of Shot. Its until is
            // therefore a point on the recording's clock and not a duration: going from 3.6 to 5.6
            // runs about 120 frames. Calls must ascend, as an earlier time runs no frame at all.
            float t = 0;
            ImageData Shot(float until, string name)
            {
                for (; t < until; t += Dt) host.Frame(Dt, InputSnapshot.Idle());
                window.DrawFrame(host.DrawList);
                window.SaveScreenshot(Pictures.ArtifactPath(name));
                return window.CaptureFrame();
            }

            var noti = NotiPopupLayer.Instance!;
            // 3.6 s lies between the request at 3000 ms and its answer at 4500 ms, while the
            // prompt is open. The shots at 5.6 and 7.6 fit between their request and answer in the
            // same way.
            var goStop = Shot(3.6f, "table-go-stop-prompt.png");
            Assert.Same(noti.popup_GoStop, noti.lastNotiPopup);
            Assert.Equal("1고", noti.popup_GoStop.instance!.GetComponent<NotiPopup_GoStop>()!.goText!.Value);
            // The red go button and the blue stop button sit in the middle of the table.
            Assert.True(Pictures.Count(goStop, Pictures.Hex("EF5350"), 60, new Rect(440, 300, 400, 200)) > 300);
            Assert.True(Pictures.DistinctColours(goStop) > 500);

            Shot(5.6f, "table-choice-prompt.png");
            Assert.Same(noti.popup_Eat, noti.lastNotiPopup);

            Shot(7.6f, "table-shake-prompt.png");
            Assert.Same(noti.popup_Shake, noti.lastNotiPopup);
            Assert.True(noti.popup_Shake.instance!.GetComponent<NotiPopup_Shake>()!.cards.ShowsThree);

            Shot(10.2f, "table-first-player-pick.png");
            var sun = SunGameLayer.Instance!.sunGame!;
            // Index 2 is the opponent's pick, sent at 9300 ms. The shot at 10.2 s comes after both
            // picks and before the result at 10500 ms.
            Assert.Equal(SunGameCard.SUN_GAME_CARD_STATE.Front, sun.cardList[2].cardState);
            // After the result at 10500 ms, which names the player as winner, and before the
            // clean-up at 12800 ms closes the board.
            Shot(12.4f, "table-first-player-reveal.png");
            Assert.True(sun.resultList[0].sunMark!.ActiveSelf);
            Assert.All(sun.cardList, c => Assert.Equal(SunGameCard.SUN_GAME_CARD_STATE.Front, c.cardState));

            // Two seconds after the super deal's READY at 13000 ms, by which time the board must
            // have reached its card choice and accept a click.
            var deal = Shot(15.0f, "table-super-deal.png");
            var board = SuperDealLayer.Instance!.Board!;
            Assert.Equal("CardChoice", board.animatorLastTriggerName);
            Assert.True(board.superdealCardList[0].interactable);
            Assert.False(SunGameLayer.Instance.sunChoice.isOpen); // the clean-up between hands closed the pick board
            Assert.True(Pictures.DistinctColours(deal) > 100);
            // The replay gave the recorded answers, each under its request's serial; no countdown answered.
            Assert.Equal(new[] { 21, 22, 23 }, room.SentAnswers().Where(a => a.Type == eCS_TYPE.AnsGeneral).Select(a => a.Serial));
            Assert.False(InGameTable.Current!.AutoPlay.isAutoPlay);
        }
        finally
        {
            // The resets follow the shutdown and run after a failed check too, because the state
            // set up above is static and would reach the next test.
            host.Shutdown();
            ProgramBoot.Reset();
            TestServices.Reset();
        }
    }
}
