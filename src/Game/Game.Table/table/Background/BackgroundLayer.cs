/*
 * Draws the scenery under the cards and updates it as turns, deals and room notices arrive.
 * BackgroundViews.Fill builds the scene objects and stores them in the layer's public fields;
 * Awake calls it first and then adjusts the result to the game type, orientation and build. Start
 * registers for room notices, which feed ShowDoubleStage. The remaining public methods switch or
 * animate what was built. Animations are tied to the object they change, and the old ones are
 * cancelled before a new one starts, so that two never write the same value.
 */
using System.Collections;
using System.Numerics;
using Matgo.Engine;
using Matgo.RoomProtocol;

namespace Matgo.Game.Table.Background;

/// <summary>
/// What lies behind the cards: the table's look per game type, the logo, the pulsing turn marker,
/// the draw-pile bed, the multiplied-hand stage and the super-deal icon.
/// </summary>
public sealed class BackgroundLayer : InGameLayer<BackgroundLayer>, IBackgroundLayer
{
    public Image? mainDeckBG;
    public SceneObject? doubleStage;
    public Text? imgSmallNum, imgBigNum;
    /// <summary>
    /// Indexed by the numeric value of eDISPLAY_TYPE; Fill adds one group per entry of
    /// anchors.Seats, so that order has to agree with the enum.
    /// </summary>
    public readonly List<CanvasGroup> turnList = new();
    public SceneObject? myTurnHighlight;
    /// <summary>
    /// Seconds returned by ShowDoubleStage while the stage plays. It is 0 until Start sets it to
    /// 0.7 * 1.2 = 0.84.
    /// </summary>
    public float doubleReturnTime;
    public Image? biNormalImage, biColorImage;
    public Sprite? matgoNormalSprite, matgoColorSprite, dunroNormalSprite, dunroColorSprite, gostopNormalSprite, gostopColorSprite;
    public Text? biText;
    public SceneObject? biContainer;
    public SuperDealIcon? superDealIcon;
    public bool isSetBI;
    public Image? centerBg, nextHandBg;
    public Color matgoNextHandBgColor = Color.White, dunroNextHandBgColor = Color.White;
    public SceneObject? matgoBgObj, dunroBgObj;
    public readonly List<SceneObject> myTurnCardList = new(), nextTurnCardList = new(), otherTurnCardList = new();
    /// <summary>
    /// Peak opacity of the pulsing turn marker, chosen by game type in Awake.
    /// </summary>
    public float turnBgAlpha;
    public eGAME_TYPE look { get; private set; }
    /// <summary>The places of the table this background lies under (set by the table's builder).</summary>
    public TableAnchors anchors = TableAnchors.Landscape;

    /// <summary>Length of the multiplied-hand stage's clip; the table waits 0.7 of it.</summary>
    public const float DoubleStageClip = 1.2f;

    public static readonly Color MatgoFelt = Color.FromBytes(46, 125, 50), DunroFelt = Color.FromBytes(121, 85, 72), GostopFelt = Color.FromBytes(21, 101, 192);

    public override eINGAME_LAYER GetLayerType() => eINGAME_LAYER.BACKGROUND;
    public override bool NeedDarkBG() => false;
    public override void OnClickBG() { }

