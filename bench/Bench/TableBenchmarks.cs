using BenchmarkDotNet.Attributes;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.RoomProtocol;

namespace Matgo.Bench;

/// <summary>
/// The card table headless: one frame of a full table (20 hand cards, 8 on the floor, 20 captured,
/// cards in flight; goal well under 1 ms), and the whole scripted hand replayed from its
/// recording on a manual clock (goal under 100 ms).
/// </summary>
[MemoryDiagnoser]
public class TableBenchmarks
{
    private readonly InputSnapshot _idle = InputSnapshot.Idle(new(5, 5));
    private EngineHost _host = null!;
    private List<RoomStreamRecord> _records = null!;

    /// <summary>The replay's frame step: 50 ms, coarser than a screen's but every wait still lands on the clock.</summary>
    public const float ReplayStep = 0.05f;

    /// <summary>The services the program installs, without log files; the settings stay in memory.</summary>
    private static void Services(EngineHost host)
    {
        GameData.Reset();
        EnvironmentLoader.AddOverride("settings.LogFiles", "false");
        GameBoot.InstallStandAlone(host);
        UserDefault.Store = new MemorySettingsStore();
        InGameHistory.Instance = new InGameHistory(Path.Combine(Path.GetTempPath(), "matgo-bench"));
    }

    [GlobalSetup(Target = nameof(FullTableFrame))]
    public void SetupFrame()
    {
        _host = new EngineHost(new EngineServices(), 1280, 720);
        Services(_host);
        GameData.userInfo.gsn = SampleHand.Me;
        TableBuilder.Build();
        _host.Frame(1f / 60, _idle);
        var dealer = DealerCtrlLayer.Instance!;
        dealer.InitCardList(SampleHand.Total);
        int next = 0;
        void Put(eDECK_ID pile, int count)
        {
            for (int i = 0; i < count; i++)
            {
                var c = dealer.cardList[next];
                c.id = next++ % 48;
                c.SceneObject.SetActive(true);
                dealer.GetDeck(pile)!.Add(c);
            }
        }
        Put(eDECK_ID.MYHAND, 10);
        Put(eDECK_ID.NEXTHAND, 10);
        for (int m = 1; m <= 8; m++) Put((eDECK_ID)m, 1);
        Put(eDECK_ID.MYGROUP_CAP, 2);
        Put(eDECK_ID.MYGROUP_TEN, 3);
        Put(eDECK_ID.MYGROUP_TEE, 3);
        Put(eDECK_ID.MYGROUP_PEE, 6);
        Put(eDECK_ID.NEXTGROUP_TEN, 2);
        Put(eDECK_ID.NEXTGROUP_PEE, 4);
        Put(eDECK_ID.MAIN, 2);
        // Four cards in flight for the whole run: long moves, turns and fades.
        foreach (var c in dealer.cardList.Skip(46).Take(2).Concat(dealer.cardList.Take(2)))
        {
            c.MoveTo(c.localPosition + new System.Numerics.Vector3(200, 150, 0), 1e6f, 0, Ease.Linear);
            c.RotateTo(new System.Numerics.Vector3(0, 360, 0), 1e6f, 0, Ease.Linear);
        }
        for (int i = 0; i < 10; i++) _host.Frame(1f / 60, _idle);
    }

    [Benchmark]
    public int FullTableFrame()
    {
        _host.Frame(1f / 60, _idle);
        return _host.DrawList.Count;
    }

    [GlobalSetup(Target = nameof(ReplayWholeHand))]
    public void SetupReplay()
    {
        _records = SampleHand.Records();
        // Installed once on a setup host; each measured replay starts its own host.
        var setup = new EngineHost(new EngineServices(), 1280, 720);
        Services(setup);
        setup.Shutdown();
    }

    [Benchmark]
    public int ReplayWholeHand()
    {
        var host = new EngineHost(new EngineServices(), 1280, 720);
        try
        {
            var player = TableReplay.Open(_records);
            var from = InGameScene.Instance!.fromGRC;
            int frames = 0;
            while ((!player.Finished || from.IsLoopRunning) && frames < 2000)
            {
                host.Frame(ReplayStep, _idle);
                frames++;
            }
            return frames;
        }
        finally
        {
            host.Shutdown();
        }
    }
}
