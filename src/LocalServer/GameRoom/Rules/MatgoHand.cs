/*
 * Runs one two-seat hand from the deal to the payment as a state machine that halts at each
 * pending decision. A factory method fills the piles and leads to the first question; Answer then
 * checks each reply and passes it to Step, and the On... overrides carry the turn on. A turn first
 * gathers its captures, events and steals in the shared HandTurn, asks any open choices, and only
 * then moves cards in ApplyPlan. After that come the gukjin question, the go or stop question and
 * the next turn, until End sets the outcome. Scores must be updated after captures and before
 * EndOfTurn, which decides from them.
 */
using Matgo.LocalServer.Accounts;
using Matgo.RoomProtocol;

namespace Matgo.LocalServer.GameRoom.Rules;

/// <summary>The gukjin's role, chosen by whoever captures it and fixed from then on.</summary>
public enum GukjinRole
{
    /// <summary>
    /// While the role has this value, AfterCaptures puts the question to a seat whose pile holds
    /// the gukjin; scoring meanwhile does not treat it as pee.
    /// </summary>
    Undecided = 0,
    Ten = 1,
    Pee = 2,
}

/// <summary>What a hand starts from besides its cards.</summary>
public sealed record MatgoHandOptions
{
    /// <summary>The seat that leads (0 or 1).</summary>
    public int FirstSeat { get; init; }
    /// <summary>The multiplier carried from drawn hands (1 when none).</summary>
    public int NagariCarry { get; init; } = 1;
    /// <summary>
    /// Passed to MatgoScore.Payment in End to turn the settlement's points into money.
    /// </summary>
    public long MoneyPerPoint { get; init; } = 1;
    /// <summary>Each seat's money at the start; the loser never pays more than this.</summary>
    public IReadOnlyList<long> SeatMoney { get; init; } = [long.MaxValue, long.MaxValue];
    /// <summary>The room's win limit: a winner takes at most the money it held at the deal.</summary>
    public bool WinUpToOwnMoney { get; init; }

    /// <summary>The most the seat may win: its own money at the deal under the win limit, else no limit.</summary>
    public long WinLimitOf(int seat) => WinUpToOwnMoney ? SeatMoney[seat] : long.MaxValue;
}

/// <summary>A position to play on from: the piles as they lie, the draw pile's top first.</summary>
public sealed record MatgoPosition
{
    /// <summary>
    /// PositionError checks which cards lie in the piles and what the floor may hold, not how many
    /// cards each hand has.
    /// </summary>
    public required IReadOnlyList<tHWATU_ID> Hand0 { get; init; }
    public required IReadOnlyList<tHWATU_ID> Hand1 { get; init; }
    public required IReadOnlyList<tHWATU_ID> Floor { get; init; }
    public required IReadOnlyList<tHWATU_ID> DrawPile { get; init; }
    public IReadOnlyList<tHWATU_ID> Captured0 { get; init; } = [];
    public IReadOnlyList<tHWATU_ID> Captured1 { get; init; } = [];
    /// <summary>
    /// If this stays Undecided and a capture pile already holds the gukjin, that seat is asked for
    /// its role after the captures of its next turn.
    /// </summary>
    public GukjinRole Gukjin { get; init; }
}

/// <summary>
/// One hand of two-player Matgo: the piles, whose decision is pending, and every rule of a turn.
/// Pure and deterministic: the same deck and the same answers give the same events. Every answer is
/// checked against the pending decision; a refused answer changes nothing.
/// </summary>
public sealed class MatgoHand : HandTable, IRoomHand<MatgoOutcome>
{
    /// <summary>
    /// Set together with each question. Answer tests the phase only for Over and matches the reply
    /// against the kind of the pending decision.
    /// </summary>
    private enum Phase { Chongtong, Play, Shake, Choice, Gukjin, GoStop, Over }

    /// <summary>
    /// Each seat's score when it last called go, 0 before that. EndOfTurn asks again only above it:
    /// after a go at 8 points, a turn that ends at 8 brings no question, one that ends at 9 does.
    /// </summary>
    private readonly int[] lastDecisionScore = new int[2];
    /// <summary>
    /// Marked before the seat's hand is examined, so AskChongtongOrStart can be entered again after
    /// a refusal without putting the same question twice.
    /// </summary>
    private readonly bool[] askedChongtong = new bool[2];
    /// <summary>
    /// A copy taken at the start; End uses the loser's entry as the cap on what it pays.
    /// </summary>
    private readonly long[] seatMoney;
    private Phase phase;
    /// <summary>
    /// Replaced at each new turn. It holds the turn's plan while a shake, choice, gukjin or go
    /// decision is waiting for its answer.
    /// </summary>
    private HandTurn turn = new();
    private int chongtongMonth;

