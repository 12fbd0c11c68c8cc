using Matgo.Core;

namespace Matgo.Game.OutGame.Channel.Popups;

/// <summary>"user/update_profile": the player's frames brought up to date, asked with no body.</summary>
public sealed record FrameUpdateRequest : IWebRequest
{
    public const string UpdatePath = "user/update_profile";

    public string Path => UpdatePath;

    public JsonDictionary? ToJson() => null;
}
