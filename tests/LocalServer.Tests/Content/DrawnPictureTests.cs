/*
 * Checks the painted pictures without starting a server: how many items a goods picture shows,
 * which kind it is, and that the pictures are more than one flat colour. The tests share one
 * static ContentLibrary built from the data folder and only read from it. AssertDrawn looks a name
 * up there, has Decode turn the PNG into RGB bytes and counts the colours, while the allocation
 * test calls the painters directly.
 */
using System.IO.Compression;
using Matgo.LocalServer;
using Matgo.LocalServer.Accounts.Store;
using Matgo.LocalServer.Content;
using Matgo.LocalServer.Content.Art;
using Matgo.LocalServer.WebApi.Store;
using Xunit;

namespace Matgo.Tests.LocalServer.Content;

/// <summary>The pictures the content host draws: goods by kind and amount, profile faces, stamps; none a flat block.</summary>
public sealed class DrawnPictureTests
{
    /// <summary>
    /// Data must stay above Library: static initialisers run in the order they are written, and
    /// Library is built from Data.
    /// </summary>
    private static readonly string Data = LocalServerHost.FindDataDirectory()!;
    private static readonly ContentLibrary Library = ContentLibrary.FromDataDirectory(Data, new ContentEndpoints("127.0.0.1", 1, "http://127.0.0.1", "http://127.0.0.1"));

    /// <summary>
    /// The number shown grows in steps, not in proportion: 50 million is one item and 100 billion
    /// only six. An amount of 0 still shows one.
    /// </summary>
    [Theory]
    [InlineData(nameof(GoodsKind.Money), 50_000_000, 1)]
    [InlineData(nameof(GoodsKind.Money), 100_000_000, 2)]
    [InlineData(nameof(GoodsKind.Money), 1_000_000_000, 5)]
    [InlineData(nameof(GoodsKind.Money), 100_000_000_000, 6)]
    [InlineData(nameof(GoodsKind.Dia), 10, 1)]
    [InlineData(nameof(GoodsKind.Dia), 100, 3)]
    [InlineData(nameof(GoodsKind.Dia), 550, 5)]
    [InlineData(nameof(GoodsKind.Dia), 0, 1)]
    [InlineData(nameof(GoodsKind.GoldClass), 1, 1)]
    public void A_larger_amount_shows_more_of_its_kind(string kind, long amount, int shown) => Assert.Equal(shown, GoodsArt.Count(Enum.Parse<GoodsKind>(kind), amount));

    /// <summary>
    /// The effect code outranks the money that comes with it: goldclass with 30,000,000 is drawn as
    /// GoldClass, not as Money.
    /// </summary>
    [Theory]
    [InlineData("goldclass", 0, 30_000_000, nameof(GoodsKind.GoldClass))]
    [InlineData("royaleclass", 0, 0, nameof(GoodsKind.RoyalClass))]
    [InlineData("master_ticket", 0, 100_000_000, nameof(GoodsKind.MasterTicket))]
    [InlineData("dia", 550, 0, nameof(GoodsKind.Dia))]
    [InlineData("money", 0, 300_000_000, nameof(GoodsKind.Money))]
    public void A_goods_is_drawn_as_what_it_gives(string effCode, long dia, long money, string kind) =>
        Assert.Equal(Enum.Parse<GoodsKind>(kind), GoodsArt.Of(new StoreGoods(1, "", "", 1, "D", "G", effCode, 1, money, dia, 0, 0)).Kind);

    [Fact]
    public void Every_picture_the_store_names_is_served_and_drawn()
    {
        var shop = File.ReadAllText(Path.Combine(Data, "store_shop.json"));
        // The names are taken from the raw JSON text, so the pattern depends on exactly one space
        // after the colon.
        var names = System.Text.RegularExpressions.Regex.Matches(shop, "\"(?:goods_img_url|img)\": \"([^\"]+\\.png)\"").Select(m => m.Groups[1].Value).Distinct().ToList();
        // Assert.All passes on an empty list, so this check keeps a pattern that matches nothing
        // from passing unnoticed.
        Assert.NotEmpty(names);
        Assert.All(names, n => AssertDrawn(n));
    }

    [Fact]
    public void Each_goods_of_the_catalog_has_its_own_picture_and_amounts_differ()
    {
        foreach (var g in StoreCatalog.Load(Data).All) AssertDrawn($"goods_{g.GoodsId}.png");
        // xUnit compares arrays element by element, so this says that the two PNGs differ in
        // content, not merely that they are two objects.
        Assert.NotEqual(Library.Pictures["goods_101.png"], Library.Pictures["goods_105.png"]);
    }

