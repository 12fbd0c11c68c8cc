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

    public void ReqInviteEventInfo(Action callback) =>
        qrvHandle.ReqBusinessContentsJson(EventInfoPath, null, (url, json) => OnRecvFriendEventInfo(url, json, callback));

    public virtual void OnRecvFriendEventInfo(string pURL, string pJsonString, Action callback)
    {
        var doc = Json.Deserialize(pJsonString);
        GlobalPopup_0.AssertToChannel(doc != null, "FS001", "friend event information");
        GlobalPopup_0.AssertToChannel(doc!.GetLong("result") != 0, "FS002", "friend event information");
        var value = doc.GetDictionary("value");
        GlobalPopup_0.AssertToChannel(value != null, "FS003", "friend event information");
        var info = value!.GetDictionary("friend_invite_event_info") ?? new JsonDictionary();
        var shared = friends;
        shared.inviteTodayLimit = info.GetLong("invite_friend_limit_cnt");
        var pop = info.GetString("reward_info4_pop");
        shared.rewardInfoPop = pop.IndexOf('|') is var bar and >= 0 ? pop[..bar] : pop;
        var counts = info.GetList("invite_cnt_reward_info");
        GlobalPopup_0.AssertToChannel(counts != null, "FS112", "friend event information");
        var list = new List<FriendInvCmpInfo>();
        for (int i = 0; i < counts!.Count; i++)
        {
            if (counts[i] is not { } e) continue;
            var item = new FriendInvCmpInfo { rewardDesc = e.GetString("reward_disp"), imgURL = e.GetString("img_url"), count = e.GetLong("invite_cnt") };
            if (e.HasKey("reward_type")) item.rewardType = e.GetString("reward_type");
            list.Add(item);
        }
        shared.invCmpInfoList = list;
        shared.dicFriendInvRewardInfo.Clear();
        foreach (var (key, type) in new[] { ("invite_reward_info", FRIEND_REWARD_TYPE.INV_AND_PLAY), ("invite_non_mem_reward_info", FRIEND_REWARD_TYPE.INV_ONLY), ("friend_gift_info", FRIEND_REWARD_TYPE.RANK) })
            if (info.GetDictionary(key) is { } r)
                shared.dicFriendInvRewardInfo[type] = new FriendInvRewardInfo { eventSRL = r.GetLong("event_srl"), rewardDisp = r.GetString("reward_disp"), limitCnt = r.GetLong("limit_cnt") };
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
