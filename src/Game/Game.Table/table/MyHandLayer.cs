/*
 * Lays touch areas and badges over the positions of the player's hand and turns pointer and key
 * input into card plays. SetEvent arms the areas, ShowCardIcon sets the badges from the month
 * tables, and CleanUp undoes both. An armed CardEvent finds its card by index in the dealer's hand
 * deck, scales or lifts it together with the badge of the same index, and passes a click to the
 * dealer. The lists of areas and badges must therefore keep the order of the hand deck. TakeHand
 * and MyTurnHighlight are animations that stand apart from this flow.
 */
using System.Numerics;
using Matgo.Engine;
using Matgo.RoomProtocol;
using Matgo.Core;

namespace Matgo.Game.Table;

/// <summary>
/// The aids on top of the player's hand: a touch area and an icon per hand position. The icons say
/// what playing each card would do, from the per-month counts of the server's turn request.
/// </summary>
public sealed class MyHandLayer : InGameLayer<MyHandLayer>
{
    public readonly List<HandIcon> handIcons = new();
    public readonly List<CardEvent> cardEvents = new();

    public override eINGAME_LAYER GetLayerType() => eINGAME_LAYER.MYHAND;
    public override bool NeedDarkBG() => true;

    private Deck? HandDeck => Table.Dealer?.GetDeck(eDECK_ID.MYHAND);

    /// <summary>The number keys 1 to 9 and 0 play the first to tenth card of the hand.</summary>
    public static readonly Key[] CardKeys = { Key.D1, Key.D2, Key.D3, Key.D4, Key.D5, Key.D6, Key.D7, Key.D8, Key.D9, Key.D0 };

    protected override void Update()
    {
        // At most one card is played per update: the first pressed key in hand order wins. Keys
        // beyond the number of touch areas are ignored.
        for (int k = 0; k < CardKeys.Length && k < cardEvents.Count; k++)
        {
            if (!Input.GetKeyDown(CardKeys[k])) continue;
            cardEvents[k].OnKeyboardInput();
            return;
        }
    }

    public void SetEvent(bool pAddEvent)
    {
        // Only the card count decides which areas are shown; pAddEvent decides whether they react.
        // With 7 cards, areas 0 to 6 are active and later ones are hidden, and the hasEvent setter
        // refuses to arm those.
        int n = HandDeck?.deckList.Count ?? 0;
        for (int k = 0; k < cardEvents.Count; k++)
        {
            cardEvents[k].hasEvent = pAddEvent;
            cardEvents[k].SceneObject.SetActive(k < n);
        }
    }

