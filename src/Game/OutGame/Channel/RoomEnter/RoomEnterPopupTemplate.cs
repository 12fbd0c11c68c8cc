/*
 * Builds the popup for making or joining a room entirely in code and registers that builder as a
 * resource template. Build makes the frame, title, close button, remark and OK button, and calls
 * Row once per option. Row creates the caption, the drop-down button and a hidden list, links them
 * to each other and to the popup, and collects the list. When all rows exist, Build moves the
 * collected lists to the end of the root's children. A list gets its cells later through the Item
 * factory it is handed, so no cell exists when Build returns.
 */
using System.Numerics;
using Matgo.Engine;
using Matgo.Core;

namespace Matgo.Game.OutGame.Channel.RoomEnter;

/// <summary>The room make and join popup built in our art: a framed panel with five drop-down rows, the remark, OK and close.</summary>
public static class RoomEnterPopupTemplate
{
    /// <summary>
    /// The size of one list cell, from which the drop-down button, the list background and the
    /// cells take their widths. The button and background are 20 wider, 380, which leaves 10 on
    /// each side of a cell.
    /// </summary>
    public const float CellWidth = 360, CellHeight = 54;
    private static readonly Color Ink = UiBuild.Ink;
    /// <summary>
    /// Painted when first asked for and then shared by every popup built afterwards; only the
    /// colour differs between the two arrows.
    /// </summary>
    [ProcessLong("generated art, the same in every run")]
    private static readonly Lazy<Sprite> s_arrow = new(() => Paint("room_enter_arrow", Color.FromBytes(120, 70, 30)));
    [ProcessLong("generated art, the same in every run")]
    private static readonly Lazy<Sprite> s_dimArrow = new(() => Paint("room_enter_arrow_dim", Color.FromBytes(170, 160, 150)));

    /// <summary>
    /// Has to run before anything asks for this template path. Build is passed as a method, so
    /// nothing is built at registration.
    /// </summary>
    public static void Register() => Resources.RegisterTemplate(ChannelManualPopupList.Folder + "RoomMake", Build);

    private static Sprite Paint(string name, Color colour)
    {
        // The triangle keeps 2 pixels clear of the 28 x 18 image: its wide edge runs from x = 2 to
        // 26 at y = 2, and its tip is at (14, 16).
        var img = new ImageData(28, 18);
        new Painter(img).FillPolygon([new Vector2(2, 2), new Vector2(26, 2), new Vector2(14, 16)], colour);
        return new Sprite("ui/" + name, new Texture("ui/" + name, img));
    }

    public static SceneObject Build()
    {
        var root = new SceneObject("RoomEnterPopup", ui: true);
        root.RectTransform!.SizeDelta = new Vector2(900, 660);
        UiBuild.Img(root, PopupSprites.Frame(), sliced: true, raycast: true);
        var popup = root.AddComponent<RoomEnterPopup>();
        // The anchors span the full width, so the -160 is taken off the root's 900 and the title
        // is 740 wide. The text stays empty here, as do the remark and the OK label; the popup
        // holds the references to fill them.
        popup.titleLabel = UiBuild.Label(UiBuild.Node("Title", root.Transform, new(0, 1), new(1, 1), new(0.5f, 1), new(0, -24), new(-160, 60)), "", 34, Ink);
        var close = UiBuild.Node("Close", root.Transform, new(1, 1), new(1, 1), new(0.5f, 0.5f), new(-40, -40), new(56, 56));
        UiBuild.Img(close, PopupSprites.Close(), raycast: true);
        close.AddComponent<Button>().OnClick.AddListener(popup.OBB_OnClose);

        // Row adds its list here because the lists can only be moved once the last row has been
        // created; moved earlier, they would lie under the rows made after them.
        var lists = new List<(RoomEnterOption Row, SceneObject List)>();
        popup.optionMPP = Row(root, popup, "채널", 0, RoomEnterPopup.OPTION_TYPE.MPP, lists);
        popup.optionMinMoney = Row(root, popup, "점당머니", 1, RoomEnterPopup.OPTION_TYPE.MINMONEY, lists);
        popup.optionGameSpeed = Row(root, popup, "게임속도", 2, RoomEnterPopup.OPTION_TYPE.GAMESPEED, lists);
        popup.optionBlockEatandRun = Row(root, popup, "먹튀방지", 3, RoomEnterPopup.OPTION_TYPE.BLOCKEATANDRUN, lists);
        popup.optionGameMode = Row(root, popup, "게임모드", 3, RoomEnterPopup.OPTION_TYPE.GAMEMODE, lists);

        // Stands 150 above the bottom edge, so in centre coordinates it covers y = -180 to -120.
        // That fits between slot 3, which ends at -114, and the OK button, which starts at -218.
        popup.remarkLabel = UiBuild.Label(UiBuild.Node("Remark", root.Transform, new(0, 0), new(1, 0), new(0.5f, 0), new(0, 150), new(-120, 60)), "", 22,
            Color.FromBytes(150, 60, 30), wrap: true);
        var ok = UiBuild.Centered("Ok", root.Transform, new Vector2(0, -260), new Vector2(240, 84));
        var okFace = UiBuild.Img(ok, PopupSprites.ButtonFace('a', false), sliced: true, raycast: true);
        var okButton = ok.AddComponent<Button>();
        okButton.TargetGraphic = okFace;
        okButton.OnClick.AddListener(popup.OBB_OnOk);
        popup.confirmLabel = UiBuild.Label(UiBuild.Stretched("Label", ok.Transform), "", 30, Color.White);
        UiBuild.Stroke(popup.confirmLabel, Color.Black);
        // The lists open over the rows below them: they are drawn last.
        foreach (var (_, list) in lists) list.Transform.SetParent(root.Transform, false);
        return root;
    }

