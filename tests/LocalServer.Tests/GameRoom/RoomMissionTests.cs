/*
 * Checks a hand's bonus missions end to end: which seat fulfils one, what it is paid, what the
 * client is told and what the account ends up holding. The first test runs hands between two
 * robots and works out the expected mission result again from the captured cards. The later ones
 * seat a player through RoomHandsTests.Seat or a RoomDriver, force or configure a single mission
 * type before joining, run the driver, and then compare its received messages with the room's
 * outcome and the stored balance. RecordedAccounts wraps the memory accounts so that a test can
 * see the settled rows. Two last tests cover refusing bad mission settings and loading those in
 * the data directory.
 */
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.GameRoom.Missions;
using Matgo.LocalServer.GameRoom.Rules;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.LocalServer.GameRoom;

/// <summary>The hands' missions: decided to the cards each seat took, paid within the payer's money, settled with the hand.</summary>
public sealed class RoomMissionTests
{
    /// <summary>
    /// With a chance of 1 and one entry in each list, the type and multiplier are fixed, so the
    /// tests can compute the bonus as 3 * 2 = 6 stakes.
    /// </summary>
    private static MissionOptions Only(eMISSION_TYPE type) => new() { Chance = 1, Types = [type], Multipliers = [3], BonusBase = 2, FirstComeCount = 5 };

    [Theory]
    [InlineData(eMISSION_TYPE.TWO)]
    [InlineData(eMISSION_TYPE.THREE)]
    [InlineData(eMISSION_TYPE.NODOUBT)]
    [InlineData(eMISSION_TYPE.ONEBYONE3)]
    [InlineData(eMISSION_TYPE.FIRSTCOME)]
    public void Each_kind_is_decided_by_the_hand_and_moves_money_between_the_seats_only(eMISSION_TYPE type)
    {
        // The seats get far more than the bonuses are worth, because the checks below expect exact
        // amounts and a payer short of money would pay less.
        var room = new MatgoRoom(5, 1, new MatgoRoomOptions { Seed = 31, MoneyPerPoint = 100, RobotMoney = 5_000_000, Missions = Only(type) }, robotsOnly: true);
        long total = room.SeatMoney(0) + room.SeatMoney(1);
        var states = new HashSet<eMISSION_STATE>();
        for (int n = 0; n < 60; n++)
        {
            // One hand at a time keeps Mission, Hand and the last Outcome describing the same hand
            // when they are read below.
            room.PlayRobotHands(1);
            var m = room.Mission!;
            var h = room.Hand!;
            var outcome = room.Outcomes[^1];
            states.Add(m.State);
            Assert.Equal(0, room.MissionMoney(0) + room.MissionMoney(1));
            Assert.Equal(total, room.SeatMoney(0) + room.SeatMoney(1));
            Assert.NotEqual(eMISSION_STATE.GOING, m.State);
            int won = m.SuccessSeat;
            switch (type)
            {
                case eMISSION_TYPE.TWO or eMISSION_TYPE.THREE:
                    var cards = m.Cards.Take(type == eMISSION_TYPE.TWO ? 2 : 3).ToList();
                    // Success must hold exactly when one seat took the full set. If seat 0 took
                    // one of the two cards and seat 1 the other, the mission has to fail.
                    Assert.Equal(m.State == eMISSION_STATE.SUCCESS, Enumerable.Range(0, 2).Any(s => cards.All(h.Captured(s).Contains)));
                    if (m.State == eMISSION_STATE.SUCCESS) Assert.True(cards.All(h.Captured(won).Contains));
                    break;
                case eMISSION_TYPE.NODOUBT:
                    // Comparing the seats directly also covers a hand without a winner, where
                    // SuccessSeat must carry the same value as Winner.
                    Assert.Equal(outcome.Winner, won);
                    break;
                case eMISSION_TYPE.FIRSTCOME when m.State == eMISSION_STATE.SUCCESS:
                    // The count may exceed the target because the seat goes on capturing until the
                    // hand ends.
                    Assert.True(h.Captured(won).Count >= m.FirstComeCount);
                    break;
                case eMISSION_TYPE.ONEBYONE3:
                    long perCard = 3 * 2 * room.Stake;
                    // Works out seat 0's net from the final captures: two cards for seat 0 and one
                    // for seat 1 give 6 + 6 - 6 = 6 stakes. A card neither seat captured counts as
                    // 0.
                    long expected = Enumerable.Range(0, 3).Sum(i => h.Captured(0).Contains(m.Cards[i]) ? perCard : h.Captured(1).Contains(m.Cards[i]) ? -perCard : 0);
                    Assert.Equal(expected, room.MissionMoney(0));
                    break;
            }
            // ONEBYONE3 is left out because its net depends on how the three cards were split,
            // which its own case has checked.
            if (m.State == eMISSION_STATE.SUCCESS && type != eMISSION_TYPE.ONEBYONE3)
                Assert.Equal(3 * 2 * room.Stake, room.MissionMoney(won));
        }
        // Without one success in the 60 hands, the conditional checks above would pass without
        // having tested a payment.
        Assert.Contains(eMISSION_STATE.SUCCESS, states);
    }

