using System.Text.Json.Nodes;
using Matgo.LocalServer.Portal;
using Xunit;

namespace Matgo.Tests.LocalServer.Portal;

/// <summary>The fortune page: one score an account and day, closed with that score as the page's message; an address naming no account has no page.</summary>
public sealed class FortunePageTests
{
    private static readonly DateOnly Day = new(2026, 12, 19);

    [Fact]
    public void The_page_tells_the_accounts_score_of_the_day_and_its_share_button_closes_with_it()
    {
        var page = FortunePage.Describe("4545", Day)!;
        var score = FortunePage.Score(4545, Day);
        Assert.InRange(score, 1, 100);
        Assert.Equal(score, FortunePage.Score(4545, Day));
        Assert.Equal("운세 점수 " + score + "점", (string)page["lines"]![0]!);
        var share = JsonNode.Parse((string)page["buttons"]![0]!["close"]!)!;
        Assert.Equal(score, (int)share["score"]!);
        Assert.Equal(FortunePage.CloseText, (string)page["buttons"]![1]!["close"]!);
        // Over a month the scores of one account are not one number.
        Assert.True(Enumerable.Range(0, 30).Select(d => FortunePage.Score(4545, Day.AddDays(d))).Distinct().Count() > 1);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("0")]
    [InlineData("-3")]
    [InlineData("12x")]
    [InlineData("99999999999999999999")]
    public void An_address_naming_no_account_has_no_page(string? gsn) => Assert.Null(FortunePage.Describe(gsn, Day));
}
