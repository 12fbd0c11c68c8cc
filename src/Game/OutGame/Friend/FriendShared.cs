using Matgo.Core;

namespace Matgo.Game.OutGame.Friend;

/// <summary>The friend scene's tabs; the tab widget's indexes are these values.</summary>
public enum FRIEND_TAB { RANKING = 0, INVITE = 1, WIRL_INVITE = 2, RECOMMEND = 3, INIT = 99 }

/// <summary>The kinds of invitation reward of the event information.</summary>
public enum FRIEND_REWARD_TYPE { INV_AND_PLAY = 0, INV_ONLY = 1, RANK = 2 }

/// <summary>A reward for a count of invitations.</summary>
public sealed class FriendInvCmpInfo
{
    public string rewardDesc = "", imgURL = "", rewardType = "";
    public long count;
}

/// <summary>An invitation event's reward.</summary>
public sealed class FriendInvRewardInfo
{
    public long eventSRL, limitCnt;
    public string rewardDisp = "";
}

/// <summary>What the friend scene keeps for the whole run: the current tab, the lists, the day's gifts and the invitation-event information.</summary>
public sealed class FriendShared
{
    /// <summary>The current lobby visit's; for code outside the feature, which is not handed it.</summary>
    public static FriendShared Instance => LobbyVisit.Current.Friend;

    public FRIEND_TAB currentTab = FRIEND_TAB.INIT;
    public readonly List<object> friendInvList = new();
    public readonly List<FriendRankInfo> friendRankList = new();
    /// <summary>Gifts sent today: the ranking's count and the successes since.</summary>
    public int sendGiftCount;
    public List<FriendInvCmpInfo> invCmpInfoList = new();
    public readonly Dictionary<FRIEND_REWARD_TYPE, FriendInvRewardInfo> dicFriendInvRewardInfo = new();
    public long inComingCount, invitationTodayCount, inviteTodayLimit;
    public string rewardInfoPop = "";
    public bool isLotteryRewardRanking;

    /// <summary>The partner group chosen for invitations, and the one chosen for a post.</summary>
    public string selectedWirlName = "", selectedWirlKey = "", selectedPostWirlName = "", selectedPostWirlKey = "";

    /// <summary>The partner's invitation and post texts, at most one of each.</summary>
    public readonly Dictionary<eWIRL_INVITE_MESSAGE_TYPE, FriendWirlInvMsgInfo> wirlInviteMessageInfo = new();

    /// <summary>The post's text with its line breaks; empty when the partner gave none.</summary>
    public string WirlPostMessage() =>
        wirlInviteMessageInfo.TryGetValue(eWIRL_INVITE_MESSAGE_TYPE.WIRL_POST, out var m) ? m.message.Replace("<br>", "\n", StringComparison.Ordinal) : "";

    /// <summary>The post as the confirmation shows it: the partner's colour marks as rich text, with its line breaks.</summary>
    public string WirlPostConfirmText() =>
        wirlInviteMessageInfo.TryGetValue(eWIRL_INVITE_MESSAGE_TYPE.WIRL_POST, out var m)
            ? QtlUtil.FunctionUtil.ToRichText(m.message).Replace("<br>", "\n", StringComparison.Ordinal) : "";
}

public enum eWIRL_INVITE_MESSAGE_TYPE { WIRL_INVITE = 0, WIRL_POST = 1 }

/// <summary>One partner message: its text (with "&lt;br&gt;" line breaks), its kind and its picture.</summary>
public sealed class FriendWirlInvMsgInfo
{
    public string message = "";
    public eWIRL_INVITE_MESSAGE_TYPE messageType;
    public string messageUrl = "";
}
