namespace Matgo.Engine;

/// <summary>Colours a control's target graphic takes in each state (multiplied into its colour).</summary>
public struct ColorBlock
{
    public Color Normal, Highlighted, Pressed, Disabled;

    public static ColorBlock Default => new()
    {
        Normal = Color.White, Highlighted = new(0.96f, 0.96f, 0.96f), Pressed = new(0.78f, 0.78f, 0.78f),
        Disabled = new(0.78f, 0.78f, 0.78f, 0.5f),
    };
}

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// A control the pointer can press: it tracks hover and press and tints its target graphic. It is
/// interactable only while <see cref="Interactable"/> is set and every canvas group above allows it.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    [NonCopied] private bool _hovered, _pressed;

    public bool Interactable { get; set; } = true;
    /// <summary>The graphic that shows the state; the object's first graphic when not set.</summary>
    public Graphic? TargetGraphic { get; set; }
    public ColorBlock Colors { get; set; } = ColorBlock.Default;
    /// <summary>Whether state colours are applied to the target graphic.</summary>
    public bool UseColorTint { get; set; } = true;

    public bool IsInteractable() => Interactable && IsActiveAndEnabled && UiSystem.GroupsAllowInteraction(SceneObject);

    public bool IsPressed => _pressed;
    public bool IsHovered => _hovered;

    public SelectionState State => !IsInteractable() ? SelectionState.Disabled
        : _pressed ? SelectionState.Pressed
        : _hovered ? SelectionState.Highlighted
        : SelectionState.Normal;

    protected override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    protected override void OnDisable()
    {
        _pressed = _hovered = false;
        ApplyTint();
    }

    protected override void LateUpdate() => ApplyTint();

    private void ApplyTint()
    {
        if (!UseColorTint || TargetGraphic is not { } g || !g) return;
        var c = Colors;
        g.TintColor = State switch
        {
            SelectionState.Pressed => c.Pressed,
            SelectionState.Highlighted => c.Highlighted,
            SelectionState.Disabled => c.Disabled,
            _ => c.Normal,
        };
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsInteractable()) return;
        _pressed = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        _pressed = false;
        ApplyTint();
    }

    public virtual void OnPointerEnter(PointerEventData eventData) { _hovered = true; ApplyTint(); }

    public virtual void OnPointerExit(PointerEventData eventData) { _hovered = false; ApplyTint(); }
}

/// <summary>A button: a press and a release over it make a click, which calls <see cref="OnClick"/>.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }
}

/// <summary>
/// An on/off switch. Its <see cref="Graphic"/> (the check mark) shows while it is on. In a
/// <see cref="ToggleGroup"/> turning one on turns the others off.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    public Graphic? Graphic { get; set; }
    public UiEvent<bool> OnValueChanged { get; } = new();

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
            if (_isOn) _group?.NotifyOn(this);
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        if (!value && _group is { AllowSwitchOff: false } g && g.AnyOtherOn(this) == false && g.Contains(this))
        {
            // The last one on in a group that needs one stays on.
            return;
        }
        _isOn = value;
        if (value) _group?.NotifyOn(this);
        ShowGraphic();
        if (notify) OnValueChanged.Invoke(value);
    }

    internal void TurnOffByGroup()
    {
        if (!_isOn) return;
        _isOn = false;
        ShowGraphic();
        OnValueChanged.Invoke(false);
    }

    private void ShowGraphic()
    {
        if (Graphic is { } gr && gr) gr.Enabled = _isOn;
    }

    protected override void OnEnable() => ShowGraphic();

    // The copied group (the copy's own or a shared one) learns of its new member.
    internal override void OnCopied(Component original) => _group?.Register(this);

    protected override void OnDestroy() => _group?.Unregister(this);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        IsOn = !_isOn;
    }
}

/// <summary>Keeps at most one of its toggles on (exactly one unless <see cref="AllowSwitchOff"/>).</summary>
public class ToggleGroup : Behaviour
{
    [NonCopied] private readonly List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get; set; }
    public IReadOnlyList<Toggle> Toggles => _toggles;

    internal void Register(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Unregister(Toggle t) => _toggles.Remove(t);
    internal bool Contains(Toggle t) => _toggles.Contains(t);
    internal bool AnyOtherOn(Toggle t) => _toggles.Any(o => o != t && o.IsOn);

    internal void NotifyOn(Toggle on)
    {
        foreach (var t in _toggles.ToArray())
            if (t != on) t.TurnOffByGroup();
    }

    public bool AnyTogglesOn() => _toggles.Any(t => t.IsOn);
    public Toggle? ActiveToggle => _toggles.FirstOrDefault(t => t.IsOn);

    public void SetAllTogglesOff()
    {
        foreach (var t in _toggles.ToArray()) t.TurnOffByGroup();
    }
}
