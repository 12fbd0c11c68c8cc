/*
 * Builds the popup for asking friends for help and registers the notices around it. Register ties
 * each path of SosRequestPopup_0 to a template: Build for the request itself, and plain text
 * templates with an OK button for the four notices. Build hands the popup its message label,
 * friend grid and confirm button, which it needs for its own work.
 */
using System.Numerics;
using Matgo.Engine;
using Matgo.Game.OutGame.Friend;
using Matgo.Game.Ui.Popup;

namespace Matgo.Game.OutGame.Channel.Friend;

/// <summary>Builds the help-request popup (the message, a grid of five friend cells a row, the request button) and its done and result notices.</summary>
public static class SosPopupLayout
{
    public const string Title = "친구에게 도움 요청", ConfirmCaption = "도움 요청하기";
    public const string DoneTitle = "도움 요청 완료", DoneLine = "친구에게 도움을 요청했습니다.", DoneReward = "친구가 도와주면 친구 한 명마다 {0}을 받아요.";
    public const string RejectLine = "{0}님에게는", RejectReason = "메시지 수신 거부로 도움 요청 메시지를 보내지 못했습니다.";
    public const string RescueTitle = "도움 완료", RescueLine = "친구의 도움 요청에 응답해 친구를 도와주었습니다.";
    public const string SucceedTitle = "도움 성공", SucceedLine = "친구가 도움 요청에 응답했습니다.", SucceedReward = "친구가 보내 준 게임머니를 확인해 보세요.";

    /// <summary>
    /// Five cells of 140 with four gaps of 10 take 740, which fits the 900 wide frame; a wider cell
    /// or another column count needs this sum again.
    /// </summary>
    private static readonly Vector2 CellSize = new(140, 170);
    private const int CellMargin = 10;

    public static void Register()
    {
        Resources.RegisterTemplate(SosRequestPopup_0.RequestPath, Build);
        BasicPopupTemplates.Register(SosRequestPopup_0.DonePath, DoneTitle, [DoneLine, DoneReward], BasicPopupTemplates.Ok);
        // Here {0} stands in the line that names a friend, while in the plain done notice it
        // stands in the reward line, so the first parameter differs between the two.
        BasicPopupTemplates.Register(SosRequestPopup_0.DoneRejectPath, DoneTitle, [DoneLine, RejectLine, RejectReason], BasicPopupTemplates.Ok);
        BasicPopupTemplates.Register(SosRequestPopup_0.RescuePath, RescueTitle, [RescueLine], BasicPopupTemplates.Ok);
        BasicPopupTemplates.Register(SosRequestPopup_0.SucceedPath, SucceedTitle, [SucceedLine, SucceedReward], BasicPopupTemplates.Ok);
    }

    public static SceneObject Build()
    {
        var root = FriendUi.Frame<SosRequestPopup>("SosRequestPopup", new Vector2(900, 660), Title, out var p);
        var t = root.Transform;
        p.popupList = root.AddComponent<SosRequestPopupList>();
        p.msgLabel = FriendUi.Text(t, "Message", "", new Vector2(0, 200), new Vector2(800, 90), 26, FriendUi.Ink);

        var list = FriendSelectCell.Grid<SosRequestPopupFriendList>(t, new Vector2(0, -20), SosRequestPopupFriendList.Columns, CellSize, CellMargin,
            SosRequestPopup_0.Folder + "SosFriendCell");
        p.friendList = list;

        // Centred at -275 and 64 high, the button reaches down to -307, inside the frame's lower
        // edge at -330.
        p.confirmButton = FriendUi.Btn(t, "Confirm", ConfirmCaption, new Vector2(0, -275), new Vector2(260, 64), 'a', p.OBB_OnClickConfirm);
        return root;
    }
}
