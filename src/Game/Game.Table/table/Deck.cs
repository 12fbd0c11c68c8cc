/*
 * Lays out one pile from the order of its card list: a card's index gives its offset, or PeeDeck
 * gives it when the pile uses pee rows. Instant placement goes through Add. Animated moves go
 * through AddTo, which lists the card at departure, tweens it under the dealer's moving node and
 * leaves a completion callback to parent it here, report to the shared move wait, refresh the
 * count badge and play the landing sound. The select and bomb methods run a lift or flip first and
 * then chain into AddTo. Layout values must be set before Init, and a pee pile's rows must be kept
 * in step with its list.
 */
using System.Numerics;
using Matgo.Engine;
using Matgo.RoomProtocol;
using Matgo.Core;

namespace Matgo.Game.Table;

/// <summary>
/// One place on the table where cards lie: the draw pile, a floor pile, a seat's hand or capture
/// pile. It keeps its cards in order, lays them out, and moves cards into itself; the arrival of
/// the awaited card ends the step's wait (<see cref="CardMoveWait"/>), which the dispatch loop polls.
/// </summary>
public sealed partial class Deck : TableBehaviour
{
    private CardMoveWait Moves => Table.CardMoves;

    public eDECK_ID deckID;
    public eDECK_LAYOUT deckLayout;
    public float maxCardSpaceX, maxCardSpaceY;
    public float deckWidth, deckHeight;
    public float cardScale = 1;
    /// <summary>
    /// Current spacing. Arrange may narrow the X value below maxCardSpaceX to fit deckWidth; Init
    /// and Clear set both back to the maximum.
    /// </summary>
    public float cardSpaceX, cardSpaceY;
    public float cardRotation;
    public Color cardColor = Color.White;
    public SceneObject? peeCount;
    public Text? peeText;
    /// <summary>
    /// List order is layout order, and the last entry is the top card. Cards still travelling here
    /// are already listed, so counts and indices include them.
    /// </summary>
    public readonly List<Card> deckList = new();
    public PeeDeck? peeDeck;

    /// <summary>Finishes the set-up once the layout values are in place (the pee rows need them).</summary>
    public void Init()
    {
        cardSpaceX = maxCardSpaceX;
        cardSpaceY = maxCardSpaceY;
        if (deckLayout == eDECK_LAYOUT.PEE && DeckIds.isPee(deckID))
            peeDeck = new PeeDeck(deckWidth, deckHeight, maxCardSpaceX, maxCardSpaceY);
    }

    public bool isLayoutPee => deckLayout == eDECK_LAYOUT.PEE && DeckIds.isPee(deckID) && peeDeck != null;
    /// <summary>
    /// Target base for cards under the moving node. Cards parented to this pile use the bare offset
    /// from GetDelta instead, so the two must not be mixed.
    /// </summary>
    public Vector3 localPosition => new(((RectTransform)Transform).AnchoredPosition, 0);
    private Vector3 CardScaleVector => new(cardScale, cardScale, cardScale);
    private Vector3 CardRotationVector => new(0, cardRotation, 0);

    private DealerCtrlLayer? Dealer => Table.Dealer;
    private InGameFromGRC FromGRC => Table.Scene.fromGRC;

    // The scene of the table this deck lies on, there already while the table is built and not yet awake:
    // the hand's touch areas are placed from this deck's places then.
    private InGameScene OwnTable => Table.Scene;
    /// <summary>
    /// Every animated entry needs the dealer's node and throws without it; Add and Arrange work
    /// without a dealer.
    /// </summary>
    private Transform MovingNode => Dealer?.moving ?? throw new InvalidOperationException("no moving node");
    private bool IsMissionCard(Card c) => Table.Reactions.IsMissionCard(new tHWATU_ID((byte)c.id));

