using Thrift;
using Thrift.Protocol;
using Thrift.Transport.Client;

namespace QRV
{
    /// <summary>Bare-struct Thrift binary encoding over a memory transport, bounded by the frame limit.</summary>
    public static class ThriftCodec
    {
        public const int MaxMessageSize = Frame.MaxFrameLength;

        private static TConfiguration NewConfig() => new() { MaxMessageSize = MaxMessageSize, MaxFrameSize = MaxMessageSize, RecursionLimit = 16 };

        public static byte[] Encode(TBase message)
        {
            using var transport = new TMemoryBufferTransport(NewConfig(), 256);
            using var protocol = new TBinaryProtocol(transport);
            // The memory transport completes synchronously, so waiting here never blocks on I/O.
            message.WriteAsync(protocol, CancellationToken.None).GetAwaiter().GetResult();
            return transport.GetBuffer().AsSpan(0, transport.Length).ToArray();
        }

        /// <summary>Reads one struct from the bytes; a malformed body raises the protocol's error.</summary>
        public static T Decode<T>(T into, byte[] body) where T : TBase
        {
            using var transport = new TMemoryBufferTransport(body, NewConfig());
            using var protocol = new TBinaryProtocol(transport);
            into.ReadAsync(protocol, CancellationToken.None).GetAwaiter().GetResult();
            return into;
        }
    }
}
