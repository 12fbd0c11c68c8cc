/*
 * Assembles the marble world's scene and its cell template from code. Register makes the popup
 * templates and the scene's builder known; when the scene manager runs Build, it creates the root,
 * the scene component, the scrolled row and the popup list, and passes the scene's world and tree
 * state on to them. The row gets BuildCell as its template and fills the cells itself once the
 * server's answer arrives. BuildCell makes an empty cell and stores its widgets in
 * MarbleWorldCell, whose SetCell later decides what is shown.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.OutGame.MiniGame;

namespace Matgo.Game.OutGame.MarbleWorld;

/// <summary>
/// Builds the marble world in code at 1280 x 720: the top bar, the scrolled row and the cell template with its title,
/// label, picture, tree stages, bubbles, price, enter button and lock cover.
/// </summary>
public static class MarbleWorldLayout
{
    private static readonly Color Ink = ChannelSprites.Hex("FFF6DC");
    private static readonly Color Gold = ChannelSprites.Hex("FFD36A");

    /// <summary>
    /// Builds nothing yet; it must run before the scene is loaded or its popups are opened.
    /// </summary>
    public static void Register()
    {
        MarbleWorldPopupList.RegisterTemplates();
        SceneManager.Register(MarbleWorldScene.SceneName, _ => Build());
    }

    public static void Build()
    {
        var root = OutGameLayout.Root(MarbleWorldScene.SceneName);
        var content = OutGameTopLayout.Content(root, MarbleWorldScene.SceneName);
        // Adding the component also takes the lobby visit's world and tree state through its field
        // initialisers, so it has to come before the row and the popups that receive them.
        var scene = root.AddComponent<MarbleWorldScene>();
        scene.rootCanvas = root.GetComponent<Canvas>();
        OutGameLayout.Fill("Background", content, ChannelSprites.Hex("1F2A4A"));
        OutGameTopLayout.Add(content, "구슬월드");

        var viewport = OutGameLayout.Rect("Row", content, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, 500), new Vector2(0, -40));
        viewport.AddComponent<RectMask2D>();
        // A fully clear image gives the row a surface to hit, so a drag can also start in the gaps
        // between cells.
        var hit = viewport.AddComponent<Image>();
        hit.Color = Color.White.WithAlpha(0);
        var grid = OutGameLayout.Rect("Grid", viewport, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 480), Vector2.Zero);
        // The grid has no width until InitScrollView sets it from the product count: five products
        // give 24 + 5 * 324 = 1644. With the pivot on the left edge it grows to the right, and the
        // cells' positions count from that edge.
        grid.RectTransform!.Pivot = new Vector2(0, 0.5f);
        var row = viewport.AddComponent<MarbleWorldScrollView>();
        row.Content = grid.RectTransform;
        row.Vertical = false;
        row.MovementType = MovementType.Clamped;
        row.cellTemplate = new Template("marbleworld/cell", BuildCell);
        scene.scrollView = row;
        (row.world, row.tree) = (scene.world, scene.tree);

        var popups = PopupManager.Create();
        // The list needs the world to hand it on to the fortune share popup.
        popups.SceneObject.AddComponent<MarbleWorldPopupList>().world = scene.world;
    }

    /// <summary>
    /// In a cell 460 high the top edge is at 230. The label, 30 high around 214, spans 199 to 229,
    /// which keeps it inside the cell and above the title line at 180.
    /// </summary>
    public const float TitleY = 180, LabelY = 214;

    public static SceneObject BuildCell()
    {
        var size = MarbleWorldArt.CellSize;
        // AddCell in the row replaces "(Clone)" with the cell's index, so the suffix must stay in
        // the name.
        var o = new SceneObject("MarbleWorldCell(Clone)", ui: true);
        o.RectTransform!.SizeDelta = size;
        var cell = o.AddComponent<MarbleWorldCell>();
        // The rim is drawn white so that its tint gives the colour; SetCell changes the tint for a
        // special design.
        var frame = UiBuild.Img(UiBuild.Stretched("Border", o.Transform), OutGameSprites.Box("cell_rim", "FFFFFF", "FFFFFF"), MarbleWorldArt.Border, sliced: true);
        cell.borderTitle = frame;
        // Being 12 smaller both ways, the body leaves 6 of the rim visible on each side.
        UiBuild.Img(UiBuild.Centered("Body", o.Transform, Vector2.Zero, size - new Vector2(12, 12)), OutGameSprites.Box("cell_body", "2E3A66", "2E3A66"), sliced: true);

        // The corner pill sits above the title: the longest title spans nearly the whole cell.
        cell.titleText = OutGameLayout.Label(o, "Title", "", new Vector2(0, TitleY), 28, Gold, 280);
        cell.labelObj = UiBuild.Centered("Label", o.Transform, new Vector2(-110, LabelY), new Vector2(84, 30));
        UiBuild.Img(cell.labelObj, OutGameSprites.Box("cell_label", "D0342C", "FFD36A"), sliced: true);
        cell.labelText = UiBuild.Label(UiBuild.Stretched("Text", cell.labelObj.Transform), "", 18, Color.White);

        // 250 x 200 keeps the proportions of the 200 x 160 pictures, enlarged by 1.25.
        cell.mainObj = UiBuild.Centered("Main", o.Transform, new Vector2(0, 60), new Vector2(250, 200));
        cell.mainPicture = UiBuild.Img(cell.mainObj, null);
        // The stages are added in order because SetCell matches the list index to the tree's
        // level. As children of the main object they follow its drag offset.
        for (var stage = 0; stage < 4; stage++)
        {
            var tree = UiBuild.Centered("TreeStage" + stage, cell.mainObj.Transform, Vector2.Zero, new Vector2(250, 200));
            UiBuild.Img(tree, MarbleWorldArt.Tree(stage));
            tree.SetActive(false);
            cell.treeStages.Add(tree);
        }

        cell.bubbleObj = UiBuild.Centered("Bubble", o.Transform, new Vector2(0, -70), new Vector2(250, 44));
        UiBuild.Img(cell.bubbleObj, OutGameSprites.Box("cell_bubble", "FFF6DC", "D6A326"), sliced: true);
        cell.bubbleText = UiBuild.Label(UiBuild.Stretched("Text", cell.bubbleObj.Transform), "", 20, ChannelSprites.Hex("4A2A12"));
        // At the peak of 1.08 the bubble is 270 wide, still within the cell's 300.
        cell.bubbleAnimator = MiniGameClips.Animate(cell.bubbleObj, MiniGameClips.Pulse(MarbleWorldCell.TreeAnimation, 1.2f, AnimatedProperty.Scale, 1f, 1.08f));

        // Lies exactly where the text bubble does; SetBubble activates one of them at most.
        cell.prizeBubble = UiBuild.Centered("PrizeBubble", o.Transform, new Vector2(0, -70), new Vector2(250, 44));
        UiBuild.Img(cell.prizeBubble, OutGameSprites.Box("cell_prize", "5A1414", "FFD36A"), sliced: true);
        OutGameLayout.Label(cell.prizeBubble, "Caption", "최대", new Vector2(-80, 0), 20, Ink, 80);
        cell.prizeText = OutGameLayout.Label(cell.prizeBubble, "Prize", "", new Vector2(30, 0), 22, Gold, 170);

        cell.descriptionText = OutGameLayout.Label(o, "Description", "", new Vector2(0, -120), 22, Ink, 280);
        // The handler belongs to this cell, so a click reads the record the cell holds at that
        // moment.
        var button = OutGameLayout.Button(o, "Enter", "", new Vector2(0, -180), new Vector2(240, 64), cell.EnterButtonClick);
        cell.enterButton = button.SceneObject;
        // Relies on the button having a child named "Text"; a different name there would fail here
        // while the cell is built.
        cell.buttonText = button.SceneObject.Transform.Find("Text")!.SceneObject.GetComponent<Text>();
        cell.marbleIcon = UiBuild.Img(UiBuild.Centered("MarbleIcon", o.Transform, new Vector2(-40, -130), new Vector2(30, 30)), MarbleWorldArt.Marble());
        cell.marbleCountText = OutGameLayout.Label(o, "MarbleCount", "", new Vector2(20, -130), 22, Ink, 100);

        // Added last so that it lies over the other parts, and it takes pointer hits so that taps
        // do not reach the button beneath.
        cell.lockCover = UiBuild.Stretched("Lock", o.Transform);
        var cover = UiBuild.Img(cell.lockCover, PopupSprites.White(), Color.Black.WithAlpha(0.6f), raycast: true);
        cover.RaycastTarget = true;
        UiBuild.Img(UiBuild.Centered("LockIcon", cell.lockCover.Transform, new Vector2(0, 40), new Vector2(80, 80)), MarbleWorldArt.Lock());
        cell.lockLevelText = OutGameLayout.Label(cell.lockCover, "Level", "", new Vector2(0, -30), 30, Ink, 240);
        cell.lockCover.SetActive(false);
        return o;
    }
}
