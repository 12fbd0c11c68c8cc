/*
 * Registers builders for the two goods detail popups as resource templates. Both start from Frame,
 * which takes the basic popup and gives it a title, a close button and a buy button. The builder
 * then adds its own popup behaviour and assigns the labels and pictures it creates to that
 * behaviour's fields. The labels start empty; the behaviour's SetPopup fills them when the popup
 * is given its goods.
 */
using System.Numerics;
using Matgo.Engine;
using Matgo.Game.Art.Ui;
using Image = Matgo.Engine.Image;
using BEFORE = Matgo.Game.OutGame.Kit.Purchase.PurchasePopupListBefore_0.PURCHASE_BEFORE_POPUP;

namespace Matgo.Game.OutGame.Store.Detail;

/// <summary>
/// The two goods detail popups over the basic frame, under the purchase list's entries: the profile
/// effect's (the store's preview layer plays over its sample frame) and the detail picture's.
/// </summary>
public static class DetailViewPopupLayout
{
    public static readonly Vector2 Size = new(760, 580);

    /// <summary>
    /// The keys join the purchase list's folder with its entry, so they have to stay equal to the
    /// paths by which the popups are requested.
    /// </summary>
    public static void Register()
    {
        Resources.RegisterTemplate(PurchasePopupListBefore_0.Folder + BEFORE.DEATILVIEW_PROFILEUI, BuildProfile);
        Resources.RegisterTemplate(PurchasePopupListBefore_0.Folder + BEFORE.DEATILVIEW_TEMPLATE, BuildTemplate);
    }

    /// <summary>
    /// Needs the "popup/BasicPopup" template to be available already, and throws when it is not.
    /// </summary>
    private static SceneObject Frame(string name, out BasePopup basic)
    {
        var frame = Resources.Instantiate("popup/BasicPopup") ?? throw new InvalidOperationException("no basic popup frame");
        frame.Name = name;
        var form = new SceneObject("Form", ui: true);
        form.Transform.SetParent(frame.Transform, false);
        var f = form.AddComponent<BasicPopupForm>();
        (f.title, f.buttonType_0, f.buttonLabel_0, f.buttonType_1, f.buttonLabel_1) = ("상품 정보", POPUP_BUTTON_TYPE.CANCEL, "닫기", POPUP_BUTTON_TYPE.BUY, "구매하기");
        // The detail behaviours later look up this same component on the frame to pass on the
        // button receiver, so they must be added to the frame object itself.
        basic = frame.GetComponent<BasePopup>()!;
        basic.SetForm(f);
        // The minimum size applies only when the frame's popup is a BasicPopup_0; another kind
        // keeps its own size.
        if (basic is BasicPopup_0 sized) (sized.cMinWidth, sized.cMinHeight) = (Size.X, Size.Y);
        return frame;
    }

    /// <summary>
    /// The box is 12 higher than the text size, so a size of 28 gets a box 40 high, centred on y.
    /// </summary>
    private static Text Line(SceneObject frame, string name, float y, float size, Color color) =>
        UiBuild.Label(UiBuild.Centered(name, frame.Transform, new Vector2(0, y), new Vector2(640, size + 12)), "", size, color);

    private static SceneObject BuildProfile()
    {
        var frame = Frame("DetailViewProfileUIPopup", out _);
        var popup = frame.AddComponent<DetailViewProfileUIPopup>();
        // The preview layer draws the player's picture here, over the sample frame.
        var ring = UiBuild.Centered("SampleFrame", frame.Transform, StoreLayout.PreviewPosition, new Vector2(210, 210));
        popup.frameImage = UiBuild.Img(ring, UiArt.Ring());
        popup.frameBuilder = ring.AddComponent<FrameBuilder>();
        popup.goodsName = Line(frame, "GoodsName", -72, 28, UiBuild.Ink);
        popup.goodsDescr_0 = Line(frame, "GoodsDescr0", -106, 20, UiBuild.Ink);
        popup.goodsDescr_1 = Line(frame, "GoodsDescr1", -134, 20, Color.FromBytes(140, 100, 60));
        // The row shares the ring's centre. Its buttons, 120 wide at 230 to either side, begin 170
        // from the centre, while the ring reaches only 105, so they stand clear of it.
        var buttons = UiBuild.Centered("MotionButtons", frame.Transform, StoreLayout.PreviewPosition, new Vector2(640, 60));
        Motion(buttons, "인사", new Vector2(-230, 0), popup.OBB_OnClickProfileGreetingMotionButton);
        Motion(buttons, "피버", new Vector2(230, 0), popup.OBB_OnClickProfileFeverMotionButton);
        // Hidden until OpenEffect has accepted the effect code; closing the preview hides the row
        // again.
        buttons.SetActive(false);
        popup.profileDetailButtonsSet = buttons;
        return frame;
    }

    /// <summary>
    /// The caption serves as both object name and label. The face takes the raycasts, so it is what
    /// makes the button clickable.
    /// </summary>
    private static void Motion(SceneObject parent, string caption, Vector2 at, Action onClick)
    {
        var o = UiBuild.Centered(caption, parent.Transform, at, new Vector2(120, 52));
        var face = UiBuild.Img(o, UiArt.Button(ButtonStyle.Gold), sliced: true, raycast: true);
        var button = o.AddComponent<Button>();
        button.TargetGraphic = face;
        button.OnClick.AddListener(() => onClick());
        UiBuild.Label(UiBuild.Fill(UiBuild.Child("Label", o.Transform)), caption, 22, Color.White);
    }

    private static SceneObject BuildTemplate()
    {
        var frame = Frame("DetailViewTemplatePopup", out _);
        var popup = frame.AddComponent<DetailViewTemplatePopup>();
        // The box reaches from 169 down to -41, which leaves 11 free above the name line, whose
        // top is at -52.
        var picture = UiBuild.Centered("ImageDetail", frame.Transform, new Vector2(0, 64), new Vector2(420, 210));
        UiBuild.Img(picture, PopupSprites.White(), Color.FromBytes(236, 226, 206));
        var raw = UiBuild.Fill(UiBuild.Child("Picture", picture.Transform)).AddComponent<RawImage>();
        raw.RaycastTarget = false;
        // Drawn once its picture arrives; until then the box stands empty.
        raw.Enabled = false;
        // The loader sits on the picture's own object and needs the raw image assigned before
        // SetPopup starts a download.
        popup.imageDetail = raw.SceneObject.AddComponent<ImageDownload>();
        popup.imageDetail.rawImage = raw;
        popup.labelName = Line(frame, "LabelName", -72, 28, UiBuild.Ink);
        popup.labelDescr_0 = Line(frame, "LabelDescr0", -106, 20, UiBuild.Ink);
        popup.labelDescr_1 = Line(frame, "LabelDescr1", -134, 20, Color.FromBytes(140, 100, 60));
        return frame;
    }
}
