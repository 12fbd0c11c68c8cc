/*
 * Gives popup buttons their look, their width and their link to the popup that owns them. Setting
 * buttonType or buttonEnabled picks the face sprite from PopupUIData and the caption colours from
 * a table, and setting text resizes the button to fit. A click on the engine button goes to the
 * nearest Popup_0 above it, which reads buttonType and reports it to its receiver. The icon
 * variant adds the icon's width to the layout and repeats the layout when the icon changes.
 * PopupUIData must have run its Awake before sprites are chosen, or faces are set to null.
 */
using System.Numerics;
using Matgo.Engine;
using Matgo.Core;

namespace Matgo.Game.Ui.Popup;

using Image = Matgo.Engine.Image;

public static class PopupButtonConst
{
    /// <summary>
    /// Padding on each side of the caption, so the width formulas add it twice.
    /// </summary>
    public const float spaceX = 30;
    public const float minSizeX = 192;
}

/// <summary>A button inside a popup: its type is what a click reports; its caption sizes its width.</summary>
public abstract class PopupButton_0 : Behaviour
{
    public Text? label;
    public Image? bg;
    public POPUP_BUTTON_TYPE _buttonType;

    public POPUP_BUTTON_TYPE buttonType
    {
        get => _buttonType;
        set
        {
            _buttonType = value;
            // Activated before the sprite is chosen, so that a button hidden earlier by NONE shows
            // again, while setSprite can still hide it if the new type is NONE.
            SceneObject.SetActive(true);
            if (bg is not null) setSprite();
        }
    }

    /// <summary>The clickable control on the same object.</summary>
    public Button? Clickable => SceneObject.GetComponent<Button>();

    /// <summary>Off when the component or its clickable control is switched off: such a button ignores clicks and the back key.</summary>
    public bool IsSwitchedOff => !Enabled || Clickable is { Enabled: false };

    /// <summary>
    /// Measures the background and not this object; 0 without a background.
    /// </summary>
    public float width => bg is null ? 0 : bg.RectTransform.Size.X;

    protected override void Awake()
    {
        var button = Clickable;
        button?.OnClick.AddListener(OnClicked);
    }

    /// <summary>
    /// Passes its own object along because the popup reads the type and the switched-off state from
    /// it. Without a Popup_0 above, the click does nothing.
    /// </summary>
    private void OnClicked() => SceneObject.GetComponentInParent<Popup_0>()?.OBB_OnClickButton(SceneObject);

    public virtual void setSprite()
    {
        // NONE means that the button is not in use: the whole object is hidden and its sprite is
        // left alone.
        if (_buttonType == POPUP_BUTTON_TYPE.NONE)
        {
            SceneObject.SetActive(false);
            return;
        }
        if (bg is not null) bg.Sprite = getButtonSprite();
    }

    public virtual string text
    {
        set
        {
            if (label is null) return;
            label.Value = value ?? "";
            // The caption is assigned first because PreferredWidth is measured from it. A
            // preferred width of 100 gives 100 + 60 = 160, raised to the minimum of 192; 150 gives
            // 210.
            SetWidth(Math.Max(label.PreferredWidth + PopupButtonConst.spaceX * 2, PopupButtonConst.minSizeX));
        }
    }

    protected void SetWidth(float w)
    {
        if (SceneObject.RectTransform is { } rt) rt.SetSizeWithCurrentAnchors(Axis.Horizontal, w);
    }

    /// <summary>
    /// Ignored in this base; PopupButton overrides it to switch the control and restyle.
    /// </summary>
    public virtual bool buttonEnabled { set { } }

    public abstract Sprite? getButtonSprite();
}

/// <summary>The standard popup button: face and caption colours by type and clickable state.</summary>
public class PopupButton : PopupButton_0
{
    public static readonly Color colorOK = Color.FromBytes(255, 240, 207), colorOkDisable = Color.FromBytes(255, 249, 236);
    public static readonly Color strokeOk = Color.FromBytes(157, 65, 1), strokeOkDisable = Color.FromBytes(216, 179, 153);
    /// <summary>
    /// The cancel caption has the same colour in both states, so only its stroke shows that it is
    /// disabled.
    /// </summary>
    public static readonly Color colorCancel = Color.FromBytes(248, 222, 194), colorCancelDisable = Color.FromBytes(248, 222, 194);
    public static readonly Color strokeCancel = Color.FromBytes(132, 85, 36), strokeCancelDisable = Color.FromBytes(196, 168, 141);
    public static readonly Color colorBuy = Color.FromBytes(255, 232, 243), colorBuyDisable = Color.FromBytes(255, 246, 250);
    public static readonly Color strokeBuy = Color.FromBytes(151, 0, 68), strokeBuyDisable = Color.FromBytes(213, 153, 180);
    public static readonly Color colorSub = Color.FromBytes(219, 240, 255), colorSubDisable = Color.FromBytes(214, 239, 255);
    public static readonly Color strokeSub = Color.FromBytes(11, 86, 136), strokeSubDisable = Color.FromBytes(123, 167, 197);

    /// <summary>
    /// A button without a clickable control counts as enabled. Unlike IsSwitchedOff, this does not
    /// look at the component's own Enabled flag.
    /// </summary>
    private bool Clickable_ => Clickable is not { Enabled: false };

