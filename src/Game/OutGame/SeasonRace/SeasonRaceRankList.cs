using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.SeasonRace;

/// <summary>
/// The race group as a pooled vertical list, with the player's row repeated by a marker that stays in sight.
/// It opens scrolled so that the player's row is near the middle.
/// </summary>
public sealed class SeasonRaceRankList : QTLTableView<SeasonRaceRankListItem>
{
    public SeasonRaceMyRankMarker? myRankMarker;
    public CanvasGroup? myRankMarkerCanvasGroup;
    public ScrollRect? scrollRect;
    public RectTransform? listRectTransform;
    public RectTransform? scrollViewRectTransform;
    public RectTransform? cellRectTransform;
    public List<SeasonRaceRankInfo>? seasonRaceRankInfoList;
    public int myInfoIndex = -1;
    public float scrollRectYMovementPerIndex;
    public Action? onPagingCallback;

    public void SetRankInfoList(List<SeasonRaceRankInfo> raceRankInfolist)
    {
        seasonRaceRankInfoList = raceRankInfolist;
        // A stable sort keeps equal ranks in the answer's order; no order is promised for them.
        var sorted = raceRankInfolist.OrderBy(r => r.raceRank).ToList();
        raceRankInfolist.Clear();
        raceRankInfolist.AddRange(sorted);
        var gsn = GameData.userInfo.gsn;
        myInfoIndex = raceRankInfolist.FindIndex(r => r.gsn == gsn);
    }

    public void SetRankingListUI()
    {
        GlobalPopup_0.AssertToIntro(seasonRaceRankInfoList != null, "SRL005", "랭킹 리스트 세팅 전에 랭킹 정보 리스트가 세팅되지 않았음.");
        TableViewInit(0, eQTL_TABLEVIEW_TYPE.V);
        UpdateCount(seasonRaceRankInfoList!.Count, false);
        onPagingCallback = null;
        if (myRankMarkerCanvasGroup is not null) myRankMarkerCanvasGroup.Alpha = 0;
        myRankMarker?.UpdateItem(myInfoIndex >= 0 ? seasonRaceRankInfoList[myInfoIndex] : null);
        scrollRectYMovementPerIndex = MovementPerIndex(cellRectTransform?.Size.Y ?? cellHeight, scrollViewRectTransform?.Size.Y ?? 0, listRectTransform?.Size.Y ?? 0);
        ArrageListBySelectedIndex(myInfoIndex);
    }

    /// <summary>
    /// The normalised scroll per row: the row's height over the part of the list that can scroll. A list
    /// that fits its view cannot scroll, so it moves by nothing (rather than dividing by zero or less).
    /// </summary>
    public static float MovementPerIndex(float cellHeight, float scrolledHeight, float viewHeight)
    {
        var range = scrolledHeight - viewHeight;
        return range > 0 ? cellHeight / range : 0;
    }

    /// <summary>The normalised position that puts the row near the middle; 1 is the top.</summary>
    public static float PositionFor(int index, int pooledRows, float movementPerIndex)
    {
        var k = Math.Max(0, index - pooledRows / 2);
        var y = movementPerIndex * k;
        if (y > 0) y += movementPerIndex * 0.5f;
        return 1 - Math.Min(1, y);
    }

    public void ArrageListBySelectedIndex(int index)
    {
        if (seasonRaceRankInfoList is null || index < 0 || index >= seasonRaceRankInfoList.Count) return;
        if (scrollRectYMovementPerIndex <= 0 || scrollRect is null) return;
        scrollRect.VerticalNormalizedPosition = PositionFor(index, cellsCount, scrollRectYMovementPerIndex);
    }

    public override void UpdateCell(int index, SeasonRaceRankListItem cell)
    {
        if (seasonRaceRankInfoList is not null && index >= 0 && index < seasonRaceRankInfoList.Count)
        {
            cell.SceneObject.SetActive(true);
            cell.UpdateItem(seasonRaceRankInfoList[index]);
        }
        else cell.SceneObject.SetActive(false);
    }

    public override void UpdateCellPart(int index, SeasonRaceRankListItem cell) => UpdateCell(index, cell);

    public override void OnPaging() => onPagingCallback?.Invoke();

    public override void DragObserving()
    {
        base.DragObserving();
        if (myRankMarker is null || myInfoIndex < 0 || cells is not { Count: > 0 }) return;
        // The pooled window the base walked; a cell left bound outside it shows nothing on screen.
        int first = cellHeight == 0 ? 0 : Math.Max(0, ScrollOffset()) / cellHeight;
        int last = Math.Min(first + cellsCount, numOfCells) - 1;
        if (myInfoIndex >= first && myInfoIndex <= last && FindItem(myInfoIndex) is { } row)
        {
            myRankMarker.UpdateMyRankMarkerPosition(row.Transform.Position);
            Reveal();
            return;
        }
        if (myInfoIndex < first) myRankMarker.SetMyRankMarkerPositionTop();
        else if (myInfoIndex > last) myRankMarker.SetMyRankMarkerPositionBottom();
        else Reveal();
    }

    private void Reveal()
    {
        if (myRankMarkerCanvasGroup is { Alpha: <= 0 }) myRankMarkerCanvasGroup.Alpha = 1;
    }

    protected override void OnDestroy()
    {
        seasonRaceRankInfoList?.Clear();
        seasonRaceRankInfoList = null;
    }
}
