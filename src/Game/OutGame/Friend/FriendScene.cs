using Matgo.Core;
using Matgo.Game.Portal;

namespace Matgo.Game.OutGame.Friend;

/// <summary>
/// The friend scene "Friend": the tabs of its edition, the invitation-event information once per
/// visit, the contact-consent step once per account, and the contents of the tab chosen.
/// </summary>
public abstract class FriendScene_0<T> : QRVScene<T> where T : FriendScene_0<T>
{
    /// <summary>The friend scene's state of this lobby visit, taken as the scene is made and handed to its parts.</summary>
    public readonly FriendShared friends = LobbyVisit.Current.Friend;

    public const string SceneName = "Friend";
    public const string EventInfoPath = "event/friend_invite_infos";

    public QRVHandle qrvHandle = new();
    public QNHandle qnHandle = new();
    public FriendPopupList? popupList;
    public QTLTab? contentsTab;
    public FriendContents? contents;
    /// <summary>The invitation-event information is still to be fetched in this visit.</summary>
    public bool needEventInfo = true;
    public IFriendSceneContext friendSceneContext = new GenericFriendSceneContext();
    /// <summary>The contact-consent flow of this visit.</summary>
    public readonly FriendConsent friendConsent;

    protected FriendScene_0() => friendConsent = new FriendConsent(() => popupList);

    protected override void Awake()
    {
        base.Awake();
        friendSceneContext = FriendSceneTexts.For(QTL_Environment_0.Instance.storeType);
        friends.friendInvList.Clear();
        friends.friendRankList.Clear();
    }

    protected override void Start()
    {
        if (contentsTab == null || contents == null) return;
        var names = friendSceneContext.UseTabNameList();
        foreach (var (index, name) in contentsTab.GetTabNames())
            if (!names.Contains(name)) contentsTab.HideTab(index);
        FriendLayout.ArrangeTabs(contentsTab);
        var first = (int)FRIEND_TAB.RANKING;
        if (QRVHandle_0.GetCurrentSceneType() == pConst.Move.FriendInvite && contentsTab.IsTabActive((int)FRIEND_TAB.INVITE))
            first = (int)FRIEND_TAB.INVITE;
        var tab = contentsTab;
        tab.callBack += item => contents?.SelectedTab(tab.itemList.IndexOf(item));
        tab.OpenTab(first);
    }

    protected override void OnDestroy()
    {
        qrvHandle.Destroy();
        friendConsent.qrvHandle.Destroy();
        base.OnDestroy();
    }

    /// <summary>The first-visit steps (event information, consent) once, then the callback.</summary>
    public void RequestPrerequisites(Action callback)
    {
        if (!needEventInfo)
        {
            showConsentPopup(callback);
            return;
        }
        ReqInviteEventInfo(callback);
    }

    public void ReqInviteEventInfo(Action callback)
    {
        var request = new FriendEventInfoRequest();
        qrvHandle.ReqBusinessContentsJson(request.Path, request.ToJson(), (url, json) => OnRecvFriendEventInfo(url, json, callback));
    }

    public virtual void OnRecvFriendEventInfo(string pURL, string pJsonString, Action callback)
    {
        var read = FriendEventInfoAnswer.Read(pJsonString);
        GlobalPopup_0.AssertToChannel(read.Ok, read.ErrorCode, read.Reason);
        if (read.Answer is not { } info) return;
        var shared = friends;
        shared.inviteTodayLimit = info.InviteTodayLimit;
        shared.rewardInfoPop = info.RewardInfoPop;
        shared.invCmpInfoList = info.Steps;
        shared.dicFriendInvRewardInfo.Clear();
        foreach (var (type, reward) in info.Rewards) shared.dicFriendInvRewardInfo[type] = reward;
        shared.isLotteryRewardRanking = shared.dicFriendInvRewardInfo.TryGetValue(FRIEND_REWARD_TYPE.RANK, out var rank) && rank.rewardDisp.Contains("복권", StringComparison.Ordinal);
        needEventInfo = false;
        showConsentPopup(callback);
    }

    /// <summary>The consent popup once per account where the edition needs it; its OK goes on through the consent flow, any other button goes on at once.</summary>
    public virtual void showConsentPopup(Action callback)
    {
        if (!friendSceneContext.isContactAuthNeed() || UserDefault.GetBool(UserDefault.eKEY_BOOL.IS_CONSENT_POPUP_SHOW))
        {
            callback();
            return;
        }
        var popup = popupList?.OpenPopup(FriendPopupList_0.FRIEND_POPUP_ID.CONSENT);
        (popup as FriendConsentPopup_0)?.Show(friends);
        UserDefault.SetBool(UserDefault.eKEY_BOOL.IS_CONSENT_POPUP_SHOW, true);
        UserDefault.Save();
        if (popup == null)
        {
            callback();
            return;
        }
        popup.SetPopup((type, _) =>
        {
            if (type == POPUP_BUTTON_TYPE.OK) friendConsent.Request(callback);
            else callback();
            return true;
        }, null);
    }

    public virtual void OpenRecommendFriendTab() => contentsTab?.OpenTab((int)FRIEND_TAB.RECOMMEND);
}

/// <summary>The friend scene of every edition; on the partner social edition also its partner texts, posts and error popups.</summary>
public sealed partial class FriendScene : FriendScene_0<FriendScene> { }
