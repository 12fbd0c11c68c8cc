namespace Matgo.LocalServer.Accounts.Lobby;

/// <summary>An account's care notice of the day: its level, the day's loss and hours, and whether the player confirmed it.</summary>
public sealed record CareRecord(int Level, long AmountTotal, long PlayHours, bool Confirmed);
