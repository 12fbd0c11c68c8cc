/*
 * Registers the mail scene and builds its object tree in code. Register ties the scene name to
 * Build, which makes the scene component first, then the popup list, the three tables and the
 * album, and hands each part the references it needs. The scene, the popup list and the album
 * share one VushiPostShared, taken from the scene. Stamp rows are not built here at once: each
 * table gets a rowTemplate that calls BuildRow when StampTable needs another row. Album cells, by
 * contrast, are all made up front and refilled.
 */
using System.Numerics;
using Matgo.Engine;
using Matgo.Game.OutGame.Friend;

namespace Matgo.Game.OutGame.VushiPost;

using Image = Matgo.Engine.Image;

/// <summary>
/// Builds the mail scene in code at 1280 x 720: the top bar, the week, month and event tables side by
/// side with their countdowns and stamp rows, and the album with its three tabs on the right.
/// </summary>
public static class VushiPostLayout
{
    public const string Title = "뷔시뷔시 우체통", EmptyTable = "진행 중인 우표가 없어요", EmptyAlbum = "아직 보낸 우표가 없어요";
    /// <summary>
    /// Twelve cells in three columns make four rows. BuildAlbum creates exactly this many cells,
    /// and their positions are worked out from the column count.
    /// </summary>
    public const int AlbumCells = 12, AlbumColumns = 3;

    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Color Ink = ChannelSprites.Hex("FFF6DC");
    private static readonly Color Gold = ChannelSprites.Hex("FFD36A");
    private static readonly Color Dim = ChannelSprites.Hex("9FB5A8");

    /// <summary>
    /// Must run before the scene or one of its popups is opened, because both are looked up by the
    /// names registered here.
    /// </summary>
    public static void Register()
    {
        VushiPostPopupList.RegisterTemplates();
        SceneManager.Register(VushiPostScene.SceneName, _ => Build());
    }

    public static void Build()
    {
        var root = OutGameLayout.Root(VushiPostScene.SceneName);
        var content = OutGameTopLayout.Content(root, VushiPostScene.SceneName);
        OutGameLayout.Fill("Background", content, ChannelSprites.Hex("2A2238"));
        // The scene component is made before its parts because it takes the visit's state as it is
        // constructed, and the popup list and the album are handed that same object.
        var scene = root.AddComponent<VushiPostScene>();
        OutGameTopLayout.Add(content, Title);
        var popups = root.AddComponent<VushiPostPopupList>();
        popups.scene = scene;
        popups.post = scene.post;
        // The link runs both ways: the scene opens popups through the list, and the list sends a
        // finished postcard back through the scene.
        scene.popupList = popups;
        // The tables stand 305 apart and are 290 wide, which leaves a gap of 15 between
        // neighbours.
        scene.weekTable = BuildTable(content, "Week", "주간 우표", -470, popups);
        scene.monthTable = BuildTable(content, "Month", "월간 우표", -165, popups);
        scene.eventTable = BuildTable(content, "Event", "이벤트 우표", 140, popups);
        scene.album = BuildAlbum(content, scene.post);
        PopupManager.Create();
    }