    /// <summary>
    /// anchors must be set before this runs, because Fill reads the positions only here. Fill must
    /// come before the rest, since the code below recolours and hides the objects it creates.
    /// </summary>
    protected override void Awake()
    {
        base.Awake();
        BackgroundViews.Fill(this);
        // Both decorations start visible because the cases below only hide. Go-Stop and the PC
        // build therefore keep both sets.
        TableKit.Show(matgoBgObj, true);
        TableKit.Show(dunroBgObj, true);
        look = GameData.categoryInfo.gameType;
        bool landscape = Table.Scene.IsLandScape();
        switch (look)
        {
            case eGAME_TYPE.MATGO:
                // In portrait the matgo felt stays slightly translucent at 0.92; in landscape it
                // is opaque.
                if (centerBg != null) centerBg.Color = landscape ? MatgoFelt : MatgoFelt with { A = 0.92f };
                if (nextHandBg != null) nextHandBg.Color = matgoNextHandBgColor;
                if (!InGameScene.IsPcBuild)
                {
                    TableKit.Show(dunroBgObj, false);
                    if (centerBg != null) centerBg.PreserveAspect = true;
                    TrimWide(matgoBgObj, landscape);
                }
                break;
            case eGAME_TYPE.DUNRO:
                if (centerBg != null) centerBg.Color = DunroFelt;
                if (nextHandBg != null) nextHandBg.Color = dunroNextHandBgColor;
                if (!InGameScene.IsPcBuild && matgoBgObj != null)
                {
                    TableKit.Show(matgoBgObj, false);
                    TrimWide(dunroBgObj, landscape);
                }
                break;
            case eGAME_TYPE.GOSTOP:
                if (centerBg != null) centerBg.Color = GostopFelt;
                break;
        }
        // An unlisted game type gets 0, which leaves its marker pulsing between 0 and 0, that is,
        // invisible.
        turnBgAlpha = look switch { eGAME_TYPE.DUNRO => 1.0f, eGAME_TYPE.GOSTOP => 0.5f, eGAME_TYPE.MATGO => 0.4f, _ => 0 };
    }

    /// <summary>
    /// Drops the border strips on two opposite sides: top and bottom in landscape, left and right
    /// in portrait. The strips are found by the names that Decoration gives them, so both places
    /// must change together.
    /// </summary>
    private static void TrimWide(SceneObject? set, bool landscape)
    {
        if (set == null || InGameScene.IsPcBuild) return;
        foreach (var name in landscape ? new[] { "TopWide", "BottomWide" } : new[] { "LeftWide", "RightWide" })
            foreach (var child in set.Transform.Children.ToArray())
                if (child.SceneObject.Name == name) child.SceneObject.SetActive(false);
    }

    protected override void Start()
    {
        doubleReturnTime = 0.7f * DoubleStageClip;
        // Makes the draw-pile bed transparent at once, so it stays unseen until a later call shows
        // it.
        ShowMainDeckBG(false, false);
        // The handler's result is a time in seconds; a notice without room data gives 0, meaning
        // no wait.
        Table.Scene.fromGRC.RegistReceiver(eSC_TYPE.NotifyRoomInfo, r => r.Notifyroominfo?.Roomdata is { } d ? ShowDoubleStage(d) : 0);
    }

    /// <summary>
    /// Returns how long to wait for the stage. A message that does not carry the multiplier leaves
    /// the stage as it is and returns 0, while a multiplier of 1 or less hides it. With 3, the
    /// labels read "x3" and "3배 판", the panel grows from half to full size in 0.36 s, and 0.84 is
    /// returned once Start has run.
    /// </summary>
    public float ShowDoubleStage(thRoomData roomdata)
    {
        if (!roomdata.__isset.nagarimulti) return 0;
        if (roomdata.Nagarimulti <= 1)
        {
            TableKit.Show(doubleStage, false);
            return 0;
        }
        if (imgSmallNum != null) imgSmallNum.Value = "x" + roomdata.Nagarimulti;
        if (imgBigNum != null) imgBigNum.Value = roomdata.Nagarimulti + "배 판";
        TableKit.Show(doubleStage, true);
        if (doubleStage != null)
        {
            var t = doubleStage.Transform;
            // A second notice may arrive while the stage is still growing, so the old tween has to
            // end before the scale is reset.
            doubleStage.KillTweens();
            t.LocalScale = new Vector3(0.5f);
            Tweens.To(() => t.LocalScale.X, v => t.LocalScale = new Vector3(v), 1f, DoubleStageClip * 0.3f, doubleStage);
        }
        Table.Audio.PlayVoice("VoicePlayerStartMultiple", eDISPLAY_TYPE.MY);
        return doubleReturnTime;
    }

