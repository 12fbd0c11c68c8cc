using Matgo.RoomProtocol;

namespace Matgo.LocalServer.GameRoom.Rules;

/// <summary>What a three-seat hand starts from besides its cards.</summary>
public sealed record GostopHandOptions
{
    /// <summary>The seat that leads (0 to 2); play goes on to the next seat number.</summary>
    public int FirstSeat { get; init; }
    public int NagariCarry { get; init; } = 1;
    public long MoneyPerPoint { get; init; } = 1;
    /// <summary>Each seat's money at the deal; no seat pays more than this.</summary>
    public IReadOnlyList<long> SeatMoney { get; init; } = [long.MaxValue, long.MaxValue, long.MaxValue];
    /// <summary>The room's win limit: a winner takes at most the money it held at the deal.</summary>
    public bool WinUpToOwnMoney { get; init; }

    public long WinLimitOf(int seat) => WinUpToOwnMoney ? SeatMoney[seat] : long.MaxValue;
}

/// <summary>A three-seat position: the piles as they lie, the draw pile's top first.</summary>
public sealed record GostopPosition
{
    public required IReadOnlyList<IReadOnlyList<tHWATU_ID>> Hands { get; init; }
    public required IReadOnlyList<tHWATU_ID> Floor { get; init; }
    public required IReadOnlyList<tHWATU_ID> DrawPile { get; init; }
    public IReadOnlyList<IReadOnlyList<tHWATU_ID>> Captured { get; init; } = [[], [], []];
    public GukjinRole Gukjin { get; init; }
}

/// <summary>The end of a three-seat hand: who won, the settlement and each seat's money change.</summary>
public sealed record GostopOutcome : HandOutcome
{
    public GostopSettlement? Settlement { get; init; }
}

/// <summary>A three-seat hand ended.</summary>
public sealed record GostopHandEnded(GostopOutcome Outcome) : MatgoEvent;

/// <summary>
/// One hand of three-seat Go-Stop: the piles, the pending decision and the rules of a turn. Pure and
/// deterministic like <see cref="MatgoHand"/>, and speaking its events and decisions; a refused answer
/// changes nothing.
/// </summary>
public sealed partial class GostopHand : HandTable, IRoomHand<GostopOutcome>
{
    private const int N = GostopRuleSet.Seats;

    private readonly int[] scoreAtGo = new int[N];
    private readonly int[] lastGoAt = new int[N];
    private int goCalls;

    private GostopHand(GostopRuleSet rules, GostopHandOptions options) : base(N)
    {
        if (options.FirstSeat is < 0 or >= N) throw new ArgumentException("The first seat is 0, 1 or 2.", nameof(options));
        if (options.SeatMoney.Count != N) throw new ArgumentException("Three seats' money is needed.", nameof(options));
        Rules = rules;
        Options = options;
    }

    public GostopRuleSet Rules { get; }
    public GostopHandOptions Options { get; }
    public int SeatCount => N;
    public int MaxBombFillers => Rules.BombFlipOnlyTurns;
    /// <summary>Only a bomb of three hand cards is made here.</summary>
    public int BombFillers(int cards) => cards == 3 ? Rules.BombFlipOnlyTurns : 0;
    public int FirstSeat => Options.FirstSeat;
    public int Redeals { get; private set; }
    /// <summary>The deck in the order it was dealt from; none for a hand started from a position.</summary>
    public IReadOnlyList<tHWATU_ID>? DealtOrder { get; private set; }
    public IReadOnlyList<MatgoEvent> InitialEvents { get; private set; } = [];
    public GostopOutcome? Outcome { get; private set; }
    public bool IsOver => Outcome is not null;
    public int TurnSeat { get; private set; }

    /// <summary>The seat's place in play order: 0 leads, 1 follows, 2 plays last.</summary>
    public int SlotOf(int seat) => (seat - FirstSeat + N) % N;
    public int SeatAt(int slot) => (FirstSeat + slot) % N;

