/*
 * Loads and unloads scenes along two paths that meet in LoadNow and UnloadNow. Load acts at once,
 * or queues the request while a frame runs or a scene is being built, for RunPendingLoads to take
 * later. LoadAsync and UnloadAsync add operations to a list that StepOperations advances from the
 * frame after the request. Both paths change the same loaded list, whose order decides which scene
 * searches reach first and which one becomes active when the active scene goes.
 */
namespace Matgo.Engine;

/// <summary>The scenes of one host: the registry of builders, what is loaded, and pending loads.</summary>
internal sealed class SceneRuntime
{
    private readonly EngineHost _host;
    /// <summary>
    /// Names are case-sensitive, unlike resource paths: "Menu" and "menu" are two scenes.
    /// </summary>
    private readonly Dictionary<string, Action<Scene>> _registry = new(StringComparer.Ordinal);
    private readonly List<Scene> _loaded = new();
    private readonly List<(AsyncOperation Op, int RequestFrame)> _ops = new();
    private readonly List<(string Name, LoadSceneMode Mode)> _pendingLoads = new();
    private Scene? _active;
    private Scene? _building;

    public SceneRuntime(EngineHost host)
    {
        _host = host;
        // Kept counts as loaded but is not put in _loaded, so a single load, which unloads what
        // that list holds, leaves its objects alone.
        Kept = new Scene("Kept", kept: true) { IsLoaded = true };
        // Gives the host an active scene before anything is loaded; being in _loaded, it is
        // unloaded by the first single load.
        var initial = new Scene("") { IsLoaded = true };
        _loaded.Add(initial);
        _active = initial;
    }

    public Scene Kept { get; }

    /// <summary>Frames the loading stage of an asynchronous load takes before it reaches 0.9.</summary>
    public int LoadFrames { get; set; } = 1;

    public event Action<Scene, LoadSceneMode>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;
    public event Action<Scene?, Scene>? ActiveSceneChanged;

    /// <summary>
    /// The scene being built comes first, so during an additive build this differs from
    /// ActiveScene.
    /// </summary>
    public Scene CreationScene => _building ?? _active ?? Kept;

    /// <summary>
    /// Falls back to Kept while a single load has removed the last old scene and not yet activated
    /// the new one, as a SceneUnloaded handler may see.
    /// </summary>
    public Scene ActiveScene => _active ?? Kept;

    public IReadOnlyList<Scene> Loaded => _loaded;

    /// <summary>Loaded scenes, then the kept scene: the order searches and drawing walk.</summary>
    public IEnumerable<Scene> AllScenes
    {
        get
        {
            // Walks the live list: loading or unloading a scene while a caller is still among
            // these makes its next step throw.
            foreach (var s in _loaded) yield return s;
            yield return Kept;
        }
    }

    public void Register(string name, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(builder);
        _registry[name] = builder;
    }

    public bool IsRegistered(string name) => _registry.ContainsKey(name);

    public Scene? GetByName(string name)
    {
        foreach (var s in _loaded) if (s.Name == name) return s;
        return null;
    }

    public bool SetActive(Scene scene)
    {
        // A scene under construction is already in _loaded, so its own builder may make it active;
        // an unloaded one is refused.
        if (!scene.IsLoaded || scene.IsKept || !_loaded.Contains(scene)) return false;
        if (ReferenceEquals(scene, _active)) return true;
        var old = _active;
        _active = scene;
        Raise(() => ActiveSceneChanged?.Invoke(old, scene), "ActiveSceneChanged");
        return true;
    }

    private void CheckRegistered(string name)
    {
        if (!_registry.ContainsKey(name)) throw new InvalidOperationException($"Scene \"{name}\" is not registered.");
    }

    /// <summary>
    /// Loads now when called between frames; during a frame (or while a scene is being built) the load
    /// happens at the end of the frame, after the deferred destroys, so no callback sees its own scene
    /// vanish under it.
    /// </summary>
    public void Load(string name, LoadSceneMode mode)
    {
        CheckRegistered(name);
        // The name was checked above, so a wrong one throws at the caller and not later, when the
        // queue is run.
        if (_host.InFrame || _building is not null) { _pendingLoads.Add((name, mode)); return; }
        LoadNow(name, mode);
        // Loads the builder asked for were queued because _building was set; they run now that it
        // is clear.
        RunPendingLoads();
    }

