/*
 * Moves a strip horizontally by changing its local x, from drag steps while a finger is down and
 * from a decaying speed after release. An item turns pointer events into press, drag and click
 * callbacks, which the owner wires to the strip's press and drag methods. The press clears the
 * speed, each drag step stores the latest one, and the release sets the fling flag that lets
 * Update run. Update ends the fling itself and starts a tween back when the strip rests outside
 * its range.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.Ui.Kit;

/// <summary>
/// A horizontal strip that follows the finger, resists past its ends (no movement 200 units past
/// one), slides on after release and springs back inside [<see cref="limit"/>, 0].
/// </summary>
public class DraggableList : Behaviour
{
    /// <summary>
    /// The lowest resting x, zero or negative, since the strip rests between it and 0.
    /// </summary>
    public float limit;
    public float speed;
    public float flingSensitivity = 0.1f;
    public float springDistance = 20f;
    public bool fling;

    public void StopScroll()
    {
        fling = false;
        QTLTween.cancel(SceneObject, false);
    }

    public void OnItemPress(bool pressed)
    {
        if (pressed)
        {
            // Without this, a tap with no drag would release with the speed of an earlier drag.
            speed = 0;
            QTLTween.cancel(SceneObject, false);
        }
        else
        {
            fling = true;
        }
    }

    public void OnItemDrag(Vector2 delta)
    {
        speed = delta.X;
        var p = Transform.LocalPosition;
        float x = p.X;
        // Distance past the nearer end, null inside the range. At 50 past, the factor is 0.75, so
        // a step of 10 moves the strip 7.5.
        float? overshoot = x > 0 ? x : x < limit ? limit - x : null;
        x += overshoot is { } o ? delta.X * UIUtil_0.GetLinearResult(o, 0, 200, 1, 0) : delta.X;
        Transform.LocalPosition = new Vector3(x, p.Y, p.Z);
    }

    protected override void Update()
    {
        if (!fling) return;
        // Each frame keeps 90% of the speed at the default sensitivity: 20 becomes 18, then 16.2.
        speed -= Lerp(0, speed, flingSensitivity);
        var p = Transform.LocalPosition;
        float x = p.X + speed;
        Transform.LocalPosition = new Vector3(x, p.Y, p.Z);
        if (MathF.Abs(speed) < 1 || x > springDistance || x < limit - springDistance)
        {
            fling = false;
            if (x > 0) QTLTween.moveLocal(SceneObject, Vector3.Zero, 0.4f).SetEase(QTLTween.EaseType.easeOutExpo);
            else if (x < limit) QTLTween.moveLocal(SceneObject, new Vector3(limit, 0, 0), 0.4f).SetEase(QTLTween.EaseType.easeOutExpo);
        }
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}

/// <summary>An item of a draggable strip: forwards its press, drag and click to whoever the owner wired.</summary>
public class DraggableListItem : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler, IPointerClickHandler
{
    public Action<bool>? onItemPress;
    public Action<Vector2>? onItemDrag;
    public Action<SceneObject>? onItemClick;

    public void OnPress(bool pressed) => onItemPress?.Invoke(pressed);
    public void OnDrag(Vector2 delta) => onItemDrag?.Invoke(delta);
    public void OnClick() => onItemClick?.Invoke(SceneObject);

    /// <summary>
    /// Drops the owner's callbacks, so pointer events that arrive later find null and do nothing.
    /// </summary>
    public void Clear()
    {
        QTLTween.cancel(SceneObject, false);
        onItemPress = null;
        onItemDrag = null;
        onItemClick = null;
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData) => OnPress(true);
    void IPointerUpHandler.OnPointerUp(PointerEventData eventData) => OnPress(false);
    void IDragHandler.OnDrag(PointerEventData eventData) => OnDrag(ToCanvas(eventData.Delta));
    void IPointerClickHandler.OnPointerClick(PointerEventData eventData) => OnClick();

    /// <summary>A screen-pixel step in the strip's local units (y up).</summary>
    private Vector2 ToCanvas(Vector2 screenDelta)
    {
        // The lengths of the parent's matrix rows are its axis scales, whatever its rotation. At
        // scale 2, a step of 10 pixels becomes 5 units; a zero scale gives 0 instead of a division
        // by zero.
        var parent = Transform.Parent ?? Transform;
        var m = parent.LocalToWorld;
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        return new Vector2(sx == 0 ? 0 : screenDelta.X / sx, sy == 0 ? 0 : -screenDelta.Y / sy);
    }
}
