using QRV;
using Xunit;
using CL = ujq.qrv.protocol.client_to_lobby;
using CUG = ujq.qrv.protocol.client_to_user_gateway;

namespace Matgo.Tests.PlatformClient;

/// <summary>
/// The expected bytes are spelled out in most places because the peer reads them too: a change that
/// still round-trips here could leave both ends unable to understand each other.
/// </summary>
public class FrameTests
{
    public static TheoryData<int> Keys() { var d = new TheoryData<int>(); for (var k = 0; k < 16; k++) d.Add(k); return d; }

    /// <summary>
    /// Keys 0 to 15 each meet a twin eight higher. A byte has eight bits, so rotating by key or by
    /// key + 8 ends in the same place.
    /// </summary>
    [Theory]
    [MemberData(nameof(Keys))]
    public void Every_key_round_trips_every_byte_value_and_keys_eight_apart_scramble_alike(int key)
    {
        var all = Enumerable.Range(0, 256).Select(i => (byte)i).ToArray();
        var scrambled = (byte[])all.Clone();
        Obfuscation.Obfuscate(scrambled, scrambled.Length, 0, key);
        var twin = (byte[])all.Clone();
        Obfuscation.Obfuscate(twin, twin.Length, 0, key + 8);
        Assert.Equal(scrambled, twin);
        // 256 distinct results from 256 inputs mean that no two byte values collide, without which
        // descrambling could not be exact.
        Assert.Equal(256, scrambled.Distinct().Count());
        Obfuscation.Deobfuscate(scrambled, scrambled.Length, 0, key);
        Assert.Equal(all, scrambled);
    }

    /// <summary>
    /// Compares a long run with a plain loop over single bytes. The odd lengths 1001, 31 and 4097
    /// leave a remainder after any even-sized block, and the start at offset 3 is not aligned,
    /// which are the cases where block-wise work goes wrong.
    /// </summary>
    [Theory]
    [InlineData(0, 1000)]
    [InlineData(3, 1001)]
    [InlineData(7, 31)]
    [InlineData(5, 4097)]
    public void Long_bodies_scramble_byte_for_byte_as_one_byte_does(int key, int length)
    {
        // The three bytes in front of the range are random as well and are copied unchanged into
        // the expected array, so writing before the offset is detected.
        var body = new byte[length + 3];
        new Random(length).NextBytes(body);
        var expected = (byte[])body.Clone();
        for (var i = 3; i < expected.Length; i++) expected[i] = Obfuscation.rotateBits((byte)~expected[i], key);
        Obfuscation.Obfuscate(body, length, 3, key);
        Assert.Equal(expected, body);
    }

    /// <summary>
    /// The order is fixed by example. With key 16 the rotation is a whole turn, so 0x3C (0011_1100)
    /// is only inverted to 0xC3 (1100_0011).
    /// </summary>
    [Fact]
    public void Scrambling_inverts_then_rotates_right_and_a_multiple_of_eight_only_inverts()
    {
        var b = new byte[] { 0b0000_0001 };
        Obfuscation.Obfuscate(b, 1, 0, 1);
        Assert.Equal(0b0111_1111, b[0]); // ~1 = 1111_1110, rotated right by one
        var c = new byte[] { 0x3C };
        Obfuscation.Obfuscate(c, 1, 0, 16);
        Assert.Equal(0xC3, c[0]);
    }

