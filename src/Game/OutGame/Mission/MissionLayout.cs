/*
 * Creates the mission scene's object tree and hands its parts to the components that run it.
 * Register ties Build to the scene's name, and Build makes the tab, the summary, the scrolling
 * list and the empty notice and stores them in MissionScene. The list receives Row as a function,
 * so it can make rows when it has missions to show. Parts whose visibility depends on data start
 * inactive, and a row comes with the looks for its different cases already built, to be switched
 * on as needed.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using static Matgo.Game.OutGame.Kit.OutGameSceneLayout;

namespace Matgo.Game.OutGame.Mission;

/// <summary>
/// Builds the mission scene in code at 1280 x 720: the top bar, the day-mission tab with its badge, the summary,
/// the rows of the list (three in view, more scroll) and the empty notice.
/// </summary>
public static class MissionLayout
{
    public const string TabName = "일일 미션", EmptyText = "진행 중인 미션이 없습니다.";
    public const string GetText = "보상받기", LockText = "진행중", DoneText = "완료";
    public const float RowWidth = 1120, RowHeight = 118;

    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Color Gold = ChannelSprites.Hex("FFD36A");

    /// <summary>
    /// Has to run before the scene is opened by name, since this is what links the name to its
    /// builder.
    /// </summary>
    public static void Register() => SceneManager.Register(MissionScene.SceneName, _ => Build());

    public static void Build()
    {
        var root = Root(MissionScene.SceneName, out var content);
        root.AddComponent<MissionUIData>();
        var scene = root.AddComponent<MissionScene>();
        OutGameTopLayout.Add(content, "퀘스트");

        var tab = content.AddComponent<QTLTab>();
        scene.tab = tab;
        var item = Tab(content, tab, 0, TabName, new Vector2(220, 64), new Vector2(-470, 238), 26);
        var post = UiBuild.Centered("Post", item.Transform, new Vector2(98, 26), new Vector2(40, 34));
        var badge = post.AddComponent<TabPostBadge>();
        badge.background = UiBuild.Img(post, OutGameSprites.TabPostBG(0), sliced: false);
        badge.label = UiBuild.Label(UiBuild.Stretched("Text", post.Transform), "", 20, Color.White);
        // The badge starts hidden and without text; the tab item holds it as noticeTxt, through
        // which it can be filled and shown.
        post.SetActive(false);
        item.noticeTxt = badge;
        scene.missionInfo = OutGameLayout.Label(content, "MissionInfo", "", new Vector2(440, 238), 26, Gold, 360);

        var panel = Box(content, "Panel", new Vector2(1180, 470), new Vector2(0, -30), OutGameSprites.Box("panel", "15281E", "6B5A2A"));
        // The height is 3 * 118 + 3 * 12 + 10 = 400. Three rows with two gaps and the padding take
        // 388 and fit without scrolling; four take 518, which leaves 118 to scroll.
        var view = UiBuild.Centered("List", panel.Transform, Vector2.Zero, new Vector2(RowWidth, 3 * RowHeight + 3 * 12 + 10));
        // Invisible, but it receives the pointer, so a drag that begins in a gap between rows
        // still scrolls the list.
        UiBuild.Img(view, null, new Color(0, 0, 0, 0), raycast: true);
        view.AddComponent<RectMask2D>();
        // Anchor and pivot lie at the top middle, so the column grows downwards from the view's
        // upper edge as rows are added. The height of one row given here is only a start, as the
        // fitter below sets the real one.
        var grid = UiBuild.Node("Grid", view.Transform, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), Vector2.Zero, new(RowWidth, RowHeight));
        var column = grid.AddComponent<VerticalLayoutGroup>();
        (column.Spacing, column.ChildForceExpandHeight, column.ChildForceExpandWidth) = (12, false, false);
        // The 5 above the first row leaves room for its ribbon, which rises 4 over the row and
        // would otherwise be cut by the view's mask.
        column.Padding = new RectOffset(0, 0, 5, 5);
        // Keeps the grid as tall as its rows, which is what the scroll range is measured from.
        grid.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = view.AddComponent<ScrollRect>();
        (scroll.Content, scroll.Horizontal, scroll.MovementType) = (grid.RectTransform, false, MovementType.Clamped);
        var list = view.AddComponent<MissionList>();
        (list.listGrid, list.scroll, list.template) = (grid, scroll, Row);
        scene.dayMissionList = list;

        // Lies in the same panel as the list and is made after it, so it is drawn on top; it stays
        // hidden until there is nothing to list.
        scene.emptyMission = UiBuild.Centered("Empty", panel.Transform, Vector2.Zero, new Vector2(800, 60));
        UiBuild.Label(scene.emptyMission, EmptyText, 30, OutGameSceneLayout.Ink);
        scene.emptyMission.SetActive(false);
        PopupManager.Create();
    }

    /// <summary>
    /// Builds one row without a parent and returns it inactive, so an unfilled row is not seen;
    /// whoever calls it has to place it, fill it and switch it on. Positions are measured from the
    /// row's middle, so x runs from -560 to 560.
    /// </summary>
    private static MissionListItem Row()
    {
        var o = UiBuild.Node("MissionListItem", null, Center, Center, Center, Vector2.Zero, new Vector2(RowWidth, RowHeight));
        // Tells the column the size to give the row, since the column itself does not stretch its
        // children.
        var element = o.AddComponent<LayoutElement>();
        (element.PreferredWidth, element.PreferredHeight) = (RowWidth, RowHeight);
        var row = o.AddComponent<MissionListItem>();
        // The two backgrounds are made first, so that everything added later is drawn over them.
        row.basicBG = Fill(o, "BasicBG", OutGameSprites.Box("mission_row", "2B4F3A", "8A7336"));
        row.completeBG = Fill(o, "CompleteBG", OutGameSprites.Box("mission_row_done", "2A2F2C", "5A5A5A"));
        // Pinned to the row's upper left corner, reaching 6 past it to the left and 4 above.
        row.completeRibbon = UiBuild.Node("Ribbon", o.Transform, new(0, 1), new(0, 1), new(0, 1), new Vector2(-6, 4), new Vector2(80, 30));
        UiBuild.Img(row.completeRibbon, MissionSprites.Get("complete_tag"));
        UiBuild.Label(UiBuild.Stretched("Text", row.completeRibbon.Transform), "달성", 18, Color.White);

        row.missionType = UiBuild.Img(UiBuild.Centered("Type", o.Transform, new Vector2(-490, -10), new Vector2(64, 64)), null);
        row.missionGame = Text(o, "Game", new Vector2(-380, 22), new Vector2(100, 34), 22, Gold, TextAnchor.MiddleLeft);
        row.missionDesc = Text(o, "Desc", new Vector2(-30, 22), new Vector2(580, 34), 26, OutGameSceneLayout.Ink, TextAnchor.MiddleLeft);
        row.listGameColor = [ChannelSprites.Hex("64B5F6"), ChannelSprites.Hex("81C784"), ChannelSprites.Hex("EF5350"), ChannelSprites.Hex("BA68C8")];
        row.eventGameColor = ChannelSprites.Hex("FFB74D");
        // Made before the bars, which share its place and size and must be drawn over it.
        UiBuild.Img(UiBuild.Centered("Track", o.Transform, BarAt, BarSize), PopupSprites.White(), ChannelSprites.Hex("0E1A13"));
        // Builds one bar for each colour in listGameColor, so the same index selects a text colour
        // and its bar. A fifth colour would need only a new entry in that array.
        row.listSlider = row.listGameColor.Select((c, i) => Bar(o, "Slider" + (i + 1), c)).ToArray();
        row.eventSlider = Bar(o, "EventSlider", row.eventGameColor);
        row.missionCnt = Text(o, "Count", new Vector2(160, -24), new Vector2(120, 34), 24, Color.White, TextAnchor.MiddleLeft);

        (row.goldTextColor, row.diaTextColor, row.marbleTextColor) = (ChannelSprites.Hex("FFD54F"), ChannelSprites.Hex("4DD0E1"), ChannelSprites.Hex("90CAF9"));
        (row.lotteryBasicTextColor, row.lotterySilverTextColor, row.lotteryGoldTextColor) = (ChannelSprites.Hex("A5D6A7"), ChannelSprites.Hex("CFD8DC"), ChannelSprites.Hex("FFCA28"));
        row.colorRewardDisable = ChannelSprites.Hex("8A8A8A");
        row.rewardIcon = UiBuild.Img(UiBuild.Centered("RewardIcon", o.Transform, new Vector2(270, 0), new Vector2(64, 64)), null);
        row.rewardLabel = Text(o, "RewardLabel", new Vector2(370, 0), new Vector2(130, 80), 20, Color.White, TextAnchor.MiddleCenter);

        // The three buttons share one spot and all start hidden, so only one should be switched on
        // at a time. Only this one reacts to a tap; the other two just show a status.
        row.getBtn = Button(o, "GetBtn", GetText, PopupSprites.ButtonFace('c', false), row.OBB_OnClickGetBtn);
        row.lockBtn = Button(o, "LockBtn", LockText, PopupSprites.ButtonFace('a', true), null);
        row.disableBtn = Button(o, "DisableBtn", DoneText, PopupSprites.ButtonFace('d', true), null);
        o.SetActive(false);
        return row;
    }

    /// <summary>
    /// Adds a background stretched over the whole row, so it follows the row's size.
    /// </summary>
    private static SceneObject Fill(SceneObject row, string name, Sprite sprite)
    {
        var bg = UiBuild.Stretched(name, row.Transform);
        UiBuild.Img(bg, sprite, sliced: true);
        return bg;
    }

    private static Text Text(SceneObject row, string name, Vector2 at, Vector2 size, float fontSize, Color color, TextAnchor align) =>
        UiBuild.Label(UiBuild.Centered(name, row.Transform, at, size), "", fontSize, color, align);

    /// <summary>
    /// Shared by the track and its fills so that they cover each other exactly. The bar runs from x
    /// = -430 to 70, and the count's text begins at 100, just to its right.
    /// </summary>
    private static readonly Vector2 BarAt = new(-180, -24), BarSize = new(500, 18);

    // A fill over the row's one track; its amount is the progress.
    private static Image Bar(SceneObject row, string name, Color color)
    {
        var fill = UiBuild.Img(UiBuild.Centered(name, row.Transform, BarAt, BarSize), PopupSprites.White(), color);
        (fill.Type, fill.FillMethod) = (ImageType.Filled, FillMethod.Horizontal);
        // Hidden at first because the bars lie on top of each other; the row shows the one that
        // suits its mission.
        fill.SceneObject.SetActive(false);
        return fill;
    }

    /// <summary>
    /// Builds a captioned face at the row's right end. With a null onClick it gets no button
    /// component and takes no pointer, so it is a mere label.
    /// </summary>
    private static SceneObject Button(SceneObject row, string name, string caption, Sprite face, Action? onClick)
    {
        var o = UiBuild.Centered(name, row.Transform, new Vector2(480, 0), new Vector2(130, 56));
        var image = UiBuild.Img(o, face, sliced: true, raycast: onClick != null);
        if (onClick != null)
        {
            var b = o.AddComponent<Engine.Button>();
            b.TargetGraphic = image;
            b.OnClick.AddListener(onClick);
        }
        UiBuild.Label(UiBuild.Stretched("Text", o.Transform), caption, 24, Color.White);
        o.SetActive(false);
        return o;
    }
}