    public SceneLoadOperation LoadAsync(string name, LoadSceneMode mode)
    {
        CheckRegistered(name);
        var op = new SceneLoadOperation(name, mode);
        _ops.Add((op, _host.FrameCount));
        return op;
    }

    public SceneUnloadOperation UnloadAsync(Scene scene)
    {
        var op = new SceneUnloadOperation(scene);
        if (!scene.IsLoaded || scene.IsKept || !_loaded.Contains(scene))
        {
            // The operation comes back already done, so a routine that yields it goes on and a
            // Completed handler added later still runs.
            op.Fail($"Scene \"{scene.Name}\" is not loaded or cannot be unloaded.");
            return op;
        }
        if (_loaded.Count == 1)
        {
            op.Fail($"Scene \"{scene.Name}\" is the only loaded scene.");
            return op;
        }
        _ops.Add((op, _host.FrameCount));
        return op;
    }

    /// <summary>The start-of-frame step of asynchronous operations.</summary>
    public void StepOperations()
    {
        bool loadBlocked = false;
        int frame = _host.FrameCount;
        for (int i = 0; i < _ops.Count; i++)
        {
            var (op, requested) = _ops[i];
            // Skips requests made in this same frame, including those added by callbacks while
            // this loop runs.
            if (requested >= frame) continue;
            if (op is SceneUnloadOperation u)
            {
                _ops.RemoveAt(i--);
                if (!u.Scene.IsLoaded) { u.Fail($"Scene \"{u.Scene.Name}\" was already unloaded."); continue; }
                // Checked again because the count may have dropped since the request: with two
                // scenes both asked to unload in one frame, the first goes and the second fails
                // here.
                if (_loaded.Count == 1) { u.Fail($"Scene \"{u.Scene.Name}\" is the only loaded scene."); continue; }
                UnloadNow(u.Scene);
                u.Finish();
                continue;
            }
            var load = (SceneLoadOperation)op;
            if (loadBlocked) continue;
            if (load.FramesLoaded < LoadFrames)
            {
                load.FramesLoaded++;
                // With LoadFrames at 3, progress goes 0.3, 0.6, 0.9; with 1 it reaches 0.9 at once
                // and, if activation is allowed, the scene is built in this same step.
                load.Progress = 0.9f * load.FramesLoaded / Math.Max(1, LoadFrames);
            }
            if (load.FramesLoaded < LoadFrames || !load.AllowSceneActivation)
            {
                // Loads finish in the order requested: one still loading or held back stops the
                // later ones from advancing, while unloads further down the list still run.
                loadBlocked = true;
                continue;
            }
            _ops.RemoveAt(i--);
            load.Scene = LoadNow(load.SceneName, load.Mode);
            load.Finish();
        }
    }

    /// <summary>The end-of-frame step: loads asked for during the frame.</summary>
    public void RunPendingLoads()
    {
        while (_pendingLoads.Count > 0 && _building is null)
        {
            var (name, mode) = _pendingLoads[0];
            // Removed before it runs, since a SceneLoaded handler that calls Load can enter this
            // loop again and would repeat the entry.
            _pendingLoads.RemoveAt(0);
            LoadNow(name, mode);
        }
    }

