using Matgo.LocalServer.GameRoom.Rules;
using Matgo.LocalServer.Gateway;
using Matgo.RoomProtocol;
using Thrift;

namespace Matgo.LocalServer.GameRoom;

/// <summary>
/// A Matgo room of two seats: seat 0 for the player who joins, seat 1 for the robot. The room deals
/// and judges every hand, tells each seat what it may see, checks every answer against the request
/// it answers, and lets the robot play a seat whose player timed out, switched to auto play or left.
/// Thread-safe: the gateway's sessions and the time-out pump may call from any thread. Messages to a
/// player are sent under the room's lock, in order; a message that arrives while the room is busy
/// (also from inside a send) is queued and handled after the current one.
/// </summary>
public sealed partial class MatgoRoom : IPumpedRoom
{
    public const int SeatCount = 2;
    public const int PlayerSeat = 0;
    public const int RobotSeat = 1;
    /// <summary>The robot's player number is this plus the room id.</summary>
    public const long RobotGsnBase = 900_000_000_000;

    /// <summary>Settling: the hand is over and its result is being stored; nothing is told before it is.</summary>
    private enum Waiting { Nothing, Start, Pick, Decision, Settling, Result }

    private sealed class Seat
    {
        public long Gsn = -1;
        public IRoomPlayer? Player;
        public bool IsRobot;
        /// <summary>A guest: played by the robot engine, seated as a person (its own name, level, voice, effects).</summary>
        public bool IsGuest;
        public GuestProfile? Guest;
        public bool Auto;
        /// <summary>The room switched the seat to auto play after its time-outs; it stays until the next start request.</summary>
        public bool Locked;
        public int TimeoutsInRow;
        /// <summary>The seat has answered the current start request.</summary>
        public bool Started;
        public bool ReserveExit;
        /// <summary>When the exit reservation was made, when the seat's pending decision was asked, and when the decision the room locked it on was.</summary>
        public long ReserveExitAt, AskedAt, LockedTurnAt;
        /// <summary>The player's connection was lost mid-hand; the seat waits for the same account to come back.</summary>
        public bool Dropped;
        public string Nickname = "";
        /// <summary>The voice the seat speaks with, by its stored name.</summary>
        public string Voice = "male";
        public long RobotMoney;
        public long RoomMoney;
        public MatgoRobot Robot = null!;
        public bool RobotControlled => IsRobot || Player is null || Auto;
    }

    private readonly object gate = new();
    private readonly RoomInbox inbox;
    private readonly Seat[] seats = [new(), new()];
    private readonly MatgoRoomOptions options;
    private readonly MatgoRandom rng;
    private List<IRoomPlayer> toRemove => inbox.Leavers;
    private int serial;
    private Waiting waiting;
    private int waitingSerial;
    private int waitingSeat = -1;
    private long deadline = long.MaxValue;
    private bool waitSent;
    private int nextFirstSeat = -1;
    private int nagariCarry = 1;
    private int handsPlayed, handsFinished;
    private IReadOnlyList<tHWATU_ID>? pickCards;
    private MatgoHand? hand;
    private MatgoTableView? view;
    private HandRecorder? recorder;
    private readonly RoomKind kind;
    private eSTART_TYPE expectedStart = eSTART_TYPE.REAL;
    private long guestJoinAt = long.MaxValue, guestStartAt = long.MaxValue;
    private int guestHandsLeft, guestsSeated;

    public const int LockAfterTimeouts = 3;
    /// <summary>A guest's number is this plus the room id times 1000 plus its turn in the room.</summary>
    public const long GuestGsnBase = 800_000_000_000;

    public MatgoRoom(long roomId, int categoryId, MatgoRoomOptions options, bool robotsOnly = false, RoomSettings? settings = null)
    {
        RoomId = roomId;
        inbox = new RoomInbox(Handle);
        CategoryId = categoryId;
        this.options = options;
        kind = Effective(robotsOnly ? RoomKinds.BuiltIn : options.Kinds.For(categoryId), settings);
        this.settings = settings;
        stake = settings is { Stake: > 0 } ? settings.Stake : kind.Stake ?? options.MoneyPerPoint;
        rng = new MatgoRandom(options.Seed ^ (ulong)roomId * 0x9E3779B97F4A7C15UL);
        seats[RobotSeat].Gsn = kind.Opponent == RoomOpponent.Guest ? -1 : RobotGsnBase + roomId;
        seats[RobotSeat].IsGuest = kind.Opponent == RoomOpponent.Guest;
        seats[RobotSeat].IsRobot = true;
        seats[RobotSeat].Nickname = options.RobotNickname;
        seats[RobotSeat].RobotMoney = options.RobotMoney;
        if (robotsOnly)
        {
            seats[PlayerSeat].Gsn = RobotGsnBase + roomId + 1_000_000_000;
            seats[PlayerSeat].IsRobot = true;
            seats[PlayerSeat].Nickname = options.RobotNickname;
            seats[PlayerSeat].RobotMoney = options.RobotMoney;
        }
        for (int s = 0; s < SeatCount; s++) seats[s].Robot = new MatgoRobot(rng.NextUInt64());
    }

    // The room's own stake and options when the gateway made it for a channel; the options' defaults otherwise.
    private readonly RoomSettings? settings;
    private readonly long stake;

    /// <summary>The options the gateway made the room with; null for a room of its category's kind.</summary>
    public RoomSettings? Settings => settings;

    /// <summary>Money a point is worth in this room.</summary>
    public long Stake => stake;

    public long RoomId { get; }
    public int CategoryId { get; }
    public RoomKind Kind => kind;

    /// <summary>The category's kind with what the room's own options chose (its stake, label, speed and block) put over it.</summary>
    private static RoomKind Effective(RoomKind kind, RoomSettings? settings) => settings == null ? kind : kind with
    {
        Label = settings.Label is >= 1 and <= 6 ? (eLABEL_TYPE)settings.Label : kind.Label,
        Speed = settings.Speed is (int)eGAMESPEED.NORMAL or (int)eGAMESPEED.FAST ? (eGAMESPEED)settings.Speed : kind.Speed,
        Block = settings.Bear is >= (int)eBLOCKEATANDRUN.NONE and <= (int)eBLOCKEATANDRUN.THIRTY ? (eBLOCKEATANDRUN)settings.Bear : kind.Block,
        MinMoney = settings.MinMoney,
    };
    private int DecisionTimeoutMs => kind.Configured ? kind.DecisionTimeoutMs : options.DecisionTimeoutMs;
    // The result screen counts the table's decision time too; the room waits as long, plus its grace.
    private int TurnSeconds => kind.Configured ? kind.TurnSeconds : options.DecisionTimeoutMs / 1000;
    private bool GuestRoom => kind.Opponent == RoomOpponent.Guest;
    /// <summary>A friend room seats the account its player invited in the other seat, never a stranger.</summary>
    private bool FriendRoom => GuestRoom && kind.Label == eLABEL_TYPE.FRIEND;
    /// <summary>A guest the room's robot plays sits in the other seat.</summary>
    private bool GuestSeated => GuestRoom && seats[RobotSeat].Gsn >= 0 && seats[RobotSeat].IsRobot;
    /// <summary>The invited friend sits in the other seat and plays it from its own table.</summary>
    private bool FriendSeated => FriendRoom && seats[RobotSeat].Gsn >= 0 && !seats[RobotSeat].IsRobot;
    private bool OtherSeated => GuestSeated || FriendSeated;

    public int PlayerCount { get { lock (gate) return seats.Count(s => s.Player is not null); } }
    public int OccupantCount { get { lock (gate) return seats.Count(s => s.Player is not null || s.IsRobot); } }
    public bool IsFull { get { lock (gate) return seats[PlayerSeat].Player is not null || seats[PlayerSeat].IsRobot || seats[PlayerSeat].Dropped; } }

    /// <summary>The hand being played or last played; for tests and tools, read under no lock only while the room is idle.</summary>
    public MatgoHand? Hand { get { lock (gate) return hand; } }
    public MatgoTableView? View { get { lock (gate) return view; } }
    public int HandsPlayed { get { lock (gate) return handsPlayed; } }

    /// <summary>
    /// Runs <paramref name="look"/> between the room's steps: a step changes the room and sends what it
    /// tells in one go, so nothing is half sent while the look runs (for tests and tools).
    /// </summary>
    public T BetweenSteps<T>(Func<T> look) { lock (gate) return look(); }
    public long SeatGsn(int seat) => seats[seat].Gsn;
    /// <summary>Money a seat holds now (from the accounts for a player, the room's own for a robot).</summary>
    public long SeatMoney(int seat) { lock (gate) return MoneyOf(seat); }
    /// <summary>What each seat has won (+) or lost in this room.</summary>
    public long RoomMoney(int seat) { lock (gate) return seats[seat].RoomMoney; }
    /// <summary>The outcomes of the last <see cref="OutcomesKept"/> hands, in order (a room may play on for days).</summary>
    public List<MatgoOutcome> Outcomes { get; } = new();
    public const int OutcomesKept = 1000;

