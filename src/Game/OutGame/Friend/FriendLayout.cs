/*
 * Assembles the friend scene's object tree in code and wires its components to each other.
 * Register makes the popup templates and the scene known; the scene manager then calls Build,
 * which creates the tabs and empty panels at once and queues the costly bodies as callbacks that
 * fill a panel later. Tab index, panel index and position in the content list have to agree. Hand
 * passes the scene's shared friend state to the parts that keep it, once for the root and again
 * for each body as it is built. The row methods serve as factories for the pooled lists.
 */
using Matgo.Core;
using System.Numerics;
using Matgo.Engine;
using static Matgo.Game.OutGame.Kit.OutGameSceneLayout;

namespace Matgo.Game.OutGame.Friend;

/// <summary>
/// Builds the friend scene in code at 1280 x 720: the top bar, the tab bar (every tab; the scene
/// hides those its edition does not show), and one body per tab.
/// </summary>
public static class FriendLayout
{
    /// <summary>
    /// The order is the tab index: AddTab, the panel numbers and contentList in Build all count on
    /// it, so a name inserted here shifts all of them.
    /// </summary>
    public static readonly string[] TabNames = [FriendSceneTexts.MyFriends, FriendSceneTexts.Invite, FriendSceneTexts.WirlInvite, FriendSceneTexts.Recommend];
    public const float TabWidth = 200, TabStart = -500;

    private static readonly Vector2 Center = new(0.5f, 0.5f);

    public static void Register()
    {
        // Popups are opened by resource path, so their templates have to be known before the scene
        // can open one.
        FriendPopupList.RegisterTemplates();
        SceneManager.Register(FriendScene.SceneName, _ => Build());
    }

    public static void Build()
    {
        var root = Root(FriendScene.SceneName, out var content);
        var scene = root.AddComponent<FriendScene>();
        // The content object carries the top bar, the tab component and FriendContents, while the
        // popup list and the deferred bodies sit on the root.
        OutGameTopLayout.Add(content, "친구");
        scene.popupList = root.AddComponent<FriendPopupList>();
        var tab = content.AddComponent<QTLTab>();
        scene.contentsTab = tab;
        var contents = content.AddComponent<FriendContents>();
        scene.contents = contents;
        // Creates a tab for each name, shown or not; hiding and closing the gaps happens later,
        // through ArrangeTabs.
        for (int i = 0; i < TabNames.Length; i++) AddTab(content, tab, i);
        // Every panel now, in its place; a body only when its tab opens or in a later frame.
        var bodies = contents.bodies = root.AddComponent<FriendTabBodies>();
        var rank = Panel(content, 0);
        var invite = Panel(content, 1);
        // The partner tab shows the invitation body, with the chosen group's members.
        var recommend = Panel(content, 3);
        // One entry per tab, in tab order. Invite stands at positions 1 and 2, so both invitation
        // tabs show the same panel; that is also why no panel is created with number 2 and only
        // three bodies are added below.
        contents.contentList.AddRange([rank, invite, invite, recommend]);
        // The callback reads scene.friends when it runs, not when it is added, so it hands over
        // the state the scene holds at that moment. Hand has to follow the build, because the
        // components it looks for do not exist before.
        bodies.Add((int)FRIEND_TAB.RANKING, () => Hand(BuildRank(rank, contents), scene.friends));
        bodies.Add((int)FRIEND_TAB.INVITE, () => Hand(FriendInviteLayout.Build(invite, contents), scene.friends));
        bodies.Add((int)FRIEND_TAB.RECOMMEND, () => Hand(BuildRecommend(recommend, contents), scene.friends));
        // The panels are still empty here, so this pass reaches only parts already in the tree,
        // such as the popup list. Parts inside a body get the state from that body's own callback.
        Hand(root, scene.friends);
        PopupManager.Create();
    }

