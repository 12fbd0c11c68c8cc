using Matgo.RoomProtocol;

namespace Matgo.LocalServer.GameRoom;

/// <summary>
/// Eat-and-run: a seat that leaves while the room's block still has hands left pays the penalty to
/// the other seat, within what it has. A guest's penalty is paid into the player's account and its
/// table is told once it is stored; the player's own is stored before the result that names it, or
/// when it leaves between hands or mid-hand. A connection that drops mid-hand pays as that leave would
/// have, once the hand ends without it; one taken back in time pays nothing. A seat pays once for each
/// time it sits down.
/// </summary>
public sealed partial class MatgoRoom
{
    public const long BlockPenaltyPoints = 100;

    private bool playerPenaltyCharged;
    // The account that left under the block during the hand: the hand's reach is the hand's, so it pays at the end.
    private long leftMidHand = -1;
    private int handsAtJoin;
    private int guestHandsPlanned;
    private SC_BearUpdate? resultBearUpdate;
    private long playerPenaltyMoney;

    /// <summary>What penalties moved to (+) or from the player's account in this room so far.</summary>
    public long PlayerPenaltyMoney { get { lock (gate) return playerPenaltyMoney; } }

    /// <summary>What leaving under this room's block costs.</summary>
    public long BlockPenalty => kind.BlockPenalty ?? stake * BlockPenaltyPoints;

    private int BlockHandsLeft => kind.BlockHands > 0 ? Math.Max(0, kind.BlockHands - handsFinished) : 0;

    // A player binds itself by playing a hand here; leaving before the first owes nothing.
    private bool PlayerUnderBlock => !playerPenaltyCharged && BlockHandsLeft > 0 && handsPlayed > handsAtJoin
        && !seats[PlayerSeat].IsRobot && seats[PlayerSeat].Gsn >= 0;

    private void StartSitting()
    {
        playerPenaltyCharged = false;
        handsAtJoin = handsPlayed;
    }

    /// <summary>A guest leaves between hands: under the block its penalty goes to the player.</summary>
    private void GuestLeaving(Seat guest)
    {
        if (kind.BlockHands <= 0 || guestHandsPlanned >= kind.BlockHands || seats[PlayerSeat].Gsn < 0 || seats[PlayerSeat].IsRobot) return;
        long paid = Math.Min(BlockPenalty, guest.RobotMoney);
        if (paid <= 0) return;
        guest.RobotMoney -= paid;
        playerPenaltyMoney += paid;
        long guestGsn = guest.Gsn, player = seats[PlayerSeat].Gsn;
        Log($"guest {guestGsn} leaves under the block and pays {paid} to player {player}");
        options.Accounts.SettlePenalty(player, paid, guestGsn, RoomId, _ =>
        {
            try
            {
                lock (gate)
                {
                    if (seats[PlayerSeat].Gsn != player) return;
                    Send(PlayerSeat, new SC_Request { Type = eSC_TYPE.BearUpdate, BearUpdate = new SC_BearUpdate { BreakUser = guestGsn, BreakMoney = paid } });
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log($"failed to tell the penalty of guest {guestGsn}: {e}");
            }
        });
    }

    /// <summary>
    /// The player leaves at the result it reserved its exit for, or its connection dropped during the hand
    /// under the block and it did not come back before the end (<paramref name="leftByDrop"/>, counted before
    /// this hand was): the penalty is stored with the hand, and the result names it. Counted as one more
    /// change the result waits for.
    /// </summary>
    private void ChargeAtResult(int handNumber, bool leftByDrop, bool leftDuring, long moneyAfterHand)
    {
        resultBearUpdate = null;
        var seat = seats[PlayerSeat];
        leftByDrop |= leftDuring;
        if (!leftByDrop && (!seat.ReserveExit || !PlayerUnderBlock)) return;
        long paid = Math.Min(BlockPenalty, Math.Max(0, moneyAfterHand));
        if (paid <= 0) return;
        playerPenaltyCharged = true;
        seats[RobotSeat].RobotMoney += paid;
        playerPenaltyMoney -= paid;
        resultBearUpdate = new SC_BearUpdate { BreakUser = seat.Gsn, BreakMoney = paid };
        Log(leftDuring ? $"player {seat.Gsn} left under the block during the hand and pays {paid} at its end"
            : leftByDrop ? $"player {seat.Gsn} lost the connection under the block and was not back by the hand's end; it pays {paid}"
            : $"player {seat.Gsn} leaves under the block at the result and pays {paid}");
        unsettled++;
        options.Accounts.SettlePenalty(seat.Gsn, -paid, seats[RobotSeat].Gsn, RoomId, _ => OnPenaltySettled(handNumber));
    }

    // The hand's own settlement brings the seat's standing; this only counts the penalty as stored.
    private void OnPenaltySettled(int handNumber) => CountSettled(handNumber);

    /// <summary>The player leaves between hands or mid-hand: the penalty is stored; no table is left to tell.</summary>
    private void ChargeLeaving()
    {
        if (!PlayerUnderBlock) return;
        var seat = seats[PlayerSeat];
        // Mid-hand the money is held for the hand: the penalty is taken at its end, from what the hand leaves.
        if (hand is { IsOver: false })
        {
            leftMidHand = seat.Gsn;
            return;
        }
        long paid = Math.Min(BlockPenalty, options.Accounts.Load(seat.Gsn).Money);
        playerPenaltyCharged = true;
        if (paid <= 0) return;
        seats[RobotSeat].RobotMoney += paid;
        playerPenaltyMoney -= paid;
        long gsn = seat.Gsn;
        Log($"player {gsn} leaves under the block and pays {paid}");
        options.Accounts.SettlePenalty(gsn, -paid, seats[RobotSeat].Gsn, RoomId, _ => { });
    }
}
