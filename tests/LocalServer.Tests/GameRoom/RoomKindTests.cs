/*
 * Checks how a room's category decides its opponent, start requests, time-outs, auto play and
 * exits, with time simulated on a ManualClock. A test seats a RoomDriver, lets it handle the entry
 * messages, then moves the clock and pumps the room, since the room acts on elapsed time only when
 * pumped. Drivers left to play answer by themselves through Wait; silent ones only acknowledge,
 * and the test sends the decisive answers by hand with the serial of the pending request. Some
 * tests pump without running the driver, which holds even its acknowledgements back. The room
 * kinds are loaded once and shared by the tests.
 */
using Matgo.LocalServer;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.GameRoom;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.LocalServer.GameRoom;

/// <summary>Rooms of the configured kinds: robot, guest and invitation rooms, their start requests, time-outs and exits.</summary>
public sealed class RoomKindTests
{
    /// <summary>
    /// Has to be a constant, because a list pattern further down matches the seat list against it.
    /// </summary>
    private const long Me = RoomHandsTests.PlayerGsn;

    /// <summary>
    /// Read from the server's own data directory, so the categories, speeds and times expected
    /// below are those of that file; changing an entry there can fail a test here.
    /// </summary>
    private static readonly RoomKinds Kinds = RoomKinds.Load(LocalServerHost.FindDataDirectory());

    private static (MatgoRoom Room, RoomDriver Driver, List<string> Log, ManualClock Clock) Seat(int category, ulong seed = 7)
    {
        var log = new List<string>();
        var clock = new ManualClock();
        var room = new MatgoRoom(21, category, new MatgoRoomOptions { Seed = seed, Clock = clock, Log = log.Add, Kinds = Kinds });
        var driver = new RoomDriver(Me, 5) { Room = room };
        return (room, driver, log, clock);
    }

    /// <summary>
    /// Evaluated anew on each enumeration, so a later call also sees the requests that arrived in
    /// between.
    /// </summary>
    private static IEnumerable<SC_ReqStart> Starts(RoomDriver d) => d.Received.Where(r => r.Type == eSC_TYPE.ReqStart).Select(r => r.Reqstart!);

    /// <summary>Advances the room's clock a step at a time, pumping and answering as a table would.</summary>
    private static void Wait(MatgoRoom room, RoomDriver driver, ManualClock clock, int ms)
    {
        // Time moves in whole steps of 100 ms, rounded up: 3100 gives 31 steps, and 50 would still
        // give one. The order inside a step matters: the clock moves first so that the pump sees
        // the new time, and the driver runs last so that its answers to that pump go out within
        // the same step.
        for (int t = 0; t < ms; t += 100)
        {
            clock.NowMilliseconds += 100;
            room.Pump();
            driver.Run();
        }
    }

    [Fact]
    public void The_file_gives_each_category_its_kind_and_anything_else_the_robot_room()
    {
        Assert.Equal((eLABEL_TYPE.HOGU, RoomOpponent.Robot), (Kinds.For(305).Label, Kinds.For(305).Opponent));
        Assert.Equal(RoomOpponent.Guest, Kinds.For(302).Opponent);
        var fast = Kinds.For(301);
        Assert.Equal((RoomOpponent.Guest, eGAMESPEED.FAST, eBLOCKEATANDRUN.FIVE, 9000), (fast.Opponent, fast.Speed, fast.Block, fast.DecisionTimeoutMs));
        Assert.Equal(eLABEL_TYPE.FRIEND, Kinds.For(4).Label);
        // Same instance, not just equal values: an unlisted category gets the built-in kind
        // itself.
        Assert.Same(RoomKinds.BuiltIn, Kinds.For(999));
        Assert.True(Kinds.Guests.Count >= 3);
    }

    [Fact]
    public void A_bad_entry_is_reported_and_skipped()
    {
        var log = new List<string>();
        // Category 7 has an unknown speed and falls back to the built-in kind, while its valid
        // neighbour 8 is still read. The only guest entry has a level and nothing else, and the
        // guest list ends up as the built-in one.
        var kinds = RoomKinds.Parse("""{ "rooms": { "7": { "speed": "WARP" }, "x": {}, "8": { "opponent": "guest" } }, "guests": [ { "level": 3 } ] }""", log.Add);
        Assert.Same(RoomKinds.BuiltIn, kinds.For(7));
        Assert.Equal(RoomOpponent.Guest, kinds.For(8).Opponent);
        Assert.Equal(2, log.Count);
        Assert.Equal(RoomKinds.BuiltInGuests, kinds.Guests);
    }

