using System.Numerics;
using Matgo.Engine;
using Matgo.RoomProtocol;

namespace Matgo.Game.Table;

/// <summary>Where each pile lies and how it lays out its cards, for one screen shape.</summary>
public sealed record PileLayout(eDECK_ID Id, Vector2 Position, eDECK_LAYOUT Layout, float SpaceX, float SpaceY,
    float Width, float Height, float Scale, float Rotation);

/// <summary>An axis-aligned rectangle in table coordinates (origin at the reference screen's centre, y up).</summary>
public readonly record struct TableRect(float Left, float Bottom, float Right, float Top)
{
    public Vector2 Centre => new((Left + Right) / 2, (Bottom + Top) / 2);
    public Vector2 Size => new(Right - Left, Top - Bottom);

    public static TableRect Around(Vector2 centre, Vector2 size) =>
        new(centre.X - size.X / 2, centre.Y - size.Y / 2, centre.X + size.X / 2, centre.Y + size.Y / 2);

    public bool Contains(TableRect r, float slack = 0.5f) =>
        r.Left >= Left - slack && r.Right <= Right + slack && r.Bottom >= Bottom - slack && r.Top <= Top + slack;

    public bool Overlaps(TableRect r) => r.Left < Right && r.Right > Left && r.Bottom < Top && r.Top > Bottom;

    public override string ToString() => $"[{Left:0.#}..{Right:0.#} x {Bottom:0.#}..{Top:0.#}]";
}

/// <summary>
/// The one set of places of a table shape: the felt, the beds the background paints under the
/// piles, the piles themselves, the seat panels, the logo and the board-peek button. The builder
/// places the piles and seats from it and the background paints its beds from it, so the two
/// cannot drift apart.
/// </summary>
public sealed class TableAnchors
{
    /// <summary>Widths of the decorated border the background draws along the screen's edges.</summary>
    public const float Border = 16;

    /// <summary>The card count each pile is laid out for when its reach is checked.</summary>
    public const int FloorCards = 4, MainCards = 50, PeeRowCards = 10;

    public required Vector2 Reference { get; init; }
    public required TableRect FloorBed { get; init; }
    public required TableRect DrawBed { get; init; }
    public required TableRect NextHandBed { get; init; }
    public required Vector2 Logo { get; init; }
    public required Vector2 Peek { get; init; }
    public required TableRect MyTurnLine { get; init; }
    public required IReadOnlyList<Vector2> Seats { get; init; }
    public required IReadOnlyList<PileLayout> Piles { get; init; }
    public int HandCards { get; init; } = 10;

    /// <summary>How far above a hand card's top edge its hand icon sits.</summary>
    public float HandIconLift { get; init; } = 10;

    public bool Portrait => Reference.Y > Reference.X;

    /// <summary>The playing surface inside the border.</summary>
    public TableRect Felt => new(-Reference.X / 2 + Border, -Reference.Y / 2 + Border, Reference.X / 2 - Border, Reference.Y / 2 - Border);

    public static readonly Vector2 SeatSize = new(200, 104), LogoSize = new(150, 56), PeekSize = new(150, 44);

    public static TableAnchors Landscape { get; } = BuildLandscape();
    public static TableAnchors Portrait2 { get; } = BuildPortrait();
    public static TableAnchors ThreeSeats { get; } = BuildThreeSeats();

    public static TableAnchors For(bool portrait, int seats) => seats == 3 ? ThreeSeats : portrait ? Portrait2 : Landscape;

    public PileLayout Pile(eDECK_ID id) => Piles.First(p => p.Id == id);

    /// <summary>The bed a pile's cards must stay on: the floor bed, the draw-pile bed, the opponent's hand band, else the felt.</summary>
    public TableRect BedOf(eDECK_ID id) => id switch
    {
        eDECK_ID.MAIN => DrawBed,
        _ when DeckIds.isSub(id) => FloorBed,
        eDECK_ID.NEXTHAND or eDECK_ID.OTHERHAND => NextHandBed,
        _ => Felt,
    };

