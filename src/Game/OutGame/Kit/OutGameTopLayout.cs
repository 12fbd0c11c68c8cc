using System.Numerics;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Kit;

using Image = Matgo.Engine.Image;

/// <summary>
/// Builds the out-game frame of a scene in code: the sprite bank and the top bar across the top of
/// a 1280 x 720 canvas (back button, title icon and title, help, money, marbles, dia with its plus
/// button, and the store's star counter, hidden until the bar's start step shows it).
/// </summary>
public static class OutGameTopLayout
{
    public const float BarHeight = 84;
    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Color Gold = ChannelSprites.Hex("FFD36A");

    /// <summary>Scenes that carry the frame: every out-game scene, not the intro, the lobbies, the loading scene or the tables.</summary>
    public static bool IsFramed(string sceneName) =>
        sceneName is not ("Intro" or "Channel" or "PCChannel" or "Loading" or "InGame" or "Gostop");

    /// <summary>
    /// The scene's content under its canvas: on the PC edition the scenes of the scale rule are drawn
    /// at 0.7, in front of the lobby's blurred picture; elsewhere it fills the canvas as it is.
    /// </summary>
    public static SceneObject Content(SceneObject root, string sceneName)
    {
        var content = OutGameLayout.Rect("Content", root, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        if (QTL_Environment_0.Instance.isQuilnStorePC && OutGameScaleController.IsSceneForScale(sceneName))
            content.Transform.LocalScale = new Vector3(0.7f, 0.7f, 1f);
        return content;
    }

    /// <summary>The bar's own pictures (the bank's are <see cref="OutGameUIData.PaintedSprites"/>), the same objects <see cref="Add"/> puts on it.</summary>
    public static IEnumerable<Sprite> FirstLookSprites()
    {
        yield return OutGameSprites.Bar();
        foreach (var (name, fill, rim) in new[] { ("exit", "5A3A1A", "D6A326"), ("help", "3A6FC4", "FFFFFF"), ("plus", "2F8F5A", "FFFFFF"), ("star", "2A1A08", "D6A326"), ("amount", "140C04", "6B5A2A") })
            yield return OutGameSprites.Box(name, fill, rim);
        foreach (var coin in new[] { "gold", "marble", "dia" }) yield return ChannelSprites.Coin(coin);
    }

    /// <summary>The bank and the bar on the scene's root; <paramref name="title"/> is the bar's own text for scenes without a title of their own.</summary>
    public static OutGameTopUGUI Add(SceneObject root, string title)
    {
        OutGameUIData.AddPainted(root);
        var bar = OutGameLayout.Rect("OutGameTop", root, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, BarHeight), Vector2.Zero);
        bar.RectTransform!.Pivot = new Vector2(0.5f, 1);
        Sliced(bar.AddComponent<Image>(), OutGameSprites.Bar());
        var top = bar.AddComponent<OutGameTopUGUI>();

        var exit = Box(bar, "Exit", new Vector2(64, 56), new Vector2(0, 0.5f), new Vector2(44, 0), OutGameSprites.Box("exit", "5A3A1A", "D6A326"));
        OutGameLayout.Label(exit, "Text", "<", Vector2.Zero, 34, Color.White, 60);
        top.exitButton = MakeButton(exit, top.OBB_GoClose);

        var icon = OutGameLayout.Rect("TitleIcon", bar, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(56, 56), new Vector2(118, 0));
        top.titleIcon = icon.AddComponent<Image>();
        top.titleIcon.RaycastTarget = false;
        top.titleName = OutGameLayout.Label(bar, "TitleName", title, Vector2.Zero, 30, Color.White, 300);
        Place(top.titleName.SceneObject, new Vector2(0, 0.5f), new Vector2(310, 0));
        top.titleName.Alignment = TextAnchor.MiddleLeft;

        var help = Box(bar, "Help", new Vector2(48, 48), new Vector2(0, 0.5f), new Vector2(410, 0), OutGameSprites.Box("help", "3A6FC4", "FFFFFF"));
        OutGameLayout.Label(help, "Text", "?", Vector2.Zero, 30, Color.White, 48);
        MakeButton(help, top.OBB_GoStoreGuide);
        top.helpButton = help;

        var assets = OutGameLayout.Rect("Assets", bar, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(720, 56), new Vector2(OutGameTopUGUI.ASSET_POSITION, 0));
        assets.RectTransform!.Pivot = new Vector2(1, 0.5f);
        top.assetsObj = assets;
        top.money = Amount(assets, "Money", "gold", -590, out var moneyButton);
        top.moneyButton = MakeButton(moneyButton, top.OBB_GoStoreCard);
        top.marble = Amount(assets, "Marble", "marble", -360, out var marbleButton);
        top.marbleButton = MakeButton(marbleButton, top.OBB_GoMarbleWorld);
        top.dia = Amount(assets, "Dia", "dia", -130, out var diaButton);
        // Room for the plus button at the box's right end.
        top.dia.SceneObject.RectTransform!.AnchoredPosition = new Vector2(-22, 0);
        top.diaButton = MakeButton(diaButton, top.OBB_GoStore);
        var plus = Box(diaButton, "DiaPlus", new Vector2(34, 34), Center, new Vector2(92, 0), OutGameSprites.Box("plus", "2F8F5A", "FFFFFF"));
        OutGameLayout.Label(plus, "Text", "+", Vector2.Zero, 28, Color.White, 34);
        top.diaPlusButton = MakeButton(plus, top.OBB_GoStore);
        var shine = Box(diaButton, "DiaEffect", new Vector2(20, 20), Center, new Vector2(-70, 14), OutGameSprites.TabIcon("star"));
        top.diaEffect = shine;

        var starBox = Box(bar, "Star", new Vector2(110, 48), new Vector2(1, 0.5f), new Vector2(-70, 0), OutGameSprites.Box("star", "2A1A08", "D6A326"));
        Box(starBox, "Icon", new Vector2(30, 30), Center, new Vector2(-36, 0), OutGameSprites.TabIcon("star"));
        top.star = OutGameLayout.Label(starBox, "Text", "0", new Vector2(14, 0), 24, Gold, 70);
        top.star.Alignment = TextAnchor.MiddleRight;
        top.starButton = MakeButton(starBox, top.OBB_GoDailyEvent);
        var full = Box(starBox, "StarNoti", new Vector2(26, 26), Center, new Vector2(50, 18), OutGameSprites.TabPostBG(0));
        full.SetActive(false);
        top.starNotiIconObj = full;
        top.starObj = starBox;
        starBox.SetActive(false);
        return top;
    }

