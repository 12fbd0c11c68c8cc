namespace Matgo.LocalServer.GameRoom.Rules;

/// <summary>
/// Every variant of the Matgo rules the room plays by. The defaults are the house rules: seven
/// points to stop, the two bonus cards in the deck, three ppeoks win, each nagari doubles the next hand.
/// </summary>
public sealed record MatgoRuleSet : HandRuleSet
{
    public static MatgoRuleSet Default { get; } = new();

    public MatgoRuleSet()
    {
        StopThreshold = 7;
        PiBakMaxPee = 7;
    }

    public int ThreeBrightPoints { get; init; } = 3;
    /// <summary>Three brights when one of them is the rain bright.</summary>
    public int ThreeBrightsWithRainPoints { get; init; } = 2;
    public int FourBrightPoints { get; init; } = 4;
    public int FiveBrightPoints { get; init; } = 15;

    /// <summary>Tens needed for the first ten point; one more point for each ten beyond.</summary>
    public int TensForPoint { get; init; } = 5;
    public int GodoriPoints { get; init; } = 5;
    public int RibbonsForPoint { get; init; } = 5;
    /// <summary>Points of each of the three ribbon sets (hongdan, chungdan, chodan).</summary>
    public int RibbonSetPoints { get; init; } = 3;
    /// <summary>Pee needed for the first pee point; one more point for each pee beyond.</summary>
    public int PeeForPoint { get; init; } = 10;

    /// <summary>Tens at which the winner's points double (meongtta); 0 turns it off.</summary>
    public int MeongttaTens { get; init; } = 7;
    /// <summary>Meong-bak: the winner scored with at least this many tens and the loser holds none.</summary>
    public int MeongBakWinnerTens { get; init; } = 7;

    /// <summary>Points each go adds.</summary>
    public int GoPoints { get; init; } = 1;
    /// <summary>The go from which the score doubles for each go (third go x2, fourth x4 ...).</summary>
    public int GoDoublingFrom { get; init; } = 3;

    /// <summary>Two cards of a month on one floor card bomb it when the month's fourth card is already captured.</summary>
    public bool TwoCardBombs { get; init; } = true;

    /// <summary>The filler cards a bomb of <paramref name="cards"/> hand cards gives.</summary>
    public int BombFillers(int cards) => Math.Max(0, BombFlipOnlyTurns - (3 - cards));
    /// <summary>Pee a bomb takes from the opponent.</summary>
    public int BombStealPee { get; init; } = 1;
    /// <summary>Pee taken from the opponent by jjok, ttadak and a sweep of the floor.</summary>
    public int EventStealPee { get; init; } = 1;
    /// <summary>Shakes and bombs of either seat multiply the winner's points (not only the winner's own).</summary>
    public bool ShakesCountForEitherSeat { get; init; } = true;

    /// <summary>Pee taken back when capturing the opponent's ppeok with the fourth card.</summary>
    public int PpeokTakeBackPee { get; init; } = 1;
    /// <summary>Pee taken back when capturing one's own ppeok.</summary>
    public int OwnPpeokTakeBackPee { get; init; } = 2;
    /// <summary>Points (after every multiplier) from which a win is a big game.</summary>
    public int BigGamePoints { get; init; } = 30;

    /// <summary>Consecutive nagaris multiply the carry again (x2, x4 ...) rather than keep it at x2.</summary>
    public bool NagariCarryStacks { get; init; } = true;

    /// <summary>In the first-player pick the higher month wins (otherwise the lower).</summary>
    public bool PickHigherMonthWins { get; init; } = true;
}
