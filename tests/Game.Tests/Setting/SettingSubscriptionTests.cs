/*
 * Opens the settings scene's game tab once for each store edition and looks for the subscription
 * label, which is expected on the three GOOGLE_ editions only. Where it shows, the button is
 * pressed and exactly one AppLink call must follow.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Tests.Game.Startup;
using Xunit;

namespace Matgo.Tests.Game.Setting;

/// <summary>The game tab's subscription button: only the Google builds show it, and it opens the store's subscription management.</summary>
[Collection(StartupCollection.Name)]
public sealed class SettingSubscriptionTests : SettingTest
{
    [Theory]
    [InlineData(eSTORE_TYPE.GOOGLE_PLAY, true)]
    [InlineData(eSTORE_TYPE.GOOGLE_WIRL, true)]
    [InlineData(eSTORE_TYPE.GOOGLE_PINDU, true)]
    [InlineData(eSTORE_TYPE.APPLE_STORE, false)]
    [InlineData(eSTORE_TYPE.T_STORE, false)]
    [InlineData(eSTORE_TYPE.QUILN_STORE, false)]
    public void The_subscription_button_shows_on_the_google_builds_and_opens_the_subscription_page(eSTORE_TYPE store, bool shown)
    {
        Edition(store);
        var scene = Open();
        OpenTab(scene, 1);
        Frames(2);
        Assert.Equal(shown, Texts.Contains("구독 관리"));
        // Editions without the label stop here. The lookup below needs exactly one
        // GoogleSettingSubscriptionUi in the active list, because Single throws on none or
        // several.
        if (!shown) return;
        var button = scene.settingGame!.externUiS.activeUiList.OfType<GoogleSettingSubscriptionUi>().Single().SceneObject.Transform.Find("Manage")!.SceneObject.GetComponent<Button>()!;
        button.OnClick.Invoke();
        Frames(10);
        Assert.Single(Calls(Popups, "AppLink"));
    }
}
