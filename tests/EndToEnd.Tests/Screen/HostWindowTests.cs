/*
 * Boots the program headless and plays the operating system's part on its window: pressing close,
 * dragging the frame, changing state. Each test boots an edition, runs frames until the lobby
 * scene exists, acts on the window and then reads back what the program asked of it. A window
 * action that yields input takes effect once a frame is run with it. Dispose removes the window
 * manager and then the program, so one test's window rules don't reach the next.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.Portal;
using Matgo.Tests.EndToEnd.Startup;
using Xunit;

namespace Matgo.Tests.EndToEnd.Screen;

/// <summary>
/// The host window as the booted program leaves it: the PC edition takes the close button as the
/// back key and keeps its frame rules; the other editions close.
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class HostWindowTests : IDisposable
{
    private readonly BootedProgram _game = new();

    /// <summary>
    /// True as soon as the lobby scene exists, which can be before its widgets are usable; the
    /// close button test therefore waits for LobbyReady instead.
    /// </summary>
    private bool InLobby => MobChannelScene.Instance != null;

    // The back key waits while the loading overlay shows: the lobby is ready once its widgets are.
    [Fact]
    public void On_PC_the_close_button_closes_the_open_popup_and_never_the_window()
    {
        _game.Boot();
        _game.Settle(2);
        var window = _game.Window;
        // The window's setup is checked two frames after the boot, long before the lobby, so it
        // can't depend on a login.
        Assert.Equal(("퀼른 고스톱", WindowCloseButton.BackKey), (window.Title, window.CloseButton));
        Assert.Equal((1024, 575), window.MinimumSize);
        _game.FramesUntil(() => BootedProgram.LobbyReady());
        _game.Settle();

        GlobalPopup_0.MessageBox("창 닫기 시험", eQTL_POPUP_GOTO.NONE);
        _game.UntilShown("창 닫기 시험");
        _game.Frame(window.PressCloseButton());
        // The popup needs frames to close, so its text is looked for after twenty of them.
        _game.Settle(20);
        Assert.False(_game.Shows("창 닫기 시험"));
        // The lobby with no popup asks for its app-exit popup (not built yet); the window stays.
        _game.Frame(window.PressCloseButton());
        _game.Settle();
        Assert.True(InLobby);
        // An exit could show in two places, the window's own quit request and the program's quit
        // call, so both are checked.
        Assert.Equal((false, 0), (window.QuitRequested, _game.Quits));
    }

    [Fact]
    public void On_PC_frame_drags_keep_the_ratio_maximise_is_stored_and_toasts_focus_the_window()
    {
        _game.Boot();
        _game.FramesUntil(() => InLobby);
        var window = _game.Window;

        // Both drags propose less than the minimum on the dragged side (900 under 1024, then 500
        // under 575). The result is held near the minimum with the ratio kept, and the free side's
        // 700 or 1280 is not used.
        window.DragFrame(WindowEdge.Right, new WindowRect(0, 0, 900, 700));
        Assert.Equal((1024, 575), window.RequestedSize);
        window.DragFrame(WindowEdge.Bottom, new WindowRect(0, 0, 1280, 500));
        Assert.Equal((1025, 576), window.RequestedSize);

        window.SetState(WindowState.Maximized);
        Assert.True(UserDefault.GetBool(UserDefault.eKEY_BOOL.IS_MAXIMIZED));
        // Minimising must leave the stored flag as it was. It is tried after maximising (stays
        // true) and after restoring (stays false), since one case alone would pass if minimising
        // wrote a fixed value.
        window.SetState(WindowState.Minimized);
        Assert.True(UserDefault.GetBool(UserDefault.eKEY_BOOL.IS_MAXIMIZED));
        window.SetState(WindowState.Restored);
        Assert.False(UserDefault.GetBool(UserDefault.eKEY_BOOL.IS_MAXIMIZED));
        window.SetState(WindowState.Minimized);
        Assert.False(UserDefault.GetBool(UserDefault.eKEY_BOOL.IS_MAXIMIZED));
        Assert.Equal(WindowManager.MaximizedAspect, window.MaximizedAspect);

        // The boot may already have focused the window, so the test looks for a rise and not for a
        // fixed count.
        var before = window.FocusCount;
        SmallToastItemNotice.Push("알림 시험", SmallToastItemNotice.TOAST_ICON_TYPE.CHECK);
        _game.Settle(20);
        Assert.True(window.FocusCount > before);
    }

    [Fact]
    public void The_mobile_edition_closes_on_the_close_button_and_keeps_no_frame_rules()
    {
        _game.Boot(new ProgramStart { Store = "GOOGLE_PLAY" });
        _game.FramesUntil(() => InLobby);
        var window = _game.Window;
        Assert.Null(window.Procedure);
        Assert.Equal((0, 0), window.MinimumSize);
        SmallToastItemNotice.Push("알림 시험", SmallToastItemNotice.TOAST_ICON_TYPE.CHECK);
        // These are the same twenty frames that bring the focus on PC, so a count of zero doesn't
        // come from looking too early.
        _game.Settle(20);
        Assert.Equal(0, window.FocusCount);

        _game.Frame(window.PressCloseButton());
        Assert.True(window.QuitRequested);
    }

    public void Dispose()
    {
        // The check covers a run in which no window manager is alive.
        if (WindowManager.IsActive) EngineObject.DestroyImmediate(WindowManager.Instance!.SceneObject);
        _game.Dispose();
    }
}