    private static Text Amount(SceneObject group, string name, string coin, float x, out SceneObject box)
    {
        box = Box(group, name, new Vector2(210, 48), new Vector2(1, 0.5f), new Vector2(x, 0), OutGameSprites.Box("amount", "140C04", "6B5A2A"));
        Box(box, "Icon", new Vector2(34, 34), Center, new Vector2(-82, 0), ChannelSprites.Coin(coin));
        var text = OutGameLayout.Label(box, "Text", "", new Vector2(6, 0), 24, Gold, 150);
        text.Alignment = TextAnchor.MiddleRight;
        return text;
    }

    private static SceneObject Box(SceneObject parent, string name, Vector2 size, Vector2 anchor, Vector2 position, Sprite sprite)
    {
        var o = OutGameLayout.Rect(name, parent, anchor, anchor, size, position);
        var image = o.AddComponent<Image>();
        Sliced(image, sprite);
        image.RaycastTarget = false;
        return o;
    }

    private static void Sliced(Image image, Sprite sprite)
    {
        image.Sprite = sprite;
        image.Type = sprite.Border != Vector4.Zero ? ImageType.Sliced : ImageType.Simple;
    }

    private static void Place(SceneObject o, Vector2 anchor, Vector2 position)
    {
        var rt = o.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.AnchoredPosition = position;
    }

    private static Button MakeButton(SceneObject o, Action onClick)
    {
        if (o.GetComponent<Image>() is { } image) image.RaycastTarget = true;
        var b = o.AddComponent<Button>();
        b.OnClick.AddListener(onClick);
        return b;
    }
}
