using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.OutGame.Setting;

namespace Matgo.Game.OutGame.Friend;

/// <summary>
/// The partner group whose members the invitation tab lists: one row per group of the player's (asked
/// of the partner when the popup opens), or the notice when there is none; choosing one keeps it for
/// the tab, which lists its members, and closes this popup. Closed with none chosen, the scene goes
/// back to the ranking tab.
/// </summary>
public sealed class FriendWirlSelectPopup : FriendWirlGroupsPopup
{
    public const string Title = "초대할 뷔르 모임 선택", NoneText = "초대할 뷔르 모임이 없습니다.", SelectText = "선택";
    /// <summary>The tab the chosen group goes to; handed in by the opener.</summary>
    public FriendInviteContents? inviteContents;
    /// <summary>Back to the ranking tab when the popup closes with no group chosen; handed in by the opener.</summary>
    public Action? onNoneChosen;

    protected override void Start()
    {
        base.Start();
        SetPopup(OnCloseWirlSelectPopup, null);
        GetWirlInviteList(false);
    }

    /// <summary>Asks the partner for the groups when none are held (or forced) or more are reported.</summary>
    public void GetWirlInviteList(bool forced)
    {
        var held = QTLWirlHelper.getWirlListCount() > 0;
        if (!held || forced) QTLWirlHelper.wirlListClear();
        else if (!QTLWirlHelper.isMoreWirlList)
        {
            ShowRows();
            return;
        }
        QueryGroups();
    }

    protected override (string Name, string Caption, char Face) RowButton => ("Select", SelectText, 'a');

    protected override void OnRowChosen(QTLWirlHelper.WirlInfo info) => OBB_OnWirlSelected(info);

    public void OBB_OnWirlSelected(QTLWirlHelper.WirlInfo info)
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        inviteContents?.UpdateInfo(info);
        ClosePopup();
    }

    public bool OnCloseWirlSelectPopup(POPUP_BUTTON_TYPE type, Popup? popup)
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        if (inviteContents is not { currentWirl.Length: > 0 }) onNoneChosen?.Invoke();
        return true;
    }

    public static SceneObject Build() => Build<FriendWirlSelectPopup>("FriendWirlSelectPopup", Title, NoneText);
}
