/*
 * Reworks text meshes held as lists of UIVertex, six vertices per glyph. ZU4Outline.ModifyMesh
 * puts shifted, recoloured copies in front of the glyphs, and ZU4TextGradient.ModifyVertices cuts
 * glyphs into coloured slices. When both sit on one object, the outline marks its copies in uv1.X
 * and the gradient passes marked glyphs through unchanged, which needs the outline to run first on
 * the same list. Both leave the list alone while inactive, and their static Apply methods do the
 * work from arguments alone.
 */
using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.Ui.Kit;

/// <summary>A UI vertex as the text effects rework it: position, normal, tangent, colour (bytes) and four texture sets.</summary>
public struct UIVertex
{
    public Vector3 position;
    public Vector3 normal;
    public Vector4 tangent;
    public (byte r, byte g, byte b, byte a) color;
    public Vector4 uv0, uv1, uv2, uv3;
}

/// <summary>
/// A coloured outline drawn as shifted copies of the glyphs; the number of copies follows the font
/// size and the outline width. The engine draws it from the inherited colour and distance.
/// </summary>
public class ZU4Outline : Outline
{
    /// <summary>
    /// Written to uv1.X of outline vertices and compared exactly by ZU4TextGradient.Apply; the
    /// value is copied without arithmetic, so float equality holds.
    /// </summary>
    public const float OutlineMarker = 125;

    public int copyCount = 10;
    /// <summary>
    /// Read once in Awake, with fractions cut off; stays −1 when the object has no Text, which
    /// makes CopyCount return 10.
    /// </summary>
    public int _fontSize = -1;

    protected override void Awake()
    {
        if (SceneObject.GetComponent<Text>() is { } text) _fontSize = (int)text.FontSize;
    }

    /// <summary>Copies by font size (−1: no text) and outline width.</summary>
    public static int CopyCount(int fontSize, float distanceX)
    {
        // The sign of the width is ignored and halves go to the even number: 1.5 and 2.5 both give
        // 2, so a font size of 30 with width 2.5 gets 8 copies.
        int r = (int)MathF.Round(Math.Abs(distanceX), MidpointRounding.ToEven);
        if (fontSize < 0) return 10;
        if (fontSize <= 25) return r <= 1 ? 4 : r == 2 ? 6 : 8;
        if (fontSize <= 34) return r <= 1 ? 4 : r == 2 ? 8 : 10;
        return r <= 1 ? 6 : r == 2 ? 8 : 10;
    }

