/*
 * Shows short messages over the game: small toasts one after another from a queue, and one big
 * toast beside them. A pushed item opens itself on the small presenter, and a click or the frame
 * countdown closes it. The overlay then takes it off the queue and runs its callback, and the
 * presenter reports back through UiServices.Toasts when its strip is away, which opens the next
 * item. The big toast makes a similar round trip and moves the small strip down while it is up.
 * The centre notice at the end is separate and runs on BaseAlert.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.Ui.Toast;

using Image = Matgo.Engine.Image;

/// <summary>The small-toast queue and the big toast, as the loading overlay keeps them.</summary>
public interface IToastOverlay
{
    void PushSmallToast(SmallToastItemBase item);
    /// <summary>Closes the shown head of the queue; nothing when the queue is empty.</summary>
    void CloseSmallToast(SmallToastCloseType closeType);
    /// <summary>After the presenter's closing movement: shows the next item that is not skipped.</summary>
    void OnSmallToastClosed();
    void ShowBigToast(string text, float seconds);
    void CloseBigToast();
    /// <summary>
    /// Reported by the presenter side once the big strip is away; until then BigToastEnable stays
    /// true.
    /// </summary>
    void OnBigToastClosed();
    bool IsShowToast { get; }
    bool BigToastEnable { get; }
    void UpdateBigToastOpen();
    void UpdateBigToastClose();
    IReadOnlyCollection<SmallToastItemBase> Queue { get; }
}

/// <summary>
/// The toast layer kept across scenes: a first-in first-out queue of small toasts with only the head
/// shown, the big toast with its own time, and the two presenters on a canvas above everything.
/// </summary>
public sealed class ToastOverlay : Behaviour, IToastOverlay
{
    private static readonly ProcessSlot<ToastOverlay> s_slot = new();
    /// <summary>
    /// The host the held layer was built under; Instance compares it with the current one to decide
    /// whether the layer can still be used.
    /// </summary>
    private static EngineHost? s_host;

    static ToastOverlay() => ProcessState.Register(() => s_host = null);

    private readonly Queue<SmallToastItemBase> _queue = new();
    /// <summary>
    /// Seconds left for the big toast; zero or less means no countdown is running.
    /// </summary>
    private float _bigToastRemaining;

    public ToastNotify? SmallToastNotify;
    public ToastNotice? BigToastNotice;
    public bool SmallToastEnable { get; private set; }
    public bool BigToastEnable { get; private set; }

    public IReadOnlyCollection<SmallToastItemBase> Queue => _queue;
    public bool IsShowToast => SmallToastEnable || BigToastEnable;

    /// <summary>The layer of the current host, built on first use.</summary>
    public static ToastOverlay Instance
    {
        get
        {
            // A layer built under another host is not handed out again, so a change of host leads
            // to a new build here.
            if (s_slot.Value is { } overlay && ReferenceEquals(s_host, EngineHost.CurrentOrNull)) return overlay;
            s_host = EngineHost.Current;
            var built = Build();
            s_slot.Hold(built);
            return built;
        }
    }

    private static ToastOverlay Build()
    {
        var host = EngineHost.Current;
        host.BeginBuild();
        // EndBuild sits in the finally block so that BeginBuild is matched even when building a
        // presenter throws.
        try
        {
            var root = new SceneObject("ToastOverlay", ui: true);
            var canvas = root.AddComponent<Canvas>();
            canvas.SortingOrder = 900;
            canvas.OverrideSorting = true;
            root.AddComponent<CanvasScaler>();
            var overlay = root.AddComponent<ToastOverlay>();
            overlay.SmallToastNotify = ToastTemplates.BuildSmallPresenter(root.Transform);
            overlay.BigToastNotice = ToastTemplates.BuildBigPresenter(root.Transform);
            EngineObject.DontDestroyOnLoad(root);
            return overlay;
        }
        finally
        {
            host.EndBuild();
        }
    }

    /// <summary>
    /// With an empty queue the item opens at once; otherwise it waits until OnSmallToastClosed
    /// finds it at the head. The state is set before the item is queued, because CheckTimeOut
    /// counts down a head in SHOW and OnSmallToastClosed drops one in CANCELED.
    /// </summary>
    public void PushSmallToast(SmallToastItemBase item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (_queue.Count == 0)
        {
            SmallToastEnable = true;
            item.state = SmallToastState.SHOW;
            _queue.Enqueue(item);
            item.OnToastOpen(SmallToastNotify);
            return;
        }
        item.state = SmallToastState.WAIT;
        _queue.Enqueue(item);
    }

    /// <summary>
    /// Starts the strip's closing movement, then removes the item and tells its callback how it was
    /// closed. The next item, if any, is still in WAIT at this point and opens when the presenter
    /// calls OnSmallToastClosed.
    /// </summary>
    public void CloseSmallToast(SmallToastCloseType closeType)
    {
        if (_queue.Count == 0) return;
        SmallToastNotify?.EndSmallToast();
        var item = _queue.Dequeue();
        try
        {
            // A throwing callback is logged and goes no further, so the item still gets
            // OnToastClose and the queue can move on.
            item.callBack?.Invoke(closeType);
        }
        catch (Exception e)
        {
            AppLog.Exception(e, "Toast callback failed");
        }
        item.OnToastClose();
        // Without a presenter no closing movement will report back, so the queue is advanced
        // directly.
        if (SmallToastNotify is null) OnSmallToastClosed();
    }

    /// <summary>
    /// Cancelled items at the front are dropped without a callback: with CANCELED, CANCELED, WAIT
    /// queued, two go and the third opens. SmallToastEnable stays true from one toast to the next
    /// and falls when nothing is left.
    /// </summary>
    public void OnSmallToastClosed()
    {
        while (_queue.TryPeek(out var next) && next.state == SmallToastState.CANCELED) _queue.Dequeue();
        if (_queue.TryPeek(out var head))
        {
            head.state = SmallToastState.SHOW;
            head.OnToastOpen(SmallToastNotify);
            return;
        }
        SmallToastEnable = false;
    }

    /// <summary>
    /// A second call replaces the text and restarts the time, as big toasts are not queued. With
    /// seconds at zero or below CheckTimeOut never closes it, so it stays until CloseBigToast is
    /// called.
    /// </summary>
    public void ShowBigToast(string text, float seconds)
    {
        BigToastEnable = true;
        _bigToastRemaining = seconds;
        BigToastNotice?.StartBigToast(text ?? "");
    }

    public void CloseBigToast()
    {
        // Cleared first, so that CheckTimeOut does not close the toast again in each frame while
        // its strip is still rising.
        _bigToastRemaining = 0;
        if (BigToastNotice is not null) BigToastNotice.EndBigToast();
        else OnBigToastClosed();
    }

    public void OnBigToastClosed() => BigToastEnable = false;

    /// <summary>
    /// Called by the big presenter as it opens; a small toast already on screen slides to its lower
    /// position to make room.
    /// </summary>
    public void UpdateBigToastOpen()
    {
        if (SmallToastEnable) SmallToastNotify?.UpdateToastOpenTween(true);
    }

    public void UpdateBigToastClose()
    {
        // The flag is cleared before the small strip moves back up, so a small toast opened from
        // now on also takes the higher position.
        OnBigToastClosed();
        if (SmallToastEnable) SmallToastNotify?.UpdateToastOpenTween(false);
    }

    /// <summary>The operator commands: 1 a notice toast with the check icon, 3 and 5 the big toast, each for 12 s.</summary>
    public void SetQVSCommand(int command, string text, bool showOverride)
    {
        // The showOverride flag matters for 3 and 5, where it lets a new text replace a big toast
        // still on screen; without it the command is ignored. Other numbers do nothing.
        if (command == 1) SmallToastItemNotice.Push(text, SmallToastItemNotice.TOAST_ICON_TYPE.CHECK, 12f);
        else if (command is 3 or 5 && (!BigToastEnable || showOverride)) ShowBigToast(text, 12f);
    }

    /// <summary>Counts the big toast and the shown small toast down by the frame's time.</summary>
    public void CheckTimeOut(float dt)
    {
        if (_bigToastRemaining > 0)
        {
            if (dt >= _bigToastRemaining) CloseBigToast();
            else _bigToastRemaining -= dt;
        }
        // While a closed strip slides out, the new head is still in WAIT, so its time does not run
        // before it is seen.
        if (_queue.TryPeek(out var head) && head.state == SmallToastState.SHOW)
        {
            // The item's own delay is the counter: 3 s less a frame of 0.5 s leaves 2.5 s. A delay
            // of zero closes the toast at the next count, unlike the big toast, where zero means
            // no time limit.
            if (dt >= head.delay) CloseSmallToast(SmallToastCloseType.TIMEOUT);
            else head.delay -= dt;
        }
    }

    protected override void Update() => CheckTimeOut(Time.UnscaledDeltaTime);

    protected override void OnDestroy()
    {
        s_slot.Release(this);
    }
}

/// <summary>The small-toast presenter's base: opening and closing through the strip's animation clips.</summary>
public class ToastNotify_0 : Behaviour
{
    public SceneObject? SmallToast;
    public Text? SmallToastLabel;
    public Image? SmallToastSprite;
    public SceneObject? SmallToastObj;
    public SceneObject? ToastFriendObj;
    public Text? ToastFriendLabel;
    public ImageOnline2? profileDownloader;
    public float FriendToastNameWidthMax = 230;

    /// <summary>
    /// Fills the notice group and opens the strip. An icon without a case, or missing sprite data,
    /// leaves the sprite of the previous toast in place.
    /// </summary>
    public virtual void StartSmallToast(string text, SmallToastItemNotice.TOAST_ICON_TYPE icon)
    {
        SmallToast?.SetActive(true);
        SmallToastObj?.SetActive(true);
        if (SmallToastLabel is not null) SmallToastLabel.Value = QtlUtil.FunctionUtil.ToRichText(text);
        var data = ToastNoticeUIData.Instance;
        var sprite = icon switch
        {
            SmallToastItemNotice.TOAST_ICON_TYPE.CHECK => data?.qrv_notice_icon_2,
            SmallToastItemNotice.TOAST_ICON_TYPE.CAUTION => data?.qrv_notice_icon_3,
            SmallToastItemNotice.TOAST_ICON_TYPE.DIA => data?.qrv_notice_icon_dia,
            _ => null,
        };
        if (sprite is not null && SmallToastSprite is not null) SmallToastSprite.Sprite = sprite;
        SlideOpen(UiServices.Toasts.BigToastEnable);
    }

    public virtual void EndSmallToast()
    {
        var player = SceneObject.GetComponent<AnimationPlayer>();
        // When the closing clip starts, nothing is reported here, and OBB_OnSmallToastFinalClosed
        // has to follow from the clip. Without a player or clip it is called at once, or the queue
        // would stop.
        if (player is not null && player.Play("SmallToastAniClose")) return;
        OBB_OnSmallToastFinalClosed();
    }

    public virtual void OBB_OnSmallToastFinalClosed()
    {
        SmallToast?.SetActive(false);
        SmallToastObj?.SetActive(false);
        // Comes last because it may open the next toast straight away; hiding the objects
        // afterwards would hide that one too.
        UiServices.Toasts.OnSmallToastClosed();
    }

    public virtual void StartFriendNotify(SmallToastItemFriend_0 item)
    {
        SmallToast?.SetActive(true);
        ToastFriendObj?.SetActive(true);
        if (ToastFriendLabel is not null)
        {
            // The label serves as the measuring tool: the name is cut to the width in it, read
            // back into the item, and then replaced by the full invite text. Cutting the bare name
            // first keeps the markup added later intact.
            UIUtil_0.LimitTextWidth(ToastFriendLabel, item.nickName, FriendToastNameWidthMax);
            item.nickName = ToastFriendLabel.Value;
            ToastFriendLabel.Value = GetFriendInviteText(item);
        }
        profileDownloader?.Load(item.url, _ => { });
        SlideOpen(UiServices.Toasts.BigToastEnable);
    }

    public virtual string GetFriendInviteText(SmallToastItemFriend_0 item) => item.nickName;

    public void OBB_OnClickSmallClose() => UiServices.Toasts.CloseSmallToast(SmallToastCloseType.NONE);
    public void OBB_OnClickSmallOK() => UiServices.Toasts.CloseSmallToast(SmallToastCloseType.OK);
    public void OBB_OnClickSmallCancel() => UiServices.Toasts.CloseSmallToast(SmallToastCloseType.CANCEL);

    /// <summary>
    /// The base plays the same clip in both cases; ToastNotify overrides this and uses the flag to
    /// choose the height.
    /// </summary>
    protected virtual void SlideOpen(bool bigToastShown)
    {
        SceneObject.GetComponent<AnimationPlayer>()?.Play("SmallToastAniOpen");
    }
}

/// <summary>The small-toast presenter: the strip slides in from the top edge and back out.</summary>
public class ToastNotify : ToastNotify_0
{
    public readonly record struct PositionOpenY(float OpenY, float MarginY);

    public SceneObject? ToastMatgoObj;
    public Text? ToastMatgoLabel1, ToastMatgoLabel2;
    public Image? MatgoIcon;
    public ImageOnline2? MatgoDownload;
    /// <summary>
    /// Entry 0 is landscape and 1 portrait. The margin clears the big strip: in landscape the
    /// centres at -70 and -150 are 80 apart, less than the 115 that half of both heights (120 and
    /// 110) needs, while -270 puts them 200 apart.
    /// </summary>
    public PositionOpenY[] positionOpenY = { new(-150, -120), new(-240, -130) };
    public float closeY = 50;

    private Tween? _open, _close;

    public void StartMatgoNotify(string first, string second, string icon)
    {
        SmallToast?.SetActive(true);
        ToastMatgoObj?.SetActive(true);
        if (ToastMatgoLabel1 is not null) ToastMatgoLabel1.Value = QtlUtil.FunctionUtil.ToRichText(first);
        if (ToastMatgoLabel2 is not null) ToastMatgoLabel2.Value = QtlUtil.FunctionUtil.ToRichText(second);
        // A leading @ names a built-in sprite, with notice_icon for unknown names; other text goes
        // to the downloader. One of the two icon nodes is switched on and the other off, since
        // they share the same place.
        if (icon.StartsWith('@'))
        {
            MatgoIcon?.SceneObject.SetActive(true);
            MatgoDownload?.SceneObject.SetActive(false);
            var data = ToastNoticeUIData.Instance;
            if (MatgoIcon is not null)
                MatgoIcon.Sprite = icon switch
                {
                    "@vushi" => data?.vushi_icon,
                    "@yinta" => data?.yinta_icon,
                    _ => data?.notice_icon,
                };
        }
        else
        {
            MatgoIcon?.SceneObject.SetActive(false);
            MatgoDownload?.SceneObject.SetActive(true);
            MatgoDownload?.Load(icon);
        }
        SlideOpen(UiServices.Toasts.BigToastEnable);
    }

    public override string GetFriendInviteText(SmallToastItemFriend_0 item) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "<color=#EC6900>{0}</color>님의\n<color=#B81F1F>{1} {2}</color> 대전 초대!", item.nickName, item.gameType, item.channelName);

    /// <summary>The strip's open height: landscape −150 (−270 under a big toast), portrait −240 (−370).</summary>
    public float OpenHeight(bool bigToastShown)
    {
        var entry = positionOpenY[ScreenManager.IsPortraitScene() ? 1 : 0];
        return entry.OpenY + (bigToastShown ? entry.MarginY : 0);
    }

    /// <summary>
    /// Moves the strip from wherever it is now to the height for the new state, leaving its content
    /// alone.
    /// </summary>
    public void UpdateToastOpenTween(bool bigToastShown) => SlideOpen(bigToastShown);

    protected override void SlideOpen(bool bigToastShown)
    {
        if (SmallToast is null) return;
        // The running opening movement is stopped first, or two tweens would pull the strip to
        // different heights.
        _open?.Kill();
        var t = SmallToast.Transform;
        _open = t.MoveLocal(new Vector3(t.LocalPosition.X, OpenHeight(bigToastShown), t.LocalPosition.Z), 0.4f).SetEase(Ease.OutExpo);
    }

    public override void EndSmallToast()
    {
        if (SmallToast is null)
        {
            // With no strip to move, the end is reported at once so that the queue does not wait
            // for it.
            OBB_OnSmallToastFinalClosed();
            return;
        }
        _open?.Kill();
        var t = SmallToast.Transform;
        _close = t.MoveLocal(new Vector3(t.LocalPosition.X, closeY, t.LocalPosition.Z), 0.4f).SetEase(Ease.OutExpo).OnComplete(OBB_OnSmallToastFinalClosed);
    }

    /// <summary>
    /// Hides every content group, because each start method switches on just its own. The report to
    /// the overlay comes last, as it may open the next toast at once.
    /// </summary>
    public override void OBB_OnSmallToastFinalClosed()
    {
        _close = null;
        ToastFriendObj?.SetActive(false);
        ToastMatgoObj?.SetActive(false);
        SmallToast?.SetActive(false);
        SmallToastObj?.SetActive(false);
        UiServices.Toasts.OnSmallToastClosed();
    }
}

/// <summary>The big-toast presenter's base: opening and closing through the strip's animation clips.</summary>
public class ToastNotice_0 : Behaviour
{
    public SceneObject? BigToast;
    public Text? BigToastLabel;

    public virtual void StartBigToast(string text)
    {
        BigToast?.SetActive(true);
        if (BigToastLabel is not null) BigToastLabel.Value = QtlUtil.FunctionUtil.ToRichText(text);
        SceneObject.GetComponent<AnimationPlayer>()?.Play("BigToastAniOpen");
    }

    public virtual void EndBigToast()
    {
        var player = SceneObject.GetComponent<AnimationPlayer>();
        if (player is not null && player.Play("BigToastAniClose")) return;
        OBB_OnBigToastFinalClosed();
    }

    public virtual void OBB_OnBigToastFinalClosed() => UiServices.Toasts.OnBigToastClosed();

    public void OBB_OnClickBigClose() => UiServices.Toasts.CloseBigToast();
}

/// <summary>The big-toast presenter: a larger strip that drops in and rises out.</summary>
public class ToastNotice : ToastNotice_0
{
    public float landscapeOpenY = -70, portaitOpenY = -170, closeY = 50;

    protected override void Start() => OutGameScaleController.SetScaleForToast(SceneObject, UiServices.Navigation.currentSceneName);

    public override void StartBigToast(string text)
    {
        if (QTL_Environment_0.Instance.isQuilnStorePC) UiServices.Platform.NotifyTask();
        BigToast?.SetActive(true);
        if (BigToastLabel is not null) BigToastLabel.Value = QtlUtil.FunctionUtil.ToRichText(text);
        if (BigToast is not null)
        {
            // Stops a rise still under way, whose completion would otherwise hide the strip under
            // the new text.
            Tweens.Kill(BigToast);
            var t = BigToast.Transform;
            float y = ScreenManager.IsPortraitScene() ? portaitOpenY : landscapeOpenY;
            t.MoveLocal(new Vector3(t.LocalPosition.X, y, t.LocalPosition.Z), 0.4f).SetEase(Ease.OutExpo);
        }
        // BigToastEnable is already true here, set by ShowBigToast, so a small toast opening later
        // also finds the lower position.
        UiServices.Toasts.UpdateBigToastOpen();
    }

    public override void EndBigToast()
    {
        if (BigToast is null)
        {
            OBB_OnBigToastFinalClosed();
            return;
        }
        Tweens.Kill(BigToast);
        var t = BigToast.Transform;
        t.MoveLocal(new Vector3(t.LocalPosition.X, closeY, t.LocalPosition.Z), 0.2f).SetEase(Ease.InExpo).OnComplete(OBB_OnBigToastFinalClosed);
    }

    /// <summary>
    /// Reports through UpdateBigToastClose and not OnBigToastClosed as the base does, so the small
    /// strip moves back up as well.
    /// </summary>
    public override void OBB_OnBigToastFinalClosed()
    {
        BigToast?.SetActive(false);
        UiServices.Toasts.UpdateBigToastClose();
    }
}

/// <summary>The toast sprites.</summary>
public class ToastNoticeUIData : Behaviour
{
    private static readonly ProcessSlot<ToastNoticeUIData> s_slot = new();

    /// <summary>
    /// May be null, so the presenters read it with a null check.
    /// </summary>
    public static ToastNoticeUIData? Instance => s_slot.Value;

    public Sprite? notice_icon, vushi_icon, yinta_icon, qrv_notice_icon_1, qrv_notice_icon_2, qrv_notice_icon_3, qrv_notice_icon_dia;

    protected override void Awake() => s_slot.Hold(this);
}

/// <summary>The centre notice: pops in, stays for its time, fades out and reports CLOSE.</summary>
public class CenterNotify_0 : BaseAlert
{
    public enum eICON { CAUTION = 0, CHECK = 1, LOADING = 2 }

    public CanvasGroup? mCanvasGroup;
    public RectTransform? conRectTransform;

    protected override void Awake()
    {
        mCanvasGroup = SceneObject.GetComponent<CanvasGroup>();
        conRectTransform = container?.RectTransform;
        marginX = 224;
    }

    protected override void Start()
    {
        Transform.LocalScale = Vector3.One;
        ShowAlert(eICON.CAUTION, 2f);
    }

    public void ShowAlert(eICON iconType, float showTime)
    {
        var data = PopupUIData.Instance;
        switch (iconType)
        {
            // CHECK shows the same icon as CAUTION.
            case eICON.CAUTION:
            case eICON.CHECK: SetIcon(data?.notice_window_caution_icon); break;
            case eICON.LOADING: SetIcon(data?.notice_window_loading_icon); break;
        }
        ShowAlert(showTime);
    }

    /// <summary>
    /// One value drives both opacity and size, so the notice grows as it appears and shrinks as it
    /// fades.
    /// </summary>
    private void Step(float v)
    {
        if (mCanvasGroup is not null) mCanvasGroup.Alpha = v;
        if (conRectTransform is not null) conRectTransform.LocalScale = new Vector3(v, v, 1);
    }

    public override void ShowAnimation()
    {
        if (mCanvasGroup is not null) mCanvasGroup.Alpha = 0;
        if (conRectTransform is not null) conRectTransform.LocalScale = new Vector3(0.2f, 0.2f, 1);
        // OutBack runs past its end value before settling, so the notice swells slightly above
        // full size first.
        Tweens.Value(SceneObject, 0f, 1f, 0.4f, Step).SetEase(Ease.OutBack);
    }

    public override void HideAnimation()
    {
        // Stops a pop-in still running, as both tweens write through Step.
        Tweens.Kill(SceneObject);
        Tweens.Value(SceneObject, 1f, 0f, 0.25f, Step).SetEase(Ease.OutExpo).OnComplete(OnCloseComplete);
    }
}

public class CenterNotify : CenterNotify_0
{
    /// <summary>
    /// Goes straight to the completion step, without starting the fade-out here.
    /// </summary>
    public override void PopupCloseFromManager() => PopupAnimationComplete();
}
