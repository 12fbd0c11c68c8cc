/*
 * Checks MatgoScore in three stages: Calculate turns a captured pile into points by category,
 * Settle adds go points and multiplies them at a stop, and Payment turns points into money the
 * loser can pay. Most cases are table rows of card ids, turned into cards by RulesFixture.C and
 * scored under the default rule set. The expected numbers are written out by hand, so a change to
 * a default rule shows up here as a failed row.
 */
using Matgo.LocalServer.GameRoom.Rules;
using Xunit;
using static Matgo.Tests.LocalServer.Rules.RulesFixture;

namespace Matgo.Tests.LocalServer.Rules;

public class ScoreTests
{
    private static readonly MatgoRuleSet Rules = MatgoRuleSet.Default;

    /// <summary>
    /// Each row gives the pile, whether the gukjin counts as pee, then the total and the bright,
    /// ten, ribbon and pee points. Tens and ribbons score from the fifth card, pee from the tenth:
    /// nine ribbons give 5 for their number and 3 for each of three sets, 14 in all. Bonus cards
    /// count by their pee value: 48, 49 and 41 make 3 + 2 + 2 = 7, and four singles bring 11 pee,
    /// worth 2 points.
    /// </summary>
    [Theory]
    // brights: three, three with the rain bright, four with it, five
    [InlineData(new[] { 0, 8, 28 }, false, 3, 3, 0, 0, 0)]
    [InlineData(new[] { 0, 8, 44 }, false, 2, 2, 0, 0, 0)]
    [InlineData(new[] { 0, 8, 28, 44 }, false, 4, 4, 0, 0, 0)]
    [InlineData(new[] { 0, 8, 28, 40, 44 }, false, 15, 15, 0, 0, 0)]
    [InlineData(new[] { 0, 44 }, false, 0, 0, 0, 0, 0)]
    // godori alone, godori with five tens, seven tens
    [InlineData(new[] { 4, 12, 29 }, false, 5, 0, 5, 0, 0)]
    [InlineData(new[] { 4, 12, 29, 16, 20 }, false, 6, 0, 6, 0, 0)]
    [InlineData(new[] { 4, 12, 16, 20, 24, 36, 45 }, false, 3, 0, 3, 0, 0)]
    // ribbons: one set, all three sets (nine ribbons), five plain-counting ribbons
    [InlineData(new[] { 1, 5, 9 }, false, 3, 0, 0, 3, 0)]
    [InlineData(new[] { 1, 5, 9, 13, 17, 25, 21, 33, 37 }, false, 14, 0, 0, 14, 0)]
    [InlineData(new[] { 1, 5, 13, 21, 46 }, false, 1, 0, 0, 1, 0)]
    // pee: ten singles, double pee, bonus cards, eleven
    [InlineData(new[] { 2, 3, 6, 7, 10, 11, 14, 15, 18, 19 }, false, 1, 0, 0, 0, 1)]
    [InlineData(new[] { 41, 47, 2, 3, 6, 7, 10, 11 }, false, 1, 0, 0, 0, 1)]
    [InlineData(new[] { 48, 49, 2, 3, 6, 7, 10 }, false, 1, 0, 0, 0, 1)]
    [InlineData(new[] { 48, 49, 41, 2, 3, 6, 7 }, false, 2, 0, 0, 0, 2)]
    // the gukjin either way: the fifth ten, or two pee that make ten
    [InlineData(new[] { 32, 16, 20, 24, 36 }, false, 1, 0, 1, 0, 0)]
    [InlineData(new[] { 32, 16, 20, 24, 36 }, true, 0, 0, 0, 0, 0)]
    [InlineData(new[] { 32, 2, 3, 6, 7, 10, 11, 14, 15 }, false, 0, 0, 0, 0, 0)]
    [InlineData(new[] { 32, 2, 3, 6, 7, 10, 11, 14, 15 }, true, 1, 0, 0, 0, 1)]
    public void Pile_scores_by_category(int[] pile, bool gukjinAsPee, int total, int brights, int tens, int ribbons, int pee)
    {
        var s = MatgoScore.Calculate(C(pile), gukjinAsPee, Rules);
        Assert.Equal((total, brights, tens, ribbons, pee), (s.Total, s.BrightPoints, s.TenPoints, s.RibbonPoints, s.PeePoints));
    }

    [Fact]
    public void Breakdown_names_the_sets_and_counts()
    {
        // The gukjin 32 counts as a ten here, so it joins the three godori cards for 4 tens and
        // leaves the pee count at 0.
        var s = MatgoScore.Calculate(C(4, 12, 29, 1, 5, 9, 21, 33, 37, 32, 44), gukjinAsPee: false, Rules);
        Assert.True(s.Godori && s.Hongdan && s.Chungdan && !s.Chodan && s.HasRainBright);
        Assert.Equal((1, 4, 6, 0), (s.Brights, s.Tens, s.Ribbons, s.PeeCount));
    }

    // Winner piles: three brights and ten pee (4 card points); three brights only (3).
    private static readonly int[] BrightsAndPee = [0, 8, 28, 2, 3, 6, 7, 10, 11, 14, 15, 18, 19];
    /// <summary>
    /// Seven tens give 3 points and the hongdan 3, so this pile is worth 6 card points, with no pee
    /// and no bright to bring in the pee or bright penalties.
    /// </summary>
    private static readonly int[] SevenTens = [4, 12, 16, 20, 24, 36, 45, 1, 5, 9];

