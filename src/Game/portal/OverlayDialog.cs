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

    /// <summary>
    /// A question in a box of <paramref name="size"/>: its title and text, a grey no on the left and an orange
    /// yes on the right; either closes the dialog, then runs its answer.
    /// </summary>
    public static void Ask(string name, Vector2 size, string title, string text, (string Label, Action Answer) no, (string Label, Action Answer) yes)
    {
        var (root, box) = Create(name, size);
        var top = size.Y / 2;
        UiBuild.Label(UiBuild.Centered("Title", box.Transform, new Vector2(0, top - 55), new Vector2(size.X - 40, 40)), title, 26, UiBuild.Ink);
        UiBuild.Label(UiBuild.Centered("Body", box.Transform, new Vector2(0, top - 140), new Vector2(size.X - 40, 100)), text, 22, UiBuild.Ink);

        void Answer(Action answer)
        {
            EngineObject.Destroy(root);
            answer();
        }
        Choice(box, "No", no.Label, new Vector2(-130, 65 - top), Color.FromBytes(120, 120, 120, 255), () => Answer(no.Answer));
        Choice(box, "Yes", yes.Label, new Vector2(130, 65 - top), Color.FromBytes(230, 120, 20, 255), () => Answer(yes.Answer));
    }
}
