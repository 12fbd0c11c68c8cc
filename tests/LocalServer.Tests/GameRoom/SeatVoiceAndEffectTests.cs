/*
 * Checks which voice each seat's record carries after a join, and how effects seeded for an
 * account reach that account's seat record. The effect tests seed a SQLite file through LobbyStore
 * and LobbySeed, then read the same file back through SqliteRoomAccounts, so the database is the
 * only link between writer and reader. xUnit builds a new instance for each case, which gives
 * every case its own temporary folder and database.
 */
using System.Text;
using Matgo.LocalServer;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.WebApi;
using Matgo.LocalServer.WebApi.Lobby;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.LocalServer.GameRoom;

/// <summary>The seats' voices from the join and the robot's rule; the effects an account owns, seeded and shown in its record.</summary>
public sealed class SeatVoiceAndEffectTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("matgo-effects-").FullName;

    public void Dispose()
    {
        // Pooled connections keep the database file open after they are closed, and on Windows an
        // open file blocks the delete, so the pools are emptied first.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// The voice has to match a known name exactly: a capital letter, a number or the robot's own
    /// name falls back to male. The robot takes vushi unless the player has it, and then speaks as
    /// male.
    /// </summary>
    [Theory]
    [InlineData("{\"voice\":\"female2\"}", "female2", "vushi")]
    [InlineData("{\"voice\":\"vushi\"}", "vushi", "male")]
    [InlineData("{\"voice\":\"robot\"}", "male", "vushi")]
    [InlineData("{\"voice\":\"Female\"}", "male", "vushi")]
    [InlineData("{\"voice\":3}", "male", "vushi")]
    [InlineData("", "male", "vushi")]
    public void The_join_names_the_players_voice_and_the_robot_speaks_apart(string info, string mine, string robot)
    {
        var (room, driver, _, _, _) = RoomHandsTests.Seat();
        room.Join(driver, Encoding.UTF8.GetBytes(info));
        driver.SendLevel();
        var records = driver.Received.Where(r => r.Type == eSC_TYPE.UserInfo).Select(r => r.Userinfo!.Userdata!).ToList();
        // Single also fails when a seat's record is missing or arrives twice.
        Assert.Equal(mine, records.Single(d => d.Gsn == driver.Gsn).Voicetype);
        Assert.Equal(robot, records.Single(d => d.Gsn != driver.Gsn).Voicetype);
    }

    [Fact]
    public void A_seeded_accounts_owned_effects_and_level_reach_its_seat_record()
    {
        var db = Path.Combine(folder, "localserver.db");
        var store = new LobbyStore(db, ChannelConfig.Load(LocalServerHost.FindDataDirectory()), () => DateTime.Now);
        // An effect may be a bare code or an object with its own end date; the bare card_gold
        // comes back ending at 99991231235959.
        LobbySeed.Apply(store, """{"accounts":[{"gsn":77,"level":12,"owned_effects":["card_gold",{"code":"emt_vushi","end_date":20271231000000}]}]}""");
        var accounts = new SqliteRoomAccounts(db);
        Assert.Equal(12, accounts.Load(77).Level);
        Assert.Equal(new[] { new OwnedEffect("card_gold", 99991231235959), new OwnedEffect("emt_vushi", 20271231000000) }, accounts.EffectsOf(77));

        var room = new MatgoRoom(3, 1, new MatgoRoomOptions { Seed = 5, Clock = new ManualClock(), Accounts = accounts });
        var driver = new RoomDriver(77, 1) { Room = room };
        driver.JoinRoom();
        var mine = driver.Received.First(r => r.Type == eSC_TYPE.UserInfo).Userinfo!.Userdata!;
        Assert.Equal(new[] { "card_gold", "emt_vushi" }, mine.Effect_list!.Select(e => e.Code));
        accounts.Dispose();
    }

    [Theory]
    [InlineData("""{"accounts":[{"gsn":77,"owned_effects":["card gold; DROP TABLE owned_effects"]}]}""")]
    [InlineData("""{"accounts":[{"gsn":77,"owned_effects":[{"code":"card_gold","end_date":-1}]}]}""")]
    [InlineData("""{"accounts":[{"gsn":77,"owned_effects":[7]}]}""")]
    public void A_malformed_owned_effect_changes_nothing(string seed)
    {
        var db = Path.Combine(folder, "localserver.db");
        var store = new LobbyStore(db, ChannelConfig.Load(LocalServerHost.FindDataDirectory()), () => DateTime.Now);
        // A valid seed goes in first, so a refused one that had already deleted or replaced rows
        // would show up as a missing card_pink.
        LobbySeed.Apply(store, """{"accounts":[{"gsn":77,"owned_effects":["card_pink"]}]}""");
        Assert.Throws<FormatException>(() => LobbySeed.Apply(store, seed));
        using var accounts = new SqliteRoomAccounts(db);
        Assert.Equal(new[] { new OwnedEffect("card_pink", 99991231235959) }, accounts.EffectsOf(77));
    }
}
