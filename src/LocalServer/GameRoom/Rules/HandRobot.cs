namespace Matgo.LocalServer.GameRoom.Rules;

/// <summary>
/// A computer player: it sees only what its seat sees and answers the hand's pending decision. Ties
/// are broken from its seed, so a seed always plays the same way.
/// </summary>
public abstract class HandRobot<THand> : IHandRobot<THand> where THand : HandTable
{
    private protected readonly MatgoRandom rng;

    private protected HandRobot(ulong seed) => rng = new MatgoRandom(seed);

    /// <summary>The robot's answer to the hand's pending decision (the hand must not be over).</summary>
    public MatgoAnswer Decide(THand hand) => Answer(hand, hand.Pending ?? throw new InvalidOperationException("no decision is pending"));

    private protected abstract MatgoAnswer Answer(THand hand, PendingDecision p);
}
