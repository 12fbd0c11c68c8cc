/*
 * Builds a card table as a tree of canvas objects and then only reacts to input. The constructor
 * does all the building: felt, deck, dealt cards, title, month list, panel and button, added in
 * that order because later siblings lie above earlier ones. The deal is scheduled there too, as
 * delayed tweens, so no per-frame code moves the cards. Afterwards the state changes through
 * SetPanel, reached from the button's click and from Frame, and through QuitRequested, which Frame
 * sets for the owner to read. Layout is written in top-left reference pixels and converted by
 * ToAnchored to the canvas's centred, y-up positions.
 */
using System.Numerics;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.Art;

namespace Matgo.Desktop.Showcase;

/// <summary>
/// The start screen until the game's own scenes arrive, built from the engine's canvas objects:
/// cards deal from a deck onto the felt with tweens, a Korean title with an outline and a
/// gradient, a button that opens and closes a panel, and a scroll view of the twelve months.
/// Rectangles below are in reference pixels (1280x720, origin top-left, y down).
/// </summary>
public sealed class ShowcaseScene
{
    public static readonly Vector2 CardSize = new(84, 126);
    public const string Title = "맞고 한 판 어떠세요?";
    public static readonly Rect ButtonRect = new(1060, 24, 190, 56);
    public static readonly Rect PanelRect = new(390, 150, 500, 400);
    public static readonly Rect ScrollRect = new(24, 120, 230, 440);

    private static readonly int[] HandCards = [0, 4, 8, 13, 21, 24, 29, 32, 41, 44];
    private static readonly int[] TableCards = [12, 17, 28, 36, 45, 48];
    /// <summary>
    /// Times are in seconds. A card flies for longer than the gap between two starts, so several
    /// are in the air at once.
    /// </summary>
    private const float DealInterval = 0.08f, DealDuration = 0.5f, RowHeight = 64;
    private static readonly Vector2 DeckPosition = new(1150, 330);

    private readonly Canvas _canvas;
    /// <summary>
    /// The type is qualified because ScrollRect alone names the rectangle field in this class.
    /// </summary>
    private Engine.ScrollRect _months = null!;
    private readonly SceneObject _panel;
    private readonly Image _buttonImage;
    private readonly Text _buttonLabel;

