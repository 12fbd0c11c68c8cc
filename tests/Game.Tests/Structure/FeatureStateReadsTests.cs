using System.Text.RegularExpressions;
using Xunit;

namespace Matgo.Tests.Game.Structure;

/// <summary>
/// A feature's scene is handed its own state by the lobby visit and hands it to its parts; inside the
/// feature's folder a read of its own <c>XShared.Instance</c> is a part reaching around its scene.
/// </summary>
public sealed partial class FeatureStateReadsTests
{
    [Fact]
    public void No_feature_reads_its_own_state_through_Instance()
    {
        var owners = StateOwners();
        var own = GameSource.Current.InstanceReads
            .Where(r => owners.TryGetValue(r.Type, out var feature) && FeatureOf(r.File) == feature)
            .GroupBy(r => r.File).OrderBy(g => g.Key, StringComparer.Ordinal)
            .Select(g => $"{g.Key}: {g.First().Type}.Instance x{g.Count()}").ToList();
        Assert.True(own.Count == 0, "reads of the feature's own state; take it from the scene instead:\n  " + string.Join("\n  ", own));
    }

    // Each state type with the feature folder that declares it.
    private static Dictionary<string, string> StateOwners()
    {
        var outGame = Path.Combine(GameSource.FindRepository(), "src", "Game", "OutGame");
        return Directory.EnumerateFiles(outGame, "*.cs", SearchOption.AllDirectories)
            .SelectMany(f => StateClass().Matches(File.ReadAllText(f)).Select(m => (Type: m.Groups[1].Value, File: Path.GetRelativePath(outGame, f))))
            .Where(d => d.File.Contains(Path.DirectorySeparatorChar))
            .ToDictionary(d => d.Type, d => d.File.Split(Path.DirectorySeparatorChar)[0]);
    }

    // OutGame/Store/StoreTab.cs -> Store.
    private static string? FeatureOf(string file) =>
        file.Split(Path.DirectorySeparatorChar) is ["OutGame", var feature, _, ..] ? feature : null;

    [GeneratedRegex(@"\bclass (\w+Shared)\b")]
    private static partial Regex StateClass();
}
