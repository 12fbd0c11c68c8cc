namespace Matgo.Engine;

/// <summary>Scenes of the current host: a registry of named builders and the loaded instances.</summary>
public static class SceneManager
{
    private static SceneRuntime Rt => EngineHost.Current.Scenes;

    /// <summary>Registers (or replaces) the builder of a scene. The builder creates the scene's objects.</summary>
    public static void Register(string name, Action<Scene> builder) => Rt.Register(name, builder);

    public static bool IsRegistered(string name) => Rt.IsRegistered(name);

    /// <summary>
    /// Loads a registered scene. Between frames it happens at once; during a frame, at the end of it.
    /// Throws when the name is not registered.
    /// </summary>
    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => Rt.Load(name, mode);

    /// <summary>
    /// Starts loading a registered scene. Each frame the operation advances; with
    /// <see cref="AsyncOperation.AllowSceneActivation"/> false it holds at progress 0.9 until allowed,
    /// and the scene is built in the first frame after that.
    /// </summary>
    public static SceneLoadOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => Rt.LoadAsync(name, mode);

    /// <summary>Unloads a loaded scene at the start of the next frame. The only loaded scene cannot be unloaded.</summary>
    public static SceneUnloadOperation UnloadSceneAsync(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return Rt.UnloadAsync(scene);
    }

    public static SceneUnloadOperation UnloadSceneAsync(string name)
    {
        var scene = Rt.GetByName(name) ?? new Scene(name);
        return Rt.UnloadAsync(scene);
    }

    /// <summary>The scene new objects go into.</summary>
    public static Scene GetActiveScene() => Rt.ActiveScene;

    public static bool SetActiveScene(Scene scene) => Rt.SetActive(scene);

    public static Scene? GetSceneByName(string name) => Rt.GetByName(name);

    /// <summary>Loaded scenes, not counting the scene of kept objects.</summary>
    public static int SceneCount => Rt.Loaded.Count;

    public static Scene GetSceneAt(int index) => Rt.Loaded[index];

    /// <summary>The scene that holds objects kept across loads.</summary>
    public static Scene KeptScene => Rt.Kept;

    /// <summary>Loaded scenes, then the kept scene, in the order searches and drawing walk them.</summary>
    public static IEnumerable<Scene> AllScenes => Rt.AllScenes;

    /// <summary>Frames the loading stage of an asynchronous load takes before progress reaches 0.9.</summary>
    public static int LoadFrames
    {
        get => Rt.LoadFrames;
        set => Rt.LoadFrames = Math.Max(1, value);
    }

    /// <summary>Raised after a scene is built and its objects woke up (before their Start).</summary>
    public static event Action<Scene, LoadSceneMode>? SceneLoaded
    {
        add => Rt.SceneLoaded += value;
        remove => Rt.SceneLoaded -= value;
    }

    public static event Action<Scene>? SceneUnloaded
    {
        add => Rt.SceneUnloaded += value;
        remove => Rt.SceneUnloaded -= value;
    }

    /// <summary>Old (null when it was unloaded) and new active scene.</summary>
    public static event Action<Scene?, Scene>? ActiveSceneChanged
    {
        add => Rt.ActiveSceneChanged += value;
        remove => Rt.ActiveSceneChanged -= value;
    }
}
