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
    private HandMission? mission;
    private readonly long[] missionMoney = new long[SeatCount];
    private eMISSION_TYPE? forcedMission;

    /// <summary>The mission of the hand in play, if any.</summary>
    public HandMission? Mission { get { lock (gate) return mission; } }

    /// <summary>The money each seat won (or paid, negative) at this hand's mission so far.</summary>
    public long MissionMoney(int seat) { lock (gate) return missionMoney[seat]; }

    /// <summary>Gives the next hand this mission, whatever the chance.</summary>
    public void ForceMission(eMISSION_TYPE type) { lock (gate) forcedMission = type; }

    private void StartMission(ulong dealSeed)
    {
        Array.Clear(missionMoney);
        // Its own stream from the deal's seed: the same seed gives the same mission, and the deals that follow stay as they were.
        mission = HandMission.Pick(options.Missions, new MatgoRandom(dealSeed ^ 0x6D697373696F6EUL), hand!, forcedMission);
        forcedMission = null;
        if (mission == null) return;
        Log($"mission {mission.Type} x{mission.Multi} on {string.Join(",", mission.Cards.Select(c => c.id))}");
        SendAll(_ => new SC_Request { Type = eSC_TYPE.MissionInfo, Missioninfo = mission.Info(justShow: false) });
    }

    private void MissionStep(IReadOnlyList<MatgoEvent> events)
    {
        if (mission == null) return;
        var pays = new List<MissionPay>();
        if (mission.OnEvents(events, hand!, pays)) SendMissionUpdate(pays);
    }

    private void MissionEnd(MatgoOutcome outcome)
    {
        if (mission == null) return;
        var pays = new List<MissionPay>();
        if (mission.OnHandEnd(outcome, pays)) SendMissionUpdate(pays);
    }

    private void SendMissionUpdate(List<MissionPay> pays)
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
        mission.LastUpdate = update;
        SendAll(_ => new SC_Request { Type = eSC_TYPE.MissionUpdate, Missionupdate = update });
    }

    /// <summary>Moves the bonus between the seats at once, capped by what the paying seat still has.</summary>
    private (long Paid, bool Overflow) PayMission(MissionPay pay)
    {
        int payer = 1 - pay.Seat;
        long owed = Math.Max(0, pay.Multi) * Math.Max(0, options.Missions.BonusBase);
        owed = owed > long.MaxValue / Math.Max(1, stake) ? long.MaxValue : owed * stake;
        long left = Math.Max(0, MoneyOf(payer) + missionMoney[payer]);
        long paid = Math.Min(owed, left);
        missionMoney[payer] -= paid;
        missionMoney[pay.Seat] += paid;
        foreach (var (s, delta) in new[] { (payer, -paid), (pay.Seat, paid) })
        {
            seats[s].RoomMoney += delta;
            if (seats[s].IsRobot || s == RobotSeat) seats[s].RobotMoney = Math.Max(0, seats[s].RobotMoney + delta);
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
        Send(seat, new SC_Request { Type = eSC_TYPE.MissionUpdate, Missionupdate = update });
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
        return c;
    }
}
