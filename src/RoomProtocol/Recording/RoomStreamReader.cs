/*
 * Takes a recorded stream apart into records without decoding the envelopes. TryRead fills the
 * fixed header, checks its fields in order, then reads as many envelope bytes as the header
 * states; ReadAll repeats this lazily until the stream ends on a record boundary. Both go through
 * ReadUpTo, which also advances the offset used in error reports. Reading is forward-only, so
 * enumerating ReadAll a second time continues from where the first stopped.
 */
using System.Buffers.Binary;

namespace Matgo.RoomProtocol;

/// <summary>Reads a recorded room stream (format in <see cref="RoomStreamWriter"/>), one record at a time.</summary>
public sealed class RoomStreamReader : IDisposable
{
    public const int HeaderSize = 1 + 8 + 4;

    private readonly Stream stream;
    private readonly bool leaveOpen;
    private readonly byte[] header = new byte[HeaderSize];
    /// <summary>
    /// Counts bytes consumed since construction, not the stream's own position, so it starts at 0
    /// even if the stream was handed over partway through.
    /// </summary>
    private long offset;

    public RoomStreamReader(Stream stream, bool leaveOpen = false)
    {
        ArgumentNullException.ThrowIfNull(stream);
        this.stream = stream;
        this.leaveOpen = leaveOpen;
    }

    /// <summary>Offset of the next record.</summary>
    public long Offset => offset;

    /// <summary>Reads the next record; false at a clean end of the stream.</summary>
    /// <exception cref="RoomStreamFormatException">The record is truncated or its header is invalid.</exception>
    public bool TryRead(out RoomStreamRecord? record)
    {
        record = null;
        // Kept before ReadUpTo moves the offset, so errors and the record name the direction
        // byte's position.
        var start = offset;
        var got = ReadUpTo(header);
        if (got == 0) return false;
        if (got < HeaderSize)
            throw new RoomStreamFormatException(start, $"truncated header ({got} of {HeaderSize} bytes)");

        var direction = (RoomStreamDirection)header[0];
        if (direction is not (RoomStreamDirection.Server or RoomStreamDirection.Client))
            throw new RoomStreamFormatException(start, $"unknown direction byte 0x{header[0]:X2}");
        var milliseconds = BinaryPrimitives.ReadInt64BigEndian(header.AsSpan(1));
        if (milliseconds < 0)
            throw new RoomStreamFormatException(start, $"negative time {milliseconds}");
        // Direction takes byte 0, time bytes 1 to 8, length bytes 9 to 12; a 5-byte envelope thus
        // makes an 18-byte record.
        var length = BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(9));
        if (length < 0 || length > RoomCodec.MaxMessageSize)
            throw new RoomStreamFormatException(start, $"envelope length {length} out of range");

        // The range check comes first, so a corrupt length cannot cause a huge or negative
        // allocation.
        var envelope = new byte[length];
        got = ReadUpTo(envelope);
        if (got < length)
            throw new RoomStreamFormatException(start, $"truncated envelope ({got} of {length} bytes)");

        record = new RoomStreamRecord(direction, milliseconds, envelope, start);
        return true;
    }

    /// <summary>Every remaining record, in order.</summary>
    public IEnumerable<RoomStreamRecord> ReadAll()
    {
        while (TryRead(out var record)) yield return record!;
    }

    /// <summary>
    /// Loops because a stream may return fewer bytes than asked before its end; a result below the
    /// buffer's length therefore means the data ran out.
    /// </summary>
    private int ReadUpTo(byte[] buffer)
    {
        var total = 0;
        while (total < buffer.Length)
        {
            var n = stream.Read(buffer, total, buffer.Length - total);
            if (n == 0) break;
            total += n;
        }
        offset += total;
        return total;
    }

    public void Dispose()
    {
        if (!leaveOpen) stream.Dispose();
    }
}