    /// <summary>
    /// Lights the marker of the seat whose turn it is and switches off those of the other seats. A
    /// value that matches no seat turns all seated markers off, which is how HideTurn works.
    /// </summary>
    public void ShowTurn(eDISPLAY_TYPE turn)
    {
        if (Table.Seats is { } seats)
        {
            foreach (var seat in seats.userInfoList)
            {
                int i = (int)seat.displayType;
                // A seat whose display type has no marker is skipped, which also guards the list
                // access.
                if (i < 0 || i >= turnList.Count) continue;
                var m = turnList[i];
                if (seat.displayType == turn)
                {
                    m.SceneObject.SetActive(true);
                    Tweens.Kill(m);
                    m.Alpha = 0;
                    // Runs from 0 up to turnBgAlpha and back, half a second each way, without end;
                    // only Tweens.Kill on this group stops it.
                    Tweens.To(() => m.Alpha, a => m.Alpha = a, turnBgAlpha, 0.5f, m).SetEase(Ease.InOutCubic).SetLoops(-1, LoopType.PingPong);
                    SetHandTurn(seat.displayType);
                }
                else
                {
                    Tweens.Kill(m);
                    m.Alpha = 0;
                    m.SceneObject.SetActive(false);
                }
            }
        }
        if (myTurnHighlight != null) StartRoutine(Highlight(turn == eDISPLAY_TYPE.MY));
    }

    /// <summary>
    /// Waits for one resumption of the routine before switching the highlight, so the change does
    /// not happen inside the ShowTurn call.
    /// </summary>
    private IEnumerator Highlight(bool show)
    {
        yield return null;
        TableKit.Show(myTurnHighlight, show);
    }

    public void HideTurn() => ShowTurn(eDISPLAY_TYPE.NONE);

    /// <summary>
    /// On Go-Stop tables, hides the card placeholders beyond the number of cards the seat still
    /// holds. With 7 placeholders and 5 cards, indexes 5 and 6 go; at 4 cards index 4 goes and the
    /// loop stops at 5. An empty hand or empty list changes nothing.
    /// </summary>
    private void SetHandTurn(eDISPLAY_TYPE seat)
    {
        if (Table.Seats?.IsGameTypeGostop() != true) return;
        var (list, pile) = seat switch
        {
            eDISPLAY_TYPE.MY => (myTurnCardList, eDECK_ID.MYHAND),
            eDISPLAY_TYPE.NEXT => (nextTurnCardList, eDECK_ID.NEXTHAND),
            _ => (otherTurnCardList, eDECK_ID.OTHERHAND),
        };
        int n = Table.Dealer?.GetDeck(pile)?.deckList.Count ?? 0;
        if (list.Count == 0 || n == 0) return;
        for (int i = n; i < list.Count; i++)
        {
            // Placeholders are hidden from the end of the list, so the first hidden one means that
            // the rest are hidden too.
            if (!list[i].ActiveSelf) break;
            list[i].SetActive(false);
        }
    }

    /// <summary>
    /// Showing starts from transparent even if the bed was already visible. Hiding only takes the
    /// opacity to 0 and leaves the object active. Without pHasAnim the colour is set at once,
    /// otherwise it fades over 0.4 s.
    /// </summary>
    public void ShowMainDeckBG(bool pShow, bool pHasAnim)
    {
        if (mainDeckBG == null) return;
        float time = pHasAnim ? 0.4f : 0;
        // An earlier fade still running would keep overwriting the colour set below.
        Tweens.Kill(mainDeckBG);
        if (pShow)
        {
            mainDeckBG.SceneObject.SetActive(true);
            mainDeckBG.Color = Color.White with { A = 0 };
        }
        var target = pShow ? Color.White : Color.White with { A = 0 };
        if (time == 0) mainDeckBG.Color = target;
        else Tweens.To(() => mainDeckBG.Color, c => mainDeckBG.Color = c, target, time, mainDeckBG);
    }