    [Theory]
    // category, start type asked before a guest sits, a guest comes
    [InlineData(305, eSTART_TYPE.HOGU, false)]
    [InlineData(302, null, true)]
    // A friend room awaits its invited friend: no guest comes.
    [InlineData(4, eSTART_TYPE.TRAINING, false)]
    public void The_first_start_request_follows_the_rooms_kind(int category, eSTART_TYPE? first, bool guest)
    {
        var (room, driver, _, clock) = Seat(category);
        driver.Silent = true;
        driver.JoinRoom();
        driver.Run();
        // Checked before the clock has moved, so these are the requests sent on entry alone; a
        // null type means that there must be none.
        Assert.Equal(first is { } t ? new[] { (t, Me) } : [], Starts(driver).Select(s => (s.Type, s.Gsn)));
        // A guest must have sat down by now, just over 3 s after the entry.
        Wait(room, driver, clock, 3100);
        var join = driver.Received.Where(r => r.Type == eSC_TYPE.UserInfo && r.Userinfo!.Newuser && r.Userinfo.Userdata!.Gsn != Me).ToList();
        Assert.Equal(guest ? 1 : 0, join.Count);
        // What follows examines the guest's user record, which the other kinds don't have.
        if (!guest) return;
        var record = join[0].Userinfo!.Userdata!;
        Assert.DoesNotContain(record.Effect_list ?? [], e => e.Code == "class_robot");
        Assert.True(record.__isset.url);
        Assert.Contains(record.Nickname, Kinds.Guests.Select(g => g.Nickname));
        // The guest's arrival is what triggers the player's start request for a real game.
        Assert.Equal((eSTART_TYPE.REAL, Me), (Starts(driver).Last().Type, Starts(driver).Last().Gsn));
    }

    [Fact]
    public void A_guest_room_starts_when_both_seats_started_and_tells_the_first_that_the_other_is_awaited()
    {
        var (room, driver, log, clock) = Seat(302);
        driver.Silent = true;
        driver.JoinRoom();
        driver.Run();
        Wait(room, driver, clock, 3100);
        var mine = driver.LastRequest(eSC_TYPE.ReqStart)!;
        // The wrong type and the wrong serial are refused.
        driver.Answer(new CS_Answer { Type = eCS_TYPE.StartGame, Serial = mine.Serial, Startgame = new CS_StartGame { Type = eSTART_TYPE.HOGU } });
        driver.Answer(new CS_Answer { Type = eCS_TYPE.StartGame, Serial = mine.Serial + 1, Startgame = new CS_StartGame { Type = eSTART_TYPE.REAL } });
        // A refused answer leaves the request pending: the same serial is accepted on the next
        // line.
        Assert.Equal(2, log.Count(l => l.Contains("rejected", StringComparison.Ordinal)));
        driver.Answer(new CS_Answer { Type = eCS_TYPE.StartGame, Serial = mine.Serial, Startgame = new CS_StartGame { Type = eSTART_TYPE.REAL } });
        // Accepting the player's start sends it a request naming the other seat, which tells the
        // table who is still awaited.
        var other = Starts(driver).Last();
        Assert.NotEqual(Me, other.Gsn);
        Assert.Equal(eSTART_TYPE.REAL, other.Type);
        Assert.DoesNotContain(driver.Received, r => r.Type == eSC_TYPE.SunGame);
        // Three seconds is the longest a guest takes to answer its start request.
        Wait(room, driver, clock, 3000);
        // Both started: the first hand of the room opens with the first-player pick.
        Assert.Contains(driver.Received, r => r.Type == eSC_TYPE.SunGame);
    }

