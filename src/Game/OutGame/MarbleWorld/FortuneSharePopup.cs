using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.Friends;
using Matgo.Game.OutGame.Friend;
using Matgo.Game.OutGame.Loading;

namespace Matgo.Game.OutGame.MarbleWorld;

/// <summary>
/// The fortune share: the partner friends who can be invited, five a row; the player picks one and the page's score
/// goes to that friend as an invitation, after which the world's share-complete popup opens.
/// </summary>
public sealed class FortuneSharePopup : Popup, IExternFriend, IFriendCandidateOwner
{
    public static class Const
    {
        public const int PAGE_SIZE = FriendCandidatePicker.PAGE_SIZE;
        public const int TARGET_INVITE = 1;
    }

    public SceneObject? friendNoneObj;
    public FortuneSharePopupList? friendList;
    public Button? okButton;
    /// <summary>The partner platform the candidates and sendings come from.</summary>
    public IExternInviteSource externFriends = ExternFriendManager.Instance;

    /// <summary>The shared candidate list, emptied at each start of the popup.</summary>
    public static List<object> friendInvList => FriendShared.Instance.friendInvList;

    public bool OkEnabled => okButton is { Interactable: true };

    public List<object> InviteList => friendInvList;

    private readonly FriendCandidatePicker picker = new(friendInvList, Const.TARGET_INVITE);

    public List<ExternFriendInvInfo> selectInvList => picker.selectInvList;
    public List<ExternFriendInvInfo> doneInvList => picker.doneInvList;

    protected override void Start()
    {
        base.Start();
        SetPopup(OnButtonClick, null);
        FriendUi.Enable(okButton, false);
        friendList?.Setup(this);
        friendInvList.Clear();
        // Without a partner platform nothing would ever answer: nobody can be invited.
        if (!externFriends.UseExternFriendManager())
        {
            ShowNone();
            return;
        }
        externFriends.RequestMe((me, _) =>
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

    /// <summary>A selected cell leaves the selection; a normal one joins it while nobody is picked or sent to yet.</summary>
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

    public void TrySend()
    {
        if (selectInvList.Count > 0)
        {
            externFriends.SendInviteMessageFortuneShare(MarbleWorldShared.Instance.fortuneShareScore, selectInvList[0], this);
            return;
        }
        ClosePopup();
        MarbleWorldPopupList.Instance?.OpenPopup(eMARBLE_WORLD_POPUP_ID.FORTUNE_SHARE_COMPLETE);
    }

    public void OnExternInviteSend(ExternFriendInvInfo fInfo, eFRIEND_INVITE_RESULT result)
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
