/*
 * Supplies the look of a banner's category flag. Of turns a category number into a text and an
 * icon name, and Icon turns that name into a small sprite, drawn on first use and then shared from
 * a cache.
 */
using System.Collections.Concurrent;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel.Event;

/// <summary>The event list's category flags: the flag text and the icon of each category, the default for any unknown one.</summary>
public static class EventShowPopupUIData
{
    public sealed record Flag(string Text, string Icon);

    /// <summary>
    /// The position in this array is the category number, so reordering or inserting entries
    /// changes which flag a category shows.
    /// </summary>
    private static readonly Flag[] s_flags =
    [
        new("이벤트", "event_flagicon_default"), new("판수", "event_flagicon_round"), new("핫타임", "event_flagicon_time"),
        new("핫딜", "event_flagicon_hot"), new("동영상", "event_flagicon_play"), new("출석", "event_flagicon_daily"),
        new("족보", "event_flagicon_hand"), new("제휴", "event_flagicon_cooperation"),
    ];

    /// <summary>
    /// Category 3 gives the fourth entry, while -1 or 8 is out of range and falls back to entry 0.
    /// </summary>
    public static Flag Of(int category) => category >= 0 && category < s_flags.Length ? s_flags[category] : s_flags[0];

    [ProcessLong("generated art, the same in every run")]
    private static readonly ConcurrentDictionary<string, Sprite> s_icons = new(StringComparer.Ordinal);

    /// <summary>The icon, painted white so that the flag's colour tints it.</summary>
    public static Sprite Icon(string name) => s_icons.GetOrAdd(name, n =>
    {
        // Matches the 32 by 32 icon node that the layout puts in the flag.
        var img = new ImageData(32, 32);
        var p = new Painter(img);
        var w = Color.White;
        switch (n)
        {
            case "event_flagicon_round": p.StrokeCircle(16, 16, 11, 4, w); p.FillCircle(16, 16, 4, w); break;
            case "event_flagicon_time": p.StrokeCircle(16, 16, 12, 3, w); p.FillRect(15, 7, 3, 10, w); p.FillRect(15, 15, 8, 3, w); break;
            case "event_flagicon_hot": p.FillEllipse(16, 20, 9, 10, w); p.FillPolygon([new(8, 18), new(16, 2), new(24, 18)], w); break;
            case "event_flagicon_play": p.FillPolygon([new(9, 5), new(27, 16), new(9, 27)], w); break;
            case "event_flagicon_daily": p.StrokeRoundedRect(5, 7, 22, 20, 3, 3, w); p.FillRect(5, 7, 22, 6, w); break;
            case "event_flagicon_hand": p.FillRoundedRect(4, 6, 12, 20, 2, w); p.FillRoundedRect(16, 6, 12, 20, 2, w); break;
            case "event_flagicon_cooperation": p.FillCircle(11, 16, 7, w); p.FillCircle(21, 16, 7, w); break;
            // The default icon's name has no case of its own, so it gets this star, as does any
            // name not listed above.
            default: p.FillStar(16, 16, 5, 13, 6, w); break;
        }
        return new Sprite("ui/" + n, new Texture("ui/" + n, img));
    });
}
