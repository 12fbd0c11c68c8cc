using Matgo.Engine;

namespace Matgo.Game.Portal.Pc;

/// <summary>
/// The PC window's frame drag: the client area keeps the ratio and a minimum size, measured by the
/// dragged edge. Widths are corrected from the height and heights from the width, rounded halves
/// to even in decimal so that 1.78 is exactly 1.78. A width of 1024 gives a height of 575 (1024 /
/// 1.78 rounded), below the 576 the height rule asks for; the window's minimum is therefore 1024x575,
/// so the window manager and this rule agree at the smallest size.
/// </summary>
public static class WindowSizingRule
{
    public const decimal Ratio = 1.78m;
    public const int MinClientWidth = 1024, MinClientHeight = 576;
    /// <summary>The smallest client size a width-led drag reaches.</summary>
    public static readonly (int Width, int Height) MinimumWindow = (MinClientWidth, Round(MinClientWidth / Ratio));

    public static WindowRect Correct(WindowEdge edge, WindowRect rc, int borderWidth, int borderHeight, decimal ratio = Ratio)
    {
        int l = rc.Left, t = rc.Top, r = rc.Right, b = rc.Bottom;
        switch (edge)
        {
            case WindowEdge.Left:
                if (r - l < borderWidth + MinClientWidth) l = r - borderWidth - MinClientWidth;
                b = t + Round((r - l - borderWidth) / ratio) + borderHeight;
                break;
            case WindowEdge.Right:
                if (r - l < borderWidth + MinClientWidth) r = l + borderWidth + MinClientWidth;
                b = t + Round((r - l - borderWidth) / ratio) + borderHeight;
                break;
            case WindowEdge.Top or WindowEdge.TopLeft or WindowEdge.TopRight:
                if (b - t < borderHeight + MinClientHeight) t = b - borderHeight - MinClientHeight;
                int w = Round(ratio * (b - t - borderHeight));
                if (edge == WindowEdge.TopLeft) l = r - w - borderWidth;
                else r = l + w + borderWidth;
                break;
            case WindowEdge.Bottom or WindowEdge.BottomRight:
                if (b - t < borderHeight + MinClientHeight) b = t + borderHeight + MinClientHeight;
                r = l + Round(ratio * (b - t - borderHeight)) + borderWidth;
                break;
            case WindowEdge.BottomLeft:
                if (b - t < borderHeight + MinClientHeight) b = t + borderHeight + MinClientHeight;
                l = r - Round(ratio * (b - t - borderHeight)) - borderWidth;
                break;
            default:
                return rc;
        }
        return new WindowRect(l, t, r, b);
    }

    private static int Round(decimal value) => (int)Math.Round(value, MidpointRounding.ToEven);
}
