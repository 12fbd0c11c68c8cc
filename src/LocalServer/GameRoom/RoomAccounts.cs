using System.Collections.Concurrent;
using Matgo.LocalServer.Storage;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.GameRoom;

/// <summary>A player's standing as the room shows and changes it.</summary>
public sealed record RoomAccount(long Gsn, long Money, int Level, int Exp, int Wins, int Losses, int Draws);

/// <summary>Where the room reads and writes players' money, levels and results.</summary>
public partial interface IRoomAccounts
{
    RoomAccount Load(long gsn);

    /// <summary>Applies one hand's result: the money change (the loser's never below zero), experience, and the record.</summary>
    RoomAccount ApplyResult(long gsn, long moneyChange, HandResultKind result);

    /// <summary>
    /// Applies one hand's result without waiting for it: <paramref name="stored"/> gets the new standing and
    /// what the results say once it is stored, on any thread (at once for accounts that store synchronously).
    /// Accounts that keep no results history say nothing of runs, records or limits.
    /// </summary>
    void Settle(long gsn, HandEntry hand, Action<SettledHand> stored) =>
        stored(new SettledHand(ApplyResult(gsn, hand.MoneyChange, hand.Result), ResultStanding.None));

    /// <summary>The effects the account owns (card packs, emoticons); none unless the accounts keep them.</summary>
    IReadOnlyList<OwnedEffect> EffectsOf(long gsn) => Array.Empty<OwnedEffect>();

    /// <summary>The stamp pieces the account holds, as bits by stamp (<see cref="RoomStamps"/>); none unless the accounts keep them.</summary>
    IReadOnlyDictionary<StampKey, int> StampsOf(long gsn) => new Dictionary<StampKey, int>();
}

public enum HandResultKind { Win, Loss, Draw }

/// <summary>The level rule: experience per hand, and 100 experience to a level.</summary>
public static class RoomLevels
{
    public const int ExpPerLevel = 100;
    public static int ExpFor(HandResultKind result) => result switch { HandResultKind.Win => 10, HandResultKind.Loss => 4, _ => 2 };
    public static int LevelOf(int exp) => 1 + exp / ExpPerLevel;
    public static int Percent(int exp) => exp % ExpPerLevel * 100 / ExpPerLevel;

    public static RoomAccount Apply(RoomAccount a, long moneyChange, HandResultKind result)
    {
        long money = moneyChange >= 0
            ? (a.Money > long.MaxValue - moneyChange ? long.MaxValue : a.Money + moneyChange)
            : Math.Max(0, a.Money + moneyChange);
        int exp = a.Exp > int.MaxValue - 10 ? a.Exp : a.Exp + ExpFor(result);
        return a with
        {
            Money = money,
            Exp = exp,
            Level = LevelOf(exp),
            Wins = a.Wins + (result == HandResultKind.Win ? 1 : 0),
            Losses = a.Losses + (result == HandResultKind.Loss ? 1 : 0),
            Draws = a.Draws + (result == HandResultKind.Draw ? 1 : 0),
        };
    }
}

/// <summary>Accounts kept in memory (robots, tests).</summary>
public sealed partial class MemoryRoomAccounts(long startingMoney = MemoryRoomAccounts.DefaultStartingMoney) : IRoomAccounts
{
    public const long DefaultStartingMoney = 1_000_000;
    private readonly Dictionary<long, RoomAccount> accounts = new();
    private readonly Dictionary<long, Dictionary<StampKey, int>> stamps = new();
    private readonly object gate = new();

    public IReadOnlyDictionary<StampKey, int> StampsOf(long gsn)
    {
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
            if (hand.Stamp is { } stamp) SetStamp(gsn, stamp.Stamp, StampsOf(gsn).GetValueOrDefault(stamp.Stamp) | RoomStamps.Bit(stamp.Piece));
        }
        stored(new SettledHand(a, ResultStanding.None));
    }

    public RoomAccount Load(long gsn)
    {
        lock (gate)
            return accounts.TryGetValue(gsn, out var a) ? a : new RoomAccount(gsn, startingMoney, 1, 0, 0, 0, 0);
    }

    public RoomAccount ApplyResult(long gsn, long moneyChange, HandResultKind result)
    {
        lock (gate)
        {
            var a = RoomLevels.Apply(Load(gsn), moneyChange, result);
            accounts[gsn] = a;
            return a;
        }
    }
}

/// <summary>
/// Players' room standing in LocalServer's SQLite database (a table of its own beside the accounts),
/// so money and levels last from one run to the next. Results go through the database's one writer
/// (<see cref="DatabaseWriter"/>), which retries a busy database until each is stored; standings are
/// read once and then kept in memory as stored, so a room never waits on the database to read.
/// </summary>
public sealed partial class SqliteRoomAccounts : IRoomAccounts, IDisposable
{
    private readonly string connectionString;
    private readonly long startingMoney;
    private readonly Func<DateTime> localNow;
    private readonly long configuredLossLimit;
    private readonly DatabaseWriter writer;
    private readonly bool ownsWriter;
    private readonly ConcurrentDictionary<long, RoomAccount> known = new();

