using Matgo.LocalServer.GameRoom.Missions;
using Matgo.LocalServer.GameRoom.Rules;
using Matgo.RoomProtocol;

namespace Matgo.LocalServer.GameRoom;

/// <summary>
/// The hand's mission at three seats: picked after the deal, updated as its cards are taken and
/// decided by the end at the latest. Each of the two other seats pays the winner the whole bonus at
/// once, within what it still has; the player's share is stored with the hand's settlement, so it
/// is paid exactly once. A practice hand has none.
/// </summary>
public sealed partial class GostopRoom
{
    // What the seat can still pay: its money at the deal (an account's reach) moved by what the mission moved so far.
    private protected override long Holding(int seat) => Math.Max(0, ReachOf(seat) + missionMoney[seat]);

    private protected override void StartMission(ulong dealSeed)
    {
        if (practice)
        {
            missions.None();
            return;
        }
        StartMission(dealSeed, seats[PlayerSeat].Player is not null || seats[PlayerSeat].Dropped ? PlayerSeat : -1);
    }

    private protected override void SendMissionUpdate(List<MissionPay> pays)
    {
        var update = mission!.Update(HandGsn, justShow: false);
        // One step is one seat's capture: its bonuses add up into one payment from each other seat.
        var paidBy = new long[SeatCount];
        long total = 0;
        foreach (var pay in pays)
        {
            var (paid, overflow) = PayMission(pay, paidBy);
            total += paid;
            update.Success_gsn = HandGsn(pay.Seat);
            update.Money = total;
            update.LoseMoneyList = [.. Enumerable.Range(0, SeatCount).Where(s => s != pay.Seat).Select(s => new thEventMoney { Gsn = HandGsn(s), Money = paidBy[s] })];
            if (overflow) update.Overflow = true;
        }
        if (mission.TakeStampNews()) update.StampInfo = mission.Stamp!.Info(mission.SlotOf);
        mission.LastUpdate = update;
        Send(PlayerSeat, new SC_Request { Type = eSC_TYPE.MissionUpdate, Missionupdate = update });
    }

    /// <summary>Each other seat pays the winner the whole bonus at once, capped by what it still has.</summary>
    private (long Paid, bool Overflow) PayMission(MissionPay pay, long[] paidBy)
    {
        long owed = RoomMission.Owed(pay, options.Missions.BonusBase, stake);
        long total = 0;
        bool overflow = false;
        for (int s = 0; s < SeatCount; s++)
        {
            if (s == pay.Seat) continue;
            long paid = Math.Min(owed, Math.Min(Holding(s), long.MaxValue - total));
            overflow |= paid < owed;
            missionMoney[s] -= paid;
            seats[s].RoomMoney -= paid;
            paidBy[s] += paid;
            total += paid;
        }
        missionMoney[pay.Seat] += total;
        seats[pay.Seat].RoomMoney += total;
        return (total, overflow);
    }

    /// <summary>A rebuilt table gets the mission and its state as they stand, to be shown without playing them.</summary>
    private void SendMissionRebuild()
    {
        if (mission == null) return;
        Send(PlayerSeat, new SC_Request { Type = eSC_TYPE.MissionInfo, Missioninfo = mission.Info(justShow: true) });
        var update = mission.Update(HandGsn, justShow: true);
        if (mission.LastUpdate is { } last)
        {
            update.Money = last.Money;
            if (last.__isset.overflow) update.Overflow = last.Overflow;
        }
        // A rebuilt table has heard none of the payments: the list tells what each seat paid so far (a
        // gain negative), so that the money its result names adds up to what the hand stores.
        if (missionMoney.Any(m => m != 0))
            update.LoseMoneyList = [.. Enumerable.Range(0, SeatCount).Select(s => new thEventMoney { Gsn = HandGsn(s), Money = -missionMoney[s] })];
        if (mission.Stamp is { IsDecided: true } stamp) update.StampInfo = stamp.Info(mission.SlotOf);
        if (mission.Type != eMISSION_TYPE.KUNGJJAK)
        {
            Send(PlayerSeat, new SC_Request { Type = eSC_TYPE.MissionUpdate, Missionupdate = update });
            return;
        }
        // The table shows a just-show count by its seats (its own first, then the next, then the other)
        // but counts on by play order: the count as it looks, then, when the two orders differ, the same
        // count by play order, which a table takes in silence during the hand.
        update.Sun_multi = mission.KungjjakMulti(PlayerSeat);
        update.Sunnext_multi = mission.KungjjakMulti((PlayerSeat + 1) % SeatCount);
        update.Sunother_multi = mission.KungjjakMulti((PlayerSeat + 2) % SeatCount);
        Send(PlayerSeat, new SC_Request { Type = eSC_TYPE.MissionUpdate, Missionupdate = update });
        if (mission.SlotOf(PlayerSeat) != 0)
            Send(PlayerSeat, new SC_Request { Type = eSC_TYPE.MissionUpdate, Missionupdate = mission.Update(HandGsn, justShow: false) });
    }
}
