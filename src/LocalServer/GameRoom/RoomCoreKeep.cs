using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.GameRoom.Rules;
using Matgo.LocalServer.Gateway;

namespace Matgo.LocalServer.GameRoom;

/// <summary>
/// A hand in progress outlives the program: its deal and every decided move are kept through the rooms'
/// one writer, in order, and the settlement forgets it in its own transaction. At the next start the
/// room is brought back before any login: the player's seat waits for its account as after a lost
/// connection, and when nobody comes the robot plays the hand out and it is settled, once.
/// </summary>
public abstract partial class RoomCore<THand, TOutcome>
{
    /// <summary>How long a brought-back seat waits for its player: the program's start and login come first.</summary>
    public const int RestoredSeatWaitMs = 90_000;

    private protected bool kept;

    /// <summary>Whether the room still plays a hand, kept in the gateway, after it was brought back.</summary>
    public bool Restored { get; private set; }

    /// <summary>Where the room keeps its hands in progress; none for a room no account plays.</summary>
    private protected virtual IRunningHands? RunningHands => options.RunningHands;

    private protected void KeepMove(MatgoAnswer answer, byte? filler)
    {
        if (!kept || replaying || RunningHands is not { } store) return;
        store.Move(RoomId, new KeptMove(answer.Kind, answer.Seat, answer.Card.id, answer.Yes, filler ?? -1));
    }

    /// <summary>The settlement's extra writes, with the forgetting of the kept hand.</summary>
    private protected ISettlementExtra? WithKeptHandSettled(ISettlementExtra? extra) =>
        kept && RunningHands is { } store ? BothExtras.Of(extra, store.Settled(RoomId)) : extra;

    /// <summary>A hand that owed no account a settlement is forgotten by itself.</summary>
    private protected void ForgetKeptHand(bool settledWithIt)
    {
        if (kept && !settledWithIt) RunningHands?.Forget(RoomId);
        kept = false;
    }

    /// <summary>The player's seat of a kept hand: the account it was, away as after a lost connection.</summary>
    private protected Seat SeatKeptPlayer(KeptHand k)
    {
        var player = seats[PlayerSeat];
        player.Gsn = k.Gsn;
        player.Nickname = k.Nickname;
        player.Voice = Voices.Contains(k.Voice) ? k.Voice : "male";
        player.Dropped = true;
        return player;
    }

    /// <summary>
    /// Plays the kept moves again on the hand dealt again; false (reported, its hold let go) when one does
    /// not replay. The robots then answer what they owe at once; the player's seat waits for its account.
    /// </summary>
    private protected bool ReplayKept(KeptHand k, THand h)
    {
        replaying = true;
        try
        {
            StartMission(k.Seed);
            foreach (var move in k.Moves)
                if (h.IsOver || !Apply(move.Answer, move.Filler >= 0 ? (byte)move.Filler : null))
                {
                    Log($"the kept hand of player {k.Gsn} does not replay; it is forgotten");
                    options.Accounts.ReleaseReach(k.Gsn, RoomId);
                    return false;
                }
        }
        finally
        {
            replaying = false;
        }
        kept = Restored = true;
        Log($"brought back the hand of player {k.Gsn} after {k.Moves.Count} moves");
        while (!h.IsOver && h.Pending is { } d && d.Seat != PlayerSeat)
        {
            if (AsksRestoredTurns) SendRequest(d);
            RobotAnswer(d.Seat);
        }
        if (h.IsOver)
        {
            FinishHand();
            return true;
        }
        if (AsksRestoredTurns) SendRequest(h.Pending!);
        waiting = Waiting.Decision;
        waitingSeat = PlayerSeat;
        seats[PlayerSeat].AskedAt = options.Clock.NowMilliseconds;
        deadline = options.Clock.NowMilliseconds + RestoredSeatWaitMs;
        return true;
    }

    /// <summary>Whether a brought-back hand asks its turns as a live one does (numbering them alike).</summary>
    private protected virtual bool AsksRestoredTurns => false;
}
