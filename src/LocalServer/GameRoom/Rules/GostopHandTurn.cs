/*
 * Runs one turn as a chain of steps that pauses whenever a seat must decide: play, flip, plan the
 * captures, settle open choices, apply them, gukjin role, go or stop, next seat. Each pause stores
 * a pending decision, and the matching On method picks the chain up again from what `turn` holds.
 * Captures, notes and steals are only planned at first; ApplyTakes carries them out together once
 * no choice is open. The turn ends by starting the next seat's turn or through End, which sets the
 * outcome.
 */
using Matgo.LocalServer.Accounts;
using Matgo.RoomProtocol;

namespace Matgo.LocalServer.GameRoom.Rules;

/// <summary>A turn of a three-seat hand: play, flip, captures, steals from both other seats, go or stop.</summary>
public sealed partial class GostopHand
{
    private HandTurn turn = new();

    /// <summary>
    /// Fillers count as cards, so a seat whose hand a bomb has emptied still gets its turns.
    /// </summary>
    private bool HasCards(int seat) => hands[seat].Count > 0 || fillers[seat] > 0;

    private void StartTurn(int seat)
    {
        TurnSeat = seat;
        // A fresh HandTurn drops the last turn's captures, notes and steals, which would otherwise
        // be applied again.
        turn = new HandTurn { Seat = seat };
        Emit(new TurnStarted(seat));
        AskPlay(TurnSeat);
    }

    private protected override void AskToPlay(PendingDecision d) => Ask(d);

    private static int MonthOf(tHWATU_ID c) => CardFacts.Month(c);
    private List<tHWATU_ID> FloorOf(int month) => floor.Where(c => MonthOf(c) == month).ToList();

    private protected override void OnPlay(tHWATU_ID card)
    {
        int seat = TurnSeat;
        if (PlayedAside(seat, card)) return;
        int month = MonthOf(card);
        var inHand = hands[seat].Where(c => MonthOf(c) == month).OrderBy(c => c.id).ToList();
        var onFloor = FloorOf(month);
        // Three in hand and the fourth on the floor make a bomb, which plays the three at once
        // without asking for a shake.
        if (inHand.Count == 3 && onFloor.Count == 1)
        {
            bombs[seat]++;
            Emit(new Bombed(seat, inHand, bombs[seat]));
            // The hand cards go by way of the floor because ApplyTakes moves every capture from
            // there. `turn.Played` stays null, so PlanTakes plans only the flipped card on top of
            // this capture.
            foreach (var c in inHand) Move(c, PileRef.Hand(seat), PileRef.Floor);
            turn.Captures.Add(new Capture { Cards = [.. inHand, onFloor[0]] });
            turn.Steals += Rules.StealPee;
            fillers[seat] += Rules.BombFlipOnlyTurns;
            FlipAndTake();
            return;
        }
        // Add is tested last, so a month is marked as asked only when the question is really put,
        // and a later card of that month is played without asking again.
        if (inHand.Count >= 3 && onFloor.Count == 0 && askedShake[seat].Add(month))
        {
            turn.ShakeCard = card;
            Ask(new PendingDecision(DecisionKind.Shake, seat, YesNo(DecisionKind.Shake, seat),
                MatgoAnswer.YesNo(DecisionKind.Shake, seat, true), inHand, Month: month));
            return;
        }
        PlayToFloor(card);
    }

    private protected override void OnShake(bool yes)
    {
        int seat = TurnSeat;
        var card = turn.ShakeCard!.Value;
        if (yes)
        {
            shakes[seat]++;
            // Raised before the card is played, so the event still lists it among the hand cards.
            Emit(new Shaken(seat, hands[seat].Where(c => MonthOf(c) == MonthOf(card)).OrderBy(c => c.id).ToList(), shakes[seat]));
        }
        PlayToFloor(card);
    }

