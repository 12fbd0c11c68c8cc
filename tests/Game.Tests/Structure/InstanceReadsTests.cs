using Xunit;

namespace Matgo.Tests.Game.Structure;

/// <summary>
/// Parts are handed what they need; a read of a process-wide <c>X.Instance</c> is a part finding
/// another through a global. Their number in the game can only go down: lower the figure when it does.
/// </summary>
public sealed class InstanceReadsTests
{
    private const int MostReads = 661;

    [Fact]
    public void The_reads_of_process_wide_instances_in_the_game_do_not_grow()
    {
        var reads = GameSource.Current.InstanceReads;
        var most = reads.GroupBy(r => r.Type).OrderByDescending(g => g.Count()).Take(10).Select(g => $"{g.Key} {g.Count()}");
        Assert.True(reads.Count <= MostReads,
            $"{reads.Count} reads of X.Instance in the game, more than {MostReads}; hand the part what it needs instead. Most read: {string.Join(", ", most)}");
    }
}
