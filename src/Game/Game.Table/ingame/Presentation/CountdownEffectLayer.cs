using System.Numerics;
using Matgo.RoomProtocol;

namespace Matgo.Game.InGame.Presentation;

/// <summary>
/// The table's effect layer until the drawn effects exist: the countdowns are the table's own
/// (<see cref="InGameEffectTimers"/>, routines on the scaled clock), and card effects hold the stream
/// for a fixed wait without drawing anything. Without a table no countdown runs.
/// </summary>
public class CountdownEffectLayer : IInGameEffectLayer
{
    /// <summary>Seconds every shown card effect holds the stream (none for the plain hit).</summary>
    public float EffectWait { get; set; } = 0.4f;
    public float StopWait { get; set; } = 0.8f;
    public float ToongWait { get; set; } = 0.5f;
    public Vector3 lastCardPosition { get; set; }

    private static InGameEffectTimers? Timers => InGameEffectTimers.Instance;

    public IReadOnlyList<eTIMER_TYPE> Running => Timers is { } timers ? new List<eTIMER_TYPE>(timers.Running()) : [];

    public bool isActiveMyTimer() => Timers?.isActiveMyTimer() ?? false;

    public virtual void StartTimer(eTIMER_TYPE pType, Action? pTimeOut, Action<int>? pTimeUpdate, int pLimitTime) =>
        Timers?.StartTimer(pType, pTimeOut == null ? null : () =>
        {
            OnTimedOut(pType);
            pTimeOut();
        }, pTimeUpdate, pLimitTime);

    /// <summary>The result timer and unknown kinds are never stopped by kind.</summary>
    public virtual void StopTimer(eTIMER_TYPE pType) => Timers?.StopTimer(pType);

    protected static bool IsStoppable(eTIMER_TYPE type) => type != eTIMER_TYPE.RESULT && (int)type <= 8;

    public virtual void StopTimer(eDISPLAY_TYPE seat) => Timers?.StopTimer(seat);

    public virtual void StopAllTimer() => Timers?.StopAllTimer();

    /// <summary>Called as a countdown with a time-out runs out, before its time-out.</summary>
    protected virtual void OnTimedOut(eTIMER_TYPE type) { }

    public virtual float PlayCardEffect(eRACESTREAM_EFFECT pEffectType, eDISPLAY_TYPE pDisplayType, eRACESTREAM_EFFECT oriEffectType) =>
        pEffectType is eRACESTREAM_EFFECT.NORMAL_HIT or eRACESTREAM_EFFECT.TEAR_NOSOUND ? 0 : EffectWait;

    public virtual float ShowStop(eDISPLAY_TYPE displayType) => StopWait;

    public virtual float ShowToongEffect() => ToongWait;

    public virtual void PlayGetMission(Vector3 pPosition) { }
}