    [Fact]
    public void Profile_pictures_and_stamps_are_drawn_not_flat()
    {
        // D2 pads the number to two digits, so the first name is profile_01.png.
        for (var i = 1; i <= ContentLibrary.ProfilePictureCount; i++) AssertDrawn($"profile_{i:D2}.png");
        var stamps = Library.Pictures.Keys.Where(k => k.StartsWith("stamp_", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(stamps);
        // A name containing _T is treated as a piece of a stamp and gets the looser colour limits.
        Assert.All(stamps, s => AssertDrawn(s, pieceOfStamp: s.Contains("_T", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A picture is drawn on a server thread of the player's own process while the store opens: its
    /// shapes are made once, not once a pixel, so drawing it allocates little beside its own pixels.
    /// </summary>
    [Theory]
    [InlineData("goods", nameof(GoodsKind.Money))]
    [InlineData("goods", nameof(GoodsKind.MasterTicket))]
    [InlineData("goods", nameof(GoodsKind.RoyalClass))]
    [InlineData("stamp", "")]
    [InlineData("portrait", "")]
    public void Drawing_a_picture_allocates_little_beside_its_pixels(string picture, string kind)
    {
        Func<Canvas> draw = picture switch
        {
            "goods" => () => GoodsArt.Paint(Enum.Parse<GoodsKind>(kind), 1_000_000_000, 266, 228),
            "stamp" => () => StampPainter.Whole([Canvas.Hex(0xE53935), Canvas.Hex(0x1E88E5), Canvas.Hex(0x43A047), Canvas.Hex(0xFDD835)]),
            _ => () => PortraitArt.Paint(3, Canvas.Hex(0x90CAF9)),
        };
        // The first draw takes the one-time costs, such as compiling the code and filling static
        // fields, and gives the pixel size for the budget. Only the second draw is measured, on
        // this thread alone, so tests running in parallel don't add to it. It may allocate its
        // pixels plus less than 65,536 bytes.
        int pixels = draw().Rgb.Length;
        long before = GC.GetAllocatedBytesForCurrentThread();
        draw();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated < pixels + 64 * 1024, $"{picture} {kind}: {allocated} bytes allocated for {pixels} bytes of pixels");
    }

    /// <summary>The picture is served, decodes, and no one colour covers most of it (a piece is a quarter of a stamp, so plainer).</summary>
    private static void AssertDrawn(string name, bool pieceOfStamp = false)
    {
        Assert.True(Library.Pictures.TryGetValue(name, out var png), name + " is not served");
        var (w, h, rgb) = Decode(png!);
        var counts = new Dictionary<int, int>();
        for (var i = 0; i < rgb.Length; i += 3)
        {
            // Keeps the top five bits of each channel, so near shades count as one: 200 to 207 all
            // become 25. Shifts bind tighter than the bitwise or, which puts red in bits 10 to 14,
            // green in 5 to 9 and blue in 0 to 4.
            var key = rgb[i] >> 3 << 10 | rgb[i + 1] >> 3 << 5 | rgb[i + 2] >> 3;
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        // A whole picture needs at least 40 such colour groups, with the largest under half of the
        // pixels. A stamp piece needs 8, with the largest under 80%.
        Assert.True(counts.Count >= (pieceOfStamp ? 8 : 40), $"{name}: only {counts.Count} colours");
        Assert.True(counts.Values.Max() < w * h * (pieceOfStamp ? 0.8 : 0.5), $"{name}: one colour covers {counts.Values.Max() * 100 / (w * h)}%");
    }

    /// <summary>Reads our own PNGs (8-bit RGB, filter 0, one IDAT).</summary>
    private static (int W, int H, byte[] Rgb) Decode(byte[] png)
    {
        int Big(int at) => png[at] << 24 | png[at + 1] << 16 | png[at + 2] << 8 | png[at + 3];
        int w = Big(16), h = Big(20);
        // The chunks begin right after the 8-byte signature.
        var at = 8;
        using var idat = new MemoryStream();
        while (at < png.Length)
        {
            var len = Big(at);
            if (System.Text.Encoding.ASCII.GetString(png, at + 4, 4) == "IDAT") idat.Write(png, at + 8, len);
            // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte checksum, so the
            // next one starts 12 + len further on. The checksum is not verified.
            at += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        var rgb = new byte[w * h * 3];
        // Each unpacked row is one filter byte and then w * 3 bytes of pixels. The filter byte is
        // skipped without being looked at, which works only because these pictures use filter 0.
        for (var y = 0; y < h; y++) Array.Copy(bytes, y * (1 + w * 3) + 1, rgb, y * w * 3, w * 3);
        return (w, h, rgb);
    }
}
