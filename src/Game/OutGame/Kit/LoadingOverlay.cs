/*
 * Draws the loading overlay and its toasts and builds the objects they live on.
 * Loading_0.CheckRoot calls the builder through CreateLoading, then drives the returned parts: it
 * plays or stops the shade's fade and opens or ends the toast views. Fades advance in per-frame
 * updates on unscaled time, so they don't follow the game's time scale. A toast view reports back
 * to the static toast state only when its fade-out has finished, and that report is what lets the
 * next small toast open.
 */
using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Kit;

/// <summary>The overlay's fade-out ("FadeoutLoading"): the canvas group goes to clear, then the overlay hides.</summary>
public sealed class LoadingFade : Behaviour
{
    public const float Duration = 0.3f;
    public CanvasGroup? Group;
    public SceneObject? Target;
    public bool IsPlaying { get; private set; }
    private float _elapsed;

    /// <summary>Starts the fade; the shade lets taps through at once, as nothing waits behind it any more.</summary>
    public void Play()
    {
        IsPlaying = true;
        _elapsed = 0;
        // Taps pass from the first frame of the fade, while the shade is still partly visible; the
        // end of the fade and Stop both turn blocking back on.
        if (Group != null) Group.BlocksRaycasts = false;
    }

    /// <summary>Stops a fade and shows the overlay at full opacity, taking taps again.</summary>
    public void Stop()
    {
        // Called before the overlay is shown, so a new wait that arrives mid-fade cancels it;
        // otherwise Update would go on to hide an overlay that is wanted again.
        IsPlaying = false;
        if (Group != null) { Group.Alpha = 1; Group.BlocksRaycasts = true; }
    }

    protected override void Update()
    {
        if (!IsPlaying) return;
        _elapsed += Time.UnscaledDeltaTime;
        // Opacity falls linearly and is clamped at zero: 0.15 s into the 0.3 s fade it is 0.5, and
        // a long frame can't push it negative.
        if (Group != null) Group.Alpha = 1 - Math.Min(1, _elapsed / Duration);
        if (_elapsed < Duration) return;
        IsPlaying = false;
        Target?.SetActive(false);
        // Restored only after the target is hidden, so the shade doesn't flash back and its next
        // showing starts opaque and blocking.
        if (Group != null) { Group.Alpha = 1; Group.BlocksRaycasts = true; }
    }
}

/// <summary>Turns the overlay's spinner.</summary>
public sealed class LoadingSpinner : Behaviour
{
    public const float DegreesPerSecond = 270;

    protected override void Update()
    {
        // The remainder keeps its sign, so the angle stays bounded however long the wait: from
        // -350, a 0.1 s frame gives -377, stored as -17.
        Transform.LocalRotation = (Transform.LocalRotation - DegreesPerSecond * Time.UnscaledDeltaTime) % 360f;
    }
}

/// <summary>A view that fades in when shown and out when ended, then reports that it has closed.</summary>
public abstract class FadingView : Behaviour
{
    public const float FadeSeconds = 0.2f;
    public CanvasGroup? Group;
    private float _target;
    /// <summary>
    /// Tells a fade-out that must report its end from a view that is merely transparent, such as
    /// one just opened at zero opacity.
    /// </summary>
    private bool _closing;

    public bool IsOpen => SceneObject.ActiveSelf && !_closing;

    /// <summary>
    /// Opacity is left as it is, so reopening during a fade-out climbs from the current value.
    /// Clearing the closing flag also cancels that close, and Closed isn't called for it.
    /// </summary>
    protected void Open()
    {
        _closing = false;
        _target = 1;
        SceneObject.SetActive(true);
    }

    protected void BeginClose()
    {
        // A hidden view has nothing to fade, so it reports closed within this call; callers must
        // have updated their own state beforehand.
        if (!SceneObject.ActiveSelf) { Closed(); return; }
        _closing = true;
        _target = 0;
    }

    /// <summary>
    /// Runs after the view is inactive and no longer closing, so an implementation may open the
    /// view again from here.
    /// </summary>
    protected abstract void Closed();

    protected override void Update()
    {
        if (Group == null) return;
        var step = Time.UnscaledDeltaTime / FadeSeconds;
        // Moves toward the target without overshooting: a 0.05 s frame changes opacity by 0.25, so
        // a full fade takes four such frames.
        Group.Alpha = _target > Group.Alpha ? Math.Min(_target, Group.Alpha + step) : Math.Max(_target, Group.Alpha - step);
        if (_closing && Group.Alpha <= 0)
        {
            // State is reset and the object hidden before the report, because Closed may open the
            // next toast on this same view; hiding afterwards would remove that toast.
            _closing = false;
            SceneObject.SetActive(false);
            Closed();
        }
    }
}