    /// <summary>
    /// Only checks and stores the settings. The piles are still empty afterwards, so each factory
    /// method must fill them before it gives the hand out.
    /// </summary>
    private MatgoHand(MatgoRuleSet rules, MatgoHandOptions options) : base(2)
    {
        Rules = rules;
        Options = options;
        if (options.FirstSeat is not (0 or 1)) throw new ArgumentException("The first seat is 0 or 1.", nameof(options));
        if (options.SeatMoney.Count != 2) throw new ArgumentException("Two seats' money is needed.", nameof(options));
        seatMoney = [options.SeatMoney[0], options.SeatMoney[1]];
    }

    public MatgoRuleSet Rules { get; }
    public MatgoHandOptions Options { get; }
    public int SeatCount => 2;
    public int MaxBombFillers => Rules.BombFlipOnlyTurns;
    public int BombFillers(int cards) => Rules.BombFillers(cards);
    public int FirstSeat => Options.FirstSeat;
    /// <summary>How often the deal was thrown in before this one.</summary>
    public int Redeals { get; private set; }
    /// <summary>The deck in the order it was dealt from; none for a hand started from a position.</summary>
    public IReadOnlyList<tHWATU_ID>? DealtOrder { get; private set; }
    /// <summary>The events of the deal (and of the first decisions it leads to).</summary>
    public IReadOnlyList<MatgoEvent> InitialEvents { get; private set; } = [];

    public MatgoOutcome? Outcome { get; private set; }
    public bool IsOver => phase == Phase.Over;
    /// <summary>The seat whose turn it is (or was, once the hand is over).</summary>
    public int TurnSeat => turn.Seat;

    /// <summary>
    /// Recounts the capture pile on each call. Both Undecided and Ten count the gukjin as not being
    /// pee.
    /// </summary>
    public override ScoreBreakdown ScoreOf(int seat) => MatgoScore.Calculate(captured[seat], Gukjin == GukjinRole.Pee, Rules);

    // ---- creating a hand -------------------------------------------------------------------

    /// <summary>
    /// Shuffles and deals from the seed, dealing again while the floor holds four of a month.
    /// </summary>
    public static MatgoHand DealSeeded(MatgoRuleSet rules, ulong seed, MatgoHandOptions options)
    {
        // Created once, outside the loop, so a redeal draws further numbers. A new generator from
        // the same seed would repeat the rejected order and the loop would not end.
        var rng = new MatgoRandom(seed);
        for (int redeals = 0; ; redeals++)
        {
            // Each attempt shuffles a fresh deck in the rules' order, so the deal depends only on
            // the rules, the seed and the number of attempts before it.
            var order = CardFacts.Deck(rules).ToList();
            rng.Shuffle(order);
            // A rejected deal leaves its hand partly filled, so each attempt needs a new object.
            var hand = new MatgoHand(rules, options) { Redeals = redeals };
            if (hand.DealFrom(order)) return hand;
        }
    }

    /// <summary>
    /// Deals a deck in the given order: ten cards to seat 0, ten to seat 1, eight to the floor, the rest
    /// the draw pile. Null (with the reason) when the deck is not the rules' deck or the deal must be
    /// thrown in.
    /// </summary>
    public static MatgoHand? TryDeal(MatgoRuleSet rules, IReadOnlyList<tHWATU_ID> order, MatgoHandOptions options, out string? error)
    {
        // Comparing the sorted ids finds a missing, extra, foreign or doubled card in one test,
        // whatever order the deck is in.
        var expected = CardFacts.Deck(rules).Select(c => c.id).Order().ToArray();
        if (!order.Select(c => c.id).Order().SequenceEqual(expected))
        {
            error = $"the deck must be the {rules.DeckSize} cards of the rules, each once";
            return null;
        }
        var hand = new MatgoHand(rules, options);
        if (!hand.DealFrom(order))
        {
            error = "four cards of one month on the floor: the deal is thrown in";
            return null;
        }
        error = null;
        return hand;
    }

