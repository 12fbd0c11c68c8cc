using Matgo.Game.Friends;
using Matgo.Game.OutGame.Friend;

namespace Matgo.Game.OutGame.MarbleWorld;

/// <summary>
/// The fortune share: the partner friends who can be invited, five a row; the player picks one and the page's score
/// goes to that friend as an invitation, after which the world's share-complete popup opens.
/// </summary>
public sealed class FortuneSharePopup : FriendCandidatePopup
{
    /// <summary>The marble world's state of this lobby visit, handed by the popup list that opens it.</summary>
    public MarbleWorldShared world = null!;

    public static class Const
    {
        public const int PAGE_SIZE = FriendCandidatePicker.PAGE_SIZE;
        public const int TARGET_INVITE = 1;
    }

    /// <summary>The partner platform the candidates and sendings come from.</summary>
    public IExternInviteSource externFriends = ExternFriendManager.Instance;

    /// <summary>The candidates of this opening, emptied at its start and the pages appended as they come.</summary>
    public readonly List<object> friendInvList;

    public FortuneSharePopup() : this(new List<object>()) { }

    private FortuneSharePopup(List<object> candidates) : base(candidates, Const.TARGET_INVITE) => friendInvList = candidates;

    // Without a partner platform nothing would ever answer: nobody can be invited.
    private protected override IExternInviteSource? Source => externFriends.UseExternFriendManager() ? externFriends : null;

    private protected override void SendTo(ExternFriendInvInfo friend) =>
        externFriends.SendInviteMessageFortuneShare(world.fortuneShareScore, friend, this);

    private protected override void Finish() => MarbleWorldPopupList.Instance?.OpenPopup(eMARBLE_WORLD_POPUP_ID.FORTUNE_SHARE_COMPLETE);

    public override void OnExternInviteSend(ExternFriendInvInfo fInfo, eFRIEND_INVITE_RESULT result)
    {
        switch (result)
        {
            case eFRIEND_INVITE_RESULT.SUCCESS or eFRIEND_INVITE_RESULT.SUCCESS_NO_GIFT:
                picker.Sent(fInfo);
                TrySend();
                break;
            case eFRIEND_INVITE_RESULT.FAIL or eFRIEND_INVITE_RESULT.ALREADY_INVITE or eFRIEND_INVITE_RESULT.REJECT:
                picker.Refused(fInfo);
                FriendUi.Enable(okButton, false);
                break;
            case eFRIEND_INVITE_RESULT.EXCEED_LIMIT or eFRIEND_INVITE_RESULT.UNKNOWN:
                ClosePopup();
                break;
        }
        if (IsAlive) friendList?.UpdateAllCell();
    }
}
