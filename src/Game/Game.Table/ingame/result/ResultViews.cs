/*
 * Builds the scene objects for the end of a hand and wires them into the components that drive
 * them later. Build is the entry point: it creates the layer, then the backdrop, popup, chat
 * panel, seat bubbles and level-up banner, and stores what the layer needs in its fields. The
 * private builders follow one pattern: create an object, add its component, fill the component's
 * fields, then leave it hidden or call its Clear. Nothing is kept in static state, so a second
 * call builds a second, independent set. Positions are offsets from the parent's centre with y
 * pointing up, and later siblings lie above earlier ones.
 */
using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.InGame.Result;

/// <summary>
/// The end of a hand's scene content, built in code: the result popup with its parts, the opening
/// clip "ResultOpen" (its events <c>OnStarBG</c> and <c>ResultOpenComplete</c>), the canned-chat panel,
/// a bubble per seat, the level-up banner and the piggy-bank notice.
/// </summary>
public static class ResultViews
{
    /// <summary>
    /// StarAt has to stay below OpenLength, because both are times on the same opening clip and its
    /// last event sits at OpenLength.
    /// </summary>
    public const float OpenLength = 0.35f, StarAt = 0.15f;
    private static readonly Color Ink = Color.FromBytes(62, 39, 35), Warm = Color.FromBytes(255, 248, 225);
    private static readonly Color Red = Color.FromBytes(198, 40, 40), Blue = Color.FromBytes(21, 101, 192), Gold = Color.FromBytes(255, 179, 0);

    /// <summary>
    /// Expects the table's character layer, if there is one, to be under parent already, since the
    /// backdrop looks for it during this call. The returned layer's parts start hidden, so showing
    /// them is left to the components.
    /// </summary>
    public static ResultLayer Build(Transform parent, Vector2 reference)
    {
        // A square reference counts as landscape, because the height must be strictly greater than
        // the width.
        bool portrait = reference.Y > reference.X;
        var o = TableKit.Ui("Result", parent, reference);
        // The component is added before its children exist, so the fields below are still unset
        // when it wakes; code that runs on waking must not rely on them.
        var layer = o.AddComponent<ResultLayer>();
        layer.layerBG = Backdrop(parent, o.Transform, reference);
        var t = o.Transform;
        layer.resultPopup = Popup(t, reference);
        layer.resultMacro = Macro(t, reference, portrait);
        // The order matters: the array index becomes the bubble's display type. Index 0 is the
        // lower left place, 1 the upper left and 2 the upper right, in both orientations.
        var seatsAt = portrait
            ? new[] { new Vector2(-200, -420), new Vector2(-200, 470), new Vector2(200, 470) }
            : new[] { new Vector2(-420, -230), new Vector2(-420, 250), new Vector2(420, 250) };
        // Bubbles are added in index order, so a bubble's position in the list equals the number
        // of its display type.
        for (int i = 0; i < seatsAt.Length; i++) layer.macroChatContainer.Add(Bubble(t, i, seatsAt[i]));
        layer.levelUpNoti = LevelUp(t, reference);
        return layer;
    }

    /// <summary>
    /// The result's dark backdrop: the character layer's own, under the character, so the result's
    /// reaction shows above it and the popup above both; a table without the layer gets one under the popup.
    /// </summary>
    private static SceneObject Backdrop(Transform table, Transform result, Vector2 reference)
    {
        // Inactive objects are searched too, so a character layer that is switched off at build
        // time is still found and the fallback is not taken by mistake.
        var character = table.SceneObject.GetComponentInChildren<CharacterLayer>(includeInactive: true);
        var bg = TableKit.Ui("ResultBackdrop", character?.Transform ?? result, reference);
        // First among its siblings means behind them: behind the character's other content, or
        // behind the popup and the rest of the result in the fallback case.
        bg.Transform.SiblingIndex = 0;
        var dim = bg.AddComponent<Image>();
        dim.Color = new Color(0, 0, 0, 0.6f);
        // The dim image takes pointer hits, so while it is active a tap on it does not fall
        // through to what lies behind it.
        dim.RaycastTarget = true;
        bg.SetActive(false);
        // The character layer and the result layer now hold the same object, so switching it on or
        // off through one is seen by the other.
        if (character != null) character.layerBG = bg;
        return bg;
    }

