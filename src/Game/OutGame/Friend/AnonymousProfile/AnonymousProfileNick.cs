using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Matgo.Game.OutGame.Friend.AnonymousProfile;

/// <summary>The proposed nickname's two forms: what may be typed into the field, and the short one on the label.</summary>
public static partial class AnonymousProfileNick
{
    public const int ShortLength = 6;
    public const string ShortTail = "..";

    [GeneratedRegex("[^a-zA-Z0-9가-힣]")]
    private static partial Regex Disallowed();

    /// <summary>Only ASCII letters, ASCII digits and Hangul syllables are kept.</summary>
    public static string Filter(string? nick) => Disallowed().Replace(nick ?? "", "");

    /// <summary>
    /// A nickname over 6 characters: whole text elements from its start until at least 6 UTF-16 units
    /// are taken (a broken leading element dropped), then "..".
    /// </summary>
    public static string Short(string? nick)
    {
        nick ??= "";
        if (nick.Length <= ShortLength) return nick;
        var taken = new StringBuilder();
        var elements = StringInfo.GetTextElementEnumerator(nick);
        while (taken.Length < ShortLength && elements.MoveNext())
        {
            var element = elements.GetTextElement();
            if (taken.Length == 0 && StartsBroken(element)) continue;
            taken.Append(element);
        }
        return taken.Append(ShortTail).ToString();
    }

    private static bool StartsBroken(string element) =>
        char.IsLowSurrogate(element[0]) || CharUnicodeInfo.GetUnicodeCategory(element[0])
            is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;
}