    public ShowcaseScene()
    {
        var root = new SceneObject("Showcase", ui: true);
        _canvas = root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;

        var felt = UiBuild.Fill(UiBuild.Child("Felt", root.Transform)).AddComponent<Image>();
        felt.Sprite = new Sprite("felt", UiArt.Felt());
        felt.RaycastTarget = false;

        var atlas = CardArt.Atlas;
        // Counts down so the card shifted furthest, by (-6, -6), lies at the bottom and the one
        // exactly on DeckPosition ends on top, where the dealt cards start.
        for (int i = 3; i >= 0; i--)
            CardImage(root.Transform, "Deck", atlas.Face(CardFaces.Back), DeckPosition + new Vector2(-i * 2, -i * 2));

        // Runs on through both loops, so the table is dealt first (0 to 5) and the hand after it
        // (6 to 15). The last card starts at 15 * 0.08 = 1.2 s and lands at 1.7 s.
        int order = 0;
        for (int i = 0; i < TableCards.Length; i++, order++)
        {
            var target = new Vector2(400 + i * 96, 300);
            Deal(root.Transform, atlas, TableCards[i], order, target, 0);
            // A card without a month above zero gets no label, but still takes its turn in the
            // deal.
            if (CardFaces.Of(TableCards[i]).Month is var m and > 0)
            {
                var label = Label(root.Transform, MonthNames.Of(m), Centred(target + new Vector2(0, 90), new Vector2(120, 30)), 20, Color.White, TextAnchor.MiddleCenter);
                Outline(label, Color.FromBytes(20, 20, 20), 2);
                // Hidden until its own card has landed: the delay is the card's start plus its
                // flight time, 0.66 s for the third card.
                label.Alpha = 0;
                label.Fade(1, 0.3f).SetDelay(order * DealInterval + DealDuration);
            }
        }
        for (int i = 0; i < HandCards.Length; i++, order++)
        {
            // Fans the hand out evenly around its middle, 7 degrees apart: ten cards run from
            // -31.5 to 31.5. The centres lie on a circle of radius 520 around (640, 1090), below
            // the screen, so the first card sits near (368, 647) and the middle of the arc at y =
            // 570.
            float a = (i - (HandCards.Length - 1) / 2f) * 7f;
            float rad = a * MathF.PI / 180f;
            Deal(root.Transform, atlas, HandCards[i], order, new Vector2(640 + 520 * MathF.Sin(rad), 1090 - 520 * MathF.Cos(rad)), a);
        }

        var title = Label(root.Transform, Title, Centred(new Vector2(640, 60), new Vector2(700, 70)), 46, Color.White, TextAnchor.MiddleCenter);
        Outline(title, Color.FromBytes(62, 30, 10), 3);
        var gradient = title.SceneObject.AddComponent<Gradient>();
        gradient.Top = Color.FromBytes(255, 241, 168);
        gradient.Bottom = Color.FromBytes(255, 160, 40);

        _months = BuildScrollView(root.Transform, atlas);
        _panel = BuildPanel(root.Transform);

        var button = Place(UiBuild.Child("Button", root.Transform), ButtonRect); // last: above the panel's shade, so it can close it
        _buttonImage = button.AddComponent<Image>();
        _buttonImage.Sprite = UiArt.Button(ButtonStyle.Primary);
        _buttonImage.Type = ImageType.Sliced;
        var b = button.AddComponent<Button>();
        b.TargetGraphic = _buttonImage;
        // Reads PanelOpen at the time of the click, so the one listener both opens and closes.
        b.OnClick.AddListener(() => SetPanel(!PanelOpen));
        _buttonLabel = Label(button.Transform, "패널 열기", null, 24, Color.White, TextAnchor.MiddleCenter);
        // The label was made without a rectangle, so it is stretched over the button here.
        UiBuild.Fill(_buttonLabel.SceneObject);
        Outline(_buttonLabel, Color.FromBytes(0, 0, 0, 160), 1.5f);
        _buttonLabel.RaycastTarget = false;
    }

    /// <summary>
    /// Taken from the panel object itself, so there is no second flag to keep in step.
    /// </summary>
    public bool PanelOpen => _panel.ActiveSelf;
    public bool QuitRequested { get; private set; }
    public Canvas Canvas => _canvas;
    /// <summary>Where the month list is scrolled to: 1 at the top, 0 at the bottom.</summary>
    public float MonthListPosition => _months.VerticalNormalizedPosition;

    /// <summary>The back key (Escape or the window's close button) closes the panel first, then quits.</summary>
    public void Frame(EngineHost host, in InputSnapshot input)
    {
        // A close request is handled just like Escape: with the panel open it only closes the
        // panel, and a further one is needed to quit.
        if (!input.CloseRequested && !input.WasPressed(Key.Escape)) return;
        if (PanelOpen) SetPanel(false);
        else QuitRequested = true;
    }

    /// <summary>
    /// Panel state, button colour and button text change together here; switching the panel
    /// elsewhere would leave the button showing the wrong action.
    /// </summary>
    private void SetPanel(bool open)
    {
        _panel.SetActive(open);
        _buttonImage.Sprite = UiArt.Button(open ? ButtonStyle.Danger : ButtonStyle.Primary);
        _buttonLabel.Value = open ? "패널 닫기" : "패널 열기";
    }

