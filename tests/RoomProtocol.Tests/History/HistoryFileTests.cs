/*
 * Checks how a player's fight history is saved to and loaded from disk. Load takes the expected
 * owner and reports a state: loaded, missing, foreign or unreadable. Whatever the state, callers
 * get a usable record for that owner with a map present, which AssertEmptyFor checks for the
 * failing cases. Tests work in a temporary folder of their own, and Sample supplies the good
 * record that several of them save, cut or damage. Map decoding is also tested directly on
 * hand-written bytes.
 */
using Matgo.RoomProtocol;
using static Matgo.Tests.RoomProtocol.Codec.Bytes;

namespace Matgo.Tests.RoomProtocol.History;

public class HistoryFileTests
{
    /// <summary>
    /// The second opponent has no NickName on purpose, so a round trip must keep an unset field
    /// unset rather than turn it into an empty string.
    /// </summary>
    private static HistoryData Sample(long owner) => new()
    {
        Gsn = owner,
        Data = new Dictionary<long, fightHistory>
        {
            [2002] = new() { WinCount = 3, LoseCount = 1, NickName = "맞고왕", Date = 20241231235959, Key = 77 },
            [3003] = new() { WinCount = 0, LoseCount = 5, Date = 20250101120000, Key = 1 },
        },
    };

    [Fact]
    public void Saved_records_load_back_for_their_owner()
    {
        using var folder = new TempFolder();
        // The subfolder does not exist yet, so Save has to create it.
        var file = new HistoryFile(Path.Combine(folder.Path, "nested"));
        file.Save(Sample(1001));

        var loaded = file.Load(1001, out var state);

        Assert.Equal(HistoryFileState.Loaded, state);
        // Comparing encodings covers all fields and their set flags at once, and hex makes a
        // mismatch readable.
        Assert.Equal(Convert.ToHexString(RoomCodec.Encode(Sample(1001))), Convert.ToHexString(RoomCodec.Encode(loaded)));
        Assert.False(loaded.Data![3003].__isset.nickName);
        Assert.True(loaded.Data[2002].Date < loaded.Data[3003].Date);
        // The history file must be alone in its folder, so a save may leave no temporary file
        // behind.
        Assert.Equal(new[] { HistoryFile.FileName }, Directory.GetFiles(file.Folder).Select(Path.GetFileName));
    }

    [Fact]
    public void A_file_without_an_end_is_read_only_to_the_limit_and_set_aside()
    {
        using var folder = new TempFolder();
        var file = new HistoryFile(folder.Path);
        // Its stated length is 0; only the bytes read count.
        File.CreateSymbolicLink(file.FilePath, "/dev/zero");
        // Reads from this device never reach an end, so the load returns only because it stops at
        // its own limit.
        var loaded = file.Load(1001, out var state);
        Assert.Equal(HistoryFileState.Unreadable, state);
        AssertEmptyFor(1001, loaded);
        Assert.False(File.Exists(file.FilePath));
    }

    [Fact]
    public void A_missing_file_loads_an_empty_present_map()
    {
        using var folder = new TempFolder();
        var loaded = new HistoryFile(folder.Path).Load(1001, out var state);
        Assert.Equal(HistoryFileState.Missing, state);
        AssertEmptyFor(1001, loaded);
    }

    [Fact]
    public void Another_players_file_loads_empty_and_the_next_write_replaces_it()
    {
        using var folder = new TempFolder();
        var file = new HistoryFile(folder.Path);
        file.Save(Sample(9999));

        var loaded = file.Load(1001, out var state);
        Assert.Equal(HistoryFileState.Foreign, state);
        AssertEmptyFor(1001, loaded);

        // The empty result already carries owner 1001, so it can be filled and saved as it is.
        loaded.Data![4004] = new fightHistory { WinCount = 1 };
        file.Save(loaded);
        var again = file.Load(1001, out state);
        Assert.Equal(HistoryFileState.Loaded, state);
        // Only the new key may remain: the other player's entries 2002 and 3003 must not be merged
        // in.
        Assert.Equal(new[] { 4004L }, again.Data!.Keys);
    }

