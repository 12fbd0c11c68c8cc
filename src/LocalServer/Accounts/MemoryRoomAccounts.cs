/*
 * Keeps standings and stamp pieces in dictionaries guarded by one lock. Settle applies a hand
 * through ApplyResult, which starts from Load's standing, then adds the hand's stamp piece and
 * reports the result to its callback.
 */
namespace Matgo.LocalServer.Accounts;

/// <summary>Accounts kept in memory (robots, tests).</summary>
public sealed partial class MemoryRoomAccounts(long startingMoney = MemoryRoomAccounts.DefaultStartingMoney) : IRoomAccounts
{
    public const long DefaultStartingMoney = 1_000_000;
    private readonly Dictionary<long, RoomAccount> accounts = new();
    private readonly Dictionary<long, Dictionary<StampKey, int>> stamps = new();
    /// <summary>
    /// Settle calls other locking methods while holding this; that works because a C# lock is
    /// re-entrant on its thread.
    /// </summary>
    private readonly object gate = new();

    public IReadOnlyDictionary<StampKey, int> StampsOf(long gsn)
    {
        // Returns a copy, so a caller can enumerate it while later hands change the held stamps.
        lock (gate) return stamps.TryGetValue(gsn, out var held) ? new Dictionary<StampKey, int>(held) : new Dictionary<StampKey, int>();
    }

    /// <summary>Sets what the account holds of a stamp (a test's seed).</summary>
    public void SetStamp(long gsn, StampKey stamp, int pieces)
    {
        lock (gate)
        {
            if (!stamps.TryGetValue(gsn, out var held)) stamps[gsn] = held = new();
            held[stamp] = pieces & RoomStamps.AllPieces;
        }
    }

    public void Settle(long gsn, HandEntry hand, Action<SettledHand> stored)
    {
        RoomAccount a;
        lock (gate)
        {
            a = ApplyResult(gsn, hand.MoneyChange, hand.Result);
            // OR keeps earlier pieces: held 1 with bit 4 gives 5, and a repeated piece changes
            // nothing.
            if (hand.Stamp is { } stamp) SetStamp(gsn, stamp.Stamp, StampsOf(gsn).GetValueOrDefault(stamp.Stamp) | RoomStamps.Bit(stamp.Piece));
        }
        // Called after the lock is released, so a slow callback does not block other accounts.
        stored(new SettledHand(a, ResultStanding.None));
    }

    public RoomAccount Load(long gsn)
    {
        // An unknown account reads as a level 1 standing with the starting money, without being
        // stored.
        lock (gate)
            return accounts.TryGetValue(gsn, out var a) ? a : new RoomAccount(gsn, startingMoney, 1, 0, 0, 0, 0);
    }

    public RoomAccount ApplyResult(long gsn, long moneyChange, HandResultKind result)
    {
        lock (gate)
        {
            var a = RoomLevels.Apply(Load(gsn), moneyChange, result);
            accounts[gsn] = a;
            // The account's hand is settled: its money is free again.
            reaches.ReleaseAll(gsn);
            return a;
        }
    }
}
