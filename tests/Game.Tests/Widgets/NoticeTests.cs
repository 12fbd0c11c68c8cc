/*
 * Sends room messages to a two-seat table, or calls the notice layers directly, and steps time to
 * see which notices open, how long they stay and what is sent back. NotiPopupLayer holds the
 * waiting, race and mission notices, and InviteLayer the play-on choice and the eat-and-run
 * notices. Some notices hold the message queue while they are open, so several tests check that
 * closing one lets the queue run again. The second class reaches the top notices through room
 * messages alone.
 */
using Matgo.Core;
using Matgo.Game;
using Matgo.RoomProtocol;
using Matgo.Tests.Game.Play;
using Xunit;

namespace Matgo.Tests.Game.Widgets;

/// <summary>Waiting notices for the other seat, the four-card, race and mission notices, and the top notices.</summary>
public sealed class NoticeTests : TableTwoTest
{
    /// <summary>
    /// Records are given by field name because this data is static while the layer belongs to a
    /// running table; Record resolves the name inside the test.
    /// </summary>
    public static TheoryData<eNOTIFY_GENERAL_TYPE, string> Waits => new()
    {
        { eNOTIFY_GENERAL_TYPE.WAIT_CHOICE_CARD, nameof(NotiPopupLayer.wait_Eat) },
        { eNOTIFY_GENERAL_TYPE.WAIT_MOVE_GUKJIN, nameof(NotiPopupLayer.wait_GUKJIN) },
        { eNOTIFY_GENERAL_TYPE.WAIT_GOSTOP, nameof(NotiPopupLayer.wait_GoStop) },
        { eNOTIFY_GENERAL_TYPE.WAIT_CHONGTONG, nameof(NotiPopupLayer.wait_4Card) },
    };

    /// <summary>
    /// Reads a public field of the layer by reflection. An unknown name would fail here with a null
    /// reference, and nameof in the data keeps the names in step with the fields.
    /// </summary>
    private static InGameLayerBase.InGamePopupPrefab Record(string name) =>
        (InGameLayerBase.InGamePopupPrefab)typeof(NotiPopupLayer).GetField(name)!.GetValue(Noti)!;

    [Theory]
    [MemberData(nameof(Waits))]
    public void Waiting_notices_stay_until_erased_and_answer_nothing(eNOTIFY_GENERAL_TYPE kind, string record)
    {
        Send(Notify(kind, 2500));
        Assert.True(Open(Record(record)));
        Assert.Equal(new[] { "SfxNotifyBox" }, Audio.Calls);
        if (kind == eNOTIFY_GENERAL_TYPE.WAIT_GOSTOP)
            Assert.Equal("<color=#fdf9c5>스톱 시</color> -" + Scene.GetMoneyString(2500, false),
                Noti.wait_GoStop.instance!.GetComponent<NotiPopup_WaitGoStop>()!.textMoney!.Value);
        // Well past the times at which other notices close, which shows that a waiting notice has
        // no time limit of its own and needs ERASE.
        Run(15);
        Assert.True(Open(Record(record)));
        Send(Notify(eNOTIFY_GENERAL_TYPE.ERASE));
        Assert.False(Open(Record(record)));
        Assert.Empty(SentOf(eCS_TYPE.AnsGeneral));
    }

    [Fact]
    public void All_four_card_notice_holds_the_queue_two_seconds_and_closes_itself()
    {
        // Both messages arrive together, but the second waits in the queue: at 1.9 s only the
        // first notice is open, and at 2.1 s it has closed and the second one shows.
        Send(Notify(eNOTIFY_GENERAL_TYPE.NOTI_CHONGTONG_ALL), Notify(eNOTIFY_GENERAL_TYPE.WAIT_GOSTOP));
        Assert.True(Open(Noti.noti_DrawAll4Card));
        Run(1.9f);
        Assert.True(Open(Noti.noti_DrawAll4Card));
        Assert.False(Open(Noti.wait_GoStop));
        Run(0.2f);
        Assert.False(Open(Noti.noti_DrawAll4Card));
        Assert.True(Open(Noti.wait_GoStop));
        Assert.DoesNotContain(Audio.Calls, c => c != "SfxNotifyBox");
    }

