using Matgo.LocalServer.GameRoom.Rules;
using Matgo.RoomProtocol;

namespace Matgo.LocalServer.GameRoom;

/// <summary>A Go-Stop room's messages: entry, the start, the pick, the deal, each decision, the result.</summary>
public sealed partial class GostopRoom
{
    private protected override long MoneyOf(int seat) => seats[seat].IsGuest ? seats[seat].RobotMoney : options.Accounts.Load(seats[seat].Gsn).Money;

    private int SlotOf(int seat) => hand is { } h ? h.SlotOf(seat) : seat;

    private protected override thRoomData RoomData() => new()
    {
        UserGsnList = seats.Select(s => s.Gsn).ToList(),
        PlayerGsnList = hand is { IsOver: false } h ? Enumerable.Range(0, SeatCount).Select(slot => HandGsn(h.SeatAt(slot))).ToList() : [-1, -1, -1],
        Roomboss = seats[PlayerSeat].Gsn,
        Moneyperpoint = stake,
        Nagarimulti = nagariCarry,
        Gukjinlocked = hand is { } g && g.Gukjin != GukjinRole.Undecided,
        Roomid = RoomId,
        Usechat = false,
        Gametype = eGAME_TYPE.GOSTOP,
        Labeltype = kind.Label,
        Labelname = "고스톱",
        Doubleupmulti = 1,
        Getmoneylimit = kind.WinLimit,
        Gamespeed = kind.Speed,
        Blockeatandrun = eBLOCKEATANDRUN.NONE,
        Roomminmoney = kind.MinMoney,
        Gamemode = eGAMEMODE.NORMAL,
    };

    private protected override thUserRaceData RaceData(int seat)
    {
        var h = hand!;
        var mine = h.ScoreOf(seat);
        var others = Enumerable.Range(0, SeatCount).Where(s => s != seat).Select(h.ScoreOf).ToList();
        int doublings = h.Shakes(seat) + h.Bombs(seat);
        long goMulti = MatgoScore.GoMultiplier(h.GoCount(seat), rules.Piles);
        return new thUserRaceData
        {
            Gsn = HandGsn(seat),
            Score = h.Score(seat),
            Go = h.GoCount(seat),
            Bbuck = h.Ppeoks(seat),
            Shake = doublings,
            // At risk of a bak: another seat scores in a kind this seat holds too little of.
            Bakcap = mine.Brights == 0 && others.Any(o => o.BrightPoints > 0),
            Bakpee = mine.PeeCount >= rules.PiBakMinPee && mine.PeeCount <= rules.PiBakMaxPee && others.Any(o => o.PeePoints > 0),
            Bakten = mine.Tens == 0 && others.Any(o => o.TenPoints > 0 && o.Tens >= rules.Piles.MeongBakWinnerTens),
            Display_multi = (int)Math.Min(int.MaxValue, doublings >= 31 ? int.MaxValue : goMulti << doublings),
        };
    }

    private void SendStartRequest()
    {
        waiting = Waiting.Start;
        waitingSeat = PlayerSeat;
        deadline = long.MaxValue;
        var player = seats[PlayerSeat];
        player.Locked = player.Auto = false;
        // The start waits until both guests' seats are taken; while both stand empty a practice hand is offered.
        if (player.Player is null || !(GuestsSeated || GuestSeatsEmpty)) return;
        offeredStart = GuestsSeated ? eSTART_TYPE.REAL : eSTART_TYPE.TRAINING;
        waitingSerial = Send(PlayerSeat, new SC_Request { Type = eSC_TYPE.ReqStart, Reqstart = new SC_ReqStart { Type = offeredStart, Gsn = player.Gsn } });
    }

    private protected override void StartHand()
    {
        // A practice hand leaves the table's first player to the next real hand.
        if (practice) Deal(PlayerSeat);
        else if (nextFirstSeat < 0) StartPick();
        else Deal(nextFirstSeat);
    }

    private protected override void FinishPick(int playerPick)
    {
        var cards = pickCards!;
        var free = Enumerable.Range(0, FirstPlayerPick.CardCount).ToList();
        var picks = new int[SeatCount];
        picks[PlayerSeat] = playerPick >= 0 ? playerPick : free[rng.Next(free.Count)];
        free.Remove(picks[PlayerSeat]);
        for (int s = 1; s < SeatCount; s++)
        {
            picks[s] = free[rng.Next(free.Count)];
            free.Remove(picks[s]);
        }
        TellPick(picks, Enumerable.Range(0, SeatCount).MaxBy(s => CardFacts.Month(cards[picks[s]])));
    }

    private protected override GostopHand DealHand(int firstSeat, out ulong seed)
    {
        var handOptions = new GostopHandOptions
        {
            FirstSeat = firstSeat,
            NagariCarry = nagariCarry,
            MoneyPerPoint = stake,
            SeatMoney = Enumerable.Range(0, SeatCount).Select(s => !practice ? DealMoney(s) : s != PlayerSeat ? PracticeMoney : MoneyOf(s)).ToList(),
            WinUpToOwnMoney = kind.WinLimit,
        };
        seed = rng.NextUInt64();
        return options.DealGostop?.Invoke(handOptions) ?? GostopHand.DealSeeded(rules, seed, handOptions);
    }

    private protected override byte DealtStart => (byte)(practice ? eSTART_TYPE.TRAINING : eSTART_TYPE.REAL);
    private protected override bool RecordsAtOpening(int seat) => seats[seat].Gsn >= 0;

    private protected override void SendRequest(PendingDecision d)
    {
        var h = hand!;
        var player = seats[PlayerSeat];
        if (d.Kind == DecisionKind.PlayCard)
        {
            waitingSerial = 0;
            if (player.Locked || (d.Seat == PlayerSeat && player.Auto)) return;
            int sent = Send(PlayerSeat, new SC_Request
            {
                Type = eSC_TYPE.ReqSelectCard,
                Reqselectcard = new SC_ReqSelectCard
                {
                    Gsn = HandGsn(d.Seat),
                    Hand_deck = d.Seat == PlayerSeat ? CardFacts.MonthCounts(h.Hand(d.Seat)) : new byte[12],
                    Sub_deck = CardFacts.MonthCounts(h.Floor),
                    Group_deck = CardFacts.MonthCounts(Enumerable.Range(0, SeatCount).SelectMany(h.Captured)),
                    Timeout = TurnSeconds,
                },
            });
            if (d.Seat == PlayerSeat) waitingSerial = sent;
            return;
        }
        // The go prompt's money is what stopping wins; the waiting player sees what it would lose.
        var ifStopped = d.Kind == DecisionKind.GoStop ? h.PaymentsIfStopped(d.Seat) : new long[SeatCount];
        var req = RoomRequests.General(d, HandGsn(d.Seat), TurnSeconds, ifStopped[d.Seat], h.ScoreOf(d.Seat), out var wait);
        long waitMoney = -ifStopped[PlayerSeat];
        if (d.Seat == PlayerSeat)
        {
            if (!player.Auto) waitingSerial = Send(PlayerSeat, new SC_Request { Type = eSC_TYPE.ReqGeneral, Reqgeneral = req });
            return;
        }
        if (wait is { } w && !player.Locked)
        {
            Send(PlayerSeat, new SC_Request
            {
                Type = eSC_TYPE.NotifyGeneral,
                Notifygeneral = new SC_NotifyGeneral { Gsn = HandGsn(d.Seat), Notify_enum = w, Money = waitMoney, Timeout = TurnSeconds },
            });
            waitNoticeSeat = PlayerSeat;
        }
    }
}
