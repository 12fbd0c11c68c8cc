/*
 * Checks how the room treats a client's answers: which it takes, which it rejects without touching
 * the hand, and what it does when none comes. Most tests start from AtMyTurn, which plays up to
 * the player's first card request and hands back a driver ready to answer. They keep the hand's
 * Pending object and compare it by reference afterwards: the same object means that nothing was
 * played, another that the hand moved on. Timeouts run on a manual clock and take effect when the
 * room is pumped. A second class covers reading a nickname from the join information.
 */
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.GameRoom;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.LocalServer.GameRoom;

public sealed class RoomRequestTests
{
    private const long Me = RoomHandsTests.PlayerGsn;

    // Seats the player, answers the start and the pick, and stops at the first turn request the player must answer.
    private static (MatgoRoom Room, RoomDriver Driver, List<string> Log, ManualClock Clock) AtMyTurn(ulong seed = 7)
    {
        var (room, driver, log, clock, _) = RoomHandsTests.Seat(seed);
        driver.HandsToPlay = 1;
        driver.GoQuietAt = m => m.Type == eSC_TYPE.ReqSelectCard && m.Reqselectcard!.Gsn == Me;
        driver.JoinRoom();
        driver.Run();
        // Fails here if the run ended without the player being asked, rather than later with a
        // confusing result.
        Assert.True(driver.Silent);
        // Both switches are undone so that the driver answers again and does not stop at the
        // player's next turn.
        driver.Silent = false;
        driver.GoQuietAt = null;
        return (room, driver, log, clock);
    }

    /// <summary>
    /// Takes the latest request, because a resync asks the same turn again under a new serial and
    /// the old one is no longer accepted.
    /// </summary>
    private static SC_Request MyTurn(RoomDriver d) =>
        d.Received.Last(r => r.Type == eSC_TYPE.ReqSelectCard && r.Reqselectcard!.Gsn == Me);

    private static CS_Answer Card(int serial, long gsn, int index, bool timedOut = false) => new()
    {
        Type = eCS_TYPE.AnsSelectCard, Serial = serial,
        Ansselectcard = new CS_AnsSelectCard { Gsn = gsn, Card_idx = (short)index, Timeouted = timedOut },
    };

    /// <summary>
    /// Pairs a fault with a piece of the log line it must cause, so a rejection for the wrong
    /// reason fails the test.
    /// </summary>
    public static TheoryData<string, string> BadCards => new()
    {
        { "serial", "serial" },
        { "gsn", "names player" },
        { "opponent", "not a card of its hand" },
        { "floor", "not a card of its hand" },
        { "outside", "not a card of its hand" },
    };

    [Theory]
    [MemberData(nameof(BadCards))]
    public void TurnAnswer_Checked_RejectedWithLogLine_HandUnchanged(string fault, string logged)
    {
        var (room, driver, log, _) = AtMyTurn();
        var turn = MyTurn(driver);
        var hand = room.Hand!;
        var view = room.View!;
        // Answers name a card by its index in the room's view, so the card is translated from the
        // hand first.
        int mine = view.IndexOf(hand.Hand(0)[0]);
        // Each row changes one field of an otherwise valid answer. The last takes index 200, which
        // must be refused like a card the player does not hold.
        var answer = fault switch
        {
            "serial" => Card(turn.Serial + 1, Me, mine),
            "gsn" => Card(turn.Serial, Me + 1, mine),
            "opponent" => Card(turn.Serial, Me, view.IndexOf(hand.Hand(1)[0])),
            "floor" => Card(turn.Serial, Me, view.IndexOf(hand.Floor[0])),
            _ => Card(turn.Serial, Me, 200),
        };
        int before = driver.Received.Count;
        var pending = hand.Pending;
        driver.Answer(answer);
        Assert.Contains(log, l => l.Contains("rejected") && l.Contains(logged));
        // A rejected answer sends the client nothing; the log line is its one trace.
        Assert.Equal(before, driver.Received.Count);
        Assert.Same(pending, hand.Pending);

        // The right answer is still taken afterwards.
        driver.Answer(Card(turn.Serial, Me, mine));
        Assert.NotSame(pending, room.Hand!.Pending);
    }

