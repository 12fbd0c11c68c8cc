using Matgo.LocalServer.Accounts;
using Matgo.RoomProtocol;

namespace Matgo.LocalServer.GameRoom.AfterHand;

/// <summary>
/// The after-hand counters of a room's seats for the hand being settled: each seat's change, written with
/// its settlement, and what its result and records carry once that is stored (the piggy bank's notice, the
/// step event's count, the marbles, a changed season rank).
/// </summary>
public sealed class RoomAfterHand(AfterHandOptions options, int seats, Action<string>? log)
{
    private readonly AfterHandChange?[] changes = new AfterHandChange?[seats];
    // The marble count a seat shows: read once, then moved by each settlement.
    private (long Gsn, int Count)? marbleShown;

    /// <summary>Whether the room counts anything: a store to count in, and not a hand against the hogu robot.</summary>
    public bool Counts(bool againstTheRobot) => options.Store != null && !againstTheRobot;

    /// <summary>The seat's counters for this hand's settlement, or null when the room counts none.</summary>
    public ISettlementExtra? Extra(int seat, AfterHandHand hand, bool counts)
    {
        changes[seat] = null;
        return counts ? changes[seat] = new AfterHandChange(options, hand, log) : null;
    }

    /// <summary>The piggy bank's notice on the seat's result line.</summary>
    public void AddTo(int seat, thResultData result)
    {
        if (changes[seat] is { } a && a.PiggyBank != ePIGGY_BANK_NOTI_TYPE.NONE) result.Piggy_bank_noti_type = a.PiggyBank;
    }

    /// <summary>The seat's record after the hand: the step event's notice and the marble count the hand left.</summary>
    public void AddTo(int seat, thUserData data)
    {
        if (changes[seat] is not { } a) return;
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

    /// <summary>The account's marble count, for every record of a room with the marble reward.</summary>
    public void AddMarbleCount(long gsn, thUserData data)
    {
        if (options.Store is not { } store || gsn < 0) return;
        if (marbleShown is not { } shown || shown.Gsn != gsn) marbleShown = shown = (gsn, store.MarbleWins(gsn));
        data.Marble_count = shown.Count;
    }

    /// <summary>A season rank the seat's hand changed, to be told after the result.</summary>
    public SC_SeasonRaceNoti? SeasonRaceNoti(int seat) => changes[seat]?.SeasonRaceNoti;
}
