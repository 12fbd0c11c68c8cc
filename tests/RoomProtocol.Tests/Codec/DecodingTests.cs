/*
 * Feeds hand-written hex messages to the decoder and checks what comes out: skipped fields,
 * repeated fields, unknown values, printed text, and errors for malformed, too deeply nested or
 * oversized input. In the hex, a field is a type byte, a two-byte id and its value, big-endian,
 * and 00 closes a struct. Well-formed envelopes go through the Decode helper, while tests that
 * expect an error call the serializer directly. A second class covers merging a partly filled room
 * record into a kept one.
 */
using Matgo.RoomProtocol;
using Thrift;
using static Matgo.Tests.RoomProtocol.Codec.Bytes;

namespace Matgo.Tests.RoomProtocol.Codec;

public class DecodingTests
{
    /// <summary>
    /// Decodes an envelope that is expected to be accepted. Malformed bytes make Deserialize throw,
    /// so an error surfaces here as an exception and not as a failed assertion.
    /// </summary>
    private static SC_Request Decode(string hex)
    {
        Assert.True(MatgoSerializer.Deserialize(Hex(hex), out var envelope));
        return envelope;
    }

    [Fact]
    public void A_serial_sent_as_64_bit_is_skipped_and_decoding_goes_on()
    {
        // Wire type 0A is a 64-bit integer where the serial field expects 08, 32-bit. The reader
        // must step over all eight value bytes, or the type field after it would be read from the
        // wrong place.
        var envelope = Decode("0A 0002 0000000000000007  08 0001 00000007  00");
        Assert.Equal(0, envelope.Serial);
        Assert.False(envelope.__isset.serial);
        Assert.Equal(eSC_TYPE.ReqSelectCard, envelope.Type);
    }

    [Fact]
    public void Int16_fields_sent_as_16_bit_are_skipped()
    {
        // Fields 11 and 12 are 32-bit on the wire whatever their names say, so the one sent as 06
        // is skipped and the one sent as 08 is read. The first closing 00 ends the inner struct,
        // the second the envelope.
        var general = Decode("0C 000C  06 000B 0003  08 000C 00000002  00 00").Reqgeneral!;
        Assert.Equal(0, general.Int16_1);
        Assert.False(general.__isset.int16_1);
        Assert.Equal(2, general.Int16_2);
    }

    [Fact]
    public void A_repeated_field_keeps_the_later_value_and_a_second_struct_replaces_the_first()
    {
        var envelope = Decode("""
            08 0002 00000001
            08 0002 00000002
            0C 000A 0A 0001 0000000000000009 00
            0C 000A 08 0005 0000001E 00
            00
            """);
        Assert.Equal(2, envelope.Serial);
        // The second struct starts from a fresh object and is not merged with the first, so the 9
        // sent as Gsn is gone and only the timeout, 0x1E = 30, remains.
        var request = envelope.Reqselectcard!;
        Assert.False(request.__isset.gsn);
        Assert.Equal(0, request.Gsn);
        Assert.Equal(30, request.Timeout);
    }

    [Fact]
    public void History_and_History2_read_the_same_field()
    {
        // Both message types share envelope field 26 (0x1A), so the type value is the one thing
        // that tells them apart.
        foreach (var type in new[] { 23, 24 })
        {
            var envelope = Decode($"08 0001 {type:X8} 0C 001A 08 0003 00000007 08 0004 00000003 00 00");
            Assert.Equal((eSC_TYPE)type, envelope.Type);
            Assert.Equal((7, 3), (envelope.History!.BossWin, envelope.History.BossLose));
        }
    }

    [Theory]
    [InlineData("unassigned id 30 holding a struct", "0C 001E 08 0001 00000001 00")]
    [InlineData("unassigned id 39 holding a list", "0F 0027 08 00000002 00000001 00000002")]
    [InlineData("id 48 holding a map", "0D 0030 08 0B 00000001 00000005 00000001 41")]
    [InlineData("id 9001 holding a string", "0B 2329 00000002 4142")]
    [InlineData("a known id with a nested mismatch", "0B 000A 00000001 41")]
    public void Unknown_and_mismatched_fields_read_as_absent(string why, string extra)
    {
        // The odd field sits between two good ones. Reading serial 5 afterwards proves that the
        // skip consumed exactly the bytes of the value, whatever its wire type.
        var envelope = Decode($"08 0001 00000007 {extra} 08 0002 00000005 00");
        Assert.True(envelope.Type == eSC_TYPE.ReqSelectCard && envelope.Serial == 5, why);
        Assert.Null(envelope.Reqselectcard);
        Assert.False(envelope.__isset.reqselectcard);
    }