    /// <param name="localNow">The local time that names today for the self-care limits and today's records.</param>
    /// <param name="configuredLossLimit">The daily loss limit of the configuration, for accounts and a lobby that set none.</param>
    public SqliteRoomAccounts(string databasePath, long startingMoney = MemoryRoomAccounts.DefaultStartingMoney, DatabaseWriter? writer = null,
        Func<DateTime>? localNow = null, long configuredLossLimit = 0)
    {
        this.startingMoney = startingMoney;
        this.localNow = localNow ?? (() => DateTime.Now);
        this.configuredLossLimit = configuredLossLimit;
        ownsWriter = writer == null;
        this.writer = writer ?? new DatabaseWriter(databasePath);
        connectionString = new SqliteConnectionStringBuilder { DataSource = databasePath, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true }.ToString();
        using var c = Open();
        using var cmd = c.CreateCommand();
        // WAL lets reads go on while the writer (or another program) holds the write lock.
        cmd.CommandText = """
            PRAGMA journal_mode=WAL;
            CREATE TABLE IF NOT EXISTS room_accounts (
              gsn INTEGER PRIMARY KEY,
              money INTEGER NOT NULL,
              exp INTEGER NOT NULL,
              wins INTEGER NOT NULL,
              losses INTEGER NOT NULL,
              draws INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS room_results (
              id INTEGER PRIMARY KEY AUTOINCREMENT,
              gsn INTEGER NOT NULL,
              money_change INTEGER NOT NULL,
              result TEXT NOT NULL,
              at TEXT NOT NULL);
            CREATE INDEX IF NOT EXISTS room_results_by_account ON room_results (gsn, at);
            """ + OwnedEffects.Schema + SelfCare.Schema + RoomStamps.Schema;
        cmd.ExecuteNonQuery();
        ResultHistory.AddMissingColumns(c);
    }

    public IReadOnlyList<OwnedEffect> EffectsOf(long gsn)
    {
        using var c = Open();
        return OwnedEffects.Read(c, gsn);
    }

    public IReadOnlyDictionary<StampKey, int> StampsOf(long gsn)
    {
        using var c = Open();
        return RoomStamps.Read(c, gsn);
    }

    public DatabaseWriter Writer => writer;

    private SqliteConnection Open() => Storage.LocalDatabase.Open(connectionString);

    public RoomAccount Load(long gsn)
    {
        if (known.TryGetValue(gsn, out var a)) return a;
        using var c = Open();
        // A standing stored in the meantime wins over this older read.
        return known.GetOrAdd(gsn, Read(c, gsn));
    }

    private RoomAccount Read(SqliteConnection c, long gsn)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT money, exp, wins, losses, draws FROM room_accounts WHERE gsn = $gsn";
        cmd.Parameters.AddWithValue("$gsn", gsn);
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return new RoomAccount(gsn, startingMoney, 1, 0, 0, 0, 0);
        int exp = r.GetInt32(1);
        return new RoomAccount(gsn, r.GetInt64(0), RoomLevels.LevelOf(exp), exp, r.GetInt32(2), r.GetInt32(3), r.GetInt32(4));
    }

    /// <summary>Stores the result and waits until it is stored.</summary>
    public RoomAccount ApplyResult(long gsn, long moneyChange, HandResultKind result) =>
        SettleAndWait(gsn, new HandEntry(moneyChange, result)).Account;

    /// <summary>Stores the hand and waits until it is stored.</summary>
    public SettledHand SettleAndWait(long gsn, HandEntry hand)
    {
        var done = new TaskCompletionSource<SettledHand>(TaskCreationOptions.RunContinuationsAsynchronously);
        Settle(gsn, hand, a => done.TrySetResult(a));
        return done.Task.GetAwaiter().GetResult();
    }

    public void Settle(long gsn, HandEntry hand, Action<SettledHand> stored) =>
        writer.Enqueue(new ResultChange(this, gsn, hand, stored));

    private sealed class ResultChange(SqliteRoomAccounts owner, long gsn, HandEntry hand, Action<SettledHand> stored)
        : DatabaseWriter.IChange
    {
        private SettledHand? settled;

        public void Write(SqliteConnection c)
        {
            settled = owner.Write(c, gsn, hand);
            hand.Extra?.Write(c, settled.Account);
            // In the result's transaction: the piece is held exactly when the hand's result is stored.
            if (hand.Stamp != null) RoomStamps.Grant(c, null, gsn, hand.Stamp);
        }

        public void Stored()
        {
            var s = settled!;
            owner.known[gsn] = s.Account;
            // The room takes its own lock to answer; the writer goes on with the next changes meanwhile.
            ThreadPool.UnsafeQueueUserWorkItem(_ => stored(s), null);
        }
    }

    private SettledHand Write(SqliteConnection c, long gsn, HandEntry hand)
    {
        var a = RoomLevels.Apply(Read(c, gsn), hand.MoneyChange, hand.Result);
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = """
                INSERT INTO room_accounts (gsn, money, exp, wins, losses, draws) VALUES ($gsn, $money, $exp, $w, $l, $d)
                ON CONFLICT(gsn) DO UPDATE SET money = $money, exp = $exp, wins = $w, losses = $l, draws = $d
                """;
            cmd.Parameters.AddWithValue("$gsn", gsn);
            cmd.Parameters.AddWithValue("$money", a.Money);
            cmd.Parameters.AddWithValue("$exp", a.Exp);
            cmd.Parameters.AddWithValue("$w", a.Wins);
            cmd.Parameters.AddWithValue("$l", a.Losses);
            cmd.Parameters.AddWithValue("$d", a.Draws);
            cmd.ExecuteNonQuery();
        }
        return new SettledHand(a, ResultHistory.Record(c, gsn, hand, localNow(), configuredLossLimit));
    }

    public void Dispose()
    {
        if (ownsWriter) writer.Dispose();
    }
}
