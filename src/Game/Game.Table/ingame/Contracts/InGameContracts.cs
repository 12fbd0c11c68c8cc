using System.Numerics;
using Matgo.Core;
using Matgo.RoomProtocol;

namespace Matgo.Game.InGame.Contracts;

/// <summary>Kinds of countdown timers of the table.</summary>
public enum eTIMER_TYPE
{
    MY_TURN = 0, NEXT_TURN = 1, OTHER_TURN = 2, MY_POPUP = 3, RESULT = 4, MY_SUN = 5,
    MY_SUPER_DEAL = 6, NEXT_SUPER_DEAL = 7, OTHER_SUPER_DEAL = 8,
}

/// <summary>What the exit button currently shows.</summary>
public enum eINGAME_EXIT_STATE { NONE = 0, RESERVED = 1, INVITED = 2 }

/// <summary>Why an exit is reserved.</summary>
public enum eINGAME_EXIT_TYPE { USER = 0, GRC = 1, AUTO = 2, INVITE = 3 }

/// <summary>The timers and card effects of the table's effect layer.</summary>
public interface IInGameEffectLayer
{
    /// <summary>True while the player's own turn timer runs.</summary>
    bool isActiveMyTimer();
    Vector3 lastCardPosition { get; set; }
    void StartTimer(eTIMER_TYPE pType, Action? pTimeOut, Action<int>? pTimeUpdate, int pLimitTime);
    void StopTimer(eTIMER_TYPE pType);
    void StopTimer(eDISPLAY_TYPE seat);
    void StopAllTimer();
    /// <summary>Shows a race-stream card effect; the seconds the stream waits (0 for none).</summary>
    float PlayCardEffect(eRACESTREAM_EFFECT pEffectType, eDISPLAY_TYPE pDisplayType, eRACESTREAM_EFFECT oriEffectType);
    float ShowStop(eDISPLAY_TYPE displayType);
    float ShowToongEffect();
    void PlayGetMission(Vector3 pPosition);
}

/// <summary>Auto play and the resynchronisation lock.</summary>
public interface IAutoPlayLayer
{
    bool isAutoPlay { get; }
    bool isReSync { get; }
    /// <summary>Turns auto play on; <paramref name="reserveExit"/> false plays on a missed turn without leaving at the hand's end.</summary>
    void EnableUserAutoPlay(bool isTimeout, bool reserveExit = true);
    void DisableAutoPlay();
    void StartReSync();
    void UnLockAutoPlay();
}

/// <summary>The table's buttons and badges.</summary>
public interface IInGameUILayer
{
    short currentType { get; set; }
    void HideStartButton();
    eINGAME_EXIT_STATE GetExitReserved();
    void SetExitReserved(eINGAME_EXIT_TYPE type, bool willExit);
    void OnExitClicked();
    /// <summary>The stake per point, in the double-up colour when <paramref name="doubleUp"/>.</summary>
    void SetMoneyPerPoint(long money, bool marbleCurrency, bool doubleUp);
    void SetBlockEatAndRun(eBLOCKEATANDRUN bear);
    void SetBlockEatAndRunCount(int remainCount);
    void ShowBlockEatAndRunReset();
    void SetDaeBakMode(bool value);
    /// <summary>The room title for the options popup, and the room-information box shown on entry.</summary>
    void SetRoomInfo(string infoString, bool getLimit);
    void ShowRoomInfoNoti(string infoString, bool getLimit);
}

/// <summary>The table character and the card mission.</summary>
public interface ITableReactions
{
    void ShowCharacter(eRACESTREAM_EFFECT effect, eDISPLAY_TYPE display);
    void ShowCharacterEvent(byte raceEvent, eDISPLAY_TYPE display);
    bool IsMissionCard(tHWATU_ID id);
    void UpdateKungjjak(eDISPLAY_TYPE display, bool isSuccess);
    /// <summary>The race notice (bbuck money, mission); its own wait is not used by the stream.</summary>
    float ShowRaceNotiy(eRACESTREAM_NOTIFY notify, long money, bool isMy, bool overflow);
}

