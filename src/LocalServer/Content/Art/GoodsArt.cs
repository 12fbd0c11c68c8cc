/*
 * Paints a goods picture from a kind and an amount. Of derives both from a StoreGoods, Count turns
 * the amount into a number of things, and Paint draws in layers on a new Canvas: ground, rays,
 * glow, the kind's own motif, sparkles and a frame. The motif methods take a centre and a scale s
 * and give their measures in units of a 266 by 228 picture, so they keep their proportions at
 * other sizes. Nothing is kept between calls, and the sparkles come from a fixed seed, so the same
 * arguments paint the same picture.
 */
using System.Numerics;
using Matgo.LocalServer.Accounts.Store;
using Matgo.LocalServer.WebApi.Store;
using static Matgo.LocalServer.Content.Art.Canvas;

namespace Matgo.LocalServer.Content.Art;

/// <summary>What a goods picture shows.</summary>
internal enum GoodsKind { Money, Dia, Marble, SilverClass, GoldClass, RoyalClass, ProTicket, MasterTicket, HotDeal, Cards }

/// <summary>
/// The store's goods pictures: each kind its own thing (coin piles, gems, marbles, a class crown, a
/// ticket, hwatu cards) on a glowing ground, more of it for a larger amount.
/// </summary>
internal static class GoodsArt
{
    /// <summary>The kind and amount a goods shows, from what it grants and its effect code.</summary>
    public static (GoodsKind Kind, long Amount) Of(StoreGoods goods) => goods.EffCode switch
    {
        "silverclass" => (GoodsKind.SilverClass, 1),
        "goldclass" => (GoodsKind.GoldClass, 1),
        "royaleclass" => (GoodsKind.RoyalClass, 1),
        "pro_ticket" => (GoodsKind.ProTicket, 1),
        "master_ticket" => (GoodsKind.MasterTicket, 1),
        _ when goods.Dia > 0 => (GoodsKind.Dia, goods.Dia),
        _ when goods.Marble > 0 => (GoodsKind.Marble, goods.Marble),
        _ => (GoodsKind.Money, goods.Money),
    };

    /// <summary>How many things the picture shows for an amount: 1 at the kind's base, one more each time it about doubles (money) or triples (gems), at most 6.</summary>
    public static int Count(GoodsKind kind, long amount)
    {
        if (amount <= 0) return 1;
        var (unit, step) = kind switch
        {
            GoodsKind.Money or GoodsKind.HotDeal => (50_000_000.0, 2.0),
            GoodsKind.Dia => (10.0, 3.0),
            GoodsKind.Marble => (10.0, 3.0),
            _ => (1.0, 2.0),
        };
        // Max holds amounts below the unit at one thing. Money of 200,000,000 is 4 units, two
        // doublings, so 3 things; 100 dia are 10 units, about 2.1 triplings, rounded to 2, so 3 as
        // well. The rounding is on the logarithm, so a second coin pile appears from about 1.41
        // units on.
        return Math.Clamp(1 + (int)Math.Round(Math.Log(Math.Max(amount / unit, 1)) / Math.Log(step)), 1, 6);
    }

