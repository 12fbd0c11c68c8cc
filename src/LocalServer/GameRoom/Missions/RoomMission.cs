using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.GameRoom.Rules;
using Matgo.RoomProtocol;

namespace Matgo.LocalServer.GameRoom.Missions;

/// <summary>
/// A room's side of its hands' missions: the mission of the hand in play, what it moved for each seat so
/// far, the mission a test or a seed gives the next hand, and the kungjjak beats of each step. The room
/// pays what it answers and tells the table.
/// </summary>
public sealed class RoomMission(int seats)
{
    private ForcedMission? forced;
    private KungjjakBeats? kungjjakBeats;
    private IReadOnlyList<KungjjakBeat> stepBeats = [];

    /// <summary>The mission of the hand in play, if any.</summary>
    public HandMission? Current { get; private set; }

    /// <summary>The money each seat won (or paid, negative) at this hand's mission so far.</summary>
    public long[] Money { get; } = new long[seats];

    /// <summary>Gives the next hand this mission, whatever the chance.</summary>
    public void Force(ForcedMission mission) => forced = mission;

    /// <summary>
    /// A new hand: its mission, or none. A forced one comes first, then one a seed gave the player; a
    /// hand brought back after a restart takes none meant for the next hand. The mission draws from its
    /// own stream of the deal's seed, so the same seed gives the same mission and the deals stay as they were.
    /// </summary>
    public HandMission? Start(MissionOptions options, ForcedMissions seeded, ITableHand hand, ulong dealSeed, long playerGsn, bool replaying,
        int stampOwner, Func<IReadOnlyDictionary<StampKey, int>> stampsOf, DateTime now)
    {
        Array.Clear(Money);
        var chosen = replaying ? null : forced ?? seeded.Take(playerGsn);
        if (!replaying) forced = null;
        var rng = new MatgoRandom(dealSeed ^ 0x6D697373696F6EUL);
        var mission = Current = HandMission.Pick(options, rng, hand, chosen);
        kungjjakBeats = mission?.Type == eMISSION_TYPE.KUNGJJAK ? new KungjjakBeats() : null;
        stepBeats = [];
        if (mission != null) mission.Stamp = MissionStamp.Choose(options, mission.Type, stampOwner, stampsOf, rng, now, chosen?.Stamp);
        return mission;
    }

    /// <summary>A hand without a mission (a practice hand).</summary>
    public void None()
    {
        Array.Clear(Money);
        Current = null;
        kungjjakBeats = null;
        stepBeats = [];
    }

    /// <summary>How the log names the mission.</summary>
    public static string Describe(HandMission m) => $"mission {m.Type} x{m.Multi} on {string.Join(",", m.Cards.Select(c => c.id))}"
        + (m.Stamp is { } st ? $" with piece {st.Piece} of stamp {st.Stamp.Name} on card {st.Index}" : "");

    /// <summary>The kung and jjak effects of a step, during a kungjjak mission; call once per step, before its streams.</summary>
    public IReadOnlyList<KungjjakBeat> Beats(IReadOnlyList<MatgoEvent> events) => stepBeats = kungjjakBeats?.Step(events) ?? [];

    /// <summary>The bonuses a step's captures won, or null when the table has nothing new to be told.</summary>
    public List<MissionPay>? Step(IReadOnlyList<MatgoEvent> events, ITableHand hand)
    {
        if (Current == null) return null;
        var pays = new List<MissionPay>();
        return Current.OnEvents(events, hand, pays, stepBeats) ? pays : null;
    }

    /// <summary>The bonuses the hand's end decided, or null when no update is due.</summary>
    public List<MissionPay>? End(int winner)
    {
        if (Current == null) return null;
        var pays = new List<MissionPay>();
        return Current.OnHandEnd(winner, pays) ? pays : null;
    }

    /// <summary>What one payer owes for the bonus: its multiplier of base × stake, never past the largest amount.</summary>
    public static long Owed(MissionPay pay, long bonusBase, long stake)
    {
        long owed = Math.Max(0, pay.Multi) * Math.Max(0, bonusBase);
        return owed > long.MaxValue / Math.Max(1, stake) ? long.MaxValue : owed * stake;
    }

    /// <summary>The stamp piece the seat's account gains from this hand, stored with its result.</summary>
    public StampPieceGrant? StampGrant(int seat) => Current?.Stamp?.GrantFor(seat);
}
