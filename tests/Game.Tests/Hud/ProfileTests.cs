using Matgo.Core;
using Matgo.Game;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.Game.Hud;

/// <summary>The seats' profile popups, the greeting bubbles and the friend-registered notice.</summary>
public sealed class ProfileTests : HudTest
{
    private const long Me = SampleHand.Me, Other = SampleHand.Opponent;

    private static ProfileLayer Profiles => ProfileLayer.Instance!;
    private static FriendsStandIn Friends => ((InGameNeighboursStandIn)InGameServices.Neighbours).FriendsRecorder;
    private ProfilePopup Popup(eDISPLAY_TYPE d) => Profiles.profileContainer[(int)d];

    // The seat panel's name: the first place the name is drawn (the popup draws it again, above).
    private void TapSeat(string name)
    {
        var run = Host.DrawList.Commands.First(c => c.Kind == Matgo.Engine.DrawKind.Text && c.Text == name);
        var at = run.Position - run.Origin + run.Size / 2;
        Host.Frame(Dt, new Matgo.Engine.InputSnapshot { PointerPosition = at, PointerDown = true });
        Host.Frame(Dt, new Matgo.Engine.InputSnapshot { PointerPosition = at });
        Host.Frame(Dt, Matgo.Engine.InputSnapshot.Idle(at));
    }

    private void Seated()
    {
        Friends.Profiles[Other] = new InGameProfile { gsn = Other, nickName = "상대", level = 12 };
        Friends.Profiles[Me] = new InGameProfile { gsn = Me, nickName = "나", level = 3 };
        SeatIn(eLABEL_TYPE.NORMAL);
    }

    [Fact]
    public void A_tap_on_a_seat_opens_its_profile_a_second_closes_it_and_the_profile_is_fetched_once()
    {
        Seated();
        TapSeat("상대");
        Frame();
        Assert.True(Popup(eDISPLAY_TYPE.NEXT).IsShown);
        Assert.Contains("Lv.12", Texts);
        Assert.Equal(new[] { $"getProfile({Other})" }, Friends.Calls.Where(c => c.StartsWith("getProfile", StringComparison.Ordinal)));
        Assert.Contains("SfxBtnClick", Audio.Calls);
        TapSeat("상대");
        Frame();
        Assert.False(Popup(eDISPLAY_TYPE.NEXT).IsShown);
        Profiles.SetProfileActive(Other);
        Assert.True(Popup(eDISPLAY_TYPE.NEXT).IsShown);
        Assert.Single(Friends.Calls, c => c.StartsWith("getProfile", StringComparison.Ordinal));

        // My own seat's popup takes the other's place; a number without a seat opens nothing.
        Profiles.SetProfileActive(Me);
        Assert.Equal((true, false), (Popup(eDISPLAY_TYPE.MY).IsShown, Popup(eDISPLAY_TYPE.NEXT).IsShown));
        Profiles.SetProfileActive(404);
        Assert.True(Popup(eDISPLAY_TYPE.MY).IsShown);
    }

    [Fact]
    public void The_record_is_the_players_in_its_own_popup_and_the_other_side_in_the_others()
    {
        Seated();
        Profiles.SetHistory(3, 1, 2, 0);
        Assert.Equal("3승 1패 (2연승)", Popup(eDISPLAY_TYPE.MY).record!.Value);
        Assert.Equal("1승 3패", Popup(eDISPLAY_TYPE.NEXT).record!.Value);
    }

    [Fact]
    public void A_friend_request_goes_to_the_room_once_and_the_seat_leaving_forgets_its_profile()
    {
        Seated();
        Profiles.SetProfileActive(Other);
        Frame();
        var popup = Popup(eDISPLAY_TYPE.NEXT);
        Assert.True(popup.friendRequestButton!.ActiveSelf);
        TapText("친구 요청");
        popup.OnClickFriendRequest();
        var ask = Assert.Single(SentOf(eCS_TYPE.ReqFriend)).Reqfriend!;
        Assert.Equal((Me, Other), (ask.Gsn, ask.TargetGsn));
        Assert.Contains($"AddFriend({Other})", Friends.Calls);
        Assert.True(popup.friendRequested!.ActiveSelf);

        var left = SampleHand.RoomInfo();
        left.Notifyroominfo!.Roomdata!.UserGsnList = [Me, -1];
        Feed(left);
        Frame();
        Assert.Null(popup.userProfileInfo);
        Assert.False(popup.IsShown);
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
            if (friend) Friends.FriendGsns.Add(Other);
            Seated();
            var bubble = Profiles.nextHelloContainer!;
            Assert.Equal(face != null, bubble.IsShown);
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

    private static SC_Request Registered(long by) => new() { Type = eSC_TYPE.ReqFriend, Reqfriend = new SC_ReqFriend { Gsn = by, TargetGsn = Me } };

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
        Run(1.0f);
        Assert.True(Profiles.friendRegContainer!.ActiveSelf);
        Run(1.1f);
        Assert.False(Profiles.friendRegContainer.ActiveSelf);
        Assert.Equal("", Profiles.friendRegNickName.Value);
        Feed(Registered(404));
        Frame();
        Assert.False(Profiles.friendRegContainer.ActiveSelf);
    }
}

/// <summary>The profile popups of a three-seat table.</summary>
public sealed class ThreeSeatProfileTests : HudTest
{
    private const long Third = 3003;

    public ThreeSeatProfileTests() : base(seats: 3)
    {
    }

    [Fact]
    public void Tapping_the_next_seat_while_the_other_seats_popup_is_open_swaps_them()
    {
        var friends = ((InGameNeighboursStandIn)InGameServices.Neighbours).FriendsRecorder;
        friends.Profiles[SampleHand.Opponent] = new InGameProfile { gsn = SampleHand.Opponent, nickName = "다음" };
        friends.Profiles[Third] = new InGameProfile { gsn = Third, nickName = "건너" };
        var info = SampleHand.RoomInfo();
        info.Notifyroominfo!.Roomdata!.UserGsnList = [SampleHand.Me, SampleHand.Opponent, Third];
        Feed(info, SampleHand.User(SampleHand.Opponent, "다음", 10), SampleHand.User(Third, "건너", 10));
        Frame();
        var layer = ProfileLayer.Instance!;
        Scene.GameType = eGAME_TYPE.GOSTOP;
        layer.SetProfileActive(Third);
        Assert.True(layer.profileContainer[(int)eDISPLAY_TYPE.OTHER].IsShown);
        layer.SetProfileActive(SampleHand.Opponent);
        Assert.False(layer.profileContainer[(int)eDISPLAY_TYPE.OTHER].IsShown);
        Assert.True(layer.profileContainer[(int)eDISPLAY_TYPE.NEXT].IsShown);
        // Go-Stop carries the whole sentence in the label.
        layer.OnFriendRegister(new SC_Request { Type = eSC_TYPE.ReqFriend, Reqfriend = new SC_ReqFriend { Gsn = Third, TargetGsn = SampleHand.Me } });
        Assert.Equal("'건너" + ProfileLayer.GostopRegisterText, layer.friendRegNickName!.Value);
        Assert.False(layer.friendRegRest!.ActiveSelf);
    }
}
