/*
 * Turns messages into the bytes of a frame and back. Outgoing, MessageSerializer converts a
 * message to its Thrift struct, wraps it in an envelope where one applies, encodes it into a
 * Datagram, scrambles the body and writes everything big-endian into a NetOrderStream. Incoming,
 * ReadFrame splits category and type from the body and unscrambles it, then Deserialize decodes
 * the struct and peels envelopes until a plain message is left. Scrambling works in place on the
 * datagram's own array, so a datagram can be built into a frame once.
 */
using Thrift.Protocol;

namespace QRV
{
    public static class Frame
    {
        /// <summary>Most bytes a frame may hold after its length field.</summary>
        public const int MaxFrameLength = 512000;
    }

    /// <summary>Category, type and body of one frame, without its length.</summary>
    public sealed class Datagram
    {
        /// <summary>
        /// Held by reference from the constructor on, so scrambling also changes the array the
        /// caller passed in.
        /// </summary>
        private readonly byte[] body;

        public Datagram(short category, short type, byte[] body)
        {
            Category = category;
            Type = type;
            this.body = body;
        }

        public short Category { get; }
        public short Type { get; }

        /// <summary>The body itself, not a copy: the scrambler works on it in place.</summary>
        public byte[] GetBody() => body;

        /// <summary>
        /// Appends category, type and body in that order; Deserialize reads them back in the same
        /// order.
        /// </summary>
        public static void Serialize(Datagram message, NetOrderStream toStream)
        {
            toStream.Write(message.Category);
            toStream.Write(message.Type);
            toStream.Write(message.body, message.body.Length);
        }

        public static byte[] Serialize(Datagram message)
        {
            // A 10-byte body gives 14 bytes: two for the category, two for the type, then the
            // body.
            var s = new NetOrderStream();
            Serialize(message, s);
            return s.ToArray();
        }

        /// <summary>
        /// Takes everything from Position to the end. Fewer than 4 bytes cannot hold category and
        /// type and give null; exactly 4 give a datagram with an empty body.
        /// </summary>
        public static Datagram? Deserialize(NetOrderStream fromStream)
        {
            if (fromStream.Length - fromStream.Position < 4) return null;
            var category = fromStream.ReadInt16();
            var type = fromStream.ReadInt16();
            // The body is copied out, so the receive buffer can take the next frame while this
            // datagram is still in use.
            var body = new byte[fromStream.Length - fromStream.Position];
            fromStream.Read(body, body.Length);
            return new Datagram(category, type, body);
        }

        /// <summary>
        /// The length matters because the buffer may be larger than the frame it holds.
        /// </summary>
        public static Datagram? Deserialize(byte[] buffer, int length) => Deserialize(new NetOrderStream(buffer, length));
    }

    /// <summary>A growable in-memory stream whose numbers are big-endian.</summary>
    public sealed class NetOrderStream
    {
        /// <summary>
        /// Storage, which may be longer than the content; only the first length bytes count.
        /// </summary>
        private byte[] data;
        private int length;

        public NetOrderStream(int capacity = 64) { data = new byte[Math.Max(capacity, 8)]; }

        /// <summary>
        /// Adopts the buffer without copying and clamps the length to it, with Position at 0, ready
        /// for reading.
        /// </summary>
        public NetOrderStream(byte[] buffer, int length)
        {
            data = buffer;
            this.length = Math.Clamp(length, 0, buffer.Length);
        }

        public int Length => length;
        public int Position { get; set; }

        /// <summary>
        /// Grows to the larger of the needed size and double the old one: from 64 bytes, a need of
        /// 70 gives 128 and a need of 200 gives 200. Growing replaces the array, so a result of
        /// GetBuffer taken earlier goes stale.
        /// </summary>
        private void Ensure(int end)
        {
            if (end <= data.Length) return;
            Array.Resize(ref data, Math.Max(end, data.Length * 2));
        }

        /// <summary>
        /// Writes at Position and may overwrite. The length grows only when the write passes the
        /// old end, which lets BuildFrame fill in its prefix afterwards.
        /// </summary>
        private void Put(ReadOnlySpan<byte> bytes)
        {
            Ensure(Position + bytes.Length);
            bytes.CopyTo(data.AsSpan(Position));
            Position += bytes.Length;
            if (Position > length) length = Position;
        }

        public void Write(short value)
        {
            Span<byte> b = stackalloc byte[2];
            System.Buffers.Binary.BinaryPrimitives.WriteInt16BigEndian(b, value);
            // Jumps to the end, so this overload appends wherever Position stood.
            Position = length;
            Put(b);
        }

        /// <summary>
        /// Unlike the other two overloads, this one writes at Position. BuildFrame relies on that
        /// to overwrite the length field at the start; appending here would put the length behind
        /// the body.
        /// </summary>
        public void Write(int value)
        {
            Span<byte> b = stackalloc byte[4];
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b, value);
            Put(b);
        }

        public void Write(byte[] bytes, int count)
        {
            Position = length;
            Put(bytes.AsSpan(0, count));
        }

