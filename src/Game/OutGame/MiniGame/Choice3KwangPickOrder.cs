namespace Matgo.Game.OutGame.MiniGame;

/// <summary>
/// Stages the server's outcome: the three picks hold exactly the drawn number of brights in a random order, and the two
/// cards left down hold the rest of the five (three brights, two blanks).
/// </summary>
public static class Choice3KwangPickOrder
{
    /// <summary><paramref name="winNum"/> brights first, then blanks, <paramref name="totalNum"/> in all.</summary>
    public static List<bool> MakePrimaryCardDeck(int totalNum, int winNum) =>
        Enumerable.Range(0, totalNum).Select(i => i < winNum).ToList();

    /// <summary>The primary deck of <paramref name="totalNum"/>, drawn one by one at random places.</summary>
    public static List<bool> MakePickCardDeck(int totalNum, int winNum, Random random)
    {
        var deck = MakePrimaryCardDeck(totalNum, winNum);
        var drawn = new List<bool>(totalNum);
        while (deck.Count > 0)
        {
            var i = random.Next(deck.Count);
            drawn.Add(deck[i]);
            deck.RemoveAt(i);
        }
        return drawn;
    }

    public static List<bool> MakeResultCardAnimationOrder(int kwangCardNum, Random random)
    {
        var table = MakePrimaryCardDeck(Choice3KwangConst.CARD_COUNT, Choice3KwangConst.KWANG_COUNT);
        var picks = MakePickCardDeck(Choice3KwangConst.PICK_COUNT, kwangCardNum, random);
        foreach (var pick in picks) table.Remove(pick);
        picks.AddRange(table);
        return picks;
    }
}