    /// <summary>How far a pile's cards reach when it holds as many cards as a hand can give it.</summary>
    public TableRect Reach(PileLayout p)
    {
        var card = new Vector2(Card.Size.X * p.Scale, Card.Size.Y * p.Scale);
        Vector2 min = Vector2.Zero, max = Vector2.Zero;
        void Span(Vector2 d)
        {
            min = Vector2.Min(min, d);
            max = Vector2.Max(max, d);
        }
        int n = p.Id switch
        {
            eDECK_ID.MAIN => MainCards,
            _ when DeckIds.isSub(p.Id) => FloorCards,
            _ when DeckIds.isHand(p.Id) => HandCards,
            _ => PeeRowCards,
        };
        switch (p.Layout)
        {
            case eDECK_LAYOUT.GRID:
                int columns = Math.Min(n, 5);
                Span(new Vector2(p.SpaceX * (columns - 1), p.SpaceY * ((n - 1) / 5)));
                break;
            case eDECK_LAYOUT.PEE:
                Span(new Vector2(Math.Min(p.SpaceX * (PeeRowCards - 1), p.Width), Math.Sign(p.SpaceY) * p.Height));
                break;
            default:
                float x = p.SpaceX * (n - 1);
                if (p.Width > 0) x = Math.Min(x, p.Width);
                Span(new Vector2(x, p.SpaceY * (n - 1)));
                break;
        }
        return new TableRect(p.Position.X + min.X - card.X / 2, p.Position.Y + min.Y - card.Y / 2,
            p.Position.X + max.X + card.X / 2, p.Position.Y + max.Y + card.Y / 2);
    }

    /// <summary>Where a capture pile's caption goes: the pee caption left of the first row, the others under their pile.</summary>
    public Vector2 CaptionOf(PileLayout p)
    {
        var reach = Reach(p);
        return DeckIds.isPee(p.Id) ? new Vector2(reach.Left - CaptionSize.X / 2 - 2, p.Position.Y) : new Vector2(p.Position.X, reach.Bottom - 9);
    }

    public static readonly Vector2 CaptionSize = new(30, 16);

    private static List<PileLayout> Floor(float[] xs, float[] ys)
    {
        var l = new List<PileLayout>();
        int id = 1;
        foreach (var y in ys)
            foreach (var x in xs)
                l.Add(new((eDECK_ID)id++, new Vector2(x, y), eDECK_LAYOUT.HORIZONTAL, 18, -4, 0, 0, 0.5f, 0));
        return l;
    }

    private static IEnumerable<PileLayout> Seat(eDECK_ID hand, Vector2 handAt, eDECK_LAYOUT handLayout, float sx, float sy, float handScale,
        float handRotation, float capturesY, float[] capX, Vector2 peeAt, float rowStep, float captureWidth = 0, float peeWidth = 170, float peeSpace = 18, float peeHeight = 30)
    {
        yield return new(hand, handAt, handLayout, sx, sy, 0, 0, handScale, handRotation);
        yield return new(hand + 1, new Vector2(capX[0], capturesY), eDECK_LAYOUT.HORIZONTAL, 20, 0, captureWidth > 0 ? captureWidth : 90, 0, 0.38f, 0);
        yield return new(hand + 2, new Vector2(capX[1], capturesY), eDECK_LAYOUT.HORIZONTAL, 18, 0, captureWidth > 0 ? captureWidth : 140, 0, 0.38f, 0);
        yield return new(hand + 3, new Vector2(capX[2], capturesY), eDECK_LAYOUT.HORIZONTAL, 18, 0, captureWidth > 0 ? captureWidth : 140, 0, 0.38f, 0);
        yield return new(hand + 4, peeAt, eDECK_LAYOUT.PEE, peeSpace, rowStep, peeWidth, peeHeight, 0.38f, 0);
    }

    private static PileLayout Main(Vector2 at) => new(eDECK_ID.MAIN, at, eDECK_LAYOUT.HORIZONTAL, -0.4f, 0.4f, 0, 0, 0.5f, 180);