    /// <summary>
    /// The usual loser pile holds one bright and eight pee, enough to escape both gwang-bak and
    /// pi-bak, so a row shows the multiplier it is named for. Five singles and a double pee make 7,
    /// which still pays double. In the row with three go, the base is 4 + 3 = 7 and go, shake,
    /// pi-bak and gwang-bak each double it: 7 * 16 = 112.
    /// </summary>
    public static TheoryData<string, int[], int[], int, int, int, int, long, long> Stops => new()
    {
        // name, winner pile, loser pile, winner go, loser go, shakes+bombs, nagari carry, multiplier, points
        { "plain stop", BrightsAndPee, [40, 22, 23, 26, 27, 30, 31, 34, 35], 0, 0, 0, 1, 1, 4 },
        { "three go, shake, pi-bak, gwang-bak", BrightsAndPee, [22, 23, 26, 27, 30], 3, 0, 1, 1, 16, 112 },
        { "four go doubles twice", BrightsAndPee, [40, 22, 23, 26, 27, 30, 31, 34, 35], 4, 0, 0, 1, 4, 32 },
        { "two go only adds", BrightsAndPee, [40, 22, 23, 26, 27, 30, 31, 34, 35], 2, 0, 0, 1, 1, 6 },
        { "nagari carried", BrightsAndPee, [40, 22, 23, 26, 27, 30, 31, 34, 35], 0, 0, 0, 2, 2, 8 },
        { "two nagaris and a bomb", BrightsAndPee, [40, 22, 23, 26, 27, 30, 31, 34, 35], 0, 0, 1, 4, 8, 32 },
        { "go-bak", BrightsAndPee, [40, 22, 23, 26, 27, 30, 31, 34, 35], 0, 1, 0, 1, 2, 8 },
        { "no pi-bak with no pee", BrightsAndPee, [40], 0, 0, 0, 1, 1, 4 },
        { "no pi-bak above the limit", BrightsAndPee, [40, 22, 23, 26, 27, 30, 31, 34, 35], 0, 0, 0, 1, 1, 4 },
        { "pi-bak at the limit (double pee counted)", BrightsAndPee, [40, 22, 23, 26, 27, 30, 47], 0, 0, 0, 1, 2, 8 },
        { "meongtta and meong-bak", SevenTens, [40, 22, 23], 0, 0, 0, 1, 4, 24 },
        { "meongtta, loser holds a ten", SevenTens, [40, 29], 0, 0, 0, 1, 2, 12 },
    };

    [Theory]
    [MemberData(nameof(Stops))]
    public void Multipliers_stack_at_the_stop(string name, int[] winner, int[] loser, int winnerGo, int loserGo,
        int shakesAndBombs, int carry, long multiplier, long points)
    {
        var s = MatgoScore.Settle(0, new MatgoScore.StopFacts(C(winner), C(loser), false, winnerGo, loserGo, shakesAndBombs, carry), Rules);
        // Compared as one pair so that a failure prints the row's name with both the multiplier
        // and the points.
        Assert.True((multiplier, points) == (s.Multiplier, s.Points), $"{name}: x{s.Multiplier} = {s.Points}");
        Assert.Equal(s.BasePoints * s.Multiplier, s.Points);
    }

    [Fact]
    public void Bak_flags_name_what_was_paid()
    {
        // The loser has five pee, no bright and one go, which sets the three bak flags. The winner
        // holds no tens, so the two flags about tens stay off.
        var s = MatgoScore.Settle(0, new MatgoScore.StopFacts(C(BrightsAndPee), C(22, 23, 26, 27, 30), false, 3, 1, 1, 2), Rules);
        Assert.True(s.PiBak && s.GwangBak && s.GoBak && !s.MeongBak && !s.Meongtta);
        Assert.Equal((4, 3, 7, 2, 2, 2), (s.CardPoints, s.GoPoints, s.BasePoints, s.GoMultiplier, s.ShakeMultiplier, s.NagariCarry));
    }

    /// <summary>
    /// The result is the smaller of the price and the loser's money, and a negative balance pays 0.
    /// In the last row the plain product would wrap around to -4, so the multiplication has to be
    /// guarded for the loser to pay the full 9,000.
    /// </summary>
    [Theory]
    [InlineData(10, 100, 5_000, 1_000)]
    [InlineData(10, 100, 700, 700)]
    [InlineData(10, 100, 0, 0)]
    [InlineData(10, 100, -50, 0)]
    [InlineData(0, 100, 5_000, 0)]
    [InlineData(long.MaxValue / 2, 4, 9_000, 9_000)]
    public void Payment_is_limited_to_what_the_loser_holds(long points, long perPoint, long loserMoney, long paid) =>
        Assert.Equal(paid, MatgoScore.Payment(points, perPoint, loserMoney));

    [Fact]
    public void Runaway_multipliers_saturate_instead_of_wrapping()
    {
        // Three go double once and four go twice, so 70 go at that pace already reach 2 to the
        // power 68, beyond what a long can hold.
        var s = MatgoScore.Settle(0, new MatgoScore.StopFacts(C(BrightsAndPee), C(22), false, 70, 1, 70, 1 << 20), Rules);
        Assert.Equal(long.MaxValue, s.Points);
        // The capped points are multiplied once more here, and the payment must still come out as
        // the loser's 5,000.
        Assert.Equal(5_000, MatgoScore.Payment(s.Points, 1_000, 5_000));
    }
}
