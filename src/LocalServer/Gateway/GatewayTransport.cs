using System.Buffers.Binary;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;
using Matgo.LocalServer.Http;
using QRV;

namespace Matgo.LocalServer.Gateway;

/// <summary>A malformed frame: the connection that sent it is closed.</summary>
public sealed class BadFrameException(string message) : Exception(message);

/// <summary>Buffers that grow with what arrived, never with what a peer announced.</summary>
internal static class FrameBuffers
{
    /// <summary>The first allocation for a frame body; a frame that really is longer doubles it as its bytes come.</summary>
    public const int InitialBytes = 4096;

    public static void GrowFor(ref byte[] buffer, int needed, int limit)
    {
        if (needed <= buffer.Length) return;
        Array.Resize(ref buffer, Math.Min(limit, Math.Max(needed, buffer.Length * 2)));
    }
}

/// <summary>One client connection as frames (category, type, body) without the TCP length field.</summary>
internal interface IFrameConnection : IAsyncDisposable
{
    string Kind { get; }
    /// <summary>The next frame of at most <paramref name="maxLength"/> bytes, or null when the peer closed.</summary>
    Task<(byte[] Buffer, int Length)?> ReceiveAsync(int maxLength, CancellationToken ct);
    Task SendAsync(byte[] frame, int offset, int count, CancellationToken ct);
    bool WithLength { get; }
}

internal sealed class TcpFrameConnection(TcpClient tcp) : IFrameConnection
{
    private readonly NetworkStream stream = tcp.GetStream();
    private readonly byte[] lengthBytes = new byte[4];

    public string Kind => "tcp";
    public bool WithLength => true;

    // Bytes read from the socket and not yet taken: one read usually brings a whole frame (or several),
    // so a request costs one receive, not one for its length and one for its body. Pinned for good: a read
    // waits on every connection, and thousands of young buffers pinned under the collector slow each collection.
    private readonly byte[] received = GC.AllocateUninitializedArray<byte>(4 * 1024, pinned: true);
    private int start, end;

    public async Task<(byte[] Buffer, int Length)?> ReceiveAsync(int maxLength, CancellationToken ct)
    {
        while (end - start < 4)
            if (!await FillAsync(ct).ConfigureAwait(false)) return null;
        var length = BinaryPrimitives.ReadInt32BigEndian(received.AsSpan(start, 4));
        if (length <= 0) throw new BadFrameException($"frame length {length}");
        var limit = Math.Min(maxLength, Frame.MaxFrameLength);
        if (length > limit) throw new BadFrameException($"frame length {length} over {limit}");
        start += 4;
        // The buffer grows as the bytes arrive, so a frame announced long and never sent costs little.
        var body = new byte[Math.Min(length, FrameBuffers.InitialBytes)];
        var read = 0;
        while (read < length)
        {
            if (start == end && !await FillAsync(ct).ConfigureAwait(false)) return null;
            if (read == body.Length) FrameBuffers.GrowFor(ref body, read + 1, length);
            var n = Math.Min(end - start, body.Length - read);
            System.Buffer.BlockCopy(received, start, body, read, n);
            (start, read) = (start + n, read + n);
        }
        return (body, length);
    }

    // Reads what the socket has after the bytes kept; false at the connection's end.
    private async ValueTask<bool> FillAsync(CancellationToken ct)
    {
        if (start == end) start = end = 0;
        else if (end == received.Length)
        {
            System.Buffer.BlockCopy(received, start, received, 0, end - start);
            (end, start) = (end - start, 0);
        }
        var n = await stream.ReadAsync(received.AsMemory(end), ct).ConfigureAwait(false);
        if (n == 0) return false;
        end += n;
        return true;
    }

    public Task SendAsync(byte[] frame, int offset, int count, CancellationToken ct) =>
        stream.WriteAsync(frame.AsMemory(offset, count), ct).AsTask();

    public ValueTask DisposeAsync()
    {
        try { tcp.Client.Shutdown(SocketShutdown.Both); } catch (Exception) { /* already gone */ }
        tcp.Dispose();
        return ValueTask.CompletedTask;
    }
}

internal sealed class WebSocketFrameConnection(TcpClient tcp, WebSocket ws) : IFrameConnection
{
    // Small until a long message really arrives; a long one's buffer is let go once it is handled.
    private byte[] buffer = new byte[FrameBuffers.InitialBytes];

    public string Kind => "ws";
    public bool WithLength => false;

