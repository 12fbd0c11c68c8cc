/*
 * Plays whole hands through a MatgoRoom, robot against robot and a headless client against the
 * robot, and checks cards, money, message order and recordings against the rules. Seat builds a
 * room and a RoomDriver that share one log, clock and account store; a test then sets HandsToPlay,
 * calls JoinRoom, and lets Run exchange messages until neither side has anything queued. No test
 * here moves the manual clock, so play with the client advances through its answers alone. Seeds
 * are fixed, which makes a failing hand repeatable.
 */
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.GameRoom.Rules;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.LocalServer.GameRoom;

public sealed class RoomHandsTests
{
    /// <summary>
    /// RoomKindTests seats its player under this number too, so both classes tell the player from
    /// the other seat by the same value.
    /// </summary>
    internal const long PlayerGsn = 1_000_001;

    /// <summary>
    /// Only builds the pieces: nobody sits until the test calls JoinRoom, so driver settings can
    /// still be changed first. The log and accounts returned are the very objects the room writes
    /// to, so a test reads the room's effects straight from them.
    /// </summary>
    internal static (MatgoRoom Room, RoomDriver Driver, List<string> Log, ManualClock Clock, MemoryRoomAccounts Accounts) Seat(
        ulong seed = 7, string? recordDir = null, int driverSeed = 3)
    {
        var log = new List<string>();
        var clock = new ManualClock();
        var accounts = new MemoryRoomAccounts();
        var room = new MatgoRoom(11, 1, new MatgoRoomOptions
        {
            Seed = seed, Clock = clock, Accounts = accounts, RecordDirectory = recordDir, Log = log.Add,
        });
        var driver = new RoomDriver(PlayerGsn, driverSeed) { Room = room };
        return (room, driver, log, clock, accounts);
    }

    [Fact]
    public void RobotsOnlyRoom_ThousandHands_KeepCardsPointsAndMoney()
    {
        var room = new MatgoRoom(5, 1, new MatgoRoomOptions { Seed = 20261218, MoneyPerPoint = 100, RobotMoney = 50_000_000 }, robotsOnly: true);
        // Taken once before the first hand and compared after each one, so money created or lost
        // anywhere in the run shows up at the hand that did it.
        long total = room.SeatMoney(0) + room.SeatMoney(1);
        var kinds = new HashSet<MatgoEndKind>();
        for (int n = 0; n < 1000; n++)
        {
            // The payout is capped by what the loser held when the hand began, so both balances
            // must be read before it is played.
            var before = new[] { room.SeatMoney(0), room.SeatMoney(1) };
            room.PlayRobotHands(1);
            var hand = room.Hand!;
            var outcome = room.Outcomes[^1];
            kinds.Add(outcome.Kind);

            // Every card lies in exactly one pile, and the deck is the rules' deck.
            var all = hand.Hand(0).Concat(hand.Hand(1)).Concat(hand.Floor).Concat(hand.DrawPile)
                .Concat(hand.Captured(0)).Concat(hand.Captured(1)).Select(c => c.id).Order().ToArray();
            Assert.Equal(CardFacts.Deck(MatgoRuleSet.Default).Select(c => c.id).Order(), all);
            // The view numbers filler cards as well as real ones, so its count is the deck size
            // plus the fillers of both seats.
            Assert.Equal(room.View!.Piles().Count, MatgoRuleSet.Default.DeckSize + hand.Fillers(0) + hand.Fillers(1));

            Assert.Equal(0, outcome.MoneyChange.Sum());
            Assert.Equal(total, room.SeatMoney(0) + room.SeatMoney(1));
            if (outcome.Kind == MatgoEndKind.Stop)
            {
                int w = outcome.Winner;
                var s = outcome.Settlement!;
                // Base points are the winner's card score plus a fixed bonus for each go, before
                // the multiplier is applied.
                Assert.Equal(hand.ScoreOf(w).Total + hand.GoCount(w) * MatgoRuleSet.Default.GoPoints, s.BasePoints);
                Assert.True(s.BasePoints >= MatgoRuleSet.Default.StopThreshold);
                Assert.Equal(s.BasePoints * s.Multiplier, s.Points);
                // The 100 is the MoneyPerPoint set above. A loser can't pay more than it has: 500
                // points ask for 50,000, but a seat that began the hand with 30,000 pays 30,000.
                Assert.Equal(Math.Min(s.Points * 100, before[1 - w]), outcome.MoneyChange[w]);
            }
            if (outcome.Kind == MatgoEndKind.Nagari) Assert.All(outcome.MoneyChange, c => Assert.Equal(0, c));
        }
        // The settlement checks above run only for a hand ended by a stop; this makes sure at
        // least one such hand came up.
        Assert.Contains(MatgoEndKind.Stop, kinds);
    }

