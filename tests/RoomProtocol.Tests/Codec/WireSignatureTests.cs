/*
 * Guards the wire format against accidental changes to field ids, types or order. The Signatures
 * table holds the expected layout as text, one row per struct. One test checks that each struct
 * found by Samples has a row. The other turns a row into id and type pairs, encodes a filled
 * instance and compares the pairs with those that Fields reads back through Thrift's own binary
 * protocol. Because the reader is Thrift's, an error shared by the codec's encoder and decoder
 * cannot hide here.
 */
using Thrift.Protocol;
using Thrift.Protocol.Entities;
using Thrift.Protocol.Utilities;
using Thrift.Transport.Client;

namespace Matgo.Tests.RoomProtocol.Codec;

/// <summary>
/// The wire type of every field of every struct, written out from the protocol tables on their
/// own (ids run from 1 unless given as "id:type"), checked against what a filled struct encodes.
/// </summary>
public class WireSignatureTests
{
    /// <summary>
    /// Rows pair a struct name with its layout. Plain words are numbered by position, so "i64 i32
    /// bool" means ids 1, 2 and 3; structs with gaps in their ids write each id out, as in
    /// "9000:struct". Enums appear as i32 and byte arrays as str, since Thrift gives them those
    /// wire types. An empty string means a struct without fields, whose encoding is just the stop
    /// byte. A new field needs its word added at the right place, or the comparison fails.
    /// </summary>
    public static TheoryData<string, string> Signatures => new()
    {
        // client messages
        { "CS_NewWorld", "i32" }, { "CS_StartGame", "i32" }, { "CS_AnsSelectCard", "i64 i16 bool i16" },
        { "CS_AnsSync", "i64" }, { "CS_AnsGeneral", "i32 i64 bool bool bool" },
        { "CS_AnsResult", "i64 bool bool bool bool" }, { "CS_SunGame", "i64 i32 bool" },
        { "CS_ShowEmoticon", "i32 str" }, { "CS_SetAutoPlay", "bool" }, { "CS_SetReserveExit", "bool" },
        { "CS_LetMeIn", "i64" }, { "CS_ReSync", "i32" }, { "CS_AnsAck", "i32 i32" }, { "CS_AskExit", "" },
        { "CS_AskTan", "str i32 str" }, { "CS_LocalHistory", "i64 i64 i32 i32 i64 i32" },
        { "CS_Chatting", "str" }, { "CS_ReqFriend", "i64 i64" }, { "CS_AcceptFriend", "i64 i32" },
        { "CS_AskCMission", "i32 bool" }, { "CS_SetRoom", "i64 str bool bool bool" },
        { "CS_MacroChatting", "str i32" }, { "CS_GRCLevel", "i32 str str" }, { "CS_DoubleUpChance", "i64 bool" },
        { "CS_SuperDeal", "bool bool i32" }, { "CS_AnsPlayOn", "i32" }, { "CS_ReqCKey", "str" },
        { "CS_Answer", "1:i32 2:i32 3:struct 4:struct 5:struct 6:struct 7:struct 8:struct 9:struct 10:struct 11:struct " +
                       "12:struct 13:struct 14:struct 15:struct 16:struct 20:struct 21:struct 22:struct 23:struct 24:struct " +
                       "25:struct 26:struct 27:struct 28:struct 29:struct 30:struct 31:struct 9000:struct" },
        // server messages of the hand
        { "SC_NewWorld", "i32" }, { "SC_UserInfo", "struct bool bool bool bool" }, { "SC_CleanUserInfo", "i64" },
        { "SC_CleanUp", "" }, { "SC_ReqStart", "i32 i64" }, { "SC_ReqSelectCard", "i64 str str str i32" },
        { "SC_RaceStream", "i16 str i64 i64 bool list" }, { "SC_RaceData", "struct" }, { "SC_ReqSync", "i64 i32" },
        { "SC_ReqGeneral", "i32 i64 i16 i16 i16 i16 i16 i16 bool bool i32 i32 i64 i32 str bool" },
        { "SC_NotifyShaked", "i64 i16 i16 i16 i16 i32" }, { "SC_NotifyGeneral", "i64 i32 bool i64 i32 bool" },
        { "SC_NotifyGo", "i64 i32" }, { "SC_ReqResult", "i64 i32 struct struct struct struct" },
        { "SC_BearUpdate", "i64 i64" }, { "SC_NotifyRoomInfo", "struct bool" }, { "SC_ExitAllow", "bool" },
        { "SC_SilentMode", "bool" }, { "SC_ToClientInfo", "str" }, { "SC_SetAutoPlay", "bool bool" },
        { "SC_SetReserveExit", "bool i64" },
        // server messages of side features
        { "SC_SunGame", "i32 i64 i32 i64 list" }, { "SC_SuperDeal", "i32 i64 list i32 i32 i32" },
        { "SC_DoubleUpChance", "i32 i32 bool i32 i64" },
        { "SC_MissionInfo", "i32 i32 i16 i16 i16 bool struct struct" },
        { "SC_MissionUpdate", "i32 i32 i32 i32 i32 i32 i32 i64 i64 bool struct list bool" },
        { "SC_History", "i64 i64 i32 i32 i64 i32 i32 i32 i32 i32" }, { "SC_Chatting", "i64 str str" },
        { "SC_MacroChatting", "i64 str" }, { "SC_ShowEmoticon", "i32 str i64" }, { "SC_ReqFriend", "i64 i64" },
        { "SC_AcceptFriend", "i32 i64" }, { "SC_SeasonRaceNoti", "str i32 i32 i32" }, { "SC_ReqCKey", "bool str" },
        { "SC_ReqPlayOn", "" }, { "SC_UpdateMarble", "i32" }, { "SC_UpdateMoney", "i64 i64 i64" },
        { "SC_Request", "1:i32 2:i32 3:struct 4:struct 5:struct 6:struct 7:struct 8:struct 9:struct 10:struct " +
                        "11:struct 12:struct 13:struct 14:struct 15:struct 16:struct 17:struct 18:struct 19:struct " +
                        "20:struct 21:struct 22:struct 23:struct 24:struct 25:struct 26:struct 27:struct 28:struct " +
                        "29:struct 40:i32 41:double 42:struct 43:struct 44:struct 45:struct 46:struct 47:struct 9000:struct" },
        // shared records
        { "thRoomData", "list list i64 i64 i32 bool i64 str str bool bool bool i32 i32 str i32 bool i32 i32 bool i64 i32 i32 i32 i32" },
        { "thUserData", "i64 str i32 i32 i64 i64 str bool str list str i32 i32 i32 i64 i32 i32" },
        { "thEffect", "str i64 i64 i64" },
        { "thUserRaceData", "i64 i32 i32 i32 i32 bool bool bool bool bool bool bool i32" },
        { "thResultData",
            "i64 i64 i32 i32 i32 bool str str i32 i32 " +              // 1-10
            "bool bool i32 bool bool bool bool bool i32 i32 " +        // 11-20
            "i32 i32 bool bool bool bool i32 i32 bool bool " +         // 21-30
            "bool bool i32 i32 i32 i32 bool bool bool str " +          // 31-40
            "bool bool bool i64 i64 i32 bool bool i32 i32 " +          // 41-50
            "i32 bool bool bool bool i32 bool bool i64 i32" },         // 51-60
        { "thStampInfo", "str i32 i32 i32 bool i32 i32 i32 i64" }, { "thFirstcome", "i32 i32" },
        { "thEventMoney", "i64 i64" }, { "thSeasonRaceData", "str i32 bool i64" },
        // history and friend cache files
        { "fightHistory", "i32 i32 str i64 i32" }, { "HistoryData", "i64 map" },
        { "friendInfo", "i64 str str str i64 str bool i32 str" }, { "FriendInfoFile", "i64 map" },
    };

