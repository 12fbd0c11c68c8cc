using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.RoomProtocol;

namespace Matgo.Game.InGame.Mission;

/// <summary>
/// A mascot-mail stamp piece on a mission card: its quarter of the stamp's picture from the content
/// host; won, it plays the clip of the winner's seat and flies there. A picture that cannot be had
/// leaves the drawn piece, and the load's end is reported either way, so the clip still plays.
/// </summary>
public sealed class PostPiece : TableBehaviour, IAnimationEventReceiver
{
    public const float FlightTime = 0.8f;
    public const string stampAnimation_me = "Mission_Post_my", stampAnimation_next = "Mission_Post_next", stampAnimation_other = "Mission_Post_other";
    public const string stampAnimation_vertical = "_Vertical";

    public PostImageDownLoader? downLoader;
    public SceneObject? fallback, postBG, postDeco, effect01, effect02;
    public Animator? postAnimation;
    /// <summary>The clip playing, until its end hook ran.</summary>
    private string? playing;
    public eSTAMP_PIECE piece;
    public string stampName = "";

    /// <summary>
    /// Starts loading the quarter. Whether it arrives or is given up, the piece is shown in its frame
    /// and the popup hears of it once; a name that is no stamp's is given up at once.
    /// </summary>
    public void StampPieceImageDownStart(MissionPopup popup, eSTAMP_PIECE stampPiece, string name, bool justShow)
    {
        piece = stampPiece;
        stampName = name;
        popup.isStampImageDownLoad = false;
        var named = PostImageDownLoader.IsStampName(name);
        if (!named && name.Length > 0) AppLog.Warning($"stamp piece {stampPiece} of \"{name}\": not a stamp name, drawn piece shown");
        if (downLoader == null)
        {
            OnImageReady(popup, justShow);
            return;
        }
        downLoader.postComplete = false;
        downLoader.piece = (PostImageDownLoader.eSTAMP_PIECE)(int)stampPiece;
        downLoader.StartDownload(named ? name : "", () => OnImageReady(popup, justShow), false);
    }

    private void OnImageReady(MissionPopup popup, bool justShow)
    {
        TableKit.Show(postBG, true);
        TableKit.Show(postDeco, true);
        bool shown = downLoader?.sprite != null;
        TableKit.Show(fallback, !shown);
        if (downLoader?.image is { } image)
        {
            image.SceneObject.SetActive(shown);
            image.Color = Color.White;
        }
        popup.OnStampImageArrived(justShow);
    }

    /// <summary>
    /// Plays the won piece's clip of the winner's seat: the glow and ring flash while the piece swells and flies
    /// to that seat over the clip. The clip's end hook tells the popup. A restored table jumps to the end.
    /// </summary>
    public void PlayStampAnimation(eDISPLAY_TYPE displayType, Vector3 target, bool justShow = false)
    {
        if (ClipOf(displayType, ScreenManager.IsPortraitScene()) is not { } clip)
        {
            Table.MissionPanel?.OnStampAnimationEnd();
            return;
        }
        playing = clip;
        TableKit.Show(effect01, true);
        TableKit.Show(effect02, true);
        Tweens.Kill(Transform);
        if (justShow)
        {
            StopStampAnimation(displayType);
            Transform.Position = target;
            return;
        }
        postAnimation?.Play(clip);
        var length = postAnimation?.Controller?.GetState(clip)?.Clip?.Length ?? FlightTime;
        Transform.Move(target, length).SetEase(Ease.InOutQuad).SetTarget(Transform);
    }

    /// <summary>Jumps the clip to its end: the effects go, and the end hook runs once.</summary>
    public void StopStampAnimation(eDISPLAY_TYPE displayType)
    {
        if (ClipOf(displayType, ScreenManager.IsPortraitScene()) is not { } clip || playing != clip) return;
        if (postAnimation?.Controller?.GetState(clip)?.Clip is { } c) postAnimation.Play(clip, 1f);
        OBB_OnPostAnimationEnd();
    }

    /// <summary>The clip's end hook.</summary>
    public void OBB_OnPostAnimationEnd()
    {
        if (playing == null) return;
        playing = null;
        TableKit.Show(effect01, false);
        TableKit.Show(effect02, false);
        Table.MissionPanel?.OnStampAnimationEnd();
    }

    public void OnAnimationEvent(AnimationEvent animationEvent)
    {
        if (animationEvent.Name == nameof(OBB_OnPostAnimationEnd)) OBB_OnPostAnimationEnd();
    }

    /// <summary>The clip of a display type, "_Vertical" on a portrait table; none for another type.</summary>
    public static string? ClipOf(eDISPLAY_TYPE displayType, bool portrait)
    {
        var name = displayType switch
        {
            eDISPLAY_TYPE.MY => stampAnimation_me,
            eDISPLAY_TYPE.NEXT => stampAnimation_next,
            eDISPLAY_TYPE.OTHER => stampAnimation_other,
            _ => null,
        };
        return name == null ? null : portrait ? name + stampAnimation_vertical : name;
    }
}
