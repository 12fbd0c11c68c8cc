namespace Matgo.LocalServer.Accounts.Lobby;

/// <summary>An open room a robot hosts in a channel, so a search by options finds one: stake, speed, eat-and-run option, mode.</summary>
public sealed record RobotRoom(long Stake, int Speed, int Bear, int Mode);
