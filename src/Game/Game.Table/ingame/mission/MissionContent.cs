/*
 * Turns code into the object tree that MissionPopup, MissionResult, CardControl, Kungjjak and
 * PostPiece work on. Build makes only the layer, the stamp carrier and two panel factories;
 * BuildPanel does the rest when a factory is called. Each container method creates its parts,
 * stores them in the component's fields and leaves the container inactive, and the closing Reset
 * or Bind calls run once those fields are filled. Animation is tied together by name: clips are
 * registered here under the strings by which other classes play them, so a name has to change on
 * both sides at once.
 */
using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.InGame.Mission;

/// <summary>
/// The mission layer's scene content, built in code: the panel (landscape and vertical records),
/// its six containers, the card controls with their arrows, the kungjjak badges, the stamp piece
/// and the carrier that flies it. Every clip is held under its own name, its "_Vertical" twin and
/// the "go_" names of the Go-Stop table.
/// </summary>
public static class MissionContent
{
    /// <summary>
    /// Each length sets both a clip's tweens and, where it has one, the moment of its end event, so
    /// changing the constant keeps the two together.
    /// </summary>
    public const float OpenLength = 0.5f, MoveLength = 0.4f, ContainerOpenLength = 0.3f, ResultLength = 0.5f, ArrowLength = 0.3f;
    /// <summary>
    /// The panel, its backing and the mission containers all take this size and share one centre,
    /// so the positions inside any of them are measured from the panel's middle.
    /// </summary>
    public static readonly Vector2 PanelSize = new(290, 126);

    /// <summary>
    /// Where the open panel rests, and at what size: the layer draws under the table's other layers,
    /// so the place must be one no card, seat widget or button ever reaches. Landscape: the right
    /// edge between the emoticon button and the player's seat marks, right of the floor bed and clear
    /// of both seats' characters and the board-peek button. Portrait: under the opponent's hand,
    /// between the options button and the opponent's counters and turn timer, above their captures.
    /// </summary>
    public static readonly MissionPanelPlace LandscapePlace = new(new Vector2(525, 0), 0.66f), VerticalPlace = new(new Vector2(-56, 490), 0.52f);
    /// <summary>
    /// Applied to the card's picture and to its mask alike, which keeps the two the same size.
    /// </summary>
    private const float CardScale = 0.42f;
    // The panel rests at two-thirds size or less, so its small print is drawn large enough to stay legible there.
    // A point under the title's size and set lower, so the caption's line stands clear of the title's.
    private const float CaptionFont = 18;
    /// <summary>
    /// At rest an 18-point caption comes out at about 11.9 in landscape (times 0.66) and 9.4 in
    /// portrait (times 0.52).
    /// </summary>
    private static readonly Vector2 CaptionBox = new(280, 24), CaptionAt = new(0, 28);

    public static MissionLayer Build(Transform parent, Vector2 size)
    {
        var o = TableKit.Ui("Mission", parent, size);
        var layer = o.AddComponent<MissionLayer>();
        // These are factories: no panel exists until one is called, and whether the move is
        // skipped is decided at that time too.
        layer.missionPopupLandscape.prefab = p => BuildPanel(p, LandscapePlace, MissionPopup.SkipsMoveAt(layer.Table));
        layer.missionPopupVertical.prefab = p => BuildPanel(p, VerticalPlace, MissionPopup.SkipsMoveAt(layer.Table));
        // One carrier serves the whole layer. It starts inactive and has no picture of its own.
        var carrier = TableKit.Ui("StampMoving", o.Transform, new Vector2(40));
        carrier.SetActive(false);
        layer.stampMovingPosition = carrier;
        return layer;
    }

    /// <summary>All names a clip is played under: its own, the vertical twin, and both for the Go-Stop table.</summary>
    private static void AddAll(AnimationPlayer anim, AnimationClip clip)
    {
        // Mission_Open_TwoCard, for instance, is registered four times: as it is, with the
        // vertical suffix, and with the Go-Stop prefix before each of those. All four share one
        // clip object, so callers can compose the name for their table without checking that it
        // exists.
        foreach (var name in new[] { clip.Name, clip.Name + MissionPopup.VerticalSuffix })
        {
            anim.AddClip(clip, name);
            anim.AddClip(clip, InGameAnimationHandler.GostopPrefix + name);
        }
    }

