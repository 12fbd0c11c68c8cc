/*
 * Drives the friend scene's invitation tab on a headless host, from the built layout to label
 * texts and row states. A test opens the tab for a store type, which decides between the share
 * button and a list of candidates, then passes the portal's or partner's answer straight to the
 * handler that would receive it. The recording facade keeps the outgoing requests so that they can
 * be counted. Counts, limit and candidates live in the shared friend state, so tests set or read
 * them there, and frames are stepped by hand before drawn results are checked.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.Friends;
using Matgo.Game.OutGame.Friend;
using Matgo.Game.Portal;
using Matgo.Game.Ui.Popup;
using Matgo.Tests.Game.Portal;
using Xunit;

namespace Matgo.Tests.Game.Friends;

/// <summary>
/// The friend scene's invitation tab built in code, the portal's answers given by hand: the gauge
/// and its steps, the counts asked once, the reward colours, the candidates' rows against the day's
/// limit, the filter, the partner platform's results and the received invitations.
/// </summary>
[Collection(FriendCollection.Name)]
public sealed class FriendInviteTests : FriendTest
{
    private readonly RecordingNative _native = new();

    /// <summary>
    /// Store type, native facade, current scene and templates are set before the layout is built.
    /// The day limit and the default reward go into the shared state after that, but ahead of the
    /// first two frames, so the first drawing already sees them.
    /// </summary>
    private FriendInviteContents Open(eSTORE_TYPE store, long limit = 20)
    {
        QTL_Environment_0.Instance.storeType = store;
        QNPlugController.NativeFacade = _native;
        QRVHandle_0.currentScene = pConst.Move.FriendInvite;
        // A verified phone: the consent step goes straight on.
        GameData.userInfo.isPhoneAuthNeed = false;
        UiTemplates.Install();
        FriendPopupList.RegisterTemplates();
        FriendLayout.Build();
        var scene = FriendScene.Instance!;
        scene.needEventInfo = false;
        FriendShared.Instance.inviteTodayLimit = limit;
        FriendShared.Instance.dicFriendInvRewardInfo[FRIEND_REWARD_TYPE.INV_ONLY] = new FriendInvRewardInfo { rewardDisp = "5만 냥" };
        Frames(2);
        return scene.contents!.inviteContents!;
    }

    public override void Dispose()
    {
        // The object is destroyed while the host is still running, because the base class shuts
        // the host down next.
        if (QuilnPlusObj.IsActive) EngineObject.DestroyImmediate(QuilnPlusObj.Instance!.SceneObject);
        base.Dispose();
    }

    /// <summary>
    /// Matches by prefix, so the parameters that follow the path do not affect the count.
    /// </summary>
    private int CountRequests() => _native.Calls.Count(c => c.StartsWith("request(" + pConst.QNPlus.QN_REQ_FRIEND_INVITE_COUNT, StringComparison.Ordinal));

    /// <summary>
    /// Three braces mark a value here, which leaves the JSON's own closing pair as plain text:
    /// Counts(4, 2) ends in "today_cnt":2}}.
    /// </summary>
    private static string Counts(long incoming, long today) =>
        $$$"""{"response_code":0,"value":{"incoming_cnt":{{{incoming}}},"today_cnt":{{{today}}}}}""";

    /// <summary>Candidates as a partner platform would hand them over, then its answer.</summary>
    private List<FriendInvInfo> Candidates(FriendInviteContents body, params string[] names)
    {
        // The same objects go into the shared list and back to the caller, so a test can watch
        // their state and index change. The frames afterwards give the rows time to be drawn.
        var list = names.Select(n => new FriendInvInfo { nickName = n, user_srl = "k" + n }).ToList();
        FriendShared.Instance.friendInvList.AddRange(list);
        body.OnExternRecvInviteFriend(false);
        Frames(2);
        return list;
    }

    private static FriendInvItem Row(FriendInviteContents body, int index) => body.friendInvList!.FindFriendInvItem(index)!;

    /// <summary>
    /// With steps at 3, 5 and 10 and a full width of 401, five accepted gives 401 × 5 / 10 = 200.5
    /// and marks the first two steps. Twelve is past the last step, so the width stops at 401 while
    /// the label still shows 12. The highlight is on for the partly filled gauge and off for the
    /// empty and the full one.
    /// </summary>
    [Theory]
    [InlineData(5, 200.5f, true, new[] { true, true, false })]
    [InlineData(12, 401f, false, new[] { true, true, true })]
    [InlineData(0, 0f, false, new[] { false, false, false })]
    public void The_gauge_ends_at_its_share_of_the_last_step_with_the_steps_reached_marked(long accepted, float width, bool highlight, bool[] marks)
    {
        var body = Open(eSTORE_TYPE.GOOGLE_PLAY);
        var shared = FriendShared.Instance;
        shared.invCmpInfoList = [new() { count = 3, rewardDesc = "10만<br>냥" }, new() { count = 5, rewardDesc = "구슬|3개" }, new() { count = 10, rewardDesc = "행운복권" }];
        shared.inComingCount = accepted;
        var gauge = body.friendInvCmp!;
        gauge.Refresh();
        // Twenty frames make one second, enough for the gauge to reach its final width.
        Frames(20);
        Assert.Equal(width, gauge.inviteCmpCountGuage!.SceneObject.RectTransform!.SizeDelta.X, 3);
        Assert.Equal(highlight, gauge.gaugeHighLight!.ActiveSelf);
        Assert.Equal(marks, gauge.itemList.Take(3).Select(i => i.IsComplete).ToArray());
        Assert.Equal(accepted.ToString(System.Globalization.CultureInfo.InvariantCulture), gauge.inviteCmpCount!.Value);
        // Both "<br>" and "|" in a reward text become line breaks.
        Assert.Equal(["10만\n냥", "구슬\n3개", "행운복권"], gauge.itemList.Take(3).Select(i => i.rewardDesc));
    }

    [Fact]
    public void Without_steps_the_gauge_stays_empty() => Assert.Equal(0, FriendInvCmp_0.GetCountGuageScale(FriendShared.Instance.invCmpInfoList, 7));

    /// <summary>
    /// Colour and picture are chosen separately. "구슬 복권" takes the marble colour from its first
    /// word but the lottery picture, so the lottery word wins over the marble one for the picture.
    /// A diamond reward has its own colour and falls to the gold picture.
    /// </summary>
    [Theory]
    [InlineData("10만 냥", "c65528", "gold")]
    [InlineData("구슬 30개", "c65528", "marble")]
    [InlineData("다이아 5개", "1688f6", "gold")]
    [InlineData("행운복권 1장", "", "lottery")]
    [InlineData("구슬 복권", "c65528", "lottery")]
    public void A_reward_text_takes_the_colour_of_its_first_word_and_its_picture(string reward, string colour, string picture)
    {
        var body = Open(eSTORE_TYPE.GOOGLE_PLAY);
        Assert.Equal(colour, body.GetFriendInviteOnlyRewardFontColor(reward));
        var art = FriendUIData.Instance!;
        var expected = picture switch { "lottery" => art.title_image_lottery, "marble" => art.title_image_marble, _ => art.title_image_gold };
        Assert.Same(expected, FriendInvCmp_0.RewardSpriteOf(art, reward));
    }

    [Fact]
    public void The_counts_are_asked_once_a_visit_and_the_tab_shows_the_share_button_without_a_list()
    {
        var body = Open(eSTORE_TYPE.GOOGLE_PLAY);
        Assert.Equal(FRIEND_TAB.INVITE, FriendShared.Instance.currentTab);
        Assert.Equal(1, CountRequests());
        Assert.Contains(pConst.QNPlus.QN_REQ_FRIEND_INVITE_LIST_PARAM(0, pConst.Friend.PAGE_SIZE), _native.Calls.First(c => c.StartsWith("request(/contact/invitations/count", StringComparison.Ordinal)));
        body.OnInviteCount(Counts(4, 2), true);
        Frames(2);
        Assert.Equal((4L, 2L), (FriendShared.Instance.inComingCount, FriendShared.Instance.invitationTodayCount));
        Assert.Equal("오늘 초대 2 / 20", body.todayCountLabel!.Value);
        Assert.True(body.InviteShareObj!.ActiveSelf);
        Assert.False(body.inviteListRoot!.ActiveSelf);
        Assert.False(body.searchButtonObj!.ActiveSelf);

        var contents = FriendScene.Instance!.contents!;
        // Leaving the tab and coming back must not send a second request once the counts have been
        // answered.
        contents.SelectedTab(FRIEND_TAB.RANKING);
        contents.SelectedTab(FRIEND_TAB.INVITE);
        Frames(2);
        Assert.Equal(1, CountRequests());
    }

    [Theory]
    [InlineData("not json", "FS050")]
    [InlineData("""{"response_code":0}""", "FS051")]
    public void A_count_answer_that_does_not_read_leads_to_the_lobby(string json, string code)
    {
        var body = Open(eSTORE_TYPE.GOOGLE_PLAY);
        Assert.Equal(code, Assert.Throws<QTLAssertException>(() => body.OnInviteCount(json, true)).ErrorCode);
        // The flag stays set after a failed answer, so the counts are still marked as needed.
        Assert.True(body.needInviataionCount);
    }

    [Fact]
    public void At_the_day_limit_every_row_is_drawn_disabled_and_a_tap_opens_the_limit_popup_with_the_limit()
    {
        var body = Open(eSTORE_TYPE.GOOGLE_PINDU, limit: 5);
        // Today's count equals the limit of 5, and it is in place before the candidates arrive, so
        // their rows are disabled from the first drawing.
        body.OnInviteCount(Counts(0, 5), true);
        var list = Candidates(body, "하나", "둘");
        Assert.All(list, c => Assert.Equal(FRIEND_INVITE_STATE.DISABLE, c.inviteState));
        var row = Row(body, 0);
        Assert.Equal(("초대", false), (row.inviteButtonLabel!.Value, row.inviteButton!.Interactable));
        Assert.Same(FriendUIData.Instance!.invite_button_off, row.inviteButtonBG!.Sprite);
        Assert.Equal("※ 초대 시도만 해도 매번 <color=#c65528>5만 냥</color>", body.inviteOnlyRewardLabel!.Value);

        // The handler is called directly because the button itself is not interactable. The popup
        // must get the limit as its single parameter, and the day's count must not move.
        row.OBB_InviteFriend();
        Frames(2);
        Assert.Contains(PopupManager.Instance!.popupList, p => p.popupObj?.GetComponent<BasePopup>()?.paremeters is ["5"]);
        Assert.Equal(5, FriendShared.Instance.invitationTodayCount);
    }

    [Fact]
    public void Below_the_limit_a_row_invites_and_members_carry_their_mark()
    {
        var body = Open(eSTORE_TYPE.GOOGLE_PINDU, limit: 5);
        body.OnInviteCount(Counts(0, 1), true);
        // The member is added before the guest and so takes row 0. Its special reward replaces the
        // default "5만 냥", which the guest in row 1 still shows.
        FriendShared.Instance.friendInvList.Add(new FriendInvInfo { nickName = "회원", isMember = true, specialReward = "다이아 1개" });
        var list = Candidates(body, "손님");
        var member = Row(body, 0);
        Assert.Equal(("초대", true, true, "다이아 1개"), (member.inviteButtonLabel!.Value, member.inviteButton!.Interactable, member.recommendMark!.ActiveSelf, member.inviteRewardLabel!.Value));
        Assert.Equal((false, "5만 냥"), (Row(body, 1).recommendMark!.ActiveSelf, Row(body, 1).inviteRewardLabel!.Value));
        Assert.Equal(FRIEND_INVITE_STATE.ENABLE, list[0].inviteState);
    }

    /// <summary>
    /// The day starts at 2 of 5. A plain success adds one, while a success without a gift completes
    /// the candidate and leaves the count at 2. A temporary error keeps the row open for another
    /// try; a rejection or an unknown result disables it. Exceeding the limit lifts the count
    /// straight to 5.
    /// </summary>
    [Theory]
    [InlineData(eFRIEND_INVITE_RESULT.SUCCESS, FRIEND_INVITE_STATE.COMPLETE, 3L, "완료")]
    [InlineData(eFRIEND_INVITE_RESULT.SUCCESS_NO_GIFT, FRIEND_INVITE_STATE.COMPLETE, 2L, "완료")]
    [InlineData(eFRIEND_INVITE_RESULT.TEMPORARY_ERROR, FRIEND_INVITE_STATE.ENABLE, 2L, "초대")]
    [InlineData(eFRIEND_INVITE_RESULT.REJECT, FRIEND_INVITE_STATE.DISABLE, 2L, "초대")]
    [InlineData(eFRIEND_INVITE_RESULT.UNKNOWN, FRIEND_INVITE_STATE.DISABLE, 2L, "초대")]
    [InlineData(eFRIEND_INVITE_RESULT.EXCEED_LIMIT, FRIEND_INVITE_STATE.ENABLE, 5L, "초대")]
    public void An_invitation_result_moves_the_candidate_and_the_day_count(eFRIEND_INVITE_RESULT result, FRIEND_INVITE_STATE state, long today, string caption)
    {
        var body = Open(eSTORE_TYPE.GOOGLE_PINDU, limit: 5);
        body.OnInviteCount(Counts(0, 2), true);
        var candidate = Candidates(body, "하나", "둘")[0];
        body.OnExternInviteSend(candidate.externInfo, result);
        Frames(2);
        Assert.Equal(today, FriendShared.Instance.invitationTodayCount);
        // At the limit the row keeps its state until drawn again; the next tap meets the limit popup.
        Assert.Equal(state, candidate.inviteState);
        // The row is looked up by the candidate's current index, since a completed candidate can
        // move within the list.
        Assert.Equal(caption, Row(body, candidate.index).inviteButtonLabel!.Value);
        if (result == eFRIEND_INVITE_RESULT.EXCEED_LIMIT) Assert.True(body.ShowDayMaxInvitePopupIf());
    }

    [Fact]
    public void A_sent_invitation_plays_its_mark_and_then_goes_to_the_end_of_the_list()
    {
        var body = Open(eSTORE_TYPE.GOOGLE_PINDU, limit: 5);
        body.OnInviteCount(Counts(0, 0), true);
        var list = Candidates(body, "하나", "둘", "셋");
        body.OnExternInviteSend(list[0].externInfo, eFRIEND_INVITE_RESULT.SUCCESS);
        Assert.True(Row(body, 0).sentAnimationObj!.ActiveSelf);
        // Thirty frames are 1.5 seconds: the mark, already showing before any frame ran, finishes,
        // and the candidate moves to the end. The indexes are then renumbered to match the new
        // order.
        Frames(30);
        Assert.Equal(["둘", "셋", "하나"], body.GetViewInviteList.Select(c => c.nickName));
        Assert.Equal([0, 1, 2], body.GetViewInviteList.Select(c => c.index));
        Assert.Equal("완료", Row(body, 2).inviteButtonLabel!.Value);
        Assert.False(Row(body, 2).sentAnimationObj!.ActiveSelf);
    }

    [Fact]
    public void The_filter_keeps_the_names_holding_it_case_sensitively_and_a_filter_matching_nobody_falls_back()
    {
        var body = Open(eSTORE_TYPE.GOOGLE_PINDU);
        body.OnInviteCount(Counts(0, 0), true);
        Candidates(body, "xaby", "AB", "cab");
        Assert.True(body.searchButtonObj!.ActiveSelf);
        // "ab" is found inside "xaby" and at the end of "cab", while "AB" differs in case and
        // drops out. The remaining rows are renumbered from 0.
        body.OnFilterChanged("ab");
        Frames(2);
        Assert.Equal(["xaby", "cab"], body.GetViewInviteList.Select(c => c.nickName));
        Assert.Equal([0, 1], body.GetViewInviteList.Select(c => c.index));
        Assert.Equal(2, body.friendInvList!.NumOfCells);

        // With no match the filter text is cleared, the three names return and a message popup
        // opens.
        body.OnFilterChanged("zz");
        Frames(2);
        Assert.Equal("", body.invFilter);
        Assert.Equal(3, body.GetViewInviteList.Count);
        Assert.Contains(PopupManager.Instance!.popupList, p => p.popupObj?.GetComponentInChildren<Text>() is { } t
            && p.popupObj.GetComponentsInChildren<Text>().Any(x => x.Value == FriendInviteContents_0.NoMatchMessage));
    }

    [Fact]
    public void An_empty_list_shows_the_notice()
    {
        var body = Open(eSTORE_TYPE.GOOGLE_PINDU);
        body.OnInviteCount(Counts(0, 0), true);
        body.OnExternRecvInviteFriend(false);
        Assert.True(body.inviteNoti!.SceneObject.ActiveSelf);
        Assert.Equal(FriendSceneTexts.NoFriendsInvite, body.inviteNoti.label!.Value);
        Assert.False(body.friendInvList!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// An empty list, a missing list and a missing result_code are all valid answers; without
    /// senders the notice is shown.
    /// </summary>
    [Theory]
    [InlineData("""{"response_code":0,"value":{"result_code":0,"list":[{"nickname":"초대한사람","profile_img_url":""}]}}""", true, 1)]
    [InlineData("""{"response_code":0,"value":{"list":[]}}""", true, 0)]
    [InlineData("""{"response_code":0,"value":{}}""", true, 0)]
    public void The_received_invitations_list_their_senders_or_the_notice(string json, bool ok, int rows)
    {
        Open(eSTORE_TYPE.GOOGLE_PLAY);
        var popup = FriendScene.Instance!.popupList!.OpenFriendInvitationPopup((_, _) => true)!;
        Frames(2);
        Assert.Contains(_native.Calls, c => c.StartsWith("request(" + FriendInvitationPopup.IncomingListPath, StringComparison.Ordinal));
        popup.OnIncomingList(json, ok);
        Frames(2);
        Assert.Equal(rows, popup.friendCount);
        Assert.Equal(rows == 0, popup.friendNoneObj!.ActiveSelf);
        if (rows > 0) Assert.Equal("초대한사람", popup.friendList!.FindItem(0)!.NickName!.Value);
    }

    /// <summary>
    /// Three separate ways to fail share one code: a refused request, a non-zero result_code inside
    /// a successful answer, and text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("""{"response_code":300,"value":{"result_code":"100"}}""", false)]
    [InlineData("""{"response_code":0,"value":{"result_code":3,"list":[]}}""", true)]
    [InlineData("not json", true)]
    public void Received_invitations_that_fail_or_do_not_read_lead_to_the_lobby_with_KS001(string json, bool ok)
    {
        Open(eSTORE_TYPE.GOOGLE_PLAY);
        var popup = FriendScene.Instance!.popupList!.OpenFriendInvitationPopup((_, _) => true)!;
        Frames(2);
        Assert.Equal("KS001", Assert.Throws<QTLAssertException>(() => popup.OnIncomingList(json, ok)).ErrorCode);
    }

    /// <summary>
    /// A success needs a response_code of 0 but no value. An answer without a response_code aborts
    /// even when the transport reports success.
    /// </summary>
    [Theory]
    [InlineData("""{"response_code":0}""", true, false)]
    [InlineData("""{"response_code":500,"value":{"error_message":"CANCEL"}}""", false, true)]
    [InlineData("""{"value":{}}""", true, true)]
    public void A_share_that_fails_or_is_cancelled_leads_to_the_lobby(string json, bool ok, bool aborts)
    {
        var body = Open(eSTORE_TYPE.GOOGLE_PLAY);
        var e = Record.Exception(() => body.OnShareInvitation(json, ok));
        Assert.Equal(aborts, e is QTLAssertException);
    }

    private void Frames(int n)
    {
        // Each frame advances the host by 0.05 seconds with no input, so a test sets waiting time
        // by its number of frames.
        for (int i = 0; i < n; i++) Host.Frame(0.05f, InputSnapshot.Idle());
    }
}