    /// <summary>
    /// Offset of a card from the pile's origin. For a pee pile the index must name a listed card;
    /// otherwise the guard fails and the result is zero.
    /// </summary>
    public Vector2 GetDelta(int pIndex)
    {
        switch (deckLayout)
        {
            case eDECK_LAYOUT.HORIZONTAL:
            case eDECK_LAYOUT.VERTICAL:
                return new Vector2(cardSpaceX * pIndex, cardSpaceY * pIndex);
            case eDECK_LAYOUT.GRID:
            {
                // Row and column come from remainder and integer division: with 5 columns index 7
                // is column 2, row 1; with 4 columns it is column 3, row 1. In portrait the
                // player's own hand shifts its later rows 22 to the left.
                int c = Table.GameType == eGAME_TYPE.GOSTOP ? 4 : 5;
                var d = new Vector2(cardSpaceX * (pIndex % c), cardSpaceY * (pIndex / c));
                if (deckID == eDECK_ID.MYHAND && pIndex >= c && !OwnTable.IsLandScape()) d.X -= 22;
                return d;
            }
            case eDECK_LAYOUT.PEE when isLayoutPee && pIndex >= 0 && pIndex < deckList.Count:
                return peeDeck!.GetPeePosition(deckList[pIndex]);
            default:
                return Vector2.Zero;
        }
    }

    /// <summary>
    /// Caps X at deckWidth; a width of zero or less means no cap. The flag is only ever raised
    /// here, so the caller must start it at false. With width 100 and spacing 30, index 3 lies at
    /// 90, while index 4 would lie at 120 and is put at 100 with the flag raised.
    /// </summary>
    public Vector3 GetPosition(Vector3 pCenter, int pIndex, ref bool pReposition)
    {
        var d = GetDelta(pIndex);
        float x = d.X;
        if (deckWidth > 0 && d.X > deckWidth)
        {
            x = deckWidth;
            pReposition = true;
        }
        return pCenter + new Vector3(x, d.Y, 0);
    }

    /// <summary>Re-spaces the cards; without <paramref name="pArrangeAll"/> the last card already lies at the edge.</summary>
    public void Arrange(bool pArrangeAll, bool pHasAnim)
    {
        int n = deckList.Count;
        int moved = n;
        if (!isLayoutPee)
        {
            if (pArrangeAll)
            {
                // Dividing by n rather than n - 1 gives each card a full slot: width 100 with 5
                // cards gives at most 20, so the last card starts at 80.
                cardSpaceX = maxCardSpaceX;
                if (deckWidth > 0 && n > 0) cardSpaceX = Math.Min(maxCardSpaceX, deckWidth / n);
            }
            else if (n > 1)
            {
                // Spreads the cards so that the last index falls exactly on deckWidth, where
                // GetPosition has already put that card. With width 100 and 5 cards the spacing is
                // 25, and the first four move to 0, 25, 50 and 75.
                cardSpaceX = deckWidth / (n - 1);
                moved = n - 1;
            }
        }
        for (int i = 0; i < moved; i++)
        {
            var card = deckList[i];
            card.StopTween();
            card.SetParent(Transform);
            KeepPeeBadgeOnTop();
            var p = new Vector3(GetDelta(i), 0);
            if (pHasAnim)
            {
                var s = CardSpeed.sort;
                card.MoveTo(p, s.elapseTime, 0, s.easeType);
                card.ScaleTo(CardScaleVector, s.elapseTime, 0, s.easeType);
                card.ColorTo(cardColor, s.elapseTime, 0, s.easeType);
            }
            else PlaceAtOnce(card, p);
        }
        // Comes last because the badge is placed from the last card's offset, which depends on the
        // spacing set above.
        SetPeeCount();
    }

    /// <summary>
    /// Writes the whole resting state, not just the position, so a card whose tween was stopped
    /// halfway keeps no leftover scale, turn, colour or transparency.
    /// </summary>
    private void PlaceAtOnce(Card card, Vector3 p)
    {
        card.localPosition = p;
        card.localScale = CardScaleVector;
        card.rotation = CardRotationVector;
        card.ColorToUpdate(cardColor);
        card.alpha = 1;
    }

