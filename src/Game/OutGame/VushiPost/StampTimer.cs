/*
 * Counts a table's remaining seconds down and shows them as text. StartTimer sets the time and the
 * callback, Update feeds each frame's time to Step, and Step redraws through Draw until the time
 * runs out. Draw hides the whole timer object once Format returns no text.
 */
using Matgo.Engine;

namespace Matgo.Game.OutGame.VushiPost;

/// <summary>A table's countdown in whole minutes, rounded up; within the last day it shows the last-day mark in red.</summary>
public sealed class StampTimer : Behaviour
{
    public static readonly Color LastDayColor = Color.FromBytes(213, 55, 0);

    public double currentTime;
    public bool isCount;
    public Action? OnTimeOut;
    public SceneObject? icon, timer_limit;
    public Text? currentLabel;
    public bool isRemainEffectActive;

    public void StartTimer(long pRemainTime, Action? pTimeOutCallback)
    {
        if (pRemainTime > 0)
        {
            SceneObject.SetActive(true);
            currentTime = pRemainTime;
            OnTimeOut = pTimeOutCallback;
            isCount = true;
            Draw();
            return;
        }
        // A set that has already ended gets its callback at once, from inside this call, and the
        // timer object is hidden.
        isCount = false;
        pTimeOutCallback?.Invoke();
        SceneObject.SetActive(false);
    }

    protected override void Update() => Step(Time.DeltaTime);

    public void Step(double seconds)
    {
        if (!isCount) return;
        currentTime -= seconds;
        if (currentTime <= 0)
        {
            currentTime = 0;
            // Counting stops before the callback runs, so a callback that starts the timer again
            // is not undone here. Draw then hides the timer if the time is still 0.
            isCount = false;
            OnTimeOut?.Invoke();
        }
        Draw();
    }

    /// <summary>The time text for the seconds left; empty when the timer hides.</summary>
    public static string Format(double seconds)
    {
        if (seconds <= 0) return "";
        // Rounding up keeps the last seconds at one minute: 30 seconds give 1. For 90061 seconds m
        // is 1502, shown as 1 day, 1502 / 60 - 24 = 1 hour and 1502 % 60 = 2 minutes.
        long m = (long)Math.Ceiling(seconds / 60);
        if (m >= 1440) return $"{m / 1440:D2}일 {m / 60 - 24 * (m / 1440):D2}시간 {m % 60:D2}분";
        if (m >= 60) return $"{m / 60:D2}시간 {m % 60:D2}분";
        return m >= 1 ? $"{m:D2}분" : "";
    }

    private void Draw()
    {
        var text = Format(currentTime);
        if (text.Length == 0)
        {
            SceneObject.SetActive(false);
            return;
        }
        if (currentLabel != null) currentLabel.Value = text;
        // Exactly 86400 seconds already counts as the last day, though the text still reads one
        // day. The flag lets the swap of marks and the recolouring run once, not every frame.
        if (currentTime <= 86400 && !isRemainEffectActive)
        {
            isRemainEffectActive = true;
            icon?.SetActive(false);
            timer_limit?.SetActive(true);
            if (currentLabel != null)
            {
                currentLabel.Color = LastDayColor;
                (currentLabel.SceneObject.GetComponent<ZU4Outline>() ?? currentLabel.SceneObject.AddComponent<ZU4Outline>()).Enabled = true;
            }
        }
    }
}
