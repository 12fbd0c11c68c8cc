using Matgo.RoomProtocol;

namespace Matgo.LocalServer.GameRoom.Rules;

/// <summary>The one way a card moves between the piles of a hand, at two seats or three.</summary>
internal static class HandPiles
{
    /// <summary>Moves the card from one pile to the other (it must lie in the first) and names the move.</summary>
    public static CardMoved Move(tHWATU_ID card, PileRef from, PileRef to,
        List<tHWATU_ID> deck, List<tHWATU_ID> floor, List<tHWATU_ID>[] hands, List<tHWATU_ID>[] captured)
    {
        List<tHWATU_ID> Of(PileRef pile) => pile.Kind switch
        {
            PileKind.Deck => deck,
            PileKind.Floor => floor,
            PileKind.Hand => hands[pile.Seat],
            _ => captured[pile.Seat],
        };
        if (!Of(from).Remove(card)) throw new InvalidOperationException($"card {card} is not in {from}");
        Of(to).Add(card);
        return new CardMoved(card, from, to);
    }
}