    /// <summary>Places a card in the pile at once.</summary>
    public void Add(Card pCard)
    {
        if (IsMissionCard(pCard)) pCard.SetIcon(DeckIds.isSub(deckID) ? eCARD_STATE.MISSION : eCARD_STATE.NONE);
        pCard.StopTween();
        pCard.deck = deckID;
        deckList.Add(pCard);
        bool relayout = false;
        Vector3 p;
        if (isLayoutPee)
        {
            // The rows must know the card before GetDelta can place it. Their result tells whether
            // the cards already lying here have to move.
            relayout = peeDeck!.Add(pCard);
            p = new Vector3(GetDelta(deckList.Count - 1), 0);
        }
        else p = GetPosition(Vector3.Zero, deckList.Count - 1, ref relayout);
        if (relayout)
        {
            Arrange(false, false);
            if (isLayoutPee) UpdatePeeDepth();
        }
        pCard.Transform.SetParent(Transform, false);
        pCard.Transform.SetAsLastSibling();
        KeepPeeBadgeOnTop();
        // Pee places are read again because the rows may have changed. In the other layouts the
        // capped position still holds, since Arrange puts the last index on that same edge.
        if (isLayoutPee) p = new Vector3(GetDelta(deckList.IndexOf(pCard)), 0);
        PlaceAtOnce(pCard, p);
        SetPeeCount();
    }

    /// <summary>Moves a card in with animation; its <see cref="Card.deck"/> still names the pile it leaves.</summary>
    public void AddTo(Card pCard, float pTime, float pDelay, Ease pEasetype, bool pShuffle)
    {
        var card = pCard;
        if (IsMissionCard(card))
        {
            card.SetIcon(DeckIds.isSub(deckID) ? eCARD_STATE.MISSION : eCARD_STATE.NONE);
            if (DeckIds.isGroup(deckID)) Table.Effects.PlayGetMission(card.globalPosition);
        }
        card.isShuffle = pShuffle;
        // Must run before card.deck is overwritten below: it saves the pile being left in oldDeck,
        // which the landing sound reads.
        AddStartSound(card, pShuffle);
        // Set only when a card passes between two different pee piles. The start point is taken
        // before the card is reparented and is used at the end to send the dealer's hand along
        // with it.
        Vector2? from = null;
        if (DeckIds.isPee(deckID) && DeckIds.isPee(card.deck) && card.deck != deckID)
        {
            var g = card.globalPosition;
            from = new Vector2(g.X, g.Y);
        }
        card.StopTween();
        card.SetParent(MovingNode);
        card.deck = deckID;
        // Listed before it arrives, so the next card sent here gets the next place even while this
        // one is in flight.
        deckList.Add(card);

        bool relayout = false;
        Vector3 p;
        if (isLayoutPee)
        {
            relayout = peeDeck!.Add(card);
            p = localPosition + new Vector3(GetDelta(deckList.IndexOf(card)), 0);
        }
        else p = GetPosition(localPosition, deckList.Count - 1, ref relayout);

        // Chooses what happens on landing. An overflow takes precedence over the pile-specific
        // cases, because the other cards must be re-spaced once this one has arrived.
        if (relayout) card.MoveComp = AddToCompArrange;
        else if (deckID == eDECK_ID.MYHAND && pShuffle) card.MoveComp = AddToCompMyHand;
        else if (deckID == eDECK_ID.MYHAND)
        {
            // Waiting on no particular card leaves the end of the step to AddToCompMyHandSort,
            // which ends it after the card has turned and not when it lands. Sorting changes the
            // card's index, so the target is worked out again.
            Moves.Await(null);
            card.MoveComp = AddToCompMyHandSort;
            Sort(true, card, true);
            p = localPosition + new Vector3(GetDelta(deckList.IndexOf(card)), 0);
        }
        else if (deckID is eDECK_ID.NEXTHAND or eDECK_ID.OTHERHAND)
        {
            card.MoveComp = AddToComp;
            if (HasSBoom() && !pShuffle)
            {
                Sort(true, card, false);
                p = localPosition + new Vector3(GetDelta(deckList.IndexOf(card)), 0);
            }
        }
        else if (DeckIds.isSub(deckID)) card.MoveComp = pShuffle ? AddToComp : AddToCompSub;
        else card.MoveComp = AddToComp;

        // Cards for the player's own hand are not turned in flight; AddToCompMyHand and
        // AddToCompMyHandSort turn them after landing.
        if (deckID != eDECK_ID.MYHAND) card.RotateTo(CardRotationVector, pTime, pDelay, pEasetype);
        card.ScaleTo(CardScaleVector, pTime, pDelay, pEasetype);
        card.ColorTo(cardColor, pTime, pDelay, pEasetype);
        card.MoveTo(p, pTime, pDelay, pEasetype);
        card.AlphaTo(1, pTime, pDelay, pEasetype);
        // With no time and no delay the landing runs within this call. The callback is cleared
        // before it is invoked, so it cannot run again later and anything it sets itself is kept.
        if (pTime == 0 && pDelay == 0 && card.MoveComp is { } done)
        {
            card.MoveComp = null;
            done(card);
        }

        if (from is { } f) Dealer?.MoveTakeHand(f, new Vector2(p.X, p.Y), pTime, pDelay, pEasetype);
    }

