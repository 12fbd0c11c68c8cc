/*
 * Sends decision requests to a two-seat table and checks that each prompt is answered exactly
 * once, with the serial of its own request. An answer comes from a tap on a button or from the
 * default when the 10 s countdown ends; a prompt closed in another way sends nothing. Body builds
 * the request for each kind, and the tests then run past the countdown so that a leftover timer
 * would show up as an extra answer. The remaining tests cover what the prompts display and which
 * sounds they play.
 */
using Matgo.Game;
using Matgo.RoomProtocol;
using Matgo.Tests.Game.Play;
using Xunit;

namespace Matgo.Tests.Game.Widgets;

/// <summary>The decision prompts: opened by the server's request, answered once by a tap or by the countdown.</summary>
public sealed class PromptTests : TableTwoTest
{
    /// <summary>
    /// Each row holds a label, the request kind, the button text and the Bool_1 expected in the
    /// answer. For CHOICE, true means the request's first card.
    /// </summary>
    public static TheoryData<string, eREQANS_TYPE, string, bool> Taps => new()
    {
        { "chongtong go", eREQANS_TYPE.CHONGTONG, "계속", false },
        { "chongtong stop", eREQANS_TYPE.CHONGTONG, "총통", true },
        { "choice left (the smaller card, the server's second)", eREQANS_TYPE.CHOICE, "Left", false },
        { "choice right", eREQANS_TYPE.CHOICE, "Right", true },
        { "gukjin yes", eREQANS_TYPE.MOVEGUKJIN, "예", true },
        { "gukjin no", eREQANS_TYPE.MOVEGUKJIN, "아니요", false },
        { "shake yes", eREQANS_TYPE.SHAKE, "흔들기", true },
        { "shake no", eREQANS_TYPE.SHAKE, "안 흔들기", false },
        { "go", eREQANS_TYPE.GOSTOP, "고", true },
        { "stop", eREQANS_TYPE.GOSTOP, "스톱", false },
    };

