/*
 * Pairs form components, which hold a popup's texts and button settings, with popup frames that
 * display them. SetForm stores the form and calls the virtual SetPopup, which keeps the
 * parameters, fills title, buttons and close control, and passes on to the engine-side Popup. The
 * message, table and image popups run that base step first and then fill their own parts from the
 * matching form type. The message popup sizes itself at once, while the image popup marks itself
 * dirty and is sized in LateUpdate, because its picture arrives later.
 */
using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.Ui.Popup;

using Image = Matgo.Engine.Image;

/// <summary>The content of a form-built popup: title, texts, two bottom buttons and the close control; the frame comes from <see cref="GetPreFab"/>.</summary>
public class BasePopupForm : Behaviour
{
    /// <summary>
    /// Placeholders such as "{0}" may stand here and in the labels; a null shows as empty text.
    /// </summary>
    public string? title;
    public POPUP_BUTTON_TYPE buttonType_0 = POPUP_BUTTON_TYPE.OK;
    public POPUP_BUTTON_TYPE buttonType_1 = POPUP_BUTTON_TYPE.NONE;
    public string? buttonLabel_0, buttonLabel_1;
    public bool buttonEnable_0 = true, buttonEnable_1 = true;
    /// <summary>
    /// Switches the close control on or off through SetCloseActive, which also decides whether the
    /// back key can use it.
    /// </summary>
    public bool hasClose = true;

    /// <summary>
    /// The base returns an empty path; a form with a frame of its own overrides this.
    /// </summary>
    public virtual string GetPreFab() => "";
}

public class BasicPopupForm_0 : BasePopupForm
{
    /// <summary>
    /// An empty line clears its label, and BasicPopup_0 leaves it out of the stacking, so no gap
    /// remains.
    /// </summary>
    public string? messageLine_1st, messageLine_2nd, messageLine_3rd;
    public override string GetPreFab() => "popup/BasicPopup";
}

public class BasicPopupForm : BasicPopupForm_0 { }

public class TablePopupForm_0 : BasePopupForm
{
    /// <summary>
    /// Empty table lines are skipped and later ones move up; with none filled, the table is hidden.
    /// </summary>
    public string? messageLine_before, tableLine_1st, tableLine_2nd, tableLine_3rd, messageLine_after;
    public override string GetPreFab() => "popup/TablePopup";
}

public class TablePopupForm : TablePopupForm_0 { }

public class TablePopupFormNew : TablePopupForm_0
{
    public override string GetPreFab() => "popup/TablePopupNew";
}

public class ImagePopupForm_0 : BasePopupForm
{
    public string? messageLine, imagePath;
    /// <summary>
    /// Size of the loading placeholder, and so of the popup until the picture arrives. ImagePopup_0
    /// overwrites both when SetImageWidthHeight was given positive values.
    /// </summary>
    public int imageWidth, imageHeight;
    public eUI_PRICETYPE iconType;
    public override string GetPreFab() => "popup/ImagePopup";
}

public class ImagePopupForm : ImagePopupForm_0 { }

/// <summary>
/// The popups below read just the minimum inner height and the two image popup minimums from here;
/// BasicPopup_0 keeps its own minimum width and height, so changing cMinPopupWidth or
/// cMinPopupHeight does not resize it.
/// </summary>
public static class BasePopupConst
{
    public const float cTitleHeight = 92, cBorderHeight = 30, cBorderWidth = 100, cContentMargin = 20;
    public const float cButtonContainerHeight = 170, cButtonSpace = 48, cMinPopupWidth = 740, cMinPopupHeight = 450;
    public const float cMinBasicPopupInnerHeight = 124, cLineHeight = 4, cTableRowHeight = 72, cTableBorders = 8, cTableRowLine = 2;
    public const float cMinWidthImagePopup = 686, cMinHeightImagePopup = 246, cImageMarginXImagePopup = 50;
    public const float cImageMarginTopImagePopup = 50, cImageMarginBottomImagePopup = 30, cTitleHeightImagePopup = 0;
    public const float cPurchaseBoxWidth = 68, cPurchaseBoxHeight = 48, cPurchaseBoxMinWidth = 532, cPurchaseBoxMinHeight = 80;
    public const float cPurchaseMaxWidth = 744, cPurchaseHeight = 320, cTableRightSpaceTablePopup = 35;
}

