/*
 * Plays whole hands with one mission kind forced on, and checks who wins the mission, what each
 * seat pays and what the player is told. Play drives the room to a number of results and hands
 * each finished hand to a check, with the mission updates sent since the result before. The checks
 * compare three views of the same money: the room's per-seat sums, the update messages and the
 * stored account. The room and driver come from GostopRoomTests.Seat, whose money per point has to
 * equal Stake here for the expected sums to hold.
 */
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.GameRoom.Missions;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.LocalServer.GameRoom;

/// <summary>The hands' missions at three seats: the third seat's cards and count, each loser paying the winner, settled with the hand.</summary>
public sealed class GostopRoomMissionTests
{
    private const long Multi = 3, BonusBase = 2, Stake = 100;
    /// <summary>
    /// 3 * 2 * 100 = 600 from each loser, so a winner paid by both others gains 1,200.
    /// </summary>
    private const long Bonus = Multi * BonusBase * Stake;

    /// <summary>
    /// A chance of 1 with a single type and a single multiplier leaves nothing to the draw, so the
    /// bonus can be worked out beforehand.
    /// </summary>
    private static MissionOptions Only(eMISSION_TYPE type) => new() { Chance = 1, Types = [type], Multipliers = [(int)Multi], BonusBase = (int)BonusBase, FirstComeCount = 5 };

    /// <summary>Plays hands to their result, handing each decided hand to <paramref name="check"/> with the updates the player saw.</summary>
    private static (GostopRoom Room, RoomDriver Driver, MemoryRoomAccounts Accounts, List<string> Log) Play(eMISSION_TYPE type, int hands,
        Action<GostopRoom, IReadOnlyList<SC_MissionUpdate>> check)
    {
        var (room, driver, clock, accounts, log) = GostopRoomTests.Seat(seed: 5, missions: Only(type));
        driver.HandsToPlay = hands;
        driver.JoinRoom();
        // The number of results already checked, and the index in Received where the current
        // hand's messages begin.
        int done = 0, from = 0;
        void Check()
        {
            // The driver may call this many times in one hand; only a new result gets past this
            // line. It runs inside driver.Run so that the room still holds the finished hand when
            // the check reads it.
            if (driver.Results.Count == done) return;
            done = driver.Results.Count;
            // The hand's updates lie between the previous result message and this one.
            int end = driver.Received.FindLastIndex(r => r.Type == eSC_TYPE.ReqResult);
            var updates = driver.Received.Skip(from).Take(end - from).Where(r => r.Type == eSC_TYPE.MissionUpdate).Select(r => r.Missionupdate!).ToList();
            from = end;
            check(room, updates);
        }
        // Bounded at 400 passes of one second each, so a room that stalls fails on the count below
        // instead of hanging the test.
        for (int i = 0; i < 400 && driver.Results.Count < hands; i++)
        {
            driver.Run(Check);
            clock.NowMilliseconds += 1_000;
            room.Pump();
        }
        Assert.Equal(hands, driver.Results.Count);
        Assert.DoesNotContain(log, l => l.Contains("rejected") || l.Contains("failed"));
        return (room, driver, accounts, log);
    }

