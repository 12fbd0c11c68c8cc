using System.Text.RegularExpressions;
using Xunit;

namespace Matgo.Tests.Core.Files;

/// <summary>A rule of structure: every file the program reads whole goes through the one bounded, regular-files-only reader.</summary>
public sealed partial class BoundedReadsTests
{
    // Files that open a file for reading themselves, and why that is sound.
    private static readonly string[] Allowed =
    [
        "src/Engine/Files/BoundedFile.cs", // the reader itself
        "src/Game/Game.Ui/content/BundleHelper.cs", // opens and closes a regular file to probe it, reads nothing
        "src/Game/Boot/OutGameCodeWarmup.cs", // reads the headers of the program's own loaded assembly, no outside file
        "src/Game/Game.Table/table/TableReplay.cs", // streams a recording once it is known to be a regular file
        "src/RoomProtocol/History/HistoryFile.cs", // its own bounded fallback; the program hands it the bounded reader
    ];

    [GeneratedRegex(@"File\.(ReadAll\w*|OpenRead|ReadLines|OpenText)\(|ZipFile\.OpenRead\(|FileMode\.Open,")]
    private static partial Regex WholeRead();

    [Fact]
    public void No_source_file_reads_a_file_past_the_bounded_reader()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Matgo.slnx"))) root = root.Parent;
        Assert.NotNull(root);
        var source = Path.Combine(root.FullName, "src");
        var offenders = Directory.EnumerateFiles(source, "*.cs", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root.FullName, f).Replace('\\', '/'))
            .Where(f => !f.Contains("/obj/", StringComparison.Ordinal) && !f.Contains("/bin/", StringComparison.Ordinal) && !Allowed.Contains(f))
            .Where(f => WholeRead().IsMatch(File.ReadAllText(Path.Combine(root.FullName, f))))
            .ToList();
        Assert.Empty(offenders);
    }
}
