/*
 * Fixes the results of Korean text helpers and of date helpers by example. The money tests write
 * amounts in units that grow by a factor of 10,000 and read such text back, and the particle tests
 * fit a particle to the end of a noun. The date tests look up lunar days in one table per year,
 * then cover countdowns and web page keys. The table loader is a process-wide static, so tests
 * that replace it put the built-in one back in a finally block.
 */
using System.Text;
using Matgo.Core;
using Matgo.Engine;
using Xunit;

namespace Matgo.Tests.Core.Text;

public class KoreanMoneyTests
{
    /// <summary>
    /// The second value is how many groups of four digits to keep from the top; the rest is cut,
    /// not rounded. 123456789 is 1억 2345만 6789, so 2 drops the 6789. A group of zero is not
    /// printed, which makes 100000000 just 1억, but an amount of 0, or 0 groups, still prints 0 with
    /// its suffix.
    /// </summary>
    [Theory]
    [InlineData(123456789L, 2, true, QTLDivMoney.MONEY_TYPE.GOLD, "1억 2345만냥")]
    [InlineData(100000000L, 2, true, QTLDivMoney.MONEY_TYPE.NONE, "1억")]
    [InlineData(100050000L, 2, true, QTLDivMoney.MONEY_TYPE.NONE, "1억 5만")]
    [InlineData(12345678L, 1, true, QTLDivMoney.MONEY_TYPE.NONE, "1234만")]
    [InlineData(100000001234L, 3, true, QTLDivMoney.MONEY_TYPE.NONE, "1000억 1234")]
    [InlineData(-12345L, 2, true, QTLDivMoney.MONEY_TYPE.NONE, "-1만 2345")]
    [InlineData(5000L, 2, true, QTLDivMoney.MONEY_TYPE.NONE, "5000")]
    [InlineData(0L, 2, true, QTLDivMoney.MONEY_TYPE.MARBLE, "0구슬")]
    [InlineData(10000L, 1, true, QTLDivMoney.MONEY_TYPE.GOLD, "1만냥")]
    [InlineData(9999L, 1, true, QTLDivMoney.MONEY_TYPE.COUNT, "9999개")]
    [InlineData(10001L, 2, false, QTLDivMoney.MONEY_TYPE.NONE, "1만1")]
    [InlineData(123456789L, 0, true, QTLDivMoney.MONEY_TYPE.QUILNCASH, "0원")]
    [InlineData(1234567890123456L, 2, true, QTLDivMoney.MONEY_TYPE.NONE, "1234조 5678억")]
    [InlineData(12345678901234567L, 5, true, QTLDivMoney.MONEY_TYPE.NONE, "1경 2345조 6789억 123만 4567")]
    [InlineData(long.MaxValue, 5, false, QTLDivMoney.MONEY_TYPE.NONE, "922경3372조368억5477만5807")]
    [InlineData(-long.MaxValue, 1, false, QTLDivMoney.MONEY_TYPE.GOLD, "-922경냥")]
    public void Amounts_in_units(long money, int div, bool space, QTLDivMoney.MONEY_TYPE type, string expected)
    {
        Assert.Equal(expected, QTLDivMoney.getDivMoneyString(money, div, space, type));
    }

    /// <summary>
    /// Returns the leading groups as a plain number: 123456789 splits into 1, 2345 and 6789, so one
    /// group gives 1 and two give 12345. The sign is kept, and 0 groups give 0.
    /// </summary>
    [Theory]
    [InlineData(123456789L, 1, 1L)]
    [InlineData(123456789L, 2, 12345L)]
    [InlineData(-123456789L, 2, -12345L)]
    [InlineData(1234L, 1, 1234L)]
    [InlineData(1234L, 0, 0L)]
    public void Cutting_to_groups(long money, int div, long expected) => Assert.Equal(expected, QTLDivMoney.getDivMoney(money, div));

    /// <summary>
    /// Only digits directly before a unit count. "1만 5000" gives 10000 because 5000 has no unit,
    /// and "만원" gives 0 because no number precedes the unit. Writing an amount and reading it back
    /// therefore loses what lies below 10,000.
    /// </summary>
    [Theory]
    [InlineData("1억 2345만", 123450000L)]
    [InlineData("1만 5000", 10000L)]
    [InlineData("5000", 0L)]
    [InlineData("만원", 0L)]
    [InlineData("채널 3억냥", 300000000L)]
    [InlineData("2경 1조", 20001000000000000L)]
    [InlineData("", 0L)]
    public void Reading_amounts_back(string text, long expected) => Assert.Equal(expected, QTLDivMoney.getMoneyInt(text));
}

