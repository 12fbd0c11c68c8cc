using System.Globalization;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.Friends;
using Matgo.Game.Portal;

namespace Matgo.Game.OutGame.Friend;

/// <summary>
/// The "친구 초대" body: the gauge of accepted invitations with its reward steps, today's count
/// against the day's limit, the share button and the received invitations; where a partner
/// platform supplies candidates, their list with its filter and the day's limit on each row.
/// The counts are asked once per body, the first time the tab is refreshed.
/// </summary>
public abstract class FriendInviteContents_0 : Behaviour, IExternFriend
{
    public const string NoMatchMessage = "검색하신 이름의 친구를 찾을 수 없습니다.";
    public const string InviteOnlyRewardFormat = "※ 초대 시도만 해도 매번 <color=#{1}>{0}</color>";

    public QNHandle qnHandle = new();
    public SceneObject? inviteListRoot;
    public FriendInvList? friendInvList;
    public Text? inviteOnlyRewardLabel;
    public FriendInviteNotification? inviteNoti;
    public FriendInvCmp? friendInvCmp;
    public SceneObject? InviteShareObj;
    /// <summary>The counts are still to be asked.</summary>
    public bool needInviataionCount = true;
    public IReadOnlyList<(string Name, string Color)> cachedRewardColorMap = [];
    public SceneObject? searchButtonObj;
    public bool hasMoreList;
    public bool isListOutOfDate = true;
    public bool showList;
    public readonly List<FriendInvInfo> viewInvList = new();
    public string invFilter = "";
    public QTLTouchScreenKeyboard? filterKeyboard;
    /// <summary>Today's count as last drawn ("오늘 초대" line).</summary>
    public Text? todayCountLabel;

    protected override void Awake()
    {
        base.Awake();
        cachedRewardColorMap = GetColorRewardMap();
    }

    protected override void Start() => friendInvList?.InitFriendInvList();

    public virtual IReadOnlyList<(string Name, string Color)> GetColorRewardMap() => [];

    /// <summary>The candidates held for this visit (those a partner platform supplied).</summary>
    public static List<FriendInvInfo> Candidates() => FriendShared.Instance.friendInvList.OfType<FriendInvInfo>().ToList();

    /// <summary>The filtered candidates while a filter is set, else all of them.</summary>
    public List<FriendInvInfo> GetViewInviteList => invFilter.Length > 0 ? viewInvList : Candidates();

    public static string InviteOnlyRewardText() =>
        FriendShared.Instance.dicFriendInvRewardInfo.TryGetValue(FRIEND_REWARD_TYPE.INV_ONLY, out var r) ? r.rewardDisp : "";

    // ----- refresh and the counts -----

    public void Refresh()
    {
        SetInviteContents();
        if (FriendScene.Instance is { } scene) scene.RequestPrerequisites(AfterPrerequisites);
        else AfterPrerequisites();
    }

    private void AfterPrerequisites()
    {
        if (!IsAlive) return;
        if (needInviataionCount)
        {
            qnHandle.ReqRequest(pConst.QNPlus.QN_REQ_FRIEND_INVITE_COUNT, pConst.QNPlus.QN_REQ_FRIEND_INVITE_LIST_PARAM(0, pConst.Friend.PAGE_SIZE),
                QNHandle.eQN_REQUEST_METHOD.GET, true, OnInviteCount);
            return;
        }
        LoadOrRedraw();
    }

    /// <summary>The counts' answer; the success flag is not consulted, only the answer's shape.</summary>
    public void OnInviteCount(string json, bool success)
    {
        if (!IsAlive) return;
        var doc = Json.Deserialize(json);
        GlobalPopup_0.AssertToChannel(doc != null, "FS050", "invitation count");
        var value = doc!.GetDictionary("value");
        GlobalPopup_0.AssertToChannel(value != null, "FS051", "invitation count");
        var shared = FriendShared.Instance;
        shared.inComingCount = value!.GetLong("incoming_cnt");
        shared.invitationTodayCount = value.GetLong("today_cnt");
        needInviataionCount = false;
        LoadOrRedraw();
    }

    private void LoadOrRedraw()
    {
        if (showList) GetInviteList();
        else UpdateOnlyUI();
    }

    // ----- layout -----

