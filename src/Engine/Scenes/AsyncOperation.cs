namespace Matgo.Engine;

/// <summary>
/// Work that finishes on a later frame (a scene load or unload). A routine can yield it to wait
/// until <see cref="IsDone"/>.
/// </summary>
public class AsyncOperation
{
    private Action<AsyncOperation>? _completed;

    public float Progress { get; internal set; }
    public bool IsDone { get; private set; }

    /// <summary>
    /// For a scene load: while false the load stops at progress 0.9 and the scene is not built. Other
    /// operations ignore it.
    /// </summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Raised once when done; a handler added after that runs at once.</summary>
    public event Action<AsyncOperation>? Completed
    {
        add
        {
            if (value is null) return;
            if (IsDone) Invoke(value);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    /// <summary>Why the operation failed; null when it succeeded or is still running.</summary>
    public string? Error { get; private set; }

    internal void Fail(string error)
    {
        if (IsDone) return;
        Error = error;
        EngineLog.Warning(error);
        FinishCore(Progress);
    }

    internal void Finish() => FinishCore(1f);

    private void FinishCore(float progress)
    {
        if (IsDone) return;
        Progress = progress;
        IsDone = true;
        var handlers = _completed;
        _completed = null;
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList()) Invoke((Action<AsyncOperation>)h);
    }

    private void Invoke(Action<AsyncOperation> handler)
    {
        try { handler(this); }
        catch (Exception e) { EngineLog.Error(e, "Completion handler of an operation"); }
    }
}

/// <summary>An asynchronous scene load.</summary>
public sealed class SceneLoadOperation : AsyncOperation
{
    internal SceneLoadOperation(string sceneName, LoadSceneMode mode)
    {
        SceneName = sceneName;
        Mode = mode;
    }

    public string SceneName { get; }
    public LoadSceneMode Mode { get; }

    /// <summary>The scene once it has been built.</summary>
    public Scene? Scene { get; internal set; }

    internal int FramesLoaded;
}

/// <summary>An asynchronous scene unload.</summary>
public sealed class SceneUnloadOperation : AsyncOperation
{
    internal SceneUnloadOperation(Scene scene) => Scene = scene;
    public Scene Scene { get; }
}
