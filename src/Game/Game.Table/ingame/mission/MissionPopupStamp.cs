using System.Globalization;
using System.Numerics;
using Matgo.RoomProtocol;

namespace Matgo.Game.InGame.Mission;

/// <summary>The stamp piece a mission may carry: loaded with the mission, flown to the seat that won it.</summary>
public sealed partial class MissionPopup
{
    private void LoadStamp(SC_MissionInfo info, thStampInfo stamp)
    {
        stampInfo = stamp;
        if (info.Type is eMISSION_TYPE.TWO or eMISSION_TYPE.THREE) stamp.StampIndex = 0;
        resultComponent?.LoadStampPiecePrepab(this, stamp, info.Justshow);
    }

    /// <summary>Keeps the update's stamp; a piece the player won is counted in the mascot mail.</summary>
    private void KeepStamp(thStampInfo stamp)
    {
        if (stampInfo != null) stamp.StampIndex = stampInfo.StampIndex;
        stampInfo = stamp;
        if (!stamp.__isset.stampCount || GetStampSuccessGsn() != MyGsn) return;
        int kind = stamp.StampType is 1 or 2 ? stamp.StampType : 0;
        Table.Neighbours.UpdateStampPieceCount(stamp.StampSet, stamp.StampName ?? "", stamp.StampPiece,
            stamp.EndDate.ToString(CultureInfo.InvariantCulture), kind);
    }

    /// <summary>The seat that won the piece: the play-order slot of its state, one below the state's value.</summary>
    public long GetStampSuccessGsn()
    {
        if (stampInfo is not { } s || s.StampState == eSTAMP_STATE.NORMAL) return UserInfoLayer.Const.NULL_GSN;
        var seat = Table.Seats?.GetUserInfo((eSUN_TYPE)((int)s.StampState - 1));
        return seat?.userGsn ?? UserInfoLayer.Const.NULL_GSN;
    }

    private UserInfo? StampWinner => stampInfo is { StampState: not eSTAMP_STATE.NORMAL } s
        ? Table.Seats?.GetUserInfo((eSUN_TYPE)((int)s.StampState - 1)) : null;

    public void SetStampPieceResult()
    {
        if (stampInfo is not { } s || s.StampState == eSTAMP_STATE.NORMAL || resultComponent == null) return;
        resultComponent.SetStampMovingPosition(this, s.StampIndex);
        if (GetStampSuccessGsn() == MyGsn && s.StampComplete) GameData.userInfo.isStampComplete = true;
        var piece = resultComponent.stampPiece;
        if (piece == null) return;
        if (!isStampImageDownLoad)
        {
            isStampAnimationPlay = true;
            return;
        }
        isStampAnimationPlay = false;
        var winner = StampWinner;
        piece.PlayStampAnimation(winner?.displayType ?? eDISPLAY_TYPE.NONE, winner?.Transform.Position ?? Vector3.Zero, JustShowNow);
    }

    /// <summary>Whether the last update applied restores the table rather than plays it (its flight shows its end).</summary>
    private bool JustShowNow { get; set; }

    /// <summary>The piece's image has arrived (or was given up): a restored piece or a flight that waited for it goes now.</summary>
    public void OnStampImageArrived(bool justShow)
    {
        isStampImageDownLoad = true;
        if (justShow || isStampAnimationPlay) SetStampPieceResult();
    }

    public void OnStampAnimationEnd()
    {
        if (stampInfo is not { StampComplete: true } s) return;
        StampWinner?.StartStampComplete(s.StampName ?? "");
    }
}
