using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Matgo.Engine.Raylib;

/// <summary>
/// The first draws of a frame that stand as they stood in the frames before (the lobby under a
/// popup and its tween, a screen at rest), kept as a picture: while they stay the same, the frame
/// copies that picture and draws only what follows. A software GL spends most of a frame filling
/// those layers; the copy is one unblended screen of plain texels, the same pixels.
/// </summary>
internal sealed class KeptLayers : IDisposable
{
    // Below this much drawn area (in screens) the copy costs about what it saves.
    private const float MinScreens = 1.5f;
    // A picture let go before it was copied this often cost more than it saved: wait before the next.
    private const int MinReuses = 2, CoolDownFrames = 30;

    private readonly RaylibRenderer _renderer;
    private DrawCommand[] _last = [], _kept = [];
    private int[] _lastVersions = [], _keptVersions = [];
    private int _lastCount, _keptCount, _reusedSinceMade, _coolDown;
    private Color _lastClear, _keptClear;
    private RenderTexture2D _image;

    public KeptLayers(RaylibRenderer renderer) => _renderer = renderer;

    /// <summary>Off only in tests, which draw the same frames both ways; setting it starts afresh.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            Forget();
        }
    }

    private bool _enabled = true;

    /// <summary>Frames that copied the kept picture, and pictures made, since this was made.</summary>
    public int Reused { get; private set; }
    public int Made { get; private set; }

    /// <summary>
    /// Before the frame's target is bound: how many of the list's first commands the kept picture
    /// stands for (0: none; draw them all), making the picture first where this frame's first
    /// commands match the last frame's.
    /// </summary>
    public int Prepare(DrawList list, int width, int height)
    {
        var commands = list.AsSpan();
        if (!Enabled || width <= 0 || height <= 0) return Forget();
        if (_image.Id != 0 && (_image.Texture.Width != width || _image.Texture.Height != height))
        {
            Raylib_cs.Raylib.UnloadRenderTexture(_image);
            _image = default;
            _keptCount = 0;
        }
        // The picture holds the clear colour under its layers, which show it where they are see-through.
        if (_keptCount > 0 && commands.Length >= _keptCount && list.ClearColor == _keptClear && Matches(commands, _kept, _keptVersions, _keptCount))
        {
            Remember(commands, list.ClearColor);
            Reused++;
            _reusedSinceMade++;
            return _keptCount;
        }
        if (_keptCount > 0 && _reusedSinceMade < MinReuses) _coolDown = CoolDownFrames;
        _keptCount = 0;
        if (_coolDown > 0)
        {
            _coolDown--;
            Remember(commands, list.ClearColor);
            return 0;
        }
        int steady = Steady(commands, list.ClearColor == _lastClear ? CommonPrefix(commands) : 0, width, height);
        Remember(commands, list.ClearColor);
        if (steady == 0) return 0;
        if (_image.Id == 0) _image = Raylib_cs.Raylib.LoadRenderTexture(width, height);
        Raylib_cs.Raylib.BeginTextureMode(_image);
        Raylib_cs.Raylib.ClearBackground(RaylibRenderer.ToRl(list.ClearColor));
        _renderer.Draw(list, 0, steady);
        Raylib_cs.Raylib.EndTextureMode();
        Copy(commands[..steady], ref _kept, ref _keptVersions);
        _keptCount = steady;
        _keptClear = list.ClearColor;
        _reusedSinceMade = 0;
        Made++;
        return steady;
    }

    /// <summary>Inside the frame's target: puts the kept picture down, every texel as it is.</summary>
    public void Draw() => Put(_image.Texture);

    /// <summary>A render target's texture put down unblended at its own size, texel for pixel.</summary>
    internal static void Put(Texture2D t)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // Render targets are stored bottom-up: flipped, texel for pixel.
        Raylib_cs.Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, t.Width, t.Height), Vector2.Zero, 0, RlColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private int Forget()
    {
        _keptCount = 0;
        _lastCount = 0;
        _coolDown = 0;
        return 0;
    }

    private int CommonPrefix(ReadOnlySpan<DrawCommand> commands)
    {
        int n = Math.Min(commands.Length, _lastCount), i = 0;
        while (i < n && Same(in commands[i], in _last[i], _lastVersions[i])) i++;
        return i;
    }

    /// <summary>
    /// The longest run of the first <paramref name="common"/> commands that closes every clip it
    /// opens and draws no render target (whose pixels change without a new command), or 0 when it
    /// fills too little to be worth a picture.
    /// </summary>
    private static int Steady(ReadOnlySpan<DrawCommand> commands, int common, int width, int height)
    {
        int depth = 0, end = 0;
        float area = 0, endArea = 0;
        for (int i = 0; i < common; i++)
        {
            ref readonly var c = ref commands[i];
            if (c.Texture is { } t && RaylibRenderTargets.TryGet(t, out _)) break;
            if (c.Kind == DrawKind.PushClip) depth++;
            else if (c.Kind == DrawKind.PopClip) depth = Math.Max(0, depth - 1);
            else if (c.Kind is DrawKind.Sprite or DrawKind.NineSlice or DrawKind.Rect)
                area += MathF.Min(MathF.Abs(c.Size.X), width) * MathF.Min(MathF.Abs(c.Size.Y), height);
            if (depth == 0) (end, endArea) = (i + 1, area);
        }
        return endArea >= MinScreens * width * height ? end : 0;
    }

    private static bool Matches(ReadOnlySpan<DrawCommand> commands, DrawCommand[] kept, int[] versions, int count)
    {
        for (int i = count - 1; i >= 0; i--)
            if (!Same(in commands[i], in kept[i], versions[i])) return false;
        return true;
    }

    private void Remember(ReadOnlySpan<DrawCommand> commands, Color clear)
    {
        _lastClear = clear;
        Copy(commands, ref _last, ref _lastVersions);
        _lastCount = commands.Length;
    }

    private static void Copy(ReadOnlySpan<DrawCommand> commands, ref DrawCommand[] into, ref int[] versions)
    {
        if (into.Length < commands.Length)
        {
            into = new DrawCommand[Math.Max(commands.Length, into.Length * 2)];
            versions = new int[into.Length];
        }
        commands.CopyTo(into);
        for (int i = 0; i < commands.Length; i++) versions[i] = commands[i].Texture?.Version ?? 0;
        // Let go of what the longer list before held.
        Array.Clear(into, commands.Length, into.Length - commands.Length);
    }

    /// <summary>The same command drawing the same pixels: every field, the texture's painting included.</summary>
    internal static bool Same(in DrawCommand a, in DrawCommand b, int bVersion) =>
        a.Kind == b.Kind && a.Position == b.Position && a.Size == b.Size && a.Origin == b.Origin && a.Rotation == b.Rotation
        && a.Color == b.Color && ReferenceEquals(a.Texture, b.Texture) && (a.Texture is null || (a.Texture.Version == bVersion && !a.Texture.IsReleased))
        && a.Source == b.Source && a.Border == b.Border && a.BorderScale == b.BorderScale && a.Fill == b.Fill
        && a.FillAmount == b.FillAmount && a.FillOrigin == b.FillOrigin && a.FillClockwise == b.FillClockwise
        && string.Equals(a.Text, b.Text, StringComparison.Ordinal) && a.FontSize == b.FontSize && a.OutlineColor == b.OutlineColor
        && a.OutlineWidth == b.OutlineWidth && a.HasGradient == b.HasGradient && a.GradientBottom == b.GradientBottom
        && a.Clip == b.Clip && a.FlashAmount == b.FlashAmount && a.FlashColor == b.FlashColor;

    public void Dispose()
    {
        if (_image.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(_image);
        _image = default;
    }
}
