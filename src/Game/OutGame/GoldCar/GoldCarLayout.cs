/*
 * Creates the raffle scene's objects and popup templates entirely in code. Register only records
 * builders; Build later makes the parts roughly from back to front, adds GoldCarScene and connects
 * the components through their fields. That wiring comes last because it needs the finished parts
 * and the scene's goldCar, which the loading, background, top bar, popup list and goods list
 * receive. Goods slots, flying stars and entry rows are handed over as templates, each with its
 * own factory method. Backdrops, button sets and item looks start hidden and have to be switched
 * on by the components that own them.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.OutGame.Channel.Money;
using Matgo.Game.OutGame.Splash;

namespace Matgo.Game.OutGame.GoldCar;

/// <summary>
/// Builds the golden-car scene in code at 1280 x 720: the day and night backdrops, the top bar with the star counter
/// and its buttons, the scrolled row of goods on wheels, the intro's mascot, title and mask, the star flight and the
/// raffle's popups.
/// </summary>
public static class GoldCarLayout
{
    public const string StarText = "스타 모으기", WinText = "당첨자 발표", EntryListText = "응모 내역", InfoText = "안내", CloseText = "닫기";
    public const string EntryText = "응모하기", ClosedText = "응모 마감", ConfirmText = "응모";
    private static readonly Color Ink = ChannelSprites.Hex("FFF6DC");
    private static readonly Color Gold = ChannelSprites.Hex("FFD36A");

    /// <summary>
    /// Stores the builders under their names without building anything yet, so it has to run before
    /// the scene or one of its popups is asked for.
    /// </summary>
    public static void Register()
    {
        RegisterPopups();
        SceneManager.Register(GoldCarScene.SceneName, _ => Build());
    }

    public static void Build()
    {
        var root = OutGameLayout.Root(GoldCarScene.SceneName);
        root.AddComponent<Spawner>();
        var content = OutGameTopLayout.Content(root, GoldCarScene.SceneName);
        // Despite its name this is an image filling the content, made early so that the rest draws
        // over it; it starts in the day colour.
        var camera = OutGameLayout.Fill("Camera", content, GoldCarConst.DAY_CAMERA_COLOR).GetComponent<Image>()!;
        var loading = content.AddComponent<GoldCarLoading>();

        var background = content.AddComponent<GoldCarBackground>();
        background.camera = camera;
        // Both backdrops fill the same area and start hidden, so one has to be switched on before
        // a sky is seen.
        background.day = Backdrop(content, "Day", "sun", ChannelSprites.Hex("7FD86A"));
        background.night = Backdrop(content, "Night", "moon", ChannelSprites.Hex("2A1A4A"));

        var top = Top(content);
        var contents = Row(content);

        // The intro pieces are made after the bar and the goods row so that they draw over them.
        var vushi = Intro(content, "Vushi", new Vector2(-420, -60), new Vector2(200, 200), o => UiBuild.Img(o, GoldCarUIData.Sprite("car")));
        vushi.stayEffect = SFX_OUTGAME.GC_INTRO;
        var title = Intro(content, "IntroTitle", new Vector2(0, 60), new Vector2(800, 120), o => UiBuild.Label(o, "황금마차", 88, Gold));
        // At 4000 square it reaches far past the 1280 x 720 layout, and it takes raycasts, so
        // while it is active clicks do not get through to the bar and goods beneath.
        var mask = Intro(UiBuild.Stretched("MaskRoot", content.Transform), "Mask", Vector2.Zero, new Vector2(4000, 4000),
            o => UiBuild.Img(o, PopupSprites.White(), new Color(0, 0, 0, 0.55f), raycast: true));
        // The mask was made after the title and would dim it; moving the title to the end draws it
        // on top.
        title.SceneObject.Transform.SetAsLastSibling();

        var effect = UiBuild.Stretched("StarEffect", content.Transform).AddComponent<GoldCarStarEffect>();
        effect.starTemplate = new Template("goldcar/star", BuildStar);
        effect.startPosition = top.star!.SceneObject;

        var popups = PopupManager.Create();
        var list = popups.SceneObject.AddComponent<GoldCarPopupList>();

        // The scene, the loading and the bar refer to one another, so these links can be set only
        // once all of them exist.
        var scene = root.AddComponent<GoldCarScene>();
        (scene.loading, scene.top, scene.contents, scene.background, scene.popupList, scene.starFrom) = (loading, top, contents, background, list, top.star.SceneObject);
        (loading.top, loading.background, loading.contents, loading.vushi, loading.introTitle, loading.mask, loading.scene) = (top, background, contents, vushi, title, mask, scene);
        top.scene = scene;
        (loading.goldCar, background.goldCar, top.goldCar, list.goldCar) = (scene.goldCar, scene.goldCar, scene.goldCar, scene.goldCar);
        contents.goldCarList!.goldCar = scene.goldCar;
    }

    /// <summary>
    /// Builds one sky with its ground. The ground is anchored along the whole bottom edge, so it
    /// spans whatever width the content has and keeps its height of 170.
    /// </summary>
    private static SceneObject Backdrop(SceneObject content, string name, string sky, Color ground)
    {
        var o = UiBuild.Stretched(name, content.Transform);
        UiBuild.Img(UiBuild.Centered("Sky", o.Transform, new Vector2(460, 230), new Vector2(220, 220)), GoldCarUIData.Sprite(sky));
        var road = UiBuild.Node("Ground", o.Transform, new(0, 0), new(1, 0), new(0.5f, 0), Vector2.Zero, new Vector2(0, 170));
        UiBuild.Img(road, PopupSprites.White(), ground);
        o.SetActive(false);
        return o;
    }

    private static GoldCarTop Top(SceneObject content)
    {
        // Anchored along the top edge at full width, 96 high. Its parts hang from the left end,
        // the centre and the right end, so each keeps to its own side when the width changes.
        var bar = UiBuild.Node("Top", content.Transform, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new Vector2(0, 96));
        UiBuild.Img(bar, PopupSprites.White(), new Color(0, 0, 0, 0.35f));
        var top = bar.AddComponent<GoldCarTop>();
        var heading = UiBuild.Node("Title", bar.Transform, new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), new(30, 0), new Vector2(360, 80));
        top.title = heading.AddComponent<ImageOnline2>();
        UiBuild.Label(heading, "황금마차", 40, Gold, TextAnchor.MiddleLeft);

        var starBox = UiBuild.Node("StarBox", bar.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(-120, 0), new Vector2(220, 60));
        top.starBg = UiBuild.Img(starBox, PopupSprites.White(), GoldCarConst.DAY_STAR_BG_COLOR);
        UiBuild.Img(UiBuild.Centered("Icon", starBox.Transform, new Vector2(-80, 0), new Vector2(48, 48)), GoldCarUIData.Sprite("star"));
        top.star = UiBuild.Label(UiBuild.Centered("Count", starBox.Transform, new Vector2(20, 0), new Vector2(160, 56)), "0", 34, Color.White);

        // Two sets with the same keys in the same place but different colours; both start hidden,
        // and only one should be shown at a time.
        top.buttonsDay = Buttons(bar, top, "ButtonsDay", "2A66C8");
        top.buttonsNight = Buttons(bar, top, "ButtonsNight", "5A2A9A");
        return top;
    }

    private static SceneObject Buttons(SceneObject bar, GoldCarTop top, string name, string face)
    {
        var set = UiBuild.Node(name, bar.Transform, new(1, 0.5f), new(1, 0.5f), new(1, 0.5f), new(-20, 0), new Vector2(620, 64));
        (string Caption, Action Click)[] keys = [(StarText, top.OnClickStarBtn), (WinText, top.OnClickWinBtn), (EntryListText, top.OnClickEntryBtn), (InfoText, top.OnClickInfoBtn), (CloseText, top.OnClickCloseBtn)];
        float[] widths = [140, 140, 130, 80, 80];
        // The left edge of the next slot, starting at minus half the strip's 620. The first
        // button's centre is -310 + 70 = -240, the second slot starts at -170, and the five
        // widths, 570 in all, end at 260. The widths array needs one entry per key.
        var x = -310f;
        for (int i = 0; i < keys.Length; i++)
        {
            var k = keys[i];
            var o = UiBuild.Centered(k.Caption, set.Transform, new Vector2(x + widths[i] / 2, 0), new Vector2(widths[i] - 8, 56));
            UiBuild.Img(o, OutGameSprites.Box("goldcar_" + name + "_" + i, face, "FFD36A"), sliced: true, raycast: true);
            o.AddComponent<Button>().OnClick.AddListener(k.Click);
            UiBuild.Label(UiBuild.Stretched("Label", o.Transform), k.Caption, 22, Color.White);
            x += widths[i];
        }
        set.SetActive(false);
        return set;
    }

    private static GoldCarContents Row(SceneObject content)
    {
        var viewport = UiBuild.Centered("GoodsRow", content.Transform, new Vector2(0, -50), new Vector2(1200, 580));
        // Fully transparent but a raycast target, so a drag that starts in the gap between two
        // items still scrolls the row.
        UiBuild.Img(viewport, null, new Color(0, 0, 0, 0), raycast: true);
        viewport.AddComponent<RectMask2D>();
        var group = UiBuild.Node("Group", viewport.Transform, new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), Vector2.Zero, new Vector2(0, 560));
        // The group controls its children's widths, so resizing one slot moves the later ones, and
        // the fitter below widens the group to match. Three items need their own widths plus 2 x
        // 24 spacing and 2 x 20 padding, 88 in all.
        var layout = group.AddComponent<HorizontalLayoutGroup>();
        (layout.Spacing, layout.ChildAlignment, layout.ChildControlWidth, layout.ChildControlHeight, layout.ChildForceExpandWidth, layout.ChildForceExpandHeight)
            = (24, TextAnchor.MiddleLeft, true, true, false, false);
        layout.Padding = new RectOffset(20, 20, 0, 0);
        group.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        var scroll = viewport.AddComponent<ScrollRect>();
        (scroll.Content, scroll.Vertical, scroll.Horizontal) = (group.RectTransform, false, true);
        var list = viewport.AddComponent<GoldCarList>();
        (list.group, list.scrollRect, list.itemTemplate) = (group, scroll, new Template("goldcar/goods", BuildItem));

        var contents = content.AddComponent<GoldCarContents>();
        contents.goldCarList = list;
        // A sibling of the viewport, not a child, so the mask does not clip the arrows. At x 610
        // and 56 wide, the right one spans 582 to 638: partly over the viewport's edge at 600 and
        // just inside the layout's half width of 640.
        var arrows = UiBuild.Stretched("Arrows", content.Transform);
        var stepper = arrows.AddComponent<ScrollRectButton>();
        stepper.scrollRects.Add(scroll);
        Arrow(arrows, "Left", "◀", new Vector2(-610, -50), stepper.OnLeftClick);
        Arrow(arrows, "Right", "▶", new Vector2(610, -50), stepper.OnRightClick);
        contents.arrowButton = stepper;
        return contents;
    }

    private static void Arrow(SceneObject parent, string name, string glyph, Vector2 at, Action click)
    {
        var o = UiBuild.Centered(name, parent.Transform, at, new Vector2(56, 96));
        UiBuild.Img(o, PopupSprites.White(), new Color(0, 0, 0, 0.4f), raycast: true);
        o.AddComponent<Button>().OnClick.AddListener(click);
        UiBuild.Label(UiBuild.Stretched("Glyph", o.Transform), glyph, 34, Color.White);
    }

    /// <summary>
    /// The face callback adds the graphic before the piece component is attached, so the graphic is
    /// already on the object when the piece arrives.
    /// </summary>
    private static GoldCarIntroPiece Intro(SceneObject parent, string name, Vector2 at, Vector2 size, Action<SceneObject> face)
    {
        var o = UiBuild.Centered(name, parent.Transform, at, size);
        face(o);
        return o.AddComponent<GoldCarIntroPiece>();
    }

    private static SceneObject BuildStar()
    {
        var o = new SceneObject("Star", ui: true);
        o.RectTransform!.SizeDelta = new Vector2(44, 44);
        UiBuild.Img(o, GoldCarUIData.Sprite("star"));
        o.AddComponent<GoldCarStarEffectItem>();
        return o;
    }

    /// <summary>
    /// A slot carries both looks, each laid out for its own size and hidden, so the same template
    /// serves either kind of goods. The wheels belong to the slot and are shared by both.
    /// </summary>
    private static SceneObject BuildItem()
    {
        var o = new SceneObject("GoodsSlot", ui: true);
        o.RectTransform!.SizeDelta = new Vector2(GoldCarConst.NORMAL_WIDTH, GoldCarConst.NORMAL_HEIGHT);
        var slot = o.AddComponent<GoldCarListItemRoot>();
        // The row's layout group controls its children's sizes, so a slot's width in the row is
        // governed through this element, not through SizeDelta.
        slot.layoutElement = o.AddComponent<LayoutElement>();
        slot.high = Look(o, "High", GoldCarConst.HIGH_WIDTH, GoldCarConst.HIGH_HEIGHT, "D6A326");
        slot.normal = Look(o, "Normal", GoldCarConst.NORMAL_WIDTH, GoldCarConst.NORMAL_HEIGHT, "7FB6E8");
        // Anchored by a fraction of the width, so the wheels keep their place at either size: in a
        // slot 300 wide they sit at 66 and 234.
        slot.wheelLeft = Wheel(o, "WheelLeft", new Vector2(0.22f, 0));
        slot.wheelRight = Wheel(o, "WheelRight", new Vector2(0.78f, 0));
        return o;
    }

    private static SceneObject Wheel(SceneObject slot, string name, Vector2 anchor)
    {
        // Centred 10 above the slot's bottom edge, so the wheel, 76 high, reaches 28 below it.
        var w = UiBuild.Node(name, slot.Transform, anchor, anchor, new(0.5f, 0.5f), new Vector2(0, 10), new Vector2(76, 76));
        UiBuild.Img(w, GoldCarUIData.Sprite("wheel"));
        return w;
    }

    /// <summary>
    /// Here w and h only place and size the inner parts; the look itself stretches to its slot, so
    /// the slot needs the matching size for the corner pieces to fit.
    /// </summary>
    private static GoldCarListItem Look(SceneObject slot, string name, float w, float h, string rim)
    {
        var look = UiBuild.Stretched(name, slot.Transform);
        var item = look.AddComponent<GoldCarListItem>();
        // Shifted up by 20 and 40 shorter than the slot, which leaves the top edges level and 40
        // free at the bottom, where the wheels are.
        var body = UiBuild.Node("Body", look.Transform, new(0, 0), new(1, 1), new(0.5f, 0.5f), new Vector2(0, 20), new Vector2(0, -40));
        item.bgInbox = UiBuild.Img(body, OutGameSprites.Box("goldcar_" + name, "FFF3D6", rim), sliced: true);
        item.backLight = UiBuild.Centered("BackLight", body.Transform, new Vector2(0, 70), new Vector2(w - 80, w - 80));
        UiBuild.Img(item.backLight, GoldCarUIData.Sprite("sun"), new Color(1, 1, 1, 0.6f));
        var picture = UiBuild.Centered("Picture", body.Transform, new Vector2(0, 70), new Vector2(180, 180));
        item.goodsImage = UiBuild.Img(picture, GoldCarUIData.Sprite(name == "High" ? "car" : "gift"));
        item.imageDownload = picture.AddComponent<ImageOnline2>();
        item.pattern = UiBuild.Img(UiBuild.Node("Pattern", body.Transform, new(0, 1), new(1, 1), new(0.5f, 1), new(0, -8), new Vector2(-16, 10)), PopupSprites.White(), Color.White);
        item.pattern.Color = ChannelSprites.Hex(rim);
        // Placed from the top left corner: its left edge lies 15 inside the body and its top 15
        // above it. With w at 300 the centre is at x -80.
        item.typeLabel = UiBuild.Img(UiBuild.Centered("Label", body.Transform, new Vector2(-w / 2 + 70, h / 2 - 60), new Vector2(110, 110)), null);
        item.typeCaption = UiBuild.Label(UiBuild.Stretched("Caption", item.typeLabel.SceneObject.Transform), "", 22, Color.White);
        item.goodsEffect = UiBuild.Centered("Effect", body.Transform, new Vector2(w / 2 - 50, h / 2 - 60), new Vector2(40, 40));
        UiBuild.Img(item.goodsEffect, GoldCarUIData.Sprite("star"));
        item.openName = UiBuild.Ink;
        item.goodsName = MoneyPopupLayout.Text(body.Transform, "Name", new Vector2(0, -50), new Vector2(w - 30, 40), "", 28, UiBuild.Ink);
        item.endDate = MoneyPopupLayout.Text(body.Transform, "EndDate", new Vector2(0, -86), new Vector2(w - 30, 28), "", 20, ChannelSprites.Hex("8A5A1A"));
        item.maxWinCount = MoneyPopupLayout.Text(body.Transform, "WinCount", new Vector2(0, -114), new Vector2(w - 30, 28), "", 20, ChannelSprites.Hex("8A5A1A"));
        var priceRow = UiBuild.Centered("PriceRow", body.Transform, new Vector2(-60, -150), new Vector2(150, 36));
        UiBuild.Img(UiBuild.Centered("Star", priceRow.Transform, new Vector2(-50, 0), new Vector2(32, 32)), GoldCarUIData.Sprite("star"));
        item.price = UiBuild.Label(UiBuild.Centered("Price", priceRow.Transform, new Vector2(20, 0), new Vector2(100, 36)), "", 26, UiBuild.Ink);
        // Found by the name given to the child just above; renaming that child alone would make
        // this line fail.
        item.entryStar = priceRow.Transform.Find("Star")!.SceneObject;
        UiBuild.Img(UiBuild.Centered("CountBg", body.Transform, new Vector2(80, -150), new Vector2(140, 36)), OutGameSprites.Box("goldcar_count", "4A3420", "8A6A3A"), sliced: true);
        item.entryCount = MoneyPopupLayout.Text(body.Transform, "EntryCount", new Vector2(80, -150), new Vector2(140, 36), "", 24, Color.White);
        // Both buttons occupy the same spot, so only one of them should be active at a time.
        item.entryButton = ItemButton(body, "Entry", EntryText, "C0302C", item.OnClickEntryButton);
        item.emptyButton = ItemButton(body, "Empty", ClosedText, "808080", null);
        item.emptyGoods = UiBuild.Centered("EmptyGoods", body.Transform, new Vector2(0, 70), new Vector2(220, 60));
        UiBuild.Img(item.emptyGoods, PopupSprites.White(), new Color(0, 0, 0, 0.55f));
        UiBuild.Label(UiBuild.Stretched("Text", item.emptyGoods.Transform), ClosedText, 28, Color.White);
        item.detailButton = UiBuild.Centered("Detail", body.Transform, new Vector2(w / 2 - 50, 0), new Vector2(72, 40));
        UiBuild.Img(item.detailButton, OutGameSprites.Box("goldcar_detail", "5A3A1A", "D6A326"), sliced: true, raycast: true);
        item.detailButton.AddComponent<Button>().OnClick.AddListener(item.OnClickDetailButotn);
        UiBuild.Label(UiBuild.Stretched("Text", item.detailButton.Transform), "상세", 18, Color.White);
        // Hidden until the slot's look is chosen; otherwise both looks would show, one over the
        // other.
        look.SetActive(false);
        return item;
    }

    /// <summary>
    /// A null click gives a plain face with no Button and no raycast target, so it has the entry
    /// button's shape but takes no input.
    /// </summary>
    private static SceneObject ItemButton(SceneObject body, string name, string caption, string face, Action? click)
    {
        var o = UiBuild.Centered(name, body.Transform, new Vector2(0, -200), new Vector2(220, 56));
        UiBuild.Img(o, OutGameSprites.Box("goldcar_btn_" + name, face, "FFD36A"), sliced: true, raycast: click != null);
        if (click != null) o.AddComponent<Button>().OnClick.AddListener(click);
        UiBuild.Label(UiBuild.Stretched("Label", o.Transform), caption, 26, Color.White);
        return o;
    }

    /// <summary>
    /// Each template is stored under the popup list's folder plus its own key, so a renamed key
    /// must change wherever it is opened. {0} and {1} mark where values go: EntryConfirm has two,
    /// EntryFail and EntryNo one each.
    /// </summary>
    private static void RegisterPopups()
    {
        const string f = GoldCarPopupList.Folder;
        var ok = (POPUP_BUTTON_TYPE.OK, "확인");
        BasicPopupTemplates.Register(f + "End", "안 내", ["황금마차 시즌이 종료되었습니다.", "다음 시즌을 기대해 주세요.", ""], ok, null);
        BasicPopupTemplates.Register(f + "EntryOver", "안 내", ["이 경품의 응모 횟수를 모두 사용했습니다.", "", ""], ok, null);
        BasicPopupTemplates.Register(f + "EntryConfirm", "응모 확인", ["[{0}]", "스타 {1}개를 사용해서 응모할까요?", ""], (POPUP_BUTTON_TYPE.CANCEL, "취소"), (POPUP_BUTTON_TYPE.OK, ConfirmText));
        BasicPopupTemplates.Register(f + "StarLack", "안 내", ["스타가 부족합니다.", "매일 이벤트에서 스타를 모아 보세요.", ""], ok, null);
        BasicPopupTemplates.Register(f + "EntryEnd", "안 내", ["응모 기간이 끝난 경품입니다.", "", ""], ok, null);
        BasicPopupTemplates.Register(f + "EntryFail", "응모 실패", ["응모하지 못했습니다.", "{0}", ""], ok, null);
        // OK does more than dismiss here: its caption offers to gather stars, while CANCEL carries
        // the closing caption.
        BasicPopupTemplates.Register(f + "EntryNo", "응모 내역", ["{0}에 응모한 내역이 없습니다.", "스타를 모아 응모해 보세요.", ""], (POPUP_BUTTON_TYPE.CANCEL, CloseText), (POPUP_BUTTON_TYPE.OK, StarText));
        BasicPopupTemplates.Register(f + "Notice", "황금마차 안내", ["매일 이벤트에서 모은 스타로 경품에 응모합니다.", "경품마다 응모 기간과 횟수가 정해져 있습니다.", "당첨자는 응모 기간이 끝난 뒤 추첨합니다."], ok, null);
        // The loop variables are new in each pass, so each stored factory keeps its own path and
        // high.
        foreach (var (path, high) in new[] { ("GoodsHighDetail", true), ("GoodsNormalDetail", false) })
            Resources.RegisterTemplate(f + path, () => BuildDetail(path, high));
        Resources.RegisterTemplate(f + "EntryList", BuildEntryList);
    }

    /// <summary>
    /// Both detail popups share this body; apart from the name, high changes only the picture they
    /// start with.
    /// </summary>
    private static SceneObject BuildDetail(string name, bool high)
    {
        var root = MoneyPopupLayout.Frame<GoldCarGoodsDetailPopup>(name, new Vector2(620, 560), "경품 상세", out var popup);
        var t = root.Transform;
        popup.goodsLabel = UiBuild.Img(UiBuild.Centered("Label", t, new Vector2(-220, 170), new Vector2(96, 96)), null);
        popup.goodsCaption = UiBuild.Label(UiBuild.Stretched("Caption", popup.goodsLabel.SceneObject.Transform), "", 20, Color.White);
        popup.goodsName = MoneyPopupLayout.Text(t, "Name", new Vector2(0, 170), new Vector2(380, 44), "", 30, UiBuild.Ink);
        var picture = UiBuild.Centered("Picture", t, new Vector2(0, 20), new Vector2(220, 220));
        UiBuild.Img(picture, GoldCarUIData.Sprite(high ? "car" : "gift"));
        popup.goodsImage = picture.AddComponent<ImageOnline2>();
        var detail = UiBuild.Centered("Detail", t, new Vector2(0, -140), new Vector2(520, 90));
        UiBuild.Img(detail, PopupSprites.White(), UiBuild.Cream);
        popup.detailImage = detail.AddComponent<ImageOnline2>();
        var close = MoneyPopupLayout.Button(t, "Ok", new Vector2(0, -230), POPUP_BUTTON_TYPE.OK, "확인");
        popup.ButtonList.Add(new SimplePopupButton { button = close, buttonType = POPUP_BUTTON_TYPE.OK });
        return root;
    }

    private static SceneObject BuildEntryList()
    {
        var root = MoneyPopupLayout.Frame<GoldCarEntryListPopup>("EntryList", new Vector2(760, 600), "응모 내역", out var popup);
        var t = root.Transform;
        string[] heads = ["날짜", "시간", "경품", "스타", "횟수"];
        // One x per column, used by the headings here and by the cells of each row, so the two
        // stay aligned; the order matches heads.
        float[] xs = [-280, -170, 0, 170, 270];
        for (int i = 0; i < heads.Length; i++) MoneyPopupLayout.Text(t, "Head" + i, new Vector2(xs[i], 200), new Vector2(150, 36), heads[i], 22, MoneyPopupLayout.Dim);
        // A view 380 high holds about seven rows of 52, since 7 x 52 = 364; the row size given
        // here has to match the one BuildEntryRow sets.
        popup.entryList = OutGameLayout.PooledList<GoldCarEntryList, GoldCarEntryListItem>(t, "Entries", new Vector2(0, -20), new Vector2(680, 380), new Vector2(680, 52),
            "goldcar/entry_row", () => BuildEntryRow(xs));
        var close = MoneyPopupLayout.Button(t, "Ok", new Vector2(0, -250), POPUP_BUTTON_TYPE.OK, "확인");
        popup.ButtonList.Add(new SimplePopupButton { button = close, buttonType = POPUP_BUTTON_TYPE.OK });
        return root;
    }

    private static SceneObject BuildEntryRow(float[] xs)
    {
        var o = new SceneObject("EntryRow", ui: true);
        o.RectTransform!.SizeDelta = new Vector2(680, 52);
        UiBuild.Img(o, PopupSprites.White(), UiBuild.Cream);
        var row = o.AddComponent<GoldCarEntryListItem>();
        // The widths keep neighbours apart: the date spans -335 to -225 and the time starts at
        // -215, while the last cell ends at 315, inside the row's half width of 340.
        Text Cell(int i, float width) => MoneyPopupLayout.Text(o.Transform, "Cell" + i, new Vector2(xs[i], 0), new Vector2(width, 44), "", 22, UiBuild.Ink);
        (row.entryDate, row.entryTime, row.goodsName, row.spendStar, row.entryCnt) = (Cell(0, 110), Cell(1, 90), Cell(2, 220), Cell(3, 90), Cell(4, 90));
        return o;
    }
}
