using System.Numerics;
using Matgo.Engine;
using Image = Matgo.Engine.Image;

namespace Matgo.Game.Portal;

/// <summary>The desktop's SDK dialogs drawn over everything, the loading overlay included: a shaded screen, a cream box and its buttons.</summary>
public static class OverlayDialog
{
    public const int SortingOrder = 31000;

    /// <summary>The dialog's root and its box of <paramref name="size"/> in the middle of the screen.</summary>
    public static (SceneObject Root, SceneObject Box) Create(string name, Vector2 size)
    {
        var root = new SceneObject(name, ui: true);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        canvas.OverrideSorting = true;
        root.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        var shade = UiBuild.Fill(UiBuild.Child("Shade", root.Transform));
        shade.AddComponent<Image>().Color = Color.FromBytes(0, 0, 0, 160);
        var box = UiBuild.Centered("Box", root.Transform, Vector2.Zero, size);
        UiBuild.Img(box, PopupSprites.White(), UiBuild.Cream, raycast: true);
        return (root, box);
    }

    /// <summary>A button of the box: a coloured face and its caption.</summary>
    public static void Choice(SceneObject box, string name, string caption, Vector2 at, Color color, Action onClick)
    {
        var o = UiBuild.Centered(name, box.Transform, at, new Vector2(220, 72));
        var face = UiBuild.Img(o, PopupSprites.White(), color, raycast: true);
        var button = o.AddComponent<Button>();
        button.TargetGraphic = face;
        button.OnClick.AddListener(onClick);
        UiBuild.Label(UiBuild.Fill(UiBuild.Child("Label", o.Transform)), caption, 28, Color.White);
    }
}
