/*
 * Builds the main popup's object tree in code and wires it to its component. Build creates the
 * body, adds the component, then lets Welcome and Ranking make their contents and store the
 * references the popup needs. The animator comes last, with one clip for each state the popup can
 * play. The clips find their targets by paths such as Body/Ranking/On, so a renamed or moved node
 * must be changed in the clips as well. The contents start inactive, and the clips decide which of
 * them is seen.
 */
using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.OutGame.SeasonRace;

/// <summary>The main popup's look: the welcome with its seed coin, the ranking (on and off) with its list and marker, the notice.</summary>
public static class SeasonRaceMainPopupLook
{
    /// <summary>
    /// With a 6 margin a row takes 78 of height, so the view of 376 shows a little under five rows
    /// at a time.
    /// </summary>
    public const float Width = 940, Height = 640, RowWidth = 760, RowHeight = 72, ViewHeight = 376;
    private static readonly Color Mine = Color.FromBytes(255, 236, 179);

    public static SceneObject Build(SeasonRaceArt.Look look)
    {
        var root = new SceneObject("SeasonRaceMainPopup", ui: true);
        var body = SeasonRaceArt.Body(root, look, new Vector2(Width, Height), "시즌 레이스");
        // The component is added before the contents, because the buttons bind to its methods and
        // the builders write into its fields.
        var popup = root.AddComponent<SeasonRaceMainPopup>();
        var welcome = Welcome(body, popup);
        var ranking = Ranking(body, popup);
        var notice = UiBuild.Stretched("Notice", body.Transform);
        SeasonRaceArt.Text(notice.Transform, "Head", "시즌 레이스 보상 안내", new(0, 150), new(700, 50), 34);
        // Left empty here; SetPopup writes the message with the reward period's dates.
        popup.m_NoticeCenterMessage = SeasonRaceArt.Text(notice.Transform, "Message", "", new(0, 20), new(720, 180), 28, wrap: true);
        SeasonRaceArt.Btn(notice.Transform, "Confirm", "확인", new(0, -200), new(220, 70), 'a', popup.OBB_OnClickNoticeConfirmButton);
        welcome.SetActive(false);
        ranking.SetActive(false);
        notice.SetActive(false);
        SeasonRaceArt.Close(body.Transform, new(Width, Height), popup.OBB_OnClickPopupCloseButton);
        // State names come from the popup's constants, as its handlers compare the same strings.
        // WelcomeToRanking shows the ranking at once but keeps the welcome for 0.5 seconds: the
        // coin is a child of the welcome and needs 0.45 seconds to fly, so hiding its parent
        // sooner would cut the flight. RankingSeasonOnToOff also fades the finished view in, while
        // RankingSeasonOff shows it at once.
        popup.m_animator = SeasonRaceArt.Animator(root,
            (SeasonRaceMainPopup.ANIMATION_START_WELCOME, c => Show(c, welcome: true).AddTween("Body", AnimatedProperty.Alpha, 0, 0.25f, 0, 1)),
            (SeasonRaceMainPopup.ANIMATION_START_RANKING, c => Show(c, ranking: true).AddTween("Body", AnimatedProperty.Alpha, 0, 0.25f, 0, 1)),
            (SeasonRaceMainPopup.ANIMATION_WELCOME_TO_RANKING, c => c.AddActiveKeys("Body/Ranking", (0, true)).AddActiveKeys("Body/Welcome", (0.5f, false))),
            (SeasonRaceMainPopup.ANIMATION_NOTICE_TO_RANKING, c => Show(c, ranking: true)),
            (SeasonRaceMainPopup.ANIMATION_RANKING_TO_NOTICE, c => Show(c, notice: true)),
            (SeasonRaceMainPopup.ANIMATION_RANKING_SEASON_ON, c => OnOff(c, true)),
            (SeasonRaceMainPopup.ANIMATION_RANKING_SEASON_OFF, c => OnOff(c, false)),
            (SeasonRaceMainPopup.ANIMATION_RANKING_SEASON_ON_TO_OFF, c => OnOff(c, false).AddTween("Body/Ranking/Off", AnimatedProperty.Alpha, 0, 0.3f, 0, 1)),
            (SeasonRaceMainPopup.ANIMATION_CLOSE, c => c.AddTween("Body", AnimatedProperty.Alpha, 0, 0.25f, 1, 0)));
        return root;
    }

