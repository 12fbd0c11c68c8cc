/*
 * Scans source text for reads that go round the table a part was handed. The facts choose a set of
 * names and a folder, and ReadsUnder passes each file there to a finder of TableSingletonReads and
 * collects what it returns. The theories run the same finders on one-line snippets, which pins
 * what counts as a read and keeps an empty scan result meaningful. The layer names come from
 * reflection over the game's assembly, so a new layer type is covered without an edit here.
 */
using Matgo.Game.Table;
using Xunit;

namespace Matgo.Tests.Game.Structure;

/// <summary>
/// A part of the table asks the table it was handed: inside Game.Table no code reads the scene,
/// the seats, the dealer, the hand or any other layer through their process-wide names, nor the
/// services every table is filled from.
/// </summary>
public sealed class TableScopeTests
{
    [Fact]
    public void No_table_part_reads_a_table_singleton()
    {
        var reads = ReadsInsideTheTable(TableSingletonReads.Singletons);

        Assert.True(reads.Count == 0,
            $"{reads.Count} reads of a table singleton inside the table; use the part's own table (Table.Scene, Table.Seats, Table.Dealer, Table.Hand):\n  "
            + string.Join("\n  ", reads));
    }

    [Fact]
    public void No_table_part_reads_a_layer_through_its_process_wide_name()
    {
        var reads = ReadsInsideTheTable(TableLayerKinds());

        Assert.True(reads.Count == 0,
            $"{reads.Count} reads of a table layer's Instance inside the table; use the part's own table (Table.Layer<T>(), Table.MissionPanel):\n  "
            + string.Join("\n  ", reads));
    }

    /// <summary>
    /// Widest of the scans: it covers all of src/Game, Game.Table included, and joins both name
    /// sets.
    /// </summary>
    [Fact]
    public void No_part_of_the_game_reads_the_table_through_its_process_wide_names()
    {
        // InGameLayer is added by hand because TableLayerKinds drops generic definitions, and
        // reflection would name it InGameLayer`1, which matches no name in source.
        var names = TableSingletonReads.Singletons.Union(TableLayerKinds()).Append("InGameLayer").ToHashSet(StringComparer.Ordinal);
        // Path.Combine ignores the empty segment, so the scan starts at src/Game itself.
        var reads = ReadsUnder("", (text, file) => TableSingletonReads.In(text, file, names));

        Assert.True(reads.Count == 0,
            $"{reads.Count} reads of the table's process-wide names in the game; hand the part its table (as the installer or the table's neighbours do):\n  "
            + string.Join("\n  ", reads));
    }

    /// <summary>
    /// Looks for uses of one holder name instead of reads through a set of names, so a using static
    /// of the holder counts as well.
    /// </summary>
    [Fact]
    public void No_table_part_reads_the_process_wide_table_services()
    {
        var reads = InsideTheTable((text, file) => TableSingletonReads.UsesOf("InGameServices", text, file));

        Assert.True(reads.Count == 0,
            $"{reads.Count} reads of InGameServices inside the table; use the part's own table (Table.Audio, Table.Effects, Table.RoomLink...):\n  "
            + string.Join("\n  ", reads));
    }

    /// <summary>
    /// Each use counts once, so the fourth snippet gives 2. The last gives 0 because
    /// InGameServicesNotes is another identifier that merely begins with the holder's name.
    /// </summary>
    [Theory]
    [InlineData("class A { void F() { InGameServices.Audio.PlaySfx(\"x\"); } }", 1)]
    [InlineData("class A { object F() => Matgo.Game.Link.InGameServices.Room; }", 1)]
    [InlineData("using static Matgo.Game.Link.InGameServices; class A { }", 1)]
    [InlineData("class A { void F() { var ui = InGameServices.UI; InGameServices.Effects.StopAllTimer(); } }", 2)]
    [InlineData("class A { void F() { Table.Audio.PlaySfx(\"x\"); Table.RoomLink.SendToRoom(b); } }", 0)]
    [InlineData("class InGameServicesNotes { string F() => nameof(Table.Audio); }", 0)]
    public void A_services_read_is_found_by_the_holder_it_reads_through(string code, int reads)
    {
        Assert.Equal(reads, TableSingletonReads.UsesOf("InGameServices", code, "A.cs").Count());
    }

    /// <summary>
    /// Guards the scans built on TableLayerKinds: if reflection stopped finding layers, they would
    /// have fewer names to look for and could pass without checking anything. MissionPopup stands
    /// for the name appended by hand.
    /// </summary>
    [Fact]
    public void The_layer_kinds_are_found_from_the_game()
    {
        Assert.Contains("ProfileLayer", TableLayerKinds());
        Assert.Contains("MissionLayer", TableLayerKinds());
        Assert.Contains("MissionPopup", TableLayerKinds());
    }

