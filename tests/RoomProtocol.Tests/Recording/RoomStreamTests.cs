/*
 * Tests the recording format from three sides: RoomStreamWriter, RoomStreamReader and the
 * command-line tool that prints a recording. SampleStream writes three records that most tests
 * start from, and RunTool passes bytes to the tool through a temporary file. Malformed input is
 * made by spoiling a good stream, and errors must name the offset where the bad record starts. A
 * final random test checks that the reader fails only with its own format exception.
 */
using Matgo.RoomProtocol;
using Matgo.Tools.RoomStream;

namespace Matgo.Tests.RoomProtocol.Recording;

public class RoomStreamTests
{
    /// <summary>
    /// Three records with alternating directions and rising times; the last is stamped 24 hours in
    /// milliseconds and has no payload struct.
    /// </summary>
    private static byte[] SampleStream()
    {
        var memory = new MemoryStream();
        using (var writer = new RoomStreamWriter(memory, leaveOpen: true))
        {
            writer.WriteServer(new SC_Request
            {
                Type = eSC_TYPE.ReqSelectCard, Serial = 7,
                Reqselectcard = new SC_ReqSelectCard { Gsn = 42, Timeout = 10 },
            }, 0);
            writer.WriteClient(new CS_Answer
            {
                Type = eCS_TYPE.AnsSelectCard, Serial = 7,
                Ansselectcard = new CS_AnsSelectCard { Gsn = 42, Card_idx = 5 },
            }, 1250);
            writer.WriteServer(new SC_Request { Type = eSC_TYPE.PlayOn }, 86_400_000);
        }
        return memory.ToArray();
    }

