/*
 * Carries out the card moves and turn changes the server asks for. Start indexes the piles,
 * registers three message receivers, cleans the table and preloads card views. ShuffleStart keys
 * the pool so that a card's position in cardList equals its index, and later moves depend on that.
 * CardTo and BombTo take a card from its pile with GetCard, get its timing from CardSpeed, name
 * the awaited card in Table.CardMoves and hand the animation to the target Deck. MsgGetSelectCard
 * stores the serial that OnCardSelected and TimeOut send back with the player's choice.
 */
using System.Collections;
using System.Numerics;
using Matgo.Engine;
using Matgo.RoomProtocol;

namespace Matgo.Game.Table;

/// <summary>
/// The table layer that owns the cards: the pool of card views, the piles by identity, the turn
/// state (the serial of the last turn request, the tapped card). Every card move of the race
/// stream goes through it; each returns 0 (go on), seconds to wait, or −1 (wait for the arrival
/// of the step's awaited card).
/// </summary>
public sealed class DealerCtrlLayer : InGameLayer<DealerCtrlLayer>
{
    public static class Const
    {
        /// <summary>
        /// InitCard assigns this to the rotation, not the position: half a turn about the Y axis.
        /// </summary>
        public static readonly Vector3 CardInitPosition = new(0, 180, 0);
        public static readonly Color CardInitColor = Color.White;
    }

    public const int PreloadCount = 50;

    /// <summary>Parent of every card in flight; shares the piles' coordinate space.</summary>
    public Transform moving = null!;
    /// <summary>Each seat's capture notices, by display position.</summary>
    public readonly List<GroupNoti> groupNotiList = new();
    public Transform? parentTakeHand;
    public Func<Transform, TakeHand>? takeHandTemplate;
    public readonly List<TakeHand> listTakeHand = new();
    /// <summary>
    /// The piles in use at this table, filled by InitDeck from allDecks. A pile that is in allDecks
    /// but not here is unknown to GetDeck and DeckOf.
    /// </summary>
    public readonly Dictionary<eDECK_ID, Deck> dicDeck = new();
    public readonly List<Deck> allDecks = new();
    /// <summary>
    /// Grows but never shrinks here; cards are switched off and reused. After InitCardList, the
    /// card at position i has index i.
    /// </summary>
    public readonly List<Card> cardList = new();
    public int nowTurnHandCardHitCnt;
    public Transform? startPoint;
    public eCARD_TYPE cardType;
    public int serial;
    /// <summary>
    /// Set when the player taps a card and cleared by AddTo when a card leaves MYHAND. ShakeScaleTo
    /// does nothing without it.
    /// </summary>
    public Card? selectedCard;

    /// <summary>The lift of the tapped card holds the dispatch loop until it ends.</summary>
    public bool liftHoldsQueue;

    public override eINGAME_LAYER GetLayerType() => eINGAME_LAYER.DEALERCTRL;
    public override bool NeedDarkBG() => true;

    public GroupNoti? GetGroupNoi(eDISPLAY_TYPE pDisplayType) =>
        pDisplayType >= 0 && (int)pDisplayType < groupNotiList.Count ? groupNotiList[(int)pDisplayType] : null;

    public Deck? GetDeck(eDECK_ID id) => dicDeck.TryGetValue(id, out var d) ? d : null;
    /// <summary>
    /// For moves that cannot go on without the pile. Code that must cope with an absent seat uses
    /// GetDeck and tests for null.
    /// </summary>
    private Deck DeckOf(eDECK_ID id) => dicDeck.TryGetValue(id, out var d) ? d : throw new InvalidOperationException($"no pile {id} at this table");

    private InGameScene Scene => Table.Scene;

    protected override void Start()
    {
        InitDeck();
        var from = Scene.fromGRC;
        from.RegistReceiver(eSC_TYPE.ReqSelectCard, MsgGetSelectCard);
        from.RegistReceiver(eSC_TYPE.RaceStream, MsgRaceStream);
        from.RegistReceiver(eSC_TYPE.NotifyRoomInfo, MsgNotifyRoomInfo);
        // Comes after InitDeck, because it clears only the piles in dicDeck, and before Preload,
        // because it sets the startPoint and cardType that InitCard gives to new cards.
        CleanUp();
        StartRoutine(Preload());
    }

