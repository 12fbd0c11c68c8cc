/*
 * Drives the popup chain on the fixture's headless host and checks where it stops, what it opened
 * and how often it ended. StartRun resets, starts and lets frames pass until the chain rests or
 * ends; Resume then stands in for a closing popup by calling PendingResume. Opened keeps growing
 * across both, so a test calls TakeOpened when it wants to check the next leg alone. Most tests
 * make IsSafeAutoPopup due by setting changeSafeMoney to 5000.
 */
using Matgo.Core;
using Matgo.Game;
using Matgo.Tests.Game.Ui;
using Matgo.Tests.Support;
using Xunit;
using Step = Matgo.Core.pConst.Channel.ePOPUP_STEP;

namespace Matgo.Tests.Game.Channel.AutoPopup;

/// <summary>The chain's loop: resting on a popup, resuming once, resets, direct moves and failing steps.</summary>
[Collection(UiCollection.Name)]
public sealed class AutoPopupChainTests : ChainFixture
{
    [Fact]
    public void Nothing_due_runs_all_43_steps_and_ends_once()
    {
        StartRun();
        Assert.Empty(Opened);
        Assert.Equal(1, Ended);
        // Steps 0 to 42 have run, so the counter stands one past the last.
        Assert.Equal(43, (int)Chain.popupStep);
    }

    [Fact]
    public void A_popup_rests_the_chain_on_the_next_step_and_its_resume_goes_on_from_there()
    {
        ChannelShared.Instance.changeSafeMoney = 5000;
        StartRun();
        Assert.Equal([Step.IsSafeAutoPopup], TakeOpened());
        // The counter moves on before the chain rests. Were it still on IsSafeAutoPopup, the
        // resume would open the same popup again, because changeSafeMoney stays at 5000.
        Assert.Equal(Step.IsLuckyChanceNew, Chain.popupStep);
        Assert.Equal(0, Ended);
        Assert.False(Chain.isPopupView);
        Resume();
        Assert.Empty(Opened);
        Assert.Equal(1, Ended);
    }

    [Fact]
    public void A_popup_resolved_during_its_own_step_does_not_rest_the_chain()
    {
        ChannelShared.Instance.changeSafeMoney = 5000;
        Answers[Step.IsSafeAutoPopup] = () =>
        {
            // Calls the resume while openPopup is still running, so PendingResume has to be set
            // before the popup is opened, and its use noticed once openPopup returns true.
            Chain.PendingResume!();
            return true;
        };
        StartRun();
        Assert.Equal([Step.IsSafeAutoPopup], Opened);
        Assert.Equal(1, Ended);
    }

    [Fact]
    public void After_the_end_neither_a_resume_nor_a_second_start_runs_a_step()
    {
        ChannelShared.Instance.changeSafeMoney = 5000;
        StartRun();
        Resume();
        // Neither call follows a Reset, and a chain that has ended stays ended until one.
        Chain.OnNextAutoChannelPopup();
        Chain.StartChain();
        Settle();
        Assert.Equal([Step.IsSafeAutoPopup], Opened);
        Assert.Equal(1, Ended);
        Assert.Null(Chain.PendingResume);
    }

    [Fact]
    public void A_reset_while_resting_lets_the_popup_resume_the_chain_from_step_0()
    {
        ChannelShared.Instance.changeSafeMoney = 5000;
        StartRun();
        TakeOpened();
        Chain.Reset();
        // Raised after the reset and for a step ahead of IsSafeAutoPopup, so it can open only if
        // the old popup's resume starts over instead of going on from IsLuckyChanceNew.
        GameData.gameInfoFromInGame.loadFailDbSelfCareInfo = true;
        Resume();
        Assert.Equal([Step.IsLoadFailDbSelfCareInfo], TakeOpened());
        // The lobby's own start after that reset finds the chain already going.
        Chain.StartChain();
        Assert.Equal(Step.IsPersonCert, Chain.popupStep);
    }

