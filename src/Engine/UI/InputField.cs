/*
 * Edits one line of text from the keyboard and draws its caret. A click or ActivateInputField
 * makes a field the focused one of its host, and while focused its Update turns each frame's keys
 * into a new text and caret. Typed and assigned text both pass through SetText, which filters,
 * limits, stores, refreshes the text component and placeholder, then notifies. Losing focus goes
 * through EndEdit, which raises OnEndEdit. The caret is a separate graphic placed under the text
 * component in Awake, which reads the field's state whenever it draws.
 */
using System.Text;

namespace Matgo.Engine;

/// <summary>
/// Password filters like Standard and only hides the text, while Pin also restricts it to digits,
/// without the minus sign IntegerNumber allows.
/// </summary>
public enum InputContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric, Password, Pin }

/// <summary>
/// A single-line text box: a click focuses it, typed characters go in at the caret, Backspace and
/// Delete remove, Left/Right/Home/End move the caret, Enter ends the edit. Password and pin fields
/// show '*' for every character. The text shows in <see cref="TextComponent"/>, and
/// <see cref="Placeholder"/> shows while it is empty.
/// </summary>
public class InputField : Selectable, IPointerClickHandler
{
    /// <summary>
    /// Holds at most one focused field per host; the weak table does not keep a host alive.
    /// </summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<EngineHost, Holder> Focused = new();
    private sealed class Holder { public InputField? Field; }

    private string _text = "";
    /// <summary>
    /// Index of the gap before a character, kept within 0 and the text's length: in "abc", 0 is
    /// before 'a' and 3 after 'c'.
    /// </summary>
    [NonCopied] private int _caret;

    public Text? TextComponent { get; set; }
    public Graphic? Placeholder { get; set; }
    /// <summary>0 for no limit.</summary>
    public int CharacterLimit { get; set; }
    public InputContentType ContentType { get; set; }
    public char AsteriskChar { get; set; } = '*';
    public bool ReadOnly { get; set; }
    public Color CaretColor { get; set; } = new(0.2f, 0.2f, 0.2f);
    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();

    [field: NonCopied] public bool IsFocused { get; private set; }
    public int CaretPosition { get => _caret; set => _caret = Math.Clamp(value, 0, _text.Length); }

    public string Value
    {
        get => _text;
        set => SetText(value ?? "", notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value ?? "", notify: false);

    private void SetText(string value, bool notify)
    {
        value = Filter(value);
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        // Compared after filtering, so assigning "12a" to an integer field holding "12" raises no
        // event. The refresh still runs, to bring a newly assigned component or content type up to
        // date.
        if (value == _text) { Refresh(); return; }
        _text = value;
        // A shorter text would otherwise leave the caret beyond its end.
        _caret = Math.Min(_caret, _text.Length);
        Refresh();
        if (notify) OnValueChanged.Invoke(_text);
    }

    private string Filter(string value)
    {
        if (ContentType is InputContentType.Standard or InputContentType.Password) return value.Replace("\n", "").Replace("\r", "");
        var sb = new StringBuilder(value.Length);
        // Each character is judged against what was kept so far: "-1-2.3.4" in a decimal field
        // becomes "-12.34".
        foreach (var c in value)
            if (Accepts(c, sb)) sb.Append(c);
        return sb.ToString();
    }

    /// <summary>
    /// The second argument is the text in front of the character. While typing that is only the
    /// part left of the caret, so '.' typed at the start of "1.5" passes here, and the filter in
    /// SetText then reduces ".1.5" to ".15".
    /// </summary>
    private bool Accepts(char c, StringBuilder sofar) => ContentType switch
    {
        InputContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && sofar.Length == 0),
        InputContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && sofar.Length == 0) || (c == '.' && !sofar.ToString().Contains('.')),
        InputContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
        InputContentType.Pin => char.IsAsciiDigit(c),
        _ => c != '\n' && c != '\r',
    };

    /// <summary>What the text component shows: the text, or a mask for secret fields.</summary>
    public string DisplayText => ContentType is InputContentType.Password or InputContentType.Pin
        ? new string(AsteriskChar, _text.Length)
        : _text;

    public void ActivateInputField()
    {
        if (!IsInteractable() || ReadOnly) return;
        var holder = Focused.GetOrCreateValue(Host);
        // The previous field ends first, so its OnEndEdit runs before this one takes the holder.
        if (holder.Field is { } other && other != this) other.EndEdit();
        holder.Field = this;
        IsFocused = true;
        _caret = _text.Length;
        CaretBlinkStart = Time.UnscaledElapsed;
    }

    public void DeactivateInputField() => EndEdit();

    private void EndEdit()
    {
        if (!IsFocused) return;
        // Cleared before the event, so a handler that ends the edit again returns at the check
        // above and OnEndEdit is not raised twice.
        IsFocused = false;
        var holder = Focused.GetOrCreateValue(Host);
        if (holder.Field == this) holder.Field = null;
        OnEndEdit.Invoke(_text);
    }

    /// <summary>A press elsewhere ends the edit of the focused field.</summary>
    internal static void Unfocus(SceneObject? pressedField)
    {
        var host = EngineHost.Current;
        if (!Focused.TryGetValue(host, out var holder) || holder.Field is not { } f) return;
        // A press on the focused field itself keeps the edit going; null ends it.
        if (pressedField is not null && pressedField == f.SceneObject) return;
        f.EndEdit();
    }

    public virtual void OnPointerClick(PointerEventData eventData) => ActivateInputField();

    protected override void Awake()
    {
        base.Awake();
        TextComponent ??= SceneObject.GetComponentInChildren<Text>();
        if (TextComponent is { } t && t.Transform is RectTransform)
        {
            var caret = new SceneObject("Caret", ui: true);
            // Stretched over the text's rectangle, so positions from the text's layout can be used
            // in the caret's own rectangle.
            caret.Transform.SetParent(t.Transform, false);
            ((RectTransform)caret.Transform).Stretch();
            caret.AddComponent<CaretGraphic>().Owner = this;
        }
        Refresh();
    }

    /// <summary>Real time when the caret last moved; it shows for half a second, hides for half, from there.</summary>
    [field: NonCopied] internal float CaretBlinkStart { get; private set; }

    protected override void OnDisable()
    {
        base.OnDisable();
        // A disabled field gives up the focus, and its listeners still get OnEndEdit.
        EndEdit();
    }

    protected override void Update()
    {
        if (!IsFocused) return;
        if (!IsInteractable()) { EndEdit(); return; }
        var typed = Input.InputString;
        var text = _text;
        int caret = Math.Clamp(_caret, 0, text.Length);
        if (Input.GetKeyDown(Key.Backspace) && caret > 0) { text = text.Remove(caret - 1, 1); caret--; }
        if (Input.GetKeyDown(Key.Delete) && caret < text.Length) text = text.Remove(caret, 1);
        if (Input.GetKeyDown(Key.Left)) caret = Math.Max(0, caret - 1);
        if (Input.GetKeyDown(Key.Right)) caret = Math.Min(text.Length, caret + 1);
        if (Input.GetKeyDown(Key.Home)) caret = 0;
        if (Input.GetKeyDown(Key.End)) caret = text.Length;
        foreach (var c in typed)
        {
            // Backspace was already handled as a key above; control characters never enter the
            // text.
            if (c == '\b' || char.IsControl(c)) continue;
            if (CharacterLimit > 0 && text.Length >= CharacterLimit) break;
            var probe = new StringBuilder(text[..caret]);
            if (!Accepts(c, probe)) continue;
            text = text.Insert(caret, c.ToString());
            caret++;
        }
        if (caret != _caret || text != _text) CaretBlinkStart = Time.UnscaledElapsed;
        // Stored before SetText, which may pull it back if filtering shortens the text, and so
        // that change handlers see the new position.
        _caret = caret;
        if (text != _text) SetText(text, notify: true);
        // Checked last, so characters typed in the same frame are part of the text OnEndEdit
        // reports.
        if (Input.GetKeyDown(Key.Enter)) EndEdit();
    }

    private void Refresh()
    {
        if (TextComponent is { } t && t)
        {
            t.SupportRichText = false;
            t.Value = DisplayText;
        }
        if (Placeholder is { } p && p) p.Enabled = _text.Length == 0;
    }
}

