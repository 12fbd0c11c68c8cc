using System.Numerics;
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
public sealed class FriendWirlSelectPopup : Popup
{
    public const string Title = "초대할 뷔르 모임 선택", NoneText = "초대할 뷔르 모임이 없습니다.", SelectText = "선택";
    public const int MaxRows = 5;

    public SceneObject? rowsRoot, noneObj;
    public bool isQuerying;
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
        isQuerying = true;
        QTLWirlHelper.ReqWirlList((_, _) =>
        {
            if (!IsAlive) return;
            isQuerying = false;
            ShowRows();
        });
    }

    private void ShowRows()
    {
        var count = Math.Min(MaxRows, QTLWirlHelper.getWirlListCount());
        noneObj?.SetActive(count == 0);
        if (rowsRoot == null) return;
        for (var i = 0; i < count; i++)
        {
            var info = QTLWirlHelper.getWirlInfoFromList(i)!;
            var row = UiBuild.Centered("Wirl" + i, rowsRoot.Transform, new Vector2(0, 150 - i * 84), RowSize);
            UiBuild.Img(row, PopupSprites.ButtonFace('d', false), sliced: true);
            FriendUi.Text(row.Transform, "Name", info.name, new Vector2(-90, 0), new Vector2(420, 40), 26, FriendUi.Ink, TextAnchor.MiddleLeft);
            FriendUi.Text(row.Transform, "Members", info.memberCount + "명", new Vector2(150, 0), new Vector2(80, 40), 22, Color.White);
            FriendUi.Btn(row.Transform, "Select", SelectText, new Vector2(250, 0), new Vector2(110, 56), 'a', () => OBB_OnWirlSelected(info), 24);
        }
    }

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

    private static readonly Vector2 RowSize = new(640, 76);

    public static SceneObject Build()
    {
        var root = FriendUi.Frame<FriendWirlSelectPopup>("FriendWirlSelectPopup", new Vector2(760, 600), Title, out var p);
        p.rowsRoot = UiBuild.Centered("Rows", root.Transform, new Vector2(0, -40), new Vector2(660, 440));
        p.noneObj = UiBuild.Centered("None", root.Transform, new Vector2(0, -30), new Vector2(640, 200));
        FriendUi.Text(p.noneObj.Transform, "Text", NoneText, Vector2.Zero, new Vector2(640, 80), 28, FriendUi.Dim);
        p.noneObj.SetActive(false);
        return root;
    }
}
