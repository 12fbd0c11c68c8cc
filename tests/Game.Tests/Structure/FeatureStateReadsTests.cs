using Xunit;

namespace Matgo.Tests.Game.Structure;

/// <summary>
/// The lobby visit owns each feature's state: a feature's scene, popup list or run-long service takes
/// its own from the visit, hands it to the parts it builds or opens, and other features reach it through
/// the feature's contract. A read of any <c>XShared.Instance</c> in the out-game is a part reaching
/// around them.
/// </summary>
public sealed class FeatureStateReadsTests
{
    [Fact]
    public void No_out_game_file_reads_a_features_state_through_Instance()
    {
        var reads = GameSource.Current.InstanceReads
            .Where(r => r.Type.EndsWith("Shared", StringComparison.Ordinal) && IsOutGame(r.File))
            .GroupBy(r => r.File.Replace(Path.DirectorySeparatorChar, '/'))
            .Select(g => $"{g.Key}: {g.First().Type}.Instance x{g.Count()}")
            .Order(StringComparer.Ordinal).ToList();
        Assert.True(reads.Count == 0,
            "reads of a feature's state through Instance; take it from the scene or the opener, or ask the feature's contract:\n  "
            + string.Join("\n  ", reads));
    }

    // OutGame/Store/StoreTab.cs is the out-game's; Boot/GameBoot.cs is not.
    private static bool IsOutGame(string file) => file.Split(Path.DirectorySeparatorChar)[0] == "OutGame";
}