    /// <summary>
    /// A bare Instance inside OptionLayer counts as a read through that class, and
    /// InGameLayer&lt;OptionLayer&gt;.Instance counts once, not once per name.
    /// Table.Layer&lt;ProfileLayer&gt;() gives 0, being the allowed way, and InGameHistory gives 0
    /// because it is not in the set passed in.
    /// </summary>
    [Theory]
    [InlineData("class A { void F() { ProfileLayer.Instance?.Close(); } }", 1)]
    [InlineData("class A { bool F() => Mission.MissionLayer.Instance is { } m && OptionLayer.Instance != null; }", 2)]
    [InlineData("class OptionLayer { void F() { Instance?.SaveOption(); } }", 1)]
    [InlineData("class A { void F() { InGameLayer<OptionLayer>.Instance?.SaveOption(); Matgo.Game.Table.InGameLayer<ProfileLayer>.Instance?.Close(); } }", 2)]
    [InlineData("class A { void F() { Table.Layer<ProfileLayer>()?.Close(); InGameHistory.Instance.Clean(Table); } }", 0)]
    public void A_layer_read_is_found_by_the_kind_it_reads_through(string code, int reads)
    {
        Assert.Equal(reads, TableSingletonReads.In(code, "A.cs", new HashSet<string> { "ProfileLayer", "OptionLayer", "MissionLayer", "InGameLayer" }).Count());
    }

    /// <summary>
    /// Runs the finder without a name set, so ProfileLayer.Instance gives 0 here though the layer
    /// theory counts it. Need() counts like Instance, even unqualified inside InGameScene, but the
    /// Instance read in the body of InGameScene's own Need does not. Table.Scene.Need() goes
    /// through the handed table and gives 0.
    /// </summary>
    [Theory]
    [InlineData("class A { void F() { UserInfoLayer.Instance?.CleanUp(); } }", 1)]
    [InlineData("class A { void F() { var s = InGameScene.Need(); } }", 1)]
    [InlineData("class A { object F() => Matgo.Game.Table.DealerCtrlLayer.Instance; }", 1)]
    [InlineData("class A { bool F() => MyHandLayer.Instance is { } h && InGameScene.Instance != null; }", 2)]
    [InlineData("class UserInfoLayer { void F() { Instance?.CleanUp(); } }", 1)]
    [InlineData("class InGameScene { public static InGameScene? Instance => null; static InGameScene Need() => Instance!; }", 0)]
    [InlineData("class InGameScene { void F() { Need(); } }", 1)]
    [InlineData("class A { void F() { ProfileLayer.Instance?.Close(); Table.Seats?.CleanUp(); Table.Scene.Need(); } }", 0)]
    [InlineData("class A { void F() { var x = InGameHistory.Instance; } }", 0)]
    public void A_read_is_found_by_the_name_it_reads_through(string code, int reads)
    {
        Assert.Equal(reads, TableSingletonReads.In(code, "A.cs").Count());
    }

    /// <summary>
    /// The names of every layer kind of the table (each type deriving from the layers' base), and of
    /// what the table owns that stays reachable by name from outside it (the mission panel).
    /// </summary>
    private static IReadOnlySet<string> TableLayerKinds() =>
        typeof(InGameLayerBase).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(InGameLayerBase)) && !t.IsGenericTypeDefinition)
            .Select(t => t.Name)
            .Append(nameof(Matgo.Game.InGame.Mission.MissionPopup))
            .ToHashSet(StringComparer.Ordinal);

    private static List<string> ReadsInsideTheTable(IReadOnlySet<string> names) =>
        InsideTheTable((text, file) => TableSingletonReads.In(text, file, names));

    private static List<string> InsideTheTable(Func<string, string, IEnumerable<string>> reads) => ReadsUnder("Game.Table", reads);

    /// <summary>
    /// Returns the finder's results for every source file below the folder, as a list because
    /// callers both count and print them. The finder gets the file's text first, then its path
    /// relative to that folder.
    /// </summary>
    private static List<string> ReadsUnder(string gameFolder, Func<string, string, IEnumerable<string>> reads)
    {
        // A folder that no longer exists makes the enumeration throw, so renaming Game.Table
        // breaks these tests instead of letting them pass on no files.
        var folder = Path.Combine(RepositoryRoot(), "src", "Game", gameFolder);
        // Build output is judged on the relative path, so a checkout that itself lies under a
        // directory named bin is still scanned.
        return Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories)
            .Where(f => !Path.GetRelativePath(folder, f).Split(Path.DirectorySeparatorChar).Any(part => part is "bin" or "obj"))
            .SelectMany(f => reads(File.ReadAllText(f), Path.GetRelativePath(folder, f)))
            .ToList();
    }

    /// <summary>
    /// Climbs from the test's output folder to the first directory holding Matgo.slnx; past the
    /// drive's root the parent is null, which ends the loop and leads to the exception.
    /// </summary>
    private static string RepositoryRoot()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Matgo.slnx"))) root = root.Parent;
        return root?.FullName ?? throw new InvalidOperationException("the repository above the test's folder was not found");
    }
}