    public static Canvas Paint(GoodsKind kind, long amount, int width, int height)
    {
        var c = new Canvas(width, height);
        var (top, bottom, light) = Ground(kind);
        c.VerticalGradient(top, bottom);
        Rays(c, light);
        c.Glow(width / 2f, height * 0.55f, MathF.Min(width, height) * 0.6f, light, 0.55f);
        // The tighter side sets the scale: 532 by 228 gives min(2, 1) = 1, so a wide picture does
        // not push the motif past its height.
        float s = MathF.Min(width / 266f, height / 228f);
        float cx = width / 2f, cy = height * 0.56f;
        var n = Count(kind, amount);
        switch (kind)
        {
            case GoodsKind.Money: CoinPiles(c, cx, cy, s, n); break;
            case GoodsKind.HotDeal:
                // The order makes the badge: the yellow star lies behind the coins and the smaller
                // red one, on the same centre, goes over them, leaving a yellow rim where no coin
                // covers it.
                c.Star(cx + 78 * s, cy - 62 * s, 12, 36 * s, 26 * s, Hex(0xFFEB3B));
                CoinPiles(c, cx - 8 * s, cy + 6 * s, s, n);
                c.Star(cx + 78 * s, cy - 62 * s, 12, 30 * s, 22 * s, Hex(0xE53935));
                break;
            case GoodsKind.Dia: Gems(c, cx, cy, s, n, Hex(0x81D4FA), Hex(0x0277BD)); break;
            case GoodsKind.Marble: Marbles(c, cx, cy, s, n); break;
            case GoodsKind.SilverClass: Crown(c, cx, cy, s, Hex(0xF5F5F5), Hex(0x90A4AE), Hex(0x4FC3F7)); break;
            case GoodsKind.GoldClass: Crown(c, cx, cy, s, Hex(0xFFF176), Hex(0xF9A825), Hex(0xE53935)); break;
            case GoodsKind.RoyalClass: Crown(c, cx, cy, s, Hex(0xE1BEE7), Hex(0x7B1FA2), Hex(0x00E5FF)); break;
            case GoodsKind.ProTicket: Ticket(c, cx, cy, s, Hex(0x42A5F5), Hex(0x1565C0)); break;
            case GoodsKind.MasterTicket: Ticket(c, cx, cy, s, Hex(0xEF5350), Hex(0xB71C1C)); break;
            case GoodsKind.Cards: Cards(c, cx, cy, s); break;
        }
        Sparkles(c, s, kind);
        // Each shape's distance is made once, not once a pixel: a picture is tens of thousands of pixels.
        var inner = RoundRectAt(3, 3, width - 6, height - 6, 16 * s);
        // The negated distance paints what is outside the rounded rectangle, and the -3 carries it
        // 3 pixels further in: near the left side the result is x - 6, a band 6 pixels wide. Only
        // the corner radius grows with s.
        c.Fill(0, 0, width, height, (x, y) => -inner(x, y) - 3f, Hex(0xFFF3C4), 0.55f);
        return c;
    }

    private static (Vector3 Top, Vector3 Bottom, Vector3 Light) Ground(GoodsKind kind) => kind switch
    {
        GoodsKind.Money => (Hex(0x8D5A12), Hex(0x4E2C06), Hex(0xFFE082)),
        GoodsKind.HotDeal => (Hex(0xB3261E), Hex(0x5D0F0B), Hex(0xFFCC80)),
        GoodsKind.Dia => (Hex(0x134A7C), Hex(0x0A2440), Hex(0x80DEEA)),
        GoodsKind.Marble => (Hex(0x4A2C82), Hex(0x22123F), Hex(0xD1C4E9)),
        GoodsKind.SilverClass => (Hex(0x455A64), Hex(0x1C262B), Hex(0xECEFF1)),
        GoodsKind.GoldClass => (Hex(0x7A5200), Hex(0x3A2600), Hex(0xFFE57F)),
        GoodsKind.RoyalClass => (Hex(0x4A148C), Hex(0x1A0533), Hex(0xEA80FC)),
        GoodsKind.ProTicket => (Hex(0x0D3B66), Hex(0x061A2E), Hex(0x90CAF9)),
        GoodsKind.MasterTicket => (Hex(0x6D0F0F), Hex(0x2E0505), Hex(0xFFAB91)),
        _ => (Hex(0x1B5E20), Hex(0x0B2E0F), Hex(0xC5E1A5)),
    };