    /// <summary>The same hand dealt again from its <see cref="DealtOrder"/> and <see cref="Redeals"/> (a hand brought back after a restart).</summary>
    public static MatgoHand? Redeal(MatgoRuleSet rules, IReadOnlyList<tHWATU_ID> order, int redeals, MatgoHandOptions options)
    {
        var expected = CardFacts.Deck(rules).Select(c => c.id).Order().ToArray();
        if (redeals < 0 || !order.Select(c => c.id).Order().SequenceEqual(expected)) return null;
        // Redeals must be set before DealFrom, which emits one Redealt event for each, so the
        // opening events match those of the first deal.
        var hand = new MatgoHand(rules, options) { Redeals = redeals };
        return hand.DealFrom(order) ? hand : null;
    }

    /// <summary>Starts a hand from a position, with the first seat of the options to play.</summary>
    public static MatgoHand? FromPosition(MatgoRuleSet rules, MatgoPosition p, MatgoHandOptions options, out string? error)
    {
        error = PositionError(rules, p);
        if (error != null) return null;
        // The piles are filled directly, without Move, so no deal is played out as it is in
        // DealPosition.
        var hand = new MatgoHand(rules, options);
        hand.hands[0].AddRange(p.Hand0);
        hand.hands[1].AddRange(p.Hand1);
        hand.floor.AddRange(p.Floor);
        hand.deck.AddRange(p.DrawPile);
        hand.captured[0].AddRange(p.Captured0);
        hand.captured[1].AddRange(p.Captured1);
        hand.StartFromPosition(p);
        return hand;
    }

    /// <summary>
    /// A position dealt as a hand is: every card starts in the pile and is dealt to its place (the
    /// hands, the floor, then the capture piles), so a table is shown the position as a deal. The
    /// first seat of the options leads.
    /// </summary>
    public static MatgoHand? DealPosition(MatgoRuleSet rules, MatgoPosition p, MatgoHandOptions options, out string? error)
    {
        error = PositionError(rules, p);
        if (error != null) return null;
        var hand = new MatgoHand(rules, options);
        // The cards are stacked in the order the loops below deal them. Each Move therefore takes
        // the top card, and what remains is the draw pile in its given order.
        hand.deck.AddRange(p.Hand0.Concat(p.Hand1).Concat(p.Floor).Concat(p.Captured0).Concat(p.Captured1).Concat(p.DrawPile));
        foreach (var c in p.Hand0) hand.Move(c, PileRef.Deck, PileRef.Hand(0));
        foreach (var c in p.Hand1) hand.Move(c, PileRef.Deck, PileRef.Hand(1));
        foreach (var c in p.Floor) hand.Move(c, PileRef.Deck, PileRef.Floor);
        foreach (var c in p.Captured0) hand.Move(c, PileRef.Deck, PileRef.Captured(0));
        foreach (var c in p.Captured1) hand.Move(c, PileRef.Deck, PileRef.Captured(1));
        hand.Emit(new HandDealt(options.FirstSeat));
        hand.StartFromPosition(p);
        return hand;
    }

    /// <summary>
    /// Returns the first rule the position breaks, or null. Both position factories call it before
    /// they build anything.
    /// </summary>
    private static string? PositionError(MatgoRuleSet rules, MatgoPosition p)
    {
        var all = p.Hand0.Concat(p.Hand1).Concat(p.Floor).Concat(p.DrawPile).Concat(p.Captured0).Concat(p.Captured1).ToList();
        var allowed = CardFacts.Deck(rules).ToHashSet();
        if (all.Any(c => !allowed.Contains(c)) || all.Distinct().Count() != all.Count)
            return "a position holds cards of the rules' deck, each at most once";
        if (p.Floor.Any(CardFacts.IsBonus)) return "a bonus card cannot lie on the floor";
        if (p.Floor.GroupBy(CardFacts.Month).Any(g => g.Count() == 4)) return "four cards of one month cannot lie on the floor";
        return null;
    }

    // A position's hand is past its chongtong question and starts with the first seat's turn.
    private void StartFromPosition(MatgoPosition p)
    {
        Gukjin = p.Gukjin;
        // Marks both seats as asked, so no chongtong question can arise from a position.
        askedChongtong[0] = askedChongtong[1] = true;
        // The starting scores are not news, so no event is emitted. The go marks stay at 0, so a
        // seat that starts above the stop threshold can be asked to go or stop at the end of its
        // first turn.
        UpdateScores(emit: false);
        StartTurn(Options.FirstSeat);
        // The opening events are handed out through InitialEvents, so the step list begins again
        // empty for the first answer.
        stepEvents = new List<MatgoEvent>();
        InitialEvents = log.ToList();
    }

