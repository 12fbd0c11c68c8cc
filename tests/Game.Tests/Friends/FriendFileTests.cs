/*
 * Checks the friend file codec and the external-friend helpers against fixed expected results. The
 * codec tests build bytes by hand with the nested builder, decode them, and compare fields,
 * re-encoded bytes or a null result; one sets the codec beside the thrift library instead. The
 * last codec test goes through the manager and a real file in the base class's temporary folder.
 * The second class covers the base64 conversions, the file helpers and the partner caches, whose
 * files are put in place before the manager's read call.
 */
using System.Buffers.Binary;
using System.Text;
using Matgo.Core;
using Matgo.Game.Friends;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.Game.Friends;

/// <summary>"friend.db" as bytes: written by hand here from the file's layout, so the codec is held to the format, not to itself.</summary>
[Collection(FriendCollection.Name)]
public sealed class FriendFileTests : FriendTest
{
    /// <summary>
    /// Chained writer for the file's binary form. Integers are big-endian, a field header is one
    /// type byte and a two-byte id, and a zero byte ends a struct.
    /// </summary>
    private sealed class Bytes
    {
        private readonly List<byte> b = new();
        public Bytes Field(byte type, short id) { b.Add(type); Span<byte> s = stackalloc byte[2]; BinaryPrimitives.WriteInt16BigEndian(s, id); b.AddRange(s.ToArray()); return this; }
        public Bytes I64(long v) { var s = new byte[8]; BinaryPrimitives.WriteInt64BigEndian(s, v); b.AddRange(s); return this; }
        public Bytes I32(int v) { var s = new byte[4]; BinaryPrimitives.WriteInt32BigEndian(s, v); b.AddRange(s); return this; }
        /// <summary>
        /// The length prefix counts UTF-8 bytes, not characters: "둘째" is two characters but gets a
        /// prefix of 6.
        /// </summary>
        public Bytes Str(string v) { var u = Encoding.UTF8.GetBytes(v); I32(u.Length); b.AddRange(u); return this; }
        public Bytes Byte(byte v) { b.Add(v); return this; }
        public Bytes Stop() => Byte(0);
        public byte[] ToArray() => b.ToArray();
    }

    /// <summary>
    /// Field 8 is left out on purpose, so the round trip also shows that an absent key stays absent
    /// when written again.
    /// </summary>
    private static Bytes Friend(Bytes w, long gsn, string nick, string mail) => w
        .Field(10, 1).I64(gsn).Field(11, 2).Str("http://img/" + gsn).Field(11, 3).Str(nick).Field(11, 4).Str("")
        .Field(10, 5).I64(20261218093000).Field(11, 6).Str("A").Field(2, 7).Byte(0).Field(11, 9).Str(mail).Stop();

    /// <summary>Owner 1000001 with two friends; the second carries the never-set key 7 as it was read.</summary>
    private static byte[] Golden()
    {
        // Field 13 is a map: key type 10 (64-bit integer), value type 12 (struct), then the count
        // 2. Each entry is a bare key followed by the friend's fields up to their stop byte; the
        // last stop closes the file itself.
        var w = new Bytes().Field(10, 1).I64(Me).Field(13, 2).Byte(10).Byte(12).I32(2);
        Friend(w.I64(1000002), 1000002, "둘째", "two@x");
        w.I64(1000003);
        w.Field(10, 1).I64(1000003).Field(11, 2).Str("").Field(11, 3).Str("셋째").Field(11, 4).Str("안녕")
            .Field(10, 5).I64(0).Field(11, 6).Str("").Field(2, 7).Byte(1).Field(8, 8).I32(7).Field(11, 9).Str("").Stop();
        return w.Stop().ToArray();
    }

    [Fact]
    public void A_two_friend_file_round_trips_byte_for_byte()
    {
        var golden = Golden();
        var file = FriendFileCodec.TryDecode(golden)!;
        Assert.Equal(Me, file.Gsn);
        Assert.Equal("둘째", file.Data![1000002].NickName);
        Assert.True(file.Data[1000003].Check);
        Assert.Equal(7, file.Data[1000003].Key);
        Assert.Equal(golden, FriendFileCodec.Encode(file));
        Assert.Equal("friendInfo(Gsn: 1000003,ProfileURL: ,NickName: 셋째,RealName: 안녕,Login_dt: 0,Accept_cd: ,Check: True,Key: 7,Email: )",
            file.Data[1000003].ToString());
    }

