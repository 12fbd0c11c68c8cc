using Matgo.Game.Boot;
using Xunit;

namespace Matgo.Tests.Game.Startup;

public sealed class OutGameCodeWarmupTests
{
    [Fact]
    public async Task The_screens_code_is_prepared_on_a_worker_without_a_failure()
    {
        // A method that cannot be prepared only costs its compiling later, so the warm-up hides it: count them here.
        var (prepared, failed) = await Task.Run(OutGameCodeWarmup.Run);
        Assert.Equal(0, failed);
        Assert.True(prepared > 1000, $"only {prepared} methods prepared");
    }

    [Fact]
    public void Only_an_assembly_without_precompiled_code_is_prepared()
    {
        // The runtime's own library ships precompiled; the game's assemblies as the tests build them do not.
        Assert.True(OutGameCodeWarmup.IsPrecompiled(typeof(object).Assembly));
        Assert.False(OutGameCodeWarmup.IsPrecompiled(typeof(OutGameCodeWarmup).Assembly));
    }
}
