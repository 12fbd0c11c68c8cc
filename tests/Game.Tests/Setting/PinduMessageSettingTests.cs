/*
 * Tests a two-way message switch that works on one store edition and can't really be accepted:
 * choosing accept shows a login notice and falls back to deny. Control builds the switch by hand,
 * Init decides by store type whether it shows and listens, and the tests then flip the toggles and
 * count the notices.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.Platform.Pindu;
using Matgo.Tests.Game.Ui;
using Xunit;

namespace Matgo.Tests.Game.Setting;

/// <summary>The partner's message setting: shown on the partner edition only, and accepting says messages need a partner login.</summary>
[Collection(UiCollection.Name)]
public sealed class PinduMessageSettingTests : UiTestBase
{
    /// <summary>
    /// A notice is recognised by its text, and popups without the notice component are passed over.
    /// </summary>
    private int Notices => Manager.popupList.Count(r => r.popupObj!.GetComponent<CenterNotify_0>() is { } n && n.label!.Value == PinduSettingNoticeUi.LoginFirst);

    private static PinduSettingNoticeUi Control()
    {
        var ui = new SceneObject("PinduMessage").AddComponent<PinduSettingNoticeUi>();
        var group = ui.SceneObject.AddComponent<ToggleGroup>();
        ui.eventPinduMessageAccept = new SceneObject("Accept").AddComponent<Toggle>();
        ui.eventPinduMessageDeny = new SceneObject("Deny").AddComponent<Toggle>();
        // Sharing a group makes the toggles exclude each other, so turning one on turns the other
        // off.
        ui.eventPinduMessageAccept.Group = group;
        ui.eventPinduMessageDeny.Group = group;
        return ui;
    }

    [Theory]
    [InlineData(eSTORE_TYPE.GOOGLE_PINDU, true)]
    [InlineData(eSTORE_TYPE.GOOGLE_PLAY, false)]
    public void The_control_shows_and_listens_exactly_on_the_partner_edition(eSTORE_TYPE store, bool shown)
    {
        var ui = Control();
        Assert.Equal(shown, ui.Init(store));
        Assert.Equal(shown, ui.SceneObject.ActiveSelf);
        // The hidden control is switched as well. No notice follows, since Init attached no
        // listener on that edition.
        ui.eventPinduMessageAccept!.IsOn = true;
        Frame();
        Assert.Equal(shown ? 1 : 0, Notices);
    }

    [Fact]
    public void Accepting_shows_the_login_notice_and_goes_back_to_deny_and_a_refresh_says_nothing()
    {
        var ui = Control();
        ui.Init(eSTORE_TYPE.GOOGLE_PINDU);
        ui.Refresh();
        Assert.True(ui.eventPinduMessageDeny!.IsOn);

        ui.eventPinduMessageAccept!.IsOn = true;
        Frame();
        Assert.Equal(1, Notices);
        Assert.False(ui.eventPinduMessageAccept.IsOn);
        Assert.True(ui.eventPinduMessageDeny.IsOn);

        ui.Refresh();
        Frame();
        // Still the one notice from before: Refresh sets the toggles without setting off the
        // accept handler.
        Assert.Equal(1, Notices);
    }
}
