/*
 * Produces the byte layout that RoomStreamReader parses, sharing its header size and applying the
 * same limits on direction, time and length. WriteServer and WriteClient encode a message and pass
 * it to Write, which validates everything before the first byte goes out, so a rejected argument
 * leaves no partial record.
 */
using System.Buffers.Binary;

namespace Matgo.RoomProtocol;

/// <summary>
/// Writes a recorded room stream: per record one direction byte ('S' or 'C'), the milliseconds
/// since the recording began as 8 bytes big-endian, the envelope length as 4 bytes big-endian,
/// and the encoded envelope.
/// </summary>
public sealed class RoomStreamWriter : IDisposable
{
    private readonly Stream stream;
    private readonly bool leaveOpen;
    /// <summary>
    /// Reused for each record, so calls to Write must not overlap.
    /// </summary>
    private readonly byte[] header = new byte[RoomStreamReader.HeaderSize];

    public RoomStreamWriter(Stream stream, bool leaveOpen = false)
    {
        ArgumentNullException.ThrowIfNull(stream);
        this.stream = stream;
        this.leaveOpen = leaveOpen;
    }

    /// <summary>
    /// The caller supplies the time; it must not be negative, but its order against earlier records
    /// is not checked.
    /// </summary>
    public void Write(RoomStreamDirection direction, long milliseconds, byte[] envelope)
    {
        ArgumentNullException.ThrowIfNull(envelope);
        if (direction is not (RoomStreamDirection.Server or RoomStreamDirection.Client))
            throw new ArgumentOutOfRangeException(nameof(direction));
        ArgumentOutOfRangeException.ThrowIfNegative(milliseconds);
        if (envelope.Length > RoomCodec.MaxMessageSize)
            throw new ArgumentException($"an envelope of {envelope.Length} bytes is over the message limit", nameof(envelope));

        header[0] = (byte)direction;
        BinaryPrimitives.WriteInt64BigEndian(header.AsSpan(1), milliseconds);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(9), envelope.Length);
        stream.Write(header);
        stream.Write(envelope);
    }

    public void WriteServer(SC_Request message, long milliseconds) =>
        Write(RoomStreamDirection.Server, milliseconds, RoomCodec.Encode(message));

    public void WriteClient(CS_Answer message, long milliseconds) =>
        Write(RoomStreamDirection.Client, milliseconds, RoomCodec.Encode(message));

    public void Flush() => stream.Flush();

    /// <summary>
    /// Flushes even when the stream is left open, so buffered records reach it before the caller
    /// carries on using it.
    /// </summary>
    public void Dispose()
    {
        stream.Flush();
        if (!leaveOpen) stream.Dispose();
    }
}