    public virtual void SetInviteContents() => showList = QTL_Environment_0.Instance.storeType == eSTORE_TYPE.GOOGLE_PINDU;

    public virtual void SetTopButtonEnablePerStore() =>
        QtlUtil.FunctionUtil.SetSafeActive(searchButtonObj, QTL_Environment_0.Instance.storeType == eSTORE_TYPE.GOOGLE_PINDU);

    public virtual void UpdateOnlyUI()
    {
        SetTopButtonEnablePerStore();
        friendInvCmp?.Refresh();
        DrawTodayCount();
        QtlUtil.FunctionUtil.SetSafeActive(InviteShareObj, !showList);
        QtlUtil.FunctionUtil.SetSafeActive(inviteListRoot, showList);
        if (!showList) return;
        var count = Candidates().Count;
        QtlUtil.FunctionUtil.SetSafeActive(friendInvList?.SceneObject, count > 0);
        QtlUtil.FunctionUtil.SetSafeActive(inviteOnlyRewardLabel?.SceneObject, count > 0);
        if (count == 0)
        {
            inviteNoti?.ShowNotification();
            return;
        }
        UpdateListView();
        var reward = InviteOnlyRewardText();
        if (inviteOnlyRewardLabel != null)
            inviteOnlyRewardLabel.Value = string.Format(CultureInfo.InvariantCulture, InviteOnlyRewardFormat, reward, GetFriendInviteOnlyRewardFontColor(reward));
        inviteNoti?.CloseNotification();
    }

    private void DrawTodayCount()
    {
        if (todayCountLabel == null) return;
        var shared = FriendShared.Instance;
        todayCountLabel.Value = string.Format(CultureInfo.InvariantCulture, "오늘 초대 {0} / {1}", shared.invitationTodayCount, shared.inviteTodayLimit);
    }

    /// <summary>The list view brought up to date with the candidates and the filter.</summary>
    private void UpdateListView()
    {
        if (!isListOutOfDate) return;
        if (invFilter.Length > 0)
        {
            viewInvList.Clear();
            viewInvList.AddRange(Candidates().Where(c => c.nickName.Contains(invFilter, StringComparison.Ordinal)));
            if (viewInvList.Count > 0) friendInvList?.InitFriendInvList();
            else
            {
                GlobalPopup_0.CenterNotify(CenterNotify_0.eICON.CHECK, NoMatchMessage, 2f, eQTL_POPUP_GOTO.NONE);
                invFilter = "";
            }
        }
        var shown = GetViewInviteList;
        for (int i = 0; i < shown.Count; i++) shown[i].index = i;
        friendInvList?.UpdateCount(shown.Count, true);
        isListOutOfDate = false;
    }

    /// <summary>The colour of the first colour-map row whose name the reward text holds; "" when none.</summary>
    public string GetFriendInviteOnlyRewardFontColor(string reward)
    {
        foreach (var (name, color) in cachedRewardColorMap)
            if (reward.Contains(name, StringComparison.Ordinal)) return color;
        return "";
    }

    // ----- the candidates -----

    public void GetInviteList()
    {
        if (!ExternFriendManager.Instance.UseExternFriendManager()) return;
        if (isListOutOfDate) ReqExternInvList();
        else UpdateOnlyUI();
    }

    public virtual void ReqExternInvList() =>
        ExternFriendManager.Instance.RequestInviteFriend(FriendShared.Instance.friendInvList.Count, pConst.Friend.PAGE_SIZE, this);

    public void ClearAndRefresh()
    {
        hasMoreList = false;
        FriendShared.Instance.friendInvList.Clear();
        isListOutOfDate = true;
        Refresh();
    }

    public void OnInviteDragFinished()
    {
        if (!showList || !hasMoreList || Loading_0.IsLoading()) return;
        isListOutOfDate = true;
        GetInviteList();
    }

    /// <summary>True, after opening the day-limit popup, once today's invitations reached the limit.</summary>
    public bool ShowDayMaxInvitePopupIf()
    {
        var shared = FriendShared.Instance;
        if (shared.invitationTodayCount < shared.inviteTodayLimit) return false;
        FriendScene.Instance?.popupList?.OpenDayMaxInviteOverPopup(shared.inviteTodayLimit);
        return true;
    }