    /// <summary>Turns the stream into <see cref="copyCount"/> shifted outline copies followed by the untouched glyphs.</summary>
    public void ModifyMesh(List<UIVertex> stream)
    {
        if (!IsActiveAndEnabled) return;
        // Worked out anew on each call, so a value set from outside is overwritten here.
        copyCount = CopyCount(_fontSize, EffectDistance.X);
        bool mark = SceneObject.GetComponent<ZU4TextGradient>() is not null;
        var c = EffectColor;
        Apply(stream, copyCount, EffectDistance, ((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(c.A * 255)), UseGraphicAlpha, mark);
    }

    /// <summary>
    /// Each pass appends the untouched glyphs at the end and turns the range they came from into an
    /// outline copy. Six vertices with 4 copies grow to 30: 24 of outline, then the original 6,
    /// which come last and so are drawn over the outline. With no copies the list stays as it is.
    /// </summary>
    public static void Apply(List<UIVertex> stream, int copies, Vector2 distance, (byte r, byte g, byte b, byte a) color, bool useGraphicAlpha, bool mark)
    {
        int start = 0;
        for (int i = 0; i < copies; i++)
        {
            float angle = i * 2 * MathF.PI / copies;
            // Spreads the copies evenly round an ellipse; 4 copies go up, right, down and left by
            // the distance.
            var offset = new Vector2(MathF.Sin(angle) * distance.X, MathF.Cos(angle) * distance.Y);
            int end = stream.Count;
            // Makes room for the whole pass beforehand; a pass adds at most as many vertices as
            // the list holds.
            stream.Capacity = Math.Max(stream.Capacity, end * 2);
            for (int k = start; k < end; k++)
            {
                var v = stream[k];
                stream.Add(v);
                v.position = new Vector3(v.position.X + offset.X, v.position.Y + offset.Y, v.position.Z);
                // Scales the outline's alpha by the glyph's in whole numbers: 128 with 128 gives
                // 64.
                byte a = useGraphicAlpha ? (byte)(color.a * v.color.a / 255) : color.a;
                v.color = (color.r, color.g, color.b, a);
                if (mark) v.uv1 = new Vector4(OutlineMarker, v.uv1.Y, 0, 0);
                stream[k] = v;
            }
            // The next pass works on the untouched glyphs just appended, not on the finished copy.
            start = end;
        }
    }
}

/// <summary>
/// A vertical gradient of two or more colour stops over the glyphs; the engine draws it from the
/// first and last stops, and <see cref="ModifyVertices"/> splits each glyph into slices at the stops.
/// </summary>
public class ZU4TextGradient : Gradient
{
    /// <summary>
    /// Colours and positions are parallel lists: entry i of both makes one stop. They stay in the
    /// order given and are not sorted, and Apply does nothing when their lengths differ.
    /// </summary>
    private readonly List<Color> mGraColorList = new();
    private readonly List<float> mGraPosList = new();
    private bool m_UseGraphicAlpha = true;

    public int RefreshCount { get; private set; }
    public IReadOnlyList<Color> graColorList => mGraColorList;
    public IReadOnlyList<float> graPosList => mGraPosList;

    public bool useGraphicAlpha
    {
        get => m_UseGraphicAlpha;
        set
        {
            m_UseGraphicAlpha = value;
            Refresh();
        }
    }

    /// <summary>
    /// A negative index appends; one past the end is cut to the end, so it appends too.
    /// </summary>
    public void AddGradient(float position, Color color, int index = -1)
    {
        if (index < 0)
        {
            mGraPosList.Add(position);
            mGraColorList.Add(color);
        }
        else
        {
            mGraPosList.Insert(Math.Min(index, mGraPosList.Count), position);
            mGraColorList.Insert(Math.Min(index, mGraColorList.Count), color);
        }
        Refresh();
    }

    /// <summary>
    /// A negative index, the default, removes all stops; an index past the end removes nothing.
    /// Refresh runs in every case.
    /// </summary>
    public void RemoveGradient(int index = -1)
    {
        if (index < 0)
        {
            mGraPosList.Clear();
            mGraColorList.Clear();
        }
        else
        {
            if (index < mGraPosList.Count) mGraPosList.RemoveAt(index);
            if (index < mGraColorList.Count) mGraColorList.RemoveAt(index);
        }
        Refresh();
    }

    public void SetGraColor(Color color, int index)
    {
        // An unknown index or an unchanged colour returns early, so RefreshCount does not rise.
        if (index < 0 || index >= mGraColorList.Count || mGraColorList[index] == color) return;
        mGraColorList[index] = color;
        Refresh();
    }

    public void SetGraPos(float position, int index)
    {
        if (index < 0 || index >= mGraPosList.Count || mGraPosList[index] == position) return;
        mGraPosList[index] = position;
        Refresh();
    }

    /// <summary>Rebuilds the element: the drawn gradient takes the first and last stops.</summary>
    public void Refresh()
    {
        RefreshCount++;
        // With fewer than two stops, Top and Bottom keep their last values.
        if (mGraColorList.Count >= 2 && mGraColorList.Count == mGraPosList.Count)
        {
            Top = mGraColorList[0];
            Bottom = mGraColorList[^1];
        }
    }

