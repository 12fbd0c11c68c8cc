/*
 * Builds and runs the stamp-complete widget over a seat. Play replaces an older widget, assembles
 * picture, ribbon and clip, then calls StartStampComplete, which hides both parts and hands Show
 * to the downloader as its callback. Show reveals what there is, plays the clip and sets the
 * widget's removal.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.InGame.Mission;

/// <summary>
/// The seat's stamp-complete show: the whole stamp's picture under a "stamp complete" ribbon pops in
/// over the seat once the picture has loaded (or failed), holds and fades, then is gone.
/// </summary>
public sealed class PostComplete : Behaviour
{
    /// <summary>
    /// ObjectName is also the key by which Play finds the widget to replace. StampCompleteMark uses
    /// the same name and parent, so either one replaces the other on a seat.
    /// </summary>
    public const string ObjectName = "StampComplete", Text = "우표 완성!", Clip = "Info_Post_Completion";
    /// <summary>
    /// Serves as both clip length and removal delay, which keeps the two in step.
    /// </summary>
    public const float Length = 1.6f;

    public SceneObject? postBg, postCompleteMark;
    public AnimationPlayer? postCompleteAnimation;
    public PostImageDownLoader? postDownloader;

    /// <summary>Makes the seat's widget afresh and starts its show.</summary>
    public static PostComplete Play(UserInfo seat, string stampName)
    {
        var parent = seat.profileNode ?? seat.Transform;
        var old = parent.Find(ObjectName);
        if (old != null) EngineObject.Destroy(old.SceneObject);
        var o = TableKit.Ui(ObjectName, parent, new Vector2(150, 150), new Vector2(0, 90));
        // Lets input pass through to whatever lies under the widget.
        o.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var widget = o.AddComponent<PostComplete>();
        widget.postBg = TableKit.Ui("Picture", o.Transform, new Vector2(96, 96), new Vector2(0, 10));
        var picture = widget.postBg.AddComponent<Image>();
        picture.RaycastTarget = false;
        widget.postDownloader = widget.postBg.AddComponent<PostImageDownLoader>();
        widget.postDownloader.image = picture;
        widget.postCompleteMark = TableKit.Ui("Mark", o.Transform, new Vector2(150, 44), new Vector2(0, -50));
        var ribbon = widget.postCompleteMark.AddComponent<Image>();
        ribbon.Sprite = EffectArt.Ribbon("StampComplete", "FFD54F", "E65100");
        ribbon.RaycastTarget = false;
        TableKit.Label(widget.postCompleteMark.Transform, Text, Vector2.Zero, 20, null, new Vector2(150, 44));
        widget.postCompleteAnimation = o.AddComponent<AnimationPlayer>();
        // The clip must wait for Show, not start with the object.
        widget.postCompleteAnimation.PlayAutomatically = false;
        widget.postCompleteAnimation.AddClip(EffectContent.Pop(Clip, Length));
        // Comes after the assembly because a name that yields no address calls Show at once, and
        // Show needs the ribbon and the clip in place.
        widget.StartStampComplete(stampName);
        AppLog.Info($"stamp {stampName} completed at seat {seat.displayType}");
        return widget;
    }

    public void StartStampComplete(string stampName)
    {
        postBg?.SetActive(false);
        postCompleteMark?.SetActive(false);
        if (postDownloader == null)
        {
            Show();
            return;
        }
        // Makes the downloader build its sprite from the whole picture, not a quarter, so it is
        // set before the load starts.
        postDownloader.postComplete = true;
        postDownloader.StartDownload(stampName, Show, false);
    }

    private void Show()
    {
        // The callback can arrive after a newer widget has replaced this one.
        if (!IsAlive) return;
        // After a failed load there is no sprite, so the ribbon shows alone.
        postBg?.SetActive(postDownloader?.sprite != null);
        postCompleteMark?.SetActive(true);
        postCompleteAnimation?.Play(Clip);
        // Counted from here, so time spent loading does not shorten the 1.6 seconds on screen.
        EngineObject.Destroy(SceneObject, Length);
    }

    /// <summary>The clip's end: the show is over.</summary>
    public void OBB_StopPostComlete()
    {
        postDownloader?.CleanTexture();
        EngineObject.Destroy(SceneObject);
    }
}
