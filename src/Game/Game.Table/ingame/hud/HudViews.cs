/*
 * Assembles the table's head-up interface in code, from one call to Install. Install picks a set
 * of positions and a canvas size, and each Build method then creates a scene object under the
 * root, attaches its layer component and fills that component's public fields with the widgets it
 * made. Most pieces are built hidden, and the layers show them later. The seat notices and the
 * auto-play notice are stored as factories that build their objects when called. Once the layers
 * exist, Install reorders the siblings, because drawing order follows sibling order and the
 * anchors are found by name.
 */
using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.InGame.Hud;

/// <summary>
/// Builds the head-up layers of the table (buttons, stake, badges, seat notices, the room's notice,
/// the auto-play notice) for one table shape and puts the live ones into the table's service slots.
/// </summary>
public static class HudViews
{
    /// <summary>Where the head-up pieces sit on one table shape (table coordinates: origin at the centre, y up).</summary>
    public sealed record Places(Vector2 Exit, Vector2 Info, Vector2 StakeLeft, Vector2 Daebak, Vector2 Block, Vector2 Emoticon,
        Vector2 Start, Vector2 NextNotice, Vector2 OtherNotice, Vector2 RoomInfo);

    // The room notice sits in the band between the opponent's hand and the floor (its captures are still
    // empty while it shows), clear of the pick's countdown and the event-quest ribbon beside it; the
    // emoticon button sits left of the opponent's mascot, over the corner of the list it opens.
    public static readonly Places Landscape = new(new(-578, 322), new(-478, 322), new(-398, 322), new(-380, 282), new(-270, 282),
        new(404, 134), new(0, -110), new(232, 300), new(-232, 300), new(-260, 194));

    // Upright, the stake stands above the buttons: under them lie the opponent's captures, beside them
    // the mission panel.
    public static readonly Places Portrait = new(new(-300, 490), new(-200, 490), new(-325, 545), new(-310, 405), new(-200, 405),
        new(300, 420), new(0, -60), new(190, 470), new(-190, 470), new(48, 438));

    // Three seats: the top-left corner holds the third seat's panel, so the buttons and the stake go to
    // the bottom-left corner, under the player's captures and left of the hand.
    // The emoticon button steps down under the taller seat mascot.
    public static readonly Places ThreeSeats = Landscape with { Exit = new(-574, -270), Info = new(-480, -270), StakeLeft = new(-588, -318), Emoticon = new(590, 50) };

    /// <summary>
    /// Backing colour of the stake box; an alpha of 220 out of 255 lets a little of the table show
    /// through.
    /// </summary>
    private static readonly Color Ink = Color.FromBytes(33, 33, 33, 220);

    /// <summary>Builds every layer under <paramref name="root"/> and installs the UI and auto-play layers in the table.</summary>
    public static void Install(InGameTable table, Transform root, bool portrait, int seats = 2)
    {
        // Three seats take precedence over the upright shape when positions are chosen, while the
        // size below depends on portrait alone. Any seat count other than 3 uses the two-seat
        // positions.
        var at = seats == 3 ? ThreeSeats : portrait ? Portrait : Landscape;
        var size = portrait ? new Vector2(720, 1280) : new Vector2(1280, 720);
        var ui = BuildUiLayer(root, size, at);
        // The table's UI slot is filled before the other layers are built, and AutoPlay gets its
        // slot below. The remaining layers are not stored here, so they are reachable only through
        // the scene tree or the table's own lookup.
        table.UI = ui;
        BuildUserNoti(root, size, at);
        BuildRoomInfo(root, size, at);
        BuildPractice(root, size);
        TableKit.Ui("Chatting", root, size).AddComponent<ChattingLayer>();
        table.AutoPlay = BuildAutoPlay(root, size);
        // Buttons and countdowns above the cards and seats, under the side rounds and prompts;
        // the notices above the prompts, the auto-play notice above them all but the double-up.
        PlaceBefore(root, "SunGame", "HUD", "Timers");
        // Must run after the Build calls above, since it finds the layers by the names they were
        // created with. Renaming a layer there without changing it here would leave it unsorted,
        // with no error.
        PlaceBefore(root, "DoubleUp", "UserNoti", "RoomInfo", "Practice", "Chatting", "AutoPlay");
    }

