using Matgo.LocalServer.GameRoom.Rules;
using Matgo.RoomProtocol;

namespace Matgo.LocalServer.GameRoom.Missions;

/// <summary>A bonus of a mission: the seat it goes to and its multiplier of stake × base.</summary>
public readonly record struct MissionPay(int Seat, long Multi);

/// <summary>
/// The mission of one hand at two seats or three: its cards, who took each, and when it is decided.
/// The room feeds it the hand's events; it answers the updates to send and the bonuses to pay (the
/// room decides who pays them). Seats are room seats; the messages name play-order slots, counted
/// from the hand's first seat.
/// </summary>
public sealed class HandMission
{
    /// <summary>The highest kungjjak multiplier: further jjaks leave it there.</summary>
    public const int KungjjakMax = 8;

    private readonly eMISSION_CARD_STATE[] cards = new eMISSION_CARD_STATE[3];
    private readonly int firstSeat;
    private readonly int seatCount;
    private readonly int[] kungjjak;
    private bool stampNews;

    public eMISSION_TYPE Type { get; }
    public int Multi { get; }
    public IReadOnlyList<tHWATU_ID> Cards { get; }
    public eMISSION_FIRSTCOME_TYPE FirstComeType { get; }
    public int FirstComeCount { get; }
    public eMISSION_STATE State { get; private set; } = eMISSION_STATE.GOING;
    public int SuccessSeat { get; private set; } = -1;
    /// <summary>The last update sent, for a rebuild.</summary>
    public SC_MissionUpdate? LastUpdate { get; set; }
    /// <summary>The stamp piece the mission carries, if any.</summary>
    public MissionStamp? Stamp { get; set; }

    public HandMission(eMISSION_TYPE type, int multi, IReadOnlyList<tHWATU_ID> cards, int firstSeat, int seatCount = 2, eMISSION_FIRSTCOME_TYPE firstComeType = eMISSION_FIRSTCOME_TYPE.PEE, int firstComeCount = 5)
    {
        if (seatCount is < 2 or > 3) throw new ArgumentOutOfRangeException(nameof(seatCount), "A mission is played at two seats or three.");
        Type = type;
        Multi = multi;
        Cards = cards;
        this.firstSeat = firstSeat;
        this.seatCount = seatCount;
        kungjjak = Enumerable.Repeat(1, seatCount).ToArray();
        FirstComeType = firstComeType;
        FirstComeCount = firstComeCount;
    }

    /// <summary>
    /// Picks the hand's mission from the options, or none; a forced one plays whatever the chance, with
    /// what it names and the rest picked. The cards come from the seed, so a replayed seed gives the same.
    /// </summary>
    public static HandMission? Pick(MissionOptions options, MatgoRandom rng, ITableHand hand, ForcedMission? forced)
    {
        if (forced is null && (options.Types.Count == 0 || rng.NextDouble() >= options.Chance)) return null;
        var type = forced?.Type ?? options.Types[rng.Next(options.Types.Count)];
        int multi = options.Multipliers.Count == 0 ? 2 : options.Multipliers[rng.Next(options.Multipliers.Count)];
        // The kungjjak mission's multipliers are the seats' own counts.
        multi = type == eMISSION_TYPE.KUNGJJAK ? 1 : forced?.Multi ?? multi;
        // Brights, tens and ribbons only: a pee (and the gukjin, which may become one) can be stolen after it is taken.
        var pool = Enumerable.Range(0, 48).Select(i => new tHWATU_ID((byte)i))
            .Where(c => (CardFacts.IsBright(c) || CardFacts.IsTen(c) || CardFacts.IsRibbon(c)) && c.id != CardFacts.Gukjin.id)
            .Except(forced?.Cards ?? []).ToList();
        var picked = new List<tHWATU_ID>(forced?.Cards ?? []);
        while (picked.Count < 3)
        {
            int k = rng.Next(pool.Count);
            picked.Add(pool[k]);
            pool.RemoveAt(k);
        }
        var kind = (eMISSION_FIRSTCOME_TYPE)rng.Next(3);
        return new HandMission(type, multi, picked, hand.FirstSeat, hand.SeatCount, forced?.Kind ?? kind, forced?.Count ?? options.FirstComeCount);
    }

