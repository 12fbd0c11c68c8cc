using Matgo.Engine;

namespace Matgo.Game.OutGame.Loading;

/// <summary>The loading scene's screen companion: the letterbox handling on the PC build; other builds ignore screen events.</summary>
public sealed class LoadingSceneScreen : LetterBoxScreen
{
    public override void ScreenEventCallback(SCREEN_CHANGE_EVENT_MSG eventType, Rect rect)
    {
        if (Matgo.Core.QTL_Environment.Instance.isQuilnStorePC) base.ScreenEventCallback(eventType, rect);
    }
}
