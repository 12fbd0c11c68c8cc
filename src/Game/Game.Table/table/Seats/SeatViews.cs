/*
 * Builds the visible parts of a seat around the object the table already made. Attach adds a
 * SeatPanel to that object, hangs the frame, photo, level, score, counters, notices and double-up
 * mark under it, and stores the references on both the panel and the UserInfo. Marbles, Player,
 * Counter and Mark are the factories it draws on. What appears on demand is created inactive or
 * transparent, and code such as SeatPanel and DoubleUpLayer later fills and toggles it.
 */
using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.Table.Seats;

/// <summary>The generated widgets of a seat panel, placed around the panel the table built.</summary>
public static class SeatViews
{
    private static readonly Color Ink = Color.FromBytes(62, 39, 35);

    /// <summary>
    /// Call this once per seat, after displayType and IsMySeat are settled: both are read only
    /// while building, to choose sides and extra widgets, and each call adds another SeatPanel and
    /// another set of children.
    /// </summary>
    public static SeatPanel Attach(UserInfo seat)
    {
        var o = seat.SceneObject;
        var t = o.Transform;
        var panel = o.AddComponent<SeatPanel>();
        // Must be set before the panel's first Start or Update, since both read the seat without a
        // null check.
        panel.seat = seat;
        // Our score widget replaces the plain score line of the panel.
        TableKit.Show(seat.score?.SceneObject, false);

        // A ring around the panel, so the class colour frames the texts instead of covering them.
        var frame = TableKit.Box(t, "Frame", new Vector2(208, 112), Vector2.Zero, Color.FromBytes(93, 64, 55, 120));
        frame.Sprite = UiArt.Ring();
        frame.Type = ImageType.Sliced;
        // Index 0 puts the ring ahead of the texts already in the panel, so they follow it in
        // sibling order.
        frame.Transform.SiblingIndex = 0;
        panel.frame = frame;

        var home = TableKit.Ui("PhotoBG", t, new Vector2(36, 36), new Vector2(-74, 8));
        // The photo is a child of its home at offset zero, so it can be moved on its own and local
        // position zero brings it back.
        var photo = TableKit.Box(home.Transform, "Photo", new Vector2(36, 36), Vector2.Zero, Color.White);
        photo.Sprite = ChannelSprites.Portrait();
        seat.photoBG = home.Transform;
        seat.photoContainer = photo.Transform;
        seat.profileUI = ProfileUI.Attach(photo.SceneObject);
        // The frame's pieces stack over the photo and travel with it.
        seat.frameBuilder = photo.SceneObject.AddComponent<FrameBuilder>();

        var level = TableKit.Ui("Level", t, new Vector2(52, 22), new Vector2(-70, -40));
        var lv = level.AddComponent<UserLevel>();
        lv.bg = level.AddComponent<Image>();
        lv.bg.RaycastTarget = false;
        lv.lebel = TableKit.Label(level.Transform, "", Vector2.Zero, 14, null, new Vector2(52, 22));
        // Stays hidden until SeatPanel receives a level for this seat, or shows level 1 for the
        // practice robot.
        level.SetActive(false);
        panel.userLevel = lv;

        // OTHER gets its score box and counters at x = +152, the remaining seats at -152. The
        // double-up mark uses -side * 126 and so lands on the opposite side.
        float side = seat.displayType == eDISPLAY_TYPE.OTHER ? 1 : -1;
        var scoreBox = TableKit.Panel(t, "Score", new Vector2(96, 60), new Vector2(side * 152, 18), Color.FromBytes(255, 255, 255, 230));
        scoreBox.RaycastTarget = false;
        var score = scoreBox.SceneObject.AddComponent<CurrentScore>();
        score.imgBg = scoreBox;
        // Three digit cells at x = -30, -10 and 10. They start with alpha 0, so the "0" they hold
        // is invisible until the alpha is raised.
        for (int i = 0; i < 3; i++)
            score.textList.Add(TableKit.Label(scoreBox.Transform, "0", new Vector2(-30 + 20 * i, 4), 28, Color.FromBytes(183, 28, 28) with { A = 0 }, new Vector2(20, 34)));
        score.jumObj = TableKit.Label(scoreBox.Transform, "점", new Vector2(36, 2), 18, Ink, new Vector2(24, 24)).SceneObject;
        score.textMulti = TableKit.Label(scoreBox.Transform, "", new Vector2(0, -22), 14, Color.FromBytes(198, 40, 40), new Vector2(90, 18));
        score.textTotal = TableKit.Label(scoreBox.Transform, "", new Vector2(0, 40), 16, Color.FromBytes(255, 213, 79), new Vector2(90, 20));
        score.totalScoreEffect = TableKit.Box(scoreBox.Transform, "TotalEffect", new Vector2(100, 64), Vector2.Zero, Color.FromBytes(255, 213, 79, 60)).SceneObject;
        panel.currentScore = score;

        var counters = TableKit.Ui("Counters", t, new Vector2(96, 30), new Vector2(side * 152, -30));
        var count = counters.AddComponent<CountIcon>();
        (count.imgGo, count.textGo) = Counter(counters.Transform, "고", -32);
        (count.imgBBuck, count.textBBuck) = Counter(counters.Transform, "뻑", 0);
        (count.imgShake, count.textShake) = Counter(counters.Transform, "흔", 32);
        panel.countIcon = count;

        // The marks sit on the side of the panel that faces the middle of the table, so a top seat's stay on screen.
        float away = seat.displayType == eDISPLAY_TYPE.MY ? 1 : -1;
        // For the MY seat this row lies 66 above the panel's centre, for other seats 66 below it.
        var notes = TableKit.Ui("GroupNoti", t, new Vector2(200, 24), new Vector2(0, away * 66));
        var g = notes.AddComponent<GroupNoti>();
        (g.bakCap, g.bakCapText) = Mark(notes.Transform, "광박", -75, Color.FromBytes(198, 40, 40));
        (g.bakTen, g.bakTenText) = Mark(notes.Transform, "멍박", -25, Color.FromBytes(198, 40, 40));
        (g.bakPee, g.bakPeeText) = Mark(notes.Transform, "피박", 25, Color.FromBytes(198, 40, 40));
        foreach (var bak in new[] { g.bakCap, g.bakTen, g.bakPee }) bak.AddComponent<GroupNotiHide>();
        g.missionSuccess = Mark(notes.Transform, "미션", 75, Color.FromBytes(255, 160, 0)).mark;
        // The warnings reuse the four x columns of the row above but sit 22 further from the
        // panel: 66 + 22 = 88 from its centre, above for MY and below for the others.
        g.warnGodori = Mark(notes.Transform, "고도리", -75, Color.FromBytes(0, 137, 123), away * 22).mark;
        g.warnHong = Mark(notes.Transform, "홍단", -25, Color.FromBytes(229, 57, 53), away * 22).mark;
        g.warnChung = Mark(notes.Transform, "청단", 25, Color.FromBytes(30, 136, 229), away * 22).mark;
        g.warnCho = Mark(notes.Transform, "초단", 75, Color.FromBytes(67, 160, 71), away * 22).mark;
        // This group is the fallback: SeatPanel.Start replaces it when the dealer supplies one for
        // the same display type.
        panel.groupNoti = g;

        var dn = TableKit.Ui("DoubleNoti", t, new Vector2(60, 60), new Vector2(-side * 126, 0));
        var noti = dn.AddComponent<DoubleUpSelectNoti>();
        noti.choice = TableKit.Ui("Choice", dn.Transform, new Vector2(56, 56));
        var ring = TableKit.Box(noti.choice.Transform, "Ring", new Vector2(56, 56), Vector2.Zero, Color.FromBytes(255, 213, 79));
        // A radial fill is what lets DoubleUpTimer drain the ring by writing FillAmount.
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        noti.timer = ring.SceneObject.AddComponent<DoubleUpTimer>();
        noti.timer.timer = ring;
        noti.yes = Mark(dn.Transform, "수락", 0, Color.FromBytes(67, 160, 71)).mark;
        noti.no = Mark(dn.Transform, "거절", 0, Color.FromBytes(97, 97, 97)).mark;
        // Yes and no already come inactive from Mark, so all three marks start hidden and SetState
        // picks the one to show.
        noti.choice.SetActive(false);
        panel.doubleNoti = noti;

        panel.robotInfo = Mark(t, "연습 로봇", 0, Color.FromBytes(97, 97, 97), -66).mark;
        // Other seats keep a null marbleCounter, which SeatPanel allows for by updating marbles on
        // the player's own seat only.
        if (seat.IsMySeat)
        {
            seat.marbleCounter = Marbles(t);
            // The seat's owner is looked up at the click, not now, so it may be linked after the
            // panel is built.
            seat.btnAutoPlay = TableKit.Button(t, "자동", new Vector2(-153, 62), () => seat.seats?.OnClickAutoPlay(), ButtonStyle.Secondary, new Vector2(56, 26));
        }
        return panel;
    }

