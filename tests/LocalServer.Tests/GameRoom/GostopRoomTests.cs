/*
 * Plays a three-seat Go-Stop room from the player's side and checks results, stored money,
 * practice hands, canned lines, refused answers, nagari doubling and the dealer's fee. Seat builds
 * the room, scripted driver, manual clock, in-memory accounts and log that the tests share. A test
 * sets the driver's behaviour first, then joins, then repeats the same pass: the driver answers,
 * the clock moves, the room is pumped. The passes are bounded, so a stalled room ends in a failed
 * assertion, and many of these show the last log lines.
 */
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.GameRoom.Rules;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.LocalServer.GameRoom;

public sealed class GostopRoomTests
{
    /// <summary>
    /// Tells the player's lines and turns apart from those of guests and of the practice robots,
    /// whose numbers are 0 and 1.
    /// </summary>
    internal const long PlayerGsn = 1_000_001;

    /// <summary>
    /// Returns before anyone has joined, so a caller can still set up the driver or the account.
    /// Missions and room kinds are off unless given, which keeps them out of the money the other
    /// tests add up. A deal function replaces the room's own dealing with a fixed position or a
    /// chosen seed. Internal because the mission tests build their rooms here too.
    /// </summary>
    internal static (GostopRoom Room, RoomDriver Driver, ManualClock Clock, MemoryRoomAccounts Accounts, List<string> Log) Seat(ulong seed = 7, int driverSeed = 3,
        global::Matgo.LocalServer.GameRoom.Missions.MissionOptions? missions = null, RoomKinds? kinds = null, Func<GostopHandOptions, GostopHand?>? deal = null)
    {
        var log = new List<string>();
        var clock = new ManualClock();
        var accounts = new MemoryRoomAccounts();
        var room = new GostopRoom(21, 402, new MatgoRoomOptions
        {
            Seed = seed, Clock = clock, Accounts = accounts, MoneyPerPoint = 100, Log = log.Add,
            Missions = missions ?? global::Matgo.LocalServer.GameRoom.Missions.MissionOptions.None,
            Kinds = kinds ?? RoomKinds.None, DealGostop = deal,
        });
        var driver = new RoomDriver(PlayerGsn, driverSeed) { ThreeSeatRoom = room };
        return (room, driver, clock, accounts, log);
    }

    // The mirror of the player's table holds every card where the room has it; the two other hands face down.
    private static void AssertTableMatchesRoom(GostopRoom room, RoomDriver driver)
    {
        var view = room.View!;
        var hand = room.Hand!;
        // Both sides are sorted by card index because the order in which piles are listed carries
        // no meaning.
        Assert.Equal(view.Piles().OrderBy(p => p.Key), driver.Table.Pile.OrderBy(p => p.Key));
        // Faces are compared for the player's own hand, the floor and all captured cards, which
        // are the cards the player can see.
        foreach (var c in hand.Hand(0)) Assert.Equal(c.id, driver.Table.Face[view.IndexOf(c)]);
        foreach (var c in hand.Floor.Concat(hand.Captured(0)).Concat(hand.Captured(1)).Concat(hand.Captured(2)))
            Assert.Equal(c.id, driver.Table.Face[view.IndexOf(c)]);
    }

