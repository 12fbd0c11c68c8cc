/*
 * Removes an object the program needs, calls code that reaches for it, and checks that the call
 * returns without throwing and leaves a report naming the object and its caller.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.Navigation;
using Matgo.Game.OutGame.MiniGame;
using Matgo.Game.OutGame.Store;
using Matgo.Game.Ui.Sound;
using Matgo.Tests.Game.Ui;
using Xunit;

namespace Matgo.Tests.Game.ProcessStateCoverage;

/// <summary>A call to an object the program installs at start, made while it is missing, is skipped but reported by name.</summary>
[Collection(UiCollection.Name)]
public sealed class MissingProcessObjectTests : UiTestBase
{
    /// <summary>
    /// Each row holds the expected report, the step that makes the object missing, and the call
    /// that reaches for it.
    /// </summary>
    public static TheoryData<string, Action, Action> Reaches => new()
    {
        {
            "PurchaseManager (reached from StoreChannelPurchases.CheckIncompletePurchase)",
            // A template that no longer makes the manager.
            () => Resources.RegisterTemplate(PurchaseManager.TemplatePath, () => new SceneObject("PurchaseManager")),
            () => new StoreChannelPurchases().CheckIncompletePurchase()
        },
        {
            "SoundManager (reached from MiniGameAudioClip.StopAll)",
            () => { SoundManager.SafeCreate(); SoundManager.Destroy(); },
            MiniGameAudioClip.StopAll
        },
        { "QRVSceneBase (reached from MissingProcessObjectTests.PushAssets)", () => { }, PushAssets },
    };

    [Theory]
    [MemberData(nameof(Reaches))]
    public void A_call_to_a_missing_start_object_is_reported_with_its_caller(string reported, Action remove, Action reach)
    {
        remove();
        reach();
        var taken = TestServices.TakeMissingParts();
        // Needed because Assert.All passes on an empty list, which would hide a missing report.
        Assert.NotEmpty(taken);
        Assert.All(taken, m => Assert.Equal(Missing.Line + reported, m));
    }

    /// <summary>
    /// The report contains this method's name, so renaming it means changing the row above.
    /// </summary>
    private static void PushAssets() => QRVSceneBase.Expect()?.AssetUpdate();
}
