using Matgo.Core;

namespace Matgo.Game.OutGame.Kit;

/// <summary>"user/can_join": whether the player may still join a sibling game's event, by the game's number.</summary>
public sealed record CanJoinRequest(long Ssn) : IWebRequest
{
    public const string CanJoinPath = "user/can_join";

    public string Path => CanJoinPath;

    public JsonDictionary? ToJson() => new() { ["ssn"] = Ssn };
}
