/*
 * Registers the normal and the special roulette scene and assembles either one entirely in code.
 * Build creates the root with its scene and UI components, then lets one helper per area (wheel,
 * pans, mascots, buttons, result) create objects, attach the behaviours and wire their fields. The
 * finished parts are stored on the UI component, and at the end the one shared game object of the
 * scene is handed to the behaviours that need it. Until that hand-over their game field is null,
 * so helpers may call just those methods that do without it. Painted pictures are kept in a static
 * cache that outlives a single build.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.MiniGame;

/// <summary>
/// Builds the roulette in code at 1280 x 720, in its two looks: the six-slot wheel with its pointer on top (slot d's
/// middle under the pointer at 30 - 60·d degrees), the prize pans, the mascot, the start button with its price, the
/// dia-chance switch and tip, the countdown and the result.
/// </summary>
public static class VushiVushiBangBangLayout
{
    public const string Title = "부시부시 방방";
    public const float WheelRadius = 190;
    private static readonly Color Ink = ChannelSprites.Hex("FFF6DC");
    private static readonly Color Gold = ChannelSprites.Hex("FFD36A");

    /// <summary>
    /// Keyed by picture name and shared by both scenes, so a second build reuses the sprites
    /// instead of painting them again.
    /// </summary>
    [ProcessLong("generated art, the same in every run")]
    private static readonly ConcurrentDictionary<string, Sprite> s_art = new();

    /// <summary>
    /// Has to run before either scene is opened. The lambdas build when they are called, so
    /// registering creates no roulette objects yet.
    /// </summary>
    public static void Register()
    {
        MiniGamePopupList.RegisterTemplates();
        SceneManager.Register(VushiVushiBangBangScene.SceneName, _ => Build(special: false));
        SceneManager.Register(VushiVushiBangBangScene.SpecialSceneName, _ => Build(special: true));
    }

    /// <summary>Where slot d's middle stands on the unturned wheel: 60·d - 30 degrees from the top, the way a positive turn goes.</summary>
    public static float SlotAngle(int d) => 60 * d - 30;

    /// <summary>
    /// The flag changes the scene name, background colour, title and wheel colours; the layout and
    /// the wiring are the same for both looks.
    /// </summary>
    public static void Build(bool special)
    {
        var name = special ? VushiVushiBangBangScene.SpecialSceneName : VushiVushiBangBangScene.SceneName;
        var root = OutGameLayout.Root(name);
        var content = OutGameTopLayout.Content(root, name);
        root.AddComponent<MiniGameAudioClip>();
        var scene = root.AddComponent<VushiVushiBangBangScene>();
        var ui = root.AddComponent<VushiVushiBangBangUI>();
        // Scene and UI are linked both ways before any part is built, since the wheel and the
        // start button receive this same ui as their way back.
        scene.vushivushiUIManager = ui;
        ui.scene = scene;
        OutGameLayout.Fill("Background", content, ChannelSprites.Hex(special ? "3A1430" : "14304A"));
        ui.top = OutGameTopLayout.Add(content, special ? Title + " 스페셜" : Title);

        ui.roulette = Wheel(content, ui, special);
        ui.reward = Pans(content);
        // Needs the wheel finished, because the labels hang on its pan. Their list order is slot
        // order, which SetRewardText relies on when it writes prize row i to label i.
        ui.reward.wheelLabels.AddRange(SlotLabels(ui.roulette));
        ui.vushiController = Mascots(content);
        ui.button = Buttons(content, ui);
        ui.result = Result(content);
        // Shares the hub's x of -220 and lies 10 units below its middle, so the digits cover the
        // logo's place. It starts hidden and empty.
        ui.txtTimer = OutGameLayout.Label(content, "Timer", "", new Vector2(-220, 0), 110, Color.White, 200);
        ui.txtTimer.SceneObject.AddComponent<Outline>().EffectColor = Color.FromBytes(137, 39, 24);
        ui.txtTimer.SceneObject.SetActive(false);

        ui.pcDiaUIObj = UiBuild.Centered("PcDia", content.Transform, new Vector2(520, 220), new Vector2(180, 44));
        UiBuild.Img(ui.pcDiaUIObj, OutGameSprites.Box("bb_pcdia", "10243A", "3FB7E8"), sliced: true);
        OutGameLayout.Label(ui.pcDiaUIObj, "Caption", "다이아", new Vector2(-45, 0), 20, Ink, 80);
        ui.pcDiaCountText = OutGameLayout.Label(ui.pcDiaUIObj, "Count", "0", new Vector2(40, 0), 22, Gold, 90);
        ui.pcDiaUIObj.SetActive(false);

        (ui.game, ui.roulette.game, ui.reward.game, ui.button.game, ui.result.game) = (scene.bangBang, scene.bangBang, scene.bangBang, scene.bangBang, scene.bangBang);
        // These three kinds are found by search because they sit deeper in the tree than the parts
        // stored on ui. Passing true matters for the small mascot, which is already inactive here
        // and still needs its game.
        foreach (var pan in root.GetComponentsInChildren<VushiVushiBangBangRewardPan>(true)) pan.game = scene.bangBang;
        foreach (var vushi in root.GetComponentsInChildren<VushiVushiBangBangVushi>(true)) vushi.game = scene.bangBang;
        foreach (var start in root.GetComponentsInChildren<VushiVushiBangBangStartBtn>(true)) start.game = scene.bangBang;

        var popups = PopupManager.Create();
        scene.popupList = popups.SceneObject.AddComponent<MiniGamePopupList>();
    }

    /// <summary>
    /// Returns the cached sprite for the name, or paints and stores a new one. Size and paint
    /// action count only on the first request, so two different pictures must not share a name;
    /// that is why the special wheel has its own.
    /// </summary>
    private static Sprite Art(string name, int w, int h, Action<Painter> paint) => s_art.GetOrAdd(name, n =>
    {
        var img = new ImageData(w, h);
        paint(new Painter(img));
        return new Sprite("ui/roulette/" + n, new Texture("ui/roulette/" + n, img), null, default);
    });

    private static Sprite WheelSprite(bool special) => Art(special ? "wheel_special" : "wheel", 400, 400, p =>
    {
        var (a, b) = special ? (ChannelSprites.Hex("E0457B"), ChannelSprites.Hex("FFD36A")) : (ChannelSprites.Hex("3FB7E8"), ChannelSprites.Hex("FFF6DC"));
        // This disc is painted first and reaches 14 pixels beyond the sectors (198 against 184),
        // which leaves a dark rim around them.
        p.FillCircle(200, 200, 198, ChannelSprites.Hex("5A3A1A"));
        // Six sectors whose borders stand at multiples of 60 degrees from the top.
        for (var i = 0; i < 6; i++)
        {
            // A sector is a fan: the centre plus 13 points on the arc, 5 degrees apart. For i = 0
            // the arc runs from (200, 16) at the top to about (359, 108) at 60 degrees. The next
            // sector begins at the same angle, so no gap opens between them.
            var points = new List<Vector2> { new(200, 200) };
            for (var k = 0; k <= 12; k++)
            {
                var t = (i * 60 + k * 5) * MathF.PI / 180;
                points.Add(new Vector2(200 + 184 * MathF.Sin(t), 200 - 184 * MathF.Cos(t)));
            }
            // Two colours can alternate all the way round because the number of sectors is even:
            // the last one, i = 5, gets b and meets the first, which has a.
            p.FillPolygon(points.ToArray(), i % 2 == 0 ? a : b);
        }
        // Painted last, to cover the point where the six tips meet.
        p.FillCircle(200, 200, 40, ChannelSprites.Hex("5A3A1A"));
    });

    /// <summary>
    /// Glow, pan and pointer are siblings under the holder, and the roulette turns just the pan, so
    /// the light and the pointer stay still.
    /// </summary>
    private static VushiVushiBangBangRoulette Wheel(SceneObject content, VushiVushiBangBangUI ui, bool special)
    {
        var holder = UiBuild.Centered("Roulette", content.Transform, new Vector2(-220, 10), new Vector2(420, 420));
        var roulette = holder.AddComponent<VushiVushiBangBangRoulette>();
        roulette.vushivushiUIManager = ui;
        var glow = UiBuild.Centered("Light", holder.Transform, Vector2.Zero, new Vector2(440, 440));
        UiBuild.Img(glow, Art("glow", 220, 220, p => p.RadialGradient(110, 110, 109, ChannelSprites.Hex("FFEB3F"), ChannelSprites.Hex("FFEB3F").WithAlpha(0))));
        // The two clip names are a contract with the roulette: it plays LightClip when the wheel
        // starts and "Idle" when the result comes. Idle runs from 0.1 to 0.1, so it simply holds
        // the glow faint.
        roulette.aniRoulette = MiniGameClips.Animate(glow,
            MiniGameClips.Pulse(VushiVushiBangBangRoulette.LightClip, 0.4f, AnimatedProperty.Alpha, 0.1f, 0.8f),
            MiniGameClips.Clip("Idle", 0.1f, "", AnimatedProperty.Alpha, 0.1f, 0.1f));
        // Puts the glow at its faint level from the start; otherwise it would show at full
        // strength before the first spin.
        roulette.aniRoulette.Play("Idle");
        var pan = UiBuild.Centered("Pan", holder.Transform, Vector2.Zero, new Vector2(400, 400));
        UiBuild.Img(pan, WheelSprite(special));
        roulette.imgRoulettePan = pan;
        // At y 196 and 54 high it reaches down to 169, so its tip overlaps the coloured sectors,
        // which end at radius 184.
        var pointer = UiBuild.Centered("Pointer", holder.Transform, new Vector2(0, 196), new Vector2(44, 54));
        UiBuild.Img(pointer, Art("pointer", 44, 54, p => p.FillPolygon([new(2, 2), new(42, 2), new(22, 52)], ChannelSprites.Hex("D0342C"))));
        return roulette;
    }

    /// <summary>The wheel's slot labels, turning with it: the prize texts follow the rule.</summary>
    public static List<Text> SlotLabels(VushiVushiBangBangRoulette roulette)
    {
        var labels = new List<Text>();
        // The pan must have been set by Wheel already; a roulette without one fails here.
        var pan = roulette.imgRoulettePan!;
        for (var d = 1; d <= VushiVushiBangBangConst.SLOT_COUNT; d++)
        {
            // Sine and cosine need radians, while LocalRotation below takes degrees, hence the two
            // uses of SlotAngle.
            var phi = SlotAngle(d) * MathF.PI / 180;
            // A positive turn of the parent carries (0, r) to (-r·sin, r·cos): the label stands where that turn puts it.
            var label = OutGameLayout.Label(pan, "Slot" + d, "", new Vector2(-130 * MathF.Sin(phi), 130 * MathF.Cos(phi)), 24, ChannelSprites.Hex("4A2A12"), 140);
            // Turned by its own slot angle, a label reads upright once its slot is under the
            // pointer. Slot 2 stands at 90 degrees, at (-130, 0) on the left; turning the pan by
            // -90 brings it to the top with a total rotation of 0.
            label.SceneObject.Transform.LocalRotation = SlotAngle(d);
            label.SceneObject.AddComponent<Outline>().EffectColor = Color.White.WithAlpha(0.7f);
            labels.Add(label);
        }
        return labels;
    }

    /// <summary>
    /// Creates the prize table with one pan per slot. Texts stay empty until SetRewardTable runs,
    /// which needs the game.
    /// </summary>
    private static VushiVushiBangBangReward Pans(SceneObject content)
    {
        var box = UiBuild.Centered("Reward", content.Transform, new Vector2(330, 70), new Vector2(460, 300));
        var reward = box.AddComponent<VushiVushiBangBangReward>();
        reward.objRewardPanBack = UiBuild.Img(UiBuild.Stretched("Back", box.Transform), OutGameSprites.Box("bb_table", "FFFFFF", "FFD36A"), reward.sprMarbleRewardPanBack, sliced: true);
        reward.titleText = OutGameLayout.Label(box, "Title", "당첨금", new Vector2(0, 120), 26, Gold, 400);
        for (var i = 0; i < VushiVushiBangBangConst.SLOT_COUNT; i++)
        {
            // Three pans to a row, by remainder and whole-number division: i = 0 stands at (-145,
            // 40), i = 2 at (145, 40) and i = 4 in the second row at (0, -70).
            var at = new Vector2(-145 + i % 3 * 145, 40 - i / 3 * 110);
            var o = UiBuild.Centered("Pan" + i, box.Transform, at, new Vector2(135, 96));
            var pan = o.AddComponent<VushiVushiBangBangRewardPan>();
            // The win frame is made before the pan's face and is larger, 150 x 110 against 135 x
            // 96, so when lit it shows as a rim around the face.
            pan.imgReward = UiBuild.Centered("Win", o.Transform, Vector2.Zero, new Vector2(150, 110));
            UiBuild.Img(pan.imgReward, OutGameSprites.Box("bb_win", "FFEB3F", "D0342C"), sliced: true);
            pan.imgReward.SetActive(false);
            pan.imgPan = UiBuild.Img(UiBuild.Centered("Pan", o.Transform, Vector2.Zero, new Vector2(135, 96)), OutGameSprites.Box("bb_pan", "FFF6DC", "8A5A2A"), sliced: true);
            // The printed number is i + 1, the same counting as rewardDSrl, so the number on the
            // lit pan is the drawn slot.
            OutGameLayout.Label(o, "Number", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(-50, 30), 20, ChannelSprites.Hex("8A5A2A"), 30);
            pan.txtReward = OutGameLayout.Label(o, "Prize", "", new Vector2(0, -6), 26, Color.Black, 130);
            // ApplyStyle looks this component up to colour the outline and does nothing about it
            // when it is missing.
            pan.txtReward.SceneObject.AddComponent<Outline>();
            // The pulse scales the pan's own object, so frame, face and texts grow together;
            // ResetRewardPan puts that scale back to 1.
            pan.aniReward = MiniGameClips.Animate(o, MiniGameClips.Pulse(VushiVushiBangBangRewardPan.WinClip, 0.5f, AnimatedProperty.Scale, 1f, 1.08f));
            reward.panList.Add(pan);
        }
        return reward;
    }

    /// <summary>The two mascots, each with its bubble, in a holder at the screen's foot: the controller sets the normal one's height by edition.</summary>
    private static VushiVushiBangBangVushiController Mascots(SceneObject content)
    {
        var holder = UiBuild.Centered("VushiHolder", content.Transform, new Vector2(-520, -330), new Vector2(10, 10));
        var controller = holder.AddComponent<VushiVushiBangBangVushiController>();
        controller.normalVushi = Mascot(holder, "NormalVushi", VushiVushiBangBangVushiController.MOBILE_VUSHI_Y, 1f);
        // The small mascot is the same figure at 0.7 size and 70 units up, kept inactive so that
        // the two don't show at once at the start.
        controller.smallVushi = Mascot(holder, "SmallVushi", 70, 0.7f);
        controller.smallVushi.SceneObject.SetActive(false);
        return controller;
    }

    private static VushiVushiBangBangVushi Mascot(SceneObject holder, string name, float y, float scale)
    {
        var box = UiBuild.Centered(name, holder.Transform, new Vector2(0, y), new Vector2(150, 150));
        // Scaling the outer box shrinks figure and speech bubble together.
        box.Transform.LocalScale = new System.Numerics.Vector3(scale, scale, 1);
        var vushi = box.AddComponent<VushiVushiBangBangVushi>();
        var figure = UiBuild.Centered("Figure", box.Transform, Vector2.Zero, new Vector2(130, 130));
        UiBuild.Img(UiBuild.Centered("Body", figure.Transform, new Vector2(0, -30), new Vector2(100, 90)), CharacterArt.VushiBody());
        UiBuild.Img(UiBuild.Centered("Head", figure.Transform, new Vector2(0, 20), new Vector2(110, 100)), CharacterArt.VushiHead("Vushi_Head"));
        // The animator sits on the inner figure, not on the box: the scale clips then leave the
        // box's 0.7 alone and the bubble doesn't shake. The three clips are tied to animationNameS
        // by position, so reordering that array swaps the movements.
        vushi.aniVushi = MiniGameClips.Animate(figure,
            MiniGameClips.Pulse(VushiVushiBangBangVushi.animationNameS[0], 1.6f, AnimatedProperty.Scale, 1f, 1.04f),
            MiniGameClips.Pulse(VushiVushiBangBangVushi.animationNameS[1], 0.5f, AnimatedProperty.Scale, 1f, 1.15f),
            MiniGameClips.Pulse(VushiVushiBangBangVushi.animationNameS[2], 0.3f, AnimatedProperty.Rotation, -8f, 8f));
        vushi.objSpeech = UiBuild.Centered("Speech", box.Transform, new Vector2(0, 130), new Vector2(210, 80));
        UiBuild.Img(vushi.objSpeech, OutGameSprites.Box("bb_speech", "FFFFFF", "4A2A12"), sliced: true);
        var dark = ChannelSprites.Hex("4A2A12");
        vushi.txtVushiSpeech = OutGameLayout.Label(vushi.objSpeech, "Text", "", Vector2.Zero, 22, dark, 200);
        // This caption and the next are fixed, so their objects are kept for showing and hiding,
        // while txtVushiSpeech is kept as a text to be written. The three lie on the same spot in
        // the bubble.
        vushi.objVushiEnter = OutGameLayout.Label(vushi.objSpeech, "Enter", "게임을 시작해 주세요!", Vector2.Zero, 22, dark, 200).SceneObject;
        vushi.objVushiDiaChance = OutGameLayout.Label(vushi.objSpeech, "DiaChance", "다이아찬스 선택!", Vector2.Zero, 22, ChannelSprites.Hex("2E6FB0"), 200).SceneObject;
        // Sets the opening line while this mascot's game is still null, since Build hands the game
        // over later.
        vushi.SetActiveVushiText(eVUSHITEXT_TYPE.ENTER);
        return vushi;
    }

    private static VushiVushiBangBangButton Buttons(SceneObject content, VushiVushiBangBangUI ui)
    {
        // A starting height only: SetDiaChanceActive moves the block up or down later and keeps
        // the x of 330.
        var block = UiBuild.Centered("Buttons", content.Transform, new Vector2(330, VushiVushiBangBangButton.PC_NORMAL_BUTTONS_Y), new Vector2(460, 120));
        var b = block.AddComponent<VushiVushiBangBangButton>();
        var start = UiBuild.Centered("Start", block.Transform, new Vector2(100, 0), new Vector2(250, 90));
        // Each state's face and text place: pressed in while the wheel turns, greyed at the result.
        b.normalButtonStyle = new VushiVushiBangBangButton.ButtonStyle(Color.White, ChannelSprites.Hex("7A4A06"), new Vector3(0, 14, 0), OutGameSprites.Box("bb_start_normal", "E0A428", "FFE27A"));
        b.startButtonStyle = new VushiVushiBangBangButton.ButtonStyle(ChannelSprites.Hex("FFF6DC"), ChannelSprites.Hex("6A1410"), new Vector3(0, 4, 0), OutGameSprites.Box("bb_start_stop", "D0342C", "FF8A70"));
        b.resultButtonStyle = new VushiVushiBangBangButton.ButtonStyle(ChannelSprites.Hex("D8D0C8"), ChannelSprites.Hex("3A3430"), new Vector3(0, 4, 0), OutGameSprites.Box("bb_start_result", "6E645A", "A09080"));
        // Dressed by hand in the normal style, as are the text's place and outline below, so the
        // button looks right before the first SetStartButton. The style must therefore be created
        // first.
        b.imgStartButton = UiBuild.Img(start, b.normalButtonStyle.sprite, sliced: true, raycast: true);
        b.txtStartButton = OutGameLayout.Label(start, "Text", "게임시작", new Vector2(0, 14), 30, Color.White, 240);
        // Required by ApplyButtonStyle, which recolours this outline at each change of style.
        b.txtStartButton.SceneObject.AddComponent<Outline>().EffectColor = b.normalButtonStyle.textEffectColor;
        b.txtExpense = OutGameLayout.Label(start, "Expense", "", new Vector2(0, -22), 18, Color.White, 240);
        var startBtn = start.AddComponent<VushiVushiBangBangStartBtn>();
        startBtn.vushivushiUIManager = ui;
        // Press ends at the 0.94 where Normal begins, so letting go continues from the pressed
        // size without a jump.
        startBtn.animator = MiniGameClips.Animate(start,
            MiniGameClips.Clip("Press", 0.08f, "", AnimatedProperty.Scale, 1f, 0.94f),
            MiniGameClips.Clip("Normal", 0.08f, "", AnimatedProperty.Scale, 0.94f, 1f),
            MiniGameClips.Pulse("Loop", 0.6f, AnimatedProperty.Scale, 1f, 1.05f));
        ui.startBtn = startBtn;

        // This wrapper is what SetDiaChanceActive shows and hides, taking the button, check box
        // and captions with it.
        b.objDiaChanceButton = UiBuild.Centered("DiaChance", block.Transform, new Vector2(-130, 0), new Vector2(190, 90));
        b.diaChanceButton = OutGameLayout.Button(b.objDiaChanceButton, "Button", "", Vector2.Zero, new Vector2(190, 90), ui.OnDiaChanceClick);
        if (b.diaChanceButton.SceneObject.GetComponent<Image>() is { } face) face.Color = ChannelSprites.Hex("2E6FB0");
        var check = UiBuild.Centered("CheckBox", b.diaChanceButton.SceneObject.Transform, new Vector2(-65, 0), new Vector2(36, 36));
        UiBuild.Img(check, OutGameSprites.Box("c3_check_box", "FFFFFF", "10243A"), sliced: true);
        // The mark is an object of its own inside the box, so switching it off leaves the empty
        // box visible.
        b.imgCheckDiaChance = Check(check, 32);
        b.imgCheckDiaChance.SetActive(false);
        OutGameLayout.Label(b.diaChanceButton.SceneObject, "Caption", "다이아찬스", new Vector2(18, 16), 22, Color.White, 140);
        ui.txtMultiple = OutGameLayout.Label(b.diaChanceButton.SceneObject, "Multiple", "", new Vector2(18, -18), 22, Gold, 140);

        // The tip hangs on the block, not on the switch's wrapper: it moves with the block but is
        // shown and hidden separately.
        b.objNotiDiaChance = UiBuild.Centered("Tip", block.Transform, new Vector2(-130, 96), new Vector2(250, 70));
        UiBuild.Img(b.objNotiDiaChance, OutGameSprites.Box("c3_tip", "FFF6DC", "2E6FB0"), sliced: true);
        var ink = ChannelSprites.Hex("10243A");
        ui.txtDiaChanceTip = OutGameLayout.Label(b.objNotiDiaChance, "Text", "", new Vector2(0, 14), 18, ink, 240);
        ui.txtDiaChanceTipMultiple = OutGameLayout.Label(b.objNotiDiaChance, "Multiple", "", new Vector2(-40, -14), 20, ink, 100);
        OutGameLayout.Label(b.objNotiDiaChance, "Tail", "당첨금 UP!", new Vector2(40, -14), 18, ink, 120);
        // Tip and check mark both start off, because SetVisibleDiaChance leaves them untouched for
        // a player who is not a target.
        b.objNotiDiaChance.SetActive(false);

        // The wheel's hub: its back and logo follow the rule; the countdown stands in the logo's place.
        var hub = UiBuild.Centered("Hub", content.Transform, new Vector2(-220, 10), new Vector2(84, 84));
        // The hub belongs to content and not to the wheel's pan, so it doesn't turn. The box is
        // white so that the tint alone decides its colour, here the marble one until
        // SetRouletteLogo runs.
        b.imgRouletteBack = UiBuild.Img(hub, OutGameSprites.Box("bb_hub", "FFFFFF", "FFD36A"), b.sprRouletteMarbleBack, sliced: true);
        b.imgRouletteLogo = UiBuild.Stretched("Logo", hub.Transform);
        b.txtRouletteLogo = UiBuild.Label(b.imgRouletteLogo, "GO!", 28, Gold);
        return b;
    }

    private static VushiVushiBangBangResult Result(SceneObject content)
    {
        // Below the pointer, so the slot it rests on stays in sight.
        var panel = UiBuild.Centered("Result", content.Transform, new Vector2(-220, -150), new Vector2(460, 200));
        var result = panel.AddComponent<VushiVushiBangBangResult>();
        // The panel that carries this component is also the object it hides, so lights, icon, text
        // and papers vanish with it.
        result.objResult = panel;
        UiBuild.Img(panel, OutGameSprites.Box("bb_result", "3A1410", "FFD36A"), Color.White.WithAlpha(0.92f), sliced: true);
        var light = UiBuild.Centered("Light", panel.Transform, Vector2.Zero, new Vector2(460, 200));
        UiBuild.Img(light, OutGameSprites.Box("bb_result_light", "FFEB3F", "FFEB3F"), Color.White.WithAlpha(0.15f), sliced: true);
        result.aniRewardLight = MiniGameClips.Animate(light, MiniGameClips.Pulse("Reward_effect_light", 0.6f, AnimatedProperty.Alpha, 0.1f, 0.5f));
        // OutBack overshoots a little past full size before settling at 1, which makes the panel
        // pop in.
        result.aniReward = MiniGameClips.Animate(panel, MiniGameClips.Clip("Reward_effect", 0.3f, "", AnimatedProperty.Scale, 0.6f, 1f, ease: Ease.OutBack));
        var icon = UiBuild.Centered("Icon", panel.Transform, new Vector2(0, 45), new Vector2(80, 80));
        result.imgResultIcon = UiBuild.Img(icon, null);
        // PrizeCoins counts from 1 and the list from 0, so slot s ends up at index s - 1, where
        // SetResult looks for it.
        for (var slot = 1; slot <= 6; slot++) result.sprResultIconList.Add(PopupSprites.PrizeCoins(slot));
        result.txtResult = OutGameLayout.Label(panel, "Text", "", new Vector2(0, -40), 44, Color.White, 440);
        result.aniBigReward = UiBuild.Centered("BigReward", panel.Transform, new Vector2(0, 80), new Vector2(440, 60));
        // Eight papers, 57 units apart from x = -200 to 199, with every second one 20 higher and
        // three colours in turn.
        for (var i = 0; i < 8; i++)
            UiBuild.Img(UiBuild.Centered("Paper" + i, result.aniBigReward.Transform, new Vector2(-200 + i * 57, i % 2 * 20), new Vector2(14, 22)),
                OutGameSprites.Box("c3_paper" + i % 3, i % 3 == 0 ? "FFD36A" : i % 3 == 1 ? "E0457B" : "3FB7E8", "FFFFFF"), sliced: true);
        // The returned animator isn't kept; SetResult fetches it from this object. The pulse
        // starts from y 80, where the holder was placed, so there is no jump.
        MiniGameClips.Animate(result.aniBigReward, MiniGameClips.Pulse("Effect_paper", 1.0f, AnimatedProperty.AnchoredY, 80, 60));
        // Hides the finished panel. It comes last because StopResultEffect skips fields that are
        // still null, and it works without the game.
        result.StopResultEffect();
        return result;
    }

    /// <summary>The dia chance's check mark, a picture.</summary>
    private static SceneObject Check(SceneObject box, float size)
    {
        var mark = UiBuild.Centered("Check", box.Transform, Vector2.Zero, new Vector2(size, size));
        UiBuild.Img(mark, PopupSprites.CheckMark());
        return mark;
    }
}
