using Matgo.Engine;
using Matgo.Core;

namespace Matgo.Game.Art;

/// <summary>The countdown's digit faces: a dark disc with a gold rim and the number in white.</summary>
public static class TimerDigits
{
    public const int Size = 64;
    [ProcessLong("generated art, the same in every run")]
    private static readonly Lazy<Sprite>[] Faces = Enumerable.Range(1, 10)
        .Select(n => new Lazy<Sprite>(() => new Sprite($"ui/timer/{n}", new Texture($"ui/timer/{n}", Paint(n))))).ToArray();

    /// <summary>The face of <paramref name="n"/>, 1 to 10.</summary>
    public static Sprite Face(int n) => Faces[Math.Clamp(n, 1, 10) - 1].Value;

    public static ImageData Paint(int n)
    {
        var img = new ImageData(Size, Size);
        var p = new Painter(img);
        float c = Size / 2f;
        p.FillCircle(c, c, c - 1, Color.FromBytes(255, 193, 7));
        p.FillCircle(c, c, c - 5, Color.FromBytes(38, 50, 56, 240));
        StrokeDigits.Draw(p, n, c, c, Size * 0.46f, 5, n <= 3 ? Color.FromBytes(255, 112, 67) : Color.White);
        return img;
    }
}