    private void PlayToFloor(tHWATU_ID card)
    {
        turn.Played = card;
        // Counted before the card itself lands on the floor; counting after the move would make
        // every number one too high and pick the wrong case in PlanTakes.
        turn.PlayedMatches = FloorOf(MonthOf(card)).Count;
        Emit(new CardPlayed(TurnSeat, card));
        Move(card, PileRef.Hand(TurnSeat), PileRef.Floor);
        FlipAndTake();
    }

    private protected override void FlipAndTake()
    {
        if (Flip(TurnSeat) is { } flip) (turn.Flipped, turn.FlipMatches) = flip;
        PlanTakes();
        ResolveTakes();
    }

    private void PlanTakes()
    {
        int seat = TurnSeat;
        // The flip matched the played card's month, so the two are judged together. With one card
        // under, say a month 5 card played on another and a third flipped, all three stay on the
        // floor as a ppeok and nothing is captured.
        if (turn.Played is { } played && turn.Flipped is { } flipped && MonthOf(played) == MonthOf(flipped))
        {
            int month = MonthOf(played);
            if (turn.PlayedMatches == 1)
            {
                turn.Notes.Add(() =>
                {
                    ppeoks[seat]++;
                    ppeokBy[month] = seat;
                    Emit(new Ppeok(seat, month, ppeoks[seat]));
                });
                return;
            }
            // Nothing under the played card: a jjok; two under it: a ttadak of all four.
            turn.Notes.Add(turn.PlayedMatches == 0 ? () => Emit(new Jjok(seat, month)) : () => Emit(new Ttadak(seat, month)));
            // Both cards already lie on the floor, so with two under them FloorOf returns all
            // four.
            turn.Captures.Add(new Capture { Cards = turn.PlayedMatches == 0 ? [played, flipped] : FloorOf(month) });
            turn.Steals += Rules.StealPee;
            return;
        }
        if (turn.Played is { } p) PlanTake(p, turn.PlayedMatches, forFlip: false);
        if (turn.Flipped is { } f) PlanTake(f, turn.FlipMatches, forFlip: true);
    }

    /// <summary>
    /// `matches` is the count from before the card landed. One match is taken outright, and so is
    /// the lower id of two cards of the same worth; two that differ leave a choice open; three are
    /// taken whole.
    /// </summary>
    private void PlanTake(tHWATU_ID card, int matches, bool forFlip)
    {
        int month = MonthOf(card);
        var under = floor.Where(c => MonthOf(c) == month && c != card).OrderBy(c => c.id).ToList();
        if (matches == 1) turn.Captures.Add(new Capture { Cards = [card, under[0]] });
        else if (matches == 2 && CardFacts.SameWorth(under[0], under[1])) turn.Captures.Add(new Capture { Cards = [card, under[0]] });
        else if (matches == 2) turn.Captures.Add(new Capture { Cards = [card], Candidates = [under[0], under[1]], ForFlip = forFlip });
        else if (matches == 3)
        {
            turn.Captures.Add(new Capture { Cards = [card, .. under] });
            int owner = ppeokBy[month];
            // Three cards that no ppeok left there, such as three dealt to the floor, are captured
            // without a steal.
            if (owner < 0) return;
            bool own = owner == TurnSeat;
            turn.Notes.Add(() => Emit(new PpeokTakenBack(TurnSeat, month, own)));
            turn.Steals += own ? Rules.OwnPpeokStealPee : Rules.StealPee;
        }
    }

    private void ResolveTakes()
    {
        int seat = TurnSeat;
        // Runs again after each answer, so a turn in which both the played and the flipped card
        // have two differing matches asks twice, the played card first.
        var open = turn.Captures.FirstOrDefault(t => t.Candidates is not null && t.Chosen is null);
        if (open is not null)
        {
            var options = open.Candidates!.Select(c => MatgoAnswer.Choose(seat, c)).ToList();
            Ask(new PendingDecision(DecisionKind.Choice, seat, options, options[0], open.Candidates!,
                Month: MonthOf(open.Candidates![0]), Flag: open.ForFlip));
            return;
        }
        if (!turn.Applied && !ApplyTakes()) return;
        AskGukjinOrEnd();
    }

