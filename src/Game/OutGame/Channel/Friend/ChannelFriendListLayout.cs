/*
 * Lays out the lobby's friend list popup and wires its controls to ChannelFriendList. Register
 * ties Build to the popup's path; Build creates the frame, buttons, pooled table and the two
 * message views, and hands Row to the pool as the builder of a row. The references set here are
 * what the popup and its rows later switch on, off or fill, so much of what is built starts empty
 * or hidden. Views that replace each other share one position, and the runtime code decides which
 * of them shows.
 */
using System.Numerics;
using Matgo.Engine;
using Matgo.Game.OutGame.Channel.Popups;
using Matgo.Game.OutGame.Friend;

namespace Matgo.Game.OutGame.Channel.Friend;

/// <summary>Builds the lobby's friend list in code: the frame, the refresh and friends buttons, the pooled rows and the empty and error views.</summary>
public static class ChannelFriendListLayout
{
    public const string Path = ChannelPopupList_0<ChannelPopupList>.Folder + "FriendList";
    public const float RowWidth = 800, RowHeight = 88;
    public const string ErrorMessage = "친구 목록을 불러오지 못했습니다.\n잠시 후 다시 시도해 주세요.";

    private static readonly Color Ink = FriendUi.Ink;
    private static readonly Color Online = Color.FromBytes(40, 150, 60), Offline = Color.FromBytes(130, 120, 110);

    public static void Register() => Resources.RegisterTemplate(Path, Build);

    public static SceneObject Build()
    {
        var root = FriendUi.Frame<ChannelFriendList>("ChannelFriendList", new Vector2(900, 640), "친구 목록", out var popup);
        var t = root.Transform;
        // Both refresh buttons share one place and size, and CheckRefreshButton shows one of them
        // depending on whether today's refresh is still unused.
        popup.objRefreshOn = FriendUi.Btn(t, "RefreshOn", "새로고침", new Vector2(-330, 215), new Vector2(170, 56), 'b', popup.OBB_OnRefresh, 24).SceneObject;
        // A lookalike with an empty handler, disabled as well, so a tap on it asks for nothing.
        var off = FriendUi.Btn(t, "RefreshOff", "새로고침", new Vector2(-330, 215), new Vector2(170, 56), 'b', () => { }, 24);
        FriendUi.Enable(off, false);
        popup.objRefreshOff = off.SceneObject;
        popup.objRefreshOff.SetActive(false);
        FriendUi.Btn(t, "FriendScene", "친구 관리", new Vector2(330, 215), new Vector2(170, 56), 'd', popup.OBB_OnClickFriendScene, 24);

        // The view is 440 high, which is five rows of 88 when they are packed without gaps.
        var list = OutGameLayout.PooledList<ChannelFriendListTableView, ChannelFriendItem>(t, "List", new Vector2(0, -50), new Vector2(RowWidth + 20, 440),
            new Vector2(RowWidth, RowHeight), "ChannelFriendItem", Row);
        // The link is needed both ways: the popup calls Show on the table, and UpdateCell reads
        // friendInfoList through popup and leaves the cell unfilled while that is null.
        list.popup = popup;
        popup.friendListTableView = list;

        // Centred where the list is, since it appears when there are no rows. Its label and button
        // caption stay empty until SetNoFriendActive(true) picks the invite or the add wording by
        // store.
        popup.objNoFriend = UiBuild.Centered("NoFriend", t, new Vector2(0, -50), new Vector2(760, 260));
        popup.labelNoFriend = FriendUi.Text(popup.objNoFriend.Transform, "Text", "", new Vector2(0, 50), new Vector2(740, 80), 28, Ink);
        popup.btnNoFriend = FriendUi.Caption(FriendUi.Btn(popup.objNoFriend.Transform, "Invite", "", new Vector2(0, -50), new Vector2(240, 64), 'a', popup.OBB_OnClickInviteFriend));
        popup.objNoFriend.SetActive(false);
        // Hidden until the friend request reports a busy or error result; a later successful
        // answer with friends hides it again.
        popup.objErrorFriend = UiBuild.Centered("Error", t, new Vector2(0, -50), new Vector2(760, 200));
        FriendUi.Text(popup.objErrorFriend.Transform, "Text", ErrorMessage, Vector2.Zero, new Vector2(740, 120), 28, Ink);
        popup.objErrorFriend.SetActive(false);
        return root;
    }

    /// <summary>
    /// Builds one row for the pool with no friend in it; SetChannelFriendItemInfo fills it, and
    /// fills it again when the row is reused.
    /// </summary>
    private static SceneObject Row()
    {
        var o = new SceneObject("ChannelFriendItem", ui: true);
        o.RectTransform!.SizeDelta = new Vector2(RowWidth, RowHeight);
        UiBuild.Img(o, OutGameSprites.Box("friend-row", "FFF4DC", "C9A46A"), sliced: true);
        var item = o.AddComponent<ChannelFriendItem>();
        var t = o.Transform;
        item.imageObj = FriendUi.Picture(t, new Vector2(-345, 10), 56);
        // Both marks sit on the same spot under the picture and start inactive; filling the row
        // turns on exactly one.
        item.ObjOnline = Mark(t, "Online", "접속 중", Online);
        item.objOffline = Mark(t, "Offline", "오프라인", Offline);
        // The label is 220 wide, a little more than the 200 of nickNameMaxWidth, so a shortened
        // nickname fits on its line.
        item.labelNickName = FriendUi.Text(t, "Nickname", "", new Vector2(-170, 14), new Vector2(220, 36), 26, Ink, TextAnchor.MiddleLeft);
        item.labelRealName = FriendUi.Text(t, "RealName", "", new Vector2(-170, -20), new Vector2(220, 30), 20, FriendUi.Dim, TextAnchor.MiddleLeft);
        item.labelWinLose = FriendUi.Text(t, "WinLose", "", new Vector2(30, 0), new Vector2(130, 36), 22, Ink);
        item.btnMarble = FriendUi.Btn(t, "Marble", "구슬 선물", new Vector2(300, 0), new Vector2(160, 60), 'a', item.OBB_OnClickGetBtn, 22).SceneObject;
        // Takes the same place as the live button, so the swap after a gift looks like the button
        // greying out in place.
        var disabled = FriendUi.Btn(t, "MarbleDisable", "구슬 선물", new Vector2(300, 0), new Vector2(160, 60), 'a', () => { }, 22);
        FriendUi.Enable(disabled, false);
        item.btnMarbleDisable = disabled.SceneObject;
        // At x 155 and 130 wide, the notice ends at 220, just where the 160 wide gift button
        // centred on 300 begins, so it does not cover the button.
        item.clipText = FriendUi.Text(t, "Clip", "", new Vector2(155, 0), new Vector2(130, 30), 18, Color.FromBytes(200, 90, 20));
        item.clipText.SceneObject.SetActive(false);
        return o;
    }

    private static SceneObject Mark(Transform parent, string name, string caption, Color color)
    {
        var o = UiBuild.Centered(name, parent, new Vector2(-345, -30), new Vector2(90, 24));
        FriendUi.Text(o.Transform, "Text", caption, Vector2.Zero, new Vector2(90, 26), 18, color);
        o.SetActive(false);
        return o;
    }
}