/// <summary>The table background: the turn marker and the draw pile's bed.</summary>
public interface IBackgroundLayer
{
    void ShowTurn(eDISPLAY_TYPE display);
    void HideTurn();
    void ShowMainDeckBG(bool show, bool hasAnim);
    void BISetting(bool isAttached);
    /// <summary>Shows the super-deal icon of that card (and hides the brand image), or hides it (null).</summary>
    void ShowSuperDealIcon(eSUPERDEAL_CARD? card, bool isAttached);
}

/// <summary>Sounds of the in-game banks, by clip name ("SfxHwatooPut2", "VoicePlayerStop"...).</summary>
public interface ITableAudio
{
    void PlaySfx(string clip);
    void PlayVoice(string clip, eDISPLAY_TYPE seat);
    void StopBgm();
    void AllStop();
}

/// <summary>The interstitial events the table reports (the ads subsystem decides what they make ready).</summary>
public enum eINTERSTITIAL_EVENT { Winner = 0, AllIn = 1, LeaveRoomFromResultPopup = 2 }

/// <summary>The platform and navigation calls of the table.</summary>
public interface ITablePlatform
{
    /// <summary>Asks to leave the room; the answer's gateway result comes back through the callback.</summary>
    void ReqLeaveRoom(Action<int> onAnswer);
    void SetPopEvent(bool enable);
    void WriteRecentPlayers();
    /// <summary>Makes a table that was just built the receiver of the open room's messages (none while no room is open).</summary>
    void AttachTable(InGameScene scene);
}

/// <summary>Web API requests of one table object: once it is destroyed, answers still on the way are dropped.</summary>
public interface ITableWebRequests
{
    /// <summary>
    /// The answer's JSON text; null when the request was never sent (no platform, not connected) or the
    /// requester was destroyed first. Absence is an answer here, not an exception: a replayed table asks
    /// with no server on every seat change.
    /// </summary>
    Task<string?> ReqBusinessContentsJson(string path, JsonDictionary? body, bool showLoading, bool isNAPI);
    void Destroy();
}

/// <summary>
/// Calls the table makes into subsystems around it: the mascot mail's stamp pieces won at missions;
/// at the end of a hand the ads, the device's vibration, the friend-fight invitation and the lobby's
/// level-up flag.
/// </summary>
public interface IInGameNeighbours
{
    /// <summary>Counts a won piece; <paramref name="kind"/> is the stamp's type (1 or 2), else 0.</summary>
    void UpdateStampPieceCount(int stampSet, string stampName, eSTAMP_PIECE piece, string endDate, int kind);
    void SetInterstitialEvent(eINTERSTITIAL_EVENT type, bool value);
    /// <summary>Vibrates once with alternating off and on durations in milliseconds.</summary>
    void DeviceVibrate(long[] pattern);
    void FriendFightSend(eFRIEND_FIGHT_COMMAND command);
    /// <summary>The lobby's shared flag that it should show its own level-up popup.</summary>
    void SetShowLevelupPopup(bool show);
    /// <summary>The friend list, the profiles and the invite list.</summary>
    IInGameFriends Friends { get; }
    /// <summary>Whether the last room loading came from a plain join or room making, so another room may be offered.</summary>
    bool CanReEnter { get; }
    /// <summary>Whether the operator's 555 maintenance notice is in force, so no room may be entered.</summary>
    bool MaintenanceNotice { get; }
    /// <summary>The lobby's season race title, as the table's last season notice named it.</summary>
    void SetSeasonRaceTitle(string title);
    /// <summary>Whether the platform manager runs; a replayed table has none, so no web API to ask.</summary>
    bool IsPlatformActive { get; }
    /// <summary>A web API requester for one table object (a seat's profile frame).</summary>
    ITableWebRequests NewWebRequests();
}
