/*
 * Checks that a PopupList passes its state to the parts of a popup through HandTo, early enough
 * for their Start to read it. The constructor registers a popup template with a Part on a child
 * object. The test opens it twice through a HandingList whose state changes in between.
 */
using Matgo.Engine;
using Xunit;

namespace Matgo.Tests.Game.Ui;

/// <summary>A popup list hands each popup it opens what its parts need, before any of them starts.</summary>
[Collection(UiCollection.Name)]
public sealed class PopupListHandTests : UiTestBase
{
    private const string Path = "test/handed";

    private sealed class Part : Behaviour
    {
        public string? handed;
        public string? seenAtStart;

        /// <summary>
        /// Records what had been handed over by now; a value that came later would leave this null.
        /// </summary>
        protected override void Start() => seenAtStart = handed;
    }

    private sealed class HandingList : PopupList
    {
        public string state = "";

        protected override void HandTo(SceneObject popup)
        {
            // The true also finds parts on inactive objects.
            foreach (var part in popup.GetComponentsInChildren<Part>(true)) part.handed = state;
        }
    }

    public PopupListHandTests() => Resources.RegisterTemplate(Path, () =>
    {
        var o = new SceneObject("Handed", ui: true);
        o.AddComponent<Popup>();
        new SceneObject("Inner", ui: true).Transform.SetParent(o.Transform, false);
        o.Transform.Children[0].SceneObject.AddComponent<Part>();
        return o;
    });

    [Fact]
    public void Each_opened_popup_has_its_lists_state_when_its_parts_start()
    {
        var list = Manager.SceneObject.AddComponent<HandingList>();
        list.state = "first";
        var first = list.OpenPopup<Popup>(new PopupPrefab(Path, ePOPUP_TYPE.LOCAL_NORMAL))!;
        list.state = "second";
        var second = list.OpenPopup<Popup>(new PopupPrefab(Path, ePOPUP_TYPE.LOCAL_NORMAL))!;
        // Both popups are open before this frame, when the list's state is already "second". The
        // first can only report "first" if it was handed over on opening.
        Frame();
        Assert.Equal(["first", "second"], new[] { first, second }.Select(p => p.SceneObject.GetComponentInChildren<Part>()!.seenAtStart));
    }

}
