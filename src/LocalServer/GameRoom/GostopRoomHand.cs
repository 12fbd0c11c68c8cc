/*
 * Turns the room's state and the hand's engine into messages for the player's table. Control runs
 * from Enter to SendStartRequest, then StartHand, perhaps the first-player pick, Deal and Drive.
 * Drive asks for each pending decision, has robot-controlled seats answer at once through Apply,
 * and returns when a person must answer; once no decision is left it calls FinishHand. The fields
 * waiting, waitingSeat, waitingSerial and deadline describe what the room waits for, so each step
 * sets them to match. Apply is where an answer changes the hand, and the view must follow it event
 * by event.
 */
using Matgo.LocalServer.GameRoom.Rules;
using Matgo.RoomProtocol;

namespace Matgo.LocalServer.GameRoom;

/// <summary>A Go-Stop room's messages: entry, the start, the pick, the deal, each decision, the result.</summary>
public sealed partial class GostopRoom
{
    /// <summary>
    /// Masking keeps the low 31 bits, so the value is never negative; it wraps to 0 after 2^31 ms,
    /// about 24.8 days, and is no basis for comparing distant times.
    /// </summary>
    private int Time => (int)(options.Clock.NowMilliseconds & int.MaxValue);

    // Only the player's seat has a table; the guests' messages are numbered all the same.
    private int Send(int seat, SC_Request m)
    {
        // The number and time are set before the seat check and the recorder, so a guest's message
        // uses up a serial too, and a recording holds the numbers the table saw. Recording goes on
        // when no player is connected.
        m.Serial = ++serial;
        m.Time = Time;
        if (seat != PlayerSeat) return m.Serial;
        recorder?.Server(m, options.Clock.NowMilliseconds);
        seats[seat].Player?.SendRoomMessage(RoomCodec.Encode(m));
        return m.Serial;
    }

    private long MoneyOf(int seat) => seats[seat].IsGuest ? seats[seat].GuestMoney : options.Accounts.Load(seats[seat].Gsn).Money;

    /// <summary>
    /// Turns a fixed seat into its place in the hand's play order. Before the first hand there is
    /// no order, so the seat stands for itself; afterwards the last hand's order applies until the
    /// next deal.
    /// </summary>
    private int SlotOf(int seat) => hand is { } h ? h.SlotOf(seat) : seat;

    /// <summary>
    /// The play order is listed while a hand is running; before and after it all three places are
    /// -1. Send this after hand is replaced, or the table gets the old order.
    /// </summary>
    private thRoomData RoomData() => new()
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

    /// <summary>
    /// A seat with a guest profile is described from that profile, any other from the account of
    /// its Gsn. An empty guest seat has neither (Gsn -1, no profile), so callers check Gsn before
    /// asking for a guest seat.
    /// </summary>
    private thUserData UserData(int seat)
    {
        var s = seats[seat];
        var data = new thUserData
        {
            Gsn = s.Gsn, Nickname = s.Nickname, Nicknamefull = s.Nickname, Money = MoneyOf(seat), Room_money = s.RoomMoney, SeatNo = seat,
        };
        if (s.Guest is { } guest)
        {
            data.Level = guest.Level;
            data.Voicetype = guest.Voice;
            data.Effect_list = guest.Effects.Select(e => new thEffect { Code = e }).ToList();
        }
        else
        {
            data.Level = options.Accounts.Load(s.Gsn).Level;
            data.Voicetype = s.Voice;
            data.Effect_list = options.Accounts.EffectsOf(s.Gsn).Select(e => new thEffect { Code = e.Code, End_date = e.EndDate }).ToList();
            AddMarbleCount(data);
        }
        return data;
    }

    // A seat's entry carries its picture address, so the table shows the profile as the player sits
    // down; the room keeps no pictures, so it is the default one.
    private thUserData EntryData(int seat)
    {
        var data = UserData(seat);
        data.Url = "";
        return data;
    }

