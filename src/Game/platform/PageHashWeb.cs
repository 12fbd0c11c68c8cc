using Matgo.Core;

namespace Matgo.Game.Platform;

/// <summary>
/// "user/hash": the hash that opens one of the game's pages, by the page's own code; a "cpa://" address also names
/// its type.
/// </summary>
public sealed record PageHashRequest(string WebUrl) : IWebRequest
{
    public const string HashPath = "user/hash";

    public string Path => HashPath;

    /// <summary>The address is an offer's ("cpa://"): its answer is read as one.</summary>
    public bool Cpa => WebUrl.Contains("cpa://", StringComparison.Ordinal);

    public JsonDictionary? ToJson()
    {
        var body = new JsonDictionary { ["game_info_srl"] = 1L, ["code"] = QTLWebHash.GetHashCode(WebUrl) ?? "" };
        if (Cpa && WebUrl.Split("cpa://") is { Length: 2 } pieces) body["type"] = pieces[1];
        return body;
    }
}
