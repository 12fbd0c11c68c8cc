/*
 * Finishes the chain with review, friends, news, events, help results, the tutorial, the beginner
 * event, the season race and the frame popup, then reports the end. Steps that should not repeat
 * leave a mark in UserDefault or clear their flag before opening, so a popup that fails to appear
 * is not tried again at once. The season race tests are static and leave UserDefault unwritten, so
 * they can be called without using up a turn. OnPopupStepEnd is reached when no earlier popup is
 * still waiting, because an open popup stops the loop until it resumes.
 */
using System.Collections;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.OutGame.Channel.Popups;

namespace Matgo.Game.OutGame.Channel.AutoPopup;

/// <summary>Steps 31 to 42: review, friends, news, the event list, help results, tutorial, beginner event, season race, frame and the end.</summary>
public sealed partial class AutoPopupController
{
    /// <summary>Whether a popup resource is present (the resources unless a test sets it).</summary>
    public Func<string, bool> resourceExists = Resources.Exists;

    public IEnumerator IsReviewImprove()
    {
        // On other platforms the flag is left set, since the condition fails before anything is
        // cleared.
        if (UserDefault.GetBool(UserDefault.eKEY_BOOL.IS_REVIEW_LEVEL_UP) && (QTL_Environment.Instance.isGooglePlayMarket || BuildEnv.isIOS))
        {
            // Saved at once: a crash before the next save would ask again.
            UserDefault.SetBool(UserDefault.eKEY_BOOL.IS_REVIEW_LEVEL_UP, false);
            UserDefault.Save();
            Open();
        }
        yield return null;
    }

    public IEnumerator IsFriendList()
    {
        // The daily turn is tested last, so a Pindu player who is not a talk user does not use it
        // up.
        var due = (!QTL_Environment.Instance.isPindu || PinduProfile.IsTalkUser()) && OnceADay(UserDefault.eKEY_DATE.FRIEND_LIST);
        if (CheckAutoPopupOpenable(due)) Open();
        yield return null;
    }

    public IEnumerator IsNewsPopup()
    {
        if (OnceADay(UserDefault.eKEY_DATE.CHANNEL_NEWS_POPUP)) Open();
        yield return null;
    }

    public IEnumerator IsEventList()
    {
        // kTop was already handled by the chain's first step, which sets kNone; this step serves
        // kNormal alone.
        if (Shared.evntListAutoPopupOrder != eCHANNEL_EVENT_LIST_AUTO_POPUP_ORDER.kNormal) yield break;
        Shared.evntListAutoPopupOrder = eCHANNEL_EVENT_LIST_AUTO_POPUP_ORDER.kNone;
        Open();
    }

    public IEnumerator IsSosNotification()
    {
        var sos = Shared.socialSosResInfo;
        // Help received outranks help sent: with receive_cnt 1 and send_cnt 2 the success popup is
        // chosen. The choice must come before Clear, which follows at once so that the result is
        // not told again even if a check below ends the step.
        var entry = sos.receive_cnt > 0 ? ChannelPopupList.sosSucceedPopup : sos.send_cnt > 0 ? ChannelPopupList.sosRescuePopup : null;
        sos.Clear();
        // With no counts, no popup record or no prefab in the resources, the step ends before a
        // ticket is made.
        if (entry?.implPopupPrefab is not { } record || !resourceExists(record.popupPrefab)) yield break;
        // Blocked messages stop the rescue popup alone; the success popup still opens.
        if (ReferenceEquals(entry, ChannelPopupList.sosRescuePopup) && QTL_Environment.Instance.isPindu && PinduHandle.IsMsgBlocked()) yield break;
        OpenWith(() => ChannelPopupList_0.Instance?.OnOpenAutoPopup<Popup>((int)popupStep, entry!, true) is not null);
        yield return null;
    }

    public IEnumerator IsTutorial()
    {
        if (!QTL_Environment.Instance.isQuilnStorePC && !UserDefault.GetBool(UserDefault.eKEY_BOOL.IS_TUTORIAL_POPUP))
        {
            // Saved before opening, so the tutorial is offered once even if the player leaves
            // while it is up.
            UserDefault.SetBool(UserDefault.eKEY_BOOL.IS_TUTORIAL_POPUP, true);
            UserDefault.Save();
            Open();
        }
        yield return null;
    }

