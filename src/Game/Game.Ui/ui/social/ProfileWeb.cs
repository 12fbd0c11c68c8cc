using Matgo.Core;

namespace Matgo.Game.Ui.Social;

/// <summary>"user/profile": another player's game profile (level, money, frames, records), by their number as text.</summary>
public sealed record ProfileRequest(string TargetGsn) : IWebRequest
{
    public const string ProfilePath = "user/profile";

    public string Path => ProfilePath;

    public JsonDictionary ToJson() => new() { ["target_gsn"] = TargetGsn };
}