    public void InitDeck()
    {
        dicDeck.Clear();
        bool three = Table.Seats?.IsGameTypeGostop() ?? false;
        foreach (var d in allDecks)
        {
            // Relies on the order of eDECK_ID: ids from OTHERHAND upward are used only with three
            // seats. Without seat data the table is treated as having two.
            if (d.deckID >= eDECK_ID.OTHERHAND && !three) continue;
            dicDeck[d.deckID] = d;
        }
    }

    private IEnumerator Preload()
    {
        // Creates one card per frame to spread the cost. The count is read again each time, so
        // cards that InitCardList adds in the meantime count towards the total.
        while (cardList.Count < PreloadCount)
        {
            InitCard(InstantiateCard(cardList));
            yield return null;
        }
    }

    public float MsgGetSelectCard(SC_Request request)
    {
        var r = request.Reqselectcard ?? throw new InvalidOperationException("turn request without its body");
        // Kept for SendChoice, which returns it with the answer. It must be stored before the
        // player can tap or the timer can run out.
        serial = request.Serial;
        var seats = Table.Seats;
        seats?.UpdateTurn(r.Gsn);
        // Without seat data the turn is NONE, which matches no case below: no timer starts and the
        // card icons are hidden.
        var t = seats?.currentTurn ?? eDISPLAY_TYPE.NONE;
        Table.Background.ShowTurn(t);
        bool mine = Scene.IsMyGsn(r.Gsn);
        Table.Layer<RoomInfoLayer>()?.CloseForTurn();
        Table.Hand?.SetEvent(mine);
        Table.AutoPlay.UnLockAutoPlay();
        nowTurnHandCardHitCnt = 0;
        if (seats is { isGameFirstTurn: true })
        {
            seats.isGameFirstTurn = false;
            Table.Audio.PlaySfx("SfxGameStart");
        }
        var fx = Table.Effects;
        switch (t)
        {
            case eDISPLAY_TYPE.OTHER:
                fx.StartTimer(eTIMER_TYPE.OTHER_TURN, null, null, 10);
                break;
            case eDISPLAY_TYPE.NEXT:
                fx.StartTimer(eTIMER_TYPE.NEXT_TURN, null, null, 10);
                break;
            case eDISPLAY_TYPE.MY:
                Table.Hand?.ShowCardIcon(r.Hand_deck, r.Group_deck, r.Sub_deck);
                fx.StartTimer(eTIMER_TYPE.MY_TURN, TimeOut, null, 10);
                Table.Audio.PlaySfx("SfxNotifyTurn");
                // Leaves early to keep the icons ShowCardIcon has just put up; the lines after the
                // switch would hide them again.
                return 0;
        }
        Table.Hand?.HideCardIcon();
        GetDeck(eDECK_ID.MYHAND)?.HideCardIcon();
        return 0;
    }

    public float MsgRaceStream(SC_Request request)
    {
        Table.Hand?.SetEvent(false);
        Table.Effects.StopAllTimer();
        return 0;
    }

    public float MsgNotifyRoomInfo(SC_Request request)
    {
        // A missing body or missing room data fails the pattern and nothing happens. The card is
        // found by its face, so it must have been given its real id already: InitCardList sets
        // each card to BACK until a move reveals it.
        if (request.Notifyroominfo?.Roomdata is { Gukjinlocked: true })
            cardList.FirstOrDefault(c => c.id == tHWATU_ID.GUKJIN.id)?.SetIcon(eCARD_STATE.GUKJIN_FIX);
        return 0;
    }

    /// <summary>The player tapped a card of the hand: lift it, answer the turn request, stop the timer.</summary>
    public void OnCardSelected(Card pCard)
    {
        selectedCard = pCard;
        Table.Hand?.SetEvent(false);
        Table.Hand?.HideCardIcon();
        DeckOf(eDECK_ID.MYHAND).MySelectTo(pCard);
        SendChoice(pCard.index, false);
        Table.Effects.StopTimer(eTIMER_TYPE.MY_TURN);
    }

