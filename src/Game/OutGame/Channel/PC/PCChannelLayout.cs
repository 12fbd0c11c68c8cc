/*
 * Builds the PC lobby's object tree in code and wires its controllers together. Register ties the
 * scene name to Build, which makes the root, adds the panels one after another and hands their
 * controllers to PCChannelUIController or to its game-change list. The panels share the Box and
 * PcButton helpers and take their colours from three GameLook records, opening in the matgo one.
 * Channel rows are not made with the screen: the lists get BuildItem as a template. PaintFirstLook
 * runs apart from this and paints sprites that come from the same helper methods.
 */
using Matgo.Core;
using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel.PC;

/// <summary>
/// The PC lobby screen at 1280x720 over the lobby scene: the game tab header and drop-down with the
/// top buttons, the menu column and the profile panel, the
/// channel list with its tabs 일반 / 친구 / 호구 / 자유, its scroll bar and the three entry buttons.
/// </summary>
public static class PCChannelLayout
{
    /// <summary>
    /// One row and its gap take 72 units, so a list 440 high shows six whole rows (432 with their
    /// gaps) and the top 8 units of a seventh.
    /// </summary>
    public const float RowWidth = 700, RowHeight = 64, RowSpacing = 8, ListHeight = 440;
    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Color Gold = ChannelSprites.Hex("FFD65A");

    /// <summary>One game's look: background, top band, bar, text and button colours.</summary>
    private sealed record GameLook(string Name, Color Main, Color Top, Color Bar, Color Text, Color ButtonTop, Color ButtonBottom);

    /// <summary>
    /// The name becomes part of sprite and object names, such as tab_dunro and GameTab_dunro, so
    /// the three looks need different ones.
    /// </summary>
    private static readonly GameLook Dunro = new("dunro", Hex("1B2C4F"), Hex("0F1A33"), Hex("2D4F93"), Hex("DDE8FF"), Hex("5E8BD6"), Hex("2D4F93"));
    private static readonly GameLook Matgo = new("matgo", Hex("4A0F1C"), Hex("2A070F"), Hex("8E2434"), Hex("FFE3E3"), Hex("D65E6E"), Hex("8E2434"));
    private static readonly GameLook Gostop = new("gostop", Hex("4A2210"), Hex("2A1206"), Hex("9B3E22"), Hex("FFE9D6"), Hex("E0815A"), Hex("9B3E22"));

    private static Color Hex(string hex) => ChannelSprites.Hex(hex);

    /// <summary>
    /// Nothing is built here; the scene manager gets a function to call when the scene is wanted.
    /// </summary>
    public static void Register() => SceneManager.Register("PCChannel", _ => Build("PCChannel"));

    public static void Build(string name)
    {
        var root = OutGameLayout.Root(name);
        // A match of 1 scales by window height alone: a window 1440 high doubles the 720 design,
        // and a wider window only gains room at the sides.
        root.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = 1;
        var ui = root.AddComponent<PCChannelUIController>();
        var background = BuildBackground(root);
        var scene = root.AddComponent<MobChannelScene>();
        scene.uiController = ui;

        // The parts put in this list carry one set of colours, pictures or titles per game. The
        // three profile buttons that also follow the game are not added here; they hang on the
        // profile's design controller.
        ui.gameTypeChangeList.Add(background);
        ui.gameTypeChangeList.Add(BuildGameTab(root));
        // Made before the top buttons and the channel panel, since both bind clicks to its methods
        // and the panel also stores the three entry buttons in it.
        var extra = ui.channelExtraUIController = root.AddComponent<PCChannelExtraUIController>();
        ui.gameTypeChangeList.Add(BuildTopButtons(root, extra));
        ui.channelMenuController = BuildMenuColumn(root);
        var (profile, design) = BuildProfile(root);
        ui.channelProfileController = profile;
        ui.gameTypeChangeList.Add(design);
        PCChannelExtraLayout.Build(root, extra);
        var floating = PCChannelFloatingLayout.Build(root, new Vector2(-198, 252));
        scene.channelNotify.targets = [floating];
        ui.channelListController = BuildChannelPanel(root, extra);
        ui.anotherGame = BuildAnotherGame(root);
        // Comes after the parts are attached, because it is handed the root: a part added later
        // would not be under it when the lobby state is given out.
        ChannelLayout.HandLobbyState(root, scene.lobbyState);
        // The lobby scene's popup list serves the chain's steps here too.
        PopupManager.Create().SceneObject.AddComponent<ChannelPopupList>();
    }

