/*
 * Tests that a device id, once stored, stays the same. ReadOrCreate returns the id in the file,
 * takes over one its callback supplies when there is no file, or makes a new one. Each test works
 * in a temporary folder of its own, and a second DeviceIdFile on that folder stands for a later
 * start.
 */
using Matgo.Game;
using Xunit;

namespace Matgo.Tests.Game.Connection;

public sealed class DeviceIdFileTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("matgo-device-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void The_id_is_written_once_and_kept_whatever_comes_later()
    {
        var file = new DeviceIdFile(dir);
        var id = file.ReadOrCreate(() => null);
        Assert.Matches("^[0-9a-f]{32}$", id);
        // The callback offers a different but well-formed id, so equality shows that the file wins
        // over it.
        Assert.Equal(id, new DeviceIdFile(dir).ReadOrCreate(() => "0123456789abcdef0123456789abcdef"));
        Assert.Equal(id, File.ReadAllText(file.FilePath));
        // Nothing else may remain in the folder, such as a temporary file from the write.
        Assert.Single(Directory.GetFiles(dir));
        // Whoever reads it logs in as the player.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file.FilePath));
    }

    [Fact]
    public void An_id_older_versions_kept_in_the_settings_moves_into_the_file()
    {
        const string earlier = "0123456789abcdef0123456789abcdef";
        Assert.Equal(earlier, new DeviceIdFile(dir).ReadOrCreate(() => earlier));
        Assert.Equal(earlier, new DeviceIdFile(dir).Read());
    }

    [Theory]
    [InlineData("not an id")]
    [InlineData("folder")]
    [InlineData("FIFO")]
    [InlineData("link to an endless device")]
    public void A_broken_file_is_set_aside_and_replaced(string damage)
    {
        var file = new DeviceIdFile(dir);
        if (damage == "folder") Directory.CreateDirectory(file.FilePath);
        else if (damage == "FIFO")
        {
            // Opened for reading it would wait for a writer for good.
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [file.FilePath]);
            mkfifo.WaitForExit();
        }
        else if (damage == "link to an endless device") File.CreateSymbolicLink(file.FilePath, "/dev/zero");
        else File.WriteAllText(file.FilePath, damage);
        var id = file.ReadOrCreate(() => null);
        Assert.Equal(id, new DeviceIdFile(dir).Read());
        // The damaged entry is renamed, not deleted. File system entries are listed because it may
        // be a folder.
        Assert.Single(Directory.GetFileSystemEntries(dir, DeviceIdFile.FileName + ".bad-*"));
    }
}
