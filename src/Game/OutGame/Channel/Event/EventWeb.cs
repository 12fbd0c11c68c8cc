using Matgo.Core;

namespace Matgo.Game.OutGame.Channel.Event;

/// <summary>"banner/news_popup": the lobby's news banners, asked with no body.</summary>
public sealed record NewsPopupRequest : IWebRequest
{
    public const string NewsPath = "banner/news_popup";

    public string Path => NewsPath;

    public JsonDictionary? ToJson() => null;
}

/// <summary>"banner/news_popup_click": one news banner the player tapped, by its number.</summary>
public sealed record NewsClickRequest(long NewsSeq) : IWebRequest
{
    public const string ClickPath = "banner/news_popup_click";

    public string Path => ClickPath;

    public JsonDictionary? ToJson() => new() { ["news_seq"] = NewsSeq };
}

