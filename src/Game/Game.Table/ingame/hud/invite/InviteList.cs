using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.InGame.Hud.Invite;

/// <summary>One row of the invite list: a friend, where it is and what its right side shows.</summary>
public class InviteCell_0 : Behaviour
{
    public long gsn;
    public eINGAME_INVITE_ONLINE online = eINGAME_INVITE_ONLINE.OFF;
    public eINGAME_INVITE_STATE state = eINGAME_INVITE_STATE.INVITE;
    public DateTime timeOut;
    public InGameInviteButton_0? button;
    public InGameInviteOnline_0? onlineMark;
    public InGameInviteState_0? stateMark;

    /// <summary>Shows the row: the button for its button states, else the countdown or the refusal; "초대중" while its invitation runs.</summary>
    public void Refresh()
    {
        bool isButton = state is eINGAME_INVITE_STATE.INVITE or eINGAME_INVITE_STATE.PUSH;
        TableKit.Show(button?.SceneObject, isButton);
        TableKit.Show(stateMark?.SceneObject, !isButton);
        if (isButton) button?.SetButon(state);
        else if (state is eINGAME_INVITE_STATE.TIMER_INVITE or eINGAME_INVITE_STATE.TIMER_PUSH or eINGAME_INVITE_STATE.TIMER_BUSY)
            stateMark?.SetTimerState(state, timeOut);
        else stateMark?.SetDisableState(state);
        onlineMark?.SetOnline(state == eINGAME_INVITE_STATE.TIMER_INVITE ? eINGAME_INVITE_ONLINE.INVITE : online);
    }
}

/// <summary>
/// The friends the player can invite to the table. The friends part fills its rows
/// (<see cref="IInGameFriends.FillInviteList"/>); a list without rows says so.
/// </summary>
public class InviteList_0 : Behaviour
{
    public readonly List<InviteCell_0> rows = new();
    public Text? emptyText;

    public void Refresh()
    {
        TableKit.Show(emptyText?.SceneObject, rows.Count == 0);
        foreach (var row in rows) row.Refresh();
    }

    /// <summary>A friend entered the room: its row is online in the room and idle again; none when it is not listed.</summary>
    public InviteCell_0? OnEnterUser(long gsn)
    {
        var row = rows.FirstOrDefault(r => r.gsn == gsn);
        if (row == null) return null;
        row.online = eINGAME_INVITE_ONLINE.ON_ROOM;
        row.state = eINGAME_INVITE_STATE.INVITE;
        row.Refresh();
        return row;
    }

    public void RecvFriendFightCommand(int command, long gsn, long key, long roomID)
    {
        if (rows.All(r => r.gsn != gsn)) AppLog.Info($"friend-fight reply {command} from {gsn}, who is not listed");
    }

    public void OnClickInviteCellButton(int index)
    {
        if (index < 0 || index >= rows.Count) AppLog.Info($"invite row {index} does not exist");
    }
}