    /// <summary>
    /// Builds the row that MarbleCounter drives. SetCount switches the icons and the reward but not
    /// the row's root object, so whoever wants the row visible must activate that root.
    /// </summary>
    private static MarbleCounter Marbles(Transform parent)
    {
        // In the panel's bottom line, where the plain score text was.
        var o = TableKit.Ui("Marbles", parent, new Vector2(110, 20), new Vector2(0, -40));
        var counter = o.AddComponent<MarbleCounter>();
        // The notice of the fourth marble: a glow behind the row that pulses twice.
        var glow = TableKit.Box(o.Transform, "MarbleNoti", new Vector2(116, 24), Vector2.Zero, MarbleCounter.Full.WithAlpha(0.8f));
        glow.SceneObject.AddComponent<CanvasGroup>().Alpha = 0;
        // Four quarter-second tweens, alpha 0 to 1 and back twice, one second in all. The clip
        // ends at 0, the same alpha the glow rests at.
        counter.marbleNotiAnim = Player(glow.SceneObject, MarbleCounter.NotiClip, clip => clip
            .AddTween("", AnimatedProperty.Alpha, 0, 0.25f, 0, 1).AddTween("", AnimatedProperty.Alpha, 0.25f, 0.25f, 1, 0)
            .AddTween("", AnimatedProperty.Alpha, 0.5f, 0.25f, 0, 1).AddTween("", AnimatedProperty.Alpha, 0.75f, 0.25f, 1, 0));
        // Places five marbles at x = -44, -22, 0, 22 and 44. The dim slot under each stays on, so
        // hiding an icon leaves an empty place. Icons must be added from left to right, because
        // SetCount treats every index below the count as filled.
        for (int i = 0; i < MarbleCounter.Max; i++)
        {
            var at = new Vector2(-44 + 22 * i, 0);
            TableKit.Box(o.Transform, "Slot", new Vector2(16, 16), at, MarbleCounter.Empty);
            var icon = TableKit.Box(o.Transform, "Marble", new Vector2(16, 16), at, MarbleCounter.Marble);
            Player(icon.SceneObject, MarbleCounter.GetIconClip, clip => clip.AddTween("", AnimatedProperty.Scale, 0, 0.3f, 1.6f, 1f, Ease.OutBack));
            icon.SceneObject.SetActive(false);
            counter.iconList.Add(icon);
        }
        var reward = TableKit.Box(o.Transform, "MarbleReward", new Vector2(40, 20), new Vector2(78, 0), MarbleCounter.Full);
        TableKit.Label(reward.Transform, "구슬", Vector2.Zero, 13, Ink, new Vector2(40, 20));
        reward.SceneObject.SetActive(false);
        counter.mableObj = reward.SceneObject;
        o.SetActive(false);
        return counter;
    }

