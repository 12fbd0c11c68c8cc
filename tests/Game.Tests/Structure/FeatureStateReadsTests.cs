using System.Text.RegularExpressions;
using Xunit;

namespace Matgo.Tests.Game.Structure;

/// <summary>
/// A feature's scene is handed its own state by the lobby visit and hands it to its parts; inside the
/// feature's folder a read of its own <c>XShared.Instance</c> is a part reaching around its scene. The
/// files that still do are listed, each to go as its feature is handed its state; a new one fails, and
/// so does a listed one that no longer reads it (take it off the list).
/// </summary>
public sealed partial class FeatureStateReadsTests
{
    private static readonly string[] s_notYetHanded = [];

    [Fact]
    public void No_feature_reads_its_own_state_through_Instance()
    {
        var owners = StateOwners();
        var own = GameSource.Current.InstanceReads
            .Where(r => owners.TryGetValue(r.Type, out var feature) && FeatureOf(r.File) == feature)
            .GroupBy(r => r.File.Replace(Path.DirectorySeparatorChar, '/')).ToDictionary(g => g.Key, g => $"{g.First().Type}.Instance x{g.Count()}");
        var added = own.Keys.Except(s_notYetHanded).Order(StringComparer.Ordinal).Select(f => $"{f}: {own[f]}").ToList();
        var gone = s_notYetHanded.Except(own.Keys).Order(StringComparer.Ordinal).ToList();
        Assert.True(added.Count == 0 && gone.Count == 0,
            (added.Count > 0 ? "reads of the feature's own state; take it from the scene instead:\n  " + string.Join("\n  ", added) + "\n" : "")
            + (gone.Count > 0 ? "listed files that no longer read it (take them off the list):\n  " + string.Join("\n  ", gone) : ""));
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
