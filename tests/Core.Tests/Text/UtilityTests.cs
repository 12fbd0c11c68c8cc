using Matgo.Core;
using Xunit;
using F = Matgo.Core.QtlUtil.FunctionUtil;

namespace Matgo.Tests.Core.Text;

public class UtilityTests : CoreTestBase
{
    /// <summary>
    /// The first two characters stay, up to three after them are masked, and the rest shows again:
    /// "abcdef" becomes ab***f, while "abc" has only one character to mask.
    /// </summary>
    [Theory]
    [InlineData("ab", "ab")]
    [InlineData("abc", "ab*")]
    [InlineData("abcdef", "ab***f")]
    [InlineData("", "")]
    public void Masking(string text, string expected) => Assert.Equal(expected, F.ReplaceAsterisk(text));

    /// <summary>
    /// Only the part before the @ is masked. In "ab@x@y" the name is too short to mask, and the
    /// text from the second @ on is dropped.
    /// </summary>
    [Theory]
    [InlineData("abcdef@mail.example", "ab***f@mail.example")]
    [InlineData("abcdef", "ab***f")]
    [InlineData("ab@x@y", "ab@x")]
    public void Masking_mail(string text, string expected) => Assert.Equal(expected, F.ReplaceAsteriskEMail(text, 3));

    /// <summary>
    /// Six hex digits in brackets open a colour, with FF added as alpha. [-] closes it, and a
    /// colour still open is closed at the end of the text. When [x] comes first, the whole text
    /// stays as it was.
    /// </summary>
    [Theory]
    [InlineData("[FF0000]hot", "<color=#FF0000FF>hot</color>")]
    [InlineData("[FF0000]a[-] b", "<color=#FF0000FF>a</color> b")]
    [InlineData("[x] [FF0000]y", "[x] [FF0000]y")]
    [InlineData("[00FF00]a[00FF00]b", "<color=#00FF00FF>a<color=#00FF00FF>b</color>")]
    [InlineData("plain", "plain")]
    public void Rich_text(string text, string expected) => Assert.Equal(expected, F.ToRichText(text));

    [Fact]
    public void Query_parsing()
    {
        // The text up to the question mark is dropped, and a repeated key keeps its last value, so
        // a ends as 3.
        Assert.True(F.TryParseQuery("p?a=1&b=2&a=3", out var map));
        Assert.Equal(new Dictionary<string, string> { ["a"] = "3", ["b"] = "2" }, map);
        // Empty text still succeeds and gives a single empty key.
        Assert.True(F.TryParseQuery("", out map));
        Assert.Equal(new Dictionary<string, string> { [""] = "" }, map);
        Assert.True(F.TryParseQuery("flag", out map));
        Assert.Equal("", map!["flag"]);
    }

    /// <summary>
    /// Keeps the largest unit that is not zero. Text without the day part comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("0일 5시간 3분", "5시간")]
    [InlineData("2일 0시간 0분", "2일")]
    [InlineData("0일 0시간 7분", "7분")]
    [InlineData("5시간 3분", "5시간 3분")]
    public void Simple_remaining_dates(string text, string expected) => Assert.Equal(expected, F.GetSimpleRemainDate(text));

