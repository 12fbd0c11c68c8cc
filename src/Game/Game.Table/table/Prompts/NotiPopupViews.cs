/*
 * Builds the scene objects of the table's notices in code. Fill hands the layer one builder per
 * notice, so apart from the peek button nothing is created until a builder is called with a
 * parent. A builder starts from Frame, which makes the panel, attaches the popup component and
 * adds a Contents child; labels, cards and buttons then go under Contents and into the popup's
 * fields. The popup's own Set methods later write the texts, swap the card sprites and choose what
 * is visible. Buttons and tappable cards call the popup's answer methods directly.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.Table.Prompts;

/// <summary>The generated look of the notices: a panel, its cards, texts and buttons per record.</summary>
public static class NotiPopupViews
{
    private static readonly Color Ink = Color.FromBytes(62, 39, 35);
    private static readonly Color Warm = Color.FromBytes(255, 248, 225);

    /// <summary>
    /// Only the prefab of each record is set, so the layer's records must exist before this runs,
    /// and a notice can be built only after it. A second call would add another peek object and
    /// overwrite the reference to the first.
    /// </summary>
    public static void Fill(NotiPopupLayer layer)
    {
        var t = layer.Transform;
        var peek = TableKit.Ui("TransViewArea", t, TableAnchors.PeekSize, layer.peekAt);
        var peekImg = peek.AddComponent<Image>();
        peekImg.Sprite = UiArt.Button(ButtonStyle.Secondary);
        peekImg.Type = ImageType.Sliced;
        peek.AddComponent<PeekArea>();
        // The caption covers the whole button but takes no raycasts, so it does not intercept a
        // press meant for the peek area.
        TableKit.Label(peek.Transform, "판 보기", Vector2.Zero, 18, null, TableAnchors.PeekSize);
        layer.transViewArea = peek;

        layer.popup_GoStop.prefab = GoStop;
        layer.popup_4Card.prefab = FourCard;
        layer.popup_Eat.prefab = Choice;
        layer.popup_Gukjin.prefab = Gukjin;
        // The asking and the announcing shake share one builder. The two popup types have no
        // common member for their cards, hence the accessor; passing null for the buttons also
        // selects the lower panel.
        layer.popup_Shake.prefab = p => Shake<NotiPopup_Shake>(p, "흔드시겠습니까?", (o, s) => AddShakeButtons(o, s), s => s.cards);
        layer.noti_Shake.prefab = p => Shake<NotiPopup_NotiShake>(p, "흔들었습니다!", null, s => s.cards);
        layer.wait_Eat.prefab = p => Simple<NotiPopup_Base>(p, "상대방이 먹을 패를 고르고 있습니다.");
        layer.wait_GUKJIN.prefab = p => Simple<NotiPopup_Base>(p, "상대방이 국진 이동을 고르고 있습니다.");
        layer.wait_4Card.prefab = p => Simple<NotiPopup_Base>(p, "상대방이 총통을 고르고 있습니다.");
        layer.wait_GoStop.prefab = p =>
        {
            // The sentence is raised to 24 to leave room for the money line at -30. Simple returns
            // just the root, so the component is fetched again; it is there because Frame added it
            // to that same object.
            var w = Simple<NotiPopup_WaitGoStop>(p, "상대방이 고/스톱을 고르고 있습니다.", 24);
            w.GetComponent<NotiPopup_WaitGoStop>()!.textMoney = TableKit.Label(w.Transform, "", new Vector2(0, -30), 20, Ink);
            return w;
        };
        layer.noti_DrawSub4Card.prefab = p => Simple<NotiPopup_Base>(p, "바닥 패 총통입니다. 다시 섞습니다.");
        layer.noti_DrawAll4Card.prefab = p => Simple<NotiPopup_Base>(p, "모두 총통입니다. 다시 섞습니다.");
        layer.noti_WaitUser.prefab = p => Simple<NotiPopup_Base>(p, "상대방을 기다리고 있습니다.");
        layer.noti_BBuck.prefab = BBuck;
        layer.noti_MissionSuccess.prefab = p => Mission(p, true);
        layer.noti_MissionFailed.prefab = p => Mission(p, false);
    }

    /// <summary>
    /// The popup component sits on the panel's root, while hideContents points to a child. Hiding
    /// that child blanks the notice and leaves the panel and its routines running.
    /// </summary>
    private static (SceneObject root, T popup) Frame<T>(Transform parent, string name, Vector2 size) where T : NotiPopup_Base, new()
    {
        var panel = TableKit.Panel(parent, name, size, Vector2.Zero, Warm);
        var popup = panel.SceneObject.AddComponent<T>();
        // Contents has the panel's size and no offset, so positions given to its children read as
        // positions on the panel.
        var contents = TableKit.Ui("Contents", panel.Transform, size);
        popup.hideContents = contents;
        return (panel.SceneObject, popup);
    }

    /// <summary>
    /// Makes a notice with a single line of text; the object is named after the popup type, so the
    /// plain waiting notices share one name.
    /// </summary>
    private static SceneObject Simple<T>(Transform parent, string text, float at = 0) where T : NotiPopup_Base, new()
    {
        var (root, p) = Frame<T>(parent, typeof(T).Name, new Vector2(460, 120));
        TableKit.Label(p.hideContents!.Transform, text, new Vector2(0, at), 22, Ink);
        return root;
    }

    private static SceneObject GoStop(Transform parent)
    {
        var (root, p) = Frame<NotiPopup_GoStop>(parent, "GoStop", new Vector2(440, 250));
        var c = p.hideContents!.Transform;
        var gs = (NotiPopup_GoStop)p;
        // Five captions lie on the same spot because SetGostop hides them all and then shows the
        // one that fits the go type. A new caption must join its hide list, or it would overlap
        // the others.
        gs.normalText = TableKit.Label(c, "고 하시겠습니까?", new Vector2(0, 90), 24, Ink).SceneObject;
        gs.allInText = TableKit.Label(c, "상대방이 올인되었습니다.", new Vector2(0, 90), 22, Ink).SceneObject;
        gs.EXCEED_GET_LIMIT = TableKit.Label(c, "획득 한도를 넘었습니다.", new Vector2(0, 90), 22, Ink).SceneObject;
        gs.EXCEED_MAX_LIMIT = TableKit.Label(c, "최대 한도를 넘었습니다.", new Vector2(0, 90), 22, Ink).SceneObject;
        gs.EXCEED_GOV_ONETIME_LIMIT = TableKit.Label(c, "1회 한도를 넘었습니다.", new Vector2(0, 90), 22, Ink).SceneObject;
        gs.goText = TableKit.Label(c, "", new Vector2(0, 46), 40, Color.FromBytes(198, 40, 40));
        // The cast holds because TableKit.Ui creates its objects as UI objects with a
        // RectTransform.
        gs.moneyLayoutGroup = (RectTransform)TableKit.Ui("Money", c, new Vector2(400, 30), new Vector2(0, 2)).Transform;
        gs.moneyText = TableKit.Label(gs.moneyLayoutGroup, "", Vector2.Zero, 20, Ink);
        gs.daeBakMultiObj = TableKit.Box(c, "DaeBak", new Vector2(70, 30), new Vector2(160, 46), Color.FromBytes(198, 40, 40)).SceneObject;
        // The multiplier is a child of the badge, so showing or hiding the badge takes the text
        // with it.
        gs.daeBakMultiText = TableKit.Label(gs.daeBakMultiObj.Transform, "", Vector2.Zero, 18);
        TableKit.Button(c, "고", new Vector2(-90, -70), gs.OnSelectGo, ButtonStyle.Danger, new Vector2(150, 60));
        TableKit.Button(c, "스톱", new Vector2(90, -70), gs.OnSelectStop, ButtonStyle.Primary, new Vector2(150, 60));
        return root;
    }

    private static SceneObject FourCard(Transform parent)
    {
        var (root, p) = Frame<NotiPopup_4Card>(parent, "FourCard", new Vector2(440, 280));
        var c = p.hideContents!.Transform;
        var f = (NotiPopup_4Card)p;
        TableKit.Label(c, "총통입니다. 계속하시겠습니까?", new Vector2(0, 110), 22, Ink);
        // The centres are 70 apart and balanced around zero: -105, -35, 35, 105. Set4CARD puts the
        // real cards in, in this left to right order.
        f.hwatu1 = TableKit.CardImage(c, "Card1", new Vector2(-105, 20), 0.7f);
        f.hwatu2 = TableKit.CardImage(c, "Card2", new Vector2(-35, 20), 0.7f);
        f.hwatu3 = TableKit.CardImage(c, "Card3", new Vector2(35, 20), 0.7f);
        f.hwatu4 = TableKit.CardImage(c, "Card4", new Vector2(105, 20), 0.7f);
        TableKit.Button(c, "계속", new Vector2(-90, -100), f.OnSelect4CardGO, ButtonStyle.Primary);
        TableKit.Button(c, "총통", new Vector2(90, -100), f.OnSelect4CardSTOP, ButtonStyle.Danger);
        return root;
    }

    private static SceneObject Choice(Transform parent)
    {
        var (root, p) = Frame<NotiPopup_Eat>(parent, "Choice", new Vector2(360, 260));
        var c = p.hideContents!.Transform;
        var e = (NotiPopup_Eat)p;
        TableKit.Label(c, "먹을 패를 선택해 주세요.", new Vector2(0, 100), 22, Ink);
        e.hwatu1 = TableKit.CardImage(c, "Left", new Vector2(-70, -10), 1f);
        e.hwatu2 = TableKit.CardImage(c, "Right", new Vector2(70, -10), 1f);
        // Left and right are screen positions; the popup itself works out which of the requested
        // cards lies under each one.
        AddTap(e.hwatu1, e.OnEatSelectCard1);
        AddTap(e.hwatu2, e.OnEatSelectCard2);
        // Each icon sits 30 right of and 50 above its card's centre: -70 + 30 = -40 and 70 + 30 =
        // 100, at -10 + 50 = 40. Boxes take no raycasts, so an icon does not block the tap on its
        // card.
        e.missionIcon1 = TableKit.Box(c, "Mission1", new Vector2(22, 22), new Vector2(-40, 40), Color.FromBytes(255, 193, 7)).SceneObject;
        e.missionIcon2 = TableKit.Box(c, "Mission2", new Vector2(22, 22), new Vector2(100, 40), Color.FromBytes(255, 193, 7)).SceneObject;
        return root;
    }

    /// <summary>
    /// Card images are built with raycasts off, so they must be switched on here before the button
    /// can receive a tap.
    /// </summary>
    private static void AddTap(Image image, Action onClick)
    {
        image.RaycastTarget = true;
        var b = image.SceneObject.AddComponent<Button>();
        b.TargetGraphic = image;
        b.OnClick.AddListener(() => onClick());
    }

    private static SceneObject Gukjin(Transform parent)
    {
        var (root, p) = Frame<NotiPopup_GUKJIN>(parent, "Gukjin", new Vector2(420, 250));
        var c = p.hideContents!.Transform;
        var g = (NotiPopup_GUKJIN)p;
        // The question stands clear above the card: a card reaching into the line hid its lower edge.
        TableKit.Label(c, "국진을 쌍피로 옮기시겠습니까?", new Vector2(0, 100), 22, Ink);
        // The card is fixed at id 32 and kept in no field, since the question always concerns the
        // same card.
        TableKit.CardImage(c, "Gukjin", new Vector2(0, 8), 0.8f, 32);
        // The warning badge is stored so that SetMoveGUKJIN can show it for just those requests
        // that carry the risk.
        g.CrackTEN = TableKit.Box(c, "CrackTEN", new Vector2(90, 26), new Vector2(110, 50), Color.FromBytes(198, 40, 40)).SceneObject;
        TableKit.Label(g.CrackTEN.Transform, "멍박 위험", Vector2.Zero, 15);
        TableKit.Button(c, "예", new Vector2(-90, -90), g.OnSelectMoveYes);
        TableKit.Button(c, "아니요", new Vector2(90, -90), g.OnSelectMoveNo, ButtonStyle.Secondary);
        return root;
    }

    /// <summary>
    /// Without buttons the panel is 200 high with cards at -10 and the title at 70; with buttons it
    /// grows to 270 and both move up, to 20 and 105, to clear the bottom row.
    /// </summary>
    private static SceneObject Shake<T>(Transform parent, string title, Action<Transform, T>? buttons, Func<T, ShakeCards> cardsOf) where T : NotiPopup_Base, new()
    {
        var (root, p) = Frame<T>(parent, typeof(T).Name, new Vector2(420, buttons == null ? 200 : 270));
        var c = p.hideContents!.Transform;
        var s = (T)p;
        float y = buttons == null ? -10 : 20;
        TableKit.Label(c, title, new Vector2(0, buttons == null ? 70 : 105), 22, Ink);
        var cards = cardsOf(s);
        // Both rows are built on the same line, four cards 70 apart and three cards 70 apart.
        // ShakeCards.Set shows one row and hides the other, so it must run before the notice is
        // readable.
        cards.hwatu4_a = TableKit.CardImage(c, "4a", new Vector2(-105, y), 0.7f);
        cards.hwatu4_b = TableKit.CardImage(c, "4b", new Vector2(-35, y), 0.7f);
        cards.hwatu4_c = TableKit.CardImage(c, "4c", new Vector2(35, y), 0.7f);
        cards.hwatu4_d = TableKit.CardImage(c, "4d", new Vector2(105, y), 0.7f);
        cards.hwatu3_a = TableKit.CardImage(c, "3a", new Vector2(-70, y), 0.7f);
        cards.hwatu3_b = TableKit.CardImage(c, "3b", new Vector2(0, y), 0.7f);
        cards.hwatu3_c = TableKit.CardImage(c, "3c", new Vector2(70, y), 0.7f);
        buttons?.Invoke(c, s);
        return root;
    }

    /// <summary>
    /// At -100 with a height of 50 the buttons end at -125, inside the 270-high panel whose edge is
    /// at -135; they would stick out of the 200-high one.
    /// </summary>
    private static void AddShakeButtons(Transform c, NotiPopup_Shake s)
    {
        TableKit.Button(c, "흔들기", new Vector2(-90, -100), s.OnSelectShakeYes, ButtonStyle.Danger);
        TableKit.Button(c, "안 흔들기", new Vector2(90, -100), s.OnSelecShakeNo, ButtonStyle.Secondary);
    }

    private static SceneObject BBuck(Transform parent)
    {
        var (root, p) = Frame<NotiPopup_RaceNotify>(parent, "BBuck", new Vector2(300, 110));
        var c = p.hideContents!.Transform;
        var r = (NotiPopup_RaceNotify)p;
        // The x values 152 and 58 equal the ordinary mobile layout of NotiPopup_RaceNotify, which
        // moves both texts again whenever SetMoney runs.
        r.backTextObj = TableKit.Label(c, "보너스", new Vector2(152, 20), 20, Ink, new Vector2(90, 30)).SceneObject;
        r.textBBuck = TableKit.Label(c, "", new Vector2(58, 20), 30, Color.FromBytes(198, 40, 40), new Vector2(110, 36));
        r.textMoney = TableKit.Label(c, "", new Vector2(0, -25), 22, Ink);
        return root;
    }

    private static SceneObject Mission(Transform parent, bool success)
    {
        var (root, p) = Frame<NotiPopup_Mission>(parent, success ? "MissionSuccess" : "MissionFailed", new Vector2(320, 120));
        var c = p.hideContents!.Transform;
        var m = (NotiPopup_Mission)p;
        // The outcome is fixed when the notice is built, and SetMoney later takes the sign of the
        // amount from it.
        m.isSuccess = success;
        TableKit.Label(c, success ? "미션 성공!" : "상대 미션 성공", new Vector2(0, 25), 26, Ink);
        m.textMoney = TableKit.Label(c, "", new Vector2(0, -20), 22, Ink);
        // The three figures share one place; InitNotiPopup hides them all and shows the one
        // belonging to the game type.
        m.characterVushi = TableKit.Box(c, "Vushi", new Vector2(30, 30), new Vector2(-130, 0), Color.FromBytes(121, 85, 72)).SceneObject;
        m.characterZobbo = TableKit.Box(c, "Zobbo", new Vector2(30, 30), new Vector2(-130, 0), Color.FromBytes(255, 167, 38)).SceneObject;
        m.characterBiKwang = TableKit.Box(c, "BiKwang", new Vector2(30, 30), new Vector2(-130, 0), Color.FromBytes(66, 165, 245)).SceneObject;
        return root;
    }
}
