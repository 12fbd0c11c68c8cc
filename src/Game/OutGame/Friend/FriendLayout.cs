using Matgo.Core;
using System.Numerics;
using Matgo.Engine;
using static Matgo.Game.Ui.OutGame.OutGameSceneLayout;

namespace Matgo.Game.OutGame.Friend;

/// <summary>
/// Builds the friend scene in code at 1280 x 720: the top bar, the tab bar (every tab; the scene
/// hides those its edition does not show), and one body per tab.
/// </summary>
public static class FriendLayout
{
    public static readonly string[] TabNames = [FriendSceneTexts.MyFriends, FriendSceneTexts.Invite, FriendSceneTexts.WirlInvite, FriendSceneTexts.Recommend];
    public const float TabWidth = 200, TabStart = -500;

    private static readonly Vector2 Center = new(0.5f, 0.5f);

    public static void Register()
    {
        FriendPopupList.RegisterTemplates();
        SceneManager.Register(FriendScene.SceneName, _ => Build());
    }

    public static void Build()
    {
        var root = Root(FriendScene.SceneName, out var content);
        var scene = root.AddComponent<FriendScene>();
        OutGameTopLayout.Add(content, "친구");
        scene.popupList = root.AddComponent<FriendPopupList>();
        var tab = content.AddComponent<QTLTab>();
        scene.contentsTab = tab;
        var contents = content.AddComponent<FriendContents>();
        scene.contents = contents;
        for (int i = 0; i < TabNames.Length; i++) AddTab(content, tab, i);
        contents.contentList.Add(BuildRank(Panel(content, 0), contents));
        contents.contentList.Add(Notice(Panel(content, 1), "친구 초대는 모바일 버전에서 할 수 있습니다.", out contents.inviteContents));
        contents.contentList.Add(Notice(Panel(content, 2), "뷔르 친구 초대", out _));
        contents.contentList.Add(Notice(Panel(content, 3), "추천 친구가 없습니다.\n회원코드나 아이디로 친구를 찾아보세요.", out contents.recommendContents));
        PopupManager.Create();
    }

    /// <summary>Lays the shown tabs out from the left, without the gaps of the hidden ones.</summary>
    public static void ArrangeTabs(QTLTab tab)
    {
        var k = 0;
        foreach (var item in tab.itemList)
            if (item != null && item.SceneObject.ActiveSelf)
                item.SceneObject.RectTransform!.AnchoredPosition = new Vector2(TabStart + k++ * (TabWidth + 10), 250);
    }

    private static void AddTab(SceneObject content, QTLTab tab, int index) =>
        Tab(content, tab, index, TabNames[index], new Vector2(TabWidth, 64), new Vector2(TabStart + index * (TabWidth + 10), 250), 26).activeTab!.SetActive(false);

    private static SceneObject Panel(SceneObject content, int index)
    {
        var panel = Box(content, "Panel" + index, new Vector2(1180, 470), new Vector2(0, -20), OutGameSprites.Box("panel", "15281E", "6B5A2A"));
        panel.SetActive(false);
        return panel;
    }

    private static SceneObject BuildRank(SceneObject panel, FriendContents contents)
    {
        var rank = panel.AddComponent<FriendRankContents>();
        contents.rankContents = rank;
        rank.countText = OutGameLayout.Label(panel, "Count", "", new Vector2(-420, 200), 26, ChannelSprites.Hex("FFD36A"), 300);
        OutGameLayout.Button(panel, "Search", "친구 찾기", new Vector2(330, 200), new Vector2(180, 52), rank.OBB_OnClickSearch);
        OutGameLayout.Button(panel, "Blocked", "차단 관리", new Vector2(500, 200), new Vector2(150, 52), rank.OBB_OnClickBlocked);
        for (int i = 0; i < FriendRankContents.VisibleRows; i++)
        {
            var o = Box(panel, "Friend" + i, new Vector2(560, 80), new Vector2(-290 + i % 2 * 580, 110 - i / 2 * 92), OutGameSprites.Box("row", "243B2E", "6B5A2A"));
            var row = o.AddComponent<FriendRankRow>();
            row.level = OutGameLayout.Label(o, "Level", "", new Vector2(-215, 0), 24, ChannelSprites.Hex("FFD36A"), 100);
            row.nickname = OutGameLayout.Label(o, "Nickname", "", new Vector2(-30, 0), 28, Ink, 260);
            row.nickname.Alignment = TextAnchor.MiddleLeft;
            row.presence = OutGameLayout.Label(o, "Presence", "", new Vector2(200, 0), 24, Ink, 140);
            Clickable(o).OnClick.AddListener(row.OBB_OnClick);
            o.SetActive(false);
            rank.rows.Add(row);
        }
        rank.emptyText = UiBuild.Label(UiBuild.Centered("Empty", panel.Transform, new Vector2(0, -20), new Vector2(900, 140)), "", 28, Ink, wrap: true);
        return panel;
    }

    private static SceneObject Notice(SceneObject panel, string text, out FriendTabNotice? body)
    {
        body = panel.AddComponent<FriendTabNotice>();
        body.notice = UiBuild.Label(UiBuild.Centered("Notice", panel.Transform, Vector2.Zero, new Vector2(900, 140)), text, 28, Ink, wrap: true);
        return panel;
    }
}