    [Theory]
    // room seed; whether the player picks the guest's card first (and is asked again)
    [InlineData(7UL, false)]
    [InlineData(7UL, true)]
    [InlineData(19UL, false)]
    public void A_guest_answers_the_start_and_picks_within_one_to_three_seconds_on_its_own(ulong seed, bool takeTheGuestsCard)
    {
        var (room, driver, _, clock) = Seat(302, seed);
        driver.Silent = true;
        driver.JoinRoom();
        driver.Run();
        Wait(room, driver, clock, 3100);
        var mine = driver.LastRequest(eSC_TYPE.ReqStart)!;
        driver.Answer(new CS_Answer { Type = eCS_TYPE.StartGame, Serial = mine.Serial, Startgame = new CS_StartGame { Type = eSTART_TYPE.REAL } });
        // Marks where the messages after the player's start begin; skipping this many leaves only
        // what the waiting phase and the guest's start produced.
        int awaited = driver.Received.Count;
        // Pumps in 100 ms steps until the condition holds and returns the simulated time it took,
        // so 17 pumps give 1700. It doesn't run the driver, so nothing but the passing of time can
        // cause what it waits for. A condition that already holds gives 0, which fails the lower
        // bound of the callers; one that doesn't hold within 5 s fails here.
        long Until(Func<bool> seen)
        {
            long from = clock.NowMilliseconds;
            for (int t = 0; t < 5000 && !seen(); t += 100)
            {
                clock.NowMilliseconds += 100;
                room.Pump();
            }
            Assert.True(seen());
            return clock.NowMilliseconds - from;
        }
        SC_Request? board = null;
        // The condition also stores the board, because its serial is needed for the player's pick.
        Assert.InRange(Until(() => (board = driver.LastRequest(eSC_TYPE.SunGame)) != null), 1000, 3000);
        // The guest's start erases the waiting notice its start request opened on the player's table, before the board.
        var after = driver.Received.Skip(awaited).ToList();
        // FindIndex gives -1 when there is no such notice, and -1 would count as before the board,
        // hence the separate test for zero or more.
        int erase = after.FindIndex(r => r.Type == eSC_TYPE.NotifyGeneral && r.Notifygeneral!.Notify_enum == eNOTIFY_GENERAL_TYPE.ERASE);
        Assert.True(erase >= 0 && erase < after.IndexOf(board!), $"erase at {erase}");

        // The player has not picked; the guest picks by itself within 1 to 3 s of the board.
        SC_SunGame? guestUpdate = null;
        // Messages of other types have a null Sungame, which the pattern drops. Timing starts at
        // the board, since the previous wait stopped on the pump that brought it.
        Assert.InRange(Until(() => (guestUpdate = driver.Received.Select(r => r.Sungame).FirstOrDefault(g => g is { Command: eSUNGAME_COMMAND.UPDATE } && g.Gsn != Me)) != null), 1000, 3000);
        Assert.DoesNotContain(driver.Received, r => r.Sungame is { Command: eSUNGAME_COMMAND.RESULT });

        // A pick must carry the serial of the request it answers, and asking again issues a new
        // request, so this is replaced after a RESELECT.
        int serial = board!.Serial;
        if (takeTheGuestsCard)
        {
            driver.Answer(new CS_Answer { Type = eCS_TYPE.SunGame, Serial = serial, Sungame = new CS_SunGame { Gsn = Me, Select = guestUpdate!.Index } });
            var again = driver.Received.Last();
            Assert.Equal(eSUNGAME_COMMAND.RESELECT, again.Sungame!.Command);
            serial = again.Serial;
        }
        // Gives a card the guest doesn't hold: 1 when the guest took 0, otherwise 0.
        int free = guestUpdate!.Index == 0 ? 1 : 0;
        driver.Answer(new CS_Answer { Type = eCS_TYPE.SunGame, Serial = serial, Sungame = new CS_SunGame { Gsn = Me, Select = free } });
        // The READY boards are left out, so the list must end with the player's accepted pick
        // followed by the result, also when a RESELECT came before them.
        var picks = driver.Received.Select(r => r.Sungame).OfType<SC_SunGame>().Where(g => g.Command != eSUNGAME_COMMAND.READY).ToList();
        Assert.Equal((eSUNGAME_COMMAND.UPDATE, Me, free), (picks[^2].Command, picks[^2].Gsn, picks[^2].Index));
        Assert.Equal(eSUNGAME_COMMAND.RESULT, picks[^1].Command);
        // The hand exists without another clock step: the second valid pick starts it within the
        // same call.
        Assert.NotNull(room.Hand);
    }

