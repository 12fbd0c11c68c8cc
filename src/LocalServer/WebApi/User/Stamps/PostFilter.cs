using System.Text;

namespace Matgo.LocalServer.WebApi.User.Stamps;

/// <summary>What a postcard may hold: letters, digits, "_", white space, Korean jamo and syllables, and ASCII punctuation but "[", "]" and "\".</summary>
public static class PostFilter
{
    public static string Filter(string text)
    {
        var kept = new StringBuilder(text.Length);
        foreach (var ch in text)
            if (IsKept(ch)) kept.Append(ch);
        return kept.ToString();
    }

    public static bool IsKept(char ch) =>
        (char.IsLetterOrDigit(ch) && !char.IsSurrogate(ch)) || ch == '_' || char.IsWhiteSpace(ch)
        || ch is (>= 'ㄱ' and <= 'ㅎ') or (>= 'ㅏ' and <= 'ㅣ') or (>= '가' and <= '힣') || IsAsciiPunctuation(ch);

    private static bool IsAsciiPunctuation(char ch) => ch < 128 && (char.IsPunctuation(ch) || char.IsSymbol(ch)) && ch is not ('[' or ']' or '\\');
}
