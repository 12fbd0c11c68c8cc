/*
 * Plays wins into a SQLite account store with a small reward table and checks that reaching a
 * level pays its gift with the hand, and only the first time. Experience is set by hand just below
 * a level so that one more win crosses it, and the rows of level_rewards show which gifts were
 * stored. The lobby's texts and the shipped reward table are checked apart from the database.
 */
using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.WebApi.Lobby;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Matgo.Tests.LocalServer.GameRoom;

/// <summary>The gift of each level reached: given once, with the hand that reached it, and told by the lobby.</summary>
public sealed class LevelRewardTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("matgo-level-rewards-").FullName;
    private string Db => Path.Combine(dir, "localserver.db");

    public void Dispose()
    {
        // Pooled connections can keep the database file open, so they are closed before the folder
        // is deleted.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(dir, true); } catch (IOException) { /* left for the OS */ }
    }

    /// <summary>
    /// Three kinds of entry: level 2 pays, level 3 is listed with no money, and a level not listed
    /// falls back to other_levels.
    /// </summary>
    private static readonly LevelRewards Rewards = LevelRewards.Parse((JsonObject)JsonNode.Parse("""
        { "levels": [ { "level": 2, "money": 5000, "desc": "선물|5천" }, { "level": 3, "money": 0, "desc": "없음" } ],
          "other_levels": { "money": 7000, "desc": "다음|7천" } }
        """)!);

    private long Granted(long gsn)
    {
        using var c = new SqliteConnection($"Data Source={Db};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM level_rewards WHERE gsn = $g";
        cmd.Parameters.AddWithValue("$g", gsn);
        return (long)cmd.ExecuteScalar()!;
    }

    [Fact]
    public void The_hand_that_reaches_a_level_stores_its_gift_once_and_a_level_reached_again_gives_nothing()
    {
        using var accounts = new SqliteRoomAccounts(Db, startingMoney: 10_000) { LevelRewards = Rewards };
        // Nine wins of 100 make 10,000 + 900 and stay one win short of level 2.
        for (int i = 0; i < 9; i++) accounts.ApplyResult(42, 100, HandResultKind.Win);
        Assert.Equal((1, 10_900L), (accounts.Load(42).Level, accounts.Load(42).Money));

        // The tenth win reaches level 2: its 100 and the level's 5,000 in the same write.
        var reached = accounts.ApplyResult(42, 100, HandResultKind.Win);
        Assert.Equal((2, 16_000L), (reached.Level, reached.Money));
        Assert.Equal(1, Granted(42));

        // Set back below the level (a seed) and reached again: nothing more.
        accounts.Change(c => accounts.Store(c, new MoneyChange.Experience(42, 95), Matgo.LocalServer.Storage.LedgerNote.Seed));
        var again = accounts.ApplyResult(42, 100, HandResultKind.Win);
        Assert.Equal((2, 16_100L), (again.Level, again.Money));
        // Only the 100 won is added, and the grant count stays at 1: the stored row outlives the
        // drop in experience.
        Assert.Equal(1, Granted(42));
        // A level whose gift is no money stores no grant; the next takes the other levels' gift.
        accounts.Change(c => accounts.Store(c, new MoneyChange.Experience(42, 195), Matgo.LocalServer.Storage.LedgerNote.Seed));
        Assert.Equal(16_200L, accounts.ApplyResult(42, 100, HandResultKind.Win).Money);
        accounts.Change(c => accounts.Store(c, new MoneyChange.Experience(42, 295), Matgo.LocalServer.Storage.LedgerNote.Seed));
        // Level 4 is not listed, so the win brings 100 and the fallback 7,000. Level 3 left no
        // row, which makes two grants in all: levels 2 and 4.
        Assert.Equal(16_300L + 7_000, accounts.ApplyResult(42, 100, HandResultKind.Win).Money);
        Assert.Equal(2, Granted(42));
    }

    /// <summary>
    /// Experience 100 stands at level 2, so the next gift told is level 3's; 300 stands at level 4,
    /// where both this level and the next use the fallback text.
    /// </summary>
    [Theory]
    [InlineData(0, "", "선물|5천")]
    [InlineData(100, "선물|5천", "없음")]
    [InlineData(300, "다음|7천", "다음|7천")]
    public void The_lobby_tells_the_gift_of_the_level_reached_and_of_the_next(int exp, string reached, string next)
    {
        var info = LobbyAnswer.Level(exp, Rewards);
        Assert.Equal((reached, next), ((string)info["lv_reward_desc"]!, (string)info["next_lv_reward_desc"]!));
    }

    [Fact]
    public void The_shipped_rewards_give_every_level_a_gift_and_a_text_of_two_parts()
    {
        var shipped = LevelRewards.Load(global::Matgo.LocalServer.LocalServerHost.FindDataDirectory());
        // Range takes a start and a count, so this covers levels 2 to 100.
        Assert.All(Enumerable.Range(2, 99), level =>
        {
            var r = shipped.For(level);
            Assert.True(r.Money > 0, $"level {level}");
            Assert.Equal(2, r.Desc.Split('|').Length);
        });
    }
}