    [Theory]
    // A guest room (the guest picks on its own clock) and a robot room.
    [InlineData(302)]
    [InlineData(305)]
    public void Auto_play_switched_on_while_the_players_pick_is_awaited_picks_for_it_at_once(int category)
    {
        var (room, driver, _, clock) = Seat(category);
        driver.Silent = true;
        driver.JoinRoom();
        driver.Run();
        // Gives a guest time to sit down. In the robot room the start request is already out, and
        // the test answers with whatever type was asked.
        Wait(room, driver, clock, 3100);
        var start = driver.LastRequest(eSC_TYPE.ReqStart)!;
        driver.Answer(new CS_Answer { Type = eCS_TYPE.StartGame, Serial = start.Serial, Startgame = new CS_StartGame { Type = start.Reqstart!.Type } });
        // A guest answers its own start 1 to 3 s later, so the board may need some pumps. Stopping
        // on the first pump that shows it leaves the player's pick still open.
        for (int t = 0; t < 5000 && driver.LastRequest(eSC_TYPE.SunGame) == null; t += 100)
        {
            clock.NowMilliseconds += 100;
            room.Pump();
        }
        Assert.NotNull(driver.LastRequest(eSC_TYPE.SunGame));
        bool MinePicked() => driver.Received.Any(r => r.Sungame is { Command: eSUNGAME_COMMAND.UPDATE } g && g.Gsn == Me);
        Assert.False(MinePicked());
        driver.Answer(new CS_Answer { Type = eCS_TYPE.SetAutoPlay, Setautoplay = new CS_SetAutoPlay { Isauto = true } });
        // No clock step and no pump lie between switching auto play on and this check, so the pick
        // has to happen inside that one call.
        Assert.True(MinePicked());
    }

    [Fact]
    public void Each_hand_against_a_guest_opens_with_the_head_to_head_record_of_the_hands_before()
    {
        var (room, driver, _, clock) = Seat(302, seed: 5);
        driver.HandsToPlay = 3;
        driver.JoinRoom();
        Wait(room, driver, clock, 120_000);
        var records = driver.Received.Where(r => r.Type == eSC_TYPE.History).Select(r => r.History!).ToList();
        Assert.True(records.Count >= 2, $"{records.Count} records");
        var outcomes = room.Outcomes;
        // The guest may change between hands: each record counts the hands against the guest it names.
        for (int i = 0; i < records.Count; i++)
        {
            var h = records[i];
            Assert.Equal(Me, h.BossGsn);
            // Record i is sent as hand i opens, so it may count only hands 0 to i-1, and of those
            // just the ones against the same guest. With guests A, A, B the third record starts
            // from nothing. A hand without a winner counts for neither side.
            var before = Enumerable.Range(0, i).Where(j => records[j].OtherGsn == h.OtherGsn).Select(j => outcomes[j]).ToList();
            Assert.Equal((before.Count(o => o.Winner == 0), before.Count(o => o.Winner == 1)), (h.BossWin, h.BossLose));
            // These hands were all played in this room, so the overall and the room figures have
            // to agree.
            Assert.Equal((h.BossWin, h.BossLose), (h.BossWinRoom, h.BossLoseRoom));
            // The date is one 14-digit number, year first and seconds last.
            Assert.InRange(h.Date, 20260101000000, 99991231235959);
        }
    }

    [Fact]
    public void Room_information_carries_the_speed_the_block_and_the_hands_left()
    {
        var (room, driver, _, clock) = Seat(301);
        driver.HandsToPlay = 2;
        driver.JoinRoom();
        Wait(room, driver, clock, 40_000);
        var infos = driver.Received.Where(r => r.Type == eSC_TYPE.NotifyRoomInfo).Select(r => r.Notifyroominfo!.Roomdata!).ToList();
        Assert.All(infos, i => Assert.Equal((eGAMESPEED.FAST, eBLOCKEATANDRUN.FIVE, eLABEL_TYPE.FREE), (i.Gamespeed, i.Blockeatandrun, i.Labeltype)));
        // The count starts at 5 on entry and goes down as hands are played, so a later message has
        // to say 4.
        Assert.Equal(5, infos[0].Blockeatandruncount);
        Assert.Contains(infos, i => i.Blockeatandruncount == 4);
        // This is the figure told to the table; the room's own decision time-out for this category
        // is a different one, 9000 ms.
        Assert.All(driver.Received.Where(r => r.Type == eSC_TYPE.ReqSelectCard), r => Assert.Equal(6, r.Reqselectcard!.Timeout));
    }