    /// <summary>
    /// Returns false when the deal must be thrown in. The hand is then half built, and the callers
    /// drop it.
    /// </summary>
    private bool DealFrom(IReadOnlyList<tHWATU_ID> order)
    {
        DealtOrder = order.ToArray();
        deck.AddRange(order);
        for (int i = 0; i < Redeals; i++) Emit(new Redealt());
        // The top card is taken each time: positions 0 to 9 of the order go to seat 0, 10 to 19 to
        // seat 1, 20 to 27 to the floor, and the draw pile starts at 28.
        for (int i = 0; i < 10; i++) Move(deck[0], PileRef.Deck, PileRef.Hand(0));
        for (int i = 0; i < 10; i++) Move(deck[0], PileRef.Deck, PileRef.Hand(1));
        for (int i = 0; i < 8; i++) Move(deck[0], PileRef.Deck, PileRef.Floor);
        // A bonus card dealt to the floor goes to the first player and is replaced from the pile.
        for (int i = 0; i < floor.Count; i++)
        {
            if (!CardFacts.IsBonus(floor[i])) continue;
            var bonus = floor[i];
            Move(bonus, PileRef.Floor, PileRef.Captured(FirstSeat));
            Emit(new BonusCaptured(FirstSeat, bonus));
            if (deck.Count > 0) Move(deck[0], PileRef.Deck, PileRef.Floor);
            // The replacement may itself be a bonus card and the removal shifts the floor, so the
            // scan starts over; the loop's increment brings the index back to 0.
            i = -1;
        }
        // Tested only after the bonus cards are replaced, because a replacement can complete a
        // month: three on the floor and a fourth from the pile also throw the deal in.
        if (floor.GroupBy(CardFacts.Month).Any(g => g.Count() == 4)) return false;

        Emit(new HandDealt(FirstSeat));
        // Bonus cards from the floor may already lie in the first seat's pile, so the scores are
        // counted before play begins.
        UpdateScores(emit: true);
        // Names the first seat as TurnSeat even while a chongtong question is pending; StartTurn
        // later puts a new turn in its place.
        turn = new HandTurn { Seat = FirstSeat };
        AskChongtongOrStart();
        stepEvents = new List<MatgoEvent>();
        InitialEvents = log.ToList();
        return true;
    }

    // ---- answering -------------------------------------------------------------------------

    /// <summary>Applies the answer to the pending decision, or refuses it with the reason.</summary>
    public StepResult Answer(MatgoAnswer answer)
    {
        // The checks run from the broadest to the narrowest, so the caller gets the most basic
        // reason. Nothing is changed before Step, which is what lets a refused answer be followed
        // by another try.
        var p = Pending;
        if (phase == Phase.Over || p is null) return StepResult.Fail(MatgoError.HandOver, "the hand is over");
        if (answer.Seat != p.Seat) return StepResult.Fail(MatgoError.WrongSeat, $"seat {p.Seat} is to decide, not seat {answer.Seat}");
        if (answer.Kind != p.Kind) return StepResult.Fail(MatgoError.WrongDecision, $"the pending decision is {p.Kind}, not {answer.Kind}");
        if (!p.Allows(answer))
        {
            return answer.Kind == DecisionKind.PlayCard
                ? StepResult.Fail(MatgoError.CardNotInHand, $"card {answer.Card} is not in seat {p.Seat}'s hand")
                : StepResult.Fail(MatgoError.NotAllowed, $"{(MatgoAnswer.IsByCard(p.Kind) ? "card " + answer.Card : answer.Yes ? "yes" : "no")} is not an allowed answer to {p.Kind}");
        }

        return Step(p, answer);
    }

    /// <summary>Answers the pending decision with its default (a time-out).</summary>
    public StepResult AnswerDefault() =>
        Pending is { } p ? Answer(p.Default) : StepResult.Fail(MatgoError.HandOver, "the hand is over");

    // ---- chongtong -------------------------------------------------------------------------

    private void AskChongtongOrStart()
    {
        // The leading seat is examined first. A question leaves the method with the hand waiting;
        // play starts only when neither seat has one left.
        foreach (int seat in new[] { FirstSeat, 1 - FirstSeat })
        {
            if (askedChongtong[seat]) continue;
            askedChongtong[seat] = true;
            if (ChongtongQuestion(seat) is not { } question) continue;
            chongtongMonth = question.Month;
            phase = Phase.Chongtong;
            Ask(question);
            return;
        }
        StartTurn(FirstSeat);
    }