public sealed class SmallToastView : FadingView, ISmallToastView
{
    public Text? Label;
    public Image? Icon;
    public float AsideOffset = -90;
    private Vector2 _home;
    private bool _homeSet;

    public string Shown => Label?.Value ?? "";

    public void Show(string text, SmallNoticeToast.TOAST_ICON_TYPE icon)
    {
        if (Label != null) Label.Value = text;
        if (Icon != null) Icon.Color = icon switch
        {
            SmallNoticeToast.TOAST_ICON_TYPE.CAUTION => Color.FromBytes(240, 160, 40),
            SmallNoticeToast.TOAST_ICON_TYPE.DIA => Color.FromBytes(60, 150, 240),
            _ => Color.FromBytes(80, 200, 110),
        };
        Open();
    }

    public void EndSmallToast() => BeginClose();

    /// <summary>
    /// Opens the next waiting toast, or marks the small toast layer as closed when none is left.
    /// </summary>
    protected override void Closed() => Loading_0.OnSmallToastClosed();

    public void UpdateToastOpenTween(bool aside)
    {
        var rt = SceneObject.RectTransform!;
        // The resting position is captured once, before any shift. Reading it on later calls would
        // take a shifted position as home, and repeated moves aside would add up to -180 instead
        // of -90.
        if (!_homeSet) { _home = rt.AnchoredPosition; _homeSet = true; }
        rt.AnchoredPosition = aside ? _home + new Vector2(0, AsideOffset) : _home;
    }
}

public sealed class BigToastView : FadingView, IBigToastView
{
    public Text? Label;

    public string Shown => Label?.Value ?? "";

    public void StartBigToast(string text)
    {
        if (Label != null) Label.Value = text;
        Open();
        // Moves a small toast aside if that layer is active; closing undoes it through
        // UpdateBigToastClose, which first clears the big toast flag.
        Loading.UpdateBigToastOpen();
    }

    public void EndBigToast() => BeginClose();

    protected override void Closed() => Loading.UpdateBigToastClose();
}

/// <summary>Builds the overlay with the engine's canvas: a dimmed screen with a spinner, the two toasts and the refund bar.</summary>
public static class LoadingOverlayBuilder
{
    public const string LoadingText = "잠시만 기다려 주세요";
    public const string RefundGuideText = "환불 안내";
    public const int SortingOrder = 30000;
    /// <summary>
    /// These rects use a 1280 by 720 layout with y counted down from the top, and are centred
    /// across it: here 320 + 640 / 2 = 640.
    /// </summary>
    public static readonly Rect SmallToastRect = new(320, 24, 640, 64);
    public static readonly Rect BigToastRect = new(190, 110, 900, 170);
    public static readonly Rect LoadingBoxRect = new(520, 290, 240, 140);

