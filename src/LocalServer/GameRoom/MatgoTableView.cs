using Matgo.LocalServer.GameRoom.Rules;
using Matgo.RoomProtocol;

namespace Matgo.LocalServer.GameRoom;

/// <summary>
/// What the table shows of one hand: which card index each card has, the bomb fillers' indices, and
/// the race streams that move them, each built for one viewing seat (the other seats' hands are face down),
/// at two seats or three.
/// Indices 0 .. deck size - 1 are the deck in its dealt order; the fillers take the indices after it.
/// </summary>
public sealed class MatgoTableView
{
    /// <summary>Bombs one seat can make in a hand: three cards each, from a hand of ten.</summary>
    public const int MaxBombsPerSeat = 3;

    private readonly ITableHand hand;
    private readonly int seatCount;
    private readonly Dictionary<tHWATU_ID, byte> indexOf = new();
    private readonly Dictionary<byte, tHWATU_ID> cardAt = new();
    private readonly List<byte>[] fillers;
    private readonly int[] turnsPlayed;
    private int nextFiller;

    public MatgoTableView(ITableHand hand, byte startType)
    {
        this.hand = hand;
        seatCount = hand.SeatCount;
        fillers = Enumerable.Range(0, seatCount).Select(_ => new List<byte>()).ToArray();
        turnsPlayed = new int[seatCount];
        StartType = startType;
        // A dealt hand numbers its cards in dealing order; a hand set up from a position numbers what lies outside the pile after it.
        var order = hand.InitialEvents.OfType<CardMoved>().Where(m => m.From.Kind == PileKind.Deck).Select(m => m.Card)
            .Concat(hand.DrawPile)
            .Concat(Seats.SelectMany(hand.Hand)).Concat(hand.Floor).Concat(Seats.SelectMany(hand.Captured))
            .Distinct().ToList();
        for (int i = 0; i < order.Count; i++)
        {
            indexOf[order[i]] = (byte)i;
            cardAt[(byte)i] = order[i];
        }
        DeckSize = order.Count;
        nextFiller = DeckSize;
    }

    private IEnumerable<int> Seats => Enumerable.Range(0, seatCount);

    public int DeckSize { get; }
    /// <summary>Fillers the hand may need at most: every bomb of every seat.</summary>
    public int MaxFillers => Math.Min(255 - DeckSize, seatCount * MaxBombsPerSeat * Math.Max(0, hand.MaxBombFillers));
    /// <summary>Card indices the table makes: the deck and room for every filler.</summary>
    public byte TotalCards => (byte)(DeckSize + MaxFillers);
    public byte StartType { get; }

    /// <summary>The play-order slot of a seat: the first player is slot 0.</summary>
    public int Slot(int seat) => (seat - hand.FirstSeat + seatCount) % seatCount;

    public byte IndexOf(tHWATU_ID card) => indexOf[card];

    /// <summary>The card a client's card index names in the seat's hand, or null (the filler identity for a filler).</summary>
    public tHWATU_ID? HandCardAt(int seat, int index)
    {
        if (index is < 0 or > 255) return null;
        var b = (byte)index;
        if (fillers[seat].Contains(b)) return CardFacts.Filler;
        if (cardAt.TryGetValue(b, out var card) && hand.Hand(seat).Contains(card)) return card;
        return null;
    }

    /// <summary>The indices of the seat's bomb fillers.</summary>
    public IReadOnlyList<byte> Fillers(int seat) => fillers[seat];

    private tHWATU_ID Face(tHWATU_ID card, int owner, int viewer) => owner == viewer ? card : tHWATU_ID.BACK;
    private bool GukjinAsPee => hand.Gukjin == GukjinRole.Pee;

    /// <summary>The deal: the table cleared, the deck laid out, the cards dealt.</summary>
    public byte[] DealStream(int viewer)
    {
        var b = new RaceStreamBuilder();
        b.ClearAll();
        b.ShuffleStart(TotalCards, (byte)DeckSize, StartType);
        var translator = new Translator(this, b, viewer) { Dealing = true };
        foreach (var e in hand.InitialEvents) translator.Apply(e);
        translator.Flush();
        b.ShuffleEnd();
        return b.ToArray();
    }

