/*
 * Drives one table through a chain of hand results and checks both what is drawn and what is
 * answered to the room. A short recorded deal is written to memory and replayed to build the
 * table; after that, messages go straight into the scene as encoded room bytes. Feed sends a
 * message and lets a second pass, Run only advances time, and Shot paints the current draw list
 * and returns its texts for the assertions. The steps depend on their order, because each popup is
 * confirmed before the next result arrives and the answers are counted near the end.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.Visual.Play;

/// <summary>
/// The end of a hand on the real renderer: a recorded deal, then results fed one after another and
/// answered on the popup; a screenshot of each result, the breakdown, the level-up banner and the
/// canned-chat panel with a bubble.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ResultScreenshotTests(SharedWindow shared)
{
    /// <summary>
    /// Fixed step in seconds, so the same number of frames runs whatever the machine's speed;
    /// Run(0.1f) is about six frames.
    /// </summary>
    private const float Dt = 1f / 60;
    private const long Me = SampleHand.Me, Opponent = SampleHand.Opponent;

    /// <summary>
    /// Money is given as a positive amount for winner and loser alike; the winner passed to Result
    /// decides who lost it. Level 12 is the base that the level-up case raises to 13.
    /// </summary>
    private static thResultData Record(long gsn, long money, int score = 0, int multi = 1) =>
        new() { Gsn = gsn, Resultmoney = money, Score = score, Multi = multi, Level = 12, Exp_percent = 65 };

    /// <summary>
    /// The player's own record goes first and the opponent's second whoever won, so a loss is made
    /// by changing the winner, not by swapping the records.
    /// </summary>
    private static SC_Request Result(long winner, thResultData mine, thResultData other, eGAME_RESULT type = eGAME_RESULT.NORMAL) => new()
    {
        Type = eSC_TYPE.ReqResult, Serial = 50,
        Reqresult = new SC_ReqResult { WinnerGsn = winner, ResultType = type, SunResult = mine, SunnextResult = other },
    };

    [VisualFact]
    public void Results_big_win_loss_nagari_breakdown_level_up_and_macros_draw_on_the_table()
    {
        var window = shared.Window;
        using var folder = new TempFolder("matgo-visual-result");
        var data = folder.Path;
        var host = new EngineHost(window.CreateServices(data), window.ScreenWidth, window.ScreenHeight);
        ProgramBoot.InstallStandAlone(host, data);
        var room = new RecordingRoomMessageLink();
        // Keeps the answers the table sends, which are counted after the third result.
        InGameServices.Room = room;
        GameData.Reset();
        GameData.userInfo.gsn = Me;
        GameData.categoryInfo.gameType = eGAME_TYPE.MATGO;
        UserDefault.Store = new MemorySettingsStore();
        InGameHistory.Instance = new InGameHistory(data);
        try
        {
            var script = new List<(long, SC_Request)>
            {
                (0, SampleHand.RoomInfo()), (10, SampleHand.Silent(false)),
                (20, SampleHand.User(Me, "나", 1_250_000)), (30, SampleHand.User(Opponent, "상대", 980_000)),
                (100, SampleHand.Race(SampleHand.DealStream())),
            };
            // The script passes through the real stream writer and reader. The writer leaves the
            // memory open when disposed, and the position must go back to 0 or the reader would
            // start at the end and find no records.
            using var memory = new MemoryStream();
            using (var writer = new RoomStreamWriter(memory, leaveOpen: true))
                foreach (var (ms, m) in script) writer.WriteServer(m, ms);
            memory.Position = 0;
            using var reader = new RoomStreamReader(memory);
            TableReplay.Open(reader.ReadAll().ToList());
            var scene = InGameScene.Instance!;
            void Run(float seconds)
            {
                // Input stays idle throughout, so popups do not close by a click; the test calls
                // their handlers itself.
                for (float t = 0; t < seconds; t += Dt) host.Frame(Dt, InputSnapshot.Idle());
            }
            List<string> Shot(string name)
            {
                // Time does not advance here: two shots without a Run between them show the same
                // frame. The texts are whole drawn strings, so an assertion on them matches a
                // complete label and not a part of one.
                window.DrawFrame(host.DrawList);
                window.SaveScreenshot(Pictures.ArtifactPath(name));
                return host.DrawList.Texts().ToList();
            }
            void Feed(SC_Request r)
            {
                // Encoding takes a copy of the message as bytes, and the second that follows gives
                // the popup time to open before a shot.
                scene.InGameQRVRecvMessage(RoomCodec.Encode(r));
                Run(1.0f);
            }
            // The last record lies at 100 ms; the rest of the time is for the deal to play out
            // before the result layer is used.
            Run(3.5f);
            var layer = ResultLayer.Instance!;
            var popup = layer.resultPopup;

            var big = Record(Me, 3_450_000, 12, 8);
            (big.Biggame, big.Contwin, big.Contcount, big.Highscore, big.D_go, big.D_go_multi, big.Dealerpee) = (true, true, 3, true, 3, 2, 350);
            (big.D_cap, big.D_ten, big.D_pee, big.D_godori) = (3, 1, 2, true);
            // The flag and the new level together bring up the banner that is checked after the
            // shot.
            big.Levelup = true;
            big.Level = 13;
            big.Piggy_bank_noti_type = ePIGGY_BANK_NOTI_TYPE.SAVE;
            Feed(Result(Me, big, Record(Opponent, 3_450_000)));
            var texts = Shot("result-big-win.png");
            Assert.Contains("연승", texts);
            Assert.Contains("빅게임", texts);
            Assert.True(TableKit.Shown(layer.levelUpNoti.containerObj));
            Shot("result-level-up.png");

            popup.ToggleDetailResult();
            Run(0.1f);
            texts = Shot("result-breakdown.png");
            // Each term comes from a field set above: D_cap 3, D_ten 1, D_pee 2, the D_godori flag
            // as 5 points and D_go 3.
            Assert.Contains("광3점 + 열1점 + 피2점 + 고도리5점 + 고3점", texts);
            // Confirming sends the first AnsResult and frees the table for the next result.
            popup.OnConfirm();
            Run(0.5f);

            // The opponent won the hand's mission: the 300,000 paid is named beside the hand's loss with the sum.
            Feed(new SC_Request { Type = eSC_TYPE.MissionInfo, Missioninfo = new SC_MissionInfo { Type = eMISSION_TYPE.TWO, Multi = 3, Id1 = 4, Id2 = 20, Justshow = false } });
            // The loser list names the player with 300,000, and this is the amount the next popup
            // must add to the hand's loss.
            Feed(new SC_Request
            {
                Type = eSC_TYPE.MissionUpdate,
                Missionupdate = new SC_MissionUpdate
                {
                    State = eMISSION_STATE.SUCCESS, Success_gsn = Opponent, Money = 300_000,
                    Card1 = eMISSION_CARD_STATE.SUNNEXT_CARD, Card2 = eMISSION_CARD_STATE.SUNNEXT_CARD,
                    LoseMoneyList = [new thEventMoney { Gsn = Me, Money = 300_000 }],
                },
            });
            // Lets the mission's own notice play before the result is fed.
            Run(3f);
            var loss = Record(Me, 480_000);
            (loss.D_bak_pee, loss.Dmoney_limit_warn, loss.Dmoney, loss.Dmoney_limit) = (true, true, -5_200_000, 10_000_000);
            var winner = Record(Opponent, 480_000, 8, 2);
            // Three go's: a big win for the opponent, with rain over the loser's popup.
            winner.D_go = 3;
            Feed(Result(Opponent, loss, winner));
            texts = Shot("result-loss-pibak.png");
            Assert.Contains("패배", texts);
            Assert.Contains("피박", texts);
            Assert.True(TableKit.Shown(popup.effect!.rainObj));
            Assert.DoesNotContain("비", texts);
            // 만 is 10,000, so the mission's 300,000 reads as 30만, and with the hand's 480,000 the
            // sum of 780,000 reads as 78만.
            Assert.Contains("미션 -30만냥 · 합계 -78만냥", texts);

            // The panel click is called directly, while the opponent's line arrives as a chat
            // message; one shot then holds both the panel and the bubble.
            layer.resultMacro.OnMacroClick(layer.resultMacro.macroBtnList[1].SceneObject);
            layer.OnMacroChatting(new SC_Request { Type = eSC_TYPE.MacroChatting, Macrochatting = new SC_MacroChatting { Gsn = Opponent, Msg = "한 판 더 합시다." } });
            Run(0.1f);
            texts = Shot("result-macro-panel.png");
            Assert.Contains("한 판 더 합시다.", texts);
            Assert.Contains("슬픔", texts);
            popup.OnConfirm();
            Run(1.2f);

            // A drawn hand has no winner, hence -1 and no money on either side.
            Feed(Result(-1, Record(Me, 0), Record(Opponent, 0), eGAME_RESULT.NAGARI));
            texts = Shot("result-nagari.png");
            Assert.Contains("나가리", texts);
            // Only the big win and the loss have been confirmed so far, which makes two answers;
            // the added 1 stands for this popup, confirmed on the next line.
            Assert.Equal(3, room.SentAnswers().Count(a => a.Type == eCS_TYPE.AnsResult) + 1);
            popup.OnConfirm();
            Run(0.5f);

            // A marble room: the fourth marble's notice, then the full count with its reward.
            var marbles = SampleHand.RoomInfo();
            marbles.Notifyroominfo!.Roomdata!.Marblereward = true;
            // Sent without Feed because the marble notices need their own waiting times.
            scene.InGameQRVRecvMessage(RoomCodec.Encode(marbles));
            Run(3.5f);
            var me = SampleHand.User(Me, "나", 1_250_000);
            me.Userinfo!.Userdata!.Marble_count = 4;
            scene.InGameQRVRecvMessage(RoomCodec.Encode(me));
            // A short wait catches the fourth marble's notice while it is still up.
            Run(0.15f);
            Shot("table-marble-four.png");
            // The same message object can be changed and sent again, since the earlier send had
            // already been encoded.
            me.Userinfo.Userdata.Marble_count = 5;
            scene.InGameQRVRecvMessage(RoomCodec.Encode(me));
            Run(0.5f);
            texts = Shot("table-marble-five.png");
            Assert.Contains("구슬", texts);
        }
        finally
        {
            // Runs after a failed assertion too: the host and the static game state would
            // otherwise reach the next test on the shared window.
            host.Shutdown();
            ProgramBoot.Reset();
            TestServices.Reset();
        }
    }
}
