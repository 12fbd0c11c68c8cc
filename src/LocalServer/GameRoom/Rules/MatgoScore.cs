using Matgo.RoomProtocol;

namespace Matgo.LocalServer.GameRoom.Rules;

/// <summary>The points of one captured pile, by category.</summary>
public sealed record ScoreBreakdown(
    int Brights, bool HasRainBright, int BrightPoints,
    int Tens, bool Godori, int TenPoints,
    int Ribbons, bool Hongdan, bool Chungdan, bool Chodan, int RibbonPoints,
    int PeeCount, int PeePoints)
{
    public int Total => BrightPoints + TenPoints + RibbonPoints + PeePoints;
}

/// <summary>How a hand ended.</summary>
public enum MatgoEndKind
{
    Stop = 0,
    Nagari = 1,
    Chongtong = 2,
    ThreePpeoks = 3,
}

/// <summary>The settlement of a two-seat hand: the multipliers and the loser's baks.</summary>
public sealed record MatgoSettlement : HandSettlement
{
    public int GoMultiplier { get; init; } = 1;
    public int ShakeMultiplier { get; init; } = 1;
    public bool PiBak { get; init; }
    public bool GwangBak { get; init; }
    public bool MeongBak { get; init; }
    public bool GoBak { get; init; }
}

/// <summary>The score calculator: pile points, the settlement at a stop, the payment.</summary>
public static class MatgoScore
{
    /// <summary>Points of a captured pile; <paramref name="gukjinAsPee"/> says how the gukjin counts if it is there.</summary>
    public static ScoreBreakdown Calculate(IEnumerable<tHWATU_ID> captured, bool gukjinAsPee, MatgoRuleSet rules)
    {
        int brights = 0, tens = 0, ribbons = 0, pee = 0, godori = 0, hong = 0, chung = 0, cho = 0;
        bool rain = false;
        foreach (var c in captured)
        {
            if (CardFacts.IsBright(c))
            {
                brights++;
                if (CardFacts.IsRainBright(c)) rain = true;
            }
            if (CardFacts.CountsAsTen(c, gukjinAsPee))
            {
                tens++;
                if (CardFacts.IsGodori(c)) godori++;
            }
            if (CardFacts.IsRibbon(c))
            {
                ribbons++;
                if (CardFacts.IsHongdan(c)) hong++;
                if (CardFacts.IsChungdan(c)) chung++;
                if (CardFacts.IsChodan(c)) cho++;
            }
            pee += CardFacts.PeeValue(c, gukjinAsPee);
        }

        int brightPoints = brights switch
        {
            >= 5 => rules.FiveBrightPoints,
            4 => rules.FourBrightPoints,
            3 => rain ? rules.ThreeBrightsWithRainPoints : rules.ThreeBrightPoints,
            _ => 0,
        };
        bool hasGodori = godori == 3;
        int tenPoints = Over(tens, rules.TensForPoint) + (hasGodori ? rules.GodoriPoints : 0);
        bool hasHong = hong == 3, hasChung = chung == 3, hasCho = cho == 3;
        int ribbonPoints = Over(ribbons, rules.RibbonsForPoint)
            + ((hasHong ? 1 : 0) + (hasChung ? 1 : 0) + (hasCho ? 1 : 0)) * rules.RibbonSetPoints;
        int peePoints = Over(pee, rules.PeeForPoint);
        return new ScoreBreakdown(brights, rain, brightPoints, tens, hasGodori, tenPoints,
            ribbons, hasHong, hasChung, hasCho, ribbonPoints, pee, peePoints);
    }

    // One point at the threshold and one more for each card beyond it.
    private static int Over(int count, int threshold) => threshold > 0 && count >= threshold ? count - threshold + 1 : 0;

    /// <summary>The multiplier of a number of go calls: 1 before the doubling go, then 2, 4, 8 ...</summary>
    public static long GoMultiplier(int goCount, MatgoRuleSet rules)
    {
        if (rules.GoDoublingFrom <= 0 || goCount < rules.GoDoublingFrom) return 1;
        return Pow2(goCount - rules.GoDoublingFrom + 1);
    }