    private protected override void OnChongtong(PendingDecision asked, bool stop)
    {
        int seat = LastAsked.Seat;
        Emit(new ChongtongDeclared(seat, chongtongMonth, stop));
        // A stop ends the hand at once with the rules' fixed points and the carried multiplier.
        // Otherwise the other seat may still have its question.
        if (stop)
        {
            End(MatgoEndKind.Chongtong, seat,
                MatgoScore.InstantWin(MatgoEndKind.Chongtong, seat, Rules.ChongtongPoints, Options.NagariCarry));
            return;
        }
        AskChongtongOrStart();
    }

    // ---- a turn ----------------------------------------------------------------------------

    private PendingDecision LastAsked { get; set; } = null!;

    /// <summary>
    /// LastAsked keeps the decision for handlers that need its seat after it has been answered, as
    /// OnChongtong does.
    /// </summary>
    private void Ask(PendingDecision d)
    {
        Pending = d;
        LastAsked = d;
    }

    private void StartTurn(int seat)
    {
        // A new turn object drops the old captures, notes and steals. This matters also when the
        // same seat plays twice running.
        turn = new HandTurn { Seat = seat };
        phase = Phase.Play;
        Emit(new TurnStarted(seat));
        AskPlay(turn.Seat);
    }

    private protected override void AskToPlay(PendingDecision d)
    {
        phase = Phase.Play;
        Ask(d);
    }

    private protected override void OnPlay(tHWATU_ID card)
    {
        int seat = turn.Seat;
        // When this returns true the play has been dealt with there, and none of the month rules
        // below apply.
        if (PlayedAside(seat, card)) return;

        int month = CardFacts.Month(card);
        // The played card is still in the hand and counts here, so 3 means the card and two
        // partners.
        var sameInHand = hands[seat].Where(c => CardFacts.Month(c) == month).OrderBy(c => c.id).ToList();
        var sameOnFloor = floor.Where(c => CardFacts.Month(c) == month).ToList();
        // A bomb needs all four cards of the month accounted for: three in hand and one on the
        // floor, or two in hand, one on the floor and one already captured where the rules allow
        // it. It is carried out without a question.
        if (sameOnFloor.Count == 1 && (sameInHand.Count == 3 || (sameInHand.Count == 2 && Rules.TwoCardBombs && FourthCaptured(month))))
        {
            Bomb(seat, month, sameInHand, sameOnFloor[0]);
            return;
        }
        // Add is true only the first time, so a seat is asked once per month of cards, even if it
        // refuses. It stands last so that a month is marked only when the question is really put.
        if (sameInHand.Count >= 3 && sameOnFloor.Count == 0 && askedShake[seat].Add(month))
        {
            // The answer is only yes or no, so the card has to be remembered for OnShake to play.
            turn.ShakeCard = card;
            phase = Phase.Shake;
            Ask(new PendingDecision(DecisionKind.Shake, seat, YesNo(DecisionKind.Shake, seat),
                MatgoAnswer.YesNo(DecisionKind.Shake, seat, true), sameInHand, Month: month));
            return;
        }
        PlayOnFloor(card);
    }

    private protected override void OnShake(bool yes)
    {
        int seat = turn.Seat;
        var card = turn.ShakeCard!.Value;
        if (yes)
        {
            shakes[seat]++;
            int month = CardFacts.Month(card);
            // Lists the cards before PlayOnFloor takes the played one out of the hand, so all of
            // them are shown.
            Emit(new Shaken(seat, hands[seat].Where(c => CardFacts.Month(c) == month).OrderBy(c => c.id).ToList(), shakes[seat]));
        }
        PlayOnFloor(card);
    }

    /// <summary>
    /// Plans its capture itself and leaves turn.Played empty, so BuildPlan deals only with the
    /// flipped card. That card cannot be of the bomb's month, whose four cards are all accounted
    /// for.
    /// </summary>
    private void Bomb(int seat, int month, List<tHWATU_ID> handCards, tHWATU_ID floorCard)
    {
        bombs[seat]++;
        Emit(new Bombed(seat, handCards, bombs[seat]));
        // The cards pass over the floor because ApplyPlan moves captures from there.
        foreach (var c in handCards) Move(c, PileRef.Hand(seat), PileRef.Floor);
        turn.Captures.Add(new Capture { Cards = [.. handCards, floorCard] });
        turn.Steals += Rules.BombStealPee;
        // Fillers count as cards in HasCards, so the seat still gets turns after spending several
        // cards at once.
        fillers[seat] += Rules.BombFillers(handCards.Count);
        FlipAndTake();
    }

    private bool FourthCaptured(int month) => captured.Any(pile => pile.Any(c => CardFacts.Month(c) == month));

