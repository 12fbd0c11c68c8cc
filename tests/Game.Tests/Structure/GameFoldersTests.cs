/*
 * Compares names across the game projects, once from the directories on disk and once from the
 * types in the loaded assemblies. Each test reduces its input to pairs of name and owner, groups
 * them by name and fails on a name with more than one owner, listing the owners in the message.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Matgo.Tests.Game.ProcessStateCoverage;
using Xunit;

namespace Matgo.Tests.Game.Structure;

/// <summary>
/// One folder, one project, one namespace: a top folder's name stands in one game project only, and a
/// namespace of the program lives in one assembly, so a name found in the code says where it is.
/// </summary>
public sealed class GameFoldersTests
{
    [Fact]
    public void No_top_folder_name_stands_in_two_game_projects()
    {
        var game = Path.Combine(GameSource.FindRepository(), "src", "Game");
        // Keeps projects whose folder is src/Game itself (relative path ".") or sits directly in
        // it; a deeper one has a separator in its relative path.
        var projects = Directory.EnumerateFiles(game, "*.csproj", SearchOption.AllDirectories)
            .Select(p => Path.GetDirectoryName(p)!)
            .Where(d => !Path.GetRelativePath(game, d).Contains(Path.DirectorySeparatorChar));
        // Folders starting with "Game." are skipped because, seen from a project in src/Game
        // itself, they are the neighbouring projects. Lower-casing makes Art and art the same
        // name.
        var folders = projects.SelectMany(p => Directory.EnumerateDirectories(p)
                .Select(Path.GetFileName)
                .Where(name => name is not ("bin" or "obj") && !name!.StartsWith("Game.", StringComparison.Ordinal))
                .Select(name => (Project: Path.GetFileName(p), Folder: name!.ToLowerInvariant())))
            .ToList();
        var twice = folders.GroupBy(f => f.Folder).Where(g => g.Count() > 1)
            .Select(g => $"{g.Key}/ in {string.Join(" and ", g.Select(f => f.Project))}").ToList();
        Assert.True(twice.Count == 0, "top folders named alike in two game projects:\n" + string.Join("\n", twice));
    }

    [Fact]
    public void A_namespace_of_the_program_lives_in_one_assembly()
    {
        // Distinct must come before the grouping: it folds a namespace's many types into one pair
        // per assembly, so a count of 2 means two assemblies and not two types.
        var split = StaticState.ProgramAssemblies()
            .SelectMany(a => a.GetTypes().Where(t => t.Namespace?.StartsWith("Matgo.", StringComparison.Ordinal) == true && !IsGenerated(t)).Select(t => (t.Namespace!, Assembly: a.GetName().Name!)))
            .Distinct()
            .GroupBy(n => n.Item1)
            .Where(g => g.Count() > 1)
            .Select(g => $"{g.Key} in {string.Join(" and ", g.Select(n => n.Assembly).Order(StringComparer.Ordinal))}")
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.True(split.Count == 0, "namespaces split across assemblies:\n" + string.Join("\n", split));
    }

    /// <summary>
    /// Leaves out types the compiler emits, such as the closure class &lt;&gt;c, which nobody
    /// placed in a namespace by hand.
    /// </summary>
    private static bool IsGenerated(Type type) =>
        type.IsDefined(typeof(CompilerGeneratedAttribute), false) || type.Name.StartsWith('<');
}