/// <summary>The blinking caret of a focused input field, drawn over its text.</summary>
internal sealed class CaretGraphic : Graphic
{
    public InputField? Owner;

    public CaretGraphic() => RaycastTarget = false;

    /// <summary>
    /// The blink depends on time, which no setter reports.
    /// </summary>
    internal override bool DrawsFromOutside => true;

    internal override void Draw(DrawContext context)
    {
        if (Owner is not { IsFocused: true } field || field.TextComponent is not { } text || !text) return;
        float since = Time.UnscaledElapsed - field.CaretBlinkStart;
        // Half-second phases, odd ones hidden: 0.7 s after the last move gives phase 1, hidden;
        // 1.2 s gives phase 2, shown.
        if ((int)MathF.Floor(since / 0.5f) % 2 == 1) return;
        var layout = text.Layout();
        float size = text.EffectiveFontSize;
        var display = field.DisplayText;
        int caret = Math.Clamp(field.CaretPosition, 0, display.Length);
        float lineX = 0, lineY = 0, height = context.Measurer.Measure("A", size).Y;
        if (layout.Lines.Count > 0)
        {
            lineX = layout.Lines[0].X;
            lineY = layout.Lines[0].Y;
        }
        else
        {
            // With no laid-out line, the caret stands where the alignment would start one: value 5
            // gives column 2 and row 1, the right edge at middle height.
            int col = (int)text.Alignment % 3, row = (int)text.Alignment / 3;
            var extents = text.RectTransform.Size;
            lineX = col == 0 ? 0 : col == 1 ? extents.X / 2 : extents.X;
            lineY = row == 0 ? 0 : row == 1 ? (extents.Y - height) / 2 : extents.Y - height;
        }
        // Measures the displayed characters, so a masked field places the caret by its asterisks.
        float x = lineX + context.Measurer.Measure(display.AsSpan(0, caret), size).X;
        var r = RectTransform.Rect;
        // Line positions count down from the top while local y points up, hence the subtraction
        // from YMax.
        var local = new Rect(r.X + x, r.YMax - lineY - height, 2f, height);
        ToScreenQuad(RectTransform, local, out var pos, out var quad, out var rot, out _);
        var c = field.CaretColor;
        context.List.Add(new DrawCommand { Kind = DrawKind.Rect, Position = pos, Size = quad, Rotation = rot, Color = c.WithAlpha(c.A * context.GroupAlpha) });
    }
}
