using System.Globalization;
using Matgo.Core;

namespace Matgo.Game.OutGame.Channel.Friend;

/// <summary>"social/req": a call for help to the picked friends ("gsn|nickname" joined by commas), signed with the player's name.</summary>
public sealed record SosRequest(string Friends, string GifterNick) : IWebRequest
{
    public string Path => SosRequestPopup_0.ReqPath;

    public JsonDictionary? ToJson() => new() { ["friends"] = Friends, ["gifter_nick"] = GifterNick };
}

/// <summary>"event/set_recommend": the recommend code the player typed, sent as its digits.</summary>
public sealed record SetRecommendRequest(long Code) : IWebRequest
{
    public string Path => ChannelRecommendUser_0.Path;

    public JsonDictionary ToJson() => new() { ["recommend_code"] = Code.ToString(CultureInfo.InvariantCulture) };
}