    [Fact]
    public void Thirty_hands_at_three_seats_tell_each_seat_its_line_store_the_players_money_and_guests_come_and_go()
    {
        var (room, driver, clock, accounts, log) = Seat();
        driver.HandsToPlay = 30;
        // A running total kept beside the account: each hand's change is added to it and compared
        // with what was stored, so an error shows at the hand that caused it.
        long players = accounts.Load(PlayerGsn).Money;
        driver.JoinRoom();
        int checkedHands = 0;
        void Check()
        {
            // Called repeatedly while the driver runs; goes on only once per new result, while the
            // room still holds that hand.
            if (driver.Results.Count == checkedHands) return;
            checkedHands = driver.Results.Count;
            var r = driver.Results[^1];
            var hand = room.Hand!;
            var outcome = room.Outcomes[^1];
            AssertTableMatchesRoom(room, driver);
            // The result names the seats by play order, the third among them.
            Assert.Equal(new[] { hand.SeatAt(0), hand.SeatAt(1), hand.SeatAt(2) }.Select(room.SeatGsn),
                new[] { r.SunResult!.Gsn, r.SunnextResult!.Gsn, r.SunotherResult!.Gsn });
            foreach (var line in new[] { r.SunResult, r.SunnextResult, r.SunotherResult })
            {
                // Single also fails if a result names a number that sits at no seat or at two.
                int seat = Enumerable.Range(0, 3).Single(s => room.SeatGsn(s) == line.Gsn);
                // The message carries the amount without its sign: a loss of 700 is told as 700.
                Assert.Equal(Math.Abs(room.HandMoney(seat)), line.Resultmoney);
                Assert.Equal(outcome.MoneyChange[seat], room.HandMoney(seat));
            }
            players += room.HandMoney(0);
            Assert.Equal(players, accounts.Load(PlayerGsn).Money);
            // The three seats' changes cancel out, so money only moves between them.
            Assert.Equal(0, outcome.MoneyChange.Sum());
        }
        // The guests' seats are taken again a little after they leave, on the room's clock.
        for (int i = 0; i < 400 && driver.Results.Count < 30; i++)
        {
            driver.Run(Check);
            clock.NowMilliseconds += 1_000;
            room.Pump();
        }
        Assert.True(driver.Results.Count == 30, string.Join("\n", log.TakeLast(10)));
        // Guests leave between hands and others take their seats, each told to the table as it sits down.
        Assert.True(log.Count(l => l.Contains(" joins for ", StringComparison.Ordinal)) >= 3, string.Join("\n", log.TakeLast(10)));
        // Counts arrivals told to the player, leaving out the player's own.
        Assert.True(driver.Received.Count(m => m.Type == eSC_TYPE.UserInfo && m.Userinfo!.Newuser && m.Userinfo.Userdata!.Gsn != PlayerGsn) >= 3);
        // Each seat's arrival carries its picture address, so the table shows the newcomer's profile.
        Assert.All(driver.Received.Where(m => m.Type == eSC_TYPE.UserInfo && m.Userinfo!.Newuser), m => Assert.True(m.Userinfo!.Userdata!.__isset.url));
        // Makes sure the run included a stop with one of these penalties, so the money checks
        // covered it.
        Assert.Contains(room.Outcomes, o => o.Kind == MatgoEndKind.Stop && o.Settlement!.Lines.Any(l => l.PiBak || l.GwangBak));
        // The third slot's piles (23 to 27) carry cards in the streams the table was sent.
        Assert.Contains(driver.EndPiles, piles => piles.Values.Any(p => p is >= 23 and <= 27));
        Assert.DoesNotContain(log, l => l.Contains("rejected") || l.Contains("failed"));
    }

