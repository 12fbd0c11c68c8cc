using Matgo.Tests.Support.Structure;
using Xunit;

namespace Matgo.Tests.Game.Structure;

/// <summary>
/// The game's folders name each other in layers, not round loops: neither the out-game's features nor the
/// game project's top folders have one. A name that closes a loop fails, with a file that makes each edge.
/// </summary>
public sealed class GameLoopsTests
{
    [Fact]
    public void No_name_closes_a_loop_of_the_out_games_features() => AssertNoLoop(Edges(FeatureOf));

    [Fact]
    public void No_name_closes_a_loop_of_the_game_projects_top_folders() => AssertNoLoop(Edges(TopFolderOf));

    private static void AssertNoLoop(Dictionary<(string From, string To), string> edges)
    {
        var inLoops = NameLoops.EdgesInLoops(edges.Keys.ToList()).Select(e => $"{e.From} -> {e.To}")
            .Order(StringComparer.Ordinal)
            .Select(e => $"{e}: {edges[(e[..e.IndexOf(' ')], e[(e.LastIndexOf(' ') + 1)..])]}").ToList();
        Assert.True(inLoops.Count == 0, "names that close a loop:\n  " + string.Join("\n  ", inLoops));
    }

    // Each edge with one file and type that makes it, for the failure's message.
    private static Dictionary<(string From, string To), string> Edges(Func<string, string?> key) =>
        GameSource.Current.Uses
            .Select(u => (From: key(u.From), To: key(u.To), u.File, u.Type))
            .Where(u => u.From is not null && u.To is not null && u.From != u.To)
            .GroupBy(u => (u.From!, u.To!))
            .ToDictionary(g => g.Key, g => $"{g.First().File} names {g.First().Type}");

    // Matgo.Game.OutGame.Channel.PC -> Channel.
    private static string? FeatureOf(string ns) =>
        ns.StartsWith("Matgo.Game.OutGame.", StringComparison.Ordinal) ? ns.Split('.')[3] : null;

    // The game project's own top folders, by their namespaces; the lower projects' are left out.
    private static string? TopFolderOf(string ns) =>
        ns.Split('.') is [_, _, var top, ..] && !s_lowerProjects.Contains(top) ? top : null;

    private static readonly HashSet<string> s_lowerProjects = ["Data", "Ui", "Art", "Sound", "Content", "InGame", "Table"];
}
