using System.Numerics;
using Matgo.Core;
using Matgo.RoomProtocol;

namespace Matgo.Game;

/// <summary>
/// The table's effect layer until the drawn effects exist: turn countdowns that count whole
/// seconds on the scaled clock and time out (the table calls <see cref="Update"/> each frame), and
/// card effects that hold the stream for a fixed wait without drawing anything.
/// </summary>
public class CountdownEffectLayer : IInGameEffectLayer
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

    public virtual void StartTimer(eTIMER_TYPE pType, Action? pTimeOut, Action<int>? pTimeUpdate, int pLimitTime)
    {
        _timers.RemoveAll(t => SlotOf(t.Type) == SlotOf(pType));
        _timers.Add(new Timer { Type = pType, TimeOut = pTimeOut, Update = pTimeUpdate, Remaining = pLimitTime });
    }

    /// <summary>The result timer and unknown kinds are never stopped by kind.</summary>
    public virtual void StopTimer(eTIMER_TYPE pType)
    {
        if (!IsStoppable(pType)) return;
        _timers.RemoveAll(t => t.Type == pType);
    }

    protected static bool IsStoppable(eTIMER_TYPE type) => type != eTIMER_TYPE.RESULT && (int)type <= 8;

    public virtual void StopTimer(eDISPLAY_TYPE seat) => _timers.RemoveAll(t => SlotOf(t.Type) == (int)seat);

    public virtual void StopAllTimer() => _timers.Clear();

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
            OnTimedOut(t.Type);
            t.TimeOut?.Invoke();
        }
    }

    protected virtual void OnTimedOut(eTIMER_TYPE type) { }

    public virtual float PlayCardEffect(eRACESTREAM_EFFECT pEffectType, eDISPLAY_TYPE pDisplayType, eRACESTREAM_EFFECT oriEffectType) =>
        pEffectType is eRACESTREAM_EFFECT.NORMAL_HIT or eRACESTREAM_EFFECT.TEAR_NOSOUND ? 0 : EffectWait;

    public virtual float ShowStop(eDISPLAY_TYPE displayType) => StopWait;

    public virtual float ShowToongEffect() => ToongWait;

    public virtual void PlayGetMission(Vector3 pPosition) { }

    private static int SlotOf(eTIMER_TYPE type) => type switch
    {
        eTIMER_TYPE.MY_TURN or eTIMER_TYPE.MY_POPUP or eTIMER_TYPE.MY_SUN or eTIMER_TYPE.MY_SUPER_DEAL => 0,
        eTIMER_TYPE.NEXT_TURN or eTIMER_TYPE.NEXT_SUPER_DEAL => 1,
        eTIMER_TYPE.OTHER_TURN or eTIMER_TYPE.OTHER_SUPER_DEAL => 2,
        _ => 3,
    };
}
