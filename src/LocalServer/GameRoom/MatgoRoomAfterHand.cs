using Matgo.LocalServer.Accounts;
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
    private protected override bool CountsAfterHand => AfterHandSeats.Counts(againstTheRobot: kind.Label == eLABEL_TYPE.HOGU);

    /// <summary>The seat's counters for this hand's settlement, or null when the room counts none.</summary>
    private ISettlementExtra? AfterHandExtra(int seat, MatgoOutcome outcome, HandResultKind result, long moneyChange) =>
        AfterHandExtra(seat, outcome.Winner == seat && outcome.Settlement is { } st ? st.Points : 0, result, moneyChange);

    private void AddAfterHand(thResultData[] results)
    {
        for (int s = 0; s < SeatCount; s++) AddAfterHand(s, results[s]);
    }
}