    private static AnimationPlayer Player(SceneObject o, params AnimationClip[] clips)
    {
        var anim = o.AddComponent<AnimationPlayer>();
        // Showing the object must not start a clip by itself; whoever shows it picks the name to
        // play.
        anim.PlayAutomatically = false;
        foreach (var c in clips) AddAll(anim, c);
        return anim;
    }

    /// <summary>
    /// For a length of 0.3 the object grows from 0.6 to 1.08 by 0.18 and settles at 1 by 0.3, while
    /// it becomes opaque by 0.15.
    /// </summary>
    private static AnimationClip FadeIn(string name, float length) => new AnimationClip(name)
        .AddTween("", AnimatedProperty.Scale, 0, length * 0.6f, 0.6f, 1.08f, Ease.OutQuad)
        .AddTween("", AnimatedProperty.Scale, length * 0.6f, length * 0.4f, 1.08f, 1f)
        .AddTween("", AnimatedProperty.Alpha, 0, length * 0.5f, 0f, 1f);

    /// <summary>
    /// The panel, built where it rests. The phone editions open it large at the centre, then move it
    /// to its place; where the move is skipped it opens in place.
    /// </summary>
    public static SceneObject BuildPanel(Transform parent, MissionPanelPlace place, bool inPlace)
    {
        var o = TableKit.Ui("MissionPanel", parent, PanelSize, place.At);
        o.Transform.LocalScale = new Vector3(place.Scale);
        // The panel is for display only, so taps go through it to the table.
        o.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        // In place at scale 0.66, the panel opens from 0.132 to a peak of 0.759 and settles at
        // 0.66. Otherwise it goes from 0.2 to 1.6 and settles at 1.5, and the move then shrinks it
        // to 0.66. The settled value ends one clip and starts the other, so there is no jump
        // between them.
        float s = place.Scale, peak = inPlace ? 1.15f * s : 1.6f, settled = inPlace ? s : 1.5f;
        var open = new AnimationClip(MissionPopup.OpenClip)
            .AddTween("", AnimatedProperty.Scale, 0, OpenLength * 0.6f, inPlace ? 0.2f * s : 0.2f, peak, Ease.OutBack)
            .AddTween("", AnimatedProperty.Scale, OpenLength * 0.6f, OpenLength * 0.4f, peak, settled)
            .AddTween("", AnimatedProperty.Alpha, 0, 0.15f, 0f, 1f)
            .AddEvent(OpenLength, nameof(MissionPopup.OBB_OnMissionAppearanceEnd));
        // The object is created at its resting place, so these constant tweens hold it at the
        // centre while it opens. Without them it would open at the side and jump to the centre
        // when the move began.
        if (!inPlace)
            open.AddTween("", AnimatedProperty.AnchoredX, 0, OpenLength, 0, 0).AddTween("", AnimatedProperty.AnchoredY, 0, OpenLength, 0, 0);
        // When the panel opened in place, start and end values are equal: playing this clip moves
        // nothing, but its end event still fires after MoveLength.
        var move = new AnimationClip(MissionPopup.MoveClip)
            .AddTween("", AnimatedProperty.AnchoredX, 0, MoveLength, inPlace ? place.At.X : 0, place.At.X, Ease.InOutQuad)
            .AddTween("", AnimatedProperty.AnchoredY, 0, MoveLength, inPlace ? place.At.Y : 0, place.At.Y, Ease.InOutQuad)
            .AddTween("", AnimatedProperty.Scale, 0, MoveLength, settled, s, Ease.InOutQuad)
            .AddEvent(MoveLength, nameof(MissionPopup.OBB_OnMoveToEnd));
        var anim = Player(o, open, move);
        var popup = o.AddComponent<MissionPopup>();
        popup.animInfo = anim;

        // Created before the other children, so that it is drawn beneath them.
        var back = TableKit.Panel(o.Transform, "MissionBack", PanelSize, Vector2.Zero, Color.FromBytes(40, 28, 20, 230));
        back.RaycastTarget = false;
        popup.missionBack = back.SceneObject;
        // Index 0 holds the digit 2, so multiplier m is found at m - 2: 5 is at index 3 and 9 at
        // index 7.
        for (int m = 2; m <= 9; m++) popup.multiSprite.Add(MissionArt.Digit(m));
        for (int w = 0; w < 3; w++) popup.multiXSprite.Add(MissionArt.Sign(w));
        // The method itself is passed, so each call builds a new piece under the parent it is
        // given.
        popup.piecePrefab = Piece;

        var title = TableKit.Ui("NormalTitle", o.Transform, new Vector2(PanelSize.X, 26), new Vector2(0, 49));
        TableKit.Label(title.Transform, "미션", Vector2.Zero, 21, Color.FromBytes(255, 213, 79), new Vector2(120, 24));
        popup.normalTitleContainer = title;
        var normal = TableKit.Ui("Normal", o.Transform, PanelSize);
        popup.normalContainer = normal;
        var t = normal.Transform;
        popup.twoCardContainer = Cards(t, "TwoCard", "Mission_Open_TwoCard", 2, "두 장을 모두 먹어라");
        popup.threeCardContainer = Cards(t, "ThreeCard", "Mission_Open_ThreeCard", 3, "세 장을 모두 먹어라");
        popup.oneCardContainer = OneCards(t);
        popup.unconditionalContainer = Plain(t, "Uncondition", "Mission_Open_Uncondition", "이기면 미션 성공!");
        popup.firstComeContainer = FirstCome(t);
        // Hung on the panel and not on the Normal container, with a title of its own, so the
        // ordinary mission parts can be hidden without hiding this one.
        popup.kungjjakContainer = KungjjakPanel(o.Transform);
        // Runs last, when the containers it has to put in their starting state are all assigned.
        popup.Reset();
        return o;
    }