    [Fact]
    public void The_span_codec_writes_and_reads_what_the_thrift_library_does()
    {
        var file = new FriendInfoFile { Gsn = Me, Data = new() };
        // Each third friend has a null ProfileURL and none sets RealName, so both encoders must
        // agree on unset fields as well as on filled ones.
        for (long i = 0; i < 50; i++)
            file.Data[2_000_000 + i] = new friendInfo { Gsn = 2_000_000 + i, NickName = "친구" + i, ProfileURL = i % 3 == 0 ? null : "u" + i, Check = i % 2 == 0, Key = (int)i, Email = "e" + i };
        var library = RoomCodec.Encode(file);
        Assert.Equal(Convert.ToHexString(library), Convert.ToHexString(FriendFileCodec.Encode(file)));
        Assert.Equal(RoomCodec.Decode<FriendInfoFile>(library).ToString(), FriendFileCodec.TryDecode(library)!.ToString());
        // The line above shows that the two decoders agree; this one ties the result to the object
        // that was written.
        Assert.Equal(file.Data[2_000_007].ToString(), FriendFileCodec.TryDecode(library)!.Data![2_000_007].ToString());
    }

    [Fact]
    public void Every_truncation_of_the_file_reads_as_broken()
    {
        var golden = Golden();
        // The cuts run from an empty input to a file short of just its final stop byte, so even
        // that byte is required.
        for (int n = 0; n < golden.Length; n++)
            Assert.Null(FriendFileCodec.TryDecode(golden[..n]));
    }

    /// <summary>
    /// Opens the given number of structs under the unknown id 50 and closes each one, plus the
    /// file. The bytes are well formed, so depth is the one reason left to refuse them.
    /// </summary>
    private static byte[] Nested(int depth)
    {
        var w = new Bytes();
        for (int i = 0; i < depth; i++) w.Field(12, 50);
        for (int i = 0; i < depth; i++) w.Stop();
        return w.Stop().ToArray();
    }

    public static TheoryData<string, byte[]> Impossible => new()
    {
        { "a map count past the bytes left", new Bytes().Field(10, 1).I64(Me).Field(13, 2).Byte(10).Byte(12).I32(int.MaxValue).Stop().ToArray() },
        { "a negative map count", new Bytes().Field(10, 1).I64(Me).Field(13, 2).Byte(10).Byte(12).I32(-1).Stop().ToArray() },
        { "a string length past the bytes left", new Bytes().Field(10, 1).I64(Me).Field(13, 2).Byte(10).Byte(12).I32(1).I64(5).Field(11, 3).I32(int.MaxValue).ToArray() },
        { "an unknown field holding a huge list", new Bytes().Field(15, 40).Byte(11).I32(int.MaxValue).ToArray() },
        { "structs nested past the limit", Nested(40) },
    };

    [Theory]
    [MemberData(nameof(Impossible))]
    public void A_count_the_bytes_cannot_hold_is_refused_without_a_large_allocation(string name, byte[] bytes)
    {
        _ = name;
        // The counter covers the current thread, so the decode must run on it. Reserving room for
        // int.MaxValue entries before checking the bytes left would far exceed the million
        // allowed.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(FriendFileCodec.TryDecode(bytes));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1_000_000);
    }

    [Fact]
    public void Unknown_ids_and_mismatched_types_are_skipped_and_the_rest_is_read()
    {
        // Ids 1 and 3 come first with a wrong type and then with the right one, so a skip must
        // consume exactly the value's bytes to reach the good field. The unknown struct 50 holds
        // its own field 1, which must not be taken for the friend's number. The three stops close
        // that struct, the friend and the file.
        var w = new Bytes().Field(11, 1).Str("not a number").Field(10, 1).I64(Me).Field(8, 77).I32(5)
            .Field(13, 2).Byte(10).Byte(12).I32(1).I64(1000002)
            .Field(8, 3).I32(9).Field(11, 3).Str("이름").Field(12, 50).Field(10, 1).I64(1).Stop().Stop()
            .Stop();
        var file = FriendFileCodec.TryDecode(w.ToArray())!;
        Assert.Equal(Me, file.Gsn);
        Assert.Equal("이름", file.Data![1000002].NickName);
        Assert.False(file.Data[1000002].__isset.gsn);
    }

    [Fact]
    public void The_file_is_written_owner_only_and_another_owner_s_file_is_not_used()
    {
        var other = Golden();
        // The owner's number starts at offset 3, after the type byte and the two id bytes of the
        // first field.
        BinaryPrimitives.WriteInt64BigEndian(other.AsSpan(3), 999);
        File.WriteAllBytes(FilePath, other);
        Assert.Equal(0, Manager.GetFriendCount());
        Assert.Equal(FRIEND_DIRTY.Dirty, Manager.friendDirty);

        // A fresh list replaces the refused file, and the new one carries the current player's
        // number.
        Manager.ReqFriendList(null, false, false);
        AnswerList(FriendsAll("Y", (1000002, "둘째")));
        Assert.Equal(Me, FriendFileCodec.TryDecode(File.ReadAllBytes(FilePath))!.Gsn);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(FilePath));
    }
}

