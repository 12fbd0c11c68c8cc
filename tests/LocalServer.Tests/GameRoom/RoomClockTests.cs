/*
 * Starts a whole server host on a clock the test controls and checks that a loss settled by the
 * rooms and the loss the lobby counts for today agree before and after midnight. The loss is
 * written through the host's room accounts and read back through the lobby's store, so both sides
 * must use the same day.
 */
using Matgo.LocalServer;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.Storage;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Matgo.Tests.LocalServer.GameRoom;

/// <summary>The server's one wall clock: the rooms, the lobby and the after-hand counters name the same day.</summary>
public sealed class RoomClockTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("matgo-room-clock-").FullName;
    private readonly LocalServerHost host;
    // Far from the machine's own day, so a part still on the machine's clock names another one.
    private DateTime now = new(2031, 3, 3, 23, 30, 0, DateTimeKind.Local);

    public RoomClockTests() =>
        host = LocalServerHost.Start(new LocalServerOptions { DatabaseFolder = folder, ServePortal = false, ServeContent = false, LocalNow = () => now });

    public void Dispose()
    {
        host.Dispose();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private long LobbysLossToday(long gsn) => host.Gateway.Lobby.Read(c => SelfCare.Today(c, null, gsn, host.Gateway.Lobby.Now, 0)).Loss;

    [Fact]
    public void A_moved_clock_moves_the_day_the_rooms_and_the_lobby_count_losses_in()
    {
        var gsn = host.Accounts.CreateGuest("clock").Gsn;
        var rooms = Assert.IsType<SqliteRoomAccounts>(host.RoomAccounts);

        Assert.Equal(30_000, rooms.SettleAndWait(gsn, new HandEntry(-30_000, HandResultKind.Loss)).Standing.Today.Loss);
        Assert.Equal(30_000, LobbysLossToday(gsn));

        // 23:30 plus one hour is 00:30 on 4 March. The 30,000 stays with the day before, so
        // today's loss reads 0, and the next loss gives 1,000, not 31,000.
        now = now.AddHours(1);
        Assert.Equal(0, LobbysLossToday(gsn));
        Assert.Equal(1_000, rooms.SettleAndWait(gsn, new HandEntry(-1_000, HandResultKind.Loss)).Standing.Today.Loss);
        Assert.Equal(1_000, LobbysLossToday(gsn));
        Assert.Equal(now, host.AfterHandRules.Now());
    }
}
