using Matgo.LocalServer.GameRoom.Rules;
using Matgo.RoomProtocol;

namespace Matgo.LocalServer.GameRoom;

/// <summary>
/// The double-up offer between hands: in a room kind with "double_up" (a chance in percent), before a hand
/// after the first the room may offer both seats to double the stake of the next hand. The player answers
/// from the table (no when its ring runs out, or when the room's own time passes), the robot-played seat
/// a second or three later; each answer is told as it comes, and the stake doubles only when both said yes.
/// The doubled stake holds for that one hand.
/// </summary>
public sealed partial class MatgoRoom
{
    /// <summary>Seconds the table's ring gives the player.</summary>
    public const int DoubleUpSeconds = 10;
    public const int DoubleUpMultiplier = 2;
    // The table's ring, then a grace, so the table's own time-out answer comes first.
    private const int DoubleUpGraceMs = 3_000;
    private const int DoubleUpRobotMinMs = 1_000, DoubleUpRobotSpreadMs = 2_000;

    private MatgoRandom? doubleUpRng;
    private bool doubleUpForced;
    private int doubleUpMulti = 1;
    private DoubleUpOffer? doubleUp;

    private sealed class DoubleUpOffer
    {
        // The table answers under the serial of the offer's last message it had (the READY or an UPDATE).
        public readonly HashSet<int> Serials = new();
        public long Deadline, RobotAt;
        public bool? Player, Robot;
    }

    // Its own stream, so the deals and the guests stay as they were in a room without the offer.
    private MatgoRandom DoubleUpRng => doubleUpRng ??= SideStream(0x646F75626C65UL, 0x7570UL);

    /// <summary>The multiplier of the stake for the hand dealt next (1 unless both seats doubled it).</summary>
    public int StakeMultiplier { get { lock (gate) return doubleUpMulti; } }

    /// <summary>Whether the room waits for the answers to a double-up offer.</summary>
    public bool OffersDoubleUp { get { lock (gate) return doubleUp != null; } }

    /// <summary>Makes the room offer a double-up before its next hand, whatever its chance.</summary>
    public void ForceDoubleUp() { lock (gate) doubleUpForced = true; }

    /// <summary>
    /// Between hands: the hand just played has used its doubled stake; a new offer starts when the room's
    /// chance (or a forced offer) says so and both seats can answer. False when there is none.
    /// </summary>
    private bool OfferDoubleUp()
    {
        doubleUpMulti = 1;
        bool forced = doubleUpForced;
        doubleUpForced = false;
        var other = seats[RobotSeat];
        if (seats[PlayerSeat].Player is null || !other.IsRobot || other.Gsn < 0 || handsFinished == 0) return false;
        if (!forced && (kind.DoubleUpPercent <= 0 || DoubleUpRng.Next(100) >= kind.DoubleUpPercent)) return false;
        long now = options.Clock.NowMilliseconds;
        waiting = Waiting.Nothing;
        deadline = long.MaxValue;
        doubleUp = new DoubleUpOffer
        {
            Deadline = now + DoubleUpSeconds * 1000 + DoubleUpGraceMs,
            RobotAt = now + DoubleUpRobotMinMs + DoubleUpRng.Next(DoubleUpRobotSpreadMs + 1),
        };
        Log($"double-up offered to {seats[PlayerSeat].Gsn}");
        SendDoubleUpReady(DoubleUpSeconds);
        return true;
    }

    private void SendDoubleUpReady(int seconds)
    {
        var offer = doubleUp!;
        offer.Serials.Clear();
        offer.Serials.Add(Send(PlayerSeat, new SC_Request
        {
            Type = eSC_TYPE.DoubleUpChance,
            Doubleupchance = new SC_DoubleUpChance { State = eDOUBLEUP_CHANCE_STATE.READY, Multi = DoubleUpMultiplier, Timer = seconds },
        }));
    }

    private void OnDoubleUp(int seat, CS_Answer m)
    {
        if (seat != PlayerSeat || doubleUp is not { } offer || offer.Player != null || !offer.Serials.Contains(m.Serial))
        {
            Log($"rejected a double-up answer from seat {seat}: no offer awaits it");
            return;
        }
        DoubleUpAnswered(PlayerSeat, m.Doubleupchance?.Isup ?? false);
    }

    private void PumpDoubleUp(long now)
    {
        if (doubleUp is not { } offer) return;
        if (offer.Robot == null && now >= offer.RobotAt) DoubleUpAnswered(RobotSeat, DoubleUpRng.Next(2) == 0);
        if (doubleUp != null && offer.Player == null && now >= offer.Deadline)
        {
            Log($"no double-up answer from player {seats[PlayerSeat].Gsn}; taken as no");
            DoubleUpAnswered(PlayerSeat, false);
        }
    }

    private void DoubleUpAnswered(int seat, bool up)
    {
        var offer = doubleUp!;
        if (seat == PlayerSeat) offer.Player = up;
        else offer.Robot = up;
        SendDoubleUpUpdate(seat, up);
        if (offer.Player is not { } mine || offer.Robot is not { } theirs) return;
        doubleUp = null;
        bool doubled = mine && theirs;
        doubleUpMulti = doubled ? DoubleUpMultiplier : 1;
        Send(PlayerSeat, new SC_Request
        {
            Type = eSC_TYPE.DoubleUpChance,
            Doubleupchance = new SC_DoubleUpChance { State = eDOUBLEUP_CHANCE_STATE.RESULT, Isup = doubled, Multi = DoubleUpMultiplier },
        });
        Log(doubled ? $"double-up accepted: the next hand plays at {stake * doubleUpMulti} a point" : "double-up declined");
        SendStartRequest();
    }

    private void SendDoubleUpUpdate(int seat, bool up) => doubleUp!.Serials.Add(Send(PlayerSeat, new SC_Request
    {
        Type = eSC_TYPE.DoubleUpChance,
        Doubleupchance = new SC_DoubleUpChance { State = eDOUBLEUP_CHANCE_STATE.UPDATE, Chooser = seats[seat].Gsn, Isup = up },
    }));

    /// <summary>The table rebuilt during an offer is asked again, with the time it still has and the other seat's answer.</summary>
    private void ResendDoubleUp(int seat)
    {
        if (seat != PlayerSeat || doubleUp is not { Player: null } offer) return;
        long left = offer.Deadline - DoubleUpGraceMs - options.Clock.NowMilliseconds;
        SendDoubleUpReady((int)Math.Clamp((left + 999) / 1000, 1, DoubleUpSeconds));
        if (offer.Robot is { } theirs) SendDoubleUpUpdate(RobotSeat, theirs);
    }

    private void EndDoubleUp()
    {
        doubleUp = null;
        doubleUpMulti = 1;
    }
}