    /// <summary>
    /// The common start of the five ordinary containers: a full-size object with its opening clip
    /// and an empty MissionResult. It is returned inactive, and the caller fills in the result's
    /// fields.
    /// </summary>
    private static (SceneObject Container, MissionResult Result) Container(Transform parent, string name, string clip)
    {
        var c = TableKit.Ui(name, parent, PanelSize);
        Player(c, FadeIn(clip, ContainerOpenLength));
        var result = c.AddComponent<MissionResult>();
        c.SetActive(false);
        return (c, result);
    }

    /// <summary>
    /// The sign covers X -25 to -3 and the digit -1 to 25 around the given point, so the pair reads
    /// as one number. It shows x2 until another multiplier is set.
    /// </summary>
    private static void Multi(Transform parent, MissionResult r, Vector2 at)
    {
        r.multiImageX = Picture(parent, "MultiX", new Vector2(22), at + new Vector2(-14, 0), MissionArt.Sign(0));
        r.multiImage = Picture(parent, "Multi", new Vector2(26, 34), at + new Vector2(12, 0), MissionArt.Digit(2));
    }

    /// <summary>
    /// Callers run this after adding their cards and multiplier, because the dimming and the marks
    /// have to be drawn over those. Bind closes it, once the marks are stored in the result.
    /// </summary>
    private static void Outcome(Transform parent, MissionResult r, bool withArrow)
    {
        // Eight units smaller than the panel, which leaves a rim of 4 undimmed on each side.
        var dim = TableKit.Box(parent, "ClearDim", PanelSize - new Vector2(8), Vector2.Zero, Color.FromBytes(0, 0, 0, 110));
        dim.SceneObject.SetActive(false);
        r.clearDimObj = dim.SceneObject;
        var success = TableKit.Ui("Success", parent, new Vector2(150, 60), new Vector2(0, -12));
        Picture(success.Transform, "SuccessMark", new Vector2(54), new Vector2(-48, 0), MissionArt.Mark(true));
        TableKit.Label(success.Transform, "성공", new Vector2(20, 0), 30, null, new Vector2(90, 40));
        if (withArrow)
        {
            var arrow = Picture(success.Transform, "SuccessArrow", new Vector2(22, 28), new Vector2(70, 0), MissionArt.SuccessArrow());
            r.successArrowImage = arrow.SceneObject;
        }
        // The TwoCard names are used in each container that has an outcome, not just the two-card
        // one, so the same clip name works whichever mission is showing.
        Player(success, Pop("Mission_Result_TwoCardClear"));
        success.SetActive(false);
        r.successImage = success;
        var fail = TableKit.Ui("Fail", parent, new Vector2(150, 60), new Vector2(0, -12));
        Picture(fail.Transform, "FailMark", new Vector2(54), new Vector2(-48, 0), MissionArt.Mark(false));
        TableKit.Label(fail.Transform, "실패", new Vector2(20, 0), 30, null, new Vector2(90, 40));
        Player(fail, Pop("Mission_Result_TwoCardFail"));
        fail.SetActive(false);
        r.failImage = fail;
        r.Bind();
    }

