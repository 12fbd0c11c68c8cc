/*
 * Checks how AdRewardKeyFile creates, rereads and replaces the key file of an install folder, and
 * that the embedded environment carries no such key. Each test works in subfolders of a fresh
 * temporary folder, which Install names without creating, and Dispose removes the whole tree.
 */
using Matgo.Core;
using Xunit;

namespace Matgo.Tests.Core.Environment;

/// <summary>The install's reward key: its own at random, kept owner-only, never shipped.</summary>
public sealed class AdRewardKeyFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("matgo-reward-key-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    private string Install(string name) => Path.Combine(_folder, name);

    [Fact]
    public void The_first_start_makes_a_random_key_kept_owner_only_and_every_later_read_finds_it()
    {
        // The folder does not exist yet, so Key has to create it as well as the file.
        var key = AdRewardKeyFile.Key(Install("a"));
        Assert.Matches("^[0-9a-f]{32}$", key);
        Assert.Equal(key, AdRewardKeyFile.Key(Install("a")));
        Assert.NotEqual(key, AdRewardKeyFile.Key(Install("b")));
        var file = AdRewardKeyFile.PathIn(Install("a"));
        // File.GetUnixFileMode is not supported on Windows, so the mode is checked only elsewhere.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        // Written beside the file and renamed: nothing else is left in the folder.
        Assert.Equal([file], Directory.GetFiles(Install("a")));
    }

    /// <summary>
    /// The last text is 32 characters long like a real key, so checking the length alone would let
    /// it pass.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("0000")]
    [InlineData("not a key at all, not at all, no")]
    public void A_damaged_key_file_is_replaced_by_a_new_key(string content)
    {
        Directory.CreateDirectory(Install("a"));
        File.WriteAllText(AdRewardKeyFile.PathIn(Install("a")), content);
        var key = AdRewardKeyFile.Key(Install("a"));
        Assert.Matches("^[0-9a-f]{32}$", key);
        // The file must hold exactly the returned key, without even a line break.
        Assert.Equal(key, File.ReadAllText(AdRewardKeyFile.PathIn(Install("a"))));
    }

    [Fact]
    public void A_folder_in_the_key_file_s_place_gives_no_key_and_is_left_alone()
    {
        // A directory at the file's path can be neither read nor replaced as a file.
        Directory.CreateDirectory(AdRewardKeyFile.PathIn(Install("a")));
        Assert.Equal("", AdRewardKeyFile.Key(Install("a")));
        Assert.True(Directory.Exists(AdRewardKeyFile.PathIn(Install("a"))));
    }

    [Fact]
    public void The_shipped_environment_holds_no_ad_key()
    {
        // Reads the resource out of the built assembly, so the check covers what is really packed.
        using var stream = typeof(QTL_Environment).Assembly.GetManifestResourceStream(EnvironmentLoader.ResourceName)!;
        var shipped = new StreamReader(stream).ReadToEnd();
        Assert.DoesNotContain("SecretKey", shipped, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain(new string('0', 32), shipped, StringComparison.Ordinal);
    }
}