        /// <summary>
        /// Throws when fewer than two bytes are left, where Read returns a short count instead.
        /// </summary>
        public short ReadInt16()
        {
            if (length - Position < 2) throw new EndOfStreamException();
            var v = System.Buffers.Binary.BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(Position, 2));
            Position += 2;
            return v;
        }

        /// <summary>
        /// Copies at most what is left and returns that count, 0 at the end.
        /// </summary>
        public int Read(byte[] buffer, int count)
        {
            var n = Math.Min(count, length - Position);
            if (n <= 0) return 0;
            data.AsSpan(Position, n).CopyTo(buffer);
            Position += n;
            return n;
        }

        public byte[] ToArray() => data.AsSpan(0, length).ToArray();

        /// <summary>
        /// The live array without a copy, possibly with unused bytes behind the content; pair it
        /// with Length.
        /// </summary>
        public byte[] GetBuffer() => data;
    }

    public static class BytesConversion
    {
        /// <summary>
        /// Most significant byte first on any machine: 258 (0x0102) gives 01 02.
        /// </summary>
        public static byte[] GetNetworkBytes(short value)
        {
            var b = BitConverter.GetBytes(value);
            if (BitConverter.IsLittleEndian) ReverseBytes(b);
            return b;
        }

        public static byte[] GetNetworkBytes(int value)
        {
            var b = BitConverter.GetBytes(value);
            if (BitConverter.IsLittleEndian) ReverseBytes(b);
            return b;
        }

        /// <summary>
        /// Reads the first two bytes and ignores the rest; a shorter array throws.
        /// </summary>
        public static short GetHostInt16(byte[] bytes) => System.Buffers.Binary.BinaryPrimitives.ReadInt16BigEndian(bytes);
        public static int GetHostInt32(byte[] bytes) => System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes);

        public static void ReverseBytes(byte[] bytes) => Array.Reverse(bytes);
    }

    /// <summary>The body scrambler: invert the bits, then rotate right by key mod 8.</summary>
    public static class Obfuscation
    {
        // One table per rotation: scrambling is a byte-for-byte substitution.
        private static readonly byte[][] Tables = BuildTables();

        /// <summary>
        /// Entry [k][b] is b inverted and then rotated right by k, so scrambling a byte is one
        /// lookup.
        /// </summary>
        private static byte[][] BuildTables()
        {
            var t = new byte[8][];
            for (var k = 0; k < 8; k++)
            {
                t[k] = new byte[256];
                // Example for k = 5 and b = 0x01: the inverse is 0xFE, and rotated right by 5 it
                // becomes 0xF7.
                for (var b = 0; b < 256; b++) t[k][b] = rotateBits((byte)~b, k);
            }
            return t;
        }

        public static byte rotateBits(byte b, int n)
        {
            // Keeps the count within 0 to 7. For 0 the left part is shifted out of the byte by the
            // cast and b comes back unchanged.
            n &= 7;
            return (byte)((b >> n) | (b << (8 - n)));
        }

        public static void Obfuscate(byte[] buffer, int size, int offset, int key) => Apply(buffer, size, offset, key & 7);

        public static void Deobfuscate(byte[] buffer, int size, int offset, int key) => Apply(buffer, size, offset, (8 - (key & 7)) & 7);

        private static void Apply(byte[] buffer, int size, int offset, int rotation)
        {
            // An empty or out-of-range span leaves the buffer untouched without an error. The sum
            // is taken as long so that a large offset cannot overflow past the check.
            if (size < 1 || offset < 0 || (long)offset + size > buffer.Length) return;
            var span = buffer.AsSpan(offset, size);
            var i = 0;
            if (System.Numerics.Vector.IsHardwareAccelerated && span.Length >= System.Numerics.Vector<byte>.Count)
            {
                // Byte rotation in 16-bit lanes: shift both ways, then mask off what crossed into the neighbouring byte.
                var right = new System.Numerics.Vector<byte>((byte)(0xFF >> rotation));
                // For rotation 5 the masks are 0x07 and 0xF8. For rotation 0 this one is 0, so the
                // left part adds nothing.
                var left = new System.Numerics.Vector<byte>((byte)(0xFF << (8 - rotation)));
                var width = System.Numerics.Vector<byte>.Count;
                var lanes = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, System.Numerics.Vector<byte>>(span);
                for (var v = 0; v < lanes.Length; v++)
                {
                    var x = System.Numerics.Vector.AsVectorUInt16(~lanes[v]);
                    var r = System.Numerics.Vector.AsVectorByte(System.Numerics.Vector.ShiftRightLogical(x, rotation)) & right;
                    var l = System.Numerics.Vector.AsVectorByte(System.Numerics.Vector.ShiftLeft(x, 8 - rotation)) & left;
                    lanes[v] = r | l;
                }
                // The cast covers whole vectors only; the table loop finishes the tail. With
                // 32-byte vectors, 100 bytes are 96 here and 4 there.
                i = lanes.Length * width;
            }
            var table = Tables[rotation];
            for (; i < span.Length; i++) span[i] = table[span[i]];
        }

        /// <summary>
        /// Frames of these category and type pairs travel unscrambled. BuildFrame and ReadFrame
        /// both ask here, so a change affects both directions and must match the peer.
        /// </summary>
        public static bool IsExceptedObfuscation(short category, short type) =>
            (type == 1 && (category == 1 || category == 2)) || (category == 2 && type == 15);
    }

    public static class Serializer
    {
        /// <summary>
        /// Null for a missing message and also for one that encodes to no bytes, so callers treat
        /// both as nothing to send.
        /// </summary>
        public static Datagram? Serialize(short category, short type, TBase? message)
        {
            if (message == null) return null;
            var bytes = ThriftCodec.Encode(message);
            return bytes.Length == 0 ? null : new Datagram(category, type, bytes);
        }

        /// <summary>Outgoing side: the struct a client sends for (category, type).</summary>
        public static TBase? DeserializeRequest(Datagram datagram)
        {
            var s = ThriftFactory.RequestThriftMessage(datagram.Category, datagram.Type);
            return s == null ? null : ThriftCodec.Decode(s, datagram.GetBody());
        }

        /// <summary>
        /// Decodes by the answer table, where DeserializeRequest uses the request table. A pair for
        /// which the factory yields no struct gives null.
        /// </summary>
        public static TBase? Deserialize(Datagram datagram)
        {
            var s = ThriftFactory.AnswerThriftMessage(datagram.Category, datagram.Type);
            return s == null ? null : ThriftCodec.Decode(s, datagram.GetBody());
        }
    }

    public static class MessageSerializer
    {
        /// <summary>Envelopes nest; a deeper chain than this is treated as malformed.</summary>
        public const int MaxEnvelopeDepth = 16;

        public static Datagram? Serialize(IMessage message)
        {
            if (!RequestMessageConverter.ConvertToThriftMessage(message, out var category, out var type, out var wire) || wire == null)
                return null;
            // Wrapping may replace category and type through the refs, so the datagram below must
            // be built from the values after this call. Without an envelope the struct goes out as
            // it is.
            var envelope = MessageWrapper.WrappingForwardMessage(ref category, ref type, wire);
            return Serializer.Serialize(category, type, envelope ?? wire);
        }

        /// <summary>
        /// Each pass decodes one layer. Sixteen envelopes around a message still work, as pass 17
        /// converts the message; one more layer ends in null, as does a layer that does not decode.
        /// </summary>
        public static IMessage? Deserialize(Datagram datagram)
        {
            for (var depth = 0; depth <= MaxEnvelopeDepth; depth++)
            {
                var wire = Serializer.Deserialize(datagram);
                if (wire == null) return null;
                var inner = MessageWrapper.UnwrappingForwardMessage(datagram.Category, datagram.Type, wire);
                if (inner == null) return AnswerMessageConverter.ConvertToQRVMessage(wire, datagram.Category, datagram.Type);
                datagram = inner;
            }
            return null;
        }

        /// <summary>Builds the bytes of one outgoing frame: a length prefix for TCP, none for WebSocket.</summary>
        public static bool TryBuildFrame(IMessage message, int key, bool withLength, out NetOrderStream stream)
        {
            var datagram = Serialize(message);
            if (datagram == null)
            {
                // The out parameter needs a value even on failure; the stream is empty.
                stream = new NetOrderStream();
                return false;
            }
            // Eight extra bytes cover the length field plus category and type, so the stream need
            // not grow.
            stream = new NetOrderStream(datagram.GetBody().Length + 8);
            BuildFrame(datagram, key, withLength, stream);
            return true;
        }

        public static void BuildFrame(Datagram datagram, int key, bool withLength, NetOrderStream stream)
        {
            // Reserves four bytes for the length, which is filled in once the content is written.
            if (withLength) stream.Write(0);
            if (!Obfuscation.IsExceptedObfuscation(datagram.Category, datagram.Type))
                Obfuscation.Obfuscate(datagram.GetBody(), datagram.GetBody().Length, 0, key);
            Datagram.Serialize(datagram, stream);
            if (withLength)
            {
                // The length excludes its own field: a 10-byte body makes 18 bytes in all and a
                // prefix of 14.
                stream.Position = 0;
                stream.Write(stream.Length - 4);
            }
        }

        /// <summary>Reads one frame (without its length) into a datagram whose body is unscrambled.</summary>
        public static Datagram? ReadFrame(byte[] buffer, int length, int key)
        {
            var datagram = Datagram.Deserialize(buffer, length);
            if (datagram == null) return null;
            // Category and type are not scrambled themselves, so they can decide here whether the
            // body is.
            if (!Obfuscation.IsExceptedObfuscation(datagram.Category, datagram.Type))
                Obfuscation.Deobfuscate(datagram.GetBody(), datagram.GetBody().Length, 0, key);
            return datagram;
        }
    }
}
