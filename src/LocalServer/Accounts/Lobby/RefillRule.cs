namespace Matgo.LocalServer.Accounts.Lobby;

/// <summary>The free refill rule: refills a day, the amount granted, and the money below which one may be used.</summary>
public sealed record RefillRule(int CountPerDay, long Amount, long Below);
