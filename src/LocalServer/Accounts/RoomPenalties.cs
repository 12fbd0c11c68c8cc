using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.Accounts;

public partial interface IRoomAccounts
{
    /// <summary>
    /// An eat-and-run penalty on one account, paid (negative) or received: the money changes (refused
    /// below zero, or into a running hand's reach) and the penalty is recorded with the other seat and the room, in one change;
    /// <paramref name="stored"/> gets the new standing once it is stored, on any thread.
    /// </summary>
    void SettlePenalty(long gsn, long moneyChange, long otherGsn, long roomId, Action<RoomAccount> stored) =>
        throw new NotSupportedException($"{GetType().Name} keeps no eat-and-run penalties");
}

/// <summary>The penalties as memory accounts keep them: the money only.</summary>
public sealed partial class MemoryRoomAccounts
{
    public void SettlePenalty(long gsn, long moneyChange, long otherGsn, long roomId, Action<RoomAccount> stored)
    {
        RoomAccount a;
        lock (gate)
        {
            var before = Load(gsn);
            a = before with { Money = RoomPenalties.Apply(before.Money, moneyChange, gsn) };
            reaches.Check(new MoneyChange.Add(gsn, moneyChange), before, a);
            reaches.Committed(a, () => accounts[gsn] = a);
        }
        stored(a);
    }
}

/// <summary>The penalties in the database: the account's money and a row of "bear_penalties".</summary>
public sealed partial class SqliteRoomAccounts
{
    public void SettlePenalty(long gsn, long moneyChange, long otherGsn, long roomId, Action<RoomAccount> stored) =>
        writer.Enqueue(new PenaltyChange(this, gsn, moneyChange, otherGsn, roomId, stored));

    private sealed class PenaltyChange(SqliteRoomAccounts owner, long gsn, long moneyChange, long otherGsn, long roomId, Action<RoomAccount> stored)
        : Storage.DatabaseWriter.IChange
    {
        public void Write(SqliteConnection c)
        {
            var a = owner.Store(c, new MoneyChange.Add(gsn, moneyChange), new Storage.LedgerNote("penalty", $"room:{roomId}:{otherGsn}"));
            using var cmd = c.CreateCommand();
            cmd.CommandText = """
                INSERT INTO bear_penalties (room_id, gsn, other_gsn, money_change, at) VALUES ($room, $gsn, $other, $change, $at);
                """;
            cmd.Parameters.AddWithValue("$gsn", gsn);
            cmd.Parameters.AddWithValue("$room", roomId);
            cmd.Parameters.AddWithValue("$other", otherGsn);
            cmd.Parameters.AddWithValue("$change", moneyChange);
            cmd.Parameters.AddWithValue("$at", DateTime.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            cmd.ExecuteNonQuery();
            owner.Writer.AfterCommit(() => ThreadPool.UnsafeQueueUserWorkItem(_ => stored(a), null));
        }

        public void Stored()
        {
        }

        // Refused (the writer logged why) with nothing of it kept: the room still hears, so it never waits on it.
        public void Failed(Exception error) => ThreadPool.UnsafeQueueUserWorkItem(_ => stored(owner.Load(gsn)), null);
    }
}

public static class RoomPenalties
{
    /// <summary>Money after a change: never past the largest amount; one that would go below zero is refused, never cut.</summary>
    public static long Apply(long money, long change, long gsn) =>
        change >= 0 ? (money > long.MaxValue - change ? long.MaxValue : money + change)
        : money + change >= 0 ? money + change : throw MoneyRefusedException.Below(gsn, money, change);
}
