/*
 * Puts together the whole scene from code and wires each label, button and mark to the component
 * that will fill or handle it. Register must run first, so that the scene name and popup templates
 * are known; loading the scene then calls Build. Build creates the shared popup lists and passes
 * them to BuildProfile and BuildCommon, while BuildRecord makes the statistics columns. The small
 * helpers at the end place elements by offsets from their parent's centre, with y growing upwards.
 * Labels filled with player data start empty.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.OutGame.Friend;
using Matgo.Game.Table.Seats;

namespace Matgo.Game.OutGame.MyInfo;

/// <summary>
/// Builds the my-info scene in code at 1280 x 720: the top bar, the profile area on the left, the
/// common panel on the right and the three play records under it.
/// </summary>
public static class MyInfoLayout
{
    public const string Title = "내 정보";

    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Color Ink = ChannelSprites.Hex("FFF6DC");
    private static readonly Color Gold = ChannelSprites.Hex("FFD36A");
    private static readonly Color Dim = ChannelSprites.Hex("9FB5A8");

    public static void Register()
    {
        // Templates go in along with the scene, so each popup path can be resolved by the time a
        // button on the screen is tapped.
        MyInfoExtMoneyPopupList.RegisterTemplates();
        SceneManager.Register(MyInfoScene.SceneName, _ => Build());
    }

    public static void Build()
    {
        var root = OutGameLayout.Root(MyInfoScene.SceneName);
        var content = OutGameTopLayout.Content(root, MyInfoScene.SceneName);
        OutGameLayout.Fill("Background", content, ChannelSprites.Hex("1F3A2C"));
        var scene = root.AddComponent<MyInfoScene>();
        OutGameTopLayout.Add(content, Title);
        // Both popup lists must exist before the panels are built: the profile and common parts
        // store this one, and the benefit button captures the next one.
        scene.popupList = root.AddComponent<MyInfoExtMoneyPopupList>();
        var next = root.AddComponent<MyInfoNextLevelPopupManager>();
        // The boxes share their outer edges. The profile spans y -310 to 250; the common panel
        // spans -80 to 250 and the records -310 to -94, leaving 14 between them. Horizontally the
        // profile ends at -220 and the right side starts at -180. Resizing one box means moving
        // its neighbours.
        scene.myInfoUiManager = BuildProfile(Box(content, "Profile", new Vector2(400, 560), new Vector2(-420, -30)), scene.popupList);
        scene.myInfoCommon = BuildCommon(Box(content, "Common", new Vector2(760, 330), new Vector2(200, 85)), scene.popupList, next);
        var records = Box(content, "Records", new Vector2(760, 216), new Vector2(200, -202));
        // Columns are 240 wide and 250 apart, so they cover -370 to 370 inside the 760-wide box
        // with gaps of 10.
        scene.myInfoMatgo = BuildRecord(records, "맞고", -250);
        scene.myInfoGostop = BuildRecord(records, "고스톱", 0);
        scene.myInfoDunro = BuildRecord(records, "기타 게임", 250);
        PopupManager.Create();
    }

    private static MyInfoUIManager BuildProfile(SceneObject panel, MyInfoExtMoneyPopupList popups)
    {
        var ui = panel.AddComponent<MyInfoUIManager>();
        ui.popupList = popups;
        (ui.modifiedLabelColor, ui.inactiveLabelColor, ui.introduceLabelColor) = (Ink, Dim, Gold);
        var portrait = Box(panel, "Portrait", new Vector2(140, 140), new Vector2(-110, 185), OutGameSprites.Portrait(false));
        ui.profileUI = ProfileUI.Attach(portrait);
        ui.frameBuilder = portrait.AddComponent<FrameBuilder>();
        Tap(portrait, ui.OnChangeMyPicture);
        ui.profileMark = Mark(portrait, new Vector2(60, 60));
        ui.nickName = Label(panel, "Nickname", "", new Vector2(75, 215), 28, Ink, 210, TextAnchor.MiddleLeft);
        Tap(ui.nickName.SceneObject, ui.OnChangeMyNickName);
        // The nickname label's own object doubles as its button, so hiding nickNameBtn would hide
        // the name as well.
        ui.nickNameBtn = ui.nickName.SceneObject;
        ui.nicknameMark = Mark(panel, new Vector2(175, 238));
        ui.eMail = Label(panel, "Account", "", new Vector2(75, 170), 20, Dim, 210, TextAnchor.MiddleLeft);
        ui.changeJoinBtn = FriendUi.Btn(panel.Transform, "ChangeJoin", "회원 전환", new Vector2(25, 125), new Vector2(130, 44), 'b', ui.OnChangeMember, 20).SceneObject;
        ui.qnBtn = FriendUi.Btn(panel.Transform, "QuilnPlus", "대시보드", new Vector2(145, 125), new Vector2(100, 44), 'a', ui.OnQuilnPlus, 18).SceneObject;
        ui.genderStr = Row(panel, "Gender", "성별", 60, ui.OnChangeMyGender, out ui.genderMark);
        // Row returns the value label, whose parent is the row itself; this keeps the whole row,
        // with caption, value and mark. It relies on Label placing its object directly under the
        // row, and the region and introduction rows do the same.
        ui.objGender = ui.genderStr.SceneObject.Transform.Parent!.SceneObject;
        ui.region = Row(panel, "Region", "지역", -10, ui.OnChangeMyRegion, out ui.regionMark);
        ui.objRegion = ui.region.SceneObject.Transform.Parent!.SceneObject;
        ui.introduce = Row(panel, "Introduce", "소개", -80, () => ui.OnChangeMyIntroduce_PC(), out ui.introduceMark);
        ui.objIntroduce = ui.introduce.SceneObject.Transform.Parent!.SceneObject;
        var code = OutGameLayout.Rect("RefereeCode", panel, Center, Center, new Vector2(380, 50), new Vector2(0, -160));
        ui.RefereeCode = code;
        ui.myRecommendCode = Label(code, "Code", "", new Vector2(-40, 0), 22, Ink, 300, TextAnchor.MiddleLeft);
        ui.copyCodeBtn = FriendUi.Btn(code.Transform, "CopyCode", "코드", new Vector2(140, 0), new Vector2(90, 44), 'a', () => ui.OnCopyCode(), 20).SceneObject;
        var reward = Box(panel, "ProfileReward", new Vector2(360, 60), new Vector2(0, -235), OutGameSprites.Box("row", "243B2E", "6B5A2A"));
        Label(reward, "Text", "프로필을 모두 채우면 보상을 드려요!", new Vector2(-20, 0), 18, Gold, 310);
        FriendUi.Btn(reward.Transform, "Close", "X", new Vector2(155, 0), new Vector2(40, 40), 'b', ui.OnCloseProfileFloating, 18);
        ui.profileReward = reward;
        return ui;
    }

    /// <summary>
    /// Makes one tappable line of the profile. The caption covers x -175 to -105 and the value -95
    /// to 175, inside a half width of 180. The tap goes on the row's own image, so the whole strip
    /// reacts and not just the text.
    /// </summary>
    private static Text Row(SceneObject panel, string name, string caption, float y, Action onTap, out SceneObject? mark)
    {
        var row = Box(panel, name, new Vector2(360, 60), new Vector2(0, y), OutGameSprites.Box("row", "243B2E", "6B5A2A"));
        Label(row, "Caption", caption, new Vector2(-140, 0), 22, Dim, 70);
        var value = Label(row, "Value", "", new Vector2(40, 0), 22, Ink, 270, TextAnchor.MiddleLeft);
        Tap(row, onTap);
        mark = Mark(row, new Vector2(170, 22));
        return value;
    }

    private static MyInfoCommon BuildCommon(SceneObject panel, MyInfoExtMoneyPopupList popups, MyInfoNextLevelPopupManager next)
    {
        var c = panel.AddComponent<MyInfoCommon>();
        c.popupList = popups;
        (c.selfcareLimitOverColor, c.selfcareLimitBelowColor) = (ChannelSprites.Hex("FF6B5A"), Ink);
        c.level = Label(panel, "Level", "", new Vector2(-320, 130), 30, Gold, 100);
        var bar = Box(panel, "XpBar", new Vector2(400, 20), new Vector2(-50, 130), OutGameSprites.Box("row", "243B2E", "6B5A2A"));
        // Anchored to the bar's left middle with width 0, so the bar looks empty until experience
        // is drawn.
        c.xpSlider = OutGameLayout.Rect("Fill", bar, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 16), Vector2.Zero);
        // With the pivot on the left edge, a growing width extends to the right only; a centred
        // pivot would push the fill out past the bar's left end.
        c.xpSlider.RectTransform!.Pivot = new Vector2(0, 0.5f);
        c.xpSlider.AddComponent<Image>().Color = Gold;
        // Repeats the width of the bar box above, so the two have to be changed together.
        c.xpSliderWidth = 400;
        c.curExpPercent = Label(panel, "ExpPercent", "", new Vector2(190, 130), 22, Ink, 70);
        c.nextLevelExp = Label(panel, "NextLevelExp", "", new Vector2(-50, 100), 18, Dim, 400);
        var benefit = FriendUi.Btn(panel.Transform, "NextLevelReward", "다음 레벨 혜택", new Vector2(300, 130), new Vector2(150, 40), 'b', () => next.OnNextLevelBenefit(), 18);
        c.nextLevelReward = FriendUi.Caption(benefit);
        // The popup is shifted by this panel's vertical position, 85 as built here, so moving the
        // common panel moves the benefit popup with it.
        next.group = panel;
        c.totalMoney = Pair(panel, "TotalMoney", "총 머니", -340, 60, out c.limitMoney);
        // The lambda discards the popup that the method returns, which an Action could not do with
        // the bare method name.
        c.extMoneyInfo = Info(panel, "ExtMoney", new Vector2(40, 60), () => popups.OnClickExtMoneyInfo());
        // The limit label is still created with empty text; only the reference to it is dropped.
        c.curMoney = Pair(panel, "Money", "보유 머니", -340, 25, out _);
        c.safeBoxMoney = Pair(panel, "SafeBox", "금고", -340, -10, out c.safeBoxLimitMoney);
        c.marbleCnt = Pair(panel, "Marble", "구슬", -340, -45, out c.limitMarble);
        c.extMarbleInfo = Info(panel, "ExtMarble", new Vector2(40, -45), () => popups.OnClickExtMarbleInfo());
        // The caption is chosen once, while the scene is being built, and is not looked at again
        // by this class.
        c.diaCnt = Pair(panel, "Dia", QTL_Environment_0.Instance.isQuilnStorePC ? "퀼른캐시" : "다이아", -340, -80, out _);
        c.starCnt = Pair(panel, "Star", "별", -340, -115, out c.limitStar);
        c.extStarInfo = Info(panel, "ExtStar", new Vector2(40, -115), () => popups.OnClickExtStarInfo());
        c.refillCnt = Label(panel, "Refill", "", new Vector2(-260, -145), 18, Dim, 220, TextAnchor.MiddleLeft);
        c.classRefill = OutGameLayout.Rect("ClassRefill", panel, Center, Center, new Vector2(220, 30), new Vector2(-30, -145));
        c.classRefillCnt = Label(c.classRefill, "Count", "", Vector2.Zero, 18, Dim, 220, TextAnchor.MiddleLeft);
        BuildSelfCare(panel, c);
        return c;
    }

    private static void BuildSelfCare(SceneObject panel, MyInfoCommon c)
    {
        Label(panel, "SelfCare", "셀프케어", new Vector2(200, 60), 20, Gold, 150);
        // The pairs come from MyInfoCommon and are filled in place, so they must already exist
        // when the component has been added; a null pair would throw at its first label.
        SelfCarePair(panel, "DeltaMoney", "손실", 25, c.deltaMoneyPair);
        SelfCarePair(panel, "PlayTime", "이용 시간", -10, c.userPlayTimePair);
        SelfCarePair(panel, "BuyAmount", "구매", -45, c.userBuyAmountPair);
        c.selfCareChangeCount = Label(panel, "ChangeCount", "", new Vector2(200, -85), 18, Dim, 200);
        c.limitMoneyChange = FriendUi.Btn(panel.Transform, "LimitChange", "한도 변경", new Vector2(320, -140), new Vector2(110, 36), 'b', () => c.OnChangeLimitMoney(), 16).SceneObject;
        FriendUi.Btn(panel.Transform, "LimitGuide", "?", new Vector2(270, 60), new Vector2(32, 32), 'b', c.OnDeltaMoneyGuide, 16);
        c.deltaMoneyInfo = Label(panel, "DeltaMoneyInfo", "한도 도달", new Vector2(335, 60), 16, ChannelSprites.Hex("FF6B5A"), 100).SceneObject;
    }

    private static void SelfCarePair(SceneObject panel, string name, string caption, float y, CurrentLimitPairText pair)
    {
        Label(panel, name + "Caption", caption, new Vector2(130, y), 18, Dim, 90, TextAnchor.MiddleLeft);
        pair.currentText = Label(panel, name, "", new Vector2(230, y), 18, Ink, 110, TextAnchor.MiddleLeft);
        pair.limitText = Label(panel, name + "Limit", "", new Vector2(320, y), 15, Dim, 110, TextAnchor.MiddleLeft);
    }

    /// <summary>
    /// Lays out caption, value and limit from one left position. With x = -340 their centres are
    /// -300, -175 and -40, and the limit ends at 25, right beside the "!" buttons centred at 40.
    /// </summary>
    private static Text Pair(SceneObject panel, string name, string caption, float x, float y, out Text? limit)
    {
        Label(panel, name + "Caption", caption, new Vector2(x + 40, y), 20, Dim, 90, TextAnchor.MiddleLeft);
        var value = Label(panel, name, "", new Vector2(x + 165, y), 20, Ink, 150, TextAnchor.MiddleLeft);
        limit = Label(panel, name + "Limit", "", new Vector2(x + 300, y), 15, Dim, 130, TextAnchor.MiddleLeft);
        return value;
    }

    private static SceneObject Info(SceneObject panel, string name, Vector2 position, Action onTap) =>
        FriendUi.Btn(panel.Transform, name, "!", position, new Vector2(32, 32), 'a', onTap, 18).SceneObject;

    private static MyInfoDunro BuildRecord(SceneObject panel, string title, float x)
    {
        // The title serves as the scene object's name too, so renaming a heading also changes the
        // name the column is found by.
        var column = OutGameLayout.Rect(title, panel, Center, Center, new Vector2(240, 200), new Vector2(x, 0));
        var d = column.AddComponent<MyInfoDunro>();
        Label(column, "Title", title, new Vector2(0, 82), 22, Gold, 240);
        // Today's lines and the totals use the same spacing, the second block lying 88 lower: 54
        // becomes -34, 32 becomes -56, and -8 becomes -96. Keep that offset when moving a line.
        d.todayRecord = Line(column, "TodayRecord", 54, 17, Ink);
        d.todayWinRate = Line(column, "TodayRate", 32, 15, Dim);
        d.todayMaxWinMoney = Line(column, "TodayMoney", 12, 15, Dim);
        // Points and streak share one line: at x -60 and 60 with width 110 they cover -115 to -5
        // and 5 to 115.
        d.todayMaxWinPoint = Label(column, "TodayPoint", "", new Vector2(-60, -8), 15, Dim, 110);
        d.todayMaxWinningStreak = Label(column, "TodayRun", "", new Vector2(60, -8), 15, Dim, 110);
        d.totalRecord = Line(column, "TotalRecord", -34, 17, Ink);
        d.totalWinRate = Line(column, "TotalRate", -56, 15, Dim);
        d.totalMaxWinMoney = Line(column, "TotalMoney", -76, 15, Dim);
        d.totalMaxWinPoint = Label(column, "TotalPoint", "", new Vector2(-60, -96), 15, Dim, 110);
        d.totalMaxWinningStreak = Label(column, "TotalRun", "", new Vector2(60, -96), 15, Dim, 110);
        return d;
    }

    private static Text Line(SceneObject parent, string name, float y, float size, Color color) => Label(parent, name, "", new Vector2(0, y), size, color, 240);

    private static SceneObject? Mark(SceneObject parent, Vector2 position)
    {
        var o = OutGameLayout.Rect("Mark", parent, Center, Center, new Vector2(16, 16), position);
        o.AddComponent<Image>().Color = ChannelSprites.Hex("FF4A3A");
        // The dot must not catch the pointer, or a tap on it would miss the row or portrait it
        // decorates.
        o.GetComponent<Image>()!.RaycastTarget = false;
        return o;
    }

    private static Text Label(SceneObject parent, string name, string value, Vector2 position, float size, Color color, float width, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = OutGameLayout.Label(parent, name, value, position, size, color, width);
        t.Alignment = align;
        return t;
    }

    private static SceneObject Box(SceneObject parent, string name, Vector2 size, Vector2 position, Sprite? sprite = null)
    {
        // Without a sprite of its own the box gets the standard panel look; rows and the portrait
        // pass theirs.
        sprite ??= OutGameSprites.Box("panel", "15281E", "6B5A2A");
        var o = OutGameLayout.Rect(name, parent, Center, Center, size, position);
        var image = o.AddComponent<Image>();
        image.Sprite = sprite;
        // A sprite with a border is drawn sliced, so its corners keep their size at any box size;
        // one without a border is simply stretched.
        image.Type = sprite.Border != Vector4.Zero ? ImageType.Sliced : ImageType.Simple;
        // Boxes let the pointer through by default; Tap switches this on for those that should
        // react.
        image.RaycastTarget = false;
        return o;
    }

    /// <summary>
    /// Call it after the Text or Image has been added, because it turns on pointer hits for what it
    /// finds, the text first. An object with neither still gets a Button, but nothing here makes it
    /// catch the pointer.
    /// </summary>
    private static void Tap(SceneObject o, Action onTap)
    {
        if (o.GetComponent<Text>() is { } text) text.RaycastTarget = true;
        else if (o.GetComponent<Image>() is { } image) image.RaycastTarget = true;
        o.AddComponent<Button>().OnClick.AddListener(onTap);
    }
}
