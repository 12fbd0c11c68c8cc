/*
 * Turns a finished hand into a new standing: Apply settles the money through RoomPenalties, adds
 * experience and derives the level from it.
 */
namespace Matgo.LocalServer.Accounts;

/// <summary>The level rule: experience per hand, and 100 experience to a level.</summary>
public static class RoomLevels
{
    public const int ExpPerLevel = 100;
    public static int ExpFor(HandResultKind result) => result switch { HandResultKind.Win => 10, HandResultKind.Loss => 4, _ => 2 };
    public static int LevelOf(int exp) => 1 + exp / ExpPerLevel;
    /// <summary>
    /// Progress inside the current level: 250 experience is level 3 at 50 percent.
    /// </summary>
    public static int Percent(int exp) => exp % ExpPerLevel * 100 / ExpPerLevel;

    public static RoomAccount Apply(RoomAccount a, long moneyChange, HandResultKind result)
    {
        // Throws when a loss exceeds the money, before any new standing is built.
        long money = RoomPenalties.Apply(a.Money, moneyChange, a.Gsn);
        // The 10 matches the largest ExpFor gain, so the sum cannot overflow; raise both together.
        int exp = a.Exp > int.MaxValue - 10 ? a.Exp : a.Exp + ExpFor(result);
        return a with
        {
            Money = money,
            Exp = exp,
            Level = LevelOf(exp),
            Wins = a.Wins + (result == HandResultKind.Win ? 1 : 0),
            Losses = a.Losses + (result == HandResultKind.Loss ? 1 : 0),
            Draws = a.Draws + (result == HandResultKind.Draw ? 1 : 0),
        };
    }
}
