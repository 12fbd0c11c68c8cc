/*
 * Checks the rules behind the PC host window by calling them directly, without an engine host: how
 * a dragged frame is corrected, when a second running copy is refused, and which system cursor a
 * pointer kind gets. The drag cases run once without a border and once with one, so the same
 * client sizes must come out of both. Enum values outside the named ones are among the cases and
 * pin the fallbacks.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.Portal;
using Xunit;

namespace Matgo.Tests.Game.Portal;

/// <summary>The PC window's frame-drag rule, the second-copy rule and the pointer kinds.</summary>
public sealed class HostWindowRuleTests
{
    // Client rectangles at (100, 50); the border is added to the window rectangle, left and top at the origin.
    public static TheoryData<int, int, WindowEdge, int, int, int, int, string> Drags => Table((0, 0), (16, 39));

    /// <summary>
    /// Left and right edges let the width lead: it is raised to at least 1024 and the height
    /// becomes width / 1.78. Top, bottom and the corners let the height lead: it is raised to at
    /// least 576 and the width becomes height * 1.78.
    /// </summary>
    private static TheoryData<int, int, WindowEdge, int, int, int, int, string> Table(params (int W, int H)[] borders)
    {
        var data = new TheoryData<int, int, WindowEdge, int, int, int, int, string>();
        foreach (var (bw, bh) in borders)
        {
            // proposed client width x height -> kept client width x height, and which edges moved
            data.Add(bw, bh, WindowEdge.Right, 900, 700, 1024, 575, "right,bottom");
            // 1280 / 1.78 is 719.1, so the proposed height of 700 gives way to 719 and the dragged
            // right edge stays put.
            data.Add(bw, bh, WindowEdge.Right, 1280, 700, 1280, 719, "bottom");
            data.Add(bw, bh, WindowEdge.Left, 900, 700, 1024, 575, "left,bottom");
            data.Add(bw, bh, WindowEdge.Bottom, 1280, 500, 1025, 576, "right,bottom");
            // This row and the next land on a half, and both expect the even neighbour, so another
            // rounding mode breaks one of them.
            data.Add(bw, bh, WindowEdge.Bottom, 1000, 625, 1112, 625, "right");   // 1112.5 -> 1112
            data.Add(bw, bh, WindowEdge.BottomRight, 1000, 675, 1202, 675, "right"); // 1201.5 -> 1202
            data.Add(bw, bh, WindowEdge.BottomLeft, 1000, 720, 1282, 720, "left");
            // 500 is raised to 576, so the bottom moves as well as the left; at 720, one row up,
            // the height stands and only the width is corrected.
            data.Add(bw, bh, WindowEdge.BottomLeft, 1000, 500, 1025, 576, "left,bottom");
            data.Add(bw, bh, WindowEdge.Top, 1000, 500, 1025, 576, "right,top");
            data.Add(bw, bh, WindowEdge.TopRight, 1000, 720, 1282, 720, "right");
            data.Add(bw, bh, WindowEdge.TopLeft, 1000, 720, 1282, 720, "left");
            data.Add(bw, bh, WindowEdge.TopLeft, 1000, 500, 1025, 576, "left,top");
            // Without a known edge nothing is corrected, not even a size below the minimum.
            data.Add(bw, bh, WindowEdge.None, 900, 500, 900, 500, "");
            data.Add(bw, bh, (WindowEdge)9, 900, 500, 900, 500, "");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_drag_keeps_the_ratio_and_the_minimum_by_its_edge(int bw, int bh, WindowEdge edge, int w, int h, int keptW, int keptH, string moved)
    {
        var proposed = new WindowRect(100, 50, 100 + w + bw, 50 + h + bh);
        var kept = WindowSizingRule.Correct(edge, proposed, bw, bh);
        // The border comes off before comparing, because the ratio and the minimum hold for the
        // client area and not for the whole window.
        Assert.Equal((keptW, keptH), (kept.Width - bw, kept.Height - bh));
        // The order of these checks fixes the order of names in the table, such as "left,bottom".
        var edges = new List<string>();
        if (kept.Left != proposed.Left) edges.Add("left");
        if (kept.Right != proposed.Right) edges.Add("right");
        if (kept.Top != proposed.Top) edges.Add("top");
        if (kept.Bottom != proposed.Bottom) edges.Add("bottom");
        Assert.Equal(moved, string.Join(",", edges));
    }

    [Fact]
    public void The_window_minimum_is_where_a_width_led_drag_stops()
    {
        // 1024 / 1.78 rounds to 575, one under the height rule's 576: the window's minimum follows the formula.
        Assert.Equal((1024, 575), WindowSizingRule.MinimumWindow);
        var kept = WindowSizingRule.Correct(WindowEdge.Right, new WindowRect(0, 0, 1, 1), 0, 0);
        Assert.Equal((1024, 575), (kept.Width, kept.Height));
    }

    /// <summary>
    /// Either condition is enough: LIVE refuses even with the DEV target, and the REAL target
    /// refuses even on REVIEW.
    /// </summary>
    [Theory]
    [InlineData(ServerType.LIVE, TargetServer.REAL, true)]
    [InlineData(ServerType.LIVE, TargetServer.DEV, true)]
    [InlineData(ServerType.REVIEW, TargetServer.REAL, true)]
    [InlineData(ServerType.REVIEW, TargetServer.REVIEW, false)]
    [InlineData(ServerType.REVIEW, TargetServer.DEV, false)]
    [InlineData(ServerType.REVIEW, TargetServer.QA, false)]
    public void A_second_copy_stops_on_live_or_the_real_portal_target(ServerType server, TargetServer target, bool refused) =>
        Assert.Equal(refused, SingleInstanceLock.RefusesSecondCopy(server, target));

    [Fact]
    public void The_environment_counts_other_servers_as_live_for_the_second_copy()
    {
        // A DEV target does not refuse by itself, as the REVIEW and DEV row above shows, so the
        // refusal here has to come from what GetServerType() returns for QA.
        var env = new QTL_Environment_0 { serverType = ServerType.QA, qnType = TargetServer.DEV };
        Assert.True(SingleInstanceLock.RefusesSecondCopy(env.GetServerType(), env.qnType));
    }

    [Theory]
    [InlineData(MouseCursorManager.MOUSE_CURSOR_TYPE.NORMAL, WindowCursor.Arrow)]
    [InlineData(MouseCursorManager.MOUSE_CURSOR_TYPE.LOADING, WindowCursor.Arrow)]
    [InlineData(MouseCursorManager.MOUSE_CURSOR_TYPE.PRESSED, WindowCursor.PointingHand)]
    [InlineData(MouseCursorManager.MOUSE_CURSOR_TYPE.HOVER, WindowCursor.PointingHand)]
    [InlineData(MouseCursorManager.MOUSE_CURSOR_TYPE.NONE, WindowCursor.Default)]
    [InlineData((MouseCursorManager.MOUSE_CURSOR_TYPE)9, WindowCursor.Default)]
    public void Pointer_kinds_map_to_system_cursors(MouseCursorManager.MOUSE_CURSOR_TYPE type, WindowCursor cursor) =>
        Assert.Equal(cursor, MouseCursorManager.SystemCursor(type));
}