    /// <summary>The icon state of every hand card, from the month counts of hand, captures and floor.</summary>
    public void ShowCardIcon(byte[]? myhand, byte[]? group, byte[]? sub)
    {
        // The tables are indexed by month, 0 to 11, so each needs 12 entries. The check comes
        // before any badge is changed.
        if (myhand is not { Length: >= 12 } || group is not { Length: >= 12 } || sub is not { Length: >= 12 })
            throw new InvalidOperationException("turn request without its three month tables");
        var deck = HandDeck;
        var cards = deck?.deckList ?? new List<Card>();
        if (cards.Count > handIcons.Count) throw new InvalidOperationException($"{cards.Count} hand cards for {handIcons.Count} icons");
        // Counts the cards that end with NONE, to tell below whether the whole hand has nothing to
        // show.
        int withoutIcon = 0;
        var gameType = Table.GameType;
        for (int j = 0; j < cards.Count; j++)
        {
            var id = new tHWATU_ID((byte)cards[j].id);
            // A bonus card has no month to look up, so it counts as playable whatever the tables
            // say.
            if (id.id < tHWATU_ID.MAX.id && id.isBonus)
            {
                handIcons[j].SetHandIcon(eCARD_STATE.CAN_EAT);
                continue;
            }
            if (id.isSBOMB)
            {
                // Such a card shows no badge of its own but still counts towards a hand without
                // icons.
                handIcons[j].SetHandIcon(eCARD_STATE.NONE);
                withoutIcon++;
                continue;
            }
            if (id.id >= 48) continue;
            // Four consecutive ids make a month: id 13 gives index 3.
            int m = id.id / 4;
            int h = myhand[m], s = sub[m], g = group[m];
            // The first matching arm wins, so the exact pairs must stay above the general ones.
            // With one card in hand and one on the floor, g = 0 gives CAN_EAT and g = 2 gives
            // CAN_EAT_FIX; three in hand and one on the floor give BOMB3 before g is looked at.
            eCARD_STATE? state = (h, s) switch
            {
                (3, 1) => eCARD_STATE.BOMB3,
                (2, 2) => gameType switch
                {
                    eGAME_TYPE.DUNRO or eGAME_TYPE.GOSTOP => eCARD_STATE.BOMB2,
                    eGAME_TYPE.MATGO => eCARD_STATE.CAN_EAT_FIX,
                    _ => null,
                },
                (_, 3) => eCARD_STATE.CAN_EAT_FIX_BBUCK,
                (_, not 0) => g == 0 ? eCARD_STATE.CAN_EAT : eCARD_STATE.CAN_EAT_FIX,
                (2, 0) when g == 2 => eCARD_STATE.MINE,
                (3 or 4, 0) => eCARD_STATE.SHAKE,
                _ => eCARD_STATE.NONE,
            };
            // No state means a game type without a rule for two in hand and two on the floor: the
            // badge is left as it was and the card is not counted.
            if (state is { } st)
            {
                handIcons[j].SetHandIcon(st);
                if (st == eCARD_STATE.NONE) withoutIcon++;
            }
            // The mission mark goes on the card itself, beside the badge, and is gray while the
            // floor holds no card of that month.
            if (Table.Reactions.IsMissionCard(id)) cards[j].SetIcon(s == 0 ? eCARD_STATE.MISSION_GRAY : eCARD_STATE.MISSION);
        }
        // NO_MATCH replaces the empty badges only when every card ended without one: with 7 cards,
        // a count of 6 leaves them as they are.
        if (cards.Count > 0 && withoutIcon == cards.Count)
            for (int j = 0; j < cards.Count; j++) handIcons[j].SetHandIcon(eCARD_STATE.NO_MATCH);
        // Clears the badges of positions the hand no longer fills, which would otherwise keep an
        // earlier turn's state.
        for (int j = cards.Count; j < handIcons.Count; j++) handIcons[j].SetHandIcon(eCARD_STATE.NONE);
    }

    public void HideCardIcon()
    {
        foreach (var icon in handIcons) icon.SetHandIcon(eCARD_STATE.NONE);
    }

    public void HandIconScaleTo(int pIndex, bool pPressed, float pTime, Ease pEasetype)
    {
        // A position without a badge is ignored. The factor is relative: 1 brings the badge back
        // to its own base scale.
        if (pIndex < handIcons.Count) handIcons[pIndex].ScaleTo(pPressed ? CardSpeed.cardHover.pressScale : 1, pTime, 0, pEasetype);
    }

    public void HandIconHover(int pIndex, bool pHover)
    {
        if (pIndex < handIcons.Count) handIcons[pIndex].IconHover(pHover);
    }

    public override void CleanUp()
    {
        // Disarming also restores each card still in the hand, so no press or hover outlasts the
        // turn.
        HideCardIcon();
        SetEvent(false);
    }
}

/// <summary>The badge under a hand card: what playing it would do.</summary>
public sealed class HandIcon : TableBehaviour
{
    public SceneObject iconNode = null!;
    public Image? badge;
    public Text? label;
    /// <summary>
    /// Zero means not worked out yet; IconHover fills it in.
    /// </summary>
    public float iconHoverY;
    public eCARD_STATE State { get; private set; }