    private void PlayOnFloor(tHWATU_ID card)
    {
        int seat = turn.Seat;
        turn.Played = card;
        // Counted before the card is moved, or it would match itself.
        turn.PlayedMatches = floor.Count(c => CardFacts.Month(c) == CardFacts.Month(card));
        Emit(new CardPlayed(seat, card));
        Move(card, PileRef.Hand(seat), PileRef.Floor);
        FlipAndTake();
    }

    private protected override void FlipAndTake()
    {
        // With no card to flip, Flipped stays empty and only the played card is planned.
        if (Flip(turn.Seat) is { } flip) (turn.Flipped, turn.FlipMatches) = flip;
        BuildPlan();
        Resolve();
    }

    /// <summary>
    /// Records what the turn will do without moving a card, because a choice may have to be
    /// answered first. The events wait as notes for ApplyPlan.
    /// </summary>
    private void BuildPlan()
    {
        int seat = turn.Seat;
        var p = turn.Played;
        var f = turn.Flipped;
        if (p is { } played && f is { } flipped && CardFacts.Month(played) == CardFacts.Month(flipped))
        {
            int month = CardFacts.Month(played);
            switch (turn.PlayedMatches)
            {
                // The played card met nothing and the flip matched it: the two are taken together.
                case 0:
                    turn.Notes.Add(() => Emit(new Jjok(seat, month)));
                    turn.Captures.Add(new Capture { Cards = [played, flipped] });
                    turn.Steals += Rules.EventStealPee;
                    return;
                // One on the floor, one played and one flipped make three, and they stay there
                // uncaptured. The seat is noted as the month's owner, for whoever takes them
                // later.
                case 1:
                    turn.Notes.Add(() =>
                    {
                        ppeoks[seat]++;
                        ppeokBy[month] = seat;
                        Emit(new Ppeok(seat, month, ppeoks[seat]));
                    });
                    return;
                // Two on the floor plus the played and the flipped card make the whole month, so
                // all four are taken and nothing is left to choose.
                default:
                    turn.Notes.Add(() => Emit(new Ttadak(seat, month)));
                    turn.Captures.Add(new Capture { Cards = floor.Where(c => CardFacts.Month(c) == month).ToList() });
                    turn.Steals += Rules.EventStealPee;
                    return;
            }
        }
        // Different months, or only one card, are planned separately. The played card comes first,
        // so its choice is also asked first.
        if (p is { } pc) PlanPart(pc, turn.PlayedMatches, forFlip: false);
        if (f is { } fc) PlanPart(fc, turn.FlipMatches, forFlip: true);
    }

    /// <summary>
    /// The matches are those counted before the card reached the floor. With none, no case applies
    /// and the card simply stays there.
    /// </summary>
    private void PlanPart(tHWATU_ID card, int matches, bool forFlip)
    {
        int seat = turn.Seat;
        int month = CardFacts.Month(card);
        // The card already lies on the floor and must be left out. Ordering by id keeps the
        // automatic pick and the default choice the same on each replay.
        var others = floor.Where(c => CardFacts.Month(c) == month && c != card).OrderBy(c => c.id).ToList();
        switch (matches)
        {
            case 1:
                turn.Captures.Add(new Capture { Cards = [card, others[0]] });
                break;
            case 2:
                // Two cards of the same worth need no question; the one with the lower id is
                // taken.
                if (CardFacts.SameWorth(others[0], others[1]))
                    turn.Captures.Add(new Capture { Cards = [card, others[0]] });
                else
                    turn.Captures.Add(new Capture { Cards = [card], Candidates = [others[0], others[1]], ForFlip = forFlip });
                break;
            case 3:
                turn.Captures.Add(new Capture { Cards = [card, .. others] });
                int owner = ppeokBy[month];
                // A negative owner means no ppeok is on record for the three cards: they are
                // captured all the same, but nothing is stolen for it.
                if (owner >= 0)
                {
                    bool own = owner == seat;
                    turn.Notes.Add(() => Emit(new PpeokTakenBack(seat, month, own)));
                    turn.Steals += own ? Rules.OwnPpeokTakeBackPee : Rules.PpeokTakeBackPee;
                }
                break;
        }
    }