    /// <summary>
    /// Places a picture by the distance of its centre from the parent's centre, with y growing
    /// upwards. Pointer hits are turned off so decoration does not swallow clicks; a caller that
    /// needs them, such as PcButton, turns them on again.
    /// </summary>
    private static SceneObject Box(SceneObject parent, string name, Vector2 size, Vector2 position, Sprite? sprite, Color color)
    {
        var o = OutGameLayout.Rect(name, parent, Center, Center, size, position);
        var image = o.AddComponent<Image>();
        image.Sprite = sprite;
        // A sprite with a border is sliced, so its corners keep their size when the box is
        // stretched; one without a border, or no sprite, is drawn plainly.
        image.Type = sprite is { } s && s.Border != Vector4.Zero ? ImageType.Sliced : ImageType.Simple;
        image.Color = color;
        image.RaycastTarget = false;
        return o;
    }

    private static Sprite PanelSprite(string name) =>
        ChannelSprites.Panel("pc_" + name, Hex("101010").WithAlpha(0.72f), Color.White.WithAlpha(0.16f));

    /// <summary>A PC button: its faces swap by state, its label takes the state colours, it sinks while held.</summary>
    public static PCButtonExtension PcButton(SceneObject parent, string name, string label, Vector2 size, Vector2 position,
        (Sprite Origin, Sprite Highlighted, Sprite Pressed, Sprite Disabled) faces, Action onClick, float fontSize = 24)
    {
        var o = Box(parent, name, size, position, faces.Origin, Color.White);
        // Box has just turned pointer hits off, and without them the button could not be pressed.
        o.GetComponent<Image>()!.RaycastTarget = true;
        var state = o.AddComponent<PCButtonState>();
        state.spriteSwap = true;
        state.highlightedSprite = faces.Highlighted;
        state.pressedSprite = faces.Pressed;
        state.disabledSprite = faces.Disabled;
        state.OnClick.AddListener(onClick);
        // The label is as wide as the button and is its child, so it moves and hides with it.
        var text = OutGameLayout.Label(o, "Text", label, Vector2.Zero, fontSize, Color.White, size.X);
        var outline = text.SceneObject.AddComponent<ZU4Outline>();
        outline.EffectColor = Color.Black.WithAlpha(0.6f);
        outline.EffectDistance = new Vector2(1.5f, -1.5f);
        var pc = o.AddComponent<PCButtonExtension>();
        pc.m_Text = text;
        pc.m_Button = state;
        // These colours cover the highlighted, pressed and disabled states. A button that follows
        // the game has them overwritten later by PCChannelGameTypeButtonChanger, which also sets
        // the resting colour.
        pc.m_TextColor = new TextColor { HighlightedColor = Hex("FFF3B0"), PressedColor = Hex("E0D3A0"), DisabledColor = Hex("B0B0B0") };
        pc.m_TextOutlineColor = new TextColor { HighlightedColor = Color.Black.WithAlpha(0.7f), PressedColor = Color.Black.WithAlpha(0.8f), DisabledColor = Color.Black.WithAlpha(0.3f) };
        return pc;
    }

    /// <summary>
    /// The four sprites are unnamed here, so their order is the contract: origin, highlighted,
    /// pressed, disabled. PcButton, Changer and FirstLookSprites take them apart by position.
    /// </summary>
    private static (Sprite, Sprite, Sprite, Sprite) FacesOf(GameLook look) =>
        PCChannelSprites.Faces(look.Name, look.ButtonTop, look.ButtonBottom, Hex("1A1A1A"));

    private static (Sprite, Sprite, Sprite, Sprite) GoldFaces() => PCChannelSprites.Faces("gold", Hex("FFE08A"), Hex("F0A020"), Hex("6B4A0A"));

    private static (Sprite, Sprite, Sprite, Sprite) DropdownFaces() => PCChannelSprites.Faces("dropdown", Hex("3A3A3A"), Hex("242424"), Hex("111111"));

    /// <summary>
    /// The glow is the game's upper button colour at 35 percent opacity.
    /// </summary>
    private static Sprite GlowOf(GameLook look) => PCChannelSprites.Glow(look.Name, look.ButtonTop.WithAlpha(0.35f));

    private static Sprite TabPlateOf(GameLook look) => PCChannelSprites.Button("tab_" + look.Name, look.ButtonTop, look.ButtonBottom, Gold);

    /// <summary>
    /// Painted white so that the image colour tints it: the same sprite serves the three games' bar
    /// colours.
    /// </summary>
    private static Sprite TopBarSprite() => ChannelSprites.Panel("pc_top_bar", Color.White, Color.White.WithAlpha(0.6f));

    private static Sprite TabOnSprite() => PCChannelSprites.Button("tab_on", Hex("FFE08A"), Hex("F0A020"), Hex("6B4A0A"));

    private static Sprite TabOffSprite() => PCChannelSprites.Button("tab_off", Hex("3A3A3A"), Hex("242424"), Hex("111111"));

