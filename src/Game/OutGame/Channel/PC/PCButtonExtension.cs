using System.Numerics;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel.PC;

/// <summary>
/// The companion of a PC button: it follows the pointer itself, colours the label and its outline by
/// state and sinks the button a little while it is held. Only the left button counts.
/// </summary>
public sealed class PCButtonExtension : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    IPointerAnyButtonHandler, IPCSelectionHandler
{
    public enum SelectionState { Normal = 0, Highlighted = 1, Pressed = 2, Disabled = 3 }

    public Vector3 m_OffsetMovement = new(0, -2, 0);
    public Text? m_Text;
    public TextColor m_TextColor = new();
    public TextColor m_TextOutlineColor = new();
    public Button? m_Button;
    public Outline? m_Outline;
    public Color m_TextDefaultColor, m_OutlineDefaultColor;
    public Vector3 m_OriginPosition, m_PressedPosition;
    public bool m_IsPressedPositionSet;
    public SelectionState m_SelectionState;

    public bool isPointerInside { get; set; }
    public bool isPointerDown { get; set; }
    public bool hasSelection { get; set; }

    public Button? Button
    {
        get => m_Button ??= GetComponent<Button>();
        set => m_Button = value;
    }

    public TextColor TextColor
    {
        get => m_TextColor;
        set => m_TextColor = value;
    }

    public bool Interactable
    {
        get => Button?.Interactable ?? false;
        set
        {
            if (Button is not { } b) return;
            b.Interactable = value;
            ApplyLook();
        }
    }

    /// <summary>The normal label colour; painted at once.</summary>
    public Color TextDefaultColor
    {
        get => m_TextDefaultColor;
        set
        {
            TakeDefaults();
            m_TextDefaultColor = value;
            if (m_Text is { } t && t) t.Color = value;
        }
    }

    private bool defaultsTaken;

    protected override void Start()
    {
        TakeDefaults();
        if (Button is { } found) Interactable = found.Interactable;
    }

    /// <summary>
    /// The label's and outline's normal colours, taken once: at start, or earlier when the look is
    /// first applied (a button inside a list that opens later is switched before it starts).
    /// </summary>
    private void TakeDefaults()
    {
        if (defaultsTaken) return;
        defaultsTaken = true;
        if (m_Text is not { } text || !text) return;
        m_TextDefaultColor = text.Color;
        m_Outline = text.SceneObject.GetComponent<ZU4Outline>();
        if (m_Outline is { } o) m_OutlineDefaultColor = o.EffectColor;
    }

    protected override void OnEnable() => m_SelectionState = hasSelection ? SelectionState.Highlighted : SelectionState.Normal;

    protected override void OnDisable()
    {
        isPointerInside = isPointerDown = hasSelection = m_IsPressedPositionSet = false;
        ResetButtonTransition();
    }

    /// <summary>The engine button's own state look goes back to normal at once.</summary>
    private void ResetButtonTransition()
    {
        switch (Button)
        {
            case PCButtonState { spriteSwap: true } swap:
                swap.OverrideSprite = null;
                break;
            case { UseColorTint: true, TargetGraphic: { } g } when g:
                g.TintColor = Color.White;
                break;
        }
    }

    public static bool isLeftClickEvent(PointerEventData eventData) => eventData.Button == PointerButton.Left;

    public bool IsPressed() => IsActiveAndEnabled && isPointerDown;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!isLeftClickEvent(eventData)) return;
        isPointerDown = true;
        Evaluate(eventData);
        if (!Interactable) return;
        if (!m_IsPressedPositionSet)
        {
            m_OriginPosition = Position;
            m_PressedPosition = m_OriginPosition + m_OffsetMovement;
            m_IsPressedPositionSet = true;
        }
        Position = m_PressedPosition;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!isLeftClickEvent(eventData)) return;
        isPointerDown = false;
        Evaluate(eventData);
        if (Interactable && m_IsPressedPositionSet) Position = m_OriginPosition;
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        isPointerInside = true;
        Evaluate(eventData);
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        isPointerInside = false;
        PCSelection.SendDeselect(SceneObject);
        if (Interactable && isPointerDown && Button is PCButtonState state) state.ShowPressedLook();
        Evaluate(eventData);
    }

    public void OnSelect()
    {
        hasSelection = true;
        Evaluate(null);
    }

    public void OnDeselect()
    {
        hasSelection = false;
        Evaluate(null);
    }

    /// <summary>The state from the pointer and selection, then its look; only while the button takes the pointer.</summary>
    private void Evaluate(PointerEventData? eventData)
    {
        if (Button is not { } b || !b.IsActiveAndEnabled || !b.Interactable) return;
        m_SelectionState = IsPressed() ? SelectionState.Pressed : IsHighlighted(eventData) ? SelectionState.Highlighted : SelectionState.Normal;
        ApplyLook();
    }

    private bool IsHighlighted(PointerEventData? eventData)
    {
        if (!IsActiveAndEnabled || IsPressed()) return false;
        if (hasSelection) return true;
        if (eventData == null) return isPointerInside;
        return isPointerInside && (eventData.PointerPress == null || eventData.PointerPress == SceneObject);
    }

    /// <summary>Paints the label and its outline for the state (disabled while the button does not take the pointer).</summary>
    private void ApplyLook()
    {
        if (!SceneObject.ActiveInHierarchy) return;
        TakeDefaults();
        var state = Button is { } b && b.IsActiveAndEnabled && !b.Interactable ? SelectionState.Disabled : m_SelectionState;
        var (text, outline) = state switch
        {
            SelectionState.Highlighted => (m_TextColor.HighlightedColor, m_TextOutlineColor.HighlightedColor),
            SelectionState.Pressed => (m_TextColor.PressedColor, m_TextOutlineColor.PressedColor),
            SelectionState.Disabled => (m_TextColor.DisabledColor, m_TextOutlineColor.DisabledColor),
            _ => (m_TextDefaultColor, m_OutlineDefaultColor),
        };
        if (m_Text is { } t && t) t.Color = text;
        if (m_Outline is { } o && o) o.EffectColor = outline;
    }

    /// <summary>The button's place: the anchored position on the canvas, the local position elsewhere.</summary>
    private Vector3 Position
    {
        get => Transform is RectTransform rt ? new Vector3(rt.AnchoredPosition, 0) : Transform.LocalPosition;
        set
        {
            if (Transform is RectTransform rt) rt.AnchoredPosition = new Vector2(value.X, value.Y);
            else Transform.LocalPosition = value;
        }
    }
}
