/*
 * Builds the settings scene and connects its controls to the behaviours that run them. Register
 * hands Build to the scene manager; Build makes the popups and the tab bar, then a panel per tab
 * name, then fills the panels, the bottom bar and the version label. The panel builders add a
 * behaviour and assign its public fields, with Row, Pair, MakeToggle and BarButton making the
 * shared pieces. No stored option is read here: toggles get their values later, from the
 * behaviours.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using static Matgo.Game.OutGame.Kit.OutGameSceneLayout;

namespace Matgo.Game.OutGame.Setting;

/// <summary>
/// Builds the settings scene in code at 1280 x 720: the top bar, the tab bar on the left, one panel
/// of on/off rows per tab, the bottom bar with the edition's account section, and the version.
/// </summary>
public static class SettingLayout
{
    public const string MobileQualityDescription = "* 효과 품질을 낮추면 배터리 소모가 줄어듭니다.";
    /// <summary>
    /// The position in this array is the tab's index, and Build fills panels 0 to 3 as sound, game,
    /// graphics and notices, so a new order or count must be matched there.
    /// </summary>
    public static readonly string[] TabNames = ["사운드", "게임", "그래픽", "알림"];

    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Color Gold = ChannelSprites.Hex("FFD36A");

    public static void Register() => SceneManager.Register(SettingScene.SceneName, _ => Build());

    public static void Build()
    {
        var root = Root(SettingScene.SceneName, out var content);
        var scene = root.AddComponent<SettingScene>();
        scene.mainCanvas = root.GetComponent<Canvas>();
        OutGameTopLayout.Add(content, "설정");

        // Made before the panels because BuildGraphic needs it for the popup that confirms a
        // quality change.
        var popups = root.AddComponent<SettingPopupList>();
        var tab = content.AddComponent<QTLTab>();
        scene.tab = tab;
        var panels = new SceneObject[TabNames.Length];
        for (var i = 0; i < TabNames.Length; i++) panels[i] = AddTab(content, tab, i);

        scene.settingSound = BuildSound(panels[0]);
        scene.settingGame = BuildGame(panels[1]);
        scene.settingGraphic = BuildGraphic(panels[2], popups);
        scene.settingNoti = BuildNoti(panels[3]);
        // The notices tab must share the scene's state object: OnFriendInvite writes its change
        // flag there and would fail on a null reference without it.
        scene.settingNoti.settings = scene.settings;
        BuildBottom(content);
        var contents = content.AddComponent<SettingContents>();
        contents.labelVer = OutGameLayout.Label(content, "Version", "", new Vector2(420, -335), 20, Ink.WithAlpha(0.7f), 400);
        contents.labelVer.Alignment = TextAnchor.MiddleRight;
        PopupManager.Create();
    }

    private static SceneObject AddTab(SceneObject content, QTLTab tab, int index)
    {
        // Buttons stand 90 apart going down, at y 190, 100, 10 and -80 for the four tabs.
        var item = Tab(content, tab, index, TabNames[index], new Vector2(200, 76), new Vector2(-520, 190 - index * 90), 28);

        // The panels lie on the same spot, so they rely on the tab bar showing one at a time.
        var panel = Box(content, "Panel" + index, new Vector2(940, 450), new Vector2(100, 10), OutGameSprites.Box("panel", "15281E", "6B5A2A"));
        panel.AddComponent<QTLTabContents>().tabItem = item;
        // Only the first tab shows until the scene opens it.
        panel.SetActive(index == 0);
        // Added in loop order, which keeps a panel's place in contentsList equal to its tab index.
        tab.contentsList.Add(panel.GetComponent<QTLTabContents>());
        return panel;
    }

    private static SettingSound BuildSound(SceneObject panel)
    {
        var sound = panel.AddComponent<SettingSound>();
        (sound.bgmOn, sound.bgmOff) = Pair(Row(panel, "Bgm", "배경음악", 0), "켜기", "끄기");
        (sound.effectOn, sound.effectOff) = Pair(Row(panel, "Effect", "효과음", 1), "켜기", "끄기");
        (sound.voiceOn, sound.voiceOff) = Pair(Row(panel, "Voice", "음성", 2), "켜기", "끄기");
        var voices = Row(panel, "VoiceChoice", "음성 선택", 3);
        sound.voiceChoiceCanvasGroup = voices.AddComponent<CanvasGroup>();
        var group = voices.AddComponent<ToggleGroup>();
        // The index is cast straight to the voice type, so the types must run from 0 without gaps,
        // and a toggle's place in voiceList is its type's number. Toggles 92 wide at steps of 100
        // leave a gap of 8.
        for (var i = 0; i < VoiceHelper.Count; i++)
        {
            var type = (eMG_VOICE_TYPE)i;
            var toggle = MakeToggle(voices, VoiceHelper.ToString(type), VoiceHelper.ToName(type), new Vector2(-110 + i * 100, 0), new Vector2(92, 52), 22);
            toggle.Group = group;
            sound.voiceList.Add(toggle);
        }
        return sound;
    }

    public const string PinduProfileCaption = "핀두 프로필";
    public const string PinduMessageCaption = "핀두톡 메시지";

    private static SettingGame BuildGame(SceneObject panel)
    {
        var game = panel.AddComponent<SettingGame>();
        (game.speedFast, game.speedSlow) = Pair(Row(panel, "Speed", "카드 속도", 0), "빠르게", "느리게");
        // The whole row is kept, not just its toggles, because SettingGame.UpdateInfo destroys it
        // on stores without this option. The rows below don't move up, as their height comes from
        // a fixed index.
        game.objScreen = Row(panel, "Screen", "게임 화면", 1);
        (game.screenLandscape, game.screenPortrait) = Pair(game.objScreen, "가로 고정", "자동 회전");
        game.objVibration = Row(panel, "Vibration", "진동", 2);
        (game.vibrationOn, game.vibrationOff) = Pair(game.objVibration, "켜기", "끄기");
        var subscription = Row(panel, "Subscription", "정기결제", 3).AddComponent<GoogleSettingSubscriptionUi>();
        BarButton(subscription.SceneObject, "Manage", "구독 관리", 110, subscription.OBB_OnClickSubscription);
        // Joining the container is what lets UpdateInfo reach this row through Init and Refresh.
        game.externUiS.uiList!.Add(subscription);
        // Hidden until the tab finds it belongs to the build.
        subscription.SceneObject.SetActive(false);
        var profile = Row(panel, "PinduProfile", PinduProfileCaption, 4).AddComponent<Platform.Pindu.PinduSettingGameUi>();
        (profile.pinduProfieOn, profile.pinduProfieOff) = Pair(profile.SceneObject, "켜기", "끄기");
        game.externUiS.uiList.Add(profile);
        profile.SceneObject.SetActive(false);
        return game;
    }

    private static SettingGraphic BuildGraphic(SceneObject panel, SettingPopupList popups)
    {
        var graphic = panel.AddComponent<SettingGraphic>();
        var row = Row(panel, "Quality", "효과 품질", 0);
        var group = row.AddComponent<ToggleGroup>();
        // The group must allow no choice at all: ResetCheckBox first turns the three toggles off,
        // and a stored value without a toggle leaves them so.
        group.AllowSwitchOff = true;
        graphic.highQuality = MakeToggle(row, "High", "높음", new Vector2(40, 0), new Vector2(140, 56), 24);
        // This position matters beyond the first layout: on the PC edition SettingGraphic moves
        // high to this place at 200 and normal to low's at 360.
        graphic.normalQuality = MakeToggle(row, "Normal", "보통", new Vector2(200, 0), new Vector2(140, 56), 24);
        graphic.lowQuality = MakeToggle(row, "Low", "낮음", new Vector2(360, 0), new Vector2(140, 56), 24);
        foreach (var t in new[] { graphic.highQuality, graphic.normalQuality, graphic.lowQuality }) t.Group = group;
        // Starts with the mobile text; SettingGraphic.UpdateInfo replaces it on the PC edition.
        graphic.descQuality = OutGameLayout.Label(panel, "Description", MobileQualityDescription, new Vector2(0, 60), 22, Ink.WithAlpha(0.8f), 860);
        // Without this list a new quality would still be previewed, but no popup would open to
        // confirm it, and the timer would take it back.
        graphic.PopupList = popups;
        return graphic;
    }

    private static SettingNoti BuildNoti(SceneObject panel)
    {
        var noti = panel.AddComponent<SettingNoti>();
        (noti.eventPushOn, noti.eventPushOff) = Pair(Row(panel, "EventPush", "이벤트 알림", 0), "켜기", "끄기");
        (noti.friendInviteOn, noti.friendInviteOff) = Pair(Row(panel, "FriendInvite", "친구 초대 받기", 1), "받기", "안 받기");
        var message = Row(panel, "PinduMessage", PinduMessageCaption, 2).AddComponent<Platform.Pindu.PinduSettingNoticeUi>();
        (message.eventPinduMessageAccept, message.eventPinduMessageDeny) = Pair(message.SceneObject, "받기", "안 받기");
        // The notices tab only calls Refresh on its container, without the Init that the game tab
        // runs first.
        noti.externUiS.uiList!.Add(message);
        // Hidden until the tab finds it belongs to the build.
        message.SceneObject.SetActive(false);
        return noti;
    }

    private static void BuildBottom(SceneObject content)
    {
        var bar = OutGameLayout.Rect("Bottom", content, Center, Center, new Vector2(1240, 70), new Vector2(0, -290));
        var bottom = bar.AddComponent<SettingBottom>();
        // The guide and coupon buttons are kept in fields because SettingBottom.Awake may hide
        // them; the next three need no reference. Buttons 140 wide at steps of 150 leave a gap of
        // 10.
        bottom.btnGuide = BarButton(bar, "Guide", "게임 가이드", -520, bottom.OnBtnGuide);
        bottom.couponQuiz = BarButton(bar, "Coupon", "쿠폰 입력", -370, bottom.OnBtnCouponQuiz);
        BarButton(bar, "Rating", "게임물 등급", -220, bottom.OnBtnGuccMark);
        BarButton(bar, "Customer", "고객센터", -70, bottom.OnBtnCustomer);
        BarButton(bar, "Policy", "약관 및 정책", 80, bottom.OnBtnPolicy);
        // The four account sections are all built, whatever the store; SettingBottom.Awake decides
        // which one is seen.
        bottom.google = Section(bar, "Google");
        BarButton(bottom.google, "DropOut", "회원 탈퇴", 0, bottom.OnBtnDropout);
        bottom.apple = Section(bar, "Apple");
        // Apple and google have separate sections but the same withdrawal handler.
        BarButton(bottom.apple, "DropOut", "회원 탈퇴", 0, bottom.OnBtnDropout);
        bottom.wirl = Section(bar, "Wirl");
        BarButton(bottom.wirl, "LogOut", "로그아웃", -75, bottom.OnBtnWirlLogOut);
        BarButton(bottom.wirl, "DropOut", "회원 탈퇴", 75, bottom.OnBtnWirlDropOut);
        bottom.pindu = Section(bar, "Pindu");
        // This section has a behaviour of its own, so its two buttons call SettingPinduMenu and
        // not SettingBottom.
        var menu = bottom.pindu.AddComponent<SettingPinduMenu>();
        // Left empty here; SettingPinduMenu.Start writes the number on the pindu edition.
        menu.PinduMemberNumber = OutGameLayout.Label(bottom.pindu, "MemberNumber", "", new Vector2(0, 48), 20, Ink, 320);
        BarButton(bottom.pindu, "LogOut", "로그아웃", -75, menu.OnPinduLogout);
        BarButton(bottom.pindu, "DropOut", "회원 탈퇴", 75, menu.OnPinduWithdrawal);
    }

    private static SceneObject Section(SceneObject bar, string name) =>
        OutGameLayout.Rect(name, bar, Center, Center, new Vector2(320, 70), new Vector2(420, 0));

    /// <summary>
    /// Here x is relative to the parent, which may be the bar, an account section or a panel row
    /// such as the subscription's.
    /// </summary>
    private static SceneObject BarButton(SceneObject parent, string name, string label, float x, Action onClick)
    {
        var o = Box(parent, name, new Vector2(140, 56), new Vector2(x, 0), OutGameSprites.Box("bottom", "3A2E20", "D6A326"));
        OutGameLayout.Label(o, "Text", label, Vector2.Zero, 22, Ink, 140);
        Clickable(o).OnClick.AddListener(onClick);
        return o;
    }

    /// <summary>A row of a panel: its caption on the left; the controls go right of it.</summary>
    private static SceneObject Row(SceneObject panel, string name, string caption, int index)
    {
        // Index 0 lies at y 170 and each further row 95 lower, so index 2 is at -20; with a height
        // of 80 the rows stay 15 apart.
        var row = OutGameLayout.Rect(name, panel, Center, Center, new Vector2(880, 80), new Vector2(0, 170 - index * 95));
        var label = OutGameLayout.Label(row, "Caption", caption, new Vector2(-300, 0), 28, Gold, 260);
        label.Alignment = TextAnchor.MiddleLeft;
        return row;
    }

    /// <summary>An on toggle and an off toggle in one group, so one of the two is always on.</summary>
    private static (Toggle On, Toggle Off) Pair(SceneObject row, string onLabel, string offLabel)
    {
        var group = row.AddComponent<ToggleGroup>();
        var on = MakeToggle(row, "On", onLabel, new Vector2(60, 0), new Vector2(160, 56), 24);
        var off = MakeToggle(row, "Off", offLabel, new Vector2(240, 0), new Vector2(160, 56), 24);
        on.Group = group;
        off.Group = group;
        // The order counts: callers put the first toggle in the field whose listener stores true,
        // such as fast, landscape or vibration on.
        return (on, off);
    }

    private static Toggle MakeToggle(SceneObject parent, string name, string label, Vector2 position, Vector2 size, float fontSize)
    {
        var o = Box(parent, name, size, position, OutGameSprites.TabFace("normal", false));
        o.GetComponent<Image>()!.RaycastTarget = true;
        // The checkmark is as large as the button itself, so the on state changes the whole face
        // and not just a small tick.
        var check = Box(o, "Checkmark", size, Vector2.Zero, OutGameSprites.TabFace("sub", true));
        var toggle = o.AddComponent<Toggle>();
        toggle.Graphic = check.GetComponent<Image>();
        OutGameLayout.Label(o, "Label", label, Vector2.Zero, fontSize, Ink, size.X);
        return toggle;
    }
}
