using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.OutGame.Channel.AutoPopup;
using Matgo.Game.OutGame.Channel.Friend;
using Matgo.Game.OutGame.Friend;
using Matgo.Tests.EndToEnd.Startup;
using Xunit;

namespace Matgo.Tests.EndToEnd.Friend;

/// <summary>
/// Help requests on the partner edition over TCP against an embedded LocalServer: the lobby chain's
/// request popup lists the player's friends, the request puts a help gift in each asked friend's box
/// (read back from SQLite), a friend on a bare connection receives it and the player is credited once,
/// and the next intro tells each side.
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class SosEndToEndTests : IDisposable
{
    private readonly BootedProgram _game = new("sos");

    public void Dispose() => _game.Dispose();

    private static SosRequestPopup? Popup => EngineObject.FindObjectsOfType<SosRequestPopup>().FirstOrDefault(p => p.IsAlive);

    [Fact]
    public void A_help_request_gives_each_asked_friend_a_gift_whose_receipt_credits_the_player_once()
    {
        var me = _game.GsnOf();
        using var helper = new Support.BareMember(_game.Server, "sos-helper");
        var other = _game.GsnOf("sos-other");
        var asked = _game.GsnOf("sos-asked");
        _game.Server.Seed($$"""
            {"profiles":[{"gsn":{{me}},"nickname":"도움이필요해"},{"gsn":{{helper.Gsn}},"nickname":"도우미"},{"gsn":{{other}},"nickname":"다른친구"},{"gsn":{{asked}},"nickname":"물어본친구"}],
             "members":[{"gsn":{{me}},"friends":[{{helper.Gsn}},{{other}},{{asked}}]}],
             "sos":[{"gsn":{{me}},"asked":[{{asked}}]}]}
            """);
        _game.BootPartnerToLobby(new ProgramStart { Store = "GOOGLE_PINDU" });
        Assert.True(SosRequestPopup_0.isSupport);

        // The charge guide closed unused lets the chain offer help.
        _game.AsProgram(() =>
        {
            ChannelShared.Instance.sosRequestEnable = true;
            MobChannelScene.Instance!.StartRoutine(((AutoPopupController)ChannelServices.AutoPopup).IsSosRequest());
        });
        _game.FramesUntil(() => Popup is { context: not null } && !Loading_0.IsLoading(), "the help-request popup");
        _game.Settle(12);
        var popup = Popup!;
        Assert.Equal(new[] { helper.Gsn, other, asked }.Order(), popup.context!.friendList.Select(f => f.info.Gsn).Order());
        Assert.Equal(asked, popup.context.friendList[^1].info.Gsn);
        Assert.False(popup.context.friendList[^1].isSosRequetable);
        Assert.True(_game.Shows("도우미"));
        Assert.True(_game.Shows(SosPopupLayout.ConfirmCaption));

        var money = _game.Stored<long>("SELECT money FROM room_accounts WHERE gsn = $gsn", me);
        _game.AsProgram(popup.OBB_OnClickConfirm);
        _game.Settle(3);
        Assert.Equal(0L, _game.Stored<long>("SELECT count(*) FROM gifts WHERE kind = 'sos' AND gifter = $gsn AND gsn <> " + asked, me));
        var helperIndex = popup.context.friendList.FindIndex(f => f.info.Gsn == helper.Gsn);
        _game.AsProgram(() => popup.OnClickItem(helperIndex));
        _game.AsProgram(popup.OBB_OnClickConfirm);
        _game.FramesUntil(() => _game.Shows(SosPopupLayout.DoneLine), "the done popup");
        Assert.Equal(1L, _game.Stored<long>("SELECT count(*) FROM gifts WHERE kind = 'sos' AND gifter = $gsn AND gsn = " + helper.Gsn, me));
        Assert.Equal(0L, _game.Stored<long>("SELECT count(*) FROM gifts WHERE kind = 'sos' AND gifter = $gsn AND gsn = " + other, me));
        Assert.Equal("도움이필요해", _game.Stored<string>("SELECT nickname FROM gifts WHERE kind = 'sos' AND gsn = " + helper.Gsn + " AND gifter = $gsn", me));

        // The friend receives it twice: the player is credited once.
        var serial = _game.Stored<long>("SELECT serial FROM gifts WHERE kind = 'sos' AND gifter = $gsn AND gsn = " + helper.Gsn, me);
        var receive = $$"""{"giftbox_srl":{{serial}},"box_type":""}""";
        Assert.Contains("\"result_code\":1", helper.Web("giftbox/receive", receive));
        Assert.Contains("\"result_code\":0", helper.Web("giftbox/receive", receive));
        Assert.Equal(money + Matgo.LocalServer.WebApi.Friends.SosRequests.Reward, _game.Stored<long>("SELECT money FROM room_accounts WHERE gsn = $gsn", me));

        // The helper's next intro tells it once that it helped.
        Assert.Contains("\"social_sos_res_info\":{\"receive_cnt\":0,\"send_cnt\":1}", helper.Web("intro", "{}"));
        Assert.Contains("\"social_sos_res_info\":{\"receive_cnt\":0,\"send_cnt\":0}", helper.Web("intro", "{}"));
    }
}
