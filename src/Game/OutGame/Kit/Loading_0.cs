using System.Runtime.CompilerServices;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Kit;

/// <summary>
/// The loading overlay and toast layer. Any object can register as a caller; the overlay shows
/// while at least one living caller wants it seen, and a caller's time-out sends the player back to
/// the intro. Operator notices show as small and big toasts. It lives under the platform manager.
/// </summary>
public abstract class Loading_0 : Behaviour
{
    public static class Const
    {
        public const float SMALLTOAST_DEFAULT_DELAY = 5.0f;
        public const float BIGTOAST_QVSCOMMAND_DELAY = 12.0f;
        public const float LOADING_TIMEOUT_DELAY = LoadingOverlayServices.DefaultTimeout;
    }

    /// <summary>What the player sees when a wait runs out; the detail goes to the log.</summary>
    public const string TimeoutMessage = "응답 시간이 초과되었습니다. 잠시 후 다시 시도해 주세요.";

    public sealed class callerInfo
    {
        public float timeout;
        public bool onlyTimer;
        public required WeakReference<object> caller;
        public required string text;
    }

    // The parts of the overlay, set when it is built.
    public IBigToastView? BigToastNotice;
    public ISmallToastView? SmallToastNotify;
    public SceneObject? PopupLoading;
    public LoadingFade? PopupLoadingAnim;
    public SceneObject? bottomRefundGuide;

    private static readonly ProcessSlot<Loading> s_slot = new();

    public static Loading? Instance => s_slot.Value;
    public static SceneObject? Root { get; private set; }
    public static bool BigToastEnable;
    public static bool SmallToastEnable;
    public static bool LoadingEnable;
    public static bool SceneLoading;
    public static float bigToastDelay;
    private static readonly Queue<ISmallToastItem> smallToastQueue = new();
    private static readonly Dictionary<string, callerInfo> timeoutTable = new(StringComparer.Ordinal);
    private static readonly Stack<string> refundGuideUIOpenStack = new();

    /// <summary>Builds the overlay object under a parent; replaceable (the default draws with the engine's canvas).</summary>
    public static Func<SceneObject, Loading?> CreateLoading { get; set; } = LoadingOverlayBuilder.Build;

    static Loading_0() => ProcessState.Register(() =>
    {
        Root = null;
        BigToastEnable = SmallToastEnable = LoadingEnable = SceneLoading = false;
        bigToastDelay = 0;
        smallToastQueue.Clear();
        timeoutTable.Clear();
        refundGuideUIOpenStack.Clear();
        CreateLoading = LoadingOverlayBuilder.Build;
        OperatorToasts = new OwnToasts();
        BigToastText = "";
    });

    public static int CallerCount => timeoutTable.Count;

    /// <summary>What each timed wait waits for (a request's receiver, a scene change): the texts its time-out would log.</summary>
    public static IReadOnlyList<string> TimedCallers => timeoutTable.Values.Where(v => v.timeout != 0).Select(v => v.text).ToList();

    /// <summary>Whether a request's answer is waited for under a time-out.</summary>
    public static bool AnswerAwaited => timeoutTable.Values.Any(v => v.timeout != 0 && v.caller.TryGetTarget(out var t) && t is WeakReference<WeakDelegate>);
    public static IReadOnlyCollection<ISmallToastItem> SmallToasts => smallToastQueue;
    public static bool IsRegistered(object caller) => timeoutTable.ContainsKey(makeKey(caller));

    public static string makeKey(object obj) => obj.GetType().Name + RuntimeHelpers.GetHashCode(obj).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Forgets everything (tests start clean; the overlay object goes with its host).</summary>
    public static void ClearAll()
    {
        s_slot.Clear();
        Root = null;
        BigToastEnable = SmallToastEnable = LoadingEnable = SceneLoading = false;
        bigToastDelay = 0;
        smallToastQueue.Clear();
        timeoutTable.Clear();
        refundGuideUIOpenStack.Clear();
        OperatorToasts = new OwnToasts();
    }

    public static void CheckRoot()
    {
        if (Root) return;
        s_slot.Clear();
        Root = null;
        if (!QRVManager.IsActive) return;
        var loading = CreateLoading(QRVManager.Instance!.SceneObject);
        if (loading == null) return;
        s_slot.Hold(loading);
        Root = loading.SceneObject;
    }

    public static void ShowLoading(object caller, bool onlyTimer = false, float timeout = Const.LOADING_TIMEOUT_DELAY)
    {
        ArgumentNullException.ThrowIfNull(caller);
        timeoutTable[makeKey(caller)] = new callerInfo
        {
            timeout = timeout, onlyTimer = onlyTimer, caller = new WeakReference<object>(caller), text = CallerText(caller),
        };
        UpdateLoading();
    }

    public static void HideLoading(object caller)
    {
        if (caller == null) return;
        if (timeoutTable.Remove(makeKey(caller))) UpdateLoading();
    }

    public static void Reset()
    {
        timeoutTable.Clear();
        UpdateLoading();
    }

