/*
 * Checks what a room does between the end of one hand and the start of the next. AtResult plays a
 * seeded room up to its first result and leaves that unanswered; a test then sends answers or chat
 * lines, or moves the manual clock and pumps the room. Whether another hand began is read from the
 * number of start requests the driver has received, and refusals are read from the log. The last
 * test calls the chat's rate limit directly, without a room.
 */
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.Gateway;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.LocalServer.GameRoom;

/// <summary>The room's side of a hand's end: the answers it takes, who leaves, and the result chat.</summary>
public sealed class RoomResultTests
{
    private const long Me = RoomHandsTests.PlayerGsn;

    // A room stopped at the first result, unanswered.
    private static (MatgoRoom Room, RoomDriver Driver, List<string> Log, ManualClock Clock) AtResult(RoomSettings? settings = null, long startingMoney = MemoryRoomAccounts.DefaultStartingMoney)
    {
        var log = new List<string>();
        var clock = new ManualClock();
        var room = new MatgoRoom(11, 1, new MatgoRoomOptions { Seed = 7, Clock = clock, Accounts = new MemoryRoomAccounts(startingMoney), Log = log.Add }, settings: settings);
        // Going quiet at the result makes Run return with the answer still owed, which is the
        // state each caller needs.
        var driver = new RoomDriver(Me, 3) { Room = room, GoQuietAt = m => m.Type == eSC_TYPE.ReqResult };
        driver.JoinRoom();
        driver.Run();
        Assert.NotNull(driver.LastRequest(eSC_TYPE.ReqResult));
        return (room, driver, log, clock);
    }

    /// <summary>
    /// The defaults make an answer the room accepts, so a test changes just the one field it wants
    /// refused.
    /// </summary>
    private static CS_Answer Answer(bool more, bool timeouted = false, bool superDeal = false, bool toong = false, long gsn = Me) => new()
    {
        Type = eCS_TYPE.AnsResult,
        Ansresult = new CS_AnsResult { Gsn = gsn, MoreGame = more, Timeouted = timeouted, SuperDeal = superDeal, Toong = toong },
    };

    /// <summary>
    /// The count includes the hand already played, so callers compare it with an earlier count.
    /// </summary>
    private static int Starts(RoomDriver d) => d.Received.Count(r => r.Type == eSC_TYPE.ReqStart);

    /// <summary>
    /// The first value is the text the log must contain, which shows that the answer was refused
    /// for the intended field and not for another reason.
    /// </summary>
    public static TheoryData<string, CS_Answer> BadAnswers => new()
    {
        { "names player", Answer(true, gsn: Me + 1) },
        { "timeouted True", Answer(true, timeouted: true) },
        { "super deal True", Answer(true, superDeal: true) },
        { "toong True", Answer(true, toong: true) },
    };

    /// <summary>
    /// A refused answer does not use up the waiting result: the good answer after it still starts a
    /// hand. That one does use it up, so a repeat finds nothing waiting.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void ResultAnswer_IsChecked_AndABadOneIsLoggedAndIgnored(string logged, CS_Answer answer)
    {
        var (_, driver, log, _) = AtResult();
        int starts = Starts(driver);
        driver.Answer(answer);
        Assert.Contains(log, l => l.Contains("rejected", StringComparison.Ordinal) && l.Contains(logged, StringComparison.Ordinal));
        Assert.Equal(starts, Starts(driver));

        // One answer a result: the good one starts the next hand, a second is rejected.
        driver.Answer(Answer(true));
        Assert.Equal(starts + 1, Starts(driver));
        driver.Answer(Answer(true));
        Assert.Equal(starts + 1, Starts(driver));
        Assert.Contains(log, l => l.Contains("no result is waiting", StringComparison.Ordinal));
    }

    /// <summary>
    /// The two waits add up to 11,000 ms. At 10,999 nothing happens; one millisecond later the
    /// silent seat is taken to play on and the next hand starts.
    /// </summary>
    [Fact]
    public void FastRoom_WaitsSixSecondsAndFive()
    {
        var (room, driver, _, clock) = AtResult(new RoomSettings(1, 3, 100, 0, (int)eGAMESPEED.FAST, (int)eBLOCKEATANDRUN.NONE, 1));
        int starts = Starts(driver);
        clock.NowMilliseconds += 10_999;
        room.Pump();
        Assert.Equal(starts, Starts(driver));
        clock.NowMilliseconds += 1;
        room.Pump();
        Assert.Equal(starts + 1, Starts(driver));
    }