public class JosaTests : CoreTestBase
{
    /// <summary>
    /// Either form of a pair may be passed in, and the noun's last letter picks the one returned.
    /// 수박 ends in a consonant, so 를 becomes 을; 사과 ends in a vowel and keeps 를. A final ㄹ counts as
    /// a vowel for 로 only: 서울 takes 로, but 별 takes 이라.
    /// </summary>
    [Theory]
    [InlineData("사과", "를", "를")]
    [InlineData("수박", "를", "을")]
    [InlineData("서울", "으로", "로")]
    [InlineData("집", "로", "으로")]
    [InlineData("바다", "으로", "로")]
    [InlineData("ABC", "이", "가")]
    [InlineData("3", "은", "는")]
    [InlineData("친구", "과", "와")]
    [InlineData("선생님", "와", "과")]
    [InlineData("철수", "아", "야")]
    [InlineData("영숙", "야", "아")]
    [InlineData("별", "이라", "이라")]
    [InlineData("나무", "이여", "여")]
    public void The_particle_fits_the_last_letter(string noun, string josa, string expected) =>
        Assert.Equal(expected, QTLKorean.Josa(noun, josa));

    [Fact]
    public void An_empty_noun_is_logged_and_a_foreign_particle_raises()
    {
        // With no letter to judge by, the particle comes back as given. 의 belongs to no known
        // pair, so the lookup below raises even for a proper noun.
        Assert.Equal("을", QTLKorean.Josa("", "을"));
        Assert.Contains(Logged, l => l.message == "'조사' 처리가 잘못되었습니다. [을]");
        Assert.Throws<KeyNotFoundException>(() => QTLKorean.Josa("사과", "의"));
    }
}

public class DateAndTimeTests : CoreTestBase
{
    [Fact]
    public void Lunar_dates_come_from_the_year_table_and_stop_at_an_empty_line()
    {
        // The columns are solar date, lunar date, 평 or 윤 for a leap month, and the names of year,
        // month and day. The empty line ends the reading, so the 18th behind it is not found.
        var table = "20261216,20261108,평,병오,경자,기유\n20261217,20261109,윤,병오,경자,경술\n\n20261218,20261110,평,병오,경자,신해\n";
        // Any other year gives null, which the lookup must turn into false.
        QTLDateTime.ResourceLoader = path => path == "LunarYear/LunarYear_2026" ? Encoding.UTF8.GetBytes(table) : null;
        try
        {
            Assert.True(QTLDateTime.ToLunarYear(new DateTime(2026, 12, 17), out var lunar));
            Assert.Equal((2026, 11, 9, true), (lunar.year, lunar.month, lunar.day, lunar.isLeap));
            Assert.Equal("20261217/20261109/윤/병오경자경술", lunar.ToString());

            Assert.False(QTLDateTime.ToLunarYear(new DateTime(2026, 12, 18), out var after));
            // Even a failed lookup fills in the solar date that was asked for.
            Assert.Equal((2026, 12, 18), (after.solYear, after.solMonth, after.solDay));
            Assert.False(QTLDateTime.ToLunarYear(new DateTime(2025, 1, 1), out _));
        }
        finally
        {
            QTLDateTime.ResourceLoader = QTLDateTime.BuiltInTable;
        }
    }

    /// <summary>
    /// The rows sit on edges: the first and last day of the tables, lunar new year, and the start
    /// of leap months together with the day before one.
    /// </summary>
    public static TheoryData<DateTime, string> KnownDays => new()
    {
        { new DateTime(1950, 1, 1), "19500101/19491113/평/기축병자병신" },
        { new DateTime(1950, 2, 17), "19500217/19500101/평/경인무인계미" }, // new year's day
        { new DateTime(2000, 1, 1), "20000101/19991125/평/기묘병자무오" },
        { new DateTime(2020, 5, 23), "20200523/20200401/윤/경자신사병인" }, // the first day of the leap fourth month
        { new DateTime(2023, 3, 21), "20230321/20230230/평/계묘을묘무인" },
        { new DateTime(2023, 3, 22), "20230322/20230201/윤/계묘을묘기묘" }, // the leap second month
        { new DateTime(2024, 2, 10), "20240210/20240101/평/갑진병인갑진" }, // new year's day
        { new DateTime(2050, 1, 23), "20500123/20500101/평/경오무인계묘" },
        { new DateTime(2050, 12, 31), "20501231/20501118/평/경오무자을유" },
    };

