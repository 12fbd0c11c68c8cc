using Matgo.Engine;
using Matgo.Game.Friends;
using Matgo.Game.OutGame.Loading;

namespace Matgo.Game.OutGame.Kit.FriendPick;

/// <summary>
/// A popup that invites one of the partner friends who can be invited, five a row: the candidates come in
/// pages from the partner, the player picks one and OK sends; with nobody left to send to the popup closes
/// and its own follow-up runs. The kinds differ in what a sending carries and what follows.
/// </summary>
public abstract class FriendCandidatePopup : Popup, IExternFriend, IFriendCandidateOwner
{
    public SceneObject? friendNoneObj;
    public FriendCandidateList? friendList;
    public Button? okButton;

    private readonly List<object> candidates;
    private protected readonly FriendCandidatePicker picker;

    private protected FriendCandidatePopup(List<object> candidates, int target)
    {
        this.candidates = candidates;
        picker = new FriendCandidatePicker(candidates, target);
    }

    public List<object> InviteList => candidates;
    public List<ExternFriendInvInfo> selectInvList => picker.selectInvList;
    public List<ExternFriendInvInfo> doneInvList => picker.doneInvList;
    public bool OkEnabled => okButton is { Interactable: true };

    /// <summary>The partner platform the candidates and sendings come from; none while no partner can answer.</summary>
    private protected abstract IExternInviteSource? Source { get; }

    /// <summary>Sends to the one picked friend.</summary>
    private protected abstract void SendTo(ExternFriendInvInfo friend);

    /// <summary>What follows once nobody is left to send to (the popup is closed by then).</summary>
    private protected abstract void Finish();

    protected override void Start()
    {
        base.Start();
        SetPopup(OnButtonClick, null);
        FriendUi.Enable(okButton, false);
        friendList?.Setup(this);
        candidates.Clear();
        if (Source is not { } source)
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

    public void RequestInviteList() => picker.Request(Source, this);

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
        friendList?.UpdateCount(candidates.Count, true);
    }

    private protected void ShowNone()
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

    /// <summary>Sends to the picked friend; with nobody left to send to the popup closes and its follow-up runs.</summary>
    public void TrySend()
    {
        if (selectInvList.Count > 0)
        {
            SendTo(selectInvList[0]);
            return;
        }
        ClosePopup();
        Finish();
    }

    public abstract void OnExternInviteSend(ExternFriendInvInfo fInfo, eFRIEND_INVITE_RESULT result);
}