    /// <summary>Pops in and stays: the outcome marks and badges hold their last frame.</summary>
    private static AnimationClip Pop(string name) => new AnimationClip(name)
        .AddTween("", AnimatedProperty.Scale, 0, ResultLength * 0.5f, 0.3f, 1.25f, Ease.OutQuad)
        .AddTween("", AnimatedProperty.Scale, ResultLength * 0.5f, ResultLength * 0.5f, 1.25f, 1f, Ease.InOutQuad)
        .AddTween("", AnimatedProperty.Alpha, 0, 0.1f, 0f, 1f);

    private static SceneObject Cards(Transform parent, string name, string clip, int count, string caption)
    {
        var (c, r) = Container(parent, name, clip);
        TableKit.Label(c.Transform, caption, CaptionAt, CaptionFont, null, CaptionBox);
        // The row is centred and then moved 30 to the left to make room for the multiplier at X
        // 105. Two cards stand at -59 and -1, three at -88, -30 and 28.
        float step = 58, x0 = -(count - 1) * step / 2 - 30;
        for (int i = 0; i < count; i++)
        {
            var at = new Vector2(x0 + i * step, -18);
            r.cardList.Add(Card(c.Transform, i, at, false));
            // Slot i belongs to card i, up and to the right of its centre, so cards and slots have
            // to be added in the same order.
            r.stamp.Add(TableKit.Ui($"StampSlot{i}", c.Transform, new Vector2(28), at + new Vector2(18, 26)));
        }
        Multi(c.Transform, r, new Vector2(105, -18));
        Outcome(c.Transform, r, true);
        return c;
    }

    /// <summary>
    /// Has no shared multiplier or outcome, unlike the other containers, since each card is won or
    /// lost by itself and carries its own.
    /// </summary>
    private static SceneObject OneCards(Transform parent)
    {
        var (c, r) = Container(parent, "OneCard", "Mission_Open_OneCard");
        TableKit.Label(c.Transform, "한 장마다 보너스", CaptionAt, CaptionFont, null, CaptionBox);
        for (int i = 0; i < 3; i++)
        {
            // The cards stand at -84, 0 and 84, wider apart than in Cards, because each has a
            // multiplier reaching 44 units to the right of its centre.
            var at = new Vector2(-84 + i * 84, -18);
            r.cardList.Add(Card(c.Transform, i, at, true));
            r.stamp.Add(TableKit.Ui($"StampSlot{i}", c.Transform, new Vector2(28), at + new Vector2(18, 26)));
        }
        return c;
    }

    private static SceneObject Plain(Transform parent, string name, string clip, string caption)
    {
        // This mission names no cards, so the result's card and stamp lists stay empty.
        var (c, r) = Container(parent, name, clip);
        TableKit.Label(c.Transform, caption, new Vector2(-20, -18), 22, null, new Vector2(200, 30));
        Multi(c.Transform, r, new Vector2(105, -18));
        Outcome(c.Transform, r, true);
        return c;
    }

