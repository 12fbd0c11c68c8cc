using System.Numerics;

namespace Matgo.Engine;

/// <summary>
/// Place of an object in the tree and in 2D space: local position (Z only orders, it is not
/// projected), rotation in degrees about Z, scale, parent, children and sibling order. The UI's
/// rect transform derives from this class.
/// </summary>
public class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;
    // The world matrix is kept until a setter above or the parent chain changes it. Invariant: a
    // dirty transform has only dirty descendants, so marking stops at the first dirty one.
    private Matrix3x2 _world;
    private bool _worldDirty = true;

    protected internal Transform(SceneObject owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        Attach(owner);
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { if (_localPosition != value) { _localPosition = value; LocalChanged(); } }
    }

    /// <summary>Degrees about Z.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set { if (_localRotation != value) { _localRotation = value; LocalChanged(); } }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { if (_localScale != value) { _localScale = value; LocalChanged(); } }
    }

    /// <summary>The local placement as a 2D matrix (scale, then rotate, then translate).</summary>
    public virtual Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(_localScale.X, _localScale.Y)
        * Matrix3x2.CreateRotation(_localRotation * (MathF.PI / 180f))
        * Matrix3x2.CreateTranslation(_localPosition.X, _localPosition.Y);

    public Matrix3x2 LocalToWorld
    {
        get
        {
            if (_worldDirty)
            {
                _world = _parent is null ? LocalMatrix : LocalMatrix * _parent.LocalToWorld;
                _worldDirty = false;
            }
            return _world;
        }
    }

    /// <summary>Marks the world placement of this transform and everything below it for recomputing.</summary>
    protected internal void InvalidateWorld()
    {
        TreeVersion.Bump();
        DrawMarks.Changed(OwnerOrNull);
        MarkWorldDirty();
    }

    private void MarkWorldDirty()
    {
        if (_worldDirty) return;
        _worldDirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkWorldDirty();
    }

    private void LocalChanged()
    {
        InvalidateWorld();
        OnLocalChanged();
    }

    public Vector3 Position
    {
        get
        {
            var p = Vector2.Transform(new Vector2(_localPosition.X, _localPosition.Y), _parent?.LocalToWorld ?? Matrix3x2.Identity);
            return new Vector3(p, _localPosition.Z + (_parent?.WorldZ ?? 0f));
        }
        set
        {
            if (_parent is null) { LocalPosition = value; return; }
            var local = _parent.InverseTransformPoint(value);
            LocalPosition = local;
        }
    }

    private float WorldZ
    {
        get
        {
            float z = 0;
            for (var t = this; t is not null; t = t._parent) z += t._localPosition.Z;
            return z;
        }
    }

    /// <summary>World rotation in degrees about Z.</summary>
    public float Rotation
    {
        get => _localRotation + (_parent?.Rotation ?? 0f);
        set => LocalRotation = value - (_parent?.Rotation ?? 0f);
    }

    /// <summary>World scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _localScale * _parent.LossyScale;

    public Vector3 TransformPoint(Vector3 local)
    {
        var p = Vector2.Transform(new Vector2(local.X, local.Y), LocalToWorld);
        return new Vector3(p, local.Z + WorldZ);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        if (!Matrix3x2.Invert(LocalToWorld, out var inv)) return Vector3.Zero;
        var p = Vector2.Transform(new Vector2(world.X, world.Y), inv);
        return new Vector3(p, world.Z - WorldZ);
    }

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int ChildCount => _children.Count;
    public IReadOnlyList<Transform> Children => _children;
    public Transform GetChild(int index) => _children[index];

    /// <summary>Index among the parent's children, or among the scene's root objects for a root.</summary>
    public int SiblingIndex
    {
        get => _parent is not null ? _parent._children.IndexOf(this) : SceneObject.Scene.RootList.IndexOf(SceneObject);
        set => MoveSibling(value);
    }

    public void SetAsFirstSibling() => MoveSibling(0);
    public void SetAsLastSibling() => MoveSibling(int.MaxValue);

    public bool IsChildOf(Transform? ancestor)
    {
        for (var t = this; t is not null; t = t._parent)
            if (ReferenceEquals(t, ancestor)) return true;
        return false;
    }

    /// <summary>Finds a descendant by a path of names separated by '/' ("Panel/Title").</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var t = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in t._children)
                if (!c.DestroyedFlag && c.SceneObject.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>
    /// Moves this object under <paramref name="parent"/> (null: to the root of its scene), as the last
    /// child. With <paramref name="worldPositionStays"/> the world placement is kept.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (DestroyedFlag) return;
        if (parent is not null && (parent.DestroyedFlag || parent.IsChildOf(this)))
        {
            EngineLog.Warning($"\"{SceneObject.Name}\" cannot be placed under \"{parent.SceneObject.Name}\"");
            return;
        }
        if (ReferenceEquals(parent, _parent)) return;

        Vector3 worldPos = default, worldScale = default;
        float worldRot = 0;
        if (worldPositionStays) { worldPos = Position; worldRot = Rotation; worldScale = LossyScale; }

        var oldParent = _parent;
        if (oldParent is not null) oldParent._children.Remove(this);
        else SceneObject.Scene.RootList.Remove(SceneObject);

        _parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
            if (!ReferenceEquals(parent.SceneObject.Scene, SceneObject.Scene)) SceneObject.SetSceneRecursive(parent.SceneObject.Scene);
        }
        else SceneObject.Scene.RootList.Add(SceneObject);

        if (worldPositionStays)
        {
            var ps = _parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            _localRotation = worldRot - (_parent?.Rotation ?? 0f);
            _localPosition = _parent is null ? worldPos : _parent.InverseTransformPoint(worldPos);
        }
        InvalidateWorld();
        TreeVersion.BumpOrder();
        DrawMarks.ChangedBelow(oldParent?.SceneObject);
        if (worldPositionStays) OnLocalChanged();

        Host.Lifecycle.RefreshActive(SceneObject);
        OnParentChanged();
        oldParent?.OnChildrenChanged();
        parent?.OnChildrenChanged();
    }

    /// <summary>Called after this transform moved to another parent.</summary>
    protected internal virtual void OnParentChanged() { }

    /// <summary>Called after a child was added, removed or reordered.</summary>
    protected internal virtual void OnChildrenChanged() { }

    /// <summary>Called after the local position, rotation or scale changed.</summary>
    protected virtual void OnLocalChanged() { }

    internal void RemoveChildForDestroy(Transform child)
    {
        _children.Remove(child);
        TreeVersion.BumpOrder();
        DrawMarks.ChangedBelow(OwnerOrNull);
    }

    internal void DetachForDestroy()
    {
        TreeVersion.BumpOrder();
        var parent = _parent;
        if (parent is not null)
        {
            parent._children.Remove(this);
            _parent = null;
            DrawMarks.ChangedBelow(parent.OwnerOrNull);
            parent.OnChildrenChanged();
        }
        else SceneObject.Scene.RootList.Remove(SceneObject);
    }

    private void MoveSibling(int index)
    {
        if (DestroyedFlag) return;
        TreeVersion.BumpOrder();
        DrawMarks.ChangedBelow(_parent?.OwnerOrNull);
        if (_parent is not null)
        {
            var list = _parent._children;
            int from = list.IndexOf(this);
            index = Math.Clamp(index, 0, list.Count - 1);
            if (from == index) return;
            list.RemoveAt(from);
            list.Insert(index, this);
            _parent.OnChildrenChanged();
        }
        else
        {
            var list = SceneObject.Scene.RootList;
            int from = list.IndexOf(SceneObject);
            index = Math.Clamp(index, 0, list.Count - 1);
            if (from == index) return;
            list.RemoveAt(from);
            list.Insert(index, SceneObject);
        }
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;
}