    public void ModifyVertices(List<UIVertex> stream)
    {
        if (!IsActiveAndEnabled) return;
        Apply(stream, mGraColorList, mGraPosList, m_UseGraphicAlpha);
    }

    /// <summary>
    /// Replaces each unmarked glyph by n − 1 slices, one per pair of neighbouring stops. Fewer than
    /// two stops, or lists of unequal length, leave the stream unchanged.
    /// </summary>
    public static void Apply(List<UIVertex> stream, IReadOnlyList<Color> colors, IReadOnlyList<float> positions, bool useGraphicAlpha)
    {
        int n = colors.Count;
        if (stream.Count == 0 || n < 2 || positions.Count < 2 || positions.Count != n) return;
        var template = stream[0];
        // Both start at 0, so the range always includes height 0: glyphs between 10 and 30 give a
        // range of 0 to 30. Stops are placed over this range of the whole text, not over single
        // glyphs.
        float top = 0, bottom = 0;
        foreach (var v in stream)
        {
            top = Math.Max(top, v.position.Y);
            bottom = Math.Min(bottom, v.position.Y);
        }
        float height = top - bottom;
        var result = new List<UIVertex>(stream.Count * (n - 1));
        // Takes whole groups of six; left-over vertices are not carried into the result.
        for (int q = 0; q + 5 < stream.Count; q += 6)
        {
            if (stream[q].uv1.X == ZU4Outline.OutlineMarker)
            {
                for (int k = 0; k < 6; k++) result.Add(stream[q + k]);
                continue;
            }
            // Corners as the code uses them: a upper left, b upper right, c lower right, d lower
            // left. The slices are written in the same order, so the result can be read the same
            // way.
            UIVertex a = stream[q], b = stream[q + 1], c = stream[q + 2], d = stream[q + 4];
            for (int k = 0; k < n - 1; k++)
            {
                var l0 = At(a, d, positions[k], colors[k]);
                var r0 = At(b, c, positions[k], colors[k]);
                var r1 = At(b, c, positions[k + 1], colors[k + 1]);
                var l1 = At(a, d, positions[k + 1], colors[k + 1]);
                result.Add(l0); result.Add(r0); result.Add(r1); result.Add(r1); result.Add(l1); result.Add(l0);
            }

            UIVertex At(UIVertex u, UIVertex l, float p, Color col)
            {
                float t0 = Math.Clamp(p, 0, 1);
                var pos = u.position + (l.position - u.position) * t0;
                pos.Z = 0;
                // Stops 0 and 1 keep the glyph's own edges; others get their height in the text's
                // range, held within the glyph. In a range of 0 to 40, stop 0.5 lies at 20: a
                // glyph from 10 to 40 is cut there, while one from 24 to 40 is held at 24, so its
                // next slice is flat. Math.Clamp throws if d lies above b.
                if (p != 0 && p != 1) pos.Y = Math.Clamp(bottom + height * (1 - p), d.position.Y, b.position.Y);
                float span = b.position.Y - d.position.Y;
                // Measures how far down the glyph the cut really is, so the texture follows the
                // held height: a cut at 20 in a glyph from 10 to 40 gives two thirds. A glyph of
                // no height gives 0.
                float t = span == 0 ? 0 : Math.Clamp(1 - (pos.Y - d.position.Y) / span, 0, 1);
                // Normal, tangent and uv1 to uv3 come from the stream's first vertex; position,
                // uv0 and colour are replaced below.
                var v = template;
                v.position = pos;
                v.uv0 = u.uv0 + (l.uv0 - u.uv0) * t;
                byte alpha = (byte)(col.A * 255);
                if (useGraphicAlpha) alpha = (byte)(alpha * u.color.a / 255);
                v.color = ((byte)(col.R * 255), (byte)(col.G * 255), (byte)(col.B * 255), alpha);
                return v;
            }
        }
        stream.Clear();
        stream.AddRange(result);
    }
}
