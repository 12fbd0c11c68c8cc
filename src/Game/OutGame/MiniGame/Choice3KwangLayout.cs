/*
 * Puts the whole screen together as objects, components and clips, and leaves the game's rules to
 * those components. Register ties Build to the scene's name; Build makes the root, the scene
 * component and its UI manager, then lets one helper per area create its objects and return the
 * component that drives them. Those components all receive the same state object, scene.choice, so
 * what the cards write is seen by the rest. Siblings made later are drawn over earlier ones, so
 * the order of creation is also the order of layers unless SetAsFirstSibling changes it.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.MiniGame;

/// <summary>
/// Builds the choose-three-brights screen in code at 1280 x 720: the prize table on the left, five cards and their
/// shuffle, the mascot with its speech and countdown, the start and dia-chance buttons with the tip, and the result.
/// </summary>
public static class Choice3KwangLayout
{
    public const string Title = "삼광 고르기";
    /// <summary>
    /// Distance between card centres. Cards are 110 wide, so it leaves gaps of 18; the five centres
    /// lie at x -256, -128, 0, 128 and 256, and the row spans 622 of the area's 660.
    /// </summary>
    public const float CardStep = 128;
    private static readonly Color Ink = ChannelSprites.Hex("FFF6DC");
    private static readonly Color Gold = ChannelSprites.Hex("FFD36A");
    // The brights the five cards show when one comes up.
    private static readonly int[] s_brights = [0, 8, 28, 40, 44];

    /// <summary>
    /// Has to run before the scene is first loaded by name. The popup templates are registered at
    /// once, while Build waits in the delegate until the scene manager calls it.
    /// </summary>
    public static void Register()
    {
        MiniGamePopupList.RegisterTemplates();
        SceneManager.Register(Choice3KwangScene.SceneName, _ => Build());
    }

    /// <summary>
    /// The scene component and the UI manager come first because the helpers need them: the buttons
    /// bind to the scene's methods, and the cards and the mascot are given the manager. Each
    /// helper's component must be stored in ui before the shared state is handed round, or that
    /// assignment would meet a null.
    /// </summary>
    public static void Build()
    {
        var root = OutGameLayout.Root(Choice3KwangScene.SceneName);
        var content = OutGameTopLayout.Content(root, Choice3KwangScene.SceneName);
        root.AddComponent<MiniGameAudioClip>();
        var scene = root.AddComponent<Choice3KwangScene>();
        var ui = root.AddComponent<Choice3KwangUIManager>();
        scene.uiManager = ui;
        ui.scene = scene;
        OutGameLayout.Fill("Background", content, ChannelSprites.Hex("173A2A"));
        ui.top = OutGameTopLayout.Add(content, Title);

        ui.moneyTable = MoneyTable(content);
        ui.card = Cards(content, ui);
        ui.vushi = Mascot(content, ui);
        ui.buttonUI = Buttons(content, scene);
        ui.result = Result(content);

        ui.pcDiaUIObj = UiBuild.Centered("PcDia", content.Transform, new Vector2(520, 220), new Vector2(180, 44));
        UiBuild.Img(ui.pcDiaUIObj, OutGameSprites.Box("c3_pcdia", "10243A", "3FB7E8"), sliced: true);
        OutGameLayout.Label(ui.pcDiaUIObj, "Caption", "다이아", new Vector2(-45, 0), 20, Ink, 80);
        ui.pcDiaCountText = OutGameLayout.Label(ui.pcDiaUIObj, "Count", "0", new Vector2(40, 0), 22, Gold, 90);
        ui.pcDiaUIObj.SetActive(false);

        (ui.game, ui.moneyTable.game, ui.card.game, ui.vushi.game, ui.buttonUI.game, ui.result.game) = (scene.choice, scene.choice, scene.choice, scene.choice, scene.choice, scene.choice);

        var popups = PopupManager.Create();
        scene.popupList = popups.SceneObject.AddComponent<MiniGamePopupList>();
    }

    /// <summary>
    /// Builds the prize table and fills the lists that Choice3KwangMoneyTable indexes. In both
    /// sprite arrays entry 0 is the normal look and entry 1 the dia chance's, the order
    /// SetBackGround relies on.
    /// </summary>
    private static Choice3KwangMoneyTable MoneyTable(SceneObject content)
    {
        var box = UiBuild.Centered("MoneyTable", content.Transform, new Vector2(-430, 60), new Vector2(360, 330));
        var table = box.AddComponent<Choice3KwangMoneyTable>();
        table.backgroundList[0] = OutGameSprites.Box("c3_table", "F4E3C0", "8A4A1A");
        table.backgroundList[1] = OutGameSprites.Box("c3_table_dia", "CFE6FA", "2E6FB0");
        table.backgroundKwangOutList[0] = OutGameSprites.Box("c3_row", "E8CF9A", "8A4A1A");
        table.backgroundKwangOutList[1] = OutGameSprites.Box("c3_row_dia", "A9CFF0", "2E6FB0");
        table.backgroundLeft = UiBuild.Img(UiBuild.Stretched("BackgroundLeft", box.Transform), table.backgroundList[0], sliced: true);
        var header = UiBuild.Centered("BackgroundRight", box.Transform, new Vector2(0, 130), new Vector2(330, 44));
        table.backgroundRight = UiBuild.Img(header, table.backgroundList[0], sliced: true);
        OutGameLayout.Label(header, "Text", "당첨금", Vector2.Zero, 24, ChannelSprites.Hex("5A2A12"), 300);
        // Shares the header's spot at (0, 130) and is made after it, so it covers the header's
        // text when SetBackGround shows it.
        table.diaChanceTitleImage = UiBuild.Centered("DiaChanceTitle", box.Transform, new Vector2(0, 130), new Vector2(240, 40));
        UiBuild.Img(table.diaChanceTitleImage, OutGameSprites.Box("c3_dia_title", "2E6FB0", "FFFFFF"), sliced: true);
        UiBuild.Label(UiBuild.Stretched("Text", table.diaChanceTitleImage.Transform), "다이아찬스", 24, Color.White);
        table.diaChanceTitleImage.SetActive(false);
        // Row 0 stands for one bright, row 1 for two and so on, so each row gets row + 1 icons;
        // the centres lie at y 60, -30 and -120. KwangCheck finds the text and the mark by count -
        // 1, so both lists must gain one entry per row, in this order.
        for (var row = 0; row < Choice3KwangConst.KWANG_COUNT; row++)
        {
            var y = 60 - row * 90f;
            var r = UiBuild.Centered("Row" + row, box.Transform, new Vector2(0, y), new Vector2(330, 76));
            table.backgroundKwangOut.Add(UiBuild.Img(r, table.backgroundKwangOutList[0], sliced: true));
            for (var k = 0; k <= row; k++)
                UiBuild.Img(UiBuild.Centered("Kwang" + k, r.Transform, new Vector2(-135 + k * 34, 0), new Vector2(28, 40)), CardArt.Sprite(s_brights[k]));
            // The reached row turns red under its icons and prize.
            var mark = UiBuild.Centered("Mark", r.Transform, Vector2.Zero, new Vector2(330, 76));
            UiBuild.Img(mark, OutGameSprites.Box("c3_mark", "B0342C", "FFD36A"), sliced: true);
            // The mark is made after the icons and would cover them; as first child it is drawn
            // before them.
            mark.Transform.SetAsFirstSibling();
            mark.SetActive(false);
            table.kwangImageList.Add(mark);
            var text = OutGameLayout.Label(r, "Prize", "", new Vector2(50, 0), 30, Choice3KwangMoneyTable.NormalText, 220);
            text.Alignment = TextAnchor.MiddleRight;
            text.SceneObject.AddComponent<Outline>().EffectColor = Choice3KwangMoneyTable.NormalOutline;
            table.rewardTextList.Add(text);
        }
        // The light glows round the table, behind it.
        table.lightAnimation = UiBuild.Centered("Light", box.Transform, Vector2.Zero, new Vector2(384, 354));
        UiBuild.Img(table.lightAnimation, OutGameSprites.Box("c3_light", "FFEB3F", "FFF6DC"), sliced: true);
        // The light measures 384 x 354 against the table's 360 x 330, so once it lies beneath the
        // table's background only a rim of 12 shows on each side.
        table.lightAnimation.Transform.SetAsFirstSibling();
        MiniGameClips.Animate(table.lightAnimation, MiniGameClips.Pulse("Signlight", 0.6f, AnimatedProperty.Alpha, 0.3f, 1f));
        table.lightAnimation.SetActive(false);
        return table;
    }

    /// <summary>
    /// Builds the cards closed and untappable, with the shuffle laid over them. The cards report
    /// each step to the manager through a null-tolerant call, so leaving uiManager unset would drop
    /// those reports without an error.
    /// </summary>
    private static Choice3KwangCard Cards(SceneObject content, Choice3KwangUIManager ui)
    {
        var area = UiBuild.Centered("Cards", content.Transform, new Vector2(180, 90), new Vector2(660, 220));
        var cards = area.AddComponent<Choice3KwangCard>();
        cards.uiManager = ui;
        for (var i = 0; i < Choice3KwangConst.CARD_COUNT; i++)
        {
            // A copy for each pass: the lambdas would otherwise share the loop's own i, which is 5
            // once the loop has ended, and PickCard turns down 5 whichever card is tapped.
            var index = i;
            var o = UiBuild.Centered("Card" + i, area.Transform, new Vector2((i - 2) * CardStep, 0), new Vector2(110, 170));
            UiBuild.Img(o, CardArt.Sprite(51), raycast: true);
            var button = o.AddComponent<Button>();
            button.OnClick.AddListener(() => cards.OnTouchCard(index));
            // Stays off until the shuffle's end event enables all cards; before that the state is
            // not one in which PickCard accepts a pick.
            button.Interactable = false;
            MiniGameClips.Animate(o,
                MiniGameClips.Clip(Choice3KwangCard.SelectKwangClip, 0.35f, "", AnimatedProperty.Scale, 0.8f, 1.1f, ease: Ease.OutBack),
                MiniGameClips.Clip(Choice3KwangCard.SelectLoseClip, 0.3f, "", AnimatedProperty.Scale, 0.8f, 1f));
            var a = o.AddComponent<Choice3KwangCardAttribute>();
            // The glow is 128 x 188 on a card of 110 x 170, so 9 units show past each edge, and
            // being the first child it lies under the faces made below.
            a.diaChanceLight = UiBuild.Centered("DiaLight", o.Transform, Vector2.Zero, new Vector2(128, 188));
            UiBuild.Img(a.diaChanceLight, OutGameSprites.Box("c3_glow", "3FB7E8", "A8E6FA"), Color.White.WithAlpha(0.45f), sliced: true);
            MiniGameClips.Animate(a.diaChanceLight, MiniGameClips.Pulse("Dia_Card", 0.8f, AnimatedProperty.Alpha, 0.3f, 0.9f));
            a.diaChanceLight.Transform.SetAsFirstSibling();
            // Each card carries both faces, because the staged order and not the card decides what
            // a pick shows. Only the picture depends on the place: card 2 shows s_brights[2]
            // whenever it comes up bright.
            a.kwang = UiBuild.Stretched("Kwang", o.Transform);
            UiBuild.Img(a.kwang, CardArt.Sprite(s_brights[i]));
            a.kwangIconBack = UiBuild.Centered("KwangIconBack", o.Transform, new Vector2(0, -70), new Vector2(56, 56));
            UiBuild.Img(a.kwangIconBack, OutGameSprites.Box("c3_icon_back", "D0342C", "FFD36A"), sliced: true);
            a.kwangIcon = OutGameLayout.Label(a.kwangIconBack, "KwangIcon", "光", Vector2.Zero, 30, Gold, 56).SceneObject;
            a.lose = UiBuild.Stretched("Lose", o.Transform);
            UiBuild.Img(a.lose, OutGameSprites.Box("c3_blank", "EDE4D0", "8A847C"), sliced: true);
            OutGameLayout.Label(a.lose, "Text", "꽝", Vector2.Zero, 44, ChannelSprites.Hex("77716A"), 100);
            // Hides the faces and the glow just made. It has to follow the assignments above,
            // since the reset skips a part that is still null and would leave it showing.
            a.ResetCardAttribute();
            cards.cardObjectList.Add(o);
        }
        // The shuffle: a deck that spins over the cards; its end makes them tappable.
        cards.suffleCard = UiBuild.Centered("ShuffleCard", area.Transform, Vector2.Zero, new Vector2(660, 220));
        // As large as the card area and painted in the screen's background colour, this sheet
        // hides the five cards while the decks move.
        UiBuild.Img(cards.suffleCard, OutGameSprites.Box("c3_shuffle", "173A2A", "173A2A"), sliced: true);
        for (var i = 0; i < 3; i++)
            UiBuild.Img(UiBuild.Centered("Deck" + i, cards.suffleCard.Transform, new Vector2((i - 1) * 40, 0), new Vector2(110, 170)), CardArt.Sprite(51));
        // The outer decks start from their built places, x -40 and 40, cross to 200 and -200 in
        // 0.6 seconds and return in the next 0.6, while the middle one makes a full turn in 1.2.
        // The end event sits at 1.2, when the last tweens finish, so a change of their length has
        // to move the event too.
        var shuffle = MiniGameClips.Animate(cards.suffleCard,
            new AnimationClip(Choice3KwangCard.ShuffleClip, WrapMode.Once)
                .AddTween("Deck0", AnimatedProperty.AnchoredX, 0, 0.6f, -40, 200, Ease.InOutQuad).AddTween("Deck0", AnimatedProperty.AnchoredX, 0.6f, 0.6f, 200, -40, Ease.InOutQuad)
                .AddTween("Deck2", AnimatedProperty.AnchoredX, 0, 0.6f, 40, -200, Ease.InOutQuad).AddTween("Deck2", AnimatedProperty.AnchoredX, 0.6f, 0.6f, -200, 40, Ease.InOutQuad)
                .AddTween("Deck1", AnimatedProperty.Rotation, 0, 1.2f, 0, 360, Ease.InOutQuad)
                .AddEvent(1.2f, Choice3KwangCard.ShuffleEndEvent));
        // The clip only raises a named event; this handler turns it into the call that hides the
        // sheet, enables the cards and sets SUFFLE_END. Without it the cards would stay
        // untappable.
        shuffle.EventFired += e =>
        {
            if (e.Name == Choice3KwangCard.ShuffleEndEvent) cards.OBB_OnFinishAnimaionCardSuffle();
        };
        cards.suffleCard.SetActive(false);
        return cards;
    }

    private static Choice3KwangVushi Mascot(SceneObject content, Choice3KwangUIManager ui)
    {
        var box = UiBuild.Centered("Vushi", content.Transform, new Vector2(-470, -230), new Vector2(150, 150));
        var vushi = box.AddComponent<Choice3KwangVushi>();
        vushi.uiManager = ui;
        var figure = UiBuild.Centered("Figure", box.Transform, Vector2.Zero, new Vector2(130, 130));
        UiBuild.Img(UiBuild.Centered("Body", figure.Transform, new Vector2(0, -30), new Vector2(100, 90)), CharacterArt.VushiBody());
        UiBuild.Img(UiBuild.Centered("Head", figure.Transform, new Vector2(0, 20), new Vector2(110, 100)), CharacterArt.VushiHead("Vushi_Head"));
        // The clips take their names by place in Choice3KwangVushi.Clips, so reordering that array
        // would give each name another motion. They move only the figure; the speech bubble hangs
        // on the content and stays still.
        vushi.vushiAnimation = MiniGameClips.Animate(figure,
            MiniGameClips.Pulse(Choice3KwangVushi.Clips[0], 1.6f, AnimatedProperty.Scale, 1f, 1.04f),
            MiniGameClips.Pulse(Choice3KwangVushi.Clips[1], 0.5f, AnimatedProperty.Scale, 1f, 1.15f),
            MiniGameClips.Pulse(Choice3KwangVushi.Clips[2], 0.8f, AnimatedProperty.Rotation, -6f, 6f));
        vushi.vushiTell = UiBuild.Centered("Tell", content.Transform, new Vector2(-250, -220), new Vector2(300, 110));
        UiBuild.Img(vushi.vushiTell, OutGameSprites.Box("c3_tell", "FFFFFF", "4A2A12"), sliced: true);
        var dark = ChannelSprites.Hex("4A2A12");
        vushi.firstLineText = OutGameLayout.Label(vushi.vushiTell, "First", "", new Vector2(0, 20), 26, dark, 280);
        vushi.secondLineText = OutGameLayout.Label(vushi.vushiTell, "Second", "", new Vector2(0, -20), 26, dark, 280);
        // Lies at the bubble's centre across both speech lines, so it starts hidden; shown
        // together they would overlap.
        vushi.timerText = OutGameLayout.Label(vushi.vushiTell, "Timer", "", Vector2.Zero, 60, ChannelSprites.Hex("D0342C"), 200);
        vushi.timerText.SceneObject.SetActive(false);
        return vushi;
    }

    /// <summary>
    /// Each shadow is made before its button and sits 6 lower, so only its bottom edge peeks out.
    /// Taps go straight to the scene's methods; the returned component only changes texts, looks
    /// and whether the buttons respond.
    /// </summary>
    private static Choice3KwangButtonUI Buttons(SceneObject content, Choice3KwangScene scene)
    {
        var holder = UiBuild.Centered("Buttons", content.Transform, new Vector2(260, -220), new Vector2(620, 120));
        var b = holder.AddComponent<Choice3KwangButtonUI>();
        b.startButtonShadow = UiBuild.Centered("StartShadow", holder.Transform, new Vector2(130, -6), new Vector2(330, 90));
        UiBuild.Img(b.startButtonShadow, OutGameSprites.Box("c3_shadow", "000000", "000000"), Color.Black.WithAlpha(0.4f), sliced: true);
        b.startButton = OutGameLayout.Button(holder, "Start", "시작하기", new Vector2(130, 0), new Vector2(330, 90), scene.StartGame);
        // The button's own caption is pinned to the centre point, which makes SizeDelta its real
        // size of 320 x 40, and moved up 16 to leave room for the price at -20. The lookup needs
        // the button to have a child named Text.
        var caption = b.startButton.SceneObject.Transform.Find("Text")!.SceneObject.RectTransform!;
        caption.AnchorMin = caption.AnchorMax = new Vector2(0.5f, 0.5f);
        caption.SizeDelta = new Vector2(320, 40);
        caption.AnchoredPosition = new Vector2(0, 16);
        b.startText = OutGameLayout.Label(b.startButton.SceneObject, "Price", "", new Vector2(0, -20), 20, Color.White, 320);

        b.diaChanceButtoObj = UiBuild.Centered("DiaChance", holder.Transform, new Vector2(-170, 0), new Vector2(230, 90));
        b.diaChanceButtonShadow = UiBuild.Centered("Shadow", b.diaChanceButtoObj.Transform, new Vector2(0, -6), new Vector2(230, 90));
        UiBuild.Img(b.diaChanceButtonShadow, OutGameSprites.Box("c3_shadow", "000000", "000000"), Color.Black.WithAlpha(0.4f), sliced: true);
        b.diaChanceButton = OutGameLayout.Button(b.diaChanceButtoObj, "Button", "", Vector2.Zero, new Vector2(230, 90), scene.DiaChance);
        if (b.diaChanceButton.SceneObject.GetComponent<Image>() is { } face) face.Color = ChannelSprites.Hex("2E6FB0");
        var check = UiBuild.Centered("CheckBox", b.diaChanceButton.SceneObject.Transform, new Vector2(-80, 0), new Vector2(40, 40));
        UiBuild.Img(check, OutGameSprites.Box("c3_check_box", "FFFFFF", "10243A"), sliced: true);
        b.diaChanceCheckImage = Check(check, 36);
        b.diaChanceCheckImage.SetActive(false);
        OutGameLayout.Label(b.diaChanceButton.SceneObject, "Caption", "다이아찬스", new Vector2(20, 16), 24, Color.White, 160);
        b.diaChanceMultipleText = OutGameLayout.Label(b.diaChanceButton.SceneObject, "Multiple", "", new Vector2(20, -18), 24, Gold, 160);

        // At y 100 and 80 high the tip spans 60 to 140, clear of the button, whose top edge is at
        // 45. InitButtonUI fills its two empty labels, and the fixed tail completes the second
        // line.
        b.tip = UiBuild.Centered("Tip", holder.Transform, new Vector2(-170, 100), new Vector2(260, 80));
        UiBuild.Img(b.tip, OutGameSprites.Box("c3_tip", "FFF6DC", "2E6FB0"), sliced: true);
        var ink = ChannelSprites.Hex("10243A");
        b.diaChanceTipDiaCntText = OutGameLayout.Label(b.tip, "DiaCnt", "", new Vector2(0, 16), 20, ink, 250);
        b.diaChanceTipMultipleText = OutGameLayout.Label(b.tip, "Multiple", "", new Vector2(-40, -16), 22, ink, 120);
        OutGameLayout.Label(b.tip, "Tail", "당첨금 UP!", new Vector2(50, -16), 20, ink, 120);
        b.tip.SetActive(false);
        return b;
    }

    private static Choice3KwangResult Result(SceneObject content)
    {
        var panel = UiBuild.Centered("Result", content.Transform, new Vector2(0, -20), new Vector2(760, 560));
        var result = panel.AddComponent<Choice3KwangResult>();
        UiBuild.Img(UiBuild.Centered("Back", panel.Transform, new Vector2(0, -60), new Vector2(720, 520)), OutGameSprites.Box("c3_result", "3A1410", "FFD36A"), sliced: true);
        OutGameLayout.Label(panel, "Title", "축하합니다!", new Vector2(0, 110), 40, Gold, 600);
        result.rewardText = OutGameLayout.Label(panel, "Reward", "", new Vector2(0, 30), 52, Color.White, 700);
        result.bigWinAnimation = UiBuild.Centered("BigWin", panel.Transform, new Vector2(0, 30), new Vector2(700, 200));
        // Twelve papers from x -330 to 330 in steps of 60. The remainder i % 3 picks both height
        // and colour, so paper 4 hangs at x -90, y 10 in the second colour, and each of the three
        // heights keeps one colour.
        for (var i = 0; i < 12; i++)
        {
            var confetti = UiBuild.Centered("Paper" + i, result.bigWinAnimation.Transform, new Vector2(-330 + i * 60, 60 - i % 3 * 50), new Vector2(16, 24));
            UiBuild.Img(confetti, OutGameSprites.Box("c3_paper" + i % 3, i % 3 == 0 ? "FFD36A" : i % 3 == 1 ? "E0457B" : "3FB7E8", "FFFFFF"), sliced: true);
        }
        MiniGameClips.Animate(result.bigWinAnimation, MiniGameClips.Pulse(Choice3KwangResult.BigWinClip, 1.2f, AnimatedProperty.AnchoredY, 30, 10));
        for (var i = 0; i < Choice3KwangConst.KWANG_COUNT; i++)
        {
            var icon = UiBuild.Centered("KwangIcon" + i, panel.Transform, new Vector2(0, -211), new Vector2(130, 190));
            UiBuild.Img(icon, CardArt.Sprite(s_brights[i]));
            MiniGameClips.Animate(icon, MiniGameClips.Clip(Choice3KwangResult.IconClip, 0.4f, "", AnimatedProperty.Scale, 0.2f, 1f, ease: Ease.OutBack));
            result.kwangAnimationList.Add(icon);
        }
        // Comes last so that the text, the confetti and the icon list are all in place when the
        // result is reset.
        result.ResetResult();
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
