using Matgo.LocalServer.GameRoom.Rules;
using Matgo.RoomProtocol;

namespace Matgo.LocalServer.GameRoom;

/// <summary>
/// A hand as every room plays it: the deal told to each table and recorded, each pending decision asked
/// (a robot's answered at once), each answer's events streamed to the tables that see them.
/// </summary>
public abstract partial class RoomCore<THand, TOutcome>
{
    // The seat a "the other seat decides" notice went to (-1 none): it is taken away once the decision is made.
    private protected int waitNoticeSeat = -1;
    // What each seat the last hand moved: its payment less the dealer's fee, and its mission.
    private protected long[] handMoney;

    /// <summary>What the last hand moved for the seat: its payment less the dealer's fee, and its mission.</summary>
    public long HandMoney(int seat) { lock (gate) return handMoney[seat]; }

    private int Time => (int)(options.Clock.NowMilliseconds & int.MaxValue);

    /// <summary>Every message is numbered; it reaches a seat that has a table, and the recording if it is the player's.</summary>
    private protected int Send(int seat, SC_Request m)
    {
        m.Serial = ++serial;
        m.Time = Time;
        if (seat == PlayerSeat) recorder?.Server(m, options.Clock.NowMilliseconds);
        if (seats[seat].Player is { } p) p.SendRoomMessage(RoomCodec.Encode(m));
        return m.Serial;
    }

    /// <summary>Sends to each seat that has a table of its own.</summary>
    private protected void SendAll(Func<int, SC_Request> make)
    {
        for (int s = 0; s < TableSeats; s++) Send(s, make(s));
    }

    private protected static SC_Request Stream(byte[] data) =>
        new() { Type = eSC_TYPE.RaceStream, Racestream = new SC_RaceStream { Data = data } };

    private protected static SC_Request RoomInfo(thRoomData data) =>
        new() { Type = eSC_TYPE.NotifyRoomInfo, Notifyroominfo = new SC_NotifyRoomInfo { Roomdata = data } };

    /// <summary>The player number that plays the seat in this hand.</summary>
    private protected virtual long HandGsn(int seat) => seats[seat].Gsn;