    [Fact]
    public void Bytes_after_the_closing_stop_are_left_unread()
    {
        // The trailing bytes hold another serial and then FF FF, so reading on would either change
        // the 4 or fail.
        var envelope = Decode("08 0002 00000004 00  08 0002 00000009 FF FF");
        Assert.Equal(4, envelope.Serial);
    }

    [Fact]
    public void A_card_identity_keeps_its_low_byte()
    {
        // The field carries 16 bits, 0x0133, and the struct keeps them; the cut to 0x33 = 51
        // happens in FromWire.
        var shaked = Decode("0C 000D 06 0005 0133 00 00").Notifyshaked!;
        Assert.Equal(tHWATU_ID.BACK, tHWATU_ID.FromWire(shaked.Hwatu_id_4));
    }

    [Fact]
    public void Unknown_type_values_are_kept_and_printed_as_numbers()
    {
        // 0x1F4 is 500, which has no name in the enum. The value is kept as it came, so a newer
        // message type does not make the envelope unreadable.
        var envelope = Decode("08 0001 000001F4 00");
        Assert.Equal(500, (int)envelope.Type);
        Assert.StartsWith("SC_Request(Type: 500,Serial: 0,Newworld: <null>,", envelope.ToString());

        var playOn = RoomCodec.Decode<CS_AnsPlayOn>(Hex("08 0001 00000009 00"));
        Assert.Equal("CS_AnsPlayOn(State: 9)", playOn.ToString());
    }

    [Fact]
    public void Text_form_prints_values_by_kind()
    {
        // Byte arrays and lists print their length, not their contents; an absent struct or map
        // prints <null>, and an unset string prints as nothing.
        var race = new SC_RaceStream { Data = [1, 2, 3], Isoveflow = true, LoseMoneyList = [new thEventMoney()] };
        Assert.Equal("SC_RaceStream(To_deck_id: 0,Data: byte[3],Bbuckmoney: 0,Missionmoney: 0,Isoveflow: True,LoseMoneyList: list[1])",
            race.ToString());
        Assert.Equal("CS_ShowEmoticon(Index: 0,EffectCode: )", new CS_ShowEmoticon().ToString());
        var delay = new SC_Request { Type = eSC_TYPE.LocalDelay, Localdelay = 0.25 };
        Assert.Contains(",Time: 0,Localdelay: 0.25,Macrochatting: <null>,Toclinetinfo: <null>,", delay.ToString());
        Assert.Equal("HistoryData(Gsn: 0,Data: <null>)", new HistoryData().ToString());
        Assert.Equal("fightHistory(WinCount: 0,LoseCount: 0,NickName: ,Date: 0,Key: 0)", new fightHistory().ToString());
    }

    [Fact]
    public void Construction_defaults_are_stored_without_their_flags()
    {
        // The default type is in place after construction while its flag is still clear. Encoding
        // goes by the flags, so an untouched struct comes out as its stop byte alone.
        var request = new SC_Request();
        Assert.Equal((eSC_TYPE.Error, false), (request.Type, request.__isset.type));
        var room = new SC_NotifyRoomInfo();
        Assert.Equal((false, false), (room.Isattached, room.__isset.isattached));
        Assert.Equal("00", ToHex(RoomCodec.Encode(new CS_MacroChatting())));
    }

