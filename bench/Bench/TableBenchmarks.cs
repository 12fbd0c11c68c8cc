using BenchmarkDotNet.Attributes;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.RoomProtocol;

namespace Matgo.Bench;

/// <summary>
/// One frame of a live card table (a recorded hand in its middle: seats with names, money and
/// scores, hands, floor and captured cards, the effect layer, four cards in flight), headless and
/// with the real font through the Raylib text service (goal under 250 us); and the same table with
/// a bomb going off and Zobbo playing, both looped (goal well under 1 ms).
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

    /// <summary>The recorded hand the live table is taken from, and how far into it (both hands dealt, cards captured).</summary>
    public const string LiveHand = "hand00005";
    public const int LiveFrames = 600;

    [GlobalSetup(Target = nameof(FullTableFrame))]
    public void SetupFrame()
    {
        _host = new EngineHost(BenchWindow.Services(Font), 1280, 720);
        Services(_host);
        // A live table: a recorded hand played at 60 frames a second into its middle, so the seats
        // carry their names, money and scores and the effect layer has run, then held there.
        var player = TableReplay.Open(TableReplay.Load(Path.Combine(AppContext.BaseDirectory, "Hands", LiveHand + ".roomstream")));
        for (int i = 0; i < LiveFrames; i++) _host.Frame(1f / 60, _idle);
        player.Enabled = false;
        var dealer = DealerCtrlLayer.Instance!;
        // Four cards in flight for the whole run: long moves, turns and fades.
        foreach (var c in dealer.cardList.Where(c => c.SceneObject.ActiveSelf).Take(4))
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
