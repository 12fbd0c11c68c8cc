using Matgo.RoomProtocol;

namespace Matgo.LocalServer.GameRoom.Rules;

/// <summary>The piles a card can lie in.</summary>
public enum PileKind
{
    /// <summary>The face-down draw pile.</summary>
    Deck = 0,
    Hand = 1,
    Floor = 2,
    Captured = 3,
}

/// <summary>A pile; <see cref="Seat"/> is -1 for the draw pile and the floor.</summary>
public readonly record struct PileRef(PileKind Kind, int Seat)
{
    public static PileRef Deck => new(PileKind.Deck, -1);
    public static PileRef Floor => new(PileKind.Floor, -1);
    public static PileRef Hand(int seat) => new(PileKind.Hand, seat);
    public static PileRef Captured(int seat) => new(PileKind.Captured, seat);
    public override string ToString() => Seat < 0 ? Kind.ToString() : $"{Kind}{Seat}";
}

/// <summary>
/// Something that happened in a step of the hand. Every movement of a card is a <see cref="CardMoved"/>;
/// the other events name what the movements mean, in the order they happened.
/// </summary>
public abstract record MatgoEvent;

public sealed record CardMoved(tHWATU_ID Card, PileRef From, PileRef To) : MatgoEvent;
/// <summary>The deal was thrown in (four of a month on the floor) and dealt again.</summary>
public sealed record Redealt : MatgoEvent;
/// <summary>The hand's cards are dealt; the first player leads.</summary>
public sealed record HandDealt(int FirstSeat) : MatgoEvent;
public sealed record TurnStarted(int Seat) : MatgoEvent;
public sealed record CardPlayed(int Seat, tHWATU_ID Card) : MatgoEvent;
/// <summary>A bomb filler was played: the turn only flips.</summary>
public sealed record FillerPlayed(int Seat, int FillersLeft) : MatgoEvent;
public sealed record CardFlipped(int Seat, tHWATU_ID Card) : MatgoEvent;
/// <summary>A bonus card went to the player's pile (from the hand, the flip or the deal).</summary>
public sealed record BonusCaptured(int Seat, tHWATU_ID Card) : MatgoEvent;
public sealed record CardsCaptured(int Seat, IReadOnlyList<tHWATU_ID> Cards) : MatgoEvent;
/// <summary>The played card took one floor card and the flip was the third of the month: all three stay.</summary>
public sealed record Ppeok(int Seat, int Month, int Count) : MatgoEvent;
public sealed record PpeokTakenBack(int Seat, int Month, bool Own) : MatgoEvent;
public sealed record Jjok(int Seat, int Month) : MatgoEvent;
public sealed record Ttadak(int Seat, int Month) : MatgoEvent;
public sealed record Sweep(int Seat) : MatgoEvent;
public sealed record Shaken(int Seat, IReadOnlyList<tHWATU_ID> Cards, int Count) : MatgoEvent;
public sealed record Bombed(int Seat, IReadOnlyList<tHWATU_ID> Cards, int Count) : MatgoEvent;
public sealed record PeeStolen(int FromSeat, int ToSeat, tHWATU_ID Card) : MatgoEvent;
public sealed record GukjinChosen(int Seat, bool AsPee) : MatgoEvent;
/// <summary>A four-of-a-month hand: the player stopped (won) or chose to play on.</summary>
public sealed record ChongtongDeclared(int Seat, int Month, bool Stopped) : MatgoEvent;
/// <summary>A seat's card points changed.</summary>
public sealed record ScoreChanged(int Seat, int Score) : MatgoEvent;
public sealed record GoCalled(int Seat, int GoCount, int Score) : MatgoEvent;
public sealed record Stopped(int Seat, int Score) : MatgoEvent;
public sealed record HandEnded(MatgoOutcome Outcome) : MatgoEvent;

/// <summary>The end of a hand: who won, the settlement, what each seat's money changes by.</summary>
public sealed record MatgoOutcome : HandOutcome
{
    /// <summary>The winner's points; null for a nagari.</summary>
    public MatgoSettlement? Settlement { get; init; }
}
