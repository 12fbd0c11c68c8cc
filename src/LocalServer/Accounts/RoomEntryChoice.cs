namespace Matgo.LocalServer.Accounts;

/// <summary>What a player's join left open of the room's rules: any speed, any eat-and-run block.</summary>
public sealed record RoomEntryChoice(bool SpeedOpen, bool BlockOpen)
{
    public static readonly RoomEntryChoice Open = new(true, true);
    public static readonly RoomEntryChoice Chosen = new(false, false);
}
