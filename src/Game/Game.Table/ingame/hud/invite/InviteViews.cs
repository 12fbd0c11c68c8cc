/*
 * Assembles the invite layer in code, without loading a layout. Build creates the layer and its
 * top timer at once, but hands over the popups and the invite panel as delegates that construct
 * them under a given parent when invoked. InvitePanel wires an InviteList_0 to its scroll area,
 * status messages and buttons, and gives it a makeCell delegate leading to Cell. Cell builds one
 * row, connects the row widgets to an InviteCell and stretches the scroll content to fit.
 * InviteCell then loads the friend's picture over a default portrait.
 */
using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.InGame.Hud.Invite;

/// <summary>Builds the invite layer of every table: its top popups, their countdown and the invite panel.</summary>
public static class InviteViews
{
    public const int TopTimerSlot = 3;
    private static readonly Color Ink = Color.FromBytes(62, 39, 35);

    public static InviteLayer Build(Transform root, Vector2 reference)
    {
        var o = TableKit.Ui("Invite", root, reference);
        var layer = o.AddComponent<InviteLayer>();
        layer.layerBG = o;
        // Each prefab is a function of the parent p, so nothing is constructed here. The three
        // variants differ only in object name and message.
        layer.selectPopup_S.prefab = p => TopNotiPopup_Base.Build<TopNotiPopup_PlayOnSelect>(p, "PlayOnSpeed", "빠른 게임 방입니다.\n이 방에서 계속 하시겠습니까?");
        layer.selectPopup_B.prefab = p => TopNotiPopup_Base.Build<TopNotiPopup_PlayOnSelect>(p, "PlayOnBear", "먹튀 방지 방입니다.\n이 방에서 계속 하시겠습니까?");
        layer.selectPopup_B_S.prefab = p => TopNotiPopup_Base.Build<TopNotiPopup_PlayOnSelect>(p, "PlayOnBoth", "빠른 게임, 먹튀 방지 방입니다.\n이 방에서 계속 하시겠습니까?");
        layer.bearExit.prefab = p => TopNotiPopup_Base.Build<TopNotiPopup_BearNoti>(p, "BearExit", "먹튀 방지 벌금");
        layer.bearReturn.prefab = p => TopNotiPopup_Base.Build<TopNotiPopup_BearNoti>(p, "BearReturn", "먹튀 보상금");
        // The lambda captures the layer because the panel's close button calls ShowTable on it.
        layer.invitePopup.prefab = p => InvitePanel(p, layer);
        var timer = TimerViews.MakeTimer(o.Transform, TopTimerSlot);
        ((RectTransform)timer.Transform).AnchoredPosition = new Vector2(0, 236);
        layer.mTopTimer = timer;
        return layer;
    }

    public const string NoticeText = "접속 중인 친구에게는 초대를, 미접속 친구에게는 알림을 보냅니다";
    public const string NoticeTextPC = "접속 중인 친구에게는 초대를, 미접속 친구에게는 모바일 알림을 보냅니다";

    public const float RowHeight = 54;
    /// <summary>
    /// Four units less than the row pitch, which leaves a gap between neighbouring rows: 50 drawn
    /// out of every 54.
    /// </summary>
    private static readonly Vector2 RowSize = new(380, RowHeight - 4);