    // Landscape: the opponent's band at the top, the floor in the middle with the draw pile between
    // its two halves, the player's captures and hand at the bottom, the seat panels on the right
    // and the logo on the left, clear of every pile.
    private static TableAnchors BuildLandscape()
    {
        var piles = new List<PileLayout> { Main(new(-30, 0)) };
        piles.AddRange(Floor(new[] { -440f, -315f, -190f, 76f, 201f, 326f }, new[] { 70f, -62f }));
        var capX = new[] { -590f, -455f, -290f };
        piles.AddRange(Seat(eDECK_ID.MYHAND, new(-400, -290), eDECK_LAYOUT.HORIZONTAL, 74, 0, 0.55f, 0, -168, capX, new(-40, -168), -12, peeHeight: 24));
        piles.AddRange(Seat(eDECK_ID.NEXTHAND, new(-160, 304), eDECK_LAYOUT.HORIZONTAL, 34, 0, 0.4f, 180, 196, capX, new(-40, 196), 12));
        return new TableAnchors
        {
            Reference = new(1280, 720),
            FloorBed = new(-474, -128, 424, 130),
            DrawBed = TableRect.Around(new(-40, 10), new(104, 136)),
            NextHandBed = new(-430, 258, 410, 344),
            Logo = new(-548, 0),
            // Bottom left, beside the hand: the right column holds the player's bak marks, mascot and mission.
            Peek = new(-530, -290),
            MyTurnLine = TableRect.Around(new(-40, -244), new(800, 6)),
            HandIconLift = 2,
            Seats = new Vector2[] { new(530, -280), new(530, 288), new(-530, 288) },
            Piles = piles,
        };
    }

    // Portrait (the mobile editions): the same bands stacked down a narrow screen; the player's
    // hand in two rows of five at the bottom, the seat panels at the right of each band.
    private static TableAnchors BuildPortrait()
    {
        var piles = new List<PileLayout> { Main(new(0, 100)) };
        piles.AddRange(Floor(new[] { -272f, -147f, 93f, 218f }, new[] { 250f, 100f, -50f }));
        var capX = new[] { -320f, -230f, -140f };
        piles.AddRange(Seat(eDECK_ID.MYHAND, new(-240, -450), eDECK_LAYOUT.GRID, 110, -110, 0.7f, 0, -190, capX, new(4, -190), -12, 60, 100, 16, 20));
        piles.AddRange(Seat(eDECK_ID.NEXTHAND, new(-250, 580), eDECK_LAYOUT.HORIZONTAL, 28, 0, 0.4f, 180, 420, capX, new(4, 420), 12, 60, 100, 16, 20));
        return new TableAnchors
        {
            Reference = new(720, 1280),
            FloorBed = new(-330, -120, 330, 310),
            DrawBed = TableRect.Around(new(-10, 110), new(104, 136)),
            NextHandBed = new(-300, 534, 56, 624),
            Logo = new(250, 360),
            Peek = new(250, -175),
            HandIconLift = -8,
            MyTurnLine = TableRect.Around(new(0, -375), new(600, 6)),
            Seats = new Vector2[] { new(230, -320), new(230, 570), new(-230, 570) },
            Piles = piles,
        };
    }

    // Go-Stop: both opponents share the top band, each with a shorter hand and narrower captures
    // kept between the two seat panels, clear of the marks under them; their pee rows grow down.
    private static TableAnchors BuildThreeSeats()
    {
        var two = BuildLandscape();
        var piles = two.Piles.Where(p => p.Id < eDECK_ID.NEXTHAND).ToList();
        piles.AddRange(Seat(eDECK_ID.NEXTHAND, new(130, 304), eDECK_LAYOUT.HORIZONTAL, 22, 0, 0.35f, 180, 196,
            new[] { 20f, 105f, 190f }, new(330, 196), -12, 60, 60, 14));
        piles.AddRange(Seat(eDECK_ID.OTHERHAND, new(-290, 304), eDECK_LAYOUT.HORIZONTAL, 22, 0, 0.35f, 180, 196,
            new[] { -405f, -320f, -235f }, new(-95, 196), -12, 60, 60, 14));
        return new TableAnchors
        {
            Reference = two.Reference,
            FloorBed = two.FloorBed,
            DrawBed = two.DrawBed,
            NextHandBed = new(-322, 262, 296, 344),
            Logo = two.Logo,
            Peek = new(530, -202),
            MyTurnLine = two.MyTurnLine,
            HandIconLift = two.HandIconLift,
            Seats = two.Seats,
            Piles = piles,
            HandCards = 7,
        };
    }
}