    /// <summary>
    /// Common landing step for all animated arrivals. The sound must come before isShuffle is
    /// cleared, because AddStopSound treats dealt cards differently. The effects' last position
    /// changes only when the wait accepts this landing.
    /// </summary>
    public void AddToCompDelay(Card pCard, float pDelay)
    {
        pCard.SetParent(Transform);
        KeepPeeBadgeOnTop();
        if (Moves.Landed(pCard, pDelay)) Table.Effects.lastCardPosition = pCard.globalPosition;
        SetPeeCount();
        AddStopSound(pCard);
        pCard.isShuffle = false;
    }

    public void AddToComp(Card pCard) => AddToCompDelay(pCard, 0);

    /// <summary>
    /// The arriving card is already listed, so a count of one means it landed on an empty pile;
    /// only then is the extra delay passed to the wait.
    /// </summary>
    public void AddToCompSub(Card pCard) =>
        AddToCompDelay(pCard, deckList.Count == 1 && deckList[0] == pCard ? EffectDelay.normalEmptyHit : 0);

    public void AddToCompArrange(Card pCard)
    {
        AddToCompDelay(pCard, 0);
        Arrange(false, true);
        if (isLayoutPee) UpdatePeeDepth();
    }

    /// <summary>
    /// Landing is reported first and the turn runs on afterwards, so the step does not wait for the
    /// flip.
    /// </summary>
    public void AddToCompMyHand(Card pCard)
    {
        AddToCompDelay(pCard, 0);
        pCard.RotateTo(CardRotationVector, CardSpeed.shuffleFlip.flipTime, 0, CardSpeed.shuffleFlip.flipEaseType);
    }

    /// <summary>A card arriving in the player's hand outside a deal ends its step when it has turned face up.</summary>
    public void AddToCompMyHandSort(Card pCard)
    {
        AddToCompDelay(pCard, 0);
        // A card already at the pile's rotation needs no turn, so the step ends here and does not
        // depend on a rotation callback.
        if (pCard.rotation == CardRotationVector)
        {
            Moves.End(0);
            return;
        }
        pCard.RotateComp = c =>
        {
            // Snaps to the exact value, since rotations are compared with plain equality here and
            // in MainSelectTo.
            c.rotation = CardRotationVector;
            Moves.End(0);
        };
        pCard.RotateTo(CardRotationVector, CardSpeed.shuffleFlip.flipTime, 0, CardSpeed.shuffleFlip.flipEaseType);
    }

