/*
 * Builds the lobby's scene tree in code and wires its components to each other. Register files the
 * scene builder along with the popup templates, art and PC screen; Build then makes the root, side
 * pictures, top bar, strip, tabs and bottom bar, passing each finished part to those that refer to
 * it. That order matters: the tabs need the strip's list, and the bottom bar searches the root for
 * the ChannelUIManager made with the top bar. HandLobbyState comes after the parts are in place
 * and gives them the scene's shared state. Box, MakeButton and Badge are the small helpers the
 * rest is made from.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.OutGame.Channel.Friend;

namespace Matgo.Game.OutGame.Channel;

/// <summary>
/// The lobby's screen at 1280x720: side backgrounds, the top bar, the tabs 던로 / 맞고 / 고스톱, the
/// pooled channel strip, the make/join drawer and the bottom bar.
/// </summary>
public static class ChannelLayout
{
    /// <summary>
    /// The width also goes to the list as channelWidth, so the list's idea of a card and the card
    /// built by BuildItem stay equal.
    /// </summary>
    public const float ItemWidth = 264, ItemHeight = 360;
    /// <summary>The strip leaves room on its right for the floating column.</summary>
    public const float StripWidth = 870;
    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Color Gold = ChannelSprites.Hex("FFD65A");
    /// <summary>
    /// The order here is the order from left to right. BuildBottomBar picks each button's action
    /// and marks by comparing these words, so a changed word must be changed in its switches too;
    /// an unmatched one gets the marble-world action.
    /// </summary>
    private static readonly string[] BottomMenus = ["상점", "친구", "미션", "이벤트", "내가방", "구슬월드"];

    /// <summary>The phone lobby, and the PC lobby screen over the same lobby scene.</summary>
    public static void Register()
    {
        ChannelPopupTemplates.Register();
        SeasonRaceArt.Register();
        SceneManager.Register("Channel", _ => Build("Channel"));
        PCChannelLayout.Register();
    }

    /// <summary>
    /// Position is the offset from the parent's centre, with y pointing up. A sprite with a border
    /// is sliced so its corners keep their size when stretched; a null or borderless one is drawn
    /// simply. Raycasts are off so that decoration does not swallow taps meant for the button
    /// beneath, and MakeButton turns them on again.
    /// </summary>
    private static SceneObject Box(SceneObject parent, string name, Vector2 size, Vector2 position, Sprite? sprite, Color color)
    {
        var o = OutGameLayout.Rect(name, parent, Center, Center, size, position);
        var image = o.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = sprite is { } s && s.Border != Vector4.Zero ? ImageType.Sliced : ImageType.Simple;
        image.Color = color;
        image.RaycastTarget = false;
        return o;
    }

    /// <summary>
    /// Makes an existing object tappable. Box leaves its image deaf to taps, so the raycast flag
    /// has to be set here before the button can receive any.
    /// </summary>
    private static Button MakeButton(SceneObject o, Action onClick)
    {
        var image = o.GetComponent<Image>();
        if (image is not null) image.RaycastTarget = true;
        var b = o.AddComponent<Button>();
        b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>
    /// The text starts empty; the caller keeps the returned component, which holds both the
    /// background and the text.
    /// </summary>
    private static TabPostTxt Badge(SceneObject parent, Vector2 position)
    {
        var o = Box(parent, "Badge", new Vector2(34, 34), position, ChannelSprites.Badge("notice_base_basic"), Color.White);
        var text = OutGameLayout.Label(o, "Text", "", Vector2.Zero, 20, Color.White, 80);
        var badge = o.AddComponent<TabPostTxt>();
        badge.tabPostBG = o.GetComponent<Image>();
        badge.tabPostText = text;
        return badge;
    }

    public static void Build(string name)
    {
        var root = OutGameLayout.Root(name);
        // Landscape screens wider than 16:9 keep the lobby's height; the bars stretch to the sides.
        root.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = 1;
        root.AddComponent<Spawner>();
        // The picture of tab 1 is only the starting one: this same image is passed to ChannelTab
        // as spBg.
        var background = OutGameLayout.Fill("Background", root, ChannelUIData.TabBackground(1));
        var scene = root.AddComponent<MobChannelScene>();

        var sides = root.AddComponent<ChannelBackground>();
        // Each edge gets two pictures, added in the same order on both sides, so lefts[i] and
        // rights[i] form a pair.
        for (var i = 0; i < 2; i++)
        {
            sides.lefts.Add(Side(root, "Left" + i, i, 0));
            sides.rights.Add(Side(root, "Right" + i, i, 1));
        }
        // Passed as a function so the width is read when it is needed; a value taken here would go
        // stale when the screen size changes.
        sides.screenViewWidth = () => ScreenManager.GetScreenViewWidth();

        var ui = BuildTopBar(root);
        var (list, drawer) = BuildStrip(root, sides);
        var tab = BuildTabs(root, background.GetComponent<Image>()!, list);
        BuildBottomBar(root, scene);
        ui.freeChargeBtn = BuildFreeCharge(root, tab);
        ui.familyGameBtn = BuildFamilyGame(root, tab);
        // Mirrors the free-charge button: each is 170 wide and centred 440 from the middle, so its
        // inner edge is at 355, clear of the tabs, which end at 290.
        ui.channelPiggyBank = ChannelPiggyBank.Build(root, new Vector2(-440, 232), new Vector2(170, 58), ui.GoPiggyBank);
        // The strip's right edge is at -540 + 870 = 330; 15 more gives 345 for the column's left
        // edge, and half the column's width turns that into the centre that Build is given.
        var floating = ChannelFloatingLayout.Build(root, new Vector2(-540 + StripWidth + 15 + ChannelFloatingLayout.ItemWidth / 2, 190));
        BuildRewardTip(root);
        BuildAdBalloon(root);

        scene.channelList = list;
        scene.channelTab = tab;
        scene.channelNotify.targets = [tab, ui, floating];
        _ = drawer;
        AutoPopup.TutorialLayout.Build(root);
        // Walks the tree once, so it has to follow the building of the parts. Anything added under
        // the root later needs its own hand-over.
        HandLobbyState(root, scene.lobbyState);
        var manager = PopupManager.Create();
        manager.SceneObject.AddComponent<ChannelPopupList>();
    }

    /// <summary>
    /// Every part of a lobby screen, or of a popup a lobby list opens, that keeps the lobby's state gets
    /// it before it first runs.
    /// </summary>
    public static void HandLobbyState(SceneObject root, ChannelShared state)
    {
        // The true argument takes in inactive objects, such as the closed room drawer, which would
        // otherwise miss the state. Only the types listed are served, so a new part that keeps
        // lobbyState needs a case here. Channel cards are not listed because the strip hands them
        // the state with each fill.
        foreach (var part in root.GetComponentsInChildren<Behaviour>(true))
            switch (part)
            {
                case ChannelUIManager p: p.lobbyState = state; break;
                case ChannelTab p: p.lobbyState = state; break;
                case ChannelBottomUiGropup p: p.lobbyState = state; break;
                case PCChannelUIController p: p.lobbyState = state; break;
                case PCChannelMenuController p: p.lobbyState = state; break;
                case PCChannelListController p: p.lobbyState = state; break;
                case PCChannelListBase p: p.lobbyState = state; break;
                case AnotherGame p: p.lobbyState = state; break;
                case PCChannelExtraUIController p: p.lobbyState = state; break;
                case PCChannelMenuItemBase p: p.lobbyState = state; break;
                case ChannelList p: p.lobbyState = state; break;
                case ChannelFloatingStoreSpecial p: p.lobbyState = state; break;
                case ChannelAttend_0 p: p.lobbyState = state; break;
                case ChancePopup_0 p: p.lobbyState = state; break;
                case AutoRefillPopup_0 p: p.lobbyState = state; break;
                case MoneyChargePopup_0 p: p.lobbyState = state; break;
                case OutGameSafe_0 p: p.lobbyState = state; break;
                case SafeAutoPopup_0 p: p.lobbyState = state; break;
                case ChannelFriendFight p: p.lobbyState = state; break;
                case ChannelFriendList_0 p: p.lobbyState = state; break;
                case ChannelRecommendUser_0 p: p.lobbyState = state; break;
                case RoomEnterPopup p: p.lobbyState = state; break;
            }
    }

    /// <summary>A bar across the whole width at the top (1) or bottom (0); its contents stay centred.</summary>
    private static void StretchAcross(SceneObject bar, float edge)
    {
        var rt = bar.RectTransform!;
        // Read before SizeDelta is overwritten below, since the height is the one measure of the
        // bar that is kept.
        var height = rt.SizeDelta.Y;
        rt.AnchorMin = new Vector2(0, edge);
        rt.AnchorMax = new Vector2(1, edge);
        rt.Pivot = new Vector2(0.5f, edge);
        // With the anchors on both sides, SizeDelta.X is the difference from the parent's width,
        // so 0 means exactly as wide as the screen.
        rt.SizeDelta = new Vector2(0, height);
        // Replaces the position the bar was built with by an inset of 4 units. The 92-high top bar
        // therefore covers 4 to 96 units below the screen's top edge.
        rt.AnchoredPosition = new Vector2(0, edge == 1 ? -4 : 4);
    }

    /// <summary>A side picture hung on the left (0) or right (1) edge; the strip's scroll slides it.</summary>
    private static RectTransform Side(SceneObject root, string name, int index, float edge)
    {
        // The second picture is smaller and lower: index 0 is 200 by 440 at y -30, index 1 is 160
        // by 360 at y -70.
        var o = OutGameLayout.Rect(name, root, new Vector2(edge, 0.5f), new Vector2(edge, 0.5f), new Vector2(200 - index * 40, 440 - index * 80), new Vector2(0, -30 - index * 40));
        // Puts the pivot on the same edge as the anchor, so the picture hangs inwards from the
        // border; with a centred pivot half of it would lie off screen.
        o.RectTransform!.Pivot = new Vector2(edge, 0.5f);
        var image = o.AddComponent<Image>();
        image.Sprite = ChannelSprites.Side(index);
        image.RaycastTarget = false;
        return o.RectTransform;
    }

    private static ChannelUIManager BuildTopBar(SceneObject root)
    {
        var bar = Box(root, "TopBar", new Vector2(1280, 92), new Vector2(0, 314), ChannelSprites.Panel("top", ChannelSprites.Hex("1A1A1A").WithAlpha(0.75f), ChannelSprites.Hex("000000").WithAlpha(0.6f)), Color.White);
        StretchAcross(bar, 1);
        // The manager sits on the bar itself, and the parts below are stored in its fields. The
        // name, level and amount texts are left empty here.
        var ui = bar.AddComponent<ChannelUIManager>();
        var frame = Box(bar, "ProfileFrame", new Vector2(76, 76), new Vector2(-590, 0), ChannelSprites.Panel("frame", ChannelSprites.Hex("FFFFFF").WithAlpha(0.1f), Gold), Color.White);
        var portrait = Box(frame, "Profile", new Vector2(64, 64), Vector2.Zero, ChannelSprites.Portrait(), Color.White);
        ui.profileUI = ProfileUI.Attach(portrait);
        ui.frameBuilder = portrait.AddComponent<FrameBuilder>();
        MakeButton(frame, ui.OBB_GoMyInfo);

        ui.NickName = OutGameLayout.Label(bar, "NickName", "", new Vector2(-455, 16), 24, Color.White, 180);
        ui.NickName.Alignment = TextAnchor.MiddleLeft;
        ui.Level = OutGameLayout.Label(bar, "Level", "", new Vector2(-505, -20), 22, Color.White, 80);
        ui.Level.Alignment = TextAnchor.MiddleLeft;
        Box(bar, "LevelBarBack", new Vector2(120, 14), new Vector2(-400, -20), PopupSprites.White(), ChannelSprites.Hex("000000").WithAlpha(0.6f));
        // Same size and place as the dark bar before it and drawn over it, so the dark one shows
        // wherever the fill does not reach.
        var fill = Box(bar, "LevelBar", new Vector2(120, 14), new Vector2(-400, -20), PopupSprites.White(), Color.White);
        ui.LevelBar_Image = fill.GetComponent<Image>();
        // A filled image shows the level by how much of it is drawn from one side, so the bar's
        // rectangle never has to be resized.
        ui.LevelBar_Image!.Type = ImageType.Filled;
        ui.LevelBar_Image.FillMethod = FillMethod.Horizontal;

        // The three amounts are centred 235 units apart; at 210 wide each, that leaves gaps of 25.
        ui.money = Amount(bar, "Money", "gold", -170, ui.OBB_OnShowExtMoney, out var extMoney, out _);
        ui.extMoney = extMoney;
        ui.marble = Amount(bar, "Marble", "marble", 65, ui.OBB_OnShowExtMarble, out var extMarble, out _);
        ui.extMarble = extMarble;
        // Wrapped in a lambda because this handler takes an argument, unlike the two before it.
        // The badge is built here as well, but its reference is dropped.
        ui.dia = Amount(bar, "Dia", "dia", 300, () => ui.OBB_GoStore("BG"), out _, out var diaIcon);
        ui.diaIcon = diaIcon;
        // The dia's glow behind its coin; the PC portal-store edition, whose dia is portal cash, hides it.
        ui.diaEffect = Box(diaIcon.Transform.Parent!.SceneObject, "DiaEffect", new Vector2(42, 42), diaIcon.RectTransform!.AnchoredPosition, ChannelSprites.Panel("dia_glow", ChannelSprites.Hex("7FD3FF").WithAlpha(0.2f), ChannelSprites.Hex("7FD3FF").WithAlpha(0.5f)), Color.White);
        // Siblings are drawn in order, so the glow, created last, would cover the coin and the
        // number. It shares the coin's parent, which is why the coin's own position can be reused
        // for it.
        ui.diaEffect.Transform.SetAsFirstSibling();

        var safe = Box(bar, "SafeBox", new Vector2(88, 56), new Vector2(455, 0), ChannelSprites.Panel("btn", ChannelSprites.Hex("3A3A3A"), Gold), Color.White);
        ui.safeBoxBg = safe;
        ui.safeBoxLabel = OutGameLayout.Label(safe, "Text", "금고", Vector2.Zero, 24, Color.White, 88).SceneObject;
        MakeButton(safe, ui.OnSafeGold);

        var setting = Box(bar, "Setting", new Vector2(110, 56), new Vector2(560, 0), ChannelSprites.Panel("btn", ChannelSprites.Hex("3A3A3A"), Gold), Color.White);
        OutGameLayout.Label(setting, "Text", "설정", Vector2.Zero, 24, Color.White, 110);
        MakeButton(setting, ui.OBB_GoSetting);
        return ui;
    }

    /// <summary>
    /// Builds one currency box and returns its number text, with the badge and coin handed back
    /// through the out parameters. The text is right-aligned and ends at x 94, inside the box's
    /// edge at 105, so longer numbers grow towards the coin. The badge is made last and lies over
    /// the upper right corner.
    /// </summary>
    private static Text Amount(SceneObject bar, string name, string coin, float x, Action onClick, out TabPostTxt mark, out SceneObject icon)
    {
        var box = Box(bar, name, new Vector2(210, 48), new Vector2(x, 0), ChannelSprites.Panel("amount", ChannelSprites.Hex("000000").WithAlpha(0.55f), ChannelSprites.Hex("6B5A2A")), Color.White);
        icon = Box(box, "Icon", new Vector2(34, 34), new Vector2(-82, 0), ChannelSprites.Coin(coin), Color.White);
        var text = OutGameLayout.Label(box, "Text", "", new Vector2(14, 0), 24, Gold, 160);
        text.Alignment = TextAnchor.MiddleRight;
        MakeButton(box, onClick);
        mark = Badge(box, new Vector2(100, 18));
        return text;
    }

    /// <summary>The free-charge station's button beside the tabs (the PC builds hide it).</summary>
    private static SceneObject BuildFreeCharge(SceneObject root, ChannelTab tab)
    {
        // Level with the tabs at y 232 and, from x 355 to 525, to the right of the last one.
        var b = Box(root, "FreeCharge", new Vector2(170, 58), new Vector2(440, 232), ChannelSprites.Panel("free_charge", ChannelSprites.Hex("2F6A3A"), Gold), Color.White);
        OutGameLayout.Label(b, "Text", "무료충전소", Vector2.Zero, 26, Color.White, 170);
        MakeButton(b, tab.OBB_GoFreeCharge);
        return b;
    }

    /// <summary>The family games' button below the room drawer (the PC builds hide it).</summary>
    private static SceneObject BuildFamilyGame(SceneObject root, ChannelTab tab)
    {
        // Its top edge is at -101 and the drawer's toggle above ends at -85, which leaves 16 units
        // between them.
        var b = Box(root, "FamilyGame", new Vector2(150, 58), new Vector2(560, -130), ChannelSprites.Panel("family_game", ChannelSprites.Hex("2B4F63"), Gold), Color.White);
        OutGameLayout.Label(b, "Text", "패밀리게임", Vector2.Zero, 24, Color.White, 150);
        MakeButton(b, tab.OBB_FamilyGameBtn);
        return b;
    }

    private static ChannelTab BuildTabs(SceneObject root, Image background, ChannelList list)
    {
        var tabs = OutGameLayout.Rect("Tabs", root, Center, Center, new Vector2(600, 64), new Vector2(0, 232));
        var tab = tabs.AddComponent<ChannelTab>();
        tab.channelList = list;
        tab.spBg = background;
        // The position in this array becomes the position in tabList, and it also places the
        // buttons at x -200, 0 and 200.
        string[] names = [pConst.Global.DUNRO, pConst.Global.MATGO, pConst.Global.GOSTOP];
        for (var i = 0; i < names.Length; i++)
        {
            var b = Box(tabs, "Tab" + i, new Vector2(180, 58), new Vector2(-200 + i * 200, 0), ChannelSprites.Panel("tab", ChannelSprites.Hex("2A2A2A").WithAlpha(0.85f), ChannelSprites.Hex("8A7440")), Color.White);
            var on = Box(b, "TabOn", new Vector2(180, 58), Vector2.Zero, ChannelSprites.Panel("tab_on", ChannelSprites.Hex("F0A020"), Gold), Color.White);
            var fade = on.AddComponent<CanvasGroup>();
            // The highlight starts fully clear and 100 units below its tab, so no tab looks chosen
            // after the build. The tab button gets both the transform and the canvas group, the
            // two things needed to bring it into view.
            fade.Alpha = 0;
            on.RectTransform!.AnchoredPosition = new Vector2(0, -100);
            OutGameLayout.Label(b, "Text", names[i], Vector2.Zero, 28, Color.White, 180);
            var button = b.AddComponent<ChannelTabButton>();
            button.tabOn = on.RectTransform;
            button.tabOnCanvas = fade;
            MakeButton(b, button.OnChannelTabClick);
            tab.tabList.Add(button);
        }
        return tab;
    }

    private static (ChannelList List, ChannelRoomEnter Drawer) BuildStrip(SceneObject root, ChannelBackground sides)
    {
        // The centre is -540 plus half the width, so a change to StripWidth moves only the right
        // edge. The view is 20 units taller than a card, 10 above and 10 below.
        var view = OutGameLayout.Rect("Strip", root, Center, Center, new Vector2(StripWidth, ItemHeight + 20), new Vector2(-540 + StripWidth / 2, -10));
        // Practically invisible, but it gives the Mask a shape to clip the cards by.
        view.AddComponent<Image>().Color = Color.White.WithAlpha(0.001f);
        view.AddComponent<Mask>();
        var content = OutGameLayout.Rect("Content", view, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, ItemHeight), Vector2.Zero);
        // With anchor and pivot at the left middle and a starting width of 0, the content begins
        // at the view's left edge and grows only to the right.
        content.RectTransform!.Pivot = new Vector2(0, 0.5f);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content.RectTransform;
        scroll.Vertical = false;
        var list = view.AddComponent<ChannelList>();
        list.scrollRect = scroll;
        // The grid and the rect are one and the same transform as the scroll's content, so a
        // change through any of the three moves them all.
        list.grid = content.RectTransform;
        list.rect = content.RectTransform;
        list.channelWidth = ItemWidth;
        list.backGround = sides;
        // The list gets a builder and not a finished card, so it can make as many cards as its
        // pool needs.
        list.channelPref = new Template("channel/item", BuildItem);
        scroll.OnValueChanged.AddListener(_ => list.DragObserving());

        var toggle = Box(root, "RoomEnter", new Vector2(150, 150), new Vector2(560, -10), ChannelSprites.Panel("drawer", ChannelSprites.Hex("2A2A2A").WithAlpha(0.85f), Gold), Color.White);
        OutGameLayout.Label(toggle, "Text", "방", Vector2.Zero, 40, Gold, 140);
        // The drawer's animator sits on a holder that stays active, so it can open a hidden panel.
        var holder = OutGameLayout.Rect("DrawerHolder", root, Center, Center, new Vector2(170, 150), new Vector2(560, 150));
        var drawerPanel = Box(holder, "Drawer", new Vector2(170, 150), Vector2.Zero, ChannelSprites.Panel("drawer_open", ChannelSprites.Hex("1A1A1A").WithAlpha(0.9f), Gold), Color.White);
        drawerPanel.AddComponent<CanvasGroup>();
        // The component sits on the toggle, which stays visible, and not on the panel that is
        // hidden below; its handlers serve the toggle and both buttons in the panel.
        var drawer = toggle.AddComponent<ChannelRoomEnter>();
        drawer.animator = holder.AddComponent<Animator>();
        // The same word as the panel's name under the holder; rename the two together.
        drawer.animator.Controller = ChannelRoomEnter.DrawerMotions("Drawer");
        var make = Box(drawerPanel, "Make", new Vector2(150, 56), new Vector2(0, 34), ChannelSprites.Enter("mg"), Color.White);
        OutGameLayout.Label(make, "Text", "방 만들기", Vector2.Zero, 22, ChannelSprites.Hex("5A2800"), 150);
        MakeButton(make, drawer.OnClickRoomEnter);
        var join = Box(drawerPanel, "Join", new Vector2(150, 56), new Vector2(0, -34), ChannelSprites.Enter("mg"), Color.White);
        OutGameLayout.Label(join, "Text", "방 참여", Vector2.Zero, 22, ChannelSprites.Hex("5A2800"), 150);
        MakeButton(join, drawer.OnClickRoomJoin);
        drawerPanel.SetActive(false);
        MakeButton(toggle, drawer.OnClickChannelRoomEnterToggle);
        return (list, drawer);
    }

    /// <summary>One channel card of the pool.</summary>
    public static SceneObject BuildItem()
    {
        // Sibling order decides what covers what on the card, so the order of creation below
        // matters. The card is returned without a parent and with empty texts, and ChannelItem
        // fills it for a channel.
        var o = new SceneObject("ChannelItem", ui: true);
        o.RectTransform!.SizeDelta = new Vector2(ItemWidth, ItemHeight);
        var bg = o.AddComponent<Image>();
        bg.Type = ImageType.Sliced;
        var item = o.AddComponent<ChannelItem>();
        item.bg = bg;
        // The button is on the card itself, so a tap anywhere on it counts; the enter picture
        // below has no button of its own.
        o.AddComponent<Button>().OnClick.AddListener(item.OnClick);

        // Holds only what friend and kHogu cards do without: the type word, the crown and the exp
        // icon. The channel name, the count and the enter button hang on the card itself, so they
        // survive when this group is hidden.
        var normal = OutGameLayout.Rect("Normal", o, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        item.objNormalChannel = normal;
        item.labelChannelName = OutGameLayout.Label(normal, "Label", "", new Vector2(0, 138), 30, Color.White, 240);
        item.spMasterIcon = Box(normal, "Master", new Vector2(96, 72), new Vector2(0, 40), null, Color.White).GetComponent<Image>();
        // Made before the icon so that it lies behind it; 48 against 42 leaves a rim of 3 units.
        item.spExpBorder = Box(normal, "ExpBorder", new Vector2(48, 48), new Vector2(80, 40), null, Color.White).GetComponent<Image>();
        item.spExpIcon = Box(normal, "Exp", new Vector2(42, 42), new Vector2(80, 40), null, Color.White).GetComponent<Image>();

        var special = OutGameLayout.Rect("Special", o, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        item.specialChannelItem = special;
        item.specialChannelTitle = OutGameLayout.Label(special, "Title", "", new Vector2(0, 138), 32, ChannelSprites.Hex("5A2800"), 240);
        special.SetActive(false);

        item.labelBBing = OutGameLayout.Label(o, "Name", "", new Vector2(0, 92), 26, Color.White, 240);
        item.labelCount = OutGameLayout.Label(o, "Count", "", new Vector2(0, -40), 24, Color.White, 240);
        var enter = Box(o, "Enter", new Vector2(200, 58), new Vector2(0, -128), null, Color.White);
        item.spEnter = enter.GetComponent<Image>();
        item.enterBtn = item.spEnter;
        item.labelEnter = OutGameLayout.Label(o, "EnterText", "입장", new Vector2(0, -128), 28, Color.White, 200);
        // Lies exactly on the enter button, because SetLock shows one or the other for an active
        // channel.
        item.spLockIcon = Box(o, "BlockLock", new Vector2(52, 52), new Vector2(0, -128), ChannelSprites.Lock(), ChannelSprites.Hex("FF6A5A")).GetComponent<Image>();
        // A thin bar just above the enter button: it covers y -96 to -88, and the button's top is
        // at -99.
        item.objLockLimitMoney = Box(o, "OutOfRange", new Vector2(200, 8), new Vector2(0, -92), PopupSprites.White(), ChannelSprites.Hex("FF3B30"));

        // Made after the texts and the enter button so that it dims them, and 8 units smaller than
        // the card so that a rim of 4 stays uncovered on each side.
        var lockCover = Box(o, "Lock", new Vector2(ItemWidth - 8, ItemHeight - 8), Vector2.Zero, ChannelSprites.Panel("lock", ChannelSprites.Hex("000000").WithAlpha(0.5f), ChannelSprites.Hex("000000").WithAlpha(0.5f)), Color.White);
        Box(lockCover, "LockIcon", new Vector2(72, 72), new Vector2(0, -110), ChannelSprites.Lock(), Color.White);
        item.objLock = lockCover;
        // Made after the cover, so the dim crown is drawn over it and is not darkened a second
        // time.
        item.spMasterIconDim = Box(o, "MasterDim", new Vector2(96, 72), new Vector2(0, 40), ChannelSprites.Crown(true), Color.White).GetComponent<Image>();
        item.spMasterIconDim!.SceneObject.SetActive(false);
        return o;
    }

    // The "?" beside the level bar; its bubble hangs under the top bar.
    private static void BuildRewardTip(SceneObject root)
    {
        var tip = OutGameLayout.Rect("RewardTip", root, Center, Center, new Vector2(36, 36), new Vector2(-305, 294));
        var reward = tip.AddComponent<RewardTip>();
        var button = Box(tip, "TipButton", new Vector2(30, 30), Vector2.Zero, ChannelSprites.Panel("tip", ChannelSprites.Hex("8A7440"), Gold), Color.White);
        OutGameLayout.Label(button, "Text", "?", Vector2.Zero, 20, Color.White, 30);
        MakeButton(button, reward.OBB_ToggleTip);
        // Relative to the tip, the bubble covers y -145 to -27, so it opens below the "?" and
        // leaves it free to be tapped again.
        var bubble = Box(tip, "MiniPopup", new Vector2(400, 118), new Vector2(150, -86), ChannelSprites.Panel("tip_bubble", ChannelSprites.Hex("FFF9EC"), Gold), Color.White);
        reward.tipText = OutGameLayout.Label(bubble, "Text", "", Vector2.Zero, 18, ChannelSprites.Hex("4A2A12"), 380);
        reward.miniPopup = bubble;
        // Only the bubble is hidden; the "?" and the RewardTip component stay active, so the
        // toggle can still be reached.
        bubble.SetActive(false);
    }

    // The mascot rides a balloon in the left margin, clear of the channel strip; a tap makes it hop.
    private static void BuildAdBalloon(SceneObject root)
    {
        // Covers x -635 to -545, which ends 5 units before the strip begins at -540.
        var balloon = Box(root, "AdBalloon", new Vector2(90, 110), new Vector2(-590, -60), ChannelSprites.Panel("ad_balloon", ChannelSprites.Hex("E85D75"), ChannelSprites.Hex("FFD36A")), Color.White);
        var ad = balloon.AddComponent<ChannelAdBalloon>();
        // Built at the height in RestY, so the starting pose and the balloon's own idea of rest
        // cannot drift apart.
        var mascot = Box(balloon, "Vushi", new Vector2(70, 64), new Vector2(0, ChannelAdBalloon.RestY), CharacterArt.VushiHead("Vushi_Head"), Color.White);
        mascot.GetComponent<Image>()!.RaycastTarget = false;
        ad.uiVushi = mascot.RectTransform;
        OutGameLayout.Label(balloon, "Text", "AD", new Vector2(0, 36), 20, Color.White, 80);
        MakeButton(balloon, ad.OnClickAdBalloon);
    }

    private static void BuildBottomBar(SceneObject root, MobChannelScene scene)
    {
        var bar = Box(root, "BottomBar", new Vector2(1280, 96), new Vector2(0, -312), ChannelSprites.Panel("bottom", ChannelSprites.Hex("1A1A1A").WithAlpha(0.8f), ChannelSprites.Hex("000000").WithAlpha(0.6f)), Color.White);
        StretchAcross(bar, 0);
        var group = bar.AddComponent<ChannelBottomUiGropup>();
        group.scene = scene;
        // Finds the manager that BuildTopBar attached. If there is none, ui is null and the menu
        // handlers below do nothing, because they call it with a null check.
        var ui = root.GetComponentInChildren<ChannelUIManager>();
        for (var i = 0; i < BottomMenus.Length; i++)
        {
            var name = BottomMenus[i];
            // Six buttons, 170 wide and 200 apart, run from x -500 to 500 with gaps of 30.
            var b = Box(bar, "Menu" + i, new Vector2(170, 72), new Vector2(-500 + i * 200, 0), ChannelSprites.Panel("menu", ChannelSprites.Hex("333333"), ChannelSprites.Hex("8A7440")), Color.White);
            OutGameLayout.Label(b, "Text", name, Vector2.Zero, 26, Color.White, 170);
            // The menu's "NEW" or "EVENT" pill: its sprite and word are set from the menu answer.
            var label = Box(b, "MenuLabel", new Vector2(62, 24), new Vector2(-50, 32), ChannelSprites.Badge("notice_base_new"), Color.White);
            OutGameLayout.Label(label, "Text", "NEW", Vector2.Zero, 15, Color.White, 62);
            label.SetActive(false);
            var picture = label.GetComponent<Image>()!;
            // Hands the pill's image to the group's field for this menu. The pill itself is hidden
            // at this point and shows nothing until it is switched on.
            switch (name)
            {
                case "상점": group.bottomStoreSprite = picture; break;
                case "친구": group.bottomFriendSprite = picture; break;
                case "미션": group.bottomMissionSprite = picture; break;
                case "이벤트": group.bottomEventSprite = picture; break;
                case "내가방": group.bottomPostSprite = picture; break;
                default: group.bottomMinigameSprite = picture; break;
            }
            Action go = name switch
            {
                "상점" => () => ui?.OBB_GoStore(),
                "친구" => () => ui?.OBB_GoFriend(),
                "미션" => () => ui?.OBB_GoMission(),
                "이벤트" => () => ui?.OBB_GoEvent(),
                "내가방" => () => ui?.OBB_GoMyBag(),
                _ => () => ui?.OBB_GoMinigame(),
            };
            MakeButton(b, go);
            var badge = Badge(b, new Vector2(70, 26));
            switch (name)
            {
                case "미션":
                    group.bottomMissionTabPostTxt = badge;
                    // One badge fills two fields: the component for its text and the scene object
                    // for switching the whole mark.
                    group.bottomMissionNotice = badge.SceneObject;
                    BuildMissionEffect(b, group);
                    break;
                case "구슬월드": BuildMarbleWorldFaces(b, group); break;
                case "내가방": group.myBagNotice = badge; break;
                case "이벤트":
                    group.eventNotice = badge;
                    (group.eventMenuEffectOn, group.eventMenuEffectOff) = MenuGlow(b, "EventMenuEffect");
                    break;
                case "상점":
                    // The store uses small marks without a number, one on each upper corner, both
                    // hidden until the group shows them.
                    group.bottomStoreNotice = Box(b, "StoreNotice", new Vector2(16, 16), new Vector2(70, 26), ChannelSprites.Badge("notice_base_basic"), Color.White);
                    group.bottomStoreNotice.SetActive(false);
                    group.storeButtonSpecialOfferMarkObj = Box(b, "SpecialOffer", new Vector2(16, 16), new Vector2(-70, 26), ChannelSprites.Badge("notice_base_new"), Color.White);
                    group.storeButtonSpecialOfferMarkObj.SetActive(false);
                    break;
            }
        }
        BuildMailButton(bar, group, ui);
        // The marble tree sits under the piggy bank, clear of the floating column.
        var tree = Box(root, "MarbleTree", new Vector2(168, 48), new Vector2(-440, 178), ChannelSprites.Panel("tree", ChannelSprites.Hex("2E5A2C"), ChannelSprites.Hex("8A7440")), Color.White);
        OutGameLayout.Label(tree, "Text", "구슬나무", Vector2.Zero, 22, Color.White, 168);
        MakeButton(tree, () => ui?.OBB_GoMarbleTree());
        // The withdrawal bankbook under the marble tree.
        var paybook = Box(root, "Paybook", new Vector2(168, 48), new Vector2(-440, 124), ChannelSprites.Panel("paybook", ChannelSprites.Hex("3A3A3A"), ChannelSprites.Hex("8A7440")), Color.White);
        OutGameLayout.Label(paybook, "Text", "출금통장", Vector2.Zero, 22, Color.White, 168);
        MakeButton(paybook, () => ui?.OBB_OnPaybook());
    }

    // The mission button glows while rewards wait.
    private static void BuildMissionEffect(SceneObject button, ChannelBottomUiGropup group) =>
        (group.missionMenuEffectOn, group.missionMenuEffectOff) = MenuGlow(button, "MissionMenuEffect");

    // A menu button's glow, hidden at first, and its plain face, an empty mark.
    private static (SceneObject On, SceneObject Off) MenuGlow(SceneObject button, string name)
    {
        // Slightly larger than the 170 by 72 button, so 5 units show at the sides and 4 above and
        // below as a halo.
        var glow = Box(button, name + "On", new Vector2(180, 80), Vector2.Zero, ChannelSprites.Panel("mission_glow", ChannelSprites.Hex("FFD65A").WithAlpha(0.25f), ChannelSprites.Hex("FFD65A")), Color.White);
        // Under the button's word and badges.
        glow.Transform.SetAsFirstSibling();
        glow.SetActive(false);
        // Draws nothing, but gives the group a real object for the "off" state, so On and Off can
        // be switched as a pair.
        var plain = new SceneObject(name + "Off", ui: true);
        plain.Transform.SetParent(button.Transform, false);
        return (glow, plain);
    }

    // The marble-world button's mascot; once the marble tree is complete it shows its new face and a marble.
    private static void BuildMarbleWorldFaces(SceneObject button, ChannelBottomUiGropup group)
    {
        var normal = Box(button, "VushiNormal", new Vector2(26, 26), new Vector2(-70, -20), ChannelSprites.Panel("vushi_face", ChannelSprites.Hex("F2C14E"), ChannelSprites.Hex("8A7440")), Color.White);
        // Sits exactly where the normal face does, so only one of the two should be active; the
        // build leaves the normal one showing.
        var fresh = Box(button, "VushiNew", new Vector2(26, 26), new Vector2(-70, -20), ChannelSprites.Panel("vushi_face_new", ChannelSprites.Hex("FF8A3D"), ChannelSprites.Hex("FFD65A")), Color.White);
        fresh.SetActive(false);
        var marble = Box(button, "VushiBeju", new Vector2(16, 16), new Vector2(-48, -24), ChannelSprites.Panel("beju", ChannelSprites.Hex("7FD3FF"), ChannelSprites.Hex("FFFFFF")), Color.White);
        marble.SetActive(false);
        (group.miniGameVushiNormal, group.miniGameVushiNew, group.miniGameVushiBeju) = (normal, fresh, marble);
        // Each face gets its own Animator, and MarbleWorldMotions is called once for each of them,
        // the hidden ones included.
        foreach (var face in new[] { normal, fresh, marble }) face.AddComponent<Animator>().Controller = ChannelBottomUiGropup.MarbleWorldMotions();
    }

    // The mascot's mail sits above the bar's right end, with its badge, time-limit mark and ring.
    private static void BuildMailButton(SceneObject bar, ChannelBottomUiGropup group, ChannelUIManager? ui)
    {
        // Made before the mail button and as its sibling, so it is drawn behind it; as a child it
        // would cover the button's face. At 128 by 64 it stands out 6 units on every side of the
        // 116 by 52 button.
        var ring = Box(bar, "VushiPostEffect", new Vector2(128, 64), new Vector2(560, 96), ChannelSprites.Panel("mail_effect", ChannelSprites.Hex("FFD65A").WithAlpha(0.25f), ChannelSprites.Hex("FFD65A")), Color.White);
        ring.SetActive(false);
        var b = Box(bar, "VushiPost", new Vector2(116, 52), new Vector2(560, 96), ChannelSprites.Panel("menu", ChannelSprites.Hex("333333"), ChannelSprites.Hex("8A7440")), Color.White);
        OutGameLayout.Label(b, "Text", "우체통", Vector2.Zero, 22, Color.White, 116);
        MakeButton(b, () => ui?.OBB_GoVushiPost());
        group.vushiPostEffectObject = ring;
        group.vushiPostNew = Badge(b, new Vector2(52, 22));
        // Takes the upper left corner, opposite the badge, so both can show together. It stays
        // hidden until the group turns it on.
        var limit = Box(b, "TimeLimit", new Vector2(44, 22), new Vector2(-44, 24), ChannelSprites.Badge("notice_base_event"), Color.White);
        OutGameLayout.Label(limit, "Text", "마감", Vector2.Zero, 14, Color.White, 44);
        limit.SetActive(false);
        group.vushiPostTimeLimit = limit;
    }
}