    public override ScoreBreakdown ScoreOf(int seat) => MatgoScore.Calculate(captured[seat], Gukjin == GukjinRole.Pee, Rules.Piles);

    // ---- dealing ----------------------------------------------------------------------------

    /// <summary>Shuffles and deals from the seed, dealing again while the floor holds four of a month.</summary>
    public static GostopHand DealSeeded(GostopRuleSet rules, ulong seed, GostopHandOptions options)
    {
        var rng = new MatgoRandom(seed);
        for (int redeals = 0; ; redeals++)
        {
            var order = rules.Deck().ToList();
            rng.Shuffle(order);
            var hand = new GostopHand(rules, options) { Redeals = redeals };
            if (hand.DealFrom(order)) return hand;
        }
    }

    /// <summary>
    /// Deals a deck in the given order: seven cards to each seat in play order, six to the floor, the
    /// rest the draw pile. Null (with the reason) for a deck not the rules' or a deal thrown in.
    /// </summary>
    public static GostopHand? TryDeal(GostopRuleSet rules, IReadOnlyList<tHWATU_ID> order, GostopHandOptions options, out string? error)
    {
        error = IsRulesDeck(rules, order) ? null : $"the deck must be the {rules.DeckSize} cards of the rules, each once";
        if (error != null) return null;
        var hand = new GostopHand(rules, options);
        if (hand.DealFrom(order)) return hand;
        error = "four cards of one month on the floor: the deal is thrown in";
        return null;
    }

    /// <summary>The same hand dealt again from its order and redeal count (a hand brought back after a restart).</summary>
    public static GostopHand? Redeal(GostopRuleSet rules, IReadOnlyList<tHWATU_ID> order, int redeals, GostopHandOptions options)
    {
        if (redeals < 0 || !IsRulesDeck(rules, order)) return null;
        var hand = new GostopHand(rules, options) { Redeals = redeals };
        return hand.DealFrom(order) ? hand : null;
    }

    /// <summary>
    /// A position dealt as a hand: every card starts in the pile and goes to its place, so a table sees
    /// it as a deal. The first seat of the options plays first; no chongtong is asked.
    /// </summary>
    public static GostopHand? DealPosition(GostopRuleSet rules, GostopPosition p, GostopHandOptions options, out string? error)
    {
        var all = p.Hands.SelectMany(h => h).Concat(p.Floor).Concat(p.Captured.SelectMany(c => c)).Concat(p.DrawPile).ToList();
        var allowed = rules.Deck().ToHashSet();
        error = p.Hands.Count != N || p.Captured.Count != N ? "a position has three hands and three capture piles"
            : all.Any(c => !allowed.Contains(c)) || all.Distinct().Count() != all.Count ? "a position holds cards of the rules' deck, each at most once"
            : p.Floor.Any(CardFacts.IsBonus) ? "a bonus card cannot lie on the floor"
            : p.Floor.GroupBy(CardFacts.Month).Any(g => g.Count() == 4) ? "four cards of one month cannot lie on the floor"
            : null;
        if (error != null) return null;
        var hand = new GostopHand(rules, options);
        hand.deck.AddRange(all);
        for (int s = 0; s < N; s++)
            foreach (var c in p.Hands[s]) hand.Move(c, PileRef.Deck, PileRef.Hand(s));
        foreach (var c in p.Floor) hand.Move(c, PileRef.Deck, PileRef.Floor);
        for (int s = 0; s < N; s++)
            foreach (var c in p.Captured[s]) hand.Move(c, PileRef.Deck, PileRef.Captured(s));
        hand.Gukjin = p.Gukjin;
        hand.Emit(new HandDealt(options.FirstSeat));
        hand.UpdateScores(emit: false);
        hand.StartTurn(options.FirstSeat);
        hand.InitialEvents = hand.log.ToList();
        return hand;
    }

