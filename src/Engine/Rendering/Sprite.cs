using System.Numerics;

namespace Matgo.Engine;

/// <summary>
/// A region of a texture, optionally with 9-slice borders (left, top, right, bottom in texture
/// pixels; all zero means no slicing).
/// </summary>
public sealed class Sprite
{
    public string Name { get; }
    public Texture Texture { get; }
    /// <summary>Region in texture pixels, top-left origin.</summary>
    public Rect Rect { get; }
    /// <summary>9-slice borders: X left, Y top, Z right, W bottom, in texture pixels.</summary>
    public Vector4 Border { get; }

    public Sprite(string name, Texture texture, Rect? rect = null, Vector4 border = default)
    {
        Name = name;
        Texture = texture;
        Rect = rect ?? new Rect(0, 0, texture.Width, texture.Height);
        Border = border;
    }

    public bool IsSliced => Border != Vector4.Zero;
    public Vector2 Size => Rect.Size;
}