    [Fact]
    public void The_player_sees_the_mission_and_its_outcome_and_the_account_holds_the_bonus()
    {
        var (room, driver, _, _, accounts) = RoomHandsTests.Seat(seed: 11);
        room.ForceMission(eMISSION_TYPE.NODOUBT);
        // Read before joining, so that the final balance can be compared with the money held
        // before the hand.
        long start = accounts.Load(RoomHandsTests.PlayerGsn).Money;
        driver.HandsToPlay = 1;
        driver.JoinRoom();
        driver.Run();

        var info = Assert.Single(driver.Received, r => r.Type == eSC_TYPE.MissionInfo).Missioninfo!;
        Assert.Equal(eMISSION_TYPE.NODOUBT, info.Type);
        Assert.False(info.Justshow);
        // The slice before the first MissionInfo must hold a RaceStream, which pins the order in
        // which the client learns of the deal and the mission.
        int infoAt = driver.Received.FindIndex(r => r.Type == eSC_TYPE.MissionInfo);
        Assert.Contains(driver.Received.Take(infoAt), r => r.Type == eSC_TYPE.RaceStream);
        var outcome = room.Outcomes[^1];
        var update = driver.Received.Last(r => r.Type == eSC_TYPE.MissionUpdate).Missionupdate!;
        // A negative winner means nobody won the hand, so the mission fails and there is no
        // payment to check.
        if (outcome.Winner < 0)
        {
            Assert.Equal(eMISSION_STATE.FAIL, update.State);
            return;
        }
        Assert.Equal(eMISSION_STATE.SUCCESS, update.State);
        Assert.Equal(room.SeatGsn(outcome.Winner), update.Success_gsn);
        Assert.Equal(info.Multi * room.Stake, update.Money);
        Assert.Equal(room.SeatGsn(1 - outcome.Winner), Assert.Single(update.LoseMoneyList!).Gsn);
        // Turns the amount into the player's view, seat 0: a bonus of 600 counts as +600 if the
        // player won and -600 if the robot did.
        long bonus = outcome.Winner == 0 ? update.Money : -update.Money;
        // MoneyChange holds the hand's payment without the bonus, so the two are added separately
        // to the starting money.
        Assert.Equal(start + outcome.MoneyChange[0] + bonus, accounts.Load(RoomHandsTests.PlayerGsn).Money);
    }

    [Fact]
    public void A_rebuild_after_a_payment_lists_what_each_seat_paid_so_far()
    {
        var (room, driver, _, _, _) = RoomHandsTests.Seat(seed: 11);
        // One by one pays at each card taken, well before the hand's end.
        room.ForceMission(eMISSION_TYPE.ONEBYONE3);
        driver.HandsToPlay = 1;
        // The driver stops answering at the first update that lists a payment, which leaves the
        // hand in progress for the rebuild below.
        driver.GoQuietAt = m => m is { Type: eSC_TYPE.MissionUpdate, Missionupdate.__isset.loseMoneyList: true };
        driver.JoinRoom();
        driver.Run();
        // A zero net would make both expected entries 0, and the signs checked below would prove
        // nothing.
        Assert.True(room.MissionMoney(0) != 0, "the hand paid no mission money");

        int before = driver.Received.Count;
        driver.Answer(new CS_Answer { Type = eCS_TYPE.ReSync, Resync = new CS_ReSync { Reason = 100 } });
        var rebuilt = driver.Received.Skip(before).First(r => r.Type == eSC_TYPE.MissionUpdate).Missionupdate!;
        Assert.True(rebuilt.Justshow);
        // The list holds both seats in seat order, with the sign turned round: a seat whose
        // mission money is -600 is listed as having paid 600, the other as -600.
        Assert.Equal([(room.SeatGsn(0), -room.MissionMoney(0)), (room.SeatGsn(1), -room.MissionMoney(1))],
            rebuilt.LoseMoneyList!.Select(e => (e.Gsn, e.Money)).ToArray());
    }

    /// <summary>Memory accounts that keep each hand's row as the results table would store it.</summary>
    private sealed class RecordedAccounts(long money) : IRoomAccounts
    {
        private readonly MemoryRoomAccounts inner = new(money);
        public readonly List<HandEntry> Hands = new();
        public RoomAccount Load(long gsn) => inner.Load(gsn);
        public RoomAccount ApplyResult(long gsn, long moneyChange, HandResultKind result) => inner.ApplyResult(gsn, moneyChange, result);

