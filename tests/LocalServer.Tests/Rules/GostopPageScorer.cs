/*
 * Works out the result of a finished three-seat hand a second time, so that a test can compare it
 * with the hand's own settlement. Count reduces a pile to totals, the four point functions turn
 * those totals into card points, and Score adds goes, multipliers and baks before turning points
 * into money. No state is kept between calls. Card properties still come from the shared property
 * table and CardFacts, so a mistake there would reach both sides of the comparison.
 */
using Matgo.LocalServer.GameRoom.Rules;
using Matgo.RoomProtocol;

namespace Matgo.Tests.LocalServer.Rules;

/// <summary>
/// A scorer written from docs/gostop-rules.md alone, apart from the rules class: it reads the hand's
/// final piles and its event log and works out what each seat wins or pays.
/// </summary>
internal static class GostopPageScorer
{
    /// <summary>
    /// Seat is the loser the line was worked out for; Payer differs from it when go-bak moves the
    /// debt. As a record it compares by value, which lets a test compare whole lists of lines.
    /// </summary>
    public sealed record Line(int Seat, int Payer, bool GwangBak, bool PiBak, bool MeongBak, long Points);

    /// <summary>
    /// WinnerPoints is the figure before any bak doubles it; a line's Points is the figure after.
    /// </summary>
    public sealed record Result(int Winner, int CardPoints, long WinnerPoints, IReadOnlyList<Line> Lines, long[] Money);

    public sealed record Facts(
        MatgoEndKind Kind, int Winner, IReadOnlyList<IReadOnlyList<tHWATU_ID>> Piles, bool GukjinIsPee,
        IReadOnlyList<MatgoEvent> Log, int NagariCarry, long Stake, IReadOnlyList<long> MoneyAtDeal, bool WinLimit);

    private sealed record Pile(int Brights, bool Rain, int Tens, int Ribbons, int Pee, bool Godori, int Sets);

    private static Pile Count(IEnumerable<tHWATU_ID> cards, bool gukjinIsPee)
    {
        int brights = 0, tens = 0, ribbons = 0, pee = 0, godori = 0, hong = 0, chung = 0, cho = 0;
        bool rain = false;
        foreach (var c in cards)
        {
            long f = HwatuValue.HWATU_PROPERTY_TABLE[c.id];
            // Card 32 counts as a ten or as two pee, never both, so its flag overrides the table
            // in both places below.
            bool gukjin = c.id == 32;
            if ((f & HwatuValue.dHT_CAP) != 0) { brights++; rain |= (f & HwatuValue.dHT_SP_BEKWANG) != 0; }
            if (gukjin ? !gukjinIsPee : (f & HwatuValue.dHT_TEN) != 0)
            {
                tens++;
                if (CardFacts.IsGodori(c)) godori++;
            }
            if ((f & HwatuValue.dHT_TTE) != 0)
            {
                ribbons++;
                if (CardFacts.IsHongdan(c)) hong++;
                if (CardFacts.IsChungdan(c)) chung++;
                if (CardFacts.IsChodan(c)) cho++;
            }
            if (gukjin) pee += gukjinIsPee ? 2 : 0;
            else if ((f & HwatuValue.dHT_PEE) != 0) pee += (f & HwatuValue.dHT_TRIFLE_PEE) != 0 ? 3 : (f & HwatuValue.dHT_DOUBLE_PEE) != 0 ? 2 : 1;
        }
        int sets = (hong == 3 ? 1 : 0) + (chung == 3 ? 1 : 0) + (cho == 3 ? 1 : 0);
        return new Pile(brights, rain, tens, ribbons, pee, godori == 3, sets);
    }

