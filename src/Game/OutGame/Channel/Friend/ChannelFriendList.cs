using System.Globalization;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.Portal;
using Matgo.RoomProtocol;

namespace Matgo.Game.OutGame.Channel.Friend;

/// <summary>
/// The lobby's friend list: the friends with their presence and head-to-head record, online ones
/// first, each with a marble gift of at most ten a day. The popup chain opens it; closing it lets
/// the chain go on. The list can be refreshed by hand once a day.
/// </summary>
public abstract class ChannelFriendList_0 : Popup
{
    public const string GiftSendCountPath = "/apps/{0}/gift_send_count";

    /// <summary>One row: its place after sorting, the friend, its presence and whether its marble button is usable.</summary>
    public sealed class SortableFriendInfo
    {
        public int index;
        public friendInfo info = new();
        public FRIEND_STATE state = FRIEND_STATE.OffLine;
        public bool isSendMarbleEnable;
    }

    public ChannelFriendListTableView? friendListTableView;
    public SceneObject? objRefreshOn, objRefreshOff, objNoFriend, objErrorFriend;
    public Text? labelNoFriend, btnNoFriend;
    public readonly List<SortableFriendInfo> friendInfoList = new();
    public QNHandle qnHandle = new();
    /// <summary>The lobby's state of this visit, handed by the popup list that opens it.</summary>
    public ChannelShared lobbyState = null!;

    protected override void Start()
    {
        base.Start();
        objErrorFriend?.SetActive(false);
        SetNoFriendActive(false);
        friendListTableView?.Show(0);
        RequestFriendList();
    }

    private void RequestFriendList() => FriendManager.Instance.ReqFriendList(OnRecvFriendDictionary, true, true);

    public void OnRecvFriendDictionary(Dictionary<long, friendInfo> friendDic, FRIEND_ERROR error)
    {
        if (!IsAlive) return;
        switch (error)
        {
            case FRIEND_ERROR.QrvDisconnect:
                return;
            case FRIEND_ERROR.Busy or FRIEND_ERROR.QuilnUnknown or FRIEND_ERROR.QrvBusy or FRIEND_ERROR.QrvError:
                objErrorFriend?.SetActive(true);
                CheckRefreshButton();
                return;
        }
        if (error == FRIEND_ERROR.QuilnNoAgreement || friendDic.Count == 0)
        {
            SetNoFriendActive(true);
            friendInfoList.Clear();
            friendListTableView?.Show(0);
            return;
        }
        SetNoFriendActive(false);
        objErrorFriend?.SetActive(false);
        CheckRefreshButton();
        Fill(friendDic);
        friendListTableView?.Show(friendInfoList.Count);
        var path = string.Format(CultureInfo.InvariantCulture, GiftSendCountPath, QTL_Environment.InfoQNID);
        qnHandle.ReqRequest(path, "", QNHandle.eQN_REQUEST_METHOD.GET, true, OnRecvGiftSendCount);
    }

    /// <summary>One row a friend, every marble button usable, sorted by presence and then by nickname in upper case.</summary>
    public void Fill(Dictionary<long, friendInfo> friendDic)
    {
        var manager = FriendManager.Instance;
        var culture = CultureInfo.CurrentCulture;
        var rows = friendDic.Values
            .Select(f => new SortableFriendInfo { info = f, state = manager.GetFriendState(f.Gsn), isSendMarbleEnable = true })
            .Select(r => (Row: r, Key: (r.info.NickName ?? "").ToUpper(culture)))
            .OrderBy(r => r.Row.state)
            .ThenBy(r => r.Key, StringComparer.Create(culture, false))
            .Select(r => r.Row);
        friendInfoList.Clear();
        friendInfoList.AddRange(rows);
        for (int i = 0; i < friendInfoList.Count; i++) friendInfoList[i].index = i;
    }

    public void OnRecvGiftSendCount(string json, bool success)
    {
        if (!success)
        {
            QNHandle.ShowErrorMessage(json, true, false);
            return;
        }
        var doc = Json.Deserialize(json);
        if (doc == null) { GlobalPopup_0.AssertToChannel(false, "FL0001", "gift send count"); return; }
        if (doc.GetLong("response_code") != 0) { GlobalPopup_0.AssertToIntro(false, "FL0002", "gift send count"); return; }
        var value = doc.GetDictionary("value");
        if (value == null) { GlobalPopup_0.AssertToIntro(false, "FL0003", "gift send count"); return; }
        lobbyState.sendFriendGiftCount = value.GetLong("send_count");
    }

