using BenchmarkDotNet.Attributes;
using Matgo.Engine;

namespace Matgo.Bench;

/// <summary>One headless engine frame of the busy table: callbacks, tweens, layout and the draw list.</summary>
[MemoryDiagnoser]
public class EngineFrameBenchmarks
{
    private EngineHost _host = null!;
    private readonly InputSnapshot _idle = InputSnapshot.Idle(new(5, 5));

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineServices(), 1280, 720);
        TableScene.Build();
        for (int i = 0; i < 10; i++) _host.Frame(1f / 60, _idle);
    }

    [Benchmark]
    public int HeadlessFrame()
    {
        _host.Frame(1f / 60, _idle);
        return _host.DrawList.Count;
    }
}
