/*
 * Plays seeded hands against the room's robot and compares three views of its money: what the room
 * tells the table, what RobotTicketOf returns and what the account's stored effects hold.
 * LobbySeed writes the account first, the room then loads and settles through StoredAtOnce, and
 * StoredTicket reads the result with its own SQL. A last test covers an account without a ticket,
 * where the room's own setting decides.
 */
using System.Text.Json.Nodes;
using Matgo.LocalServer;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.WebApi.Lobby;
using Matgo.RoomProtocol;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Matgo.Tests.LocalServer.GameRoom;

/// <summary>The robot room's robot plays with the player's robot class money, and what it has after each hand is stored there.</summary>
public sealed class RobotTicketTests : IDisposable
{
    private const long Me = 77;
    private readonly string folder = Directory.CreateTempSubdirectory("matgo-robot-ticket-").FullName;
    private string Db => Path.Combine(folder, "localserver.db");

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { /* left for the OS */ }
    }

    /// <summary>The database's accounts, stored before the room goes on.</summary>
    private sealed class StoredAtOnce(SqliteRoomAccounts inner) : IRoomAccounts
    {
        public RoomAccount Load(long gsn) => inner.Load(gsn);
        public RoomAccount ApplyResult(long gsn, long moneyChange, HandResultKind result) => inner.ApplyResult(gsn, moneyChange, result);
        /// <summary>
        /// Waits for the write and calls back before returning, so the room has the settled hand
        /// within the same call and the test needs no signal or sleep.
        /// </summary>
        public void Settle(long gsn, HandEntry hand, Action<SettledHand> stored) => stored(inner.SettleAndWait(gsn, hand));
        public long? RobotTicketOf(long gsn) => inner.RobotTicketOf(gsn);
    }

    private JsonObject StoredTicket()
    {
        // Unpooled, so the file is let go as soon as the connection is disposed.
        using var c = new SqliteConnection($"Data Source={Db};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT effects FROM account_assets WHERE gsn = $g";
        cmd.Parameters.AddWithValue("$g", Me);
        // Single throws when there is no class_robot effect or more than one, so each read also
        // checks that storing the money changed the entry instead of adding another.
        return JsonNode.Parse((string)cmd.ExecuteScalar()!)!.AsArray().OfType<JsonObject>().Single(e => (string?)e["eff_code"] == "class_robot");
    }

    [Theory]
    [InlineData(5_000_000L, 3)]
    [InlineData(300L, 4)]     // less than a hand's loss: the robot pays what it has and its ticket is spent
    public void The_robot_plays_with_the_ticket_and_its_money_after_each_hand_is_stored_there(long ticket, int hands)
    {
        var store = new LobbyStore(Db, ChannelConfig.Load(LocalServerHost.FindDataDirectory()), () => DateTime.Now);
        // Seeded before the room is made, so the ticket is there when the robot sits down. With $$
        // in front, only double braces are filled in and single ones stay JSON.
        LobbySeed.Apply(store, $$"""{"accounts":[{"gsn":{{Me}},"effects":[{"eff_code":"class_robot","eff_value":{{ticket}}}]}]}""");
        using var accounts = new SqliteRoomAccounts(Db);
        var room = new MatgoRoom(3, 305, new MatgoRoomOptions { Seed = 9, Clock = new ManualClock(), Accounts = new StoredAtOnce(accounts) });
        // Checks the setup first: if 3 and 305 stopped giving a HOGU room, it would show here and
        // not as a puzzling amount further down.
        Assert.Equal(eLABEL_TYPE.HOGU, room.Kind.Label);
        var driver = new RoomDriver(Me, 2) { Room = room, HandsToPlay = hands };
        driver.JoinRoom();
        driver.Run();

        // Each user record that is not the player's is the robot's. They stay in the order
        // received, so the first shows the money it sat down with.
        var robot = driver.Received.Where(r => r.Type == eSC_TYPE.UserInfo).Select(r => r.Userinfo!.Userdata!).Where(d => d.Gsn != Me).ToList();
        Assert.Equal(ticket, robot[0].Hogurobot_money);
        // At least one hand and not the full number, because a robot with only 300 may be unable
        // to play all four.
        Assert.True(driver.Results.Count >= 1);
        // The robot's record after the last result tells the money stored in the ticket.
        long told = robot[^1].Hogurobot_money;
        Assert.Equal(told, (long)StoredTicket()["eff_value"]!);
        Assert.Equal(told, accounts.RobotTicketOf(Me));
        // Some money must have moved; otherwise the equalities above would also hold if nothing
        // had been stored after the hands.
        Assert.NotEqual(ticket, told);
        Assert.True(told >= 0);
        // The seed gave the effect no end_date, so a value here was filled in on the way to the
        // database.
        Assert.NotNull(StoredTicket()["end_date"]);
    }

    [Fact]
    public void Without_a_ticket_the_robot_keeps_the_rooms_money()
    {
        var store = new LobbyStore(Db, ChannelConfig.Load(LocalServerHost.FindDataDirectory()), () => DateTime.Now);
        LobbySeed.Apply(store, $$"""{"accounts":[{"gsn":{{Me}}}]}""");
        using var accounts = new SqliteRoomAccounts(Db);
        // Null means no ticket at all, which differs from a spent ticket holding 0.
        Assert.Null(accounts.RobotTicketOf(Me));
        var room = new MatgoRoom(3, 305, new MatgoRoomOptions { Seed = 9, Clock = new ManualClock(), Accounts = new StoredAtOnce(accounts), RobotMoney = 1234 });
        var driver = new RoomDriver(Me, 2) { Room = room };
        driver.JoinRoom();
        // JoinRoom alone is enough, as the robot's record reaches the table before the driver is
        // run.
        Assert.Equal(1234, driver.Received.Where(r => r.Type == eSC_TYPE.UserInfo).Select(r => r.Userinfo!.Userdata!).First(d => d.Gsn != Me).Hogurobot_money);
    }
}
