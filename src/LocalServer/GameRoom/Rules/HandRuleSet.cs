namespace Matgo.LocalServer.GameRoom.Rules;

/// <summary>The rules every game of the family has, whatever its seats; each game sets its own threshold and pi-bak range.</summary>
public abstract record HandRuleSet
{
    /// <summary>Card points at which a seat may stop (and must decide go or stop).</summary>
    public int StopThreshold { get; init; }

    /// <summary>The two bonus cards are in the deck, making it 50.</summary>
    public bool BonusCards { get; init; } = true;

    /// <summary>Number of cards in the deck.</summary>
    public int DeckSize => BonusCards ? 50 : 48;

    /// <summary>Flip-only turns a bomb of three hand cards gives (as filler cards in the hand).</summary>
    public int BombFlipOnlyTurns { get; init; } = 2;

    /// <summary>The third ppeok of one seat in a hand wins it at once.</summary>
    public bool ThreePpeoksWin { get; init; } = true;
    public int ThreePpeokPoints { get; init; } = 7;

    /// <summary>Points of a chongtong win (four of a month in the dealt hand, stopped).</summary>
    public int ChongtongPoints { get; init; } = 10;

    /// <summary>Pi-bak: the winner scored with pee and the loser holds this many pee or more ...</summary>
    public int PiBakMinPee { get; init; } = 1;
    /// <summary>... and at most this many.</summary>
    public int PiBakMaxPee { get; init; }

    /// <summary>Factor a nagari puts on the next hand.</summary>
    public int NagariMultiplier { get; init; } = 2;
}
