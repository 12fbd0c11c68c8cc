/*
 * Builds the floating column and its items in code. Build creates the fixed slots, wires their
 * buttons, and gives the banner an empty holder and a template from which dynamic items are made.
 * Slot makes the common body, Picture and Caption fill it, and Wire attaches the behaviour with
 * the two components its collapse needs. BuildItem serves both the fixed giveaway and the dynamic
 * template, so a change there affects both.
 */
using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel.Floating;

/// <summary>
/// The floating column right of the channel strip: the fixed items (season race, news, special
/// store, giveaway, in that list order) and below them the dynamic items, 120 by 68 each.
/// </summary>
public static class ChannelFloatingLayout
{
    public const float ItemWidth = 120, ItemHeight = 68, Spacing = 6;
    public const string ItemPath = "channel/floating_item";

    public static ChannelFloatingBanner Build(SceneObject root, Vector2 position)
    {
        // Room for six items and the five gaps between them: 6 * 68 + 5 * 6 + 4 = 442 high, 124
        // wide.
        var column = OutGameLayout.Rect("Floating", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f),
            new Vector2(ItemWidth + 4, 6 * ItemHeight + 5 * Spacing + 4), position);
        // With the pivot at the top centre, the given position marks the top edge and the column
        // hangs down from it.
        column.RectTransform!.Pivot = new Vector2(0.5f, 1);
        Stack(column);
        var banner = column.AddComponent<ChannelFloatingBanner>();
        // The order of these additions sets the order on screen and the indexes used below: news
        // must stay at 1 and the special store at 2, or the casts fail.
        banner.contentsItemList.Add(SeasonRace(column));
        banner.contentsItemList.Add(Fixed<ChannelFloatingNews>(column, "News", "floating_news", "뉴스", out var newsButton));
        banner.contentsItemList.Add(Fixed<ChannelFloatingStoreSpecial>(column, "StoreSpecial", "floating_store_special", "스페셜", out var storeButton));
        var giveaway = BuildItem();
        giveaway.Name = "Giveaway";
        giveaway.Transform.SetParent(column.Transform, false);
        banner.contentsItemList.Add(giveaway.GetComponent<ChannelFloatingItem>()!);
        // Fixed items start hidden; the season race, for one, activates itself in
        // RefreshContentsItem once it has a status to show.
        foreach (var item in banner.contentsItemList) item.SceneObject.SetActive(false);

        var news = (ChannelFloatingNews)banner.contentsItemList[1];
        // Fixed hands its button back unbound, because the handler belongs to the component that
        // the same call creates.
        newsButton.OnClick.AddListener(news.OnClickNews);
        news.post = Badge(news.SceneObject);
        storeButton.OnClick.AddListener(((ChannelFloatingStoreSpecial)banner.contentsItemList[2]).OnClickStoreSpecial);