    private static SceneObject FirstCome(Transform parent)
    {
        var (c, r) = Container(parent, "FirstCome", "Mission_Open_Arrive");
        TableKit.Label(c.Transform, "먼저 모으면 성공", CaptionAt, CaptionFont, null, CaptionBox);
        // Icon and label share a centre, the label being drawn second so that it shows on top of
        // the icon. Both start as the TEN kind, and the count starts blank.
        r.imageType = Picture(c.Transform, "TypeIcon", new Vector2(40), new Vector2(-90, -18), MissionArt.FirstComeIcon(eMISSION_FIRSTCOME_TYPE.TEN));
        r.textType = Picture(c.Transform, "TypeLabel", new Vector2(16), new Vector2(-90, -18), MissionArt.FirstComeLabel(eMISSION_FIRSTCOME_TYPE.TEN));
        r.countText = TableKit.Label(c.Transform, "", new Vector2(-20, -18), 26, null, new Vector2(100, 34));
        Multi(c.Transform, r, new Vector2(105, -18));
        Outcome(c.Transform, r, true);
        return c;
    }

    private static CardControl Card(Transform parent, int index, Vector2 at, bool oneByOne)
    {
        var o = TableKit.Ui($"Card{index}", parent, Matgo.Game.Table.Card.Size * CardScale, at);
        var control = o.AddComponent<CardControl>();
        control.cardImage = TableKit.CardImage(o.Transform, "CardImage", Vector2.Zero, CardScale);
        var mask = TableKit.Box(o.Transform, "Mask", Matgo.Game.Table.Card.Size * CardScale, Vector2.Zero, Color.FromBytes(0, 0, 0, 0));
        control.maskContainer = mask.SceneObject;
        // On the other cards these four fields stay null; CardControl checks for that before using
        // them.
        if (oneByOne)
        {
            control.multiImageX = Picture(o.Transform, "MultiX", new Vector2(14), new Vector2(24, -20), MissionArt.Sign(0));
            control.multiImage = Picture(o.Transform, "Multi", new Vector2(16, 22), new Vector2(36, -20), MissionArt.Digit(2));
            control.successObj = Mark(o.Transform, "Clear", true, "Mission_Result_OneCardClear");
            control.failObj = Mark(o.Transform, "Fail", false, "Mission_Result_OneCardFail");
        }
        var arrows = TableKit.Ui("Arrows", o.Transform, new Vector2(30, 70));
        control.arrowContainer = arrows;
        // The arrow picture points down, so 0 degrees suits the player's own seat, 180 turns it up
        // to the seat opposite and 90 to the right. Each arrow also stands on the side of the card
        // it points to.
        control.meArrow = ArrowAt(arrows.Transform, "MeArrow", new Vector2(0, -24), 0, "Mission_ArrowBottom");
        control.otherArrow = ArrowAt(arrows.Transform, "OtherArrow", new Vector2(0, 24), 180, "Mission_ArrowTop");
        // The table's seats are asked first; the chosen category's game type covers a panel built
        // where no table or seats are found. With two players NEXT uses the upper arrow, so this
        // one is not needed.
        if (InGameTable.Find(o.Transform)?.Seats?.IsGameTypeGostop() == true || GameData.categoryInfo.gameType == RoomProtocol.eGAME_TYPE.GOSTOP)
            control.nextArrow = ArrowAt(arrows.Transform, "NextArrow", new Vector2(28, 0), 90, "Mission_ArrowRight");
        // Has to follow the arrows and marks, as Reset skips parts that are still null.
        control.Reset();
        return control;
    }

    private static SceneObject Mark(Transform parent, string name, bool success, string clip)
    {
        var img = Picture(parent, name, new Vector2(40), Vector2.Zero, MissionArt.Mark(success));
        Player(img.SceneObject, Pop(clip));
        img.SceneObject.SetActive(false);
        return img.SceneObject;
    }

    private static SceneObject ArrowAt(Transform parent, string name, Vector2 at, float degrees, string clip)
    {
        var img = Picture(parent, name, new Vector2(16, 22), at, MissionArt.Arrow());
        img.Transform.LocalRotation = degrees;
        // The arrow lands on the card: it shrinks from 1.6 to full size in 0.3 and is opaque after
        // 0.15.
        Player(img.SceneObject, new AnimationClip(clip).AddTween("", AnimatedProperty.Scale, 0, ArrowLength, 1.6f, 1f, Ease.OutQuad)
            .AddTween("", AnimatedProperty.Alpha, 0, ArrowLength * 0.5f, 0f, 1f));
        img.SceneObject.SetActive(false);
        return img.SceneObject;
    }

