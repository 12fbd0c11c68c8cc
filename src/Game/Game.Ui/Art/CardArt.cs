using Matgo.Engine;
using Matgo.Core;

namespace Matgo.Game.Art;

/// <summary>
/// The card pictures. <see cref="Atlas"/> paints them all once into one texture (so a table of
/// cards draws from a single texture); <see cref="CreateTexture"/> paints one face on its own.
/// </summary>
public static class CardArt
{
    public const int Width = CardPainter.Width, Height = CardPainter.Height;
    [ProcessLong("generated art, the same in every run")]
    private static readonly Lazy<CardAtlas> LazyAtlas = new(() => CardAtlas.Build(), LazyThreadSafetyMode.ExecutionAndPublication);

    public static CardAtlas Atlas => LazyAtlas.Value;

    /// <summary>The pixels of a face (identities 0..59).</summary>
    public static ImageData Paint(int id) => CardPainter.Paint(CardFaces.PictureOf(id));

    public static Texture CreateTexture(int id) => new($"card/{id}", Paint(id));

    /// <summary>The atlas sprite of a face (identities 0..59).</summary>
    public static Sprite Sprite(int id) => Atlas.Face(id);
}

/// <summary>One texture holding every card picture, with a sprite per picture and per face.</summary>
public sealed class CardAtlas
{
    public const int Columns = 8, Padding = 2;
    private readonly Sprite[] _pictures;
    private readonly Sprite[] _faces;

    private CardAtlas(Texture texture, Sprite[] pictures)
    {
        Texture = texture;
        _pictures = pictures;
        _faces = new Sprite[CardFaces.Count];
        for (int id = 0; id < CardFaces.Count; id++) _faces[id] = pictures[CardFaces.PictureOf(id)];
    }

    public Texture Texture { get; }

    public Sprite Face(int id) =>
        (uint)id < CardFaces.Count ? _faces[id] : throw new ArgumentOutOfRangeException(nameof(id), id, "card identities run from 0 to 59");

    public Sprite Picture(int picture) => _pictures[picture];

    /// <summary>Where a picture sits in the atlas, in pixels.</summary>
    public static Rect Cell(int picture)
    {
        int col = picture % Columns, row = picture / Columns;
        return new Rect(Padding + col * (CardArt.Width + 2 * Padding), Padding + row * (CardArt.Height + 2 * Padding), CardArt.Width, CardArt.Height);
    }

    internal static CardAtlas Build()
    {
        int rows = (CardFaces.PictureCount + Columns - 1) / Columns;
        var atlas = new ImageData(Columns * (CardArt.Width + 2 * Padding), rows * (CardArt.Height + 2 * Padding));
        var images = new ImageData[CardFaces.PictureCount];
        Parallel.For(0, images.Length, i => images[i] = CardPainter.Paint(i));
        var painter = new Painter(atlas);
        var texture = new Texture("cards", atlas);
        var sprites = new Sprite[images.Length];
        for (int i = 0; i < images.Length; i++)
        {
            var cell = Cell(i);
            painter.Copy(images[i], (int)cell.X, (int)cell.Y);
            sprites[i] = new Sprite($"card/{i}", texture, cell);
        }
        return new CardAtlas(texture, sprites);
    }
}
