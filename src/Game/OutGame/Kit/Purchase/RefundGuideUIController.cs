using Matgo.Engine;

namespace Matgo.Game.OutGame.Kit.Purchase;

/// <summary>On a screen that sells goods: the loading overlay's refund-guide bar shows while any such screen is open.</summary>
public class RefundGuideUIController_0 : Behaviour
{
    private bool opened;

    protected override void Start()
    {
        Loading_0.OpenRefundGuide(SceneObject.Name);
        opened = true;
    }

    // A screen gone before its first frame never showed the bar, so it takes no other screen's place off it.
    protected override void OnDestroy()
    {
        if (opened) Loading_0.CloseRefundGuide();
        opened = false;
    }
}

public sealed class RefundGuideUIController : RefundGuideUIController_0 { }
