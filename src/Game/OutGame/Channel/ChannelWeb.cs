using System.Globalization;
using Matgo.Core;

namespace Matgo.Game.OutGame.Channel;

/// <summary>"lobby": the lobby's channels, by the category version the client holds.</summary>
public sealed record LobbyRequest(long CategoryVersion) : IWebRequest
{
    public const string LobbyPath = "lobby";

    public string Path => LobbyPath;

    public JsonDictionary? ToJson() => new() { ["chv"] = CategoryVersion.ToString(CultureInfo.InvariantCulture) };
}

/// <summary>"channel/info": the lobby's channel details and the season race, asked with no body.</summary>
public sealed record ChannelInfoRequest : IWebRequest
{
    public const string InfoPath = "channel/info";

    public string Path => InfoPath;

    public JsonDictionary? ToJson() => null;
}
