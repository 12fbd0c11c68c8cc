using System.Diagnostics;
using Matgo.Engine;
using Matgo.Game;
using Matgo.RoomProtocol;

namespace Matgo.Bench;

/// <summary>
/// <c>--hitch-trace HAND</c>: a recorded hand replayed in this process with the real font at 60
/// frames a second on a manual clock, after the warm-ups the game runs before a room; prints each
/// engine frame over 5 ms with the records fed in it, to find what a long frame was doing.
/// </summary>
internal static class HitchTrace
{
    public static int Run(string hand)
    {
        var records = TableReplay.Load(Path.Combine(AppContext.BaseDirectory, "Hands", hand + ".roomstream"));
        var host = new EngineHost(BenchWindow.Services(BenchWindow.Raylib), 1280, 720);
        TableBenchmarks.Services(host);
        OutGameSounds.SynthesiseMusic();
        TableWarmup.Run();
        var player = TableReplay.Open(records);
        var idle = InputSnapshot.Idle(new(5, 5));
        int f = 0;
        for (int rest = 0; rest < 60 && f < 20_000; f++)
        {
            rest = player.Finished && HandReplayBenchmarks.AtRest(InGameScene.Instance!.fromGRC) ? rest + 1 : 0;
            int fed = player.Fed;
            long t = Stopwatch.GetTimestamp();
            host.Frame(1f / 60, idle);
            double ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            if (ms <= 5) continue;
            var what = records.Skip(fed).Take(player.Fed - fed).Select(r =>
                r.Direction == RoomStreamDirection.Server && RoomCodec.TryDecode<SC_Request>(r.Envelope, out var q, out _) && q != null ? q.Type.ToString() : "answer");
            Console.WriteLine(FormattableString.Invariant($"[frame] {f} {ms:F1} ms, fed [{string.Join(", ", what)}]"));
        }
        Console.WriteLine($"[frames] {f} frames to the table's rest");
        host.Shutdown();
        BenchWindow.Close();
        return 0;
    }
}
