using Matgo.Engine;
using System.Globalization;
using Matgo.Core;
using Matgo.Game.Friends;
using Matgo.Game.Portal;

namespace Matgo.Game.OutGame.Friend;

/// <summary>What a one-way friend request came to.</summary>
public enum eADD_FRIEND_RESULT { SUCCESS = 0, OVER_FRIEND_COUNT_MAX = 1, ALREADY_FRIEND = 2, UNREGIST_USER = 3, BLOCKED_FRIEND = 4, UNKNOWN_ERROR = 5 }

/// <summary>
/// The friend scene's tab bodies, one shown at a time, and the friend request every tab and the
/// member search send.
/// </summary>
public abstract class FriendContents_0 : Behaviour
{
    /// <summary>The friend scene's state of this lobby visit, handed by the scene's builder.</summary>
    public FriendShared friends = null!;

    public const string MakeFriendPath = "/frnd_reqs/make/one_way/{0}";

    public QNHandle qnHandle = new();
    /// <summary>One object per tab, in tab order.</summary>
    public List<SceneObject?> contentList = new();
    /// <summary>The bodies not built yet; reading a body builds it at once.</summary>
    public FriendTabBodies? bodies;
    private FriendRankContents? _rankContents;
    private FriendInviteContents? _inviteContents;
    private FriendRecommendContents? _recommendContents;

    public FriendRankContents? rankContents { get { bodies?.Ensure((int)FRIEND_TAB.RANKING); return _rankContents; } set => _rankContents = value; }
    public FriendInviteContents? inviteContents { get { bodies?.Ensure((int)FRIEND_TAB.INVITE); return _inviteContents; } set => _inviteContents = value; }
    public FriendRecommendContents? recommendContents { get { bodies?.Ensure((int)FRIEND_TAB.RECOMMEND); return _recommendContents; } set => _recommendContents = value; }

    protected override void Awake()
    {
        base.Awake();
        friends.currentTab = FRIEND_TAB.INIT;
    }

    public FriendRankContents? GetRankContents() => rankContents;
    public FriendInviteContents? GetInviteContents() => inviteContents;
    public FriendRecommendContents? GetRecommendContents() => recommendContents;

    /// <summary>The tab widget's handler: indexes 0 to 3.</summary>
    public void SelectedTab(int index)
    {
        if (index is >= 0 and <= 3) SelectedTab((FRIEND_TAB)index);
    }

    public virtual void SelectedTab(FRIEND_TAB tab)
    {
        // The partner tab shares the invitation's body.
        bodies?.Ensure(tab == FRIEND_TAB.WIRL_INVITE ? (int)FRIEND_TAB.INVITE : (int)tab);
        var shared = friends;
        if (tab != shared.currentTab)
        {
            shared.currentTab = tab;
            switch (tab)
            {
                case FRIEND_TAB.RECOMMEND: recommendContents?.Refresh(); break;
                case FRIEND_TAB.INVITE or FRIEND_TAB.WIRL_INVITE: inviteContents?.Refresh(); break;
                case FRIEND_TAB.RANKING:
                    rankContents?.toggleWirlSyncBtn(true);
                    rankContents?.Refresh();
                    break;
            }
        }
        // One body may serve two tabs (the invitation and the partner's).
        var shown = (int)tab >= 0 && (int)tab < contentList.Count ? contentList[(int)tab] : null;
        for (int i = 0; i < contentList.Count; i++) contentList[i]?.SetActive(contentList[i] == shown && shown != null);
    }