    private static SceneObject KungjjakPanel(Transform parent)
    {
        var c = TableKit.Ui("Kungjjak", parent, PanelSize);
        Player(c, FadeIn("Mission_Open_Kungjjak", ContainerOpenLength));
        var k = c.AddComponent<Kungjjak>();
        var title = TableKit.Ui("KungjjakTitle", c.Transform, new Vector2(PanelSize.X, 26), new Vector2(0, 48));
        TableKit.Label(title.Transform, "쿵짝 미션", Vector2.Zero, 22, Color.FromBytes(255, 213, 79), new Vector2(180, 26));
        k.titleObj = title;
        var noti = TableKit.Ui("KungjjakNoti", c.Transform, new Vector2(PanelSize.X, 24), new Vector2(0, 26));
        TableKit.Label(noti.Transform, "짝! 할 때마다 배수가 올라가요", Vector2.Zero, 17, null, CaptionBox);
        k.notiContainer = noti;
        // Lies between the title at Y 48 and the notice at Y 26 and overlaps both, so it has to be
        // shown in their place and not along with them.
        var ing = TableKit.Ui("KungjjakIng", c.Transform, new Vector2(PanelSize.X, 24), new Vector2(0, 40));
        TableKit.Label(ing.Transform, "쿵짝 진행중", Vector2.Zero, 21, Color.FromBytes(255, 138, 101), new Vector2(180, 26));
        k.ingContainer = ing;
        // The seat count fixes the number of badges, their captions and their spread: three stand
        // at X -90, 0 and 90, two at -45 and 45.
        int seats = GameData.categoryInfo.gameType == RoomProtocol.eGAME_TYPE.GOSTOP ? 3 : 2;
        string[] names = seats == 3 ? ["나", "다음", "상대"] : ["나", "상대"];
        for (int i = 0; i < seats; i++)
            k.userKJ.Add(Badge(c.Transform, i, names[i], new Vector2((i - (seats - 1) / 2f) * 90, -20)));
        // Bind reads the badges from userKJ, so it must come after the loop, and Of needs this
        // container to be already attached below the table.
        k.Bind(InGameTable.Of(c.Transform).Scene.IsLandScape());
        k.Reset();
        c.SetActive(false);
        return c;
    }

    private static KungjjakResult Badge(Transform parent, int index, string name, Vector2 at)
    {
        var o = TableKit.Ui($"Badge{index}", parent, new Vector2(76, 64), at);
        var img = o.AddComponent<Image>();
        // The badges share one cached sprite under the name kj; their difference in brightness
        // comes from the image's colour alone.
        img.Sprite = MissionArt.Badge("kj", "8D6E63");
        img.RaycastTarget = false;
        img.Color = Kungjjak.COLOR_FAIL;
        // The index picks the same clip that Kungjjak.Bind lists for this badge, and it has to
        // stay below the three names in ClearClips.
        Player(o, Pop(Kungjjak.ClearClips[index]));
        var r = o.AddComponent<KungjjakResult>();
        TableKit.Label(o.Transform, name, new Vector2(0, 20), 17, null, new Vector2(70, 22));
        r.arrowImage = Picture(o.Transform, "Arrow", new Vector2(14, 18), new Vector2(-28, 20), MissionArt.Arrow());
        var multi = TableKit.Ui("Multi", o.Transform, new Vector2(60, 36), new Vector2(0, -8));
        r.multiContainer = multi;
        r.multiImageX = Picture(multi.Transform, "MultiX", new Vector2(20), new Vector2(-12, 0), MissionArt.Sign(0));
        r.multiImage = Picture(multi.Transform, "MultiDigit", new Vector2(24, 32), new Vector2(12, 0), MissionArt.Digit(2));
        multi.SetActive(false);
        return r;
    }

