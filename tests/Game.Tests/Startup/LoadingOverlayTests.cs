/*
 * Exercises Loading_0, the static owner of the loading overlay, the small and big toasts and the
 * refund guide. Callers register in a table; the overlay shows while a visible caller is in it,
 * and a caller that waits too long is sent back to the intro through a popup. Time moves only when
 * a test runs frames or calls CheckTimeOut, so fades, toast times and timeouts can be followed
 * step by step. Popups are recorded and not shown, and their recorded text is what the timeout
 * tests compare.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Xunit;

namespace Matgo.Tests.Game.Startup;

[Collection(StartupCollection.Name)]
public sealed class LoadingOverlayTests : StartupTest
{
    /// <summary>
    /// The text of this caller must reach the log but not the player, which the timeout test checks
    /// by looking for it in both places.
    /// </summary>
    private sealed class Caller { public override string ToString() => "Caller(secret=123)"; }

    private SceneObject Overlay => Loading_0.Instance!.PopupLoading!;

    /// <summary>
    /// A caller registered for its timer alone is in the table but does not bring up the overlay.
    /// After the visible caller leaves, LoadingEnable drops at once while the object stays active
    /// for the fade: partly transparent after one frame, gone after four.
    /// </summary>
    [Fact]
    public void The_overlay_shows_for_a_visible_caller_and_fades_out_while_a_timer_only_caller_runs_on()
    {
        var timerOnly = new Caller();
        var visible = new Caller();
        Loading_0.ShowLoading(timerOnly, onlyTimer: true, 10);
        Assert.False(Loading_0.LoadingEnable);
        Assert.False(Overlay.ActiveSelf);

        Loading_0.ShowLoading(visible, false, 0);
        Assert.True(Loading_0.LoadingEnable);
        Assert.True(Overlay.ActiveSelf);
        Assert.True(Loading_0.bgVisible);

        Loading_0.HideLoading(visible);
        Assert.False(Loading_0.LoadingEnable);
        Frames(1);
        Assert.True(Overlay.ActiveSelf);
        var alpha = Overlay.GetComponent<CanvasGroup>()!.Alpha;
        Assert.InRange(alpha, 0.01f, 0.99f);
        Frames(3);
        Assert.False(Overlay.ActiveSelf);
        Assert.True(Loading_0.IsRegistered(timerOnly));
    }

    [Fact]
    public void Showing_again_during_the_fade_stops_it_at_full_opacity()
    {
        var c = new Caller();
        Loading_0.ShowLoading(c);
        Loading_0.HideLoading(c);
        Frames(1);
        Loading_0.ShowLoading(c);
        // Five frames are more than the whole fade takes in the test above, so a fade still
        // running would have hidden the overlay by now.
        Frames(5);
        Assert.True(Overlay.ActiveSelf);
        Assert.Equal(1f, Overlay.GetComponent<CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void A_tap_on_a_button_under_the_fading_shade_reaches_the_button()
    {
        var screen = new SceneObject("Screen", ui: true);
        screen.AddComponent<Canvas>();
        var buttonObject = UiBuild.PlaceTopLeft(UiBuild.Child("Button", screen.Transform), new Rect(100, 100, 200, 80));
        buttonObject.AddComponent<Image>().Color = Color.White;
        var clicks = 0;
        buttonObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        // The middle of the button: 100 + 200 / 2 is 200 and 100 + 80 / 2 is 140. A click needs a
        // frame with the pointer down and then one with it up.
        var at = new Vector2(200, 140);
        void Pointer(bool down) => Host.Frame(1f / 60, new InputSnapshot { PointerPosition = at, PointerDown = down });

        var c = new Caller();
        Loading_0.ShowLoading(c);
        Pointer(true);
        Pointer(false);
        Assert.Equal(0, clicks); // the shown shade takes the tap

        Loading_0.HideLoading(c);
        Pointer(true);
        Pointer(false);
        Assert.Equal(1, clicks);
        // The shade is still there, fading, and drawn over the button.
        Assert.True(Overlay.ActiveSelf);
        // Looks for a rectangle whose colour apart from its alpha equals Color.Clear, with an
        // alpha above 0 and below about 0.539, which is 140 / 255 less a small margin. That is the
        // shade partly faded, neither full nor gone.
        Assert.Contains(Host.DrawList.Commands, d => d.Kind == DrawKind.Rect && d.Color with { A = 0 } == Color.Clear && d.Color.A is > 0f and < 140f / 255 - 0.01f);
    }

    [Fact]
    public void A_ten_second_wait_with_half_second_frames_fires_on_the_twentieth_check_with_a_plain_message()
    {
        var c = new Caller();
        var logged = new List<string>();
        void OnLog(string m, string _, LogType __) => logged.Add(m);
        AppLog.MessageLogged += OnLog;
        try
        {
            Loading_0.ShowLoading(c, false, 10);
            // Nineteen checks of 0.5 seconds add up to 9.5, still under the limit of 10; the
            // twentieth reaches 10 exactly and fires.
            for (var i = 0; i < 19; i++) Loading_0.CheckTimeOut(0.5f);
            Assert.Empty(Calls(Popups, "AssertToIntro"));
            Loading_0.CheckTimeOut(0.5f);
        }
        finally
        {
            AppLog.MessageLogged -= OnLog;
        }

        // The popup carries the fixed message with the code, while the caller's own text goes to
        // the log. The timeout also empties the table, so the overlay does not stay up behind the
        // popup.
        Assert.Equal([$"AssertToIntro(LO02,{Loading_0.TimeoutMessage})"], Calls(Popups, "AssertToIntro"));
        Assert.DoesNotContain("secret", string.Join("", Popups.Calls));
        Assert.Contains(logged, l => l.Contains("LO02") && l.Contains("Caller(secret=123)"));
        Assert.Equal(0, Loading_0.CallerCount);
        Assert.False(Loading_0.LoadingEnable);
    }

    [Fact]
    public void A_request_receiver_that_times_out_gives_LO01()
    {
        Connect();
        Handle.ReqBusinessContentsJson("intro", null, (_, _) => { });
        // 101 frames of 0.1 seconds make 10.1 seconds, a little past ten so that rounding in the
        // summed floats cannot hold the timeout back. A waiting request is told apart from other
        // callers by its code, LO01 and not LO02.
        Frames(101, 0.1f);
        Assert.Single(Calls(Popups, "AssertToIntro(LO01,"));
    }

    /// <summary>
    /// A destroyed object can no longer call HideLoading itself, so Refresh has to drop it or the
    /// overlay would stay up.
    /// </summary>
    [Fact]
    public void A_caller_object_that_was_destroyed_is_dropped_at_the_next_update()
    {
        var o = new SceneObject("Screen");
        Loading_0.ShowLoading(o);
        EngineObject.DestroyImmediate(o);
        Loading_0.Refresh();
        Assert.Equal(0, Loading_0.CallerCount);
        Assert.False(Loading_0.LoadingEnable);
    }

    [Fact]
    public void Small_toasts_queue_one_at_a_time_and_show_for_their_display_time()
    {
        var closes = new List<SmallToastCloseType>();
        var first = new SmallNoticeToast("하나", SmallNoticeToast.TOAST_ICON_TYPE.CHECK, 1, closes.Add);
        var second = new SmallNoticeToast("둘", SmallNoticeToast.TOAST_ICON_TYPE.CAUTION, 1, closes.Add);
        var view = (SmallToastView)Loading_0.Instance!.SmallToastNotify!;
        Loading_0.PushSmallToast(first);
        Loading_0.PushSmallToast(second);
        Assert.Equal((SmallToastState.SHOW, SmallToastState.WAIT), (first.state, second.state));
        Assert.Equal("하나", view.Shown);

        // Eleven frames of 0.1 seconds pass the display time of 1 second. The close callback fires
        // then, but the second toast appears only after the view has finished closing, hence the
        // three further frames.
        Frames(11, 0.1f);
        Assert.Equal([SmallToastCloseType.TIMEOUT], closes);
        Frames(3, 0.1f); // the view's closing
        Assert.Equal(SmallToastState.SHOW, second.state);
        Assert.Equal("둘", view.Shown);

        Loading_0.CloseSmallToast(SmallToastCloseType.OK);
        Frames(3, 0.1f);
        Assert.Equal([SmallToastCloseType.TIMEOUT, SmallToastCloseType.OK], closes);
        Assert.False(Loading_0.SmallToastEnable);
        Assert.False(view.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Cancelling only marks the toast, which stays in the queue until its turn comes and is then
    /// passed over. A toast that has been closed keeps the state SHOW, so that state alone does not
    /// tell that it is on screen.
    /// </summary>
    [Fact]
    public void A_cancelled_toast_is_skipped()
    {
        var first = SmallNoticeToast.Push("하나", SmallNoticeToast.TOAST_ICON_TYPE.CHECK, 1);
        var second = SmallNoticeToast.Push("둘", SmallNoticeToast.TOAST_ICON_TYPE.CHECK, 1);
        var third = SmallNoticeToast.Push("셋", SmallNoticeToast.TOAST_ICON_TYPE.CHECK, 1);
        second.state = SmallToastState.CANCELED;
        Loading_0.CloseSmallToast();
        Frames(3);
        Assert.Equal(SmallToastState.SHOW, third.state);
        Assert.Single(Loading_0.SmallToasts);
        Assert.Equal(SmallToastState.SHOW, first.state);
    }

    [Fact]
    public void A_111_notice_is_a_small_toast_for_twelve_seconds()
    {
        Loading_0.SetQVSCommand(QRV_QVS_COMMAND.C111, "공지");
        var toast = Assert.IsType<SmallNoticeToast>(Loading_0.SmallToasts.Single());
        Assert.Equal(12f, toast.delay);
        Assert.False(Loading_0.BigToastEnable);
    }

    /// <summary>
    /// A notice with showOverride false gives way to the one already open, and the C000 command
    /// with an empty text does not close it either. The 121 frames make 12.1 seconds, which
    /// outlasts the notice, and three more let the view close.
    /// </summary>
    [Fact]
    public void A_333_notice_replaces_an_open_big_toast_but_a_quiet_replay_does_not()
    {
        var view = (BigToastView)Loading_0.Instance!.BigToastNotice!;
        Loading_0.SetQVSCommand(QRV_QVS_COMMAND.C333, "첫째");
        Loading_0.SetQVSCommand(QRV_QVS_COMMAND.C333, "둘째");
        Assert.Equal("둘째", view.Shown);
        Loading_0.SetQVSCommand(QRV_QVS_COMMAND.C555, "셋째", showOverride: false);
        Assert.Equal("둘째", view.Shown);
        Loading_0.SetQVSCommand(QRV_QVS_COMMAND.C000, "");
        Assert.True(Loading_0.BigToastEnable);

        Frames(121, 0.1f);
        Frames(3, 0.1f);
        Assert.False(Loading_0.BigToastEnable);
        Assert.False(view.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_big_toast_moves_an_open_small_toast_aside_and_back()
    {
        var small = Loading_0.Instance!.SmallToastNotify!;
        var rt = ((SmallToastView)small).SceneObject.RectTransform!;
        // The 30 seconds keep the small toast open through the whole test, so its return to the
        // old position can be seen after the big one, shown for 1 second, has gone.
        SmallNoticeToast.Push("작은", SmallNoticeToast.TOAST_ICON_TYPE.CHECK, 30);
        var home = rt.AnchoredPosition;
        Loading_0.ShowBigToast("큰", 1);
        Assert.NotEqual(home, rt.AnchoredPosition);
        Frames(15, 0.1f);
        Assert.Equal(home, rt.AnchoredPosition);
        Assert.True(Loading_0.SmallToastEnable);
    }

    [Fact]
    public void The_refund_guide_shows_while_any_screen_keeps_it_open()
    {
        // A close with nothing open must not count below zero. If it did, the count would go from
        // -1 through two opens to 1 and reach 0 at the next close, hiding the guide while one
        // screen still needs it.
        Loading_0.CloseRefundGuide();
        Loading_0.OpenRefundGuide("Store");
        Loading_0.OpenRefundGuide("Package");
        Loading_0.CloseRefundGuide();
        Assert.True(Loading_0.CheckRefundGuide());
        Loading_0.CloseRefundGuide();
        Assert.False(Loading_0.CheckRefundGuide());
    }

    [Fact]
    public void The_refund_guide_button_opens_the_guide_page_in_the_web_view()
    {
        QTL_Environment.Instance.SetHost("web", "https://web.test/");
        Connect();
        Loading_0.Instance!.OBB_GoRefundGuide();
        Assert.Contains("OpenWebView(WebView,https://web.test/xvkr/gamerule/guide.htm?go=refund|kGuide||MODALESS|SHOP_INFO)", Popups.Calls);
    }

    /// <summary>
    /// The overlay belongs to the manager object, but the caller table is static, so registering
    /// and resetting callers must work with the manager destroyed.
    /// </summary>
    [Fact]
    public void Without_a_platform_manager_there_is_no_overlay_and_the_table_still_works()
    {
        EngineObject.DestroyImmediate(QRVManager.Instance!.SceneObject);
        Loading_0.ClearAll();
        var c = new Caller();
        // A new manager would be made by the next access; here nobody makes one.
        Loading_0.ShowLoading(c, false, 10);
        Assert.Equal(1, Loading_0.CallerCount);
        Loading_0.Reset();
        Assert.Equal(0, Loading_0.CallerCount);
    }
}

[Collection(StartupCollection.Name)]
public sealed class HiddenToastViewTests : StartupTest
{
    /// <summary>
    /// An inactive view cannot play its closing over frames, so the next toast has to be shown
    /// during the close call itself; no frame runs before the checks.
    /// </summary>
    [Fact]
    public void A_toast_closed_while_its_view_is_hidden_still_lets_the_next_one_show()
    {
        var first = SmallNoticeToast.Push("하나", SmallNoticeToast.TOAST_ICON_TYPE.CHECK, 5);
        var second = SmallNoticeToast.Push("둘", SmallNoticeToast.TOAST_ICON_TYPE.CHECK, 5);
        ((SmallToastView)Loading_0.Instance!.SmallToastNotify!).SceneObject.SetActive(false);
        Loading_0.CloseSmallToast();
        Assert.Equal(SmallToastState.SHOW, second.state);
        Assert.Equal("둘", ((SmallToastView)Loading_0.Instance.SmallToastNotify!).Shown);
        Assert.Equal(SmallToastState.SHOW, first.state);
    }
}