    private static RoomEnterOption Row(SceneObject root, RoomEnterPopup popup, string caption, int slot, RoomEnterPopup.OPTION_TYPE type,
        List<(RoomEnterOption, SceneObject)> lists)
    {
        // Slot 0 is at y = 170 and each further slot is 84 lower, so slot 3 is at -82. With a row
        // height of 64 this leaves 20 between neighbouring slots; rows given the same slot share
        // one place.
        var y = 170 - slot * 84;
        var rowObj = UiBuild.Centered("Row" + type, root.Transform, new Vector2(0, y), new Vector2(720, 64));
        var row = rowObj.AddComponent<RoomEnterOption>();
        row.roomEnterPopup = popup;
        row.optionType = type;
        UiBuild.Label(UiBuild.Centered("Caption", rowObj.Transform, new Vector2(-250, 0), new Vector2(200, 60)), caption, 28, Ink);

        var box = UiBuild.Centered("Button", rowObj.Transform, new Vector2(110, 0), new Vector2(CellWidth + 20, 60));
        var face = UiBuild.Img(box, PopupSprites.White(), Color.FromBytes(255, 250, 240), raycast: true);
        var button = box.AddComponent<RoomEnterOptionButton>();
        box.AddComponent<Button>().TargetGraphic = face;
        box.GetComponent<Button>()!.OnClick.AddListener(button.OBB_OnButtonClick);
        // Row and button refer to each other, and the list below is given the same row, so a tap
        // on any of them can reach the option it belongs to.
        button.option = row;
        row.button = button;
        // The text is 320 wide and shifted left by 20, so it covers x = -180 to 140 and ends just
        // before the arrow's background, which starts at 144.
        var item = UiBuild.Centered("ItemText", box.Transform, new Vector2(-20, 0), new Vector2(CellWidth - 40, 56));
        row.selectedText = UiBuild.Label(item, "", 26, Ink);
        button.itemText = item;
        button.dimArrowBg = UiBuild.Img(UiBuild.Centered("DimArrowBg", box.Transform, new Vector2(CellWidth / 2 - 14, 0), new Vector2(44, 56)),
            PopupSprites.White(), Color.FromBytes(230, 225, 215));
        button.arrow = UiBuild.Img(UiBuild.Centered("Arrow", box.Transform, new Vector2(CellWidth / 2 - 14, 0), new Vector2(28, 18)), s_arrow.Value);
        button.dimArrow = UiBuild.Img(UiBuild.Centered("DimArrow", box.Transform, new Vector2(CellWidth / 2 - 14, 0), new Vector2(28, 18)), s_dimArrow.Value);

        // The position is written for the root although the list starts under the row: Build
        // reparents it with false, which keeps these local values. 110 is the button's x and y -
        // 30 its lower edge, so with the pivot at the top the list hangs directly below the
        // button. For slot 0 its top is at 140. A change to the button's place or height must be
        // repeated here.
        var listObj = UiBuild.Node("List" + type, rowObj.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 1), new(110, y - 30), new(CellWidth + 20, 0));
        var list = listObj.AddComponent<RoomEnterList>();
        (list.cellWidth, list.cellHeight, list.option) = (CellWidth, CellHeight, row);
        var bg = UiBuild.Node("Bg", listObj.Transform, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), Vector2.Zero, new(CellWidth + 20, 10));
        UiBuild.Img(bg, PopupSprites.White(), Color.FromBytes(255, 246, 226), raycast: true);
        list.bg = bg.RectTransform;
        // Made after the background and before the items, so the highlight is drawn over the one
        // and under the other's text. It starts 5 below the top, like the items root, and so
        // covers the first cell exactly.
        var select = UiBuild.Node("SelectBg", listObj.Transform, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -5), new(CellWidth, CellHeight));
        UiBuild.Img(select, PopupSprites.White(), Color.FromBytes(255, 214, 90).WithAlpha(0.6f));
        list.selectBg = select.RectTransform;
        var items = UiBuild.Node("Root", listObj.Transform, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -5), new(CellWidth, 0));
        list.root = items.RectTransform;
        // The list makes its cells through this function and chooses their parent; each call
        // returns a new, separate cell.
        list.itemTemplate = parent => Item(parent);
        button.list = list;
        listObj.SetActive(false);
        lists.Add((row, listObj));
        return row;
    }

    private static RoomEnterListItem Item(Transform parent)
    {
        var o = UiBuild.Node("Item", parent, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), Vector2.Zero, new(CellWidth, CellHeight));
        // The image covers the whole 360 x 54 cell and takes the raycast, so a tap beside the text
        // counts as well.
        var face = UiBuild.Img(o, PopupSprites.Clear(), raycast: true);
        var item = o.AddComponent<RoomEnterListItem>();
        o.AddComponent<Button>().TargetGraphic = face;
        o.GetComponent<Button>()!.OnClick.AddListener(item.OBB_OnClick);
        item.text = UiBuild.Label(UiBuild.Stretched("Text", o.Transform), "", 26, Ink);
        // A dividing line centred on the cell's top edge, half of its 2 units above and half
        // below, and 10 short of the cell on each side.
        var line = UiBuild.Node("Line", o.Transform, new(0.5f, 1), new(0.5f, 1), new(0.5f, 0.5f), Vector2.Zero, new(CellWidth - 20, 2));
        UiBuild.Img(line, PopupSprites.White(), Color.FromBytes(200, 170, 120));
        item.line = line.RectTransform;
        return item;
    }
}
