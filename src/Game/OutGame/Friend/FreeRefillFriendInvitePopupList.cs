using Matgo.Core;
namespace Matgo.Game.OutGame.Friend;

/// <summary>The free-refill popup's candidates: rows of five friend cells, drawn and paged through the owning popup.</summary>
public sealed class FreeRefillFriendInvitePopupList : QTLTableViewVH<FriendSelectItem>
{
    public const int Columns = 5;

    public FreeRefillFriendInvitePopup? popup;

    public void Setup(FreeRefillFriendInvitePopup owner)
    {
        popup = owner;
        Init(0);
    }

    public override void UpdateCell(int index, FriendSelectItem cell) => popup?.UpdateCell(index, cell);

    public override void UpdateCellPart(int index, FriendSelectItem cell) { }

    public override void OnPaging() => popup?.OnInviteDragFinished();
}
