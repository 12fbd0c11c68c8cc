/*
 * Pins the exact wire bytes of the protocol, so a changed field id, wire type or default shows up
 * as a difference in hex. Two tables list message types with their envelope fields: client types
 * are encoded first and then read back, server types are decoded first and then written again. A
 * third table and a few single tests compare whole structs with bytes worked out by hand. The last
 * tests cover the edges: no type set, no envelope, a lone stop byte and no bytes.
 */
using Matgo.RoomProtocol;
using Thrift.Transport;
using static Matgo.Tests.RoomProtocol.Codec.Bytes;

namespace Matgo.Tests.RoomProtocol.Codec;

public class GoldenBytesTests
{
    // Every message type with the envelope field id, field accessor and struct that carry it,
    // written out from the protocol tables. A null struct name means the type travels bare.
    public static TheoryData<int, int, string, string> ClientTypes => new()
    {
        { 0, 3, "Newworld", "CS_NewWorld" }, { 1, 4, "Startgame", "CS_StartGame" },
        { 2, 5, "Ansselectcard", "CS_AnsSelectCard" }, { 3, 6, "Anssync", "CS_AnsSync" },
        { 4, 7, "Ansgeneral", "CS_AnsGeneral" }, { 5, 8, "Ansresult", "CS_AnsResult" },
        { 6, 9, "Sungame", "CS_SunGame" }, { 7, 10, "Showemoticon", "CS_ShowEmoticon" },
        { 8, 11, "Setautoplay", "CS_SetAutoPlay" }, { 9, 12, "Setreserveexit", "CS_SetReserveExit" },
        { 10, 13, "Letmein", "CS_LetMeIn" }, { 11, 14, "Resync", "CS_ReSync" },
        { 12, 20, "Ansack", "CS_AnsAck" }, { 13, 15, "Askexit", "CS_AskExit" },
        { 14, 16, "Asktan", "CS_AskTan" }, { 15, 21, "Localhistory", "CS_LocalHistory" },
        { 16, 22, "Chatting", "CS_Chatting" }, { 17, 23, "Reqfriend", "CS_ReqFriend" },
        { 18, 24, "Acceptfriend", "CS_AcceptFriend" }, { 19, 25, "Askcmission", "CS_AskCMission" },
        { 20, 26, "Setroom", "CS_SetRoom" }, { 21, 27, "Macrochatting", "CS_MacroChatting" },
        { 22, 28, "Grclevel", "CS_GRCLevel" }, { 23, 29, "Doubleupchance", "CS_DoubleUpChance" },
        { 24, 30, "Superdeal", "CS_SuperDeal" }, { 25, 31, "Playon", "CS_AnsPlayOn" },
        { 9000, 9000, "Reqckey", "CS_ReqCKey" },
    };

