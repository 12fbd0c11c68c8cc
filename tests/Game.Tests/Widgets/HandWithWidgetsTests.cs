/*
 * Feeds one turn through the table's message stream: the deal, the turn request, a tap on a hand
 * card, then the capture with its race data. The order matters, since the tap needs dealt cards
 * and an open turn.
 */
using Matgo.Game;
using Matgo.RoomProtocol;
using Matgo.Tests.Game.Play;
using Xunit;

namespace Matgo.Tests.Game.Widgets;

/// <summary>A scripted turn of the sample hand on the fully installed table.</summary>
public sealed class HandWithWidgetsTests : TableTwoTest
{
    [Fact]
    public void A_turn_of_the_hand_drives_the_turn_marker_and_the_score_without_faults()
    {
        Feed(SampleHand.Race(SampleHand.DealStream()));
        Settle();
        Feed(SampleHand.Turn(SampleHand.Me, 11, 1100, SampleHand.Months(SampleHand.MyHand), new byte[12], SampleHand.Months(SampleHand.Floor)));
        Frame();
        var bg = BackgroundLayer.Instance!;
        Assert.True(bg.turnList[(int)eDISPLAY_TYPE.MY].SceneObject.ActiveSelf);
        Assert.True(bg.mainDeckBG!.SceneObject.ActiveSelf); // shown by the deal

        // The deck's order need not follow the card index, so the position of card index 0 is
        // looked up to pick the matching click handler.
        var k = Dealer.GetDeck(eDECK_ID.MYHAND)!.deckList.FindIndex(c => c.index == 0);
        Hand.cardEvents[k].OnClick();
        // The 3 and 1 are the score and the go count that the seat panel must show below.
        Feed(SampleHand.Race(SampleHand.MyCapture), SampleHand.RaceData(SampleHand.Me, 3, 1));
        Settle();
        Assert.Empty(ReSyncReasons);
        Assert.Equal(3, SeatPanel.Of(eDISPLAY_TYPE.MY)!.currentScore!.score);
        Assert.Equal(1, SeatPanel.Of(eDISPLAY_TYPE.MY)!.countIcon!.go);
        Assert.All(bg.turnList, m => Assert.False(m.SceneObject.ActiveSelf)); // hidden by the stream's pile selection
    }
}
