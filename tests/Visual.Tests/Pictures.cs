/*
 * Finds the artifact folder, loads and saves PNGs, and counts pixels by colour for the visual
 * tests. Pictures are held as rows of four bytes a pixel, red, green, blue and alpha, and the
 * index arithmetic here depends on that layout. Regions are cut to the picture's edges before
 * their pixels are read.
 */
using Matgo.Engine;
using StbImageSharp;

namespace Matgo.Tests.Visual;

/// <summary>Helpers to read and judge pictures, and to find where artifacts go.</summary>
internal static class Pictures
{
    /// <summary>The repository root, found upwards from the test assembly.</summary>
    public static string RepoRoot
    {
        get
        {
            // Climbs from the test assembly's folder until one holds Matgo.slnx. The parent of a
            // drive's root is null, which ends the loop and leads to the exception.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Matgo.slnx"))) return dir.FullName;
            throw new InvalidOperationException("repository root (Matgo.slnx) not found above " + AppContext.BaseDirectory);
        }
    }

    public static string ArtifactPath(string name)
    {
        var dir = Path.Combine(RepoRoot, "artifacts", "visual");
        // Does nothing when the folder already exists, so each call may make it.
        Directory.CreateDirectory(dir);
        return Path.Combine(dir, name);
    }

    public static ImageData LoadPng(string path)
    {
        using var f = File.OpenRead(path);
        // Asks for four channels even if the PNG has fewer, so the four-byte steps used elsewhere
        // hold.
        var r = ImageResult.FromStream(f, ColorComponents.RedGreenBlueAlpha);
        return new ImageData(r.Width, r.Height, r.Data);
    }

    /// <summary>Writes a region of a picture as a PNG, for artifacts of one part of a screen.</summary>
    public static unsafe void SaveRegion(ImageData img, Rect region, string path)
    {
        // The region has to start inside the picture. With a width of 100, X 90 and Width 30 give
        // x0 90 and w 10; an X of 100 leaves no room, and Clamp throws because its minimum of 1
        // exceeds the maximum of 0.
        int x0 = Math.Clamp((int)region.X, 0, img.Width), y0 = Math.Clamp((int)region.Y, 0, img.Height);
        int w = Math.Clamp((int)region.Width, 1, img.Width - x0), h = Math.Clamp((int)region.Height, 1, img.Height - y0);
        var part = new byte[w * h * 4];
        for (int y = 0; y < h; y++) Array.Copy(img.Rgba, ((y0 + y) * img.Width + x0) * 4, part, y * w * 4, w * 4);
        // The array is pinned because the image only borrows its pointer, so the export must
        // finish inside this block.
        fixed (byte* p = part)
        {
            var image = new Raylib_cs.Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
            if (!Raylib_cs.Raylib.ExportImage(image, path)) throw new IOException("could not write " + path);
        }
    }

    public static (byte R, byte G, byte B, byte A) At(ImageData img, int x, int y)
    {
        // In a picture 100 wide, x 3 and y 2 give (200 + 3) * 4 = 812. There is no range check: an
        // x past the width reads from the next row.
        int i = (y * img.Width + x) * 4;
        return (img.Rgba[i], img.Rgba[i + 1], img.Rgba[i + 2], img.Rgba[i + 3]);
    }

    /// <summary>How many pixels of the region lie within <paramref name="tolerance"/> of a colour (per channel).</summary>
    public static int Count(ImageData img, Color c, int tolerance, Rect? region = null)
    {
        var r = region ?? new Rect(0, 0, img.Width, img.Height);
        int n = 0;
        // Edges are cut to whole numbers and the far edge is left out: X 10.9 to XMax 20.9 visits
        // columns 10 to 19.
        for (int y = Math.Max(0, (int)r.Y); y < Math.Min(img.Height, (int)r.YMax); y++)
            for (int x = Math.Max(0, (int)r.X); x < Math.Min(img.Width, (int)r.XMax); x++)
            {
                var p = At(img, x, y);
                if (Math.Abs(p.R - c.R8) <= tolerance && Math.Abs(p.G - c.G8) <= tolerance && Math.Abs(p.B - c.B8) <= tolerance) n++;
            }
        return n;
    }

    /// <summary>Distinct colours, counted coarsely (4 bits a channel).</summary>
    public static int DistinctColours(ImageData img)
    {
        var seen = new HashSet<int>();
        // Keeps the top four bits of each channel, so 0x12, 0x34, 0x56 becomes 0x135 and near
        // shades count as one. Alpha is ignored.
        for (int i = 0; i < img.Rgba.Length; i += 4) seen.Add((img.Rgba[i] >> 4) << 8 | (img.Rgba[i + 1] >> 4) << 4 | img.Rgba[i + 2] >> 4);
        return seen.Count;
    }

    public static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : throw new ArgumentException(hex);
}

internal static class PictureCounts
{
    /// <summary>
    /// Takes a test on red, green and blue where the other Count takes a colour and tolerance. A
    /// region wholly outside the picture gives 0.
    /// </summary>
    public static int Count(this ImageData img, Func<byte, byte, byte, bool> match, Rect? region = null)
    {
        var r = region ?? new Rect(0, 0, img.Width, img.Height);
        int n = 0;
        for (int y = Math.Max(0, (int)r.Y); y < Math.Min(img.Height, (int)r.YMax); y++)
            for (int x = Math.Max(0, (int)r.X); x < Math.Min(img.Width, (int)r.XMax); x++)
            {
                int i = (y * img.Width + x) * 4;
                if (match(img.Rgba[i], img.Rgba[i + 1], img.Rgba[i + 2])) n++;
            }
        return n;
    }
}