    /// <summary>
    /// Field ids do not follow the type numbers: type 6 sits in field 7, before types 4 and 5 in
    /// fields 8 and 9, and types 23 and 24 share field 26. Types 29 and 35 are missing because they
    /// carry no struct; their bytes are in Structs.
    /// </summary>
    public static TheoryData<int, int, string, string> ServerTypes => new()
    {
        { 0, 3, "Newworld", "SC_NewWorld" }, { 1, 4, "Userinfo", "SC_UserInfo" },
        { 2, 5, "Cleanuserinfo", "SC_CleanUserInfo" }, { 3, 6, "Cleanup", "SC_CleanUp" },
        { 4, 8, "Racestream", "SC_RaceStream" }, { 5, 9, "Racedata", "SC_RaceData" },
        { 6, 7, "Reqstart", "SC_ReqStart" }, { 7, 10, "Reqselectcard", "SC_ReqSelectCard" },
        { 8, 11, "Reqsync", "SC_ReqSync" }, { 9, 12, "Reqgeneral", "SC_ReqGeneral" },
        { 10, 13, "Notifyshaked", "SC_NotifyShaked" }, { 11, 14, "Notifygeneral", "SC_NotifyGeneral" },
        { 12, 15, "Reqresult", "SC_ReqResult" }, { 13, 16, "Sungame", "SC_SunGame" },
        { 14, 17, "Missioninfo", "SC_MissionInfo" }, { 15, 18, "Missionupdate", "SC_MissionUpdate" },
        { 16, 19, "Exitallow", "SC_ExitAllow" }, { 17, 20, "Showemoticon", "SC_ShowEmoticon" },
        { 18, 21, "Setautoplay", "SC_SetAutoPlay" }, { 19, 22, "Setreserveexit", "SC_SetReserveExit" },
        { 20, 23, "Silentmode", "SC_SilentMode" }, { 21, 24, "Notifygo", "SC_NotifyGo" },
        { 22, 25, "Notifyroominfo", "SC_NotifyRoomInfo" }, { 23, 26, "History", "SC_History" },
        { 24, 26, "History", "SC_History" }, { 25, 27, "Chatting", "SC_Chatting" },
        { 26, 28, "Reqfriend", "SC_ReqFriend" }, { 27, 29, "Acceptfriend", "SC_AcceptFriend" },
        { 31, 42, "Macrochatting", "SC_MacroChatting" }, { 32, 43, "Toclinetinfo", "SC_ToClientInfo" },
        { 33, 44, "Doubleupchance", "SC_DoubleUpChance" }, { 34, 45, "Superdeal", "SC_SuperDeal" },
        { 36, 46, "BearUpdate", "SC_BearUpdate" }, { 38, 47, "SeasonRaceNoti", "SC_SeasonRaceNoti" },
        { 9000, 9000, "Reqckey", "SC_ReqCKey" },
    };

    /// <summary>
    /// Builds the smallest envelope for a type: the type in field 1, an empty struct in its field,
    /// then a stop for the struct and one for the envelope. Type 2 in field 5 gives 08 0001
    /// 00000002 0C 0005 00 00.
    /// </summary>
    private static byte[] EnvelopeBytes(int type, int fieldId) =>
        Hex($"08 0001 {type:X8}  0C {fieldId:X4} 00  00");

    [Theory]
    [MemberData(nameof(ClientTypes))]
    public void Client_envelope_carries_each_type_in_its_field(int type, int fieldId, string accessor, string structName)
    {
        var envelope = new CS_Answer { Type = (eCS_TYPE)type };
        // Looked up by name so that the table stays plain data. A misspelled name gives null and
        // makes CreateInstance throw.
        var structType = typeof(CS_Answer).Assembly.GetType("Matgo.RoomProtocol." + structName)!;
        // Assigning through the property also raises the presence flag, without which the encoder
        // would leave the field out.
        typeof(CS_Answer).GetProperty(accessor)!.SetValue(envelope, Activator.CreateInstance(structType));

        Assert.True(MatgoSerializer.Serialize(envelope, out var buffer));
        Assert.Equal(ToHex(EnvelopeBytes(type, fieldId)), ToHex(buffer!));

        var back = RoomCodec.Decode<CS_Answer>(buffer!);
        Assert.Equal((eCS_TYPE)type, back.Type);
        Assert.True(back.__isset.type);
        Assert.False(back.__isset.serial);
        Assert.IsType(structType, typeof(CS_Answer).GetProperty(accessor)!.GetValue(back));
        // Two flags, the type and the one struct, show that nothing else was filled in on the way.
        Assert.Equal(2, SetFlags(back.__isset));
    }

    [Theory]
    [MemberData(nameof(ServerTypes))]
    public void Server_envelope_carries_each_type_in_its_field(int type, int fieldId, string accessor, string structName)
    {
        var bytes = EnvelopeBytes(type, fieldId);
        // The server side starts from bytes, since this is the direction in which the serializer
        // reads these envelopes.
        Assert.True(MatgoSerializer.Deserialize(bytes, out var envelope));
        Assert.Equal((eSC_TYPE)type, envelope.Type);
        var value = typeof(SC_Request).GetProperty(accessor)!.GetValue(envelope);
        // The full name is compared, so a struct of another type behind the right accessor still
        // fails.
        Assert.Equal("Matgo.RoomProtocol." + structName, value!.GetType().FullName);
        Assert.Equal(2, SetFlags(envelope.__isset));

        // Writing the decoded envelope again must restore the input, which ties the encoder to the
        // same field id.
        Assert.Equal(ToHex(bytes), ToHex(RoomCodec.Encode(envelope)));
    }

