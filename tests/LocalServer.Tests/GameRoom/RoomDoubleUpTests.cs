using Matgo.LocalServer.GameRoom;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.LocalServer.GameRoom;

/// <summary>The double-up offer the room makes between hands.</summary>
public sealed class RoomDoubleUpTests
{
    private const long Me = RoomHandsTests.PlayerGsn;

    public static TheoryData<bool?, ulong> Answers => new()
    {
        // the player's answer (none: its ring runs out), the room's seed
        { true, 7 },
        { true, 8 },
        { false, 7 },
        { null, 7 },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void An_offer_between_hands_doubles_the_next_stake_only_when_both_seats_say_yes(bool? mine, ulong seed)
    {
        var (room, driver, _, clock, _) = RoomHandsTests.Seat(seed);
        driver.HandsToPlay = 2;
        room.ForceDoubleUp();
        driver.JoinRoom();
        driver.Run();

        // After the first hand the room asks before it asks for the next start.
        Assert.Single(driver.Results);
        Assert.True(room.OffersDoubleUp);
        int at = driver.Received.FindIndex(r => r.Type == eSC_TYPE.DoubleUpChance);
        var ready = driver.Received[at];
        Assert.Equal((eDOUBLEUP_CHANCE_STATE.READY, MatgoRoom.DoubleUpMultiplier, MatgoRoom.DoubleUpSeconds),
            (ready.Doubleupchance!.State, ready.Doubleupchance.Multi, ready.Doubleupchance.Timer));
        Assert.DoesNotContain(driver.Received.Skip(at), r => r.Type == eSC_TYPE.ReqStart);

        if (mine is { } up)
            driver.Answer(new CS_Answer { Type = eCS_TYPE.DoubleUpChance, Serial = ready.Serial, Doubleupchance = new CS_DoubleUpChance { Gsn = Me, Isup = up } });
        for (int t = 0; t < 14_000 && driver.Results.Count < 2; t += 100)
        {
            clock.NowMilliseconds += 100;
            room.Pump();
            driver.Run();
        }

        var told = driver.Received.Where(r => r.Type == eSC_TYPE.DoubleUpChance).Select(r => r.Doubleupchance!).ToList();
        var updates = told.Where(d => d.State == eDOUBLEUP_CHANCE_STATE.UPDATE).ToList();
        Assert.Equal(2, updates.Count);
        Assert.Equal(mine ?? false, updates.Single(u => u.Chooser == Me).Isup);
        bool robot = updates.Single(u => u.Chooser != Me).Isup;
        var result = told.Single(d => d.State == eDOUBLEUP_CHANCE_STATE.RESULT);
        Assert.Equal((mine ?? false) && robot, result.Isup);

        // The next hand is dealt at the stake the answers gave, and its room information says so.
        int multi = result.Isup ? MatgoRoom.DoubleUpMultiplier : 1;
        Assert.Equal(2, driver.Results.Count);
        Assert.Equal(room.Stake * multi, room.Hand!.Options.MoneyPerPoint);
        var info = driver.Received.Skip(at).First(r => r.Type == eSC_TYPE.NotifyRoomInfo && r.Notifyroominfo!.Roomdata!.PlayerGsnList is [not -1, ..]);
        Assert.Equal(multi, info.Notifyroominfo!.Roomdata!.Doubleupmulti);
        Assert.False(room.OffersDoubleUp);
    }

    [Fact]
    public void A_room_kind_without_the_offer_goes_straight_to_the_next_start()
    {
        var (room, driver, _, _, _) = RoomHandsTests.Seat();
        driver.HandsToPlay = 3;
        driver.JoinRoom();
        driver.Run();
        Assert.Equal(3, driver.Results.Count);
        Assert.DoesNotContain(driver.Received, r => r.Type == eSC_TYPE.DoubleUpChance);
    }
}