    [Theory]
    [InlineData(eMISSION_TYPE.TWO)]
    [InlineData(eMISSION_TYPE.THREE)]
    [InlineData(eMISSION_TYPE.NODOUBT)]
    [InlineData(eMISSION_TYPE.ONEBYONE3)]
    [InlineData(eMISSION_TYPE.FIRSTCOME)]
    [InlineData(eMISSION_TYPE.KUNGJJAK)]
    public void Each_kind_is_decided_at_three_seats_and_each_other_seat_pays_the_winner_the_whole_bonus(eMISSION_TYPE type)
    {
        var states = new HashSet<eMISSION_STATE>();
        var takers = new HashSet<eMISSION_CARD_STATE>();
        long playerMoved = 0;
        int thirdCounted = 0;
        var (_, _, accounts, _) = Play(type, 24, (room, updates) =>
        {
            var m = room.Mission!;
            var h = room.Hand!;
            states.Add(m.State);
            // By the time the result is out the mission must be decided one way or the other.
            Assert.NotEqual(eMISSION_STATE.GOING, m.State);
            // What one seat gains the others pay: neither the mission nor the whole hand may
            // create or lose money.
            Assert.Equal(0, Enumerable.Range(0, 3).Sum(room.MissionMoney));
            Assert.Equal(0, Enumerable.Range(0, 3).Sum(room.HandMoney));
            playerMoved += room.HandMoney(0);
            foreach (var u in updates) takers.UnionWith([u.Card1, u.Card2, u.Card3]);
            int won = m.SuccessSeat;
            if (type == eMISSION_TYPE.ONEBYONE3)
            {
                // Every card pays its taker the bonus from each of the two others.
                for (int s = 0; s < 3; s++)
                {
                    // If seat 0 takes two cards and seat 1 takes one, seat 0 gets 2 * 1,200 - 600
                    // = 1,800, seat 1 gets 1,200 - 2 * 600 = 0 and seat 2 pays 1,800. A card
                    // nobody captured moves no money.
                    long expected = m.Cards.Sum(c => h.Captured(s).Contains(c) ? 2 * Bonus : Enumerable.Range(0, 3).Any(t => h.Captured(t).Contains(c)) ? -Bonus : 0);
                    Assert.Equal(expected, room.MissionMoney(s));
                }
            }
            else if (m.State == eMISSION_STATE.SUCCESS)
            {
                // This kind is paid by the multiplier the winner reached in the hand, not by the
                // fixed one: a multiplier of 4 gives 4 * 2 * 100 = 800 from each loser.
                long bonus = type == eMISSION_TYPE.KUNGJJAK ? m.KungjjakMulti(won) * BonusBase * Stake : Bonus;
                for (int s = 0; s < 3; s++) Assert.Equal(s == won ? 2 * bonus : -bonus, room.MissionMoney(s));
                // The success names both payers and what each paid; its money is the winner's gain.
                var success = updates.Single(u => u.State == eMISSION_STATE.SUCCESS);
                Assert.Equal(room.SeatGsn(won), success.Success_gsn);
                Assert.Equal(2 * bonus, success.Money);
                // The payers are listed in seat order, with what they paid as positive amounts.
                Assert.Equal(Enumerable.Range(0, 3).Where(s => s != won).Select(s => (room.SeatGsn(s), bonus)),
                    success.LoseMoneyList!.Select(e => (e.Gsn, e.Money)));
            }
            else Assert.All(Enumerable.Range(0, 3), s => Assert.Equal(0, room.MissionMoney(s)));
            switch (type)
            {
                case eMISSION_TYPE.TWO or eMISSION_TYPE.THREE:
                    var cards = m.Cards.Take(type == eMISSION_TYPE.TWO ? 2 : 3).ToList();
                    // Holds in both directions: success needs one seat to have captured the whole
                    // set, and a set split between seats must not count.
                    Assert.Equal(m.State == eMISSION_STATE.SUCCESS, Enumerable.Range(0, 3).Any(s => cards.All(h.Captured(s).Contains)));
                    break;
                case eMISSION_TYPE.NODOUBT:
                    // The mission goes to whoever wins the hand, and the two values must agree on
                    // a hand without a winner as well.
                    Assert.Equal(room.Outcomes[^1].Winner, won);
                    break;
                case eMISSION_TYPE.KUNGJJAK:
                    // The last update counts the third seat in play order too.
                    var last = updates[^1];
                    // The message's three fields follow play order, so each slot is turned into a
                    // seat before its multiplier is read.
                    Assert.Equal(new[] { 0, 1, 2 }.Select(slot => m.KungjjakMulti(h.SeatAt(slot))), new[] { last.Sun_multi, last.Sunnext_multi, last.Sunother_multi });
                    if (last.Sunother_multi > 1) thirdCounted++;
                    break;
            }
        });
        // Without one success in the 24 hands the payment checks above would never have run.
        Assert.Contains(eMISSION_STATE.SUCCESS, states);
        // Shows that cards taken by the third seat in play order are reported as its own.
        if (type is eMISSION_TYPE.TWO or eMISSION_TYPE.THREE or eMISSION_TYPE.ONEBYONE3) Assert.Contains(eMISSION_CARD_STATE.SUNOTHER_CARD, takers);
        if (type == eMISSION_TYPE.KUNGJJAK) Assert.True(thirdCounted > 0, "the third seat in play order never made a jjak");
        // The player's account holds the hands and their missions.
        Assert.Equal(MemoryRoomAccounts.DefaultStartingMoney + playerMoved, accounts.Load(GostopRoomTests.PlayerGsn).Money);
    }