    public async Task<(byte[] Buffer, int Length)?> ReceiveAsync(int maxLength, CancellationToken ct)
    {
        var limit = Math.Min(maxLength, Frame.MaxFrameLength);
        if (buffer.Length > FrameBuffers.InitialBytes) buffer = new byte[FrameBuffers.InitialBytes];
        var length = 0;
        ValueWebSocketReceiveResult r;
        do
        {
            if (length == buffer.Length)
            {
                if (length >= limit) throw new BadFrameException($"message over {limit} bytes");
                FrameBuffers.GrowFor(ref buffer, length + 1, limit);
            }
            r = await ws.ReceiveAsync(buffer.AsMemory(length), ct).ConfigureAwait(false);
            if (r.MessageType == WebSocketMessageType.Close) return null;
            length += r.Count;
        } while (!r.EndOfMessage);
        if (r.MessageType != WebSocketMessageType.Binary) throw new BadFrameException("text message");
        var copy = buffer.AsSpan(0, length).ToArray();
        return (copy, length);
    }

    public Task SendAsync(byte[] frame, int offset, int count, CancellationToken ct) =>
        ws.SendAsync(frame.AsMemory(offset, count), WebSocketMessageType.Binary, true, ct).AsTask();

    public async ValueTask DisposeAsync()
    {
        try
        {
            if (ws.State == WebSocketState.Open)
            {
                using var t = new CancellationTokenSource(1000);
                await ws.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", t.Token).ConfigureAwait(false);
            }
        }
        catch (Exception)
        {
            // a broken peer: nothing more to say to it
        }
        ws.Dispose();
        tcp.Dispose();
    }

    /// <summary>Answers the HTTP upgrade request; null when the request is not a WebSocket handshake.</summary>
    public static async Task<WebSocketFrameConnection?> AcceptAsync(TcpClient tcp, CancellationToken ct)
    {
        var stream = tcp.GetStream();
        var header = new StringBuilder();
        var one = new byte[1];
        // Byte by byte up to the blank line, so nothing of the first WebSocket frame is consumed.
        while (header.Length < 8192)
        {
            var n = await stream.ReadAsync(one, ct).ConfigureAwait(false);
            if (n == 0) return null;
            header.Append((char)one[0]);
            if (header.Length >= 4 && header.ToString(header.Length - 4, 4) == "\r\n\r\n") break;
        }
        var lines = header.ToString().Split("\r\n");
        if (lines.Length == 0 || !lines[0].StartsWith("GET ", StringComparison.Ordinal)) return null;
        string? key = null;
        string? origin = null;
        var upgrade = false;
        foreach (var line in lines.Skip(1))
        {
            var i = line.IndexOf(':');
            if (i <= 0) continue;
            var name = line[..i].Trim();
            var value = line[(i + 1)..].Trim();
            if (name.Equals("Sec-WebSocket-Key", StringComparison.OrdinalIgnoreCase)) key = value;
            if (name.Equals("Origin", StringComparison.OrdinalIgnoreCase)) origin = value;
            if (name.Equals("Upgrade", StringComparison.OrdinalIgnoreCase) && value.Equals("websocket", StringComparison.OrdinalIgnoreCase)) upgrade = true;
        }
        if (!upgrade || string.IsNullOrEmpty(key))
        {
            var bad = Encoding.ASCII.GetBytes("HTTP/1.1 400 Bad Request\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
            await stream.WriteAsync(bad, ct).ConfigureAwait(false);
            return null;
        }
        // A browser page of another site must not reach the gateway through the player's browser.
        if (!LoopbackOrigin.IsAllowed(origin))
        {
            var forbidden = Encoding.ASCII.GetBytes("HTTP/1.1 403 Forbidden\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
            await stream.WriteAsync(forbidden, ct).ConfigureAwait(false);
            return null;
        }
        var accept = Convert.ToBase64String(SHA1.HashData(Encoding.ASCII.GetBytes(key + "258EAFA5-E914-47DA-95CA-C5AB0DC85B11")));
        var response = "HTTP/1.1 101 Switching Protocols\r\nUpgrade: websocket\r\nConnection: Upgrade\r\nSec-WebSocket-Accept: " + accept + "\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(response), ct).ConfigureAwait(false);
        var ws = WebSocket.CreateFromStream(stream, new WebSocketCreationOptions { IsServer = true, KeepAliveInterval = TimeSpan.Zero });
        return new WebSocketFrameConnection(tcp, ws);
    }
}
