/*
 * Checks how the layout adapts to screen shape and platform. A UIRatio root works out portrait or
 * landscape and holds the enabled platforms, and components on other objects pick the entry of
 * their list that fits. The tests build that root first, fill a component while its object is
 * inactive, then activate it and read the result. Canvas rules, key preparation and the fitting of
 * a raw image are checked by direct calls.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Xunit;

namespace Matgo.Tests.Game.Ui;

[Collection(UiCollection.Name)]
public sealed class RatioTests : UiTestBase
{
    public RatioTests() : base(withManager: false) { }

    [Theory]
    [InlineData(1080, 1920, eRATIO.RATIO_9_16)]
    [InlineData(1920, 1080, eRATIO.RATIO_16_9)]
    [InlineData(1080, 1080, eRATIO.RATIO_16_9)]
    public void The_root_tells_portrait_from_landscape(int w, int h, eRATIO expected)
    {
        Host.SetScreenSize(w, h);
        // The screen size has to be set before the root is added, since the ratio is read straight
        // afterwards. A square screen counts as landscape.
        Assert.Equal(expected, new SceneObject("Cam").AddComponent<UIRatio>().ratio);
    }

    [Theory]
    [InlineData(2400, 1080, 1f, 1f)]
    [InlineData(2560, 1080, 1f, 0f)]
    [InlineData(1440, 1080, 0f, 1f)]
    public void The_default_and_wide_canvases_choose_their_match(int w, int h, float defaultMatch, float wideMatch)
    {
        // The three screens have ratios of about 2.22, 2.37 and 1.33. The default canvas has a
        // reference ratio of 1.78 and matches 1 for the wider screens and 0 for the narrower. The
        // wide canvas, at 2.33, does the reverse: only 2.37 gives 0.
        float a = w / (float)h;
        Assert.Equal((new Vector2(1280, 720), defaultMatch), UIRatioCanvas.Rule(eRATIO.RATIO_16_9, a));
        Assert.Equal((new Vector2(1680, 720), wideMatch), UIRatioCanvasWide.WideRule(eRATIO.RATIO_16_9, a));
    }

    [Theory]
    [InlineData(eSTORE_TYPE.QUILN_STORE, true, 1f)]
    [InlineData(eSTORE_TYPE.GOOGLE_PLAY, false, 3f)]
    [InlineData(eSTORE_TYPE.APPLE_STORE, false, 2f)]
    public void A_value_component_applies_the_value_of_its_pair_or_the_mobile_landscape_one(eSTORE_TYPE store, bool pcEnabled, float expectedScale)
    {
        // The store decides between mobile and standalone, so it is set before the root exists. On
        // this portrait screen the PC store with its platform enabled takes 1, Google Play falls
        // back to the mobile landscape value 3, and the Apple store takes the mobile portrait
        // value 2.
        QTL_Environment_0.Instance.storeType = store;
        Host.SetScreenSize(1080, 1920);
        var root = new SceneObject("Cam").AddComponent<UIRatio>();
        root.listPlatform.Add(new RatioPlatform { platform = eRATIO_PLATFORM.MOBILE, enabled = false });
        root.listPlatform.Add(new RatioPlatform { platform = eRATIO_PLATFORM.STANDALONE, enabled = pcEnabled });
        root.cRatio = root.ratio;
        var obj = new SceneObject("Widget");
        // Kept inactive while the list is filled, so that activation applies a complete list and
        // not an empty one.
        obj.SetActive(false);
        var scale = obj.AddComponent<UIRatioScale>();
        scale.listInfo.Add(new RatioScale { platform = eRATIO_PLATFORM.MOBILE, ratio = eRATIO.RATIO_16_9, scale = new Vector3(3) });
        scale.listInfo.Add(new RatioScale { platform = eRATIO_PLATFORM.MOBILE, ratio = eRATIO.RATIO_9_16, scale = new Vector3(2) });
        scale.listInfo.Add(new RatioScale { platform = eRATIO_PLATFORM.STANDALONE, ratio = eRATIO.RATIO_9_16, scale = new Vector3(1) });
        obj.SetActive(true);
        Assert.Equal(expectedScale, obj.Transform.LocalScale.X);
    }

    [Fact]
    public void The_active_component_shows_only_the_object_of_the_applied_value()
    {
        var root = new SceneObject("Cam").AddComponent<UIRatio>();
        root.listPlatform.Add(new RatioPlatform { platform = eRATIO_PLATFORM.STANDALONE, enabled = true });
        var (land, port) = (new SceneObject("Land"), new SceneObject("Port"));
        var host = new SceneObject("Switch");
        // The component sits on an object of its own, so hiding one of the two listed objects
        // can't switch the component off.
        host.SetActive(false);
        var active = host.AddComponent<UIRatioActive>();
        active.listInfo.Add(new RatioActive { platform = eRATIO_PLATFORM.STANDALONE, ratio = eRATIO.RATIO_16_9, obj = land });
        active.listInfo.Add(new RatioActive { platform = eRATIO_PLATFORM.STANDALONE, ratio = eRATIO.RATIO_9_16, obj = port });
        host.SetActive(true);
        Assert.Equal((true, false), (land.ActiveSelf, port.ActiveSelf));
    }

    [Fact]
    public void The_collider_component_takes_the_hit_area_of_the_pair_and_a_blank_value_switches_it_off()
    {
        QTL_Environment_0.Instance.storeType = eSTORE_TYPE.GOOGLE_PLAY;
        Host.SetScreenSize(1080, 1920);
        var root = new SceneObject("Cam").AddComponent<UIRatio>();
        root.listPlatform.Add(new RatioPlatform { platform = eRATIO_PLATFORM.MOBILE, enabled = true });
        root.cRatio = root.ratio;
        var obj = new SceneObject("Hit");
        obj.SetActive(false);
        // The collider is added before the ratio component that sets its size and enabled state.
        var box = obj.AddComponent<BoxCollider2D>();
        var ratio = obj.AddComponent<UIRatioCollider>();
        ratio.listInfo.Add(new RatioCollider { platform = eRATIO_PLATFORM.MOBILE, ratio = eRATIO.RATIO_9_16, size = new Vector3(40, 90, 0), enabled = true });
        obj.SetActive(true);
        Assert.Equal((new Vector2(40, 90), true), (box.Size, box.Enabled));

        // With no entry for the pair the collider gets a zero size and is disabled, so it does not
        // keep the previous hit area.
        ratio.listInfo.Clear();
        ratio.OnChangeRatio(eRATIO_PLATFORM.MOBILE, eRATIO.RATIO_9_16);
        Assert.Equal((Vector2.Zero, false), (box.Size, box.Enabled));
    }

    [Fact]
    public void Preparing_a_mobile_only_component_drops_the_pc_key()
    {
        var root = new SceneObject("Cam").AddComponent<UIRatio>();
        // The platforms must be prepared first, as InitRatio builds its keys from them. The
        // position component keeps only the two mobile keys and gets one value entry for each.
        root.InitPlatform();
        var pos = new SceneObject("W", ui: true).AddComponent<UIRatioPosition>();
        pos.InitRatio();
        Assert.Equal(new[] { "MOBILE/RATIO_16_9", "MOBILE/RATIO_9_16" }, pos.listRatio.Select(k => k.ToString()));
        Assert.Equal(2, pos.listInfo.Count);
    }

    [Fact]
    public void A_raw_image_shows_its_texture_one_texel_per_unit_centred()
    {
        var obj = new SceneObject("Raw", ui: true);
        obj.RectTransform!.SizeDelta = new Vector2(256, 512);
        var raw = obj.AddComponent<RawImage>();
        raw.Texture = new Texture("t", new ImageData(512, 512));
        obj.AddComponent<RawImageUvFitter>().FitUvRect();
        // The width shows 256 of 512 texels, which is 0.5, and centring leaves (1 - 0.5) / 2 =
        // 0.25 on the left. The height fits exactly, so it runs from 0 to 1.
        Assert.Equal(new Rect(0.25f, 0, 0.5f, 1), raw.UvRect);
    }
}
