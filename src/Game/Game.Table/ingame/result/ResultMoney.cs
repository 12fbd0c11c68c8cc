using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.InGame.Result;

/// <summary>
/// The money of the result as a row of glyphs laid out right to left (a blank takes <see cref="xSpace"/>),
/// then centred. Items are made once and reused by later results.
/// </summary>
public sealed class ResultMoney : Behaviour
{
    public const float GlyphFade = 0.4f, GlyphStagger = 0.05f;
    public static readonly Vector2 FallbackGlyphSize = new(30, 50);

    public Func<Transform, AniTextItem>? textPrefab;
    public float xSpace = 20;
    public readonly List<AniTextItem> textList = new();

    /// <summary>The glyph of the result list in the table's art, or none (no art, or the catalogue holds only the digits).</summary>
    public static Sprite? Glyph(InGame.Art.UIData? art, int index)
    {
        var list = art?.resultNumSprite;
        return list != null && (uint)index < (uint)list.Count ? list[index] : null;
    }

    /// <summary>The index in the result glyph list: digits by value, then 만 억 냥 개 + -; 0 for anything else.</summary>
    public static int GlyphIndex(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        '만' => 10,
        '억' => 11,
        '냥' => 12,
        '개' => 13,
        '+' => 14,
        '-' => 15,
        _ => 0,
    };

    public void Clear()
    {
        foreach (var item in textList)
        {
            item.Stop();
            item.SceneObject.SetActive(false);
        }
    }

    public void Show(string pStr)
    {
        Clear();
        var art = InGameTable.Find(this)?.Art;
        float x = 0;
        int blanks = 0;
        for (int i = 0; i < pStr.Length; i++)
        {
            char c = pStr[pStr.Length - 1 - i];
            if (c == ' ')
            {
                x -= xSpace;
                blanks++;
                continue;
            }
            int index = i - blanks;
            var item = Item(index);
            if (item == null) return;
            item.SceneObject.SetActive(true);
            Set(item, GlyphIndex(c), c, art);
            float w = item.width > 0 ? item.width : FallbackGlyphSize.X;
            item.Transform.LocalPosition = new Vector3(x - w / 2, 0, 0);
            item.alpha = 0;
            item.Play(GlyphFade, index * GlyphStagger);
            x -= w;
        }
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(MathF.Abs(x / 2) * Transform.LocalScale.X, p.Y, p.Z);
    }

    // A glyph the catalogue lacks is drawn as its character by the item's own label.
    private static void Set(AniTextItem item, int glyph, char c, InGame.Art.UIData? art)
    {
        var sprite = Glyph(art, glyph);
        item.SetText(sprite, c.ToString());
        if (item.image != null) item.image.Enabled = sprite != null;
        // Without a sprite the item keeps the label's size, not the empty picture's.
        if (sprite == null) ((RectTransform)item.Transform).SizeDelta = FallbackGlyphSize;
        if (item.SceneObject.GetComponentInChildren<Text>(true) is { } label) label.Value = sprite == null ? c.ToString() : "";
    }

    private AniTextItem? Item(int index)
    {
        while (textList.Count <= index)
        {
            if (textPrefab == null) return null;
            var made = textPrefab(Transform);
            made.Transform.LocalScale = Vector3.One;
            textList.Add(made);
        }
        return textList[index];
    }

    /// <summary>The characters shown, left to right.</summary>
    public string Shown
    {
        get
        {
            // By place, left to right, equal ones in their order.
            var shown = new List<AniTextItem>();
            foreach (var t in textList)
                if (t.SceneObject.ActiveSelf) shown.Add(t);
            var order = StableOrder.Of(shown.Count, (a, b) => shown[a].Transform.LocalPosition.X.CompareTo(shown[b].Transform.LocalPosition.X));
            var text = new System.Text.StringBuilder();
            foreach (int i in order) text.Append(shown[i].text);
            return text.ToString();
        }
    }
}
