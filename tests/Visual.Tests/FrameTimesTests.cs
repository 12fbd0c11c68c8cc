/*
 * Feeds FrameTimes five frames and checks its report text and its lookup by scene.
 */
using Matgo.Engine.Raylib;
using Xunit;

namespace Matgo.Tests.Visual;

public sealed class FrameTimesTests
{
    [Fact]
    public void TheReportNamesEachLongFrameAndLeavesTheStartOutOfTheWorst()
    {
        var times = new FrameTimes();
        times.Add(0, 400, 300, "Splash");
        times.Add(1, 16.6, 2, "Splash");
        times.Add(2, 48.2, 40.5, "Channel");
        times.Add(3, 33, 30, "Channel");
        // Slow as a whole but quick in the engine, so the worst frame (4, 70.1 ms) and the worst
        // engine time (frame 2, 40.5 ms) must be found separately.
        times.Add(4, 70.1, 3, "Channel");

        var lines = times.Report().Split('\n', StringSplitOptions.RemoveEmptyEntries);

        Assert.Equal("[frames] 5 frames, over 33 ms 2, worst 70.1 ms (frame 4, Channel), worst engine 40.5 ms (frame 2, Channel)", lines[0]);
        // The start's frame is listed when long, but never counted as the worst; exactly 33 ms is no hitch.
        Assert.Equal(new[] { "[frame] 0 Splash 400.0 ms, engine 300.0 ms", "[frame] 2 Channel 48.2 ms, engine 40.5 ms", "[frame] 4 Channel 70.1 ms, engine 3.0 ms" }, lines[1..]);
        // Frames 2, 3 and 4 are all in Channel; the earliest is returned.
        Assert.Equal(2, times.FirstOf("Channel")!.Value.Index);
        Assert.Null(times.FirstOf("InGame"));
    }
}
