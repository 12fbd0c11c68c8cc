using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game;

/// <summary>One glyph of an animated number row: the glyph's sprite where the catalogue has one, else its character.</summary>
public sealed class AniTextItem : Behaviour
{
    public Image? image;
    public Text? text;
    public CanvasGroup? group;
    public float width = 28;
    public int glyph { get; private set; } = -1;
    public char character { get; private set; }

    public void Set(int pGlyph, char pCharacter)
    {
        glyph = pGlyph;
        character = pCharacter;
        var sprite = ResultMoney.Glyph(pGlyph);
        if (image != null)
        {
            image.Sprite = sprite;
            image.Enabled = sprite != null;
        }
        if (text != null) text.Value = sprite == null ? pCharacter.ToString() : "";
    }

    /// <summary>Fades the glyph in over <paramref name="duration"/> after <paramref name="delay"/>.</summary>
    public void Play(float delay, float duration)
    {
        if (group == null) return;
        Tweens.Kill(group, false);
        group.Alpha = 0;
        Tweens.To(() => group.Alpha, v => group.Alpha = v, 1f, duration, group).SetDelay(delay);
    }

    public void Stop()
    {
        if (group != null) Tweens.Kill(group, true);
    }
}

/// <summary>
/// The money of the result as a row of glyphs laid out right to left (a blank takes <see cref="xSpace"/>),
/// then centred. Items are made once and reused by later results.
/// </summary>
public sealed class ResultMoney : Behaviour
{
    public const float GlyphFade = 0.4f, GlyphStagger = 0.05f;

    public Func<Transform, AniTextItem>? textPrefab;
    public float xSpace = 20;
    public readonly List<AniTextItem> textList = new();

    /// <summary>The glyph of the result list, or none (the catalogue may hold only the digits).</summary>
    public static Sprite? Glyph(int index)
    {
        var list = UIData.Instance?.resultNumSprite;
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
            var item = Item(i - blanks);
            if (item == null) return;
            item.SceneObject.SetActive(true);
            item.Set(GlyphIndex(c), c);
            item.Transform.LocalPosition = new Vector3(x - item.width / 2, 0, 0);
            item.Play((i - blanks) * GlyphStagger, GlyphFade);
            x -= item.width;
        }
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(MathF.Abs(x / 2) * Transform.LocalScale.X, p.Y, p.Z);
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
    public string Shown => new(textList.Where(t => t.SceneObject.ActiveSelf).OrderBy(t => t.Transform.LocalPosition.X).Select(t => t.character).ToArray());
}
