using Matgo.LocalServer.GameRoom.AfterHand;
using Matgo.LocalServer.GameRoom.Rules;
using Matgo.RoomProtocol;

namespace Matgo.LocalServer.GameRoom;

/// <summary>
/// The account's counters after each hand (the step event's ddakji counter, the season race, the marble reward and
/// the piggy bank), stored in the same write as the hand's money, so each grant happens once. The player's result
/// carries the piggy bank's notice, its record after the hand the ddakji count and the marbles, and a changed
/// season rank follows as its own notice. Practice against the robot counts nothing.
/// </summary>
public sealed partial class MatgoRoom
{
    private RoomAfterHand? afterHand;
    private RoomAfterHand AfterHandSeats => afterHand ??= new RoomAfterHand(options.AfterHand, SeatCount, options.Log);

    private bool CountsAfterHand => AfterHandSeats.Counts(againstTheRobot: kind.Label == eLABEL_TYPE.HOGU);

    /// <summary>The seat's counters for this hand's settlement, or null when the room counts none.</summary>
    private ISettlementExtra? AfterHandExtra(int seat, MatgoOutcome outcome, HandResultKind result, long moneyChange)
    {
        long points = outcome.Winner == seat && outcome.Settlement is { } st ? st.Points : 0;
        return AfterHandSeats.Extra(seat, new AfterHandHand(seats[seat].Gsn, result, moneyChange, points, kind.MarbleReward) { Label = kind.Label }, CountsAfterHand);
    }

    private void AddAfterHand(thResultData[] results)
    {
        for (int s = 0; s < SeatCount; s++) AfterHandSeats.AddTo(s, results[s]);
    }

    /// <summary>The seat's record after the hand: the step event's notice and the marble count the hand left.</summary>
    private void AddAfterHand(int seat, thUserData data) => AfterHandSeats.AddTo(seat, data);

    /// <summary>The player's marble count in every record of a room with the marble reward.</summary>
    private void AddMarbleCount(int seat, thUserData data)
    {
        if (kind.MarbleReward) AfterHandSeats.AddMarbleCount(seats[seat].Gsn, data);
    }

    /// <summary>A season rank the hand changed, told to the player after the result.</summary>
    private void SendAfterHandNotices()
    {
        if (AfterHandSeats.SeasonRaceNoti(PlayerSeat) is { } noti)
            Send(PlayerSeat, new SC_Request { Type = eSC_TYPE.SeasonRaceNoti, SeasonRaceNoti = noti });
    }
}