    private void Resolve()
    {
        int seat = turn.Seat;
        // Handles one open choice at a time. OnChoice fills it and comes back here, so a turn with
        // two choices asks twice before anything is moved.
        var open = turn.Captures.FirstOrDefault(c => c.Candidates is not null && c.Chosen is null);
        if (open is not null)
        {
            phase = Phase.Choice;
            var options = open.Candidates!.Select(c => MatgoAnswer.Choose(seat, c)).ToList();
            Ask(new PendingDecision(DecisionKind.Choice, seat, options, options[0], open.Candidates!,
                Month: CardFacts.Month(open.Candidates![0]), Flag: open.ForFlip));
            return;
        }
        if (!turn.Applied) ApplyPlan();
        // ApplyPlan may have ended the hand with a third ppeok; going on would ask a new question
        // in a finished hand.
        if (phase == Phase.Over) return;
        AfterCaptures();
    }

    private protected override void OnChoice(tHWATU_ID card)
    {
        // The same test and order as in Resolve, so the answer lands in the capture that was asked
        // about.
        var open = turn.Captures.First(c => c.Candidates is not null && c.Chosen is null);
        open.Chosen = card;
        Resolve();
    }

    private void ApplyPlan()
    {
        int seat = turn.Seat;
        turn.Applied = true;
        // The notes run before the captures, so an event such as Jjok precedes its card moves, and
        // the ppeok count is up to date for the test below.
        foreach (var note in turn.Notes) note();
        bool anyCapture = false;
        foreach (var cap in turn.Captures)
        {
            var cards = cap.Chosen is { } chosen ? [.. cap.Cards, chosen] : cap.Cards;
            foreach (var c in cards) Move(c, PileRef.Floor, PileRef.Captured(seat));
            Emit(new CardsCaptured(seat, cards));
            anyCapture = true;
            int month = CardFacts.Month(cards[0]);
            // Once the month has left the floor its ppeok is forgotten, so the owner cannot affect
            // a later capture.
            if (!floor.Any(c => CardFacts.Month(c) == month)) ppeokBy[month] = -1;
        }
        // Comes before the sweep and the steals, so the turn's planned steals are not carried out
        // when the hand ends here.
        if (Rules.ThreePpeoksWin && ppeoks[seat] >= 3)
        {
            UpdateScores(emit: true);
            End(MatgoEndKind.ThreePpeoks, seat,
                MatgoScore.InstantWin(MatgoEndKind.ThreePpeoks, seat, Rules.ThreePpeokPoints, Options.NagariCarry));
            return;
        }
        // An empty floor counts as a sweep only if this turn captured something. The extra steals
        // must be added before the loop below.
        if (anyCapture && floor.Count == 0)
        {
            Emit(new Sweep(seat));
            turn.Steals += Rules.EventStealPee;
        }
        // Each steal takes one card, whatever its pee value.
        for (int i = 0; i < turn.Steals; i++) StealPee(1 - seat, seat);
        UpdateScores(emit: true);
    }

    private void StealPee(int from, int to)
    {
        bool gukjinPee = Gukjin == GukjinRole.Pee;
        // The cheapest pee goes first, then the lowest id: from cards worth 2, 1 and 1, a 1 is
        // taken. The cast to a nullable makes an empty result null instead of a default card.
        var card = captured[from]
            .Where(c => CardFacts.PeeValue(c, gukjinPee) > 0)
            .OrderBy(c => CardFacts.PeeValue(c, gukjinPee)).ThenBy(c => c.id)
            .Select(c => (tHWATU_ID?)c).FirstOrDefault();
        if (card is not { } stolen) return;
        Move(stolen, PileRef.Captured(from), PileRef.Captured(to));
        Emit(new PeeStolen(from, to, stolen));
    }

    private void AfterCaptures()
    {
        int seat = turn.Seat;
        if (Gukjin == GukjinRole.Undecided && captured[seat].Contains(CardFacts.Gukjin))
        {
            phase = Phase.Gukjin;
            // Decides the default answer: with another ten in the pile the gukjin becomes pee,
            // without one it stays a ten.
            bool noOtherTen = !captured[seat].Any(c => c != CardFacts.Gukjin && CardFacts.IsTen(c));
            Ask(new PendingDecision(DecisionKind.MoveGukjin, seat, YesNo(DecisionKind.MoveGukjin, seat),
                MatgoAnswer.YesNo(DecisionKind.MoveGukjin, seat, !noOtherTen), [CardFacts.Gukjin],
                Month: 9, Flag: noOtherTen));
            return;
        }
        EndOfTurn();
    }

    private protected override void OnGukjin(bool asPee)
    {
        Gukjin = asPee ? GukjinRole.Pee : GukjinRole.Ten;
        Emit(new GukjinChosen(turn.Seat, asPee));
        // The role can change the score, and EndOfTurn reads the score next.
        UpdateScores(emit: true);
        EndOfTurn();
    }

