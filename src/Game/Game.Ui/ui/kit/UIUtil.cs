/*
 * Gathers helpers that UI screens share: text fitting, geometry, object pools, the tooltip,
 * screen-dependent padding, store-specific parts, timed hiding and animation steps. The spawner
 * and the tooltip layer each claim a process-wide slot in Awake, and static calls reach the live
 * instance through it. A pool is registered once per type, topped up by fill calls, and lends
 * copies that come back through Remove. The tooltip layer sets the text at once, counts down in
 * Update, then places the tooltip beside its target.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.Art;

namespace Matgo.Game.Ui.Kit;

using Screen = Matgo.Engine.Screen;
using Image = Matgo.Engine.Image;

/// <summary>Small static helpers shared by screens of every subsystem.</summary>
public class UIUtil_0
{
    /// <summary>
    /// Keeps outside code from making instances while still letting a class derive from it and
    /// share its static members.
    /// </summary>
    protected UIUtil_0() { }

    /// <summary>Sets the text, cut with "..." until it fits the width (the label's own width when 0 or less); a label too narrow for one character and "..." ends empty.</summary>
    public static void LimitTextWidth(Text label, string? text, float width)
    {
        text ??= "";
        label.Value = text;
        if (width <= 0) width = label.RectTransform.Size.X;
        if (label.PreferredWidth <= width) return;
        int n = text.Length;
        while (true)
        {
            // Each pass drops one more character from the end and measures again: "Hello" is tried
            // as "Hell...", then "Hel...", until it fits.
            n--;
            if (n <= 0)
            {
                label.Value = "";
                return;
            }
            label.Value = QtlUtil.FunctionUtil.UnicodeSafeSubstring(text, 0, n) + "...";
            if (label.PreferredWidth <= width) return;
        }
    }

    public static string AppendString(params string[] parts) => string.Concat(parts);

    /// <summary>
    /// Maps x from the range a..b onto c..d and clamps to the latter. Either range may run
    /// downwards, but a and b must differ. For 0..200 onto 1..0, x = 50 gives 0.75 and x = 250
    /// gives 0.
    /// </summary>
    public static float GetLinearResult(float x, float a, float b, float c, float d)
    {
        float v = c + (x - a) * (d - c) / (b - a);
        return Math.Clamp(v, Math.Min(c, d), Math.Max(c, d));
    }

    public static void SetNextLabelPositionY(Text front, RectTransform next, float space)
    {
        // Counts down from the front label's y, so it suits a label pivoted at its top: y -10,
        // height 30 and space 5 put the next one at -45.
        float y = front.RectTransform.AnchoredPosition.Y - front.PreferredHeight - space;
        next.AnchoredPosition = new Vector2(next.AnchoredPosition.X, y);
    }

    /// <summary>
    /// The radii are half extents: centre x 100 with rX 20 gives an x from 80 to 120, evenly
    /// spread.
    /// </summary>
    public static Vector2 RandomRectPoint(Vector2 centre, float rX, float rY, Random? random = null)
    {
        random ??= Random.Shared;
        float x = centre.X - rX + (float)random.NextDouble() * 2 * rX;
        float y = centre.Y - rY + (float)random.NextDouble() * 2 * rY;
        return new Vector2(x, y);
    }

    public static Vector2 RandomCirclePoint(Vector2 centre, float rX, float rY, Random? random = null)
    {
        random ??= Random.Shared;
        float angle = (float)random.NextDouble() * MathF.PI * 2;
        // The two radii are drawn separately. The point stays within the ellipse of rX and rY, and
        // points gather towards the centre.
        float r1 = (float)random.NextDouble() * rX;
        float r2 = (float)random.NextDouble() * rY;
        return new Vector2(centre.X + r1 * MathF.Cos(angle), centre.Y + r2 * MathF.Sin(angle));
    }

    public static float GetRadian(Vector2 p1, Vector2 p2, bool positiveOnly)
    {
        float angle = MathF.Atan2(p2.Y - p1.Y, p2.X - p1.X);
        // The mapping amounts to adding a full turn: -π/2 becomes 3π/2.
        if (positiveOnly && angle < 0) angle = GetLinearResult(angle, 0, -MathF.PI, 2 * MathF.PI, MathF.PI);
        return angle;
    }

    public static float GetDegree(Vector2 p1, Vector2 p2, bool positiveOnly) => GetRadian(p1, p2, positiveOnly) * 180f / MathF.PI;
    public static float RadianToDegree(float radian) => radian * 180f / MathF.PI;
    public static float DegreeToRadian(float degree) => degree * MathF.PI / 180f;

    /// <summary>
    /// Ten to the power n: 3 gives 1000, and zero or less gives 1. The largest n whose result fits
    /// a long is 18.
    /// </summary>
    public static long GetPow(int n)
    {
        long v = 1;
        for (int i = 0; i < n; i++) v *= 10;
        return v;
    }

    public static float RotateToTarget(Vector2 p1, Vector2 p2, bool allowNegative)
    {
        // The x difference comes first because the angle is measured from straight up,
        // counter-clockwise. A target to the left gives 90; one to the right gives -90, or 270
        // when negatives are not allowed.
        float deg = MathF.Atan2(p2.X - p1.X, p2.Y - p1.Y) * -57.29578f;
        if (deg < 0 && !allowNegative) deg += 360;
        return deg;
    }

    /// <summary>
    /// Zero when the safe area is as high as the screen, negative otherwise: 2300 of 2400 gives
    /// -100.
    /// </summary>
    public static float GetNotchHeightOffsetY() => Screen.SafeArea.Height - Screen.Height;
}

public class UIUtil : UIUtil_0
{
    protected UIUtil() { }

    public static float GetNotchHeight() => ScreenManager.IsPortraitScene() ? GetNotchHeightOffsetY() : 0;
}

public enum SPAWNER_POOL_TYPE { CHANNEL = 0, STORE = 1, GOLDCAR_GOODS = 2, GOLDCAR_STAREFFECT = 3 }
/// <summary>
/// Decides what an exhausted pool does: LIMIT returns null, UNLIMIT makes another copy.
/// </summary>
public enum SPAWNER_CACHE_TYPE { LIMIT = 0, UNLIMIT = 1 }

/// <summary>One pool: copies of a template kept under a parent while free.</summary>
public sealed class CacheInfo
{
    public required Transform parent;
    public required Template template;
    /// <summary>
    /// The number of copies Fill works up to; an UNLIMIT pool can grow beyond it through Get.
    /// </summary>
    public int size;
    public SPAWNER_CACHE_TYPE cacheType;
    /// <summary>
    /// Holds the copies this pool made; the value is true while one is lent out.
    /// </summary>
    public readonly Dictionary<SceneObject, bool> dicObj = new();
    /// <summary>
    /// Creation order, so Get hands out the earliest free copy.
    /// </summary>
    private readonly List<SceneObject> _order = new();

    public SceneObject? Create(bool inUse)
    {
        var obj = template.Instantiate(parent);
        if (obj is null) return null;
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.LocalScale = Vector3.One;
        obj.SetActive(inUse);
        dicObj[obj] = inUse;
        _order.Add(obj);
        return obj;
    }

    public SceneObject? Get()
    {
        foreach (var o in _order)
            if (o && !dicObj[o])
            {
                dicObj[o] = true;
                o.SetActive(true);
                return o;
            }
        return cacheType == SPAWNER_CACHE_TYPE.UNLIMIT ? Create(true) : null;
    }

    /// <summary>
    /// Makes one free copy while the pool holds fewer than its size (false once it holds them): a pool
    /// filled a copy a frame ends as the one made at once, a copy taken meanwhile being made then.
    /// </summary>
    public bool Fill()
    {
        // Counts lent copies as well as free ones.
        if (_order.Count >= size) return false;
        return Create(false) is not null;
    }

    public bool Remove(SceneObject? obj)
    {
        if (obj is null || !dicObj.ContainsKey(obj)) return false;
        // The borrower may have moved, scaled or reparented the copy, so what follows restores the
        // state Create gave it. An object from elsewhere was refused above.
        dicObj[obj] = false;
        obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.LocalScale = Vector3.One;
        obj.SetActive(false);
        return true;
    }

    /// <summary>
    /// Only moves the copy back under the pool's parent. It stays active and marked as in use, so
    /// Get does not lend it again until Remove is called.
    /// </summary>
    public bool RemoveTo(SceneObject? obj)
    {
        if (obj is null || !dicObj.ContainsKey(obj)) return false;
        obj.Transform.SetParent(parent, false);
        return true;
    }
}

/// <summary>The scene's object pools by pool type.</summary>
public sealed class Spawner : Behaviour
{
    private static readonly ProcessSlot<Spawner> s_slot = new();

    public readonly Dictionary<SPAWNER_POOL_TYPE, CacheInfo> dicCache = new();

    private static Spawner? Live => s_slot.Value;

    protected override void Awake()
    {
        s_slot.Claim(this);
    }

    /// <summary>A pool of <paramref name="size"/> copies, the first <paramref name="madeNow"/> of them made now (all when negative), the rest by <see cref="Fill"/>.</summary>
    public static bool Register(SPAWNER_POOL_TYPE type, Transform? parent, Template? template, int size, SPAWNER_CACHE_TYPE cacheType, int madeNow = -1)
    {
        var s = Live;
        // The first registration of a type wins; a later one returns false and leaves the existing
        // pool alone.
        if (s is null || template is null || parent is null || s.dicCache.ContainsKey(type)) return false;
        var info = new CacheInfo { parent = parent, template = template, size = size, cacheType = cacheType };
        // For size 10, madeNow 3 makes three copies here and leaves seven to Fill, -1 makes ten,
        // and 20 is cut to ten.
        for (int i = 0; i < (madeNow < 0 ? size : Math.Min(madeNow, size)); i++) info.Create(false);
        s.dicCache[type] = info;
        return true;
    }

    /// <summary>One more free copy of a pool not yet full; false when it is full or not registered.</summary>
    public static bool Fill(SPAWNER_POOL_TYPE type) => Pool(type)?.Fill() ?? false;

    private static CacheInfo? Pool(SPAWNER_POOL_TYPE type) => Live is { } s && s.dicCache.TryGetValue(type, out var i) ? i : null;

    public static SceneObject? Get(SPAWNER_POOL_TYPE type) => Pool(type)?.Get();
    public static bool Remove(SPAWNER_POOL_TYPE type, SceneObject? obj) => Pool(type)?.Remove(obj) ?? false;

    public static bool Remove(SPAWNER_POOL_TYPE type, IEnumerable<SceneObject> objs)
    {
        var pool = Pool(type);
        if (pool is null) return false;
        bool any = false;
        // The compound operator still calls Remove once the result is true, so each object is
        // handed back; the result tells whether at least one belonged to the pool.
        foreach (var o in objs) any |= pool.Remove(o);
        return any;
    }

    public static bool RemoveTo(SPAWNER_POOL_TYPE type, SceneObject? obj) => Pool(type)?.RemoveTo(obj) ?? false;
}

/// <summary>The tooltip itself: a text on a background that hangs below its target.</summary>
public sealed class ToolTipObject : Behaviour
{
    public Text? toolTipText;
    public Image? toolTipImage;
    public Sprite? leftAlignmentToolTipSPrite, rightAlignmentToolTipSPrite;
    /// <summary>
    /// Has to match the pivot the tooltip is built with, since SetAlignment returns early when the
    /// side is unchanged.
    /// </summary>
    public bool m_LeftAlignment = true;

    public RectTransform Rect => SceneObject.RectTransform!;

    public void SetToolTipText(string text)
    {
        if (toolTipText is not null) toolTipText.Value = text ?? "";
    }

    public void SetPosition(float x, float y) => Rect.AnchoredPosition = new Vector2(x, y);

    public void SetAlignment(bool left)
    {
        if (left == m_LeftAlignment) return;
        m_LeftAlignment = left;
        // The pivot sits on the top corner of the aligned side, so a left-aligned tooltip extends
        // to the right of its position and a right-aligned one to the left.
        Rect.Pivot = left ? new Vector2(0, 1) : new Vector2(1, 1);
        if (toolTipImage is not null) toolTipImage.Sprite = left ? leftAlignmentToolTipSPrite : rightAlignmentToolTipSPrite;
    }
}

/// <summary>One tooltip per scene, shown against a target after a short delay.</summary>
public sealed class ToolTipLayer : Behaviour, IToolTipLayer
{
    private static readonly ProcessSlot<ToolTipLayer> s_slot = new();

    public Behaviour? eventSytem;
    public ToolTipObject? toolTip;
    public float appearSpeed = 0.7f;
    public bool startTimer;
    public double currentTime;
    private RectTransform? _target;

    public static ToolTipLayer? Instance => s_slot.Value;

    /// <summary>Above the scene and its popups, below the toasts.</summary>
    public const int SortingOrder = 800;

    /// <summary>
    /// A scene's tooltip layer: its own canvas over the 1280 x 720 design screen, with the tooltip
    /// (a dark strip and one line of text) hidden out of view until asked for.
    /// </summary>
    public static ToolTipLayer Create()
    {
        var root = new SceneObject("ToolTipLayer", ui: true);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        canvas.OverrideSorting = true;
        root.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        var area = UiBuild.Centered("Area", root.Transform, Vector2.Zero, new Vector2(1280, 720));
        var tip = UiBuild.Node("ToolTip", area.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 1), Vector2.Zero, new(280, 44));
        var sprite = PopupSprites.ToastStrip();
        var tooltip = tip.AddComponent<ToolTipObject>();
        tooltip.toolTipImage = UiBuild.Img(tip, sprite, sliced: true);
        tooltip.leftAlignmentToolTipSPrite = tooltip.rightAlignmentToolTipSPrite = sprite;
        tooltip.toolTipText = UiBuild.Label(UiBuild.Stretched("Text", tip.Transform), "", 18, Color.White);
        tooltip.toolTipText.RaycastTarget = false;
        var layer = area.AddComponent<ToolTipLayer>();
        layer.toolTip = tooltip;
        return layer;
    }

    protected override void Awake()
    {
        s_slot.Claim(this);
    }

    protected override void Start()
    {
        if (toolTip is not null) QtlUtil.FunctionUtil.SetSafeActive(toolTip.SceneObject, true);
        HideToolTip();
    }

    /// <summary>
    /// A target that is not a RectTransform becomes null: the text is set and the delay runs, but
    /// the tooltip is not placed.
    /// </summary>
    public void ShowToolTip(string text, object target) => ShowToolTip(text, target as RectTransform);

    public void ShowToolTip(string text, RectTransform? target)
    {
        toolTip?.SetToolTipText(text);
        _target = target;
        // Each call restarts the delay, so moving quickly across several targets shows only the
        // last one.
        currentTime = appearSpeed;
        startTimer = true;
    }

    public void HideToolTip()
    {
        startTimer = false;
        // Hides by position, not by deactivating: this is the bottom left corner of the 1280 x 720
        // area, and the tooltip hangs below it.
        toolTip?.SetPosition(-640, -360);
    }

    protected override void Update()
    {
        if (startTimer)
        {
            currentTime -= Time.DeltaTime;
            if (currentTime <= 0)
            {
                startTimer = false;
                if (_target is not null) CheckToolTipAlignmentAndPosition(_target);
            }
        }
        // Checked after the countdown, so a tooltip placed in this same frame is hidden again
        // while that component is inactive.
        if (eventSytem is not null && !eventSytem.IsActiveAndEnabled) HideToolTip();
    }

    public void CheckToolTipAlignmentAndPosition(RectTransform target)
    {
        if (toolTip is null || SceneObject.RectTransform is not { } own) return;
        // Goes through world space because the target can sit under a different parent from this
        // layer.
        var centreWorld = target.TransformPoint(new Vector3(target.Rect.Center, 0));
        var local = own.InverseTransformPoint(centreWorld);
        float left = local.X - target.SizeDelta.X / 2;
        float y = local.Y - target.SizeDelta.Y / 2;
        // 640 is the area's right edge. A target 100 wide centred at 500 starts at 450, and a
        // tooltip of 280 would reach 730, so it is right-aligned at 550 instead.
        if (left + toolTip.Rect.SizeDelta.X > 640)
        {
            toolTip.SetAlignment(false);
            toolTip.SetPosition(local.X + target.SizeDelta.X / 2, y);
        }
        else
        {
            toolTip.SetAlignment(true);
            toolTip.SetPosition(left, y);
        }
    }
}

/// <summary>Widens a horizontal layout's side padding as the screen gets wider than 16:9.</summary>
public sealed class HLayoutGroupVariablePadding : Behaviour
{
    public int leftMaxAdditivePadding, rightMaxAdditivePadding;
    public int defaultLeftPadding, defaultRightPadding;
    private HorizontalLayoutGroup? _group;

    protected override void Start()
    {
        _group = SceneObject.GetComponent<HorizontalLayoutGroup>();
        if (_group is null) return;
        // Read before the first adjustment, so each later update starts from the layout's own
        // padding and the additions do not pile up.
        defaultLeftPadding = (int)_group.Padding.Left;
        defaultRightPadding = (int)_group.Padding.Right;
        ScreenManager.SafeAddListener(ViewUpdateCallback);
        SetLayoutGroupPadding();
    }

    private void ViewUpdateCallback(SCREEN_CHANGE_EVENT_MSG msg, Rect rect) => SetLayoutGroupPadding();

    /// <summary>
    /// Share of the extra padding to apply: a view of 1600 with a maximum of 1920 gives 320 / 640 =
    /// 0.5. Requiring a maximum above 1280 also keeps the divisor from being zero.
    /// </summary>
    public static float PaddingFactor(int viewWidth, int maxWidth) =>
        viewWidth > 1280 && maxWidth > 1280 ? (viewWidth - 1280) / (float)(maxWidth - 1280) : 0;

    public void SetLayoutGroupPadding()
    {
        if (_group is null) return;
        float t = PaddingFactor(ScreenManager.GetScreenViewWidth(), UserDefault.Default.GetMaxResolutionWidth());
        var p = _group.Padding;
        // The cast drops the fraction: 10 plus half of 25 gives 22.
        p.Left = (int)(defaultLeftPadding + t * leftMaxAdditivePadding);
        p.Right = (int)(defaultRightPadding + t * rightMaxAdditivePadding);
        _group.Padding = p;
    }

    protected override void OnDestroy() => ScreenManager.SafeRemoveListener(ViewUpdateCallback);
}

/// <summary>A UI part that exists only for some store types.</summary>
public abstract class ExternUiBase : Behaviour
{
    public abstract void Refresh();
    /// <summary>
    /// Returns whether the part applies to the store type; the container refreshes only parts that
    /// answered true.
    /// </summary>
    public abstract bool Init(eSTORE_TYPE storeType);
}

public sealed class ExternUiContainer
{
    public List<ExternUiBase>? uiList = new();
    public readonly List<ExternUiBase> activeUiList = new();

    public void Init()
    {
        // Cleared first, so that a repeated Init does not list a part twice.
        activeUiList.Clear();
        if (uiList is null) return;
        var store = QTL_Environment_0.Instance.storeType;
        foreach (var part in uiList)
            if (part.Init(store)) activeUiList.Add(part);
    }

    public void Refresh()
    {
        foreach (var part in activeUiList) part.Refresh();
    }
}

/// <summary>Destroys its object some seconds after its first frame.</summary>
public sealed class DestroyByTime : Behaviour
{
    public float m_fTime = 1.0f;
    protected override void Start() => Tweens.DelayedCall(this, m_fTime, OBB_Destroy);
    public void OBB_Destroy() => EngineObject.Destroy(SceneObject);
}

/// <summary>Hides its object some seconds after each time it is shown.</summary>
public sealed class DisableByTime : Behaviour
{
    public float m_fTime = 2.0f;
    /// <summary>
    /// Tied to enabling rather than to Start, so the delay begins anew at each showing.
    /// </summary>
    protected override void OnEnable() => Tweens.DelayedCall(this, m_fTime, OBB_DisableObj);
    public void OBB_DisableObj() => SceneObject.SetActive(false);
}

/// <summary>Play, reverse and freeze steps on an animation player.</summary>
public static class AnimationUtil
{
    public static void Forward(AnimationPlayer player, string clip)
    {
        if (!player.Play(clip) || player[clip] is not { } state) return;
        state.Speed = 1;
        state.Time = 0;
        // Applies the starting pose at once instead of leaving the previous one until the next
        // animation update.
        player.Sample();
    }

    public static void Backward(AnimationPlayer player, string clip)
    {
        if (!player.Play(clip) || player[clip] is not { } state) return;
        state.Speed = -1;
        // Playing at speed -1 has to begin at the clip's end to have anything to run through.
        state.Time = state.Length;
        player.Sample();
    }

    public static void Stop(AnimationPlayer player, float normalizedTime, string clip)
    {
        if (!player.Play(clip) || player[clip] is not { } state) return;
        state.Speed = 1;
        state.NormalizedTime = normalizedTime;
        // Sampled while the clip is still playing, then stopped, so the object holds the pose at
        // that fraction of the clip; 0.5 is halfway.
        player.Sample();
        player.Stop();
    }
}