    [Theory]
    [InlineData(7UL, 3)]
    [InlineData(20261218UL, 11)]
    [InlineData(424242UL, 5)]
    public void PlayerAgainstRobot_TwentyHands_TableFollowsRoomAndRecordingsReplay(ulong seed, int driverSeed)
    {
        // A fresh directory for each row keeps the file count below exact, even when rows or test
        // runs overlap.
        var dir = Path.Combine(Path.GetTempPath(), "matgo-room-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (room, driver, log, _, accounts) = Seat(seed, dir, driverSeed);
            // The driver counts a result before it answers, so it asks for more after results 1 to
            // 19 and declines after the 20th.
            driver.HandsToPlay = 20;
            long startMoney = accounts.Load(PlayerGsn).Money;
            driver.JoinRoom();
            int checks = 0;
            // The callback runs when the driver has handled everything received and has sent no
            // answer yet, the one moment when mirror and room must agree.
            driver.Run(() =>
            {
                if (room.View is null) return;
                driver.AssertTableMatchesRoom(0);
                checks++;
            });

            Assert.DoesNotContain(log, l => l.Contains("rejected"));
            Assert.Equal(20, driver.Results.Count);
            Assert.Equal(20, room.Outcomes.Count);
            // The callback returns early while there is no view; this proves that the comparison
            // really ran, more than ten times a hand on average.
            Assert.True(checks > 200);
            Assert.DoesNotContain(driver.Sent, a => a.Type == eCS_TYPE.ReSync);
            Assert.True(driver.Removed);

            // Each result carries the rules' amounts, and the account moved by exactly their sum.
            for (int i = 0; i < 20; i++)
            {
                var r = driver.Results[i];
                var o = room.Outcomes[i];
                // Either of the two result records can be the player's, so it is picked by number;
                // the next line also covers the case where neither is.
                var mine = r.SunResult!.Gsn == PlayerGsn ? r.SunResult : r.SunnextResult!;
                Assert.Equal(PlayerGsn, mine.Gsn);
                // The amount is sent without a sign; WinnerGsn tells who gained, and is -1 when
                // nobody won.
                Assert.Equal(Math.Abs(o.MoneyChange[0]), mine.Resultmoney);
                Assert.Equal(o.Winner < 0 ? -1 : room.SeatGsn(o.Winner), r.WinnerGsn);
                if (o.Settlement is { } s && o.Winner >= 0)
                {
                    var win = r.SunResult!.Gsn == r.WinnerGsn ? r.SunResult : r.SunnextResult!;
                    Assert.Equal(s.Points, (long)win.Score * win.Multi);
                    if (s.Kind == MatgoEndKind.Stop) Assert.Equal(win.Score, BreakdownSum(win));
                }
            }
            Assert.Equal(startMoney + room.Outcomes.Sum(o => o.MoneyChange[0]), accounts.Load(PlayerGsn).Money);
            Assert.Equal(room.RoomMoney(0), room.Outcomes.Sum(o => o.MoneyChange[0]));

            // Each recorded hand replays on a fresh table to the same end.
            var files = Directory.GetFiles(dir, "*" + HandRecorder.Extension).Order().ToArray();
            // One file per hand, and name order is playing order, which lets file i be compared
            // with the piles saved at result i.
            Assert.Equal(20, files.Length);
            for (int i = 0; i < files.Length; i++)
            {
                var replay = new TableMirror();
                using var stream = File.OpenRead(files[i]);
                using var reader = new RoomStreamReader(stream);
                foreach (var record in reader.ReadAll())
                    if (record.Decode() is SC_Request { Type: eSC_TYPE.RaceStream } m) replay.Run(m.Racestream!.Data!);
                Assert.Equal(driver.EndPiles[i].OrderBy(p => p.Key), replay.Pile.OrderBy(p => p.Key));
            }

            // The printer reads a recorded hand whole.
            var text = new StringWriter();
            Assert.True(RoomStreamPrinter.Print(File.OpenRead(files[0]), text, new StringWriter()));
            Assert.Contains("RaceStream", text.ToString());
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    // What the result screen's points line adds up to: each part as it is shown, godori 5 and each set 3.
    internal static int BreakdownSum(thResultData r) =>
        r.D_cap + r.D_ten + r.D_tte + r.D_pee + (r.D_godori ? 5 : 0)
        + ((r.D_hongdan ? 1 : 0) + (r.D_chungdan ? 1 : 0) + (r.D_chodan ? 1 : 0)) * 3
        + (r.D_daebak_mode ? 0 : r.D_go);

    [Fact]
    public void Entry_SendsRoomSeatsSilentModeAndStartInOrder_ThenPickAndDeal()
    {
        var (room, driver, _, _, _) = Seat();
        driver.JoinRoom();
        Assert.Equal(
            [eSC_TYPE.NotifyRoomInfo, eSC_TYPE.UserInfo, eSC_TYPE.UserInfo, eSC_TYPE.SilentMode, eSC_TYPE.ReqStart],
            driver.Received.Select(r => r.Type));
        Assert.Equal(PlayerGsn, driver.Received[1].Userinfo!.Userdata!.Gsn);
        Assert.True(driver.Received[1].Userinfo!.Newuser);
        Assert.Equal(room.SeatGsn(1), driver.Received[2].Userinfo!.Userdata!.Gsn);
        Assert.Contains(driver.Received[2].Userinfo!.Userdata!.Effect_list!, e => e.Code == "class_robot");
        // The player's entry carries its picture address, so the table shows its profile; the robot has none.
        Assert.True(driver.Received[1].Userinfo!.Userdata!.__isset.url);
        Assert.False(driver.Received[2].Userinfo!.Userdata!.__isset.url);
        Assert.False(driver.Received[3].Silentmode!.Issilentmode);

        driver.HandsToPlay = 1;
        driver.Run();
        var types = driver.Received.Select(r => r.Type).ToList();
        int pick = types.IndexOf(eSC_TYPE.SunGame);
        int deal = types.IndexOf(eSC_TYPE.RaceStream);
        int turn = types.IndexOf(eSC_TYPE.ReqSelectCard);
        // IndexOf gives -1 for a missing type, so this chain also proves that all three came.
        // Indexes 0 to 4 are the entry messages checked above.
        Assert.True(pick > 4 && pick < deal && deal < turn);
        Assert.Equal(eSC_TYPE.ReqResult, types.Last(t => t is eSC_TYPE.ReqResult or eSC_TYPE.RaceStream or eSC_TYPE.ReqSelectCard));
        var sun = driver.Received.Where(r => r.Type == eSC_TYPE.SunGame).Select(r => r.Sungame!.Command).ToList();
        // One UPDATE for each seat's pick; with these seeds the two picks don't collide, so no
        // RESELECT appears.
        Assert.Equal([eSUNGAME_COMMAND.READY, eSUNGAME_COMMAND.UPDATE, eSUNGAME_COMMAND.UPDATE, eSUNGAME_COMMAND.RESULT], sun);
        // Turn requests carry the month counts of the turn player's own screen only.
        foreach (var t in driver.Received.Where(r => r.Type == eSC_TYPE.ReqSelectCard).Select(r => r.Reqselectcard!))
        {
            Assert.Equal(12, t.Hand_deck!.Length);
            Assert.Equal(12, t.Sub_deck!.Length);
            Assert.Equal(12, t.Group_deck!.Length);
            if (t.Gsn != PlayerGsn) Assert.All(t.Hand_deck, b => Assert.Equal(0, b));
        }
    }
}
