using Matgo.Engine;

namespace Matgo.Game.Portal.Profile;

/// <summary>
/// Where the profile dialogs draw: the portal-screen layer of the scene's popup manager (above its
/// popups, below toasts and the loading overlay), or, in a scene without one, a layer of their own
/// on the plug controller's object. Both are in screen pixels, as the dialogs lay themselves out.
/// </summary>
public static class ProfileScreenLayer
{
    public const int SortingOrder = PortalScreenCanvas.SortingOrder;
    private const string OwnLayerName = "QNProfileScreens";

    public static Transform Root()
    {
        if (PopupManager_0.Instance is { } manager) return manager.PortalScreenLayer;
        var plug = QNPlugController.Instance.SceneObject;
        var own = plug.Transform.Find(OwnLayerName);
        return own ?? Create(OwnLayerName, plug.Transform).Transform;
    }

    /// <summary>A full-screen canvas of its own, one unit a pixel, drawn at <see cref="SortingOrder"/>.</summary>
    public static SceneObject Create(string name, Transform? parent) => PortalScreenCanvas.Create(name, parent);
}