    /// <summary>
    /// Builds the popup's whole tree, then its opening animation, and switches the root off last.
    /// Creation order is also stacking order, so moving a block changes what covers what.
    /// </summary>
    private static ResultPopup Popup(Transform parent, Vector2 reference)
    {
        var root = TableKit.Ui("ResultPopup", parent, reference);
        // Added ahead of the content because the buttons further down bind their clicks to this
        // instance's methods.
        var popup = root.AddComponent<ResultPopup>();
        var panel = TableKit.Panel(root.Transform, "Panel", new Vector2(660, 490), new Vector2(0, 0), Warm);
        var p = panel.Transform;

        // The three special outcomes sit at the centre of this container, which is the same spot
        // as the win, lose and winning-streak captions. They would be drawn over one another, so
        // one headline should be shown at a time.
        popup.resultState = TableKit.Ui("ResultState", p, new Vector2(300, 60), new Vector2(0, 195));
        popup.nagari = TableKit.Label(popup.resultState.Transform, "나가리", Vector2.Zero, 40, Ink).SceneObject;
        popup.chongtong = TableKit.Label(popup.resultState.Transform, "총통", Vector2.Zero, 40, Red).SceneObject;
        popup.bbuck3 = TableKit.Label(popup.resultState.Transform, "삼뻑", Vector2.Zero, 40, Red).SceneObject;
        popup.starWin = TableKit.Label(p, "승리", new Vector2(0, 195), 46, Red).SceneObject;
        popup.starLose = TableKit.Label(p, "패배", new Vector2(0, 195), 46, Blue).SceneObject;
        popup.starContWin = TableKit.Ui("ContWin", p, new Vector2(200, 60), new Vector2(0, 195));
        TableKit.Label(popup.starContWin.Transform, "연승", new Vector2(30, 0), 40, Red);
        popup.starContCount = TableKit.Label(popup.starContWin.Transform, "", new Vector2(-40, 0), 40, Red);
        popup.starBg = TableKit.Box(p, "StarBg", new Vector2(320, 80), new Vector2(0, 195), new Color(1f, 0.8f, 0.2f, 0.35f)).SceneObject;
        popup.starEffect = TableKit.Box(p, "StarEffect", new Vector2(240, 6), new Vector2(0, 161), Gold).SceneObject;
        // Moves the glow behind the headline captions that were created before it. The effect
        // object built later also takes index 0, which pushes this one up a place, so the effect
        // ends up underneath the glow.
        popup.starBg.Transform.SiblingIndex = 0;

        var level = TableKit.Box(p, "Level", new Vector2(70, 30), new Vector2(-250, 135), Color.FromBytes(141, 110, 99));
        popup.userLevel = level.SceneObject.AddComponent<UserLevel>();
        popup.userLevel.bg = level;
        popup.userLevel.lebel = TableKit.Label(level.Transform, "", Vector2.Zero, 18);
        popup.textNickname = TableKit.Label(p, "", new Vector2(-110, 135), 22, Ink, new Vector2(200, 30));
        var bar = TableKit.Box(p, "LevelBarBg", new Vector2(ResultPopup.LevelBarTwoSeats, 12), new Vector2(60, 105), new Color(0, 0, 0, 0.2f));
        var mask = TableKit.Box(bar.Transform, "LevelBarMask", new Vector2(ResultPopup.LevelBarMin, 12), Vector2.Zero, Color.FromBytes(102, 187, 106));
        var mrt = (RectTransform)mask.Transform;
        // Anchor and pivot both go to the middle of the left edge, so a change of the mask's width
        // makes the bar grow to the right while its left end stays fixed.
        mrt.AnchorMin = mrt.AnchorMax = new Vector2(0, 0.5f);
        mrt.Pivot = new Vector2(0, 0.5f);
        // Set after the anchors and pivot because the position is measured between them; zero puts
        // the mask's left edge on the bar's left edge.
        mrt.AnchoredPosition = Vector2.Zero;
        popup.levelBarMask = mrt;
        popup.textLevelPercent = TableKit.Label(p, "", new Vector2(250, 105), 18, Ink, new Vector2(80, 24));

        popup.moneyObj = TableKit.Ui("Money", p, new Vector2(600, 110), new Vector2(0, 30));
        var row = TableKit.Ui("ResultMoney", popup.moneyObj.Transform, new Vector2(10, 60), Vector2.Zero);
        popup.resultMoney = row.AddComponent<ResultMoney>();
        // This hands over the method itself, not a finished object: each invocation builds a new
        // glyph under the parent passed in.
        popup.resultMoney.textPrefab = Glyph;
        popup.winerMoneyPosition = new Vector3(0, 15, 0);
        popup.loserMoneyPosition = new Vector3(0, 0, 0);
        popup.textDealerPee = TableKit.Label(popup.moneyObj.Transform, "", new Vector2(0, -35), 18, Ink);
        popup.textMoneyParts = TableKit.Label(popup.moneyObj.Transform, "", new Vector2(0, -48), 17, Ink, new Vector2(560, 22));
        popup.textMoneyParts.SceneObject.SetActive(false);
        popup.classIconObj = TableKit.Box(popup.moneyObj.Transform, "ClassIcon", new Vector2(24, 24), ResultPopup.ClassIconAlone, Gold).SceneObject;

        popup.textScore = TableKit.Label(p, "", new Vector2(0, -50), 28, Ink, new Vector2(500, 40));
        popup.gwangbak = Bak(p, "광박", new Vector2(-120, -88));
        popup.mungbak = Bak(p, "멍박", new Vector2(-40, -88));
        popup.pibak = Bak(p, "피박", new Vector2(40, -88));
        popup.dokbak = Bak(p, "독박", new Vector2(120, -88));
        // Starts hidden, while the other three marks stay visible as faint plates from the start.
        popup.dokbak.SceneObject.SetActive(false);

        // The other two players' lines of a three-seat hand, under the bak marks; only Go-Stop rooms fill them.
        popup.userInfo = TableKit.Ui("UserInfo", p, new Vector2(600, 64), new Vector2(0, -135));
        // The rows are centred at 16 and -16 inside the 64-unit container. With a row height of 28
        // that leaves a gap of 4 between them.
        for (int i = 0; i < 2; i++) popup.resultUserInfo.Add(UserLine(popup.userInfo.Transform, i, new Vector2(0, 16 - 32 * i)));

        // Has the same size and centre as the money block and is created after it, so opening the
        // detail covers the money without having to hide it.
        popup.detailView = TableKit.Panel(p, "Detail", new Vector2(600, 110), new Vector2(0, 30), Color.FromBytes(255, 236, 179)).SceneObject;
        popup.textDetailScore = TableKit.Label(popup.detailView.Transform, "", new Vector2(0, 20), 20, Ink, new Vector2(580, 60));
        popup.textDetailMulti = TableKit.Label(popup.detailView.Transform, "", new Vector2(0, -30), 20, Color.FromBytes(56, 142, 60), new Vector2(580, 30));
        popup.detailView.SetActive(false);
        // Open and close share one place and one handler, so the handler has to tell the two cases
        // apart by the popup's state. They start with open active and close hidden, which matches
        // the hidden detail view.
        popup.detailBtnOpen = TableKit.Button(p, "상세보기", new Vector2(250, -50), popup.OBB_DetailResultBtn, ButtonStyle.Secondary, new Vector2(110, 40)).SceneObject;
        popup.detailBtnClose = TableKit.Button(p, "닫기", new Vector2(250, -50), popup.OBB_DetailResultBtn, ButtonStyle.Secondary, new Vector2(110, 40)).SceneObject;
        popup.detailBtnClose.SetActive(false);

        // Several buttons in this row overlap: confirm and move-room share x 110, the two super
        // deal buttons share x 280, and the friend button, spanning -100 to 100, reaches into both
        // exit and confirm. Whoever shows them must choose a set that does not collide.
        var buttons = TableKit.Ui("Buttons", p, new Vector2(640, 60), new Vector2(0, -200));
        var b = buttons.Transform;
        popup.exitBtn = TableKit.Button(b, "나가기", new Vector2(-110, 0), popup.OnExit, ButtonStyle.Secondary, new Vector2(160, 54)).SceneObject;
        popup.confirmBtn = TableKit.Button(b, "확인", new Vector2(110, 0), popup.OnConfirm, ButtonStyle.Primary, new Vector2(160, 54)).SceneObject;
        popup.moveRoomBtn = TableKit.Button(b, "방 이동", new Vector2(110, 0), popup.OnReEnter, ButtonStyle.Primary, new Vector2(160, 54)).SceneObject;
        popup.goFriendBtn = TableKit.Button(b, "친구에게 가기", Vector2.Zero, popup.OnGoFriend, ButtonStyle.Gold, new Vector2(200, 54)).SceneObject;
        popup.toongBtn = TableKit.Button(b, "퉁", new Vector2(-280, 0), popup.OnToong, ButtonStyle.Danger, new Vector2(90, 54)).SceneObject;
        popup.superDealActiveBtn = TableKit.Button(b, "슈퍼딜", new Vector2(280, 0), popup.OnSuperDeal, ButtonStyle.Gold, new Vector2(110, 54)).SceneObject;
        // The greyed twin of the button above, at the same place. It has an empty handler and is
        // made non-interactable, so it shows the offer without acting on it.
        popup.superDealDeActiveBtn = TableKit.Button(b, "슈퍼딜", new Vector2(280, 0), () => { }, ButtonStyle.Secondary, new Vector2(110, 54)).SceneObject;
        popup.superDealDeActiveBtn.GetComponent<Button>()!.Interactable = false;
        // The whole row starts hidden, so a button that the popup does not switch on for a given
        // result stays out of sight.
        foreach (var button in new[] { popup.exitBtn, popup.confirmBtn, popup.moveRoomBtn, popup.goFriendBtn, popup.toongBtn, popup.superDealActiveBtn, popup.superDealDeActiveBtn })
            button.SetActive(false);

        // Built after the popup's main content, so these parts lie over it, except for the effect,
        // which moves itself to the back.
        popup.floating = Floating(p);
        popup.alert = Alert(p);
        popup.effect = Effect(p);
        popup.piggybankNoti = PiggyBank(p);
        popup.bearNotiAlert = TableKit.Label(p, "먹튀 방지 방입니다. 정해진 판수 전에 나가면 벌금이 있습니다.", new Vector2(0, -162), 16, Red).SceneObject;
        popup.bearNotiEnd = TableKit.Label(p, "다음 판부터 먹튀 방지가 해제됩니다.", new Vector2(0, -162), 16, Blue).SceneObject;
        popup.bearNotiAlert.SetActive(false);
        popup.bearNotiEnd.SetActive(false);
        // Headlines and the class icon start hidden as well, so a result shows just what it
        // switches on and nothing is left from the build.
        foreach (var hidden in new[] { popup.resultState, popup.nagari, popup.chongtong, popup.bbuck3, popup.starWin, popup.starLose, popup.starContWin, popup.starBg, popup.starEffect, popup.classIconObj })
            hidden.SetActive(false);

        // The player sits on the panel, not on the popup's root, so the scale tween grows the
        // panel while the root keeps its full size.
        popup.openAnim = panel.SceneObject.AddComponent<AnimationPlayer>();
        popup.openAnim.PlayAutomatically = false;
        // The same clip is registered under the plain name and under the Go-Stop prefix, so a
        // lookup by either name finds it. The panel grows from 0.85 to full size, and the ease
        // overshoots before it settles. The event names come from nameof, so renaming a handler
        // renames its event too.
        foreach (var name in new[] { ResultPopup.OpenClip, InGameAnimationHandler.GostopPrefix + ResultPopup.OpenClip })
            popup.openAnim.AddClip(new AnimationClip(name)
                .AddTween("", AnimatedProperty.Scale, 0, OpenLength, 0.85f, 1f, Ease.OutBack)
                .AddEvent(StarAt, nameof(ResultPopup.OnStarBG))
                .AddEvent(OpenLength, nameof(ResultPopup.ResultOpenComplete)));
        // The clip's events are raised on the panel, but their handlers belong to the popup on the
        // root, so they are passed on here. Without this the popup would not learn that the
        // opening has finished.
        popup.openAnim.EventFired += e => popup.OnAnimationEvent(e);
        root.SetActive(false);
        return popup;
    }

