/*
 * Draws the bag's pictures in code, so no image files are read for them. Sprite looks a name up in
 * a shared cache and on a miss calls Paint, which splits the name into a base key and a dimmed
 * state and draws the shapes for that key. The cache and Sprite are static and work without a
 * scene object; Instance separately gives the component that is held between Awake and OnDestroy.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.MyBag;

/// <summary>
/// The bag's pictures, painted once and kept for the run under their names: the receive buttons'
/// faces, the reward icons (bright and dimmed), the row thumbnails, the picture frames and the
/// flying messages.
/// </summary>
public sealed class MyBagUIData : Behaviour
{
    /// <summary>
    /// Entries are never removed, and an unknown name gets an entry too, so names should come from
    /// a fixed set. Under concurrent first calls GetOrAdd may paint a picture twice, but it keeps
    /// and returns one.
    /// </summary>
    [ProcessLong("generated art, the same in every run")]
    private static readonly ConcurrentDictionary<string, Sprite> s_cache = new();

    /// <summary>
    /// Sprite does not check this list. A name added here also needs its case in Paint, or it gets
    /// the grey fallback.
    /// </summary>
    public static readonly string[] Names =
    [
        "bg_receive_on", "bg_receive_off", "bg_receive_all_on", "bg_receive_all_off", "bg_receive_ad_on", "bg_receive_ad_off", "icon_dia", "icon_dia_dim",
        "icon_gold", "icon_gold_dim", "icon_lottery_basic", "icon_lottery_basic_dim", "icon_lottery_gold", "icon_lottery_gold_dim", "icon_lottery_RandomBox",
        "icon_lottery_RandomBox_dim", "icon_lottery_silver", "icon_lottery_silver_dim", "icon_marble", "icon_marble_dim", "icon_star", "icon_star_dim", "present",
        "present_dim", "thumb_administrator", "thumb_check", "thumb_gift", "thumb_goldclass", "thumb_megaphone", "thumb_royalclass", "thumb_silverclass",
        "thumb_warning", "photo_frame", "photo_frame_ad", "get_popup_send", "get_popup_take",
    ];

    /// <summary>The picture of a name of <see cref="Names"/>; any other name paints a plain grey box.</summary>
    public static Sprite Sprite(string name) => s_cache.GetOrAdd(name, n =>
    {
        var button = n.StartsWith("bg_", StringComparison.Ordinal);
        // Button faces stretch, so they get a border of 16: the 48-pixel image splits into three
        // parts of 16, and the corners, which end at 0.5 + 14 = 14.5, stay inside the unstretched
        // part.
        var border = button ? new Vector4(16) : default;
        return new Sprite("ui/mybag/" + n, new Texture("ui/mybag/" + n, Paint(n)), null, border);
    });

    private static Color Hex(string hex) => ChannelSprites.Hex(hex);

    private static ImageData Paint(string name)
    {
        // Both endings mean the same here: "_dim" marks a dimmed icon and "_off" a disabled
        // button.
        var dim = name.EndsWith("_dim", StringComparison.Ordinal) || name.EndsWith("_off", StringComparison.Ordinal);
        // Strips the state so that both variants share one drawing: "bg_receive_all_off" gives
        // "bg_receive_all" with dim set. Replace removes the text anywhere, not just at the end,
        // so a name such as "icon_one" would turn into "icone" and miss its case.
        var key = name.Replace("_dim", "", StringComparison.Ordinal).Replace("_off", "", StringComparison.Ordinal).Replace("_on", "", StringComparison.Ordinal);
        // Each toned colour becomes the same grey when dimmed, so details drawn only in toned
        // colours vanish: "icon_gold_dim" is a plain disc without its inner circle and bar.
        string Tone(string hex) => dim ? "8A847C" : hex;
        if (key.StartsWith("bg_receive", StringComparison.Ordinal))
        {
            var img = new ImageData(48, 48);
            var p = new Painter(img);
            var fill = key switch { "bg_receive_all" => "2F7FD0", "bg_receive_ad" => "8A45C8", _ => "E0862A" };
            p.FillRoundedRect(0.5f, 0.5f, 47, 47, 14, Hex(dim ? "5E5750" : "5A2E0A"));
            // Inset by 2 on each side (47 - 4 = 43, radius 14 - 2 = 12), which leaves an even
            // 2-pixel rim of the darker colour drawn before it.
            p.FillRoundedRect(2.5f, 2.5f, 43, 43, 12, Hex(Tone(fill)));
            return img;
        }
        var icon = new ImageData(64, 64);
        var q = new Painter(icon);
        // Used without Tone, so these marks stay light on a dimmed icon and keep a dimmed lottery
        // ticket recognisable.
        var ink = Hex("FFF6DC");
        switch (key)
        {
            case "icon_dia":
                q.FillPolygon([new(32, 6), new(56, 26), new(32, 58), new(8, 26)], Hex(Tone("3FB7E8")));
                // Drawn over the body as a lighter facet; the shapes in each case are painted back
                // to front, so their order matters.
                q.FillPolygon([new(32, 10), new(48, 26), new(32, 26)], Hex(Tone("A8E6FA")));
                break;
            case "icon_gold":
                q.FillCircle(32, 32, 26, Hex(Tone("B8860B")));
                q.FillCircle(32, 32, 21, Hex(Tone("F2C230")));
                q.FillRect(28, 20, 8, 24, Hex(Tone("B8860B")));
                break;
            case "icon_marble":
                q.FillCircle(32, 32, 24, Hex(Tone("5B7FE0")));
                q.FillCircle(24, 24, 7, Hex(Tone("C9D6FF")));
                break;
            case "icon_star":
                q.FillPolygon([new(32, 4), new(40, 24), new(60, 24), new(44, 38), new(50, 58), new(32, 46), new(14, 58), new(20, 38), new(4, 24), new(24, 24)], Hex(Tone("F5C518")));
                break;
            case "icon_lottery_basic" or "icon_lottery_silver" or "icon_lottery_gold" or "icon_lottery_RandomBox":
                // The four tickets differ in this tint alone, and when dimmed they all look the
                // same.
                var tint = key switch { "icon_lottery_silver" => "B0B7C3", "icon_lottery_gold" => "E8B220", "icon_lottery_RandomBox" => "C0392B", _ => "3FAE5A" };
                q.FillRoundedRect(6, 14, 52, 36, 6, Hex(Tone(tint)));
                q.FillRect(22, 14, 4, 36, ink);
                q.FillCircle(42, 32, 7, ink);
                break;
            case "present":
                q.FillRoundedRect(10, 24, 44, 32, 4, Hex(Tone("D0342C")));
                q.FillRect(29, 16, 6, 40, Hex(Tone("F2C230")));
                q.FillRect(10, 34, 44, 6, Hex(Tone("F2C230")));
                break;
            case "photo_frame" or "photo_frame_ad":
                // Paints just the ring and leaves the middle untouched; the two frames differ only
                // in colour.
                q.StrokeCircle(32, 32, 29, 4, Hex(key == "photo_frame_ad" ? "8A45C8" : "D6A326"));
                break;
            case "get_popup_send" or "get_popup_take":
                q.FillRoundedRect(2, 14, 60, 36, 12, Hex(key == "get_popup_send" ? "2F7FD0" : "E0862A"));
                break;
            default:
                // Thumbnails share one figure, a circle above an ellipse, on a tile of their own
                // colour. A name without a case also lands here and gets that figure on grey
                // "777777".
                var face = key switch
                {
                    "thumb_administrator" => "3B6E4A", "thumb_check" => "3FAE5A", "thumb_gift" => "D0342C", "thumb_goldclass" => "E8B220",
                    "thumb_megaphone" => "2F7FD0", "thumb_royalclass" => "8A45C8", "thumb_silverclass" => "B0B7C3", "thumb_warning" => "E0862A", _ => "777777",
                };
                q.FillRoundedRect(2, 2, 60, 60, 12, Hex(face));
                q.FillCircle(32, 26, 10, ink);
                q.FillEllipse(32, 50, 16, 9, ink);
                break;
        }
        return icon;
    }

    /// <summary>The scene's sprite set while its object lives.</summary>
    private static readonly ProcessSlot<MyBagUIData> s_slot = new();

    /// <summary>
    /// Code that only needs a picture can call Sprite directly and does not depend on this being
    /// set.
    /// </summary>
    public static MyBagUIData? Instance => s_slot.Value;

    protected override void Awake() => s_slot.Hold(this);

    protected override void OnDestroy()
    {
        // Pairs with Hold in Awake and passes the same object, so the slot does not keep a
        // destroyed component.
        s_slot.Release(this);
    }
}
