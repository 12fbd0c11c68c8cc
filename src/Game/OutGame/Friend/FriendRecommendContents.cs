/*
 * Builds and shows the list of people the player might add as friends. Refresh either collects the
 * list, in two tasks run one after the other, or only redraws it. UpdateOnlyUi drops entries that
 * no longer match FriendManager and sets the row count, upon which the pooled rows ask
 * UpdateRecommendItem for their content. Answers to adding or refusing someone change the status
 * of the entry, found by its gsn.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.Friends;
using Matgo.Game.Portal;
using Matgo.Game.Social;

namespace Matgo.Game.OutGame.Friend;

/// <summary>
/// The "추천친구" body: who added the player on the portal (at most ten) and the players met at the
/// table who are no friends yet, once each, a know-me entry before a recent player. Built once a
/// visit, then redrawn with the ages measured at each refresh.
/// </summary>
public abstract class FriendRecommendContents_0 : Behaviour
{
    public const int MAX_KNOW_ME_SIZE = 10;

    public QNHandle qnHandle = new();
    public FriendRecommendList? friendRecommendList;
    public SceneObject? recommendlistEmpty;
    public readonly UniqueList<long, FriendRecommendInfo> recommendList = new();
    /// <summary>
    /// True until the first build has finished; after that a refresh only redraws.
    /// </summary>
    public bool isRecommendListOutOfDate = true;
    public DateTime refreshTime = CoreClock.Now;

    public void Refresh()
    {
        // Taken once per refresh and handed to each row, so all ages are measured against the same
        // moment.
        refreshTime = CoreClock.Now;
        if (isRecommendListOutOfDate) GetRecommendList();
        else UpdateOnlyUi();
    }

    private void GetRecommendList()
    {
        recommendList.Clear();
        // The tasks run in this order, so know-me entries are added ahead of recent players.
        new QTL.Waterfall().AddTask(KnowMeTask).AddTask(RecentPlayerTask).Start(_ =>
        {
            if (!IsAlive) return;
            isRecommendListOutOfDate = false;
            UpdateOnlyUi();
        });
    }

    private void KnowMeTask(Action<Exception?> next) => qnHandle.ReqKnowMeList(0, MAX_KNOW_ME_SIZE, (json, success) =>
    {
        // A failed request gives null and adds nothing, yet the task still goes on to the recent
        // players.
        var list = success ? Json.Deserialize(json)?.GetDictionary("value")?.GetList("list") : null;
        if (list != null)
            for (int i = 0; i < list.Count; i++)
            {
                var info = new FriendRecommendInfo();
                // An element that SetAsKnowMe rejects is left out.
                if (info.SetAsKnowMe(list[i])) recommendList.Add(info.gsn, info);
            }
        next(null);
    });

    private void RecentPlayerTask(Action<Exception?> next)
    {
        var me = GameData.userInfo.gsn;
        foreach (var player in RecentPlayerManager.Instance.GetPlayerListOrderByLatest())
        {
            var info = new FriendRecommendInfo();
            // SetAsRecentPlayer has to run first because it fills the gsn tested after it. The
            // player and present friends are skipped.
            if (!info.SetAsRecentPlayer(player) || info.gsn == me || FriendManager.Instance.IsFriend(info.gsn)) continue;
            recommendList.Add(info.gsn, info);
        }
        next(null);
    }

    public void UpdateOnlyUi()
    {
        var manager = FriendManager.Instance;
        // An entry stays while its own IsFriend agrees with FriendManager. Someone befriended
        // elsewhere reads false here and true there, and is removed; one marked as a friend in
        // both stays. ToList takes a copy, since the list cannot be changed while it is being
        // walked.
        foreach (var stale in recommendList.Where(e => e.IsFriend != manager.IsFriend(e.gsn)).ToList()) recommendList.Remove(stale.gsn);
        var any = recommendList.Count > 0;
        recommendlistEmpty?.SetActive(!any);
        if (friendRecommendList == null) return;
        friendRecommendList.SceneObject.SetActive(any);
        // With nothing to show the list is hidden and its rows are not bound.
        if (!any) return;
        friendRecommendList.Init(0);
        // The count binds every pooled row once: a new friend's mark shows on that one drawing.
        friendRecommendList.UpdateCount(recommendList.Count, true);
    }

    public void UpdateRecommendItem(FriendRecommendItem item, int index)
    {
        // A row outside the list is hidden rather than bound.
        var shown = index >= 0 && index < recommendList.Count;
        item.SceneObject.SetActive(shown);
        if (shown) item.SetInfo(recommendList[index], refreshTime);
    }

    /// <summary>The tab host's answer to an add-friend request.</summary>
    public void OnAddFriend(long gsn, string nickName, string profileUrl, bool isAlreadyFriend)
    {
        // Only an entry still listed and not yet a friend is changed, so a repeated answer does
        // nothing.
        if (recommendList.Find(gsn) is not { IsFriend: false } info) return;
        info.status = isAlreadyFriend ? eFRIEND_RECOMMEND_STATUS.AlreadyFriend : eFRIEND_RECOMMEND_STATUS.NewFriend;
        // Takes the player out of the recent ones, so a later build does not suggest them from
        // there.
        if (info.source == eFRIEND_RECOMMEND_SOURCE.RecentPlayer) RecentPlayerManager.Instance.RemovePlayer(gsn);
    }

    public virtual void IgnoreFriendRecommend(long gsn, Action<bool>? callback) => qnHandle.ReqRefuseKnowMeList(gsn, (json, success) =>
    {
        // The callback learns whether the server answered with a true value; after this component
        // is gone it is not called.
        var result = success && Json.Deserialize(json)?["value"] is true;
        if (!IsAlive) return;
        // Only an Active entry becomes Ignored, so one that turned into a friend during the wait
        // keeps its status.
        if (recommendList.Find(gsn) is { status: eFRIEND_RECOMMEND_STATUS.Active } info)
        {
            info.status = eFRIEND_RECOMMEND_STATUS.Ignored;
            UpdateOnlyUi();
        }
        callback?.Invoke(result);
    });

    protected override void OnDestroy()
    {
        // Stores the recent players as the tab goes away, after any removals made in OnAddFriend.
        RecentPlayerManager.Instance.WriteCache(false);
        base.OnDestroy();
    }
}

public sealed class FriendRecommendContents : FriendRecommendContents_0;

/// <summary>The recommendations' pooled rows.</summary>
public abstract class FriendRecommendList_0 : QTLTableView<FriendRecommendItem>
{
    public FriendRecommendContents_0? contents;

    /// <summary>
    /// Without a contents reference the cell is left as it is.
    /// </summary>
    public override void UpdateCell(int index, FriendRecommendItem cell) => contents?.UpdateRecommendItem(cell, index);

    public override void UpdateCellPart(int index, FriendRecommendItem cell) { }
}

public sealed class FriendRecommendList : FriendRecommendList_0;