    private static SceneObject InvitePanel(Transform parent, InviteLayer layer)
    {
        var panel = TableKit.Panel(parent, "InvitePopup", new Vector2(420, 440), new Vector2(400, 20), Color.FromBytes(255, 248, 225, 245));
        TableKit.Label(panel.Transform, "친구 초대", new Vector2(0, 192), 22, Ink, new Vector2(300, 30));
        var rows = TableKit.Ui("Rows", panel.Transform, new Vector2(390, 300), new Vector2(0, 10));
        // Clips rows to the 390 by 300 viewport; without it, scrolled rows would draw over the
        // title and buttons.
        rows.AddComponent<RectMask2D>();
        var list = rows.AddComponent<InviteList_0>();
        var content = TableKit.Ui("Content", rows.Transform, new Vector2(390, 300));
        // Anchors and pivot sit at the top centre, so when Cell increases the height the content
        // grows downward and the first row stays at the top.
        content.RectTransform!.AnchorMin = content.RectTransform.AnchorMax = new Vector2(0.5f, 1);
        content.RectTransform.Pivot = new Vector2(0.5f, 1);
        content.RectTransform.AnchoredPosition = Vector2.Zero;
        var scroll = rows.AddComponent<ScrollRect>();
        (scroll.Content, scroll.Horizontal, scroll.MovementType) = (content.RectTransform, false, MovementType.Clamped);
        list.tableView = content;
        // Rows are parented to the content, not the viewport, so they move with the scroll.
        list.makeCell = (l, index) => Cell(content.Transform, index, l);
        list.friendLoading = TableKit.Label(rows.Transform, "친구 목록을 불러오는 중입니다", Vector2.Zero, 17, Ink, new Vector2(360, 30)).SceneObject;
        list.errorView = TableKit.Label(rows.Transform, "친구 목록을 불러오지 못했습니다", Vector2.Zero, 17, Ink, new Vector2(360, 30)).SceneObject;
        var noFriend = TableKit.Ui("NoFriend", rows.Transform, new Vector2(380, 80));
        TableKit.Label(noFriend.Transform, "초대할 수 있는 친구가 없습니다", new Vector2(0, 18), 17, Ink, new Vector2(360, 30));
        list.noFriendSub = TableKit.Label(noFriend.Transform, "", new Vector2(0, -16), 14, Ink, new Vector2(380, 30));
        list.noFriendView = noFriend;
        var notice = TableKit.Label(panel.Transform, NoticeText, new Vector2(0, -152), 13, Ink, new Vector2(400, 24));
        // The label starts with NoticeText; InviteText_0 replaces it in Start with the PC wording
        // when isQuilnStorePC is set. Both fields must therefore be filled before Start runs.
        var storeNotice = notice.SceneObject.AddComponent<InviteText_0>();
        (storeNotice.text, storeNotice.storeText) = (notice, NoticeTextPC);
        list.notiInfo = notice.SceneObject;
        // The status views occupy the same area as the rows, or describe them, so all start hidden
        // until the list has something to report.
        foreach (var v in new[] { list.friendLoading, list.errorView, noFriend, list.notiInfo }) v.SetActive(false);
        list.refreshButton = TableKit.Button(panel.Transform, "새로고침", new Vector2(-70, -192), list.OBB_OnClickInviteUpdateButton, ButtonStyle.Secondary, new Vector2(110, 40));
        TableKit.Button(panel.Transform, "닫기", new Vector2(70, -192), () => layer.ShowTable(false), ButtonStyle.Secondary, new Vector2(110, 40));
        // The finished panel is returned inactive; whoever invokes the prefab has to activate it.
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    private static InviteCell_0 Cell(Transform content, int index, InviteList_0 list)
    {
        var o = TableKit.Box(content, "Row" + index, RowSize, Vector2.Zero, Color.FromBytes(255, 255, 255, 200)).SceneObject;
        var rt = o.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1);
        // Places the row at the middle of its slot, measured down from the content's top: index 0
        // gives -27, index 1 gives -81, index 2 gives -135. The index is zero-based.
        rt.AnchoredPosition = new Vector2(0, -RowHeight / 2 - index * RowHeight);
        var cell = o.AddComponent<InviteCell>();
        var frame = TableKit.Box(o.Transform, "Profile", new Vector2(40, 40), new Vector2(-164, 0), Color.White);
        frame.Sprite = ChannelSprites.Portrait();
        var portrait = frame.SceneObject;
        var picture = TableKit.Ui("ProfileImage", portrait.Transform, new Vector2(40, 40));
        // The picture lies over the default portrait and starts disabled, so the portrait shows
        // until LoadProfile succeeds. It ignores raycasts so that it takes no pointer input.
        var raw = picture.AddComponent<RawImage>();
        (raw.Enabled, raw.RaycastTarget) = (false, false);
        cell.profileDownloder = picture.AddComponent<ImageDownload>();
        cell.profileDownloder.rawImage = raw;
        cell.nickName = TableKit.Label(o.Transform, "", new Vector2(-20, 10), 17, Ink, new Vector2(148, 24));
        cell.realName = TableKit.Label(o.Transform, "", new Vector2(-20, -12), 13, Color.FromBytes(120, 100, 90), new Vector2(148, 20));
        // Only the label is supplied; the four mark objects stay unset, so in these rows presence
        // is shown by text alone.
        var online = TableKit.Ui("Online", o.Transform, new Vector2(56, 22), new Vector2(-114, 0)).AddComponent<InGameInviteOnline>();
        online.text = TableKit.Label(online.Transform, "", Vector2.Zero, 13, Color.FromBytes(60, 140, 60), new Vector2(56, 22));
        // No presence drawn yet: the first one set, whichever, is drawn.
        online.lastOnline = (eINGAME_INVITE_ONLINE)(-1);
        cell.onlineMark = online;
        // Has the same position and size as the "State" object below, so the two would overlap if
        // both were visible with content.
        var button = TableKit.Ui("Button", o.Transform, new Vector2(110, 40), new Vector2(125, 0));
        // One Image serves as both the button's target graphic and the face InGameInviteButton
        // swaps, so changing the sprite changes what is clicked.
        var face = button.AddComponent<Image>();
        face.Sprite = UiArt.Button(ButtonStyle.Primary);
        face.Type = ImageType.Sliced;
        var click = button.AddComponent<Button>();
        click.TargetGraphic = face;
        click.OnClick.AddListener(cell.OBB_OnClickInviteCellButton);
        var b = button.AddComponent<InGameInviteButton>();
        b.image = face;
        (b.spriteButtonInvite, b.spriteButtonPush) = (UiArt.Button(ButtonStyle.Primary), UiArt.Button(ButtonStyle.Secondary));
        b.textButtonInvite = TableKit.Label(button.Transform, "초대", Vector2.Zero, 18, null, new Vector2(110, 40)).SceneObject;
        b.textButtonPush = TableKit.Label(button.Transform, "알림", Vector2.Zero, 18, null, new Vector2(110, 40)).SceneObject;
        cell.button = b;
        var state = TableKit.Ui("State", o.Transform, new Vector2(110, 40), new Vector2(125, 0)).AddComponent<InGameInviteState>();
        state.textDisable = TableKit.Label(state.Transform, "", Vector2.Zero, 17, Color.FromBytes(200, 60, 50), new Vector2(110, 40));
        // The three countdowns and the refusal label are stacked in one place with empty texts;
        // InGameInviteState shows one at a time.
        InGameInviteStateTimer Timer(string name)
        {
            var t = TableKit.Ui(name, state.Transform, new Vector2(110, 40)).AddComponent<InGameInviteStateTimer>();
            t.timer = TableKit.Label(t.Transform, "", Vector2.Zero, 18, Ink, new Vector2(110, 40));
            return t;
        }
        (state.textTimer_Invite, state.textTimer_Push, state.textTimer_Busy) = (Timer("TimerInvite"), Timer("TimerPush"), Timer("TimerBusy"));
        cell.stateMark = state;
        // Height follows the row just built, never below the 300 viewport: index 4 needs 270 and
        // gets 300, index 5 gets 324. Rows must be made in ascending order, since building a lower
        // index later would shrink the content.
        if (list.tableView?.RectTransform is { } c) c.SizeDelta = new Vector2(c.SizeDelta.X, Math.Max(300, (index + 1) * RowHeight));
        return cell;
    }
}

/// <summary>A row of the panel's list, as the panel builds it, with the friend's picture.</summary>
public sealed class InviteCell : InviteCell_0
{
    public ImageDownload? profileDownloder;

    /// <summary>
    /// Without a downloader and its raw image there is nothing to draw on, so the call does
    /// nothing. An empty address clears the download and requests no picture.
    /// </summary>
    public override void LoadProfile(string url)
    {
        if (profileDownloder?.rawImage is not { } raw) return;
        if (string.IsNullOrEmpty(url))
        {
            profileDownloder.Clear();
            return;
        }
        // Skips the reload only if this address is already on display; the same address with a
        // disabled image is requested again, which retries a failed load.
        if (url == profileDownloder.ImageUrl && raw.Enabled) return;
        // Hidden before loading so the previous picture does not stay under a new friend's name.
        // The callback enables it only on success; after a failure the default portrait remains.
        raw.Enabled = false;
        profileDownloder.Load(url, ok => raw.Enabled = ok);
    }
}