    /// <summary>
    /// Sends one card from the deck to its target, face down at first. With order 6 it leaves at
    /// 0.48 s, swaps to its face at 0.73 s, when it is squeezed to 2% of its width and the change
    /// can't be seen, and lands at 0.98 s. The angle is clockwise on screen and is negated for the
    /// canvas, whose y axis points up.
    /// </summary>
    private static void Deal(Transform parent, CardAtlas atlas, int id, int order, Vector2 target, float screenDegrees)
    {
        var card = CardImage(parent, $"Card {id}", atlas.Face(CardFaces.Back), DeckPosition);
        var rt = card.RectTransform;
        float delay = order * DealInterval, half = DealDuration / 2;
        // Turns over on the way: the back narrows to an edge, then the face widens.
        Tweens.Sequence(card.SceneObject)
            .Insert(delay, rt.MoveAnchored(ToAnchored(target), DealDuration).SetEase(Ease.OutCubic))
            .Insert(delay, rt.RotateLocal(-screenDegrees, DealDuration).SetEase(Ease.OutCubic))
            .Insert(delay, rt.Scale(new Vector3(0.02f, 1, 1), half).SetEase(Ease.InSine))
            .InsertCallback(delay + half, () => card.Sprite = atlas.Face(id))
            .Insert(delay + half, rt.Scale(Vector3.One, half).SetEase(Ease.OutSine));
    }

    /// <summary>
    /// Takes the centre in reference pixels. Raycasts are off so that cards don't catch clicks.
    /// </summary>
    private static Image CardImage(Transform parent, string name, Sprite sprite, Vector2 centre)
    {
        var o = Place(UiBuild.Child(name, parent), Centred(centre, CardSize));
        var img = o.AddComponent<Image>();
        img.Sprite = sprite;
        img.RaycastTarget = false;
        return img;
    }

    private static Engine.ScrollRect BuildScrollView(Transform parent, CardAtlas atlas)
    {
        var view = Place(UiBuild.Child("Months", parent), ScrollRect);
        var bg = view.AddComponent<Image>();
        bg.Color = Color.FromBytes(0, 0, 0, 110);
        view.AddComponent<RectMask2D>();
        var scroll = view.AddComponent<Engine.ScrollRect>();
        scroll.Horizontal = false;

        var content = UiBuild.Child("Content", view.Transform);
        var crt = content.RectTransform!;
        // Anchored and pivoted at the top edge, so position zero shows the first month. The
        // content is 12 * 64 = 768 high in a view of 440, which leaves 328 to scroll.
        crt.AnchorMin = new Vector2(0, 1);
        crt.AnchorMax = new Vector2(1, 1);
        crt.Pivot = new Vector2(0.5f, 1);
        crt.SizeDelta = new Vector2(0, 12 * RowHeight);
        crt.AnchoredPosition = Vector2.Zero;
        scroll.Content = crt;
        scroll.Viewport = view.RectTransform;

        for (int m = 1; m <= 12; m++)
        {
            var row = UiBuild.Child($"Month {m}", content.Transform);
            var rrt = row.RectTransform!;
            rrt.AnchorMin = new Vector2(0, 1);
            rrt.AnchorMax = new Vector2(1, 1);
            rrt.Pivot = new Vector2(0.5f, 1);
            rrt.SizeDelta = new Vector2(0, RowHeight);
            // Rows hang down from the content's top, and y points up, so the offset is negative:
            // month 3 sits at -128.
            rrt.AnchoredPosition = new Vector2(0, -(m - 1) * RowHeight);

            var thumb = UiBuild.Child("Card", row.Transform).AddComponent<Image>();
            var trt = thumb.RectTransform;
            trt.AnchorMin = trt.AnchorMax = new Vector2(0, 0.5f);
            trt.SizeDelta = CardSize * 0.44f;
            trt.AnchoredPosition = new Vector2(30, 0);
            // Card ids run in fours by month, so this picks the first of each: month 3 shows id 8.
            thumb.Sprite = atlas.Face((m - 1) * 4);
            thumb.RaycastTarget = false;

            var text = Label(row.Transform, $"{m}월 {MonthNames.Of(m)}", null, 22, Color.White, TextAnchor.MiddleLeft);
            var xrt = text.RectTransform;
            xrt.AnchorMin = new Vector2(0, 0);
            xrt.AnchorMax = new Vector2(1, 1);
            // With stretched anchors, 62 less width and a shift of 31 move only the left edge,
            // clearing the thumbnail, while the right edge stays at the row's end.
            xrt.SizeDelta = new Vector2(-62, 0);
            xrt.AnchoredPosition = new Vector2(31, 0);
            text.RaycastTarget = false;
        }
        return scroll;
    }

