using Matgo.Engine;

namespace Matgo.Game.Ui.Popup;

/// <summary>The canvas the portal's screens draw on: above the popups, below toasts and the loading overlay.</summary>
public static class PortalScreenCanvas
{
    public const int SortingOrder = 500;

    /// <summary>A full-screen canvas of its own, one unit a pixel, drawn at <see cref="SortingOrder"/>.</summary>
    public static SceneObject Create(string name, Transform? parent)
    {
        var o = new SceneObject(name, ui: true);
        if (parent is not null) o.Transform.SetParent(parent, false);
        var canvas = o.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        canvas.OverrideSorting = true;
        var scaler = o.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        return o;
    }
}