    public static bool IsLoading() => LoadingEnable || SceneLoading;

    public static bool bgVisible
    {
        get => Instance?.PopupLoading is { } p && p.ActiveSelf;
        set
        {
            if (Instance?.PopupLoading is not { } p) return;
            p.SetActive(value);
            StartupServices.Screen.SetLPBGImageBlackTint(value);
        }
    }

    private static bool Alive(callerInfo info)
    {
        if (!info.caller.TryGetTarget(out var target)) return false;
        return target switch
        {
            // A receiver whose facade was destroyed is as good as gone.
            WeakReference<WeakDelegate> w => w.TryGetTarget(out var record) && record.holder is not QRVHandle_0 { IsDestroyed: true },
            EngineObject o => o.IsAlive,
            _ => true,
        };
    }

    /// <summary>Drops the callers that have gone and updates the overlay.</summary>
    public static void Refresh() => UpdateLoading();

    private static void UpdateLoading()
    {
        foreach (var key in timeoutTable.Where(kv => !Alive(kv.Value)).Select(kv => kv.Key).ToArray())
            timeoutTable.Remove(key);
        var wanted = timeoutTable.Values.Any(e => !e.onlyTimer);
        SetRootFromLoading(wanted);
        StartupServices.Popups.UpdateLoading();
    }

    private static void SetRootFromLoading(bool wanted)
    {
        CheckRoot();
        if (Instance == null) return;
        StartupServices.Screen.SetLPBGImageBlackTint(wanted);
        var overlay = Instance.PopupLoading;
        if (wanted)
        {
            Instance.PopupLoadingAnim?.Stop();
            LoadingEnable = true;
            overlay?.SetActive(true);
        }
        else if (LoadingEnable)
        {
            LoadingEnable = false;
            Instance.PopupLoadingAnim?.Play();
        }
    }

    /// <summary>Runs once a frame with the seconds since the last one (the platform manager calls it).</summary>
    public static void CheckTimeOut(float dt)
    {
        foreach (var (key, info) in timeoutTable.ToArray())
        {
            if (info.timeout == 0) continue;
            if (dt >= info.timeout)
            {
                var weak = info.caller.TryGetTarget(out var target) && target is WeakReference<WeakDelegate>;
                var code = weak ? "LO01" : "LO02";
                var detail = "로딩 타임아웃 from " + (target == null ? "" : info.text);
                Reset();
                AppLog.Error($"[{code}] {detail}");
                try
                {
                    StartupServices.Popups.AssertToIntro(code, TimeoutMessage);
                }
                catch (Exception)
                {
                    // The assert ends this frame's check, as it ends any flow it is raised in.
                }
                return;
            }
            info.timeout -= dt;
            if (info.timeout == 0) info.timeout = -1;
        }

        if (bigToastDelay != 0)
        {
            if (dt >= bigToastDelay) CloseBigToast();
            else bigToastDelay -= dt;
        }

        if (smallToastQueue.TryPeek(out var head) && head.state == SmallToastState.SHOW)
        {
            if (dt >= head.delay) CloseSmallToast(SmallToastCloseType.TIMEOUT);
            else head.delay -= dt;
        }
    }

    private static string CallerText(object caller) => caller switch
    {
        WeakReference<WeakDelegate> w when w.TryGetTarget(out var record) => "receiver " + (record.receiver?.Method.Name ?? "none"),
        _ => caller.ToString() ?? caller.GetType().Name,
    };

    // ---- operator commands and toasts --------------------------------------------------------

    /// <summary>Where operator notices are shown; by default this overlay's own toasts.</summary>
    public static IOperatorToasts OperatorToasts { get; set; } = new OwnToasts();

    public static void SetQVSCommand(QRV_QVS_COMMAND command, string text, bool showOverride = true)
    {
        switch (command)
        {
            case QRV_QVS_COMMAND.C111:
                OperatorToasts.Small(text, Const.BIGTOAST_QVSCOMMAND_DELAY);
                break;
            case QRV_QVS_COMMAND.C333:
            case QRV_QVS_COMMAND.C555:
                if (!OperatorToasts.BigOpen || showOverride) OperatorToasts.Big(text, Const.BIGTOAST_QVSCOMMAND_DELAY);
                break;
        }
    }

    private sealed class OwnToasts : IOperatorToasts
    {
        public bool BigOpen => BigToastEnable;
        public void Small(string text, float seconds) => SmallNoticeToast.Push(text, SmallNoticeToast.TOAST_ICON_TYPE.CHECK, seconds);
        public void Big(string text, float seconds) => ShowBigToast(text, seconds);
    }

    public static void PushSmallToast(ISmallToastItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (smallToastQueue.Count == 0)
        {
            SmallToastEnable = true;
            CheckRoot();
            item.state = SmallToastState.SHOW;
            smallToastQueue.Enqueue(item);
            item.OnToastOpen(Instance?.SmallToastNotify);
            return;
        }
        item.state = SmallToastState.WAIT;
        smallToastQueue.Enqueue(item);
    }

