using Matgo.Engine;
using Matgo.RoomProtocol;

namespace Matgo.Game.InGame.Mission;

/// <summary>
/// The table's mission layer: opens the mission panel for the hand's mission and passes the room's
/// mission messages and the race stream's jjak and bbuck effects to it.
/// </summary>
public sealed class MissionLayer : InGameLayer<MissionLayer>
{
    public readonly InGamePopupPrefab missionPopupLandscape = new(), missionPopupVertical = new();
    /// <summary>Carries a won stamp piece from its card slot to the winner's seat.</summary>
    public SceneObject? stampMovingPosition;
    private bool registered;

    public InGamePopupPrefab missionPopup => Table.Scene.IsLandScape() ? missionPopupLandscape : missionPopupVertical;

    public override eINGAME_LAYER GetLayerType() => eINGAME_LAYER.MISSION;
    public override bool NeedDarkBG() => false;
    public override void OnClickBG() { }

    protected override void Start()
    {
        if (registered) return;
        var from = Table.Scene.fromGRC;
        registered = true;
        from.RegistReceiver(eSC_TYPE.MissionInfo, MsgSetMission);
        from.RegistReceiver(eSC_TYPE.MissionUpdate, MsgSetMissionUpdate);
    }

    public float MsgSetMission(SC_Request request)
    {
        if (request.Missioninfo is not { } info) return 0;
        Open()?.MsgSetMission(info);
        return 0;
    }

    /// <summary>What the player won (positive) or paid at this hand's mission so far, as the room told it.</summary>
    public long MyMissionMoney { get; private set; }

    public float MsgSetMissionUpdate(SC_Request request)
    {
        if (request.Missionupdate is not { } update) return 0;
        CountMissionMoney(update, GameData.userInfo.gsn);
        return Open()?.MsgSetMissionUpdate(update) ?? 0;
    }

    private MissionPopup? Open()
    {
        var record = missionPopup;
        if (!record.isOpen) OpenPrefab(record);
        return Table.MissionPanel;
    }

    public bool IsOpen => missionPopup.isOpen;

    public bool IsMissionCard(tHWATU_ID id) => IsOpen && Table.MissionPanel is { } p && p.missionCard.Contains(id.id);

    public void UpdateKungjjak(eDISPLAY_TYPE displayType, bool isSuccess)
    {
        if (IsOpen) Table.MissionPanel?.UpdateKungjjak(displayType, isSuccess);
    }

    /// <summary>Shows the named clip's last frame; a landscape clip takes its vertical twin on a vertical panel.</summary>
    public void StopAnimation(AnimationPlayer? animator, string name, bool isLandScapeAni)
    {
        if (IsOpen) Table.MissionPanel?.StopAnimation(animator, name, isLandScapeAni);
    }

    /// <summary>
    /// A payment adds the winner's money or takes the player's entry of the payers; a rebuilt table's
    /// update lists what each seat paid so far (a gain negative), which replaces the count.
    /// </summary>
    public void CountMissionMoney(SC_MissionUpdate update, long myGsn)
    {
        if (!update.__isset.loseMoneyList || update.LoseMoneyList is not { } list) return;
        long paid = list.Where(e => e.Gsn == myGsn).Sum(e => e.Money);
        if (update.Justshow) MyMissionMoney = -paid;
        else MyMissionMoney += update.Success_gsn == myGsn ? update.Money : -paid;
    }

    public override void CleanUp()
    {
        MyMissionMoney = 0;
        if (!IsOpen) return;
        Table.MissionPanel?.Reset();
        ClosePrefab(missionPopup);
    }

    /// <summary>Draws the layer under the table's other layers, yet over the felt and the background.</summary>
    public void SendToBack()
    {
        var parent = Transform.Parent;
        if (parent == null) return;
        int floor = 0;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child == Transform) continue;
            if (child.SceneObject.GetComponent<BackgroundLayer>() != null || child.SceneObject.Name == "Felt") floor = i + 1;
            else break;
        }
        siblingIndex = Math.Min(floor, parent.ChildCount - 1);
    }

    /// <summary>Draws the layer just above the effect layer, for the opening.</summary>
    public void BringOverEffects()
    {
        if (Table.Layer<InGameEffectLayer>() is not { } effects || effects.Transform.Parent != Transform.Parent) return;
        int at = effects.siblingIndex;
        siblingIndex = at < siblingIndex ? at + 1 : at;
    }
}
