/*
 * Checks the questions a room puts to the player in the middle of a hand, and what it does with
 * the answers. Fixed seats a driver in a room with a chosen deal and returns while the player's
 * first request is still unanswered. The tests then send answers by hand through Play and General,
 * and compare the messages received with the state of room.Hand.
 */
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.GameRoom.Rules;
using Matgo.RoomProtocol;
using Xunit;
using static Matgo.Tests.LocalServer.Rules.RulesFixture;

namespace Matgo.Tests.LocalServer.GameRoom;

public sealed class RoomDecisionTests
{
    private const long Me = RoomHandsTests.PlayerGsn;

    // A room dealing one fixed position with the player leading; stops at the player's first request.
    private static (MatgoRoom Room, RoomDriver Driver, List<string> Log) Fixed(int[] hand0, int[] hand1, int[] floor, int[] pile, int[]? captured0 = null, int[]? captured1 = null) =>
        Fixed(o => Position(hand0, hand1, floor, pile, captured0: captured0, captured1: captured1, options: o with { FirstSeat = 0 }));

    /// <summary>
    /// The deal function replaces the room's own dealing but receives the room's options, so the
    /// position is played under that room's settings. The log is returned because a rejected answer
    /// shows up there.
    /// </summary>
    private static (MatgoRoom Room, RoomDriver Driver, List<string> Log) Fixed(Func<MatgoHandOptions, MatgoHand> deal)
    {
        var log = new List<string>();
        var room = new MatgoRoom(3, 1, new MatgoRoomOptions
        {
            Clock = new ManualClock(),
            Log = log.Add,
            DealHand = deal,
        });
        var driver = new RoomDriver(Me, 1) { Room = room, HandsToPlay = 1 };
        // The driver stops answering at a general question or at the player's own card request;
        // the gsn check lets a card request for the other seat pass.
        driver.GoQuietAt = m => m.Type == eSC_TYPE.ReqGeneral || m.Type == eSC_TYPE.ReqSelectCard && m.Reqselectcard!.Gsn == Me;
        driver.JoinRoom();
        driver.Run();
        return (room, driver, log);
    }

    private static void Play(MatgoRoom room, RoomDriver driver, int card)
    {
        var turn = driver.LastRequest(eSC_TYPE.ReqSelectCard)!;
        driver.Answer(new CS_Answer
        {
            Type = eCS_TYPE.AnsSelectCard, Serial = turn.Serial,
            Ansselectcard = new CS_AnsSelectCard { Gsn = Me, Card_idx = room.View!.IndexOf(C(card)[0]) },
        });
    }

    /// <summary>
    /// What yes means depends on the type: for CHOICE it takes the first card named, for CHONGTONG
    /// it stops and wins, and for GOSTOP it means go, so a stop is sent as false. The flag fills
    /// Bool_2, which a choice checks.
    /// </summary>
    private static CS_Answer General(SC_Request request, eREQANS_TYPE type, bool yes, bool flag = false) => new()
    {
        Type = eCS_TYPE.AnsGeneral, Serial = request.Serial,
        Ansgeneral = new CS_AnsGeneral { Type = type, Gsn = Me, Bool_1 = yes, Bool_2 = flag },
    };

    [Fact]
    public void Choice_NamesBothCardsLowerFirst_AndWantsItsFlagBack()
    {
        // 16 matches both 17 and 18 on the floor, so the room has to ask which one to take.
        var (room, driver, log) = Fixed([16, 2], [42, 43], [17, 18, 8], [10, 11, 30]);
        Play(room, driver, 16);
        var req = driver.LastRequest(eSC_TYPE.ReqGeneral)!;
        var g = req.Reqgeneral!;
        Assert.Equal((eREQANS_TYPE.CHOICE, (short)17, (short)18, false), (g.Type, g.Hwatu_id_1, g.Hwatu_id_2, g.Bool_1));

        // Two wrong answers under the right serial: the first has the flag true where the request
        // had false, the second is of another type. Neither may use up the question, so the choice
        // must still be pending afterwards.
        driver.Answer(General(req, eREQANS_TYPE.CHOICE, yes: true, flag: true));
        driver.Answer(General(req, eREQANS_TYPE.GOSTOP, yes: true));
        Assert.Equal(2, log.Count(l => l.Contains("rejected")));
        Assert.Equal(DecisionKind.Choice, room.Hand!.Pending!.Kind);

        driver.Answer(General(req, eREQANS_TYPE.CHOICE, yes: true));
        Assert.Contains(C(17)[0], room.Hand!.Captured(0));
        Assert.Contains(C(18)[0], room.Hand!.Floor);
    }

