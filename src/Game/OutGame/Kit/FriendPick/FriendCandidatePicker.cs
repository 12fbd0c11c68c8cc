using Matgo.Game.Friends;

namespace Matgo.Game.OutGame.Kit.FriendPick;

/// <summary>
/// The candidates of a partner invitation popup: their paging from the partner, each cell's state, and the
/// selection of up to <paramref name="target"/> of them (those already sent to count against it).
/// </summary>
public sealed class FriendCandidatePicker(List<object> candidates, int target)
{
    public const int PAGE_SIZE = 200;

    public readonly List<ExternFriendInvInfo> selectInvList = new(), doneInvList = new();
    public int invitePageStart;
    public bool hasMoreList;

    public List<object> Candidates => candidates;

    public ExternFriendInvInfo? Candidate(int index) =>
        index >= 0 && index < candidates.Count ? candidates[index] as ExternFriendInvInfo : null;

    /// <summary>The next page when more were reported, the first when none is held yet; nothing otherwise.</summary>
    public void Request(IExternInviteSource? source, IExternFriend receiver)
    {
        if (hasMoreList) source?.RequestInviteFriend(invitePageStart, PAGE_SIZE, receiver);
        else if (candidates.Count == 0) source?.RequestInviteFriend(0, PAGE_SIZE, receiver);
    }

    /// <summary>A page arrived; whether its list has a candidate to show (the first one still invitable).</summary>
    public bool PageArrived(bool hasMore)
    {
        hasMoreList = hasMore;
        if (hasMore) invitePageStart += PAGE_SIZE;
        return Candidate(0) is { inviteState: FRIEND_INVITE_STATE.ENABLE };
    }

    public eITEM_STATE StateOf(ExternFriendInvInfo c) =>
        selectInvList.Contains(c) ? eITEM_STATE.SELECTED
        : doneInvList.Contains(c) ? eITEM_STATE.DONE
        : c.inviteState != FRIEND_INVITE_STATE.ENABLE ? eITEM_STATE.DISABLED
        : eITEM_STATE.NORMAL;

    public void UpdateCell(int index, FriendSelectItem cell, Action<int> onClick)
    {
        if (Candidate(index) is not { } c) return;
        cell.SetItem(index, c.imageUrl, c.nickName, StateOf(c), onClick);
    }

    /// <summary>
    /// A tap: a selected cell leaves the selection, a normal one joins it while the target is not reached;
    /// the OK button's new state when the selection changed, else null.
    /// </summary>
    public bool? Click(int index)
    {
        if (Candidate(index) is not { } c) return null;
        switch (StateOf(c))
        {
            case eITEM_STATE.SELECTED:
                selectInvList.Remove(c);
                return selectInvList.Count > 0;
            case eITEM_STATE.NORMAL when selectInvList.Count + doneInvList.Count < target:
                selectInvList.Add(c);
                return true;
            default:
                return null;
        }
    }

    /// <summary>A sending went out: the candidate moves from the selection to those sent to.</summary>
    public void Sent(ExternFriendInvInfo c)
    {
        selectInvList.Remove(c);
        doneInvList.Add(c);
    }

    /// <summary>A sending was refused: the candidate leaves the selection and cannot be picked again.</summary>
    public void Refused(ExternFriendInvInfo c)
    {
        selectInvList.Remove(c);
        c.inviteState = FRIEND_INVITE_STATE.DISABLE;
    }
}
