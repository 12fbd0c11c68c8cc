using System.Numerics;
using Matgo.Engine;
using Matgo.RoomProtocol;

namespace Matgo.Game.Table;

/// <summary>
/// Builds the "InGame" scene, the one table of the game and of its tests: the felt and the
/// background's beds, the draw pile in the middle with the twelve month places around it, the
/// opponent's hand and captures at the top, the player's at the bottom, the seat panels with
/// their widgets, the hand icons and touch areas, the decision prompts, the side rounds and the
/// top notices. Every place comes from <see cref="TableAnchors"/>. Coordinates are the table's:
/// origin at the centre of the reference screen, y up.
/// </summary>
public static class TableBuilder
{
    public static readonly Vector2 Landscape = new(1280, 720), Portrait = new(720, 1280);
    public const int HandSlots = 12;

    /// <summary>The game a table is laid for: Dunro, Matgo or Go-Stop as named, Matgo for anything else.</summary>
    public static eGAME_TYPE TableGameType(eGAME_TYPE? type) =>
        type is eGAME_TYPE.DUNRO or eGAME_TYPE.MATGO or eGAME_TYPE.GOSTOP ? type.Value : eGAME_TYPE.MATGO;

    /// <summary>
    /// Registers the scene under <see cref="InGameScene.SceneName"/> (landscape unless told): the table,
    /// fed by the open room link when there is one.
    /// </summary>
    public static void Register(bool portrait = false, int seats = 2) => SceneManager.Register(InGameScene.SceneName, _ =>
    {
        var scene = Build(portrait, seats);
        scene.Table.Platform.AttachTable(scene);
    });

    /// <summary>The Go-Stop table's scene: the same table laid for three seats, fed by the open room link.</summary>
    public const string GostopSceneName = "Gostop";

    /// <summary>Registers <see cref="GostopSceneName"/>: the three-seat table of game type Go-Stop.</summary>
    public static void RegisterGostop() => SceneManager.Register(GostopSceneName, _ =>
    {
        GameData.categoryInfo.gameType = eGAME_TYPE.GOSTOP;
        var scene = Build(seats: 3);
        scene.Table.Platform.AttachTable(scene);
    });

    /// <summary>
    /// Builds the whole table in the active scene and returns its scene object. The build is one
    /// batch, so every layer wakes after the tree is complete, whether a scene load or a caller runs it.
    /// </summary>
    public static InGameScene Build(bool portrait = false, int seats = 2)
    {
        if (seats is not (2 or 3)) throw new ArgumentOutOfRangeException(nameof(seats), seats, "a table has two or three seats");
        if (seats == 3) portrait = false;
        var host = EngineHost.Current ?? throw new InvalidOperationException("the table needs a current engine host");
        host.BeginBuild();
        try
        {
            return BuildTree(TableAnchors.For(portrait, seats), seats);
        }
        finally
        {
            host.EndBuild();
        }
    }