    private protected override void OnChoice(tHWATU_ID card)
    {
        turn.Captures.First(t => t.Candidates is not null && t.Chosen is null).Chosen = card;
        ResolveTakes();
    }

    // False when the turn ended the hand (a third ppeok).
    private bool ApplyTakes()
    {
        int seat = TurnSeat;
        turn.Applied = true;
        // Notes run first: a ppeok must be counted before the three-ppeok test below, and its
        // events come before the captures.
        foreach (var note in turn.Notes) note();
        foreach (var take in turn.Captures)
        {
            var cards = take.Chosen is { } chosen ? [.. take.Cards, chosen] : take.Cards;
            foreach (var c in cards) Move(c, PileRef.Floor, PileRef.Captured(seat));
            Emit(new CardsCaptured(seat, cards));
            int month = MonthOf(cards[0]);
            // The ppeok's owner is forgotten only once the month has left the floor.
            if (FloorOf(month).Count == 0) ppeokBy[month] = -1;
        }
        if (Rules.ThreePpeoksWin && ppeoks[seat] >= 3)
        {
            UpdateScores(emit: true);
            End(MatgoEndKind.ThreePpeoks, seat,
                GostopScore.InstantWin(MatgoEndKind.ThreePpeoks, seat, Rules.ThreePpeokPoints, Options.NagariCarry));
            return false;
        }
        // The floor must have been emptied by a capture. The steal is added before the loop below:
        // with StealPee at 1, a jjok that clears the floor takes up to two cards from each other
        // seat.
        if (turn.Captures.Count > 0 && floor.Count == 0)
        {
            Emit(new Sweep(seat));
            turn.Steals += Rules.StealPee;
        }
        // From each other seat in play order, the cheapest pee first.
        for (int k = 1; k < N; k++)
            for (int i = 0; i < turn.Steals; i++) StealPee((seat + k) % N, seat);
        UpdateScores(emit: true);
        return true;
    }

    private void StealPee(int from, int to)
    {
        bool gukjinPee = Gukjin == GukjinRole.Pee;
        // Rebuilt for each steal, since the pile has changed. A steal takes one card whatever its
        // worth, and the gukjin is open to it only as pee.
        var pee = captured[from].Where(c => CardFacts.PeeValue(c, gukjinPee) > 0)
            .OrderBy(c => CardFacts.PeeValue(c, gukjinPee)).ThenBy(c => c.id).ToList();
        if (pee.Count == 0) return;
        Move(pee[0], PileRef.Captured(from), PileRef.Captured(to));
        Emit(new PeeStolen(from, to, pee[0]));
    }

    private void AskGukjinOrEnd()
    {
        int seat = TurnSeat;
        if (Gukjin == GukjinRole.Undecided && captured[seat].Contains(CardFacts.Gukjin))
        {
            // The default answer follows this: a seat with another ten moves the gukjin to the pee
            // on a time-out, while a seat without one keeps it as a ten.
            bool noOtherTen = !captured[seat].Any(c => c != CardFacts.Gukjin && CardFacts.IsTen(c));
            Ask(new PendingDecision(DecisionKind.MoveGukjin, seat, YesNo(DecisionKind.MoveGukjin, seat),
                MatgoAnswer.YesNo(DecisionKind.MoveGukjin, seat, !noOtherTen), [CardFacts.Gukjin], Month: 9, Flag: noOtherTen));
            return;
        }
        EndTurn();
    }

    private protected override void OnGukjin(bool asPee)
    {
        Gukjin = asPee ? GukjinRole.Pee : GukjinRole.Ten;
        Emit(new GukjinChosen(TurnSeat, asPee));
        // EndTurn reads the stored score, so the new role has to be counted first.
        UpdateScores(emit: true);
        EndTurn();
    }

