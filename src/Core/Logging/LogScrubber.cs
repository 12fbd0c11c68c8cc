using System.Text.RegularExpressions;

namespace Matgo.Core;

/// <summary>
/// Masks the values of secret keys (tokens, passwords, second-factor codes) in a log line before it
/// reaches a file, whether they appear as JSON members or as query parameters.
/// </summary>
public static partial class LogScrubber
{
    public const string Mask = "***";

    [GeneratedRegex("""(?<key>"(?:access_?token|accessTokenForPC|quiln_plus|token|wmrx|password|launch_token)"\s*:\s*")(?<value>[^"]*)(?=")""", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex JsonMember();

    [GeneratedRegex("""(?<key>\b(?:access_?token|quiln_plus|token|wmrx|password|launch_token)=)(?<value>[^&\s"']*)""", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex QueryParameter();

    public static string Scrub(string line)
    {
        if (string.IsNullOrEmpty(line)) return line;
        line = JsonMember().Replace(line, m => m.Groups["value"].Length == 0 ? m.Value : m.Groups["key"].Value + Mask);
        return QueryParameter().Replace(line, m => m.Groups["value"].Length == 0 ? m.Value : m.Groups["key"].Value + Mask);
    }
}
