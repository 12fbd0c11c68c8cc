using System.Buffers.Binary;
using System.Text;
using QRV;
using Thrift.Protocol;
using CUG = ujq.qrv.protocol.client_to_user_gateway;
using CR = ujq.qrv.protocol.client_to_room;
using CW = ujq.qrv.protocol.client_to_web_gateway;

namespace Matgo.LocalServer.Gateway;

/// <summary>
/// The two messages a busy client sends most, a web request and a room message, each in the client's
/// envelope, read straight from the frame's body: what the generic decoder gives for them, without its
/// asynchronous reader per field and its copies. Anything else, or anything out of the plain shape
/// (an unknown field, a field of another type, a length past the end, bytes after the end), is left
/// to the generic decoder, which also gives the errors.
/// </summary>
internal static class ForwardReader
{
    private const byte Stop = 0, TypeBool = 2, TypeI32 = 8, TypeString = 11;

    /// <summary>The envelope's inner message when it is one of the two, and the envelope names its server.</summary>
    public static bool TryRead(ReadOnlySpan<byte> envelope, out short category, out short type, out TBase? message)
    {
        category = type = 0;
        message = null;
        int? serverType = null;
        ReadOnlySpan<byte> inner = default;
        var hasInner = false;
        var r = new Reader(envelope);
        while (r.Field(out var fieldType, out var id))
        {
            switch (id, fieldType)
            {
                case (1, TypeI32) when r.I32(out var v): serverType = v; break;
                case (2, TypeString) when r.Bytes(out inner): hasInner = true; break;
                case (3, TypeI32) when r.I32(out _): break;
                default: return false;
            }
        }
        if (!r.AtEnd || !hasInner || inner.Length < 4 || serverType == null) return false;
        category = BinaryPrimitives.ReadInt16BigEndian(inner);
        type = BinaryPrimitives.ReadInt16BigEndian(inner[2..]);
        if (type != 1 || serverType != EnumConverter.ToThriftServer(category)) return false;
        message = category switch
        {
            5 => RoomMessage(inner[4..]),
            7 => WebRequest(inner[4..]),
            _ => null,
        };
        return message != null;
    }

    private static CR.ForwardToRoomContents? RoomMessage(ReadOnlySpan<byte> body)
    {
        var m = new CR.ForwardToRoomContents();
        var r = new Reader(body);
        while (r.Field(out var fieldType, out var id))
        {
            if (id == 1 && fieldType == TypeString && r.Bytes(out var contents)) m.Contents_message = contents.ToArray();
            else return null;
        }
        return r.AtEnd ? m : null;
    }

    private static CW.ReqQuilnBusinessContents? WebRequest(ReadOnlySpan<byte> body)
    {
        var m = new CW.ReqQuilnBusinessContents();
        var r = new Reader(body);
        while (r.Field(out var fieldType, out var id))
        {
            switch (id, fieldType)
            {
                case (1, TypeI32) when r.I32(out var key): m.Request_key = key; break;
                case (2, TypeString) when r.Bytes(out var url): m.Url = Encoding.UTF8.GetString(url); break;
                case (3, TypeString) when r.Bytes(out var contents): m.Business_contents_message = contents.ToArray(); break;
                case (4, TypeBool) when r.Byte(out var b): m.Compress = b == 1; break;
                default: return null;
            }
        }
        return r.AtEnd ? m : null;
    }

    private ref struct Reader(ReadOnlySpan<byte> bytes)
    {
        private readonly ReadOnlySpan<byte> bytes = bytes;
        private int at;
        private bool stopped, broken;

        /// <summary>Read to the struct's stop, with nothing after it.</summary>
        public readonly bool AtEnd => stopped && !broken && at == bytes.Length;

        public bool Field(out byte type, out short id)
        {
            id = 0;
            type = Stop;
            if (broken || at >= bytes.Length) return Broken();
            type = bytes[at++];
            if (type == Stop)
            {
                stopped = true;
                return false;
            }
            if (bytes.Length - at < 2) return Broken();
            id = BinaryPrimitives.ReadInt16BigEndian(bytes[at..]);
            at += 2;
            return true;
        }

        private bool Broken()
        {
            broken = true;
            return false;
        }

        public bool I32(out int v)
        {
            v = 0;
            if (bytes.Length - at < 4) return false;
            v = BinaryPrimitives.ReadInt32BigEndian(bytes[at..]);
            at += 4;
            return true;
        }

        public bool Byte(out byte b)
        {
            b = 0;
            if (at >= bytes.Length) return false;
            b = bytes[at++];
            return true;
        }

        public bool Bytes(out ReadOnlySpan<byte> value)
        {
            value = default;
            if (!I32(out var length) || length < 0 || length > bytes.Length - at) return false;
            value = bytes.Slice(at, length);
            at += length;
            return true;
        }
    }
}