    private static SceneObject BuildPanel(Transform parent)
    {
        var layer = UiBuild.Fill(UiBuild.Child("Panel", parent));
        var shade = layer.AddComponent<Image>();
        shade.Color = Color.FromBytes(0, 0, 0, 120); // also catches clicks meant for what lies below

        var box = Place(UiBuild.Child("Frame", layer.Transform), PanelRect);
        var frame = box.AddComponent<Image>();
        frame.Sprite = UiArt.Panel();
        frame.Type = ImageType.Sliced;

        // The texts are children of the full-size layer and not of the frame, because Centred and
        // PanelRect give canvas coordinates.
        Label(layer.Transform, "카드 안내", Centred(new Vector2(PanelRect.Center.X, PanelRect.Y + 44), new Vector2(400, 44)), 32,
            Color.FromBytes(62, 39, 35), TextAnchor.MiddleCenter);
        string[] lines = ["광 다섯 장, 열끗 아홉 장,", "띠 열 장, 피 스물네 장.", "보너스 패는 피로 셉니다.", "닫으려면 버튼이나 Esc."];
        for (int i = 0; i < lines.Length; i++)
            Label(layer.Transform, lines[i], new Rect(PanelRect.X + 48, PanelRect.Y + 88 + i * 52, PanelRect.Width - 96, 44), 26,
                Color.FromBytes(80, 50, 40), TextAnchor.MiddleLeft);
        // Starts closed, which matches the colour and text the constructor gives the button.
        layer.SetActive(false);
        return layer;
    }

    /// <summary>
    /// A null rectangle leaves the placing to the caller, as the button's label and the month rows
    /// do.
    /// </summary>
    private static Text Label(Transform parent, string value, Rect? rect, float size, Color color, TextAnchor alignment)
    {
        var o = UiBuild.Child("Text", parent);
        if (rect is { } r) Place(o, r);
        var t = o.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = alignment;
        t.HorizontalOverflow = HorizontalOverflow.Overflow;
        t.RaycastTarget = false;
        return t;
    }

    private static void Outline(Text text, Color color, float width)
    {
        var o = text.SceneObject.AddComponent<Outline>();
        o.EffectColor = color;
        o.EffectDistance = new Vector2(width, -width);
        // Ties the outline to the text's alpha; otherwise the month labels' outlines would show
        // before the labels fade in.
        o.UseGraphicAlpha = true;
    }

    /// <summary>Places an object on a reference rectangle (top-left origin, y down) of the 1280x720 canvas.</summary>
    private static SceneObject Place(SceneObject o, Rect r)
    {
        // Holds for an object anchored and pivoted at its centre, in a parent that covers the
        // canvas.
        var rt = o.RectTransform!;
        rt.SizeDelta = r.Size;
        rt.AnchoredPosition = ToAnchored(r.Center);
        return o;
    }

    private static Rect Centred(Vector2 centre, Vector2 size) => new(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y);

    /// <summary>
    /// Moves the origin to the middle of the canvas and flips y: the deck at (1150, 330) becomes
    /// (510, 30).
    /// </summary>
    private static Vector2 ToAnchored(Vector2 reference) => new(reference.X - 640, 360 - reference.Y);
}
