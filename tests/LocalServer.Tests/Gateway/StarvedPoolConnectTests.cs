using System.Net;
using System.Net.Sockets;
using QRV;
using Xunit;

namespace Matgo.Tests.LocalServer.Gateway;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StarvedPoolCollection
{
    public const string Name = "a starved thread pool";
}

/// <summary>
/// Every thread of the pool held busy, as on a machine whose cores are all taken: the client's TCP
/// connect must still see its connection as soon as the socket has it. The client's clock does not
/// move, so only the socket's own state can end the wait.
/// </summary>
[Collection(StarvedPoolCollection.Name)]
public sealed class StarvedPoolConnectTests
{
    [Fact]
    public void A_tcp_connect_completes_while_every_pool_thread_is_busy()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        using var client = Kit.NewClient(new ManualMonotonicClock());
        using (StarvedPool.Hold())
        {
            Assert.True(client.Connect($"tcp://127.0.0.1:{port}"));
            Assert.Equal(QRVEventType.Connected, Kit.Next(client).EventType);
        }
    }
}

/// <summary>Holds every worker thread of the pool until disposed, and no more may be added meanwhile.</summary>
internal sealed class StarvedPool : IDisposable
{
    private readonly ManualResetEventSlim release = new();
    private readonly (int Workers, int Ports) max;

    private StarvedPool()
    {
        ThreadPool.GetMaxThreads(out var workers, out var ports);
        max = (workers, ports);
        var cap = Environment.ProcessorCount;
        if (!ThreadPool.SetMaxThreads(cap, ports)) throw new InvalidOperationException("the pool's cap cannot be lowered to " + cap);
        var held = 0;
        for (var i = 0; i < cap; i++)
            ThreadPool.UnsafeQueueUserWorkItem(_ =>
            {
                Interlocked.Increment(ref held);
                release.Wait();
            }, null);
        // Every place is taken once all are held, or once the pool has all the threads it may have and
        // one of ours still waits in the queue (the test itself, or work left by earlier tests, may hold
        // the others): nothing queued later runs until the release.
        SpinWait.SpinUntil(() => Volatile.Read(ref held) == cap || (ThreadPool.PendingWorkItemCount > 0 && ThreadPool.ThreadCount >= cap));
    }

    public static StarvedPool Hold() => new();

    public void Dispose()
    {
        release.Set();
        ThreadPool.SetMaxThreads(max.Workers, max.Ports);
    }
}
