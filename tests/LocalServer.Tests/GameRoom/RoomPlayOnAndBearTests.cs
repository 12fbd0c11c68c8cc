/*
 * Drives a room through what happens around the hands: asking a joining player whether to play on,
 * friend requests to the seat opposite, and the penalty for leaving under the block. Tests seat a
 * player with Seat, or build the room and driver themselves when they need other accounts or a
 * stop in mid-hand. Time is a manual clock that Wait moves forward, pumping the room and letting
 * the driver answer at each step. Results are read from the driver's received messages, the log
 * lines, the recorded friendships and the account balance. Helpers act on the current driver
 * field, so a test that reconnects has to replace it first.
 */
using Matgo.LocalServer;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.Gateway;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.LocalServer.GameRoom;

/// <summary>The play-on question, friend requests from the table and eat-and-run penalties of the room.</summary>
public sealed class RoomPlayOnAndBearTests
{
    private const long Me = RoomHandsTests.PlayerGsn;
    private static readonly RoomKinds Kinds = RoomKinds.Load(LocalServerHost.FindDataDirectory());

    /// <summary>
    /// Keeps the calls in order and with duplicates, so tests can check how often and in which
    /// direction a friendship was stored.
    /// </summary>
    private sealed class Friends : IRoomFriends
    {
        public readonly List<(long, long)> Added = new();
        public void AddFriend(long gsn, long friendGsn) => Added.Add((gsn, friendGsn));
    }

    /// <summary>
    /// xUnit creates a new instance for each test case, so the log, clock, accounts and friends
    /// start fresh and need no reset.
    /// </summary>
    private readonly List<string> log = new();
    private readonly ManualClock clock = new();
    private readonly MemoryRoomAccounts accounts = new();
    private readonly Friends friends = new();
    /// <summary>
    /// Null until Seat or the test itself assigns it; the helpers below depend on that having
    /// happened.
    /// </summary>
    private MatgoRoom room = null!;
    private RoomDriver driver = null!;

    private void Seat(int category, RoomEntryChoice? choice, ulong seed = 7)
    {
        room = new MatgoRoom(21, category, new MatgoRoomOptions { Seed = seed, Clock = clock, Log = log.Add, Kinds = Kinds, Accounts = accounts, Friends = friends });
        driver = new RoomDriver(Me, 5) { Room = room };
        // The choice has to be handed over before the join, which is when the room decides whether
        // to ask. Null leaves the room without one.
        if (choice != null) room.TakeEntryChoice(Me, choice);
        driver.JoinRoom();
        driver.Run();
    }

    /// <summary>
    /// Moves time in steps of 100 ms rather than one jump, so that timers fire in turn and the
    /// driver can answer between them. Wait(3_100) makes 31 steps; a value between steps is rounded
    /// up.
    /// </summary>
    private void Wait(int ms)
    {
        for (int t = 0; t < ms; t += 100)
        {
            clock.NowMilliseconds += 100;
            room.Pump();
            driver.Run();
        }
    }

    private void PlayOn(ePLAY_ON state) => driver.Answer(new CS_Answer { Type = eCS_TYPE.PlayOn, Playon = new CS_AnsPlayOn { State = state } });

    /// <summary>
    /// Counts what the current driver received; after a reconnect the earlier connection's messages
    /// are not included.
    /// </summary>
    private int Count(eSC_TYPE type) => driver.Received.Count(r => r.Type == type);

    /// <summary>
    /// In category 301 one open rule is enough to be asked, and none means no question. Category
    /// 302 does not ask even with both open.
    /// </summary>
    public static TheoryData<int, bool, bool, bool> Questions => new()
    {
        // category, speed left open, block left open, asked
        { 301, true, false, true },
        { 301, false, true, true },
        { 301, false, false, false },
        { 302, true, true, false },
    };