    private bool HasCards(int seat) => hands[seat].Count > 0 || fillers[seat] > 0;

    private void EndOfTurn()
    {
        int seat = turn.Seat;
        bool last = !HasCards(0) && !HasCards(1);
        // The score must reach the threshold and also beat the one at the seat's last go.
        if (score[seat] >= Rules.StopThreshold && score[seat] > lastDecisionScore[seat])
        {
            if (last)
            {
                // No card left to go on with: reaching the threshold on the last turn is a stop.
                StopBy(seat);
                return;
            }
            phase = Phase.GoStop;
            // The default is to stop, so a time-out takes the win. The settlement shown comes from
            // the same SettleStop call that a stop would use.
            Ask(new PendingDecision(DecisionKind.GoStop, seat, YesNo(DecisionKind.GoStop, seat),
                MatgoAnswer.YesNo(DecisionKind.GoStop, seat, false), [],
                GoCount: goCount[seat], Score: score[seat], IfStopped: SettleStop(seat)));
            return;
        }
        NextTurn();
    }

    private protected override void OnGoStop(bool go)
    {
        int seat = turn.Seat;
        if (!go)
        {
            StopBy(seat);
            return;
        }
        goCount[seat]++;
        // Raises the mark the score must beat before the seat is asked again.
        lastDecisionScore[seat] = score[seat];
        Emit(new GoCalled(seat, goCount[seat], score[seat]));
        NextTurn();
    }

    private void NextTurn()
    {
        int next = 1 - turn.Seat;
        // The hands can run out unevenly, so a seat whose opponent has neither cards nor fillers
        // plays on alone. When both are out, the hand is drawn with no winner.
        if (HasCards(next)) StartTurn(next);
        else if (HasCards(turn.Seat)) StartTurn(turn.Seat);
        else End(MatgoEndKind.Nagari, -1, null);
    }

    private void StopBy(int seat)
    {
        Emit(new Stopped(seat, score[seat]));
        End(MatgoEndKind.Stop, seat, SettleStop(seat));
    }

    /// <summary>The settlement if the seat stopped now.</summary>
    public MatgoSettlement SettleStop(int seat)
    {
        int loser = 1 - seat;
        // With the rule on, the loser's shakes and bombs count for the winner too: one shake by
        // the winner and one bomb by the loser give 2, otherwise 1.
        int shakesAndBombs = Rules.ShakesCountForEitherSeat
            ? shakes[0] + shakes[1] + bombs[0] + bombs[1]
            : shakes[seat] + bombs[seat];
        return MatgoScore.Settle(seat, new MatgoScore.StopFacts(
            captured[seat], captured[loser], Gukjin == GukjinRole.Pee,
            goCount[seat], goCount[loser], shakesAndBombs, Options.NagariCarry), Rules);
    }

    /// <summary>
    /// Clears the pending decision, so later answers are refused. A winner of -1 or a missing
    /// settlement leaves both money changes at 0.
    /// </summary>
    private void End(MatgoEndKind kind, int winner, MatgoSettlement? settlement)
    {
        phase = Phase.Over;
        Pending = null;
        var change = new long[2];
        if (winner >= 0 && settlement is not null)
        {
            long paid = MatgoScore.Payment(settlement.Points, Options.MoneyPerPoint, seatMoney[1 - winner], Options.WinLimitOf(winner));
            // The winner gains exactly what the loser pays, so the two changes sum to zero.
            change[winner] = paid;
            change[1 - winner] = -paid;
        }
        // Stays 1 after a win, which clears a multiplier carried into this hand.
        int carry = 1;
        if (kind == MatgoEndKind.Nagari)
        {
            // With a carry of 4 and a multiplier of 2 the next carry is 8 if carries stack, else
            // 2. The cast to long comes before the product so it cannot overflow an int, and the
            // clamp stops a long run of draws at 1,048,576.
            long next = Rules.NagariCarryStacks ? (long)Math.Max(1, Options.NagariCarry) * Rules.NagariMultiplier : Rules.NagariMultiplier;
            carry = (int)Math.Clamp(next, 1, 1 << 20);
        }
        Outcome = new MatgoOutcome
        {
            Kind = kind,
            Winner = winner,
            Settlement = settlement,
            NextNagariCarry = carry,
            MoneyChange = change,
        };
        // Emitted last because the event carries the finished outcome.
        Emit(new HandEnded(Outcome));
    }
}
