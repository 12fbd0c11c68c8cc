/*
 * Feeds ImageCodec small pictures embedded as Base64, so the tests need no files on disk. Good
 * data must decode to RGBA bytes in rows from the top, either as a plain image or wrapped in a
 * texture. Null, empty, foreign, cut-off or oversized data must give null rather than an
 * exception.
 */
using Matgo.Engine;
using Xunit;

namespace Matgo.Tests.Engine.Rendering;

public class ImageCodecTests
{
    // 3x2 red with a blue pixel at (2,1), and 8x8 green, as a paint program writes them.
    private const string Png3x2 = "iVBORw0KGgoAAAANSUhEUgAAAAMAAAACAgMAAADgGo6JAAAABGdBTUEAALGPC/xhBQAAACBjSFJNAAB6JgAAgIQAAPoAAACA6AAAdTAAAOpgAAA6mAAAF3CculE8AAAACVBMVEX/AAAAAP////8Ul8VoAAAAAWJLR0QCZgt8ZAAAAAd0SU1FB+oMEg0sD+W9BT0AAAAMSURBVAjXY2BgYAEAAAgABeIfydIAAAAldEVYdGRhdGU6Y3JlYXRlADIwMjYtMTItMThUMTM6NDQ6MTUrMDA6MDCcbiSwAAAAJXRFWHRkYXRlOm1vZGlmeQAyMDI2LTEyLTE4VDEzOjQ0OjE1KzAwOjAw7TOcDAAAAABJRU5ErkJggg==";
    private const string Jpeg8x8 = "/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDAAIBAQEBAQIBAQECAgICAgQDAgICAgUEBAMEBgUGBgYFBgYGBwkIBgcJBwYGCAsICQoKCgoKBggLDAsKDAkKCgr/2wBDAQICAgICAgUDAwUKBwYHCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgr/wAARCAAIAAgDAREAAhEBAxEB/8QAFAABAAAAAAAAAAAAAAAAAAAAB//EABQQAQAAAAAAAAAAAAAAAAAAAAD/xAAUAQEAAAAAAAAAAAAAAAAAAAAJ/8QAFBEBAAAAAAAAAAAAAAAAAAAAAP/aAAwDAQACEQMRAD8AWBXhTf/Z";

    [Fact]
    public void Png_and_jpeg_decode_to_rgba_rows_from_the_top()
    {
        var png = ImageCodec.TryDecode(Convert.FromBase64String(Png3x2))!;
        Assert.Equal((3, 2), (png.Width, png.Height));
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, png.Rgba[..4]);
        // Pixel (2, 1) is row 1 times width 3 plus column 2, so index 5 and byte offset 20. A
        // decoder that flipped the rows would fail here.
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, png.Rgba.AsSpan(((1 * 3) + 2) * 4, 4).ToArray());

        var jpeg = ImageCodec.TryDecodeTexture("green", Convert.FromBase64String(Jpeg8x8))!;
        Assert.Equal((8, 8), (jpeg.Width, jpeg.Height));
        var px = jpeg.Pixels.Rgba;
        // JPEG is lossy, so the green is checked within bounds rather than exactly.
        Assert.True(px[1] > 200 && px[0] < 40 && px[2] < 40, "JPEG pixel should be green");
    }

    /// <summary>
    /// The two cut-off entries begin like real pictures, so recognising the format by its first
    /// bytes isn't enough to pass.
    /// </summary>
    public static TheoryData<byte[]?> NotPictures() => new()
    {
        null,
        Array.Empty<byte>(),
        "not a picture"u8.ToArray(),
        Convert.FromBase64String(Png3x2)[..40],   // header only
        Convert.FromBase64String(Jpeg8x8)[..30],
    };

    [Theory]
    [MemberData(nameof(NotPictures))]
    public void Bytes_that_are_not_a_whole_picture_give_none(byte[]? bytes)
    {
        Assert.Null(ImageCodec.TryDecode(bytes));
    }

    [Fact]
    public void A_header_claiming_a_huge_picture_is_refused_before_decoding()
    {
        // FromBase64String returns a new array, so patching it leaves the other tests' picture
        // alone.
        var png = Convert.FromBase64String(Png3x2);
        // IHDR width and height are big-endian at offsets 16 and 20.
        png[16] = 0x00; png[17] = 0x01; png[18] = 0x00; png[19] = 0x00;
        // Bytes 00 01 00 00 are 65536. At 65536 x 65536 with 4 bytes a pixel, the picture would
        // take 16 GiB.
        png[20] = 0x00; png[21] = 0x01; png[22] = 0x00; png[23] = 0x00;
        Assert.Null(ImageCodec.TryDecode(png));
    }
}
