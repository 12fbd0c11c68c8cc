/*
 * Fills one banner place of the event list with an event, or shows it as empty. UpdateData does
 * the main work: it sets the height for the type, then derives the outline and flag colours from
 * the event's background and loads the picture. The new mark is set apart from that by
 * EnableNewUI, which the popup calls once its opening animation is over. Taps go back to the popup
 * kept in popupRoot.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel.Event;

/// <summary>
/// One banner of the event list: the event's picture on its background colour, a category flag in
/// shades of that colour, the name and memo lines, a new mark, or the placeholder of an empty place.
/// </summary>
public sealed class EventShowPopupItem : Behaviour
{
    public enum eEVENT_POPUP_ITEM_TYPE { TYPE_BIG_A = 0, TYPE_BIG_B = 1, TYPE_SMALL_A = 2, TYPE_SMALL_B = 3, TYPE_SMALL_C = 4 }

    public static class Const
    {
        public const float TYPE_ALL_WIDTH = 534;
        /// <summary>
        /// Two small heights plus 16 make the big one beside them: 2 x 298 + 16 = 612 and 2 x 248 +
        /// 16 = 512.
        /// </summary>
        public const float TYPE_BIG_A_HEIGHT = 612, TYPE_BIG_B_HEIGHT = 512, TYPE_SMALL_A_HEIGHT = 298, TYPE_SMALL_B_HEIGHT = 248, TYPE_SMALL_C_HEIGHT = 200;
    }

    public RectTransform? rect;
    public Image? itemBg;
    public SceneObject? emptyEvent;
    public ImageOnline2? bgImageDownloder;
    public SceneObject? flagRoot;
    public Image? flagBg, flagCover, flagIcon;
    public Text? flagLabel, titleLabel, dateLabel;
    public ZU4Outline? titleOutline, dateOutline;
    public SceneObject? newObj;
    public ChannelEventInfo? eventInfo;
    public EventShowPopup? popupRoot;
    public eEVENT_POPUP_ITEM_TYPE itemType;

    public static float Height(eEVENT_POPUP_ITEM_TYPE type) => type switch
    {
        eEVENT_POPUP_ITEM_TYPE.TYPE_BIG_A => Const.TYPE_BIG_A_HEIGHT,
        eEVENT_POPUP_ITEM_TYPE.TYPE_BIG_B => Const.TYPE_BIG_B_HEIGHT,
        eEVENT_POPUP_ITEM_TYPE.TYPE_SMALL_A => Const.TYPE_SMALL_A_HEIGHT,
        eEVENT_POPUP_ITEM_TYPE.TYPE_SMALL_B => Const.TYPE_SMALL_B_HEIGHT,
        _ => Const.TYPE_SMALL_C_HEIGHT,
    };

    private static bool IsSmall(eEVENT_POPUP_ITEM_TYPE type) => type is eEVENT_POPUP_ITEM_TYPE.TYPE_SMALL_A or eEVENT_POPUP_ITEM_TYPE.TYPE_SMALL_B or eEVENT_POPUP_ITEM_TYPE.TYPE_SMALL_C;

    public void UpdateItemType(eEVENT_POPUP_ITEM_TYPE type)
    {
        itemType = type;
        // Only the height follows the type; the width stays as laid out.
        if (rect != null) rect.SizeDelta = new Vector2(rect.SizeDelta.X, Height(type));
    }

    public void UpdateData(ChannelEventInfo? info, eEVENT_POPUP_ITEM_TYPE type, EventShowPopup? popup)
    {
        eventInfo = info;
        UpdateItemType(type);
        emptyEvent?.SetActive(info == null);
        SetContentShown(info != null);
        // An empty place keeps its old texts and colours, but they are hidden, and the popup
        // ignores a tap on it because eventInfo is null.
        if (info == null) return;
        if (titleLabel != null) titleLabel.Value = QtlUtil.FunctionUtil.ToRichText(info.title);
        if (dateLabel != null) dateLabel.Value = QtlUtil.FunctionUtil.ToRichText(info.memo);
        // Starts from the colour now on the banner, so an unreadable bgColor still gives the
        // outlines and flag a matching base.
        var bg = itemBg?.Color ?? Color.White;
        if (TryColor(info.bgColor, out var c))
        {
            bg = c;
            if (itemBg != null) itemBg.Color = c;
        }
        SetOutline(titleOutline, IsSmall(type), bg);
        SetOutline(dateOutline, IsSmall(type), bg);
        SetFlag(info.category, bg);
        // Small banners use the small picture; big ones prefer the big picture and fall back to
        // the small one when its address is empty.
        LoadPicture(IsSmall(type) ? info.smallImgUrl : info.bigImgUrl.Length > 0 ? info.bigImgUrl : info.smallImgUrl);
        popupRoot = popup;
    }

    private void SetContentShown(bool shown)
    {
        flagRoot?.SetActive(shown);
        titleLabel?.SceneObject.SetActive(shown);
        dateLabel?.SceneObject.SetActive(shown);
        bgImageDownloder?.SceneObject.SetActive(shown);
    }

    /// <summary>Six hex digits; any other text leaves the colour as it was.</summary>
    public static bool TryColor(string text, out Color color)
    {
        color = Color.White;
        // Checked before the conversion, so ToColor gets exactly six hex digits; "#ffea02" is
        // refused for its seven characters.
        if (text.Length != 6 || !text.All(Uri.IsHexDigit)) return false;
        color = QtlUtil.FunctionUtil.ToColor(text);
        return true;
    }

    private static void SetOutline(ZU4Outline? outline, bool on, Color color)
    {
        if (outline == null) return;
        // Outlines are on for small banners only; the colour is set either way.
        outline.Enabled = on;
        outline.EffectColor = color;
    }

    /// <summary>
    /// Scales and lightens each channel, capped at 1, and keeps alpha. With scale 1 and 80/255
    /// added, 0.5 becomes about 0.81, while 0.9 would pass 1 and is cut to it.
    /// </summary>
    private static Color Shade(Color c, float scale, float add) =>
        new(Math.Min(1, c.R * scale + add), Math.Min(1, c.G * scale + add), Math.Min(1, c.B * scale + add), c.A);

    private void SetFlag(int category, Color bg)
    {
        flagRoot?.SetActive(true);
        var flag = EventShowPopupUIData.Of(category);
        if (flagLabel != null)
        {
            flagLabel.Value = flag.Text;
            flagLabel.Color = Shade(bg, 1, 80 / 255f);
        }
        if (flagIcon != null)
        {
            flagIcon.Sprite = EventShowPopupUIData.Icon(flag.Icon);
            // Follows the sprite change, since the native size comes from the sprite just set.
            flagIcon.SetNativeSize();
            flagIcon.Color = Shade(bg, 1, 80 / 255f);
        }
        // The flag's background is the darkened shade, its cover a slightly lighter one, and the
        // label and icon the lightest, so they stand out at any base colour that leaves room to
        // lighten.
        if (flagBg != null) flagBg.Color = Shade(bg, 0.7f, 20 / 255f);
        if (flagCover != null) flagCover.Color = Shade(bg, 1, 30 / 255f);
    }

    private void LoadPicture(string url)
    {
        if (bgImageDownloder == null || url.Length == 0) return;
        var loader = bgImageDownloder;
        loader.Load(url, texture =>
        {
            // The load can finish after the banner is gone, so the image must still be alive
            // before it is resized.
            if (texture != null && loader.image is { } image && image.IsAlive) image.SetNativeSize();
        });
    }

    /// <summary>
    /// The new mark of the event now shown: on while the tracker holds it new. A reused banner is set
    /// from its current event, so a mark left from the event it showed before goes.
    /// </summary>
    public void EnableNewUI()
    {
        if (newObj == null) return;
        // Needs both the server's newCheck above 0 and a running event not yet marked as opened;
        // an empty place or an event without a key gets no mark.
        newObj.SetActive(eventInfo is { newCheck: > 0 } info
                         && ChannelServices.Events.GetStatus(info.eventKey, info.start, info.end) == eEVENT_BANNER_STATUS.OPENED_AND_NEW);
    }

    public void OnClickEventItem(EventShowPopupItem item)
    {
        // The popup may have been destroyed while its banner still gets a tap, so it is checked
        // for being alive as well as for null.
        if (popupRoot != null && popupRoot.IsAlive) popupRoot.OBB_OnClickEventItem(item);
    }
}