    /// <summary>The trigger each state plays; "None" for the states without a picture.</summary>
    public static string TriggerOf(eCARD_STATE state) => state switch
    {
        eCARD_STATE.BOMB2 => "Bomb2",
        eCARD_STATE.BOMB3 => "Bomb3",
        eCARD_STATE.CAN_EAT => "CanEat",
        eCARD_STATE.CAN_EAT_FIX => "CanEatFix",
        eCARD_STATE.CAN_EAT_FIX_BBUCK => "CanEatFixBBuck",
        eCARD_STATE.MINE => "Mine",
        eCARD_STATE.SHAKE => "Shake",
        eCARD_STATE.NO_MATCH => "NoMatch",
        _ => "None",
    };

    /// <summary>
    /// CAN_EAT and CAN_EAT_FIX share one text, so only the colour tells them apart; the two bombs
    /// share both.
    /// </summary>
    private static (string text, Color color) Look(eCARD_STATE state) => state switch
    {
        eCARD_STATE.BOMB2 or eCARD_STATE.BOMB3 => ("폭탄", Color.FromBytes(211, 47, 47)),
        eCARD_STATE.CAN_EAT => ("먹기", Color.FromBytes(56, 142, 60)),
        eCARD_STATE.CAN_EAT_FIX => ("먹기", Color.FromBytes(25, 118, 210)),
        eCARD_STATE.CAN_EAT_FIX_BBUCK => ("싹쓸", Color.FromBytes(123, 31, 162)),
        eCARD_STATE.MINE => ("내패", Color.FromBytes(245, 124, 0)),
        eCARD_STATE.SHAKE => ("흔들", Color.FromBytes(251, 192, 45)),
        eCARD_STATE.NO_MATCH => ("없음", Color.FromBytes(97, 97, 97)),
        _ => ("", Color.White),
    };

    /// <summary>
    /// Base scale of the badge, read at each scaling so that it follows the screen's orientation.
    /// </summary>
    public float ratioScale => Table.Scene.IsLandScape() ? 1.0f : 1.1f;

    public void SetHandIcon(eCARD_STATE pState)
    {
        State = pState;
        if (pState == eCARD_STATE.NONE)
        {
            iconNode.SetActive(false);
            return;
        }
        // The node must be active before ScaleTo, which does nothing on an inactive one.
        iconNode.SetActive(true);
        ScaleTo(1, 0, 0, Ease.Linear);
        var (text, color) = Look(pState);
        if (badge != null) badge.Color = color;
        if (label != null) label.Value = text;
    }

    public void ScaleTo(float scaleOffset, float pTime, float pDelay, Ease pEasetype)
    {
        if (!iconNode.ActiveSelf) return;
        var t = iconNode.Transform;
        // The target is absolute: in portrait an offset of 0.9 gives 1.1 * 0.9 = 0.99.
        if (pTime != 0)
            Tweens.To(() => t.LocalScale, v => t.LocalScale = v, new Vector3(ratioScale * scaleOffset), pTime, iconNode).SetDelay(pDelay).SetEase(pEasetype);
        else
        {
            // A tween still running would write over the scale set on the next line.
            Tweens.Kill(iconNode);
            t.LocalScale = new Vector3(ratioScale);
        }
    }

    public void IconHover(bool pHover)
    {
        if (!InGameScene.IsPcBuild) return;
        // The lift grows with the hand's card scale; it is worked out on the first hover and kept.
        if (iconHoverY == 0) iconHoverY = (Table.Dealer?.GetDeck(eDECK_ID.MYHAND)?.cardScale ?? 1) * CardSpeed.Const.PC_MYHAND_HOVER_Y;
        var rt = (RectTransform)iconNode.Transform;
        // Only the height moves; the badge rests at Y 0.
        rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, pHover ? iconHoverY : 0);
    }
}