    /// <summary>
    /// The sign follows the seat: plus for my own, minus for the other seat's. On overflow a limit
    /// text replaces the sign and amount, and it starts with 상대 when the seat is not mine.
    /// </summary>
    [Theory]
    [InlineData(eRACESTREAM_NOTIFY.FIRST_BBUCK, true, false, "첫뻑", "+")]
    [InlineData(eRACESTREAM_NOTIFY.THIRD_BBUCK, false, false, "삼연뻑", "-")]
    [InlineData(eRACESTREAM_NOTIFY.SECOND_BBUCK, false, true, "연뻑", "상대 보유머니 한도초과")]
    [InlineData(eRACESTREAM_NOTIFY.SECOND_BBUCK, true, true, "연뻑", "보유머니 한도초과")]
    public void Race_bbuck_notice_words_and_money(eRACESTREAM_NOTIFY kind, bool isMy, bool overflow, string word, string money)
    {
        // The call returns 1 when a notice opens; the mission test below shows 0 for an unknown
        // kind.
        Assert.Equal(1, RunningTable.Reactions.ShowRaceNotiy(kind, 1200, isMy, overflow));
        var n = Noti.noti_BBuck.instance!.GetComponent<NotiPopup_RaceNotify>()!;
        Assert.Equal(word, n.textBBuck!.Value);
        Assert.True(InGameScene.IsPcBuild); // the default edition: the PC positions of a two-seat table
        // The third bbuck's longer word is placed at x 50, the other words at 55.
        Assert.Equal(kind == eRACESTREAM_NOTIFY.THIRD_BBUCK ? 50 : 55, n.textBBuck.Transform.LocalPosition.X);
        string amount = QTLDivMoney.getDivMoneyString(1200, 2, false, QTLDivMoney.MONEY_TYPE.NONE) + "냥";
        Assert.Equal(overflow ? money : money + amount, n.textMoney!.Value);
        Run(1.1f);
        Assert.False(Open(Noti.noti_BBuck));
    }

    [Fact]
    public void Mission_notices_pick_success_or_failure_and_resume_the_queue_on_close()
    {
        Assert.Equal(0, Noti.ShowRaceNotiy(eRACESTREAM_NOTIFY.UNKNOWN, 1, true, false));
        // A mission success of the other seat is a failure for me, so the failed notice opens with
        // a minus amount. The same event for my own seat then closes it and opens the success
        // notice.
        Noti.ShowRaceNotiy(eRACESTREAM_NOTIFY.MISSION_SUCCESS, 500, false, false);
        var failed = Noti.noti_MissionFailed.instance!.GetComponent<NotiPopup_Mission>()!;
        Assert.StartsWith("-", failed.textMoney!.Value);
        Assert.True(failed.characterZobbo!.ActiveSelf);
        Noti.ShowRaceNotiy(eRACESTREAM_NOTIFY.MISSION_SUCCESS, 500, true, false);
        Assert.False(Open(Noti.noti_MissionFailed));
        Assert.StartsWith("+", Noti.noti_MissionSuccess.instance!.GetComponent<NotiPopup_Mission>()!.textMoney!.Value);
        Assert.Contains("VoicePlayerMissionS(MY)", Audio.Calls);
        // The queue is stopped by hand so that only the notice closing, within 1.1 s, can account
        // for it running again.
        From.EnableMsgQueue(false, 0);
        Run(1.1f);
        Assert.True(From.enableMsgQueue);
    }

    [Fact]
    public void Peek_area_shows_under_a_prompt_and_dims_the_layer_while_held()
    {
        Send(Req(5, new SC_ReqGeneral { Type = eREQANS_TYPE.GOSTOP, Int16_1 = 1 }));
        Assert.True(Noti.transViewArea!.ActiveSelf);
        var contents = Noti.lastNotiPopup!.instance!.GetComponent<NotiPopup_Base>()!.hideContents!;
        // Holding the area fades the layer to 0.3 and hides the prompt's contents so the table can
        // be seen; releasing restores both.
        Noti.OBB_OnPointDownTransArea();
        Assert.Equal(0.3f, Noti.notiCanvasGroup!.Alpha);
        Assert.False(contents.ActiveSelf);
        Noti.OBB_OnPointUpTransArea();
        Assert.Equal(1f, Noti.notiCanvasGroup.Alpha);
        Assert.True(contents.ActiveSelf);
        Noti.CleanUp();
        Assert.False(Noti.transViewArea.ActiveSelf);
        Assert.Null(Noti.lastNotiPopup);
    }

    /// <summary>
    /// Queries the sent messages anew at each use, so the same property shows more states as a test
    /// goes on.
    /// </summary>
    private IEnumerable<ePLAY_ON> PlayOns => SentOf(eCS_TYPE.PlayOn).Select(a => a.Playon!.State);

    private static InviteLayer Invite => InviteLayer.Instance!;

    // A plain entry left the speed open and the room plays fast: the play-on request opens the speed choice.
    private TopNotiPopup_PlayOnSelect ShowPlayOn()
    {
        GameData.roomEnterInfo.gameSpeed = eGAMESPEED.ALL;
        Scene.lastRoomData.Gamespeed = eGAMESPEED.FAST;
        Invite.MsgPlayOn(new SC_Request { Type = eSC_TYPE.PlayOn });
        return Invite.selectPopup_S.instance!.GetComponent<TopNotiPopup_PlayOnSelect>()!;
    }

    private static TopNotiPopup_BearNoti ShowBear(long money)
    {
        Invite.OnBearUpdate(new SC_BearUpdate { BreakUser = money < 0 ? SampleHand.Me : SampleHand.Opponent, BreakMoney = Math.Abs(money) });
        var slot = money < 0 ? Invite.bearExit : Invite.bearReturn;
        return slot.instance!.GetComponent<TopNotiPopup_BearNoti>()!;
    }

