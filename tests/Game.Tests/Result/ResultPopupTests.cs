/*
 * Opens the result popup with hand-made records and checks its buttons, score texts, money glyphs,
 * sounds, warnings and badge. Each test first sets the shared state the popup reads, such as room
 * data, exit state, seams and stored settings, then feeds a result through Open, OpenWin or
 * OpenLoss, and finally reads the popup's fields or the calls its neighbours recorded. That order
 * matters, because the assertions follow straight after the opening. Several theories choose their
 * setup by the case name, so renaming a row can change what it tests.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.Game.Result;

/// <summary>What the popup shows and offers for each kind of result.</summary>
public sealed class ResultPopupTests : ResultTest
{
    /// <summary>
    /// The array's order fixes the order of the names in the result, so the expected strings in
    /// ButtonCases must list their buttons in the same order.
    /// </summary>
    private string[] ButtonsShown() => new[]
    {
        ("exit", Popup.exitBtn), ("confirm", Popup.confirmBtn), ("superDeal", Popup.superDealActiveBtn), ("superDealOff", Popup.superDealDeActiveBtn),
        ("toong", Popup.toongBtn), ("moveRoom", Popup.moveRoomBtn), ("goFriend", Popup.goFriendBtn),
    }.Where(b => Shown(b.Item2)).Select(b => b.Item1).ToArray();

    public override void Dispose()
    {
        // The notice flag is static and one case raises it; left up, it would hide the move-room
        // button from tests that run later.
        QRVManager.OnNoticeState555 = false;
        base.Dispose();
    }

    /// <summary>
    /// The countdown's answer need not match a visible button: "invited" shows goFriend alone, yet
    /// its countdown answers exit.
    /// </summary>
    public static TheoryData<string, string, string> ButtonCases => new()
    {
        // case, buttons shown, the countdown's answer
        { "win", "exit confirm", "confirm" },
        { "kickout", "exit", "exit" },
        { "all-in money room", "exit", "exit" },
        { "all-in marble room", "exit confirm", "confirm" },
        { "reserved exit", "exit", "exit" },
        { "invited", "goFriend", "exit" },
        { "invited over the daily limit", "exit", "exit" },
        { "auto reserved with an invitation", "exit", "exit" },
        { "toong", "exit confirm toong", "confirm" },
        { "nagari toong", "exit confirm", "confirm" },
        { "super deal", "exit confirm superDeal", "confirm" },
        { "super deal spent", "exit confirm superDealOff", "confirm" },
        { "move room", "exit moveRoom", "exit" },
        { "move room under the maintenance notice", "exit", "exit" },
    };

    /// <summary>
    /// Starts from a plain win by 7 points, changes what the named case needs and opens the popup.
    /// It then checks the buttons at once and lets the countdown run out, to see that the announced
    /// answer is the one really given.
    /// </summary>
    [Theory]
    [MemberData(nameof(ButtonCases))]
    public void SetButton_OffersTheAnswersOfTheCase(string name, string buttons, string countdown)
    {
        var mine = Record(Me, 7, 1);
        var other = Record(Other, 7, 1);
        long winner = Me;
        var type = eGAME_RESULT.NORMAL;
        // "win" has no branch and runs on the defaults. A row whose name is misspelt would do the
        // same without an error.
        switch (name)
        {
            case "kickout": mine.Kickout = true; break;
            case "all-in money room": mine.All_in = true; winner = Other; break;
            // The player is all-in here exactly as in the money room; the marble flag alone brings
            // the confirm button back.
            case "all-in marble room": RoomData(r => r.Usemarble = true); mine.All_in = true; winner = Other; break;
            case "reserved exit": UI.ExitState = eINGAME_EXIT_STATE.RESERVED; break;
            case "invited": UI.ExitState = eINGAME_EXIT_STATE.INVITED; break;
            case "invited over the daily limit": UI.ExitState = eINGAME_EXIT_STATE.INVITED; mine.Dmoney_limit_stop = true; break;
            case "auto reserved with an invitation": ResultSeams.AutoReserved = () => true; break;
            case "toong": mine.Toong_enable = true; winner = Other; break;
            // A drawn hand has no winner, hence -1. The record still allows toong, but the button
            // is expected to stay away.
            case "nagari toong": mine.Toong_enable = true; winner = -1; type = eGAME_RESULT.NAGARI; break;
            case "super deal": RoomData(r => r.SuperDealChannel = true); mine.SuperDeal_enable = true; break;
            case "super deal spent": RoomData(r => r.SuperDealChannel = true); break;
            // Both rows share the whole setup and differ in the notice flag, which is read from
            // the end of the name. This proves that the notice by itself takes the move-room
            // button away.
            case "move room":
            case "move room under the maintenance notice":
                mine.Kickout = true;
                ResultSeams.CanReEnter = () => true;
                Feed(SampleHand.User(Me, "나", 5_000_000));
                QRVManager.OnNoticeState555 = name.EndsWith("notice", StringComparison.Ordinal);
                break;
        }
        Open(Request(winner, mine, other, type));
        Assert.Equal(buttons, string.Join(" ", ButtonsShown()));
        Assert.Equal(countdown, Popup.countdownAnswer);
        // With no confirm button beside it, the exit button is expected at the centre of its
        // parent.
        if (name == "all-in money room") Assert.Equal(Vector3.Zero, Popup.exitBtn!.Transform.LocalPosition);
        if (name == "auto reserved with an invitation") Assert.Contains("FriendFightSend(AUTO_BUSY)", Neighbours.Calls);
        if (name.StartsWith("all-in", StringComparison.Ordinal)) Assert.Contains(ResultSounds.AllIn, Audio.Calls);
        Assert.Contains("DisableAutoPlay", Auto.Calls);

        // Nobody presses anything, so the single answer comes from the countdown. Assert.Single
        // also catches a countdown that answers twice.
        Run(10.2f);
        var a = Assert.Single(Answers);
        Assert.Equal(countdown == "confirm", a.MoreGame);
    }

    /// <summary>
    /// The breakdown column joins the two text fields with " | ". Go-Stop keeps both parts in one
    /// field, separated by a line break, so its row has no bar.
    /// </summary>
    public static TheoryData<string, string, string> ScoreCases => new()
    {
        // case, score line, breakdown (points line | multiplier line)
        { "two-seat loser sees the winner form", "3점X2배=<color=#ffc700>6점</color>", "광3점 | 피박2배 x 광박2배" },
        { "go-stop loser", "3점X8배=<color=#ffc700>24점</color>", "광3점\n<color=#9fe545>피박2배 x 광박2배</color>" },
        { "no brights first", "8점X1배=<color=#ffc700>8점</color>", "열1점 + 고도리5점 + 고2점 | " },
        { "daebak mode", "8점X4배=<color=#ffc700>32점</color>", "열1점 + 고도리5점 | [대박모드]흔들기2배 x 2고2배" },
    };

    /// <summary>
    /// The player loses in each row, and the texts come from the winner's score and multiplier
    /// combined with the player's own baks. Both bak rows use 3 points and multiplier 2: the
    /// two-seat form shows 3 x 2 = 6, while Go-Stop shows 3 x 8 = 24, where 8 is 2 doubled by each
    /// of the two baks.
    /// </summary>
    [Theory]
    [MemberData(nameof(ScoreCases))]
    public void ScoreLineAndBreakdown_FollowTheWinnersRecord(string name, string score, string breakdown)
    {
        var mine = Record(Me);
        (mine.D_bak_pee, mine.D_bak_cap) = (true, true);
        var winner = Record(Other, 3, 2);
        winner.D_cap = 3;
        if (name == "go-stop loser")
        {
            // The game type is held in two places. The scene and the category must agree here, and
            // the choice of text fields further down reads the category.
            Scene.GameType = eGAME_TYPE.GOSTOP;
            GameData.categoryInfo.gameType = eGAME_TYPE.GOSTOP;
        }
        if (name is "no brights first" or "daebak mode")
        {
            // Fresh records drop the baks and the brights set above, so the points line starts at
            // "열1점": 1 + 5 for godori + 2 for go makes the 8 points. In daebak mode, shake 2 times
            // go 2 gives the multiplier 4.
            mine = Record(Me);
            winner = Record(Other, 8, name == "daebak mode" ? 4 : 1);
            (winner.D_ten, winner.D_godori, winner.D_go) = (1, true, 2);
            if (name == "daebak mode") (winner.D_daebak_mode, winner.D_shake, winner.D_go_multi) = (true, 2, 2);
        }
        OpenLoss(mine, winner);
        Assert.Equal(score, Popup.textScore!.Value);
        string shown = GameData.categoryInfo.gameType == eGAME_TYPE.GOSTOP ? Popup.textDetailScore!.Value : Popup.textDetailScore!.Value + " | " + Popup.textDetailMulti!.Value;
        Assert.Equal(breakdown, shown);
        Popup.ToggleDetailResult();
        Assert.True(Shown(Popup.detailView));
        // Go-Stop's field holds two lines, so its first line is what gets looked up among the
        // drawn texts.
        Assert.Contains(Popup.textDetailScore.Value.Split('\n')[0], DrawnTexts());
    }

    /// <summary>
    /// Feeds the result and draws a single frame instead of using OpenWin, so that the opening clip
    /// is still running when the detail view is first asked for. Once the clip is over the same
    /// request opens the view and hides the money.
    /// </summary>
    [Fact]
    public void DetailView_OpensOnlyAfterTheOpeningClip()
    {
        Feed(Request(Me, Record(Me, 7, 1), Record(Other)));
        Frame();
        Assert.False(Popup.openComplete);
        Popup.isOpenDetailResult = true;
        Assert.False(Shown(Popup.detailView));
        Run(0.5f);
        Popup.isOpenDetailResult = true;
        Assert.True(Shown(Popup.detailView) && !Shown(Popup.moneyObj));
    }

    [Fact]
    public void GlyphRow_IsLaidRightToLeft_AndABlankTakesItsSpaceWithoutAGlyph()
    {
        OpenWin();
        var row = Popup.resultMoney;
        row.Show("+1 200만냥");
        Assert.Equal("+1200만냥", row.Shown);
        // Sorting by X gives reading order whatever order the row fills its list in, and glyph
        // objects not in use are left out.
        var shown = row.textList.Where(t => t.SceneObject.ActiveSelf).OrderBy(t => t.Transform.LocalPosition.X).ToList();
        Assert.Equal(new[] { 14, 1, 2, 0, 0, 10, 12 }, shown.Select(t => ResultMoney.GlyphIndex(t.text![0])).ToArray());
        // Seven glyphs of 30 and one blank of 20: the blank lies between "1" and "2".
        float gap = shown[2].Transform.LocalPosition.X - shown[1].Transform.LocalPosition.X;
        Assert.Equal(30 + row.xSpace, gap, 3);
        // The row is 7 x 30 + 20 = 230 wide and is shifted by half of that, 115, so that it stays
        // centred.
        Assert.Equal(MathF.Abs(-(7 * 30 + 20) / 2f), row.Transform.LocalPosition.X, 3);
        // The same row is reused for a shorter text, which must leave nothing of the longer one
        // behind.
        row.Show("5개");
        Assert.Equal("5개", row.Shown);
        Assert.Equal(13, ResultMoney.GlyphIndex('개'));
        // A character without a glyph of its own gets index 0, the same index as the digit 0
        // above.
        Assert.Equal(0, ResultMoney.GlyphIndex('?'));
    }

    /// <summary>
    /// Sounds are compared as a sequence, so their order is part of the rule. A null vibration
    /// means that no vibration call may be recorded at all.
    /// </summary>
    public static TheoryData<string, string[], string?> SoundCases => new()
    {
        { "win", new[] { "SfxResultWin", "VoicePlayerResultWin(MY)" }, null },
        { "big win", new[] { "SfxResultBigWinner", "VoicePlayerResultWin(MY)" }, "0,200,40,200,40,200,40,200,40,800" },
        { "win over an all-in", new[] { "SfxResultWin", "VoicePlayerResultWin(MY)" }, "0,300,40,800" },
        { "chongtong", new[] { "SfxResultWin", "VoicePlayerChongtong(MY)" }, null },
        { "loss", new[] { "SfxResultLose", "VoicePlayerResultLose(MY)" }, null },
        { "big loss with go bak and dok bak", new[] { "SfxResultBigLoser", "SfxNotifyGobak", "VoicePlayerGobak(MY)" }, null },
        { "dok bak", new[] { "SfxResultLose", "SfxNotifyDokbak", "VoicePlayerGobak(MY)" }, null },
    };

    [Theory]
    [MemberData(nameof(SoundCases))]
    public void EachOutcome_PlaysItsSoundsVoiceAndVibration(string name, string[] sounds, string? vibration)
    {
        UserDefault.SetBool(UserDefault.eKEY_BOOL.VIBRATION, true);
        var mine = Record(Me, 7, 1);
        var other = Record(Other);
        bool lost = name.Contains("loss") || name == "dok bak";
        var type = name == "chongtong" ? eGAME_RESULT.CHONGTONG : eGAME_RESULT.NORMAL;
        if (name == "big win") mine.Biggame = true;
        if (name == "win over an all-in") other.All_in = true;
        if (lost)
        {
            (mine, other) = (Record(Me), Record(Other, 7, 1));
            // This runs inside the branch for losses, so "big win" never reaches it although its
            // name starts the same way. The go count goes on the winner and the baks on the
            // player, whose loss they make bigger.
            if (name.StartsWith("big", StringComparison.Ordinal)) (other.D_go, mine.D_bak_go, mine.D_bak_dok) = (3, true, true);
            if (name == "dok bak") mine.D_bak_dok = true;
        }
        Open(Request(lost ? Other : Me, mine, other, type));
        Assert.Equal(sounds, Audio.Calls.Where(c => c.Contains("Result") || c.Contains("Notify") || c.Contains("Voice")).ToArray());
        var vibrated = Neighbours.Calls.Where(c => c.StartsWith("Vibrate", StringComparison.Ordinal)).ToArray();
        Assert.Equal(vibration == null ? Array.Empty<string>() : new[] { $"Vibrate({vibration})" }, vibrated);
        if (name == "big loss with go bak and dok bak")
        {
            Assert.True(Shown(Popup.effect.loseObj) && Shown(Popup.effect.goBakObj) && Shown(Popup.effect.rainObj));
            // The rain is drawn as rain, not as its name.
            Assert.DoesNotContain("비", DrawnTexts());
            var drops = Popup.effect.rainObj!.GetComponentsInChildren<Image>();
            Assert.Equal(ResultViews.RainDrops, drops.Length);
            // A drop counts as drawn when some rectangle or sprite command has its colour and its
            // size on screen; positions are not compared.
            Assert.All(drops, d => Assert.Contains(Host.DrawList.Commands, c => c.Kind is DrawKind.Rect or DrawKind.Sprite && c.Color == d.Color && c.Size == d.RectTransform.ScreenRect.Size));
        }
    }

    [Fact]
    public void Vibration_IsOffWithTheSetting()
    {
        UserDefault.SetBool(UserDefault.eKEY_BOOL.VIBRATION, false);
        var mine = Record(Me, 7, 1);
        // A plain win does not vibrate even with the setting on, so the test needs a big win,
        // which otherwise would.
        mine.Biggame = true;
        OpenWin(mine);
        Assert.DoesNotContain(Neighbours.Calls, c => c.StartsWith("Vibrate", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first two rows swap which side has money, and the third gives money to both. Together
    /// they show that the line follows the ticket's 0 and not the seat's.
    /// </summary>
    [Theory]
    // the player's seat money, the robot ticket's money, whether the robot's all-in line shows
    [InlineData(5_000_000, 0, true)]
    [InlineData(0, 300_000, false)]
    [InlineData(5_000_000, 300_000, false)]
    public void RobotRoomAllIn_ReadsTheRobotTicketsMoney(long seatMoney, long ticketMoney, bool shown)
    {
        RoomData(r => r.Labeltype = eLABEL_TYPE.HOGU);
        Feed(SampleHand.User(Me, "나", seatMoney));
        GameData.assetInfo.Apply(new AssetFields { hoguRobotMoney = ticketMoney });
        OpenWin();
        Assert.Equal(shown, Popup.alert.HoguRobotAllIn);
        Assert.Equal(shown, DrawnTexts().Contains("연습로봇의 머니가 모두 소진되었습니다."));
    }

    /// <summary>
    /// Four openings on one fixed day share the stored warning date. The first warns and stores the
    /// day, the second finds it and keeps quiet, the stop notice resets it to 0, and so the fourth
    /// warns again. Each popup is answered before the next result is fed.
    /// </summary>
    [Fact]
    public void DailyLossWarning_ShowsOnceADay_AndAgainAfterAStop()
    {
        ResultAlert.Today = () => 20261218;
        thResultData Loss(bool stop)
        {
            // The sum is shown in units of 10,000: -5,200,000 becomes "-520만냥".
            var r = Record(Me);
            (r.Dmoney_limit_warn, r.Dmoney, r.Dmoney_limit, r.Dmoney_limit_stop) = (true, -5_200_000, 10_000_000, stop);
            return r;
        }
        OpenLoss(Loss(false));
        Assert.True(Shown(Popup.alert.dayLimitWarnObj));
        Assert.Equal("게임머니  <color=#FF1110>손실한도</color>가 -520만냥을 넘었습니다. ", Popup.alert.warnCurDMoneyText!.Value);
        // The pieces are joined first, because a line with colour tags may be drawn as more than
        // one text.
        Assert.Contains("-520만냥", string.Concat(DrawnTexts()));
        Assert.Equal(20261218, UserDefault.GetDate(UserDefault.eKEY_DATE.DAY_LIMIT_WARN_DMONEY));
        Popup.OnConfirm();

        OpenLoss(Loss(false));
        Assert.False(Shown(Popup.alert.dayLimitWarnObj));
        Popup.OnConfirm();

        OpenLoss(Loss(true));
        Assert.True(Shown(Popup.alert.dayLimitStopObj));
        Assert.Equal(0, UserDefault.GetDate(UserDefault.eKEY_DATE.DAY_LIMIT_WARN_DMONEY));
        Assert.False(Shown(Layer.resultMacro.containerObj));
        Popup.OnExit();

        OpenLoss(Loss(false));
        Assert.True(Shown(Popup.alert.dayLimitWarnObj));
    }

    /// <summary>
    /// The time that was last warned about is stored, and the warning returns only for another one.
    /// A time of -1 leaves the current-time line empty but still names the limit; 103 reads as 3
    /// hours and is stored, so a second result with 103 stays silent.
    /// </summary>
    [Fact]
    public void PlayTimeWarning_ComparesWithTheStoredValue()
    {
        thResultData Played(long time, int limit)
        {
            var r = Record(Me, 7, 1);
            (r.PlayTime_limit_warn, r.PlayTime, r.PlayTime_limit) = (true, time, limit);
            return r;
        }
        OpenWin(Played(-1, 4));
        Assert.True(Shown(Popup.alert.timeLimitWarnObj));
        Assert.Equal("", Popup.alert.warnCurPlayTimeText!.Value);
        Assert.Equal("설정한 <color=#FF1110>4시간</color> 초과 시 게임이용이 제한됩니다.", Popup.alert.warnMaxPlayTimeText!.Value);
        Popup.OnConfirm();

        OpenWin(Played(103, 4));
        Assert.Equal("게임 <color=#FF1110>이용시간</color>이 3시간을 넘었습니다. ", Popup.alert.warnCurPlayTimeText.Value);
        Assert.Equal(103, UserDefault.GetLong(UserDefault.eKEY_LONG.SELFCARE_INGAME_LAST_PLAYTIME_WARN));
        Popup.OnConfirm();

        OpenWin(Played(103, 4));
        Assert.False(Shown(Popup.alert.timeLimitWarnObj));
    }

    /// <summary>
    /// For the go chances the digit is the record's go count, so 12 has no single glyph and the
    /// badge hides. The five-brights row has a go count of 2 and still shows 5, so there the digit
    /// comes from the chance type.
    /// </summary>
    [Theory]
    [InlineData(eCHANCE_TYPE.CHANCETYPE_DAEBAK_GO4, 4, 4, "고")]
    [InlineData(eCHANCE_TYPE.CHANCETYPE_DAEBAK_GO6, 6, 6, "고")]
    [InlineData(eCHANCE_TYPE.CHANCETYPE_DAEBAK_KWANG5, 2, 5, "광")]
    [InlineData(eCHANCE_TYPE.CHANCETYPE_DAEBAK_GO5, 12, -1, null)]
    [InlineData(eCHANCE_TYPE.CHANCETYPE_NONE, 4, -1, null)]
    public void DaebakBadge_ShowsADigitGlyph_AndHidesForAGoOutsideTheDigits(eCHANCE_TYPE type, int go, int glyph, string? text)
    {
        var mine = Record(Me, 7, 1);
        (mine.Chance_type, mine.D_go) = (type, go);
        OpenWin(mine);
        var f = Popup.floating;
        Assert.Equal(text != null, Shown(f.daebakChanceObj));
        // A hidden badge has no glyph or text to compare, so the -1 in those rows is a filler that
        // no assertion reads.
        if (text == null) return;
        Assert.Equal((glyph, text), (f.daebakGlyph, f.daebackTxt!.Value));
    }
}
