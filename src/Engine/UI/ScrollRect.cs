using System.Numerics;

namespace Matgo.Engine;

public enum MovementType
{
    /// <summary>The content moves freely.</summary>
    Unrestricted,
    /// <summary>The content may be pulled past the ends and springs back.</summary>
    Elastic,
    /// <summary>The content stops at the ends.</summary>
    Clamped,
}

/// <summary>
/// A scroll view: dragging moves <see cref="Content"/> inside <see cref="Viewport"/>; on release it
/// keeps moving with inertia and slows down; past the ends it springs back (elastic) or stops
/// (clamped). The wheel scrolls too. Put a <see cref="RectMask2D"/> on the viewport to clip the
/// content. Movement runs on real time, so it does not stop while the time scale is 0.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    [NonCopied] private Vector2 _pointerStartLocal;
    [NonCopied] private Vector2 _contentStartPosition;
    [NonCopied] private Vector2 _prevPosition;
    [NonCopied] private bool _dragging;
    [NonCopied] private Vector2 _velocity;

    public RectTransform? Content { get; set; }
    /// <summary>The visible area; the scroll view's own rectangle when not set.</summary>
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Elastic;
    /// <summary>Seconds the content takes (roughly) to spring back inside.</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>Fraction of the speed left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Canvas units moved per unit of wheel.</summary>
    public float ScrollSensitivity { get; set; } = 20f;
    /// <summary>Raised with the normalised position whenever the content moves.</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>Content speed in canvas units per second.</summary>
    public Vector2 Velocity { get => _velocity; set => _velocity = value; }
    public bool IsDragging => _dragging;

    public RectTransform ViewRect => Viewport ?? (RectTransform)Transform;

    /// <summary>0 at the left/bottom end, 1 at the right/top end, per axis.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { SetNormalized(0, value.X); SetNormalized(1, value.Y); }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>Content and view bounds in the view's space.</summary>
    private (Rect View, Rect Content) Bounds()
    {
        var view = ViewRect;
        var vr = view.Rect;
        if (Content is not { } content) return (vr, vr);
        Span<Vector2> corners = stackalloc Vector2[4];
        content.GetWorldCorners(corners);
        if (!System.Numerics.Matrix3x2.Invert(view.LocalToWorld, out var inv)) return (vr, vr);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var p = Vector2.Transform(c, inv);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        var cr = Rect.FromMinMax(min, max);
        // Content smaller than the view is treated as the view's size, placed by its pivot.
        var size = cr.Size;
        var pivot = content.Pivot;
        var minOut = cr.Min;
        if (size.X < vr.Width) { minOut.X -= (vr.Width - size.X) * pivot.X; size.X = vr.Width; }
        if (size.Y < vr.Height) { minOut.Y -= (vr.Height - size.Y) * pivot.Y; size.Y = vr.Height; }
        return (vr, new Rect(minOut.X, minOut.Y, size.X, size.Y));
    }

    /// <summary>How far the content must move (view space) to be back inside the view's limits.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (MovementType == MovementType.Unrestricted) return Vector2.Zero;
        var (v, c) = Bounds();
        var offset = Vector2.Zero;
        var min = c.Min + delta;
        var max = c.Max + delta;
        if (Horizontal)
        {
            if (min.X > v.X) offset.X = v.X - min.X;
            else if (max.X < v.XMax) offset.X = v.XMax - max.X;
        }
        if (Vertical)
        {
            if (max.Y < v.YMax) offset.Y = v.YMax - max.Y;
            else if (min.Y > v.Y) offset.Y = v.Y - min.Y;
        }
        return offset;
    }

    private float GetNormalized(int axis)
    {
        var (v, c) = Bounds();
        float cs = axis == 0 ? c.Width : c.Height, vs = axis == 0 ? v.Width : v.Height;
        float cmin = axis == 0 ? c.X : c.Y, vmin = axis == 0 ? v.X : v.Y;
        if (cs <= vs) return (vmin > cmin) ? 1 : 0;
        return (vmin - cmin) / (cs - vs);
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content is not { } content) return;
        var (v, c) = Bounds();
        float cs = axis == 0 ? c.Width : c.Height, vs = axis == 0 ? v.Width : v.Height;
        float cmin = axis == 0 ? c.X : c.Y, vmin = axis == 0 ? v.X : v.Y;
        float hidden = cs - vs;
        float desiredMin = vmin - value * hidden;
        float move = desiredMin - cmin;
        if (MathF.Abs(move) < 0.001f) return;
        var pos = content.AnchoredPosition;
        if (axis == 0) pos.X += move; else pos.Y += move;
        SetContentPosition(pos);
    }

    private void SetContentPosition(Vector2 pos)
    {
        if (Content is not { } content) return;
        if (!Horizontal) pos.X = content.AnchoredPosition.X;
        if (!Vertical) pos.Y = content.AnchoredPosition.Y;
        if (pos == content.AnchoredPosition) return;
        content.AnchoredPosition = pos;
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content is null) return;
        if (!ViewRect.ScreenToLocal(eventData.Position, out _pointerStartLocal)) return;
        _contentStartPosition = Content.AnchoredPosition;
        _dragging = true;
    }

    public virtual void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || !IsActiveAndEnabled || Content is null) return;
        if (!ViewRect.ScreenToLocal(eventData.Position, out var local)) return;
        var delta = local - _pointerStartLocal;
        var pos = _contentStartPosition + delta;
        var offset = CalculateOffset(pos - Content.AnchoredPosition);
        pos += offset;
        if (MovementType == MovementType.Elastic)
        {
            var (v, _) = Bounds();
            if (offset.X != 0) pos.X -= RubberDelta(offset.X, v.Width);
            if (offset.Y != 0) pos.Y -= RubberDelta(offset.Y, v.Height);
        }
        SetContentPosition(pos);
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content is null) return;
        var delta = new Vector2(0, eventData.ScrollDelta);
        if (!Vertical && Horizontal) delta = new Vector2(-eventData.ScrollDelta, 0);
        // Positive wheel moves the content up (shows what is below).
        var pos = Content.AnchoredPosition + delta * ScrollSensitivity;
        if (MovementType == MovementType.Clamped) pos += CalculateOffset(pos - Content.AnchoredPosition);
        SetContentPosition(pos);
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    protected override void LateUpdate()
    {
        if (Content is not { } content) return;
        float dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        var pos = content.AnchoredPosition;
        if (!_dragging && dt > 0 && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            for (int axis = 0; axis < 2; axis++)
            {
                float v = axis == 0 ? _velocity.X : _velocity.Y;
                float p = axis == 0 ? pos.X : pos.Y;
                float off = axis == 0 ? offset.X : offset.Y;
                if (MovementType == MovementType.Elastic && off != 0)
                {
                    float target = p + off;
                    p = SmoothDamp(p, target, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    if (MathF.Abs(target - p) < 0.01f) { p = target; v = 0; }
                }
                else if (Inertia)
                {
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { _velocity.X = v; pos.X = p; } else { _velocity.Y = v; pos.Y = p; }
            }
            if (MovementType == MovementType.Clamped)
            {
                var o = CalculateOffset(pos - content.AnchoredPosition);
                pos += o;
                if (o.X != 0) _velocity.X = 0;
                if (o.Y != 0) _velocity.Y = 0;
            }
            SetContentPosition(pos);
        }
        if (_dragging && Inertia && dt > 0)
        {
            var newVelocity = (content.AnchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1f, dt * 10));
        }
        if (content.AnchoredPosition != _prevPosition)
        {
            OnValueChanged.Invoke(NormalizedPosition);
            // A listener may shift the content (recycling lists do); that shift is not movement.
            _prevPosition = content.AnchoredPosition;
        }
    }

    /// <summary>Critically damped spring towards a target (the usual smooth-damp formula).</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        if ((target - current > 0) == (result > target))
        {
            result = target;
            velocity = (result - target) / dt;
        }
        return result;
    }
}