    /// <summary>Every part of the scene that keeps the scene's state gets it before it first runs.</summary>
    private static void Hand(SceneObject root, FriendShared friends)
    {
        // The argument true takes in inactive objects too; without it the switched-off panels and
        // their components would be passed over.
        foreach (var part in root.GetComponentsInChildren<Behaviour>(true))
            switch (part)
            {
                // A component that matches no case is passed over silently. A new part with a
                // friends field therefore needs its own case, or the field stays unset until first
                // use. Popups opened later are not in the tree during this walk; FriendPopupList
                // hands them the state itself.
                case FriendContents_0 c: c.friends = friends; break;
                case FriendRankContents_0 r: r.friends = friends; break;
                case FriendInviteContents_0 i: i.friends = friends; break;
                case FriendInvList_0 l: l.friends = friends; break;
                case FriendInvCmp_0 g: g.friends = friends; break;
                case FriendPopupList_0 p: p.friends = friends; break;
            }
    }

    /// <summary>Lays the shown tabs out from the left, without the gaps of the hidden ones.</summary>
    public static void ArrangeTabs(QTLTab tab)
    {
        // Counts shown tabs only, and advances only when one is placed. With tabs 0, 1 and 3
        // active they land at x -500, -290 and -80, where tab 3 would otherwise stand at 130.
        // Hidden tabs keep their old position, so call this again after changing which tabs are
        // active.
        var k = 0;
        foreach (var item in tab.itemList)
            if (item != null && item.SceneObject.ActiveSelf)
                item.SceneObject.RectTransform!.AnchoredPosition = new Vector2(TabStart + k++ * (TabWidth + 10), 250);
    }

    /// <summary>
    /// Tabs start 210 apart, the width of 200 plus a gap of 10, giving x -500, -290, -80 and 130.
    /// The same step and the height 250 are repeated in ArrangeTabs and must change together. The
    /// selected look starts switched off, so no tab appears chosen yet.
    /// </summary>
    private static void AddTab(SceneObject content, QTLTab tab, int index) =>
        Tab(content, tab, index, TabNames[index], new Vector2(TabWidth, 64), new Vector2(TabStart + index * (TabWidth + 10), 250), 26).activeTab!.SetActive(false);

