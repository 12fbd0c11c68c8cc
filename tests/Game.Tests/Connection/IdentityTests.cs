/*
 * Tests the identity features: command links, renewal of the player's ci, the merge into another
 * kind of account, and the permission and policy gates at start-up. A FakePortal records the calls
 * made to it and gives the answers a test sets. IdentityTests also replaces the static hooks of
 * IdentityServices, so popups, money migrations and scene moves can be read back without a live
 * lobby. Those hooks have to be restored after each test.
 */
using Matgo.Core;
using Matgo.Game;
using Matgo.Tests.Game.Startup;
using Xunit;

namespace Matgo.Tests.Game.Connection;

[Collection(StartupCollection.Name)]
public sealed class IdentityTests : StartupTest, IDisposable
{
    private readonly FakePortal portal = new();
    private readonly List<QRVPopupModel> opened = new();
    /// <summary>
    /// Raised by the replaced MoneyMigration hook, so a test can tell whether a renewal went on to
    /// the migration.
    /// </summary>
    private int migrations;

    public IdentityTests()
    {
        // Keeps each popup the code opens, so a test can read its texts and click its buttons.
        IdentityServices.OpenPopup = record =>
        {
            var p = new QRVPopupModel(record);
            opened.Add(p);
            return p;
        };
        IdentityServices.MoneyMigration = () => migrations++;
        // Outside the lobby by default; the merge link test overrides this.
        IdentityServices.IsLobbyLive = () => false;
        CommandLinkExec.Instance.qnHandle = portal;
    }

    private static SceneMoveRecorder Nav => TestServices.Moves;

    /// <summary>
    /// Naming the interface again on this class routes xunit's call here. The Dispose() at the end
    /// is the public one of the base class, not this method, because an explicit implementation
    /// cannot be called by its plain name. Without that call the base clean-up would be skipped.
    /// </summary>
    void IDisposable.Dispose()
    {
        IdentityServices.OpenPopup = QRVPopup_0.OpenOther;
        IdentityServices.MoneyMigration = QRVHandle_0.ReqdMoneyMigration;
        IdentityServices.IsLobbyLive = () => QRVHandle_0.currentScene == pConst.Move.Channel;
        CommandLinkExec.Instance.qnHandle = null;
        Dispose();
    }

    /// <summary>
    /// CL0001 is for text that is no command link, CL0002 for a command that is not recognised;
    /// "cmd:update_ci" lands there because the slashes are missing, though the command exists.
    /// CL0003 is the merge link outside the lobby.
    /// </summary>
    [Theory]
    [InlineData("http://news.test/page", "CL0001")]
    [InlineData("not an address", "CL0001")]
    [InlineData("cmd://unknown_command", "CL0002")]
    [InlineData("cmd:update_ci", "CL0002")]
    [InlineData("cmd://open_merge_to_quiln_id", "CL0003")]
    public void Command_links_that_cannot_run_answer_their_codes(string url, string code)
    {
        string? answer = null;
        CommandLinkExec.Instance.RequestCommandLink(url, c => answer = c);
        Assert.Equal(code, answer);
    }

    /// <summary>
    /// Logout alone decides on KickOut, and login then picks the intro that logs in by itself. A
    /// missing value counts as no logout. The migration runs only in the NoError cases.
    /// </summary>
    [Theory]
    [InlineData("{\"value\":{\"logout\":true,\"login\":false}}", true, CiUpdator.ErrorCode.KickOut, "ChangeScene(Intro, forced)", 0)]
    [InlineData("{\"value\":{\"logout\":true,\"login\":true}}", true, CiUpdator.ErrorCode.KickOut, "ChangeScene(IntroAutoLogin, forced)", 0)]
    [InlineData("{\"value\":{\"logout\":false}}", true, CiUpdator.ErrorCode.NoError, "", 1)]
    [InlineData("{}", true, CiUpdator.ErrorCode.NoError, "", 1)]
    [InlineData("{\"error\":1}", false, CiUpdator.ErrorCode.ClientError, "", 0)]
    public void The_renewal_answer_decides_the_code_and_the_scene(string json, bool success, CiUpdator.ErrorCode code, string scene, int migrated)
    {
        portal.Certify = _ => (json, success);
        var got = new List<CiUpdator.ErrorCode>();
        CiUpdator.Run(portal, null, (_, c) => got.Add(c));
        Assert.Equal(new[] { code }, got);
        Assert.Equal(scene, Nav.Calls.FirstOrDefault() ?? "");
        Assert.Equal(migrated, migrations);
    }

    [Theory]
    [InlineData("{\"value\":{\"logout\":true}}", "ChangeScene(Intro, forced)", false)]
    [InlineData("{\"value\":{}}", "ChangeScene(Channel, forced)", false)]
    [InlineData("{}", "", true)]
    public void The_renewal_link_moves_on_success_and_answers_only_a_client_error(string json, string scene, bool answered)
    {
        // The empty object doubles as the failed request here, since it is the one case sent with
        // success set to false.
        portal.Certify = _ => (json, json != "{}");
        string? answer = null;
        CommandLinkExec.Instance.RequestCommandLink("cmd://update_ci", c => answer = c);
        Assert.Equal(scene, Nav.Calls.LastOrDefault() ?? "");
        // Null means that no answer came: when the link moves the scene the callback stays silent,
        // and only the client error answers, with an empty text.
        Assert.Equal(answered ? "" : null, answer);
    }