    [Fact]
    public void Unicode_safe_cuts_never_split_a_pair()
    {
        var nick = string.Concat(Enumerable.Repeat("가", 17)) + "😀" + "나나"; // 17 + 2 + 2 = 21 units
        // The emoji fills units 18 and 19, so a cut at 18 would split it; the cut moves back to
        // 17. The suffix does not count towards the limit, and the result is 20 units long.
        var cut = F.UnicodeSafeCut(nick, 18, "...");
        Assert.Equal(string.Concat(Enumerable.Repeat("가", 17)) + "...", cut);
        Assert.Equal("가가", F.UnicodeSafeSubstring("가가가", 0, 2));
        // The letter and its combining accent form one text element of two units: it fits whole
        // into 2 and is left out altogether at 1.
        Assert.Equal("e\u0301", F.UnicodeSafeSubstring("e\u0301x", 0, 2));
        Assert.Equal("", F.UnicodeSafeSubstring("e\u0301x", 0, 1));
        Assert.Equal("short", F.UnicodeSafeCut("short", 18, "..."));
        Assert.Throws<ArgumentNullException>(() => F.UnicodeSafeSubstring(null!, 0, 0));
        // Start 4 lies past the end of three units; below, start 1 plus length 3 makes 4, which is
        // also too far.
        Assert.Throws<ArgumentOutOfRangeException>(() => F.UnicodeSafeSubstring("abc", 4, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => F.UnicodeSafeSubstring("abc", 1, 3));
    }

    [Fact]
    public void Small_text_helpers()
    {
        Assert.Equal("a\u25CBb", F.ReplaceEmojiString("a😀b"));
        // 0.5 times 255 is 127.5, cut to 127, which is 7F; rounding would give 80.
        Assert.Equal("FF7F00", F.ToRRGGBB(1f, 0.5f, 0f)); // channels are truncated
        Assert.Equal((1f, 0f, 0f, 1f), F.ToColorValues("ff0000"));
        Assert.Equal((1f, 1f, 1f, 1f), F.ToColorValues("fff"));
        // A character that is no hex digit counts as 0 and does not raise.
        Assert.Equal(0, F.HexToDec('g'));
        // Only the digits are kept before the suffix is added; with no digits the suffix is left
        // off too.
        Assert.Equal("123개", F.StringReplaceEmpty("1a2b3", "개"));
        Assert.Equal("", F.StringReplaceEmpty("abc", "개"));
        Assert.Equal("2026.12.17. 16:05", F.AsExtMoneyOverPopupDatetime("20261217160500"));
        Assert.Equal("bad", F.AsExtMoneyOverPopupDatetime("bad"));
        Assert.True(F.IsNullOrEmpty(Enumerable.Empty<int>()));
        Assert.False(F.IsNullOrEmpty(new[] { 1 }));
        Assert.Equal("a/b|c?d/x/", Util.SpecialCharToChar("a//b/@c/#d/x/"));
        Assert.Equal(new[] { "던로", "게임", "맞고", "고스톱", "게임" }, new[] { 1, 2, 3, 4, 9 }.Select(Util.GetGameName));
    }

    /// <summary>
    /// One to five digits each have their own width; 7 falls back to the width for one digit. The
    /// height stays at 34.
    /// </summary>
    [Theory]
    [InlineData(1, 32)]
    [InlineData(2, 48)]
    [InlineData(3, 60)]
    [InlineData(4, 70)]
    [InlineData(5, 80)]
    [InlineData(7, 32)]
    public void Badge_sizes(int digits, float width) =>
        Assert.Equal(new System.Numerics.Vector3(width, 34, 1), F.GetBadgeBgSize(digits));

    /// <summary>
    /// Colours change in bands of levels: 0 and 9 share one, 10 starts the next, and 90 and 150
    /// share another. Comparing the red channel is enough to tell these bands apart.
    /// </summary>
    [Theory]
    [InlineData(0, 130, 212)]
    [InlineData(9, 130, 212)]
    [InlineData(10, 154, 240)]
    [InlineData(55, 5, 96)]
    [InlineData(90, 171, 239)]
    [InlineData(150, 171, 239)]
    public void Level_colours(int level, byte outlineRed, byte xpRed)
    {
        Assert.Equal(outlineRed, Util.GetLevelOutlineColor(level).r);
        Assert.Equal(xpRed, Util.GetXPColor(level).r);
    }

    [Fact]
    public void Event_addresses_carry_encoded_player_values()
    {
        Clock.Local = new DateTime(2026, 12, 17, 16, 5, 0);
        User.gsn = 42;
        User.usn = 7;
        User.hci = "a b&c=d";
        User.userGroupSRL = "9";
        EnvironmentLoader.AddOverride("settings.InfoSSN", "15");
        // The address ends in member_srl=, so the user group goes there first and the other
        // parameters follow. Values are percent-encoded: h/+= becomes h%2F%2B%3D, and the space in
        // hci becomes %20.
        var url = F.SetEventUrl("http://127.0.0.1:1/ev?member_srl=", "h/+=");
        Assert.Equal("http://127.0.0.1:1/ev?member_srl=9&gsn=42&ssn=15&game_info_srl=1&hash=h%2F%2B%3D&time=202612171605&store=q&usn=7&v=79.0&hci=a%20b%26c%3Dd", url);

        // A usn of -1 is sent as an empty value. This second address has no query, so its first
        // parameter is joined with a question mark, and the other store adds its own user id.
        User.usn = -1;
        User.hci = "";
        EnvironmentLoader.AddOverride("storeType", "GOOGLE_PINDU");
        ((PinduStandIn)CoreServices.Pindu).UserId = 555;
        var pindu = F.SetEventUrl("http://127.0.0.1:1/ev", "h");
        Assert.EndsWith("&store=gp&usn=&v=79.0&pindu_user_id=555&hci=", pindu);
        Assert.Contains("/ev?gsn=42&", pindu);
    }

    /// <summary>
    /// The appended text starts with an ampersand, which becomes a question mark when the address
    /// has no query yet.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:1/page?a=1", "&qvscode=1000", "http://127.0.0.1:1/page?a=1&qvscode=1000")]
    [InlineData("http://127.0.0.1:1/page", "&qvscode=1000", "http://127.0.0.1:1/page?qvscode=1000")]
    public void Appending_to_addresses(string url, string append, string expected) => Assert.Equal(expected, Util.GetAppendURL(url, append));

    [Fact]
    public void App_exit_disconnects_first_when_connected()
    {
        var connection = (RequestFacadeStandIn)CoreServices.Connection;
        var app = (ApplicationStandIn)CoreServices.Application;
        F.OnAppExit();
        Assert.Empty(connection.Calls);
        connection.IsConnected = true;
        F.OnAppExit();
        Assert.Equal(new[] { "Disconnect" }, connection.Calls);
        // One call for each exit: the application is told to quit whether or not there was a
        // connection to close.
        Assert.Equal(2, app.Calls.Count);
    }

    [Fact]
    public void Compact_identifiers()
    {
        Assert.Null(QTLBase64.ConvertHexStringToByteArray("ABCD"));
        Assert.Equal("_m", QTLBase64.ConvertHexStringToBase64String("FFF"));
        // Six hex digits are 24 bits, which make four characters of six bits each; 0 maps to the
        // character 0 and 63 to the underscore.
        Assert.Equal("0000", QTLBase64.ConvertHexStringToBase64String("000000"));
        Assert.Equal("____", QTLBase64.ConvertHexStringToBase64String("FFFFFF"));
        // Valid indexes run from 0 to 63, so 64 is the first one outside and gives the null
        // character.
        Assert.Equal('\0', QTLBase64.charAtInIndexTable(64));

        var id = QTLGUID.NewQtlGuid(eQTL_GUID_TAG.AN);
        Assert.Equal(50, id.Length);
        Assert.StartsWith("0AN", id);
        // The last two characters are a checksum: the codes of the first 48 added up, modulo 256,
        // in two hex digits. A sum of 3000 would leave 184 and give B8.
        var sum = id[..48].Sum(c => (int)(byte)c) % 256;
        Assert.Equal(sum.ToString("X2"), id[48..]);
        Assert.NotEqual(id, QTLGUID.NewQtlGuid(eQTL_GUID_TAG.AN));
    }
}
