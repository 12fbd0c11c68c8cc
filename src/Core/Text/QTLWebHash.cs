using System.Text.RegularExpressions;

namespace Matgo.Core;

/// <summary>The page key under which a web page is recorded.</summary>
public static class QTLWebHash
{
    private static string? s_patternText;
    private static Regex? s_pattern;

    static QTLWebHash() => ProcessState.Register(() => (s_patternText, s_pattern) = (null, null));

    /// <summary>Host names of the web-UI static hosts (a setting of the build).</summary>
    public static Regex webUiStatiHostPattern
    {
        get
        {
            var text = QTL_Environment_0.Instance.GetSetting("webUiStatiHostPattern");
            if (s_pattern == null || !string.Equals(text, s_patternText, StringComparison.Ordinal))
            {
                try
                {
                    s_pattern = new Regex(string.IsNullOrEmpty(text) ? "(?!)" : text,
                        RegexOptions.CultureInvariant | RegexOptions.IgnoreCase, TimeSpan.FromMilliseconds(100));
                }
                catch (ArgumentException e)
                {
                    AppLog.Exception(e, "webUiStatiHostPattern is not a valid pattern");
                    s_pattern = new Regex("(?!)");
                }
                s_patternText = text;
            }
            return s_pattern;
        }
    }

    /// <summary>
    /// The path without its leading "/" for the static hosts; otherwise "SM_XVKR_" and the last
    /// path segment cut at "?" and "." in upper case. Null for null or "".
    /// </summary>
    public static string? GetHashCode(string? url)
    {
        if (string.IsNullOrEmpty(url))
            return null;
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            bool matches;
            try
            {
                matches = webUiStatiHostPattern.IsMatch(uri.Host);
            }
            catch (RegexMatchTimeoutException)
            {
                matches = false;
            }
            if (matches)
                return uri.LocalPath.StartsWith('/') ? uri.LocalPath[1..] : uri.LocalPath;
        }
        else
        {
            AppLog.Warning("Not an address: the page key is taken from its last segment");
        }

        int slash = url.LastIndexOf('/');
        if (slash < 0)
            return null;
        var tail = url[(slash + 1)..];
        int q = tail.IndexOf('?');
        if (q >= 0) tail = tail[..q];
        int dot = tail.IndexOf('.');
        if (dot >= 0) tail = tail[..dot];
        return "SM_XVKR_" + tail.ToUpperInvariant();
    }
}
