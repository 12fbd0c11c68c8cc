/*
 * Checks what a seat shows about the person or robot sitting in it, and what the player can do
 * from that seat. Entry and race messages go through the table, while exit marks, robot states and
 * the auto-play flag are set directly on the seat. Profile motions are observed by swapping a
 * recorder into the seat's profile, and sounds, auto-play calls and sent answers are read from the
 * recorders of the test base. Seats are looked up anew by display position, so a test needs the
 * table to be up before it uses them.
 */
using Matgo.Engine;
using Matgo.Game;
using Matgo.RoomProtocol;
using Matgo.Tests.Game.Play;
using Xunit;

namespace Matgo.Tests.Game.Widgets;

/// <summary>How a seat panel presents its occupant: the profile and its motions, the exit mark, the auto-play button.</summary>
public sealed class SeatOccupantTests : TableTwoTest
{
    private static UserInfo MySeat => UserInfoLayer.Instance!.GetUserInfo(eDISPLAY_TYPE.MY)!;
    private static UserInfo NextSeat => UserInfoLayer.Instance!.GetUserInfo(eDISPLAY_TYPE.NEXT)!;

    /// <summary>
    /// Stands in for the real profile animation and keeps the order of the motions, so a test can
    /// check which ones came, how often and which was last.
    /// </summary>
    private sealed class Motions : IProfileAnimation
    {
        public readonly List<ProfileAnimationType> Played = new();
        public void Play(ProfileAnimationType type) => Played.Add(type);
    }

    /// <summary>
    /// Newuser sits on the message beside the user data, not inside it, so fill can't change it.
    /// </summary>
    private static SC_Request Entry(long gsn, bool newUser, Action<thUserData>? fill = null)
    {
        var d = new thUserData { Gsn = gsn, Url = "" };
        fill?.Invoke(d);
        return new SC_Request { Type = eSC_TYPE.UserInfo, Userinfo = new SC_UserInfo { Userdata = d, Newuser = newUser } };
    }

    private static SC_Request Go(long gsn, int go) =>
        new() { Type = eSC_TYPE.RaceData, Racedata = new SC_RaceData { Racedata = new thUserRaceData { Gsn = gsn, Go = go, Display_multi = 1 } } };

    /// <summary>
    /// Replaces the seat's animation, so only motions played after this call are recorded. It has
    /// to run before the motion under test is due.
    /// </summary>
    private static Motions Record(UserInfo seat)
    {
        var motions = new Motions();
        seat.profileUI!.profileAnimation = motions;
        return motions;
    }

    [Fact]
    public void A_newcomers_profile_waves_on_every_seat_a_second_after_it_shows_and_the_third_go_plays_the_fever_once_a_hand()
    {
        Deal();
        Send(Entry(SampleHand.Opponent, newUser: true));
        Assert.True(NextSeat.IsProfileShown);
        // The recorders go in after the entry message but before the second is up, so the pending
        // wave lands in them.
        var (mine, theirs) = (Record(MySeat), Record(NextSeat));

        // The two runs straddle the one-second delay: nothing at 0.9 s, the wave by 1.1 s. The
        // player's own profile waves too, although the newcomer is the opponent.
        Run(0.9f);
        Assert.Empty(theirs.Played);
        Run(0.2f);
        Assert.Equal(new[] { ProfileAnimationType.Hi }, theirs.Played);
        Assert.Equal(new[] { ProfileAnimationType.Hi }, mine.Played);

        // The counts 2, 3 and 4 give one fever in total: 2 is too low, 3 starts it, and 4 finds it
        // already played in this hand.
        Send(Go(SampleHand.Opponent, 2));
        Send(Go(SampleHand.Opponent, 3));
        Send(Go(SampleHand.Opponent, 4));
        Assert.Equal(new[] { ProfileAnimationType.Hi, ProfileAnimationType.Fever }, theirs.Played);
        Assert.DoesNotContain(ProfileAnimationType.Fever, mine.Played);

        // A new hand calms every profile and lets the fever play again.
        Send(new SC_Request { Type = eSC_TYPE.CleanUp, Cleanup = new SC_CleanUp() });
        Assert.Equal(ProfileAnimationType.Normal, theirs.Played[^1]);
        Assert.False(NextSeat.isFeverProfile);
    }