/// <summary>The frame of a form-built popup: fills title, texts and buttons from the form, with "{0}", "{1}" … replaced by the parameters.</summary>
public class BasePopup_0 : Popup
{
    public const float topHeight = 92, btnSpaceX = 48;

    public Image? bg;
    public Text? labelTitle;
    public PopupButton? closeBtn;
    public SceneObject? btmBtnCon;
    public List<PopupButton> btmBtnList = new();
    public BasePopupForm? basePopupForm;
    public string[] paremeters = Array.Empty<string>();
    public bool hasClose = true;

    /// <summary>
    /// Fills the popup without a receiver or parameters; since SetPopup is virtual, the derived
    /// popup's part runs too. Placeholders stay visible until SetPopup is called again with
    /// parameters.
    /// </summary>
    public void SetForm(BasePopupForm form)
    {
        basePopupForm = form;
        SetPopup(null, Array.Empty<string>());
    }

    public override void SetPopup(OnPopupButtonClick? onClickReceiver, string[]? pParams)
    {
        // Must come before any text is set, because formatString reads this field.
        paremeters = pParams ?? Array.Empty<string>();
        var form = basePopupForm;
        // Without a form the frame keeps its texts and buttons as they are, and just the base step
        // runs.
        if (form is not null)
        {
            if (labelTitle is not null) SetMessageText(labelTitle, form.title);
            if (btmBtnList.Count > 0)
            {
                SetButtonType(btmBtnList[0], form.buttonType_0);
                SetButtonText(btmBtnList[0], form.buttonLabel_0);
                SetButtonEnabled(btmBtnList[0], form.buttonEnable_0);
            }
            if (btmBtnList.Count > 1)
            {
                SetButtonType(btmBtnList[1], form.buttonType_1);
                SetButtonText(btmBtnList[1], form.buttonLabel_1);
                SetButtonEnabled(btmBtnList[1], form.buttonEnable_1);
            }
            SetCloseActive(form.hasClose);
        }
        base.SetPopup(onClickReceiver, pParams);
    }

    /// <summary>
    /// Replaces "{0}", "{1}" and so on in turn: "{0} / {1}" with "3" and "5" gives "3 / 5". A null
    /// parameter becomes empty text, and a placeholder with no parameter stays as written. Because
    /// the steps follow one another, a "{1}" brought in by parameter 0 is replaced as well.
    /// </summary>
    public string formatString(string? text)
    {
        var result = text ?? "";
        for (int i = 0; i < paremeters.Length; i++)
            result = result.Replace("{" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}", paremeters[i] ?? "", StringComparison.Ordinal);
        return result;
    }

    /// <summary>
    /// Returns true when there was text to show; TablePopup_0 uses this to hide empty labels. Empty
    /// data clears the label, so text from an earlier call does not remain.
    /// </summary>
    public bool SetMessageText(Text? label, string? data)
    {
        if (label is null) return false;
        if (string.IsNullOrEmpty(data))
        {
            label.Value = "";
            return false;
        }
        label.Value = formatString(data);
        return true;
    }

    public void SetButtonType(PopupButton? button, POPUP_BUTTON_TYPE type)
    {
        if (button is not null) button.buttonType = type;
    }

    public void SetButtonText(PopupButton? button, string? label)
    {
        if (button is not null) button.text = label is null ? "" : formatString(label);
    }

    public void SetButtonEnabled(PopupButton? button, bool enable)
    {
        if (button is not null) button.buttonEnabled = enable;
    }

    /// <summary>
    /// CLOSE shows or hides the close control instead of disabling it, NONE stands for the close
    /// control and all bottom buttons, and any other type reaches the first bottom button that has
    /// it.
    /// </summary>
    public virtual void SetButtonEnabled(POPUP_BUTTON_TYPE type, bool enable)
    {
        if (type == POPUP_BUTTON_TYPE.CLOSE)
        {
            closeBtn?.SceneObject.SetActive(enable);
            return;
        }
        if (type == POPUP_BUTTON_TYPE.NONE)
        {
            closeBtn?.SceneObject.SetActive(enable);
            foreach (var b in btmBtnList) b.buttonEnabled = enable;
            return;
        }
        var first = btmBtnList.FirstOrDefault(b => b.buttonType == type);
        if (first is not null) first.buttonEnabled = enable;
    }