    [Theory]
    [InlineData("alarm", pConst.Move.Store, true)]
    [InlineData("alarm", pConst.Move.Channel, false)]
    [InlineData("", pConst.Move.Store, false)]
    public void A_pending_direct_move_runs_no_step_and_one_to_the_lobby_is_ignored(string caller, pConst.Move target, bool moves)
    {
        // A move needs both a caller name and a target other than Channel; with either missing the
        // chain runs as usual and opens IsSafeAutoPopup. Both values outlast the Reset inside
        // StartRun.
        GameData.doesNotRuntimeReset.thirdPartyName = caller;
        GameData.doesNotRuntimeReset.directMove = target;
        ChannelShared.Instance.changeSafeMoney = 5000;
        StartRun();
        Assert.Equal(moves ? [] : [Step.IsSafeAutoPopup], Opened);
        Assert.Equal(moves ? pConst.Move.Store : null, TestServices.Moves.LastTarget);
        // With a move the counter keeps its value from the reset, IsTopEventList.
        Assert.Equal(moves ? Step.IsTopEventList : Step.IsLuckyChanceNew, Chain.popupStep);
    }

    [Fact]
    public void A_doubled_or_stale_resume_changes_nothing()
    {
        ChannelShared.Instance.changeSafeMoney = 5000;
        UserDefault.SetDate(UserDefault.eKEY_DATE.CHANNEL_NEWS_POPUP, 0);
        StartRun();
        // Kept in a local because the news popup brings its own PendingResume; the second call to
        // this one must not skip that popup.
        var first = Chain.PendingResume!;
        first();
        Settle();
        Assert.Equal([Step.IsSafeAutoPopup, Step.IsNewsPopup], TakeOpened());
        Assert.Equal(Step.IsEventList, Chain.popupStep);

        first();
        Settle();
        Assert.Empty(Opened);
        Assert.Equal(Step.IsEventList, Chain.popupStep);

        // A new run: the last run's popup cannot move it.
        var stale = Chain.PendingResume!;
        StartRun();
        Assert.Equal([Step.IsSafeAutoPopup], TakeOpened());
        stale();
        Settle();
        Assert.Empty(Opened);
        Assert.Equal(Step.IsLuckyChanceNew, Chain.popupStep);
        Assert.Equal(0, Ended);
    }

    [Fact]
    public void A_throwing_step_and_a_popup_that_did_not_appear_are_passed_over()
    {
        ChannelShared.Instance.changeSafeMoney = 5000;
        UserDefault.SetDate(UserDefault.eKEY_DATE.CHANNEL_NEWS_POPUP, 0);
        // The fixture records a step before it asks for the answer, so both failures appear in
        // Opened although neither rests the chain.
        Answers[Step.IsSafeAutoPopup] = () => throw new InvalidOperationException("broken popup");
        Answers[Step.IsNewsPopup] = () => false;
        StartRun();
        Assert.Equal([Step.IsSafeAutoPopup, Step.IsNewsPopup], Opened);
        Assert.Equal(1, Ended);
        Assert.Null(Chain.PendingResume);
    }

    [Fact]
    public void A_lobby_that_went_away_mid_run_leaves_the_next_lobby_a_fresh_chain()
    {
        ChannelShared.Instance.changeSafeMoney = 5000;
        var old = new Matgo.Engine.SceneObject("Old").AddComponent<ChainHost>();
        Chain.routineHost = () => old;
        Chain.Reset();
        Chain.StartChain();
        // The host goes before the run has settled, and the running flag must drop with it.
        Matgo.Engine.EngineObject.Destroy(old.SceneObject);
        Frame(count: 3);
        Assert.False(Chain.EnumeratorOnAutoChannelPopupIsRunning);
        var next = new Matgo.Engine.SceneObject("Next").AddComponent<ChainHost>();
        Chain.routineHost = () => next;
        // Drops whatever the cut-off run opened, so the last check sees the new run alone.
        TakeOpened();
        StartRun();
        Assert.Equal([Step.IsSafeAutoPopup], Opened);
    }
}
