/*
 * Builds the object trees of the small and the big toast strip in code and wires them to their
 * presenters. Each method makes a root at the top middle of the parent, adds the presenter, hangs
 * the strip under it, stores the parts in the presenter's fields and connects the buttons to its
 * click handlers. Both strips are returned hidden at their closed height, and the presenters'
 * start methods switch them on and slide them in.
 */
using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.Ui.Toast;

/// <summary>Builds the two toast presenters of the toast layer.</summary>
public static class ToastTemplates
{
    private static readonly Color Orange = Color.FromBytes(245, 192, 74);

    /// <summary>
    /// Makes one strip with three content groups, Notice, Friend and Matgo, stretched over the same
    /// area; the presenter's start methods each switch on the group they fill.
    /// </summary>
    public static ToastNotify BuildSmallPresenter(Transform parent)
    {
        var root = UiBuild.Node("SmallToastNotify", parent, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var p = root.AddComponent<ToastNotify>();
        var strip = UiBuild.Centered("SmallToast", root.Transform, Vector2.Zero, new(680, 110));
        // The presenter is added before the strip because its closeY gives the starting height.
        // Later movements change Y and keep the X and Z set here.
        strip.Transform.LocalPosition = new Vector3(0, p.closeY, 0);
        UiBuild.Img(strip, PopupSprites.ToastStrip(), sliced: true, raycast: true);
        p.SmallToast = strip;

        var notice = UiBuild.Stretched("Notice", strip.Transform);
        p.SmallToastObj = notice;
        p.SmallToastSprite = UiBuild.Img(UiBuild.Node("Icon", notice.Transform, new(0, 0.5f), new(0, 0.5f), new(0.5f, 0.5f), new(56, 0), new(56, 56)), PopupSprites.ToastIcon("qrv_notice_icon_2"));
        // The size is relative to the stretched parent: 680 - 140 leaves 540 wide, and the shift
        // of 30 puts it from 100 to 640, clear of the icon that ends at 84.
        p.SmallToastLabel = UiBuild.Label(UiBuild.Node("Label", notice.Transform, new(0, 0), new(1, 1), new(0.5f, 0.5f), new(30, 0), new(-140, 0)), "", 24, Color.White);

        var friend = UiBuild.Stretched("Friend", strip.Transform);
        p.ToastFriendObj = friend;
        var photo = UiBuild.Node("Photo", friend.Transform, new(0, 0.5f), new(0, 0.5f), new(0.5f, 0.5f), new(62, 0), new(80, 80));
        UiBuild.Img(photo, null);
        p.profileDownloader = photo.AddComponent<ImageOnline2>();
        p.profileDownloader.defaultTexture = PopupSprites.ToastIcon("notice_icon").Texture;
        // 680 - 370 gives 310 wide, from 140 to 450, between the photo ending at 102 and the
        // Accept button starting at 467. The name alone is limited to 230 by the presenter.
        p.ToastFriendLabel = UiBuild.Label(UiBuild.Node("Label", friend.Transform, new(0, 0), new(1, 1), new(0.5f, 0.5f), new(-45, 0), new(-370, 0)), "", 22, Color.White);
        var ok = UiBuild.Button<PopupButton>("Accept", friend.Transform, new(175, 0), new(96, 60), POPUP_BUTTON_TYPE.OK, "수락");
        ok.bg!.Sprite = PopupSprites.ButtonFace('a', false);
        // Accepting closes the toast with OK, which the item's callback receives as its answer.
        ok.Clickable!.OnClick.AddListener(p.OBB_OnClickSmallOK);
        // The strip's X only takes the toast away (NONE); declining is an answer of its own.
        var reject = UiBuild.Button<PopupButton>("Reject", friend.Transform, new(280, 0), new(96, 60), POPUP_BUTTON_TYPE.CANCEL, "거절");
        reject.bg!.Sprite = PopupSprites.ButtonFace('b', false);
        reject.Clickable!.OnClick.AddListener(p.OBB_OnClickSmallCancel);
        friend.SetActive(false);

        var matgo = UiBuild.Stretched("Matgo", strip.Transform);
        p.ToastMatgoObj = matgo;
        var iconNode = UiBuild.Node("Icon", matgo.Transform, new(0, 0.5f), new(0, 0.5f), new(0.5f, 0.5f), new(60, 0), new(72, 72));
        p.MatgoIcon = UiBuild.Img(iconNode, PopupSprites.ToastIcon("notice_icon"));
        // Lies exactly over the built-in icon; StartMatgoNotify shows one of the two, depending on
        // the icon text.
        var download = UiBuild.Node("Download", matgo.Transform, new(0, 0.5f), new(0, 0.5f), new(0.5f, 0.5f), new(60, 0), new(72, 72));
        UiBuild.Img(download, null);
        p.MatgoDownload = download.AddComponent<ImageOnline2>();
        // The first line is anchored to the upper half of the strip and the second to the lower
        // half, both 520 wide.
        p.ToastMatgoLabel1 = UiBuild.Label(UiBuild.Node("Line1", matgo.Transform, new(0, 0.5f), new(1, 1), new(0.5f, 0.5f), new(40, -4), new(-160, 0)), "", 24, Color.White);
        p.ToastMatgoLabel2 = UiBuild.Label(UiBuild.Node("Line2", matgo.Transform, new(0, 0), new(1, 0.5f), new(0.5f, 0.5f), new(40, 4), new(-160, 0)), "", 20, Orange);
        matgo.SetActive(false);

        var close = UiBuild.Node("Close", strip.Transform, new(1, 1), new(1, 1), new(0.5f, 0.5f), new(-24, -24), new(36, 36));
        var face = UiBuild.Img(close, PopupSprites.Close(), raycast: true);
        var click = close.AddComponent<Button>();
        click.TargetGraphic = face;
        // The close button belongs to the strip and not to a group, so it serves all three kinds
        // of toast.
        click.OnClick.AddListener(p.OBB_OnClickSmallClose);
        strip.SetActive(false);
        return p;
    }

    /// <summary>
    /// Has a single content, so there are no groups to switch; the icon is fixed and StartBigToast
    /// changes just the label.
    /// </summary>
    public static ToastNotice BuildBigPresenter(Transform parent)
    {
        var root = UiBuild.Node("BigToastNotice", parent, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var p = root.AddComponent<ToastNotice>();
        var strip = UiBuild.Centered("BigToast", root.Transform, Vector2.Zero, new(1000, 120));
        strip.Transform.LocalPosition = new Vector3(0, p.closeY, 0);
        UiBuild.Img(strip, PopupSprites.ToastStrip(), Color.FromBytes(255, 236, 200), sliced: true, raycast: true);
        p.BigToast = strip;
        UiBuild.Img(UiBuild.Node("Icon", strip.Transform, new(0, 0.5f), new(0, 0.5f), new(0.5f, 0.5f), new(60, 0), new(64, 64)), PopupSprites.ToastIcon("notice_icon"));
        // 1000 - 220 gives 780 wide, from 120 to 900, between the icon ending at 92 and the close
        // button starting at 926.
        p.BigToastLabel = UiBuild.Label(UiBuild.Node("Label", strip.Transform, new(0, 0), new(1, 1), new(0.5f, 0.5f), new(10, 0), new(-220, 0)), "", 28, Color.White);
        var close = UiBuild.Node("Close", strip.Transform, new(1, 0.5f), new(1, 0.5f), new(0.5f, 0.5f), new(-50, 0), new(48, 48));
        var face = UiBuild.Img(close, PopupSprites.Close(), raycast: true);
        var click = close.AddComponent<Button>();
        click.TargetGraphic = face;
        click.OnClick.AddListener(p.OBB_OnClickBigClose);
        // Hidden until StartBigToast switches it on, and hidden again once the closing movement
        // ends.
        strip.SetActive(false);
        return p;
    }
}
