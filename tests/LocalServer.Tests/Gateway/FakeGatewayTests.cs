/*
 * Checks how the client copes with frames that are broken, cut up or unknown, by putting a bare
 * loopback listener in the gateway's place. Connected starts the listener, connects a client and
 * takes the Connected event off its queue; the test then writes frames through FakeGateway and
 * reads what the client reports. Over TCP a frame is a big-endian length, category, type and body;
 * over WebSocket the length is left out. Together the tests fix which faults cost only one frame
 * and which close the connection.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;
using QRV;
using Thrift.Protocol;
using Xunit;
using UGC = ujq.qrv.protocol.user_gateway_to_client;
using W = ujq.qrv.protocol;

namespace Matgo.Tests.LocalServer.Gateway;

/// <summary>A hand-driven gateway that writes exactly the bytes a test wants, to see how the client takes them.</summary>
internal sealed class FakeGateway : IDisposable
{
    /// <summary>
    /// Port 0 lets the system choose a free port, which Port reads back once the listener has
    /// started.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private TcpClient? peer;
    /// <summary>
    /// Stays null on a plain TCP connection; Send goes by this to choose its framing.
    /// </summary>
    private WebSocket? ws;

    public FakeGateway() { listener.Start(); }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public void AcceptTcp() => peer = listener.AcceptTcpClient();

    public void AcceptWebSocket()
    {
        peer = listener.AcceptTcpClient();
        var stream = peer.GetStream();
        // The request is read one byte at a time up to the blank line, so that nothing the client
        // sends after it is swallowed before the WebSocket takes over the stream.
        var header = new StringBuilder();
        while (!header.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal)) header.Append((char)stream.ReadByte());
        // The header name with its colon is 18 characters long, so the slice leaves only the key.
        var key = header.ToString().Split("\r\n").First(l => l.StartsWith("Sec-WebSocket-Key:", StringComparison.OrdinalIgnoreCase))[18..].Trim();
        // The WebSocket handshake requires this hash of the client's key; a client that gets
        // another value refuses the connection.
        var accept = Convert.ToBase64String(SHA1.HashData(Encoding.ASCII.GetBytes(key + "258EAFA5-E914-47DA-95CA-C5AB0DC85B11")));
        stream.Write(Encoding.ASCII.GetBytes($"HTTP/1.1 101 Switching Protocols\r\nUpgrade: websocket\r\nConnection: Upgrade\r\nSec-WebSocket-Accept: {accept}\r\n\r\n"));
        ws = WebSocket.CreateFromStream(stream, new WebSocketCreationOptions { IsServer = true });
        // Reads and discards what the client sends, so its messages do not pile up unread. The
        // loop ends when the socket closes or is disposed under it.
        _ = Task.Run(async () =>
        {
            var buf = new byte[65536];
            try { while (ws.State == WebSocketState.Open) await ws.ReceiveAsync(buf, CancellationToken.None); }
            catch (Exception) { /* the test is over */ }
        });
    }

    /// <summary>
    /// Encodes a message as the gateway would: scrambled in place with the shared test key, unless
    /// its category and type are on the list of pairs sent in clear. The pair given here must be
    /// the one later passed to Send, or the client will decode the body the wrong way.
    /// </summary>
    public static byte[] Body(TBase s, short category, short type)
    {
        var body = ThriftCodec.Encode(s);
        if (!Obfuscation.IsExceptedObfuscation(category, type)) Obfuscation.Obfuscate(body, body.Length, 0, Kit.Key);
        return body;
    }

    /// <summary>Sends category, type and body; over TCP with the given length field (the true one by default).</summary>
    public void Send(short category, short type, byte[] body, int? length = null)
    {
        var frame = new byte[8 + body.Length];
        // The length counts category, type and body but not itself: a body of 10 bytes gives 14 in
        // a frame of 18.
        BinaryPrimitives.WriteInt32BigEndian(frame, length ?? body.Length + 4);
        BinaryPrimitives.WriteInt16BigEndian(frame.AsSpan(4), category);
        BinaryPrimitives.WriteInt16BigEndian(frame.AsSpan(6), type);
        body.CopyTo(frame, 8);
        // A WebSocket message marks its own end, so the first four bytes are skipped, and a length
        // passed by the caller has no effect there.
        if (ws != null) ws.SendAsync(frame.AsMemory(4), WebSocketMessageType.Binary, true, CancellationToken.None).AsTask().Wait();
        else peer!.GetStream().Write(frame);
    }

    public void SendRaw(byte[] bytes) => peer!.GetStream().Write(bytes);

    public void SendLength(int length)
    {
        var b = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(b, length);
        peer!.GetStream().Write(b);
    }

    /// <summary>
    /// One test calls this itself to cut the connection and its using calls it again, so it has to
    /// stand being called twice.
    /// </summary>
    public void Dispose()
    {
        ws?.Dispose();
        peer?.Dispose();
        listener.Stop();
    }
}

public class FakeGatewayTests
{
    private static readonly W.error.Error Ok = new() { Error_code = W.error.ErrorCode.kSuccess };

