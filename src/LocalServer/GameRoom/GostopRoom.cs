using Matgo.LocalServer.GameRoom.Rules;
using Matgo.LocalServer.Gateway;
using Matgo.RoomProtocol;
using Thrift;

namespace Matgo.LocalServer.GameRoom;

/// <summary>
/// A Go-Stop room of three seats: seat 0 for the player who joins, seats 1 and 2 for two guests the
/// robot engine plays. It deals and judges every hand by <see cref="GostopHand"/>, tells each seat what
/// it may see (the race streams of a three-seat table, piles 23 to 27 for the third slot), checks every
/// answer against the request it answers, and plays a seat whose player timed out, switched to auto
/// play or left. Money is stored once a hand, in one write for the player's account, before the
/// result is told. Thread-safe as <see cref="MatgoRoom"/> is: one lock, messages sent in order under it.
/// </summary>
public sealed partial class GostopRoom : IPumpedRoom
{
    public const int SeatCount = GostopRuleSet.Seats;
    public const int PlayerSeat = 0;
    /// <summary>A guest's number is this plus the room id times 1000 plus its turn in the room.</summary>
    public const long GuestGsnBase = 700_000_000_000;
    public const int LockAfterTimeouts = 3;

    private enum Waiting { Nothing, Start, Pick, Decision, Settling, Result }

    private sealed class Seat
    {
        public long Gsn = -1;
        public IRoomPlayer? Player;
        public bool IsGuest;
        public GuestProfile? Guest;
        public bool Auto;
        public bool Locked;
        public int TimeoutsInRow;
        public bool ReserveExit;
        public bool Dropped;
        public string Nickname = "";
        public string Voice = "male";
        public long GuestMoney;
        public long RoomMoney;
        public GostopRobot Robot = null!;
        public bool RobotControlled => IsGuest || Player is null || Auto;
    }

    private readonly object gate = new();
    private readonly RoomInbox inbox;
    private List<IRoomPlayer> toRemove => inbox.Leavers;
    private readonly Seat[] seats = [new(), new(), new()];
    private readonly MatgoRoomOptions options;
    private readonly GostopRuleSet rules;
    private readonly MatgoRandom rng;
    private readonly RoomKind kind;
    private readonly RoomSettings? settings;
    private readonly long stake;
    private int serial;
    private Waiting waiting;
    private int waitingSerial, ackedSerial;
    private int waitingSeat = -1;
    private long deadline = long.MaxValue;
    private readonly bool[] waitSent = new bool[SeatCount];
    private int nextFirstSeat = -1;
    private int nagariCarry = 1;
    private int handsPlayed;
    private IReadOnlyList<tHWATU_ID>? pickCards;
    private GostopHand? hand;
    private MatgoTableView? view;
    private HandRecorder? recorder;
    private bool entered, returning, resultKickOut;
    private long entryDeadline = long.MaxValue;

    public GostopRoom(long roomId, int categoryId, MatgoRoomOptions options, RoomSettings? settings = null, GostopRuleSet? rules = null)
    {
        RoomId = roomId;
        CategoryId = categoryId;
        inbox = new RoomInbox(Handle);
        this.options = options;
        this.rules = rules ?? GostopRuleSet.Default;
        this.settings = settings;
        var k = options.Kinds.For(categoryId);
        kind = settings == null ? k : k with
        {
            Label = settings.Label is >= 1 and <= 6 ? (eLABEL_TYPE)settings.Label : k.Label,
            Speed = settings.Speed is (int)eGAMESPEED.NORMAL or (int)eGAMESPEED.FAST ? (eGAMESPEED)settings.Speed : k.Speed,
            MinMoney = settings.MinMoney,
        };
        stake = settings is { Stake: > 0 } ? settings.Stake : kind.Stake ?? options.MoneyPerPoint;
        rng = new MatgoRandom(options.Seed ^ (ulong)roomId * 0x9E3779B97F4A7C15UL ^ 0x60570F);
        guestRng = new MatgoRandom(options.Seed ^ (ulong)roomId * 0xC2B2AE3D27D4EB4FUL ^ 0x6E57);
        for (int s = 1; s < SeatCount; s++) SeatGuest(s);
        foreach (var seat in seats) seat.Robot = new GostopRobot(rng.NextUInt64());
    }

