/*
 * Starts my turn and calls the dealer's time-out directly instead of letting the timer run down.
 * The call must stop the timer and send a single answer marked as timed out. The capture stream
 * fed next must then play without a resync and leave nine cards in my hand.
 */
using Matgo.Game;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.Game.Play;

/// <summary>A turn ended by a time-out called from outside the turn timer (a replayed time-out).</summary>
public sealed class TurnTimeOutTests : TableTest
{
    [Fact]
    public void A_time_out_ends_the_turn_so_the_answers_race_stream_plays_without_a_resync()
    {
        Deal();
        Feed(SampleHand.Turn(SampleHand.Me, 11, 1100, SampleHand.Months(SampleHand.MyHand), new byte[12], SampleHand.Months(SampleHand.Floor)));
        Frame();
        Assert.True(Effects.isActiveMyTimer());

        Dealer.TimeOut();
        Assert.False(Effects.isActiveMyTimer());
        var answer = Assert.Single(SentOf(eCS_TYPE.AnsSelectCard)).Ansselectcard!;
        Assert.True(answer.Timeouted);

        Feed(SampleHand.Race(SampleHand.MyCapture));
        Settle();
        Assert.Empty(ReSyncReasons);
        Assert.Equal(9, Ids(eDECK_ID.MYHAND).Length);
    }
}