    /// <summary>
    /// Creates just the framed, inactive box; whoever opens the tab has to activate it. The index
    /// only names the object, as in "Panel3", and does not choose a position.
    /// </summary>
    private static SceneObject Panel(SceneObject content, int index)
    {
        var panel = Box(content, "Panel" + index, new Vector2(1180, 470), new Vector2(0, -20), OutGameSprites.Box("panel", "15281E", "6B5A2A"));
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Fills the ranking panel and returns that same panel, so that Hand can search it. The ranking
    /// component is added before the buttons because their click handlers are bound to that
    /// instance.
    /// </summary>
    private static SceneObject BuildRank(SceneObject panel, FriendContents contents)
    {
        panel.AddComponent<FriendUIData>();
        var rank = panel.AddComponent<FriendRankContents>();
        contents.rankContents = rank;
        rank.filterKeyboard = panel.AddComponent<QTLTouchScreenKeyboard>();
        OutGameLayout.Label(panel, "Title", "친구 순위", new Vector2(-460, 200), 26, ChannelSprites.Hex("FFD36A"), 200);
        // The header buttons are packed tightly: the filter covers x 85 to 235, the search 240 to
        // 420, the block button 425 to 575, and the sync button -95 to 75. The panel ends at 590,
        // so widening one means moving the others.
        rank.searchButtonObj = OutGameLayout.Button(panel, "Filter", "이름 검색", new Vector2(160, 200), new Vector2(150, 52), rank.OBB_OnButtonSearchRank).SceneObject;
        // Unlike its neighbours, this button calls the handler of contents, the component over all
        // tabs, while the ranking only keeps the object.
        rank.memberSearchButton = OutGameLayout.Button(panel, "Search", "친구 찾기", new Vector2(330, 200), new Vector2(180, 52), contents.OBB_OnClickSearchMember).SceneObject;
        rank.blockButtonObj = OutGameLayout.Button(panel, "Blocked", "차단 관리", new Vector2(500, 200), new Vector2(150, 52), rank.OBB_OnClickFriendBlock).SceneObject;
        // The partner sync exists on the partner social edition only (the ranking hides it elsewhere).
        rank.wirlSync = OutGameLayout.Button(panel, "WirlSync", WirlSyncCaption, new Vector2(-10, 200), new Vector2(170, 52), rank.OBB_OnClickFriendSync);
        // The list is 1120 wide, the row plus 20, which leaves 30 on either side of the 1180
        // panel. RankRow is passed as the factory for its rows.
        var list = OutGameLayout.PooledList<FriendRankList, FriendRankItem>(panel.Transform, "List", new Vector2(0, -35), new Vector2(RankRowWidth + 20, 380),
            new Vector2(RankRowWidth, RankRowHeight), "FriendRankItem", RankRow);
        list.cellMargin = 6;
        rank.friendRankList = list;
        // The notice lies over the list area and starts hidden. Its label is empty because the
        // text is set when the notice is shown.
        var noti = UiBuild.Centered("Notice", panel.Transform, new Vector2(0, -20), new Vector2(900, 200));
        var notice = noti.AddComponent<FriendRankNotification>();
        notice.label = UiBuild.Label(UiBuild.Centered("Text", noti.Transform, new Vector2(0, 30), new Vector2(900, 120)), "", 28, Ink, wrap: true);
        notice.buttonAndIconObj = OutGameLayout.Button(noti, "Find", "연락처 친구 찾기", new Vector2(0, -60), new Vector2(240, 56), rank.OBB_FindFriendButton).SceneObject;
        noti.SetActive(false);
        rank.rankNoti = notice;
        return panel;
    }

    /// <summary>
    /// Shared by the ranking and recommendation rows and by both lists' cell sizes, so a change
    /// resizes both tabs. The x offsets inside the rows are fixed numbers and do not follow it.
    /// </summary>
    public const float RankRowWidth = 1100, RankRowHeight = 84;
    public const string WirlSyncCaption = "친구 동기화";
    public const string NoRecommendation = "추천 친구가 없습니다.\n회원코드나 아이디로 친구를 찾아보세요.";

    /// <summary>
    /// Works like BuildRank, with links both ways: the body knows its list, and the list knows the
    /// body through contents. The empty-list text is a sibling of the list and starts hidden, so
    /// the body must switch it on when there is nothing to show.
    /// </summary>
    private static SceneObject BuildRecommend(SceneObject panel, FriendContents contents)
    {
        var body = panel.AddComponent<FriendRecommendContents>();
        contents.recommendContents = body;
        OutGameLayout.Label(panel, "Title", "함께하면 좋은 친구", new Vector2(-420, 200), 26, ChannelSprites.Hex("FFD36A"), 300);
        var list = OutGameLayout.PooledList<FriendRecommendList, FriendRecommendItem>(panel.Transform, "List", new Vector2(0, -20), new Vector2(RankRowWidth + 20, 410),
            new Vector2(RankRowWidth, RankRowHeight), "FriendRecommendItem", RecommendRow);
        list.cellMargin = 6;
        list.contents = body;
        body.friendRecommendList = list;
        body.recommendlistEmpty = UiBuild.Centered("Empty", panel.Transform, new Vector2(0, -20), new Vector2(900, 140));
        UiBuild.Label(body.recommendlistEmpty, NoRecommendation, 28, Ink, wrap: true);
        body.recommendlistEmpty.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Makes one blank recommendation row; the texts that differ per player stay empty for
    /// FriendRecommendItem to fill. Offsets count from the row's centre, so x runs from -550 to 550
    /// and y from -42 to 42.
    /// </summary>
    public static SceneObject RecommendRow()
    {
        var o = new SceneObject("FriendRecommendItem", ui: true);
        o.RectTransform!.SizeDelta = new Vector2(RankRowWidth, RankRowHeight);
        UiBuild.Img(o, OutGameSprites.Box("row", "243B2E", "6B5A2A"), sliced: true);
        var item = o.AddComponent<FriendRecommendItem>();
        var t = o.Transform;
        var gold = ChannelSprites.Hex("FFD36A");
        item.profile = FriendUi.Picture(t, new Vector2(-495, 0), 64);
        // The click goes on the picture's parent, not the picture. Should FriendUi.Picture ever
        // put the image directly under the row, that parent would be the row itself and a click
        // anywhere on it would open the profile.
        Clickable(item.profile.SceneObject.Transform.Parent!.SceneObject).OnClick.AddListener(item.OBB_OnDetailProfile);
        item.levelBg = UiBuild.Img(UiBuild.Centered("LevelBadge", t, new Vector2(-415, 0), new Vector2(40, 40)), null);
        item.level = UiBuild.Label(UiBuild.Centered("Level", t, new Vector2(-360, 0), new Vector2(90, 36)), "", 22, gold);
        var name = UiBuild.Centered("Nickname", t, new Vector2(-170, 14), new Vector2(260, 36));
        item.nickname = UiBuild.Label(name, "", 26, Ink, TextAnchor.MiddleLeft);
        Clickable(name).OnClick.AddListener(item.OBB_OnDetailProfile);
        item.desc = UiBuild.Label(UiBuild.Centered("Desc", t, new Vector2(-50, -20), new Vector2(500, 28)), "", 20, ChannelSprites.Hex("B8C8B8"), TextAnchor.MiddleLeft);
        item.descHighlightColor = gold;
        item.newFriendRoot = UiBuild.Centered("New", t, new Vector2(250, 22), new Vector2(60, 26));
        UiBuild.Img(item.newFriendRoot, OutGameSprites.Box("new-mark", "E8322E", "8A1A18"), sliced: true);
        UiBuild.Label(UiBuild.Stretched("Label", item.newFriendRoot.Transform), "NEW", 18, Color.White);
        item.newFriendRoot.SetActive(false);
        // The two buttons stand 10 apart: this one covers x 245 to 355, the add button 365 to 535,
        // with the row's edge at 550.
        item.ignoreButtonRoot = OutGameLayout.Button(o, "Ignore", "삭제", new Vector2(300, 0), new Vector2(110, 56), item.OBB_OnIgnore).SceneObject;
        var add = UiBuild.Centered("AddFriend", t, new Vector2(450, 0), new Vector2(170, 60));
        // Built without a sprite and with an empty caption, so the item has to supply both. It
        // takes raycasts because it is the graphic the button is pressed through.
        item.addFriendBG = UiBuild.Img(add, null, sliced: true, raycast: true);
        item.addFriendButton = add.AddComponent<Button>();
        item.addFriendButton.TargetGraphic = item.addFriendBG;
        item.addFriendButton.OnClick.AddListener(item.OBB_OnAddFriend);
        item.addFriendText = UiBuild.Label(UiBuild.Stretched("Label", add.Transform), "", 24, Color.White);
        UiBuild.Stroke(item.addFriendText, Color.Black);
        return o;
    }

    /// <summary>
    /// Makes one blank ranking row, with offsets from the centre as in RecommendRow. Here the whole
    /// background is a button that opens the profile, and the gift button lies on top of it with
    /// its own handler.
    /// </summary>
    public static SceneObject RankRow()
    {
        var o = new SceneObject("FriendRankItem", ui: true);
        o.RectTransform!.SizeDelta = new Vector2(RankRowWidth, RankRowHeight);
        var bg = UiBuild.Img(o, OutGameSprites.Box("row", "243B2E", "6B5A2A"), sliced: true, raycast: true);
        var item = o.AddComponent<FriendRankItem>();
        o.AddComponent<Button>().TargetGraphic = bg;
        o.GetComponent<Button>()!.OnClick.AddListener(item.OBB_OnDetailProfile);
        var t = o.Transform;
        var gold = ChannelSprites.Hex("FFD36A");
        // Icon and number share the centre (-505, 0), so the item has to show one or the other;
        // both at once would overlap.
        item.rankIcon = UiBuild.Img(UiBuild.Centered("RankIcon", t, new Vector2(-505, 0), new Vector2(48, 48)), null);
        item.rankLabel = UiBuild.Label(UiBuild.Centered("Rank", t, new Vector2(-505, 0), new Vector2(70, 40)), "", 30, gold);
        item.imageObj = FriendUi.Picture(t, new Vector2(-425, 0), 64);
        item.levelBG = UiBuild.Img(UiBuild.Centered("LevelBadge", t, new Vector2(-345, 0), new Vector2(40, 40)), null);
        item.levelLabel = UiBuild.Label(UiBuild.Centered("Level", t, new Vector2(-290, 0), new Vector2(90, 36)), "", 22, gold);
        item.nickNameLabel = UiBuild.Label(UiBuild.Centered("Nickname", t, new Vector2(-120, 12), new Vector2(240, 36)), "", 26, Ink, TextAnchor.MiddleLeft);
        item.addressNameLabel = UiBuild.Label(UiBuild.Centered("AddressName", t, new Vector2(-120, -20), new Vector2(240, 28)), "", 20, ChannelSprites.Hex("B8C8B8"), TextAnchor.MiddleLeft);
        item.newMark = UiBuild.Centered("New", t, new Vector2(20, 14), new Vector2(40, 24));
        UiBuild.Img(item.newMark, OutGameSprites.Box("new-mark", "E8322E", "8A1A18"), sliced: true);
        UiBuild.Label(UiBuild.Stretched("Label", item.newMark.Transform), "N", 18, Color.White);
        item.goldLabel = UiBuild.Label(UiBuild.Centered("Gold", t, new Vector2(190, 0), new Vector2(260, 36)), "", 26, gold, TextAnchor.MiddleRight);
        var gift = UiBuild.Centered("Gift", t, new Vector2(440, 0), new Vector2(170, 64));
        item.giftStateBg = UiBuild.Img(gift, null, sliced: true, raycast: true);
        item.giftBtn = gift.AddComponent<Button>();
        item.giftBtn.TargetGraphic = item.giftStateBg;
        item.giftBtn.OnClick.AddListener(item.OBB_SendGift);
        item.giftStateLabel = UiBuild.Label(UiBuild.Centered("State", gift.Transform, new Vector2(0, 10), new Vector2(160, 32)), "", 26, Color.White);
        UiBuild.Stroke(item.giftStateLabel, Color.Black);
        item.giftRewardLabel = UiBuild.Label(UiBuild.Centered("Reward", gift.Transform, new Vector2(0, -16), new Vector2(160, 24)), "", 17, Color.White);
        // These colours are only stored on the item; the labels above start white, and the item
        // applies the colours later.
        item.giftStateOffColor = ChannelSprites.Hex("E6E0D6");
        item.giftRewardOffColor = ChannelSprites.Hex("E6E0D6");
        item.giftStateMeColor = ChannelSprites.Hex("FFF4C0");
        // Centred at y 44 and 28 high, it spans 30 to 58 while the row's top edge is at 42, so it
        // sticks out 16 above the row.
        item.recvObject = UiBuild.Centered("Sent", t, new Vector2(440, 44), new Vector2(200, 28));
        UiBuild.Stroke(UiBuild.Label(UiBuild.Stretched("Label", item.recvObject.Transform), "선물을 보냈습니다", 20, ChannelSprites.Hex("FFD36A")), Color.Black);
        item.recvObject.SetActive(false);
        // As large as the row and added last, this turns a list row into a prompt to search the
        // contacts. It starts hidden, so rows are ordinary until the item switches it on.
        item.contactAuth = UiBuild.Centered("ContactAuth", t, Vector2.Zero, new Vector2(RankRowWidth, RankRowHeight));
        UiBuild.Label(UiBuild.Centered("Text", item.contactAuth.Transform, new Vector2(-150, 0), new Vector2(700, 40)), "연락처에 등록된 친구를 찾아보세요.", 26, Ink);
        OutGameLayout.Button(item.contactAuth, "Find", "친구 찾기", new Vector2(400, 0), new Vector2(180, 56), item.OnClickFindFriend);
        item.contactAuth.SetActive(false);
        return o;
    }

    private static SceneObject Notice(SceneObject panel, string text, out FriendTabNotice? body)
    {
        body = panel.AddComponent<FriendTabNotice>();
        body.notice = UiBuild.Label(UiBuild.Centered("Notice", panel.Transform, Vector2.Zero, new Vector2(900, 140)), text, 28, Ink, wrap: true);
        return panel;
    }
}