    private void Log(string text) => options.Log?.Invoke($"room {RoomId}: {text}");

    // ---- the gateway's calls ---------------------------------------------------------------

    public RoomJoinResult Join(IRoomPlayer player, byte[] userInfo)
    {
        lock (gate)
        {
            var seat = seats[PlayerSeat];
            if (FriendRoom && seat.Player is not null && seat.Gsn != player.Gsn) return SeatFriend(player, userInfo);
            if (seat.IsRobot) return new RoomJoinResult(RoomJoinOutcome.Full);
            if ((seat.Player is not null || seat.Dropped) && seat.Gsn != player.Gsn) return new RoomJoinResult(RoomJoinOutcome.Full);
            returning = seat.Gsn == player.Gsn && hand is { IsOver: false };
            if (!returning) SitDown(player.Gsn);
            if (returning) ResultSeatCameBack(PlayerSeat);
            // A player back from a lost connection gets a whole turn's time again from the rebuilt table.
            if (seat.Dropped && returning && waiting == Waiting.Decision) deadline = options.Clock.NowMilliseconds + DecisionTimeoutMs + options.EntryDelayMs;
            seat.Dropped = false;
            seat.Player = player;
            seat.Gsn = player.Gsn;
            seat.Auto = false;
            // A login that takes a kept seat back brings no user information: the seat keeps its own.
            if (!(returning && userInfo.Length == 0))
            {
                seat.Nickname = NicknameFrom(userInfo) ?? $"{player.Gsn}";
                seat.Voice = VoiceFrom(userInfo);
            }
            // The room speaks once the player's table exists (its first message), or after a short wait:
            // what is sent before the gateway has answered the join would reach no table. A returning
            // player may be taken back at its login, long before its table exists, so it waits for the table.
            entered = false;
            entryDeadline = returning ? long.MaxValue : options.Clock.NowMilliseconds + options.EntryDelayMs;
            return new RoomJoinResult(RoomJoinOutcome.Joined);
        }
    }

    public const int NicknameLimit = 32;

    /// <summary>The nickname the join's user information names ("nickname" or "nick" of a JSON object), or null.</summary>
    public static string? NicknameFrom(byte[]? userInfo) =>
        JoinText(userInfo, "nickname", "nick") is { } nick ? nick.Length > NicknameLimit ? nick[..NicknameLimit] : nick : null;

    /// <summary>The voices a seat may speak with, by their stored names.</summary>
    public static readonly IReadOnlyList<string> Voices = ["male", "male2", "female", "female2", "vushi", "yinta"];

    /// <summary>The voice the join names ("voice") when it is one of <see cref="Voices"/>; "male" otherwise.</summary>
    public static string VoiceFrom(byte[]? userInfo) => JoinText(userInfo, "voice") is { } v && Voices.Contains(v) ? v : "male";

    /// <summary>The robot speaks apart from the player: "male" against the mascot's voice, the mascot's otherwise.</summary>
    public static string RobotVoice(string playerVoice) => playerVoice == "vushi" ? "male" : "vushi";

