/*
 * Checks the tab bar, its badge, and a set of general scene helpers. The tab tests share a fixture
 * from the constructor: three tabs with a panel each, an empty entry and a panel tied to no tab,
 * with selections recorded through the bar's callback. Tests then open, click, hide or rename tabs
 * and compare looks, panels and recorded names. The utility tests build their own objects and
 * drive a countdown coroutine frame by frame.
 */
using Matgo.Core;
using Matgo.Engine;
using Xunit;

namespace Matgo.Tests.Core.Widgets;

public class TabTests : EngineTestBase
{
    private readonly QTLTab _tab;
    private readonly List<QTLTabItem> _items = new();
    private readonly List<QTLTabContents> _panels = new();
    private readonly List<string> _selected = new();
    private readonly QTLTabContents _free;

    /// <summary>
    /// Stands in for a badge and keeps each post with its type, so a test can see exactly what the
    /// tab forwarded.
    /// </summary>
    private sealed class RecordingPost : ITabPostTxt
    {
        public List<(string? text, int type)> Posts { get; } = new();
        public void setPost(string? postStr, int type) => Posts.Add((postStr, type));
    }

    private readonly RecordingPost _post = new();

    /// <summary>
    /// The items and panels are wired between BeginBuild and EndBuild, so their references are
    /// complete when the build closes. The callback is attached afterwards, so _selected does not
    /// contain a selection made during the build.
    /// </summary>
    public TabTests()
    {
        Host.BeginBuild();
        var bar = new SceneObject("bar", ui: true);
        _tab = bar.AddComponent<QTLTab>();
        for (int i = 0; i < 3; i++)
        {
            var obj = new SceneObject("tab" + i, ui: true);
            obj.Transform.SetParent(bar.Transform, false);
            var item = obj.AddComponent<QTLTabItem>();
            item.tab = _tab;
            item.activeTab = new SceneObject("on", ui: true);
            item.deactiveTab = new SceneObject("off", ui: true);
            item.activeTab.SetActive(false);
            // Tab 1 gets no name widgets, which gives the naming tests an item that cannot show or
            // return a name.
            if (i != 1)
            {
                item.onTabName = item.activeTab.AddComponent<Matgo.Engine.Text>();
                item.offTabName = item.deactiveTab.AddComponent<Matgo.Engine.Text>();
                item.tabName = "탭" + i;
            }
            _items.Add(item);
            _tab.itemList.Add(item);

            var panel = new SceneObject("panel" + i, ui: true).AddComponent<QTLTabContents>();
            panel.tabItem = item;
            _panels.Add(panel);
            _tab.contentsList.Add(panel);
        }
        _tab.itemList.Insert(3, null); // an empty entry is skipped
        // This panel has no tabItem, so a change of selection must leave it visible.
        _free = new SceneObject("free panel", ui: true).AddComponent<QTLTabContents>();
        _tab.contentsList.Add(_free);
        _items[0].noticeTxt = _post;
        Host.EndBuild();
        _tab.callBack += item => _selected.Add(item.SceneObject.Name);
    }

    /// <summary>
    /// Visibility of the three tab panels in tab order; the free panel is not included.
    /// </summary>
    private bool[] Shown => _panels.Select(p => p.SceneObject.ActiveSelf).ToArray();

    [Fact]
    public void A_selection_shows_its_look_and_panel_and_reaches_the_feature_last()
    {
        // The list filled in the constructor has been emptied by now, yet the panels still follow
        // the selection below. Code that runs after setup cannot find the panels through
        // contentsList.
        Assert.Empty(_tab.contentsList);
        _tab.OpenTab(1);
        Assert.Equal(new[] { false, true, false }, Shown);
        Assert.Equal(new[] { false, true, false }, _items.Select(i => i.activeTab!.ActiveSelf));
        Assert.Equal(new[] { true, false, true }, _items.Select(i => i.deactiveTab!.ActiveSelf));
        Assert.True(_free.SceneObject.ActiveSelf);
        Assert.Equal(new[] { "tab1" }, _selected);
    }

