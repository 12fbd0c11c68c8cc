/*
 * Gathers small helpers for text, colours, dates, queries, countdowns and level colours that
 * screens call directly. Nearly all work on their arguments alone and answer null or unreadable
 * input with a neutral value such as an empty string, 0 or white. SetEventUrl, GetDateTime,
 * CountdownTotal and OnAppExit also depend on the shared clock, environment or services. A
 * countdown starts with CountdownTotal; its caller then repeats CountdownStep, waits the returned
 * seconds and subtracts them until nothing is left. The colour tables at the end are picked by one
 * shared level range.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Matgo.Core;

/// <summary>Shared helpers of the screens.</summary>
public static partial class QtlUtil
{
    /// <summary>The paging state of a list requested page by page.</summary>
    public sealed class PagingInfo
    {
        public bool isPaging = true;
        public bool isMoreInfo;
        public int pageStart;
        public int pageSize;
    }

    public static partial class FunctionUtil
    {
        public static bool IsNullOrEmpty(IEnumerable? sequence)
        {
            if (sequence == null)
                return true;
            // The count answers without enumerating. Other sequences are asked for one element,
            // which uses up the first item of a sequence that can be read just once.
            if (sequence is ICollection collection)
                return collection.Count <= 0;
            var e = sequence.GetEnumerator();
            try
            {
                return !e.MoveNext();
            }
            finally
            {
                (e as IDisposable)?.Dispose();
            }
        }

        /// <summary>Characters outside the Basic Multilingual Plane become a white circle.</summary>
        public static string ReplaceEmojiString(string? text)
        {
            if (string.IsNullOrEmpty(text))
                return text ?? string.Empty;
            var sb = new StringBuilder(text.Length);
            // Runes join a surrogate pair into one value, so an emoji of two chars becomes a
            // single circle and the text gets shorter. A lone surrogate is read as U+FFFD and
            // stays as that character. Symbols below U+10000 pass unchanged.
            foreach (var rune in text.EnumerateRunes())
            {
                if (rune.Value >= 0x10000)
                    sb.Append('\u25CB');
                else
                    sb.Append(rune.ToString());
            }
            return sb.ToString();
        }

        /// <summary>Six upper-case hex digits of red, green and blue (each channel in 0..1).</summary>
        public static string ToRRGGBB(float r, float g, float b) =>
            string.Format(CultureInfo.InvariantCulture, "{0:X2}{1:X2}{2:X2}", Channel(r), Channel(g), Channel(b));

        /// <summary>
        /// The fraction is cut, not rounded: 0.5 gives 127, hex 7F. The clamp keeps out-of-range
        /// channels to two hex digits.
        /// </summary>
        private static int Channel(float c) => Math.Clamp((int)(c * 255f), 0, 255);

        /// <summary>The colour (r, g, b, a in 0..1) of a six-digit "RRGGBB" text; white for any other length.</summary>
        public static (float r, float g, float b, float a) ToColorValues(string? text)
        {
            if (text == null || text.Length != 6)
                return (1f, 1f, 1f, 1f);
            // Two hex digits make one channel: "FF8000" gives 1, 128 / 255 (about 0.502) and 0. A
            // character that is no hex digit counts as 0.
            float Pair(int i) => (HexToDec(text[i]) * 16 + HexToDec(text[i + 1])) / 255f;
            return (Pair(0), Pair(2), Pair(4), 1f);
        }

        /// <summary>
        /// A character outside the hex digits gives 0 and raises nothing, so callers cannot tell it
        /// from a real '0'. The hex conversion of QTLBase64 relies on this method too.
        /// </summary>
        public static int HexToDec(char c) => c switch
        {
            >= '0' and <= '9' => c - '0',
            >= 'A' and <= 'F' => c - 'A' + 10,
            >= 'a' and <= 'f' => c - 'a' + 10,
            _ => 0,
        };

        /// <summary>"[RRGGBB]" colour marks to colour tags, "[-]" to the closing tag.</summary>
        public static string ToRichText(string? text)
        {
            if (string.IsNullOrEmpty(text))
                return text ?? string.Empty;
            // The closing marks must go first: the loop below stops at a bracket pair that does
            // not hold exactly six characters, so a remaining "[-]" would end it early.
            var result = text.Replace("[-]", "</color>", StringComparison.Ordinal);
            while (true)
            {
                int open = result.IndexOf('[');
                if (open < 0)
                    break;
                int close = result.IndexOf(']', open);
                // Six characters between the brackets put them 7 apart. The first bracket that
                // does not fit ends the whole conversion, so marks after it stay as they are.
                if (close < 0 || close - open != 7)
                    break;
                var code = result.Substring(open + 1, 6);
                // Replaces all occurrences of this mark at once and adds FF as opaque alpha:
                // "[FF0000]" becomes "<color=#FF0000FF>". Each pass removes at least one ']', so
                // the loop ends.
                result = result.Replace("[" + code + "]", "<color=#" + code + "FF>", StringComparison.Ordinal);
            }
            // One closing tag is added only when the text has an opening tag and no closing tag at
            // all.
            if (result.Contains("<color=#", StringComparison.Ordinal) && !result.Contains("</color>", StringComparison.Ordinal))
                result += "</color>";
            return result;
        }

        /// <summary>The local time now in a digit-only format, read as a number (0 when it is not one).</summary>
        public static long GetDateTime(string format)
        {
            var text = CoreClock.Now.ToString(format, CultureInfo.InvariantCulture);
            // NumberStyles.None accepts digits alone, so a format with separators or blanks yields
            // 0.
            return long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : 0;
        }

        /// <summary>
        /// Keeps the ASCII digits and puts the suffix behind them: "1,234원" with "개" gives "1234개".
        /// Without any digit the result is empty and the suffix is left out too.
        /// </summary>
        public static string StringReplaceEmpty(string? text, string suffix)
        {
            if (string.IsNullOrEmpty(text))
                return string.Empty;
            var digits = new string(text.Where(char.IsAsciiDigit).ToArray());
            return digits.Length > 0 ? digits + suffix : digits;
        }

        /// <summary>"0일 5시간 3분" gives "5시간": the first non-zero of days, hours, else minutes.</summary>
        public static string GetSimpleRemainDate(string? text)
        {
            if (string.IsNullOrEmpty(text))
                return text ?? string.Empty;
            var parts = text.Split(' ');
            // Three blank-separated parts are expected, in the order days, hours, minutes. Shorter
            // text comes back whole, and parts after the third are ignored.
            if (parts.Length < 3)
                return text;
            if (LeadingNumber(parts[0]) > 0)
                return parts[0];
            if (LeadingNumber(parts[1]) > 0)
                return parts[1];
            // Reached when days and hours are both zero, so the minutes show even as "0분".
            return parts[2];
        }

        /// <summary>
        /// Joins all digits of the part, wherever they stand, and reads them as one number: "5시간"
        /// gives 5. No digits, or too many for a long, give 0.
        /// </summary>
        private static long LeadingNumber(string part)
        {
            var digits = new string(part.Where(char.IsAsciiDigit).ToArray());
            return long.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : 0;
        }

        /// <summary>"abcdef" gives "ab***f"; three characters give the first two and "*".</summary>
        public static string ReplaceAsterisk(string? text)
        {
            // One or two characters come back unmasked.
            if (text == null || text.Length <= 2)
                return text ?? string.Empty;
            // The general form below would put no asterisk between the first two and the last of
            // three characters, and so show them all.
            if (text.Length == 3)
                return text[..2] + "*";
            return text[..2] + new string('*', text.Length - 3) + text[^1];
        }

        public static string ReplaceAsteriskEMail(string? address, int viewCount)
        {
            if (string.IsNullOrEmpty(address))
                return address ?? string.Empty;
            int at = address.IndexOf('@');
            if (at < 0)
                return ReplaceAsterisk(address);
            var rest = address[(at + 1)..];
            int second = rest.IndexOf('@');
            var domain = second < 0 ? rest : rest[..second];
            return ReplaceAsterisk(address[..at]) + "@" + domain;
        }

        /// <summary>"yyyyMMddHHmmss" to "yyyy.MM.dd. HH:mm"; an unparsable text comes back unchanged.</summary>
        public static string AsExtMoneyOverPopupDatetime(string? text)
        {
            if (string.IsNullOrEmpty(text))
                return string.Empty;
            // The text must have exactly 14 digits that form a real date. Seconds are read but not
            // shown: "20240305143059" gives "2024.03.05. 14:30".
            if (DateTime.TryParseExact(text, "yyyyMMddHHmmss", CultureInfo.InvariantCulture, DateTimeStyles.None, out var t))
                return t.ToString("yyyy.MM.dd. HH:mm", CultureInfo.InvariantCulture);
            return text;
        }

        /// <summary>A substring that never splits a surrogate pair or a base character from its marks.</summary>
        public static string UnicodeSafeSubstring(string str, int startIndex, int length)
        {
            if (str == null)
                throw new ArgumentNullException(nameof(str));
            if (startIndex < 0 || startIndex > str.Length)
                throw new ArgumentOutOfRangeException(nameof(startIndex));
            if (length < 0 || startIndex + length > str.Length)
                throw new ArgumentOutOfRangeException(nameof(length));
            if (length == 0)
                return string.Empty;

            var sb = new StringBuilder(length);
            int position = startIndex;
            var elements = StringInfo.GetTextElementEnumerator(str, startIndex);
            while (elements.MoveNext())
            {
                var element = elements.GetTextElement();
                // An element that would cross the limit is left out whole, so the result can be
                // shorter than asked: from index 0 with length 3, "ab" and a two-char emoji give
                // just "ab".
                if (position + element.Length > length)
                    break;
                position += element.Length;
                // As long as nothing has been appended, a torn half of a pair or a mark without
                // its base is skipped, but its length still counts in position.
                if (sb.Length == 0 && StartsBroken(element))
                    continue;
                sb.Append(element);
                if (position == length)
                    break;
            }
            return sb.ToString();
        }

        /// <summary>
        /// Looks at the first UTF-16 unit only. A low surrogate there means its high half was cut
        /// away; a mark category means the base character is missing. The element must not be
        /// empty.
        /// </summary>
        private static bool StartsBroken(string element)
        {
            var c = element[0];
            if (char.IsLowSurrogate(c))
                return true;
            var category = CharUnicodeInfo.GetUnicodeCategory(c);
            return category is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;
        }

        /// <summary>
        /// The mark comes on top of the limit: "abcdef" with limit 3 and mark ".." gives "abc..",
        /// five characters. Text within the limit gets no mark. A negative limit makes
        /// UnicodeSafeSubstring throw for non-null text.
        /// </summary>
        public static string UnicodeSafeCut(string? text, int limit, string mark)
        {
            if (text == null || text.Length <= limit)
                return text ?? string.Empty;
            return UnicodeSafeSubstring(text, 0, limit) + mark;
        }

        /// <summary>The pairs of the query (after the first "?"); the last of a repeated key wins.</summary>
        public static bool TryParseQuery(string? query, out Dictionary<string, string>? map)
        {
            map = new Dictionary<string, string>(StringComparer.Ordinal);
            var text = query ?? string.Empty;
            int q = text.IndexOf('?');
            if (q >= 0)
                text = text[(q + 1)..];
            foreach (var pair in text.Split('&'))
            {
                // The split is at the first "=", so "a=b=c" gives key "a" and value "b=c"; a pair
                // without "=" gets an empty value. Keys and values stay as written, with no URL
                // decoding.
                int eq = pair.IndexOf('=');
                if (eq < 0)
                    map[pair] = string.Empty;
                else
                    map[pair[..eq]] = pair[(eq + 1)..];
            }
            if (map.Count > 0)
                return true;
            map = null;
            return false;
        }

        /// <summary>
        /// The address of an event page with the player's parameters. Every value is URL-encoded;
        /// the result carries the player's identity and must not be logged.
        /// </summary>
        public static string SetEventUrl(string url, string hashKey)
        {
            var user = CoreServices.UserInfo;
            var env = QTL_Environment_0.Instance;
            var sb = new StringBuilder(url ?? string.Empty);
            // The group number is appended straight to the end, so an address with this parameter
            // must end in "member_srl=" for the value to land there.
            if (sb.ToString().Contains("?member_srl=", StringComparison.Ordinal))
                sb.Append(Encode(user.userGroupSRL));
            // Picks the separator by whether a query has begun: "p" continues as "p?gsn=", "p?a=1"
            // as "p?a=1&gsn=". The pairs after it can then all start with "&".
            sb.Append(sb.ToString().Contains('?') ? '&' : '?');
            sb.Append("gsn=").Append(Encode(user.gsn.ToString(CultureInfo.InvariantCulture)));
            sb.Append("&ssn=").Append(Encode(QTL_Environment_0.InfoSSN.ToString(CultureInfo.InvariantCulture)));
            sb.Append("&game_info_srl=1&hash=").Append(Encode(hashKey));
            // Local clock time down to the minute, so calls within one minute send the same value.
            sb.Append("&time=").Append(Encode(CoreClock.Now.ToString("yyyyMMddHHmm", CultureInfo.InvariantCulture)));
            sb.Append("&store=").Append(Encode(env.GetStoreString().ToLowerInvariant()));
            // A usn of -1 is sent as an empty value; the key itself stays in the address.
            sb.Append("&usn=").Append(user.usn == -1 ? string.Empty : Encode(user.usn.ToString(CultureInfo.InvariantCulture)));
            sb.Append("&v=").Append(Encode(QTL_Environment_0.InfoVersionMajor + "." + QTL_Environment_0.InfoVersionMinor));
            if (env.GetStoreType() == eSTORE_TYPE.GOOGLE_PINDU)
                sb.Append("&pindu_user_id=").Append(Encode(CoreServices.Pindu.UserId.ToString(CultureInfo.InvariantCulture)));
            sb.Append("&hci=").Append(Encode(user.hci));
            return sb.ToString();
        }

        /// <summary>
        /// EscapeDataString throws on null, so null becomes an empty value here. Escaping turns
        /// "&amp;" into "%26", which keeps a value from starting another parameter.
        /// </summary>
        private static string Encode(string? value) => Uri.EscapeDataString(value ?? string.Empty);

        /// <summary>The size of a count badge for a number of <paramref name="length"/> digits.</summary>
        public static Vector3 GetBadgeBgSize(int length) => new(length switch
        {
            2 => 48,
            3 => 60,
            4 => 70,
            5 => 80,
            _ => 32,
        }, 34, 1);

        /// <summary>Disconnects the platform connection when connected, then quits.</summary>
        public static void OnAppExit()
        {
            if (CoreServices.Connection.IsConnected)
                CoreServices.Connection.Disconnect();
            CoreServices.Application.Quit();
        }

        public static void OnAlert(string message) { }

        /// <summary>
        /// One step of a countdown label: the text to show for <paramref name="total"/> seconds and
        /// the seconds to wait before the next step.
        /// </summary>
        public static (string text, long wait) CountdownStep(long total)
        {
            if (total >= 86400)
            {
                long days = total / 86400, hours = total % 86400 / 3600, minutes = total % 3600 / 60;
                // The day form shows no seconds, so a step can last 60. The wait is shortened to
                // land exactly on 86399: at 86430 it is 31, and the next text is "23:59:59". A
                // total of 90061 shows "1일 01:01".
                return (string.Format(CultureInfo.InvariantCulture, "{0}일 {1:D2}:{2:D2}", days, hours, minutes),
                    Math.Min(total - 86399, 60));
            }
            // Hours stay within 0 to 23 here, because larger totals took the branch above. Each
            // second needs a new text, hence a wait of 1.
            long h = total / 3600, m = total % 3600 / 60, s = total % 60;
            return (string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", h, m, s), 1);
        }

        /// <summary>
        /// The seconds a countdown starts with: <paramref name="endDate"/> itself when it is a
        /// remaining time, else end minus start, both "yyyyMMddHHmmss" (an empty start means now).
        /// Unreadable input gives 0.
        /// </summary>
        public static long CountdownTotal(string? endDate, bool isRemain, string? startDate)
        {
            // The end text is itself a number of seconds here and the start is not looked at. A
            // negative number is passed on, and the countdown loops then do not run.
            if (isRemain)
                return long.TryParse(endDate, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var r) ? r : 0;
            if (!DateTime.TryParseExact(endDate, "yyyyMMddHHmmss", CultureInfo.InvariantCulture, DateTimeStyles.None, out var end))
                return 0;
            DateTime start;
            if (string.IsNullOrEmpty(startDate))
                start = CoreClock.Now;
            else if (!DateTime.TryParseExact(startDate, "yyyyMMddHHmmss", CultureInfo.InvariantCulture, DateTimeStyles.None, out start))
                return 0;
            // Fractions of a second are cut, and an end before the start gives a negative total.
            // From "20240101000000" to "20240102000010" it is 86410.
            return (long)(end - start).TotalSeconds;
        }
    }
}

/// <summary>Game names, level colours and address helpers.</summary>
public static partial class Util
{
    public static bool CheckGooglePlayMarket() => QTL_Environment_0.Instance.isGooglePlayMarket;

    public static string GetGameName(int gameType) => gameType switch
    {
        1 => "던로",
        3 => "맞고",
        4 => "고스톱",
        _ => "게임",
    };

    /// <summary>Undoes the escaping "//" → "/", "/@" → "|", "/#" → "?".</summary>
    public static string SpecialCharToChar(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return text ?? string.Empty;
        var sb = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            var c = text[i];
            // A single pass from left to right uses up both characters of an escape, so "//@"
            // gives "/@". Chained replacements could read the freed "/" as a new escape and give
            // "|". A "/" before any other character, or at the end, is kept.
            if (c == '/' && i + 1 < text.Length)
            {
                var next = text[i + 1];
                if (next == '/') { sb.Append('/'); i++; continue; }
                if (next == '@') { sb.Append('|'); i++; continue; }
                if (next == '#') { sb.Append('?'); i++; continue; }
            }
            sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>Appends query pairs ("&amp;k=v") to an address, with or without a query of its own.</summary>
    public static string GetAppendURL(string url, string append)
    {
        append ??= string.Empty;
        // Text that is no absolute address cannot be taken apart, so the addition is simply joined
        // to it.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
            return url + append;
        var builder = new UriBuilder(uri);
        // The builder returns its query with the leading "?", which is removed here so that an
        // empty query has length 0 and the joined text does not carry a second one. An old query
        // "a=1" with "&k=v" becomes "a=1&k=v".
        var old = builder.Query.TrimStart('?');
        builder.Query = old.Length > 0
            ? old + append.Replace('?', '&')
            : append.Replace('&', '?').TrimStart('?');
        // The address comes back in its normalised, escaped form, so more than the query can
        // differ from the input text.
        return builder.Uri.AbsoluteUri;
    }

    /// <summary>
    /// One colour for each range of ten levels, lowest first. LevelRange returns 0 to 9, so this
    /// table and s_xp must both keep ten entries.
    /// </summary>
    private static readonly (byte r, byte g, byte b)[] s_outline =
    {
        (130, 116, 94), (154, 113, 12), (90, 123, 0), (0, 116, 40), (21, 131, 103),
        (5, 123, 166), (0, 98, 199), (68, 79, 213), (148, 27, 205), (171, 0, 27),
    };

    private static readonly (byte r, byte g, byte b)[] s_xp =
    {
        (212, 189, 152), (240, 190, 66), (150, 191, 37), (0, 167, 58), (83, 214, 182),
        (96, 202, 241), (53, 152, 255), (132, 141, 255), (200, 83, 255), (239, 57, 86),
    };

    /// <summary>
    /// Level 37 gives 3, so its outline is (0, 116, 40). Negative levels fall into range 0, and
    /// levels from 90 up share range 9.
    /// </summary>
    private static int LevelRange(int level) => Math.Clamp(level / 10, 0, 9);

    /// <summary>The outline colour of the level's range (alpha 255).</summary>
    public static (byte r, byte g, byte b) GetLevelOutlineColor(int level) => s_outline[LevelRange(level)];

    /// <summary>The experience colour of the level's range (alpha 255).</summary>
    public static (byte r, byte g, byte b) GetXPColor(int level) => s_xp[LevelRange(level)];
}