    private static InGameScene BuildTree(TableAnchors anchors, int seats)
    {
        // The background's look and turn marker read the game type as they wake.
        var game = GameData.categoryInfo.gameType = TableGameType(GameData.categoryInfo.gameType);
        bool portrait = anchors.Portrait;
        var reference = anchors.Reference;
        var root = new SceneObject("InGame", ui: true);
        root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = reference;
        // The three-seat table is always landscape: in a phone-shaped window it is fitted whole by
        // its width (letterboxed), where a phone would turn.
        scaler.MatchWidthOrHeight = seats == 3 && Screen.Width < Screen.Height ? 0f : 0.5f;
        var scene = root.AddComponent<InGameScene>();
        scene.ScreenIsLandscape = () => !portrait;
        scene.GameType = game;

        var felt = Stretch(Ui("Felt", root.Transform)).AddComponent<Image>();
        felt.Sprite = UiArt.TableFelt();
        felt.RaycastTarget = false;

        var bg = Ui("Background", root.Transform, reference).AddComponent<BackgroundLayer>();
        bg.anchors = anchors;
        scene.Table.Background = bg;

        var table = Ui("Table", root.Transform, reference);
        var seatsObject = Ui("Seats", root.Transform, reference);
        var seatLayer = seatsObject.AddComponent<UserInfoLayer>();
        var dealer = table.AddComponent<DealerCtrlLayer>();

        foreach (var p in anchors.Piles)
        {
            if (DeckIds.isGroup(p.Id)) Caption(table.Transform, GroupName(p.Id), anchors.CaptionOf(p));
            dealer.allDecks.Add(MakeDeck(table.Transform, p));
        }

        var handDeck = dealer.allDecks.First(d => d.deckID == eDECK_ID.MYHAND);
        for (int i = 0; i < seats; i++)
        {
            var seat = MakeSeat(table.Transform, (eDISPLAY_TYPE)i, anchors.Seats[i]);
            seat.seats = seatLayer;
            seatLayer.userInfoList.Add(seat);
            dealer.groupNotiList.Add(SeatViews.Attach(seat).groupNoti!);
        }

        var moving = Ui("Moving", table.Transform, reference);
        dealer.moving = moving.Transform;
        dealer.startPoint = seatLayer.userInfoList[0].profileNode;

        var handObject = Ui("MyHand", table.Transform, reference);
        var hand = handObject.AddComponent<MyHandLayer>();
        for (int k = 0; k < HandSlots; k++)
        {
            var at = handDeck.localPosition + new Vector3(handDeck.GetDelta(k), 0);
            float cardTop = at.Y + Card.Size.Y * handDeck.cardScale / 2;
            hand.handIcons.Add(MakeHandIcon(handObject.Transform, new Vector2(at.X, cardTop + anchors.HandIconLift)));
            hand.cardEvents.Add(MakeTouchArea(handObject.Transform, k, new Vector2(at.X, at.Y), Card.Size * handDeck.cardScale));
        }
        hand.HideCardIcon();
        hand.SetEvent(false);

        var takeParent = Ui("TakeHands", table.Transform, reference);
        dealer.parentTakeHand = takeParent.Transform;
        dealer.takeHandTemplate = MakeTakeHand;

        Layer<SunGameLayer>(root.Transform, "SunGame", reference);
        Layer<SuperDealLayer>(root.Transform, "SuperDeal", reference);
        Layer<NotiPopupLayer>(root.Transform, "NotiPopup", reference).peekAt = anchors.Peek;
        Layer<DoubleUpLayer>(root.Transform, "DoubleUp", reference);
        InviteViews.Build(root.Transform, reference);

        InGamePresentation.Install(scene, reference, seats);
        HandTable(root, scene.Table);
        if (scene.Table.Reactions is not NoticeReactions) scene.Table.Reactions = new NoticeReactions(scene.Table.Reactions);
        PopupManager.Create();
        return scene;
    }

    // Every part of the tree is handed its table before any wakes.
    private static void HandTable(SceneObject root, InGameTable table)
    {
        foreach (var part in root.GetComponentsInChildren<TableBehaviour>(true)) part.Table = table;
    }

    private static T Layer<T>(Transform root, string name, Vector2 size) where T : InGameLayerBase, new() =>
        TableKit.Ui(name, root, size).AddComponent<T>();

    private static string GroupName(eDECK_ID id) => (((int)id - 13) % 5) switch { 1 => "광", 2 => "열끗", 3 => "띠", 4 => "피", _ => "" };

    private static void Caption(Transform parent, string text, Vector2 at)
    {
        var label = Label(parent, text, at, 14);
        label.SceneObject.Name = "Caption " + text;
        label.RectTransform.SizeDelta = TableAnchors.CaptionSize;
    }

    private static Deck MakeDeck(Transform parent, PileLayout p)
    {
        var o = Ui($"Deck {p.Id}", parent, Vector2.Zero);
        ((RectTransform)o.Transform).AnchoredPosition = p.Position;
        var d = o.AddComponent<Deck>();
        d.deckID = p.Id;
        d.deckLayout = p.Layout;
        d.maxCardSpaceX = p.SpaceX;
        d.maxCardSpaceY = p.SpaceY;
        d.deckWidth = p.Width;
        d.deckHeight = p.Height;
        d.cardScale = p.Scale;
        d.cardRotation = p.Rotation;
        d.Init();
        if (DeckIds.isPee(p.Id))
        {
            var badge = Ui("PeeCount", o.Transform, new Vector2(30, 22));
            var bg = badge.AddComponent<Image>();
            bg.Color = Color.FromBytes(33, 33, 33, 220);
            bg.RaycastTarget = false;
            var text = Label(badge.Transform, "0", Vector2.Zero, 16);
            ((RectTransform)text.Transform).SizeDelta = new Vector2(30, 22);
            d.peeCount = badge;
            d.peeText = text;
            badge.SetActive(false);
        }
        return d;
    }

