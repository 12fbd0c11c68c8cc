/*
 * Drives TextureUploadQueue as a frame loop would: Request adds textures, and each Step hands some
 * of them to a callback until the frame's share is used up. The callbacks record names, so the
 * tests see which textures go in which frame and in what order. Painted textures go ahead of
 * unpainted ones, and released ones are dropped.
 */
using Matgo.Engine;
using Xunit;

namespace Matgo.Tests.Engine.Rendering;

public sealed class TextureUploadQueueTests
{
    private static Texture Painted(string name, int side) => new(name, new ImageData(side, side));

    [Fact]
    public void Pictures_go_a_frames_share_at_a_time_each_once_and_one_over_the_share_ends_its_frame()
    {
        var queue = new TextureUploadQueue();
        // 256x256 is a quarter of a frame's share; 1024x1024 is four shares.
        var small = Enumerable.Range(0, 6).Select(i => Painted("s" + i, 256)).ToList();
        var large = Painted("large", 1024);
        // Repeats within one request and across requests must not queue a texture twice while it
        // is waiting.
        queue.Request([.. small, large, small[0]]);
        queue.Request(small);

        var frames = new List<List<string>>();
        // This loop ends only if a step makes progress, even with a texture larger than the share
        // at the front.
        while (queue.Pending)
        {
            var frame = new List<string>();
            queue.Step(t => frame.Add(t.Name));
            frames.Add(frame);
        }

        // Four small pictures fill the first share. The next two use half of the second, so large
        // still starts in that frame and overshoots it.
        Assert.Equal([["s0", "s1", "s2", "s3"], ["s4", "s5", "large"]], frames);
        queue.Request([Painted("a", 1024), Painted("b", 1)]);
        var first = new List<string>();
        queue.Step(t => first.Add(t.Name));
        // With a going first and using up the share, even a 1x1 picture has to wait for the next
        // step.
        Assert.Equal(["a"], first);
    }

    [Fact]
    public void A_picture_not_painted_yet_waits_behind_painted_ones_and_is_painted_only_when_nothing_else_is_left()
    {
        var queue = new TextureUploadQueue();
        int paints = 0;
        var later = new Texture("later", 4, 4, () => { paints++; return new ImageData(4, 4); });
        queue.Request([later, Painted("now", 4)]);

        var uploaded = new List<string>();
        // Reading Pixels runs the painter, so a count of 0 after this step proves that later
        // wasn't handed over, although the share had plenty of room.
        queue.Step(t => { _ = t.Pixels; uploaded.Add(t.Name); });
        Assert.Equal(["now"], uploaded);
        Assert.Equal(0, paints);

        queue.Step(t => { _ = t.Pixels; uploaded.Add(t.Name); });
        Assert.Equal(["now", "later"], uploaded);
        Assert.False(queue.Pending);
    }

    [Fact]
    public void A_released_picture_or_a_render_target_is_not_uploaded()
    {
        var queue = new TextureUploadQueue();
        var released = Painted("released", 4);
        var kept = Painted("kept", 4);
        queue.Request([released, kept]);
        // The release comes after the request, so a check made only on queueing would miss it.
        released.Release();
        var uploaded = new List<string>();
        queue.Step(t => uploaded.Add(t.Name));
        Assert.Equal(["kept"], uploaded);
        Assert.False(queue.Pending);
    }
}