    /// <summary>
    /// Needs a dealt hand. The bak flags compare this seat's captures with the scores of the other
    /// two as they stand now, so they can change with another seat's capture. Both pee bounds are
    /// inclusive: a seat below the minimum is not flagged.
    /// </summary>
    private thUserRaceData RaceData(int seat)
    {
        var h = hand!;
        var mine = h.ScoreOf(seat);
        var others = Enumerable.Range(0, SeatCount).Where(s => s != seat).Select(h.ScoreOf).ToList();
        // Each shake and each bomb doubles once, as a shift: a go multiplier of 2 with one shake
        // and one bomb shows 2 << 2 = 8. From 31 doublings on the shift is skipped and
        // int.MaxValue shown, since the field is an int.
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

    /// <summary>
    /// The room comes first, then the player, then the guests in seat order. Empty seats are
    /// skipped, and Maxuser marks the entry of the last seat.
    /// </summary>
    private void SendEntry(bool newUser)
    {
        Send(PlayerSeat, new SC_Request { Type = eSC_TYPE.NotifyRoomInfo, Notifyroominfo = new SC_NotifyRoomInfo { Roomdata = RoomData() } });
        Send(PlayerSeat, new SC_Request { Type = eSC_TYPE.UserInfo, Userinfo = new SC_UserInfo { Userdata = EntryData(PlayerSeat), Newuser = newUser } });
        for (int s = 1; s < SeatCount; s++)
            if (seats[s].Gsn >= 0)
                Send(PlayerSeat, new SC_Request { Type = eSC_TYPE.UserInfo, Userinfo = new SC_UserInfo { Userdata = EntryData(s), Newuser = false, Maxuser = s == SeatCount - 1 } });
        Send(PlayerSeat, new SC_Request { Type = eSC_TYPE.SilentMode, Silentmode = new SC_SilentMode { Issilentmode = false } });
    }

    /// <summary>
    /// Setting entered also lets PumpGuests fill empty seats, which it refuses to do before. A
    /// returning player gets the table rebuilt instead of a start request, as a hand may be under
    /// way.
    /// </summary>
    private void Enter()
    {
        entered = true;
        entryDeadline = long.MaxValue;
        SendEntry(newUser: !returning);
        if (returning) SendRebuild();
        else if (waiting is Waiting.Nothing or Waiting.Start) SendStartRequest();
    }

    /// <summary>
    /// The waiting state is set even when nothing is sent, because PumpGuests seats guests in that
    /// state and then calls this again. With one guest seated and one seat empty the method stops
    /// at the check, so no start is offered until the other arrives. There is no deadline on the
    /// start.
    /// </summary>
    private void SendStartRequest()
    {
        waiting = Waiting.Start;
        waitingSeat = PlayerSeat;
        deadline = long.MaxValue;
        var player = seats[PlayerSeat];
        player.Locked = player.Auto = false;
        // The start waits until both guests' seats are taken; while both stand empty a practice hand is offered.
        if (player.Player is null || !(GuestsSeated || GuestSeatsEmpty)) return;
        // Kept in a field so that the kind of start offered is still known when the answer comes,
        // even if guests' seats have changed by then.
        offeredStart = GuestsSeated ? eSTART_TYPE.REAL : eSTART_TYPE.TRAINING;
        waitingSerial = Send(PlayerSeat, new SC_Request { Type = eSC_TYPE.ReqStart, Reqstart = new SC_ReqStart { Type = offeredStart, Gsn = player.Gsn } });
    }

    /// <summary>
    /// A negative nextFirstSeat means no leader is known, as after NextRound has seen a guest
    /// leave, and brings the pick back.
    /// </summary>
    private void StartHand()
    {
        // A practice hand leaves the table's first player to the next real hand.
        if (practice) Deal(PlayerSeat);
        else if (nextFirstSeat < 0) StartPick();
        else Deal(nextFirstSeat);
    }

    // The room's first hand: five cards of five months; the highest month picked leads.
    private void StartPick()
    {
        pickCards = FirstPlayerPick.Deal(rng.NextUInt64());
        waiting = Waiting.Pick;
        waitingSeat = PlayerSeat;
        waitingSerial = Send(PlayerSeat, new SC_Request { Type = eSC_TYPE.SunGame, Sungame = new SC_SunGame { Command = eSUNGAME_COMMAND.READY } });
        // -1 stands for no choice and makes FinishPick draw a card at random. A robot-controlled
        // seat gets no deadline, as the pick ends within this call.
        if (seats[PlayerSeat].RobotControlled) FinishPick(-1);
        else deadline = options.Clock.NowMilliseconds + options.PickTimeoutMs;
    }

    /// <summary>
    /// The player's card is taken out of the free list first and each guest draws from what
    /// remains, so no two seats hold the same card. A negative pick is replaced by a random one;
    /// any other must already be a valid index into the cards, as it is used unchecked.
    /// </summary>
    private void FinishPick(int playerPick)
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
        var list = cards.Select(c => (short)c.id).ToList();
        for (int s = 0; s < SeatCount; s++)
            Send(PlayerSeat, new SC_Request { Type = eSC_TYPE.SunGame, Sungame = new SC_SunGame { Command = eSUNGAME_COMMAND.UPDATE, Gsn = seats[s].Gsn, Index = picks[s], CardList = list } });
        // The highest month wins: with months 3, 9 and 5 for seats 0, 1 and 2, seat 1 leads.
        int winner = Enumerable.Range(0, SeatCount).MaxBy(s => CardFacts.Month(cards[picks[s]]));
        Send(PlayerSeat, new SC_Request { Type = eSC_TYPE.SunGame, Sungame = new SC_SunGame { Command = eSUNGAME_COMMAND.RESULT, WinGsn = seats[winner].Gsn, CardList = list } });
        deadline = long.MaxValue;
        Deal(winner);
    }