    /// <summary>
    /// With a buffer of five bytes, size 2 at offset 4 would end at 6, and size 6 is already too
    /// long. Such calls return quietly, so a caller gets no sign that nothing was scrambled.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 4)]
    [InlineData(6, 0)]
    [InlineData(1, -1)]
    public void A_range_that_does_not_fit_the_buffer_changes_nothing(int size, int offset)
    {
        // Three calls and not two: a change made by the first could be undone by the second, but
        // the third would then leave it visible.
        var b = new byte[] { 1, 2, 3, 4, 5 };
        Obfuscation.Obfuscate(b, size, offset, 3);
        Obfuscation.Deobfuscate(b, size, offset, 3);
        Obfuscation.Obfuscate(b, size, offset, 3);
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5 }, b);
    }

    /// <summary>
    /// Both numbers count: (2, 15) is clear while (1, 15) is not. The envelopes (1, 4) and (2, 12)
    /// are scrambled, which covers whatever they carry.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(2, 1, true)]
    [InlineData(2, 15, true)]
    [InlineData(3, 1, false)]
    [InlineData(112, 1, false)]
    [InlineData(1, 15, false)]
    [InlineData(1, 4, false)]
    [InlineData(2, 12, false)]
    [InlineData(2, 2, false)]
    public void Only_the_version_pair_and_the_configuration_notice_travel_in_clear(short category, short type, bool clear) =>
        Assert.Equal(clear, Obfuscation.IsExceptedObfuscation(category, type));

    /// <summary>
    /// The length leaves out its own four bytes. A WebSocket message has its own boundaries, so
    /// that form is the same frame without the prefix.
    /// </summary>
    [Fact]
    public void A_tcp_frame_counts_category_type_and_body_in_its_big_endian_length()
    {
        Assert.True(MessageSerializer.TryBuildFrame(new ReqVersion { SSN = 154 }, 5, true, out var tcp));
        Assert.True(MessageSerializer.TryBuildFrame(new ReqVersion { SSN = 154 }, 5, false, out var ws));
        var frame = tcp.ToArray();
        var length = (frame[0] << 24) | (frame[1] << 16) | (frame[2] << 8) | frame[3];
        Assert.Equal(frame.Length - 4, length);
        Assert.Equal(new byte[] { 0, 1, 0, 1 }, frame[4..8]);
        Assert.Equal(frame[4..], ws.ToArray());
        // The version body is plain Thrift: it decodes without unscrambling.
        var body = frame[8..];
        var decoded = ThriftCodec.Decode(new CUG.ReqVersion(), body);
        Assert.Equal(154, decoded.Ssn);
        Assert.Equal(14, decoded.Qrv_protocol);
        Assert.Equal(1, decoded.Qrv_client);
    }

    /// <summary>
    /// Only the four header bytes stay readable, since the receiver needs the pair to know whether
    /// to descramble. The inner datagram must not be scrambled separately, or it would still be
    /// unreadable after one pass.
    /// </summary>
    [Fact]
    public void A_forward_envelope_is_scrambled_once_as_a_whole_and_its_inner_datagram_is_clear_inside()
    {
        const int key = 3;
        Assert.True(MessageSerializer.TryBuildFrame(new ReqCategoryList(), key, false, out var stream));
        var bytes = stream.ToArray();
        Assert.Equal(new byte[] { 0, 1, 0, 4 }, bytes[..4]);
        var body = bytes[4..];
        Assert.False(Contains(body, [0, 3, 0, 1]), "the inner datagram must not show through the scrambled envelope");
        Obfuscation.Deobfuscate(body, body.Length, 0, key);
        var envelope = ThriftCodec.Decode(new CUG.ForwardMessage(), body);
        Assert.Equal(1, envelope.Server_type);
        Assert.True(envelope.__isset.forward_type);
        Assert.Equal(ujq.qrv.protocol.ForwardType.kAnycast, envelope.Forward_type);
        var inner = envelope.Enveloped_message!;
        Assert.Equal(new byte[] { 0, 3, 0, 1 }, inner[..4]);
        // The inner body is one Thrift field: type 0x08 (a 32-bit integer), id 1, value 0, then
        // the stop byte.
        Assert.Equal(new byte[] { 0x08, 0, 1, 0, 0, 0, 0, 0 }, inner[4..]);
    }

    /// <summary>
    /// Tries each start position, hence the + 1 for the last one. The searched array may be at most
    /// one byte shorter than the needle, or the count turns negative and Range throws.
    /// </summary>
    private static bool Contains(byte[] hay, byte[] needle) =>
        Enumerable.Range(0, hay.Length - needle.Length + 1).Any(i => hay.AsSpan(i, needle.Length).SequenceEqual(needle));

    /// <summary>
    /// The array has eight bytes, so it is the length argument that makes the frame too short for
    /// its header; the reader must go by that and not by the array.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Frames_of_one_to_three_bytes_give_no_datagram(int length)
    {
        Assert.Null(Datagram.Deserialize(new byte[8], length));
        Assert.Null(MessageSerializer.ReadFrame(new byte[8], length, 5));
    }

    /// <summary>
    /// Follows the way a frame gets its length: reserve four bytes, write the rest, then go back.
    /// Here 4 + 2 + 2 bytes give a length of 8, so 4 is written at the front, and ToArray still
    /// returns all eight bytes although the position is back at 4.
    /// </summary>
    [Fact]
    public void Net_order_stream_writes_most_significant_byte_first_and_overwrites_after_seeking_back()
    {
        var s = new NetOrderStream();
        s.Write(0);
        s.Write((short)0x0102);
        s.Write(new byte[] { 9, 9, 9 }, 2);
        s.Position = 0;
        s.Write(s.Length - 4);
        Assert.Equal(new byte[] { 0, 0, 0, 4, 1, 2, 9, 9 }, s.ToArray());
        Assert.Equal(new byte[] { 0xFF, 0xFE }, BytesConversion.GetNetworkBytes((short)-2));
        Assert.Equal(-2, BytesConversion.GetHostInt32(new byte[] { 0xFF, 0xFF, 0xFF, 0xFE }));
    }
}
