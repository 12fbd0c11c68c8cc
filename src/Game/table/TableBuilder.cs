/*
 * Assembles the whole table from code in two stages. Layout lists first give each pile an id, a
 * place and its spacing, with AddFloor and Seat deriving ids by counting up from a start; Build
 * then turns the chosen list into decks and places seats, hand icons and touch areas around them
 * under a new root. BuildComplete wraps Build and adds the extras, which rely on the game type
 * being set beforehand and on the object names and child order that Build produces. The Make
 * helpers return components already wired, with optional parts such as badges and icons hidden
 * until needed.
 */
using System.Numerics;
using Matgo.Engine;
using Matgo.Game.Art;
using Matgo.RoomProtocol;

namespace Matgo.Game;

/// <summary>Where each pile lies and how it lays out its cards, for one screen shape.</summary>
public sealed record PileLayout(eDECK_ID Id, Vector2 Position, eDECK_LAYOUT Layout, float SpaceX, float SpaceY,
    float Width, float Height, float Scale, float Rotation);

/// <summary>
/// Builds the "InGame" scene: the felt, the draw pile in the middle with the twelve month places
/// around it, the opponent's hand and captures at the top, the player's at the bottom, the seat
/// panels, the hand icons and touch areas. Coordinates are the table's: origin at the centre of
/// the reference screen, y up.
/// </summary>
public static class TableBuilder
{
    public static readonly Vector2 Landscape = new(1280, 720), Portrait = new(720, 1280);
    /// <summary>
    /// The number of hand places that get an icon and a touch area; slots run from 0 to 11.
    /// </summary>
    public const int HandSlots = 12;

    /// <summary>The two-seat table on the 1280x720 landscape screen.</summary>
    public static IReadOnlyList<PileLayout> LandscapeLayout { get; } = BuildLandscape();

    /// <summary>The two-seat table on the 720x1280 portrait screen of the mobile editions.</summary>
    public static IReadOnlyList<PileLayout> PortraitLayout { get; } = BuildPortrait();

    /// <summary>The three-seat (Go-Stop) table on the landscape screen: the two opponents share the top.</summary>
    public static IReadOnlyList<PileLayout> ThreeSeatLayout { get; } = BuildThreeSeats();

    private static List<PileLayout> BuildThreeSeats()
    {
        // Keeps the piles numbered below NEXTHAND and so drops the single wide top seat, making
        // room for two narrower ones. This depends on the numeric order of eDECK_ID.
        var l = BuildLandscape().Where(p => p.Id < eDECK_ID.NEXTHAND).ToList();
        Seat(l, eDECK_ID.NEXTHAND, new(200, 304), eDECK_LAYOUT.HORIZONTAL, 22, 0, 0.35f, 180,
            196, (new Vector2(390, 196), 12f), capX: new[] { 60f, 160f, 270f });
        Seat(l, eDECK_ID.OTHERHAND, new(-390, 304), eDECK_LAYOUT.HORIZONTAL, 22, 0, 0.35f, 180,
            196, (new Vector2(-250, 196), 12f), capX: new[] { -600f, -500f, -390f });
        // Squeezes the opponents' captures so two sets fit across the top: pee piles go from 170
        // to 110 wide with spacing 14 instead of 18, the other groups to 60 from 90 or 140. The
        // player's own piles pass through unchanged.
        return l.Select(p => DeckIds.isGroup(p.Id) && DeckIds.SeatOf(p.Id) != eDISPLAY_TYPE.MY
            ? p with { Width = DeckIds.isPee(p.Id) ? 110 : 60, SpaceX = DeckIds.isPee(p.Id) ? 14 : p.SpaceX } : p).ToList();
    }

