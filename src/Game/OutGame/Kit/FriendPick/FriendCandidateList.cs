using Matgo.Core;

namespace Matgo.Game.OutGame.Kit.FriendPick;

/// <summary>What a popup of partner candidates gives its list: a cell's drawing, and the next page when the list reaches its end.</summary>
public interface IFriendCandidateOwner
{
    void UpdateCell(int index, FriendSelectItem cell);
    void OnInviteDragFinished();
}

/// <summary>A popup's partner candidates: rows of five friend cells, drawn and paged through the owning popup.</summary>
public class FriendCandidateList : QTLTableViewVH<FriendSelectItem>
{
    public const int Columns = 5;

    public IFriendCandidateOwner? popup;

    /// <summary>Starts the view empty.</summary>
    public void Setup(IFriendCandidateOwner owner)
    {
        popup = owner;
        Init(0);
    }

    public override void UpdateCell(int index, FriendSelectItem cell) => popup?.UpdateCell(index, cell);

    public override void UpdateCellPart(int index, FriendSelectItem cell) { }

    public override void OnPaging() => popup?.OnInviteDragFinished();
}
