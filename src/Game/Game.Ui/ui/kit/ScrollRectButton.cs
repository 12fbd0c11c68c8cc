using Matgo.Engine;

namespace Matgo.Game.Ui.Kit;

/// <summary>Buttons that step scroll views left and right by <see cref="dragValue"/> of their horizontal range.</summary>
public class ScrollRectButton : Behaviour
{
    public float dragValue = 0.25f;
    public List<ScrollRect> scrollRects = new();

    public void OnLeftClick()
    {
        foreach (var s in scrollRects)
            if (s != null) s.HorizontalNormalizedPosition -= dragValue;
    }

    public void OnRightClick()
    {
        foreach (var s in scrollRects)
            if (s != null) s.HorizontalNormalizedPosition += dragValue;
    }
}