    public long RoomId { get; }
    public int CategoryId { get; }
    public long Stake => stake;
    public GostopRuleSet Rules => rules;
    public GostopHand? Hand { get { lock (gate) return hand; } }
    public MatgoTableView? View { get { lock (gate) return view; } }
    public T BetweenSteps<T>(Func<T> look) { lock (gate) return look(); }
    public int HandsPlayed { get { lock (gate) return handsPlayed; } }
    public List<GostopOutcome> Outcomes { get; } = new();
    public long SeatGsn(int seat) => seats[seat].Gsn;
    public long SeatMoney(int seat) { lock (gate) return MoneyOf(seat); }
    public int PlayerCount { get { lock (gate) return seats[PlayerSeat].Player is null ? 0 : 1; } }
    public int OccupantCount { get { lock (gate) return PlayerCount + seats.Skip(1).Count(s => s.Gsn >= 0); } }
    public bool IsFull { get { lock (gate) return seats[PlayerSeat].Player is not null || seats[PlayerSeat].Dropped; } }

    private int DecisionTimeoutMs => kind.Configured ? kind.DecisionTimeoutMs : options.DecisionTimeoutMs;
    private int TurnSeconds => kind.Configured ? kind.TurnSeconds : options.DecisionTimeoutMs / 1000;
    private int ResultWaitMs => (kind.Speed == eGAMESPEED.FAST ? 6_000 : 10_000) + options.ResultGraceMs;

    private void Log(string text) => options.Log?.Invoke($"go-stop room {RoomId}: {text}");

    // ---- the gateway's calls ---------------------------------------------------------------

    public RoomJoinResult Join(IRoomPlayer player, byte[] userInfo)
    {
        lock (gate)
        {
            var seat = seats[PlayerSeat];
            if ((seat.Player is not null || seat.Dropped) && seat.Gsn != player.Gsn) return new RoomJoinResult(RoomJoinOutcome.Full);
            returning = seat.Gsn == player.Gsn && hand is { IsOver: false };
            // The carry belongs to the player's stay at the table: sitting down afresh starts without one.
            if (!returning) nagariCarry = 1;
            if (seat.Dropped && returning && waiting == Waiting.Decision) deadline = options.Clock.NowMilliseconds + DecisionTimeoutMs + options.EntryDelayMs;
            seat.Dropped = false;
            seat.Player = player;
            seat.Gsn = player.Gsn;
            seat.Auto = false;
            if (!(returning && userInfo.Length == 0))
            {
                seat.Nickname = MatgoRoom.NicknameFrom(userInfo) ?? $"{player.Gsn}";
                seat.Voice = MatgoRoom.VoiceFrom(userInfo);
            }
            entered = false;
            entryDeadline = returning ? long.MaxValue : options.Clock.NowMilliseconds + options.EntryDelayMs;
            return new RoomJoinResult(RoomJoinOutcome.Joined);
        }
    }

    public void Leave(long gsn)
    {
        lock (gate)
        {
            var seat = seats[PlayerSeat];
            if (seat.Gsn != gsn || seat.Player is null) return;
            seat.Player = null;
            entered = false;
            entryDeadline = long.MaxValue;
            Log($"player {gsn} left; the robot plays the seat");
            // A hand under way is played out by the robot, so the seat's money is settled.
            if (hand is { IsOver: false } && waiting == Waiting.Decision) Drive();
            if ((hand is null || hand.IsOver) && waiting != Waiting.Settling)
            {
                waiting = Waiting.Nothing;
                deadline = long.MaxValue;
            }
        }
    }

