/*
 * Writes amounts as Korean text in 4-digit groups and reads such text back. The writing side takes
 * the magnitude of a signed number, cuts it to a chosen number of top groups, then prints group by
 * group with the unit that belongs to each position. The reading side walks the units from the
 * largest to the smallest and adds up what stands before each. No state is kept between calls; the
 * two directions share the parallel unit tables.
 */
using System.Globalization;
using System.Text;

namespace Matgo.Core;

/// <summary>Money, counts and marbles in Korean 4-digit units ("만", "억", "조", "경").</summary>
public static class QTLDivMoney
{
    public enum MONEY_TYPE
    {
        NONE = 0,
        GOLD = 1,
        COUNT = 2,
        MARBLE = 3,
        QUILNCASH = 4,
    }

    /// <summary>
    /// Runs parallel to NumberDigit: entry i names 10 to the power 4 * (i + 1), so both tables must
    /// change together.
    /// </summary>
    public static readonly IReadOnlyList<string> Digit = new[] { "만", "억", "조", "경" };
    public static readonly IReadOnlyList<long> NumberDigit = new[] { 10000L, 100000000L, 1000000000000L, 10000000000000000L };

    /// <summary>
    /// Indexed by the numeric value of MONEY_TYPE, so the order must match the enum.
    /// </summary>
    private static readonly string[] s_suffix = { "", "냥", "개", "구슬", "원" };

    private static string Suffix(MONEY_TYPE type) => (int)type >= 0 && (int)type < s_suffix.Length ? s_suffix[(int)type] : "";

    /// <summary>
    /// Adding 1 before negating keeps long.MinValue in range: its negation does not fit a long, but
    /// 9223372036854775807 + 1 fits a ulong.
    /// </summary>
    private static ulong Magnitude(long money) => money < 0 ? (ulong)(-(money + 1)) + 1 : (ulong)money;

    private static int DigitCount(ulong v)
    {
        int n = 1;
        while (v >= 10)
        {
            v /= 10;
            n++;
        }
        return n;
    }

    private static ulong Pow10(int e)
    {
        ulong r = 1;
        for (int i = 0; i < e; i++)
            r *= 10;
        return r;
    }

    private static ulong CutMagnitude(ulong m, int div)
    {
        if (div < 1)
            return 0;
        int length = DigitCount(m);
        long keep = 4L * div;
        if (length <= keep)
            return m;
        // Rounds the surplus up to whole groups so the group borders stay put: 123456789 with div
        // 2 has 9 digits and keeps 8, so drop is (1 + 3) / 4 = 1 and the result is 12345.
        int drop = (int)((length - keep + 3) / 4);
        return m / Pow10(4 * drop);
    }

    /// <summary>The amount cut to its top <paramref name="div"/> 4-digit groups, with its sign.</summary>
    public static long getDivMoney(long money, int div)
    {
        var cut = CutMagnitude(Magnitude(money), div);
        // Only the uncut magnitude of long.MinValue exceeds the long range, and money is then
        // already the answer.
        if (cut > long.MaxValue)
            return money;
        return money < 0 ? -(long)cut : (long)cut;
    }

    /// <summary>
    /// The amount in units, e.g. 123456789 with 2 groups, blanks and GOLD gives "1억 2345만냥".
    /// Lower groups beyond <paramref name="div"/> are cut, never rounded.
    /// </summary>
    public static string getDivMoneyString(long money, int div, bool space, MONEY_TYPE moneyType)
    {
        var prefix = money < 0 ? "-" : "";
        var m = Magnitude(money);
        int length = DigitCount(m);
        // Taken from the uncut number, since the cut value no longer tells its scale: 9 digits
        // give level 2, "억".
        int level = (length - 1) / 4;
        int firstGroup = length % 4 == 0 ? 4 : length % 4;
        var d = CutMagnitude(m, div);

        var sb = new StringBuilder(24);
        sb.Append(prefix);
        if (d < 1)
        {
            sb.Append('0');
        }
        else
        {
            var digits = d.ToString(CultureInfo.InvariantCulture);
            int pos = 0;
            int groupLength = Math.Min(firstGroup, digits.Length);
            while (pos < digits.Length)
            {
                int value = 0;
                for (int i = 0; i < groupLength; i++)
                    value = value * 10 + (digits[pos + i] - '0');
                pos += groupLength;
                // A zero group prints neither digits nor unit, yet level still drops: 100002345
                // with 3 groups gives "1억2345".
                if (value != 0)
                {
                    sb.Append(value.ToString(CultureInfo.InvariantCulture));
                    if (level >= 1 && level <= 4)
                        sb.Append(Digit[level - 1]);
                    if (space && pos < digits.Length)
                        sb.Append(' ');
                }
                level--;
                groupLength = 4;
            }
        }

        // Zero groups at the end leave a blank hanging, as in "1억 " for 100000000; it must go
        // before the suffix follows.
        int end = sb.Length;
        while (end > 0 && char.IsWhiteSpace(sb[end - 1]))
            end--;
        sb.Length = end;
        sb.Append(Suffix(moneyType));
        return sb.ToString();
    }

    /// <summary>
    /// Reads an amount written with units back: "1억 2345만" gives 123450000. Digits below "만"
    /// are not added, so text without any unit gives 0.
    /// </summary>
    public static long getMoneyInt(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return 0;
        long total = 0;
        var rest = text;
        for (int u = Digit.Count - 1; u >= 0 && rest.Length > 0; u--)
        {
            int at = rest.IndexOf(Digit[u], StringComparison.Ordinal);
            // A unit that is absent, or has nothing before it, is skipped without moving rest.
            if (at < 1)
                continue;
            var digits = new StringBuilder(at);
            foreach (var c in rest.AsSpan(0, at))
                if (c >= '0' && c <= '9')
                    digits.Append(c);
            if (long.TryParse(digits.ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out var v))
            {
                try
                {
                    total = checked(total + v * NumberDigit[u]);
                }
                catch (OverflowException)
                {
                    // An amount beyond 64 bits cannot be meant; that unit is passed over.
                }
            }
            rest = rest[(at + Digit[u].Length)..];
        }
        return total;
    }
}
