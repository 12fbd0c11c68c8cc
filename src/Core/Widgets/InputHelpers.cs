using System.Collections;
using System.Numerics;
using Matgo.Engine;

namespace Matgo.Core;

/// <summary>
/// Keeps mouse-wheel scrolling of the scroll area on the same object from pushing its content more
/// than a tenth of the view past either edge. It constrains when its own wheel handler runs and
/// again in its late-frame step, so it sees the content after the scroll area has moved it,
/// whatever the order of the two components.
/// </summary>
public class QTLScrollRectWheelConstrainer : Behaviour, IScrollHandler
{
    private ScrollRect? m_cachedScrollRect;
    private RectTransform? m_ViewRect;
    private readonly Vector2[] m_Corners = new Vector2[4];
    private bool _pending;

    public void OnScroll(PointerEventData data)
    {
        Constrain();
        _pending = true;
    }

    protected override void LateUpdate()
    {
        if (!_pending)
            return;
        _pending = false;
        Constrain();
    }

    /// <summary>Moves the content back within a tenth of the view of the edges; returns the shift.</summary>
    public Vector2 Constrain()
    {
        m_cachedScrollRect ??= GetComponent<ScrollRect>();
        m_ViewRect ??= SceneObject.RectTransform;
        var scroll = m_cachedScrollRect;
        if (scroll == null || m_ViewRect == null || !scroll.IsActiveAndEnabled || scroll.MovementType == MovementType.Unrestricted || !IsActiveAndEnabled)
            return Vector2.Zero;

        var vr = m_ViewRect.Rect;
        var viewMin = vr.Min;
        var viewMax = vr.Max;
        var viewSize = vr.Size;

        Vector2 cMin = Vector2.Zero, cMax = Vector2.Zero;
        var content = scroll.Content;
        if (content != null && Matrix3x2.Invert(m_ViewRect.LocalToWorld, out var inv))
        {
            content.GetWorldCorners(m_Corners);
            cMin = new Vector2(float.MaxValue);
            cMax = new Vector2(float.MinValue);
            foreach (var c in m_Corners)
            {
                var p = Vector2.Transform(c, inv);
                cMin = Vector2.Min(cMin, p);
                cMax = Vector2.Max(cMax, p);
            }
            var size = cMax - cMin;
            var centre = (cMin + cMax) / 2;
            if (size.X < viewSize.X)
            {
                centre.X -= (viewSize.X - size.X) * (content.Pivot.X - 0.5f);
                size.X = viewSize.X;
            }
            if (size.Y < viewSize.Y)
            {
                centre.Y -= (viewSize.Y - size.Y) * (content.Pivot.Y - 0.5f);
                size.Y = viewSize.Y;
            }
            cMin = centre - size / 2;
            cMax = centre + size / 2;
        }

        var shift = Vector2.Zero;
        if (scroll.Horizontal)
        {
            float m = 0.1f * viewSize.X;
            if (cMin.X > viewMin.X + m) shift.X = viewMin.X + m - cMin.X;
            else if (cMax.X < viewMax.X - m) shift.X = viewMax.X - m - cMax.X;
        }
        if (scroll.Vertical)
        {
            float m = 0.1f * viewSize.Y;
            if (cMax.Y < viewMax.Y - m) shift.Y = viewMax.Y - m - cMax.Y;
            else if (cMin.Y > viewMin.Y + m) shift.Y = viewMin.Y + m - cMin.Y;
        }
        if (shift != Vector2.Zero && content != null)
            content.AnchoredPosition += shift;
        return shift;
    }
}

/// <summary>An on-screen keyboard: open while it is being typed on, then done or cancelled.</summary>
public sealed class TouchScreenKeyboard
{
    public TouchScreenKeyboard(string text) => this.text = text ?? string.Empty;

    public string text { get; set; }
    public bool active { get; private set; } = true;
    public bool wasCanceled { get; private set; }

    public void Done(string? finalText = null)
    {
        if (finalText != null)
            text = finalText;
        active = false;
    }

    public void Cancel()
    {
        wasCanceled = true;
        active = false;
    }

    /// <summary>
    /// Opens a keyboard (default layout, no autocorrection, single line, not secure, no alert). A
    /// desktop has no on-screen keyboard: by default the text comes back unchanged, at once; a
    /// screen that edits in place can put its own keyboard here.
    /// </summary>
    public static Func<string, TouchScreenKeyboard> Open { get; set; } = KeepText;

    static TouchScreenKeyboard() => ProcessState.Register(() => Open = KeepText);

    private static TouchScreenKeyboard KeepText(string text)
    {
        AppLog.Info("No on-screen keyboard on this platform; the text is kept as it is");
        var k = new TouchScreenKeyboard(text);
        k.Done();
        return k;
    }
}

/// <summary>Opens the on-screen keyboard for a text and hands the result to a callback.</summary>
public class QTLTouchScreenKeyboard : Behaviour
{
    public TouchScreenKeyboard? keyboard;
    public Action<string>? callback;