    private static List<PileLayout> BuildLandscape()
    {
        var l = new List<PileLayout>
        {
            new(eDECK_ID.MAIN, new Vector2(0, 0), eDECK_LAYOUT.HORIZONTAL, -0.4f, 0.4f, 0, 0, 0.5f, 180),
        };
        // Six columns by two rows make the twelve places; the gap between -180 and 180 is left for
        // the draw pile at the centre.
        AddFloor(l, new[] { -440f, -310f, -180f, 180f, 310f, 440f }, new[] { 72f, -72f }, 0.5f);
        // The row step of the pee pile is negative for the bottom seat and positive for the top
        // one, as y grows upwards.
        Seat(l, eDECK_ID.MYHAND, new(-340, -282), eDECK_LAYOUT.HORIZONTAL, 74, 0, 0.55f, 0,
            -172, (new Vector2(-40, -172), -12f));
        Seat(l, eDECK_ID.NEXTHAND, new(-160, 304), eDECK_LAYOUT.HORIZONTAL, 34, 0, 0.4f, 180,
            196, (new Vector2(-40, 196), 12f));
        return l;
    }

    private static List<PileLayout> BuildPortrait()
    {
        var l = new List<PileLayout>
        {
            new(eDECK_ID.MAIN, new Vector2(0, 40), eDECK_LAYOUT.HORIZONTAL, -0.4f, 0.4f, 0, 0, 0.5f, 180),
        };
        // Four columns by three rows give the same twelve places on the narrow screen; the draw
        // pile sits at y 40, level with the middle row, in the gap between -130 and 130.
        AddFloor(l, new[] { -260f, -130f, 130f, 260f }, new[] { 190f, 40f, -110f }, 0.5f);
        // The hand is a grid here because a single row of cards at scale 0.7 would not suit a 720
        // wide screen; the negative y spacing points downwards.
        Seat(l, eDECK_ID.MYHAND, new(-240, -470), eDECK_LAYOUT.GRID, 110, -110, 0.7f, 0,
            -300, (new Vector2(-20, -300), -12f), capX: new[] { -310f, -200f, -90f });
        Seat(l, eDECK_ID.NEXTHAND, new(-160, 560), eDECK_LAYOUT.HORIZONTAL, 34, 0, 0.4f, 180,
            400, (new Vector2(-20, 400), 12f), capX: new[] { -310f, -200f, -90f });
        return l;
    }

    private static void AddFloor(List<PileLayout> l, float[] xs, float[] ys, float scale)
    {
        // Floor ids count from 1, row by row and left to right. On the landscape table 1 to 6 fill
        // the upper row and 7 to 12 the lower, so 8 lies at (-310, -72). Swapping the loops would
        // renumber the places.
        int id = 1;
        foreach (var y in ys)
            foreach (var x in xs)
                l.Add(new((eDECK_ID)id++, new Vector2(x, y), eDECK_LAYOUT.HORIZONTAL, 18, -4, 0, 0, scale, 0));
    }

    /// <summary>
    /// Adds a hand and its four capture piles. The enum must hold the captures directly after their
    /// hand, since their ids are hand + 1 to hand + 4, the last being the pee pile. The captures
    /// argument is the shared y of the first three; the pee pile brings its own position.
    /// </summary>
    private static void Seat(List<PileLayout> l, eDECK_ID hand, Vector2 handAt, eDECK_LAYOUT handLayout, float sx, float sy,
        float handScale, float handRotation, float captures, (Vector2 at, float rowStep) pee, float[]? capX = null)
    {
        l.Add(new(hand, handAt, handLayout, sx, sy, 0, 0, handScale, handRotation));
        // The default columns suit the 1280 wide screen; the portrait and three-seat tables pass
        // their own.
        capX ??= new[] { -590f, -455f, -290f };
        l.Add(new(hand + 1, new Vector2(capX[0], captures), eDECK_LAYOUT.HORIZONTAL, 20, 0, 90, 0, 0.38f, 0));
        l.Add(new(hand + 2, new Vector2(capX[1], captures), eDECK_LAYOUT.HORIZONTAL, 18, 0, 140, 0, 0.38f, 0));
        l.Add(new(hand + 3, new Vector2(capX[2], captures), eDECK_LAYOUT.HORIZONTAL, 18, 0, 140, 0, 0.38f, 0));
        l.Add(new(hand + 4, pee.at, eDECK_LAYOUT.PEE, 18, pee.rowStep, 170, 30, 0.38f, 0));
    }

    /// <summary>The game a table is laid for: Dunro, Matgo or Go-Stop as named, Matgo for anything else.</summary>
    public static eGAME_TYPE TableGameType(eGAME_TYPE? type) =>
        type is eGAME_TYPE.DUNRO or eGAME_TYPE.MATGO or eGAME_TYPE.GOSTOP ? type.Value : eGAME_TYPE.MATGO;

