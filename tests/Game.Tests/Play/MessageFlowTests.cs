/*
 * Exercises the path a room message takes through the table: the silent mode filter, the
 * acknowledgement, the queue, the registered receivers, and the resync request when something
 * fails. Tests feed messages, advance frames or time, then read what was sent back, which
 * receivers ran and which resync reasons were recorded. SeatPlayers comes first wherever messages
 * must get past silent mode, since an unseated table drops game messages. After a failure the
 * table stays silent until a message switches silent mode off again.
 */
using Matgo.Core;
using Matgo.Game;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.Game.Play;

public sealed class MessageFlowTests : TableTest
{
    /// <summary>
    /// True means the message is dropped in silent mode. Room, seat and exit messages pass, while
    /// game traffic such as turns and race data streams is held back.
    /// </summary>
    [Theory]
    [InlineData(eSC_TYPE.UserInfo, false)]
    [InlineData(eSC_TYPE.CleanUp, false)]
    [InlineData(eSC_TYPE.ExitAllow, false)]
    [InlineData(eSC_TYPE.NotifyRoomInfo, false)]
    [InlineData(eSC_TYPE.History2, false)]
    [InlineData(eSC_TYPE.LocalEnd, false)]
    [InlineData(eSC_TYPE.PlayOnAttached, false)]
    [InlineData(eSC_TYPE.NewWorld, true)]
    [InlineData(eSC_TYPE.RaceStream, true)]
    [InlineData(eSC_TYPE.ReqSelectCard, true)]
    [InlineData(eSC_TYPE.SeasonRaceNoti, true)]
    [InlineData(eSC_TYPE.ReqCKey, true)]
    public void Silent_mode_lets_through_only_the_room_and_seat_messages(eSC_TYPE type, bool filtered) =>
        Assert.Equal(filtered, InGameFromGRC.SilentModeFiltered(new SC_Request { Type = type }));

    /// <summary>
    /// For a general notice the type alone does not decide: the filter looks at the notice inside,
    /// so that seats keep following players who enter or leave.
    /// </summary>
    [Theory]
    [InlineData(eNOTIFY_GENERAL_TYPE.USER_ENTER, false)]
    [InlineData(eNOTIFY_GENERAL_TYPE.USER_EXIT, false)]
    [InlineData(eNOTIFY_GENERAL_TYPE.WAIT_GOSTOP, true)]
    public void Silent_mode_keeps_only_the_seat_notices(eNOTIFY_GENERAL_TYPE notice, bool filtered) =>
        Assert.Equal(filtered, InGameFromGRC.SilentModeFiltered(new SC_Request
        {
            Type = eSC_TYPE.NotifyGeneral,
            Notifygeneral = new SC_NotifyGeneral { Notify_enum = notice },
        }));

    [Fact]
    public void In_silent_mode_a_turn_request_is_dropped_unacknowledged_while_seats_still_update()
    {
        // SeatPlayers is deliberately absent here, so the table is still in silent mode when the
        // turn arrives, which the check on isSilentMode confirms.
        Feed(SampleHand.RoomInfo(), SampleHand.User(SampleHand.Opponent, "상대", 5000));
        Feed(SampleHand.Turn(SampleHand.Me, 5, 77, new byte[12], new byte[12], new byte[12]));
        Frame();
        Assert.True(From.isSilentMode);
        Assert.Equal("상대", Seats.GetUserInfo(eDISPLAY_TYPE.NEXT)!.nickNameFull);
        // Dropping the turn has to leave no trace: no acknowledgement goes to the room and the
        // player's turn timer does not start.
        Assert.Empty(SentOf(eCS_TYPE.AnsAck));
        Assert.DoesNotContain(eTIMER_TYPE.MY_TURN, Effects.Running);
    }

