using System.Numerics;
using Matgo.Engine;
using Matgo.Game.Art;

namespace Matgo.Desktop.Showcase;

/// <summary>
/// The start screen until the game's own scenes arrive: cards deal from a deck onto the felt, a
/// Korean title with an outline, a button that opens and closes a panel, and a scroll view of the
/// twelve months. It draws straight into the frame's draw list.
/// </summary>
public sealed class ShowcaseScene
{
    public static readonly Vector2 CardSize = new(84, 126);
    public const string Title = "맞고 한 판 어떠세요?";

    private static readonly int[] HandCards = [0, 4, 8, 13, 21, 24, 29, 32, 41, 44];
    private static readonly int[] TableCards = [12, 17, 28, 36, 45, 48];
    private const float DealInterval = 0.08f, DealDuration = 0.5f;
    private static readonly Vector2 DeckPosition = new(1150, 330);

    public static readonly Rect ButtonRect = new(1060, 24, 190, 56);
    public static readonly Rect PanelRect = new(390, 150, 500, 400);
    public static readonly Rect ScrollRect = new(24, 120, 230, 440);
    private const float RowHeight = 64;

    private readonly DrawBuilder _draw = new();
    private readonly Lazy<Sprite> _felt = new(() => new Sprite("felt", UiArt.Felt()));
    private float _time;
    private bool _pointerWasDown;
    private bool _pressedOnButton;
    private float _scroll, _scrollVelocity;
    private bool _dragging;
    private float _dragLastY;

    public bool PanelOpen { get; private set; }
    public bool QuitRequested { get; private set; }
    /// <summary>True once every card has landed.</summary>
    public bool DealDone => _time >= (HandCards.Length + TableCards.Length) * DealInterval + DealDuration;

    public void Frame(EngineHost host, in InputSnapshot input)
    {
        float dt = Time.UnscaledDeltaTime;
        _time += dt;
        _draw.Begin(host.DrawList, host.Services.Text, host.ScreenWidth, host.ScreenHeight);
        HandleInput(input, dt);
        Build(host);
    }

    private void HandleInput(in InputSnapshot input, float dt)
    {
        if (input.CloseRequested || input.WasPressed(Key.Escape))
        {
            if (PanelOpen) PanelOpen = false; // the back key closes the panel first
            else QuitRequested = true;
        }
        var p = _draw.ToReference(input.PointerPosition);
        bool down = input.PointerDown, pressed = down && !_pointerWasDown, released = !down && _pointerWasDown;
        if (pressed) _pressedOnButton = ButtonRect.Contains(p);
        if (released && _pressedOnButton && ButtonRect.Contains(p)) PanelOpen = !PanelOpen;
        if (released) _pressedOnButton = false;

        // Scroll view: wheel and drag move the content; a flick keeps going and slows down.
        float maxScroll = MathF.Max(0, 12 * RowHeight - ScrollRect.Height);
        if (pressed && ScrollRect.Contains(p)) { _dragging = true; _dragLastY = p.Y; _scrollVelocity = 0; }
        if (_dragging && down)
        {
            float dy = p.Y - _dragLastY;
            _scroll -= dy;
            if (dt > 0) _scrollVelocity = -dy / dt;
            _dragLastY = p.Y;
        }
        else
        {
            if (!down) _dragging = false;
            if (input.ScrollDelta != 0 && ScrollRect.Contains(p)) _scrollVelocity -= input.ScrollDelta * 900;
            _scroll += _scrollVelocity * dt;
            _scrollVelocity *= MathF.Exp(-4f * dt);
            if (MathF.Abs(_scrollVelocity) < 1) _scrollVelocity = 0;
        }
        _scroll = Math.Clamp(_scroll, 0, maxScroll);
        _pointerWasDown = down;
    }

