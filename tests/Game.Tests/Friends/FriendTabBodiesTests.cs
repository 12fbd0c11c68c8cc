/*
 * Compares two ways of filling the friend scene: every tab body made up front by BuildAll, and
 * each made when its tab is opened. Build makes a scene for one store, Frames lets it run, and
 * TabByTab opens the tabs and records the shown body as lines of text, so two scenes compare as
 * plain lists. AssertHanded then checks that the late bodies hold the scene's own friends object.
 * Scenes are reached through the static FriendScene.Instance, so the first is destroyed before the
 * second is built.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.OutGame.Friend;
using Matgo.Tests.Support;
using Xunit;

namespace Matgo.Tests.Game.Friends;

/// <summary>The friend scene's hidden tab bodies, built when their tab is first chosen.</summary>
[Collection(FriendCollection.Name)]
public sealed class FriendTabBodiesTests : FriendTest
{
    // Every object of the scene by its place in the tree, with its kinds of component, whether shown and where.
    private static List<string> Tree(FriendScene scene) => Tree(scene.Transform);

    // A list's content rests within a float's noise of its place, by the frame.
    private static string Rounded(System.Numerics.Vector2? at) => at is { } v ? FormattableString.Invariant($"{v.X:F2},{v.Y:F2}") : "";

    /// <summary>
    /// An object without a RectTransform gets an empty position; with two decimals, 10.0004 and 10
    /// both read 10.00 and compare equal.
    /// </summary>
    private static List<string> Tree(Transform root) =>
        SceneTree.Lines(root, o => $"{SceneTree.Kinds(o)} {o.ActiveSelf} {Rounded(o.RectTransform?.AnchoredPosition)}");

    /// <summary>
    /// The store is set before the layout is built, so that the whole scene is built for the store
    /// under test.
    /// </summary>
    private FriendScene Build(eSTORE_TYPE store)
    {
        QTL_Environment_0.Instance.storeType = store;
        UiTemplates.Install();
        FriendPopupList.RegisterTemplates();
        FriendLayout.Build();
        FriendScene.Instance!.needEventInfo = false;
        return FriendScene.Instance;
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) Host.Frame(0.05f, InputSnapshot.Idle());
    }

    private static void AssertHanded(FriendScene scene)
    {
        var contents = scene.contents!;
        Assert.Same(scene.friends, contents.rankContents!.friends);
        Assert.Same(scene.friends, contents.inviteContents!.friends);
        // The argument true takes in lists under inactive objects, so the tabs not on show are
        // checked too.
        foreach (var list in scene.GetComponentsInChildren<FriendInvList_0>(true)) Assert.Same(scene.friends, list.friends);
    }

    [Theory]
    [InlineData(eSTORE_TYPE.QUILN_STORE)]
    [InlineData(eSTORE_TYPE.GOOGLE_PLAY)]
    [InlineData(eSTORE_TYPE.GOOGLE_WIRL)]
    public void The_scene_shown_tab_by_tab_equals_the_one_built_at_once(eSTORE_TYPE store)
    {
        var whole = Build(store);
        whole.contents!.bodies!.BuildAll();
        Frames(40);
        var expected = TabByTab(whole);
        // Taken after TabByTab, which ends on tab 0, so both whole trees are read with the same
        // tab chosen.
        var wholeTree = Tree(whole);
        EngineObject.DestroyImmediate(whole.SceneObject);
        Frames(1);

        var later = Build(store);
        Frames(40);
        // Forty frames of 0.05 make two seconds, and bodies are still unbuilt: passing time alone
        // must not finish them.
        Assert.True(later.contents!.bodies!.Waiting, "the hidden bodies wait for their tabs");
        Assert.Equal(expected, TabByTab(later));
        later.contents.bodies.BuildAll();
        Frames(1);
        Assert.Equal(wholeTree, Tree(later));
        AssertHanded(later);
    }

    // The shown body's tree after each tab the scene shows is chosen in turn, then the first again.
    private List<List<string>> TabByTab(FriendScene scene)
    {
        var tab = scene.contentsTab!;
        var trees = new List<List<string>>();
        // With tabs 0, 1 and 3 active the order is 0, 1, 3, 0; the return shows that leaving a tab
        // does not alter its body.
        foreach (var i in Enumerable.Range(0, 4).Where(tab.IsTabActive).Append(0))
        {
            tab.OpenTab(i);
            Frames(1);
            foreach (var panel in scene.contents!.contentList) if (panel is { ActiveSelf: true }) trees.Add(Tree(panel.Transform));
        }
        return trees;
    }

    [Theory]
    [InlineData(FRIEND_TAB.RECOMMEND)]
    [InlineData(FRIEND_TAB.INVITE)]
    public void A_tab_chosen_before_its_frame_is_built_and_shown_at_once(FRIEND_TAB tab)
    {
        var scene = Build(eSTORE_TYPE.QUILN_STORE);
        Frames(1);
        Assert.True(scene.contents!.bodies!.Waiting);
        scene.contentsTab!.OpenTab((int)tab);
        Assert.Equal(tab, scene.friends.currentTab);
        // No frame runs between OpenTab and these checks, so the body must be built within the
        // call itself.
        var panel = scene.contents.contentList[(int)tab]!;
        Assert.True(panel.ActiveInHierarchy);
        Assert.NotEmpty(panel.Transform.Children);
        if (tab == FRIEND_TAB.RECOMMEND) Assert.NotNull(panel.GetComponent<FriendRecommendContents>());
        else Assert.Same(scene.friends, panel.GetComponent<FriendInviteContents>()!.friends);
        // Later frames must neither move the choice to another tab nor hide the panel.
        Frames(4);
        Assert.Equal(tab, scene.friends.currentTab);
        Assert.True(panel.ActiveInHierarchy);
        AssertHanded(scene);
    }
}
