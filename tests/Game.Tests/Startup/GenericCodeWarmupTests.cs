using Matgo.Game.Boot;
using Xunit;

namespace Matgo.Tests.Game.Startup;

public sealed class GenericCodeWarmupTests
{
    [Fact]
    public async Task Every_kind_of_the_generic_warm_up_runs_on_a_worker_without_a_fault()
    {
        // A failing kind would only cost its compiling later, so the warm-up hides it: count them here.
        Assert.Equal(0, await Task.Run(GenericCodeWarmup.Run));
    }
}
