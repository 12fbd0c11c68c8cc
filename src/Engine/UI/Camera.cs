using System.Runtime.CompilerServices;

namespace Matgo.Engine;

/// <summary>
/// A view onto the screen: the part of it (<see cref="Rect"/>, fractions of the screen, origin at the
/// lower-left as the screens' design has it) that the canvases drawn by this camera cover. A canvas
/// with a <see cref="Canvas.WorldCamera"/> lays out, draws and takes the pointer inside that part only.
/// </summary>
public class Camera : Behaviour
{
    private static readonly ConditionalWeakTable<EngineHost, List<Camera>> Registry = new();
    private Rect _rect = new(0, 0, 1, 1);

    /// <summary>The viewport in fractions of the screen, clamped to the screen.</summary>
    public Rect Rect
    {
        get => _rect;
        set
        {
            float x0 = Math.Clamp(value.X, 0, 1), y0 = Math.Clamp(value.Y, 0, 1);
            float x1 = Math.Clamp(value.XMax, 0, 1), y1 = Math.Clamp(value.YMax, 0, 1);
            _rect = new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
            TreeVersion.BumpLayout();
            DrawMarks.ChangedEverywhere();
        }
    }

    /// <summary>Marks the scene's main camera.</summary>
    public bool IsMainCamera { get; set; }
    public Color BackgroundColor { get; set; } = Color.Black;

    /// <summary>The viewport in screen pixels, origin top-left.</summary>
    public Rect PixelRect
    {
        get
        {
            var host = Host;
            float w = host.ScreenWidth, h = host.ScreenHeight;
            return new Rect(_rect.X * w, (1 - _rect.YMax) * h, _rect.Width * w, _rect.Height * h);
        }
    }

    /// <summary>The first enabled camera marked main, else the first enabled camera, on the current host.</summary>
    public static Camera? Main
    {
        get
        {
            var all = For(EngineHost.Current);
            return all.FirstOrDefault(c => c.IsMainCamera && c.IsActiveAndEnabled) ?? all.FirstOrDefault(c => c.IsActiveAndEnabled);
        }
    }

    public static IReadOnlyList<Camera> AllCameras => For(EngineHost.Current).Where(c => c.IsActiveAndEnabled).ToArray();

    protected override void OnEnable() => For(Host).Add(this);
    protected override void OnDisable() => For(Host).Remove(this);

    internal static List<Camera> For(EngineHost host) => Registry.GetOrCreateValue(host);
}
