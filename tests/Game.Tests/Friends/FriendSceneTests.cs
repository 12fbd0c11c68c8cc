/*
 * Checks the friend scene's rules without any portal answer in flight. Most tests call a text or
 * result function directly with a table of cases; the others build one cell or popup in code and
 * work it through its click methods. Friends are written straight into the manager's map where a
 * rule depends on them. Account data, store type and friend data are shared between tests, so a
 * test sets the values its rule reads before it calls anything.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.Friends;
using Matgo.Game.OutGame.Friend;
using Xunit;

namespace Matgo.Tests.Game.Friends;

/// <summary>The friend scene's rules that need no server: the tabs per edition, the friend request's results, the detail popup's texts and the revoke selection.</summary>
[Collection(FriendCollection.Name)]
public sealed class FriendSceneTests : FriendTest
{
    /// <summary>
    /// Store type, the tab names in display order joined by "|", and whether contact consent is
    /// asked for when the account still needs it.
    /// </summary>
    public static TheoryData<eSTORE_TYPE, string, bool> Editions => new()
    {
        { eSTORE_TYPE.QUILN_STORE, "내친구|추천친구", false },
        { eSTORE_TYPE.APPLE_STORE, "내친구|추천친구", false },
        { eSTORE_TYPE.GOOGLE_PLAY, "내친구|친구 초대|추천친구", true },
        { eSTORE_TYPE.T_STORE, "내친구|친구 초대|추천친구", true },
        { eSTORE_TYPE.N_STORE, "내친구|친구 초대|추천친구", true },
        { eSTORE_TYPE.WINDOWS_STORE, "내친구|친구 초대|추천친구", true },
        { eSTORE_TYPE.GOOGLE_WIRL, "내친구|친구 초대|뷔르 초대|추천친구", true },
        { eSTORE_TYPE.GOOGLE_PINDU, "내친구|친구 초대", false },
    };

    [Theory]
    [MemberData(nameof(Editions))]
    public void Each_edition_shows_its_tabs_and_asks_for_consent_only_where_it_needs_it(eSTORE_TYPE store, string tabs, bool consent)
    {
        GameData.userInfo.isPhoneAuthNeed = true;
        var context = FriendSceneTexts.For(store);
        Assert.Equal(tabs, string.Join("|", context.UseTabNameList()));
        Assert.Equal(consent, context.isContactAuthNeed());
        // The account's flag overrides the edition: without the need for phone consent no edition
        // asks.
        GameData.userInfo.isPhoneAuthNeed = false;
        Assert.False(context.isContactAuthNeed());
    }

    /// <summary>
    /// Answer, success flag, the number asked for, then the expected result and message. Codes come
    /// as text or as a number (210). A good response with the value false is still a failure, and
    /// unknown codes, a missing code and text that is not JSON all end in UNKNOWN_ERROR.
    /// </summary>
    public static TheoryData<string, bool, long, eADD_FRIEND_RESULT, string?> Answers => new()
    {
        { """{"response_code":0,"value":true}""", true, 5, eADD_FRIEND_RESULT.SUCCESS, null },
        { """{"response_code":0,"value":false}""", true, 5, eADD_FRIEND_RESULT.UNKNOWN_ERROR, "친구 추가에 실패했습니다.\n잠시 후 다시 시도해 주세요." },
        { """{"response_code":300,"value":{"result_code":"110"}}""", false, 5, eADD_FRIEND_RESULT.UNREGIST_USER, "게임을 이용하지 않는 친구입니다." },
        { """{"response_code":300,"value":{"result_code":"205"}}""", false, 5, eADD_FRIEND_RESULT.ALREADY_FRIEND, "이미 친구인 회원입니다." },
        { """{"response_code":300,"value":{"result_code":210}}""", false, 5, eADD_FRIEND_RESULT.OVER_FRIEND_COUNT_MAX, "최대 보유 친구 수를 초과하여 추가 할 수 없습니다." },
        { """{"response_code":300,"value":{"result_code":"215"}}""", false, 5, eADD_FRIEND_RESULT.BLOCKED_FRIEND, "차단한 친구입니다." },
        { """{"response_code":300,"value":{"result_code":"999"}}""", false, 5, eADD_FRIEND_RESULT.UNKNOWN_ERROR, "친구 추가에 실패했습니다.\n잠시 후 다시 시도해 주세요." },
        { """{"response_code":300,"value":{"result_code":"100"}}""", false, Me, eADD_FRIEND_RESULT.UNKNOWN_ERROR, "나를 친구로 추가할 수 없습니다." },
        { "not json", false, 5, eADD_FRIEND_RESULT.UNKNOWN_ERROR, "친구 추가에 실패했습니다.\n잠시 후 다시 시도해 주세요." },
        { """{"response_code":300,"value":{}}""", false, 5, eADD_FRIEND_RESULT.UNKNOWN_ERROR, "친구 추가에 실패했습니다.\n잠시 후 다시 시도해 주세요." },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void A_friend_request_answer_gives_its_result_and_message(string json, bool success, long gsn, eADD_FRIEND_RESULT result, string? message)
    {
        // The result comes from the answer alone. The number matters just for the message: with
        // the player's own number UNKNOWN_ERROR gives the text about adding oneself.
        var got = FriendContents_0.ResultOf(json, success);
        Assert.Equal(result, got);
        Assert.Equal(message, FriendContents_0.MessageOf(got, gsn));
    }

    /// <summary>
    /// Types 5 and 6 are titled as members, not friends, and the unlisted type 9 is treated like 6.
    /// </summary>
    [Theory]
    [InlineData(0, "내 프로필", "나")]
    [InlineData(1, "친구 프로필", "연락처 친구")]
    [InlineData(3, "친구 프로필", "게임 친구")]
    [InlineData(5, "회원 프로필", "차단 친구")]
    [InlineData(6, "회원 프로필", "회원")]
    [InlineData(9, "회원 프로필", "회원")]
    public void The_detail_labels_follow_the_friend_type(int type, string title, string label) =>
        Assert.Equal((title, label), FriendDetailProfilePopup_0.LabelsOf(type));

    /// <summary>
    /// Seven characters fit; the eighth is replaced by three dots, so the shown text is longer than
    /// the limit.
    /// </summary>
    [Theory]
    [InlineData("일곱글자닉네임", "일곱글자닉네임")]
    [InlineData("여덟글자닉네임들", "여덟글자닉네임...")]
    [InlineData("", "")]
    public void A_nickname_over_seven_characters_is_cut(string nickname, string shown) =>
        Assert.Equal(shown, FriendDetailProfilePopup_0.NicknameOf(nickname));

    /// <summary>
    /// The dots stand inside the parentheses: five characters become the first four and "...". An
    /// empty name gives no parentheses.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("홍길동이", "(홍길동이)")]
    [InlineData("홍길동이다", "(홍길동이...)")]
    public void A_user_name_over_four_characters_is_cut_in_parentheses(string name, string shown) =>
        Assert.Equal(shown, FriendDetailProfilePopup_0.UsernameOf(name));

    /// <summary>
    /// A block wins over the friend code, so a blocked GAME friend is 5 and not 3. The friend flag
    /// is read in either case. Without friendship the number decides: 0 for the player, 6 for
    /// anyone else.
    /// </summary>
    [Theory]
    [InlineData("Y", "N", "GAME", 5, 3)]
    [InlineData("y", "Y", "GAME", 5, 5)]
    [InlineData("Y", "N", "CONTACT", 5, 1)]
    [InlineData("Y", "N", "PINDU", 5, 4)]
    [InlineData("N", "N", "GAME", 5, 6)]
    [InlineData("N", "N", "GAME", Me, 0)]
    public void A_profile_answer_gives_the_friend_type(string friendYn, string blind, string code, long gsn, int type) =>
        Assert.Equal(type, FriendProfileInfo.FriendTypeOf(new JsonDictionary { ["friend_yn"] = friendYn, ["friend_blind"] = blind, ["friend_cd"] = code }, gsn));

    [Fact]
    public void The_post_confirmation_shows_the_partners_colour_marks_and_posts_the_plain_text()
    {
        FriendShared.Instance.wirlInviteMessageInfo[eWIRL_INVITE_MESSAGE_TYPE.WIRL_POST] =
            new FriendWirlInvMsgInfo { message = "[c65528]맞고[-] 한 판<br>어때요?", messageType = eWIRL_INVITE_MESSAGE_TYPE.WIRL_POST };
        // For display the colour mark becomes a rich text tag with full opacity added, and the
        // break a new line. The posted text below keeps the colour marks as they are and changes
        // the break alone.
        Assert.Equal("<color=#c65528FF>맞고</color> 한 판\n어때요?", FriendShared.Instance.WirlPostConfirmText());
        Assert.Equal("[c65528]맞고[-] 한 판\n어때요?", FriendShared.Instance.WirlPostMessage());
        // Clearing the shared messages tests the missing entry, which gives an empty text instead
        // of an exception, and leaves none behind for other tests.
        FriendShared.Instance.wirlInviteMessageInfo.Clear();
        Assert.Equal("", FriendShared.Instance.WirlPostConfirmText());
    }

    /// <summary>
    /// Being a guest or being on the partner social edition is each enough to forbid copying.
    /// </summary>
    [Theory]
    [InlineData(false, eSTORE_TYPE.QUILN_STORE, true)]
    [InlineData(true, eSTORE_TYPE.QUILN_STORE, false)]
    [InlineData(false, eSTORE_TYPE.GOOGLE_WIRL, false)]
    public void Only_a_member_off_the_partner_social_edition_may_copy_its_id(bool guest, eSTORE_TYPE store, bool can)
    {
        GameData.userInfo.isAnonymous = guest;
        QTL_Environment_0.Instance.storeType = store;
        Assert.Equal(can, MemberSearchPopup_0.CanCopyMyId());
    }

    [Fact]
    public void A_selection_cell_keeps_its_receiver_when_refilled_without_one_and_the_unset_state_keeps_its_marks()
    {
        Host.BeginBuild();
        var cell = new SceneObject("Cell", ui: true).AddComponent<FriendSelectItem>();
        (cell.selectedMark, cell.disabledMark) = (new SceneObject("Selected", ui: true), new SceneObject("Disabled", ui: true));
        Host.EndBuild();
        var taps = new List<int>();
        cell.SetItem(4, "", "친구", eITEM_STATE.SELECTED, taps.Add);
        // Passing null does not clear the receiver given before: the tap that follows still
        // reports 4.
        cell.SetItem(4, "", "친구", eITEM_STATE.NORMAL, null);
        cell.OBB_ClickSelect();
        Assert.Equal([4], taps);
        cell.SetItemState(eITEM_STATE.DONE);
        // INIT changes no marks, so those of DONE stay. It does stop taps, and the list of reports
        // remains at one entry.
        cell.SetItemState(eITEM_STATE.INIT);
        Assert.Equal((false, true), (cell.selectedMark.ActiveSelf, cell.disabledMark.ActiveSelf));
        cell.OBB_ClickSelect();
        Assert.Equal([4], taps);
    }

    [Fact]
    public void The_block_button_shows_the_new_states_notice_at_once_and_takes_its_style_a_second_later()
    {
        Host.BeginBuild();
        var popup = FriendDetailProfilePopup.Build().GetComponent<FriendDetailProfilePopup>()!;
        Host.EndBuild();
        // Puts the number into the friend list before the profile is set, so the popup deals with
        // somebody who is a friend.
        Manager.Map[5_000_001] = new Matgo.RoomProtocol.friendInfo { Gsn = 5_000_001 };
        popup.setProfile(new FriendProfileInfo { gsn = "5000001", friendType = 3, nickname = "친구", gender = 2, region = "서울" }, true);
        var caption = FriendUi.Caption(popup.blockButton!)!;
        Assert.Equal((FriendDetailProfilePopup_0.BlockText, false), (caption.Value, popup.blockNotice!.SceneObject.ActiveSelf));
        // Gender 2 shows no icon, and without the icon the region needs no divider. The block
        // itself stays visible for the region.
        Assert.Equal((false, false, true), (popup.genderIcon!.SceneObject.ActiveSelf, popup.regionDivider!.ActiveSelf, popup.infoBlock!.ActiveSelf));

        // The notice changes at once, but the caption keeps the old text and the button is locked,
        // so a second tap cannot come in between.
        popup.OBB_OnClickBlock();
        Assert.Equal(("친구를 닫으면 차단됩니다.", true), (popup.blockNotice.Value, popup.blockNotice.SceneObject.ActiveSelf));
        Assert.Equal((FriendDetailProfilePopup_0.BlockText, false), (caption.Value, popup.blockButton!.Interactable));
        // Twelve frames of 0.1 make 1.2, safely past the second after which the button takes its
        // new style.
        for (var i = 0; i < 12; i++) Host.Frame(0.1f, InputSnapshot.Idle());
        Assert.Equal((FriendDetailProfilePopup_0.UnblockText, true), (caption.Value, popup.blockButton.Interactable));
        Assert.Same(popup.disableBlockedStyle.buttonBgSprite, popup.blockButton.SceneObject.GetComponent<Image>()!.Sprite);
    }

    /// <summary>
    /// Gender 0 is male and 1 female, both with an icon. The divider needs something on both sides,
    /// so it is missing when the region is empty.
    /// </summary>
    [Theory]
    [InlineData(0, "서울", true, true)]
    [InlineData(1, "", true, false)]
    public void A_given_gender_shows_its_icon_and_a_region_beside_it_its_divider(int gender, string region, bool icon, bool divider)
    {
        var popup = FriendDetailProfilePopup.Build().GetComponent<FriendDetailProfilePopup>()!;
        popup.setProfile(new FriendProfileInfo { gsn = "5000001", friendType = 3, gender = gender, region = region });
        Assert.Equal((icon, divider), (popup.genderIcon!.SceneObject.ActiveSelf, popup.regionDivider!.ActiveSelf));
        Assert.Equal(gender == 0 ? "남자" : "여자", popup.genderText!.Value);
    }

    /// <summary>
    /// Friends are numbered from 5,000,000 and blocked members from 6,000,000, so the two cannot
    /// meet in these tests. Blocked member i stands in row i, which lets a test turn a row index
    /// into an expected number.
    /// </summary>
    private FriendBlockRevokePopup RevokeWith(int friends, int blocked)
    {
        for (long i = 0; i < friends; i++) Manager.Map[5_000_000 + i] = new Matgo.RoomProtocol.friendInfo { Gsn = 5_000_000 + i };
        var list = new JsonList();
        for (int i = 0; i < blocked; i++) list.Add(new JsonDictionary { ["member_id"] = 6_000_000L + i, ["nickname"] = "차단" + i });
        var popup = FriendBlockRevokePopup.Build().GetComponent<FriendBlockRevokePopup>()!;
        popup.SetPopup(null, list);
        return popup;
    }

    [Fact]
    public void A_sixth_selection_is_refused_and_a_selection_leaves_when_tapped_again()
    {
        var popup = RevokeWith(0, 7);
        // Taps rows 0 to 5. The first five are taken, and the sixth, number 6,000,005, is refused.
        for (int i = 0; i < 6; i++) popup.OnClickRow(i);
        Assert.Equal(5, popup.GetRevokeList().Count);
        Assert.DoesNotContain(6_000_005L, popup.GetRevokeList());
        popup.OnClickRow(0);
        Assert.Equal(4, popup.GetRevokeList().Count);
        Assert.Equal(eITEM_STATE.NORMAL, popup.rows[0].state);
        // Seven members fill rows 0 to 6, so row 8 is a filler: disabled, and a tap on it leaves
        // the selection alone.
        Assert.Equal(eITEM_STATE.DISABLED, popup.rows[8].state);
        popup.OnClickRow(8);
        Assert.Equal(4, popup.GetRevokeList().Count);
    }

    [Fact]
    public void Blocked_friends_past_the_first_page_scroll_into_the_grid_and_can_be_chosen()
    {
        var popup = RevokeWith(0, 20);
        // Twenty members give 21 cells; the last, index 20, is a filler as well.
        Assert.Equal(21, popup.grid!.NumOfCells);
        // Cells exist for the visible part only, so the last member has none until the grid is
        // scrolled.
        Assert.Null(popup.grid.FindItem(19));
        popup.grid.scrollView!.RectTransform!.AnchoredPosition = new System.Numerics.Vector2(0, 200);
        // Moving the content is not enough in a test without frames; this call makes the grid
        // assign its cells to the new position.
        popup.grid.DragObserving();
        var last = popup.grid.FindItem(19)!;
        Assert.Equal(("차단19", eITEM_STATE.NORMAL), (last.nickname!.Value, last.state));
        // Taps the cell itself instead of calling OnClickRow, which proves that a reused cell
        // reports its new index.
        last.OBB_ClickSelect();
        Assert.Equal([6_000_019L], popup.GetRevokeList());
        Assert.Equal(eITEM_STATE.SELECTED, last.state);
        Assert.Equal(eITEM_STATE.DISABLED, popup.grid.FindItem(20)!.state);
    }

    [Fact]
    public void With_998_friends_and_two_selected_a_third_would_reach_the_most_and_is_refused()
    {
        // 998 friends and two selected make 1000. A third would make 1001 and is refused, although
        // five may be selected otherwise.
        var popup = RevokeWith(998, 3);
        popup.OnClickRow(0);
        popup.OnClickRow(1);
        popup.OnClickRow(2);
        Assert.Equal([6_000_000L, 6_000_001L], popup.GetRevokeList());
    }
}