    [Theory]
    [InlineData(eSC_TYPE.ReqSelectCard, true)]
    [InlineData(eSC_TYPE.ReqGeneral, true)]
    [InlineData(eSC_TYPE.ReqResult, true)]
    [InlineData(eSC_TYPE.NotifyShaked, false)]
    [InlineData(eSC_TYPE.RaceData, false)]
    public void A_player_acknowledges_requests_with_their_serial_and_time(eSC_TYPE type, bool acked)
    {
        SeatPlayers();
        // The turn is addressed to the opponent, which shows that acknowledging a request does not
        // depend on its being the player's own turn. The remaining types are sent with no payload,
        // as only type, serial and time matter here.
        var m = type == eSC_TYPE.ReqSelectCard
            ? SampleHand.Turn(SampleHand.Opponent, 41, 9876)
            : new SC_Request { Type = type, Serial = 41, Time = 9876 };
        Feed(m);
        Frame();
        var acks = SentOf(eCS_TYPE.AnsAck).ToList();
        if (!acked)
        {
            Assert.Empty(acks);
            return;
        }
        var ack = Assert.Single(acks);
        Assert.Equal(41, ack.Serial);
        Assert.Equal(type, ack.Ansack!.Type);
        Assert.Equal(9876, ack.Ansack.Time);
    }

    [Fact]
    public void Wait_notices_are_acknowledged_and_a_spectator_acknowledges_nothing()
    {
        SeatPlayers();
        Feed(new SC_Request { Type = eSC_TYPE.NotifyGeneral, Serial = 3, Time = 4, Notifygeneral = new SC_NotifyGeneral { Notify_enum = eNOTIFY_GENERAL_TYPE.WAIT_GOSTOP } });
        Feed(new SC_Request { Type = eSC_TYPE.NotifyGeneral, Serial = 5, Time = 6, Notifygeneral = new SC_NotifyGeneral { Notify_enum = eNOTIFY_GENERAL_TYPE.ERASE } });
        Frame();
        // Two notices went in, with serials 3 and 5. Only the wait notice is acknowledged, so a
        // single answer with serial 3 is expected.
        Assert.Equal(3, Assert.Single(SentOf(eCS_TYPE.AnsAck)).Serial);

        // Turns the seated player into a spectator in mid-test. The acknowledgement count must
        // then stay at the one sent earlier, and the sync request with serial 10 must get no
        // answer.
        Feed(SampleHand.RoomInfo(spectator: true));
        Feed(SampleHand.Turn(SampleHand.Me, 9, 9, new byte[12], new byte[12], new byte[12]));
        Feed(new SC_Request { Type = eSC_TYPE.ReqSync, Serial = 10 });
        Frame();
        Assert.False(Scene.IsPlayer);
        Assert.Single(SentOf(eCS_TYPE.AnsAck));
        Assert.Empty(SentOf(eCS_TYPE.AnsSync));
    }

