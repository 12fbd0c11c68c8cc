/*
 * Checks how a hand's result changes an account, first on plain values and then through SQLite.
 * RoomLevels.Apply and MoneyChange.ApplyTo are called on an account in memory to test the limits
 * of money at both ends. The SQLite test plays a run of results and opens the same file again to
 * see that the totals were kept.
 */
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.GameRoom;
using Xunit;

namespace Matgo.Tests.LocalServer.GameRoom;

public sealed class RoomAccountsTests
{
    /// <summary>
    /// The edge rows are the exact loss and the overflow: 1,000 - 1,000 reaches 0 and is allowed,
    /// while long.MaxValue - 1 plus 10 stops at long.MaxValue instead of wrapping to a negative
    /// amount.
    /// </summary>
    public static TheoryData<long, long, HandResultKind, long, int> Changes => new()
    {
        // starting money, change, result -> money, experience
        { 1_000, 500, HandResultKind.Win, 1_500, 10 },
        { 1_000, -400, HandResultKind.Loss, 600, 4 },
        { 1_000, -1_000, HandResultKind.Loss, 0, 4 },
        { long.MaxValue - 1, 10, HandResultKind.Win, long.MaxValue, 10 },
        { 1_000, 0, HandResultKind.Draw, 1_000, 2 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void ApplyResult_MovesMoneyWithoutWrapOrDebt_AndCountsExperience(long start, long change, HandResultKind result, long money, int exp)
    {
        var a = RoomLevels.Apply(new RoomAccount(7, start, 1, 0, 0, 0, 0), change, result);
        Assert.Equal((money, exp), (a.Money, a.Exp));
        // The account starts with no hands, so exactly one of the three counters may have moved.
        Assert.Equal(1, a.Wins + a.Losses + a.Draws);
    }

    /// <summary>
    /// Against 1,000, a change of -1,001 is the smallest one refused. long.MinValue has no positive
    /// counterpart in a long, so a check that negated the change would go wrong on it. Set is
    /// judged by the new amount, not by a difference.
    /// </summary>
    public static TheoryData<MoneyChange> BelowZero => new()
    {
        new MoneyChange.Hand(7, -1_001, HandResultKind.Loss),
        new MoneyChange.Add(7, -1_001),
        new MoneyChange.Add(7, long.MinValue),
        new MoneyChange.Set(7, -1),
    };

    /// <summary>A change past the money is never cut to zero: it is refused whole, as a fault.</summary>
    [Theory]
    [MemberData(nameof(BelowZero))]
    public void A_change_below_zero_is_refused_not_cut(MoneyChange change)
    {
        var e = Assert.Throws<MoneyRefusedException>(() => change.ApplyTo(new RoomAccount(7, 1_000, 1, 0, 0, 0, 0)));
        Assert.Equal(MoneyRefusedException.BelowZero, e.Code);
    }

    [Fact]
    public void Sqlite_KeepsMoneyLevelsAndRecords_FromOneRunToTheNext()
    {
        var dir = Path.Combine(Path.GetTempPath(), "matgo-accounts-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var path = Path.Combine(dir, "localserver.db");
            var first = new SqliteRoomAccounts(path, startingMoney: 10_000);
            Assert.Equal(10_000, first.Load(42).Money);
            for (int i = 0; i < 10; i++) first.ApplyResult(42, 1_000, HandResultKind.Win);
            first.ApplyResult(42, -3_000, HandResultKind.Loss);

            var again = new SqliteRoomAccounts(path, startingMoney: 10_000).Load(42);
            // 10,000 + 10 x 1,000 - 3,000 = 17,000, and ten wins at 10 with one loss at 4 give 104
            // experience, which is already level 2.
            Assert.Equal((17_000L, 104, 2, 10, 1), (again.Money, again.Exp, again.Level, again.Wins, again.Losses));
            // 43 has played nothing, so it gets the starting money and nothing of 42's results.
            Assert.Equal(10_000, new SqliteRoomAccounts(path, startingMoney: 10_000).Load(43).Money);
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dir, recursive: true);
        }
    }
}
