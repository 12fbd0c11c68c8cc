/*
 * Checks the offer to double the stake that a room can make after a hand: who is asked, how
 * answers and silence are told, and what the next hand is played for. The room runs on a manual
 * clock, so nothing moves until a test advances the time, pumps the room and lets the driver
 * handle what arrived. ForceDoubleUp is called before joining so that the offer is sure to come.
 */
using Matgo.LocalServer.GameRoom;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.LocalServer.GameRoom;

/// <summary>The double-up offer the room makes between hands.</summary>
public sealed class RoomDoubleUpTests
{
    private const long Me = RoomHandsTests.PlayerGsn;

    /// <summary>
    /// The seeds only vary the robot; its answer is read from the messages and not assumed here.
    /// </summary>
    public static TheoryData<bool?, ulong, bool> Answers => new()
    {
        // the player's answer (none: its ring runs out), the room's seed, whether the robot answers first
        { true, 7, false },
        { true, 8, false },
        { true, 7, true },
        { false, 7, false },
        { null, 7, false },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void An_offer_between_hands_doubles_the_next_stake_only_when_both_seats_say_yes(bool? mine, ulong seed, bool robotFirst)
    {
        var (room, driver, _, clock, _) = RoomHandsTests.Seat(seed);
        driver.HandsToPlay = 2;
        room.ForceDoubleUp();
        driver.JoinRoom();
        // Two hands are asked for, but the driver leaves the offer unanswered, so Run returns
        // after the first result with the room waiting.
        driver.Run();

        // After the first hand the room asks before it asks for the next start.
        Assert.Single(driver.Results);
        Assert.True(room.OffersDoubleUp);
        int at = driver.Received.FindIndex(r => r.Type == eSC_TYPE.DoubleUpChance);
        var ready = driver.Received[at];
        Assert.Equal((eDOUBLEUP_CHANCE_STATE.READY, MatgoRoom.DoubleUpMultiplier, MatgoRoom.DoubleUpSeconds),
            (ready.Doubleupchance!.State, ready.Doubleupchance.Multi, ready.Doubleupchance.Timer));
        Assert.DoesNotContain(driver.Received.Skip(at), r => r.Type == eSC_TYPE.ReqStart);

        if (robotFirst) Pass(3_100);
        // The table answers under the serial of the offer's last message it had.
        int serial = driver.Received.Last(r => r.Type == eSC_TYPE.DoubleUpChance).Serial;
        // An answer from the robot brings a message with a new serial, so a serial other than
        // READY's shows that 3,100 ms was enough for it to answer first.
        Assert.Equal(robotFirst, serial != ready.Serial);
        if (mine is { } up)
            driver.Answer(new CS_Answer { Type = eCS_TYPE.DoubleUpChance, Serial = serial, Doubleupchance = new CS_DoubleUpChance { Gsn = Me, Isup = up } });
        // Small steps let the room and the driver take turns as they would in play. The 14,000 ms
        // limit leaves time for an unanswered offer to run out, and ends the loop if the second
        // hand never finishes.
        for (int t = 0; t < 14_000 && driver.Results.Count < 2; t += 100) Pass(100);

        var told = driver.Received.Where(r => r.Type == eSC_TYPE.DoubleUpChance).Select(r => r.Doubleupchance!).ToList();
        var updates = told.Where(d => d.State == eDOUBLEUP_CHANCE_STATE.UPDATE).ToList();
        // There is one update for each seat even when the player stays silent: running out of time
        // is told as a no, hence mine ?? false below.
        Assert.Equal(2, updates.Count);
        Assert.Equal(mine ?? false, updates.Single(u => u.Chooser == Me).Isup);
        bool robot = updates.Single(u => u.Chooser != Me).Isup;
        var result = told.Single(d => d.State == eDOUBLEUP_CHANCE_STATE.RESULT);
        Assert.Equal((mine ?? false) && robot, result.Isup);

        // The next hand is dealt at the stake the answers gave, and its room information says so.
        int multi = result.Isup ? MatgoRoom.DoubleUpMultiplier : 1;
        Assert.Equal(2, driver.Results.Count);
        // The multiplier applies to the money per point, so with a yes from both seats a stake of
        // 100 becomes 100 x DoubleUpMultiplier, and otherwise stays 100.
        Assert.Equal(room.Stake * multi, room.Hand!.Options.MoneyPerPoint);
        // The pattern skips room information whose first seat is -1, and Skip(at) leaves out what
        // was sent before the offer.
        var info = driver.Received.Skip(at).First(r => r.Type == eSC_TYPE.NotifyRoomInfo && r.Notifyroominfo!.Roomdata!.PlayerGsnList is [not -1, ..]);
        Assert.Equal(multi, info.Notifyroominfo!.Roomdata!.Doubleupmulti);
        Assert.False(room.OffersDoubleUp);

        void Pass(int ms)
        {
            // The order matters: the room acts on the new time only when pumped, and the driver
            // can answer only what the pump has sent.
            clock.NowMilliseconds += ms;
            room.Pump();
            driver.Run();
        }
    }

    [Fact]
    public void A_table_rebuilt_during_the_offer_is_asked_again_with_the_time_left_and_its_answer_counts()
    {
        var (room, driver, _, clock, _) = RoomHandsTests.Seat();
        driver.HandsToPlay = 2;
        room.ForceDoubleUp();
        driver.JoinRoom();
        driver.Run();
        // 4,000 ms take four seconds off the offer, so the second READY must show DoubleUpSeconds
        // - 4 and not a fresh countdown.
        clock.NowMilliseconds += 4_000;
        room.Pump();
        driver.Run();
        driver.Answer(new CS_Answer { Type = eCS_TYPE.ReSync, Resync = new CS_ReSync { Reason = 200 } });
        driver.Run();

        var readies = driver.Received.Where(r => r.Doubleupchance is { State: eDOUBLEUP_CHANCE_STATE.READY }).ToList();
        Assert.Equal(2, readies.Count);
        Assert.Equal(MatgoRoom.DoubleUpSeconds - 4, readies[1].Doubleupchance!.Timer);
        // The robot's answer, given before the rebuild, is told again after the new offer.
        int again = driver.Received.IndexOf(readies[1]);
        Assert.Contains(driver.Received.Skip(again), r => r.Doubleupchance is { State: eDOUBLEUP_CHANCE_STATE.UPDATE } u && u.Chooser != Me);
        // Answers under the serial of the repeated offer, the one a rebuilt table knows.
        driver.Answer(new CS_Answer { Type = eCS_TYPE.DoubleUpChance, Serial = readies[1].Serial, Doubleupchance = new CS_DoubleUpChance { Gsn = Me, Isup = true } });
        driver.Run();
        Assert.Contains(driver.Received, r => r.Doubleupchance is { State: eDOUBLEUP_CHANCE_STATE.UPDATE, Chooser: Me, Isup: true });
    }

    [Fact]
    public void A_room_kind_without_the_offer_goes_straight_to_the_next_start()
    {
        // Seated without ForceDoubleUp, the room has nothing to ask between hands, so a single Run
        // plays all three without the clock being moved.
        var (room, driver, _, _, _) = RoomHandsTests.Seat();
        driver.HandsToPlay = 3;
        driver.JoinRoom();
        driver.Run();
        Assert.Equal(3, driver.Results.Count);
        Assert.DoesNotContain(driver.Received, r => r.Type == eSC_TYPE.DoubleUpChance);
    }
}
