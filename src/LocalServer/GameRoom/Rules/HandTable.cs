using Matgo.RoomProtocol;

namespace Matgo.LocalServer.GameRoom.Rules;

/// <summary>
/// What every hand lies on, at two seats or three: the piles, each seat's counters and the events
/// of the hand, with the steps of a turn the games share (a card played aside, the flip past bonus
/// cards). A game's hand puts its rules over it.
/// </summary>
public abstract class HandTable
{
    private protected readonly List<tHWATU_ID>[] hands;
    private protected readonly List<tHWATU_ID> floor = new();
    private protected readonly List<tHWATU_ID> deck = new();
    private protected readonly List<tHWATU_ID>[] captured;
    // The seat whose ppeok lies on the floor in each month (-1 none).
    private protected readonly int[] ppeokBy = new int[13];
    private protected readonly int[] fillers, shakes, bombs, ppeoks, goCount, score;
    private protected readonly HashSet<int>[] askedShake;
    private protected readonly List<MatgoEvent> log = new();
    private protected List<MatgoEvent> stepEvents = new();

    // One capture of the turn: fixed cards, or a played/flipped card with two candidates to choose from.
    private protected sealed class Capture
    {
        public required List<tHWATU_ID> Cards;
        public tHWATU_ID[]? Candidates;
        public bool ForFlip;
        public tHWATU_ID? Chosen;
    }

    // A turn as it goes: the card played and the card flipped, what each meets on the floor, the captures they make.
    private protected sealed class HandTurn
    {
        public int Seat;
        public tHWATU_ID? Played;
        public int PlayedMatches;
        public tHWATU_ID? ShakeCard;
        public tHWATU_ID? Flipped;
        public int FlipMatches;
        public readonly List<Capture> Captures = new();
        public readonly List<Action> Notes = new();
        /// <summary>Pee taken from each other seat once the captures are made.</summary>
        public int Steals;
        public bool Applied;
    }

    private protected HandTable(int seats)
    {
        hands = [.. Enumerable.Range(0, seats).Select(_ => new List<tHWATU_ID>())];
        captured = [.. Enumerable.Range(0, seats).Select(_ => new List<tHWATU_ID>())];
        askedShake = [.. Enumerable.Range(0, seats).Select(_ => new HashSet<int>())];
        fillers = new int[seats];
        shakes = new int[seats];
        bombs = new int[seats];
        ppeoks = new int[seats];
        goCount = new int[seats];
        score = new int[seats];
        Array.Fill(ppeokBy, -1);
    }

    /// <summary>The decision the hand waits for; none once it is over.</summary>
    public PendingDecision? Pending { get; private protected set; }
    /// <summary>Every event since the deal.</summary>
    public IReadOnlyList<MatgoEvent> Log => log;
    public IReadOnlyList<tHWATU_ID> Hand(int seat) => hands[seat];
    public IReadOnlyList<tHWATU_ID> Floor => floor;
    /// <summary>The draw pile, its top first.</summary>
    public IReadOnlyList<tHWATU_ID> DrawPile => deck;
    public IReadOnlyList<tHWATU_ID> Captured(int seat) => captured[seat];
    public int Score(int seat) => score[seat];
    public int GoCount(int seat) => goCount[seat];
    public int Shakes(int seat) => shakes[seat];
    public int Bombs(int seat) => bombs[seat];
    public int Ppeoks(int seat) => ppeoks[seat];
    /// <summary>Bomb fillers in the seat's hand: flip-only turns left.</summary>
    public int Fillers(int seat) => fillers[seat];
    public GukjinRole Gukjin { get; private protected set; }
    /// <summary>The seat whose ppeok lies on the floor in the month, or -1.</summary>
    public int PpeokOwner(int month) => month is >= 1 and <= 12 ? ppeokBy[month] : -1;

    /// <summary>The seat's pile score as it stands.</summary>
    public abstract ScoreBreakdown ScoreOf(int seat);

    private protected void Move(tHWATU_ID card, PileRef from, PileRef to) => Emit(HandPiles.Move(card, from, to, deck, floor, hands, captured));

    private protected void Emit(MatgoEvent e)
    {
        log.Add(e);
        stepEvents.Add(e);
    }

    private protected void UpdateScores(bool emit)
    {
        for (int s = 0; s < score.Length; s++)
        {
            int now = ScoreOf(s).Total;
            if (now == score[s]) continue;
            score[s] = now;
            if (emit) Emit(new ScoreChanged(s, now));
        }
    }