    /// <summary>
    /// Moves each named child of the root to the anchor's place, so that it is drawn beneath the
    /// anchor. With the anchor at index 5 and the pieces behind it, HUD takes 5 and pushes the
    /// anchor to 6, then Timers takes 6, which gives HUD, Timers, SunGame.
    /// </summary>
    private static void PlaceBefore(Transform root, string anchor, params string[] names)
    {
        foreach (var name in names)
        {
            // Looked up and read again for every name, because each move can shift the anchor's
            // index; an index kept from before the loop would put the pieces in reverse order.
            var at = root.Find(anchor);
            var o = root.Find(name);
            // A missing anchor or piece is skipped without notice, so a table without one of these
            // layers still builds.
            if (at == null || o == null) continue;
            o.SiblingIndex = at.SiblingIndex;
        }
    }

    private static InGameUILayer BuildUiLayer(Transform root, Vector2 size, Places at)
    {
        var o = TableKit.Ui("HUD", root, size);
        var layer = o.AddComponent<InGameUILayer>();

        // The three faces lie on the same spot and share one click handler. What a click means is
        // decided by the exit button's current state, not by the face that was pressed.
        var exit = TableKit.Ui("Exit", o.Transform, new Vector2(90, 44), at.Exit).AddComponent<InGameExitButton>();
        exit.btnExit = TableKit.Button(exit.Transform, "나가기", Vector2.Zero, exit.OnExitClicked, ButtonStyle.Secondary, new Vector2(100, 44)).SceneObject;
        exit.btnReserved = TableKit.Button(exit.Transform, "나가기 예약", Vector2.Zero, exit.OnExitClicked, ButtonStyle.Danger, new Vector2(100, 44)).SceneObject;
        exit.btnInvite = TableKit.Button(exit.Transform, "초대 이동", Vector2.Zero, exit.OnExitClicked, ButtonStyle.Gold, new Vector2(100, 44)).SceneObject;
        // Only the plain face is visible until the exit button's Start evaluates its switches and
        // applies the matching face.
        exit.btnReserved.SetActive(false);
        exit.btnInvite.SetActive(false);
        layer.exitButton = exit;

        layer.infoButton = TableKit.Button(o.Transform, "옵션", at.Info, layer.OnClickInfoButton, ButtonStyle.Secondary, new Vector2(80, 44));

        var bg = TableKit.Box(o.Transform, "Stake", new Vector2(100, 38), at.StakeLeft, Ink);
        // With the pivot on the left edge, at.StakeLeft marks that edge and the box grows to the
        // right when the tweener widens it. A centred pivot would push it over the room icon.
        bg.RectTransform.Pivot = new Vector2(0, 0.5f);
        layer.moneyBG = bg.RectTransform;
        layer.moneyPerPoint = StakeText(bg.Transform, "MoneyPerPoint");
        layer.marblePerPoint = StakeText(bg.Transform, "MarblePerPoint");
        // Money and marble labels occupy the same place in the box; SetMoneyPerPoint hides both
        // and then shows the one the room uses.
        layer.marblePerPoint.SceneObject.SetActive(false);
        layer.defaultMoneyColor = Color.FromBytes(255, 236, 179);
        layer.doubleUpMoneyColor = Color.FromBytes(255, 138, 101);
        var doubleUp = TableKit.Box(bg.Transform, "DoubleUp", new Vector2(40, 24), new Vector2(10, 0), Color.FromBytes(198, 40, 40));
        TableKit.Label(doubleUp.Transform, "UP", Vector2.Zero, 14, null, new Vector2(40, 24));
        // Anchored to the left edge of the stake box, so the mark keeps its distance from that
        // edge while the width changes; the tweener sets its final x once the width is known.
        doubleUp.RectTransform.AnchorMin = doubleUp.RectTransform.AnchorMax = new Vector2(0, 0.5f);
        layer.effectDoubleUp = doubleUp.SceneObject;
        doubleUp.SceneObject.SetActive(false);

        // Centred 18 left of the stake's edge and 24 wide, the icon ends 6 short of the box. In
        // landscape that is x = -398 - 18 = -416, with its right side at -404.
        var icon = TableKit.Box(o.Transform, "RoomIcon", new Vector2(24, 24), at.StakeLeft - new Vector2(18, 0), Color.FromBytes(255, 193, 7));
        // The tweener fades and turns this icon together with the stake text, so it has to be
        // handed over before the first SetMoneyPerPoint for the icon to take part.
        layer.roomMoneyTweener.icon = icon;
        var iconAnim = icon.SceneObject.AddComponent<AnimationPlayer>();
        // The swell to 1.6 and back to 1 is started by PlayRoomIcon, not by the icon appearing.
        iconAnim.PlayAutomatically = false;
        iconAnim.AddClip(new AnimationClip(InGameUILayer.RoomIconClip)
            .AddTween("", AnimatedProperty.Scale, 0, 0.2f, 1f, 1.6f, Ease.OutQuad)
            .AddTween("", AnimatedProperty.Scale, 0.2f, 0.3f, 1.6f, 1f, Ease.OutBack));
        layer.roomIconAnim = iconAnim;

        layer.daebakModeObj = Badge(o.Transform, "대박", at.Daebak, new Vector2(64, 28), Color.FromBytes(249, 168, 37));
        // Wider than its caption needs, because the remaining count shares the badge: the caption
        // is shifted 30 to the left and the count sits at 38 on the right.
        var block = Badge(o.Transform, "먹튀 방지", at.Block, new Vector2(140, 28), Color.FromBytes(69, 90, 100));
        ((RectTransform)block.Transform.GetChild(0)).AnchoredPosition = new Vector2(-30, 0);
        layer.blockEatAndRun = block;
        // A child of the badge, so it appears and disappears with it; the text stays empty until
        // SetBlockEatAndRunCount fills it.
        layer.blockEatAndRunCount = TableKit.Label(block.Transform, "", new Vector2(38, 0), 14, Color.FromBytes(255, 236, 179), new Vector2(70, 24));
        // Hangs on the layer rather than on the badge, so the reset notice can show even while the
        // badge itself is hidden.
        layer.blockEatAndRunResetUI = TableKit.Label(o.Transform, "먹튀 방지 판 수가 다시 시작됩니다", at.Block + new Vector2(60, -32), 15).SceneObject;
        layer.blockEatAndRunResetUI.SetActive(false);

        var emo = TableKit.Button(o.Transform, "이모티콘", at.Emoticon, layer.OnClickEmoticonButton, ButtonStyle.Primary, new Vector2(90, 44));
        layer.emoticonButton = emo;
        // Lets emoticonEnabled dim the button and its caption together, through one alpha.
        layer.emoticonButtonGroup = emo.SceneObject.AddComponent<CanvasGroup>();

        var start = TableKit.Ui("StartButton", o.Transform, new Vector2(240, 84), at.Start).AddComponent<InGameBtnStart>();
        start.layer = layer;
        // Both faces call the same OnClickStart, which answers with the start type stored from the
        // last request. The face therefore only shows the kind of start and does not choose it.
        start.buttonReal = TableKit.Button(start.Transform, "시작", Vector2.Zero, layer.OnClickStart, ButtonStyle.Gold, new Vector2(240, 84)).SceneObject;
        start.buttonTraining = TableKit.Button(start.Transform, "연습 시작", Vector2.Zero, layer.OnClickStart, ButtonStyle.Primary, new Vector2(240, 84)).SceneObject;
        foreach (var face in new[] { start.buttonReal, start.buttonTraining })
            if (face.GetComponentInChildren<Text>() is { } caption) caption.FontSize = 34;
        // Over the real start, while it shows: how long a turn lasts before auto play takes it.
        start.turnTimeText = TableKit.Label(start.buttonReal.Transform, InGameBtnStart.TurnTimeLine(false), new Vector2(0, 60), 16, Color.FromBytes(255, 236, 179), new Vector2(420, 24));
        // Both faces wait hidden for ShowButton. The turn-time line is a child of the real face,
        // so it needs no switching of its own, and ShowButton rewrites it for the room's speed.
        start.buttonReal.SetActive(false);
        start.buttonTraining.SetActive(false);
        layer.startButton = start;
        return layer;
    }

