/*
 * Covers textures that get their pixels from a painter callback on the first read of Pixels. Size
 * is known up front from the constructor, and the painted result is then shared by all readers. A
 * painter that throws or returns the wrong size leaves the texture unpainted, so the next read
 * calls it again.
 */
using Matgo.Engine;
using Xunit;

namespace Matgo.Tests.Engine.Rendering;

public sealed class PaintedTextureTests
{
    [Fact]
    public void A_painted_texture_has_its_size_before_its_pixels_and_paints_once_however_many_threads_ask()
    {
        int painted = 0;
        var texture = new Texture("t", 8, 4, () =>
        {
            Interlocked.Increment(ref painted);
            // The pause keeps the first paint running while other threads arrive, so a missing
            // lock would show up as a second paint.
            Thread.Sleep(20);
            return new ImageData(8, 4);
        });
        var sprite = new Sprite("s", texture);

        Assert.Equal((8f, 4f), (sprite.Size.X, sprite.Size.Y));
        Assert.False(texture.IsPainted);
        Assert.Equal(0, painted);
        var seen = new ImageData[8];
        Parallel.For(0, seen.Length, i => seen[i] = texture.Pixels);
        Assert.Equal(1, painted);
        Assert.True(texture.IsPainted);
        // One paint isn't enough: the threads that waited must get the very same ImageData.
        Assert.All(seen, p => Assert.Same(seen[0], p));

        var replaced = new ImageData(2, 2);
        texture.Update(replaced);
        Assert.Same(replaced, texture.Pixels);
        Assert.Equal((2, 2, 1), (texture.Width, texture.Height, texture.Version));
    }

    [Fact]
    public void A_picture_painted_at_another_size_is_refused_and_a_painter_that_failed_is_asked_again()
    {
        var wrong = new Texture("wrong", 8, 4, () => new ImageData(4, 4));
        Assert.Throws<InvalidOperationException>(() => wrong.Pixels);
        Assert.Throws<InvalidOperationException>(() => wrong.Pixels);
        Assert.False(wrong.IsPainted);

        int asked = 0;
        // The first call throws and the second returns a picture, so the later read succeeds only
        // if the failure wasn't kept.
        var failing = new Texture("failing", 2, 2, () => ++asked == 1 ? throw new IOException("disk") : new ImageData(2, 2));
        Assert.Throws<IOException>(() => failing.Pixels);
        Assert.Equal(2, failing.Pixels.Width);
    }
}
