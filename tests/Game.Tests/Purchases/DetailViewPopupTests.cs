/*
 * Builds the two goods detail popups by hand from scene objects and checks what they derive from
 * their texts. The profile popup is wired to a preview layer whose single entry is a recording
 * double, so the tests can read the exact sequence of effect calls. SetPopup must come before the
 * object is activated, because activation starts the preview from those texts. The picture popup
 * needs no layer and is checked through the visibility of its labels.
 */
using Matgo.Engine;
using Matgo.Game;
using Matgo.Tests.Game.Ui;
using Xunit;

namespace Matgo.Tests.Game.Purchases;

/// <summary>The goods detail popups: the profile effect's sample frame and address checks, and the detail picture's labels.</summary>
[Collection(UiCollection.Name)]
public sealed class DetailViewPopupTests : UiTestBase
{
    /// <summary>
    /// Records the start, the motion changes and the end of the preview. The methods left empty are
    /// part of the interface but not of the expected sequence, so calls to them do not disturb the
    /// comparison.
    /// </summary>
    private sealed class Preview : Behaviour, IStoreDetailPlayUIItem
    {
        public readonly List<string> Calls = new();
        public void InitUI(string effCode) => Calls.Add("init " + effCode);
        public void ResetUI() { }
        public void PlayEffect() { }
        public void ChangePlayEffectMotion(eSTORE_DETAIL_PLAY_MOTION_TYPE motion) => Calls.Add("motion " + motion);
        public void OnCompleteOpenUITween() { }
        public void OnCompleteCloseUITween() => Calls.Add("closed");
    }

    /// <summary>
    /// Assembles the popup with its object inactive, so it does not start before its fields are
    /// wired and its texts are set. The tests decide when, or whether, to activate it.
    /// </summary>
    private static (DetailViewProfileUIPopup Popup, Preview Preview) ProfilePopup()
    {
        var layer = new SceneObject("Layer", ui: true).AddComponent<StoreDetailPlayLayer>();
        var obj = new SceneObject("Preview", ui: true);
        obj.Transform.SetParent(layer.Transform, false);
        var preview = obj.AddComponent<Preview>();
        obj.AddComponent<CanvasGroup>();
        obj.SetActive(false);
        // The popup finds the preview through this entry, by the type PROFILE_ITEM; under another
        // type the recorder would see no calls.
        layer.uiList.Add(new StoreDetailPlayUI { type = eSTORE_DETAIL_PLAY_TYPE.PROFILE_ITEM, uiObj = obj });
        var o = new SceneObject("DetailViewProfileUIPopup", ui: true);
        o.SetActive(false);
        var popup = o.AddComponent<DetailViewProfileUIPopup>();
        popup.frameBuilder = o.AddComponent<FrameBuilder>();
        popup.profileDetailButtonsSet = new SceneObject("Buttons", ui: true);
        popup.profileDetailButtonsSet.SetActive(false);
        popup.storeDetailPlayLayer = layer;
        return (popup, preview);
    }

    /// <summary>
    /// The fifth text is the design. Both outlined values map to purple, and any other value
    /// listed, the empty one included, to sky.
    /// </summary>
    [Theory]
    [InlineData("OUTLINE_EFFECT", "purple")]
    [InlineData("OUTLINE", "purple")]
    [InlineData("NORMAL", "sky")]
    [InlineData("IMAGE", "sky")]
    [InlineData("", "sky")]
    public void The_sample_frame_is_purple_for_the_outlined_looks_and_sky_for_the_others(string design, string look)
    {
        var (popup, _) = ProfilePopup();
        popup.SetPopup(null, ["res://prof_star", "별빛 효과", "설명", "", design]);
        // The object is still inactive here, so the sample frame comes from SetPopup itself and
        // does not wait for the popup to start.
        var frame = popup.frameBuilder!.frameInfo!;
        var step = Assert.Single(frame.frames);
        Assert.Equal(("default", 2, look), (frame.frameType, step.frameNo, step.frameDesign));
        Assert.Empty(frame.nextFrames);
    }

    [Theory]
    [InlineData("", "SDP001")]
    [InlineData("prof_star", "SDP002")]
    [InlineData("http://prof_star", "SDP002")]
    [InlineData("res://eff_gold", "SDP003")]
    public void An_effect_address_that_is_empty_not_of_the_res_scheme_or_no_profile_effect_leaves_with_its_code(string address, string code)
    {
        var (popup, preview) = ProfilePopup();
        popup.SetPopup(null, [address, "이름", "", "", "NORMAL"]);
        // SetPopup accepts the bad address; the error comes when the preview is opened. The empty
        // call list shows that the check runs before the preview is touched.
        Assert.Equal(code, Assert.Throws<QTLAssertException>(popup.OpenDetailPlayUI).ErrorCode);
        Assert.Empty(preview.Calls);
    }

    [Fact]
    public void The_profile_effect_plays_in_the_preview_layer_its_motions_switch_and_closing_ends_the_preview_and_frame()
    {
        var (popup, preview) = ProfilePopup();
        popup.SetPopup(null, ["res://prof_star", "별빛 효과", "설명 한 줄", "둘째 줄", "OUTLINE"]);
        // Activation and one frame are what start the preview; the test does not call
        // OpenDetailPlayUI itself. The buttons, built hidden, appear with it.
        popup.SceneObject.SetActive(true);
        Frame();
        Assert.True(popup.profileDetailButtonsSet!.ActiveSelf);
        popup.OBB_OnClickProfileFeverMotionButton();
        popup.OBB_OnClickProfileGreetingMotionButton();
        EngineObject.Destroy(popup.SceneObject);
        Frame();
        Assert.Equal(["init prof_star", "motion MOTION_3", "motion MOTION_1", "closed"], preview.Calls);
        Assert.False(popup.frameBuilder!.HasFrameInfo);
    }

    [Fact]
    public void Empty_description_texts_hide_their_labels_in_the_detail_picture_popup()
    {
        var o = new SceneObject("DetailViewTemplatePopup", ui: true);
        var popup = o.AddComponent<DetailViewTemplatePopup>();
        Text Label(string name)
        {
            var l = new SceneObject(name, ui: true);
            l.Transform.SetParent(o.Transform, false);
            return l.AddComponent<Text>();
        }
        (popup.labelName, popup.labelDescr_0, popup.labelDescr_1) = (Label("Name"), Label("Descr0"), Label("Descr1"));
        // The first text fills none of the three labels; the name and the two description lines
        // follow it. The empty third text hides the first description while the second stays
        // visible.
        popup.SetPopup(null, ["", "황금 카드", "", "30일"]);
        Assert.Equal((true, false, true), (popup.labelName.SceneObject.ActiveSelf, popup.labelDescr_0.SceneObject.ActiveSelf, popup.labelDescr_1.SceneObject.ActiveSelf));
        Assert.Equal(("황금 카드", "30일"), (popup.labelName.Value, popup.labelDescr_1.Value));
        // Assigning the text later must show the label again, so visibility follows the current
        // text and is not settled once in SetPopup.
        popup.detailDescr_0 = "설명";
        Assert.True(popup.labelDescr_0.SceneObject.ActiveSelf);
    }
}