    /// <summary>The player's turn timer ran out: the server gets card 0 with the timed-out flag.</summary>
    public void TimeOut()
    {
        // Also called from outside the timer (a replayed time-out): the turn must end here, or the
        // answer's own race stream would find the player's timer running and ask for a resync.
        Table.Effects.StopTimer(eTIMER_TYPE.MY_TURN);
        Table.Hand?.SetEvent(false);
        SendChoice(0, true);
        // A missed turn plays on; only the room's lock after missed turns in a row puts the player out.
        if (!Scene.IsDemoAutoPlay) Table.AutoPlay.EnableUserAutoPlay(true, reserveExit: false);
    }

    private void SendChoice(int index, bool timeout)
    {
        var scene = Scene;
        // The stored serial ties the answer to the last turn request. If the send returns false, a
        // resync is requested and the caller is not told, so OnCardSelected and TimeOut carry on
        // with their remaining steps.
        if (!scene.toGRC.SendCardIndex(index, timeout, serial)) scene.fromGRC.RequestReSync(200);
    }

    public void ShakeScaleTo()
    {
        if (selectedCard == null || Table.AutoPlay.isAutoPlay) return;
        var hover = CardSpeed.cardHover;
        // An absolute scale built from the pile's own, so calling again does not enlarge the card
        // further: a pile scale of 0.5 in landscape gives 0.5 × 1.12 = 0.56. The lift below is
        // different, adding 10 to wherever the card is now.
        float s = DeckOf(eDECK_ID.MYHAND).cardScale * hover.pressScale;
        selectedCard.ScaleTo(new Vector3(s), hover.upTime, 0, hover.easeType);
        if (!InGameScene.IsPcBuild && Scene.IsLandScape())
        {
            var pre = CardSpeed.preHandDropMy;
            selectedCard.MoveTo(selectedCard.localPosition + new Vector3(0, 10, 0), pre.elapseTime, 0, pre.easeType);
        }
    }

    public float ShuffleStart(bool pHasAnim, byte totalCardCount, byte playCardCount)
    {
        // InitCardList must run before cards are picked, since it creates missing ones and resets
        // each to a hidden, unplaced card. playCardCount may not exceed the pool; cards from there
        // up to totalCardCount stay inactive.
        tCARD_INDEX.CurrentMax = totalCardCount;
        InitCardList(totalCardCount);
        var cards = new List<Card>(playCardCount);
        // Walks from the highest index down, so card 0 is added last. In the animated case that
        // makes it the card whose landing ends the step.
        for (int i = playCardCount - 1; i >= 0; i--)
        {
            var c = cardList[i];
            c.SceneObject.SetActive(true);
            cards.Add(c);
        }
        Table.Background.ShowMainDeckBG(true, pHasAnim);
        if (!pHasAnim) return AddList(eDECK_ID.MAIN, cards);
        Table.Audio.PlaySfx("SfxHwatooShare");
        var md = CardSpeed.mainDeck;
        return AddListTo(eDECK_ID.MAIN, cards, md.time, md.delay, md.easeType);
    }

    public float CardTo(eDECK_ID pDeckID, tCARD_INDEX pIndex, tHWATU_ID pId, bool pHasAnim, bool pShuffle)
    {
        // Tested before GetCard, which would already take the card out of its pile. A move
        // repeated for a card that has arrived is therefore harmless and costs no wait.
        if (DeckOf(pDeckID).Contains(pIndex)) return 0;
        var card = GetCard(pIndex, pId);
        if (card == null) return 0;
        if (pHasAnim && pId != tHWATU_ID.SBOMB)
        {
            float t = AddTo(pDeckID, card, pShuffle);
            // A deal returns a time, so the next card can start while this one is still flying.
            // Any other animated move returns −1 and waits for the landing AddTo has registered.
            return pShuffle ? t : -1;
        }
        Add(pDeckID, card);
        return 0;
    }

