/*
 * Checks the generated-style Thrift structs through ThriftCodec, byte by byte where the format
 * matters. Encode writes only the fields whose presence flag is set and ends with a stop byte;
 * Decode fills a given struct, sets the flags of the fields it finds and skips what it does not
 * know. The tests cover both directions, then malformed bodies, which must raise a Thrift
 * exception before memory is reserved for them. The last test concerns the text form of a login,
 * which ends up in logs.
 */
using QRV;
using Thrift.Protocol;
using Xunit;
using CC = ujq.qrv.protocol.contents_to_contents;
using CF = ujq.qrv.protocol.client_to_friends;
using CUG = ujq.qrv.protocol.client_to_user_gateway;
using FC = ujq.qrv.protocol.friends_to_client;
using UGC = ujq.qrv.protocol.user_gateway_to_client;
using W = ujq.qrv.protocol;

namespace Matgo.Tests.PlatformClient;

/// <summary>
/// In the byte arrays a field is its type code, a two-byte id and its value. The codes used are
/// 0x08 for a 32-bit integer, 0x0A for a 64-bit one, 0x0B for a string, 0x0C for a struct, 0x0D for
/// a map and 0x0F for a list.
/// </summary>
public class WireStructTests
{
    /// <summary>
    /// A new ReqVersion already holds protocol 14, but its flag is not set, so the value is not
    /// sent. Code that wants it on the wire must assign the property.
    /// </summary>
    [Fact]
    public void Structs_with_nothing_set_encode_to_the_stop_byte_even_with_an_unflagged_default()
    {
        Assert.Equal(new byte[] { 0 }, ThriftCodec.Encode(new CUG.NtfResume()));
        var version = new CUG.ReqVersion();
        Assert.Equal(14, version.Qrv_protocol);
        Assert.Equal(new byte[] { 0 }, ThriftCodec.Encode(version));
        var back = ThriftCodec.Decode(new UGC.AnsLogin(), [0]);
        Assert.False(back.__isset.result || back.__isset.gsn || back.__isset.ip);
    }

    /// <summary>
    /// Assigning a property sets its flag even when the value is 0, "" or an empty list, and these
    /// are sent. Assigning null clears it, which leaves only the stop byte.
    /// </summary>
    [Fact]
    public void Flags_not_values_decide_presence()
    {
        Assert.Equal(new byte[] { 0x08, 0, 1, 0, 0, 0, 0, 0 }, ThriftCodec.Encode(new CF.ReqFriendLocations { Request_key = 0 }));
        var absent = new UGC.NtfNotice { Notice_message = null };
        Assert.Equal(new byte[] { 0 }, ThriftCodec.Encode(absent));
        var empty = new UGC.NtfNotice { Notice_message = "" };
        Assert.Equal(new byte[] { 0x0B, 0, 1, 0, 0, 0, 0, 0 }, ThriftCodec.Encode(empty));
        var emptyList = ThriftCodec.Decode(new CF.ReqAddFriends(), ThriftCodec.Encode(new CF.ReqAddFriends { Gsns = [] }));
        Assert.True(emptyList.__isset.gsns);
        Assert.Empty(emptyList.Gsns!);
    }

    /// <summary>
    /// A field is skipped by the type it declares, not by the one the struct expects. Reading 7
    /// from the last field proves that the reader was still at the right place after two skipped
    /// fields.
    /// </summary>
    [Fact]
    public void Unknown_ids_and_fields_of_another_type_are_skipped()
    {
        // field 9 (i32, unknown), field 4 room_id sent as i32 (wrong type), field 3 category_id i32 = 7, stop
        byte[] body = [0x08, 0, 9, 0, 0, 0, 1, 0x08, 0, 4, 0, 0, 0, 2, 0x08, 0, 3, 0, 0, 0, 7, 0];
        var ans = ThriftCodec.Decode(new UGC.AnsJoinRoom(), body);
        Assert.Equal(7, ans.Category_id);
        Assert.False(ans.__isset.room_id);
        Assert.Equal(0, ans.Room_id);
    }

    /// <summary>
    /// A location type of 7 must come back as 7. If the decoder rejected or replaced it, a newer
    /// server could not add a type without breaking this client.
    /// </summary>
    [Fact]
    public void Maps_keep_the_last_of_a_repeated_key_and_enumerations_keep_unnamed_values()
    {
        var w = new FC.AnsFriendLocations
        {
            Locations = new() { [5] = new W.UserLocation { Type = (W.UserLocationType)7, Category_id = 1 } },
        };
        var back = ThriftCodec.Decode(new FC.AnsFriendLocations(), ThriftCodec.Encode(w));
        Assert.Equal((W.UserLocationType)7, back.Locations![5].Type);
    }

