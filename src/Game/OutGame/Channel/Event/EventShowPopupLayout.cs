/*
 * Builds the event list popup in code and returns its root object with references and button
 * listeners already set. Build lays out the frame, the scrolling area, three fixed banners, the
 * grid of further banners and the two buttons. Item makes one banner and serves both the fixed
 * three and, through the list's template, each grid cell. Order matters: the content needs its
 * designed size before AddPopup records it, and the popup component must exist before the banners
 * and buttons are tied to it.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel.Event;

/// <summary>The event list's form: a frame with its title, the banner area in a scroll view, the winners and close buttons.</summary>
public static class EventShowPopupLayout
{
    public const float Gap = 16;
    /// <summary>
    /// Two banner columns with one gap between them; the grid's two cells and its spacing fill the
    /// same width exactly.
    /// </summary>
    private const float Width = EventShowPopupItem.Const.TYPE_ALL_WIDTH * 2 + Gap;
    /// <summary>
    /// As tall as the big A banner, so that banner fills the view from top to bottom before any
    /// scrolling.
    /// </summary>
    private const float ViewHeight = EventShowPopupItem.Const.TYPE_BIG_A_HEIGHT;
    /// <summary>The content as designed: the top row of the grid's case, a big B banner and its gap.</summary>
    private const float DesignedHeight = EventShowPopupItem.Const.TYPE_BIG_B_HEIGHT + Gap;
    private static readonly Color Empty = Color.FromBytes(120, 104, 88);

    public static SceneObject Build()
    {
        var root = new SceneObject("EventShowPopup", ui: true);
        // The extra 40 leaves 20 on either side of the centred viewport; the extra 96 is the 76
        // above it plus 20 below.
        root.RectTransform!.SizeDelta = new Vector2(Width + 40, ViewHeight + 96);
        UiBuild.Img(root, PopupSprites.Frame(), sliced: true, raycast: true);
        // The anchors stretch across the frame's top edge, so the width of -200 means 200 less
        // than the frame, 100 at each end.
        var title = UiBuild.Node("Title", root.Transform, new(0, 1), new(1, 1), new(0.5f, 1), new(0, -14), new(-200, 52));
        UiBuild.Label(title, "이벤트", 34, UiBuild.Ink);

        var viewport = UiBuild.Node("Scroll", root.Transform, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -76), new(Width, ViewHeight));
        // Fully transparent, but it takes raycasts, so a drag that starts in a gap between banners
        // still lands on the scroll area.
        UiBuild.Img(viewport, null, new Color(0, 0, 0, 0), raycast: true);
        viewport.AddComponent<RectMask2D>();
        // Anchored and pivoted at the top left, so added height extends downwards and the top row
        // stays in place.
        var content = UiBuild.Node("Content", viewport.Transform, new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(Width, DesignedHeight));
        var scroll = viewport.AddComponent<ScrollRect>();
        scroll.Content = content.RectTransform;
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Clamped;

        // A child of the viewport rather than the content, so the message stays put when the list
        // scrolls. It starts hidden.
        var empty = UiBuild.Stretched("EmptyEvent", viewport.Transform);
        UiBuild.Label(empty, "진행 중인 이벤트가 없습니다.", 30, Empty);
        empty.SetActive(false);

        // Starts right below the top row and its gap. Its own height is zero here;
        // EventShowPopupList.Height computes the real one from the rows.
        var grid = UiBuild.Node("TypeC", content.Transform, new(0, 1), new(0, 1), new(0, 1), new(0, -DesignedHeight), new(Width, 0));
        var layout = grid.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(EventShowPopupItem.Const.TYPE_ALL_WIDTH, EventShowPopupItem.Const.TYPE_SMALL_C_HEIGHT);
        layout.Spacing = new Vector2(Gap, Gap);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = 2;
        var list = grid.AddComponent<EventShowPopupList>();
        list.gridLayout = layout;
        // Each call makes a new banner with no parent; EventShowPopupList.Add then puts it under
        // the grid, whose layout replaces the zero position.
        list.template = () => Item("Banner", null, Vector2.Zero, EventShowPopupItem.Const.TYPE_SMALL_C_HEIGHT);

        var typeA = Item("TypeA", content.Transform, Vector2.Zero, EventShowPopupItem.Const.TYPE_BIG_A_HEIGHT);
        // The second column begins one banner width plus the gap from the left. The two small A
        // banners stack there, the lower one shifted down by a banner height and a gap.
        var typeBT = Item("TypeB_T", content.Transform, new(EventShowPopupItem.Const.TYPE_ALL_WIDTH + Gap, 0), EventShowPopupItem.Const.TYPE_SMALL_A_HEIGHT);
        var typeBB = Item("TypeB_B", content.Transform, new(EventShowPopupItem.Const.TYPE_ALL_WIDTH + Gap, -(EventShowPopupItem.Const.TYPE_SMALL_A_HEIGHT + Gap)),
            EventShowPopupItem.Const.TYPE_SMALL_A_HEIGHT);
        var popup = AddPopup(root, scroll);
        (popup.emptyEvent, popup.typeA, popup.typeB_T, popup.typeB_B, popup.typeC_List) = (empty, typeA, typeBT, typeBB, list);
        // The fixed banners get their popup here because they were made before it; grid banners
        // are handed theirs through UpdateData.
        foreach (var item in new[] { typeA, typeBT, typeBB }) item.popupRoot = popup;
        root.AddComponent<ChainAdvancingPopup>();

        var winners = UiBuild.Node("Winners", root.Transform, new(0, 1), new(0, 1), new(0, 1), new(24, -18), new(170, 46));
        var face = UiBuild.Img(winners, PopupSprites.ButtonFace('d', false), sliced: true, raycast: true);
        UiBuild.Stroke(UiBuild.Label(UiBuild.Stretched("Label", winners.Transform), "당첨자 발표", 24, Color.White), Color.Black);
        var winnersButton = winners.AddComponent<Button>();
        winnersButton.TargetGraphic = face;
        winnersButton.OnClick.AddListener(popup.OBB_OnClickWinnerInfo);

        // The centre pivot puts the button's middle 40 in from the frame's top right corner, so
        // its 56 square ends 12 short of both edges.
        var close = UiBuild.Node("Close", root.Transform, new(1, 1), new(1, 1), new(0.5f, 0.5f), new(-40, -40), new(56, 56));
        UiBuild.Img(close, PopupSprites.Close(), raycast: true);
        close.AddComponent<Button>().OnClick.AddListener(popup.OBB_OnClose);
        return root;
    }

    /// <summary>
    /// Call it after the scroll view has its content: the content's size at this moment is kept as
    /// the popup's default size.
    /// </summary>
    private static EventShowPopup AddPopup(SceneObject root, ScrollRect scroll)
    {
        var popup = root.AddComponent<EventShowPopup>();
        popup.scrollRect = scroll;
        popup.scrollRectDefaultSizeDelta = scroll.Content!.SizeDelta;
        return popup;
    }

    /// <summary>
    /// The position is measured from the parent's top left corner, so a lower banner has a negative
    /// y. Children are added from back to front: picture, flag, texts, new mark, then the
    /// placeholder over them.
    /// </summary>
    private static EventShowPopupItem Item(string name, Transform? parent, Vector2 at, float height)
    {
        var o = UiBuild.Node(name, parent, new(0, 1), new(0, 1), new(0, 1), at, new(EventShowPopupItem.Const.TYPE_ALL_WIDTH, height));
        var item = o.AddComponent<EventShowPopupItem>();
        item.rect = o.RectTransform;
        // A drawn ground the event's colour tints, so a tile whose picture is small or missing is not a flat block.
        item.itemBg = UiBuild.Img(o, Art.BannerGroundArt.Tile, Color.FromBytes(60, 46, 34), raycast: true);
        // Clips the children to the banner's rectangle, so a picture cannot spill over its
        // neighbours.
        o.AddComponent<RectMask2D>();
        var tap = o.AddComponent<Button>();
        tap.TargetGraphic = item.itemBg;
        tap.OnClick.AddListener(() => item.OnClickEventItem(item));

        var picture = UiBuild.Centered("Picture", o.Transform, Vector2.Zero, new(EventShowPopupItem.Const.TYPE_ALL_WIDTH, height));
        var image = UiBuild.Img(picture, null);
        // Hidden until its picture has loaded; a failed one leaves the background colour.
        image.Enabled = false;
        item.bgImageDownloder = picture.AddComponent<ImageOnline2>();
        item.bgImageDownloder.image = image;

        var flag = UiBuild.Node("Flag", o.Transform, new(0, 1), new(0, 1), new(0, 1), new(12, -12), new(118, 40));
        item.flagRoot = flag;
        item.flagBg = UiBuild.Img(flag, PopupSprites.White());
        // Six smaller than the flag in both directions, which leaves a border of 3 of the flag's
        // background showing all round.
        var cover = UiBuild.Node("Cover", flag.Transform, new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, new(-6, -6));
        item.flagCover = UiBuild.Img(cover, PopupSprites.White());
        var icon = UiBuild.Node("Icon", flag.Transform, new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), new(8, 0), new(32, 32));
        item.flagIcon = UiBuild.Img(icon, null);
        // Starts 2 past the icon, which ends at 8 + 32 = 40. With the flag 118 wide, the text gets
        // 118 - 46 = 72 and stops 4 before the right edge.
        var flagText = UiBuild.Node("Label", flag.Transform, new(0, 0), new(1, 1), new(0, 0.5f), new(42, 0), new(-46, 0));
        item.flagLabel = UiBuild.Label(flagText, "", 22, Color.White, TextAnchor.MiddleLeft);

        // The title occupies 50 to 94 above the bottom edge and the date 14 to 48, so they do not
        // overlap; both keep 16 free at each side.
        var titleNode = UiBuild.Node("Title", o.Transform, new(0, 0), new(1, 0), new(0.5f, 0), new(0, 50), new(-32, 44));
        item.titleLabel = UiBuild.Label(titleNode, "", 30, Color.White, TextAnchor.MiddleLeft);
        item.titleOutline = UiBuild.Stroke(item.titleLabel, Color.Black);
        var dateNode = UiBuild.Node("Date", o.Transform, new(0, 0), new(1, 0), new(0.5f, 0), new(0, 14), new(-32, 34));
        item.dateLabel = UiBuild.Label(dateNode, "", 22, Color.White, TextAnchor.MiddleLeft);
        item.dateOutline = UiBuild.Stroke(item.dateLabel, Color.Black);

        var mark = UiBuild.Node("New", o.Transform, new(1, 1), new(1, 1), new(1, 1), new(-10, -10), new(44, 44));
        UiBuild.Img(mark, PopupSprites.ButtonFace('c', false), sliced: true);
        UiBuild.Label(UiBuild.Stretched("Label", mark.Transform), "N", 26, Color.White);
        mark.SetActive(false);
        item.newObj = mark;

        var placeholder = UiBuild.Stretched("EmptyEvent", o.Transform);
        UiBuild.Img(placeholder, Art.BannerGroundArt.Waiting);
        UiBuild.Label(UiBuild.Node("Label", placeholder.Transform, new(0, 0), new(1, 0.3f), new(0.5f, 0), Vector2.Zero, Vector2.Zero), "준비 중", 28, Empty);
        placeholder.SetActive(false);
        item.emptyEvent = placeholder;
        return item;
    }
}
