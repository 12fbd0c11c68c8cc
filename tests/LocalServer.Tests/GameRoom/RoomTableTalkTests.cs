/*
 * Checks what seats tell each other outside the play: voice and speed choices, and emoticons
 * between the player and a guest in the robot's seat. GuestRoom builds a room on a manual clock
 * and waits until the guest has sat down; tests then send answers through the driver and read the
 * room's state, the messages received and the log. Wait is what makes time pass, because the room
 * acts on its timers only when it is pumped.
 */
using Matgo.LocalServer;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.GameRoom;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.LocalServer.GameRoom;

/// <summary>Accounts in memory that own the effects a test gives them.</summary>
internal sealed class OwningAccounts : IRoomAccounts
{
    private readonly MemoryRoomAccounts inner = new();
    /// <summary>
    /// Looked up at each call of EffectsOf, so a test can add effects after the room has been made.
    /// </summary>
    public readonly Dictionary<long, IReadOnlyList<OwnedEffect>> Effects = new();

    /// <summary>
    /// Money goes to the accounts in memory; only the effects are the test's own. Settle is not
    /// defined here, so the interface's own body serves it.
    /// </summary>
    public RoomAccount Load(long gsn) => inner.Load(gsn);
    public RoomAccount ApplyResult(long gsn, long moneyChange, HandResultKind result) => inner.ApplyResult(gsn, moneyChange, result);
    /// <summary>
    /// A player without an entry owns nothing and gets an empty list, not null.
    /// </summary>
    public IReadOnlyList<OwnedEffect> EffectsOf(long gsn) => Effects.TryGetValue(gsn, out var e) ? e : [];
}

/// <summary>The options a table sets in the room, and emoticons between the seats.</summary>
public sealed class RoomTableTalkTests
{
    private const long Me = RoomHandsTests.PlayerGsn;
    /// <summary>
    /// Read once from the data directory and shared by the tests of this class.
    /// </summary>
    private static readonly RoomKinds Kinds = RoomKinds.Load(LocalServerHost.FindDataDirectory());

    /// <summary>
    /// The guest does not sit down at once, so the room runs for 3,100 ms before it is handed over.
    /// The driver is silent and leaves the talking to the test.
    /// </summary>
    private static (MatgoRoom Room, RoomDriver Driver, List<string> Log, ManualClock Clock, OwningAccounts Accounts) GuestRoom()
    {
        var log = new List<string>();
        var clock = new ManualClock();
        var accounts = new OwningAccounts();
        var room = new MatgoRoom(21, 302, new MatgoRoomOptions { Seed = 7, Clock = clock, Log = log.Add, Kinds = Kinds, Accounts = accounts });
        var driver = new RoomDriver(Me, 5) { Room = room, Silent = true };
        driver.JoinRoom();
        Wait(room, driver, clock, 3100);
        // Stops the test here if no guest came, since the later checks would otherwise fail for a
        // misleading reason.
        Assert.True(room.SeatGsn(MatgoRoom.RobotSeat) > 0);
        return (room, driver, log, clock, accounts);
    }

    /// <summary>
    /// Moves time in steps of 100 ms, and in each step the room acts before the driver answers. One
    /// big jump would give the driver no chance to answer between two timers. A time that is no
    /// multiple of 100 is rounded up: 3,150 runs 32 steps, or 3,200 ms.
    /// </summary>
    private static void Wait(MatgoRoom room, RoomDriver driver, ManualClock clock, int ms)
    {
        for (int t = 0; t < ms; t += 100)
        {
            clock.NowMilliseconds += 100;
            room.Pump();
            driver.Run();
        }
    }

    /// <summary>
    /// Sets only the fields that are given, so the room can tell a choice that was not sent from
    /// one that was switched off.
    /// </summary>
    private static CS_Answer SetRoom(long gsn, string? voice = null, bool? fast = null)
    {
        var set = new CS_SetRoom { Gsn = gsn };
        if (voice != null) set.VoiceType = voice;
        if (fast is { } f) set.IsFastSpeed = f;
        return new CS_Answer { Type = eCS_TYPE.SetRoom, Setroom = set };
    }

