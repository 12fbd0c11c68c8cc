using Matgo.LocalServer.Accounts;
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
    private protected override void FinishHand()
    {
        var outcome = hand!.Outcome!;
        if (practice)
        {
            FinishPractice();
            return;
        }
        BeginSettling(outcome);
        var money = new long[SeatCount];
        var payment = PaymentWithinHolding(outcome);
        long fee = 0;
        for (int s = 0; s < SeatCount; s++)
        {
            long change = payment[s];
            long cut = DealerFeeOf(change);
            if (s == outcome.Winner) fee = cut;
            money[s] = change - cut;
            seats[s].RoomMoney += money[s];
            if (seats[s].IsGuest) seats[s].RobotMoney = Math.Max(0, seats[s].RobotMoney + money[s] + missionMoney[s]);
        }
        handPaid = money;
        handMoney = [.. Enumerable.Range(0, SeatCount).Select(s => money[s] + missionMoney[s])];
        CarryToNextHand(outcome);

        var result = ResultOf(outcome, PlayerSeat);
        long points = outcome.Winner == PlayerSeat && outcome.Settlement is { } st ? st.Points : 0;
        var entry = new HandEntry(handMoney[PlayerSeat], result, points, outcome.Winner == PlayerSeat ? fee : 0);
        // Only the player holds an account; the kept hand is forgotten in the very transaction that stores its money.
        StoreHand([(PlayerSeat, entry)], (s, e) => e with
        {
            Stamp = MissionStampGrant(s),
            Extra = BothExtras.Of(WithKeptHandSettled(AfterHandExtra(s, points, result, e.MoneyChange)), ReachSettled()),
        }, () => ForgetKeptHand(settledWithIt: true));
    }

    private protected override void SendResult()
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
        var account = settledAccounts[seat];
        var r = new thResultData
        {
            Gsn = HandGsn(seat),
            // A practice hand tells what it would have moved; nothing was.
            Resultmoney = Math.Abs(practice ? outcome.MoneyChange[seat] : handPaid[seat]),
            Level = account?.Level ?? seats[seat].Guest?.Level ?? 1,
            Exp = account?.Exp ?? 0,
            Exp_percent = account is null ? 0 : RoomLevels.Percent(account.Exp),
            Levelup = settledLevelUp[seat],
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
