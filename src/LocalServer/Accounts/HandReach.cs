using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.Accounts;

public partial interface IRoomAccounts
{
    /// <summary>
    /// Fixes what the account may lose in the hand <paramref name="roomId"/> deals now: its money as it
    /// stands (never more than <paramref name="atMost"/>). Until the hand is settled (or let go) no other
    /// change may take the account's money below it. Returns the reach, the money the hand counts with.
    /// </summary>
    long HoldReach(long gsn, long roomId, long atMost = long.MaxValue) => Math.Min(atMost, Load(gsn).Money);

    /// <summary>The write that lets the hand's hold go in its settlement's own transaction; null when the accounts store none.</summary>
    ISettlementExtra? ReachSettled(long gsn, long roomId) => null;

    /// <summary>Lets the hand's hold go without a settlement (a hand that owed the account nothing).</summary>
    void ReleaseReach(long gsn, long roomId)
    {
    }
}

/// <summary>Why the money layer refused a change; nothing of the change is stored.</summary>
public sealed class MoneyRefusedException(long gsn, string code, string message) : Exception(message)
{
    /// <summary>The money is at stake in a running hand: only what lies above the hand's reach may leave.</summary>
    public const string InHand = "ERR_MONEY_IN_HAND";

    /// <summary>The change would take the money below zero: a fault of whoever asked for it.</summary>
    public const string BelowZero = "ERR_MONEY_BELOW_ZERO";

    public long Gsn { get; } = gsn;
    public string Code { get; } = code;

    public static MoneyRefusedException Below(long gsn, long money, long change) =>
        new(gsn, BelowZero, $"fault: a change of {change} would take the money of account {gsn} from {money} below zero; refused");
}

/// <summary>
/// The reaches of the running hands, by account and room: what each hand may still take. A change that
/// lowers an account's money (other than a hand's own settlement) is refused when it would leave less than
/// the sum of them. A lowered money written but not yet committed counts at once, so a hand dealt meanwhile
/// reaches no further than what will be there.
/// </summary>
public sealed class HandReaches
{
    private readonly object gate = new();
    private readonly Dictionary<long, Dictionary<long, long>> held = new();
    private readonly Dictionary<long, RoomAccount> lowering = new();

    /// <summary>Holds <paramref name="money"/> (read under this lock) for the room's hand, less what an uncommitted change lowered.</summary>
    public long Hold(long gsn, long roomId, Func<long> money, long atMost)
    {
        lock (gate)
        {
            long reach = Math.Max(0, Math.Min(atMost, money()));
            if (lowering.TryGetValue(gsn, out var pending)) reach = Math.Min(reach, pending.Money);
            if (!held.TryGetValue(gsn, out var rooms)) held[gsn] = rooms = new();
            rooms[roomId] = reach;
            return reach;
        }
    }

    public void Release(long gsn, long roomId)
    {
        lock (gate)
            if (held.TryGetValue(gsn, out var rooms) && rooms.Remove(roomId) && rooms.Count == 0) held.Remove(gsn);
    }

    /// <summary>Lets every hand of the account go (accounts that settle one table at a time).</summary>
    public void ReleaseAll(long gsn)
    {
        lock (gate) held.Remove(gsn);
    }

    /// <summary>What the account's running hands may take together.</summary>
    public long Held(long gsn)
    {
        lock (gate) return HeldLocked(gsn);
    }

    private long HeldLocked(long gsn)
    {
        if (!held.TryGetValue(gsn, out var rooms)) return 0;
        long sum = 0;
        foreach (var r in rooms.Values) sum = r > long.MaxValue - sum ? long.MaxValue : sum + r;
        return sum;
    }

    /// <summary>
    /// Refuses a change from <paramref name="before"/> to <paramref name="after"/> that takes money a running
    /// hand may reach (a hand's own settlement is bounded by its reach and passes); a lowering that passes
    /// counts for the next deal until <see cref="Committed"/>.
    /// </summary>
    public void Check(MoneyChange change, RoomAccount before, RoomAccount after)
    {
        if (after.Money >= before.Money) return;
        lock (gate)
        {
            if (change is not MoneyChange.Hand && after.Money < HeldLocked(change.Gsn))
                throw new MoneyRefusedException(change.Gsn, MoneyRefusedException.InHand,
                    $"account {change.Gsn} plays a hand that may take {HeldLocked(change.Gsn)} of its {before.Money}; a change of {after.Money - before.Money} is refused");
            lowering[change.Gsn] = after;
        }
    }

    /// <summary>The change is committed: <paramref name="keep"/> makes it the kept standing, and its lowering no longer waits.</summary>
    public void Committed(RoomAccount after, Action keep)
    {
        lock (gate)
        {
            keep();
            if (lowering.TryGetValue(after.Gsn, out var pending) && ReferenceEquals(pending, after)) lowering.Remove(after.Gsn);
        }
    }
}

/// <summary>The rooms' hands held against the database accounts' other changes (<see cref="Store"/> checks them).</summary>
public sealed partial class SqliteRoomAccounts
{
    private readonly HandReaches reaches = new();

    public long HoldReach(long gsn, long roomId, long atMost = long.MaxValue) => reaches.Hold(gsn, roomId, () => Load(gsn).Money, atMost);

    public ISettlementExtra? ReachSettled(long gsn, long roomId) => new Releasing(reaches, gsn, roomId);

    public void ReleaseReach(long gsn, long roomId) => reaches.Release(gsn, roomId);

    /// <summary>What of <paramref name="money"/> (the account's, as read on the writer's connection) lies above its hands' reach.</summary>
    public long FreeMoney(long gsn, long money) => Math.Max(0, money - reaches.Held(gsn));

    // In the settlement's transaction: a change after it in the writer's order finds the hand gone.
    private sealed class Releasing(HandReaches reaches, long gsn, long roomId) : ISettlementExtra
    {
        public void Write(SqliteConnection connection, RoomAccount settled) => reaches.Release(gsn, roomId);
    }
}

/// <summary>The hands held against memory accounts' penalties; a memory account settles one table at a time.</summary>
public sealed partial class MemoryRoomAccounts
{
    private readonly HandReaches reaches = new();

    // Read before the reaches' lock: the accounts' own lock is taken before it everywhere else.
    public long HoldReach(long gsn, long roomId, long atMost = long.MaxValue)
    {
        long money = Load(gsn).Money;
        return reaches.Hold(gsn, roomId, () => money, atMost);
    }

    public void ReleaseReach(long gsn, long roomId) => reaches.Release(gsn, roomId);
}