    /// <summary>The member search, from the ranking's button.</summary>
    public void OBB_OnClickSearchMember()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        FriendScene.Instance?.popupList?.OpenMemberSearchPopup((_, _) => true);
    }

    /// <summary>Sends the one-way friend request; <paramref name="callback"/> hears true on success, false once a failure's message closes.</summary>
    public virtual void AddFriendRecommend(long gsn, string nickname, string profileUrl, Action<bool>? callback)
    {
        var path = string.Format(CultureInfo.InvariantCulture, MakeFriendPath, gsn);
        qnHandle.ReqRequest(path, "", QNHandle.eQN_REQUEST_METHOD.POST, true, (json, success) =>
            OnAddFriend(gsn, nickname, profileUrl, ResultOf(json, success), callback));
    }

    /// <summary>The request's result: "value" true on success; the failure's "result_code" otherwise.</summary>
    public static eADD_FRIEND_RESULT ResultOf(string? json, bool success)
    {
        var doc = Json.Deserialize(json);
        if (success) return doc?["value"] is true ? eADD_FRIEND_RESULT.SUCCESS : eADD_FRIEND_RESULT.UNKNOWN_ERROR;
        var code = (doc?.GetDictionary("value") is { } value && value.TryGetValue("result_code", out var given) ? given : null) switch
        {
            string s => s,
            long n => n.ToString(CultureInfo.InvariantCulture),
            _ => "",
        };
        return code switch
        {
            "110" => eADD_FRIEND_RESULT.UNREGIST_USER,
            "205" => eADD_FRIEND_RESULT.ALREADY_FRIEND,
            "210" => eADD_FRIEND_RESULT.OVER_FRIEND_COUNT_MAX,
            "215" => eADD_FRIEND_RESULT.BLOCKED_FRIEND,
            _ => eADD_FRIEND_RESULT.UNKNOWN_ERROR,
        };
    }

    /// <summary>The message of a result; null for success.</summary>
    public static string? MessageOf(eADD_FRIEND_RESULT result, long gsn) => result switch
    {
        eADD_FRIEND_RESULT.SUCCESS => null,
        eADD_FRIEND_RESULT.OVER_FRIEND_COUNT_MAX => "최대 보유 친구 수를 초과하여 추가 할 수 없습니다.",
        eADD_FRIEND_RESULT.ALREADY_FRIEND => "이미 친구인 회원입니다.",
        eADD_FRIEND_RESULT.UNREGIST_USER => "게임을 이용하지 않는 친구입니다.",
        eADD_FRIEND_RESULT.BLOCKED_FRIEND => "차단한 친구입니다.",
        _ => gsn == GameData.userInfo.gsn ? "나를 친구로 추가할 수 없습니다." : "친구 추가에 실패했습니다.\n잠시 후 다시 시도해 주세요.",
    };

    public void OnAddFriend(long gsn, string nickname, string profileUrl, eADD_FRIEND_RESULT result, Action<bool>? callback)
    {
        if (result == eADD_FRIEND_RESULT.SUCCESS) MarkAddFriend(gsn, nickname, profileUrl, true);
        else if (result is eADD_FRIEND_RESULT.ALREADY_FRIEND or eADD_FRIEND_RESULT.BLOCKED_FRIEND) MarkAddFriend(gsn, nickname, profileUrl, false);
        if (MessageOf(result, gsn) is not { } message)
        {
            callback?.Invoke(true);
            return;
        }
        if (callback == null) GlobalPopup_0.MessageBox(message, eQTL_POPUP_GOTO.NONE);
        else GlobalPopup_0.MessageBox(message, (_, _) =>
        {
            callback(false);
            return true;
        });
    }

    /// <summary>A new friend joins the manager's list and the lists are drawn again; an existing one only redraws the recommendations.</summary>
    public void MarkAddFriend(long gsn, string nickname, string profileUrl, bool isNew)
    {
        recommendContents?.OnAddFriend(gsn, nickname, profileUrl, !isNew);
        if (isNew)
        {
            FriendManager.Instance.AddFriend(gsn, nickname, profileUrl);
            OnFriendListChanged();
        }
        else if (friends.currentTab == FRIEND_TAB.RECOMMEND)
        {
            recommendContents?.UpdateOnlyUi();
        }
    }

    /// <summary>After the friend list changed in this scene: the stored list marked behind, the shown body drawn again.</summary>
    public void OnFriendListChanged()
    {
        UserDefault.SetBool(UserDefault.eKEY_BOOL.IS_FRIENDMANAGER_DIRTY, true);
        rankContents?.Clear();
        switch (friends.currentTab)
        {
            case FRIEND_TAB.RECOMMEND: recommendContents?.Refresh(); break;
            case FRIEND_TAB.RANKING: rankContents?.Refresh(); break;
        }
    }

    public void OnFriendBlockChanged() => OnFriendListChanged();
}

/// <summary>The friend scene's contents; the partner tab only on the partner social edition.</summary>
public sealed class FriendContents : FriendContents_0
{
    public override void SelectedTab(FRIEND_TAB tab)
    {
        if (tab == FRIEND_TAB.WIRL_INVITE && QTL_Environment_0.Instance.storeType != eSTORE_TYPE.GOOGLE_WIRL) return;
        if (tab == FRIEND_TAB.RANKING && tab != friends.currentTab && rankContents is FriendRankContents rank)
            rank.toggleWirlSyncBtn(FriendRankContents.WirlSyncDue());
        base.SelectedTab(tab);
    }
}
