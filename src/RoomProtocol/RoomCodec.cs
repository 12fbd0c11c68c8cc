using System.Buffers.Binary;
using System.Text;
using Thrift;
using Thrift.Protocol;
using Thrift.Protocol.Entities;
using Thrift.Transport;
using Thrift.Transport.Client;

namespace Matgo.RoomProtocol;

/// <summary>
/// Encoding and decoding of any struct of the message set as a bare Thrift binary struct over a
/// memory transport. Decoding is bounded: a container or byte count larger than what is left of
/// the carrying bytes, or a nesting deeper than the structs need, is a <see cref="TException"/>
/// of that one message; nothing is allocated beyond the bytes it was given.
/// </summary>
public static class RoomCodec
{
    /// <summary>The largest room message accepted; real ones are a few hundred bytes.</summary>
    public const int MaxMessageSize = 64 * 1024;

    /// <summary>
    /// Struct nesting allowed while decoding. The deepest message (envelope, user info, user
    /// record, list of effects, effect, one skipped value) needs six; skipping counts as a level.
    /// </summary>
    public const int MaxNesting = 12;

    public static byte[] Encode(TBase value)
    {
        ArgumentNullException.ThrowIfNull(value);
        using var transport = new TMemoryBufferTransport(new TConfiguration(), 256);
        using var protocol = new BoundedBinaryProtocol(transport);
        value.WriteAsync(protocol, CancellationToken.None).GetAwaiter().GetResult();
        return transport.GetBuffer();
    }

    /// <summary>Decodes one struct; bytes after its stop byte are left unread.</summary>
    /// <exception cref="TException">The bytes end early, or hold a negative, oversized or too deeply nested value.</exception>
    public static T Decode<T>(byte[] buffer, int maxSize = MaxMessageSize) where T : TBase, new()
    {
        ArgumentNullException.ThrowIfNull(buffer);
        var value = new T();
        DecodeInto(value, buffer, maxSize);
        return value;
    }

    /// <summary>Decodes into an existing, newly constructed struct (it keeps what was read before an error).</summary>
    public static void DecodeInto(TBase value, byte[] buffer, int maxSize = MaxMessageSize)
    {
        ArgumentNullException.ThrowIfNull(value);
        ArgumentNullException.ThrowIfNull(buffer);
        if (buffer.Length > maxSize)
            throw new TTransportException(TTransportException.ExceptionType.EndOfFile,
                $"message of {buffer.Length} bytes exceeds the limit of {maxSize}");
        var config = new TConfiguration { MaxMessageSize = maxSize, RecursionLimit = MaxNesting };
        using var transport = new TMemoryBufferTransport(buffer, config);
        using var protocol = new BoundedBinaryProtocol(transport);
        value.ReadAsync(protocol, CancellationToken.None).GetAwaiter().GetResult();
    }

    /// <summary>Decodes one struct, reporting a decoding error as text instead of throwing.</summary>
    public static bool TryDecode<T>(byte[] buffer, out T? value, out string? error, int maxSize = MaxMessageSize)
        where T : TBase, new()
    {
        try
        {
            value = Decode<T>(buffer, maxSize);
            error = null;
            return true;
        }
        catch (TException e)
        {
            value = default;
            error = e.Message;
            return false;
        }
    }

    /// <summary>List and map capacity to reserve before reading; the rest grows as elements arrive.</summary>
    public static int InitialCapacity(int count) => Math.Clamp(count, 0, 64);

    /// <summary>
    /// The runtime's binary protocol over a memory transport, with the size checks it leaves open
    /// (negative byte and element counts, container sizes whose byte total overflows 32 bits).
    /// Reads complete synchronously: the memory transport never waits, so the primitive reads skip
    /// the runtime's asynchronous layers and take the bytes straight from the transport.
    /// </summary>
    private sealed class BoundedBinaryProtocol : TBinaryProtocol
    {
        private readonly TMemoryBufferTransport memory;
        private readonly byte[] scratch = new byte[8];

        public BoundedBinaryProtocol(TMemoryBufferTransport transport) : base(transport) => memory = transport;

        private void Fill(byte[] buffer, int count)
        {
            // The memory transport completes at once and counts the bytes against the message size.
            var got = memory.ReadAsync(buffer, 0, count, CancellationToken.None).Result;
            if (got < count)
                throw new TTransportException(TTransportException.ExceptionType.EndOfFile,
                    $"the message ends {count - got} bytes short");
        }

        private byte Byte()
        {
            Fill(scratch, 1);
            return scratch[0];
        }

        private int I32()
        {
            Fill(scratch, 4);
            return BinaryPrimitives.ReadInt32BigEndian(scratch);
        }

        public override ValueTask<sbyte> ReadByteAsync(CancellationToken cancellationToken) => new((sbyte)Byte());

        public override ValueTask<bool> ReadBoolAsync(CancellationToken cancellationToken) => new(Byte() == 1);

        public override ValueTask<short> ReadI16Async(CancellationToken cancellationToken)
        {
            Fill(scratch, 2);
            return new(BinaryPrimitives.ReadInt16BigEndian(scratch));
        }

        public override ValueTask<int> ReadI32Async(CancellationToken cancellationToken) => new(I32());

        public override ValueTask<long> ReadI64Async(CancellationToken cancellationToken)
        {
            Fill(scratch, 8);
            return new(BinaryPrimitives.ReadInt64BigEndian(scratch));
        }

        public override ValueTask<double> ReadDoubleAsync(CancellationToken cancellationToken)
        {
            Fill(scratch, 8);
            return new(BitConverter.Int64BitsToDouble(BinaryPrimitives.ReadInt64BigEndian(scratch)));
        }