    public override void setSprite()
    {
        base.setSprite();
        ApplyLabelStyle();
    }

    public override bool buttonEnabled
    {
        set
        {
            // The control is switched first because the sprite and the colours are both chosen
            // from its Enabled state through Clickable_.
            if (Clickable is { } b) b.Enabled = value;
            if (bg is not null) setSprite();
            else ApplyLabelStyle();
        }
    }

    public override Sprite? getButtonSprite()
    {
        var data = PopupUIData.Instance;
        if (data is null) return null;
        bool on = Clickable_;
        // CLOSE has a single face for both states. Types without a case give null, which setSprite
        // then assigns to the background.
        return _buttonType switch
        {
            POPUP_BUTTON_TYPE.CLOSE => data.popup_close,
            POPUP_BUTTON_TYPE.OK => on ? data.button_a_9 : data.button_a_off_9,
            POPUP_BUTTON_TYPE.CANCEL => on ? data.button_b_9 : data.button_b_off_9,
            POPUP_BUTTON_TYPE.BUY => on ? data.button_c_9 : data.button_c_off_9,
            POPUP_BUTTON_TYPE.LINK => on ? data.button_d_9 : data.button_d_off_9,
            _ => null,
        };
    }

    /// <summary>Caption and stroke colours of a type; none for types that keep their colours.</summary>
    public static (Color Caption, Color Stroke)? LabelColors(POPUP_BUTTON_TYPE type, bool enabled) => type switch
    {
        POPUP_BUTTON_TYPE.OK => enabled ? (colorOK, strokeOk) : (colorOkDisable, strokeOkDisable),
        POPUP_BUTTON_TYPE.CANCEL => enabled ? (colorCancel, strokeCancel) : (colorCancelDisable, strokeCancelDisable),
        POPUP_BUTTON_TYPE.BUY => enabled ? (colorBuy, strokeBuy) : (colorBuyDisable, strokeBuyDisable),
        POPUP_BUTTON_TYPE.LINK => enabled ? (colorSub, strokeSub) : (colorSubDisable, strokeSubDisable),
        _ => null,
    };

    private void ApplyLabelStyle()
    {
        // Types without an entry in LabelColors, such as CLOSE and IMAGE, keep the colours the
        // label already has.
        if (label is null || LabelColors(_buttonType, Clickable_) is not { } colors) return;
        label.Color = colors.Caption;
        if (label.SceneObject.GetComponent<Outline>() is { } outline) outline.EffectColor = colors.Stroke;
    }
}

/// <summary>A popup button with a price icon left of its caption.</summary>
public class PopupButtonIcon_0 : PopupButton
{
    public Image? icon;
    private string _text = "";

    /// <summary>
    /// Space the icon takes: its width plus its distance from the anchor, whichever side it lies
    /// on. A width of 40 at X -10 gives 50; a missing or hidden icon gives 0.
    /// </summary>
    public float IconWidth => icon is null || !icon.SceneObject.ActiveSelf ? 0 : icon.RectTransform.Size.X + Math.Abs(icon.RectTransform.AnchoredPosition.X);

    public override string text
    {
        set
        {
            // Kept even when there is no label, so that SetIcon can lay out the same caption
            // again.
            _text = value ?? "";
            if (label is null) return;
            label.Value = _text;
            float iconWidth = IconWidth;
            SetWidth(Math.Max(label.PreferredWidth + iconWidth + PopupButtonConst.spaceX * 2, PopupButtonConst.minSizeX));
            var rt = label.RectTransform;
            // Moves the caption right to make room for the icon, keeping its height. With an icon
            // width of 50 and a caption of 100, the button is 100 + 50 + 60 = 210 wide and the
            // caption sits at X 20.
            rt.AnchoredPosition = new Vector2(iconWidth / 2.5f, rt.AnchoredPosition.Y);
        }
    }

    public void SetIcon(eUI_PRICETYPE type)
    {
        if (icon is null) return;
        if (type == eUI_PRICETYPE.DIA)
        {
            icon.SceneObject.SetActive(true);
            icon.Sprite = PopupUIData.Instance?.icon_dia;
        }
        else icon.SceneObject.SetActive(false);
        icon.SetNativeSize();
        // Assigning the caption again reruns the layout, since IconWidth has changed. It must
        // follow the activation and SetNativeSize, which both feed that width.
        text = _text;
    }
}

public class PopupButtonIcon : PopupButtonIcon_0 { }

/// <summary>The shared popup sprites; the newest one created is the instance.</summary>
public class PopupUIData : Behaviour
{
    private static readonly ProcessSlot<PopupUIData> s_slot = new();

    /// <summary>
    /// Null until a PopupUIData has run Awake, so readers must check it.
    /// </summary>
    public static PopupUIData? Instance => s_slot.Value;

    public Sprite? popup_close, button_a_9, button_b_9, button_c_9, button_d_9,
        button_a_off_9, button_b_off_9, button_c_off_9, button_d_off_9,
        notice_window_caution_icon, notice_window_check_icon, notice_window_loading_icon,
        icon_marble, icon_dia, icon_gold, icon_star, vault_gold, vault_orange,
        amount_minus_button, amount_minus_button_2, amount_plus_button, amount_plus_button_2;

    protected override void Awake() => s_slot.Hold(this);
}
