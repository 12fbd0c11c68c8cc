using Matgo.Core;
using Matgo.Engine;
using Matgo.RoomProtocol;

namespace Matgo.Game.InGame.Hud.Invite;

/// <summary>
/// The layer of the table's top popups: the invite panel of invitation rooms, the play-on choice the
/// room asks for when its rules differ from what the player entered with, and the eat-and-run
/// notices; it owns the countdown of the choice. At most one top popup is open at a time.
/// </summary>
public sealed class InviteLayer : InGameLayer<InviteLayer>
{
    public readonly InGamePopupPrefab invitePopup = new();
    public InviteList_0? inviteList;
    public long invitedGsn { get; set; } = UserInfoLayer.Const.NULL_GSN;
    public InGameTimer? mTopTimer;
    public readonly InGamePopupPrefab selectPopup_S = new(), selectPopup_B = new(), selectPopup_B_S = new();
    public readonly InGamePopupPrefab bearExit = new(), bearReturn = new();

    public override eINGAME_LAYER GetLayerType() => eINGAME_LAYER.INVITE;
    public override bool NeedDarkBG() => true;
    public override void OnClickBG() { }

    // The top popups in the order that decides which one counts as open.
    private InGamePopupPrefab[] TopPopups => [selectPopup_B_S, selectPopup_B, selectPopup_S, bearExit, bearReturn];

    /// <summary>Whether the top countdown runs.</summary>
    public bool TimerRunning => mTopTimer is { isActive: true };

    protected override void Start()
    {
        var from = Table.Scene.fromGRC;
        from.RegistReceiver(eSC_TYPE.PlayOnAttached, _ =>
        {
            Table.Scene.toGRC.SendPlayOn(ePLAY_ON.ATTACHED);
            return 0;
        });
        from.RegistReceiver(eSC_TYPE.PlayOn, MsgPlayOn);
        // A table with the result layer hears the penalty update there, which passes it on here.
        from.RegistReceiver(eSC_TYPE.BearUpdate, r =>
        {
            if (Table.Layer<ResultLayer>() == null && r.BearUpdate is { } b) OnBearUpdate(b);
            return 0;
        });
    }

    /// <summary>
    /// The room asks whether the player plays on. A rule that differs from the entry choice opens its
    /// choice, answered WAIT until the player decides; with no choice to make the player plays on at
    /// once. Only a choice decides: an eat-and-run notice still on screen must not hold the answer back.
    /// </summary>
    public float MsgPlayOn(SC_Request request)
    {
        var scene = Table.Scene;
        bool speed = scene.IsPlayOnSpeed, bear = scene.IsPlayOnBEAR;
        var slot = speed && bear ? selectPopup_B_S : speed ? selectPopup_S : bear ? selectPopup_B : null;
        if (slot == null)
        {
            scene.toGRC.SendPlayOn(ePLAY_ON.SELECT_ENTER);
            return 0;
        }
        var choice = OpenTop<TopNotiPopup_PlayOnSelect>(slot);
        scene.toGRC.SendPlayOn(ePLAY_ON.WAIT);
        choice?.InitNotiPopup(this);
        Table.Audio.PlaySfx("SfxNotifyBox3");
        return 0;
    }

    /// <summary>An eat-and-run settlement with money: the player's own loss, or the gain another player's leaving brought.</summary>
    public void OnBearUpdate(SC_BearUpdate update)
    {
        if (!update.__isset.breakUser) return;
        bool mine = Table.Scene.IsMyGsn(update.BreakUser);
        var notice = OpenTop<TopNotiPopup_BearNoti>(mine ? bearExit : bearReturn);
        notice?.SetMoney(mine ? -update.BreakMoney : update.BreakMoney);
        notice?.InitNotiPopupAutoClose(this);
    }

    /// <summary>The open top popup, or none.</summary>
    public InGamePopupPrefab? SelectPopup() => TopPopups.FirstOrDefault(p => p.isOpen);

    public void CloseLastPrefab()
    {
        if (SelectPopup() is not { } open) return;
        ClosePrefab(open);
        StopTopTimer();
    }

    public void StartTopTimer(Action pTimeOut, int pLimitTime, int pShowTime) => mTopTimer?.StartTimer(pTimeOut, null, pLimitTime, pShowTime);

    public void StopTopTimer() => mTopTimer?.StopTimer();

    // A new top popup takes the place of the one open, whose countdown goes with it.
    private T? OpenTop<T>(InGamePopupPrefab slot) where T : TopNotiPopup_Base
    {
        foreach (var p in TopPopups)
            if (p != slot && p.isOpen) ClosePrefab(p);
        StopTopTimer();
        OpenPrefab(slot);
        return slot.instance?.GetComponent<T>();
    }

    /// <summary>Opens or closes the invite panel in invitation rooms; false elsewhere, where nothing changes. The list loads itself when shown.</summary>
    public bool ShowTable(bool isShow)
    {
        if (!Table.Scene.useInvite) return false;
        if (isShow && !invitePopup.isOpen)
        {
            OpenPrefab(invitePopup);
            inviteList = invitePopup.instance?.GetComponentInChildren<InviteList_0>();
        }
        else if (!isShow && invitePopup.isOpen) ClosePrefab(invitePopup);
        return true;
    }

    /// <summary>A user's seat record arrived: an invited friend among the rows has entered, and the seated rows are drawn again.</summary>
    public void OnEnterUser(long gsn)
    {
        if (inviteList is not { IsAlive: true } list) return;
        if (list.OnEnterUser(gsn) is { } row) invitedGsn = row.gsn;
        list.UpdateCompleteList(invitePopup.isOpen);
    }

    public void RecvFriendFightCommand(int command, long gsn, long key, long roomID)
    {
        if (inviteList is { IsAlive: true } list) list.RecvFriendFightCommand(command, gsn, key, roomID);
    }

    public void OnClickInviteCellButton(int index)
    {
        if (invitePopup.isOpen && inviteList is { IsAlive: true } list) list.OnClickInviteCellButton(index);
    }
}