    // A player with the clip under its own name and the three-seat table's "go_" name.
    private static AnimationPlayer Player(SceneObject target, string name, Func<AnimationClip, AnimationClip> build)
    {
        var player = target.AddComponent<AnimationPlayer>();
        // SetCount activates every filled icon but plays the clip on the newest one at most, so
        // activation alone must not start it.
        player.PlayAutomatically = false;
        foreach (var clip in new[] { name, InGameAnimationHandler.GostopPrefix + name })
            player.AddClip(build(new AnimationClip(clip)));
        return player;
    }

    private static (Image, Text) Counter(Transform parent, string name, float x)
    {
        // The name's line and the count's stand one above the other in the box, not three pixels into each other.
        var img = TableKit.Box(parent, name, new Vector2(30, 30), new Vector2(x, 0), CountIcon.ZeroTint);
        TableKit.Label(img.Transform, name, new Vector2(0, 9.5f), 10, null, new Vector2(30, 12));
        var text = TableKit.Label(img.Transform, "0", new Vector2(0, -6), 16, null, new Vector2(30, 18));
        return (img, text);
    }

    /// <summary>
    /// Builds a captioned box and returns it inactive, with the caption also serving as the
    /// object's name. The text is returned for the bak marks, whose captions are dimmed separately.
    /// </summary>
    private static (SceneObject mark, Text text) Mark(Transform parent, string caption, float x, Color color, float y = 0)
    {
        var img = TableKit.Box(parent, caption, new Vector2(48, 22), new Vector2(x, y), color);
        var text = TableKit.Label(img.Transform, caption, Vector2.Zero, 14, Color.White, new Vector2(48, 22));
        img.SceneObject.SetActive(false);
        return (img.SceneObject, text);
    }
}
