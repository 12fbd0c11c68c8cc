/*
 * Assembles the bag scene from code and wires its parts to each other. Register hands Build to the
 * scene manager; Build creates the scene component first, passes its one bag object to the
 * contents and the three lists, then adds tabs, panel, lists and empty notices. Tabs must exist
 * before the lists, because each list is tied to a tab by index. The row builders are handed to
 * the pooled lists as templates, and their blank labels and pictures are filled when a row is
 * bound.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using static Matgo.Game.OutGame.Kit.OutGameSceneLayout;

namespace Matgo.Game.OutGame.MyBag;

/// <summary>
/// Builds the my-bag scene in code at 1280 x 720: the top bar, three tabs with badges, the receive-all
/// button, one pooled list per tab with its empty-box notice, and the row templates.
/// </summary>
public static class MyBagLayout
{
    /// <summary>
    /// The order is a contract: gift 0, item 1, message 2. Build ties the lists to the tabs by the
    /// same indexes, so a reordering must be made in both places.
    /// </summary>
    public static readonly string[] TabNames = ["선물함", MyBag.ItemBoxName, MyBag.MessageBoxName];
    /// <summary>
    /// A list is RowWidth + 20 = 1160 wide, which fits the 1180 panel. Its height of 400 holds
    /// about four rows of 96, before any spacing.
    /// </summary>
    public const float TabWidth = 220, RowWidth = 1140, RowHeight = 96;
    public const string EmptyGiftText = "받은 선물이 없습니다.", EmptyItemText = "보유한 아이템이 없습니다.", EmptyMsgText = "받은 쪽지가 없습니다.";
    public const string ReceiveAllText = "구슬 모두 받기";

    private static readonly Color Gold = ChannelSprites.Hex("FFD36A");

    /// <summary>
    /// Nothing is built here; the scene's objects are made when the registered callback runs.
    /// </summary>
    public static void Register()
    {
        MyBagPopup.RegisterTemplates();
        SceneManager.Register(MyBagScene.SceneName, _ => Build());
    }

    public static void Build()
    {
        var root = Root(MyBagScene.SceneName, out var content);
        // Added ahead of the buttons and rows, which take their faces from MyBagUIData.Sprite.
        root.AddComponent<MyBagUIData>();
        var scene = root.AddComponent<MyBagScene>();
        scene.outGameTopObj = OutGameTopLayout.Add(content, "가방").SceneObject;
        scene.myBagBoxPopup = root.AddComponent<MyBagPopup>();
        var contents = content.AddComponent<MyBagContents>();
        contents.myBagBoxScene = scene;
        // The contents and, further down, the three lists get the same bag object as the scene, so
        // they all work on one set of data.
        contents.bag = scene.bag;
        scene.myBagContent = contents;
        var tab = content.AddComponent<QTLTab>();
        contents.tab = tab;
        for (int i = 0; i < TabNames.Length; i++) AddTab(content, tab, i);
        // Shares the tabs' height of 238. The last tab is centred at -10 and ends at 100, while
        // this button starts at 470 - 110 = 360, so they do not touch.
        contents.allReceiveBtn = Btn(content, "AllReceive", ReceiveAllText, new Vector2(470, 238), new Vector2(220, 58), MyBagUIButton.MYBAG_BUTTON_TYPE.ALL_RECEIVE, contents.OBB_OnClickBtnTakeMarble);

        // Centred at -30 and 470 high, the panel reaches up to 205, just under the tabs, whose
        // lower edge is 238 - 32 = 206.
        var panel = Box(content, "Panel", new Vector2(1180, 470), new Vector2(0, -30), OutGameSprites.Box("panel", "15281E", "6B5A2A"));
        // The three headings occupy the same spot and start hidden, so no more than one should be
        // shown at a time.
        contents.leftBG_gift = Heading(panel, "GiftHeading", "받은 선물은 기간 안에 받아 주세요.");
        contents.leftBG_item = Heading(panel, "ItemHeading", "사용할 아이템을 골라 주세요.");
        contents.leftBG_msg = Heading(panel, "MsgHeading", "공지와 쪽지를 확인해 보세요.");
        // The lists lie on top of each other as well. Each needs its own template name, since the
        // row builders produce different cells.
        contents.giftList = List<MyBagGiftList, MyBagGiftItem>(panel, "GiftList", "MyBag/GiftRow", BuildGiftRow);
        contents.itemList = List<MyBagItemList, MyBagItemItem>(panel, "ItemList", "MyBag/ItemRow", BuildItemRow);
        contents.msgList = List<MyBagMsgList, MyBagMsgItem>(panel, "MsgList", "MyBag/MsgRow", BuildMsgRow);
        (contents.giftList.bag, contents.itemList.bag, contents.msgList.bag) = (scene.bag, scene.bag, scene.bag);
        // Each list shows with its tab.
        foreach (var (list, index) in new SceneObject[] { contents.giftList.SceneObject, contents.itemList.SceneObject, contents.msgList.SceneObject }.Select((l, i) => (l, i)))
        {
            // The index comes from the array's order and picks the tab, so tab.itemList must
            // already hold all three. Lists start hidden, which leaves showing them to the tab.
            var c = list.AddComponent<QTLTabContents>();
            c.tabItem = tab.itemList[index];
            tab.contentsList.Add(c);
            list.SetActive(false);
        }
        scene.giftEmptyObj = Empty(panel, "GiftEmpty", EmptyGiftText);
        // A child of the notice, so it appears and disappears with it; it is the only notice with
        // a button.
        scene.giftboxEmptyButton = Btn(scene.giftEmptyObj, "EmptyButton", "상점 바로가기", new Vector2(0, -70), new Vector2(260, 60), MyBagUIButton.MYBAG_BUTTON_TYPE.NORMAL, scene.OBB_OnClickGiftEmptyButton);
        scene.itemEmptyObj = Empty(panel, "ItemEmpty", EmptyItemText);
        scene.msgEmptyObj = Empty(panel, "MsgEmpty", EmptyMsgText);
        PopupManager.Create();
    }

    /// <summary>
    /// Tabs are TabWidth + 10 = 230 apart, which puts their centres at -470, -240 and -10.
    /// </summary>
    private static void AddTab(SceneObject content, QTLTab tab, int index)
    {
        var item = Tab(content, tab, index, TabNames[index], new Vector2(TabWidth, 64), new Vector2(-470 + index * (TabWidth + 10), 238), 26);
        item.activeTab!.SetActive(false);
        // The badge sits 220 / 2 - 12 = 98 right of the tab's centre. Being 40 wide, it sticks out
        // 8 past the tab's right edge at 110.
        var post = UiBuild.Centered("Post", item.Transform, new Vector2(TabWidth / 2 - 12, 26), new Vector2(40, 34));
        var badge = post.AddComponent<TabPostBadge>();
        badge.background = UiBuild.Img(post, OutGameSprites.TabPostBG(0), sliced: false);
        badge.label = UiBuild.Label(UiBuild.Stretched("Text", post.Transform), "", 20, Color.White);
        // Hidden until there is something to show; noticeTxt is the handle through which the tab
        // reaches the badge.
        post.SetActive(false);
        item.noticeTxt = badge;
    }

    /// <summary>
    /// Centred at 212 and 36 high, the heading ends at 194, above the lists, whose top is -20 + 200
    /// = 180.
    /// </summary>
    private static SceneObject Heading(SceneObject panel, string name, string text)
    {
        var o = OutGameLayout.Rect(name, panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(1100, 36), new Vector2(0, 212));
        var t = UiBuild.Label(o, text, 22, Gold, TextAnchor.MiddleLeft);
        t.RaycastTarget = false;
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// The text sits at 30, above the centre, which leaves room for the gift notice's button at
    /// -70.
    /// </summary>
    private static SceneObject Empty(SceneObject panel, string name, string text)
    {
        var o = OutGameLayout.Rect(name, panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(900, 240), new Vector2(0, -10));
        OutGameLayout.Label(o, "Text", text, new Vector2(0, 30), 30, Ink, 900);
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// buildRow is passed on, not called here. TCell must be the component the builder adds to its
    /// row, as the list works with rows of that type.
    /// </summary>
    private static TList List<TList, TCell>(SceneObject panel, string name, string templateName, Func<SceneObject> buildRow)
        where TList : QTLTableView<TCell>, new() where TCell : QTLTableViewItem =>
        OutGameLayout.PooledList<TList, TCell>(panel.Transform, name, new Vector2(0, -20), new Vector2(RowWidth + 20, 400), new Vector2(RowWidth, RowHeight), templateName, buildRow);

    /// <summary>
    /// The row has no parent yet, and callers take it through the out parameter. Positions inside a
    /// row count from its centre, so x runs from -570 to 570.
    /// </summary>
    private static SceneObject Row(string name, out SceneObject o)
    {
        o = new SceneObject(name, ui: true);
        o.RectTransform!.SizeDelta = new Vector2(RowWidth, RowHeight);
        UiBuild.Img(o, OutGameSprites.Box("row", "243B2E", "6B5A2A"), sliced: true);
        return o;
    }

    /// <summary>
    /// Starts blank and takes no pointer hits, so it cannot cover a button beneath it.
    /// </summary>
    private static Text Text(SceneObject parent, string name, Vector2 position, float width, float size, Color color, TextAnchor align = TextAnchor.MiddleLeft)
    {
        var t = UiBuild.Label(UiBuild.Centered(name, parent.Transform, position, new Vector2(width, 40)), "", size, color, align);
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>
    /// Created without a sprite; the row's code or its builder supplies one.
    /// </summary>
    private static Image Picture(SceneObject parent, string name, Vector2 position, float size)
    {
        var i = UiBuild.Img(UiBuild.Centered(name, parent.Transform, position, new Vector2(size, size)), null);
        i.RaycastTarget = false;
        return i;
    }

    /// <summary>
    /// A hidden notice with a blank caption. AddItemInfo finds the caption of the item row's notice
    /// by searching the children for a Text, so the label must stay beneath this object. The face
    /// is handed out for rows that need to change it.
    /// </summary>
    private static SceneObject Flying(SceneObject parent, string name, Vector2 position, out Image face)
    {
        var o = UiBuild.Centered(name, parent.Transform, position, new Vector2(200, 40));
        face = UiBuild.Img(o, MyBagUIData.Sprite("get_popup_take"), sliced: false);
        UiBuild.Label(UiBuild.Stretched("Text", o.Transform), "", 20, Color.White);
        o.SetActive(false);
        return o;
    }

    private static SceneObject BuildGiftRow()
    {
        Row("GiftRow", out var o);
        var row = o.AddComponent<MyBagGiftItem>();
        row.imageSprObj = Picture(o, "Thumb", new Vector2(-520, 0), 68);
        // Same centre as the 68 picture but 76 wide, so the frame shows 4 on each side.
        row.profilePhotoFrameSprite = Picture(o, "Frame", new Vector2(-520, 0), 76);
        row.levelObj = UiBuild.Centered("Level", o.Transform, new Vector2(-430, 0), new Vector2(84, 34));
        UiBuild.Img(row.levelObj, OutGameSprites.Box("level", "3B2A14", "D6A326"), sliced: true);
        row.levelLabel = UiBuild.Label(UiBuild.Stretched("Text", row.levelObj.Transform), "", 20, Gold);
        row.giftNameLabel = Text(o, "Name", new Vector2(-190, 0), 380, 26, Ink);
        row.rewardSprite = Picture(o, "RewardIcon", new Vector2(40, 0), 44);
        row.rewardLabel = Text(o, "Reward", new Vector2(170, 0), 200, 26, Ink);
        row.remainLabel = Text(o, "Remain", new Vector2(340, 0), 160, 22, Ink);
        row.receiveBtn = Btn(o, "Receive", "받기", new Vector2(490, 0), new Vector2(130, 56), MyBagUIButton.MYBAG_BUTTON_TYPE.NORMAL, row.OBB_ReceiveGift);
        // Receive and watch lie on the same spot and call the same handler, so only one of them
        // may be active; watch starts hidden.
        row.watchingBtn = Btn(o, "Watch", "보기", new Vector2(490, 0), new Vector2(130, 56), MyBagUIButton.MYBAG_BUTTON_TYPE.WATCHING_AD, row.OBB_ReceiveGift);
        row.watchingBtn.SceneObject.SetActive(false);
        row.recvGiftMsg = Flying(o, "RecvGiftMsg", new Vector2(330, 30), out var face);
        row.recvGiftMsgSprite = face;
        return o;
    }

    private static SceneObject BuildItemRow()
    {
        Row("ItemRow", out var o);
        var row = o.AddComponent<MyBagItemItem>();
        row.imageSprObj = Picture(o, "Thumb", new Vector2(-520, 0), 68);
        // A default picture, as AddItemInfo sets none.
        row.imageSprObj.Sprite = MyBagUIData.Sprite("present");
        row.itemNameLabel = Text(o, "Name", new Vector2(-260, 0), 420, 26, Ink);
        row.remainLabel = Text(o, "Remain", new Vector2(110, 0), 200, 22, Ink);
        // Spans 260 to 360 and so overlaps the first of the two buttons, which starts at 272.
        // AddItemInfo therefore turns this mark off whenever the pair is shown.
        row.usingItemMsg = UiBuild.Centered("InUse", o.Transform, new Vector2(310, 0), new Vector2(100, 34));
        UiBuild.Img(row.usingItemMsg, OutGameSprites.Box("inuse", "2F7F4A", "A6E3B5"), sliced: true);
        UiBuild.Label(UiBuild.Stretched("Text", row.usingItemMsg.Transform), "사용중", 20, Color.White);
        row.oneButtonGroupObj = UiBuild.Centered("OneButton", o.Transform, new Vector2(480, 0), new Vector2(150, 60));
        row.usingBtn = Btn(row.oneButtonGroupObj, "Use", "사용하기", Vector2.Zero, new Vector2(150, 56), MyBagUIButton.MYBAG_BUTTON_TYPE.NORMAL, row.OBB_ClickButton);
        // The pair takes the place of the one-button group, and the two overlap: this group covers
        // 270 to 570, the other 405 to 555. Only one of them may be active.
        var two = UiBuild.Centered("TwoButtons", o.Transform, new Vector2(420, 0), new Vector2(300, 60));
        var controller = two.AddComponent<MyBagItemTwoButtonController>();
        controller.myBagItemItem = row;
        // The captions are blank because SetButtons writes them by kind. The numbers 1 and 2 are
        // what OBB_OnClickTwoButton switches on, so they must match its cases.
        controller.m_button1 = Btn(two, "Button1", "", new Vector2(-76, 0), new Vector2(144, 56), MyBagUIButton.MYBAG_BUTTON_TYPE.NORMAL, () => controller.OBB_OnClickTwoButton(1));
        controller.m_button2 = Btn(two, "Button2", "", new Vector2(76, 0), new Vector2(144, 56), MyBagUIButton.MYBAG_BUTTON_TYPE.NORMAL, () => controller.OBB_OnClickTwoButton(2));
        row.twoButtonController = controller;
        two.SetActive(false);
        row.itemUseMsg = Flying(o, "ItemUseMsg", new Vector2(300, 30), out _);
        return o;
    }

    private static SceneObject BuildMsgRow()
    {
        Row("MsgRow", out var o);
        var row = o.AddComponent<MyBagMsgItem>();
        row.imageSpr = Picture(o, "Icon", new Vector2(-520, 0), 64);
        // Placed over the icon's upper right corner: the icon ends at -488 and the marker starts
        // at -493.
        row.newSpr = UiBuild.Centered("New", o.Transform, new Vector2(-478, 26), new Vector2(30, 30));
        UiBuild.Img(row.newSpr, OutGameSprites.TabPostBG(0));
        UiBuild.Label(UiBuild.Stretched("Text", row.newSpr.Transform), "N", 18, Color.White);
        row.titleLabel = Text(o, "Title", new Vector2(-190, 0), 500, 26, Ink);
        row.dateLabel = Text(o, "Date", new Vector2(250, 0), 200, 22, Ink);
        row.readBtn = Btn(o, "Read", "보기", new Vector2(490, 0), new Vector2(130, 56), MyBagUIButton.MYBAG_BUTTON_TYPE.NORMAL, row.OBB_ReadMsg);
        // Works on the label that Btn has just created, so it has to follow that call.
        UiBuild.Stroke(row.readBtn.textLabel!, Color.Black);
        return o;
    }

    /// <summary>A bag button: its face, its caption and its click.</summary>
    public static MyBagUIButton Btn(SceneObject parent, string name, string caption, Vector2 position, Vector2 size, MyBagUIButton.MYBAG_BUTTON_TYPE type, Action onClick)
    {
        var o = UiBuild.Centered(name, parent.Transform, position, size);
        // The face receives the pointer for the whole button, which is why the label further down
        // has its raycast turned off.
        var face = UiBuild.Img(o, MyBagUIData.Sprite("bg_receive_on"), sliced: true, raycast: true);
        var click = o.AddComponent<Button>();
        click.TargetGraphic = face;
        click.OnClick.AddListener(onClick);
        var b = o.AddComponent<MyBagUIButton>();
        b.buttonType = type;
        b.bgSprite = face;
        b.button = click;
        // The limit is strict: a height of 56, as in the rows, gives size 22, while 58 and 60 give
        // 24.
        b.textLabel = UiBuild.Label(UiBuild.Stretched("Label", o.Transform), caption, size.Y > 56 ? 24 : 22, Color.White);
        b.textLabel.RaycastTarget = false;
        // Set last, when face, button and label are already assigned. Callers that want a disabled
        // button change it afterwards.
        b.buttonEnabled = true;
        return b;
    }
}
