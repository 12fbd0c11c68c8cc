using System.Collections;
using Matgo.Engine;

namespace Matgo.Game.InGame.Effects;

/// <summary>
/// One seat's countdown: ticks once a second on the scaled clock, shows its digit (with a tick
/// sound) only while the remaining seconds are at most its show time, and calls its time-out when
/// it runs out. The player's own countdown gives up after two seconds under auto play.
/// </summary>
public sealed class InGameTimer : TableBehaviour
{
    public const string CountClip = "TimerCount";

    public SceneObject? container;
    public Image? numImage;
    public readonly List<Sprite> numList = new();
    public bool isMyTimer;
    public Action<int>? OnTimeUpdate;
    public Action? OnTimeOut;
    public AnimationPlayer? anim;
    public int limitTime;
    public int showTime;
    private Routine? _routine;

    public bool isActive => OnTimeOut != null;

    /// <summary>Whether a count is under way, with or without a time-out.</summary>
    public bool IsCounting => _routine is { IsDone: false };

    protected override void Awake() => anim ??= container?.GetComponent<AnimationPlayer>();

    /// <summary>
    /// Starts a count. A count still running is replaced: its callbacks are dropped, never called,
    /// so a late time-out of the old count cannot answer for the new one.
    /// </summary>
    public void StartTimer(Action? pTimeOut, Action<int>? pTimeUpdate, int pLimitTime, int pShowTime)
    {
        if (IsCounting) StopTimer();
        if (pTimeUpdate != null) OnTimeUpdate = pTimeUpdate;
        OnTimeOut = pTimeOut;
        limitTime = pLimitTime;
        showTime = pShowTime;
        _routine = StartRoutine(Count());
    }

    public void StopTimer()
    {
        anim?.Stop();
        OnTimeUpdate = null;
        OnTimeOut = null;
        if (_routine != null)
        {
            StopRoutine(_routine);
            _routine = null;
        }
        if (container != null && container.ActiveSelf) container.SetActive(false);
    }

    private IEnumerator Count()
    {
        int r = limitTime;
        while (r > 0)
        {
            if (r <= showTime) ShowDigit(r);
            OnTimeUpdate?.Invoke(r);
            yield return new WaitForSeconds(1f);
            if (r == 1 || (isMyTimer && Table.AutoPlay.isAutoPlay && r <= limitTime - 1))
            {
                TimeOut();
                yield break;
            }
            r--;
        }
    }

    private void ShowDigit(int r)
    {
        if (container != null && !container.ActiveSelf) container.SetActive(true);
        if (numImage != null && r - 1 < numList.Count) numImage.Sprite = numList[r - 1];
        anim?.PlayQueued(CountClip, QueueMode.PlayNow);
        Table.Audio.PlaySfx("SfxNotifyCount");
    }

    /// <summary>
    /// The slot is cleared before the callbacks run, so a time-out that starts the next count in
    /// this slot keeps it.
    /// </summary>
    private void TimeOut()
    {
        var update = OnTimeUpdate;
        var timeOut = OnTimeOut;
        _routine = null;
        StopTimer();
        update?.Invoke(0);
        timeOut?.Invoke();
    }
}
