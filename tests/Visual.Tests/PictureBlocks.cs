using Matgo.Engine;
using Matgo.Game.OutGame.Channel.Event;
using Matgo.Game.Ui.Image;

namespace Matgo.Tests.Visual;

/// <summary>
/// Finds flat colour blocks where a screen shows a picture: every loaded picture place (downloaded
/// images, event tiles, news banners, stamps) larger than a small icon whose commonest colour covers most of it.
/// </summary>
internal static class PictureBlocks
{
    /// <summary>The share of a region the commonest colour covers (4 bits a channel): 1 for a flat block.</summary>
    public static double FlatShare(ImageData img, Rect region) => Colours(img, region).Share;

    /// <summary>The region's commonest colour's share and how many colours it holds (4 bits a channel).</summary>
    public static (double Share, int Distinct) Colours(ImageData img, Rect region)
    {
        var counts = new Dictionary<int, int>();
        int total = 0;
        for (int y = Math.Max(0, (int)region.Y); y < Math.Min(img.Height, (int)region.YMax); y++)
            for (int x = Math.Max(0, (int)region.X); x < Math.Min(img.Width, (int)region.XMax); x++)
            {
                int i = (y * img.Width + x) * 4;
                var key = (img.Rgba[i] >> 4) << 8 | (img.Rgba[i + 1] >> 4) << 4 | img.Rgba[i + 2] >> 4;
                counts[key] = counts.GetValueOrDefault(key) + 1;
                total++;
            }
        return total == 0 ? (0, 0) : (counts.Values.Max() / (double)total, counts.Count);
    }

    /// <summary>
    /// The places on screen that show a flat block (one colour over most of it) or a few plain squares
    /// (fewer than <paramref name="fewest"/> colours), each "name (share, colours)"; empty when every picture is drawn.
    /// </summary>
    public static IReadOnlyList<string> Flat(ImageData shot, double limit = 0.6, int fewest = 24, float smallest = 60)
    {
        var places = EngineObject.FindObjectsOfType<ImageDownload>().Select(d => d.SceneObject)
            .Concat(EngineObject.FindObjectsOfType<ImageOnline2>().Select(d => d.SceneObject))
            .Concat(EngineObject.FindObjectsOfType<EventShowPopupItem>().Select(d => d.SceneObject))
            .Concat(EngineObject.FindObjectsOfType<NewsPopupBanner>().Select(d => d.SceneObject))
            .Concat(EngineObject.FindObjectsOfType<Matgo.Game.OutGame.VushiPost.StampPieceItem>().Where(s => s.dimedImage != null).Select(s => s.dimedImage!.SceneObject))
            .Where(o => o.IsAlive && o.ActiveInHierarchy && o.RectTransform != null).Distinct();
        var flat = new List<string>();
        foreach (var o in places)
        {
            var r = o.RectTransform!.ScreenRect;
            if (r.Width < smallest || r.Height < smallest || r.X >= shot.Width || r.Y >= shot.Height || r.XMax <= 0 || r.YMax <= 0) continue;
            var (share, distinct) = Colours(shot, r);
            if (share > limit || distinct < fewest) flat.Add($"{o.Name} at ({r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0}) ({share:P0}, {distinct} colours)");
        }
        return flat;
    }

    /// <summary>Fails when a picture place on the saved screen is a flat block.</summary>
    public static void AssertNone(string savedPng)
    {
        var name = Path.GetFileNameWithoutExtension(savedPng);
        var flat = Flat(Pictures.LoadPng(savedPng));
        if (flat.Count > 0) throw new Xunit.Sdk.XunitException($"{name}: flat blocks where pictures belong: " + string.Join("; ", flat));
    }
}
