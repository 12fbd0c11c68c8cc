using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.Ui.Kit;

/// <summary>Narrows where an element takes touches to the box collider on it; without one the whole rectangle counts.</summary>
public class RaycastFilter : Behaviour, IRaycastFilter
{
    private RectTransform? _rect;
    private BoxCollider2D? _collider;

    protected override void Awake()
    {
        _rect = SceneObject.RectTransform;
        _collider = GetComponent<BoxCollider2D>();
    }

    public bool IsRaycastLocationValid(Vector2 screenPoint)
    {
        _collider ??= GetComponent<BoxCollider2D>();
        if (_collider == null) return true;
        _rect ??= SceneObject.RectTransform;
        if (_rect == null || !_rect.ScreenToLocal(screenPoint, out var local)) return false;
        // From the pivot to the rectangle's centre, where the collider's offset is measured.
        local += (_rect.Pivot - new Vector2(0.5f)) * _rect.Size;
        var box = new Rect(_collider.Offset.X - _collider.Size.X / 2, _collider.Offset.Y - _collider.Size.Y / 2, _collider.Size.X, _collider.Size.Y);
        return local.X >= box.X && local.X <= box.XMax && local.Y >= box.Y && local.Y <= box.YMax;
    }
}
