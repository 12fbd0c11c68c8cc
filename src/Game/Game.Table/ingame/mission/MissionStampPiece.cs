using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.RoomProtocol;

namespace Matgo.Game.InGame.Mission;

/// <summary>
/// A mascot-mail stamp piece on a mission card: its picture comes from the content host; won, it
/// flies to the winner's seat. A picture that cannot be had leaves the drawn piece, so the flight
/// still happens.
/// </summary>
public sealed class MissionStampPiece : Behaviour
{
    public const float FlightTime = 0.8f;
    public const int StampNameLimit = 16;

    public ImageDownload? download;
    public SceneObject? fallback;
    public eSTAMP_PIECE piece;
    public string stampName = "";

    /// <summary>A stamp's identity is decimal text: only such a name may become part of an address.</summary>
    public static bool IsStampName(string stampName) => stampName.Length is > 0 and <= StampNameLimit && stampName.All(char.IsAsciiDigit);

    /// <summary>The picture's address, or nothing for a name that is not a stamp's.</summary>
    public static string? PieceUrl(string stampName, eSTAMP_PIECE piece)
    {
        if (!IsStampName(stampName)) return null;
        var host = QTL_Environment_0.Instance.GetWebHost().TrimEnd('/');
        return host.Length == 0 ? null : $"{host}/images/stamp_{stampName}_{piece}.png";
    }

    /// <summary>Starts loading the picture; <paramref name="onArrived"/> hears once it is there (or given up), at once for just-show.</summary>
    public void LoadPiece(eSTAMP_PIECE stampPiece, string name, bool justShow, Action onArrived)
    {
        piece = stampPiece;
        stampName = name;
        var url = PieceUrl(name, stampPiece);
        if (justShow || url == null || download == null)
        {
            if (url == null && name.Length > 0) AppLog.Warning($"stamp piece {stampPiece} of \"{name}\": not a stamp name, drawn piece shown");
            onArrived();
            if (url != null) download?.Load(url, ok => TableKit.Show(fallback, !ok));
            return;
        }
        download.Load(url, ok =>
        {
            TableKit.Show(fallback, !ok);
            onArrived();
        });
    }

    /// <summary>Flies to the seat; just-show puts it there at once. The popup hears the end either way.</summary>
    public void PostPiece(Vector3 target, bool justShow)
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
