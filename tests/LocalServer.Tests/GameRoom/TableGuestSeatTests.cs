using System.Text.RegularExpressions;
using Matgo.LocalServer;
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.GameRoom.AfterHand;
using Xunit;

namespace Matgo.Tests.LocalServer.GameRoom;

/// <summary>
/// Guests with accounts take their seats by their account's number, and the table plays as it did
/// when the room numbered its guests itself: the same stream to the player but for the guests' numbers.
/// </summary>
public sealed class TableGuestSeatTests
{
    private const long Me = RoomHandsTests.PlayerGsn;
    private const long FirstAccount = 1_000_101;
    private static readonly RoomKinds Kinds = RoomKinds.Load(LocalServerHost.FindDataDirectory());

    // The head-to-head record carries the local time to the second: both plays tell the same moment.
    private static readonly AfterHandOptions FixedDay = AfterHandOptions.None with { Now = () => new DateTime(2026, 12, 20, 9, 30, 59) };

    private static RoomKinds WithAccounts() => Kinds.WithGuests(Kinds.Guests.Select((g, i) => g with { Gsn = FirstAccount + i }).ToList());

    private static (RoomDriver Driver, Func<int, long> SeatGsn) Play(bool gostop, RoomKinds kinds)
    {
        var clock = new ManualClock();
        var options = new MatgoRoomOptions { Seed = 11, Clock = clock, Kinds = kinds, Accounts = new OwningAccounts(), MoneyPerPoint = 100, AfterHand = FixedDay };
        var driver = new RoomDriver(Me, 5) { HandsToPlay = 4 };
        IPumpedRoom room;
        if (gostop) driver.ThreeSeatRoom = (GostopRoom)(room = new GostopRoom(21, 402, options));
        else driver.Room = (MatgoRoom)(room = new MatgoRoom(21, 302, options));
        driver.JoinRoom();
        for (int t = 0; t < 150_000; t += 100)
        {
            clock.NowMilliseconds += 100;
            room.Pump();
            driver.Run();
        }
        return (driver, seat => room is GostopRoom g ? g.SeatGsn(seat) : ((MatgoRoom)room).SeatGsn(seat));
    }

    // The guests' numbers, either kind, are one word: the rest of the stream must agree.
    private static readonly Regex GuestNumber = new(@"\b(1000[1-9]\d\d|[78]000000\d{5})\b");

    private static List<string> Stream(RoomDriver d) => d.Received.Select(r => GuestNumber.Replace(r.ToString(), "GUEST")).ToList();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_guest_sits_by_its_account_and_the_table_plays_as_before(bool gostop)
    {
        var (before, _) = Play(gostop, Kinds);
        var (after, seatGsn) = Play(gostop, WithAccounts());
        Assert.True(after.Results.Count >= 2, $"{after.Results.Count} hands");
        var accounts = Enumerable.Range(0, Kinds.Guests.Count).Select(i => FirstAccount + i).ToHashSet();
        var seen = after.Received.Where(r => r.Userinfo?.Userdata is { } u && u.Gsn != Me).Select(r => r.Userinfo!.Userdata!.Gsn).ToHashSet();
        Assert.NotEmpty(seen);
        Assert.Subset(accounts, seen);
        if (gostop) Assert.NotEqual(seatGsn(1), seatGsn(2));
        Assert.Equal(Stream(before), Stream(after));
    }
}
