using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.GameRoom.Rules;

namespace Matgo.LocalServer.GameRoom;

/// <summary>
/// A hand's end as every room settles it: each loser pays within what it still holds, the winner gains
/// exactly what is paid less the dealer's fee, every account's change goes through the accounts in one
/// write with its result row (two accounts at a table in one change, both sides or neither), and the
/// result is told only once every write of the hand is stored: a busy database delays it, never loses it.
/// </summary>
public abstract partial class RoomCore<THand, TOutcome>
{
    // What each account's stored write answered, for the result lines.
    private protected RoomAccount?[] settledAccounts = [];
    private protected bool[] settledLevelUp = [];
    // The hand's writes not yet stored; while the settlement still queues them the result waits for it.
    private protected int unsettled;
    private bool settlingNow;

    /// <summary>The hand is over: its mission ends, the kept seat is free and the room waits for the writes.</summary>
    private protected void BeginSettling(TOutcome outcome)
    {
        MissionEnd(outcome.Winner);
        if (Outcomes.Count >= OutcomesKept) Outcomes.RemoveAt(0);
        Outcomes.Add(outcome);
        HandCounted(outcome);
        // A seat kept for a lost connection is free once its hand is settled.
        seats[PlayerSeat].Dropped = false;
        waiting = Waiting.Settling;
        waitingSeat = PlayerSeat;
        deadline = long.MaxValue;
        settledAccounts = new RoomAccount?[seats.Length];
        settledLevelUp = new bool[seats.Length];
    }

    /// <summary>
    /// Each loser's payment as the rules counted it (within its money at the deal), cut to what it still
    /// holds once the mission paid; the winner gains exactly what is paid.
    /// </summary>
    private protected long[] PaymentWithinHolding(TOutcome outcome)
    {
        var paid = outcome.MoneyChange.ToArray();
        if (outcome.Winner < 0) return paid;
        long won = 0;
        for (int s = 0; s < paid.Length; s++)
        {
            if (s == outcome.Winner) continue;
            paid[s] = -Math.Min(Math.Max(0, -paid[s]), Holding(s));
            won -= paid[s];
        }
        paid[outcome.Winner] = won;
        return paid;
    }

    /// <summary>The fee of a gain, rounded down; a loss or a draw pays none.</summary>
    private protected long DealerFeeOf(long change) => change > 0 && kind.DealerFee > 0 ? (long)((Int128)change * kind.DealerFee / 10_000) : 0;

    private protected static HandResultKind ResultOf(TOutcome outcome, int seat) =>
        outcome.Winner < 0 ? HandResultKind.Draw : outcome.Winner == seat ? HandResultKind.Win : HandResultKind.Loss;

    /// <summary>A nagari carries its multiplier and its first seat to the next hand; a win gives the winner the lead.</summary>
    private protected void CarryToNextHand(TOutcome outcome)
    {
        if (outcome.Kind == MatgoEndKind.Nagari)
        {
            nagariCarry = outcome.NextNagariCarry;
            nextFirstSeat = hand!.FirstSeat;
        }
        else
        {
            nagariCarry = 1;
            nextFirstSeat = outcome.Winner;
        }
    }

    /// <summary>
    /// Stores each owed account's row, with what <paramref name="complete"/> adds to it; <paramref name="queued"/>
    /// runs once they are queued, in the writer's order after them. The result goes out once all are stored.
    /// </summary>
    private protected void StoreHand(IReadOnlyList<(int Seat, HandEntry Entry)> owed, Func<int, HandEntry, HandEntry> complete, Action? queued = null)
    {
        unsettled = owed.Count;
        settlingNow = true;
        int handNumber = handsPlayed;
        var settling = new List<(long, HandEntry, Action<SettledHand>)>(owed.Count);
        foreach (var (s, entry) in owed)
        {
            int before = options.Accounts.Load(seats[s].Gsn).Level;
            int seat = s;
            settling.Add((seats[s].Gsn, complete(s, entry), a => OnSettled(handNumber, seat, a, before)));
        }
        // Two accounts at the table (a friend room) are settled in one change: both sides or neither.
        if (settling.Count == 1) options.Accounts.Settle(settling[0].Item1, settling[0].Item2, settling[0].Item3);
        else if (settling.Count > 1) options.Accounts.SettleTogether(settling);
        queued?.Invoke();
        settlingNow = false;
        if (unsettled == 0) SendResult();
    }

    // The accounts' answer: on a pool thread for a database, at once from inside the settlement for memory.
    // Nothing may escape it: on a pool thread an exception would end the process.
    private void OnSettled(int handNumber, int seat, SettledHand settled, int levelBefore)
    {
        var account = settled.Account;
        CountSettled(handNumber, () =>
        {
            settledAccounts[seat] = account;
            settledLevelUp[seat] = account.Level > levelBefore;
            Settled(seat, settled);
        });
    }

    /// <summary>
    /// One of the hand's writes is stored: once the last is, the result goes out and the seats it sent
    /// away leave. Runs on the accounts' thread, so nothing may escape it.
    /// </summary>
    private protected void CountSettled(int handNumber, Action? whileLocked = null)
    {
        try
        {
            lock (gate)
            {
                if (handNumber != handsPlayed || waiting != Waiting.Settling) return;
                whileLocked?.Invoke();
                if (--unsettled > 0 || settlingNow) return;
                SendResult();
            }
            RemoveLeavers();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log($"failed to tell the result of hand {handNumber}: {e}");
        }
    }

    /// <summary>What the seat can still pay in the hand under way.</summary>
    private protected abstract long Holding(int seat);
    /// <summary>The hand's outcome is counted (the room's own tallies).</summary>
    private protected virtual void HandCounted(TOutcome outcome) { }
    /// <summary>An account's write of the hand is stored (under the lock).</summary>
    private protected virtual void Settled(int seat, SettledHand settled) { }
    private protected abstract void SendResult();
}
