/*
 * Checks how OwnerOnlyFiles reads with a size limit and which Unix permissions it sets on files
 * and folders. Both tests work on real files in a temporary folder of their own: the first puts
 * one kind of entry at a path and compares the read result, the second compares modes after
 * creating new entries and after narrowing existing ones. Pipes, symbolic links and mode bits come
 * from the system itself, so the outcome rests on real file types.
 */
using System.Diagnostics;
using Matgo.Engine;
using Xunit;

namespace Matgo.Tests.Engine.Core;

/// <summary>The player's files are written owner-only and read only as regular files, counted on the bytes read.</summary>
public sealed class OwnerOnlyFilesTests : IDisposable
{
    /// <summary>
    /// Owner may read and write, group and others may read: 0644 in octal.
    /// </summary>
    private const UnixFileMode Shared = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
    private readonly string dir = Directory.CreateTempSubdirectory("matgo-owner-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>A named pipe at the path (no .NET call makes one).</summary>
    internal static void MakeFifo(string path)
    {
        // Needs the mkfifo command on the path. The exit code is checked so that a failed call
        // does not pass for a missing file later.
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [Theory]
    [InlineData("regular", OwnerOnlyFiles.ReadResult.Read)]
    [InlineData("missing", OwnerOnlyFiles.ReadResult.Missing)]
    [InlineData("over the limit", OwnerOnlyFiles.ReadResult.TooLarge)]
    [InlineData("folder", OwnerOnlyFiles.ReadResult.NotRegular)]
    [InlineData("FIFO", OwnerOnlyFiles.ReadResult.NotRegular)]
    [InlineData("link to an endless device", OwnerOnlyFiles.ReadResult.NotRegular)]
    [InlineData("link to a regular file", OwnerOnlyFiles.ReadResult.Read)]
    public void Only_a_regular_file_within_the_limit_is_read(string kind, OwnerOnlyFiles.ReadResult expected)
    {
        var path = Path.Combine(dir, "file");
        var target = Path.Combine(dir, "target");
        // Written for every case, though only the link to a regular file points at it.
        File.WriteAllText(target, "0123456789");
        // "missing" has no case here, so nothing is put at the path.
        switch (kind)
        {
            case "regular": File.WriteAllText(path, "0123456789"); break;
            // Eleven bytes against a limit of 10; the regular file has exactly 10 and is still
            // read, so the limit is inclusive.
            case "over the limit": File.WriteAllText(path, "0123456789!"); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "FIFO": MakeFifo(path); break;
            // This device never reaches an end, and opening a FIFO for reading normally waits for
            // a writer. Both must be turned down by their type, or the test would hang or hit the
            // limit instead.
            case "link to an endless device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "link to a regular file": File.CreateSymbolicLink(path, target); break;
        }
        Assert.Equal(expected, OwnerOnlyFiles.TryRead(path, 10, out var bytes));
        // The bytes are empty for every result but Read, so a file over the limit hands back no
        // partial content.
        Assert.Equal(expected == OwnerOnlyFiles.ReadResult.Read ? "0123456789" : "", System.Text.Encoding.ASCII.GetString(bytes));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void What_it_writes_is_the_owners_only_and_what_older_versions_left_is_narrowed()
    {
        var fresh = Path.Combine(dir, "fresh", "deeper");
        OwnerOnlyFiles.CreateFolder(fresh);
        // Opened and closed at once; only the mode given at creation matters.
        using (OwnerOnlyFiles.CreateNew(Path.Combine(fresh, "new"))) { }
        Assert.Equal(OwnerOnlyFiles.FolderMode, File.GetUnixFileMode(fresh));
        Assert.Equal(OwnerOnlyFiles.FileMode, File.GetUnixFileMode(Path.Combine(fresh, "new")));

        // As an older version left them: readable by everyone, a folder beside a link that leads out.
        var old = Path.Combine(dir, "old");
        Directory.CreateDirectory(Path.Combine(old, "log"));
        // Adds the execute bits to make 0755, as a folder needs them to be entered.
        File.SetUnixFileMode(old, Shared | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute);
        File.WriteAllText(Path.Combine(old, "device-id"), "id");
        File.WriteAllText(Path.Combine(old, "log", "log.txt"), "line");
        File.SetUnixFileMode(Path.Combine(old, "device-id"), Shared);
        File.SetUnixFileMode(Path.Combine(old, "log", "log.txt"), Shared);
        // It lies beside "old", not under it, so Secure could reach it only through the link.
        var outside = Path.Combine(dir, "outside");
        File.WriteAllText(outside, "not ours to change");
        File.SetUnixFileMode(outside, Shared);
        File.CreateSymbolicLink(Path.Combine(old, "link"), outside);

        // One call has to narrow the folder itself, its subfolder and the files at both levels.
        Assert.True(OwnerOnlyFiles.Secure(old));
        Assert.Equal(OwnerOnlyFiles.FolderMode, File.GetUnixFileMode(old));
        Assert.Equal(OwnerOnlyFiles.FolderMode, File.GetUnixFileMode(Path.Combine(old, "log")));
        Assert.Equal(OwnerOnlyFiles.FileMode, File.GetUnixFileMode(Path.Combine(old, "device-id")));
        Assert.Equal(OwnerOnlyFiles.FileMode, File.GetUnixFileMode(Path.Combine(old, "log", "log.txt")));
        // Changing the mode through the link would have changed this file, so Secure must leave
        // links alone.
        Assert.Equal(Shared, File.GetUnixFileMode(outside));
    }
}
