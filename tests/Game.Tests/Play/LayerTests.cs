/*
 * Tests how InGameLayerManager handles popups opened by the table's layers, and how the turn
 * highlight animates. Small private layers differ in whether they want a dark backdrop and whether
 * they take the back key. Opening or closing a popup through a layer updates the manager's count
 * for it and moves one shared dark and one shared clear backdrop between the layers' anchors. The
 * manager then decides from this state whether a tap is blocked and where the back key goes.
 */
using Matgo.Engine;
using Matgo.Game;
using Xunit;

namespace Matgo.Tests.Game.Play;

public sealed class LayerTests : TableTest
{
    private sealed class ProfileLayer : InGameLayer<ProfileLayer>
    {
        public int backKeys;
        public override eINGAME_LAYER GetLayerType() => eINGAME_LAYER.PROFILE;
        public override bool NeedDarkBG() => true;
        public override bool OnClickBackKey() { backKeys++; return true; }
    }

    private sealed class OptionLayer : InGameLayer<OptionLayer>
    {
        public int backKeys;
        public override eINGAME_LAYER GetLayerType() => eINGAME_LAYER.OPTION;
        public override bool NeedDarkBG() => false;
        public override bool OnClickBackKey() { backKeys++; return true; }
    }

    /// <summary>
    /// Leaves OnClickBackKey to the base class, unlike the other two, to cover a back key that the
    /// layer does not handle itself.
    /// </summary>
    private sealed class ChattingLayer : InGameLayer<ChattingLayer>
    {
        public override eINGAME_LAYER GetLayerType() => eINGAME_LAYER.CHATTING;
        public override bool NeedDarkBG() => true;
    }

    private InGameLayerManager Manager => Scene.layerManager;

    /// <summary>
    /// The anchor has to be set before a popup opens, because the manager parents its backdrops to
    /// layerBG.
    /// </summary>
    private static T Layer<T>() where T : InGameLayerBase, new()
    {
        var o = new SceneObject(typeof(T).Name, ui: true);
        var layer = o.AddComponent<T>();
        layer.layerBG = new SceneObject("Anchor", ui: true);
        layer.layerBG.Transform.SetParent(o.Transform, false);
        return layer;
    }

    /// <summary>
    /// The prefab is a function that builds the popup under the parent it is given, so no object
    /// exists until the layer opens it.
    /// </summary>
    private static InGameLayerBase.InGamePopupPrefab Popup() => new() { prefab = parent =>
    {
        var p = new SceneObject("Popup", ui: true);
        p.Transform.SetParent(parent, false);
        return p;
    } };

    public LayerTests()
    {
        Manager.blackBG = new SceneObject("Dark", ui: true);
        Manager.transparentBG = new SceneObject("Clear", ui: true);
    }

    [Fact]
    public void Dark_and_clear_backdrops_sit_under_the_highest_popups_and_the_back_key_goes_to_the_top()
    {
        var profile = Layer<ProfileLayer>();
        var options = Layer<OptionLayer>();
        var a = Popup();
        var b = Popup();
        profile.OpenPrefab(a);
        // Opening the same popup again must not raise the count to 2.
        profile.OpenPrefab(a);
        options.OpenPrefab(b);
        Assert.Equal(1, Manager.GetLayerItem(eINGAME_LAYER.PROFILE).count);
        Assert.Equal((eINGAME_LAYER.PROFILE, eINGAME_LAYER.OPTION), (Manager.lastBlackBG, Manager.lastTransparentBG));
        Assert.Same(profile.layerBG!.Transform, Manager.blackBG!.Transform.Parent);
        Assert.Same(options.layerBG!.Transform, Manager.transparentBG!.Transform.Parent);
        Assert.True(Manager.CanNotClick(eINGAME_LAYER.MYHAND));
        // OPTION lies above the dark backdrop under PROFILE, so its taps go through while those on
        // the hand are stopped.
        Assert.False(Manager.CanNotClick(eINGAME_LAYER.OPTION));
        Assert.True(Manager.OnClickBackKey());
        Assert.Equal((0, 1), (profile.backKeys, options.backKeys));

        profile.ClosePrefab(a);
        // A second close must not take the count below 0.
        profile.ClosePrefab(a);
        Assert.Equal(0, Manager.GetLayerItem(eINGAME_LAYER.PROFILE).count);
        Assert.False(Manager.blackBG.ActiveSelf);
        Assert.True(Manager.CanNotClick(eINGAME_LAYER.MYHAND));
        // The block outlasts the closed popup until the next frame. It then lifts although the
        // OPTION popup is still open, as a clear backdrop alone does not stop taps on the hand.
        Frame();
        Assert.False(Manager.CanNotClick(eINGAME_LAYER.MYHAND));
        // Closing hides the popup's object and keeps it alive.
        Assert.True(a.instance!.IsAlive && !a.instance.ActiveSelf);
    }

