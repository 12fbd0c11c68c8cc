using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.GameRoom.Rules;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.LocalServer.GameRoom;

public sealed class GostopRoomTests
{
    private const long PlayerGsn = 1_000_001;

    private static (GostopRoom Room, RoomDriver Driver, ManualClock Clock, MemoryRoomAccounts Accounts, List<string> Log) Seat(ulong seed = 7, int driverSeed = 3)
    {
        var log = new List<string>();
        var clock = new ManualClock();
        var accounts = new MemoryRoomAccounts();
        var room = new GostopRoom(21, 402, new MatgoRoomOptions { Seed = seed, Clock = clock, Accounts = accounts, MoneyPerPoint = 100, Log = log.Add });
        var driver = new RoomDriver(PlayerGsn, driverSeed) { ThreeSeatRoom = room };
        return (room, driver, clock, accounts, log);
    }

    // The mirror of the player's table holds every card where the room has it; the two other hands face down.
    private static void AssertTableMatchesRoom(GostopRoom room, RoomDriver driver)
    {
        var view = room.View!;
        var hand = room.Hand!;
        Assert.Equal(view.Piles().OrderBy(p => p.Key), driver.Table.Pile.OrderBy(p => p.Key));
        foreach (var c in hand.Hand(0)) Assert.Equal(c.id, driver.Table.Face[view.IndexOf(c)]);
        foreach (var c in hand.Floor.Concat(hand.Captured(0)).Concat(hand.Captured(1)).Concat(hand.Captured(2)))
            Assert.Equal(c.id, driver.Table.Face[view.IndexOf(c)]);
    }

    [Fact]
    public void Thirty_hands_at_three_seats_tell_each_seat_its_line_store_the_players_money_and_guests_come_and_go()
    {
        var (room, driver, clock, accounts, log) = Seat();
        driver.HandsToPlay = 30;
        long players = accounts.Load(PlayerGsn).Money;
        driver.JoinRoom();
        int checkedHands = 0;
        void Check()
        {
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
                int seat = Enumerable.Range(0, 3).Single(s => room.SeatGsn(s) == line.Gsn);
                Assert.Equal(Math.Abs(room.HandMoney(seat)), line.Resultmoney);
                Assert.Equal(outcome.MoneyChange[seat], room.HandMoney(seat));
            }
            players += room.HandMoney(0);
            Assert.Equal(players, accounts.Load(PlayerGsn).Money);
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
        Assert.True(driver.Received.Count(m => m.Type == eSC_TYPE.UserInfo && m.Userinfo!.Newuser && m.Userinfo.Userdata!.Gsn != PlayerGsn) >= 3);
        Assert.Contains(room.Outcomes, o => o.Kind == MatgoEndKind.Stop && o.Settlement!.Lines.Any(l => l.PiBak || l.GwangBak));
        // The third slot's piles (23 to 27) carry cards in the streams the table was sent.
        Assert.Contains(driver.EndPiles, piles => piles.Values.Any(p => p is >= 23 and <= 27));
        Assert.DoesNotContain(log, l => l.Contains("rejected") || l.Contains("failed"));
    }

    [Fact]
    public void A_player_who_stops_answering_is_played_by_the_robot_and_locked_after_three_turns()
    {
        var (room, driver, clock, _, _) = Seat(seed: 9);
        driver.GoQuietAt = m => m.Type == eSC_TYPE.ReqSelectCard && m.Reqselectcard!.Gsn == PlayerGsn;
        driver.JoinRoom();
        driver.Run();
        for (int i = 0; i < 40 && room.Outcomes.Count == 0; i++)
        {
            clock.NowMilliseconds += 31_000;
            room.Pump();
            driver.Run();
        }
        Assert.Single(room.Outcomes);
        Assert.Contains(driver.Received, m => m.Type == eSC_TYPE.SetAutoPlay && m.Setautoplay!.Isauto && !m.Setautoplay.Canunlock);
        Assert.NotNull(driver.LastRequest(eSC_TYPE.ReqResult)!.Reqresult!.SunotherResult);
    }

    [Fact]
    public void An_answer_for_another_seat_or_an_old_request_is_refused()
    {
        var (room, driver, _, _, log) = Seat();
        driver.LeavesTurns = true;
        driver.JoinRoom();
        driver.Run();
        var turn = driver.Received.Last(m => m.Type == eSC_TYPE.ReqSelectCard && m.Reqselectcard!.Gsn == PlayerGsn);
        var card = driver.CardFor(turn);
        card.Ansselectcard!.Gsn = room.SeatGsn(1);
        driver.Answer(card);
        card = driver.CardFor(turn);
        card.Serial = turn.Serial - 1;
        driver.Answer(card);
        Assert.Equal(2, log.Count(l => l.Contains("rejected")));
        int before = room.Hand!.Hand(0).Count;
        driver.Answer(driver.CardFor(turn));
        Assert.Equal(before - 1, room.Hand!.Hand(0).Count);
    }
}