        public override ValueTask<TField> ReadFieldBeginAsync(CancellationToken cancellationToken)
        {
            var type = (TType)Byte();
            if (type == TType.Stop) return new(StopField);
            Fill(scratch, 2);
            return new(new TField(string.Empty, type, BinaryPrimitives.ReadInt16BigEndian(scratch)));
        }

        public override ValueTask<byte[]> ReadBinaryAsync(CancellationToken cancellationToken) => new(Binary());

        public override ValueTask<string> ReadStringAsync(CancellationToken cancellationToken)
        {
            var bytes = Binary();
            return new(bytes.Length == 0 ? string.Empty : Encoding.UTF8.GetString(bytes));
        }

        private byte[] Binary()
        {
            var size = I32();
            if (size < 0)
                throw new TProtocolException(TProtocolException.NEGATIVE_SIZE, $"negative byte count {size}");
            Transport.CheckReadBytesAvailable(size);
            var buffer = size == 0 ? Array.Empty<byte>() : new byte[size];
            Fill(buffer, size);
            return buffer;
        }

        public override ValueTask<TList> ReadListBeginAsync(CancellationToken cancellationToken)
        {
            var type = (TType)Byte();
            var count = I32();
            CheckCount(count, GetMinSerializedSize(type));
            return new(new TList(type, count));
        }

        public override ValueTask<TSet> ReadSetBeginAsync(CancellationToken cancellationToken)
        {
            var type = (TType)Byte();
            var count = I32();
            CheckCount(count, GetMinSerializedSize(type));
            return new(new TSet(type, count));
        }

        public override ValueTask<TMap> ReadMapBeginAsync(CancellationToken cancellationToken)
        {
            var keyType = (TType)Byte();
            var valueType = (TType)Byte();
            var count = I32();
            CheckCount(count, GetMinSerializedSize(keyType) + GetMinSerializedSize(valueType));
            return new(new TMap(keyType, valueType, count));
        }

        // Writes complete at once as well: the memory transport only copies into its buffer.

        private Task Put(int count) => memory.WriteAsync(scratch, 0, count, CancellationToken.None);

        private void PutSync(int count) => Put(count).GetAwaiter().GetResult();

        private void PutByte(byte value)
        {
            scratch[0] = value;
            PutSync(1);
        }

        private void PutI16(short value)
        {
            BinaryPrimitives.WriteInt16BigEndian(scratch, value);
            PutSync(2);
        }

        private void PutI32(int value)
        {
            BinaryPrimitives.WriteInt32BigEndian(scratch, value);
            PutSync(4);
        }

        public override Task WriteFieldBeginAsync(TField field, CancellationToken cancellationToken)
        {
            PutByte((byte)field.Type);
            PutI16(field.ID);
            return Task.CompletedTask;
        }

        public override Task WriteFieldStopAsync(CancellationToken cancellationToken)
        {
            PutByte((byte)TType.Stop);
            return Task.CompletedTask;
        }

        public override Task WriteBoolAsync(bool b, CancellationToken cancellationToken)
        {
            PutByte(b ? (byte)1 : (byte)0);
            return Task.CompletedTask;
        }

        public override Task WriteByteAsync(sbyte b, CancellationToken cancellationToken)
        {
            PutByte((byte)b);
            return Task.CompletedTask;
        }

        public override Task WriteI16Async(short i16, CancellationToken cancellationToken)
        {
            PutI16(i16);
            return Task.CompletedTask;
        }

        public override Task WriteI32Async(int i32, CancellationToken cancellationToken)
        {
            PutI32(i32);
            return Task.CompletedTask;
        }

        public override Task WriteI64Async(long i64, CancellationToken cancellationToken)
        {
            BinaryPrimitives.WriteInt64BigEndian(scratch, i64);
            PutSync(8);
            return Task.CompletedTask;
        }

        public override Task WriteDoubleAsync(double d, CancellationToken cancellationToken) =>
            WriteI64Async(BitConverter.DoubleToInt64Bits(d), cancellationToken);

        public override Task WriteBinaryAsync(byte[] bytes, CancellationToken cancellationToken)
        {
            PutI32(bytes.Length);
            memory.WriteAsync(bytes, 0, bytes.Length, CancellationToken.None).GetAwaiter().GetResult();
            return Task.CompletedTask;
        }

        public override Task WriteStringAsync(string s, CancellationToken cancellationToken) =>
            WriteBinaryAsync(Encoding.UTF8.GetBytes(s), cancellationToken);

        public override Task WriteListBeginAsync(TList list, CancellationToken cancellationToken)
        {
            PutByte((byte)list.ElementType);
            PutI32(list.Count);
            return Task.CompletedTask;
        }

        public override Task WriteSetBeginAsync(TSet set, CancellationToken cancellationToken)
        {
            PutByte((byte)set.ElementType);
            PutI32(set.Count);
            return Task.CompletedTask;
        }

        public override Task WriteMapBeginAsync(TMap map, CancellationToken cancellationToken)
        {
            PutByte((byte)map.KeyType);
            PutByte((byte)map.ValueType);
            PutI32(map.Count);
            return Task.CompletedTask;
        }

        private void CheckCount(int count, int minElementSize)
        {
            if (count < 0)
                throw new TProtocolException(TProtocolException.NEGATIVE_SIZE, $"negative element count {count}");
            Transport.CheckReadBytesAvailable((long)count * minElementSize);
        }
    }
}