    /// <summary>
    /// Makes an empty stake label anchored to the middle of its box, so the text stays centred
    /// while the box widens around it.
    /// </summary>
    private static Text StakeText(Transform parent, string name)
    {
        var t = TableKit.Label(parent, "", Vector2.Zero, 20, null, new Vector2(200, 30));
        // Named after creation, as the label is made with an empty caption and two otherwise equal
        // labels would be hard to tell apart in the scene tree.
        t.SceneObject.Name = name;
        var rt = t.RectTransform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        return t;
    }

    /// <summary>
    /// Builds a captioned box and returns it hidden, so the caller must keep the result to show it
    /// later. The caption has to remain the first child, because the eat-and-run badge fetches it
    /// with GetChild(0) to shift it.
    /// </summary>
    private static SceneObject Badge(Transform parent, string caption, Vector2 at, Vector2 size, Color color)
    {
        var box = TableKit.Box(parent, caption, size, at, color);
        TableKit.Label(box.Transform, caption, Vector2.Zero, 15, null, new Vector2(size.X, size.Y));
        box.SceneObject.SetActive(false);
        return box.SceneObject;
    }

    /// <summary>
    /// Gives each side two notices, the play-on one 48 below the enter-or-exit one. The boxes are
    /// 42 high, so both can be visible with a gap of 6.
    /// </summary>
    private static void BuildUserNoti(Transform root, Vector2 size, Places at)
    {
        var layer = TableKit.Ui("UserNoti", root, size).AddComponent<UserNotiLayer>();
        // Enter-or-exit notices start with no text, which must be set on the UserNoti after the
        // factory has run; the play-on notices carry a fixed line.
        layer.nextEnterExit = Notice(at.NextNotice);
        layer.nextPlayOn = Notice(at.NextNotice + new Vector2(0, -48), "이어하기를 고르고 있습니다");
        layer.otherEnterExit = Notice(at.OtherNotice);
        layer.otherPlayOn = Notice(at.OtherNotice + new Vector2(0, -48), "이어하기를 고르고 있습니다");
    }