    public int SeatCount => seatCount;

    public int SlotOf(int seat) => (seat - firstSeat + seatCount) % seatCount;

    private int SeatOfSlot(int slot) => (firstSeat + slot) % seatCount;

    /// <summary>The seat's kungjjak multiplier: 1, raised by each jjak up to <see cref="KungjjakMax"/>, back to 1 at a ppeok.</summary>
    public int KungjjakMulti(int seat) => kungjjak[seat];

    private int CardCount => Type switch { eMISSION_TYPE.TWO => 2, eMISSION_TYPE.THREE or eMISSION_TYPE.ONEBYONE3 => 3, _ => 0 };

    public SC_MissionInfo Info(bool justShow)
    {
        var info = new SC_MissionInfo { Type = Type, Multi = Multi, Id1 = Cards[0].id, Id2 = Cards[1].id, Id3 = Cards[2].id, Justshow = justShow };
        if (Type == eMISSION_TYPE.FIRSTCOME) info.Firstcome = new thFirstcome { Type = FirstComeType, Count = FirstComeCount };
        if (Stamp != null) info.StampInfo = Stamp.Info(SlotOf);
        return info;
    }

    /// <summary>The update as it stands; success names the seat's player.</summary>
    public SC_MissionUpdate Update(Func<int, long> gsnOf, bool justShow) => new()
    {
        State = State,
        Card1 = cards[0], Card2 = cards[1], Card3 = cards[2],
        Sun_multi = kungjjak[SeatOfSlot(0)], Sunnext_multi = kungjjak[SeatOfSlot(1)], Sunother_multi = seatCount > 2 ? kungjjak[SeatOfSlot(2)] : 1,
        Success_gsn = SuccessSeat >= 0 ? gsnOf(SuccessSeat) : 0,
        Justshow = justShow,
    };

    /// <summary>
    /// Whether the stamp piece was won since the last call: the update that tells it carries the piece
    /// (later ones do not, so the table counts it once).
    /// </summary>
    public bool TakeStampNews()
    {
        bool news = stampNews;
        stampNews = false;
        return news;
    }

    private void WinStamp(int seat, int card)
    {
        if (Stamp is not { IsDecided: false } s || s.Index != card) return;
        s.Win(seat);
        stampNews = true;
    }

    /// <summary>A kungjjak mission counts the step's jjaks and ppeoks; the table counts them too, so nothing is sent.</summary>
    private void CountKungjjak(IReadOnlyList<MatgoEvent> events, IReadOnlyList<KungjjakBeat> beats)
    {
        for (int i = 0; i < events.Count; i++)
        {
            if (events[i] is Ppeok p) kungjjak[p.Seat] = 1;
            foreach (var beat in beats)
                if (beat.EventIndex == i && beat.Effect == RaceEffect.Jjak)
                    kungjjak[beat.Seat] = Math.Min(KungjjakMax, kungjjak[beat.Seat] + 1);
        }
    }

