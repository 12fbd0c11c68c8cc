using Matgo.Engine;
using Matgo.Game.Friends;
using Matgo.Game.OutGame.Loading;

namespace Matgo.Game.OutGame.Friend;

/// <summary>
/// The messenger partner edition's free refill for one invitation: the partner friends who do not play,
/// five a row; the player picks one, the invitation goes out through the partner, and the lobby then asks
/// for the refill an invitation earns.
/// </summary>
public sealed class FreeRefillFriendInvitePopup : Popup, IExternFriend
{
    public const int PAGE_SIZE = 200;
    public const int TARGET_INVITE = 1;
    public const string RefillType = "friend_invite";

    public SceneObject? friendNoneObj;
    public FreeRefillFriendInvitePopupList? friendList;
    public Button? okButton;
    public readonly List<ExternFriendInvInfo> selectInvList = new(), doneInvList = new();
    public int invitePageStart;
    public bool hasMoreList;
    /// <summary>The partner platform the candidates and sendings come from; handed in by the opener.</summary>
    public IExternInviteSource? externFriends;
    /// <summary>The lobby's refill request; handed in by the opener.</summary>
    public Action<string>? requestRefill;

    /// <summary>The candidates of this opening, the pages appended as they come.</summary>
    public readonly List<object> friendInvList = new();
    public List<object> InviteList => friendInvList;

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

    private ExternFriendInvInfo? Candidate(int index) =>
        index >= 0 && index < friendInvList.Count ? friendInvList[index] as ExternFriendInvInfo : null;

    public void RequestInviteList()
    {
        if (hasMoreList) externFriends?.RequestInviteFriend(invitePageStart, PAGE_SIZE, this);
        else if (friendInvList.Count == 0) externFriends?.RequestInviteFriend(0, PAGE_SIZE, this);
    }

    /// <summary>The list reached its end: the next page, unless a request is still loading.</summary>
    public void OnInviteDragFinished()
    {
        if (!Loading_0.IsLoading()) RequestInviteList();
    }

    public void OnExternRecvInviteFriend(bool hasMoreList)
    {
        if (!IsAlive) return;
        this.hasMoreList = hasMoreList;
        if (hasMoreList) invitePageStart += PAGE_SIZE;
        if (Candidate(0) is not { inviteState: FRIEND_INVITE_STATE.ENABLE })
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

    public eITEM_STATE StateOf(ExternFriendInvInfo c) =>
        selectInvList.Contains(c) ? eITEM_STATE.SELECTED
        : doneInvList.Contains(c) ? eITEM_STATE.DONE
        : c.inviteState != FRIEND_INVITE_STATE.ENABLE ? eITEM_STATE.DISABLED
        : eITEM_STATE.NORMAL;

    public void UpdateCell(int index, FriendSelectItem cell)
    {
        if (Candidate(index) is not { } c) return;
        cell.SetItem(index, c.imageUrl, c.nickName, StateOf(c), OnClickItem);
    }

    /// <summary>A selected cell leaves the selection; a normal one joins it while nobody is picked or invited yet.</summary>
    public void OnClickItem(int index)
    {
        if (Candidate(index) is not { } c) return;
        switch (StateOf(c))
        {
            case eITEM_STATE.SELECTED:
                selectInvList.Remove(c);
                if (selectInvList.Count == 0) FriendUi.Enable(okButton, false);
                break;
            case eITEM_STATE.NORMAL when selectInvList.Count + doneInvList.Count < TARGET_INVITE:
                selectInvList.Add(c);
                FriendUi.Enable(okButton, true);
                break;
        }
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
                selectInvList.Remove(fInfo);
                doneInvList.Add(fInfo);
                TrySend();
                return;
            case eFRIEND_INVITE_RESULT.FAIL or eFRIEND_INVITE_RESULT.ALREADY_INVITE or eFRIEND_INVITE_RESULT.REJECT:
                selectInvList.Remove(fInfo);
                fInfo.inviteState = FRIEND_INVITE_STATE.DISABLE;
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
