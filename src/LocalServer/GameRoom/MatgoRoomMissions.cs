using Matgo.LocalServer.GameRoom.Missions;
using Matgo.LocalServer.GameRoom.Rules;
using Matgo.RoomProtocol;

namespace Matgo.LocalServer.GameRoom;

/// <summary>
/// The hand's mission: picked after the deal, told to both seats, updated as its cards are taken
/// and decided by the end at the latest. A bonus is paid at once from the other seat, within what
/// that seat still has, and is stored with the hand's settlement, so it is paid exactly once.
/// </summary>
public sealed partial class MatgoRoom
{
    // The seat whose stamp collection a piece fills: the player's, when a person sits there.
    private int StampOwner => seats[PlayerSeat] is { IsRobot: false, Player: not null } ? PlayerSeat : -1;

    private protected override void StartMission(ulong dealSeed) => StartMission(dealSeed, StampOwner);

    private protected override void SendMissionUpdate(List<MissionPay> pays)
    {
        var update = mission!.Update(s => seats[s].Gsn, justShow: false);
        // One step is one seat's capture: its bonuses add up into one payment.
        long total = 0;
        foreach (var pay in pays)
        {
            var (paid, overflow) = PayMission(pay);
            total += paid;
            update.Success_gsn = seats[pay.Seat].Gsn;
            update.Money = total;
            update.LoseMoneyList = [new thEventMoney { Gsn = seats[1 - pay.Seat].Gsn, Money = total }];
            if (overflow) update.Overflow = true;
        }
        if (mission.TakeStampNews()) update.StampInfo = mission.Stamp!.Info(mission.SlotOf);
        mission.LastUpdate = update;
        SendAll(_ => new SC_Request { Type = eSC_TYPE.MissionUpdate, Missionupdate = update });
    }

    /// <summary>Moves the bonus between the seats at once, capped by what the paying seat still has.</summary>
    private (long Paid, bool Overflow) PayMission(MissionPay pay)
    {
        int payer = 1 - pay.Seat;
        long owed = RoomMission.Owed(pay, options.Missions.BonusBase, stake);
        long left = Holding(payer);
        long paid = Math.Min(owed, left);
        missionMoney[payer] -= paid;
        missionMoney[pay.Seat] += paid;
        foreach (var (s, delta) in new[] { (payer, -paid), (pay.Seat, paid) })
        {
            seats[s].RoomMoney += delta;
            if (seats[s].IsRobot) seats[s].RobotMoney = Math.Max(0, seats[s].RobotMoney + delta);
        }
        return (paid, paid < owed);
    }

    /// <summary>A rebuilt table gets the mission and its state as they stand, to be shown without playing them.</summary>
    private void SendMissionRebuild(int seat)
    {
        if (mission == null) return;
        Send(seat, new SC_Request { Type = eSC_TYPE.MissionInfo, Missioninfo = mission.Info(justShow: true) });
        var update = mission.LastUpdate is { } last ? Copy(last) : mission.Update(s => seats[s].Gsn, justShow: true);
        update.Justshow = true;
        // A rebuilt table has heard none of the payments: the list tells what each seat paid so far (a gain
        // negative), so that the money its result names adds up to what the hand stores.
        if (update.__isset.loseMoneyList || missionMoney.Any(m => m != 0))
            update.LoseMoneyList = [.. Enumerable.Range(0, SeatCount).Select(s => new thEventMoney { Gsn = seats[s].Gsn, Money = -missionMoney[s] })];
        if (mission.Stamp is { IsDecided: true } stamp) update.StampInfo = stamp.Info(mission.SlotOf);
        if (mission.Type != eMISSION_TYPE.KUNGJJAK)
        {
            Send(seat, new SC_Request { Type = eSC_TYPE.MissionUpdate, Missionupdate = update });
            return;
        }
        // The table shows a just-show count by its seats (its own first) but counts on by play order:
        // the count as it looks, then, when the two orders differ, the same count by play order, which
        // a table takes in silence during the hand.
        update.Sun_multi = mission.KungjjakMulti(seat);
        update.Sunnext_multi = mission.KungjjakMulti(1 - seat);
        Send(seat, new SC_Request { Type = eSC_TYPE.MissionUpdate, Missionupdate = update });
        if (mission.SlotOf(seat) != 0)
            Send(seat, new SC_Request { Type = eSC_TYPE.MissionUpdate, Missionupdate = mission.Update(s => seats[s].Gsn, justShow: false) });
    }

    private static SC_MissionUpdate Copy(SC_MissionUpdate u)
    {
        var c = new SC_MissionUpdate
        {
            State = u.State, Card1 = u.Card1, Card2 = u.Card2, Card3 = u.Card3,
            Sun_multi = u.Sun_multi, Sunnext_multi = u.Sunnext_multi, Sunother_multi = u.Sunother_multi,
            Success_gsn = u.Success_gsn, Money = u.Money,
        };
        if (u.__isset.loseMoneyList && u.LoseMoneyList != null) c.LoseMoneyList = [.. u.LoseMoneyList];
        if (u.__isset.overflow) c.Overflow = u.Overflow;
        if (u.StampInfo != null) c.StampInfo = u.StampInfo;
        return c;
    }
}