/// <summary>The touch area over one position of the player's hand.</summary>
public sealed class CardEvent : TableBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler,
    IDragHandler, IDropHandler
{
    public int index;
    private bool mHasEvent;
    /// <summary>
    /// Shared by all touch areas, so a press begun on one card is known to the next one the pointer
    /// enters.
    /// </summary>
    public static bool isDrag;

    static CardEvent() => ProcessState.Register(() => isDrag = false);

    private Deck? HandDeck => Table.Dealer?.GetDeck(eDECK_ID.MYHAND);
    private int HandCount => HandDeck?.deckList.Count ?? 0;

    /// <summary>
    /// Looked up at each read, so after a card leaves the hand the area stands for whichever card
    /// now has its index; null past the end of the hand.
    /// </summary>
    public Card? eventCard => index < HandCount ? HandDeck!.deckList[index] : null;
    public Vector3 eventCardScale => new(HandDeck?.cardScale ?? 1);

    public bool hasEvent
    {
        get => mHasEvent;
        set
        {
            // Only a position that holds a card can be armed. Disarming it first undoes a press or
            // hover still showing.
            if (index < HandCount)
            {
                if (!value) OnRestore();
                mHasEvent = value;
            }
            else
            {
                OnRestore();
                mHasEvent = false;
            }
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!mHasEvent) return;
        isDrag = true;
        OnPress();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!mHasEvent) return;
        isDrag = false;
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (!mHasEvent) return;
        // With the pointer held, entering an area presses its card, so the pressed look moves
        // along the hand; otherwise the card is only hovered.
        if (isDrag) OnPress();
        else
        {
            eventCard?.CardHover(true);
            Table.Hand?.HandIconHover(index, true);
        }
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (mHasEvent) OnRestore();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (mHasEvent) OnClick();
    }

    // A held pointer that slides makes a drag, so the card it is released over takes the drop and is played.
    public void OnDrag(PointerEventData eventData) { }

    public void OnDrop(PointerEventData eventData)
    {
        if (mHasEvent) OnClick();
    }

    public void OnPress()
    {
        if (eventCard is not { } card) return;
        var h = CardSpeed.cardHover;
        // Card and badge use the same time and ease, so they shrink or grow as one.
        card.ScaleTo(eventCardScale * h.pressScale, h.upTime, 0, h.easeType);
        Table.Hand?.HandIconScaleTo(index, true, h.upTime, h.easeType);
    }

    public void OnRestore()
    {
        if (eventCard is not { } card) return;
        var h = CardSpeed.cardHover;
        card.CardHover(false);
        // Must stay before the ScaleTo, so that it cannot stop the tween back to normal size.
        card.StopTween();
        card.ScaleTo(eventCardScale, h.downTime, 0, h.easeType);
        Table.Hand?.HandIconHover(index, false);
        Table.Hand?.HandIconScaleTo(index, false, h.downTime, h.easeType);
    }

    public void OnClick()
    {
        if (eventCard is { } card)
        {
            Table.Dealer?.OnCardSelected(card);
            if (InGameScene.IsPcBuild) Table.Audio.PlaySfx("SfxBtnClick");
        }
        // Runs even when the position holds no card, so a click here turns auto play off either
        // way.
        Table.AutoPlay.DisableAutoPlay();
    }

    public void OnKeyboardInput()
    {
        if (!mHasEvent) return;
        // Keys do not pass through the pointer's hit test, so the layer manager is asked whether
        // the hand may be clicked now.
        if (Table.Scene.layerManager.CanNotClick(eINGAME_LAYER.MYHAND)) return;
        OnClick();
    }
}

/// <summary>The hand picture that follows a pee card taken from another seat.</summary>
public sealed class TakeHand : TableBehaviour
{
    public Image image = null!;

