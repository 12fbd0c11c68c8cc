using Matgo.Engine;
using Matgo.Game.Friends;
using Matgo.Game.OutGame.Loading;

namespace Matgo.Game.OutGame.Friend;

/// <summary>
/// The messenger partner edition's free refill for one invitation: the partner friends who do not play,
/// five a row; the player picks one, the invitation goes out through the partner, and the lobby then asks
/// for the refill an invitation earns.
/// </summary>
public sealed class FreeRefillFriendInvitePopup : Popup, IExternFriend, IFriendCandidateOwner
{
    public const int PAGE_SIZE = FriendCandidatePicker.PAGE_SIZE;
    public const int TARGET_INVITE = 1;
    public const string RefillType = "friend_invite";

    public SceneObject? friendNoneObj;
    public FreeRefillFriendInvitePopupList? friendList;
    public Button? okButton;
    /// <summary>The partner platform the candidates and sendings come from; handed in by the opener.</summary>
    public IExternInviteSource? externFriends;
    /// <summary>The lobby's refill request; handed in by the opener.</summary>
    public Action<string>? requestRefill;

    /// <summary>The candidates of this opening, the pages appended as they come.</summary>
    public readonly List<object> friendInvList = new();
    public List<object> InviteList => friendInvList;

    private readonly FriendCandidatePicker picker;

    public FreeRefillFriendInvitePopup() => picker = new FriendCandidatePicker(friendInvList, TARGET_INVITE);

    public List<ExternFriendInvInfo> selectInvList => picker.selectInvList;
    public List<ExternFriendInvInfo> doneInvList => picker.doneInvList;

    public bool OkEnabled => okButton is { Interactable: true };

    protected override void Start()
    {
        base.Start();
        SetPopup(OnButtonClick, null);
        FriendUi.Enable(okButton, false);
        friendList?.Setup(this);
        friendInvList.Clear();
        if (externFriends is not { } source)
        {
            ShowNone();
            return;
        }
        source.RequestMe((me, _) =>
        {
            if (!IsAlive) return;
            if (me.remainingInviteCount > 0) RequestInviteList();
            else ShowNone();
        });
    }

    public void RequestInviteList() => picker.Request(externFriends, this);

    /// <summary>The list reached its end: the next page, unless a request is still loading.</summary>
    public void OnInviteDragFinished()
    {
        if (!Loading_0.IsLoading()) RequestInviteList();
    }

    public void OnExternRecvInviteFriend(bool hasMoreList)
    {
        if (!IsAlive) return;
        if (!picker.PageArrived(hasMoreList))
        {
            ShowNone();
            return;
        }
        friendNoneObj?.SetActive(false);
        friendList?.SceneObject.SetActive(true);
        friendList?.UpdateCount(friendInvList.Count, true);
    }

    private void ShowNone()
    {
        friendNoneObj?.SetActive(true);
        friendList?.SceneObject.SetActive(false);
    }

    public eITEM_STATE StateOf(ExternFriendInvInfo c) => picker.StateOf(c);

    public void UpdateCell(int index, FriendSelectItem cell) => picker.UpdateCell(index, cell, OnClickItem);

    /// <summary>A selected cell leaves the selection; a normal one joins it while nobody is picked or invited yet.</summary>
    public void OnClickItem(int index)
    {
        if (picker.Click(index) is { } ok) FriendUi.Enable(okButton, ok);
        friendList?.UpdateAllCell();
    }

    public void OBB_OnClickOk()
    {
        if (!OkEnabled) return;
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON, null, true);
        if (SendButtonClick(POPUP_BUTTON_TYPE.OK, this)) ClosePopup();
    }

    /// <summary>OK sends and keeps the popup open; any other button lets it close.</summary>
    public bool OnButtonClick(POPUP_BUTTON_TYPE type, Popup? popup)
    {
        if (type != POPUP_BUTTON_TYPE.OK) return true;
        TrySend();
        return false;
    }

    /// <summary>Invites the picked friend; with nobody left to invite the popup closes and the refill is asked for.</summary>
    public void TrySend()
    {
        if (selectInvList.Count > 0)
        {
            FriendUi.Enable(okButton, false);
            externFriends?.SendInviteMessageFreeRefillChance(selectInvList[0], this);
            return;
        }
        ClosePopup();
        requestRefill?.Invoke(RefillType);
    }

    public void OnExternInviteSend(ExternFriendInvInfo fInfo, eFRIEND_INVITE_RESULT result)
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
