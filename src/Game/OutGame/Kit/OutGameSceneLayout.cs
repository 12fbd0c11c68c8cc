using System.Numerics;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Kit;

using Image = Matgo.Engine.Image;

/// <summary>
/// What the tabbed out-game scenes (the bag, friends, settings) build alike: the framed canvas on the
/// out-game green, boxes of a sprite, clickable boxes and the tab buttons.
/// </summary>
public static class OutGameSceneLayout
{
    public static readonly Color Ink = ChannelSprites.Hex("FFF6DC");
    private static readonly Color ChosenTabInk = ChannelSprites.Hex("4A2A12");
    private static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>The scene's canvas and, in <paramref name="content"/>, its framed content with the background.</summary>
    public static SceneObject Root(string sceneName, out SceneObject content)
    {
        var root = OutGameLayout.Root(sceneName);
        content = OutGameTopLayout.Content(root, sceneName);
        OutGameLayout.Fill("Background", content, ChannelSprites.Hex("1F3A2C"));
        return root;
    }

    /// <summary>A centred box showing the sprite, sliced when it has a border; it takes no taps until made clickable.</summary>
    public static SceneObject Box(SceneObject parent, string name, Vector2 size, Vector2 position, Sprite sprite)
    {
        var o = OutGameLayout.Rect(name, parent, Center, Center, size, position);
        var image = o.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = sprite.Border != Vector4.Zero ? ImageType.Sliced : ImageType.Simple;
        image.RaycastTarget = false;
        return o;
    }

    public static Button Clickable(SceneObject o)
    {
        if (o.GetComponent<Image>() is { } image) image.RaycastTarget = true;
        return o.AddComponent<Button>();
    }

    /// <summary>A tab button "Tab{index}" of the tab bar: its face, the chosen face "On" over it, and the caption on each.</summary>
    public static QTLTabItem Tab(SceneObject parent, QTLTab tab, int index, string caption, Vector2 size, Vector2 position, float fontSize)
    {
        var button = Box(parent, "Tab" + index, size, position, OutGameSprites.TabFace("normal", false));
        var on = Box(button, "On", size, Vector2.Zero, OutGameSprites.TabFace("normal", true));
        var item = button.AddComponent<QTLTabItem>();
        item.tab = tab;
        item.activeTab = on;
        item.onTabName = OutGameLayout.Label(on, "Text", caption, Vector2.Zero, fontSize, ChosenTabInk, size.X);
        item.offTabName = OutGameLayout.Label(button, "Text", caption, Vector2.Zero, fontSize, Ink, size.X);
        Clickable(button).OnClick.AddListener(item.OBB_OnClickTabItem);
        tab.itemList.Add(item);
        return item;
    }
}
