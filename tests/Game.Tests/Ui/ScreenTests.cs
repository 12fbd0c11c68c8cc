/*
 * Checks how the game fits its picture to a window: which part of the window the camera draws in,
 * which coloured bars fill the rest, and how wide the UI view becomes. Most tests first choose the
 * mobile or PC edition, then set a window size and read the result from ScreenManager or its bar
 * controller. Calculations that take size and orientation as arguments are called directly,
 * without resizing the host. The remaining tests cover the components that reuse these ratios:
 * camera letterboxing, out-game scaling and canvas scale factors.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.RoomProtocol;
using Xunit;
using LP = Matgo.Game.Ui.Screen.LETTER_PILLAR_BOX_TYPE;

namespace Matgo.Tests.Game.Ui;

[Collection(UiCollection.Name)]
public sealed class ScreenTests : UiTestBase
{
    /// <summary>
    /// No popup manager is made up front, so Manager stays null here; the test that needs popups
    /// creates its own.
    /// </summary>
    public ScreenTests() : base(withManager: false) { }

    /// <summary>
    /// The base class leaves the environment in its PC state, so a test that skips this call runs
    /// as the PC edition.
    /// </summary>
    private static void Mobile() => QTL_Environment_0.Instance.storeType = eSTORE_TYPE.GOOGLE_PLAY;

    // width, height, pc, aspect number, viewport (x, y, w, h), bar images shown, lobby bar type
    public static TheoryData<int, int, bool, int, float[], bool, LP> Screens => new()
    {
        { 1920, 1080, false, 178, new[] { 0f, 0f, 1f, 1f }, false, LP.NONE },
        { 2400, 1080, false, 222, new[] { 0f, 0f, 1f, 1f }, false, LP.NONE },
        { 3440, 1440, false, 239, new[] { (1 - 2.3333333f / (3440f / 1440f)) / 2, 0f, 2.3333333f / (3440f / 1440f), 1f }, true, LP.BLUE_LANDSCAPE_PILLARBOX },
        { 2048, 1536, false, 133, new[] { 0f, 0.125f, 1f, 0.75f }, true, LP.BLUE_LANDSCAPE_LETTERBOX },
        { 1280, 1024, false, 125, new[] { 0f, (1 - 1.25f / 1.7777778f) / 2, 1f, 1.25f / 1.7777778f }, true, LP.BLUE_LANDSCAPE_LETTERBOX },
        { 1920, 1080, true, 178, new[] { 0f, 0f, 1f, 1f }, false, LP.NONE },
        { 2400, 1080, true, 222, new[] { (1 - 1.7777778f / (2400f / 1080f)) / 2, 0f, 1.7777778f / (2400f / 1080f), 1f }, false, LP.NONE },
        { 3440, 1440, true, 239, new[] { (1 - 1.7777778f / (3440f / 1440f)) / 2, 0f, 1.7777778f / (3440f / 1440f), 1f }, false, LP.NONE },
        { 2048, 1536, true, 133, new[] { 0f, 0.125f, 1f, 0.75f }, false, LP.NONE },
        { 1280, 1024, true, 125, new[] { 0f, (1 - 1.25f / 1.7777778f) / 2, 1f, 1.25f / 1.7777778f }, false, LP.NONE },
    };

    /// <summary>
    /// The PC edition is held to 16:9, while mobile may widen to 2.3333. At 2400 by 1080 mobile
    /// therefore fills the window, but PC gets a width of 1.7778 / 2.2222 = 0.8 starting at x =
    /// 0.1. Windows narrower than 16:9 lose height in both: 2048 by 1536 keeps 1.3333 / 1.7778 =
    /// 0.75, starting at y = 0.125.
    /// </summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void Each_window_gets_its_aspect_number_viewport_and_bars(int w, int h, bool pc, int aspect, float[] rect, bool bars, LP lobbyType)
    {
        if (!pc) Mobile();
        Host.SetScreenSize(w, h);
        // The aspect number is the ratio times 100, rounded to nearest: 1920 / 1080 = 1.7778 gives
        // 178, where cutting off the decimals would give 177.
        Assert.Equal(aspect, ScreenManager.GetNormalNumber(w / (float)h));
        var manager = ScreenManager.Instance!;
        Assert.Equal(pc, QTL_Environment_0.Instance.isQuilnStorePC);
        var vp = ScreenManager.GetProcessedViewportRect();
        Assert.Equal(rect, new[] { vp.X, vp.Y, vp.Width, vp.Height }, new Near());
        // Bar images belong to mobile only: the PC rows expect false even where their viewport is
        // cut.
        Assert.Equal(bars, manager.isLPBGImageTarget());

        // The scene name picks the bar colour, and Channel takes the blue pair. Which of the two
        // appears depends on the window size set above.
        manager.SetLPBGImage("Channel");
        var c = manager.lpbgController!;
        Assert.Equal(lobbyType, c.beforeLPType);
        // Letterbox and pillarbox objects exclude each other, and both stay off for NONE.
        Assert.Equal(lobbyType is LP.BLUE_LANDSCAPE_LETTERBOX, c.letterBoxObj!.ActiveSelf);
        Assert.Equal(lobbyType is LP.BLUE_LANDSCAPE_PILLARBOX, c.pillarBoxObj!.ActiveSelf);
    }

    /// <summary>
    /// Compares viewport edges one by one with a tolerance, because the expected values are built
    /// from rounded ratios such as 1.7777778.
    /// </summary>
    private sealed class Near : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => Math.Abs(a - b) < 1e-4f;
        /// <summary>
        /// Floats that count as equal must share a hash code, and with a tolerance only a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(float v) => 0;
    }

    [Fact]
    public void Bars_sit_outside_the_16_by_9_design_and_tint_with_the_popups()
    {
        Mobile();
        Host.SetScreenSize(2048, 1536);
        var manager = ScreenManager.Instance!;
        Frame();
        var c = manager.lpbgController!;
        Frame();
        SceneManager.Register("Channel", _ => { });
        SceneManager.LoadScene("Channel");
        Frame();
        // Changing the height by one pixel makes a new screen size while the ratio stays near
        // 1.334, still a letterbox. The type asserted next is thus the one for the Channel scene,
        // which is loaded by now.
        Host.SetScreenSize(2048, 1535);
        Frame();
        Assert.Equal(LP.BLUE_LANDSCAPE_LETTERBOX, c.beforeLPType);
        var top = c.letterBoxTop!;
        // The design is 720 high, so its edge lies 360 from the centre. Adding half the sprite's
        // height puts the bar's inner edge exactly there: a sprite 100 high would be centred at
        // 410 and cover 360 to 460.
        Assert.Equal(top.Sprite!.Size.Y / 2 + 360, top.Transform.LocalPosition.Y, 3);
        Assert.Equal(-(top.Sprite.Size.Y / 2 + 360), c.letterBoxBottom!.Transform.LocalPosition.Y, 3);

        var popups = PopupManager.Create();
        Resources.RegisterTemplate("test/p", () => { var o = new SceneObject("P", ui: true); o.AddComponent<Popup>(); return o; });
        // The dark filter over the bars follows the popup: opening one switches it on, and closing
        // the last one switches it off.
        var p = popups.OpenPopupPrefab(new PopupPrefab("test/p", ePOPUP_TYPE.LOCAL_NORMAL))!;
        Assert.True(c.blackBGFilter!.ActiveSelf);
        popups.ClosePopupReal(p);
        Assert.False(c.blackBGFilter.ActiveSelf);
    }

    /// <summary>
    /// Scene and game choose the colour, orientation and ratio choose the shape. InGame is gray for
    /// MATGO and green for GOSTOP, and a scene without bars of its own gives NONE.
    /// </summary>
    [Theory]
    [InlineData("Channel", false, 2048, 1536, eGAME_TYPE.MATGO, LP.BLUE_LANDSCAPE_LETTERBOX)]
    [InlineData("MarbleWorld", false, 3440, 1440, eGAME_TYPE.MATGO, LP.GRAY_LANDSCAPE_PILLARBOX)]
    [InlineData("Gostop", false, 2048, 1536, eGAME_TYPE.GOSTOP, LP.OLIVE_LANDSCAPE_LETTERBOX)]
    [InlineData("InGame", false, 3440, 1440, eGAME_TYPE.MATGO, LP.GRAY_LANDSCAPE_PILLARBOX)]
    [InlineData("InGame", false, 2048, 1536, eGAME_TYPE.GOSTOP, LP.GREEN_LANDSCAPE_LETTERBOX)]
    [InlineData("InGame", true, 1080, 2400, eGAME_TYPE.GOSTOP, LP.GREEN_PORTRAIT_LETTERBOX)]
    [InlineData("InGame", true, 1080, 2400, eGAME_TYPE.MATGO, LP.GRAY_PORTRAIT_LETTERBOX)]
    [InlineData("InGame", true, 1536, 2048, eGAME_TYPE.MATGO, LP.GRAY_PORTRAIT_PILLARBOX)]
    [InlineData("Unknown", false, 2048, 1536, eGAME_TYPE.MATGO, LP.NONE)]
    public void The_bar_type_follows_the_scene_its_game_and_the_screen_shape(string scene, bool portrait, int w, int h, eGAME_TYPE game, LP expected)
    {
        // This flag separates letterbox from pillarbox, and orientation changes where the limit
        // lies: 1080 by 2400 in portrait is a letterbox, 1536 by 2048 a pillarbox.
        bool higher = LetterPillarBGController_0.IsHigherAspect(portrait, w, h);
        Assert.Equal(expected, LetterPillarBGController.GetLPBType(scene, portrait, higher, w / (float)h, game, LP.NONE));
    }

    [Fact]
    public void A_portrait_table_on_a_tall_phone_keeps_the_whole_screen_but_shows_bars()
    {
        Mobile();
        Navigation.Portraitable = true;
        var vp = ScreenManager.ComputeViewport(1080, 2400, portrait: true, pc: false);
        Assert.Equal((0f, 0f, 1f, 1f), (vp.X, vp.Y, vp.Width, vp.Height));
        // Bars and viewport are decided separately, so a full viewport does not imply that there
        // are no bars.
        Assert.True(ScreenManager.IsBarTarget(1080, 2400, true, false, new SceneObject("c", ui: true).AddComponent<LetterPillarBGController>()));
    }

    /// <summary>
    /// The width is 720 times the ratio, kept between 1280 and the edition's maximum. 2400 / 1080
    /// gives 1600; 3440 / 1440 gives 1720 and is cut to 1680 on mobile or 1280 on PC; 1080 / 2400
    /// gives 324 and is raised to 1280.
    /// </summary>
    [Theory]
    [InlineData(2400, 1080, false, 1600)]
    [InlineData(1920, 1080, false, 1280)]
    [InlineData(3440, 1440, false, 1680)]
    [InlineData(3440, 1440, true, 1280)]
    [InlineData(1080, 2400, false, 1280)]
    public void The_ui_view_width_widens_up_to_the_edition_maximum(int w, int h, bool pc, int expected)
    {
        if (!pc) Mobile();
        // The edition is not an argument here but is read from the environment, which is why
        // Mobile has to run first.
        Assert.Equal(expected, ScreenManager.ComputeScreenViewWidth(w, h, portrait: false));
    }

    [Fact]
    public void Screen_components_follow_the_viewport_from_their_first_frame_and_register_once()
    {
        Mobile();
        Host.SetScreenSize(2048, 1536);
        var manager = ScreenManager.Instance!;
        var camObj = new SceneObject("Cam");
        var cam = camObj.AddComponent<Camera>();
        var screen = camObj.AddComponent<LetterBoxScreen>();
        // No frame has run since the component was added, so it must have applied the viewport
        // while being added.
        Assert.Equal(0.75f, cam.Rect.Height, 4);
        // Switching the object off and on must not subscribe the component twice; a second
        // subscription would show as a second delegate in the event.
        camObj.SetActive(false);
        camObj.SetActive(true);
        Assert.Single(manager.ScreenAspectChangeEvent!.GetInvocationList());

        manager.TurnOffLetterPillarBox();
        Assert.Equal(1f, cam.Rect.Height);
        // At 16:9 the height is 1 with or without bars, so only the 1280 by 1024 step below shows
        // that the bars return after being turned off.
        Host.SetScreenSize(1920, 1080);
        Frame();
        Assert.Equal(1f, cam.Rect.Height);
        Host.SetScreenSize(1280, 1024);
        Frame();
        Assert.Equal(1.25f / 1.7777778f, cam.Rect.Height, 4);
        Assert.NotNull(screen);
    }

    /// <summary>
    /// Popups and toasts follow different rules. On PC the popup root shrinks to 0.7 for Intro but
    /// not for Store, while toasts shrink in both scenes.
    /// </summary>
    [Theory]
    [InlineData(true, "Intro", true)]
    [InlineData(true, "Store", false)]
    [InlineData(false, "Intro", false)]
    public void Out_game_scale_applies_to_the_pc_popup_scenes_only(bool pc, string scene, bool scaled)
    {
        if (!pc) Mobile();
        var root = new SceneObject("Root", ui: true);
        OutGameScaleController.SetScaleForPopupManager(root, scene);
        Assert.Equal(scaled ? 0.7f : 1f, root.Transform.LocalScale.X);
        Assert.False(OutGameScaleController.IsSceneForScale(null));
        // Store counts as a scaled scene in this check even though its popup root keeps scale 1.
        Assert.True(OutGameScaleController.IsSceneForScale("Store"));
        var toast = new SceneObject("Toast", ui: true);
        OutGameScaleController.SetScaleForToast(toast, scene);
        Assert.Equal(pc ? 0.7f : 1f, toast.Transform.LocalScale.X);
    }

    [Fact]
    public void The_16_by_9_letterboxer_and_the_viewport_scaler_measure_on_raw_ratios()
    {
        Host.SetScreenSize(2560, 1080);
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        cam.SceneObject.AddComponent<SceneLetterboxer>();
        // 2560 / 1080 is 2.3704, so a 16:9 picture takes 0.75 of the width.
        Assert.Equal(16f / 9f / (2560f / 1080f), cam.Rect.Width, 4);
        Assert.Equal(16f / 9f, cam.SceneObject.GetComponent<SceneLetterboxer>()!.GetAspect(), 4);

        var reference = new System.Numerics.Vector2(1280, 720);
        // The third argument is the mode. A 2560 by 1080 screen is 2 times the reference width and
        // 1.5 times its height: mode 1 takes the smaller factor, mode 2 the larger. Mode 0 blends
        // both, here 1.5 and 1.5, and an unknown mode gives 0.
        Assert.Equal(1.5f, CanvasViewportScaler.ComputeFactor(new(1920, 1080), reference, 0, 0.5f), 4);
        Assert.Equal(1.5f, CanvasViewportScaler.ComputeFactor(new(2560, 1080), reference, 1, 0), 4);
        Assert.Equal(2f, CanvasViewportScaler.ComputeFactor(new(2560, 1080), reference, 2, 0), 4);
        Assert.Equal(0f, CanvasViewportScaler.ComputeFactor(new(2560, 1080), reference, 7, 0));
    }
}
