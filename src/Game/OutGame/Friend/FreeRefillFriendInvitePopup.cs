using Matgo.Game.Friends;

namespace Matgo.Game.OutGame.Friend;

/// <summary>
/// The messenger partner edition's free refill for one invitation: the partner friends who do not play,
/// five a row; the player picks one, the invitation goes out through the partner, and the lobby then asks
/// for the refill an invitation earns.
/// </summary>
public sealed class FreeRefillFriendInvitePopup : FriendCandidatePopup
{
    public const int PAGE_SIZE = FriendCandidatePicker.PAGE_SIZE;
    public const int TARGET_INVITE = 1;
    public const string RefillType = "friend_invite";

    /// <summary>The partner platform the candidates and sendings come from; handed in by the opener.</summary>
    public IExternInviteSource? externFriends;
    /// <summary>The lobby's refill request; handed in by the opener.</summary>
    public Action<string>? requestRefill;

    /// <summary>The candidates of this opening, the pages appended as they come.</summary>
    public readonly List<object> friendInvList;

    public FreeRefillFriendInvitePopup() : this(new List<object>()) { }

    private FreeRefillFriendInvitePopup(List<object> candidates) : base(candidates, TARGET_INVITE) => friendInvList = candidates;

    private protected override IExternInviteSource? Source => externFriends;

    private protected override void SendTo(ExternFriendInvInfo friend)
    {
        FriendUi.Enable(okButton, false);
        externFriends?.SendInviteMessageFreeRefillChance(friend, this);
    }

    private protected override void Finish() => requestRefill?.Invoke(RefillType);

    public override void OnExternInviteSend(ExternFriendInvInfo fInfo, eFRIEND_INVITE_RESULT result)
    {
        if (!IsAlive) return;
        switch (result)
        {
            case eFRIEND_INVITE_RESULT.SUCCESS or eFRIEND_INVITE_RESULT.SUCCESS_NO_GIFT:
                picker.Sent(fInfo);
                TrySend();
                return;
            case eFRIEND_INVITE_RESULT.FAIL or eFRIEND_INVITE_RESULT.ALREADY_INVITE or eFRIEND_INVITE_RESULT.REJECT:
                picker.Refused(fInfo);
                FriendUi.Enable(okButton, false);
                break;
            case eFRIEND_INVITE_RESULT.EXCEED_LIMIT or eFRIEND_INVITE_RESULT.UNKNOWN:
                ClosePopup();
                return;
            default:
                // A passing error: the pick stays, OK can be tried again.
                FriendUi.Enable(okButton, selectInvList.Count > 0);
                break;
        }
        friendList?.UpdateAllCell();
    }
}
