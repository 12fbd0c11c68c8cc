using Matgo.Engine;

namespace Matgo.Game.Table;

/// <summary>
/// The wait of a race step on a card move: the dealer names the card the step waits for when it
/// sends it off, the pile that card lands in ends the wait (after the pile's own pause), and the
/// dispatch loop, which starts each step afresh, polls <see cref="Ended"/>. One per table.
/// </summary>
public sealed class CardMoveWait
{
    private readonly Behaviour clock;

    /// <param name="clock">the part whose scaled clock runs the pause before the end (the message queue)</param>
    public CardMoveWait(Behaviour clock) => this.clock = clock;

    /// <summary>The card whose landing ends the step; none once it landed or the table was cleared.</summary>
    public Card? Awaited { get; private set; }

    public bool Ended { get; private set; }

    /// <summary>A new step: nothing has ended yet.</summary>
    public void Begin() => Ended = false;

    /// <summary>The step waits for this card; the wait is returned for the caller to poll.</summary>
    public CardMoveWait Await(Card? card)
    {
        Awaited = card;
        return this;
    }

    /// <summary>The card landed: the awaited one ends the wait after <paramref name="delay"/>; true when it was the awaited one.</summary>
    public bool Landed(Card card, float delay)
    {
        if (Awaited != card) return false;
        Awaited = null;
        End(delay);
        return true;
    }

    /// <summary>Ends the step's wait whichever card is awaited, at once or later on the scaled clock.</summary>
    public void End(float delay)
    {
        if (delay <= 0) Ended = true;
        else Tweens.DelayedCall(clock, delay, () => Ended = true);
    }
}
