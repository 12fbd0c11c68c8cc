namespace Matgo.Engine;

/// <summary>Behaviour or data attached to one <see cref="SceneObject"/>.</summary>
public abstract class Component : EngineObject
{
    private SceneObject? _owner;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => _owner ?? throw new InvalidOperationException("The component is not attached to an object.");

    public Transform Transform => SceneObject.Transform;

    /// <summary>A component shares its object's name.</summary>
    public override string Name
    {
        get => _owner?.Name ?? base.Name;
        set { if (_owner is null) base.Name = value; else _owner.Name = value; }
    }

    internal EngineHost Host => SceneObject.Host;

    internal bool IsAttached => _owner is not null;

    internal void Attach(SceneObject owner)
    {
        if (_owner is not null) throw new InvalidOperationException("A component belongs to one object only.");
        _owner = owner;
    }

    /// <summary>The object this component is attached to, or null before it is.</summary>
    internal SceneObject? OwnerOrNull => _owner;

    /// <summary>Sets a field the UI walk reads: the tree's version moves and the object draws afresh.</summary>
    internal void SetDrawn<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        TreeVersion.BumpLayout();
        DrawMarks.Changed(_owner);
    }

    /// <summary>The object draws afresh: for a change that moves no version (a colour, a fill).</summary>
    internal void Redraw() => DrawMarks.Changed(_owner);

    /// <summary>Called on a copy once its fields are copied from <paramref name="original"/>, before it wakes up.</summary>
    internal virtual void OnCopied(Component original) { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
}