    /// <summary>
    /// CheckRoot stores the result as Instance only after this returns, so code run while building
    /// can't reach the new overlay through Instance.
    /// </summary>
    public static Loading? Build(SceneObject parent)
    {
        var root = new SceneObject("Loading", ui: true);
        root.Transform.SetParent(parent.Transform, false);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        canvas.OverrideSorting = true;
        root.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        var loading = root.AddComponent<Loading>();

        // The overlay: a shade over everything (it also takes the taps meant for what lies below).
        var overlay = UiBuild.Fill(UiBuild.Child("PopupLoading", root.Transform));
        overlay.AddComponent<Image>().Color = Color.FromBytes(0, 0, 0, 140);
        var group = overlay.AddComponent<CanvasGroup>();
        var fade = overlay.AddComponent<LoadingFade>();
        fade.Group = group;
        fade.Target = overlay;
        var box = UiBuild.PlaceTopLeft(UiBuild.Child("Box", overlay.Transform), LoadingBoxRect);
        var boxImage = box.AddComponent<Image>();
        boxImage.Color = Color.FromBytes(24, 24, 28, 220);
        // The shade behind already takes the taps, so the box and the spinner's dots stay out of
        // hit testing.
        boxImage.RaycastTarget = false;
        var spinner = UiBuild.PlaceTopLeft(UiBuild.Child("Spinner", overlay.Transform), new Rect(610, 300, 60, 60));
        spinner.RectTransform!.Pivot = new Vector2(0.5f, 0.5f);
        // With the pivot in the middle, the spinner turns about its own centre, and the position
        // must name that centre: 610 + 30 across, 300 + 30 down, negated because anchored y points
        // up.
        spinner.RectTransform.AnchoredPosition = new Vector2(640, -330);
        spinner.AddComponent<LoadingSpinner>();
        for (int i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4;
            // Spaces eight dots 45 degrees apart on a circle of radius 24 around (30, 30); 26 is
            // that centre less half a dot. Dot 0 lands at (50, 26), dot 2 at (26, 50).
            var dot = UiBuild.PlaceTopLeft(UiBuild.Child("Dot", spinner.Transform), new Rect(26 + 24 * MathF.Cos(a), 26 + 24 * MathF.Sin(a), 8, 8));
            var dotImage = dot.AddComponent<Image>();
            // Opacity climbs from 60 to 228 around the ring, giving a tail. A tenth dot would need
            // 276, which doesn't fit a byte.
            dotImage.Color = Color.FromBytes(255, 214, 90, (byte)(60 + i * 24));
            dotImage.RaycastTarget = false;
        }
        UiBuild.LabelAt(overlay.Transform, LoadingText, new Rect(520, 372, 240, 40), 22, Color.White, TextAnchor.MiddleCenter);
        overlay.SetActive(false);

        // Small toast.
        var small = UiBuild.PlaceTopLeft(UiBuild.Child("SmallToast", root.Transform), SmallToastRect);
        var smallBg = small.AddComponent<Image>();
        smallBg.Color = Color.FromBytes(30, 30, 34, 230);
        var smallGroup = small.AddComponent<CanvasGroup>();
        // Starts clear so that the first Open fades in; the big toast's group does the same.
        smallGroup.Alpha = 0;
        var smallView = small.AddComponent<SmallToastView>();
        smallView.Group = smallGroup;
        var icon = UiBuild.PlaceTopLeft(UiBuild.Child("Icon", small.Transform), new Rect(16, 16, 32, 32));
        smallView.Icon = icon.AddComponent<Image>();
        smallView.Label = UiBuild.LabelAt(small.Transform, "", new Rect(60, 0, 560, 64), 22, Color.White, TextAnchor.MiddleLeft);
        small.SetActive(false);

        // Big toast.
        var big = UiBuild.PlaceTopLeft(UiBuild.Child("BigToast", root.Transform), BigToastRect);
        var bigBg = big.AddComponent<Image>();
        bigBg.Color = Color.FromBytes(120, 24, 24);
        var border = UiBuild.PlaceTopLeft(UiBuild.Child("Band", big.Transform), new Rect(0, 0, 900, 8));
        border.AddComponent<Image>().Color = Color.FromBytes(255, 200, 60);
        var bigGroup = big.AddComponent<CanvasGroup>();
        bigGroup.Alpha = 0;
        var bigView = big.AddComponent<BigToastView>();
        bigView.Group = bigGroup;
        bigView.Label = UiBuild.LabelAt(big.Transform, "", new Rect(30, 18, 840, 140), 30, Color.White, TextAnchor.MiddleCenter);
        var close = UiBuild.PlaceTopLeft(UiBuild.Child("Close", big.Transform), new Rect(850, 14, 36, 36));
        close.AddComponent<Image>().Color = Color.FromBytes(0, 0, 0, 90);
        // Goes through the static close, which also zeroes the remaining delay, so the timer
        // doesn't close the toast a second time.
        close.AddComponent<Button>().OnClick.AddListener(Loading_0.CloseBigToast);
        UiBuild.LabelAt(close.Transform, "X", new Rect(0, 0, 36, 36), 22, Color.White, TextAnchor.MiddleCenter);
        big.SetActive(false);

        // Refund guide bar.
        var bar = UiBuild.PlaceTopLeft(UiBuild.Child("RefundGuide", root.Transform), new Rect(0, 664, 1280, 56));
        bar.AddComponent<Image>().Color = Color.FromBytes(20, 20, 20, 220);
        var barButton = UiBuild.PlaceTopLeft(UiBuild.Child("Button", bar.Transform), new Rect(1100, 8, 160, 40));
        barButton.AddComponent<Image>().Color = Color.FromBytes(200, 150, 40);
        barButton.AddComponent<Button>().OnClick.AddListener(loading.OBB_GoRefundGuide);
        UiBuild.LabelAt(barButton.Transform, RefundGuideText, new Rect(0, 0, 160, 40), 20, Color.White, TextAnchor.MiddleCenter);
        bar.SetActive(false);

        // Loading_0 reaches the parts only through these fields and treats a null one as absent:
        // without a small toast view, for example, closing a toast moves straight on to the next.
        loading.PopupLoading = overlay;
        loading.PopupLoadingAnim = fade;
        loading.SmallToastNotify = smallView;
        loading.BigToastNotice = bigView;
        loading.bottomRefundGuide = bar;
        return loading;
    }

}