    public void SetCloseActive(bool active)
    {
        // Kept even when the frame has no close button.
        hasClose = active;
        if (closeBtn is null) return;
        closeBtn.buttonType = POPUP_BUTTON_TYPE.CLOSE;
        closeBtn.SceneObject.SetActive(active);
    }

    /// <summary>
    /// NONE means "leave this button as it is", so one button can be changed alone.
    /// </summary>
    public void ChangeButtonType(POPUP_BUTTON_TYPE one, POPUP_BUTTON_TYPE two)
    {
        if (one != POPUP_BUTTON_TYPE.NONE && btmBtnList.Count > 0) btmBtnList[0].buttonType = one;
        if (two != POPUP_BUTTON_TYPE.NONE && btmBtnList.Count > 1) btmBtnList[1].buttonType = two;
    }

    public void Resize(float width, float height)
    {
        if (SceneObject.RectTransform is { } rt) rt.SizeDelta = new Vector2(width, height);
    }

    /// <summary>Presses the close control, else the first cancel, else the first OK; the receiver decides about closing.</summary>
    public override void OnClickBackKey()
    {
        // With no receiver nobody could react to a press, so the popup closes itself.
        if (IsOnClickNull)
        {
            SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON, null, true);
            ClosePopup();
            return;
        }
        // The search looks at whether a button's object is active, not at buttonEnabled. If no
        // candidate is found, the key does nothing.
        PopupButton? target = closeBtn is not null && closeBtn.SceneObject.ActiveSelf ? closeBtn : null;
        target ??= btmBtnList.FirstOrDefault(b => b.buttonType == POPUP_BUTTON_TYPE.CANCEL && b.SceneObject.ActiveSelf);
        target ??= btmBtnList.FirstOrDefault(b => b.buttonType == POPUP_BUTTON_TYPE.OK && b.SceneObject.ActiveSelf);
        if (target is not null) OBB_OnClickButton(target.SceneObject);
    }
}

public class BasePopup : BasePopup_0 { }

/// <summary>Up to three message lines; the popup sizes itself to them (at least 740 × 450).</summary>
public class BasicPopup_0 : BasePopup
{
    public const float cBtmHeight = 170, cMsgMarginX = 100, cMsgMarginY = 30, cMsgSpaceY = 20;
    public float cMinWidth = 740, cMinHeight = 450;
    public RectTransform? msgCon;
    public List<Text> msgLabelList = new();

    public override void SetPopup(OnPopupButtonClick? onClickReceiver, string[]? pParams)
    {
        // The base step stores the parameters that SetMessageText needs, and Size must follow the
        // texts because it measures them.
        base.SetPopup(onClickReceiver, pParams);
        if (basePopupForm is BasicPopupForm_0 form)
        {
            string?[] lines = { form.messageLine_1st, form.messageLine_2nd, form.messageLine_3rd };
            for (int i = 0; i < msgLabelList.Count && i < 3; i++) SetMessageText(msgLabelList[i], lines[i]);
        }
        Size();
    }

    /// <summary>
    /// Stacks the filled lines, then sets the popup's width from the widest text and its height
    /// from the stack.
    /// </summary>
    private void Size()
    {
        float widest = labelTitle?.PreferredWidth ?? 0;
        foreach (var l in msgLabelList) widest = Math.Max(widest, l.PreferredWidth);
        // Adds 100 on either side: a text 600 wide gives 800, while one of 500 gives 700 and is
        // raised to 740.
        float width = Math.Max(widest + 200, cMinWidth);
        var filled = msgLabelList.Where(l => !string.IsNullOrEmpty(l.Value)).ToList();
        if (filled.Count == 0)
        {
            Resize(width, cMinHeight);
            return;
        }
        var first = filled[0].RectTransform;
        // The first filled line goes to the top of the container, and each following one is placed
        // from the line before it, so the order of this loop matters.
        first.AnchoredPosition = Vector2.Zero;
        for (int i = 1; i < filled.Count; i++) UIUtil_0.SetNextLabelPositionY(filled[i - 1], filled[i].RectTransform, cMsgSpaceY);
        var last = filled[^1];
        // The last line's distance from the top plus its own height is the height of the whole
        // stack.
        float h = Math.Abs(last.RectTransform.AnchoredPosition.Y) + last.PreferredHeight;
        if (msgCon is not null)
        {
            float y = -122f;
            // Centres a short stack in the minimum inner height of 124: a height of 64 lowers the
            // container by 30, from -122 to -152.
            if (h < BasePopupConst.cMinBasicPopupInnerHeight) y -= (BasePopupConst.cMinBasicPopupInnerHeight - h) / 2;
            msgCon.AnchoredPosition = new Vector2(msgCon.AnchoredPosition.X, y);
        }
        // 326 is added to the stack, so with the default minimum of 450 the popup starts to grow
        // at a stack height of 124; a stack of 200 gives 526.
        Resize(width, Math.Max(h + 322 + 4, cMinHeight));
    }
}