    private void Build(EngineHost host)
    {
        var list = host.DrawList;
        list.ClearColor = Color.FromBytes(10, 40, 24);
        _draw.ScreenSprite(_felt.Value, new Rect(0, 0, host.ScreenWidth, host.ScreenHeight));

        var atlas = CardArt.Atlas;
        // The deck: a few backs stacked.
        for (int i = 3; i >= 0; i--) _draw.Sprite(atlas.Face(CardFaces.Back), DeckPosition + new Vector2(-i * 2, -i * 2), CardSize);

        int order = 0;
        for (int i = 0; i < TableCards.Length; i++, order++)
        {
            var target = new Vector2(400 + i * 96, 300);
            DealtCard(atlas, TableCards[i], order, target, 0);
            if (CardFaces.Of(TableCards[i]).Month is var m and > 0 && Progress(order) >= 1)
                _draw.Text(MonthNames.Of(m), target + new Vector2(0, 78), 20, Color.White, new(0.5f, 0), 2, Color.FromBytes(20, 20, 20));
        }
        for (int i = 0; i < HandCards.Length; i++, order++)
        {
            float a = (i - (HandCards.Length - 1) / 2f) * 7f;
            float rad = a * MathF.PI / 180f;
            var target = new Vector2(640 + 520 * MathF.Sin(rad), 1090 - 520 * MathF.Cos(rad));
            DealtCard(atlas, HandCards[i], order, target, a);
        }

        _draw.Text(Title, new Vector2(640, 60), 46, Color.FromBytes(255, 241, 168), new(0.5f, 0.5f), 3,
            Color.FromBytes(62, 30, 10), Color.FromBytes(255, 160, 40));

        ScrollView(atlas);
        if (PanelOpen) Panel();
        Button(); // above the panel's shade, so it can close it
    }

    private float Progress(int order) => Math.Clamp((_time - order * DealInterval) / DealDuration, 0f, 1f);

    private void DealtCard(CardAtlas atlas, int id, int order, Vector2 target, float rotation)
    {
        float t = Progress(order);
        if (t <= 0) return;
        float e = 1 - MathF.Pow(1 - t, 3); // ease out cubic
        var pos = Vector2.Lerp(DeckPosition, target, e);
        // Turns over on the way: the back narrows to an edge, then the face widens.
        float flip = MathF.Abs(MathF.Cos(MathF.PI * t));
        var sprite = t < 0.5f ? atlas.Face(CardFaces.Back) : atlas.Face(id);
        _draw.Sprite(sprite, pos, new Vector2(CardSize.X * MathF.Max(flip, 0.02f), CardSize.Y), rotation * e);
    }

    private void ScrollView(CardAtlas atlas)
    {
        _draw.Rect(ScrollRect, Color.FromBytes(0, 0, 0, 110));
        _draw.PushClip(ScrollRect);
        for (int m = 1; m <= 12; m++)
        {
            float y = ScrollRect.Y + (m - 1) * RowHeight - _scroll;
            if (y + RowHeight < ScrollRect.Y || y > ScrollRect.YMax) continue;
            _draw.Sprite(atlas.Face((m - 1) * 4), new Vector2(ScrollRect.X + 30, y + RowHeight / 2), CardSize * 0.44f);
            _draw.Text($"{m}월 {MonthNames.Of(m)}", new Vector2(ScrollRect.X + 62, y + RowHeight / 2), 22, Color.White, new(0, 0.5f));
        }
        _draw.PopClip();
    }

    private void Button()
    {
        _draw.NineSlice(UiArt.Button(PanelOpen ? ButtonStyle.Danger : ButtonStyle.Primary), ButtonRect);
        _draw.Text(PanelOpen ? "패널 닫기" : "패널 열기", ButtonRect.Center, 24, Color.White, new(0.5f, 0.5f), 1.5f, Color.FromBytes(0, 0, 0, 160));
    }

    private void Panel()
    {
        _draw.Rect(new Rect(0, 0, DrawBuilder.ReferenceWidth, DrawBuilder.ReferenceHeight), Color.FromBytes(0, 0, 0, 120));
        _draw.NineSlice(UiArt.Panel(), PanelRect);
        _draw.Text("카드 안내", new Vector2(PanelRect.Center.X, PanelRect.Y + 44), 32, Color.FromBytes(62, 39, 35), new(0.5f, 0.5f));
        string[] lines = ["광 다섯 장, 열끗 아홉 장,", "띠 열 장, 피 스물네 장.", "보너스 패는 피로 셉니다.", "닫으려면 버튼이나 Esc."];
        for (int i = 0; i < lines.Length; i++)
            _draw.Text(lines[i], new Vector2(PanelRect.X + 48, PanelRect.Y + 110 + i * 52), 26, Color.FromBytes(80, 50, 40), new(0, 0.5f));
    }
}
