using Matgo.LocalServer.GameRoom.Rules;
using Matgo.RoomProtocol;

namespace Matgo.LocalServer.GameRoom.Missions;

/// <summary>A kung or a jjak of a step, shown right after the capture at <see cref="EventIndex"/> of the step's events.</summary>
public readonly record struct KungjjakBeat(int EventIndex, int Seat, RaceEffect Effect);

/// <summary>
/// Finds a turn's kung-jjak: the played card takes from the floor (kung), then the flipped card
/// takes too (jjak). A jjok is not one: its played card took nothing when it was played. A turn's
/// captures may come a step after its play (a choice between two floor cards), so the turn's cards
/// are kept until then. Feed every step of the hand once, in order.
/// </summary>
public sealed class KungjjakBeats
{
    private static readonly IReadOnlyList<KungjjakBeat> None = [];
    private int seat = -1;
    private tHWATU_ID? played, flipped;

    public IReadOnlyList<KungjjakBeat> Step(IReadOnlyList<MatgoEvent> events)
    {
        bool jjok = false;
        int playedAt = -1, flippedAt = -1, taker = -1;
        for (int i = 0; i < events.Count; i++)
        {
            switch (events[i])
            {
                case TurnStarted t:
                    Begin(t.Seat);
                    break;
                case CardPlayed p when !CardFacts.IsBonus(p.Card):
                    Begin(p.Seat);
                    played = p.Card;
                    break;
                case Bombed b when b.Cards.Count > 0:
                    // A bomb's cards come from the hand and take the floor's card: its play takes.
                    Begin(b.Seat);
                    played = b.Cards[0];
                    break;
                case CardFlipped f when !CardFacts.IsBonus(f.Card):
                    if (f.Seat != seat) Begin(f.Seat);
                    flipped = f.Card;
                    break;
                case Jjok:
                    jjok = true;
                    break;
                case CardsCaptured c when c.Seat == seat:
                    if (played is { } pc && c.Cards.Contains(pc)) playedAt = i;
                    if (flipped is { } fc && c.Cards.Contains(fc)) flippedAt = i;
                    taker = seat;
                    break;
            }
        }
        // The step may go on into the next seat's turn: the beat is the capturing seat's.
        if (jjok || playedAt < 0 || flippedAt < 0) return None;
        return [new(playedAt, taker, RaceEffect.Kung), new(flippedAt, taker, RaceEffect.Jjak)];
    }

    private void Begin(int turnSeat)
    {
        seat = turnSeat;
        played = flipped = null;
    }
}