    [Fact]
    public void A_click_on_the_selected_tab_broadcasts_nothing_but_open_tab_does()
    {
        var sfx = (SfxStandIn)CoreServices.Sfx;
        _items[2].OBB_OnClickTabItem();
        // The repeated click plays its sound again but raises no callback. OpenTab below does the
        // reverse: it raises the callback for the tab already selected and plays no sound.
        _items[2].OBB_OnClickTabItem();
        Assert.Equal(new[] { "tab2" }, _selected);
        Assert.Equal(new[] { "PlaySound(0)", "PlaySound(0)" }, sfx.Calls);
        _tab.OpenTab(2);
        Assert.Equal(new[] { "tab2", "tab2" }, _selected);
        Assert.Equal(2, sfx.Calls.Count);
    }

    [Fact]
    public void Index_operations_ignore_indices_past_the_end()
    {
        // The list has four entries counting the empty one, so 5 is past the end and is ignored.
        // The tolerance covers that side only: -1 throws.
        _tab.OpenTab(5);
        Assert.Empty(_selected);
        Assert.False(_tab.IsTabActive(5));
        Assert.True(_tab.IsTabActive(0));
        _tab.HideTab(0);
        Assert.False(_tab.IsTabActive(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => _tab.OpenTab(-1));
    }

    [Fact]
    public void Names_and_badges()
    {
        _tab.setTabName(0, "설정");
        Assert.Equal("설정", _items[0].offTabName!.Value);
        _tab.setTabName(1, "ignored");
        var names = _tab.GetTabNames();
        // The result has a key for each list position. Tab 1 has no name widgets and position 3 is
        // the empty entry, so both give an empty string instead of being left out.
        Assert.Equal(new Dictionary<int, string> { [0] = "설정", [1] = "", [2] = "탭2", [3] = "" }, names);
        _tab.setTabPost(0, "3");
        _tab.setTabPost(1, "5"); // no badge widget: nothing
        Assert.Equal(new[] { ((string?)"3", TabPostType.TABPOST_TYPE_BASIC) }, _post.Posts);
    }

    /// <summary>
    /// Null, empty and "0" all count as nothing to show. Their expected height is 0 because a
    /// hidden badge leaves its background unsized.
    /// </summary>
    [Theory]
    [InlineData(null, false, 0f)]
    [InlineData("", false, 0f)]
    [InlineData("0", false, 0f)]
    [InlineData("12", true, 34f)]
    public void The_badge_hides_for_nothing_and_sizes_to_its_text(string? text, bool shown, float height)
    {
        var obj = new SceneObject("badge", ui: true);
        var badge = obj.AddComponent<TabPostBadge>();
        var bg = new SceneObject("bg", ui: true);
        bg.Transform.SetParent(obj.Transform, false);
        badge.background = bg.AddComponent<Image>();
        // Cleared first, so that a size found later must have been written by setPost.
        badge.background.RectTransform.SizeDelta = default;
        var lbl = new SceneObject("label", ui: true);
        lbl.Transform.SetParent(obj.Transform, false);
        badge.label = lbl.AddComponent<Matgo.Engine.Text>();
        badge.setPost(text, TabPostType.TABPOST_TYPE_NEW);
        Assert.Equal(shown, obj.ActiveSelf);
        Assert.Equal(height, badge.background.RectTransform.SizeDelta.Y);
        // The width is two thirds of the text's preferred width plus 24: a text 30 wide would give
        // 44.
        if (shown)
            Assert.Equal(badge.label.PreferredWidth * 2 / 3 + 24, badge.background.RectTransform.SizeDelta.X, 3);
    }
}

public class EngineUtilityTests : EngineTestBase
{
    /// <summary>
    /// An empty behaviour that serves only to host the coroutines.
    /// </summary>
    private sealed class Runner : Behaviour { }