    /// <summary>
    /// Gives the logo the name and pictures of the table's game and reveals it. Only the first call
    /// takes effect, because isSetBI is set at the end and this class never clears it. With
    /// isAttached the logo appears at full size; otherwise it grows from 0.6 in half a second.
    /// </summary>
    public void BISetting(bool isAttached)
    {
        if (isSetBI) return;
        var type = Table.GameType;
        if (biText != null)
            biText.Value = type switch { eGAME_TYPE.DUNRO => "둔로", eGAME_TYPE.GOSTOP => "고스톱", eGAME_TYPE.MATGO => "맞고", _ => biText.Value };
        var (plain, colour) = type switch
        {
            eGAME_TYPE.DUNRO => (dunroNormalSprite, dunroColorSprite),
            eGAME_TYPE.GOSTOP => (gostopNormalSprite, gostopColorSprite),
            eGAME_TYPE.MATGO => (matgoNormalSprite, matgoColorSprite),
            _ => (null, null),
        };
        // Other games keep the pictures the logo was built with.
        if (biNormalImage != null && plain != null) biNormalImage.Sprite = plain;
        if (biColorImage != null && colour != null) biColorImage.Sprite = colour;
        TableKit.Show(biContainer, true);
        if (biContainer != null)
        {
            var t = biContainer.Transform;
            biContainer.KillTweens();
            t.LocalScale = new Vector3(isAttached ? 1f : 0.6f);
            if (!isAttached) Tweens.To(() => t.LocalScale.X, v => t.LocalScale = new Vector3(v), 1f, 0.5f, biContainer);
        }
        isSetBI = true;
    }

    public void SetBackgroundBI(bool value) => TableKit.Show(biContainer, value);
    public void SetSuperDealIconActive(bool value) => TableKit.Show(superDealIcon?.SceneObject, value);

    /// <summary>
    /// The icon and the logo are built at the same anchor, so exactly one of them is switched on.
    /// No card, or a card without an icon, brings the logo back.
    /// </summary>
    public void ShowSuperDealIcon(eSUPERDEAL_CARD? card, bool isAttached)
    {
        if (card is { } kind && SuperDealIcon.HasIcon(kind))
        {
            SetSuperDealIconActive(true);
            superDealIcon?.ShowSuperDealIcon(kind, isAttached);
            SetBackgroundBI(false);
        }
        else
        {
            SetSuperDealIconActive(false);
            SetBackgroundBI(true);
        }
    }

    /// <summary>Between hands: the hand placeholders come back and every seat's score widgets reset.</summary>
    public override void CleanUp()
    {
        // SetHandTurn only hides placeholders, so they must be restored here, or the next hand
        // would start with the gaps of the last one.
        foreach (var o in myTurnCardList.Concat(nextTurnCardList).Concat(otherTurnCardList)) TableKit.Show(o, true);
        if (Table.Seats is { } seats)
            foreach (var seat in seats.userInfoList) seat.SceneObject.GetComponent<SeatPanel>()?.InitUserGameInfo();
    }
}

/// <summary>The generated look of the background layer.</summary>
public static class BackgroundViews
{
    public static readonly Vector2 TurnMarkerSize = new(212, 112);

