/*
 * Checks helpers that work around popups: closing on a press elsewhere, one list per scene, a
 * message box with a link, and who may destroy a shown texture. The press tests place objects on a
 * canvas and feed pointer input through frames, so the hit test decides what was pressed. The
 * others build a popup or widget, call it directly and read the state it leaves behind.
 */
using System.Numerics;
using Matgo.Engine;
using Matgo.Game;
using Xunit;

namespace Matgo.Tests.Game.Ui;

/// <summary>Mini popups, press-outside triggers, instant lists and the content message box.</summary>
[Collection(UiCollection.Name)]
public sealed class PopupHelperTests : UiTestBase
{
    private SceneObject Canvas()
    {
        var c = new SceneObject("Canvas", ui: true);
        c.AddComponent<Canvas>();
        return c;
    }

    /// <summary>
    /// A press counts when the pointer goes down, so the button is up in the frame before and again
    /// after. This lets presses follow one another without merging into one.
    /// </summary>
    private void Press(Vector2 at)
    {
        Frame(input: new InputSnapshot { PointerPosition = at });
        Frame(input: new InputSnapshot { PointerPosition = at, PointerDown = true });
        Frame(input: new InputSnapshot { PointerPosition = at });
    }

    [Fact]
    public void A_mini_popup_stays_for_a_press_on_itself_or_its_opener_and_closes_for_one_elsewhere()
    {
        var canvas = Canvas();
        var opener = UiBuild.Centered("Opener", canvas.Transform, new(-400, 0), new(100, 100));
        // Only graphics that take raycasts can be hit. Without this the press on the opener would
        // count as empty space and close the popup.
        UiBuild.Img(opener, null, raycast: true);
        var mini = UiBuild.Centered("Mini", canvas.Transform, new(200, 0), new(200, 200));
        UiBuild.Img(mini, null, raycast: true);
        var popup = mini.AddComponent<MiniPopup>();
        popup.SetOpener(opener);
        int closes = 0;
        popup.SetClose(() => closes++);
        Frame();

        // The canvas centre is at (640, 360), so the opener at x -400 lies at screen x 240, and
        // the mini popup at x 200 lies at 840.
        Press(new(240, 360)); // the opener (screen pixels, y down)
        Press(new(840, 360)); // the mini popup
        Assert.Equal(0, closes);
        Press(new(640, 650)); // empty space
        Assert.Equal(1, closes);
    }

    [Fact]
    public void A_press_outside_the_watched_graphic_fires_the_trigger_unless_the_overlay_is_up()
    {
        var canvas = Canvas();
        var panel = UiBuild.Centered("Panel", canvas.Transform, Vector2.Zero, new(200, 200));
        UiBuild.Img(panel, null, raycast: true);
        var trigger = panel.AddComponent<PointerDownOusideTrigger>();
        int fired = 0;
        trigger.m_event = () => fired++;
        Frame();
        Press(new(640, 360));
        Assert.Equal(0, fired);
        Press(new(50, 50));
        Assert.Equal(1, fired);
        // While the loading overlay is up, the same press that fired before must be ignored.
        Loading.IsLoading = true;
        Press(new(50, 50));
        Assert.Equal(1, fired);
    }

    private sealed class FeatureList : InstantPopupList<FeatureList> { }

    [Fact]
    public void An_instant_list_is_one_per_scene_and_made_again_in_the_next_one()
    {
        var first = FeatureList.Instance;
        Assert.NotNull(first);
        Assert.Same(first, FeatureList.Instance);
        Assert.Same(Manager.SceneObject, first!.SceneObject);

        SceneManager.Register("Next", _ => { });
        SceneManager.LoadScene("Next");
        // The list lives on the popup manager's object, so it goes with the old scene, and
        // Instance stays null until a manager exists again.
        Assert.Null(FeatureList.Instance); // no popup manager in the new scene yet
        PopupManager.Create();
        var second = FeatureList.Instance;
        Assert.NotNull(second);
        Assert.NotSame(first, second);
    }

    /// <summary>
    /// Without a link the OK button is switched off. The heights 394 and 395 stand on either side
    /// of the limit where scrolling begins, and are given to ScrollsAt directly, not measured from
    /// the popup.
    /// </summary>
    [Theory]
    [InlineData("", true, 394f, false)]
    [InlineData("event/1", false, 395f, true)]
    public void The_content_message_box_enables_its_link_and_scrolls_only_when_tall(string link, bool okOff, float height, bool scrolls)
    {
        Resources.RegisterTemplate("test/msgbox", () =>
        {
            var o = new SceneObject("MsgBox", ui: true);
            var ok = UiBuild.Button<PopupButton>("Ok", o.Transform, default, new(192, 80), POPUP_BUTTON_TYPE.NONE, "이동");
            var p = o.AddComponent<MsgBoxContentPopup>();
            p.ButtonList.Add(new SimplePopupButton { button = ok, buttonType = POPUP_BUTTON_TYPE.OK });
            p.title = UiBuild.Label(UiBuild.Centered("Title", o.Transform, default, new(400, 40)), "", 28, Color.Black);
            p.content = UiBuild.Label(UiBuild.Centered("Content", o.Transform, default, new(400, 40)), "", 24, Color.Black, wrap: true);
            return o;
        });
        var popup = Manager.OpenPopupPrefab(new PopupPrefab("test/msgbox", ePOPUP_TYPE.LOCAL_NORMAL))!.GetComponent<MsgBoxContentPopup>()!;
        popup.SetPopup(null, new[] { "제목", "내용", "", "N", link });
        Assert.Equal(("제목", "내용"), (popup.title!.Value, popup.content!.Value));
        Assert.Equal(okOff, popup.ButtonList[0].button!.IsSwitchedOff);
        Assert.Same(okOff ? PopupUIData.Instance!.button_a_off_9 : PopupUIData.Instance!.button_a_9, popup.ButtonList[0].button!.bg!.Sprite);
        Assert.Equal(scrolls, MsgBoxContentPopup_0.ScrollsAt(height));

        // One text is too few for this box, so the call changes nothing and the old title stays.
        popup.SetPopup(null, new[] { "짧음" });
        Assert.Equal("제목", popup.title.Value);
    }

    [Fact]
    public void A_shown_texture_of_the_caller_is_never_destroyed_but_a_downloaded_one_is()
    {
        var obj = new SceneObject("Pic", ui: true);
        var raw = obj.AddComponent<RawImage>();
        var download = obj.AddComponent<ImageDownload>();
        var own = new Texture("own", new ImageData(2, 2));
        // This flag says that the component owns the texture on show. Set by hand, it makes "own"
        // pass for a download, which must be released when another takes its place.
        download.IsTextureDownload = true;
        raw.Texture = own;
        var callers = new Texture("callers", new ImageData(2, 2));
        bool? answered = null;
        download.Load(callers, ok => answered = ok);
        Assert.True(answered);
        Assert.True(own.IsReleased);
        download.Clear();
        // A texture passed in stays the caller's: Clear only takes it off the image and disables
        // the image.
        Assert.False(callers.IsReleased);
        Assert.False(raw.Enabled);
        Assert.Null(raw.Texture);
    }
}
