using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.OutGame.MyBag;
using Xunit;

namespace Matgo.Tests.Game.Bag;

/// <summary>The bag's hidden lists, given their first fill in the frames after the bag starts.</summary>
[Collection(BagCollection.Name)]
public sealed class MyBagListFillTests : IDisposable
{
    private readonly EngineHost _host;
    private readonly ManualClock _clock = new();

    public MyBagListFillTests()
    {
        _host = new EngineHost(new EngineServices());
        TestServices.Reset();
        UserDefault.Store = new MemorySettingsStore();
        CoreClock.LocalNow = () => _clock.Local;
    }

    public void Dispose()
    {
        _host.Shutdown();
        TestServices.Reset();
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) _host.Frame(0.05f, InputSnapshot.Idle());
    }

    // Every object of the scene by its place in the tree, with its kinds of component, whether shown and where.
    private static List<string> Tree(Behaviour scene)
    {
        var lines = new List<string>();
        void Walk(Transform t, string path)
        {
            var o = t.SceneObject;
            var kinds = string.Join(",", o.GetComponents<Component>().Select(c => c.GetType().Name));
            lines.Add($"{path}/{o.Name} [{kinds}] {o.ActiveSelf} {o.Transform.LocalPosition}");
            foreach (var child in t.Children) Walk(child, path + "/" + o.Name);
        }
        Walk(scene.Transform, "");
        return lines;
    }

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

    [Theory]
    [InlineData(MyBag.MYBAG_TAB.GiftBox)]
    [InlineData(MyBag.MYBAG_TAB.MessageBox)]
    public void The_finished_bag_equals_the_one_filled_at_once(MyBag.MYBAG_TAB first)
    {
        var whole = Open(first);
        Frames(1);
        whole.FillAllLists();
        var expected = Tree(MyBagScene.Instance!);
        var cells = Cells(whole);
        EngineObject.DestroyImmediate(MyBagScene.Instance!.SceneObject);
        Frames(1);

        var later = Open(first);
        Frames(1);
        Assert.True(later.ListsWaiting, "the hidden lists wait for later frames");
        Assert.NotEmpty(first == MyBag.MYBAG_TAB.GiftBox ? later.giftList!.Cells : later.msgList!.Cells);
        Frames(3);
        Assert.False(later.ListsWaiting);
        Assert.Equal(cells, Cells(later));
        Assert.Equal(expected, Tree(MyBagScene.Instance!));
    }

    [Fact]
    public void A_tab_chosen_before_its_frame_shows_its_filled_list()
    {
        var contents = Open(MyBag.MYBAG_TAB.GiftBox);
        Frames(1);
        Assert.Empty(contents.msgList!.Cells);
        contents.tab!.OpenTab((int)MyBag.MYBAG_TAB.MessageBox);
        Assert.Equal(MyBag.MYBAG_TAB.MessageBox, contents.bag.selectedTab);
        Assert.NotEmpty(contents.msgList.Cells);
    }
}
