using System.Buffers.Binary;
using System.Text;
using QRV;
using W = ujq.qrv.protocol;

namespace Matgo.LocalServer.Gateway;

/// <summary>
/// The two frames a busy server sends most, a web answer and a room message, each an envelope of the
/// gateway's around one backend message, written straight into the one array that goes to the socket:
/// the bytes the generic path gives (encode the struct, serialize its datagram, encode the envelope,
/// scramble, copy into the frame), without its four copies and its asynchronous writer per byte.
/// </summary>
internal static class ForwardFrames
{
    // Thrift's binary field types.
    private const byte Stop = 0, TypeBool = 2, TypeI32 = 8, TypeString = 11, TypeStruct = 12;

    // The frame's own header: the length field (TCP only), then the gateway's category and its envelope type.
    private const short GatewayCategory = 2, EnvelopeType = 12;

    /// <summary>A web answer: the web gateway's "AnsQuilnBusinessContents" in the gateway's envelope.</summary>
    public static byte[] WebAnswer(int key, bool withLength, int requestKey, W.error.ErrorCode code, string? errorText, string? url, byte[] body, bool compressed)
    {
        var text = errorText == null ? null : Encoding.UTF8.GetBytes(errorText);
        var link = url == null ? null : Encoding.UTF8.GetBytes(url);
        // request_key, result { error_code, error_string }, url, business_contents_message, compressed, stop.
        var inner = 7 + (3 + 7 + (text == null ? 0 : 7 + text.Length) + 1) + (link == null ? 0 : 7 + link.Length) + 7 + body.Length + 4 + 1;
        var w = new Writer(key, withLength, 8, 1, W.Constants.kWebGatewayServer, inner);
        w.Field(TypeI32, 1).I32(requestKey);
        w.Field(TypeStruct, 2).Field(TypeI32, 1).I32((int)code);
        if (text != null) w.Field(TypeString, 2).Bytes(text);
        w.Byte(Stop);
        if (link != null) w.Field(TypeString, 3).Bytes(link);
        w.Field(TypeString, 4).Bytes(body);
        w.Field(TypeBool, 5).Byte(compressed ? (byte)1 : (byte)0);
        return w.Finish();
    }

    /// <summary>A room message: the room's "ForwardFromRoomContents" in the gateway's envelope.</summary>
    public static byte[] RoomMessage(int key, bool withLength, byte[] contents)
    {
        var w = new Writer(key, withLength, 6, 1, W.Constants.kRoomServer, 7 + contents.Length + 1);
        w.Field(TypeString, 1).Bytes(contents);
        return w.Finish();
    }

    private sealed class Writer
    {
        private readonly byte[] frame;
        private readonly int key, bodyStart;
        private int at;

        // The envelope: server_type, enveloped_message (the inner datagram: category, type, struct), stop.
        public Writer(int key, bool withLength, short category, short type, int serverType, int innerLength)
        {
            this.key = key;
            var datagram = 4 + innerLength;
            var envelope = 7 + 7 + datagram + 1;
            var head = withLength ? 4 : 0;
            frame = new byte[head + 4 + envelope];
            if (withLength) BinaryPrimitives.WriteInt32BigEndian(frame, frame.Length - 4);
            BinaryPrimitives.WriteInt16BigEndian(frame.AsSpan(head), GatewayCategory);
            BinaryPrimitives.WriteInt16BigEndian(frame.AsSpan(head + 2), EnvelopeType);
            at = bodyStart = head + 4;
            Field(TypeI32, 1).I32(serverType);
            Field(TypeString, 2).I32(datagram);
            Short(category).Short(type);
        }

        public Writer Field(byte type, short id)
        {
            frame[at] = type;
            BinaryPrimitives.WriteInt16BigEndian(frame.AsSpan(at + 1), id);
            at += 3;
            return this;
        }

        public Writer I32(int v)
        {
            BinaryPrimitives.WriteInt32BigEndian(frame.AsSpan(at), v);
            at += 4;
            return this;
        }

        public Writer Short(short v)
        {
            BinaryPrimitives.WriteInt16BigEndian(frame.AsSpan(at), v);
            at += 2;
            return this;
        }

        public Writer Byte(byte b)
        {
            frame[at++] = b;
            return this;
        }

        public Writer Bytes(byte[] bytes)
        {
            I32(bytes.Length);
            bytes.CopyTo(frame, at);
            at += bytes.Length;
            return this;
        }

        public byte[] Finish()
        {
            // The inner struct's stop, then the envelope's.
            frame[at++] = Stop;
            frame[at++] = Stop;
            if (at != frame.Length) throw new InvalidOperationException($"frame written to {at} of {frame.Length} bytes");
            Obfuscation.Obfuscate(frame, frame.Length - bodyStart, bodyStart, key);
            return frame;
        }
    }
}
