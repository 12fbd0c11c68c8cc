namespace Matgo.Engine;

/// <summary>
/// The one entry point a host (the Raylib window, a headless test, a benchmark) drives: it sets the
/// screen size, then calls <see cref="Frame"/> once a frame and draws <see cref="DrawList"/>.
/// Creating a host makes it <see cref="Current"/>; the engine's statics (Time, SceneManager, Screen,
/// Resources, Settings) read the current host.
/// </summary>
public sealed class EngineHost
{
    private static EngineHost? _current;

    private readonly List<Action> _frameTicks = new();
    private readonly Dictionary<Type, object> _extensions = new();

    public EngineServices Services { get; }
    public DrawList DrawList { get; } = new();
    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }

    internal FrameClock Clock { get; } = new();
    internal Lifecycle Lifecycle { get; }
    internal SceneRuntime Scenes { get; }
    internal RoutineRunner Routines { get; }
    internal AudioRuntime Audio { get; }

    /// <summary>The resources folder of this host.</summary>
    public ResourceStore Resources { get; } = new();

    /// <summary>The per-user settings, "settings.json" under the data directory (read on first use).</summary>
    public SettingsStore Settings => _settings ??= new SettingsStore(Path.Combine(Services.DataDirectory, "settings.json"));

    /// <summary>Dots per inch of the display.</summary>
    public float Dpi { get; set; }

    internal int SleepTimeout { get; set; } = 0;

    private SettingsStore? _settings;

    // The thread that runs the frames: the one that made the host until a frame runs, then the last frame's.
    private int _frameThread = Environment.CurrentManagedThreadId;

    /// <summary>Starts the error line logged when an object is made off the thread that runs the frames.</summary>
    public const string OffThreadLine = "Made off the frame thread: ";

    /// <summary>Whether the caller runs on the thread that runs this host's frames (the only one that may change its world).</summary>
    public bool OnFrameThread => Volatile.Read(ref _frameThread) == Environment.CurrentManagedThreadId;

    public EngineHost(EngineServices services, int screenWidth = 1280, int screenHeight = 720)
    {
        ArgumentNullException.ThrowIfNull(services);
        Services = services;
        SetScreenSize(screenWidth, screenHeight);
        Lifecycle = new Lifecycle(this);
        Scenes = new SceneRuntime(this);
        Routines = new RoutineRunner(this);
        Audio = new AudioRuntime(this);
        Dpi = services.Dpi > 0 ? services.Dpi : 96f;
        _current = this;
    }

    /// <summary>The host the engine's statics and <c>new SceneObject(..)</c> use.</summary>
    public static EngineHost Current
    {
        get => _current ?? throw new InvalidOperationException("No engine host is running; create an EngineHost first.");
        set => _current = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static EngineHost? CurrentOrNull => _current;

    /// <summary>Frames run so far; inside a frame, the number of that frame.</summary>
    public int FrameCount => Clock.FrameCount;

    /// <summary>True while <see cref="Frame"/> runs.</summary>
    public bool InFrame { get; private set; }

    public bool IsPaused { get; private set; }
    public bool IsFocused { get; private set; } = true;

    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    /// <summary>
    /// Runs one frame: clocks; asynchronous scene operations; UI input; Start of behaviours created
    /// before this frame; Update; routines; frame ticks (tweens); LateUpdate; deferred destroys;
    /// scene loads asked for during the frame; the draw list; end-of-frame routines, then the destroys
    /// and loads they asked for; audio (delayed plays, then the backend).
    /// </summary>
    public void Frame(float realDeltaSeconds, in InputSnapshot input)
    {
        if (InFrame) throw new InvalidOperationException("Frame is not re-entrant.");
        var previous = _current;
        _current = this;
        Volatile.Write(ref _frameThread, Environment.CurrentManagedThreadId);
        InFrame = true;
        try
        {
            Clock.Advance(realDeltaSeconds);
            Scenes.StepOperations();
            try { UiStage.ProcessInput(this, input); }
            catch (Exception e) { EngineLog.Error(e, "UI input"); }
            Lifecycle.RunStart(Clock.FrameCount);
            Lifecycle.RunUpdate();
            Routines.RunFrame();
            RunFrameTicks();
            Lifecycle.RunLateUpdate();
            Lifecycle.FlushDestroys();
            Scenes.RunPendingLoads();
            DrawList.Clear();
            try { UiStage.BuildDrawList(this, DrawList); }
            catch (Exception e) { EngineLog.Error(e, "Building the draw list"); }
            Routines.RunEndOfFrame();
            Lifecycle.FlushDestroys();
            Scenes.RunPendingLoads();
            Audio.Update(Clock.UnscaledDeltaTime);
        }
        finally
        {
            InFrame = false;
            if (previous is not null && !ReferenceEquals(previous, this)) _current = previous;
        }
    }

    /// <summary>True while <see cref="Shutdown"/> tears the world down.</summary>
    public bool IsShuttingDown { get; private set; }

    /// <summary>
    /// Ends the run: destroys every object of the loaded scenes (in load order), then the kept ones,
    /// each root the usual way (OnDisable over its subtree, then OnDestroy); their routines stop with
    /// them and every tween is killed; then the settings are saved and the host stops being current.
    /// The host is current while the callbacks run, so they can still use the engine's statics.
    /// </summary>
    public void Shutdown()
    {
        if (InFrame) throw new InvalidOperationException("Shutdown cannot run inside a frame.");
        if (IsShuttingDown) return;
        var previous = _current;
        _current = this;
        IsShuttingDown = true;
        try
        {
            // A failing teardown must not cost the user's settings.
            try { Lifecycle.DestroyAll(Scenes.AllScenes); }
            catch (Exception e) { EngineLog.Error(e, "Destroying the objects at shutdown"); }
            try { UiSystem.For(this).Tweens.KillAll(); }
            catch (Exception e) { EngineLog.Error(e, "Killing tweens at shutdown"); }
            _settings?.Save();
        }
        finally
        {
            IsShuttingDown = false;
            _current = previous is null || ReferenceEquals(previous, this) ? null : previous;
        }
    }

    /// <summary>Runs <paramref name="tick"/> once a frame after the routines and before LateUpdate (the tween step).</summary>
    public void AddFrameTick(Action tick)
    {
        ArgumentNullException.ThrowIfNull(tick);
        _frameTicks.Add(tick);
    }

    public void RemoveFrameTick(Action tick) => _frameTicks.Remove(tick);

    private void RunFrameTicks()
    {
        for (int i = 0; i < _frameTicks.Count; i++)
        {
            try { _frameTicks[i](); }
            catch (Exception e) { EngineLog.Error(e, "Frame tick"); }
        }
    }

    /// <summary>
    /// Reports an object made on another thread once frames run: the host's lists are no one's but the
    /// frame thread's, and a frame walking them beside that change finds an empty slot. The line names
    /// the maker's stack, so the fault is found where it is made and not in a later frame.
    /// </summary>
    internal void CheckFrameThread(SceneObject owner, Component? added = null)
    {
        if (OnFrameThread || FrameCount == 0) return;
        var what = added is null ? $"the object \"{owner.Name}\"" : $"a {added.GetType().Name} on \"{owner.Name}\"";
        EngineLog.Error($"{OffThreadLine}{what} on thread {Environment.CurrentManagedThreadId}, while thread {Volatile.Read(ref _frameThread)} runs the frames\n{Environment.StackTrace}");
    }

    /// <summary>State of an engine subsystem kept per host (created on first use).</summary>
    internal T Extension<T>() where T : class, new()
    {
        if (!_extensions.TryGetValue(typeof(T), out var value)) _extensions[typeof(T)] = value = new T();
        return (T)value;
    }

    /// <summary>
    /// Starts a build batch: behaviours added until the matching <see cref="EndBuild"/> get Awake and
    /// OnEnable together at its end, once the tree is assembled (as templates and scene builders do).
    /// </summary>
    public void BeginBuild() => Lifecycle.BeginBuild();

    public void EndBuild() => Lifecycle.EndBuild();

    public void SetFocus(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        Lifecycle.BroadcastFocus(focused);
    }

    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        Lifecycle.BroadcastPause(paused);
        if (paused) _settings?.Save();
    }
}