    /// <summary>
    /// Expects a layer whose anchors are final. The colours given here are starting values: Awake
    /// replaces the floor colour for the three known games and the next-hand tint for matgo and
    /// dunro, so Go-Stop keeps the faint white one.
    /// </summary>
    public static void Fill(BackgroundLayer layer)
    {
        var t = layer.Transform;
        var a = layer.anchors;
        layer.centerBg = Bed(t, "CenterBg", a.FloorBed, BackgroundLayer.MatgoFelt with { A = 0.5f });
        layer.nextHandBg = Bed(t, "NextHandBg", a.NextHandBed, Color.White with { A = 0.08f });
        layer.matgoNextHandBgColor = Color.FromBytes(255, 255, 255, 24);
        layer.dunroNextHandBgColor = Color.FromBytes(255, 236, 179, 30);
        layer.matgoBgObj = Decoration(t, "MatgoDeco", a.Reference, Color.FromBytes(27, 94, 32, 90));
        layer.dunroBgObj = Decoration(t, "DunroDeco", a.Reference, Color.FromBytes(78, 52, 46, 90));
        layer.mainDeckBG = Bed(t, "MainDeckBG", a.DrawBed, Color.White);
        layer.mainDeckBG.Sprite = UiArt.Panel();
        layer.mainDeckBG.Type = ImageType.Sliced;
        // Each marker starts inactive and transparent; ShowTurn activates it and animates the
        // group's alpha instead of the image colour.
        foreach (var at in a.Seats)
        {
            var marker = TableKit.Box(t, "Turn", TurnMarkerSize, at, Color.FromBytes(255, 235, 59));
            var group = marker.SceneObject.AddComponent<CanvasGroup>();
            group.Alpha = 0;
            marker.SceneObject.SetActive(false);
            layer.turnList.Add(group);
        }
        layer.myTurnHighlight = Bed(t, "MyTurnHighlight", a.MyTurnLine, Color.FromBytes(255, 235, 59, 160)).SceneObject;
        layer.myTurnHighlight.SetActive(false);
        var bi = TableKit.Ui("BI", t, TableAnchors.LogoSize, a.Logo);
        layer.biContainer = bi;
        layer.matgoNormalSprite = LogoArt.Plate("matgo");
        layer.matgoColorSprite = LogoArt.Emblem("matgo");
        layer.dunroNormalSprite = LogoArt.Plate("dunro");
        layer.dunroColorSprite = LogoArt.Emblem("dunro");
        layer.gostopNormalSprite = LogoArt.Plate("gostop");
        layer.gostopColorSprite = LogoArt.Emblem("gostop");
        layer.biNormalImage = TableKit.Box(bi.Transform, "Logo", TableAnchors.LogoSize, Vector2.Zero, Color.White);
        // The matgo pictures and name serve as the default that BISetting leaves in place for a
        // game type it does not list.
        layer.biNormalImage.Sprite = layer.matgoNormalSprite;
        layer.biNormalImage.RaycastTarget = false;
        layer.biColorImage = TableKit.Box(bi.Transform, "LogoColor", TableAnchors.LogoSize, Vector2.Zero, Color.White);
        layer.biColorImage.Sprite = layer.matgoColorSprite;
        layer.biColorImage.RaycastTarget = false;
        // The name sits right of the emblem's cards.
        layer.biText = TableKit.Label(bi.Transform, "맞고", new Vector2(18, 0), 30);
        bi.SetActive(false);
        var stage = TableKit.Panel(t, "DoubleStage", new Vector2(300, 120), a.FloorBed.Centre, Color.FromBytes(255, 213, 79, 235));
        stage.RaycastTarget = false;
        layer.imgSmallNum = TableKit.Label(stage.Transform, "", new Vector2(0, 22), 40, Color.FromBytes(183, 28, 28));
        layer.imgBigNum = TableKit.Label(stage.Transform, "", new Vector2(0, -30), 24, Color.FromBytes(62, 39, 35));
        layer.doubleStage = stage.SceneObject;
        stage.SceneObject.SetActive(false);
        layer.superDealIcon = SuperDealIcon.Build(t, a.Logo);
        layer.superDealIcon.SceneObject.SetActive(false);
    }

    private static Image Bed(Transform parent, string name, TableRect r, Color color) => TableKit.Box(parent, name, r.Size, r.Centre, color);

    /// <summary>
    /// Builds a frame of four strips of thickness b, placed by their centres so that their outer
    /// edges meet the edge of the area. For a 1000 by 600 area and b = 40, x is 480 and y is 280,
    /// so the right strip spans 460 to 500.
    /// </summary>
    private static SceneObject Decoration(Transform parent, string name, Vector2 size, Color color)
    {
        var set = TableKit.Ui(name, parent, size);
        float b = TableAnchors.Border, x = size.X / 2 - b / 2, y = size.Y / 2 - b / 2;
        TableKit.Box(set.Transform, "TopWide", new Vector2(size.X, b), new Vector2(0, y), color);
        TableKit.Box(set.Transform, "BottomWide", new Vector2(size.X, b), new Vector2(0, -y), color);
        TableKit.Box(set.Transform, "LeftWide", new Vector2(b, size.Y), new Vector2(-x, 0), color);
        TableKit.Box(set.Transform, "RightWide", new Vector2(b, size.Y), new Vector2(x, 0), color);
        return set;
    }
}
