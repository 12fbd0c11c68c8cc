using Matgo.LocalServer.GameRoom.Rules;
using Matgo.RoomProtocol;

namespace Matgo.LocalServer.GameRoom;

/// <summary>
/// A Go-Stop hand's end: the guests' money kept by the room, the player's stored in one write with its
/// result row, and the result of the three seats told only once that write is stored.
/// </summary>
public sealed partial class GostopRoom
{
    // The hand's own payment less the fee, without the mission: what each result line tells.
    private long[] handPaid = new long[SeatCount];
    private RoomAccount? settledAccount;
    private bool settledLevelUp;

    private protected override void FinishHand()
    {
        var h = hand!;
        var outcome = h.Outcome!;
        if (practice)
        {
            FinishPractice();
            return;
        }
        MissionEnd(outcome.Winner);
        if (Outcomes.Count >= OutcomesKept) Outcomes.RemoveAt(0);
        Outcomes.Add(outcome);
        seats[PlayerSeat].Dropped = false;
        waiting = Waiting.Settling;
        waitingSeat = PlayerSeat;
        deadline = long.MaxValue;
        var money = new long[SeatCount];
        var payment = PaymentWithinHolding(outcome);
        long fee = 0;
        for (int s = 0; s < SeatCount; s++)
        {
            long change = payment[s];
            long cut = change > 0 && kind.DealerFee > 0 ? (long)((Int128)change * kind.DealerFee / 10_000) : 0;
            if (s == outcome.Winner) fee = cut;
            money[s] = change - cut;
            seats[s].RoomMoney += money[s];
            if (seats[s].IsGuest) seats[s].RobotMoney = Math.Max(0, seats[s].RobotMoney + money[s] + missionMoney[s]);
        }
        handPaid = money;
        handMoney = [.. Enumerable.Range(0, SeatCount).Select(s => money[s] + missionMoney[s])];
        nextFirstSeat = outcome.Kind == MatgoEndKind.Nagari ? h.FirstSeat : outcome.Winner;
        nagariCarry = outcome.Kind == MatgoEndKind.Nagari ? outcome.NextNagariCarry : 1;

        var player = seats[PlayerSeat];
        var result = outcome.Winner < 0 ? HandResultKind.Draw : outcome.Winner == PlayerSeat ? HandResultKind.Win : HandResultKind.Loss;
        // The kept hand is forgotten in the very transaction that stores the player's money.
        long points = outcome.Winner == PlayerSeat && outcome.Settlement is { } st ? st.Points : 0;
        var entry = new HandEntry(handMoney[PlayerSeat], result, points, outcome.Winner == PlayerSeat ? fee : 0) { Stamp = MissionStampGrant(PlayerSeat) };
        entry = entry with { Extra = BothExtras.Of(BothExtras.Of(AfterHandExtra(PlayerSeat, points, result, entry.MoneyChange), KeptHandSettled()), ReachSettled()) };
        int handNumber = handsPlayed;
        int before = options.Accounts.Load(player.Gsn).Level;
        // The result is told once the account has stored it: at once for memory (still under the lock,
        // whose holder removes leavers), on the writer's thread for a database.
        options.Accounts.Settle(player.Gsn, entry, settled =>
        {
            try
            {
                bool nested = Monitor.IsEntered(gate);
                lock (gate)
                {
                    if (handNumber != handsPlayed || waiting != Waiting.Settling) return;
                    settledAccount = settled.Account;
                    settledLevelUp = settled.Account.Level > before;
                    SendResult();
                }
                if (!nested) RemoveLeavers();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log($"failed to tell the result of hand {handNumber}: {e}");
            }
        });
    }

    /// <summary>
    /// Each loser's payment as the rules counted it (within its money at the deal), cut to what it still
    /// holds once the mission paid; the winner gains exactly what is paid.
    /// </summary>
    private long[] PaymentWithinHolding(GostopOutcome outcome)
    {
        var paid = outcome.MoneyChange.ToArray();
        if (outcome.Winner < 0) return paid;
        long won = 0;
        for (int s = 0; s < SeatCount; s++)
        {
            if (s == outcome.Winner) continue;
            paid[s] = -Math.Min(Math.Max(0, -paid[s]), Holding(s));
            won -= paid[s];
        }
        paid[outcome.Winner] = won;
        return paid;
    }

