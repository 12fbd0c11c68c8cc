/*
 * Holds a picture's size and bytes, matched once at construction so that pixel (x, y) starts at
 * byte (y * Width + x) * 4.
 */
namespace Matgo.Engine;

/// <summary>CPU-side pixels: RGBA8, not premultiplied, row 0 at the top.</summary>
public sealed class ImageData
{
    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    public ImageData(int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "image size must be positive");
        Width = width;
        Height = height;
        // A passed array is kept, not copied, so later writes to it show here; 2x3 pixels need 24
        // bytes.
        Rgba = rgba ?? new byte[width * height * 4];
        if (Rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(rgba));
    }
}
