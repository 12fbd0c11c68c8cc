/*
 * Builds the core showcase on a canvas, runs it for a fixed stretch of engine time, then checks
 * the captured picture for the colours of the table cells and the selected tab, and the showcase's
 * own counter for the tween chain.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Xunit;

namespace Matgo.Tests.Visual.Core;

/// <summary>The core widgets drawn for real: a table view, a tab bar with its badge and a running tween chain.</summary>
[Collection(WindowCollection.Name)]
public sealed class CoreShowcaseScreenshotTests(SharedWindow shared)
{
    [VisualFact]
    public void The_table_view_tabs_and_tween_chain_are_drawn()
    {
        var window = shared.Window;
        var host = new EngineHost(window.CreateServices(Path.Combine(Path.GetTempPath(), "matgo-visual-core-" + Guid.NewGuid().ToString("N"))),
            window.ScreenWidth, window.ScreenHeight);
        try
        {
            CoreRuntime.Install(host);
            var canvas = new SceneObject("Canvas", ui: true);
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<CanvasScaler>();
            var showcase = CoreShowcase.Build(canvas.Transform, Vector2.Zero);
            // 45 steps of 1/30 s give 1.5 s of engine time, in which the tween chain must complete
            // at least one step or round.
            for (int i = 0; i < 45; i++)
            {
                host.Frame(1f / 30f, default);
                window.DrawFrame(host.DrawList);
            }
            window.SaveScreenshot(Pictures.ArtifactPath("core-showcase.png"));
            var shot = window.CaptureFrame();

            // The panel sits in the middle of a 1280x720 screen, 620x400 large.
            var panel = new Rect(330, 160, 620, 400);
            // Only the panel is searched, so matching colours elsewhere on the screen don't count.
            Assert.True(Pictures.Count(shot, Color.FromBytes(46, 92, 66), 12, panel) > 2_000, "the table view's cells are missing");
            Assert.True(Pictures.Count(shot, Color.FromBytes(214, 150, 40), 12, panel) > 500, "the selected tab is missing");
            Assert.True(showcase.Chain.Completed >= 1, "the tween chain did not move on");
        }
        finally
        {
            // Runs when an assertion fails too, so this host doesn't stay alive beside the next
            // test's.
            host.Shutdown();
        }
    }
}