    /// <summary>
    /// Builds one character cell of the money row: an image on the object itself and an empty label
    /// as its child, both 30 by 50.
    /// </summary>
    private static AniTextItem Glyph(Transform parent)
    {
        var o = TableKit.Ui("Glyph", parent, new Vector2(30, 50));
        // The image ignores pointer hits, so the money row does not swallow taps.
        o.AddComponent<Image>().RaycastTarget = false;
        TableKit.Label(o.Transform, "", Vector2.Zero, 40, Color.FromBytes(230, 81, 0), new Vector2(30, 50));
        return o.AddComponent<AniTextItem>();
    }

    /// <summary>
    /// Builds one hidden line for another player, laid out from left to right as outcome mark,
    /// nickname, money and four bak marks. The bak marks are 48 wide at steps of 52, which leaves 4
    /// units between neighbours.
    /// </summary>
    private static ResultUserInfo UserLine(Transform parent, int index, Vector2 at)
    {
        var row = TableKit.Box(parent, $"UserLine {index}", new Vector2(600, 28), at, new Color(0, 0, 0, 0.06f));
        var line = row.SceneObject.AddComponent<ResultUserInfo>();
        var t = row.Transform;
        line.win = Mark(t, "승", Red);
        line.lose = Mark(t, "패", Blue);
        line.nickname = TableKit.Label(t, "", new Vector2(-160, 0), 18, Ink, new Vector2(160, 26));
        line.money = TableKit.Label(t, "", new Vector2(10, 0), 18, Ink, new Vector2(180, 26));
        line.gwangbak = SmallBak(t, "광박", 140);
        line.mungbak = SmallBak(t, "멍박", 192);
        line.pibak = SmallBak(t, "피박", 244);
        line.dokbak = SmallBak(t, "독박", 296);
        row.SceneObject.SetActive(false);
        return line;
    }

