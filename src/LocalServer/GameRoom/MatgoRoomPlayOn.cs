using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Gateway;
using Matgo.RoomProtocol;

namespace Matgo.LocalServer.GameRoom;

/// <summary>
/// The play-on choice: a player whose join left the speed or the block open, in a room that plays
/// fast or has a block, is asked before its first start request whether it plays on here; leaving
/// from the choice, or letting it run out, takes the seat away. A player who takes a kept seat back
/// is told so and answers ATTACHED. A guest that must choose joins waiting and completes its choice
/// just before it starts.
/// </summary>
public sealed partial class MatgoRoom : IRoomEntryChoices
{
    /// <summary>The table's choice counts 5 s; the room waits that long after the WAIT, plus a grace.</summary>
    public const int PlayOnWaitMs = 5_000 + 3_000;

    private enum PlayOnStep { None, Asked, Waiting }

    private PlayOnStep playOn;
    private long playOnDeadline = long.MaxValue;
    private bool attachedAsked;
    private RoomEntryChoice entryChoice = RoomEntryChoice.Chosen;
    private (long Gsn, RoomEntryChoice Choice)? pendingChoice;
    private bool guestChoosing;

    /// <summary>The gateway tells what the coming join left open; a join without it chose everything.</summary>
    public void TakeEntryChoice(long gsn, RoomEntryChoice choice)
    {
        lock (gate) pendingChoice = (gsn, choice);
    }

    // A player sits down anew (not taking a kept seat back).
    private void SitDown(long gsn)
    {
        entryChoice = pendingChoice is { } p && p.Gsn == gsn ? p.Choice : RoomEntryChoice.Chosen;
        pendingChoice = null;
        attachedAsked = false;
        EndPlayOn();
        StartSitting();
        PlayWithTicket(gsn);
    }

    // Whether the robot plays with the seated player's robot class money, stored back after each hand.
    private bool robotTicket;

    /// <summary>In a robot room the robot's money is the player's robot class, not the room's default.</summary>
    private void PlayWithTicket(long gsn)
    {
        robotTicket = false;
        if (kind.Label != eLABEL_TYPE.HOGU || seats[RobotSeat].IsGuest || options.Accounts.RobotTicketOf(gsn) is not { } money) return;
        robotTicket = true;
        seats[RobotSeat].RobotMoney = money;
    }

    private ISettlementExtra? WithTicketSpent(int seat, ISettlementExtra? extra) =>
        robotTicket && seat == PlayerSeat ? BothExtras.Of(extra, new RobotTicket.Spent(seats[seat].Gsn, seats[RobotSeat].RobotMoney)) : extra;

    /// <summary>Whether the room waits for the player's play-on answer.</summary>
    public bool AwaitsPlayOn { get { lock (gate) return playOn != PlayOnStep.None; } }

    private bool RoomIsFast => RoomData().Gamespeed == eGAMESPEED.FAST;
    private bool RoomHasBlock => RoomData().Blockeatandrun is not (eBLOCKEATANDRUN.NONE or eBLOCKEATANDRUN.ALL) && kind.BlockHands > 0;
    private bool PlayerMustChoose => (entryChoice.SpeedOpen && RoomIsFast) || (entryChoice.BlockOpen && RoomHasBlock);

    /// <summary>The first start request of a new player, or the play-on question before it.</summary>
    private void StartOrAskPlayOn()
    {
        if (!PlayerMustChoose || seats[PlayerSeat].Player is null)
        {
            SendStartRequest();
            return;
        }
        // Asked once: the player's answer makes the room's rules its own.
        entryChoice = RoomEntryChoice.Chosen;
        playOn = PlayOnStep.Asked;
        waiting = Waiting.Nothing;
        playOnDeadline = options.Clock.NowMilliseconds + PlayOnWaitMs;
        Log($"player {seats[PlayerSeat].Gsn} is asked to play on (fast {RoomIsFast}, block {RoomHasBlock})");
        Send(PlayerSeat, new SC_Request { Type = eSC_TYPE.PlayOn });
    }

    private void AskAttached()
    {
        attachedAsked = true;
        Send(PlayerSeat, new SC_Request { Type = eSC_TYPE.PlayOnAttached });
    }

    private void OnPlayOn(int seat, CS_Answer m)
    {
        var state = m.Playon?.State;
        if (seat != PlayerSeat || state is null)
        {
            Log($"rejected a play-on answer from seat {seat}");
            return;
        }
        if (state == ePLAY_ON.ATTACHED)
        {
            if (!attachedAsked) Log("rejected an ATTACHED answer: the room did not ask");
            attachedAsked = false;
            return;
        }
        if (playOn == PlayOnStep.None)
        {
            Log($"rejected a play-on {state}: the room did not ask");
            return;
        }
        switch (state)
        {
            case ePLAY_ON.WAIT when playOn == PlayOnStep.Asked:
                playOn = PlayOnStep.Waiting;
                playOnDeadline = options.Clock.NowMilliseconds + PlayOnWaitMs;
                break;
            case ePLAY_ON.SELECT_ENTER:
                EndPlayOn();
                SendStartRequest();
                break;
            case ePLAY_ON.SELECT_EXIT or ePLAY_ON.TIMEOUT:
                EndPlayOn();
                LeaveFromPlayOn(state.Value.ToString());
                break;
            default:
                Log($"rejected a play-on {state} while {playOn}");
                break;
        }
    }

    private void EndPlayOn()
    {
        playOn = PlayOnStep.None;
        playOnDeadline = long.MaxValue;
    }

    /// <summary>The pump's part: a question left unanswered takes the seat away.</summary>
    private void PumpPlayOn(long now)
    {
        if (playOn == PlayOnStep.None || now < playOnDeadline) return;
        EndPlayOn();
        LeaveFromPlayOn("no answer");
    }

    private void LeaveFromPlayOn(string why)
    {
        Log($"player {seats[PlayerSeat].Gsn} does not play on ({why}); the seat is given up");
        if (seats[PlayerSeat].Player is { } p) toRemove.Add(p);
    }

    /// <summary>A guest chooses as a player of an open entry would, in a room that plays fast or has a block.</summary>
    private bool GuestWaitsPlayOn() => guestChoosing = RoomIsFast || RoomHasBlock;

    /// <summary>Just before the guest's start: its choice is made.</summary>
    private void CompleteGuestPlayOn()
    {
        if (!guestChoosing || !OtherSeated) return;
        guestChoosing = false;
        Send(PlayerSeat, new SC_Request { Type = eSC_TYPE.UserInfo, Userinfo = new SC_UserInfo { Userdata = UserData(RobotSeat), Completeplayon = true } });
    }
}