    [Fact]
    public void Three_turns_left_unanswered_in_a_row_lock_auto_play_until_the_next_start_request()
    {
        var (room, driver, log, clock) = Seat(305);
        driver.Silent = true;
        driver.JoinRoom();
        driver.Run();
        var start = driver.LastRequest(eSC_TYPE.ReqStart)!;
        driver.Answer(new CS_Answer { Type = eCS_TYPE.StartGame, Serial = start.Serial, Startgame = new CS_StartGame { Type = eSTART_TYPE.HOGU } });
        // The silent driver acknowledges the first-player pick but doesn't answer it, so that has
        // to run out before turns are asked. The waits of 13,100 ms that follow are each just
        // longer than a turn's time in this room, and the limit of 20 ends the loop if the lock
        // doesn't come.
        Wait(room, driver, clock, 21_000);
        // Every decision the table leaves unanswered times out on the room's clock.
        for (int waits = 0; !driver.Received.Any(r => r.Type == eSC_TYPE.SetAutoPlay) && waits < 20; waits++)
            Wait(room, driver, clock, 13_100);
        var lockMessage = Assert.Single(driver.Received, r => r.Type == eSC_TYPE.SetAutoPlay).Setautoplay!;
        // Auto play is on and the player can't switch it off.
        Assert.Equal((true, false), (lockMessage.Isauto, lockMessage.Canunlock));
        // Turn requests to the player up to the lock; the number must not grow while the room
        // plays the locked seat.
        int asked = driver.Received.Count(r => r.Type == eSC_TYPE.ReqSelectCard && r.Reqselectcard!.Gsn == Me);
        // Long enough for the rest of the hand and for the result, which the silent driver also
        // leaves unanswered, to run out.
        Wait(room, driver, clock, 61_000);
        // The room played the seat to the end without asking it, then asked for the next start.
        Assert.True(room.Hand!.IsOver);
        Assert.Equal(asked, driver.Received.Count(r => r.Type == eSC_TYPE.ReqSelectCard && r.Reqselectcard!.Gsn == Me));
        Assert.True(Assert.Single(room.Outcomes) is not null);
        // The last of these two types has to be the start request, which shows that the room moved
        // on from the result by itself.
        Assert.Equal(eSC_TYPE.ReqStart, driver.Received.Last(r => r.Type is eSC_TYPE.ReqStart or eSC_TYPE.ReqResult).Type);
        Assert.Contains(log, l => l.Contains("times in a row", StringComparison.Ordinal));
    }

