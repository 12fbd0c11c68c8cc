/*
 * Drives a three-seat Go-Stop room through a scripted player on a clock the tests move by hand,
 * and checks which emoticons the room takes, refuses and sends from its guests. Room builds and
 * joins the table, Wait moves clock, room and driver on together, and Emoticons reads back what
 * the driver received. A guest's emoticon comes with the clock, so a test that expects one has to
 * call Wait or run the same steps itself.
 */
using Matgo.LocalServer;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.GameRoom;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.LocalServer.GameRoom;

/// <summary>Emoticons in a Go-Stop room: the player's checked, the two guests' answers and their own now and then.</summary>
public sealed class GostopRoomEmoticonTests
{
    private const long Me = GostopRoomTests.PlayerGsn;

    /// <summary>
    /// With no hands asked for, the driver is set silent and the test sends its own messages
    /// through Answer; otherwise the driver plays that many hands.
    /// </summary>
    private static (GostopRoom Room, RoomDriver Driver, List<string> Log, ManualClock Clock, OwningAccounts Accounts) Room(int hands = 0)
    {
        var log = new List<string>();
        var clock = new ManualClock();
        var accounts = new OwningAccounts();
        var room = new GostopRoom(21, 402, new MatgoRoomOptions
        {
            Seed = 7, Clock = clock, Log = log.Add, Accounts = accounts, MoneyPerPoint = 100, Kinds = RoomKinds.Load(LocalServerHost.FindDataDirectory()),
        });
        var driver = new RoomDriver(Me, 5) { ThreeSeatRoom = room, Silent = hands == 0, HandsToPlay = hands };
        driver.JoinRoom();
        Wait(room, driver, clock, 500);
        return (room, driver, log, clock, accounts);
    }

    /// <summary>
    /// Moves in whole steps of 100 ms, so 250 would become 300. The clock goes first, then the room
    /// acts on the new time, then the driver handles what the room sent.
    /// </summary>
    private static void Wait(GostopRoom room, RoomDriver driver, ManualClock clock, int ms)
    {
        for (int t = 0; t < ms; t += 100)
        {
            clock.NowMilliseconds += 100;
            room.Pump();
            driver.Run();
        }
    }

    private static CS_Answer Emoticon(int index, string code) =>
        new() { Type = eCS_TYPE.ShowEmoticon, Showemoticon = new CS_ShowEmoticon { Index = index, EffectCode = code } };

    private static List<SC_ShowEmoticon> Emoticons(RoomDriver driver) =>
        driver.Received.Where(r => r.Type == eSC_TYPE.ShowEmoticon).Select(r => r.Showemoticon!).ToList();

    [Fact]
    public void The_players_emoticon_is_taken_and_one_of_the_guests_answers_with_one_of_its_own()
    {
        var (room, driver, log, clock, _) = Room();
        driver.Answer(Emoticon(4, ""));
        // Nothing comes back at once, neither an echo of the player's emoticon nor a guest's
        // answer.
        Assert.Empty(Emoticons(driver));
        Wait(room, driver, clock, RoomEmoticons.GuestMinMs + RoomEmoticons.GuestSpreadMs + 200);
        var back = Assert.Single(Emoticons(driver));
        Assert.Contains(back.Gsn, new[] { room.SeatGsn(1), room.SeatGsn(2) });
        Assert.InRange(back.Idx, 0, RoomEmoticons.Count - 1);
        Assert.DoesNotContain(log, l => l.Contains("rejected", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(8, "", 0, "no emoticon 8")]
    [InlineData(-1, "", 0, "no emoticon -1")]
    [InlineData(2, "emt_vushi", 0, "does not own \"emt_vushi\"")]
    [InlineData(2, "emt_text", RoomEmoticons.GapMs - 1, "within 2500 ms of the last")]
    public void An_emoticon_outside_the_lists_of_an_unowned_kind_or_too_soon_is_refused(int index, string code, int after, string why)
    {
        var (room, driver, log, clock, accounts) = Room();
        // Owning only this kind makes "emt_vushi" fail on ownership, while "emt_text" gets past
        // that check and fails on the gap alone.
        accounts.Effects[Me] = [new OwnedEffect("emt_text", 20991231000000)];
        if (after > 0)
        {
            driver.Answer(Emoticon(1, "emt_text"));
            // The room isn't pumped here, so the second emoticon arrives one millisecond short of
            // the gap with nothing run in between.
            clock.NowMilliseconds += after;
        }
        driver.Answer(Emoticon(index, code));
        Assert.Single(log, l => l.Contains("rejected an emoticon", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains(why, StringComparison.Ordinal));
        // Only a taken one is answered.
        Wait(room, driver, clock, 2000);
        Assert.Equal(after > 0 ? 1 : 0, Emoticons(driver).Count);
    }

    [Fact]
    public void The_guests_send_an_emoticon_now_and_then_during_the_hands_each_within_the_gap_of_its_seat()
    {
        var (room, driver, _, clock, _) = Room(hands: 8);
        driver.WaitsAtResults = true;
        var seen = new List<(long At, SC_ShowEmoticon E)>();
        for (int t = 0; t < 200_000 && driver.Results.Count < 8; t += 100)
        {
            // Counted before the pump, so the Skip below yields only this step's messages and
            // stamps them with this step's time.
            int before = driver.Received.Count;
            clock.NowMilliseconds += 100;
            room.Pump();
            driver.Run();
            seen.AddRange(driver.Received.Skip(before).Where(r => r.Type == eSC_TYPE.ShowEmoticon).Select(r => (clock.NowMilliseconds, r.Showemoticon!)));
        }
        Assert.Equal(8, driver.Results.Count);
        Assert.NotEmpty(seen);
        Assert.All(seen, s => Assert.True(s.E.Gsn >= GostopRoom.GuestGsnBase && s.E.Idx is >= 0 and < RoomEmoticons.Count));
        // Eight hands allow at most 15 emoticons.
        Assert.True(seen.Count < driver.Results.Count * 2, $"{seen.Count} emoticons in {driver.Results.Count} hands");
        // Each emoticon is paired with the next from the same seat: times 1000, 4000 and 9000 give
        // gaps of 3000 and 5000. A seat heard once gives no pair.
        foreach (var bySeat in seen.GroupBy(s => s.E.Gsn))
            Assert.All(bySeat.Zip(bySeat.Skip(1)), p => Assert.True(p.Second.At - p.First.At >= RoomEmoticons.GapMs));
    }
}