    public void TakeTo(Vector3 pFrom, Vector3 pTo, float pTime, float pDelay, Ease pEasetype)
    {
        SceneObject.SetActive(true);
        var rt = (RectTransform)Transform;
        rt.AnchoredPosition = new Vector2(pFrom.X, pFrom.Y);
        // Direction of travel in degrees: 0 when the target lies straight towards smaller Y, -90
        // when it lies straight towards smaller X.
        float a = -MathF.Atan2(pFrom.X - pTo.X, pFrom.Y - pTo.Y) * 180 / MathF.PI;
        var pic = (RectTransform)image.Transform;
        if (Table.GameType == eGAME_TYPE.GOSTOP)
        {
            pic.LocalScale = new Vector3(0.9f);
            pic.LocalRotation = a;
            // Shifts the picture towards the target on an ellipse of 20 by 40: a = 0 gives (0,
            // -40), a = -90 gives about (-20, 0).
            float b = a * MathF.PI / 180 - MathF.PI / 2;
            pic.AnchoredPosition = new Vector2(20 * MathF.Cos(b), 40 * MathF.Sin(b));
        }
        else
        {
            pic.LocalScale = Vector3.One;
            // Here the picture has just two poses: within 45 degrees of smaller Y it stays
            // upright, and any other direction, sideways included, turns it by 180.
            bool up = MathF.Abs(a) < 45;
            pic.AnchoredPosition = new Vector2(0, up ? -40 : 40);
            pic.LocalRotation = up ? 0 : 180;
        }
        AlphaTo(1, 0, 0, Ease.Linear);
        // The tiny minimum keeps a zero-time move a real tween, whose completion starts the fade
        // that finally switches the object off.
        Tweens.To(() => rt.AnchoredPosition, v => rt.AnchoredPosition = v, new Vector2(pTo.X, pTo.Y), Math.Max(pTime, 0.0001f), this)
            .SetDelay(pDelay).SetEase(pEasetype).OnComplete(() => AlphaTo(0, 0.4f, 0, Ease.Linear));
    }

    public Vector2 PicturePosition => ((RectTransform)image.Transform).AnchoredPosition;

    public void AlphaTo(float pAlpha, float pTime, float pDelay, Ease pEasetype)
    {
        // The immediate form only sets the alpha; even at 0 it leaves the object active.
        if (pTime == 0 && pDelay == 0)
        {
            image.Alpha = pAlpha;
            return;
        }
        // The fade is owned by the image and the move by this component, so each can be stopped
        // without the other.
        Tweens.To(() => image.Alpha, v => image.Alpha = v, pAlpha, pTime, image).SetDelay(pDelay).SetEase(pEasetype)
            .OnComplete(() =>
            {
                if (pAlpha == 0) SceneObject.SetActive(false);
            });
    }
}

/// <summary>The highlight of the player's table area, animated each time the turn comes to the player.</summary>
public sealed class MyTurnHighlight : TableBehaviour
{
    public readonly record struct Layout(System.Numerics.Vector2 sizeDelta, System.Numerics.Vector2 position);

    public Layout verticalLayout, horizontalLayout;
    public RectTransform? rect;
    public float sizeAnimationTime = 0.3f;
    public Curve sizeAnimationCurve = Curve.Linear();
    public Image? image;
    public float alphaAnimationTime = 0.6f;
    public Curve alphaAnimationCurve = Curve.Linear();

    protected override void OnEnable()
    {
        // The orientation is read once per enabling; a turn of the screen shows at the next one.
        var l = Table.Scene.IsLandScape() ? horizontalLayout : verticalLayout;
        var r = rect ?? (RectTransform)Transform;
        r.AnchoredPosition = l.position;
        // Only the height grows, from 160 less than its final value but not below 0: 400 starts at
        // 240, 100 starts at 0.
        var from = new System.Numerics.Vector2(l.sizeDelta.X, Math.Max(0, l.sizeDelta.Y - 160));
        r.SizeDelta = from;
        Tweens.To(() => r.SizeDelta, v => r.SizeDelta = v, l.sizeDelta, sizeAnimationTime, this).SetEase(sizeAnimationCurve);
        if (image is { } img)
        {
            img.Alpha = 0.9f;
            Tweens.To(() => img.Alpha, v => img.Alpha = v, 0f, alphaAnimationTime, this).SetEase(alphaAnimationCurve);
        }
    }

    /// <summary>
    /// Both tweens are owned by this component, so one call stops them and the next enabling starts
    /// from fresh values.
    /// </summary>
    protected override void OnDisable() => Tweens.Kill(this);
}
