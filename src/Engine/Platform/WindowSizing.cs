namespace Matgo.Engine;

/// <summary>
/// Backends that hear of a resize only after it happened (no sizing message) tell the edge from
/// what changed: the width alone is the right edge, the height alone the bottom, both the corner.
/// </summary>
public static class WindowSizing
{
    public static WindowEdge InferEdge(int oldWidth, int oldHeight, int newWidth, int newHeight) =>
        (oldWidth != newWidth, oldHeight != newHeight) switch
        {
            (true, false) => WindowEdge.Right,
            (false, true) => WindowEdge.Bottom,
            (true, true) => WindowEdge.BottomRight,
            _ => WindowEdge.None,
        };
}
