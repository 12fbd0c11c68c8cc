/*
 * Builds the UI framework's popup, notice and backdrop objects in code and registers the builder
 * functions under resource paths. UiBuild holds the low-level steps: make an object, set its
 * rectangle, add an image, text or button. UiTemplates composes them: Frame makes a window,
 * FrameParts adds the shared title, close button and bottom buttons, and a builder per popup kind
 * adds its own content. Install passes builders, not finished objects, and ends with
 * EnsureSpriteHolders, which makes the sprite holders for the current host. The remembered host is
 * the state shared between calls, and ProcessState gets an action that clears it.
 */
using System.Numerics;
using Matgo.Engine;
using Matgo.Core;

namespace Matgo.Game.Ui;

/// <summary>Small builders for code-made UI templates.</summary>
public static class UiBuild
{
    public static readonly Color Ink = Color.FromBytes(74, 42, 18);
    public static readonly Color Cream = Color.FromBytes(255, 249, 236);

    /// <summary>
    /// Makes an object and sets its whole rectangle. Where the anchors of an axis coincide, size is
    /// the real size; where they differ, it is added to the parent's span, so a negative value
    /// insets. Width -160 between anchors 0 and 1 in a 740 wide parent gives 580. A null parent
    /// leaves the object a root.
    /// </summary>
    public static SceneObject Node(string name, Transform? parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, ui: true);
        if (parent is not null) o.Transform.SetParent(parent, false);
        var rt = o.RectTransform!;
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return o;
    }

    /// <summary>A canvas object under <paramref name="parent"/>, placed later.</summary>
    public static SceneObject Child(string name, Transform parent)
    {
        // The rectangle keeps its defaults here, so the caller must place the object afterwards,
        // as LabelAt does through PlaceTopLeft.
        var o = new SceneObject(name, ui: true);
        o.Transform.SetParent(parent, false);
        return o;
    }

    /// <summary>Fills the parent's rectangle.</summary>
    public static SceneObject Fill(SceneObject o)
    {
        o.RectTransform!.Stretch();
        return o;
    }

    /// <summary>Places an object on a rectangle of its parent measured from the parent's top-left corner, y down.</summary>
    public static SceneObject PlaceTopLeft(SceneObject o, Rect r)
    {
        var rt = o.RectTransform!;
        // Both anchors and the pivot sit on the top-left corner, so the position below is the
        // offset between the two top-left corners and SizeDelta is the plain size.
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0, 1);
        rt.SizeDelta = r.Size;
        // Anchored y grows upwards while the rectangle's y grows downwards, hence the sign change:
        // a rectangle at (10, 20) gets position (10, -20).
        rt.AnchoredPosition = new Vector2(r.X, -r.Y);
        return o;
    }

    /// <summary>A text that takes no taps, on a top-left rectangle of its parent.</summary>
    public static Text LabelAt(Transform parent, string value, Rect rect, float size, Color color, TextAnchor alignment)
    {
        var t = PlaceTopLeft(Child("Text", parent), rect).AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = alignment;
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>
    /// Position is the offset from the parent's centre to the object's own centre, so zero centres
    /// it whatever the two sizes are.
    /// </summary>
    public static SceneObject Centered(string name, Transform? parent, Vector2 position, Vector2 size) =>
        Node(name, parent, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), position, size);

    public static SceneObject Stretched(string name, Transform parent)
    {
        var o = new SceneObject(name, ui: true);
        o.Transform.SetParent(parent, false);
        o.RectTransform!.Stretch();
        return o;
    }

    /// <summary>
    /// A null colour becomes white, which leaves the sprite untinted. Raycast is off by default so
    /// decoration lets taps through; button faces, window frames and the backdrop must ask for it.
    /// The sprite may be null when it is set later.
    /// </summary>
    public static Engine.Image Img(SceneObject o, Sprite? sprite, Color? color = null, bool sliced = false, bool raycast = false)
    {
        var i = o.AddComponent<Engine.Image>();
        i.Sprite = sprite;
        i.Color = color ?? Color.White;
        i.Type = sliced ? ImageType.Sliced : ImageType.Simple;
        i.RaycastTarget = raycast;
        return i;
    }

    /// <summary>
    /// Wrap changes the horizontal rule alone. Vertical overflow is allowed in both cases, so text
    /// taller than its rectangle still shows instead of being cut.
    /// </summary>
    public static Text Label(SceneObject o, string text, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter, bool wrap = false)
    {
        var t = o.AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = align;
        t.HorizontalOverflow = wrap ? HorizontalOverflow.Wrap : HorizontalOverflow.Overflow;
        t.VerticalOverflow = VerticalOverflow.Overflow;
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>
    /// Adds the outline to the text's own object. The width is applied right and down, so the
    /// default 2 gives a distance of (2, -2).
    /// </summary>
    public static ZU4Outline Stroke(Text t, Color color, float width = 2)
    {
        var o = t.SceneObject.AddComponent<ZU4Outline>();
        o.EffectColor = color;
        o.EffectDistance = new Vector2(width, -width);
        return o;
    }

    /// <summary>A popup button: a face, a clickable control and a caption with its stroke.</summary>
    public static T Button<T>(string name, Transform parent, Vector2 position, Vector2 size, POPUP_BUTTON_TYPE type, string caption = "", bool withLabel = true)
        where T : PopupButton, new()
    {
        var o = Centered(name, parent, position, size);
        // The face starts without a sprite. The same image serves as tap target, as the click
        // control's graphic and as the popup button's bg, so these three must stay in step. CLOSE
        // is the one type drawn unsliced.
        var face = Img(o, null, sliced: type != POPUP_BUTTON_TYPE.CLOSE, raycast: true);
        var click = o.AddComponent<Button>();
        click.TargetGraphic = face;
        var b = o.AddComponent<T>();
        b.bg = face;
        // Without a label no caption object is made, b.label stays unset and the caption argument
        // is ignored.
        if (withLabel)
        {
            var l = Stretched("Label", o.Transform);
            b.label = Label(l, caption, 28, Color.White);
            Stroke(b.label, Color.Black);
        }
        b._buttonType = type;
        return b;
    }
}