    /// <summary>Registers the scene under <see cref="InGameScene.SceneName"/> (landscape unless told), fed by the open room link.</summary>
    public static void Register(bool portrait = false) => SceneManager.Register(InGameScene.SceneName, _ => RoomLink.Current?.Attach(BuildComplete(portrait)));

    /// <summary>The table as the game shows it: <see cref="Build"/> plus prompts, side rounds, seat panels and the background.</summary>
    public static InGameScene BuildComplete(bool portrait = false, int seats = 2)
    {
        // The background's look and turn marker read the game type as they are built.
        var game = GameData.categoryInfo.gameType = TableGameType(GameData.categoryInfo.gameType);
        var scene = Build(portrait, seats);
        scene.GameType = game;
        // Must come after Build: it looks up the "Table" child by name for its size and attaches
        // panels to the seats already listed in UserInfoLayer.
        TableTwo.Install(scene);
        PopupManager.Create();
        return scene;
    }

    /// <summary>Builds the table in the active scene and returns its scene object.</summary>
    public static InGameScene Build(bool portrait = false, int seats = 2)
    {
        if (seats is not (2 or 3)) throw new ArgumentOutOfRangeException(nameof(seats), seats, "a table has two or three seats");
        // There is no portrait layout for three seats, so the request is overridden. This has to
        // come before the reference size, the orientation callback and the seat positions, which
        // all read the flag.
        if (seats == 3) portrait = false;
        var reference = portrait ? Portrait : Landscape;
        var root = new SceneObject("InGame", ui: true);
        var canvas = root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = reference;
        scaler.MatchWidthOrHeight = 0.5f;
        var scene = root.AddComponent<InGameScene>();
        scene.ScreenIsLandscape = () => !portrait;

        // The felt has to be the first child of the root, because the background is later moved to
        // sibling index 1, just above it. It takes no raycasts, so touches pass through.
        var felt = Stretch(Ui("Felt", root.Transform)).AddComponent<Image>();
        felt.Sprite = new Sprite("felt", UiArt.Felt());
        felt.RaycastTarget = false;

        var table = Ui("Table", root.Transform, reference);
        // Holds only the layer that lists the seats; the seat panels themselves are placed under
        // the table.
        var seatsObject = Ui("Seats", root.Transform, reference);
        var seatLayer = seatsObject.AddComponent<UserInfoLayer>();
        var dealer = table.AddComponent<DealerCtrlLayer>();

        foreach (var p in seats == 3 ? ThreeSeatLayout : portrait ? PortraitLayout : LandscapeLayout)
        {
            // Names a capture group a little above and left of its pile. Pee piles get no caption,
            // as MakeDeck gives them a count badge instead.
            if (DeckIds.isGroup(p.Id) && !DeckIds.isPee(p.Id)) Label(table.Transform, GroupName(p.Id), p.Position + new Vector2(-30, 48), 15);
            dealer.allDecks.Add(MakeDeck(table.Transform, p));
        }

        // Each layout adds a MYHAND pile through Seat, so First finds one; a new layout without it
        // would throw here.
        var handDeck = dealer.allDecks.First(d => d.deckID == eDECK_ID.MYHAND);
        // The player's seat must be added first, since entry 0 supplies the dealer's start point
        // below.
        seatLayer.userInfoList.Add(MakeSeat(table.Transform, eDISPLAY_TYPE.MY, portrait ? new Vector2(240, -590) : new Vector2(530, -282)));
        seatLayer.userInfoList.Add(MakeSeat(table.Transform, eDISPLAY_TYPE.NEXT, portrait ? new Vector2(240, 590) : new Vector2(530, 304)));
        if (seats == 3) seatLayer.userInfoList.Add(MakeSeat(table.Transform, eDISPLAY_TYPE.OTHER, new Vector2(-530, 304)));

        // Added after the decks and seats, so what is placed under it is drawn over them.
        var moving = Ui("Moving", table.Transform, reference);
        dealer.moving = moving.Transform;
        dealer.startPoint = seatLayer.userInfoList[0].profileNode;

        var handObject = Ui("MyHand", table.Transform, reference);
        var hand = handObject.AddComponent<MyHandLayer>();
        for (int k = 0; k < HandSlots; k++)
        {
            // Places come from the deck's own spacing rather than a second set of numbers, so
            // icons and touch areas follow a change in the hand layout. The deck must already be
            // positioned and initialised.
            var at = handDeck.localPosition + new Vector3(handDeck.GetDelta(k), 0);
            // Sits 10 above the top edge of the scaled card: a card 100 high at scale 0.55 would
            // put the icon 27.5 + 10 = 37.5 above the slot's centre.
            hand.handIcons.Add(MakeHandIcon(handObject.Transform, new Vector2(at.X, at.Y + Card.Size.Y * handDeck.cardScale / 2 + 10)));
            hand.cardEvents.Add(MakeTouchArea(handObject.Transform, k, new Vector2(at.X, at.Y), Card.Size * handDeck.cardScale));
        }
        // The table opens with no hand icons showing and touch switched off, as no cards have been
        // dealt yet.
        hand.HideCardIcon();
        hand.SetEvent(false);

        var takeParent = Ui("TakeHands", table.Transform, reference);
        dealer.parentTakeHand = takeParent.Transform;
        // The template is the factory method itself, so the dealer gets a newly made object from
        // each call rather than a shared one.
        dealer.takeHandTemplate = MakeTakeHand;
        _ = canvas;
        return scene;
    }

