namespace Matgo.LocalServer.GameRoom;

/// <summary>
/// What the player's account may lose in the hand under way is fixed at the deal and held against every
/// other change of its money until the hand is settled, so money moved away mid-hand escapes nothing.
/// </summary>
public sealed partial class GostopRoom
{
    private long playerReach;

    private bool IsAccount(int seat) => seat == PlayerSeat && !seats[seat].IsGuest;

    /// <summary>The seat's money for a real hand's deal: an account's is held for the hand.</summary>
    private long DealMoney(int seat) => IsAccount(seat) ? playerReach = options.Accounts.HoldReach(seats[seat].Gsn, RoomId) : MoneyOf(seat);

    private long ReachOf(int seat) => IsAccount(seat) ? playerReach : MoneyOf(seat);

    /// <summary>The write that lets the player's hold go in the settlement's own transaction.</summary>
    private ISettlementExtra? ReachSettled() => options.Accounts.ReachSettled(seats[PlayerSeat].Gsn, RoomId);
}
