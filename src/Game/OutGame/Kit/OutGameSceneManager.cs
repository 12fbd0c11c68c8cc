using System.Numerics;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Kit;

using Image = Matgo.Engine.Image;

/// <summary>
/// The PC edition's picture of the lobby behind the smaller out-game scenes: leaving the lobby for
/// one of them captures the lobby's last frame at the design size, blurs it and keeps it on a
/// backdrop canvas under every scene; the backdrop is on exactly while such a scene is shown.
/// Made once by the PC host window from the resources path "OutGameSceneManager" and kept for the run.
/// </summary>
public sealed class OutGameSceneManager : Behaviour, IOutGameSceneManager
{
    public const string ResourcePath = "OutGameSceneManager";
    public const int DesignWidth = 1280, DesignHeight = 720;
    /// <summary>Below every scene's canvas.</summary>
    public const int BackdropOrder = -1000;

    public SceneObject? captureCameraRoot;
    public Texture? convetedBgTexture;
    public Image? sceneBg;
    /// <summary>The picture is blurred at a quarter of the design size: as blurred, it shows no less, and its passes cost a sixteenth.</summary>
    public SuperBlurer superBlurer = new() { kernelSize = BlurKernelSize.Big, iterations = 3, interpolation = 1.5f, downsample = 4 };

    /// <summary>How many captures were taken (tests read it).</summary>
    public int CaptureCount { get; private set; }

    /// <summary>The template under <see cref="ResourcePath"/>.</summary>
    public static void RegisterTemplate() => Resources.RegisterTemplate(ResourcePath, Build);

    /// <summary>The run-long manager, made from its template on the PC edition; none elsewhere.</summary>
    public static IOutGameSceneManager? Load()
    {
        if (!QTL_Environment_0.Instance.isQuilnStorePC) return null;
        var obj = Resources.Instantiate(ResourcePath);
        var manager = obj?.GetComponent<OutGameSceneManager>();
        if (obj is null || manager is null)
        {
            AppLog.Warning("out-game: the lobby capture could not be made");
            return null;
        }
        EngineObject.DontDestroyOnLoad(obj);
        manager.MakeTargets();
        return manager;
    }