    /// <summary>Mid-hand the seat is kept for one decision time for the same account to come back; otherwise a leave.</summary>
    public bool Drop(long gsn)
    {
        lock (gate)
        {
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
            deadline = options.Clock.NowMilliseconds + DecisionTimeoutMs;
            Log($"player {gsn} lost the connection; the seat is kept for its return");
            return true;
        }
    }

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
            bool ran = inbox.Run(() =>
            {
                long now = options.Clock.NowMilliseconds;
                if (!entered && seats[PlayerSeat].Player is not null && now >= entryDeadline) Enter();
                PumpGuests(now);
                PumpGuestChat(now);
                PumpGuestEmoticon(now);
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
                        FinishPick(-1);
                        break;
                    case Waiting.Result:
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

    private void RemoveLeavers()
    {
        List<IRoomPlayer> remove;
        lock (gate) remove = inbox.TakeLeavers();
        RoomInbox.Remove(remove);
    }

    /// <summary>Plays whole hands with every seat played by the robot engine (tests and benchmarks).</summary>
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
            Log($"failed on a message from {gsn}: {e}");
        }
    }

    private void HandleMessage(long gsn, byte[] contents)
    {
        var seat = seats[PlayerSeat];
        if (seat.Player is null || seat.Gsn != gsn)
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
        recorder?.Client(m, options.Clock.NowMilliseconds);
        if (!entered) Enter();
        switch (m.Type)
        {
            case eCS_TYPE.StartGame: OnStartGame(m); break;
            case eCS_TYPE.SunGame: OnPick(m); break;
            case eCS_TYPE.AnsSelectCard: OnSelectCard(m); break;
            case eCS_TYPE.AnsGeneral: OnGeneral(m); break;
            case eCS_TYPE.AnsResult: OnResult(m); break;
            case eCS_TYPE.ReSync: SendRebuild(); break;
            case eCS_TYPE.SetAutoPlay: OnAutoPlay(m.Setautoplay?.Isauto ?? false); break;
            case eCS_TYPE.SetReserveExit:
                seat.ReserveExit = m.Setreserveexit?.Isexit ?? false;
                Send(PlayerSeat, new SC_Request { Type = eSC_TYPE.SetReserveExit, Setreserveexit = new SC_SetReserveExit { Reserved = seat.ReserveExit, Gsn = gsn } });
                break;
            case eCS_TYPE.AnsAck: OnAck(m); break;
            case eCS_TYPE.MacroChatting: OnMacroChatting(m); break;
            case eCS_TYPE.ShowEmoticon: OnShowEmoticon(m); break;
            case eCS_TYPE.NewWorld or eCS_TYPE.AnsSync or eCS_TYPE.GRCLevel or eCS_TYPE.LocalHistory or eCS_TYPE.SetRoom:
                break;
            default:
                Log($"rejected a {m.Type}: not expected in this room");
                break;
        }
    }

    private void OnAck(CS_Answer m)
    {
        if (m.Serial == 0 || m.Serial != waitingSerial || m.Serial == ackedSerial) return;
        bool ownTurn = waiting == Waiting.Decision && waitingSeat == PlayerSeat;
        if (!ownTurn && waiting != Waiting.Result) return;
        ackedSerial = m.Serial;
        deadline = options.Clock.NowMilliseconds + (ownTurn ? DecisionTimeoutMs : ResultWaitMs);
    }

    private bool Expect(CS_Answer m, Waiting what)
    {
        if (waiting == what && waitingSeat == PlayerSeat && m.Serial == waitingSerial) return true;
        Log($"rejected a {m.Type} (serial {m.Serial}): the room waits for {waiting} of seat {waitingSeat}, serial {waitingSerial}");
        return false;
    }

    private bool OwnGsn(long gsn, CS_Answer m)
    {
        if (gsn == seats[PlayerSeat].Gsn) return true;
        Log($"rejected a {m.Type}: it names player {gsn}");
        return false;
    }

    private void OnStartGame(CS_Answer m)
    {
        if (!Expect(m, Waiting.Start)) return;
        if (m.Startgame?.Type != offeredStart)
        {
            Log($"rejected a {m.Startgame?.Type} start: the request asked for {offeredStart}");
            return;
        }
        practice = offeredStart == eSTART_TYPE.TRAINING;
        StartHand();
    }