    /// <summary>
    /// Vocabulary of the table. A misspelt word in a signature is not skipped: the lookup throws
    /// and that row's test fails.
    /// </summary>
    private static readonly Dictionary<string, TType> Words = new()
    {
        ["bool"] = TType.Bool, ["i16"] = TType.I16, ["i32"] = TType.I32, ["i64"] = TType.I64, ["double"] = TType.Double,
        ["str"] = TType.String, ["struct"] = TType.Struct, ["list"] = TType.List, ["map"] = TType.Map,
    };

    /// <summary>
    /// Covers the direction the theory cannot: a struct added to the assembly without a row would
    /// otherwise go unchecked. The reverse case, a row naming no struct, fails in the theory's
    /// Single call.
    /// </summary>
    [Fact]
    public void Every_struct_has_a_signature()
    {
        var named = Signatures.Select(row => (string)row[0]).ToHashSet();
        var missing = Samples.StructTypes.Select(t => t.Name).Where(n => !named.Contains(n)).ToList();
        Assert.True(missing.Count == 0, "no signature: " + string.Join(", ", missing));
    }

    /// <summary>
    /// Relies on Samples.Filled setting every field, because an unset optional field would be left
    /// out of the encoding and look like a missing id.
    /// </summary>
    [Theory]
    [MemberData(nameof(Signatures))]
    public void A_filled_struct_encodes_each_field_with_its_id_and_wire_type(string name, string signature)
    {
        // Dropping empty entries makes "" yield an empty list rather than one unknown word. A word
        // with a colon is split there, so "40:i32" becomes id 40 with I32; otherwise the id is the
        // zero-based position plus one.
        var expected = signature.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select((word, i) => word.Contains(':')
                ? (Id: short.Parse(word[..word.IndexOf(':')]), Type: Words[word[(word.IndexOf(':') + 1)..]])
                : (Id: (short)(i + 1), Type: Words[word]))
            .ToList();

        // Single also fails when a name matches two types, so a row cannot silently test the wrong
        // one.
        var type = Samples.StructTypes.Single(t => t.Name == name);
        var bytes = Matgo.RoomProtocol.RoomCodec.Encode(Samples.Filled(type));

        // List equality covers count and order too, so fields must be written in the order the
        // table gives.
        Assert.Equal(expected, Fields(bytes));
    }

    /// <summary>
    /// Lists the top-level fields of one encoded struct. It starts directly at a field header
    /// because the binary protocol writes no bytes to open a struct.
    /// </summary>
    private static List<(short Id, TType Type)> Fields(byte[] bytes)
    {
        var fields = new List<(short, TType)>();
        using var transport = new TMemoryBufferTransport(bytes, new Thrift.TConfiguration());
        using var protocol = new TBinaryProtocol(transport);
        while (true)
        {
            // The transport is an in-memory buffer, so blocking on the asynchronous read waits for
            // no outside input.
            var field = protocol.ReadFieldBeginAsync(default).AsTask().GetAwaiter().GetResult();
            // The stop marker is the only normal way out; input that ends before it makes the next
            // read throw.
            if (field.Type == TType.Stop) return fields;
            fields.Add((field.ID, field.Type));
            // Moves past the value, including the whole content of nested structs, lists and maps.
            // Without this the next read would take value bytes for a field header; with it,
            // nested ids stay out of the result.
            TProtocolUtil.SkipAsync(protocol, field.Type, default).GetAwaiter().GetResult();
        }
    }
}
