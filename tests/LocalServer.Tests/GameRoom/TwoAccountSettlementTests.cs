/*
 * Settles one hand between two accounts in a single call and reads the stored money back, once
 * with both sides going through and once with the loser's side throwing. The settlement is written
 * in the background, so the test first waits for a later change to a third account before it
 * looks.
 */
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.GameRoom;
using Microsoft.Data.Sqlite;
using Matgo.Tests.LocalServer.Gateway;
using Xunit;

namespace Matgo.Tests.LocalServer.GameRoom;

/// <summary>A hand between two accounts is stored for both or for neither.</summary>
public sealed class TwoAccountSettlementTests : IDisposable
{
    private const long Winner = 71_001, Loser = 71_002, Bystander = 71_003;
    private readonly string dir = Directory.CreateTempSubdirectory("matgo-two-accounts-").FullName;
    private readonly SqliteRoomAccounts accounts;

    public TwoAccountSettlementTests() => accounts = new SqliteRoomAccounts(Path.Combine(dir, "localserver.db"));

    public void Dispose()
    {
        accounts.Dispose();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Throws while its side is being settled, after the winner's side has been handed over in the
    /// same call.
    /// </summary>
    private sealed class Refusing : ISettlementExtra
    {
        public void Write(SqliteConnection connection, RoomAccount settled) => throw new InvalidOperationException("refused");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Both_sides_are_stored_or_neither(bool secondFails)
    {
        long start = accounts.Load(Winner).Money;
        // The callbacks may run on another thread, hence the lock around each access.
        var told = new List<long>();
        accounts.SettleTogether(
        [
            (Winner, new HandEntry(1_000, HandResultKind.Win), s => { lock (told) told.Add(s.Account.Gsn); }),
            (Loser, new HandEntry(-1_000, HandResultKind.Loss, Extra: secondFails ? new Refusing() : null), s => { lock (told) told.Add(s.Account.Gsn); }),
        ]);
        // The writer keeps its order: once a later change is stored, the pair has been decided.
        accounts.SettleAndWait(Bystander, new HandEntry(0, HandResultKind.Draw));

        // A second instance reads what the database holds, not what the first one may keep in
        // memory.
        using var fresh = new SqliteRoomAccounts(Path.Combine(dir, "localserver.db"));
        var money = (fresh.Load(Winner).Money, fresh.Load(Loser).Money);
        if (secondFails)
            Assert.Equal((start, start), money);
        else
        {
            Assert.Equal((start + 1_000, start - 1_000), money);
            // The stored money does not prove that the callbacks have run, so they are awaited
            // separately.
            Kit.Until(() => { lock (told) return told.Count == 2; });
        }
    }
}