    /// <summary>The draw pile's card turns face up where it lies, then moves here.</summary>
    public void MainSelectTo(Card pCard, float pTime, float pDelay, Ease pEasetype)
    {
        if (IsMissionCard(pCard)) pCard.SetIcon(eCARD_STATE.MISSION);
        pCard.StopTween();
        pCard.SetParent(MovingNode);
        var fh = CardSpeed.flipHidden;
        var scale = InGameScene.IsPcBuild ? CardScaleVector * 2 : fh.flipScale;
        pCard.RotateComp = c => AddTo(c, pTime, pDelay, pEasetype, false);
        pCard.ScaleTo(scale, fh.flipTime, 0, fh.flipEaseType);
        if (pCard.rotation == CardRotationVector)
        {
            // No turn is needed, so AddTo is called directly. The callback is dropped first; if it
            // also ran, the card would be listed twice.
            pCard.RotateComp = null;
            AddTo(pCard, pTime, pDelay, pEasetype, false);
            return;
        }
        pCard.RotateTo(CardRotationVector, fh.flipTime, 0, fh.flipEaseType);
    }

    /// <summary>An opponent's card is shown face up, then placed on this floor pile.</summary>
    public void NextOtherSelectTo(Card pCard, float pTime, float pDelay, Ease pEasetype)
    {
        pCard.StopTween();
        pCard.SetParent(MovingNode);
        var h = CardSpeed.handDropNextOther;
        // Hangs on exactly one tween in each branch, so AddTo runs once: on the move where there
        // is one, otherwise on the scale.
        Action<Card> next = c => AddTo(c, pTime, pDelay, pEasetype, false);
        if (InGameScene.IsPcBuild)
        {
            if (Table.GameType == eGAME_TYPE.GOSTOP)
            {
                pCard.MoveComp = next;
                pCard.MoveTo(pCard.localPosition - new Vector3(0, 50, 0), h.flipTime, 0, h.flipEaseType);
            }
            else pCard.ScaleComp = next;
            pCard.RotateTo(CardRotationVector, h.flipTime, 0, h.flipEaseType);
        }
        else
        {
            pCard.MoveComp = next;
            pCard.rotation = CardRotationVector;
            // The card is not listed yet, so the overflow result is ignored; AddTo works out the
            // real place and any re-spacing.
            bool unused = false;
            pCard.MoveTo(GetPosition(localPosition, deckList.Count - 1, ref unused), h.flipTime, 0, h.flipEaseType);
        }
        pCard.localScale = h.flipStartScale;
        pCard.ScaleTo(h.flipScale, h.flipTime, 0, h.flipEaseType);
    }

    /// <summary>The player's tapped card is lifted; the dispatch loop waits until it is.</summary>
    public void MySelectTo(Card pCard)
    {
        var fromGRC = FromGRC;
        fromGRC.EnableMsgQueue(false, 0);
        // Read right after the pause, which raises the number. If the pause makes it 5, the resume
        // carries 5 and is dropped when a clean-up or another pause has since moved it on.
        int hold = fromGRC.MsgQueueHold;
        if (Dealer is { } dealer) dealer.liftHoldsQueue = true;
        pCard.StopTween();
        pCard.SetParent(MovingNode);
        var pre = CardSpeed.preHandDropMy;
        pCard.ScaleComp = _ =>
        {
            if (Dealer is { } d) d.liftHoldsQueue = false;
            fromGRC?.EnableMsgQueue(true, pre.scaleNextDelay, hold);
        };
        pCard.ScaleTo(pre.selectedScale, pre.elapseTime, 0, pre.easeType);
    }

    public void MyBombTo(Card pCard, int pIndex, float pDelay)
    {
        pCard.StopTween();
        pCard.SetParent(MovingNode);
        var pre = CardSpeed.preHandDropMy;
        // Cards leave one after another: with a delay of 0.1, index 0 starts at once and index 2
        // after 0.2 seconds, counted from the end of its own lift.
        pCard.ScaleComp = c => AddTo(c, CardSpeed.bomb.time, pDelay * pIndex, CardSpeed.bomb.easeType, false);
        pCard.ScaleTo(pre.selectedScale, pre.elapseTime, 0, pre.easeType);
    }