    [Fact]
    public void The_players_entry_rings_the_room_join_keeps_the_hands_winnings_for_the_lobby_and_reads_the_robots_money_from_its_class()
    {
        Deal();
        Send(Entry(SampleHand.Me, newUser: true, d =>
        {
            d.Room_money = 5000;
            // The two effects feed different places: the value 777 of CLASS_ROBOT becomes the
            // robot's money, while prof_star becomes the seat's profile effect.
            d.Effect_list = new List<thEffect> { new() { Code = "CLASS_ROBOT", Eff_value = 777 }, new() { Code = "prof_star" } };
        }));
        Assert.Contains("SfxRoomJoin", Audio.Calls);
        Assert.Equal(5000, GameData.gameInfoFromInGame.lastGameGetMoney);
        Assert.Equal(777, GameData.assetInfo.hoguRobotMoney);
        Assert.True(MySeat.GetUserEffect(eUSERINFO_EFFECT.PROFILE, out var effect));
        Assert.Equal("prof_star", effect.name);
    }

    [Fact]
    public void A_robot_seat_shows_no_picture_no_level_and_no_money_won_at_a_two_seat_table()
    {
        // The seat first gets a user with level 9 and a visible picture, so that what is missing
        // later is due to the ROBOT state.
        Send(new SC_Request { Type = eSC_TYPE.UserInfo, Userinfo = new SC_UserInfo { Userdata = new thUserData { Gsn = SampleHand.Opponent, Url = "", Level = 9 } } });
        Assert.True(NextSeat.photoBG!.SceneObject.ActiveSelf);

        NextSeat.SetState(eUSER_INFO_STATE.ROBOT, false);
        Assert.False(NextSeat.photoBG.SceneObject.ActiveSelf);
        Assert.False(NextSeat.IsProfileShown);
        Assert.False(SeatPanel.Of(eDISPLAY_TYPE.NEXT)!.userLevel!.SceneObject.ActiveSelf);
        Assert.Equal("0냥", NextSeat.money!.Value);
    }

    /// <summary>
    /// The state chooses the text, and the hands left choose the warning: with RESERVED, 3 left
    /// warns and 1 left does not.
    /// </summary>
    [Theory]
    [InlineData(eINGAME_EXIT_STATE.RESERVED, 3, "예약", true)]
    [InlineData(eINGAME_EXIT_STATE.INVITED, 3, "초대", true)]
    [InlineData(eINGAME_EXIT_STATE.RESERVED, 1, "예약", false)]
    public void The_exit_mark_names_the_reservation_and_warns_while_the_eat_and_run_rule_holds_more_hands(eINGAME_EXIT_STATE state, int handsLeft, string text, bool warned)
    {
        var info = SampleHand.RoomInfo();
        info.Notifyroominfo!.Roomdata!.Blockeatandruncount = handsLeft;
        // The room information must arrive before the mark is set, as the warning depends on the
        // count it carries.
        Send(info);

        MySeat.showExitReserved = state;
        Assert.True(MySeat.reservedMark!.ActiveSelf);
        Assert.Equal(text, MySeat.reservedMark.GetComponentInChildren<Text>()!.Value);
        Assert.Equal(warned, MySeat.blockEatAndRunWarnNoti!.ActiveSelf);

        // NONE takes down the warning together with the mark, even though the hands left are
        // unchanged.
        MySeat.showExitReserved = eINGAME_EXIT_STATE.NONE;
        Assert.False(MySeat.reservedMark.ActiveSelf);
        Assert.False(MySeat.blockEatAndRunWarnNoti.ActiveSelf);
    }

    [Fact]
    public void The_players_auto_play_button_is_live_only_without_a_robot_at_the_table_and_turns_auto_play_on()
    {
        Deal();
        var button = MySeat.btnAutoPlay!;
        // The flag alone does not decide: the button goes live here because no robot is seated.
        MySeat.autoButtonEnabled = true;
        Assert.True(button.Interactable);

        button.OnPointerClick(new PointerEventData());
        Assert.Contains("EnableUserAutoPlay(False)", Auto.Calls);
        // Single fails on no message as well as on two, so one click must send exactly one
        // request.
        Assert.True(SentOf(eCS_TYPE.SetAutoPlay).Single().Setautoplay!.Isauto);

        // The flag is set to true again after the robot takes the other seat, and this time the
        // button stays dead.
        NextSeat.playerGsn = UserInfoLayer.Const.ROBOT_GSN_1;
        MySeat.autoButtonEnabled = true;
        Assert.False(button.Interactable);
    }

    [Fact]
    public void Each_seats_capture_notices_are_the_table_controllers_by_display_position()
    {
        Assert.Same(SeatPanel.Of(eDISPLAY_TYPE.NEXT)!.groupNoti, Dealer.GetGroupNoi(eDISPLAY_TYPE.NEXT));
        Assert.Same(SeatPanel.Of(eDISPLAY_TYPE.MY)!.groupNoti, Dealer.GetGroupNoi(eDISPLAY_TYPE.MY));
        // A two-seat table has no panel at OTHER, so the lookup returns null there and does not
        // throw.
        Assert.Null(Dealer.GetGroupNoi(eDISPLAY_TYPE.OTHER));
    }
}