        // Added last, so the dynamic items lie below the fixed ones; it has its own stack with the
        // same spacing.
        var dynamic = new SceneObject("Items", ui: true);
        dynamic.Transform.SetParent(column.Transform, false);
        Stack(dynamic);
        banner.itemRoot = dynamic.Transform;
        banner.itemPref = new Template(ItemPath, BuildItem);
        return banner;
    }

    internal static void Stack(SceneObject o)
    {
        var layout = o.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = Spacing;
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        // The group sizes children by their preferred size without stretching them. FadeOutEffect
        // relies on this: it lowers PreferredWidth, and forced expansion would widen the item
        // again.
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        layout.ChildAlignment = TextAnchor.UpperCenter;
    }

    /// <summary>An item's slot: a plate that narrows as it collapses, and the content group that vanishes at once.</summary>
    internal static (SceneObject Root, SceneObject Content) Slot(string name)
    {
        var o = new SceneObject(name, ui: true);
        o.RectTransform!.SizeDelta = new Vector2(ItemWidth, ItemHeight);
        var plate = o.AddComponent<Image>();
        plate.Sprite = FloatingSprites.Get("floating_slot");
        var le = o.AddComponent<LayoutElement>();
        le.PreferredWidth = ItemWidth;
        le.PreferredHeight = ItemHeight;
        var content = OutGameLayout.Rect("Content", o, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // The canvas group sits on the content and not on the root, so a collapse hides picture
        // and text at once while the plate stays visible as it narrows.
        content.AddComponent<CanvasGroup>();
        return (o, content);
    }

    internal static Image Picture(SceneObject content, Sprite? sprite)
    {
        // Stretched across the top 50 units of the slot; the caption takes the bottom 20, so in a
        // height of 68 the two overlap by 2.
        var o = OutGameLayout.Rect("Image", content, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 50), new Vector2(0, -25));
        var image = o.AddComponent<Image>();
        image.Sprite = sprite;
        // Leaves taps to the plate behind, which shares its object with the Button.
        image.RaycastTarget = false;
        return image;
    }

    internal static Text Caption(SceneObject content, string text, Color color)
    {
        var o = OutGameLayout.Rect("Text", content, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 20), new Vector2(0, 10));
        var t = o.AddComponent<Text>();
        t.Value = text;
        t.FontSize = 17;
        t.Color = color;
        t.Alignment = TextAnchor.MiddleCenter;
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>
    /// Expects an object and content made by Slot. FadeOutEffect checks for both components on its
    /// first call and remembers the answer, so they must be set before any collapse.
    /// </summary>
    internal static T Wire<T>(SceneObject o, SceneObject content) where T : ChannelFloatingUiBehaviour, new()
    {
        var item = o.AddComponent<T>();
        item.layoutElement = o.GetComponent<LayoutElement>();
        item.canvasGroup = content.GetComponent<CanvasGroup>();
        return item;
    }

    /// <summary>The dynamic item: a sprite or a downloaded picture, and the countdown below it.</summary>
    public static SceneObject BuildItem()
    {
        var (o, content) = Slot("FloatingItem");
        var local = Picture(content, null);
        // Same place as the local picture; AddFloatingInfo activates one of the two and hides the
        // other.
        var remote = OutGameLayout.Rect("Download", content, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 50), new Vector2(0, -25));
        var raw = remote.AddComponent<RawImage>();
        raw.RaycastTarget = false;
        var download = remote.AddComponent<ImageDownload>();
        download.rawImage = raw;
        var label = Caption(content, "", Color.White);
        var item = Wire<ChannelFloatingItem>(o, content);
        item.textLabel = label;
        item.localImage = local;
        item.imageObj = download;
        // The label is assigned only after the component was added, so the colour is set here too
        // and does not depend on what Awake found.
        item.originalTxtLabelColor = label.Color;
        o.AddComponent<Button>().OnClick.AddListener(item.OnClick);
        return o;
    }

    internal static T Fixed<T>(SceneObject column, string name, string sprite, string caption, out Button button) where T : ChannelFloatingUiBehaviour, new()
    {
        var (o, content) = Slot(name);
        o.Transform.SetParent(column.Transform, false);
        Picture(content, FloatingSprites.Get(sprite));
        Caption(content, caption, Color.White);
        button = o.AddComponent<Button>();
        return Wire<T>(o, content);
    }

    internal static ChannelFloatingSeasonRace SeasonRace(SceneObject column)
    {
        var (o, content) = Slot("SeasonRace");
        o.Transform.SetParent(column.Transform, false);
        var loading = OutGameLayout.Rect("Loading", content, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(32, 32), Vector2.Zero);
        loading.AddComponent<Image>().Sprite = PopupSprites.LoadingIcon();
        // Hidden until a load starts; the proxy shows it in Load and hides it again when the load
        // ends or is cleared.
        loading.SetActive(false);
        var item = Wire<ChannelFloatingSeasonRace>(o, content);
        item.loadingObj = loading;
        // The loaded look is placed under the content, so it vanishes with the canvas group when
        // the slot collapses.
        item.root = content.Transform;
        item.button = o.AddComponent<Button>();
        item.button.OnClick.AddListener(item.OnClick);
        return item;
    }

    internal static TabPostTxt Badge(SceneObject parent)
    {
        // Centred 12 units in and down from the top right corner; being 30 wide and high, it juts
        // out 3 units on both sides.
        var o = OutGameLayout.Rect("Badge", parent, new Vector2(1, 1), new Vector2(1, 1), new Vector2(30, 30), new Vector2(-12, -12));
        var bg = o.AddComponent<Image>();
        bg.Sprite = ChannelSprites.Badge("notice_base_basic");
        bg.RaycastTarget = false;
        var text = OutGameLayout.Label(o, "Text", "", Vector2.Zero, 18, Color.White, 60);
        var badge = o.AddComponent<TabPostTxt>();
        badge.tabPostBG = bg;
        badge.tabPostText = text;
        return badge;
    }
}
