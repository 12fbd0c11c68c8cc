using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel.PC;

/// <summary>A label's colours in the highlighted, pressed and disabled states (transparent until set).</summary>
public class TextColor
{
    public Color HighlightedColor;
    public Color PressedColor;
    public Color DisabledColor;

    public void CopyFrom(TextColor other)
    {
        HighlightedColor = other.HighlightedColor;
        PressedColor = other.PressedColor;
        DisabledColor = other.DisabledColor;
    }
}

/// <summary>A button label's colours, the normal one included.</summary>
public sealed class ButtonTextColor : TextColor
{
    public Color OriginColor;
}

/// <summary>A button's picture in each state.</summary>
public sealed class ButtonSpriteGroup
{
    public Sprite? OriginSprite;
    public Sprite? HighlightedSprite;
    public Sprite? PressedSprite;
    public Sprite? DisableSprite;
}

/// <summary>Selection reaches the PC buttons through this (the engine keeps no selected object).</summary>
public interface IPCSelectionHandler
{
    void OnSelect();
    void OnDeselect();
}

public static class PCSelection
{
    /// <summary>Every selection handler of the object loses the selection.</summary>
    public static void SendDeselect(SceneObject target)
    {
        foreach (var c in target.Components.ToArray())
            if (c is IPCSelectionHandler h && c is Behaviour { IsActiveAndEnabled: true }) h.OnDeselect();
    }
}