    /// <summary>Takes a step's captures; true when something the players see changed. Bonuses owed go to <paramref name="pays"/>.</summary>
    public bool OnEvents(IReadOnlyList<MatgoEvent> events, ITableHand hand, List<MissionPay> pays, IReadOnlyList<KungjjakBeat>? beats = null)
    {
        if (State != eMISSION_STATE.GOING) return false;
        if (Type == eMISSION_TYPE.KUNGJJAK)
        {
            CountKungjjak(events, beats ?? []);
            return false;
        }
        bool changed = false;
        foreach (var e in events)
        {
            var (seat, taken) = e switch
            {
                CardsCaptured c => (c.Seat, c.Cards),
                BonusCaptured b => (b.Seat, (IReadOnlyList<tHWATU_ID>)[b.Card]),
                _ => (-1, (IReadOnlyList<tHWATU_ID>)[]),
            };
            if (seat < 0) continue;
            for (int i = 0; i < CardCount; i++)
            {
                if (cards[i] != eMISSION_CARD_STATE.FREE || !taken.Contains(Cards[i])) continue;
                cards[i] = (eMISSION_CARD_STATE)(SlotOf(seat) + 1);
                changed = true;
                if (Type == eMISSION_TYPE.ONEBYONE3)
                {
                    pays.Add(new MissionPay(seat, Multi));
                    SuccessSeat = seat;
                    WinStamp(seat, i);
                }
            }
        }
        switch (Type)
        {
            case eMISSION_TYPE.TWO or eMISSION_TYPE.THREE when changed:
                DecideCaptures(pays);
                break;
            case eMISSION_TYPE.ONEBYONE3 when changed && cards.All(c => c != eMISSION_CARD_STATE.FREE):
                State = eMISSION_STATE.SUCCESS;
                break;
            case eMISSION_TYPE.FIRSTCOME:
                for (int s = 0; s < seatCount && State == eMISSION_STATE.GOING; s++)
                    if (hand.Captured(s).Count(OfKind) >= FirstComeCount) Succeed(s, pays);
                changed = State != eMISSION_STATE.GOING;
                break;
        }
        return changed;
    }

    private bool OfKind(tHWATU_ID c) => FirstComeType switch
    {
        eMISSION_FIRSTCOME_TYPE.TEN => CardFacts.IsTen(c),
        eMISSION_FIRSTCOME_TYPE.TTE => CardFacts.IsRibbon(c),
        _ => CardFacts.IsMonthCard(c) && !CardFacts.IsTen(c) && !CardFacts.IsRibbon(c) && !CardFacts.IsBright(c),
    };

    private void DecideCaptures(List<MissionPay> pays)
    {
        var taken = cards.Take(CardCount).Where(c => c != eMISSION_CARD_STATE.FREE).Distinct().ToList();
        if (taken.Count > 1) State = eMISSION_STATE.FAIL;
        else if (taken.Count == 1 && cards.Take(CardCount).All(c => c != eMISSION_CARD_STATE.FREE))
            Succeed(SeatOfSlot((int)taken[0] - 1), pays);
    }

    private void Succeed(int seat, List<MissionPay> pays, int? multi = null)
    {
        State = eMISSION_STATE.SUCCESS;
        SuccessSeat = seat;
        pays.Add(new MissionPay(seat, multi ?? Multi));
        // A capture mission's piece lies on its first card and goes with the whole mission.
        if (Type is eMISSION_TYPE.TWO or eMISSION_TYPE.THREE) WinStamp(seat, 0);
    }

    // The one seat with the highest multiplier wins it, from 2 up; a tie wins nothing.
    private void DecideKungjjak(List<MissionPay> pays)
    {
        int best = kungjjak.Max();
        if (best >= 2 && kungjjak.Count(m => m == best) == 1) Succeed(Array.IndexOf(kungjjak, best), pays, best);
        else State = eMISSION_STATE.FAIL;
    }

    /// <summary>The hand is over, won by <paramref name="winner"/> (-1: nobody): a mission still going is decided; true when an update is due.</summary>
    public bool OnHandEnd(int winner, List<MissionPay> pays)
    {
        if (State != eMISSION_STATE.GOING)
            return false;
        if (Type == eMISSION_TYPE.NODOUBT && winner >= 0) Succeed(winner, pays);
        else if (Type == eMISSION_TYPE.KUNGJJAK) DecideKungjjak(pays);
        else if (Type == eMISSION_TYPE.ONEBYONE3 && SuccessSeat >= 0) State = eMISSION_STATE.SUCCESS;
        else State = eMISSION_STATE.FAIL;
        // A first-come mission is told only once someone has won it.
        return Type != eMISSION_TYPE.FIRSTCOME || State == eMISSION_STATE.SUCCESS;
    }
}