    private static (QRVClient, FakeGateway) Connected(bool webSocket)
    {
        var fake = new FakeGateway();
        var client = Kit.NewClient();
        // Connect returns before the other side has accepted, which is why the accept can follow
        // on the same thread. The Connected event is taken here so that the next event a test sees
        // comes from its own frames.
        Assert.True(client.Connect(webSocket ? $"ws://127.0.0.1:{fake.Port}/" : $"tcp://127.0.0.1:{fake.Port}"));
        if (webSocket) fake.AcceptWebSocket(); else fake.AcceptTcp();
        Assert.Equal(QRVEventType.Connected, Kit.Next(client).EventType);
        return (client, fake);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_that_fails_to_decode_is_skipped_and_the_next_frame_is_read(bool webSocket)
    {
        var (client, fake) = Connected(webSocket);
        using var _ = client;
        using var __ = fake;
        fake.Send(2, 14, [0x0B, 0, 1, 0x7F, 0xFF, 0xFF, 0xFF]); // a string longer than the body, scrambled or not
        // Arrives intact only if the client passed over exactly the broken frame and no more.
        fake.Send(2, 14, FakeGateway.Body(new UGC.NtfNotice { Notice_message = "다음" }, 2, 14));
        Assert.Equal("다음", Kit.NextMessage<NtfNotice>(client).NoticeMessage);
    }

    [Fact]
    public void An_unknown_pair_closes_a_tcp_connection()
    {
        var (client, fake) = Connected(false);
        using var _ = client;
        using var __ = fake;
        fake.Send(2, 99, [0]);
        Assert.Equal(QRVEventType.Disconnected, Kit.Next(client).EventType);
    }

    [Fact]
    public void An_unknown_pair_over_websocket_is_dropped_and_the_connection_stays()
    {
        var (client, fake) = Connected(true);
        using var _ = client;
        using var __ = fake;
        fake.Send(2, 99, [0]);
        // Sent behind the unknown pair, so its arrival shows that the earlier frame has already
        // been dealt with and dropped.
        fake.Send(2, 14, FakeGateway.Body(new UGC.NtfNotice { Notice_message = "still here" }, 2, 14));
        Assert.Equal("still here", Kit.NextMessage<NtfNotice>(client).NoticeMessage);
        Assert.True(client.SocketConditionManager.IsEstablished());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-7)]
    [InlineData(Frame.MaxFrameLength + 1)]
    public void A_length_of_zero_or_less_or_over_the_limit_closes_the_connection(int length)
    {
        var (client, fake) = Connected(false);
        using var _ = client;
        using var __ = fake;
        // No body follows, so the client must refuse on the length alone instead of waiting for
        // more bytes.
        fake.SendLength(length);
        Assert.Equal(QRVEventType.Disconnected, Kit.Next(client).EventType);
    }

    [Fact]
    public void A_frame_too_short_for_its_pair_gives_no_message_and_reading_goes_on()
    {
        var (client, fake) = Connected(false);
        using var _ = client;
        using var __ = fake;
        fake.SendRaw([0, 0, 0, 2, 0, 2]); // a length of 2, then two bytes: no room for category and type
        fake.Send(2, 14, FakeGateway.Body(new UGC.NtfNotice { Notice_message = "after" }, 2, 14));
        Assert.Equal("after", Kit.NextMessage<NtfNotice>(client).NoticeMessage);
    }

    [Fact]
    public void A_frame_arriving_in_pieces_is_completed_and_a_peer_that_stops_mid_frame_closes_the_client()
    {
        var (client, fake) = Connected(false);
        using var _ = client;
        using var __ = fake;
        // 300 Hangul syllables take 900 bytes in UTF-8, so the cuts at 3 and 100 fall inside the
        // length field and inside the body.
        var body = FakeGateway.Body(new UGC.NtfNotice { Notice_message = new string('가', 300) }, 2, 14);
        var frame = new byte[8 + body.Length];
        BinaryPrimitives.WriteInt32BigEndian(frame, body.Length + 4);
        BinaryPrimitives.WriteInt16BigEndian(frame.AsSpan(4), 2);
        BinaryPrimitives.WriteInt16BigEndian(frame.AsSpan(6), 14);
        body.CopyTo(frame, 8);
        fake.SendRaw(frame[..3]);
        Thread.Sleep(5);
        fake.SendRaw(frame[3..100]);
        Thread.Sleep(5);
        fake.SendRaw(frame[100..]);
        Assert.Equal(300, Kit.NextMessage<NtfNotice>(client).NoticeMessage!.Length);

        // Only 50 bytes of a frame that announces over 900; the client must report the loss, not a
        // partial message.
        fake.SendRaw(frame[..50]);
        fake.Dispose();
        Assert.Equal(QRVEventType.Disconnected, Kit.Next(client).EventType);
    }

    [Fact]
    public void Clear_and_scrambled_bodies_are_told_apart_by_their_pair()
    {
        var (client, fake) = Connected(false);
        using var _ = client;
        using var __ = fake;
        // The two pairs differ in whether their body is scrambled, so both values come out right
        // only if the client makes the same choice per pair as Body does.
        fake.Send(2, 1, FakeGateway.Body(new UGC.AnsVersion { Result = Ok, Ssn = 154 }, 2, 1));
        fake.Send(2, 15, FakeGateway.Body(new UGC.NtfClientNetLibConfig { Contents = "ERROR" }, 2, 15));
        Assert.Equal(154, Kit.NextMessage<AnsVersion>(client).SSN.RealValue);
        // The configuration notice shows as a changed log level and never as an event, so the
        // level is polled and the event queue must then be empty.
        Kit.Until(() => client.Logger.LogLevel == LogLevel.Error);
        Assert.Null(client.PopEvent());
    }

    [Fact]
    public void A_request_that_cannot_be_written_is_dropped_and_reported_and_the_connection_stays()
    {
        var (client, fake) = Connected(false);
        using var _ = client;
        using var __ = fake;
        // True only means that the request was accepted for sending. With none of its fields set
        // it cannot be encoded, and that failure comes back later as an ErrorSend event.
        Assert.True(client.Send(new ReqAddFriends()));
        var e = Kit.Next(client);
        Assert.Equal(QRVEventType.ErrorSend, e.EventType);
        Assert.Contains("ReqAddFriends", e.Error.msg);
        Assert.True(client.SocketConditionManager.IsEstablished());
        Assert.True(client.Send(new ReqCategoryList()));
    }
}
