/*
 * Checks the kungjjak count at three levels. Single dealt turns go through KungjjakBeats to see
 * which captures make a kung and a jjak. Then a RoomDriver plays forty hands, and the test keeps
 * its own multipliers from the effects in the race streams and compares them with each mission
 * update. Last, a table is resynchronised in mid-hand to see the count told both by seat and by
 * play order. Seat 0 is the player, while streams and ordinary updates go by slot, the place in
 * play order.
 */
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.GameRoom.Missions;
using Matgo.LocalServer.GameRoom.Rules;
using Matgo.RoomProtocol;
using Xunit;
using static Matgo.Tests.LocalServer.Rules.RulesFixture;

namespace Matgo.Tests.LocalServer.GameRoom;

/// <summary>The kung and jjak of a turn, the effects the room sends for them, and the kungjjak mission counted from them.</summary>
public sealed class KungjjakMissionTests
{
    private const long Me = RoomHandsTests.PlayerGsn;

    /// <summary>
    /// The columns are the case name, the floor, the pile with the next flip first, seat 0's hand,
    /// the card chosen if the play could take either of two, and the effects expected. Cards 0 to 3
    /// match one another, as do 4 and 5. In the ppeok case 0, 1 and 2 therefore stay stacked and
    /// nothing is taken; in the jjok case 0 finds no match, so only the flip takes.
    /// </summary>
    public static TheoryData<string, int[], int[], int[], int?, RaceEffect[]> Turns => new()
    {
        // The played 0 takes 1, the flipped 5 takes 4.
        { "kung then jjak", [1, 4], [5, 10, 11, 30], [0], null, [RaceEffect.Kung, RaceEffect.Jjak] },
        { "the flip lands", [1, 4], [8, 10, 11, 30], [0], null, [] },
        { "only the flip takes", [4], [5, 10, 11, 30], [0], null, [] },
        { "jjok", [4], [1, 10, 11, 30], [0], null, [] },
        { "ppeok", [1, 4], [2, 10, 11, 30], [0], null, [] },
        { "ttadak", [1, 2, 4], [3, 10, 11, 30], [0], null, [RaceEffect.Kung, RaceEffect.Jjak] },
        // 1 and 2 differ: the captures wait for the choice, a step later.
        { "after a choice", [1, 2, 4], [5, 10, 11, 30], [0], 1, [RaceEffect.Kung, RaceEffect.Jjak] },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void A_turn_beats_when_its_play_takes_and_its_flip_takes_too(string name, int[] floor, int[] pile, int[] hand0, int? choose, RaceEffect[] expected)
    {
        var hand = Position(hand0, [42, 43], floor, pile);
        // One instance is fed the events of each step, so a turn split by a choice is still judged
        // as one turn.
        var beats = new KungjjakBeats();
        var events = hand.Play(0, hand0[0]);
        var found = beats.Step(events);
        if (choose is { } card)
        {
            // No card is captured while the choice is open, so no beat may be found yet. Both
            // variables are then replaced together, because EventIndex points into the events of
            // the step that found the beat.
            Assert.Empty(found);
            events = hand.Step(MatgoAnswer.Choose(0, C(card)[0]));
            found = beats.Step(events);
        }
        Assert.True(expected.SequenceEqual(found.Select(b => b.Effect)), name);
        foreach (var beat in found)
        {
            Assert.Equal(0, beat.Seat);
            var taken = Assert.IsType<CardsCaptured>(events[beat.EventIndex]);
            // A kung must point at the capture holding the played card and a jjak at the one
            // holding the flipped card: 0 and 5 in the first case.
            Assert.Contains(beat.Effect == RaceEffect.Kung ? C(hand0[0])[0] : C(pile[0])[0], taken.Cards);
        }
    }

    /// <summary>
    /// Gives each hand a mission of this one type. A kungjjak hand must start at 1 in spite of the
    /// 3 in Multipliers, and BonusBase is the factor 2 in the payment checked below.
    /// </summary>
    private static MissionOptions Only(eMISSION_TYPE type) => new() { Chance = 1, Types = [type], Multipliers = [3], BonusBase = 2 };

    // Every EFFECT command of a stream, in order.
    private static IEnumerable<(int Slot, RaceEffect Effect)> Effects(byte[] data)
    {
        for (int i = 0; i < data.Length;)
        {
            byte b = data[i];
            if (!RaceCommand.IsCommand(b))
            {
                // A byte that is no command starts a two-byte entry; stepping by one would read
                // its second byte as a command.
                i += 2;
                continue;
            }
            // An effect command carries the slot and then the effect after its command byte.
            if (b == RaceCommand.Effect) yield return (data[i + 1], (RaceEffect)data[i + 2]);
            i += RaceCommand.Length(b);
        }
    }

    [Theory]
    [InlineData(eMISSION_TYPE.KUNGJJAK)]
    [InlineData(eMISSION_TYPE.TWO)]
    public void The_streams_count_each_seats_multiplier_and_the_last_update_decides_on_it(eMISSION_TYPE type)
    {
        var accounts = new MemoryRoomAccounts();
        // The fixed seed keeps the totals asked for at the end from varying between runs.
        var room = new MatgoRoom(11, 1, new MatgoRoomOptions { Seed = 77, Clock = new ManualClock(), Accounts = accounts, Missions = Only(type), RobotMoney = 500_000_000 });
        var driver = new RoomDriver(Me, 5) { Room = room, HandsToPlay = 40 };
        driver.JoinRoom();
        driver.Run();
        Assert.Equal(40, driver.Results.Count);

        // Indexed by slot, as is the players list, so the place of the best multiplier also finds
        // the account it belongs to.
        int[] multi = [1, 1];
        int hands = 0, jjaks = 0, successes = 0;
        List<long> players = [];
        foreach (var r in driver.Received)
        {
            switch (r.Type)
            {
                // A list starting with -1 is passed over, so players keeps the last order that
                // names a real first seat.
                case eSC_TYPE.NotifyRoomInfo when r.Notifyroominfo!.Roomdata!.PlayerGsnList is [not -1, ..] order:
                    players = order;
                    break;
                case eSC_TYPE.MissionInfo:
                    multi = [1, 1];
                    if (type == eMISSION_TYPE.KUNGJJAK) Assert.Equal(1, r.Missioninfo!.Multi);
                    break;
                case eSC_TYPE.RaceStream:
                    var effects = Effects(r.Racestream!.Data!).ToList();
                    if (type != eMISSION_TYPE.KUNGJJAK)
                    {
                        // Under another mission type the same kinds of turn are played, but the
                        // streams must not carry these effects.
                        Assert.DoesNotContain(effects, e => e.Effect is RaceEffect.Kung or RaceEffect.Jjak);
                        break;
                    }
                    for (int i = 0; i < effects.Count; i++)
                    {
                        var (slot, effect) = effects[i];
                        if (effect == RaceEffect.Jjak)
                        {
                            // A jjak follows its kung, of the same seat.
                            Assert.Contains((slot, RaceEffect.Kung), effects.Take(i));
                            // Each jjak adds one up to the cap; the kung alone adds nothing.
                            multi[slot] = Math.Min(HandMission.KungjjakMax, multi[slot] + 1);
                            jjaks++;
                        }
                        // Any of these three effects puts its own slot back to 1 and leaves the
                        // other slot's count alone.
                        if (effect is RaceEffect.ContBbuck1 or RaceEffect.ContBbuck2 or RaceEffect.ContBbuck3) multi[slot] = 1;
                    }
                    break;
                case eSC_TYPE.MissionUpdate when type == eMISSION_TYPE.KUNGJJAK:
                    var u = r.Missionupdate!;
                    hands++;
                    Assert.False(u.Justshow);
                    Assert.Equal((multi[0], multi[1], 1), (u.Sun_multi, u.Sunnext_multi, u.Sunother_multi));
                    int best = multi.Max();
                    // Success needs one seat alone at the top with at least 2. Counts of 3 and 1
                    // succeed for the first slot, while 2 and 2, or 1 and 1, fail.
                    bool one = best >= 2 && multi.Count(m => m == best) == 1;
                    Assert.Equal(one ? eMISSION_STATE.SUCCESS : eMISSION_STATE.FAIL, u.State);
                    if (!one) break;
                    successes++;
                    Assert.Equal(players[Array.IndexOf(multi, best)], u.Success_gsn);
                    // A winning multiplier of 3 pays 3 × 2 = 6 stakes.
                    Assert.Equal(best * room.Stake * 2, u.Money);
                    break;
            }
        }
        if (type != eMISSION_TYPE.KUNGJJAK) return;
        Assert.Equal(40, hands);
        // Without enough jjaks and successes in the run, the checks in the loop could pass having
        // compared little but failures.
        Assert.True(jjaks > 10 && successes > 5, $"{jjaks} jjaks, {successes} successes");
    }

    [Fact]
    public void A_rebuild_shows_the_count_by_seat_and_then_gives_the_table_the_count_by_play_order()
    {
        var room = new MatgoRoom(3, 1, new MatgoRoomOptions
        {
            Clock = new ManualClock(), Missions = Only(eMISSION_TYPE.KUNGJJAK),
            // The robot leads; the player, second in play order, takes 1 with 0 and 4 with the flipped 5.
            DealHand = o => Position([0, 16], [42, 43], [1, 4, 20], [38, 5, 10, 11, 30, 31], options: o with { FirstSeat = 1 }),
        });
        var driver = new RoomDriver(Me, 1) { Room = room, HandsToPlay = 1 };
        // The driver leaves the player's card request unanswered, so the test itself can play card
        // 0 and stop again at the next request.
        driver.GoQuietAt = m => m.Type == eSC_TYPE.ReqSelectCard && m.Reqselectcard!.Gsn == Me;
        driver.JoinRoom();
        driver.Run();
        var turn = driver.LastRequest(eSC_TYPE.ReqSelectCard)!;
        driver.Answer(new CS_Answer
        {
            Type = eCS_TYPE.AnsSelectCard, Serial = turn.Serial,
            Ansselectcard = new CS_AnsSelectCard { Gsn = Me, Card_idx = room.View!.IndexOf(C(0)[0]) },
        });
        driver.Run();
        // KungjjakMulti goes by seat: the robot in seat 1 still has 1, the player in seat 0 has 2.
        // The stream's jjak names slot 1, since the player is second in play order.
        Assert.Equal((1, 2), (room.Mission!.KungjjakMulti(1), room.Mission.KungjjakMulti(0)));
        Assert.Contains(driver.Table.Effects, e => e == (1, RaceEffect.Jjak));

        int before = driver.Received.Count;
        driver.Answer(new CS_Answer { Type = eCS_TYPE.ReSync, Resync = new CS_ReSync { Reason = 100 } });
        var updates = driver.Received.Skip(before).Where(r => r.Type == eSC_TYPE.MissionUpdate).Select(r => r.Missionupdate!).ToList();
        Assert.Equal(2, updates.Count);
        // The first update is for show only and goes by seat, player first, hence 2 and 1. The
        // second goes by play order, robot first, hence 1 and 2, and leaves the mission going.
        Assert.Equal((true, 2, 1), (updates[0].Justshow, updates[0].Sun_multi, updates[0].Sunnext_multi));
        Assert.Equal((false, eMISSION_STATE.GOING, 1, 2), (updates[1].Justshow, updates[1].State, updates[1].Sun_multi, updates[1].Sunnext_multi));
    }
}