    /// <summary>
    /// Win and lose marks use the same fixed place at the row's left end, so they start hidden and
    /// one of them at most should be switched on.
    /// </summary>
    private static Image Mark(Transform parent, string word, Color color)
    {
        var img = TableKit.Box(parent, word, new Vector2(36, 24), new Vector2(-270, 0), color);
        TableKit.Label(img.Transform, word, Vector2.Zero, 16, null, new Vector2(36, 24));
        img.SceneObject.SetActive(false);
        return img;
    }

    /// <summary>
    /// Unlike the outcome mark this stays active. Its plate has an alpha of 50 out of 255, about a
    /// fifth; the Image is returned, so a caller can recolour the plate without touching the word,
    /// which is a separate child.
    /// </summary>
    private static Image SmallBak(Transform parent, string word, float x)
    {
        var img = TableKit.Box(parent, word, new Vector2(48, 22), new Vector2(x, 0), Color.FromBytes(255, 255, 255, 50));
        TableKit.Label(img.Transform, word, Vector2.Zero, 14, Red, new Vector2(48, 22));
        return img;
    }

    /// <summary>
    /// The larger form for the popup itself: plates 70 wide, placed by the caller at steps of 80,
    /// which leaves 10 between them.
    /// </summary>
    private static Image Bak(Transform parent, string word, Vector2 at)
    {
        var img = TableKit.Box(parent, word, new Vector2(70, 30), at, Color.FromBytes(255, 255, 255, 50));
        TableKit.Label(img.Transform, word, Vector2.Zero, 18, Red, new Vector2(70, 30));
        return img;
    }

