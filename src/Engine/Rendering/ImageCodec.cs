using StbImageSharp;

namespace Matgo.Engine;

/// <summary>
/// PNG and JPEG decoding in managed code, so it can run on a worker and headless runs know real
/// sizes; only the upload of the result waits for the main thread.
/// </summary>
public static class ImageCodec
{
    /// <summary>Upper bound on decoded pixels (64 megapixels), so a hostile header cannot ask for gigabytes.</summary>
    public const long MaxPixels = 64L * 1024 * 1024;

    /// <summary>The pixels of a PNG or JPEG, or null when the bytes are not a picture we can read.</summary>
    public static ImageData? TryDecode(byte[]? bytes)
    {
        if (bytes is not { Length: > 0 }) return null;
        try
        {
            var info = ImageInfo.FromStream(new MemoryStream(bytes, writable: false));
            if (info is not { } i || i.Width <= 0 || i.Height <= 0 || (long)i.Width * i.Height > MaxPixels) return null;
            var result = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            return new ImageData(result.Width, result.Height, result.Data);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException
                                      or NullReferenceException or OverflowException or EndOfStreamException)
        {
            return null;
        }
    }

    /// <summary>A texture of a PNG or JPEG, or null when the bytes are not a picture we can read.</summary>
    public static Texture? TryDecodeTexture(string name, byte[]? bytes) =>
        TryDecode(bytes) is { } pixels ? new Texture(name, pixels) : null;
}
