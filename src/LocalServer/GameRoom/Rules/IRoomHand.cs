namespace Matgo.LocalServer.GameRoom.Rules;

/// <summary>What a room reads of and asks of a hand it deals, judges and settles, at two seats or three.</summary>
public interface IRoomHand<out TOutcome> : ITableHand where TOutcome : class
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

/// <summary>What a room settles of a hand's end, at two seats or three.</summary>
public interface IHandOutcome
{
    MatgoEndKind Kind { get; }
    /// <summary>The winning seat, or -1 for a nagari.</summary>
    int Winner { get; }
    /// <summary>The multiplier the next hand starts with.</summary>
    int NextNagariCarry { get; }
    /// <summary>Each seat's money change; they sum to zero.</summary>
    IReadOnlyList<long> MoneyChange { get; }
}