    /// <summary>
    /// Sits at x 240 near the panel's right side. The daebak badge is offset by -480 from there,
    /// which brings it to -240, the mirrored place on the left.
    /// </summary>
    private static ResultFloating Floating(Transform parent)
    {
        var o = TableKit.Ui("Floating", parent, new Vector2(200, 200), new Vector2(240, 195));
        var f = o.AddComponent<ResultFloating>();
        f.bigGameObj = Badge(o.Transform, "빅게임", new Vector2(0, 0));
        // The high score and today's record badges share one place below the big game badge, so
        // either can appear together with big game but not with the other.
        f.highScoreObj = Badge(o.Transform, "최고기록", new Vector2(0, -34));
        f.todayNewRecordObj = Badge(o.Transform, "오늘의 기록", new Vector2(0, -34));
        f.daebakChanceObj = TableKit.Box(o.Transform, "DaebakChance", new Vector2(110, 30), new Vector2(-480, 0), Red).SceneObject;
        f.daebackNumImg = TableKit.Box(f.daebakChanceObj.Transform, "Num", new Vector2(26, 26), new Vector2(-30, 0), Color.White);
        f.daebackTxt = TableKit.Label(f.daebakChanceObj.Transform, "", new Vector2(10, 0), 18);
        TableKit.Label(f.daebakChanceObj.Transform, "대박찬스", new Vector2(0, 28), 14, Red);
        // Called once the fields are filled. The badges were hidden when built, but the daebak box
        // was not, so its starting state rests on this call.
        f.Clear();
        return f;
    }