    private static UserInfo MakeSeat(Transform parent, eDISPLAY_TYPE display, Vector2 at)
    {
        var o = Ui($"Seat {display}", parent, new Vector2(200, 104));
        ((RectTransform)o.Transform).AnchoredPosition = at;
        var panel = o.AddComponent<Image>();
        panel.Sprite = UiArt.Panel();
        panel.Type = ImageType.Sliced;
        panel.Color = Color.FromBytes(255, 255, 255, 200);
        panel.RaycastTarget = false;
        var seat = o.AddComponent<UserInfo>();
        seat.displayType = display;
        seat.nickName = Label(o.Transform, "", new Vector2(0, 30), 20, Color.FromBytes(62, 39, 35));
        seat.money = Label(o.Transform, "", new Vector2(0, 4), 17, Color.FromBytes(93, 64, 55));
        seat.getMoney = Label(o.Transform, "", new Vector2(0, -20), 15, Color.FromBytes(93, 64, 55));
        seat.score = Label(o.Transform, "", new Vector2(0, -40), 17, Color.FromBytes(183, 28, 28));
        seat.sunMark = Badge(o.Transform, "선", new Vector2(-86, 40), Color.FromBytes(198, 40, 40));
        seat.bossMark = Badge(o.Transform, "방장", new Vector2(80, 40), Color.FromBytes(25, 118, 210));
        seat.reservedMark = Badge(o.Transform, "예약", new Vector2(80, -40), Color.FromBytes(97, 97, 97));
        seat.blockEatAndRunWarnNoti = Badge(o.Transform, "먹튀 방지", new Vector2(20, -40), Color.FromBytes(198, 40, 40), 72);
        var profile = Ui($"Profile {display}", parent, Vector2.Zero);
        ((RectTransform)profile.Transform).AnchoredPosition = at;
        seat.profileNode = profile.Transform;
        return seat;
    }

    private static SceneObject Badge(Transform parent, string text, Vector2 at, Color color, float width = 44)
    {
        var o = Ui(text, parent, new Vector2(width, 22));
        ((RectTransform)o.Transform).AnchoredPosition = at;
        var img = o.AddComponent<Image>();
        img.Color = color;
        img.RaycastTarget = false;
        var t = Label(o.Transform, text, Vector2.Zero, 14);
        ((RectTransform)t.Transform).SizeDelta = new Vector2(width, 22);
        o.SetActive(false);
        return o;
    }

    private static HandIcon MakeHandIcon(Transform parent, Vector2 at)
    {
        var holder = Ui("HandIcon", parent, Vector2.Zero);
        ((RectTransform)holder.Transform).AnchoredPosition = at;
        var icon = holder.AddComponent<HandIcon>();
        icon.iconNode = Ui("Icon", holder.Transform, new Vector2(48, 22));
        icon.badge = icon.iconNode.AddComponent<Image>();
        icon.badge.RaycastTarget = false;
        icon.label = Label(icon.iconNode.Transform, "", Vector2.Zero, 14);
        ((RectTransform)icon.label.Transform).SizeDelta = new Vector2(48, 22);
        icon.iconNode.SetActive(false);
        return icon;
    }

    private static CardEvent MakeTouchArea(Transform parent, int index, Vector2 at, Vector2 size)
    {
        var o = Ui($"Touch {index}", parent, size);
        ((RectTransform)o.Transform).AnchoredPosition = at;
        var img = o.AddComponent<Image>();
        img.Color = new Color(1, 1, 1, 0);
        var e = o.AddComponent<CardEvent>();
        e.index = index;
        return e;
    }

    private static TakeHand MakeTakeHand(Transform parent)
    {
        var o = Ui("TakeHand", parent, new Vector2(10, 10));
        var hand = o.AddComponent<TakeHand>();
        var pic = Ui("Picture", o.Transform, new Vector2(34, 34));
        hand.image = pic.AddComponent<Image>();
        hand.image.Color = Color.FromBytes(255, 224, 178);
        hand.image.RaycastTarget = false;
        return hand;
    }

    private static Text Label(Transform parent, string value, Vector2 at, float size, Color? color = null)
    {
        var o = Ui("Text", parent, new Vector2(190, 26));
        ((RectTransform)o.Transform).AnchoredPosition = at;
        var t = o.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color ?? Color.White;
        t.Alignment = TextAnchor.MiddleCenter;
        t.HorizontalOverflow = HorizontalOverflow.Overflow;
        t.RaycastTarget = false;
        if (color == null)
        {
            var outline = o.AddComponent<Outline>();
            outline.EffectColor = Color.FromBytes(0, 0, 0, 180);
            outline.EffectDistance = new Vector2(1.5f, -1.5f);
        }
        return t;
    }

    private static SceneObject Ui(string name, Transform parent, Vector2? size = null)
    {
        var o = new SceneObject(name, ui: true);
        o.Transform.SetParent(parent, false);
        if (size is { } s) ((RectTransform)o.Transform).SizeDelta = s;
        return o;
    }

    private static SceneObject Stretch(SceneObject o)
    {
        var rt = (RectTransform)o.Transform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        return o;
    }
}
