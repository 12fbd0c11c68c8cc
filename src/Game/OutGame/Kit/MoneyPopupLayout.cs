using System.Numerics;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Kit;

/// <summary>Builders shared by the money popups, at the 1280×720 reference.</summary>
public static class MoneyPopupLayout
{
    public static readonly Color Panel = Color.FromBytes(246, 234, 210), Line = Color.FromBytes(190, 160, 110), Orange = Color.FromBytes(235, 97, 0);
    public static readonly Color KeyFace = Color.FromBytes(255, 249, 236), Dim = Color.FromBytes(182, 155, 120);

    /// <summary>A framed popup root of <paramref name="size"/> with its popup component and a title.</summary>
    public static SceneObject Frame<T>(string name, Vector2 size, string title, out T popup) where T : Popup, new()
    {
        var root = new SceneObject(name, ui: true);
        root.RectTransform!.SizeDelta = size;
        UiBuild.Img(root, PopupSprites.Frame(), sliced: true, raycast: true);
        popup = root.AddComponent<T>();
        if (title.Length > 0)
            UiBuild.Label(UiBuild.Node("Title", root.Transform, new(0, 1), new(1, 1), new(0.5f, 1), new(0, -20), new(-160, 60)), title, 32, UiBuild.Ink);
        return root;
    }

    /// <summary>A close control in the top-right corner calling <paramref name="onClick"/>.</summary>
    public static void Close(Transform root, Action onClick)
    {
        var close = UiBuild.Node("Close", root, new(1, 1), new(1, 1), new(0.5f, 0.5f), new(-38, -38), new(56, 56));
        var face = UiBuild.Img(close, PopupSprites.Close(), raycast: true);
        var b = close.AddComponent<Button>();
        b.TargetGraphic = face;
        b.OnClick.AddListener(onClick);
    }

    /// <summary>A plain key: a face and its caption; the object is named by what it appends.</summary>
    public static Button Key(string name, Transform parent, Vector2 at, Vector2 size, string caption, Action<SceneObject> onClick, float font = 30)
    {
        var o = UiBuild.Centered(name, parent, at, size);
        var face = UiBuild.Img(o, PopupSprites.ButtonFace('b', false), KeyFace, sliced: true, raycast: true);
        var b = o.AddComponent<Button>();
        b.TargetGraphic = face;
        b.OnClick.AddListener(() => onClick(o));
        UiBuild.Label(UiBuild.Stretched("Label", o.Transform), caption, font, UiBuild.Ink);
        return b;
    }

    /// <summary>A cream box with a caption on the left and a value on the right; the value's text.</summary>
    public static Text Row(Transform parent, string name, Vector2 at, Vector2 size, string caption, float font = 24)
    {
        var row = UiBuild.Centered(name, parent, at, size);
        UiBuild.Img(row, PopupSprites.White(), UiBuild.Cream);
        UiBuild.Label(UiBuild.Node("Caption", row.Transform, new(0, 0), new(0.4f, 1), new(0, 0.5f), new(14, 0), new(-14, 0)), caption, font, UiBuild.Ink, TextAnchor.MiddleLeft);
        return UiBuild.Label(UiBuild.Node("Value", row.Transform, new(0.35f, 0), new(1, 1), new(1, 0.5f), new(-14, 0), new(-14, 0)), "", font, UiBuild.Ink, TextAnchor.MiddleRight);
    }

    public static Text Text(Transform parent, string name, Vector2 at, Vector2 size, string value, float font, Color color, TextAnchor align = TextAnchor.MiddleCenter, bool wrap = false) =>
        UiBuild.Label(UiBuild.Centered(name, parent, at, size), value, font, color, align, wrap);

    /// <summary>A popup button of a type at a place; its click goes to the popup's receiver.</summary>
    public static PopupButton Button(Transform parent, string name, Vector2 at, POPUP_BUTTON_TYPE type, string caption, Vector2? size = null)
    {
        var b = UiBuild.Button<PopupButton>(name, parent, at, size ?? new Vector2(200, 76), type, caption);
        b.buttonType = type;
        b.text = caption;
        return b;
    }
}
