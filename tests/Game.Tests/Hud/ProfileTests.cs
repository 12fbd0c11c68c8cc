using Matgo.Core;
using Matgo.Game;
using Matgo.Game.Social;
using Matgo.RoomProtocol;
using Matgo.Tests.Support;
using Xunit;

namespace Matgo.Tests.Game.Hud;

/// <summary>The seats' profile popups, the greeting bubbles and the friend-registered notice.</summary>
[Collection(Matgo.Tests.Game.Social.SocialCollection.Name)]
public sealed class ProfileTests : HudTest
{
    private const long Me = SampleHand.Me, Other = SampleHand.Opponent;

    private static ProfileLayer Profiles => ProfileLayer.Instance!;
    private static FriendsStandIn Friends => ((InGameNeighboursStandIn)InGameServices.Neighbours).FriendsRecorder;
    private static ProfileRequestsRecorder Requests => (ProfileRequestsRecorder)SocialServices.Profiles;
    /// <summary>
    /// The popups are indexed by the number of the display type, so each seat has its own.
    /// </summary>
    private ProfilePopup Popup(eDISPLAY_TYPE d) => Profiles.profileContainer[(int)d];

    // The seat panel's name: the first place the name is drawn (the popup draws it again, above).
    private void TapSeat(string name)
    {
        var run = Host.DrawList.Commands.First(c => c.Kind == Matgo.Engine.DrawKind.Text && c.Text == name);
        // The position less the origin is the corner of the text, and half the size added to it
        // gives the middle, where the tap lands.
        var at = run.Position - run.Origin + run.Size / 2;
        // A tap takes three frames: pointer down, pointer up at the same spot, then idle, so the
        // next tap starts from a released pointer.
        Host.Frame(Dt, new Matgo.Engine.InputSnapshot { PointerPosition = at, PointerDown = true });
        Host.Frame(Dt, new Matgo.Engine.InputSnapshot { PointerPosition = at });
        Host.Frame(Dt, Matgo.Engine.InputSnapshot.Idle(at));
    }

    private void Seated() => SeatIn(eLABEL_TYPE.NORMAL);

    /// <summary>Answers the pending profile query: the portal's member record, then the game's profile.</summary>
    private static void AnswerProfile(long gsn, string gender = "M", string district = "서울", string friend = "N")
    {
        // The portal must be answered first. PendingWeb is read only after that callback has
        // returned, so a web query started by the answer is found.
        Requests.PendingPortal!(Matgo.Tests.Game.Social.ProfileManagerTests.Portal(gsn, gender, district, friend: friend), true);
        Requests.PendingWeb!(Matgo.Tests.Game.Social.ProfileManagerTests.Web());
    }

    private int PortalQueries => Requests.Calls.Count(c => c.StartsWith("portal(", StringComparison.Ordinal));

    /// <summary>
    /// Suits only a player whose profile has not been fetched yet, since one already held raises no
    /// new query to answer.
    /// </summary>
    private void Open(long gsn = Other, string gender = "M", string district = "서울", string friend = "N")
    {
        Profiles.SetProfileActive(gsn);
        AnswerProfile(gsn, gender, district, friend);
        Frame();
    }

    [Fact]
    public void A_tap_on_a_seat_opens_its_profile_a_second_closes_it_and_the_profile_is_fetched_once()
    {
        Seated();
        TapSeat("상대");
        AnswerProfile(Other);
        Frame();
        var popup = Popup(eDISPLAY_TYPE.NEXT);
        Assert.True(popup.IsShown);
        Assert.Contains("Lv.12", Texts);
        Assert.Contains("서울 강남구", Texts);
        Assert.Contains("안녕", Texts);
        Assert.True(popup.genderImage!.SceneObject.ActiveSelf);
        // The first opening costs one portal query. The count is still 1 after the popup has been
        // closed and opened again, so the second opening uses the profile already held.
        Assert.Equal(1, PortalQueries);
        Assert.Contains("SfxBtnClick", Audio.Calls);
        TapSeat("상대");
        Frame();
        Assert.False(popup.IsShown);
        Profiles.SetProfileActive(Other);
        Assert.True(popup.IsShown);
        Assert.Equal(1, PortalQueries);

        // My own seat's popup takes the other's place; a number without a seat opens nothing.
        Profiles.SetProfileActive(Me);
        AnswerProfile(Me);
        Assert.Equal((true, false), (Popup(eDISPLAY_TYPE.MY).IsShown, popup.IsShown));
        Profiles.SetProfileActive(404);
        Assert.True(Popup(eDISPLAY_TYPE.MY).IsShown);
        // One query was for the opponent and one for the player. Number 404 has no seat, so it
        // neither asks the portal nor closes the open popup.
        Assert.Equal(2, PortalQueries);
    }