    /// <summary>A seat's record: its name and money, and the level, voice and effects of a guest, a robot or an account.</summary>
    private protected thUserData UserData(int seat)
    {
        var s = seats[seat];
        var data = new thUserData
        {
            Gsn = s.Gsn, Nickname = s.Nickname, Nicknamefull = s.Nickname, Money = MoneyOf(seat), Room_money = s.RoomMoney, SeatNo = seat,
        };
        if (s.IsGuest && s.Guest is { } guest)
        {
            data.Level = guest.Level;
            data.Voicetype = guest.Voice;
            data.Effect_list = guest.Effects.Select(e => new thEffect { Code = e }).ToList();
        }
        else if (!RobotRecord(seat, data))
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
    private protected thUserData EntryData(int seat)
    {
        var data = UserData(seat);
        if (!seats[seat].IsRobot || seats[seat].IsGuest) data.Url = "";
        return data;
    }

    /// <summary>What a table is told as it enters: the room, its own seat, the other seats taken, the end of silent mode.</summary>
    private protected void SendEntry(int seat, bool newUser)
    {
        Send(seat, RoomInfo(RoomData()));
        Send(seat, new SC_Request { Type = eSC_TYPE.UserInfo, Userinfo = new SC_UserInfo { Userdata = EntryData(seat), Newuser = newUser } });
        int last = Enumerable.Range(0, seats.Length).Last(o => o != seat);
        for (int o = 0; o < seats.Length; o++)
            if (o != seat && seats[o].Gsn >= 0)
                Send(seat, new SC_Request { Type = eSC_TYPE.UserInfo, Userinfo = new SC_UserInfo { Userdata = EntryData(o), Newuser = false, Maxuser = o == last } });
        Send(seat, new SC_Request { Type = eSC_TYPE.SilentMode, Silentmode = new SC_SilentMode { Issilentmode = false } });
    }

    // The room's first hand: five cards of five months; the highest month picked leads.
    private protected void StartPick()
    {
        pickCards = FirstPlayerPick.Deal(rng.NextUInt64());
        waiting = Waiting.Pick;
        waitingSeat = PlayerSeat;
        for (int s = 0; s < TableSeats; s++)
        {
            int sent = Send(s, new SC_Request { Type = eSC_TYPE.SunGame, Sungame = new SC_SunGame { Command = eSUNGAME_COMMAND.READY } });
            // The serial of the player's READY is the one its pick answers.
            if (s == PlayerSeat) waitingSerial = sent;
        }
        PickStarted();
        if (seats[PlayerSeat].RobotControlled) FinishPick(-1);
        else deadline = options.Clock.NowMilliseconds + options.PickTimeoutMs;
    }

    /// <summary>Shows every seat's picked card, then the seat that leads, and deals.</summary>
    private protected void TellPick(IReadOnlyList<int> picks, int winner)
    {
        var list = pickCards!.Select(c => (short)c.id).ToList();
        for (int s = 0; s < seats.Length; s++)
        {
            int seat = s;
            SendAll(_ => new SC_Request { Type = eSC_TYPE.SunGame, Sungame = new SC_SunGame { Command = eSUNGAME_COMMAND.UPDATE, Gsn = seats[seat].Gsn, Index = picks[seat], CardList = list } });
        }
        SendAll(_ => new SC_Request { Type = eSC_TYPE.SunGame, Sungame = new SC_SunGame { Command = eSUNGAME_COMMAND.RESULT, WinGsn = seats[winner].Gsn, CardList = list } });
        deadline = long.MaxValue;
        Deal(winner);
    }

    private protected void Deal(int firstSeat)
    {
        var h = DealHand(firstSeat, out ulong seed);
        hand = h;
        view = new MatgoTableView(h, DealtStart);
        foreach (var seat in seats) seat.TimeoutsInRow = 0;
        handsPlayed++;
        HandDealt();
        if (options.RecordDirectory is { } dir) recorder = new HandRecorder(dir, RoomId, handsPlayed, options.Clock.NowMilliseconds, options.RecordRun);
        RecordOpening();
        // Each hand opens on a cleaned table: the pick's board and the last hand's marks go.
        SendAll(_ => new SC_Request { Type = eSC_TYPE.CleanUp, Cleanup = new SC_CleanUp() });
        SendAll(_ => new SC_Request { Type = eSC_TYPE.ExitAllow, Exitallow = new SC_ExitAllow { Free = false } });
        SendAll(_ => RoomInfo(RoomData()));
        SendDealNotices();
        SendRaceData();
        SendAfterRaceData();
        SendAll(s => Stream(view.DealStream(s)));
        StartMission(seed);
        KeepDeal(seed);
        Drive();
    }

    // A recording starts from the room as it stands, silent mode off, so it replays on its own.
    private void RecordOpening()
    {
        if (recorder is not { } r) return;
        long now = options.Clock.NowMilliseconds;
        r.Server(Opening(RoomInfo(RoomData())), now);
        for (int s = 0; s < seats.Length; s++)
            if (RecordsAtOpening(s))
                r.Server(Opening(new SC_Request { Type = eSC_TYPE.UserInfo, Userinfo = new SC_UserInfo { Userdata = EntryData(s) } }), now);
        r.Server(Opening(new SC_Request { Type = eSC_TYPE.SilentMode, Silentmode = new SC_SilentMode { Issilentmode = false } }), now);
    }

    private SC_Request Opening(SC_Request m)
    {
        if (OpeningNumbered) m.Serial = 0;
        return m;
    }

    private protected void SendRaceData()
    {
        for (int s = 0; s < seats.Length; s++)
        {
            var data = RaceData(s);
            SendAll(_ => new SC_Request { Type = eSC_TYPE.RaceData, Racedata = new SC_RaceData { Racedata = data } });
        }
    }

    /// <summary>Asks for the pending decision, letting robots answer at once, until a player must answer or the hand ends.</summary>
    private protected void Drive()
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

    private protected void RobotAnswer(int seat)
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

    private protected bool Apply(MatgoAnswer answer, byte? playedFiller)
    {
        var h = hand!;
        var v = view!;
        var result = h.Answer(answer);
        if (!result.Ok)
        {
            Log($"the hand refused an answer of seat {answer.Seat}: {result.Message}");
            return false;
        }
        KeepMove(answer, playedFiller);
        waiting = Waiting.Nothing;
        deadline = long.MaxValue;
        if (waitNoticeSeat >= 0)
        {
            Send(waitNoticeSeat, new SC_Request { Type = eSC_TYPE.NotifyGeneral, Notifygeneral = new SC_NotifyGeneral { Notify_enum = eNOTIFY_GENERAL_TYPE.ERASE } });
            waitNoticeSeat = -1;
        }
        var events = result.Events;
        foreach (var shaken in events.OfType<Shaken>())
        {
            var ids = shaken.Cards.Select(c => (short)c.id).Concat(Enumerable.Repeat((short)tHWATU_ID.BACK.id, 4)).Take(4).ToArray();
            SendAll(_ => new SC_Request
            {
                Type = eSC_TYPE.NotifyShaked,
                Notifyshaked = new SC_NotifyShaked { Gsn = HandGsn(shaken.Seat), Hwatu_id_1 = ids[0], Hwatu_id_2 = ids[1], Hwatu_id_3 = ids[2], Hwatu_id_4 = ids[3] },
            });
        }
        var streams = new byte[TableSeats][];
        var beats = MissionBeats(events);
        for (int s = 0; s < TableSeats; s++) streams[s] = v.StepStream(events, s, playedFiller, beats);
        v.Commit(events, playedFiller);
        if (streams.Any(st => st.Length > 0))
            for (int s = 0; s < TableSeats; s++) Send(s, Stream(streams[s]));
        if (events.Any(e => e is ScoreChanged or Ppeok or Shaken or Bombed or GoCalled)) SendRaceData();
        foreach (var go in events.OfType<GoCalled>())
            SendAll(_ => new SC_Request { Type = eSC_TYPE.NotifyGo, Notifygo = new SC_NotifyGo { Gsn = HandGsn(go.Seat), Count = go.GoCount } });
        MissionStep(events);
        GuestEmoticonStep(events);
        return true;
    }

    /// <summary>The hand's recording is written once its result is told; a full disk loses the recording, never the hand.</summary>
    private protected void FinishRecording()
    {
        try
        {
            recorder?.Finish();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log($"could not write the recording of hand {handsPlayed}: {e.Message}");
        }
        recorder = null;
    }

    /// <summary>The seats, from the player's, that have a table of their own to tell.</summary>
    private protected abstract int TableSeats { get; }
    /// <summary>Deals the next hand by the room's rules; <paramref name="seed"/> is what its mission is picked from.</summary>
    private protected abstract THand DealHand(int firstSeat, out ulong seed);
    /// <summary>The start type the table view tells the deal with.</summary>
    private protected abstract byte DealtStart { get; }
    private protected virtual void HandDealt() { }
    private protected virtual void PickStarted() { }
    /// <summary>Whether the seat's record opens the hand's recording.</summary>
    private protected virtual bool RecordsAtOpening(int seat) => true;
    /// <summary>Whether the recording's opening messages carry a serial (of 0).</summary>
    private protected virtual bool OpeningNumbered => false;
    /// <summary>What the deal tells before the seats' race data.</summary>
    private protected virtual void SendDealNotices() { }
    /// <summary>What the deal tells after the seats' race data, before the cards.</summary>
    private protected virtual void SendAfterRaceData() { }
    private protected abstract thRoomData RoomData();
    /// <summary>Fills the record of a seat the room's own robot plays; false for any other seat.</summary>
    private protected virtual bool RobotRecord(int seat, thUserData data) => false;
    private protected abstract thUserRaceData RaceData(int seat);
    private protected abstract void SendRequest(PendingDecision d);
    private protected abstract void FinishHand();
    private protected abstract void KeepDeal(ulong seed);
    private protected abstract void GuestEmoticonStep(IReadOnlyList<MatgoEvent> events);
}
