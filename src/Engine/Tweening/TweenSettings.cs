namespace Matgo.Engine;

/// <summary>
/// Chained settings of a tween. They return the tween itself with its own type, so a typed tween
/// keeps its typed settings (SetFrom, OnValue) after any of these.
/// </summary>
public static class TweenSettings
{
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween { tween.SetDelayCore(seconds); return tween; }
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween { tween.SetEaseCore(ease); return tween; }
    /// <summary>Eases by a designer curve (time 0..1 to progress).</summary>
    public static T SetEase<T>(this T tween, Curve curve) where T : Tween { tween.SetEaseCore(curve); return tween; }
    /// <summary>Number of passes (-1 without end) and how they repeat.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween { tween.SetLoopsCore(loops, type); return tween; }
    /// <summary>Runs on real time, unaffected by the time scale (pause screens, popups).</summary>
    public static T SetIgnoreTimeScale<T>(this T tween, bool ignore = true) where T : Tween { tween.SetIgnoreTimeScaleCore(ignore); return tween; }
    public static T SetTarget<T>(this T tween, object? target) where T : Tween { tween.Target = target; return tween; }
    /// <summary>Called once, when the delay is over and the first pass begins.</summary>
    public static T OnStart<T>(this T tween, Action callback) where T : Tween { tween.AddOnStart(callback); return tween; }
    /// <summary>Called after every step that wrote a value.</summary>
    public static T OnUpdate<T>(this T tween, Action callback) where T : Tween { tween.AddOnUpdate(callback); return tween; }
    /// <summary>Called at the end of every pass, the last included.</summary>
    public static T OnStepComplete<T>(this T tween, Action callback) where T : Tween { tween.AddOnStepComplete(callback); return tween; }
    /// <summary>Called once when every pass has finished, or on a kill with completion.</summary>
    public static T OnComplete<T>(this T tween, Action callback) where T : Tween { tween.AddOnComplete(callback); return tween; }
    /// <summary>Called once when the tween stops, completed or killed.</summary>
    public static T OnKill<T>(this T tween, Action callback) where T : Tween { tween.AddOnKill(callback); return tween; }
}