    [Theory]
    [MemberData(nameof(Questions))]
    public void A_join_that_left_a_rule_open_is_asked_to_play_on_before_its_first_start(int category, bool speedOpen, bool blockOpen, bool asked)
    {
        Seat(category, new RoomEntryChoice(speedOpen, blockOpen));
        Assert.Equal(asked ? 1 : 0, Count(eSC_TYPE.PlayOn));
        Assert.Equal(asked, room.AwaitsPlayOn);
        if (asked)
        {
            PlayOn(ePLAY_ON.WAIT);
            // While the player chooses, no guest comes and nothing starts.
            Wait(4_000);
            Assert.Equal(0, Count(eSC_TYPE.ReqStart));
            PlayOn(ePLAY_ON.SELECT_ENTER);
        }
        // The room goes on as for any player: a guest sits down and both are asked to start.
        Wait(3_100);
        Assert.False(room.AwaitsPlayOn);
        Assert.Contains(driver.Received, r => r.Type == eSC_TYPE.ReqStart && r.Reqstart!.Gsn == Me);
        // The sum is 1 in both cases: 1 + 0 when asked, 0 + 1 when not. It would be 2 if the
        // question were repeated after the answer.
        Assert.Equal(1, Count(eSC_TYPE.PlayOn) + (asked ? 0 : 1));
        Assert.False(driver.Removed);
    }

    /// <summary>
    /// The first two rows give the seat up by an answer. The third sends nothing after WAIT and
    /// lets the full waiting time pass.
    /// </summary>
    [Theory]
    [InlineData(ePLAY_ON.SELECT_EXIT, 0)]
    [InlineData(ePLAY_ON.TIMEOUT, 0)]
    [InlineData(ePLAY_ON.WAIT, MatgoRoom.PlayOnWaitMs)]
    public void Leaving_from_the_choice_or_letting_it_run_out_gives_the_seat_up(ePLAY_ON answer, int silence)
    {
        Seat(301, RoomEntryChoice.Open);
        PlayOn(ePLAY_ON.WAIT);
        if (answer != ePLAY_ON.WAIT) PlayOn(answer);
        // The extra 100 ms is one more step, so the room is pumped past the limit, and at least
        // once in the rows without silence.
        Wait(silence + 100);
        Assert.True(driver.Removed);
        Assert.Equal(0, Count(eSC_TYPE.ReqStart));
        Assert.Equal(0, room.PlayerCount);
        // Nothing was played, so leaving costs nothing.
        Assert.Equal(MemoryRoomAccounts.DefaultStartingMoney, accounts.Load(Me).Money);
    }

