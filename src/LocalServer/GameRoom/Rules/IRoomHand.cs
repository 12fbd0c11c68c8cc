using Matgo.LocalServer.Accounts;

namespace Matgo.LocalServer.GameRoom.Rules;

/// <summary>What a room reads of and asks of a hand it deals, judges and settles, at two seats or three.</summary>
public interface IRoomHand<out TOutcome> : ITableHand where TOutcome : HandOutcome
{
    bool IsOver { get; }
    PendingDecision? Pending { get; }
    TOutcome? Outcome { get; }
    StepResult Answer(MatgoAnswer answer);
}

/// <summary>A seat's robot: the answer it gives to the hand's pending decision.</summary>
public interface IHandRobot<in THand>
{
    MatgoAnswer Decide(THand hand);
}

/// <summary>The end of a hand, at two seats or three: who won, what each seat's money changes by.</summary>
public abstract record HandOutcome
{
    public required MatgoEndKind Kind { get; init; }
    /// <summary>The winning seat, or -1 for a nagari.</summary>
    public required int Winner { get; init; }
    /// <summary>The multiplier the next hand starts with.</summary>
    public required int NextNagariCarry { get; init; }
    /// <summary>Each seat's money change; they always sum to zero.</summary>
    public required IReadOnlyList<long> MoneyChange { get; init; }
}

/// <summary>
/// The winner's points at the end of a hand and how they were reached. <see cref="Points"/> is
/// <see cref="BasePoints"/> times <see cref="Multiplier"/>.
/// </summary>
public abstract record HandSettlement
{
    public required MatgoEndKind Kind { get; init; }
    public required int Winner { get; init; }
    /// <summary>The winner's pile score; null for the instant wins.</summary>
    public ScoreBreakdown? WinnerScore { get; init; }
    public int CardPoints { get; init; }
    public int GoCount { get; init; }
    public int GoPoints { get; init; }
    public bool Meongtta { get; init; }
    public int NagariCarry { get; init; } = 1;
    public required int BasePoints { get; init; }
    public required long Multiplier { get; init; }
    public required long Points { get; init; }
}