    private void Deal(int firstSeat)
    {
        // In a practice hand the two other seats play with PracticeMoney and the player with its
        // own money; in a real hand DealMoney decides for each seat.
        var handOptions = new GostopHandOptions
        {
            FirstSeat = firstSeat,
            NagariCarry = nagariCarry,
            MoneyPerPoint = stake,
            SeatMoney = Enumerable.Range(0, SeatCount).Select(s => !practice ? DealMoney(s) : s != PlayerSeat ? PracticeMoney : MoneyOf(s)).ToList(),
            WinUpToOwnMoney = kind.WinLimit,
        };
        // Drawn even when DealGostop supplies the hand, so later draws from rng do not depend on
        // that option. The mission and the kept hand use the same seed.
        ulong seed = rng.NextUInt64();
        var h = options.DealGostop?.Invoke(handOptions) ?? GostopHand.DealSeeded(rules, seed, handOptions);
        hand = h;
        view = new MatgoTableView(h, (byte)(practice ? eSTART_TYPE.TRAINING : eSTART_TYPE.REAL));
        foreach (var seat in seats) seat.TimeoutsInRow = 0;
        handsPlayed++;
        // The new recorder must be in place before the sends below, which write to it. The opening
        // messages go to it directly and do not reach the player's table or use up serials.
        if (options.RecordDirectory is { } dir) recorder = new HandRecorder(dir, RoomId, handsPlayed, options.Clock.NowMilliseconds, options.RecordRun);
        recorder?.Server(new SC_Request { Type = eSC_TYPE.NotifyRoomInfo, Notifyroominfo = new SC_NotifyRoomInfo { Roomdata = RoomData() } }, options.Clock.NowMilliseconds);
        for (int s = 0; s < SeatCount; s++)
            if (seats[s].Gsn >= 0)
                recorder?.Server(new SC_Request { Type = eSC_TYPE.UserInfo, Userinfo = new SC_UserInfo { Userdata = EntryData(s) } }, options.Clock.NowMilliseconds);
        // A recording starts from the room as it stands, silent mode off, so it replays on its own.
        recorder?.Server(new SC_Request { Type = eSC_TYPE.SilentMode, Silentmode = new SC_SilentMode { Issilentmode = false } }, options.Clock.NowMilliseconds);
        Send(PlayerSeat, new SC_Request { Type = eSC_TYPE.CleanUp, Cleanup = new SC_CleanUp() });
        Send(PlayerSeat, new SC_Request { Type = eSC_TYPE.ExitAllow, Exitallow = new SC_ExitAllow { Free = false } });
        Send(PlayerSeat, new SC_Request { Type = eSC_TYPE.NotifyRoomInfo, Notifyroominfo = new SC_NotifyRoomInfo { Roomdata = RoomData() } });
        SendRaceData();
        Send(PlayerSeat, Stream(view.DealStream(PlayerSeat)));
        StartMission(seed);
        // The deal is kept before Drive, because Drive may apply robot moves at once and Apply
        // passes each one to KeepMove.
        KeepDeal(seed);
        Drive();
    }

    private static SC_Request Stream(byte[] data) => new() { Type = eSC_TYPE.RaceStream, Racestream = new SC_RaceStream { Data = data } };

    private void SendRaceData()
    {
        for (int s = 0; s < SeatCount; s++)
            Send(PlayerSeat, new SC_Request { Type = eSC_TYPE.RaceData, Racedata = new SC_RaceData { Racedata = RaceData(s) } });
    }

