using Matgo.LocalServer.GameRoom.AfterHand;
using Matgo.LocalServer.GameRoom.Rules;
using Matgo.RoomProtocol;

namespace Matgo.LocalServer.GameRoom;

/// <summary>
/// The player's counters after each Go-Stop hand, as in a Matgo room (the step event's ddakji counter, the
/// season race, the marble reward and the piggy bank), stored in the same write as the hand's money. The
/// guests hold no account, so only the player's seat counts; a practice hand counts nothing. There is no
/// hogu robot at three seats: the room's label does not stop the count.
/// </summary>
public sealed partial class GostopRoom
{
    private RoomAfterHand? afterHand;
    private RoomAfterHand AfterHandSeats => afterHand ??= new RoomAfterHand(options.AfterHand, SeatCount, options.Log);

    /// <summary>The player's counters for this hand's settlement, or null when the room counts none.</summary>
    private ISettlementExtra? AfterHandExtra(GostopOutcome outcome, HandResultKind result, long moneyChange)
    {
        long points = outcome.Winner == PlayerSeat && outcome.Settlement is { } st ? st.Points : 0;
        return AfterHandSeats.Extra(PlayerSeat, new AfterHandHand(seats[PlayerSeat].Gsn, result, moneyChange, points, kind.MarbleReward) { Label = kind.Label },
            AfterHandSeats.Counts(againstTheRobot: false));
    }

    /// <summary>The player's marble count in each of its records, in a room with the marble reward.</summary>
    private void AddMarbleCount(thUserData data)
    {
        if (kind.MarbleReward) AfterHandSeats.AddMarbleCount(seats[PlayerSeat].Gsn, data);
    }

    /// <summary>What the hand's counters add to the player's result line and its record after the result.</summary>
    private void AddAfterHand(thResultData result, thUserData data)
    {
        AfterHandSeats.AddTo(PlayerSeat, result);
        AfterHandSeats.AddTo(PlayerSeat, data);
    }

    /// <summary>A season rank the hand changed, told to the player after the result.</summary>
    private void SendAfterHandNotices()
    {
        if (AfterHandSeats.SeasonRaceNoti(PlayerSeat) is { } noti)
            Send(PlayerSeat, new SC_Request { Type = eSC_TYPE.SeasonRaceNoti, SeasonRaceNoti = noti });
    }
}