    private Scene LoadNow(string name, LoadSceneMode mode)
    {
        // Looked up when the load runs, so a builder replaced after the request is the one used;
        // entries are not removed, so the key is still there.
        var builder = _registry[name];
        var scene = new Scene(name) { IsLoaded = true };
        var outer = _building;
        _building = scene;
        _host.Lifecycle.BeginBuild();
        try
        {
            // Iterates over a copy because UnloadNow removes each scene from _loaded.
            if (mode == LoadSceneMode.Single)
                foreach (var old in _loaded.ToArray()) UnloadNow(old);
            _loaded.Add(scene);
            TreeVersion.BumpOrder();
        DrawMarks.ChangedEverywhere();
            if (mode == LoadSceneMode.Single || _active is null)
            {
                // After a single load's unloads _active is normally null, so handlers get null as
                // the old scene.
                var oldActive = _active is { IsLoaded: true } ? _active : null;
                _active = scene;
                Raise(() => ActiveSceneChanged?.Invoke(oldActive, scene), "ActiveSceneChanged");
            }
            // A builder that throws is only logged: the scene stays loaded with whatever it had
            // created, and an asynchronous load still finishes as a success.
            try { builder(scene); }
            catch (Exception e) { EngineLog.Error(e, $"Building scene \"{name}\""); }
        }
        finally
        {
            _building = outer;
            _host.Lifecycle.EndBuild();
            _host.Lifecycle.CompactIfNeeded();
        }
        // Raised after _building is restored and the build is closed, so a handler that calls Load
        // between frames gets its scene at once.
        Raise(() => SceneLoaded?.Invoke(scene, mode), "SceneLoaded");
        return scene;
    }

    private void UnloadNow(Scene scene)
    {
        // OnDestroy may create objects in the scene going away; take those too, a few rounds at most.
        for (int round = 0; round < 8 && scene.RootList.Count > 0; round++)
            foreach (var root in scene.RootList.ToArray()) _host.Lifecycle.DestroyNow(root);
        scene.RootList.Clear();
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        TreeVersion.BumpOrder();
        DrawMarks.ChangedEverywhere();
        // The longest-loaded scene takes over: with A, B, C loaded and B active, unloading B makes
        // A active.
        if (ReferenceEquals(_active, scene)) _active = _loaded.Count > 0 ? _loaded[0] : null;
        _host.Lifecycle.CompactIfNeeded();
        // In a single load this runs while the new scene is marked as building, so a Load made by
        // a handler is queued.
        Raise(() => SceneUnloaded?.Invoke(scene), "SceneUnloaded");
    }

    public void Keep(SceneObject root)
    {
        if (root.Scene.IsKept || root.Transform.Parent is not null) return;
        // Taken out of the old list while root.Scene still names the old scene, before the tree is
        // moved to Kept.
        root.Scene.RootList.Remove(root);
        Kept.RootList.Add(root);
        root.SetSceneRecursive(Kept);
        TreeVersion.BumpOrder();
        DrawMarks.ChangedEverywhere();
    }

    public T? FindFirst<T>(bool includeInactive) where T : class
    {
        foreach (var scene in AllScenes)
            foreach (var root in scene.RootList)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null) return found;
            }
        return null;
    }

    public T[] FindAll<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var scene in AllScenes)
            foreach (var root in scene.RootList)
                root.CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public SceneObject? FindByName(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        int slash = nameOrPath.IndexOf('/');
        foreach (var scene in AllScenes)
            foreach (var root in scene.RootList)
            {
                if (root.DestroyedFlag || !root.ActiveInHierarchy) continue;
                // For "A/B/C" a root must be named A, and "B/C" is looked up beneath it; a missing
                // or inactive target moves the search to the next root.
                if (slash >= 0)
                {
                    if (root.Name != nameOrPath[..slash]) continue;
                    var t = root.Transform.Find(nameOrPath[(slash + 1)..]);
                    if (t is not null && t.SceneObject.ActiveInHierarchy) return t.SceneObject;
                }
                else
                {
                    var found = FindActiveByName(root, nameOrPath);
                    if (found is not null) return found;
                }
            }
        return null;
    }

    /// <summary>
    /// Depth first, a parent before its children; an inactive or destroyed object ends the search
    /// of its whole branch.
    /// </summary>
    private static SceneObject? FindActiveByName(SceneObject o, string name)
    {
        if (o.DestroyedFlag || !o.ActiveInHierarchy) return null;
        if (o.Name == name) return o;
        foreach (var child in o.Transform.Children)
        {
            var found = FindActiveByName(child.SceneObject, name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Logs a handler's exception so the load or unload around it still completes; handlers after
    /// the one that threw are not called.
    /// </summary>
    private static void Raise(Action raise, string what)
    {
        try { raise(); }
        catch (Exception e) { EngineLog.Error(e, what); }
    }
}
