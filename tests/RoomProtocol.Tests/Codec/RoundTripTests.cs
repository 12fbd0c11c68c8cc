/*
 * Runs each message struct listed by Samples through the codec, once filled and once empty, so a
 * struct added to that list is covered without new test code. The filled run compares bytes, text
 * and presence flags after a round trip. The empty run checks the lone stop byte and the order of
 * fields in the printed text. A last test walks an encoded envelope with the plain Thrift reader
 * to check the order of its field ids.
 */
using Matgo.RoomProtocol;
using Thrift.Protocol;

namespace Matgo.Tests.RoomProtocol.Codec;

public class RoundTripTests
{
    public static TheoryData<string> StructNames()
    {
        var data = new TheoryData<string>();
        foreach (var type in Samples.StructTypes) data.Add(type.Name);
        return data;
    }

    /// <summary>
    /// Single throws on a missing or repeated name, so struct names must be unique across the list.
    /// </summary>
    private static Type StructType(string name) => Samples.StructTypes.Single(t => t.Name == name);

    [Fact]
    public void The_message_set_is_complete()
    {
        // 27 client messages and their envelope, 37 server messages and theirs, 9 shared records, 4 file records.
        Assert.Equal(79, Samples.StructTypes.Length);
    }

    [Theory]
    [MemberData(nameof(StructNames))]
    public void Every_field_survives_a_round_trip_with_its_flag(string name)
    {
        var type = StructType(name);
        var original = Samples.Filled(type);
        var bytes = RoomCodec.Encode(original);

        var back = (TBase)Activator.CreateInstance(type)!;
        RoomCodec.DecodeInto(back, bytes);

        Assert.Equal(Convert.ToHexString(bytes), Convert.ToHexString(RoomCodec.Encode(back)));
        Assert.Equal(original.ToString(), back.ToString());
        // The flags are checked one by one because this also reveals a field that Samples.Filled
        // left unset: bytes and text would still agree without it.
        var isset = type.GetProperty("__isset")!.GetValue(back)!;
        Assert.All(isset.GetType().GetFields(), f => Assert.True((bool)f.GetValue(isset)!, f.Name));
    }

    [Theory]
    [MemberData(nameof(StructNames))]
    public void An_empty_struct_is_its_stop_byte_and_the_text_lists_every_field_in_order(string name)
    {
        var type = StructType(name);
        var empty = (TBase)Activator.CreateInstance(type)!;
        Assert.Equal("00", Convert.ToHexString(RoomCodec.Encode(empty)));

        var text = empty.ToString()!;
        Assert.StartsWith(name + "(", text);
        Assert.EndsWith(")", text);
        // Starts just after the opening parenthesis. Each label must begin exactly where the
        // previous value ended, so a missing or misplaced field fails at its own position.
        var position = name.Length + 1;
        var first = true;
        foreach (var accessor in Samples.Accessors(type))
        {
            var label = (first ? "" : ",") + accessor.Name + ": ";
            var at = text.IndexOf(label, position, StringComparison.Ordinal);
            Assert.True(at == position, $"{label} expected at {position} of {text}");
            position = at + label.Length;
            first = false;
            position = NextField(text, position);
        }
    }

    // Skips a printed value (a nested struct prints its own parentheses).
    private static int NextField(string text, int position)
    {
        // Commas and closing parentheses inside a nested value do not end it. In "A(X: 1,Y: 2),B:
        // 3" the scan passes the first comma at depth 1 and stops at the second, at depth 0.
        var depth = 0;
        for (; position < text.Length; position++)
        {
            var c = text[position];
            if (c == '(') depth++;
            else if (c == ')' && depth-- == 0) return position;
            else if (c == ',' && depth == 0) return position;
        }
        return position;
    }

    [Fact]
    public void Encoded_fields_come_in_ascending_id_order()
    {
        var bytes = RoomCodec.Encode(Samples.Filled(typeof(SC_Request)));
        // The top-level field headers: walk the envelope by decoding each header with a skip.
        var ids = TopLevelIds(bytes);
        Assert.Equal(ids.OrderBy(i => i), ids);
        // The 38 fields are 34 message structs, with the shared history field counted once, plus
        // type, serial, time and local delay.
        Assert.Equal(38, ids.Count);
    }

    /// <summary>
    /// Reads with Thrift's own protocol class instead of RoomCodec, so the order is judged
    /// independently of the code under test.
    /// </summary>
    private static List<int> TopLevelIds(byte[] bytes)
    {
        var ids = new List<int>();
        using var transport = new Thrift.Transport.Client.TMemoryBufferTransport(bytes, new Thrift.TConfiguration());
        using var protocol = new TBinaryProtocol(transport);
        while (true)
        {
            var field = protocol.ReadFieldBeginAsync(default).AsTask().GetAwaiter().GetResult();
            if (field.Type == Thrift.Protocol.Entities.TType.Stop) return ids;
            ids.Add(field.ID);
            // The value has to be skipped to bring the reader to the next header; nested ids are
            // passed over and not collected.
            Thrift.Protocol.Utilities.TProtocolUtil.SkipAsync(protocol, field.Type, default).GetAwaiter().GetResult();
        }
    }
}
