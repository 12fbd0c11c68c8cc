/*
 * Creates the basic UI pieces the notices are made of and changes them safely afterwards. Ui makes
 * the sized and placed object, and Panel, Box, CardImage, Label and Button add their components on
 * top of it. SetCard and Show accept missing objects, which lets popups leave optional fields
 * empty. It also gives access to the music service shared by the table's code.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.RoomProtocol;

namespace Matgo.Game.Table.Prompts;

/// <summary>Music and effect stops the side rounds need beyond the table's audio seam.</summary>
public interface ITableMusic
{
    void PlayBgm(string clip, bool loop);
    void StopBgm();
    /// <summary>Stops every playing sound effect.</summary>
    void StopSfx();
    /// <summary>Stops the effect last played of that clip when it still plays; other sounds go on.</summary>
    void StopSfx(string clip);
}

/// <summary>Small builders for the generated look of the table's notices and rounds.</summary>
public static class TableKit
{
    private static readonly ServiceSlot<ITableMusic> s_music = new("TableKit.Music");

    public static ITableMusic Music { get => s_music.Value; set => s_music.Value = value; }

    public static SceneObject Ui(string name, Transform parent, Vector2 size, Vector2 at = default)
    {
        var o = new SceneObject(name, ui: true);
        // Passing false keeps the local values instead of preserving the world position; size and
        // place are then set relative to the new parent.
        o.Transform.SetParent(parent, false);
        var rt = (RectTransform)o.Transform;
        rt.SizeDelta = size;
        rt.AnchoredPosition = at;
        return o;
    }

    public static Image Panel(Transform parent, string name, Vector2 size, Vector2 at = default, Color? tint = null)
    {
        var o = Ui(name, parent, size, at);
        var img = o.AddComponent<Image>();
        img.Sprite = UiArt.Panel();
        img.Type = ImageType.Sliced;
        img.Color = tint ?? Color.White;
        // The panel takes raycasts over its whole area, whereas boxes, cards and labels let them
        // through.
        img.RaycastTarget = true;
        return img;
    }

    public static Image Box(Transform parent, string name, Vector2 size, Vector2 at, Color color)
    {
        var img = Ui(name, parent, size, at).AddComponent<Image>();
        img.Color = color;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>
    /// The size is the standard card size times scale. The image ignores taps until a caller turns
    /// raycasts on.
    /// </summary>
    public static Image CardImage(Transform parent, string name, Vector2 at, float scale = 0.8f, int id = 51)
    {
        var img = Ui(name, parent, Card.Size * scale, at).AddComponent<Image>();
        img.Sprite = CardArt.Sprite(id);
        img.RaycastTarget = false;
        return img;
    }

    public static void SetCard(Image? image, int id)
    {
        if (image == null) return;
        // Ids are forced into 0 to 59, so 255 draws card 59 instead of asking for a sprite outside
        // that range.
        image.Sprite = CardArt.Sprite(Math.Clamp(id, 0, 59));
    }

    public static Text Label(Transform parent, string value, Vector2 at, float size, Color? color = null, Vector2? box = null)
    {
        // Without a box the text gets 360 by its font size plus 10, so size 22 is 32 high. Longer
        // lines run past the sides and do not wrap.
        var o = Ui("Text", parent, box ?? new Vector2(360, size + 10), at);
        var t = o.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color ?? Color.White;
        t.Alignment = TextAnchor.MiddleCenter;
        t.HorizontalOverflow = HorizontalOverflow.Overflow;
        t.RaycastTarget = false;
        // Leaving the colour out means white with a dark outline, for text on coloured ground.
        // Passing white explicitly gives no outline.
        if (color == null)
        {
            var outline = o.AddComponent<Outline>();
            outline.EffectColor = Color.FromBytes(0, 0, 0, 180);
            outline.EffectDistance = new Vector2(1.5f, -1.5f);
        }
        return t;
    }

    /// <summary>
    /// The caption doubles as the object's name. The same size, 130 by 50 unless given, goes to the
    /// button and its label, so both defaults must change together.
    /// </summary>
    public static Button Button(Transform parent, string caption, Vector2 at, Action onClick, ButtonStyle style = ButtonStyle.Primary, Vector2? size = null)
    {
        var o = Ui(caption, parent, size ?? new Vector2(130, 50), at);
        var img = o.AddComponent<Image>();
        img.Sprite = UiArt.Button(style);
        img.Type = ImageType.Sliced;
        var b = o.AddComponent<Button>();
        b.TargetGraphic = img;
        b.OnClick.AddListener(() => onClick());
        Label(o.Transform, caption, Vector2.Zero, 20, null, size ?? new Vector2(130, 50));
        return b;
    }

    public static void Show(SceneObject? o, bool show)
    {
        // Acts only on a real change, so repeated calls do not trigger the enable or disable
        // handlers again. Null and destroyed objects are skipped.
        if (o != null && o.IsAlive && o.ActiveSelf != show) o.SetActive(show);
    }

    public static bool Shown(SceneObject? o) => o != null && o.IsAlive && o.ActiveSelf;
}
