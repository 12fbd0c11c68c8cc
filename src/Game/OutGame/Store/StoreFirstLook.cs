using Matgo.Engine;
using Matgo.Game.OutGame.Kit;

namespace Matgo.Game.OutGame.Store;

/// <summary>
/// The pictures the store's build asks for (its own, the out-game top bar's and the out-game picture
/// bank's), the same objects the screen draws. Each is painted when first asked for, so the build
/// painted them all in the frame that opened the store; the start's warm-up worker paints them ahead.
/// </summary>
public static class StoreFirstLook
{
    public static IEnumerable<Sprite> Sprites()
    {
        foreach (var s in OutGameUIData.PaintedSprites()) yield return s;
        foreach (var s in OutGameTopLayout.FirstLookSprites()) yield return s;
        yield return StoreSprites.GoodsFrame(false);
        yield return StoreSprites.GoodsFrame(true);
        foreach (var kind in new[] { "dia", "marble", "star" }) yield return StoreSprites.PriceIcon(kind, false);
        foreach (var kind in new[] { "dia", "marble" }) yield return StoreSprites.PriceIcon(kind, true);
        foreach (var mark in new[] { "hot", "new", "sale" }) yield return StoreSprites.TopMark(mark);
        yield return StoreSprites.Arrow(false);
        yield return StoreSprites.Arrow(true);
        foreach (var (name, fill, rim) in Boxes) yield return OutGameSprites.Box(name, fill, rim);
        foreach (var (name, fill) in StoreMainLayout.GoodsFaces) yield return OutGameSprites.Box("main_" + name, fill, "D6A326");
    }

    /// <summary>The plates of the store's build, as <see cref="OutGameSprites.Box"/> takes them.</summary>
    private static readonly (string Name, string Fill, string Rim)[] Boxes =
    [
        ("submenu", "15281E", "6B5A2A"), ("glow", "FFE08A", "FFB23A"), ("loading", "15281E", "3A4A3A"), ("price", "3A2412", "D6A326"),
        ("detail", "3A6FC4", "FFFFFF"), ("ticket", "C43A6F", "FFD36A"), ("receive_on", "2F8F5A", "FFE08A"), ("receive_off", "4A4A4A", "8A8A8A"),
        ("offer_glow", "FFE08A", "FFB23A"), ("remain", "2A1A08", "D6A326"), ("main_price", "3A2412", "D6A326"),
    ];

    /// <summary>Paints <see cref="Sprites"/> ahead, on any thread.</summary>
    public static void Paint()
    {
        foreach (var s in Sprites()) _ = s.Texture.Pixels;
    }
}
