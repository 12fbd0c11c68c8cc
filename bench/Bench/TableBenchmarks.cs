using BenchmarkDotNet.Attributes;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.RoomProtocol;

namespace Matgo.Bench;

/// <summary>
/// One frame of a full card table (20 hand cards, 8 on the floor, 20 captured, cards in flight),
/// headless and with the real font through the Raylib text service (goal under 250 us); and the
/// same table with a bomb going off and Zobbo playing, both looped (goal well under 1 ms).
/// </summary>
[MemoryDiagnoser]
public class TableBenchmarks
{
    private readonly InputSnapshot _idle = InputSnapshot.Idle(new(5, 5));
    private EngineHost _host = null!;

    [ParamsSource(nameof(Fonts))]
    public string Font { get; set; } = BenchWindow.Headless;

    public static IEnumerable<string> Fonts() => BenchWindow.Fonts();

    /// <summary>The services the program installs, without log files; the settings stay in memory.</summary>
    internal static void Services(EngineHost host)
    {
        GameData.Reset();
        EnvironmentLoader.AddOverride("settings.LogFiles", "false");
        GameBoot.InstallStandAlone(host);
        UserDefault.Store = new MemorySettingsStore();
        tCARD_INDEX.CurrentMax = 64;
        InGameHistory.Instance = new InGameHistory(Path.Combine(Path.GetTempPath(), "matgo-bench"));
    }

    [GlobalSetup(Target = nameof(FullTableFrameWithEffects))]
    public void SetupEffectsFrame()
    {
        SetupFrame();
        var effects = InGameEffectLayer.Instance!;
        effects.lastCardPosition = new System.Numerics.Vector3(-100, 0, 0);
        effects.PlayCardEffect(eRACESTREAM_EFFECT.BOMB3, eDISPLAY_TYPE.MY, eRACESTREAM_EFFECT.BOMB3);
        effects.bombObj![InGameEffectLayer.BombBigClip]!.WrapMode = WrapMode.Loop;
        foreach (var flash in effects.bombAnim) flash[InGameEffectLayer.HitBackgroundClip]!.WrapMode = WrapMode.Loop;
        effects.OBB_BombBackground();
        // The first-player pick's state loops, so Zobbo plays for the whole run.
        CharacterLayer.Instance!.ShowSunCharacter(eCHARACTER_TRIGGER.SUN_OPEN);
        for (int i = 0; i < 10; i++) _host.Frame(1f / 60, _idle);
    }

    [Benchmark]
    public int FullTableFrameWithEffects()
    {
        _host.Frame(1f / 60, _idle);
        return _host.DrawList.Count;
    }

    [GlobalSetup(Target = nameof(FullTableFrame))]
    public void SetupFrame()
    {
        _host = new EngineHost(BenchWindow.Services(Font), 1280, 720);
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

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_host is not null && EngineHost.CurrentOrNull == _host) _host.Shutdown();
        BenchWindow.Close();
    }
}
