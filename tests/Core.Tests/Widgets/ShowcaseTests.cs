/*
 * Builds the whole showcase under one canvas and checks that its list, tabs, badge and tween chain
 * work together. The steps share one scene and run in order: scroll the list, click a tab, then
 * let time pass for the chain. The last assertion looks at the host's draw list to confirm that
 * text was really drawn.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Xunit;

namespace Matgo.Tests.Core.Widgets;

public class ShowcaseTests : EngineTestBase
{
    [Fact]
    public void The_showcase_lists_tabs_and_tweens_on_a_canvas()
    {
        var canvasObj = new SceneObject("Canvas", ui: true);
        canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<CanvasScaler>();
        var showcase = CoreShowcase.Build(canvasObj.Transform, new Vector2(0, 0));
        Frame();

        // Table view: 200 items, the pool bound from 0.
        Assert.Equal(200, showcase.List.NumOfCells);
        Assert.Equal("0", showcase.List.Cells[0].label!.Value);
        Assert.True(showcase.Scroll.Enabled);
        var content = showcase.List.scrollView!.RectTransform!;
        // Rows are 50 high, so 1010 lies 10 past the top of row 20. The event is invoked by hand
        // to make the list rebind its cells.
        content.AnchoredPosition = new Vector2(0, 50 * 20 + 10);
        showcase.Scroll.OnValueChanged.Invoke(Vector2.Zero);
        Assert.Contains(showcase.List.Cells, c => c.itemIndex == 20 && c.label!.Value == "20");

        // Tabs: the first is selected, the badge shows on the second.
        Assert.Equal(new[] { true, false, false }, showcase.Panels.Select(p => p.SceneObject.ActiveSelf));
        Assert.True(showcase.Badge.SceneObject.ActiveSelf);
        Assert.Equal("3", showcase.Badge.label!.Value);
        showcase.TabItems[2].OBB_OnClickTabItem();
        Assert.Equal(new[] { false, false, true }, showcase.Panels.Select(p => p.SceneObject.ActiveSelf));

        // The tween chain moves on, step after step.
        Frame(0.5f, 8);
        Assert.True(showcase.Chain.Completed >= 3);

        Assert.Contains(Host.DrawList.Commands, c => c.Kind == DrawKind.Text);
    }
}
