/*
 * Puts the family-game scene together from code and connects its parts. Register ties Build to the
 * scene's name, so the objects are made when the scene manager runs that builder. Build creates
 * the scene component first, because the buttons and the card factory refer to it, then the
 * scrolling row, the buttons and the popup list. Cards are not made here: the scroll view receives
 * a factory that calls Card once for each card it needs.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.FamilyGame;

/// <summary>Builds the family-game scene in code at 1280 x 720: the top bar, a row of game cards, the notice and close buttons.</summary>
public static class FamilyGameLayout
{
    /// <summary>
    /// Also sets the height of the viewport and of the row, so changing it resizes those as well;
    /// the viewport's width of 1040 is separate and has to be adjusted by hand.
    /// </summary>
    public static readonly Vector2 CardSize = new(320, 440);
    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Color Ink = ChannelSprites.Hex("FFF6DC");

    public static void Register()
    {
        FamilyGamePopupList.RegisterTemplates();
        SceneManager.Register(FamilyGameScene.SceneName, _ => Build());
    }

    public static void Build()
    {
        var root = OutGameLayout.Root(FamilyGameScene.SceneName);
        var content = OutGameTopLayout.Content(root, FamilyGameScene.SceneName);
        var scene = root.AddComponent<FamilyGameScene>();
        OutGameLayout.Fill("Background", content, ChannelSprites.Hex("1F3A4A"));
        OutGameTopLayout.Add(content, "패밀리 게임");
        OutGameLayout.Label(content, "Heading", "함께 즐기는 패밀리 게임", new Vector2(0, 250), 34, Ink);

        // Three cards fill the width exactly: 3 x 320 plus 2 gaps of 40 is 1040. A fourth makes
        // the row 1400 wide, and it has to be scrolled.
        var view = OutGameLayout.Rect("Cards", content, Center, Center, new Vector2(1040, CardSize.Y + 20), new Vector2(0, -20));
        // The image is fully transparent but takes raycasts, so a drag that starts in a gap
        // between cards still reaches the scroll view.
        UiBuild.Img(view, null, new Color(0, 0, 0, 0), raycast: true);
        view.AddComponent<RectMask2D>();
        // Anchored at the left middle, so that the row grows to the right as cards are added.
        var grid = UiBuild.Node("Grid", view.Transform, new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), Vector2.Zero, new(1040, CardSize.Y));
        var row = grid.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 40;
        var fit = grid.AddComponent<ContentSizeFitter>();
        // The row's width follows the cards' preferred widths, which is what gives the scroll view
        // its range.
        fit.HorizontalFit = FitMode.PreferredSize;
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = grid.RectTransform;
        scroll.Vertical = false;
        scroll.MovementType = MovementType.Clamped;
        var list = view.AddComponent<FamilyGameScrollView>();
        list.Grid = grid;
        // Each call builds a new card bound to this scene; the scroll view does the parenting and
        // filling.
        list.template = () => Card(scene);
        scene.scrollView = list;

        scene.noticeButton = OutGameLayout.Button(content, "Notice", "안내", new Vector2(500, 250), new Vector2(140, 52), scene.OBB_OnClickNoticeButton).SceneObject;
        OutGameLayout.Button(content, "Close", "닫기", new Vector2(-540, -280), new Vector2(140, 52), scene.OBB_OnClickCloseButton);

        var popups = PopupManager.Create();
        scene.popupList = popups.SceneObject.AddComponent<FamilyGamePopupList>();
    }

    /// <summary>
    /// Returns a card with no parent and switched off. FamilyGameScrollView.CreateMenuItem attaches
    /// it, activates it and then fills it through Init.
    /// </summary>
    private static FamilyGameMenuItem Card(FamilyGameScene scene)
    {
        var o = UiBuild.Node("FamilyGameMenuItem", null, Center, Center, Center, Vector2.Zero, CardSize);
        // The layout group and the size fitter read the card's size from here; without it the row
        // could not work out its width.
        var element = o.AddComponent<LayoutElement>();
        (element.PreferredWidth, element.PreferredHeight) = (CardSize.X, CardSize.Y);
        var face = UiBuild.Img(o, OutGameSprites.Box("family_card", "2B4F63", "D6A326"), sliced: true, raycast: true);
        var item = o.AddComponent<FamilyGameMenuItem>();
        item.scene = scene;
        item.menuItenButtonComponent = o.AddComponent<Button>();
        item.menuItenButtonComponent.TargetGraphic = face;
        item.menuItenButtonComponent.OnClick.AddListener(item.OBB_OnClickBtn);

        item.mainImageDownloder = Picture(o, "MainImage", new Vector2(0, 70), new Vector2(CardSize.X - 24, 240));
        item.gameNameText = UiBuild.Label(UiBuild.Centered("Name", o.Transform, new Vector2(0, -76), new Vector2(CardSize.X - 20, 40)), "", 28, Ink);
        item.missionStateText = UiBuild.Label(UiBuild.Centered("Mission", o.Transform, new Vector2(0, -116), new Vector2(CardSize.X - 20, 34)), "", 22, Ink);

        var set = UiBuild.Centered("BottomBtnSet", o.Transform, new Vector2(0, -176), new Vector2(200, 52));
        var btn = set.AddComponent<FamilyGameMenuItemBtn>();
        btn.bottomBtnSet = set;
        // The face has no sprite until SetButtonState picks one of the three assigned below.
        btn.bottomBtnImage = UiBuild.Img(set, null, sliced: true);
        (btn.rewardBtnSprite, btn.installBtnSprite, btn.playBtnSprite) = (PopupSprites.ButtonFace('c', false), PopupSprites.ButtonFace('d', false), PopupSprites.ButtonFace('a', false));
        btn.btnText = UiBuild.Label(UiBuild.Stretched("Label", set.Transform), "", 24, Color.White);
        btn.btnTextOutline = UiBuild.Stroke(btn.btnText, Color.Black);
        // The card and its button component hold the same object: ResetItem hides it through the
        // card, and SetButtonState shows it again.
        item.bottomBtnSet = set;
        item.bottomBtn = btn;

        // Covers nearly the whole card, 304 x 424, and comes after the name and button so that it
        // draws over them.
        item.moreGameImageDownloader = Picture(o, "MoreGames", Vector2.Zero, CardSize - new Vector2(16, 16));
        var soon = UiBuild.Stretched("ComingSoon", o.Transform);
        UiBuild.Img(soon, PopupSprites.White(), Color.FromBytes(0, 0, 0, 110));
        UiBuild.Label(soon, "COMING SOON", 32, Ink);
        item.comingSoonObj = soon;
        o.SetActive(false);
        return item;
    }

    private static ImageOnline2 Picture(SceneObject card, string name, Vector2 at, Vector2 size)
    {
        var node = UiBuild.Centered(name, card.Transform, at, size);
        var online = node.AddComponent<ImageOnline2>();
        online.image = UiBuild.Img(node, null);
        // No sprite is loaded yet, so the image starts disabled instead of drawing an empty
        // rectangle.
        online.image.Enabled = false;
        return online;
    }
}
