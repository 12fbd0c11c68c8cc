using Matgo.Core;
using Matgo.Game.OutGame.Friend;

namespace Matgo.Game.OutGame.MarbleWorld;

/// <summary>The share popup's candidates: rows of five friend cells, drawn and paged through the owning popup.</summary>
public sealed class FortuneSharePopupList : QTLTableViewVH<FriendSelectItem>
{
    public const int Columns = 5;

    public FortuneSharePopup? popup;

    /// <summary>Starts the view empty.</summary>
    public void Setup(FortuneSharePopup owner)
    {
        popup = owner;
        Init(0);
    }

    public override void UpdateCell(int index, FriendSelectItem cell) => popup?.UpdateCell(index, cell);

    public override void UpdateCellPart(int index, FriendSelectItem cell) { }

    public override void OnPaging() => popup?.OnInviteDragFinished();
}
