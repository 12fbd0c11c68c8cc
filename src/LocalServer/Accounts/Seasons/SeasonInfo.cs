namespace Matgo.LocalServer.Accounts.Seasons;

/// <summary>
/// One season of the race. Dates are local date-times written yyyyMMddHHmmss, as the lobby reads them.
/// A new account joins the season's <see cref="Group"/>; a hand won during the race earns its points times
/// <see cref="PointRate"/>.
/// </summary>
public sealed record SeasonInfo(long Srl, string Name, long SeedMoney, long RaceStart, long RaceEnd, long RewardStart, long RewardEnd,
    int Group, int PointRate)
{
    /// <summary>The rival rows the season starts with (placed once; their points then stay as stored).</summary>
    public IReadOnlyList<SeasonRival> Rivals { get; init; } = [];

    /// <summary>The windows of higher point rates, in the catalogue's order.</summary>
    public IReadOnlyList<SeasonPeakTerm> PeakTerms { get; init; } = [];

    /// <summary>Until when a player can still be placed in a group; the race term unless given.</summary>
    public (long Start, long End) GroupTerm { get; init; }

    public IReadOnlyList<SeasonRewardBand> Rewards { get; init; } = [];

    /// <summary>The band that pays a rank, if any.</summary>
    public SeasonRewardBand? RewardFor(int rank) => Rewards.FirstOrDefault(b => rank >= b.RankFrom && rank <= b.RankTo);

    /// <summary>The point rate at that moment: a peak window's while in it, else the season's.</summary>
    public int RateAt(long now) => StatusAt(now) != SeasonRaceStatus.Racing ? PointRate
        : PeakTerms.FirstOrDefault(p => now >= p.Start && now <= p.End)?.PointRate ?? PointRate;

    public SeasonRaceStatus StatusAt(long now) =>
        now >= RaceStart && now <= RaceEnd ? SeasonRaceStatus.Racing
        : now > RaceEnd && now < RewardStart ? SeasonRaceStatus.RankingCalculating
        : now >= RewardStart && now <= RewardEnd ? SeasonRaceStatus.Rewarding
        : SeasonRaceStatus.Off;
}