    /// <summary>
    /// The rain bright lowers a set of three from 3 points to 2 but makes no difference to four or
    /// five.
    /// </summary>
    private static int BrightPoints(Pile p) => p.Brights switch { 5 => 15, 4 => 4, 3 => p.Rain ? 2 : 3, _ => 0 };
    /// <summary>
    /// Five tens give 1 point and each further ten one more; ribbons follow the same scale, and pee
    /// start at 10.
    /// </summary>
    private static int TenPoints(Pile p) => (p.Tens >= 5 ? p.Tens - 4 : 0) + (p.Godori ? 5 : 0);
    private static int RibbonPoints(Pile p) => (p.Ribbons >= 5 ? p.Ribbons - 4 : 0) + 3 * p.Sets;
    private static int PeePoints(Pile p) => p.Pee >= 10 ? p.Pee - 9 : 0;
    public static int CardPoints(IEnumerable<tHWATU_ID> cards, bool gukjinIsPee)
    {
        var p = Count(cards, gukjinIsPee);
        return BrightPoints(p) + TenPoints(p) + RibbonPoints(p) + PeePoints(p);
    }

    public static Result Score(Facts f)
    {
        if (f.Kind == MatgoEndKind.Nagari) return new Result(-1, 0, 0, [], new long[3]);
        int w = f.Winner;
        // The order matters: lines are paid in turn, so the seat after the winner pays first when
        // money runs short.
        int[] losers = [(w + 1) % 3, (w + 2) % 3];
        int carry = Math.Max(1, f.NagariCarry);
        long winnerPoints;
        int cardPoints = 0;
        var lines = new List<Line>();
        if (f.Kind is MatgoEndKind.Chongtong or MatgoEndKind.ThreePpeoks)
        {
            // These two endings have a fixed worth, so piles, goes and baks play no part and each
            // loser pays its own line.
            winnerPoints = (f.Kind == MatgoEndKind.Chongtong ? 10 : 7) * carry;
            lines.AddRange(losers.Select(s => new Line(s, s, false, false, false, winnerPoints)));
        }
        else
        {
            var goes = f.Log.OfType<GoCalled>().ToList();
            int winnerGoes = goes.Count(g => g.Seat == w);
            // One or two goes add just their point; the third doubles, the fourth makes it four
            // times.
            long goMulti = winnerGoes >= 3 ? 1L << (winnerGoes - 2) : 1;
            int own = f.Log.OfType<Shaken>().Count(e => e.Seat == w) + f.Log.OfType<Bombed>().Count(e => e.Seat == w);
            var win = Count(f.Piles[w], f.GukjinIsPee);
            cardPoints = BrightPoints(win) + TenPoints(win) + RibbonPoints(win) + PeePoints(win);
            // For example, 5 card points with three goes and one bomb give (5 + 3) x 2 x 2 = 32 at
            // a carry of 1.
            winnerPoints = (cardPoints + winnerGoes) * goMulti * (1L << own) * (win.Tens >= 7 ? 2 : 1) * carry;
            // The winner's own goes are passed over, so a loser's earlier go still counts.
            int goBak = goes.LastOrDefault(g => g.Seat != w)?.Seat ?? -1;
            foreach (int s in losers)
            {
                var lose = Count(f.Piles[s], f.GukjinIsPee);
                bool gwang = BrightPoints(win) > 0 && lose.Brights == 0;
                // A loser with no pee at all is spared; one to five pee double its line.
                bool pi = PeePoints(win) > 0 && lose.Pee is >= 1 and <= 5;
                bool meong = TenPoints(win) > 0 && win.Tens >= 7 && lose.Tens == 0;
                long factor = 1L << ((gwang ? 1 : 0) + (pi ? 1 : 0) + (meong ? 1 : 0));
                // Go-bak changes who pays, while the baks and points still come from the loser's
                // own pile.
                lines.Add(new Line(s, goBak >= 0 ? goBak : s, gwang, pi, meong, winnerPoints * factor));
            }
        }
        var money = new long[3];
        long cap = f.WinLimit ? f.MoneyAtDeal[w] : long.MaxValue;
        foreach (var line in lines)
        {
            long owed = line.Points * f.Stake;
            // The payer's money entry is already negative after an earlier line, so the sum is
            // what it has left. Holding 1,000 and owing 600 twice, it pays 600 and then 400.
            long paid = Math.Min(owed, Math.Min(f.MoneyAtDeal[line.Payer] + money[line.Payer], cap - money[w]));
            money[line.Payer] -= paid;
            money[w] += paid;
        }
        return new Result(w, cardPoints, winnerPoints, lines, money);
    }
}