    [Fact]
    public void Answers_NotAskedFor_AreRejected()
    {
        var (room, driver, log, _) = AtMyTurn();
        var turn = MyTurn(driver);
        var pending = room.Hand!.Pending;
        // Five messages that do not fit the moment: a go/stop reply, a start and a result answer
        // during a card turn, raw bytes instead of an encoded answer, and a card from a player who
        // is not seated.
        driver.Answer(new CS_Answer { Type = eCS_TYPE.AnsGeneral, Serial = turn.Serial, Ansgeneral = new CS_AnsGeneral { Type = eREQANS_TYPE.GOSTOP, Gsn = Me, Bool_1 = false } });
        driver.Answer(new CS_Answer { Type = eCS_TYPE.StartGame, Serial = turn.Serial, Startgame = new CS_StartGame() });
        driver.Answer(new CS_Answer { Type = eCS_TYPE.AnsResult, Ansresult = new CS_AnsResult { Gsn = Me, MoreGame = true } });
        room.OnRoomMessage(Me, [0x08, 0x00]);
        room.OnRoomMessage(Me + 5, RoomCodec.Encode(Card(turn.Serial, Me + 5, 0)));
        Assert.Equal(5, log.Count(l => l.Contains("rejected")));
        Assert.Same(pending, room.Hand!.Pending);
    }

    [Fact]
    public void TimedOutTurn_IsPlayedByTheRobot_OnTheRoomClock()
    {
        var (room, driver, _, clock) = AtMyTurn();
        var pending = room.Hand!.Pending;
        // The turn is still open after 29,000 ms and is played at 30,000 ms, which places the
        // limit between the two pumps.
        clock.NowMilliseconds += 29_000;
        room.Pump();
        Assert.Same(pending, room.Hand!.Pending);
        clock.NowMilliseconds += 1_000;
        room.Pump();
        Assert.NotSame(pending, room.Hand!.Pending);
        driver.Run(() => driver.AssertTableMatchesRoom(0));
    }

    [Fact]
    public void TimedOutFlag_FromTheClient_LetsTheRobotChoose()
    {
        var (room, driver, _, _) = AtMyTurn();
        var pending = room.Hand!.Pending;
        // Card index 0 comes along with the flag. The test requires that the turn moves on, not
        // which card is played.
        driver.Answer(Card(MyTurn(driver).Serial, Me, 0, timedOut: true));
        Assert.NotSame(pending, room.Hand!.Pending);
    }

    [Fact]
    public void DroppedPlayer_RobotFinishesTheHand_AndTheAccountIsSettled()
    {
        var (room, driver, log, _, accounts) = RoomHandsTests.Seat();
        driver.JoinRoom();
        // Silent before running, so the start and pick requests stay unanswered and can be
        // answered one by one below with their own serials.
        driver.Silent = true;
        driver.Run();
        // Start and pick answered by hand, then the player drops at the first turn.
        driver.Answer(new CS_Answer { Type = eCS_TYPE.StartGame, Serial = driver.LastRequest(eSC_TYPE.ReqStart)!.Serial, Startgame = new CS_StartGame { Type = eSTART_TYPE.HOGU } });
        driver.Answer(new CS_Answer { Type = eCS_TYPE.SunGame, Serial = driver.LastRequest(eSC_TYPE.SunGame)!.Serial, Sungame = new CS_SunGame { Gsn = Me, Select = 2 } });
        Assert.False(room.Hand!.IsOver);
        room.Leave(Me);
        // The hand is over as soon as Leave returns, with no pump or clock step in between.
        Assert.True(room.Hand!.IsOver);
        Assert.Single(room.Outcomes);
        Assert.Equal(MemoryRoomAccounts.DefaultStartingMoney + room.Outcomes[0].MoneyChange[0], accounts.Load(Me).Money);
        Assert.Contains(log, l => l.Contains("left"));
        Assert.Equal(0, room.PlayerCount);
    }