    [Fact]
    public void While_both_guest_seats_are_empty_a_practice_hand_is_offered_played_by_the_practice_robots_and_stores_nothing()
    {
        var (room, driver, clock, accounts, log) = Seat();
        // The driver accepts one practice hand.
        driver.Practices = 1;
        driver.JoinRoom();
        // Negative until the first practice moment is seen, so the money is read just once.
        long before = -1;
        int realResults = 0;
        for (int i = 0; i < 400 && !(room.HandsPlayed > 0 && room.IsPractice && room.Hand!.IsOver); i++)
        {
            // While the room is not in practice the outcome count keeps being refreshed, so it
            // ends at the last real hand's count. The money is read when practice is first seen,
            // before the practice hand is over.
            driver.Run(() =>
            {
                if (!room.IsPractice) realResults = room.Outcomes.Count;
                if (before < 0 && room.IsPractice) before = accounts.Load(PlayerGsn).Money;
            });
            clock.NowMilliseconds += 1_000;
            room.Pump();
        }
        Assert.True(room.IsPractice && room.Hand!.IsOver, string.Join("\n", log.TakeLast(10)));
        var offer = driver.Received.First(m => m.Type == eSC_TYPE.ReqStart && m.Reqstart!.Type == eSTART_TYPE.TRAINING);
        // Splits the messages in two: the ones before show who was seated at the offer, the ones
        // after belong to the practice.
        int at = driver.Received.IndexOf(offer);
        // Offered only once both guests had left; the hand is played by the two practice robots.
        var seated = driver.Received.Take(at).Last(m => m.Type == eSC_TYPE.NotifyRoomInfo).Notifyroominfo!.Roomdata!;
        // An empty seat is told as -1.
        Assert.Equal(new long[] { PlayerGsn, -1, -1 }, seated.UserGsnList);
        // Room messages whose first player is still -1 name nobody in play yet and are passed
        // over.
        var practiceRoom = driver.Received.Skip(at).First(m => m.Type == eSC_TYPE.NotifyRoomInfo && m.Notifyroominfo!.Roomdata!.PlayerGsnList![0] != -1).Notifyroominfo!.Roomdata!;
        Assert.Equal(new long[] { PlayerGsn, 0, 1 }, practiceRoom.PlayerGsnList);
        var during = driver.Received.Skip(at).ToList();
        // The robots take turns of their own, told under the numbers 0 and 1.
        Assert.Contains(during, m => m.Type == eSC_TYPE.ReqSelectCard && m.Reqselectcard!.Gsn is 0 or 1);
        // A practice hand is played without these two messages, so no mission is announced in it.
        Assert.DoesNotContain(during, m => m.Type == eSC_TYPE.SunGame || m.Type == eSC_TYPE.MissionInfo);
        var result = during.Last(m => m.Type == eSC_TYPE.ReqResult).Reqresult!;
        Assert.Equal(new long[] { PlayerGsn, 0, 1 }, new[] { result.SunResult!.Gsn, result.SunnextResult!.Gsn, result.SunotherResult!.Gsn });
        // The practice moved and stored nothing, and is no outcome of the room.
        Assert.Equal(before, accounts.Load(PlayerGsn).Money);
        // The practice result reached the player as a message but was not added to the room's
        // outcomes.
        Assert.Equal(realResults, room.Outcomes.Count);
        Assert.All(Enumerable.Range(0, 3), s => Assert.Equal(0, room.HandMoney(s)));
        Assert.DoesNotContain(log, l => l.Contains("rejected") || l.Contains("failed"));

        // Guests who came meanwhile sit down after it, and the next start is a real one.
        for (int i = 0; i < 20 && driver.Received.Last(m => m.Type == eSC_TYPE.ReqStart).Reqstart!.Type != eSTART_TYPE.REAL; i++)
        {
            driver.Run();
            clock.NowMilliseconds += 1_000;
            room.Pump();
        }
        Assert.Equal(eSTART_TYPE.REAL, driver.Received.Last(m => m.Type == eSC_TYPE.ReqStart).Reqstart!.Type);
        // Above 1 rules out an empty seat at -1 and both practice robots.
        Assert.All(Enumerable.Range(1, 2), s => Assert.True(room.SeatGsn(s) > 1));
    }

    [Fact]
    public void A_start_of_another_type_than_offered_is_refused()
    {
        var (room, driver, _, _, log) = Seat();
        // Keeps the driver from accepting the offer itself, so the request is still open for the
        // wrong answer below.
        driver.Silent = true;
        driver.JoinRoom();
        driver.Run();
        var offer = driver.LastRequest(eSC_TYPE.ReqStart)!;
        Assert.Equal(eSTART_TYPE.REAL, offer.Reqstart!.Type);
        // The serial is the right one, so only the type can be the cause of the refusal.
        driver.Answer(new CS_Answer { Type = eCS_TYPE.StartGame, Serial = offer.Serial, Startgame = new CS_StartGame { Type = eSTART_TYPE.TRAINING } });
        Assert.Null(room.Hand);
        Assert.Contains(log, l => l.Contains("rejected a TRAINING start"));
    }