    /// <summary>
    /// Category 302 does not put the question, so both answers are unasked. SELECT_EXIT must not
    /// cost the player the seat, and one rejection is logged per answer.
    /// </summary>
    [Fact]
    public void A_play_on_answer_nobody_asked_for_is_refused()
    {
        Seat(302, RoomEntryChoice.Open);
        PlayOn(ePLAY_ON.SELECT_EXIT);
        PlayOn(ePLAY_ON.ATTACHED);
        Assert.False(driver.Removed);
        Assert.Equal(2, log.Count(l => l.Contains("rejected", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_player_taking_its_kept_seat_back_is_asked_for_its_attachment_and_answers_it()
    {
        room = new MatgoRoom(21, 305, new MatgoRoomOptions { Seed = 7, Clock = clock, Log = log.Add, Kinds = Kinds, Accounts = accounts });
        // Stops at the player's own card request, so the connection drops with a hand in progress
        // and a seat worth keeping.
        driver = new RoomDriver(Me, 5) { Room = room, GoQuietAt = m => m.Type == eSC_TYPE.ReqSelectCard && m.Reqselectcard!.Gsn == Me };
        driver.JoinRoom();
        driver.Run();
        Assert.True(room.Drop(Me));
        // Silent, so that the attachment question stays open for the test to answer by hand.
        var back = new RoomDriver(Me, 9) { Room = room, Silent = true };
        // PlayOn and Count work on the field, so it must point to the new connection before they
        // are used.
        driver = back;
        back.JoinRoom();
        back.Run();
        var rebuilt = back.Received.FindIndex(r => r.Type == eSC_TYPE.RaceStream);
        var asked = back.Received.FindIndex(r => r.Type == eSC_TYPE.PlayOnAttached);
        // FindIndex gives -1 for a missing message, so this requires both to be present and the
        // table to be rebuilt before the question.
        Assert.True(rebuilt >= 0 && asked > rebuilt, $"rebuild at {rebuilt}, attachment asked at {asked}");
        Assert.Equal(0, Count(eSC_TYPE.PlayOn));
        PlayOn(ePLAY_ON.ATTACHED);
        // The same answer is refused when nobody asked for it, so a clean log shows that the room
        // had been waiting for it here.
        Assert.DoesNotContain(log, l => l.Contains("rejected", StringComparison.Ordinal));
    }

    /// <summary>
    /// Negative while the seat opposite is empty; a guest sitting down makes it positive.
    /// </summary>
    private long GuestGsn => room.SeatGsn(MatgoRoom.RobotSeat);

    /// <summary>
    /// Allows up to ten seconds of room time and fails if no guest has come by then.
    /// </summary>
    private void UntilGuest()
    {
        for (int i = 0; i < 10 && GuestGsn < 0; i++) Wait(1_000);
        Assert.True(GuestGsn > 0);
    }

    /// <summary>
    /// The sender can be set apart from the connection's own player, to try a request made in
    /// another's name.
    /// </summary>
    private void AskFriend(long target, long from = Me) =>
        driver.Answer(new CS_Answer { Type = eCS_TYPE.ReqFriend, Reqfriend = new CS_ReqFriend { Gsn = from, TargetGsn = target } });

    [Fact]
    public void A_friend_request_for_a_seated_guest_is_stored_and_answered_by_its_registration_once()
    {
        Seat(302, null);
        // Keeps the driver from answering the start, so the guest stays seated with no hand
        // running while requests are sent.
        driver.Silent = true;
        UntilGuest();
        long guest = GuestGsn;
        // Three requests that must store nothing: a target not at the table, a sender other than
        // the connected player, and the player itself.
        AskFriend(424242);
        AskFriend(guest, from: 5);
        AskFriend(Me);
        Assert.Empty(friends.Added);
        AskFriend(guest);
        AskFriend(guest);
        // A repeated request is stored again but answered once, so storing and answering are
        // checked separately.
        Assert.Equal(new[] { (Me, guest), (Me, guest) }, friends.Added);
        var back = Assert.Single(driver.Received, r => r.Type == eSC_TYPE.ReqFriend).Reqfriend!;
        // The reply has the roles swapped: the guest is the sender and the player the target.
        Assert.Equal((guest, Me), (back.Gsn, back.TargetGsn));

        // A second later the guest accepts, once: the friendship is stored both ways and the asker told.
        Wait(900);
        Assert.DoesNotContain(driver.Received, r => r.Type == eSC_TYPE.AcceptFriend);
        // 900 + 200 ms crosses the one-second mark, so the acceptance is shown to come at about
        // that time and not before.
        Wait(200);
        var accepted = Assert.Single(driver.Received, r => r.Type == eSC_TYPE.AcceptFriend).Acceptfriend!;
        Assert.Equal((eFRIEND_ACCEPT_TYPE.OK, guest), (accepted.Result, accepted.Gsn));
        // Accepting adds a last pair of entries, one in each direction, after the two left by the
        // requests.
        Assert.Equal(new[] { (Me, guest), (Me, guest), (Me, guest), (guest, Me) }, friends.Added);
    }

    [Fact]
    public void The_robot_seat_takes_no_friend_request_and_an_acceptance_nobody_asked_for_is_refused()
    {
        room = new MatgoRoom(21, 305, new MatgoRoomOptions { Seed = 7, Clock = clock, Log = log.Add, Kinds = Kinds, Accounts = accounts, Friends = friends });
        driver = new RoomDriver(Me, 5) { Room = room, GoQuietAt = m => m.Type == eSC_TYPE.ReqSelectCard && m.Reqselectcard!.Gsn == Me };
        driver.JoinRoom();
        driver.Run();
        AskFriend(room.SeatGsn(MatgoRoom.RobotSeat));
        driver.Answer(new CS_Answer { Type = eCS_TYPE.AcceptFriend, Acceptfriend = new CS_AcceptFriend { Gsn = room.SeatGsn(MatgoRoom.RobotSeat), Result = eFRIEND_ACCEPT_TYPE.OK } });
        // Goes past the second after which a guest would accept, so silence here means that the
        // robot seat does not accept at all.
        clock.NowMilliseconds += 1_500;
        room.Pump();
        driver.Run();
        Assert.Empty(friends.Added);
        Assert.DoesNotContain(driver.Received, r => r.Type is eSC_TYPE.AcceptFriend or eSC_TYPE.ReqFriend);
        Assert.Single(log, l => l.Contains("rejected a friend request", StringComparison.Ordinal));
        Assert.Single(log, l => l.Contains("rejected an acceptance", StringComparison.Ordinal));
    }

    [Fact]
    public void A_guest_leaving_under_the_block_pays_the_player_and_its_table_is_told()
    {
        Seat(301, null, seed: 3);
        var join = driver.Received.Where(r => r.Type == eSC_TYPE.UserInfo);
        // The guest's leaving depends on how the hands go, so the loop plays on for up to 60
        // rounds of two seconds until the penalty is announced.
        for (int i = 0; i < 60 && Count(eSC_TYPE.BearUpdate) == 0; i++) Wait(2_000);
        var bear = Assert.Single(driver.Received, r => r.Type == eSC_TYPE.BearUpdate).BearUpdate!;
        Assert.Equal(room.BlockPenalty, bear.BreakMoney);
        // The guest joined choosing to play on, and chose before it started.
        var guestRecords = driver.Received.Where(r => r.Type == eSC_TYPE.UserInfo && r.Userinfo!.Userdata!.Gsn == bear.BreakUser).Select(r => r.Userinfo!).ToList();
        // Looks at the guest's first record as a new user, since later records of the same guest
        // carry a changed state.
        Assert.True(guestRecords.First(u => u.Newuser).Waitplayon);
        Assert.Contains(guestRecords, u => u.Completeplayon);
        // Several hands may have been played before the guest left, so their results are added up
        // before the penalty is put on top.
        long hands = room.Outcomes.Sum(o => o.MoneyChange[MatgoRoom.PlayerSeat]);
        Assert.Equal(MemoryRoomAccounts.DefaultStartingMoney + hands + bear.BreakMoney, accounts.Load(Me).Money);
    }

    [Fact]
    public void The_player_leaving_at_the_result_under_the_block_pays_once_and_the_result_names_it()
    {
        Seat(301, null);
        // Reserves the exit before the result, so the room already knows at the result that the
        // player is going and can name the penalty there.
        driver.Answer(new CS_Answer { Type = eCS_TYPE.SetReserveExit, Setreserveexit = new CS_SetReserveExit { Isexit = true } });
        for (int i = 0; i < 30 && !driver.Removed; i++) Wait(2_000);
        Assert.True(driver.Removed);
        var bear = Assert.Single(driver.Results).BearUpdate!;
        Assert.Equal((Me, room.BlockPenalty), (bear.BreakUser, bear.BreakMoney));
        long hand = Assert.Single(room.Outcomes).MoneyChange[MatgoRoom.PlayerSeat];
        // The exact balance rules out a second charge: starting money, plus the one hand's result,
        // less one penalty.
        Assert.Equal(MemoryRoomAccounts.DefaultStartingMoney + hand - room.BlockPenalty, accounts.Load(Me).Money);
    }

    /// <summary>
    /// The second value is how many penalties are due: 1 if the player stays away, 0 if the hand is
    /// resumed.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_connection_dropped_mid_hand_under_the_block_pays_as_a_leave_unless_the_player_resumes_the_hand(bool comesBack, int pays)
    {
        room = new MatgoRoom(21, 301, new MatgoRoomOptions { Seed = 7, Clock = clock, Log = log.Add, Kinds = Kinds, Accounts = accounts });
        driver = new RoomDriver(Me, 5) { Room = room, GoQuietAt = m => m.Type == eSC_TYPE.ReqSelectCard && m.Reqselectcard!.Gsn == Me };
        driver.JoinRoom();
        driver.Run();
        // Runs until the player is asked for a card and drops the connection there. KeepsSeat then
        // turns true and ends the loop.
        for (int i = 0; i < 30 && !room.KeepsSeat(Me); i++)
        {
            Wait(1_000);
            if (driver.Received.Any(r => r.Type == eSC_TYPE.ReqSelectCard && r.Reqselectcard!.Gsn == Me)) Assert.True(room.Drop(Me));
        }
        Assert.True(room.KeepsSeat(Me));
        if (comesBack)
        {
            // This driver has no GoQuietAt, so it answers for the player to the end of the hand.
            driver = new RoomDriver(Me, 9) { Room = room };
            driver.JoinRoom();
            driver.Run();
        }
        for (int i = 0; i < 60 && room.Outcomes.Count == 0; i++) Wait(1_000);
        Wait(1_000);

        Assert.Single(room.Outcomes);
        // pays switches the penalty on or off: the expected amount is -BlockPenalty for 1 and 0
        // for 0.
        Assert.Equal(-pays * room.BlockPenalty, room.PlayerPenaltyMoney);
        Assert.Equal(MemoryRoomAccounts.DefaultStartingMoney + room.HandMoney(MatgoRoom.PlayerSeat) - pays * room.BlockPenalty, accounts.Load(Me).Money);
        Assert.Equal(pays, log.Count(l => l.Contains("lost the connection under the block", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Leaving mid-hand under the block, with just the penalty's money: the robot plays the hand out, the hand
    /// takes its loss in full from the money held at its deal, and the penalty takes what is left at its end.
    /// </summary>
    [Fact]
    public void The_player_leaving_mid_hand_under_the_block_pays_the_hand_in_full_and_the_penalty_from_what_it_leaves()
    {
        var poor = new MemoryRoomAccounts(startingMoney: 1_000);
        room = new MatgoRoom(21, 301, new MatgoRoomOptions { Seed = 7, Clock = clock, Log = log.Add, Kinds = Kinds, Accounts = poor });
        // The scenario needs the starting money to equal the penalty, so that a lost hand leaves
        // too little to pay it in full.
        Assert.Equal(1_000, room.BlockPenalty);
        driver = new RoomDriver(Me, 5) { Room = room, GoQuietAt = m => m.Type == eSC_TYPE.ReqSelectCard && m.Reqselectcard!.Gsn == Me };
        driver.JoinRoom();
        driver.Run();
        for (int i = 0; i < 30 && !driver.Silent; i++) Wait(1_000);
        Assert.True(driver.Silent, "the player's turn came");
        room.Leave(Me);
        for (int i = 0; i < 60 && room.Outcomes.Count == 0; i++) Wait(1_000);
        Wait(1_000);

        var outcome = Assert.Single(room.Outcomes);
        // A win for the player would leave the penalty fully covered, so the seed must give the
        // hand to the robot.
        Assert.Equal(MatgoRoom.RobotSeat, outcome.Winner);
        long loss = outcome.MoneyChange[MatgoRoom.PlayerSeat];
        Assert.True(loss < 0);
        Assert.Equal(loss, room.HandMoney(MatgoRoom.PlayerSeat));
        // With a loss of -300 the player still holds 700, so the penalty comes to -700 instead of
        // -1,000 and the balance ends at 0.
        Assert.Equal(-(1_000 + loss), room.PlayerPenaltyMoney);
        Assert.Equal(0, poor.Load(Me).Money);
        Assert.Single(log, l => l.Contains("left under the block during the hand", StringComparison.Ordinal));
    }

    [Fact]
    public void The_player_leaving_from_the_result_popup_under_the_block_pays_once()
    {
        Seat(301, null);
        // The driver turns down another hand after the first, so the player leaves by its answer
        // to the result.
        driver.HandsToPlay = 1;
        for (int i = 0; i < 30 && !driver.Removed; i++) Wait(2_000);
        Assert.True(driver.Removed);
        // The leave is decided after the result was sent, so that message cannot name a penalty,
        // unlike with a reserved exit.
        Assert.Null(Assert.Single(driver.Results).BearUpdate);
        long hand = Assert.Single(room.Outcomes).MoneyChange[MatgoRoom.PlayerSeat];
        Assert.Equal(MemoryRoomAccounts.DefaultStartingMoney + hand - room.BlockPenalty, accounts.Load(Me).Money);
        Assert.Single(log, l => l.Contains("leaves under the block and pays", StringComparison.Ordinal));
    }
}