public class BasicPopup : BasicPopup_0 { }

/// <summary>A text, up to three table rows with lines between them, and a text after.</summary>
public class TablePopup_0 : BasePopup
{
    public Text? msgLabel0, msgLabel1;
    public SceneObject? tableObj;
    public List<SceneObject> tableObjList = new();
    /// <summary>
    /// When false, an empty label is cleared but stays active.
    /// </summary>
    protected virtual bool HideEmptyLabels => true;

    public override void SetPopup(OnPopupButtonClick? onClickReceiver, string[]? pParams)
    {
        base.SetPopup(onClickReceiver, pParams);
        if (basePopupForm is not TablePopupForm_0 form) return;
        bool before = SetMessageText(msgLabel0, form.messageLine_before);
        bool after = SetMessageText(msgLabel1, form.messageLine_after);
        if (HideEmptyLabels)
        {
            msgLabel0?.SceneObject.SetActive(before);
            msgLabel1?.SceneObject.SetActive(after);
        }
        // Drops empty lines before rows are assigned: with the first and third filled, they take
        // rows 0 and 1.
        var lines = new[] { form.tableLine_1st, form.tableLine_2nd, form.tableLine_3rd }.Where(l => !string.IsNullOrEmpty(l)).ToList();
        if (tableObj is null) return;
        if (lines.Count == 0)
        {
            tableObj.SetActive(false);
            return;
        }
        tableObj.SetActive(true);
        for (int i = 0; i < tableObjList.Count; i++)
        {
            var row = tableObjList[i];
            if (i < lines.Count)
            {
                row.SetActive(true);
                // The true argument includes inactive children, so a hidden text in the row is
                // found too.
                var text = row.GetComponentInChildren<Text>(true);
                if (text is not null) text.Value = formatString(lines[i]);
                // The line is shown under a row when another filled line follows, so the last one
                // has none.
                SetTableItemAndLine(row, i < lines.Count - 1);
            }
            else row.SetActive(false);
        }
    }

    public void SetTableItemAndLine(SceneObject row, bool line) => row.Transform.Find("RowLine")?.SceneObject.SetActive(line);
}

public class TablePopup : TablePopup_0 { }

public class TablePopupNew : TablePopup_0
{
    /// <summary>
    /// Separate from basePopupForm, the field SetPopup reads; setting this one does not change what
    /// is shown.
    /// </summary>
    public BasePopupForm? popupForm;
    protected override bool HideEmptyLabels => false;
    public BasePopupForm? GetPopupForm() => popupForm;
}

/// <summary>A message and a remote picture; the popup sizes itself around them (at least 686 × 246).</summary>
public class ImagePopup_0 : BasePopup
{
    public ImageOnline2? imageObj;
    public PopupButton? imageButton;
    public Text? msgLabel;
    public RectTransform? ImageLoading;
    public int imageWidth, imageHeight;

    /// <summary>
    /// Has to be called before SetPopup, which copies the values into the form; if either is zero
    /// or less, the form's own size stays.
    /// </summary>
    public void SetImageWidthHeight(int w, int h)
    {
        imageWidth = w;
        imageHeight = h;
    }