    /// <summary>The stream of one step of the hand (its events in order), with the kungjjak mission's beats after their captures.</summary>
    public byte[] StepStream(IReadOnlyList<MatgoEvent> events, int viewer, byte? playedFiller = null, IReadOnlyList<Missions.KungjjakBeat>? beats = null)
    {
        var b = new RaceStreamBuilder();
        var translator = new Translator(this, b, viewer) { PlayedFiller = playedFiller, Captures = CapturesOf(events) };
        translator.StartStep(events);
        for (int i = 0; i < events.Count; i++)
        {
            translator.Apply(events[i]);
            foreach (var beat in beats ?? [])
                if (beat.EventIndex == i) b.Effect(Slot(beat.Seat), beat.Effect);
        }
        translator.Flush();
        return b.ToArray();
    }

    private static HashSet<tHWATU_ID> CapturesOf(IReadOnlyList<MatgoEvent> events) =>
        events.OfType<CardsCaptured>().SelectMany(c => c.Cards).ToHashSet();

    /// <summary>Takes the filler indices out when a step plays them and counts the seats' turns (call once per step, after the streams were built).</summary>
    public void Commit(IReadOnlyList<MatgoEvent> events, byte? playedFiller)
    {
        foreach (var seat in events.Select(PlayedBy).Where(s => s >= 0).Distinct()) turnsPlayed[seat]++;
        foreach (var e in events)
        {
            switch (e)
            {
                case Bombed bomb:
                    for (int i = 0; i < hand.BombFillers(bomb.Cards.Count) && nextFiller < TotalCards; i++)
                        fillers[bomb.Seat].Add((byte)nextFiller++);
                    break;
                case FillerPlayed played:
                    var list = fillers[played.Seat];
                    if (list.Count == 0) break;
                    if (playedFiller is { } f && list.Contains(f)) list.Remove(f);
                    else list.RemoveAt(list.Count - 1);
                    break;
            }
        }
    }

    // The seat whose turn an event plays (a card, a filler or a bomb), or -1.
    private static int PlayedBy(MatgoEvent e) => e switch
    {
        CardPlayed p => p.Seat,
        FillerPlayed f => f.Seat,
        Bombed b => b.Seat,
        _ => -1,
    };

    /// <summary>The combinations a captured pile holds, as the EVENT command names them.</summary>
    public static HashSet<RaceEvent> Combinations(IEnumerable<tHWATU_ID> captured)
    {
        var cards = captured.ToList();
        var set = new HashSet<RaceEvent>();
        int brights = cards.Count(CardFacts.IsBright);
        bool rain = cards.Any(CardFacts.IsRainBright);
        if (brights >= 5) set.Add(RaceEvent.Kwang5);
        else if (brights == 4) set.Add(RaceEvent.Kwang4);
        else if (brights == 3) set.Add(rain ? RaceEvent.Kwang3Be : RaceEvent.Kwang3);
        if (cards.Count(CardFacts.IsGodori) == 3) set.Add(RaceEvent.Godori);
        if (cards.Count(CardFacts.IsHongdan) == 3) set.Add(RaceEvent.Hongdan);
        if (cards.Count(CardFacts.IsChungdan) == 3) set.Add(RaceEvent.Chungdan);
        if (cards.Count(CardFacts.IsChodan) == 3) set.Add(RaceEvent.Chodan);
        return set;
    }

    /// <summary>A stream that rebuilds the whole table as it stands, without animation.</summary>
    public byte[] RebuildStream(int viewer)
    {
        var b = new RaceStreamBuilder();
        b.ClearAll();
        b.FtlStart(TotalCards, (byte)DeckSize, StartType);
        for (int seat = 0; seat < seatCount; seat++)
        {
            byte pile = RacePile.Hand(Slot(seat));
            foreach (var c in hand.Hand(seat)) b.Move(pile, indexOf[c], Face(c, seat, viewer));
            foreach (var f in fillers[seat]) b.Move(pile, f, CardFacts.Filler);
        }
        foreach (var c in hand.Floor) b.Move(RacePile.Floor(CardFacts.Month(c)), indexOf[c], c);
        for (int seat = 0; seat < seatCount; seat++)
            foreach (var c in hand.Captured(seat)) b.Move(RacePile.Group(Slot(seat), c, GukjinAsPee), indexOf[c], c);
        b.FtlEnd();
        for (int seat = 0; seat < seatCount; seat++)
            if (hand.Ppeoks(seat) > 0) b.BbuckCount(Slot(seat), hand.Ppeoks(seat));
        return b.ToArray();
    }