    public static void CloseSmallToast(SmallToastCloseType closeType = SmallToastCloseType.NONE)
    {
        if (smallToastQueue.Count == 0) return;
        // Off the queue before the view's end step: a view that closes at once shows the next toast.
        var item = smallToastQueue.Dequeue();
        Instance?.SmallToastNotify?.EndSmallToast();
        try { item.callBack?.Invoke(closeType); }
        catch (Exception e) { AppLog.Exception(e, "small toast callback"); }
        item.OnToastClose();
        if (Instance?.SmallToastNotify == null) OnSmallToastClosed();
    }

    /// <summary>After the small toast view has closed: the next toast still waiting, or the layer closes.</summary>
    public static void OnSmallToastClosed()
    {
        while (smallToastQueue.TryPeek(out var next))
        {
            if (next.state == SmallToastState.CANCELED)
            {
                smallToastQueue.Dequeue();
                continue;
            }
            if (next.state == SmallToastState.SHOW) return; // already open
            next.state = SmallToastState.SHOW;
            next.OnToastOpen(Instance?.SmallToastNotify);
            return;
        }
        SmallToastEnable = false;
    }

    public static void ShowBigToast(string text, float delay)
    {
        BigToastEnable = true;
        CheckRoot();
        bigToastDelay = delay;
        Instance?.BigToastNotice?.StartBigToast(text);
        BigToastText = text;
    }

    /// <summary>The text of the big toast shown last.</summary>
    public static string BigToastText { get; private set; } = "";

    public static void CloseBigToast()
    {
        bigToastDelay = 0;
        if (Instance?.BigToastNotice is { } view) view.EndBigToast();
        else OnBigToastClosed();
    }

    public static void OnBigToastClosed() => BigToastEnable = false;

    public static bool IsShowToast() => SmallToastEnable || BigToastEnable;

    // ---- refund guide ------------------------------------------------------------------------

    public static void OpenRefundGuide(string objName)
    {
        if (refundGuideUIOpenStack.Count == 0) Instance?.bottomRefundGuide?.SetActive(true);
        refundGuideUIOpenStack.Push(objName);
    }

    public static void CloseRefundGuide()
    {
        if (refundGuideUIOpenStack.Count == 0) return;
        refundGuideUIOpenStack.Pop();
        if (refundGuideUIOpenStack.Count == 0) Instance?.bottomRefundGuide?.SetActive(false);
    }

    public static bool CheckRefundGuide() => Instance?.bottomRefundGuide is { } bar && bar.ActiveSelf;

    /// <summary>The refund guide bar's button.</summary>
    public virtual void OBB_GoRefundGuide()
    {
        CoreServices.Sfx.PlaySound(0);
        QRVHandle.ChangeScene(pConst.Move.WebView, false,
            [QTL_Environment.Instance.GetWebHost() + "xvkr/gamerule/guide.htm?go=refund", "kGuide", "", "MODALESS", "SHOP_INFO"]);
    }
}

/// <summary>Shows operator notices: a small notice toast with the check icon, or the big toast.</summary>
public interface IOperatorToasts
{
    bool BigOpen { get; }
    void Small(string text, float seconds);
    void Big(string text, float seconds);
}

/// <summary>The overlay component: moves the small toast aside while a big toast is open.</summary>
public sealed class Loading : Loading_0
{
    public static void UpdateBigToastOpen()
    {
        if (SmallToastEnable) Instance?.SmallToastNotify?.UpdateToastOpenTween(true);
    }

    public static void UpdateBigToastClose()
    {
        OnBigToastClosed();
        if (SmallToastEnable) Instance?.SmallToastNotify?.UpdateToastOpenTween(false);
    }
}

/// <summary>The overlay as the core library's weak delegates reach it.</summary>
/// <summary>The loading overlay as the lower layers reach it.</summary>
public sealed class LiveLoadingOverlay : ILoadingOverlay
{
    public void Show(object caller, bool onlyTimer, float timeout) => Loading_0.ShowLoading(caller, onlyTimer, timeout);
    public void Hide(object caller) => Loading_0.HideLoading(caller);
    public bool IsLoading => Loading_0.IsLoading();
    public bool SceneLoading { get => Loading_0.SceneLoading; set => Loading_0.SceneLoading = value; }
    public void SetQVSCommand(QRV_QVS_COMMAND command, string text, bool showOverride) => Loading_0.SetQVSCommand(command, text, showOverride);
    public void Refresh() => Loading_0.Refresh();
    public void CheckTimeOut(float dt) => Loading_0.CheckTimeOut(dt);
    public void Reset() => Loading_0.Reset();
}

public sealed class LoadingService : ILoading
{
    public void ShowLoading(object caller, bool onlyTimer, float timeout) => Loading_0.ShowLoading(caller, onlyTimer, timeout);
    public void HideLoading(object caller) => Loading_0.HideLoading(caller);
}