    public override void SetPopup(OnPopupButtonClick? onClickReceiver, string[]? pParams)
    {
        var form = basePopupForm as ImagePopupForm_0;
        if (form is not null && imageWidth > 0 && imageHeight > 0)
        {
            form.imageWidth = imageWidth;
            form.imageHeight = imageHeight;
        }
        if (form is not null && ImageLoading is not null) ImageLoading.SizeDelta = new Vector2(form.imageWidth, form.imageHeight);
        // Sets the button types from the form, which SetPurchaseIcon below needs to find the BUY
        // button.
        base.SetPopup(onClickReceiver, pParams);
        if (form is null) return;
        SetMessageText(msgLabel, form.messageLine);
        SetImage(form.imagePath);
        SetPurchaseIcon(form.iconType);
        SetDirty();
    }

    /// <summary>
    /// Returns true when the picture object is shown, not when a picture has loaded. Loading starts
    /// just for http and https addresses, after the parameters are filled in, and ends in
    /// OnImageLoaded.
    /// </summary>
    public bool SetImage(string? path)
    {
        if (imageObj is null) return false;
        if (string.IsNullOrEmpty(path))
        {
            imageObj.SceneObject.SetActive(false);
            return false;
        }
        imageObj.SceneObject.SetActive(true);
        var url = formatString(path);
        if (url.StartsWith("https://", StringComparison.Ordinal) || url.StartsWith("http://", StringComparison.Ordinal))
            imageObj.Load(url, OnImageLoaded);
        return true;
    }

    private void OnImageLoaded(Texture? texture)
    {
        // A failed load keeps the placeholder, and with it the popup's present size.
        if (texture is null) return;
        // Hiding the placeholder makes the next layout measure the picture instead.
        ImageLoading?.SceneObject.SetActive(false);
        if (imageButton?.SceneObject.GetComponent<Image>() is { } img) img.SetNativeSize();
        if (imageButton is not null) imageButton.buttonType = POPUP_BUTTON_TYPE.IMAGE;
        SetDirty();
    }

    public void SetPurchaseIcon(eUI_PRICETYPE type)
    {
        foreach (var b in btmBtnList)
            if (b.buttonType == POPUP_BUTTON_TYPE.BUY && b is PopupButtonIcon_0 icon) icon.SetIcon(type);
    }

    private bool _dirty;
    /// <summary>
    /// Requests within one frame are gathered into a single layout in LateUpdate.
    /// </summary>
    public void SetDirty() => _dirty = true;
    public void EnableDefaultImage() { }

    protected override void LateUpdate()
    {
        if (!_dirty) return;
        // Cleared before the layout, so a request made during it is kept for the next LateUpdate.
        _dirty = false;
        SetLayoutHorizontal();
        SetLayoutVertical();
    }

    /// <summary>
    /// Sets width and height together, despite its name. With the label at 0, a text 40 high and a
    /// picture of 600 × 300, y is 70 and the popup becomes 700 × 420; with no picture size the
    /// minimums of 686 × 246 apply.
    /// </summary>
    public virtual void SetLayoutHorizontal()
    {
        float y = msgLabel?.RectTransform.AnchoredPosition.Y ?? 0;
        if (msgLabel is not null && !string.IsNullOrEmpty(msgLabel.Value)) y += MathF.Round(msgLabel.PreferredHeight, MidpointRounding.ToEven) + 30;
        // The placeholder's size counts while it is active, then the picture's own; with neither,
        // zero.
        var size = ImageLoading is not null && ImageLoading.SceneObject.ActiveSelf
            ? ImageLoading.Size
            : imageObj?.getImageSize() ?? Vector2.Zero;
        float w = size.X + 100, h = y + size.Y + 0 + 50;
        Resize(Math.Max(w, BasePopupConst.cMinWidthImagePopup), Math.Max(h, BasePopupConst.cMinHeightImagePopup));
    }

    public virtual void SetLayoutVertical() { }

    /// <summary>
    /// IMAGE concerns the picture button alone, so the base is not called; NONE covers the picture
    /// button as well as those the base handles.
    /// </summary>
    public override void SetButtonEnabled(POPUP_BUTTON_TYPE type, bool enable)
    {
        if (type == POPUP_BUTTON_TYPE.IMAGE)
        {
            if (imageButton?.Clickable is { } b) b.Enabled = enable;
            return;
        }
        if (type == POPUP_BUTTON_TYPE.NONE && imageButton?.Clickable is { } c) c.Enabled = enable;
        base.SetButtonEnabled(type, enable);
    }
}

public class ImagePopup : ImagePopup_0 { }
