/*
 * Assembles the invitation tab in code and hands each widget that changes later to the
 * FriendInviteContents component it adds to the panel. Build lays out the header, the share block
 * and the candidate list, and calls Gauge for the progress bar with its steps; Row is passed to
 * the list as the factory of its rows. Nothing here loads data: labels start empty and optional
 * parts start hidden, until the body's UpdateOnlyUI fills and switches them. The share block and
 * the candidate list take the same area, and the body's showList decides which one is seen.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.Ui.Image;
using static Matgo.Game.OutGame.Kit.OutGameSceneLayout;

namespace Matgo.Game.OutGame.Friend;

/// <summary>
/// Builds the "친구 초대" body in its panel: the gauge of accepted invitations with up to five
/// reward steps, today's count, the received-invitations and filter buttons, the share button,
/// and the candidate list with its notice (shown only where a partner platform supplies candidates).
/// </summary>
public static class FriendInviteLayout
{
    public const string WirlPostText = "모임에 게시";
    public const string ShareText = "초대 링크 공유하기", ReceivedText = "받은 초대", FilterText = "이름 검색";
    public const string GaugeTitle = "초대한 친구가 게임을 시작하면";
    /// <summary>
    /// The gauge has this many step objects and no more; Gauge creates them up front and leaves
    /// them hidden.
    /// </summary>
    public const int StepWidgets = 5;
    /// <summary>
    /// Used for the list's cell size and for the row built by Row, so a change here resizes both
    /// together.
    /// </summary>
    public const float RowWidth = 1100, RowHeight = 84;
    private static readonly Vector2 BarAt = new(-120, 45);

    /// <summary>
    /// Fills the given panel and returns that same panel. The body is created before the buttons
    /// because their handlers are its methods, and it is stored in contents so that the tab's owner
    /// can reach it.
    /// </summary>
    public static SceneObject Build(SceneObject panel, FriendContents contents)
    {
        // The tab may open first, before the ranking's panel ever woke its pictures.
        panel.AddComponent<FriendUIData>();
        var body = panel.AddComponent<FriendInviteContents>();
        contents.inviteContents = body;
        body.filterKeyboard = panel.AddComponent<QTLTouchScreenKeyboard>();
        var t = panel.Transform;
        var gold = ChannelSprites.Hex("FFD36A");
        OutGameLayout.Label(panel, "Title", "친구 초대", new Vector2(-460, 200), 26, gold, 200);
        // Empty until DrawTodayCount writes today's count and limit; right-aligned, so the text
        // grows to the left as the numbers get longer.
        body.todayCountLabel = UiBuild.Label(UiBuild.Centered("Today", t, new Vector2(-40, 200), new Vector2(320, 40)), "", 24, Ink, TextAnchor.MiddleRight);
        // Kept on the body because SetTopButtonEnablePerStore shows it on one store type only. The
        // received-invitations button next to it is not kept, as its visibility does not change.
        body.searchButtonObj = OutGameLayout.Button(panel, "Filter", FilterText, new Vector2(330, 200), new Vector2(150, 52), body.OBB_OnButtonSearchInvite).SceneObject;
        OutGameLayout.Button(panel, "Received", ReceivedText, new Vector2(500, 200), new Vector2(150, 52), body.OBB_OnButtonInvitation);
        body.friendInvCmp = Gauge(t);

        var share = UiBuild.Centered("Share", t, new Vector2(0, -135), new Vector2(1100, 120));
        UiBuild.Label(UiBuild.Centered("Guide", share.Transform, new Vector2(-230, 0), new Vector2(600, 80)),
            "초대 링크를 친구에게 보내 주세요.\n친구가 링크로 게임을 시작하면 보상을 드립니다.", 22, ChannelSprites.Hex("B8C8B8"), TextAnchor.MiddleLeft, wrap: true);
        OutGameLayout.Button(share, "ShareButton", ShareText, new Vector2(330, 0), new Vector2(300, 72), body.OBB_OnClickInviteShareButton);
        // The partner social edition also posts the invitation to one of the player's partner groups.
        if (QTL_Environment_0.Instance.storeType == eSTORE_TYPE.GOOGLE_WIRL)
            OutGameLayout.Button(share, "WirlPostButton", WirlPostText, new Vector2(90, 0), new Vector2(170, 72), () =>
                SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON, () => FriendScene.Instance?.OpenWirlPostPopup()));
        // Left active here, unlike the list root below. UpdateOnlyUI shows this block when
        // showList is false and the list root when it is true, so the two do not cover each other.
        body.InviteShareObj = share;

        var root = UiBuild.Centered("InviteList", t, new Vector2(0, -138), new Vector2(1180, 200));
        body.inviteListRoot = root;
        // The partner social edition's group over its members, with the button that chooses another.
        if (QTL_Environment_0.Instance.storeType == eSTORE_TYPE.GOOGLE_WIRL)
        {
            // Beside the title, with the button where the messenger edition has its name search.
            var wirl = UiBuild.Centered("SelectWirl", t, new Vector2(0, 200), new Vector2(820, 52));
            // The width is the same constant that UpdateInfo passes to LimitTextWidth, so a
            // shortened group name fits the label. The left edge is at -201 - 139 = -340, which is
            // 20 to the right of the title's box (-460 + 100 = -360).
            body.currentWirlLabel = UiBuild.Label(UiBuild.Centered("Name", wirl.Transform, new Vector2(-201, 0), new Vector2(FriendInviteContents.maxWirlLabelWidth, 44)),
                "", 24, gold, TextAnchor.MiddleLeft);
            // Sits at x 330, exactly where the filter button is. They do not meet, since each is
            // shown for a different store type.
            OutGameLayout.Button(wirl, "Change", FriendInviteContents.WirlChangeText, new Vector2(330, 0), new Vector2(150, 52), body.OBB_OnClickWirlChange);
            wirl.SetActive(false);
            // Stays null on other store types, as does currentWirlLabel, which UpdateInfo tests
            // before use. Hidden until SetTopButtonEnablePerStore finds the member list on show.
            body.selectWirlObj = wirl;
        }
        // The height of 2 × 84 + 6 = 174 leaves two whole rows in view; further candidates are
        // reached by scrolling.
        var list = FriendUi.GridList<FriendInvList, FriendInvItem>(root.Transform, "List", new Vector2(0, 14), new Vector2(RowWidth, 2 * RowHeight + 6),
            new Vector2(RowWidth, RowHeight), "FriendInvItem", Row, 6);
        list.contents = body;
        // The body's Start initialises the list through this field, so it has to be set during the
        // build; while it is null, that step is skipped without a word.
        body.friendInvList = list;
        body.inviteOnlyRewardLabel = UiBuild.Label(UiBuild.Centered("InviteOnlyReward", root.Transform, new Vector2(0, -84), new Vector2(900, 30)), "", 20, Ink);
        var noti = UiBuild.Centered("Notice", root.Transform, Vector2.Zero, new Vector2(900, 160));
        body.inviteNoti = noti.AddComponent<FriendInviteNotification>();
        body.inviteNoti.label = UiBuild.Label(noti, "", 26, Ink, wrap: true);
        // Shown by UpdateOnlyUI when there are no candidates. It is a child of the list root, so
        // hiding the root hides the notice too.
        noti.SetActive(false);
        root.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Builds the gauge and returns its component, which the body refreshes on each UpdateOnlyUI,
    /// whether or not the candidate list is shown.
    /// </summary>
    private static FriendInvCmp Gauge(Transform parent)
    {
        var o = UiBuild.Centered("Gauge", parent, new Vector2(0, 60), new Vector2(1120, 200));
        UiBuild.Img(o, OutGameSprites.Box("invite-gauge", "1E3326", "6B5A2A"), sliced: true);
        var gauge = o.AddComponent<FriendInvCmp>();
        var t = o.Transform;
        var gold = ChannelSprites.Hex("FFD36A");
        UiBuild.Label(UiBuild.Centered("Caption", t, new Vector2(330, 62), new Vector2(380, 32)), GaugeTitle, 22, ChannelSprites.Hex("B8C8B8"));
        var reward = UiBuild.Centered("Reward", t, new Vector2(250, 10), new Vector2(64, 64));
        gauge.inviteFriendReward = UiBuild.Img(reward, null);
        gauge.inviteFriendRewardLabel = UiBuild.Label(UiBuild.Centered("RewardLabel", t, new Vector2(390, 10), new Vector2(220, 40)), "", 28, gold, TextAnchor.MiddleLeft);
        UiBuild.Label(UiBuild.Centered("CountCaption", t, new Vector2(-470, 55), new Vector2(160, 30)), "초대 완료", 20, ChannelSprites.Hex("B8C8B8"));
        gauge.inviteCmpCount = UiBuild.Label(UiBuild.Centered("Count", t, new Vector2(-470, 5), new Vector2(120, 44)), "0", 36, gold);

        // The 8 extra units are a margin of 4 at either end: the fill starts at x 4, so at
        // BAR_MAX_SCALE wide it stops 4 short of the right edge.
        var back = UiBuild.Centered("Bar", t, BarAt, new Vector2(FriendInvCmp_0.Const.BAR_MAX_SCALE + 8, 30));
        UiBuild.Img(back, OutGameSprites.Box("invite-bar-back", "0E1A12", "6B5A2A"), sliced: true);
        // Anchored and pivoted at its left middle with width 0, so widening it moves only the
        // right end. A centred pivot would make the bar grow both ways.
        var fill = UiBuild.Node("Fill", back.Transform, new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), new Vector2(4, 0), new Vector2(0, 22));
        gauge.inviteCmpCountGuage = UiBuild.Img(fill, OutGameSprites.Box("invite-bar", "F0A020", "A86010"), sliced: true);
        // Anchored to the fill's right edge and centred on it, so it follows the end of the bar
        // without being moved; half of its width, 9, lies beyond the fill.
        var glow = UiBuild.Node("HighLight", fill.Transform, new(1, 0.5f), new(1, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new Vector2(18, 34));
        UiBuild.Img(glow, null, Color.FromBytes(255, 246, 200, 220));
        glow.SetActive(false);
        gauge.gaugeHighLight = glow;

        for (int i = 0; i < StepWidgets; i++)
        {
            // Centres run -330, -210, -90, 30 and 150; with steps 110 wide, that leaves gaps of
            // 10.
            var step = UiBuild.Centered("Step" + i, t, new Vector2(-330 + i * 120, -35), new Vector2(110, 90));
            var item = step.AddComponent<FriendInvCmpItem>();
            var picture = UiBuild.Centered("Picture", step.Transform, new Vector2(0, 14), new Vector2(44, 44));
            UiBuild.Img(picture, FriendUIData.Coin("gold", "F4C430", "A87A10"));
            item.rewardImage = picture.AddComponent<ImageOnline2>();
            item.labelReward = UiBuild.Label(UiBuild.Centered("Label", step.Transform, new Vector2(0, -30), new Vector2(110, 40)), "", 17, Ink, wrap: true);
            item.completeObj = UiBuild.Centered("Complete", step.Transform, new Vector2(0, -4), new Vector2(64, 26));
            UiBuild.Img(item.completeObj, OutGameSprites.Box("invite-done", "E8322E", "8A1A18"), sliced: true);
            UiBuild.Label(UiBuild.Stretched("Label", item.completeObj.Transform), "달성", 18, Color.White);
            // The mark's label is its child, so this one switch hides or shows both.
            item.completeObj.SetActive(false);
            step.SetActive(false);
            // Added from left to right, so the index in itemList matches the position on screen.
            gauge.itemList.Add(item);
        }
        return gauge;
    }

    /// <summary>
    /// Makes a new row on each call, with no candidate in it yet; the labels and the picture are
    /// filled once the row is given one. It is built in its "on" look: white reward text with a
    /// black outline, the same values as the two On colours stored below.
    /// </summary>
    public static SceneObject Row()
    {
        var o = new SceneObject("FriendInvItem", ui: true);
        o.RectTransform!.SizeDelta = new Vector2(RowWidth, RowHeight);
        UiBuild.Img(o, OutGameSprites.Box("row", "243B2E", "6B5A2A"), sliced: true);
        var item = o.AddComponent<FriendInvItem>();
        var t = o.Transform;
        item.ProfileImage = FriendUi.Picture(t, new Vector2(-495, 0), 64);
        item.nickNameLabel = UiBuild.Label(UiBuild.Centered("Nickname", t, new Vector2(-330, 0), new Vector2(240, 36)), "", 26, Ink, TextAnchor.MiddleLeft);
        // Starts at -210, exactly where the nickname's box ends (-330 + 120), so widening the
        // nickname means moving this mark.
        item.recommendMark = UiBuild.Centered("Member", t, new Vector2(-180, 14), new Vector2(60, 26));
        UiBuild.Img(item.recommendMark, OutGameSprites.Box("member-mark", "2F6FC4", "1A3A6A"), sliced: true);
        UiBuild.Label(UiBuild.Stretched("Label", item.recommendMark.Transform), "회원", 18, Color.White);
        item.inviteRewardLabel = UiBuild.Label(UiBuild.Centered("Reward", t, new Vector2(150, 0), new Vector2(360, 36)), "", 22, Color.White);
        UiBuild.Stroke(item.inviteRewardLabel, Color.Black);
        var button = UiBuild.Centered("Invite", t, new Vector2(450, 0), new Vector2(170, 60));
        // Has no sprite yet but must take raycasts, as it is the surface that receives the
        // button's taps; it is also the graphic the button tints.
        item.inviteButtonBG = UiBuild.Img(button, null, sliced: true, raycast: true);
        item.inviteButton = button.AddComponent<Button>();
        item.inviteButton.TargetGraphic = item.inviteButtonBG;
        item.inviteButton.OnClick.AddListener(item.OBB_InviteFriend);
        item.inviteButtonLabel = UiBuild.Label(UiBuild.Stretched("Label", button.Transform), FriendInvItem_0.InviteText, 24, Color.White);
        UiBuild.Stroke(item.inviteButtonLabel, Color.Black);
        item.invRewardLabelOnColor = Color.White;
        item.invRewardLabelOffColor = ChannelSprites.Hex("E6E0D6");
        item.invRewardOutlineOnColor = Color.Black;
        item.invRewardOutlineOffColor = ChannelSprites.Hex("5E574E");
        item.sentAnimationObj = UiBuild.Centered("Sent", t, new Vector2(450, 40), new Vector2(200, 28));
        UiBuild.Stroke(UiBuild.Label(UiBuild.Stretched("Label", item.sentAnimationObj.Transform), "초대했습니다", 20, ChannelSprites.Hex("FFD36A")), Color.Black);
        // Hidden at first, so a fresh row does not claim that an invitation was sent.
        item.sentAnimationObj.SetActive(false);
        return o;
    }
}