    /// <summary>Asks for the pending decision, letting robots answer at once, until the player must answer or the hand ends.</summary>
    private void Drive()
    {
        // The request goes out for robots' turns too, so the table can follow whose turn it is.
        // Each pass must apply an answer, or the same decision would come round again; RobotAnswer
        // falls back to the default for that reason.
        var h = hand!;
        while (!h.IsOver && h.Pending is { } d)
        {
            SendRequest(d);
            if (seats[d.Seat].RobotControlled)
            {
                RobotAnswer(d.Seat);
                continue;
            }
            waiting = Waiting.Decision;
            waitingSeat = d.Seat;
            deadline = options.Clock.NowMilliseconds + DecisionTimeoutMs;
            return;
        }
        FinishHand();
    }

    private void RobotAnswer(int seat)
    {
        var answer = seats[seat].Robot.Decide(hand!);
        // The hand knows fillers by one common value, while the table shows particular cards, so
        // the view supplies which one is played: the last in the seat's list.
        byte? filler = answer.Kind == DecisionKind.PlayCard && answer.Card == CardFacts.Filler && view!.Fillers(seat).Count > 0 ? view.Fillers(seat)[^1] : null;
        if (!Apply(answer, filler)) Apply(hand!.Pending!.Default, null);
    }

    private void SendRequest(PendingDecision d)
    {
        var h = hand!;
        var player = seats[PlayerSeat];
        if (d.Kind == DecisionKind.PlayCard)
        {
            // Cleared first so that no earlier request's serial stays valid for this turn; it is
            // set again below when the player itself is asked.
            waitingSerial = 0;
            if (player.Locked || (d.Seat == PlayerSeat && player.Auto)) return;
            // A guest's turn sends twelve zeros in place of its month counts, so its hand is not
            // shown to the player.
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
        // Payments are signed per seat, a loss being negative: an entry of -1500 for the player is
        // shown as 1500. For decisions other than go or stop it is 0.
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
            // Tells Apply to erase the notice once the decision is made.
            waitSent[PlayerSeat] = true;
        }
    }

    /// <summary>
    /// A refused answer is logged and returns false before anything is kept or sent, and the caller
    /// then has to supply another. On success the move is kept, the wait ended, and the table told.
    /// </summary>
    private bool Apply(MatgoAnswer answer, byte? playedFiller)
    {
        var h = hand!;
        var v = view!;
        var result = h.Answer(answer);
        if (!result.Ok)
        {
            Log($"the hand refused an answer of seat {answer.Seat}: {result.Message}");
            return false;
        }
        KeepMove(answer, playedFiller);
        waiting = Waiting.Nothing;
        deadline = long.MaxValue;
        if (waitSent[PlayerSeat])
        {
            Send(PlayerSeat, new SC_Request { Type = eSC_TYPE.NotifyGeneral, Notifygeneral = new SC_NotifyGeneral { Notify_enum = eNOTIFY_GENERAL_TYPE.ERASE } });
            waitSent[PlayerSeat] = false;
        }
        var events = result.Events;
        foreach (var shaken in events.OfType<Shaken>())
        {
            // The message has four card places, so missing ones are filled with the card back:
            // three shaken cards give three ids and one back.
            var ids = shaken.Cards.Select(c => (short)c.id).Concat(Enumerable.Repeat((short)tHWATU_ID.BACK.id, 4)).Take(4).ToArray();
            Send(PlayerSeat, new SC_Request
            {
                Type = eSC_TYPE.NotifyShaked,
                Notifyshaked = new SC_NotifyShaked { Gsn = HandGsn(shaken.Seat), Hwatu_id_1 = ids[0], Hwatu_id_2 = ids[1], Hwatu_id_3 = ids[2], Hwatu_id_4 = ids[3] },
            });
        }
        // The stream is built while the view still shows the table before this move, and Commit
        // then brings the view up to date. In the other order the step would be described from a
        // table that already contains it.
        var stream = v.StepStream(events, PlayerSeat, playedFiller, MissionBeats(events));
        v.Commit(events, playedFiller);
        if (stream.Length > 0) Send(PlayerSeat, Stream(stream));
        // Sent after the stream, and just for events that can alter the scores, counts or
        // multiplier shown.
        if (events.Any(e => e is ScoreChanged or Ppeok or Shaken or Bombed or GoCalled)) SendRaceData();
        foreach (var go in events.OfType<GoCalled>())
            Send(PlayerSeat, new SC_Request { Type = eSC_TYPE.NotifyGo, Notifygo = new SC_NotifyGo { Gsn = HandGsn(go.Seat), Count = go.GoCount } });
        MissionStep(events);
        GuestEmoticonStep(events);
        return true;
    }
}
