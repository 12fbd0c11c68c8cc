using System.Numerics;
using BenchmarkDotNet.Attributes;
using Matgo.Engine;
using Matgo.Engine.Raylib;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Matgo.Bench;

/// <summary>
/// Scenes drawn in a real window with the real Hangul font (needs a display: run under xvfb-run;
/// software rendering there): the busy table of <see cref="TableScene"/> and 10,000 still sprites
/// (goal under 6 ms a whole frame). The baseline draws the same quads, patches and texts with plain
/// Raylib calls prepared in advance, with a Raylib font loaded for the same characters.
/// </summary>
public class RaylibFrameBenchmarks
{
    private RaylibWindow _window = null!;
    private EngineHost _host = null!;
    private readonly InputSnapshot _idle = InputSnapshot.Idle(new(5, 5));
    private RawCall[] _raw = [];
    private Font _font;

    [Params("table", "sprites10k")]
    public string Scene { get; set; } = "table";

    private struct RawCall
    {
        public DrawKind Kind;
        public Texture2D Texture;
        public Rectangle Source, Dest;
        public NPatchInfo Patch;
        public Vector2 Origin;
        public float Rotation, FontSize, Outline;
        public RlColor Color, OutlineColor;
        public string Text;
    }

    [GlobalSetup]
    public void Setup()
    {
        _window = BenchWindow.Window;
        _host = new EngineHost(_window.CreateServices(Path.GetTempPath()), 1280, 720);
        if (Scene == "table") TableScene.Build();
        else SpriteBenchmarks.Build(_host, SpriteBenchmarks.StaticCount, depth: 1, moving: false);
        for (int i = 0; i < 10; i++)
        {
            _host.Frame(1f / 60, _idle);
            _window.DrawFrame(_host.DrawList);
        }
        _font = LoadRawFont(_host.DrawList);
        _raw = Prepare(_host.DrawList);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_font.Texture.Id != 0) Raylib_cs.Raylib.UnloadFont(_font);
        _host.Shutdown();
        BenchWindow.Close();
    }

    /// <summary>The same TTF loaded the plain way, for the characters this frame draws.</summary>
    private Font LoadRawFont(DrawList list)
    {
        var codepoints = new SortedSet<int>(Enumerable.Range(32, 95));
        foreach (var c in list.Commands)
            if (c.Kind == DrawKind.Text && c.Text is { } t)
                foreach (var r in t.EnumerateRunes()) codepoints.Add(r.Value);
        if (_window.Font.Path is not { } path) return Raylib_cs.Raylib.GetFontDefault();
        var cps = codepoints.ToArray();
        var font = Raylib_cs.Raylib.LoadFontEx(path, RaylibFont.BaseSize, cps, cps.Length);
        Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    private RawCall[] Prepare(DrawList list)
    {
        var calls = new List<RawCall>();
        foreach (var c in list.Commands)
        {
            var call = new RawCall { Kind = c.Kind, Origin = c.Origin, Rotation = c.Rotation, Color = new RlColor(c.Color.R8, c.Color.G8, c.Color.B8, c.Color.A8) };
            switch (c.Kind)
            {
                case DrawKind.Sprite or DrawKind.NineSlice when c.Texture is not null && _window.Renderer.TryGetGpuTexture(c.Texture, out var gpu):
                    call.Texture = gpu;
                    call.Source = new Rectangle(c.Source.X, c.Source.Y, c.Source.Width, c.Source.Height);
                    call.Dest = new Rectangle(c.Position, c.Size);
                    call.Patch = new NPatchInfo { Source = call.Source, Left = (int)c.Border.X, Top = (int)c.Border.Y, Right = (int)c.Border.Z, Bottom = (int)c.Border.W, Layout = NPatchLayout.NinePatch };
                    break;
                case DrawKind.Text when c.Text is not null:
                    call.Text = c.Text;
                    call.Dest = new Rectangle(c.Position, c.Size);
                    call.FontSize = c.FontSize;
                    call.Outline = c.OutlineWidth;
                    call.OutlineColor = new RlColor(c.OutlineColor.R8, c.OutlineColor.G8, c.OutlineColor.B8, c.OutlineColor.A8);
                    break;
                case DrawKind.Rect:
                    call.Dest = new Rectangle(c.Position, c.Size);
                    break;
                default:
                    continue;
            }
            calls.Add(call);
        }
        return calls.ToArray();
    }

    /// <summary>Plain Raylib: the same quads, patches and texts (outlines as eight offset copies).</summary>
    [Benchmark(Baseline = true)]
    public void RawRaylib()
    {
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(RlColor.Black);
        foreach (ref readonly var c in _raw.AsSpan())
        {
            switch (c.Kind)
            {
                case DrawKind.Sprite: Raylib_cs.Raylib.DrawTexturePro(c.Texture, c.Source, c.Dest, c.Origin, c.Rotation, c.Color); break;
                case DrawKind.NineSlice: Raylib_cs.Raylib.DrawTextureNPatch(c.Texture, c.Patch, c.Dest, c.Origin, c.Rotation, c.Color); break;
                case DrawKind.Rect: Raylib_cs.Raylib.DrawRectanglePro(c.Dest, c.Origin, c.Rotation, c.Color); break;
                case DrawKind.Text:
                    var at = new Vector2(c.Dest.X, c.Dest.Y);
                    if (c.Outline > 0)
                        for (int k = 0; k < 8; k++)
                        {
                            var d = new Vector2(MathF.Cos(k * MathF.PI / 4), MathF.Sin(k * MathF.PI / 4)) * c.Outline;
                            Raylib_cs.Raylib.DrawTextPro(_font, c.Text, at + d, c.Origin, c.Rotation, c.FontSize, 0, c.OutlineColor);
                        }
                    Raylib_cs.Raylib.DrawTextPro(_font, c.Text, at, c.Origin, c.Rotation, c.FontSize, 0, c.Color);
                    break;
            }
        }
        Raylib_cs.Raylib.EndDrawing();
    }

    /// <summary>The engine's renderer on the same frame's draw list, straight into the window.</summary>
    [Benchmark]
    public void EngineRenderer()
    {
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(RlColor.Black);
        _window.Renderer.Draw(_host.DrawList);
        Raylib_cs.Raylib.EndDrawing();
    }

    /// <summary>A whole frame as the program runs it: engine frame, draw into the screen target, show it.</summary>
    [Benchmark]
    public void EngineFrameAndDraw()
    {
        _host.Frame(1f / 60, _idle);
        _window.DrawFrame(_host.DrawList);
    }
}