    /// <summary>
    /// Works from the position within a block of five ids, a hand and its four captures. With a
    /// hand at 13, id 14 gives 1, 15 gives 2 and 16 gives 3, and 19 gives 1 again for the next
    /// seat; the rest get an empty name.
    /// </summary>
    private static string GroupName(eDECK_ID id) => (((int)id - 13) % 5) switch { 1 => "광", 2 => "열끗", 3 => "띠", _ => "" };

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
        // Runs only after the layout values above are set, so the deck starts with its final
        // spacing and scale.
        d.Init();
        // Only pee piles carry a count; the badge starts hidden, and the deck holds both the badge
        // and its text to update them.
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
        // The profile point is a zero-size sibling of the panel at the same spot, so it stays
        // usable as a position even if the panel is hidden.
        var profile = Ui($"Profile {display}", parent, Vector2.Zero);
        ((RectTransform)profile.Transform).AnchoredPosition = at;
        seat.profileNode = profile.Transform;
        return seat;
    }

    private static SceneObject Badge(Transform parent, string text, Vector2 at, Color color)
    {
        var o = Ui(text, parent, new Vector2(44, 22));
        ((RectTransform)o.Transform).AnchoredPosition = at;
        var img = o.AddComponent<Image>();
        img.Color = color;
        img.RaycastTarget = false;
        var t = Label(o.Transform, text, Vector2.Zero, 14);
        ((RectTransform)t.Transform).SizeDelta = new Vector2(44, 22);
        // Marks start hidden, and the caller keeps the returned object to switch it on.
        o.SetActive(false);
        return o;
    }

    private static HandIcon MakeHandIcon(Transform parent, Vector2 at)
    {
        // The holder stays active and keeps the HandIcon component; only the child node is shown
        // or hidden.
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
        // Fully transparent but, unlike the decorative images, left as a raycast target, which is
        // what lets it catch touches over the card.
        img.Color = new Color(1, 1, 1, 0);
        var e = o.AddComponent<CardEvent>();
        // The slot number ties the touch back to the hand position it was built for.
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
        // Leaving out the colour means white text with a dark outline, readable on the felt; a
        // given colour is meant for light panels and gets no outline.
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
        // False keeps the local values instead of the world position, so new objects sit relative
        // to their parent.
        o.Transform.SetParent(parent, false);
        if (size is { } s) ((RectTransform)o.Transform).SizeDelta = s;
        return o;
    }

    private static SceneObject Stretch(SceneObject o)
    {
        var rt = (RectTransform)o.Transform;
        // With the anchors at opposite corners a zero size delta means exactly the parent's size,
        // so the object follows the screen at any resolution.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        return o;
    }
}
