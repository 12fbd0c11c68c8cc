using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Matgo.Engine;
using Matgo.Engine.Raylib;
using Matgo.Game;

namespace Matgo.Bench;

/// <summary>A row of the benchmark list: its label from a table made once, so the row itself allocates nothing.</summary>
public sealed class BenchRow : ZU4ScrollRectItem
{
    public static readonly string[] Labels = Enumerable.Range(0, 1000).Select(i => "row " + i.ToString(CultureInfo.InvariantCulture)).ToArray();
    public Text? label;

    public override void UpdateItem()
    {
        if (label != null && (uint)itemIndex < (uint)Labels.Length) label.Value = Labels[itemIndex];
    }
}

/// <summary>
/// A 1,000-row INFINITE list flung across its whole length: one headless engine frame while it
/// moves (the budget is 5 % of a 16.7 ms frame), and one recycling alone (it must allocate nothing).
/// </summary>
[MemoryDiagnoser]
public class ScrollFlingBenchmarks
{
    private EngineHost _host = null!;
    private ZU4ScrollRect _list = null!;
    private RectTransform _content = null!;
    private readonly InputSnapshot _idle = InputSnapshot.Idle(new(5, 5));
    private float _direction = 1;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineServices(), 1280, 720);
        var canvas = new SceneObject("Canvas", ui: true);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var view = new SceneObject("list", ui: true);
        view.Transform.SetParent(canvas.Transform, false);
        view.RectTransform!.SizeDelta = new Vector2(300, 600);
        _list = view.AddComponent<ZU4ScrollRect>();
        _list.item = new Template("bench/row", () =>
        {
            var o = new SceneObject("row", ui: true);
            o.RectTransform!.SizeDelta = new Vector2(300, 80);
            o.AddComponent<Image>().Color = Color.Gray;
            var l = new SceneObject("label", ui: true);
            l.Transform.SetParent(o.Transform, false);
            l.RectTransform!.Stretch();
            var row = o.AddComponent<BenchRow>();
            row.label = l.AddComponent<Text>();
            row.label.FontSize = 24;
            return o;
        });
        _list.Init(1000);
        for (int i = 0; i < 5; i++) _host.Frame(1f / 60, _idle);
        _content = _list.ContentRect!;
    }

    private int First => _content.GetChild(0).SceneObject.GetComponent<ZU4ScrollRectItem>()!.itemIndex;
    private int Last => _content.GetChild(_content.ChildCount - 1).SceneObject.GetComponent<ZU4ScrollRectItem>()!.itemIndex;

    private void Turn()
    {
        if (_direction > 0 && Last >= 999) _direction = -1;
        else if (_direction < 0 && First <= 0) _direction = 1;
    }

    /// <summary>One frame of the fling: 75 units a frame, so one recycling in most frames.</summary>
    [Benchmark]
    public int FlingFrame()
    {
        Turn();
        _list.Velocity = new Vector2(0, 4500 * _direction);
        _host.Frame(1f / 60, _idle);
        return _host.DrawList.Count;
    }

    /// <summary>The same frame with the list at rest, to tell the engine's own cost from the fling's.</summary>
    [Benchmark(Baseline = true)]
    public int RestingFrame()
    {
        _list.Velocity = Vector2.Zero;
        _host.Frame(1f / 60, _idle);
        return _host.DrawList.Count;
    }

    /// <summary>One recycling: the content at an end of the pool, then the scroll listener.</summary>
    [Benchmark]
    public int Recycle()
    {
        Turn();
        float far = _list.contentSize - _list.maskSize;
        _content.AnchoredPosition = new Vector2(0, _direction > 0 ? far : 0);
        _list.DragScroll(Vector2.Zero);
        return First;
    }
}

/// <summary>One radius-30 brush step on a 512x512 cover: the pixel writes, the new version and sprite; with a window, the upload too.</summary>
[MemoryDiagnoser]
public class ScratchBenchmarks
{
    private EngineHost _host = null!;
    private ZU4Scratch _card = null!;
    private RaylibWindow? _window;
    private int _x;

    [Params(false, true)]
    public bool Upload;

    [GlobalSetup]
    public void Setup()
    {
        if (Upload)
        {
            DisplayCheck.EnsureDisplay();
            _window = RaylibWindow.Open(new RaylibWindowOptions { Width = 1280, Height = 720, TargetFps = 0, Audio = false, Title = "bench" });
        }
        _host = new EngineHost(_window?.CreateServices(Path.GetTempPath()) ?? new EngineServices(), 1280, 720);
        var canvas = new SceneObject("Canvas", ui: true);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var o = new SceneObject("cover", ui: true);
        o.Transform.SetParent(canvas.Transform, false);
        o.RectTransform!.SizeDelta = new Vector2(512, 512);
        var pixels = new ImageData(512, 512);
        Array.Fill(pixels.Rgba, (byte)180);
        o.AddComponent<Image>().Sprite = new Sprite("cover", new Texture("cover", pixels));
        _card = o.AddComponent<ZU4Scratch>();
        _host.Frame(1f / 60, default);
        if (_window is { } w) w.DrawFrame(_host.DrawList);
    }

    [GlobalCleanup]
    public void Cleanup() => _window?.Dispose();

    [Benchmark]
    public int BrushStep()
    {
        _x = (_x + 7) % 512;
        _card.Brush(_x, 256);
        if (_window is { } w && w.Renderer.TryGetGpuTexture(_card.tempTexture!, out var gpu)) return (int)gpu.Id;
        return _card.tempTexture!.Version;
    }
}
