using System.Diagnostics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Engine.Raylib;
using Matgo.Game;
using Matgo.Game.Portal;
using Matgo.LocalServer;
using Matgo.StandIns.Portal;
using QRV;
using Matgo.Tests.Support;
using Xunit;

namespace Matgo.Tests.Visual.Lobby;

/// <summary>
/// Reached from the lobby of a real login against an embedded LocalServer and drawn in a real window:
/// the room make popup from the drawer with its stake list open, the app-exit popup from the back
/// key, and the Matgo loading look after a channel tap, under artifacts/visual.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RoomEnterScreenshotTests(SharedWindow shared) : IDisposable
{
    private BootedProgram? _program;

    private EngineHost Boot(RaylibWindow window)
    {
        _program = WindowScreen.Program(window, "visual-enter");
        _program.Boot(new ProgramStart { Store = "GOOGLE_PLAY", Device = "visual-enter" });
        return _program.Host;
    }

    /// <summary>Frames, each drawn in the window, until <paramref name="done"/>; then <paramref name="frames"/> more.</summary>
    private void Until(EngineHost host, RaylibWindow window, Func<bool> done, string what, int frames = 0)
    {
        _program!.FramesUntil(done, what);
        _program.Settle(frames);
    }

    private static List<string> Texts(EngineHost host) => host.DrawList.Commands.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text ?? "").ToList();

    [VisualFact]
    public void The_make_popup_with_its_stake_list_open_the_exit_popup_and_the_matgo_loading_look()
    {
        var window = shared.Window;
        window.VirtualSize = null;
        var host = Boot(window);
        Until(host, window, () => MobChannelScene.Instance is { } s && s.statuses.Contains(eCHANNEL_LOAD_STATUS.kUiFinish), "the lobby", 10);
        var lobby = MobChannelScene.Instance!;

        // The drawer's make button, then the stake row's list.
        lobby.GetComponentInChildren<ChannelRoomEnter>()!.OnClickRoomEnter();
        RoomEnterPopup? popup = null;
        Until(host, window, () => (popup = PopupManager_0.Instance!.popupList.LastOrDefault()?.popupObj?.GetComponent<RoomEnterPopup>()) != null, "the make popup", 2);
        popup!.optionMinMoney!.button!.OBB_OnButtonClick();
        Until(host, window, () => true, "", 12);
        window.SaveScreenshot(Pictures.ArtifactPath("room-make-popup-list.png"));
        var texts = Texts(host);
        Assert.Contains("맞고 방만들기", texts);
        // A new player's 1,000,000 enters the beginners' channel, not the pro one it only joins the range of.
        Assert.Contains("100냥", texts);
        Assert.Contains("200냥", texts);
        Assert.Contains("초보", texts);
        popup.OBB_OnClose();
        Until(host, window, () => PopupManager_0.Instance!.popupList.Count == 0, "the popup closed");

        // The back key asks before the program ends.
        lobby.OnClickBackKey();
        Until(host, window, () => true, "", 12);
        window.SaveScreenshot(Pictures.ArtifactPath("app-exit-popup.png"));
        Assert.Contains("게임을 종료하시겠습니까?", Texts(host));
        var exit = PopupManager_0.Instance!.popupList[^1].popupObj!.GetComponent<BasePopup>()!;
        exit.OBB_OnClickButton(exit.btmBtnList[0].SceneObject);
        Until(host, window, () => PopupManager_0.Instance!.popupList.Count == 0, "the exit popup closed");

        // A channel tap: the loading scene's Matgo look, caught before the table opens.
        var beginners = Enumerable.Range(0, 10).Select(i => lobby.channelList!.ItemAt(i)).First(i => i?.channelInfo?.channelSrl == 302)!;
        beginners.OnClick();
        Until(host, window, () => LoadingScene.Instance != null, "the loading scene");
        // The room's answer waits while the look is drawn.
        QRVManager.SetPopEvent(false);
        Until(host, window, () => Texts(host).Contains(LoadingSceneLayout.EnteringText), "the loading look", 4);
        window.SaveScreenshot(Pictures.ArtifactPath("loading-matgo.png"));
        var shot = window.CaptureFrame();
        var loading = Texts(host);
        Assert.Contains("맞고", loading);
        Assert.Contains(LoadingSceneLayout.EnteringText, loading);
        Assert.Contains(loading, t => t.StartsWith("TIP. ", StringComparison.Ordinal));
        Assert.True(shot.Count((r, g, b) => r is > 14 and < 34 && g is > 60 and < 80 && b is > 36 and < 56) > shot.Width * shot.Height / 4, "the Matgo colour fills the back");
        QRVManager.SetPopEvent(true);
        Until(host, window, () => InGameScene.Instance != null, "the table");
    }

    public void Dispose() => _program?.Dispose();
}
