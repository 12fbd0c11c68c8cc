using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.GameRoom.AfterHand;
using Matgo.RoomProtocol;

namespace Matgo.LocalServer.GameRoom;

/// <summary>
/// An account's counters after each hand (the step event's ddakji counter, the season race, the marble
/// reward and the piggy bank), stored in the same write as the hand's money, so each grant happens once.
/// The result line carries the piggy bank's notice, the record after the hand the ddakji count and the
/// marbles, and a changed season rank follows as its own notice.
/// </summary>
public abstract partial class RoomCore<THand, TOutcome>
{
    private RoomAfterHand? afterHand;
    private protected RoomAfterHand AfterHandSeats => afterHand ??= new RoomAfterHand(options.AfterHand, seats.Length, options.Log);

    /// <summary>Whether this hand counts: practice against the robot counts nothing.</summary>
    private protected virtual bool CountsAfterHand => AfterHandSeats.Counts(againstTheRobot: false);

    /// <summary>The seat's counters for this hand's settlement, or null when the room counts none.</summary>
    private protected ISettlementExtra? AfterHandExtra(int seat, long points, HandResultKind result, long moneyChange) =>
        AfterHandSeats.Extra(seat, new AfterHandHand(seats[seat].Gsn, result, moneyChange, points, kind.MarbleReward) { Label = kind.Label }, CountsAfterHand);

    /// <summary>What the hand's counters add to the seat's result line.</summary>
    private protected void AddAfterHand(int seat, thResultData result) => AfterHandSeats.AddTo(seat, result);

    /// <summary>The seat's record after the hand: the step event's notice and the marble count the hand left.</summary>
    private protected void AddAfterHand(int seat, thUserData data) => AfterHandSeats.AddTo(seat, data);

    /// <summary>The seat's marble count in every record of a room with the marble reward.</summary>
    private protected void AddMarbleCount(int seat, thUserData data)
    {
        if (kind.MarbleReward) AfterHandSeats.AddMarbleCount(seats[seat].Gsn, data);
    }

    /// <summary>A season rank the hand changed, told to the player after the result.</summary>
    private protected void SendAfterHandNotices()
    {
        if (AfterHandSeats.SeasonRaceNoti(PlayerSeat) is { } noti)
            Send(PlayerSeat, new SC_Request { Type = eSC_TYPE.SeasonRaceNoti, SeasonRaceNoti = noti });
    }
}