    /// <summary>
    /// Builds one table panel and wires its StampTable: countdown, row container, empty view and
    /// row factory. The name only forms the panel's object name, such as "WeekTable", while the
    /// caption is what the player reads.
    /// </summary>
    private static StampTable BuildTable(SceneObject content, string name, string caption, float x, VushiPostPopupList popups)
    {
        var panel = Box(content, name + "Table", new Vector2(290, 560), new Vector2(x, -30));
        var table = panel.AddComponent<StampTable>();
        OutGameLayout.Label(panel, "Title", caption, new Vector2(0, 250), 26, Gold, 270);
        var timerObj = OutGameLayout.Rect("Timer", panel, Center, Center, new Vector2(270, 30), new Vector2(0, 215));
        var timer = timerObj.AddComponent<StampTimer>();
        timer.icon = OutGameLayout.Rect("Icon", timerObj, Center, Center, new Vector2(20, 20), new Vector2(-110, 0));
        timer.icon.AddComponent<Image>().Sprite = OutGameSprites.Clock();
        timer.timer_limit = OutGameLayout.Rect("LastDay", timerObj, Center, Center, new Vector2(56, 22), new Vector2(-100, 0));
        timer.timer_limit.AddComponent<Image>().Sprite = ChannelSprites.Badge("notice_base_event");
        OutGameLayout.Label(timer.timer_limit, "Text", "마감", Vector2.Zero, 14, Color.White, 56);
        // The last-day mark starts hidden beside the visible clock icon; StampTimer.Draw swaps the
        // two when a day or less is left.
        timer.timer_limit.SetActive(false);
        timer.currentLabel = OutGameLayout.Label(timerObj, "Time", "", new Vector2(20, 0), 18, Ink, 240);
        table.timer = timer;
        // The container is as high as one row step, 167. StampTable places row i at i * -167
        // inside it, so later rows run on below its own rectangle.
        table.container = OutGameLayout.Rect("Container", panel, Center, Center, new Vector2(270, 167), new Vector2(0, 100));
        table.empty = OutGameLayout.Rect("Empty", panel, Center, Center, new Vector2(270, 60), Vector2.Zero);
        OutGameLayout.Label(table.empty, "Text", EmptyTable, Vector2.Zero, 20, Dim, 260);
        table.empty.SetActive(false);
        // Called by StampTable.SetTable when it has more stamps than rows. The closure carries the
        // popup list, so each row opens its postcard through this scene's list.
        table.rowTemplate = parent => BuildRow(parent, popups);
        return table;
    }

    /// <summary>
    /// Builds one row with its picture on the left and the send button on the right. At 160 high
    /// against a step of 167, rows keep a gap of 7. The stamp's own data arrives later through
    /// LoadStamp.
    /// </summary>
    private static StampPieceItem BuildRow(Transform parent, VushiPostPopupList popups)
    {
        var row = UiBuild.Centered("StampRow", parent, Vector2.Zero, new Vector2(270, 160));
        UiBuild.Img(row, OutGameSprites.Box("row", "352B47", "6B5A2A"), sliced: true);
        var item = row.AddComponent<StampPieceItem>();
        item.popupList = popups;
        var picture = UiBuild.Centered("Picture", row.Transform, new Vector2(-55, 0), new Vector2(140, 140));
        var whole = UiBuild.Img(picture, null, new Color(1, 1, 1, 0.35f));
        var dim = UiBuild.Centered("Dim", picture.Transform, Vector2.Zero, new Vector2(140, 140));
        UiBuild.Img(dim, null, new Color(0.08f, 0.06f, 0.12f, 0.72f));
        var pieces = new Image[4];
        // Centres of the four quarters: a 140 square picture splits into 70 square pieces, each 35
        // away from the middle. The order is left top, right top, left bottom, right bottom, and
        // it must agree with StampPieceItem.PieceOrder, which is paired with it by index below.
        Vector2[] at = [new(-35, 35), new(35, 35), new(-35, -35), new(35, -35)];
        for (int i = 0; i < 4; i++)
        {
            var p = UiBuild.Centered("Piece" + i, picture.Transform, at[i], new Vector2(70, 70));
            pieces[i] = UiBuild.Img(p, null, Color.White);
            // Pieces start hidden, so a fresh row shows none until its stamp is loaded.
            p.SetActive(false);
        }
        var send = FriendUi.Btn(row.Transform, "Send", "보내기", new Vector2(80, -30), new Vector2(100, 48), 'a', () => item.OBB_OnWritePopup(), 20).SceneObject;
        // The sent mark has the same place and size as the send button, so the two would overlap
        // if both were shown.
        var sent = UiBuild.Centered("Sent", row.Transform, new Vector2(80, -30), new Vector2(100, 48));
        UiBuild.Label(sent, "보냄", 22, Gold);
        var fresh = UiBuild.Centered("New", row.Transform, new Vector2(100, 50), new Vector2(40, 24));
        UiBuild.Img(fresh, ChannelSprites.Badge("notice_base_new"));
        UiBuild.Label(UiBuild.Stretched("Text", fresh.Transform), "N", 16, Color.White);
        (item.dimedImage, item.dimdObj, item.pieceImages, item.sendBtn, item.comp, item.newStamp) = (whole, dim, pieces, send, sent, fresh);
        // Files each piece image under its key as well as in the array. Changing the order of the
        // positions or of PieceOrder alone would show a held piece in the wrong quarter.
        for (int i = 0; i < pieces.Length; i++) item.dicPieceImages[StampPieceItem.PieceOrder[i]] = pieces[i];
        return item;
    }

