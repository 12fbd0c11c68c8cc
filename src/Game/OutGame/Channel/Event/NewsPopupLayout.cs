/*
 * Builds the news popup's object tree in code and registers it, with the built-in banners, as
 * templates that are fetched by path. Register has to run before any of those paths is asked for;
 * NewsPopupBanner then reaches a built-in banner through BuiltInFolder plus its name. Build makes
 * the root and its NewsPopupContents first, because Menus and Banners store that object in what
 * they create and return their own component for it to hold. Taps run the other way: from a menu
 * entry through NewsPopupMenus, or from a banner place through NewsPopupBanners, to the contents.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel.Event;

/// <summary>The news popup's form (the menu column, the banner area with its two places, the date) and the built-in banners.</summary>
public static class NewsPopupLayout
{
    public const string ResourcePath = "Popup/ChannelPopup/News";
    /// <summary>
    /// The menu column ends at 24 + 330 = 354 and the banner area starts at 1120 - 24 - 720 = 376,
    /// so a change to any width eats into that gap of 22. Both start 90 below the top and are 520
    /// high, which leaves 50 beneath them.
    /// </summary>
    private const float Width = 1120, Height = 660, MenuWidth = 330, MenuHeight = 96, BannerWidth = 720, BannerHeight = 520;
    private static readonly Color MenuOn = Color.FromBytes(196, 64, 40), MenuOff = Color.FromBytes(236, 226, 210), Faint = Color.FromBytes(120, 104, 88);

    /// <summary>
    /// Each name must also stand in NewsPopupBanner.BuiltInNames, or LoadBuiltIn refuses it before
    /// the template is looked up.
    /// </summary>
    private static readonly (string Name, string Caption, string Colour)[] BuiltIns =
    [
        ("NewsBanner_Welcome", "맞고에 오신 것을 환영합니다", "2E7D32"), ("NewsBanner_Store", "상점 신상품 안내", "AD1457"),
        ("NewsBanner_Friends", "친구와 함께 즐기세요", "1565C0"),
    ];

    public static void Register()
    {
        Resources.RegisterTemplate(ResourcePath, Build);
        // The loop variables are fresh on each pass, so each lambda keeps its own name, caption
        // and colour.
        foreach (var (name, caption, colour) in BuiltIns)
            Resources.RegisterTemplate(NewsPopupBanner.BuiltInFolder + name, () => BuiltIn(name, caption, colour));
    }

    /// <summary>Paints the built-in banners' pictures ahead, on any thread.</summary>
    public static void PaintBanners()
    {
        // Name, colour and size must stay the same as in BuiltIn, or the picture painted here is
        // not the one the banner asks for.
        foreach (var (name, _, colour) in BuiltIns) _ = Art.BannerGroundArt.News(name, colour, (int)BannerWidth, (int)BannerHeight);
    }

    private static SceneObject BuiltIn(string name, string caption, string colour)
    {
        var o = new SceneObject(name, ui: true);
        o.RectTransform!.SizeDelta = new Vector2(BannerWidth, BannerHeight);
        UiBuild.Img(o, Art.BannerGroundArt.News(name, colour, (int)BannerWidth, (int)BannerHeight));
        // The anchors give the caption the top 45 percent, 234 of 520, and keep that share when
        // LoadBuiltIn stretches the banner to its place.
        var captionNode = UiBuild.Node("Caption", o.Transform, new(0, 0.55f), new(1, 1), new(0.5f, 1), Vector2.Zero, Vector2.Zero);
        UiBuild.Stroke(UiBuild.Label(captionNode, caption, 44, Color.White), Color.Black);
        return o;
    }

    public static SceneObject Build()
    {
        var root = new SceneObject("News", ui: true);
        root.RectTransform!.SizeDelta = new Vector2(Width, Height);
        UiBuild.Img(root, PopupSprites.Frame(), sliced: true, raycast: true);
        var popup = root.AddComponent<NewsPopup>();
        var contents = root.AddComponent<NewsPopupContents>();
        popup.contents = contents;

        UiBuild.Label(UiBuild.Node("Title", root.Transform, new(0, 1), new(0, 1), new(0, 1), new(30, -18), new(300, 52)), "뉴스", 36, UiBuild.Ink, TextAnchor.MiddleLeft);
        var top = root.AddComponent<NewsPopupTop>();
        top.solarDate = UiBuild.Label(UiBuild.Node("Solar", root.Transform, new(0, 1), new(0, 1), new(0, 1), new(130, -18), new(160, 52)), "", 26, UiBuild.Ink, TextAnchor.MiddleLeft);
        top.lunarDate = UiBuild.Label(UiBuild.Node("Lunar", root.Transform, new(0, 1), new(0, 1), new(0, 1), new(290, -18), new(160, 52)), "", 24, Faint, TextAnchor.MiddleLeft);
        contents.top = top;

        contents.menus = Menus(root, contents);
        contents.banners = Banners(root, contents);

        var close = UiBuild.Node("Close", root.Transform, new(1, 1), new(1, 1), new(0.5f, 0.5f), new(-40, -40), new(56, 56));
        UiBuild.Img(close, PopupSprites.Close(), raycast: true);
        close.AddComponent<Button>().OnClick.AddListener(contents.ClosePopup);
        return root;
    }

    private static NewsPopupMenus Menus(SceneObject root, NewsPopupContents contents)
    {
        var viewport = UiBuild.Node("Menus", root.Transform, new(0, 1), new(0, 1), new(0, 1), new(24, -90), new(MenuWidth, BannerHeight));
        // The clear image takes the pointer, so a drag that starts in the gap between two entries
        // still reaches the scroll area.
        UiBuild.Img(viewport, null, new Color(0, 0, 0, 0), raycast: true);
        viewport.AddComponent<RectMask2D>();
        var content = UiBuild.Node("Content", viewport.Transform, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, BannerHeight));
        var layout = content.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 8;
        var fitter = content.AddComponent<ContentSizeFitter>();
        // The content grows with its entries: five take 5 × 96 + 4 × 8 = 512 and fit in 520, six
        // take 616 and scroll.
        fitter.VerticalFit = FitMode.PreferredSize;
        var scroll = viewport.AddComponent<ScrollRect>();
        scroll.Content = content.RectTransform;
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Clamped;
        var menus = viewport.AddComponent<NewsPopupMenus>();
        menus.contents = contents;
        menus.scrollRect = scroll;
        // SetMenus calls this for each entry it lacks; the new one lands under the same content,
        // after those already there.
        menus.template = () => Menu(content.Transform, menus);
        // The first entry is made here and blanked, and ResetMenus keeps it, so the list holds one
        // entry before any news arrives.
        var first = Menu(content.Transform, menus);
        first.SceneObject.Name = "NewsMenu";
        first.Reset();
        menus.menus.Add(first);
        return menus;
    }

    private static NewsPopupMenu Menu(Transform parent, NewsPopupMenus menus)
    {
        var o = UiBuild.Node("NewsMenu", parent, new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(MenuWidth, MenuHeight));
        var element = o.AddComponent<LayoutElement>();
        element.PreferredHeight = MenuHeight;
        element.PreferredWidth = MenuWidth;
        var menu = o.AddComponent<NewsPopupMenu>();
        menu.Menus = menus;
        (menu.onLook, menu.onTitle, menu.onDesc) = Look(o, "On", MenuOn, Color.White);
        (menu.offLook, menu.offTitle, menu.offDesc) = Look(o, "Off", MenuOff, UiBuild.Ink);
        // The mark hangs under the off look, so it disappears with that look while the entry is
        // on. It covers 286 to 322 of the entry's 330 width.
        var mark = UiBuild.Node("New", menu.offLook!.Transform, new(1, 1), new(1, 1), new(1, 1), new(-8, -8), new(36, 36));
        UiBuild.Img(mark, PopupSprites.ButtonFace('c', false), sliced: true);
        UiBuild.Label(UiBuild.Stretched("Label", mark.Transform), "N", 22, Color.White);
        menu.offNewMenu = mark;
        var tap = o.AddComponent<Button>();
        tap.TargetGraphic = menu.offLook.GetComponent<Image>();
        // The button sits on the entry itself, above both looks, so a tap on either one arrives
        // here.
        tap.OnClick.AddListener(() => menu.OnClick(menu));
        return menu;
    }

    private static (SceneObject, Text, Text) Look(SceneObject menu, string name, Color face, Color ink)
    {
        var look = UiBuild.Stretched(name, menu.Transform);
        UiBuild.Img(look, PopupSprites.White(), face, raycast: true);
        // The title runs from 16 to 16 + (330 - 60) = 286, just where the new mark begins; a wider
        // title would run under it.
        var title = UiBuild.Label(UiBuild.Node("Title", look.Transform, new(0, 1), new(1, 1), new(0, 1), new(16, -10), new(-60, 40)), "", 28, ink, TextAnchor.MiddleLeft);
        var desc = UiBuild.Label(UiBuild.Node("Desc", look.Transform, new(0, 1), new(1, 1), new(0, 1), new(16, -52), new(-32, 34)), "", 22, ink, TextAnchor.MiddleLeft);
        return (look, title, desc);
    }

    private static NewsPopupBanners Banners(SceneObject root, NewsPopupContents contents)
    {
        var area = UiBuild.Node("Banners", root.Transform, new(1, 1), new(1, 1), new(1, 1), new(-24, -90), new(BannerWidth, BannerHeight));
        UiBuild.Img(area, PopupSprites.White(), Color.FromBytes(40, 30, 24));
        // Clips the next banner, which starts its slide one full width to the right, outside the
        // area.
        area.AddComponent<RectMask2D>();
        var banners = area.AddComponent<NewsPopupBanners>();
        banners.contents = contents;
        var standIn = UiBuild.Stretched("Default", area.Transform);
        UiBuild.Label(standIn, "새로운 소식을 불러오고 있습니다.", 28, Color.White);
        banners.defaultBanner = standIn;
        // Order matters: later children are drawn over earlier ones, so the current place covers
        // the default text and the next place slides in over the current one.
        banners.current = Place(area, "Current", banners);
        banners.next = Place(area, "Next", banners);
        return banners;
    }

    private static NewsPopupBanner Place(SceneObject area, string name, NewsPopupBanners banners)
    {
        var o = UiBuild.Node(name, area.Transform, new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // The clear face catches taps whatever picture the place shows, even before one has
        // loaded.
        var face = UiBuild.Img(o, PopupSprites.White(), new Color(0, 0, 0, 0), raycast: true);
        var place = o.AddComponent<NewsPopupBanner>();
        place.owner = banners;
        var picture = UiBuild.Stretched("Picture", o.Transform);
        var image = UiBuild.Img(picture, null);
        // Stays off while there is no picture, so an empty image does not paint a blank box.
        image.Enabled = false;
        place.imageDownload = picture.AddComponent<ImageOnline2>();
        place.imageDownload.image = image;
        var tap = o.AddComponent<Button>();
        tap.TargetGraphic = face;
        // The place is passed rather than a news entry, so the tap acts on the bannerData the
        // place holds at that moment.
        tap.OnClick.AddListener(() => banners.OnClick(place));
        // Both places start hidden, leaving the default text in view; setting Banner switches a
        // place on.
        o.SetActive(false);
        return place;
    }
}
