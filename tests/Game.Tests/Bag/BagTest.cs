using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Tests.Game.Bag;

/// <summary>A bag test's world: a fresh engine host, the game's services reset, settings in memory and a manual local clock.</summary>
public abstract class BagTest : IDisposable
{
    protected EngineHost Host { get; }
    protected ManualClock Clock { get; } = new();

    protected BagTest()
    {
        Host = new EngineHost(new EngineServices());
        TestServices.Reset();
        UserDefault.Store = new MemorySettingsStore();
        CoreClock.LocalNow = () => Clock.Local;
    }

    public void Dispose()
    {
        Host.Shutdown();
        TestServices.Reset();
        GC.SuppressFinalize(this);
    }
}
