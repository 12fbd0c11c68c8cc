using System.Globalization;
using System.Numerics;
using Matgo.Engine;
using Matgo.Core;

namespace Matgo.Game.Portal.Profile;

/// <summary>The style properties <see cref="QNGUIHelper"/> can set.</summary>
public enum QNGUIStyle { FONT = 0, FONTSTYLE = 1, FONTSIZE = 2, FONTCOLOR = 3, ALIGNMENT = 4, PADDING = 5, MARGIN = 6 }

/// <summary>
/// What the profile dialogs share: the one scroll offset of every scroll view they draw, touch and
/// wheel scrolling, the delayed "a control holds the pointer" flag that tells a tap from a press,
/// and the small size and colour helpers.
/// </summary>
public static class QNGUIHelper
{
    public const float TouchScrollFactor = 1.5f;
    public const float WheelStep = 40f;
    public const double TouchingDelaySeconds = 0.1;

    private static readonly Queue<(double Due, bool Value)> s_pendingTouching = new();
    private static bool s_touching;
    private static Vector2 s_lastPointer;
    private static bool s_pointerWasHeld;
    private static int s_scrolledFrame = -1;

    /// <summary>The shared scroll offset; it outlives every view and dialog.</summary>
    public static Vector2 scrollPosition;

    static QNGUIHelper() => ProcessState.Register(() =>
    {
        Reset();
        s_lastPointer = Vector2.Zero;
    });

    /// <summary>
    /// Delayed: a value set takes effect <see cref="TouchingDelaySeconds"/> later on the engine's
    /// real-time clock, and reading gives the latest value that has taken effect. Set on every pass,
    /// it reads true at a release only when the pointer was already held 100 ms before.
    /// </summary>
    public static bool isTouching
    {
        get
        {
            var now = Time.UnscaledElapsedAsDouble;
            while (s_pendingTouching.Count > 0 && s_pendingTouching.Peek().Due <= now)
                s_touching = s_pendingTouching.Dequeue().Value;
            return s_touching;
        }
        set
        {
            // Bounded: one entry a frame for a tenth of a second.
            if (s_pendingTouching.Count > 256) s_pendingTouching.Dequeue();
            s_pendingTouching.Enqueue((Time.UnscaledElapsedAsDouble + TouchingDelaySeconds, value));
        }
    }

    /// <summary>Forgets the shared state (a new engine host starts its clock at zero).</summary>
    private static void Reset()
    {
        scrollPosition = Vector2.Zero;
        s_pendingTouching.Clear();
        s_touching = false;
        s_pointerWasHeld = false;
        s_scrolledFrame = -1;
    }

    /// <summary>
    /// Before a touch scroll view is drawn, once a frame: a held, moving pointer scrolls by 1.5 times
    /// its vertical movement (moving up shows what lies below); the wheel scrolls over the view (positive shows what lies below, as the engine's scroll views do).
    /// </summary>
    public static void UpdateScrollByTouch(bool pointerOverView)
    {
        if (s_scrolledFrame == Time.FrameCount) return;
        s_scrolledFrame = Time.FrameCount;
        var held = Input.GetMouseButton(0);
        var at = Input.MousePosition;
        if (held && s_pointerWasHeld && at != s_lastPointer)
            scrollPosition.Y += TouchScrollFactor * -(at.Y - s_lastPointer.Y);
        s_lastPointer = at;
        s_pointerWasHeld = held;
        if (pointerOverView && Input.MouseScrollDelta != 0)
            scrollPosition.Y += Input.MouseScrollDelta * WheelStep;
    }

    /// <summary>The scroll offset kept inside a view of the given height over content of the given height.</summary>
    public static void ClampScroll(float contentHeight, float viewHeight)
    {
        var max = MathF.Max(0, contentHeight - viewHeight);
        scrollPosition.Y = Math.Clamp(scrollPosition.Y, 0, max);
        scrollPosition.X = MathF.Max(0, scrollPosition.X);
    }

    /// <summary>A texture's size at a ratio: exact at 1, otherwise each side truncated to whole pixels.</summary>
    public static (int Width, int Height) ImageSize(int width, int height, float ratio) =>
        ratio == 1f ? (width, height) : ((int)(width * ratio), (int)(height * ratio));

    /// <summary>The grid's decision: the new index when the choice changed and no control held the pointer 100 ms ago, else null.</summary>
    public static int? GridChoice(int oldSelectedIndex, int newIndex) =>
        newIndex != oldSelectedIndex && !isTouching ? newIndex : null;

    /// <summary>The opaque colour of six hexadecimal digits; transparent black when they cannot be read.</summary>
    public static Color HexToColor(string? hex)
    {
        if (hex is { Length: 6 } && int.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var rgb))
            return Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
        return new Color(0, 0, 0, 0);
    }
}
