using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.GameRoom.Rules;
using Matgo.LocalServer.Gateway;
using Matgo.RoomProtocol;

namespace Matgo.LocalServer.GameRoom;

/// <summary>
/// A Matgo room of two seats over the room core: seat 0 for the player who joins, seat 1 for the robot,
/// a guest the robot plays, or an invited friend who plays it from its own table. Both seats have a
/// table, so each is told what it may see; the room deals and judges every hand by <see cref="MatgoHand"/>.
/// </summary>
public sealed partial class MatgoRoom : RoomCore<MatgoHand, MatgoOutcome>, IPumpedRoom
{
    public const int SeatCount = 2;
    public const int RobotSeat = 1;
    /// <summary>The robot's player number is this plus the room id.</summary>
    public const long RobotGsnBase = 900_000_000_000;
    /// <summary>A guest's number is this plus the room id times 1000 plus its turn in the room.</summary>
    public const long GuestGsnBase = 800_000_000_000;

    private int handsFinished;
    private eSTART_TYPE expectedStart = eSTART_TYPE.REAL;
    private long guestJoinAt = long.MaxValue, guestStartAt = long.MaxValue;
    private int guestHandsLeft, guestsSeated;

    public MatgoRoom(long roomId, int categoryId, MatgoRoomOptions options, bool robotsOnly = false, RoomSettings? settings = null)
        : base(roomId, categoryId, options, Effective(robotsOnly ? RoomKinds.BuiltIn : options.Kinds.For(categoryId), settings, withBlock: true), settings, SeatCount, 0)
    {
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

    /// <summary>What each seat has won (+) or lost in this room.</summary>
    public long RoomMoney(int seat) { lock (gate) return seats[seat].RoomMoney; }

    private protected override string LogName => "room";
    private protected override eGAMESPEED ResultSpeed => RoomData().Gamespeed;
    private protected override int TableSeats => SeatCount;

    // ---- the core's calls ------------------------------------------------------------------

    private protected override RoomJoinResult? JoinOther(IRoomPlayer player, byte[] userInfo)
    {
        var seat = seats[PlayerSeat];
        if (FriendRoom && seat.Player is not null && seat.Gsn != player.Gsn) return SeatFriend(player, userInfo);
        return seat.IsRobot ? new RoomJoinResult(RoomJoinOutcome.Full) : null;
    }

    private protected override void PlayerSitsDown(long gsn, bool back)
    {
        if (!back) SitDown(gsn);
        else ResultSeatCameBack(PlayerSeat);
    }

    private protected override void Rebuilt() => AskAttached();

    private protected override void OfferFirstHand() => StartOrAskPlayOn();

    private protected override bool OtherLeaves(long gsn) => FriendLeaves(gsn);

    private protected override void PlayerLeaving()
    {
        ChargeLeaving();
        EndPlayOn();
        EndDoubleUp();
        guestJoinAt = guestStartAt = long.MaxValue;
    }

    private protected override void PlayerLeft() => SendFriendAwayWithoutPlayer();

    private protected override void PumpParts(long now)
    {
        if (!friendEntered && FriendSeated && seats[RobotSeat].Player is not null && now >= friendEntryDeadline) EnterFriend();
        PumpPlayOn(now);
        PumpDoubleUp(now);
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
    }

    private protected override void OtherSpoke(int seat)
    {
        if (!friendEntered) EnterFriend();
    }

    private protected override bool OnOwnMessage(int seat, CS_Answer m)
    {
        switch (m.Type)
        {
            case eCS_TYPE.PlayOn: OnPlayOn(seat, m); return true;
            case eCS_TYPE.DoubleUpChance: OnDoubleUp(seat, m); return true;
            case eCS_TYPE.ReqFriend: OnReqFriend(seat, m); return true;
            case eCS_TYPE.AcceptFriend: OnAcceptFriend(seat, m); return true;
            case eCS_TYPE.SetRoom: OnSetRoom(seat, m); return true;
            default: return false;
        }
    }

    // The friend's answer: it stays for the next hand, which the player's answer starts, or leaves.
    private protected override void OtherAnswersResult(int seat, CS_AnsResult a)
    {
        if ((!a.MoreGame || friendResultKickOut) && seats[seat].Player is { } friend) toRemove.Add(friend);
    }

    private protected override void PlayerQuits() => ChargeLeaving();


    private void SendFriendAwayWithoutPlayer()
    {
        if (FriendSeated && seats[PlayerSeat].Player is null && !seats[PlayerSeat].Dropped && (hand is null || hand.IsOver) && waiting != Waiting.Settling
            && seats[RobotSeat].Player is { } friend)
            toRemove.Add(friend);
    }

    /// <summary>
    /// The player's connection was lost. Mid-hand the seat is kept for one turn's time so the same account can
    /// join again and take it back; after that the robot finishes the hand. Otherwise it is a plain leave.

    private protected override void OnStartGame(int seat, CS_Answer m)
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

    /// <summary>
    /// A reserved exit sends the seat away at the result, except the one its table's auto play made on
    /// the time-out the room locked it on: the room keeps a locked seat for its next start request. An
    /// exit reserved before (the player's own auto play, a tap) still holds.
    /// </summary>
    private static bool LeavesAtResult(Seat s) => s.ReserveExit && !(s.Locked && s.ReserveExitAt >= s.LockedTurnAt);

    private bool HoldsRoomMoney(int seat) => seats[seat].IsRobot || (seat != RobotSeat && seats[seat].Gsn == seats[RobotSeat].Gsn);

    private protected override long MoneyOf(int seat) => HoldsRoomMoney(seat)
        ? seats[seat].RobotMoney
        : options.Accounts.Load(seats[seat].Gsn).Money;

    /// <summary>
    /// What the seat still holds in the hand under way: an account's money is stored only at the hand's end,
    /// so what the mission moved so far counts on top of it; a robot's own money already carries it.
    /// Every part of a hand's payment is paid within this, so all of them together never exceed the seat's money.
    /// </summary>
    private protected override long Holding(int seat) => HoldsRoomMoney(seat) ? Math.Max(0, seats[seat].RobotMoney) : Math.Max(0, reach[seat] + missionMoney[seat]);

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

    private protected override thRoomData RoomData()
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
            Doubleupmulti = doubleUpMulti,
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

    // The room's robot shows its own money and voice, apart from the player's.
    private protected override bool RobotRecord(int seat, thUserData data)
    {
        var s = seats[seat];
        if (!s.IsRobot) return false;
        data.Level = 1;
        data.Hogurobot_money = s.RobotMoney;
        data.Effect_list = [new thEffect { Code = "class_robot", Eff_value = s.RobotMoney }];
        data.Voicetype = RobotVoice(seats[PlayerSeat].Voice);
        return true;
    }

    private protected override thUserRaceData RaceData(int seat)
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
    private protected override void NextRound()
    {
        // The finished hand's cards go as its result closes, not under the next start button.
        SendAll(_ => new SC_Request { Type = eSC_TYPE.CleanUp, Cleanup = new SC_CleanUp() });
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
        if (!OfferDoubleUp()) SendStartRequest();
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

    private protected override void StartHand()
    {
        if (nextFirstSeat < 0)
        {
            StartPick();
            return;
        }
        Deal(nextFirstSeat);
    }

    private protected override void PickStarted() => StartGuestPick();

    private protected override void FinishPick(int playerPick)
    {
        if (PlayerPicksAgainstGuest(playerPick)) return;
        var cards = pickCards!;
        if (playerPick < 0) playerPick = rng.Next(FirstPlayerPick.CardCount);
        int robotPick = rng.Next(FirstPlayerPick.CardCount - 1);
        if (robotPick >= playerPick) robotPick++;
        TellPick([playerPick, robotPick], FirstPlayerPick.Winner(cards, playerPick, robotPick, options.Rules));
    }


    private protected override MatgoHand DealHand(int firstSeat, out ulong seed)
    {
        var handOptions = new MatgoHandOptions
        {
            FirstSeat = firstSeat,
            NagariCarry = nagariCarry,
            MoneyPerPoint = stake * doubleUpMulti,
            SeatMoney = [HoldReach(0), HoldReach(1)],
            WinUpToOwnMoney = kind.WinLimit,
        };
        seed = rng.NextUInt64();
        return options.DealHand?.Invoke(handOptions) ?? MatgoHand.DealSeeded(options.Rules, seed, handOptions);
    }

    private protected override byte DealtStart => (byte)eSTART_TYPE.REAL;
    private protected override void HandDealt() => ResultHandStarted();
    private protected override bool OpeningNumbered => true;

    private protected override void SendDealNotices()
    {
        if (hand!.Redeals > 0)
            SendAll(_ => new SC_Request { Type = eSC_TYPE.NotifyGeneral, Notifygeneral = new SC_NotifyGeneral { Notify_enum = eNOTIFY_GENERAL_TYPE.NOTI_CHONGTONG_SUBDECK } });
    }

    private protected override void SendAfterRaceData() => SendHeadToHead();


    private protected override void SendRequest(PendingDecision d)
    {
        var h = hand!;
        int other = 1 - d.Seat;
        waitNoticeSeat = -1;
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
            ? MatgoScore.Payment(d.IfStopped!.Points, h.Options.MoneyPerPoint, h.Options.SeatMoney[other], h.Options.WinLimitOf(d.Seat))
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
            waitNoticeSeat = other;
        }
    }


    // The last hand's payment as it moved (before the dealer's fee).
    private long[] handPayment = new long[SeatCount];

    private protected override void HandCounted(MatgoOutcome outcome)
    {
        CountHeadToHead(outcome);
        handsFinished++;
    }

    private protected override void Settled(int seat, SettledHand settled) => ResultSettled(seat, settled.Standing);

    private protected override void FinishHand()
    {
        var outcome = hand!.Outcome!;
        // A seat that lost its connection and is not back by the hand's end left during it, as a leave would have.
        bool leftByDrop = seats[PlayerSeat].Dropped && PlayerUnderBlock;
        bool leftDuring = leftMidHand >= 0 && leftMidHand == seats[PlayerSeat].Gsn && PlayerUnderBlock;
        leftMidHand = -1;
        BeginSettling(outcome);
        ResultClearSettled();
        var owed = new List<(int Seat, HandEntry Entry)>();
        handPayment = PaymentWithinHolding(outcome);
        for (int s = 0; s < SeatCount; s++)
        {
            long change = handPayment[s] - TakeDealerFee(s, handPayment[s]);
            seats[s].RoomMoney += change;
            if (seats[s].IsRobot)
            {
                seats[s].RobotMoney = Math.Max(0, seats[s].RobotMoney + change);
                continue;
            }
            owed.Add((s, Entry(s, change + missionMoney[s], ResultOf(outcome, s), outcome)));
        }
        handMoney = [handPayment[0] - dealerFee[0] + missionMoney[0], handPayment[1] - dealerFee[1] + missionMoney[1]];
        CarryToNextHand(outcome);
        int handNumber = handsPlayed;
        // Read before the hand is stored: the penalty is counted from the money the hand leaves.
        long playerAfterHand = seats[PlayerSeat].IsRobot ? 0 : options.Accounts.Load(seats[PlayerSeat].Gsn).Money + handMoney[PlayerSeat];
        StoreHand(owed,
            (s, entry) => entry with
            {
                Extra = BothExtras.Of(WithTicketSpent(s, WithKeptHandSettled(AfterHandExtra(s, outcome, entry.Result, entry.MoneyChange))), ReachSettled(s)),
                Stamp = MissionStampGrant(s),
            },
            () =>
            {
                // After the hand in the writer's order: its reach no longer holds the money the penalty takes.
                ChargeAtResult(handNumber, leftByDrop, leftDuring, playerAfterHand);
                ForgetKeptHand(settledWithIt: owed.Count > 0);
            });
    }

    private protected override void SendResult()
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
        FinishRecording();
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
    private protected override void SendRebuild(int seat)
    {
        SendEntry(seat, newUser: false);
        if (hand is not { IsOver: false } h)
        {
            if (waiting == Waiting.Start && waitingSeat == seat) SendStartRequest();
            ResendDoubleUp(seat);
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
