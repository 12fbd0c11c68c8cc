using System.Numerics;
using System.Runtime.CompilerServices;

namespace Matgo.Engine;

/// <summary>
/// The root of a UI tree, drawn over the screen. A root canvas fills the screen: its size in canvas
/// units is the screen size divided by the <see cref="CanvasScaler"/>'s scale factor. A canvas under
/// another one with <see cref="OverrideSorting"/> is drawn (and hit) as its own layer at its own
/// <see cref="SortingOrder"/>; otherwise it is part of its parent canvas.
/// </summary>
public class Canvas : Behaviour
{
    private static readonly ConditionalWeakTable<EngineHost, List<Canvas>> Registry = new();

    /// <summary>Layers with a higher order are drawn later, on top.</summary>
    public int SortingOrder { get; set { if (field != value) { field = value; TreeVersion.BumpOrder(); Redraw(); } } }
    public bool OverrideSorting { get; set { if (field != value) { field = value; TreeVersion.BumpOrder(); Redraw(); } } }
    /// <summary>For a root canvas: the camera whose viewport it covers; the whole screen when none (or disabled).</summary>
    public Camera? WorldCamera { get; set => SetDrawn(ref field, value); }

    /// <summary>The screen pixels a root canvas covers (its camera's viewport, else the screen).</summary>
    public Rect PixelRect => WorldCamera is { IsActiveAndEnabled: true } cam
        ? cam.PixelRect
        : new Rect(0, 0, Host.ScreenWidth, Host.ScreenHeight);

    /// <summary>Canvas units to screen pixels; 1 without a scaler.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>Whether this canvas starts a layer of its own.</summary>
    public bool IsLayerRoot => OverrideSorting || ParentCanvas is null;

    /// <summary>A canvas with no canvas above it: it covers the screen.</summary>
    public bool IsRootCanvas => ParentCanvas is null;

    public Canvas? ParentCanvas => Transform.Parent?.SceneObject.GetComponentInParent<Canvas>();

    /// <summary>The root canvas above this one (itself for a root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            while (c.ParentCanvas is { } p) c = p;
            return c;
        }
    }

    protected override void Awake()
    {
        if (this.Transform is not Matgo.Engine.RectTransform) throw new InvalidOperationException($"\"{Name}\": a canvas needs a UI object (new SceneObject(name, ui: true))");
    }

    protected override void OnEnable()
    {
        For(Host).Add(this);
        TreeVersion.BumpOrder();
    }

    protected override void OnDisable()
    {
        For(Host).Remove(this);
        TreeVersion.BumpOrder();
    }

    internal static List<Canvas> For(EngineHost host) => Registry.GetOrCreateValue(host);

    /// <summary>Fits the canvases of the current host to the screen and lays them out now, rather than at the next input or drawing step.</summary>
    public static void ForceUpdateCanvases() => UiSystem.For(EngineHost.Current).Prepare();

    /// <summary>Fits a root canvas to the screen; called by the stage before input and drawing.</summary>
    internal void FitToScreen()
    {
        if (ParentCanvas is not null) return;
        var area = PixelRect;
        float screenWidth = MathF.Max(1, area.Width), screenHeight = MathF.Max(1, area.Height);
        var scaler = GetComponent<CanvasScaler>();
        float scale = scaler is { Enabled: true } ? scaler.ComputeScale(screenWidth, screenHeight) : 1f;
        if (scale <= 0 || float.IsNaN(scale) || float.IsInfinity(scale)) scale = 1f;
        ScaleFactor = scale;
        var rt = RectTransform;
        var centre = area.Center;
        var mapping = Matrix3x2.CreateScale(scale, -scale) * Matrix3x2.CreateTranslation(centre.X, centre.Y);
        // A root canvas under a plain object still covers the screen: undo whatever the parent does.
        if (rt.Parent is { } parent && Matrix3x2.Invert(parent.LocalToWorld, out var inverse)) mapping *= inverse;
        rt.SetRootMapping(mapping);
        var size = new Vector2(screenWidth / scale, screenHeight / scale);
        if (rt.AnchorMin != rt.AnchorMax) rt.AnchorMax = rt.AnchorMin;
        if (rt.SizeDelta != size || rt.LocalScale != Vector3.One || rt.Pivot != new Vector2(0.5f, 0.5f))
        {
            rt.Pivot = new Vector2(0.5f, 0.5f);
            rt.LocalScale = Vector3.One;
            rt.SizeDelta = size;
        }
        if (rt.LocalPosition != Vector3.Zero) rt.LocalPosition = Vector3.Zero;
        if (rt.LocalRotation != 0) rt.LocalRotation = 0;
    }
}

public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>
/// Scales a root canvas with the screen. With <see cref="CanvasScaleMode.ScaleWithScreenSize"/> the
/// scale blends (in log space) between matching the reference width (0) and the reference height (1).
/// </summary>
public class CanvasScaler : Behaviour
{
    public CanvasScaleMode ScaleMode { get; set => SetDrawn(ref field, value); } = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution { get; set => SetDrawn(ref field, value); } = new(1280, 720);
    /// <summary>0 matches the width, 1 the height, values between blend.</summary>
    public float MatchWidthOrHeight { get; set => SetDrawn(ref field, value); }
    /// <summary>The factor of <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ConstantScale { get; set => SetDrawn(ref field, value); } = 1f;

    public float ComputeScale(float screenWidth, float screenHeight)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ConstantScale;
        if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0) return 1f;
        float logW = MathF.Log2(screenWidth / ReferenceResolution.X);
        float logH = MathF.Log2(screenHeight / ReferenceResolution.Y);
        float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logW + (logH - logW) * m);
    }
}

/// <summary>
/// Fades and gates a subtree: its alpha multiplies every graphic below it, and with
/// <see cref="Interactable"/> or <see cref="BlocksRaycasts"/> off the controls below ignore input or
/// the pointer passes through them.
/// </summary>
public class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    public float Alpha { get => _alpha; set { var v = Math.Clamp(value, 0f, 1f); if (v != _alpha) { _alpha = v; Redraw(); } } }
    public bool Interactable { get; set => SetDrawn(ref field, value); } = true;
    public bool BlocksRaycasts { get; set => SetDrawn(ref field, value); } = true;
    /// <summary>Groups above this one do not apply below it.</summary>
    public bool IgnoreParentGroups { get; set => SetDrawn(ref field, value); }
}