    /// <summary>
    /// A result_code of 0 counts as success even when the request is flagged as failed, while text
    /// that is not JSON is a client error. 11204 reports no code at all and asks through a confirm
    /// box, which is why its expected code is null.
    /// </summary>
    [Theory]
    [InlineData(true, "{}", CiUpdator.ErrorCode.NoError, 1, false)]
    [InlineData(false, "{\"value\":{\"result_code\":0}}", CiUpdator.ErrorCode.NoError, 1, false)]
    [InlineData(false, "{\"value\":{\"result_code\":500}}", CiUpdator.ErrorCode.ClientError, 0, false)]
    [InlineData(false, "not json", CiUpdator.ErrorCode.ClientError, 0, false)]
    [InlineData(false, "{\"value\":{\"result_code\":11204}}", null, 0, true)]
    public void The_partner_renewal_reports_a_failed_update_as_a_failure(bool success, string answer, CiUpdator.ErrorCode? code, int migrated, bool confirm)
    {
        portal.UpdateCiAnswer = (answer, success);
        var got = new List<CiUpdator.ErrorCode>();
        var at = new DateTime(2026, 12, 18, 9, 30, 5);
        CiUpdator.ContinuePartnerRenewal(new Matgo.Game.Platform.Pindu.AuthCiChecker.Response(Matgo.Game.Platform.Pindu.AuthCiChecker.ResponseCode.Refreshed, "ci-1", at),
            portal, new Matgo.Game.Platform.Pindu.PinduHandle(), (_, c) => got.Add(c));
        // The time is sent as digits only, year first and padded with zeros, so 9:30:05 ends up as
        // 093005.
        Assert.Contains("UpdateExternCI(ci-1,20261218093005)", portal.Calls);
        Assert.Equal(code == null ? Array.Empty<CiUpdator.ErrorCode>() : new[] { code.Value }, got);
        Assert.Equal(migrated, migrations);
        Assert.Equal(confirm, opened.Any(p => p.Record == "ConfirmBox" && p.Texts[0] == CiUpdator.logoutConfrimBoxMessage));
    }

    [Fact]
    public void The_merge_link_in_the_lobby_shows_the_done_popup_and_logs_in_again()
    {
        IdentityServices.IsLobbyLive = () => true;
        GameData.gameInfo.changeJoinReward = "10억";
        string? answer = null;
        CommandLinkExec.Instance.RequestCommandLink("cmd://open_merge_to_quiln_id", c => answer = c);
        var done = Assert.Single(opened);
        Assert.Equal((ChangeJoinPopupList_0.changeJoinOKPopup, "10억"), (done.Record, done.Texts[0]));
        // The link is not answered when the popup opens, only once the player has clicked it.
        Assert.Null(answer);
        done.Click(POPUP_BUTTON_TYPE.OK);
        Assert.Equal("", answer);
        Assert.Equal("ChangeScene(IntroAutoLogin)", Nav.Calls.Last());
    }

    [Fact]
    public void The_conversion_offer_merges_on_ok_and_closing_the_done_popup_outside_the_lobby_returns_to_the_intro()
    {
        var list = new ChangeJoinPopupList_0(portal);
        var offer = list.OnChangeJoinPopup(false);
        offer.Click(POPUP_BUTTON_TYPE.OK);
        Assert.False(offer.IsOpen);
        Assert.Contains("OpenMergeToQuilnID", portal.Calls);
        var done = opened.Last();
        Assert.Equal(ChangeJoinPopupList_0.changeJoinOKPopup, done.Record);
        // Closing leads to the same scene as OK does in the lobby, so the player logs in again
        // either way after a merge.
        done.Click(POPUP_BUTTON_TYPE.CLOSE);
        Assert.Equal("ChangeScene(IntroAutoLogin)", Nav.Calls.Last());
    }
}

/// <summary>
/// Covers the two gates that call back once the player may go on: the permission check and the
/// publisher's policy check.
/// </summary>
[Collection(StartupCollection.Name)]
public sealed class PermissionTests : StartupTest
{
    /// <summary>
    /// The two editions differ only in the 3, which the second does not ask for. Comparing the
    /// joined text checks the order as well.
    /// </summary>
    [Theory]
    [InlineData(eSTORE_TYPE.GOOGLE_PLAY, "5,3,9,10,23,24")]
    [InlineData(eSTORE_TYPE.GOOGLE_PINDU, "5,9,10,23,24")]
    public void The_permissions_asked_depend_on_the_edition(eSTORE_TYPE store, string expected)
    {
        Edition(store, BuildEnvProfile.Android);
        var portal = new FakePortal();
        var passed = false;
        PermissionsChecker.Run(portal, () => passed = true);
        Assert.True(passed);
        Assert.Equal($"CheckQNPermission({expected})", Assert.Single(portal.Calls));
    }

    [Fact]
    public void The_publisher_gate_hands_over_a_stored_agreement_once_then_checks_the_policy()
    {
        Edition(eSTORE_TYPE.GOOGLE_WIRL, BuildEnvProfile.Android);
        // The first Run hands this stored agreement to the portal and clears it. The second finds
        // none, so SetAllPolicyWithPush is called once while CheckPublisherPolicy is called on
        // both runs.
        UserDefault.SetIsAgreeExternPolicyPerDevice();
        var portal = new FakePortal();
        var passed = 0;
        PublisherPolicyChecker.Run(portal, () => passed++);
        PublisherPolicyChecker.Run(portal, () => passed++);
        Assert.Equal(2, passed);
        Assert.Equal(1, portal.Calls.Count(c => c == "SetAllPolicyWithPush"));
        // The agreement has to reach the portal before the policy is checked.
        Assert.Equal("SetAllPolicyWithPush", portal.Calls[0]);
        Assert.False(UserDefault.GetIsAgreeExternPolicyPerDevice());
        Assert.Equal(2, portal.Calls.Count(c => c == "CheckPublisherPolicy"));
    }
}
