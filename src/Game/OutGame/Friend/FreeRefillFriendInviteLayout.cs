/*
 * Assembles the free-refill invitation popup in code and registers the builder under the path its
 * caller passes. FriendUi.Frame supplies the root and the popup component, and Build stores the
 * grid, the notice and the button in that component's fields, through which the popup reaches them
 * later.
 */
using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Friend;

/// <summary>Builds the free-refill invitation popup: a grid of five friend cells a row, the no-friend notice and the invite button.</summary>
public static class FreeRefillFriendInviteLayout
{
    public const string Title = "친구 초대 무료 리필", Guide = "친구 한 명을 초대하면 무료 리필을 받을 수 있습니다.",
        NoneText = "지금 초대할 수 있는 친구가 없습니다.", InviteButton = "초대하고 리필 받기";

    private static readonly Vector2 CellSize = new(140, 170);
    private const int CellMargin = 10;

    public static void Register(string path) => Resources.RegisterTemplate(path, Build);

    public static SceneObject Build()
    {
        var root = FriendUi.Frame<FreeRefillFriendInvitePopup>("FreeRefillFriendInvitePopup", new Vector2(900, 620), Title, out var p);
        var t = root.Transform;
        var viewSize = FriendSelectCell.GridSize(FreeRefillFriendInvitePopupList.Columns, CellSize, CellMargin);
        p.friendList = FriendSelectCell.Grid<FreeRefillFriendInvitePopupList>(t, new Vector2(0, 20), FreeRefillFriendInvitePopupList.Columns, CellSize, CellMargin,
            "Popup/ChannelPinduTalkPopup/FreeRefillFriendInviteCell");

        // Given the grid's position and size, so the notice fills the same area; it starts hidden.
        p.friendNoneObj = UiBuild.Centered("FriendNone", t, new Vector2(0, 20), viewSize);
        FriendUi.Text(p.friendNoneObj.Transform, "Text", NoneText, Vector2.Zero, new Vector2(viewSize.X, 80), 28, FriendUi.Dim);
        p.friendNoneObj.SetActive(false);

        FriendUi.Text(t, "Guide", Guide, new Vector2(0, -200), new Vector2(760, 36), 22, FriendUi.Dim);
        // Kept in the popup because it disables this button while an invitation is being sent and
        // after a refusal.
        p.okButton = FriendUi.Btn(t, "Ok", InviteButton, new Vector2(0, -256), new Vector2(260, 64), 'a', p.OBB_OnClickOk);
        return root;
    }
}
