/*
 * Builds the column's object tree and the PCChannelFloatingController that runs it. A scaled
 * holder carries two layers: the empty frames, and over them a stack with the fixed items followed
 * by the "Dynamic" group. BuildItem makes the giveaway item and also serves as the template for
 * the dynamic ones. The order of creation matters, since it sets both what is drawn on top and the
 * indexes the controller relies on.
 */
using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel.PC.Floating;

/// <summary>
/// The PC lobby's floating column: the phone column's slots drawn smaller, with the fixed items
/// season race, news and giveaway (positions 0 to 2), the dynamic items below them, and behind
/// them one empty frame per place.
/// </summary>
public static class PCChannelFloatingLayout
{
    /// <summary>
    /// Applied to the holder as a whole, so the sizes and offsets inside it are in the phone
    /// column's unscaled units.
    /// </summary>
    public const float Scale = 0.85f;
    public const string ItemPath = "pc_channel/floating_item";
    private const float Width = ChannelFloatingLayout.ItemWidth, Height = ChannelFloatingLayout.ItemHeight, Spacing = ChannelFloatingLayout.Spacing;

    /// <summary>The frame of an empty place.</summary>
    internal static Sprite EmptySprite() => ChannelSprites.Panel("pc_floating_empty", Color.Black.WithAlpha(0.3f), Color.White.WithAlpha(0.2f));

    public static PCChannelFloatingController Build(SceneObject root, Vector2 position)
    {
        // One spacing fewer than there are items, plus a margin of 4. For 3 places the height
        // would be 3 heights, 2 spacings and 4.
        var size = new Vector2(Width + 4, ChannelFloatingBanner_0<PCChannelFloatingController>.maxFloatingCount * (Height + Spacing) - Spacing + 4);
        var holder = OutGameLayout.Rect("PCFloating", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), size, position);
        // With the pivot at the top centre, position marks the top edge, and scaling shrinks the
        // column towards it.
        holder.RectTransform!.Pivot = new Vector2(0.5f, 1);
        holder.Transform.LocalScale = new Vector3(Scale, Scale, 1);

        // The frames keep their places whether shown or not, so frame i always marks place i.
        var empty = OutGameLayout.Rect("Empty", holder, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // Created after the frames so that the items are drawn over them.
        var column = Layer(holder, "Items");
        var banner = column.AddComponent<PCChannelFloatingController>();
        for (var i = 0; i < ChannelFloatingBanner_0<PCChannelFloatingController>.maxFloatingCount; i++)
        {
            var (frame, _) = ChannelFloatingLayout.Slot("Empty" + i);
            // False keeps the local values, so the frame takes on the holder's scale.
            frame.Transform.SetParent(empty.Transform, false);
            var rect = frame.RectTransform!;
            // Measured from the top centre: frame 0 sits at 0, frame 1 one height and spacing
            // lower, and so on.
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 1);
            rect.AnchoredPosition = new Vector2(0, -i * (Height + Spacing));
            // An empty place shows a frame, so the column keeps its shape.
            var plate = frame.GetComponent<Image>()!;
            plate.Sprite = EmptySprite();
            plate.Type = ImageType.Sliced;
            // A frame is only decoration and must not catch the pointer.
            plate.RaycastTarget = false;
            banner.emptyItems.Add(frame);
        }

        // The order of these three additions is fixed: the controller reads the season race at
        // index 0 and the giveaway at index 2.
        banner.contentsItemList.Add(ChannelFloatingLayout.SeasonRace(column));
        var news = ChannelFloatingLayout.Fixed<ChannelFloatingNews>(column, "News", "floating_news", "뉴스", out var newsButton);
        newsButton.OnClick.AddListener(news.OnClickNews);
        news.post = ChannelFloatingLayout.Badge(news.SceneObject);
        banner.contentsItemList.Add(news);
        // The giveaway is an ordinary PC item, so it fills and counts down like the dynamic ones.
        var giveaway = BuildItem();
        giveaway.Name = "Giveaway";
        giveaway.Transform.SetParent(column.Transform, false);
        banner.contentsItemList.Add(giveaway.GetComponent<PCChannelFloatingItem>()!);
        // The fixed items start hidden and take no place until the controller activates them.
        foreach (var item in banner.contentsItemList) item.SceneObject.SetActive(false);

