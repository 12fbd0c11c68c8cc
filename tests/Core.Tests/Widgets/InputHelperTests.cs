/*
 * Exercises small input and screen helpers: the wheel constrainer on a scroll area, the touch
 * keyboard wrapper, the tooltip trigger and the framed camera viewport. The tests build their own
 * scene objects, call the helper or raise an event, then read the resulting position, text or
 * rectangle. Work that a helper defers becomes visible after Frame() from the base class. Several
 * tests write static state such as TouchScreenKeyboard.Open and ScreenEvents.CurrentViewport,
 * which outlives a single test.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Xunit;

namespace Matgo.Tests.Core.Widgets;

public class InputHelperTests : EngineTestBase
{
    /// <summary>
    /// Builds a 500 x 700 view whose content is anchored and pivoted at its top centre, so an
    /// AnchoredPosition.Y of 0 means scrolled to the top and larger values mean scrolled down.
    /// </summary>
    private (QTLScrollRectWheelConstrainer constrainer, ScrollRect scroll, RectTransform content) MakeScroll(MovementType movement, float contentHeight)
    {
        var view = new SceneObject("view", ui: true);
        view.RectTransform!.SizeDelta = new Vector2(500, 700);
        var content = new SceneObject("content", ui: true);
        content.Transform.SetParent(view.Transform, false);
        var rect = content.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(500, contentHeight);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = rect;
        scroll.Horizontal = false;
        scroll.MovementType = movement;
        return (view.AddComponent<QTLScrollRectWheelConstrainer>(), scroll, rect);
    }

    /// <summary>
    /// A tenth of the 700 high view is 70. Content of 300 fits, so its lower limit is 0 - 70 = -70,
    /// and a push to -50 already lies inside that. Content of 2000 overflows by 1300, so its upper
    /// limit is 1370. Unrestricted movement is left where it was pushed.
    /// </summary>
    [Theory]
    [InlineData(MovementType.Elastic, 300f, -200f, -70f)]
    [InlineData(MovementType.Clamped, 300f, -50f, -50f)]
    [InlineData(MovementType.Elastic, 2000f, 1500f, 1370f)]
    [InlineData(MovementType.Unrestricted, 300f, -200f, -200f)]
    public void The_wheel_leaves_the_content_within_a_tenth_of_the_view(MovementType movement, float height, float pushedTo, float endsAt)
    {
        var (constrainer, _, content) = MakeScroll(movement, height);
        content.AnchoredPosition = new Vector2(0, pushedTo);
        constrainer.Constrain();
        Assert.Equal(endsAt, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void The_constraint_runs_again_after_the_scroll_area_moved_the_content()
    {
        var (constrainer, _, content) = MakeScroll(MovementType.Elastic, 300f);
        constrainer.OnScroll(new PointerEventData());
        content.AnchoredPosition = new Vector2(0, -300); // moved by a handler that ran after
        // The position was overwritten after OnScroll returned, so the -70 can come only from a
        // constraint pass that runs during this frame.
        Frame();
        Assert.Equal(-70f, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void A_second_keyboard_request_is_dropped_and_a_cancelled_one_gives_the_empty_text()
    {
        var opened = new List<TouchScreenKeyboard>();
        // The opener is a static delegate, so it is saved here and put back in the finally block
        // even when an assertion throws. The replacement keeps each keyboard it creates, letting
        // the test act as the user.
        var saved = TouchScreenKeyboard.Open;
        TouchScreenKeyboard.Open = t => { var k = new TouchScreenKeyboard(t); opened.Add(k); return k; };
        try
        {
            var helper = new SceneObject("kb").AddComponent<QTLTouchScreenKeyboard>();
            var results = new List<string>();
            helper.Run("친구", r => results.Add("first:" + r));
            helper.Run("other", r => results.Add("second:" + r));
            // The first request is still open, so the second neither opens a keyboard nor has its
            // callback run later: the result list below holds the first answer alone.
            Assert.Single(opened);
            opened[0].text = "typed";
            Frame();
            // Typing by itself reports nothing; the callback waits for Done and the frame after
            // it.
            Assert.Empty(results);
            opened[0].Done();
            Frame();
            Assert.Equal(new[] { "first:typed" }, results);

            helper.Run("again", r => results.Add("third:" + r));
            opened[1].text = "typed but cancelled";
            // Cancelling still answers the caller, but with empty text in place of what was typed.
            // It also shows that a finished keyboard frees the helper for another request.
            opened[1].Cancel();
            Frame();
            Assert.Equal("third:", results[^1]);
        }
        finally
        {
            TouchScreenKeyboard.Open = saved;
        }
    }

    [Fact]
    public void The_tooltip_follows_the_pointer()
    {
        var obj = new SceneObject("tip", ui: true);
        var helper = obj.AddComponent<QTLToolTipHelper>();
        helper.tooltipString = "도움말";
        var layer = (ToolTipStandIn)CoreServices.ToolTip!;
        helper.OnPointerEnter(new PointerEventData());
        Assert.Equal("도움말", layer.ShownText);
        Assert.Same(obj.RectTransform, layer.Target);
        helper.OnPointerExit(new PointerEventData());
        Assert.Null(layer.ShownText);
    }

    /// <summary>
    /// The framed case leaves 0.15 on both sides of 0.7, which adds up to 1; the other store fills
    /// the whole viewport.
    /// </summary>
    [Theory]
    [InlineData("QUILN_STORE", 0.15f, 0.7f)]
    [InlineData("GOOGLE_PLAY", 0f, 1f)]
    public void A_framed_scene_is_centred_and_scaled(string store, float origin, float size)
    {
        EnvironmentLoader.AddOverride("storeType", store);
        ScreenEvents.CurrentViewport = new Rect(0, 0, 1, 1);
        var obj = new SceneObject("camera");
        var camera = obj.AddComponent<ViewportCamera>();
        obj.AddComponent<FrameSceneScreen>();
        Assert.Equal(new Rect(origin, origin, size, size), camera.rect, new RectComparer());

        // A letterbox viewport must not move the frame, whereas the reset below gives the full
        // rectangle for both stores.
        ScreenEvents.Raise(SCREEN_CHANGE_EVENT_MSG.SET_VIEWPORT_LETTERBOX, new Rect(0.1f, 0, 0.8f, 1));
        Assert.Equal(new Rect(origin, origin, size, size), camera.rect, new RectComparer());
        ScreenEvents.Raise(SCREEN_CHANGE_EVENT_MSG.RESET_VIEWPORT, default);
        Assert.Equal(new Rect(0, 0, 1, 1), camera.rect);
        EngineObject.DestroyImmediate(obj);
        // Nothing is asserted after this event: the test passes if raising it with the camera
        // object destroyed does not throw. The static viewport is then set back to full size.
        ScreenEvents.Raise(SCREEN_CHANGE_EVENT_MSG.UPDATE_VIEWPORT, new Rect(0, 0, 0.5f, 0.5f));
        ScreenEvents.CurrentViewport = new Rect(0, 0, 1, 1);
    }

    /// <summary>
    /// Compares with a tolerance because fractions such as 0.15 and 0.7 have no exact float form.
    /// </summary>
    private sealed class RectComparer : IEqualityComparer<Rect>
    {
        public bool Equals(Rect a, Rect b) =>
            MathF.Abs(a.X - b.X) < 1e-4 && MathF.Abs(a.Y - b.Y) < 1e-4 && MathF.Abs(a.Width - b.Width) < 1e-4 && MathF.Abs(a.Height - b.Height) < 1e-4;
        /// <summary>
        /// Two rectangles equal within the tolerance could otherwise hash differently, so one
        /// constant keeps Equals and GetHashCode consistent.
        /// </summary>
        public int GetHashCode(Rect r) => 0;
    }
}
