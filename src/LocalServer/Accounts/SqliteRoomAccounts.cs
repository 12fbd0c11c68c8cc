using System.Collections.Concurrent;
using Matgo.LocalServer.Storage;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.Accounts;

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
        DatabaseSchema.Ensure(c);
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

    public long? RobotTicketOf(long gsn)
    {
        using var c = Open();
        return RobotTicket.Read(c, gsn);
    }

    public DatabaseWriter Writer => writer;

    /// <summary>Told on the writer, after the commit, of each account <see cref="Store"/> changed: what others keep of it is old.</summary>
    public event Action<long>? Stored;

    /// <summary>The money a level gives when a hand reaches it; none gives nothing.</summary>
    public LevelRewards LevelRewards { get; init; } = LevelRewards.None;

    private SqliteConnection Open() => Storage.LocalDatabase.Open(connectionString);

    public RoomAccount Load(long gsn)
    {
        if (known.TryGetValue(gsn, out var a)) return a;
        using var c = Open();
        var (read, stored) = ReadRow(c, gsn);
        // A standing stored in the meantime wins over this older read. An account with no row yet is not
        // kept: whatever first writes its row (the lobby's new-account defaults) is what the rooms then read.
        return stored ? known.GetOrAdd(gsn, read) : read;
    }

    private RoomAccount Read(SqliteConnection c, long gsn) => ReadRow(c, gsn).Account;

    // A write refused by a failing disk may find the reads failing too: the room then hears the standing
    // last kept rather than the process ending on a thread-pool item's exception.
    private RoomAccount LoadAfterRefusal(long gsn)
    {
        try
        {
            return Load(gsn);
        }
        catch (SqliteException)
        {
            return known.TryGetValue(gsn, out var a) ? a : new RoomAccount(gsn, startingMoney, 1, 0, 0, 0, 0);
        }
    }

    private (RoomAccount Account, bool Stored) ReadRow(SqliteConnection c, long gsn)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT money, exp, wins, losses, draws FROM room_accounts WHERE gsn = $gsn";
        cmd.Parameters.AddWithValue("$gsn", gsn);
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return (new RoomAccount(gsn, startingMoney, 1, 0, 0, 0, 0), false);
        int exp = r.GetInt32(1);
        return (new RoomAccount(gsn, r.GetInt64(0), RoomLevels.LevelOf(exp), exp, r.GetInt32(2), r.GetInt32(3), r.GetInt32(4)), true);
    }

    /// <summary>
    /// Stores one change of an account's standing on <paramref name="c"/>, the connection of this accounts'
    /// writer inside one of its changes (<see cref="DatabaseWriter.Run"/>, an <see cref="DatabaseWriter.IChange"/>):
    /// the row is read and written there, and the standing the rooms keep becomes the new one once that
    /// change is committed, never when it is rolled back.
    /// </summary>
    public RoomAccount Store(SqliteConnection c, MoneyChange change, LedgerNote note)
    {
        // The limit first: what it keeps back goes elsewhere in this same change.
        if (Ceiling != null) change = Ceiling.Fit(c, change, note);
        var (before, stored) = ReadRow(c, change.Gsn);
        var a = change.ApplyTo(before);
        // Money a running hand may take stays in the account (refused before anything is written).
        reaches.Check(change, before, a);
        if (!stored) AccountLedger.Write(c, change.Gsn, LedgerAsset.Money, before.Money, before.Money, LedgerNote.Opening);
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = """
                INSERT INTO room_accounts (gsn, money, exp, wins, losses, draws) VALUES ($gsn, $money, $exp, $w, $l, $d)
                ON CONFLICT(gsn) DO UPDATE SET money = $money, exp = $exp, wins = $w, losses = $l, draws = $d
                """;
            cmd.Parameters.AddWithValue("$gsn", a.Gsn);
            cmd.Parameters.AddWithValue("$money", a.Money);
            cmd.Parameters.AddWithValue("$exp", a.Exp);
            cmd.Parameters.AddWithValue("$w", a.Wins);
            cmd.Parameters.AddWithValue("$l", a.Losses);
            cmd.Parameters.AddWithValue("$d", a.Draws);
            cmd.ExecuteNonQuery();
        }
        AccountLedger.Write(c, a.Gsn, LedgerAsset.Money, a.Money - before.Money, a.Money, note);
        writer.AfterCommit(() =>
        {
            reaches.Committed(a, () => known[a.Gsn] = a);
            Stored?.Invoke(a.Gsn);
        });
        return a;
    }

    /// <summary>
    /// Runs <paramref name="write"/> on this accounts' writer and waits until it is stored; its money
    /// changes go through <see cref="Store"/> on the connection it is given. Its own exception is thrown here,
    /// with nothing of it kept.
    /// </summary>
    public T Change<T>(Func<SqliteConnection, T> write)
    {
        try
        {
            return writer.Run(write).GetAwaiter().GetResult();
        }
        catch (AggregateException e) when (e.InnerExceptions.Count == 1)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerExceptions[0]);
            throw;
        }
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
        writer.Enqueue(new ResultChange(this, [(gsn, hand, stored)]));

    public void SettleTogether(IReadOnlyList<(long Gsn, HandEntry Hand, Action<SettledHand> Stored)> hands) =>
        writer.Enqueue(new ResultChange(this, hands));

    // One change for all the hand's accounts: the writer's savepoint takes them back together.
    private sealed class ResultChange(SqliteRoomAccounts owner, IReadOnlyList<(long Gsn, HandEntry Hand, Action<SettledHand> Stored)> hands)
        : DatabaseWriter.IChange
    {
        // A hand's row refers to its stored result once that is written.
        private static readonly LedgerNote HandNote = new("hand");

        public void Write(SqliteConnection c)
        {
            foreach (var (gsn, hand, stored) in hands) Write(c, gsn, hand, stored);
        }

        private void Write(SqliteConnection c, long gsn, HandEntry hand, Action<SettledHand> stored)
        {
            int before = owner.Read(c, gsn).Level;
            var a = owner.Store(c, new MoneyChange.Hand(gsn, hand.MoneyChange, hand.Result), HandNote);
            // The level's gift is stored with the hand that reached it, so it is given exactly once.
            if (a.Level > before) a = owner.LevelRewards.Grant(c, owner, before, a, owner.localNow());
            var settled = new SettledHand(a, ResultHistory.Record(c, gsn, hand, owner.localNow(), owner.configuredLossLimit));
            AccountLedger.Refer(c, gsn, HandNote.Kind, "hand:" + Sql.Scalar(c, null, "SELECT max(id) FROM room_results WHERE gsn = $g", ("$g", gsn)));
            hand.Extra?.Write(c, settled.Account);
            // In the result's transaction: the piece is held exactly when the hand's result is stored.
            if (hand.Stamp != null) RoomStamps.Grant(c, null, gsn, hand.Stamp);
            // After the kept standing is updated: the room takes its own lock to answer, and the writer
            // goes on with the next changes meanwhile.
            owner.writer.AfterCommit(() => ThreadPool.UnsafeQueueUserWorkItem(_ => stored(settled), null));
        }

        public void Stored()
        {
        }

        // Refused (the writer logged why) with nothing of it kept for any of the accounts: the room still
        // hears, with the standings as they are, so a refused hand never leaves its table waiting.
        public void Failed(Exception error)
        {
            foreach (var (gsn, _, stored) in hands)
            {
                // The hand is over all the same: its hold goes with it.
                owner.reaches.ReleaseAll(gsn);
                ThreadPool.UnsafeQueueUserWorkItem(_ => stored(new SettledHand(owner.LoadAfterRefusal(gsn), ResultStanding.None)), null);
            }
        }
    }

    public void Dispose()
    {
        if (ownsWriter) writer.Dispose();
    }
}
