using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Accounts.Store;

namespace Matgo.LocalServer.Content;

/// <summary>Where the patch document sends the client.</summary>
public sealed record ContentEndpoints(string GatewayHost, int GatewayPort, string ApiDomain, string ContentBase, string StoreUrl = "http://127.0.0.1/store");

/// <summary>
/// The content the host serves: the patch document (a fixture with the endpoints filled in), one
/// catalog per content version and platform, bundles built as zips of generated records, and
/// generated pictures. Built once in memory; each drawn picture is drawn when first asked for.
/// </summary>
public sealed class ContentLibrary
{
    public const string GameCode = "xvkr";
    public const string Version = "1";
    public static readonly string[] Platforms = { "Android", "iOS", "StandaloneWindows64" };

    private readonly Dictionary<string, byte[]> bundles = new(StringComparer.Ordinal);
    private readonly Art.DrawnPictures pictures = new();

    public ContentLibrary(string patchTemplate, ContentEndpoints endpoints)
    {
        PatchText = Fill(patchTemplate, endpoints);
        bundles["core.bundle"] = Zip(new Dictionary<string, string>
        {
            ["AddressableBuildInfo.json"] = JsonSerializer.Serialize(new { Version, Git = "local", Time = "2026-01-01 00:00:00", ClientVersion = "79.0" }),
            ["FrameNumberInfo.json"] = JsonSerializer.Serialize(new
            {
                numberKey = new[] { new { frameNo = 1, frameKey = "color" }, new { frameNo = 2, frameKey = "win" }, new { frameNo = 3, frameKey = "gem" } },
                defaultKey = "value",
            }),
        });
        // A bundle large enough that a download reports progress over several frames.
        var texts = new Dictionary<string, string>();
        texts["popup/event_banner.template.json"] = JsonSerializer.Serialize(new { width = 400, height = 120, color = "#C03030", text = "이벤트 배너", fontSize = 28 });
        for (var i = 0; i < 24; i++)
            texts[$"popup/banner_{i:D2}.txt"] = string.Concat(Enumerable.Repeat($"배너 {i} ", 2000));
        bundles["popups.bundle"] = Zip(texts, CompressionLevel.NoCompression);
        pictures.Set("update.png", Png.Solid(320, 180, 0x20, 0x60, 0xC0));
        pictures.Set("banner.png", Png.Solid(64, 64, 0xE0, 0x40, 0x30));
        // The lobby's configured event banners, in plain colours until the drawn ones of the data folder replace them.
        pictures.Set("banner_weekend.png", Png.Solid(120, 50, 0x30, 0x90, 0xE0));
        pictures.Set("banner_friends.png", Png.Solid(120, 50, 0x40, 0xB0, 0x60));
        pictures.Set("banner_promotion.png", Png.Solid(120, 50, 0xE0, 0x60, 0x30));
        pictures.Set("banner_refill.png", Png.Solid(120, 50, 0xB0, 0x40, 0xC0));
        pictures.Set("banner_goldcar.png", Png.Solid(120, 50, 0xE0, 0xA8, 0x10));
        // The store's kind and main-page pictures (store_shop.json names them), drawn as goods of that kind, each in the shape its place shows.
        foreach (var (name, w, h, kind, amount) in new[]
                 {
                     ("goods_money", 266, 228, Art.GoodsKind.Money, 100_000_000L), ("goods_hotdeal", 266, 228, Art.GoodsKind.HotDeal, 500_000_000L),
                     ("goods_dia", 266, 228, Art.GoodsKind.Dia, 100L), ("goods_marble", 266, 228, Art.GoodsKind.Money, 50_000_000L),
                     ("goods_class", 266, 228, Art.GoodsKind.GoldClass, 1L), ("goods_poster", 288, 412, Art.GoodsKind.Cards, 1L),
                     ("main_money", 380, 380, Art.GoodsKind.Money, 300_000_000L), ("main_dia", 380, 380, Art.GoodsKind.Dia, 550L),
                     ("main_class", 786, 430, Art.GoodsKind.GoldClass, 1L), ("goods_video_money", 266, 228, Art.GoodsKind.Money, 3_000_000L),
                 })
            pictures.Draw(name + ".png", () => Art.GoodsArt.Paint(kind, amount, w, h).ToPng());
        // The portal's profile pictures (its image list names them).
        for (var i = 1; i <= ProfilePictureCount; i++)
        {
            var (number, (r, g, b)) = (i, Hue(i * 360.0 / ProfilePictureCount));
            pictures.Draw($"profile_{i:D2}.png", () => Art.PortraitArt.Paint(number, new System.Numerics.Vector3(r, g, b)).ToPng());
        }
    }

