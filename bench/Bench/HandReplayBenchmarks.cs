using BenchmarkDotNet.Attributes;
using Matgo.Engine;
using Matgo.Game;
using Matgo.RoomProtocol;

namespace Matgo.Bench;

/// <summary>
/// Whole hands written by LocalServer's hand recorder (Hands/: three Matgo hands of 76 to 108 records
/// and a Go-Stop hand at three seats), replayed headless on a manual clock from the first record
/// until the table is at rest, with the real effect layer and character waiting their waits: at 60
/// frames a second, as the program runs, and in 50 ms steps, the steps the 100 ms goal (now 50 ms)
/// was set for. The exceptions column counts those thrown inside a replay (goal: none).
/// The figure is the replay's steady cost: a hand's code is JIT-compiled quickly first and again
/// with full optimisation in the background once it has run often enough (tiered compilation), and
/// a replay calls much of its code only a few times a hand, so the times still fall for some 40 to
/// 60 hands. The warm-up replays the hand that long before measuring (it overrides the short
/// job's 3 iterations); the first replay of a process, compiling included, is BenchmarkDotNet's
/// first "WorkloadJitting" line.
/// </summary>
[MemoryDiagnoser]
[ExceptionDiagnoser]
[WarmupCount(WarmupIterations)]
public class HandReplayBenchmarks
{
    /// <summary>Warm-up iterations of at least half a second each (two to seven hands each).</summary>
    public const int WarmupIterations = 25;

    private readonly InputSnapshot _idle = InputSnapshot.Idle(new(5, 5));
    private List<RoomStreamRecord> _records = null!;

    /// <summary>The replay's frames a second: the program's 60, or 20 (the goal's 50 ms steps).</summary>
    [Params(60, 20)]
    public int FramesPerSecond { get; set; } = 60;

    [Params("hand00003", "hand00005", "hand00008", "gostop00001")]
    public string Hand { get; set; } = "hand00003";

    [GlobalSetup(Target = nameof(ReplayWholeHand))]
    public void SetupReplay()
    {
        _records = TableReplay.Load(Path.Combine(AppContext.BaseDirectory, "Hands", Hand + ".roomstream"));
    }

    /// <summary>A recorded hand from its first record until the table is at rest; returns the frames it took.</summary>
    [Benchmark]
    public int ReplayWholeHand()
    {
        var host = new EngineHost(new EngineServices(), 1280, 720);
        try
        {
            TableBenchmarks.Services(host);
            var player = TableReplay.Open(_records);
            var from = InGameScene.Instance!.fromGRC;
            int frames = 0;
            while (!(player.Finished && AtRest(from)) && frames < 20_000)
            {
                host.Frame(1f / FramesPerSecond, _idle);
                frames++;
            }
            return frames;
        }
        finally
        {
            host.Shutdown();
        }
    }

    internal static bool AtRest(InGameFromGRC from)
    {
        if (from.IsLoopRunning || from.QueuedCount > 0) return false;
        foreach (var c in DealerCtrlLayer.Instance!.cardList)
            if (Tweens.IsTweening(c) || Tweens.IsTweening(c.container)) return false;
        return true;
    }
}