    /// <summary>The shipped tables, read the way the running program reads them: through the engine's resources.</summary>
    [Theory]
    [MemberData(nameof(KnownDays))]
    public void The_shipped_tables_give_the_lunar_date_leap_flag_and_names(DateTime day, string expected)
    {
        var host = new EngineHost(new EngineServices(), 1280, 720);
        try
        {
            CoreRuntime.Install(host);
            Assert.True(QTLDateTime.ToLunarYear(day, out var lunar));
            Assert.Equal(expected, lunar.ToString());
        }
        finally
        {
            host.Shutdown();
            // Both are statics of the process and are put back even when an assertion fails;
            // otherwise later tests would run with this host's settings.
            EngineLog.Sink = null;
            QTLDateTime.ResourceLoader = QTLDateTime.BuiltInTable;
        }
    }

    [Fact]
    public void Each_year_from_1950_to_2050_has_one_line_per_day_in_order_and_years_outside_have_none()
    {
        for (int year = 1950; year <= 2050; year++)
        {
            var table = QTLDateTime.BuiltInTable($"LunarYear/LunarYear_{year}");
            Assert.NotNull(table);
            var lines = Encoding.UTF8.GetString(table).Split('\n');
            // The text ends with a line break, so the split leaves one empty piece at the end,
            // which the day count below leaves out.
            Assert.Equal("", lines[^1]);
            Assert.Equal(DateTime.IsLeapYear(year) ? 366 : 365, lines.Length - 1);
            // Line i has to begin with January 1 plus i days, so a missing, doubled or swapped day
            // fails at the first line it shifts.
            for (int i = 0; i < lines.Length - 1; i++)
                if (!lines[i].StartsWith(new DateTime(year, 1, 1).AddDays(i).ToString("yyyyMMdd,", System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal))
                    Assert.Fail($"{year}: line {i} is {lines[i]}");
        }
        Assert.False(QTLDateTime.ToLunarYear(new DateTime(1949, 12, 31), out _));
        Assert.False(QTLDateTime.ToLunarYear(new DateTime(2051, 1, 1), out _));
    }

    [Fact]
    public void Remaining_time_runs_on_the_real_clock()
    {
        var remain = new QTLRemainTime(30);
        Assert.Equal(30, remain.remainSecondsOrigin);
        Assert.Equal(30f, remain.unityTime.GetSecondsFromNow(), 3);
        Clock.Advance(12.5);
        Assert.Equal(17.5f, remain.unityTime.GetSecondsFromNow(), 3);
        Clock.Advance(20);
        // 32.5 of the 30 seconds have passed, and the remainder goes below zero instead of
        // stopping there.
        Assert.True(remain.unityTime.GetSecondsFromNow() < 0);
        // Counts from the current moment, not from when the object was made.
        remain.Reset(5);
        Assert.Equal(5f, remain.unityTime.GetSecondsFromNow(), 3);
    }

    /// <summary>
    /// The last value is the wait in seconds before the next step. From one day up the text has no
    /// seconds: 86430 is a day and 30 seconds, and its wait of 31 leads to 86399, where seconds
    /// appear. Below a day the wait is 1.
    /// </summary>
    [Theory]
    [InlineData(90000L, "1일 01:00", 60L)]
    [InlineData(86430L, "1일 00:00", 31L)]
    [InlineData(86399L, "23:59:59", 1L)]
    [InlineData(61L, "00:01:01", 1L)]
    public void Countdown_steps(long total, string text, long wait) =>
        Assert.Equal((text, wait), QtlUtil.FunctionUtil.CountdownStep(total));

    [Fact]
    public void Countdown_totals_from_dates_or_remaining_seconds()
    {
        // With true the text is a number of seconds. With false it is a date, less the third
        // argument or, if that is empty, the local clock: 17:00 less 16:00 is 3600, and 17:00 less
        // 16:59 is 60. Unreadable text gives 0.
        Clock.Local = new DateTime(2026, 12, 17, 16, 0, 0);
        Assert.Equal(90L, QtlUtil.FunctionUtil.CountdownTotal("90", true, ""));
        Assert.Equal(3600L, QtlUtil.FunctionUtil.CountdownTotal("20261217170000", false, ""));
        Assert.Equal(60L, QtlUtil.FunctionUtil.CountdownTotal("20261217170000", false, "20261217165900"));
        Assert.Equal(0L, QtlUtil.FunctionUtil.CountdownTotal("garbage", false, ""));
    }

    /// <summary>
    /// The second row takes the last path segment, drops extension and query, and puts it in
    /// capitals behind a prefix; the first keeps its whole path. Text without a slash, empty text
    /// and null have no key.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:20080/x/promotions/winners", "x/promotions/winners")]
    [InlineData("http://example.invalid/a/event_news.html?x=1", "SM_XVKR_EVENT_NEWS")]
    [InlineData("http://example.invalid/a/b", "SM_XVKR_B")]
    [InlineData("no-slash", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void Web_page_keys(string? url, string? expected) => Assert.Equal(expected, QTLWebHash.GetHashCode(url));
}