/// <summary>Registers every template of the UI framework under its resource path and makes the sprite holders.</summary>
public static class UiTemplates
{
    /// <summary>
    /// These paths are used twice, as the key of a template in Install and as the path of an entry
    /// in BuildGlobalList, so both places must take them from here to keep matching.
    /// </summary>
    public const string TemporaryErrorPath = "GlobalPopup/TemporaryError";
    public const string GameInfoErrorPath = "GlobalPopup/GameInfoError";
    public const string AssetErrorPath = "GlobalPopup/AssetError";
    public const string MessageBoxPath = "GlobalPopup/MessageBox";
    public const string CenterNotifyPath = "GlobalPopup/CenterNotify";
    public const string FriendCertPath = "GlobalPopup/FriendFightPersonCert";

    /// <summary>Registers the templates on the current host and creates the kept sprite holders.</summary>
    public static void Install()
    {
        SoundTemplates.Register();
        // The builder is passed, not called, so nothing is built at this point. Builders that need
        // a type or texts are wrapped in a lambda.
        Resources.RegisterTemplate(PopupManager_0.PopupBgPath, BuildPopupBg);
        Resources.RegisterTemplate("popup/BasicPopup", BuildBasicFrame);
        Resources.RegisterTemplate("popup/TablePopup", () => BuildTableFrame<TablePopup>("TablePopup"));
        Resources.RegisterTemplate("popup/TablePopupNew", () => BuildTableFrame<TablePopupNew>("TablePopupNew"));
        Resources.RegisterTemplate("popup/ImagePopup", BuildImageFrame);
        Resources.RegisterTemplate(GlobalPopup_0.ListPath, BuildGlobalList);
        // The "{0}" is stored in the form exactly as written; Basic does no formatting. In the
        // three error templates it takes the third line, below two fixed sentences.
        Resources.RegisterTemplate(TemporaryErrorPath, () => Basic("TemporaryError", "알림", "일시적인 오류가 발생했습니다.", "잠시 후 다시 시도해 주세요.", "{0}"));
        Resources.RegisterTemplate(GameInfoErrorPath, () => Basic("GameInfoError", "알림", "게임 정보를 불러오지 못했습니다.", "잠시 후 다시 시도해 주세요.", "{0}"));
        Resources.RegisterTemplate(AssetErrorPath, () => Basic("AssetError", "알림", "리소스를 불러오지 못했습니다.", "잠시 후 다시 시도해 주세요.", "{0}"));
        // The caller's text is the whole message here, so lines two and three are null. The
        // defaults of Basic give one OK button and a second of type NONE.
        Resources.RegisterTemplate(MessageBoxPath, () => Basic("MessageBox", "알림", "{0}", null, null));
        // Cancel goes in slot 0 and OK in slot 1. This template has no path constant and no entry
        // in BuildGlobalList, so it is known by this literal path.
        Resources.RegisterTemplate("GlobalPopup/ConfirmBox", () => Basic("ConfirmBox", "확인", "{0}", null, null, POPUP_BUTTON_TYPE.CANCEL, "취소", POPUP_BUTTON_TYPE.OK, "확인"));
        Resources.RegisterTemplate(FriendCertPath, () => Basic("FriendFightPersonCert", "본인인증", "친구대전은 본인인증 후 이용할 수 있습니다.", "본인인증을 진행하시겠습니까?", null,
            POPUP_BUTTON_TYPE.CANCEL, "취소", POPUP_BUTTON_TYPE.OK, "본인인증"));
        Resources.RegisterTemplate(CenterNotifyPath, BuildCenterNotify);
        ScreenTemplates.Register();
        EnsureSpriteHolders();
    }

