/*
 * Builds the scene objects of the store's main page in code and hands their references to the
 * components that drive them. BuildLeftColumn and BuildCarousel can be called independently; they
 * share only constants and colours, and each returns a root that it gives no parent. BuildCarousel
 * makes its pages through Page, and Page makes one plate per goods type through Item. Text that
 * depends on data starts empty, while click handlers are attached here, to methods of the
 * components just added.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Store;

/// <summary>The main page's two parts in code: the left column with the time bonus and the 786-wide carousel.</summary>
public static class StoreMainLayout
{
    /// <summary>
    /// The x values are centres measured from the page's middle. The 290-wide column covers -607 to
    /// -317 and the 786-wide carousel -243 to 543, which leaves 74 between them for the 56-wide
    /// "Prev" arrow.
    /// </summary>
    public const float PageHeight = 430, LeftX = -462, CarouselX = 150;

    /// <summary>
    /// Passed as both minimum and maximum anchor, this ties a rectangle to one point of its parent,
    /// so sizes are absolute and positions are offsets from the parent's middle.
    /// </summary>
    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Color Ink = ChannelSprites.Hex("FFF6DC");
    private static readonly Color Gold = ChannelSprites.Hex("FFD36A");

    public static SceneObject BuildLeftColumn()
    {
        var o = new SceneObject("LeftContent", ui: true);
        o.RectTransform!.SizeDelta = Vector2.Zero;
        var panel = StoreLayout.Box(o, "TimeBonus", Center, new Vector2(290, PageHeight), new Vector2(LeftX, -10), StoreSprites.GoodsFrame(false));
        var w = panel.AddComponent<TimeBonusUnlimitLottery>();
        OutGameLayout.Label(panel, "Title", "무한복권", new Vector2(0, 170), 34, Gold, 260);
        w.maxRewardMoneyLabel = OutGameLayout.Label(panel, "MaxReward", "", new Vector2(0, 125), 24, Ink, 260);
        var ticket = StoreLayout.Box(panel, "Ticket", Center, new Vector2(190, 120), new Vector2(0, 20), OutGameSprites.Box("ticket", "C43A6F", "FFD36A"));
        OutGameLayout.Label(ticket, "Text", "복권", Vector2.Zero, 40, Color.White, 190);
        // The three steps occupy the same spot under the button's upper neighbours and none is
        // hidden here, so they overlap unless only one is left active.
        w.step1Obj = Step(panel, "Step1", "다음 복권까지", out w.step1TimerLabel);
        w.step2Obj = Step(panel, "Step2", "곧 도착!", out w.step2TimerLabel);
        // Step creates a timer label every time; this step shows no countdown, so the reference is
        // dropped and the label keeps its empty text.
        w.step3Obj = Step(panel, "Step3", "복권이 도착했어요!", out _);
        var button = OutGameLayout.Rect("Receive", panel, Center, Center, new Vector2(230, 60), new Vector2(0, -165));
        // The invisible image gives the button an area to hit. The listener sits on this parent,
        // so swapping the "On" and "Off" faces below does not detach it.
        button.AddComponent<Image>().Color = Color.White.WithAlpha(0);
        button.AddComponent<Button>().OnClick.AddListener(w.OnReceiveClick);
        w.receiveBtnOn = StoreLayout.Box(button, "On", Center, new Vector2(230, 60), Vector2.Zero, OutGameSprites.Box("receive_on", "2F8F5A", "FFE08A"));
        OutGameLayout.Label(w.receiveBtnOn, "Text", "받기", Vector2.Zero, 28, Color.White, 220);
        w.receiveBtnOff = StoreLayout.Box(button, "Off", Center, new Vector2(230, 60), Vector2.Zero, OutGameSprites.Box("receive_off", "4A4A4A", "8A8A8A"));
        OutGameLayout.Label(w.receiveBtnOff, "Text", "받기", Vector2.Zero, 28, ChannelSprites.Hex("BDBDBD"), 220);
        // Both faces cover the same rectangle, so one has to be hidden; the column starts with the
        // "Off" face showing.
        w.receiveBtnOn.SetActive(false);
        return o;
    }

    /// <summary>
    /// Caption and timer sit 16 above and below the step's middle. The timer comes back through the
    /// out parameter so that the caller can store it beside the step object.
    /// </summary>
    private static SceneObject Step(SceneObject panel, string name, string caption, out Text? timer)
    {
        var step = OutGameLayout.Rect(name, panel, Center, Center, new Vector2(260, 70), new Vector2(0, -85));
        OutGameLayout.Label(step, "Caption", caption, new Vector2(0, 16), 22, Ink, 260);
        // The colour is chosen by comparing the object's name, so renaming "Step2" would turn its
        // timer gold.
        timer = OutGameLayout.Label(step, "Timer", "", new Vector2(0, -16), 26, name == "Step2" ? ChannelSprites.Hex("FF8A5A") : Gold, 260);
        return step;
    }

    public static SceneObject BuildCarousel()
    {
        var o = new SceneObject("MainContent", ui: true);
        o.RectTransform!.SizeDelta = Vector2.Zero;
        // Pages are nested as mask, window, view, page, so the mask clips them. The arrows and the
        // index label hang on the root instead: at 430 to either side, or at y -250, they lie
        // outside the clipped area and would vanish inside it.
        var mask = OutGameLayout.Rect("Mask", o, Center, Center, new Vector2(StoreMainGoodsList.LIST_DEFAULT_WIDTH, PageHeight), new Vector2(CarouselX, -10));
        mask.AddComponent<RectMask2D>();
        // Anchors from zero to one with no extra size stretch the window over the whole mask. The
        // list's maskRectTransform receives this window, not the "Mask" object.
        var window = OutGameLayout.Rect("Window", mask, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var list = o.AddComponent<StoreMainGoodsList>();
        list.maskRectTransform = window.RectTransform;
        // A transparent image lets the window receive pointer events for the drag helper without
        // drawing anything.
        var hit = window.AddComponent<Image>();
        hit.Color = Color.White.WithAlpha(0);
        list.dragHelper = window.AddComponent<DragEventHelper>();
        var view = OutGameLayout.Rect("ViewContent", window, Center, Center, new Vector2(StoreMainGoodsList.LIST_DEFAULT_WIDTH, PageHeight), Vector2.Zero);
        list.viewContent = view.RectTransform;
        // All three pages are created at the view's centre; their horizontal placement is not set
        // here. The order of listItem matches the names Page0 to Page2.
        for (int i = 0; i < 3; i++) list.listItem.Add(Page(view, i));
        list.indexText = OutGameLayout.Label(o, "Index", "", new Vector2(CarouselX + 340, -250), 24, Color.White, 120);
        var prev = StoreLayout.Box(o, "Prev", Center, new Vector2(56, 56), new Vector2(CarouselX - 430, -10), StoreSprites.Arrow(true));
        prev.GetComponent<Image>()!.RaycastTarget = true;
        list.prevBtn = prev.AddComponent<Button>();
        list.prevBtn.OnClick.AddListener(list.OBB_OnPrev);
        var next = StoreLayout.Box(o, "Next", Center, new Vector2(56, 56), new Vector2(CarouselX + 430, -10), StoreSprites.Arrow(false));
        next.GetComponent<Image>()!.RaycastTarget = true;
        list.nextBtn = next.AddComponent<Button>();
        list.nextBtn.OnClick.AddListener(list.OBB_OnNext);
        return o;
    }

    /// <summary>
    /// The plates are stacked on one rectangle, and the click listener is on the page itself, so
    /// one handler serves whichever plate is showing.
    /// </summary>
    private static StoreMainGoods Page(SceneObject view, int index)
    {
        var o = OutGameLayout.Rect("Page" + index, view, Center, Center, new Vector2(StoreMainGoodsList.LIST_DEFAULT_WIDTH, PageHeight), Vector2.Zero);
        o.AddComponent<Image>().Color = Color.White.WithAlpha(0);
        var page = o.AddComponent<StoreMainGoods>();
        o.AddComponent<Button>().OnClick.AddListener(page.OnClick);
        o.AddComponent<StoreMainGoodsItemScaleUpEventHelper>();
        // GoodsFaces is read by position from here on, so reordering that table would give a field
        // another type's name and fill. The last two types pass true and get a picture without
        // text.
        page.goodsTypeA = Item(o, GoodsFaces[0], false);
        page.goodsTypeB = Item(o, GoodsFaces[1], false);
        page.goodsTypeC = Item(o, GoodsFaces[2], false);
        page.goodsTypeD = Item(o, GoodsFaces[3], false);
        page.goodsTypeDownload = Item(o, GoodsFaces[4], true);
        page.goodsTypeSpecialOffer = Item(o, GoodsFaces[5], true);
        return page;
    }

    /// <summary>Each main-page goods type's plate: its name and fill.</summary>
    internal static readonly (string Name, string Fill)[] GoodsFaces =
        [("TypeA", "2E3A2C"), ("TypeB", "3A2A4A"), ("TypeC", "2A3A4A"), ("TypeD", "4A3A2A"), ("TypeImage", "15281E"), ("TypeSpecialOffer", "5A2A12")];

    /// <summary>
    /// With pictureOnly the head, name, description, price and subtitle fields are never assigned
    /// here, so code filling an item has to allow for their absence.
    /// </summary>
    private static StoreMainGoodsItem Item(SceneObject page, (string Name, string Fill) face, bool pictureOnly)
    {
        var (name, fill) = face;
        var o = StoreLayout.Box(page, name, Center, new Vector2(StoreMainGoodsList.LIST_DEFAULT_WIDTH, PageHeight), Vector2.Zero,
            OutGameSprites.Box("main_" + name, fill, "D6A326"));
        var item = o.AddComponent<StoreMainGoodsItem>();
        item.loadingObj = OutGameLayout.Label(o, "Loading", "불러오는 중", Vector2.Zero, 24, Ink, 300).SceneObject;
        // A full picture of 770 by 414 leaves a border of 8 on each side of the 786 by 430 plate.
        // Otherwise a 380 square centred at 180 covers -10 to 370, leaving the left side for text.
        var picture = OutGameLayout.Rect("Image", o, Center, Center, pictureOnly ? new Vector2(770, 414) : new Vector2(380, 380), pictureOnly ? Vector2.Zero : new Vector2(180, 0));
        picture.AddComponent<RawImage>().RaycastTarget = false;
        item.goodsImageDownload = picture.AddComponent<ImageDownload>();
        // The check is on the plate's name, so only "TypeSpecialOffer" gets a glow and a
        // remaining-time box. The glow spans the whole plate and is faded to 0.2 so the picture
        // shows through.
        if (name == "TypeSpecialOffer")
        {
            item.effectObj = StoreLayout.Box(o, "Effect", Center, new Vector2(786, 430), Vector2.Zero, OutGameSprites.Box("offer_glow", "FFE08A", "FFB23A"));
            item.effectObj.GetComponent<Image>()!.Color = Color.White.WithAlpha(0.2f);
            item.remainTimeObj = StoreLayout.Box(o, "RemainTime", Center, new Vector2(260, 48), new Vector2(0, -170), OutGameSprites.Box("remain", "2A1A08", "D6A326"));
            item.remainTimeText = OutGameLayout.Label(item.remainTimeObj, "Text", "", Vector2.Zero, 26, Gold, 250);
        }
        if (!pictureOnly)
        {
            item.goodsHead = Left(OutGameLayout.Label(o, "Head", "", new Vector2(-170, 150), 26, Gold, 400));
            item.goodsName = Left(OutGameLayout.Label(o, "Name", "", new Vector2(-170, 95), 40, Color.White, 400));
            item.goodsDesc = Left(OutGameLayout.Label(o, "Desc", "", new Vector2(-170, 10), 24, Ink, 400));
            // Label is given only a width, so the height is set afterwards to make room for a
            // description of several lines.
            item.goodsDesc.SceneObject.RectTransform!.SizeDelta = new Vector2(400, 90);
            var price = StoreLayout.Box(o, "Price", Center, new Vector2(260, 60), new Vector2(-240, -100), OutGameSprites.Box("main_price", "3A2412", "D6A326"));
            item.priceIcon = OutGameLayout.Rect("Icon", price, Center, Center, new Vector2(44, 44), new Vector2(-90, 0)).AddComponent<Image>();
            item.priceIcon.RaycastTarget = false;
            item.goodsPrice = OutGameLayout.Label(price, "Text", "", new Vector2(20, 0), 30, Gold, 200);
            item.bottomSubTitle = Left(OutGameLayout.Label(o, "SubTitle", "", new Vector2(-170, -170), 22, ChannelSprites.Hex("CFE3C8"), 400));
        }
        // The plates of a page cover one another, so each starts hidden until one is activated.
        o.SetActive(false);
        return item;
    }

    /// <summary>
    /// Changes the label in place and returns it, so creation and assignment fit in one expression.
    /// The rectangle stays put: a 400-wide label centred at -170 starts its text at -370.
    /// </summary>
    private static Text Left(Text t)
    {
        t.Alignment = TextAnchor.MiddleLeft;
        return t;
    }
}
