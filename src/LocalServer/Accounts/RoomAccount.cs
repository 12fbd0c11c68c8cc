namespace Matgo.LocalServer.Accounts;

/// <summary>A player's standing as the room shows and changes it.</summary>
public sealed record RoomAccount(long Gsn, long Money, int Level, int Exp, int Wins, int Losses, int Draws);
