/*
 * Checks that filling the bag's hidden lists tab by tab ends in the same scene as filling them all
 * up front. One test builds the bag twice, records each list's tree as its tab opens and the whole
 * scene last, then compares the two records; the other checks a single tab change. Both reach the
 * scene through the static MyBagScene.Instance, so the class joins the non-parallel bag
 * collection.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.OutGame.MyBag;
using Matgo.Tests.Support;
using Xunit;

namespace Matgo.Tests.Game.Bag;

/// <summary>The bag's hidden lists, given their first fill when their tab is first chosen.</summary>
[Collection(BagCollection.Name)]
public sealed class MyBagListFillTests : BagTest
{
    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) Host.Frame(0.05f, InputSnapshot.Idle());
    }

    // Every object of the scene by its place in the tree, with its kinds of component, whether shown and where.
    private static List<string> Tree(Behaviour scene) =>
        SceneTree.Lines(scene.Transform, o => $"{SceneTree.Kinds(o)} {o.ActiveSelf} {o.Transform.LocalPosition}");

    /// <summary>
    /// Picks the tab before any frame has run. The callers then run one frame, after which the
    /// chosen tab's list holds cells and the hidden ones are still empty.
    /// </summary>
    private static MyBagContents Open(MyBag.MYBAG_TAB first)
    {
        UiTemplates.Install();
        MyBagPopup.RegisterTemplates();
        MyBagLayout.Build();
        var contents = MyBagScene.Instance!.myBagContent!;
        contents.bag.selectedTab = first;
        return contents;
    }

    private static (int, int, int) Cells(MyBagContents c) => (c.giftList!.Cells.Count, c.itemList!.Cells.Count, c.msgList!.Cells.Count);

    private static Behaviour List(MyBagContents c, MyBag.MYBAG_TAB t) =>
        t switch { MyBag.MYBAG_TAB.ItemBox => c.itemList!, MyBag.MYBAG_TAB.MessageBox => c.msgList!, _ => c.giftList! };

    private static readonly MyBag.MYBAG_TAB[] AllTabs = [MyBag.MYBAG_TAB.GiftBox, MyBag.MYBAG_TAB.ItemBox, MyBag.MYBAG_TAB.MessageBox];

    [Theory]
    [InlineData(MyBag.MYBAG_TAB.GiftBox)]
    [InlineData(MyBag.MYBAG_TAB.MessageBox)]
    public void The_bag_shown_tab_by_tab_equals_the_one_filled_at_once(MyBag.MYBAG_TAB first)
    {
        var whole = Open(first);
        Frames(1);
        whole.FillAllLists();
        var expected = new List<List<string>>();
        // The first tab is visited twice: starting from MessageBox the order is MessageBox,
        // GiftBox, ItemBox, MessageBox, so its list is compared again after the others were
        // filled.
        foreach (var t in AllTabs.Prepend(first))
        {
            whole.tab!.OpenTab((int)t);
            Frames(1);
            expected.Add(Tree(List(whole, t)));
        }
        expected.Add(Tree(MyBagScene.Instance!));
        var cells = Cells(whole);
        // The first bag must go before the second is built, as both are found through Instance.
        // The expected trees are strings and outlive it.
        EngineObject.DestroyImmediate(MyBagScene.Instance!.SceneObject);
        Frames(1);

        var later = Open(first);
        Frames(1);
        Assert.True(later.ListsWaiting, "the hidden lists wait for their tabs");
        Assert.Equal(first == MyBag.MYBAG_TAB.GiftBox ? (true, false, false) : (false, false, true),
            (later.giftList!.Cells.Count > 0, later.itemList!.Cells.Count > 0, later.msgList!.Cells.Count > 0));
        var shown = new List<List<string>>();
        foreach (var t in AllTabs.Prepend(first))
        {
            later.tab!.OpenTab((int)t);
            Frames(1);
            shown.Add(Tree(List(later, t)));
        }
        shown.Add(Tree(MyBagScene.Instance!));
        Assert.False(later.ListsWaiting);
        Assert.Equal(cells, Cells(later));
        Assert.Equal(expected, shown);
    }

    [Fact]
    public void A_tab_chosen_shows_its_filled_list_at_once()
    {
        var contents = Open(MyBag.MYBAG_TAB.GiftBox);
        Frames(1);
        Assert.Empty(contents.msgList!.Cells);
        // No frame runs after this call, so the list has to be filled inside OpenTab itself.
        contents.tab!.OpenTab((int)MyBag.MYBAG_TAB.MessageBox);
        Assert.Equal(MyBag.MYBAG_TAB.MessageBox, contents.bag.selectedTab);
        Assert.NotEmpty(contents.msgList.Cells);
    }
}
