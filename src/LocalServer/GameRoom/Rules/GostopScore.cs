using Matgo.RoomProtocol;

namespace Matgo.LocalServer.GameRoom.Rules;

/// <summary>
/// What one loser owes the winner: the winner's points times the loser's own baks.
/// <see cref="PaidBy"/> is the loser itself, or the seat under go-bak that pays for both.
/// </summary>
public sealed record GostopLoserLine(int Seat, int PaidBy, bool GwangBak, bool PiBak, bool MeongBak, long Multiplier, long Points);

/// <summary>The settlement of a three-seat hand: the multipliers and each loser's line, its points before the losers' baks.</summary>
public sealed record GostopSettlement : HandSettlement
{
    public long GoMultiplier { get; init; } = 1;
    public long ShakeMultiplier { get; init; } = 1;
    /// <summary>The loser who pays for both under go-bak, or -1.</summary>
    public int GoBakSeat { get; init; } = -1;
    /// <summary>The two losers, the seat after the winner first.</summary>
    public required IReadOnlyList<GostopLoserLine> Lines { get; init; }
}

/// <summary>The settlement and payments of a three-seat hand.</summary>
public static class GostopScore
{
    /// <summary>The figures a stop is settled from.</summary>
    public readonly record struct StopFacts(
        IReadOnlyList<IReadOnlyCollection<tHWATU_ID>> Piles, bool GukjinAsPee,
        IReadOnlyList<int> GoCounts, int GoBakSeat, int WinnerShakesAndBombs, int NagariCarry);

    public static IEnumerable<int> LosersOf(int winner) => [(winner + 1) % GostopRuleSet.Seats, (winner + 2) % GostopRuleSet.Seats];

    /// <summary>The settlement when <paramref name="winner"/> stops.</summary>
    public static GostopSettlement Settle(int winner, StopFacts f, GostopRuleSet rules)
    {
        var w = MatgoScore.Calculate(f.Piles[winner], f.GukjinAsPee, rules.Piles);
        int goPoints = f.GoCounts[winner] * rules.Piles.GoPoints;
        long goMulti = MatgoScore.GoMultiplier(f.GoCounts[winner], rules.Piles);
        long shakeMulti = Pow2(f.WinnerShakesAndBombs);
        bool meongtta = rules.Piles.MeongttaTens > 0 && w.Tens >= rules.Piles.MeongttaTens;
        int carry = Math.Max(1, f.NagariCarry);
        long multi = Mul(Mul(Mul(goMulti, shakeMulti), meongtta ? 2 : 1), carry);
        int basePoints = w.Total + goPoints;
        long points = Mul(basePoints, multi);
        int goBak = f.GoBakSeat >= 0 && f.GoBakSeat != winner ? f.GoBakSeat : -1;
        var lines = LosersOf(winner).Select(seat =>
        {
            var l = MatgoScore.Calculate(f.Piles[seat], f.GukjinAsPee, rules.Piles);
            bool gwangBak = w.BrightPoints > 0 && l.Brights == 0;
            bool piBak = w.PeePoints > 0 && l.PeeCount >= rules.PiBakMinPee && l.PeeCount <= rules.PiBakMaxPee;
            bool meongBak = w.TenPoints > 0 && w.Tens >= rules.Piles.MeongBakWinnerTens && l.Tens == 0;
            long lineMulti = Pow2((gwangBak ? 1 : 0) + (piBak ? 1 : 0) + (meongBak ? 1 : 0));
            return new GostopLoserLine(seat, goBak >= 0 ? goBak : seat, gwangBak, piBak, meongBak, lineMulti, Mul(points, lineMulti));
        }).ToList();
        return new GostopSettlement
        {
            Kind = MatgoEndKind.Stop,
            Winner = winner,
            WinnerScore = w,
            CardPoints = w.Total,
            GoCount = f.GoCounts[winner],
            GoPoints = goPoints,
            GoMultiplier = goMulti,
            ShakeMultiplier = shakeMulti,
            Meongtta = meongtta,
            NagariCarry = carry,
            GoBakSeat = goBak,
            BasePoints = basePoints,
            Multiplier = multi,
            Points = points,
            Lines = lines,
        };
    }

    /// <summary>An instant win (chongtong, three ppeoks): fixed points from each loser, only the nagari carry applies.</summary>
    public static GostopSettlement InstantWin(MatgoEndKind kind, int winner, int points, int nagariCarry)
    {
        int carry = Math.Max(1, nagariCarry);
        long total = Mul(points, carry);
        return new GostopSettlement
        {
            Kind = kind,
            Winner = winner,
            NagariCarry = carry,
            BasePoints = points,
            Multiplier = carry,
            Points = total,
            Lines = LosersOf(winner).Select(s => new GostopLoserLine(s, s, false, false, false, 1, total)).ToList(),
        };
    }

    /// <summary>
    /// Each seat's money change: the lines in order, each at the stake, within what its payer still
    /// holds of its money at the deal and within the winner's limit; the changes sum to zero.
    /// </summary>
    public static long[] Payments(GostopSettlement s, long moneyPerPoint, IReadOnlyList<long> seatMoney, long winLimit = long.MaxValue)
    {
        var change = new long[GostopRuleSet.Seats];
        long limit = Math.Max(0, winLimit);
        foreach (var line in s.Lines)
        {
            if (moneyPerPoint <= 0 || line.Points <= 0) continue;
            long left = Math.Max(0, seatMoney[line.PaidBy] + change[line.PaidBy]);
            long paid = Math.Min(Math.Min(Mul(line.Points, moneyPerPoint), left), limit - change[s.Winner]);
            if (paid <= 0) continue;
            change[line.PaidBy] -= paid;
            change[s.Winner] += paid;
        }
        return change;
    }

    private static long Pow2(int exponent) => MatgoScore.Pow2(exponent);
    private static long Mul(long a, long b) => MatgoScore.Mul(a, b);
}