    [Fact]
    public void A_sync_request_is_answered_and_reaches_no_receiver()
    {
        SeatPlayers();
        int calls = 0;
        // Counts calls to prove that a sync request is answered before receivers are consulted;
        // the count must stay 0 although a receiver is registered for that type.
        From.RegistReceiver(eSC_TYPE.ReqSync, _ => { calls++; return 0; });
        Feed(new SC_Request { Type = eSC_TYPE.ReqSync, Serial = 31, Reqsync = new SC_ReqSync() });
        Frame();
        var sync = Assert.Single(SentOf(eCS_TYPE.AnsSync));
        Assert.Equal(31, sync.Serial);
        Assert.Equal(SampleHand.Me, sync.Anssync!.Gsn);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void The_loop_waits_for_the_slowest_receiver_and_handles_waitless_messages_in_one_frame()
    {
        SeatPlayers();
        var seen = new List<(eSC_TYPE, int)>();
        // A receiver returns the seconds the loop must wait before the next message. With 0.8 and
        // 0.5 for one message the longer wait counts, and the -3 returned below counts as no wait.
        From.RegistReceiver(eSC_TYPE.QuestInfo, _ => 0.8f);
        From.RegistReceiver(eSC_TYPE.QuestInfo, _ => 0.5f);
        From.RegistReceiver(eSC_TYPE.PlayOn, r => { seen.Add((r.Type, Matgo.Engine.Time.FrameCount)); return -3; });
        Feed(new SC_Request { Type = eSC_TYPE.PlayOn }, new SC_Request { Type = eSC_TYPE.PlayOn });
        Assert.Equal(2, seen.Count);
        // Equal frame numbers show that a message without a wait does not cost a frame: the second
        // PlayOn is handled in the same frame as the first.
        Assert.Equal(seen[0].Item2, seen[1].Item2);

        Feed(new SC_Request { Type = eSC_TYPE.QuestInfo }, new SC_Request { Type = eSC_TYPE.PlayOn });
        // At 0.7 seconds the shorter wait of 0.5 is over but the longer of 0.8 is not, so the
        // PlayOn behind it is still held. The next 0.2 brings the total to 0.9 and releases it.
        Run(0.7f);
        Assert.Equal(2, seen.Count);
        Run(0.2f);
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void A_paused_queue_holds_messages_but_emoticons_pass_at_once()
    {
        SeatPlayers();
        int emoticons = 0, turns = 0;
        From.RegistReceiver(eSC_TYPE.ShowEmoticon, _ => { emoticons++; return 0; });
        From.RegistReceiver(eSC_TYPE.ReqSelectCard, _ => { turns++; return 0; });
        // Pauses the queue before anything is fed. The turn then stays queued, while the emoticon,
        // although fed later, overtakes it and reaches its receiver at once.
        From.EnableMsgQueue(false, 0);
        Feed(SampleHand.Turn(SampleHand.Opponent, 1, 1));
        Feed(new SC_Request { Type = eSC_TYPE.ShowEmoticon, Showemoticon = new SC_ShowEmoticon() });
        Run(0.5f);
        Assert.Equal((1, 0), (emoticons, turns));
        // Reopens the queue with a delay of 0.25 seconds: nothing arrives after 0.2, and the held
        // turn is delivered by 0.3.
        From.EnableMsgQueue(true, 0.25f);
        Run(0.2f);
        Assert.Equal(0, turns);
        Run(0.1f);
        Assert.Equal(1, turns);
    }

    /// <summary>
    /// Pairs each failure label, matched by the switch in the test, with the reason the table must
    /// send. The two failures during the player's turn include the 500 that is added outside a
    /// release build.
    /// </summary>
    public static TheoryData<string, int> ReSyncCases => new()
    {
        { "race receiver throws", 100 },
        { "card index out of range", 101 },
        { "card identity above 59", 102 },
        { "pile above 27", 103 },
        { "command cut short", 103 },
        { "card pair cut short", 101 },
        { "bbuck for a slot without a seat", 103 },
        { "other receiver throws", 200 },
        { "turn request during my turn", 500 },
        { "notice during my turn", 501 },
        { "bomb onto an empty pile", 610 },
        { "move to a pile this table lacks", 100 },
    };

    [Theory]
    [MemberData(nameof(ReSyncCases))]
    public void Failures_ask_for_a_resync_with_their_reason(string failure, int reason)
    {
        SeatPlayers();
        // Fixes the build kind, because reasons during the player's turn depend on it: the values
        // 500 and 501 would be 0 and 1 in a release build.
        From.IsRelease = () => false;
        switch (failure)
        {
            case "race receiver throws":
                From.RegistReceiver(eSC_TYPE.RaceStream, _ => throw new InvalidOperationException("boom"));
                Feed(SampleHand.Race(new byte[] { (byte)eRACESTREAM_COMMAND.SHUFFLE_TOONG }));
                break;
            // The label says which value breaks the command: 28 where a pile may be at most 27, or
            // 60 where an identity may be at most 59. The cut short cases simply end before the
            // command has its arguments.
            case "card index out of range": Feed(SampleHand.Race(new byte[] { 231, 1, 70, 3 })); break;
            case "card identity above 59": Feed(SampleHand.Race(new byte[] { 231, 1, 3, 60 })); break;
            case "pile above 27": Feed(SampleHand.Race(new byte[] { 231, 28, 3, 3 })); break;
            case "command cut short": Feed(SampleHand.Race(new byte[] { 224, 0 })); break;
            case "card pair cut short": Feed(SampleHand.Race(new byte[] { 231, 1, 3 })); break;
            case "bbuck for a slot without a seat": Feed(SampleHand.Race(new byte[] { 226, 2, 1 })); break;
            case "other receiver throws":
                From.RegistReceiver(eSC_TYPE.QuestInfo, _ => throw new InvalidOperationException("boom"));
                Feed(new SC_Request { Type = eSC_TYPE.QuestInfo });
                break;
            case "turn request during my turn":
                Feed(SampleHand.Turn(SampleHand.Me, 1, 1, new byte[12], new byte[12], new byte[12]), SampleHand.Turn(SampleHand.Me, 2, 2, new byte[12], new byte[12], new byte[12]));
                break;
            case "notice during my turn":
                Feed(SampleHand.Turn(SampleHand.Me, 1, 1, new byte[12], new byte[12], new byte[12]));
                Feed(new SC_Request { Type = eSC_TYPE.NotifyGeneral, Notifygeneral = new SC_NotifyGeneral { Notify_enum = eNOTIFY_GENERAL_TYPE.ERASE } });
                break;
            case "bomb onto an empty pile": Feed(SampleHand.Race(new byte[] { 239, 50, 50, 0, 236, 0, 231, 5, 0, 17, 1, 18 })); break;
            case "move to a pile this table lacks": Feed(SampleHand.Race(new byte[] { 239, 50, 50, 0, 231, 23, 0, 17 })); break;
        }
        Run(1);
        // Comparing the whole list checks the reason and also that the failure asked just once.
        Assert.Equal(new[] { reason }, ReSyncReasons);
        Assert.True(From.isSilentMode);
        Assert.True(Auto.isReSync);
        Assert.False(From.IsLoopRunning);

        // Leaving silent mode must bring the stopped loop back to life. The race data fed next has
        // to reach its receiver, so a failure does not end message handling for good.
        Feed(SampleHand.Silent(false));
        int after = 0;
        From.RegistReceiver(eSC_TYPE.RaceData, _ => { after++; return 0; });
        Feed(SampleHand.RaceData(SampleHand.Me, 1));
        Frame();
        Assert.Equal(1, after);
    }

    /// <summary>
    /// Columns are the build kind, the reason for a race message and the reason for a notice. The
    /// base reasons are 0 and 1, and a build that is not a release adds 500 to both.
    /// </summary>
    [Theory]
    [InlineData(false, 500, 501)]
    [InlineData(true, 0, 1)]
    public void Reasons_during_the_players_turn_are_500_lower_in_a_release_build(bool release, int race, int notice)
    {
        SeatPlayers();
        From.IsRelease = () => release;
        Feed(SampleHand.Turn(SampleHand.Me, 1, 1, new byte[12], new byte[12], new byte[12]), SampleHand.Race(Array.Empty<byte>()));
        Frame();
        // Resets the flag raised by the first resync, and the next message switches silent mode
        // off, so the same test can provoke the second failure from a fresh start.
        Auto.isReSync = false;
        Feed(SampleHand.Silent(false), SampleHand.Turn(SampleHand.Me, 1, 1, new byte[12], new byte[12], new byte[12]));
        Feed(new SC_Request { Type = eSC_TYPE.NotifyGeneral, Notifygeneral = new SC_NotifyGeneral { Notify_enum = eNOTIFY_GENERAL_TYPE.WAIT_GOSTOP } });
        Frame();
        Assert.Equal(new[] { race, notice }, ReSyncReasons);
    }

    [Fact]
    public void A_burst_of_failures_sends_one_resync()
    {
        SeatPlayers();
        // Both messages are faulty and are fed together. The first failure stops the loop and
        // silences the table, so the second must not add another request.
        Feed(SampleHand.Race(new byte[] { 231, 99 }), SampleHand.Race(new byte[] { 231, 1, 3, 99 }));
        Frame();
        Assert.Single(ReSyncReasons);
    }

    /// <summary>
    /// An invited player moves on to the invitation only when certified. Without a certificate the
    /// target is the channel and needPersonCert is raised, even if re-entry was requested. A
    /// reserved exit with re-entry goes back into a game, and leaving with no exit state does not
    /// ask for a certificate.
    /// </summary>
    [Theory]
    [InlineData(eINGAME_EXIT_STATE.INVITED, true, false, pConst.Move.Loading_InGameInvite, false)]
    [InlineData(eINGAME_EXIT_STATE.INVITED, false, false, pConst.Move.Loading_Channel, true)]
    [InlineData(eINGAME_EXIT_STATE.INVITED, false, true, pConst.Move.Loading_Channel, true)]
    [InlineData(eINGAME_EXIT_STATE.RESERVED, true, true, pConst.Move.Loading_InGame_ReEnter, false)]
    [InlineData(eINGAME_EXIT_STATE.NONE, false, false, pConst.Move.Loading_Channel, false)]
    public void The_local_end_chooses_the_next_scene(eINGAME_EXIT_STATE exit, bool cert, bool reEnter, pConst.Move scene, bool needCert)
    {
        UI.ExitState = exit;
        GameData.userInfo.hci = cert ? "certified" : "";
        From.SetReEnter = reEnter;
        int after = 0;
        From.RegistReceiver(eSC_TYPE.UserInfo, _ => { after++; return 0; });
        // Pausing first fixes the order: the local end is queued, then the user message behind it.
        // After reopening, the user message must not be delivered. Silent mode lets user messages
        // through, so the count of 0 comes from the local end itself.
        From.EnableMsgQueue(false, 0);
        From.MsgQueueEnd();
        Feed(SampleHand.User(SampleHand.Opponent, "x", 1));
        From.EnableMsgQueue(true, 0);
        Run(0.1f);
        Assert.Equal(scene, TestServices.Moves.LastTarget);
        Assert.Equal(needCert, GameData.userInfo.needPersonCert);
        Assert.Equal(0, after);
        Assert.Contains("AllStop", Audio.Calls);
        Assert.Contains("WriteRecentPlayers", Platform.Calls);
    }

    [Fact]
    public void New_world_silences_the_table_and_answers_with_its_serial_inside()
    {
        SeatPlayers();
        // The envelope and the body carry different serials, 8 and 4242, to show which one is
        // echoed. The answer returns 4242 in its body, and its own envelope serial is 0 but marked
        // as set.
        Feed(new SC_Request { Type = eSC_TYPE.NewWorld, Serial = 8, Newworld = new SC_NewWorld { Serial = 4242 } });
        Frame();
        Assert.True(From.isSilentMode);
        var answer = Assert.Single(SentOf(eCS_TYPE.NewWorld));
        Assert.Equal(4242, answer.Newworld!.Serial);
        Assert.Equal(0, answer.Serial);
        Assert.True(answer.__isset.serial);
    }

    [Fact]
    public void Undecodable_bytes_are_logged_and_ask_for_a_resync_only_when_seated()
    {
        var logged = new List<string>();
        void OnLog(string m, string s, LogType t) => logged.Add(m);
        // The event is reached through the type, so a handler left attached would outlive this
        // test; the finally block removes it even when an assertion fails.
        AppLog.MessageLogged += OnLog;
        try
        {
            Scene.InGameQRVRecvMessage(new byte[] { 0x0B, 0x00 });
            // With nobody seated there is no game state to restore, so the failure asks for
            // nothing; the same kind of failure after SeatPlayers asks with reason 200.
            Assert.Empty(ReSyncReasons);
            SeatPlayers();
            Scene.InGameQRVRecvMessage(new byte[] { 0x0B, 0x00, 0x01, 0x7F, 0xFF, 0xFF, 0xFF });
            Assert.Equal(new[] { 200 }, ReSyncReasons);
            Assert.Contains(logged, m => m.Contains("undecodable", StringComparison.Ordinal));
        }
        finally
        {
            AppLog.MessageLogged -= OnLog;
        }
    }

    [Fact]
    public void Leaving_queues_the_local_end_even_when_the_history_cannot_be_written()
    {
        SeatPlayers();
        // Creates a plain file and gives its path to the history, which makes the later write
        // fail. The update marks the history as needing a write, and NeedWrite still being true at
        // the end shows that the write did not succeed while the move to the channel went ahead.
        File.WriteAllText(Path.Combine(Folder, "blocker"), "");
        InGameHistory.Instance = new InGameHistory(Path.Combine(Folder, "blocker"));
        InGameHistory.Instance.Initialize();
        InGameHistory.Instance.UpdateHistory(Scene.Table, new SC_History { BossGsn = SampleHand.Me, OtherGsn = SampleHand.Opponent, BossWin = 2, Date = 20261218130000 }, false);
        Scene.InGameQRVRecvNotify(RoomPlatformMessages.NtfLeaveRoom);
        Run(0.1f);
        Assert.Equal(pConst.Move.Loading_Channel, TestServices.Moves.LastTarget);
        Assert.True(InGameHistory.Instance.NeedWrite);
    }

    [Fact]
    public void A_refused_leave_reserves_the_exit_and_an_accepted_one_leaves()
    {
        // A result of 3 stands for a refusal: the exit is only reserved and no scene change
        // starts. With 0 the same call sets graceExit and the table leaves for the channel.
        Platform.LeaveResult = 3;
        Scene.TryUserExit();
        Assert.Equal(eINGAME_EXIT_STATE.RESERVED, UI.ExitState);
        Assert.Null(TestServices.Moves.LastTarget);
        Platform.LeaveResult = 0;
        Scene.TryUserExit();
        Run(0.1f);
        Assert.True(Scene.graceExit);
        Assert.Equal(pConst.Move.Loading_Channel, TestServices.Moves.LastTarget);
    }

    [Fact]
    public void Envelopes_without_a_question_carry_serial_zero_and_answers_carry_the_questions()
    {
        var to = Scene.toGRC;
        Link.SentAnswers();
        to.SendReSync(103);
        to.SendResult(true, false, true);
        to.SendCardIndex(7, true, 55);
        to.SendAnsAck(new SC_Request { Type = eSC_TYPE.ReqSelectCard, Serial = 66, Time = 1234 });
        // Skips the one message the table had sent before these calls, leaving the resync, the
        // result, the card and the acknowledgement in the order they were sent. Their serials 0,
        // 0, 55 and 66 show that only the last two answer a question.
        var sent = Sent.Skip(1).ToList();
        Assert.Equal(new[] { 0, 0, 55, 66 }, sent.Select(a => a.Serial));
        Assert.All(sent, a => Assert.True(a.__isset.serial));
        Assert.Equal((short)7, sent[2].Ansselectcard!.Card_idx);
        Assert.True(sent[2].Ansselectcard!.Timeouted);
        Assert.Equal(SampleHand.Me, sent[2].Ansselectcard!.Gsn);
        Assert.Equal((eSC_TYPE.ReqSelectCard, 1234), (sent[3].Ansack!.Type, sent[3].Ansack!.Time));
    }

    [Fact]
    public void A_failed_send_of_the_players_move_is_logged_and_asks_for_a_resync()
    {
        SeatPlayers();
        var failing = new FailingLink();
        // Swapped in only after seating, so the messages of the setup still go through the working
        // link.
        RunningTable.RoomLink = failing;
        Feed(SampleHand.Turn(SampleHand.Me, 12, 1, new byte[12], new byte[12], new byte[12]));
        Frame();
        // Lets the turn run out, which sends the player's move without any input and so triggers
        // the failing send.
        Dealer.TimeOut();
        // Counts moves and resyncs only, because other traffic, such as the acknowledgement of the
        // turn, may pass through the same link. The resync is attempted even though its own send
        // fails too.
        Assert.Equal(2, failing.Attempts.Count(t => t == eCS_TYPE.AnsSelectCard || t == eCS_TYPE.ReSync));
        Assert.Contains(eCS_TYPE.ReSync, failing.Attempts);
        Assert.True(Auto.isReSync);
    }

    private sealed class FailingLink : IRoomMessageLink
    {
        public List<eCS_TYPE> Attempts { get; } = new();

        public void SendToRoom(byte[] contentsMessage)
        {
            // Records the type before throwing, so a failed attempt can still be counted.
            Attempts.Add(RoomCodec.Decode<CS_Answer>(contentsMessage).Type);
            throw new IOException("send queue closed");
        }
    }
}
