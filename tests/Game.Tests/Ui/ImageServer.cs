/*
 * Serves fixed bytes over local HTTP so that image loading can be tested without a network, and
 * builds small PNG files to serve. The constructor starts listening, and AcceptLoop hands each
 * connection to its own Serve task. Serve counts the request, waits at the gate and then answers
 * from Files or with 404. Hold and Release close and open that gate, and Dispose opens it before
 * stopping the listener.
 */
using System.Collections.Concurrent;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Matgo.Tests.Game.Ui;

/// <summary>A tiny loopback HTTP server answering GET with fixed bodies; it counts requests and can hold its answers.</summary>
public sealed class ImageServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, which Url reads back once the listener has started.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentDictionary<string, int> _hits = new();
    private readonly ManualResetEventSlim _gate = new(true);

    /// <summary>
    /// Read by the serving tasks without a lock, so add a file before requesting it.
    /// </summary>
    public Dictionary<string, byte[]> Files { get; } = new();

    public ImageServer()
    {
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}{path}";

    public int Hits(string path) => _hits.GetValueOrDefault(path);

    /// <summary>Holds every answer until <see cref="Release"/>.</summary>
    public void Hold() => _gate.Reset();
    public void Release() => _gate.Set();

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling or stopping the listener makes the accept throw, which ends the loop.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private void Serve(TcpClient client)
    {
        using (client)
        {
            var stream = client.GetStream();
            var reader = new StreamReader(stream, Encoding.ASCII);
            var request = reader.ReadLine() ?? "";
            while (!string.IsNullOrEmpty(reader.ReadLine())) { }
            // The path is the second word: GET /a.png HTTP/1.1 gives /a.png.
            var path = request.Split(' ').ElementAtOrDefault(1) ?? "/";
            // Counted before the gate, so a test can see a held request arrive.
            _hits.AddOrUpdate(path, 1, (_, n) => n + 1);
            // A held answer goes out after 10 seconds even without Release.
            _gate.Wait(TimeSpan.FromSeconds(10));
            byte[] body;
            string status;
            if (Files.TryGetValue(path, out var file)) { body = file; status = "200 OK"; }
            else { body = Encoding.ASCII.GetBytes("missing"); status = "404 Not Found"; }
            var head = Encoding.ASCII.GetBytes($"HTTP/1.1 {status}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
            stream.Write(head);
            stream.Write(body);
        }
    }

    public void Dispose()
    {
        // Lets held requests finish at once.
        _gate.Set();
        _stop.Cancel();
        _listener.Stop();
    }

    /// <summary>A PNG of one colour.</summary>
    public static byte[] Png(int width, int height, byte r, byte g, byte b)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // Each row starts with filter type 0, so a 2 by 1 image takes 1 + 2 * 4 = 9 raw bytes.
            raw.WriteByte(0);
            for (int x = 0; x < width; x++) { raw.WriteByte(r); raw.WriteByte(g); raw.WriteByte(b); raw.WriteByte(255); }
        }
        var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var ihdr = new byte[13];
        WriteBig(ihdr, 0, width);
        WriteBig(ihdr, 4, height);
        // Eight bits per channel, and colour type 6 is RGBA.
        ihdr[8] = 8;
        ihdr[9] = 6;
        Chunk(png, "IHDR", ihdr);
        var z = new MemoryStream();
        // The compressor must be closed before z is read, or its last bytes would be missing.
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, true)) zs.Write(raw.ToArray());
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    private static void WriteBig(byte[] b, int at, int v)
    {
        // Highest byte first, as PNG requires: 258 becomes 0, 0, 1, 2.
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        // The length counts the data alone, while the checksum also covers the four type letters.
        WriteBig(len, 0, data.Length);
        s.Write(len);
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(typed);
        var crc = new byte[4];
        WriteBig(crc, 0, (int)Crc(typed));
        s.Write(crc);
    }

    private static uint Crc(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var d in data)
        {
            c ^= d;
            // Bitwise CRC-32, lowest bit first.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFF;
    }
}
