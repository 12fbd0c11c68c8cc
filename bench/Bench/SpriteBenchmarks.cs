using System.Numerics;
using BenchmarkDotNet.Attributes;
using Matgo.Engine;
using Matgo.Game.Art;

namespace Matgo.Bench;

/// <summary>
/// How the frame's cost grows with the tree: 10,000 still sprites (goal: under 3 ms headless and
/// 6 ms with the real font's text service; <see cref="RaylibFrameBenchmarks"/> adds drawing), and
/// the same 4,096 sprites as 4,096 children of one canvas or as 64 chains 64 deep, each chain's
/// top moving on a tween so every world placement below it is recomputed (goal: depth 64 within
/// 1.5x of depth 1 for the same number of objects). A steady frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class SpriteBenchmarks
{
    private readonly InputSnapshot _idle = InputSnapshot.Idle(new(5, 5));
    private EngineHost _host = null!;

    public const int StaticCount = 10_000, DeepCount = 4096;

    /// <summary>Chain depth of <see cref="DeepTree"/>.</summary>
    [Params(1, 64)]
    public int Depth { get; set; }

    [ParamsSource(nameof(Fonts))]
    public string Font { get; set; } = BenchWindow.Headless;

    public static IEnumerable<string> Fonts() => BenchWindow.Fonts();

    [GlobalSetup(Target = nameof(StaticSprites))]
    public void SetupStatic()
    {
        _host = new EngineHost(BenchWindow.Services(Font), 1280, 720);
        Build(_host, StaticCount, depth: 1, moving: false);
        for (int i = 0; i < 10; i++) _host.Frame(1f / 60, _idle);
    }

    /// <summary>10,000 sprites that do not move (the depth parameter does not apply).</summary>
    [Benchmark]
    public int StaticSprites()
    {
        _host.Frame(1f / 60, _idle);
        return _host.DrawList.Count;
    }

    [GlobalSetup(Target = nameof(DeepTree))]
    public void SetupDeep()
    {
        _host = new EngineHost(new EngineServices(), 1280, 720);
        Build(_host, DeepCount, Depth, moving: true);
        for (int i = 0; i < 10; i++) _host.Frame(1f / 60, _idle);
    }

    /// <summary>4,096 sprites in chains of <see cref="Depth"/>, the top of each chain moving (the font parameter does not apply).</summary>
    [Benchmark]
    public int DeepTree()
    {
        _host.Frame(1f / 60, _idle);
        return _host.DrawList.Count;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Shutdown();
        BenchWindow.Close();
    }

    /// <summary>A canvas with <paramref name="count"/> card sprites in chains <paramref name="depth"/> deep.</summary>
    internal static void Build(EngineHost host, int count, int depth, bool moving)
    {
        var root = new SceneObject("Sprites", ui: true);
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        var atlas = CardArt.Atlas;
        int chains = Math.Max(1, count / depth);
        for (int c = 0; c < chains; c++)
        {
            var parent = root.Transform;
            var start = new Vector2(-600 + (c * 37) % 1200, -330 + (c * 53) % 660);
            for (int d = 0; d < depth; d++)
            {
                var o = new SceneObject($"Sprite {c}.{d}", ui: true);
                o.Transform.SetParent(parent, false);
                var rt = o.RectTransform!;
                rt.SizeDelta = new Vector2(30, 45);
                rt.AnchoredPosition = d == 0 ? start : new Vector2(0.5f, 0.25f);
                var img = o.AddComponent<Image>();
                img.Sprite = atlas.Face((c + d) % CardFaces.Count);
                img.RaycastTarget = false;
                if (moving && d == 0)
                    rt.MoveAnchored(start + new Vector2(40, 30), 1.5f + (c % 7) * 0.1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.PingPong);
                parent = o.Transform;
            }
        }
    }
}
