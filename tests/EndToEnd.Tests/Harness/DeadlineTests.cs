using Xunit;

namespace Matgo.Tests.EndToEnd.Harness;

/// <summary>A case that hangs fails by its own deadline instead of stalling the run.</summary>
public sealed class DeadlineTests
{
    [Fact]
    public void A_case_blocked_in_a_wait_past_its_deadline_is_interrupted_and_one_that_ends_in_time_is_not()
    {
        using (new TestDeadline("in time", TimeSpan.FromMilliseconds(300), () => "")) { }
        // The ended deadline's timer never touches this thread again.
        Thread.Sleep(600);

        using var deadline = new TestDeadline("stuck", TimeSpan.FromMilliseconds(200), () => "the report");
        using var never = new ManualResetEventSlim();
        Assert.Throws<ThreadInterruptedException>(() => never.Wait(TimeSpan.FromMinutes(2)));
        Assert.True(deadline.Passed);
    }
}