    private static SceneObject Build()
    {
        var root = new SceneObject(ResourcePath, ui: true);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = BackdropOrder;
        root.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        var backdrop = OutGameLayout.Rect("CaptureCameraRoot", root, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var bg = OutGameLayout.Rect("SceneBg", backdrop, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var image = bg.AddComponent<Image>();
        image.RaycastTarget = false;
        // Until the first capture the backdrop is the lobby's dark felt.
        image.Color = Color.FromBytes(20, 36, 28);
        var manager = root.AddComponent<OutGameSceneManager>();
        manager.captureCameraRoot = backdrop;
        manager.sceneBg = image;
        backdrop.SetActive(false);
        return root;
    }

    public void OnSceneChanged(string sceneName) =>
        QtlUtil.FunctionUtil.SetSafeActive(captureCameraRoot, QTL_Environment_0.Instance.isQuilnStorePC && OutGameScaleController.IsSceneForScale(sceneName));

    /// <summary>
    /// Called once navigation has recorded the new target: leaving the lobby for anything but a game
    /// or its loading captures it. The engine replaces the scene before the frame is drawn, so the
    /// lobby is drawn into the picture now, while it still stands, rather than at the frame's end.
    /// </summary>
    public void OnBeforeSceneChanged(pConst.Move prevScene, pConst.Move nextScene)
    {
        if (prevScene != pConst.Move.Channel || QRVHandle.IsInGameLoading() || QRVHandle.IsInGame()) return;
        ScreenManager.Instance?.TurnOffLetterPillarBox();
        if (PopupManager_0.bgVisible) PopupManager_0.bgVisible = false;
        try { Capture(); }
        catch (Exception e) { AppLog.Exception(e, "out-game: capturing the lobby failed"); }
        ScreenManager.Instance?.TurnOnLetterPillarBox();
    }

    /// <summary>
    /// Draws the screen into a target of half the design size now, while the lobby still stands (its
    /// pixels are what the first halving of a design-size picture would make, at a quarter of the
    /// filling); the blur and the read back follow from the next frame on (<see cref="Update"/>), one
    /// shader pass a frame, so leaving the lobby costs no long frame: the GL fills the picture while
    /// this frame goes on and is drawn, rather than the frame waiting on it at once. Until the picture
    /// is ready the backdrop keeps what it showed.
    /// </summary>
    public void Capture()
    {
        EndCapture();
        capturedInFrame = Time.FrameCount;
        var target = TakeCanvas();
        target.DiscardContents();
        Graphics.Clear(target, Color.Black);
        RenderLobby(target);
        var picture = TakePicture();
        capture = (target, picture, superBlurer.Steps(target, picture, CanvasScale));
    }

    private const float CanvasScale = 0.5f;

    private static RenderTarget TakeCanvas() => RenderTarget.GetTemporary((int)(DesignWidth * CanvasScale), (int)(DesignHeight * CanvasScale));

    private RenderTarget TakePicture() =>
        RenderTarget.GetTemporary(DesignWidth / Math.Max(1, superBlurer.downsample), DesignHeight / Math.Max(1, superBlurer.downsample));

    /// <summary>
    /// Makes the targets a capture takes once, while the start runs: a new render texture's first
    /// making and clearing cost a long frame on a software GL, and the pool keeps them for the run.
    /// </summary>
    private void MakeTargets()
    {
        try
        {
            var target = TakeCanvas();
            var picture = TakePicture();
            using (var steps = superBlurer.Steps(target, picture, CanvasScale))
            {
                // The copy steps take the halving targets; the blur's own is taken with its first pass.
                while (steps.MoveNext() && steps.Current == 0) { }
            }
            RenderTarget.ReleaseTemporary(picture);
            RenderTarget.ReleaseTemporary(target);
        }
        catch (Exception e)
        {
            // Only time is lost: the first capture makes them.
            AppLog.Warning($"out-game: the capture's targets were not made ahead: {e.Message}");
        }
    }

    /// <summary>True while a capture's blur is still running over frames.</summary>
    public bool IsCapturing => capture != null;

    private (RenderTarget Target, RenderTarget Picture, IEnumerator<int> Blur)? capture;
    private int capturedInFrame = -1;

    protected override void Update()
    {
        if (capture is not { } c || Time.FrameCount == capturedInFrame) return;
        try
        {
            if (c.Blur.MoveNext()) return;
            Show(c.Picture);
        }
        catch (Exception e)
        {
            AppLog.Exception(e, "out-game: blurring the lobby failed");
        }
        EndCapture();
    }

    private void Show(RenderTarget target)
    {
        if (convetedBgTexture is { } old && (old.Width != target.Width || old.Height != target.Height))
        {
            old.Release();
            convetedBgTexture = null;
        }
        convetedBgTexture ??= new Texture("OutGameSceneManager/lobby", new ImageData(target.Width, target.Height));
        Graphics.ReadPixels(target, convetedBgTexture);
        if (sceneBg is not null)
        {
            sceneBg.Sprite = new Sprite("OutGameSceneManager/lobby", convetedBgTexture, null);
            sceneBg.Color = Color.White;
        }
        CaptureCount++;
    }

    private void EndCapture()
    {
        if (capture is not { } c) return;
        capture = null;
        c.Blur.Dispose();
        RenderTarget.ReleaseTemporary(c.Picture);
        RenderTarget.ReleaseTemporary(c.Target);
    }

    // The picture is the lobby as its camera sees it: the loading overlay drawn over every scene
    // (up while the click that left the lobby sounds) is left out.
    private static void RenderLobby(RenderTarget target)
    {
        var overlay = OutGameServices.Neighbours.LoadingOverlay;
        var shown = overlay is not null && overlay.Enabled;
        if (shown) overlay!.Enabled = false;
        try { Graphics.RenderScreen(target); }
        finally
        {
            if (shown) overlay!.Enabled = true;
        }
    }

    protected override void OnDestroy()
    {
        EndCapture();
        convetedBgTexture?.Release();
        convetedBgTexture = null;
    }
}