    /// <summary>
    /// The host the sprite holders were last made for. Live holders that belong to another host do
    /// not count as present.
    /// </summary>
    private static EngineHost? s_holderHost;

    /// <summary>
    /// Once the registered action has cleared the field, the next EnsureSpriteHolders under a
    /// running host makes new holders, even if the old instances are still alive.
    /// </summary>
    static UiTemplates() => ProcessState.Register(() => s_holderHost = null);

    /// <summary>The kept objects that hold the popup and toast sprites (their newest instance serves).</summary>
    public static void EnsureSpriteHolders()
    {
        // Returns early when both holders are alive and were made for this host, so repeated calls
        // are cheap. If one test fails, both holders are made again, together on one object.
        if (PopupUIData.Instance && ToastNoticeUIData.Instance && ReferenceEquals(s_holderHost, EngineHost.CurrentOrNull)) return;
        s_holderHost = EngineHost.Current;
        var obj = new SceneObject("UIData");
        // The holders must outlive scene changes, because popups of later scenes read their
        // sprites from the same instances.
        EngineObject.DontDestroyOnLoad(obj);
        FillSprites(obj.AddComponent<PopupUIData>());
        FillSprites(obj.AddComponent<ToastNoticeUIData>());
    }

    /// <summary>Paints the holders' sprites into their cache on any thread (the start-up warm-up), holding them nowhere.</summary>
    public static void PaintHolderSprites()
    {
        FillSprites(new PopupUIData());
        FillSprites(new ToastNoticeUIData());
    }

    /// <summary>
    /// Runs on a component of the kept object and also, from PaintHolderSprites, on a bare instance
    /// off the main thread. It must therefore stay limited to assigning fields and calling
    /// PopupSprites, without touching scene objects.
    /// </summary>
    private static void FillSprites(PopupUIData p)
    {
        p.popup_close = PopupSprites.Close();
        // The letter picks the face and the flag picks the "off" variant, so a new face needs a
        // line in both groups.
        p.button_a_9 = PopupSprites.ButtonFace('a', false);
        p.button_b_9 = PopupSprites.ButtonFace('b', false);
        p.button_c_9 = PopupSprites.ButtonFace('c', false);
        p.button_d_9 = PopupSprites.ButtonFace('d', false);
        p.button_a_off_9 = PopupSprites.ButtonFace('a', true);
        p.button_b_off_9 = PopupSprites.ButtonFace('b', true);
        p.button_c_off_9 = PopupSprites.ButtonFace('c', true);
        p.button_d_off_9 = PopupSprites.ButtonFace('d', true);
        p.notice_window_caution_icon = PopupSprites.Caution();
        p.notice_window_check_icon = PopupSprites.Check();
        p.notice_window_loading_icon = PopupSprites.LoadingIcon();
        p.icon_marble = PopupSprites.Currency("icon_marble");
        p.icon_dia = PopupSprites.Currency("icon_dia");
        p.icon_gold = PopupSprites.Currency("icon_gold");
        p.icon_star = PopupSprites.Currency("icon_star");
        p.vault_gold = PopupSprites.Currency("vault_gold");
        p.vault_orange = PopupSprites.Currency("vault_orange");
        // The first flag is true for plus and false for minus; the second selects the sprite whose
        // field ends in _2.
        p.amount_minus_button = PopupSprites.AmountButton(false, false);
        p.amount_minus_button_2 = PopupSprites.AmountButton(false, true);
        p.amount_plus_button = PopupSprites.AmountButton(true, false);
        p.amount_plus_button_2 = PopupSprites.AmountButton(true, true);
    }

