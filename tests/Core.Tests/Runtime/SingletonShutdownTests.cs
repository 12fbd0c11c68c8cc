/*
 * Checks that shutting down an engine host ends the component singletons and the dispatcher, and
 * that the next host in the same process starts clean. Each test opens a host through NewHost,
 * uses it, shuts it down and opens another. The theory crosses both singleton kinds with and
 * without a destroy by hand.
 */
using Matgo.Core;
using Matgo.Engine;
using Xunit;

namespace Matgo.Tests.Core.Runtime;

public class SingletonShutdownTests : CoreTestBase
{
    public sealed class Kept : QTL.SingletonMono<Kept> { }

    public sealed class SceneBound : QTL.SingletonMonoDestroy<SceneBound> { }

    private readonly List<EngineHost> _hosts = new();

    /// <summary>
    /// Hosts that a test has already shut down are shut down again here, so Shutdown has to accept
    /// a repeated call.
    /// </summary>
    public override void Dispose()
    {
        foreach (var h in _hosts) h.Shutdown();
        base.Dispose();
    }

    private EngineHost NewHost()
    {
        var host = new EngineHost(new EngineServices { DataDirectory = Path.Combine(Path.GetTempPath(), "matgo-core-tests-" + Guid.NewGuid().ToString("N")) });
        _hosts.Add(host);
        return host;
    }

    private static Behaviour? Instance(bool sceneBound) => sceneBound ? SceneBound.Instance : Kept.Instance;

    private static void DestroyByHand(bool sceneBound)
    {
        if (sceneBound) SceneBound.Destroy();
        else Kept.Destroy();
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void The_next_host_gets_a_fresh_instance(bool sceneBound, bool destroyedByHand)
    {
        var first = NewHost();
        var old = Instance(sceneBound)!;
        if (destroyedByHand)
        {
            DestroyByHand(sceneBound);
            first.Frame(0.1f, default);
            Assert.Null(Instance(sceneBound)); // gone for the rest of this host's run
        }
        first.Shutdown();
        // The variable still holds its reference; the comparison is true because the engine's own
        // equality treats a destroyed object as null.
        Assert.True(old == null);

        NewHost();
        var fresh = Instance(sceneBound);
        Assert.NotNull(fresh);
        Assert.NotSame(old, fresh);
        Assert.True(fresh!.IsAlive);
        Assert.Same(fresh, Instance(sceneBound));
        Assert.Single(sceneBound ? EngineObject.FindObjectsOfType<SceneBound>() : EngineObject.FindObjectsOfType<Kept>());
    }

    [Fact]
    public void A_shut_down_dispatcher_drops_its_queue_and_the_next_host_drains_its_own()
    {
        var first = NewHost();
        QTL.Dispatcher.SafeCreate();
        var ran = new List<string>();
        void FromWorker(string what)
        {
            // Queued from a worker thread and joined, so the item is already waiting before the
            // test shuts the host down or runs a frame.
            var t = new Thread(() => QTL.Dispatcher.InvokeAsync(() => ran.Add(what)));
            t.Start();
            Assert.True(t.Join(10000));
        }
        FromWorker("old");
        first.Shutdown();
        Assert.False(QTL.Dispatcher.IsActive);
        Assert.Equal(0, QTL.Dispatcher.PendingCount);

        var second = NewHost();
        QTL.Dispatcher.SafeCreate();
        FromWorker("new");
        second.Frame(0.1f, default);
        // Had "old" survived the shutdown, the second host's frame would have run it too.
        Assert.Equal(new[] { "new" }, ran);
    }
}