    public void UpddatInviteItemState(FriendInvInfo? candidate, bool success)
    {
        if (candidate == null) return;
        if (success) FriendShared.Instance.invitationTodayCount++;
        if (friendInvList?.FindFriendInvItem(candidate.index) is { } row && row.thisInfo == candidate) row.UpdateState(success);
        else MoveToEndInvItem(candidate);
    }

    public void MoveToEndInvItem(FriendInvInfo candidate)
    {
        var list = FriendShared.Instance.friendInvList;
        if (!list.Remove(candidate)) return;
        list.Add(candidate);
        isListOutOfDate = true;
        UpdateOnlyUI();
    }

    // ----- taps -----

    public void OBB_OnButtonSearchInvite()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        filterKeyboard?.Run(invFilter, OnFilterChanged);
    }

    public void OnFilterChanged(string text)
    {
        text ??= "";
        if (text == invFilter) return;
        invFilter = text;
        isListOutOfDate = true;
        UpdateOnlyUI();
    }

    /// <summary>The portal's share screen once the button's sound ended; a share that fails or is cancelled goes back to the lobby.</summary>
    public virtual void OBB_OnClickInviteShareButton() => SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON, () =>
        qnHandle.ReqShareInvitation(QTL_Environment_0.Instance.isReview, OnShareInvitation));

    public void OnShareInvitation(string json, bool success)
    {
        var doc = success ? Json.Deserialize(json) : null;
        GlobalPopup_0.AssertToChannel(doc != null && doc.HasKey("response_code") && doc.GetLong("response_code") == 0, "", "share invitation");
    }

    public void OBB_OnButtonInvitation() => SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON, () =>
        FriendScene.Instance?.popupList?.OpenFriendInvitationPopup((_, _) => true));

    // ----- the partner platform's answers -----

    public void OnExternRecvInviteFriend(bool hasMoreList)
    {
        if (!IsAlive) return;
        isListOutOfDate = true;
        this.hasMoreList = hasMoreList;
        UpdateOnlyUI();
    }

    public void OnExternInviteSend(ExternFriendInvInfo fInfo, eFRIEND_INVITE_RESULT result) =>
        OnExternInviteSend(Candidates().FirstOrDefault(c => c.externInfo == fInfo), result);

    public void OnExternInviteSend(FriendInvInfo? candidate, eFRIEND_INVITE_RESULT result)
    {
        if (!IsAlive) return;
        switch (result)
        {
            case eFRIEND_INVITE_RESULT.SUCCESS: candidate?.OnSendSuccess(true); break;
            case eFRIEND_INVITE_RESULT.SUCCESS_NO_GIFT: candidate?.OnSendSuccess(false); break;
            case eFRIEND_INVITE_RESULT.EXCEED_LIMIT:
                FriendShared.Instance.invitationTodayCount = FriendShared.Instance.inviteTodayLimit;
                UpdateOnlyUI();
                break;
            case eFRIEND_INVITE_RESULT.TEMPORARY_ERROR: candidate?.OnSendFail(); break;
            default:
                candidate?.SetDisableInvite();
                candidate?.OnSendFail();
                break;
        }
    }
}

/// <summary>The invitation body of every edition: the reward words' colours; the partner-group choice stays with its edition's bridge.</summary>
public sealed class FriendInviteContents : FriendInviteContents_0
{
    public const float maxWirlLabelWidth = 278;
    public SceneObject? selectWirlObj;
    public string currentWirlName = "";

    public override IReadOnlyList<(string Name, string Color)> GetColorRewardMap() => [("냥", "c65528"), ("구슬", "c65528"), ("다이아", "1688f6")];

    public override void SetInviteContents()
    {
        if (QTL_Environment_0.Instance.storeType == eSTORE_TYPE.GOOGLE_WIRL) showList = FriendShared.Instance.currentTab == FRIEND_TAB.WIRL_INVITE;
        else base.SetInviteContents();
    }

    public override void SetTopButtonEnablePerStore()
    {
        base.SetTopButtonEnablePerStore();
        QtlUtil.FunctionUtil.SetSafeActive(selectWirlObj, QTL_Environment_0.Instance.storeType == eSTORE_TYPE.GOOGLE_WIRL && showList);
    }
}