    /// <summary>
    /// The pictures the lobby's first frames show (each button's own and off face, the plates, the
    /// glows), the same objects the screen draws; the faces shown later are painted at their first draw.
    /// </summary>
    public static IEnumerable<Sprite> FirstLookSprites()
    {
        // The tab plates and glows of the three games are included, since BuildBackground and
        // BuildGameTab make them for each game whichever one is chosen.
        foreach (var look in new[] { Dunro, Matgo, Gostop })
        {
            yield return GlowOf(look);
            yield return TabPlateOf(look);
        }
        // These names must match the ones the build methods pass to PanelSprite; a different name
        // would prepare a picture the screen does not use.
        foreach (var panel in new[] { "menu", "profile", "channel" }) yield return PanelSprite(panel);
        yield return TopBarSprite();
        yield return TabOnSprite();
        yield return TabOffSprite();
        // Only the matgo button faces are taken, because the screen is built in that look; the
        // other games' faces wait for their first draw. The highlighted and pressed faces are
        // skipped, as they need a pointer on the button.
        foreach (var (origin, _, _, off) in new[] { FacesOf(Matgo), GoldFaces(), DropdownFaces() })
        {
            yield return origin;
            yield return off;
        }
        yield return PCChannelSprites.Arrow();
        foreach (var s in PCChannelMenuLayout.FirstLookSprites()) yield return s;
        foreach (var s in PCChannelProfileLayout.FirstLookSprites()) yield return s;
        foreach (var s in PCChannelExtraLayout.FirstLookSprites()) yield return s;
        yield return PCChannelFloatingLayout.EmptySprite();
    }

    /// <summary>Paints <see cref="FirstLookSprites"/> ahead, on any thread, so the lobby's first frame finds them made.</summary>
    public static void PaintFirstLook()
    {
        // Reading the pixels is what makes the texture paint itself; the value is thrown away on
        // purpose.
        foreach (var s in FirstLookSprites()) _ = s.Texture.Pixels;
    }

