/*
 * Plays three hands over a real TCP connection, from guest login to the money in the database. The
 * driver's answers leave wrapped in ForwardToRoomContents, and the room's messages come back in
 * ForwardFromRoomContents. The balance worked out from the results the client saw must then match
 * the stored one.
 */
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.GameRoom;
using Matgo.RoomProtocol;
using Matgo.Tests.LocalServer.Gateway;
using QRV;
using Xunit;

namespace Matgo.Tests.LocalServer.GameRoom;

public sealed class GatewayRoomTests
{
    [Fact]
    public void OverTcp_APlayerLogsInJoinsAndPlaysHands_AndTheDatabaseKeepsTheMoney()
    {
        var log = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // Both variables are filled by the options callback below, so their later use relies on
        // ServerUnderTest having run it.
        MatgoRoomFactory? factory = null;
        string? db = null;
        using var server = new ServerUnderTest(o =>
        {
            db = Path.Combine(o.DatabaseFolder, "localserver.db");
            factory = new MatgoRoomFactory(new MatgoRoomOptions { Seed = 3, Accounts = new SqliteRoomAccounts(db), Log = log.Enqueue }, pumpIntervalMs: 0);
            return new global::Matgo.LocalServer.LocalServerOptions
            {
                DatabaseFolder = o.DatabaseFolder, Log = o.Log, FrameObserver = o.FrameObserver, RoomFactory = factory,
            };
        });
        using var client = Kit.NewClient();
        var guest = server.Accounts.CreateGuest();
        Assert.Equal(ErrorCode.Success, Kit.LogIn(client, server.Host.TcpUrl, guest.AccessToken).Result.Code);
        Kit.NextMessage<NtfLoginComplete>(client);
        Assert.True(client.Send(new ReqCreateAndJoinRoom { CategoryID = 302, UserInfo = "{}" }));
        Assert.Equal(ErrorCode.Success, Kit.NextMessage<AnsCreateAndJoinRoom>(client).Result.Code);

        var driver = new RoomDriver(guest.Gsn, 5) { HandsToPlay = 3 };
        // Must be set before SendLevel, which already sends through it.
        driver.Transport = bytes => Assert.True(client.Send(new ForwardToRoomContents { ContentsMessage = bytes }));
        driver.SendLevel();
        while (driver.Results.Count < 3)
        {
            var e = Kit.Next(client);
            if (e.Message is ForwardFromRoomContents f) driver.SendRoomMessage(f.ContentsMessage!);
            driver.Run();
        }

        Assert.DoesNotContain(log, l => l.Contains("rejected"));
        long expected = MemoryRoomAccounts.DefaultStartingMoney;
        foreach (var r in driver.Results)
        {
            // A result carries two sides, and the guest may be on either.
            var mine = r.SunResult!.Gsn == guest.Gsn ? r.SunResult : r.SunnextResult!;
            // The amount is added on a win and subtracted on a loss, while winner -1 changes
            // nothing: a win of 300, a loss of 100 and a draw give +200.
            if (r.WinnerGsn == guest.Gsn) expected += mine.Resultmoney;
            else if (r.WinnerGsn != -1) expected -= mine.Resultmoney;
        }
        // Each poll reads through a new accounts object, so the balance comes from the database
        // file.
        Kit.Until(() => new SqliteRoomAccounts(db!).Load(guest.Gsn).Money == expected);
        factory!.Dispose();
    }
}
