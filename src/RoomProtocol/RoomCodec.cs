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
    /// The runtime's binary protocol with the size checks it leaves open: negative byte and element
    /// counts, and container sizes whose byte total overflows 32 bits.
    /// </summary>
    private sealed class BoundedBinaryProtocol : TBinaryProtocol
    {
        public BoundedBinaryProtocol(TTransport transport) : base(transport) { }

        public override async ValueTask<byte[]> ReadBinaryAsync(CancellationToken cancellationToken)
        {
            var size = await ReadI32Async(cancellationToken);
            if (size < 0)
                throw new TProtocolException(TProtocolException.NEGATIVE_SIZE, $"negative byte count {size}");
            Transport.CheckReadBytesAvailable(size);
            var buffer = new byte[size];
            await Trans.ReadAllAsync(buffer, 0, size, cancellationToken);
            return buffer;
        }

        public override async ValueTask<string> ReadStringAsync(CancellationToken cancellationToken)
        {
            var bytes = await ReadBinaryAsync(cancellationToken);
            return bytes.Length == 0 ? string.Empty : System.Text.Encoding.UTF8.GetString(bytes);
        }

        public override async ValueTask<TList> ReadListBeginAsync(CancellationToken cancellationToken)
        {
            var type = (TType)await ReadByteAsync(cancellationToken);
            var count = await ReadI32Async(cancellationToken);
            CheckCount(count, GetMinSerializedSize(type));
            return new TList(type, count);
        }

        public override async ValueTask<TSet> ReadSetBeginAsync(CancellationToken cancellationToken)
        {
            var type = (TType)await ReadByteAsync(cancellationToken);
            var count = await ReadI32Async(cancellationToken);
            CheckCount(count, GetMinSerializedSize(type));
            return new TSet(type, count);
        }

        public override async ValueTask<TMap> ReadMapBeginAsync(CancellationToken cancellationToken)
        {
            var keyType = (TType)await ReadByteAsync(cancellationToken);
            var valueType = (TType)await ReadByteAsync(cancellationToken);
            var count = await ReadI32Async(cancellationToken);
            CheckCount(count, GetMinSerializedSize(keyType) + GetMinSerializedSize(valueType));
            return new TMap(keyType, valueType, count);
        }

        private void CheckCount(int count, int minElementSize)
        {
            if (count < 0)
                throw new TProtocolException(TProtocolException.NEGATIVE_SIZE, $"negative element count {count}");
            Transport.CheckReadBytesAvailable((long)count * minElementSize);
        }
    }
}
