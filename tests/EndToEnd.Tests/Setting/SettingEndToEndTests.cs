/*
 * Opens the settings from the lobby, flips options or withdraws, and compares the screen, the
 * local store and the server's records. Boot, LobbyFinished and OpenFromTheLobby have to run in
 * that order, as the settings button exists only in a loaded lobby. Leaving through BackToTheLobby
 * is part of the option tests, which look for the new option on the server or as a pending update
 * afterwards. The server keeps "1" for invitations switched off and "0" for accepted ones.
 */
using System.Diagnostics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.Portal;
using Matgo.LocalServer;
using Matgo.StandIns.Portal;
using Matgo.Tests.EndToEnd.Startup;
using QRV;
using Matgo.Tests.Support;
using Xunit;

namespace Matgo.Tests.EndToEnd.Setting;

/// <summary>
/// The settings over TCP against an embedded LocalServer, booted as the program boots: opened from
/// the lobby's settings button, the invitation option kept by the server, a refused update sent
/// again at the next visit, and a confirmed withdrawal.
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class SettingEndToEndTests : IDisposable
{
    private readonly BootedProgram _program = new("setting");

    private LocalServerHost _server => _program.Server;

    private void Boot() => _program.Boot(new ProgramStart { Store = "GOOGLE_PLAY", Device = "e2e-setting" });

    /// <summary>
    /// The compiler fills in the caller's condition as text. It is passed on explicitly, since
    /// otherwise a timeout could name only the parameter and not what was being waited for.
    /// </summary>
    private void FramesUntil(Func<bool> condition, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(condition))] string written = "") =>
        _program.FramesUntil(condition, written);

    private void LobbyFinished() =>
        FramesUntil(() => MobChannelScene.Instance is { } s && s.statuses.Contains(eCHANNEL_LOAD_STATUS.kUiFinish) && s.IsAlive);

    private List<string> Texts => _program.Host.DrawList.Commands.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text ?? "").ToList();

    /// <summary>The lobby's settings button pressed, and the scene filled with the server's answer.</summary>
    private SettingScene OpenFromTheLobby()
    {
        // The button is found by its object name and its click event is invoked directly, so
        // nothing drawn over it can get in the way.
        var button = ChannelUIManager.Instance!.GetComponentsInChildren<Button>().Single(b => b.SceneObject.Name == "Setting");
        button.OnClick.Invoke();
        // The scene exists before the server has answered; NotiFilled marks the point where its
        // toggles can be trusted to show the stored option. The extra frame then puts them in the
        // draw list.
        FramesUntil(() => SettingScene.Instance is { NotiFilled: true });
        _program.Frame();
        return SettingScene.Instance!;
    }

    private void BackToTheLobby()
    {
        OutGameTop.Instance!.OBB_GoClose();
        LobbyFinished();
    }

    /// <summary>
    /// Reads the option from the handler's own store, so the check doesn't pass through the program
    /// or a web request.
    /// </summary>
    private string StoredOption(long gsn) => _server.Gateway.WebApi.Handler<Matgo.LocalServer.WebApi.User.UpdateUserOption>("user/update_option")!.Store.Get(gsn);

    [Fact]
    public void The_lobbys_button_opens_the_settings_and_invitations_switched_off_are_kept_by_the_server()
    {
        Boot();
        LobbyFinished();
        // The splash applied the stored option (high: a frame at every refresh).
        Assert.NotEqual(0, GraphicOptionApplier_0.originalResolutionWidth);
        Assert.Equal(1, _program.Host.Services.Window.VSyncCount);
        var gsn = GameData.userInfo.gsn;
        var scene = OpenFromTheLobby();
        Assert.Contains("설정", Texts);
        Assert.Contains("배경음악", Texts);
        Assert.True(scene.settingNoti!.friendInviteOn!.IsOn);

        scene.settingNoti.friendInviteOff!.IsOn = true;
        BackToTheLobby();
        // The update travels over the network, so the test runs frames until it arrives and
        // doesn't assert at once.
        FramesUntil(() => StoredOption(gsn) == "1");

        // Another device's choice reached the server meanwhile; the next opening reads it.
        UserDefault.SetBool(UserDefault.eKEY_BOOL.FRIEND_INVITE_ACCEPT, true);
        scene = OpenFromTheLobby();
        Assert.True(scene.settingNoti!.friendInviteOff!.IsOn);
        Assert.False(UserDefault.GetBool(UserDefault.eKEY_BOOL.FRIEND_INVITE_ACCEPT));
    }

    [Fact]
    public void An_update_the_server_refused_is_sent_again_at_the_next_opening()
    {
        Boot();
        LobbyFinished();
        var gsn = GameData.userInfo.gsn;
        // Set before the option is changed, so that the first attempt to send it is the one
        // refused.
        _server.RefuseOptionUpdates = true;
        OpenFromTheLobby().settingNoti!.friendInviteOff!.IsOn = true;
        BackToTheLobby();
        FramesUntil(() => SettingOptionSync.Pending == "1" && !Loading_0.IsLoading());
        // Ten more frames show that the refused update stays pending and isn't retried while the
        // player remains in the lobby.
        for (var i = 0; i < 10; i++) _program.Frame();
        Assert.Equal("0", StoredOption(gsn));
        Assert.Equal("1", SettingOptionSync.Pending);

        _server.RefuseOptionUpdates = false;
        var scene = OpenFromTheLobby();
        // No wait is needed: by the time OpenFromTheLobby returns, the pending update has been
        // sent and the scene filled.
        Assert.Equal("1", StoredOption(gsn));
        Assert.Null(SettingOptionSync.Pending);
        Assert.True(scene.settingNoti!.friendInviteOff!.IsOn);
    }

    [Fact]
    public void A_confirmed_withdrawal_leads_to_the_intro_and_the_old_token_is_refused()
    {
        Boot();
        LobbyFinished();
        // Both are copied before the withdrawal, because the checks at the end need the old
        // account's values after the program has left it.
        var (gsn, token) = (GameData.userInfo.gsn, GameData.userInfo.accessToken);
        // The token has to work now, or its refusal at the end would prove nothing.
        Assert.NotNull(_server.Accounts.Authenticate(token));
        var bottom = OpenFromTheLobby().GetComponentInChildren<SettingBottom>()!;

        bottom.OnBtnDropout();
        FramesUntil(() => PopupManager_0.Instance!.popupList.Count > 0);
        // The last popup in the list is the newest, here the confirmation. Its button is chosen by
        // type, so the order of the buttons doesn't matter.
        var confirm = PopupManager_0.Instance!.popupList[^1].popupObj!.GetComponent<BasePopup_0>()!;
        confirm.OBB_OnClickButton(confirm.btmBtnList.First(b => b.buttonType == POPUP_BUTTON_TYPE.OK).SceneObject);

        // The return to the intro signals that the withdrawal went through, so the server's
        // records are read only after it.
        FramesUntil(() => QRVHandle_0.currentSceneName == "Intro");
        Assert.True(_server.Accounts.IsWithdrawn(gsn));
        Assert.Null(_server.Accounts.Authenticate(token));
        // The intro waits for the player to connect again.
        FramesUntil(() => Texts.Contains("재접속"));
    }

    public void Dispose() => _program.Dispose();
}
