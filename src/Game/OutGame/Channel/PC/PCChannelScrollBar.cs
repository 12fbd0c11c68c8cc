using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel.PC;

/// <summary>The list's scroll bar: its thumb follows the view's vertical position.</summary>
public sealed class PCChannelScrollBar : Behaviour
{
    private ScrollRect? scroll;
    private RectTransform? thumb;

    public void Bind(ScrollRect view, RectTransform thumbRect)
    {
        scroll = view;
        thumb = thumbRect;
    }

    protected override void LateUpdate()
    {
        if (scroll is null || thumb is null || Transform is not RectTransform track) return;
        var room = track.Rect.Height - thumb.Rect.Height;
        // Normalized 1 is the top of the rows, 0 the bottom.
        thumb.AnchoredPosition = new Vector2(0, (Math.Clamp(scroll.VerticalNormalizedPosition, 0, 1) - 0.5f) * room);
    }
}