    public void NextOtherBombTo(Card pCard, Vector3 pPosition, int pIndex, float pDelay)
    {
        pCard.StopTween();
        pCard.SetParent(MovingNode);
        var h = CardSpeed.handDropNextOther;
        // Turn, move and scale share one duration, but only the scale carries the callback, so the
        // card joins the pile once.
        pCard.ScaleComp = c => AddTo(c, CardSpeed.bomb.time, pDelay * pIndex, CardSpeed.bomb.easeType, false);
        pCard.RotateTo(CardRotationVector, h.flipTime, 0, h.flipEaseType);
        pCard.MoveTo(pPosition, h.flipTime, 0, h.flipEaseType);
        pCard.ScaleTo(h.flipScale, h.flipTime, 0, h.flipEaseType);
    }

    /// <summary>Sorts by identity, bomb fillers last; the arriving card <paramref name="pCard"/> is left to its move.</summary>
    public void Sort(bool pHasAnim, Card? pCard, bool pCheckId)
    {
        // Without an arriving card, only the player's hand or a pile holding a bomb filler is
        // sorted; other piles keep their order.
        if (pCard == null && deckID != eDECK_ID.MYHAND && !HasSBoom()) return;
        SetEvent(false);
        // OrderBy is stable, unlike List.Sort, so cards that compare equal keep their order and do
        // not swap places on each sort.
        var sorted = deckList.OrderBy(c => c, Comparer<Card>.Create((a, b) => a.CompareTo(b))).ToList();
        deckList.Clear();
        deckList.AddRange(sorted);
        for (int i = 0; i < deckList.Count; i++)
        {
            var card = deckList[i];
            // Skipped only when animating, since the caller sends that card to its place itself.
            // Matching by id also skips other cards with the same id; matching by index does not
            // depend on the id.
            if (pHasAnim && pCard != null && (pCheckId ? card.id == pCard.id : card.index == pCard.index)) continue;
            card.rotation = CardRotationVector;
            card.localScale = CardScaleVector;
            card.StopTween();
            card.SetParent(Transform);
            if (isLayoutPee) UpdatePeeDepth();
            else card.Transform.SetAsLastSibling();
            KeepPeeBadgeOnTop();
            var p = new Vector3(GetDelta(i), 0);
            if (pHasAnim) card.MoveTo(p, CardSpeed.sort.elapseTime, 0, CardSpeed.sort.easeType);
            else PlaceAtOnce(card, p);
        }
    }

    public void UpdatePeeDepth()
    {
        peeDeck?.RowList(c =>
        {
            // Cards still under the moving node are passed over. Going last in turn makes the draw
            // order follow the row order.
            if (c.Transform.Parent == Transform) c.Transform.SetAsLastSibling();
        });
        KeepPeeBadgeOnTop();
    }

    // A card joining the pile is drawn after the badge unless the badge goes last again: the count stays readable over its pile.
    private void KeepPeeBadgeOnTop() => peeCount?.Transform.SetAsLastSibling();

    // The bombs last, the rest by identity, equal ones in their order.
    private static List<tHWATU_ID> RevealOrder(List<tHWATU_ID> pIds)
    {
        static int Bomb(tHWATU_ID x) => x.id == tHWATU_ID.SBOMB.id ? 1 : 0;
        // Sorts positions, not values: ids 12, bomb, 5 come out as 5, 12, bomb. OpenAllCard pairs
        // the result with the hand by index, so this order must agree with the one Sort gives the
        // hand.
        var order = StableOrder.Of(pIds.Count, (a, b) =>
            Bomb(pIds[a]).CompareTo(Bomb(pIds[b])) is var c && c != 0 ? c : pIds[a].id.CompareTo(pIds[b].id));
        var ids = new List<tHWATU_ID>(order.Length);
        foreach (int i in order) ids.Add(pIds[i]);
        return ids;
    }

    public float OpenAllCard(List<tHWATU_ID> pIds)
    {
        if (deckID is not (eDECK_ID.NEXTHAND or eDECK_ID.OTHERHAND)) return 0;
        var ids = RevealOrder(pIds);
        for (int i = 0; i < deckList.Count; i++)
        {
            // Too few identities throw when the first unmatched card is reached, after the earlier
            // ones have been set. Surplus identities are ignored.
            if (i >= ids.Count) throw new InvalidOperationException($"reveal of {deckID}: {ids.Count} identities for {deckList.Count} cards");
            if (ids[i].isSBOMB) continue;
            deckList[i].id = ids[i].id;
            deckList[i].RotateTo(Vector3.Zero, 0.4f, 0, Ease.InOutExpo);
        }
        return 0.4f;
    }