    /// <summary>
    /// The answer asks for another game, yet the seat is removed and no hand starts, because
    /// Kickout was settled when the result was sent. The robot's record is marked Robotplay and is
    /// not put out.
    /// </summary>
    [Fact]
    public void SeatBelowTheRoomsMinimum_IsKickedOut_AndLeavesWhateverItAnswers()
    {
        // A room whose minimum the player's money cannot meet after any loss.
        var (_, driver, _, _) = AtResult(new RoomSettings(1, 3, 100, 100_000_000, (int)eGAMESPEED.NORMAL, (int)eBLOCKEATANDRUN.NONE, 1));
        var r = driver.LastRequest(eSC_TYPE.ReqResult)!.Reqresult!;
        var mine = r.SunResult!.Gsn == Me ? r.SunResult : r.SunnextResult!;
        var robot = r.SunResult!.Gsn == Me ? r.SunnextResult! : r.SunResult;
        Assert.True(mine.Minmoney && mine.Kickout);
        Assert.False(mine.Robotplay);
        Assert.True(robot.Robotplay);
        Assert.False(robot.Kickout);
        int starts = Starts(driver);
        driver.Answer(Answer(true));
        Assert.True(driver.Removed);
        Assert.Equal(starts, Starts(driver));
    }

    [Fact]
    public void CannedLines_AreCheckedAndRateLimited_AndGoToTheOtherSeatsOnly()
    {
        var (_, driver, log, clock) = AtResult();
        int Relayed() => driver.Received.Count(m => m.Type == eSC_TYPE.MacroChatting);
        CS_Answer Line(int mood, string msg) => new() { Type = eCS_TYPE.MacroChatting, Macrochatting = new CS_MacroChatting { MacroIndex = mood, Msg = msg } };

        driver.Answer(Line(MacroLines.ONE_MORE, "한판 더?"));
        // The robot's seat has no table: the sender is never told its own line.
        Assert.Equal(0, Relayed());
        Assert.DoesNotContain(log, l => l.Contains("rejected a canned line", StringComparison.Ordinal));

        // No time has passed since the accepted line, so this valid one is refused for its timing.
        driver.Answer(Line(MacroLines.HAPPY, "앗싸~!"));
        Assert.Contains(log, l => l.Contains("within a second", StringComparison.Ordinal));
        // A full second clears the rate limit, so the next two lines are judged by their text: one
        // is in no list, the other belongs to a different mood.
        clock.NowMilliseconds += 1_000;
        driver.Answer(Line(MacroLines.HAPPY, "아무 말이나"));
        Assert.Contains(log, l => l.Contains("not a line of mood 3", StringComparison.Ordinal));
        driver.Answer(Line(MacroLines.SAD, "앗싸~!"));
        Assert.Equal(2, log.Count(l => l.Contains("not a line of mood", StringComparison.Ordinal)));
        // Sent at the same moment as the two refused lines and still accepted, since a refused
        // line does not start a new second. The count of refusals therefore stays at 3.
        driver.Answer(Line(MacroLines.HAPPY, "앗싸~!"));
        Assert.Equal(3, log.Count(l => l.Contains("rejected a canned line", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Check returns null for an accepted line and a reason otherwise. Seat 0 speaks at 5,000, is
    /// refused at 5,999 and passes at exactly 6,000, so the second runs from the last accepted
    /// line. Seat 1 has its own time. A missing line is refused however long the wait.
    /// </summary>
    [Fact]
    public void RoomMacroChat_OneLineASecondPerSeat()
    {
        var chat = new RoomMacroChat(2);
        var line = new CS_MacroChatting { MacroIndex = MacroLines.THANKS, Msg = "고마워요." };
        Assert.Null(chat.Check(0, line, 5_000));
        Assert.NotNull(chat.Check(0, line, 5_999));
        Assert.Null(chat.Check(1, line, 5_999));
        Assert.Null(chat.Check(0, line, 6_000));
        Assert.NotNull(chat.Check(0, null, 9_000));
    }
}
