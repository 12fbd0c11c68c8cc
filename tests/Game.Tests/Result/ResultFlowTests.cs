using System.Numerics;
using Matgo.Core;
using Matgo.Game;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.Game.Result;

/// <summary>The result's way through the table: the pause, the countdown, the answers and the faults it must not have.</summary>
public sealed class ResultFlowTests : ResultTest
{
    [Fact]
    public void Win_PausesTheQueue_AndTheCountdownAnswersEvenWhileClicksAreBlocked()
    {
        OpenWin();
        Assert.True(Shown(Popup.SceneObject));
        Assert.False(From.enableMsgQueue);
        Assert.Contains("StartTimer(RESULT, 10)", Effects.Calls);
        // The default win of OpenWin has score 7 and multi 2, which gives this text.
        Assert.Contains("7점X2배=", string.Concat(DrawnTexts()));
        // The next hand's start waits behind the popup.
        Feed(new SC_Request { Type = eSC_TYPE.ExitAllow, Exitallow = new SC_ExitAllow { Free = false } });
        Frame();
        Assert.Equal(1, From.QueuedCount);

        // A global popup blocks taps, never the countdown's answer: the room would wait for ever.
        Scene.layerManager.IsPopupOrLoadingOpen = () => true;
        Popup.OnConfirm();
        Assert.Empty(Answers);
        // The tap above sent nothing, so the one answer found after this comes from the ten-second
        // countdown.
        Run(10.2f);
        var a = Assert.Single(Answers);
        // The countdown answers as a plain confirm would: it asks for another game and does not
        // set Timeouted.
        Assert.Equal((Me, true, false, false, false), (a.Gsn, a.MoreGame, a.Timeouted, a.SuperDeal, a.Toong));
        Assert.False(Shown(Popup.SceneObject));
        // The queue needs frames after the answer to take out the message that waited behind the
        // popup.
        Settle();
        Assert.True(From.enableMsgQueue);
        Assert.Equal(0, From.QueuedCount);
    }

    [Fact]
    public void FastRoom_CountsSixSeconds()
    {
        // The speed must reach the table before the result does, since the countdown's length is
        // set when the popup opens.
        RoomData(r => r.Gamespeed = eGAMESPEED.FAST);
        OpenWin();
        Assert.Contains("StartTimer(RESULT, 6)", Effects.Calls);
    }

    [Fact]
    public void ResultWithoutThePlayersRecord_ShowsNothingAndLeavesTheQueueRunning()
    {
        // Only the opponent's record is present here, and the second request carries no result at
        // all. The queue must go on running in both cases: with no popup there would be no answer
        // to resume it.
        Open(new SC_Request { Type = eSC_TYPE.ReqResult, Serial = 3, Reqresult = new SC_ReqResult { WinnerGsn = Other, SunnextResult = Record(Other) } });
        Assert.False(Shown(Popup.SceneObject));
        Assert.True(From.enableMsgQueue);
        Open(new SC_Request { Type = eSC_TYPE.ReqResult, Serial = 4 });
        Assert.False(Shown(Popup.SceneObject));
        Assert.DoesNotContain(Effects.Calls, c => c.StartsWith("StartTimer(RESULT", StringComparison.Ordinal));
    }

    [Fact]
    public void NagariWithoutAWinnerSeat_UsesTheOwnRecord_WithoutStarOrWinEffect()
    {
        // A winner of -1 matches neither seat, so the popup cannot find its record through the
        // winner and has to use the player's own.
        Open(Request(-1, Record(Me, money: 0), Record(Other, money: 0), eGAME_RESULT.NAGARI));
        Assert.True(Shown(Popup.nagari));
        Assert.False(Shown(Popup.starWin) || Shown(Popup.starLose) || Shown(Popup.effect.winObj));
        Assert.False(Shown(Popup.detailBtnOpen));
        Assert.True(Shown(Popup.confirmBtn) && Shown(Popup.exitBtn));
        Assert.False(Shown(Popup.toongBtn));
        Assert.Contains("StartTimer(RESULT, 10)", Effects.Calls);
        // The filter keeps calls with "Result" in their text, so the array fixes both which result
        // sounds play and their order.
        Assert.Equal(new[] { "SfxResultDraw", "VoicePlayerResultDraw(MY)" }, Audio.Calls.Where(c => c.Contains("Result")).ToArray());
        Assert.Contains("나가리", DrawnTexts());
        Assert.DoesNotContain(Neighbours.Calls, c => c.StartsWith("Vibrate", StringComparison.Ordinal));
    }

    /// <summary>
    /// The four flags are more game, super deal, toong and re-enter. The last is not part of the
    /// answer sent: OnExit and OnReEnter send the same one and differ only in From.ReEnter.
    /// </summary>
    public static TheoryData<string, eCS_TYPE, bool, bool, bool, bool> Answers4 => new()
    {
        { nameof(ResultPopup.OnConfirm), eCS_TYPE.AnsResult, true, false, false, false },
        { nameof(ResultPopup.OnSuperDeal), eCS_TYPE.AnsResult, true, true, false, false },
        { nameof(ResultPopup.OnToong), eCS_TYPE.AnsResult, true, false, true, false },
        { nameof(ResultPopup.OnExit), eCS_TYPE.AnsResult, false, false, false, false },
        { nameof(ResultPopup.OnReEnter), eCS_TYPE.AnsResult, false, false, false, true },
    };