    public float OpenTopCard(tHWATU_ID pId)
    {
        if (deckID != eDECK_ID.MAIN || deckList.Count == 0) return 0;
        var card = deckList[^1];
        card.id = pId.id;
        card.RotateTo(Vector3.Zero, 0.4f, 0, Ease.InOutExpo);
        return 0.4f;
    }

    /// <summary>
    /// Removes from the list only and returns null when the card is absent. Pee rows, spacing and
    /// badge are untouched; the rows need the overload that takes a Card.
    /// </summary>
    public Card? RemoveCard(tCARD_INDEX pIndex)
    {
        int k = deckList.FindIndex(c => c.index == pIndex.index);
        if (k < 0) return null;
        var card = deckList[k];
        deckList.RemoveAt(k);
        return card;
    }

    /// <summary>Takes the card out of the pee rows (it already left the pile's list).</summary>
    public void RemoveCard(Card pCard) => peeDeck?.RemoveCard(pCard);

    public bool Contains(tCARD_INDEX pIndex) => deckList.Exists(c => c.index == pIndex.index);
    public bool HasSBoom() => deckList.Exists(c => c.id == tHWATU_ID.SBOMB.id);

    public long GetPeeCount()
    {
        long sum = 0;
        foreach (var c in deckList) sum += c.peeCount;
        return sum;
    }

    public void SetPeeCount()
    {
        if (peeCount == null || peeText == null) return;
        long v = GetPeeCount();
        peeText.Value = v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (v <= 0)
        {
            peeCount.SetActive(false);
            return;
        }
        var at = isLayoutPee
            ? peeDeck!.GetLastCardPosition() + (Table.GameType == eGAME_TYPE.GOSTOP ? new Vector3(12, -25, 0) : new Vector3(14, -27, 0))
            : new Vector3(deckList.Count > 0 ? GetDelta(deckList.Count - 1) : Vector2.Zero, 0) + new Vector3(12, -25, 0);
        var rt = (RectTransform)peeCount.Transform;
        var target = new Vector2(at.X, at.Y) + PeeBadgeOffset;
        // A visible badge glides to its new place, while a hidden one jumps there so that it does
        // not slide in from an old spot. This must be tested before SetActive(true).
        if (peeCount.ActiveSelf) Tweens.To(() => rt.AnchoredPosition, v2 => rt.AnchoredPosition = v2, target, CardSpeed.sort.elapseTime, rt);
        else rt.AnchoredPosition = target;
        peeCount.SetActive(true);
        peeCount.Transform.SetAsLastSibling();
    }

    /// <summary>Where the badge sits beside a card's corner, in the pile's own units.</summary>
    public Vector2 PeeBadgeOffset { get; set; }

    /// <summary>
    /// Restores the spacing an earlier overflow may have narrowed, so the next cards start at full
    /// spacing. The cards are only dropped from the lists; their scene objects are left as they
    /// are.
    /// </summary>
    public void Clear()
    {
        cardSpaceX = maxCardSpaceX;
        cardSpaceY = maxCardSpaceY;
        SetEvent(false);
        peeCount?.SetActive(false);
        deckList.Clear();
        peeDeck?.Clear();
    }

    public void HideCardIcon()
    {
        foreach (var c in deckList) c.SetIcon(eCARD_STATE.NONE);
    }

    public void SetSubMission()
    {
        if (!DeckIds.isSub(deckID)) return;
        foreach (var c in deckList)
            if (IsMissionCard(c)) c.SetIcon(eCARD_STATE.MISSION);
    }

    public void SetEvent(bool pAddEvent)
    {
        if (deckID == eDECK_ID.MYHAND) Table.Hand?.SetEvent(pAddEvent);
    }

