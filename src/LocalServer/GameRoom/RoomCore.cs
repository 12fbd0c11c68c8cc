using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.GameRoom.Missions;
using Matgo.LocalServer.GameRoom.Rules;
using Matgo.LocalServer.Gateway;
using Matgo.RoomProtocol;

namespace Matgo.LocalServer.GameRoom;

/// <summary>
/// What every game room is, whatever its rules and seats: seat 0 for the player who joins and the
/// others for robots, guests or an invited friend; joins, leaves and the seat kept for a lost
/// connection; the timers that let the robot answer for a late seat; and the one lock every step
/// runs under. Messages to a table are sent under that lock, in order; a message that arrives while
/// the room is busy (also from inside a send) is queued and handled after the current one. A game's
/// room puts its rules and its differences over it at the points the core calls.
/// </summary>
public abstract partial class RoomCore<THand, TOutcome>
    where THand : class, IRoomHand<TOutcome>
    where TOutcome : HandOutcome
{
    public const int PlayerSeat = 0;
    public const int LockAfterTimeouts = 3;
    /// <summary>How many hands' outcomes a room keeps (a room may play on for days).</summary>
    public const int OutcomesKept = 1000;

    /// <summary>Settling: the hand is over and its result is being stored; nothing is told before it is.</summary>
    private protected enum Waiting { Nothing, Start, Pick, Decision, Settling, Result }

    private protected sealed class Seat
    {
        public long Gsn = -1;
        public IRoomPlayer? Player;
        /// <summary>The room's robot engine plays the seat: a robot, or a guest seated as a person.</summary>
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
        /// <summary>The money of a seat the room holds itself (a robot's, a guest's); an account's is the accounts'.</summary>
        public long RobotMoney;
        public long RoomMoney;
        public IHandRobot<THand> Robot = null!;
        public bool RobotControlled => IsRobot || Player is null || Auto;
    }

    private protected readonly object gate = new();
    private protected readonly RoomInbox inbox;
    private protected readonly Seat[] seats;
    private protected readonly MatgoRoomOptions options;
    private protected readonly MatgoRandom rng;
    private protected readonly RoomKind kind;
    // The room's own stake and options when the gateway made it for a channel; the options' defaults otherwise.
    private protected readonly RoomSettings? settings;
    private protected readonly long stake;
    private protected List<IRoomPlayer> toRemove => inbox.Leavers;
    private protected int serial;
    private protected Waiting waiting;
    private protected int waitingSerial, ackedSerial;
    private protected int waitingSeat = -1;
    private protected long deadline = long.MaxValue;
    private protected int nextFirstSeat = -1;
    private protected int nagariCarry = 1;
    private protected int handsPlayed;
    private protected IReadOnlyList<tHWATU_ID>? pickCards;
    private protected THand? hand;
    private protected MatgoTableView? view;
    private protected HandRecorder? recorder;
    private protected bool entered, returning;
    private protected long entryDeadline = long.MaxValue;
    // The player's seat leaves after this result whatever it answers (below the room's minimum, exit reserved).
    private protected bool resultKickOut;
    // A kept hand's moves are being played again: nothing is kept or told anew.
    private protected bool replaying;

    private protected RoomCore(long roomId, int categoryId, MatgoRoomOptions options, RoomKind kind, RoomSettings? settings, int seatCount, ulong streamSalt)
    {
        RoomId = roomId;
        CategoryId = categoryId;
        inbox = new RoomInbox(Handle);
        this.options = options;
        this.kind = kind;
        this.settings = settings;
        stake = settings is { Stake: > 0 } ? settings.Stake : kind.Stake ?? options.MoneyPerPoint;
        rng = new MatgoRandom(options.Seed ^ (ulong)roomId * 0x9E3779B97F4A7C15UL ^ streamSalt);
        seats = new Seat[seatCount];
        for (int s = 0; s < seatCount; s++) seats[s] = new Seat();
        handMoney = new long[seatCount];
        missions = new RoomMission(seatCount);
        emoticons = new RoomEmoticons(seatCount);
        macroChat = new RoomMacroChat(seatCount);
    }

    /// <summary>The category's kind with what the room's own options chose (its stake, label, speed and, where it has one, block) put over it.</summary>
    private protected static RoomKind Effective(RoomKind kind, RoomSettings? settings, bool withBlock) => settings == null ? kind : kind with
    {
        Label = settings.Label is >= 1 and <= 6 ? (eLABEL_TYPE)settings.Label : kind.Label,
        Speed = settings.Speed is (int)eGAMESPEED.NORMAL or (int)eGAMESPEED.FAST ? (eGAMESPEED)settings.Speed : kind.Speed,
        Block = withBlock && settings.Bear is >= (int)eBLOCKEATANDRUN.NONE and <= (int)eBLOCKEATANDRUN.THIRTY ? (eBLOCKEATANDRUN)settings.Bear : kind.Block,
        MinMoney = settings.MinMoney,
    };

    public long RoomId { get; }
    public int CategoryId { get; }
    /// <summary>Money a point is worth in this room.</summary>
    public long Stake => stake;
    /// <summary>The options the gateway made the room with; null for a room of its category's kind.</summary>
    public RoomSettings? Settings => settings;
    public RoomKind Kind => kind;

    /// <summary>The hand being played or last played; for tests and tools, read under no lock only while the room is idle.</summary>
    public THand? Hand { get { lock (gate) return hand; } }
    public MatgoTableView? View { get { lock (gate) return view; } }
    public int HandsPlayed { get { lock (gate) return handsPlayed; } }

    /// <summary>
    /// Runs <paramref name="look"/> between the room's steps: a step changes the room and sends what it
    /// tells in one go, so nothing is half sent while the look runs (for tests and tools).
    /// </summary>
    public T BetweenSteps<T>(Func<T> look) { lock (gate) return look(); }
    public long SeatGsn(int seat) => seats[seat].Gsn;
    /// <summary>Money a seat holds now (from the accounts for a player, the room's own for a robot or guest).</summary>
    public long SeatMoney(int seat) { lock (gate) return MoneyOf(seat); }
    /// <summary>The outcomes of the last <see cref="OutcomesKept"/> hands, in order.</summary>
    public List<TOutcome> Outcomes { get; } = new();

    private protected int DecisionTimeoutMs => kind.Configured ? kind.DecisionTimeoutMs : options.DecisionTimeoutMs;
    // The result screen counts the table's decision time too; the room waits as long, plus its grace.
    private protected int TurnSeconds => kind.Configured ? kind.TurnSeconds : options.DecisionTimeoutMs / 1000;

    /// <summary>The table's result countdown (10 s, 6 s in fast rooms) and the room's grace before it plays on.</summary>
    private protected int ResultWaitMs => (ResultSpeed == eGAMESPEED.FAST ? 6_000 : 10_000) + options.ResultGraceMs;

    private protected void Log(string text) => options.Log?.Invoke($"{LogName} {RoomId}: {text}");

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

    // ---- the gateway's calls ---------------------------------------------------------------

    public RoomJoinResult Join(IRoomPlayer player, byte[] userInfo)
    {
        lock (gate)
        {
            var seat = seats[PlayerSeat];
            if (JoinOther(player, userInfo) is { } other) return other;
            if ((seat.Player is not null || seat.Dropped) && seat.Gsn != player.Gsn) return new RoomJoinResult(RoomJoinOutcome.Full);
            returning = seat.Gsn == player.Gsn && hand is { IsOver: false };
            PlayerSitsDown(player.Gsn, returning);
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

    private protected void Enter()
    {
        entered = true;
        entryDeadline = long.MaxValue;
        SendEntry(PlayerSeat, newUser: !returning);
        if (returning)
        {
            SendRebuild(PlayerSeat);
            Rebuilt();
        }
        else if (waiting is Waiting.Nothing or Waiting.Start) OfferFirstHand();
    }

    public void Leave(long gsn)
    {
        lock (gate)
        {
            if (OtherLeaves(gsn)) return;
            var seat = seats[PlayerSeat];
            if (seat.Gsn != gsn || seat.Player is null) return;
            PlayerLeaving();
            seat.Player = null;
            entered = false;
            entryDeadline = long.MaxValue;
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
            PlayerLeft();
        }
    }

    /// <summary>
    /// The player's connection was lost. Mid-hand the seat is kept for one turn's time so the same account can
    /// join again and take it back; after that the robot finishes the hand. Otherwise it is a plain leave.
    /// </summary>
    public bool Drop(long gsn)
    {
        lock (gate)
        {
            if (OtherLeaves(gsn)) return false;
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
        lock (gate)
        {
            if (!inbox.Take(gsn, contents)) return;
        }
        RemoveLeavers();
    }

    /// <summary>Lets the robot answer for a player whose time ran out; the host calls it now and then.</summary>
    public void Pump()
    {
        lock (gate)
        {
            long now = options.Clock.NowMilliseconds;
            bool ran = inbox.Run(() =>
            {
                if (!entered && seats[PlayerSeat].Player is not null && now >= entryDeadline) Enter();
                PumpParts(now);
                if (now < deadline) return;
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
            });
            if (!ran) return;
        }
        RemoveLeavers();
    }

    // Outside the lock: the gateway takes its own lock and calls Leave.
    private protected void RemoveLeavers()
    {
        List<IRoomPlayer> remove;
        lock (gate) remove = inbox.TakeLeavers();
        RoomInbox.Remove(remove);
    }

    /// <summary>Plays whole hands with every seat played by robots; returns when they are over.</summary>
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

    // ---- what a game's room puts over the core ---------------------------------------------

    /// <summary>How the room names itself in its log.</summary>
    private protected abstract string LogName { get; }
    /// <summary>The speed the table's result countdown runs at.</summary>
    private protected abstract eGAMESPEED ResultSpeed { get; }
    private protected abstract long MoneyOf(int seat);
    /// <summary>A join the player's seat does not take (another seat's, or none): its answer, or null.</summary>
    private protected virtual RoomJoinResult? JoinOther(IRoomPlayer player, byte[] userInfo) => null;
    /// <summary>The player takes its seat, anew or (<paramref name="back"/>) back in the hand it left.</summary>
    private protected abstract void PlayerSitsDown(long gsn, bool back);
    /// <summary>Another seat's account leaves or loses its connection: true when it was one.</summary>
    private protected virtual bool OtherLeaves(long gsn) => false;
    private protected virtual void PlayerLeaving() { }
    private protected virtual void PlayerLeft() { }
    /// <summary>The room's own timers, run on every pump before the decision, pick and result times.</summary>
    private protected abstract void PumpParts(long now);
    private protected abstract void SendRebuild(int seat);
    /// <summary>A returning player's table is rebuilt.</summary>
    private protected virtual void Rebuilt() { }
    /// <summary>A new player's table exists: the first start request, or what comes before it.</summary>
    private protected abstract void OfferFirstHand();
    /// <summary>Between hands: who comes and goes, then the next start request.</summary>
    private protected abstract void NextRound();
    private protected abstract void StartHand();
    private protected abstract void FinishPick(int playerPick);
}
