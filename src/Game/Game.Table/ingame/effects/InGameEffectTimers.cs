/*
 * Keeps one timer per seat and decides which of them a countdown uses and where it stands. Place
 * maps a countdown type to a slot and an anchor; StartTimer then moves that slot's timer and
 * starts it. The kinds of one seat share a slot, so starting one replaces whatever that seat was
 * counting. The lists and anchors have to be filled before the first start.
 */
using System.Numerics;
using Matgo.Engine;
using Matgo.RoomProtocol;
using Matgo.Core;

namespace Matgo.Game.InGame.Effects;

/// <summary>
/// The countdowns of the effect layer: one <see cref="InGameTimer"/> per seat, moved to the place
/// that suits the kind of countdown. Ten-second countdowns last six in rooms of the fast speed.
/// </summary>
public sealed class InGameEffectTimers : TableBehaviour
{
    private static readonly ProcessSlot<InGameEffectTimers> s_slot = new();

    public static InGameEffectTimers? Instance => s_slot.Value;

    public readonly List<InGameTimer> userTimer = new();
    public readonly List<Transform> timerTurnPosition = new();
    public List<Transform>? timerSuperDealPosition;
    public Transform? myTimerPopupPos;
    public Transform? myTimerSunPos;

    /// <summary>
    /// The kind last started in each slot. It is not cleared on a stop, which is why Running also
    /// asks whether the timer is counting.
    /// </summary>
    private readonly eTIMER_TYPE?[] _types = new eTIMER_TYPE?[3];

    protected override void Awake() => s_slot.Hold(this);

    protected override void OnDestroy()
    {
        s_slot.Release(this);
    }

    public void StartTimer(eTIMER_TYPE pType, Action? pTimeOut, Action<int>? pTimeUpdate, int pLimitTime)
    {
        // Just a limit of exactly 10 is shortened; this comes before the show time is worked out,
        // so a fast room gets 6 seconds with digits for the last 3.
        if (pLimitTime == 10 && Table.Scene.lastRoomData.Gamespeed == eGAMESPEED.FAST) pLimitTime = 6;
        // Digits cover the last half: a limit of 10 shows from 5 down. With 0 the result's
        // countdown runs without digits, because the remaining seconds stay above 0.
        int show = pType == eTIMER_TYPE.RESULT ? 0 : pLimitTime / 2;
        if (!Place(pType, out int slot, out var anchor) || slot >= userTimer.Count) return;
        // Without super-deal places the super-deal countdowns do not start.
        if (IsSuperDeal(pType) && timerSuperDealPosition == null) return;
        var timer = userTimer[slot];
        // Without an anchor the timer starts at the place it was last moved to.
        if (anchor != null) timer.Transform.LocalPosition = anchor.LocalPosition;
        _types[slot] = pType;
        timer.StartTimer(pTimeOut, pTimeUpdate, pLimitTime, show);
    }

    /// <summary>The result's countdown ends only by its time-out or by <see cref="StopAllTimer"/>.</summary>
    public void StopTimer(eTIMER_TYPE pType)
    {
        if (pType == eTIMER_TYPE.RESULT || !Place(pType, out int slot, out _)) return;
        Stop(slot);
    }

    public void StopTimer(eDISPLAY_TYPE pType)
    {
        // The cast needs the values of MY, NEXT and OTHER to match slots 0, 1 and 2; other seats
        // are ignored.
        if (pType is eDISPLAY_TYPE.MY or eDISPLAY_TYPE.NEXT or eDISPLAY_TYPE.OTHER) Stop((int)pType);
    }

    public void StopAllTimer()
    {
        for (int i = 0; i < userTimer.Count; i++) Stop(i);
    }

    /// <summary>
    /// True just for a count that has a time-out callback; Running also reports counts without one.
    /// </summary>
    public bool isActiveMyTimer() => userTimer.Count > 0 && userTimer[0].isActive;

    /// <summary>The kinds whose countdowns are under way, by slot.</summary>
    public IEnumerable<eTIMER_TYPE> Running()
    {
        for (int i = 0; i < userTimer.Count && i < _types.Length; i++)
            if (userTimer[i].IsCounting && _types[i] is { } t) yield return t;
    }

    private void Stop(int slot)
    {
        if (slot < userTimer.Count) userTimer[slot].StopTimer();
    }

    private bool Place(eTIMER_TYPE type, out int slot, out Transform? anchor)
    {
        (slot, anchor) = type switch
        {
            eTIMER_TYPE.MY_TURN => (0, At(timerTurnPosition, 0)),
            eTIMER_TYPE.NEXT_TURN => (1, At(timerTurnPosition, 1)),
            eTIMER_TYPE.OTHER_TURN => (2, At(timerTurnPosition, 2)),
            eTIMER_TYPE.MY_POPUP or eTIMER_TYPE.RESULT => (0, myTimerPopupPos),
            eTIMER_TYPE.MY_SUN => (0, myTimerSunPos),
            eTIMER_TYPE.MY_SUPER_DEAL => (0, At(timerSuperDealPosition, 0)),
            eTIMER_TYPE.NEXT_SUPER_DEAL => (1, At(timerSuperDealPosition, 1)),
            eTIMER_TYPE.OTHER_SUPER_DEAL => (2, At(timerSuperDealPosition, 2)),
            _ => (-1, null),
        };
        // Slot -1 marks a type with no countdown here, and callers then do nothing.
        return slot >= 0;
    }

    private static bool IsSuperDeal(eTIMER_TYPE type) =>
        type is eTIMER_TYPE.MY_SUPER_DEAL or eTIMER_TYPE.NEXT_SUPER_DEAL or eTIMER_TYPE.OTHER_SUPER_DEAL;

    /// <summary>
    /// A missing or short list gives null, not an exception.
    /// </summary>
    private static Transform? At(List<Transform>? list, int i) => list != null && i < list.Count ? list[i] : null;
}
