/*
 * Checks how the popup manager stacks, shows and closes popups, and where it sends the back key.
 * The constructor registers a template whose objects are numbered as they are created, Open puts
 * one on the manager, and Shown reads the visible children back in drawing order, so an expected
 * stack can be written as a list of names. Popup changes that take time, such as scaling, removal
 * and the clean-up of destroyed popups, are seen only after Frame or Run has moved the engine on.
 * The back key test swaps in a popup that counts its key calls instead of closing.
 */
using System.Numerics;
using Matgo.Engine;
using Matgo.Game;
using Xunit;

namespace Matgo.Tests.Game.Ui;

/// <summary>
/// The tests read and set static state such as PopupManager_0.Instance and Loading.IsLoading. xUnit
/// runs the classes of one collection one after another, so they can't disturb each other's values.
/// </summary>
[Collection(UiCollection.Name)]
public sealed class PopupManagerTests : UiTestBase
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so numbering restarts at 0 and P0 is the
    /// first popup a case opens. Only a template that really runs uses up a number.
    /// </summary>
    private int _made;

    public PopupManagerTests()
    {
        Resources.RegisterTemplate("test/Plain", () =>
        {
            var o = new SceneObject("P" + _made++, ui: true);
            o.AddComponent<Popup>();
            return o;
        });
    }

    /// <summary>
    /// The null-forgiving mark holds only for types the manager accepts. Tests of refused opens
    /// call the manager directly and check for null.
    /// </summary>
    private SceneObject Open(ePOPUP_TYPE type) => Manager.OpenPopupPrefab(new PopupPrefab("test/Plain", type))!;

    /// <summary>The popups root's shown children in drawing order, as names ("BG" for the dim background).</summary>
    private List<string> Shown() => Manager.PopupsRoot!.Transform.Children
        .Where(t => t.SceneObject.ActiveSelf)
        .Select(t => ReferenceEquals(t.SceneObject, Manager.popupBG) ? "BG" : t.SceneObject.Name)
        .ToList();

    /// <summary>
    /// The numbers are cast to ePOPUP_TYPE and the names follow the opening order. In the third row
    /// P0 and P1 are type 3 and P2 to P4 type 1: type 1 is drawn below type 3 although it opened
    /// later, and P2, the oldest of the lower group, is hidden. In the last row types 0, 2, 1 are
    /// drawn as 0, 1, 2.
    /// </summary>
    public static TheoryData<int[], string[]> Stacks => new()
    {
        // Five of type 1: the oldest is hidden, the background lies between the third and the fourth.
        { new[] { 1, 1, 1, 1, 1 }, new[] { "P1", "P2", "P3", "BG", "P4" } },
        // Three of type 1 and two of type 3: the oldest type-1 popup gives way.
        { new[] { 1, 1, 1, 3, 3 }, new[] { "P1", "P2", "P3", "BG", "P4" } },
        { new[] { 3, 3, 1, 1, 1 }, new[] { "P3", "P4", "P0", "BG", "P1" } },
        { new[] { 4, 4, 4, 4, 4 }, new[] { "P1", "P2", "P3", "BG", "P4" } },
        { new[] { 0, 2, 1 }, new[] { "P0", "P2", "BG", "P1" } },
    };

    [Theory]
    [MemberData(nameof(Stacks))]
    public void At_most_four_popups_show_grouped_by_layer_with_the_background_under_the_top_one(int[] types, string[] expected)
    {
        // No frame runs between the opens and the check, so the order and the background must be
        // settled inside the open call itself.
        foreach (var t in types) Open((ePOPUP_TYPE)t);
        Assert.Equal(expected, Shown());
        Assert.True(PopupManager_0.bgVisible);
    }

    [Fact]
    public void Closing_the_top_popup_shows_the_hidden_one_again_and_the_last_close_hides_the_background()
    {
        // ToList matters: Select is lazy, and each new pass over it would open five more popups.
        var popups = Enumerable.Range(0, 5).Select(_ => Open(ePOPUP_TYPE.LOCAL_NORMAL)).ToList();
        Assert.False(popups[0].ActiveSelf);

        // Removing P4 leaves four, which all fit, so P0 returns at the bottom and the background
        // moves down to lie under P3.
        Manager.ClosePopupReal(popups[4]);
        Frame();
        Assert.Equal(new[] { "P0", "P1", "P2", "BG", "P3" }, Shown());

        foreach (var p in popups.Take(4)) Manager.ClosePopupReal(p);
        Frame();
        Assert.Empty(Manager.popupList);
        Assert.False(PopupManager_0.bgVisible);
    }

    [Fact]
    public void Popups_open_at_0_7_and_grow_to_full_size_and_the_close_shrinks_to_0_9_before_removal()
    {
        var popup = Open(ePOPUP_TYPE.LOCAL_NORMAL);
        // Read before any frame has run, so the start scale has to be set by the open call and not
        // by the first animation step.
        Assert.Equal(0.7f, popup.Transform.LocalScale.X, 3);
        Frame();
        Assert.Contains("sfx/open_popup", PlayedClips);
        Run(0.3f);
        Assert.Equal(1f, popup.Transform.LocalScale.X, 3);

        // ClosePopup plays the shrink first, unlike ClosePopupReal. One frame later the popup is
        // still alive with a scale between 1 and 0.9, and it is gone once 0.15 more has run.
        Manager.ClosePopup(popup);
        Frame();
        Assert.True(popup.IsAlive);
        Assert.InRange(popup.Transform.LocalScale.X, 0.9f, 1f);
        Run(0.15f);
        Assert.False(popup.IsAlive);
        Assert.Empty(Manager.popupList);
    }

    [Fact]
    public void Refused_and_failed_opens_change_nothing()
    {
        // The template exists here, so the null comes from the type 5 alone. The next lines fail
        // for other reasons: an unregistered path, a null prefab and an empty bundle path.
        Assert.Null(Manager.OpenPopupPrefab(new PopupPrefab("test/Plain", (ePOPUP_TYPE)5)));
        Assert.Null(Manager.OpenPopupPrefab(new PopupPrefab("test/Missing", ePOPUP_TYPE.LOCAL_NORMAL)));
        Assert.Null(Manager.OpenPopupPrefab((PopupPrefab?)null));
        Assert.Null(Manager.OpenBundlePopupPrefab("", ePOPUP_TYPE.LOCAL_NORMAL));
        Assert.Empty(Manager.popupList);
    }

    [Fact]
    public void CheckExist_finds_the_older_of_two_and_CloseAll_removes_everything_at_once()
    {
        var first = Open(ePOPUP_TYPE.LOCAL_NORMAL);
        Open(ePOPUP_TYPE.LOCAL_NORMAL);
        Open(ePOPUP_TYPE.GLOBAL_NORMAL);
        // The lookup goes by template path, which all three popups share, so getting the first one
        // back proves that the oldest match wins.
        Assert.Same(first, Manager.CheckExist("test/Plain"));

        Manager.CloseAllPopup();
        Frame();
        Assert.Empty(Manager.popupList);
        Assert.False(PopupManager_0.bgVisible);
        Assert.Null(Manager.CheckExist("test/Plain"));
    }

    [Fact]
    public void The_background_waits_for_the_loading_overlay_and_destroyed_popups_leave_the_list_within_a_second()
    {
        // Must be set before the open, because the background is decided while the popup opens.
        // Clearing the flag alone doesn't bring it back; UpdateLoading applies the change.
        Loading.IsLoading = true;
        var popup = Open(ePOPUP_TYPE.LOCAL_NORMAL);
        Assert.False(PopupManager_0.bgVisible);
        Loading.IsLoading = false;
        Manager.UpdateLoading();
        Assert.True(PopupManager_0.bgVisible);

        EngineObject.Destroy(popup);
        Frame();
        // Destroying the object goes round the manager, so the entry outlives the frame. The later
        // run of 1.1 is long enough for the manager to drop it and hide the background.
        Assert.Single(Manager.popupList);
        Run(1.1f);
        Assert.Empty(Manager.popupList);
        Assert.False(PopupManager_0.bgVisible);
    }

    [Fact]
    public void A_destroyed_popup_still_listed_takes_the_hidden_place_so_the_four_live_ones_stay_shown()
    {
        var popups = Enumerable.Range(0, 5).Select(_ => Open(ePOPUP_TYPE.LOCAL_NORMAL)).ToList();
        // P0 is the one already hidden by the fifth open. It is destroyed but still counted in the
        // list, which is the state this test needs before the next open.
        EngineObject.Destroy(popups[0]);
        Frame();
        Assert.Equal(5, Manager.popupList.Count);

        // Of the live popups P1 to P5 the newest four show and P1 stays hidden. A dead entry
        // counted as a shown one would leave only three visible.
        Open(ePOPUP_TYPE.LOCAL_NORMAL);

        Assert.Equal(new[] { "P2", "P3", "P4", "BG", "P5" }, Shown());
    }

    private sealed class BackKeyPopup : Popup
    {
        /// <summary>
        /// Counting in place of closing keeps the stack unchanged, so the calls per popup can be
        /// compared afterwards.
        /// </summary>
        public int BackKeys;
        public override void OnClickBackKey() => BackKeys++;
    }

    public enum BackRoute { Sdk, WebView, Loading, TopPopup, Scene }

    [Theory]
    [InlineData(BackRoute.Sdk)]
    [InlineData(BackRoute.WebView)]
    [InlineData(BackRoute.Loading)]
    [InlineData(BackRoute.TopPopup)]
    [InlineData(BackRoute.Scene)]
    public void The_back_key_goes_to_the_sdk_web_view_loading_overlay_top_popup_or_scene_in_that_order(BackRoute route)
    {
        Resources.RegisterTemplate("test/Back", () =>
        {
            var o = new SceneObject("B" + _made++, ui: true);
            o.AddComponent<BackKeyPopup>();
            return o;
        });
        BackKeyPopup OpenBack(ePOPUP_TYPE t) => Manager.OpenPopupPrefab(new PopupPrefab("test/Back", t))!.GetComponent<BackKeyPopup>()!;
        var popups = new List<BackKeyPopup>();
        // Two global popups open first and four local ones after them. The scene case opens none,
        // since any popup would take the key before the scene.
        if (route != BackRoute.Scene)
        {
            popups.Add(OpenBack(ePOPUP_TYPE.GLOBAL_NORMAL));
            popups.Add(OpenBack(ePOPUP_TYPE.GLOBAL_NORMAL));
            for (int i = 0; i < 4; i++) popups.Add(OpenBack(ePOPUP_TYPE.LOCAL_NORMAL));
        }
        // Each case turns on just its own condition while the popups stay open, so a popup
        // receiving the key would show up in the counts.
        Platform.SdkUsesKeys = route == BackRoute.Sdk;
        GameData.gameInfo.isWebViewOpen = route == BackRoute.WebView;
        Loading.IsLoading = route == BackRoute.Loading;
        Frame();
        // The frame before lets the sounds of opening play, and clearing afterwards leaves only
        // those caused by the key.
        Audio.Clear();

        Frame(input: new InputSnapshot { KeysPressed = new[] { Key.Escape } });

        // 27 is the key code of Escape, and the platform is told about it on each route, whoever
        // handles the key.
        Assert.Contains("NotifyKeyUpEvent(27)", Platform.Calls);
        // Index 1 is the second global popup, which lies on top although the four local ones
        // opened later. The other routes expect zeros, or an empty array when no popup is open.
        int[] expectedBackKeys = route == BackRoute.TopPopup ? new[] { 0, 1, 0, 0, 0, 0 } : new int[popups.Count];
        Assert.Equal(expectedBackKeys, popups.Select(p => p.BackKeys).ToArray());
        Assert.Equal(route == BackRoute.Scene, Navigation.Calls.Contains("SceneBackKey"));
        Assert.Equal(route == BackRoute.Scene ? 1 : 0, ButtonSounds);
    }

    [Fact]
    public void A_new_scene_manager_becomes_the_instance_and_the_global_popups_follow_it()
    {
        Assert.Same(Manager, PopupManager_0.Instance);
        Assert.Same(Manager, GlobalPopup_0.currentPopupManager);
        var popup = Open(ePOPUP_TYPE.LOCAL_NORMAL);
        Assert.True(PopupManager_0.hasPopup);
        Assert.Equal(Vector3.Zero, popup.Transform.LocalPosition);
    }
}
