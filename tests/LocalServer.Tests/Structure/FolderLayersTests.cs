using Xunit;

namespace Matgo.Tests.LocalServer.Structure;

/// <summary>
/// The server's top folders are to form layers: storage and the accounts with their money at the
/// bottom, the rooms and the web API over them and apart from each other, the gateway and the host
/// on top. The folders' names of each other that still close a loop are listed here, to go; a new
/// one fails, as does the web API naming a room or its rules.
/// </summary>
public sealed class FolderLayersTests
{
    // Each (from, to) a folder names that is part of a loop today. Remove a line when its use goes.
    private static readonly HashSet<(string From, string To)> s_loopsToGo =
    [
        ("Portal", "WebApi"),
        ("WebApi", "Portal"),
    ];

    [Fact]
    public void No_top_folder_of_the_server_joins_a_loop_of_folders_that_name_each_other()
    {
        var edges = Edges();
        var inLoops = Loops(edges.Keys.ToList()).SelectMany(loop => edges.Keys.Where(e => loop.Contains(e.From) && loop.Contains(e.To))).ToList();
        var added = inLoops.Where(e => !s_loopsToGo.Contains(e)).ToList();
        Assert.True(added.Count == 0, "new names that close a loop of folders:\n"
            + string.Join("\n", added.Select(e => $"{e.From} -> {e.To}: {edges[e].File} names {edges[e].Type}")));
    }

    [Fact]
    public void The_list_of_loops_to_go_names_only_loops_that_still_stand()
    {
        var edges = Edges();
        var inLoops = Loops(edges.Keys.ToList()).SelectMany(loop => edges.Keys.Where(e => loop.Contains(e.From) && loop.Contains(e.To))).ToHashSet();
        var gone = s_loopsToGo.Where(e => !inLoops.Contains(e)).Select(e => $"{e.From} -> {e.To}").ToList();
        Assert.True(gone.Count == 0, "no longer in a loop, to remove from the list: " + string.Join(", ", gone));
    }

    [Fact]
    public void The_web_api_names_no_room_and_no_rule_of_a_game()
    {
        var named = ServerSource.Current.Uses
            .Where(u => u.From == "WebApi" && u.To == "GameRoom" && IsRoomOrRule(u.Type))
            .Select(u => $"{u.File} names {u.Type}")
            .ToList();
        Assert.Empty(named);
    }

    // The rooms' own types (MatgoRoom, GostopRoom and their parts) and the games' rules.
    private static bool IsRoomOrRule(string type)
    {
        var name = type[(type.LastIndexOf('.') + 1)..];
        return type.StartsWith("Matgo.LocalServer.GameRoom.Rules.", StringComparison.Ordinal)
            || name.StartsWith("MatgoRoom", StringComparison.Ordinal) || name.StartsWith("GostopRoom", StringComparison.Ordinal)
            || name.EndsWith("Room", StringComparison.Ordinal);
    }

    private static Dictionary<(string From, string To), (string From, string To, string File, string Type)> Edges() =>
        ServerSource.Current.Uses.Where(u => u.From != "" && u.To != "")
            .GroupBy(u => (u.From, u.To)).ToDictionary(g => g.Key, g => g.First());

    // Strongly connected groups of more than one folder (Tarjan's).
    private static List<HashSet<string>> Loops(List<(string From, string To)> edges)
    {
        var next = edges.GroupBy(e => e.From).ToDictionary(g => g.Key, g => g.Select(e => e.To).ToList());
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var found = new List<HashSet<string>>();
        void Visit(string v)
        {
            index[v] = low[v] = index.Count;
            stack.Push(v);
            foreach (var w in next.GetValueOrDefault(v) ?? [])
            {
                if (!index.ContainsKey(w))
                {
                    Visit(w);
                    low[v] = Math.Min(low[v], low[w]);
                }
                else if (stack.Contains(w)) low[v] = Math.Min(low[v], index[w]);
            }
            if (low[v] != index[v]) return;
            var group = new HashSet<string>();
            string x;
            do { x = stack.Pop(); group.Add(x); } while (x != v);
            if (group.Count > 1) found.Add(group);
        }
        foreach (var n in edges.SelectMany(e => new[] { e.From, e.To }).Distinct())
            if (!index.ContainsKey(n)) Visit(n);
        return found;
    }
}