    private static SceneObject Badge(Transform parent, string word, Vector2 at)
    {
        var b = TableKit.Box(parent, word, new Vector2(110, 30), at, Gold);
        TableKit.Label(b.Transform, word, Vector2.Zero, 18, Ink, new Vector2(110, 30));
        b.SceneObject.SetActive(false);
        return b.SceneObject;
    }

    /// <summary>
    /// Stacks the notices on one spot, because neither the single lines nor the two-line panels get
    /// a position of their own. Two notices shown together would overlap.
    /// </summary>
    private static ResultAlert Alert(Transform parent)
    {
        var o = TableKit.Ui("Alert", parent, new Vector2(620, 60), new Vector2(0, -134));
        var a = o.AddComponent<ResultAlert>();
        var t = o.Transform;
        a.getLimitObj = Line(t, "획득 한도를 넘어 일부만 획득했습니다.");
        a.maxLimitObj = Line(t, "보유 한도를 넘었습니다.");
        a.oneTimeLimitObj = Line(t, "");
        // Line returns the container, so the text to be filled in later is fetched from its child
        // label.
        a.oneTimeMaxLimitText = a.oneTimeLimitObj.GetComponentInChildren<Text>();
        a.minMoneyObj = Line(t, "방의 최소 머니보다 적어 방을 나갑니다.");
        a.hoguRobotAllInObj = Line(t, "연습로봇의 머니가 모두 소진되었습니다.");
        (a.dayLimitWarnObj, a.warnCurDMoneyText, a.warnMaxDMoneyText) = TwoLines(t, "DayLimitWarn");
        (a.dayLimitStopObj, a.stopMaxLoseMoneyText, _) = TwoLines(t, "DayLimitStop");
        (a.timeLimitWarnObj, a.warnCurPlayTimeText, a.warnMaxPlayTimeText) = TwoLines(t, "TimeLimitWarn");
        (a.timeLimitStopObj, a.stopMaxPlayTimeText, _) = TwoLines(t, "TimeLimitStop");
        // Line and TwoLines hand back objects that are still active, so the starting state is left
        // to Clear, which comes after the last field is assigned.
        a.Clear();
        return a;
    }

    private static SceneObject Line(Transform parent, string text)
    {
        var o = TableKit.Ui("Line", parent, new Vector2(620, 26));
        TableKit.Label(o.Transform, text, Vector2.Zero, 16, Red, new Vector2(620, 26));
        return o;
    }

    /// <summary>
    /// Returns the panel with its upper and lower text. The stop notices discard the lower one,
    /// which then stays empty, so they show a single line in the upper half.
    /// </summary>
    private static (SceneObject, Text, Text) TwoLines(Transform parent, string name)
    {
        var o = TableKit.Panel(parent, name, new Vector2(620, 50), Vector2.Zero, Color.FromBytes(255, 235, 238)).SceneObject;
        var first = TableKit.Label(o.Transform, "", new Vector2(0, 11), 16, Ink, new Vector2(600, 22));
        var second = TableKit.Label(o.Transform, "", new Vector2(0, -11), 16, Ink, new Vector2(600, 22));
        return (o, first, second);
    }

