/*
 * Checks scene registration, navigation by name, the tooltip layer, view width rounding and the
 * bootstrap wiring on a headless host. xUnit builds a new instance for each test, so the
 * StartupTest constructor sets up host, fake client and popup recorder before each one. A test
 * attaches a scene component or loads a scene by name, steps the host with Frames, then reads the
 * outcome from static state, the recorder's calls or the draw list. Those statics are
 * process-wide, so a test that replaces services itself has to put them back.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Xunit;

namespace Matgo.Tests.Game.Startup;

/// <summary>
/// A second scene type, needed to show that the typed Instance of one scene is null while a scene
/// of another type is current.
/// </summary>
public sealed class OtherScene : QRVScene<OtherScene> { }

[Collection(StartupCollection.Name)]
public sealed class SceneBaseTests : StartupTest
{
    [Fact]
    public void A_new_scene_object_registers_itself_and_unlocks_the_pump()
    {
        // Event popping is stopped before the scene exists, so the unlocked state checked below
        // has to come from adding the scene.
        QRVHandle_0.SetPopEvent(false);
        var scene = new SceneObject("A").AddComponent<RecordingScene>();
        Assert.False(QRVManager.otherEventPumpLock);
        Assert.Same(scene, QRVSceneBase.Instance);
        Assert.Same(scene, RecordingScene.Instance);
        Assert.Null(OtherScene.Instance);

        var other = new SceneObject("B").AddComponent<OtherScene>();
        Assert.Same(other, OtherScene.Instance);
        // Object "A" is not destroyed here; its typed Instance turns null only because a scene of
        // another type has taken its place as the current one.
        Assert.Null(RecordingScene.Instance);
        Assert.Contains("OnSceneChanged()", Popups.Calls);
    }

    [Fact]
    public void The_back_key_leads_to_the_lobby()
    {
        Connect();
        new SceneObject("A").AddComponent<RecordingScene>().OnClickBackKey();
        // The lobby is not checked straight after the key press: the change gets five frames, half
        // a second of host time, to complete.
        Frames(5);
        Assert.Equal("PCChannel", SceneManager.GetActiveScene().Name);
        // In the lobby already: nothing more loads.
        QRVSceneBase.Instance!.OnClickBackKey();
        // Read with no frame after the second press, so a change begun by that press would have
        // had no frame in which to finish and release the lock.
        Assert.False(QRVManager.sceneChangeEventPumpLock);
    }

    [Fact]
    public void The_asset_bar_gets_the_amounts_only_when_there_is_one()
    {
        var scene = new SceneObject("A").AddComponent<RecordingScene>();
        // The two calls set different fields, and the second must not clear the first: the
        // expected text below holds both the 100 and the 5.
        GameData.assetInfo.Apply(new AssetFields { currMoney = 100 });
        GameData.assetInfo.Apply(new AssetFields { curStar = 5 });
        scene.AssetUpdate();
        Assert.Empty(Calls(Popups, "SetSimpleAssetInfo"));
        Popups.HasAssetBar = true;
        scene.AssetUpdate();
        Assert.Equal(["SetSimpleAssetInfo(100,0,0,0,5)"], Calls(Popups, "SetSimpleAssetInfo"));
        Assert.Null(scene.GetMainCanvas());
    }

    [Fact]
    public void Every_scene_name_navigation_reaches_has_a_placeholder_that_says_what_it_will_be()
    {
        // Several moves may share a scene and some have an empty name, so empty names are dropped
        // and each remaining name is tried once.
        var names = Enum.GetValues<pConst.Move>().Select(m => QRVHandle.GetSceneMove(m)).Where(n => n.Length > 0).Distinct().ToArray();
        Popups.SelectMiniGameSrl = 9;
        // This move is looked up again now that a mini game is selected; the pass above ran before
        // the selection was made.
        names = names.Append(QRVHandle.GetSceneMove(pConst.Move.Vushivushibangbang)).Append("Channel").ToArray();
        foreach (var name in names)
        {
            Assert.True(SceneManager.IsRegistered(name), name);
            SceneManager.LoadScene(name);
            // Read without running a frame: the placeholder must already be the current instance
            // when LoadScene returns.
            var placeholder = PlaceholderScene.Instance;
            Assert.NotNull(placeholder);
            Assert.Equal(name, placeholder!.SceneName);
            Assert.False(string.IsNullOrEmpty(placeholder.Purpose));
        }
    }

    [Theory]
    [InlineData("Store", "상점")]
    [InlineData("PiggyBank", "저금통")]
    [InlineData("MyBag", "내가방")]
    [InlineData("MarbleWorld", "마블 월드")]
    public void A_placeholder_is_headed_by_the_screens_korean_name(string name, string heading)
    {
        SceneManager.LoadScene(name);
        // The draw list is filled by running a frame, so the texts can only be read after one.
        Frames(1);
        var texts = Host.DrawList.Texts().ToList();
        Assert.Contains(heading, texts);
        Assert.DoesNotContain(name, texts);
    }

    /// <summary>
    /// The target is 120 wide. At 200 it spans 200 to 320 and the tip's left edge sits at the
    /// target's left; at 1100 it spans 1100 to 1220, too near the edge of a 1280 wide view, so the
    /// right edges line up instead.
    /// </summary>
    [Theory]
    [InlineData(200f, true)]    // room to the right: hangs from the target's left edge
    [InlineData(1100f, false)]  // near the right edge: hangs from its right edge
    public void A_scene_has_a_tooltip_layer_that_shows_a_tip_under_its_target_after_the_delay(float x, bool left)
    {
        SceneManager.LoadScene("Store");
        Frames(1);
        var target = new SceneObject("Target", ui: true);
        target.Transform.SetParent(ToolTipLayer.Instance!.SceneObject.Transform, false);
        UiBuild.PlaceTopLeft(target, new Rect(x, 300, 120, 40));
        new SceneToolTip().ShowToolTip("도움말 보기", target.RectTransform!);
        // One frame of 0.5 seconds must leave the tip hidden; the two frames of 0.2 below bring
        // the wait to 0.9, by which time it must show.
        Frames(1, 0.5f);
        // Waiting: the text is set, the tip still out of view.
        Assert.DoesNotContain(Host.DrawList.Commands, c => c.Kind == DrawKind.Text && c.Text == "도움말 보기" && OnScreen(c.Position));
        Frames(2, 0.2f);
        var tip = Host.DrawList.Commands.Single(c => c.Kind == DrawKind.Text && c.Text == "도움말 보기");
        Assert.True(OnScreen(tip.Position));
        var box = ToolTipLayer.Instance!.toolTip!.Rect.ScreenRect;
        var t = target.RectTransform!.ScreenRect;
        Assert.InRange(tip.Position.Y, box.Y, box.YMax);
        // Y grows downwards, so the tip's top edge meeting the target's bottom edge puts it
        // directly below. Both edge checks compare to one decimal place.
        Assert.Equal(t.YMax, box.Y, 1);
        Assert.Equal(left ? t.X : t.XMax, left ? box.X : box.XMax, 1);
        new SceneToolTip().HideToolTip();
        Frames(1);
        Assert.DoesNotContain(Host.DrawList.Commands, c => c.Kind == DrawKind.Text && c.Text == "도움말 보기" && OnScreen(c.Position));
    }

    /// <summary>
    /// A tip out of view may still issue its text command, so position decides, not presence. The
    /// lower bounds are inside the view and the upper ones outside: x = 0 counts, x = 1280 does
    /// not.
    /// </summary>
    private static bool OnScreen(System.Numerics.Vector2 p) => p.X is >= 0 and < 1280 && p.Y is >= 0 and < 720;

    /// <summary>
    /// The first two widths are exact halves and go to the even neighbour, one down and one up.
    /// 1280.4 is no half and goes to the nearest whole number.
    /// </summary>
    [Theory]
    [InlineData(1080.5, 1080)]
    [InlineData(1081.5, 1082)]
    [InlineData(1280.4, 1280)]
    public void The_view_width_rounds_halves_to_even(double width, int rounded) => Assert.Equal(rounded, QRVScreen.RoundViewWidth(width));

    [Fact]
    public void The_bootstrap_wires_the_overlay_navigation_and_gateway_into_the_other_parts()
    {
        try
        {
            StartupBootstrap.Install();
            Assert.IsType<LoadingService>(CoreServices.Loading);
            Assert.False(CoreServices.Connection.IsConnected);
            // Each pair of lines writes through one static and reads through another, which proves
            // that both lead to the same state after the install.
            QRVHandle_0.sceneGateway.RefreshByPatchOption("Store:#hide");
            Assert.True(CoreServices.SceneGateway.IsHiddenScene(pConst.Move.Store));
            QRVHandle_0.currentScene = pConst.Move.MyBag;
            Assert.Equal(pConst.Move.MyBag, UiServices.Navigation.currentScene);
            Loading_0.ShowLoading(this);
            Assert.True(UiServices.Loading.IsLoading);
            UiServices.Loading.Reset();
            Assert.Equal(0, Loading_0.CallerCount);

            // Operator notices show on the UI framework's toast layer, not on a second one.
            QRVManager.HandleNotice("333$공지", 1);
            Assert.True(UiServices.Toasts.BigToastEnable);
            Assert.False(Loading_0.BigToastEnable);
        }
        finally
        {
            // Runs even when an assert throws, because the installed services are static and would
            // otherwise reach the tests that follow.
            TestServices.Reset();
            DataStoreServices.Current = new RecordingDataStoreServices();
        }
    }
}