    private static void Rays(Canvas c, Vector3 light)
    {
        float cx = c.Width / 2f, cy = c.Height * 0.55f, r = MathF.Max(c.Width, c.Height);
        for (var i = 0; i < 12; i++)
        {
            // Rays start 30 degrees apart and are 12 wide, leaving 18 between them.
            float a0 = i * MathF.Tau / 12, a1 = a0 + MathF.Tau / 30;
            c.Polygon([new(cx, cy), new(cx + r * MathF.Cos(a0), cy + r * MathF.Sin(a0)), new(cx + r * MathF.Cos(a1), cy + r * MathF.Sin(a1))], light, 0.12f);
        }
    }

    private static void Sparkles(Canvas c, float s, GoodsKind kind)
    {
        // The seed comes from the kind's place in the enum, so reordering GoodsKind moves the
        // sparkles.
        var seed = (int)kind * 7919;
        var random = new Random(seed);
        for (var i = 0; i < 5; i++)
        {
            float x = (float)random.NextDouble() * c.Width, y = (float)random.NextDouble() * c.Height * 0.5f;
            c.Star(x, y, 4, 9 * s, 2.2f * s, Hex(0xFFFFFF), 0, 0.85f);
        }
    }

    /// <summary>Coin stacks side by side, the middle ones tallest.</summary>
    private static void CoinPiles(Canvas c, float cx, float cy, float s, int piles)
    {
        // Piles stand 58 units apart until they would take more than 0.8 of the width: at 266 by
        // 228, three keep 58, while six get 212.8 / 6, about 35, and overlap.
        float r = 26 * s, gap = MathF.Min(2 * r + 6 * s, c.Width * 0.8f / piles);
        // Outermost first, so the middle piles are painted last and cover their neighbours.
        var order = Enumerable.Range(0, piles).OrderBy(i => -Math.Abs(i - (piles - 1) / 2f)).ToArray();
        foreach (var i in order)
        {
            float x = cx + (i - (piles - 1) / 2f) * gap;
            // The outermost piles come to 4 coins, and each step inwards adds 2: three piles hold
            // 4, 6 and 4.
            var coins = 3 + (piles - (int)Math.Round(Math.Abs(i - (piles - 1) / 2f) * 2));
            float baseY = cy + 56 * s - Math.Abs(i - (piles - 1) / 2f) * 4 * s;
            for (var k = 0; k < coins; k++)
            {
                // Coins go from the bottom up, each hiding part of the one below; the dark ellipse
                // 4 units lower shows as the coin's rim.
                var y = baseY - k * 9 * s;
                c.Ellipse(x, y + 4 * s, r, r * 0.42f, Hex(0x8D6E0B));
                c.Ellipse(x, y, r, r * 0.42f, Hex(0xFFD54F));
                c.Ellipse(x, y, r * 0.7f, r * 0.28f, Hex(0xFBC02D));
            }
        }
        // One coin standing in front, face on.
        float fx = cx - (piles - 1) / 2f * gap - r * 0.3f, fy = cy + 52 * s;
        c.Circle(fx, fy, r * 1.05f, Hex(0x8D6E0B));
        c.Ball(fx, fy, r, Hex(0xFFF59D), Hex(0xF9A825));
        c.Ring(fx, fy, r * 0.72f, 3 * s, Hex(0xC68A00));
        c.RoundRect(fx - r * 0.22f, fy - r * 0.22f, r * 0.44f, r * 0.44f, 2 * s, Hex(0xC68A00));
    }

    private static void Gems(Canvas c, float cx, float cy, float s, int gems, Vector3 light, Vector3 dark)
    {
        var spots = new (float X, float Y, float Size)[] { (0, 0, 1), (-62, 22, 0.7f), (62, 22, 0.7f), (-30, 50, 0.6f), (32, 52, 0.6f), (0, -46, 0.5f) };
        // Drawn from the last spot to the first, so the full-size gem at the centre ends on top.
        // Two gems are the centre one and the one to its left.
        for (var i = Math.Min(gems, spots.Length) - 1; i >= 0; i--) Gem(c, cx + spots[i].X * s, cy + spots[i].Y * s, 52 * s * spots[i].Size, light, dark);
    }

