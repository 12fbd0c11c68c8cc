namespace Matgo.Engine;

public enum LoadSceneMode
{
    /// <summary>Unloads every loaded scene (kept objects stay) and makes the new one active.</summary>
    Single,
    /// <summary>Loads beside the scenes already loaded; the active scene does not change.</summary>
    Additive,
}

/// <summary>One loaded instance of a registered scene: a name and its root objects.</summary>
public sealed class Scene
{
    private static int _nextHandle;

    internal readonly List<SceneObject> RootList = new();

    internal Scene(string name, bool kept = false)
    {
        Name = name;
        IsKept = kept;
        Handle = Interlocked.Increment(ref _nextHandle);
    }

    public string Name { get; }
    public int Handle { get; }
    public bool IsLoaded { get; internal set; }

    /// <summary>The scene that holds objects kept across loads.</summary>
    public bool IsKept { get; }

    public int RootCount => RootList.Count;

    public SceneObject[] GetRootObjects() => RootList.Where(o => !o.DestroyedFlag).ToArray();

    public override string ToString() => Name;
}
