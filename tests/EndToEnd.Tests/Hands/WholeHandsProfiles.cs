/*
 * Drives the booted client against the embedded server by taps and checks what follows on the
 * screen, in the room and in the accounts. Two tests let Play run the hands, one starts from
 * SitWithAGuest, and one boots and joins by itself because it enters through the random join.
 * Waiting goes through Until, which steps frames until a condition holds or its time runs out.
 * Results are then read from the drawn texts, the answers the room received and the room log.
 */
using Matgo.Engine;
using Matgo.Game;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.GameRoom;
using Matgo.RoomProtocol;
using QRV;
using Xunit;

namespace Matgo.Tests.EndToEnd.Hands;

/// <summary>Profiles, friend requests, the play-on choice and the eat-and-run notice over TCP, reached by taps.</summary>
public sealed partial class WholeHandsTests
{
    [Fact]
    public void A_tap_on_the_guests_seat_opens_its_profile_from_the_seat_and_the_portal_refuses_a_friend_request_to_a_guest()
    {
        var (room, _, _) = SitWithAGuest();
        var guest = UserInfoLayer.Instance!.GetUserInfo(eDISPLAY_TYPE.NEXT)!;
        var profiles = ProfileLayer.Instance!;
        var popup = profiles.profileContainer[(int)eDISPLAY_TYPE.NEXT];
        // The seat's own tap area: the greeting bubble or nothing else lies over the panel.
        TapUntilHit(guest.SceneObject.Transform.Find("ProfileTap")!.SceneObject);
        // The guest is no portal member: the popup shows what its seat says.
        Until(() => popup.IsShown, () => Frame());
        // Texts reads the last frame's draw list, so one more frame is drawn after the popup
        // reports itself shown.
        Frame();
        Assert.Contains(guest.nickNameFull, Texts);
        Assert.Contains(ProfilePopup.NoRegionText, Texts);
        Assert.Equal(eFRIEND_REQUEST_MESSAGE.REQUEST, popup.friendRequestContainer!.shown);
        TapUntilHit(popup.friendRequestContainer.requestBtn!);
        Until(() => TableKit.Shown(popup.failedMsgContainer), () => Frame());
        Frame();
        Assert.False(popup.IsShown);
        Assert.Contains(Texts, t => t.StartsWith("친구 요청에 실패했습니다.", StringComparison.Ordinal));
        // The request goes through the portal, not the room link: the room receives no ReqFriend.
        Assert.DoesNotContain(room.Answers(), a => a.Type == eCS_TYPE.ReqFriend);
        Assert.False(InGameServices.Neighbours.Friends.IsFriend(guest.userGsn));
        Until(() => !TableKit.Shown(popup.failedMsgContainer), () => Frame());
    }

    [Fact]
    public void The_guest_met_at_a_hand_is_kept_in_the_recent_players_file_once_the_player_leaves_the_room()
    {
        // The cache folder is the booted program's, known once the run has begun.
        var run = Play(GuestRoom, 1, Hands.Tap, r => r.Results.Count >= 1 && File.Exists(Matgo.Game.Social.RecentPlayerManager.cachePath()));
        // The run ends at the file, or earlier when the table closes first: the file follows the leaving.
        Until(() => File.Exists(Matgo.Game.Social.RecentPlayerManager.cachePath()), () => Frame());
        var path = Matgo.Game.Social.RecentPlayerManager.cachePath();
        Assert.StartsWith(program.Folder, path, StringComparison.Ordinal);
        // A result may hold the two seats in either order, so the guest is the one whose Gsn is
        // not the player's.
        long guest = run.Results[0].SunResult!.Gsn == run.Gsn ? run.Results[0].SunnextResult!.Gsn : run.Results[0].SunResult!.Gsn;
        Assert.True(guest >= MatgoRoom.GuestGsnBase);
        var file = Matgo.Game.Social.RecentPlayersCache.TryDecode(File.ReadAllBytes(path))!;
        Assert.Equal(run.Gsn, file.owner);
        var met = Assert.Single(file.playerList!);
        Assert.Equal((guest, (int)eGAME_TYPE.MATGO), (met.gsn, met.gameType));
        Assert.False(string.IsNullOrEmpty(met.nickName));
    }