    private static PCChannelBackgroundController BuildBackground(SceneObject root)
    {
        // The fill and the top band start in matgo colours, and the controller gets the colours of
        // all three games to switch between.
        var main = OutGameLayout.Fill("MainBg", root, Matgo.Main);
        var bg = root.AddComponent<PCChannelBackgroundController>();
        bg.mainBgImage = main.GetComponent<Image>();
        (bg.dunroMainBgColor, bg.matgoMainBgColor, bg.gostopMainBgColor) = (Dunro.Main, Matgo.Main, Gostop.Main);
        (bg.dunroTopBgColor, bg.matgoTopBgColor, bg.gostopTopBgColor) = (Dunro.Top, Matgo.Top, Gostop.Top);
        // Each game has its own glow in its own spot. At 900 units square a glow is taller than
        // the 720 screen, so it shows as a soft wash and not as a disc.
        SceneObject Effect(GameLook look, Vector2 at) =>
            Box(root, "BgEffect_" + look.Name, new Vector2(900, 900), at, GlowOf(look), Color.White);
        bg.dunroBgEffect = Effect(Dunro, new Vector2(-420, 120));
        bg.matgoBgEffect = Effect(Matgo, new Vector2(300, 60));
        bg.gostopBgEffect = Effect(Gostop, new Vector2(0, -200));
        // The screen opens in the matgo colours, so only its glow shows until a game is chosen.
        bg.dunroBgEffect.SetActive(false);
        bg.gostopBgEffect.SetActive(false);
        // Anchored to both top corners, so the width of 0 means no extra beyond the screen's own
        // width, and 84 is the height.
        var top = OutGameLayout.Rect("TopBg", root, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 84), Vector2.Zero);
        // With the pivot on the upper edge the band hangs down from the top of the screen; a
        // centred pivot would push half of it out of view.
        top.RectTransform!.Pivot = new Vector2(0.5f, 1);
        var topImage = top.AddComponent<Image>();
        topImage.Color = Matgo.Top;
        topImage.RaycastTarget = false;
        bg.topBgImage = topImage;
        return bg;
    }

    private static PCChannelGameTab BuildGameTab(SceneObject root)
    {
        var tab = root.AddComponent<PCChannelGameTab>();
        SceneObject Title(GameLook look, string title)
        {
            // The three titles stand in the same place, and PCChannelGameTab leaves one active
            // when a game is chosen.
            var plate = Box(root, "GameTab_" + look.Name, new Vector2(190, 62), new Vector2(-515, 318), TabPlateOf(look), Color.White);
            var t = OutGameLayout.Label(plate, "Text", title, Vector2.Zero, 38, Color.White, 190);
            var outline = t.SceneObject.AddComponent<ZU4Outline>();
            outline.EffectColor = Color.Black.WithAlpha(0.7f);
            outline.EffectDistance = new Vector2(2, -2);
            return plate;
        }
        tab.dunroTab = Title(Dunro, pConst.Global.DUNRO);
        tab.matgoTab = Title(Matgo, pConst.Global.MATGO);
        tab.gostopTab = Title(Gostop, pConst.Global.GOSTOP);
        return tab;
    }

    private static PCChannelTopButtonGroup BuildTopButtons(SceneObject root, PCChannelExtraUIController extra)
    {
        var group = root.AddComponent<PCChannelTopButtonGroup>();
        // Centred at 455 and 330 wide, the bar ends at 620, which is 20 units short of the right
        // edge of a 1280 screen.
        var bar = Box(root, "TopButtonBar", new Vector2(330, 56), new Vector2(455, 318), TopBarSprite(), Matgo.Bar);
        group.barImage = bar.GetComponent<Image>();
        // Built without a sprite: the guide and setting pictures are drawn per game and handed to
        // the group further down.
        group.guideIcon = Box(bar, "GuideIcon", new Vector2(32, 32), new Vector2(-135, 0), null, Color.White).GetComponent<Image>();
        group.guideText = OutGameLayout.Label(bar, "GuideText", "게임 가이드", new Vector2(-60, 0), 22, Matgo.Text, 110);
        group.settingIcon = Box(bar, "SettingIcon", new Vector2(32, 32), new Vector2(40, 0), null, Color.White).GetComponent<Image>();
        group.settingText = OutGameLayout.Label(bar, "SettingText", "설정", new Vector2(90, 0), 22, Matgo.Text, 70);
        // The click areas are separate objects laid over the icons and words. The setting one is
        // centred at 70 and 150 wide, so it runs from -5 to 145 and covers both its icon at 40 and
        // its word at 90.
        TopButton(bar, "GuideButton", new Vector2(-95, 0), extra.OnClickGuide);
        TopButton(bar, "SettingButton", new Vector2(70, 0), extra.OnClickSetting);
        (group.dunroGuideIcon, group.matgoGuideIcon, group.gostopGuideIcon) =
            (PCChannelSprites.Guide(Dunro.Name, Dunro.Text), PCChannelSprites.Guide(Matgo.Name, Matgo.Text), PCChannelSprites.Guide(Gostop.Name, Gostop.Text));
        (group.dunroSettingIcon, group.matgoSettingIcon, group.gostopSettingIcon) =
            (PCChannelSprites.Setting(Dunro.Name, Dunro.Text), PCChannelSprites.Setting(Matgo.Name, Matgo.Text), PCChannelSprites.Setting(Gostop.Name, Gostop.Text));
        (group.dunroBarColor, group.matgoBarColor, group.gostopBarColor) = (Dunro.Bar, Matgo.Bar, Gostop.Bar);
        (group.dunroTextColor, group.matgoTextColor, group.gostopTextColor) = (Dunro.Text, Matgo.Text, Gostop.Text);
        return group;
    }

    private static void TopButton(SceneObject bar, string name, Vector2 position, Action onClick)
    {
        var o = OutGameLayout.Rect(name, bar, Center, Center, new Vector2(150, 48), position);
        // Almost fully transparent, so it cannot be seen, yet it gives the button a graphic for
        // the pointer to hit.
        o.AddComponent<Image>().Color = Color.White.WithAlpha(0.001f);
        o.AddComponent<Button>().OnClick.AddListener(onClick);
    }

    private static PCChannelMenuController BuildMenuColumn(SceneObject root)
    {
        // The menu, profile and channel panels share one height and one centre line. They span
        // -630 to -490, -480 to -260 and -140 to 630 across, and the gap before the last one holds
        // the floating item at -198. Widening a panel means checking these edges.
        var column = Box(root, "MenuColumn", new Vector2(140, 600), new Vector2(-560, -45), PanelSprite("menu"), Color.White);
        return PCChannelMenuLayout.Build(column);
    }

    private static (PCChannelProfileController, PCChannelProfileDesignController) BuildProfile(SceneObject root)
    {
        var panel = Box(root, "ProfilePanel", new Vector2(220, 600), new Vector2(-370, -45), PanelSprite("profile"), Color.White);
        // Added before the profile is laid out, because the layout takes the design controller as
        // an argument.
        var design = panel.AddComponent<PCChannelProfileDesignController>();
        var profile = PCChannelProfileLayout.Build(panel, design, Matgo.Bar, Matgo.Text);
        (design.dunroNickNameTextColor, design.matgoNickNameTextColor, design.gostopNickNameTextColor) = (Dunro.Text, Matgo.Text, Gostop.Text);
        (design.dunroNickNameBGColor, design.matgoNickNameBGColor, design.gostopNickNameBGColor) = (Dunro.Bar, Matgo.Bar, Gostop.Bar);
        (design.dunroMoneyTextColor, design.matgoMoneyTextColor, design.gostopMoneyTextColor) = (Gold, Gold, Gold);
        (design.dunroQuilnCashTextColor, design.matgoQuilnCashTextColor, design.gostopQuilnCashTextColor) = (Dunro.Text, Matgo.Text, Gostop.Text);
        // The three buttons are 50 high and 60 apart, which leaves gaps of 10, and the lowest ends
        // at -257, above the panel's bottom edge at -300.
        design.quilnMoneyChargeBtn = Changer(panel, "QuilnMoneyCharge", "캐시 충전", -112, profile.OnClickQuilnCash);
        design.bankBookBtn = Changer(panel, "BankBook", "통장", -172, profile.OnClickPayBook);
        design.classMoneyBtn = Changer(panel, "ClassMoney", "클래스머니", -232, profile.OnClickClassMoney);
        // Both are returned because Build puts them in different places: the profile in its own
        // field, the design in the game-change list.
        return (profile, design);
    }

    /// <summary>A profile button whose look follows the game.</summary>
    private static PCChannelGameTypeButtonChanger Changer(SceneObject panel, string name, string label, float y, Action onClick)
    {
        // Starts with the matgo faces like the rest of the screen; the changer replaces them when
        // a game is chosen.
        var button = PcButton(panel, name, label, new Vector2(190, 50), new Vector2(0, y), FacesOf(Matgo), onClick, 22);
        var changer = button.SceneObject.AddComponent<PCChannelGameTypeButtonChanger>();
        changer.pcButtonExtension = button;
        // Builds one game's set from its look. The same set type serves the three games, whatever
        // its name says.
        DunroGameTypeButton Set(GameLook look)
        {
            var (origin, over, down, off) = FacesOf(look);
            return new DunroGameTypeButton
            {
                ButtonSpriteGroup = new ButtonSpriteGroup { OriginSprite = origin, HighlightedSprite = over, PressedSprite = down, DisableSprite = off },
                TextColor = new ButtonTextColor { OriginColor = look.Text, HighlightedColor = Color.White, PressedColor = look.Text.WithAlpha(0.8f), DisabledColor = Hex("B0B0B0") },
            };
        }
        changer.dunroGameTypeButtonSet = Set(Dunro);
        changer.matgoGameTypeButtonSet = Set(Matgo);
        changer.GostopGameTypeButtonSet = Set(Gostop);
        return changer;
    }

    /// <summary>
    /// The order matters: BuildChannelPanel reads the finished tabs back by index as normal,
    /// friend, hogu and free, so moving an entry here means changing that assignment too.
    /// </summary>
    private static readonly (string Name, eCHANNEL_LIST_TAB Tab)[] Tabs =
        [("일반", eCHANNEL_LIST_TAB.Normal), ("친구", eCHANNEL_LIST_TAB.Friend), ("호구", eCHANNEL_LIST_TAB.Hogu), ("자유", eCHANNEL_LIST_TAB.Free)];

    private static PCChannelListController BuildChannelPanel(SceneObject root, PCChannelExtraUIController extra)
    {
        var panel = Box(root, "ChannelPanel", new Vector2(770, 600), new Vector2(245, -45), PanelSprite("channel"), Color.White);
        var controller = panel.AddComponent<PCChannelListController>();
        var bar = OutGameLayout.Rect("ChannelTab", panel, Center, Center, new Vector2(740, 52), new Vector2(0, 262));
        // Hidden tab items close up, so the shown ones stay side by side from the left.
        var row = bar.AddComponent<HorizontalLayoutGroup>();
        // With the gap of 10, tabs 150 wide step by 160, the same step as the positions given in
        // the loop. Four of them take 630 of the bar's 740 units.
        row.Spacing = 10;
        // The group only places the tabs: it neither resizes them nor stretches them to fill the
        // bar.
        row.ChildControlWidth = row.ChildControlHeight = false;
        row.ChildForceExpandWidth = row.ChildForceExpandHeight = false;
        row.ChildAlignment = TextAnchor.MiddleLeft;
        var tab = bar.AddComponent<QTLTab>();
        controller.channelTab = tab;
        // Each pass adds one tab item, one contents entry and one list, so the same index means
        // the same tab in the three collections.
        for (var i = 0; i < Tabs.Length; i++)
        {
            var item = TabItem(bar, tab, Tabs[i].Name, new Vector2(-300 + i * 160, 0));
            tab.itemList.Add(item);
            var list = BuildList(panel, Tabs[i].Tab);
            var contents = list.SceneObject.AddComponent<QTLTabContents>();
            // Ties the list to its tab item, so the contents entry knows which tab it belongs to.
            contents.tabItem = item;
            tab.contentsList.Add(contents);
            controller.channelListGroup.Add(list);
            // A list refreshes each time it is shown; it shows first once the lobby answer is read.
            list.SceneObject.SetActive(false);
        }
        (controller.normalTabItem, controller.friendTabItem, controller.hoguTabItem, controller.freeTabItem) =
            (tab.itemList[0], tab.itemList[1], tab.itemList[2], tab.itemList[3]);

        // The entry buttons are kept in the extras controller, whose SetEntryButtons turns them on
        // and off. At 220 wide and 240 apart they leave gaps of 20, and they use the strip below
        // the lists.
        extra.directEnterBtn = PcButton(panel, "DirectEnter", "바로 입장", new Vector2(220, 60), new Vector2(-240, -258), GoldFaces(), extra.OnClickDirectEnter, 26);
        extra.roomMakeBtn = PcButton(panel, "RoomMake", "방 만들기", new Vector2(220, 60), new Vector2(0, -258), FacesOf(Matgo), extra.OnClickRoomMake, 26);
        extra.roomJoinBtn = PcButton(panel, "RoomJoin", "방 참여", new Vector2(220, 60), new Vector2(240, -258), FacesOf(Matgo), extra.OnClickRoomJoin, 26);
        return controller;
    }

    private static QTLTabItem TabItem(SceneObject bar, QTLTab tab, string name, Vector2 position)
    {
        var o = OutGameLayout.Rect("Tab_" + name, bar, Center, Center, new Vector2(150, 48), position);
        var hit = o.AddComponent<Image>();
        // Nearly invisible, but it is what the pointer hits: the On and Off plates come from Box
        // with hits turned off.
        hit.Color = Color.White.WithAlpha(0.001f);
        var item = o.AddComponent<QTLTabItem>();
        item.tab = tab;
        // The two plates have the same size and place, each with its own label, so a tab changes
        // its look by showing one and hiding the other.
        var on = Box(o, "On", new Vector2(150, 48), Vector2.Zero, TabOnSprite(), Color.White);
        var off = Box(o, "Off", new Vector2(150, 48), Vector2.Zero, TabOffSprite(), Color.White);
        item.activeTab = on;
        item.deactiveTab = off;
        item.onTabName = OutGameLayout.Label(on, "Text", name, Vector2.Zero, 24, Hex("4A2A00"), 150);
        item.offTabName = OutGameLayout.Label(off, "Text", name, Vector2.Zero, 24, Color.White.WithAlpha(0.8f), 150);
        // Each tab starts unselected.
        on.SetActive(false);
        o.AddComponent<Button>().OnClick.AddListener(item.OBB_OnClickTabItem);
        return item;
    }

    private static PCChannelListBase BuildList(SceneObject panel, eCHANNEL_LIST_TAB tab)
    {
        // Centred at 10 and 440 high, the list runs from -210 to 230, which fits between the entry
        // buttons, whose tops are at -228, and the tab bar, whose lower edge is at 236.
        var holder = OutGameLayout.Rect("List_" + tab, panel, Center, Center, new Vector2(740, ListHeight), new Vector2(0, 10));
        // The tab picks which list class fills the rows, while the view, scrolling and bar built
        // below are the same for each. A tab not named here gets the normal list.
        PCChannelListBase list = tab switch
        {
            eCHANNEL_LIST_TAB.Friend => holder.AddComponent<FriendChannelList>(),
            eCHANNEL_LIST_TAB.Hogu => holder.AddComponent<HoguChannelList>(),
            eCHANNEL_LIST_TAB.Free => holder.AddComponent<FreeChannelList>(),
            _ => holder.AddComponent<NormalChannelList>(),
        };
        // The 8 extra units match the content's padding of 4 on each side. The shift of 12 to the
        // left puts the view's right edge at 342, clear of the scroll bar that starts at 357.
        var view = OutGameLayout.Rect("View", holder, Center, Center, new Vector2(RowWidth + 8, ListHeight), new Vector2(-12, 0));
        view.AddComponent<Image>().Color = Color.White.WithAlpha(0.001f);
        // The mask needs a graphic to take its shape from, which is the faint image above; the
        // graphic itself is not drawn. Rows outside the view are cut off.
        view.AddComponent<Mask>().ShowMaskGraphic = false;
        var content = OutGameLayout.Rect("Content", view, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 0), Vector2.Zero);
        // Pinned at its upper edge, the content grows downwards as rows are added, so the first
        // row stays at the top.
        content.RectTransform!.Pivot = new Vector2(0.5f, 1);
        var layout = content.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = RowSpacing;
        layout.Padding = new RectOffset(4, 4, 0, 0);
        // Rows keep the size BuildItem gave them; the group only stacks them.
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        // Gives the content the height of its rows and gaps, which the scroll range depends on:
        // ten rows make 10 x 64 + 9 x 8 = 712 units against a view of 440.
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content.RectTransform;
        scroll.Horizontal = false;
        // Clamped scrolling stops at the ends, with no overshoot and spring back.
        scroll.MovementType = MovementType.Clamped;

        var helper = holder.AddComponent<PCChannelScrollHelper>();
        helper.scrollRect = scroll;
        helper.contentTransform = content.RectTransform;
        // The method itself is passed, not a finished row, so the template can make as many rows
        // as are asked for.
        helper.channelItem = new Template("pc_channel/item", BuildItem);
        var contentLayout = content.AddComponent<PCChannelScrollContentLayout>();
        // The helper and the content layout refer to each other, so the links are set once both
        // exist.
        contentLayout.pcChannelScrollHelper = helper;
        helper.contentLayout = contentLayout;
        var track = Box(holder, "ScrollBar", new Vector2(10, ListHeight), new Vector2(362, 0), ChannelSprites.Panel("pc_track", Color.White.WithAlpha(0.15f), Color.White.WithAlpha(0.15f)), Color.White);
        var thumb = Box(track, "Thumb", new Vector2(10, 120), Vector2.Zero, ChannelSprites.Panel("pc_thumb", Gold, Gold), Color.White);
        // The bar needs both the scroll area and its thumb, so it is bound after they are made.
        track.AddComponent<PCChannelScrollBar>().Bind(scroll, thumb.RectTransform!);
        helper.scrollBar = track;
        // Has the same size and place as the live track, and the helper holds both of them.
        helper.disableScrollBarImage = Box(holder, "ScrollBarOff", new Vector2(10, ListHeight), new Vector2(362, 0), ChannelSprites.Panel("pc_track_off", Color.White.WithAlpha(0.06f), Color.White.WithAlpha(0.06f)), Color.White);
        list.controller = helper;
        return list;
    }

    /// <summary>One channel row of the pool.</summary>
    public static SceneObject BuildItem()
    {
        var o = new SceneObject("PCChannelItem", ui: true);
        // The size is given twice with the same numbers: here as the rectangle, which counts while
        // the list's group leaves child sizes alone, and below as the preferred size.
        o.RectTransform!.SizeDelta = new Vector2(RowWidth, RowHeight);
        var le = o.AddComponent<LayoutElement>();
        le.PreferredHeight = RowHeight;
        le.PreferredWidth = RowWidth;
        var bg = o.AddComponent<Image>();
        bg.Sprite = PCChannelSprites.Row();
        bg.Type = ImageType.Sliced;
        bg.RaycastTarget = true;
        var item = o.AddComponent<PCChannelItem>();
        // Positions are measured from the row's centre, so the visible range runs from -350 to
        // 350. The texts start empty and are filled by SetItem.
        item.channelNameText = OutGameLayout.Label(o, "ChannelName", "", new Vector2(-268, 0), 24, Color.White, 150);
        item.moneyPerPointText = OutGameLayout.Label(o, "MoneyPerPoint", "", new Vector2(-110, 0), 26, Color.White, 170);
        item.userCountText = OutGameLayout.Label(o, "UserCount", "", new Vector2(40, 0), 22, Color.White, 110);
        var exp = Box(o, "ExpX2", new Vector2(70, 30), new Vector2(140, 0), PCChannelSprites.ExpX2(true), Color.White);
        // The label is a child of the mark, so it hides together with it on rows that are not
        // master channels.
        OutGameLayout.Label(exp, "Text", "x2", Vector2.Zero, 20, Color.White, 70);
        item.expX2obj = exp.GetComponent<Image>();
        item.expX2EnableSprite = PCChannelSprites.ExpX2(true);
        item.expX2DisableSprite = PCChannelSprites.ExpX2(false);
        // Ends at 205, just left of the enter button, which starts at 210.
        item.lockMoneyLimitObj = Box(o, "OutOfRange", new Vector2(26, 26), new Vector2(192, 0), PCChannelSprites.OutOfRange(), Color.White);
        // The click goes to the row, which reads its channel at that moment, so a reused row
        // enters the channel it shows now and the handler need not be bound again.
        var enter = PcButton(o, "Enter", "입장", new Vector2(130, 48), new Vector2(275, 0), GoldFaces(), item.OnClick, 24);
        item.enterBtnBgImage = enter.SceneObject.GetComponent<Image>();
        item.enterBtnText = enter.m_Text;
        item.buttonAnimator = enter.SceneObject.GetComponent<PCButtonState>();
        // Placed exactly on the enter button, because SetExceedBlock shows one and hides the
        // other.
        item.exceedBlockObj = Box(o, "ExceedBlock", new Vector2(44, 44), new Vector2(275, 0), ChannelSprites.Lock(), Hex("FF8A7A")).GetComponent<Image>();
        // Both marks start hidden and stay so until SetItem has a channel to judge.
        item.lockMoneyLimitObj.SetActive(false);
        item.exceedBlockObj!.SceneObject.SetActive(false);

        var label = Hex("FFD65A");
        // Leaves the look's own block picture unset, so SetItemUI keeps the lock sprite given
        // above for each of the six looks.
        PCChannelItemUI Style(Color name, Color count, Color stake, Color enterText, (Sprite O, Sprite H, Sprite P, Sprite D) faces) => new()
        {
            channelNameTextColor = name, userCountTextColor = count, moneyPerPointTextColor = stake, enterButtonTextColor = enterText,
            buttonAnimator = new ButtonSpriteGroup { OriginSprite = faces.O, HighlightedSprite = faces.H, PressedSprite = faces.P, DisableSprite = faces.D },
        };
        // Each row carries all six looks, so reusing it for another kind of channel only means
        // choosing a different one in SetItemUI. This one serves the beginner, pro and master
        // channels.
        item.normarChannelItemUI = Style(label, Color.White.WithAlpha(0.85f), Color.White, Color.White, GoldFaces());
        // Used for the channel marked for direct entry, in place of the look its type would give.
        item.recommendChannelItemUI = Style(Hex("7CF0FF"), Color.White, Hex("7CF0FF"), Color.White,
            PCChannelSprites.Faces("recommend", Hex("5AE0A0"), Hex("1E9A5E"), Hex("0B4A2A")));
        item.disableChannelItemUI = Style(Hex("8A8A8A"), Hex("8A8A8A"), Hex("8A8A8A"), Hex("D0D0D0"),
            PCChannelSprites.Faces("row_off", Hex("7A7A7A"), Hex("4E4E4E"), Hex("2E2E2E")));
        item.friendChannelItemUI = Style(Hex("9FD0FF"), Color.White, Color.White, Color.White, PCChannelSprites.Faces("friend", Hex("5E8BD6"), Hex("2D4F93"), Hex("1A2D57")));
        item.hoguChannelItemUI = Style(Hex("FFB0E0"), Color.White, Color.White, Color.White, PCChannelSprites.Faces("hogu", Hex("E07AC0"), Hex("9B2E7A"), Hex("4A0F3A")));
        item.freeChannelItemUI = Style(Hex("A8F0B8"), Color.White, Color.White, Color.White, PCChannelSprites.Faces("free", Hex("77C48A"), Hex("2F7A45"), Hex("173F22")));
        return o;
    }

    private static AnotherGame BuildAnotherGame(SceneObject root)
    {
        var drop = root.AddComponent<AnotherGame>();
        var open = PcButton(root, "AnotherGameButton", "게임 변경", new Vector2(150, 48), new Vector2(-330, 318),
            DropdownFaces(), drop.ToggleAnotherGameList, 22);
        Box(open.SceneObject, "Arrow", new Vector2(16, 11), new Vector2(58, 0), PCChannelSprites.Arrow(), Color.White);
        // The list is 190 high and centred at 196, so its upper edge is at 291, 3 units below the
        // button that opens it. It reaches down to 101, over part of the profile panel.
        var list = Box(root, "AnotherGameList", new Vector2(170, 190), new Vector2(-330, 196), PanelSprite("dropdown"), Color.White);
        // Turned on so that a click between the three buttons stops at the list and does not reach
        // the panel behind it.
        list.GetComponent<Image>()!.RaycastTarget = true;
        drop.AnotherGameList = list;
        // The numbers 1, 3 and 4 are the game types that PCChannelGameTab tests for, so a button's
        // number and its title must stay paired.
        drop.dunroBtn = PcButton(list, "Dunro", pConst.Global.DUNRO, new Vector2(150, 50), new Vector2(0, 60), FacesOf(Dunro), () => drop.OnClickAnotherGame(1));
        drop.matgoBtn = PcButton(list, "Matgo", pConst.Global.MATGO, new Vector2(150, 50), new Vector2(0, 0), FacesOf(Matgo), () => drop.OnClickAnotherGame(3));
        drop.gostopBtn = PcButton(list, "Gostop", pConst.Global.GOSTOP, new Vector2(150, 50), new Vector2(0, -60), FacesOf(Gostop), () => drop.OnClickAnotherGame(4));
        return drop;
    }
}