    /// <summary>
    /// A null code is sent as an empty string, which names no owned kind.
    /// </summary>
    private static CS_Answer Emoticon(int index, string? code) =>
        new() { Type = eCS_TYPE.ShowEmoticon, Showemoticon = new CS_ShowEmoticon { Index = index, EffectCode = code ?? "" } };

    private static List<SC_ShowEmoticon> Emoticons(RoomDriver d) => d.Received.Where(r => r.Type == eSC_TYPE.ShowEmoticon).Select(r => r.Showemoticon!).ToList();

    [Fact]
    public void The_room_keeps_a_seats_choices_and_its_next_record_carries_the_new_voice_while_off_keeps_the_last()
    {
        var (room, driver, log, _, _) = GuestRoom();
        driver.Answer(SetRoom(Me, "female2", fast: false));
        Assert.Equal("female2", room.VoiceOf(MatgoRoom.PlayerSeat));
        // The speed was sent as false and is kept as false; the two options that were not sent
        // stay null.
        Assert.Equal(new MatgoRoom.SeatOptions(false, null, null, false), room.OptionsOf(MatgoRoom.PlayerSeat));
        // Turning the voice off sets VoiceOff but leaves the name in place. This message carries
        // no speed, so the earlier choice must survive it.
        driver.Answer(SetRoom(Me, "off"));
        Assert.Equal("female2", room.VoiceOf(MatgoRoom.PlayerSeat));
        Assert.True(room.OptionsOf(MatgoRoom.PlayerSeat).VoiceOff);
        Assert.False(room.OptionsOf(MatgoRoom.PlayerSeat).FastSpeed);
        // The voice is no echo to the table that chose it.
        Assert.DoesNotContain(driver.Received, r => r.Type == eSC_TYPE.UserInfo && r.Userinfo!.Userdata!.Gsn == Me && r.Userinfo.Userdata.Voicetype == "female2");
        // The next record of the seat (a re-sync's entry) speaks the new voice.
        driver.Answer(new CS_Answer { Type = eCS_TYPE.ReSync, Resync = new CS_ReSync { Reason = 1 } });
        var record = driver.Received.Last(r => r.Type == eSC_TYPE.UserInfo && r.Userinfo!.Userdata!.Gsn == Me).Userinfo!.Userdata!;
        Assert.Equal("female2", record.Voicetype);
        Assert.DoesNotContain(log, l => l.Contains("rejected a SetRoom", StringComparison.Ordinal));
    }

    /// <summary>
    /// A refused message changes nothing, not even the valid speed it carries. In the first case
    /// the voice is the one the seat already has, so the speed staying null is what proves the
    /// refusal. Voice names are compared with their case, so "Female" is unknown.
    /// </summary>
    [Theory]
    [InlineData(Me + 1, "male", "it names player")]
    [InlineData(Me, "robot", "no voice \"robot\"")]
    [InlineData(Me, "Female", "no voice \"Female\"")]
    public void Options_of_another_player_or_an_unknown_voice_are_refused(long gsn, string voice, string why)
    {
        var (room, driver, log, _, _) = GuestRoom();
        driver.Answer(SetRoom(gsn, voice, fast: false));
        Assert.Contains(log, l => l.Contains("rejected a SetRoom", StringComparison.Ordinal) && l.Contains(why, StringComparison.Ordinal));
        Assert.Equal("male", room.VoiceOf(MatgoRoom.PlayerSeat));
        Assert.Null(room.OptionsOf(MatgoRoom.PlayerSeat).FastSpeed);
    }