    public Card? GetCard(tCARD_INDEX pIndex, bool pArrange)
    {
        var card = cardList[pIndex.index];
        // Guards against a pool card that InitCardList has not keyed yet. An index beyond the pool
        // throws on the line above instead of giving null.
        if (card.index != pIndex.index) return null;
        var k = card.deck;
        // END marks a card in no pile, so there is nothing to take it out of. A pile that is not
        // used at this table is skipped in the same way.
        if (k != eDECK_ID.END && dicDeck.TryGetValue(k, out var from))
        {
            if (k == eDECK_ID.MYHAND)
            {
                from.HideCardIcon();
                Table.Hand?.HideCardIcon();
            }
            from.RemoveCard(pIndex);
            // A bonus card leaving the player's hand does not make the hand close up, and the main
            // pile is not rearranged either. The id is checked against MAX before isBonus is
            // asked.
            bool bonusFromHand = k == eDECK_ID.MYHAND && card.id < tHWATU_ID.MAX.id && new tHWATU_ID((byte)card.id).isBonus;
            if (k != eDECK_ID.MAIN && !bonusFromHand)
            {
                if (from.isLayoutPee)
                {
                    from.RemoveCard(card);
                    from.UpdatePeeDepth();
                }
                // BombTo passes false and arranges the source pile once itself, after all its
                // cards have been taken.
                if (pArrange) from.Arrange(true, true);
            }
        }
        card.SceneObject.SetActive(true);
        return card;
    }

    public Card? GetCard(tCARD_INDEX pIndex, tHWATU_ID pId)
    {
        var card = GetCard(pIndex, true);
        // The face is written only after the card has left its pile, so the bonus test in the
        // other overload sees the id it had there.
        if (card != null && card.id != pId.id) card.id = pId.id;
        return card;
    }

    /// <summary>
    /// Puts a card back into its unused state. Index and id are left alone, and a pile that still
    /// lists the card is not told, so RemoveCard takes it out through GetCard first.
    /// </summary>
    public void InitCard(Card pCard)
    {
        // A card taken in flight still reports the end of its move (the stream may be waiting for
        // it); whatever those completions start, and the turn and fade, are then dropped. A card at
        // rest keeps no move to report: a slot left over from an instant placement is cleared unfired.
        if (Tweens.IsTweening(pCard) || Tweens.IsTweening(pCard.container)) pCard.StopTween();
        pCard.KillAllTweens();
        pCard.Transform.SetParent(startPoint ?? Transform, false);
        pCard.type = cardType;
        pCard.deck = eDECK_ID.END;
        pCard.isShuffle = false;
        pCard.SetIcon(eCARD_STATE.NONE);
        pCard.CardHover(false);
        pCard.localPosition = Vector3.Zero;
        pCard.localScale = Vector3.One;
        pCard.rotation = Const.CardInitPosition;
        pCard.ColorToUpdate(Const.CardInitColor);
        pCard.alpha = 0;
        pCard.SceneObject.SetActive(false);
    }

    public Card InstantiateCard(List<Card> pList)
    {
        var card = Card.Create(Transform, $"Card {pList.Count}");
        pList.Add(card);
        return card;
    }

    public void InitCardList(int totalCard)
    {
        // Cards beyond totalCard are left untouched: with 50 preloaded and a total of 48, the last
        // two keep their earlier state.
        for (int i = 0; i < totalCard; i++)
        {
            if (i >= cardList.Count) InstantiateCard(cardList);
            var c = cardList[i];
            c.index = i;
            c.id = tHWATU_ID.BACK.id;
            InitCard(c);
        }
    }

    public float Add(eDECK_ID pDeckID, Card pCard)
    {
        DeckOf(pDeckID).Add(pCard);
        return 0;
    }

    public float AddList(eDECK_ID pDeckID, List<Card> pList)
    {
        var deck = DeckOf(pDeckID);
        foreach (var c in pList) deck.Add(c);
        return 0;
    }

