/*
 * Draws the lobby's floating pictures in code, from a table that gives each key two plate colours
 * and a one-character mark. Get checks the key against that table and hands out one shared Sprite
 * per key from a cache. The sprite's texture receives a paint callback instead of pixels; the
 * callback runs Paint, which lays down the plate and has Mark draw the symbol on it. A new picture
 * needs a table row and, if its character is new, a case in Mark, because an unknown character
 * draws nothing.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Matgo.Engine;
using Matgo.Core;

namespace Matgo.Game.Art.Ui;

/// <summary>The pictures of the lobby's floating notices and fixed floating items: a coloured plate with a mark per kind.</summary>
public static class FloatingSprites
{
    /// <summary>
    /// Entries are never removed, so callers asking for the same key share one sprite. Two threads
    /// racing on a new key may both build one, but only one is stored and returned to both.
    /// </summary>
    [ProcessLong("generated art, the same in every run")]
    private static readonly ConcurrentDictionary<string, Sprite> s_cache = new();

    private static Color Hex(string hex) => ChannelSprites.Hex(hex);

    /// <summary>Every local sprite key with its plate colours and mark.</summary>
    private static readonly IReadOnlyDictionary<string, (string Top, string Bottom, char Mark)> s_looks = new Dictionary<string, (string Top, string Bottom, char Mark)>(StringComparer.Ordinal)
    {
        // Keys compare ordinally, so case counts. The gold, royal and silver pairs share colours
        // within a pair and are told apart by the mark, 'o' or 'r'.
        ["channel_floating_AnonymousSwitch"] = ("7FB7E8", "3A6FA8", 'p'),
        ["channel_floating_daebakchance"] = ("F06A4A", "A8281A", 's'),
        ["channel_floating_Event_Winner"] = ("F5D37A", "C08A1A", 'c'),
        ["channel_floating_gold_regular"] = ("F5C542", "A8781A", 'o'),
        ["channel_floating_goldClass_ContinuousServiceInfo"] = ("F5C542", "A8781A", 'r'),
        ["channel_floating_selfcare_dmoney_block"] = ("5A5A6A", "2A2A36", 'x'),
        ["channel_floating_selfcare_user_play_time_block"] = ("5A5A6A", "2A2A36", 't'),
        ["channel_floating_luckychance"] = ("7ED67A", "2F8A3A", 's'),
        ["channel_floating_marbletree"] = ("8FD0F0", "2B7BC0", 'm'),
        ["channel_floating_royal_regular"] = ("B58AE8", "5E2E9A", 'o'),
        ["channel_floating_royalClass_ContinuousServiceInfo"] = ("B58AE8", "5E2E9A", 'r'),
        ["channel_floating_silver_regular"] = ("D8D8E0", "8A8A98", 'o'),
        ["channel_floating_silverClass_ContinuousServiceInfo"] = ("D8D8E0", "8A8A98", 'r'),
        ["floating_news"] = ("F0A020", "B06010", 'n'),
        ["floating_store_special"] = ("E85A8A", "9A2050", 'g'),
        ["floating_slot"] = ("000000", "000000", ' '),
    };

    public static bool IsKey(string? key) => key is not null && s_looks.ContainsKey(key);

    /// <summary>The picture of a key, or none for a key outside the list.</summary>
    public static Sprite? Get(string? key)
    {
        // The null test must come first, since a dictionary lookup with a null key throws.
        if (key is null || !s_looks.TryGetValue(key, out var look)) return null;
        // Painted at the first draw: a floating item holds the pictures of every kind it may become.
        return s_cache.GetOrAdd(key, k => new Sprite("ui/" + k,
            new Texture("ui/" + k, Width, Height, () => Paint(look.Top, look.Bottom, look.Mark, k == "floating_slot")), null, default));
    }

    /// <summary>
    /// The texture is given this size before anything is painted, so Paint must return an image of
    /// the same size. The shapes in Paint use literal numbers (119 is Width - 1) and have to be
    /// changed along with it.
    /// </summary>
    private const int Width = 120, Height = 50;

    private static ImageData Paint(string top, string bottom, char mark, bool slot)
    {
        var img = new ImageData(Width, Height);
        var p = new Painter(img);
        // The slot returns before the colours and mark are read, so its black and blank table
        // values have no effect.
        if (slot)
        {
            p.FillRoundedRect(0.5f, 0.5f, 119, 49, 12, Color.Black.WithAlpha(0.35f));
            return img;
        }
        // The shadow reaches down to 49.5 and the gradient above it stops at 46.5, which leaves a
        // dark lip of 3 pixels under the plate.
        p.FillRoundedRect(0.5f, 1.5f, 119, 48, 12, Color.Black.WithAlpha(0.4f));
        p.VerticalGradient(0.5f, 0.5f, 119, 46, 12, Hex(top), Hex(bottom));
        p.StrokeRoundedRect(3, 3, 114, 41, 10, 1.5f, Color.White.WithAlpha(0.45f));
        // The height 24 is about the middle of the plate (0.5 to 46.5), not of the whole image,
        // which would be 25.
        Mark(p, mark, new Vector2(60, 24));
        return img;
    }

    private static void Mark(Painter p, char mark, Vector2 c)
    {
        var white = Color.White;
        switch (mark)
        {
            case 's': p.FillStar(c.X, c.Y, 5, 17, 7, Hex("FFF3A0")); break;
            case 'c': p.FillPolygon([new(c.X - 20, c.Y + 12), new(c.X - 22, c.Y - 10), new(c.X - 8, c.Y), new(c.X, c.Y - 16), new(c.X + 8, c.Y), new(c.X + 22, c.Y - 10), new(c.X + 20, c.Y + 12)], white); break;
            case 'o': p.StrokeCircle(c.X, c.Y, 14, 4, white); p.FillCircle(c.X, c.Y, 6, white); break;
            case 'r': p.StrokeCircle(c.X, c.Y, 15, 3, white); p.Line(c.X, c.Y, c.X, c.Y - 10, 3, white); p.Line(c.X, c.Y, c.X + 8, c.Y + 4, 3, white); break;
            case 'x': p.StrokeCircle(c.X, c.Y, 15, 3, Hex("FADF4B")); p.Line(c.X - 10, c.Y + 10, c.X + 10, c.Y - 10, 3, Hex("FADF4B")); break;
            case 't': p.StrokeCircle(c.X, c.Y, 15, 3, Hex("FADF4B")); p.Line(c.X, c.Y, c.X, c.Y - 10, 3, Hex("FADF4B")); p.Line(c.X, c.Y, c.X + 7, c.Y, 3, Hex("FADF4B")); break;
            case 'm': p.FillCircle(c.X - 9, c.Y + 4, 8, white); p.FillCircle(c.X + 9, c.Y + 4, 8, white); p.FillCircle(c.X, c.Y - 8, 8, white); break;
            case 'p': p.FillCircle(c.X, c.Y - 6, 7, white); p.FillEllipse(c.X, c.Y + 12, 13, 8, white); break;
            // The loop rules three lines at 18, 24 and 30 for a centre height of 24. Their colour
            // repeats the bottom plate colour of the news row, so a change there belongs here too.
            case 'n': p.FillRoundedRect(c.X - 16, c.Y - 13, 32, 26, 3, white); for (var i = 0; i < 3; i++) p.Line(c.X - 11, c.Y - 6 + i * 6, c.X + 11, c.Y - 6 + i * 6, 2, Hex("B06010")); break;
            // The ribbon likewise repeats the bottom plate colour of its table row.
            case 'g': p.FillRoundedRect(c.X - 15, c.Y - 6, 30, 20, 3, white); p.FillRect(c.X - 17, c.Y - 12, 34, 7, white); p.FillRect(c.X - 2, c.Y - 12, 4, 26, Hex("9A2050")); break;
        }
    }
}