    private static bool IsRulesDeck(GostopRuleSet rules, IReadOnlyList<tHWATU_ID> order) =>
        order.Select(c => c.id).Order().SequenceEqual(rules.Deck().Select(c => c.id).Order());

    private bool DealFrom(IReadOnlyList<tHWATU_ID> order)
    {
        DealtOrder = order.ToArray();
        deck.AddRange(order);
        for (int i = 0; i < Redeals; i++) Emit(new Redealt());
        for (int slot = 0; slot < N; slot++)
            for (int i = 0; i < Rules.HandCards; i++) Move(deck[0], PileRef.Deck, PileRef.Hand(SeatAt(slot)));
        for (int i = 0; i < Rules.FloorCards; i++) Move(deck[0], PileRef.Deck, PileRef.Floor);
        // A bonus card dealt to the floor is the first seat's, replaced from the pile.
        while (floor.FirstOrDefault(CardFacts.IsBonus) is var bonus && CardFacts.IsBonus(bonus))
        {
            Move(bonus, PileRef.Floor, PileRef.Captured(FirstSeat));
            Emit(new BonusCaptured(FirstSeat, bonus));
            if (deck.Count > 0) Move(deck[0], PileRef.Deck, PileRef.Floor);
        }
        if (floor.GroupBy(CardFacts.Month).Any(g => g.Count() == 4)) return false;
        Emit(new HandDealt(FirstSeat));
        UpdateScores(emit: true);
        TurnSeat = FirstSeat;
        AskChongtong(0);
        InitialEvents = log.ToList();
        return true;
    }

    // ---- answering --------------------------------------------------------------------------

    /// <summary>Applies the answer to the pending decision, or refuses it with the reason.</summary>
    public StepResult Answer(MatgoAnswer answer)
    {
        var p = Pending;
        if (p is null) return StepResult.Fail(MatgoError.HandOver, "the hand is over");
        if (answer.Seat != p.Seat) return StepResult.Fail(MatgoError.WrongSeat, $"seat {p.Seat} is to decide, not seat {answer.Seat}");
        if (answer.Kind != p.Kind) return StepResult.Fail(MatgoError.WrongDecision, $"the pending decision is {p.Kind}, not {answer.Kind}");
        if (!p.Allows(answer))
            return StepResult.Fail(answer.Kind == DecisionKind.PlayCard ? MatgoError.CardNotInHand : MatgoError.NotAllowed,
                $"{answer.Kind} {(answer.Kind is DecisionKind.PlayCard or DecisionKind.Choice ? answer.Card.ToString() : answer.Yes ? "yes" : "no")} is not allowed to seat {p.Seat}");
        return Step(p, answer);
    }

    /// <summary>Answers the pending decision with its default (a time-out).</summary>
    public StepResult AnswerDefault() =>
        Pending is { } p ? Answer(p.Default) : StepResult.Fail(MatgoError.HandOver, "the hand is over");

    private void Ask(PendingDecision d) => Pending = d;

    // ---- chongtong --------------------------------------------------------------------------

    // Asks the seats in play order from the slot on; the first seat's turn follows the last answer.
    private void AskChongtong(int fromSlot)
    {
        for (int slot = fromSlot; slot < N; slot++)
        {
            int seat = SeatAt(slot);
            if (ChongtongQuestion(seat) is not { } question) continue;
            Ask(question);
            return;
        }
        StartTurn(FirstSeat);
    }

    private protected override void OnChongtong(PendingDecision asked, bool stop)
    {
        Emit(new ChongtongDeclared(asked.Seat, asked.Month, stop));
        if (stop)
            End(MatgoEndKind.Chongtong, asked.Seat,
                GostopScore.InstantWin(MatgoEndKind.Chongtong, asked.Seat, Rules.ChongtongPoints, Options.NagariCarry));
        else
            AskChongtong(SlotOf(asked.Seat) + 1);
    }
}
