using Matgo.Tests.Support.Structure;
using Xunit;

namespace Matgo.Tests.LocalServer.Structure;

/// <summary>
/// The server's top folders form layers: storage and the accounts with their money at the bottom, the
/// portal stand-in, the web API and the rooms over them (the web API and the rooms apart from each
/// other), the gateway and the host on top. No folder may name one that names it back, directly or
/// round a loop, and the web API may name no room or rule of a game.
/// </summary>
public sealed class FolderLayersTests
{
    [Fact]
    public void No_top_folder_of_the_server_joins_a_loop_of_folders_that_name_each_other()
    {
        var edges = Edges();
        var inLoops = NameLoops.EdgesInLoops(edges.Keys.ToList());
        Assert.True(inLoops.Count == 0, "names that close a loop of folders:\n"
            + string.Join("\n", inLoops.Select(e => $"{e.From} -> {e.To}: {edges[e].File} names {edges[e].Type}")));
    }

    [Theory]
    [InlineData("WebApi", "GameRoom")]
    [InlineData("GameRoom", "WebApi")]
    [InlineData("Accounts", "GameRoom")]
    [InlineData("Accounts", "WebApi")]
    [InlineData("Accounts", "Portal")]
    [InlineData("Accounts", "Gateway")]
    [InlineData("Storage", "Accounts")]
    public void A_layer_names_no_type_of_a_layer_beside_or_above_it(string from, string to)
    {
        var named = ServerSource.Current.Uses.Where(u => u.From == from && u.To == to).Select(u => $"{u.File} names {u.Type}").ToList();
        Assert.Empty(named);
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
}