    public void AddStartSound(Card pCard, bool pShuffle)
    {
        // The caller must not have changed pCard.deck yet; AddTo relies on this order.
        pCard.oldDeck = pCard.deck;
        var from = pCard.deck;
        var audio = Table.Audio;
        if (pShuffle)
        {
            if (DeckIds.isSub(from) && DeckIds.isSub(deckID)) audio.PlaySfx("SfxHwatooPut1");
            else if (DeckIds.isMain(from) && DeckIds.isSub(deckID)) audio.PlaySfx("SfxHwatooPut1_1");
            else if (!DeckIds.isGroup(deckID)) audio.PlaySfx("SfxHwatooShareNew1");
            return;
        }
        if (DeckIds.isHand(from) && DeckIds.isPee(deckID))
        {
            var seat = DeckIds.SeatOf(deckID);
            var gameType = Table.GameType;
            // A missing dealer or pile makes the comparison false, which selects the bonus line,
            // as does an empty pile.
            if (gameType == eGAME_TYPE.DUNRO)
                audio.PlayVoice(Dealer?.GetDeck(eDECK_ID.NEXTGROUP_PEE)?.deckList.Count > 0 ? "VoicePlayerBring1Pi" : "VoicePlayerBonusPi", seat);
            else if (gameType is eGAME_TYPE.MATGO or eGAME_TYPE.GOSTOP)
                audio.PlayVoice("VoicePlayerBonusPi", seat);
            audio.PlaySfx("SfxHwatooMove");
        }
        else if (DeckIds.isGroup(deckID)) audio.PlaySfx("SfxHwatooMove");
    }

    public void AddStopSound(Card pCard)
    {
        var dealer = Dealer;
        var audio = Table.Audio;
        if (!DeckIds.isSub(deckID) || pCard.isShuffle)
        {
            if (InGameScene.IsPcBuild && DeckIds.isGroup(deckID)) audio.PlaySfx("SfxHwatooPut1");
            return;
        }
        if (dealer == null) return;
        int g = Table.Seats?.goCount ?? 0;
        // The count includes the arriving card, so more than one means it landed on another card.
        if (deckList.Count > 1)
        {
            var from = pCard.oldDeck;
            if (DeckIds.isHand(from))
            {
                // The dealer's counter spans piles and raises the sound with each hit. A hand hit
                // from 0 plays Put2 and leaves 1, so a following draw-pile hit makes 2 and plays
                // Put3. From a go count of 3 the counter starts at no less than 4: the hand hit
                // plays Put6 and leaves 5, and the next plays Put7.
                if (g >= 3)
                {
                    dealer.nowTurnHandCardHitCnt = Math.Max(dealer.nowTurnHandCardHitCnt, 4);
                    audio.PlaySfx("SfxHwatooPut6");
                }
                else audio.PlaySfx("SfxHwatooPut2");
                dealer.nowTurnHandCardHitCnt++;
            }
            else if (DeckIds.isMain(from))
            {
                if (g >= 3) dealer.nowTurnHandCardHitCnt = Math.Max(dealer.nowTurnHandCardHitCnt, 4);
                int h = ++dealer.nowTurnHandCardHitCnt;
                audio.PlaySfx(h switch
                {
                    1 => "SfxHwatooPut2", 2 => "SfxHwatooPut3", 3 => "SfxHwatooPut4", 4 => "SfxHwatooPut5",
                    5 => "SfxHwatooPut6", 6 => "SfxHwatooPut7", 7 => "SfxHwatooPut8", _ => "SfxHwatooPut9",
                });
            }
            else
            {
                audio.PlaySfx("SfxHwatooPut2");
                dealer.nowTurnHandCardHitCnt = 0;
            }
            return;
        }
        // Landing on an empty pile breaks the run of hits, so the counter returns to zero; here
        // the sound depends on the go count alone.
        audio.PlaySfx(g >= 5 ? "SfxHwatooPut4_1" : g >= 3 ? "SfxHwatooPut3_1" : "SfxHwatooPut1");
        dealer.nowTurnHandCardHitCnt = 0;
    }
}