    /// <summary>
    /// Counts the raised flags by reflection. The cast requires the public fields of an __isset to
    /// be bool; another type there would throw.
    /// </summary>
    private static int SetFlags(object isset) =>
        isset.GetType().GetFields().Count(f => (bool)f.GetValue(isset)!);

    [Fact]
    public void Select_card_answer_is_the_hand_worked_bytes()
    {
        var envelope = new CS_Answer
        {
            Type = eCS_TYPE.AnsSelectCard,
            Serial = 7,
            Ansselectcard = new CS_AnsSelectCard { Gsn = 1234567890123, Card_idx = 5, Timeouted = true },
        };
        // Shows four wire types at once: 08 is 32-bit, 0A 64-bit, 06 16-bit and 02 a bool in one
        // byte. 1234567890123 is 0x11F71FB04CB, padded to eight bytes. Card_id was not assigned,
        // so it takes no bytes at all.
        var expected = Hex("""
            08 0001 00000002
            08 0002 00000007
            0C 0005
               0A 0001 0000011F71FB04CB
               06 0002 0005
               02 0003 01
               00
            00
            """);

        Assert.True(MatgoSerializer.Serialize(envelope, out var buffer));
        Assert.Equal(ToHex(expected), ToHex(buffer!));

        var back = RoomCodec.Decode<CS_Answer>(buffer!);
        var answer = back.Ansselectcard!;
        Assert.Equal((1234567890123L, (short)5, true), (answer.Gsn, answer.Card_idx, answer.Timeouted));
        Assert.True(answer.__isset.gsn && answer.__isset.card_idx && answer.__isset.timeouted);
        // An absent field reads as 0, just like a sent zero, so the flag is what tells the two
        // apart. The text form prints the 0 either way.
        Assert.False(answer.__isset.card_id);
        Assert.Equal("CS_AnsSelectCard(Gsn: 1234567890123,Card_idx: 5,Timeouted: True,Card_id: 0)", answer.ToString());
    }

    // Hand-worked encodings of single structs, each with the reason it is interesting.
    public static TheoryData<string, Func<Thrift.Protocol.TBase>, string> Structs => new()
    {
        { "a lone flag of a record", () => new thUserRaceData { Bakcap = true }, "02 0006 01 00" },
        { "nothing present", () => new thResultData(), "00" },
        { "a table setting that changed nothing", () => new CS_SetRoom { Gsn = 1 }, "0A 0001 0000000000000001 00" },
        { "level and store type, no data", () => new CS_GRCLevel { Level = 0, StoreType = "PC" },
            "08 0001 00000000 0B 0003 00000002 5043 00" },
        { "a field set to null is flagged but not written", () => new CS_GRCLevel { Data = null }, "00" },
        { "32-bit fields despite their names", () => new SC_ReqGeneral { Type = eREQANS_TYPE.GOSTOP, Int16_1 = 3, Int16_2 = 1, Money = -5 },
            "08 0001 00000004 08 000B 00000003 08 000C 00000001 0A 000D FFFFFFFFFFFFFFFB 00" },
        { "a list of structs", () => new thUserData { Effect_list = [new thEffect { Code = "card_a" }, new thEffect { Eff_value = 9 }] },
            "0F 000A 0C 00000002  0B 0001 00000006 636172645F61 00  0A 0004 0000000000000009 00  00" },
        { "a list of 16-bit card identities", () => new SC_SunGame { Command = eSUNGAME_COMMAND.UPDATE, CardList = [0x0133, 7] },
            "08 0001 00000001 0F 0005 06 00000002 0133 0007 00" },
        { "the envelope's double and time", () => new SC_Request { Type = eSC_TYPE.LocalDelay, Time = 99, Localdelay = 1.5 },
            "08 0001 0000001D 08 0028 00000063 04 0029 3FF8000000000000 00" },
        { "an empty string is a zero count", () => new CS_ShowEmoticon { Index = 2, EffectCode = "" },
            "08 0001 00000002 0B 0002 00000000 00" },
        { "Korean text is UTF-8", () => new CS_MacroChatting { Msg = "고" }, "0B 0001 00000003 EAB3A0 00" },
        { "a bare play-on type", () => new SC_Request { Type = eSC_TYPE.PlayOn, Serial = 3 },
            "08 0001 00000023 08 0002 00000003 00" },
    };

