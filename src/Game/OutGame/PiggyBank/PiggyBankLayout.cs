/*
 * Ties a scene name to a builder and wires the components that run the scene. Build puts the
 * scene, its state controller and the popup list in place, then hands the widgets it makes to
 * PiggyBankContents, which shares the scene's piggyBank state object. After that, control runs
 * through clips: the controller plays a clip by name, the clip's event reaches
 * PiggyBankAnimationEnd on the bank, and that calls back into the scene, which picks the next
 * state. Clip names here must therefore match PiggyBankStateController.ClipsOf. The helpers below
 * make clips, animators, boxes and the generated bank picture.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.PiggyBank;

/// <summary>
/// Builds the piggy-bank scene in code at 1280 x 720: the cover, background and bank with their clips
/// under the names the state controller plays, the wallet, the saving with its slider and minimum
/// mark, the reset countdown, and the break, rules and close buttons.
/// </summary>
public static class PiggyBankLayout
{
    /// <summary>
    /// Sets the track's width, places the start and full markers, and is passed on as
    /// c.sliderWidth, so positions along the track use one scale.
    /// </summary>
    public const float SliderWidth = 640;
    public const string BreakText = "저금통 깨기", NoticeText = "저금통 안내", CloseText = "닫기";

    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Color Ink = ChannelSprites.Hex("FFF6DC");
    private static readonly Color Gold = ChannelSprites.Hex("FFD36A");

    /// <summary>
    /// PlaceholderScenes.RegisterMissing skips names already registered, so running this first
    /// keeps a placeholder from being added for "PiggyBank". The popup templates are registered
    /// here too, ahead of any popup the scene opens.
    /// </summary>
    public static void Register()
    {
        PiggyBankPopupList.RegisterTemplates();
        SceneManager.Register(PiggyBankScene.SceneName, _ => Build());
    }

    public static void Build()
    {
        var root = OutGameLayout.Root(PiggyBankScene.SceneName);
        var content = OutGameTopLayout.Content(root, PiggyBankScene.SceneName);
        root.AddComponent<PiggyBankUIData>();
        var scene = root.AddComponent<PiggyBankScene>();
        var state = root.AddComponent<PiggyBankStateController>();
        scene.stateController = state;

        var bg = OutGameLayout.Fill("Background", content, ChannelSprites.Hex("3A1F2C"));
        // The show-up lifts the alpha from 0.4 to 1; the idle tween runs from 1 to 1, so it
        // changes nothing visible and only holds full opacity.
        state.bgAnimator = Animate(bg, Clip("Background_showup", 0.6f, "", AnimatedProperty.Alpha, 0.4f, 1f), Clip("Background_idle", 2f, "", AnimatedProperty.Alpha, 1f, 1f, loop: true));
        OutGameTopLayout.Add(content, "저금통");

        var bank = UiBuild.Centered("Bank", content.Transform, new Vector2(-300, 10), new Vector2(300, 260));
        var body = UiBuild.Img(UiBuild.Stretched("Body", bank.Transform), PiggySprite(), raycast: false);
        body.RaycastTarget = false;
        // Sits on the same object as the bank's animator, whose clips are the ones that carry
        // events. The scene's handlers are bound here; without them a finished clip would leave
        // the state where it is.
        var end = bank.AddComponent<PiggyBankAnimationEnd>();
        end.animationEndEvent = scene.OnAnimationEnd;
        end.piggyBankIdleEvent = scene.OnAnimationIdle;
        // The show-up and both breaks raise the same end event, and the scene tells them apart by
        // the current state: after SHOWUP it picks an idle, after a break it opens the result
        // popup. The idles differ only in how far they swell, 1.02, 1.05 or 1.08, for a bank below
        // the minimum, breakable or full.
        state.piggyBankAnimator = Animate(bank,
            Clip("piggybank_showup", 0.8f, "", AnimatedProperty.Scale, 0.6f, 1f, end: PiggyBankAnimationEnd.EndEvent),
            Idle("piggybank_idle", 1.02f), Idle("piggybank_idle_2000", 1.05f), Idle("piggybank_idle_3000", 1.08f),
            Clip("piggybank_break_2000", 1.0f, "", AnimatedProperty.Rotation, 0, 12, end: PiggyBankAnimationEnd.EndEvent),
            Clip("piggybank_break_3000", 1.2f, "", AnimatedProperty.Rotation, 0, 20, end: PiggyBankAnimationEnd.EndEvent));

        // Same centre as the bank and 20 units larger each way, so it reaches 10 units past every
        // edge. The state controller destroys it on IDLE and deactivates it on IDLE_MID and
        // IDLE_MAX, so do not count on it after the show-up.
        var cover = UiBuild.Centered("Cover", content.Transform, new Vector2(-300, 10), new Vector2(320, 280));
        UiBuild.Img(cover, OutGameSprites.Box("piggy_cover", "2A1420", "D6A326"), sliced: true);
        OutGameLayout.Label(cover, "Text", "?", Vector2.Zero, 96, Gold, 200);
        state.beforeAnimator = Animate(cover,
            Clip("Before_showup_loop", 1.2f, "", AnimatedProperty.Scale, 1f, 1.03f, loop: true),
            Clip("Before_showup", 0.6f, "", AnimatedProperty.Alpha, 1f, 0f));

        var c = content.AddComponent<PiggyBankContents>();
        scene.contents = c;
        // The same object, not a copy: what the scene reads from the view answer is what the
        // contents see.
        c.piggyBank = scene.piggyBank;
        c.sliderWidth = SliderWidth;
        c.moneyText = Labelled(content, "Money", "보유 머니", new Vector2(280, 180), c.OnClickPiggyBankMoney);
        // No caption, because the icon added next takes its place: the box spans x 130 to 430 and
        // the icon 130 to 170.
        c.diaText = Labelled(content, "Wallet", "", new Vector2(280, 120), c.OnClickPiggyDia);
        c.diaImage = UiBuild.Img(UiBuild.Centered("WalletIcon", content.Transform, new Vector2(150, 120), new Vector2(40, 40)), PiggyBankUIData.Sprite("icon_dia_top"));
        OutGameLayout.Label(content, "SavedLabel", "모인 머니", new Vector2(280, 50), 24, Gold, 300);
        c.piggyPointText = OutGameLayout.Label(content, "Saved", "0", new Vector2(280, 10), 40, Ink, 420);

        c.resetRemainUI = UiBuild.Centered("ResetRemain", content.Transform, new Vector2(280, -45), new Vector2(300, 44));
        UiBuild.Img(c.resetRemainUI, OutGameSprites.Box("reset", "7A2038", "F59AB8"), sliced: true);
        c.resetRemainText = UiBuild.Label(UiBuild.Stretched("Text", c.resetRemainUI.Transform), "", 22, Color.White);
        // Starts hidden; it has to be switched on through c.resetRemainUI.
        c.resetRemainUI.SetActive(false);

        // This button and the disabled one below occupy the same spot and both start inactive, so
        // at most one should be active at a time.
        c.breakBtn = BreakButton(content, "Break", true, c.OnClickBtnBreak, out c.breakDiaImage, out c.breakAssetText);
        c.breakBtnDisable = BreakButton(content, "BreakDisable", false, c.OnClickBtnBreak, out c.breakDisableDiaImage, out c.breakDiableAssetText);

        var slider = UiBuild.Centered("Slider", content.Transform, new Vector2(0, -215), new Vector2(SliderWidth, 26));
        UiBuild.Img(slider, PopupSprites.White(), Color.Black.WithAlpha(0.55f));
        var fill = UiBuild.Img(UiBuild.Stretched("Fill", slider.Transform), PopupSprites.White(), ChannelSprites.Hex("F59AB8"));
        // A filled image shows a fraction of itself, so progress is set without resizing the bar,
        // which stays stretched over the whole track.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        c.piggyPointSlider = fill;
        c.piggyPointSliderText = OutGameLayout.Label(slider, "Percent", "0", Vector2.Zero, 20, Color.White, 120);
        // The sign is a label of its own, so the "Percent" text takes digits only.
        OutGameLayout.Label(slider, "PercentSign", "%", new Vector2(26, 0), 18, Color.White, 30);
        c.piggyPointSliderOneImage = UiBuild.Centered("Start", slider.Transform, new Vector2(-SliderWidth / 2, 0), new Vector2(10, 34));
        UiBuild.Img(c.piggyPointSliderOneImage, PopupSprites.White(), Gold);
        // Centred at 320 + 40 = 360 and 70 wide, it begins at 325, just 5 units past the track's
        // end.
        c.piggyPointSliderMaxImage = UiBuild.Centered("Full", slider.Transform, new Vector2(SliderWidth / 2 + 40, 0), new Vector2(70, 34));
        UiBuild.Img(c.piggyPointSliderMaxImage, OutGameSprites.Box("full", "D0342C", "FFD36A"), sliced: true);
        UiBuild.Label(UiBuild.Stretched("Text", c.piggyPointSliderMaxImage.Transform), "MAX", 18, Color.White);
        // Starts at the middle of the track and is moved through c.piggyPointOpenSlider. Its x is
        // measured from the track's centre, so a quarter of the way along is -320 + 160 = -160.
        var mark = UiBuild.Centered("OpenMark", slider.Transform, Vector2.Zero, new Vector2(6, 40));
        UiBuild.Img(mark, PopupSprites.White(), ChannelSprites.Hex("3FB7E8"));
        OutGameLayout.Label(mark, "Text", "깨기 가능", new Vector2(0, 32), 16, ChannelSprites.Hex("A8E6FA"), 100);
        c.piggyPointOpenSlider = mark.RectTransform;
        c.piggyPointMaxText = OutGameLayout.Label(content, "Max", "", new Vector2(SliderWidth / 2 - 60, -250), 18, Ink, 220);

        OutGameLayout.Button(content, "Notice", NoticeText, new Vector2(500, 240), new Vector2(170, 52), c.OnClickNotice);
        OutGameLayout.Button(content, "BreakNotice", "?", new Vector2(370, 240), new Vector2(52, 52), c.OnClickBtnBreakNotice);
        OutGameLayout.Button(content, "Close", CloseText, new Vector2(-540, -240), new Vector2(140, 52), c.OnClickPiggyClose);

        // The scene reaches the list through PiggyBankPopupList.Instance and skips a popup when
        // that is null. The result popup's button is what reloads the scene after a break, so the
        // list must exist by then.
        var popups = PopupManager.Create();
        popups.SceneObject.AddComponent<PiggyBankPopupList>();
    }

    /// <summary>
    /// Makes a box that is clickable over its whole area and returns only the value text, which
    /// starts empty. An empty caption adds no label.
    /// </summary>
    private static Text Labelled(SceneObject parent, string name, string caption, Vector2 position, Action onClick)
    {
        var box = OutGameLayout.Rect(name, parent, Center, Center, new Vector2(300, 48), position);
        UiBuild.Img(box, OutGameSprites.Box("amount", "000000", "6B5A2A"), sliced: true, raycast: true);
        box.AddComponent<Button>().OnClick.AddListener(onClick);
        if (caption.Length > 0) OutGameLayout.Label(box, "Caption", caption, new Vector2(-90, 0), 18, Gold, 100);
        var t = OutGameLayout.Label(box, "Text", "", new Vector2(40, 0), 24, Ink, 200);
        t.Alignment = TextAnchor.MiddleRight;
        return t;
    }

    /// <summary>
    /// Hands back the icon without a sprite and the price without text, for the caller to keep and
    /// fill later. The object is returned inactive.
    /// </summary>
    private static SceneObject BreakButton(SceneObject parent, string name, bool enabled, Action onClick, out Image? icon, out Text? price)
    {
        var b = OutGameLayout.Button(parent, name, BreakText, new Vector2(280, -120), new Vector2(300, 70), onClick);
        if (b.SceneObject.GetComponent<Image>() is { } face) face.Color = enabled ? ChannelSprites.Hex("D0342C") : new Color(0.35f, 0.32f, 0.33f, 1);
        b.Interactable = enabled;
        // Moves the caption 40 units left to make room for the price icon at 80 and the price at
        // 118.
        if (b.SceneObject.Transform.Find("Text")?.SceneObject.RectTransform is { } label) label.AnchoredPosition = new Vector2(-40, 0);
        icon = UiBuild.Img(UiBuild.Centered("PriceIcon", b.SceneObject.Transform, new Vector2(80, 0), new Vector2(34, 34)), null);
        price = UiBuild.Label(UiBuild.Centered("Price", b.SceneObject.Transform, new Vector2(118, 0), new Vector2(50, 40)), "", 26, Color.White);
        b.SceneObject.SetActive(false);
        return b.SceneObject;
    }

    /// <summary>
    /// One tween from time 0 over the whole length. With an end name, the event is placed at that
    /// same length: "piggybank_showup" lasts 0.8 s and raises its event at 0.8. A null end adds no
    /// event, as for the cover and background.
    /// </summary>
    private static AnimationClip Clip(string name, float length, string path, AnimatedProperty property, float from, float to, bool loop = false, string? end = null)
    {
        var clip = new AnimationClip(name, loop ? WrapMode.Loop : WrapMode.Once).AddTween(path, property, 0, length, from, to, Ease.OutQuad);
        if (end != null) clip.AddEvent(length, end);
        return clip;
    }

    /// <summary>A breathing loop that tells each round's end.</summary>
    private static AnimationClip Idle(string name, float scale) =>
        new AnimationClip(name, WrapMode.Loop)
            .AddTween("", AnimatedProperty.Scale, 0, 0.75f, 1f, scale, Ease.InOutQuad)
            .AddTween("", AnimatedProperty.Scale, 0.75f, 0.75f, scale, 1f, Ease.InOutQuad)
            .AddEvent(1.5f, PiggyBankAnimationEnd.IdleEvent);

    /// <summary>
    /// Each state takes its clip's name, so Play finds it by the string used in ClipsOf; keep names
    /// unique within one animator. The loop flag is read from the clip's wrap mode, so the two
    /// agree.
    /// </summary>
    private static Animator Animate(SceneObject o, params AnimationClip[] clips)
    {
        var controller = new AnimatorController();
        foreach (var clip in clips) controller.AddState(clip.Name, clip, loop: clip.WrapMode == WrapMode.Loop);
        var animator = o.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    /// <summary>
    /// Filled by the first PiggySprite call and kept, so rebuilding the scene, as after a break,
    /// does not paint again.
    /// </summary>
    [ProcessLong("generated art, the same in every run")]
    private static Sprite? s_piggy;

    /// <summary>Our pink bank: a round body, an ear, a snout, a slot on top and four legs.</summary>
    public static Sprite PiggySprite() => s_piggy ??= new Sprite("ui/piggybank/piggy", new Texture("ui/piggybank/piggy", PaintPiggy()), null, default);

    /// <summary>
    /// The canvas matches the bank's 300 x 260 rectangle. Order matters, as later shapes cover
    /// earlier ones: the legs come first so the body hides their tops, and the nostrils come after
    /// the snout.
    /// </summary>
    private static ImageData PaintPiggy()
    {
        var img = new ImageData(300, 260);
        var p = new Painter(img);
        var pink = ChannelSprites.Hex("F59AB8");
        var dark = ChannelSprites.Hex("B04A70");
        foreach (var x in new[] { 80f, 125f, 175f, 220f }) p.FillRoundedRect(x - 14, 190, 28, 50, 8, dark);
        p.FillEllipse(150, 140, 120, 90, pink);
        p.FillPolygon([new(95, 62), new(120, 20), new(140, 66)], dark);
        p.FillEllipse(262, 140, 26, 30, dark);
        p.FillCircle(254, 132, 5, pink);
        p.FillCircle(254, 150, 5, pink);
        p.FillCircle(200, 110, 8, ChannelSprites.Hex("3A1F2C"));
        p.FillRoundedRect(120, 56, 70, 10, 4, ChannelSprites.Hex("3A1F2C"));
        return img;
    }
}