    /// <summary>Where each card index lies as the room sees it: pile number by play-order slot; fillers included.</summary>
    public Dictionary<byte, byte> Piles()
    {
        var piles = new Dictionary<byte, byte>();
        foreach (var c in hand.DrawPile) piles[indexOf[c]] = RacePile.Main;
        for (int seat = 0; seat < seatCount; seat++)
        {
            foreach (var c in hand.Hand(seat)) piles[indexOf[c]] = RacePile.Hand(Slot(seat));
            foreach (var f in fillers[seat]) piles[f] = RacePile.Hand(Slot(seat));
            foreach (var c in hand.Captured(seat)) piles[indexOf[c]] = RacePile.Group(Slot(seat), c, GukjinAsPee);
        }
        foreach (var c in hand.Floor) piles[indexOf[c]] = RacePile.Floor(CardFacts.Month(c));
        return piles;
    }

    // Turns engine events into stream commands for one viewer.
    private sealed class Translator(MatgoTableView view, RaceStreamBuilder b, int viewer)
    {
        private int bombLeft;
        private int bombSeat;
        private int bombCards;
        private int fillersAdded;
        private bool gukjinAsPee;
        private tHWATU_ID? played;
        private bool startNoted;
        // Each seat's captured pile as the stream has shown it so far in this step.
        private readonly List<tHWATU_ID>[] shown = view.Seats.Select(_ => new List<tHWATU_ID>()).ToArray();
        private readonly HashSet<RaceEvent>[] announced = view.Seats.Select(_ => new HashSet<RaceEvent>()).ToArray();
        // Each seat's fillers as the stream has left them so far in this step (the view commits after the stream).
        private readonly List<byte>[] fillers = view.fillers.Select(f => f.ToList()).ToArray();
        public byte? PlayedFiller { get; init; }
        /// <summary>The cards this step captures (a played card among them lands as a hit).</summary>
        public IReadOnlySet<tHWATU_ID> Captures { get; init; } = new HashSet<tHWATU_ID>();

        /// <summary>Takes the seats' piles as they were before the step (the hand has already applied it).</summary>
        public void StartStep(IReadOnlyList<MatgoEvent> events)
        {
            for (int seat = 0; seat < view.seatCount; seat++)
            {
                shown[seat].AddRange(view.hand.Captured(seat));
                foreach (var m in events.OfType<CardMoved>().Reverse())
                {
                    if (m.To == PileRef.Captured(seat)) shown[seat].Remove(m.Card);
                    if (m.From == PileRef.Captured(seat)) shown[seat].Add(m.Card);
                }
                announced[seat] = Combinations(shown[seat]);
            }
        }

        // A seat's first turn of the hand: its start is good with a sweep or a bonus card, bad with a ppeok.
        private void NoteStart(int seat, RaceEffect effect)
        {
            if (Dealing || startNoted || view.turnsPlayed[seat] > 0) return;
            startNoted = true;
            b.Effect(view.Slot(seat), effect);
        }
        // The deal runs as timed steps throughout: a bonus taken from the floor is no capture block.
        public bool Dealing { get; init; }

        public void Apply(MatgoEvent e)
        {
            switch (e)
            {
                case CardMoved m: Move(m); break;
                case Bombed bomb:
                    bombLeft = bombCards = bomb.Cards.Count;
                    bombSeat = bomb.Seat;
                    b.Bomb(bomb.Cards.Count);
                    break;
                case FillerPlayed fp:
                    var list = fillers[fp.Seat];
                    if (list.Count > 0)
                    {
                        byte gone = PlayedFiller is { } f && list.Contains(f) ? f : list[^1];
                        list.Remove(gone);
                        b.Remove(gone);
                    }
                    break;
                case CardPlayed p: played = p.Card; break;
                case Ppeok p:
                    b.Effect(view.Slot(p.Seat), p.Count switch { <= 1 => RaceEffect.ContBbuck1, 2 => RaceEffect.ContBbuck2, _ => RaceEffect.ContBbuck3 });
                    b.BbuckCount(view.Slot(p.Seat), p.Count);
                    NoteStart(p.Seat, RaceEffect.BadStart);
                    break;
                case BonusCaptured bonus: NoteStart(bonus.Seat, RaceEffect.GoodStart); break;
                case CardsCaptured c: ShowCombinations(c.Seat); break;
                case PeeStolen st: b.Effect(view.Slot(st.ToSeat), RaceEffect.Tear); break;
                case PpeokTakenBack t: b.Effect(view.Slot(t.Seat), t.Own ? RaceEffect.SelfBbuckEat : RaceEffect.BbuckEat); break;
                case Jjok j: b.Effect(view.Slot(j.Seat), RaceEffect.Jjock); break;
                case Ttadak t: b.Effect(view.Slot(t.Seat), RaceEffect.Ddadak); break;
                case Sweep s:
                    b.Effect(view.Slot(s.Seat), RaceEffect.EatAll);
                    NoteStart(s.Seat, RaceEffect.GoodStart);
                    break;
                case GukjinChosen g when g.AsPee:
                    // The gukjin leaves the tens for the pee pile.
                    gukjinAsPee = true;
                    b.Move(RacePile.Pee(view.Slot(g.Seat)), view.indexOf[CardFacts.Gukjin], CardFacts.Gukjin);
                    break;
                case Stopped st: Reveal(st.Seat); break;
            }
        }