    [Theory]
    [MemberData(nameof(Structs))]
    public void Struct_encodes_to_its_hand_worked_bytes(string why, Func<Thrift.Protocol.TBase> build, string hex)
    {
        // The table holds a builder and not an object, so each run gets a fresh struct that no
        // other test has changed.
        var value = build();
        Assert.True(ToHex(Hex(hex)) == ToHex(RoomCodec.Encode(value)), why);

        // Decoding gives back the same bytes, so every flag came back as it went out.
        var back = (Thrift.Protocol.TBase)Activator.CreateInstance(value.GetType())!;
        // DecodeInto fills an object the caller has made, which lets one test serve every struct
        // type in the table.
        RoomCodec.DecodeInto(back, Hex(hex));
        Assert.Equal(ToHex(Hex(hex)), ToHex(RoomCodec.Encode(back)));
    }

    [Fact]
    public void History_file_bytes_match_the_documented_layout()
    {
        var history = new HistoryData
        {
            Gsn = 1001,
            Data = new Dictionary<long, fightHistory>
            {
                [2002] = new fightHistory { WinCount = 3, LoseCount = 1, NickName = "", Date = 20240101120000, Key = 4 },
            },
        };
        // The map header gives key type 0A, value type 0C and a count of one, followed by the key
        // 2002 = 0x7D2 and the struct with its own stop. The nickname is empty but assigned, so it
        // is written with length zero and not left out.
        var expected = Hex("""
            0A 0001 00000000000003E9
            0D 0002 0A 0C 00000001
              00000000000007D2
                08 0001 00000003
                08 0002 00000001
                0B 0003 00000000
                0A 0004 0000126884099800
                08 0005 00000004
                00
            00
            """);
        // Checks the conversion done by hand, so that a slip in the expected hex is not mistaken
        // for an encoder error.
        Assert.Equal(20240101120000L, 0x0000126884099800L);
        Assert.Equal(ToHex(expected), ToHex(RoomCodec.Encode(history)));
    }

    [Fact]
    public void Unset_envelope_type_is_left_out_and_reads_as_error()
    {
        var envelope = new CS_Answer { Serial = 1 };
        Assert.Equal(eCS_TYPE.Error, envelope.Type);
        Assert.False(envelope.__isset.type);
        MatgoSerializer.Serialize(envelope, out var buffer);
        // The bytes hold the serial and the stop, with nothing for the type, although the property
        // reads as Error.
        Assert.Equal("08000200000001" + "00", ToHex(buffer!));
        var back = RoomCodec.Decode<CS_Answer>(buffer!);
        // The reader gets Error from construction and not from the wire; the clear flag below
        // shows that no type was sent.
        Assert.Equal(eCS_TYPE.Error, back.Type);
        Assert.False(back.__isset.type);
    }

    [Fact]
    public void Serialize_of_no_envelope_sends_nothing()
    {
        // A null envelope is reported by the result and a null buffer, not by an exception, so
        // callers have to look at the result before sending.
        Assert.False(MatgoSerializer.Serialize(null, out var buffer));
        Assert.Null(buffer);
    }

    [Fact]
    public void A_lone_stop_byte_is_an_empty_error_envelope_and_no_bytes_is_end_of_data()
    {
        // One stop byte is a complete struct with no fields, so it decodes with zero flags and the
        // default type.
        Assert.True(MatgoSerializer.Deserialize([0], out var envelope));
        Assert.Equal(eSC_TYPE.Error, envelope.Type);
        Assert.Equal(0, SetFlags(envelope.__isset));

        // Without even a stop byte there is no struct to read, so the transport reports the end of
        // the data. Null input is treated like an empty array.
        Assert.Throws<TTransportException>(() => MatgoSerializer.Deserialize([], out _));
        Assert.Throws<TTransportException>(() => MatgoSerializer.Deserialize(null, out _));
    }
}
