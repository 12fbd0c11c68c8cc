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
    private readonly AfterHandChange?[] afterHand = new AfterHandChange?[SeatCount];
    // The marble count the player's seat shows: read once, then moved by each settlement.
    private (long Gsn, int Count)? marbleShown;

    private bool CountsAfterHand => options.AfterHand.Store != null && kind.Label != eLABEL_TYPE.HOGU;

    /// <summary>The seat's counters for this hand's settlement, or null when the room counts none.</summary>
    private ISettlementExtra? AfterHandExtra(int seat, MatgoOutcome outcome, HandResultKind result, long moneyChange)
    {
        afterHand[seat] = null;
        if (!CountsAfterHand) return null;
        long points = outcome.Winner == seat && outcome.Settlement is { } st ? st.Points : 0;
        return afterHand[seat] = new AfterHandChange(options.AfterHand,
            new AfterHandHand(seats[seat].Gsn, result, moneyChange, points, kind.MarbleReward) { Label = kind.Label }, options.Log);
    }

    private void AddAfterHand(thResultData[] results)
    {
        for (int s = 0; s < SeatCount; s++)
            if (afterHand[s] is { } a && a.PiggyBank != ePIGGY_BANK_NOTI_TYPE.NONE) results[s].Piggy_bank_noti_type = a.PiggyBank;
    }

    /// <summary>The seat's record after the hand: the step event's notice and the marble count the hand left.</summary>
    private void AddAfterHand(int seat, thUserData data)
    {
        if (afterHand[seat] is not { } a) return;
        if (a.MarbleCount is { } marbles)
        {
            marbleShown = (a.Hand.Gsn, marbles);
            data.Marble_count = marbles;
        }
        if (a.EventQuestNotice is { } notice)
        {
            data.Notice_type = notice.Type;
            data.Notice_remain_cnt = notice.Remain;
        }
    }

    /// <summary>The player's marble count in every record of a room with the marble reward.</summary>
    private void AddMarbleCount(int seat, thUserData data)
    {
        if (!kind.MarbleReward || options.AfterHand.Store is not { } store || seats[seat].Gsn < 0) return;
        long gsn = seats[seat].Gsn;
        if (marbleShown is not { } shown || shown.Gsn != gsn) marbleShown = shown = (gsn, store.MarbleWins(gsn));
        data.Marble_count = shown.Count;
    }

    /// <summary>A season rank the hand changed, told to the player after the result.</summary>
    private void SendAfterHandNotices()
    {
        if (afterHand[PlayerSeat]?.SeasonRaceNoti is { } noti)
            Send(PlayerSeat, new SC_Request { Type = eSC_TYPE.SeasonRaceNoti, SeasonRaceNoti = noti });
    }
}