    [Fact]
    public void A_countdown_label_counts_on_the_scaled_clock_and_ends_by_its_place()
    {
        // The countdown's ending depends on the object two levels above the label, hence the
        // three-level chain. Under "Banner" that object is switched off and handed to the
        // callback.
        var grand = new SceneObject("Banner", ui: true);
        var parent = new SceneObject("parent", ui: true);
        parent.Transform.SetParent(grand.Transform, false);
        var labelObj = new SceneObject("label", ui: true);
        labelObj.Transform.SetParent(parent.Transform, false);
        var label = labelObj.AddComponent<Matgo.Engine.Text>();
        var runner = new SceneObject("runner").AddComponent<Runner>();
        SceneObject? handed = null;

        runner.StartRoutine(QtlUtil.FunctionUtil.SetTimerText("3", label, true, "", o => handed = o));
        // The first text is there before any frame has run, so starting the routine writes it
        // immediately.
        Assert.Equal("00:00:03", label.Value);
        Frame(1f);
        Assert.Equal("00:00:02", label.Value);
        // With the scale at 0 a five second frame takes nothing off the count. The scale must
        // return to 1 before the remaining seconds can run out.
        Time.TimeScale = 0;
        Frame(5f);
        Assert.Equal("00:00:02", label.Value);
        Time.TimeScale = 1;
        Frame(1f, 3);
        Assert.False(grand.ActiveSelf);
        Assert.Same(grand, handed);

        grand.SetActive(true);
        // Under this name the countdown ends by writing a closing text into the label, so the
        // object is made active again and renamed before the second run.
        grand.Name = "StoreGoodsList";
        var done = false;
        runner.StartRoutine(QtlUtil.FunctionUtil.SetTimerText("1", label, true, "", null));
        Frame(1f, 2);
        Assert.Equal("판매종료", label.Value);
        // The callback variant, under the same parent name, leaves the zero time in the label and
        // calls back instead.
        runner.StartRoutine(QtlUtil.FunctionUtil.SetTimerTextCallBack("1", label, true, "", () => done = true));
        Frame(1f, 2);
        Assert.Equal("00:00:00", label.Value);
        Assert.True(done);
    }

    [Fact]
    public void Safe_object_helpers()
    {
        var obj = new SceneObject("o", ui: true);
        QtlUtil.FunctionUtil.SetSafeActive(null, true);
        QtlUtil.FunctionUtil.SetSafeActive(obj, false);
        Assert.False(obj.ActiveSelf);
        var gateway = (SceneGatewayStandIn)CoreServices.SceneGateway;
        // The helper sets the state both ways: it turns the inactive object on while the scene is
        // not hidden, and off once the gateway lists it.
        QtlUtil.FunctionUtil.CheckInactiveWithHiddenScene(obj, pConst.Move.GoldCar);
        Assert.True(obj.ActiveSelf);
        gateway.Hidden.Add(pConst.Move.GoldCar);
        QtlUtil.FunctionUtil.CheckInactiveWithHiddenScene(obj, pConst.Move.GoldCar);
        Assert.False(obj.ActiveSelf);

        QtlUtil.FunctionUtil.SetSizeDeltaX(obj.RectTransform, 321);
        Assert.Equal(321, obj.RectTransform!.SizeDelta.X);
        var image = obj.AddComponent<Image>();
        QtlUtil.FunctionUtil.SetAlpha(image, 0.5f);
        Assert.Equal(0.5f, image.Color.A);
        Util.setXPColor(25, image);
        Assert.Equal(Color.FromBytes(150, 191, 37), image.Color);

        Assert.False(QTLObject.IsNull(obj));
        QTLObject.SafeDestroy(obj); // outside a frame: at once
        // The variable still holds its reference after destruction, so a plain null test would
        // miss it; IsNull reports the destroyed state. The second SafeDestroy must accept such an
        // object without throwing.
        Assert.True(QTLObject.IsNull(obj));
        QTLObject.SafeDestroy(obj);
    }
}