    [Fact]
    public void A_fast_room_entered_with_the_speed_open_asks_to_play_on_and_leaving_from_the_choice_gives_the_seat_up()
    {
        TableDriver.Boot(program, roomClock, counting);
        GameData.userInfo.gsn = LogIn();
        // The join of the make/join popup with any speed and a five-hand block: the channel's fast room.
        GameData.roomEnterInfo.gameSpeed = eGAMESPEED.ALL;
        GameData.roomEnterInfo.blockEatAndRun = eBLOCKEATANDRUN.FIVE;
        RoomLink.Open();
        ErrorCode? joined = null;
        program.Requests.ReqRandomJoinRoom(FastGuestRoom, "{}", "ver2|type=mg_choice|category_id=301|users=1|money=0|slot=1|game_speed=0|block_eat_and_run=5|min_money=10",
            FastOption, true, a => joined = ((AnsRandomJoinRoom)a).Result.Code);
        Until(() => joined != null, () => Frame());
        Assert.Equal(ErrorCode.Success, joined);
        // The newest room is the one this join made.
        var room = counting.Rooms[^1];
        TableBuilder.Register();
        SceneManager.LoadScene(InGameScene.SceneName);
        var invite = InviteLayer.Instance!;
        Until(() => invite.selectPopup_S.isOpen && string.Join("\n", Texts).Contains("빠른 게임 방입니다.", StringComparison.Ordinal), () => Frame());
        // The table's WAIT must reach the room before the exit is tapped, since the check below
        // expects exactly WAIT, then SELECT_EXIT.
        Until(() => room.Answers().Any(a => a.Type == eCS_TYPE.PlayOn), () => Frame());
        TapUntilHit(invite.selectPopup_S.instance!.GetComponentsInChildren<Button>().Single(b => b.SceneObject.Name == "나가기").SceneObject);
        Until(() => room.Inner.PlayerCount == 0, () => Frame());
        Assert.Equal(new[] { ePLAY_ON.WAIT, ePLAY_ON.SELECT_EXIT }, room.Answers().Where(a => a.Type == eCS_TYPE.PlayOn).Select(a => a.Playon!.State));
        Assert.DoesNotContain(room.Answers(), a => a.Type == eCS_TYPE.StartGame);
        Assert.Contains(roomLog, l => l.Contains("does not play on", StringComparison.Ordinal));
    }

    [Fact]
    public void A_guest_leaving_the_fast_room_under_its_block_shows_the_player_its_gain()
    {
        bool shown = false;
        // Given a done condition, Play does not stop at the hand count. Six only sets the frame
        // budget (6 * 120 * 30 = 21600 timed frames) and the result that is left by the exit
        // button.
        var run = Play(FastGuestRoom, 6, Hands.Tap, r =>
        {
            // An open notice is not enough: its money string must be non-empty and already drawn
            // on the screen.
            if (InviteLayer.Instance is { bearReturn.isOpen: true } invite
                && invite.bearReturn.instance!.GetComponent<TopNotiPopup_BearNoti>()!.MoneyString!.Value is { Length: > 0 } text && Texts.Contains(text))
                shown = true;
            return shown;
        });
        var penalty = run.Room.Inner.BlockPenalty;
        Assert.Contains(roomLog, l => l.Contains($"leaves under the block and pays {penalty}", StringComparison.Ordinal));
        Assert.Equal(penalty, run.Room.Inner.PlayerPenaltyMoney);
        // The balance is the starting money plus seat 0's change in each hand plus the penalty:
        // hands of +300 and -100 with a penalty of 50 would leave the start plus 250.
        Assert.Equal(MemoryRoomAccounts.DefaultStartingMoney + run.Room.Inner.Outcomes.Sum(o => o.MoneyChange[0]) + penalty, accounts.Load(run.Gsn).Money);
    }
}