        // Added after the fixed items, so the stack puts the dynamic ones below them.
        var dynamic = new SceneObject("Dynamic", ui: true);
        dynamic.Transform.SetParent(column.Transform, false);
        ChannelFloatingLayout.Stack(dynamic);
        banner.itemRoot = dynamic.Transform;
        // The template holds the build method, from which new items for itemRoot are made.
        banner.itemPref = new Template(ItemPath, BuildItem);
        // Comes last because it reads the frames and the fixed items added above. With no place in
        // use yet, it shows all the frames.
        banner.UpdateLayout();
        return banner;
    }

    private static SceneObject Layer(SceneObject holder, string name)
    {
        // Anchors from corner to corner with no extra size make the layer fill the holder.
        var o = OutGameLayout.Rect(name, holder, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        ChannelFloatingLayout.Stack(o);
        return o;
    }

    /// <summary>The PC item: a local sprite or a downloaded picture with its loading mark, and the countdown below.</summary>
    public static SceneObject BuildItem()
    {
        var (o, content) = ChannelFloatingLayout.Slot("PCFloatingItem");
        var local = ChannelFloatingLayout.Picture(content, null);
        // The downloader stays active so it can load; its picture shows once the texture is in.
        var holder = OutGameLayout.Rect("Download", content, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var remote = ChannelFloatingLayout.Picture(holder, null);
        // Hidden until the downloader's LoadTexture shows it.
        remote.SceneObject.SetActive(false);
        var loading = OutGameLayout.Rect("Loading", holder, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(32, 32), new Vector2(0, 9));
        loading.AddComponent<Image>().Sprite = PopupSprites.LoadingIcon();
        // The downloader switches the mark on when a load begins.
        loading.SetActive(false);
        var download = holder.AddComponent<PCChannelFloatingImageDownloader>();
        download.image = remote;
        download.loadingObj = loading;
        var label = ChannelFloatingLayout.Caption(content, "", Color.White);
        var item = ChannelFloatingLayout.Wire<PCChannelFloatingItem>(o, content);
        item.textLabel = label;
        item.floatingImage = local;
        item.imageDownload = download;
        // The label's own colour, to which the item returns after a self-care notice.
        item.originalTxtLabelColor = label.Color;
        item.floatingBtn = o.AddComponent<Button>();
        item.floatingBtn.OnClick.AddListener(item.OnClick);
        // Stays blocked until the item is given an info, as a click has nothing to open before
        // that.
        item.floatingBtn.Interactable = false;
        local.SceneObject.SetActive(false);
        // A local notice gets its picture from these fields through GetLocalFloatingImage, so a
        // field left out here would show no sprite for its type.
        item.giveAwaySprite = FloatingSprites.Get("channel_floating_Event_Winner");
        item.selfcareDmoneyBlockSprite = FloatingSprites.Get("channel_floating_selfcare_dmoney_block");
        item.selfcareUserPlayTimeBlockSprite = FloatingSprites.Get("channel_floating_selfcare_user_play_time_block");
        item.changeJoinSprite = FloatingSprites.Get("channel_floating_AnonymousSwitch");
        // The class extension uses the "regular" pictures, while the regular payment below uses
        // the "ContinuousServiceInfo" ones; the names are easily swapped.
        item.silverClassExtensionSprite = FloatingSprites.Get("channel_floating_silver_regular");
        item.goldClassExtensionSprite = FloatingSprites.Get("channel_floating_gold_regular");
        item.royaleClassExtensionSprite = FloatingSprites.Get("channel_floating_royal_regular");
        item.deabakSprite = FloatingSprites.Get("channel_floating_daebakchance");
        item.luckySprite = FloatingSprites.Get("channel_floating_luckychance");
        item.marbleTreeSprite = FloatingSprites.Get("channel_floating_marbletree");
        item.silverRegularPaymentSprite = FloatingSprites.Get("channel_floating_silverClass_ContinuousServiceInfo");
        item.goldRegularPaymentSprite = FloatingSprites.Get("channel_floating_goldClass_ContinuousServiceInfo");
        item.royaleRegularPaymentSprite = FloatingSprites.Get("channel_floating_royalClass_ContinuousServiceInfo");
        return o;
    }
}