    private static ResultEffect Effect(Transform parent)
    {
        var o = TableKit.Ui("Effect", parent, new Vector2(660, 490));
        // Goes to the back of the panel's children, so its tints and rain, as large as the panel,
        // colour the background without covering texts or buttons.
        o.Transform.SiblingIndex = 0;
        var e = o.AddComponent<ResultEffect>();
        e.winObj = TableKit.Box(o.Transform, "Win", new Vector2(660, 490), Vector2.Zero, new Color(1f, 0.84f, 0.3f, 0.25f)).SceneObject;
        e.loseObj = TableKit.Box(o.Transform, "Lose", new Vector2(660, 490), Vector2.Zero, new Color(0.2f, 0.3f, 0.5f, 0.15f)).SceneObject;
        e.rainObj = Rain(o.Transform);
        // The two words are 30 units apart in height, so both can be shown for the same hand.
        e.goBakObj = TableKit.Label(o.Transform, "고박", new Vector2(-220, 60), 26, Red).SceneObject;
        e.dokBakObj = TableKit.Label(o.Transform, "독박", new Vector2(-220, 30), 26, Red).SceneObject;
        e.Clear();
        return e;
    }

    /// <summary>Rain over a big loss: pale streaks falling across the popup, drawn rather than named.</summary>
    private static SceneObject Rain(Transform parent)
    {
        // Spreads the drops evenly from x -310 to 310, about 27 units apart. The height steps down
        // by 137 and wraps at 430, so neighbours look scattered: drops 0 to 4 land at 215, 78,
        // -59, -196 and 97.
        var o = TableKit.Ui("Rain", parent, new Vector2(660, 490));
        var drop = new Color(0.55f, 0.7f, 0.95f, 0.5f);
        for (int i = 0; i < RainDrops; i++)
            TableKit.Box(o.Transform, "Drop", new Vector2(3, 30), new Vector2(-310 + i * 620f / (RainDrops - 1), 215 - i * 137 % 430), drop);
        return o;
    }

    /// <summary>
    /// Must be at least two, since the spacing divides by one less than this; with a single drop
    /// the position would be zero divided by zero.
    /// </summary>
    public const int RainDrops = 24;

    /// <summary>
    /// The notices are shown by an animator: a trigger enters a state, its clip switches the object
    /// on for two seconds and then off, and the state returns to Idle.
    /// </summary>
    private static IngamePiggyBankNoti PiggyBank(Transform parent)
    {
        var o = TableKit.Ui("PiggyBank", parent, new Vector2(220, 40), new Vector2(-220, 195));
        var n = o.AddComponent<IngamePiggyBankNoti>();
        n.piggyBankSavingObj = TableKit.Label(o.Transform, "저금통 적립!", Vector2.Zero, 18, Color.FromBytes(216, 27, 96)).SceneObject;
        n.piggyBankCompleteObj = TableKit.Label(o.Transform, "저금통 가득!", Vector2.Zero, 18, Color.FromBytes(216, 27, 96)).SceneObject;
        // The clips below find their object by this name, so it must stay equal to the path string
        // given to AddActiveKeys; otherwise the notice would stay hidden.
        n.piggyBankSavingObj.Name = "Saving";
        n.piggyBankCompleteObj.Name = "Complete";
        n.piggyBankSavingObj.SetActive(false);
        n.piggyBankCompleteObj.SetActive(false);
        // The animator's states show the objects; the code only sets the triggers.
        var controller = new AnimatorController { DefaultState = "Idle" };
        // A resting state without a clip, so nothing is shown until a trigger is set.
        controller.AddState("Idle", null);
        controller.AddState(IngamePiggyBankNoti.Saving, new AnimationClip(IngamePiggyBankNoti.Saving).AddActiveKeys("Saving", (0, true), (2.0f, false)));
        controller.AddState(IngamePiggyBankNoti.Complete, new AnimationClip(IngamePiggyBankNoti.Complete).AddActiveKeys("Complete", (0, true), (2.0f, false)));
        // Trigger and state share one name, so the constant that the component sets as a trigger
        // is also the name of the state it enters.
        controller.AddTrigger(IngamePiggyBankNoti.Saving, IngamePiggyBankNoti.Saving);
        controller.AddTrigger(IngamePiggyBankNoti.Complete, IngamePiggyBankNoti.Complete);
        // The way back to Idle lets a later trigger start the same notice again.
        controller.AddExit(IngamePiggyBankNoti.Saving, "Idle");
        controller.AddExit(IngamePiggyBankNoti.Complete, "Idle");
        // The animator is on the parent of both labels, so the clips' paths resolve to its direct
        // children.
        n.piggyBankAnimator = o.AddComponent<Animator>();
        n.piggyBankAnimator.Controller = controller;
        return n;
    }

