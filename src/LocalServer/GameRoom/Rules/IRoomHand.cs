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