    /// <summary>
    /// Blank lines are dropped from the output, so the line count equals the number of printed
    /// lines with text.
    /// </summary>
    private static (int Exit, string[] Lines, string Error) RunTool(byte[] bytes)
    {
        using var folder = new TempFolder();
        var path = folder.File("hand.rec");
        File.WriteAllBytes(path, bytes);
        var output = new StringWriter();
        var error = new StringWriter();
        var exit = RoomStreamTool.Run([path], output, error);
        return (exit, output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries), error.ToString());
    }

    [Fact]
    public void Records_read_back_in_order_with_their_offsets()
    {
        var bytes = SampleStream();
        using var reader = new RoomStreamReader(new MemoryStream(bytes));
        var records = reader.ReadAll().ToList();

        Assert.Equal(new[] { RoomStreamDirection.Server, RoomStreamDirection.Client, RoomStreamDirection.Server },
            records.Select(r => r.Direction));
        Assert.Equal(new long[] { 0, 1250, 86_400_000 }, records.Select(r => r.Milliseconds));
        Assert.Equal(0, records[0].Offset);
        // A record is its header followed directly by the envelope, so the next offset is the sum
        // of both.
        Assert.Equal(RoomStreamReader.HeaderSize + records[0].Envelope.Length, records[1].Offset);
        Assert.Equal(bytes.Length, reader.Offset);
        Assert.Equal((byte)'S', bytes[0]);
        // The time sits one byte into the record, after the direction byte, as eight big-endian
        // bytes.
        Assert.Equal(1250, System.Buffers.Binary.BinaryPrimitives.ReadInt64BigEndian(bytes.AsSpan((int)records[1].Offset + 1)));
    }

    [Fact]
    public void The_tool_prints_time_direction_and_text_of_each_record()
    {
        var (exit, lines, error) = RunTool(SampleStream());

        Assert.Equal(RoomStreamTool.Ok, exit);
        Assert.Equal("", error);
        Assert.Equal(3, lines.Length);
        // Times are right-aligned to ten characters, so 0 has nine spaces before it and 86400000
        // has two.
        Assert.StartsWith("         0 S SC_Request(Type: ReqSelectCard,Serial: 7,", lines[0]);
        Assert.Contains("Reqselectcard: SC_ReqSelectCard(Gsn: 42,", lines[0]);
        Assert.StartsWith("      1250 C CS_Answer(Type: AnsSelectCard,Serial: 7,", lines[1]);
        Assert.StartsWith("  86400000 S SC_Request(Type: PlayOn,", lines[2]);
    }

    // Each malformed stream, and the offset of the record the tool must name.
    public static TheoryData<string, Func<byte[], byte[]>, Func<byte[], long>> Malformed => new()
    {
        { "truncated envelope", b => b[..^3], b => SecondRecordEnd(b) },
        { "truncated header", b => b[..(int)(SecondRecordEnd(b) + 5)], b => SecondRecordEnd(b) },
        { "unknown direction", b => { var c = (byte[])b.Clone(); c[0] = (byte)'X'; return c; }, _ => 0 },
        { "negative length", b => { var c = (byte[])b.Clone(); c[9] = 0xFF; return c; }, _ => 0 },
        { "envelope that does not decode", b => { var c = (byte[])b.Clone(); c[RoomStreamReader.HeaderSize] = 0x55; return c; }, _ => 0 },
    };

    /// <summary>
    /// Gives the start of the third record by reading two, so the truncation cases need no fixed
    /// offsets. Five bytes beyond it cut that record's header short.
    /// </summary>
    private static long SecondRecordEnd(byte[] bytes)
    {
        using var reader = new RoomStreamReader(new MemoryStream(bytes));
        reader.TryRead(out _);
        reader.TryRead(out _);
        return reader.Offset;
    }

    /// <summary>
    /// In the spoiling cases, byte 9 is the first length byte, after direction and time; setting it
    /// to 0xFF makes the length negative.
    /// </summary>
    [Theory]
    [MemberData(nameof(Malformed))]
    public void The_tool_rejects_a_malformed_stream_with_the_record_offset(string why, Func<byte[], byte[]> spoil, Func<byte[], long> offset)
    {
        var good = SampleStream();
        var (exit, _, error) = RunTool(spoil(good));
        Assert.True(exit == RoomStreamTool.Malformed, why);
        // The offset comes from the good stream, since the spoilt one may not be readable that
        // far. The colon prevents a match on a longer number.
        Assert.Contains($"offset {offset(good)}:", error);
    }

    /// <summary>
    /// No argument and a file that cannot be opened both end in the usage code.
    /// </summary>
    [Fact]
    public void The_tool_needs_exactly_one_readable_file()
    {
        Assert.Equal(RoomStreamTool.Usage, RoomStreamTool.Run([], TextWriter.Null, TextWriter.Null));
        var error = new StringWriter();
        Assert.Equal(RoomStreamTool.Usage, RoomStreamTool.Run(["/nonexistent/hand.rec"], TextWriter.Null, error));
        Assert.Contains("cannot open", error.ToString());
    }

    /// <summary>
    /// A direction outside the enum and a negative time must fail on writing, before they reach a
    /// recording.
    /// </summary>
    [Fact]
    public void The_writer_refuses_what_the_reader_would_reject()
    {
        using var writer = new RoomStreamWriter(new MemoryStream());
        Assert.Throws<ArgumentOutOfRangeException>(() => writer.Write((RoomStreamDirection)'X', 0, []));
        Assert.Throws<ArgumentOutOfRangeException>(() => writer.Write(RoomStreamDirection.Server, -1, []));
    }

    [Fact]
    public void Mutated_streams_end_in_records_or_a_format_error()
    {
        var random = new Random(4);
        var good = SampleStream();
        for (var i = 0; i < 5000; i++)
        {
            var bytes = (byte[])good.Clone();
            for (var e = random.Next(1, 4); e > 0; e--) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            // The upper bound is exclusive, so adding one allows the full length as well as an
            // empty stream.
            bytes = bytes[..random.Next(bytes.Length + 1)];
            try
            {
                using var reader = new RoomStreamReader(new MemoryStream(bytes));
                foreach (var record in reader.ReadAll())
                    Assert.True(record.Envelope.Length <= RoomCodec.MaxMessageSize);
            }
            catch (RoomStreamFormatException e)
            {
                // Other exception types are not caught and fail the test.
                Assert.InRange(e.Offset, 0, bytes.Length);
            }
        }
    }
}