    private static ResultMacro Macro(Transform parent, Vector2 reference, bool portrait)
    {
        var size = new Vector2(portrait ? 680 : 820, 70);
        // Leaves 6 units between the panel's open place and the bottom edge. With a reference
        // height of 1280 the centre is at -640 + 35 + 6 = -599.
        var at = new Vector2(0, -reference.Y / 2 + size.Y / 2 + 6);
        // The panel slides within its anchor at the bottom: in from below, out to below.
        var anchor = TableKit.Ui("ResultMacroAnchor", parent, size, at);
        // Starts one full height below the anchor's centre, which is the closed place; sliding to
        // zero brings it fully into the anchor.
        var o = TableKit.Panel(anchor.Transform, "ResultMacro", size, new Vector2(0, -size.Y), new Color(0, 0, 0, 0.5f)).SceneObject;
        var m = o.AddComponent<ResultMacro>();
        // Container, sliding rectangle and canvas group belong to the same object, so hiding,
        // moving or fading it affects the five buttons together.
        m.containerObj = o;
        m.macroBg = (RectTransform)o.Transform;
        m.buttonGroup = o.AddComponent<CanvasGroup>();
        // In landscape a cell is 820 / 5 = 164 wide, so the button centres fall at -328, -164, 0,
        // 164 and 328, and the 152-wide buttons leave 12 between them.
        float w = size.X / 5;
        for (int i = 0; i < 5; i++)
        {
            // Declared inside the loop so that each click handler captures its own variable. It is
            // null while the button is being made and set right after, before a click can arrive;
            // a variable outside the loop would make every button report the last one.
            SceneObject? self = null;
            var button = TableKit.Button(o.Transform, "", new Vector2(-size.X / 2 + w * (i + 0.5f), 0), () => m.OnMacroClick(self), ButtonStyle.Secondary, new Vector2(w - 12, 52));
            self = button.SceneObject;
            var mb = self.AddComponent<ResultMacroButton>();
            mb.nameText = self.GetComponentInChildren<Text>();
            m.macroBtnList.Add(mb);
        }
        o.SetActive(false);
        return m;
    }

    /// <summary>
    /// The index must be a valid display type, as it is cast without a check. The photo ends at x
    /// -105, exactly where the text area begins.
    /// </summary>
    private static MacroChattingPopup Bubble(Transform parent, int index, Vector2 at)
    {
        var img = TableKit.Panel(parent, "MacroBubble" + index, new Vector2(300, 50), at, Color.White);
        var bubble = img.SceneObject.AddComponent<MacroChattingPopup>();
        // The layer woke before its bubbles were built, so each gets its seat here.
        bubble.displayType = (eDISPLAY_TYPE)index;
        bubble.photoMacro = TableKit.Ui("Photo", img.Transform, new Vector2(40, 40), new Vector2(-125, 0)).Transform;
        bubble.macroText = TableKit.Label(img.Transform, "", new Vector2(20, 0), 20, Ink, new Vector2(250, 40));
        img.SceneObject.SetActive(false);
        return bubble;
    }

    /// <summary>
    /// The banner waits above the top edge and slides down. With a height of 720 it rests at 410,
    /// and its landscape open place is 310.
    /// </summary>
    private static LevelUpNoti LevelUp(Transform parent, Vector2 reference)
    {
        var o = TableKit.Panel(parent, "LevelUpNoti", new Vector2(460, 60), new Vector2(0, reference.Y / 2 + 50), Color.FromBytes(255, 241, 118)).SceneObject;
        var n = o.AddComponent<LevelUpNoti>();
        n.containerObj = o;
        n.textLevelUp = TableKit.Label(o.Transform, "", Vector2.Zero, 24, Ink, new Vector2(440, 40));
        // Both open heights are stored whatever the orientation is now, so the component can pick
        // one later; the portrait place is 92 units lower.
        n.landscapeOpenY = reference.Y / 2 - 50;
        n.portaitOpenY = reference.Y / 2 - 142;
        // Equals the height at which the banner is created above, so the two must be changed
        // together or the first opening would start from a different place than later ones.
        n.closeY = reference.Y / 2 + 50;
        o.SetActive(false);
        return n;
    }
}