    // Each decodes to an error of the one message, without allocating what the counts claim.
    [Theory]
    [InlineData("binary with a negative size", "0C 000A 0B 0002 FFFFFFFF 00 00")]
    [InlineData("binary longer than the message", "0C 000A 0B 0002 7FFFFFFF 00 00")]
    [InlineData("string longer than the message", "0C 002B 0B 0001 00010000 41 00 00")]
    [InlineData("list with a negative count", "0C 0008 0F 0006 0C 80000000 00 00")]
    [InlineData("list claiming more structs than bytes", "0C 0008 0F 0006 0C 00100000 00 00")]
    [InlineData("list of 64-bit values whose byte total overflows", "0C 0019 0C 0001 0F 0001 0A 20000001 00 00 00")]
    [InlineData("skipped map whose byte total overflows", "0D 0030 0A 0A 10000001 00")]
    [InlineData("skipped list of an unknown element type", "0F 0030 55 00000001 00")]
    [InlineData("unknown wire type", "55 0001 00")]
    [InlineData("the bytes end inside a value", "08 0001 0000")]
    [InlineData("the bytes end before the stop", "08 0001 00000001")]
    public void Malformed_sizes_are_errors_of_the_message(string why, string hex)
    {
        // The limit catches a decoder that reserves memory from a claimed count before checking
        // it. The overflow cases are chosen to look small in 32 bits: 0x20000001 values of 8 bytes
        // wrap to 8, and 0x10000001 map entries of 16 bytes wrap to 16.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var error = Record.Exception(() => MatgoSerializer.Deserialize(Hex(hex), out _));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Subclasses count too, so protocol and transport errors both pass, while an overflow or
        // out-of-memory exception does not.
        Assert.True(error is TException, $"{why}: {error?.GetType().Name ?? "no error"}");
        Assert.True(allocated < 1_000_000, $"{why}: {allocated} bytes allocated");
    }

    [Fact]
    public void Nesting_deeper_than_the_structs_allow_is_an_error()
    {
        // Unknown field 30 holding a struct holding a struct ... 40 levels down.
        var hex = string.Concat(Enumerable.Repeat("0C 001E ", 40)) + string.Concat(Enumerable.Repeat("00 ", 41));
        // The input is well formed, with 41 stops for 40 nested structs and the envelope, so the
        // depth is the one reason left to refuse it.
        var error = Record.Exception(() => MatgoSerializer.Deserialize(Hex(hex), out _));
        Assert.IsType<Thrift.Protocol.TProtocolException>(error);

        // The deepest real message still decodes.
        var deep = new SC_Request
        {
            Type = eSC_TYPE.UserInfo,
            Userinfo = new SC_UserInfo { Userdata = new thUserData { Effect_list = [new thEffect { Code = "x" }] } },
        };
        // This message is four structs deep: envelope, user info, user data and effect. A lower
        // depth limit must still leave room for it.
        var back = RoomCodec.Decode<SC_Request>(RoomCodec.Encode(deep));
        Assert.Equal("x", back.Userinfo!.Userdata!.Effect_list![0].Code);
    }

    [Fact]
    public void A_message_over_the_size_limit_is_refused_before_reading()
    {
        // The buffer is all zeros, so its first byte is a stop. Without the size check it would
        // decode as an empty envelope and no error would appear.
        var big = new byte[RoomCodec.MaxMessageSize + 1];
        Assert.ThrowsAny<TException>(() => MatgoSerializer.Deserialize(big, out _));
        Assert.False(RoomCodec.TryDecode<SC_Request>(big, out _, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}

/// <summary>
/// Checks MergePresent, which copies into a kept record the fields flagged as present in an update.
/// </summary>
public class RoomDataMergeTests
{
    [Fact]
    public void A_partial_room_update_changes_only_its_present_fields()
    {
        var kept = new thRoomData { Roomboss = 7, Moneyperpoint = 100, Gametype = eGAME_TYPE.MATGO, UserGsnList = [7, 8] };
        // The update goes through the codec so that its flags are those a decoded message would
        // have.
        var update = RoomCodec.Decode<thRoomData>(RoomCodec.Encode(new thRoomData { Gametype = eGAME_TYPE.GOSTOP }));
        // Exactly one flag may be set; otherwise the merge below would also carry over default
        // values.
        Assert.Equal(1, update.__isset.GetType().GetFields().Count(f => (bool)f.GetValue(update.__isset)!));

        kept.MergePresent(update);

        Assert.Equal((7L, 100L, eGAME_TYPE.GOSTOP), (kept.Roomboss, kept.Moneyperpoint, kept.Gametype));
        Assert.Equal(new long[] { 7, 8 }, kept.UserGsnList);
        // Merging must not mark a field as present when neither side had it.
        Assert.False(kept.__isset.roomid);

        // Every field takes part.
        var full = (thRoomData)Samples.Filled(typeof(thRoomData));
        // Merging a full record into an empty one exposes a field that MergePresent leaves out: it
        // would be missing from the second encoding.
        var merged = new thRoomData();
        merged.MergePresent(full);
        Assert.Equal(Convert.ToHexString(RoomCodec.Encode(full)), Convert.ToHexString(RoomCodec.Encode(merged)));
    }
}
