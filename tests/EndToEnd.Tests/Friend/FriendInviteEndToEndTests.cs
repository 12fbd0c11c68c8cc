/*
 * Drives one long scenario through a booted program and its embedded server, checking each step on
 * the screen, in the client's shared state or in the stored rows. Invitations are seeded before
 * the boot, so the counts on the tab come from known rows. The link read from the share dialog is
 * kept and its code redeemed near the end, which makes the later refill checks depend on the
 * earlier share. Two helpers serve the scenario: one counts an account's invitation rows, the
 * other asks for the refill and runs frames until its answer arrives.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.OutGame.Friend;
using Matgo.Game.Portal;
using Matgo.Tests.EndToEnd.Startup;
using Xunit;

namespace Matgo.Tests.EndToEnd.Friend;

/// <summary>
/// The invitation tab of the Google Play edition over TCP against an embedded LocalServer, booted as
/// the program boots: entered through the invitation target, its counts from LocalServer's
/// invitations, the tabs chosen again without asking twice, the link shared through the share screen
/// and recorded, the received invitations, and the invitation refill paid once in SQLite once a new
/// account accepted the shared link.
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class FriendInviteEndToEndTests : IDisposable
{
    /// <summary>
    /// Used both to derive the account number for seeding and to boot, so that the seeded rows
    /// belong to the account that plays.
    /// </summary>
    private const string Device = "invites";
    private readonly BootedProgram _game = new(Device);

    /// <summary>
    /// xUnit builds a new instance for each test and disposes it afterwards, which ends the booted
    /// program with the test.
    /// </summary>
    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Counts rows by the inviting account, whether or not they are joined or rewarded.
    /// </summary>
    private long Invitations(long gsn) => _game.Stored<long>("SELECT COUNT(*) FROM invitations WHERE gsn = $gsn", gsn);

    /// <summary>
    /// Null means that no answer has come yet. The callback therefore turns a null body into an
    /// empty string, or the wait would not end on such an answer.
    /// </summary>
    private string? RefillAnswer()
    {
        string? answer = null;
        _game.Requests.ReqBusinessContentsJson("user/use_refill", new JsonDictionary { ["free_refill_coupon_type"] = "friend_invite" }, (_, json) => answer = json ?? "");
        _game.FramesUntil(() => answer != null, "the refill's answer");
        return answer;
    }

    [Fact]
    public void The_tab_shows_the_servers_counts_shares_a_link_once_recorded_and_an_invitation_pays_its_refill_once()
    {
        var me = _game.GsnOf(Device);
        var joined1 = _game.GsnOf("invites-joined-1");
        var joined2 = _game.GsnOf("invites-joined-2");
        var inviter = _game.GsnOf("invites-inviter");
        _game.Server.Seed($$"""
            {"profiles":[{"gsn":{{inviter}},"nickname":"먼저온친구"}],
             "invitations":[{"gsn":{{me}},"joined":{{joined1}},"day":"20261201","rewarded":true},{"gsn":{{me}},"joined":{{joined2}},"day":"20261202","rewarded":true},
                            {"gsn":{{inviter}},"joined":{{me}},"day":"20261130"}]}
            """);
        _game.Boot(new ProgramStart { Store = "GOOGLE_PLAY", Device = Device });
        _game.FramesUntil(() => MobChannelScene.Instance is { } s && s.statuses.Contains(eCHANNEL_LOAD_STATUS.kUiFinish) && !Loading_0.IsLoading(), "the lobby");
        // The contact consent was answered on an earlier visit.
        UserDefault.SetBool(UserDefault.eKEY_BOOL.IS_CONSENT_POPUP_SHOW, true);

        QRVHandle.ChangeScene(pConst.Move.FriendInvite);
        // The scene and tab can be current before the counts are in, so the wait also covers the
        // count flag and the loading screen.
        _game.FramesUntil(() => FriendScene.Instance is { IsAlive: true } && FriendShared.Instance.currentTab == FRIEND_TAB.INVITE
            && FriendScene.Instance.contents?.inviteContents is { needInviataionCount: false } && !Loading_0.IsLoading(), "the invitation tab with its counts");
        _game.Settle(20);
        var body = FriendScene.Instance!.contents!.inviteContents!;
        // The 2 are the seeded rows under this account; the third row has it as the joined one and
        // is not counted here.
        Assert.Equal((2L, 0L, 20L), (FriendShared.Instance.inComingCount, FriendShared.Instance.invitationTodayCount, FriendShared.Instance.inviteTodayLimit));
        Assert.True(_game.Shows("오늘 초대 0 / 20"));
        Assert.Equal("2", body.friendInvCmp!.inviteCmpCount!.Value);
        Assert.True(_game.Shows("10만 냥"));
        // Steps of 1 and 5: the first is reached, the bar stands at 2 of 5.
        Assert.Equal([true, false], body.friendInvCmp.itemList.Take(2).Select(i => i.IsComplete));
        // Two of five steps on a width of 401 give 160.4, compared to two decimals.
        Assert.Equal(2 * 401f / 5, body.friendInvCmp.inviteCmpCountGuage!.SceneObject.RectTransform!.SizeDelta.X, 2);

        _game.TapWhenShown("내친구");
        _game.FramesUntil(() => FriendShared.Instance.currentTab == FRIEND_TAB.RANKING && !Loading_0.IsLoading() && !BootedProgram.AnswerAwaited, "the ranking");
        _game.Settle();
        _game.TapWhenShown("친구 초대");
        _game.FramesUntil(() => FriendShared.Instance.currentTab == FRIEND_TAB.INVITE && !Loading_0.IsLoading(), "the invitation tab again");
        Assert.True(_game.Shows(FriendInviteLayout.ShareText));

        _game.TapWhenShown(FriendInviteLayout.ShareText);
        _game.UntilShown(ShareInvitationDialog.CopyLabel);
        // Taken while the dialog is open, since the drawn text is the test's source for the code
        // redeemed later.
        var link = _game.Texts.Single(t => t.Contains("/invite?code=", StringComparison.Ordinal));
        Assert.StartsWith(_game.Server.Portal!.BaseUrl, link, StringComparison.Ordinal);
        _game.TapWhenShown(ShareInvitationDialog.CopyLabel);
        Assert.True(_game.Shows(ShareInvitationDialog.CopiedText));
        _game.TapWhenShown(ShareInvitationDialog.CloseLabel);
        Assert.False(_game.Shows(ShareInvitationDialog.CopyLabel));
        _game.Settle(10);
        Assert.True(FriendScene.Instance is { IsAlive: true }, "a share that went well stays in the scene");
        // Two seeded rows plus the one recorded by this share.
        Assert.Equal(3L, Invitations(me));

        _game.TapWhenShown(FriendInviteLayout.ReceivedText);
        _game.UntilShown("먼저온친구");
        _game.Settle();
        var received = EngineObject.FindObjectsOfType<FriendInvitationPopup>().Single(x => x.IsAlive);
        Assert.True(_game.TapOn(received.SceneObject.Transform.Find("Close")!.SceneObject), "the close control is uncovered");
        _game.FramesUntil(() => !received.IsAlive, "the received invitations closed");

        // A share nobody accepted pays nothing; once a new account accepts the shared link, it pays the
        // event's reward once.
        var before = _game.Server.Gateway.Lobby.Load(me).Money;
        // Both seeded rows are already rewarded and the shared one has nobody joined, so no row is
        // due.
        Assert.Equal(0L, Json.Deserialize(RefillAnswer())!.GetLong("result"));
        // The 5 is the length of "code=", so the slice keeps what follows it.
        var code = link[(link.IndexOf("code=", StringComparison.Ordinal) + 5)..];
        var newcomer = _game.Server.Accounts.CreateGuest("invites-newcomer");
        // The parameters travel as a JSON string inside the JSON request, hence the inner
        // serialization.
        var accept = new System.Text.Json.Nodes.JsonObject
        {
            ["path"] = Matgo.LocalServer.Portal.Requests.InvitationAccept.Path, ["method"] = "POST",
            ["params"] = new System.Text.Json.Nodes.JsonObject { ["invite_code"] = code }.ToJsonString(),
            ["require_access_token"] = true, ["access_token"] = newcomer.AccessToken,
        };
        // Handed straight to the server's request handler, as the newcomer has no running client.
        var accepted = System.Text.Json.Nodes.JsonNode.Parse(_game.Server.Portal!.Api.Handle(Matgo.LocalServer.Portal.PortalApi.RequestPath, accept.ToJsonString()).Body)!;
        Assert.Equal(0L, (long)accepted["response_code"]!);
        Assert.Equal(1L, Json.Deserialize(RefillAnswer())!.GetLong("result"));
        Assert.Equal(0L, Json.Deserialize(RefillAnswer())!.GetLong("result"));
        // Three requests raise the money by a single 100,000, the 10만 shown on the tab.
        Assert.Equal(before + 100_000, _game.Server.Gateway.Lobby.Load(me).Money);
        // The paid row is marked too, so no unrewarded row remains to pay again.
        Assert.Equal(0L, _game.Stored<long>("SELECT COUNT(*) FROM invitations WHERE gsn = $gsn AND rewarded = 0", me));
    }
}
