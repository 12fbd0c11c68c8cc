using Matgo.Core;
using Matgo.Game.OutGame.Friend;

namespace Matgo.Game.OutGame.Channel.Friend;

/// <summary>The help request's friend grid: rows of friend cells, disabled for a friend asked today, marked when picked.</summary>
public sealed class SosRequestPopupFriendList : QTLTableViewVH<FriendSelectItem>
{
    public const int Columns = 5;

    public SosRequestPopup_0? popup;

    public void Setup(SosRequestPopup_0 owner, int count)
    {
        popup = owner;
        Init(0);
        UpdateCount(count, true);
    }

    public override void UpdateCell(int index, FriendSelectItem cell)
    {
        if (popup?.FriendAt(index) is not { } f) return;
        cell.SetItem(index, f.info.ProfileURL, f.info.NickName, popup.StateOf(f), popup.OnClickItem);
    }

    public override void UpdateCellPart(int index, FriendSelectItem cell) { }
}
