/*
 * Shows one event's detail picture in a popup and passes a tap on it back to the lobby. The opener
 * sets info and callbackUrl on the built popup, and LoadData then sizes the frame and fetches the
 * picture. Tapping the picture sends the event on and closes; the close button takes the back
 * key's path and sends nothing.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel.Event;

/// <summary>An event's detail picture; its button hands the event to the lobby again, which then follows the link.</summary>
public sealed class EventDetailPopup : SimpleBasePopup
{
    public const float DefaultWidth = 992, DefaultHeight = 662;

    public ImageOnline2? imageObj;
    public ChannelEventInfo? info;
    public string callbackUrl = "";

    public static void Register() => Resources.RegisterTemplate(ChannelManualPopupList.Folder + "EventDetail", Build);

    /// <summary>Sizes the popup to the picture's size (plus its border) when the event gives one, and loads the picture.</summary>
    public void LoadData()
    {
        if (info == null || imageObj == null) return;
        var (w, h) = (info.imgWidth, info.imgHeight);
        // Without any size from the event, the frame and picture keep the sizes set in Build.
        if (w == 0 && h == 0)
        {
            imageObj.Load(info.detailImgUrl);
            return;
        }
        // Each side is settled alone, with 8 added for the border: a width of 600 and a height of
        // 0 give 608 by 662.
        SceneObject.RectTransform!.SizeDelta = new Vector2(w != 0 ? w + 8 : DefaultWidth, h != 0 ? h + 8 : DefaultHeight);
        // The picture takes the loaded texture's real size, which may differ from the size the
        // event named; a failed load (null texture) leaves it unchanged.
        imageObj.Load(info.detailImgUrl, texture =>
        {
            if (texture != null && imageObj.image is { } image) image.RectTransform!.SizeDelta = new Vector2(texture.Width, texture.Height);
        });
    }

    public void OBB_OnButtonClick()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        // The event goes out before the popup closes; without info the tap only closes.
        if (info != null) MobChannelScene.Instance?.OnEventClick(info, callbackUrl, true);
        ClosePopup();
    }

    private static SceneObject Build()
    {
        var root = new SceneObject("EventDetail", ui: true);
        root.RectTransform!.SizeDelta = new Vector2(DefaultWidth, DefaultHeight);
        UiBuild.Img(root, PopupSprites.Frame(), sliced: true, raycast: true);
        var popup = root.AddComponent<EventDetailPopup>();
        var picture = UiBuild.Centered("Image", root.Transform, Vector2.Zero, new Vector2(DefaultWidth - 8, DefaultHeight - 8));
        var image = UiBuild.Img(picture, null, raycast: true);
        popup.imageObj = picture.AddComponent<ImageOnline2>();
        popup.imageObj.image = image;
        var tap = picture.AddComponent<Button>();
        tap.TargetGraphic = image;
        tap.OnClick.AddListener(popup.OBB_OnButtonClick);
        var close = UiBuild.Node("Close", root.Transform, new(1, 1), new(1, 1), new(0.5f, 0.5f), new(-36, -36), new(56, 56));
        UiBuild.Img(close, PopupSprites.Close(), raycast: true);
        close.AddComponent<Button>().OnClick.AddListener(popup.OnClickBackKey);
        return root;
    }
}
