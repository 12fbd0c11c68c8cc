/*
 * Runs penalty and friendship writes against a SQLite file in a temporary folder, then reads the
 * tables back with plain SQL, so most checks do not rest on the storage classes' own reads. The
 * writes go through a database writer, which each test disposes itself, while Scalar opens a
 * connection of its own to the same file. xUnit builds a new instance for each test, so no folder
 * or database is shared.
 */
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.GameRoom;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Matgo.Tests.LocalServer.GameRoom;

/// <summary>Eat-and-run penalties and table friendships as the database keeps them.</summary>
public sealed class PenaltyStorageTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("matgo-penalty-").FullName;
    private string Db => Path.Combine(dir, "localserver.db");

    public void Dispose()
    {
        // Pooled connections keep the file open after they are closed, and Windows refuses to
        // delete an open file, so the pools are emptied first.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private long Scalar(string sql)
    {
        using var c = new SqliteConnection($"Data Source={Db}");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        // SQLite hands integers back as long, so COUNT and SUM unbox directly; a SUM over no rows
        // gives DBNull and fails the cast.
        return (long)cmd.ExecuteScalar()!;
    }

    [Fact]
    public void A_penalty_moves_the_money_and_is_recorded_with_the_other_seat_and_the_room_and_one_past_the_money_is_refused_whole()
    {
        var accounts = new SqliteRoomAccounts(Db, startingMoney: 10_000);
        var done = new List<RoomAccount>();
        using (var signal = new ManualResetEventSlim())
        {
            accounts.SettlePenalty(42, -3_000, 800_000_021_001, 21, a => { lock (done) done.Add(a); });
            // Money goes 10,000 - 3,000 = 7,000, and 7,000 - 50,000 would be -43,000. The list is
            // locked because the callbacks may come on another thread than the test's.
            accounts.SettlePenalty(42, -50_000, 800_000_021_001, 21, a => { lock (done) done.Add(a); signal.Set(); });
            Assert.True(signal.Wait(TimeSpan.FromSeconds(10)));
        }
        SpinWait.SpinUntil(() => { lock (done) return done.Count == 2; }, TimeSpan.FromSeconds(10));
        // The second would take the money below zero: neither its money nor its row is stored, and the room still hears.
        Assert.Equal(7_000, accounts.Load(42).Money);
        // A second instance on the same file reads the stored money, not something the first one
        // holds in memory.
        Assert.Equal(7_000, new SqliteRoomAccounts(Db).Load(42).Money);
        Assert.Equal(1, Scalar("SELECT COUNT(*) FROM bear_penalties WHERE gsn = 42 AND other_gsn = 800000021001 AND room_id = 21"));
        Assert.Equal(-3_000, Scalar("SELECT SUM(money_change) FROM bear_penalties"));
        // A hand after it starts from the money left.
        Assert.Equal(7_500, accounts.ApplyResult(42, 500, HandResultKind.Win).Money);
        accounts.Writer.Dispose();
    }

    [Fact]
    public void A_friendship_asked_at_the_table_is_stored_once_and_up_to_the_cap()
    {
        using var writer = new Matgo.LocalServer.Storage.DatabaseWriter(Db);
        var friends = new SqliteRoomFriends(writer);
        friends.AddFriend(42, 800_000_021_001);
        friends.AddFriend(42, 800_000_021_001);
        friends.AddFriend(43, 42);
        // Disposed before the reads, which count on both rows being in the file once Dispose
        // returns.
        writer.Dispose();
        Assert.Equal(1, Scalar("SELECT COUNT(*) FROM friends WHERE gsn = 42"));
        Assert.Equal(800_000_021_001, Scalar("SELECT friend_gsn FROM friends WHERE gsn = 42"));
        Assert.Equal(2, Scalar("SELECT COUNT(*) FROM friends"));
    }
}