    /// <summary>
    /// The string key repeats the field name on each line, so renaming one without the other breaks
    /// the pairing.
    /// </summary>
    private static void FillSprites(ToastNoticeUIData t)
    {
        t.notice_icon = PopupSprites.ToastIcon("notice_icon");
        t.vushi_icon = PopupSprites.ToastIcon("vushi_icon");
        t.yinta_icon = PopupSprites.ToastIcon("yinta_icon");
        t.qrv_notice_icon_1 = PopupSprites.ToastIcon("qrv_notice_icon_1");
        t.qrv_notice_icon_2 = PopupSprites.ToastIcon("qrv_notice_icon_2");
        t.qrv_notice_icon_3 = PopupSprites.ToastIcon("qrv_notice_icon_3");
        t.qrv_notice_icon_dia = PopupSprites.ToastIcon("qrv_notice_icon_dia");
    }

    private static SceneObject BuildPopupBg()
    {
        var o = new SceneObject("PopupBG", ui: true);
        o.RectTransform!.Stretch();
        // Black at 0.6 alpha over a white sprite dims what lies behind. Raycast is on so that the
        // backdrop takes the taps instead of the screen below it.
        UiBuild.Img(o, PopupSprites.White(), Color.Black.WithAlpha(0.6f), raycast: true);
        return o;
    }

    /// <summary>
    /// Makes a form that carries texts and button choices but no image, label or button. The
    /// visible window is a separate template, built by BuildBasicFrame. A null line means the
    /// message has no such line.
    /// </summary>
    private static SceneObject Basic(string name, string title, string? l1, string? l2, string? l3,
        POPUP_BUTTON_TYPE t0 = POPUP_BUTTON_TYPE.OK, string label0 = "확인", POPUP_BUTTON_TYPE t1 = POPUP_BUTTON_TYPE.NONE, string? label1 = null)
    {
        var o = new SceneObject(name, ui: true);
        var f = o.AddComponent<BasicPopupForm>();
        f.title = title;
        f.messageLine_1st = l1;
        f.messageLine_2nd = l2;
        f.messageLine_3rd = l3;
        f.buttonType_0 = t0;
        f.buttonLabel_0 = label0;
        f.buttonType_1 = t1;
        f.buttonLabel_1 = label1;
        return o;
    }

    /// <summary>
    /// Makes the window root without a parent and hands its background out, so that the caller can
    /// store it in popup.bg. The background takes taps, which keeps them from passing through the
    /// window.
    /// </summary>
    private static SceneObject Frame(string name, Vector2 size, out Engine.Image bg)
    {
        var root = new SceneObject(name, ui: true);
        root.RectTransform!.SizeDelta = size;
        bg = UiBuild.Img(root, PopupSprites.Frame(), sliced: true, raycast: true);
        return root;
    }