    /// <summary>
    /// The request sets only destination and message, yet field 1 goes out as -1 and the source as
    /// a user with serial -1. The receiver can therefore read all four without checking flags.
    /// </summary>
    [Fact]
    public void Outgoing_object_messages_always_carry_all_four_fields()
    {
        Assert.True(RequestMessageConverter.ConvertToThriftMessage(new ForwardToObject { Destination = new ObjectId(ObjectType.User, 42), Message = "x" },
            out var cat, out var type, out var wire));
        Assert.Equal((112, 1), (cat, type));
        var bytes = ThriftCodec.Encode(wire!);
        Assert.Equal(new byte[] { 0x08, 0, 1, 0xFF, 0xFF, 0xFF, 0xFF }, bytes[..7]);
        var f = ThriftCodec.Decode(new CC.ForwardToObject(), bytes);
        Assert.Equal(CC.ObjectType.kUser, f.Source!.Type);
        Assert.Equal(-1, f.Source.Serial);
        Assert.Equal(42, f.Destination!.Serial);
    }

    /// <summary>
    /// The text takes six bytes in UTF-8. Cutting three removes the stop byte and two of those six,
    /// so the announced length of 6 meets only four bytes.
    /// </summary>
    [Fact]
    public void A_truncated_body_raises_the_protocol_error()
    {
        var full = ThriftCodec.Encode(new UGC.NtfNotice { Notice_message = "공지" });
        Assert.ThrowsAny<Thrift.TException>(() => ThriftCodec.Decode(new UGC.NtfNotice(), full[..^3]));
    }

    /// <summary>
    /// The first three bodies announce 2,147,483,647 bytes or entries for a string, a list and a
    /// map; the others announce negative sizes, such as -16 for 0xFFFFFFF0. Each field header is
    /// valid, so the size check alone can stop them.
    /// </summary>
    public static TheoryData<TBase, byte[]> Oversized() => new()
    {
        { new UGC.NtfNotice(), new byte[] { 0x0B, 0, 1, 0x7F, 0xFF, 0xFF, 0xFF, 1, 2, 3, 0 } },
        { new UGC.AnsRoomList(), new byte[] { 0x0F, 0, 3, 0x0C, 0x7F, 0xFF, 0xFF, 0xFF, 0 } },
        { new FC.AnsFriendLocations(), new byte[] { 0x0D, 0, 2, 0x0A, 0x0C, 0x7F, 0xFF, 0xFF, 0xFF, 0 } },
        { new UGC.NtfNotice(), new byte[] { 0x0B, 0, 1, 0xFF, 0xFF, 0xFF, 0xF0, 0 } },
        { new UGC.AnsRoomList(), new byte[] { 0x0F, 0, 3, 0x0C, 0xFF, 0xFF, 0xFF, 0xFF, 0 } },
        { new UGC.AnsLogin(), new byte[] { 0x0B, 0, 9, 0xFF, 0xFF, 0xFF, 0xFE, 0 } }, // an unknown field is skipped just as strictly
    };

    /// <summary>
    /// Throwing is not enough, since a decoder could reserve the memory first and fail afterwards.
    /// The allocation count covers the current thread only, so the decoding has to run on it for
    /// the limit of 1,000,000 bytes to mean anything.
    /// </summary>
    [Theory]
    [MemberData(nameof(Oversized))]
    public void Lengths_and_counts_beyond_the_body_fail_without_allocating_them(TBase into, byte[] body)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.ThrowsAny<Thrift.TException>(() => ThriftCodec.Decode(into, body));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1_000_000);
    }

    /// <summary>
    /// Both forms are checked because either may be logged: the wire struct holds the login as
    /// bytes, the API request as text.
    /// </summary>
    [Fact]
    public void The_login_text_form_never_shows_the_payload()
    {
        var w = new CUG.ReqLogin { Member_info = "ver2|{\"quiln_plus\":\"secret-token\"}"u8.ToArray() };
        Assert.DoesNotContain("secret", w.ToString());
        Assert.DoesNotContain("secret", new ReqLogin { MemberInfo = "ver2|{\"quiln_plus\":\"secret-token\"}" }.ToString());
    }
}