    [Theory]
    // turns the table's auto play answers with a time-out before the player switches it off (-1: never)
    [InlineData(-1)]
    [InlineData(2)]
    public void A_table_on_auto_play_after_a_missed_turn_is_played_at_once_never_locked_and_takes_its_turn_back(int autoTurns)
    {
        var (room, driver, log, clock) = Seat(305, seed: 11);
        // The driver still answers picks and questions; only the player's own turns are left to
        // the loop below.
        driver.LeavesTurns = true;
        driver.JoinRoom();
        driver.Run();
        // The table misses its first turn, and its auto play answers each next turn with a time-out a second after
        // showing it (its countdown under auto play); after autoTurns of those the player plays again.
        int answered = 0, handled = 0;
        // The pattern also holds while there is no hand yet, so the loop covers the time before
        // the deal. The step limit keeps a stuck room from hanging the test.
        for (int step = 0; step < 3000 && room.Hand is not { IsOver: true }; step++)
        {
            driver.Run();
            var turns = driver.Received.Where(r => r.Type == eSC_TYPE.ReqSelectCard && r.Reqselectcard!.Gsn == Me).ToList();
            if (turns.Count > handled)
            {
                var turn = turns[^1];
                handled = turns.Count;
                // With autoTurns 2 the turns numbered 0, 1 and 2 are answered with a time-out, the
                // missed turn and two by auto play, and number 3 onwards with a card. With -1 each
                // turn gets a time-out.
                bool timeOut = autoTurns < 0 || answered <= autoTurns;
                // The clock moves 2 s in all without a pump, well within a turn's time, so the
                // time-outs in this test are the ones the table reports and not the room's own.
                clock.NowMilliseconds += 1_000;
                driver.Answer(new CS_Answer { Type = eCS_TYPE.AnsAck, Serial = turn.Serial, Ansack = new CS_AnsAck { Type = turn.Type } });
                clock.NowMilliseconds += 1_000;
                if (timeOut) driver.Answer(new CS_Answer { Type = eCS_TYPE.AnsSelectCard, Serial = turn.Serial, Ansselectcard = new CS_AnsSelectCard { Gsn = Me, Timeouted = true } });
                else driver.Answer(driver.CardFor(turn));
                answered++;
                // The next turn may already have arrived with this answer, so the loop looks again
                // before letting time pass.
                continue;
            }
            Wait(room, driver, clock, 100);
        }
        Assert.True(room.Hand!.IsOver);
        // Four turns are the least that prove something: with -1 that is one time-out more than
        // the three in a row that lock a silent seat, and with 2 it includes one turn played by
        // hand.
        Assert.True(answered >= 4, $"{answered} turns");
        // No lock, no turn waited out on the room's clock, no turn the room kept from the table.
        Assert.DoesNotContain(driver.Received, r => r.Type == eSC_TYPE.SetAutoPlay);
        Assert.DoesNotContain(log, l => l.Contains("timed out", StringComparison.Ordinal));
        // Each turn the room asked for was answered by the table, so the room took none over.
        Assert.Equal(answered, driver.Received.Count(r => r.Type == eSC_TYPE.ReqSelectCard && r.Reqselectcard!.Gsn == Me));
        if (autoTurns >= 0) Assert.Contains(driver.Sent, a => a.Type == eCS_TYPE.AnsSelectCard && !a.Ansselectcard!.Timeouted);
    }

    [Fact]
    public void A_turn_is_timed_from_the_tables_acknowledgement_once_not_from_its_sending()
    {
        var (room, driver, log, clock) = Seat(305);
        driver.Silent = true;
        driver.JoinRoom();
        driver.Run();
        var start = driver.LastRequest(eSC_TYPE.ReqStart)!;
        driver.Answer(new CS_Answer { Type = eCS_TYPE.StartGame, Serial = start.Serial, Startgame = new CS_StartGame { Type = eSTART_TYPE.HOGU } });
        // The silent pick times out on the pump, which then asks the turn; the table has not shown it yet.
        SC_Request? turn = null;
        for (int t = 0; t < 30_000 && turn == null; t += 100)
        {
            clock.NowMilliseconds += 100;
            room.Pump();
            turn = driver.Received.FirstOrDefault(r => r.Type == eSC_TYPE.ReqSelectCard && r.Reqselectcard!.Gsn == Me);
            // Runs the driver only while no turn has been asked, because it would acknowledge the
            // turn by itself and start the timing that the test wants to control.
            if (turn == null) driver.Run();
        }
        Assert.NotNull(turn);
        // The silent pick has run out by now too, so the text must be the one logged for a
        // decision taken over by the robot; a plain "timed out" could match more than the turn.
        bool TimedOut() => log.Any(l => l.Contains("timed out; the robot answers", StringComparison.Ordinal));
        // One jump and one pump, again without the driver, so only the acknowledgements sent below
        // reach the room.
        void Pass(int ms)
        {
            clock.NowMilliseconds += ms;
            room.Pump();
        }
        void Ack() => driver.Answer(new CS_Answer { Type = eCS_TYPE.AnsAck, Serial = turn.Serial, Ansack = new CS_AnsAck { Type = turn.Type } });
        // The deal's animations come first: the table shows the turn 6 s after it was sent.
        Pass(6_000);
        Ack();
        // Now 18 s after the sending but 12 s after the acknowledgement, so a turn timed from its
        // sending would be over.
        Pass(12_000);
        Assert.False(TimedOut());
        // A second acknowledgement buys no more time.
        Ack();
        // Now 13.1 s after the first acknowledgement and only 1.1 s after the second; the time-out
        // proves that the first one counts.
        Pass(1_100);
        Assert.True(TimedOut());
    }

    /// <summary>Memory accounts whose storing waits until the test lets it go, as a busy database does.</summary>
    private sealed class SlowAccounts : IRoomAccounts
    {
        private readonly MemoryRoomAccounts inner = new();
        private readonly List<Action> waiting = new();

