/*
 * Adapts UI objects to the platform and to landscape or portrait. A UIRatio root announces a
 * platform and ratio pair; components built on UIRatioBase find it, subscribe while enabled and
 * are brought up to date at once. UIRatioFront components keep a list of keys and a list of stored
 * values and apply the value for the announced pair, while the canvas components work out a design
 * size and match from the live aspect. The root's platform list has to be filled before InitRatio,
 * since keys of unlisted platforms are dropped. RawImageUvFitter stands apart and only follows its
 * own rectangle.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.Ui.Screen;

using Image = Matgo.Engine.Image;
using Screen = Matgo.Engine.Screen;

/// <summary>
/// The root's ratio property yields only RATIO_9_16 and RATIO_16_9; the other members can still
/// serve as keys of stored values.
/// </summary>
public enum eRATIO { RATIO_INVALID = 0, RATIO_5_4 = 1, RATIO_4_3 = 2, RATIO_3_2 = 3, RATIO_16_10 = 4, RATIO_16_9 = 5, RATIO_9_16 = 6 }

/// <summary>
/// One bit per platform, because UIRatioBase.platform can hold several at once and is tested as a
/// mask.
/// </summary>
[Flags]
public enum eRATIO_PLATFORM { MOBILE = 1, STANDALONE = 2, WINDOWS_STORE = 4 }

public sealed class RatioPlatform
{
    public eRATIO_PLATFORM platform;
    public bool enabled;
}

/// <summary>A stored value of a (platform, ratio) pair; RATIO_INVALID counts as not found.</summary>
public class RatioValue
{
    public eRATIO_PLATFORM platform = eRATIO_PLATFORM.MOBILE;
    public eRATIO ratio = eRATIO.RATIO_INVALID;

    /// <summary>
    /// Sort rank of a key, with 16:9 first. RATIO_INVALID shares rank 0 with it through the default
    /// case.
    /// </summary>
    public int orderPriority => ratio switch
    {
        eRATIO.RATIO_16_9 => 0, eRATIO.RATIO_16_10 => 1, eRATIO.RATIO_3_2 => 2, eRATIO.RATIO_4_3 => 3,
        eRATIO.RATIO_5_4 => 4, eRATIO.RATIO_9_16 => 5, _ => 0,
    };

    /// <summary>
    /// Compares the platform exactly, not as a mask: a value stored for two combined platforms
    /// doesn't match either one alone.
    /// </summary>
    public bool Is(eRATIO_PLATFORM p, eRATIO r) => platform == p && ratio == r;

    public sealed class RatioValueComparer : IComparer<RatioValue>
    {
        public int Compare(RatioValue? a, RatioValue? b) => (a?.orderPriority ?? 0).CompareTo(b?.orderPriority ?? 0);
    }

    public static RatioValueComparer SortComparer() => new();

    public override string ToString() => platform + "/" + ratio;
}

public sealed class RatioActive : RatioValue { public SceneObject? obj; }
public sealed class RatioPosition : RatioValue { public Vector3 position; }
public sealed class RatioScale : RatioValue { public Vector3 scale; }
public sealed class RatioSize : RatioValue { public Vector2 size; }
public sealed class RatioText : RatioValue { public int fontSize; public TextAnchor alignment; }
public sealed class RatioImage : RatioValue { public bool enabled; public Sprite? sprite; }
public sealed class RatioCollider : RatioValue { public bool enabled; public Vector3 size; }

/// <summary>The screen-ratio root on a scene's main camera: the platform kind and the ratio class, announced to every registered component.</summary>
public sealed class UIRatio : Behaviour
{
    /// <summary>
    /// The aspects are rounded, so an exact 16:9 or 21:9 screen may fall on either side of a
    /// comparison. That changes nothing visible, because at the design's own shape width and height
    /// give the same scale.
    /// </summary>
    public static class Const
    {
        public const eRATIO_PLATFORM DEFAULT_PLATFORM = eRATIO_PLATFORM.MOBILE;
        public const eRATIO DEFAULT_RATIO = eRATIO.RATIO_16_9;
        public const float DEFAULT_LANDSCAPE_ASPECT = 1.7778f, DEFAULT_PORTRAIT_ASPECT = 0.5625f;
        public const int DEFAULT_SCREEN_WIDTH = 1280, DEFAULT_SCREEN_HEIGHT = 720;
        public const float WIDE_LANDSCAPE_ASPECT = 2.3333f, WIDE_PORTRAIT_ASPECT = 0.4285f;
        public const int WIDE_SCREEN_WIDTH = 1680, WIDE_SCREEN_HEIGHT = 720;
    }

    public delegate void ChangeRatioHandler(eRATIO_PLATFORM pPlatform, eRATIO pRatio);

    public ChangeRatioHandler? OnChangeRatio;
    public List<RatioPlatform> listPlatform = new();
    public eRATIO_PLATFORM cPlatform = eRATIO_PLATFORM.MOBILE;
    public eRATIO cRatio = eRATIO.RATIO_16_9;

    /// <summary>
    /// Reading this also stores the result in cPlatform.
    /// </summary>
    public eRATIO_PLATFORM currentPlatform => cPlatform = QTL_Environment_0.Instance.storeType switch
    {
        eSTORE_TYPE.WINDOWS_STORE => eRATIO_PLATFORM.WINDOWS_STORE,
        eSTORE_TYPE.QUILN_STORE => eRATIO_PLATFORM.STANDALONE,
        _ => eRATIO_PLATFORM.MOBILE,
    };

    /// <summary>
    /// Math.Max keeps a zero height from dividing by zero.
    /// </summary>
    public float aspect => Screen.Width / (float)Math.Max(1, Screen.Height);
    /// <summary>
    /// Only portrait and landscape are told apart; a square screen, with aspect 1, counts as
    /// landscape.
    /// </summary>
    public eRATIO ratio => aspect < 1 ? eRATIO.RATIO_9_16 : eRATIO.RATIO_16_9;
    public bool isChanged => cRatio != ratio;
    public bool IsLandscape => !ScreenManager.IsPortraitScene();

    /// <summary>
    /// False when the root doesn't list the current platform. On the Apple store the getter also
    /// switches the entry on for good, so reading it can change listPlatform.
    /// </summary>
    public bool cPlatformEnabled
    {
        get
        {
            var entry = GetPlatform(currentPlatform);
            if (entry is null) return false;
            if (QTL_Environment_0.Instance.storeType == eSTORE_TYPE.APPLE_STORE) entry.enabled = true;
            return entry.enabled;
        }
    }

    /// <summary>
    /// With no subscriber it returns before touching cRatio, so isChanged keeps comparing with the
    /// ratio last stored.
    /// </summary>
    public void UpdateRatio()
    {
        if (OnChangeRatio is null) return;
        cRatio = ratio;
        OnChangeRatio(currentPlatform, cRatio);
    }

    public RatioPlatform? GetPlatform(eRATIO_PLATFORM p) => listPlatform.FirstOrDefault(e => e.platform == p);
    public bool ContainsPlatform(eRATIO_PLATFORM p) => GetPlatform(p) is not null;

    /// <summary>
    /// Refuses a platform already listed and leaves its enabled flag as it was, so InitPlatform can
    /// be repeated without resetting anything.
    /// </summary>
    public bool AddPlatform(eRATIO_PLATFORM p, bool enabled)
    {
        if (ContainsPlatform(p)) return false;
        listPlatform.Add(new RatioPlatform { platform = p, enabled = enabled });
        return true;
    }

    public bool RemovePlatform(eRATIO_PLATFORM p) => GetPlatform(p) is { } e && listPlatform.Remove(e);

    public void InitPlatform()
    {
        AddPlatform(eRATIO_PLATFORM.MOBILE, false);
        AddPlatform(eRATIO_PLATFORM.STANDALONE, false);
    }

    protected override void Awake() => UpdateRatio();

    protected override void Start()
    {
        // Catches a screen that turned between Awake and Start, or an Awake that found no
        // subscriber while the stored ratio was out of date.
        if (isChanged) UpdateRatio();
    }
}

/// <summary>Base of the components that adapt to the ratio root's announcements.</summary>
public abstract class UIRatioBase : Behaviour
{
    public eRATIO_PLATFORM platform = eRATIO_PLATFORM.MOBILE;
    public List<RatioValue> listRatio = new();
    private UIRatio? _uiRatio;

    /// <summary>
    /// The cached root is tested as an engine object, so the search runs again when the cache is
    /// empty or its object is gone.
    /// </summary>
    public UIRatio? uiRatio => _uiRatio ? _uiRatio : _uiRatio = EngineObject.FindObjectOfType<UIRatio>();

    protected override void OnEnable()
    {
        var root = uiRatio;
        if (root is null) return;
        // Removing first keeps this component subscribed once. The direct call below brings a
        // component enabled after the announcement up to date.
        root.OnChangeRatio -= OnChangeRatio;
        root.OnChangeRatio += OnChangeRatio;
        OnChangeRatio(root.currentPlatform, root.cRatio);
    }

    protected override void OnDisable()
    {
        if (uiRatio is { } root) root.OnChangeRatio -= OnChangeRatio;
    }

    protected override void OnDestroy() => listRatio.Clear();

    /// <summary>
    /// Mobile 16:9 is added unconditionally because UIRatioFront falls back to it; the other keys
    /// depend on the platform mask. With the default mask MOBILE the keys end as mobile 16:9 and
    /// mobile 9:16. Initialize comes last because it reads the finished keys.
    /// </summary>
    public virtual void InitRatio()
    {
        if (uiRatio is null) return;
        AddRatio(eRATIO_PLATFORM.MOBILE, eRATIO.RATIO_16_9);
        SetRatio(eRATIO_PLATFORM.MOBILE, eRATIO.RATIO_9_16);
        SetRatio(eRATIO_PLATFORM.STANDALONE, eRATIO.RATIO_16_9);
        Initialize();
    }

    public virtual void Initialize() { }
    public virtual void OnChangeRatio(eRATIO_PLATFORM pPlatform, eRATIO pRatio) { }

    public void AddRatio(eRATIO_PLATFORM p, eRATIO r)
    {
        if (GetRatio(p, r) is null) listRatio.Add(new RatioValue { platform = p, ratio = r });
        // The sorted copy replaces the list object, so a reference taken earlier no longer follows
        // the changes.
        listRatio = listRatio.OrderBy(v => v.orderPriority).ToList();
    }

    public void RemoveRatio(eRATIO_PLATFORM p, eRATIO r) => listRatio.RemoveAll(v => v.Is(p, r));

    public void SetRatio(eRATIO_PLATFORM p, eRATIO r)
    {
        if (!ContainsPlatform(p)) RemoveRatio(p, r);
        else AddRatio(p, r);
    }

    public RatioValue? GetRatio(eRATIO_PLATFORM p, eRATIO r) => listRatio.FirstOrDefault(v => v.Is(p, r));
    /// <summary>
    /// True when each bit of p is in the mask. With MOBILE and STANDALONE set (3), p = 2 leaves 0
    /// and passes, while p = 4 leaves 4 and fails.
    /// </summary>
    public bool ContainsPlatform(eRATIO_PLATFORM p) => (p & ~platform) == 0;

    /// <summary>
    /// Never returns null: a miss gives a fresh value marked RATIO_INVALID, which callers have to
    /// test for.
    /// </summary>
    public static T GetValue<T>(eRATIO_PLATFORM p, eRATIO r, List<T> list) where T : RatioValue, new() =>
        list.FirstOrDefault(v => v.Is(p, r)) ?? new T { platform = p, ratio = eRATIO.RATIO_INVALID };
}

/// <summary>A component that keeps one stored value per (platform, ratio) for one property of its object and applies the matching one.</summary>
public abstract class UIRatioFront<T> : UIRatioBase where T : RatioValue, new()
{
    public List<T> listInfo = new();

    /// <summary>
    /// Overrides call this first to set the ratio; without it a captured value would stay
    /// RATIO_INVALID and never be found.
    /// </summary>
    public virtual void InputRatioValue(T pValue, eRATIO pRatio) => pValue.ratio = pRatio;
    public virtual void SetRatioValue(T pValue) { }

    public override void OnChangeRatio(eRATIO_PLATFORM pPlatform, eRATIO pRatio)
    {
        var root = uiRatio;
        if (root is null) return;
        if (root.cPlatformEnabled)
        {
            var found = GetValue(pPlatform, pRatio, listInfo);
            if (found.ratio != eRATIO.RATIO_INVALID)
            {
                SetRatioValue(found);
                return;
            }
        }
        // Reached when the platform is off or has no value for the pair, whatever the orientation.
        // Keep a mobile 16:9 value stored: without one a blank T is applied, which for a scale
        // means zero.
        SetRatioValue(listInfo.FirstOrDefault(v => v.Is(eRATIO_PLATFORM.MOBILE, eRATIO.RATIO_16_9)) ?? new T());
    }

    /// <summary>
    /// The order matters: AddListInfo compares list lengths, which tells something only once
    /// duplicates and values without a key are gone.
    /// </summary>
    public override void Initialize()
    {
        RemoveOverlap();
        RemoveNotUsed();
        AddListInfo();
    }

    /// <summary>Duplicate stored values (same platform and ratio) go, the first of each kept.</summary>
    private void RemoveOverlap()
    {
        var seen = new List<T>();
        foreach (var v in listInfo)
            if (!seen.Any(s => s.Is(v.platform, v.ratio))) seen.Add(v);
        listInfo = seen;
    }

    /// <summary>Keys of platforms the root does not list go, then the values no key names.</summary>
    private void RemoveNotUsed()
    {
        // This asks the root's platform list, not the mask of this component. A root with an empty
        // list removes all keys, and the next line then removes all stored values.
        if (uiRatio is { } root) listRatio.RemoveAll(k => !root.ContainsPlatform(k.platform));
        listInfo.RemoveAll(v => !listRatio.Any(k => k.Is(v.platform, v.ratio)));
    }

    /// <summary>A value captured from the target for each key that has none.</summary>
    private void AddListInfo()
    {
        // Values are by now distinct and each has a key, so with distinct keys, as AddRatio keeps
        // them, equal counts mean nothing is missing.
        if (listInfo.Count >= listRatio.Count) return;
        foreach (var key in listRatio)
        {
            if (listInfo.Any(v => v.Is(key.platform, key.ratio))) continue;
            var value = new T { platform = key.platform };
            InputRatioValue(value, key.ratio);
            listInfo.Add(value);
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        listInfo.Clear();
    }
}

public sealed class UIRatioPosition : UIRatioFront<RatioPosition>
{
    public override void InputRatioValue(RatioPosition v, eRATIO r)
    {
        base.InputRatioValue(v, r);
        v.position = Transform.LocalPosition;
        // A UI object is stored by its anchored position, with depth set to 0.
        if (SceneObject.RectTransform is { } rt) v.position = new Vector3(rt.AnchoredPosition, 0);
    }

    public override void SetRatioValue(RatioPosition v)
    {
        Transform.LocalPosition = v.position;
        // Written after the local position, so for a UI object the anchored position has the last
        // word on x and y.
        if (SceneObject.RectTransform is { } rt) rt.AnchoredPosition = new Vector2(v.position.X, v.position.Y);
    }
}

public sealed class UIRatioScale : UIRatioFront<RatioScale>
{
    public override void InputRatioValue(RatioScale v, eRATIO r) { base.InputRatioValue(v, r); v.scale = Transform.LocalScale; }
    public override void SetRatioValue(RatioScale v) => Transform.LocalScale = v.scale;
}

public sealed class UIRatioSize : UIRatioFront<RatioSize>
{
    public override void InputRatioValue(RatioSize v, eRATIO r) { base.InputRatioValue(v, r); v.size = SceneObject.RectTransform?.SizeDelta ?? Vector2.Zero; }
    public override void SetRatioValue(RatioSize v) { if (SceneObject.RectTransform is { } rt) rt.SizeDelta = v.size; }
}

public sealed class UIRatioText : UIRatioFront<RatioText>
{
    public override void InputRatioValue(RatioText v, eRATIO r)
    {
        base.InputRatioValue(v, r);
        // The cast drops any fraction of the font size. Without a Text the value keeps its
        // defaults.
        if (SceneObject.GetComponent<Text>() is { } t) (v.fontSize, v.alignment) = ((int)t.FontSize, t.Alignment);
    }

    public override void SetRatioValue(RatioText v)
    {
        if (SceneObject.GetComponent<Text>() is not { } t) return;
        t.FontSize = v.fontSize;
        t.Alignment = v.alignment;
    }
}

public sealed class UIRatioImage : UIRatioFront<RatioImage>
{
    public override void InputRatioValue(RatioImage v, eRATIO r)
    {
        base.InputRatioValue(v, r);
        if (SceneObject.GetComponent<Image>() is { } i) (v.sprite, v.enabled) = (i.Sprite, i.Enabled);
    }

    public override void SetRatioValue(RatioImage v)
    {
        if (SceneObject.GetComponent<Image>() is not { } i) return;
        i.Sprite = v.sprite;
        i.Enabled = v.enabled;
    }
}

/// <summary>The box-shaped hit area of its object: its size, then whether it is on.</summary>
public sealed class UIRatioCollider : UIRatioFront<RatioCollider>
{
    public override void InputRatioValue(RatioCollider v, eRATIO r)
    {
        base.InputRatioValue(v, r);
        // The hit area is flat, so the stored z is 0 and is ignored when the size is applied.
        if (SceneObject.GetComponent<BoxCollider2D>() is { } c) (v.size, v.enabled) = (new Vector3(c.Size, 0), c.Enabled);
    }

    public override void SetRatioValue(RatioCollider v)
    {
        if (SceneObject.GetComponent<BoxCollider2D>() is not { } c) return;
        c.Size = new Vector2(v.size.X, v.size.Y);
        c.Enabled = v.enabled;
    }
}

/// <summary>Shows the object of the applied value and hides the objects of the others.</summary>
public sealed class UIRatioActive : UIRatioFront<RatioActive>
{
    /// <summary>
    /// The matching object is shown only after the loop has hidden the others, so an object shared
    /// by two entries still ends up visible. A RATIO_INVALID value matches nothing and hides every
    /// listed object.
    /// </summary>
    public override void SetRatioValue(RatioActive applied)
    {
        SceneObject? show = null;
        foreach (var v in listInfo)
        {
            if (v.obj is null) continue;
            if (v.Is(applied.platform, applied.ratio) && applied.ratio != eRATIO.RATIO_INVALID) show = v.obj;
            else v.obj.SetActive(false);
        }
        show?.SetActive(true);
    }
}

/// <summary>Sets the canvas scaler's design size and match so the 1280 × 720 (or 720 × 1280) design always fits the screen.</summary>
public class UIRatioCanvas : UIRatioBase
{
    public CanvasScaler? mScaler;
    public RectTransform? root;

    protected override void Awake() => mScaler = SceneObject.GetComponent<CanvasScaler>();

    /// <summary>
    /// Follows the side with less room, where match 0 is width and 1 is height. At 2400 × 1080 the
    /// height rules: scale 1.5, a canvas of 1600 × 720. At 1024 × 768 the width rules: scale 0.8, a
    /// canvas of 1280 × 960. The design fits whole in both.
    /// </summary>
    protected static (Vector2 Size, float Match) DefaultRule(bool landscape, float aspect) => landscape
        ? (new Vector2(UIRatio.Const.DEFAULT_SCREEN_WIDTH, UIRatio.Const.DEFAULT_SCREEN_HEIGHT), aspect > UIRatio.Const.DEFAULT_LANDSCAPE_ASPECT ? 1f : 0f)
        : (new Vector2(UIRatio.Const.DEFAULT_SCREEN_HEIGHT, UIRatio.Const.DEFAULT_SCREEN_WIDTH), aspect < UIRatio.Const.DEFAULT_PORTRAIT_ASPECT ? 0f : 1f);

    public static (Vector2 Size, float Match) Rule(eRATIO ratio, float aspect) => DefaultRule(ratio != eRATIO.RATIO_9_16, aspect);

    protected void Apply((Vector2 Size, float Match) rule)
    {
        if (mScaler is not null)
        {
            mScaler.ReferenceResolution = rule.Size;
            mScaler.MatchWidthOrHeight = rule.Match;
        }
        // The root is given the design size itself, not the larger canvas size.
        if (root is not null) root.SizeDelta = rule.Size;
    }

    public override void OnChangeRatio(eRATIO_PLATFORM pPlatform, eRATIO pRatio) => Apply(Rule(pRatio, Screen.Width / (float)Math.Max(1, Screen.Height)));
}

/// <summary>The 1680-wide design, cut at the sides on screens narrower than 21:9.</summary>
public sealed class UIRatioCanvasWide : UIRatioCanvas
{
    /// <summary>
    /// The reverse of the default rule: it follows the side that makes the design cover the screen.
    /// At 1920 × 1080 the height rules with scale 1.5, so the design is 2520 pixels wide and loses
    /// 300 on each side.
    /// </summary>
    public static (Vector2 Size, float Match) WideRule(eRATIO ratio, float aspect) => ratio != eRATIO.RATIO_9_16
        ? (new Vector2(UIRatio.Const.WIDE_SCREEN_WIDTH, UIRatio.Const.WIDE_SCREEN_HEIGHT), aspect < UIRatio.Const.WIDE_LANDSCAPE_ASPECT ? 1f : 0f)
        : (new Vector2(UIRatio.Const.WIDE_SCREEN_HEIGHT, UIRatio.Const.WIDE_SCREEN_WIDTH), aspect > UIRatio.Const.WIDE_PORTRAIT_ASPECT ? 0f : 1f);

    public override void OnChangeRatio(eRATIO_PLATFORM pPlatform, eRATIO pRatio) => Apply(WideRule(pRatio, Screen.Width / (float)Math.Max(1, Screen.Height)));
}

/// <summary>The loading screen's canvas: the default rule by the root's orientation (landscape always for the lobby's loading).</summary>
public sealed class UIRatioCanvasLoading : UIRatioCanvas
{
    public static Func<bool> IsLobbyLoading { get; set; } = NoLobbyLoading;

    /// <summary>
    /// The static constructor runs before the hook can first be set, so the reset to the default is
    /// registered in time.
    /// </summary>
    static UIRatioCanvasLoading() => ProcessState.Register(() => IsLobbyLoading = NoLobbyLoading);

    private static bool NoLobbyLoading() => false;

    public override void OnChangeRatio(eRATIO_PLATFORM pPlatform, eRATIO pRatio)
    {
        // Ignores the announced ratio and asks the scene's orientation. With no root it assumes
        // landscape.
        bool landscape = (uiRatio?.IsLandscape ?? true) || IsLobbyLoading();
        Apply(DefaultRule(landscape, Screen.Width / (float)Math.Max(1, Screen.Height)));
    }
}

/// <summary>Maps a raw image's texture one texel per unit onto its rectangle, centred.</summary>
public sealed class RawImageUvFitter : Behaviour
{
    public RawImage? m_rawImage;
    public RectTransform? m_rectTransform;
    private Vector2 _lastSize;

    /// <summary>
    /// Takes rectangle size over texture size and returns a centred range: 0.5 gives start 0.25 and
    /// length 0.5, the middle half of the texture; 2 gives start -0.5 and length 2, reaching past
    /// both edges.
    /// </summary>
    public static (float Start, float Length) GetCoordRange(float r) => r != 1 ? ((1 - r) / 2, r) : (0, 1);

    protected override void OnEnable() => FitUvRect();

    protected override void LateUpdate()
    {
        // Only a size change is noticed here; after swapping in a texture at the same size, call
        // FitUvRect.
        if (m_rectTransform is not null && m_rectTransform.Size != _lastSize) FitUvRect();
    }

    public void FitUvRect()
    {
        m_rawImage ??= SceneObject.GetComponent<RawImage>();
        m_rectTransform ??= SceneObject.RectTransform;
        // Returns before the size is stored, so while the texture is missing LateUpdate keeps
        // trying for any rectangle whose size isn't zero.
        if (m_rawImage?.Texture is not { } tex || m_rectTransform is null) return;
        var size = m_rectTransform.Size;
        _lastSize = size;
        var (x, w) = GetCoordRange(size.X / tex.Width);
        var (y, h) = GetCoordRange(size.Y / tex.Height);
        m_rawImage.UvRect = new Rect(x, y, w, h);
    }
}
