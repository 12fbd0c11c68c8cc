using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.GameRoom.Missions;
using Matgo.LocalServer.GameRoom.Rules;
using Matgo.RoomProtocol;

namespace Matgo.LocalServer.GameRoom;

/// <summary>
/// The hand's mission: picked after the deal, updated as its cards are taken and decided by the end at
/// the latest. A bonus is paid at once by the other seats, each within what it still has, and stored
/// with the hand's settlement, so it is paid exactly once. How the bonus moves and what a table is told
/// of it is the room's own.
/// </summary>
public abstract partial class RoomCore<THand, TOutcome>
{
    private protected readonly RoomMission missions;
    private protected HandMission? mission => missions.Current;
    private protected long[] missionMoney => missions.Money;

    /// <summary>The mission of the hand in play, if any.</summary>
    public HandMission? Mission { get { lock (gate) return mission; } }

    /// <summary>The money each seat won (or paid, negative) at this hand's mission so far.</summary>
    public long MissionMoney(int seat) { lock (gate) return missionMoney[seat]; }

    /// <summary>Gives the next real hand this mission, whatever the chance.</summary>
    public void ForceMission(eMISSION_TYPE type) => ForceMission(new ForcedMission(type));

    /// <summary>Gives the next real hand this mission, with what it names (cards, kind, stamp piece) and the rest picked.</summary>
    public void ForceMission(ForcedMission forced) { lock (gate) missions.Force(forced); }

    /// <summary>Picks the hand's mission for the seat whose stamps it fills (-1 none) and tells the tables of it.</summary>
    private protected void StartMission(ulong dealSeed, int stampOwner)
    {
        long gsn = seats[PlayerSeat].Gsn;
        if (missions.Start(options.Missions, options.ForcedMissions, hand!, dealSeed, gsn, replaying, stampOwner, () => options.Accounts.StampsOf(gsn), options.AfterHand.Now()) is not { } m) return;
        Log(RoomMission.Describe(m));
        SendAll(_ => new SC_Request { Type = eSC_TYPE.MissionInfo, Missioninfo = m.Info(justShow: false) });
    }

    /// <summary>The kung and jjak effects of a step, during a kungjjak mission; call once per step, before its streams.</summary>
    private protected IReadOnlyList<KungjjakBeat> MissionBeats(IReadOnlyList<MatgoEvent> events) => missions.Beats(events);

    private protected void MissionStep(IReadOnlyList<MatgoEvent> events)
    {
        if (missions.Step(events, hand!) is { } pays) SendMissionUpdate(pays);
    }

    private protected void MissionEnd(int winner)
    {
        if (missions.End(winner) is { } pays) SendMissionUpdate(pays);
    }

    /// <summary>The stamp piece the seat's account gains from this hand, stored with its result.</summary>
    private protected StampPieceGrant? MissionStampGrant(int seat) => missions.StampGrant(seat);

    private protected abstract void StartMission(ulong dealSeed);
    private protected abstract void SendMissionUpdate(List<MissionPay> pays);
}
