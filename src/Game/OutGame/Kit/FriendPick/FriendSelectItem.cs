using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.Ui.Image;
using Matgo.Game.Ui.Kit;

namespace Matgo.Game.OutGame.Kit.FriendPick;

/// <summary>A friend cell of the selection popups: picture, nickname and the selected or disabled mark; only a normal or selected cell answers a tap.</summary>
public sealed class FriendSelectItem : QTLTableViewItem
{
    public const float NickNameWidth = 200;

    public ImageOnline2? profileImage;
    public Text? NickName;
    public SceneObject? selectedMark, disabledMark;
    public eITEM_STATE currentState = eITEM_STATE.INIT;
    private Action<int>? _onClick;

    public void SetItem(int index, string? imageUrl, string? nickName, eITEM_STATE state, Action<int>? onClick)
    {
        itemIndex = index;
        if (!string.IsNullOrEmpty(imageUrl)) profileImage?.Load(imageUrl);
        if (NickName != null) UIUtil.LimitTextWidth(NickName, nickName, NickNameWidth);
        // A refill without a receiver keeps the one the cell already has.
        if (onClick != null) _onClick = onClick;
        SetItemState(state);
    }

    /// <summary>The marks of the state; the unset state leaves the marks as they are.</summary>
    public void SetItemState(eITEM_STATE state)
    {
        if (state == currentState) return;
        currentState = state;
        if (state == eITEM_STATE.INIT) return;
        selectedMark?.SetActive(state == eITEM_STATE.SELECTED);
        disabledMark?.SetActive(state is eITEM_STATE.DISABLED or eITEM_STATE.DONE);
    }

    public void OBB_ClickSelect()
    {
        if (currentState is eITEM_STATE.NORMAL or eITEM_STATE.SELECTED) _onClick?.Invoke(itemIndex);
    }
}
