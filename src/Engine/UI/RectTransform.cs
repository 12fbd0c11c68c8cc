using System.Numerics;

namespace Matgo.Engine;

/// <summary>
/// The placement of a UI element: a rectangle relative to its parent's rectangle. Units are canvas
/// units with y growing upwards (as in the screens' design), origin at the parent's pivot. The anchors
/// pick points of the parent rectangle (0..1 per axis); the size is the anchors' span plus
/// <see cref="SizeDelta"/>; the pivot (0..1 of this rectangle) sits at the anchors' reference point
/// plus <see cref="AnchoredPosition"/>. <see cref="Transform.LocalPosition"/> is kept equal to the
/// pivot's place in the parent, so moving either one moves the other.
/// </summary>
public class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private bool _syncing;
    private Matrix3x2? _rootMatrix;
    // The size follows the parent's; kept until this rectangle or one above it changes (NotifySize).
    private Vector2 _size;
    private bool _sizeValid;

    protected internal RectTransform(SceneObject owner) : base(owner) { }

    public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin != value) { _anchorMin = value; Changed(true); } } }
    public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax != value) { _anchorMax = value; Changed(true); } } }
    public Vector2 Pivot { get => _pivot; set { if (_pivot != value) { _pivot = value; Changed(true); } } }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { if (_anchoredPosition != value) { _anchoredPosition = value; Changed(false); } } }
    public Vector2 SizeDelta { get => _sizeDelta; set { if (_sizeDelta != value) { _sizeDelta = value; Changed(true); } } }

    /// <summary>Raised after this rectangle changed size (by its own settings or its parent's).</summary>
    public event Action<RectTransform>? SizeChanged;

    /// <summary>This rectangle in its own space: origin at the pivot, y up.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            if (_sizeValid) return _size;
            var parent = ParentRect;
            var span = parent is null ? Vector2.Zero : (_anchorMax - _anchorMin) * parent.Size;
            _size = span + _sizeDelta;
            _sizeValid = true;
            return _size;
        }
    }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parent = ParentRect;
        var parentSize = parent?.Size ?? Vector2.Zero;
        var d = _sizeDelta;
        if (axis == Axis.Horizontal) d.X = size - (_anchorMax.X - _anchorMin.X) * parentSize.X;
        else d.Y = size - (_anchorMax.Y - _anchorMin.Y) * parentSize.Y;
        SizeDelta = d;
    }

    /// <summary>Fills the parent: anchors at its corners, no extra size, centred.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        Changed(true);
    }

    public RectTransform? ParentRect => Parent as RectTransform;

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - OffsetMin;
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            Changed(true);
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - OffsetMax;
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            Changed(true);
        }
    }

    /// <summary>The four corners in world space (screen pixels): lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners are needed", nameof(corners));
        var r = Rect;
        var m = LocalToWorld;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
    }

    /// <summary>The axis-aligned screen rectangle that holds the four corners.</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>Whether a screen point falls inside this rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        if (!Matrix3x2.Invert(LocalToWorld, out var inv)) return false;
        var p = Vector2.Transform(screen, inv);
        var r = Rect;
        return p.X >= r.X && p.X <= r.XMax && p.Y >= r.Y && p.Y <= r.YMax;
    }

    /// <summary>A screen point in this rectangle's local space (y up, origin at the pivot).</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        if (!Matrix3x2.Invert(LocalToWorld, out var inv)) { local = default; return false; }
        local = Vector2.Transform(screen, inv);
        return true;
    }

    private float _eulerX, _eulerY;

    /// <summary>
    /// Rotation as three angles in degrees: Z turns in the plane (<see cref="Transform.LocalRotation"/>);
    /// X and Y tip the element about the horizontal and vertical axes, seen straight on, so its height or
    /// width shrinks by their cosine (a card turning over: 90 is edge-on, past 90 it shows mirrored).
    /// </summary>
    public Vector3 LocalEulerAngles
    {
        get => new(_eulerX, _eulerY, LocalRotation);
        set
        {
            if (_eulerX != value.X || _eulerY != value.Y)
            {
                _eulerX = value.X;
                _eulerY = value.Y;
                InvalidateWorld();
            }
            LocalRotation = value.Z;
        }
    }

    public override Matrix3x2 LocalMatrix
    {
        get
        {
            var m = Matrix3x2.CreateScale(LocalScale.X, LocalScale.Y) * Matrix3x2.CreateRotation(LocalRotation * (MathF.PI / 180f));
            if (_eulerX != 0 || _eulerY != 0)
                m *= Matrix3x2.CreateScale(MathF.Cos(_eulerY * (MathF.PI / 180f)), MathF.Cos(_eulerX * (MathF.PI / 180f)));
            if (_rootMatrix is { } root) return m * root;
            return m * Matrix3x2.CreateTranslation(LocalPosition.X, LocalPosition.Y);
        }
    }

    /// <summary>
    /// For a root canvas: the canvas-to-screen mapping (flip y, move the origin to the screen's
    /// centre). Set by the canvas every frame.
    /// </summary>
    internal void SetRootMapping(Matrix3x2? mapping)
    {
        if (_rootMatrix == mapping) return;
        _rootMatrix = mapping;
        InvalidateWorld();
    }

    protected override void OnLocalChanged()
    {
        base.OnLocalChanged();
        if (_syncing) return;
        // Someone moved the local position: carry it over to the anchored position.
        var reference = AnchorReference();
        _anchoredPosition = new Vector2(LocalPosition.X, LocalPosition.Y) - reference;
    }

    protected internal override void OnParentChanged()
    {
        base.OnParentChanged();
        SetRootMapping(null); // a root canvas moved under another canvas is no longer a root

        SyncLocalPosition();
        NotifySize();
    }

    /// <summary>The point of the parent rectangle the anchors and pivot refer to, in the parent's space.</summary>
    private Vector2 AnchorReference()
    {
        var parent = ParentRect;
        if (parent is null) return Vector2.Zero;
        var pr = parent.Rect;
        var min = new Vector2(pr.X, pr.Y) + _anchorMin * pr.Size;
        var max = new Vector2(pr.X, pr.Y) + _anchorMax * pr.Size;
        return min + (max - min) * _pivot;
    }

    private void SyncLocalPosition()
    {
        var p = AnchorReference() + _anchoredPosition;
        var lp = LocalPosition;
        if (lp.X == p.X && lp.Y == p.Y) return;
        _syncing = true;
        try { LocalPosition = new Vector3(p, lp.Z); }
        finally { _syncing = false; }
    }

    private void Changed(bool sizeMayChange)
    {
        if (sizeMayChange) TreeVersion.BumpLayout();
        else TreeVersion.Bump();
        DrawMarks.Changed(OwnerOrNull);
        SyncLocalPosition();
        if (sizeMayChange) NotifySize();
    }

    /// <summary>Called when this rectangle's size or pivot may have changed; children follow.</summary>
    internal void NotifySize()
    {
        _sizeValid = false;
        TreeVersion.BumpLayout();
        DrawMarks.Changed(OwnerOrNull);
        SizeChanged?.Invoke(this);
        var children = Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform rt)
            {
                rt.SyncLocalPosition();
                rt.NotifySize();
            }
    }
}

public enum Axis { Horizontal, Vertical }

public partial class SceneObject
{
    static partial void CreateUiTransform(SceneObject owner, ref Transform? transform) => transform = new RectTransform(owner);

    /// <summary>The rect transform of a UI object, or null for a plain object.</summary>
    public RectTransform? RectTransform => Transform as RectTransform;
}
