using Matgo.LocalServer.Accounts;

namespace Matgo.LocalServer.GameRoom;

/// <summary>
/// What the player's account may lose in the hand under way is fixed at the deal and held against every
/// other change of its money until the hand is settled, so money moved away mid-hand escapes nothing.
/// </summary>
public sealed partial class GostopRoom
{
    private long playerReach;
    // The account the reach is held for: the one let go at the settlement, whoever sits there then.
    private long playerReachGsn = -1;

    private bool IsAccount(int seat) => seat == PlayerSeat && !seats[seat].IsGuest;

    /// <summary>The seat's money for a real hand's deal: an account's is held for the hand.</summary>
    private long DealMoney(int seat) => IsAccount(seat) ? HoldReach(seats[seat].Gsn, long.MaxValue) : MoneyOf(seat);

    private long HoldReach(long gsn, long atMost)
    {
        playerReachGsn = gsn;
        return playerReach = options.Accounts.HoldReach(gsn, RoomId, atMost);
    }

    private long ReachOf(int seat) => IsAccount(seat) ? playerReach : MoneyOf(seat);

    /// <summary>The write that lets the player's hold go in the settlement's own transaction.</summary>
    private ISettlementExtra? ReachSettled() => playerReachGsn >= 0 ? options.Accounts.ReachSettled(playerReachGsn, RoomId) : null;
}