    private protected static MatgoAnswer[] YesNo(DecisionKind kind, int seat) =>
        [MatgoAnswer.YesNo(kind, seat, true), MatgoAnswer.YesNo(kind, seat, false)];

    /// <summary>The chongtong question for a seat dealt four cards of a month (the lowest such month), or null.</summary>
    private protected PendingDecision? ChongtongQuestion(int seat)
    {
        int month = hands[seat].Where(CardFacts.IsMonthCard).GroupBy(CardFacts.Month)
            .Where(g => g.Count() == 4).Select(g => g.Key).DefaultIfEmpty(0).Min();
        if (month == 0) return null;
        var cards = hands[seat].Where(c => CardFacts.Month(c) == month).OrderBy(c => c.id).ToList();
        return new PendingDecision(DecisionKind.Chongtong, seat, YesNo(DecisionKind.Chongtong, seat),
            MatgoAnswer.YesNo(DecisionKind.Chongtong, seat, true), cards, Month: month);
    }

    /// <summary>Plays an allowed answer to the pending decision as one step, and names the events it made.</summary>
    private protected StepResult Step(PendingDecision p, MatgoAnswer answer)
    {
        stepEvents = new List<MatgoEvent>();
        Pending = null;
        switch (p.Kind)
        {
            case DecisionKind.Chongtong: OnChongtong(p, answer.Yes); break;
            case DecisionKind.PlayCard: OnPlay(answer.Card); break;
            case DecisionKind.Shake: OnShake(answer.Yes); break;
            case DecisionKind.Choice: OnChoice(answer.Card); break;
            case DecisionKind.MoveGukjin: OnGukjin(answer.Yes); break;
            case DecisionKind.GoStop: OnGoStop(answer.Yes); break;
        }
        var events = stepEvents;
        stepEvents = new List<MatgoEvent>();
        return new StepResult(MatgoError.None, null, events);
    }

    private protected abstract void OnChongtong(PendingDecision asked, bool stop);
    private protected abstract void OnPlay(tHWATU_ID card);
    private protected abstract void OnShake(bool yes);
    private protected abstract void OnChoice(tHWATU_ID card);
    private protected abstract void OnGukjin(bool asPee);
    private protected abstract void OnGoStop(bool go);

    /// <summary>
    /// A card that is not played to the floor: a bomb's filler (the seat only flips) or a bonus card,
    /// kept at once and replaced from the pile, after which the seat plays again. False for any other card.
    /// </summary>
    private protected bool PlayedAside(int seat, tHWATU_ID card)
    {
        if (card == CardFacts.Filler && !hands[seat].Contains(card))
        {
            fillers[seat]--;
            Emit(new FillerPlayed(seat, fillers[seat]));
            FlipAndTake();
            return true;
        }
        if (!CardFacts.IsBonus(card)) return false;
        Emit(new CardPlayed(seat, card));
        Move(card, PileRef.Hand(seat), PileRef.Captured(seat));
        Emit(new BonusCaptured(seat, card));
        if (deck.Count > 0) Move(deck[0], PileRef.Deck, PileRef.Hand(seat));
        UpdateScores(emit: true);
        AskPlay(seat);
        return true;
    }

    /// <summary>Flips the pile's top to the floor, a bonus card flipped going to the seat and the next flipped; null once the pile is empty.</summary>
    private protected (tHWATU_ID Card, int Matches)? Flip(int seat)
    {
        while (deck.Count > 0)
        {
            var top = deck[0];
            Emit(new CardFlipped(seat, top));
            if (CardFacts.IsBonus(top))
            {
                Move(top, PileRef.Deck, PileRef.Captured(seat));
                Emit(new BonusCaptured(seat, top));
                continue;
            }
            int matches = floor.Count(c => CardFacts.Month(c) == CardFacts.Month(top));
            Move(top, PileRef.Deck, PileRef.Floor);
            return (top, matches);
        }
        return null;
    }

    /// <summary>Asks the seat whose turn it is for its card; with nothing to play (a bonus not replaced) the turn only flips.</summary>
    private protected void AskPlay(int seat)
    {
        var cards = hands[seat].ToList();
        var options = cards.Select(c => MatgoAnswer.Play(seat, c)).ToList();
        if (fillers[seat] > 0) options.Add(MatgoAnswer.Play(seat, CardFacts.Filler));
        if (options.Count == 0)
        {
            FlipAndTake();
            return;
        }
        AskToPlay(new PendingDecision(DecisionKind.PlayCard, seat, options, options[0], cards));
    }

    private protected abstract void AskToPlay(PendingDecision d);
    /// <summary>The turn's flip, then its takes.</summary>
    private protected abstract void FlipAndTake();
}
