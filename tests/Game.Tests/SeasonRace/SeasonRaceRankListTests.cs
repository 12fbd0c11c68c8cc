/*
 * Checks the arithmetic that places the rank list and then the built list itself, with its cells
 * and the marker for the player's row. Layout builds the main popup's look, switches its ranking
 * part on by hand and fills the list; the tests then set the scroll position and call
 * DragObserving to update the marker. The player's row is found by matching gsn with
 * GameData.userInfo, which is why the constructor sets it first.
 */
using System.Numerics;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Tests.Game.Ui;
using Xunit;

namespace Matgo.Tests.Game.SeasonRace;

/// <summary>The rank list of the main popup's look: its order, its scroll to the player's row and the marker that keeps that row in sight.</summary>
[Collection(UiCollection.Name)]
public sealed class SeasonRaceRankListTests : UiTestBase
{
    private const long Me = 77;

    public SeasonRaceRankListTests() => GameData.userInfo.gsn = Me;

    /// <summary>
    /// Position 1 is the top and 0 the end. Index 5 lands 2.5 steps of 0.1 below the top, at 0.75,
    /// as half the view is taken off. Index 3 stays at 1, and index 40 would fall far below 0 and
    /// is held there.
    /// </summary>
    [Theory]
    [InlineData(0, 6, 0.1f, 1f)]
    [InlineData(3, 6, 0.1f, 1f)]
    [InlineData(5, 6, 0.1f, 0.75f)]
    [InlineData(40, 6, 0.1f, 0f)]
    public void The_opening_position_centres_the_row_without_offset_at_the_top_and_never_past_the_end(int index, int pooled, float step, float position) =>
        Assert.Equal(position, SeasonRaceRankList.PositionFor(index, pooled, step), 3);

    /// <summary>
    /// The step is the cell height divided by the hidden length, 78 / (780 - 376). A list equal to
    /// or shorter than its view gives 0, which avoids dividing by zero or scrolling backwards.
    /// </summary>
    [Theory]
    [InlineData(78, 780, 376, 78f / 404)]
    [InlineData(78, 300, 376, 0)]
    [InlineData(78, 376, 376, 0)]
    public void The_step_per_row_is_nothing_when_the_list_fits_its_view(float cell, float list, float view, float step) =>
        Assert.Equal(step, SeasonRaceRankList.MovementPerIndex(cell, list, view), 4);

    private static SeasonRaceRankInfo Row(long gsn, int rank, int points) => new() { gsn = gsn, raceRank = rank, racePoint = points, userName = "n" + gsn };

    private (SeasonRaceRankList List, List<SeasonRaceRankInfo> Rows) Layout(int count, int mine)
    {
        Host.BeginBuild();
        var canvas = OutGameLayout.Root("Canvas");
        var popup = SeasonRaceMainPopupLook.Build(new SeasonRaceArt.Look("t", "FFFFFF", "000000"));
        popup.Transform.SetParent(canvas.Transform, false);
        Host.EndBuild();
        foreach (var path in new[] { "Body/Ranking", "Body/Ranking/On" }) popup.Transform.Find(path)!.SceneObject.SetActive(true);
        var list = popup.GetComponent<SeasonRaceMainPopup>()!.m_rankingList!;
        // Sent out of order, ranks 1..count.
        var rows = Enumerable.Range(1, count).Reverse().Select(r => Row(r == mine ? Me : r, r, count - r - 1)).ToList();
        // Points are count - rank - 1, so the last row has -1. A frame runs between filling the
        // list and arranging it.
        list.SetRankInfoList(rows);
        Frame();
        list.SetRankingListUI();
        return (list, rows);
    }

    [Fact]
    public void Rows_are_shown_by_rank_with_medals_for_the_first_three_and_no_negative_points()
    {
        var (list, rows) = Layout(4, 4);
        Frame();
        // The rows were built in falling order, so this shows that the list sorts the very
        // collection it was given.
        Assert.Equal([1, 2, 3, 4], rows.Select(r => r.raceRank));
        Assert.Equal(3, list.myInfoIndex);
        list.DragObserving();
        // Pooled cells that hold no row have a negative index and are left out.
        var cells = list.Cells.Where(c => c.itemIndex >= 0).OrderBy(c => c.itemIndex).ToList();
        Assert.True(cells[0].raceRankImage!.SceneObject.ActiveSelf);
        Assert.False(cells[0].raceRank!.SceneObject.ActiveSelf);
        Assert.Equal(("4", false), (cells[3].raceRank!.Value, cells[3].raceRankImage!.SceneObject.ActiveSelf));
        // The last row's -1 points are shown as 0.
        Assert.Equal("0", cells[3].racePoint!.Value);
        Assert.Equal(0, list.scrollRectYMovementPerIndex);
        Assert.Equal(1f, list.myRankMarkerCanvasGroup!.Alpha);
    }

    [Fact]
    public void The_marker_stays_hidden_until_the_row_was_seen_then_follows_it_or_pins_to_an_edge()
    {
        // The player is rank 20 of 40, far enough from both ends to be out of sight at either.
        var (list, _) = Layout(40, 20);
        var scroll = list.scrollRect!;
        var marker = list.myRankMarker!;
        scroll.VerticalNormalizedPosition = 1;
        Frame();
        list.DragObserving();
        Assert.Equal(0f, list.myRankMarkerCanvasGroup!.Alpha);
        // At the top of the list the row lies further down, so the marker waits at minPostionY,
        // still invisible.
        Assert.Equal(marker.minPostionY!.Position.Y, marker.Transform.Position.Y, 1);

        // Brings the row into view; from here on the marker is visible and sits on the row.
        list.ArrageListBySelectedIndex(list.myInfoIndex);
        Frame();
        list.DragObserving();
        var row = list.FindItem(list.myInfoIndex)!;
        Assert.Equal(1f, list.myRankMarkerCanvasGroup.Alpha);
        Assert.Equal(row.Transform.Position.Y, marker.Transform.Position.Y, 1);

        // At the end of the list the row lies above the view. The marker is pinned to maxPostionY
        // and stays visible, because the row has been seen.
        scroll.VerticalNormalizedPosition = 0;
        Frame();
        list.DragObserving();
        Assert.Equal(marker.maxPostionY!.Position.Y, marker.Transform.Position.Y, 1);
        Assert.Equal(1f, list.myRankMarkerCanvasGroup.Alpha);
    }
}