    public const int ProfilePictureCount = 10;

    private static (byte R, byte G, byte B) Hue(double degrees)
    {
        double h = degrees / 60.0, x = 1 - Math.Abs(h % 2 - 1);
        (double r, double g, double b) = ((int)h % 6) switch
        {
            0 => (1.0, x, 0.0), 1 => (x, 1.0, 0.0), 2 => (0.0, 1.0, x), 3 => (0.0, x, 1.0), 4 => (x, 0.0, 1.0), _ => (1.0, 0.0, x),
        };
        return ((byte)(60 + r * 180), (byte)(60 + g * 180), (byte)(60 + b * 180));
    }

    /// <summary>The library from the fixture folder ("content/patch.json").</summary>
    public static ContentLibrary FromDataDirectory(string? dataDirectory, ContentEndpoints endpoints)
    {
        var path = dataDirectory == null ? null : Path.Combine(dataDirectory, "content", "patch.json");
        var template = path != null && File.Exists(path) ? Storage.DataFile.ReadText(path) : "{}";
        var library = new ContentLibrary(template, endpoints);
        library.AddStampPieces(GameRoom.Missions.MissionOptions.Load(dataDirectory).Stamps);
        library.AddGoodsPictures(StoreCatalog.Load(dataDirectory).All);
        if (dataDirectory != null) library.AddPictures(Path.Combine(dataDirectory, "content", "images"));
        return library;
    }

    /// <summary>The drawn pictures of a folder ("*.png", tools/BannerArt makes the banners'), over the generated ones of the same name.</summary>
    public void AddPictures(string folder)
    {
        if (!Directory.Exists(folder)) return;
        foreach (var file in Directory.EnumerateFiles(folder, "*.png")) pictures.Set(Path.GetFileName(file), Storage.DataFile.Read(file));
    }

    /// <summary>
    /// The pictures of the missions' stamp pieces ("stamp_NAME_T1.png" ...), as the table asks for them,
    /// and each whole stamp ("stamp_NAME.png", the mail's), its quarters in the pieces' colours.
    /// </summary>
    public void AddStampPieces(IEnumerable<StampEntry> stamps)
    {
        foreach (var stamp in stamps)
        {
            var quarters = Enum.GetValues<RoomProtocol.eSTAMP_PIECE>()
                .Select(piece => Hue(((int)piece * 90 + stamp.Name.Sum(c => c) * 37) % 360))
                .Select(q => new System.Numerics.Vector3(q.R, q.G, q.B)).ToArray();
            foreach (var piece in Enum.GetValues<RoomProtocol.eSTAMP_PIECE>())
                pictures.Draw($"stamp_{stamp.Name}_{piece}.png", () => Art.StampPainter.Piece(quarters, (int)piece).ToPng());
            pictures.Draw($"stamp_{stamp.Name}.png", () => Art.StampPainter.Whole(quarters).ToPng());
        }
    }

    /// <summary>Each goods' own picture ("goods_ID.png"): its kind, with more of it for a larger amount.</summary>
    public void AddGoodsPictures(IEnumerable<StoreGoods> goods)
    {
        foreach (var g in goods)
        {
            var (kind, amount) = Art.GoodsArt.Of(g);
            pictures.Draw($"goods_{g.GoodsId}.png", () => Art.GoodsArt.Paint(kind, amount, 266, 228).ToPng());
        }
    }

    public string PatchText { get; set; }
    public IReadOnlyDictionary<string, byte[]> Bundles => bundles;
    public IReadOnlyDictionary<string, byte[]> Pictures => pictures;