        public void Settle(long gsn, HandEntry hand, Action<SettledHand> stored)
        {
            // Recorded before passing on, with the callback left to the inner accounts, so
            // settlement runs as it would without the wrapper.
            Hands.Add(hand);
            inner.Settle(gsn, hand, stored);
        }
    }

    // seed, mission, the player's money, the hand's winner (0 the player, 1 the robot)
    [Theory]
    [InlineData(1UL, eMISSION_TYPE.NODOUBT, 2_000_000, 1)]     // the loser pays the bonus, then the hand
    [InlineData(2UL, eMISSION_TYPE.NODOUBT, 2_000_000, 1)]
    [InlineData(1UL, eMISSION_TYPE.TWO, 2_000_000, 1)]
    [InlineData(5UL, eMISSION_TYPE.ONEBYONE3, 2_000_000, 1)]   // card by card, to either seat
    [InlineData(8UL, eMISSION_TYPE.NODOUBT, 2_000_000, 0)]     // the robot pays
    public void What_a_seat_pays_in_one_hand_bonus_and_payment_together_never_exceeds_what_it_holds(ulong seed, eMISSION_TYPE type, long money, int winner)
    {
        // Fifty times the player's 2,000,000, so the player's money is the limit that matters when
        // the robot wins.
        const long Robot = 100_000_000;
        var accounts = new RecordedAccounts(money);
        // A point and the bonus are each worth about all the player holds.
        var room = new MatgoRoom(11, 1, new MatgoRoomOptions
        {
            Seed = seed, Clock = new ManualClock(), Accounts = accounts, MoneyPerPoint = money, RobotMoney = Robot,
            Missions = new MissionOptions { Chance = 1, Types = [type], Multipliers = [3], BonusBase = 1 },
        });
        var driver = new RoomDriver(RoomHandsTests.PlayerGsn, 3) { Room = room, HandsToPlay = 1 };
        driver.JoinRoom();
        driver.Run();

        // Pins the winner the row was chosen for; a seed that dealt another result would test a
        // different payer.
        Assert.Equal(winner, room.Outcomes[^1].Winner);
        // The hand and its bonus must reach the accounts as one row, so the limit below applies to
        // their sum.
        long moved = Assert.Single(accounts.Hands).MoneyChange;
        Assert.Equal(moved, room.HandMoney(MatgoRoom.PlayerSeat));
        Assert.True(moved >= -money, $"the player paid {-moved} holding {money}");
        // Nothing is made or lost between the seats: the robot gains exactly what the player pays.
        Assert.Equal(Robot - moved, room.SeatMoney(MatgoRoom.RobotSeat));
        Assert.Equal(money + moved, accounts.Load(RoomHandsTests.PlayerGsn).Money);
    }

    /// <summary>
    /// The rows break one rule apiece: a chance above 1, an unknown type name, a multiplier of 1,
    /// and a root that is not an object. The exception's type is left open.
    /// </summary>
    [Theory]
    [InlineData("""{"chance": 1.5}""")]
    [InlineData("""{"types": ["NOPE"]}""")]
    [InlineData("""{"multipliers": [1]}""")]
    [InlineData("""[]""")]
    public void Bad_configuration_is_refused(string json) =>
        Assert.ThrowsAny<Exception>(() => MissionOptions.Parse(json));

    [Fact]
    public void The_shipped_configuration_reads()
    {
        var dir = Matgo.LocalServer.LocalServerHost.FindDataDirectory();
        Assert.NotNull(dir);
        var o = MissionOptions.Load(dir);
        Assert.InRange(o.Chance, 0.01, 1);
        Assert.Contains(eMISSION_TYPE.TWO, o.Types);
        Assert.Contains(eMISSION_TYPE.KUNGJJAK, o.Types);
        Assert.InRange(o.StampChance, 0.01, 1);
        // Each stamp's pieces are pictures of the content host, under the names the table asks for.
        var content = global::Matgo.LocalServer.Content.ContentLibrary.FromDataDirectory(dir, new("127.0.0.1", 1, "http://127.0.0.1/", "http://127.0.0.1:2"));
        Assert.All(o.Stamps, s => Assert.All(Enum.GetValues<eSTAMP_PIECE>(), p => Assert.True(content.Pictures.ContainsKey($"stamp_{s.Name}_{p}.png"))));
        // Assert.All passes on an empty list, so this keeps the picture check above from
        // succeeding with no stamps.
        Assert.NotEmpty(o.Stamps);
    }
}
