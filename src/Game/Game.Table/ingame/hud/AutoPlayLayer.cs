using Matgo.Engine;
using Matgo.RoomProtocol;

namespace Matgo.Game.InGame.Hud;

/// <summary>
/// The table's auto play and its full-screen notice. The notice's auto-play face may be closed by
/// the player; its checking face (a re-sync, or auto play the room locked) may not. Auto play the
/// player chose (or a pause) reserves the exit, so the player leaves when the hand ends; a missed turn
/// or prompt only plays on, so one slow turn does not put a player out of the room.
/// </summary>
public sealed class AutoPlayLayer : InGameLayer<AutoPlayLayer>, IAutoPlayLayer
{
    public readonly InGamePopupPrefab autoPlayNoti = new();
    public bool userCanUnlock;
    public bool isTimeout = true;

    /// <summary>The room locked the seat on auto play (after its time-outs) and plays it until its next start request.</summary>
    public bool lockedByRoom { get; private set; }

    public bool isAutoPlay => autoPlayNoti.isOpen;
    public bool isReSync => autoPlayNoti.isOpen && !userCanUnlock;

    public AutoPlayNoti? Noti => autoPlayNoti.instance?.GetComponent<AutoPlayNoti>();

    public override eINGAME_LAYER GetLayerType() => eINGAME_LAYER.AUTOPLAY;
    public override bool NeedDarkBG() => true;

    protected override void Awake()
    {
        base.Awake();
        layerBG ??= TableKit.Ui("LayerBG", Transform, System.Numerics.Vector2.Zero);
    }

    protected override void Start() => Table.Scene.fromGRC.RegistReceiver(eSC_TYPE.SetAutoPlay, MsgSetAutoPlay);

    public float MsgSetAutoPlay(SC_Request request)
    {
        var s = request.Setautoplay;
        if (s == null) return 0;
        if (s.Isauto) EnableAutoPlay(s.Canunlock, fromGRC: true);
        else CleanUp();
        return 0;
    }

    /// <summary>Whether the open auto play holds the exit reservation (the notice says the player will leave).</summary>
    public bool reservesExit { get; private set; }

    public void EnableUserAutoPlay(bool isTimeout, bool reserveExit = true)
    {
        if (isAutoPlay) return;
        reservesExit = reserveExit;
        if (reserveExit) Table.UI.SetExitReserved(eINGAME_EXIT_TYPE.AUTO, true);
        this.isTimeout = isTimeout;
        EnableAutoPlay(true, false);
    }

    public void EnableAutoPlay(bool userCanUnlock, bool fromGRC)
    {
        if (!autoPlayNoti.isOpen) OpenPrefab(autoPlayNoti);
        // A locked notice is never turned back into one the player may close.
        else if (!this.userCanUnlock && userCanUnlock) return;
        this.userCanUnlock = userCanUnlock;
        var noti = Noti;
        if (userCanUnlock)
        {
            noti?.ShowFace(locked: false);
            if (fromGRC) reservesExit = true;
            if (reservesExit) Table.UI.SetExitReserved(fromGRC ? eINGAME_EXIT_TYPE.GRC : eINGAME_EXIT_TYPE.AUTO, true);
        }
        else
        {
            if (fromGRC)
            {
                Table.UI.SetExitReserved(eINGAME_EXIT_TYPE.GRC, true);
                lockedByRoom = true;
            }
            noti?.ShowFace(locked: true);
        }
        noti?.SetDesc(isTimeout);
        noti?.ShowLeaving(reservesExit || !userCanUnlock);
    }

    public void StartReSync() => EnableAutoPlay(false, false);

    public void UnLockAutoPlay()
    {
        if (isReSync) CleanUp();
    }

    public void DisableAutoPlay() => CleanUp();

    /// <summary>Ends auto play and its reservation; the room is not told here.</summary>
    public override void CleanUp()
    {
        if (!autoPlayNoti.isOpen) return;
        lockedByRoom = false;
        reservesExit = false;
        Table.UI.SetExitReserved(eINGAME_EXIT_TYPE.AUTO, false);
        ClosePrefab(autoPlayNoti);
    }

    public override bool OnClickBackKey()
    {
        if (!autoPlayNoti.isOpen || !userCanUnlock) return false;
        CleanUp();
        return true;
    }
}

/// <summary>The auto-play notice: the checking face, the auto-play face with its button, and the two explanations.</summary>
public sealed class AutoPlayNoti : TableBehaviour
{
    public SceneObject? ingCheckGameInfo, ingAutoPlay, exitAutoPlayButton, timeoutMsgObj, manualAutoPlayMsgObj, leavingMsgObj;

    /// <summary>The line that the player leaves when the hand ends, shown only while the exit is reserved.</summary>
    public void ShowLeaving(bool leaving) => TableKit.Show(leavingMsgObj, leaving);

    public void ShowFace(bool locked)
    {
        TableKit.Show(ingCheckGameInfo, locked);
        TableKit.Show(ingAutoPlay, !locked);
        TableKit.Show(exitAutoPlayButton, !locked);
    }

    public void OnClickAutoPlayButton() => Table.Layer<AutoPlayLayer>()?.CleanUp();

    public void SetDesc(bool isTimeout)
    {
        if (timeoutMsgObj == null || manualAutoPlayMsgObj == null) return;
        TableKit.Show(timeoutMsgObj, isTimeout);
        TableKit.Show(manualAutoPlayMsgObj, !isTimeout);
    }
}
