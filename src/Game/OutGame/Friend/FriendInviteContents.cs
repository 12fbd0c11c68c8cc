using System.Globalization;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.Friends;
using Matgo.Game.Portal;
using Matgo.Game.OutGame.Setting;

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

    /// <summary>The friend scene's shared state and the scene, for this visit.</summary>
    /// <summary>The friend scene's state of this lobby visit, handed by the scene's builder.</summary>
    public FriendShared friends = null!;

    protected FriendShared Shared => friends;
    protected static FriendScene? Scene => FriendScene.Instance;

    protected override void Awake()
    {
        base.Awake();
        cachedRewardColorMap = GetColorRewardMap();
    }

    protected override void Start() => friendInvList?.InitFriendInvList();

    public virtual IReadOnlyList<(string Name, string Color)> GetColorRewardMap() => [];

    /// <summary>The candidates held for this visit (those a partner platform supplied).</summary>
    public List<FriendInvInfo> Candidates() => Shared.friendInvList.OfType<FriendInvInfo>().ToList();

    /// <summary>The filtered candidates while a filter is set, else all of them.</summary>
    public List<FriendInvInfo> GetViewInviteList => invFilter.Length > 0 ? viewInvList : Candidates();

    public static string InviteOnlyRewardText(FriendShared friends) =>
        friends.dicFriendInvRewardInfo.TryGetValue(FRIEND_REWARD_TYPE.INV_ONLY, out var r) ? r.rewardDisp : "";

    // ----- refresh and the counts -----

    public void Refresh()
    {
        SetInviteContents();
        if (Scene is { } scene) scene.RequestPrerequisites(AfterPrerequisites);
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
        var shared = Shared;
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
        var reward = InviteOnlyRewardText(friends);
        if (inviteOnlyRewardLabel != null)
            inviteOnlyRewardLabel.Value = string.Format(CultureInfo.InvariantCulture, InviteOnlyRewardFormat, reward, GetFriendInviteOnlyRewardFontColor(reward));
        inviteNoti?.CloseNotification();
    }

    private void DrawTodayCount()
    {
        if (todayCountLabel == null) return;
        var shared = Shared;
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
        if (!UsesPartnerCandidates()) return;
        if (isListOutOfDate) ReqExternInvList();
        else UpdateOnlyUI();
    }

    /// <summary>Whether a partner platform supplies the candidates.</summary>
    public virtual bool UsesPartnerCandidates() => ExternFriendManager.Instance.UseExternFriendManager();

    /// <summary>A row's invite button on a candidate that may be invited.</summary>
    public virtual void InviteCandidate(FriendInvInfo candidate) => candidate.ReqSendInvitation();

    public virtual void ReqExternInvList() =>
        ExternFriendManager.Instance.RequestInviteFriend(Shared.friendInvList.Count, pConst.Friend.PAGE_SIZE, this);

    public void ClearAndRefresh()
    {
        hasMoreList = false;
        Shared.friendInvList.Clear();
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
        var shared = Shared;
        if (shared.invitationTodayCount < shared.inviteTodayLimit) return false;
        Scene?.popupList?.OpenDayMaxInviteOverPopup(shared.inviteTodayLimit);
        return true;
    }

    public void UpddatInviteItemState(FriendInvInfo? candidate, bool success)
    {
        if (candidate == null) return;
        if (success) Shared.invitationTodayCount++;
        if (friendInvList?.FindFriendInvItem(candidate.index) is { } row && row.thisInfo == candidate) row.UpdateState(success);
        else MoveToEndInvItem(candidate);
    }

    public void MoveToEndInvItem(FriendInvInfo candidate)
    {
        var list = Shared.friendInvList;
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
        Scene?.popupList?.OpenFriendInvitationPopup((_, _) => true));

    // ----- the partner platform's answers -----

    /// <summary>A page of the partner's candidates, taken into the tab's list when the page is reported.</summary>
    private readonly List<object> partnerPage = new();
    public List<object> InviteList => partnerPage;

    public void OnExternRecvInviteFriend(bool hasMoreList)
    {
        foreach (var c in partnerPage.OfType<ExternFriendInvInfo>())
            Shared.friendInvList.Add(new FriendInvInfo { user_srl = c.externKey, nickName = c.nickName, imageUrl = c.imageUrl, inviteState = c.inviteState, externInfo = c });
        partnerPage.Clear();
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
                Shared.invitationTodayCount = Shared.inviteTodayLimit;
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
    public const string WirlChangeText = "모임 변경";
    public SceneObject? selectWirlObj;
    /// <summary>The chosen group's name over the member list.</summary>
    public Text? currentWirlLabel;
    public string currentWirlName = "";

    public override IReadOnlyList<(string Name, string Color)> GetColorRewardMap() => [("냥", "c65528"), ("구슬", "c65528"), ("다이아", "1688f6")];

    public override void SetInviteContents()
    {
        if (QTL_Environment_0.Instance.storeType == eSTORE_TYPE.GOOGLE_WIRL) showList = Shared.currentTab == FRIEND_TAB.WIRL_INVITE;
        else base.SetInviteContents();
    }

    /// <summary>The partner group whose members are listed; empty until one is chosen.</summary>
    public string currentWirl = "";

    private static bool OnWirl => QTL_Environment_0.Instance.storeType == eSTORE_TYPE.GOOGLE_WIRL;

    public override bool UsesPartnerCandidates() => OnWirl || base.UsesPartnerCandidates();

    /// <summary>On the partner social edition: the chosen group's members, or the group choice first.</summary>
    public override void ReqExternInvList()
    {
        if (!OnWirl)
        {
            base.ReqExternInvList();
            return;
        }
        if (currentWirl.Length == 0)
        {
            OpenWirlSelectPopup();
            return;
        }
        var group = currentWirl;
        QTLWirlHelper.ReqWirlMembersList(group, members =>
        {
            if (!IsAlive || group != currentWirl) return;
            var list = Shared.friendInvList;
            list.Clear();
            foreach (var m in members ?? [])
                list.Add(new FriendInvInfo
                {
                    user_srl = m.userKey, nickName = m.userName, imageUrl = m.profileImageUrl, isWirlMember = true,
                    externInfo = new ExternFriendInvInfo { externKey = m.userKey, nickName = m.userName, imageUrl = m.profileImageUrl },
                });
            OnExternRecvInviteFriend(false);
        });
    }

    public void OpenWirlSelectPopup()
    {
        if (Scene?.popupList?.OpenWirlPopup(FriendPopupList.eFRIEND_WIRL_POPUP_ID.SELECT) is not FriendWirlSelectPopup popup) return;
        popup.inviteContents = this;
        popup.onNoneChosen = () => Scene?.contentsTab?.OpenTab((int)FRIEND_TAB.RANKING);
    }

    /// <summary>A group other than the current one becomes current and its members are loaded.</summary>
    public void UpdateInfo(QTLWirlHelper.WirlInfo group)
    {
        if (group.key == currentWirl) return;
        currentWirl = group.key;
        currentWirlName = group.name;
        if (currentWirlLabel != null) Ui.Kit.UIUtil.LimitTextWidth(currentWirlLabel, group.name, maxWirlLabelWidth);
        (Shared.selectedWirlKey, Shared.selectedWirlName) = (group.key, group.name);
        ClearAndRefresh();
    }

    /// <summary>The group choice again, within the visit: another group's members replace the list.</summary>
    public void OBB_OnClickWirlChange()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        OpenWirlSelectPopup();
    }

    public override void InviteCandidate(FriendInvInfo candidate)
    {
        if (candidate.isWirlMember) InviteWirlFriend(candidate);
        else base.InviteCandidate(candidate);
    }

    /// <summary>
    /// A group member's invitation: the partner's message first, then the portal's record of it
    /// ("/send/WIRL"), whose answer completes the row; a partner refusal opens its popup (1003 also
    /// disables the row).
    /// </summary>
    public void InviteWirlFriend(FriendInvInfo candidate)
    {
        var info = Shared.wirlInviteMessageInfo.TryGetValue(eWIRL_INVITE_MESSAGE_TYPE.WIRL_INVITE, out var m) ? m : null;
        var message = info?.message.Replace("<br>", "\n", StringComparison.Ordinal) ?? "";
        QTLWirlHelper.WirlInvitationSend(candidate.user_srl, GameData.userInfo.eMail, message, info?.messageUrl ?? "", (sent, json) =>
        {
            if (!IsAlive) return;
            if (sent)
            {
                Scene?.SendQNFriendInvite(candidate.user_srl, (answer, ok) =>
                {
                    var done = ok && Json.Deserialize(answer) is { } doc && doc.GetLongOrDefault("response_code", -1) == 0;
                    if (done) candidate.OnSendSuccess(true);
                    else candidate.OnSendFail();
                });
                return;
            }
            long code;
            try { code = Json.Deserialize(json)?.GetLong("result_code") ?? 0; }
            catch (Exception) { code = 0; }
            if (code == 1003)
            {
                candidate.SetDisableInvite();
                UpddatInviteItemState(candidate, false);
            }
            Scene?.OpenWirlErrorPopup(eWIRL_INVITE_MESSAGE_TYPE.WIRL_INVITE, code);
        });
    }

    public override void SetTopButtonEnablePerStore()
    {
        base.SetTopButtonEnablePerStore();
        QtlUtil.FunctionUtil.SetSafeActive(selectWirlObj, QTL_Environment_0.Instance.storeType == eSTORE_TYPE.GOOGLE_WIRL && showList);
    }
}
