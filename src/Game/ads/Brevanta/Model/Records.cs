/*
 * Carries what an ad event reports from the native clients to the handlers. When an event has
 * handlers on both threads, each delivery gets its own record, so comparing references does not
 * tell whether two records are the same event.
 */
namespace Matgo.Game.Ads.Brevanta.Model;

// The argument records of the ad features' events: set once, printed for the logs.

public sealed class LoadResult(string? unitId)
{
    /// <summary>
    /// Null for interstitials, whose loaded callback names no unit.
    /// </summary>
    public string? UnitId { get; } = unitId;
    public override string ToString() => $"LoadResult{{UnitId=\"{UnitId}\"}}";
}

public sealed class LoadFailure(string? unitId, BrevantaError? error)
{
    public string? UnitId { get; } = unitId;
    public BrevantaError? Error { get; } = error;
    /// <summary>
    /// Prints the error alone; read UnitId for the unit.
    /// </summary>
    public override string ToString() => $"LoadFailure{{Error=\"{Error}\"}}";
}

public sealed class ShowResult(string? unitId)
{
    public string? UnitId { get; } = unitId;
    public override string ToString() => $"ShowResult{{UnitId=\"{UnitId}\"}}";
}

public sealed class ShowFailure(string? unitId, BrevantaError? error)
{
    public string? UnitId { get; } = unitId;
    public BrevantaError? Error { get; } = error;
    public override string ToString() => $"ShowFailure{{UnitId=\"{UnitId}\", Error=\"{Error}\"}}";
}

public sealed class RewardItem(string? unitId, string? type, long amount)
{
    public string? UnitId { get; } = unitId;
    public string? Type { get; } = type;
    /// <summary>
    /// Minus one when the native item was missing or its amount could not be read, so a negative
    /// value is no real reward.
    /// </summary>
    public long Amount { get; } = amount;
    public override string ToString() => $"RewardItem{{UnitId=\"{UnitId}\", Type=\"{Type}\", Amount=\"{Amount}\"}}";
}

public sealed class InitResult(bool isSuccess)
{
    public bool IsSuccess { get; } = isSuccess;
    public override string ToString() => $"InitResult{{IsSuccess=\"{IsSuccess}\"}}";
}