    // The first non-empty string member of the join's JSON object among the names; null when there is none or it is no JSON.
    private static string? JoinText(byte[]? userInfo, params string[] names)
    {
        if (userInfo is not { Length: > 0 and <= 4096 }) return null;
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(userInfo);
            if (doc.RootElement.ValueKind != System.Text.Json.JsonValueKind.Object) return null;
            foreach (var name in names)
                if (doc.RootElement.TryGetProperty(name, out var v) && v.ValueKind == System.Text.Json.JsonValueKind.String
                    && v.GetString() is { Length: > 0 } text)
                    return text;
        }
        catch (System.Text.Json.JsonException)
        {
            // Not JSON: the player is shown by number, with the first voice.
        }
        return null;
    }

    private bool entered;
    private bool returning;
    private long entryDeadline = long.MaxValue;

    private void Enter()
    {
        entered = true;
        entryDeadline = long.MaxValue;
        SendEntry(PlayerSeat, newUser: !returning);
        if (returning)
        {
            SendRebuild(PlayerSeat);
            AskAttached();
        }
        else if (waiting is Waiting.Nothing or Waiting.Start) StartOrAskPlayOn();
    }

    public void Leave(long gsn)
    {
        lock (gate)
        {
            if (FriendLeaves(gsn)) return;
            var seat = seats[PlayerSeat];
            if (seat.Gsn != gsn || seat.Player is null) return;
            ChargeLeaving();
            EndPlayOn();
            seat.Player = null;
            entered = false;
            entryDeadline = long.MaxValue;
            guestJoinAt = guestStartAt = long.MaxValue;
            Log($"player {gsn} left; the robot plays the seat");
            // A hand under way is finished by the robot, so the seat's money is settled.
            if (hand is { IsOver: false } && waiting == Waiting.Decision) Drive();
            // Before the deal nothing is at stake: the pick is dropped and no hand starts. A result being
            // stored is still told once it is stored, to whoever sits there then.
            if ((hand is null || hand.IsOver) && waiting != Waiting.Settling)
            {
                waiting = Waiting.Nothing;
                deadline = long.MaxValue;
            }
            SendFriendAwayWithoutPlayer();
        }
    }

    /// <summary>A friend room whose player has gone has no table to play: between hands the friend is sent away.</summary>
    private void SendFriendAwayWithoutPlayer()
    {
        if (FriendSeated && seats[PlayerSeat].Player is null && !seats[PlayerSeat].Dropped && (hand is null || hand.IsOver) && waiting != Waiting.Settling
            && seats[RobotSeat].Player is { } friend)
            toRemove.Add(friend);
    }

    /// <summary>
    /// The player's connection was lost. Mid-hand the seat is kept for one turn's time so the same account can
    /// join again and take it back; after that the robot finishes the hand. Otherwise it is a plain leave.
    /// </summary>
    public bool Drop(long gsn)
    {
        lock (gate)
        {
            if (FriendLeaves(gsn)) return false;
            var seat = seats[PlayerSeat];
            if (seat.Gsn != gsn || seat.Player is null) return false;
            if (hand is not { IsOver: false } || waiting != Waiting.Decision)
            {
                Leave(gsn);
                return false;
            }
            seat.Player = null;
            seat.Dropped = true;
            entered = false;
            entryDeadline = long.MaxValue;
            // The seat owes the pending decision; its time-out lets the robot finish the hand.
            deadline = options.Clock.NowMilliseconds + DecisionTimeoutMs;
            Log($"player {gsn} lost the connection; the seat is kept for its return");
            return true;
        }
    }

    /// <summary>Whether the room keeps a seat for this account in a hand still in progress.</summary>
    public bool KeepsSeat(long gsn)
    {
        lock (gate) return seats[PlayerSeat] is { Dropped: true } s && s.Gsn == gsn && hand is { IsOver: false };
    }

    public bool KeepsAnySeat
    {
        get { lock (gate) return seats[PlayerSeat].Dropped && hand is { IsOver: false }; }
    }

    public void OnRoomMessage(long gsn, byte[] contents)
    {
        List<IRoomPlayer> remove;
        lock (gate)
        {
            if (!inbox.Take(gsn, contents)) return;
            remove = inbox.TakeLeavers();
        }
        // Outside the lock: the gateway takes its own lock and calls Leave.
        RoomInbox.Remove(remove);
    }

    /// <summary>Lets the robot answer for a player whose time ran out; the host calls it now and then.</summary>
    public void Pump()
    {
        List<IRoomPlayer> remove;
        lock (gate)
        {
            long now = options.Clock.NowMilliseconds;
            bool ran = inbox.Run(() =>
            {
                if (!entered && seats[PlayerSeat].Player is not null && now >= entryDeadline) Enter();
                if (!friendEntered && FriendSeated && seats[RobotSeat].Player is not null && now >= friendEntryDeadline) EnterFriend();
                PumpPlayOn(now);
                if (now >= guestJoinAt && entered && waiting is Waiting.Start or Waiting.Nothing) SeatGuest();
                PumpGuestChat(now);
                PumpGuestPick(now);
                if (now >= guestStartAt && waiting == Waiting.Start)
                {
                    guestStartAt = long.MaxValue;
                    CompleteGuestPlayOn();
                    // The player who started first was told the guest is awaited: that notice goes as the guest answers.
                    if (seats[PlayerSeat].Started) SendEraseWait(PlayerSeat);
                    OnSeatStarted(RobotSeat);
                }
                GuestEmoticonDue(now);
                GuestAcceptDue(now);
                if (now >= deadline)
                {
                    deadline = long.MaxValue;
                    switch (waiting)
                    {
                        case Waiting.Decision:
                            Log($"seat {waitingSeat} timed out; the robot answers");
                            int late = waitingSeat;
                            RobotAnswer(late);
                            CountTimeout(late);
                            Drive();
                            break;
                        case Waiting.Pick:
                            Log("the pick timed out");
                            FinishPick(-1);
                            break;
                        case Waiting.Result:
                            Log($"no answer to the result from player {seats[PlayerSeat].Gsn} in {ResultWaitMs} ms; "
                                + (resultKickOut ? "the seat leaves as the result said" : "the next hand is offered"));
                            if (!resultKickOut) NextRound();
                            else if (seats[PlayerSeat].Player is { } kicked)
                            {
                                waiting = Waiting.Nothing;
                                toRemove.Add(kicked);
                            }
                            break;
                    }
                }
            });
            if (!ran) return;
            remove = inbox.TakeLeavers();
        }
        RoomInbox.Remove(remove);
    }

    /// <summary>Plays whole hands with both seats played by robots (a robots-only room); returns when they are over.</summary>
    public void PlayRobotHands(int count)
    {
        lock (gate)
        {
            for (int i = 0; i < count; i++)
            {
                StartHand();
                if (hand is { IsOver: false }) throw new InvalidOperationException("a robots-only hand stopped before its end");
            }
        }
    }

    // ---- client messages -------------------------------------------------------------------

    private void Handle(long gsn, byte[] contents)
    {
        try
        {
            HandleMessage(gsn, contents);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or KeyNotFoundException or IndexOutOfRangeException or NullReferenceException or IOException or System.Data.Common.DbException)
        {
            // A fault in one message must not take the room or the player's connection down with it.
            Log($"failed on a message from {gsn}: {e}");
        }
    }

    private void HandleMessage(long gsn, byte[] contents)
    {
        int seat = Array.FindIndex(seats, s => s.Player is not null && s.Gsn == gsn);
        if (seat < 0)
        {
            Log($"rejected a message from {gsn}, who has no seat");
            return;
        }
        CS_Answer m;
        try
        {
            m = RoomCodec.Decode<CS_Answer>(contents);
        }
        catch (TException e)
        {
            Log($"rejected a message from {gsn} that does not decode: {e.Message}");
            return;
        }
        if (seat == PlayerSeat) recorder?.Client(m, options.Clock.NowMilliseconds);
        if (seat == PlayerSeat && !entered) Enter();
        if (seat == RobotSeat && !friendEntered) EnterFriend();
        switch (m.Type)
        {
            case eCS_TYPE.StartGame: OnStartGame(seat, m); break;
            case eCS_TYPE.SunGame: OnPick(seat, m); break;
            case eCS_TYPE.AnsSelectCard: OnSelectCard(seat, m); break;
            case eCS_TYPE.AnsGeneral: OnGeneral(seat, m); break;
            case eCS_TYPE.AnsResult: OnResult(seat, m); break;
            case eCS_TYPE.ReSync: Log($"seat {seat} asks for a resync (reason {m.Resync?.Reason})"); SendRebuild(seat); break;
            case eCS_TYPE.SetAutoPlay: OnAutoPlay(seat, m.Setautoplay?.Isauto ?? false); break;
            case eCS_TYPE.SetReserveExit:
                bool reserve = m.Setreserveexit?.Isexit ?? false;
                if (reserve && !seats[seat].ReserveExit) seats[seat].ReserveExitAt = options.Clock.NowMilliseconds;
                seats[seat].ReserveExit = reserve;
                Send(seat, new SC_Request { Type = eSC_TYPE.SetReserveExit, Setreserveexit = new SC_SetReserveExit { Reserved = seats[seat].ReserveExit, Gsn = gsn } });
                break;
            case eCS_TYPE.MacroChatting: OnMacroChatting(seat, m); break;
            case eCS_TYPE.PlayOn: OnPlayOn(seat, m); break;
            case eCS_TYPE.ReqFriend: OnReqFriend(seat, m); break;
            case eCS_TYPE.AcceptFriend: OnAcceptFriend(seat, m); break;
            case eCS_TYPE.SetRoom: OnSetRoom(seat, m); break;
            case eCS_TYPE.ShowEmoticon: OnShowEmoticon(seat, m); break;
            case eCS_TYPE.AnsAck: OnAck(seat, m); break;
            case eCS_TYPE.NewWorld or eCS_TYPE.AnsSync or eCS_TYPE.GRCLevel
                or eCS_TYPE.LocalHistory:
                break;
            default:
                Log($"rejected a {m.Type} from seat {seat}: not expected in this room");
                break;
        }
    }

    private int ackedSerial;

    /// <summary>
    /// The table shows a request after the animations queued before it (a deal takes seconds), starts its
    /// countdown then and acknowledges it: the room's wait for that answer counts from the acknowledgement,
    /// once, so the animations do not eat the player's turn or result time.
    /// </summary>
    private void OnAck(int seat, CS_Answer m)
    {
        if (m.Serial == 0 || m.Serial != waitingSerial || m.Serial == ackedSerial) return;
        bool ownTurn = waiting == Waiting.Decision && waitingSeat == seat;
        if (!ownTurn && !(seat == PlayerSeat && waiting == Waiting.Result)) return;
        ackedSerial = m.Serial;
        deadline = options.Clock.NowMilliseconds + (ownTurn ? DecisionTimeoutMs : ResultWaitMs);
    }

    private bool Expect(int seat, CS_Answer m, Waiting what)
    {
        if (waiting != what || waitingSeat != seat)
        {
            Log($"rejected a {m.Type} from seat {seat}: the room is not waiting for it");
            return false;
        }
        if (m.Serial != waitingSerial)
        {
            Log($"rejected a {m.Type} from seat {seat}: serial {m.Serial}, expected {waitingSerial}");
            return false;
        }
        return true;
    }

    private bool CheckGsn(int seat, long gsn, CS_Answer m)
    {
        if (gsn == seats[seat].Gsn) return true;
        Log($"rejected a {m.Type} from seat {seat}: it names player {gsn}");
        return false;
    }

    private void OnStartGame(int seat, CS_Answer m)
    {
        if (seat == RobotSeat)
        {
            OnFriendStart(m);
            return;
        }
        if (!Expect(seat, m, Waiting.Start)) return;
        if (m.Startgame?.Type != expectedStart)
        {
            Log($"rejected a {m.Startgame?.Type} start from seat {seat}: the request asked for {expectedStart}");
            return;
        }
        if (seats[seat].Started)
        {
            Log($"rejected a second start from seat {seat}");
            return;
        }
        // The player who starts first sees that the other seat is awaited; a friend who started first, that the wait is over.
        if (OtherSeated && !seats[RobotSeat].Started) SendStart(RobotSeat, eSTART_TYPE.REAL);
        if (FriendSeated && seats[RobotSeat].Started) SendEraseWait(RobotSeat);
        if (expectedStart == eSTART_TYPE.TRAINING && !OtherSeated)
        {
            seats[seat].Started = true;
            return;
        }
        OnSeatStarted(seat);
    }

    private void OnPick(int seat, CS_Answer m)
    {
        if (!Expect(seat, m, Waiting.Pick) || m.Sungame is not { } pick || !CheckGsn(seat, pick.Gsn, m)) return;
        if (!pick.Timeouted && pick.Select is < 0 or >= FirstPlayerPick.CardCount)
        {
            Log($"rejected a pick of card {pick.Select}: there are {FirstPlayerPick.CardCount}");
            return;
        }
        FinishPick(pick.Timeouted ? -1 : pick.Select);
    }

    private void OnSelectCard(int seat, CS_Answer m)
    {
        if (!Expect(seat, m, Waiting.Decision) || m.Ansselectcard is not { } a || !CheckGsn(seat, a.Gsn, m)) return;
        if (hand!.Pending is not { Kind: DecisionKind.PlayCard } pending)
        {
            Log($"rejected a card from seat {seat}: the pending decision is {hand.Pending?.Kind}");
            return;
        }
        // A table that answers is alive: its time-out answer (its countdown ran out, or its auto play
        // answered, a second after showing the turn) is played by the robot at once and never locks
        // the seat, so a player who switches auto play off plays the next turn. Only turns the table
        // leaves unanswered count towards the lock.
        seats[seat].TimeoutsInRow = 0;
        if (a.Timeouted)
        {
            RobotAnswer(seat);
            Drive();
            return;
        }
        var card = view!.HandCardAt(seat, a.Card_idx);
        if (card is not { } c || !pending.Allows(MatgoAnswer.Play(seat, c)))
        {
            Log($"rejected card index {a.Card_idx} from seat {seat}: not a card of its hand");
            return;
        }
        Apply(MatgoAnswer.Play(seat, c), c == CardFacts.Filler ? (byte)a.Card_idx : null);
        Drive();
    }

    private void OnGeneral(int seat, CS_Answer m)
    {
        if (!Expect(seat, m, Waiting.Decision) || m.Ansgeneral is not { } a || !CheckGsn(seat, a.Gsn, m)) return;
        var pending = hand!.Pending!;
        if (pending.Kind == DecisionKind.PlayCard || (int)a.Type != (int)pending.Kind)
        {
            Log($"rejected a {a.Type} answer from seat {seat}: the pending decision is {pending.Kind}");
            return;
        }
        MatgoAnswer answer;
        if (pending.Kind == DecisionKind.Choice)
        {
            if (a.Bool_2 != pending.Flag)
            {
                Log($"rejected a choice from seat {seat}: its flag was not returned unchanged");
                return;
            }
            answer = MatgoAnswer.Choose(seat, a.Bool_1 ? pending.Cards[0] : pending.Cards[1]);
        }
        else answer = MatgoAnswer.YesNo(pending.Kind, seat, a.Bool_1);
        if (!pending.Allows(answer))
        {
            Log($"rejected a {pending.Kind} answer from seat {seat}: not allowed");
            return;
        }
        seats[seat].TimeoutsInRow = 0;
        Apply(answer, null);
        Drive();
    }

    private void OnResult(int seat, CS_Answer m)
    {
        if (waiting != Waiting.Result || m.Ansresult is not { } a || !CheckGsn(seat, a.Gsn, m))
        {
            Log($"rejected a result answer from seat {seat}: no result is waiting for it");
            return;
        }
        if (seat == RobotSeat)
        {
            // The friend's answer: it stays for the next hand, which the player's answer starts, or leaves.
            if ((!a.MoreGame || friendResultKickOut) && seats[seat].Player is { } friend) toRemove.Add(friend);
            return;
        }
        // The table's countdown answers as the player would; a time-out flag, or a super deal or toong
        // these rules never offered, is not an answer the result asked for.
        if (a.Timeouted || a.SuperDeal || a.Toong)
        {
            Log($"rejected a result answer from seat {seat}: timeouted {a.Timeouted}, super deal {a.SuperDeal}, toong {a.Toong}");
            return;
        }
        // A reserved exit was kept when the result was told; a reservation made after it waits for the next
        // result. A seat the result kicked out leaves whatever it answers.
        if (!a.MoreGame || resultKickOut)
        {
            if (!a.MoreGame && !resultKickOut) ChargeLeaving();
            waiting = Waiting.Nothing;
            if (seats[seat].Player is { } p) toRemove.Add(p);
            return;
        }
        NextRound();
    }

    /// <summary>
    /// A reserved exit sends the seat away at the result, except the one its table's auto play made on
    /// the time-out the room locked it on: the room keeps a locked seat for its next start request. An
    /// exit reserved before (the player's own auto play, a tap) still holds.
    /// </summary>
    private static bool LeavesAtResult(Seat s) => s.ReserveExit && !(s.Locked && s.ReserveExitAt >= s.LockedTurnAt);

    /// <summary>After its third turn in a row left unanswered in one hand the room plays the seat, locked, until its next start request.</summary>
    private void CountTimeout(int seat)
    {
        var s = seats[seat];
        if (s.IsRobot || s.Locked || ++s.TimeoutsInRow < LockAfterTimeouts) return;
        s.Locked = true;
        s.LockedTurnAt = s.AskedAt;
        s.Auto = true;
        Log($"seat {seat} timed out {s.TimeoutsInRow} times in a row; the room plays it until the next hand");
        Send(seat, new SC_Request { Type = eSC_TYPE.SetAutoPlay, Setautoplay = new SC_SetAutoPlay { Isauto = true, Canunlock = false } });
    }

    private void OnAutoPlay(int seat, bool on)
    {
        seats[seat].Auto = on;
        Send(seat, new SC_Request { Type = eSC_TYPE.SetAutoPlay, Setautoplay = new SC_SetAutoPlay { Isauto = on, Canunlock = true } });
        if (on && waiting == Waiting.Decision && waitingSeat == seat) Drive();
    }

    // ---- sending ---------------------------------------------------------------------------

    private int Time => (int)(options.Clock.NowMilliseconds & int.MaxValue);

    private int Send(int seat, SC_Request m)
    {
        m.Serial = ++serial;
        m.Time = Time;
        if (seat == PlayerSeat) recorder?.Server(m, options.Clock.NowMilliseconds);
        if (seats[seat].Player is { } p) p.SendRoomMessage(RoomCodec.Encode(m));
        return m.Serial;
    }

    private void SendAll(Func<int, SC_Request> make)
    {
        for (int s = 0; s < SeatCount; s++) Send(s, make(s));
    }

    private bool HoldsRoomMoney(int seat) => seats[seat].IsRobot || (seat != RobotSeat && seats[seat].Gsn == seats[RobotSeat].Gsn);

    private long MoneyOf(int seat) => HoldsRoomMoney(seat)
        ? seats[seat].RobotMoney
        : options.Accounts.Load(seats[seat].Gsn).Money;

    /// <summary>
    /// What the seat still holds in the hand under way: an account's money is stored only at the hand's end,
    /// so what the mission moved so far counts on top of it; a robot's own money already carries it.
    /// Every part of a hand's payment is paid within this, so all of them together never exceed the seat's money.
    /// </summary>
    private long Holding(int seat) => HoldsRoomMoney(seat) ? Math.Max(0, seats[seat].RobotMoney) : Math.Max(0, reach[seat] + missionMoney[seat]);

    // What each seat may lose in the hand under way, fixed at its deal: an account's is held against every
    // other change of its money until the hand is settled, so moving money away mid-hand escapes nothing.
    private readonly long[] reach = new long[SeatCount];
    // The account each seat's reach is held for (-1 none): the one let go at the settlement, whoever sits there then.
    private readonly long[] reachGsn = [-1, -1];

    private long HoldReach(int seat, long atMost = long.MaxValue)
    {
        bool account = !HoldsRoomMoney(seat) && seats[seat].Gsn >= 0;
        reachGsn[seat] = account ? seats[seat].Gsn : -1;
        return reach[seat] = account ? options.Accounts.HoldReach(seats[seat].Gsn, RoomId, atMost) : MoneyOf(seat);
    }

    private ISettlementExtra? ReachSettled(int seat) => reachGsn[seat] >= 0 ? options.Accounts.ReachSettled(reachGsn[seat], RoomId) : null;

    private thRoomData RoomData()
    {
        var data = new thRoomData
        {
            UserGsnList = [seats[0].Gsn, seats[1].Gsn],
            PlayerGsnList = hand is { IsOver: false } h
                ? [seats[h.FirstSeat].Gsn, seats[1 - h.FirstSeat].Gsn]
                : [-1, -1],
            Roomboss = seats[PlayerSeat].Gsn,
            Moneyperpoint = stake,
            Nagarimulti = nagariCarry,
            Gukjinlocked = hand is { } g && g.Gukjin != GukjinRole.Undecided,
            Roomid = RoomId,
            Usemarble = kind.Marble,
            Marblereward = kind.MarbleReward,
            Usechat = false,
            Gametype = eGAME_TYPE.MATGO,
            Labeltype = kind.Label,
            Labelname = options.RoomLabel,
            Doubleupmulti = 1,
            Getmoneylimit = kind.WinLimit,
        };
        // The built-in robot room leaves its speed, block and mode unsaid, as it always did.
        if (kind.Configured)
        {
            data.Gamespeed = kind.Speed;
            data.Blockeatandrun = kind.Block;
            data.Roomminmoney = kind.MinMoney;
            data.Gamemode = eGAMEMODE.NORMAL;
        }
        if (kind.BlockHands > 0) data.Blockeatandruncount = Math.Max(0, kind.BlockHands - handsFinished);
        if (settings != null)
        {
            data.Roomminmoney = settings.MinMoney;
            data.Gamespeed = (eGAMESPEED)settings.Speed;
            data.Blockeatandrun = (eBLOCKEATANDRUN)settings.Bear;
            data.Gamemode = (eGAMEMODE)settings.Mode;
        }
        return data;
    }

    private thUserData UserData(int seat)
    {
        var s = seats[seat];
        var data = new thUserData
        {
            Gsn = s.Gsn,
            Nickname = s.Nickname,
            Nicknamefull = s.Nickname,
            Money = MoneyOf(seat),
            Room_money = s.RoomMoney,
            SeatNo = seat,
        };
        if (s.IsGuest && s.Guest is { } guest)
        {
            data.Level = guest.Level;
            data.Voicetype = guest.Voice;
            data.Effect_list = guest.Effects.Select(e => new thEffect { Code = e }).ToList();
        }
        else if (s.IsRobot)
        {
            data.Level = 1;
            data.Hogurobot_money = s.RobotMoney;
            data.Effect_list = [new thEffect { Code = "class_robot", Eff_value = s.RobotMoney }];
            data.Voicetype = RobotVoice(seats[PlayerSeat].Voice);
        }
        else
        {
            data.Level = options.Accounts.Load(s.Gsn).Level;
            data.Voicetype = s.Voice;
            data.Effect_list = options.Accounts.EffectsOf(s.Gsn).Select(e => new thEffect { Code = e.Code, End_date = e.EndDate }).ToList();
            AddMarbleCount(seat, data);
        }
        return data;
    }

    // A seat's entry carries its picture address, so the table shows the profile as the player sits
    // down; the room keeps no pictures, so it is the default one. A practice robot has no profile.
    private thUserData EntryData(int seat)
    {
        var data = UserData(seat);
        if (!seats[seat].IsRobot || seats[seat].IsGuest) data.Url = "";
        return data;
    }

    private thUserRaceData RaceData(int seat)
    {
        var h = hand!;
        int other = 1 - seat;
        var mine = h.ScoreOf(seat);
        var theirs = h.ScoreOf(other);
        return new thUserRaceData
        {
            Gsn = seats[seat].Gsn,
            Score = h.Score(seat),
            Go = h.GoCount(seat),
            Bbuck = h.Ppeoks(seat),
            Shake = h.Shakes(seat) + h.Bombs(seat),
            // At risk of a bak: the opponent scores in a kind this seat holds too little of.
            Bakcap = theirs.BrightPoints > 0 && mine.Brights == 0,
            Bakpee = theirs.PeePoints > 0 && mine.PeeCount >= h.Rules.PiBakMinPee && mine.PeeCount <= h.Rules.PiBakMaxPee,
            Bakten = theirs.TenPoints > 0 && theirs.Tens >= h.Rules.MeongBakWinnerTens && mine.Tens == 0,
            Warnhong = NearSet(h, seat, CardFacts.IsHongdan),
            Warnchung = NearSet(h, seat, CardFacts.IsChungdan),
            Warncho = NearSet(h, seat, CardFacts.IsChodan),
            Warngodori = NearSet(h, seat, CardFacts.IsGodori),
            Display_multi = (int)Math.Min(int.MaxValue, Saturating(MatgoScore.GoMultiplier(h.GoCount(seat), h.Rules), h.Shakes(seat) + h.Bombs(seat))),
        };
    }

    private static long Saturating(long value, int doublings) =>
        doublings >= 62 || value > long.MaxValue >> doublings ? long.MaxValue : value << doublings;

    // Two of a three-card set taken and the third still to be had (not in the other seat's pile).
    private static bool NearSet(MatgoHand h, int seat, Func<tHWATU_ID, bool> inSet) =>
        h.Captured(seat).Count(inSet) == 2 && !h.Captured(1 - seat).Any(inSet);

    private void SendEntry(int seat, bool newUser)
    {
        Send(seat, new SC_Request { Type = eSC_TYPE.NotifyRoomInfo, Notifyroominfo = new SC_NotifyRoomInfo { Roomdata = RoomData() } });
        Send(seat, new SC_Request { Type = eSC_TYPE.UserInfo, Userinfo = new SC_UserInfo { Userdata = EntryData(seat), Newuser = newUser } });
        if (seats[1 - seat].Gsn >= 0)
            Send(seat, new SC_Request { Type = eSC_TYPE.UserInfo, Userinfo = new SC_UserInfo { Userdata = EntryData(1 - seat), Newuser = false, Maxuser = true } });
        Send(seat, new SC_Request { Type = eSC_TYPE.SilentMode, Silentmode = new SC_SilentMode { Issilentmode = false } });
    }

    /// <summary>
    /// Asks for the next hand. A robot room asks the player for a HOGU start; a guest room asks both
    /// seats for a REAL start once a guest sits there (an invitation room asks for a TRAINING start
    /// while it waits for one). The hand starts when every seat has started.
    /// </summary>
    private void SendStartRequest()
    {
        waiting = Waiting.Start;
        waitingSeat = PlayerSeat;
        deadline = long.MaxValue;
        guestStartAt = long.MaxValue;
        var player = seats[PlayerSeat];
        // A seat the room played after its time-outs is the player's own again from this request on.
        player.Locked = false;
        player.Auto = false;
        player.Started = false;
        seats[RobotSeat].Started = !GuestRoom;
        if (player.Player is null)
        {
            SendFriendAwayWithoutPlayer();
            return;
        }
        if (GuestRoom && !OtherSeated)
        {
            // A friend room awaits its invited friend, no guest; the player practises meanwhile.
            if (!FriendRoom)
            {
                if (guestJoinAt == long.MaxValue) guestJoinAt = options.Clock.NowMilliseconds + options.GuestJoinDelayMs;
                return;
            }
            expectedStart = eSTART_TYPE.TRAINING;
        }
        else expectedStart = GuestRoom ? eSTART_TYPE.REAL : eSTART_TYPE.HOGU;
        waitingSerial = SendStart(PlayerSeat, expectedStart);
        AskFriendToStart();
        if (GuestSeated) guestStartAt = options.Clock.NowMilliseconds + options.GuestStartMinMs + rng.Next(options.GuestStartSpreadMs + 1);
    }

    // Takes the notice that the other seat is awaited away.
    private void SendEraseWait(int seat) =>
        Send(seat, new SC_Request { Type = eSC_TYPE.NotifyGeneral, Notifygeneral = new SC_NotifyGeneral { Notify_enum = eNOTIFY_GENERAL_TYPE.ERASE } });

    private int SendStart(int seat, eSTART_TYPE type) => SendStartTo(PlayerSeat, seat, type);

    // A start request to one seat's table naming the seat it asks for (its own, or the other awaited).
    private int SendStartTo(int to, int seat, eSTART_TYPE type) => Send(to, new SC_Request
    {
        Type = eSC_TYPE.ReqStart,
        Reqstart = new SC_ReqStart { Type = type, Gsn = seats[seat].Gsn },
    });

    private void OnSeatStarted(int seat)
    {
        seats[seat].Started = true;
        if (seats[PlayerSeat].Started && seats[RobotSeat].Started) StartHand();
    }

    /// <summary>
    /// The invited account takes the other seat of a friend room, under its own number, name and level,
    /// and plays it from its own table: the two accounts play each other and each hand is settled to
    /// both. The gateway has checked the invitation and the account's money; a seat already taken is full.
    /// </summary>
    private RoomJoinResult SeatFriend(IRoomPlayer friend, byte[] userInfo)
    {
        if (OtherSeated) return new RoomJoinResult(RoomJoinOutcome.Full);
        var seat = TakeOtherSeat(friend.Gsn, NicknameFrom(userInfo) ?? friend.Gsn.ToString(System.Globalization.CultureInfo.InvariantCulture));
        seat.Player = friend;
        seat.IsRobot = false;
        seat.Guest = null;
        seat.Auto = seat.Locked = seat.ReserveExit = false;
        seat.TimeoutsInRow = 0;
        seat.Voice = VoiceFrom(userInfo);
        guestHandsLeft = guestHandsPlanned = int.MaxValue;
        friendEntered = false;
        friendEntryDeadline = options.Clock.NowMilliseconds + options.EntryDelayMs;
        Log($"friend {seat.Nickname} ({friend.Gsn}) joins");
        if (entered && waiting is Waiting.Start or Waiting.Nothing) TellOtherSeatTaken();
        return new RoomJoinResult(RoomJoinOutcome.Joined);
    }

    private bool friendEntered;
    private long friendEntryDeadline = long.MaxValue;
    private int friendStartSerial;

    // The friend's table exists once it speaks, or after the same short wait as the player's.
    private void EnterFriend()
    {
        if (!FriendSeated || seats[RobotSeat].Player is null) return;
        friendEntered = true;
        friendEntryDeadline = long.MaxValue;
        SendEntry(RobotSeat, newUser: true);
        if (waiting == Waiting.Start && seats[PlayerSeat].Player is not null) AskFriendToStart();
    }

    /// <summary>A seated friend whose table is there is asked for its start as the player is.</summary>
    private void AskFriendToStart()
    {
        if (!FriendSeated || !friendEntered || seats[RobotSeat].Player is null || expectedStart != eSTART_TYPE.REAL) return;
        friendStartSerial = SendStartTo(RobotSeat, RobotSeat, eSTART_TYPE.REAL);
    }

    private void OnFriendStart(CS_Answer m)
    {
        if (!FriendSeated || waiting != Waiting.Start || m.Serial != friendStartSerial || m.Startgame?.Type != eSTART_TYPE.REAL || seats[RobotSeat].Started)
        {
            Log($"rejected a {m.Startgame?.Type} start from the friend's seat: the room is not waiting for it");
            return;
        }
        // The friend who starts first sees that the player is awaited, and the player that the friend is ready.
        if (!seats[PlayerSeat].Started) SendStartTo(RobotSeat, PlayerSeat, eSTART_TYPE.REAL);
        else SendEraseWait(PlayerSeat);
        // Its start is its choice to play on by the room's rules.
        CompleteGuestPlayOn();
        OnSeatStarted(RobotSeat);
    }

    /// <summary>
    /// The seated friend left: between hands the seat empties at once; during one the robot finishes it
    /// for the friend, whose account the hand is still settled to, and the seat empties after it.
    /// </summary>
    private bool FriendLeaves(long gsn)
    {
        if (!FriendSeated || seats[RobotSeat].Gsn != gsn || seats[PlayerSeat].Gsn == gsn) return false;
        seats[RobotSeat].Player = null;
        friendEntered = false;
        guestHandsLeft = 1;
        Log($"friend {gsn} left");
        // A result being stored or shown waits for the player's answer, which empties the seat.
        if (hand is null || hand.IsOver)
        {
            if (waiting is not (Waiting.Settling or Waiting.Result)) NextRound();
        }
        else if (waiting == Waiting.Decision && waitingSeat == RobotSeat) Drive();
        return true;
    }

    /// <summary>A guest takes the empty seat: the table is told of it, then both seats are asked to start.</summary>
    private void SeatGuest()
    {
        guestJoinAt = long.MaxValue;
        var guests = options.Kinds.Guests;
        var profile = guests[rng.Next(guests.Count)];
        guestsSeated++;
        var seat = TakeOtherSeat(profile.Gsn > 0 ? profile.Gsn : GuestGsnBase + RoomId * 1000 + guestsSeated, profile.Nickname);
        seat.Guest = profile;
        seat.RobotMoney = profile.Money;
        seat.Robot = new MatgoRobot(rng.NextUInt64());
        guestHandsLeft = guestHandsPlanned = 1 + rng.Next(3);
        Log($"guest {profile.Nickname} ({seats[RobotSeat].Gsn}) joins for {guestHandsLeft} hands");
        TellOtherSeatTaken();
    }

    /// <summary>A guest or the invited friend takes the other seat: a new occupant, nothing won there yet, no record against it.</summary>
    private Seat TakeOtherSeat(long gsn, string nickname)
    {
        var seat = seats[RobotSeat];
        seat.Gsn = gsn;
        seat.Nickname = nickname;
        seat.RoomMoney = 0;
        MeetGuest();
        return seat;
    }

    /// <summary>The player's table learns of the other seat's new occupant, then both seats are asked to start.</summary>
    private void TellOtherSeatTaken()
    {
        Send(PlayerSeat, new SC_Request { Type = eSC_TYPE.NotifyRoomInfo, Notifyroominfo = new SC_NotifyRoomInfo { Roomdata = RoomData() } });
        Send(PlayerSeat, new SC_Request { Type = eSC_TYPE.UserInfo, Userinfo = new SC_UserInfo { Userdata = EntryData(RobotSeat), Newuser = true, Maxuser = true, Waitplayon = GuestWaitsPlayOn() } });
        SendStartRequest();
    }

    /// <summary>Between hands a guest whose hands are played leaves; another comes a little later.</summary>
    private void NextRound()
    {
        if (OtherSeated && --guestHandsLeft <= 0)
        {
            var seat = seats[RobotSeat];
            Log($"guest {seat.Nickname} ({seat.Gsn}) leaves");
            if (seat.IsRobot) GuestLeaving(seat);
            else FreeFriendSeat(seat);
            seat.Gsn = -1;
            seat.Guest = null;
            nextFirstSeat = -1;
            Send(PlayerSeat, new SC_Request { Type = eSC_TYPE.NotifyRoomInfo, Notifyroominfo = new SC_NotifyRoomInfo { Roomdata = RoomData() } });
        }
        SendStartRequest();
    }

    // A friend's seat is the robot's again once the friend has gone; a friend still connected is sent away.
    private void FreeFriendSeat(Seat seat)
    {
        if (seat.Player is { } still) toRemove.Add(still);
        seat.Player = null;
        seat.IsRobot = true;
        seat.Auto = seat.Locked = seat.ReserveExit = seat.Started = false;
        seat.Nickname = options.RobotNickname;
        seat.RobotMoney = options.RobotMoney;
        friendEntered = false;
        friendEntryDeadline = long.MaxValue;
    }

    // ---- a hand ----------------------------------------------------------------------------

    private void StartHand()
    {
        if (nextFirstSeat < 0)
        {
            StartPick();
            return;
        }
        Deal(nextFirstSeat);
    }

    private void StartPick()
    {
        pickCards = FirstPlayerPick.Deal(rng.NextUInt64());
        waiting = Waiting.Pick;
        waitingSeat = PlayerSeat;
        for (int s = 0; s < SeatCount; s++)
        {
            int sent = Send(s, new SC_Request { Type = eSC_TYPE.SunGame, Sungame = new SC_SunGame { Command = eSUNGAME_COMMAND.READY } });
            // The serial of the player's READY is the one its pick answers.
            if (s == PlayerSeat) waitingSerial = sent;
        }
        StartGuestPick();
        if (seats[PlayerSeat].RobotControlled) FinishPick(-1);
        else deadline = options.Clock.NowMilliseconds + options.PickTimeoutMs;
    }

    private void FinishPick(int playerPick)
    {
        if (PlayerPicksAgainstGuest(playerPick)) return;
        var cards = pickCards!;
        if (playerPick < 0) playerPick = rng.Next(FirstPlayerPick.CardCount);
        int robotPick = rng.Next(FirstPlayerPick.CardCount - 1);
        if (robotPick >= playerPick) robotPick++;
        var list = cards.Select(c => (short)c.id).ToList();
        SendAll(_ => new SC_Request { Type = eSC_TYPE.SunGame, Sungame = new SC_SunGame { Command = eSUNGAME_COMMAND.UPDATE, Gsn = seats[PlayerSeat].Gsn, Index = playerPick, CardList = list } });
        SendAll(_ => new SC_Request { Type = eSC_TYPE.SunGame, Sungame = new SC_SunGame { Command = eSUNGAME_COMMAND.UPDATE, Gsn = seats[RobotSeat].Gsn, Index = robotPick, CardList = list } });
        int winner = FirstPlayerPick.Winner(cards, playerPick, robotPick, options.Rules);
        SendAll(_ => new SC_Request { Type = eSC_TYPE.SunGame, Sungame = new SC_SunGame { Command = eSUNGAME_COMMAND.RESULT, WinGsn = seats[winner].Gsn, CardList = list } });
        deadline = long.MaxValue;
        Deal(winner);
    }

    private void Deal(int firstSeat)
    {
        var handOptions = new MatgoHandOptions
        {
            FirstSeat = firstSeat,
            NagariCarry = nagariCarry,
            MoneyPerPoint = stake,
            SeatMoney = [HoldReach(0), HoldReach(1)],
            WinUpToOwnMoney = kind.WinLimit,
        };
        ulong seed = rng.NextUInt64();
        var h = options.DealHand?.Invoke(handOptions) ?? MatgoHand.DealSeeded(options.Rules, seed, handOptions);
        hand = h;
        view = new MatgoTableView(h, (byte)eSTART_TYPE.REAL);
        foreach (var seat in seats) seat.TimeoutsInRow = 0;
        handsPlayed++;
        ResultHandStarted();
        if (options.RecordDirectory is { } dir) recorder = new HandRecorder(dir, RoomId, handsPlayed, options.Clock.NowMilliseconds, options.RecordRun);
        // A recording starts from the room as it stands, so it replays on its own.
        recorder?.Server(new SC_Request { Type = eSC_TYPE.NotifyRoomInfo, Serial = 0, Notifyroominfo = new SC_NotifyRoomInfo { Roomdata = RoomData() } }, options.Clock.NowMilliseconds);
        for (int s = 0; s < SeatCount; s++)
            recorder?.Server(new SC_Request { Type = eSC_TYPE.UserInfo, Serial = 0, Userinfo = new SC_UserInfo { Userdata = EntryData(s) } }, options.Clock.NowMilliseconds);
        recorder?.Server(new SC_Request { Type = eSC_TYPE.SilentMode, Serial = 0, Silentmode = new SC_SilentMode { Issilentmode = false } }, options.Clock.NowMilliseconds);

        // Each hand opens on a cleaned table: the pick's board and the last hand's marks go.
        SendAll(_ => new SC_Request { Type = eSC_TYPE.CleanUp, Cleanup = new SC_CleanUp() });
        SendAll(_ => new SC_Request { Type = eSC_TYPE.ExitAllow, Exitallow = new SC_ExitAllow { Free = false } });
        SendAll(_ => new SC_Request { Type = eSC_TYPE.NotifyRoomInfo, Notifyroominfo = new SC_NotifyRoomInfo { Roomdata = RoomData() } });
        if (h.Redeals > 0)
            SendAll(_ => new SC_Request { Type = eSC_TYPE.NotifyGeneral, Notifygeneral = new SC_NotifyGeneral { Notify_enum = eNOTIFY_GENERAL_TYPE.NOTI_CHONGTONG_SUBDECK } });
        SendRaceData();
        SendHeadToHead();
        SendAll(v => Stream(view.DealStream(v)));
        StartMission(seed);
        KeepDeal(seed);
        Drive();
    }

    private static SC_Request Stream(byte[] data) =>
        new() { Type = eSC_TYPE.RaceStream, Racestream = new SC_RaceStream { Data = data } };

    private void SendRaceData()
    {
        for (int s = 0; s < SeatCount; s++)
        {
            var data = RaceData(s);
            SendAll(_ => new SC_Request { Type = eSC_TYPE.RaceData, Racedata = new SC_RaceData { Racedata = data } });
        }
    }

    /// <summary>Asks for the pending decision, letting robots answer at once, until a player must answer or the hand ends.</summary>
    private void Drive()
    {
        var h = hand!;
        while (!h.IsOver && h.Pending is { } d)
        {
            SendRequest(d);
            if (seats[d.Seat].RobotControlled)
            {
                RobotAnswer(d.Seat);
                continue;
            }
            waiting = Waiting.Decision;
            waitingSeat = d.Seat;
            seats[d.Seat].AskedAt = options.Clock.NowMilliseconds;
            deadline = options.Clock.NowMilliseconds + DecisionTimeoutMs;
            return;
        }
        FinishHand();
    }

    private void RobotAnswer(int seat)
    {
        var h = hand!;
        var answer = seats[seat].Robot.Decide(h);
        byte? filler = answer.Kind == DecisionKind.PlayCard && answer.Card == CardFacts.Filler && view!.Fillers(seat).Count > 0
            ? view.Fillers(seat)[^1] : null;
        if (!Apply(answer, filler))
        {
            // The robot never answers what the hand refuses; the default answer keeps the hand going if it did.
            Apply(h.Pending!.Default, null);
        }
    }

    private void SendRequest(PendingDecision d)
    {
        var h = hand!;
        int other = 1 - d.Seat;
        waitSent = false;
        if (d.Kind == DecisionKind.PlayCard)
        {
            var hd = CardFacts.MonthCounts(h.Hand(d.Seat));
            var sd = CardFacts.MonthCounts(h.Floor);
            var gd = CardFacts.MonthCounts(h.Captured(0).Concat(h.Captured(1)));
            waitingSerial = 0;
            for (int s = 0; s < SeatCount; s++)
            {
                // A seat the room plays is not asked: its table would start a countdown the room's answer cuts
                // short. A locked seat hears no turn at all, so its notice stays until the next start request.
                if ((s == d.Seat && seats[s].Auto) || seats[s].Locked) continue;
                int sent = Send(s, new SC_Request
                {
                    Type = eSC_TYPE.ReqSelectCard,
                    Reqselectcard = new SC_ReqSelectCard
                    {
                        Gsn = seats[d.Seat].Gsn,
                        Hand_deck = s == d.Seat ? hd : new byte[12],
                        Sub_deck = sd,
                        Group_deck = gd,
                        Timeout = TurnSeconds,
                    },
                });
                if (s == d.Seat) waitingSerial = sent;
            }
            return;
        }

        long money = d.Kind == DecisionKind.GoStop
            ? MatgoScore.Payment(d.IfStopped!.Points, stake, h.Options.SeatMoney[other], h.Options.WinLimitOf(d.Seat))
            : 0;
        var req = RoomRequests.General(d, seats[d.Seat].Gsn, TurnSeconds, money, h.ScoreOf(d.Seat), out var wait);
        if (seats[d.Seat].Auto) return;
        waitingSerial = Send(d.Seat, new SC_Request { Type = eSC_TYPE.ReqGeneral, Reqgeneral = req });
        if (wait is { } w && !seats[other].Locked)
        {
            Send(other, new SC_Request
            {
                Type = eSC_TYPE.NotifyGeneral,
                Notifygeneral = new SC_NotifyGeneral { Gsn = seats[d.Seat].Gsn, Notify_enum = w, Money = money, Timeout = TurnSeconds },
            });
            waitSent = true;
        }
    }

    private bool Apply(MatgoAnswer answer, byte? playedFiller)
    {
        var h = hand!;
        var v = view!;
        int decider = answer.Seat;
        var result = h.Answer(answer);
        if (!result.Ok)
        {
            Log($"the hand refused an answer of seat {answer.Seat}: {result.Message}");
            return false;
        }
        KeepMove(answer, playedFiller);
        waiting = Waiting.Nothing;
        deadline = long.MaxValue;
        if (waitSent)
        {
            Send(1 - decider, new SC_Request { Type = eSC_TYPE.NotifyGeneral, Notifygeneral = new SC_NotifyGeneral { Notify_enum = eNOTIFY_GENERAL_TYPE.ERASE } });
            waitSent = false;
        }
        var events = result.Events;
        foreach (var shaken in events.OfType<Shaken>())
        {
            var ids = shaken.Cards.Select(c => (short)c.id).Concat(Enumerable.Repeat((short)tHWATU_ID.BACK.id, 4)).Take(4).ToArray();
            SendAll(_ => new SC_Request
            {
                Type = eSC_TYPE.NotifyShaked,
                Notifyshaked = new SC_NotifyShaked { Gsn = seats[shaken.Seat].Gsn, Hwatu_id_1 = ids[0], Hwatu_id_2 = ids[1], Hwatu_id_3 = ids[2], Hwatu_id_4 = ids[3] },
            });
        }
        var streams = new byte[SeatCount][];
        var beats = MissionBeats(events);
        for (int s = 0; s < SeatCount; s++) streams[s] = v.StepStream(events, s, playedFiller, beats);
        v.Commit(events, playedFiller);
        if (streams[0].Length > 0 || streams[1].Length > 0)
            for (int s = 0; s < SeatCount; s++) Send(s, Stream(streams[s]));
        if (events.Any(e => e is ScoreChanged or Ppeok or Shaken or Bombed or GoCalled)) SendRaceData();
        foreach (var go in events.OfType<GoCalled>())
            SendAll(_ => new SC_Request { Type = eSC_TYPE.NotifyGo, Notifygo = new SC_NotifyGo { Gsn = seats[go.Seat].Gsn, Count = go.GoCount } });
        MissionStep(events);
        GuestEmoticonStep(events);
        return true;
    }

    private RoomAccount?[] settledAccounts = new RoomAccount?[SeatCount];
    private bool[] settledLevelUp = new bool[SeatCount];
    private int unsettled;
    private bool settlingNow;

    // The last hand's payment as it moved (before the dealer's fee), and all it moved for each seat (fee and mission included).
    private long[] handPayment = new long[SeatCount];
    private long[] handMoney = new long[SeatCount];

    /// <summary>What the last hand moved for the seat: its payment less the dealer's fee, and its mission.</summary>
    public long HandMoney(int seat) { lock (gate) return handMoney[seat]; }

    /// <summary>
    /// The hand's payment as the rules counted it (within the loser's money at the deal), cut to what the
    /// loser's reach leaves once the mission paid; the winner gains exactly what is paid.
    /// </summary>
    private long[] PaymentWithinHolding(MatgoOutcome outcome)
    {
        var paid = outcome.MoneyChange.ToArray();
        if (outcome.Winner < 0) return paid;
        int loser = 1 - outcome.Winner;
        long amount = Math.Min(Math.Max(0, -paid[loser]), Holding(loser));
        paid[loser] = -amount;
        paid[outcome.Winner] = amount;
        return paid;
    }

    private void FinishHand()
    {
        var h = hand!;
        var outcome = h.Outcome!;
        // A seat that lost its connection and is not back by the hand's end left during it, as a leave would have.
        bool leftByDrop = seats[PlayerSeat].Dropped && PlayerUnderBlock;
        bool leftDuring = leftMidHand >= 0 && leftMidHand == seats[PlayerSeat].Gsn && PlayerUnderBlock;
        leftMidHand = -1;
        MissionEnd(outcome);
        if (Outcomes.Count >= OutcomesKept) Outcomes.RemoveAt(0);
        Outcomes.Add(outcome);
        CountHeadToHead(outcome);
        handsFinished++;
        // A seat kept for a lost connection is free once its hand is settled.
        seats[PlayerSeat].Dropped = false;
        waiting = Waiting.Settling;
        waitingSeat = PlayerSeat;
        deadline = long.MaxValue;
        settledAccounts = new RoomAccount?[SeatCount];
        settledLevelUp = new bool[SeatCount];
        ResultClearSettled();
        var owed = new List<(int Seat, HandEntry Entry)>();
        handPayment = PaymentWithinHolding(outcome);
        for (int s = 0; s < SeatCount; s++)
        {
            long change = handPayment[s] - TakeDealerFee(s, handPayment[s]);
            seats[s].RoomMoney += change;
            var kind = outcome.Winner < 0 ? HandResultKind.Draw : outcome.Winner == s ? HandResultKind.Win : HandResultKind.Loss;
            if (seats[s].IsRobot)
            {
                seats[s].RobotMoney = Math.Max(0, seats[s].RobotMoney + change);
                continue;
            }
            owed.Add((s, Entry(s, change + missionMoney[s], kind, outcome)));
        }
        handMoney = [handPayment[0] - dealerFee[0] + missionMoney[0], handPayment[1] - dealerFee[1] + missionMoney[1]];
        if (outcome.Kind == MatgoEndKind.Nagari)
        {
            nagariCarry = outcome.NextNagariCarry;
            nextFirstSeat = h.FirstSeat;
        }
        else
        {
            nagariCarry = 1;
            nextFirstSeat = outcome.Winner;
        }

        // The result is told only once the accounts have stored it; a busy database delays it, never loses it.
        unsettled = owed.Count;
        settlingNow = true;
        int handNumber = handsPlayed;
        // Read before the hand is stored: the penalty is counted from the money the hand leaves.
        long playerAfterHand = seats[PlayerSeat].IsRobot ? 0 : options.Accounts.Load(seats[PlayerSeat].Gsn).Money + handMoney[PlayerSeat];
        var settling = new List<(long, HandEntry, Action<SettledHand>)>(owed.Count);
        foreach (var (s, entry) in owed)
        {
            int before = options.Accounts.Load(seats[s].Gsn).Level;
            int seat = s;
            var extra = BothExtras.Of(WithTicketSpent(s, WithKeptHandSettled(AfterHandExtra(s, outcome, entry.Result, entry.MoneyChange))),
                ReachSettled(s));
            settling.Add((seats[s].Gsn, entry with { Extra = extra, Stamp = MissionStampGrant(s) },
                a => OnSettled(handNumber, seat, a, before)));
        }
        // Two accounts at the table (a friend room) are settled in one change: both sides or neither.
        if (settling.Count == 1) options.Accounts.Settle(settling[0].Item1, settling[0].Item2, settling[0].Item3);
        else if (settling.Count > 1) options.Accounts.SettleTogether(settling);
        // After the hand in the writer's order: its reach no longer holds the money the penalty takes.
        ChargeAtResult(handNumber, leftByDrop, leftDuring, playerAfterHand);
        ForgetKeptHand(settledWithIt: owed.Count > 0);
        settlingNow = false;
        if (unsettled == 0) SendResult();
    }

    // The accounts' answer: on a pool thread for a database, at once from inside FinishHand for memory.
    // Nothing may escape it: on a pool thread an exception would end the process.
    private void OnSettled(int handNumber, int seat, SettledHand settled, int levelBefore)
    {
        var account = settled.Account;
        CountSettled(handNumber, () =>
        {
            settledAccounts[seat] = account;
            settledLevelUp[seat] = account.Level > levelBefore;
            ResultSettled(seat, settled.Standing);
        });
    }

    /// <summary>
    /// One of the hand's writes is stored: once the last is, the result goes out and the seats it sent
    /// away leave. Runs on the accounts' thread, so nothing may escape it.
    /// </summary>
    private void CountSettled(int handNumber, Action? whileLocked = null)
    {
        try
        {
            List<IRoomPlayer> remove;
            lock (gate)
            {
                if (handNumber != handsPlayed || waiting != Waiting.Settling) return;
                whileLocked?.Invoke();
                if (--unsettled > 0 || settlingNow) return;
                SendResult();
                remove = inbox.TakeLeavers();
            }
            RoomInbox.Remove(remove);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log($"failed to tell the result of hand {handNumber}: {e}");
        }
    }

    private void SendResult()
    {
        var h = hand!;
        var outcome = h.Outcome!;
        var accounts = settledAccounts;
        var levelUp = settledLevelUp;
        waiting = Waiting.Result;
        SendAll(_ => new SC_Request { Type = eSC_TYPE.ExitAllow, Exitallow = new SC_ExitAllow { Free = true } });
        var results = new thResultData[SeatCount];
        for (int s = 0; s < SeatCount; s++) results[s] = Result(s, outcome, accounts[s], levelUp[s]);
        AddAfterHand(results);
        resultKickOut = results[PlayerSeat].Kickout;
        friendResultKickOut = FriendSeated && results[RobotSeat].Kickout;
        int sun = h.FirstSeat;
        var resultType = outcome.Kind switch
        {
            MatgoEndKind.Nagari => eGAME_RESULT.NAGARI,
            MatgoEndKind.Chongtong => eGAME_RESULT.CHONGTONG,
            MatgoEndKind.ThreePpeoks => eGAME_RESULT.BBUCK3,
            _ => eGAME_RESULT.NORMAL,
        };
        for (int s = 0; s < SeatCount; s++)
        {
            int sent = Send(s, new SC_Request
            {
                Type = eSC_TYPE.ReqResult,
                Reqresult = new SC_ReqResult
                {
                    WinnerGsn = outcome.Winner >= 0 ? seats[outcome.Winner].Gsn : -1,
                    ResultType = resultType,
                    SunResult = results[sun],
                    SunnextResult = results[1 - sun],
                    BearUpdate = s == PlayerSeat ? resultBearUpdate : null,
                },
            });
            if (s == PlayerSeat) waitingSerial = sent;
        }
        for (int s = 0; s < SeatCount; s++)
        {
            var data = UserData(s);
            AddAfterHand(s, data);
            SendAll(_ => new SC_Request { Type = eSC_TYPE.UserInfo, Userinfo = new SC_UserInfo { Userdata = data } });
        }
        SendAfterHandNotices();
        try
        {
            recorder?.Finish();
        }
        catch (IOException e)
        {
            Log($"could not write the recording of hand {handsPlayed}: {e.Message}");
        }
        catch (UnauthorizedAccessException e)
        {
            Log($"could not write the recording of hand {handsPlayed}: {e.Message}");
        }
        recorder = null;
        ScheduleGuestEmoticon();
        if (FriendSeated && LeavesAtResult(seats[RobotSeat]) && seats[RobotSeat].Player is { } leaving)
        {
            Log($"friend {seats[RobotSeat].Gsn} reserved the exit and leaves at the result");
            toRemove.Add(leaving);
        }
        if (seats[PlayerSeat].Player is null || seats[PlayerSeat].IsRobot)
        {
            waiting = Waiting.Nothing;
            SendFriendAwayWithoutPlayer();
        }
        else if (LeavesAtResult(seats[PlayerSeat]))
        {
            // A reserved exit is kept at the result: the seat leaves without being asked for the next hand.
            Log($"player {seats[PlayerSeat].Gsn} reserved the exit and leaves at the result");
            waiting = Waiting.Nothing;
            toRemove.Add(seats[PlayerSeat].Player!);
        }
        else deadline = options.Clock.NowMilliseconds + ResultWaitMs;
    }

    /// <summary>The table's result countdown (10 s, 6 s in fast rooms) and the room's grace before it plays on.</summary>
    private int ResultWaitMs => (RoomData().Gamespeed == eGAMESPEED.FAST ? 6_000 : 10_000) + options.ResultGraceMs;

    // The player's seat leaves after this result whatever it answers (below the room's minimum, exit reserved).
    private bool resultKickOut;
    // The same for a seated friend.
    private bool friendResultKickOut;

    private thResultData Result(int seat, MatgoOutcome outcome, RoomAccount? account, bool levelUp)
    {
        var h = hand!;
        var st = outcome.Settlement;
        bool winner = outcome.Winner == seat;
        var r = new thResultData
        {
            Gsn = seats[seat].Gsn,
            Resultmoney = Math.Abs(handPayment[seat]),
            Level = account?.Level ?? 1,
            Exp = account?.Exp ?? 0,
            Exp_percent = account is null ? 0 : RoomLevels.Percent(account.Exp),
            Levelup = levelUp,
            Score = winner && st is not null ? (int)Math.Min(int.MaxValue, st.BasePoints) : h.Score(seat),
            Multi = winner && st is not null ? (int)Math.Min(int.MaxValue, st.Multiplier) : 1,
            // A robot's seat only: a guest and a player on auto play still chat.
            Robotplay = seats[seat].IsRobot && !seats[seat].IsGuest,
            D_nagari = Math.Max(1, h.Options.NagariCarry),
        };
        if (winner && st?.WinnerScore is { } w) RoomRequests.ScoreParts(r, w, h.Rules, st.GoCount, st.GoMultiplier, st.ShakeMultiplier);
        if (!winner && outcome.Winner >= 0 && st is not null)
        {
            r.D_bak_cap = st.GwangBak;
            r.D_bak_ten = st.MeongBak;
            r.D_bak_pee = st.PiBak;
            r.D_bak_go = st.GoBak;
            r.All_in = MoneyOf(seat) == 0;
        }
        if (!seats[seat].IsRobot)
        {
            // A seat that cannot pay the room's minimum, went all-in or reserved its exit leaves after this result.
            long roomMin = RoomData().Roomminmoney;
            r.Minmoney = roomMin > 0 && MoneyOf(seat) < roomMin;
            r.Kickout = r.Minmoney || r.All_in || LeavesAtResult(seats[seat]);
        }
        FillResultRecord(r, seat, outcome);
        return r;
    }

    /// <summary>Rebuilds the seat's table: room, seats, the end of silent mode, every card where it lies, the request it owes.</summary>
    private void SendRebuild(int seat)
    {
        SendEntry(seat, newUser: false);
        if (hand is not { IsOver: false } h)
        {
            if (waiting == Waiting.Start && waitingSeat == seat) SendStartRequest();
            return;
        }
        for (int s = 0; s < SeatCount; s++)
        {
            var data = RaceData(s);
            Send(seat, new SC_Request { Type = eSC_TYPE.RaceData, Racedata = new SC_RaceData { Racedata = data } });
        }
        Send(seat, Stream(view!.RebuildStream(seat)));
        SendMissionRebuild(seat);
        if (h.Pending is { } d && waiting == Waiting.Decision)
        {
            // The request is asked again under a new serial; the earlier one no longer counts.
            SendRequest(d);
        }
    }
}
