using System.Numerics;

namespace Matgo.Engine.Raylib;

/// <summary>
/// A software GL (llvmpipe) compiles a fragment program for each state it first meets: the colour
/// buffer's format, the blend, each texture's format, size class and filter, each shader. The window
/// and a render texture differ in format, so the first picture drawn off screen (the lobby's blurred
/// capture behind an out-game screen) and the first blur passes cost hundreds of milliseconds in the
/// frame that asks for them. Drawn once into a tiny target at the start, every such state is made
/// while the splash stands, and those frames find it ready.
/// </summary>
internal static class OffscreenWarmup
{
    /// <summary>One command of each kind the renderer draws, over each texture kind the program uploads.</summary>
    public static (DrawList List, Texture[] Textures) Sample()
    {
        // Power-of-two and odd sides (each side counts apart), smooth and pixel-exact: each is a sampler state of its own.
        Texture[] textures =
        [
            new("warmup/pot-odd-smooth", new ImageData(4, 3)),
            new("warmup/pot-odd-exact", new ImageData(4, 3)) { Smooth = false },
            new("warmup/odd-pot-smooth", new ImageData(3, 4)),
            new("warmup/odd-pot-exact", new ImageData(3, 4)) { Smooth = false },
            new("warmup/pot-smooth", new ImageData(4, 4)),
            new("warmup/pot-exact", new ImageData(4, 4)) { Smooth = false },
            new("warmup/odd-smooth", new ImageData(3, 5)),
            new("warmup/odd-exact", new ImageData(3, 5)) { Smooth = false },
            new("warmup/large-pot", new ImageData(256, 256)),
            new("warmup/large-odd", new ImageData(300, 170)),
        ];
        var list = new DrawList();
        // Clipped and not, small and over whole tiles, straight and turned.
        Add(list, textures, new Vector2(4, 4), 0);
        list.Add(new DrawCommand { Kind = DrawKind.PushClip, Clip = new Rect(0, 0, 64, 64) });
        Add(list, textures, new Vector2(200, 200), 0);
        Add(list, textures, new Vector2(40, 30), 30);
        list.Add(new DrawCommand { Kind = DrawKind.PopClip });
        return (list, textures);
    }

    private static void Add(DrawList list, Texture[] textures, Vector2 size, float rotation)
    {
        list.Add(new DrawCommand { Kind = DrawKind.Rect, Size = size, Rotation = rotation, Color = Color.White });
        list.Add(new DrawCommand { Kind = DrawKind.Rect, Size = size, Rotation = rotation, Color = new Color(1, 1, 1, 0.5f) });
        foreach (var t in textures)
        {
            var source = new Rect(0, 0, t.Width, t.Height);
            list.Add(new DrawCommand { Kind = DrawKind.Sprite, Texture = t, Source = source, Size = size, Rotation = rotation, Color = Color.White, FillAmount = 1 });
            list.Add(new DrawCommand { Kind = DrawKind.Sprite, Texture = t, Source = source, Size = size, Rotation = rotation, Color = new Color(1, 1, 1, 0.5f), FillAmount = 1 });
            list.Add(new DrawCommand { Kind = DrawKind.Sprite, Texture = t, Source = source, Size = size, Color = Color.White, FillAmount = 1, FlashAmount = 0.5f, FlashColor = Color.White });
            list.Add(new DrawCommand { Kind = DrawKind.Sprite, Texture = t, Source = source, Size = size, Color = Color.White, Fill = FillMethod.Radial360, FillAmount = 0.5f });
            list.Add(new DrawCommand { Kind = DrawKind.NineSlice, Texture = t, Source = source, Size = size, Color = Color.White, Border = Vector4.One, BorderScale = 1 });
        }
        list.Add(new DrawCommand { Kind = DrawKind.Text, Text = "가A1", FontSize = 12, Size = size, Rotation = rotation, Color = Color.White, OutlineColor = Color.Black, OutlineWidth = 1 });
        list.Add(new DrawCommand { Kind = DrawKind.Text, Text = "가A1", FontSize = 40, Size = size, Rotation = rotation, Color = Color.White, HasGradient = true, GradientBottom = Color.Black });
    }
}
