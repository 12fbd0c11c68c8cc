/*
 * Covers two ways of carrying on after asynchronous work. In a waterfall each step receives a
 * continuation: null moves on to the next step, and an error goes straight to the end callback. A
 * weak delegate is kept alive by a holder list while the caller's slot refers to it only weakly,
 * and answers go through that slot. The slot's handle also identifies the loading time-out, so the
 * tests check holding, answering and timing out together on a manual clock.
 */
using Matgo.Core;
using Xunit;

namespace Matgo.Tests.Core.Runtime;

public class WaterfallTests
{
    /// <summary>
    /// Logs its name before it calls the continuation, so a failing step still shows up in the log.
    /// </summary>
    private static QTL.Waterfall.Task Step(List<string> log, string name, Exception? error = null) =>
        next => { log.Add(name); next(error); };

    [Fact]
    public void An_empty_chain_ends_at_once_without_error()
    {
        var ends = new List<Exception?>();
        new QTL.Waterfall().Start(ends.Add);
        Assert.Equal(new Exception?[] { null }, ends);
        new QTL.Waterfall().Start(null); // no end callback is allowed
    }

    /// <summary>
    /// The first value is the zero-based index of the failing step, or null for none. With 1, steps
    /// "1" and "2" run, the second reports the error, and "3" is never reached.
    /// </summary>
    public static TheoryData<int?, string[]> Chains => new()
    {
        { null, new[] { "1", "2", "3" } },
        { 0, new[] { "1" } },
        { 1, new[] { "1", "2" } },
        { 2, new[] { "1", "2", "3" } },
    };

    [Theory, MemberData(nameof(Chains))]
    public void The_chain_stops_at_the_first_error_and_reports_it(int? failingStep, string[] ran)
    {
        var log = new List<string>();
        var error = new InvalidOperationException("step failed");
        var chain = new QTL.Waterfall();
        for (int i = 0; i < 3; i++)
            chain.AddTask(Step(log, (i + 1).ToString(), i == failingStep ? error : null));
        var ends = new List<Exception?>();
        chain.Start(ends.Add);
        Assert.Equal(ran, log);
        // Same instance, so the chain hands on the step's own error without wrapping it.
        Assert.Same(failingStep == null ? null : error, Assert.Single(ends));
    }

    [Fact]
    public void A_later_continuation_resumes_the_chain_and_a_second_call_is_ignored()
    {
        var log = new List<string>();
        // Keeps the first step's continuation, so the chain is still paused when Start returns.
        Action<Exception?>? pending = null;
        var ends = new List<Exception?>();
        new QTL.Waterfall()
            .AddTask(next => { log.Add("1"); pending = next; })
            .AddTask(Step(log, "2"))
            .Start(ends.Add);
        Assert.Equal(new[] { "1" }, log);
        pending!(null);
        // If this repeat counted, step "2" would be logged twice and the end callback would run
        // twice.
        pending(null);
        Assert.Equal(new[] { "1", "2" }, log);
        Assert.Single(ends);
    }

    [Fact]
    public void A_step_that_throws_ends_the_chain_with_its_error()
    {
        var ends = new List<Exception?>();
        var ranThird = false;
        new QTL.Waterfall()
            .AddTask(_ => throw new FormatException("bad"))
            .AddTask(next => { ranThird = true; next(null); })
            .Start(ends.Add);
        // The chain catches what a step throws and gives it to the end callback, so Start itself
        // does not throw.
        Assert.IsType<FormatException>(Assert.Single(ends));
        Assert.False(ranThird);
    }

    [Fact]
    public void The_parameter_is_handed_from_step_to_step_and_to_the_end()
    {
        // Start's value goes to the first step, and what a step passes to next goes to the
        // following one: "keyword", then 12345, and finally "profile of 12345" for the end
        // callback.
        var seen = new List<object?>();
        object? endParam = null;
        new QTL.WaterfallParamed()
            .AddTask((p, next) => { seen.Add(p); next(12345L, null); })
            .AddTask((p, next) => { seen.Add(p); next("profile of " + p, null); })
            .Start("keyword", (p, e) => { endParam = p; Assert.Null(e); });
        Assert.Equal(new object?[] { "keyword", 12345L }, seen);
        Assert.Equal("profile of 12345", endParam);
    }
}

public class WeakDelegateTests : CoreTestBase
{
    private readonly WeakDelegateList _holder = new();
    /// <summary>
    /// Null while nothing is held. It does not keep the record alive on its own; _holder does that.
    /// </summary>
    private WeakReference<WeakDelegate>? _slot;
    private readonly List<string> _answers = new();

    private Action<string> Receiver(string name) => a => _answers.Add(name + ":" + a);

    /// <summary>
    /// The call target gets an untyped delegate and must cast it back to the type that was held.
    /// The remove flag decides whether the record is released afterwards.
    /// </summary>
    private void Answer(bool remove, string answer = "ok") =>
        WeakDelegate.CallWeakDelegate(ref _slot, remove, d => ((Action<string>)d)(answer));

