/*
 * Holds the entries of one drop-down row and draws them as a column of cells with a highlight on
 * the chosen one. The row's button fills it first, through AddOptionItem for texts or
 * AddOptionItemS for the stakes of a channel; UpdateUI then lays out the cells for one channel and
 * type, while UpdateSelectedOption only moves the highlight. Entry objects stay in listItem and
 * are reused by position, so a shorter list hides the surplus instead of destroying it.
 */
using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel.RoomEnter;

/// <summary>
/// A row's drop-down list: text entries by value (insertion order; a value added again moves to the
/// end) or, for the stake row, the stakes of each channel; the highlight sits on the selected entry.
/// </summary>
public sealed class RoomEnterList : Behaviour
{
    public RectTransform? bg, selectBg, root;
    public float cellWidth = 200, cellHeight = 70;
    /// <summary>Makes one entry under the given parent (the template's item).</summary>
    public Func<Transform, RoomEnterListItem>? itemTemplate;
    public Vector2 selectBgDefaultPos;
    public RoomEnterOption? option;
    public readonly List<KeyValuePair<int, string>> dicItemString = new();
    public readonly Dictionary<int, List<long>> dicItemAsset = new();
    public readonly List<RoomEnterListItem> listItem = new();
    public int selectIndex;

    public void AddOptionItem(RoomEnterOption row, int value, string text)
    {
        option = row;
        dicItemString.RemoveAll(p => p.Key == value);
        dicItemString.Add(new(value, text));
    }

    public void AddOptionItemS(RoomEnterOption row, int channelId, List<long> stakes)
    {
        option = row;
        dicItemAsset[channelId] = stakes;
    }

    public IReadOnlyList<long> StakesOf(int channelId) => dicItemAsset.TryGetValue(channelId, out var s) ? s : [];

    /// <summary>
    /// The popup fills a row with either texts or stakes, so the larger count is the row's own. For
    /// stakes it follows the shared record's categoryId, which must be set before the button asks
    /// whether it can open.
    /// </summary>
    public int GetRoomEnterListSize() => Math.Max(dicItemString.Count, StakesOf(GameData.roomEnterInfo.categoryId).Count);

    public void UpdateUI(int channelId, RoomEnterPopup.OPTION_TYPE type, int selectValue, long selectAsset)
    {
        // Hides the pooled entries first, since the previous channel may have had more stakes;
        // Item shows again those in use.
        foreach (var item in listItem) item.SceneObject.SetActive(false);
        int count, index;
        if (type == RoomEnterPopup.OPTION_TYPE.MINMONEY)
        {
            var stakes = StakesOf(channelId);
            for (var i = 0; i < stakes.Count; i++) Item(i).UpdateUI(option, channelId, stakes[i], RoomEnterManager.Format(stakes[i]), cellWidth, i == 0);
            (count, index) = (stakes.Count, Math.Max(0, IndexOfStake(stakes, selectAsset)));
        }
        else
        {
            for (var i = 0; i < dicItemString.Count; i++) Item(i).UpdateUI(option, dicItemString[i].Key, 0, dicItemString[i].Value, cellWidth, i == 0);
            (count, index) = (dicItemString.Count, Math.Max(0, dicItemString.FindIndex(p => p.Key == selectValue)));
        }
        // Three entries of height 70 give 220.
        if (bg != null) bg.SizeDelta = new Vector2(bg.SizeDelta.X, cellHeight * count + 10);
        MoveHighlight(index, force: true);
    }

    public void UpdateSelectedOption(int value) => MoveHighlight(Math.Max(0, dicItemString.FindIndex(p => p.Key == value)), force: false);

    public void UpdateSelectedOption(int channelId, long stake) => MoveHighlight(Math.Max(0, IndexOfStake(StakesOf(channelId), stake)), force: false);

    /// <summary>
    /// Gives -1 for a stake not listed; the callers clamp that to 0, so the first entry is
    /// highlighted.
    /// </summary>
    private static int IndexOfStake(IReadOnlyList<long> stakes, long stake)
    {
        for (var i = 0; i < stakes.Count; i++)
            if (stakes[i] == stake) return i;
        return -1;
    }

    /// <summary>The entry at a position, reused when it exists, else made from the template; shown and placed in its cell.</summary>
    private RoomEnterListItem Item(int index)
    {
        while (listItem.Count <= index)
        {
            var made = itemTemplate?.Invoke((root ?? Transform).Transform)
                ?? new SceneObject("Item", ui: true).AddComponent<RoomEnterListItem>();
            listItem.Add(made);
        }
        var item = listItem[index];
        item.SceneObject.SetActive(true);
        if (item.SceneObject.RectTransform is { } rt) rt.AnchoredPosition = new Vector2(0, -cellHeight * index);
        return item;
    }

    /// <summary>
    /// Force is for UpdateUI: selectIndex starts at 0, so a first layout choosing entry 0 would
    /// otherwise return before the highlight is placed. Cells run downwards, so index 2 at height
    /// 70 puts it 140 below its default position.
    /// </summary>
    private void MoveHighlight(int index, bool force)
    {
        if (!force && index == selectIndex) return;
        selectIndex = index;
        if (selectBg == null) return;
        if (selectBgDefaultPos == Vector2.Zero) selectBgDefaultPos = selectBg.AnchoredPosition;
        selectBg.AnchoredPosition = selectBgDefaultPos - new Vector2(0, cellHeight * index);
    }

    public void SetActiveList(bool active) => SceneObject.SetActive(active);
}
