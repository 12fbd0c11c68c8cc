/*
 * Places the lobby's side pictures from one scroll position, clamped to 0..1. The left ones sit at
 * 0 and move out to the left as it grows, while the right ones start pushed out and reach 0 at 1.
 */
using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel;

/// <summary>The lobby's side pictures, which slide apart as the strip scrolls.</summary>
public sealed class ChannelBackground : Behaviour
{
    public readonly List<RectTransform> lefts = new();
    public readonly List<RectTransform> rights = new();
    public float defaultValue = 10;
    public float valueAdded = 5;
    /// <summary>The visible width in UI units.</summary>
    public Func<float> screenViewWidth = () => 1280;

    public void UpdatePosition(float p, float unusedY)
    {
        p = Math.Clamp(p, 0, 1);
        var w = screenViewWidth();
        // Each later picture travels 5 points further, in percent of the width: at p 0.5 and width
        // 1280, index 1 gives 0.5 * 1280 * 15 * -0.01 = -96.
        for (var i = 0; i < lefts.Count; i++)
            lefts[i].AnchoredPosition = new Vector2(p * w * (defaultValue + valueAdded * i) * -0.01f, lefts[i].AnchoredPosition.Y);
        for (var i = 0; i < rights.Count; i++)
            rights[i].AnchoredPosition = new Vector2((1 - p) * w * (defaultValue + valueAdded * i) * 0.01f, rights[i].AnchoredPosition.Y);
    }
}