    [Fact]
    public void A_profile_without_gender_region_or_introduction_says_so_and_a_player_the_portal_lacks_is_shown_from_the_seat()
    {
        Seated();
        Profiles.SetProfileActive(Other);
        Requests.PendingPortal!(Matgo.Tests.Game.Social.ProfileManagerTests.Portal(Other, gender: "", district: ""), true);
        // The introduction is emptied in the answer itself, so the popup has to fall back on
        // NoCommentText.
        Requests.PendingWeb!(Matgo.Tests.Game.Social.ProfileManagerTests.Web().Replace("\"introduce\":\"\uC548\uB155\"", "\"introduce\":\"\"", StringComparison.Ordinal).Replace("\"introduce\":\"안녕\"", "\"introduce\":\"\"", StringComparison.Ordinal));
        Frame();
        var popup = Popup(eDISPLAY_TYPE.NEXT);
        Assert.False(popup.genderImage!.SceneObject.ActiveSelf);
        Assert.Equal(ProfilePopup.NoRegionText, popup.localText!.Value);
        Assert.Equal(ProfilePopup.NoCommentText, popup.commentText!.Value);

        // A withdrawn member (or a computer guest): its seat's name and level, nothing of the portal's.
        Profiles.OtherProfileReset(eDISPLAY_TYPE.NEXT);
        // The held profile has to be removed as well as the popup reset, otherwise the popup would
        // open from it and never ask the portal.
        ProfileManager.Instance.removeProfile(Other.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Requests.Withdrawn.Add(Other.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Profiles.SetProfileActive(Other);
        // The refusal by the portal is the only answer given here. The popup must open on it
        // alone, without waiting for a web profile.
        Requests.PendingPortal!("{\"response_code\":300,\"value\":{\"result_code\":\"110\"}}", false);
        Frame();
        Assert.True(popup.IsShown);
        Assert.Equal("상대", popup.nickName!.Value);
        Assert.Equal(ProfilePopup.NoRegionText, popup.localText.Value);
        // A player known only from the seat can still be asked to be a friend.
        Assert.Equal(eFRIEND_REQUEST_MESSAGE.REQUEST, popup.friendRequestContainer!.shown);
    }

    [Theory]
    // win, lose, streak, the player's own line, the other seat's line
    [InlineData(3, 1, 2, "현재 <color=#fdc827>3승</color> <color=#eb6100>1패</color><color=#fdc827>(2연승)</color>", "현재 <color=#fdc827>1승</color> <color=#eb6100>3패</color><color=#fdc827>(5연승)</color>")]
    [InlineData(3, 0, 3, "현재 <color=#fdc827>3승</color> <color=#eb6100>0패</color>", "현재 <color=#fdc827>0승</color> <color=#eb6100>3패</color>")]
    [InlineData(0, 0, 0, "현재 <color=#fdc827>0승</color> <color=#eb6100>0패</color>", "현재 <color=#fdc827>0승</color> <color=#eb6100>0패</color>")]
    public void The_record_is_the_players_in_its_own_popup_and_the_other_side_in_the_others_with_a_streak_only_after_both_counts(int win, int lose, int streak, string mine, string other)
    {
        Seated();
        // The last argument is the streak of the other seat. With 3, 1, 2, 5 the player reads 3
        // wins, 1 loss and a streak of 2, and the opponent, whose counts are the same ones
        // swapped, 1 win, 3 losses and a streak of 5. With 3 and 0 the streak is left out on both
        // sides.
        Profiles.SetHistory(win, lose, streak, 5);
        Assert.Equal(mine, Popup(eDISPLAY_TYPE.MY).recordText!.Value);
        Assert.Equal(other, Popup(eDISPLAY_TYPE.NEXT).recordText!.Value);
    }

    /// <summary>
    /// The list is full at 1000 friends, so 999 still allows a request. Being a friend already is
    /// decided before the full list, as the third case shows ALREADY at 1000.
    /// </summary>
    [Theory]
    // store, the other is a friend, friends held, what the request area shows
    [InlineData(eSTORE_TYPE.QUILN_STORE, false, 999, eFRIEND_REQUEST_MESSAGE.REQUEST)]
    [InlineData(eSTORE_TYPE.QUILN_STORE, false, 1000, eFRIEND_REQUEST_MESSAGE.OVER)]
    [InlineData(eSTORE_TYPE.QUILN_STORE, true, 1000, eFRIEND_REQUEST_MESSAGE.ALREADY)]
    [InlineData(eSTORE_TYPE.GOOGLE_PINDU, false, 0, eFRIEND_REQUEST_MESSAGE.ONLY_VIEW)]
    public void The_request_area_offers_a_request_only_to_a_stranger_while_the_list_has_room(eSTORE_TYPE store, bool friend, int held, eFRIEND_REQUEST_MESSAGE shown)
    {
        var env = QTL_Environment_0.Instance;
        var was = env.storeType;
        // The environment is shared between tests, so the old store type is put back in the
        // finally block even when an assertion fails.
        env.storeType = store;
        try
        {
            Friends.OtherFriends = held;
            Seated();
            // Whether the opponent is a friend comes from the flag in the portal's answer here,
            // not from the friends service.
            Open(friend: friend ? "Y" : "N");
            Assert.Equal(shown, Popup(eDISPLAY_TYPE.NEXT).friendRequestContainer!.shown);
        }
        finally
        {
            env.storeType = was;
        }
    }

    [Fact]
    public void An_accepted_request_tells_the_room_once_already_friends_only_adds_locally_and_the_seat_leaving_forgets_the_profile()
    {
        Seated();
        Open();
        var popup = Popup(eDISPLAY_TYPE.NEXT);
        TapText("친구 요청");
        Assert.Contains($"ReqMakeFriend({Other})", Friends.Calls);
        // Until now the request has only been recorded. The room is told and the friend added once
        // this answer reports success.
        Friends.PendingFriendAnswer!("{\"response_code\":0,\"value\":true}");
        Frame();
        var ask = Assert.Single(SentOf(eCS_TYPE.ReqFriend)).Reqfriend!;
        // The message names the one who asks first and the one who was added as the target.
        Assert.Equal((Me, Other), (ask.Gsn, ask.TargetGsn));
        Assert.Contains($"AddFriend({Other},상대)", Friends.Calls);
        Assert.Equal(eFRIEND_REQUEST_MESSAGE.REQUESTOK, popup.friendRequestContainer!.shown);
        Assert.True(popup.userProfileInfo!.isFriend);

        // "205": the two were friends already: the list holds the player, the room hears nothing more.
        Friends.FriendGsns.Clear();
        // The friend list was emptied just before, so finding the opponent in it again proves that
        // the 205 answer adds the friend. The single message to the room is still the one from the
        // first request.
        popup.OnFriendRequest();
        Friends.PendingFriendAnswer!("{\"response_code\":300,\"value\":{\"result_code\":\"205\"}}");
        Assert.Single(SentOf(eCS_TYPE.ReqFriend));
        Assert.Contains(Other, Friends.FriendGsns);
        Assert.Equal(eFRIEND_REQUEST_MESSAGE.ALREADY, popup.friendRequestContainer.shown);

        var left = SampleHand.RoomInfo();
        // A -1 in place of the opponent empties the seat, and the popup must drop the profile so
        // that the next player there does not inherit it.
        left.Notifyroominfo!.Roomdata!.UserGsnList = [Me, -1];
        Feed(left);
        Frame();
        Assert.Null(popup.userProfileInfo);
        Assert.False(popup.isFriendRequest);
        Assert.False(popup.IsShown);
    }

    [Fact]
    public void A_refused_request_closes_the_popup_and_shows_the_failure_two_seconds_a_second_tap_hiding_it_until_the_timer_shows_it_again()
    {
        Seated();
        Open();
        var popup = Popup(eDISPLAY_TYPE.NEXT);
        var failed = popup.failedMsgContainer!;
        popup.OnFriendRequest();
        // Result code 110, unlike 205, is a plain refusal: the room is not told and the request
        // area goes back to offering a request.
        Friends.PendingFriendAnswer!("{\"response_code\":300,\"value\":{\"result_code\":\"110\"}}");
        Frame();
        Assert.False(popup.IsShown);
        Assert.True(failed.ActiveSelf);
        Assert.Equal(eFRIEND_REQUEST_MESSAGE.REQUEST, popup.friendRequestContainer!.shown);
        Assert.Empty(SentOf(eCS_TYPE.ReqFriend));
        Run(1.0f);
        // The call by hand hides the message but leaves the first timer running. That timer fires
        // about two seconds after the refusal and shows the message again, and another two seconds
        // follow: it is still there after 1.6 and gone after 2.1.
        popup.OBB_SetFailedMessage();
        Assert.False(failed.ActiveSelf);
        Run(1.1f);
        Assert.True(failed.ActiveSelf);
        Run(1.6f);
        Assert.True(failed.ActiveSelf);
        Run(0.5f);
        Assert.False(failed.ActiveSelf);

        // A number that is not one sends nothing.
        popup.userProfileInfo!.gsn = "guest";
        popup.OnFriendRequest();
        // The count is still one from the refused request, so the text guest produced no second
        // call.
        Assert.Single(Friends.Calls, c => c.StartsWith("ReqMakeFriend", StringComparison.Ordinal));
    }

    [Theory]
    // store, friend, bubble face (null: none)
    [InlineData(eSTORE_TYPE.QUILN_STORE, false, "friendRequest")]
    [InlineData(eSTORE_TYPE.QUILN_STORE, true, "friend")]
    [InlineData(eSTORE_TYPE.GOOGLE_PINDU, false, null)]
    [InlineData(eSTORE_TYPE.GOOGLE_PINDU, true, "friend")]
    public void A_joining_player_is_greeted_by_a_bubble_for_a_friend_or_one_that_may_be_asked(eSTORE_TYPE store, bool friend, string? face)
    {
        var env = QTL_Environment_0.Instance;
        var was = env.storeType;
        env.storeType = store;
        try
        {
            // The friend must be known before the table is seated, because the bubble is chosen
            // when the opponent's first record arrives.
            if (friend) Friends.FriendGsns.Add(Other);
            Seated();
            var bubble = Profiles.nextHelloContainer!;
            Assert.Equal(face != null, bubble.IsShown);
            // Either face uses the same bubble, and only the friend container tells a greeting
            // from an offer to ask.
            if (face != null) Assert.Equal(face == "friend", bubble.friendContainer!.ActiveSelf);
            // Only the first record greets; the bubble goes by itself.
            Run(HelloPopup.INVOKE_FREE_TIME + 0.1f);
            Assert.False(bubble.IsShown);
            Feed(SampleHand.User(Other, "상대", 2000));
            Frame();
            Assert.False(bubble.IsShown);
        }
        finally
        {
            env.storeType = was;
        }
    }

    /// <summary>
    /// Gsn is the player who registered someone, and TargetGsn the one registered, here the player
    /// itself.
    /// </summary>
    private static SC_Request Registered(long by) => new() { Type = eSC_TYPE.ReqFriend, Reqfriend = new SC_ReqFriend { Gsn = by, TargetGsn = Me } };

    [Fact]
    public void A_registration_told_with_the_tables_first_messages_shows_its_notice()
    {
        // The registration comes in the same batch as the seat records, so the notice has to wait
        // until the opponent's name is known.
        Feed(SampleHand.RoomInfo(), SampleHand.Silent(false), SampleHand.User(Me, "나", 1000), SampleHand.User(Other, "상대", 2000), Registered(Other));
        Frame();
        Frame();
        Assert.True(Profiles.friendRegContainer!.ActiveSelf);
        Assert.Equal("'상대' 님이", Profiles.friendRegNickName!.Value);
    }

    [Fact]
    public void A_registration_shows_the_name_two_seconds_and_a_second_one_starts_them_again()
    {
        Seated();
        Feed(Registered(Other));
        Frame();
        Assert.Equal("'상대' 님이", Profiles.friendRegNickName!.Value);
        Assert.Contains("당신을 게임친구로 등록하였습니다.", Texts);
        Run(1.5f);
        Feed(Registered(Other));
        // This is 2.5 seconds after the first registration but only 1.0 after the second, so the
        // notice is still up only because its time began again. Another 1.1 seconds then pass the
        // limit.
        Run(1.0f);
        Assert.True(Profiles.friendRegContainer!.ActiveSelf);
        Run(1.1f);
        Assert.False(Profiles.friendRegContainer.ActiveSelf);
        Assert.Equal("", Profiles.friendRegNickName.Value);
        // Number 404 sits at no seat, so there is no name to show and the notice stays hidden.
        Feed(Registered(404));
        Frame();
        Assert.False(Profiles.friendRegContainer.ActiveSelf);
    }
}

/// <summary>The profile popups of a three-seat table.</summary>
[Collection(Matgo.Tests.Game.Social.SocialCollection.Name)]
public sealed class ThreeSeatProfileTests : HudTest
{
    private const long Third = 3003;

    public ThreeSeatProfileTests() : base(seats: 3)
    {
    }

    [Fact]
    public void Tapping_the_next_seat_while_the_other_seats_popup_is_open_swaps_them()
    {
        var info = SampleHand.RoomInfo();
        // The order of the list sets the seats as seen from the player: the opponent becomes NEXT
        // and the third player OTHER.
        info.Notifyroominfo!.Roomdata!.UserGsnList = [SampleHand.Me, SampleHand.Opponent, Third];
        Feed(info, SampleHand.User(SampleHand.Opponent, "다음", 10), SampleHand.User(Third, "건너", 10));
        Frame();
        var layer = ProfileLayer.Instance!;
        // The game type must be set before the registration below, since Go-Stop words that notice
        // differently.
        Scene.GameType = eGAME_TYPE.GOSTOP;
        var requests = (ProfileRequestsRecorder)SocialServices.Profiles;
        layer.SetProfileActive(Third);
        requests.PendingPortal!(Matgo.Tests.Game.Social.ProfileManagerTests.Portal(Third), true);
        requests.PendingWeb!(Matgo.Tests.Game.Social.ProfileManagerTests.Web());
        Assert.True(layer.profileContainer[(int)eDISPLAY_TYPE.OTHER].IsShown);
        // The popup of the other seat is still open here. The new one must close it, so that only
        // one of the two is shown.
        layer.SetProfileActive(SampleHand.Opponent);
        requests.PendingPortal!(Matgo.Tests.Game.Social.ProfileManagerTests.Portal(SampleHand.Opponent), true);
        requests.PendingWeb!(Matgo.Tests.Game.Social.ProfileManagerTests.Web());
        Assert.False(layer.profileContainer[(int)eDISPLAY_TYPE.OTHER].IsShown);
        Assert.True(layer.profileContainer[(int)eDISPLAY_TYPE.NEXT].IsShown);
        // Go-Stop carries the whole sentence in the label.
        layer.OnFriendRegister(new SC_Request { Type = eSC_TYPE.ReqFriend, Reqfriend = new SC_ReqFriend { Gsn = Third, TargetGsn = SampleHand.Me } });
        // The name is given with its opening quote only, so the constant has to supply everything
        // that follows the name.
        Assert.Equal("'건너" + ProfileLayer.GostopRegisterText, layer.friendRegNickName!.Value);
        // The separate object for the rest of the sentence stays off, or the words would appear
        // twice.
        Assert.False(layer.friendRegRest!.ActiveSelf);
    }
}
