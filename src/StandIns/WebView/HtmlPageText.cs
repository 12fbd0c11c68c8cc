using System.Net;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Matgo.StandIns.WebView;

/// <summary>
/// A plain HTML page of the game's own hosts read as a page description: its first heading (else its
/// title) and its paragraphs as text, with one button that closes the window with <see cref="CloseText"/>.
/// Markup is dropped and entities decoded; nothing of the page is read as markup again.
/// </summary>
public static partial class HtmlPageText
{
    public const string CloseText = "close", CloseLabel = "닫기";

    public static JsonObject Read(string html)
    {
        var heading = Inner(Heading(), html) ?? Inner(Title(), html) ?? "";
        var paragraphs = Paragraph().Matches(html).Select(m => Plain(m.Groups[1].Value)).Where(p => p.Length > 0).ToList();
        return new JsonObject
        {
            ["heading"] = heading,
            ["text"] = string.Join("\n\n", paragraphs),
            ["buttons"] = new JsonArray(new JsonObject { ["label"] = CloseLabel, ["close"] = CloseText }),
        };
    }

    private static string? Inner(Regex pattern, string html) =>
        pattern.Match(html) is { Success: true } m && Plain(m.Groups[1].Value) is { Length: > 0 } text ? text : null;

    private static string Plain(string fragment) => WebUtility.HtmlDecode(Tag().Replace(fragment, "")).Trim();

    [GeneratedRegex("<h1[^>]*>(.*?)</h1>", RegexOptions.Singleline | RegexOptions.IgnoreCase)]
    private static partial Regex Heading();

    [GeneratedRegex("<title[^>]*>(.*?)</title>", RegexOptions.Singleline | RegexOptions.IgnoreCase)]
    private static partial Regex Title();

    [GeneratedRegex("<p[^>]*>(.*?)</p>", RegexOptions.Singleline | RegexOptions.IgnoreCase)]
    private static partial Regex Paragraph();

    [GeneratedRegex("<[^>]*>")]
    private static partial Regex Tag();
}
