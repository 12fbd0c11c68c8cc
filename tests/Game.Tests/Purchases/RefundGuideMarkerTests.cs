using Matgo.Engine;
using Matgo.Game;
using Matgo.Tests.Game.Startup;
using Xunit;

namespace Matgo.Tests.Game.Purchases;

/// <summary>The refund-guide marker of screens that sell goods: the overlay's bar shows while any of them is open.</summary>
[Collection(StartupCollection.Name)]
public sealed class RefundGuideMarkerTests : StartupTest
{
    private static SceneObject Screen(string name)
    {
        var o = new SceneObject(name, ui: true);
        o.AddComponent<RefundGuideUIController>();
        return o;
    }

    [Fact]
    public void Two_marked_screens_keep_the_bar_until_both_are_gone_and_one_gone_before_its_first_frame_changes_nothing()
    {
        Assert.False(Loading_0.CheckRefundGuide());
        var store = Screen("Store");
        var charge = Screen("DiaChargePopup");
        Frames(1);
        Assert.True(Loading_0.CheckRefundGuide());
        // Made and gone within a frame: it never pushed, so it pops nobody's place.
        EngineObject.Destroy(Screen("Gone"));
        Frames(1);
        EngineObject.Destroy(store);
        Frames(1);
        Assert.True(Loading_0.CheckRefundGuide());
        EngineObject.Destroy(charge);
        Frames(1);
        Assert.False(Loading_0.CheckRefundGuide());
    }
}
