using Matgo.Core;

namespace Matgo.Game.OutGame.Friend;

/// <summary>The ranking's pooled rows; reaching the end of the list asks the tab for the next page.</summary>
public abstract class FriendRankList_0 : QTLTableView<FriendRankItem>
{
    public FriendRankContents_0? contents;
    public Action? onPaging;

    public override void UpdateCell(int index, FriendRankItem item) => contents?.UpdateCell(index, item);

    public override void UpdateCellPart(int index, FriendRankItem item) { }

    public override void OnPaging() => onPaging?.Invoke();
}

public sealed class FriendRankList : FriendRankList_0;