    /// <summary>
    /// Wraps a factory instead of a finished object: the position and text are captured now, and
    /// each call builds a fresh box under the parent it is given.
    /// </summary>
    private static InGameLayerBase.InGamePopupPrefab Notice(Vector2 at, string text = "") => new()
    {
        prefab = parent =>
        {
            var box = TableKit.Panel(parent, "UserNoti", new Vector2(200, 42), at, Color.FromBytes(38, 50, 56));
            // The notice is only for reading, so its box lets taps through to what lies beneath.
            box.RaycastTarget = false;
            var noti = box.SceneObject.AddComponent<UserNoti>();
            noti.text = TableKit.Label(box.Transform, text, Vector2.Zero, 18, null, new Vector2(190, 34));
            var anim = box.SceneObject.AddComponent<AnimationPlayer>();
            // The box pops from 0.6 of its size to full size, slightly overshooting because of the
            // OutBack ease.
            anim.Clip = new AnimationClip("UserNotiOpen").AddTween("", AnimatedProperty.Scale, 0, 0.2f, 0.6f, 1f, Ease.OutBack);
            anim.AddClip(anim.Clip);
            return box.SceneObject;
        },
    };

    private static void BuildRoomInfo(Transform root, Vector2 size, Places at)
    {
        var layer = TableKit.Ui("RoomInfo", root, size).AddComponent<RoomInfoLayer>();
        var box = TableKit.Panel(layer.Transform, "RoomInfoBox", new Vector2(400, 110), at.RoomInfo, Color.FromBytes(38, 50, 56));
        box.RaycastTarget = false;
        layer.roomInfoBox = box.SceneObject;
        layer.ruleText = TableKit.Label(box.Transform, "", new Vector2(0, 22), 24, null, new Vector2(380, 34));
        layer.limitText = TableKit.Label(box.Transform, "", new Vector2(30, -22), 20, null, new Vector2(320, 30));
        // Limit and no-limit badges are centred on the same point and both start hidden; showing
        // one calls for hiding the other, or they overlap.
        layer.limitIcon = Badge(box.Transform, "한도", new Vector2(-160, -22), new Vector2(52, 26), Color.FromBytes(198, 40, 40));
        layer.noLimitIcon = Badge(box.Transform, "무제한", new Vector2(-160, -22), new Vector2(64, 26), Color.FromBytes(46, 125, 50));
        layer.colorMatgoRule = Color.FromBytes(255, 236, 179);
        layer.colorRule = Color.FromBytes(200, 230, 255);
        layer.colorRuleShadow = layer.colorLimitShadow = layer.colorMatgoRuleShadow = layer.colorMatgoLimitShadow = Color.FromBytes(0, 0, 0, 180);
        box.SceneObject.SetActive(false);
    }

