using System.Numerics;

namespace Matgo.Engine.Raylib;

/// <summary>
/// A software GL (llvmpipe) compiles a fragment program for each state it first meets: the colour
/// buffer's format, the blend, each texture's format, size class and filter, each shader. The window
/// and a render texture differ in format, so the first picture drawn off screen (the lobby's blurred
/// capture behind an out-game screen) and the first blur passes cost hundreds of milliseconds in the
/// frame that asks for them. Drawn once into a tiny target and into the window under the splash
/// at the start (unblended draws and the kept layers' copy too), every such state is made while the
/// splash stands, and those frames find it ready.
/// </summary>
internal static class OffscreenWarmup
{
    /// <summary>One command of each kind the renderer draws, over each texture kind the program uploads.</summary>
    public static (DrawList List, Texture[] Textures) Sample()
    {
        // Power-of-two and odd sides (each side counts apart), smooth and pixel-exact: each is a sampler state of its own.
        (string Name, int W, int H, bool Smooth)[] kinds =
        [
            ("pot-odd-smooth", 4, 3, true), ("pot-odd-exact", 4, 3, false), ("odd-pot-smooth", 3, 4, true), ("odd-pot-exact", 3, 4, false),
            ("pot-smooth", 4, 4, true), ("pot-exact", 4, 4, false), ("odd-smooth", 3, 5, true), ("odd-exact", 3, 5, false),
            ("large-pot", 256, 256, true), ("large-odd", 300, 170, true),
        ];
        // Each in two: opaque (a large one is drawn unblended) and see-through; both of two colours,
        // since a picture of one colour is drawn as a plain rectangle and meets no sampler at all.
        var textures = new List<Texture>();
        foreach (var (name, w, h, smooth) in kinds)
            foreach (bool opaque in new[] { true, false })
                textures.Add(new Texture($"warmup/{name}-{(opaque ? "opaque" : "see-through")}", TwoColours(w, h, opaque)) { Smooth = smooth });
        var list = new DrawList();
        var at = new Place();
        // Clipped and not, small, over whole tiles and large enough to be drawn unblended, straight and turned.
        Add(list, at, textures, new Vector2(4, 4), 0);
        Add(list, at, textures, new Vector2(300, 300), 0);
        list.Add(new DrawCommand { Kind = DrawKind.PushClip, Clip = new Rect(0, 0, 64, 64) });
        Add(list, at, textures, new Vector2(200, 200), 0);
        Add(list, at, textures, new Vector2(300, 300), 0);
        Add(list, at, textures, new Vector2(40, 30), 30);
        list.Add(new DrawCommand { Kind = DrawKind.PopClip });
        return (list, textures.ToArray());
    }

    private static ImageData TwoColours(int w, int h, bool opaque)
    {
        var pixels = new ImageData(w, h);
        byte alpha = opaque ? (byte)255 : (byte)128;
        for (int i = 0; i < pixels.Rgba.Length; i += 4)
        {
            pixels.Rgba[i] = (byte)(i / 4 % 2 * 255);
            pixels.Rgba[i + 3] = alpha;
        }
        return pixels;
    }

    // Each draw a pixel to the right of the one before: no draw covers an earlier one wholly, which
    // the renderer would leave out, its state unmade.
    private sealed class Place
    {
        private int _x;
        public Vector2 Next() => new(_x++, 0);
    }

    private static void Add(DrawList list, Place at, IEnumerable<Texture> textures, Vector2 size, float rotation)
    {
        list.Add(new DrawCommand { Kind = DrawKind.Rect, Position = at.Next(), Size = size, Rotation = rotation, Color = Color.White });
        list.Add(new DrawCommand { Kind = DrawKind.Rect, Position = at.Next(), Size = size, Rotation = rotation, Color = new Color(1, 1, 1, 0.5f) });
        foreach (var t in textures)
        {
            var source = new Rect(0, 0, t.Width, t.Height);
            list.Add(new DrawCommand { Kind = DrawKind.Sprite, Texture = t, Source = source, Position = at.Next(), Size = size, Rotation = rotation, Color = Color.White, FillAmount = 1 });
            list.Add(new DrawCommand { Kind = DrawKind.Sprite, Texture = t, Source = source, Position = at.Next(), Size = size, Rotation = rotation, Color = new Color(1, 1, 1, 0.5f), FillAmount = 1 });
            list.Add(new DrawCommand { Kind = DrawKind.Sprite, Texture = t, Source = source, Position = at.Next(), Size = size, Color = Color.White, FillAmount = 1, FlashAmount = 0.5f, FlashColor = Color.White });
            list.Add(new DrawCommand { Kind = DrawKind.Sprite, Texture = t, Source = source, Position = at.Next(), Size = size, Color = Color.White, Fill = FillMethod.Radial360, FillAmount = 0.5f });
            list.Add(new DrawCommand { Kind = DrawKind.NineSlice, Texture = t, Source = source, Position = at.Next(), Size = size, Color = Color.White, Border = Vector4.One, BorderScale = 1 });
        }
        list.Add(new DrawCommand { Kind = DrawKind.Text, Text = "가A1", FontSize = 12, Position = at.Next(), Size = size, Rotation = rotation, Color = Color.White, OutlineColor = Color.Black, OutlineWidth = 1 });
        list.Add(new DrawCommand { Kind = DrawKind.Text, Text = "가A1", FontSize = 40, Position = at.Next(), Size = size, Rotation = rotation, Color = Color.White, HasGradient = true, GradientBottom = Color.Black });
    }
}
