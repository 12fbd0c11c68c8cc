using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Kit.FriendPick;

/// <summary>The friend screens' building blocks: a popup frame with its title and close control, buttons and texts.</summary>
public static class FriendUi
{
    public static readonly Color Ink = UiBuild.Ink;
    public static readonly Color Dim = Color.FromBytes(139, 122, 111);

    /// <summary>A popup's root: its frame, the title and the close control (the popup's back key).</summary>
    public static SceneObject Frame<T>(string name, Vector2 size, string title, out T popup) where T : Popup, new()
    {
        var root = new SceneObject(name, ui: true);
        root.RectTransform!.SizeDelta = size;
        UiBuild.Img(root, PopupSprites.Frame(), sliced: true, raycast: true);
        popup = root.AddComponent<T>();
        UiBuild.Label(UiBuild.Node("Title", root.Transform, new(0, 1), new(1, 1), new(0.5f, 1), new(0, -24), new(-160, 60)), title, 34, Ink);
        var close = UiBuild.Node("Close", root.Transform, new(1, 1), new(1, 1), new(0.5f, 0.5f), new(-40, -40), new(56, 56));
        UiBuild.Img(close, PopupSprites.Close(), raycast: true);
        close.AddComponent<Button>().OnClick.AddListener(popup.OnClickBackKey);
        return root;
    }

    /// <summary>A face-and-caption button calling <paramref name="onClick"/>.</summary>
    public static Button Btn(Transform parent, string name, string caption, Vector2 position, Vector2 size, char face, Action onClick, float fontSize = 26)
    {
        var o = UiBuild.Centered(name, parent, position, size);
        var image = UiBuild.Img(o, PopupSprites.ButtonFace(face, false), sliced: true, raycast: true);
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        UiBuild.Stroke(UiBuild.Label(UiBuild.Stretched("Label", o.Transform), caption, fontSize, Color.White), Color.Black);
        return button;
    }

    public static Text Text(Transform parent, string name, string value, Vector2 position, Vector2 size, float fontSize, Color color, TextAnchor align = TextAnchor.MiddleCenter) =>
        UiBuild.Label(UiBuild.Centered(name, parent, position, size), value, fontSize, color, align, wrap: true);

    /// <summary>The button's caption text.</summary>
    public static Text? Caption(Button b) => b.SceneObject.Transform.Find("Label")?.SceneObject.GetComponent<Text>();

    /// <summary>Switches a button on or off, its face paler when off.</summary>
    public static void Enable(Button? b, bool on)
    {
        if (b == null) return;
        b.Interactable = on;
        if (b.SceneObject.GetComponent<Engine.Image>() is { } i) i.Color = on ? Color.White : new Color(1, 1, 1, 0.45f);
    }

    /// <summary>A pooled grid list (cells laid from the top left, as many a row as fit): a masked viewport scrolling its cells.</summary>
    public static TList GridList<TList, TCell>(Transform parent, string name, Vector2 position, Vector2 viewSize, Vector2 cellSize, string templateName,
        Func<SceneObject> buildCell, int margin) where TList : Core.QTLTableView<TCell>, new() where TCell : Core.QTLTableViewItem
    {
        var viewport = UiBuild.Centered(name, parent, position, viewSize);
        UiBuild.Img(viewport, null, Color.White.WithAlpha(0), raycast: true);
        viewport.AddComponent<RectMask2D>();
        var content = UiBuild.Node("Content", viewport.Transform, new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, cellSize);
        var scroll = viewport.AddComponent<ScrollRect>();
        (scroll.Content, scroll.Horizontal) = (content.RectTransform, false);
        var list = viewport.AddComponent<TList>();
        (list.scrollView, list.cellTemplate, list.cellMargin) = (content, new Template(templateName, buildCell), margin);
        return list;
    }

    /// <summary>A friend's picture: the default portrait, covered by the downloaded one once it arrived.</summary>
    public static ImageDownload Picture(Transform parent, Vector2 position, float size)
    {
        var picture = UiBuild.Centered("Picture", parent, position, new Vector2(size, size));
        UiBuild.Img(picture, OutGameSprites.Portrait(false));
        var image = UiBuild.Centered("Image", picture.Transform, Vector2.Zero, new Vector2(size, size));
        var raw = image.AddComponent<RawImage>();
        raw.RaycastTarget = false;
        raw.Enabled = false;
        return image.AddComponent<ImageDownload>();
    }
}