    private static string Fill(string template, ContentEndpoints e) => template
        .Replace("\"{gatewayPort}\"", e.GatewayPort.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
        .Replace("{gatewayHost}", e.GatewayHost, StringComparison.Ordinal)
        .Replace("{apiDomain}", e.ApiDomain, StringComparison.Ordinal)
        .Replace("{contentBase}", e.ContentBase, StringComparison.Ordinal)
        .Replace("{imageBase}", e.ContentBase + "/images", StringComparison.Ordinal)
        .Replace("{storeUrl}", e.StoreUrl, StringComparison.Ordinal);

    /// <summary>
    /// What the core bundle carries: the two content records and the content scenes (the client
    /// builds the scenes itself; the catalog says they belong to the downloaded content).
    /// </summary>
    public static readonly string[] CoreKeys =
    {
        "AddressableBuildInfo", "FrameNumberInfo", "InGame", "Gostop", "Choice3Kwang", "VushiVushiBangBang",
        "VushiVushiBangBang_Special", "MarbleExchange",
    };

    /// <summary>The catalog of a platform: every bundle with its address, size and SHA-256; all under the label "All".</summary>
    public string Catalog(string platform)
    {
        var list = bundles.OrderBy(b => b.Key, StringComparer.Ordinal).Select(b => new Dictionary<string, object>
        {
            ["Name"] = b.Key,
            ["InternalId"] = "{RemoteLoadPath}/" + b.Key,
            ["Size"] = b.Value.LongLength,
            ["Hash"] = Convert.ToHexStringLower(SHA256.HashData(b.Value)),
            ["Keys"] = b.Key == "core.bundle" ? CoreKeys : new[] { "popups" },
            ["Labels"] = new[] { "All" },
        });
        return JsonSerializer.Serialize(new { Platform = platform, Version, Bundles = list });
    }

    private static byte[] Zip(Dictionary<string, string> files, CompressionLevel level = CompressionLevel.Optimal)
    {
        using var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, true))
        {
            foreach (var (name, text) in files.OrderBy(f => f.Key, StringComparer.Ordinal))
            {
                var entry = zip.CreateEntry(name, level);
                entry.LastWriteTime = new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);
                using var s = entry.Open();
                s.Write(Encoding.UTF8.GetBytes(text));
            }
        }
        return ms.ToArray();
    }
}

/// <summary>A minimal PNG writer for solid test pictures.</summary>
internal static class Png
{
    public static byte[] Solid(int width, int height, byte r, byte g, byte b) => Paint(width, height, (_, _) => (r, g, b));

    /// <summary>A picture of three bytes a pixel, row 0 at the top.</summary>
    public static byte[] FromRgb(int width, int height, byte[] rgb) => Paint(width, height, (x, y) =>
    {
        var i = (y * width + x) * 3;
        return (rgb[i], rgb[i + 1], rgb[i + 2]);
    });

    private static byte[] Paint(int width, int height, Func<int, int, (byte R, byte G, byte B)> at)
    {
        var raw = new byte[height * (1 + width * 3)];
        for (var y = 0; y < height; y++)
        {
            var row = y * (1 + width * 3);
            for (var x = 0; x < width; x++)
            {
                var (r, g, b) = at(x, y);
                raw[row + 1 + x * 3] = r;
                raw[row + 2 + x * 3] = g;
                raw[row + 3 + x * 3] = b;
            }
        }
        using var ms = new MemoryStream();
        ms.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var header = new byte[13];
        WriteBig(header, 0, width);
        WriteBig(header, 4, height);
        header[8] = 8;
        header[9] = 2;
        Chunk(ms, "IHDR", header);
        using (var z = new MemoryStream())
        {
            using (var zlib = new ZLibStream(z, CompressionLevel.Optimal, true)) zlib.Write(raw);
            Chunk(ms, "IDAT", z.ToArray());
        }
        Chunk(ms, "IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    private static void WriteBig(byte[] b, int at, int v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        WriteBig(len, 0, data.Length);
        s.Write(len);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        var crc = new byte[4];
        WriteBig(crc, 0, (int)Crc(typeBytes, data));
        s.Write(crc);
    }

    private static uint Crc(byte[] a, byte[] b)
    {
        var c = 0xFFFFFFFFu;
        foreach (var part in new[] { a, b })
            foreach (var x in part)
            {
                c ^= x;
                for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
        return c ^ 0xFFFFFFFFu;
    }
}
