/*
 * Swaps one button's face pictures and label colours when the selected game changes: the handler
 * picks that game's set, writes its sprites to the button, then hands its text colours to the
 * button extension.
 */
namespace Matgo.Game.OutGame.Channel.PC;

/// <summary>Restyles one PC button with the selected game's pictures and label colours; a game without a set keeps the look.</summary>
public sealed class PCChannelGameTypeButtonChanger : GameTypeChangeReceiverMono
{
    public PCButtonExtension? pcButtonExtension;
    public DunroGameTypeButton? dunroGameTypeButtonSet, matgoGameTypeButtonSet, GostopGameTypeButtonSet;

    public override void OnGameTypeChangedUpdateUI(int selectedGameType)
    {
        if (!TryPick(selectedGameType, dunroGameTypeButtonSet, matgoGameTypeButtonSet, GostopGameTypeButtonSet, out var set) || set is null) return;
        if (pcButtonExtension is not { } pc) return;
        var sprites = set.ButtonSpriteGroup;
        if (pc.Button is { } button)
        {
            // The resting face sits on the target graphic itself, while the state component holds
            // the faces swapped in over it.
            if (button.TargetGraphic is Engine.Image image) image.Sprite = sprites.OriginSprite;
            if (button is PCButtonState state)
            {
                state.highlightedSprite = sprites.HighlightedSprite;
                state.pressedSprite = sprites.PressedSprite;
                state.selectedSprite = null;
                state.disabledSprite = sprites.DisableSprite;
            }
        }
        pc.TextDefaultColor = set.TextColor.OriginColor;
        // Copies into the extension's own colour object instead of pointing it at the set.
        pc.TextColor.CopyFrom(set.TextColor);
    }
}