/// <summary>The external-friend manager's helpers and partner caches.</summary>
[Collection(FriendCollection.Name)]
public sealed class ExternFriendTests : FriendTest
{
    [Theory]
    [InlineData("YWJjZA==", "YWJjZA")]
    [InlineData("a+b/c+==", "a-b_c-")]
    [InlineData("YWJj", "YWJj")]
    public void Base64_to_an_address_drops_the_padding_and_swaps_the_alphabet(string base64, string url) =>
        Assert.Equal(url, ExternFriendManager_0.Base64ToURL(base64));

    /// <summary>
    /// The padding follows from the length modulo 4: six characters get two signs, seven get one,
    /// eight get none.
    /// </summary>
    [Theory]
    [InlineData("YWJjZA", "YWJjZA==")]
    [InlineData("YWJjZGU", "YWJjZGU=")]
    [InlineData("YWJjZGVm", "YWJjZGVm")]
    [InlineData("a-b_c-", "a+b/c+==")]
    public void An_address_back_to_base64_is_padded_by_its_length(string url, string base64) =>
        Assert.Equal(base64, ExternFriendManager_0.URLToBase64(url));

    [Fact]
    public void File_helpers_give_empty_contents_for_missing_empty_and_unreadable_files()
    {
        var path = Path.Combine(Dir, "x.db");
        Assert.Equal("", ExternFriendManager_0.ReadAllText(path));
        Assert.Empty(ExternFriendManager_0.ReadAllBytes(path));
        File.WriteAllBytes(path, []);
        Assert.Equal("", ExternFriendManager_0.ReadAllText(path));
        Assert.Empty(ExternFriendManager_0.ReadAllBytes(path));
        // A directory at the path makes reads and writes fail even though something exists there.
        // The file has to go first, as the two cannot share a name.
        File.Delete(path);
        Directory.CreateDirectory(path);
        Assert.Equal("", ExternFriendManager_0.ReadAllText(path));
        Assert.Empty(ExternFriendManager_0.ReadAllBytes(path));
        Assert.False(ExternFriendManager_0.WriteAllBytes(path, [1]));
    }

    [Fact]
    public void A_partner_cache_of_another_key_deletes_both_caches()
    {
        var m = ExternFriendManager.Instance;
        File.WriteAllText(ExternFriendManager.CacheFilePath, """{"userKey":"someone","list":{"a":{}}}""");
        File.WriteAllText(ExternFriendManager.CacheInvFilePath, """{"YYYYMM":"202612","list":{"k":{}}}""");
        m.ReadCahedList();
        Assert.Empty(m.friendJson);
        Assert.False(File.Exists(ExternFriendManager.CacheFilePath));
        Assert.False(File.Exists(ExternFriendManager.CacheInvFilePath));

        // This cache has a key the manager accepts, which shows that the deletion above came from
        // the key and not from the layout.
        File.WriteAllText(ExternFriendManager.CacheFilePath, """{"userKey":"","list":{"a":{}}}""");
        m.ReadCahedList();
        Assert.True(m.friendJson.HasKey("a"));
    }

    [Fact]
    public void An_invitation_added_twice_is_kept_once_and_written_each_time()
    {
        var m = ExternFriendManager.Instance;
        m.ReadCachedInvList();
        m.AddInvitedList("k");
        // Removing the file between the two calls proves that the second add writes again although
        // "k" is already in memory.
        File.Delete(ExternFriendManager.CacheInvFilePath);
        m.AddInvitedList("k");
        Assert.True(m.CheckInvited("k"));
        var doc = Json.Deserialize(File.ReadAllText(ExternFriendManager.CacheInvFilePath))!;
        Assert.Equal("202612", doc.GetString("YYYYMM"));
        Assert.Single(doc.GetDictionary("list")!);
    }

    [Fact]
    public void Partner_operations_answer_at_once_with_their_fixed_answers()
    {
        var m = ExternFriendManager.Instance;
        Assert.True(m.IsExist(""));
        Assert.True(m.IsExist(null));
        var states = new List<string>();
        // The callbacks must run before these calls return, since the states are compared straight
        // afterwards with no frame or wait.
        m.SendFightRoomMessage(1, "", 2, "", (ok, state) => states.Add(ok + ":" + state));
        m.SendSosMessage("", r => states.Add(r.ToString()));
        m.GetInviteLink((link, ok) => states.Add(link + ok));
        Assert.Equal(["False:TIMER_BUSY", "FAIL", "False"], states);
        Assert.Equal("", ExternFriendManager_0.GetAEDSP());
    }
}
