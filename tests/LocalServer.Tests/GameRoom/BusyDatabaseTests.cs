/*
 * Plays rooms against a SQLite file whose write lock another connection holds, and checks that a
 * result is stored before a client hears of it. Messages go from a room into a Relay's queue, from
 * there to a RoomDriver, and back to the room through the driver's Transport. Writer, accounts and
 * rooms share one database file and one log, while the test itself moves the clock and calls the
 * pump. A second test makes the account calls throw and checks that PumpAll logs the failure
 * instead of passing it on.
 */
using System.Collections.Concurrent;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.Gateway;
using Matgo.LocalServer.Storage;
using Matgo.RoomProtocol;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Matgo.Tests.LocalServer.GameRoom;

public sealed class BusyDatabaseTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("matgo-busy-").FullName;
    private string Db => Path.Combine(dir, "localserver.db");

    public void Dispose()
    {
        // Pooled connections keep the file open, which on Windows would block the delete, so the
        // pools are emptied first.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(dir, true); } catch (IOException) { /* left for the OS */ }
    }

    /// <summary>A seat's connection as the gateway gives it: messages may come from any thread.</summary>
    private sealed class Relay(long gsn, Func<int> storedResults) : IRoomPlayer
    {
        public readonly ConcurrentQueue<byte[]> Inbox = new();
        /// <summary>For each result told, how many results the database held at that moment.</summary>
        public readonly ConcurrentQueue<int> StoredWhenTold = new();
        public MatgoRoom Room = null!;
        public long Gsn => gsn;

        public void SendRoomMessage(byte[] contents)
        {
            // Counted before the message is queued, at the moment of telling; a count taken when
            // the test drains the queue could hide a result told too early.
            if (RoomCodec.Decode<SC_Request>(contents).Type == eSC_TYPE.ReqResult) StoredWhenTold.Enqueue(storedResults());
            Inbox.Enqueue(contents);
        }

        public void RemoveFromRoom(ujq.qrv.protocol.RemoveUserReason reason) => Room.Leave(gsn);
    }

    private int StoredResults(long gsn)
    {
        using var c = new SqliteConnection($"Data Source={Db};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM room_results WHERE gsn = $g";
        cmd.Parameters.AddWithValue("$g", gsn);
        // SQLite returns the count as a boxed long, which must be unboxed as long before it is
        // narrowed to int.
        return (int)(long)cmd.ExecuteScalar()!;
    }

    [Fact]
    public void WriteLockHeldLongerThanEveryRetry_RoomsLive_AndEachResultIsStoredOnceBeforeItIsTold()
    {
        var log = new ConcurrentQueue<string>();
        // No waiting inside SQLite and a millisecond between attempts: hundreds of refused attempts in a moment.
        using var writer = new DatabaseWriter(Db, new WriteRetryPolicy { BusyTimeoutMs = 0, Delay = _ => TimeSpan.FromMilliseconds(1) }, log.Enqueue);
        using var accounts = new SqliteRoomAccounts(Db, writer: writer);
        var clock = new ManualClock();
        using var factory = new MatgoRoomFactory(new MatgoRoomOptions { Seed = 9, Clock = clock, Accounts = accounts, Log = log.Enqueue }, pumpIntervalMs: 0);
        long[] gsns = [1_000_001, 1_000_002];
        // ToArray runs the lazy Select once; without it each later loop over the seats would
        // create and join new rooms.
        var seats = gsns.Select((g, i) =>
        {
            var room = (MatgoRoom)factory.Create(6001 + i, 1, []);
            var relay = new Relay(g, () => StoredResults(g)) { Room = room };
            var driver = new RoomDriver(g, 4 + i) { Room = room, HandsToPlay = 2, Transport = b => room.OnRoomMessage(g, b) };
            room.Join(relay, []);
            driver.SendLevel();
            return (Room: room, Relay: relay, Driver: driver);
        }).ToArray();
        // Read before Play runs, as the base to which the final check adds the money changes.
        long start = accounts.Load(gsns[0]).Money;

        void Play()
        {
            // Run may answer the room and so bring new messages, hence the repeat until the inbox
            // is empty. An empty inbox does not mean that a hand has ended.
            foreach (var s in seats)
                while (!s.Relay.Inbox.IsEmpty)
                {
                    while (s.Relay.Inbox.TryDequeue(out var m)) s.Driver.SendRoomMessage(m);
                    s.Driver.Run();
                }
        }

        using (var holder = new SqliteConnection($"Data Source={Db};Pooling=False"))
        {
            holder.Open();
            using (var begin = holder.CreateCommand())
            {
                // IMMEDIATE takes the write lock at once, not at the first write, yet
                // StoredResults can still read. Nothing commits it: disposing the holder ends the
                // transaction and frees the lock.
                begin.CommandText = "BEGIN IMMEDIATE;";
                begin.ExecuteNonQuery();
            }
            Play();
            // Both rooms played their first hand to the end, and neither told a result the database does not hold.
            Assert.All(seats, s => Assert.Equal(1, s.Room.HandsPlayed));
            Assert.True(SpinWait.SpinUntil(() => writer.Failures >= 200, TimeSpan.FromSeconds(30)));
            // Ten minutes pass on the manual clock, so a room that gave up waiting after a timeout
            // would tell its result here and fail the next check.
            clock.NowMilliseconds += 10 * 60_000;
            factory.PumpAll();
            Play();
            Assert.All(seats, s => Assert.Empty(s.Driver.Results));
            Assert.Equal(0, StoredResults(gsns[0]));
            // One unstored result for each of the two rooms.
            Assert.Equal(2, writer.Pending);
        }

        // The lock is gone: the results are stored, then told, and the rooms play on.
        Assert.True(SpinWait.SpinUntil(() =>
        {
            Play();
            return seats.All(s => s.Driver.Results.Count == 2);
        }, TimeSpan.FromSeconds(30)));
        Assert.True(writer.WaitIdle(TimeSpan.FromSeconds(10)));
        foreach (var s in seats)
        {
            // The first result was told with one row stored, the second with two. A leading 0
            // would mean told too early, and a 3 would mean a row stored twice.
            Assert.Equal([1, 2], s.Relay.StoredWhenTold);
            Assert.Equal(2, StoredResults(s.Relay.Gsn));
        }
        SqliteConnection.ClearAllPools();
        // A new accounts object without the writer shows what the file holds, not what the rooms'
        // own object remembers.
        var fresh = new SqliteRoomAccounts(Db).Load(gsns[0]);
        Assert.Equal(start + seats[0].Room.Outcomes.Sum(o => o.MoneyChange[0]), fresh.Money);
        Assert.Equal(2, fresh.Wins + fresh.Losses + fresh.Draws);
        Assert.Contains(log, l => l.Contains("not stored yet"));
    }

    /// <summary>Accounts whose database is gone for reads too.</summary>
    private sealed class LockedAccounts : IRoomAccounts
    {
        /// <summary>
        /// 5 is SQLite's busy code, the one a held lock gives.
        /// </summary>
        public RoomAccount Load(long gsn) => throw new SqliteException("database is locked", 5);
        public RoomAccount ApplyResult(long gsn, long moneyChange, HandResultKind result) => throw new SqliteException("database is locked", 5);
    }

    [Fact]
    public void PumpAll_SurvivesAnyFailureOfARoom_AndLogsIt()
    {
        var log = new ConcurrentQueue<string>();
        var clock = new ManualClock();
        using var factory = new MatgoRoomFactory(new MatgoRoomOptions { Clock = clock, Accounts = new LockedAccounts(), Log = log.Enqueue }, pumpIntervalMs: 0);
        var room = (MatgoRoom)factory.Create(7001, 1, []);
        var relay = new Relay(1_000_003, () => 0) { Room = room };
        room.Join(relay, []);
        clock.NowMilliseconds += 60_000;
        // An exception escaping either call would fail the test; the second call shows that
        // pumping still works after a failure.
        factory.PumpAll();
        factory.PumpAll();
        Assert.Contains(log, l => l.Contains("pump failed") && l.Contains("database is locked"));
    }
}
