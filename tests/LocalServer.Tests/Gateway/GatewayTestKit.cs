using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Matgo.LocalServer;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.Gateway;
using QRV;
using Xunit;

namespace Matgo.Tests.LocalServer.Gateway;

internal sealed class CollectingLogger : Logger
{
    public readonly ConcurrentQueue<string> Lines = new();
    public override void PrintLog(LogLevel level, string log) => Lines.Enqueue(log);
}

/// <summary>A LocalServer on free loopback ports with its own database folder, recording what it logs and receives.</summary>
internal sealed class ServerUnderTest : IDisposable
{
    public readonly ConcurrentQueue<string> Log = new();
    public readonly ConcurrentQueue<(long Session, short Category, short Type)> Frames = new();
    private readonly bool ownsFolder;

    public ServerUnderTest(Func<LocalServerOptions, LocalServerOptions>? configure = null, string? folder = null)
    {
        ownsFolder = folder == null;
        Folder = folder ?? Directory.CreateTempSubdirectory("matgo-gw-").FullName;
        var options = new LocalServerOptions
        {
            DatabaseFolder = Folder,
            RoomFactory = new EchoRoomFactory(),
            Log = Log.Enqueue,
            FrameObserver = (s, c, t) => Frames.Enqueue((s, c, t)),
        };
        Host = LocalServerHost.Start(configure == null ? options : configure(options));
    }

    /// <summary>A server whose gateway reads the test's clock, with the caps given (the gateway's own when null).</summary>
    public static ServerUnderTest OnClock(IMonotonicClock clock, int? maxConnections = null, int? maxConnectionsBeforeLogin = null) => new(o => new()
    {
        DatabaseFolder = o.DatabaseFolder, Log = o.Log, FrameObserver = o.FrameObserver, Clock = clock,
        MaxConnections = maxConnections, MaxConnectionsBeforeLogin = maxConnectionsBeforeLogin,
    });

    public string Folder { get; }
    public LocalServerHost Host { get; }
    public AccountStore Accounts => Host.Accounts;

    public int Count(short category, short type) => Frames.Count(f => f.Category == category && f.Type == type);

    public void Dispose()
    {
        Host.Stop();
        if (ownsFolder)
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(Folder, true); } catch (IOException) { /* left for the OS */ }
        }
    }
}

internal static class Kit
{
    public const int Key = 5;

    public static QRVClient NewClient(IMonotonicClock? clock = null, Logger? sink = null, string?[]? probes = null) =>
        QRVClient.CreateClient(new QRVClientSettings
        {
            ScramblerKey = Key,
            Clock = clock ?? SystemMonotonicClock.Instance,
            LogSink = sink ?? new CollectingLogger(),
            ProbeEndpoints = probes ?? [null, null, null],
            // The WebSocket handshake waits for the gateway's own threads; on a loaded machine that can
            // take longer than the product's one second, which no test here is about.
            WebSocketConnectTimeoutMs = 30_000,
        });

    public static ReqLogin Login(string? token, bool kick = false, object? command = null)
    {
        var info = new Dictionary<string, object?>
        {
            ["param_1"] = "Q1.0", ["quiln_plus"] = token ?? "", ["asset_req_kick"] = kick ? "yes" : "no", ["app_id"] = 554, ["udid"] = "test",
        };
        if (command != null) info["command"] = command;
        return new() { SSN = 154, MembershipType = string.IsNullOrEmpty(token) ? 1 : 3, MemberInfo = "ver2|" + JsonSerializer.Serialize(info) };
    }

    /// <summary>A gateway frame (category 1) as a client would send it, written by hand.</summary>
    public static byte[] RawFrame(short type, Thrift.Protocol.TBase message)
    {
        var body = ThriftCodec.Encode(message);
        Obfuscation.Obfuscate(body, body.Length, 0, Key);
        var frame = new byte[8 + body.Length];
        BinaryPrimitives.WriteInt32BigEndian(frame, body.Length + 4);
        BinaryPrimitives.WriteInt16BigEndian(frame.AsSpan(4), 1);
        BinaryPrimitives.WriteInt16BigEndian(frame.AsSpan(6), type);
        body.CopyTo(frame, 8);
        return frame;
    }

    /// <summary>True once the server has closed the connection.</summary>
    public static bool Closed(TcpClient tcp)
    {
        try
        {
            if (!tcp.Client.Poll(0, SelectMode.SelectRead)) return false;
            if (tcp.Client.Available == 0) return true;
            // Something the gateway said (a ping); the end may follow.
            tcp.GetStream().ReadExactly(new byte[tcp.Client.Available]);
            return false;
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
            return true;
        }
    }

    /// <summary>The next event; waits for the network, never for a clock the test drives.</summary>
    public static IQRVEvent Next(IQRVClient client, int timeoutMs = 10000)
    {
        var watch = Stopwatch.StartNew();
        while (watch.ElapsedMilliseconds < timeoutMs)
        {
            var e = client.PopEvent();
            if (e != null) return e;
            Thread.Sleep(1);
        }
        throw new TimeoutException("no event");
    }

    public static T NextMessage<T>(IQRVClient client, int timeoutMs = 10000) where T : class, IAnswer
    {
        var e = Next(client, timeoutMs);
        Assert.True(e.EventType == QRVEventType.RecvMessage, $"expected {typeof(T).Name}, got {e}");
        return Assert.IsType<T>(e.Message);
    }

    public static void Until(Func<bool> condition, int timeoutMs = 10000)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.ElapsedMilliseconds > timeoutMs) throw new TimeoutException("condition not met");
            Thread.Sleep(1);
        }
    }

    /// <summary>Connects, checks the version and logs in; returns the login answer.</summary>
    public static AnsLogin LogIn(QRVClient client, string url, string token, bool kick = false)
    {
        Assert.True(client.Connect(url));
        Assert.Equal(QRVEventType.Connected, Next(client).EventType);
        Assert.True(client.Send(new ReqVersion { SSN = 154, ContentsProtocolVersion = 101, ContentsClientVersion = 100 }));
        Assert.Equal(ErrorCode.Success, NextMessage<AnsVersion>(client).Result.Code);
        Assert.True(client.Send(Login(token, kick)));
        return NextMessage<AnsLogin>(client);
    }

    private static readonly ConcurrentBag<Socket> HeldPorts = [];

    /// <summary>A loopback port nobody listens on for the rest of the run: it stays bound, so no server
    /// started meanwhile can be given it, and a connection to it is refused.</summary>
    public static int ClosedPort()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // Without address reuse, no listener can share the port while it is held.
        socket.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, false);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        HeldPorts.Add(socket);
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }
}