    public float AddTo(eDECK_ID pDeckID, Card pCard, bool pShuffle)
    {
        var card = pCard;
        var v = CardSpeed.GetCardTweenValue(pDeckID, card, pShuffle);
        if (card.deck == eDECK_ID.MYHAND) selectedCard = null;
        // Named before the move starts, because CardMoveWait.Landed ignores a card that is not
        // awaited at that moment; an early landing would be lost and the step would not end.
        Table.CardMoves.Await(card);
        var target = DeckOf(pDeckID);
        var from = card.deck;
        // A card turned over from the main pile and one played from an opponent's hand to a sub
        // pile have their own animations; the rest use the plain move. In the second test the
        // pattern covers both hands, so the isSub condition applies to each.
        if (from == eDECK_ID.MAIN && !pShuffle && !DeckIds.isHand(pDeckID)) target.MainSelectTo(card, v.time, v.delay, v.easeType);
        else if (from is eDECK_ID.NEXTHAND or eDECK_ID.OTHERHAND && DeckIds.isSub(pDeckID)) target.NextOtherSelectTo(card, v.time, v.delay, v.easeType);
        else target.AddTo(card, v.time, v.delay, v.easeType, pShuffle);
        return v.returnTime;
    }

    public float AddListTo(eDECK_ID pDeckID, List<Card> pCards, float pTime, float pDelay, Ease pEasetype)
    {
        if (pCards.Count == 0) throw new InvalidOperationException("an animated move of no cards");
        var deck = DeckOf(pDeckID);
        Table.CardMoves.Await(pCards[^1]);
        // Even the first card waits one delay. With 48 cards at rate 0.98, the last starts at 48 ×
        // 0.0049 = 0.2352 and lands 0.147 later, which is the 0.3822 returned. Awaiting the last
        // card assumes the delay is not negative.
        for (int i = 0; i < pCards.Count; i++) deck.AddTo(pCards[i], pTime, (i + 1) * pDelay, pEasetype, false);
        return pCards.Count * pDelay + pTime;
    }

    public float BombTo(eDECK_ID pDeckID, List<tCARD_INDEX> pIndexs, List<tHWATU_ID> pIds)
    {
        // An empty target pile means there is nothing to bomb, so a resync is requested, but the
        // move below still goes on.
        if (DeckOf(pDeckID).deckList.Count == 0) Scene.fromGRC.RequestReSync(610);
        var cards = new List<Card>(pIndexs.Count);
        Deck? source = null;
        for (int i = 0; i < pIndexs.Count; i++)
        {
            // Read before GetCard takes the card away. Only the first card's pile is remembered
            // and arranged, so the cards are expected to come from one pile.
            var from = cardList[pIndexs[i].index].deck;
            var card = GetCard(pIndexs[i], false);
            if (card == null) return 0;
            if (i == 0) source = GetDeck(from);
            card.id = pIds[i].id;
            cards.Add(card);
        }
        source?.Arrange(true, true);
        BombListTo(pDeckID, cards);
        return -1;
    }

    public float BombListTo(eDECK_ID pDeckID, List<Card> pCards)
    {
        if (pCards.Count == 0) throw new InvalidOperationException("a bomb of no cards");
        var deck = DeckOf(pDeckID);
        Table.CardMoves.Await(pCards[^1]);
        var b = CardSpeed.bomb;
        // Fewer than three cards fly together with delay2, which is 0; three or more follow one
        // another by delay3, 0.09.
        float d = pCards.Count < 3 ? b.delay2 : b.delay3;
        var seats = Table.Seats;
        bool mine = seats?.myTurn ?? false;
        var h = CardSpeed.handDropNextOther;
        for (int i = 0; i < pCards.Count; i++)
        {
            if (mine) deck.MyBombTo(pCards[i], i, d);
            else
            {
                var p = h.flipPosition + new Vector3(h.flipSpaceX * i, 0, 0);
                // Mirrors the row to the left for the OTHER seat. In landscape the second card's
                // 256 + 36 = 292 becomes −292.
                if (Table.GameType == eGAME_TYPE.GOSTOP && seats?.currentTurn == eDISPLAY_TYPE.OTHER)
                    p.X = -h.flipPosition.X - h.flipSpaceX * i;
                deck.NextOtherBombTo(pCards[i], p, i, d);
            }
        }
        // The last card's start, its flight and the opening scale-up or flip. Three of the
        // player's own cards at 0.98 outside the PC build take 0.18 + 0.2 + 0.0686 = 0.4486.
        // BombTo drops this figure and waits for the landing.
        return d * (pCards.Count - 1) + b.time + (mine ? CardSpeed.preHandDropMy.elapseTime : h.flipTime);
    }

