/*
 * Builds the purchase popups in code and registers each as a template under the path it is loaded
 * by. A builder takes the shared popup/BasicPopup frame, gives it a name and adds the popup's own
 * component, to which it hands the labels and images to be filled later; all but the
 * purchase-complete frame also get their form here. The shared frame must be available by the time
 * a popup is built, or the builder throws. RegularPurchasePopup_0 adds behaviour as well: it ties
 * the buy button to the agreement toggle.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using AFTER = Matgo.Game.OutGame.Kit.Purchase.PurchasePopupListAfter_0.PURCHASE_AFTER_POPUP;
using BEFORE = Matgo.Game.OutGame.Kit.Purchase.PurchasePopupListBefore_0.PURCHASE_BEFORE_POPUP;

namespace Matgo.Game.OutGame.Kit.Purchase;

/// <summary>The purchase-complete frame and its three entries.</summary>
public static class PurchaseCompletePopupLayout
{
    public static void Register()
    {
        // The frame is registered apart from its entries: the three forms below hold only texts
        // and buttons, so a change to BuildFrame shows in all of them.
        Resources.RegisterTemplate(PurchaseCompletePopupForm_0.FramePath, BuildFrame);
        Form(AFTER.COMPLETE, "구매 완료", "구매가 완료되었습니다.", "{0}", POPUP_BUTTON_TYPE.NONE, null);
        Form(AFTER.COMPLETE_GO_ITEM, "구매 완료", "구매가 완료되었습니다. 아이템함에서 확인하세요.", "{0}", POPUP_BUTTON_TYPE.LINK, "아이템함");
        // The placeholders are stored unfilled. This entry orders its values differently from the
        // two above: {0} goes in the title, {1} is the item and {2} the whole message.
        Form(AFTER.PURCHASE_REGULAR_COMPLETE, "{0} 완료", "{2}", "{1}", POPUP_BUTTON_TYPE.LINK, "아이템함");
    }

    /// <summary>
    /// The path ends in the enum member's name, so renaming an AFTER member also moves its
    /// template. The first button is OK in each form; NONE with a null label leaves out the second.
    /// </summary>
    private static void Form(AFTER id, string title, string message, string item, POPUP_BUTTON_TYPE second, string? secondLabel) =>
        Resources.RegisterTemplate(PurchasePopupListAfter_0.Folder + id, () =>
        {
            var o = new SceneObject(id.ToString(), ui: true);
            var f = o.AddComponent<PurchaseCompletePopupForm>();
            (f.title, f.successMessage, f.itemText) = (title, message, item);
            (f.buttonType_0, f.buttonLabel_0, f.buttonType_1, f.buttonLabel_1) = (POPUP_BUTTON_TYPE.OK, "확인", second, secondLabel);
            return o;
        });

    private static SceneObject BuildFrame()
    {
        // Fails at once when the shared frame is missing, so no half-built popup gets out.
        var frame = Resources.Instantiate("popup/BasicPopup") ?? throw new InvalidOperationException("no basic popup frame");
        frame.Name = "PurchaseCompletePopup";
        var complete = frame.AddComponent<PurchaseCompletePopup>();
        // Stretched along the top edge, 110 below it: the width of -160 is relative to the frame
        // and leaves 80 free on each side.
        var message = UiBuild.Node("SuccessMessage", frame.Transform, new(0, 1), new(1, 1), new(0.5f, 1), new(0, -110), new(-160, 40));
        complete.messageLabel = UiBuild.Label(message, "", 26, UiBuild.Ink, TextAnchor.UpperCenter, wrap: true);
        var box = UiBuild.Centered("NameBox", frame.Transform, new(0, 10), new(PurchaseCompletePopup_0.NameMinWidth, PurchaseCompletePopup_0.NameMinHeight));
        UiBuild.Img(box, PopupSprites.White(), UiBuild.Cream);
        complete.nameBox = box.RectTransform;
        complete.nameLabel = UiBuild.Label(UiBuild.Fill(UiBuild.Child("Name", box.Transform)), "", 28, UiBuild.Ink);
        // Measured from the box's centre. The icon's middle lies 34 inside the left edge, and half
        // its width is 24, so 10 stay free beside it.
        var icon = UiBuild.Centered("Icon", box.Transform, new(-PurchaseCompletePopup_0.NameMinWidth / 2 + 34, 0), new(48, 48));
        complete.purchaseIcon = UiBuild.Img(icon, null);
        // The image has no sprite yet, so it is hidden until one is given.
        icon.SetActive(false);
        return frame;
    }
}

/// <summary>The regular (monthly paid) purchase popup: its terms must be agreed before it can be bought from.</summary>
public class RegularPurchasePopup_0 : Behaviour
{
    public const string PcText = "정기결제는 매월 같은 결제일에 자동으로 결제가 진행됩니다.\n본 상품은 별도의 해지 신청이 없을 경우,\n매월 {0}이 자동 결제됩니다.";
    public const string MobileText = "정기결제는 매월 같은 결제일에 자동으로 결제가 진행됩니다.\n매월 {0}으로 자동 결제되어\n구매 즉시 해당 상품으로 교환됩니다.";
    public const string ClassNote = "※ 상위 상품 구매 시 기존 혜택은 상위 상품 혜택으로 대체 됩니다.";

    public Text? descLabel, classLabel;
    public Toggle? agreeToggle;

    /// <summary>
    /// Looked up at each use on this component's own object, so the two must sit together on the
    /// frame. Without a BasePopup the calls are skipped.
    /// </summary>
    private BasePopup? Popup => SceneObject.GetComponent<BasePopup>();

    /// <summary>
    /// Meant for one call per popup, since each call adds OnAgree to the toggle once more and the
    /// click sound would then play twice.
    /// </summary>
    public void SetPopup(Popup_0.OnPopupButtonClick? receiver, string description, string className)
    {
        Popup?.SetPopup(receiver, []);
        // Off from the start, to match the unchecked toggle; OnAgree turns it on.
        Popup?.SetButtonEnabled(POPUP_BUTTON_TYPE.BUY, false);
        var text = QTL_Environment.Instance.isQuilnStorePC ? PcText : MobileText;
        // Only {0} is replaced, with no format call, so braces inside the description stay plain
        // text and cannot cause a format error.
        if (descLabel is not null) descLabel.Value = text.Replace("{0}", QtlUtil.FunctionUtil.ToRichText(description), StringComparison.Ordinal);
        if (classLabel is not null) classLabel.Value = ClassNote;
        agreeToggle?.OnValueChanged.AddListener(OnAgree);
    }

    /// <summary>
    /// Follows the toggle both ways: taking the agreement back turns the buy button off again.
    /// </summary>
    public void OnAgree(bool on)
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON, null, true);
        Popup?.SetButtonEnabled(POPUP_BUTTON_TYPE.BUY, on);
    }
}

/// <summary>
/// The type the layout adds to the frame; all its behaviour comes from the base class.
/// </summary>
public sealed class RegularPurchasePopup : RegularPurchasePopup_0 { }

public static class RegularPurchasePopupLayout
{
    public static void Register() => Resources.RegisterTemplate(PurchasePopupListBefore_0.Folder + BEFORE.CLASS_REGULAR_PURCHASE, () =>
    {
        var frame = Resources.Instantiate("popup/BasicPopup") ?? throw new InvalidOperationException("no basic popup frame");
        frame.Name = "RegularPurchasePopup";
        // Here the form is a child of the frame and is handed over by SetForm below, whereas the
        // purchase-complete forms are templates of their own.
        var form = new SceneObject("Form", ui: true);
        form.Transform.SetParent(frame.Transform, false);
        var f = form.AddComponent<BasicPopupForm>();
        (f.title, f.buttonType_0, f.buttonLabel_0, f.buttonType_1, f.buttonLabel_1) = ("정기결제", POPUP_BUTTON_TYPE.CANCEL, "취소", POPUP_BUTTON_TYPE.BUY, "구독하기");
        frame.GetComponent<BasePopup>()!.SetForm(f);
        // Added to the frame and not to the form, because the component looks for the BasePopup on
        // its own object.
        var regular = frame.AddComponent<RegularPurchasePopup>();
        var desc = UiBuild.Node("Desc", frame.Transform, new(0, 1), new(1, 1), new(0.5f, 1), new(0, -100), new(-120, 110));
        regular.descLabel = UiBuild.Label(desc, "", 22, UiBuild.Ink, TextAnchor.UpperCenter, wrap: true);
        var note = UiBuild.Node("ClassNote", frame.Transform, new(0, 1), new(1, 1), new(0.5f, 1), new(0, -220), new(-120, 30));
        regular.classLabel = UiBuild.Label(note, "", 18, UiBuild.Ink);
        var toggle = UiBuild.Centered("Agree", frame.Transform, new(0, -60), new(300, 40));
        // The face spans the whole 300 by 40 row and takes the clicks, so a press beside the small
        // check box counts too.
        var face = UiBuild.Img(toggle, PopupSprites.White(), UiBuild.Cream, raycast: true);
        UiBuild.Label(UiBuild.Fill(UiBuild.Child("Label", toggle.Transform)), "정기결제 약관에 동의합니다.", 20, UiBuild.Ink);
        // Centred 130 left of the middle, the 26 wide box runs from -143 to -117 and stays 7
        // inside the row's left edge at -150.
        var box = UiBuild.Centered("Check", toggle.Transform, new(-130, 0), new(26, 26));
        UiBuild.Img(box, PopupSprites.White(), UiBuild.Ink);
        var mark = UiBuild.Img(UiBuild.Centered("Mark", box.Transform, Vector2.Zero, new(18, 18)), PopupSprites.White(), Color.FromBytes(230, 120, 20, 255));
        regular.agreeToggle = toggle.AddComponent<Toggle>();
        regular.agreeToggle.TargetGraphic = face;
        regular.agreeToggle.Graphic = mark;
        // The mark shows only while the toggle is on; it woke before it had one.
        mark.Enabled = false;
        return frame;
    });
}

/// <summary>The dia charge popup over the basic frame: the shortfall line and a row of dia goods, each with its image and buy button.</summary>
public static class DiaChargePopupLayout
{
    /// <summary>
    /// Used by both the grid's size and Arrange, so entries and grid change together. Three entries
    /// with two gaps take 3 * 220 + 2 * 20 = 700.
    /// </summary>
    public const float ItemWidth = 220, ItemHeight = 230, ItemSpace = 20;

    public static void Register()
    {
        // Both ids share one builder, so the two popups differ only in the path they are loaded
        // by.
        Resources.RegisterTemplate(PurchasePopupListBefore_0.Folder + BEFORE.DIACHARGE, Build);
        Resources.RegisterTemplate(PurchasePopupListBefore_0.Folder + BEFORE.CHANCE_DIACHARGE, Build);
    }

    private static SceneObject Build()
    {
        var frame = Resources.Instantiate("popup/BasicPopup") ?? throw new InvalidOperationException("no basic popup frame");
        frame.Name = "DiaChargePopup";
        var form = new SceneObject("Form", ui: true);
        form.Transform.SetParent(frame.Transform, false);
        var f = form.AddComponent<BasicPopupForm>();
        (f.title, f.buttonType_0, f.buttonLabel_0) = ("다이아 충전", POPUP_BUTTON_TYPE.CANCEL, "닫기");
        var basic = frame.GetComponent<BasePopup>()!;
        basic.SetForm(f);
        // The list needs more room than the three plain lines.
        if (basic is BasicPopup_0 sized) (sized.cMinWidth, sized.cMinHeight) = (960, 560);
        var popup = frame.AddComponent<DiaChargePopup>();
        frame.AddComponent<RefundGuideUIController>();
        var label = UiBuild.Node("LabelDia", frame.Transform, new(0, 1), new(1, 1), new(0.5f, 1), new(0, -104), new(-120, 36));
        popup.labelDia = UiBuild.Label(label, "", 26, UiBuild.Ink);
        var grid = UiBuild.Centered("Grid", frame.Transform, new(0, 10), new(3 * ItemWidth + 2 * ItemSpace, ItemHeight));
        popup.gridObj = grid.Transform;
        // The popup gets a function that makes an entry on demand. The child count is read before
        // the new entry is added, so the names start at DiaListItem0.
        popup.itemTemplate = parent => Item(parent, parent.SceneObject.Transform.ChildCount);
        // Arrange needs the finished list, because each entry's place depends on how many there
        // are.
        popup.rebuildLayout = Arrange;
        return frame;
    }

    /// <summary>The entries in one row, centred in the grid.</summary>
    private static void Arrange(IReadOnlyList<DiaListItem> items)
    {
        // Half the distance between the outer centres, to the left. Three entries start at -(2 *
        // 240) / 2 = -240 and stand at -240, 0 and 240; two stand at -120 and 120, and a single
        // one at 0. An empty list skips the loop.
        var first = -(items.Count - 1) * (ItemWidth + ItemSpace) / 2;
        for (var i = 0; i < items.Count; i++)
            items[i].SceneObject.RectTransform!.AnchoredPosition = new(first + i * (ItemWidth + ItemSpace), 0);
    }

    /// <summary>
    /// Makes the entry in the middle of the grid with its name still empty; Arrange moves it to its
    /// place in the row afterwards.
    /// </summary>
    private static DiaListItem Item(Transform grid, int index)
    {
        var o = UiBuild.Centered("DiaListItem" + index, grid, Vector2.Zero, new(ItemWidth, ItemHeight));
        UiBuild.Img(o, PopupSprites.White(), UiBuild.Cream);
        var item = o.AddComponent<DiaListItem>();
        var img = UiBuild.Centered("Image", o.Transform, new(0, 50), new(120, 100));
        UiBuild.Img(img, null);
        item.imageObj = img.AddComponent<ImageOnline2>();
        item.nameLabel = UiBuild.Label(UiBuild.Centered("Name", o.Transform, new(0, -22), new(ItemWidth - 20, 34)), "", 24, UiBuild.Ink);
        item.purchaseButton = UiBuild.Button<PopupButton>("Buy", o.Transform, new(0, -75), new(190, 64), POPUP_BUTTON_TYPE.BUY, "");
        // Kept in a local, so the click handler passes the button it was built for even if
        // item.purchaseButton is set anew.
        var button = item.purchaseButton;
        button.SceneObject.GetComponent<Button>()!.OnClick.AddListener(() => item.OnClickPurchase(button));
        return item;
    }
}

/// <summary>The ticket charge popup over the basic frame: the top description, the ticket, its price and the buy button.</summary>
public static class TicketChargePopupLayout
{
    /// <summary>
    /// Builds a popup of three text lines without a picture; the labels start empty and are left
    /// for TicketChargePopup to fill.
    /// </summary>
    public static void Register() => Resources.RegisterTemplate(PurchasePopupListBefore_0.Folder + BEFORE.DDAKJI_TICKET, () =>
    {
        var frame = Resources.Instantiate("popup/BasicPopup") ?? throw new InvalidOperationException("no basic popup frame");
        frame.Name = "TicketChargePopup";
        var form = new SceneObject("Form", ui: true);
        form.Transform.SetParent(frame.Transform, false);
        var f = form.AddComponent<BasicPopupForm>();
        (f.title, f.buttonType_0, f.buttonLabel_0, f.buttonType_1, f.buttonLabel_1) = ("입장권 구매", POPUP_BUTTON_TYPE.CANCEL, "닫기", POPUP_BUTTON_TYPE.BUY, "구매");
        frame.GetComponent<BasePopup>()!.SetForm(f);
        var popup = frame.AddComponent<TicketChargePopup>();
        frame.AddComponent<RefundGuideUIController>();
        // The lines are 40 high and start 50 apart, which leaves a gap of 10 between them.
        popup.descTop = Line(frame, "DescTop", -110, 24);
        popup.descTicket = Line(frame, "DescTicket", -160, 30);
        popup.price = Line(frame, "Price", -210, 28);
        return frame;
    });

    /// <summary>
    /// Makes an empty label stretched along the frame's top edge: y counts down from that edge, and
    /// the width of -120 leaves 60 on each side. The special-offer popup uses it too, so a change
    /// here moves its goods name as well.
    /// </summary>
    internal static Text Line(SceneObject frame, string name, float y, float size) =>
        UiBuild.Label(UiBuild.Node(name, frame.Transform, new(0, 1), new(1, 1), new(0.5f, 1), new(0, y), new(-120, 40)), "", size, UiBuild.Ink);
}

/// <summary>The special-offer popup over the basic frame: the offer's image on a panel with its name, loading and remaining time.</summary>
public static class SpecialOfferPopupLayout
{
    /// <summary>
    /// Registered under the popup's own Path and not under the folder and id that the BEFORE popups
    /// use.
    /// </summary>
    public static void Register() => Resources.RegisterTemplate(SpecialOfferPopup.Path, () =>
    {
        var frame = Resources.Instantiate("popup/BasicPopup") ?? throw new InvalidOperationException("no basic popup frame");
        frame.Name = "SpecialOfferPopup";
        var form = new SceneObject("Form", ui: true);
        form.Transform.SetParent(frame.Transform, false);
        var f = form.AddComponent<BasicPopupForm>();
        (f.title, f.buttonType_0, f.buttonLabel_0, f.buttonType_1, f.buttonLabel_1) = ("스페셜 오퍼", POPUP_BUTTON_TYPE.CANCEL, "닫기", POPUP_BUTTON_TYPE.BUY, "구매하기");
        var basic = frame.GetComponent<BasePopup>()!;
        basic.SetForm(f);
        // Raises the minimum size so that the 600 by 260 picture and the lines around it have
        // room. A frame with another kind of BasePopup keeps its own size.
        if (basic is BasicPopup_0 sized) (sized.cMinWidth, sized.cMinHeight) = (860, 600);
        var offer = frame.AddComponent<SpecialOfferPopup>();
        var bg = UiBuild.Centered("Bg", frame.Transform, new(0, 20), new(600, 260));
        UiBuild.Img(bg, PopupSprites.White(), UiBuild.Cream);
        offer.bgObj = bg;
        offer.nameText = TicketChargePopupLayout.Line(frame, "GoodsName", -130, 32);
        // Has the same centre and size as Bg, so the picture covers the panel exactly once it is
        // shown.
        var image = UiBuild.Centered("Image", frame.Transform, new(0, 20), new(600, 260));
        var raw = image.AddComponent<RawImage>();
        // Switched off while there is no texture, which leaves the panel and the loading text in
        // view.
        raw.Enabled = false;
        offer.downloadImage = image.AddComponent<ImageDownload>();
        offer.loadingObj = UiBuild.Centered("Loading", frame.Transform, new(0, -30), new(300, 40));
        UiBuild.Label(offer.loadingObj, "불러오는 중", 22, UiBuild.Ink);
        // Relative to the frame's centre this lies in the picture's upper right corner: it spans
        // 205 to 295 across, and the picture's edge is at 300.
        offer.effectObj = UiBuild.Centered("Effect", frame.Transform, new(250, 120), new(90, 36));
        UiBuild.Label(offer.effectObj, "SPECIAL", 22, Color.FromBytes(242, 30, 53, 255));
        offer.remainTimeObj = UiBuild.Centered("RemainTime", frame.Transform, new(0, -240), new(300, 36));
        // The caption and the time both fill the same 300 by 36 box. One is aligned left and the
        // other right, so they read as a single line, and a long time text would run into the
        // caption.
        UiBuild.Label(UiBuild.Fill(UiBuild.Child("Label", offer.remainTimeObj.Transform)), "남은 시간", 20, UiBuild.Ink, TextAnchor.MiddleLeft);
        offer.remainTimeText = UiBuild.Label(UiBuild.Fill(UiBuild.Child("Time", offer.remainTimeObj.Transform)), "", 24, UiBuild.Ink, TextAnchor.MiddleRight);
        return frame;
    });
}