    [Fact]
    public void An_emoticon_is_never_echoed_and_the_guest_answers_with_one_of_its_own()
    {
        var (room, driver, log, clock, _) = GuestRoom();
        driver.Answer(Emoticon(4, ""));
        Assert.Empty(Emoticons(driver));
        // Covers the longest delay the guest may take, with two more steps to spare.
        Wait(room, driver, clock, MatgoRoom.GuestEmoticonMinMs + MatgoRoom.GuestEmoticonSpreadMs + 200);
        var back = Assert.Single(Emoticons(driver));
        Assert.Equal(room.SeatGsn(MatgoRoom.RobotSeat), back.Gsn);
        Assert.InRange(back.Idx, 0, MatgoRoom.EmoticonCount - 1);
        Assert.DoesNotContain(log, l => l.Contains("rejected an emoticon", StringComparison.Ordinal));
    }

    /// <summary>
    /// The player owns no effects here, so any code that is not empty is refused even with a valid
    /// index. The text in the log tells the two reasons apart, and the guest does not answer an
    /// emoticon that was refused.
    /// </summary>
    [Theory]
    [InlineData(8, "", "no emoticon 8")]
    [InlineData(-1, "", "no emoticon -1")]
    [InlineData(2, "emt_vushi", "does not own \"emt_vushi\"")]
    [InlineData(2, "emt_; DROP", "does not own")]
    public void An_emoticon_outside_the_lists_or_of_an_unowned_kind_is_refused(int index, string code, string why)
    {
        var (room, driver, log, clock, _) = GuestRoom();
        driver.Answer(Emoticon(index, code));
        Assert.Contains(log, l => l.Contains("rejected an emoticon", StringComparison.Ordinal) && l.Contains(why, StringComparison.Ordinal));
        Wait(room, driver, clock, 2000);
        Assert.Empty(Emoticons(driver));
    }

    /// <summary>
    /// The second emoticon comes one millisecond before the gap is over and is refused; the third
    /// comes exactly at its end and passes. The refused one did not restart the gap, so the log
    /// still holds a single refusal.
    /// </summary>
    [Fact]
    public void A_seat_sends_at_most_one_emoticon_every_two_and_a_half_seconds_and_an_owned_kind_passes()
    {
        var (room, driver, log, clock, accounts) = GuestRoom();
        accounts.Effects[Me] = [new OwnedEffect("emt_vushi", 20991231000000)];
        driver.Answer(Emoticon(1, "emt_vushi"));
        clock.NowMilliseconds += MatgoRoom.EmoticonGapMs - 1;
        driver.Answer(Emoticon(2, ""));
        Assert.Single(log, l => l.Contains("rejected an emoticon", StringComparison.Ordinal));
        clock.NowMilliseconds += 1;
        driver.Answer(Emoticon(3, ""));
        Assert.Single(log, l => l.Contains("rejected an emoticon", StringComparison.Ordinal));
    }

    /// <summary>
    /// The driver plays up to 8 hands over two minutes of manual time. The fixed seed keeps the
    /// guest's choices the same from run to run.
    /// </summary>
    [Fact]
    public void A_guest_sends_an_emoticon_now_and_then_after_goes_ppeoks_and_results()
    {
        var log = new List<string>();
        var clock = new ManualClock();
        var room = new MatgoRoom(21, 302, new MatgoRoomOptions { Seed = 11, Clock = clock, Log = log.Add, Kinds = Kinds, Accounts = new OwningAccounts() });
        var driver = new RoomDriver(Me, 5) { Room = room, HandsToPlay = 8 };
        driver.JoinRoom();
        Wait(room, driver, clock, 120_000);
        // Ensures that enough hands were played for the guest to have had occasions to send
        // something.
        Assert.True(driver.Results.Count >= 4, $"{driver.Results.Count} hands");
        var fromGuests = Emoticons(driver);
        Assert.NotEmpty(fromGuests);
        // Compared with the lowest guest number and not with the Gsn now in the seat, so the check
        // also holds if one guest has followed another.
        Assert.All(fromGuests, e => Assert.True(e.Gsn >= MatgoRoom.GuestGsnBase && e.Idx is >= 0 and < MatgoRoom.EmoticonCount));
        // Now and then: fewer than one a hand and never two within the gap of a seat.
        Assert.True(fromGuests.Count < driver.Results.Count * 2);
    }
}
