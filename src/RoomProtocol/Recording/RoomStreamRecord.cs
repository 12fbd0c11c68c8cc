namespace Matgo.RoomProtocol;

/// <summary>Who sent a recorded envelope.</summary>
public enum RoomStreamDirection : byte
{
    /// <summary>An <see cref="SC_Request"/> from the game-room server.</summary>
    Server = (byte)'S',
    /// <summary>A <see cref="CS_Answer"/> from the client.</summary>
    Client = (byte)'C',
}

/// <summary>One record of a recorded room stream.</summary>
/// <param name="Offset">Byte offset of the record's direction byte in the file.</param>
public sealed record RoomStreamRecord(RoomStreamDirection Direction, long Milliseconds, byte[] Envelope, long Offset)
{
    /// <summary>Decodes the envelope by its direction; a decoding error is a <see cref="Thrift.TException"/>.</summary>
    public Thrift.Protocol.TBase Decode() => Direction == RoomStreamDirection.Server
        ? RoomCodec.Decode<SC_Request>(Envelope)
        : RoomCodec.Decode<CS_Answer>(Envelope);
}

/// <summary>A recorded stream that is not well formed at <see cref="Offset"/>.</summary>
public sealed class RoomStreamFormatException : Exception
{
    public RoomStreamFormatException(long offset, string reason, Exception? inner = null)
        : base($"malformed record at offset {offset}: {reason}", inner)
    {
        Offset = offset;
        Reason = reason;
    }

    public long Offset { get; }
    public string Reason { get; }
}