    [Fact]
    public void A_payer_short_of_the_bonus_pays_what_it_has_and_the_hand_stays_within_what_is_left()
    {
        // The player holds less than one bonus: it pays all it has and the hand takes nothing more from it.
        var (room, driver, clock, accounts, log) = GostopRoomTests.Seat(seed: 5, missions: new MissionOptions { Chance = 1, Types = [eMISSION_TYPE.NODOUBT], Multipliers = [3], BonusBase = 20_000 });
        // Brings the player's money to 500,000, far below one bonus of 3 * 20,000 * 100 =
        // 6,000,000.
        accounts.ApplyResult(GostopRoomTests.PlayerGsn, 500_000 - MemoryRoomAccounts.DefaultStartingMoney, Matgo.LocalServer.Accounts.HandResultKind.Draw);
        driver.HandsToPlay = 12;
        driver.JoinRoom();
        bool shortPaid = false;
        int done = 0;
        for (int i = 0; i < 400 && driver.Results.Count < driver.HandsToPlay && !shortPaid; i++)
        {
            driver.Run(() =>
            {
                if (driver.Results.Count == done) return;
                done = driver.Results.Count;
                // The account already includes this hand, so its change is taken off again to get
                // what the player held before.
                long held = accounts.Load(GostopRoomTests.PlayerGsn).Money - room.HandMoney(0);
                int won = room.Mission!.SuccessSeat;
                Assert.True(room.HandMoney(0) >= -held, $"the player paid {-room.HandMoney(0)} holding {held}");
                Assert.Equal(0, Enumerable.Range(0, 3).Sum(room.HandMoney));
                // Seat 0 is the player, so this picks hands a guest won in which the player paid
                // less than the full 6,000,000.
                if (won > 0 && room.MissionMoney(0) > -3L * 20_000 * 100)
                {
                    shortPaid = true;
                    // Mission money takes everything held, which leaves the hand itself nothing to
                    // take.
                    Assert.Equal(-held, room.MissionMoney(0));
                    Assert.True(driver.Received.Last(r => r.Type == eSC_TYPE.MissionUpdate).Missionupdate!.Overflow);
                }
            });
            clock.NowMilliseconds += 1_000;
            room.Pump();
        }
        // If no hand in the run was short, the checks above proved nothing.
        Assert.True(shortPaid, string.Join("\n", log.TakeLast(5)));
    }

    [Fact]
    public void A_rebuild_tells_the_mission_as_it_stands_and_what_each_seat_paid_so_far()
    {
        var (room, driver, _, _, _) = GostopRoomTests.Seat(seed: 5, missions: Only(eMISSION_TYPE.ONEBYONE3));
        driver.HandsToPlay = 1;
        // Stops the driver at the first update that carries payments, leaving the hand under way
        // with money already moved.
        driver.GoQuietAt = m => m is { Type: eSC_TYPE.MissionUpdate, Missionupdate.__isset.loseMoneyList: true };
        driver.JoinRoom();
        driver.Run();
        // Looking at two seats is enough: the three sums add up to zero, so the third can't be the
        // only one that moved.
        Assert.True(room.MissionMoney(0) != 0 || room.MissionMoney(1) != 0, "the hand paid no mission money");

        // Marks where the rebuild begins, so the Single calls below see only its messages.
        int before = driver.Received.Count;
        driver.Answer(new CS_Answer { Type = eCS_TYPE.ReSync, Resync = new CS_ReSync { Reason = 100 } });
        var rebuilt = driver.Received.Skip(before).ToList();
        Assert.True(rebuilt.Single(r => r.Type == eSC_TYPE.MissionInfo).Missioninfo!.Justshow);
        var update = rebuilt.Single(r => r.Type == eSC_TYPE.MissionUpdate).Missionupdate!;
        Assert.True(update.Justshow);
        // Here all three seats are listed and a gain is negative: one card taken by seat 1 gives
        // 600, -1,200, 600.
        Assert.Equal(Enumerable.Range(0, 3).Select(s => (room.SeatGsn(s), -room.MissionMoney(s))), update.LoseMoneyList!.Select(e => (e.Gsn, e.Money)));
        var live = room.Mission!.Update(room.SeatGsn, justShow: false);
        Assert.Equal((live.Card1, live.Card2, live.Card3), (update.Card1, update.Card2, update.Card3));
    }
}
