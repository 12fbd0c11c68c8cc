using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.OutGame.Friend;
using Xunit;

namespace Matgo.Tests.Game.Friends;

/// <summary>The friend scene's hidden tab bodies, built in the frames after its first.</summary>
[Collection(FriendCollection.Name)]
public sealed class FriendTabBodiesTests : FriendTest
{
    // Every object of the scene by its place in the tree, with its kinds of component, whether shown and where.
    private static List<string> Tree(FriendScene scene)
    {
        var lines = new List<string>();
        void Walk(Transform t, string path)
        {
            var o = t.SceneObject;
            var kinds = string.Join(",", o.GetComponents<Component>().Select(c => c.GetType().Name));
            lines.Add($"{path}/{o.Name} [{kinds}] {o.ActiveSelf} {o.RectTransform?.AnchoredPosition}");
            foreach (var child in t.Children) Walk(child, path + "/" + o.Name);
        }
        Walk(scene.Transform, "");
        return lines;
    }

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
        foreach (var list in scene.GetComponentsInChildren<FriendInvList_0>(true)) Assert.Same(scene.friends, list.friends);
    }

    [Theory]
    [InlineData(eSTORE_TYPE.QUILN_STORE)]
    [InlineData(eSTORE_TYPE.GOOGLE_PLAY)]
    [InlineData(eSTORE_TYPE.GOOGLE_WIRL)]
    public void The_finished_scene_equals_the_one_built_at_once(eSTORE_TYPE store)
    {
        var whole = Build(store);
        whole.contents!.bodies!.BuildAll();
        Frames(2);
        var expected = Tree(whole);
        EngineObject.DestroyImmediate(whole.SceneObject);
        Frames(1);

        var later = Build(store);
        Frames(2);
        Assert.True(later.contents!.bodies!.Waiting, "the hidden bodies wait for later frames");
        Frames(4);
        Assert.False(later.contents.bodies.Waiting);
        Assert.Equal(expected, Tree(later));
        AssertHanded(later);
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
        var panel = scene.contents.contentList[(int)tab]!;
        Assert.True(panel.ActiveInHierarchy);
        Assert.NotEmpty(panel.Transform.Children);
        if (tab == FRIEND_TAB.RECOMMEND) Assert.NotNull(panel.GetComponent<FriendRecommendContents>());
        else Assert.Same(scene.friends, panel.GetComponent<FriendInviteContents>()!.friends);
        Frames(4);
        Assert.Equal(tab, scene.friends.currentTab);
        Assert.True(panel.ActiveInHierarchy);
        AssertHanded(scene);
    }
}