    private void EndTurn()
    {
        int seat = TurnSeat;
        // After a go the score must rise before the seat is asked again: with a threshold of 3 and
        // a go at 4, staying at 4 passes the turn and 5 asks.
        if (score[seat] >= Rules.StopThreshold && score[seat] > scoreAtGo[seat])
        {
            if (!Enumerable.Range(0, N).Any(HasCards))
            {
                // Nobody has a card left to go on with: reaching the threshold on the last turn is a stop.
                StopBy(seat);
                return;
            }
            Ask(new PendingDecision(DecisionKind.GoStop, seat, YesNo(DecisionKind.GoStop, seat),
                MatgoAnswer.YesNo(DecisionKind.GoStop, seat, false), [],
                GoCount: goCount[seat], Score: score[seat], IfStopped: null));
            return;
        }
        PassTurn();
    }

    private protected override void OnGoStop(bool go)
    {
        int seat = TurnSeat;
        if (!go)
        {
            StopBy(seat);
            return;
        }
        goCount[seat]++;
        scoreAtGo[seat] = score[seat];
        // Numbers the go calls across all seats, so they can be put in order; 0 means the seat has
        // not called.
        lastGoAt[seat] = ++goCalls;
        Emit(new GoCalled(seat, goCount[seat], score[seat]));
        PassTurn();
    }

    private void PassTurn()
    {
        // k runs up to N, so the same seat plays on when it alone has cards: from seat 1 the order
        // is 2, 0, 1.
        for (int k = 1; k <= N; k++)
        {
            int next = (TurnSeat + k) % N;
            if (!HasCards(next)) continue;
            StartTurn(next);
            return;
        }
        End(MatgoEndKind.Nagari, -1, null);
    }

    private void StopBy(int seat)
    {
        Emit(new Stopped(seat, score[seat]));
        End(MatgoEndKind.Stop, seat, SettleStop(seat));
    }

    /// <summary>The settlement if the seat stopped now.</summary>
    public GostopSettlement SettleStop(int seat) =>
        GostopScore.Settle(seat, new GostopScore.StopFacts(captured, Gukjin == GukjinRole.Pee, goCount, LastLoserToGo(seat),
            shakes[seat] + bombs[seat], Options.NagariCarry), Rules);

    // Go-bak falls on the loser whose go came last, whatever the winner called after it.
    private int LastLoserToGo(int winner)
    {
        // If seat 0 calls go, then seat 2, then seat 0 again and wins, the answer is seat 2; it is
        // -1 when no loser called.
        int seat = -1;
        for (int s = 0; s < N; s++)
            if (s != winner && lastGoAt[s] > 0 && (seat < 0 || lastGoAt[s] > lastGoAt[seat])) seat = s;
        return seat;
    }

    /// <summary>Each seat's money change if the seat stopped now (what the go prompt's inset shows).</summary>
    public long[] PaymentsIfStopped(int seat) =>
        GostopScore.Payments(SettleStop(seat), Options.MoneyPerPoint, Options.SeatMoney, Options.WinLimitOf(seat));

    private void End(MatgoEndKind kind, int winner, GostopSettlement? settlement)
    {
        // With nothing pending, Answer refuses further answers as hand over.
        Pending = null;
        var change = settlement is null
            ? new long[N]
            : GostopScore.Payments(settlement, Options.MoneyPerPoint, Options.SeatMoney, Options.WinLimitOf(winner));
        // Multiplied as long and capped at 1,048,576, so a run of drawn hands cannot overflow the
        // carry; a carry of 2 with a multiplier of 2 gives 4. A won hand resets it to 1.
        int carry = kind == MatgoEndKind.Nagari
            ? (int)Math.Clamp((long)Math.Max(1, Options.NagariCarry) * Rules.NagariMultiplier, 1, 1 << 20)
            : 1;
        Outcome = new GostopOutcome { Kind = kind, Winner = winner, Settlement = settlement, NextNagariCarry = carry, MoneyChange = change };
        Emit(new GostopHandEnded(Outcome));
    }
}