    [Fact]
    public void At_the_result_a_guest_answers_the_players_canned_line_with_a_line_of_its_own_result_and_free_text_is_refused()
    {
        var (room, driver, clock, _, log) = Seat();
        // Holds the room at the result, where the canned lines are exchanged.
        driver.GoQuietAt = m => m.Type == eSC_TYPE.ReqResult;
        driver.JoinRoom();
        for (int i = 0; i < 60 && driver.LastRequest(eSC_TYPE.ReqResult) == null; i++)
        {
            driver.Run();
            clock.NowMilliseconds += 1_000;
            room.Pump();
        }
        var result = driver.LastRequest(eSC_TYPE.ReqResult)!.Reqresult!;
        CS_Answer Line(int mood, string msg) => new() { Type = eCS_TYPE.MacroChatting, Macrochatting = new CS_MacroChatting { MacroIndex = mood, Msg = msg } };
        List<SC_MacroChatting> Heard() => driver.Received.Where(m => m.Type == eSC_TYPE.MacroChatting).Select(m => m.Macrochatting!).ToList();

        driver.Answer(Line(MacroLines.THANKS, MacroLines.macroThanks[0]));
        // The guest doesn't answer in the same moment; its line comes after the clock has moved.
        Assert.Empty(Heard());
        clock.NowMilliseconds += 2_000;
        room.Pump();
        var said = Assert.Single(Heard());
        int guest = Enumerable.Range(1, 2).Single(s => room.SeatGsn(s) == said.Gsn);
        // The row is seen from the guest who spoke: 0 if it won, 1 if the other side won, 2 if
        // nobody did, which a negative winner number tells.
        int row = result.WinnerGsn < 0 ? 2 : result.WinnerGsn == said.Gsn ? 0 : 1;
        var moods = Enumerable.Range(0, MacroLines.moodsByResult.GetLength(1)).Select(i => MacroLines.moodsByResult[row, i]);
        // Which mood the guest picks is left open; the line only has to belong to a mood that fits
        // its result.
        Assert.Contains(said.Msg, moods.SelectMany(mood => MacroLines.ForMood(mood, row)));
        Assert.True(guest is 1 or 2);

        // The mood is valid but the text is not one of its lines, so the text itself has to be
        // checked.
        driver.Answer(Line(MacroLines.THANKS, "아무 말이나"));
        clock.NowMilliseconds += 3_000;
        room.Pump();
        // Still the one line from before: a refused line gets no answer, even three seconds later.
        Assert.Single(Heard());
        Assert.Contains(log, l => l.Contains("rejected a canned line", StringComparison.Ordinal));
    }

    [Fact]
    public void A_player_who_stops_answering_is_played_by_the_robot_and_locked_after_three_turns()
    {
        var (room, driver, clock, _, _) = Seat(seed: 9);
        // The driver stops at the player's first turn, so the rest of the hand has to go on
        // without its answers.
        driver.GoQuietAt = m => m.Type == eSC_TYPE.ReqSelectCard && m.Reqselectcard!.Gsn == PlayerGsn;
        driver.JoinRoom();
        driver.Run();
        for (int i = 0; i < 40 && room.Outcomes.Count == 0; i++)
        {
            // Time alone moves the hand on: each pass adds 31 seconds, for at most 40 passes.
            clock.NowMilliseconds += 31_000;
            room.Pump();
            driver.Run();
        }
        Assert.Single(room.Outcomes);
        // The lock shows as auto play switched on together with a flag that the player can't
        // switch it off.
        Assert.Contains(driver.Received, m => m.Type == eSC_TYPE.SetAutoPlay && m.Setautoplay!.Isauto && !m.Setautoplay.Canunlock);
        Assert.NotNull(driver.LastRequest(eSC_TYPE.ReqResult)!.Reqresult!.SunotherResult);
    }

    [Fact]
    public void An_answer_for_another_seat_or_an_old_request_is_refused()
    {
        var (room, driver, _, _, log) = Seat();
        // The driver leaves the player's turn unanswered, so the test can answer it by hand.
        driver.LeavesTurns = true;
        driver.JoinRoom();
        driver.Run();
        var turn = driver.Received.Last(m => m.Type == eSC_TYPE.ReqSelectCard && m.Reqselectcard!.Gsn == PlayerGsn);
        var card = driver.CardFor(turn);
        // The serial still matches here, so the seat alone is wrong.
        card.Ansselectcard!.Gsn = room.SeatGsn(1);
        driver.Answer(card);
        // Built afresh with the right seat, so that this time only the serial is wrong.
        card = driver.CardFor(turn);
        card.Serial = turn.Serial - 1;
        driver.Answer(card);
        Assert.Equal(2, log.Count(l => l.Contains("rejected")));
        int before = room.Hand!.Hand(0).Count;
        // Neither refusal used up the request: the correct answer to the same turn is still taken
        // and costs the hand one card.
        driver.Answer(driver.CardFor(turn));
        Assert.Equal(before - 1, room.Hand!.Hand(0).Count);
    }

    /// <summary>
    /// The three seats' lines in play order, for checks that must hold for the whole table.
    /// </summary>
    private static IEnumerable<thResultData> Lines(SC_ReqResult r) => [r.SunResult!, r.SunnextResult!, r.SunotherResult!];

    // One card each, none of a month on the floor or in the pile: three turns without a capture, a nagari.
    private static GostopHand Nagari(GostopHandOptions o) => GostopHand.DealPosition(GostopRuleSet.Default, new GostopPosition
    {
        Hands = [[new tHWATU_ID(0)], [new tHWATU_ID(4)], [new tHWATU_ID(8)]],
        Floor = [new tHWATU_ID(12), new tHWATU_ID(16)],
        DrawPile = [new tHWATU_ID(20), new tHWATU_ID(24), new tHWATU_ID(28)],
    }, o, out _)!;

