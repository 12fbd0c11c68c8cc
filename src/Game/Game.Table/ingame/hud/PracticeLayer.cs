/*
 * Shows the practice overlay objects when CheckPractice finds a GOSTOP table in TRAINING, and
 * hides them again in CleanUp.
 */
using Matgo.Engine;
using Matgo.RoomProtocol;

namespace Matgo.Game.InGame.Hud;

/// <summary>The overlay over a three-seat table during a practice hand.</summary>
public sealed class PracticeLayer : InGameLayer<PracticeLayer>
{
    public SceneObject? otherObj, myObj;

    public override eINGAME_LAYER GetLayerType() => eINGAME_LAYER.PRACTICE;
    public override bool NeedDarkBG() => false;

    public void CheckPractice()
    {
        var seats = Table.Seats;
        // Leaves the objects as they are when the check fails; only CleanUp hides them.
        if (seats == null || !seats.IsGameTypeGostop() || Table.UI.currentType != (short)eSTART_TYPE.TRAINING) return;
        SetOtherObjEnable(true);
        // The second object is added only for someone who is not playing the hand.
        if (!seats.AmIPlayer()) SetMyObjEnable(true);
    }

    public void SetOtherObjEnable(bool value) => TableKit.Show(otherObj, value);
    public void SetMyObjEnable(bool value) => TableKit.Show(myObj, value);

    public override void CleanUp()
    {
        base.CleanUp();
        SetOtherObjEnable(false);
        SetMyObjEnable(false);
    }
}
