namespace Matgo.Engine;

/// <summary>
/// A named node of the object tree with its components. <c>new SceneObject("name")</c> creates it as a
/// root of the scene being built, or else of the active scene, of the current host.
/// </summary>
public partial class SceneObject : EngineObject
{
    internal readonly List<Component> ComponentList = new(4);
    internal bool ActiveSelfFlag = true;
    internal bool ActiveInHierarchyFlag = true;
    private Scene _scene = null!;

    // What the draw-list build knows of this object: when it or something below it last changed, and
    // what it drew then (see DrawMarks).
    internal long DrawSelfStamp, DrawBelowStamp;
    internal DrawnSubtree? Drawn;

    internal EngineHost Host { get; }

    public SceneObject() : this("SceneObject", false) { }

    public SceneObject(string name) : this(name, false) { }

    /// <summary>With <paramref name="ui"/> the object gets the UI's rect transform.</summary>
    public SceneObject(string name, bool ui)
    {
        Host = EngineHost.Current;
        Name = name;
        Host.CheckFrameThread(this);
        Transform? t = null;
        if (ui) CreateUiTransform(this, ref t);
        Init(t ?? new Transform(this));
    }

    /// <summary>Creates the object with a transform made by <paramref name="transformFactory"/>.</summary>
    public SceneObject(string name, Func<SceneObject, Transform> transformFactory)
    {
        ArgumentNullException.ThrowIfNull(transformFactory);
        Host = EngineHost.Current;
        Name = name;
        Host.CheckFrameThread(this);
        Init(transformFactory(this));
    }

    /// <summary>The UI supplies its rect transform here.</summary>
    static partial void CreateUiTransform(SceneObject owner, ref Transform? transform);

    private void Init(Transform transform)
    {
        if (!ReferenceEquals(transform.SceneObject, this)) throw new InvalidOperationException("The transform belongs to another object.");
        Transform = transform;
        ComponentList.Add(transform);
        var scene = Host.Scenes.CreationScene;
        _scene = scene;
        scene.RootList.Add(this);
        TreeVersion.BumpOrder();
        Host.Lifecycle.Created(this);
    }

    public Transform Transform { get; private set; } = null!;

    /// <summary>The scene this object belongs to (the kept scene once it is kept across loads).</summary>
    public Scene Scene => _scene;

    public bool ActiveSelf => ActiveSelfFlag;

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy => ActiveInHierarchyFlag && !DestroyedFlag;

    public IReadOnlyList<Component> Components => ComponentList;

    public void SetActive(bool active)
    {
        if (DestroyedFlag || ActiveSelfFlag == active) return;
        ActiveSelfFlag = active;
        Host.Lifecycle.RefreshActive(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponentCore(new T());

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || typeof(Transform).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} cannot be added as a component.", nameof(type));
        return AddComponentCore((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Attaches a component copied by <see cref="ObjectCopier"/>.</summary>
    internal void AttachCopied(Component component) => AddComponentCore(component);

    private Component AddComponentCore(Component component)
    {
        if (DestroyedFlag) throw new InvalidOperationException($"\"{Name}\" has been destroyed.");
        if (component is Transform) throw new InvalidOperationException("An object has exactly one transform.");
        Host.CheckFrameThread(this, component);
        component.Attach(this);
        ComponentList.Add(component);
        if (component is Behaviour b) Host.Lifecycle.Added(b);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
            if (!c.DestroyedFlag && c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in ComponentList)
            if (!c.DestroyedFlag && c is T t) list.Add(t);
        return list.ToArray();
    }

    /// <summary>Searches this object and then its descendants depth first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (DestroyedFlag || (!includeInactive && !ActiveInHierarchy)) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (DestroyedFlag || (!includeInactive && !ActiveInHierarchy)) return;
        foreach (var c in ComponentList)
            if (!c.DestroyedFlag && c is T t) list.Add(t);
        foreach (var child in Transform.Children) child.SceneObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>Searches this object and then its parents.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>An active object by name, or by path from a root ("Canvas/Panel"), over the loaded scenes.</summary>
    public static SceneObject? Find(string nameOrPath) => EngineHost.Current.Scenes.FindByName(nameOrPath);

    internal void SetSceneRecursive(Scene scene)
    {
        _scene = scene;
        foreach (var child in Transform.Children) child.SceneObject.SetSceneRecursive(scene);
    }
}
