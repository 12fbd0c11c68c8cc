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
    private ForcedMission? forcedMission;
    private KungjjakBeats? kungjjakBeats;
    private IReadOnlyList<KungjjakBeat> stepBeats = [];

    /// <summary>The mission of the hand in play, if any.</summary>
    public HandMission? Mission { get { lock (gate) return mission; } }

    /// <summary>The money each seat won (or paid, negative) at this hand's mission so far.</summary>
    public long MissionMoney(int seat) { lock (gate) return missionMoney[seat]; }

    /// <summary>Gives the next hand this mission, whatever the chance.</summary>
    public void ForceMission(eMISSION_TYPE type) => ForceMission(new ForcedMission(type));

    /// <summary>Gives the next hand this mission, with what it names (cards, kind, stamp piece) and the rest picked.</summary>
    public void ForceMission(ForcedMission forced) { lock (gate) forcedMission = forced; }

    // The seat whose stamp collection a piece fills: the player's, when a person sits there.
    private int StampOwner => seats[PlayerSeat] is { IsRobot: false, Player: not null } ? PlayerSeat : -1;

    private void StartMission(ulong dealSeed)
    {
        Array.Clear(missionMoney);
        // A hand brought back after a restart takes no mission meant for the next hand.
        var forced = replaying ? null : forcedMission ?? options.ForcedMissions.Take(seats[PlayerSeat].Gsn);
        if (!replaying) forcedMission = null;
        // Its own stream from the deal's seed: the same seed gives the same mission, and the deals that follow stay as they were.
        var rng = new MatgoRandom(dealSeed ^ 0x6D697373696F6EUL);
        mission = HandMission.Pick(options.Missions, rng, hand!, forced);
        kungjjakBeats = mission?.Type == eMISSION_TYPE.KUNGJJAK ? new KungjjakBeats() : null;
        stepBeats = [];
        if (mission == null) return;
        long gsn = seats[PlayerSeat].Gsn;
        mission.Stamp = MissionStamp.Choose(options.Missions, mission.Type, StampOwner, () => options.Accounts.StampsOf(gsn), rng, DateTime.Now, forced?.Stamp);
        Log($"mission {mission.Type} x{mission.Multi} on {string.Join(",", mission.Cards.Select(c => c.id))}"
            + (mission.Stamp is { } st ? $" with piece {st.Piece} of stamp {st.Stamp.Name} on card {st.Index}" : ""));
        SendAll(_ => new SC_Request { Type = eSC_TYPE.MissionInfo, Missioninfo = mission.Info(justShow: false) });
    }

    /// <summary>The kung and jjak effects of a step, during a kungjjak mission; call once per step, before its streams.</summary>
    private IReadOnlyList<KungjjakBeat> MissionBeats(IReadOnlyList<MatgoEvent> events) =>
        stepBeats = kungjjakBeats?.Step(events) ?? [];

    private void MissionStep(IReadOnlyList<MatgoEvent> events)
    {
        if (mission == null) return;
        var pays = new List<MissionPay>();
        if (mission.OnEvents(events, hand!, pays, stepBeats)) SendMissionUpdate(pays);
    }

    /// <summary>The stamp piece the seat's account gains from this hand, stored with its result.</summary>
    private StampPieceGrant? MissionStampGrant(int seat) => mission?.Stamp?.GrantFor(seat);

    private void MissionEnd(MatgoOutcome outcome)
    {
        if (mission == null) return;
        var pays = new List<MissionPay>();
        if (mission.OnHandEnd(outcome.Winner, pays)) SendMissionUpdate(pays);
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
        if (mission.TakeStampNews()) update.StampInfo = mission.Stamp!.Info(mission.SlotOf);
        mission.LastUpdate = update;
        SendAll(_ => new SC_Request { Type = eSC_TYPE.MissionUpdate, Missionupdate = update });
    }

    /// <summary>Moves the bonus between the seats at once, capped by what the paying seat still has.</summary>
    private (long Paid, bool Overflow) PayMission(MissionPay pay)
    {
        int payer = 1 - pay.Seat;
        long owed = Math.Max(0, pay.Multi) * Math.Max(0, options.Missions.BonusBase);
        owed = owed > long.MaxValue / Math.Max(1, stake) ? long.MaxValue : owed * stake;
        long left = Holding(payer);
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
