/*
 * Converts Thrift structs to byte arrays and back in memory, without a message header. Encode
 * writes through the standard binary protocol, while Decode reads through StrictBinaryProtocol,
 * which rejects negative sizes before they are used. Both calls build their own transport and
 * configuration, so they share no state.
 */
using System.Text;
using Thrift;
using Thrift.Protocol;
using Thrift.Protocol.Entities;
using Thrift.Transport;
using Thrift.Transport.Client;

namespace QRV
{
    /// <summary>Bare-struct Thrift binary encoding over a memory transport, bounded by the frame limit.</summary>
    public static class ThriftCodec
    {
        public const int MaxMessageSize = Frame.MaxFrameLength;

        /// <summary>
        /// Message and frame limits are the same number, so neither can be stricter than the other.
        /// The recursion limit stops deeply nested input at 16 levels.
        /// </summary>
        private static TConfiguration NewConfig() => new() { MaxMessageSize = MaxMessageSize, MaxFrameSize = MaxMessageSize, RecursionLimit = 16 };

        public static byte[] Encode(TBase message)
        {
            using var transport = new TMemoryBufferTransport(NewConfig(), 256);
            using var protocol = new TBinaryProtocol(transport);
            // The memory transport completes synchronously, so waiting here never blocks on I/O.
            message.WriteAsync(protocol, CancellationToken.None).GetAwaiter().GetResult();
            var bytes = transport.GetBuffer();
            // The buffer may be larger than the data: with 40 bytes written into 256, only the
            // first 40 may be returned, or the padding would be sent as content.
            return bytes.Length == transport.Length ? bytes : bytes.AsSpan(0, transport.Length).ToArray();
        }

        /// <summary>Reads one struct from the bytes; a malformed body raises the protocol's error.</summary>
        public static T Decode<T>(T into, byte[] body) where T : TBase
        {
            using var transport = new TMemoryBufferTransport(body, NewConfig());
            using var protocol = new StrictBinaryProtocol(transport);
            into.ReadAsync(protocol, CancellationToken.None).GetAwaiter().GetResult();
            // Returns the very object passed in, so pass a fresh one to keep old field values from
            // mixing with the decoded ones.
            return into;
        }
    }

    /// <summary>The binary protocol, refusing negative lengths and counts instead of reading them as empty.</summary>
    internal sealed class StrictBinaryProtocol(TTransport transport) : TBinaryProtocol(transport)
    {
        public override async ValueTask<byte[]> ReadBinaryAsync(CancellationToken cancellationToken)
        {
            var size = await ReadI32Async(cancellationToken).ConfigureAwait(false);
            if (size < 0) throw new TProtocolException(TProtocolException.NEGATIVE_SIZE, $"negative length {size}");
            // Must come before the allocation, so that a huge claimed length is refused by the
            // transport's remaining-size check instead of reserving memory for it.
            Transport.CheckReadBytesAvailable(size);
            var buffer = new byte[size];
            await Transport.ReadAllAsync(buffer, 0, size, cancellationToken).ConfigureAwait(false);
            return buffer;
        }

        /// <summary>
        /// Goes through ReadBinaryAsync to get the same length checks.
        /// </summary>
        public override async ValueTask<string> ReadStringAsync(CancellationToken cancellationToken) =>
            Encoding.UTF8.GetString(await ReadBinaryAsync(cancellationToken).ConfigureAwait(false));

        public override async ValueTask<TList> ReadListBeginAsync(CancellationToken cancellationToken)
        {
            var list = await base.ReadListBeginAsync(cancellationToken).ConfigureAwait(false);
            // The count is known only after the base call, and must be rejected before the caller
            // sizes a list or loops with it.
            if (list.Count < 0) throw new TProtocolException(TProtocolException.NEGATIVE_SIZE, $"negative count {list.Count}");
            return list;
        }

        public override async ValueTask<TMap> ReadMapBeginAsync(CancellationToken cancellationToken)
        {
            var map = await base.ReadMapBeginAsync(cancellationToken).ConfigureAwait(false);
            if (map.Count < 0) throw new TProtocolException(TProtocolException.NEGATIVE_SIZE, $"negative count {map.Count}");
            return map;
        }
    }
}