    private static void BuildPractice(Transform root, Vector2 size)
    {
        var layer = TableKit.Ui("Practice", root, size).AddComponent<PracticeLayer>();
        // Each band is 120 high and sits flush with its screen edge, hence the offset of 60 from
        // half the height. At 720 high the centre is 360 - 60 = 300, covering 240 to 360; the
        // lower band mirrors it.
        var other = TableKit.Box(layer.Transform, "PracticeOther", new Vector2(size.X, 120), new Vector2(0, size.Y / 2 - 60), Color.Black.WithAlpha(0.35f));
        TableKit.Label(other.Transform, "연습 게임", Vector2.Zero, 26);
        layer.otherObj = other.SceneObject;
        var mine = TableKit.Box(layer.Transform, "PracticeMine", new Vector2(size.X, 120), new Vector2(0, -size.Y / 2 + 60), Color.Black.WithAlpha(0.35f));
        TableKit.Label(mine.Transform, "연습 게임을 보고 있습니다", Vector2.Zero, 22);
        layer.myObj = mine.SceneObject;
        other.SceneObject.SetActive(false);
        mine.SceneObject.SetActive(false);
    }

    private static AutoPlayLayer BuildAutoPlay(Transform root, Vector2 size)
    {
        var layer = TableKit.Ui("AutoPlay", root, size).AddComponent<AutoPlayLayer>();
        // Only the factory is stored here, so the dim that blocks the table does not exist until
        // the notice is opened.
        layer.autoPlayNoti.prefab = parent =>
        {
            var o = TableKit.Ui("AutoPlayNoti", parent, Vector2.Zero);
            var rt = (RectTransform)o.Transform;
            // Anchors at opposite corners with a zero size stretch the object over its whole
            // parent, whatever the table shape; the dim below does the same.
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.One;
            // The dim takes every tap, so the table beneath cannot be played.
            var dim = TableKit.Ui("Dim", o.Transform, Vector2.Zero).AddComponent<Image>();
            dim.RectTransform.AnchorMin = Vector2.Zero;
            dim.RectTransform.AnchorMax = Vector2.One;
            dim.Color = Color.Black.WithAlpha(0.45f);
            var noti = o.AddComponent<AutoPlayNoti>();
            var box = TableKit.Panel(o.Transform, "Box", new Vector2(560, 220), Vector2.Zero, Color.FromBytes(38, 50, 56));
            // The explanations and the leave line belong to the auto-play face; the checking face has its own line only.
            var face = TableKit.Ui("AutoPlayFace", box.Transform, new Vector2(540, 200));
            // Hiding this one object hides the title and the three lines under it. The checking
            // line and the release button are children of the box instead, so they are switched
            // separately.
            noti.ingAutoPlay = face;
            TableKit.Label(face.Transform, "자동 진행 중", new Vector2(0, 60), 30);
            // This line and the next one share a position and give alternative reasons for auto
            // play, so at most one should be visible. The factory hides neither.
            noti.timeoutMsgObj = TableKit.Label(face.Transform, "시간이 지나 자동으로 진행합니다", new Vector2(0, 18), 19).SceneObject;
            noti.manualAutoPlayMsgObj = TableKit.Label(face.Transform, "자동 진행을 선택했습니다", new Vector2(0, 18), 19).SceneObject;
            noti.leavingMsgObj = TableKit.Label(face.Transform, "이번 판이 끝나면 방에서 나갑니다", new Vector2(0, -14), 17, Color.FromBytes(255, 204, 128)).SceneObject;
            noti.ingCheckGameInfo = TableKit.Label(box.Transform, "게임 정보를 확인하고 있습니다", new Vector2(0, 10), 28).SceneObject;
            noti.exitAutoPlayButton = TableKit.Button(box.Transform, "자동 해제", new Vector2(0, -70), noti.OnClickAutoPlayButton, ButtonStyle.Gold, new Vector2(160, 50)).SceneObject;
            return o;
        };
        return layer;
    }
}
