namespace Matgo.RoomProtocol;

/// <summary>The game-room codec: a client envelope to bytes, bytes to a server envelope.</summary>
public static class MatgoSerializer
{
    /// <summary>Encodes the envelope; false with a null buffer when there is none, so nothing is sent.</summary>
    public static bool Serialize(CS_Answer? message, out byte[]? buffer)
    {
        if (message == null)
        {
            buffer = null;
            return false;
        }
        buffer = RoomCodec.Encode(message);
        return true;
    }

    /// <summary>
    /// Decodes a server envelope into a new <see cref="SC_Request"/> (type Error, nothing present
    /// until read). A decoding error is not caught: the runtime's <see cref="Thrift.TException"/>
    /// leaves here and <paramref name="message"/> holds what was read before it. Missing bytes
    /// (null) are the same end-of-data error as an empty buffer.
    /// </summary>
    public static bool Deserialize(byte[]? buffer, out SC_Request message)
    {
        message = new SC_Request();
        RoomCodec.DecodeInto(message, buffer ?? Array.Empty<byte>());
        return true;
    }
}
