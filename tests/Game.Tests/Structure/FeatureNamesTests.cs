using Xunit;

namespace Matgo.Tests.Game.Structure;

/// <summary>
/// An out-game feature folder names another feature's types only through the contracts and the kit below
/// them (OutGame/Kit). The names that still reach into another feature are listed by edge, each to go as the
/// feature gets its contract or its shared data moves down. A new edge fails, and so does a listed one that
/// no longer stands (take it off the list).
/// </summary>
public sealed class FeatureNamesTests
{
    private static readonly string[] s_listed =
    [
        "Channel -> Friend",
        "Channel -> MyBag",
        "Channel -> PiggyBank",
        "Channel -> SeasonRace",
        "Intro -> Setting",
        "Intro -> Splash",
        "Loading -> Channel",
        "Loading -> Intro",
        "MyBag -> Lottery",
        "Splash -> Setting",
    ];

    [Fact]
    public void A_feature_folder_names_another_features_types_only_through_the_contracts()
    {
        var edges = GameSource.Current.Uses
            .Select(u => (From: FeatureOf(u.From), To: FeatureOf(u.To), u.File, u.Type))
            .Where(u => u.From is not null && u.To is not null && u.From != u.To)
            .GroupBy(u => $"{u.From} -> {u.To}")
            .ToDictionary(g => g.Key, g => g.ToList());
        var added = edges.Keys.Except(s_listed).Order(StringComparer.Ordinal)
            .Select(e => $"{e} ({edges[e].Select(u => u.Type).Distinct().Count()} names): "
                + string.Join(", ", edges[e].GroupBy(u => u.Type).Select(g => $"{g.Key} in {g.First().File}")))
            .ToList();
        var gone = s_listed.Except(edges.Keys).Order(StringComparer.Ordinal).ToList();
        Assert.True(added.Count == 0 && gone.Count == 0,
            (added.Count > 0 ? "a feature naming another's types; ask its contract in OutGame/Kit/Contracts or move the shared type down to OutGame/Kit:\n  "
                + string.Join("\n  ", added) + "\n" : "")
            + (gone.Count > 0 ? "listed edges that no longer stand (take them off the list):\n  " + string.Join("\n  ", gone) : ""));
    }

    // Matgo.Game.OutGame.Channel.PC -> Channel; the kit and its contracts are below every feature.
    private static string? FeatureOf(string ns) =>
        ns.StartsWith("Matgo.Game.OutGame.", StringComparison.Ordinal) && ns.Split('.')[3] is var feature && feature != "Kit"
            ? feature : null;
}
