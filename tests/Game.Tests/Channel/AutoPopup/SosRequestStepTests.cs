/*
 * Follows the help request step from its flag to its popup, or past it when something fails. The
 * constructor replaces the chain's three hooks for this step: whether it is supported, the builder
 * that loads the context, and the call that opens the popup. The server's answer is a task the
 * test completes itself, before the run or during it, which decides how long the step has to wait.
 * The popup lands in _shown and not in the fixture's Opened.
 */
using Matgo.Game;
using Matgo.Game.OutGame.Channel.Friend;
using Matgo.Tests.Game.Ui;
using Xunit;
using Step = Matgo.Core.pConst.Channel.ePOPUP_STEP;

namespace Matgo.Tests.Game.Channel.AutoPopup;

/// <summary>Step 28: a help request offered once the charge guide set its flag, its context loaded over frames, and skipped silently on any error.</summary>
[Collection(UiCollection.Name)]
public sealed class SosRequestStepTests : ChainFixture
{
    private readonly List<(Step Step, SosRequestContext Context)> _shown = new();
    /// <summary>
    /// Unanswered until a test sets a result, and it can be answered only once.
    /// </summary>
    private TaskCompletionSource<QRVBuisinessContentsResult> _answer = new();
    /// <summary>
    /// Counts the builders made, which tells a step that tried and failed from one that was never
    /// due.
    /// </summary>
    private int _built;

    public SosRequestStepTests()
    {
        Chain.sosRequestSupported = () => true;
        Chain.newSosRequestContextBuilder = () =>
        {
            _built++;
            return new SosRequestContextBuilder
            {
                request = (_, _) => _answer.Task,
                requestFriendList = done => done(new() { [7] = new() { Gsn = 7, NickName = "친구" } }, FRIEND_ERROR.None),
            };
        };
        Chain.openSosRequest = (step, context) =>
        {
            _shown.Add((step, context));
            return true;
        };
    }

    /// <summary>
    /// The friends array is empty on purpose of the check below: the friend with number 7 can only
    /// come from the friend list callback, while the 2 comes from possible_count.
    /// </summary>
    private const string Friends = "{\"result\":1,\"value\":{\"social_sos_friends_info\":{\"friends\":[],\"count_per_one\":5,\"possible_count\":2}}}";

    [Fact]
    public void The_popup_opens_with_the_loaded_context_once_the_answer_arrives_and_the_flag_is_used_up()
    {
        ChannelShared.Instance.sosRequestEnable = true;
        // StartRun would not do here, as its Settle fails when the chain is still running after
        // 400 frames, and this one waits for the answer.
        Chain.Reset();
        Chain.StartChain();
        for (var i = 0; i < 20; i++) Frame();
        Assert.True(Chain.EnumeratorOnAutoChannelPopupIsRunning);
        Assert.Empty(_shown);

        _answer.SetResult(new("social/friends", Friends));
        Settle();

        var shown = Assert.Single(_shown);
        Assert.Equal((Step.IsSosRequest, 7L, 2L), (shown.Step, shown.Context.friendList.Single().info.Gsn, shown.Context.possibleCount));
        Assert.False(ChannelShared.Instance.sosRequestEnable);
        Assert.NotNull(Chain.PendingResume);
    }

    [Fact]
    public void A_context_that_ends_with_an_error_opens_nothing_and_the_chain_goes_on()
    {
        ChannelShared.Instance.sosRequestEnable = true;
        _answer.SetResult(new("social/friends", "{\"result\":0}"));
        StartRun();
        Assert.Empty(_shown);
        // One builder was made, so the step did ask and gave up on the error instead of being
        // skipped for want of the flag.
        Assert.Equal(1, _built);
        Assert.Equal(1, Ended);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Without_the_partner_edition_or_the_flag_nothing_is_asked(bool supported, bool flag)
    {
        Chain.sosRequestSupported = () => supported;
        ChannelShared.Instance.sosRequestEnable = flag;
        StartRun();
        // Either condition missing is enough to keep the builder from being made at all.
        Assert.Equal(0, _built);
        Assert.Empty(_shown);
    }
}