        public RoomAccount Load(long gsn) => inner.Load(gsn);
        public RoomAccount ApplyResult(long gsn, long moneyChange, HandResultKind result) => inner.ApplyResult(gsn, moneyChange, result);

        /// <summary>
        /// Queues the whole settlement: neither the balance nor the room's callback is touched
        /// until Store runs it, on the thread that calls Store. That holds the room between the end
        /// of the hand and its result.
        /// </summary>
        public void Settle(long gsn, HandEntry hand, Action<SettledHand> stored) =>
            waiting.Add(() => stored(new SettledHand(inner.ApplyResult(gsn, hand.MoneyChange, hand.Result), ResultStanding.None)));

        public int Waiting => waiting.Count;

        public void Store()
        {
            // Works on a copy, because a callback re-enters the room, and a settlement queued from
            // there would change the list while it is being walked.
            foreach (var a in waiting.ToList()) a();
            waiting.Clear();
        }
    }

    /// <summary>
    /// The two rows differ only in when the same exit reservation arrives: before any turn was
    /// missed, where the seat leaves, or after the lock while the result is held back, where it
    /// stays.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_locked_seat_stays_unless_its_exit_was_reserved_before_the_turn_it_was_locked_on(bool onTheLockedTurn, bool leaves)
    {
        var log = new List<string>();
        var clock = new ManualClock();
        var accounts = new SlowAccounts();
        var room = new MatgoRoom(21, 305, new MatgoRoomOptions { Seed = 7, Clock = clock, Log = log.Add, Kinds = Kinds, Accounts = accounts });
        var driver = new RoomDriver(Me, 5) { Room = room, Silent = true };
        var reserve = new CS_Answer { Type = eCS_TYPE.SetReserveExit, Setreserveexit = new CS_SetReserveExit { Isexit = true } };
        driver.JoinRoom();
        driver.Run();
        var start = driver.LastRequest(eSC_TYPE.ReqStart)!;
        driver.Answer(new CS_Answer { Type = eCS_TYPE.StartGame, Serial = start.Serial, Startgame = new CS_StartGame { Type = eSTART_TYPE.HOGU } });
        if (!onTheLockedTurn) driver.Answer(reserve);
        Wait(room, driver, clock, 21_000);
        // The table leaves its turns unanswered: they time out on the room's clock.
        for (int i = 0; i < 20 && !driver.Received.Any(r => r.Type == eSC_TYPE.SetAutoPlay); i++)
            Wait(room, driver, clock, 13_100);
        Assert.Contains(log, l => l.Contains("times in a row", StringComparison.Ordinal));
        // The room played the locked seat to the end; its result waits for the accounts. Meanwhile the
        // table's auto play, switched on by the same time-out, reserves the exit.
        Assert.Equal(1, accounts.Waiting);
        if (onTheLockedTurn) driver.Answer(reserve);
        // Lets the settlement through, and with it the result; the room has to decide here whether
        // the seat is put out.
        accounts.Store();
        driver.Run();
        var result = driver.LastRequest(eSC_TYPE.ReqResult)!.Reqresult!;
        // Either record can be the player's, so it is chosen by number.
        var mine = result.SunResult!.Gsn == Me ? result.SunResult : result.SunnextResult!;
        Assert.Equal(leaves, mine.Kickout);
        Assert.Equal(leaves, driver.Removed);
        Assert.Equal(leaves, log.Any(l => l.Contains("leaves at the result", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_reserved_seat_leaves_at_the_result()
    {
        var (room, driver, _, clock) = Seat(305);
        driver.JoinRoom();
        // Reserved before the driver has answered anything, so the request stands during the whole
        // first hand.
        driver.Answer(new CS_Answer { Type = eCS_TYPE.SetReserveExit, Setreserveexit = new CS_SetReserveExit { Isexit = true } });
        // The driver would ask for more after the first result, so only the reservation can end
        // the stay after one hand.
        driver.HandsToPlay = 5;
        Wait(room, driver, clock, 20_000);
        Assert.True(driver.Removed);
        Assert.Single(room.Outcomes);
    }

    [Fact]
    public void A_guest_leaves_after_its_hands_and_another_takes_the_seat()
    {
        var (room, driver, log, clock) = Seat(302, seed: 3);
        driver.JoinRoom();
        // Guests stay for a limited number of hands; the loop plays on until the log shows a
        // second one joining, for at most 200 s of simulated time.
        for (int i = 0; i < 40 && log.Count(l => l.Contains("joins", StringComparison.Ordinal)) < 2; i++) Wait(room, driver, clock, 5_000);
        Assert.Contains(log, l => l.Contains("leaves", StringComparison.Ordinal));
        var gsns = driver.Received.Where(r => r.Type == eSC_TYPE.UserInfo && r.Userinfo!.Newuser && r.Userinfo.Userdata!.Gsn != Me)
            .Select(r => r.Userinfo!.Userdata!.Gsn).ToList();
        Assert.Equal(2, gsns.Distinct().Count());
        // Between the two the seat was reported empty.
        Assert.Contains(driver.Received, r => r.Type == eSC_TYPE.NotifyRoomInfo && r.Notifyroominfo!.Roomdata!.UserGsnList is [Me, -1]);
        Assert.DoesNotContain(log, l => l.Contains("rejected", StringComparison.Ordinal));
    }

    [Fact]
    public void A_guest_answers_the_players_canned_line_with_one_of_its_own_one_to_two_seconds_later_while_the_result_is_up()
    {
        var (room, driver, log, clock) = Seat(302);
        // The driver plays the hand normally and falls silent on the first result, which keeps the
        // result open while the lines are exchanged.
        driver.GoQuietAt = m => m.Type == eSC_TYPE.ReqResult;
        driver.JoinRoom();
        for (int i = 0; i < 60 && driver.LastRequest(eSC_TYPE.ReqResult) == null; i++) Wait(room, driver, clock, 5_000);
        var result = driver.LastRequest(eSC_TYPE.ReqResult)!.Reqresult!;
        long guest = result.SunResult!.Gsn == Me ? result.SunnextResult!.Gsn : result.SunResult.Gsn;
        // The row follows the guest's side of the result: 0 when it won, 1 when it lost, 2 when
        // nobody won.
        int row = result.WinnerGsn < 0 ? 2 : result.WinnerGsn == guest ? 0 : 1;
        List<SC_MacroChatting> Lines() => driver.Received.Where(r => r.Type == eSC_TYPE.MacroChatting).Select(r => r.Macrochatting!).ToList();
        CS_Answer Line(string msg) => new() { Type = eCS_TYPE.MacroChatting, Macrochatting = new CS_MacroChatting { MacroIndex = MacroLines.ONE_MORE, Msg = msg } };

        driver.Answer(Line(MacroLines.macroOneMore[0, 1]));
        // 900 ms have passed since the player's line, less than the shortest delay, so there can
        // be no answer yet.
        for (int t = 0; t < 900; t += 100) { clock.NowMilliseconds += 100; room.Pump(); }
        Assert.Empty(Lines());
        // Brings the total to 2,100 ms, just past the longest delay of 2 s.
        for (int t = 0; t < 1_200; t += 100) { clock.NowMilliseconds += 100; room.Pump(); }
        var answer = Assert.Single(Lines());
        Assert.Equal(guest, answer.Gsn);
        // The guest's mood isn't known here, so a line from any of the five moods of that result
        // row will do.
        Assert.Contains(Enumerable.Range(0, 5), i => MacroLines.ForMood(MacroLines.moodsByResult[row, i], row).Contains(answer.Msg));
        // One line earns one answer: three more seconds must not bring another.
        Wait(room, driver, clock, 3_000);
        Assert.Single(Lines());

        // A line just before the answer to the result gets no reply: the guest's answer goes with the result.
        clock.NowMilliseconds += 1_000;
        driver.Answer(Line(MacroLines.macroOneMore[0, 3]));
        driver.Answer(new CS_Answer { Type = eCS_TYPE.AnsResult, Ansresult = new CS_AnsResult { Gsn = Me, MoreGame = true } });
        // Waits well beyond the 2 s limit, so a reply that was merely late would still be caught.
        for (int t = 0; t < 3_000; t += 100) { clock.NowMilliseconds += 100; room.Pump(); }
        Assert.Single(Lines());
        Assert.DoesNotContain(log, l => l.Contains("rejected", StringComparison.Ordinal));
    }
}