    private static PostPiece Piece(Transform parent)
    {
        var o = TableKit.Ui("StampPiece", parent, new Vector2(28));
        var piece = o.AddComponent<PostPiece>();
        // Children are drawn in the order they are made: glow, ring, paper, drawn piece,
        // downloaded picture, postmark. The object names Effect01 and Effect02 are also the
        // targets of tweens in StampClips, so renaming them here alone would break the animation.
        piece.effect01 = Picture(o.Transform, "Effect01", new Vector2(64), Vector2.Zero, MissionArt.PostGlow()).SceneObject;
        piece.effect01.SetActive(false);
        piece.effect02 = Picture(o.Transform, "Effect02", new Vector2(56), Vector2.Zero, MissionArt.PostRing()).SceneObject;
        piece.effect02.SetActive(false);
        piece.postBG = Picture(o.Transform, "PostBG", new Vector2(34), Vector2.Zero, MissionArt.PostBackground()).SceneObject;
        piece.postBG.SetActive(false);
        // Left active while the Picture object below starts inactive, so the piece has something
        // to show without a downloaded image.
        piece.fallback = Picture(o.Transform, "Drawn", new Vector2(28), Vector2.Zero, MissionArt.Piece()).SceneObject;
        var remote = TableKit.Ui("Picture", o.Transform, new Vector2(28));
        var image = remote.AddComponent<Image>();
        image.RaycastTarget = false;
        remote.SetActive(false);
        piece.postDeco = Picture(o.Transform, "PostDeco", new Vector2(14), new Vector2(11, 11), MissionArt.PostDeco()).SceneObject;
        piece.postDeco.SetActive(false);
        // The downloader sits on the piece's root, which is active, while the image it is given is
        // on the inactive child.
        piece.downLoader = o.AddComponent<PostImageDownLoader>();
        piece.downLoader.image = image;
        piece.postAnimation = StampClips(o);
        return piece;
    }

    /// <summary>
    /// The won piece's clips, one per seat and table shape: it swells, the glow fades and the ring widens, and the
    /// end hook runs; the seat further away (the opposite on a wide table, the side ones when upright) takes longer.
    /// </summary>
    private static Animator StampClips(SceneObject piece)
    {
        // At rest until a piece is won: the first state holds no clip.
        var controller = new AnimatorController().AddState("Idle", null);
        // Three seats in two orientations make six states beside Idle, each named by
        // PostPiece.ClipOf so that the piece can ask for them by the same rule.
        foreach (var seat in new[] { eDISPLAY_TYPE.MY, eDISPLAY_TYPE.NEXT, eDISPLAY_TYPE.OTHER })
            foreach (var portrait in new[] { false, true })
            {
                // The player's own seat takes 0.8 in both orientations, the others 1.0 in portrait
                // and 0.9 in landscape. At 0.8 the piece swells to 1.8 by 0.32 and is back at 1
                // when the end event fires.
                var length = seat == eDISPLAY_TYPE.MY ? 0.8f : portrait ? 1.0f : 0.9f;
                var name = PostPiece.ClipOf(seat, portrait)!;
                var clip = new AnimationClip(name)
                    .AddTween("", AnimatedProperty.Scale, 0, length * 0.4f, 1f, 1.8f, Ease.OutBack)
                    .AddTween("", AnimatedProperty.Scale, length * 0.4f, length * 0.6f, 1.8f, 1f, Ease.InQuad)
                    .AddTween("Effect01", AnimatedProperty.Alpha, 0, length, 1f, 0f, Ease.InQuad)
                    .AddTween("Effect02", AnimatedProperty.Scale, 0, length, 0.6f, 1.6f, Ease.OutQuad)
                    .AddEvent(length, nameof(PostPiece.OBB_OnPostAnimationEnd));
                controller.AddState(name, clip);
            }
        var animator = piece.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    /// <summary>
    /// Size is a bounding box, since the aspect is preserved: the 28 by 36 arrow in a box of 16 by
    /// 22 is drawn about 16 by 20.6. These pictures take no taps.
    /// </summary>
    private static Image Picture(Transform parent, string name, Vector2 size, Vector2 at, Sprite sprite)
    {
        var img = TableKit.Ui(name, parent, size, at).AddComponent<Image>();
        img.Sprite = sprite;
        img.RaycastTarget = false;
        img.PreserveAspect = true;
        return img;
    }
}