    private static void Gem(Canvas c, float x, float y, float r, Vector3 light, Vector3 dark)
    {
        // P takes offsets from the gem's centre in units of r, so one set of corners serves each
        // size; the outline runs from -0.8 at the top to 1 at the lower point.
        Vector2 P(float dx, float dy) => new(x + dx * r, y + dy * r);
        c.Polygon([P(-1, -0.35f), P(-0.55f, -0.8f), P(0.55f, -0.8f), P(1, -0.35f), P(0, 1)], Mix(dark, Hex(0), 0.4f));
        c.Polygon([P(-0.92f, -0.35f), P(-0.5f, -0.74f), P(0.5f, -0.74f), P(0.92f, -0.35f), P(0, 0.9f)], dark);
        c.Polygon([P(-0.5f, -0.74f), P(0.5f, -0.74f), P(0.92f, -0.35f), P(-0.92f, -0.35f)], light);
        c.Polygon([P(-0.92f, -0.35f), P(-0.3f, -0.35f), P(0, 0.9f)], Mix(light, dark, 0.45f));
        c.Polygon([P(-0.3f, -0.35f), P(0.3f, -0.35f), P(0, 0.9f)], Mix(light, Hex(0xFFFFFF), 0.3f));
        c.Polygon([P(-0.3f, -0.74f), P(0.1f, -0.74f), P(-0.1f, -0.35f), P(-0.55f, -0.35f)], Hex(0xFFFFFF), 0.6f);
    }

    private static void Marbles(Canvas c, float cx, float cy, float s, int marbles)
    {
        var colours = new[] { (0xF48FB1u, 0xAD1457u), (0x80DEEAu, 0x00838Fu), (0xFFF59Du, 0xF57F17u), (0xA5D6A7u, 0x2E7D32u), (0xCE93D8u, 0x6A1B9Au), (0x90CAF9u, 0x1565C0u) };
        var spots = new (float X, float Y)[] { (0, 10), (-50, 30), (50, 30), (-24, -30), (26, -30), (0, 56) };
        // The index picks both colour and spot, and only the spots bound the loop, so colours
        // needs at least as many entries.
        for (var i = 0; i < Math.Min(marbles, spots.Length); i++)
        {
            float x = cx + spots[i].X * s, y = cy + spots[i].Y * s, r = 30 * s;
            c.Circle(x + 3 * s, y + 4 * s, r, Hex(0), 0.3f);
            c.Ball(x, y, r, Hex(colours[i].Item1), Hex(colours[i].Item2));
            c.Circle(x - r * 0.35f, y - r * 0.38f, r * 0.22f, Hex(0xFFFFFF), 0.8f);
        }
    }

    private static void Crown(Canvas c, float cx, float cy, float s, Vector3 light, Vector3 dark, Vector3 jewel)
    {
        Vector2 P(float dx, float dy) => new(cx + dx * s, cy + dy * s);
        // Three outlines of the same seven corners, each smaller than the last, leave a darkened
        // rim and a dark bevel around the light face.
        c.Polygon([P(-78, 48), P(-88, -40), P(-44, 0), P(0, -66), P(44, 0), P(88, -40), P(78, 48)], Mix(dark, Hex(0), 0.45f));
        c.Polygon([P(-72, 42), P(-80, -30), P(-42, 6), P(0, -56), P(42, 6), P(80, -30), P(72, 42)], dark);
        c.Polygon([P(-66, 36), P(-72, -18), P(-40, 14), P(0, -44), P(40, 14), P(72, -18), P(66, 36)], light);
        c.RoundRect(cx - 80 * s, cy + 34 * s, 160 * s, 26 * s, 8 * s, light, dark);
        foreach (var (x, y) in new[] { (-84f, -40f), (0f, -64f), (84f, -40f) }) c.Ball(cx + x * s, cy + y * s, 10 * s, light, dark);
        // 47 is the middle of the band, which runs from 34 to 60 units below the centre.
        foreach (var x in new[] { -44f, 0f, 44f }) c.Ball(cx + x * s, cy + 47 * s, 8 * s, Mix(jewel, Hex(0xFFFFFF), 0.5f), jewel);
        Gem(c, cx, cy + 4 * s, 20 * s, Mix(jewel, Hex(0xFFFFFF), 0.5f), jewel);
    }

