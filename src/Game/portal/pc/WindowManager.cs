using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.Portal.Pc;

/// <summary>
/// The PC edition's host window, taken over when the splash starts: the title, the client area's
/// ratio and minimum while the frame is dragged, the close button as the back key, the maximised
/// state remembered, and scene changes passed on to the out-game transitions and the pointer. On
/// every other edition none of it runs and the close button closes the window.
/// </summary>
public sealed class WindowManager : QTL.SingletonMono<WindowManager>, IWindowProcedure
{
    public const string WINDOW_TITLE = "퀼른 고스톱";
    public const float MaximizedAspect = 16f / 9f;

    /// <summary>The out-game frame's transition manager; none until that frame is built, and then it sets this.</summary>
    public static Func<IOutGameSceneManager?> LoadOutGameSceneManager { get; set; } = NoSceneManager;

    [ProcessLong("the handler it guards stays on the process once added")]
    private static bool s_logsUnhandled;

    static WindowManager() => ProcessState.Register(() => LoadOutGameSceneManager = NoSceneManager);

    private static IOutGameSceneManager? NoSceneManager() => null;

    public decimal ratio = WindowSizingRule.Ratio;
    /// <summary>Outer size minus client size; Raylib sizes the client area itself, so both stay 0.</summary>
    public int borderWidth, borderHeight;
    public IOutGameSceneManager? outGameSceneManager;
    public MouseCursorManager? mouseCursorManager;
    private IWindowService? window;
    private (int Width, int Height) previousMinimum;

    private static bool IsPC => QTL_Environment_0.Instance.isQuilnStorePC;

    /// <summary>The manager once it exists, without creating it.</summary>
    public static WindowManager? Current => IsActive ? Instance : null;

    public static void InitManager()
    {
        if (IsPC) Instance?.Init();
    }

    public void Init()
    {
        var scene = UiServices.Navigation.currentSceneName;
        outGameSceneManager = LoadOutGameSceneManager();
        outGameSceneManager?.OnSceneChanged(scene);
        mouseCursorManager ??= MouseCursorManager.Create();
        mouseCursorManager.OnSceneChanged(scene);
        RegisterWindowProc(EngineHost.Current.Services.Window);
        LogUnhandledExceptions();
    }

    private void RegisterWindowProc(IWindowService target)
    {
        // A second start keeps what the first found, so the release still puts the window's own back.
        if (!ReferenceEquals(window, target)) previousMinimum = target.MinimumSize;
        window = target;
        target.Title = WINDOW_TITLE;
        target.MinimumSize = WindowSizingRule.MinimumWindow;
        target.CloseButton = WindowCloseButton.BackKey;
        target.MaximizedAspect = MaximizedAspect;
        target.Procedure = this;
    }

    // In place of the launcher's crash reporter: what nothing caught reaches the log files.
    private static void LogUnhandledExceptions()
    {
        if (s_logsUnhandled) return;
        s_logsUnhandled = true;
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) AppLog.Exception(ex, "unhandled");
            else AppLog.Error("unhandled: " + e.ExceptionObject);
        };
    }

    public WindowRect OnSizing(WindowEdge edge, WindowRect proposed)
    {
        try { return WindowSizingRule.Correct(edge, proposed, borderWidth, borderHeight, ratio); }
        catch (Exception e)
        {
            AppLog.Exception(e, "window sizing");
            return proposed;
        }
    }

    public void OnStateChanged(WindowState state)
    {
        if (state == WindowState.Maximized) UserDefault.SetBool(UserDefault.eKEY_BOOL.IS_MAXIMIZED, true);
        else if (state == WindowState.Restored) UserDefault.SetBool(UserDefault.eKEY_BOOL.IS_MAXIMIZED, false);
    }

    public void OnBeforeSceneChanged(pConst.Move prevScene, pConst.Move nextScene)
    {
        if (IsPC) outGameSceneManager?.OnBeforeSceneChanged(prevScene, nextScene);
    }

    public void OnSceneChanged(string sceneName)
    {
        if (!IsPC) return;
        outGameSceneManager?.OnSceneChanged(sceneName);
        if (mouseCursorManager) mouseCursorManager!.OnSceneChanged(sceneName);
    }

    /// <summary>A toast opened: the window comes to the front.</summary>
    public void NotifyTask()
    {
        if (IsPC) window?.Focus();
    }

    public static int GetDefaultWindowWidth() => 1280;
    public static int GetDefaultWindowHeight() => 720;

    protected override void OnDestroy()
    {
        if (window is not null && ReferenceEquals(window.Procedure, this))
        {
            window.Procedure = null;
            window.CloseButton = WindowCloseButton.CloseWindow;
            window.MaximizedAspect = null;
            window.MinimumSize = previousMinimum;
        }
        window = null;
        outGameSceneManager = null;
        mouseCursorManager = null;
    }
}