    /// <summary>
    /// Fills the members shared by the windows, so the popup component must already be on the root.
    /// With title false, labelTitle stays unset.
    /// </summary>
    private static void FrameParts(BasePopup_0 popup, Transform root, bool title = true)
    {
        if (title)
        {
            var t = UiBuild.Node("Title", root, new(0, 1), new(1, 1), new(0.5f, 1), new(0, -20), new(-160, 60));
            popup.labelTitle = UiBuild.Label(t, "", 32, UiBuild.Ink);
        }
        // The centre lies 38 in from the top and right edges; at 56 wide, half is 28, which leaves
        // a margin of 10 on both sides.
        var close = UiBuild.Node("Close", root, new(1, 1), new(1, 1), new(0.5f, 0.5f), new(-38, -38), new(56, 56));
        var face = UiBuild.Img(close, PopupSprites.Close(), raycast: true);
        close.AddComponent<Button>().TargetGraphic = face;
        popup.closeBtn = close.AddComponent<PopupButton>();
        popup.closeBtn.bg = face;
        popup.closeBtn._buttonType = POPUP_BUTTON_TYPE.CLOSE;
        // Centred 85 above the bottom edge and 90 high, the row covers 40 to 130. The texts above
        // it, at 140 and 170, are placed to clear that band.
        var con = UiBuild.Node("BottomButtons", root, new(0.5f, 0), new(0.5f, 0), new(0.5f, 0.5f), new(0, 85), new(660, 90));
        var layout = con.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = BasePopup_0.btnSpaceX;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        // Without forced expansion the buttons keep their 192 by 80 size and stand together in the
        // middle. The layout group places them, which is why they are created at position zero.
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        popup.btmBtnCon = con;
        popup.btmBtnList.Add(UiBuild.Button<PopupButtonIcon>("Button0", con.Transform, Vector2.Zero, new(192, 80), POPUP_BUTTON_TYPE.OK));
        popup.btmBtnList.Add(UiBuild.Button<PopupButtonIcon>("Button1", con.Transform, Vector2.Zero, new(192, 80), POPUP_BUTTON_TYPE.NONE));
        // The cast in this loop relies on both entries being created as PopupButtonIcon above;
        // adding another button type to the list before it would throw.
        foreach (var b in popup.btmBtnList)
        {
            var icon = UiBuild.Node("Icon", b.Transform, new(0, 0.5f), new(0, 0.5f), new(0.5f, 0.5f), new(40, 0), new(40, 40));
            ((PopupButtonIcon)b).icon = UiBuild.Img(icon, null);
            // The icon has no sprite yet, so it stays hidden until a popup gives it one.
            icon.SetActive(false);
        }
    }

