/*
 * Drives the visuals of one mission container: card faces, multiplier, success or fail marks, and
 * the stamp piece lying on a card. Bind takes the animators and the arrow from the outcome images,
 * so those must be assigned first. A stamp piece is created in a card's slot, moved to the layer's
 * shared carrier before its flight, and destroyed when another is loaded or the container is
 * reset. Animations go through the popup, which is told whether the table is being restored.
 */
using System.Numerics;
using Matgo.Engine;
using Matgo.RoomProtocol;

namespace Matgo.Game.InGame.Mission;

/// <summary>One mission container of the panel: its cards, the outcome marks and the slot of a stamp piece.</summary>
public sealed class MissionResult : TableBehaviour
{
    public SceneObject? successImage, successArrowImage, failImage, clearDimObj;
    public Image? multiImage, multiImageX, imageType, textType;
    public Text? countText;
    public readonly List<CardControl> cardList = new();
    /// <summary>
    /// Slots that hold a stamp piece, indexed by the stamp's StampIndex.
    /// </summary>
    public readonly List<SceneObject> stamp = new();
    public AnimationPlayer? successAni, failAni;
    public Transform? successArrowTrans;
    public PostPiece? stampPiece;
    public SceneObject? stampObj;

    private MissionPopup? Popup => Table.MissionPanel;

    /// <summary>Takes the outcome images' animators and the success arrow's transform.</summary>
    public void Bind()
    {
        // A missing image leaves its animator null. That matters most for failAni, since
        // SetMissionResult then skips the fail sound as well.
        successAni = successImage?.GetComponent<AnimationPlayer>();
        failAni = failImage?.GetComponent<AnimationPlayer>();
        successArrowTrans = successArrowImage?.Transform;
    }

    /// <summary>
    /// Ids go to the cards by position. Ids beyond the last card are dropped, and cards beyond the
    /// last id keep their picture.
    /// </summary>
    public void SetCards(params short[] ids)
    {
        for (int i = 0; i < ids.Length; i++) SetCardImage(i, ids[i]);
    }

    public void SetCardImage(int slot, int id)
    {
        if (slot < 0) GlobalPopup_0.AssertToChannel(false, "MIS002", "카드패 번호 오류");
        if (slot < cardList.Count) cardList[slot].SetCardImage(id);
    }

    public void SetMultiImage(int multi)
    {
        // Digit and sign change together or not at all, so the two never show different
        // multipliers.
        if (multiImage == null || multiImageX == null || Popup?.GetMultiSprite(multi) is not { } pair) return;
        multiImage.Sprite = pair.Digit;
        multiImageX.Sprite = pair.Sign;
    }

    public void SetFirstCome(int count, eMISSION_FIRSTCOME_TYPE type)
    {
        // All three parts are needed; otherwise the old count, icon and label stay together.
        if (countText == null || imageType == null || textType == null) return;
        countText.Value = count.ToString(System.Globalization.CultureInfo.InvariantCulture) + "장";
        imageType.Sprite = MissionArt.FirstComeIcon(type);
        textType.Sprite = MissionArt.FirstComeLabel(type);
    }

    public void SetMissionResult(bool success, long successGsn, bool justShow)
    {
        foreach (var card in cardList) card.SetActvieArrowContainer(true, true);
        TableKit.Show(successImage, success);
        TableKit.Show(failImage, !success);
        if (success)
        {
            var seat = Table.Seats?.GetDisplayType(successGsn) ?? eDISPLAY_TYPE.NONE;
            // Turns the arrow towards the winner: 90 for OTHER, -90 for NEXT in gostop but 0 with
            // two seats, and 180 for the player's own seat or an unknown one.
            float degrees = seat switch
            {
                eDISPLAY_TYPE.OTHER => 90,
                eDISPLAY_TYPE.NEXT => Table.Seats?.IsGameTypeGostop() == true ? -90 : 0,
                _ => 180,
            };
            if (successArrowTrans != null) successArrowTrans.LocalRotation = degrees;
            TableKit.Show(clearDimObj, true);
            Popup?.PlayAnimation(successAni, "Mission_Result_TwoCardClear", justShow);
            // A restored result shows its marks silently.
            if (!justShow) Table.Audio.PlaySfx("SfxMissionComplete");
            return;
        }
        if (failAni == null) return;
        Popup?.PlayAnimation(failAni, "Mission_Result_TwoCardFail", justShow);
        if (!justShow) Table.Audio.PlaySfx("SfxMissionFail");
    }

    /// <summary>Puts a stamp piece in the slot of its card and starts loading its picture.</summary>
    public void LoadStampPiecePrepab(MissionPopup popup, thStampInfo info, bool justShow)
    {
        if (info.StampIndex < 0 || info.StampIndex >= stamp.Count || popup.piecePrefab == null) return;
        // The previous piece goes first, because the fields below hold only one and the old object
        // would stay on screen.
        DropStamp();
        stampPiece = popup.piecePrefab(stamp[info.StampIndex].Transform);
        stampObj = stampPiece.SceneObject;
        Place(stampObj.Transform);
        // Must come last: when there is nothing to download, the popup is called back before this
        // returns, and on a just-show load it goes straight on to read stampPiece and stampObj.
        stampPiece.StampPieceImageDownStart(popup, info.StampPiece, info.StampName ?? "", justShow);
    }

    /// <summary>Moves the piece into the layer's carrier, placed and scaled like its slot.</summary>
    public void SetStampMovingPosition(MissionPopup popup, int index)
    {
        // Without a carrier or a valid slot the piece stays on its card.
        if (stampObj == null || index < 0 || index >= stamp.Count || Table.Layer<MissionLayer>()?.stampMovingPosition is not { } carrier) return;
        var slot = stamp[index].Transform;
        TableKit.Show(carrier, true);
        carrier.Transform.Position = slot.Position;
        carrier.Transform.Rotation = slot.Rotation;
        // The carrier takes the product of the three local scales to match the slot's size: 0.5 *
        // 1 * 0.8 gives 0.4.
        var s = popup.Transform.LocalScale * Transform.LocalScale * slot.LocalScale;
        carrier.Transform.LocalScale = new Vector3(s.X, s.Y, 0);
        // The piece's local values are kept on the move and then cleared by Place, so it lies
        // exactly on the carrier. A repeated call therefore puts the piece back at its slot.
        stampObj.Transform.SetParent(carrier.Transform, false);
        Place(stampObj.Transform);
    }

    private static void Place(Transform t)
    {
        t.LocalScale = Vector3.One;
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = 0;
    }

    /// <summary>
    /// The piece may already hang under the carrier, so hiding this container would not remove it.
    /// Clearing both fields makes the popup's later stamp calls stop at their null checks.
    /// </summary>
    private void DropStamp()
    {
        if (stampObj != null && stampObj.IsAlive) EngineObject.Destroy(stampObj);
        stampObj = null;
        stampPiece = null;
    }

    public void Reset()
    {
        foreach (var card in cardList) card.Reset();
        TableKit.Show(successImage, false);
        TableKit.Show(failImage, false);
        TableKit.Show(clearDimObj, false);
        // The multiplier picture starts again from 2.
        SetMultiImage(2);
        DropStamp();
        // Only visibility and position are reset; SetStampMovingPosition writes rotation and scale
        // again before the next flight.
        if (Table.Layer<MissionLayer>()?.stampMovingPosition is { } carrier)
        {
            TableKit.Show(carrier, false);
            carrier.Transform.LocalPosition = Vector3.Zero;
        }
    }
}
