/*
 * Checks which vertical sync count each graphic option gives on the PC edition, on a normal phone
 * and on one special phone model, and how the stored option changes at start-up, after login and
 * in the graphics tab. Tests pick a device with Use, seed UserDefault and Window.VSyncCount, then
 * call the applier, the start-up class or the open tab and read both back. Those stores and the
 * device model are shared state, so the edition must be set before the code under test runs. In
 * the tab a choice is applied at once but saved on OK; a frame lasts a tenth of a second, which
 * turns frame counts into the trial's eight seconds.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Tests.Game.Startup;
using Xunit;
using static Matgo.Game.OutGame.Setting.GraphicOptionApplier_0;

namespace Matgo.Tests.Game.Setting;

/// <summary>The graphic option's frame pacing, its start-up and migration, and the confirmed trial in the graphics tab.</summary>
[Collection(StartupCollection.Name)]
public sealed class GraphicOptionTests : SettingTest
{
    /// <summary>
    /// Differs from 1 and 2, the counts the options write, so finding 3 afterwards shows that
    /// nothing was written.
    /// </summary>
    private const int Untouched = 3;

    public enum Device { PC, Mobile, UnsafeMobile }

    /// <summary>
    /// Both the edition and the device model steer the pacing. The model string alone separates the
    /// two phones, since they share the same store and build profile.
    /// </summary>
    private static void Use(Device device)
    {
        if (device == Device.PC) Edition(eSTORE_TYPE.QUILN_STORE);
        else Edition(eSTORE_TYPE.GOOGLE_PLAY, BuildEnvProfile.Android);
        QTL_Environment_0.DeviceModel = () => device == Device.UnsafeMobile ? "lge lg-f490l" : "SM-G991N";
    }

    /// <summary>
    /// The same option can pace differently by edition: NORMAL gives 2 on PC but 1 on a phone, and
    /// LOW leaves the PC count alone but gives 2 on a phone. The value 7 stands for an option
    /// outside the known ones and must change nothing.
    /// </summary>
    public static TheoryData<Device, eGRAPHIC_EFFECT_OPTION, int> Pacing => new()
    {
        { Device.PC, eGRAPHIC_EFFECT_OPTION.HIGH, 1 },
        { Device.PC, eGRAPHIC_EFFECT_OPTION.NORMAL, 2 },
        { Device.PC, eGRAPHIC_EFFECT_OPTION.LOW, Untouched },
        { Device.PC, eGRAPHIC_EFFECT_OPTION.NORMAL_FOR_MIGRATION, 2 },
        { Device.PC, (eGRAPHIC_EFFECT_OPTION)7, Untouched },
        { Device.Mobile, eGRAPHIC_EFFECT_OPTION.HIGH, 1 },
        { Device.Mobile, eGRAPHIC_EFFECT_OPTION.NORMAL, 1 },
        { Device.Mobile, eGRAPHIC_EFFECT_OPTION.LOW, 2 },
        { Device.Mobile, eGRAPHIC_EFFECT_OPTION.NORMAL_FOR_MIGRATION, 2 },
        { Device.Mobile, (eGRAPHIC_EFFECT_OPTION)7, Untouched },
        { Device.UnsafeMobile, eGRAPHIC_EFFECT_OPTION.HIGH, Untouched },
        { Device.UnsafeMobile, eGRAPHIC_EFFECT_OPTION.LOW, Untouched },
    };

    [Theory]
    [MemberData(nameof(Pacing))]
    public void Each_option_sets_the_vertical_sync_count_of_its_edition(Device device, eGRAPHIC_EFFECT_OPTION option, int expected)
    {
        Use(device);
        Window.VSyncCount = Untouched;
        Assert.False(ApplyGraphicOption(option));
        Assert.Equal(expected, Window.VSyncCount);
    }

    [Fact]
    public void The_first_initialisation_records_the_screen_and_applies_the_stored_option_and_later_ones_do_nothing()
    {
        Use(Device.Mobile);
        Host.SetScreenSize(1280, 720);
        UserDefault.SetInt(UserDefault.eKEY_INT.GRAPHIC_EFFECT_OPTION, (int)eGRAPHIC_EFFECT_OPTION.LOW);
        Assert.False(InitializeApplier());
        Assert.Equal((1280, 720), (originalResolutionWidth, originalResolutionHeight));
        Assert.Equal(2, Window.VSyncCount);

        // On a phone HIGH would give 1, so a count still at 2 shows that the second initialisation
        // did not apply the newly stored option.
        UserDefault.SetInt(UserDefault.eKEY_INT.GRAPHIC_EFFECT_OPTION, (int)eGRAPHIC_EFFECT_OPTION.HIGH);
        InitializeApplier();
        Assert.Equal(2, Window.VSyncCount);
    }

    /// <summary>
    /// An old switch that was off stores 3 and paces at 2. One that was on stores no option at all,
    /// shown here as null, and paces at 1, as HIGH does on a phone.
    /// </summary>
    [Theory]
    [InlineData(false, 3, 2)]
    [InlineData(true, null, 1)]
    public void The_old_quality_switch_moves_to_the_option_once(bool oldQuality, int? stored, int vsync)
    {
        Use(Device.Mobile);
        UserDefault.SetBool(UserDefault.eKEY_BOOL.GRAPHICQUALITY, oldQuality);
        GraphicOptionStartup.MigrationGraphicOption();
        // HasKey is asked first so that a missing key becomes null and is not mistaken for a
        // stored 0.
        Assert.Equal(stored, UserDefault.HasKey(UserDefault.eKEY_INT.GRAPHIC_EFFECT_OPTION) ? UserDefault.GetInt(UserDefault.eKEY_INT.GRAPHIC_EFFECT_OPTION) : null);
        Assert.False(UserDefault.HasKey(UserDefault.eKEY_BOOL.GRAPHICQUALITY));
        Assert.Equal(vsync, Window.VSyncCount);

        // A stored option is never migrated over.
        UserDefault.SetInt(UserDefault.eKEY_INT.GRAPHIC_EFFECT_OPTION, 0);
        // With no option stored, this false would be migrated to 3. The 0 stored above must win.
        UserDefault.SetBool(UserDefault.eKEY_BOOL.GRAPHICQUALITY, false);
        GraphicOptionStartup.MigrationGraphicOption();
        Assert.Equal(0, UserDefault.GetInt(UserDefault.eKEY_INT.GRAPHIC_EFFECT_OPTION));
    }

    [Fact]
    public void A_reserved_screen_reset_goes_back_to_high_quality_and_landscape_once_a_run()
    {
        Use(Device.Mobile);
        // The once-a-run mark outlives a single test, so it is cleared first; otherwise an earlier
        // login could make the call below do nothing.
        GraphicOptionStartup.Reset();
        UserDefault.SetBool(UserDefault.eKEY_BOOL.IS_SCREEN_RESERVING, true);
        // Option 2 and sync count 2 both differ from the expected 0 and 1, so the asserts can't
        // pass on values left from before.
        UserDefault.SetInt(UserDefault.eKEY_INT.GRAPHIC_EFFECT_OPTION, 2);
        Window.VSyncCount = 2;
        GraphicOptionStartup.OnLoginComplete();
        Assert.Equal(0, UserDefault.GetInt(UserDefault.eKEY_INT.GRAPHIC_EFFECT_OPTION));
        Assert.False(UserDefault.GetBool(UserDefault.eKEY_BOOL.SCREEN));
        Assert.False(UserDefault.GetBool(UserDefault.eKEY_BOOL.IS_SCREEN_RESERVING));
        Assert.Equal(1, Window.VSyncCount);

        // The reservation is made again in the same run. It stays set because the second login no
        // longer handles it.
        UserDefault.SetBool(UserDefault.eKEY_BOOL.IS_SCREEN_RESERVING, true);
        GraphicOptionStartup.OnLoginComplete();
        Assert.True(UserDefault.GetBool(UserDefault.eKEY_BOOL.IS_SCREEN_RESERVING));
    }

    private SettingGraphic Tab(SettingScene scene)
    {
        // The graphics tab has index 2. It gets one frame to run before its toggles are read.
        OpenTab(scene, 2);
        Frames(1);
        return scene.settingGraphic!;
    }

    /// <summary>
    /// Counted by prefab path, so another popup on the stack doesn't disturb the number.
    /// </summary>
    private int GraphicPopups => ScenePopups.popupList.Count(p => p.originPopupPrefab == SettingPopupList.GraphicOptionPath);

    [Fact]
    public void Choosing_the_stored_option_again_only_sounds()
    {
        Use(Device.Mobile);
        var tab = Tab(Open());
        Assert.True(tab.highQuality!.IsOn);
        // Two seconds pass so that any sound from opening the tab has ended; the sound heard below
        // then belongs to the choice.
        Frames(20);
        Assert.False(SoundManager.Instance!.sfxSource!.IsPlaying);
        tab.ChangeGraphicOption(eGRAPHIC_EFFECT_OPTION.HIGH);
        Assert.True(SoundManager.Instance.sfxSource!.IsPlaying);
        Assert.Equal(0, GraphicPopups);
        Assert.False(tab.IsTrialPending);
    }

    [Fact]
    public void Low_then_normal_keeps_one_popup_applies_normal_and_restarts_the_eight_seconds()
    {
        Use(Device.Mobile);
        var tab = Tab(Open());
        // Switching the toggle on starts the trial: the phone's count for LOW is applied before
        // anything is confirmed.
        tab.lowQuality!.IsOn = true;
        Assert.Equal(2, Window.VSyncCount);
        Frames(50); // 5 s
        tab.normalQuality!.IsOn = true;
        Assert.Equal(1, GraphicPopups);
        Assert.Equal(eGRAPHIC_EFFECT_OPTION.NORMAL, tab.selectedOption);
        // A marker that neither HIGH, NORMAL nor LOW writes on a phone. While it stays at 3 the
        // stored option has not been brought back, and when it turns to 1 that write came from the
        // end of the trial, not from NORMAL, which also gives 1.
        Window.VSyncCount = 3;
        Frames(50); // 10 s after low, 5 s after normal: still trying
        Assert.Equal(1, GraphicPopups);
        Assert.Equal(3, Window.VSyncCount);

        // 50 + 31 frames are 8.1 s after normal was chosen, just past the limit.
        Frames(31);
        Assert.Equal(0, GraphicPopups);
        Assert.Equal(1, Window.VSyncCount);
        Assert.True(tab.highQuality!.IsOn);
        Assert.Equal(0, UserDefault.GetInt(UserDefault.eKEY_INT.GRAPHIC_EFFECT_OPTION));
    }

    [Theory]
    [InlineData(POPUP_BUTTON_TYPE.CANCEL)]
    [InlineData(POPUP_BUTTON_TYPE.CLOSE)]
    [InlineData(POPUP_BUTTON_TYPE.NONE)] // the eight seconds run out
    public void Cancel_close_or_the_time_out_bring_the_stored_option_back_without_a_new_popup(POPUP_BUTTON_TYPE how)
    {
        Use(Device.Mobile);
        var tab = Tab(Open());
        tab.lowQuality!.IsOn = true;
        // 81 frames are 8.1 s, the first whole frame count safely beyond eight seconds.
        if (how == POPUP_BUTTON_TYPE.NONE) Frames(81);
        else Press(TopPopup!, how);
        Frames(5);
        Assert.Equal(0, GraphicPopups);
        Assert.True(tab.highQuality!.IsOn);
        Assert.False(tab.lowQuality.IsOn);
        Assert.Equal(1, Window.VSyncCount);
        // The cancel mark must be down again once the toggles are restored, so that the next
        // choice is handled as a new one.
        Assert.False(tab.isCanceled);
        Assert.Equal(0, UserDefault.GetInt(UserDefault.eKEY_INT.GRAPHIC_EFFECT_OPTION));

        // The next choice is a choice again.
        tab.lowQuality.IsOn = true;
        Assert.Equal(1, GraphicPopups);
    }

    [Fact]
    public void A_migrated_option_shows_normal_and_confirming_normal_stores_1()
    {
        Use(Device.Mobile);
        UserDefault.SetInt(UserDefault.eKEY_INT.GRAPHIC_EFFECT_OPTION, (int)eGRAPHIC_EFFECT_OPTION.NORMAL_FOR_MIGRATION);
        var tab = Tab(Open());
        Assert.True(tab.normalQuality!.IsOn);
        // Normal's toggle is already on, so the choice is made through the method itself. The
        // stored value is still the migration one, so NORMAL counts as a change and opens the
        // popup, unlike HIGH chosen over a stored HIGH.
        tab.ChangeGraphicOption(eGRAPHIC_EFFECT_OPTION.NORMAL);
        Press(TopPopup!, POPUP_BUTTON_TYPE.OK);
        Frames(2);
        Assert.Equal(1, UserDefault.GetInt(UserDefault.eKEY_INT.GRAPHIC_EFFECT_OPTION));
        Assert.False(tab.IsTrialPending);
    }

    [Fact]
    public void The_pc_edition_hides_low_moves_high_and_normal_up_and_keeps_the_pacing_of_a_stored_low()
    {
        Use(Device.PC);
        UserDefault.SetInt(UserDefault.eKEY_INT.GRAPHIC_EFFECT_OPTION, (int)eGRAPHIC_EFFECT_OPTION.LOW);
        // A stored LOW writes no count on PC, so this 2 is only a starting value for the trial to
        // replace.
        Window.VSyncCount = 2;
        var scene = Open();
        var tab = Tab(scene);
        Assert.False(tab.lowQuality!.SceneObject.ActiveSelf);
        Assert.Equal(SettingGraphic.PcDescription, tab.descQuality!.Value);
        Assert.Contains(SettingGraphic.PcDescription, Texts);
        Assert.Equal(200f, tab.highQuality!.SceneObject.RectTransform!.AnchoredPosition.X);
        Assert.Equal(360f, tab.normalQuality!.SceneObject.RectTransform!.AnchoredPosition.X);

        tab.highQuality!.IsOn = true;
        Press(TopPopup!, POPUP_BUTTON_TYPE.CANCEL);
        Frames(5);
        Assert.Equal(1, Window.VSyncCount); // high was tried; a stored low leaves it as it is
        // NORMAL gives 2 on PC. Moving from the 1 that HIGH left behind shows that a new trial was
        // applied after the cancelled one.
        tab.normalQuality.IsOn = true;
        Assert.Equal(1, GraphicPopups);
        Assert.Equal(2, Window.VSyncCount);
    }
}
