/*
 * Checks who may reopen the message queue after it was paused through EnableMsgQueue. Each pause
 * is identified by the value MsgQueueHold has right after it, and a resume carrying an older value
 * must not end a newer pause. The first class creates pauses from several game features and sends
 * a probe message to see whether the queue dispatches. The second does the same with the pause a
 * tapped hand card takes. In both, Scene.CleanUp must open the queue and cancel what was still
 * due.
 */
using Matgo.Game;
using Matgo.RoomProtocol;
using Matgo.Tests.Game.Play;
using Matgo.Tests.Game.Widgets;
using Xunit;

namespace Matgo.Tests.Game.Pauses;

/// <summary>A resume that comes due late ends only the pause it was taken for; a clean-up ends them all.</summary>
public sealed class QueueHoldTests : TableTwoTest
{
    private int dispatched;

    /// <summary>
    /// Counting the probes that reach a receiver shows whether messages really flow, which the
    /// enableMsgQueue flag alone does not.
    /// </summary>
    public QueueHoldTests() => From.RegistReceiver(eSC_TYPE.QuestInfo, _ => { dispatched++; return 0; });

    private void FeedProbe() => Feed(new SC_Request { Type = eSC_TYPE.QuestInfo });

    private static readonly List<eSUPERDEAL_CARD> Offer = new()
    {
        eSUPERDEAL_CARD.PIG_PLUS1, eSUPERDEAL_CARD.NEXT_3TIMES, eSUPERDEAL_CARD.BONUS_PLUS1, eSUPERDEAL_CARD.CHANGE_SUN, eSUPERDEAL_CARD.NEXT_6TIMES,
    };

    /// <summary>Each holder pauses now and owes a resume due between 1 and 2.5 seconds from now.</summary>
    private void PauseBy(string holder)
    {
        switch (holder)
        {
            case "sun result":
                Send(new SC_Request { Type = eSC_TYPE.SunGame, Serial = 35, Time = 7, Sungame = new SC_SunGame { Command = eSUNGAME_COMMAND.READY } });
                SunGameLayer.Instance!.MsgSunGame(new SC_Request
                {
                    Type = eSC_TYPE.SunGame, Serial = 36, Time = 7, Sungame = new SC_SunGame { Command = eSUNGAME_COMMAND.RESULT, WinGsn = SampleHand.Opponent },
                });
                break;
            case "super deal shuffle":
                Send(new SC_Request
                {
                    Type = eSC_TYPE.SuperDeal, Serial = 70, Time = 9,
                    Superdeal = new SC_SuperDeal { Command = eSUPERDEAL_COMMAND.READY, Gsn = SampleHand.Me, Timer = 8, CardList = Offer },
                });
                break;
            case "delayed resume":
                From.EnableMsgQueue(false, 0);
                // No hold is passed, yet this delayed resume must still belong to the pause in
                // force when it was requested.
                From.EnableMsgQueue(true, 1.9f);
                break;
            case "delayed pause":
                // Nothing is paused yet here: the pause itself falls due after 1.5 seconds, so a
                // clean-up before then has to cancel it.
                From.EnableMsgQueue(false, 1.5f);
                break;
        }
    }

    /// <summary>
    /// The holder pauses at 0 s, and the later pause is taken at 1.0 s with its resume due at 3.0
    /// s. At 2.5 s the holder's resume has passed and the probe must still wait; at 3.1 s the queue
    /// is open and the probe has arrived once.
    /// </summary>
    [Theory]
    [InlineData("sun result")]
    [InlineData("super deal shuffle")]
    [InlineData("delayed resume")]
    public void An_earlier_resume_coming_due_leaves_a_later_pause_held(string holder)
    {
        PauseBy(holder);
        Run(1.0f);
        From.EnableMsgQueue(false, 0);
        // MsgQueueHold is read right after the pause, so it names that pause and not the holder's.
        From.EnableMsgQueue(true, 2.0f, From.MsgQueueHold);
        FeedProbe();

        Run(1.5f); // the earlier holder's resume has come and gone
        Assert.False(From.enableMsgQueue);
        Assert.Equal(0, dispatched);

        Run(0.6f); // the later pause's own resume
        Assert.True(From.enableMsgQueue);
        Assert.Equal(1, dispatched);
    }

    [Fact]
    public void An_immediate_resume_for_an_earlier_hold_is_dropped_while_one_without_a_hold_still_resumes()
    {
        From.EnableMsgQueue(false, 0);
        // Has to be read before the second pause, which replaces it.
        int first = From.MsgQueueHold;
        From.EnableMsgQueue(false, 0);
        From.EnableMsgQueue(true, 0, first);
        Assert.False(From.enableMsgQueue);
        From.EnableMsgQueue(true, 0);
        Assert.True(From.enableMsgQueue);
    }

    [Theory]
    [InlineData("sun result")]
    [InlineData("super deal shuffle")]
    [InlineData("delayed resume")]
    [InlineData("delayed pause")]
    public void A_clean_up_frees_the_queue_and_drops_every_pending_change(string holder)
    {
        PauseBy(holder);
        int stale = From.MsgQueueHold;
        From.EnableMsgQueue(false, 2.0f, stale); // a late pause owed to the old hand

        Scene.CleanUp();
        Assert.True(From.enableMsgQueue);
        FeedProbe();
        Frame();
        Assert.Equal(1, dispatched);

        // Three seconds outlast each pending change, including the 2-second pause requested above,
        // so a survivor would show as a closed queue.
        Run(3.0f);
        Assert.True(From.enableMsgQueue);
    }
}

/// <summary>The tapped card's lift owns the pause it takes.</summary>
public sealed class LiftHoldTests : TableTest
{
    private void MyTurnAndTap()
    {
        Deal();
        Feed(SampleHand.Turn(SampleHand.Me, 11, 1100, SampleHand.Months(SampleHand.MyHand), new byte[12], SampleHand.Months(SampleHand.Floor)));
        Frame();
        // The card is looked up by its index, since its position in the pile, which cardEvents
        // shares, may differ.
        var k = Pile(eDECK_ID.MYHAND).deckList.FindIndex(c => c.index == 0);
        Hand.cardEvents[k].OnClick();
        Assert.False(From.enableMsgQueue);
    }

    [Fact]
    public void The_lift_end_does_not_release_a_pause_taken_during_the_lift()
    {
        MyTurnAndTap();
        From.EnableMsgQueue(false, 0);
        int later = From.MsgQueueHold;
        // Half a second runs past the end of the lift, whose own resume must not touch the newer
        // pause.
        Run(0.5f);
        Assert.False(From.enableMsgQueue);
        From.EnableMsgQueue(true, 0, later);
        Assert.True(From.enableMsgQueue);
    }

    [Fact]
    public void A_clean_up_during_the_lift_frees_the_queue_for_good()
    {
        MyTurnAndTap();
        Scene.CleanUp();
        Assert.True(From.enableMsgQueue);
        // Taken after the clean-up, so if the old lift still resumed the queue at its end, this
        // pause would be lost.
        From.EnableMsgQueue(false, 0); // the next hand's first pause
        Run(0.5f);
        Assert.False(From.enableMsgQueue);
    }
}