    /// <summary>
    /// Builds the album panel: the tab buttons, a fixed grid of cells and the notice for an empty
    /// tab. The panel is inactive only until its state is set.
    /// </summary>
    private static StampAlbum BuildAlbum(SceneObject content, VushiPostShared post)
    {
        var panel = Box(content, "Album", new Vector2(310, 560), new Vector2(460, -30));
        // Handed its state before it wakes: the album opens its first tab as it is enabled.
        panel.SetActive(false);
        var album = panel.AddComponent<StampAlbum>();
        album.post = post;
        panel.SetActive(true);
        OutGameLayout.Label(panel, "Title", "우표 앨범", new Vector2(0, 250), 26, Gold, 290);
        (VushiPostShared.eSTAMP_ALBUM_TAB Tab, string Caption)[] tabs = [(VushiPostShared.eSTAMP_ALBUM_TAB.WEEK, "주간"), (VushiPostShared.eSTAMP_ALBUM_TAB.MONTH, "월간"), (VushiPostShared.eSTAMP_ALBUM_TAB.EVENT, "이벤트")];
        for (int i = 0; i < tabs.Length; i++)
        {
            // Declared inside the loop, so each button's handler keeps its own tab; a variable
            // shared by the loop would leave all handlers on the last one.
            var (tab, caption) = tabs[i];
            // The tabs sit at x -95, 0 and 95, and at 88 wide they leave 7 between them. The
            // object name is the tab in lower case, such as "week".
            var button = FriendUi.Btn(panel.Transform, tab.ToString().ToLowerInvariant(), caption, new Vector2(-95 + i * 95, 205), new Vector2(88, 40), 'b', () => album.TabChange(tab), 18);
            if (button.SceneObject.GetComponent<Image>() is { } face) album.tabFaces[tab] = face;
        }
        album.contents = OutGameLayout.Rect("Contents", panel, Center, Center, new Vector2(290, 420), new Vector2(0, -40));
        for (int i = 0; i < AlbumCells; i++)
        {
            // The remainder picks the column and the whole division the row: cell 7 is column 1,
            // row 2, so x is -90 + 90 = 0 and y is 150 - 200 = -50.
            var cell = UiBuild.Centered("Cell" + i, album.contents.Transform, new Vector2(-90 + i % AlbumColumns * 90, 150 - i / AlbumColumns * 100), new Vector2(80, 80));
            var item = cell.AddComponent<StampAlbumItem>();
            item.blankImg = UiBuild.Centered("Blank", cell.Transform, Vector2.Zero, new Vector2(80, 80));
            UiBuild.Img(item.blankImg, OutGameSprites.Box("row", "352B47", "6B5A2A"), sliced: true);
            item.stampImg = UiBuild.Centered("Stamp", cell.Transform, Vector2.Zero, new Vector2(80, 80));
            UiBuild.Img(item.stampImg, null, Color.White);
            // The downloader sits on the stamp object itself, which stays hidden at first, so a
            // new cell shows only its blank face.
            item.imageDownloader = item.stampImg.AddComponent<ImageOnline2>();
            item.stampImg.SetActive(false);
            album.stampItemList.Add(item);
        }
        album.noContents = OutGameLayout.Rect("NoContents", panel, Center, Center, new Vector2(290, 60), new Vector2(0, -40));
        OutGameLayout.Label(album.noContents, "Text", EmptyAlbum, Vector2.Zero, 20, Dim, 280);
        album.noContents.SetActive(false);
        return album;
    }

    private static SceneObject Box(SceneObject parent, string name, Vector2 size, Vector2 position) =>
        OutGameSceneLayout.Box(parent, name, size, position, OutGameSprites.Box("panel", "1E1828", "6B5A2A"));
}
