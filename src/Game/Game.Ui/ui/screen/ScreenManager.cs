/*
 * Keeps cameras and UI fitted to the allowed screen shape. ScreenManager polls the screen size
 * each frame; on a change it computes the viewport as fractions of the screen, sends it to its
 * subscribers and then updates the bar images. Cameras built on ScreenBase subscribe when enabled
 * and apply the current viewport at once, so they don't wait for the next change. SceneLetterboxer
 * and CanvasViewportScaler do their own polling and need no manager. Scenegleton gives a lazily
 * made singleton, and OutGameScaleController shrinks chosen objects on the PC store build.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.Ui.Screen;

using Screen = Matgo.Engine.Screen;

public enum SCREEN_CHANGE_EVENT_MSG { RESET_VIEWPORT = 0, UPDATE_VIEWPORT = 1, SET_VIEWPORT_LETTERBOX = 2, SET_VIEWPORT_FRAMESCENE = 3 }

/// <summary>
/// Watches the screen size and tells the screen components the processed viewport: the part of the
/// screen the scene cameras draw into (16:9 on PC; up to 21:9 wide or 9:21 tall on mobile). The rest
/// shows the bar images of the scene.
/// </summary>
public sealed class ScreenManager : Behaviour
{
    public delegate void screenChangeEvent(SCREEN_CHANGE_EVENT_MSG msg, Rect rect);

    public const string TemplatePath = "ScreenManager";
    public const float LandscapeRatio = 1.7777778f;
    public const float PortraitRatio = 0.5625f;

    public Camera? mobileCamera, pcCamera, nowLPCamera;
    public LetterPillarBGController? lpbgController;
    public int screenWidth, screenHeight;
    public screenChangeEvent? ScreenAspectChangeEvent;

    private static readonly ProcessSlot<ScreenManager> s_slot = new();

    /// <summary>
    /// Returns the held manager or builds one from the registered template, so reading this
    /// property can create objects. The result is null when the template gives no object or one
    /// without a ScreenManager; nothing is held then, and the next read tries again.
    /// </summary>
    public static ScreenManager? Instance
    {
        get
        {
            if (s_slot.Value is { } held) return held;
            var obj = Resources.Instantiate(TemplatePath);
            var manager = obj?.GetComponent<ScreenManager>();
            if (obj is null || manager is null)
            {
                // A half-made object without the component must not stay behind in the scene.
                if (obj) EngineObject.Destroy(obj);
                return null;
            }
            // The manager has to outlive scene changes, since the slot keeps handing out this same
            // instance.
            EngineObject.DontDestroyOnLoad(obj);
            s_slot.Hold(manager);
            return manager;
        }
    }

    /// <summary>
    /// Answers without creating the manager, unlike a null test on Instance.
    /// </summary>
    public static bool IsLaunched() => s_slot.Value is not null;

    private static ScreenManager? Launched => s_slot.Value;

    /// <summary>
    /// Does nothing when no manager is held. Removing the handler before adding it keeps each
    /// handler subscribed once, however often a component is enabled again.
    /// </summary>
    public static void SafeAddListener(screenChangeEvent handler)
    {
        if (Launched is not { } m) return;
        m.ScreenAspectChangeEvent -= handler;
        m.ScreenAspectChangeEvent += handler;
    }

    public static void SafeRemoveListener(screenChangeEvent handler)
    {
        if (Launched is { } m) m.ScreenAspectChangeEvent -= handler;
    }

    /// <summary>Ratio × 100 in single precision, rounded half to even.</summary>
    public static int GetNormalNumber(float ratio) => (int)MathF.Round(ratio * 100f, MidpointRounding.ToEven);

    public static bool IsPortraitScene() => UiServices.Navigation.IsPortraitableScene();

    private static bool IsPc => QTL_Environment_0.Instance.isQuilnStorePC;

    public static Rect GetProcessedViewportRect()
    {
        // Read only for its side effect: it makes sure the manager exists, so the size watch runs.
        // The rectangle itself doesn't depend on it.
        _ = Instance;
        return ComputeViewport(Screen.Width, Screen.Height, IsPortraitScene(), IsPc);
    }

    /// <summary>The processed viewport for a screen size, in fractions of the screen.</summary>
    public static Rect ComputeViewport(int width, int height, bool portrait, bool pc)
    {
        float x = 0, y = 0, w = 1, h = 1;
        // With no usable size the whole screen is returned, which also avoids the division by zero
        // below.
        if (width <= 0 || height <= 0) return new Rect(x, y, w, h);
        float a = width / (float)height;
        // Shapes are compared as whole hundredths, so tiny differences draw no bars. A 1366 × 768
        // screen has ratio 1.7786, which becomes 178, the same as 16:9, and keeps the full screen.
        int n = GetNormalNumber(a);
        if (portrait)
        {
            int t = GetNormalNumber(PortraitRatio);
            if (n < t)
            {
                // A portrait screen taller than 9:16 is cut only past a limit that differs by
                // platform; between 9:16 and that limit it stays full.
                float p = pc ? UserDefault.Default.REFERENCE_RESOLUTION_PORTRAIT_ASPECT_RATIO : UserDefault.Default.REFERENCE_RESOLUTION_SUPPORT_MAX_PORTRAIT_ASPECT_RATIO;
                if (n < GetNormalNumber(p)) { h = a / p; y = (1 - h) / 2; }
            }
            else if (n > t) { w = PortraitRatio / a; x = (1 - w) / 2; }
        }
        else
        {
            int t = GetNormalNumber(LandscapeRatio);
            // A screen narrower than 16:9 loses height. For 1920 × 1200 the ratio is 1.6, so h is
            // 1.6 / 1.7778 = 0.9 and y is 0.05, leaving equal bars above and below.
            if (n < t) { h = a / LandscapeRatio; y = (1 - h) / 2; }
            else if (n > t)
            {
                // PC holds wide screens to 16:9: 2560 × 1080 has ratio 2.370, so w is 0.75 and x
                // is 0.125. Mobile uses the extra width up to the supported maximum and cuts only
                // beyond it.
                if (pc) { w = LandscapeRatio / a; x = (1 - w) / 2; }
                else
                {
                    float m = UserDefault.Default.REFERENCE_RESOLUTION_SUPPORT_MAX_ASPECT_RATIO;
                    if (n > GetNormalNumber(m)) { w = m / a; x = (1 - w) / 2; }
                }
            }
        }
        return new Rect(x, y, w, h);
    }

    public static int GetScreenViewWidth() => ComputeScreenViewWidth(Screen.Width, Screen.Height, IsPortraitScene());

    /// <summary>The UI width in reference units of a layout 720 units high.</summary>
    public static int ComputeScreenViewWidth(int width, int height, bool portrait)
    {
        // Swapping the sides lets portrait share the landscape arithmetic: 1080 × 2400 held
        // upright gives the same width as 2400 × 1080.
        int longSide = portrait ? height : width, shortSide = portrait ? width : height;
        if (shortSide <= 0) return UserDefault.Default.REFERENCE_RESOLUTION_WIDTH;
        float r = longSide / (float)shortSide;
        // At 16:9 or squarer the width stays at the design's 1280; only longer shapes widen the
        // layout.
        if (GetNormalNumber(r) <= GetNormalNumber(LandscapeRatio)) return 1280;
        if (GetNormalNumber(r) > GetNormalNumber(UserDefault.Default.GetMaxResolutionLandscapeRatio())) return UserDefault.Default.GetMaxResolutionWidth();
        // Scales the long side to a short side of 720, so 2400 × 1080 gives 1600. The product is
        // taken as long to keep it from overflowing int, and the division drops any fraction.
        return (int)((long)longSide * 720 / shortSide);
    }

    public void UpdateLetterPillarBox() => BroadcastScreenEvent(SCREEN_CHANGE_EVENT_MSG.UPDATE_VIEWPORT);
    public void TurnOnLetterPillarBox() => BroadcastScreenEvent(SCREEN_CHANGE_EVENT_MSG.SET_VIEWPORT_LETTERBOX);
    public void TurnOffLetterPillarBox() => BroadcastScreenEvent(SCREEN_CHANGE_EVENT_MSG.RESET_VIEWPORT);

    /// <summary>
    /// The rectangle is computed from the current screen for each message, even a reset, so the
    /// handler decides by the message whether to use it.
    /// </summary>
    public void BroadcastScreenEvent(SCREEN_CHANGE_EVENT_MSG msg)
    {
        var handlers = ScreenAspectChangeEvent;
        if (handlers is null) return;
        var rect = ComputeViewport(Screen.Width, Screen.Height, IsPortraitScene(), IsPc);
        handlers(msg, rect);
    }

    /// <summary>
    /// The null-forgiving call is sound because isLPBGImageTarget is false without a controller.
    /// When bars aren't wanted, they are switched off instead.
    /// </summary>
    public void SetLPBGImage(string? sceneName)
    {
        if (isLPBGImageTarget()) lpbgController!.ChangeLPBGImage(sceneName, IsPortraitScene());
        else lpbgController?.offLetterPillarBox();
    }

    public bool isLPBGImageTarget() => IsBarTarget(Screen.Width, Screen.Height, IsPortraitScene(), IsPc, lpbgController);

    /// <summary>Whether bar images show for a screen: never on PC; on mobile when the shape is narrower than the design or wider than the maximum.</summary>
    public static bool IsBarTarget(int width, int height, bool portrait, bool pc, LetterPillarBGController? controller)
    {
        if (controller is null) return false;
        if (pc)
        {
            // This query also has an effect: on PC it switches the bars object off if it is still
            // active.
            if (controller.SceneObject.ActiveSelf) controller.SceneObject.SetActive(false);
            return false;
        }
        if (height <= 0) return false;
        int n = GetNormalNumber(width / (float)height);
        int t = GetNormalNumber(portrait ? PortraitRatio : LandscapeRatio);
        if (n == t) return false;
        // Being under the design ratio is enough for bars: 1920 × 1200 gives 160 against 178.
        // Above it, the supported maximum decides.
        if (n < t) return true;
        float max = portrait ? UserDefault.Default.GetMaxResolutionPortraitRatio() : UserDefault.Default.GetMaxResolutionLandscapeRatio();
        return n > GetNormalNumber(max);
    }

    public void SetLPBGImageBlackTint(bool on)
    {
        if (isLPBGImageTarget()) lpbgController!.SetLPBGImageBlackTint(on);
    }

    /// <summary>The tint call of the popups and the overlay: it never creates the manager.</summary>
    public static void SetBlackTint(bool on) => Launched?.SetLPBGImageBlackTint(on);

    public void SetLetterBoxCameraActive(bool on)
    {
        if (nowLPCamera && nowLPCamera!.SceneObject.ActiveSelf != on) nowLPCamera.SceneObject.SetActive(on);
    }

    /// <summary>
    /// Has no work of its own; a caller that gets here through Instance has already caused the
    /// manager to be made.
    /// </summary>
    public void Launch(string? caller) { }

    protected override void Awake()
    {
        // The platform's camera is picked once here, and SetLetterBoxCameraActive later switches
        // only that one.
        nowLPCamera = IsPc ? pcCamera : mobileCamera;
        if (nowLPCamera) nowLPCamera!.SceneObject.SetActive(true);
    }

    /// <summary>
    /// Forgetting the last size makes the next CheckScreen treat the screen as changed, so an
    /// enabled manager always announces the viewport again.
    /// </summary>
    protected override void OnEnable()
    {
        screenWidth = 0;
        screenHeight = 0;
    }

    protected override void Update() => CheckScreen();

    /// <summary>One pass of the size watch (run each frame).</summary>
    public void CheckScreen()
    {
        int w = Screen.Width, h = Screen.Height;
        if (w == screenWidth && h == screenHeight) return;
        // A zero side is skipped without being stored, so the first usable size afterwards is
        // still compared with the last good one.
        if (w == 0 || h == 0) return;
        // Stored before the broadcast, so a handler that calls CheckScreen again finds nothing
        // changed and doesn't loop.
        screenWidth = w;
        screenHeight = h;
        UpdateLetterPillarBox();
        SetLPBGImage(SceneManager.GetActiveScene().Name);
    }

    protected override void OnDestroy()
    {
        // The subscriber list goes with the manager, so components have to subscribe again to a
        // later one.
        ScreenAspectChangeEvent = null;
        s_slot.Release(this);
    }
}

/// <summary>Base of the screen components: a camera that follows the processed viewport.</summary>
public abstract class ScreenBase : Behaviour
{
    public Camera? targetCamera;

    protected override void OnEnable()
    {
        ScreenManager.SafeAddListener(ScreenEventCallback);
        targetCamera = SceneObject.GetComponent<Camera>();
        // Init runs after the camera is found and before the first callback, so an override can
        // prepare what its callback needs.
        Init();
        ScreenEventCallback(SCREEN_CHANGE_EVENT_MSG.UPDATE_VIEWPORT, ScreenManager.GetProcessedViewportRect());
    }

    /// <summary>
    /// Unsubscribes on destruction, not on disabling, so a disabled component still follows
    /// viewport changes.
    /// </summary>
    protected override void OnDestroy() => ScreenManager.SafeRemoveListener(ScreenEventCallback);

    public virtual void Init() { }

    public abstract void ScreenEventCallback(SCREEN_CHANGE_EVENT_MSG msg, Rect rect);

    public virtual void SetViewportRect(Rect rect)
    {
        if (targetCamera) targetCamera!.Rect = rect;
    }

    public void ResetViewportRect() => SetViewportRect(new Rect(0, 0, 1, 1));
}

public class LetterBoxScreen : ScreenBase
{
    /// <summary>
    /// A reset ignores the passed rectangle and fills the screen. SET_VIEWPORT_FRAMESCENE matches
    /// no case and leaves the camera as it is.
    /// </summary>
    public override void ScreenEventCallback(SCREEN_CHANGE_EVENT_MSG msg, Rect rect)
    {
        switch (msg)
        {
            case SCREEN_CHANGE_EVENT_MSG.RESET_VIEWPORT: ResetViewportRect(); break;
            case SCREEN_CHANGE_EVENT_MSG.UPDATE_VIEWPORT:
            case SCREEN_CHANGE_EVENT_MSG.SET_VIEWPORT_LETTERBOX: SetViewportRect(rect); break;
        }
    }
}

/// <summary>A 16:9 letterboxer for one camera, on raw ratios.</summary>
public class SceneLetterboxer : Behaviour
{
    public readonly record struct Vector2Int(int x, int y);

    public Camera? cam;
    public int screenWidth, screenHeight;
    public float camAspect = 1f;

    public Vector2Int GetScreenSize() => new(Screen.Width, Screen.Height);
    public float GetAspect() => camAspect;
    public void ComputeCameraAspect(float screenAspect) => camAspect = 16f / 9f;

    protected override void OnEnable()
    {
        cam = SceneObject.GetComponent<Camera>();
        Apply(GetScreenSize());
    }

    protected override void Update()
    {
        var size = GetScreenSize();
        if (size.x != screenWidth || size.y != screenHeight) Apply(size);
    }

    /// <summary>
    /// Stores the size even when no camera is found, so Update doesn't repeat the work until the
    /// size changes. A zero side is left unstored.
    /// </summary>
    private void Apply(Vector2Int size)
    {
        if (size.x == 0 || size.y == 0) return;
        screenWidth = size.x;
        screenHeight = size.y;
        ComputeCameraAspect(size.x / (float)size.y);
        if (!cam) return;
        float a = size.x / (float)size.y;
        if (a > 16f / 9f)
        {
            // Wider than 16:9 means side bars: 2400 × 1080 has ratio 2.222, so w is 0.8 and each
            // bar takes 0.1 of the width.
            float w = 16f / 9f / a;
            cam!.Rect = new Rect((1 - w) / 2, 0, w, 1);
        }
        else
        {
            // Otherwise the height shrinks: 1024 × 768 gives h = 0.75 with bars of 0.125. An exact
            // 16:9 screen also lands here and comes out at full height.
            float h = a / (16f / 9f);
            cam!.Rect = new Rect(0, (1 - h) / 2, 1, h);
        }
    }
}

/// <summary>A canvas scaler measuring the canvas camera's viewport, with the match, expand and shrink modes.</summary>
public class CanvasViewportScaler : CanvasScaler
{
    public const float kLogBase = 2;
    public int ScreenMatchMode;
    private Canvas? m_cachedCanvas;
    private bool m_canvasEverSearched;

    /// <summary>The scale factor of a measured size; 0 for an unknown mode.</summary>
    public static float ComputeFactor(Vector2 measured, Vector2 reference, int mode, float match)
    {
        float w = measured.X / reference.X, h = measured.Y / reference.Y;
        // Mode 0 blends the two scales in logarithms, so doubling one and halving the other cancel
        // out: w = 2, h = 0.5 and match 0.5 give 1. Match 0 follows the width and match 1 the
        // height. Mode 1 takes the smaller scale, so the whole reference fits; mode 2 takes the
        // larger, so it covers the area.
        return mode switch
        {
            0 => MathF.Pow(kLogBase, MathF.Log2(w) + (MathF.Log2(h) - MathF.Log2(w)) * match),
            1 => Math.Min(w, h),
            2 => Math.Max(w, h),
            _ => 0,
        };
    }

    protected override void LateUpdate()
    {
        // The canvas is looked up once, even if none is found; one added later isn't noticed.
        if (!m_canvasEverSearched)
        {
            m_cachedCanvas = SceneObject.GetComponent<Canvas>();
            m_canvasEverSearched = true;
        }
        // A camera's rectangle is in fractions of the screen, so it is multiplied back to pixels.
        // This way the UI is sized to the area between the bars.
        var measured = m_cachedCanvas?.WorldCamera is { } cam
            ? new Vector2(cam.Rect.Width * Screen.Width, cam.Rect.Height * Screen.Height)
            : new Vector2(Screen.Width, Screen.Height);
        float factor = ComputeFactor(measured, ReferenceResolution, ScreenMatchMode, MatchWidthOrHeight);
        ScaleMode = CanvasScaleMode.ConstantPixelSize;
        // Zero from an unknown mode and the NaN of a zero-sized screen both fail this test and
        // fall back to 1.
        ConstantScale = factor > 0 ? factor : 1f;
    }
}

/// <summary>A one-per-scene singleton made on first use in the current scene.</summary>
public abstract class Scenegleton<T> : Behaviour where T : Scenegleton<T>, new()
{
    private static readonly ProcessSlot<T> s_slot = new();

    /// <summary>
    /// Unlike ScreenManager, the object isn't marked to survive scene loads, so it ends with its
    /// scene and the next use builds a new one.
    /// </summary>
    public static T Instance
    {
        get
        {
            if (s_slot.Value is { } held) return held;
            var obj = new SceneObject(typeof(T).Name);
            obj.Transform.LocalPosition = Vector3.Zero;
            var made = obj.AddComponent<T>();
            s_slot.Hold(made);
            return made;
        }
    }

    /// <summary>
    /// An override has to call this base method, or the slot isn't released when the object goes.
    /// </summary>
    protected override void OnDestroy()
    {
        s_slot.Release(this);
    }
}

/// <summary>The 0.7 scale of the PC portal-store build's out-game scenes, popups and big toast.</summary>
public static class OutGameScaleController
{
    private static readonly IReadOnlySet<string> s_popupScenes = new HashSet<string>(StringComparer.Ordinal) { "Intro", "PCChannel", "Loading", "Gostop", "InGame" };

    private static readonly IReadOnlySet<string> s_scaleScenes = new HashSet<string>(StringComparer.Ordinal)
    {
        "VushiPost", "MyBag", "Mission", "DailyEvent", "Friend", "PiggyBank", "VushiVushiBangBang",
        "VushiVushiBangBang_Special", "Store", "Setting", "Choice3Kwang", "MarbleTree", "MarbleExchange", "MyInfo",
        "GoldCar", "MarbleWorld",
    };

    /// <summary>
    /// Depth stays at 1; only width and height shrink.
    /// </summary>
    private static readonly Vector3 Scale = new(0.7f, 0.7f, 1f);

    /// <summary>
    /// Acts only on the PC store build, for a live object and a listed scene. In other cases the
    /// present scale is left alone, not put back to 1.
    /// </summary>
    public static void SetScaleForPopupManager(SceneObject? obj, string? sceneName)
    {
        if (!QTL_Environment_0.Instance.isQuilnStorePC || obj is null || !obj.IsAlive) return;
        if (IsSceneForPopupScale(sceneName)) obj.Transform.LocalScale = Scale;
    }

    /// <summary>
    /// The scene name plays no part here: a toast is scaled in each scene of that build.
    /// </summary>
    public static void SetScaleForToast(SceneObject? obj, string? sceneName)
    {
        if (!QTL_Environment_0.Instance.isQuilnStorePC || obj is null || !obj.IsAlive) return;
        obj.Transform.LocalScale = Scale;
    }

    /// <summary>
    /// Matching is ordinal, so case counts, and a null name is simply not listed.
    /// </summary>
    public static bool IsSceneForPopupScale(string? sceneName) => sceneName is not null && s_popupScenes.Contains(sceneName);
    public static bool IsSceneForScale(string? sceneName) => sceneName is not null && s_scaleScenes.Contains(sceneName);
}
