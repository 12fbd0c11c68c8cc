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
    public SceneObject? fallback;
    public eSTAMP_PIECE piece;
    public string stampName = "";

    /// <summary>Starts loading the quarter; <paramref name="onArrived"/> hears once it is there (or given up), at once for just-show.</summary>
    public void StampPieceImageDownStart(eSTAMP_PIECE stampPiece, string name, bool justShow, Action onArrived)
    {
        piece = stampPiece;
        stampName = name;
        var named = PostImageDownLoader.IsStampName(name);
        if (!named && name.Length > 0) AppLog.Warning($"stamp piece {stampPiece} of \"{name}\": not a stamp name, drawn piece shown");
        if (downLoader == null || !named)
        {
            onArrived();
            return;
        }
        downLoader.postComplete = false;
        downLoader.piece = (PostImageDownLoader.eSTAMP_PIECE)(int)stampPiece;
        if (justShow) onArrived();
        downLoader.StartDownload(name, () =>
        {
            bool shown = downLoader.sprite != null;
            TableKit.Show(fallback, !shown);
            downLoader.image?.SceneObject.SetActive(shown);
            if (!justShow) onArrived();
        }, false);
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
