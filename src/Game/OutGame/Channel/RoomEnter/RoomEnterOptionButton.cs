/*
 * Keeps the open state of one drop-down and shows it through the list, the item text and the
 * arrow. Data calls pass on to the list, and a redraw or new choice checks the dimming again
 * because the entry count can change with the channel. A tap goes through the row to the popup,
 * which closes the other rows before this one toggles.
 */
using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel.RoomEnter;

/// <summary>A row's drop-down button: opens and closes its list, and dims its arrow when there is nothing to choose.</summary>
public sealed class RoomEnterOptionButton : Behaviour
{
    public RoomEnterList? list;
    public SceneObject? itemText;
    public Image? arrow, dimArrowBg, dimArrow;
    public RoomEnterOption? option;

    /// <summary>
    /// The popup's OK does nothing while this is true on one of its rows.
    /// </summary>
    public bool IsClicked { get; private set; }

    public void AddOptionData(RoomEnterOption row, int value, string text)
    {
        option = row;
        list?.AddOptionItem(row, value, text);
    }

    public void AddOptionData(RoomEnterOption row, int channelId, List<long> stakes)
    {
        option = row;
        list?.AddOptionItemS(row, channelId, stakes);
    }

    public void UpdateUI(int channelId, RoomEnterPopup.OPTION_TYPE type, int selectValue, long selectAsset)
    {
        list?.UpdateUI(channelId, type, selectValue, selectAsset);
        UpdateDim();
    }

    public void UpdateSelectedOption(int value)
    {
        list?.UpdateSelectedOption(value);
        UpdateDim();
    }

    public void UpdateSelectedOption(int channelId, long stake)
    {
        list?.UpdateSelectedOption(channelId, stake);
        UpdateDim();
    }

    // One entry or none: the button cannot open, and its arrow says so.
    private void UpdateDim()
    {
        var single = (list?.GetRoomEnterListSize() ?? 0) <= 1;
        dimArrow?.SceneObject.SetActive(single);
        dimArrowBg?.SceneObject.SetActive(single);
    }

    public void OBB_OnButtonClick()
    {
        if (list == null || list.GetRoomEnterListSize() <= 1) return;
        // Leaves this button alone, so IsClicked still holds the old state for the toggle.
        option?.CloseAllOptionButton();
        IsClicked = !IsClicked;
        Show(IsClicked);
    }

    /// <summary>
    /// Also runs on buttons already closed, since the popup calls it without checking their state.
    /// </summary>
    public void CloseButton()
    {
        IsClicked = false;
        Show(false);
    }

    private void Show(bool open)
    {
        itemText?.SetActive(!open);
        list?.SetActiveList(open);
        if (arrow != null) arrow.Transform.LocalRotation = open ? 180 : 0;
    }
}