        private bool AsPee => gukjinAsPee || view.GukjinAsPee;

        private byte Pile(PileRef pile, tHWATU_ID card) => pile.Kind switch
        {
            PileKind.Deck => RacePile.Main,
            PileKind.Floor => RacePile.Floor(CardFacts.Month(card)),
            PileKind.Hand => RacePile.Hand(view.Slot(pile.Seat)),
            _ => RacePile.Group(view.Slot(pile.Seat), card, AsPee),
        };

        /// <summary>A capture that completes a combination announces it, once.</summary>
        private void ShowCombinations(int seat)
        {
            var now = Combinations(shown[seat]);
            foreach (var e in now.Except(announced[seat]).OrderBy(e => e)) b.Event(view.Slot(seat), e);
            announced[seat].UnionWith(now);
        }

        private void Move(CardMoved m)
        {
            var index = view.indexOf[m.Card];
            var to = Pile(m.To, m.Card);
            tHWATU_ID face = m.To.Kind == PileKind.Hand ? view.Face(m.Card, m.To.Seat, viewer) : m.Card;
            bool eat = !Dealing && m.To.Kind == PileKind.Captured && m.From.Kind is PileKind.Floor or PileKind.Captured;
            b.Move(to, index, face, eat);
            if (m.From.Kind == PileKind.Captured) shown[m.From.Seat].Remove(m.Card);
            if (m.To.Kind == PileKind.Captured) shown[m.To.Seat].Add(m.Card);
            // The played card lands on the card it takes: a hit.
            if (!Dealing && m.From.Kind == PileKind.Hand && m.To.Kind == PileKind.Floor && played == m.Card && Captures.Contains(m.Card))
                b.Effect(view.Slot(m.From.Seat), RaceEffect.NormalHit);
            if (bombLeft > 0 && m.From.Kind == PileKind.Hand && --bombLeft == 0)
            {
                b.Effect(view.Slot(bombSeat), bombCards == 2 ? RaceEffect.Bomb2 : RaceEffect.Bomb3);
                byte hand = RacePile.Hand(view.Slot(bombSeat));
                int first = view.nextFiller + fillersAdded;
                int count = view.hand.BombFillers(bombCards);
                for (int i = 0; i < count && first + i < view.TotalCards; i++)
                {
                    b.Move(hand, (byte)(first + i), CardFacts.Filler);
                    fillers[bombSeat].Add((byte)(first + i));
                }
                fillersAdded += count;
            }
        }

        private void Reveal(int stopper)
        {
            b.Stop(view.Slot(stopper));
            // Every other seat's hand, in play order.
            foreach (int other in view.Seats.Where(s => s != viewer).OrderBy(view.Slot))
            {
                b.Select(RacePile.Hand(view.Slot(other)));
                foreach (var c in view.hand.Hand(other).OrderBy(c => c.id)) b.Pair(view.indexOf[c], c);
                foreach (var f in fillers[other]) b.Pair(f, CardFacts.Filler);
            }
            if (view.hand.DrawPile.Count > 0)
            {
                b.Select(RacePile.Main);
                var top = view.hand.DrawPile[0];
                b.Pair(view.indexOf[top], top);
            }
        }

        public void Flush() { }
    }
}