    private static void Ticket(Canvas c, float cx, float cy, float s, Vector3 light, Vector3 dark)
    {
        float w = 190 * s, h = 104 * s, x = cx - w / 2, y = cy - h / 2;
        c.RoundRect(x + 5 * s, y + 7 * s, w, h, 12 * s, Hex(0), 0.35f);
        var body = RoundRectAt(x, y, w, h, 12 * s);
        Distance leftNotch = CircleAt(x, cy, 14 * s), rightNotch = CircleAt(x + w, cy, 14 * s);
        // Max with a negated distance cuts a shape away: at the centre of a notch the circle gives
        // -14 * s, negated +14 * s, which counts as outside the ticket.
        Distance notched = (px, py) => MathF.Max(MathF.Max(body(px, py), -leftNotch(px, py)), -rightNotch(px, py));
        c.Fill(x, y, x + w, y + h, notched, (_, py) => Mix(light, dark, (py - y) / h));
        // Six dots make five gaps of 16 units between margins of 12. They split the ticket at 0.7
        // of its width, which puts the stars at 0.35 and 0.85 in the middle of the two parts.
        for (var k = 0; k < 6; k++) c.Circle(x + w * 0.7f, y + 12 * s + k * (h - 24 * s) / 5, 3 * s, Hex(0xFFFFFF), 0.8f);
        c.Star(x + w * 0.35f, cy, 5, 30 * s, 13 * s, Hex(0xFFEB3B));
        c.Star(x + w * 0.85f, cy, 5, 14 * s, 6 * s, Hex(0xFFFFFF));
    }

    private static void Cards(Canvas c, float cx, float cy, float s)
    {
        foreach (var (dx, tilt, face) in new[] { (-44f, -0.25f, 0xC62828u), (0f, 0f, 0x2E7D32u), (44f, 0.25f, 0x1565C0u) })
        {
            float w = 64 * s, h = 100 * s, x = cx + dx * s, y = cy;
            // R turns an offset from the card's centre by tilt, in radians; as y grows downwards,
            // a negative tilt leans the top to the left, so the outer cards fan out.
            Vector2 R(float u, float v) => new(x + u * MathF.Cos(tilt) - v * MathF.Sin(tilt), y + u * MathF.Sin(tilt) + v * MathF.Cos(tilt));
            c.Polygon([R(-w / 2 - 3 * s, -h / 2 - 3 * s), R(w / 2 + 3 * s, -h / 2 - 3 * s), R(w / 2 + 3 * s, h / 2 + 3 * s), R(-w / 2 - 3 * s, h / 2 + 3 * s)], Hex(0x3E2723));
            c.Polygon([R(-w / 2, -h / 2), R(w / 2, -h / 2), R(w / 2, h / 2), R(-w / 2, h / 2)], Hex(0xFFF8E1));
            c.Polygon([R(-w / 2 + 5 * s, -h / 2 + 5 * s), R(w / 2 - 5 * s, -h / 2 + 5 * s), R(w / 2 - 5 * s, h / 2 - 5 * s), R(-w / 2 + 5 * s, h / 2 - 5 * s)], Hex(face));
            // Passing through R keeps the disc on the card's own axis, 0.12 of the height above
            // its centre.
            var centre = R(0, -h * 0.12f);
            c.Circle(centre.X, centre.Y, 16 * s, Hex(0xFFF8E1));
        }
    }
}
