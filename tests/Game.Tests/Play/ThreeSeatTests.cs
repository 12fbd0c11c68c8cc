/*
 * Plays server messages into a Go-Stop table with three seats and reads the result from the
 * dealer's piles. The constructor seats Me, B and C and deals two face-unknown cards to each of
 * the other two hands, so every test starts from cards 0 to 4 in known places. In the race streams
 * a move names the target place and then pairs of card index and value.
 */
using System.Numerics;
using Matgo.Engine;
using Matgo.Game;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.Game.Play;

/// <summary>The three-seat (Go-Stop) table: the third seat's piles, the longer reveal and the mirrored bomb.</summary>
public sealed class ThreeSeatTests : TableTest
{
    private const long B = 2002, C = 3003;

    public ThreeSeatTests() : base(seats: 3)
    {
        // The room info goes first, since the seating decides whose hand the deal's places 18 and
        // 23 lead to.
        Feed(new SC_Request
        {
            Type = eSC_TYPE.NotifyRoomInfo,
            Notifyroominfo = new SC_NotifyRoomInfo
            {
                Roomdata = new thRoomData
                {
                    UserGsnList = new List<long> { SampleHand.Me, B, C },
                    PlayerGsnList = new List<long> { SampleHand.Me, B, C },
                    Gametype = eGAME_TYPE.GOSTOP,
                },
            },
        });
        Feed(SampleHand.Silent(false));
        // Deal: cards 0 and 1 to the next seat, 2 and 3 to the third, 4 to the floor's fifth place.
        Feed(SampleHand.Race(new byte[] { 240, 50, 50, 0, 231, 18, 0, 51, 1, 51, 231, 23, 2, 51, 3, 51, 231, 5, 4, 17, 237 }));
        Host.Frame(Dt, default);
    }

    [Fact]
    public void The_third_seat_has_its_own_hand_and_captures()
    {
        Assert.True(UserInfoLayer.Instance!.IsGameTypeGostop());
        Assert.Equal(eDISPLAY_TYPE.OTHER, UserInfoLayer.Instance.GetDisplayType(eSUN_TYPE.OTHER));
        Assert.Equal(2, Pile(eDECK_ID.OTHERHAND).deckList.Count);
        Assert.Equal(2, Pile(eDECK_ID.NEXTHAND).deckList.Count);
        Assert.NotNull(Pile(eDECK_ID.OTHERGROUP_PEE).peeDeck);
    }

    [Fact]
    public void After_the_stop_both_hands_are_revealed_and_the_stream_waits_for_the_reveal()
    {
        int data = 0;
        InGameScene.Instance!.fromGRC.RegistReceiver(eSC_TYPE.RaceData, _ => { data++; return 0; });
        // Cards 0 and 1 turn into ids 5 and 9, card 2 into 6, and card 5 goes to the main pile as
        // 7. The 50 sent with card 3 leaves the hand showing 51, the value it was dealt with. The
        // race data queued behind must wait between 1.6 and 1.8 seconds.
        Feed(SampleHand.Race(new byte[] { 230, 0, 231, 18, 0, 5, 1, 9, 231, 23, 2, 6, 3, 50, 231, 0, 5, 7 }), SampleHand.RaceData(B, 1));
        Run(1.6f);
        Assert.Equal(0, data);
        Run(0.2f);
        Assert.Equal(1, data);
        Assert.Equal(new[] { 5, 9 }, Pile(eDECK_ID.NEXTHAND).deckList.Select(c => c.id));
        Assert.Equal(new[] { 6, 51 }, Pile(eDECK_ID.OTHERHAND).deckList.Select(c => c.id));
        Assert.Equal(7, Pile(eDECK_ID.MAIN).deckList[^1].id);
    }

    [Fact]
    public void A_bomb_of_the_third_seat_is_shown_mirrored_on_the_left()
    {
        Feed(SampleHand.Turn(C, 5, 5));
        Feed(SampleHand.Race(new byte[] { 236, 0, 231, 5, 2, 16, 3, 18 }));
        var h = CardSpeed.handDropNextOther;
        var cards = new[] { Dealer.cardList[2], Dealer.cardList[3] };
        Assert.All(cards, c => Assert.Same(Dealer.moving, c.Transform.Parent));
        // Stops about a frame short of flipTime, while the cards still hold their flip places: the
        // first at -flipPosition.X, the second a further flipSpaceX along, each within 20.
        for (float t = 0; t < h.flipTime - Dt; t += Dt) Host.Frame(Dt, default);
        for (int i = 0; i < 2; i++)
            Assert.InRange(cards[i].globalPosition.X, -h.flipPosition.X - h.flipSpaceX * i - 20, -h.flipPosition.X - h.flipSpaceX * i + 20);
        Run(1);
        // Card 4 was dealt here as 17, so the two bomb cards, 16 and 18, land behind it.
        Assert.Equal(new[] { 17, 16, 18 }, Pile(eDECK_ID.SUB_5).deckList.Select(c => c.id));
        Assert.DoesNotContain(Link.SentAnswers(), a => a.Type == eCS_TYPE.ReSync);
    }
}