    private void SendResult()
    {
        var h = hand!;
        var outcome = h.Outcome!;
        waiting = Waiting.Result;
        Send(PlayerSeat, new SC_Request { Type = eSC_TYPE.ExitAllow, Exitallow = new SC_ExitAllow { Free = true } });
        var results = Enumerable.Range(0, SeatCount).Select(s => Result(s, outcome)).ToArray();
        var playerRecord = UserData(PlayerSeat);
        if (!practice)
        {
            AddAfterHand(PlayerSeat, results[PlayerSeat]);
            AddAfterHand(PlayerSeat, playerRecord);
        }
        resultKickOut = results[PlayerSeat].Kickout;
        waitingSerial = Send(PlayerSeat, new SC_Request
        {
            Type = eSC_TYPE.ReqResult,
            Reqresult = new SC_ReqResult
            {
                WinnerGsn = outcome.Winner >= 0 ? HandGsn(outcome.Winner) : -1,
                ResultType = outcome.Kind switch
                {
                    MatgoEndKind.Nagari => eGAME_RESULT.NAGARI,
                    MatgoEndKind.Chongtong => eGAME_RESULT.CHONGTONG,
                    MatgoEndKind.ThreePpeoks => eGAME_RESULT.BBUCK3,
                    _ => eGAME_RESULT.NORMAL,
                },
                SunResult = results[h.SeatAt(0)],
                SunnextResult = results[h.SeatAt(1)],
                SunotherResult = results[h.SeatAt(2)],
            },
        });
        for (int s = 0; s < SeatCount; s++)
            if (!practice || s == PlayerSeat)
                Send(PlayerSeat, new SC_Request { Type = eSC_TYPE.UserInfo, Userinfo = new SC_UserInfo { Userdata = s == PlayerSeat ? playerRecord : UserData(s) } });
        if (!practice) SendAfterHandNotices();
        FinishRecording();
        MaybeGuestEmoticon();
        if (seats[PlayerSeat].Player is null) waiting = Waiting.Nothing;
        else if (seats[PlayerSeat].ReserveExit)
        {
            Log($"player {seats[PlayerSeat].Gsn} reserved the exit and leaves at the result");
            waiting = Waiting.Nothing;
            toRemove.Add(seats[PlayerSeat].Player!);
        }
        else deadline = options.Clock.NowMilliseconds + ResultWaitMs;
    }

    private thResultData Result(int seat, GostopOutcome outcome)
    {
        var h = hand!;
        var st = outcome.Settlement;
        bool winner = outcome.Winner == seat;
        var account = seat == PlayerSeat ? settledAccount : null;
        var r = new thResultData
        {
            Gsn = HandGsn(seat),
            // A practice hand tells what it would have moved; nothing was.
            Resultmoney = Math.Abs(practice ? outcome.MoneyChange[seat] : handPaid[seat]),
            Level = account?.Level ?? seats[seat].Guest?.Level ?? 1,
            Exp = account?.Exp ?? 0,
            Exp_percent = account is null ? 0 : RoomLevels.Percent(account.Exp),
            Levelup = seat == PlayerSeat && settledLevelUp,
            Score = winner && st is not null ? (int)Math.Min(int.MaxValue, st.BasePoints) : h.Score(seat),
            Multi = winner && st is not null ? (int)Math.Min(int.MaxValue, st.Multiplier) : 1,
            D_nagari = Math.Max(1, h.Options.NagariCarry),
        };
        if (winner && st is not null)
        {
            // An instant win has no card score to show, but its gain paid the fee as any other.
            if (st.WinnerScore is { } w) RoomRequests.ScoreParts(r, w, rules.Piles, st.GoCount, st.GoMultiplier, st.ShakeMultiplier);
            r.Dealerpee = kind.DealerFee;
            r.Biggame = st.Points >= rules.Piles.BigGamePoints;
        }
        if (!winner && st?.Lines.FirstOrDefault(l => l.Seat == seat) is { } line)
        {
            // Each loser's own baks; go-bak (and paying alone, dokbak) on the seat that pays for both.
            r.D_bak_cap = line.GwangBak;
            r.D_bak_pee = line.PiBak;
            r.D_bak_ten = line.MeongBak;
            r.D_bak_go = r.D_bak_dok = st.GoBakSeat == seat;
            r.Multi = (int)Math.Min(int.MaxValue, line.Multiplier);
            r.All_in = !practice && MoneyOf(seat) == 0;
        }
        if (seat == PlayerSeat)
        {
            long roomMin = kind.MinMoney;
            r.Minmoney = roomMin > 0 && MoneyOf(seat) < roomMin;
            r.Kickout = r.Minmoney || r.All_in || seats[seat].ReserveExit;
        }
        return r;
    }

    /// <summary>Rebuilds the player's table: room, seats, every card where it lies, the request it owes.</summary>
    private protected override void SendRebuild(int seat)
    {
        SendEntry(PlayerSeat, newUser: false);
        if (hand is not { IsOver: false } h)
        {
            if (waiting == Waiting.Start) SendStartRequest();
            return;
        }
        SendRaceData();
        Send(PlayerSeat, Stream(view!.RebuildStream(PlayerSeat)));
        SendMissionRebuild();
        if (h.Pending is { } d && waiting == Waiting.Decision) SendRequest(d);
    }
}