    private void OnPick(CS_Answer m)
    {
        if (!Expect(m, Waiting.Pick) || m.Sungame is not { } pick || !OwnGsn(pick.Gsn, m)) return;
        if (!pick.Timeouted && pick.Select is < 0 or >= FirstPlayerPick.CardCount)
        {
            Log($"rejected a pick of card {pick.Select}: there are {FirstPlayerPick.CardCount}");
            return;
        }
        FinishPick(pick.Timeouted ? -1 : pick.Select);
    }

    private void OnSelectCard(CS_Answer m)
    {
        if (!Expect(m, Waiting.Decision) || m.Ansselectcard is not { } a || !OwnGsn(a.Gsn, m)) return;
        if (hand!.Pending is not { Kind: DecisionKind.PlayCard } pending)
        {
            Log($"rejected a card: the pending decision is {hand.Pending?.Kind}");
            return;
        }
        seats[PlayerSeat].TimeoutsInRow = 0;
        if (a.Timeouted)
        {
            RobotAnswer(PlayerSeat);
            Drive();
            return;
        }
        if (view!.HandCardAt(PlayerSeat, a.Card_idx) is not { } c || !pending.Allows(MatgoAnswer.Play(PlayerSeat, c)))
        {
            Log($"rejected card index {a.Card_idx}: not a card of the player's hand");
            return;
        }
        Apply(MatgoAnswer.Play(PlayerSeat, c), c == CardFacts.Filler ? (byte)a.Card_idx : null);
        Drive();
    }

    private void OnGeneral(CS_Answer m)
    {
        if (!Expect(m, Waiting.Decision) || m.Ansgeneral is not { } a || !OwnGsn(a.Gsn, m)) return;
        var pending = hand!.Pending!;
        if (pending.Kind == DecisionKind.PlayCard || (int)a.Type != (int)pending.Kind || (pending.Kind == DecisionKind.Choice && a.Bool_2 != pending.Flag))
        {
            Log($"rejected a {a.Type} answer: the pending decision is {pending.Kind}");
            return;
        }
        var answer = pending.Kind == DecisionKind.Choice
            ? MatgoAnswer.Choose(PlayerSeat, a.Bool_1 ? pending.Cards[0] : pending.Cards[1])
            : MatgoAnswer.YesNo(pending.Kind, PlayerSeat, a.Bool_1);
        seats[PlayerSeat].TimeoutsInRow = 0;
        if (Apply(answer, null)) Drive();
    }

    private void OnResult(CS_Answer m)
    {
        if (waiting != Waiting.Result || m.Ansresult is not { } a || !OwnGsn(a.Gsn, m) || a.Timeouted || a.SuperDeal || a.Toong)
        {
            Log("rejected a result answer: no result is waiting for it");
            return;
        }
        if (!a.MoreGame || resultKickOut)
        {
            waiting = Waiting.Nothing;
            if (seats[PlayerSeat].Player is { } p) toRemove.Add(p);
            return;
        }
        NextRound();
    }

    private void CountTimeout(int seat)
    {
        var s = seats[seat];
        if (s.IsGuest || s.Locked || ++s.TimeoutsInRow < LockAfterTimeouts) return;
        s.Locked = s.Auto = true;
        Log($"seat {seat} timed out {s.TimeoutsInRow} times in a row; the room plays it until the next hand");
        Send(seat, new SC_Request { Type = eSC_TYPE.SetAutoPlay, Setautoplay = new SC_SetAutoPlay { Isauto = true, Canunlock = false } });
    }

    private void OnAutoPlay(bool on)
    {
        seats[PlayerSeat].Auto = on;
        Send(PlayerSeat, new SC_Request { Type = eSC_TYPE.SetAutoPlay, Setautoplay = new SC_SetAutoPlay { Isauto = on, Canunlock = true } });
        if (on && waiting == Waiting.Decision && waitingSeat == PlayerSeat) Drive();
    }
}
