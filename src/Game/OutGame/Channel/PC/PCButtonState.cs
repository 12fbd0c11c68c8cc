using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel.PC;

/// <summary>
/// An engine button that keeps its pressed look while the pointer is dragged off it, with the
/// sprite swap the PC screens use: the image's own sprite is the normal look, and each state may
/// show its own picture over it. Only the left button counts.
/// </summary>
public sealed class PCButtonState : Button, IPointerAnyButtonHandler, IPCSelectionHandler
{
    public bool m_IsPointerInside, m_IsPointerDown, m_HasSelection;

    /// <summary>Whether the states swap the image's picture (else the engine's colour tint).</summary>
    public bool spriteSwap
    {
        get => swap;
        set
        {
            swap = value;
            UseColorTint = !value;
        }
    }

    private bool swap;
    public Sprite? highlightedSprite, pressedSprite, selectedSprite, disabledSprite;

    private Sprite? origin, shown, overrideSprite;
    private SelectionState? lastState;

    /// <summary>The picture shown over the image's own one, or null.</summary>
    public Sprite? OverrideSprite
    {
        get => overrideSprite;
        set
        {
            overrideSprite = value;
            ShowSprite();
        }
    }

    public bool IsPressedState() => IsActiveAndEnabled && m_IsPointerDown;

    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (!spriteSwap) return;
        var state = State;
        if (state != lastState)
        {
            lastState = state;
            overrideSprite = SpriteOf(state);
        }
        ShowSprite();
    }

    private Sprite? SpriteOf(SelectionState state) => state switch
    {
        SelectionState.Highlighted => highlightedSprite,
        SelectionState.Pressed => pressedSprite,
        SelectionState.Disabled => disabledSprite,
        _ => null,
    };

    /// <summary>The image shows the override, else its own picture (which whoever restyles the button may change).</summary>
    private void ShowSprite()
    {
        if (TargetGraphic is not Image image || !image) return;
        if (!ReferenceEquals(image.Sprite, shown)) origin = image.Sprite;
        shown = overrideSprite ?? origin;
        image.Sprite = shown;
    }

    /// <summary>Shows the pressed look now (pointer dragged off while held).</summary>
    public void ShowPressedLook()
    {
        if (spriteSwap)
        {
            lastState = SelectionState.Pressed;
            OverrideSprite = pressedSprite;
        }
        else if (TargetGraphic is { } g && g)
        {
            g.TintColor = Colors.Pressed;
        }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable() && eventData.Button == PointerButton.Left) m_IsPointerDown = true;
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        if (IsInteractable() && eventData.Button == PointerButton.Left) m_IsPointerDown = false;
    }

    public override void OnPointerEnter(PointerEventData eventData)
    {
        base.OnPointerEnter(eventData);
        if (IsInteractable()) m_IsPointerInside = true;
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        base.OnPointerExit(eventData);
        if (!IsInteractable()) return;
        m_IsPointerInside = false;
        PCSelection.SendDeselect(SceneObject);
        if (m_IsPointerDown) ShowPressedLook();
    }

    public void OnSelect()
    {
        if (IsInteractable()) m_HasSelection = true;
    }

    public void OnDeselect()
    {
        if (IsInteractable()) m_HasSelection = false;
    }
}