    private static SceneObject BuildBasicFrame()
    {
        var root = Frame("BasicPopup", new(740, 450), out var bg);
        var popup = root.AddComponent<BasicPopup>();
        popup.bg = bg;
        FrameParts(popup, root.Transform);
        var con = UiBuild.Node("Messages", root.Transform, new(0, 1), new(1, 1), new(0.5f, 1), new(0, -122), new(-200, 124));
        popup.msgCon = con.RectTransform;
        // The three lines get the same position at the top of Messages; their vertical spacing is
        // not decided here. Three lines of 34 take 102 of the 124 available.
        for (int i = 0; i < 3; i++)
        {
            var l = UiBuild.Node("Message" + (i + 1), con.Transform, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 34));
            popup.msgLabelList.Add(UiBuild.Label(l, "", 26, UiBuild.Ink, TextAnchor.UpperCenter));
        }
        return root;
    }

    /// <summary>
    /// One layout serves both table popups; the type argument decides which component drives it.
    /// </summary>
    private static SceneObject BuildTableFrame<T>(string name) where T : TablePopup_0, new()
    {
        var root = Frame(name, new(740, 560), out var bg);
        var popup = root.AddComponent<T>();
        popup.bg = bg;
        FrameParts(popup, root.Transform);
        var before = UiBuild.Node("Before", root.Transform, new(0, 1), new(1, 1), new(0.5f, 1), new(0, -100), new(-120, 34));
        popup.msgLabel0 = UiBuild.Label(before, "", 26, UiBuild.Ink);
        // Three rows of 72 plus a border of 4 above and below give a height of 224. The row count
        // in the loop below must change together with this size.
        var table = UiBuild.Node("Table", root.Transform, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -146), new(560, 3 * 72 + 8));
        UiBuild.Img(table, PopupSprites.White(), Color.FromBytes(240, 224, 190));
        popup.tableObj = table;
        for (int i = 0; i < 3; i++)
        {
            // Rows start at 4, 76 and 148 below the table's top; the last ends at 220, leaving the
            // bottom border of 4.
            var row = UiBuild.Node("Row" + (i + 1), table.Transform, new(0, 1), new(1, 1), new(0.5f, 1), new(0, -4 - i * 72), new(0, 72));
            UiBuild.Label(UiBuild.Stretched("Text", row.Transform), "", 26, UiBuild.Ink);
            var line = UiBuild.Node("RowLine", row.Transform, new(0, 0), new(1, 0), new(0.5f, 0.5f), Vector2.Zero, new(-20, 2));
            UiBuild.Img(line, PopupSprites.White(), Color.FromBytes(190, 160, 110));
            // The list keeps the row object, not its label, so the text has to be reached through
            // the row's child.
            popup.tableObjList.Add(row);
        }
        var after = UiBuild.Node("After", root.Transform, new(0, 0), new(1, 0), new(0.5f, 0), new(0, 140), new(-120, 34));
        popup.msgLabel1 = UiBuild.Label(after, "", 24, UiBuild.Ink);
        return root;
    }

    private static SceneObject BuildImageFrame()
    {
        var root = Frame("ImagePopup", new(686, 246), out var bg);
        var popup = root.AddComponent<ImagePopup>();
        popup.bg = bg;
        FrameParts(popup, root.Transform, title: false);
        var msg = UiBuild.Node("Message", root.Transform, new(0, 0), new(1, 0), new(0.5f, 0), new(0, 170), new(-100, 34));
        popup.msgLabel = UiBuild.Label(msg, "", 26, UiBuild.Ink, TextAnchor.LowerCenter);
        var loading = UiBuild.Node("ImageLoading", root.Transform, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -50), new(300, 200));
        UiBuild.Img(loading, PopupSprites.White(), Color.FromBytes(230, 215, 185));
        UiBuild.Img(UiBuild.Centered("Spinner", loading.Transform, Vector2.Zero, new(64, 64)), PopupSprites.LoadingIcon());
        popup.ImageLoading = loading.RectTransform;
        // Uses the same rectangle as the loading panel, so the picture appears exactly where the
        // placeholder was.
        var image = UiBuild.Node("Image", root.Transform, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -50), new(300, 200));
        var face = UiBuild.Img(image, null, raycast: true);
        popup.imageObj = image.AddComponent<ImageOnline2>();
        popup.imageObj.image = face;
        image.AddComponent<Button>().TargetGraphic = face;
        // The picture is the button's face: the button keeps no face of its own, so its type never replaces the picture.
        var imageButton = image.AddComponent<PopupButton>();
        imageButton._buttonType = POPUP_BUTTON_TYPE.NONE;
        popup.imageObj.defaultTexture = PopupSprites.Clear().Texture;
        popup.imageButton = imageButton;
        return root;
    }

    private static SceneObject BuildGlobalList()
    {
        // A plain object without a canvas rectangle, since it carries data and is not drawn. Its
        // entries pair a template path with a popup type, and the certification popup is the one
        // marked LOCAL_NORMAL.
        var o = new SceneObject("GlobalPopupList");
        var list = o.AddComponent<GlobalPopupList>();
        list.popTemporaryError = new PopupPrefab(TemporaryErrorPath, ePOPUP_TYPE.GLOBAL_NORMAL);
        list.popGameInfoError = new PopupPrefab(GameInfoErrorPath, ePOPUP_TYPE.GLOBAL_NORMAL);
        list.popAssetError = new PopupPrefab(AssetErrorPath, ePOPUP_TYPE.GLOBAL_NORMAL);
        list.popMessageBox = new PopupPrefab(MessageBoxPath, ePOPUP_TYPE.GLOBAL_NORMAL);
        list.popCenterNotify = new PopupPrefab(CenterNotifyPath, ePOPUP_TYPE.GLOBAL_NOTIFY);
        list.popFriendFightPersonCert = new PopupPrefab(FriendCertPath, ePOPUP_TYPE.LOCAL_NORMAL);
        return o;
    }

    private static SceneObject BuildCenterNotify()
    {
        var root = new SceneObject("CenterNotify", ui: true);
        root.RectTransform!.SizeDelta = new Vector2(600, 150);
        root.AddComponent<CanvasGroup>();
        var container = UiBuild.Stretched("Container", root.Transform);
        UiBuild.Img(container, PopupSprites.ToastStrip(), sliced: true);
        var icon = UiBuild.Node("Icon", container.Transform, new(0, 0.5f), new(0, 0.5f), new(0.5f, 0.5f), new(64, 0), new(64, 64));
        var iconImage = UiBuild.Img(icon, PopupSprites.Caution());
        var label = UiBuild.Node("Label", container.Transform, new(0, 0), new(1, 0), new(0.5f, 0), new(40, 0), new(-80, 150));
        // Replaces the bottom-strip rectangle just given by Node with one stretched both ways. In
        // the 600 wide notice the label becomes 420 wide and moves 50 right, so it covers 140 to
        // 560 and clears the icon, which ends at 96.
        label.RectTransform!.AnchorMax = new Vector2(1, 1);
        label.RectTransform.SizeDelta = new Vector2(-180, 0);
        label.RectTransform.AnchoredPosition = new Vector2(50, 0);
        var notice = root.AddComponent<CenterNotify>();
        notice.container = container;
        notice.icon = iconImage;
        notice.label = UiBuild.Label(label, "", 28, Color.White);
        return root;
    }
}
