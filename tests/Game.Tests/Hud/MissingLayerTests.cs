/*
 * Checks what a lookup of a HUD layer does when the layer is absent: on a live HUD table it gives
 * null and reports the layer with the member that asked, and on a table without the HUD it gives
 * null and reports nothing.
 */
using Matgo.Engine;
using Matgo.Game;
using Xunit;

namespace Matgo.Tests.Game.Hud;

public sealed class MissingLayerTests : HudTest
{
    [Fact]
    public void On_a_live_table_a_part_reaching_a_missing_layer_is_reported_with_the_part()
    {
        SeatIn(RoomProtocol.eLABEL_TYPE.NORMAL);
        Assert.Empty(TestServices.MissingParts);

        EngineObject.DestroyImmediate(ProfileLayer.Instance!.SceneObject);
        Assert.Null(ReachProfile());

        var reported = Assert.Single(TestServices.TakeMissingParts());
        Assert.Equal(InGameLayerBase.MissingPartLine + "ProfileLayer (reached from MissingLayerTests.ReachProfile)", reported);
    }

    /// <summary>
    /// Inlining would remove this method's own frame from the call stack, and the expected report
    /// names it as the caller.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static ProfileLayer? ReachProfile() => ProfileLayer.Instance;
}

public sealed class BareTableMissingLayerTests : Play.TableTest
{
    [Fact]
    public void A_table_without_the_presentation_has_no_presentation_layers_and_reports_none()
    {
        Assert.Null(ProfileLayer.Instance);
        Feed(SampleHand.RoomInfo(), SampleHand.User(SampleHand.Opponent, "상대", 2000));
        Frame();
        Assert.Empty(TestServices.MissingParts);
    }
}
