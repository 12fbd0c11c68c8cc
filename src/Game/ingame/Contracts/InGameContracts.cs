using System.Numerics;
using Matgo.Core;
using Matgo.RoomProtocol;

namespace Matgo.Game;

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
    void EnableUserAutoPlay(bool isTimeout);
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
    void SetProfileHistory(int win, int lose, int contWin, int otherContWin);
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

/// <summary>The platform and navigation calls of the table.</summary>
public interface ITablePlatform
{
    void ChangeScene(pConst.Move target);
    /// <summary>Asks to leave the room; the answer's gateway result comes back through the callback.</summary>
    void ReqLeaveRoom(Action<int> onAnswer);
    void SetPopEvent(bool enable);
    void WriteRecentPlayers();
}

/// <summary>
/// Where the table meets the in-game presentation, the UI framework and the platform. Each slot
/// starts as a recording stand-in; the presentation and platform code put the real ones in.
/// </summary>
public static class InGameServices
{
    public static IInGameEffectLayer Effects { get; set; } = new InGameEffectStandIn();
    public static IAutoPlayLayer AutoPlay { get; set; } = new AutoPlayStandIn();
    public static IInGameUILayer UI { get; set; } = new InGameUIStandIn();
    public static ITableReactions Reactions { get; set; } = new TableReactionsStandIn();
    public static IBackgroundLayer Background { get; set; } = new BackgroundStandIn();
    public static ITableAudio Audio { get; set; } = new TableAudioStandIn();
    public static ITablePlatform Platform { get; set; } = new TablePlatformStandIn();
    public static IRoomMessageLink Room { get; set; } = new RecordingRoomMessageLink();

    public static void ResetToStandIns()
    {
        Effects = new InGameEffectStandIn();
        AutoPlay = new AutoPlayStandIn();
        UI = new InGameUIStandIn();
        Reactions = new TableReactionsStandIn();
        Background = new BackgroundStandIn();
        Audio = new TableAudioStandIn();
        Platform = new TablePlatformStandIn();
        Room = new RecordingRoomMessageLink();
        TableKit.Music = new TableMusicStandIn();
    }
}

/// <summary>
/// The effect layer until the presentation exists: countdowns that count whole seconds on the
/// scaled clock (call <see cref="Update"/> each frame; the table does it) and fixed effect waits.
/// </summary>
public sealed class InGameEffectStandIn : RecordingStandIn, IInGameEffectLayer
{
    private sealed class Timer
    {
        public required eTIMER_TYPE Type;
        public Action? TimeOut;
        public Action<int>? Update;
        public int Remaining;
        public int Elapsed;
        public float Accumulated;
    }

    private readonly List<Timer> _timers = new();

    /// <summary>Seconds every shown card effect holds the stream (none for the plain hit).</summary>
    public float EffectWait { get; set; } = 0.4f;
    public float StopWait { get; set; } = 0.8f;
    public float ToongWait { get; set; } = 0.5f;
    public Vector3 lastCardPosition { get; set; }

    public IReadOnlyList<eTIMER_TYPE> Running => _timers.Select(t => t.Type).ToList();

    public bool isActiveMyTimer() => _timers.Any(t => t.Type == eTIMER_TYPE.MY_TURN && t.TimeOut != null);

    public void StartTimer(eTIMER_TYPE pType, Action? pTimeOut, Action<int>? pTimeUpdate, int pLimitTime)
    {
        Record($"StartTimer({pType}, {pLimitTime})");
        _timers.RemoveAll(t => SlotOf(t.Type) == SlotOf(pType));
        _timers.Add(new Timer { Type = pType, TimeOut = pTimeOut, Update = pTimeUpdate, Remaining = pLimitTime });
    }

    public void StopTimer(eTIMER_TYPE pType)
    {
        if (pType == eTIMER_TYPE.RESULT || (int)pType > 8) return;
        Record($"StopTimer({pType})");
        _timers.RemoveAll(t => t.Type == pType);
    }

    public void StopTimer(eDISPLAY_TYPE seat)
    {
        Record($"StopTimer({seat})");
        _timers.RemoveAll(t => SlotOf(t.Type) == (int)seat);
    }

    public void StopAllTimer()
    {
        Record("StopAllTimer");
        _timers.Clear();
    }

