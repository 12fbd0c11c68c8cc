/*
 * Replaces what surrounds the game table, such as effects, auto play, UI, sound, platform and
 * friends, with objects that note calls as short texts for tests to compare. The effect layer
 * derives from the real countdown layer and passes most calls on to it, while the others derive
 * from RecordingStandIn and keep just the state a test or the table reads back. Answers are given
 * inside the call, held for the test or withheld, depending on properties the test sets
 * beforehand. Each object has its own list, so order can be compared within one object but not
 * between two.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Game;
using Matgo.RoomProtocol;

namespace Matgo.Tests.Support;

/// <summary>The table's countdown layer with a record of every call, as short texts.</summary>
public sealed class InGameEffectStandIn : CountdownEffectLayer
{
    private readonly List<string> _calls = new();

    public IReadOnlyList<string> Calls => _calls;
    public void ClearCalls() => _calls.Clear();

    /// <summary>
    /// Noted before the base call, so anything the base records while starting comes later in the
    /// list.
    /// </summary>
    public override void StartTimer(eTIMER_TYPE pType, Action? pTimeOut, Action<int>? pTimeUpdate, int pLimitTime)
    {
        _calls.Add($"StartTimer({pType}, {pLimitTime})");
        base.StartTimer(pType, pTimeOut, pTimeUpdate, pLimitTime);
    }

    public override void StopTimer(eTIMER_TYPE pType)
    {
        // A stop is noted just when IsStoppable holds, but the base is called either way. The
        // check has to come first, so that it sees the timer as it was before the stop.
        if (IsStoppable(pType)) _calls.Add($"StopTimer({pType})");
        base.StopTimer(pType);
    }

    /// <summary>
    /// Unlike the stop by timer type, this one is noted without a check.
    /// </summary>
    public override void StopTimer(eDISPLAY_TYPE seat)
    {
        _calls.Add($"StopTimer({seat})");
        base.StopTimer(seat);
    }

    public override void StopAllTimer()
    {
        _calls.Add("StopAllTimer");
        base.StopAllTimer();
    }

    protected override void OnTimedOut(eTIMER_TYPE type) => _calls.Add($"TimedOut({type})");

    public override float PlayCardEffect(eRACESTREAM_EFFECT pEffectType, eDISPLAY_TYPE pDisplayType, eRACESTREAM_EFFECT oriEffectType)
    {
        // The original effect is written as its number and the other two by name, so an expected
        // text needs the number in third place.
        _calls.Add($"PlayCardEffect({pEffectType}, {pDisplayType}, {(int)oriEffectType})");
        return base.PlayCardEffect(pEffectType, pDisplayType, oriEffectType);
    }

    public override float ShowStop(eDISPLAY_TYPE displayType)
    {
        _calls.Add($"ShowStop({displayType})");
        return base.ShowStop(displayType);
    }

    public override float ShowToongEffect()
    {
        _calls.Add("ShowToongEffect");
        return base.ShowToongEffect();
    }

    /// <summary>
    /// Does not call the base, and the position is not part of the text.
    /// </summary>
    public override void PlayGetMission(Vector3 pPosition) => _calls.Add("PlayGetMission");
}

public sealed class AutoPlayStandIn : RecordingStandIn, IAutoPlayLayer
{
    public bool isAutoPlay { get; set; }
    public bool isReSync { get; set; }
    public bool LastTimeout { get; private set; }

    /// <summary>
    /// reserveExit is not recorded. LastTimeout keeps its value when auto play is switched off, so
    /// it tells how auto play was last enabled through this method.
    /// </summary>
    public void EnableUserAutoPlay(bool isTimeout, bool reserveExit = true)
    {
        Record($"EnableUserAutoPlay({isTimeout})");
        LastTimeout = isTimeout;
        isAutoPlay = true;
    }

    public void DisableAutoPlay()
    {
        Record("DisableAutoPlay");
        isAutoPlay = false;
    }

    /// <summary>
    /// Resync switches auto play on as well; UnLockAutoPlay takes both back together.
    /// </summary>
    public void StartReSync()
    {
        Record("StartReSync");
        isReSync = true;
        isAutoPlay = true;
    }

    public void UnLockAutoPlay()
    {
        // Without a resync this does nothing and records nothing, so auto play that was enabled by
        // a time-out or the user stays on.
        if (!isReSync) return;
        Record("UnLockAutoPlay");
        isReSync = false;
        isAutoPlay = false;
    }
}

public sealed class InGameUIStandIn : RecordingStandIn, IInGameUILayer
{
    public short currentType { get; set; }
    public eINGAME_EXIT_STATE ExitState { get; set; }
    public void HideStartButton() => Record("HideStartButton");
    public eINGAME_EXIT_STATE GetExitReserved() => ExitState;

    public void SetExitReserved(eINGAME_EXIT_TYPE type, bool willExit)
    {
        Record($"SetExitReserved({type}, {willExit})");
        // willExit decides first: false gives NONE whatever the type. With true, INVITE gives
        // INVITED and any other type gives RESERVED. GetExitReserved then returns this state,
        // which a test can also set directly.
        ExitState = !willExit ? eINGAME_EXIT_STATE.NONE : type == eINGAME_EXIT_TYPE.INVITE ? eINGAME_EXIT_STATE.INVITED : eINGAME_EXIT_STATE.RESERVED;
    }

    public void OnExitClicked() => Record("OnExitClicked");
    public void SetMoneyPerPoint(long money, bool marbleCurrency, bool doubleUp) => Record($"SetMoneyPerPoint({money}, {marbleCurrency}, {doubleUp})");
    public void SetBlockEatAndRun(eBLOCKEATANDRUN bear) => Record($"SetBlockEatAndRun({bear})");
    public void SetBlockEatAndRunCount(int remainCount) => Record($"SetBlockEatAndRunCount({remainCount})");
    public void ShowBlockEatAndRunReset() => Record("ShowBlockEatAndRunReset");
    public void SetDaeBakMode(bool value) => Record($"SetDaeBakMode({value})");
    public void SetRoomInfo(string infoString, bool getLimit) => Record($"SetRoomInfo({infoString}, {getLimit})");
    public void ShowRoomInfoNoti(string infoString, bool getLimit) => Record($"ShowRoomInfoNoti({infoString}, {getLimit})");
}

public sealed class TableReactionsStandIn : RecordingStandIn, ITableReactions
{
    public HashSet<byte> MissionCards { get; } = new();
    public void ShowCharacter(eRACESTREAM_EFFECT effect, eDISPLAY_TYPE display) => Record($"ShowCharacter({effect}, {display})");
    public void ShowCharacterEvent(byte raceEvent, eDISPLAY_TYPE display) => Record($"ShowCharacterEvent({raceEvent}, {display})");
    /// <summary>
    /// Compares the card's id byte alone with the set the test has filled; an empty set means no
    /// card is a mission card.
    /// </summary>
    public bool IsMissionCard(tHWATU_ID id) => MissionCards.Contains(id.id);
    public void UpdateKungjjak(eDISPLAY_TYPE display, bool isSuccess) => Record($"UpdateKungjjak({display}, {isSuccess})");

    public float ShowRaceNotiy(eRACESTREAM_NOTIFY notify, long money, bool isMy, bool overflow)
    {
        Record($"ShowRaceNotiy({notify}, {money}, {isMy}, {overflow})");
        return 0;
    }

}

public sealed class BackgroundStandIn : RecordingStandIn, IBackgroundLayer
{
    public eDISPLAY_TYPE Turn { get; private set; } = eDISPLAY_TYPE.NONE;
    public bool MainDeckBG { get; private set; }

    public void ShowTurn(eDISPLAY_TYPE display)
    {
        Record($"ShowTurn({display})");
        Turn = display;
    }

    /// <summary>
    /// Changes the state without a record, as ShowMainDeckBG does; tests check these through Turn
    /// and MainDeckBG instead of Calls.
    /// </summary>
    public void HideTurn() => Turn = eDISPLAY_TYPE.NONE;

    public void ShowMainDeckBG(bool show, bool hasAnim) => MainDeckBG = show;
    public void BISetting(bool isAttached) => Record($"BISetting({isAttached})");
    public void ShowSuperDealIcon(eSUPERDEAL_CARD? card, bool isAttached) => Record(card is { } c ? $"SuperDealIcon({c})" : "SuperDealIcon(none)");
}

public sealed class TableAudioStandIn : RecordingStandIn, ITableAudio
{
    public void PlaySfx(string clip) => Record(clip);
    /// <summary>
    /// The text is the clip name followed by the seat, with no method name; PlaySfx records the
    /// bare clip.
    /// </summary>
    public void PlayVoice(string clip, eDISPLAY_TYPE seat) => Record($"{clip}({seat})");
    public void StopBgm() => Record("StopBgm");
    public void AllStop() => Record("AllStop");
}

public sealed class TablePlatformStandIn : RecordingStandIn, ITablePlatform
{
    /// <summary>The gateway result the next leave request gets; null keeps it unanswered.</summary>
    public int? LeaveResult { get; set; } = 0;
    public void ReqLeaveRoom(Action<int> onAnswer)
    {
        Record("ReqLeaveRoom");
        // A set result is answered before ReqLeaveRoom returns, so the caller must be ready for
        // the callback inside its own call. With null the delegate is not kept, so that request
        // cannot be answered later.
        if (LeaveResult is { } r) onAnswer(r);
    }

    public void SetPopEvent(bool enable) => Record($"SetPopEvent({enable})");
    public void WriteRecentPlayers() => Record("WriteRecentPlayers");
    public void AttachTable(InGameScene scene) { }
}

public sealed class TableMusicStandIn : RecordingStandIn, ITableMusic
{
    public void PlayBgm(string clip, bool loop) => Record($"PlayBgm({clip}, {loop})");
    public void StopBgm() => Record("StopBgm");
    public void StopSfx() => Record("StopSfx");
    public void StopSfx(string clip) => Record($"StopSfx({clip})");
}

public sealed class InGameNeighboursStandIn : RecordingStandIn, IInGameNeighbours
{
    public void UpdateStampPieceCount(int stampSet, string stampName, eSTAMP_PIECE piece, string endDate, int kind) =>
        Record($"UpdateStampPieceCount({stampSet}, {stampName}, {piece}, {endDate}, {kind})");
    /// <summary>
    /// The recorded name is shorter than the method's, as with Vibrate and ShowLevelupPopup below;
    /// a pattern of 10 and 20 gives "Vibrate(10,20)".
    /// </summary>
    public void SetInterstitialEvent(eINTERSTITIAL_EVENT type, bool value) => Record($"SetEvent({type}, {value})");
    public void DeviceVibrate(long[] pattern) => Record($"Vibrate({string.Join(",", pattern)})");
    public void FriendFightSend(Matgo.Game.Table.eFRIEND_FIGHT_COMMAND command) => Record($"FriendFightSend({command})");
    public void SetShowLevelupPopup(bool show) => Record($"ShowLevelupPopup({show})");
    /// <summary>
    /// Friend calls go to this object's own list, so they are missing from the neighbours' Calls,
    /// and ClearCalls on one leaves the other filled.
    /// </summary>
    public FriendsStandIn FriendsRecorder { get; } = new();
    public IInGameFriends Friends => FriendsRecorder;
    // As the program's: the last loading's answer, the lobby's season title, and the web API asked
    // while the platform manager runs.
    public bool CanReEnter => LoadingScene.CanReEnter;
    public bool MaintenanceNotice => QRVManager.OnNoticeState555;
    public void SetSeasonRaceTitle(string title) => ChannelShared.Instance.seasonRaceInfo.seasonTitle = title;
    public bool IsPlatformActive => QRVManager.IsActive;
    public ITableWebRequests NewWebRequests() => new TableWebRequests();
}

/// <summary>The friends part for table tests: friends as the test sets them, portal answers given by hand, every call recorded.</summary>
public sealed class FriendsStandIn : RecordingStandIn, IInGameFriends
{
    /// <summary>
    /// AddFriend and AcceptedFriend add to this set, so IsFriend and the friend count change during
    /// a test.
    /// </summary>
    public readonly HashSet<long> FriendGsns = new();
    /// <summary>The friend list the invite list is answered with (none: kept waiting), its error code, and the presence of each friend.</summary>
    public Dictionary<long, Matgo.RoomProtocol.friendInfo>? InviteFriends;
    public int InviteError;
    public readonly Dictionary<long, eINGAME_INVITE_ONLINE> Presence = new();
    /// <summary>Answers of the status check, the option read and the push; while null the request waits in <see cref="Pending"/>.</summary>
    public bool? FriendStatus = true, PushSent = true;
    public (bool Usable, bool Blocked)? UserOption = (true, false);
    public readonly List<Action> Pending = new();
    /// <summary>Friends counted besides <see cref="FriendGsns"/>, to fill the list up to its limit.</summary>
    public int OtherFriends;
    /// <summary>The friend request waiting for its portal answer.</summary>
    public Action<string>? PendingFriendAnswer { get; private set; }

    public bool IsFriend(long gsn) => FriendGsns.Contains(gsn);
    /// <summary>
    /// With 2 gsns in the set and OtherFriends at 998 the count is 1000, which equals the maximum
    /// below.
    /// </summary>
    public int GetFriendCount() => FriendGsns.Count + OtherFriends;
    public int GetFriendCountMax() => 1000;
    public void ReqMakeFriend(long gsn, Action<string> answer)
    {
        Record($"ReqMakeFriend({gsn})");
        PendingFriendAnswer = answer;
    }
    public void AddFriend(long gsn, string nickname, string profileUrl)
    {
        Record($"AddFriend({gsn},{nickname})");
        FriendGsns.Add(gsn);
    }
    public void AcceptedFriend(long gsn, string nickname, string profileUrl)
    {
        Record($"AcceptedFriend({gsn},{nickname})");
        FriendGsns.Add(gsn);
    }
    public void AddRecentPlayer(long gsn, string nickName, string profileURL, int level, eGAME_TYPE gameType) =>
        Record($"AddRecentPlayer({gsn},{nickName},{level},{gameType})");
    public void ReqFriendList() => Record("ReqFriendList");
    public void FillInviteList(InviteList_0 list)
    {
        Record("FillInviteList");
        // A set dictionary is handed over inside the call, along with InviteError. With null the
        // list gets no callback and nothing is put in Pending.
        if (InviteFriends != null) list.OnFriend(InviteFriends, InviteError);
    }
    public void SetFriendDirty(bool forced) => Record($"SetFriendDirty({forced})");
    /// <summary>
    /// A friend without an entry in Presence counts as OFF.
    /// </summary>
    public eINGAME_INVITE_ONLINE OnlineState(long gsn) => Presence.GetValueOrDefault(gsn, eINGAME_INVITE_ONLINE.OFF);
    public void ReqFriendStatus(long gsn, Action<bool> answer)
    {
        Record($"ReqFriendStatus({gsn})");
        // A set value is answered at once. With null an action is queued that answers true when
        // the test runs it; setting FriendStatus afterwards does not change that answer.
        if (FriendStatus is { } ok) answer(ok);
        else Pending.Add(() => answer(true));
    }
    public void ReqUserOption(long gsn, Action<bool, bool> answer)
    {
        Record($"ReqUserOption({gsn})");
        // Works like the status check; the queued answer is fixed as usable and not blocked.
        if (UserOption is { } o) answer(o.Usable, o.Blocked);
        else Pending.Add(() => answer(true, false));
    }
    public void FriendFightSendInvite(long gsn, long roomID, bool useMarble, string channelName, int key) =>
        Record($"Invite({gsn},{roomID},{useMarble},{channelName},{key})");
    /// <summary>
    /// Builds the message body without recording the call. The gsn is text in the invariant
    /// culture, so its form does not depend on the machine's settings, while the key stays a
    /// number; roomID and useMarble are not included.
    /// </summary>
    public JsonDictionary FriendFightPushInvite(long gsn, long roomID, bool useMarble, string channelName, int key) =>
        new() { ["command"] = 100L, ["targetGSN"] = gsn.ToString(System.Globalization.CultureInfo.InvariantCulture), ["key"] = (long)key, ["mpp"] = channelName };
    public void FriendFightSendInviteCancel(long gsn, int key) => Record($"Cancel({gsn},{key})");
    public void ReqPushToFriend(string body, Action<bool> answer)
    {
        Record("Push " + body);
        if (PushSent is { } ok) answer(ok);
    }

    public bool InvitesThroughPartner { get; set; }

    /// <summary>
    /// Records the gsn and room number alone; the answer is neither called nor kept.
    /// </summary>
    public void RequestExternInvite(long gsn, string externId, long roomNumber, string extraInfo, Action<bool, eINGAME_INVITE_STATE> answer) =>
        Record("ExternInvite " + gsn + " " + roomNumber);
}
