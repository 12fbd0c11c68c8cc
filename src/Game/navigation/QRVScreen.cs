using System.Numerics;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.Navigation;

/// <summary>A scene's screen companion: applies the screen manager's viewport to the scene's camera and canvas scaler.</summary>
public class QRVScreen : ScreenBase
{
    public CanvasViewportScaler? canvasViewportScaler;

    public override void Init() { }

    public override void ScreenEventCallback(SCREEN_CHANGE_EVENT_MSG eventType, Rect rect)
    {
        switch (eventType)
        {
            case SCREEN_CHANGE_EVENT_MSG.RESET_VIEWPORT: ResetViewportRect(); break;
            case SCREEN_CHANGE_EVENT_MSG.UPDATE_VIEWPORT:
            case SCREEN_CHANGE_EVENT_MSG.SET_VIEWPORT_LETTERBOX: SetViewportRect(rect); break;
        }
    }

    /// <summary>The view width rounded to a whole number, halves to the even neighbour.</summary>
    public static int RoundViewWidth(double width) => (int)Math.Round(width, MidpointRounding.ToEven);

    public override void SetViewportRect(Rect rect)
    {
        base.SetViewportRect(rect);
        var width = RoundViewWidth(ScreenManager.GetScreenViewWidth());
        if (canvasViewportScaler is not { } scaler || !scaler) return;
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        var maxHeight = UserDefault.Default.GetMaxResolutionHeight();
        scaler.ReferenceResolution = ScreenManager.IsPortraitScene()
            ? new Vector2(maxHeight, width)
            : new Vector2(scaler.ReferenceResolution.X, maxHeight);
    }
}