    /// <summary>
    /// A cut of 1 removes just the outer struct's stop byte, leaving all the data intact but the
    /// file still invalid; the longer cuts reach back into the map.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    [InlineData(40)]
    public void A_truncated_file_loads_empty_is_set_aside_and_the_next_write_replaces_it(int cut)
    {
        using var folder = new TempFolder();
        var file = new HistoryFile(folder.Path);
        var bytes = RoomCodec.Encode(Sample(1001));
        File.WriteAllBytes(file.FilePath, bytes[..^cut]);

        var loaded = file.Load(1001, out var state);
        Assert.Equal(HistoryFileState.Unreadable, state);
        AssertEmptyFor(1001, loaded);
        // The damaged bytes must survive unchanged under the set-aside path.
        Assert.Equal(bytes[..^cut], File.ReadAllBytes(file.SetAsidePath));

        file.Save(Sample(1001));
        Assert.Equal(bytes, File.ReadAllBytes(file.FilePath));
        // Tuple elements are evaluated left to right, so Load has assigned state before it is
        // read.
        Assert.Equal(HistoryFileState.Loaded, (file.Load(1001, out state), state).state);
    }

    /// <summary>
    /// Zero bytes differ from a missing file, and also from an empty struct, which still has its
    /// stop byte.
    /// </summary>
    [Fact]
    public void An_empty_file_is_unreadable()
    {
        using var folder = new TempFolder();
        var file = new HistoryFile(folder.Path);
        File.WriteAllBytes(file.FilePath, []);
        file.Load(1, out var state);
        Assert.Equal(HistoryFileState.Unreadable, state);
    }

    /// <summary>
    /// Checks the set flag as well as the content, since an absent map and an empty one are encoded
    /// differently.
    /// </summary>
    private static void AssertEmptyFor(long owner, HistoryData data)
    {
        Assert.Equal(owner, data.Gsn);
        Assert.True(data.__isset.data);
        Assert.Empty(data.Data!);
    }

    // Map decoding by the file's own rules.
    [Fact]
    public void Map_rules_of_the_file_records()
    {
        // Zero entries: a present, empty map.
        var empty = RoomCodec.Decode<HistoryData>(Hex("0D 0002 0A 0C 00000000 00"));
        Assert.True(empty.__isset.data);
        Assert.Empty(empty.Data!);

        // The same opponent twice keeps the second; an extra field 3 is ignored.
        var twice = RoomCodec.Decode<HistoryData>(Hex("""
            0A 0001 0000000000000001
            0D 0002 0A 0C 00000002
              0000000000000005 08 0001 00000001 00
              0000000000000005 08 0001 00000002 00
            0B 0003 00000001 41
            00
            """));
        // Both entries use key 5, with WinCount 1 and then 2; Single proves that they became one.
        Assert.Equal(2, Assert.Single(twice.Data!).Value.WinCount);

        // The header's key and value types are not consulted.
        var odd = RoomCodec.Decode<HistoryData>(Hex("0D 0002 02 02 00000001 0000000000000005 08 0002 00000004 00 00"));
        // The header names type 2 for both key and value, yet an eight-byte key 5 and a struct
        // with LoseCount 4 are read.
        Assert.Equal(4, odd.Data![5].LoseCount);
    }

    /// <summary>
    /// The fixed seed makes a failure repeatable. Each round overwrites one to three bytes, and a
    /// hit on the stored owner may give a foreign file instead of an unreadable one.
    /// </summary>
    [Fact]
    public void Damaged_files_never_fail_the_load()
    {
        using var folder = new TempFolder();
        var file = new HistoryFile(folder.Path);
        var good = RoomCodec.Encode(Sample(1001));
        var random = new Random(7);
        for (var i = 0; i < 500; i++)
        {
            var bytes = (byte[])good.Clone();
            for (var e = random.Next(1, 4); e > 0; e--) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            File.WriteAllBytes(file.FilePath, bytes);

            var loaded = file.Load(1001, out var state);

            Assert.Equal(1001, loaded.Gsn);
            Assert.NotNull(loaded.Data);
            // Set aside exactly when unreadable: a file in another state must stay in place. Later
            // rounds also meet a set-aside file from an earlier one.
            Assert.Equal(state == HistoryFileState.Unreadable, !File.Exists(file.FilePath));
        }
    }
}
