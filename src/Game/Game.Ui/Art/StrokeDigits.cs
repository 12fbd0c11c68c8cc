namespace Matgo.Game.Art;

/// <summary>Digits drawn as round-capped seven-segment strokes, so numbers need no font.</summary>
public static class StrokeDigits
{
    // Segments: top, top-right, bottom-right, bottom, bottom-left, top-left, middle.
    private static readonly (float X0, float Y0, float X1, float Y1)[] Segments =
    [
        (0, 0, 1, 0), (1, 0, 1, 0.5f), (1, 0.5f, 1, 1), (0, 1, 1, 1), (0, 0.5f, 0, 1), (0, 0, 0, 0.5f), (0, 0.5f, 1, 0.5f),
    ];

    private static readonly string[] Lit = ["012345", "12", "01643", "01623", "5612", "05623", "056432", "012", "0123456", "012356"];

    /// <summary>Draws <paramref name="number"/> centred on (cx, cy), digits <paramref name="height"/> tall.</summary>
    public static void Draw(Painter p, int number, float cx, float cy, float height, float thickness, Engine.Color color)
    {
        var text = Math.Abs(number).ToString(System.Globalization.CultureInfo.InvariantCulture);
        float w = height * 0.5f, gap = height * 0.3f;
        float total = text.Length * w + (text.Length - 1) * gap;
        float x = cx - total / 2, y = cy - height / 2;
        foreach (var ch in text)
        {
            if (ch == '1')
            {
                // A lone right-hand stroke looks off-centre; draw the one on the digit's axis.
                p.Line(x + w / 2, y, x + w / 2, y + height, thickness, color);
                p.Line(x + w / 2, y, x + w * 0.15f, y + height * 0.2f, thickness, color);
            }
            else
            {
                foreach (var s in Lit[ch - '0'])
                {
                    var seg = Segments[s - '0'];
                    p.Line(x + seg.X0 * w, y + seg.Y0 * height, x + seg.X1 * w, y + seg.Y1 * height, thickness, color);
                }
            }
            x += w + gap;
        }
    }
}
