using Matgo.Tests.Support.Structure;
using Xunit;

namespace Matgo.Tests.Game.Structure;

/// <summary>
/// The game's folders name each other in layers, not round loops. The out-game's features have none;
/// the top folders of the game project still have loops, and the names that close them today are listed,
/// each to go as the folder it names gets a seam of its own. A new name that closes a loop fails, and so
/// does a listed one that no longer does (take it off the list).
/// </summary>
public sealed class GameLoopsTests
{
    private static readonly string[] s_featureLoops = [];

    private static readonly string[] s_topFolderLoops = [];

    [Fact]
    public void No_new_name_closes_a_loop_of_the_out_games_features() =>
        AssertLoops(Edges(FeatureOf), s_featureLoops);

    [Fact]
    public void No_new_name_closes_a_loop_of_the_game_projects_top_folders() =>
        AssertLoops(Edges(TopFolderOf), s_topFolderLoops);

    private static void AssertLoops(Dictionary<(string From, string To), string> edges, string[] listed)
    {
        var inLoops = NameLoops.EdgesInLoops(edges.Keys.ToList()).Select(e => $"{e.From} -> {e.To}").ToHashSet();
        var added = inLoops.Except(listed).Order(StringComparer.Ordinal)
            .Select(e => $"{e}: {edges[(e[..e.IndexOf(' ')], e[(e.LastIndexOf(' ') + 1)..])]}").ToList();
        var gone = listed.Except(inLoops).Order(StringComparer.Ordinal).ToList();
        Assert.True(added.Count == 0 && gone.Count == 0,
            (added.Count > 0 ? "names that close a new loop:\n  " + string.Join("\n  ", added) + "\n" : "")
            + (gone.Count > 0 ? "listed names that no longer close a loop (take them off the list):\n  " + string.Join("\n  ", gone) : ""));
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
