using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.Ui.Social;

using Image = Matgo.Engine.Image;

/// <summary>
/// Our profile-frame pieces, content objects under their piece names, made on first ask from the name:
/// "frame_basic_{color}_{wins}" (a ring in the colour with a star per win, at most seven, along its top),
/// "frame_basic_gem_{gem}" and "frame_basic_gem_{class gem}_{color}" (a stone at the ring's foot), and
/// "frame_default_{color}" (the ring alone). A name outside these, or with a value we have no look for,
/// is no piece: the lookup answers nothing for it.
/// </summary>
public static class ProfileFrames
{
    public const string Prefix = "content/frame_";

    public static readonly IReadOnlyDictionary<string, Color> Colors = new Dictionary<string, Color>(StringComparer.Ordinal)
    {
        ["red"] = Color.FromBytes(214, 48, 49), ["blue"] = Color.FromBytes(41, 121, 255), ["green"] = Color.FromBytes(46, 160, 67),
        ["gold"] = Color.FromBytes(230, 180, 40), ["silver"] = Color.FromBytes(190, 196, 204), ["purple"] = Color.FromBytes(142, 68, 173),
        ["pink"] = Color.FromBytes(240, 98, 146),
    };

    public static readonly IReadOnlyDictionary<string, Color> Gems = new Dictionary<string, Color>(StringComparer.Ordinal)
    {
        ["ruby"] = Color.FromBytes(224, 17, 95), ["sapphire"] = Color.FromBytes(15, 82, 186), ["emerald"] = Color.FromBytes(0, 168, 107),
        ["diamond"] = Color.FromBytes(200, 240, 255), ["amethyst"] = Color.FromBytes(153, 102, 204), ["topaz"] = Color.FromBytes(255, 200, 60),
    };

    /// <summary>The class gems: a crest of the class's metal holding a stone of the frame's colour.</summary>
    public static readonly IReadOnlyDictionary<string, Color> ClassGems = new Dictionary<string, Color>(StringComparer.Ordinal)
    {
        ["classgold"] = Color.FromBytes(255, 205, 50), ["classroyal"] = Color.FromBytes(120, 60, 200), ["classsilver"] = Color.FromBytes(215, 220, 228),
    };

    public const int MaxStars = 7;

    /// <summary>The piece covers the picture and a seventh beyond each edge, whatever the picture's size.</summary>
    public const float Overhang = 0.14f;

    private const int Size = 160;

    [ProcessLong("generated art, the same in every run")]
    private static readonly ConcurrentDictionary<string, Sprite> s_art = new(StringComparer.Ordinal);

    private abstract record Look;
    private sealed record RingLook(Color Rim, int Stars) : Look;
    private sealed record GemLook(Color Stone, Color? Crest) : Look;

    /// <summary>Lets the content lookup answer the piece names with our pieces (on every edition; the phone's bundle may hold its own).</summary>
    public static void Register() => Resources.AddLoader(path =>
        path.StartsWith(Prefix, StringComparison.OrdinalIgnoreCase) && LookOf(path["content/".Length..]) is { } look
            ? new Template(path, () => Build(path["content/".Length..], look)) : null);

    /// <summary>Whether the name is one of our pieces.</summary>
    public static bool IsPiece(string name) => LookOf(name) != null;

    private static Look? LookOf(string name)
    {
        var parts = name.Split('_');
        if (parts.Length < 3 || parts[0] != "frame") return null;
        switch (parts[1])
        {
            case "default" when parts.Length == 3 && Colors.TryGetValue(parts[2], out var plain):
                return new RingLook(plain, 0);
            case "basic" when parts.Length == 4 && parts[2] != "gem" && Colors.TryGetValue(parts[2], out var rim)
                                                && int.TryParse(parts[3], NumberStyles.None, CultureInfo.InvariantCulture, out var wins):
                return new RingLook(rim, Math.Min(wins, MaxStars));
            case "basic" when parts.Length == 4 && parts[2] == "gem" && Gems.TryGetValue(parts[3], out var stone):
                return new GemLook(stone, null);
            case "basic" when parts.Length == 5 && parts[2] == "gem" && ClassGems.TryGetValue(parts[3], out var crest) && Colors.TryGetValue(parts[4], out var inner):
                return new GemLook(inner, crest);
            default:
                return null;
        }
    }

    private static SceneObject Build(string name, Look look)
    {
        var root = new SceneObject(name, ui: true);
        var rect = (RectTransform)root.Transform;
        rect.AnchorMin = new Vector2(-Overhang, -Overhang);
        rect.AnchorMax = new Vector2(1 + Overhang, 1 + Overhang);
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        var image = root.AddComponent<Image>();
        image.Sprite = Art(name, look);
        image.RaycastTarget = false;
        return root;
    }

    private static Sprite Art(string name, Look look) => s_art.GetOrAdd(name, n =>
    {
        var texture = new Texture("ui/" + n, Size, Size, () =>
        {
            var img = new ImageData(Size, Size);
            var p = new Painter(img);
            switch (look)
            {
                case RingLook ring: PaintRing(p, ring); break;
                case GemLook gem: PaintGem(p, gem); break;
            }
            return img;
        });
        return new Sprite("ui/" + n, texture, null, default);
    });

    // The picture fills the middle Size / (1 + 2 * Overhang) pixels; the ring lies on its edge.
    private static float Inner => Size / (1 + 2 * Overhang);
    private static float Edge => (Size - Inner) / 2;

    private static void PaintRing(Painter p, RingLook ring)
    {
        float e = Edge - 3, w = Size - 2 * e;
        p.StrokeRoundedRect(e, e, w, w, 14, 9, Shade(ring.Rim, 0.55f));
        p.StrokeRoundedRect(e + 1.5f, e + 1.5f, w - 3, w - 3, 13, 5, ring.Rim);
        p.StrokeRoundedRect(e + 3.5f, e + 3.5f, w - 7, w - 7, 11, 1.2f, Color.White.WithAlpha(0.7f));
        if (ring.Stars == 0) return;
        const float gap = 16;
        var x0 = Size / 2f - (ring.Stars - 1) * gap / 2;
        for (var i = 0; i < ring.Stars; i++)
        {
            p.FillStar(x0 + i * gap, e + 1, 5, 8.5f, 3.8f, Shade(ring.Rim, 0.45f));
            p.FillStar(x0 + i * gap, e + 1, 5, 7, 3, Color.FromBytes(255, 236, 130));
        }
    }

    private static void PaintGem(Painter p, GemLook gem)
    {
        float cx = Size / 2f, cy = Size - Edge + 1;
        if (gem.Crest is { } crest)
        {
            p.FillStar(cx, cy, 8, 19, 13, Shade(crest, 0.5f));
            p.FillStar(cx, cy, 8, 17, 11.5f, crest);
        }
        ReadOnlySpan<Vector2> cut = stackalloc Vector2[] { new(cx - 11, cy - 3), new(cx - 6, cy - 9), new(cx + 6, cy - 9), new(cx + 11, cy - 3), new(cx, cy + 10) };
        p.FillPolygon(cut, Shade(gem.Stone, 0.5f));
        ReadOnlySpan<Vector2> face = stackalloc Vector2[] { new(cx - 9, cy - 3), new(cx - 5, cy - 7.5f), new(cx + 5, cy - 7.5f), new(cx + 9, cy - 3), new(cx, cy + 7.5f) };
        p.FillPolygon(face, gem.Stone);
        p.Line(cx - 4, cy - 6, cx - 1, cy - 3, 1.5f, Color.White.WithAlpha(0.8f));
    }

    private static Color Shade(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);
}