    /// <summary>The figures the settlement of a stop needs, gathered from the hand.</summary>
    public readonly record struct StopFacts(
        IReadOnlyCollection<tHWATU_ID> WinnerPile, IReadOnlyCollection<tHWATU_ID> LoserPile, bool GukjinAsPee,
        int WinnerGoCount, int LoserGoCount, int ShakesAndBombs, int NagariCarry);

    /// <summary>The winner's points when <paramref name="winner"/> stops.</summary>
    public static MatgoSettlement Settle(int winner, StopFacts f, MatgoRuleSet rules)
    {
        var w = Calculate(f.WinnerPile, f.GukjinAsPee, rules);
        var l = Calculate(f.LoserPile, f.GukjinAsPee, rules);
        int goPoints = f.WinnerGoCount * rules.GoPoints;
        long goMulti = GoMultiplier(f.WinnerGoCount, rules);
        long shakeMulti = Pow2(f.ShakesAndBombs);
        bool meongtta = rules.MeongttaTens > 0 && w.Tens >= rules.MeongttaTens;
        bool piBak = w.PeePoints > 0 && l.PeeCount >= rules.PiBakMinPee && l.PeeCount <= rules.PiBakMaxPee;
        bool gwangBak = w.BrightPoints > 0 && l.Brights == 0;
        bool meongBak = w.TenPoints > 0 && w.Tens >= rules.MeongBakWinnerTens && l.Tens == 0;
        bool goBak = f.LoserGoCount > 0;
        long multi = goMulti;
        multi = Mul(multi, shakeMulti);
        foreach (var doubled in new[] { meongtta, piBak, gwangBak, meongBak, goBak })
            if (doubled) multi = Mul(multi, 2);
        multi = Mul(multi, Math.Max(1, f.NagariCarry));
        int basePoints = w.Total + goPoints;
        return new MatgoSettlement
        {
            Kind = MatgoEndKind.Stop,
            Winner = winner,
            WinnerScore = w,
            CardPoints = w.Total,
            GoCount = f.WinnerGoCount,
            GoPoints = goPoints,
            GoMultiplier = (int)Math.Min(goMulti, int.MaxValue),
            ShakeMultiplier = (int)Math.Min(shakeMulti, int.MaxValue),
            Meongtta = meongtta,
            PiBak = piBak,
            GwangBak = gwangBak,
            MeongBak = meongBak,
            GoBak = goBak,
            NagariCarry = Math.Max(1, f.NagariCarry),
            BasePoints = basePoints,
            Multiplier = multi,
            Points = Mul(basePoints, multi),
        };
    }

    /// <summary>An instant win (chongtong, three ppeoks): fixed points, only the nagari carry applies.</summary>
    public static MatgoSettlement InstantWin(MatgoEndKind kind, int winner, int points, int nagariCarry) => new()
    {
        Kind = kind,
        Winner = winner,
        NagariCarry = Math.Max(1, nagariCarry),
        BasePoints = points,
        Multiplier = Math.Max(1, nagariCarry),
        Points = Mul(points, Math.Max(1, nagariCarry)),
    };

    /// <summary>Money the loser pays: points times money per point, never more than the loser holds nor the room's win limit.</summary>
    public static long Payment(long points, long moneyPerPoint, long loserMoney, long winLimit = long.MaxValue)
    {
        if (points <= 0 || moneyPerPoint <= 0 || loserMoney <= 0) return 0;
        return Math.Min(Math.Min(Mul(points, moneyPerPoint), loserMoney), Math.Max(0, winLimit));
    }

    /// <summary>Whether the room's win limit, rather than the points or the loser's money, set the payment.</summary>
    public static bool CappedByWinLimit(long points, long moneyPerPoint, long loserMoney, long winLimit) =>
        winLimit < long.MaxValue && Payment(points, moneyPerPoint, loserMoney) > Payment(points, moneyPerPoint, loserMoney, winLimit);

    internal static long Pow2(int exponent) => exponent >= 62 ? long.MaxValue : 1L << Math.Max(0, exponent);

    // Saturating product: a runaway multiplier is capped, never wrapped into a negative amount.
    internal static long Mul(long a, long b)
    {
        if (a == 0 || b == 0) return 0;
        return a > long.MaxValue / b ? long.MaxValue : a * b;
    }
}
