using Matgo.RoomProtocol;

namespace Matgo.LocalServer.GameRoom.Rules;

/// <summary>What the player is asked. The yes/no kinds match the room's decision prompts.</summary>
public enum DecisionKind
{
    /// <summary>Four of a month in the dealt hand: yes stops (wins at once), no plays on.</summary>
    Chongtong = 0,
    /// <summary>Two floor cards match: which to capture (an answer by card).</summary>
    Choice = 1,
    /// <summary>Yes moves the captured gukjin to the pee (counts as double pee), no keeps it a ten.</summary>
    MoveGukjin = 2,
    /// <summary>Show three or four cards of a month (doubles the hand).</summary>
    Shake = 3,
    /// <summary>Yes goes on, no stops.</summary>
    GoStop = 4,
    /// <summary>Play a hand card (or a bomb filler: flip only); an answer by card.</summary>
    PlayCard = 10,
}

/// <summary>A player's answer: a card for <see cref="DecisionKind.PlayCard"/> and <see cref="DecisionKind.Choice"/>, yes or no otherwise.</summary>
public readonly record struct MatgoAnswer(DecisionKind Kind, int Seat, tHWATU_ID Card, bool Yes)
{
    public static MatgoAnswer Play(int seat, tHWATU_ID card) => new(DecisionKind.PlayCard, seat, card, false);
    public static MatgoAnswer Choose(int seat, tHWATU_ID card) => new(DecisionKind.Choice, seat, card, false);
    public static MatgoAnswer YesNo(DecisionKind kind, int seat, bool yes) => new(kind, seat, default, yes);

    internal static bool IsByCard(DecisionKind kind) => kind is DecisionKind.PlayCard or DecisionKind.Choice;

    /// <summary>Same decision and same choice; the unused half of the answer is ignored.</summary>
    public bool Matches(MatgoAnswer other) =>
        Kind == other.Kind && Seat == other.Seat && (IsByCard(Kind) ? Card == other.Card : Yes == other.Yes);
}

/// <summary>
/// A decision the hand waits for, with every allowed answer and the one a time-out takes.
/// <see cref="Cards"/>: the hand cards to play, the two candidates of a choice (ascending), the shaken
/// cards, or the four cards of a chongtong. <see cref="Flag"/>: for a choice, that it is the flipped
/// card's; for the gukjin, that moving it would leave the player with no ten.
/// </summary>
public sealed record PendingDecision(
    DecisionKind Kind,
    int Seat,
    IReadOnlyList<MatgoAnswer> Options,
    MatgoAnswer Default,
    IReadOnlyList<tHWATU_ID> Cards,
    int Month = 0,
    bool Flag = false,
    int GoCount = 0,
    int Score = 0,
    MatgoSettlement? IfStopped = null)
{
    public bool Allows(MatgoAnswer answer) => Options.Any(o => o.Matches(answer));
}

public enum MatgoError
{
    None = 0,
    HandOver,
    WrongSeat,
    WrongDecision,
    CardNotInHand,
    NotAllowed,
}

/// <summary>The result of one answer: its events, or why it was refused (the hand is then unchanged).</summary>
public sealed record StepResult(MatgoError Error, string? Message, IReadOnlyList<MatgoEvent> Events)
{
    public bool Ok => Error == MatgoError.None;
    internal static StepResult Fail(MatgoError error, string message) => new(error, message, Array.Empty<MatgoEvent>());
}