    /// <summary>
    /// WAIT is sent when the choice opens. The digits are hidden at 1.5 s and visible at 2.5 s, and
    /// by 5.1 s the choice has timed out, sent TIMEOUT and asked to leave the room.
    /// </summary>
    [Fact]
    public void Play_on_choice_timing_out_sends_state_three_once_and_tries_to_leave()
    {
        From.EnableMsgQueue(false, 0);
        var choice = ShowPlayOn();
        var digits = Invite.mTopTimer!.container!;
        Run(1.5f);
        Assert.False(digits.ActiveSelf);
        Run(1);
        Assert.True(digits.ActiveSelf);
        Assert.Equal(new[] { ePLAY_ON.WAIT }, PlayOns);
        Run(2.6f);
        Assert.Equal(new[] { ePLAY_ON.WAIT, ePLAY_ON.TIMEOUT }, PlayOns);
        Assert.Contains("ReqLeaveRoom", Platform.Calls);
        Assert.True(From.enableMsgQueue);
        // Pressing exit after the timeout must not send a third state.
        choice.PlayOnSelect_Exit();
        Assert.Equal(2, PlayOns.Count());
    }

    [Fact]
    public void Play_on_enter_closes_the_choice_and_stops_its_countdown()
    {
        Click(ShowPlayOn().SceneObject, "계속");
        Assert.False(Invite.selectPopup_S.instance!.ActiveSelf);
        Assert.False(Invite.TimerRunning);
        // Longer than the 5.1 s within which an unanswered choice times out, so a countdown left
        // running would show up as TIMEOUT.
        Run(6);
        Assert.Equal(new[] { ePLAY_ON.WAIT, ePLAY_ON.SELECT_ENTER }, PlayOns);
        Assert.DoesNotContain("ReqLeaveRoom", Platform.Calls);
        Assert.All(SentOf(eCS_TYPE.PlayOn), a => Assert.Equal(0, a.Serial));
    }

    /// <summary>
    /// The notice is still open at 2.4 s and gone by 2.6 s. Its text keeps the sign, so -1500 and
    /// 1500 format differently.
    /// </summary>
    [Theory]
    [InlineData(-1500)]
    [InlineData(1500)]
    public void Eat_and_run_notice_shows_gold_money_and_closes_on_confirm_or_after_its_time(long money)
    {
        var n = ShowBear(money);
        Assert.Equal(QTLDivMoney.getDivMoneyString(money, 2, false, QTLDivMoney.MONEY_TYPE.GOLD), n.MoneyString!.Value);
        Run(2.4f);
        Assert.True(n.SceneObject.ActiveSelf);
        Run(0.2f);
        Assert.False(n.SceneObject.ActiveSelf);

        var again = ShowBear(money);
        Click(again.SceneObject, "확인");
        Assert.False(again.SceneObject.ActiveSelf);
        Assert.Null(Invite.SelectPopup());
        ShowPlayOn();
        Run(2.6f); // the confirmed notice's pending auto-close must not close the next one
        Assert.True(Invite.selectPopup_S.instance!.ActiveSelf);
    }
}

/// <summary>The room messages that open the top notices.</summary>
public sealed class TopNoticeMessageTests : TableTwoTest
{
    [Theory]
    [InlineData(SampleHand.Me, -1500)]
    [InlineData(SampleHand.Opponent, 1500)]
    public void Eat_and_run_settlement_shows_a_loss_to_the_leaver_and_a_gain_to_the_others(long leaver, long shown)
    {
        // BreakMoney is positive in both cases; the notice takes its sign from whether the leaver
        // is me.
        Feed(new SC_Request { Type = eSC_TYPE.BearUpdate, BearUpdate = new SC_BearUpdate { BreakUser = leaver, BreakMoney = 1500 } });
        var invite = InviteLayer.Instance!;
        var slot = leaver == SampleHand.Me ? invite.bearExit : invite.bearReturn;
        var n = slot.instance!.GetComponent<TopNotiPopup_BearNoti>()!;
        Assert.True(n.SceneObject.ActiveSelf);
        Assert.Equal(QTLDivMoney.getDivMoneyString(shown, 2, false, QTLDivMoney.MONEY_TYPE.GOLD), n.MoneyString!.Value);
    }

    /// <summary>
    /// Without the speed set-up of ShowPlayOn there is nothing to choose, so SELECT_ENTER goes out
    /// without a WAIT before it and the popup is never created.
    /// </summary>
    [Fact]
    public void A_play_on_request_in_a_plain_room_plays_on_at_once()
    {
        Send(new SC_Request { Type = eSC_TYPE.PlayOn });
        Assert.Equal(new[] { ePLAY_ON.SELECT_ENTER }, SentOf(eCS_TYPE.PlayOn).Select(a => a.Playon!.State));
        Assert.Null(InviteLayer.Instance!.selectPopup_S.instance);
    }
}
