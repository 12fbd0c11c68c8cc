using Matgo.Core;

namespace Matgo.Game.Table;

/// <summary>"user/profile" as the table asks it: the frames of the player in a seat, by their number.</summary>
public sealed record SeatProfileRequest(long Gsn) : IWebRequest
{
    public const string ProfilePath = "user/profile";

    public string Path => ProfilePath;

    public JsonDictionary? ToJson() => new() { ["gsn"] = Gsn };
}