    [Fact]
    public void ReSync_RebuildsTheTable_AndAsksTheTurnAgainUnderANewSerial()
    {
        var (room, driver, log, _) = AtMyTurn();
        var old = MyTurn(driver);
        // An empty mirror has to be filled from the rebuild alone, so the later comparison cannot
        // pass on what was known before.
        driver.Table = new TableMirror();
        int before = driver.Received.Count;
        driver.Answer(new CS_Answer { Type = eCS_TYPE.ReSync, Resync = new CS_ReSync { Reason = 100 } });
        var after = driver.Received.Skip(before).ToList();
        var types = after.Select(r => r.Type).ToList();
        Assert.True(types.IndexOf(eSC_TYPE.SilentMode) < types.IndexOf(eSC_TYPE.RaceStream));
        // The last index picks the renewed turn request, which must follow the rebuilt table.
        Assert.True(types.IndexOf(eSC_TYPE.RaceStream) < types.LastIndexOf(eSC_TYPE.ReqSelectCard));
        // The run should apply the messages to the mirror without answering the turn, which is
        // still needed below.
        driver.Silent = true;
        driver.Run();
        driver.AssertTableMatchesRoom(0);

        var pending = room.Hand!.Pending;
        var index = room.View!.IndexOf(room.Hand!.Hand(0)[0]);
        // The card is valid and the serial is old, so the serial alone causes the rejection. The
        // same card under the new serial is then taken.
        driver.Answer(Card(old.Serial, Me, index));
        Assert.Contains(log, l => l.Contains("serial"));
        Assert.Same(pending, room.Hand!.Pending);
        driver.Answer(Card(MyTurn(driver).Serial, Me, index));
        Assert.NotSame(pending, room.Hand!.Pending);
    }

    [Fact]
    public void AutoPlay_HandsTheSeatToTheRobot_UntilSwitchedOff()
    {
        var (room, driver, _, _) = AtMyTurn();
        int hands = room.HandsPlayed;
        driver.Answer(new CS_Answer { Type = eCS_TYPE.SetAutoPlay, Setautoplay = new CS_SetAutoPlay { Isauto = true } });
        Assert.True(driver.LastRequest(eSC_TYPE.SetAutoPlay)!.Setautoplay!.Isauto);
        Assert.True(room.Hand!.IsOver);
        // Finishing the hand must not raise the count, and no further hand may have been counted.
        Assert.Equal(hands, room.HandsPlayed);
    }

    [Fact]
    public void Entry_WaitsForThePlayersTable_OrForTheEntryDelay()
    {
        var (room, driver, _, clock, _) = RoomHandsTests.Seat();
        // Joins the room directly instead of through driver.JoinRoom, so the room has to fall back
        // on the entry delay of 1,000 ms.
        room.Join(driver, []);
        room.Pump();
        Assert.Empty(driver.Received);
        clock.NowMilliseconds += 1_000;
        room.Pump();
        Assert.Equal(eSC_TYPE.ReqStart, driver.Received.Last().Type);
        Assert.Equal(5, driver.Received.Count);
    }

    [Fact]
    public void UnansweredResult_OffersTheNextHandAfterTheResultTimeAndFiveSeconds()
    {
        var (room, driver, log, clock, _) = RoomHandsTests.Seat();
        driver.GoQuietAt = m => m.Type == eSC_TYPE.ReqResult;
        driver.JoinRoom();
        driver.Run();
        int starts = driver.Received.Count(r => r.Type == eSC_TYPE.ReqStart);
        // One millisecond short of 15,000: no new start may be offered yet. The next millisecond
        // completes the time and brings it.
        clock.NowMilliseconds += 14_999;
        room.Pump();
        Assert.Equal(starts, driver.Received.Count(r => r.Type == eSC_TYPE.ReqStart));
        clock.NowMilliseconds += 1;
        room.Pump();
        Assert.Equal(eSC_TYPE.ReqStart, driver.Received.Last().Type);
        Assert.Contains(log, l => l.Contains("no answer to the result", StringComparison.Ordinal));
    }
}

public sealed class RoomNicknameTests
{
    /// <summary>
    /// Either key is read, but the value must be a string. An array, a number, text that is not
    /// JSON and empty input give null instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("{\"nickname\":\"화투왕\"}", "화투왕")]
    [InlineData("{\"nick\":\"가\"}", "가")]
    [InlineData("{}", null)]
    [InlineData("[\"x\"]", null)]
    [InlineData("{\"nick\":7}", null)]
    [InlineData("not json", null)]
    [InlineData("", null)]
    public void JoinInformation_NamesThePlayer_OrNothing(string info, string? nick) =>
        Assert.Equal(nick, Matgo.LocalServer.GameRoom.MatgoRoom.NicknameFrom(System.Text.Encoding.UTF8.GetBytes(info)));
}
