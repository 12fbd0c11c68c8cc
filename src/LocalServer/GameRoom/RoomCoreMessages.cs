using Matgo.LocalServer.GameRoom.Rules;
using Matgo.RoomProtocol;
using Thrift;

namespace Matgo.LocalServer.GameRoom;

/// <summary>
/// A table's messages to the room: each answer is checked against the request it answers (its seat,
/// its serial, its player) before the hand takes it; what is not expected is logged and dropped.
/// </summary>
public abstract partial class RoomCore<THand, TOutcome>
{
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
        if (seat != PlayerSeat) OtherSpoke(seat);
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
            case eCS_TYPE.ShowEmoticon: OnShowEmoticon(seat, m); break;
            case eCS_TYPE.AnsAck: OnAck(seat, m); break;
            case eCS_TYPE.NewWorld or eCS_TYPE.AnsSync or eCS_TYPE.GRCLevel or eCS_TYPE.LocalHistory:
                break;
            default:
                if (!OnOwnMessage(seat, m)) Log($"rejected a {m.Type} from seat {seat}: not expected in this room");
                break;
        }
    }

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

    private protected bool Expect(int seat, CS_Answer m, Waiting what)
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

    private protected bool CheckGsn(int seat, long gsn, CS_Answer m)
    {
        if (gsn == seats[seat].Gsn) return true;
        Log($"rejected a {m.Type} from seat {seat}: it names player {gsn}");
        return false;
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
        if (view!.HandCardAt(seat, a.Card_idx) is not { } c || !pending.Allows(MatgoAnswer.Play(seat, c)))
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
        if (Apply(answer, null)) Drive();
    }

    private void OnResult(int seat, CS_Answer m)
    {
        if (waiting != Waiting.Result || m.Ansresult is not { } a || !CheckGsn(seat, a.Gsn, m))
        {
            Log($"rejected a result answer from seat {seat}: no result is waiting for it");
            return;
        }
        if (seat != PlayerSeat)
        {
            OtherAnswersResult(seat, a);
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
            if (!a.MoreGame && !resultKickOut) PlayerQuits();
            waiting = Waiting.Nothing;
            if (seats[seat].Player is { } p) toRemove.Add(p);
            return;
        }
        NextRound();
    }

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
        if (!on || waitingSeat != seat) return;
        if (waiting == Waiting.Decision) Drive();
        // The room plays the seat from now on, its awaited pick too, as a pick begun on auto play: a player
        // who turns auto play on as the board opens does not wait out the pick's time.
        else if (waiting == Waiting.Pick) FinishPick(-1);
    }

    /// <summary>A seat other than the player's spoke (its table exists).</summary>
    private protected virtual void OtherSpoke(int seat) { }
    private protected abstract void OnStartGame(int seat, CS_Answer m);
    private protected abstract void OnShowEmoticon(int seat, CS_Answer m);
    /// <summary>A message only this room knows: true when it took it.</summary>
    private protected virtual bool OnOwnMessage(int seat, CS_Answer m) => false;
    /// <summary>Another seat's table answered the result.</summary>
    private protected virtual void OtherAnswersResult(int seat, CS_AnsResult a) { }
    /// <summary>The player answered the result by leaving, unasked.</summary>
    private protected virtual void PlayerQuits() { }
}