    [Fact]
    public void The_programs_popups_stop_table_taps_and_the_dark_backdrop_tints_the_letterbox()
    {
        var ui = (UiStateStandIn)Matgo.Core.CoreServices.Ui;
        Assert.False(Manager.CanNotClick(eINGAME_LAYER.MYHAND));
        ui.IsPopupOrLoadingOpen = true;
        Assert.True(Manager.CanNotClick(eINGAME_LAYER.SEASONRACENOTI));
        ui.IsPopupOrLoadingOpen = false;

        var profile = Layer<ProfileLayer>();
        var options = Layer<OptionLayer>();
        var a = Popup();
        // This popup asks for no dark backdrop, so it must add no tint call; the two calls
        // expected below come from opening and closing the profile popup.
        options.OpenPrefab(Popup());
        profile.OpenPrefab(a);
        profile.ClosePrefab(a);
        Assert.Equal(new[] { "SetLPBGImageBlackTint(True)", "SetLPBGImageBlackTint(False)" }, ui.Calls);
    }

    [Fact]
    public void Popups_of_the_table_layers_count_but_place_no_backdrop_and_an_untaken_back_key_blocks_the_exit()
    {
        Hand.layerBG = new SceneObject("HandAnchor", ui: true);
        Hand.OpenPrefab(Popup());
        Assert.Equal(1, Manager.GetLayerItem(eINGAME_LAYER.MYHAND).count);
        // The hand's popup is counted for its layer but does not make HasPopup true.
        Assert.False(Manager.HasPopup());

        var chat = Layer<ChattingLayer>();
        chat.OpenPrefab(Popup());
        // The chat popup neither closes nor lets the key through to the exit button.
        Scene.OnClickBackKey();
        Assert.DoesNotContain("OnExitClicked", UI.Calls);
        Assert.True(Manager.HasPopup(eINGAME_LAYER.CHATTING));

        Manager.IsPopupOrLoadingOpen = () => true;
        Assert.True(Manager.CanNotClick(eINGAME_LAYER.SEASONRACENOTI));
    }

    [Fact]
    public void The_turn_highlight_grows_from_160_units_shorter_and_fades_each_time_it_is_enabled()
    {
        var o = new SceneObject("Highlight", ui: true);
        // Kept inactive while the image and layout are assigned, because the animation starts on
        // enabling and needs both.
        o.SetActive(false);
        var h = o.AddComponent<MyTurnHighlight>();
        h.image = o.AddComponent<Image>();
        h.horizontalLayout = new MyTurnHighlight.Layout(new System.Numerics.Vector2(800, 200), new System.Numerics.Vector2(0, -250));
        o.SetActive(true);
        var rt = (RectTransform)o.Transform;
        // The start height is 200 - 160 = 40; the width is full from the beginning.
        Assert.Equal(new System.Numerics.Vector2(800, 40), rt.SizeDelta);
        Assert.Equal(new System.Numerics.Vector2(0, -250), rt.AnchoredPosition);
        Run(0.7f);
        Assert.Equal(new System.Numerics.Vector2(800, 200), rt.SizeDelta);
        Assert.Equal(0f, h.image.Alpha, 3);
        o.SetActive(false);
        o.SetActive(true);
        Run(0.1f);
        // A height between the two ends shows that enabling restarted the growth; otherwise it
        // would still be 200.
        Assert.InRange(rt.SizeDelta.Y, 41, 199);
    }

    [Fact]
    public void Without_popups_the_back_key_acts_as_the_exit_button()
    {
        Scene.OnClickBackKey();
        Assert.Contains("OnExitClicked", UI.Calls);
    }
}