    /// <summary>Advances the countdowns by <paramref name="dt"/> scaled seconds.</summary>
    public void Update(float dt)
    {
        foreach (var t in _timers.ToArray())
        {
            t.Accumulated += dt;
            while (t.Accumulated >= 1f && t.Remaining > 0)
            {
                t.Accumulated -= 1f;
                t.Remaining--;
                t.Elapsed++;
                t.Update?.Invoke(t.Remaining);
            }
            // With auto play on, the player's own timer answers after its first second.
            bool auto = t.Type == eTIMER_TYPE.MY_TURN && t.Elapsed >= 1 && InGameServices.AutoPlay.isAutoPlay;
            if (t.Remaining > 0 && !auto) continue;
            _timers.Remove(t);
            Record($"TimedOut({t.Type})");
            t.TimeOut?.Invoke();
        }
    }

    public float PlayCardEffect(eRACESTREAM_EFFECT pEffectType, eDISPLAY_TYPE pDisplayType, eRACESTREAM_EFFECT oriEffectType)
    {
        Record($"PlayCardEffect({pEffectType}, {pDisplayType}, {(int)oriEffectType})");
        return pEffectType is eRACESTREAM_EFFECT.NORMAL_HIT or eRACESTREAM_EFFECT.TEAR_NOSOUND ? 0 : EffectWait;
    }

    public float ShowStop(eDISPLAY_TYPE displayType)
    {
        Record($"ShowStop({displayType})");
        return StopWait;
    }

    public float ShowToongEffect()
    {
        Record("ShowToongEffect");
        return ToongWait;
    }

    public void PlayGetMission(Vector3 pPosition) => Record("PlayGetMission");

    private static int SlotOf(eTIMER_TYPE type) => type switch
    {
        eTIMER_TYPE.MY_TURN or eTIMER_TYPE.MY_POPUP or eTIMER_TYPE.MY_SUN or eTIMER_TYPE.MY_SUPER_DEAL => 0,
        eTIMER_TYPE.NEXT_TURN or eTIMER_TYPE.NEXT_SUPER_DEAL => 1,
        eTIMER_TYPE.OTHER_TURN or eTIMER_TYPE.OTHER_SUPER_DEAL => 2,
        _ => 3,
    };
}

public sealed class AutoPlayStandIn : RecordingStandIn, IAutoPlayLayer
{
    public bool isAutoPlay { get; set; }
    public bool isReSync { get; set; }
    public bool LastTimeout { get; private set; }

    public void EnableUserAutoPlay(bool isTimeout)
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

    public void StartReSync()
    {
        Record("StartReSync");
        isReSync = true;
        isAutoPlay = true;
    }

    public void UnLockAutoPlay()
    {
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
    public bool IsMissionCard(tHWATU_ID id) => MissionCards.Contains(id.id);
    public void UpdateKungjjak(eDISPLAY_TYPE display, bool isSuccess) => Record($"UpdateKungjjak({display}, {isSuccess})");

    public float ShowRaceNotiy(eRACESTREAM_NOTIFY notify, long money, bool isMy, bool overflow)
    {
        Record($"ShowRaceNotiy({notify}, {money}, {isMy}, {overflow})");
        return 0;
    }

    public void SetProfileHistory(int win, int lose, int contWin, int otherContWin) => Record($"SetHistory({win}, {lose}, {contWin}, {otherContWin})");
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

    public void HideTurn() => Turn = eDISPLAY_TYPE.NONE;

    public void ShowMainDeckBG(bool show, bool hasAnim) => MainDeckBG = show;
    public void BISetting(bool isAttached) => Record($"BISetting({isAttached})");
    public void ShowSuperDealIcon(eSUPERDEAL_CARD? card, bool isAttached) => Record(card is { } c ? $"SuperDealIcon({c})" : "SuperDealIcon(none)");
}

public sealed class TableAudioStandIn : RecordingStandIn, ITableAudio
{
    public void PlaySfx(string clip) => Record(clip);
    public void PlayVoice(string clip, eDISPLAY_TYPE seat) => Record($"{clip}({seat})");
    public void StopBgm() => Record("StopBgm");
    public void AllStop() => Record("AllStop");
}

public sealed class TablePlatformStandIn : RecordingStandIn, ITablePlatform
{
    /// <summary>The gateway result the next leave request gets; null keeps it unanswered.</summary>
    public int? LeaveResult { get; set; } = 0;
    public pConst.Move? LastScene { get; private set; }

    public void ChangeScene(pConst.Move target)
    {
        Record($"ChangeScene({target})");
        LastScene = target;
    }

    public void ReqLeaveRoom(Action<int> onAnswer)
    {
        Record("ReqLeaveRoom");
        if (LeaveResult is { } r) onAnswer(r);
    }

    public void SetPopEvent(bool enable) => Record($"SetPopEvent({enable})");
    public void WriteRecentPlayers() => Record("WriteRecentPlayers");
}