    public IEnumerator IsBeginnerLevelEvent()
    {
        var game = GameData.gameInfoFromInGame;
        // A frame for each condition that does not hold; the level alone decides.
        if (!Shared.isBeginnerLevelEventTarget) yield return null;
        if (!game.isLevelUp) yield return null;
        if (game.LevelForBeginnerLevelEvnet == 0) yield return null;
        // Level 9 opens the info popup and level 10 the reward popup; a level outside 2 to 10,
        // such as 1 or 11, opens nothing.
        switch (game.LevelForBeginnerLevelEvnet)
        {
            case 2 or 4 or 6 or 8 or 9: Open("BeginnerLevelEventInfo"); break;
            case 3 or 5 or 7 or 10: Open("BeginnerLevelEventReward"); break;
        }
        // Ends the level-up that IsLevelUp left set for this step; clearing it earlier in the
        // chain would hide it from here.
        game.isLevelUp = false;
        yield return null;
    }

    public IEnumerator IsSeasonRacePeakTimePopup()
    {
        var now = Now;
        if (IsSeasonRacePeakTimeTarget(now))
        {
            // Stores the moment of showing, which IsSeasonRacePeakTimeTarget compares with the
            // start of the current term.
            UserDefault.SetLong(UserDefault.eKEY_LONG.CHANEL_SEASONRACE_PEAKTIME, now);
            UserDefault.Save();
            Open();
        }
        yield return null;
    }

    public static bool IsSeasonRacePeakTimeTarget(long now)
    {
        var race = Shared.seasonRaceInfo;
        // Needs a running race, a ranked player and a point rate within the two limits, both
        // included.
        if (race.statusInfo.raceCurrentStatus != SeasonRaceInfo.eRACE_STATUS.SEASON_ON_RACING || race.myCurrentRank <= 0
            || race.peakTimeInfo.currentPointRate is < SeasonRaceInfo.PEAKTIME_INFO.PEAKTIME_POINT_RATE_MIN or > SeasonRaceInfo.PEAKTIME_INFO.PEAKTIME_POINT_RATE_MAX) return false;
        var shown = UserDefault.GetLong(UserDefault.eKEY_LONG.CHANEL_SEASONRACE_PEAKTIME);
        // A player with no stored time is a target at once; the terms below matter for repeats.
        if (shown <= 0) return true;
        // The first term that contains now decides. For a term from 18:00 to 20:00, a popup shown
        // at 18:30 is not repeated at 19:00, while one shown the day before is; outside the terms
        // there is no repeat.
        foreach (var term in race.termInfo.peakTimeDateSetList)
            if (term.startDate <= now && now <= term.endDate) return shown < term.startDate;
        return false;
    }

    public IEnumerator IsSeasonRaceRewardPopup()
    {
        if (IsSeasonRaceRewardTarget()) Open();
        yield return null;
    }

    public static bool IsSeasonRaceRewardTarget()
    {
        var race = Shared.seasonRaceInfo;
        var confirmed = UserDefault.GetDate(UserDefault.eKEY_DATE.CHANEL_SEASONRACE_REWARD);
        // Dividing by 1000000 cuts the last six digits, the time of day, so that the start
        // compares with a stored day. A mark from the start day or later means done; an older one
        // belongs to an earlier season. The mark is read here but not written, so the step stays
        // due until it is stored.
        return race.statusInfo.raceCurrentStatus == SeasonRaceInfo.eRACE_STATUS.SEASON_ON_REWARDING && race.myCurrentRank > 0
            && (confirmed <= 0 || confirmed < race.termInfo.rewardDateSet.startDate / 1000000);
    }

    public IEnumerator IsFrameUpdate()
    {
        var frame = GameData.userInfo.userFrameInfo;
        // Opens for the basic frame with exactly three frames to choose from; a missing list or
        // another count is passed over.
        if (frame.frameType == "basic" && frame.nextFrames is { Count: 3 }) Open();
        yield return null;
    }

    public IEnumerator IsSeasonRaceMainPopup()
    {
        if (IsSeasonRaceMainTarget()) Open();
        yield return null;
    }

    public static bool IsSeasonRaceMainTarget()
    {
        var race = Shared.seasonRaceInfo;
        var welcomed = UserDefault.GetDate(UserDefault.eKEY_DATE.CHANEL_SEASONRACE_WELCOME);
        // Same day comparison as for the reward, against the start of the race: a welcome stored
        // on the start day already counts for this season.
        return race.statusInfo.raceCurrentStatus == SeasonRaceInfo.eRACE_STATUS.SEASON_ON_RACING && race.myCurrentRank > 0
            && (welcomed <= 0 || welcomed < race.termInfo.raceDateSet.startDate / 1000000);
    }

    public IEnumerator OnPopupStepEnd()
    {
        // Runs as an ordinary step, so Guard logs an exception from the callback instead of
        // letting it break the loop. With no callback set, nothing happens.
        autoPopupEndCallBack?.Invoke();
        yield return null;
    }
}
