using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.Ui.Kit;

/// <summary>Keeps a particle system's particles inside <see cref="maskRect"/> (local units), as a screen rectangle every frame.</summary>
public class ParticleMasker : Behaviour
{
    public Rect maskRect = new(0, 0, 1, 1);
    private ParticleSystem? _renderer;
    private Transform? _transform;

    protected override void Awake() => _renderer = GetComponent<ParticleSystem>();

    protected override void LateUpdate()
    {
        if (_renderer == null) return;
        if (_transform == null) _transform = Transform;
        float z = _transform.LocalPosition.Z;
        var min = _transform.TransformPoint(new Vector3(maskRect.X, maskRect.Y, z));
        var max = _transform.TransformPoint(new Vector3(maskRect.XMax, maskRect.YMax, z));
        // The screen's y runs down: the corners change places on the way.
        var a = new Vector2(min.X, min.Y);
        var b = new Vector2(max.X, max.Y);
        _renderer.ClipRect = Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }
}
