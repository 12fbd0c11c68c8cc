using System.Text.Json.Nodes;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.OutGame.Channel;
using Matgo.Tests.EndToEnd.Startup;
using QRV;
using Xunit;
using RP = Matgo.RoomProtocol;

namespace Matgo.Tests.EndToEnd.Friend;

/// <summary>
/// A friend fight from the program's own friend room (the lobby's friend tab) against an embedded
/// LocalServer, booted as the program boots: the invite panel lists two online friends (bare platform
/// clients) and an offline one; one rejects its invitation, the offline one gets a stored push, the
/// other joins the room by its id and takes the other seat. A join without an invitation, a stranger's
/// join and a push to a non-friend are refused.
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class FriendFightEndToEndTests : IDisposable
{
    private readonly BootedProgram _game = new("friend-fight");

    public void Dispose() => _game.Dispose();

    private bool LobbyReady => MobChannelScene.Instance is { uiController: not null } s && s.statuses.Contains(eCHANNEL_LOAD_STATUS.kUiFinish) && !Loading_0.IsLoading();

    private static FriendLocalInfo Row(long gsn) => InviteList_0.friendLocalList.Single(r => r.gsn == gsn);

    private void TapInvite(long gsn)
    {
        var list = InviteLayer.Instance!.inviteList!;
        var cell = list.cells.Single(c => c.itemIndex == InviteList_0.friendLocalList.IndexOf(Row(gsn)));
        Assert.True(_game.TapOn(cell.button!.SceneObject), "the row's invite button is hit");
    }

    // The friend's client reads the invitation while the program runs; its body names the sender, the room and the key.
    private JsonObject Invitation(BareMember friend)
    {
        (long From, string Text)? got = null;
        _game.FramesUntil(() => (got ??= friend.PollFromUser()) != null, "the invitation at the friend's client");
        var (from, text) = got!.Value;
        var body = (JsonObject)JsonNode.Parse(text)!["msg_body"]!;
        Assert.Equal(from.ToString(System.Globalization.CultureInfo.InvariantCulture), (string)body["sender"]!);
        Assert.Equal(100, (int)body["command"]!);
        return body;
    }

    private static string Reply(int command, JsonObject invitation, long me) => new JsonObject
    {
        ["msg_type"] = 10,
        ["msg_body"] = new JsonObject { ["command"] = command, ["sender"] = me.ToString(System.Globalization.CultureInfo.InvariantCulture), ["key"] = (long)invitation["key"]!, ["room_id"] = (long)invitation["room_id"]! },
    }.ToJsonString();

    // The seated friend's table answers the room's start request meant for it, as the friend's start button does,
    // and leaves its turns to auto play, so the room plays them at once.
    private void StartAtTable(BareMember friend)
    {
        RP.SC_Request? asked = null;
        _game.FramesUntil(() =>
        {
            friend.Poll();
            asked = friend.RoomMessages.Select(b => RP.RoomCodec.Decode<RP.SC_Request>(b)).LastOrDefault(r => r.Type == RP.eSC_TYPE.ReqStart && r.Reqstart?.Gsn == friend.Gsn);
            return asked != null;
        }, "the room's start request at the friend's table");
        friend.SendToRoom(RP.RoomCodec.Encode(new RP.CS_Answer { Type = RP.eCS_TYPE.SetAutoPlay, Setautoplay = new RP.CS_SetAutoPlay { Isauto = true } }));
        friend.SendToRoom(RP.RoomCodec.Encode(new RP.CS_Answer { Type = RP.eCS_TYPE.StartGame, Serial = asked!.Serial, Startgame = new RP.CS_StartGame { Type = RP.eSTART_TYPE.REAL } }));
    }

    [Fact]
    public void On_the_phone_the_friend_channel_opens_the_chooser_of_its_three_stakes_and_the_chosen_one_is_entered()
    {
        var me = _game.GsnOf("fight-phone");
        _game.Server.Seed($$"""{"accounts":[{"gsn":{{me}},"money":2000000,"hci":"cert"}]}""");
        _game.Boot(new ProgramStart { Store = "GOOGLE_PLAY", Device = "fight-phone" });
        _game.FramesUntil(() => BootedProgram.LobbyReady(), "the lobby");
        _game.Settle(3);
        Lobby.RoomEnterEndToEndTests.Tap(MobChannelScene.Instance!, 306);
        Matgo.Game.OutGame.Channel.Friend.ChannelFriendFight? chooser = null;
        _game.FramesUntil(() => (chooser = EngineObject.FindObjectsOfType<Matgo.Game.OutGame.Channel.Friend.ChannelFriendFight>().FirstOrDefault(p => p.IsAlive)) != null,
            "the friend-fight chooser");
        _game.Settle(3);
        Assert.Equal([306, 307, 308], chooser!.lstFriendFightButton.Select(b => b.ChannelInfo!.channelSrl));
        Assert.True(_game.Shows("1만") && _game.Shows("5만"), string.Join(" | ", _game.Texts));
        // Two million holds the 10,000 stake a hundred times: that one is marked; the third's entry money is not held.
        Assert.Equal([false, true, false], chooser.lstFriendFightButton.Select(b => b.Recommend));
        Assert.False(chooser.lstFriendFightButton[2].objEnable!.ActiveSelf);
        Assert.True(_game.TapOn(chooser.lstFriendFightButton[1].objEnable!));
        _game.FramesUntil(() => InGameScene.Instance is { IsAlive: true } && !Loading_0.IsLoading(), "the friend room of the chosen stake");
        // The room entered is the chosen channel's, at its stake.
        Assert.Equal((307, "1만"), (GameData.roomEnterInfo.categoryId, GameData.categoryInfo.channelName));
        _game.FramesUntil(() => InGameScene.Instance!.GetRoomID > 0, "the room's data");
    }

    [Fact]
    public void Friends_are_listed_in_the_friend_room_one_rejects_one_gets_a_push_and_one_joins_by_its_invitation()
    {
        var me = _game.GsnOf();
        using var rejecting = new BareMember(_game.Server, "fight-reject");
        using var joining = new BareMember(_game.Server, "fight-join");
        using var stranger = new BareMember(_game.Server, "fight-stranger");
        var offline = _game.GsnOf("fight-offline");
        _game.Server.Seed($$"""
            {"profiles":[{"gsn":{{rejecting.Gsn}},"nickname":"거절친구"},{"gsn":{{joining.Gsn}},"nickname":"수락친구"},{"gsn":{{offline}},"nickname":"잠든친구"}],
             "members":[{"gsn":{{rejecting.Gsn}},"friends":[{{me}}]},{"gsn":{{joining.Gsn}},"friends":[{{me}}]},{"gsn":{{offline}},"friends":[{{me}}]}]}
            """);
        _game.Boot();
        _game.FramesUntil(() => LobbyReady);
        // The lobby's friend tab lists the friend channel, whose row enters the player's own room.
        var tabs = MobChannelScene.Instance!.uiController!.channelListController!;
        Assert.True(TableKit.Shown(tabs.friendTabItem?.SceneObject), "the friend tab shows");
        Assert.True(_game.TapOn(tabs.friendTabItem!.SceneObject), "the friend tab is hit");
        _game.Settle(3);
        Lobby.RoomEnterEndToEndTests.Tap(MobChannelScene.Instance!, 306);

        // The friend room waits for its friends: the invite panel lists both, online in the lobby.
        _game.FramesUntil(() => InviteLayer.Instance is { invitePopup.isOpen: true } && _game.Shows("거절친구") && _game.Shows("수락친구"), "the invite panel with both friends");
        Assert.Equal(2, _game.Texts.Count(t => t == "접속중"));
        _game.UntilShown("미접속");
        var roomId = InGameScene.Instance!.GetRoomID;

        // Nobody joins a friend room by its id without an invitation.
        Assert.Equal(ErrorCode.NotExist, joining.JoinRoom(roomId));

        TapInvite(rejecting.Gsn);
        var first = Invitation(rejecting);
        Assert.Equal((roomId, rejecting.Gsn.ToString(System.Globalization.CultureInfo.InvariantCulture)), ((long)first["room_id"]!, (string)first["targetGSN"]!));
        _game.FramesUntil(() => _game.Shows("초대중"), "the invitation running");
        rejecting.SendToUser(me, Reply(300, first, rejecting.Gsn));
        _game.UntilShown("초대거절");

        // The offline friend gets a push carrying the invitation.
        var pushes = _game.Server.Portal!.Api.Directory.Pushes;
        TapInvite(offline);
        _game.FramesUntil(() => pushes.To(offline).Count == 1, "the push stored");
        var (from, payload) = pushes.To(offline).Single();
        Assert.Equal(me, from);
        Assert.StartsWith("fight|{", payload, StringComparison.Ordinal);
        Assert.Contains("\"targetGSN\":\"" + offline + "\"", payload, StringComparison.Ordinal);
        Assert.Equal(eINGAME_INVITE_STATE.TIMER_PUSH, Row(offline).state);

        TapInvite(joining.Gsn);
        var second = Invitation(joining);
        // Another account cannot take the invitation meant for the friend.
        Assert.Equal(ErrorCode.NotExist, stranger.JoinRoom(roomId));
        Assert.Equal(ErrorCode.Success, joining.JoinRoom((long)second["room_id"]!, """{"nickname":"수락친구"}"""));
        StartAtTable(joining);
        _game.FramesUntil(() => Row(joining.Gsn).state == eINGAME_INVITE_STATE.DISABLE_COMPLETE, "the friend's row come");
        _game.UntilShown("수락친구");
        Assert.Contains(UserInfoLayer.Instance!.userInfoList, s => s.userGsn == joining.Gsn);
        Assert.Equal(eINGAME_INVITE_ONLINE.ON_ROOM, Row(joining.Gsn).online);

        // A push reaches friends only: one naming the stranger is refused and kept nowhere.
        Assert.False(pushes.Send(me, [stranger.Gsn], "fight|{}"));
        Assert.Empty(pushes.To(stranger.Gsn));
    }

    // An invitation as the friend's own client sends it from its friend room: its room, that room's terms, the program as target.
    internal static string InviteFrom(BareMember inviter, long roomId, long target, int key) => new JsonObject
    {
        ["msg_type"] = 10,
        ["msg_body"] = new JsonObject
        {
            ["command"] = 100, ["sender"] = N(inviter.Gsn), ["key"] = key, ["room_id"] = roomId, ["nickname"] = "초대친구",
            ["minMoney"] = 0, ["maxMoney"] = 1_000_000_000_000_000, ["useMarble"] = false, ["gameType"] = 3, ["url"] = "", ["mpp"] = "친구대전",
            ["targetGSN"] = N(target),
        },
    }.ToJsonString();

    private static string N(long n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // The toast draws the inviter's name, then the room, as runs of their own.
    private bool ToastShows => _game.Shows("초대친구") && _game.Shows(" 대전 초대!");

    // The program's answer as the inviter's client reads it.
    private JsonObject AnswerAt(BareMember inviter)
    {
        (long From, string Text)? got = null;
        _game.FramesUntil(() => (got ??= inviter.PollFromUser()) != null, "the program's answer at the inviter's client");
        var body = (JsonObject)JsonNode.Parse(got!.Value.Text)!["msg_body"]!;
        Assert.Equal(N(got.Value.From), (string)body["sender"]!);
        return body;
    }

    [Fact]
    public void A_friend_in_its_friend_room_invites_the_program_a_reject_and_a_time_out_reach_it_and_ok_seats_the_program()
    {
        var me = _game.GsnOf();
        using var inviter = new BareMember(_game.Server, "fight-inviter");
        _game.Server.Seed($$"""
            {"profiles":[{"gsn":{{inviter.Gsn}},"nickname":"초대친구"}],
             "members":[{"gsn":{{inviter.Gsn}},"friends":[{{me}}]}],
             "accounts":[{"gsn":{{me}},"hci":"e2e-verified"}]}
            """);
        _game.Boot();
        _game.FramesUntil(() => LobbyReady);
        var roomId = inviter.Sit(306, """{"nickname":"초대친구"}""");

        // Declined on the toast: the inviter hears REJECT for its key and room.
        inviter.SendToUser(me, InviteFrom(inviter, roomId, me, 7));
        _game.FramesUntil(() => ToastShows, "the invitation toast");
        _game.Settle(12);
        _game.Tap("거절");
        var rejected = AnswerAt(inviter);
        Assert.Equal((300, 7, roomId), ((int)rejected["command"]!, (int)rejected["key"]!, (long)rejected["room_id"]!));
        _game.FramesUntil(() => !ToastShows, "the toast gone after the reject");

        // Left alone for the toast's 30 s of the program's time: the inviter hears AUTO_BUSY, and the toast goes.
        inviter.SendToUser(me, InviteFrom(inviter, roomId, me, 8));
        _game.FramesUntil(() => ToastShows, "the second invitation toast");
        var shownAt = _game.ProgramTime;
        // Timed where the program answers: the answer's way to the other client takes frames of its own.
        _game.FramesUntil(() => !ToastShows, "the toast gone after its time");
        Assert.InRange(_game.ProgramTime - shownAt, 29.5, 31.0);
        var timedOut = AnswerAt(inviter);
        Assert.Equal((500, 8), ((int)timedOut["command"]!, (int)timedOut["key"]!));

        // Accepted: the program leaves the lobby for the friend's room.
        inviter.SendToUser(me, InviteFrom(inviter, roomId, me, 9));
        _game.FramesUntil(() => ToastShows, "the third invitation toast");
        _game.Settle(12);
        _game.Tap("수락");
        _game.FramesUntil(() => InGameScene.Instance is { } s && s.GetRoomID == roomId, "the program in the friend's room");
        _game.UntilShown("초대친구");
        Assert.Contains(UserInfoLayer.Instance!.userInfoList, u => u.userGsn == inviter.Gsn);
        // The room seats the program as the second account: the friend's table is told so.
        _game.FramesUntil(() =>
        {
            inviter.Poll();
            return inviter.RoomMessages.Select(b => RP.RoomCodec.Decode<RP.SC_Request>(b))
                .Any(r => r.Type == RP.eSC_TYPE.UserInfo && r.Userinfo!.Userdata!.Gsn == me);
        }, "the program's seat at the friend's table");
    }
}