    /// <summary>
    /// Only MOVEGUKJIN uses flag. CHOICE names card 20 before 8 so that showing the smaller card on
    /// the left needs a swap, and any kind not listed gets the go-stop fields.
    /// </summary>
    private static SC_ReqGeneral Body(eREQANS_TYPE kind, bool flag = false) => kind switch
    {
        eREQANS_TYPE.CHONGTONG => new SC_ReqGeneral { Type = kind, Int16_1 = 5 },
        eREQANS_TYPE.CHOICE => new SC_ReqGeneral { Type = kind, Hwatu_id_1 = 20, Hwatu_id_2 = 8, Bool_1 = true },
        eREQANS_TYPE.MOVEGUKJIN => new SC_ReqGeneral { Type = kind, Bool_1 = flag },
        eREQANS_TYPE.SHAKE => new SC_ReqGeneral { Type = kind, Hwatu_id_1 = 4, Hwatu_id_2 = 5, Hwatu_id_3 = 6, Hwatu_id_4 = 7 },
        _ => new SC_ReqGeneral { Type = kind, Int16_1 = 1, Money = 1200, Int16_2 = 0 },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_tap_answers_the_request_once_with_its_serial(string _, eREQANS_TYPE kind, string button, bool expected)
    {
        Send(Req(41, Body(kind)));
        var prompt = Noti.lastNotiPopup!;
        Assert.True(Open(prompt));
        Click(prompt.instance!, button);
        Click(prompt.instance!, button); // the closed prompt ignores a second tap
        // Outlasts the 10 s countdown, so a default still pending after the tap would break the
        // single answer below.
        Run(12);

        var a = Assert.Single(SentOf(eCS_TYPE.AnsGeneral));
        Assert.Equal(41, a.Serial);
        Assert.Equal(kind, a.Ansgeneral!.Type);
        Assert.Equal(SampleHand.Me, a.Ansgeneral.Gsn);
        Assert.Equal(expected, a.Ansgeneral.Bool_1);
        Assert.False(a.Ansgeneral.Timeouted);
        // The optional second flag is marked as set for CHOICE alone; the other kinds must leave
        // it unset.
        Assert.Equal(kind == eREQANS_TYPE.CHOICE, a.Ansgeneral.__isset.bool_2);
        if (kind == eREQANS_TYPE.CHOICE) Assert.True(a.Ansgeneral.Bool_2);
        Assert.False(Open(prompt));
        Assert.Null(Noti.lastNotiPopup);
        Assert.Contains("StopAllTimer", Effects.Calls);
        Assert.False(Auto.isAutoPlay);
    }

    /// <summary>
    /// For MOVEGUKJIN the default is the opposite of the request's flag: true gives false and false
    /// gives true. GOSTOP defaults to stop and is the one kind here that leaves auto play off.
    /// </summary>
    public static TheoryData<eREQANS_TYPE, bool, bool, bool> TimeOuts => new()
    {
        // kind, request flag, default answer, auto play switched on
        { eREQANS_TYPE.CHONGTONG, false, true, true },
        { eREQANS_TYPE.CHOICE, false, false, true },
        { eREQANS_TYPE.MOVEGUKJIN, true, false, true },
        { eREQANS_TYPE.MOVEGUKJIN, false, true, true },
        { eREQANS_TYPE.SHAKE, false, true, true },
        { eREQANS_TYPE.GOSTOP, false, false, false },
    };

    [Theory]
    [MemberData(nameof(TimeOuts))]
    public void The_countdown_answers_the_default_once(eREQANS_TYPE kind, bool flag, bool expected, bool autoPlay)
    {
        Send(Req(52, Body(kind, flag)));
        Assert.Contains("StartTimer(MY_POPUP, 10)", Effects.Calls);
        // Nothing has been sent at 9.5 s, and the answer is there by 11 s, which brackets the 10 s
        // countdown.
        Run(9.5f);
        Assert.Empty(SentOf(eCS_TYPE.AnsGeneral));
        Run(1.5f);

        var a = Assert.Single(SentOf(eCS_TYPE.AnsGeneral));
        Assert.Equal(52, a.Serial);
        Assert.Equal(expected, a.Ansgeneral!.Bool_1);
        // The answer is not flagged as timed out even though the countdown gave it.
        Assert.False(a.Ansgeneral.Timeouted);
        Assert.Equal(autoPlay, Auto.isAutoPlay);
        Assert.Null(Noti.lastNotiPopup);
    }

    /// <summary>
    /// The newer prompt carries serial 61 against the first prompt's 60, which tells the two apart
    /// in the sent answers.
    /// </summary>
    public static TheoryData<string, SC_Request> OtherRoutes => new()
    {
        { "erase", Notify(eNOTIFY_GENERAL_TYPE.ERASE) },
        { "a waiting notice", Notify(eNOTIFY_GENERAL_TYPE.WAIT_GOSTOP, 500) },
        { "a newer prompt", Req(61, Body(eREQANS_TYPE.SHAKE)) },
    };

    [Theory]
    [MemberData(nameof(OtherRoutes))]
    public void A_prompt_closed_by_another_route_never_sends_its_stale_default(string _, SC_Request closer)
    {
        Send(Req(60, Body(eREQANS_TYPE.GOSTOP)));
        var first = Noti.lastNotiPopup!;
        Send(closer);
        Assert.False(Open(first));
        Run(12);
        Assert.DoesNotContain(SentOf(eCS_TYPE.AnsGeneral), a => a.Serial == 60);
        // Only the newer prompt (if any) answers, with its own serial.
        Assert.All(SentOf(eCS_TYPE.AnsGeneral), a => Assert.Equal(61, a.Serial));
    }

    /// <summary>
    /// Card 20 is made a mission card first. The request lists it before card 8, so after the swap
    /// its mark has to follow it to the right-hand icon.
    /// </summary>
    [Fact]
    public void The_choice_shows_the_smaller_card_left_with_mission_marks()
    {
        ((TableReactionsStandIn)((NoticeReactions)RunningTable.Reactions).Inner).MissionCards.Add(20);
        Send(Req(7, Body(eREQANS_TYPE.CHOICE)));
        var eat = Noti.popup_Eat.instance!.GetComponent<NotiPopup_Eat>()!;
        Assert.Equal(8, eat.leftCard);
        Assert.Equal(20, eat.rightCard);
        Assert.True(eat.isSwap);
        Assert.False(eat.missionIcon1!.ActiveSelf);
        Assert.True(eat.missionIcon2!.ActiveSelf);
        Assert.Equal(new[] { "SfxNotifyBox" }, Audio.Calls);
    }

    /// <summary>
    /// A fourth id of 51 means there is no fourth card, so three are shown; id 7 is shown as the
    /// fourth.
    /// </summary>
    [Theory]
    [InlineData(51, true)]
    [InlineData(7, false)]
    public void Shake_prompt_and_notice_show_three_or_four_cards(short fourth, bool three)
    {
        Send(Req(8, new SC_ReqGeneral { Type = eREQANS_TYPE.SHAKE, Hwatu_id_1 = 4, Hwatu_id_2 = 5, Hwatu_id_3 = 6, Hwatu_id_4 = fourth }));
        Assert.Equal(three, Noti.popup_Shake.instance!.GetComponent<NotiPopup_Shake>()!.cards.ShowsThree);
        Audio.ClearCalls();

        // The opponent's shake closes my open prompt without sending an answer. The voice depends
        // on the number of cards and is played for the opponent's seat, NEXT.
        Send(new SC_Request { Type = eSC_TYPE.NotifyShaked, Notifyshaked = new SC_NotifyShaked { Gsn = SampleHand.Opponent, Hwatu_id_1 = 4, Hwatu_id_2 = 5, Hwatu_id_3 = 6, Hwatu_id_4 = fourth } });
        Assert.False(Open(Noti.popup_Shake));
        Assert.True(Open(Noti.noti_Shake));
        Assert.Equal(three, Noti.noti_Shake.instance!.GetComponent<NotiPopup_NotiShake>()!.cards.ShowsThree);
        Assert.Equal(new[] { "SfxNotifyShake", (three ? "VoicePlayer3Hndl" : "VoicePlayer4Hndl") + "(NEXT)" }, Audio.Calls);
        Run(0.8f);
        Assert.False(Open(Noti.noti_Shake));
        Assert.Empty(SentOf(eCS_TYPE.AnsGeneral));
    }

    /// <summary>
    /// Gsn 9999 sits at no seat, so the notice cannot be placed and the table asks for a resync
    /// with reason 200.
    /// </summary>
    [Fact]
    public void A_shake_notice_for_an_unseated_player_asks_for_resync()
    {
        Send(new SC_Request { Type = eSC_TYPE.NotifyShaked, Notifyshaked = new SC_NotifyShaked { Gsn = 9999, Hwatu_id_4 = 51 } });
        Assert.Contains(200, ReSyncReasons);
    }

    /// <summary>
    /// Game mode 2 adds the multiplier only once there is a go: three give x8, none gives no mark.
    /// The extra go-stop sound plays for the NORMAL rows with three go, not for the ALL_IN row or
    /// for zero go.
    /// </summary>
    [Theory]
    [InlineData(3, 0, eGO_TYPE.NORMAL, "3고", true, "")]
    [InlineData(2, 0, eGO_TYPE.ALL_IN, "2고", false, "")]
    [InlineData(3, 2, eGO_TYPE.NORMAL, "3고", true, "x8")]
    [InlineData(0, 2, eGO_TYPE.NORMAL, "0고", false, "")]
    public void Go_stop_prompt_texts_sounds_and_multiplier(int go, int mode, eGO_TYPE type, string goText, bool goStopSound, string multi)
    {
        Scene.lastRoomData.Gamemode = (eGAMEMODE)mode;
        Send(Req(9, new SC_ReqGeneral { Type = eREQANS_TYPE.GOSTOP, Int16_1 = go, Money = 3000, Int16_2 = (int)type }));
        var p = Noti.popup_GoStop.instance!.GetComponent<NotiPopup_GoStop>()!;
        Assert.Equal(goText, p.goText!.Value);
        Assert.Equal(type == eGO_TYPE.NORMAL, p.normalText!.ActiveSelf);
        Assert.Equal(type == eGO_TYPE.ALL_IN, p.allInText!.ActiveSelf);
        Assert.StartsWith("스톱 시 <color=#FFDE00>+", p.moneyText!.Value);
        Assert.EndsWith("냥</color> 획득", p.moneyText.Value);
        Assert.Equal(multi != "", p.daeBakMultiObj!.ActiveSelf);
        if (multi != "") Assert.Equal(multi, p.daeBakMultiText!.Value);
        var expected = new List<string> { "SfxNotifyBox", "SfxNotifyDecision" };
        if (goStopSound) expected.Add("SfxNotifyGoStop");
        Assert.Equal(expected, Audio.Calls);
    }

    [Theory]
    [InlineData(eREQANS_TYPE.ALLIN)]
    [InlineData(eREQANS_TYPE.EXCEED)]
    [InlineData((eREQANS_TYPE)42)]
    public void Requests_without_a_prompt_open_nothing_and_answer_nothing(eREQANS_TYPE kind)
    {
        Send(Req(10, new SC_ReqGeneral { Type = kind }));
        // Runs past the 10 s countdown to show that no hidden timer answers for a kind without a
        // prompt.
        Run(11);
        Assert.Null(Noti.lastNotiPopup);
        Assert.Empty(SentOf(eCS_TYPE.AnsGeneral));
        Assert.Empty(Audio.Calls);
    }
}
