/*
 * Finds the cycles in a directed graph of names with one depth-first pass, which numbers the nodes
 * and pops each finished group off a stack. EdgesInLoops then keeps the edges that lie within
 * those groups.
 */
namespace Matgo.Tests.Support.Structure;

/// <summary>The loops in a graph of names: its strongly connected groups of more than one node (Tarjan's).</summary>
public static class NameLoops
{
    public static List<HashSet<string>> Of(IReadOnlyCollection<(string From, string To)> edges)
    {
        var next = edges.GroupBy(e => e.From).ToDictionary(g => g.Key, g => g.Select(e => e.To).ToList());
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var found = new List<HashSet<string>>();
        void Visit(string v)
        {
            // Count is read before v is added, so the numbers run 0, 1, 2 in visiting order.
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
            // Only the first visited node of a group keeps low equal to index. For a->b and b->a,
            // b (1) gets low 0 and returns, then a (0) pops both.
            if (low[v] != index[v]) return;
            var group = new HashSet<string>();
            string x;
            do { x = stack.Pop(); group.Add(x); } while (x != v);
            // A name whose only loop is an edge to itself is left out.
            if (group.Count > 1) found.Add(group);
        }
        foreach (var n in edges.SelectMany(e => new[] { e.From, e.To }).Distinct())
            if (!index.ContainsKey(n)) Visit(n);
        return found;
    }

    /// <summary>The edges that lie inside a loop.</summary>
    public static List<(string From, string To)> EdgesInLoops(IReadOnlyCollection<(string From, string To)> edges)
    {
        var loops = Of(edges);
        // Both ends must share one group, so an edge leading from one loop to another is dropped.
        return edges.Where(e => loops.Any(l => l.Contains(e.From) && l.Contains(e.To))).ToList();
    }
}
