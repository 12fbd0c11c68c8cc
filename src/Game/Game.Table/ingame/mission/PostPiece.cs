using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.RoomProtocol;

namespace Matgo.Game.InGame.Mission;

/// <summary>
/// A mascot-mail stamp piece on a mission card: its quarter of the stamp's picture from the content
/// host; won, it flies to the winner's seat. A picture that cannot be had leaves the drawn piece, and
/// the load's end is reported either way, so the flight still happens.
/// </summary>
public sealed class PostPiece : Behaviour
{
    public const float FlightTime = 0.8f;

    public PostImageDownLoader? downLoader;
    public SceneObject? fallback, postBG, postDeco;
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

    /// <summary>Flies to the seat; just-show puts it there at once. The popup hears the end either way.</summary>
    public void FlyTo(Vector3 target, bool justShow)
    {
        Tweens.Kill(Transform);
        if (justShow)
        {
            Transform.Position = target;
            MissionPopup.Instance?.OnStampAnimationEnd();
            return;
        }
        Transform.Move(target, FlightTime).SetEase(Ease.InOutQuad).SetTarget(Transform).OnComplete(() => MissionPopup.Instance?.OnStampAnimationEnd());
    }
}
