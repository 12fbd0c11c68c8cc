using System.Numerics;

namespace Matgo.Engine;

/// <summary>
/// A 2D box on an object, in its local units: centred at <see cref="Offset"/> from the object's
/// rectangle centre, <see cref="Size"/> large. The engine has no physics; hit filters read it.
/// </summary>
public class BoxCollider2D : Behaviour
{
    public Vector2 Offset { get; set; }
    public Vector2 Size { get; set; } = Vector2.One;
}