    /// <summary>
    /// Writes a key for all three contents, the hidden ones included, so the result does not depend
    /// on which one was open before.
    /// </summary>
    private static AnimationClip Show(AnimationClip c, bool welcome = false, bool ranking = false, bool notice = false) => c
        .AddActiveKeys("Body/Welcome", (0, welcome)).AddActiveKeys("Body/Ranking", (0, ranking)).AddActiveKeys("Body/Notice", (0, notice));

    /// <summary>
    /// The two views inside the ranking are switched as opposites in one clip, so they are not seen
    /// together.
    /// </summary>
    private static AnimationClip OnOff(AnimationClip c, bool on) => c
        .AddActiveKeys("Body/Ranking/On", (0, on)).AddActiveKeys("Body/Ranking/Off", (0, !on));

    private static SceneObject Welcome(SceneObject body, SeasonRaceMainPopup popup)
    {
        var o = UiBuild.Stretched("Welcome", body.Transform);
        SeasonRaceArt.Text(o.Transform, "Head", "시즌 레이스에 오신 것을 환영합니다!", new(0, 170), new(800, 56), 38);
        SeasonRaceArt.Text(o.Transform, "Line", "같은 그룹의 플레이어들과 승리 점수로 순위를 겨뤄 보세요.\n순위에 따라 시즌이 끝난 뒤 보상을 드립니다.", new(0, 90), new(800, 90), 26, wrap: true);
        // The start of the flight is this picture's own position, so moving it here also moves the
        // curve.
        var coin = SeasonRaceArt.Picture(o.Transform, "Coin", EffectArt.Burst("SeasonRaceCoin", "FFE082", "FF8F00", 16), new(0, -20), new(120, 120));
        popup.m_welcomeCoinObjRect = coin.RectTransform;
        var coinAnimator = coin.SceneObject.AddComponent<Animator>();
        // Idle has no clip, so the coin rests until the popup plays the end state after the
        // landing. Its single key switches off at 0.1 seconds, which leaves the landed coin in
        // view for a moment.
        coinAnimator.Controller = new AnimatorController().AddState("Idle", null)
            .AddState(SeasonRaceMainPopup.ANIMATION_WELCOME_COIN_EFFECT_END, new AnimationClip("CoinEnd").AddActiveKeys("", (0.1f, false)));
        popup.m_welcomeCoinAnimator = coinAnimator;
        // Two tiny nodes without a picture that serve only as positions for the flight. From the
        // coin at (0, -20), with the control at (300, 200) and the end at (330, 250), the curve's
        // middle lies at (232.5, 157.5), where the straight part takes over. The end falls within
        // the ranking's remaining-time text.
        popup.m_welcomeCoinControlPointRect = UiBuild.Centered("CoinControl", o.Transform, new(300, 200), new(4, 4)).RectTransform;
        popup.m_welcomeCoinEndPointRect = UiBuild.Centered("CoinEnd", o.Transform, new(330, 250), new(4, 4)).RectTransform;
        popup.m_welcomeSeedMoneyText = SeasonRaceArt.Text(o.Transform, "Seed", "", new(0, -120), new(700, 50), 30, Color.FromBytes(198, 40, 40));
        SeasonRaceArt.Btn(o.Transform, "Confirm", "확인", new(0, -215), new(240, 72), 'a', popup.OBB_OnClickWelcomeConfirmButton);
        popup.m_welcomeContents = o;
        return o;
    }