    [Fact]
    public void Holding_twice_releases_the_first_record_and_its_time_out()
    {
        WeakDelegate.HoldWeakDelegate(ref _slot, Receiver("first"), _holder, true, true);
        // Copied now, because the second hold replaces the slot that it receives by reference.
        var firstHandle = _slot!;
        WeakDelegate.HoldWeakDelegate(ref _slot, Receiver("second"), _holder, true, false);
        Assert.NotSame(firstHandle, _slot);
        Assert.Equal(1, _holder.Count);
        // A time-out left over from the first hold could still fire for a request that has been
        // replaced.
        Assert.False(Loading.Contains(firstHandle));
        Assert.True(Loading.Contains(_slot!));
        Assert.False(Loading.IsShowing); // the second hold asked for the timer only
        Answer(remove: true);
        Assert.Equal(new[] { "second:ok" }, _answers);
    }

    /// <summary>
    /// With remove, the holder drops to 0, the slot becomes null and the second answer reaches
    /// nobody. Without it the record stays and receives "again" too.
    /// </summary>
    [Theory]
    [InlineData(true, 0, false)]
    [InlineData(false, 1, true)]
    public void An_answer_clears_the_time_out_and_releases_only_when_asked(bool remove, int held, bool slotFilled)
    {
        WeakDelegate.HoldWeakDelegate(ref _slot, Receiver("r"), _holder, true, true);
        Answer(remove);
        Assert.Equal(0, Loading.Count);
        Assert.Equal(held, _holder.Count);
        Assert.Equal(slotFilled, _slot != null);
        Answer(remove, "again");
        Assert.Equal(slotFilled ? new[] { "r:ok", "r:again" } : new[] { "r:ok" }, _answers);
    }

    [Fact]
    public void Without_a_call_target_only_the_time_out_is_cleared()
    {
        WeakDelegate.HoldWeakDelegate(ref _slot, Receiver("r"), _holder, true, true);
        WeakDelegate.CallWeakDelegate(ref _slot, false, null);
        Assert.Equal(0, Loading.Count);
        Assert.Equal(1, _holder.Count);
        Assert.Empty(_answers);
    }

    [Fact]
    public void An_answer_that_never_comes_times_out_after_ten_seconds_on_the_real_clock()
    {
        var timeouts = new List<(string code, string message)>();
        Loading.TimedOut += (c, m) => timeouts.Add((c, m));
        WeakDelegate.HoldWeakDelegate(ref _slot, Receiver("r"), _holder, needTimeout: true, showLoading: false);
        // No engine host runs in this class, so Update is called by hand after each move of the
        // clock. At 9.9 seconds nothing happens; the further 0.1 reaches ten, and the time-out
        // fires at that point, not later.
        Clock.Advance(9.9);
        Loading.Update();
        Assert.Empty(timeouts);
        Clock.Advance(0.1);
        Loading.Update();
        var (code, message) = Assert.Single(timeouts);
        Assert.Equal("LO01", code);
        Assert.StartsWith("로딩 타임아웃 from ", message);
        Assert.Equal(0, Loading.Count);
    }

    [Fact]
    public void A_hold_without_time_out_never_times_out_and_remove_forgets_it()
    {
        WeakDelegate.HoldWeakDelegate(ref _slot, Receiver("r"), _holder, false, false);
        Clock.Advance(60);
        Loading.Update();
        Assert.Equal(0, Loading.Count);
        WeakDelegate.RemoveWeakDelegate(ref _slot);
        Assert.Null(_slot);
        Assert.Equal(0, _holder.Count);
        // An answer through an empty slot does nothing and does not throw.
        Answer(true);
        Assert.Empty(_answers);
    }

    [Fact]
    public void A_failing_answer_callback_is_logged_and_the_caller_goes_on()
    {
        // The receiver throws inside the answer, yet the call returns, the error is in the log and
        // the slot is released.
        WeakDelegate.HoldWeakDelegate(ref _slot, new Action<string>(_ => throw new InvalidOperationException("receiver broke")), _holder, true, true);
        Answer(remove: true);
        Assert.Contains(Logged, l => l.type == LogType.Exception && l.message.Contains("receiver broke"));
        Assert.Null(_slot);
    }

    [Fact]
    public void An_answer_after_the_holder_let_go_finds_nothing()
    {
        HoldInOtherFrame();
        _holder.Clear();
        // The first collection finds unreachable objects, the wait lets their finalizers finish,
        // and the second reclaims what those finalizers still kept.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Answer(true);
        Assert.Empty(_answers);
        Assert.Null(_slot);
    }

    /// <summary>
    /// Inlined, the receiver could stay reachable from the test's own stack frame, and the
    /// collection would not free it.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void HoldInOtherFrame() => WeakDelegate.HoldWeakDelegate(ref _slot, Receiver("gone"), _holder, false, false);
}
