using System.Diagnostics;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using QRV;
using Thrift.Protocol;
using Xunit;
using CUG = ujq.qrv.protocol.client_to_user_gateway;

namespace Matgo.Tests.LocalServer.Gateway;

/// <summary>Alone: it measures the process's allocations and working set, which other tests would disturb.</summary>
[CollectionDefinition(nameof(HostileClientTests), DisableParallelization = true)]
public sealed class HostileClientCollection;

[Collection(nameof(HostileClientTests))]
public sealed class HostileClientTests : IDisposable
{
    private const int Cap = 200;
    private const int CapBeforeLogin = 40;
    private readonly ManualMonotonicClock clock = new();
    private readonly ServerUnderTest server;
    private readonly List<IDisposable> open = [];

    public HostileClientTests() => server = ServerUnderTest.OnClock(clock, Cap, CapBeforeLogin);

    public void Dispose()
    {
        foreach (var d in open) d.Dispose();
        server.Dispose();
    }

    private static byte[] Frame(short type, TBase message) => Kit.RawFrame(type, message);

    /// <summary>A frame header announcing 512,000 bytes, and two of them.</summary>
    private static readonly byte[] LongFrameStart = [0x00, 0x07, 0xD0, 0x00, 0x00, 0x01];

    private TcpClient Raw(params byte[][] frames)
    {
        var tcp = new TcpClient();
        open.Add(tcp);
        tcp.Connect("127.0.0.1", server.Host.TcpPort);
        try
        {
            foreach (var f in frames) tcp.GetStream().Write(f);
        }
        catch (IOException)
        {
            // refused before it could say anything
        }
        return tcp;
    }

    private static bool Closed(TcpClient tcp) => Kit.Closed(tcp);

    private void Served(QRVClient client)
    {
        Assert.True(client.Send(new ReqCategoryList()));
        Kit.NextMessage<AnsCategoryList>(client);
    }

    private static long WorkingSet()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        using var p = Process.GetCurrentProcess();
        return p.WorkingSet64;
    }

    [Fact]
    public async Task Floods_pauses_long_frames_and_idle_websockets_are_refused_or_dropped_while_a_player_is_served()
    {
        var guest = server.Accounts.CreateGuest();
        var player = Kit.NewClient();
        open.Add(player);
        Kit.LogIn(player, server.Host.TcpUrl, guest.AccessToken);
        Kit.NextMessage<NtfLoginComplete>(player);
        var gateway = server.Host.Gateway;
        long baseline = WorkingSet();

        // More than the cap before login, each asking for the longest pause: the excess is closed at once
        // (refused, or pushing the oldest out).
        var pause = Frame(11, new CUG.NtfPause { Pause_time_sec = 600 });
        var pausers = Enumerable.Range(0, CapBeforeLogin + 60).Select(_ => Raw(pause)).ToList();
        // The clock moves only once the admitted ones have sessions, whose idle times start then.
        Kit.Until(() => gateway.RefusedConnections + gateway.EvictedConnections >= 60 && gateway.OpenConnections.BeforeLogin == CapBeforeLogin
            && gateway.SessionCount == 1 + CapBeforeLogin);
        Served(player);

        // The pause before login bought nothing: silence past the idle time drops every one of them.
        for (int i = 0; i < 4; i++)
        {
            clock.Advance(10_000);
            Served(player);
        }
        Kit.Until(() => gateway.OpenConnections.BeforeLogin == 0);
        Assert.All(pausers, p => Kit.Until(() => Closed(p)));
        Served(player);

        // Before login a frame announced long is refused outright.
        var early = Enumerable.Range(0, 20).Select(_ => Raw(LongFrameStart)).ToList();
        Assert.All(early, p => Kit.Until(() => Closed(p)));
        Kit.Until(() => gateway.OpenConnections.BeforeLogin == 0);

        // Logged in, the same announcement costs only what arrived.
        var logins = Enumerable.Range(0, 100)
            .Select(_ => Frame(2, new CUG.ReqLogin { Member_info = Encoding.UTF8.GetBytes("ver2|{\"quiln_plus\":\"" + server.Accounts.CreateGuest().AccessToken + "\"}") }))
            .ToList();
        long allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
        var members = new List<TcpClient>();
        foreach (var login in logins)
        {
            members.Add(Raw(login));
            // Accepted and logged in, before the next comes: more waiting at once would meet the cap.
            Kit.Until(() => gateway.OpenConnections is { BeforeLogin: 0 } open && open.All == 1 + members.Count);
        }
        foreach (var m in members) m.GetStream().Write(LongFrameStart);
        Kit.Until(() => gateway.OpenConnections.All == 1 + members.Count);
        Served(player);

        // WebSockets that never speak hold no long buffer each.
        var sockets = new List<ClientWebSocket>();
        for (int i = 0; i < CapBeforeLogin - 5; i++)
        {
            var ws = new ClientWebSocket();
            open.Add(ws);
            await ws.ConnectAsync(new Uri(server.Host.WebSocketUrl), CancellationToken.None);
            sockets.Add(ws);
        }
        Kit.Until(() => gateway.OpenConnections.BeforeLogin == sockets.Count);
        Served(player);
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;
        // A buffer of the announced length for each would be 135 x 512,000 bytes (69 MB).
        Assert.True(allocated < 20_000_000, $"{allocated} bytes allocated for {members.Count} long frames and {sockets.Count} sockets");

        foreach (var d in open.Where(d => d is not QRVClient)) d.Dispose();
        Kit.Until(() => gateway.OpenConnections.All == 1);
        Served(player);
        long after = WorkingSet();
        Assert.True(after - baseline < 50L * 1024 * 1024, $"working set {baseline / 1_048_576} MB before, {after / 1_048_576} MB after");
    }
}