    [Fact]
    public void Each_nagari_in_a_row_doubles_the_next_hand_even_when_a_guest_left_the_table_in_between()
    {
        // With every deal replaced by the same position no hand has a winner, so the doubling is
        // never reset by a win.
        var (room, driver, clock, _, log) = Seat(deal: Nagari);
        driver.HandsToPlay = 8;
        driver.JoinRoom();
        for (int i = 0; i < 200 && driver.Results.Count < 8; i++)
        {
            driver.Run();
            clock.NowMilliseconds += 1_000;
            room.Pump();
        }
        Assert.True(driver.Results.Count == 8, string.Join("\n", log.TakeLast(10)));
        Assert.All(driver.Results, r => Assert.Equal(eGAME_RESULT.NAGARI, r.ResultType));
        // The factor starts at 1 and doubles per hand: 1, 2, 4 and so on up to 128 at the eighth,
        // the same for all three seats.
        for (int i = 0; i < driver.Results.Count; i++)
            Assert.All(Lines(driver.Results[i]), l => Assert.Equal(1 << i, l.D_nagari));
        // Guests left and others sat down between those hands.
        Assert.True(log.Count(l => l.Contains(" leaves", StringComparison.Ordinal)) >= 2);
    }

    [Fact]
    public void A_player_who_left_after_nagaris_sits_down_again_without_their_carry()
    {
        var (room, first, clock, _, _) = Seat(deal: Nagari);
        // After its second hand the driver leaves, and the loop below runs until the room has
        // removed it.
        first.HandsToPlay = 2;
        first.JoinRoom();
        for (int i = 0; i < 60 && !first.Removed; i++)
        {
            first.Run();
            clock.NowMilliseconds += 1_000;
            room.Pump();
        }
        Assert.True(first.Removed);
        // The carry had built up before the player left; a third hand in the same run would have
        // stood at 4.
        Assert.Equal([1, 2], first.Results.Select(r => r.SunResult!.D_nagari));

        // The same account number in the same room, but with a new driver, so anything carried
        // over could only come from the room.
        var again = new RoomDriver(PlayerGsn, 4) { ThreeSeatRoom = room, HandsToPlay = 1 };
        again.JoinRoom();
        for (int i = 0; i < 60 && again.Results.Count == 0; i++)
        {
            again.Run();
            clock.NowMilliseconds += 1_000;
            room.Pump();
        }
        // Back at 1 on every line, the guests' included, so the carry ended for the whole table.
        Assert.All(Lines(Assert.Single(again.Results)), l => Assert.Equal(1, l.D_nagari));
    }

    [Fact]
    public void A_chongtong_tells_the_dealers_fee_its_gain_paid_as_a_stop_does()
    {
        // The number 402 has to match the room Seat builds, or the fee of 500 would not apply to
        // it.
        var kinds = RoomKinds.Parse("""{ "rooms": { "402": { "stake": 100, "dealer_fee": 500 } } }""");
        // The first seeded deal that gives the seat after the player four of a month: the guest stops and wins at once.
        static GostopHand Chongtong(GostopHandOptions o) => Enumerable.Range(0, 100_000)
            .Select(seed => GostopHand.DealSeeded(GostopRuleSet.Default, (ulong)seed, o))
            .First(h => h.Pending is { Kind: DecisionKind.Chongtong, Seat: 1 });
        // The hand is decided at the deal, so the result comes without a card being played.
        var (room, driver, clock, _, log) = Seat(kinds: kinds, deal: Chongtong);
        driver.HandsToPlay = 1;
        driver.JoinRoom();
        for (int i = 0; i < 60 && driver.Results.Count == 0; i++)
        {
            driver.Run();
            clock.NowMilliseconds += 1_000;
            room.Pump();
        }
        var r = Assert.Single(driver.Results);
        Assert.Equal(eGAME_RESULT.CHONGTONG, r.ResultType);
        var winner = Lines(r).Single(l => l.Gsn == r.WinnerGsn);
        Assert.True(winner.Resultmoney > 0);
        // The fee is told on the winner's line only, at the full amount set for the room.
        Assert.Equal(500, winner.Dealerpee);
        Assert.All(Lines(r).Where(l => l != winner), l => Assert.Equal(0, l.Dealerpee));
    }
}
