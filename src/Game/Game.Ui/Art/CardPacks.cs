using Matgo.Engine;
using Matgo.Core;

namespace Matgo.Game.Art;

/// <summary>The colours of one card skin: its back, its bonus and bomb-filler cards and the frame laid over month faces.</summary>
public sealed record CardSkin(string Name, Color BackTop, Color BackBottom, Color Edge, Color Lattice, Color Trim,
    Color BonusTop, Color BonusBottom, Color Disc, Color BombTop, Color BombBottom, Color? Frame, bool Mascot = false);

/// <summary>
/// The card packs besides the basic one, painted like the basic cards: each pack has its own back,
/// bonus cards and bomb filler (pictures for identities 48 to 56) and, except the mascot pack, a
/// frame laid over the faces of month cards. Month faces stay those of the basic atlas.
/// </summary>
public static class CardPacks
{
    private static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;

    /// <summary>The packs by skin number; the skins without a pack of ours show the basic cards.</summary>
    public static readonly IReadOnlyDictionary<int, CardSkin> Skins = new Dictionary<int, CardSkin>
    {
        [1] = new("wood", Hex("8D6E63"), Hex("4E342E"), Hex("2B1A12"), Hex("A1887F"), Hex("D7CCC8"),
            Hex("EFEBE9"), Hex("BCAAA4"), Hex("5D4037"), Hex("6D4C41"), Hex("3E2723"), Hex("6D4C41")),
        [2] = new("gold", Hex("FFD54F"), Hex("C79100"), Hex("5D4300"), Hex("FFF176"), Hex("FFFDE7"),
            Hex("FFF8E1"), Hex("FFCA28"), Hex("B8860B"), Hex("A67C00"), Hex("5D4300"), Hex("D4A017")),
        [3] = new("pink", Hex("F48FB1"), Hex("C2185B"), Hex("5C0A2E"), Hex("F8BBD0"), Hex("FFFFFF"),
            Hex("FCE4EC"), Hex("F48FB1"), Hex("AD1457"), Hex("880E4F"), Hex("4A0025"), Hex("EC407A")),
        [4] = new("vushi", Hex("4FC3F7"), Hex("0277BD"), Hex("01304F"), Hex("B3E5FC"), Hex("FFFFFF"),
            Hex("E1F5FE"), Hex("81D4FA"), Hex("01579B"), Hex("0D47A1"), Hex("002171"), null, Mascot: true),
        [5] = new("black", Hex("424242"), Hex("121212"), Hex("000000"), Hex("757575"), Hex("E0E0E0"),
            Hex("F5F5F5"), Hex("9E9E9E"), Hex("212121"), Hex("37474F"), Hex("102027"), Hex("212121")),
        [6] = new("purple", Hex("BA68C8"), Hex("6A1B9A"), Hex("2A0845"), Hex("E1BEE7"), Hex("FFFFFF"),
            Hex("F3E5F5"), Hex("CE93D8"), Hex("4A148C"), Hex("7B1FA2"), Hex("38006B"), Hex("8E24AA")),
        [7] = new("blue", Hex("64B5F6"), Hex("1565C0"), Hex("0A2A5E"), Hex("BBDEFB"), Hex("FFFFFF"),
            Hex("E3F2FD"), Hex("90CAF9"), Hex("0D47A1"), Hex("1976D2"), Hex("002F6C"), Hex("1E88E5")),
        [8] = new("rainbow", Hex("FF8A80"), Hex("7C4DFF"), Hex("311B92"), Hex("FFFF8D"), Hex("FFFFFF"),
            Hex("FFF9C4"), Hex("B9F6CA"), Hex("FF6D00"), Hex("00B8D4"), Hex("6200EA"), Hex("FF4081")),
    };

    [ProcessLong("generated art, the same in every run")]
    private static readonly Dictionary<int, Lazy<CardPackAtlas>> Atlases =
        Skins.ToDictionary(s => s.Key, s => new Lazy<CardPackAtlas>(() => CardPackAtlas.Build(s.Value), LazyThreadSafetyMode.ExecutionAndPublication));

    /// <summary>The first identity a pack paints; identities below it are month faces.</summary>
    public const int FirstPackId = 48, LastPackId = 56;

    /// <summary>The picture of an identity in a skin: the pack's own for 48 to 56, the basic one otherwise.</summary>
    public static Sprite Face(int id, int skin)
    {
        if (id is >= FirstPackId and <= LastPackId && Atlases.TryGetValue(skin, out var atlas)) return atlas.Value.Face(id);
        return CardArt.Sprite(id);
    }

    /// <summary>The frame a skin lays over month faces; none for the basic and mascot packs and the skins we do not paint.</summary>
    public static Sprite? Frame(int skin) => Atlases.TryGetValue(skin, out var atlas) ? atlas.Value.Frame : null;
}

/// <summary>One pack's pictures in one texture: the bonus cards, the bomb filler, the back and the frame.</summary>
public sealed class CardPackAtlas
{
    // Cells: 0 three-pee bonus, 1 two-pee bonus, 2 bomb filler, 3 back, 4 one-pee bonus, 5 frame.
    private readonly Sprite[] cells;

    private CardPackAtlas(Sprite[] cells, bool framed)
    {
        this.cells = cells;
        Frame = framed ? cells[5] : null;
    }

    public Sprite? Frame { get; }

    public Sprite Face(int id) => id switch
    {
        48 or 56 => cells[0],
        49 or 52 or 53 or 55 => cells[1],
        50 => cells[2],
        51 => cells[3],
        _ => cells[4],
    };

    internal static CardPackAtlas Build(CardSkin skin)
    {
        var images = new[]
        {
            CardPainter.PaintBonus(skin, 3), CardPainter.PaintBonus(skin, 2), CardPainter.PaintBomb(skin),
            CardPainter.PaintBack(skin), CardPainter.PaintBonus(skin, 1), CardPainter.PaintFrame(skin),
        };
        var atlas = new ImageData(images.Length * (CardArt.Width + 2 * CardAtlas.Padding), CardArt.Height + 2 * CardAtlas.Padding);
        var painter = new Painter(atlas);
        var texture = new Texture("cards/" + skin.Name, atlas);
        var sprites = new Sprite[images.Length];
        for (int i = 0; i < images.Length; i++)
        {
            var cell = new Rect(CardAtlas.Padding + i * (CardArt.Width + 2 * CardAtlas.Padding), CardAtlas.Padding, CardArt.Width, CardArt.Height);
            painter.Copy(images[i], (int)cell.X, (int)cell.Y);
            sprites[i] = new Sprite($"card/{skin.Name}/{i}", texture, cell);
        }
        return new CardPackAtlas(sprites, skin.Frame != null);
    }
}
