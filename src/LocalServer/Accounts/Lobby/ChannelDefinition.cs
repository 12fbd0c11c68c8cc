using System.Text.Json.Nodes;

namespace Matgo.LocalServer.Accounts.Lobby;

/// <summary>One configured channel: what the platform lobby lists, and the stake and robots' open rooms LocalServer keeps to itself.</summary>
public sealed record ChannelDefinition(int GameType, int Id, string Title, int MaxUserCount, long Stake, JsonObject Entry)
{
    public IReadOnlyList<RobotRoom> RobotRooms { get; init; } = [];
}