    [Fact]
    public void Shake_ShowsThreeCardsAndTheBack_AndTellsTheTable()
    {
        // 16, 17 and 18 are three of one month and the floor has none of it, so playing one of
        // them brings up the question.
        var (room, driver, _) = Fixed([16, 17, 18, 2], [42, 43], [8, 0], [10, 11, 30]);
        Play(room, driver, 16);
        var req = driver.LastRequest(eSC_TYPE.ReqGeneral)!;
        var g = req.Reqgeneral!;
        Assert.Equal((eREQANS_TYPE.SHAKE, (short)16, (short)17, (short)18, (short)51), (g.Type, g.Hwatu_id_1, g.Hwatu_id_2, g.Hwatu_id_3, g.Hwatu_id_4));
        driver.Answer(General(req, eREQANS_TYPE.SHAKE, yes: true));
        var shaken = driver.LastRequest(eSC_TYPE.NotifyShaked)!.Notifyshaked!;
        Assert.Equal((Me, (short)51), (shaken.Gsn, shaken.Hwatu_id_4));
        Assert.Equal(1, room.Hand!.Shakes(0));
    }

    [Fact]
    public void GoStop_OffersTheFirstGoAndTheMoneyOfAStop_AndAStopEndsTheHandWithIt()
    {
        // The player already holds 1, 5 and 9, the hongdan set, among the captured cards, so the
        // first turn leads straight to go or stop.
        var (room, driver, _) = Fixed([16, 2], [44, 45], [17, 36], [38, 10, 11], captured0: [0, 8, 28, 40, 1, 5, 9]);
        Play(room, driver, 16);
        var req = driver.LastRequest(eSC_TYPE.ReqGeneral)!;
        var g = req.Reqgeneral!;
        // The points come from the pending decision, so the test checks the conversion at 100 a
        // point and not the scoring: 7 points would be offered as 700.
        long money = room.Hand!.Pending!.IfStopped!.Points * 100;
        Assert.Equal((eREQANS_TYPE.GOSTOP, 1, money, true), (g.Type, g.Int16_1, g.Money, g.Bool_1));
        driver.Answer(General(req, eREQANS_TYPE.GOSTOP, yes: false));
        var result = driver.LastRequest(eSC_TYPE.ReqResult)!.Reqresult!;
        Assert.Equal((Me, money), (result.WinnerGsn, result.SunResult!.Resultmoney));
        Assert.True(room.Hand!.IsOver);
    }

    /// <summary>
    /// The question comes from the deal itself, so no card is played first. Seeds are tried upwards
    /// from 0, so the same deal is found each time under the same rules, and First throws if none
    /// of the 100,000 fits.
    /// </summary>
    [Fact]
    public void Chongtong_AsksWithTheMonthFromZero_AndAStopWinsAtOnce()
    {
        // The first seeded deal that gives the player four of a month.
        var (room, driver, _) = Fixed(o => Enumerable.Range(0, 100_000)
            .Select(seed => MatgoHand.DealSeeded(MatgoRuleSet.Default, (ulong)seed, o with { FirstSeat = 0 }))
            .First(h => h.Pending is { Kind: DecisionKind.Chongtong, Seat: 0 }));
        // The hand counts months from 1 and the message from 0, so month 5 is sent as 4.
        int month = room.Hand!.Pending!.Month;
        var req = driver.LastRequest(eSC_TYPE.ReqGeneral)!;
        Assert.Equal((eREQANS_TYPE.CHONGTONG, month - 1), (req.Reqgeneral!.Type, req.Reqgeneral.Int16_1));
        driver.Answer(General(req, eREQANS_TYPE.CHONGTONG, yes: true));
        var result = driver.LastRequest(eSC_TYPE.ReqResult)!.Reqresult!;
        Assert.Equal((eGAME_RESULT.CHONGTONG, Me), (result.ResultType, result.WinnerGsn));
    }

    [Fact]
    public void RaceData_WarnsOfASetTwoCardsAway_OnlyWhileTheThirdIsFree()
    {
        // Hongdan 1 and 5 with 9 taken by the robot; chodan 13 and 25 with 17 on the floor.
        var (_, driver, _) = Fixed([16, 2], [42, 43], [17, 8], [10, 11, 30], captured0: [1, 5, 13, 25], captured1: [9]);
        // A race record names its seat, hence the filter, and the last one is the newest. No card
        // has been played yet, so the flags come from the dealt position alone.
        var race = driver.Received.Where(r => r.Type == eSC_TYPE.RaceData).Select(r => r.Racedata!.Racedata!).Last(r => r.Gsn == Me);
        Assert.Equal((false, true, false, false), (race.Warnhong, race.Warncho, race.Warnchung, race.Warngodori));
    }
}