    /// <summary>A second request while a keyboard is open is dropped.</summary>
    public void Run(string inputStr, Action<string>? callback)
    {
        if (keyboard != null)
            return;
        keyboard = TouchScreenKeyboard.Open(inputStr ?? string.Empty);
        this.callback = callback;
        StartRoutine(Watch());
    }

    private IEnumerator Watch()
    {
        while (keyboard != null && keyboard.active)
            yield return null;
        var k = keyboard;
        var result = k == null || k.wasCanceled ? string.Empty : k.text;
        keyboard = null;
        var cb = callback;
        callback = null;
        cb?.Invoke(result);
    }
}

/// <summary>Shows a tooltip text while the pointer rests on the object.</summary>
public class QTLToolTipHelper : Behaviour, IPointerEnterHandler, IPointerExitHandler
{
    public string tooltipString = string.Empty;

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (SceneObject.RectTransform is { } rect)
            CoreServices.ToolTip.ShowToolTip(tooltipString, rect);
    }

    public void OnPointerExit(PointerEventData eventData) => CoreServices.ToolTip.HideToolTip();
}

/// <summary>Remembers the last left-button pointer event that reached its object.</summary>
public class QTLStandaloneInputModule : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    private PointerEventData? _last;

    public PointerEventData? GetLastPointerEventData() => _last;
    public void OnPointerDown(PointerEventData eventData) => _last = eventData;
    public void OnPointerUp(PointerEventData eventData) => _last = eventData;
}

/// <summary>Screen events of the screen manager.</summary>
public enum SCREEN_CHANGE_EVENT_MSG
{
    RESET_VIEWPORT = 0,
    UPDATE_VIEWPORT = 1,
    SET_VIEWPORT_LETTERBOX = 2,
    SET_VIEWPORT_FRAMESCENE = 3,
}

/// <summary>
/// Where the screen manager announces viewport changes (normalised rectangles, 0 to 1) to the
/// cameras that follow them.
/// </summary>
public static class ScreenEvents
{
    public static event Action<SCREEN_CHANGE_EVENT_MSG, Rect>? ScreenChanged;

    /// <summary>The processed viewport of the current screen.</summary>
    public static Rect CurrentViewport { get; set; } = new(0, 0, 1, 1);

    static ScreenEvents() => ProcessState.Register(() =>
    {
        ScreenChanged = null;
        CurrentViewport = new(0, 0, 1, 1);
    });

    public static void Raise(SCREEN_CHANGE_EVENT_MSG type, Rect rect)
    {
        if (type != SCREEN_CHANGE_EVENT_MSG.RESET_VIEWPORT)
            CurrentViewport = rect;
        ScreenChanged?.Invoke(type, rect);
    }
}

/// <summary>The camera of a scene: the normalised part of the screen it draws into.</summary>
public class ViewportCamera : Behaviour
{
    public Rect rect = new(0, 0, 1, 1);
}

/// <summary>Base of the cameras that follow screen events.</summary>
public abstract class ScreenBase : Behaviour
{
    public ViewportCamera? targetCamera;

    protected override void OnEnable()
    {
        ScreenEvents.ScreenChanged -= ScreenEventCallback;
        ScreenEvents.ScreenChanged += ScreenEventCallback;
        targetCamera = GetComponent<ViewportCamera>();
        Init();
        ScreenEventCallback(SCREEN_CHANGE_EVENT_MSG.UPDATE_VIEWPORT, ScreenEvents.CurrentViewport);
    }

    protected override void OnDestroy() => ScreenEvents.ScreenChanged -= ScreenEventCallback;

    public virtual void Init() { }

    public virtual void ScreenEventCallback(SCREEN_CHANGE_EVENT_MSG eventType, Rect rect) { }

    public virtual void SetViewportRect(Rect rect)
    {
        if (targetCamera != null)
            targetCamera.rect = rect;
    }

    public void ResetViewportRect()
    {
        if (targetCamera != null)
            targetCamera.rect = new Rect(0, 0, 1, 1);
    }
}

/// <summary>A camera that shows its scene in a centred, scaled viewport (smaller on the PC build).</summary>
public class FrameSceneScreen : ScreenBase
{
    public const float MOBILE_SCALE_FACTOR = 1.0f;
    public const float PC_SCALE_FACTOR = 0.7f;

    public float scaleFactor = 1f;

    public override void Init() =>
        scaleFactor = QTL_Environment_0.Instance.isQuilnStorePC ? PC_SCALE_FACTOR : MOBILE_SCALE_FACTOR;

    public override void ScreenEventCallback(SCREEN_CHANGE_EVENT_MSG eventType, Rect rect)
    {
        switch (eventType)
        {
            case SCREEN_CHANGE_EVENT_MSG.RESET_VIEWPORT:
                ResetViewportRect();
                break;
            case SCREEN_CHANGE_EVENT_MSG.UPDATE_VIEWPORT:
            case SCREEN_CHANGE_EVENT_MSG.SET_VIEWPORT_FRAMESCENE:
                SetViewportRect(rect);
                break;
        }
    }

    public override void SetViewportRect(Rect rect)
    {
        float w = rect.Width * scaleFactor, h = rect.Height * scaleFactor;
        base.SetViewportRect(new Rect((1 - w) / 2, (1 - h) / 2, w, h));
    }
}