    /// <summary>Once a calendar day: the list is marked stale (unforced) and asked again.</summary>
    public void OBB_OnRefresh()
    {
        var today = UserDefault.CheckToday(UserDefault.eKEY_DATE.FRIEND_FRESH);
        if (today == 0) return;
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        UserDefault.SetDate(UserDefault.eKEY_DATE.FRIEND_FRESH, today);
        UserDefault.Save();
        FriendManager.Instance.SetFriendDirty(false);
        RequestFriendList();
        CheckRefreshButton();
    }

    public void CheckRefreshButton()
    {
        var usable = UserDefault.CheckToday(UserDefault.eKEY_DATE.FRIEND_FRESH) != 0;
        objRefreshOn?.SetActive(usable);
        objRefreshOff?.SetActive(!usable);
    }

    public void SetNoFriendActive(bool active)
    {
        objNoFriend?.SetActive(active);
        if (!active) return;
        var invite = QTL_Environment_0.Instance.storeType is eSTORE_TYPE.GOOGLE_PLAY or eSTORE_TYPE.GOOGLE_WIRL or eSTORE_TYPE.GOOGLE_PINDU;
        if (labelNoFriend != null) labelNoFriend.Value = invite ? "새로운 친구를 초대하세요." : "새로운 친구를 추가하세요.";
        if (btnNoFriend != null) btnNoFriend.Value = invite ? "친구 초대하기" : "친구 추가하기";
    }

    public void OBB_OnClickInviteFriend()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        QRVHandle.ChangeScene(pConst.Move.FriendRank);
    }

    public void OBB_OnClickFriendScene()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        QRVHandle.ChangeScene(pConst.Move.FriendRank);
    }

    public void OBB_OnClose()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        CloseChannelFriendPopup();
    }

    public override void OnClickBackKey() => OBB_OnClose();

    /// <summary>Closes the list; the chain that opened it goes on with its next popup.</summary>
    public void CloseChannelFriendPopup()
    {
        if (IsOnClickNull)
        {
            ClosePopup();
            MobChannelScene.Instance?.OnNextAutoChannelPopup();
            return;
        }
        if (SendButtonClick(POPUP_BUTTON_TYPE.CLOSE, this)) ClosePopup();
    }

    public void UpdateSendMarbleEnable(int index, bool enable)
    {
        if (index >= 0 && index < friendInfoList.Count) friendInfoList[index].isSendMarbleEnable = enable;
    }

    /// <summary>The day's marble gifts are used up: the limit popup, whose button also closes the list.</summary>
    public void ShowSendMarbleOverPopup() =>
        ChannelManualPopupList.Instance?.OpenChannelManualFriendSendMarbleOver((_, _) =>
        {
            CloseChannelFriendPopup();
            return true;
        }, [lobbyState.MaxSendFriendGiftCount.ToString(CultureInfo.InvariantCulture)]);
}

/// <summary>The lobby's friend list of every edition.</summary>
public sealed class ChannelFriendList : ChannelFriendList_0;

/// <summary>The friend rows over the pooled view: row i shows the i-th friend after sorting.</summary>
public sealed class ChannelFriendListTableView : QTLTableView<ChannelFriendItem>
{
    public ChannelFriendList_0? popup;

    /// <summary>The rows shown from the top, as many as there are.</summary>
    public void Show(int count)
    {
        Init(count);
        UpdateCount(count, true);
    }

    public override void UpdateCell(int index, ChannelFriendItem cell)
    {
        if (popup == null || index < 0 || index >= popup.friendInfoList.Count) return;
        var row = popup.friendInfoList[index];
        cell.SetFriendList(popup);
        cell.SetChannelFriendItemInfo(row.index, row.info, row.state, row.isSendMarbleEnable);
    }

    public override void UpdateCellPart(int index, ChannelFriendItem cell) { }
}