    public float SortHand(eDECK_ID pDeckID, bool pHasAnim)
    {
        if (GetDeck(pDeckID) is not { } deck) return 0;
        deck.Sort(pHasAnim, null, true);
        // Only an animated sort of the player's own hand holds the stream; another seat's sort
        // runs while the next step starts.
        return pDeckID == eDECK_ID.MYHAND && pHasAnim ? CardSpeed.sort.returnTime : 0;
    }

    public float OpenCardAfterStop(tHWATU_ID pMainId, List<tHWATU_ID>[] pHandIds)
    {
        // The first list belongs to NEXTHAND and the second to OTHERHAND, which is needed only
        // when that pile is in use. The wait comes from the main pile's top card alone.
        if (GetDeck(eDECK_ID.NEXTHAND) is { } next) next.OpenAllCard(pHandIds[0]);
        if (GetDeck(eDECK_ID.OTHERHAND) is { } other)
        {
            if (pHandIds.Length < 2) throw new InvalidOperationException("the reveal lacks the third seat's hand");
            other.OpenAllCard(pHandIds[1]);
        }
        return DeckOf(eDECK_ID.MAIN).OpenTopCard(pMainId);
    }

    public void RemoveCard(tCARD_INDEX pIndex)
    {
        if (GetCard(pIndex, true) is { } card) InitCard(card);
    }

    public override void CleanUp()
    {
        // A lift cut short by the clean-up would otherwise hold the queue for good.
        if (liftHoldsQueue)
        {
            liftHoldsQueue = false;
            Scene.fromGRC.EnableMsgQueue(true, 0);
        }
        foreach (var c in cardList)
        {
            c.KillAllTweens();
            c.SceneObject.SetActive(false);
        }
        foreach (var d in dicDeck.Values) d.Clear();
        // With nothing awaited, a landing reported late matches no card and cannot end a later
        // step.
        Table.CardMoves.Await(null);
        Table.Background.ShowMainDeckBG(false, false);
        Table.Hand?.HideCardIcon();
        var seats = Table.Seats;
        var sun = seats?.GetUserInfo(eSUN_TYPE.SUN);
        // Cards start from the SUN seat's profile, or from the player's own when there is no such
        // seat. If neither gives a node the previous start point stays, and without a SUN seat the
        // card type stays too.
        if (sun != null)
        {
            startPoint = sun.profileNode ?? startPoint;
            cardType = sun.GetUserEffect(eUSERINFO_EFFECT.CARD, out var e) ? UpdateCardType(e, Table.Art) : eCARD_TYPE.BASIC;
        }
        else if (seats?.GetUserInfo(eDISPLAY_TYPE.MY)?.profileNode is { } my) startPoint = my;
        seats?.UpdateProfileFrameUI();
    }

    /// <summary>The card pack an effect names: the four known by name, any other by its code in the table's art.</summary>
    public static eCARD_TYPE UpdateCardType(UserEffect pUserEffect, InGame.Art.UIData? art) => pUserEffect.name switch
    {
        "wood" => eCARD_TYPE.WOOD,
        "gold" => eCARD_TYPE.GOLD,
        "pink" => eCARD_TYPE.PINK,
        "vushi" => eCARD_TYPE.VUSHI,
        var other => art?.FindCardPackFromEffectCode(other)?.cardType ?? eCARD_TYPE.BASIC,
    };

    public void MoveTakeHand(Vector2 pFrom, Vector2 pTo, float pTime, float pDelay, Ease pEasetype)
    {
        if (takeHandTemplate == null) return;
        // Takes the first inactive hand and creates one only when all are busy, so the list grows
        // to the largest number shown at once.
        var hand = listTakeHand.FirstOrDefault(t => !t.SceneObject.ActiveSelf);
        if (hand == null)
        {
            hand = takeHandTemplate(parentTakeHand ?? Transform);
            listTakeHand.Add(hand);
        }
        hand.TakeTo(new Vector3(pFrom, 0), new Vector3(pTo, 0), pTime, pDelay, pEasetype);
    }

    public void SetSubMission()
    {
        // Asks only the piles in use, so those InitDeck left out at a two-seat table are passed
        // over.
        foreach (var d in dicDeck.Values) d.SetSubMission();
    }
}