    [Theory]
    [MemberData(nameof(Answers4))]
    public void EachAnswer_SendsItsFlags_AndALeaveTriesToLeave(string button, eCS_TYPE type, bool more, bool superDeal, bool toong, bool reEnter)
    {
        OpenWin();
        // Called by name through reflection, so each button's handler must stay public and without
        // parameters.
        typeof(ResultPopup).GetMethod(button)!.Invoke(Popup, null);
        var a = Assert.Single(SentOf(type)).Ansresult!;
        Assert.Equal((more, superDeal, toong, false), (a.MoreGame, a.SuperDeal, a.Toong, a.Timeouted));
        Assert.Equal(reEnter, From.ReEnter);
        // An answer that declines another game must also ask the platform to leave the room and
        // note where the leave came from.
        Assert.Equal(!more, Platform.Calls.Contains("ReqLeaveRoom"));
        Assert.Equal(!more, Neighbours.Calls.Contains("SetEvent(LeaveRoomFromResultPopup, True)"));
        Assert.True(From.enableMsgQueue);
        Assert.False(Shown(Popup.SceneObject));
        // One answer a result: a second tap has no popup to answer from.
        Assert.Contains("StopAllTimer", Effects.Calls);
    }

    [Fact]
    public void PenaltyUpdate_OfZeroHidesTheNotices_AndLeavesTheQueueAlone_AnAmountHoldsItTwoAndAHalfSeconds()
    {
        // The penalty setting and its count are fed before the result, so the notice is already
        // showing when the update arrives.
        RoomData(r => { r.Blockeatandrun = eBLOCKEATANDRUN.FIVE; r.Blockeatandruncount = 3; });
        OpenWin();
        Assert.True(Shown(Popup.bearNotiAlert));
        Feed(new SC_Request { Type = eSC_TYPE.BearUpdate, BearUpdate = new SC_BearUpdate { BreakUser = Other, BreakMoney = 0 } });
        Assert.False(Shown(Popup.bearNotiAlert) || Shown(Popup.bearNotiEnd));
        // The popup's own pause is still on; a zero amount neither ends it nor adds another.
        Assert.False(From.enableMsgQueue);
        Popup.OnConfirm();
        Assert.True(From.enableMsgQueue);

        // Between hands an amount holds the queue for the notice's time, then lets it run.
        Feed(new SC_Request { Type = eSC_TYPE.BearUpdate, BearUpdate = new SC_BearUpdate { BreakUser = Other, BreakMoney = 500 } });
        Assert.False(From.enableMsgQueue);
        // 2.4 and then 2.6 seconds stand on either side of the two and a half that the notice
        // holds the queue.
        Run(2.4f);
        Assert.False(From.enableMsgQueue);
        Run(0.2f);
        Assert.True(From.enableMsgQueue);
    }

    [Fact]
    public void PenaltyUpdate_DuringTheResult_DoesNotEndThePopupsPause()
    {
        OpenWin();
        Feed(new SC_Request { Type = eSC_TYPE.BearUpdate, BearUpdate = new SC_BearUpdate { BreakUser = Other, BreakMoney = 500 } });
        // Three seconds outlasts the notice's 2.5 but stays well short of the ten-second
        // countdown, so an open queue here could only come from the penalty's resume.
        Run(3f);
        // The penalty's own resume belongs to its own pause; the popup still waits for its answer.
        Assert.False(From.enableMsgQueue);
        Popup.OnConfirm();
        Assert.True(From.enableMsgQueue);
    }

    [Fact]
    public void RobotRoom_HasNoMacroPanel_NorRecentPlayers()
    {
        OpenWin(other: new thResultData { Gsn = Other, Robotplay = true, Resultmoney = 1000 });
        Assert.False(Shown(Layer.resultMacro.containerObj));
        Assert.DoesNotContain(RecentPlayersAdded, c => c.Contains($"({Other},", StringComparison.Ordinal));

        // Closes the first result and resumes the queue, without which the second would not be
        // shown. Its default record has Robotplay off, so panel and recent player both return.
        Popup.OnConfirm();
        OpenWin();
        Assert.True(Shown(Layer.resultMacro.containerObj));
        Assert.Contains(RecentPlayersAdded, c => c.Contains($"({Other},", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(20, true)]
    [InlineData(6, false)]
    public void LevelUp_ShowsTheBanner_AndAsksForAReviewAtFiveAndTwenty(int level, bool review)
    {
        var mine = Record(Me, 7, 1);
        mine.Level = level;
        mine.Levelup = true;
        OpenWin(mine);
        Assert.True(Shown(Layer.levelUpNoti.containerObj));
        Assert.Contains("Lv." + level + "레벨업!!", string.Concat(DrawnTexts()));
        // For level 6 the flag must read false, so this row relies on no earlier case having left
        // it set.
        Assert.Equal(review, UserDefault.GetBool(UserDefault.eKEY_BOOL.IS_REVIEW_LEVEL_UP));
        Assert.True(GameData.gameInfoFromInGame.isLevelUp);
        Assert.Contains("ShowLevelupPopup(False)", Neighbours.Calls);
        Popup.OnConfirm();
        Run(0.3f);
        Assert.False(Shown(Layer.levelUpNoti.containerObj));
    }

    [Theory]
    [InlineData(ePIGGY_BANK_NOTI_TYPE.SAVE, "SfxIngamePiggyBankSave")]
    [InlineData(ePIGGY_BANK_NOTI_TYPE.COMPLETE, "SfxIngamePiggyBankComplete")]
    public void PiggyBank_PlaysItsSoundAThirdOfASecondAfterOpening(ePIGGY_BANK_NOTI_TYPE type, string sound)
    {
        var mine = Record(Me, 7, 1);
        mine.Piggy_bank_noti_type = type;
        // Fed directly because Open runs half a second, which would already be past the sound. The
        // checks at 0.3 and 0.35 seconds bracket the third of a second.
        Feed(Request(Me, mine, Record(Other)));
        Run(0.3f);
        Assert.DoesNotContain(sound, Audio.Calls);
        Run(0.05f);
        Assert.Contains(sound, Audio.Calls);
    }
}
