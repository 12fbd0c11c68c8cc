using Matgo.Core;
using Matgo.Game;
using Matgo.Game.Platform.Pindu;
using Matgo.Tests.EndToEnd.Startup;
using Matgo.Tests.Support;
using Xunit;

namespace Matgo.Tests.EndToEnd.Editions;

/// <summary>
/// The messenger partner edition's invitation from the program's friend room against an embedded
/// LocalServer: an offline friend is invited through the partner instead of a push; the partner's
/// confirmation asks first, its OK stores the room's invitation on the partner (read back from SQLite)
/// and the row keeps its timer, a cancel returns the row to its button and sends nothing. Invited so by a
/// friend, the program is brought to that friend's room by the message opened in the messenger, which the
/// partner keeps as read.
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class PinduRoomInviteTests : IDisposable
{
    private readonly BootedProgram _game = new("pindu-room");

    public void Dispose() => _game.Dispose();

    private static FriendLocalInfo Row(long gsn) => InviteList_0.friendLocalList.Single(r => r.gsn == gsn);

    private void TapInvite(long gsn)
    {
        var list = InviteLayer.Instance!.inviteList!;
        var cell = list.cells.Single(c => c.itemIndex == InviteList_0.friendLocalList.IndexOf(Row(gsn)));
        Assert.True(_game.TapOn(cell.button!.SceneObject), "the row's invite button is hit");
    }

    private long Invitations() =>
        _game.Stored<long>("SELECT count(*) FROM partner_invitations WHERE platform = 'pindu' AND kind = 'fight' AND from_key = 'p-me' AND to_key = 'p-off' AND $gsn = $gsn", 0);

    [Fact]
    public void An_offline_friend_is_invited_through_the_partner_after_its_confirmation()
    {
        var me = _game.GsnOf();
        var offline = _game.GsnOf("pindu-offline");
        _game.Server.Seed($$"""
            {"accounts":[{"gsn":{{me}},"hci":"ci-pindu"}],
             "profiles":[{"gsn":{{offline}},"nickname":"잠든친구"}],
             "members":[{"gsn":{{offline}},"friends":[{{me}}]}],
             "partners":[{"platform":"pindu","key":"p-me","device":"{{BootedProgram.DefaultDevice}}","friends":["p-off"]},
                         {"platform":"pindu","key":"p-off","name":"잠든친구","gsn":{{offline}}}]}
            """);
        _game.BootPartnerToLobby(new ProgramStart { Store = "GOOGLE_PINDU" });
        Lobby.RoomEnterEndToEndTests.Tap(MobChannelScene.Instance!, 306);
        // The phone lobby's friend channel opens the chooser of its stakes first.
        Matgo.Game.OutGame.Channel.Friend.ChannelFriendFight? chooser = null;
        _game.FramesUntil(() => (chooser = Matgo.Engine.EngineObject.FindObjectsOfType<Matgo.Game.OutGame.Channel.Friend.ChannelFriendFight>().FirstOrDefault(p => p.IsAlive)) != null,
            "the friend channels' chooser");
        _game.Settle(12);
        Assert.True(_game.TapOn(chooser!.lstFriendFightButton[0].objEnable!), "the first stake is hit");
        _game.FramesUntil(() => InviteLayer.Instance is { invitePopup.isOpen: true } && _game.Shows("잠든친구"), "the invite panel with the friend");
        _game.UntilShown("미접속");
        _game.Settle(10);

        // Cancelled: nothing is sent and the row is back at its button.
        TapInvite(offline);
        _game.UntilShown(PinduPopupList.SendFightLine);
        _game.Settle(12);
        _game.Tap("취소");
        _game.FramesUntil(() => Row(offline).state == eINGAME_INVITE_STATE.PUSH, "the row back at its button");
        Assert.Equal(0, Invitations());

        TapInvite(offline);
        _game.UntilShown(PinduPopupList.SendFightLine);
        _game.Settle(12);
        _game.Tap(PinduPopupList.SendFightOk);
        _game.FramesUntil(() => Invitations() == 1, "the partner's invitation stored");
        var message = _game.Stored<string>("SELECT message FROM partner_invitations WHERE kind = 'fight' AND $gsn = $gsn", 0);
        Assert.Contains("\"targetGSN\":\"" + offline + "\"", message, StringComparison.Ordinal);
        _game.Settle(10);
        Assert.Equal(eINGAME_INVITE_STATE.TIMER_PUSH, Row(offline).state);
        Assert.Empty(_game.Server.Portal!.Api.Directory.Pushes.To(offline));
    }

    [Fact]
    public void A_room_invitation_opened_in_the_messenger_brings_the_invited_player_to_the_friends_room()
    {
        var me = _game.GsnOf();
        using var inviter = new BareMember(_game.Server, "pindu-inviter");
        _game.Server.Seed($$"""
            {"accounts":[{"gsn":{{me}},"hci":"ci-pindu"}],
             "profiles":[{"gsn":{{inviter.Gsn}},"nickname":"초대친구"}],
             "members":[{"gsn":{{inviter.Gsn}},"friends":[{{me}}]}],
             "partners":[{"platform":"pindu","key":"p-me","device":"{{BootedProgram.DefaultDevice}}","friends":["p-host"]},
                         {"platform":"pindu","key":"p-host","name":"초대친구","device":"pindu-inviter-phone","gsn":{{inviter.Gsn}}}]}
            """);
        _game.BootPartnerToLobby(new ProgramStart { Store = "GOOGLE_PINDU" });
        var roomId = inviter.Sit(306, """{"nickname":"초대친구"}""");

        // The friend's client invites through its own partner app: the room's friend-fight body as the message.
        var api = _game.Server.Portal!.Api;
        var session = System.Text.Json.Nodes.JsonNode.Parse(api.Handle(Matgo.LocalServer.Portal.Partners.PartnerApi.SignInPath,
            """{"platform":"pindu","device":"pindu-inviter-phone"}""").Body)!;
        var body = System.Text.Json.Nodes.JsonNode.Parse(Friend.FriendFightEndToEndTests.InviteFrom(inviter, roomId, me, 7))!["msg_body"]!.ToJsonString();
        var sent = api.Handle(Matgo.LocalServer.Portal.Partners.PartnerApi.InvitePath, new System.Text.Json.Nodes.JsonObject
        {
            ["platform"] = "pindu", ["access_token"] = (string)session["value"]!["access_token"]!, ["to_key"] = "p-me", ["kind"] = "fight", ["message"] = body,
        }.ToJsonString());
        Assert.Equal(0, (int)System.Text.Json.Nodes.JsonNode.Parse(sent.Body)!["response_code"]!);
        Assert.Equal(0, Opened());

        // The messenger brings the message; opened, it is read on the partner and its link starts the game's way in.
        _game.Partner!.CheckMessages();
        _game.UntilShown(Matgo.Game.Portal.PartnerMessageDialog.BodyOf("초대친구"));
        _game.Settle(5);
        _game.Tap(Matgo.Game.Portal.PartnerMessageDialog.OpenLabel);
        _game.FramesUntil(() => Opened() == 1, "the message kept as read");
        _game.FramesUntil(() => InGameScene.Instance is { } s && s.GetRoomID == roomId, "the program in the friend's room");
        _game.UntilShown("초대친구");

        // Read, it is not brought again.
        _game.Partner.CheckMessages();
        _game.Settle(20);
        Assert.False(_game.Shows(Matgo.Game.Portal.PartnerMessageDialog.OpenLabel));
    }

    private long Opened() =>
        _game.Stored<long>("SELECT count(*) FROM partner_invitations WHERE kind = 'fight' AND to_key = 'p-me' AND opened_ms IS NOT NULL AND $gsn = $gsn", 0);
}