    private static SceneObject Ranking(SceneObject body, SeasonRaceMainPopup popup)
    {
        var o = UiBuild.Stretched("Ranking", body.Transform);
        popup.m_rankingContents = o;
        // Giving the popup this text is what makes it start a countdown; without it SetPopup runs
        // no timer and the race would not switch to off by itself.
        popup.m_remainTimer = SeasonRaceArt.Text(o.Transform, "Remain", "", new(300, 250), new(260, 40), 26, Color.FromBytes(198, 40, 40));
        var icon = UiBuild.Centered("NoticeIcon", o.Transform, new(-390, 250), new(56, 56));
        // The picture has to accept raycasts, since it is the surface that the button added below
        // is pressed on.
        UiBuild.Img(icon, EffectArt.Badge("SeasonRaceNotice", "FB8C00", 0), raycast: true);
        SeasonRaceArt.Text(icon.Transform, "Mark", "!", Vector2.Zero, new(56, 56), 34, Color.White);
        icon.AddComponent<Button>().OnClick.AddListener(popup.OBB_OnClickRankingNoticeButton);
        // One pulse takes 0.8 seconds: 0.4 up to 1.2 times the size, then 0.4 back to 1, so the
        // loop restarts without a jump.
        var call = new AnimationClip("Call", WrapMode.Loop).AddTween("", AnimatedProperty.Scale, 0, 0.4f, 1f, 1.2f).AddTween("", AnimatedProperty.Scale, 0.4f, 0.4f, 1.2f, 1f);
        var iconAnimator = icon.AddComponent<Animator>();
        iconAnimator.Controller = new AnimatorController().AddState("Call", call, loop: true);
        // The popup switches this animator on and off and reads its enabled flag to know whether
        // the notice is still unread.
        popup.m_noticeAnimator = iconAnimator;
        popup.m_noticeIconRectTransform = icon.RectTransform;

        var on = UiBuild.Stretched("On", o.Transform);
        // The list supplies its own rows through the function given here, so a change in Row
        // reaches them and the marker alike.
        var list = OutGameLayout.PooledList<SeasonRaceRankList, SeasonRaceRankListItem>(on.Transform, "List", new(0, -30), new(RowWidth + 20, ViewHeight),
            new(RowWidth, RowHeight), "SeasonRaceRankRow", () => Row(false).SceneObject);
        list.cellMargin = 6;
        list.scrollRect = list.GetComponent<ScrollRect>();
        list.listRectTransform = list.SceneObject.RectTransform;
        list.scrollViewRectTransform = list.scrollView!.RectTransform;
        // An inactive node that serves as a measure: its height of 78 is the row's 72 plus the
        // margin of 6, so it must change together with cellMargin.
        var cellSize = UiBuild.Centered("CellSize", on.Transform, Vector2.Zero, new(RowWidth, RowHeight + 6));
        cellSize.SetActive(false);
        list.cellRectTransform = cellSize.RectTransform;
        popup.m_rankingList = list;

        // Upper limit for the marker. The view is centred at -30 and 376 high, so its top edge
        // lies at -30 + 188 = 158.
        var top = UiBuild.Node("MarkerTop", on.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 1), new(0, -30 + ViewHeight / 2), new(RowWidth, 2));
        // Lower limit, one row above the view's bottom edge: -30 - 188 + 72 = -146. The marker
        // hangs from its top edge, so there its lower edge meets the view's at -218.
        var bottom = UiBuild.Node("MarkerBottom", on.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 1), new(0, -30 - ViewHeight / 2 + RowHeight), new(RowWidth, 2));
        var marker = Row(true);
        marker.SceneObject.Transform.SetParent(on.Transform, false);
        var mrt = marker.SceneObject.RectTransform!;
        // Anchors and pivot match those of the two limit nodes, so that equal anchored positions
        // mean the same height for all three.
        mrt.AnchorMin = mrt.AnchorMax = new(0.5f, 0.5f);
        mrt.Pivot = new(0.5f, 1);
        mrt.AnchoredPosition = new(0, -30 + ViewHeight / 2);
        // The cast holds because Row(true) adds a SeasonRaceMyRankMarker and returns it as its
        // base type.
        var mine = (SeasonRaceMyRankMarker)marker;
        mine.myRankMarkerTransform = mrt;
        mine.maxPostionY = top.RectTransform;
        mine.minPostionY = bottom.RectTransform;
        list.myRankMarker = mine;
        list.myRankMarkerCanvasGroup = marker.SceneObject.AddComponent<CanvasGroup>();
        // The marker lies over the list, so it lets presses and drags through to the rows beneath
        // it; it also starts fully transparent.
        list.myRankMarkerCanvasGroup.BlocksRaycasts = false;
        list.myRankMarkerCanvasGroup.Alpha = 0;

        var first = SeasonRaceArt.Picture(on.Transform, "FirstEffect", EffectArt.Burst("SeasonRaceFirst", "FFF59D", "FFB300", 20), new(-300, 200), new(110, 110));
        first.SceneObject.SetActive(false);
        // A child of the running view, so it disappears with that view when the race ends, even
        // though the popup does not hide it then.
        popup.m_firstParticleEffect = first.SceneObject;

        var off = UiBuild.Stretched("Off", o.Transform);
        // RankingSeasonOnToOff animates the alpha of this node, and the group applies that alpha
        // to both texts together.
        off.AddComponent<CanvasGroup>();
        SeasonRaceArt.Text(off.Transform, "Head", "레이스가 종료되었습니다", new(0, 40), new(700, 60), 38);
        SeasonRaceArt.Text(off.Transform, "Line", "순위를 집계한 뒤 보상 기간에 대기실에서 보상을 드립니다.", new(0, -30), new(760, 50), 26);
        // Neither view shows while the ranking itself opens; the on or off state that follows
        // turns one of them on.
        on.SetActive(false);
        off.SetActive(false);
        return o;
    }

    /// <summary>A rank row, or the marker that repeats the player's row in its own colour.</summary>
    private static SeasonRaceRankListItem Row(bool marker)
    {
        var o = new SceneObject(marker ? "MyRankMarker" : "SeasonRaceRankRow", ui: true);
        // Row and marker share one size and layout, so the marker can cover the player's row
        // exactly and differ only in colour.
        o.RectTransform!.SizeDelta = new(RowWidth, RowHeight);
        UiBuild.Img(o, PopupSprites.White(), marker ? Mine : Color.FromBytes(250, 244, 232));
        SeasonRaceRankListItem item = marker ? o.AddComponent<SeasonRaceMyRankMarker>() : o.AddComponent<SeasonRaceRankListItem>();
        item.firstRankImage = EffectArt.Badge("SeasonRaceGold", "FFC107", 1);
        item.secondRankImage = EffectArt.Badge("SeasonRaceSilver", "B0BEC5", 2);
        item.thirdRankImage = EffectArt.Badge("SeasonRaceBronze", "A1887F", 3);
        // The medal and the rank number share one spot, so showing both at once would draw them
        // over each other.
        item.raceRankImage = SeasonRaceArt.Picture(o.Transform, "Medal", null, new(-330, 0), new(54, 54));
        item.raceRank = SeasonRaceArt.Text(o.Transform, "Rank", "", new(-330, 0), new(80, 50), 30);
        var portrait = SeasonRaceArt.Picture(o.Transform, "Profile", PopupSprites.White(), new(-250, 0), new(58, 58), Color.FromBytes(200, 200, 200));
        item.profileImage = ProfileUI.Attach(portrait.SceneObject);
        item.profileFrame = portrait.SceneObject.AddComponent<FrameBuilder>();
        var name = SeasonRaceArt.Text(o.Transform, "Nickname", "", new(-40, 0), new(300, 50), 28);
        // Text starts at the left edge of its box, -40 - 150 = -190, which leaves a gap after the
        // portrait that ends at -221.
        name.Alignment = TextAnchor.MiddleLeft;
        item.userName = name;
        var points = SeasonRaceArt.Text(o.Transform, "Points", "", new(280, 0), new(180, 50), 28, Color.FromBytes(21, 101, 192));
        // Numbers line up at the right edge of their box, 280 + 90 = 370, just inside the row's
        // half width of 380.
        points.Alignment = TextAnchor.MiddleRight;
        item.racePoint = points;
        return item;
    }
}
