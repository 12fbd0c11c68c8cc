/*
 * Checks the text NoticePush.Format builds: S, the slot in two digits, the command and the pieces,
 * parted by dollar signs.
 */
using Matgo.LocalServer.Gateway;
using Xunit;

namespace Matgo.Tests.EndToEnd.Startup;

public sealed class NoticePushTests
{
    [Theory]
    [InlineData("555", 3, new[] { "점검 안내", "곧 종료" }, "S03$555$점검 안내$곧 종료")]
    [InlineData("000", 0, new string[0], "S00$000$")]
    [InlineData("111", 12, new[] { "선물" }, "S12$111$선물")]
    public void Notices_are_written_as_the_client_reads_them(string command, int slot, string[] pieces, string text) =>
        Assert.Equal(text, NoticePush.Format(command, slot, pieces));

    /// <summary>
    /// Slot 100 needs a third digit, -1 a sign, and a dollar sign inside a piece would split it in
    /// two.
    /// </summary>
    [Theory]
    [InlineData("444", 1, "a")]
    [InlineData("555", 100, "a")]
    [InlineData("555", -1, "a")]
    [InlineData("333", 1, "a$b")]
    public void A_notice_the_client_would_misread_is_refused(string command, int slot, string piece) =>
        Assert.ThrowsAny<ArgumentException>(() => NoticePush.Format(command, slot, piece));
}
