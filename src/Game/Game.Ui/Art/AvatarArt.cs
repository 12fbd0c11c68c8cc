using Matgo.Engine;

namespace Matgo.Game.Art;

/// <summary>The default profile picture: a drawn face with hair, eyes and a smile over shoulders, on a lit ground.</summary>
public static class AvatarArt
{
    /// <summary>Paints the default portraits of the lobby and the screens ahead, on any thread.</summary>
    public static void PaintDefaults()
    {
        _ = Ui.ChannelSprites.Portrait().Texture.Pixels;
        _ = Ui.OutGameSprites.Portrait(woman: false).Texture.Pixels;
        _ = Ui.OutGameSprites.Portrait(woman: true).Texture.Pixels;
    }

    private static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;

    /// <summary>Paints the avatar over the whole square of <paramref name="p"/>.</summary>
    public static void Paint(Painter p, bool woman)
    {
        float s = p.Width / 64f, c = p.Width / 2f;
        p.VerticalGradient(0, 0, p.Width, p.Height, 12 * s, Hex(woman ? "F2B8CC" : "9EC3E6"), Hex(woman ? "C0668A" : "4F78A8"));
        p.RadialGradient(c, 22 * s, 30 * s, Color.FromBytes(255, 255, 255, 90), Color.FromBytes(255, 255, 255, 0));
        var hair = Hex(woman ? "5A3A2A" : "3E2723");
        var skin = Hex("F6DCC0");
        // Shoulders in a shirt with a collar, the neck, then the head and its hair.
        p.FillEllipse(c, 66 * s, 25 * s, 18 * s, Hex(woman ? "FFFFFF" : "2E5C8A"));
        p.FillPolygon([new(c - 6 * s, 50 * s), new(c, 57 * s), new(c + 6 * s, 50 * s)], Hex(woman ? "E91E63" : "FFFFFF"));
        p.FillRoundedRect(c - 5 * s, 38 * s, 10 * s, 12 * s, 3 * s, Hex("E8C4A0"));
        if (woman) p.FillRoundedRect(c - 16 * s, 14 * s, 32 * s, 34 * s, 12 * s, hair);
        p.FillEllipse(c, 29 * s, 13 * s, 15 * s, skin);
        p.FillEllipse(c, 17 * s, 14 * s, 7 * s, hair);
        if (!woman) p.FillEllipse(c - 9 * s, 21 * s, 5 * s, 6 * s, hair, -20);
        foreach (var side in new[] { -1f, 1f })
        {
            p.FillCircle(c + side * 5 * s, 30 * s, 1.7f * s, Hex("3E2723"));
            p.FillCircle(c + side * 8.5f * s, 35 * s, 2.4f * s, Color.FromBytes(244, 143, 177, 120));
        }
        p.Line(c - 3 * s, 37 * s, c, 38.5f * s, 1.3f * s, Hex("B71C1C"));
        p.Line(c, 38.5f * s, c + 3 * s, 37 * s, 1.3f * s, Hex("B71C1C"));
    }
}
